using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Tweens;

/// <summary>
/// Thorns that push out of the ground and retract on a repeating cycle, advanced in the physics step. Their
/// damage area is on from the start of each rise to the end of the retraction, and off while they wait
/// retracted before the first cycle.
/// </summary>
public class TrapThorn : EditorBehaviour
{
    private const float ArmDuration = 0.1f;

    [Serialized] private TrapDamager? _trapDamager;
    [Serialized] private Transform? _thornTransform;
    [Serialized] private float _damage;
    [Serialized] private float _pushForce;
    [Serialized] private float _pushLenth;
    [Serialized] private float _showDuration;
    [Serialized] private float _hideDelay;
    [Serialized] private float _hideDuration;
    [Serialized] private float _delay;
    [Serialized] private float _startDelay;

    private float _startY;
    private Sequence? _animation;

    public TrapDamager? Damager => _trapDamager;
    public Sequence? Animation => _animation;

    protected override void OnCreate()
    {
        if (_trapDamager != null)
        {
            _trapDamager.Set(_damage, _pushForce);
            // Retracted thorns hurt nobody: the area waits for the first rise.
            _trapDamager.Retract();
        }
        _startY = _thornTransform != null ? _thornTransform.LocalPosition.Y : 0f;
        Transform.TweenMove(Transform.Position, _startDelay).OnComplete(BuildCycle);
    }

    private void BuildCycle()
    {
        if (_thornTransform == null || _thornTransform.IsDestroyed) return;
        _animation = Tweening.Sequence();
        _animation.Append(_thornTransform.TweenLocalMoveY(_startY, ArmDuration).SetEase(Ease.Linear));
        _animation.AppendCallback(ExtendArea);
        _animation.Append(_thornTransform.TweenLocalMoveY(_startY + _pushLenth, _showDuration).SetEase(Ease.Linear));
        _animation.AppendInterval(_hideDelay);
        _animation.Append(_thornTransform.TweenLocalMoveY(_startY, _hideDuration).SetEase(Ease.Linear));
        _animation.AppendCallback(RetractArea);
        _animation.SetAutoKill(false)
            .SetLoops(-1, LoopType.Restart)
            .SetUpdate(TweenUpdate.Physics)
            .SetDelay(_delay)
            .SetTarget(_thornTransform);
    }

    private void ExtendArea()
    {
        if (_trapDamager != null && !_trapDamager.IsDestroyed) _trapDamager.Extend();
    }

    private void RetractArea()
    {
        if (_trapDamager != null && !_trapDamager.IsDestroyed) _trapDamager.Retract();
    }
}
