using System.Numerics;

namespace Ragblade.Content.Bodies;

/// <summary>
/// The flat outlines of a sword seen from its side, in world units: x across the blade, y along it from the
/// top of the guard (0) to the tip. The 3D sword and the shop pictures are both made from these.
/// </summary>
internal static class SwordShapes
{
    private const int Samples = 24;

    /// <summary>The blade, counter-clockwise: up the left edge, round the tip, down the right edge.</summary>
    public static Vector2[] Blade(SwordLook look)
    {
        float length = look.BladeLength, half = look.BladeWidth * 0.5f;
        float tipStart = length * (1f - look.TipLength);
        var left = new List<Vector2>();
        var right = new List<Vector2>();
        for (int i = 0; i <= Samples; i++)
        {
            float y = tipStart * i / Samples;
            float t = y / length;
            float w = half * (1f - look.Taper * t);
            if (look.Waves > 0) w *= 1f + look.WaveDepth * MathF.Sin(t * look.Waves * MathF.PI);
            float bend = Bend(look, t);
            left.Add(new Vector2(bend - w, y));
            right.Add(new Vector2(bend + w, y));
        }

        float wTip = half * (1f - look.Taper * (tipStart / length));
        float bendTip = Bend(look, 1f);
        var tip = new List<Vector2>();
        const int tipSamples = 8;
        switch (look.Tip)
        {
            case SwordTip.Round:
                for (int i = 1; i < tipSamples; i++)
                {
                    float a = MathF.PI - MathF.PI * i / tipSamples;
                    tip.Add(new Vector2(bendTip + MathF.Cos(a) * wTip, tipStart + MathF.Sin(a) * (length - tipStart)));
                }
                break;
            case SwordTip.Square:
                tip.Add(new Vector2(bendTip - wTip, length));
                tip.Add(new Vector2(bendTip + wTip, length));
                break;
            case SwordTip.Clip:
                // The back (right) edge runs on to the point; the cutting edge sweeps up to it.
                for (int i = 1; i <= tipSamples; i++)
                {
                    float s = i / (float)tipSamples;
                    float x = bendTip - wTip + 2f * wTip * (1f - MathF.Pow(1f - s, 2f));
                    tip.Add(new Vector2(x, tipStart + (length - tipStart) * s));
                }
                break;
            default:
                tip.Add(new Vector2(bendTip, length));
                break;
        }

        var outline = new List<Vector2>(left.Count * 2 + tip.Count);
        // Counter-clockwise: up the right edge, over the tip, down the left edge.
        outline.AddRange(right);
        for (int i = tip.Count - 1; i >= 0; i--) outline.Add(tip[i]);
        for (int i = left.Count - 1; i >= 0; i--) outline.Add(left[i]);
        return Dedupe(outline);
    }

    /// <summary>A thin strip down the middle of the blade (the fuller), stopping before the tip.</summary>
    public static Vector2[] Ridge(SwordLook look)
    {
        float length = look.BladeLength * (1f - look.TipLength) * 0.92f;
        float half = look.BladeWidth * 0.14f;
        var right = new List<Vector2>();
        var left = new List<Vector2>();
        for (int i = 0; i <= Samples / 2; i++)
        {
            float y = look.BladeLength * 0.04f + (length - look.BladeLength * 0.04f) * i / (Samples / 2);
            float bend = Bend(look, y / look.BladeLength);
            right.Add(new Vector2(bend + half, y));
            left.Add(new Vector2(bend - half, y));
        }
        var outline = new List<Vector2>(right);
        for (int i = left.Count - 1; i >= 0; i--) outline.Add(left[i]);
        return outline.ToArray();
    }

    /// <summary>The guard around y = 0 (its top at 0).</summary>
    public static Vector2[] Guard(SwordLook look)
    {
        float hw = look.GuardWidth * 0.5f, h = look.GuardHeight;
        var points = new List<Vector2>();
        switch (look.Guard)
        {
            case SwordGuard.Disc:
                for (int i = 0; i < 20; i++)
                {
                    float a = MathF.Tau * i / 20f;
                    points.Add(new Vector2(MathF.Cos(a) * hw, -h * 0.5f + MathF.Sin(a) * MathF.Max(h, hw * 0.45f)));
                }
                break;
            case SwordGuard.Crescent:
            case SwordGuard.Claws:
            {
                float lift = look.Guard == SwordGuard.Crescent ? h * 2.2f : -h * 2.2f;
                const int n = 10;
                // The lower edge left to right, then the upper edge back, both bent at the arms.
                for (int i = 0; i <= n; i++)
                {
                    float x = -hw + 2f * hw * i / n;
                    float arm = lift * MathF.Pow(MathF.Abs(x) / hw, 2f);
                    points.Add(new Vector2(x, -h + arm));
                }
                for (int i = n; i >= 0; i--)
                {
                    float x = -hw + 2f * hw * i / n;
                    float arm = lift * MathF.Pow(MathF.Abs(x) / hw, 2f);
                    points.Add(new Vector2(x * 0.92f, arm));
                }
                break;
            }
            default:
                points.Add(new Vector2(-hw, -h));
                points.Add(new Vector2(hw, -h));
                points.Add(new Vector2(hw, 0f));
                points.Add(new Vector2(-hw, 0f));
                break;
        }
        return points.ToArray();
    }

    /// <summary>The grip below the guard, as a rectangle.</summary>
    public static Vector2[] Grip(SwordLook look)
    {
        float hw = 0.028f, top = -look.GuardHeight, bottom = top - look.GripLength;
        return new[] { new Vector2(-hw, bottom), new Vector2(hw, bottom), new Vector2(hw, top), new Vector2(-hw, top) };
    }

    /// <summary>The pommel's centre.</summary>
    public static Vector2 Pommel(SwordLook look) => new(0f, -look.GuardHeight - look.GripLength - look.PommelRadius * 0.5f);

    private static float Bend(SwordLook look, float t) => look.Curve * look.BladeLength * t * t;

    private static Vector2[] Dedupe(List<Vector2> points)
    {
        var kept = new List<Vector2>(points.Count);
        foreach (Vector2 p in points)
            if (kept.Count == 0 || Vector2.DistanceSquared(kept[^1], p) > 1e-10f) kept.Add(p);
        if (kept.Count > 1 && Vector2.DistanceSquared(kept[0], kept[^1]) <= 1e-10f) kept.RemoveAt(kept.Count - 1);
        return kept.ToArray();
    }
}
