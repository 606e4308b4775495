using System.Collections;
using System.Numerics;
using GameController;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// The progress bar during play: a marker with the hero's sword travels from the start end to the gate end
/// as the hero nears the finish gate, and never back. A level without a gate, or a sword without a
/// marker picture, keeps the bar hidden.
/// </summary>
public class ProgressPanel : Component
{
    [Serialized] private UIMoveTween? _uIMoveTween;
    [Serialized] private UIImage? _progressImage;
    [Serialized] private UIRect? _moveObject;
    [Serialized] private UIRect? _startPoint;
    [Serialized] private UIRect? _endPoint;
    [Serialized] private SerializableDictionary<WeaponSkinType, Sprite> _skinSpritePeirs = new();

    private Transform? _playerTransform;
    private Transform? _finishGateTransform;
    private float _startDistance;
    private LevelController? _subscribedTo;

    /// <summary>Where the marker stands between the ends: 0 at the start, 1 at the gate.</summary>
    public float Progress { get; private set; }

    protected override void OnFirstFrame()
    {
        LevelController? controller = LevelController.Instance;
        if (controller == null || controller.IsDestroyed) return;
        controller.GameViewShown += OnGameViewShown;
        _subscribedTo = controller;
    }

    protected override void OnDestroyed() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_subscribedTo != null) _subscribedTo.GameViewShown -= OnGameViewShown;
        _subscribedTo = null;
    }

    private void OnGameViewShown()
    {
        Unsubscribe();
        PlayerCharacter? hero = GeneralObjects.Instance?.PlayerCharacter;
        FinishGate? gate = GeneralObjects.Instance?.FinishGate;
        if (hero == null || hero.IsDestroyed || gate == null || gate.IsDestroyed)
        {
            Log.Info("No hero or finish gate in this level: the progress bar stays hidden");
            return;
        }
        WeaponSkinType skin = hero.SkinSelector != null ? hero.SkinSelector.SelectedWeaponSkin : WeaponSkinType.Skin1;
        if (!_skinSpritePeirs.ContainsKey(skin) || _skinSpritePeirs[skin] == null)
        {
            Log.Warning($"No progress marker picture for {skin}: the progress bar stays hidden");
            return;
        }
        if (_progressImage != null) _progressImage.Sprite = _skinSpritePeirs[skin];
        _playerTransform = hero.Transform;
        _finishGateTransform = gate.Transform;
        _startDistance = Vector3.Distance(_playerTransform.Position, _finishGateTransform.Position);
        _uIMoveTween?.Show();
        StartRoutine(ProgressProcess());
    }

    private IEnumerator ProgressProcess()
    {
        float least = 500000f;
        while (true)
        {
            if (_playerTransform != null && !_playerTransform.IsDestroyed && _finishGateTransform != null && !_finishGateTransform.IsDestroyed)
            {
                float d = System.Math.Clamp(Vector3.Distance(_playerTransform.Position, _finishGateTransform.Position), 0f, least);
                least = d;
                // A hero that starts at the gate has arrived: no distance to divide by.
                float left = _startDistance > 1e-4f ? System.Math.Clamp(d / _startDistance, 0f, 1f) : 0f;
                Progress = 1f - left;
                if (_moveObject != null && _startPoint != null && _endPoint != null)
                {
                    Vector3 end = _endPoint.Transform.Position, start = _startPoint.Transform.Position;
                    _moveObject.Transform.Position = end + (start - end) * left;
                }
            }
            yield return Wait.EndOfFrame;
        }
    }
}
