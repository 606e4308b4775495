using System.Numerics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Tweens;

/// <summary>
/// The wall that closes the way to the finish: an unbreakable wall tinted in the locked colour while enemies
/// live; when the last one dies it gives way to a breakable wall that fades from the locked colour to the
/// wall's own within half a second.
/// </summary>
public class GateWall : EditorBehaviour
{
    private const float UnlockDuration = 0.5f;

    [Serialized] private MeshRenderer? _renderer;
    [Serialized] private MeshRenderer[] _destructableRenderers = Array.Empty<MeshRenderer>();
    [Serialized] private Destructable? _destructable;
    [Serialized] private Vector4 _lockedColor = new(0.45f, 0.45f, 0.5f, 1f);

    private Vector4 _unlockedColor;
    private EnemiesManager? _enemies;
    private SimpleHandler? _onAllEnemiesKiiled;

    public bool IsUnlocked { get; private set; }
    public Destructable? Breakable => _destructable;

    protected override void OnCreate()
    {
        _onAllEnemiesKiiled = OnAllEnemiesKiiled;
        if (_renderer != null)
        {
            _unlockedColor = _renderer.OwnMaterial.Color;
            _renderer.OwnMaterial.Color = _lockedColor;
        }
        for (int i = 0; i < _destructableRenderers.Length; i++)
            if (_destructableRenderers[i] != null) _destructableRenderers[i].OwnMaterial.Color = _lockedColor;
        _destructable?.SceneObject.SetActive(false);
    }

    protected override void OnFirstFrame()
    {
        _enemies = EnemiesManager.Instance;
        if (_enemies != null && _enemies.IsDestroyed) _enemies = null;
        if (_enemies != null) _enemies.AllEnemiesKiiled += _onAllEnemiesKiiled;
    }

    protected override void OnDestroyed() => Unsubscribe();

    private void OnAllEnemiesKiiled()
    {
        IsUnlocked = true;
        _renderer?.SceneObject.SetActive(false);
        _destructable?.SceneObject.SetActive(true);
        for (int i = 0; i < _destructableRenderers.Length; i++)
            if (_destructableRenderers[i] != null) _destructableRenderers[i].OwnMaterial.TweenColor(_unlockedColor, UnlockDuration);
        Unsubscribe();
    }

    private void Unsubscribe()
    {
        if (_enemies == null) return;
        _enemies.AllEnemiesKiiled -= _onAllEnemiesKiiled;
        _enemies = null;
    }
}
