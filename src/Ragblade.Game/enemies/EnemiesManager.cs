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
        StartEnemiesCont++;
    }

    private void OnEnemyDied(Unit unit)
    {
        unit.Died -= _onEnemyDied;
        EneimiesCount--;
        KilledEnemiesCount++;
        if (EneimiesCount == 0 && BossesCount == 0) AllEnemiesKiiled?.Invoke();
        EnemyDie?.Invoke();
    }
}
