using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Tweens;

/// <summary>
/// Pops a piece in: down to nothing, up past its size, back to it; hiding plays the pop backwards.
/// </summary>
public class BounceTween : Component
{
    [Serialized] private Ease _ease = Ease.InOutCubic;
    [Serialized] private float _targetScale = 1f;
    [Serialized] private float _bounceScale = 1.1f;
    [Serialized] private float _bounceDuration = 0.5f;
    [Serialized] private float _endScaleDuration = 0.25f;
    [Serialized] private bool _hideOnAwake;
    [Serialized] private bool _playOnAwake;
    [Serialized] private bool _deactivateOnHide;

    private Sequence? _sequence;
    private bool _toldBeforeStart;

    protected override void OnCreate()
    {
        Sequence sequence = Tweening.Sequence();
        sequence.Append(Transform.TweenScale(0f, 0.1f));
        sequence.Append(Transform.TweenScale(_bounceScale, _bounceDuration));
        sequence.Append(Transform.TweenScale(_targetScale, _endScaleDuration));
        _sequence = sequence.SetEase(_ease).SetAutoKill(false).Pause();
        if (_hideOnAwake) Transform.LocalScale = System.Numerics.Vector3.Zero;
        if (_playOnAwake) _sequence!.Play();
    }

    protected override void OnFirstFrame()
    {
        // A Show or Hide given before the first frame (a bar shown as it is made) is not undone here.
        if (_deactivateOnHide && !_toldBeforeStart) SceneObject.SetActive(false);
    }

    public void Show()
    {
        _toldBeforeStart = true;
        SceneObject.SetActive(true);
        _sequence!.OnRewind(null);
        _sequence!.Restart();
    }

    public void Hide()
    {
        _toldBeforeStart = true;
        if (_deactivateOnHide) _sequence!.OnRewind(OnRewound);
        _sequence!.PlayBackwards();
    }

    protected override void OnDestroyed() => _sequence.Kill();

    private void OnRewound() => SceneObject.SetActive(false);
}
