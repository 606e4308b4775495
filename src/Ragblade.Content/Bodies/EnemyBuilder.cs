/*
 * Registers builders for three enemy bodies and assembles each from the humanoid that
 * HumanoidBuilder supplies. Register hands the library a callback per name, and that callback runs
 * Build. Build finds the physical skeleton and its animated twin, moves the twin under a capsule,
 * then adds weapons, tabards and detection areas before the gameplay components that refer to
 * them. The boss shares this stand but branches off to BossParts for its enemy component. Both
 * branches end in FinishBody, which adds the skin choice and health bar and therefore needs the
 * unit component to exist first.
 */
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
/// The simple enemy: a humanoid standing on a capsule that carries its animation (walking moves the capsule,
/// turning to the hero turns it), a sword or a club in the right hand with the weapon's damage area, far
/// and near detection areas, a health bar over its head, two tabards to choose from and its cut variants.
/// Two looks: the helmeted soldier and the heavier horned brute.
/// </summary>
public static class EnemyBuilder
{
    public const string SoldierName = "Simple Enemy", BruteName = "Simple Enemy Brute", BossName = "Boss Body";

    public const string NormalizerName = "Body Normalizer", MountName = "HandR Weapon Mount";
    public const string SwordName = "Enemy Sword", ClubName = "Enemy Club", DamageAreaName = "Weapon Damage Area";
    public const string FarName = "Far Detect", NearName = "Near Detect", BarName = "HP Bar", BarPointName = "HP Bar Point";
    public const string AimTargetName = "Aim Target";

    /// <summary>The off-screen arrow every enemy clones (a template file).</summary>
    public const string ArrowTemplateName = "Enemy Arrow";

    public const float MaxHealth = 1f;
    /// <summary>
    /// Both radii are measured from the capsule's pivot at hip height, not from the feet, because
    /// DetectArea hangs its spheres there without an offset.
    /// </summary>
    public const float FarRadius = 6.5f, NearRadius = 1.05f;
    /// <summary>
    /// Only the foot soldier's attack behaviour is given these timings, along with the damage and
    /// push below; the boss branch of Build returns before they are used.
    /// </summary>
    public const float AttackDelay = 1f, ActivateDelay = 0.3f, DeactivateDelay = 0.25f;
    public const int Damage = 1;
    public const float PushForce = 2.5f;

    public static void Register(ContentLibrary library)
    {
        Register(library, SoldierName, HumanoidLook.Enemy);
        Register(library, BruteName, HumanoidLook.Brute);
        // The boss has the brute's look but registers its own cuts under its own name, and its
        // callback is written out here because the private overload leaves the boss flag false.
        HumanoidCuts.Register(library, BossName, HumanoidLook.Brute, EnemyLayers.Body);
        library.RegisterTemplateBuilder(BossName, lib => Build(lib, BossName, HumanoidLook.Brute, boss: true));
    }

    private static void Register(ContentLibrary library, string name, HumanoidLook look)
    {
        // Cuts and template share one name and one look, so the severed variants match the body
        // they come from.
        HumanoidCuts.Register(library, name, look, EnemyLayers.Body);
        library.RegisterTemplateBuilder(name, lib => Build(lib, name, look));
    }

    /// <param name="boss">The boss's body instead: the same stand, weapon and areas, with the boss's own
    /// enemy and charged attack in place of the foot soldier's walk and swing (its tunables are set by `Templates/Enemies/Boss`).</param>
    public static SceneObject Build(ContentLibrary library, string name, HumanoidLook look, bool boss = false)
    {
        // The ragdoll, the animated skeleton, the controller, the animator and the DamageBehaviour
        // fetched further down all come from this call. The lookups after it assume they exist, so
        // renaming one of those children breaks the build here.
        SceneObject root = HumanoidBuilder.Build(library, name, look, EnemyLayers.Body);
        Transform ragdoll = root.Transform.Find(HumanoidBuilder.RagdollName)!;
        Transform animated = root.Transform.Find(HumanoidBuilder.AnimatedName)!;
        RagdollController controller = ragdoll.SceneObject.GetComponent<RagdollController>()!;
        // The two skeletons use the same bone paths, so one bone name finds either the simulated
        // part or its animated twin. Paths are relative to each skeleton's top, so Twin still
        // works after the animated one is moved under the capsule.
        SceneObject Physical(string bone) => ragdoll.Find(PathOf(bone))!.SceneObject;
        Transform Twin(string bone) => animated.Find(PathOf(bone))!;
        SceneObject hips = Physical(Hips);
        Animator animator = animated.SceneObject.GetComponent<Animator>()!;

        // The capsule carries the animated skeleton and is what walks and turns; its pivot is at the hips.
        float hipsHeight = Twin(Hips).Position.Y - root.Transform.Position.Y;
        SceneObject normalizer = SceneObject.CreateTemplate(NormalizerName, root.Transform);
        normalizer.Layer = EnemyLayers.Capsule;
        // Raises the pivot to the hips. The height had to be measured beforehand, while the
        // animated skeleton still stood directly under the root.
        normalizer.Transform.LocalPosition = new Vector3(0f, hipsHeight, 0f);
        // Facing the way the hero comes from (the levels run toward +x), turned a little toward the camera.
        normalizer.Transform.LocalRotation = Rotation.Euler(0f, -110f, 0f);
        var capsule = normalizer.AddComponent<CharacterController>();
        capsule.Radius = 0.25f;
        capsule.Height = 1.8f;
        // Undoes the raised pivot so the capsule still stands on the root's ground level. With
        // hips at 1.0 the centre is at -0.1 from the pivot, which is 0.9 above the root, half of
        // the 1.8 height.
        capsule.Center = new Vector3(0f, 0.9f - hipsHeight, 0f);
        // Set finds fields by their string names, so renaming a field in a component is not caught
        // by the compiler and the matching string here must be changed too.
        var bodyNormalizer = normalizer.AddComponent<BodyNormalizer>()
            .Set("_target", hips.Transform)
            .Set("_gravity", -6f)
            .Set("_maxDistance", 0.6f);
        animated.SetParent(normalizer.Transform, keepWorld: false);
        // Cancels the pivot's height, so the skeleton's feet return to the root's level:
        // hipsHeight up for the capsule, the same amount down here.
        animated.LocalPosition = new Vector3(0f, -hipsHeight, 0f);
        // With no turn of its own, the skeleton faces wherever the capsule faces.
        animated.LocalRotation = Quaternion.Identity;

        var ground = hips.AddComponent<GroundChecker>()
            .Set("_maxVelocityForGrounded", 0.6f)
            .Set("_minDistanceForGrounded", 0.5f)
            .Set("_upDuration", 0.5f)
            .Set("_raycastBias", new Vector3(0f, 0.1f, 0f))
            .Set("_ignore", EnemyLayers.GroundMask);

        // The upper body leans toward the hero while engaged.
        var aim = Twin(Chest).SceneObject.AddComponent<AimConstraint>();
        SceneObject aimTarget = SceneObject.CreateTemplate(AimTargetName, root.Transform);
        // The target hangs from the root, not the capsule, so turning the capsule does not swing
        // it round. It starts three units toward -x at hip height, on the side the enemy first
        // faces.
        aimTarget.Transform.LocalPosition = new Vector3(-3f, hipsHeight, 0f);
        aim.Target = aimTarget.Transform;
        // At zero weight the constraint leaves the animated pose alone; the enemy component
        // receives both the constraint and its target below.
        aim.Weight = 0f;
        aim.UpdateMode = AnimatorUpdateMode.PhysicsStep;

        (SceneObject mount, SceneObject sword, SceneObject club, DamageTrigger damageArea) = BuildWeapons(Physical(HandR));
        (MeshRenderer plain, MeshRenderer marked) = DressTabards(Physical(Chest), look);

        // Both areas are children of the capsule, so they travel with the walking enemy and not
        // with a ragdoll that has fallen away from it.
        EnemyDetectTrigger far = DetectArea(normalizer, FarName, FarRadius);
        EnemyDetectTrigger near = DetectArea(normalizer, NearName, NearRadius);

        if (boss)
        {
            BossEnemy bossUnit = BossParts.Add(library, root, animator, controller, far, near, normalizer, damageArea, hips);
            FinishBody(root, normalizer, bossUnit, sword, club, plain, marked);
            // Must follow FinishBody, which is what adds the SkinSelector to the root; any earlier
            // and the lookup would find none.
            bossUnit.Set("_skinSelector", root.GetComponent<SkinSelector>());
            return root;
        }
        // Created before the enemy component, which takes a reference to it.
        var movment = root.AddComponent<SimpleEnemyMovment>()
            .Set("_characterController", capsule)
            .Set("_bodyNormalizer", bodyNormalizer)
            .Set("_animator", animator)
            .Set("_moveSpeed", 1.6f)
            .Set("_rotateSpeed", 360f)
            .Set("_gravity", 6f);
        // Gathers the parts made above. The arrow template is looked up with a null check, so a
        // library without it still yields an enemy, only with no arrow set.
        var enemy = root.AddComponent<SimpleEnemy>()
            .Set("_maxHealth", MaxHealth)
            .Set("_damageBehaviour", root.GetComponent<DamageBehaviour>())
            .Set("_ragdollController", controller)
            .Set("_groundChecker", ground)
            .Set("_handBone", mount)
            .Set("_handColliderScale", new Vector3(0.1f, 0.9f, 0.12f))
            .Set("_handColliderCenter", new Vector3(0f, 0.35f, 0f))
            .Set("_handPushForce", 4f)
            .Set("_enemyDetectTriggerFar", far)
            .Set("_enemyDetectTriggerNear", near)
            .Set("_rotateTransform", normalizer.Transform)
            .Set("_arrowTemplate", library.FindTemplate(ArrowTemplateName)?.GetComponent<Arrow>())
            .Set("_animator", animator)
            .Set("_rotateSpeed", 6f)
            .Set("_lookOffset", new Vector3(0f, 0f, -0.4f))
            .Set("_nonRootEuler", Vector3.UnitY)
            .Set("_nonRootEuler2", Vector3.Zero)
            .Set("_aimConstraint", aim)
            .Set("_aimTarget", aimTarget.Transform)
            .Set("_simpleEnemyMovment", movment)
            .Set("_characterController", capsule)
            .Set("_detectLayers", EnemyLayers.ReachMask)
            .Set("_aimWeightSpeed", 2f)
            .Set("_maxYDifferenceToReachPlayer", 0.8f);
        // Needs the finished enemy component, since it is the unit passed along with the ragdoll.
        UnitTriggers.Mark(ragdoll, enemy);
        // Gets the same two detection areas as the enemy component, and the one damage area that
        // serves whichever weapon is shown.
        root.AddComponent<SimpleEnemyAttackBehaviour>()
            .Set("_enemyDetectTriggerNear", near)
            .Set("_enemyDetectTriggerFar", far)
            .Set("_attackDelay", AttackDelay)
            .Set("_damage", Damage)
            .Set("_pushForce", PushForce)
            .Set("_animator", animator)
            .Set("_damageTrigger", damageArea)
            .Set("_activateDelay", ActivateDelay)
            .Set("_deactivateDelay", DeactivateDelay);

        FinishBody(root, normalizer, enemy, sword, club, plain, marked);
        return root;
    }

    /// <summary>
    /// Takes the base Unit type so that the foot soldier and the boss can both pass through it.
    /// </summary>
    private static void FinishBody(SceneObject root, SceneObject normalizer, Unit enemy, SceneObject sword, SceneObject club, MeshRenderer plain, MeshRenderer marked)
    {
        // Weapons are mapped as whole objects because each is made of several drawn parts, while a
        // tabard is a single mesh and its renderer is enough. A new skin needs an entry here as
        // well as its model.
        var weapons = new SerializableDictionary<WeaponSkinType, SceneObject>();
        weapons.Add(WeaponSkinType.Skin1, sword);
        weapons.Add(WeaponSkinType.Skin2, club);
        var bodies = new SerializableDictionary<SkinType, MeshRenderer>();
        bodies.Add(SkinType.Default, plain);
        bodies.Add(SkinType.Clown, marked);
        root.AddComponent<SkinSelector>()
            .Set("_skinPeirs", weapons)
            .Set("_skins", bodies)
            .Set("_selectedWeaponSkin", WeaponSkinType.Skin1)
            .Set("_selectedSkin", SkinType.Default)
            .Set("_randomize", true);

        // The bar is tied to the unit passed in, so this works only once that component is on the
        // root.
        BuildHealthBar(root, normalizer, enemy);
    }

    /// <summary>A sword and a club on one mount in the right fist (the selector shows one), and the damage area both share.</summary>
    private static (SceneObject Mount, SceneObject Sword, SceneObject Club, DamageTrigger Area) BuildWeapons(SceneObject hand)
    {
        SceneObject mount = SceneObject.CreateTemplate(MountName, hand.Transform);
        mount.Layer = EnemyLayers.Body;
        mount.Transform.LocalPosition = new Vector3(0f, -0.07f, 0.005f);
        // The quarter turn about x points the mount's +y forward out of the fist, so weapon parts
        // below are simply laid out along +y from the grip at the origin.
        mount.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);

        SceneObject sword = SceneObject.CreateTemplate(SwordName, mount.Transform);
        // Set before any Draw call, because Draw copies the parent's layer to each part.
        sword.Layer = EnemyLayers.Body;
        var iron = new Material(0.62f, 0.64f, 0.68f) { Emission = new Vector4(0.06f, 0.06f, 0.08f, 1f) };
        // The blade is 0.72 long about 0.5, so it runs from 0.14 to 0.86; the guard reaches up to
        // 0.145 and covers its root.
        Draw(sword, "Enemy Sword Blade", Mesh.Box(new Vector3(0.025f, 0.72f, 0.1f)), new Vector3(0f, 0.5f, 0f), iron);
        Draw(sword, "Enemy Sword Guard", Mesh.Box(new Vector3(0.06f, 0.05f, 0.26f)), new Vector3(0f, 0.12f, 0f), new Material(0.3f, 0.25f, 0.2f));
        Draw(sword, "Enemy Sword Grip", Mesh.Cylinder(0.026f, 0.18f, 10), Vector3.Zero, new Material(0.2f, 0.12f, 0.06f));

        SceneObject club = SceneObject.CreateTemplate(ClubName, mount.Transform);
        club.Layer = EnemyLayers.Body;
        var wood = new Material(0.45f, 0.29f, 0.14f);
        Draw(club, "Enemy Club Handle", Mesh.Cylinder(0.03f, 0.4f, 10), new Vector3(0f, 0.12f, 0f), wood);
        SceneObject head = Draw(club, "Enemy Club Head", Mesh.Capsule(0.085f, 0.5f, 14), new Vector3(0f, 0.55f, 0f), new Material(0.38f, 0.24f, 0.11f));
        head.GetComponent<MeshRenderer>()!.MeshScale = new Vector3(1f, 1f, 0.9f);
        // The studs are 0.19 wide against a head 0.17 across, so they stand out 0.01 on each side;
        // a narrower box would vanish inside the wood.
        Draw(club, "Enemy Club Studs", Mesh.Box(new Vector3(0.19f, 0.04f, 0.19f)), new Vector3(0f, 0.62f, 0f), new Material(0.55f, 0.56f, 0.6f));

        // On its own kinematic body, so its contacts are its own and it rides the swing.
        SceneObject area = SceneObject.CreateTemplate(DamageAreaName, mount.Transform);
        // Unlike the drawn weapons, the area sits on the Gear layer, which meets the hero's body
        // and detection volume but not the world.
        area.Layer = EnemyLayers.Gear;
        var body = area.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.ContinuousCollision = false;
        var box = area.AddComponent<BoxCollider>();
        // One box serves both weapons, so it is roomier than either: it runs from 0.05 to 1.05
        // along the mount, 0.19 past the sword's tip.
        box.Size = new Vector3(0.35f, 1.0f, 0.45f);
        box.Center = new Vector3(0f, 0.55f, 0f);
        box.IsTrigger = true;
        var trigger = area.AddComponent<DamageTrigger>();
        area.AddComponent<EnemyWeaponTrigger>();
        return (mount, sword, club, trigger);
    }

    /// <summary>A tabard over the tunic: plain in the tunic's darker shade, or marked in yellow (the second body skin).</summary>
    private static (MeshRenderer Plain, MeshRenderer Marked) DressTabards(SceneObject chest, HumanoidLook look)
    {
        // Scales only the colour channels and keeps alpha at 1, so a shirt channel of 0.5 becomes
        // 0.3 and the cloth stays opaque.
        Vector4 dark = new(look.Shirt.X * 0.6f, look.Shirt.Y * 0.6f, look.Shirt.Z * 0.6f, 1f);
        // The depth grows with the look's bulk so the tabard still wraps a heavier chest. Both
        // tabards share this mesh and position, so only one should be visible at a time.
        var mesh = Mesh.Box(new Vector3(0.2f, 0.34f, 0.27f * look.Bulk));
        SceneObject plain = Draw(chest, "Chest Tabard", mesh, new Vector3(0f, 0.08f, 0f), new Material(dark));
        SceneObject marked = Draw(chest, "Chest Tabard Marked", mesh, new Vector3(0f, 0.08f, 0f), new Material(0.93f, 0.78f, 0.16f));
        return (plain.GetComponent<MeshRenderer>()!, marked.GetComponent<MeshRenderer>()!);
    }

    private static EnemyDetectTrigger DetectArea(SceneObject capsule, string name, float radius)
    {
        // No offset is set, so the sphere is centred on the capsule's pivot at the hips.
        SceneObject obj = SceneObject.CreateTemplate(name, capsule.Transform);
        obj.Layer = EnemyLayers.Detect;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        return obj.AddComponent<EnemyDetectTrigger>();
    }

    private static void BuildHealthBar(SceneObject root, SceneObject capsule, Unit unit)
    {
        SceneObject point = SceneObject.CreateTemplate(BarPointName, capsule.Transform);
        // Measured from the hips: with hips at 1.0 the point is 2.25 above the root, 0.45 over the
        // capsule's top. The bar itself hangs from the root and is only given this point to
        // follow.
        point.Transform.LocalPosition = new Vector3(0f, 1.25f, 0f);
        HealthBarBuilder.Build<HPBar>(root, BarName, point.Transform, unit);
    }

    /// <summary>
    /// Adds a drawn part with no collider, so it never changes what the weapon or body hits. The
    /// object is returned for callers that need its renderer.
    /// </summary>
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
}
