using System.Numerics;
using Raylib_cs;

namespace Ragblade.Desktop;

/// <summary>
/// The small pictures shadows and particles are drawn with, made by code when the window opens: one
/// texture of square cells in a row (white, shaped by alpha, so a quad's colour tints them).
/// </summary>
internal sealed class ParticleAtlas : IDisposable
{
    public enum Cell { Shadow, Ball, Glow, Chunk, Glint }

    private const int CellSize = 64, Cells = 5;

    public ParticleAtlas()
    {
        var pixels = new byte[CellSize * Cells * CellSize * 4];
        for (int cell = 0; cell < Cells; cell++)
            for (int y = 0; y < CellSize; y++)
                for (int x = 0; x < CellSize; x++)
                {
                    // Centre of the pixel in -1..1 across the cell.
                    float u = (x + 0.5f) / CellSize * 2f - 1f, v = (y + 0.5f) / CellSize * 2f - 1f;
                    (float shade, float alpha) = Pixel((Cell)cell, u, v);
                    int i = ((y * CellSize * Cells) + cell * CellSize + x) * 4;
                    byte s = (byte)MathF.Round(Math.Clamp(shade, 0f, 1f) * 255f);
                    pixels[i] = pixels[i + 1] = pixels[i + 2] = s;
                    pixels[i + 3] = (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);
                }
        unsafe
        {
            fixed (byte* data = pixels)
            {
                var image = new Image
                {
                    Data = data, Width = CellSize * Cells, Height = CellSize, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                Texture = Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
    }

    public Texture2D Texture { get; }

    /// <summary>The texture coordinates of a cell, from a corner of it to the opposite one in 0..1 of the cell.</summary>
    public static (Vector2 Min, Vector2 Max) Uv(Cell cell, Vector2 from, Vector2 to)
    {
        float left = (float)cell / Cells, width = 1f / Cells;
        return (new Vector2(left + from.X * width, from.Y), new Vector2(left + to.X * width, to.Y));
    }

    private static (float Shade, float Alpha) Pixel(Cell cell, float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        switch (cell)
        {
            case Cell.Shadow:
                // Dark in the middle, fading smoothly out to the rim.
                float t = Math.Clamp(1f - r, 0f, 1f);
                return (1f, t * t * (3f - 2f * t));
            case Cell.Ball:
                // A drop: solid with a soft edge, lit from the top left, darker towards its rim.
                float edge = Math.Clamp((1f - r) * 6f, 0f, 1f);
                float light = Math.Clamp(1f - Vector2.Distance(new Vector2(u, v), new Vector2(-0.35f, 0.35f)) * 0.6f, 0.55f, 1f);
                return (light, edge);
            case Cell.Glow:
                float g = Math.Clamp(1f - r, 0f, 1f);
                return (1f, g * g);
            case Cell.Chunk:
                float m = MathF.Max(MathF.Abs(u), MathF.Abs(v));
                float inside = Math.Clamp((0.8f - m) * 12f, 0f, 1f);
                return (m > 0.55f ? 0.7f : 1f, inside);
            default:
                // A twinkle: a bright core and four thin rays along the axes.
                float core = Math.Clamp(1f - r * 3f, 0f, 1f);
                float rays = MathF.Max(Ray(u, v), Ray(v, u));
                return (1f, MathF.Max(core, rays));
        }
    }

    private static float Ray(float along, float across)
    {
        float length = Math.Clamp(1f - MathF.Abs(along), 0f, 1f);
        float width = Math.Clamp(1f - MathF.Abs(across) / (0.09f * length + 0.01f), 0f, 1f);
        return length * width;
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
