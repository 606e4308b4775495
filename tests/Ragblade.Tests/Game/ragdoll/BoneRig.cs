/*
 * Builds a headless world with one ragdolled bone under "Bone Parent" and a twin under "Twin
 * Parent", both parents at (0, 5, 0), so that a test can compare the bone with the transform it is
 * set to follow. The constructor does the whole setup; a test then calls Bone, advances time with
 * Frames and reads the bone's private state through Follow, Rotate, Additional and Ramp. A frame
 * and a physics step are both 0.02 s, so 50 frames make one second.
 */
using System.Numerics;
using Ragblade.Content;
using Ragblade.Engine;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Game.ragdoll;

/// <summary>One ragdolled ball under a parent, with a twin under a twin parent, in a world without gravity's floor.</summary>
internal sealed class BoneRig
{
    public BoneRig(RagdolledBoneSettings settings, bool root = false, Vector3 twinOffset = default)
    {
        Runtime = RuntimeRoot.Create(new RuntimeSetup { Scenes = RuntimeSetup.Scene("Bone", _ => { }) });
        Host = new HeadlessHost(Runtime, 0.02f);
        Runtime.Clock.PhysicsStepLength = 0.02f;
        Runtime.Scenes.LoadNow(0);

        TwinParent = SceneObject.Create("Twin Parent").Transform;
        TwinParent.Position = new Vector3(0f, 5f, 0f);
        Twin = SceneObject.Create("Twin", TwinParent).Transform;
        Twin.LocalPosition = new Vector3(0f, -0.5f, 0f);

        Parent = SceneObject.Create("Bone Parent").Transform;
        Parent.Position = new Vector3(0f, 5f, 0f);
        var obj = SceneObject.CreateTemplate("Bone");
        RigidBody.AddTo(obj);
        obj.AddComponent<SphereCollider>().Radius = 0.1f;
        // The private fields are set by name on the template before it is cloned, so the clone
        // already has its twin, settings and root flag when it comes to life.
        Bone = obj.AddComponent<RagdolledBone>().Set("_peirBone", Twin).Set("_ragdolledBoneSettings", settings).Set("_isRootBone", root);
        Bone = SceneObject.Clone(Bone, Parent);
        // The offset is added only once the bone exists, so it opens a gap between bone and twin
        // instead of shifting the pose the bone was created with.
        Twin.LocalPosition += twinOffset;
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public Transform TwinParent { get; }
    public Transform Twin { get; }
    public Transform Parent { get; }
    public RagdolledBone Bone { get; }
    public Collider Collider => Bone.GetComponent<Collider>()!;

    public float Follow => (float)Bone.Get("_currentFollowForce")!;
    public float Rotate => (float)Bone.Get("_currentRotateForce")!;
    public Vector3 Additional => (Vector3)Bone.Get("_additionalVelocity")!;
    public Routine? Ramp => (Routine?)Bone.Get("_upFollowForceCoroutine");

    public void Frames(int n) => Host.RunFrames(n);

    public static RagdolledBoneSettings Settings(float follow = 10f, float rotate = 90f, float upForce = 5f, float upRotate = 45f,
        UpFunction function = UpFunction.MoveTowards, MoveMode move = MoveMode.None, float toStatic = 0.1f) => new()
    {
        MaxDepenetrationVelocity = 2f,
        FollowForce = follow,
        RotateForce = rotate,
        UpForceSpeed = upForce,
        UpRotateSpeed = upRotate,
        UpFunction = function,
        MoveMode = move,
        ToStaticDelay = toStatic,
    };
}
