using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Scriptable;

namespace GameController;

/// <summary>
/// Publishes the global settings asset. The boot scene's holder publishes for the whole run; a level
/// scene's own holder publishes only when the level runs without the boot scene.
/// </summary>
public class GameSettings : Component
{
    public static GameSettings? Instance { get; private set; }
    public static GameSettingsScriptable? Settings { get; private set; }

    [Serialized] private bool _onLevelMeneger = false;
    [Serialized] private GameSettingsScriptable? _settings = null;
    private bool _inited;

    protected override void OnCreate() => Init();

    /// <summary>Publishes this holder's asset; the progress components call it early, so a second call does nothing.</summary>
    public void Init()
    {
        if (_inited) return;
        _inited = true;
        if (_onLevelMeneger)
        {
            Settings = _settings;
            Instance = this;
            SceneObject.KeepAcrossSceneLoads();
            return;
        }
        if (!LevelManager.Exists)
        {
            Settings = _settings;
            Instance = this;
        }
    }
}
