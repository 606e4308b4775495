using GameController;
using Progress;
using Ragblade.Engine.Scene;

/// <summary>
/// Fixes the coin reward of a won level and pays it into the progress record once, when the scene is left,
/// so the next scene's coin counter can count up to the new total.
/// </summary>
public class CollectManager : Component
{
    public static CollectManager? Instance { get; private set; }

    public int TotalCoins { get; private set; }

    private int _enemiesCount;
    private int _bossCount;
    private bool _isWin;
    protected bool _saved;

    public int EnemiesCount => _enemiesCount;
    public int BossCount => _bossCount;

    protected override void OnCreate() => Instance = this;

    // The controller belongs to this scene and dies with it, so there is nothing to unsubscribe.
    protected override void OnFirstFrame()
    {
        if (LevelController.Instance != null) LevelController.Instance.LevelWin += OnLevelWin;
    }

    protected override void OnDestroyed()
    {
        if (_isWin) Save();
    }

    public void AddEnemy() => _enemiesCount++;

    public void AddBoss() => _bossCount++;

    public void Save()
    {
        if (_saved) return;
        ProgressObserver progress = ProgressObserver.Instance!;
        progress.PastCounsCount = progress.CoinsCount;
        progress.AddCurrency(CurrencyType.Money, TotalCoins);
        ProgressObserver.Save();
        _saved = true;
    }

    private void OnLevelWin()
    {
        _isWin = true;
        int[] rewards = GameSettings.Settings!.LevelMoneyRewards!.Rewards;
        int level = ProgressObserver.Instance!.LastLevel;
        TotalCoins = rewards[Math.Clamp(level - 1, 0, rewards.Length - 1)];
    }
}
