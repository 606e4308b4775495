/*
 * Carries a coin's value through one tweened jump. SetAndCollect stores the price and starts the
 * jump; OnLanded returns this coin to its pool and passes the price and landing point to a pooled
 * Coin2D. The in-process and finished flags tell OnDestroyed whether this coin still owes its
 * value.
 */
using System.Numerics;
using Pools;
using Ragblade.Engine;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Tweens;

/// <summary>
/// A coin thrown out of a chest: it jumps to a spot around its launch point, then hands over to an
/// interface coin that flies to the counter. A coin cut short by the end of its scene is credited then.
/// </summary>
public class Coin3D : Component, IPoolElement
{
    [Serialized] private Ease _ease = Ease.OutQuad;
    [Serialized] private MinMaxFloatValue _duraton = new();
    [Serialized] private MinMaxFloatValue _power = new();

    private int _price;
    private IPool? _pool;
    private Pool? _coins2DPool;
    private bool _inProcess;
    private bool _isFinished;

    public bool InProcess => _inProcess;

    protected override void OnFirstFrame()
    {
        Transform? trash = TrashCollector.Transform;
        if (trash != null && !trash.IsDestroyed) Transform.SetParent(trash, keepWorld: true);
        _coins2DPool ??= PoolManager.GetPool(PoolType.Coin2D);
    }

    public void SetAndCollect(Transform startPoint, float radius, int price, float delay)
    {
        _inProcess = true;
        _isFinished = false;
        Transform.Position = startPoint.Position;
        Transform.Rotation = startPoint.Rotation;
        _price = price;
        // Lifting the random offset by the radius keeps the target at or above the start: with
        // radius 2 it ends 0 to 4 higher.
        Vector3 target = Transform.Position + Rng.InsideUnitSphere * radius + new Vector3(0f, radius, 0f);
        Transform.TweenJump(target, _power.Value, 1, _duraton.Value).SetEase(_ease).SetDelay(delay).OnComplete(OnLanded);
    }

    private void OnLanded()
    {
        Vector3 landed = Transform.Position;
        BackToPool();
        if (_isFinished) return;
        _coins2DPool ??= PoolManager.GetPool(PoolType.Coin2D);
        var coin = (Coin2D)_coins2DPool.GetElement();
        coin.SetAndCollect(landed, _price);
        _inProcess = false;
        _isFinished = true;
    }

    public void SetPool(IPool pool) => _pool = pool;

    public void Rebind() => SceneObject.SetActive(true);

    public void BackToPool()
    {
        _inProcess = false;
        // Ends a running jump, whose OnLanded could otherwise return the coin twice, which
        // Pool.AddElement rejects with an exception.
        Transform.KillTweens();
        SceneObject.SetActive(false);
        _pool?.AddElement(this);
    }

    protected override void OnDestroyed()
    {
        // Only a coin still jumping or waiting out its delay is credited; a pooled one owes
        // nothing.
        if (!_inProcess || _isFinished) return;
        _isFinished = true;
        _inProcess = false;
        CoinCredit.CutShort(_price);
    }
}
