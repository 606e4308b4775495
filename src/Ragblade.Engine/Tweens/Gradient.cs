using System.Numerics;

namespace Ragblade.Engine.Tweens;

/// <summary>
/// A colour gradient over 0..1: colour keys and alpha keys, each blended linearly between neighbours and
/// held beyond the first and last key. No colour keys is white; no alpha keys is opaque.
/// In content: {"ColorKeys": [{"Color": "#ff0000", "Time": 0}, ...], "AlphaKeys": [{"Alpha": 1, "Time": 0}, ...]}.
/// </summary>
[Serializable]
public sealed class Gradient
{
    public List<GradientColorKey> ColorKeys = new();
    public List<GradientAlphaKey> AlphaKeys = new();

    public Gradient() { }

    public Gradient(Vector4 start, Vector4 end)
    {
        ColorKeys.Add(new GradientColorKey(start, 0f));
        ColorKeys.Add(new GradientColorKey(end, 1f));
        AlphaKeys.Add(new GradientAlphaKey(start.W, 0f));
        AlphaKeys.Add(new GradientAlphaKey(end.W, 1f));
    }

    /// <summary>Replaces every key; the keys must be in time order. Allocates nothing once the lists have grown.</summary>
    public void SetKeys(ReadOnlySpan<GradientColorKey> colorKeys, ReadOnlySpan<GradientAlphaKey> alphaKeys)
    {
        ColorKeys.Clear();
        foreach (GradientColorKey k in colorKeys) ColorKeys.Add(k);
        AlphaKeys.Clear();
        foreach (GradientAlphaKey k in alphaKeys) AlphaKeys.Add(k);
    }

    public Vector4 Evaluate(float time)
    {
        Vector3 rgb = Vector3.One;
        int n = ColorKeys.Count;
        if (n > 0)
        {
            rgb = Rgb(ColorKeys[n - 1].Color);
            if (time <= ColorKeys[0].Time) rgb = Rgb(ColorKeys[0].Color);
            else
            {
                for (int i = 1; i < n; i++)
                {
                    GradientColorKey b = ColorKeys[i];
                    if (time > b.Time) continue;
                    GradientColorKey a = ColorKeys[i - 1];
                    float span = b.Time - a.Time;
                    float t = span <= 0f ? 1f : (time - a.Time) / span;
                    rgb = Vector3.Lerp(Rgb(a.Color), Rgb(b.Color), t);
                    break;
                }
            }
        }

        float alpha = 1f;
        int m = AlphaKeys.Count;
        if (m > 0)
        {
            alpha = AlphaKeys[m - 1].Alpha;
            if (time <= AlphaKeys[0].Time) alpha = AlphaKeys[0].Alpha;
            else
            {
                for (int i = 1; i < m; i++)
                {
                    GradientAlphaKey b = AlphaKeys[i];
                    if (time > b.Time) continue;
                    GradientAlphaKey a = AlphaKeys[i - 1];
                    float span = b.Time - a.Time;
                    float t = span <= 0f ? 1f : (time - a.Time) / span;
                    alpha = a.Alpha + (b.Alpha - a.Alpha) * t;
                    break;
                }
            }
        }
        return new Vector4(rgb, alpha);
    }

    private static Vector3 Rgb(Vector4 c) => new(c.X, c.Y, c.Z);
}
