using System.Numerics;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Engine;
using Ragblade.Tests.Game.@interface;

namespace Ragblade.Tests.Game.level;

public class ElevatorTests
{
    [Theory]
    [InlineData(false, 2f)]      // linear: a quarter of the way after a quarter of the ride
    [InlineData(true, 1.586f)]   // eased in and out: slower at the start
    public void An_elevator_waits_a_second_then_rides_to_its_offset_and_back_forever(bool smooth, float atQuarter)
    {
        var world = new TestWorld(frameTime: 0.02f);
        SceneObject platform = SceneObject.Create("Platform");
        platform.Transform.Position = new Vector3(2f, 1f, 0f);
        InterfaceTweenRig.With<Elevator>(platform, ("_bias", new Vector3(0f, 4f, 0f)), ("_moveDuration", 2f), ("_whithSmooth", smooth));

        world.Frames(50);
        Assert.Equal(1f, platform.Transform.Position.Y, 3);
        world.Frames(25);
        Assert.InRange(platform.Transform.Position.Y, atQuarter - 0.15f, atQuarter + 0.05f);
        // The ride begins a couple of physics steps after the second has passed.
        world.Frames(78);
        Assert.Equal(5f, platform.Transform.Position.Y, 1);
        world.Frames(100);
        Assert.Equal(1f, platform.Transform.Position.Y, 1);
        world.Frames(100);
        Assert.Equal(5f, platform.Transform.Position.Y, 1);
        Assert.Equal(2f, platform.Transform.Position.X, 4);
    }
}
