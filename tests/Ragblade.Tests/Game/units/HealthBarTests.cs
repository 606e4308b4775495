/*
 * Checks the health bars of enemies and of the hero by stepping frames and reading fill amounts,
 * scale and visibility. A bar does not hang under its unit but under the static
 * TrashCollector.Transform, so a test first builds a rig, runs 5 frames and then looks the bar up
 * there. Both damage and healing go through GetDamage, where a negative amount heals. Frame counts
 * stand for time at 50 frames a second, so 5 frames are 0.1 s.
 */
using System.Numerics;
using Ragblade.Content.Bodies;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Game.enemies;

namespace Ragblade.Tests.Game.units;

public class HealthBarTests
{
    /// <summary>
    /// Bars of several units can share the trash parent, so the match is made on the Unit
    /// reference. Inactive objects are searched too, and a missing bar throws here rather than
    /// giving a null that fails later.
    /// </summary>
    private static (HPBar Bar, SpriteRenderer Fill, SpriteRenderer Red) BarOf(Unit unit)
    {
        foreach (HPBar bar in TrashCollector.Transform!.SceneObject.GetComponentsInChildren<HPBar>(includeInactive: true))
        {
            if (bar.Unit != unit) continue;
            return (bar, Find(bar, "HP Bar Fill"), Find(bar, "HP Bar Red Fill"));
        }
        throw new InvalidOperationException("the unit has no bar under the trash parent");
    }

    private static SpriteRenderer Find(HPBar bar, string name)
    {
        foreach (SpriteRenderer s in bar.SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            if (s.Name == name) return s;
        throw new ArgumentException(name);
    }

    [Fact]
    public void Quick_hits_move_the_front_fill_each_time_and_the_red_fill_once_after_the_last()
    {
        // With a maximum of 10 each hit of 1 takes a tenth of the bar, which gives the 0.7
        // expected after three hits.
        var rig = new EnemyRig(new[] { new Vector3(10f, 0f, 0f) }, setUp: e => e.Set("_maxHealth", 10f));
        rig.Frames(5);
        SimpleEnemy enemy = rig.Enemies[0];
        Assert.Equal(10f, enemy.CurrentHealth);
        (HPBar bar, SpriteRenderer fill, SpriteRenderer red) = BarOf(enemy);

        var redMoves = new List<float>();
        float lastRed = red.FillAmount;
        // The red fill is sampled after every single frame, so even a brief movement between the
        // hits would be recorded.
        for (int hit = 0; hit < 3; hit++)
        {
            float front = fill.FillAmount;
            enemy.GetDamage(1f);
            for (int f = 0; f < 5; f++)
            {
                rig.Frames(1);
                if (red.FillAmount != lastRed) redMoves.Add(Ragblade.Engine.Timing.Time.TimeSinceStart);
                lastRed = red.FillAmount;
            }
            Assert.True(fill.FillAmount < front, $"front fill {fill.FillAmount} after hit {hit + 1}");
        }
        Assert.Empty(redMoves);
        // 0.5 s after the third hit the red fill drops, in one movement, to where the front fill is.
        // The loop left off 0.1 s after the third hit.
        rig.Frames(18);
        // It is now 0.46 s after the third hit but 0.66 s after the first, so a wait counted from
        // the first hit would already have moved the red fill.
        Assert.Equal(1f, red.FillAmount);
        // This reaches 0.9 s after the third hit, which leaves 0.4 s for the drop itself to
        // finish.
        rig.Frames(22);
        Assert.Equal(0.7f, red.FillAmount, 3);
        Assert.Equal(0.7f, fill.FillAmount, 3);
        Assert.Equal(0.7f, bar.CurrentFill, 3);
    }

    [Fact]
    public void A_bar_follows_its_point_without_turning_and_vanishes_with_its_unit()
    {
        // Out of play, so it stands still where it is turned.
        var rig = new EnemyRig(new[] { new Vector3(6f, 0f, 0f) }, inPlay: false);
        rig.Frames(5);
        SimpleEnemy enemy = rig.Enemies[0];
        (HPBar bar, _, _) = BarOf(enemy);
        Transform point = EnemyRig.Child(enemy, EnemyBuilder.BarPointName);
        // The turn moves the bar point and would show up in the bar's rotation if the bar
        // inherited it.
        enemy.RotateTransform.Rotation = Ragblade.Engine.Math.Rotation.Euler(0f, 40f, 30f);
        rig.Frames(2);
        Assert.True(Vector3.Distance(point.Position, bar.Transform.Position) < 1e-4f);
        Assert.Equal(Quaternion.Identity, bar.Transform.Rotation);

        enemy.GetLineDamage(5f);
        // No frame runs after the blow, so the bar has to be switched off within the killing call
        // itself.
        Assert.False(bar.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_unit_without_health_to_lose_shows_an_empty_bar_not_a_broken_one()
    {
        var rig = new EnemyRig(new[] { new Vector3(6f, 0f, 0f) }, setUp: e => e.Set("_maxHealth", 0f));
        rig.Frames(5);
        SimpleEnemy enemy = rig.Enemies[0];
        (HPBar bar, SpriteRenderer fill, _) = BarOf(enemy);
        // Healing is capped at the maximum of 0, so health is 0 out of 0, and a plain division of
        // the two would give NaN.
        enemy.GetDamage(-1f);
        rig.Frames(40);
        Assert.Equal(0f, bar.CurrentFill);
        Assert.False(float.IsNaN(fill.FillAmount));
        Assert.Equal(0f, fill.FillAmount);
    }
}

public class HeroHealthBarTests
{
    [Fact]
    public void The_heros_bar_pops_in_when_hurt_stays_while_short_of_full_and_hides_a_while_after_a_heal_to_full()
    {
        var rig = new Ragblade.Tests.Game.player.HeroRig(spawn: new Vector3(0f, 0.05f, 0f));
        rig.Frames(5);
        PlayerHPBar bar = TrashCollector.Transform!.SceneObject.GetComponentInChildren<PlayerHPBar>(includeInactive: true)!;
        Assert.Same(rig.Hero, bar.Unit);
        Assert.True(bar.IsHidden);
        // Hiding is done by scale: the hidden bar is shrunk to zero, so scale is what the later
        // checks read.
        Assert.Equal(Vector3.Zero, bar.Transform.LocalScale);

        rig.Hero.GetDamage(2f);
        rig.Frames(60);
        Assert.False(bar.IsHidden);
        Assert.Equal(1f, bar.Transform.LocalScale.X, 3);
        // The hero starts with 5 health, so a hit of 2 leaves 3 of 5.
        Assert.Equal(3f / 5f, bar.CurrentFill, 3);

        // This gives back less than the 2 lost, so the bar has to stay however long the wait.
        rig.Hero.GetDamage(-1f);
        rig.Frames(120);
        Assert.False(bar.IsHidden);

        rig.Hero.GetDamage(-5f);
        // Full health alone does not hide the bar: after 40 frames the delay is still running.
        rig.Frames(40);
        Assert.False(bar.IsHidden);
        // (The hero's own healing ticks once more at full health, which counts as a change.)
        rig.Frames(120);
        Assert.True(bar.IsHidden);
        // The pop plays backwards down to nothing.
        rig.Frames(60);
        Assert.Equal(0f, bar.Transform.LocalScale.X, 3);
    }
}
