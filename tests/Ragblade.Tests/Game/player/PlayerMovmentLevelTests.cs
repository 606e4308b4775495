using System.Numerics;
using GameController;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Timing;
using Ragblade.Tests.Game.core;

namespace Ragblade.Tests.Game.player;

/// <summary>The fling in the game's own levels, driven by the pointer on the headless host.</summary>
public class PlayerMovmentLevelTests
{
    private static readonly Vector2 Press = new(270f, 420f);

    private static void Drag(GameRun run, Vector2 units, bool release = true)
    {
        Vector2 pixels = units / InputPanel.Instance!.WorldPerPixel.X;
        run.Host.PressPointer(Press);
        run.Host.RunFrame();
        run.Host.MovePointer(Press + pixels);
        run.Host.RunFrame();
        if (!release) return;
        run.Host.ReleasePointer(Press + pixels);
        run.Host.RunFrame();
    }

    [Fact]
    public void In_level_1_the_first_fling_starts_the_level_and_aiming_in_the_air_slows_time()
    {
        using var run = new GameRun().StartLevelAlone(1);
        // The fling goes left, where an enemy stands behind the hero: a kill's hit slow motion is not the aim's.
        Ragblade.Engine.Runtime.Current!.Scenes.ActiveScene.RootObjects.First(o => o.Name == "Enemies").SetActive(false);
        run.Host.RunFrames(60);
        PlayerMovment movment = GeneralObjects.Instance!.PlayerCharacter!.SceneObject.GetComponentInChildren<PlayerMovment>()!;
        var events = new List<string>();
        LevelController.Instance!.GameViewShown += () => events.Add("GameViewShown");
        LevelController.Instance.LevelStarted += () => events.Add("LevelStarted");
        movment.StartFly += () => events.Add("StartFly");

        Drag(run, new Vector2(-4f, 1f));
        Assert.Equal(new[] { "GameViewShown", "LevelStarted", "StartFly" }, events);
        run.Host.RunFrames(3);
        Assert.True(movment.InFly);
        Drag(run, new Vector2(3f, 1f), release: false);
        run.Host.RunFrames(20);
        Assert.Equal(GameSettings.Settings!.PlayerSettings!.AimTimeScale, Time.TimeScale, 3);
        run.Host.ReleasePointer(Press);
        run.Host.RunFrames(3);
        Assert.Equal(1f, Time.TimeScale, 3);
        Assert.Equal(1, events.Count(e => e == "LevelStarted"));
    }

    [Fact]
    public void In_level_2_a_fling_into_the_pit_loses_the_level()
    {
        using var run = new GameRun().StartLevelAlone(2);
        run.Host.RunFrames(30);
        PlayerCharacter hero = GeneralObjects.Instance!.PlayerCharacter!;
        bool failed = false;
        LevelController.Instance!.LevelFailed += () => failed = true;
        PlayerMovment movment = hero.SceneObject.GetComponentInChildren<PlayerMovment>()!;
        // Fling after fling towards the pit, each once the hero has got up again.
        var pit = new Vector2(28.5f, 1.0f);
        int solid = InputManager.Instance!.AimBlockingLayers;
        for (int fling = 0; fling < 16 && !failed; fling++)
        {
            Vector3 at = hero.Transform.Position;
            Vector2 toPit = pit - new Vector2(at.X, at.Y);
            // Below the west bank's top the aim would stop at its face: go up and over first, or out along the
            // ground from under a platform that is in the way up.
            Vector2 aim = toPit;
            if (at.Y < 3f && at.X < 24f)
                aim = Physics.Raycast(at + Vector3.UnitY, Vector3.UnitY, 4.5f, solid, out _) ? new Vector2(3f, 0.4f) : new Vector2(2f, 4.5f);
            Drag(run, aim);
            run.Host.RunUntil(() => failed || (movment.IsGrounded && !movment.InFly), 600);
            run.Host.RunFrames(15);
        }
        Assert.True(failed, $"hero at {hero.Transform.Position}");
        Assert.False(hero.IsAlive);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Flings_up_and_outwards_never_leave_the_level(int level)
    {
        using var run = new GameRun().StartLevelAlone(level);
        run.Host.RunFrames(30);
        PlayerCharacter hero = GeneralObjects.Instance!.PlayerCharacter!;
        bool failed = false, won = false;
        LevelController.Instance!.LevelFailed += () => failed = true;
        LevelController.Instance.LevelWin += () => won = true;
        PlayerMovment movment = hero.SceneObject.GetComponentInChildren<PlayerMovment>()!;
        // Up and outwards, again and again: the side walls are too tall to clear.
        for (int fling = 0; fling < 10; fling++)
        {
            Drag(run, new Vector2(fling % 4 < 2 ? 3f : -3f, 5f));
            run.Host.RunUntil(() => !movment.InFly, 600);
            run.Host.RunFrames(30);
            Vector3 at = hero.Transform.Position;
            Assert.InRange(at.X, -9f, 33f);
            // A fling that reaches the finish gate ends the level with a win.
            if (won) break;
            if (!failed) continue;
            // Level 2's pit may take him: that loss is inside the level, far above the bounds below it.
            Assert.True(at.Y > -5f, $"the hero fell out of the level at {at}");
            break;
        }
        Assert.True(hero.IsAlive || failed || won);
    }
}
