/*
 * Splits marked-up text into plain characters and colour runs in one pass from left to right.
 * Parse copies characters into a builder and, at each tag it accepts, closes the run so far in the
 * colour on top of the stack before pushing or popping. TryOpenTag finds where a tag ends and
 * TryColour reads its value. The builder and the stack are static and shared by all calls, so two
 * calls to Parse must not overlap.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Ragblade.Engine.Interface;

/// <summary>
/// Reads colour markup: <c>&lt;color=#rrggbb&gt;</c>, <c>#rrggbbaa</c>, <c>#rgb</c> or a colour name (quotes allowed),
/// closed by <c>&lt;/color&gt;</c>; tags nest. Anything that is not a well-formed colour tag, and a closing tag
/// with nothing open, stays in the text as written.
/// </summary>
public static class TextMarkup
{
    private static readonly StringBuilder s_builder = new();
    private static readonly List<Vector4> s_stack = new();

    /// <summary>The text without its tags, and its runs (at least one, unless the plain text is empty).</summary>
    public static string Parse(string text, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return "";
        // Text without a '<' cannot hold a tag, so the same string comes back with one uncoloured
        // run and no copying.
        if (text.IndexOf('<') < 0)
        {
            runs.Add(new TextRun(0, text.Length, default, false));
            return text;
        }

        StringBuilder sb = s_builder;
        sb.Clear();
        s_stack.Clear();
        // Counts in plain characters, while i counts in the marked-up text. For
        // "a<color=red>b</color>c" the plain text is "abc" and the runs are (0, 1) uncoloured, (1,
        // 1) red and (2, 1) uncoloured.
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                if (TryOpenTag(text, i, out int end, out Vector4 colour))
                {
                    // Must come before the push: Flush colours the finished stretch from the top
                    // of the stack, which still has to be the outer colour.
                    Flush(runs, runStart, sb.Length);
                    runStart = sb.Length;
                    s_stack.Add(colour);
                    i = end;
                    continue;
                }
                // The match is case-sensitive. With nothing open, the '<' is copied below like any
                // other character.
                if (s_stack.Count > 0 && string.CompareOrdinal(text, i, "</color>", 0, 8) == 0)
                {
                    Flush(runs, runStart, sb.Length);
                    runStart = sb.Length;
                    s_stack.RemoveAt(s_stack.Count - 1);
                    i += 8;
                    continue;
                }
            }
            sb.Append(c);
            i++;
        }
        // Closes the last stretch; a tag never closed colours the text to its end.
        Flush(runs, runStart, sb.Length);
        return sb.ToString();
    }

    /// <summary>
    /// Neighbouring tags leave an empty stretch, which adds no run, so text made only of tags gives
    /// no runs at all.
    /// </summary>
    private static void Flush(List<TextRun> runs, int start, int end)
    {
        if (end <= start) return;
        bool has = s_stack.Count > 0;
        runs.Add(new TextRun(start, end - start, has ? s_stack[^1] : default, has));
    }

    private static bool TryOpenTag(string text, int at, out int end, out Vector4 colour)
    {
        end = at;
        colour = default;
        const string open = "<color=";
        if (string.CompareOrdinal(text, at, open, 0, open.Length) != 0) return false;
        int close = text.IndexOf('>', at + open.Length);
        if (close < 0) return false;
        ReadOnlySpan<char> value = text.AsSpan(at + open.Length, close - at - open.Length).Trim();
        // Quotes come off only as a matching pair; the length check keeps a lone quote from being
        // taken as both ends.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (!TryColour(value, out colour)) return false;
        end = close + 1;
        return true;
    }

    public static bool TryColour(ReadOnlySpan<char> value, out Vector4 colour)
    {
        colour = default;
        if (value.Length > 0 && value[0] == '#')
        {
            ReadOnlySpan<char> hex = value[1..];
            if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
            // The digit count picks the layout. "#f80" parses to 0xF80 and gives 15/15, 8/15 and
            // 0/15 with full alpha; only eight digits carry their own alpha.
            switch (hex.Length)
            {
                case 3:
                    colour = new Vector4((v >> 8 & 0xF) / 15f, (v >> 4 & 0xF) / 15f, (v & 0xF) / 15f, 1f);
                    return true;
                case 6:
                    colour = new Vector4((v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f, 1f);
                    return true;
                case 8:
                    colour = new Vector4((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
                    return true;
                default:
                    return false;
            }
        }
        Vector4? named = Named(value);
        if (named == null) return false;
        colour = named.Value;
        return true;
    }

    /// <summary>
    /// Letter case is ignored here, unlike in the tag itself. An unknown name gives null, which
    /// makes TryColour fail and leaves the tag in the text.
    /// </summary>
    private static Vector4? Named(ReadOnlySpan<char> name)
    {
        if (name.Equals("white", StringComparison.OrdinalIgnoreCase)) return new Vector4(1f, 1f, 1f, 1f);
        if (name.Equals("black", StringComparison.OrdinalIgnoreCase)) return new Vector4(0f, 0f, 0f, 1f);
        if (name.Equals("red", StringComparison.OrdinalIgnoreCase)) return new Vector4(1f, 0f, 0f, 1f);
        if (name.Equals("green", StringComparison.OrdinalIgnoreCase)) return new Vector4(0f, 0.5f, 0f, 1f);
        if (name.Equals("lime", StringComparison.OrdinalIgnoreCase)) return new Vector4(0f, 1f, 0f, 1f);
        if (name.Equals("blue", StringComparison.OrdinalIgnoreCase)) return new Vector4(0f, 0f, 1f, 1f);
        if (name.Equals("yellow", StringComparison.OrdinalIgnoreCase)) return new Vector4(1f, 0.92f, 0.016f, 1f);
        if (name.Equals("orange", StringComparison.OrdinalIgnoreCase)) return new Vector4(1f, 0.647f, 0f, 1f);
        if (name.Equals("cyan", StringComparison.OrdinalIgnoreCase)) return new Vector4(0f, 1f, 1f, 1f);
        if (name.Equals("magenta", StringComparison.OrdinalIgnoreCase)) return new Vector4(1f, 0f, 1f, 1f);
        if (name.Equals("grey", StringComparison.OrdinalIgnoreCase) || name.Equals("gray", StringComparison.OrdinalIgnoreCase)) return new Vector4(0.5f, 0.5f, 0.5f, 1f);
        return null;
    }
}
