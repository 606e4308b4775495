/*
 * Draws the host's frame figures and its pause veil, reading the host's state afresh in each Draw.
 * The two are independent, but the veil comes second, so it also dims the figures when both show.
 */
using System.Numerics;
using Raylib_cs;
using Ragblade.Engine;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Rendering;

namespace Ragblade.Desktop;

/// <summary>The host's own layer: the F3 frame figures in the bottom-left corner (clear of notices and the level's labels), and "Paused" while the window is left.</summary>
public sealed class HostOverlayDrawer : IOverlayDrawer
{
    private const float FontSize = 18f;
    private readonly Host _host;

    public HostOverlayDrawer(Host host) => _host = host;

    public int Order => 90;

    public void Draw(Runtime runtime, RenderRegistry registry, OverlayContext context)
    {
        if (_host.Keys.StatsShown) DrawStats(context);
        if (_host.Window.IsInactive) DrawPaused(context);
    }

    private void DrawStats(OverlayContext context)
    {
        string text = _host.Stats.Text;
        if (text.Length == 0) return;
        ReadOnlySpan<char> rest = text;
        float lineHeight = FontSize + 3f, width = 0f;
        int lines = 0;
        // A first pass finds the widest line and the line count, since the panel must be drawn
        // before the text on it. Leaving by break skips the loop's increment, so the last line is
        // counted by hand.
        for (ReadOnlySpan<char> r = rest; ; lines++)
        {
            int end = r.IndexOf('\n');
            ReadOnlySpan<char> line = end < 0 ? r : r[..end];
            width = MathF.Max(width, context.Text.Measure(line, FontSize).X);
            if (end < 0) { lines++; break; }
            r = r[(end + 1)..];
        }
        // Placed up from the bottom edge: three lines of 21 on a height of 960 start at 881, and
        // the panel spans 875 to 950.
        float left = 18f, top = context.Height - lines * lineHeight - 16f;
        Raylib.DrawRectangleRec(new Rectangle(left - 8f, top - 6f, width + 16f, lines * lineHeight + 12f), new Color(0, 0, 0, 170));
        for (int i = 0; i < lines; i++)
        {
            int end = rest.IndexOf('\n');
            ReadOnlySpan<char> line = end < 0 ? rest : rest[..end];
            context.Text.DrawAt(line, new Vector2(left, top + i * lineHeight), FontSize, new Color(180, 255, 180, 255));
            if (end < 0) break;
            rest = rest[(end + 1)..];
        }
    }

    private static void DrawPaused(OverlayContext context)
    {
        Raylib.DrawRectangle(0, 0, context.Width, context.Height, new Color(0, 0, 0, 110));
        context.Text.Draw("Paused", new Vector2(context.Width * 0.5f, context.Height * 0.5f), 48f, 0.5f, Color.White, context.Height);
    }
}
