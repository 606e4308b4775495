using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Storage;

namespace Ragblade.Engine.Hosting;

/// <summary>
/// The window the player left: its size and whether it was fullscreen, kept in "settings.json" in the data
/// folder and used at the next start unless --window says otherwise; with it the sound volume (0 to 1),
/// used at every start. A file that cannot be used is moved aside and the defaults apply.
/// </summary>
[Serializable]
public sealed class WindowSettings
{
    public const string FileName = "settings.json";
    public const int SmallestSide = 160;
    public const int LargestSide = 16384;

    public int Width = 540;
    public int Height = 960;
    public bool Fullscreen;
    public float Volume = 1f;

    /// <summary>The saved settings, or null when there are none or they could not be used (logged).</summary>
    public static WindowSettings? Load()
    {
        string path;
        try { path = DataStore.PathOf(FileName); }
        catch (DataFolderException) { return null; }
        if (!File.Exists(path)) return null;
        try
        {
            WindowSettings settings = Parse(DataStore.ReadAllText(path));
            if (settings.Width < SmallestSide || settings.Width > LargestSide || settings.Height < SmallestSide || settings.Height > LargestSide)
                throw new FormatException($"the window size {settings.Width}x{settings.Height} is outside {SmallestSide} to {LargestSide} pixels a side");
            if (!(settings.Volume >= 0f && settings.Volume <= 1f))
                throw new FormatException($"the volume {settings.Volume} is outside 0 to 1");
            return settings;
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            string? kept = DataStore.KeepDamaged(path);
            Log.Warning($"The window settings could not be used ({e.Message}){(kept != null ? $"; kept as {Path.GetFileName(kept)}" : "")}; the defaults apply");
            return null;
        }
    }

    /// <summary>
    /// Reads the file's text as the record serializer would (its fields by name, unknown ones ignored, missing
    /// ones at their defaults, a float given as an integer or a named value), but by hand: these settings
    /// are read before the window opens, and the serializer's first use in a process costs tens of milliseconds.
    /// Throws <see cref="FormatException"/> for text that cannot be the settings.
    /// </summary>
    public static WindowSettings Parse(string text)
    {
        if (TryReadAsSaved(text, out WindowSettings? saved)) return saved;
        using (JsonDocument document = JsonObjectText.Open(text))
        {
            var settings = new WindowSettings();
            foreach (JsonProperty field in document.RootElement.EnumerateObject())
            {
                JsonElement value = field.Value;
                switch (field.Name)
                {
                    case nameof(Width): settings.Width = Whole(value, field.Name); break;
                    case nameof(Height): settings.Height = Whole(value, field.Name); break;
                    case nameof(Fullscreen):
                        settings.Fullscreen = value.ValueKind switch
                        {
                            JsonValueKind.True => true,
                            JsonValueKind.False => false,
                            _ => throw Unfit(field.Name, value),
                        };
                        break;
                    case nameof(Volume): settings.Volume = Single(value, field.Name); break;
                }
            }
            return settings;
        }
    }

    /// <summary>
    /// Reads the text when it is exactly as <see cref="Save"/> writes it (one line, the four fields in their
    /// order, whole sizes, a plain decimal volume), without the JSON reader: its first use in a process
    /// compiles code for some 10 ms on the main thread before the window opens. False for any other text (one
    /// edited by hand, say), which is then left to the JSON reader.
    /// </summary>
    internal static bool TryReadAsSaved(string text, [NotNullWhen(true)] out WindowSettings? settings)
    {
        settings = null;
        ReadOnlySpan<char> rest = text;
        if (!Skip(ref rest, "{\"Width\":") || !TakeNumber(ref rest, whole: true, out ReadOnlySpan<char> width)
            || !Skip(ref rest, ",\"Height\":") || !TakeNumber(ref rest, whole: true, out ReadOnlySpan<char> height)
            || !Skip(ref rest, ",\"Fullscreen\":")) return false;
        bool fullscreen = Skip(ref rest, "true");
        if (!fullscreen && !Skip(ref rest, "false")) return false;
        if (!Skip(ref rest, ",\"Volume\":") || !TakeNumber(ref rest, whole: false, out ReadOnlySpan<char> volume) || !rest.SequenceEqual("}")) return false;
        if (!int.TryParse(width, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(height, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int h)
            || !float.TryParse(volume, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float v)
            || !float.IsFinite(v)) return false;
        settings = new WindowSettings { Width = w, Height = h, Fullscreen = fullscreen, Volume = v };
        return true;
    }

    private static bool Skip(ref ReadOnlySpan<char> rest, string expected)
    {
        if (!rest.StartsWith(expected, StringComparison.Ordinal)) return false;
        rest = rest[expected.Length..];
        return true;
    }

    /// <summary>A number as JSON writes it (no leading zeros), whole or with a fraction, without an exponent.</summary>
    private static bool TakeNumber(ref ReadOnlySpan<char> rest, bool whole, out ReadOnlySpan<char> number)
    {
        int i = rest.Length > 0 && rest[0] == '-' ? 1 : 0;
        int digits = i;
        while (i < rest.Length && char.IsAsciiDigit(rest[i])) i++;
        bool fine = i > digits && (rest[digits] != '0' || i == digits + 1);
        if (fine && !whole && i < rest.Length && rest[i] == '.')
        {
            int fraction = ++i;
            while (i < rest.Length && char.IsAsciiDigit(rest[i])) i++;
            fine = i > fraction;
        }
        number = rest[..i];
        rest = rest[i..];
        return fine;
    }

    private static int Whole(JsonElement value, string name) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int whole) ? whole : throw Unfit(name, value);

    private static float Single(JsonElement value, string name)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float number)) return number;
        if (value.ValueKind == JsonValueKind.String)
            switch (value.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        throw Unfit(name, value);
    }

    private static FormatException Unfit(string name, JsonElement value)
    {
        string text = value.GetRawText();
        return new($"The text does not fit {nameof(WindowSettings)}: {name} cannot be {(text.Length <= 40 ? text : value.ValueKind.ToString())}.");
    }

    public bool Save()
    {
        try
        {
            DataStore.WriteAllTextAtomic(DataStore.PathOf(FileName), RecordJson.Serialize(this));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DataFolderException)
        {
            Log.Warning($"The window settings could not be saved: {e.Message}");
            return false;
        }
    }
}
