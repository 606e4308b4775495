using GameController;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;

/// <summary>
/// The level's registry of enemies: it counts the living, the killed and the bosses, and announces each
/// death and, first, the death of the last one (which opens the way to the finish).
/// </summary>
public class EnemiesManager : Component
{
    public static EnemiesManager? Instance { get; private set; }

    public event SimpleHandler? AllEnemiesKiiled;
    public event SimpleHandler? EnemyDie;

    public int EneimiesCount { get; private set; }
    public int BossesCount { get; private set; }
    public int StartEnemiesCont { get; private set; }
    public int StartBossesCount { get; private set; }
    public int KilledEnemiesCount { get; private set; }
    public int KilledBossesCount { get; private set; }
    public Sprite? BossSprite { get; private set; }

    private UnitHandler? _onEnemyDied;

    protected override void OnCreate()
    {
        Instance = this;
        _onEnemyDied = OnEnemyDied;
    }

    public void AddEnemy(Enemy enemy)
    {
        EneimiesCount++;
        enemy.Died += _onEnemyDied;
        if (enemy is not BossEnemy)
        {
            StartEnemiesCont++;
            return;
        }
        BossesCount++;
        StartBossesCount++;
        // A boss skin without a win-panel picture keeps the last one: a missing entry must not stop the registration.
        SkinSelector? skins = enemy.GetComponent<SkinSelector>();
        var pictures = GameSettings.Settings?.IconSpritePeirs?.PeirsFinish;
        if (skins != null && pictures != null && pictures.ContainsKey(skins.SelectedSkin)) BossSprite = pictures[skins.SelectedSkin];
    }

    private void OnEnemyDied(Unit unit)
    {
        unit.Died -= _onEnemyDied;
        EneimiesCount--;
        KilledEnemiesCount++;
        if (unit is BossEnemy)
        {
            KilledBossesCount++;
            BossesCount--;
        }
        if (EneimiesCount == 0 && BossesCount == 0) AllEnemiesKiiled?.Invoke();
        EnemyDie?.Invoke();
    }
}
