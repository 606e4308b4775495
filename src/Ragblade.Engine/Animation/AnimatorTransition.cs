namespace Ragblade.Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to another. It is taken when all conditions hold and, with an
/// exit time, once the state's normalized time has reached <see cref="ExitTime"/> (below 1 in a looping state:
/// that fraction of each loop). The pose then cross-fades over <see cref="Duration"/> seconds; triggers in
/// the conditions are consumed. A transition in progress is not interrupted.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The state it leaves; ignored when <see cref="FromAnyState"/>.</summary>
    public string From = "";
    public bool FromAnyState;
    public string To = "";
    public List<AnimatorCondition> Conditions = new();
    public bool HasExitTime;
    public float ExitTime = 1f;
    public float Duration;

    /// <summary>Lets a from-any-state transition restart the state it leads to.</summary>
    public bool CanTransitionToSelf;

    public AnimatorTransition() { }

    public AnimatorTransition(string from, string to, float duration = 0f)
    {
        From = from;
        To = to;
        Duration = duration;
    }

    public static AnimatorTransition FromAny(string to, float duration = 0f) =>
        new() { FromAnyState = true, To = to, Duration = duration };

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }
}
