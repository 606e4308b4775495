/*
 * Builds one paused scale-and-move timeline that Show restarts and Hide plays backwards. SetUp
 * runs on the first frame or at the first Show or Hide, whichever comes first, and takes the
 * piece's place at that moment as its shown place.
 */
using System.Numerics;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Tweens;

/// <summary>
/// Slides an interface piece in its parent's space from a hidden offset to its place and back: one timeline
/// played forward to show and backwards to hide, on real time.
/// </summary>
public class LocalBiasTween : Component
{
    [Serialized] private Vector3 _startBias;
    [Serialized] private Vector3 _hideScale = Vector3.One;
    [Serialized] private Vector3 _showScale = Vector3.One;
    [Serialized] private float duration = 0.5f;
    [Serialized] private bool _atStartPosition;
    [Serialized] private bool _deactivateOnHide;

    private Vector3 _defaultPosition;
    private Vector3 _startPosition;
    private Sequence? _sequence;
    private bool _isSetUp;

    public float Duratuin => duration;

    protected override void OnFirstFrame() => SetUp();

    public void Show()
    {
        SetUp();
        // Drops the callback an earlier Hide may have left, so a return to the start during a new
        // show can't deactivate the piece.
        _sequence!.OnRewind(null);
        _sequence!.Restart();
        // Has to follow SetUp, which may itself deactivate the object.
        SceneObject.SetActive(true);
    }

    public void Hide()
    {
        SetUp();
        if (_deactivateOnHide) _sequence!.OnRewind(OnRewound);
        _sequence!.PlayBackwards();
    }

    protected override void OnDestroyed()
    {
        Transform.KillTweens();
        _sequence.Kill();
    }

    private void SetUp()
    {
        if (_isSetUp) return;
        _isSetUp = true;
        Vector3 here = Transform.LocalPosition;
        // The bias is scaled with the canvas: a bias of 100 at a scale factor of 1.5 puts the
        // hidden place 150 units away.
        _startPosition = here + _startBias * CanvasScaleFactor();
        _defaultPosition = here;
        Sequence sequence = Tweening.Sequence();
        sequence.Append(Transform.TweenScale(_showScale, duration));
        sequence.Insert(0f, Transform.TweenLocalMove(_defaultPosition, duration));
        // Without auto-kill the finished timeline stays usable for later shows and hides.
        _sequence = sequence.SetUpdate(TweenUpdate.Real).SetAutoKill(false).Pause();
        if (_atStartPosition) Transform.LocalPosition = _startPosition;
        if (_deactivateOnHide) SceneObject.SetActive(false);
    }

    private void OnRewound() => SceneObject.SetActive(false);

    private float CanvasScaleFactor()
    {
        // Prefers the adaptive screen's canvas, then one found among the parents; with neither,
        // the bias is used unscaled.
        AdaptiveScreen? screen = AdaptiveScreen.Instance;
        Canvas? canvas = screen != null && !screen.IsDestroyed ? screen.Canvas : null;
        if (canvas == null || canvas.IsDestroyed) canvas = GetComponentInParent<Canvas>();
        return canvas != null ? canvas.ScaleFactor : 1f;
    }
}
