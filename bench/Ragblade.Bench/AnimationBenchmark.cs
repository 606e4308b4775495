/*
 * Measures what skeletal animation adds to a frame by timing the same scene twice, first as bare
 * bone hierarchies and then with the animation components attached. Run calls Frame for each case,
 * and Frame builds a one-scene catalog whose loader calls Character for each twin, so nothing
 * exists until LoadNow. The twins share one AnimatorController, whose clips address bones by the
 * same paths that Character turns into objects. Measure.Median then drives the host frame by
 * frame.
 */
using System.Globalization;
using System.Numerics;
using Ragblade.Content;
using Ragblade.Engine;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Scene;

namespace Ragblade.Bench;

/// <summary>
/// One frame of 50 animated twins (15 bones each) that cross-fade between an idle and a walk loop, fire a
/// step event each walk cycle and aim their head; the cost per character is measured against the same frame without animation.
/// </summary>
public static class AnimationBenchmark
{
    private const int Characters = 50;

    /// <summary>
    /// Parents must come before their children, because Character looks each parent up by path as
    /// it goes. The index also sets the bone's phase in the clips.
    /// </summary>
    private static readonly string[] s_bones =
    {
        "Hips", "Hips/Spine", "Hips/Spine/Chest", "Hips/Spine/Chest/Neck", "Hips/Spine/Chest/Neck/Head",
        "Hips/Spine/Chest/ArmL", "Hips/Spine/Chest/ArmL/ForeArmL", "Hips/Spine/Chest/ArmL/ForeArmL/HandL",
        "Hips/Spine/Chest/ArmR", "Hips/Spine/Chest/ArmR/ForeArmR", "Hips/Spine/Chest/ArmR/ForeArmR/HandR",
        "Hips/LegL", "Hips/LegL/ShinL", "Hips/LegR", "Hips/LegR/ShinR",
    };

    private sealed class Feet : Component
    {
        public int Steps;
        public void Step() => Steps++;
    }

    public static void Run()
    {
        (double idleMs, _) = Frame(animated: false);
        (double ms, long bytes) = Frame(animated: true);
        Console.WriteLine("animation-frame-ms: " + ms.ToString("0.0000", CultureInfo.InvariantCulture));
        Console.WriteLine("animation-frame-alloc-bytes: " + bytes.ToString(CultureInfo.InvariantCulture));
        // The idle run is subtracted before scaling, so a 0.5 ms difference over 50 characters
        // prints 10.00 microseconds each.
        Console.WriteLine("animation-us-per-character: " + ((ms - idleMs) * 1000.0 / Characters).ToString("0.00", CultureInfo.InvariantCulture));
    }

    private static (double Ms, long Bytes) Frame(bool animated)
    {
        AnimatorController controller = Controller();
        var catalog = new SceneCatalog().Add("Bench", _ =>
        {
            for (int i = 0; i < Characters; i++) Character(i, controller, animated);
        });
        Runtime runtime = RuntimeRoot.Create(new RuntimeSetup { Scenes = catalog });
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(0);
        (double ms, long bytes) result = Measure.Median(host.RunFrame);
        // The figure counts only if the characters really walked through their events.
        if (animated && runtime.FindFirst<Feet>()!.Steps == 0) throw new InvalidOperationException("the animated characters never stepped");
        host.Shutdown();
        return result;
    }

    private static void Character(int index, AnimatorController controller, bool animated)
    {
        var root = SceneObject.Create("Character " + index);
        root.Transform.Position = new Vector3(index * 2f, 0, 0);
        foreach (string path in s_bones)
        {
            // "Hips/Spine/Chest" splits at index 10 into parent "Hips/Spine" and name "Chest";
            // "Hips" has no slash and hangs from the root.
            int slash = path.LastIndexOf('/');
            Transform parent = slash < 0 ? root.Transform : root.Transform.Find(path[..slash])!;
            SceneObject.Create(path[(slash + 1)..], parent).Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        }
        // The plain twin keeps the full hierarchy, so the subtraction in Run leaves only the cost
        // of the components below.
        if (!animated) return;
        root.AddComponent<Feet>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        var aim = root.AddComponent<AimConstraint>();
        aim.Bone = root.Transform.Find("Hips/Spine/Chest/Neck/Head");
        aim.TargetPoint = new Vector3(0, 2, 5);
        aim.Weight = 0.7f;
    }

    private static AnimatorController Controller()
    {
        AnimationClip Loop(string name, float length, float swing)
        {
            var clip = new AnimationClip(name, length, true);
            for (int b = 0; b < s_bones.Length; b++)
            {
                float phase = b * 7f;
                // Five keys at quarter lengths follow a sine through 0, 1, 0, -1, 0, so the last
                // key matches the first and the loop closes without a jump. For bone 1 of Walk
                // (phase 7, swing 35) the X values are about 7, 42, 7, -28, 7.
                for (int k = 0; k <= 4; k++)
                    clip.AddRotationKey(s_bones[b], length * k / 4f, new Vector3(swing * MathF.Sin(k * MathF.PI / 2f) + phase, 0, 0));
            }
            clip.AddPositionKey("Hips", 0f, Vector3.Zero).AddPositionKey("Hips", length / 2f, new Vector3(0, 0.05f, 0)).AddPositionKey("Hips", length, Vector3.Zero);
            return clip;
        }

        AnimationClip walk = Loop("Walk", 0.8f, 35f).AddEvent(0.2f, "Step").AddEvent(0.6f, "Step");
        var controller = new AnimatorController("Character")
            .AddState("Idle", Loop("Idle", 2f, 5f))
            .AddState("Walk", walk);
        // The two transitions form a cycle, so a long run keeps passing through both states and
        // their blends.
        controller.AddTransition("Idle", "Walk", 0.2f).WithExitTime(1f);
        controller.AddTransition("Walk", "Idle", 0.2f).WithExitTime(3f);
        return controller;
    }
}
