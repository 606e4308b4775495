using System.Numerics;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Content;
using Ragblade.Engine.Math;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;
using static Ragblade.Content.Bodies.HumanoidSkeleton;

namespace Ragblade.Content.Bodies;

/// <summary>
/// The hero: a humanoid in the swordsman's colours with a sword in the right hand, standing on a capsule
/// that carries its animated skeleton, plus the hidden pieces its fling needs (the joint body that is
/// launched, the sword joint that sticks in walls, the point the camera follows) and its companions
/// (ground check, healing, flight stretch, the volume enemies detect). This builds the computed body
/// ("Hero Body"): the skeleton, colliders, masses and joints, and the hero's components with their
/// defaults; Templates/Hero.json is the hero itself, a variant of it that sets every tunable and wires
/// the components to their parts.
/// </summary>
public static class HeroBuilder
{
    /// <summary>The hero as levels place him: Templates/Hero.json, a variant of the computed body that sets every tunable and wires the parts.</summary>
    public const string TemplateName = "Hero";

    /// <summary>The computed body (skeleton, colliders, masses, joints, the hero's parts and components with their defaults).</summary>
    public const string BodyTemplateName = "Hero Body";

    public const string NormalizerName = "Body Normalizer", JointBodyName = "Joint Body", SwordJointName = "Sword Joint";
    public const string CameraPointName = "Camera Point", DetectName = "Detect Trigger";
    public const string CameraFloatName = "Camera Float", CameraFlyPointName = "Camera Fly Point";
    public const string MountName = "HandR Sword Mount", SwordName = "Sword", StrikeName = "Sword Strike", BladeAreaName = "Sword Blade Area";
    public const string RotaterName = "HandR Rotater";
    public const string BarName = "Hero HP Bar", BarPointName = "Hero HP Bar Point";

    public const float MaxHealth = 5f;

    /// <summary>Sword proportions in the sword's own frame: the grip is held at the origin and the blade runs up +y.</summary>
    public const float GripLength = 0.2f, GuardY = 0.12f, BladeStart = 0.14f, BladeLength = 0.95f, BladeWidth = 0.11f;

    public static float BladeTip => BladeStart + BladeLength;

    /// <summary>
    /// How deep the blade's damage area reaches through the level's plane in flight: the whole depth a body can
    /// be at (the play bounds stand one unit either side of the plane), and a body's half width past it, so
    /// an enemy pressed against the bounds is cut where the camera shows the blade across him.
    /// </summary>
    public const float BladeAreaDepth = 2.6f;

    public static readonly HumanoidLook Look = new("Swordsman",
        Skin: new(0.95f, 0.77f, 0.6f, 1f),
        Shirt: new(0.12f, 0.36f, 0.78f, 1f),
        Trousers: new(0.93f, 0.9f, 0.82f, 1f),
        Shoes: new(0.36f, 0.22f, 0.12f, 1f),
        Hair: new(0.16f, 0.1f, 0.06f, 1f),
        Belt: new(0.5f, 0.3f, 0.14f, 1f));

    private static readonly Vector4 Steel = new(0.86f, 0.89f, 0.94f, 1f);
    private static readonly Vector4 Gold = new(0.93f, 0.72f, 0.18f, 1f);
    private static readonly Vector4 Leather = new(0.3f, 0.17f, 0.08f, 1f);
    private static readonly Vector4 Sash = new(0.86f, 0.14f, 0.12f, 1f);

    public static void Register(ContentLibrary library)
    {
        HumanoidCuts.Register(library, TemplateName, Look);
        library.RegisterTemplateBuilder(BodyTemplateName, Build);
    }

    public static SceneObject Build(ContentLibrary library)
    {
        SceneObject root = HumanoidBuilder.Build(library, TemplateName, Look, HeroLayers.Body);
        // Side view: the hero faces the way the levels run (+x).
        root.Transform.LocalRotation = Rotation.Euler(0f, 90f, 0f);
        Transform ragdoll = root.Transform.Find(HumanoidBuilder.RagdollName)!;
        Transform animated = root.Transform.Find(HumanoidBuilder.AnimatedName)!;
        SceneObject Physical(string bone) => ragdoll.Find(PathOf(bone))!.SceneObject;
        Transform Twin(string bone) => animated.Find(PathOf(bone))!;

        SceneObject hips = Physical(Hips);
        SceneObject hand = Physical(HandR);

        // The capsule carries the animated skeleton, so moving and turning it carries a body locked onto it.
        // Its pivot sits at the hips, the hero's reference point: chasing the joint body (launched from the
        // hips) then brings the body itself, not its feet, to the aimed point.
        float hipsHeight = Twin(Hips).Position.Y - root.Transform.Position.Y;
        SceneObject normalizer = SceneObject.CreateTemplate(NormalizerName, root.Transform);
        normalizer.Layer = HeroLayers.Capsule;
        normalizer.Transform.LocalPosition = new Vector3(0f, hipsHeight, 0f);
        var capsule = normalizer.AddComponent<CharacterController>();
        capsule.Radius = 0.25f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f - hipsHeight, 0f);
        normalizer.AddComponent<BodyNormalizer>();
        animated.SetParent(normalizer.Transform, keepWorld: false);
        animated.LocalPosition = new Vector3(0f, -hipsHeight, 0f);

        // The sword hand follows a turner beside its twin, which holds the blade forward in flight.
        SceneObject rotater = SceneObject.CreateTemplate(RotaterName, Twin(LowerArmR));
        rotater.Transform.LocalPosition = Twin(HandR).LocalPosition;
        rotater.AddComponent<HandRotater>();

        hips.AddComponent<GroundChecker>();
        hips.AddComponent<StandingRoom>();

        SceneObject cameraPoint = SceneObject.CreateTemplate(CameraPointName, hips.Transform);
        cameraPoint.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);

        BuildSword(library, hand);
        DressSwordsman(ragdoll);

        // Launched at the aim target while the body is carried after it; it only meets the world.
        SceneObject jointBody = SceneObject.CreateTemplate(JointBodyName, root.Transform);
        jointBody.Layer = HeroLayers.JointBody;
        jointBody.Transform.LocalPosition = new Vector3(0f, HipHeight, 0f);
        var jointRigidBody = jointBody.AddComponent<RigidBody>();
        jointRigidBody.Mass = 10f;
        jointRigidBody.UseGravity = false;
        jointRigidBody.ContinuousCollision = true;
        jointBody.AddComponent<SphereCollider>().Radius = 0.2f;

        // Holds the arm from the sword's point once the blade sticks; it leaves the hero for the trash parent.
        SceneObject swordJoint = SceneObject.CreateTemplate(SwordJointName, root.Transform);
        swordJoint.Layer = HeroLayers.Gear;
        var jointAnchor = swordJoint.AddComponent<RigidBody>();
        jointAnchor.IsKinematic = true;
        jointAnchor.UseGravity = false;
        var characterJoint = swordJoint.AddComponent<CharacterJoint>();
        characterJoint.Axis = Vector3.UnitY;
        characterJoint.Swing1Limit = 70f;
        characterJoint.Swing2Limit = 70f;
        characterJoint.LowTwistLimit = -30f;
        characterJoint.HighTwistLimit = 30f;
        swordJoint.AddComponent<SwordJoint>();

        SceneObject detect = SceneObject.CreateTemplate(DetectName, hips.Transform);
        detect.Layer = HeroLayers.Detect;
        KinematicVolume(detect);
        var detectCollider = detect.AddComponent<SphereCollider>();
        detectCollider.Radius = 0.45f;
        detectCollider.IsTrigger = true;

        var hero = root.AddComponent<PlayerCharacter>();
        detect.AddComponent<PlayerDetectTrigger>();
        UnitTriggers.Mark(ragdoll, hero);
        root.AddComponent<PlayerMovment>();

        // The point the camera rig follows: the body on the ground, a point by the joint body in flight.
        SceneObject flyPoint = SceneObject.CreateTemplate(CameraFlyPointName, jointBody.Transform);
        flyPoint.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        SceneObject cameraFloat = SceneObject.CreateTemplate(CameraFloatName, root.Transform);
        cameraFloat.AddComponent<CameraFloat>();

        // The hero's bar pops in over his head when he is hurt and hides a while after he is whole again.
        SceneObject barPoint = SceneObject.CreateTemplate(BarPointName, normalizer.Transform);
        barPoint.Transform.LocalPosition = new Vector3(0f, 1.25f, 0f);
        HealthBarBuilder.Build<PlayerHPBar>(root, BarName, barPoint.Transform, hero, bar => bar.AddComponent<BounceTween>());

        root.AddComponent<PlayerHillBeahviour>();
        root.AddComponent<PlayerDeformationBehaviour>();
        return root;
    }

    /// <summary>
    /// The first weapon skin: a long bright blade with a ridge, a gold cross guard, a leather grip and a
    /// pommel, held in the right fist and pointing forward out of it; its flat and its guard lie in the
    /// plane the camera sees, so the blade reads as a blade from the side. The strike volume and the blade's
    /// damage area ride on their own kinematic bodies, so their contacts are not taken for the hand's own.
    /// </summary>
    private static void BuildSword(ContentLibrary library, SceneObject hand)
    {
        SceneObject mount = SceneObject.CreateTemplate(MountName, hand.Transform);
        mount.Layer = HeroLayers.Gear;
        mount.Transform.LocalPosition = new Vector3(0f, -0.07f, 0.005f);
        mount.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);

        // One sword per weapon skin, all built in; the skin selector shows the chosen one.
        SceneObject model = SceneObject.CreateTemplate(SwordName, mount.Transform);
        model.Layer = HeroLayers.Gear;
        var weapons = new SerializableDictionary<WeaponSkinType, SceneObject>();
        for (int n = 1; n <= SwordPictures.Count; n++)
        {
            if (library.FindAsset($"Sword {n}", typeof(SwordLook)) is not SwordLook look) continue;
            SceneObject skin = SwordModels.Build(look, $"Sword Skin{n}", model.Transform, HeroLayers.Gear, look.GripLength * 0.5f + look.GuardHeight);
            skin.SetActive(n == 1);
            weapons.Add((WeaponSkinType)(n - 1), skin);
        }
        if (weapons.Count > 0)
        {
            // The hero has one body look: one of its drawn parts stands for it, so choosing the body keeps it as it is.
            var body = new SerializableDictionary<SkinType, MeshRenderer>();
            MeshRenderer? part = hand.Transform.Root.SceneObject.GetComponentInChildren<MeshRenderer>();
            if (part != null) body.Add(SkinType.Default, part);
            model.AddComponent<SkinSelector>().Set("_skinPeirs", weapons).Set("_skins", body).Set("_selectedWeaponSkin", WeaponSkinType.Skin1);
        }
        else
        {
            var steel = new Material(Steel) { Emission = new Vector4(0.12f, 0.13f, 0.16f, 1f) };
            float mid = BladeStart + BladeLength * 0.5f;
            Draw(model, "Sword Blade", Mesh.Box(new Vector3(0.02f, BladeLength, BladeWidth)), new Vector3(0f, mid, 0f), steel);
            Draw(model, "Sword Guard", Mesh.Box(new Vector3(0.07f, 0.05f, 0.32f)), new Vector3(0f, GuardY, 0f), new Material(Gold));
            Draw(model, "Sword Grip", Mesh.Cylinder(0.028f, GripLength, 12), Vector3.Zero, new Material(Leather));
        }
        float bladeMid = BladeStart + BladeLength * 0.5f;

        SceneObject point = SceneObject.CreateTemplate("Sword Point", mount.Transform);
        point.Transform.LocalPosition = new Vector3(0f, BladeStart + BladeLength * 0.8f, 0f);

        // Solid only while the hero lies limp, so a fallen sword rests on the ground.
        var solid = mount.AddComponent<BoxCollider>();
        solid.Size = new Vector3(0.04f, BladeLength, BladeWidth);
        solid.Center = new Vector3(0f, bladeMid, 0f);
        solid.Enabled = false;

        SceneObject strike = SceneObject.CreateTemplate(StrikeName, mount.Transform);
        strike.Layer = HeroLayers.Gear;
        KinematicVolume(strike);
        var strikeBox = strike.AddComponent<BoxCollider>();
        strikeBox.Size = new Vector3(0.12f, BladeLength * 0.5f, BladeWidth * 1.4f);
        strikeBox.Center = new Vector3(0f, BladeStart + BladeLength * 0.75f, 0f);
        strikeBox.IsTrigger = true;
        strike.AddComponent<SwordTrigger>();

        // The damage area is the blade as held; in flight it lies on the level's plane where the blade is
        // seen, through the whole depth a body can be at.
        SceneObject area = SceneObject.CreateTemplate(BladeAreaName, mount.Transform);
        area.Layer = HeroLayers.Gear;
        KinematicVolume(area);
        var areaBox = area.AddComponent<BoxCollider>();
        areaBox.Size = new Vector3(0.16f, BladeLength, BladeWidth * 1.6f);
        areaBox.Center = new Vector3(0f, bladeMid, 0f);
        areaBox.IsTrigger = true;
        var planeBox = area.AddComponent<BoxCollider>();
        planeBox.Size = new Vector3(0.16f, BladeLength, BladeAreaDepth);
        planeBox.Center = new Vector3(0f, bladeMid, 0f);
        planeBox.IsTrigger = true;
        planeBox.Enabled = false;
        area.AddComponent<PlayerDamageTrigger>();
        area.AddComponent<SwordPlaneArea>().Set("_heldArea", areaBox).Set("_planeArea", planeBox);
    }

    private static void KinematicVolume(SceneObject obj)
    {
        var body = obj.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.ContinuousCollision = false;
    }

    private static SceneObject Draw(SceneObject parent, string name, Mesh mesh, Vector3 position, Material material)
    {
        SceneObject obj = SceneObject.CreateTemplate(name, parent.Transform);
        obj.Layer = parent.Layer;
        obj.Transform.LocalPosition = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return obj;
    }

    /// <summary>A red headband with trailing ties and a red sash across the tunic: the swordsman's colours.</summary>
    private static void DressSwordsman(Transform ragdoll)
    {
        var red = new Material(Sash);
        SceneObject head = ragdoll.Find(PathOf(Head))!.SceneObject;
        SceneObject band = Draw(head, "Head Band", Mesh.Cylinder(0.5f, 1f, 24), new Vector3(0f, 0.19f, -0.005f), red);
        band.Layer = head.Layer;
        band.GetComponent<MeshRenderer>()!.MeshScale = new Vector3(0.27f, 0.045f, 0.27f);
        SceneObject tie = Draw(head, "Head Band Tie", Mesh.Box(new Vector3(0.04f, 0.14f, 0.02f)), new Vector3(0.02f, 0.13f, -0.14f), red);
        tie.Transform.LocalRotation = Rotation.Euler(-35f, 0f, 20f);
        SceneObject chest = ragdoll.Find(PathOf(Chest))!.SceneObject;
        SceneObject sash = Draw(chest, "Chest Sash", Mesh.Box(new Vector3(0.07f, 0.46f, 0.27f)), new Vector3(0f, 0.1f, 0f), red);
        sash.Transform.LocalRotation = Rotation.Euler(0f, 0f, 38f);
    }
}
