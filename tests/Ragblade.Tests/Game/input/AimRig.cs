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

namespace Ragblade.Tests.Game.input;

/// <summary>
/// A level of the aim's own: level systems with the game's real settings, a camera and screen adapter, a
/// full-screen touch panel on a canvas, the aim resolver and a hero standing at <see cref="HeroStart"/>,
/// run on the headless host with the real physics. Pointer input is scripted as a player would give it.
/// </summary>
internal sealed class AimRig
{
    public static readonly Vector3 HeroStart = new(0f, 1f, 0f);
    public static readonly Vector2 PressPoint = new(270f, 480f);

    public AimRig(Action<AimRig>? extra = null)
    {
        ContentLibrary library = GameContent.OpenLibrary();
        GameSettingsScriptable settings = library.Asset<GameSettingsScriptable>("GameSettings");
        Runtime = RuntimeRoot.Create(new RuntimeSetup { Library = library, Scenes = RuntimeSetup.Scene("Aim", _ => Build(settings, extra)) });
        Host = new HeadlessHost(Runtime);
        Runtime.Scenes.LoadNow(0);
        Host.RunFrames(2);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public PlayerCharacter Hero { get; private set; } = null!;
    public InputManager Aim { get; private set; } = null!;
    public InputPanel Panel { get; private set; } = null!;

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Press at the middle of the screen, drag by <paramref name="pixels"/> over a few frames and hold.</summary>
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

    public void Release()
    {
        Host.ReleasePointer(Ragblade.Engine.Input.Input.PointerPosition);
        Frames(1);
    }

    /// <summary>The aim marker as a level has it: a marker that pops in, a dotted line of pooled points and its colour.</summary>
    public static DirectionVisualizer AddMarker(Vector4 startColor, Vector4 endColor)
    {
        SceneObject dot = SceneObject.CreateTemplate("Aim Dot");
        var sprite = dot.AddComponent<SpriteRenderer>();
        dot.AddComponent<LineRendererPoint>().Set("_spriteRendere", sprite);
        SceneObject obj = SceneObject.Create("Aim Marker");
        obj.SetActive(false);
        SceneObject pop = SceneObject.Create("Marker Sprite", obj.Transform);
        pop.Transform.LocalScale = Vector3.Zero;
        obj.AddComponent<Pools.Pool>().Set("_element", dot).Set("_startPoolSize", 16);
        obj.AddComponent<ConfigruratbleLineRenderer>()
            .Set("_stepLenth", 0.25f)
            .Set("_gradient", new Ragblade.Engine.Tweens.Gradient(startColor, endColor))
            .Set("_width", Ragblade.Engine.Tweens.Curve.Linear(0f, 0.1f, 1f, 0.2f));
        obj.AddComponent<ConfiguratableLineRendererGradient>();
        var marker = obj.AddComponent<DirectionVisualizer>().Set("_drawPoints", true).Set("_acitveTarget", pop.Transform);
        obj.SetActive(true);
        return marker;
    }

    private void Build(GameSettingsScriptable settings, Action<AimRig>? extra)
    {
        (GeneralObjects registry, SceneObject panelObj) = PlayLevelSetup.Build(settings);
        Panel = panelObj.AddComponent<InputPanel>();

        SceneObject floor = SceneObject.Create("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Set("_size", new Vector3(60f, 1f, 6f));

        SceneObject hero = SceneObject.Create("Hero");
        hero.Transform.Position = HeroStart;
        Hero = hero.AddComponent<PlayerCharacter>();
        registry.SetPlayer(Hero);

        Aim = SceneObject.Create("Aim").AddComponent<InputManager>();
        extra?.Invoke(this);
    }
}
