/*
 * Tests how a pointer position finds an element and how press, drag and release turn into events
 * on it. Elements are image boxes, some carrying a Button that writes each event it receives to
 * one static log. Pointer input goes through the headless host, with a frame after each step so
 * that it is processed before the next one. Because the log outlives a single test case, a test
 * that reads it must clear it first.
 */
using System.Numerics;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Engine.Interface;

public class PointerTests
{
    private sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Shared by all Button instances, so the order of entries across different elements is
        /// kept as well. The element's name in each entry tells which one got the event.
        /// </summary>
        public static readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData data) => Log.Add(Name + ":down");
        public void OnPointerUp(PointerEventData data) => Log.Add(Name + ":up");
        public void OnPointerClick(PointerEventData data) => Log.Add(Name + ":click");
    }

    private static UIRect ImageBox(Component parent, string name, Vector2 position, Vector2 size)
    {
        UIRect rect = Ui.Box(parent, name, position, size);
        rect.With<UIImage>();
        return rect;
    }

    /// <summary>
    /// Press, move and release each get their own frame, so the interface sees the pointer at its
    /// new place before the button is let go.
    /// </summary>
    private static void Tap(TestWorld world, Vector2 down, Vector2 up)
    {
        world.Host.PressPointer(down);
        world.Frames(1);
        world.Host.MovePointer(up);
        world.Frames(1);
        world.Host.ReleasePointer(up);
        world.Frames(1);
    }

    [Fact]
    public void The_topmost_catching_graphic_is_hit()
    {
        var world = Ui.World(1080, 1920);
        Canvas canvas = Ui.Canvas();
        UIRect back = ImageBox(canvas, "Back", new Vector2(500, 500), new Vector2(400, 400));
        UIRect front = ImageBox(canvas, "Front", new Vector2(500, 500), new Vector2(100, 100));
        // Children are placed from the parent's bottom-left corner (their anchors are 0, 0).
        UIRect child = ImageBox(back, "Child", new Vector2(350, 200), new Vector2(50, 50));
        UIRect hidden = ImageBox(canvas, "Collapsed", new Vector2(500, 500), new Vector2(400, 400));
        // Collapsed and PassThrough come after Front and cover the same point, so either would win
        // the hit at (500, 500) if zero scale or the group setting were ignored.
        hidden.Transform.LocalScale = Vector3.Zero;
        UIRect passThrough = ImageBox(canvas, "PassThrough", new Vector2(500, 500), new Vector2(400, 400));
        passThrough.With<CanvasGroup>().BlocksRaycasts = false;
        UIRect clear = ImageBox(canvas, "Clear", new Vector2(100, 100), new Vector2(50, 50));
        // Zero alpha makes the image invisible but must not stop it from catching the pointer.
        clear.GetComponent<UIImage>()!.Color = new Vector4(1, 1, 1, 0);
        world.Frames(1);

        InterfaceSystem ui = InterfaceSystem.Require(world.Runtime);
        Assert.Equal("Front", ui.Raycast(new Vector2(500, 500))?.Name);
        Assert.Equal("Child", ui.Raycast(new Vector2(650, 500))?.Name);
        Assert.Equal("Back", ui.Raycast(new Vector2(400, 400))?.Name);
        Assert.Equal("Clear", ui.Raycast(new Vector2(100, 100))?.Name);
        Assert.Null(ui.Raycast(new Vector2(1000, 1000)));
        // Only Back was catching at (400, 400). With its image disabled the point hits nothing,
        // although the object itself is still active.
        back.GetComponent<UIImage>()!.Enabled = false;
        Assert.Null(ui.Raycast(new Vector2(400, 400)));
    }

    /// <summary>
    /// In the second case the pointer is released over Other, which has a Button too. Up still goes
    /// to B, where the press began, and neither element gets a click.
    /// </summary>
    [Theory]
    [InlineData(500f, 500f, "B:down,B:up,B:click")]
    [InlineData(900f, 900f, "B:down,B:up")]
    public void A_press_goes_down_and_up_to_its_element_and_clicks_only_when_released_over_it(float upX, float upY, string expected)
    {
        Button.Log.Clear();
        var world = Ui.World(1080, 1920);
        Canvas canvas = Ui.Canvas();
        UIRect b = ImageBox(canvas, "B", new Vector2(500, 500), new Vector2(100, 100));
        b.With<Button>();
        UIRect other = ImageBox(canvas, "Other", new Vector2(900, 900), new Vector2(100, 100));
        other.With<Button>();
        world.Frames(1);
        Tap(world, new Vector2(500, 500), new Vector2(upX, upY));
        Assert.Equal(expected, string.Join(",", Button.Log));
    }

    [Fact]
    public void A_press_on_a_caption_reaches_the_button_under_it()
    {
        Button.Log.Clear();
        var world = Ui.World(1080, 1920);
        Canvas canvas = Ui.Canvas();
        UIRect b = ImageBox(canvas, "B", new Vector2(500, 500), new Vector2(200, 100));
        b.With<Button>();
        UIRect caption = Ui.Box(b, "Caption", new Vector2(100, 50), new Vector2(200, 100));
        // The caption fills the whole of B and has no pointer handlers, so it is hit first and the
        // events must climb to its parent. The tap also shifts by (10, 5) pixels, which must still
        // count as a click.
        caption.With<UIText>().RaycastTarget = true;
        world.Frames(1);
        Tap(world, new Vector2(500, 500), new Vector2(510, 505));
        Assert.Equal("B:down,B:up,B:click", string.Join(",", Button.Log));
    }

    /// <summary>
    /// The values are the pixels dragged, the expected log and the pixels the content moves. Five
    /// pixels stay a click and leave the content alone; sixty become a drag, which drops the click
    /// but still delivers up to the card.
    /// </summary>
    [Theory]
    [InlineData(5f, "Card:down,Card:up,Card:click", 0f)]
    [InlineData(60f, "Card:down,Card:up", 60f)]
    public void A_drag_passes_to_the_scroll_view_and_cancels_the_click(float dragPixels, string expected, float contentMoved)
    {
        Button.Log.Clear();
        var world = Ui.World(540, 960);
        Canvas canvas = Ui.Canvas();
        UIRect view = ImageBox(canvas, "View", new Vector2(540, 960), new Vector2(1000, 400));
        ScrollView scroll = view.With<ScrollView>();
        scroll.Vertical = false;
        UIRect content = Ui.Rect(view, "Content", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(3000, 400), Vector2.Zero);
        scroll.Content = content;
        UIRect card = ImageBox(content, "Card", new Vector2(500, 0), new Vector2(300, 300));
        card.With<Button>();
        world.Frames(1);
        // At scale 0.5 the view's left edge is at pixel 20 and the card is 250 pixels further
        // right, so the press starts at x 270.
        Vector2 start = card.Transform.Position.AsVector2();
        float contentX = content.Transform.Position.X;

        world.Host.PressPointer(start);
        world.Frames(1);
        // The small vertical shift must leave no trace, since vertical scrolling is off.
        world.Host.MovePointer(start + new Vector2(dragPixels / 2f, 2f));
        world.Frames(1);
        world.Host.MovePointer(start + new Vector2(dragPixels, 0f));
        world.Frames(1);
        world.Host.ReleasePointer(start + new Vector2(dragPixels, 0f));
        world.Frames(1);

        Assert.Equal(expected, string.Join(",", Button.Log));
        Assert.Equal(contentMoved, content.Transform.Position.X - contentX, 2);
        // Anchored positions are in canvas units: 60 pixels at scale 0.5 are 120 units.
        Assert.Equal(contentMoved / canvas.ScaleFactor, content.AnchoredPosition.X, 2);
    }
}

internal static class VectorExtensions
{
    public static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);
}
