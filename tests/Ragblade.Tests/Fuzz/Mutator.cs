/*
 * Makes broken text from a seed, for feeding to parsers. Mutate applies one to three edits in a
 * row, each to the result of the one before, and joins their descriptions so that a failing case
 * can be told apart. MutateOnce draws the place, the length and the kind of edit, and hands number
 * edits to ReplaceNumber. All draws come from one generator, so the same seed with the same calls
 * in the same order gives the same damage.
 */
using System.Globalization;
using System.Text;

namespace Ragblade.Tests.Fuzz;

/// <summary>Damages text the way files get damaged or hand-edited: cut, doubled, stray tokens, odd numbers, flipped characters.</summary>
internal sealed class Mutator
{
    private static readonly string[] s_tokens =
    {
        "\"", "{", "}", "[", "]", ",", ":", "null", "NaN", "-1", "0", "1e39", "-1e39", "\"NaN\"", "\"Infinity\"", "true",
        "99999999999", "\"\"", "\"x\"", "[]", "{}", "-0", "2147483648", "\"../../x\"", "\\u0000", "\n", "#", "  ",
    };

    private static readonly string[] s_numbers = { "-1", "0", "-99999", "1e39", "NaN", "\"NaN\"", "2147483648", "-2147483649", "0.5", "1e-45", "99", "14", "-0" };

    private readonly Random _random;

    public Mutator(int seed) => _random = new Random(seed);

    /// <summary>
    /// Shares the generator itself, so a draw made by a caller shifts the damages that follow.
    /// </summary>
    public Random Random => _random;

    /// <summary>One to three damages of <paramref name="text"/>, and what they were.</summary>
    public string Mutate(string text, out string what)
    {
        var done = new StringBuilder();
        int count = _random.Next(1, 4);
        for (int i = 0; i < count; i++)
        {
            text = MutateOnce(text, out string one);
            done.Append(i == 0 ? "" : "; ").Append(one);
        }
        what = done.ToString();
        return text;
    }

    private string MutateOnce(string text, out string what)
    {
        int at = text.Length == 0 ? 0 : _random.Next(text.Length);
        // The span is clipped to the rest of the text: with 10 characters, at 8 and a draw of 20,
        // it is 2. On empty text both numbers are 0, which Remove, Insert and Substring accept.
        int span = Math.Min(text.Length - at, _random.Next(1, 24));
        switch (_random.Next(7))
        {
            case 0:
                what = $"deleted {span} at {at}";
                return text.Remove(at, span);
            case 1:
                what = $"doubled {span} at {at}";
                return text.Insert(at, text.Substring(at, span));
            case 2:
                string token = s_tokens[_random.Next(s_tokens.Length)];
                what = $"inserted {token} at {at}";
                return text.Insert(at, token);
            case 3:
                return ReplaceNumber(text, out what);
            case 4:
                what = $"cut at {at}";
                return text[..at];
            case 5:
                char c = (char)_random.Next(32, 127);
                what = $"changed {at} to '{c}'";
                return text.Length == 0 ? text : text.Remove(at, 1).Insert(at, c.ToString());
            default:
                what = "swapped two lines";
                string[] lines = text.Split('\n');
                if (lines.Length < 2) return text;
                int a = _random.Next(lines.Length), b = _random.Next(lines.Length);
                (lines[a], lines[b]) = (lines[b], lines[a]);
                return string.Join('\n', lines);
        }
    }

    private string ReplaceNumber(string text, out string what)
    {
        var starts = new List<int>();
        // A number starts at a digit or minus that does not follow a letter, digit, dot or minus,
        // so "-12.5" is listed once, at its minus, and the 1 in "x1" is not listed.
        for (int i = 0; i < text.Length; i++)
            if ((char.IsAsciiDigit(text[i]) || text[i] == '-') && (i == 0 || !char.IsAsciiLetterOrDigit(text[i - 1]) && text[i - 1] != '.' && text[i - 1] != '-'))
                starts.Add(i);
        if (starts.Count == 0)
        {
            what = "no number to change";
            return text;
        }
        // The end runs on over digits, dots, exponent letters and signs, so "1.5e-3" is replaced
        // whole.
        int start = starts[_random.Next(starts.Count)], end = start + 1;
        while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] is '.' or 'e' or 'E' or '-' or '+')) end++;
        string number = s_numbers[_random.Next(s_numbers.Length)];
        what = string.Create(CultureInfo.InvariantCulture, $"number at {start} to {number}");
        return text[..start] + number + text[end..];
    }
}
