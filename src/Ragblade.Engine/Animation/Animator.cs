/*
 * Runs a state machine compiled from a controller and writes the resulting pose to bone
 * transforms. EnsureMachine allocates the parameter values, Bind finds bones, rest pose and event
 * receivers, and Enter starts a state; they must run in that order, as OnEnable does. Each Tick
 * then advances the current state and any state being faded in, fires their events, looks for a
 * transition if no fade runs, and writes the pose. Receivers may call back into this object in the
 * middle of a Tick, so _version tells the update when its state was replaced.
 */
using System.Numerics;
using System.Reflection;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Math;
using Ragblade.Engine.Scene;

namespace Ragblade.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the transform hierarchy under its object. Bones are found by
/// path once when the animator is enabled; enabling starts the default state at time 0. Parameters keep their
/// values while the animator is disabled or its object inactive, so setting them then is harmless.
/// The <see cref="AnimationSystem"/> moves it after the components' frame work and routines (or in the
/// physics step, see <see cref="UpdateMode"/>) by scaled time times <see cref="Speed"/>; animation events
/// call public methods of the components on this object, once each time the clip passes their time.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Bounds the work when a large step crosses a very short looping clip many times; FireEvents
    /// then skips the oldest loops.
    /// </summary>
    private const int MaximumLoopsPerUpdate = 64;

    public AnimatorController? Controller;
    public AnimatorUpdateMode UpdateMode = AnimatorUpdateMode.Frame;

    private float _speed = 1f;

    // Parameter values by index; bools and triggers are 0 or 1 in the int array.
    private CompiledController? _machine;
    /// <summary>
    /// Both arrays have a slot for every parameter, so one index fits either; the parameter's type
    /// decides which of the two is read.
    /// </summary>
    private int[] _ints = Array.Empty<int>();
    private float[] _floats = Array.Empty<float>();

    /// <summary>
    /// The machine that the bones and receivers belong to. Null marks them as stale and makes Play
    /// or Tick bind again.
    /// </summary>
    private CompiledController? _bindOf;
    private int _boundObjectId = -1;
    private int _boundComponentCount = -1;
    private Transform?[] _bones = Array.Empty<Transform?>();
    /// <summary>
    /// Local pose of the bones at the first binding to a machine, used wherever a state has no
    /// curve for a bone.
    /// </summary>
    private Quaternion[] _bindRotations = Array.Empty<Quaternion>();
    private Vector3[] _bindPositions = Array.Empty<Vector3>();
    /// <summary>
    /// Indexed by state, then by event of that state's clip, then by receiver.
    /// </summary>
    private EventReceiver[][][] _receivers = Array.Empty<EventReceiver[][]>();

    private int _current = -1;
    /// <summary>
    /// State times are not wrapped: they run on past the clip length, so loops can be counted and
    /// steps across a loop's end noticed.
    /// </summary>
    private double _time, _previousTime;
    /// <summary>
    /// Set when a state begins and cleared by its first advance; it lets events at time 0 fire,
    /// which the half-open interval in FireEvents would otherwise leave out.
    /// </summary>
    private bool _fresh;
    private int _next = -1;
    private double _nextTime;
    private bool _nextFresh;
    private float _blendElapsed, _blendDuration;
    /// <summary>
    /// Raised by each Enter. FireEvents compares it with the value taken at the start of the Tick
    /// to learn that a receiver started another state.
    /// </summary>
    private int _version;

    /// <summary>Playback rate over the states' own speeds; 0 freezes the pose, the events and the transitions.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Animator speed must be a finite value of 0 or more.");
            _speed = value;
        }
    }

    public bool IsInTransition => _next >= 0;

    /// <summary>0 at the start of a cross-fade, 1 at its end; 0 when none runs.</summary>
    public float TransitionProgress => _next >= 0 && _blendDuration > 0f ? Mathx.Clamp01(_blendElapsed / _blendDuration) : 0f;

    public string CurrentStateName => _machine != null && _current >= 0 ? _machine.States[_current].Name : "";

    public AnimatorStateInfo GetCurrentStateInfo() => Info(_current, _time);

    public AnimatorStateInfo GetNextStateInfo() => Info(_next, _nextTime);

    /// <summary>A stable id for a parameter name, for the id overloads.</summary>
    public static int StringToHash(string name)
    {
        // Xor and multiply over the characters, wrapping on overflow. The result is the same in
        // each run, unlike string.GetHashCode, which is randomised per process.
        unchecked
        {
            uint hash = 2166136261;
            foreach (char c in name) hash = (hash ^ c) * 16777619;
            return (int)hash;
        }
    }

    // ---- parameters ----

    public void SetBool(string name, bool value) => SetInt(Find(name, AnimatorParameterType.Bool), value ? 1 : 0);
    public void SetBool(int id, bool value) => SetInt(Find(id, AnimatorParameterType.Bool), value ? 1 : 0);
    public bool GetBool(string name) => GetInt(Find(name, AnimatorParameterType.Bool)) != 0;
    public bool GetBool(int id) => GetInt(Find(id, AnimatorParameterType.Bool)) != 0;

    public void SetInteger(string name, int value) => SetInt(Find(name, AnimatorParameterType.Int), value);
    public void SetInteger(int id, int value) => SetInt(Find(id, AnimatorParameterType.Int), value);
    public int GetInteger(string name) => GetInt(Find(name, AnimatorParameterType.Int));
    public int GetInteger(int id) => GetInt(Find(id, AnimatorParameterType.Int));

    public void SetFloat(string name, float value)
    {
        int i = Find(name, AnimatorParameterType.Float);
        // NaN and infinities are stored as 0, so transition thresholds are compared with a finite
        // value.
        if (i >= 0) _floats[i] = float.IsFinite(value) ? value : 0f;
    }

    public void SetFloat(int id, float value)
    {
        int i = Find(id, AnimatorParameterType.Float);
        if (i >= 0) _floats[i] = float.IsFinite(value) ? value : 0f;
    }

    public float GetFloat(string name)
    {
        int i = Find(name, AnimatorParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    public float GetFloat(int id)
    {
        int i = Find(id, AnimatorParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => SetInt(Find(name, AnimatorParameterType.Trigger), 1);
    public void SetTrigger(int id) => SetInt(Find(id, AnimatorParameterType.Trigger), 1);
    public void ResetTrigger(string name) => SetInt(Find(name, AnimatorParameterType.Trigger), 0);
    public void ResetTrigger(int id) => SetInt(Find(id, AnimatorParameterType.Trigger), 0);
    public bool IsTriggerSet(string name) => GetInt(Find(name, AnimatorParameterType.Trigger)) != 0;

    /// <summary>
    /// Asks the machine directly instead of going through Find, so a missing name gives false
    /// without a warning.
    /// </summary>
    public bool HasParameter(string name) => EnsureMachine() && _machine!.ParameterIndex(name) >= 0;

    // ---- playback ----

    /// <summary>Jumps to a state at time 0, ending any cross-fade; the pose follows at the next update. Ignored while inactive.</summary>
    public void Play(string stateName)
    {
        // OnEnable enters the default state, so a state chosen while inactive would be lost
        // anyway.
        if (!IsActiveAndEnabled || !EnsureMachine()) return;
        int state = _machine!.StateIndex(stateName);
        if (state < 0)
        {
            Log.Warning($"Animator on '{Name}' has no state '{stateName}'.");
            return;
        }
        // EnsureMachine clears _bindOf when the controller changed. Binding has to come before
        // Enter, because bones and receivers are indexed by the machine's own tables.
        if (_bindOf != _machine) Bind();
        Enter(state);
    }

    /// <summary>Back to the default state at time 0; parameters keep their values.</summary>
    public void Restart()
    {
        if (!EnsureMachine()) return;
        Enter(_machine!.DefaultState);
    }

    public bool HasState(string stateName) => EnsureMachine() && _machine!.StateIndex(stateName) >= 0;

    protected internal override void OnEnable()
    {
        // Registered even without a controller, so that Tick can pick up one that is assigned
        // later.
        AnimationSystem.Of(Runtime.Require()).Add(this);
        if (!EnsureMachine()) return;
        Bind();
        Enter(_machine!.DefaultState);
    }

    protected internal override void OnDisable()
    {
        Runtime.Current?.Animation.Remove(this);
        // No state is current while disabled, which also stops a FireEvents that is running when a
        // receiver disables the animator. The parameter arrays are left alone and keep their
        // values.
        _current = -1;
        _next = -1;
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (before <see cref="Speed"/>), fires events, takes transitions and writes the pose.</summary>
    internal void Tick(float deltaTime, AnimationSystem system)
    {
        if (Controller == null) return;
        CompiledController m = Controller.Compiled;
        if (m != _machine || _bindOf != m || _current < 0)
        {
            // A controller set or swapped after enabling starts from its default state.
            EnsureMachine();
            Bind();
            Enter(m.DefaultState);
        }
        if (_boundComponentCount != SceneObject.AllComponents.Count) BindReceivers();
        // A negative, zero or non-finite step counts as 0, so state time does not run backwards or
        // turn into NaN.
        float dt = deltaTime > 0f && float.IsFinite(deltaTime) ? deltaTime * _speed : 0f;
        int version = _version;

        _previousTime = _time;
        _time += dt * m.States[_current].Speed;
        // Read and cleared before the events fire: a receiver that calls Play sets _fresh again
        // for the new state, and clearing it afterwards would swallow that state's events at time
        // 0.
        bool fresh = _fresh;
        _fresh = false;
        // When a receiver changed the playback, the rest of this update is dropped, pose included;
        // the new state is advanced and written by the next Tick.
        if (!FireEvents(_current, _previousTime, _time, fresh, version)) return;

        if (_next >= 0)
        {
            double previous = _nextTime;
            // The incoming state plays during the fade at its own speed and fires its own events,
            // while the fade itself runs on dt without any state speed.
            _nextTime += dt * m.States[_next].Speed;
            bool nextFresh = _nextFresh;
            _nextFresh = false;
            if (!FireEvents(_next, previous, _nextTime, nextFresh, version)) return;
            _blendElapsed += dt;
            if (_blendElapsed >= _blendDuration)
            {
                _current = _next;
                // The incoming state keeps the time it reached in the fade. Its start events have
                // already fired, so _fresh stays false.
                _time = _previousTime = _nextTime;
                _next = -1;
            }
        }

        // Transitions wait while a fade runs, so a trigger set meanwhile stays set. A fade that
        // ended just above can be followed by a new transition in the same update.
        if (_next < 0) TakeTransition(m);
        WritePose(m, system);
    }

    // ---- internals ----

    private bool EnsureMachine()
    {
        if (Controller == null)
        {
            _machine = null;
            return false;
        }
        CompiledController compiled = Controller.Compiled;
        // The same machine keeps its values. Another one gets new arrays filled with defaults,
        // because parameter indexes of the old machine mean nothing in it.
        if (_machine == compiled && _ints.Length == compiled.ParameterNames.Length) return true;
        _machine = compiled;
        int count = compiled.ParameterNames.Length;
        _ints = new int[count];
        _floats = new float[count];
        for (int i = 0; i < count; i++)
        {
            AnimatorParameter p = Controller.Parameters[i];
            _ints[i] = p.Type == AnimatorParameterType.Int ? p.DefaultInt : p.DefaultBool ? 1 : 0;
            _floats[i] = p.DefaultFloat;
        }
        // State indexes and bindings belong to the machine just replaced, so they are dropped; the
        // caller has to Bind and Enter before playback goes on.
        _current = -1;
        _next = -1;
        _bindOf = null;
        return true;
    }

    private int Find(string name, AnimatorParameterType type)
    {
        if (!EnsureMachine()) return -1;
        return Checked(_machine!.ParameterIndex(name), type, name);
    }

    private int Find(int id, AnimatorParameterType type)
    {
        if (!EnsureMachine()) return -1;
        return Checked(_machine!.ParameterIndex(id), type, null);
    }

    /// <summary>
    /// Turns an unknown parameter or one of another type into a warning and -1. The setters ignore
    /// -1 and the getters answer 0 for it, so a wrong name does not throw.
    /// </summary>
    private int Checked(int index, AnimatorParameterType type, string? name)
    {
        if (index < 0)
        {
            Log.Warning($"Animator on '{Name}' has no parameter '{name ?? "(by id)"}'.");
            return -1;
        }
        if (_machine!.ParameterTypes[index] != type)
        {
            Log.Warning($"Animator parameter '{_machine.ParameterNames[index]}' on '{Name}' is a {_machine.ParameterTypes[index]}, not a {type}.");
            return -1;
        }
        return index;
    }

    private void SetInt(int index, int value)
    {
        if (index >= 0) _ints[index] = value;
    }

    private int GetInt(int index) => index >= 0 ? _ints[index] : 0;

    private void Enter(int state)
    {
        _current = state;
        _time = _previousTime = 0;
        _fresh = true;
        _next = -1;
        _blendElapsed = _blendDuration = 0f;
        _version++;
    }

    private AnimatorStateInfo Info(int state, double time)
    {
        // Covers the animator without a machine and the missing next state outside a fade.
        if (_machine == null || state < 0) return new AnimatorStateInfo("", 0f, 0f, false);
        AnimationClip clip = _machine.Clips[state];
        // The normalised time is not wrapped: 2.5 seconds into a clip of length 1 gives 2.5, two
        // full loops and a half.
        return new AnimatorStateInfo(_machine.States[state].Name, (float)(time / clip.Length), clip.Length, clip.Loop);
    }

    private void Bind()
    {
        CompiledController m = _machine!;
        int count = m.BonePaths.Length;
        // Must be worked out before _bindOf is overwritten. On enabling again, the bones still
        // hold the last animated pose, and capturing that would make it the rest pose.
        bool keepBindPose = _bindOf == m && _bindRotations.Length == count;
        if (_bindOf != m || _boundObjectId != SceneObject.InstanceId || _bones.Length != count)
        {
            _bones = new Transform?[count];
            for (int b = 0; b < count; b++)
            {
                _bones[b] = Transform.Find(m.BonePaths[b]);
                if (_bones[b] == null) Log.Warning($"Animator on '{Name}' finds no bone '{m.BonePaths[b]}'.");
            }
        }
        // The rest pose of the first binding stays: bones a state does not move return to it.
        if (!keepBindPose)
        {
            _bindRotations = new Quaternion[count];
            _bindPositions = new Vector3[count];
            for (int b = 0; b < count; b++)
            {
                Transform? bone = _bones[b];
                // A bone that was not found gets a neutral entry to keep the indexes aligned;
                // WritePose skips such bones.
                _bindRotations[b] = bone?.LocalRotation ?? Quaternion.Identity;
                _bindPositions[b] = bone?.LocalPosition ?? Vector3.Zero;
            }
        }
        _bindOf = m;
        _boundObjectId = SceneObject.InstanceId;
        BindReceivers();
    }

    private void BindReceivers()
    {
        CompiledController m = _machine!;
        IReadOnlyList<Component> components = SceneObject.AllComponents;
        // Tick compares this count with the object's current one and rebuilds the receivers when
        // they differ.
        _boundComponentCount = components.Count;
        _receivers = new EventReceiver[m.Clips.Length][][];
        for (int s = 0; s < m.Clips.Length; s++)
        {
            List<AnimationEvent> events = m.Clips[s].Events;
            _receivers[s] = new EventReceiver[events.Count][];
            for (int e = 0; e < events.Count; e++)
            {
                var found = new List<EventReceiver>();
                foreach (Component c in components)
                    if (!c.IsDestroyed && TryBind(c, events[e].Method, out EventReceiver r)) found.Add(r);
                if (found.Count == 0) Log.Warning($"Animation event '{events[e].Method}' of clip '{m.Clips[s].AssetName}' has no receiver on '{Name}'.");
                _receivers[s][e] = found.ToArray();
            }
        }
    }

    /// <summary>
    /// Tries the signatures in a fixed order: no argument, float, int, string. The first public
    /// instance method returning void wins, so a component with several overloads is called once
    /// per event. The typed delegates keep reflection out of the firing itself.
    /// </summary>
    private static bool TryBind(Component c, string method, out EventReceiver receiver)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        Type type = c.GetType();
        receiver = default;
        if (type.GetMethod(method, flags, Type.EmptyTypes) is { } none && none.ReturnType == typeof(void))
            receiver = new EventReceiver(none.CreateDelegate<Action>(c), null, null, null);
        else if (type.GetMethod(method, flags, new[] { typeof(float) }) is { } withFloat && withFloat.ReturnType == typeof(void))
            receiver = new EventReceiver(null, withFloat.CreateDelegate<Action<float>>(c), null, null);
        else if (type.GetMethod(method, flags, new[] { typeof(int) }) is { } withInt && withInt.ReturnType == typeof(void))
            receiver = new EventReceiver(null, null, withInt.CreateDelegate<Action<int>>(c), null);
        else if (type.GetMethod(method, flags, new[] { typeof(string) }) is { } withString && withString.ReturnType == typeof(void))
            receiver = new EventReceiver(null, null, null, withString.CreateDelegate<Action<string>>(c));
        else return false;
        return true;
    }

    /// <summary>
    /// Calls the events whose times lie in (from, to] of the state's unwrapped time, and at from itself when the
    /// state has just begun. False when a receiver changed the playback (a new state, a disable), which ends the update.
    /// </summary>
    private bool FireEvents(int state, double from, double to, bool includeStart, int version)
    {
        AnimationClip clip = _machine!.Clips[state];
        List<AnimationEvent> events = clip.Events;
        // An unchanged time still goes on when the state has just begun, so events at time 0 fire
        // even with a step of 0.
        if (events.Count == 0 || (to <= from && !includeStart)) return true;
        double length = clip.Length;
        long firstLoop = 0, lastLoop = 0;
        if (clip.Loop)
        {
            // With length 1, a step from 0.9 to 2.1 covers loops 0 to 2. An event at 0.5 is passed
            // over at 0.5, fires at 1.5, and ends loop 2 at 2.5. A clip that does not loop stays
            // in loop 0, so its events fire once.
            firstLoop = (long)System.Math.Floor(from / length);
            lastLoop = (long)System.Math.Floor(to / length);
            if (lastLoop - firstLoop > MaximumLoopsPerUpdate) firstLoop = lastLoop - MaximumLoopsPerUpdate;
        }
        EventReceiver[][] receivers = _receivers[state];
        for (long loop = firstLoop; loop <= lastLoop; loop++)
        {
            double start = loop * length;
            for (int e = 0; e < events.Count; e++)
            {
                double at = start + events[e].Time;
                // Relies on events being in ascending time: once one lies beyond the step, so do
                // the later ones of this loop.
                if (at > to) break;
                if (at < from || (at == from && !includeStart)) continue;
                EventReceiver[] targets = receivers[e];
                for (int r = 0; r < targets.Length; r++)
                {
                    // An exception is logged and the remaining receivers still get their call.
                    try { targets[r].Invoke(events[e]); }
                    catch (Exception ex) { Log.Exception(ex, this); }
                    // Checked after each call, since a single receiver may play another state or
                    // disable this object, leaving the remaining events without a state to belong
                    // to.
                    if (_version != version || !IsActiveAndEnabled || _current < 0) return false;
                }
            }
        }
        return true;
    }

    private void TakeTransition(CompiledController m)
    {
        // Any-state transitions are tried before the state's own, each group in its stored order,
        // and the first that holds is taken.
        int[] any = m.AnyStateTransitions;
        for (int i = 0; i < any.Length; i++)
        {
            CompiledController.Transition t = m.Transitions[any[i]];
            // Without this, a condition that stays true would restart the current state again and
            // again.
            if (!t.CanTransitionToSelf && t.To == _current) continue;
            if (Holds(m, t)) { Begin(m, t); return; }
        }
        int[] own = m.StateTransitions[_current];
        for (int i = 0; i < own.Length; i++)
        {
            CompiledController.Transition t = m.Transitions[own[i]];
            if (Holds(m, t)) { Begin(m, t); return; }
        }
    }

    private bool Holds(CompiledController m, CompiledController.Transition t)
    {
        // The exit time is an extra gate besides the conditions, which must all hold. A transition
        // without conditions goes as soon as the gate opens.
        if (t.HasExitTime && !ExitTimeReached(m.Clips[_current], t.ExitTime)) return false;
        CompiledController.Condition[] conditions = t.Conditions;
        for (int c = 0; c < conditions.Length; c++)
        {
            CompiledController.Condition condition = conditions[c];
            int p = condition.Parameter;
            bool isFloat = m.ParameterTypes[p] == AnimatorParameterType.Float;
            float value = isFloat ? _floats[p] : _ints[p];
            bool ok = condition.Mode switch
            {
                ConditionMode.True => _ints[p] != 0,
                ConditionMode.False => _ints[p] == 0,
                ConditionMode.Greater => value > condition.Threshold,
                ConditionMode.Less => value < condition.Threshold,
                ConditionMode.Equals => value == condition.Threshold,
                ConditionMode.NotEquals => value != condition.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private bool ExitTimeReached(AnimationClip clip, float exitTime)
    {
        double now = _time / clip.Length;
        // Here the time is compared unwrapped and stays reached: an exit time of 2 on a looping
        // clip waits for two full loops.
        if (!clip.Loop || exitTime >= 1f) return now >= exitTime;
        // Below 1 in a looping state: that point of every loop, also when an update steps across it.
        double before = _previousTime / clip.Length;
        // The second test catches a step across the point. With exit time 0.9, going from 0.8 to
        // 1.1 leaves a fraction of 0.1, but the floors of -0.1 and 0.2 are -1 and 0, so it counts
        // as reached.
        return now - System.Math.Floor(now) >= exitTime || System.Math.Floor(before - exitTime) < System.Math.Floor(now - exitTime);
    }

    private void Begin(CompiledController m, CompiledController.Transition t)
    {
        CompiledController.Condition[] conditions = t.Conditions;
        for (int c = 0; c < conditions.Length; c++)
            if (m.ParameterTypes[conditions[c].Parameter] == AnimatorParameterType.Trigger) _ints[conditions[c].Parameter] = 0;
        if (t.Duration <= 0f)
        {
            Enter(t.To);
            return;
        }
        // The current state goes on playing under the fade and hands over in Tick once the
        // duration has passed.
        _next = t.To;
        _nextTime = 0;
        _nextFresh = true;
        _blendElapsed = 0f;
        _blendDuration = t.Duration;
    }

    private void WritePose(CompiledController m, AnimationSystem system)
    {
        AnimationClip clipA = m.Clips[_current];
        // Maps a bone index to a curve index in the state's clip, negative where the clip has no
        // curve for that bone.
        int[] curvesA = m.StateBoneCurves[_current];
        float timeA = clipA.ClipTime(_time);
        bool blending = _next >= 0;
        AnimationClip clipB = blending ? m.Clips[_next] : clipA;
        int[] curvesB = blending ? m.StateBoneCurves[_next] : curvesA;
        float timeB = blending ? clipB.ClipTime(_nextTime) : 0f;
        float weight = TransitionProgress;
        // Samples shared with the pass's other animators at the same clip and time; a cross-fade into the
        // same clip at another time samples its second side itself.
        ClipSamples samplesA = system.SamplesOf(clipA, timeA);
        // The system keeps one ClipSamples per clip, so asking for the same clip at a second time
        // would move the samples that side A is about to read. Null sends side B to the curve
        // itself.
        ClipSamples? samplesB = blending && (clipB != clipA || timeB.Equals(timeA)) ? system.SamplesOf(clipB, timeB) : null;

        for (int b = 0; b < _bones.Length; b++)
        {
            Transform? bone = _bones[b];
            if (bone == null || bone.IsDestroyed) continue;
            int a = curvesA[b];
            // Rotation and position are written only for bones the machine flags for them, so the
            // other channels stay as they are.
            if (m.BoneHasRotation[b])
            {
                // A state that does not rotate this bone uses the rest rotation, so nothing of the
                // previous state's pose lingers.
                Quaternion rotation = a >= 0 && clipA.Curves[a].HasRotation ? samplesA.Rotation(a) : _bindRotations[b];
                if (blending)
                {
                    int c = curvesB[b];
                    Quaternion other = c >= 0 && clipB.Curves[c].HasRotation ? samplesB?.Rotation(c) ?? clipB.Curves[c].SampleRotation(timeB) : _bindRotations[b];
                    rotation = Rotation.Slerp(rotation, other, weight);
                }
                bone.LocalRotation = rotation;
            }
            if (m.BoneHasPosition[b])
            {
                Vector3 position = a >= 0 && clipA.Curves[a].HasPosition ? samplesA.Position(a) : _bindPositions[b];
                // Both sides always have a value, curve or rest, so a bone moved by only one of
                // the states glides to or from its rest position.
                if (blending)
                {
                    int c = curvesB[b];
                    Vector3 other = c >= 0 && clipB.Curves[c].HasPosition ? samplesB?.Position(c) ?? clipB.Curves[c].SamplePosition(timeB) : _bindPositions[b];
                    position = Vector3.Lerp(position, other, weight);
                }
                bone.LocalPosition = position;
            }
        }
    }
}
