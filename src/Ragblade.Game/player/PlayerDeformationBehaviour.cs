/*
 * Follows the flight through two PlayerMovment events: StartFly tweens the listed transforms to
 * the deform scale, and Ragdolled tweens them to a scale of one, whatever they had before. A
 * shared flag keeps a repeated event from starting the same tween again.
 */
using System.Numerics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Tweens;

/// <summary>Stretches parts of the hero's body while it flies and lets them spring back when the flight ends.</summary>
public class PlayerDeformationBehaviour : Component
{
    [Serialized] private Transform[] _deformTransforms = Array.Empty<Transform>();
    [Serialized] private PlayerMovment? _playerMovment;
    [Serialized] private Vector3 _deformScale = Vector3.One;
    [Serialized] private float _deformDuration;

    private bool _isDefarmated;

    protected override void OnCreate()
    {
        if (_playerMovment == null) return;
        _playerMovment.StartFly += OnStartFly;
        _playerMovment.Ragdolled += OnRagdolled;
    }

    protected override void OnDestroyed()
    {
        if (_playerMovment == null) return;
        _playerMovment.StartFly -= OnStartFly;
        _playerMovment.Ragdolled -= OnRagdolled;
    }

    public void OnStartFly()
    {
        // A press can halt a flight without raising Ragdolled, so the next StartFly may find the
        // parts still stretched.
        if (_isDefarmated) return;
        for (int i = 0; i < _deformTransforms.Length; i++) _deformTransforms[i].TweenScale(_deformScale, _deformDuration);
        _isDefarmated = true;
    }

    public void OnRagdolled()
    {
        // Touch raises Ragdolled even when no flight came before it.
        if (!_isDefarmated) return;
        for (int i = 0; i < _deformTransforms.Length; i++) _deformTransforms[i].TweenScale(Vector3.One, _deformDuration);
        _isDefarmated = false;
    }
}
