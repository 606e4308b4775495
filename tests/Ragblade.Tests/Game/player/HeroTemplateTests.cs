/*
 * Spawns the hero at x = 3, runs its active ragdoll for 150 frames (3 s), then checks that the
 * hips stayed within 0.3 of that x at standing height.
 */
using System.Numerics;
using Ragblade.Content.Bodies;
using Ragblade.Engine.Math;

namespace Ragblade.Tests.Game.player;

public class HeroTemplateTests
{
    [Fact]
    public void Spawned_hero_is_registered_at_the_spawn_point_and_stands_in_its_active_ragdoll()
    {
        var rig = new HeroRig(spawn: new Vector3(3f, 0f, 0f));
        rig.Controller.SetRagdollMode(RagdollMode.ActiveRagdoll, 1f, false);
        rig.Frames(150);
        Vector3 hips = rig.Hero.Transform.Position;
        Assert.True(MathF.Abs(hips.X - 3f) < 0.3f, $"hips at {hips}");
        Assert.InRange(hips.Y, 0.8f, 1.1f);
        Assert.True(Vec.IsFinite(hips));
    }
}
