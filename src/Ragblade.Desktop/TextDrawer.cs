using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Ragblade.Desktop;

/// <summary>
/// Draws text in the game's screen space (pixels from the bottom-left) with a smooth system font when one
/// is found, Raylib's built-in font otherwise. Text is encoded into a kept buffer, so drawing allocates nothing.
/// </summary>
public sealed unsafe class TextDrawer : IDisposable
{
    private const int BaseSize = 64;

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

    private readonly bool _ownsFont;
    // Pinned, so the pointer handed to Raylib stays valid.
    private byte[] _utf8 = GC.AllocateArray<byte>(256, pinned: true);

    public TextDrawer()
    {
        Font = LoadSystemFont(out _ownsFont);
        // The built-in font is a 10 px bitmap: spacing grows with it.
        SpacingRatio = _ownsFont ? 0.02f : 0.1f;
    }

    public Font Font { get; }
    public float SpacingRatio { get; }

    private static Font LoadSystemFont(out bool owned)
    {
        foreach (string path in s_fontCandidates)
        {
            if (!File.Exists(path)) continue;
            // Latin-1 and Latin Extended-A cover the game's texts and the names a player types.
            var codepoints = new int[95 + 224];
            for (int i = 0; i < 95; i++) codepoints[i] = 32 + i;
            for (int i = 0; i < 224; i++) codepoints[95 + i] = 160 + i;
            Font font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (font.Texture.Id == 0 || font.GlyphCount == 0) continue;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            owned = true;
            return font;
        }
        owned = false;
        return Raylib.GetFontDefault();
    }

    /// <summary>Width and height in pixels of <paramref name="text"/> at <paramref name="size"/>.</summary>
    public Vector2 Measure(string text, float size)
    {
        sbyte* s = Encode(text);
        return Raylib.MeasureTextEx(Font, s, size, size * SpacingRatio);
    }

    /// <summary>
    /// Draws text whose box's bottom edge is at <paramref name="position"/>.Y and whose left edge is moved by
    /// <paramref name="alignX"/> of its width (0 left, 0.5 centred, 1 right) from <paramref name="position"/>.X.
    /// </summary>
    public void Draw(string text, Vector2 position, float size, float alignX, Color color, int screenHeight)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0f)) return;
        sbyte* s = Encode(text);
        float spacing = size * SpacingRatio;
        Vector2 box = Raylib.MeasureTextEx(Font, s, size, spacing);
        var topLeft = new Vector2(MathF.Round(position.X - box.X * alignX), MathF.Round(screenHeight - position.Y - box.Y));
        Raylib.DrawTextEx(Font, s, topLeft, size, spacing, color);
    }

    /// <summary>Width and height in pixels of a piece of text at <paramref name="size"/>.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty) return new Vector2(0f, size);
        sbyte* s = Encode(text);
        return Raylib.MeasureTextEx(Font, s, size, size * SpacingRatio);
    }

    /// <summary>Draws a piece of text with its box's top-left corner at <paramref name="topLeft"/> (Raylib's pixels, y down).</summary>
    public void DrawAt(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color)
    {
        if (text.IsEmpty || !(size > 0f)) return;
        sbyte* s = Encode(text);
        Raylib.DrawTextEx(Font, s, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), size, size * SpacingRatio, color);
    }

    private sbyte* Encode(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _utf8.Length) _utf8 = GC.AllocateArray<byte>(Math.Max(needed, _utf8.Length * 2), pinned: true);
        int length = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[length] = 0;
        fixed (byte* p = _utf8) return (sbyte*)p;
    }

    private sbyte* Encode(string text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _utf8.Length) _utf8 = GC.AllocateArray<byte>(Math.Max(needed, _utf8.Length * 2), pinned: true);
        int length = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[length] = 0;
        fixed (byte* p = _utf8) return (sbyte*)p;
    }

    public void Dispose()
    {
        if (_ownsFont) Raylib.UnloadFont(Font);
    }
}
