using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Scriptable;

namespace Progress;

/// <summary>
/// The boot scene's keeper of the progress record: loads or creates it at start-up, then asks the level
/// manager for the level to play, and saves the record when the run ends.
/// </summary>
public class ProgressBehaviour : Component
{
    public static ProgressBehaviour? Instance;

    [Serialized] private GameController.GameSettings? _gameSettings = null;
    public int StartMoneyCount;
    public GameSettingsScriptable? GameSettings;

    protected override void OnCreate()
    {
        Instance = this;
        SceneObject.KeepAcrossSceneLoads();
        _gameSettings?.Init();
        ProgressObserver.CreateProgressObserver();
        if (GameSettings != null) GameSettings.Vibrate = ProgressObserver.Instance!.Vibrate;
    }

    protected override void OnFirstFrame()
    {
        ProgressObserver progress = ProgressObserver.Instance!;
        progress.UpdateSettings();
        LevelManager.Instance!.LoadLevel(FirstLevel()!.Value);
        progress.SaveSettings();
    }

    /// <summary>
    /// The level number the first frame opens: the manager's start level when one was set, else the one the
    /// player last played; null before the boot scene has made the manager and the record.
    /// </summary>
    public static int? FirstLevel()
    {
        if (!LevelManager.Exists || ProgressObserver.Instance is not ProgressObserver progress) return null;
        int level = LevelManager.Instance!.LevelNum;
        return level == 0 ? progress.LastLevel : level;
    }

    protected override void OnDestroyed()
    {
        if (ProgressObserver.Save()) Log.Info("Progress saved");
        else Log.Error("Progress was not saved at exit");
    }
}
