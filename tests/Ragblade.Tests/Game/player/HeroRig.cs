/*
 * Builds a small playable level in code, loads it, and gives tests the spawned hero along with
 * lookups for its bones and parts. The constructor's scene delegate creates the level and sets
 * Level, Input and Panel, so Hero and Controller are read only after LoadNow has run and the
 * spawner has registered the hero in GeneralObjects. Tests then advance time with Frames and act
 * as the aim through Press and Release, which raise the input manager's events from inside a
 * frame. The opened content library is static and shared between rigs, so a test should change the
 * spawned hero and not the templates.
 */
using System.Numerics;
using Effects;
using GameController;
using Pools;
using Ragblade.Content;
using Ragblade.Content.Bodies;
using Ragblade.Engine;
using Ragblade.Engine.Content;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Particles;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Game.player;

/// <summary>
/// A headless level around the game's own hero template: a floor (top at y = 0), the level's registries,
/// a level controller, a blood pool behind the game's effects manager, and a spawner that clones the hero
/// at the spawn point. Real physics, 0.02 s per 1/50 s frame. <paramref name="build"/> adds more scenery.
/// </summary>
internal sealed class HeroRig
{
    private static ContentLibrary? s_library;

    public HeroRig(Action? build = null, Vector3 spawn = default, bool withEffects = true)
    {
        s_library ??= GameContent.OpenLibrary();
        var catalog = RuntimeSetup.Scene("Hero Level", _ =>
        {
            // A box is placed by its centre: height 1 at y = -0.5 puts the top at 0.
            var floor = SceneObject.Create("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 20f);
            SceneObject.Create("Trash Collector").AddComponent<TrashCollector>();
            var systems = SceneObject.Create("Level Systems");
            Level = systems.AddComponent<LevelController>();
            var general = systems.AddComponent<GeneralObjects>();
            systems.AddComponent<GameSettings>().Set("_settings", Library.Asset<Scriptable.GameSettingsScriptable>("GameSettings"));
            systems.AddComponent<TimeControll.TimeController>();
            systems.AddComponent<VibrateController>();
            Input = systems.AddComponent<InputManager>().Set("_ignore", HeroLayers.GroundMask);
            Panel = SceneObject.Create("Input Panel").AddComponent<InputPanel>();
            if (withEffects)
            {
                // One pool of blood effects fills the manager's three slots, so ball and barrel
                // explosions also draw from it.
                var pool = SceneObject.Create("Blood Pool").AddComponent<Pool>()
                    .Set("_element", Library.FindTemplate("Blood Effect")).Set("_startPoolSize", 2);
                SceneObject.Create("Effects").AddComponent<GameEfectsManager>()
                    .Set("_bloodPool", pool).Set("_ballExplosionPool", pool).Set("_barrelExplosionPool", pool);
            }
            // Extra scenery is made before the spawner, so it is already there when the hero
            // appears.
            build?.Invoke();
            var point = SceneObject.Create("Spawn Point");
            point.Transform.Position = spawn;
            SceneObject.Create("Player Spawner").AddComponent<PlayerSpawner>()
                .Set("_playerCharacterTemplate", Library.FindTemplate(HeroBuilder.TemplateName)!.GetComponent<PlayerCharacter>())
                .Set("_generalObjects", general)
                .Set("_spawnPoint", point.Transform);
        });
        Runtime = RuntimeRoot.Create(new RuntimeSetup { Library = s_library, Scenes = catalog });
        Host = new HeadlessHost(Runtime, 0.02f);
        // Equal to the host's frame length, so a frame carries one physics step and frame counts
        // in tests convert directly: 50 frames are 1 s.
        Runtime.Clock.PhysicsStepLength = 0.02f;
        Runtime.Scenes.LoadNow(0);
        Hero = GeneralObjects.Instance!.PlayerCharacter!;
        Controller = Hero.GetComponentInChildren<RagdollController>()!;
    }

    public static ContentLibrary Library => s_library ??= GameContent.OpenLibrary();

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public LevelController Level { get; private set; } = null!;
    public InputManager Input { get; private set; } = null!;
    public InputPanel Panel { get; private set; } = null!;
    public PlayerMovment Movment => Hero.GetComponent<PlayerMovment>()!;
    public PlayerCharacter Hero { get; }
    public RagdollController Controller { get; }

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>
    /// Looks only in the controller's current list, so a bone that has left the list throws just as
    /// a misspelt name does.
    /// </summary>
    public RagdolledBone Bone(string name)
    {
        foreach (RagdolledBone b in Controller.RagdolledBones)
            if (b.Name == name) return b;
        throw new ArgumentException(name);
    }

    /// <summary>
    /// T may be an interface, so the object name is read through a Component cast. Inactive objects
    /// are searched too, the first match wins, and no match throws.
    /// </summary>
    public T Part<T>(string objectName) where T : class
    {
        foreach (T c in Hero.SceneObject.GetComponentsInChildren<T>(includeInactive: true))
            if (c is Component comp && comp.Name == objectName) return c;
        throw new ArgumentException(objectName);
    }

    /// <summary>The hero bone the hero's movement gave a ragdolled bone on its first frame.</summary>
    public PlayerBone HeroBone(string name) => Bone(name).GetComponent<PlayerBone>()!;

    /// <summary>The aim resolver reports a press (at its last target), in the next frame's updates.</summary>
    public void Press(Vector3 lastTarget = default) => Raise("TapDownPoint", lastTarget);

    /// <summary>The aim resolver reports a release at <paramref name="target"/>, in the next frame's updates.</summary>
    public void Release(Vector3 target) => Raise("TapUpPoint", target);

    private void Raise(string evt, Vector3 point)
    {
        // A field-like event keeps its subscribers in a private field of the same name, which
        // reflection can read from outside the class. Renaming the event breaks this lookup at run
        // time, not at compile time.
        var handler = (InputPanel.InputHandler?)typeof(InputManager)
            .GetField(evt, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(Input);
        // The handler was read before the frame, so later subscribers are not called; with no
        // subscribers it is null and nothing happens. The hook must be queued before Frames(1),
        // which runs it.
        Ragblade.Tests.Game.core.FrameHook.Next(() => handler?.Invoke(point));
        Frames(1);
    }

    public static SceneObject Box(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var obj = SceneObject.Create(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }
}
