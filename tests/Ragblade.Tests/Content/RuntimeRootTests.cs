/*
 * Checks that RuntimeRoot.Create gives a fresh start in a process where much of the engine and the
 * game is static. The tests first leave something behind, such as changed settings, a camera, a
 * seed or filled static fields, then create a runtime and look for what survived. One test also
 * compares the systems of a played level with those of a scene made in code. The helpers at the
 * end use reflection to fill and inspect the game's static fields.
 */
using System.Numerics;
using System.Reflection;
using Ragblade.Content;
using Ragblade.Content.Bodies;
using Ragblade.Engine;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Audio;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Platform;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Storage;
using Ragblade.Engine.Tweens;
using Ragblade.Tests.Engine;
using Ragblade.Tests.Game.core;

namespace Ragblade.Tests.Content;

public class RuntimeRootTests
{
    /// <summary>
    /// The expected order as well as the expected set: the comparisons fail on a missing, added or
    /// moved system.
    /// </summary>
    private static readonly Type[] s_systemOrder =
    {
        typeof(PhysicsSystem), typeof(AnimationSystem), typeof(TweenSystem), typeof(InterfaceSystem), typeof(RenderRegistry), typeof(AudioSystem),
    };

    private static Type[] SystemTypes(Runtime runtime) => runtime.Systems.Select(s => s.GetType()).ToArray();

    [Fact]
    public void A_played_level_and_an_in_code_scene_run_the_same_systems_in_the_same_order()
    {
        // The block disposes the played level before the second runtime is made, as the current
        // runtime is shared by the process.
        using (var run = new GameRun().Boot(1))
        {
            // Level 1 enables animators, tweens and canvases: none of them may add a system of its own.
            run.Frames(120);
            Assert.Equal(s_systemOrder, SystemTypes(run.Runtime));
        }
        // Puts a canvas and a tween into a scene without game content, so that systems added on
        // first use would show up here.
        var world = new TestWorld(_ =>
        {
            SceneObject.Create("Canvas").AddComponent<Canvas>();
            SceneObject.Create("Mover").Transform.TweenMove(Vector3.One, 1f);
        });
        world.Frames(3);
        Assert.Equal(s_systemOrder, SystemTypes(world.Runtime));
        world.Host.Shutdown();
    }

    [Fact]
    public void Making_a_runtime_resets_the_engine_settings_the_seed_the_data_folder_the_camera_and_haptics()
    {
        string folder = Path.Combine(Path.GetTempPath(), "ragblade-root-" + Guid.NewGuid().ToString("N"));
        Rng.Seed(7);
        // The first five draws after seed 7 are the reference for the runtime made with the same
        // seed below.
        float[] seven = Draws();

        // Each value set from here on differs from the one expected after the new runtime is made;
        // otherwise its check would prove nothing.
        PhysicsSettings.IgnoreLayerCollision(3, 4);
        PhysicsSettings.Gravity = new Vector3(0f, -1f, 0f);
        PhysicsSettings.Multithreaded = true;
        PhysicsSettings.QueriesHitTriggers = false;
        DataStore.OverrideDataFolder(Path.Combine(folder, "elsewhere"));
        Haptics.LightPulse();
        Haptics.Backend = () => { };
        var world = new TestWorld(_ => SceneObject.Create("Camera").AddComponent<Camera>());
        world.Frames(1);
        Assert.NotNull(Camera.Main);
        // Moves the generator off seed 7, so the draws can match the reference only if Create
        // seeds it again.
        Rng.Seed(99);

        Runtime runtime = RuntimeRoot.Create(new RuntimeSetup { Seed = 7, DataFolder = folder });

        // Has to come before anything else draws a number, since a single extra draw would shift
        // the sequence.
        Assert.Equal(seven, Draws());
        Assert.False(PhysicsSettings.GetIgnoreLayerCollision(3, 4));
        Assert.Equal(new Vector3(0f, -9.81f, 0f), PhysicsSettings.Gravity);
        Assert.False(PhysicsSettings.Multithreaded);
        Assert.True(PhysicsSettings.QueriesHitTriggers);
        Assert.Equal(Path.GetFullPath(folder), DataStore.DataFolder);
        Assert.Null(Camera.Main);
        Assert.Equal((0, null), (Haptics.PulseCount, Haptics.Backend));
        Assert.Same(runtime, Runtime.Current);

        // With no folder in the setup the default one is used, not the one the previous runtime
        // was given.
        RuntimeRoot.Create(new RuntimeSetup());
        Assert.Equal(DataStore.DefaultFolder(), DataStore.DataFolder);
    }

    [Fact]
    public void The_game_content_sets_the_collision_matrix_again_after_the_reset_and_a_runtime_without_it_keeps_the_defaults()
    {
        // A pair that the game content leaves colliding. Finding it cleared while the gear pair is
        // set shows that the matrix was reset first and the settings applied after; in the other
        // order both would be clear.
        PhysicsSettings.IgnoreLayerCollision(HeroLayers.Body, HeroLayers.Body);
        RuntimeRoot.Create(new RuntimeSetup { Library = Ragblade.Tests.Game.player.HeroRig.Library });
        Assert.True(PhysicsSettings.GetIgnoreLayerCollision(HeroLayers.Body, HeroLayers.Gear));
        Assert.False(PhysicsSettings.GetIgnoreLayerCollision(HeroLayers.Body, HeroLayers.Body));

        // Without a library there are no settings to apply, so the pairs of the previous runtime
        // must be gone.
        RuntimeRoot.Create(new RuntimeSetup());
        Assert.False(PhysicsSettings.GetIgnoreLayerCollision(HeroLayers.Body, HeroLayers.Gear));
    }

    [Fact]
    public void Making_a_runtime_clears_every_static_of_the_game_left_by_a_played_level()
    {
        IReadOnlyList<FieldInfo> statics = ProcessState.StaticsOf(typeof(Ragblade.Game.GameAssembly).Assembly);
        // Singletons' instances, registries and shared controllers: if this list shrinks, the test looks at nothing.
        Assert.True(statics.Count >= 20, $"only {statics.Count} game statics found");

        using (var run = new GameRun().Boot(1))
        {
            run.Frames(60);
            // Fields the level left at their default get a made-up value, so that clearing them
            // can be seen.
            foreach (FieldInfo f in statics)
                if (IsDefault(f)) f.SetValue(null, SomeValue(f.FieldType));
            // A field still at its default is one SomeValue has nothing for. A new static of an
            // unusual type fails here until SomeValue can make a value for it.
            string[] unset = statics.Where(IsDefault).Select(Name).ToArray();
            Assert.True(unset.Length == 0, "could not set: " + string.Join(", ", unset));

            Dictionary<FieldInfo, object?> before = statics.ToDictionary(f => f, f => f.GetValue(null));
            // The played level is still alive at this point, so the clearing must come from Create
            // and not from the disposal of the run.
            RuntimeRoot.Create(new RuntimeSetup());
            // What the root installs anew (the publisher's SDK stand-in) is no leftover; a value of the run is.
            string[] kept = statics.Where(f => !IsDefault(f) && Equals(f.GetValue(null), before[f])).Select(Name).ToArray();
            // A field counts as kept only if it is not at its default and still equals its value
            // from before; a new object put in its place passes.
            Assert.True(kept.Length == 0, "kept across runtimes: " + string.Join(", ", kept));
        }
    }

    private static float[] Draws() => Enumerable.Range(0, 5).Select(_ => Rng.Value).ToArray();

    private static string Name(FieldInfo f) => f.DeclaringType!.Name + "." + f.Name;

    /// <summary>
    /// The default is null for a reference and the zeroed value for a value type, so 0 and false
    /// count as unset.
    /// </summary>
    private static bool IsDefault(FieldInfo f)
    {
        object? value = f.GetValue(null);
        return value == null || (f.FieldType.IsValueType && value.Equals(Activator.CreateInstance(f.FieldType)));
    }

    /// <summary>A live value of the type: a component (or one of its kind) on a new object, a transform, a record, or a non-zero number.</summary>
    private static object? SomeValue(Type type)
    {
        if (type == typeof(bool)) return true;
        if (type == typeof(string)) return "left by the run";
        if (type.IsPrimitive) return Convert.ChangeType(1, type);
        // Must come before the general case below: a component is made through AddComponent on an
        // object, not by its constructor alone.
        if (typeof(Component).IsAssignableFrom(type))
        {
            // A field of an abstract component type gets the first concrete subclass found in the
            // same assembly, or nothing if there is none.
            Type? concrete = type.IsAbstract ? type.Assembly.GetTypes().FirstOrDefault(t => t.IsSubclassOf(type) && !t.IsAbstract) : type;
            return concrete == null ? null : SceneObject.Create("Static " + type.Name).AddComponent(concrete);
        }
        if (type == typeof(Transform)) return SceneObject.Create("Static Transform").Transform;
        if (type == typeof(Runtime)) return Runtime.Current;
        // No delegate is made up, so a static delegate that the level left null is reported as one
        // that could not be set.
        if (typeof(Delegate).IsAssignableFrom(type)) return null;
        if (!type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null) return Activator.CreateInstance(type);
        // An interface counts as abstract and falls through the case above; it gets the first
        // class of its assembly that implements it and has a constructor without parameters.
        if (type.IsInterface)
        {
            Type? concrete = type.Assembly.GetTypes().FirstOrDefault(t => type.IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null);
            return concrete == null ? null : Activator.CreateInstance(concrete);
        }
        // Setting null by reflection leaves a value type at its default, so the caller's check
        // reports the field by name.
        return null;
    }
}
