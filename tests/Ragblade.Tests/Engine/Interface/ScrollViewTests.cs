/*
 * Flings a wide row of content to the left and watches what it does after the pointer is released.
 * Build makes the world, the scroll view and its content, and Fling plays the same drag through
 * the host each time, so the tests differ in the inertia setting and in what follows the release.
 * Positions are read from the content's transform and are therefore in pixels, at a canvas scale
 * of 0.5.
 */
using System.Numerics;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Timing;

namespace Ragblade.Tests.Engine.Interface;

/// <summary>A horizontal row dragged by the headless host's pointer, with and without inertia.</summary>
public class ScrollViewTests
{
    private sealed record Row(TestWorld World, ScrollView Scroll, UIRect Content);

    private static Row Build(bool inertia)
    {
        var world = Ui.World(540, 960);
        Canvas canvas = Ui.Canvas();
        UIRect view = Ui.Box(canvas, "View", new Vector2(540, 960), new Vector2(1000, 400));
        view.With<UIImage>();
        ScrollView scroll = view.With<ScrollView>();
        scroll.Vertical = false;
        scroll.Inertia = inertia;
        // The content is 3000 units wide in a view of 1000, which leaves 2000 units, or 1000
        // pixels, to scroll. The fling uses 200 of them, so there is room left to glide.
        UIRect content = Ui.Rect(view, "Content", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(3000, 400), Vector2.Zero);
        scroll.Content = content;
        world.Frames(1);
        return new Row(world, scroll, content);
    }

    // Twenty pixels a frame to the left for ten frames, then let go.
    private static void Fling(Row row)
    {
        var at = new Vector2(270, 480);
        row.World.Host.PressPointer(at);
        row.World.Frames(1);
        for (int i = 1; i <= 10; i++)
        {
            row.World.Host.MovePointer(at - new Vector2(20f * i, 0f));
            row.World.Frames(1);
        }
        // Released exactly where the last move ended, so the release adds no distance and the drag
        // totals 200 pixels.
        row.World.Host.ReleasePointer(at - new Vector2(200f, 0f));
        row.World.Frames(1);
    }

    [Fact]
    public void Without_inertia_the_content_stays_where_the_finger_left_it()
    {
        Row row = Build(inertia: false);
        float start = row.Content.Transform.Position.X;
        Fling(row);
        float released = row.Content.Transform.Position.X;
        row.World.Frames(30);
        Assert.Equal(-200f, released - start, 2);
        Assert.Equal(released, row.Content.Transform.Position.X);
        Assert.Equal(Vector2.Zero, row.Scroll.Velocity);
    }

    [Fact]
    public void With_inertia_the_content_glides_on_slows_down_and_stops_also_while_the_game_is_paused()
    {
        Row row = Build(inertia: true);
        Fling(row);
        // With game time stopped, any further movement proves that the glide runs on time that the
        // scale does not affect.
        Time.TimeScale = 0f;
        float released = row.Content.Transform.Position.X;
        // The finger moved 1200 pixels a second, and the measured speed approaches that.
        Assert.InRange(row.Scroll.Velocity.X, -1200f, -600f);
        Assert.Equal(0f, row.Scroll.Velocity.Y);

        row.World.Frames(1);
        float firstStep = released - row.Content.Transform.Position.X;
        row.World.Frames(30);
        float later = row.Content.Transform.Position.X;
        row.World.Frames(1);
        float laterStep = later - row.Content.Transform.Position.X;
        Assert.True(firstStep > 5f, $"first step {firstStep}");
        // The steps are positive because the content moves left. After about thirty frames a step
        // must be at most half the first, and it must never go backwards.
        Assert.InRange(laterStep, 0f, firstStep * 0.5f);

        row.World.Frames(600);
        // Speed must reach exactly zero, not just become tiny, so that the content comes to a full
        // rest.
        Assert.Equal(Vector2.Zero, row.Scroll.Velocity);
        float rest = row.Content.Transform.Position.X;
        row.World.Frames(5);
        Assert.Equal(rest, row.Content.Transform.Position.X);
        Assert.True(rest < released - 100f, $"glided {released - rest}");
        Assert.True(float.IsFinite(row.Scroll.HorizontalNormalizedPosition));
    }

    [Fact]
    public void A_disabled_scroll_view_stops_gliding_and_ignores_drags()
    {
        Row row = Build(inertia: true);
        Fling(row);
        // Disabled while the content is still gliding, so the frames below check that the leftover
        // speed no longer moves it. The second fling then checks that new drags are ignored.
        row.Scroll.Enabled = false;
        float stopped = row.Content.Transform.Position.X;
        row.World.Frames(10);
        Assert.Equal(stopped, row.Content.Transform.Position.X);
        Fling(row);
        Assert.Equal(stopped, row.Content.Transform.Position.X);
    }
}
