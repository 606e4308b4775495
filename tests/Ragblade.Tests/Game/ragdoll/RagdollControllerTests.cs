/*
 * Checks how a RagdollController hands mode changes and pushes on to the bones of a whole body
 * spawned by BodyRig. Each test builds its own rig, brings the body into a starting mode, calls
 * the controller and reads the bones' rigid bodies or, by name, their private ramp fields. Asserts
 * made before the next Frames call test what the controller does at once; those after it test what
 * the ramps and followers do over time.
 */
using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Game.ragdoll;

public class RagdollControllerTests
{
    [Fact]
    public void Static_at_speed_40_locks_every_bone_at_once_and_ramps_to_40_times_its_settings()
    {
        var rig = new BodyRig();
        BodyRig.Body body = rig.Spawn(mode: RagdollMode.Static);
        // The detour through the active mode makes the static request below a real change, since
        // asking for the mode already held can leave the running ramps as they are.
        body.Controller.SetRagdollMode(RagdollMode.ActiveRagdoll, 1f, false);
        rig.Frames(2);
        body.Controller.SetRagdollMode(RagdollMode.Static, 40f, false);
        // No frame has run since the call, so the lock must come from SetRagdollMode itself and
        // not from a later step.
        foreach (RagdolledBone b in body.Controller.RagdolledBones)
        {
            Assert.True(b.Rigidbody.IsKinematic && b.GetComponent<Collider>()!.IsTrigger, b.Name);
        }
        rig.Frames(400);
        foreach (RagdolledBone b in body.Controller.RagdolledBones)
        {
            // The ramp may still be 0.01 % short but must not overshoot: a RotateForce of 90 gives
            // a target of 3600 and accepts 3599.64 to 3600.
            float target = b.RagdolledBoneSettings.RotateForce * 40f;
            Assert.InRange((float)b.Get("_currentRotateForce")!, target * 0.9999f, target);
        }
    }

    [Fact]
    public void Asking_again_for_the_current_mode_keeps_the_running_ramps()
    {
        var rig = new BodyRig();
        BodyRig.Body body = rig.Spawn();
        rig.Frames(3);
        RagdolledBone hips = body.Bone("Hips");
        // A restarted ramp would be a new Routine object, so comparing the reference shows whether
        // the old one is still in charge.
        var ramp = (Routine?)hips.Get("_upFollowForceCoroutine");
        float follow = (float)hips.Get("_currentFollowForce")!;
        body.Controller.SetRagdollMode(RagdollMode.ActiveRagdoll, 1f, false);
        Assert.Same(ramp, hips.Get("_upFollowForceCoroutine"));
        Assert.Equal(follow, (float)hips.Get("_currentFollowForce")!);
    }

    [Fact]
    public void Push_gives_every_bone_the_whole_impulse()
    {
        var rig = new BodyRig();
        BodyRig.Body body = rig.Spawn(mode: RagdollMode.FullRagdoll);
        var before = new List<Vector3>();
        foreach (RagdolledBone b in body.Controller.RagdolledBones) before.Add(b.Rigidbody.Velocity);
        body.Controller.Push(new Vector3(2f, 0f, 0f));
        for (int i = 0; i < before.Count; i++)
        {
            RigidBody rb = body.Controller.RagdolledBones[i].Rigidbody;
            // An impulse changes velocity by impulse over mass, so a bone of mass 4 gains 0.5. If
            // the push were shared out among the bones, each gain would be smaller.
            Assert.Equal(2f / rb.Mass, rb.Velocity.X - before[i].X, 4);
        }
    }

    [Fact]
    public void Static_bones_follow_while_the_body_is_not_limp_and_only_turn_without_a_body()
    {
        var rig = new BodyRig();
        BodyRig.Body body = rig.Spawn(mode: RagdollMode.FullRagdoll);
        var twin = SceneObject.Create("Twin", body.Animated).Transform;
        var template = SceneObject.CreateTemplate("Cape");
        template.AddComponent<StaticBone>().Set("_perirBone", twin).Set("_rotateSpeed", 1000f).Set("_upFunction", UpFunction.MoveTowards);
        // A fresh controller finds the static bone at its creation.
        SceneObject ragdoll = SceneObject.Clone(body.Controller.SceneObject, body.Root.Transform);
        SceneObject cape = SceneObject.Clone(template, ragdoll.Transform);
        _ = cape;
        var controller = ragdoll.GetComponent<RagdollController>()!;
        // The cape is attached after the controller was cloned, so the list is filled here from
        // the children.
        controller.Set("_staticBones", new List<StaticBone>(ragdoll.GetComponentsInChildren<StaticBone>()));
        Transform capeT = ragdoll.Transform.Find("Cape")!;
        Vector3 start = capeT.LocalPosition;

        controller.SetRagdollMode(RagdollMode.ActiveRagdoll, 1f, false);
        twin.LocalRotation = Ragblade.Engine.Math.Rotation.Euler(0f, 0f, 45f);
        // The twin is moved as well as turned, so that the unchanged local position below proves
        // that only the rotation is taken over.
        twin.LocalPosition = new Vector3(3f, 0f, 0f);
        rig.Frames(5);
        Assert.True(Ragblade.Engine.Math.Rotation.Angle(capeT.LocalRotation, twin.LocalRotation) < 0.01f);
        Assert.Equal(start, capeT.LocalPosition);

        controller.SetRagdollMode(RagdollMode.FullRagdoll, 1f, false);
        twin.LocalRotation = Quaternion.Identity;
        rig.Frames(5);
        // The twin has turned back by 45 degrees; a remaining angle above 40 means the cape
        // stopped following once the body went limp.
        Assert.True(Ragblade.Engine.Math.Rotation.Angle(capeT.LocalRotation, Quaternion.Identity) > 40f);
    }
}
