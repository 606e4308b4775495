/*
 * Holds one sprite that is taken from a pool and given back. Rebind readies it by resetting,
 * reparenting and activating it; Init and SetPoint then give it a picture, a place and a colour.
 * BackToPool deactivates it and hands it to the pool given through SetPool.
 */
using System.Numerics;
using Pools;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>One pooled dot of the dotted aim line.</summary>
public class LineRendererPoint : Component, IPoolElement
{
    [Serialized] private SpriteRenderer? _spriteRendere;

    private IPool? _pool;
    private bool _inPool;

    public bool InPool => _inPool;

    public SpriteRenderer? SpriteRenderer => _spriteRendere;

    public void SetPool(IPool pool)
    {
        _pool = pool;
        Camera? camera = Camera.Main;
        if (camera != null) Transform.LookAt(camera.Transform.Position);
    }

    public void Rebind()
    {
        Transform.Position = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;
        Transform? trash = TrashCollector.Transform;
        // With no live parent to move to, the dot keeps its present one and is still activated.
        if (trash != null && !trash.IsDestroyed) Transform.SetParent(trash, keepWorld: true);
        _inPool = false;
        SceneObject.SetActive(true);
    }

    public void BackToPool()
    {
        SceneObject.SetActive(false);
        _pool?.AddElement(this);
        // Set after AddElement, so InPool still reads false during that call; it turns true even
        // when no pool was given.
        _inPool = true;
    }

    public void SetPoint(Vector3 positon, Vector4 color)
    {
        Transform.Position = positon;
        if (_spriteRendere != null) _spriteRendere.Color = color;
    }

    public void Init(Sprite? sprite)
    {
        if (_spriteRendere != null) _spriteRendere.Sprite = sprite;
    }
}
