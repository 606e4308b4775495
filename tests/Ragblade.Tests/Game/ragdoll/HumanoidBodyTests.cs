using System.Numerics;
using Ragblade.Engine.Input;
using Ragblade.Engine.Math;

namespace Ragblade.Tests.Game.ragdoll;

public class HumanoidBodyTests
{
    [Theory]
    [InlineData("Humanoid Hero")]
    [InlineData("Humanoid Enemy")]
    public void An_active_body_stays_on_its_idle_animation(string template)
    {
        var rig = new BodyRig();
        BodyRig.Body body = rig.Spawn(template);
        // A new body ramps its strengths up from zero; the idle is judged once they stand.
        rig.Frames(25);
        float worst = 0f;
        for (int i = 0; i < 100; i++)
        {
            rig.Frames(1);
            worst = MathF.Max(worst, body.LargestGap());
        }
        Assert.True(worst < 0.05f, $"a bone strayed {worst:0.000} from its twin during 2 s of idle");
        Assert.True(body.LargestGap() < 0.04f, $"gap after 2 s {body.LargestGap():0.000}");
    }

    [Theory]
    [InlineData("Humanoid Hero")]
    [InlineData("Humanoid Enemy")]
    public void An_active_body_spins_only_as_its_animation_turns_it(string template)
    {
        var rig = new BodyRig();
        // Held up in the air by its hips, which follow their twin: nothing touches it, so what spin the bones
        // have is their own.
        BodyRig.Body body = rig.Spawn(template, new Vector3(0f, 3f, 0f));
        rig.Frames(25);
        Assert.True(body.LowestPivot() > 1.5f, "the body came down");
        var spin = new Dictionary<string, float>();
        const int frames = 50;
        for (int i = 0; i < frames; i++)
        {
            rig.Frames(1);
            foreach (RagdolledBone b in body.Controller.RagdolledBones)
                spin[b.Name] = spin.GetValueOrDefault(b.Name) + b.Rigidbody.AngularVelocity.Length() / frames;
        }
        // The breathing idle turns no bone faster than a fraction of a radian per second. Each step gravity
        // swings the bones a little before they are turned back onto it; that must not pile up into a spin
        // that never shows (it reached 10 rad/s in the forearms when the turn was a jump).
        foreach ((string bone, float mean) in spin)
            Assert.True(mean < 1.5f, $"{bone} spins at {mean:0.00} rad/s on average in the idle");
    }

    [Fact]
    public void A_limp_body_comes_to_rest_on_the_floor()
    {
        var rig = new BodyRig();
        BodyRig.Body body = rig.Spawn();
        rig.Frames(20);
        body.Controller.SetRagdollMode(RagdollMode.FullRagdoll, 1f, false);
        for (int i = 0; i < 300; i++)
        {
            rig.Frames(1);
            foreach (RagdolledBone b in body.Controller.RagdolledBones)
            {
                Vector3 p = b.Transform.Position;
                Assert.True(Vec.IsFinite(p), $"{b.Name} lost its pose");
                Assert.True(p.Y > -0.005f, $"{b.Name} sank to {p.Y} at frame {i}");
            }
        }
        Assert.True(body.Bone("Head").Transform.Position.Y < 0.4f, "the body did not collapse");
        foreach (RagdolledBone b in body.Controller.RagdolledBones)
            Assert.True(b.Rigidbody.Velocity.Length() < 0.05f, $"{b.Name} still moves at {b.Rigidbody.Velocity.Length()}");
    }

    [Fact]
    public void Space_lifts_a_limp_body_back_into_its_pose()
    {
        var rig = new BodyRig();
        rig.Runtime.DevelopmentKeys = true;
        BodyRig.Body body = rig.Spawn();
        rig.Frames(20);
        body.Controller.SetRagdollMode(RagdollMode.FullRagdoll, 1f, false);
        rig.Frames(150);
        Assert.True(body.LargestGap() > 0.5f);

        rig.Host.TapKey(Key.Space);
        rig.Frames(60);

        Assert.True(body.LargestGap() < 0.05f, $"gap {body.LargestGap():0.000} a second after the key");
        Assert.Equal(RagdollMode.FullRagdoll, body.Controller.RagdollMode);
    }

    [Fact]
    public void A_hit_bone_goes_limp_and_regains_its_pose_within_about_a_second()
    {
        var rig = new BodyRig();
        BodyRig.Body body = rig.Spawn();
        rig.Frames(30);
        foreach (RagdolledBone b in body.Controller.RagdolledBones) b.AddVelocity(new Vector3(0f, 0f, 1f));
        rig.Frames(10);
        Assert.True(body.LargestGap() > 0.01f, "the hit did not loosen the body");
        rig.Frames(50);
        Assert.True(body.LargestGap() < 0.05f, $"gap {body.LargestGap():0.000} a second after the hit");
    }
}
