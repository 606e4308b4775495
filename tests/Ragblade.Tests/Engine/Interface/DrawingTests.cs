/*
 * Covers what the interface hands to a renderer: text split into coloured runs, and the list of
 * draw commands with their order, colour, position and size. Most tests build a small tree of
 * boxes on a canvas, run a frame so that layout settles, and only then collect the commands. Box
 * positions and sizes are given in canvas units, while commands are in screen pixels, so a 540 by
 * 960 screen halves them.
 */
using System.Numerics;
using Ragblade.Engine.Interface;

namespace Ragblade.Tests.Engine.Interface;

public class DrawingTests
{
    /// <summary>
    /// Runs are written as start+length:r,g,b,a, with "-" for a run without colour; a lone "-"
    /// means a single uncoloured run over the whole text. Closing an inner tag returns to the outer
    /// colour, so z in the nested row is red again. A stray closing tag, an unknown tag or a bad
    /// hex value stays in the text, and an unclosed tag colours up to the end.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", "-")]
    [InlineData("a<color=#ff0000>b</color>c", "abc", "0+1:-|1+1:1,0,0,1|2+1:-")]
    [InlineData("<color=\"#00ff0080\">go</color>", "go", "0+2:0,1,0,0.5")]
    [InlineData("<color=red>x<color=#0000ff>y</color>z</color>", "xyz", "0+1:1,0,0,1|1+1:0,0,1,1|2+1:1,0,0,1")]
    [InlineData("</color>a<b>", "</color>a<b>", "-")]
    [InlineData("<color=#zz>q", "<color=#zz>q", "-")]
    [InlineData("<color=#fff>open", "open", "0+4:1,1,1,1")]
    public void Colour_markup_becomes_plain_text_and_runs(string text, string plain, string runs)
    {
        var list = new List<TextRun>();
        Assert.Equal(plain, TextMarkup.Parse(text, list));
        if (runs == "-")
        {
            Assert.Single(list);
            Assert.False(list[0].HasColor);
            Assert.Equal(plain.Length, list[0].Length);
            return;
        }
        // Rounding to two places lets hex alpha 80, which is 128 / 255 or about 0.502, be written
        // as 0.5.
        string Describe(TextRun r) => r.HasColor
            ? $"{r.Start}+{r.Length}:{Math.Round(r.Color.X, 2)},{Math.Round(r.Color.Y, 2)},{Math.Round(r.Color.Z, 2)},{Math.Round(r.Color.W, 2)}"
            : $"{r.Start}+{r.Length}:-";
        Assert.Equal(runs, string.Join("|", list.Select(Describe)));
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_down_the_hierarchy_and_commands_follow_draw_order()
    {
        var world = Ui.World(1080, 1920);
        Canvas canvas = Ui.Canvas();
        UIRect panel = Ui.Box(canvas, "Panel", new Vector2(540, 960), new Vector2(600, 600));
        panel.With<CanvasGroup>().Alpha = 0.5f;
        UIImage back = panel.With<UIImage>();
        back.Color = new Vector4(1, 0, 0, 0.8f);
        // (300, 300) is the middle of the 600 by 600 panel, so this box shares the panel's centre
        // on screen.
        UIRect inner = Ui.Box(panel, "Inner", new Vector2(300, 300), new Vector2(100, 50));
        inner.With<CanvasGroup>().Alpha = 0.5f;
        UIImage bar = inner.With<UIImage>();
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.25f;
        UIRect label = Ui.Box(panel, "Label", new Vector2(300, 100), new Vector2(200, 40));
        UIText text = label.With<UIText>();
        text.Text = "<color=#00ff00>3</color> coins";
        text.FontSize = 40f;
        UIRect gone = Ui.Box(panel, "Gone", new Vector2(0, 0), new Vector2(10, 10));
        gone.With<CanvasGroup>().Alpha = 0f;
        gone.With<UIImage>();
        world.Frames(1);

        var commands = new List<UIDrawCommand>();
        InterfaceSystem.Require(world.Runtime).CollectDrawCommands(commands);
        // Panel, Inner and Label give one command each. Gone has a group alpha of 0 and gives
        // none.
        Assert.Equal(3, commands.Count);
        // The image's own 0.8 times the panel group's 0.5.
        Assert.Equal(0.4f, commands[0].Color.W, 4);
        Assert.Equal(new Vector2(540, 960), commands[0].Center);
        // Two nested groups of 0.5 over an opaque image give 0.25.
        Assert.Equal(0.25f, commands[1].Color.W, 4);
        Assert.Equal(new Vector2(540, 960), commands[1].Center);
        Assert.Equal(new Vector2(100, 50), commands[1].Size);
        Assert.Equal(0.25f, commands[1].FillAmount);
        (Vector2 min, Vector2 max) = commands[1].FilledPart();
        // A quarter of the 100 wide bar is filled.
        Assert.Equal(25f, max.X - min.X, 3);
        Assert.Equal(UIDrawKind.Text, commands[2].Kind);
        Assert.Equal("3 coins", commands[2].Text!.PlainText);
        // The markup supplies the green and the panel group the alpha of 0.5. The uncoloured run
        // after it is faded by the same group.
        Assert.Equal(new Vector4(0, 1, 0, 0.5f), commands[2].RunColor(commands[2].Text!.Runs[0]));
        Assert.Equal(0.5f, commands[2].RunColor(commands[2].Text!.Runs[1]).W);
    }

    [Fact]
    public void Sibling_order_decides_what_draws_on_top_and_takes_the_press_and_a_grid_follows_it()
    {
        var world = Ui.World(540, 960);
        Canvas canvas = Ui.Canvas();
        UIRect row = Ui.Box(canvas, "Row", new Vector2(540, 960), new Vector2(900, 200));
        var grid = row.With<GridLayout>();
        grid.CellSize = new Vector2(200, 200);
        grid.Constraint = GridConstraint.FixedRowCount;
        var cells = new List<UIRect>();
        foreach (string name in new[] { "A", "B", "C" })
        {
            // The position given here does not matter, since the grid places its children by
            // sibling order.
            UIRect cell = Ui.Box(row, name, Vector2.Zero, new Vector2(200, 200));
            cell.With<UIImage>();
            cells.Add(cell);
        }
        // A cover over the whole row, drawn after it.
        UIRect cover = Ui.Box(canvas, "Cover", new Vector2(540, 960), new Vector2(900, 200));
        cover.With<UIImage>();
        world.Frames(1);
        InterfaceSystem ui = InterfaceSystem.Require(world.Runtime);
        // Remembers where A sits in the first place of the grid, to be compared with C after the
        // reordering.
        Vector2 first = cells[0].ScreenRect.Center;
        Assert.Equal("Cover", ui.Raycast(first)?.Name);

        // Index 0 is drawn first, so the cover drops beneath the row and no longer takes the
        // press.
        cover.SiblingIndex = 0;
        cells[2].SiblingIndex = 0;
        world.Frames(1);
        var commands = new List<UIDrawCommand>();
        ui.CollectDrawCommands(commands);
        // The cover (the only wide one) now draws first, under the row; the cell moved first takes the grid's first place.
        Assert.Equal(new Vector2(450, 100), commands[0].Size);
        Assert.Equal(new[] { "C", "A", "B" }, new[] { row.Transform.GetChild(0).SceneObject.Name, row.Transform.GetChild(1).SceneObject.Name, row.Transform.GetChild(2).SceneObject.Name });
        Assert.Equal(first, cells[2].ScreenRect.Center);
        Assert.Equal("C", ui.Raycast(first)?.Name);
        // The row itself has no image, so the command after the cover belongs to its first child,
        // now C.
        Assert.Equal(commands[1].Center, cells[2].ScreenRect.Center);
    }

    [Fact]
    public void Draw_commands_scale_with_the_canvas()
    {
        var world = Ui.World(540, 960);
        Canvas canvas = Ui.Canvas();
        UIRect box = Ui.Box(canvas, "Box", new Vector2(540, 960), new Vector2(200, 100));
        box.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        UIText t = box.With<UIText>();
        t.FontSize = 50f;
        world.Frames(1);
        var commands = new List<UIDrawCommand>();
        canvas.CollectDrawCommands(commands);
        Assert.Equal(new Vector2(270, 480), commands[0].Center);
        // The width is 200 times the local scale of 2 times the canvas factor of 0.5, which is
        // 200; the height is only halved.
        Assert.Equal(new Vector2(200, 50), commands[0].Size);
        // The font size follows the canvas factor, 50 to 25, and is not stretched by the doubled x
        // scale.
        Assert.Equal(25f, commands[0].FontSize, 4);
    }
}
