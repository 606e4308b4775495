/*
 * Flattens an AnimatorController once, in the constructor, so that later work goes by index
 * instead of by name. States and clips are read before transitions and bones, because those steps
 * use the state count and the clips, and the curve map comes last because it needs the finished
 * bone list. One state index fits States, Clips, StateTransitions and StateBoneCurves; one bone
 * index fits BonePaths, both flag arrays and each inner curve map. The lookup methods scan the
 * arrays and return -1 when nothing matches.
 */
namespace Ragblade.Engine.Animation;

/// <summary>
/// A validated controller in the index form the animator walks each frame: parameters, states and
/// transitions by index, and the bones every clip of the machine moves.
/// </summary>
internal sealed class CompiledController
{
    public readonly string[] ParameterNames;
    public readonly int[] ParameterIds;
    public readonly AnimatorParameterType[] ParameterTypes;
    public readonly AnimatorState[] States;
    public readonly AnimationClip[] Clips;
    public readonly int DefaultState;
    public readonly Transition[] Transitions;
    /// <summary>
    /// Indices into Transitions, in source order; StateTransitions holds the rest in the same form,
    /// grouped by the state they leave.
    /// </summary>
    public readonly int[] AnyStateTransitions;
    public readonly int[][] StateTransitions;

    /// <summary>Bone paths moved by at least one clip, with what is moved.</summary>
    public readonly string[] BonePaths;
    /// <summary>
    /// Set when at least one curve of the bone, in whichever clip, has a rotation; BoneHasPosition
    /// does the same for positions.
    /// </summary>
    public readonly bool[] BoneHasRotation;
    public readonly bool[] BoneHasPosition;

    /// <summary>Per state, per bone: the index of the clip's curve of that bone, or -1.</summary>
    public readonly int[][] StateBoneCurves;

    public CompiledController(AnimatorController source)
    {
        int pc = source.Parameters.Count;
        ParameterNames = new string[pc];
        ParameterIds = new int[pc];
        ParameterTypes = new AnimatorParameterType[pc];
        for (int i = 0; i < pc; i++)
        {
            ParameterNames[i] = source.Parameters[i].Name;
            ParameterIds[i] = Animator.StringToHash(ParameterNames[i]);
            ParameterTypes[i] = source.Parameters[i].Type;
        }

        int sc = source.States.Count;
        States = source.States.ToArray();
        Clips = new AnimationClip[sc];
        // Every state needs a clip here, since the bone loop below dereferences each entry. States
        // sharing a clip each get their own entry.
        for (int i = 0; i < sc; i++) Clips[i] = States[i].Clip!;
        DefaultState = source.StateIndex(source.DefaultState);

        Transitions = new Transition[source.Transitions.Count];
        var any = new List<int>();
        var byState = new List<int>[sc];
        for (int i = 0; i < sc; i++) byState[i] = new List<int>();
        for (int i = 0; i < Transitions.Length; i++)
        {
            AnimatorTransition t = source.Transitions[i];
            // -1 marks a transition from any state, whose From name is not looked up.
            int from = t.FromAnyState ? -1 : source.StateIndex(t.From);
            var conditions = new Condition[t.Conditions.Count];
            for (int c = 0; c < conditions.Length; c++)
            {
                AnimatorCondition ac = t.Conditions[c];
                conditions[c] = new Condition(source.ParameterIndex(ac.Parameter), ac.Mode, ac.Threshold);
            }
            Transitions[i] = new Transition(from, source.StateIndex(t.To), conditions, t.HasExitTime, t.ExitTime, t.Duration, t.CanTransitionToSelf);
            // Transitions 0 (any state), 1 and 2 (both from state 3) give AnyStateTransitions [0]
            // and StateTransitions[3] = [1, 2].
            if (from < 0) any.Add(i); else byState[from].Add(i);
        }
        AnyStateTransitions = any.ToArray();
        StateTransitions = new int[sc][];
        for (int i = 0; i < sc; i++) StateTransitions[i] = byState[i].ToArray();

        var paths = new List<string>();
        var rotation = new List<bool>();
        var position = new List<bool>();
        foreach (AnimationClip clip in Clips)
            foreach (BoneCurve curve in clip.Curves)
            {
                // Bones get their slot in the order they are first met; the three lists grow
                // together so that one slot fits them all.
                int slot = paths.IndexOf(curve.Path);
                if (slot < 0)
                {
                    paths.Add(curve.Path);
                    rotation.Add(false);
                    position.Add(false);
                    slot = paths.Count - 1;
                }
                rotation[slot] |= curve.HasRotation;
                position[slot] |= curve.HasPosition;
            }
        BonePaths = paths.ToArray();
        BoneHasRotation = rotation.ToArray();
        BoneHasPosition = position.ToArray();

        StateBoneCurves = new int[sc][];
        for (int s = 0; s < sc; s++)
        {
            var map = new int[BonePaths.Length];
            for (int b = 0; b < map.Length; b++)
            {
                // -1 stays for a bone this state's clip does not move. With bones [Hip, Arm] and a
                // clip whose only curve is Arm, the map is [-1, 0]. If a clip repeats a path, its
                // first curve wins.
                map[b] = -1;
                List<BoneCurve> curves = Clips[s].Curves;
                for (int c = 0; c < curves.Count; c++)
                    if (curves[c].Path == BonePaths[b]) { map[b] = c; break; }
            }
            StateBoneCurves[s] = map;
        }
    }

    public int ParameterIndex(string name)
    {
        for (int i = 0; i < ParameterNames.Length; i++)
            if (string.Equals(ParameterNames[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>
    /// Takes an id made by Animator.StringToHash; if two names share a hash, the first parameter is
    /// returned.
    /// </summary>
    public int ParameterIndex(int id)
    {
        for (int i = 0; i < ParameterIds.Length; i++)
            if (ParameterIds[i] == id) return i;
        return -1;
    }

    public int StateIndex(string name)
    {
        for (int i = 0; i < States.Length; i++)
            if (string.Equals(States[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>
    /// Parameter is an index into the parameter arrays, resolved from the name at construction.
    /// </summary>
    internal readonly record struct Condition(int Parameter, ConditionMode Mode, float Threshold);

    internal sealed record Transition(int From, int To, Condition[] Conditions, bool HasExitTime, float ExitTime, float Duration, bool CanTransitionToSelf);
}
