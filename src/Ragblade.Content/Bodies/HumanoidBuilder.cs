using System.Numerics;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Content;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;
using static Ragblade.Content.Bodies.HumanoidSkeleton;

namespace Ragblade.Content.Bodies;

/// <summary>
/// Builds humanoid templates: an animated twin skeleton ("Animated", moved by the humanoid state machine)
/// and a physical skeleton of the same bones ("Ragdoll", under a ragdoll controller) that chases it, dressed
/// in a look; plus a damage behaviour that cuts the body with the look's cut variants.
/// </summary>
public static class HumanoidBuilder
{
    public const string AnimatedName = "Animated", RagdollName = "Ragdoll";

    /// <summary>Bone tuning handed to every bone: only rotations are chased; the hips carry the body's position.</summary>
    public static RagdolledBoneSettings LimbSettings() => new()
    {
        MaxDepenetrationVelocity = 3f,
        FollowForce = 8f,
        RotateForce = 720f,
        UpForceSpeed = 2f,
        UpRotateSpeed = 4f,
        UpFunction = UpFunction.Lerp,
        IsTriggerOnActive = false,
        IsSoftBone = false,
        KinetaticInActiveRagdoll = false,
        ForceMode = ForceMode.Force,
        MoveMode = MoveMode.None,
        ToStaticDelay = 0.1f,
        IsUntouchable = false,
    };

    /// <summary>The hips' own tuning: placed onto their twin each step, so the body stands where its animation stands.</summary>
    public static RagdolledBoneSettings HipSettings()
    {
        RagdolledBoneSettings s = LimbSettings();
        s.MoveMode = MoveMode.MovePosition;
        s.IsSoftBone = true;
        return s;
    }

    public const float LinearDamping = 0.4f, AngularDamping = 3f;

    public static SceneObject Build(ContentLibrary library, string name, HumanoidLook look, int layer = 0)
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        // One soft shadow for the whole body, stretching as it lies down.
        root.AddComponent<ShadowCaster>();

        SceneObject animated = SceneObject.CreateTemplate(AnimatedName, root.Transform);
        var twins = new SceneObject[Bones.Length];
        for (int i = 0; i < Bones.Length; i++)
        {
            Bone b = Bones[i];
            twins[i] = SceneObject.CreateTemplate(b.Name, b.Parent < 0 ? animated.Transform : twins[b.Parent].Transform);
            twins[i].Transform.LocalPosition = b.Offset;
        }
        var animator = animated.AddComponent<Animator>();
        animator.Controller = HumanoidAnimations.Controller;
        animator.UpdateMode = AnimatorUpdateMode.PhysicsStep;

        SceneObject ragdoll = SceneObject.CreateTemplate(RagdollName, root.Transform);
        var bones = new Dictionary<string, SceneObject>();
        var physical = new SceneObject[Bones.Length];
        for (int i = 0; i < Bones.Length; i++)
        {
            Bone b = Bones[i];
            SceneObject obj = SceneObject.CreateTemplate(b.Name, b.Parent < 0 ? ragdoll.Transform : physical[b.Parent].Transform);
            obj.Layer = layer;
            obj.Transform.LocalPosition = b.Offset;
            AddPhysics(obj, b, b.Parent < 0 ? null : physical[b.Parent].GetComponent<RigidBody>());
            var bone = obj.AddComponent<RagdolledBone>();
            bone.Set("_peirBone", twins[i].Transform);
            if (b.Parent < 0)
            {
                bone.Set("_isRootBone", true).Set("_isCustomSettings", true).Set("_ragdolledBoneSettings", HipSettings());
            }
            physical[i] = obj;
            bones[b.Name] = obj;
        }
        HumanoidSkin.Dress(bones, look);
        ragdoll.AddComponent<RagdollController>()
            .Set("_boneSettings", LimbSettings())
            .Set("_rootBone", physical[0].GetComponent<RagdolledBone>());

        root.AddComponent<DamageBehaviour>()
            .Set("_root", ragdoll.Transform)
            .Set("_boneDatas", CutTable(library, name, physical))
            .Set("_defaultVariant", Variant(library, name, HumanoidCuts.Waist, 0f, 180f));
        return root;
    }

    /// <summary>Rigid body, collider and joint of one physical bone (used by bodies and cut pieces alike).</summary>
    internal static void AddPhysics(SceneObject obj, Bone b, RigidBody? parent)
    {
        var body = obj.AddComponent<RigidBody>();
        body.Mass = b.Mass;
        body.LinearDamping = LinearDamping;
        body.AngularDamping = AngularDamping;
        // Swept collision costs most of a step for a standing crowd; the trunk keeps it, so a flung body
        // cannot pass through a wall, and the jointed limbs are held back by it.
        body.ContinuousCollision = b.Name is Hips or Chest;
        AddCollider(obj, b);
        if (parent != null) AddJoint(obj, b, parent);
    }

    /// <summary>
    /// Which cut a blow makes, by struck bone and blow angle (0 upright blade, 90 level, 180 upside down):
    /// a near-upright blow at the head or chest takes the head off, a level blow at the chest takes the
    /// upper body off, blows at the belly or hips cut through the middle.
    /// </summary>
    private static SerializableDictionary<RagdolledBone, CutData> CutTable(ContentLibrary library, string name, SceneObject[] physical)
    {
        var table = new SerializableDictionary<RagdolledBone, CutData>();
        void Entry(string bone, params CutVariant[] variants) =>
            table.Add(physical[IndexOf(bone)].GetComponent<RagdolledBone>()!, new CutData { CutVariants = variants });
        Entry(Head, Variant(library, name, HumanoidCuts.Head, 0f, 180f));
        Entry(Chest, Variant(library, name, HumanoidCuts.Head, 0f, 35f), Variant(library, name, HumanoidCuts.Chest, 35f, 180f));
        Entry(Spine, Variant(library, name, HumanoidCuts.Chest, 60f, 120f), Variant(library, name, HumanoidCuts.Waist, 0f, 180f));
        Entry(Hips, Variant(library, name, HumanoidCuts.Waist, 0f, 180f));
        return table;
    }

    private static CutVariant Variant(ContentLibrary library, string bodyName, string cut, float min, float max)
    {
        SceneObject template = library.FindTemplate(HumanoidCuts.TemplateName(bodyName, cut))
            ?? throw new InvalidOperationException($"cut template '{HumanoidCuts.TemplateName(bodyName, cut)}' is not registered");
        return new CutVariant
        {
            CutBodies = new CutBodies { Bodies = new[] { template.GetComponent<CutBody>()! } },
            Bounds = new MinMaxFloatValue { Min = min, Max = max },
        };
    }

    /// <summary>The world rest position of a bone's pivot in a body standing at the origin.</summary>
    internal static Vector3 RestPosition(int index)
    {
        Vector3 p = Vector3.Zero;
        for (int i = index; i >= 0; i = Bones[i].Parent) p += Bones[i].Offset;
        return p;
    }
}
