using System.Numerics;
using Pools;
using Ragblade.Engine.Particles;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Timing;

namespace Effects;

/// <summary>
/// A pooled particle effect: plays from the start when handed out and, if set, returns itself after a time.
/// It always comes home: if whatever it hangs from is deactivated or destroyed first, it leaves that object,
/// goes back under the trash collector and returns to its pool.
/// </summary>
public class SimpleEffect : Component, IPoolElement
{
    [Serialized] protected float _returnToPoolTime;
    protected ParticleEffect? _particleSystem;
    protected IPool? _pool;
    private bool _handedOut;
    private bool _leaving;
    // The return counts down after each frame rather than in a routine, so handing an effect out allocates nothing.
    private float _returnLeft;
    private bool _returning;

    public bool IsHandedOut => _handedOut;

    public void SetPool(IPool pool)
    {
        _pool = pool;
        _particleSystem = GetComponent<ParticleEffect>();
        _particleSystem?.Stop();
    }

    public virtual void Rebind()
    {
        Transform.Position = Vector3.Zero;
        Transform? trash = TrashCollector.Transform;
        if (trash != null && !trash.IsDestroyed) Transform.SetParent(trash, keepWorld: true);
        _handedOut = true;
        SceneObject.SetActive(true);
        if (_particleSystem != null)
        {
            _particleSystem.EffectTime = 0f;
            _particleSystem.Stop();
            _particleSystem.Play();
        }
        _returning = _returnToPoolTime > 0f;
        _returnLeft = _returnToPoolTime;
    }

    protected override void OnAfterFrame()
    {
        if (!_returning) return;
        _returnLeft -= Time.DeltaTime;
        if (_returnLeft > 0f) return;
        _returning = false;
        BackToPool();
    }

    public virtual void BackToPool()
    {
        _returning = false;
        _handedOut = false;
        SceneObject.SetActive(false);
        _pool?.AddElement(this);
    }

    /// <summary>Returns a draining effect once it is done (used by effects that stop emitting first).</summary>
    protected void FinishReturn()
    {
        _returning = false;
        _handedOut = false;
        SceneObject.SetActive(false);
        _pool?.AddElement(this);
    }

    protected override void OnDisable()
    {
        _returning = false;
        // Deactivated from outside while handed out (its bone's body was switched off or destroyed).
        if (!_handedOut || _leaving || !SceneObject.ActiveSelf) return;
        _leaving = true;
        try
        {
            _handedOut = false;
            CancelInvoke();
            SceneObject.SetActive(false);
            Transform? trash = TrashCollector.Transform;
            if (trash != null && !trash.IsDestroyed && trash != Transform.Parent) Transform.SetParent(trash, keepWorld: true);
            _pool?.AddElement(this);
        }
        finally { _leaving = false; }
    }
}
