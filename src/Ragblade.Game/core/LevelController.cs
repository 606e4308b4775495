using System.Collections;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

namespace GameController;

/// <summary>
/// The hub of one level's life: raises the level events in a fixed order for its callers and hands moves
/// between levels to the level manager. Guards against repeated calls sit in the callers.
/// </summary>
public class LevelController : Component
{
    public delegate void LevelHandler();

    public static LevelController? Instance { get; private set; }

    public event LevelHandler? GameViewShown;
    public event LevelHandler? LevelStarted;
    public event LevelHandler? LevelWin;
    public event LevelHandler? LevelFailed;
    public event LevelHandler? LevelRestarted;
    public event LevelHandler? LevelFinish;

    public bool LevelIsStarted { get; private set; }

    /// <summary>True once the level has been won or lost; callers raise no second result after it.</summary>
    public bool LevelIsFinished { get; private set; }

    [Serialized] private float _waitDarkPanelDelay = 0f;

    private Routine? _moveLevel;

    protected override void OnCreate() => Instance = this;

    public void StartGameView()
    {
        GameViewShown?.Invoke();
        LevelIsStarted = true;
    }

    public void StartLevel() => LevelStarted?.Invoke();

    public void WinLevel()
    {
        LevelIsFinished = true;
        GameSounds.Play(GameSound.Win);
        LevelFinish?.Invoke();
        LevelWin?.Invoke();
    }

    public void DefeetLevel()
    {
        LevelIsFinished = true;
        GameSounds.Play(GameSound.Lose);
        LevelFinish?.Invoke();
        LevelFailed?.Invoke();
    }

    public void RestrtLevel()
    {
        if (LevelManager.Exists) LevelManager.Instance!.ReloadLevel();
        else Scenes.Load(Scenes.ActiveSceneName);
        // The load takes effect at the end of the frame: every subscriber of this scene still hears it.
        LevelRestarted?.Invoke();
    }

    public void NextLevel() => MoveLevel(true);

    public void PastLevel() => MoveLevel(false);

    /// <summary>Calls the operation an interface button names; <see cref="GameEvent.Pause"/> names none.</summary>
    public void CallEvent(GameEvent gameEvent)
    {
        switch (gameEvent)
        {
            case GameEvent.ShowGameView: StartGameView(); break;
            case GameEvent.Start: StartLevel(); break;
            case GameEvent.Restart: RestrtLevel(); break;
            case GameEvent.Lose: DefeetLevel(); break;
            case GameEvent.Win: WinLevel(); break;
            case GameEvent.NextLevel: NextLevel(); break;
        }
    }

    // A second request during the delay would count from the same level and skip one: only the first counts.
    private void MoveLevel(bool next)
    {
        if (_moveLevel != null && _moveLevel.IsRunning) return;
        _moveLevel = StartRoutine(CorMoveLevel(next));
    }

    private IEnumerator CorMoveLevel(bool next)
    {
        yield return Wait.Seconds(_waitDarkPanelDelay);
        if (!LevelManager.Exists) RestrtLevel();
        else if (next) LevelManager.Instance!.LoadNextLevel();
        else LevelManager.Instance!.LoadPastLevel();
    }
}
