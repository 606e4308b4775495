/*
 * Builds a health bar as three flat rectangles under one object and puts the requested HPBar type
 * on it, wired to its unit and to the transform it follows. The sprites come first, then the
 * caller's optional preparation, then the bar component, which needs references to both fills.
 */
using System.Numerics;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;

namespace Ragblade.Content.Bodies;

/// <summary>A unit's floating health bar: a dark frame, the red trail and the green fill, facing the camera.</summary>
public static class HealthBarBuilder
{
    public const string FillName = "HP Bar Fill", RedFillName = "HP Bar Red Fill", FrameName = "HP Bar Frame";

    /// <summary><paramref name="prepare"/> adds what the bar relies on at its creation (its pop-in) before the bar itself.</summary>
    public static T Build<T>(SceneObject root, string name, Transform follow, Unit unit, Action<SceneObject>? prepare = null) where T : HPBar, new()
    {
        SceneObject bar = SceneObject.CreateTemplate(name, root.Transform);
        // Starts the bar at the followed point, though its parent is the root.
        bar.Transform.Position = follow.Position;
        Sprite shape = Sprite.Rectangle("Health Bar");
        SpriteRenderer Layer(string layerName, Vector4 colour, Vector2 size, int order)
        {
            SceneObject obj = SceneObject.CreateTemplate(layerName, bar.Transform);
            var sprite = obj.AddComponent<SpriteRenderer>();
            sprite.Sprite = shape;
            sprite.Color = colour;
            sprite.Size = size;
            sprite.SortingOrder = order;
            return sprite;
        }
        // The frame is 0.06 larger than the fills each way, leaving a 0.03 border; rising sorting
        // orders stack frame, red, then green.
        Layer(FrameName, new Vector4(0.08f, 0.08f, 0.1f, 0.9f), new Vector2(0.86f, 0.16f), 10);
        SpriteRenderer red = Layer(RedFillName, new Vector4(0.85f, 0.1f, 0.08f, 1f), new Vector2(0.8f, 0.1f), 11);
        SpriteRenderer fill = Layer(FillName, new Vector4(0.3f, 0.85f, 0.25f, 1f), new Vector2(0.8f, 0.1f), 12);
        // Runs before the bar component is added, so that component can find what was prepared.
        prepare?.Invoke(bar);
        return bar.AddComponent<T>()
            .Set("_unit", unit)
            .Set("_followTransform", follow)
            .Set("_fillImage", fill)
            .Set("_redFillImage", red)
            .Set("_fillDuration", 0.2f)
            .Set("_redFillDelay", 0.5f);
    }
}
