using System.Collections;
using System.Globalization;
using System.Numerics;
using Progress;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Timing;
using Ragblade.Engine.Tweens;

/// <summary>
/// The coin counter: the number runs to each new coin count, coloured while it counts up or down, and the
/// icon swells while it grows. At the start of a level it runs from the count last shown to the real one.
/// Flying coins head for <see cref="CoinPoint"/>.
/// </summary>
public class CoinsAmount : Component
{
    public static Transform? CoinPoint { get; private set; }

    [Serialized] private UIText? _text;
    [Serialized] private UIImage? _icon;
    [Serialized] private Ease _fillEase = Ease.Linear;
    [Serialized] private Ease _colorEase = Ease.Linear;
    [Serialized] private float _fillDuration = 1f;
    [Serialized] private float _stepDuration = 0.05f;
    [Serialized] private float _colorDuration = 0.2f;
    [Serialized] private float _increaseScale = 1.3f;
    [Serialized] private Vector4 _defaultColor = new(1f, 1f, 1f, 1f);
    [Serialized] private Vector4 _increaseColor = new(0.45f, 1f, 0.4f, 1f);
    [Serialized] private Vector4 _decreaseColor = new(1f, 0.35f, 0.3f, 1f);

    private Tween? _coinsCountTween;
    private UIMoveTween? _uIMoveTween;
    private float _currentCount;
    private ProgressObserver? _subscribedTo;

    /// <summary>The value shown, on its way to the real coin count.</summary>
    public float CurrentCount => _currentCount;

    protected override void OnCreate()
    {
        _uIMoveTween = GetComponent<UIMoveTween>();
        CoinPoint = _icon != null ? _icon.Transform : Transform;
    }

    protected override void OnFirstFrame()
    {
        ProgressObserver? progress = ProgressObserver.Instance;
        if (progress == null) return;
        _currentCount = progress.PastCounsCount;
        if (progress.PastCounsCount != progress.CoinsCount) OnCoinsCountChanged(progress.CoinsCount);
        progress.PastCounsCount = progress.CoinsCount;
        ProgressObserver.Save();
        ShowCount();
        progress.CoinsCountCountChanged += OnCoinsCountChanged;
        _subscribedTo = progress;
        Invoke(nameof(Show), 0.1f);
    }

    public void Show() => _uIMoveTween?.Show();

    protected override void OnDestroyed()
    {
        if (_subscribedTo != null) _subscribedTo.CoinsCountCountChanged -= OnCoinsCountChanged;
        _subscribedTo = null;
    }

    private void OnCoinsCountChanged(int value)
    {
        _coinsCountTween?.Kill();
        _coinsCountTween = Tweening.To(() => _currentCount, v => _currentCount = v, value, _fillDuration).SetEase(_fillEase);
        bool up = value > _currentCount;
        if (up) GameSounds.Play(GameSound.Coin);
        if (_text != null)
        {
            Tweening.Kill(_text);
            _text.TweenColor(up ? _increaseColor : _decreaseColor, _colorDuration).SetEase(_colorEase);
        }
        _icon?.Transform.TweenScale(up ? _increaseScale : 1f, 0.35f).SetEase(Ease.Flash);
        StopAllRoutines();
        StartRoutine(MoveAmount());
    }

    private IEnumerator MoveAmount()
    {
        float elapsed = 0f;
        while (elapsed < _fillDuration)
        {
            ShowCount();
            if (_stepDuration > 0f)
            {
                elapsed += _stepDuration;
                yield return Wait.Seconds(_stepDuration);
            }
            else
            {
                // No step length: redraw every frame, and the count still ends with the fill.
                yield return null;
                elapsed += Time.DeltaTime > 0f ? Time.DeltaTime : _fillDuration;
            }
        }
        // The redraws can end a frame before the count does: the last number shown is the one counted to.
        while (_coinsCountTween != null && _coinsCountTween.IsActive && !_coinsCountTween.IsComplete) yield return null;
        ShowCount();
        if (_text != null)
        {
            Tweening.Kill(_text);
            _text.TweenColor(_defaultColor, _colorDuration).SetEase(_colorEase);
        }
        _icon?.Transform.TweenScale(1f, 0.35f).SetEase(Ease.Flash);
    }

    private void ShowCount()
    {
        if (_text != null) _text.Text = ((int)_currentCount).ToString(CultureInfo.InvariantCulture);
    }
}
