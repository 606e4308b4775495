/*
 * Listens to the level's start, win, failure and restart events and hands them to one
 * LevelResultSender, which keeps the level number and the start time. The first ending drops all
 * the subscriptions, so later events of the scene go unreported. Without a LevelManager or a
 * LevelController nothing is subscribed.
 */
using GameController;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Vantrel;

namespace SDKIntegration;

/// <summary>
/// Sends a level scene's start and end to the publisher's SDK: the first fling starts it, and the first of
/// a win, a loss or a restart ends the reporting for the scene.
/// </summary>
public class LevelResult : Component
{
    [Serialized] private bool _displayLog;

    /// <summary>
    /// Created before the handlers are subscribed, which is why they use it without a null check.
    /// </summary>
    private LevelResultSender? _levelResultSender;
    private LevelController? _levelController;

    public LevelResultSender? Sender => _levelResultSender;

    protected override void OnFirstFrame()
    {
        if (!LevelManager.Exists)
        {
            Log.Info("Level started without LevelManager, game data will not be sent.");
            return;
        }
        _levelResultSender = new LevelResultSender(_displayLog);
        _levelController = LevelController.Instance;
        if (_levelController == null || _levelController.IsDestroyed)
        {
            Log.Error($"{Name}: the level has no LevelController, so its start and end are not reported.");
            // Cleared so that Unsubscribe has nothing to do when this component is destroyed.
            _levelController = null;
            return;
        }
        _levelController.LevelStarted += OnLevelStarted;
        _levelController.LevelWin += OnLevelWin;
        _levelController.LevelFailed += OnLevelFailed;
        _levelController.LevelRestarted += OnLevelRestarted;
    }

    protected override void OnDestroyed() => Unsubscribe();

    private void OnLevelStarted() => _levelResultSender!.SendStartLevel();

    private void OnLevelWin() => Finish(LevelFinishedResult.win, "win");

    private void OnLevelFailed() => Finish(LevelFinishedResult.lose, "lose");

    private void OnLevelRestarted() => Finish(LevelFinishedResult.manual_restart, "");

    private void Finish(LevelFinishedResult result, string reason)
    {
        _levelResultSender!.SendFinishLevel(result, reason);
        // Without this a restart after a loss would reach the sender again, which logs an error on
        // a second finish.
        Unsubscribe();
    }

    private void Unsubscribe()
    {
        if (_levelController == null) return;
        _levelController.LevelStarted -= OnLevelStarted;
        _levelController.LevelWin -= OnLevelWin;
        _levelController.LevelFailed -= OnLevelFailed;
        _levelController.LevelRestarted -= OnLevelRestarted;
        // Makes a second call harmless, as when the component is destroyed after the level has
        // ended.
        _levelController = null;
    }
}
