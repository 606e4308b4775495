namespace Ragblade.Engine.Tweens;

/// <summary>
/// An editor curve: keys in time order joined by cubic Hermite segments (the slopes of the keys).
/// Before the first key and after the last the curve holds their values; no keys evaluates to 0.
/// In content: {"Keys": [{"Time": 0, "Value": 0, "InTangent": 1, "OutTangent": 1}, ...]}.
/// </summary>
[Serializable]
public sealed class Curve
{
    public List<CurveKey> Keys = new();

    public Curve() { }

    public Curve(params CurveKey[] keys)
    {
        foreach (CurveKey k in keys) AddKey(k);
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    public static Curve Constant(float value) => new(new CurveKey(0f, value), new CurveKey(1f, value));

    /// <summary>Inserts a key keeping the keys in time order.</summary>
    public void AddKey(CurveKey key)
    {
        int i = Keys.Count;
        while (i > 0 && Keys[i - 1].Time > key.Time) i--;
        Keys.Insert(i, key);
    }

    public float Evaluate(float time)
    {
        int count = Keys.Count;
        if (count == 0) return 0f;
        CurveKey first = Keys[0];
        if (count == 1 || time <= first.Time) return first.Value;
        CurveKey last = Keys[count - 1];
        if (time >= last.Time) return last.Value;
        for (int i = 1; i < count; i++)
        {
            CurveKey b = Keys[i];
            if (time > b.Time) continue;
            CurveKey a = Keys[i - 1];
            float span = b.Time - a.Time;
            if (span <= 0f) return b.Value;
            float t = (time - a.Time) / span;
            float t2 = t * t, t3 = t2 * t;
            float h00 = 2f * t3 - 3f * t2 + 1f;
            float h10 = t3 - 2f * t2 + t;
            float h01 = -2f * t3 + 3f * t2;
            float h11 = t3 - t2;
            return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
        }
        return last.Value;
    }
}
