/*
 * Drags a scrolling row of ten captioned cards through pointer input, layout and draw-command
 * collection, and requires that repeated drags allocate no managed memory. One drag runs
 * unmeasured as a warm-up, then two identical drags are measured while they reuse the same command
 * list. The closing checks on command count and content position show that the measured frames did
 * real work.
 */
using System.Numerics;
using Ragblade.Engine.Interface;

namespace Ragblade.Tests.Engine.Interface;

public class InterfaceAllocationTests
{
    [Fact]
    public void Layout_pointer_events_and_draw_commands_allocate_nothing_per_frame()
    {
        var world = Ui.World(540, 960);
        Canvas canvas = Ui.Canvas();
        UIRect view = Ui.Box(canvas, "View", new Vector2(540, 960), new Vector2(1000, 400));
        view.With<UIImage>();
        ScrollView scroll = view.With<ScrollView>();
        UIRect content = Ui.Rect(view, "Content", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(3000, 400), Vector2.Zero);
        scroll.Content = content;
        GridLayout grid = content.With<GridLayout>();
        grid.CellSize = new Vector2(300, 300);
        grid.Constraint = GridConstraint.FixedRowCount;
        for (int i = 0; i < 10; i++)
        {
            UIRect card = Ui.Box(content, "Card" + i, Vector2.Zero, Vector2.One);
            card.With<UIImage>().Type = ImageType.Filled;
            UIRect caption = Ui.Box(card, "Caption", new Vector2(150, 50), new Vector2(300, 60));
            caption.With<UIText>().Text = "<color=#ffcc00>" + i + "</color> coins";
        }
        // Room for 64 is more than the 21 commands collected, so this list does not have to grow
        // while allocations are counted.
        var commands = new List<UIDrawCommand>(64);
        InterfaceSystem ui = InterfaceSystem.Require(world.Runtime);

        // Input goes straight to the input state: a script's event list would grow and count here.
        var input = world.Runtime.Input;
        void Drag(int frames)
        {
            input.PressPointer(new Vector2(270, 480));
            world.Frames(1);
            for (int f = 0; f < frames; f++)
            {
                input.MovePointer(new Vector2(270 + f * 3, 480));
                world.Frames(1);
                ui.CollectDrawCommands(commands);
            }
            // The loop's last move stops one step short, at x 357 for 30 frames, so the release at
            // 360 supplies the final 3 pixels.
            input.ReleasePointer(new Vector2(270 + frames * 3, 480));
            world.Frames(1);
        }

        Drag(30);
        long allocated = Allocations.During(() =>
        {
            Drag(30);
            Drag(30);
        });

        Assert.Equal(0, allocated);
        // One view image, ten card images and ten captions make 21. Ninety collections into one
        // list still leave 21, so each call replaces the earlier contents.
        Assert.Equal(21, commands.Count);
        // Three drags of 90 pixels at scale 0.5: the content followed the finger all the way.
        Assert.Equal(3 * 90 * 2, content.AnchoredPosition.X, 1);
    }
}
