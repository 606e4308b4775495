using System.Numerics;
using GameController;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Game.core;

namespace Ragblade.Tests.Game.level;

/// <summary>The levels keep what moves in them on the play plane and inside their bounds.</summary>
public class PlayPlaneTests
{
    private static readonly Vector2 Press = new(270f, 420f);

    private static void Fling(GameRun run, Vector2 units)
    {
        Vector2 pixels = units / InputPanel.Instance!.WorldPerPixel.X;
        run.Host.PressPointer(Press);
        run.Host.RunFrame();
        run.Host.MovePointer(Press + pixels);
        run.Host.RunFrame();
        run.Host.ReleasePointer(Press + pixels);
        run.Host.RunFrame();
    }

    /// <summary>The live dynamic body farthest from the play plane, and its distance.</summary>
    private static (string Name, float Depth) Farthest()
    {
        string name = "";
        float depth = 0f;
        foreach (SceneObject root in Ragblade.Engine.Runtime.Current!.Scenes.ActiveScene.RootObjects)
            foreach (RigidBody body in root.GetComponentsInChildren<RigidBody>())
            {
                if (body.IsKinematic || !body.SceneObject.ActiveInHierarchy) continue;
                float z = MathF.Abs(body.Position.Z);
                if (z > depth) { depth = z; name = body.SceneObject.Name + " under " + body.Transform.Root.Name + " at " + body.Position; }
            }
        return (name, depth);
    }

    [Theory]
    [InlineData(1, -1f)]
    [InlineData(1, 0f)]
    [InlineData(1, 1f)]
    [InlineData(2, -1f)]
    [InlineData(2, 0f)]
    [InlineData(2, 1f)]
    [InlineData(3, -1f)]
    [InlineData(3, 0f)]
    [InlineData(3, 1f)]
    public void Twenty_flings_downward_leave_no_body_off_the_play_plane(int level, float side)
    {
        using var run = new GameRun().StartLevelAlone(level);
        run.Host.RunFrames(30);
        PlayerCharacter hero = GeneralObjects.Instance!.PlayerCharacter!;
        PlayerMovment movment = hero.SceneObject.GetComponentInChildren<PlayerMovment>()!;
        float worst = 0f;
        string worstName = "";
        for (int fling = 0; fling < 20 && hero.IsAlive; fling++)
        {
            Fling(run, new Vector2(3f * side, -3f));
            run.Host.RunUntil(() => !hero.IsAlive || (movment.IsGrounded && !movment.InFly), 400);
            run.Host.RunFrames(10);
            (string name, float depth) = Farthest();
            if (depth > worst) { worst = depth; worstName = name; }
        }
        // The bounds stand one unit either side of the plane; a limb its joints press against them sinks in a
        // little. Every platform is four units deep, so half a unit past the bounds is still on the level.
        Assert.True(worst < 1.5f, $"{worstName} is {worst} off the play plane");
        Assert.True(hero.IsAlive, $"the hero died at {hero.Transform.Position}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_chain_of_flings_up_and_right_cannot_carry_the_hero_over_the_walls(int level)
    {
        using var run = new GameRun().StartLevelAlone(level);
        run.Host.RunFrames(30);
        PlayerCharacter hero = GeneralObjects.Instance!.PlayerCharacter!;
        float highest = 0f;
        for (int round = 0; round < 2; round++)
        {
            // Eight flings up and to the right, each 40 frames after the last, most of them from the air.
            for (int fling = 0; fling < 8; fling++)
            {
                Fling(run, new Vector2(1.3f, 5.5f));
                for (int f = 0; f < 37; f++)
                {
                    run.Host.RunFrame();
                    highest = MathF.Max(highest, hero.Transform.Position.Y);
                }
            }
            run.Host.RunFrames(200);
            Vector3 at = hero.Transform.Position;
            Assert.InRange(at.X, -8f, 32f);
            Assert.True(at.Y > -5f, $"the hero fell out of the level at {at}");
        }
        Assert.True(highest < 38f, $"the hero rose to {highest}, over the walls");
    }
}
