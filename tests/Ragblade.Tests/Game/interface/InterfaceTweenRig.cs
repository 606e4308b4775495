using System.Numerics;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Engine;
using Ragblade.Tests.Engine.Interface;
using Ragblade.Tests.Game.core;

namespace Ragblade.Tests.Game.@interface;

/// <summary>Interface pieces on a canvas of the headless host, with their editor-set fields given before they are made.</summary>
internal static class InterfaceTweenRig
{
    /// <summary>A canvas of reference 1080x1920 on a screen of that size times <paramref name="scaleFactor"/>.</summary>
    public static (TestWorld World, Canvas Canvas) Screen(float scaleFactor = 1f)
    {
        TestWorld world = Ui.World((int)(1080 * scaleFactor), (int)(1920 * scaleFactor));
        Canvas canvas = Ui.Canvas();
        world.Frames(1);
        return (world, canvas);
    }

    /// <summary>A panel at <paramref name="position"/> (canvas units) carrying <typeparamref name="T"/> with these fields.</summary>
    public static T Panel<T>(Canvas canvas, Vector2 position, params (string Name, object Value)[] fields) where T : Component, new()
    {
        UIRect rect = Ui.Box(canvas, typeof(T).Name, position, new Vector2(200f, 100f));
        return With<T>(rect.SceneObject, fields);
    }

    /// <summary>Adds a component whose fields are set before its creation step, as content does.</summary>
    public static T With<T>(SceneObject obj, params (string Name, object Value)[] fields) where T : Component, new()
    {
        bool active = obj.ActiveSelf;
        obj.SetActive(false);
        var component = obj.AddComponent<T>();
        foreach ((string name, object value) in fields) GameRun.SetField(component, name, value);
        obj.SetActive(active);
        return component;
    }
}
