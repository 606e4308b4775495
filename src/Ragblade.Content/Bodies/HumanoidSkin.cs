/*
 * Dresses a body made of physical bones in coloured meshes. Dress walks the list that Parts yields
 * for a look, passes each entry through Built to widen it for the build, and hangs it as a child
 * object on the bone it names. Parts whose bone isn't in the dictionary are skipped, so the same
 * code dresses a whole body or some of its bones. AddWound works apart from that path and puts a
 * single red disc on one bone.
 */
using System.Numerics;
using Ragblade.Engine.Math;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;

namespace Ragblade.Content.Bodies;

/// <summary>
/// The drawn body: rounded parts (ellipsoids, capsules) hung on the physical bones. Every part is its own
/// child object with a name unique in the body ("Head EyeL"), because cut pieces find their pose by name.
/// </summary>
public static class HumanoidSkin
{
    /// <summary>
    /// Each value is a key into the materials that Dress builds; one without an entry there would
    /// throw at the lookup.
    /// </summary>
    private enum Paint { Skin, Shirt, Trousers, Shoes, Hair, Belt, Eye, Metal }

    /// <summary>
    /// Position and Euler are relative to the bone. Scale goes to the renderer's mesh scale, so it
    /// acts along the mesh's own axes, before Euler turns the part.
    /// </summary>
    private sealed record Part(string Bone, string Name, Mesh Mesh, Vector3 Position, Vector3 Euler, Vector3 Scale, Paint Paint);

    /// <summary>
    /// Radius 0.5 makes the ball one unit across, so a part's scale is its full size on each axis.
    /// </summary>
    private static readonly Mesh Ball = Mesh.Sphere(0.5f, 20);

    private static Part Ellipsoid(string bone, string name, Vector3 position, Vector3 size, Paint paint) =>
        new(bone, name, Ball, position, Vector3.Zero, size, paint);

    /// <summary>
    /// Radius and height are built into a new mesh on each call, which is why the scale starts at
    /// one.
    /// </summary>
    private static Part Capsule(string bone, string name, float radius, float height, Vector3 position, Paint paint, Vector3 euler = default) =>
        new(bone, name, Mesh.Capsule(radius, height, 18), position, euler, Vector3.One, paint);

    private static IEnumerable<Part> Parts(HumanoidLook look)
    {
        const string H = HumanoidSkeleton.Hips, S = HumanoidSkeleton.Spine, C = HumanoidSkeleton.Chest, Hd = HumanoidSkeleton.Head;
        // The 90 about z lays the capsule across the hips, so its mesh y is now the body's width;
        // Built relies on this.
        yield return Capsule(H, "Hips Pelvis", 0.12f, 0.37f, new(0f, -0.02f, 0f), Paint.Trousers, new(0f, 0f, 90f)) with { Scale = new(1f, 1f, 0.85f) };
        yield return new Part(H, "Hips Belt", Mesh.Cylinder(0.5f, 1f, 24), new(0f, 0.08f, 0f), Vector3.Zero, new(0.33f, 0.05f, 0.23f), Paint.Belt);
        // The belt's front is at z 0.115 (half of 0.23); the buckle reaches 0.12 and so just shows
        // in front of it.
        yield return Ellipsoid(H, "Hips Buckle", new(0f, 0.08f, 0.11f), new(0.06f, 0.045f, 0.02f), Paint.Metal);
        yield return Ellipsoid(S, "Spine Belly", new(0f, 0.09f, 0f), new(0.3f, 0.26f, 0.22f), Paint.Shirt);
        yield return Ellipsoid(C, "Chest Torso", new(0f, 0.12f, 0f), new(0.4f, 0.34f, 0.25f), Paint.Shirt);
        yield return new Part(C, "Chest Neck", Mesh.Cylinder(0.05f, 0.1f, 16), new(0f, 0.27f, 0f), Vector3.Zero, Vector3.One, Paint.Skin);
        yield return Ellipsoid(Hd, "Head Face", new(0f, 0.14f, 0.01f), new(0.24f, 0.27f, 0.25f), Paint.Skin);
        if (look.Helmet)
        {
            yield return Ellipsoid(Hd, "Head Helmet", new(0f, 0.18f, -0.005f), new(0.27f, 0.22f, 0.28f), Paint.Metal);
            // The brim takes the look's hair colour, not the helmet's metal.
            yield return new Part(Hd, "Head Brim", Mesh.Cylinder(0.5f, 1f, 24), new(0f, 0.15f, 0f), Vector3.Zero, new(0.29f, 0.02f, 0.3f), Paint.Hair);
        }
        else
        {
            yield return Ellipsoid(Hd, "Head Hair", new(0f, 0.18f, -0.02f), new(0.26f, 0.22f, 0.26f), Paint.Hair);
        }
        // Independent of the helmet: the cap and horns go over either helmet or hair.
        if (look.Horns)
        {
            yield return new Part(Hd, "Head Cap", Ball, new(0f, 0.22f, -0.01f), Vector3.Zero, new(0.25f, 0.14f, 0.26f), Paint.Metal);
            yield return new Part(Hd, "Head HornL", Mesh.Capsule(0.025f, 0.16f, 10), new(-0.12f, 0.27f, 0f), new(0f, 0f, 35f), Vector3.One, Paint.Belt);
            yield return new Part(Hd, "Head HornR", Mesh.Capsule(0.025f, 0.16f, 10), new(0.12f, 0.27f, 0f), new(0f, 0f, -35f), Vector3.One, Paint.Belt);
        }
        // The face's surface here is at about z 0.126 and the eye reaches 0.13; a deeper face
        // would swallow it.
        yield return Ellipsoid(Hd, "Head EyeL", new(-0.045f, 0.145f, 0.12f), new(0.032f, 0.042f, 0.02f), Paint.Eye);
        yield return Ellipsoid(Hd, "Head EyeR", new(0.045f, 0.145f, 0.12f), new(0.032f, 0.042f, 0.02f), Paint.Eye);
        yield return Ellipsoid(Hd, "Head Nose", new(0f, 0.115f, 0.135f), new(0.035f, 0.045f, 0.04f), Paint.Skin);
        // Both sides use the same offsets, since each is relative to its own bone.
        foreach (string side in new[] { "L", "R" })
        {
            yield return Ellipsoid("UpperArm" + side, "UpperArm" + side + " Shoulder", new(0f, -0.02f, 0f), new(0.15f, 0.14f, 0.14f), Paint.Shirt);
            yield return Capsule("UpperArm" + side, "UpperArm" + side + " Sleeve", 0.06f, 0.31f, new(0f, -0.14f, 0f), Paint.Shirt);
            yield return Capsule("LowerArm" + side, "LowerArm" + side + " Forearm", 0.046f, 0.28f, new(0f, -0.12f, 0f), Paint.Skin);
            yield return Ellipsoid("Hand" + side, "Hand" + side + " Fist", new(0f, -0.065f, 0.005f), new(0.08f, 0.12f, 0.1f), Paint.Skin);
            yield return Capsule("UpperLeg" + side, "UpperLeg" + side + " Thigh", 0.082f, 0.46f, new(0f, -0.2f, 0f), Paint.Trousers);
            yield return Capsule("LowerLeg" + side, "LowerLeg" + side + " Shin", 0.066f, 0.42f, new(0f, -0.2f, 0f), Paint.Trousers);
            // Turned 90 about x, the capsule lies along the foot and its mesh z becomes height, so
            // 0.8 flattens the shoe.
            yield return Capsule("Foot" + side, "Foot" + side + " Shoe", 0.052f, 0.27f, new(0f, -0.035f, 0.05f), Paint.Shoes, new(90f, 0f, 0f)) with { Scale = new(1.05f, 1f, 0.8f) };
        }
    }

    /// <summary>Hangs the parts of the bones present in <paramref name="bones"/> (physical bones by name) on them.</summary>
    public static void Dress(IReadOnlyDictionary<string, SceneObject> bones, HumanoidLook look)
    {
        // Made once per call: parts with the same paint share a material within one body, not
        // between bodies.
        var materials = new Dictionary<Paint, Material>
        {
            [Paint.Skin] = new(look.Skin),
            [Paint.Shirt] = new(look.Shirt),
            [Paint.Trousers] = new(look.Trousers),
            [Paint.Shoes] = new(look.Shoes),
            [Paint.Hair] = new(look.Hair),
            [Paint.Belt] = new(look.Belt),
            [Paint.Eye] = new(0.08f, 0.07f, 0.1f),
            [Paint.Metal] = new(0.72f, 0.74f, 0.78f),
        };
        foreach (Part raw in Parts(look))
        {
            Part part = Built(raw, look.Bulk);
            // A misspelt bone name is skipped here too, without an error.
            if (!bones.TryGetValue(part.Bone, out SceneObject? bone)) continue;
            SceneObject obj = SceneObject.CreateTemplate(part.Name, bone.Transform);
            obj.Layer = bone.Layer;
            obj.Transform.LocalPosition = part.Position;
            obj.Transform.LocalRotation = Rotation.Euler(part.Euler);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = part.Mesh;
            renderer.Material = materials[part.Paint];
            renderer.MeshScale = part.Scale;
        }
    }

    /// <summary>
    /// Matched by exact part name, so a part renamed in Parts but not here silently stops widening.
    /// </summary>
    private static readonly HashSet<string> Broad = new()
    {
        "Hips Pelvis", "Hips Belt", "Spine Belly", "Chest Torso", "UpperArmL Shoulder", "UpperArmR Shoulder",
        "UpperArmL Sleeve", "UpperArmR Sleeve", "UpperLegL Thigh", "UpperLegR Thigh",
    };

    /// <summary>A heavier build: the trunk, shoulders and thighs drawn broader and deeper (the bones stay the same).</summary>
    private static Part Built(Part part, float bulk)
    {
        if (bulk == 1f || !Broad.Contains(part.Name)) return part;
        // Length stays and girth grows, except on the pelvis, whose length runs across the body.
        // With bulk 1.2 the torso goes from (0.4, 0.34, 0.25) to (0.48, 0.34, 0.3), the pelvis
        // from (1, 1, 0.85) to (1, 1.2, 1.02).
        Vector3 scale = part.Name == "Hips Pelvis" ? new Vector3(1f, bulk, bulk) : new Vector3(bulk, 1f, bulk);
        return part with { Scale = part.Scale * scale };
    }

    /// <summary>A red cut face where a piece was severed, on a bone of a cut piece.</summary>
    public static void AddWound(SceneObject bone, string name, Vector3 position)
    {
        SceneObject obj = SceneObject.CreateTemplate(name, bone.Transform);
        obj.Transform.LocalPosition = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Cylinder(0.5f, 1f, 20);
        // Flattens the unit cylinder to a disc 0.02 thick along the bone's y; no rotation is set,
        // so it lies square across that axis.
        renderer.MeshScale = new Vector3(0.14f, 0.02f, 0.12f);
        renderer.Material = new Material(0.62f, 0.04f, 0.05f) { Emission = new Vector4(0.15f, 0f, 0f, 1f) };
    }
}
