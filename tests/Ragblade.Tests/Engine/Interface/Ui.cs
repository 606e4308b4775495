/*
 * Builds the world, canvas and rectangles that the interface tests share. A test calls World
 * first, then hangs elements under a Canvas with Rect or Box and adds components to them through
 * With.
 */
using System.Numerics;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Engine.Interface;

/// <summary>Builds interface pieces for the canvas tests.</summary>
internal static class Ui
{
    public static TestWorld World(int width, int height)
    {
        var world = new TestWorld();
        world.Host.Resize(width, height);
        // Runs one frame after the resize, so the world has already processed the new screen size
        // when the caller starts building.
        world.Frames(1);
        return world;
    }

    public static Canvas Canvas(float match = 0f)
    {
        SceneObject obj = SceneObject.Create("Canvas");
        var canvas = obj.AddComponent<Canvas>();
        canvas.MatchWidthOrHeight = match;
        return canvas;
    }

    public static UIRect Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position)
    {
        SceneObject obj = SceneObject.Create(name, parent.Transform);
        var rect = obj.AddComponent<UIRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>
    /// The position is the centre of the box, measured from the parent's bottom-left corner:
    /// position (100, 200) with size (50, 50) covers x 75 to 125 and y 175 to 225.
    /// </summary>
    public static UIRect Box(Component parent, string name, Vector2 position, Vector2 size)
    {
        var centre = new Vector2(0.5f, 0.5f);
        return Rect(parent, name, Vector2.Zero, Vector2.Zero, centre, size, position);
    }

    public static T With<T>(this UIRect rect) where T : Component, new() => rect.SceneObject.AddComponent<T>();
}
