using System.Numerics;

namespace Ragblade.Engine.Rendering;

/// <summary>
/// The sky behind a level, from the camera's background colour: deeper at the top of the screen, paler
/// and hazier at the horizon, so every level's own palette keeps its sky.
/// </summary>
public static class SkyGradient
{
    public static Vector4 Top(Vector4 background) =>
        new(background.X * 0.78f, background.Y * 0.84f, MathF.Min(1f, background.Z * 0.96f + 0.02f), 1f);

    public static Vector4 Horizon(Vector4 background) =>
        new(Haze(background.X), Haze(background.Y), Haze(background.Z), 1f);

    private static float Haze(float c) => c + (1f - c) * 0.35f;
}
