/*
 * Runs the elevator and crate templates together in the hero level and follows the crate's height,
 * so the ride is judged by what it carries.
 */
using System.Numerics;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Game.player;

namespace Ragblade.Tests.Game.level;

public class ElevatorTemplateTests
{
    [Fact]
    public void The_elevator_template_lifts_a_crate_standing_on_it_and_brings_it_back()
    {
        SceneObject? crate = null, elevator = null;
        var rig = new HeroRig(() =>
        {
            elevator = SceneObject.Clone(HeroRig.Library.FindTemplate("Props/Elevator")!);
            elevator.Transform.Position = new Vector3(8f, 0.2f, 0f);
            crate = SceneObject.Clone(HeroRig.Library.FindTemplate("Props/Crate")!);
            crate.Transform.Position = new Vector3(8f, 0.95f, 0f);
        });
        rig.Frames(30);
        float low = crate!.Transform.Position.Y;
        // The highest point is kept over all 220 frames, so the exact moment of the top does not
        // matter.
        float top = low;
        for (int i = 0; i < 220; i++)
        {
            rig.Frames(1);
            top = MathF.Max(top, crate.Transform.Position.Y);
        }
        Assert.InRange(top - low, 2.7f, 3.2f);
        Assert.InRange(crate.Transform.Position.X, 7f, 9f);
        // Stops once the crate is within 0.2 m of its starting height, or after 300 frames.
        for (int i = 0; i < 300 && crate.Transform.Position.Y > low + 0.2f; i++) rig.Frames(1);
        Assert.InRange(crate.Transform.Position.Y, low - 0.2f, low + 0.2f);
    }
}
