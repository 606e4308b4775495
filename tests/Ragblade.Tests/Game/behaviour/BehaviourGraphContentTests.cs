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
    public int Rings;
    public void Ring() => Rings++;
}

/// <summary>A graph laid out in a scene file, as a designer writes it, loaded and run on the headless host.</summary>
public class BehaviourGraphContentTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("ragblade-graph-").FullName;

    static BehaviourGraphContentTests()
    {
        TypeRegistry.Register(typeof(BehaviourController).Assembly);
        TypeRegistry.Register(typeof(BehaviourGraphContentTests).Assembly);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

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

    [Fact]
    public void A_graph_from_a_scene_file_binds_its_connections_conditions_and_callbacks()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "Settings"));
        File.WriteAllText(Path.Combine(_root, "Scenes", "build.json"), "{\"scenes\": [\"Graph\"]}");
        File.WriteAllText(Path.Combine(_root, "Scenes", "Graph.json"), Scene);
        var library = new ContentLibrary(_root);
        library.ValidateAll();
        Runtime runtime = RuntimeRoot.Create(new RuntimeSetup { Scenes = library.CreateCatalog() });
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(0);
        host.RunFrames(2);

        var controller = runtime.FindFirst<BehaviourController>()!;
        GraphBell bell = runtime.FindFirst<GraphBell>()!;
        ProbeState door = runtime.FindFirst<ProbeState>()!;
        Assert.Equal("BController.BaseBehaviours.EnterBehaviour", controller.GetComponent<BController.BaseBehaviours.EnterBehaviour>()!.BehaviorName);
        Assert.False(door.IsActive);

        Ragblade.Tests.Game.core.FrameHook.Next(() => controller.SetBool("Open", true));
        host.RunFrames(3);
        Assert.True(door.IsActive);
        Assert.Equal(1, bell.Rings);
    }
}
