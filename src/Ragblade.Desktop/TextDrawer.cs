using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Ragblade.Desktop;

/// <summary>
/// Draws text in the game's screen space with a smooth system font when one is found, Raylib's built-in
/// font otherwise. So that text stays crisp at every window size and canvas scale, the font is rasterised
/// at a ladder of pixel sizes, each made the first time it is needed; a text is drawn from the nearest size
/// at or above its own, shrunk by less than a quarter, and lands on whole pixels. Text is encoded into a
/// kept buffer, so drawing allocates nothing once the sizes in use exist.
/// </summary>
public sealed unsafe class TextDrawer : IDisposable
{
    // Each size is a quarter above the one before: a text is never drawn more than 25 % smaller than its raster.
    private static readonly int[] s_sizes = { 10, 12, 14, 16, 20, 24, 30, 36, 44, 54, 66, 82, 100, 124, 156, 196 };

    private static readonly string[] s_fontCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
    };

    private readonly string? _fontPath;
    private readonly int[] _codepoints;
    private readonly Font?[] _fonts = new Font?[s_sizes.Length];
    // Pinned, so the pointer handed to Raylib stays valid.
    private byte[] _utf8 = GC.AllocateArray<byte>(256, pinned: true);

    public TextDrawer()
    {
        // Latin-1 and Latin Extended-A cover the game's texts and the names a player types.
        _codepoints = new int[95 + 224];
        for (int i = 0; i < 95; i++) _codepoints[i] = 32 + i;
        for (int i = 0; i < 224; i++) _codepoints[95 + i] = 160 + i;
        _fontPath = FindFont();
        // The built-in font is a 10 px bitmap: spacing grows with it.
        SpacingRatio = _fontPath != null ? 0.02f : 0.1f;
    }

    public float SpacingRatio { get; }

    /// <summary>Raster sizes made so far (for checks and the log).</summary>
    public int LoadedSizes
    {
        get
        {
            int n = 0;
            foreach (Font? f in _fonts) if (f != null) n++;
            return n;
        }
    }

    private string? FindFont()
    {
        foreach (string path in s_fontCandidates)
        {
            if (!File.Exists(path)) continue;
            Font probe = Raylib.LoadFontEx(path, s_sizes[0], _codepoints, _codepoints.Length);
            bool usable = probe.Texture.Id != 0 && probe.GlyphCount > 0;
            if (usable) _fonts[0] = probe;
            if (usable) return path;
        }
        return null;
    }

    /// <summary>The index of the raster a text of <paramref name="size"/> pixels is drawn from.</summary>
    internal static int SizeIndexFor(float size)
    {
        for (int i = 0; i < s_sizes.Length; i++)
            if (s_sizes[i] >= size - 0.01f) return i;
        return s_sizes.Length - 1;
    }

    private Font FontFor(float size)
    {
        if (_fontPath == null) return Raylib.GetFontDefault();
        int index = SizeIndexFor(size);
        if (_fonts[index] is Font ready) return ready;
        Font font = Raylib.LoadFontEx(_fontPath, s_sizes[index], _codepoints, _codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0) return _fonts[0] ?? Raylib.GetFontDefault();
        // Drawn at most a quarter smaller than rasterised: bilinear filtering keeps the edges smooth.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[index] = font;
        return font;
    }

    /// <summary>Width and height in pixels of <paramref name="text"/> at <paramref name="size"/>.</summary>
    public Vector2 Measure(string text, float size)
    {
        sbyte* s = Encode(text);
        return Raylib.MeasureTextEx(FontFor(size), s, size, size * SpacingRatio);
    }

    /// <summary>
    /// Draws text whose box's bottom edge is at <paramref name="position"/>.Y and whose left edge is moved by
    /// <paramref name="alignX"/> of its width (0 left, 0.5 centred, 1 right) from <paramref name="position"/>.X.
    /// </summary>
    public void Draw(string text, Vector2 position, float size, float alignX, Color color, int screenHeight)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0f)) return;
        sbyte* s = Encode(text);
        Font font = FontFor(size);
        float spacing = size * SpacingRatio;
        Vector2 box = Raylib.MeasureTextEx(font, s, size, spacing);
        var topLeft = new Vector2(MathF.Round(position.X - box.X * alignX), MathF.Round(screenHeight - position.Y - box.Y));
        Raylib.DrawTextEx(font, s, topLeft, size, spacing, color);
    }

    /// <summary>Width and height in pixels of a piece of text at <paramref name="size"/>.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty) return new Vector2(0f, size);
        sbyte* s = Encode(text);
        return Raylib.MeasureTextEx(FontFor(size), s, size, size * SpacingRatio);
    }

    /// <summary>Draws a piece of text with its box's top-left corner at <paramref name="topLeft"/> (Raylib's pixels, y down).</summary>
    public void DrawAt(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color)
    {
        if (text.IsEmpty || !(size > 0f)) return;
        sbyte* s = Encode(text);
        Raylib.DrawTextEx(FontFor(size), s, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), size, size * SpacingRatio, color);
    }

    private sbyte* Encode(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _utf8.Length) _utf8 = GC.AllocateArray<byte>(Math.Max(needed, _utf8.Length * 2), pinned: true);
        int length = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[length] = 0;
        fixed (byte* p = _utf8) return (sbyte*)p;
    }

    private sbyte* Encode(string text) => Encode(text.AsSpan());

    public void Dispose()
    {
        for (int i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i] is Font f) Raylib.UnloadFont(f);
            _fonts[i] = null;
        }
    }
}
