using System.Numerics;
using Ragblade.Engine.Math;

namespace Ragblade.Engine.Animation;

/// <summary>
/// The keys of one bone, found by its path under the animator's object ("Hips/Spine/Chest").
/// Before the first key a curve holds the first value, after the last key the last value.
/// </summary>
public sealed class BoneCurve
{
    public string Path = "";
    public KeyInterpolation Interpolation = KeyInterpolation.Linear;
    public List<RotationKey> RotationKeys = new();
    public List<PositionKey> PositionKeys = new();

    public bool HasRotation => RotationKeys.Count > 0;
    public bool HasPosition => PositionKeys.Count > 0;

    public Quaternion SampleRotation(float time)
    {
        List<RotationKey> keys = RotationKeys;
        int last = keys.Count - 1;
        if (last < 0) return Quaternion.Identity;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[last].Time) return keys[last].Value;
        int i = Segment(keys, time);
        RotationKey a = keys[i], b = keys[i + 1];
        if (Interpolation == KeyInterpolation.Step) return a.Value;
        return Rotation.Slerp(a.Value, b.Value, (time - a.Time) / (b.Time - a.Time));
    }

    public Vector3 SamplePosition(float time)
    {
        List<PositionKey> keys = PositionKeys;
        int last = keys.Count - 1;
        if (last < 0) return Vector3.Zero;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[last].Time) return keys[last].Value;
        int i = Segment(keys, time);
        PositionKey a = keys[i], b = keys[i + 1];
        if (Interpolation == KeyInterpolation.Step) return a.Value;
        return Vector3.Lerp(a.Value, b.Value, (time - a.Time) / (b.Time - a.Time));
    }

    // The key at or before time, for a time strictly inside the keys' span.
    private static int Segment(List<RotationKey> keys, float time)
    {
        int lo = 0, hi = keys.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        return lo;
    }

    private static int Segment(List<PositionKey> keys, float time)
    {
        int lo = 0, hi = keys.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        return lo;
    }
}
