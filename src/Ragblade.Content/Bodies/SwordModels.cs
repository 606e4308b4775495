using System.Numerics;
using Ragblade.Engine.Math;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;

namespace Ragblade.Content.Bodies;

/// <summary>
/// Builds a weapon skin's sword as meshes under a sword object: the grip is held at the origin, the blade
/// runs up +y and its flat faces ±x, so the side camera sees its outline. The blade and guard are their
/// outlines given a thickness; the grip is a cylinder and the pommel a ball.
/// </summary>
internal static class SwordModels
{
    public static SceneObject Build(SwordLook look, string name, Transform parent, int layer, float bladeStart)
    {
        SceneObject model = SceneObject.CreateTemplate(name, parent);
        model.Layer = layer;
        var blade = new Material(look.BladeColor) { Emission = look.Glow };
        Part(model, name + " Blade", Flat(Offset(SwordShapes.Blade(look), bladeStart), 0.02f), blade);
        Part(model, name + " Ridge", Flat(Offset(SwordShapes.Ridge(look), bladeStart), 0.03f), new Material(look.RidgeColor) { Emission = look.Glow * 0.6f });
        Part(model, name + " Guard", Flat(Offset(SwordShapes.Guard(look), bladeStart), 0.07f), new Material(look.GuardColor));
        SceneObject grip = Part(model, name + " Grip", Mesh.Cylinder(0.028f, look.GripLength, 12), new Material(look.GripColor));
        grip.Transform.LocalPosition = new Vector3(0f, bladeStart - look.GuardHeight - look.GripLength * 0.5f, 0f);
        SceneObject pommel = Part(model, name + " Pommel", Mesh.Sphere(look.PommelRadius, 12), new Material(look.PommelColor));
        Vector2 p = SwordShapes.Pommel(look);
        pommel.Transform.LocalPosition = new Vector3(0f, bladeStart + p.Y, 0f);
        return model;
    }

    private static Vector2[] Offset(Vector2[] points, float y)
    {
        var moved = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) moved[i] = points[i] + new Vector2(0f, y);
        return moved;
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material)
    {
        SceneObject obj = SceneObject.CreateTemplate(name, parent.Transform);
        obj.Layer = parent.Layer;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return obj;
    }

    /// <summary>An outline (x across, y along) given a thickness along the model's x; its across runs along z.</summary>
    public static Mesh Flat(Vector2[] outline, float thickness)
    {
        int[] caps = Polygon.Triangulate(outline);
        float h = thickness * 0.5f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        foreach (float side in new[] { 1f, -1f })
        {
            int start = vertices.Count;
            foreach (Vector2 p in outline)
            {
                vertices.Add(new Vector3(side * h, p.Y, p.X));
                normals.Add(new Vector3(side, 0f, 0f));
            }
            for (int i = 0; i + 2 < caps.Length; i += 3)
            {
                // Both windings: the cap is seen whichever way the hand turns the sword.
                indices.Add(start + caps[i]); indices.Add(start + caps[i + 1]); indices.Add(start + caps[i + 2]);
                indices.Add(start + caps[i]); indices.Add(start + caps[i + 2]); indices.Add(start + caps[i + 1]);
            }
        }
        for (int i = 0; i < outline.Length; i++)
        {
            Vector2 a = outline[i], b = outline[(i + 1) % outline.Length];
            Vector2 edge = b - a;
            Vector2 out2 = edge.LengthSquared() > 0f ? Vector2.Normalize(new Vector2(edge.Y, -edge.X)) : Vector2.Zero;
            var normal = new Vector3(0f, out2.Y, out2.X);
            int s = vertices.Count;
            vertices.Add(new Vector3(h, a.Y, a.X)); vertices.Add(new Vector3(h, b.Y, b.X));
            vertices.Add(new Vector3(-h, b.Y, b.X)); vertices.Add(new Vector3(-h, a.Y, a.X));
            for (int k = 0; k < 4; k++) normals.Add(normal);
            indices.Add(s); indices.Add(s + 1); indices.Add(s + 2);
            indices.Add(s); indices.Add(s + 2); indices.Add(s + 3);
            indices.Add(s); indices.Add(s + 2); indices.Add(s + 1);
            indices.Add(s); indices.Add(s + 3); indices.Add(s + 2);
        }
        return new Mesh(vertices.ToArray(), normals.ToArray(), indices.ToArray());
    }
}
