/*
 * Checks that a behaviour graph written as scene JSON works once loaded. Load writes the scene and
 * a build list into a temporary folder, validates and catalogues it through ContentLibrary, starts
 * a runtime on a headless host and runs two frames. The tests then set the "Open" parameter from
 * inside a frame and look at the outcome: the any-state connection activates the Door and its
 * event rings the GraphBell. One test does this with the scene as it stands, the other with
 * parameter lists that disagree.
 */
using BController;
using Ragblade.Content;
using Ragblade.Engine;
using Ragblade.Engine.Content;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Game.behaviour;

/// <summary>What a graph's connection rings when it fires, bound in the scene file.</summary>
internal sealed class GraphBell : Component
{
    /// <summary>
    /// Goes up by one per call of Ring, which the scene reaches by the strings "GraphBell" and
    /// "Ring"; renaming either here means changing the JSON too.
    /// </summary>
    public int Rings;
    public void Ring() => Rings++;
}

/// <summary>A graph laid out in a scene file, as a designer writes it, loaded and run on the headless host.</summary>
public class BehaviourGraphContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class per test case, so the cases do not share a folder,
    /// and Dispose removes it afterwards.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("ragblade-graph-").FullName;

    static BehaviourGraphContentTests()
    {
        // The scene names its component types as plain strings, from the game's assembly and from
        // this one. Both are registered in the static constructor, which runs before the first
        // instance loads a scene.
        TypeRegistry.Register(typeof(BehaviourController).Assembly);
        TypeRegistry.Register(typeof(BehaviourGraphContentTests).Assembly);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The Door starts inactive, so "MoveIfBehaviourEqualsActivation": false does not hold the
    /// connection back the first time. The parameter test replaces the "_keys" and "_values" text
    /// literally, so a change of spacing there must be made in its search string too, or the
    /// replacement finds nothing and no error is logged.
    /// </summary>
    private const string Scene = """
        {
          "objects": [
            { "name": "Graph", "components": [
                { "type": "BehaviourController", "fields": {
                    "Parameters": { "_parameters": { "_keys": ["Open"], "_values": [ { "Name": "Open", "ParametrType": "Bool" } ] } },
                    "Behaviours": [
                      { "object": "Graph", "component": "AnyStateBehaviour" },
                      { "object": "Graph", "component": "EnterBehaviour" },
                      { "object": "Door" }
                    ] } },
                { "type": "EnterBehaviour" },
                { "type": "AnyStateBehaviour", "fields": {
                    "Connections": { "Connections": [ {
                      "InputBehaviour": { "object": "Door" },
                      "MoveIfBehaviourEqualsActivation": false,
                      "Conditions": [ { "Parameter": { "Name": "Open" }, "TargetBool": true } ],
                      "OutEvent": { "Calls": [ { "Target": { "object": "Bell" }, "Component": "GraphBell", "Method": "Ring" } ] }
                    } ] } } }
              ] },
            { "name": "Door", "components": [ { "type": "ProbeState" } ] },
            { "name": "Bell", "components": [ { "type": "GraphBell" } ] }
          ]
        }
        """;

    /// <summary>
    /// The files must be on disk before the library validates them. Scene 0 is "Graph", the only
    /// entry of build.json, and the two frames let the graph start before a test touches it.
    /// </summary>
    private (Runtime Runtime, HeadlessHost Host) Load(string scene)
    {
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "Settings"));
        File.WriteAllText(Path.Combine(_root, "Scenes", "build.json"), "{\"scenes\": [\"Graph\"]}");
        File.WriteAllText(Path.Combine(_root, "Scenes", "Graph.json"), scene);
        var library = new ContentLibrary(_root);
        library.ValidateAll();
        Runtime runtime = RuntimeRoot.Create(new RuntimeSetup { Scenes = library.CreateCatalog() });
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(0);
        host.RunFrames(2);
        return (runtime, host);
    }

    [Theory]
    [InlineData("[\"Open\", \"Shut\"]", "[ { \"Name\": \"Open\", \"ParametrType\": \"Bool\" } ]", "2 names but 1 parameters")]
    [InlineData("[\"Open\", \"Shut\"]", "[ { \"Name\": \"Open\", \"ParametrType\": \"Bool\" }, { \"Name\": \"Closed\", \"ParametrType\": \"Bool\" } ]", "the parameter under 'Shut' is named 'Closed'")]
    public void Parameter_lists_that_do_not_match_are_reported_and_the_graph_still_runs(string keys, string values, string problem)
    {
        // Only errors are collected, and the listener is on just while the scene loads. The
        // finally block takes it off even when loading throws, as the event is static and would go
        // on holding it.
        var errors = new List<string>();
        void OnLog(string m, string s, Ragblade.Engine.Diagnostics.LogKind k) { if (k == Ragblade.Engine.Diagnostics.LogKind.Error) errors.Add(m); }
        Ragblade.Engine.Diagnostics.Log.MessageLogged += OnLog;
        (Runtime runtime, HeadlessHost host) = (null!, null!);
        try { (runtime, host) = Load(Scene.Replace("\"_keys\": [\"Open\"], \"_values\": [ { \"Name\": \"Open\", \"ParametrType\": \"Bool\" } ]", $"\"_keys\": {keys}, \"_values\": {values}")); }
        finally { Ragblade.Engine.Diagnostics.Log.MessageLogged -= OnLog; }

        // The whole list is compared, so a second error would fail the test as well as a missing
        // one.
        Assert.Equal(new[] { $"Behaviour graph 'Graph': its parameters do not add up ({problem})." }, errors);
        var controller = runtime.FindFirst<BehaviourController>()!;
        // The set is queued to run inside the coming frame. One ring after three frames shows that
        // "Open" still drives its condition in spite of the reported mismatch, and that the
        // connection fires once for one set.
        Ragblade.Tests.Game.core.FrameHook.Next(() => controller.SetBool("Open", true));
        host.RunFrames(3);
        Assert.Equal(1, runtime.FindFirst<GraphBell>()!.Rings);
    }

    [Fact]
    public void A_graph_from_a_scene_file_binds_its_connections_conditions_and_callbacks()
    {
        (Runtime runtime, HeadlessHost host) = Load(Scene);

        var controller = runtime.FindFirst<BehaviourController>()!;
        GraphBell bell = runtime.FindFirst<GraphBell>()!;
        ProbeState door = runtime.FindFirst<ProbeState>()!;
        // BehaviorName is compared with the full type name, although the scene file uses the short
        // one.
        Assert.Equal("BController.BaseBehaviours.EnterBehaviour", controller.GetComponent<BController.BaseBehaviours.EnterBehaviour>()!.BehaviorName);
        Assert.False(door.IsActive);

        // With "Open" true the condition's TargetBool is met, so the connection found through
        // "Door" activates that state and its OutEvent calls the bell.
        Ragblade.Tests.Game.core.FrameHook.Next(() => controller.SetBool("Open", true));
        host.RunFrames(3);
        Assert.True(door.IsActive);
        Assert.Equal(1, bell.Rings);
    }
}
