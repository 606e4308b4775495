/*
 * Gives the physics tests a small runtime without a window, helpers that create scene objects, and
 * a recorder of contacts. A test passes a build callback to the constructor, which runs it while
 * loading the scene, so objects captured there are ready when the constructor returns. Frames then
 * advances the runtime through the headless host, and ContactLog, once added to an object,
 * collects the contacts reported to it.
 */
using System.Numerics;
using Ragblade.Content;
using Ragblade.Engine;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Engine.Physics;

/// <summary>A headless runtime with the physics system and one scene, stepping 0.02 s per 1/50 s frame.</summary>
internal sealed class PhysicsWorld
{
    public PhysicsWorld(Action<Scene>? build = null, float frameTime = 0.02f, float step = 0.02f)
    {
        Runtime = RuntimeRoot.Create(new RuntimeSetup { Scenes = RuntimeSetup.Scene("Physics", s => build?.Invoke(s)) });
        System = Runtime.Physics;
        Host = new HeadlessHost(Runtime, frameTime);
        // The step length is set before the scene loads, so build and every later frame run with
        // the requested value.
        Runtime.Clock.PhysicsStepLength = step;
        Runtime.Scenes.LoadNow(0);
    }

    public Runtime Runtime { get; }
    public PhysicsSystem System { get; }
    public HeadlessHost Host { get; }

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>
    /// Mass has an effect only when body is true; without a body the collider is static. AddTo
    /// gives null for an object that already has a body, which a new object can't have.
    /// </summary>
    public static SceneObject Box(string name, Vector3 position, Vector3 size, bool body = false, int layer = 0, float mass = 1f)
    {
        var obj = SceneObject.Create(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        if (body) RigidBody.AddTo(obj)!.Mass = mass;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    /// <summary>
    /// Unlike Box, a ball has a body unless told otherwise.
    /// </summary>
    public static SceneObject Ball(string name, Vector3 position, float radius, bool body = true, int layer = 0)
    {
        var obj = SceneObject.Create(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        if (body) RigidBody.AddTo(obj);
        obj.AddComponent<SphereCollider>().Radius = radius;
        return obj;
    }

    /// <summary>
    /// The centre lies half the height below zero, so the top surface is at y = 0.
    /// </summary>
    public static SceneObject Ground() => Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));

    public static void AssertFinite(Vector3 v)
    {
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"non-finite {v}");
    }
}

/// <summary>Records the contact life points of its object.</summary>
internal sealed class ContactLog : Component
{
    /// <summary>
    /// Calls are kept in the order they arrive, so tests can read begin and end by index.
    /// </summary>
    public readonly List<(bool Begin, Contact Contact)> Calls = new();

    public int Begins(Collider other) => Calls.Count(c => c.Begin && c.Contact.OtherCollider == other);
    public int Ends(Collider other) => Calls.Count(c => !c.Begin && c.Contact.OtherCollider == other);

    protected internal override void OnContactBegin(in Contact contact) => Calls.Add((true, contact));
    protected internal override void OnContactEnd(in Contact contact) => Calls.Add((false, contact));
}
