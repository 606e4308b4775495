/*
 * Starts one endless tween a second after the first frame and keeps its handle, so destroying the
 * platform can end it.
 */
using System.Collections;
using System.Numerics;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Tweens;

/// <summary>A platform that moves to an offset and back forever, in step with the physics.</summary>
public class Elevator : Component
{
    [Serialized] private Vector3 _bias;
    /// <summary>
    /// Seconds for one way only: the yoyo loop makes a round trip take twice this, 4 at the default
    /// 2.
    /// </summary>
    [Serialized] private float _moveDuration = 2f;
    [Serialized] private bool _whithSmooth = true;

    private Vector3 _biasPoint;
    private Tweener? _move;

    protected override void OnFirstFrame() => StartRoutine(CorStart());

    private IEnumerator CorStart()
    {
        yield return Wait.Seconds(1f);
        // Measured from where the platform stands after the wait: from height 2, a bias of 3 up
        // gives 5.
        _biasPoint = Transform.Position + _bias;
        _move = Transform.TweenMove(_biasPoint, _moveDuration)
            .SetEase(_whithSmooth ? Ease.InOutSine : Ease.Linear)
            .SetAutoKill(false)
            .SetLoops(-1, LoopType.Yoyo)
            .SetUpdate(TweenUpdate.Physics);
    }

    protected override void OnDestroyed() => _move.Kill();
}
