using GameController;
using Ragblade.Engine.Input;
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

    // Destroyed objects stay referenced: the row is gone once its removal ran.
    private bool RowExists => _scrollRectSelector != null && !_scrollRectSelector.IsDestroyed && !_scrollRectSelector.SceneObject.IsDestroyed;

    protected override void OnFrame()
    {
        if (Input.GetDevelopmentKeyDown(Key.W) && RowExists) _scrollRectSelector!.SetPadding(false, true);
    }
}
