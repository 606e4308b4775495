/*
 * Tests the dotted aim line: how many dots it lays, where they sit, how they are coloured, and
 * what it does with unusable numbers. MakeLine builds the parts the line depends on, namely a
 * trash collector, a dot template and a pool on the same object. The tests then call
 * SetFillGradient where colour matters, SetPositions to lay the dots, and read Points and
 * ActivePointCount. Points may hold more dots than are shown.
 */
using System.Numerics;
using Pools;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Tweens;
using Ragblade.Tests.Engine;

namespace Ragblade.Tests.Game.input;

public class AimLineTests
{
    private static readonly Vector4 Green = new(0f, 1f, 0f, 1f);
    private static readonly Vector4 Red = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// Returns the line after one frame, by which time it has made its first five dots. The step
    /// goes in unchecked, so tests can pass 0, a negative number or NaN.
    /// </summary>
    private static ConfigruratbleLineRenderer MakeLine(TestWorld world, float step)
    {
        SceneObject.Create("Trash").AddComponent<TrashCollector>();
        var dot = SceneObject.CreateTemplate("Dot");
        var sprite = dot.AddComponent<SpriteRenderer>();
        dot.AddComponent<LineRendererPoint>().Set("_spriteRendere", sprite);
        // Components meet at creation, as in a scene file: build inactive, then activate.
        var obj = SceneObject.Create("Aim Line");
        obj.SetActive(false);
        obj.AddComponent<Pool>().Set("_element", dot).Set("_startPoolSize", 8);
        var line = obj.AddComponent<ConfigruratbleLineRenderer>()
            .Set("_stepLenth", step)
            .Set("_gradient", new Gradient(Green, Red))
            .Set("_width", Curve.Linear(0f, 0.1f, 1f, 0.2f));
        obj.AddComponent<ConfiguratableLineRendererGradient>();
        obj.SetActive(true);
        world.Frames(1);
        return line;
    }

    [Fact]
    public void Points_sit_one_step_apart_from_the_start_and_a_shorter_line_hides_the_surplus()
    {
        var world = new TestWorld();
        var line = MakeLine(world, 0.05f);
        Assert.Equal(5, line.Points.Count); // warm-up
        Assert.Equal(0, line.ActivePointCount);

        // The count is the number of whole steps that fit: 0.27 / 0.05 = 5.4 gives 5. Dot i sits
        // at (i + 1) steps, here 0.05 to 0.25, so the start itself has no dot.
        line.SetPositions(Vector3.Zero, new Vector3(0.27f, 0f, 0f));
        Assert.Equal(5, line.ActivePointCount);
        for (int i = 0; i < 5; i++) Assert.Equal(0.05f * (i + 1), line.Points[i].Transform.Position.X, 4);

        line.SetPositions(Vector3.Zero, new Vector3(0f, 0.12f, 0f));
        Assert.Equal(2, line.ActivePointCount);
        // Surplus dots are switched off but stay in the list, so index 4 is still valid with two
        // dots showing.
        Assert.False(line.Points[4].SceneObject.ActiveSelf);

        line.SetPositions(Vector3.Zero, new Vector3(0.62f, 0f, 0f));
        // 0.62 / 0.05 = 12.4 gives 12, more than the 8 the pool starts with, so it has to supply
        // further dots.
        Assert.Equal(12, line.ActivePointCount);

        line.Clear();
        Assert.Equal(0, line.ActivePointCount);
    }

    [Theory]
    [InlineData(1f, 1f, 0f)]   // a drag of the longest aim ends fully in the end colour
    [InlineData(0f, 0f, 1f)]   // no drag keeps the start colour
    [InlineData(0.5f, 0.5f, 0.5f)]
    public void The_end_of_the_line_moves_towards_the_end_colour_with_the_fill(float fill, float red, float green)
    {
        var world = new TestWorld();
        var line = MakeLine(world, 0.05f);
        // The fill is set before the dots are laid, so they take their colours from the already
        // shifted gradient.
        line.SetFillGradient(fill);
        line.SetPositions(Vector3.Zero, new Vector3(1.02f, 0f, 0f));
        Vector4 end = line.Gradient.Evaluate(1f);
        Assert.Equal(red, end.X, 4);
        Assert.Equal(green, end.Y, 4);
        Assert.Equal(20, line.ActivePointCount);
        // The 20th point takes the colour at the share of the line covered before its step.
        Vector4 last = line.Points[19].SpriteRenderer!.Color;
        // The 20th dot sits at 1.0 and is coloured for 0.95 of the 1.02 covered, which is 1 - 0.07
        // / 1.02 = 0.931. With a fill of 0.5 its red is therefore about 0.466.
        Assert.Equal(red * (1f - 0.07f / 1.02f), last.X, 3);
        Assert.Equal(Green, line.Gradient.Evaluate(0f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    public void An_unusable_step_length_still_draws_a_finite_line_and_says_so(float step)
    {
        var world = new TestWorld();
        var line = MakeLine(world, step);
        var warnings = new List<string>();
        // Kept in a variable so that the very same delegate can be removed in the finally block.
        // It is attached after MakeLine, so warnings from the setup are not counted.
        Log.MessageHandler handler = (m, _, kind) => { if (kind == LogKind.Warning) warnings.Add(m); };
        Log.MessageLogged += handler;
        try
        {
            line.SetPositions(Vector3.Zero, new Vector3(1f, 0f, 0f));
            // The second call proves that the warning is given once per line, not on every redraw,
            // which during a drag could mean every frame.
            line.SetPositions(Vector3.Zero, new Vector3(1f, 0f, 0f));
        }
        finally { Log.MessageLogged -= handler; }
        Assert.InRange(line.ActivePointCount, 1, 100);
        Assert.Single(warnings);
        Assert.Contains("step length", warnings[0]);
        // NaN fails every ordinary comparison, so a test such as step <= 0 would let it through to
        // the positions. Hence the check on each visible dot.
        for (int i = 0; i < line.ActivePointCount; i++) Assert.True(float.IsFinite(line.Points[i].Transform.Position.X));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_fill_that_is_not_a_number_gives_no_nan_colour(float fill)
    {
        var world = new TestWorld();
        var line = MakeLine(world, 0.05f);
        // Clamping to 0..1 would tame infinity but pass NaN on, so both are tried, and all four
        // channels of the end colour are checked.
        line.SetFillGradient(fill);
        Vector4 end = line.Gradient.Evaluate(1f);
        Assert.True(float.IsFinite(end.X) && float.IsFinite(end.Y) && float.IsFinite(end.Z) && float.IsFinite(end.W));
    }
}
