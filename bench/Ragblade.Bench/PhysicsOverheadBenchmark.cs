using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Ragblade.Content;
using Ragblade.Engine;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Ragblade.Engine.Physics.RigidBody;

namespace Ragblade.Bench;

/// <summary>
/// Our physics layer's step against raw Jitter2 stepping the same bodies, shapes and joints: groups of
/// 11 jointed bodies falling freely (all awake), 10 and 50 groups, timed side by side in one run.
/// </summary>
public static class PhysicsOverheadBenchmark
{
    private const float Step = 1f / 60f;

    private enum Kind { Box, Sphere, Capsule }

    private readonly record struct Part(string Name, Kind Kind, Vector3 Size, Vector3 Centre, int Parent, float Mass);

    // A person-sized body: hips, chest, head, two-piece arms and legs, with small gaps between parts.
    private static readonly Part[] s_parts =
    {
        new("Hips", Kind.Box, new(0.34f, 0.2f, 0.2f), new(0f, 0.98f, 0f), -1, 12f),
        new("Chest", Kind.Box, new(0.38f, 0.4f, 0.2f), new(0f, 1.32f, 0f), 0, 22f),
        new("Head", Kind.Sphere, new(0.12f, 0f, 0f), new(0f, 1.66f, 0f), 1, 5f),
        new("Upper Arm L", Kind.Capsule, new(0.05f, 0.28f, 0f), new(-0.27f, 1.38f, 0f), 1, 2.5f),
        new("Lower Arm L", Kind.Capsule, new(0.05f, 0.28f, 0f), new(-0.27f, 1.07f, 0f), 3, 2f),
        new("Upper Arm R", Kind.Capsule, new(0.05f, 0.28f, 0f), new(0.27f, 1.38f, 0f), 1, 2.5f),
        new("Lower Arm R", Kind.Capsule, new(0.05f, 0.28f, 0f), new(0.27f, 1.07f, 0f), 5, 2f),
        new("Thigh L", Kind.Capsule, new(0.07f, 0.38f, 0f), new(-0.1f, 0.66f, 0f), 0, 8f),
        new("Shin L", Kind.Capsule, new(0.06f, 0.38f, 0f), new(-0.1f, 0.26f, 0f), 7, 4f),
        new("Thigh R", Kind.Capsule, new(0.07f, 0.38f, 0f), new(0.1f, 0.66f, 0f), 0, 8f),
        new("Shin R", Kind.Capsule, new(0.06f, 0.38f, 0f), new(0.1f, 0.26f, 0f), 9, 4f),
    };

    public static void Run()
    {
        double worst = 0;
        long alloc = 0;
        foreach (int groups in new[] { 10, 50 })
        {
            (double ratio, long bytes) = Compare(groups);
            Console.WriteLine($"physics-overhead-ratio-{groups}: " + ratio.ToString("0.000", CultureInfo.InvariantCulture));
            worst = Math.Max(worst, ratio);
            alloc = Math.Max(alloc, bytes);
        }
        Console.WriteLine("physics-overhead-ratio: " + worst.ToString("0.000", CultureInfo.InvariantCulture));
        Console.WriteLine("physics-step-alloc-bytes: " + alloc.ToString(CultureInfo.InvariantCulture));
    }

    private static (double Ratio, long Bytes) Compare(int groups)
    {
        (HeadlessHost host, Runtime runtime) = BuildOurs(groups);
        World raw = BuildRaw(groups);
        for (int i = 0; i < 120; i++) { host.RunFrame(); raw.Step(Step, false); }

        const int samples = 600;
        var ours = new double[samples];
        var theirs = new double[samples];
        var bytes = new long[samples];
        for (int i = 0; i < samples; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            long t1 = Stopwatch.GetTimestamp();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            raw.Step(Step, false);
            long t2 = Stopwatch.GetTimestamp();
            ours[i] = t1 - t0;
            theirs[i] = t2 - t1;
        }
        if (runtime.GetSystem<PhysicsSystem>()!.BodyCount != groups * s_parts.Length) throw new InvalidOperationException("bodies went missing");
        Array.Sort(ours);
        Array.Sort(theirs);
        Array.Sort(bytes);
        host.Shutdown();
        raw.Dispose();
        return (ours[samples / 2] / theirs[samples / 2], bytes[samples / 2]);
    }

    private static (HeadlessHost, Runtime) BuildOurs(int groups)
    {
        var catalog = new SceneCatalog().Add("Bench", _ =>
        {
            for (int g = 0; g < groups; g++)
            {
                Vector3 origin = Origin(g);
                var bodies = new RigidBody[s_parts.Length];
                for (int i = 0; i < s_parts.Length; i++)
                {
                    Part p = s_parts[i];
                    var obj = SceneObject.Create($"{p.Name} {g}");
                    obj.Transform.Position = origin + p.Centre;
                    RigidBody body = RigidBody.AddTo(obj)!;
                    body.Mass = p.Mass;
                    switch (p.Kind)
                    {
                        case Kind.Box: obj.AddComponent<BoxCollider>().Size = p.Size; break;
                        case Kind.Sphere: obj.AddComponent<SphereCollider>().Radius = p.Size.X; break;
                        default:
                            var capsule = obj.AddComponent<CapsuleCollider>();
                            capsule.Radius = p.Size.X;
                            capsule.Height = p.Size.Y + 2f * p.Size.X;
                            break;
                    }
                    bodies[i] = body;
                }
                for (int i = 0; i < s_parts.Length; i++)
                {
                    if (s_parts[i].Parent < 0) continue;
                    var joint = bodies[i].SceneObject.AddComponent<CharacterJoint>();
                    joint.Anchor = JointPoint(i) - s_parts[i].Centre;
                    joint.ConnectedBody = bodies[s_parts[i].Parent];
                }
            }
        });
        Runtime runtime = RuntimeRoot.Create(new RuntimeSetup { Scenes = catalog });
        var host = new HeadlessHost(runtime, Step);
        runtime.Clock.PhysicsStepLength = Step;
        runtime.Scenes.LoadNow(0);
        return (host, runtime);
    }

    private static World BuildRaw(int groups)
    {
        // Joined parts of one body never collide in the layer; the raw world skips the same pairs.
        var world = new World { AllowDeactivation = true, NarrowPhaseFilter = new SameGroupFilter() };
        // The layer's default damping (none linear, 0.05 per second angular) as the per-step amounts Jitter takes.
        float x = 0.05f * Step;
        float angular = x / (1f + x);
        for (int g = 0; g < groups; g++)
        {
            Vector3 origin = Origin(g);
            var bodies = new JBody[s_parts.Length];
            for (int i = 0; i < s_parts.Length; i++)
            {
                Part p = s_parts[i];
                JBody body = world.CreateRigidBody();
                RigidBodyShape shape = p.Kind switch
                {
                    Kind.Box => new BoxShape(p.Size.X, p.Size.Y, p.Size.Z),
                    Kind.Sphere => new SphereShape(p.Size.X),
                    _ => new CapsuleShape(p.Size.X, p.Size.Y),
                };
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                body.SetMassInertia(p.Mass);
                body.Position = origin + p.Centre;
                body.EnableCcd = true;
                body.Tag = g;
                body.Damping = (0f, angular);
                bodies[i] = body;
            }
            for (int i = 0; i < s_parts.Length; i++)
            {
                if (s_parts[i].Parent < 0) continue;
                JBody own = bodies[i], connected = bodies[s_parts[i].Parent];
                Vector3 anchor = origin + JointPoint(i);
                world.CreateConstraint<BallSocket>(own, connected).Initialize(anchor);
                world.CreateConstraint<ConeLimit>(own, connected).Initialize(Vector3.UnitX, AngularLimit.FromDegree(0f, 40f));
                world.CreateConstraint<TwistAngle>(own, connected).Initialize(Vector3.UnitX, Vector3.UnitX, AngularLimit.FromDegree(-20f, 70f));
            }
        }
        return world;
    }

    private sealed class SameGroupFilter : Jitter2.Collision.INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref Jitter2.LinearMath.JVector pointA, ref Jitter2.LinearMath.JVector pointB,
            ref Jitter2.LinearMath.JVector normal, ref float penetration) =>
            !Equals(shapeA.RigidBody?.Tag, shapeB.RigidBody?.Tag);
    }

    private static Vector3 Origin(int group) => new((group % 10) * 3f, 50f + group / 10 * 4f, 0f);

    /// <summary>Where a part hangs from its parent: halfway between their centres.</summary>
    private static Vector3 JointPoint(int part) => (s_parts[part].Centre + s_parts[s_parts[part].Parent].Centre) * 0.5f;
}
