using System.Numerics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Tweens;

/// <summary>The main menu's shop button: it slides the menu buttons away and the shop row in; its hint arrow swings.</summary>
public class ShopButton : ClickedButton
{
    [Serialized] private ScrollRectSelector? _scrollRectSelector;
    [Serialized] private UIMoveTween? _myTween;
    [Serialized] private Transform? _arrow;
    [Serialized] private float _xBias = 20f;
    [Serialized] private float _duration = 0.5f;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _clickEvent.AddListener(Click);
        _customButton?.SetButton(_clickEvent, "");
        if (_arrow != null)
            _arrow.TweenLocalMove(_arrow.LocalPosition + new Vector3(_xBias, 0f, 0f), _duration)
                .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    public void Click()
    {
        _myTween?.Hide();
        if (_scrollRectSelector != null && !_scrollRectSelector.IsDestroyed) _scrollRectSelector.SetPadding(true, false);
    }
}
