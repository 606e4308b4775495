/*
 * Builds the humanoid's five clips from hand-written keys and the state machine that blends
 * between them. BuildController makes fresh clips, declares parameters and states, then adds the
 * transitions that refer to both by name. The clip methods write through Keys and HipKeys, which
 * address bones by their path from the hips, so the animator must sit on the object directly above
 * the hips. The two finished machines are kept in static fields and shared by whoever reads the
 * properties.
 */
using System.Numerics;
using Ragblade.Engine.Animation;
using static Ragblade.Content.Bodies.HumanoidSkeleton;

namespace Ragblade.Content.Bodies;

/// <summary>
/// The humanoid's clips and state machine. Angles are local Euler degrees [x, y, z]: −x swings a limb
/// forwards (the body faces +z), +x bends a knee, −x an elbow; −z lifts the left arm sideways, +z the right.
/// </summary>
public static class HumanoidAnimations
{
    /// <summary>
    /// State names, which the transitions refer to. "Fly" and "Attack" are parameter names too, but
    /// the heavy attack's state and parameter differ ("Heavy Attack", "Boss Attack"), so take each
    /// from its own constant.
    /// </summary>
    public const string Stand = "Stand", Fly = "Fly", Walk = "Walk", Attack = "Attack", HeavyAttack = "Heavy Attack";
    public const string FlyParameter = "Fly", MoveParameter = "Move", AttackParameter = "Attack", HeavyAttackParameter = "Boss Attack";

    /// <summary>Set by enemies as they face left or right; the side view needs no clip of its own for it.</summary>
    public const string ToLeftParameter = "To Left";

    /// <summary>
    /// Filled on the first read of the matching property; later reads return the same instance, so
    /// a change to it reaches its other users.
    /// </summary>
    private static AnimatorController? s_controller, s_bossController;

    /// <summary>The heavy attack's two events: the blow (where a boss freezes to charge) and the end of the attack.</summary>
    public const string MidAttackEvent = "CallMidAttack", EndAttackEvent = "CallEndAttack";
    /// <summary>
    /// Seconds into the heavy clip. 0.8 is its wind-up key, 0.2 s before the strike pose at 1.0,
    /// and 1.55 lies just inside the 1.6 s length; shift these along with the clip's keys.
    /// </summary>
    public const float MidAttackTime = 0.8f, EndAttackTime = 1.55f;

    /// <summary>The bosses' machine: the humanoid's, whose heavy attack calls the boss's attack notifier.</summary>
    public static AnimatorController BossController => s_bossController ??= BuildController("Boss", boss: true);

    /// <summary>Shared by every humanoid; the machine is fixed once an animator has used it.</summary>
    public static AnimatorController Controller => s_controller ??= BuildController("Humanoid", boss: false);

    /// <summary>
    /// Both machines get the same states and transitions; they differ only in name and in the
    /// events on the heavy clip.
    /// </summary>
    private static AnimatorController BuildController(string name, bool boss)
    {
        // A new clip on each call, so the boss's events below do not end up on the ordinary
        // humanoid's heavy attack.
        AnimationClip heavy = HeavyAttackClip();
        if (boss) heavy.AddEvent(MidAttackTime, MidAttackEvent).AddEvent(EndAttackTime, EndAttackEvent);
        var c = new AnimatorController(name)
        {
            DefaultState = Stand,
        };
        // The bools are tested both ways below, to enter a state and to leave it. The triggers are
        // tested only for entry, since the attacks end by exit time.
        c.AddParameter(FlyParameter, AnimatorParameterType.Bool)
            .AddParameter(MoveParameter, AnimatorParameterType.Bool)
            .AddParameter(ToLeftParameter, AnimatorParameterType.Bool)
            .AddParameter(AttackParameter, AnimatorParameterType.Trigger)
            .AddParameter(HeavyAttackParameter, AnimatorParameterType.Trigger);
        c.AddState(Stand, StandClip())
            .AddState(Fly, FlyClip())
            .AddState(Walk, WalkClip())
            .AddState(Attack, AttackClip())
            .AddState(HeavyAttack, heavy);
        c.DefaultState = Stand;
        // Flight can interrupt any state, even an attack halfway through. Landing leads only to
        // Stand, so a body that lands with Move set reaches Walk by way of Stand.
        c.AddTransitionFromAny(Fly, 0.12f).When(FlyParameter, ConditionMode.True);
        c.AddTransition(Fly, Stand, 0.3f).When(FlyParameter, ConditionMode.False);
        c.AddTransition(Stand, Walk, 0.2f).When(MoveParameter, ConditionMode.True);
        c.AddTransition(Walk, Stand, 0.25f).When(MoveParameter, ConditionMode.False);
        // Attacks start from Stand or Walk only: there is no path from Fly, nor from one attack
        // straight into the other.
        c.AddTransition(Stand, Attack, 0.1f).When(AttackParameter, ConditionMode.True);
        c.AddTransition(Walk, Attack, 0.1f).When(AttackParameter, ConditionMode.True);
        // No condition here: the exit time alone brings an attack back to Stand.
        c.AddTransition(Attack, Stand, 0.2f).WithExitTime(1f);
        c.AddTransition(Stand, HeavyAttack, 0.15f).When(HeavyAttackParameter, ConditionMode.True);
        c.AddTransition(Walk, HeavyAttack, 0.15f).When(HeavyAttackParameter, ConditionMode.True);
        c.AddTransition(HeavyAttack, Stand, 0.3f).WithExitTime(1f);
        return c;
    }

    /// <summary>
    /// Adds rotation keys for one bone, in degrees and seconds. The name is turned into a path,
    /// UpperArmL becoming "Hips/Spine/Chest/UpperArmL", and an unknown name throws in IndexOf.
    /// </summary>
    private static void Keys(AnimationClip clip, string bone, params (float Time, float X, float Y, float Z)[] keys)
    {
        string path = PathOf(bone);
        foreach ((float t, float x, float y, float z) in keys) clip.AddRotationKey(path, t, new Vector3(x, y, z));
    }

    /// <summary>
    /// Keys the hip height alone; x and z stay 0, so no clip carries the body along. The value
    /// replaces the rest offset and must include HipHeight. The hips are the root bone, so their
    /// name is already their path.
    /// </summary>
    private static void HipKeys(AnimationClip clip, params (float Time, float Y)[] keys)
    {
        foreach ((float t, float y) in keys) clip.AddPositionKey(Hips, t, new Vector3(0f, y, 0f));
    }

    /// <summary>Breathing: the chest rises, the spine and arms sway a little, the head drifts.</summary>
    public static AnimationClip StandClip()
    {
        // In the looping clips the keys at L repeat those at 0, so the cycle closes without a
        // jump; M is the midpoint.
        const float L = 2.4f, M = L / 2f;
        var clip = new AnimationClip("Humanoid Stand", L, true);
        HipKeys(clip, (0f, HumanoidSkeleton.HipHeight), (L, HumanoidSkeleton.HipHeight));
        // For bones that point upwards the sign reads the other way from the limbs: +x leans
        // forwards, −x back. At M the spine and chest add up to 2.5 − 3 = −0.5 degrees, against 1
        // at the start.
        Keys(clip, Spine, (0f, 1f, 0f, 0f), (M, 2.5f, 0f, 0f), (L, 1f, 0f, 0f));
        Keys(clip, Chest, (0f, 0f, 0f, 0f), (M, -3f, 0f, 0f), (L, 0f, 0f, 0f));
        Keys(clip, Head, (0f, 2f, 0f, 0f), (M, -1f, 3f, 0f), (L, 2f, 0f, 0f));
        Keys(clip, UpperArmL, (0f, -4f, 0f, -7f), (M, -1f, 0f, -10f), (L, -4f, 0f, -7f));
        Keys(clip, UpperArmR, (0f, -4f, 0f, 7f), (M, -1f, 0f, 10f), (L, -4f, 0f, 7f));
        Keys(clip, LowerArmL, (0f, -14f, 0f, 0f), (M, -18f, 0f, 0f), (L, -14f, 0f, 0f));
        Keys(clip, LowerArmR, (0f, -14f, 0f, 0f), (M, -18f, 0f, 0f), (L, -14f, 0f, 0f));
        // The legs are splayed by 2 degrees and the feet turned back by the same 2, which keeps
        // the soles flat.
        Keys(clip, UpperLegL, (0f, 0f, 0f, -2f));
        Keys(clip, UpperLegR, (0f, 0f, 0f, 2f));
        Keys(clip, FootL, (0f, 0f, 0f, 2f));
        Keys(clip, FootR, (0f, 0f, 0f, -2f));
        return clip;
    }

    /// <summary>A flung swordsman: sword arm reaching ahead, the other arm thrown back, knees tucked.</summary>
    public static AnimationClip FlyClip()
    {
        const float L = 0.8f, M = L / 2f;
        var clip = new AnimationClip("Humanoid Fly", L, true);
        HipKeys(clip, (0f, HumanoidSkeleton.HipHeight), (L, HumanoidSkeleton.HipHeight));
        Keys(clip, Spine, (0f, 12f, 0f, 0f), (L, 12f, 0f, 0f));
        Keys(clip, Chest, (0f, 10f, 0f, 0f), (M, 13f, 0f, 0f), (L, 10f, 0f, 0f));
        // Undoes the lean of the trunk: 12 + 10 − 20 leaves the head tilted just 2 degrees,
        // looking ahead.
        Keys(clip, Head, (0f, -20f, 0f, 0f), (L, -20f, 0f, 0f));
        // Relative to a chest already leaning 22 degrees, −120 comes to about −98, a little above
        // level.
        Keys(clip, UpperArmR, (0f, -120f, 0f, 10f), (M, -126f, 0f, 12f), (L, -120f, 0f, 10f));
        Keys(clip, LowerArmR, (0f, -15f, 0f, 0f), (L, -15f, 0f, 0f));
        Keys(clip, UpperArmL, (0f, 45f, 0f, -40f), (M, 52f, 0f, -45f), (L, 45f, 0f, -40f));
        Keys(clip, LowerArmL, (0f, -30f, 0f, 0f), (L, -30f, 0f, 0f));
        Keys(clip, UpperLegL, (0f, -55f, 0f, -4f), (M, -60f, 0f, -4f), (L, -55f, 0f, -4f));
        Keys(clip, LowerLegL, (0f, 80f, 0f, 0f), (L, 80f, 0f, 0f));
        Keys(clip, UpperLegR, (0f, 15f, 0f, 4f), (M, 20f, 0f, 4f), (L, 15f, 0f, 4f));
        Keys(clip, LowerLegR, (0f, 60f, 0f, 0f), (L, 60f, 0f, 0f));
        Keys(clip, FootL, (0f, 20f, 0f, 0f));
        Keys(clip, FootR, (0f, 30f, 0f, 0f));
        return clip;
    }

    /// <summary>A walking cycle: thighs swing opposite the arms, the knee bends in the passing phase, the hips bob.</summary>
    public static AnimationClip WalkClip()
    {
        const float L = 1f;
        var clip = new AnimationClip("Humanoid Walk", L, true);
        // Two bobs per cycle: lowest at 0 and 0.5, when the legs are spread, and highest at 0.25
        // and 0.75, when they pass.
        HipKeys(clip, (0f, HumanoidSkeleton.HipHeight - 0.03f), (0.25f, HumanoidSkeleton.HipHeight), (0.5f, HumanoidSkeleton.HipHeight - 0.03f), (0.75f, HumanoidSkeleton.HipHeight), (L, HumanoidSkeleton.HipHeight - 0.03f));
        Keys(clip, Spine, (0f, 4f, 0f, 0f), (L, 4f, 0f, 0f));
        Keys(clip, Chest, (0f, 0f, 5f, 0f), (0.5f, 0f, -5f, 0f), (L, 0f, 5f, 0f));
        // The left leg is forward at 0, back at 0.5 and swings through at 0.75, where its knee
        // bends to 50 degrees to clear the ground.
        Keys(clip, UpperLegL, (0f, -25f, 0f, 0f), (0.25f, -5f, 0f, 0f), (0.5f, 20f, 0f, 0f), (0.75f, -10f, 0f, 0f), (L, -25f, 0f, 0f));
        Keys(clip, LowerLegL, (0f, 5f, 0f, 0f), (0.25f, 10f, 0f, 0f), (0.5f, 15f, 0f, 0f), (0.75f, 50f, 0f, 0f), (L, 5f, 0f, 0f));
        // The right leg repeats the left's keys half a cycle later: its 0.25 key equals the left's
        // 0.75 key. Change both together or the walk limps.
        Keys(clip, UpperLegR, (0f, 20f, 0f, 0f), (0.25f, -10f, 0f, 0f), (0.5f, -25f, 0f, 0f), (0.75f, -5f, 0f, 0f), (L, 20f, 0f, 0f));
        Keys(clip, LowerLegR, (0f, 15f, 0f, 0f), (0.25f, 50f, 0f, 0f), (0.5f, 5f, 0f, 0f), (0.75f, 10f, 0f, 0f), (L, 15f, 0f, 0f));
        Keys(clip, FootL, (0f, -10f, 0f, 0f), (0.5f, 10f, 0f, 0f), (0.75f, -15f, 0f, 0f), (L, -10f, 0f, 0f));
        Keys(clip, FootR, (0f, 10f, 0f, 0f), (0.25f, -15f, 0f, 0f), (0.5f, -10f, 0f, 0f), (L, 10f, 0f, 0f));
        Keys(clip, UpperArmL, (0f, 20f, 0f, -6f), (0.5f, -20f, 0f, -6f), (L, 20f, 0f, -6f));
        Keys(clip, UpperArmR, (0f, -20f, 0f, 6f), (0.5f, 20f, 0f, 6f), (L, -20f, 0f, 6f));
        // The elbow bends more while its arm is forward: 30 degrees for the left at 0.5, 15 when
        // it is back.
        Keys(clip, LowerArmL, (0f, -15f, 0f, 0f), (0.5f, -30f, 0f, 0f), (L, -15f, 0f, 0f));
        Keys(clip, LowerArmR, (0f, -30f, 0f, 0f), (0.5f, -15f, 0f, 0f), (L, -30f, 0f, 0f));
        return clip;
    }

    /// <summary>A quick overhead cut with the right arm: lift, strike down ahead, recover.</summary>
    public static AnimationClip AttackClip()
    {
        const float L = 0.8f;
        var clip = new AnimationClip("Humanoid Attack", L, false);
        HipKeys(clip, (0f, HumanoidSkeleton.HipHeight), (L, HumanoidSkeleton.HipHeight));
        // Lift at 0.2, strike at 0.4. The first and last keys match the start of the Stand clip,
        // so blending in and out moves little.
        Keys(clip, Spine, (0f, 1f, 0f, 0f), (0.2f, -6f, 10f, 0f), (0.4f, 14f, -8f, 0f), (L, 1f, 0f, 0f));
        Keys(clip, Chest, (0f, 0f, 0f, 0f), (0.2f, -6f, 12f, 0f), (0.4f, 12f, -10f, 0f), (L, 0f, 0f, 0f));
        // The cut itself is the 115 degrees from −150 to −35 in 0.2 s; the key at 0.55 holds the
        // arm low before it recovers.
        Keys(clip, UpperArmR, (0f, -4f, 0f, 7f), (0.2f, -150f, 0f, 20f), (0.4f, -35f, 0f, 10f), (0.55f, -30f, 0f, 10f), (L, -4f, 0f, 7f));
        Keys(clip, LowerArmR, (0f, -14f, 0f, 0f), (0.2f, -70f, 0f, 0f), (0.4f, -5f, 0f, 0f), (L, -14f, 0f, 0f));
        Keys(clip, UpperArmL, (0f, -4f, 0f, -7f), (0.2f, 20f, 0f, -20f), (0.4f, 25f, 0f, -15f), (L, -4f, 0f, -7f));
        Keys(clip, UpperLegL, (0f, 0f, 0f, -2f), (0.4f, -15f, 0f, -2f), (L, 0f, 0f, -2f));
        // The knee bends by as much as the thigh swings forward, −15 + 15 = 0, so the shin stays
        // upright in the step.
        Keys(clip, LowerLegL, (0f, 0f, 0f, 0f), (0.4f, 15f, 0f, 0f), (L, 0f, 0f, 0f));
        return clip;
    }

    /// <summary>A heavy two-handed blow: a long wind-up leaning back with both arms overhead, then a deep strike.</summary>
    public static AnimationClip HeavyAttackClip()
    {
        // Wind-up until 0.8, strike at 1.0, held until 1.3, then back to the standing pose.
        const float L = 1.6f;
        var clip = new AnimationClip("Humanoid Heavy Attack", L, false);
        HipKeys(clip, (0f, HumanoidSkeleton.HipHeight), (0.8f, HumanoidSkeleton.HipHeight - 0.02f), (1.0f, HumanoidSkeleton.HipHeight - 0.08f), (1.3f, HumanoidSkeleton.HipHeight - 0.08f), (L, HumanoidSkeleton.HipHeight));
        Keys(clip, Spine, (0f, 1f, 0f, 0f), (0.8f, -12f, 0f, 0f), (1.0f, 25f, 0f, 0f), (1.3f, 25f, 0f, 0f), (L, 1f, 0f, 0f));
        Keys(clip, Chest, (0f, 0f, 0f, 0f), (0.8f, -12f, 0f, 0f), (1.0f, 15f, 0f, 0f), (1.3f, 15f, 0f, 0f), (L, 0f, 0f, 0f));
        Keys(clip, Head, (0f, 2f, 0f, 0f), (0.8f, 10f, 0f, 0f), (1.0f, -15f, 0f, 0f), (L, 2f, 0f, 0f));
        // Both arms share x; side mirrors z, because outwards is −z on the left and +z on the
        // right: 7 × −1 gives the −7 of the Stand clip.
        foreach ((string upper, string lower, float side) in new[] { (UpperArmL, LowerArmL, -1f), (UpperArmR, LowerArmR, 1f) })
        {
            Keys(clip, upper, (0f, -4f, 0f, 7f * side), (0.8f, -170f, 0f, 12f * side), (1.0f, -40f, 0f, 5f * side), (1.3f, -35f, 0f, 5f * side), (L, -4f, 0f, 7f * side));
            Keys(clip, lower, (0f, -14f, 0f, 0f), (0.8f, -40f, 0f, 0f), (1.0f, -5f, 0f, 0f), (L, -14f, 0f, 0f));
        }
        Keys(clip, UpperLegL, (0f, 0f, 0f, -2f), (0.8f, -10f, 0f, -4f), (1.0f, -35f, 0f, -4f), (1.3f, -35f, 0f, -4f), (L, 0f, 0f, -2f));
        Keys(clip, LowerLegL, (0f, 0f, 0f, 0f), (0.8f, 10f, 0f, 0f), (1.0f, 45f, 0f, 0f), (1.3f, 45f, 0f, 0f), (L, 0f, 0f, 0f));
        // Without a key at 0.8 the right leg slides back steadily through the wind-up, while the
        // left steps forward mostly in the strike.
        Keys(clip, UpperLegR, (0f, 0f, 0f, 2f), (1.0f, 15f, 0f, 2f), (1.3f, 15f, 0f, 2f), (L, 0f, 0f, 2f));
        Keys(clip, LowerLegR, (0f, 0f, 0f, 0f), (1.0f, 25f, 0f, 0f), (1.3f, 25f, 0f, 0f), (L, 0f, 0f, 0f));
        return clip;
    }
}
