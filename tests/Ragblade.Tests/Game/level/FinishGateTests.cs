/*
 * Checks the finish gate: its kill counter, the arrow that points to it, the win on the hero's
 * touch and the confetti. FinishGateTests builds a small level through Build, which parks the gate
 * out of reach and records the level's events in order; a test then kills units or moves the gate
 * onto something and compares the list. FinishGateLevelTests loads the game's own levels instead
 * and checks how the gate is placed there, including that it cannot be won through a floor. Moves
 * and kills take effect over the next frames, so the rig's helpers run a few themselves.
 */
using System.Numerics;
using GameController;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Particles;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Game.enemies;
using Ragblade.Tests.Game.player;

namespace Ragblade.Tests.Game.level;

/// <summary>
/// The game's finish gate template in the headless hero level with real enemies and physics (0.02 s frames):
/// the gate is moved over what should touch it.
/// </summary>
public class FinishGateTests
{
    /// <summary>
    /// Far from the enemies, who stand at x = -12 and beyond, so nothing touches the gate until a
    /// test moves it.
    /// </summary>
    private static readonly Vector3 Away = new(14f, 0f, 0f);

    private sealed class Rig
    {
        public EnemyRig Level = null!;
        /// <summary>
        /// Null unless Build was asked for a boss.
        /// </summary>
        public BossEnemy? Boss;
        public FinishGate Gate = null!;
        public readonly List<string> Events = new();

        public PlayerCharacter Hero => Level.Hero.Hero;
        /// <summary>
        /// Looks the part up by its path under the gate. It also finds parts that are switched off,
        /// which lets a test read the counter after it has gone away.
        /// </summary>
        public WorldText Text(string path) => Gate.Transform.Find(path)!.SceneObject.GetComponent<WorldText>()!;
        public SceneObject Part(string path) => Gate.Transform.Find(path)!.SceneObject;
        /// <summary>
        /// Listed in the order in which they must start; the confetti test relies on it.
        /// </summary>
        public ParticleEffect[] Confetti => new[] { "Confetti Left", "Confetti Right", "Confetti Top" }
            .Select(n => Part(n).GetComponent<ParticleEffect>()!).ToArray();

        public void Frames(int n) => Level.Frames(n);

        /// <summary>
        /// Three frames give the physics time to notice the overlap at the new place and report it.
        /// </summary>
        public void MoveGateTo(Vector3 position)
        {
            Gate.Transform.Position = position;
            Frames(3);
        }

        public void Kill(Unit unit)
        {
            // Far more damage than any unit here has health, so one call kills; the two frames let
            // the counter and the level react.
            unit.GetLineDamage(1e6f);
            Frames(2);
        }
    }

    private static Rig Build(int enemies, bool boss = false)
    {
        var rig = new Rig();
        // Enemies stand 2.5 m apart going left: three of them are at -12, -14.5 and -17, all clear
        // of the boss at -30.
        var spots = Enumerable.Range(0, enemies).Select(i => new Vector3(-12f - 2.5f * i, 0f, 0f)).ToArray();
        rig.Level = new EnemyRig(spots, build: () =>
        {
            // A level played on its own keeps a progress record of its own, which the coin reward reads.
            SceneObject.Create("Progress").AddComponent<Progress.ProgressSimulator>();
            SceneObject cam = SceneObject.Create("Main Camera");
            cam.Transform.Position = new Vector3(0f, 2f, -20f);
            cam.AddComponent<Camera>();
            SceneObject canvas = SceneObject.Create("Canvas");
            canvas.AddComponent<Canvas>();
            // The panel is stretched over the whole canvas; the gate's arrow is created under it,
            // so without a panel there would be no parent for the arrow.
            SceneObject panel = SceneObject.Create("Arrows Panel", canvas.Transform);
            var rect = panel.AddComponent<UIRect>();
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
            panel.AddComponent<ArrowsPanel>();
            SceneObject gate = SceneObject.Clone(HeroRig.Library.FindTemplate("Finish Gate")!);
            gate.Transform.Position = Away;
            if (!boss) return;
            SceneObject theBoss = SceneObject.Clone(HeroRig.Library.FindTemplate("Enemies/Boss")!);
            theBoss.Transform.Position = new Vector3(-30f, 0f, 0f);
            rig.Boss = theBoss.GetComponent<BossEnemy>();
        });
        // Taken from the registry and not from the clone, so each test also depends on the gate
        // having registered itself.
        rig.Gate = GeneralObjects.Instance!.FinishGate!;
        LevelController level = rig.Level.Hero.Level;
        // Subscribed before the first frames run here, and kept in one list so that the tests can
        // check the order as well as the count.
        level.LevelFinish += () => rig.Events.Add("LevelFinish");
        level.LevelWin += () => rig.Events.Add("LevelWin");
        level.LevelFailed += () => rig.Events.Add("LevelFailed");
        rig.Frames(20);
        return rig;
    }

    [Fact]
    public void The_counter_counts_kills_of_the_enemies_at_start_and_the_last_kill_swaps_it_for_an_arrow_to_the_gate()
    {
        Rig rig = Build(enemies: 3);
        Assert.Equal("0/3", rig.Text("Counter/Enemies Text").Text);
        Assert.False(rig.Part("Counter/Bosses").ActiveSelf);
        Assert.Null(rig.Gate.Arrow);

        rig.Kill(rig.Level.Enemies[0]);
        Assert.Equal("1/3", rig.Text("Counter/Enemies Text").Text);
        rig.Kill(rig.Level.Enemies[1]);
        rig.Kill(rig.Level.Enemies[2]);

        // The counter goes away reading every enemy killed, the last one too.
        Assert.Equal("3/3", rig.Text("Counter/Enemies Text").Text);
        Assert.False(rig.Part("Counter").ActiveSelf);
        Arrow arrow = rig.Gate.Arrow!;
        Assert.Same(rig.Gate.Transform, arrow.Target);
        Assert.True(arrow.SceneObject.ActiveSelf);
        Assert.Same(ArrowsPanel.Transform!.Transform, arrow.Transform.Parent);
        // Killing everyone only opens the way; the level ends when the hero touches the gate.
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void With_a_boss_the_counter_shows_soldiers_and_bosses_apart_and_the_boss_killed_last_opens_the_way()
    {
        Rig rig = Build(enemies: 2, boss: true);
        Assert.Equal("0/2", rig.Text("Counter/Enemies Text").Text);
        Assert.True(rig.Part("Counter/Bosses").ActiveSelf);
        Assert.Equal("0/1", rig.Text("Counter/Bosses/Bosses Text").Text);

        rig.Kill(rig.Level.Enemies[0]);
        rig.Kill(rig.Level.Enemies[1]);
        // Every soldier down, the boss alive: the bosses' count does not leak into the soldiers'.
        Assert.Equal("2/2", rig.Text("Counter/Enemies Text").Text);
        // The arrow waits for all enemies, and the boss is still alive.
        Assert.Null(rig.Gate.Arrow);
        rig.Kill(rig.Boss!);
        Assert.Equal("1/1", rig.Text("Counter/Bosses/Bosses Text").Text);
        Assert.False(rig.Part("Counter").ActiveSelf);
        Assert.NotNull(rig.Gate.Arrow);
    }

    [Fact]
    public void The_living_heros_first_touch_wins_once_with_the_confetti_played_one_after_another_then_stopped()
    {
        Rig rig = Build(enemies: 1);
        rig.Kill(rig.Level.Enemies[0]);
        Arrow arrow = rig.Gate.Arrow!;
        ParticleEffect[] confetti = rig.Confetti;
        // Nothing may play before the touch, or the start times measured below would mean nothing.
        Assert.All(confetti, c => Assert.False(c.IsPlaying));

        rig.MoveGateTo(rig.Hero.Transform.Position);
        Assert.Equal(new[] { "LevelFinish", "LevelWin" }, rig.Events);
        Assert.True(rig.Gate.IsFinished);
        Assert.False(arrow.SceneObject.ActiveSelf);
        Assert.True(confetti[0].IsPlaying);
        Assert.False(confetti[1].IsPlaying);
        // Each effect starts a quarter second (12 to 13 frames of 0.02 s) after the one before.
        var starts = new int[] { 0, -1, -1 };
        for (int frame = 1; frame <= 40; frame++)
        {
            rig.Frames(1);
            for (int i = 1; i < 3; i++) if (starts[i] < 0 && confetti[i].IsPlaying) starts[i] = frame;
        }
        // Wider than the next range because the first effect began somewhere within the three
        // frames of MoveGateTo, before counting started. The second and third are both timed
        // inside the loop, so their gap is exact to a frame.
        Assert.InRange(starts[1], 10, 16);
        Assert.InRange(starts[2] - starts[1], 12, 13);

        // Leaving and touching again must not raise the events a second time or restart the
        // confetti.
        rig.MoveGateTo(Away);
        rig.MoveGateTo(rig.Hero.Transform.Position);
        rig.Frames(180); // past the 3.5 s of confetti
        Assert.Equal(new[] { "LevelFinish", "LevelWin" }, rig.Events);
        Assert.All(confetti, c => Assert.False(c.IsPlaying));
    }

    [Fact]
    public void A_hero_who_dies_after_the_win_keeps_it()
    {
        Rig rig = Build(enemies: 1);
        rig.MoveGateTo(rig.Hero.Transform.Position);
        // The death comes after the win, so no LevelFailed may follow in the list.
        rig.Kill(rig.Hero);
        rig.Frames(10);
        Assert.False(rig.Hero.IsAlive);
        Assert.Equal(new[] { "LevelFinish", "LevelWin" }, rig.Events);
    }

    [Theory]
    [InlineData(true, new[] { "LevelFinish", "LevelWin" })]
    [InlineData(false, new[] { "LevelFinish", "LevelFailed" })]
    public void A_loose_hero_bone_falling_into_the_gate_wins_only_for_a_living_hero_in_a_level_not_lost(bool heroAlive, string[] events)
    {
        Rig rig = Build(enemies: 1);
        // The death alone gives LevelFinish and LevelFailed, so in this case the hand must add
        // nothing to them.
        if (!heroAlive) rig.Kill(rig.Hero);
        // A hand thrown off the body: a loose bone that still names the hero.
        SceneObject hand = SceneObject.Create("Thrown Hand");
        hand.Transform.Position = Away + new Vector3(0f, 6f, 0f);
        hand.AddComponent<RigidBody>();
        hand.AddComponent<SphereCollider>().Radius = 0.12f;
        // This link is what makes the hand count as the hero's; it is not part of his body's
        // hierarchy.
        hand.AddComponent<PlayerBone>().SetPlayer(rig.Hero);
        rig.Frames(100);

        // Shows that the hand really came down to the gate; had it missed, the case of the dead
        // hero would pass without testing anything.
        Assert.True(hand.Transform.Position.Y < 3f, "the hand fell through the gate");
        Assert.Equal(events, rig.Events);
    }

    [Fact]
    public void A_win_with_enemies_alive_shows_no_arrow_and_the_last_kill_afterwards_changes_nothing()
    {
        Rig rig = Build(enemies: 1);
        rig.MoveGateTo(rig.Hero.Transform.Position);
        Assert.True(rig.Confetti[0].IsPlaying);

        // The level is already won, so this kill, which would normally swap the counter for the
        // arrow, must leave both as they were.
        rig.Kill(rig.Level.Enemies[0]);

        Assert.Null(rig.Gate.Arrow);
        Assert.True(rig.Part("Counter").ActiveSelf);
        Assert.Equal(new[] { "LevelFinish", "LevelWin" }, rig.Events);
    }

    [Fact]
    public void An_enemy_at_the_gate_does_nothing()
    {
        Rig rig = Build(enemies: 1);
        // The gate is brought to a living enemy, while the hero stays far from it.
        rig.MoveGateTo(rig.Level.Enemies[0].Transform.Position);
        rig.Frames(20);
        Assert.Empty(rig.Events);
        Assert.False(rig.Gate.IsFinished);
    }
}

/// <summary>The finish gate as the game's levels place it.</summary>
public class FinishGateLevelTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_level_has_one_gate_found_by_the_registry_standing_on_solid_ground_and_an_arrows_panel(int level)
    {
        using var run = new Ragblade.Tests.Game.core.GameRun().StartLevelAlone(level);
        run.Frames(30);
        FinishGate gate = GeneralObjects.Instance!.FinishGate!;
        Assert.Single(Ragblade.Engine.Runtime.Require().FindAll<FinishGate>());
        Assert.NotNull(ArrowsPanel.Instance);
        // Something solid right under the gate's step.
        Vector3 foot = gate.Transform.Position + new Vector3(0f, 0.3f, 0f);
        // The ray starts 0.3 m above the gate's foot and is 0.6 m long, so it reaches 0.3 m below
        // it; the mask ~0 takes in every layer.
        Assert.True(Ragblade.Engine.Physics.Physics.Raycast(foot, -Vector3.UnitY, 0.6f, ~0, out _), $"nothing under the gate at {gate.Transform.Position}");

        bool won = false;
        LevelController.Instance!.LevelWin += () => won = true;
        // The gate comes to the hero, so the win is tested without playing the level; its enemies
        // are still alive and need not be killed first.
        gate.Transform.Position = GeneralObjects.Instance.PlayerCharacter!.Transform.Position;
        run.Frames(5);
        Assert.True(won);
    }

    /// <summary>
    /// Level 2's gatehouse stands on a platform 0.6 thick with open ground below. Flung up into the platform's
    /// end from below, the hero's head is carried into it before the flight ends and, limp, comes out on top,
    /// inside the gatehouse, with the gate wall still locked. Only a body inside the doorway touches the
    /// finish: one under the floor does not win the level, whatever his limbs poke through.
    /// </summary>
    [Theory]
    [InlineData(19.6f, 135, 2f)]
    [InlineData(19.6f, 130, 3f)]
    [InlineData(19.6f, 120, 3f)]
    [InlineData(19.6f, 125, 4f)]
    [InlineData(19.9f, 135, 2f)]
    public void A_hero_flung_up_into_the_gatehouse_floor_from_below_does_not_finish_through_it(float x, int degrees, float length)
    {
        using var run = new Ragblade.Tests.Game.core.GameRun();
        run.Runtime.Scenes.LoadNow(2);
        Ragblade.Engine.Scene.Transform enemies = run.Runtime.Scenes.ActiveScene.RootObjects.First(o => o.Name == "Enemies").Transform;
        // The soldier who stands under the platform would strike him while he waits to fling.
        enemies.Find("Enemy 4")!.SceneObject.SetActive(false);
        PlayerCharacter hero = GeneralObjects.Instance!.PlayerCharacter!;
        hero.SetPosition(new Vector3(x, 0.05f, 0f));
        // Lets the hero settle on the ground at his new place before the drag begins.
        run.Frames(40);
        FinishGate gate = GeneralObjects.Instance.FinishGate!;
        bool won = false;
        LevelController.Instance!.LevelWin += () => won = true;

        float angle = degrees * MathF.PI / 180f;
        // Turns an angle and a length in world units into a drag in pixels. For 135 degrees and 2
        // units that is (-1.41, 1.41), divided by the world size of one pixel.
        Vector2 drag = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * length / InputPanel.Instance!.WorldPerPixel.X;
        var press = new Vector2(270f, 420f);
        run.Host.PressPointer(press);
        // One frame after each pointer step, so that the press, the drag and the release are seen
        // apart and in order.
        run.Host.RunFrame();
        run.Host.MovePointer(press + drag);
        run.Host.RunFrame();
        run.Host.ReleasePointer(press + drag);
        run.Host.RunFrames(150);

        // The hero must have ended below the platform; if he had landed on top, a win could be a
        // fair one and the case would not test the floor.
        Assert.True(hero.Transform.Position.Y < 3f, $"the hero is at {hero.Transform.Position}, not under the gatehouse");
        // A kill would mean that he struck a soldier on the way, and the flight would not be the
        // one this case is about.
        Assert.True(EnemiesManager.Instance!.KilledEnemiesCount == 0, "an enemy was killed");
        Assert.False(won, "the level was won through the gatehouse floor");
        Assert.False(gate.IsFinished);
    }
}
