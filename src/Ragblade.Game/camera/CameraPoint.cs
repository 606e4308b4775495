/*
 * Moves its object a share of the way to _target on each physics step, after the first frame has
 * put it under the TrashCollector transform.
 */
using Ragblade.Engine.Math;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Timing;

/// <summary>A point that glides after its target in the physics step, outside its owner's hierarchy.</summary>
public class CameraPoint : Component
{
    [Serialized] private Transform? _target;
    [Serialized] private float _speed;

    protected override void OnFirstFrame()
    {
        Transform? trash = TrashCollector.Transform;
        if (trash != null && !trash.IsDestroyed) Transform.SetParent(trash, keepWorld: true);
    }

    protected override void OnPhysicsStep()
    {
        if (_target == null || _target.IsDestroyed) return;
        var position = Transform.Position;
        // With speed 5 and a step of 0.02 s it covers a tenth of the gap; the clamp prevents
        // overshoot.
        Transform.Position = position + (_target.Position - position) * Mathx.Clamp01(_speed * Time.PhysicsStepLength);
    }
}
