using System.Numerics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

namespace Effects;

/// <summary>A pooled blood splash that can hang from a body part and stops emitting after a time.</summary>
public class BloodCollisionEffect : SimpleEffect
{
    [Serialized] private float _duration;

    public override void Rebind()
    {
        base.Rebind();
        Invoke(nameof(StopEmission), _duration);
    }

    public void SetParent(Transform parent) => Transform.SetParent(parent, keepWorld: true);

    public void SetRotation(Quaternion rotation) => Transform.Rotation = rotation;

    private void StopEmission() => _particleSystem?.StopEmitting();
}
