/*
 * Describes an animation state machine as editable lists and turns them, on first use, into the
 * compiled form an animator runs. Data arrives through the public fields or the Add methods, which
 * check nothing themselves. Reading Compiled runs Validate over the lists, throws a
 * ContentException on the first problem, and otherwise builds and keeps a CompiledController.
 * States and parameters refer to each other by name, so StateIndex and ParameterIndex serve both
 * as lookups and as the duplicate test inside Validate.
 */
using System.Globalization;
using Ragblade.Engine.Content;

namespace Ragblade.Engine.Animation;

/// <summary>
/// A state machine of clips: parameters with defaults, states, transitions and a default state. Content:
/// Settings/Name.json as { "type": "AnimatorController", "fields": { "DefaultState": "Idle",
///   "Parameters": [ { "Name": "Attack", "Type": "Trigger" } ],
///   "States": [ { "Name": "Idle", "Clip": { "asset": "IdleClip" }, "Speed": 1 } ],
///   "Transitions": [ { "From": "Idle", "To": "Hit", "Duration": 0.1,
///                      "Conditions": [ { "Parameter": "Attack", "Mode": "True" } ] } ] } }.
/// Build in code with the Add methods; the machine is fixed once an animator has used it.
/// </summary>
public sealed class AnimatorController : Asset, IValidatedAsset
{
    public string DefaultState = "";
    public List<AnimatorParameter> Parameters = new();
    public List<AnimatorState> States = new();
    public List<AnimatorTransition> Transitions = new();

    /// <summary>
    /// Null until Compiled first succeeds, and nothing here resets it, so later edits to the lists
    /// neither rebuild it nor get validated by Compiled.
    /// </summary>
    [Serialization.NotSerialized] private CompiledController? _compiled;

    public AnimatorController() { }

    public AnimatorController(string name) => AssetName = name;

    public AnimatorController AddParameter(string name, AnimatorParameterType type)
    {
        Parameters.Add(new AnimatorParameter(name, type));
        return this;
    }

    public AnimatorController AddParameter(AnimatorParameter parameter)
    {
        Parameters.Add(parameter);
        return this;
    }

    /// <summary>Adds a state; the first one added becomes the default unless one is named.</summary>
    public AnimatorController AddState(string name, AnimationClip clip, float speed = 1f)
    {
        States.Add(new AnimatorState(name, clip, speed));
        // A DefaultState set before the first call is kept, even if no state of that name is
        // added; Validate reports that later.
        if (DefaultState.Length == 0) DefaultState = name;
        return this;
    }

    /// <summary>
    /// Returns the transition rather than the controller, so that When and WithExitTime can be
    /// chained on it. Without at least one of them Validate rejects the transition.
    /// </summary>
    public AnimatorTransition AddTransition(string from, string to, float duration = 0f)
    {
        var t = new AnimatorTransition(from, to, duration);
        Transitions.Add(t);
        return t;
    }

    public AnimatorTransition AddTransitionFromAny(string to, float duration = 0f)
    {
        AnimatorTransition t = AnimatorTransition.FromAny(to, duration);
        Transitions.Add(t);
        return t;
    }

    internal CompiledController Compiled
    {
        get
        {
            if (_compiled != null) return _compiled;
            // Validation comes before compiling, so CompiledController only receives lists that
            // passed. A failure caches nothing: the next read validates again and can succeed once
            // the data is corrected.
            string? problem = Validate(out string? where);
            if (problem != null) throw new ContentException($"animator controller '{AssetName}'", null, where, problem);
            _compiled = new CompiledController(this);
            return _compiled;
        }
    }

    /// <summary>
    /// Gives the first exact, case-sensitive match, or -1. The scan reads Name on each entry it
    /// passes, so a null entry before the match would throw.
    /// </summary>
    public int StateIndex(string name)
    {
        for (int i = 0; i < States.Count; i++)
            if (States[i].Name == name) return i;
        return -1;
    }

    public int ParameterIndex(string name)
    {
        for (int i = 0; i < Parameters.Count; i++)
            if (Parameters[i].Name == name) return i;
        return -1;
    }

    /// <summary>
    /// Returns the first problem found, or null when all is well. The field path is set before each
    /// check, so an early return already points at the faulty value. Parameters and states go first
    /// because the transition checks look names up in them.
    /// </summary>
    public string? Validate(out string? field)
    {
        field = nameof(Parameters);
        if (Parameters == null) return "the parameters are missing";
        for (int i = 0; i < Parameters.Count; i++)
        {
            AnimatorParameter? p = Parameters[i];
            field = $"Parameters[{i}]";
            if (p == null) return "the parameter is empty";
            field = $"Parameters[{i}].Name";
            if (string.IsNullOrWhiteSpace(p.Name)) return "a parameter needs a name";
            // The lookup returns the first match, so another index means an earlier entry has the
            // name: with "Attack" at 0 and 2, i = 2 gets 0. It stops at i at the latest, so it
            // meets only entries already checked for null.
            if (ParameterIndex(p.Name) != i) return $"the parameter '{p.Name}' is listed twice";
            field = $"Parameters[{i}].Type";
            if (!Enum.IsDefined(p.Type)) return $"unknown parameter type {(int)p.Type}";
            field = $"Parameters[{i}].DefaultFloat";
            // Checked for each parameter, even one whose type does not use the float default.
            if (!float.IsFinite(p.DefaultFloat)) return "the default must be a finite number";
        }

        field = nameof(States);
        if (States == null || States.Count == 0) return "a state machine needs at least one state";
        for (int i = 0; i < States.Count; i++)
        {
            AnimatorState? s = States[i];
            field = $"States[{i}]";
            if (s == null) return "the state is empty";
            field = $"States[{i}].Name";
            if (string.IsNullOrWhiteSpace(s.Name)) return "a state needs a name";
            if (StateIndex(s.Name) != i) return $"the state '{s.Name}' is listed twice";
            field = $"States[{i}].Clip";
            if (s.Clip == null) return $"the state '{s.Name}' has no clip";
            string? clipProblem = s.Clip.Validate(out string? clipField);
            if (clipProblem != null) return $"clip '{s.Clip.AssetName}', field '{clipField}': {clipProblem}";
            field = $"States[{i}].Speed";
            // The finite test is needed because NaN < 0 is false and would otherwise pass. A speed
            // of 0 is allowed.
            if (!float.IsFinite(s.Speed) || s.Speed < 0f) return $"the speed must be 0 or more, got {Text(s.Speed)}";
        }

        field = nameof(DefaultState);
        if (StateIndex(DefaultState ?? "") < 0) return $"no state named '{DefaultState}' for the default state";

        field = nameof(Transitions);
        if (Transitions == null) return "the transitions are missing";
        for (int i = 0; i < Transitions.Count; i++)
        {
            AnimatorTransition? t = Transitions[i];
            string at = $"Transitions[{i}]";
            field = at;
            if (t == null) return "the transition is empty";
            field = at + ".From";
            // From is looked up only when it matters; a from-any-state transition may leave it
            // blank.
            if (!t.FromAnyState && StateIndex(t.From ?? "") < 0) return $"no state named '{t.From}'";
            field = at + ".To";
            if (StateIndex(t.To ?? "") < 0) return $"no state named '{t.To}'";
            field = at + ".Duration";
            if (!float.IsFinite(t.Duration) || t.Duration < 0f) return $"the blend duration must be 0 or more seconds, got {Text(t.Duration)}";
            field = at + ".ExitTime";
            // Applies even when HasExitTime is false, so an unused exit time must still be valid.
            // Values above 1 are accepted.
            if (!float.IsFinite(t.ExitTime) || t.ExitTime < 0f) return $"the exit time must be 0 or more, got {Text(t.ExitTime)}";
            field = at + ".Conditions";
            if (t.Conditions == null) return "the conditions are missing";
            // Without either the transition would fire every frame.
            if (t.Conditions.Count == 0 && !t.HasExitTime) return "a transition needs a condition or an exit time";
            for (int c = 0; c < t.Conditions.Count; c++)
            {
                AnimatorCondition? condition = t.Conditions[c];
                field = $"{at}.Conditions[{c}]";
                if (condition == null) return "the condition is empty";
                field = $"{at}.Conditions[{c}].Parameter";
                int p = ParameterIndex(condition.Parameter ?? "");
                if (p < 0) return $"no parameter named '{condition.Parameter}'";
                field = $"{at}.Conditions[{c}].Mode";
                AnimatorParameterType type = Parameters[p].Type;
                // A trigger can only be tested with True, and the comparing modes need a number:
                // Less on a Bool is refused, Equals on a Float is accepted. An undefined mode
                // falls to the last arm and is refused too.
                bool fits = condition.Mode switch
                {
                    ConditionMode.True => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                    ConditionMode.False => type == AnimatorParameterType.Bool,
                    ConditionMode.Greater or ConditionMode.Less => type is AnimatorParameterType.Int or AnimatorParameterType.Float,
                    ConditionMode.Equals or ConditionMode.NotEquals => type is AnimatorParameterType.Int or AnimatorParameterType.Float,
                    _ => false,
                };
                if (!fits) return $"mode {condition.Mode} does not suit the {type} parameter '{condition.Parameter}'";
                field = $"{at}.Conditions[{c}].Threshold";
                if (!float.IsFinite(condition.Threshold)) return "the threshold must be a finite number";
            }
        }
        // Clears the path left by the last check, so success gives null for both results.
        field = null;
        return null;
    }

    /// <summary>
    /// Keeps the decimal point the same under each system culture, so -0.5 never reads as -0,5 in a
    /// message.
    /// </summary>
    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);
}
