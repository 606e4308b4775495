using GameController;
using Ragblade.Engine.Input;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// The main menu around a level's start: when the level view opens, the restart button slides in, the shop
/// row closes and is removed two seconds later, and the shop button slides away. W closes the row (a development key,
/// answered with --dev).
/// </summary>
public class MainMenuPanel : Component
{
    [Serialized] private ScrollRectSelector? _scrollRectSelector;
    [Serialized] private UIMoveTween? _shopButtonTween;
    [Serialized] private UIMoveTween? _restrartButtonTween;

    private LevelController? _subscribedTo;
    private List<UIGraphic>? _buttonGraphics;

    protected override void OnFirstFrame()
    {
        LevelController? controller = LevelController.Instance;
        if (controller == null || controller.IsDestroyed) return;
        controller.GameViewShown += OnGameViewShown;
        _subscribedTo = controller;
    }

    protected override void OnDestroyed()
    {
        if (_subscribedTo != null) _subscribedTo.GameViewShown -= OnGameViewShown;
        _subscribedTo = null;
    }

    private void OnGameViewShown()
    {
        _restrartButtonTween?.Show();
        if (RowExists) _scrollRectSelector!.SetPadding(false, true);
        _shopButtonTween?.Hide();
        Invoke(nameof(RemoveRow), 2f);
    }

    public void RemoveRow()
    {
        if (!RowExists) return;
        _scrollRectSelector!.Stop();
        SceneObject.Destroy(_scrollRectSelector.SceneObject);
    }

    /// <summary>
    /// The screen bounds of the menu's buttons as drawn now (the shop button with its arrow and badge); false
    /// when none shows on the screen, as once they have slid away.
    /// </summary>
    public bool ButtonsCover(out RectF cover)
    {
        cover = default;
        if (_shopButtonTween == null || _shopButtonTween.IsDestroyed) return false;
        if (_buttonGraphics == null)
        {
            _buttonGraphics = new List<UIGraphic>();
            _shopButtonTween.SceneObject.GetComponentsInChildren(_buttonGraphics, includeInactive: true);
        }
        var min = new System.Numerics.Vector2(float.MaxValue);
        var max = new System.Numerics.Vector2(float.MinValue);
        for (int i = 0; i < _buttonGraphics.Count; i++)
        {
            UIGraphic graphic = _buttonGraphics[i];
            if (graphic.IsDestroyed || !graphic.IsActiveAndEnabled) continue;
            UIRect? rect = graphic.SceneObject.GetComponent<UIRect>();
            if (rect == null) continue;
            RectF r = rect.ScreenRect;
            if (r.Width <= 0f || r.Height <= 0f) continue;
            min = System.Numerics.Vector2.Min(min, r.Min);
            max = System.Numerics.Vector2.Max(max, r.Max);
        }
        if (min.X > max.X || max.Y <= 0f) return false;
        cover = RectF.FromMinMax(min, max);
        return true;
    }

    // Destroyed objects stay referenced: the row is gone once its removal ran.
    private bool RowExists => _scrollRectSelector != null && !_scrollRectSelector.IsDestroyed && !_scrollRectSelector.SceneObject.IsDestroyed;

    protected override void OnFrame()
    {
        if (Input.GetDevelopmentKeyDown(Key.W) && RowExists) _scrollRectSelector!.SetPadding(false, true);
    }
}
