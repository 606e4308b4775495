/*
 * Checks how panel drags become aim directions and target points relative to the hero. Each test
 * builds an AimRig, attaches a Recorder to the aim and panel events, scripts the pointer and
 * compares the last recorded values. The panel's own drag serves as the yardstick, so the expected
 * numbers do not depend on the screen's scale. The cases cover inversion, the longest aim, a wall
 * in the way, a zero drag and a dead hero.
 */
using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Game.input;

public class AimResolverTests
{
    /// <summary>
    /// Keeps each event's values in the order they were raised, so [^1] is the latest and [0] the
    /// first. It hears nothing raised before its constructor runs, which is after the rig's first
    /// frames.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<Vector3> Drags = new();
        public readonly List<Vector3> Targets = new();
        public readonly List<Vector3> Downs = new();
        public readonly List<Vector3> Ups = new();
        public readonly List<Vector3> PanelDrags = new();

        public Recorder(AimRig rig)
        {
            rig.Aim.DragDiection += v => Drags.Add(v);
            rig.Aim.TargetPointChanged += v => Targets.Add(v);
            rig.Aim.TapDownPoint += v => Downs.Add(v);
            rig.Aim.TapUpPoint += v => Ups.Add(v);
            rig.Panel.DragDirection += v => PanelDrags.Add(v);
        }
    }

    [Theory]
    [InlineData(150f, 100f, false)]
    [InlineData(-120f, 40f, false)]
    [InlineData(-100f, -60f, true)] // dragging down-left aims up-right
    public void A_drag_aims_from_the_hero_along_the_drag_or_against_it_when_inverted(float dx, float dy, bool inverted)
    {
        var rig = new AimRig(r => r.Aim.Set("_inverted", inverted));
        var rec = new Recorder(rig);
        rig.PressAndDrag(new Vector2(dx, dy));

        Vector3 drag = rec.PanelDrags[^1];
        Assert.True(drag.Length() > 0.5f, "the panel should report a scaled drag");
        Vector3 expected = inverted ? -drag : drag;
        // The direction must match the panel's drag at full length, so the drags in the cases have
        // to stay within the longest aim; a longer one would be cut and fail here.
        Assert.Equal(expected.X, rec.Drags[^1].X, 4);
        Assert.Equal(expected.Y, rec.Drags[^1].Y, 4);
        Vector3 target = rec.Targets[^1];
        Assert.Equal(AimRig.HeroStart.X + expected.X, target.X, 4);
        Assert.Equal(AimRig.HeroStart.Y + expected.Y, target.Y, 4);
        Assert.Equal(AimRig.HeroStart.Z, target.Z);
        if (inverted) Assert.True(target.X > AimRig.HeroStart.X && target.Y > AimRig.HeroStart.Y);
    }

    [Fact]
    public void A_drag_longer_than_the_longest_aim_is_cut_to_exactly_it()
    {
        var rig = new AimRig();
        var rec = new Recorder(rig);
        rig.PressAndDrag(new Vector2(900f, 0f));
        float max = GameController.GameSettings.Settings!.PlayerSettings!.MaxDistance;
        // Guards the test itself: if the panel's drag were not longer than the limit, the next
        // check would not exercise the cut.
        Assert.True(rec.PanelDrags[^1].Length() > max);
        Assert.Equal(max, rec.Drags[^1].Length(), 4);
    }

    [Fact]
    public void An_obstacle_on_the_aim_stops_it_short_by_the_gap()
    {
        // A wall whose near face is 3 units right of the hero; a 5-unit drag to the right.
        var rig = new AimRig(r =>
        {
            SceneObject wall = SceneObject.Create("Wall");
            wall.Transform.Position = AimRig.HeroStart + new Vector3(3.5f, 0f, 0f);
            // The box is centred 3.5 units from the hero and 1 wide, so its near face is at 3.5 -
            // 0.5 = 3. Being 4 tall and centred at the hero's height, it blocks a level aim.
            wall.AddComponent<BoxCollider>().Set("_size", new Vector3(1f, 4f, 4f));
        });
        var rec = new Recorder(rig);
        float perPixel = PixelsFor(rig, 5f);
        rig.PressAndDrag(new Vector2(perPixel, 0f));
        // PixelsFor divides by the screen scale alone, so this confirms that the panel really
        // reported about 5 units.
        Assert.Equal(5f, rec.PanelDrags[^1].X, 1);
        // The wall is met at 3 units and the aim ends 0.2 before it, at 2.8.
        Assert.Equal(2.8f, rec.Drags[^1].Length(), 3);
        Assert.Equal(AimRig.HeroStart.X + 2.8f, rec.Targets[^1].X, 3);
    }

    [Fact]
    public void Presses_and_releases_carry_the_last_target_and_a_zero_drag_aims_at_the_hero()
    {
        var rig = new AimRig();
        var rec = new Recorder(rig);
        rig.PressAndDrag(new Vector2(100f, 50f));
        Assert.Equal(Vector3.Zero, rec.Downs[0]); // no drag had computed a target yet
        Vector3 first = rec.Targets[^1];
        rig.Release();
        Assert.Equal(first, rec.Ups[^1]);

        rig.PressAndDrag(Vector2.Zero, steps: 1);
        // The press is reported before the new drag is computed, so it still carries the target of
        // the previous aim; the zero drag then moves the target to the hero.
        Assert.Equal(first, rec.Downs[^1]);
        Assert.Equal(Vector3.Zero, rec.Drags[^1]);
        Assert.Equal(AimRig.HeroStart, rec.Targets[^1]);
    }

    [Fact]
    public void After_the_hero_dies_no_aim_event_is_raised()
    {
        var rig = new AimRig();
        var rec = new Recorder(rig);
        rig.PressAndDrag(new Vector2(100f, 50f));
        rig.Release();
        // Counts are taken after a complete aim with the hero alive, so any event raised after his
        // death shows as a difference.
        int drags = rec.Drags.Count, downs = rec.Downs.Count, ups = rec.Ups.Count;
        rig.Hero.GetDamage(1000f); // the rig's hero has no health to spare
        rig.PressAndDrag(new Vector2(80f, 20f));
        rig.Release();
        Assert.Equal(drags, rec.Drags.Count);
        Assert.Equal(downs, rec.Downs.Count);
        Assert.Equal(ups, rec.Ups.Count);
    }

    /// <summary>Pixels of horizontal drag that the panel turns into <paramref name="units"/> world units.</summary>
    private static float PixelsFor(AimRig rig, float units) => units / AdaptiveScreen.Instance!.XNormilize;
}
