/*
 * Checks where the canvas layout puts elements, in screen pixels measured from the bottom-left
 * corner. Each test builds a world and a canvas with the Ui helpers, runs a frame so that layout
 * happens, then compares screen rectangles or anchored positions with values worked out by hand.
 * Sizes and offsets are given in canvas units, which the canvas scale factor turns into pixels, so
 * expected pixel values shrink on a 540-wide screen while the unit values stay the same.
 */
using System.Numerics;
using Ragblade.Engine.Interface;

namespace Ragblade.Tests.Engine.Interface;

public class LayoutTests
{
    /// <summary>
    /// At 540 x 960 the scale is 0.5, so the offset (-20, -30) becomes 10 and 15 pixels and the
    /// size becomes 100 x 50. That gives 540 - 10 - 100 = 430 and 960 - 15 - 50 = 895. The last row
    /// sets match to 1: the scale then follows the height and stays 1 although the screen is wider.
    /// </summary>
    [Theory]
    // width, height, match, scale, top-right box min x, min y
    [InlineData(1080, 1920, 0f, 1f, 860f, 1790f)]
    [InlineData(540, 960, 0f, 0.5f, 430f, 895f)]
    [InlineData(1080, 2400, 0f, 1f, 860f, 2270f)]
    [InlineData(1440, 1920, 1f, 1f, 1220f, 1790f)]
    public void Anchors_and_pivot_place_elements_from_the_bottom_left(int width, int height, float match, float scale, float minX, float minY)
    {
        var world = Ui.World(width, height);
        Canvas canvas = Ui.Canvas(match);
        UIRect corner = Ui.Rect(canvas, "Corner", Vector2.One, Vector2.One, Vector2.One, new Vector2(200, 100), new Vector2(-20, -30));
        // With anchors spanning the whole parent, the size is added to the parent's size: -100
        // leaves a margin of 50 units on each side.
        UIRect inset = Ui.Rect(canvas, "Inset", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-100, -100), Vector2.Zero);
        world.Frames(1);

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        RectF r = corner.ScreenRect;
        Assert.Equal(minX, r.X, 2);
        Assert.Equal(minY, r.Y, 2);
        Assert.Equal(200 * scale, r.Width, 2);
        Assert.Equal(100 * scale, r.Height, 2);
        // The pivot (top-right corner) is the element's world position in pixels.
        Assert.Equal(new Vector2(r.X + r.Width, r.Y + r.Height), new Vector2(corner.Transform.Position.X, corner.Transform.Position.Y));
        RectF i = inset.ScreenRect;
        Assert.Equal(50 * scale, i.X, 2);
        Assert.Equal(height - 50 * scale, i.Y + i.Height, 2);
    }

    [Fact]
    public void A_resized_screen_lays_the_canvas_out_again_and_keeps_anchored_positions()
    {
        var world = Ui.World(1080, 1920);
        Canvas canvas = Ui.Canvas();
        UIRect corner = Ui.Rect(canvas, "Corner", Vector2.One, Vector2.One, Vector2.One, new Vector2(200, 100), new Vector2(-20, -30));
        // Anchored to its parent's bottom-left corner, so its x is 860 + 5 = 865 at scale 1, and a
        // resize must carry it along with the parent.
        UIRect child = Ui.Rect(corner, "Child", new Vector2(0, 0), new Vector2(0, 0), Vector2.Zero, new Vector2(10, 10), new Vector2(5, 5));
        world.Frames(1);
        Assert.Equal(865f, child.ScreenRect.X, 2);

        world.Host.Resize(540, 1200);
        world.Frames(1);
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(-20, -30), corner.AnchoredPosition);
        Assert.Equal(540 - 10 - 100, corner.ScreenRect.X, 2);
        Assert.Equal(1200 - 15 - 50, corner.ScreenRect.Y, 2);
        Assert.Equal(540 - 10 - 100 + 2.5f, child.ScreenRect.X, 2);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position()
    {
        var world = Ui.World(1080, 1920);
        Canvas canvas = Ui.Canvas();
        UIRect box = Ui.Box(canvas, "Box", new Vector2(100, 200), new Vector2(50, 50));
        world.Frames(1);
        // The scale is 1 here, so 300 pixels down equals 300 units: 200 becomes -100. The next
        // frame must keep the moved place instead of restoring the old anchored position.
        box.Transform.Position += new Vector3(0f, -300f, 0f);
        world.Frames(1);
        Assert.Equal(new Vector2(100, -100), box.AnchoredPosition);
        Assert.Equal(new Vector2(75, -125), box.ScreenRect.Min);
    }

    [Fact]
    public void A_grid_places_cells_row_by_row_inside_its_padding()
    {
        var world = Ui.World(1080, 1920);
        Canvas canvas = Ui.Canvas();
        UIRect gridRect = Ui.Rect(canvas, "Grid", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 400), new Vector2(100, 100));
        GridLayout grid = gridRect.With<GridLayout>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 20);
        grid.Padding = new Padding(5, 0, 7, 0);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        var cells = new List<UIRect>();
        for (int i = 0; i < 5; i++) cells.Add(Ui.Box(gridRect, "Cell" + i, Vector2.Zero, new Vector2(1, 1)));
        // An inactive child must take no grid place. If it did, cell 2 would land in the third
        // column at x 325 instead of 215.
        cells[1].SceneObject.SetActive(false);
        world.Frames(1);

        // Cells 0, 2, 3, 4 take grid places 0..3: the fourth (cell 4) starts the second row.
        float top = 100 + 400;
        // The first padding value insets from the left (100 + 5) and the third from the top.
        // Columns advance by 100 + 10 and rows by 50 + 20, which is where 215 and the 70 come
        // from.
        Assert.Equal(new RectF(105, top - 7 - 50, 100, 50).ToString(), cells[0].ScreenRect.ToString());
        Assert.Equal(new RectF(215, top - 7 - 50, 100, 50).ToString(), cells[2].ScreenRect.ToString());
        Assert.Equal(new RectF(105, top - 7 - 70 - 50, 100, 50).ToString(), cells[4].ScreenRect.ToString());
    }

    [Fact]
    public void Horizontal_scroll_position_is_not_clamped()
    {
        var world = Ui.World(1080, 1920);
        Canvas canvas = Ui.Canvas();
        UIRect view = Ui.Box(canvas, "View", new Vector2(540, 960), new Vector2(500, 200));
        UIRect content = Ui.Rect(view, "Content", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(1500, 200), Vector2.Zero);
        ScrollView scroll = view.With<ScrollView>();
        scroll.Content = content;
        world.Frames(1);
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 4);

        // The content is 1500 wide in a view of 500, so 1000 units can scroll: 0.5 puts the
        // content at -500 and -0.3 at +300. The first value is read back without running a frame,
        // so the setter itself moves the content.
        scroll.HorizontalNormalizedPosition = 0.5f;
        Assert.Equal(-500f, content.AnchoredPosition.X, 2);
        scroll.HorizontalNormalizedPosition = -0.3f;
        // A frame runs before the check to show that the scroll view's own update does not pull
        // the out-of-range position back.
        world.Frames(1);
        Assert.Equal(-0.3f, scroll.HorizontalNormalizedPosition, 4);
        Assert.Equal(300f, content.AnchoredPosition.X, 2);
    }
}
