/*
 * Times frames of a headless runtime holding a floor and a row of cloned humanoids, once for each
 * crowd size. Each run builds its own library, scene and host, switches the bodies to active
 * ragdoll, lets them settle and then measures. Before printing, it compares every ragdoll bone
 * with the bone of the same path in the animated skeleton, and throws if one has strayed, so no
 * figures appear for bodies that fell.
 */
using System.Globalization;
using System.Numerics;
using Ragblade.Content;
using Ragblade.Engine;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Math;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

namespace Ragblade.Bench;

/// <summary>
/// One frame (frame work and one physics step of 0.02 s) of 20, 50 and 100 humanoids standing on a floor
/// as active ragdolls that follow their breathing idle: the cost should grow with the number of bodies.
/// </summary>
public static class RagdollBenchmark
{
    public static void Run()
    {
        foreach (int characters in new[] { 20, 50, 100 }) Run(characters);
    }

    private static void Run(int characters)
    {
        var library = GameContent.OpenLibrary();
        SceneObject template = library.FindTemplate("Humanoid Enemy")!;
        var controllers = new List<RagdollController>();
        var catalog = new SceneCatalog().Add("Bench", _ =>
        {
            var floor = SceneObject.Create("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            // With the box centred on its object, the top face lies at height 0, where the bodies
            // are placed. The width leaves a margin at both ends: 20 characters get 60 m, from -30
            // to 30, while they stand from -20 to 18.
            floor.AddComponent<BoxCollider>().Size = new Vector3(characters * 2f + 20f, 1f, 10f);
        });
        Runtime runtime = RuntimeRoot.Create(new RuntimeSetup { Library = library, Scenes = catalog });
        var host = new HeadlessHost(runtime, 0.02f);
        runtime.Clock.PhysicsStepLength = 0.02f;
        runtime.Scenes.LoadNow(0);
        for (int i = 0; i < characters; i++)
        {
            // Bodies stand 2 m apart in one row, roughly centred on the origin.
            SceneObject body = SceneObject.Clone(template, new Vector3(i * 2f - characters, 0f, 0f), Rotation.Euler(0f, 90f, 0f));
            RagdollController controller = body.GetComponentInChildren<RagdollController>()!;
            controller.SetRagdollMode(RagdollMode.ActiveRagdoll, 1f, false);
            controllers.Add(controller);
        }
        // Let the strength ramps finish so the measure sees the steady state.
        host.RunFrames(600);
        (double ms, long bytes) = Measure.Median(host.RunFrame, warmup: 200, samples: 1500);

        // The figure counts only if the bodies really stood on their idle.
        float worst = 0f, sum = 0f;
        int n = 0;
        string worstName = "";
        foreach (RagdollController c in controllers)
            foreach (RagdolledBone b in c.RagdolledBones)
            {
                // The animated skeleton hangs under the controller's parent as "Animated" and is
                // searched by names, so both skeletons must keep the same bone names and nesting.
                Transform twin = c.SceneObject.Transform.Parent!.Find("Animated/" + Path(b.Transform))!;
                float d = Vector3.Distance(b.Transform.Position, twin.Position);
                sum += d; n++;
                if (d > worst) { worst = d; worstName = b.Transform.Name; }
            }
        // A single bone more than 0.1 m off fails the run. The average only helps to tell one
        // loose limb from a whole body lying down.
        if (worst > 0.1f)
            throw new InvalidOperationException($"a benchmark body fell off its idle ({worstName} {worst:0.000} m off, {sum / n:0.000} m on average)");
        host.Shutdown();

        Console.WriteLine($"ragdoll{characters}-frame-ms: " + ms.ToString("0.000", CultureInfo.InvariantCulture));
        Console.WriteLine($"ragdoll{characters}-frame-alloc-bytes: " + bytes.ToString(CultureInfo.InvariantCulture));
    }

    private static string Path(Transform bone)
    {
        // Walks up from the bone and stops below the object that carries the controller, which is
        // left out. A bone "Hand" under "Arm" under that object gives "Arm/Hand".
        string path = bone.Name;
        for (Transform? t = bone.Parent; t != null && t.GetComponentOrNull() == null; t = t.Parent) path = t.Name + "/" + path;
        return path;
    }

    private static RagdollController? GetComponentOrNull(this Transform t) => t.SceneObject.GetComponent<RagdollController>();
}
