/*
 * Places a damage volume over a standing hero and checks when it hurts, which bones it counts and
 * when it lets go. HeroInArea builds the pair and returns a list that gains the game time of each
 * hit; the tests then switch the area and step frames. The hero is made of several bones that
 * enter separately, so the area keeps a bone count beside the one unit inside. With continued
 * damage the area blinks off and on, which makes a bone that never left count as a new arrival.
 */
using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Game.player;

namespace Ragblade.Tests.Game.units;

public class DamageTriggerTests
{
    /// <summary>A hurting volume around the standing hero's body, switched on, with the given tuning.</summary>
    private static (HeroRig Rig, DamageTrigger Area, List<float> Hits) HeroInArea(bool continueDamage, float delay = 0.3f, float push = 0f)
    {
        DamageTrigger? area = null;
        // The hero rig runs this callback while it is being constructed, which is why area is set
        // by the time it is returned.
        var rig = new HeroRig(() =>
        {
            SceneObject box = HeroRig.Box("Saw", new Vector3(0f, 1f, 0f), new Vector3(1.2f, 2.2f, 1.2f));
            box.GetComponent<BoxCollider>()!.IsTrigger = true;
            area = box.AddComponent<DamageTrigger>().Set("_continueDamage", continueDamage).Set("_damageDelay", delay);
            area.SetDamage(1f);
            area.SetPushForce(push);
        }, spawn: new Vector3(0f, 0.05f, 0f));
        // Listening starts after the rig is built, so the list holds only hits from here on.
        var hits = new List<float>();
        rig.Hero.ReceivedDamage += d => hits.Add(Ragblade.Engine.Timing.Time.TimeSinceStart);
        return (rig, area!, hits);
    }

    [Fact]
    public void Bones_coming_in_together_hurt_once_are_all_counted_and_free_the_hero_only_when_all_left()
    {
        var (rig, area, hits) = HeroInArea(continueDamage: false);
        area.Activate();
        rig.Frames(20);
        Assert.Single(hits);
        Assert.True(area.CountedBones > 1, $"{area.CountedBones} bones counted");
        Assert.Same(rig.Hero, area.InsideUnit);

        // Moving the volume away makes all bones leave without the hero moving; the unit may be
        // released only when the count is down to zero.
        area.Transform.Position = new Vector3(20f, 1f, 0f);
        rig.Frames(3);
        Assert.Equal(0, area.CountedBones);
        Assert.Null(area.InsideUnit);
    }

    [Fact]
    public void A_blinking_area_hurts_again_after_each_blink_while_the_hero_stays_inside()
    {
        var (rig, area, hits) = HeroInArea(continueDamage: true, delay: 0.3f);
        area.Activate();
        rig.Frames(60);
        // Once on the way in, then after every blink of 0.3 s: the bone inside counts as new each time.
        Assert.True(hits.Count >= 3, $"{hits.Count} hits at {string.Join(", ", hits)}");
        // The gap can be no shorter than the blink delay; the small allowance covers float
        // rounding of the recorded times.
        for (int i = 1; i < hits.Count; i++) Assert.True(hits[i] - hits[i - 1] >= 0.3f - 1e-3f);
    }

    [Fact]
    public void A_blink_inside_a_strike_window_does_not_keep_the_window_open()
    {
        var (rig, area, hits) = HeroInArea(continueDamage: true, delay: 0.3f);
        area.DoAciveWithDelay(0f, 0.5f);
        rig.Frames(10);
        // Ten frames end before the first blink of 0.3 seconds is over, so only the entry hit has
        // landed.
        Assert.Single(hits);
        rig.Frames(40);
        // Closed on the window's own timer: a blink's pending switch-on may show the volume again, but it hurts no more.
        Assert.False(area.IsActive);
        // The count is taken after the window of 0.5 seconds has closed, and the frames that
        // follow span several blink delays, so a blink that kept working would add hits.
        int count = hits.Count;
        rig.Frames(60);
        Assert.Equal(count, hits.Count);
    }

    [Fact]
    public void An_area_switched_off_by_set_active_counts_nobody()
    {
        var (rig, area, hits) = HeroInArea(continueDamage: false);
        area.SetActive(false);
        // The object itself is switched back on, so the volume is present around the hero and the
        // empty result must come from the area's own off state.
        area.SceneObject.SetActive(true);
        rig.Frames(20);
        Assert.Empty(hits);
        Assert.Equal(0, area.CountedBones);
    }
}
