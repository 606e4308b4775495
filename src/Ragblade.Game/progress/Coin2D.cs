using System.Collections;
using System.Numerics;
using Pools;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Timing;
using Ragblade.Engine.Tweens;

/// <summary>
/// An interface coin: it bobs over the spot on the screen where its 3D coin landed, then jumps to the coin
/// counter, where its value is credited and saved. A coin cut short by the end of its scene is credited then.
/// </summary>
public class Coin2D : Component, IPoolElement
{
    [Serialized] private Curve _idleCurve = Curve.Linear(0f, 0f, 1f, 0f);
    [Serialized] private float _idleForce;
    [Serialized] private float _duration = 0.6f;
    [Serialized] private float _jumpForce;
    [Serialized] private float _freezeDuration;

    private int _price;
    private IPool? _pool;
    private bool _inProcess;
    private bool _isFinished;

    public bool InProcess => _inProcess;

    public void SetPrice(int price) => _price = price;

    public void SetAndCollect(Vector3 startPoint, int price)
    {
        _price = price;
        StartRoutine(Fly(startPoint, price));
    }

    private IEnumerator Fly(Vector3 start, int price)
    {
        _inProcess = true;
        _isFinished = false;
        float t = 0f;
        Camera? camera = Camera.Main;
        Transform.TweenScale(1f, 0.5f);
        // A bob of no length has no curve to follow: the coin is placed over its spot once and jumps at once.
        if (_freezeDuration <= 0f) Place(camera, start);
        while (_freezeDuration > 0f && t <= _freezeDuration)
        {
            t += Time.DeltaTime;
            Place(camera, start + new Vector3(0f, _idleCurve.Evaluate(t / _freezeDuration) * _idleForce, 0f));
            yield return Wait.EndOfFrame;
        }
        Transform? counter = CoinsAmount.CoinPoint;
        Vector3 end = counter != null && !counter.IsDestroyed ? counter.Position : Transform.Position;
        Transform.TweenJump(end, _jumpForce, 1, _duration).SetEase(Ease.Linear).OnComplete(() => Arrive(price));
    }

    private void Place(Camera? camera, Vector3 world)
    {
        if (camera == null) return;
        Vector3 p = camera.WorldToScreenPoint(world);
        Transform.Position = new Vector3(p.X, p.Y, 0f);
    }

    private void Arrive(int price)
    {
        if (_isFinished) return;
        _isFinished = true;
        CoinCredit.Arrived(price);
        BackToPool();
    }

    public void SetPool(IPool pool) => _pool = pool;

    public void Rebind()
    {
        SceneObject.SetActive(true);
        Transform? panel = DynamicPanel.Transform;
        if (panel != null && !panel.IsDestroyed) Transform.SetParent(panel, keepWorld: true);
    }

    public void BackToPool()
    {
        _inProcess = false;
        SceneObject.SetActive(false);
        Transform? trash = TrashCollector.Transform;
        if (trash != null && !trash.IsDestroyed) Transform.SetParent(trash, keepWorld: true);
        _pool?.AddElement(this);
    }

    protected override void OnDestroyed()
    {
        if (!_inProcess || _isFinished) return;
        _isFinished = true;
        CoinCredit.CutShort(_price);
    }
}
