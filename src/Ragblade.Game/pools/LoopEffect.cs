using System.Collections;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Serialization;

namespace Effects;

/// <summary>A looping effect that stops emitting and lets its particles fade before it returns.</summary>
public class LoopEffect : SimpleEffect
{
    [Serialized] private float _deactivateDelay;

    public override void BackToPool()
    {
        _particleSystem?.StopEmitting();
        StartRoutine(CorDrain());
    }

    private IEnumerator CorDrain()
    {
        yield return Wait.Seconds(_deactivateDelay);
        FinishReturn();
    }
}
