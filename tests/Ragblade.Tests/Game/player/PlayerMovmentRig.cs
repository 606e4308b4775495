using System.Numerics;
using GameController;
using Ragblade.Content;
using Ragblade.Engine;
using Ragblade.Engine.Content;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;
using Scriptable;
using TimeControll;

namespace Ragblade.Tests.Game.player;

/// <summary>
/// A flat level for flinging: the game's real settings and hero template (spawned by the player spawner),
/// a wide floor whose top is y = 0, the touch panel on a canvas and the aim, on the headless host with the
/// real physics. Pointer input is scripted frame by frame as a player would give it.
/// </summary>
internal sealed class PlayerMovmentRig
{
    /// <summary>Layer of test obstacles the aim looks through but the hero's bones still touch.</summary>
    public const int SeeThroughLayer = 3;
    public static readonly Vector2 PressPoint = new(270f, 480f);

    public readonly List<string> Events = new();

    public PlayerMovmentRig(Action? extra = null)
    {
        // A library of its own: a cloned hero must start from an untouched template.
        ContentLibrary library = GameContent.OpenLibrary();
        GameSettingsScriptable settings = library.Asset<GameSettingsScriptable>("GameSettings");
        Runtime = RuntimeRoot.Create(new RuntimeSetup { Library = library, Scenes = RuntimeSetup.Scene("Fling", _ => Build(library, settings, extra)) });
        Host = new HeadlessHost(Runtime);
        Runtime.Scenes.LoadNow(0);
        Host.RunFrames(2);
        Hero = GeneralObjects.Instance!.PlayerCharacter!;
        Movment = Hero.SceneObject.GetComponentInChildren<PlayerMovment>()!;
        Ragdoll = Hero.RagdollController!;
        Level = LevelController.Instance!;
        Movment.StartFly += () => Events.Add("StartFly");
        Movment.Ragdolled += () => Events.Add("Ragdolled");
        Movment.WaitGround += () => Events.Add("WaitGround");
        Movment.Animated += () => Events.Add("Animated");
        Movment.SwordConnected += () => Events.Add("SwordConnected");
        Movment.SwordDisconnected += () => Events.Add("SwordDisconnected");
        Level.LevelStarted += () => Events.Add("LevelStarted");
        // Let the hero settle into its stance before the test touches it.
        Host.RunFrames(60);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public PlayerCharacter Hero { get; }
    public PlayerMovment Movment { get; }
    public RagdollController Ragdoll { get; }
    public LevelController Level { get; }
    public InputManager Aim => InputManager.Instance!;
    public RigidBody Joint => Movment.JointBody!;
    public static PlayersSettings Settings => GameSettings.Settings!.PlayerSettings!;

    public void Frames(int n) => Host.RunFrames(n);

    public int Count(string name)
    {
        int n = 0;
        foreach (string e in Events) if (e == name) n++;
        return n;
    }

    /// <summary>Pixels of drag that the panel turns into one world unit (the adapter's factors are equal).</summary>
    public static float PixelsPerUnit => 1f / AdaptiveScreen.Instance!.XNormilize;

    /// <summary>Press, drag by <paramref name="pixels"/> over a few frames and hold it one frame.</summary>
    public void PressAndDrag(Vector2 pixels, int steps = 4)
    {
        Host.PressPointer(PressPoint);
        Frames(1);
        for (int i = 1; i <= steps; i++)
        {
            Host.MovePointer(PressPoint + pixels * (i / (float)steps));
            Frames(1);
        }
    }

    public void Release(Vector2 pixels)
    {
        Host.ReleasePointer(PressPoint + pixels);
        Frames(1);
    }

    /// <summary>A drag that aims <paramref name="units"/> from the hero, then the release.</summary>
    public Vector3 Fling(Vector2 units)
    {
        Vector2 pixels = units * PixelsPerUnit;
        PressAndDrag(pixels);
        Vector3 target = Aim.TargetPosition;
        Release(pixels);
        return target;
    }

    public static SceneObject Box(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        SceneObject box = SceneObject.Create(name);
        box.Layer = layer;
        box.Transform.Position = position;
        box.AddComponent<BoxCollider>().Size = size;
        return box;
    }

    private static void Build(ContentLibrary library, GameSettingsScriptable settings, Action? extra)
    {
        (GeneralObjects registry, SceneObject panelObj) = PlayLevelSetup.Build(settings);
        panelObj.AddComponent<InputPanel>().Set("_sensetivity", 1f);

        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(120f, 1f, 8f));
        int heroMask = (1 << 8) | (1 << 9) | (1 << 11) | (1 << 12);
        SceneObject.Create("Aim").AddComponent<InputManager>().Set("_ignore", heroMask | (1 << SeeThroughLayer));

        SceneObject spawn = SceneObject.Create("Spawn Point");
        SceneObject spawner = SceneObject.Create("Player Spawner");
        spawner.SetActive(false);
        PlayerCharacter template = library.FindTemplate("Hero")!.GetComponent<PlayerCharacter>()!;
        spawner.AddComponent<PlayerSpawner>()
            .Set("_playerCharacterTemplate", template)
            .Set("_generalObjects", registry)
            .Set("_spawnPoint", spawn.Transform);
        spawner.SetActive(true);
        extra?.Invoke();
    }
}
