/*
 * Builds an endless back-and-forth move on the first frame, which then runs by itself or waits for
 * Play.
 */
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Tweens;

/// <summary>Moves a piece from a target point to its home and back, forever (a hint arrow's swing).</summary>
public class PingPongMoveTween : Component
{
    [Serialized] private Transform? _targetPoint;
    [Serialized] private float _duration = 1f;
    [Serialized] private bool _playOnStart;

    private Sequence? _sequence;

    protected override void OnFirstFrame()
    {
        Sequence sequence = Tweening.Sequence();
        // Both ends are local positions, so the target marks the right spot only under the same
        // parent. With no target both ends coincide and the piece stays put.
        var from = _targetPoint != null ? _targetPoint.LocalPosition : Transform.LocalPosition;
        // One way takes half the duration: at 1, the piece spends 0.5 on each leg and 1 on the
        // round trip.
        sequence.Append(Transform.TweenLocalMove(Transform.LocalPosition, _duration * 0.5f).From(from));
        _sequence = sequence.SetLoops(-1, LoopType.Yoyo).SetAutoKill(false);
        if (!_playOnStart) _sequence!.Pause();
    }

    /// <summary>
    /// Needs the first frame to have run, since the timeline is built there.
    /// </summary>
    public void Play() => _sequence!.Play();

    protected override void OnDestroyed() => _sequence.Kill();
}
