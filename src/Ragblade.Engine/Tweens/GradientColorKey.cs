using System.Numerics;

namespace Ragblade.Engine.Tweens;

/// <summary>A colour (r, g, b; its alpha is ignored) at a time 0..1 of a <see cref="Gradient"/>.</summary>
[Serializable]
public struct GradientColorKey
{
    public Vector4 Color;
    public float Time;

    public GradientColorKey(Vector4 color, float time)
    {
        Color = color;
        Time = time;
    }
}
