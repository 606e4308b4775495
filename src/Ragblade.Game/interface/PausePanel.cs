/*
 * Ties the restart button's tween to LevelController's start and finish events, from the first
 * frame until destruction. Without a live controller on that first frame it never subscribes, and
 * the button is not moved from here.
 */
using GameController;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>The restart button during play: it slides in when the level starts and away when it ends.</summary>
public class PausePanel : Component
{
    [Serialized] private UIMoveTween? _restartTween;

    /// <summary>
    /// Kept so that the handlers come off the same controller they were added to, whatever Instance
    /// holds by then.
    /// </summary>
    private LevelController? _subscribedTo;

    protected override void OnFirstFrame()
    {
        LevelController? controller = LevelController.Instance;
        if (controller == null || controller.IsDestroyed) return;
        controller.LevelStarted += OnLevelStarted;
        controller.LevelFinish += OnLevelFinished;
        _subscribedTo = controller;
    }

    protected override void OnDestroyed()
    {
        if (_subscribedTo == null) return;
        _subscribedTo.LevelStarted -= OnLevelStarted;
        _subscribedTo.LevelFinish -= OnLevelFinished;
        _subscribedTo = null;
    }

    private void OnLevelStarted() => _restartTween?.Show();

    private void OnLevelFinished() => _restartTween?.Hide();
}
