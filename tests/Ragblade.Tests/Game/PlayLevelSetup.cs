using System.Numerics;
using GameController;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;
using Scriptable;
using TimeControll;

namespace Ragblade.Tests.Game;

/// <summary>
/// What every hand-built play level of the tests needs: the level systems with the given settings, the trash
/// collector, a side camera with the screen adapter, and a full-screen see-through touch panel on a canvas.
/// </summary>
internal static class PlayLevelSetup
{
    public static (GeneralObjects Registry, SceneObject Panel) Build(GameSettingsScriptable settings)
    {
        SceneObject systems = SceneObject.Create("Level Systems");
        systems.SetActive(false);
        systems.AddComponent<LevelController>();
        systems.AddComponent<TimeController>();
        systems.AddComponent<GameSettings>().Set("_settings", settings);
        GeneralObjects registry = systems.AddComponent<GeneralObjects>();
        systems.SetActive(true);
        SceneObject.Create("Trash Collector").AddComponent<TrashCollector>();

        SceneObject cam = SceneObject.Create("Main Camera");
        cam.Transform.Position = new Vector3(0f, 2f, -20f);
        cam.AddComponent<Camera>();
        SceneObject.Create("Screen").AddComponent<AdaptiveScreen>();

        SceneObject canvas = SceneObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        SceneObject panel = SceneObject.Create("Input Panel", canvas.Transform);
        var rect = panel.AddComponent<UIRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        panel.AddComponent<UIImage>().Color = new Vector4(1f, 1f, 1f, 0f);
        return (registry, panel);
    }
}
