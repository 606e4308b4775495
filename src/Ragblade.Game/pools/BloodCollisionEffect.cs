using System.Numerics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Timing;

namespace Effects;

/// <summary>A pooled blood splash that can hang from a body part and stops emitting after a time.</summary>
public class BloodCollisionEffect : SimpleEffect
{
    [Serialized] private float _duration;
    // Counted down after each frame rather than by a delayed call, so a splash allocates nothing.
    private float _emitLeft;
    private bool _emitting;

    public override void Rebind()
    {
        base.Rebind();
        _emitLeft = _duration;
        _emitting = true;
        if (_duration <= 0f) StopEmission();
    }

    protected override void OnAfterFrame()
    {
        if (_emitting)
        {
            _emitLeft -= Time.DeltaTime;
            if (_emitLeft <= 0f) StopEmission();
        }
        base.OnAfterFrame();
    }

    public void SetParent(Transform parent) => Transform.SetParent(parent, keepWorld: true);

    public void SetRotation(Quaternion rotation) => Transform.Rotation = rotation;

    private void StopEmission()
    {
        _emitting = false;
        _particleSystem?.StopEmitting();
    }
}
