/*
 * Pays out a chest once, keyed by its identifier in the level data. The first frame reads the
 * Collected flag and sets animator and effects to match; a hero collision then leads to Collect,
 * which marks the chest taken, sends pooled coins off from the launch points and saves the flag.
 * The off-screen arrow is made when the game view is shown and deactivated on collection.
 */
using GameController;
using System.Numerics;
using Pools;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Particles;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// A coin chest: opened by the hero's body, it throws its coins out of its launch points; they fly to the
/// coin counter and are credited as they arrive. The level file remembers it open, so a chest is taken once.
/// </summary>
public class CoinsCase : ProgressObject, ICollectable
{
    private const float FirstCoinDelay = 0.5f;

    [Serialized] private Animator? _animator;
    [Serialized] private List<Transform> _points = new();
    [Serialized] private Arrow? _arrowTemplate;
    [Serialized] private ParticleEffect? _lockedEffect;
    [Serialized] private ParticleEffect? _openedEffect;
    [Serialized] private int _coinsCount;
    [Serialized] private int _coinPrice;
    [Serialized] private float _dropRadius;
    [Serialized] private float _moneyDelay;
    [Serialized] private float _deactivateCollectedEffectDelay;

    private bool _isCollected;
    private Arrow? _arrow;
    private LevelController? _level;

    public bool IsCollected => _isCollected;
    public Arrow? OffScreenArrow => _arrow;

    /// <summary>
    /// Collect uses the points from the front of the list, so shuffling varies which ones throw
    /// when there are fewer coins than points.
    /// </summary>
    protected override void OnCreate() => ListSupport<Transform>.RandomizeList(_points);

    protected override void OnFirstFrame()
    {
        _level = LevelController.Instance;
        if (_level != null) _level.GameViewShown += OnGameViewShown;
        LevelData? data = LevelManager.Exists ? LevelManager.Instance!.CurrentLevelData : null;
        if (data != null)
        {
            // The map's setter throws on an absent key, so the entry must exist before Collect
            // assigns to it.
            if (!data.Collected.ContainsKey(_instanceID)) data.Collected.Add(_instanceID, false);
            if (data.Collected[_instanceID])
            {
                _isCollected = true;
                if (_animator != null) _animator.Enabled = true;
                _lockedEffect?.Stop();
            }
            else _lockedEffect?.Play();
        }
        else _lockedEffect?.Play();
        _openedEffect?.Stop();
    }

    protected override void OnDestroyed()
    {
        if (_level != null && !_level.IsDestroyed) _level.GameViewShown -= OnGameViewShown;
    }

    private void OnGameViewShown()
    {
        // The view can be shown again (a level panel closed): one arrow per chest, and none for a chest already taken.
        if (_arrowTemplate == null || _arrow != null || _isCollected) return;
        _arrow = SceneObject.Clone(_arrowTemplate);
        _arrow.SetTarget(Transform);
        _arrow.Init();
        _arrow.Activate();
    }

    protected override void OnCollision(Collider collider, bool enter, Vector3 collisionPoint)
    {
        if (!enter || _isCollected) return;
        if (collider.SceneObject.GetComponent<PlayerDamageTrigger>() == null) return;
        Collect();
    }

    public void Collect()
    {
        // Collect is public and can be reached without OnCollision, so it needs its own guard
        // against paying twice.
        if (_isCollected) return;
        _isCollected = true;
        _lockedEffect?.Stop();
        _openedEffect?.Play();
        if (_animator != null) _animator.Enabled = true;

        Pool pool = PoolManager.GetPool(PoolType.Coin3D);
        // Each coin needs its own launch point: a count of 8 with 5 points throws 5 coins, and a
        // negative count throws none.
        int n = Math.Clamp(_coinsCount, 0, _points.Count);
        float delay = FirstCoinDelay;
        for (int i = 0; i < n; i++)
        {
            var coin = (Coin3D)pool.GetElement();
            coin.SetAndCollect(_points[i], _dropRadius, _coinPrice, delay);
            // Staggers the coins: with _moneyDelay at 0.1 they get delays of 0.5, 0.6, 0.7 and so
            // on.
            delay += _moneyDelay;
        }
        Invoke(nameof(StopOpenedEffect), _deactivateCollectedEffectDelay);
        if (_arrow != null && !_arrow.IsDestroyed) _arrow.Deactivate();

        LevelManager? manager = LevelManager.Exists ? LevelManager.Instance : null;
        if (manager?.CurrentLevelData != null)
        {
            // Saved as soon as the coins are launched, without waiting for them to arrive; with no
            // level data, only _isCollected blocks a second take.
            manager.CurrentLevelData.Collected[_instanceID] = true;
            manager.Save();
        }
    }

    public void StopOpenedEffect() => _openedEffect?.Stop();
}
