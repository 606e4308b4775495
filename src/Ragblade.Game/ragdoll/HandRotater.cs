using System.Numerics;
using Ragblade.Engine.Math;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>Turns the sword hand towards a fixed flying pose while the hero flies, and back to its animated pose otherwise.</summary>
public class HandRotater : Component
{
    [Serialized] private Vector3 _flyRotation;
    [Serialized] private Transform? _peirBone;
    /// <summary>Share of the remaining turn done in each physics step, not per second.</summary>
    [Serialized] private float _rotateSpeed;

    private bool _inFly;
    private bool _removed;

    public void SetFly(bool value) => _inFly = value;

    protected override void OnCreate()
    {
        _inFly = false;
        _removed = _peirBone == null;
        if (_removed)
        {
            SceneObject.Destroy(this);
            return;
        }
        Transform.Rotation = _peirBone!.Rotation;
        Transform.Position = _peirBone.Position;
    }

    protected override void OnPhysicsStep()
    {
        if (_removed || _peirBone == null) return;
        Quaternion target = _inFly ? Rotation.Euler(_flyRotation) : _peirBone.LocalRotation;
        Transform.LocalRotation = Rotation.Lerp(Transform.LocalRotation, target, _rotateSpeed);
    }
}
