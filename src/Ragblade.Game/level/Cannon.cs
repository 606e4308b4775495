using System.Collections;
using System.Numerics;
using Pools;
using Ragblade.Engine.Math;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Timing;
using Ragblade.Engine.Tweens;

/// <summary>
/// Fires a pooled cannonball along its direction's up axis every shoot delay, the first one delay after it
/// starts, whether or not the hero is near; each shot kicks the barrel back and lets it return.
/// </summary>
public class Cannon : EditorBehaviour
{
    [Serialized] private Transform? _direction;
    [Serialized] private Transform? _shootPoint;
    [Serialized] private Transform? _shootDecor;
    [Serialized] private float _shootDelay = 2f;
    [Serialized] private float _shootForce;
    [Serialized] private float _pushForce;
    [Serialized] private float _shotDecorLenth;
    [Serialized] private float _inDuration;
    [Serialized] private float _outDuration;
    [Serialized] private Ease _inEase = Ease.OutQuad;
    [Serialized] private Ease _outEase = Ease.OutQuad;

    private Pool? _projectilesPool;
    private Vector3 _defaultDecorPoint;
    private Vector3 _innerDecorPoint;
    // The kick back and the return are driven here after each frame rather than by tweens, so a shot allocates nothing.
    private RecoilPhase _phase;
    private float _phaseTime;
    private Vector3 _phaseFrom;

    private enum RecoilPhase { None, Kick, Return }

    public int Shots { get; private set; }
    public Vector3 DefaultDecorPoint => _defaultDecorPoint;
    public Vector3 InnerDecorPoint => _innerDecorPoint;

    protected override void OnFirstFrame()
    {
        _projectilesPool = PoolManager.GetPool(PoolType.PhysicProjectile);
        StartRoutine(ShootRoutine());
        if (_shootDecor == null) return;
        _defaultDecorPoint = _shootDecor.LocalPosition;
        _innerDecorPoint = _defaultDecorPoint + new Vector3(0f, 0f, _shotDecorLenth);
    }

    private IEnumerator ShootRoutine()
    {
        var wait = new WaitSeconds(_shootDelay);
        while (true)
        {
            yield return wait;
            Shoot();
        }
    }

    private void Shoot()
    {
        if (_projectilesPool!.GetElement() is PhysicProjectile ball)
        {
            ball.SetPushForce(_pushForce, false);
            Vector3 start = _shootPoint != null ? _shootPoint.Position : Transform.Position;
            Vector3 up = Rotation.Rotate((_direction ?? Transform).Rotation, Vector3.UnitY);
            ball.Charge(start, up * _shootForce);
            Shots++;
        }
        Recoil();
    }

    // A shot during the last recoil starts the kick again from the rest position.
    private void Recoil()
    {
        if (_shootDecor == null) return;
        _shootDecor.LocalPosition = _defaultDecorPoint;
        BeginPhase(RecoilPhase.Kick);
    }

    private void BeginPhase(RecoilPhase phase)
    {
        _phase = phase;
        _phaseTime = 0f;
        _phaseFrom = _shootDecor!.LocalPosition;
    }

    protected override void OnAfterFrame()
    {
        if (_phase == RecoilPhase.None || _shootDecor == null) return;
        bool kick = _phase == RecoilPhase.Kick;
        float duration = kick ? _inDuration : _outDuration;
        Vector3 to = kick ? _innerDecorPoint : _defaultDecorPoint;
        _phaseTime += Time.DeltaTime;
        float done = duration > 0f ? System.Math.Min(1f, _phaseTime / duration) : 1f;
        _shootDecor.LocalPosition = Vector3.Lerp(_phaseFrom, to, Easing.Evaluate(kick ? _inEase : _outEase, done));
        if (done < 1f) return;
        if (kick) BeginPhase(RecoilPhase.Return);
        else _phase = RecoilPhase.None;
    }
}
