using System.Numerics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Tweens;

/// <summary>Turns an enemy's hand bone to one of three preset local rotations (Euler degrees), for animation events.</summary>
public class EnemyHandRotater : Component
{
    private const float TurnDuration = 0.25f;

    [Serialized] private Vector3 _idleRotation;
    [Serialized] private Vector3 _walkRotation;
    [Serialized] private Vector3 _fightRotation;

    public void SetState(HandRotateState handRotateState)
    {
        Vector3 euler = handRotateState switch
        {
            HandRotateState.Walk => _walkRotation,
            HandRotateState.Fight => _fightRotation,
            _ => _idleRotation,
        };
        Transform.TweenLocalRotate(euler, TurnDuration).SetUpdate(TweenUpdate.Physics);
    }
}
