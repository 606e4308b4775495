using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

namespace Ragblade.Content.Bodies;

/// <summary>
/// The humanoid's bones: names, layout, colliders, masses and joint limits. The character faces +z with
/// its left on −x; in the rest pose every bone has the body's rotation, limbs hang straight down and the
/// soles touch y = 0. Colliders of bones that are not joined leave a gap in the rest pose, so a body
/// never starts inside itself.
/// </summary>
public static class HumanoidSkeleton
{
    public enum Shape { CapsuleX, CapsuleY, Box, Sphere }

    /// <summary>One bone: its parent's index (−1 for the root), its pivot from the parent, its collider and joint.</summary>
    public sealed record Bone(
        string Name,
        int Parent,
        Vector3 Offset,
        Shape Shape,
        Vector3 Size,
        Vector3 Center,
        float Mass,
        float Swing,
        float Twist);

    public const string Hips = "Hips", Spine = "Spine", Chest = "Chest", Head = "Head";
    public const string UpperArmL = "UpperArmL", LowerArmL = "LowerArmL", HandL = "HandL";
    public const string UpperArmR = "UpperArmR", LowerArmR = "LowerArmR", HandR = "HandR";
    public const string UpperLegL = "UpperLegL", LowerLegL = "LowerLegL", FootL = "FootL";
    public const string UpperLegR = "UpperLegR", LowerLegR = "LowerLegR", FootR = "FootR";

    /// <summary>Height of the hip pivot above the soles.</summary>
    public const float HipHeight = 0.98f;

    // Size: capsules (radius, height, 0), boxes full edges, spheres (radius, 0, 0). Masses add up to 74 kg.
    public static readonly Bone[] Bones =
    {
        new(Hips, -1, new(0f, HipHeight, 0f), Shape.CapsuleX, new(0.11f, 0.34f, 0f), new(0f, -0.01f, 0f), 11f, 0f, 0f),
        new(Spine, 0, new(0f, 0.12f, 0f), Shape.CapsuleX, new(0.1f, 0.26f, 0f), new(0f, 0.09f, 0f), 9f, 30f, 20f),
        new(Chest, 1, new(0f, 0.2f, 0f), Shape.Box, new(0.34f, 0.26f, 0.2f), new(0f, 0.12f, 0f), 13f, 25f, 20f),
        new(Head, 2, new(0f, 0.25f, 0f), Shape.Sphere, new(0.12f, 0f, 0f), new(0f, 0.14f, 0.01f), 5.4f, 40f, 50f),
        new(UpperArmL, 2, new(-0.23f, 0.18f, 0f), Shape.CapsuleY, new(0.055f, 0.3f, 0f), new(0f, -0.14f, 0f), 2.2f, 85f, 60f),
        new(LowerArmL, 4, new(0f, -0.28f, 0f), Shape.CapsuleY, new(0.045f, 0.26f, 0f), new(0f, -0.12f, 0f), 1.4f, 75f, 20f),
        new(HandL, 5, new(0f, -0.25f, 0f), Shape.Box, new(0.06f, 0.13f, 0.09f), new(0f, -0.07f, 0f), 0.5f, 50f, 20f),
        new(UpperArmR, 2, new(0.23f, 0.18f, 0f), Shape.CapsuleY, new(0.055f, 0.3f, 0f), new(0f, -0.14f, 0f), 2.2f, 85f, 60f),
        new(LowerArmR, 7, new(0f, -0.28f, 0f), Shape.CapsuleY, new(0.045f, 0.26f, 0f), new(0f, -0.12f, 0f), 1.4f, 75f, 20f),
        new(HandR, 8, new(0f, -0.25f, 0f), Shape.Box, new(0.06f, 0.13f, 0.09f), new(0f, -0.07f, 0f), 0.5f, 50f, 20f),
        new(UpperLegL, 0, new(-0.1f, -0.06f, 0f), Shape.CapsuleY, new(0.075f, 0.42f, 0f), new(0f, -0.2f, 0f), 8.5f, 60f, 30f),
        new(LowerLegL, 10, new(0f, -0.42f, 0f), Shape.CapsuleY, new(0.06f, 0.4f, 0f), new(0f, -0.2f, 0f), 3.8f, 70f, 5f),
        new(FootL, 11, new(0f, -0.42f, 0f), Shape.Box, new(0.1f, 0.08f, 0.24f), new(0f, -0.04f, 0.05f), 1.2f, 30f, 10f),
        new(UpperLegR, 0, new(0.1f, -0.06f, 0f), Shape.CapsuleY, new(0.075f, 0.42f, 0f), new(0f, -0.2f, 0f), 8.5f, 60f, 30f),
        new(LowerLegR, 13, new(0f, -0.42f, 0f), Shape.CapsuleY, new(0.06f, 0.4f, 0f), new(0f, -0.2f, 0f), 3.8f, 70f, 5f),
        new(FootR, 14, new(0f, -0.42f, 0f), Shape.Box, new(0.1f, 0.08f, 0.24f), new(0f, -0.04f, 0.05f), 1.2f, 30f, 10f),
    };

    public static int IndexOf(string name)
    {
        for (int i = 0; i < Bones.Length; i++)
            if (Bones[i].Name == name) return i;
        throw new ArgumentException($"The humanoid has no bone '{name}'.", nameof(name));
    }

    /// <summary>The bone's path below the skeleton root, for example "Hips/Spine/Chest/Head".</summary>
    public static string PathOf(string name)
    {
        int i = IndexOf(name);
        string path = Bones[i].Name;
        for (int p = Bones[i].Parent; p >= 0; p = Bones[p].Parent) path = Bones[p].Name + "/" + path;
        return path;
    }

    public static float TotalMass
    {
        get
        {
            float total = 0f;
            foreach (Bone b in Bones) total += b.Mass;
            return total;
        }
    }

    /// <summary>Adds the bone's collider to a physical bone object.</summary>
    public static Collider AddCollider(SceneObject obj, Bone bone)
    {
        Collider collider;
        switch (bone.Shape)
        {
            case Shape.CapsuleX:
            case Shape.CapsuleY:
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = bone.Size.X;
                capsule.Height = bone.Size.Y;
                capsule.Direction = bone.Shape == Shape.CapsuleX ? CapsuleDirection.X : CapsuleDirection.Y;
                collider = capsule;
                break;
            case Shape.Box:
                var box = obj.AddComponent<BoxCollider>();
                box.Size = bone.Size;
                collider = box;
                break;
            default:
                var sphere = obj.AddComponent<SphereCollider>();
                sphere.Radius = bone.Size.X;
                collider = sphere;
                break;
        }
        collider.Center = bone.Center;
        return collider;
    }

    /// <summary>A ball-and-socket joint to the parent bone, twisting about the bone's length.</summary>
    public static CharacterJoint AddJoint(SceneObject obj, Bone bone, RigidBody parent)
    {
        var joint = obj.AddComponent<CharacterJoint>();
        joint.Axis = Vector3.UnitY;
        joint.Swing1Limit = bone.Swing;
        joint.Swing2Limit = bone.Swing;
        joint.LowTwistLimit = -bone.Twist;
        joint.HighTwistLimit = bone.Twist;
        joint.Anchor = Vector3.Zero;
        joint.ConnectedBody = parent;
        return joint;
    }
}
