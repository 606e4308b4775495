using GameController;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// The title screen's start: the first press opens the level view and the start screen slides away.
/// A tap brings a press and a click; only the first one, while the level is not started, opens the view.
/// </summary>
public class StartButton : Component, IPointerDownHandler, IPointerClickHandler
{
    [Serialized] private UIMoveTween? _myTween;

    private LevelController? _subscribedTo;
    private LevelController.LevelHandler? _onGameViewShown;

    protected override void OnCreate() => _onGameViewShown = OnGameViewShown;

    protected override void OnFirstFrame()
    {
        LevelController? controller = LevelController.Instance;
        if (controller == null || controller.IsDestroyed) return;
        controller.GameViewShown += _onGameViewShown;
        _subscribedTo = controller;
    }

    public void OnPointerDown(PointerEventData data) => RequestGameView();

    public void OnPointerClick(PointerEventData data) => RequestGameView();

    protected override void OnDestroyed()
    {
        if (_subscribedTo != null) _subscribedTo.GameViewShown -= _onGameViewShown;
        _subscribedTo = null;
    }

    private static void RequestGameView()
    {
        LevelController? controller = LevelController.Instance;
        if (controller != null && !controller.LevelIsStarted) controller.StartGameView();
    }

    private void OnGameViewShown() => _myTween?.Hide();
}
