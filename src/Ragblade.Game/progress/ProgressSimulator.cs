using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

namespace Progress;

/// <summary>Creates the progress record when a level scene runs on its own, without the boot scene.</summary>
public class ProgressSimulator : Component
{
    public static ProgressSimulator? Instance { get; private set; }

    [Serialized] private GameController.GameSettings? _gameSettings = null;
    public int StartMoneyCount;

    private bool _createdRecord;

    protected override void OnCreate()
    {
        if (ProgressObserver.Instance != null) return;
        Instance = this;
        _gameSettings?.Init();
        ProgressObserver.CreateProgressObserver();
        _createdRecord = true;
    }

    // Only the simulator that made the record saves it: under the boot scene the boot component owns saving.
    protected override void OnDestroyed()
    {
        if (!_createdRecord) return;
        if (ProgressObserver.Save()) Log.Info("Progress simulator saved");
        else Log.Error("Progress simulator could not save at exit");
    }
}
