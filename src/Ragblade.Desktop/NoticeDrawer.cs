/*
 * Stacks up to three showing notices down from the top of the window, walking the runtime's list
 * from its end. Draw asks Wrap for a notice's lines, sizes the band from their count and starts
 * the next band below it. Wrap measures with the overlay's text drawer and keeps its result by
 * notice, so the context's width must be set before Draw runs.
 */
using System.Numerics;
using Raylib_cs;
using Ragblade.Engine;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Rendering;

namespace Ragblade.Desktop;

/// <summary>
/// Draws the runtime's standing notices over everything else, newest at the top, each on a dark band and
/// wrapped to the window's width. A notice is wrapped once per window width, not every frame.
/// </summary>
public sealed class NoticeDrawer : IOverlayDrawer
{
    private const float FontSize = 20f;
    private const float Margin = 12f;
    private const float Padding = 8f;
    private const int MaximumShown = 3;

    /// <summary>
    /// The width stored beside the lines tells Wrap whether they still fit the window; after a
    /// resize the entry is overwritten.
    /// </summary>
    private readonly Dictionary<Notice, (int Width, List<string> Lines)> _wrapped = new();

    public int Order => 100;

    public void Draw(Runtime runtime, RenderRegistry registry, OverlayContext context)
    {
        IReadOnlyList<Notice> shown = runtime.Notices.Shown;
        float top = Margin;
        int drawn = 0;
        for (int i = shown.Count - 1; i >= 0 && drawn < MaximumShown; i--)
        {
            Notice notice = shown[i];
            // A notice that is not showing uses up neither a slot nor any height, so an older one
            // moves into its place.
            if (!runtime.Notices.IsShowing(notice)) continue;
            List<string> lines = Wrap(notice, context);
            float lineHeight = FontSize + 4f;
            // Two lines give 2 * 24 + 16 = 64 pixels, so below a first band at 12 the next starts
            // at 12 + 64 + 6 = 82.
            float height = lines.Count * lineHeight + 2 * Padding;
            Raylib.DrawRectangleRounded(new Rectangle(Margin, top, context.Width - 2 * Margin, height), 0.2f, 6, new Color(20, 14, 12, 225));
            Raylib.DrawRectangleRoundedLinesEx(new Rectangle(Margin, top, context.Width - 2 * Margin, height), 0.2f, 6, 2f, new Color(235, 120, 70, 255));
            for (int l = 0; l < lines.Count; l++)
                context.Text.DrawAt(lines[l], new Vector2(Margin + Padding + 4f, top + Padding + l * lineHeight), FontSize, new Color(255, 236, 220, 255));
            top += height + 6f;
            drawn++;
        }
    }

    private List<string> Wrap(Notice notice, OverlayContext context)
    {
        if (_wrapped.TryGetValue(notice, out var cached) && cached.Width == context.Width) return cached.Lines;
        // Text starts 24 pixels inside the window and keeps the same gap on the right: a width of
        // 800 leaves 752.
        float room = MathF.Max(40f, context.Width - 2 * (Margin + Padding + 4f));
        var lines = new List<string>();
        string line = "";
        foreach (string word in notice.Text.Split(' '))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && context.Text.Measure(candidate, FontSize).X > room)
            {
                lines.Add(line);
                line = word;
            }
            else line = candidate;
            // A word wider than the band (a long path) is cut where it no longer fits.
            while (context.Text.Measure(line, FontSize).X > room && line.Length > 1)
            {
                // At least one character is cut off each time, so the loop ends even when a single
                // character is wider than the room. The rest stays in the line, and the next word
                // may join it.
                int cut = line.Length - 1;
                while (cut > 1 && context.Text.Measure(line.AsSpan(0, cut), FontSize).X > room) cut--;
                lines.Add(line[..cut]);
                line = line[cut..];
            }
        }
        // An empty text leaves no lines, and its band is then padding alone, 16 pixels high.
        if (line.Length > 0) lines.Add(line);
        _wrapped[notice] = (context.Width, lines);
        return lines;
    }
}
