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
/// Our physics layer's step against raw Jitter2 stepping the same bodies, shapes and joints, timed side by
/// side in one run: groups of 11 jointed bodies falling freely (all awake; 10 and 50 groups), and 30 groups
/// dropped into a walled pit where they pile up, so that contacts are made, solved and reported. Both sides
/// skip the jointed pairs before the narrow phase, as the layer does.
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

    /// <summary>The falling scene: groups in rows of ten, well apart, high above anything.</summary>
    private static Scene Falling(int groups)
    {
        var origins = new Vector3[groups];
        for (int g = 0; g < groups; g++) origins[g] = new Vector3((g % 10) * 3f, 50f + g / 10 * 4f, 0f);
        return new Scene(origins, Array.Empty<(Vector3, Vector3)>());
    }

    /// <summary>The pile: a floor with four walls around a 3.5 by 3.5 m pit, and layers of nine groups dropped into it.</summary>
    private static Scene Pile(int groups)
    {
        var origins = new Vector3[groups];
        for (int g = 0; g < groups; g++) origins[g] = new Vector3((g % 3 - 1) * 1.1f, 0.2f + g / 9 * 2f, (g / 3 % 3 - 1) * 1.1f);
        (Vector3, Vector3)[] boxes =
        {
            (new Vector3(0f, -0.5f, 0f), new Vector3(6f, 1f, 6f)),
            (new Vector3(-2f, 1.5f, 0f), new Vector3(0.5f, 3f, 4.5f)),
            (new Vector3(2f, 1.5f, 0f), new Vector3(0.5f, 3f, 4.5f)),
            (new Vector3(0f, 1.5f, -2f), new Vector3(4.5f, 3f, 0.5f)),
            (new Vector3(0f, 1.5f, 2f), new Vector3(4.5f, 3f, 0.5f)),
        };
        return new Scene(origins, boxes);
    }

    private sealed record Scene(Vector3[] Origins, (Vector3 Centre, Vector3 Size)[] Statics);

    public static void Run()
    {
        double worst = 0;
        long alloc = 0;
        foreach (int groups in new[] { 10, 50 })
        {
            // A first pair of worlds runs untimed: the runtime is still compiling and recompiling the hot code of
            // both sides during the first second or two of a process (more of it on the layer's side, which runs
            // the whole frame), which is not what either costs once a game is under way. The figure is then the
            // median over three fresh pairs, as one pair's costs swing with where its memory happened to land.
            Result r = Compare(Falling(groups), warmup: 120, rounds: 4);
            Console.WriteLine($"physics-overhead-ratio-{groups}: " + r.Ratio.ToString("0.000", CultureInfo.InvariantCulture));
            Console.WriteLine($"physics-raw-step-ms-{groups}: " + r.RawMs.ToString("0.000", CultureInfo.InvariantCulture));
            worst = Math.Max(worst, r.Ratio);
            alloc = Math.Max(alloc, r.Bytes);
        }
        Console.WriteLine("physics-overhead-ratio: " + worst.ToString("0.000", CultureInfo.InvariantCulture));

        // A pile is chaotic: two worlds that start alike part ways within a second or two, and their costs with
        // them. So both sides are timed over the same early frames of many fresh piles (from the first contacts
        // to the bodies lying on each other), while their states are still alike.
        Result pile = Compare(Pile(18), warmup: 25, samples: 50, rounds: 13);
        Console.WriteLine("physics-overhead-ratio-contacts: " + pile.Ratio.ToString("0.000", CultureInfo.InvariantCulture));
        Console.WriteLine("physics-raw-step-ms-contacts: " + pile.RawMs.ToString("0.000", CultureInfo.InvariantCulture));
        Console.WriteLine($"physics-pile-contacts: {pile.Touching} touching pairs, {pile.AwakeShare:0%} of bodies awake at the end");
        // The first second of a new world grows the simulation's own pools and tables (contact records, pair
        // tables, islands) as pairs first meet; that is what the early pile frames allocate, once per world.
        // A pile that has been lying a few seconds still makes and breaks contacts, and is the steady state.
        Result settled = Compare(Pile(18), warmup: 250, samples: 100, awakePile: false);
        alloc = Math.Max(alloc, settled.Bytes);
        Console.WriteLine("physics-new-pile-alloc-bytes: " + pile.Bytes.ToString(CultureInfo.InvariantCulture));
        Console.WriteLine("physics-step-alloc-bytes: " + alloc.ToString(CultureInfo.InvariantCulture));
    }

    private readonly record struct Result(double Ratio, double RawMs, long Bytes, int Touching, float AwakeShare);

    /// <summary>
    /// Times <paramref name="samples"/> frames of both sides after <paramref name="warmup"/> frames, in each of
    /// <paramref name="rounds"/> fresh pairs of worlds (the first round only warms the code up when there are several).
    /// </summary>
    private static Result Compare(Scene scene, int warmup, int samples = 600, int rounds = 1, bool awakePile = true)
    {
        var ours = new List<double>(samples * rounds);
        var theirs = new List<double>(samples * rounds);
        var bytes = new List<long>(samples * rounds);
        int touching = 0;
        float awakeShare = 0f;
        for (int round = 0; round < rounds; round++)
        {
            bool counted = rounds == 1 || round > 0;
            (HeadlessHost host, Runtime runtime) = BuildOurs(scene);
            World raw = BuildRaw(scene);
            for (int i = 0; i < warmup; i++) { host.RunFrame(); raw.Step(Step, false); }
            for (int i = 0; i < samples; i++)
            {
                // The two sides take turns at going first, so that neither always finds the caches as the other left them.
                long rawTime = 0;
                if (i % 2 == 1) rawTime = TimeRawStep(raw);
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.RunFrame();
                long t1 = Stopwatch.GetTimestamp();
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (i % 2 == 0) rawTime = TimeRawStep(raw);
                if (!counted) continue;
                ours.Add(t1 - t0);
                theirs.Add(rawTime);
                bytes.Add(allocated);
            }
            PhysicsSystem system = runtime.GetSystem<PhysicsSystem>()!;
            if (system.BodyCount != scene.Origins.Length * s_parts.Length) throw new InvalidOperationException("bodies went missing");
            touching = system.TouchingPairCount;
            int awake = 0, total = 0;
            foreach (JBody b in raw.RigidBodies)
            {
                if (b.MotionType != MotionType.Dynamic) continue;
                total++;
                if (b.IsActive) awake++;
            }
            awakeShare = (float)awake / total;
            if (scene.Statics.Length > 0 && (touching < scene.Origins.Length || (awakePile && awakeShare < 0.5f)))
                throw new InvalidOperationException($"the pile did not make the figure: {touching} touching pairs, {awakeShare:0%} awake");
            host.Shutdown();
            raw.Dispose();
        }
        ours.Sort();
        theirs.Sort();
        bytes.Sort();
        double oursMedian = ours[ours.Count / 2], theirsMedian = theirs[theirs.Count / 2];
        return new Result(oursMedian / theirsMedian, theirsMedian * 1000.0 / Stopwatch.Frequency, bytes[bytes.Count / 2], touching, awakeShare);
    }

    private static long TimeRawStep(World raw)
    {
        long t0 = Stopwatch.GetTimestamp();
        raw.Step(Step, false);
        return Stopwatch.GetTimestamp() - t0;
    }

    private static (HeadlessHost, Runtime) BuildOurs(Scene scene)
    {
        var catalog = new SceneCatalog().Add("Bench", _ =>
        {
            foreach ((Vector3 centre, Vector3 size) in scene.Statics)
            {
                var wall = SceneObject.Create("Wall");
                wall.Transform.Position = centre;
                wall.AddComponent<BoxCollider>().Size = size;
            }
            for (int g = 0; g < scene.Origins.Length; g++)
            {
                Vector3 origin = scene.Origins[g];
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

    private static World BuildRaw(Scene scene)
    {
        // Joined parts never collide in the layer, which drops them in its broad-phase filter; so does the raw world.
        var world = new World { AllowDeactivation = true, BroadPhaseFilter = new JointedPairFilter() };
        foreach ((Vector3 centre, Vector3 size) in scene.Statics)
        {
            JBody wall = world.CreateRigidBody();
            wall.AddShape(new BoxShape(size.X, size.Y, size.Z), MassInertiaUpdateMode.Preserve);
            wall.MotionType = MotionType.Static;
            wall.Position = centre;
        }
        // The layer's default damping (none linear, 0.05 per second angular) as the per-step amounts Jitter takes.
        float x = 0.05f * Step;
        float angular = x / (1f + x);
        for (int g = 0; g < scene.Origins.Length; g++)
        {
            Vector3 origin = scene.Origins[g];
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
                body.Tag = new PartTag(g, i);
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

    private sealed record PartTag(int Group, int Part);

    /// <summary>Skips a part and the part it hangs from, as the layer skips jointed bodies.</summary>
    private sealed class JointedPairFilter : Jitter2.Collision.IBroadPhaseFilter
    {
        public bool Filter(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            if (a.RigidBody.Tag is not PartTag ta || b.RigidBody.Tag is not PartTag tb || ta.Group != tb.Group) return true;
            return s_parts[ta.Part].Parent != tb.Part && s_parts[tb.Part].Parent != ta.Part;
        }
    }

    /// <summary>Where a part hangs from its parent: halfway between their centres.</summary>
    private static Vector3 JointPoint(int part) => (s_parts[part].Centre + s_parts[s_parts[part].Parent].Centre) * 0.5f;
}
