/*
 * Subscribes to the current LevelController on the first frame and turns its win and failure
 * events into the matching end panel. Both handlers call EndOfLevel at once; a loss then shows its
 * panel directly, while a win schedules ShowWinDelay, which reads the kill, boss and coin counts
 * only when it runs. The scene-set references are optional: a missing one leaves out its own piece
 * and the rest still shows. RestartLevel and NextLevel hand the player's choice back to whichever
 * controller is current at that moment.
 */
using System.Globalization;
using System.Numerics;
using GameController;
using Progress;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Tweens;
using TimeControll;

/// <summary>
/// The end of a level: the win panel (title, reward, kills, bosses, Next) or the lose panel (title, Restart)
/// pops in over a darkening shade. Touch input stops, and time runs at normal speed again, so a finger still
/// down from the last aim leaves no slow motion behind. The win panel waits <c>_winPanelDelay</c> seconds, so
/// the confetti at the gate is seen before the panel and its shade cover the view.
/// </summary>
public class FinishPanel : Component
{
    [Serialized] private BounceTween? _bounceTweenWin;
    [Serialized] private BounceTween? _bounceTweenLoose;
    [Serialized] private UIText? _textReward;
    [Serialized] private UIText? _killedEnimesCount;
    [Serialized] private UIImage? _darkPanel;
    [Serialized] private Transform? _winCoinBackground;
    [Serialized] private Vector4 _darkColor = new(0f, 0f, 0f, 0.7f);
    [Serialized] private SceneObject? _bossesPanel;
    [Serialized] private UIText? _bossesCount;
    [Serialized] private UIImage? _bossImage;
    [Serialized] private UIText? _winLevelText;
    [Serialized] private UIText? _looseLevelText;
    [Serialized] private float _winPanelDelay = 0.1f;

    /// <summary>
    /// The controller whose events were taken, kept so that OnDestroyed leaves that same one even
    /// if LevelController.Instance has changed since. Null means there is nothing to undo.
    /// </summary>
    private LevelController? _subscribedTo;

    protected override void OnFirstFrame()
    {
        LevelController? controller = LevelController.Instance;
        if (controller != null && !controller.IsDestroyed)
        {
            controller.LevelWin += OnLevelWin;
            controller.LevelFailed += OnLevelFailed;
            _subscribedTo = controller;
        }
        // Hidden even when no controller was found; ShadeIn switches it on again.
        _darkPanel?.SceneObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (_subscribedTo == null) return;
        _subscribedTo.LevelWin -= OnLevelWin;
        _subscribedTo.LevelFailed -= OnLevelFailed;
        _subscribedTo = null;
    }

    public void RestartLevel() => LevelController.Instance?.RestrtLevel();

    public void NextLevel() => LevelController.Instance?.NextLevel();

    private void OnLevelWin()
    {
        EndOfLevel();
        ShowWin();
    }

    private void OnLevelFailed()
    {
        EndOfLevel();
        ShowLose();
    }

    private static void EndOfLevel()
    {
        InputPanel.Instance?.SetStop(true);
        TimeController? time = TimeController.Instance;
        if (time != null && !time.IsDestroyed) time.SetDefault();
    }

    public float WinPanelDelay => _winPanelDelay;

    /// <summary>
    /// Only the panel waits: OnLevelWin has already stopped input and reset time through
    /// EndOfLevel.
    /// </summary>
    public void ShowWin() => Invoke(nameof(ShowWinDelay), _winPanelDelay);

    public void ShowWinDelay()
    {
        if (_winLevelText != null) _winLevelText.Text = string.Format(CultureInfo.InvariantCulture, "LEVEL {0} COMPLETED!", LastLevel);
        EnemiesManager? enemies = EnemiesManager.Instance;
        // Decided by how many bosses the level started with, not by how many died: 2 at the start
        // and none killed still shows "x0", while a level without bosses hides the boss panel.
        if (enemies != null && !enemies.IsDestroyed && enemies.StartBossesCount != 0)
        {
            if (_bossesCount != null) _bossesCount.Text = "x" + enemies.KilledBossesCount.ToString(CultureInfo.InvariantCulture);
            if (_bossImage != null && enemies.BossSprite != null) _bossImage.Sprite = enemies.BossSprite;
        }
        else _bossesPanel?.SetActive(false);
        ShadeIn();
        // One relative turn of 360 degrees in 5 seconds, 72 a second. Linear easing and an end
        // angle equal to the start let the endless restarts join without a visible jump.
        _winCoinBackground?.TweenLocalRotate(new Vector3(0f, 0f, 360f), 5f, RotateMode.Beyond360).SetRelative()
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        int killed = enemies != null && !enemies.IsDestroyed ? enemies.KilledEnemiesCount : 0;
        if (_killedEnimesCount != null) _killedEnimesCount.Text = "x" + killed.ToString(CultureInfo.InvariantCulture);
        if (_bounceTweenWin != null)
        {
            // Switched on before Show, because ShowLose switches this object off.
            _bounceTweenWin.SceneObject.SetActive(true);
            _bounceTweenWin.Show();
        }
        int reward = CollectManager.Instance?.TotalCoins ?? 0;
        if (_textReward != null) _textReward.Text = "+" + reward.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowLose()
    {
        if (_looseLevelText != null) _looseLevelText.Text = string.Format(CultureInfo.InvariantCulture, "LEVEL {0} FAILED", LastLevel);
        ShadeIn();
        _bounceTweenWin?.SceneObject.SetActive(false);
        _bounceTweenLoose?.Show();
    }

    /// <summary>
    /// Without a ProgressObserver the titles name level 1.
    /// </summary>
    private static int LastLevel => ProgressObserver.Instance?.LastLevel ?? 1;

    private void ShadeIn()
    {
        if (_darkPanel == null) return;
        _darkPanel.SceneObject.SetActive(true);
        _darkPanel.TweenColor(_darkColor, 0.5f);
    }
}
