using System.Numerics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Tweens;

/// <summary>
/// A spinning saw: its blade turns for ever in the physics step, in its own plane (about its local z, the axis
/// through the disc's face, which looks at the camera), and its damage area hurts the hero. The turning is only
/// seen: the damage area is a sphere that does not turn.
/// </summary>
public class TrapSaw : EditorBehaviour
{
    [Serialized] private TrapDamager? _trapDamager;
    [Serialized] private Transform? _rotateMesh;
    [Serialized] private float _rotateDuration = 1f;
    [Serialized] private float _damage;
    [Serialized] private float _pushForce;

    public TrapDamager? Damager => _trapDamager;

    protected override void OnFirstFrame()
    {
        _trapDamager?.Set(_damage, _pushForce);
        _rotateMesh?.TweenLocalRotate(new Vector3(0f, 0f, 360f), _rotateDuration, RotateMode.Beyond360)
            .SetRelative()
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart)
            .SetUpdate(TweenUpdate.Physics);
    }
}
