using System.Numerics;
using Ragblade.Engine.Math;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// A level object that breaks on its first real hit: the intact object switches off and its broken version,
/// a hidden set of loose pieces, takes its place under the trash parent. A hit that knows its source also
/// throws the pieces, away from the source or from the object's centre. Later hits change nothing.
/// </summary>
public class Destructable : EditorBehaviour, IDamagable, IDestructable
{
    [Serialized] protected Transform? _destructed;
    [Serialized] protected RigidBody[] _bodies = Array.Empty<RigidBody>();
    [Serialized] protected float _descructForce;
    [Serialized] protected DestructType _destructType;

    protected bool _isDestructed;

    public bool IsDestructed => _isDestructed;
    public Transform? Destructed => _destructed;

    protected override void OnCreate()
    {
        _destructed?.SceneObject.SetActive(false);
    }

    public virtual void GetDamage(float damage)
    {
        if (damage > 0f && !_isDestructed) Destruct();
    }

    public virtual void GetDamage(float damage, ref bool isKilled)
    {
        if (_isDestructed) return;
        GetDamage(damage);
        if (damage > 0f) isKilled = true;
    }

    public virtual void GetDamage(float damage, Transform from)
    {
        if (_isDestructed) return;
        GetDamage(damage);
        if (damage > 0f) ThrowPieces(DestructType == DestructType.FromOrigin ? from.Position : Transform.Position);
    }

    public DestructType DestructType => _destructType;

    public virtual void Destruct()
    {
        _isDestructed = true;
        if (_destructed != null)
        {
            Transform? trash = TrashCollector.Transform;
            if (trash != null && !trash.IsDestroyed) _destructed.SetParent(trash, keepWorld: true);
            _destructed.SceneObject.SetActive(true);
        }
        SceneObject.SetActive(false);
        VibrateController.Instance?.VibrateLight();
        Effects.GameEfectsManager.PlayIfPooled(Effects.EffectType.Debris, Transform.Position);
    }

    private void ThrowPieces(Vector3 origin)
    {
        for (int i = 0; i < _bodies.Length; i++)
        {
            RigidBody body = _bodies[i];
            if (body == null || body.IsDestroyed) continue;
            // A piece right at the origin has no way to fly away and stays put.
            body.Velocity = Vec.Normalized(body.Transform.Position - origin) * _descructForce;
        }
    }
}
