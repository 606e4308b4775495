using System.Numerics;
using Ragblade.Engine.Content;
using Ragblade.Engine.Interface;

namespace Ragblade.Content.Bodies;

/// <summary>
/// The shop's pictures of the weapon skins, made from the same outlines as the swords in the hero's hand:
/// the sword laid corner to corner over a soft halo, and its locked twin, the same sword as a dark
/// silhouette over a dimmed halo. All fourteen share the framing and the halo, so the cards read as one set.
/// Registered as "Sword N Picture" and "Sword N Locked" next to each look "Sword N".
/// </summary>
internal static class SwordPictures
{
    public const int Count = 14;

    private static readonly Vector4 Silhouette = new(0.16f, 0.17f, 0.22f, 1f);

    public static void Register(ContentLibrary library)
    {
        for (int n = 1; n <= Count; n++)
        {
            string name = $"Sword {n}";
            SwordLook? look = (SwordLook?)library.FindAsset(name, typeof(SwordLook));
            if (look == null) continue;
            library.RegisterAsset(name + " Picture", Picture(look, locked: false));
            library.RegisterAsset(name + " Locked", Picture(look, locked: true));
        }
    }

    public static Sprite Picture(SwordLook look, bool locked)
    {
        var layers = new List<SpriteLayer>();
        layers.Add(new SpriteLayer
        {
            Shape = SpriteShape.Circle,
            Size = new Vector2(1.7f, 1.7f),
            Color = locked ? new Vector4(0.3f, 0.32f, 0.4f, 0.35f) : new Vector4(1f, 0.93f, 0.7f, 0.28f),
        });

        // Pommel to tip along the diagonal, the tip to the top right.
        float bottom = SwordShapes.Pommel(look).Y - look.PommelRadius;
        float total = look.BladeLength - bottom;
        float scale = 2.5f / total;
        float middle = (look.BladeLength + bottom) * 0.5f;
        Vector2 Map(Vector2 p)
        {
            Vector2 q = new Vector2(p.X, p.Y - middle) * scale;
            const float c = 0.70710678f;
            return new Vector2(q.X * c + q.Y * c, -q.X * c + q.Y * c);
        }
        Vector2[] Mapped(Vector2[] points)
        {
            var result = new Vector2[points.Length];
            for (int i = 0; i < points.Length; i++) result[i] = Map(points[i]);
            return result;
        }
        SpriteLayer Part(Vector2[] points, Vector4 color) => new()
        {
            Shape = SpriteShape.Polygon,
            Points = Mapped(points),
            Color = locked ? Silhouette : color,
        };

        layers.Add(Part(SwordShapes.Grip(look), look.GripColor));
        layers.Add(new SpriteLayer
        {
            Shape = SpriteShape.Circle,
            Center = Map(SwordShapes.Pommel(look)),
            Size = new Vector2(look.PommelRadius * 2f * scale, look.PommelRadius * 2f * scale),
            Color = locked ? Silhouette : look.PommelColor,
        });
        layers.Add(Part(SwordShapes.Blade(look), look.BladeColor));
        if (!locked) layers.Add(Part(SwordShapes.Ridge(look), look.RidgeColor));
        layers.Add(Part(SwordShapes.Guard(look), look.GuardColor));
        return new Sprite { Shape = SpriteShape.Picture, Layers = layers.ToArray() };
    }
}
