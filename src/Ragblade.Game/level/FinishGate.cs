using System.Collections;
using System.Numerics;
using GameController;
using Ragblade.Engine.Particles;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// The level's finish: a panel at the gate counts the killed enemies and bosses, an off-screen arrow points
/// at it once every enemy is dead, and the first touch of the living hero wins the level with confetti.
/// A level already won or lost here or elsewhere is not decided again.
/// </summary>
public class FinishGate : CollisionObject
{
    [Serialized] private Arrow? _arrowTemplate;
    [Serialized] private SceneObject? _enemiesInfo;
    [Serialized] private WorldText? _enemiesText;
    [Serialized] private WorldText? _bossesText;
    [Serialized] private SceneObject? _panelBosses;
    [Serialized] private ParticleEffect[] _confetties = Array.Empty<ParticleEffect>();
    [Serialized] private SpriteRenderer? _bossImage;
    [Serialized] private float _confettiDuration = 4f;
    [Serialized] private float _cnfettiDelay = 0.3f;

    private Arrow? _arrow;
    protected bool _isFinished;

    private EnemiesManager? _enemies;
    private SimpleHandler? _onAllEnemiesKiiled;
    private SimpleHandler? _onEnemyDie;

    public bool IsFinished => _isFinished;

    public Arrow? Arrow => _arrow;

    protected override void OnCreate()
    {
        _onAllEnemiesKiiled = OnAllEnemiesKiiled;
        _onEnemyDie = UpdateInfo;
    }

    protected override void OnFirstFrame() => StartRoutine(CorStart());

    private IEnumerator CorStart()
    {
        _enemies = EnemiesManager.Instance;
        if (_enemies != null && _enemies.IsDestroyed) _enemies = null;
        if (_enemies != null)
        {
            _enemies.AllEnemiesKiiled += _onAllEnemiesKiiled;
            _enemies.EnemyDie += _onEnemyDie;
        }
        StopConfetti();
        // Enemies register on their own first frames: count once they all have.
        yield return Wait.EndOfFrame;
        UpdateInfo();
        if (_enemies != null && _enemies.StartBossesCount != 0)
        {
            if (_bossImage != null) _bossImage.Sprite = _enemies.BossSprite;
        }
        else _panelBosses?.SetActive(false);
    }

    /// <summary>Writes the counts as killed/at start. Bosses are counted apart, so the enemies' side leaves them out on both.</summary>
    public void UpdateInfo()
    {
        if (_enemies == null) return;
        int killedSoldiers = _enemies.KilledEnemiesCount - _enemies.KilledBossesCount;
        if (_enemiesText != null) _enemiesText.Text = $"{killedSoldiers}/{_enemies.StartEnemiesCont}";
        if (_bossesText != null) _bossesText.Text = $"{_enemies.KilledBossesCount}/{_enemies.StartBossesCount}";
    }

    private void OnAllEnemiesKiiled()
    {
        // The last death is told before its EnemyDie, which no longer reaches the counter once unsubscribed.
        UpdateInfo();
        Unsubscribe();
        // The way to a finish already reached is not shown again.
        if (_isFinished || LevelIsOver()) return;
        if (_arrowTemplate != null)
        {
            _arrow = SceneObject.Clone(_arrowTemplate);
            _arrow.SetTarget(Transform);
            _arrow.Init();
            _arrow.Activate();
        }
        _enemiesInfo?.SetActive(false);
    }

    protected override void OnCollision(Collider collider, bool enter, Vector3 collisionPoint)
    {
        if (_isFinished || !enter) return;
        PlayerBone? bone = collider.SceneObject.GetComponent<PlayerBone>();
        if (bone == null) return;
        // Only the living hero wins: not a limb thrown off a dead one, not after the level was lost.
        PlayerCharacter? hero = bone.PlayerCharacter;
        if (hero == null || hero.IsDestroyed || !hero.IsAlive || LevelIsOver()) return;
        CameraContolller.Instance?.Stop();
        _isFinished = true;
        LevelController.Instance?.WinLevel();
        _arrow?.Deactivate();
        StartRoutine(ActivateConfetti());
        Invoke(nameof(StopConfetti), _confettiDuration);
    }

    private IEnumerator ActivateConfetti()
    {
        for (int i = 0; i < _confetties.Length; i++)
        {
            _confetties[i]?.Play();
            yield return Wait.Seconds(_cnfettiDelay);
        }
    }

    public void StopConfetti()
    {
        for (int i = 0; i < _confetties.Length; i++) _confetties[i]?.Stop();
    }

    protected override void OnDestroyed() => Unsubscribe();

    private static bool LevelIsOver()
    {
        LevelController? level = LevelController.Instance;
        return level != null && !level.IsDestroyed && level.LevelIsFinished;
    }

    private void Unsubscribe()
    {
        if (_enemies == null) return;
        _enemies.AllEnemiesKiiled -= _onAllEnemiesKiiled;
        _enemies.EnemyDie -= _onEnemyDie;
        _enemies = null;
    }
}
