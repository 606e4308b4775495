/*
 * Guards the state hash against blind spots: a tiny change to one value, made with no frame run in
 * between, must give a different hash.
 */
using System.Numerics;
using Ragblade.Engine.Physics;

namespace Ragblade.Tests.Game.core;

public sealed class GameStateHashTests
{
    /// <summary>
    /// Each name must match a case in the switch below; an unmatched one changes nothing and fails
    /// the last check.
    /// </summary>
    public static TheoryData<string> Changes => new() { "crate position", "crate velocity", "crate spin", "hero health", "time scale" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_state_hash_sees_the_smallest_change_of_a_body_a_unit_or_the_level(string change)
    {
        using var run = new GameRun().Boot(1);
        run.Frames(30);
        RigidBody crate = run.Runtime.FindAll<RigidBody>().First(b => b.Name.StartsWith("Crate", StringComparison.Ordinal));
        ulong before = GameStateHash.Of(run.Runtime).Value;
        // Hashing twice without a change must agree, otherwise the difference found later would
        // prove nothing.
        Assert.Equal(before, GameStateHash.Of(run.Runtime).Value);

        switch (change)
        {
            case "crate position": crate.Position += new Vector3(0f, 1e-4f, 0f); break;
            case "crate velocity": crate.Velocity += new Vector3(1e-4f, 0f, 0f); break;
            case "crate spin": crate.AngularVelocity += new Vector3(0f, 0f, 1e-4f); break;
            case "hero health": GeneralObjects.Instance!.PlayerCharacter!.GetDamage(0.5f); break;
            case "time scale": run.Runtime.Clock.TimeScale = 0.5f; break;
        }

        Assert.NotEqual(before, GameStateHash.Of(run.Runtime).Value);
    }
}
