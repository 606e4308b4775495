/*
 * Plays a two-step scale sequence to show or hide its object. Show and Hide return early when
 * _isShown already matches; otherwise they give Play an end scale and a callback that clears the
 * running state and, after a hide, may deactivate the object. _isShown flips when the sequence
 * starts, not when it ends, so an opposite call midway interrupts it and turns it round.
 */
using System.Numerics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Tweens;

/// <summary>
/// Grows a piece past its shown size and settles it there, or swells it and shrinks it to its hidden size.
/// Each step goes to a fixed scale, so repeated shows and hides always end at the same sizes.
/// </summary>
public class BounceTweenNew : Component
{
    [Serialized] private Vector3 _shownScale = Vector3.One;
    [Serialized] private Ease _showEase = Ease.InCubic;
    [Serialized] private float _showDuration = 1f;
    [Serialized] private Vector3 _hiddenScale;
    [Serialized] private Ease _hideEase = Ease.InCubic;
    [Serialized] private float _bounceStrength = 1.2f;
    [Serialized] private float _bounceDuration = 0.25f;
    [Serialized] private bool _hideOnAwake;
    [Serialized] private bool _deactivateOnHide;

    private bool _isShown;
    private bool _inProcess;
    private Sequence? _sequence;

    public bool IsShown => _isShown;

    protected override void OnCreate()
    {
        // Without _hideOnAwake the piece counts as shown at whatever scale it has, so a first Show
        // does nothing.
        if (_hideOnAwake)
        {
            Transform.LocalScale = _hiddenScale;
            _isShown = false;
            if (_deactivateOnHide) SceneObject.SetActive(false);
        }
        else _isShown = true;
    }

    public void Show()
    {
        if (_isShown) return;
        if (_inProcess) Transform.KillTweens();
        // A finished hide may have left the object inactive, so it is activated before the
        // sequence starts.
        if (_deactivateOnHide) SceneObject.SetActive(true);
        Play(_shownScale, _showEase, OnShown);
        _isShown = true;
    }

    public void Hide()
    {
        if (!_isShown) return;
        if (_inProcess) Transform.KillTweens();
        Play(_hiddenScale, _hideEase, OnHidden);
        _isShown = false;
    }

    protected override void OnDestroyed() => _sequence.Kill();

    private void Play(Vector3 endScale, Ease ease, Action onDone)
    {
        // Stops the earlier sequence, so that an interrupted hide does not go on to deactivate an
        // object being shown again.
        _sequence.Kill();
        _inProcess = true;
        // The swell gets what the bounce leaves of _showDuration, for hiding too: 1 - 0.25 = 0.75
        // by default. A bounce longer than that gives a swell of 0, and the whole then lasts as
        // long as the bounce.
        float swell = MathF.Max(0f, _showDuration - _bounceDuration);
        Sequence sequence = Tweening.Sequence();
        // Both directions swell to the same peak, by default 1 * 1.2 = 1.2 on each axis.
        sequence.Append(Transform.TweenScale(_shownScale * _bounceStrength, swell));
        sequence.Append(Transform.TweenScale(endScale, _bounceDuration));
        _sequence = sequence.SetEase(ease).OnComplete(onDone);
    }

    private void OnShown()
    {
        _inProcess = false;
        _sequence = null;
    }

    private void OnHidden()
    {
        _inProcess = false;
        _sequence = null;
        if (_deactivateOnHide) SceneObject.SetActive(false);
    }
}
