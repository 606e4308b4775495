/*
 * Builds behaviour graphs in code and records what their states do. Build creates the controller,
 * entry and any state inside a TestWorld, then runs the caller's description, which adds states,
 * parameters and connections by name. The probe states write to the rig's one Journal as the
 * engine calls their hooks, and tests read it back after running frames. Names tie it together:
 * the same string is the scene object's name, the key in the rig and, for probes other than the
 * any state, the key in the journal.
 */
using BController;
using BController.BaseBehaviours;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Engine;

namespace Ragblade.Tests.Game.behaviour;

/// <summary>What every probe state writes down: its hooks in order, and how often its frame work ran.</summary>
internal sealed class Journal
{
    public readonly List<string> Hooks = new();
    public readonly Dictionary<string, int> FrameWork = new();
    public readonly Dictionary<string, int> Passes = new();

    public void Hook(string state, string hook) => Hooks.Add(state + ":" + hook);
    /// <summary>
    /// Adds one to the state's count, starting from 0 when it has none; the three-argument overload
    /// only reads.
    /// </summary>
    public void Count(Dictionary<string, int> counts, string state) => counts[state] = Count(counts, state, 0) + 1;
    public static int Count(Dictionary<string, int> counts, string state, int none) => counts.TryGetValue(state, out int n) ? n : none;
    public int FrameWorkOf(string state) => Count(FrameWork, state, 0);
    public int PassesOf(string state) => Count(Passes, state, 0);
    /// <summary>
    /// The colon is part of the prefix, so asking for "A" does not also return the hooks of "Any".
    /// From "Door:enter" the part after the colon, "enter", is returned, in the order written.
    /// </summary>
    public IEnumerable<string> HooksOf(string state) => Hooks.Where(h => h.StartsWith(state + ":")).Select(h => h[(state.Length + 1)..]);
}

/// <summary>
/// Lets State hand the journal to any kind of probe, though the probes derive from different
/// behaviour classes.
/// </summary>
internal interface IProbe
{
    Journal? Journal { get; set; }
    void RunEveryFrame();
}

internal sealed class ProbeState : BaseBehaviour, IProbe
{
    /// <summary>
    /// Stays null when the state is loaded from a scene file, and the hooks then record nothing;
    /// that is why they use the null-conditional call.
    /// </summary>
    public Journal? Journal { get; set; }
    /// <summary>
    /// Sets the base class's flag, so call it while the graph is being described, before the state
    /// is activated.
    /// </summary>
    public void RunEveryFrame() => _update = true;
    public void RunEveryStep() => _fixedUpdate = true;
    /// <summary>
    /// Counts the pass and then lets the base run it; without the base call the state's connections
    /// would not be checked.
    /// </summary>
    public override void UpdateState() { Journal?.Count(Journal.Passes, Name); base.UpdateState(); }
    public override void ControllerUpdate() => Journal?.Count(Journal.FrameWork, Name);
    /// <summary>
    /// Step work is counted under a key of its own, such as "Idle step", so it does not mix with
    /// the per-frame count.
    /// </summary>
    public override void ControllerFixedUpdate() => Journal?.Count(Journal.FrameWork, Name + " step");
    public override void OnActivate() => Journal?.Hook(Name, "activate");
    public override void OnEnter() => Journal?.Hook(Name, "enter");
    public override void OnExit() => Journal?.Hook(Name, "exit");
    public override void OnDeactivate() => Journal?.Hook(Name, "deactivate");
}

/// <summary>
/// Records under the fixed key "Any", the same one the rig uses, as this component sits on the
/// "Graph" object with the controller.
/// </summary>
internal sealed class ProbeAnyState : AnyStateBehaviour, IProbe
{
    public Journal? Journal { get; set; }
    public void RunEveryFrame() => _update = true;
    public override void UpdateState() { Journal?.Count(Journal.Passes, "Any"); base.UpdateState(); }
    public override void ControllerUpdate() => Journal?.Count(Journal.FrameWork, "Any");
    public override void OnEnter() => Journal?.Hook("Any", "enter");
    public override void OnExit() => Journal?.Hook("Any", "exit");
    public override void OnDeactivate() => Journal?.Hook("Any", "deactivate");
}

internal sealed class ProbeExit : ExitBehaviour, IProbe
{
    public Journal? Journal { get; set; }
    public void RunEveryFrame() => _update = true;
    public override void OnActivate() => Journal?.Hook(Name, "activate");
    /// <summary>
    /// Written before the base call, so that whatever the base does on entering, such as leaving
    /// the state again, is logged after "enter".
    /// </summary>
    public override void OnEnter() { Journal?.Hook(Name, "enter"); base.OnEnter(); }
    public override void OnExit() => Journal?.Hook(Name, "exit");
    public override void OnDeactivate() => Journal?.Hook(Name, "deactivate");
}

/// <summary>
/// A behaviour graph built in code, run on the headless host: a controller object with its entry and
/// any-state behaviours ("Enter", "Any"), and probe states on objects of their own, each named after its object.
/// </summary>
internal sealed class GraphRig
{
    public readonly Journal Journal = new();
    public TestWorld World = null!;
    public BehaviourController Controller = null!;
    public EnterBehaviour Enter = null!;
    public ProbeAnyState Any = null!;
    /// <summary>
    /// Holds the entry and any state under "Enter" and "Any" beside the described states. A second
    /// state of the same name replaces the first here, though both stay in the controller's list,
    /// and an unknown name throws.
    /// </summary>
    private readonly Dictionary<string, BaseBehaviour> _states = new();

    public BaseBehaviour this[string name] => _states[name];

    /// <summary>Builds the graph's scene (the description runs while the scene is built) and runs no frame yet.</summary>
    public static GraphRig Build(Action<GraphRig> describe)
    {
        var rig = new GraphRig();
        rig.World = new TestWorld(_ =>
        {
            SceneObject root = SceneObject.Create("Graph");
            rig.Controller = root.AddComponent<BehaviourController>();
            rig.Enter = root.AddComponent<EnterBehaviour>();
            rig.Any = root.AddComponent<ProbeAnyState>();
            rig.Any.Journal = rig.Journal;
            rig._states["Enter"] = rig.Enter;
            rig._states["Any"] = rig.Any;
            rig.Controller.Behaviours.Add(rig.Any);
            rig.Controller.Behaviours.Add(rig.Enter);
            // Comes last because State, Parameter and Connect need the controller and the "Enter"
            // and "Any" entries set above.
            describe(rig);
        });
        return rig;
    }

    public T State<T>(string name) where T : BaseBehaviour, IProbe, new()
    {
        // A state needs both registrations: the dictionary lets the rig find it by name, and the
        // controller's list makes it part of the graph.
        T state = SceneObject.Create(name).AddComponent<T>();
        state.Journal = Journal;
        _states[name] = state;
        Controller.Behaviours.Add(state);
        return state;
    }

    public ProbeState State(string name) => State<ProbeState>(name);

    public BehaviourControllerParameter Parameter(ParametrType type, string name)
    {
        // Add picks a free name from the type, then SetName gives the wanted one. If that name is
        // taken, the parameter keeps the picked name and a warning is logged.
        BehaviourControllerParameter p = Controller.Parameters.Add(type);
        p.SetName(name, Controller.Parameters);
        return p;
    }

    /// <summary>A connection from one state to another, with the default settings unless <paramref name="configure"/> changes them.</summary>
    public BehaviourConnection Connect(string from, string to, Action<BehaviourConnection>? configure = null)
    {
        BaseBehaviour source = _states[from];
        source.Connections ??= new BehaviourControllerConnections(source);
        // The connection takes the source's current count as its number: the first from a state
        // gets 0, the next 1. Both ends must have been described already, since they are looked up
        // by name.
        var c = new BehaviourConnection(_states[to], source, source.Connections.Count, new EditorEvent());
        // Runs before the connection joins the source's list; the connection is returned as well,
        // so conditions and listeners can be added afterwards.
        configure?.Invoke(c);
        source.Connections.Connections.Add(c);
        return c;
    }

    public bool IsActive(string name) => _states[name].IsActive;

    public void Frames(int n) => World.Frames(n);

    /// <summary>Runs <paramref name="action"/> inside the next frame's regular updates, as a game component would.</summary>
    public void InFrame(Action action)
    {
        // Queues the action first and then runs the one frame that carries it out, so when InFrame
        // returns the pass at the end of that frame is done and its results can be checked.
        Ragblade.Tests.Game.core.FrameHook.Next(action);
        World.Frames(1);
    }
}
