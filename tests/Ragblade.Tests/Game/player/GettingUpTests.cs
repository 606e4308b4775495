using System.Numerics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Timing;

namespace Ragblade.Tests.Game.player;

/// <summary>
/// Getting up where there is no room to stand: the hero goes limp on the open floor and, once he lies low, a
/// platform appears over him too low to stand under; real physics on the headless host.
/// </summary>
public class GettingUpTests
{
    private sealed record Run(bool BoneInside, float StoodAt, float OpenGroundAt, string Log);

    /// <summary>
    /// Lays the hero down under a platform of <paramref name="width"/> whose bottom is <paramref name="clearance"/>
    /// above the floor, optionally between two walls, and watches him for <paramref name="seconds"/>; the
    /// platform is taken away at <paramref name="removeAt"/> seconds if given.
    /// </summary>
    private static Run LieUnder(float width, float clearance, bool walled, float seconds, float removeAt = -1f)
    {
        var rig = new PlayerMovmentRig();
        rig.Movment.Touch(false);
        float x = rig.Hero.Transform.Position.X;
        Assert.True(rig.Host.RunUntil(() => TopBone(rig) < 0.6f, 200), $"the limp hero lies down (top bone {TopBone(rig)})");
        Vector3 centre = new(x, clearance + 0.3f, 0f), size = new(width, 0.6f, 4f);
        SceneObject platform = PlayerMovmentRig.Box("Low Platform", centre, size);
        if (walled)
        {
            PlayerMovmentRig.Box("Left Wall", new Vector3(x - width / 2f + 0.2f, 0.45f, 0f), new Vector3(0.4f, 0.9f, 4f));
            PlayerMovmentRig.Box("Right Wall", new Vector3(x + width / 2f - 0.2f, 0.45f, 0f), new Vector3(0.4f, 0.9f, 4f));
        }
        Vector3 min = centre - size / 2f, max = centre + size / 2f;
        bool inside = false, removed = false;
        float start = Time.TimeSinceStart, stoodAt = -1f, openAt = -1f;
        var log = new System.Text.StringBuilder();
        int animated = rig.Count("Animated");
        for (int f = 0; f < seconds * 50f; f++)
        {
            rig.Frames(1);
            float t = Time.TimeSinceStart - start;
            if (!removed && removeAt >= 0f && t >= removeAt)
            {
                SceneObject.Destroy(platform);
                removed = true;
            }
            foreach (RagdolledBone b in rig.Ragdoll.RagdolledBones)
            {
                Vector3 p = b.Transform.Position;
                if (!removed && p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y && p.Z > min.Z && p.Z < max.Z)
                {
                    inside = true;
                    log.Append($"{b.Name} inside at {t:0.00}s {p}; ");
                }
            }
            float hips = rig.Ragdoll.RootBone!.Transform.Position.X;
            bool open = removed || hips < min.X - 0.3f || hips > max.X + 0.3f;
            if (open && openAt < 0f) openAt = t;
            if (stoodAt < 0f && rig.Count("Animated") > animated) stoodAt = t;
        }
        log.Append($"hips {rig.Ragdoll.RootBone!.Transform.Position}, mode {rig.Ragdoll.RagdollMode}, events {string.Join(",", rig.Events)}");
        return new Run(inside, stoodAt, openAt, log.ToString());
    }

    private static float TopBone(PlayerMovmentRig rig)
    {
        float top = float.MinValue;
        foreach (RagdolledBone b in rig.Ragdoll.RagdolledBones) top = MathF.Max(top, b.Transform.Position.Y);
        return top;
    }

    [Theory]
    // width, height of its underside: level 1's first platform is 5 wide and 1.2 over the ground
    [InlineData(3f, 0.9f)]
    [InlineData(5f, 0.9f)]
    [InlineData(5f, 1.2f)]
    public void A_hero_lying_under_a_low_platform_slides_out_and_gets_up_in_the_open_without_a_bone_in_it(float width, float clearance)
    {
        Run run = LieUnder(width, clearance, walled: false, seconds: 10f);
        Assert.False(run.BoneInside, run.Log);
        Assert.True(run.OpenGroundAt >= 0f, "he reaches open ground: " + run.Log);
        Assert.True(run.StoodAt >= run.OpenGroundAt && run.StoodAt - run.OpenGroundAt <= 2f,
            $"open ground at {run.OpenGroundAt:0.00} s, up at {run.StoodAt:0.00} s: {run.Log}");
    }

    [Fact]
    public void Walled_in_under_a_low_platform_he_stays_down_and_gets_up_within_two_seconds_of_it_going()
    {
        Run run = LieUnder(3f, 0.9f, walled: true, seconds: 9f, removeAt: 6f);
        Assert.False(run.BoneInside, run.Log);
        Assert.Equal(6f, run.OpenGroundAt, 1);
        Assert.True(run.StoodAt >= run.OpenGroundAt && run.StoodAt - run.OpenGroundAt <= 2f,
            $"room at {run.OpenGroundAt:0.00} s, up at {run.StoodAt:0.00} s: {run.Log}");
    }
}
