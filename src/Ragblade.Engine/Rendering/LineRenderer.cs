using System.Numerics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Tweens;

namespace Ragblade.Engine.Rendering;

/// <summary>
/// A ribbon through a list of points, unlit, with a width curve and a colour gradient over its length
/// (0 at the first point, 1 at the last, by distance along the line). Points are world positions, or
/// local to the transform when <see cref="UseWorldSpace"/> is off. Changing the points allocates nothing
/// once the list has grown.
/// In content: "_positions": [[0, 0, 0], [1, 2, 0]], "WidthCurve": {"Keys": [...]}, "ColorGradient": {...}.
/// </summary>
public sealed class LineRenderer : Component
{
    [Serialized] private List<Vector3> _positions = new();

    public bool UseWorldSpace = true;
    public LineAlignment Alignment = LineAlignment.View;

    /// <summary>The width at every point is this times <see cref="WidthCurve"/> at the point's place along the line.</summary>
    public float WidthMultiplier = 0.1f;
    public Curve WidthCurve = Curve.Constant(1f);
    public Gradient ColorGradient = new(Vector4.One, Vector4.One);

    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            int count = System.Math.Max(0, value);
            if (count < _positions.Count) _positions.RemoveRange(count, _positions.Count - count);
            while (_positions.Count < count) _positions.Add(_positions.Count > 0 ? _positions[^1] : Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_positions.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Line '{SceneObject.Name}' has {_positions.Count} points; {index} is outside them.");
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index) => _positions[index];

    /// <summary>Replaces every point.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        _positions.Clear();
        foreach (Vector3 p in positions) _positions.Add(p);
    }

    /// <summary>The colour (alpha included) at the start; setting it replaces the gradient's first keys.</summary>
    public Vector4 StartColor
    {
        get => ColorGradient.Evaluate(0f);
        set => SetEndKeys(value, first: true);
    }

    /// <summary>The colour (alpha included) at the end; setting it replaces the gradient's last keys.</summary>
    public Vector4 EndColor
    {
        get => ColorGradient.Evaluate(1f);
        set => SetEndKeys(value, first: false);
    }

    /// <summary>Width from the start to the end, straight between them.</summary>
    public void SetWidth(float start, float end)
    {
        WidthMultiplier = 1f;
        WidthCurve.Keys.Clear();
        WidthCurve.Keys.Add(new CurveKey(0f, start, end - start, end - start));
        WidthCurve.Keys.Add(new CurveKey(1f, end, end - start, end - start));
    }

    /// <summary>The point in world space.</summary>
    public Vector3 WorldPosition(int index) => UseWorldSpace ? _positions[index] : Transform.TransformPoint(_positions[index]);

    public Vector4 ColorAt(float fraction) => ColorGradient.Evaluate(fraction);

    public float WidthAt(float fraction) => MathF.Max(0f, WidthMultiplier * WidthCurve.Evaluate(fraction));

    /// <summary>Total length of the line in world units.</summary>
    public float WorldLength()
    {
        float length = 0f;
        for (int i = 1; i < _positions.Count; i++) length += Vector3.Distance(WorldPosition(i - 1), WorldPosition(i));
        return length;
    }

    /// <summary>
    /// Fills the world positions of the points and their places along the line (0..1 by distance) and
    /// returns how many were written (no more than the spans hold). A line without length puts every point at 0.
    /// </summary>
    public int GetWorldPoints(Span<Vector3> points, Span<float> fractions)
    {
        int count = System.Math.Min(_positions.Count, System.Math.Min(points.Length, fractions.Length));
        float length = 0f;
        for (int i = 0; i < count; i++)
        {
            points[i] = WorldPosition(i);
            if (i > 0) length += Vector3.Distance(points[i - 1], points[i]);
            fractions[i] = length;
        }
        for (int i = 0; i < count; i++) fractions[i] = length > 0f ? fractions[i] / length : 0f;
        return count;
    }

    private void SetEndKeys(Vector4 color, bool first)
    {
        List<GradientColorKey> colors = ColorGradient.ColorKeys;
        List<GradientAlphaKey> alphas = ColorGradient.AlphaKeys;
        if (colors.Count == 0) { colors.Add(new GradientColorKey(Vector4.One, 0f)); }
        if (colors.Count == 1) colors.Add(new GradientColorKey(colors[0].Color, 1f));
        if (alphas.Count == 0) alphas.Add(new GradientAlphaKey(1f, 0f));
        if (alphas.Count == 1) alphas.Add(new GradientAlphaKey(alphas[0].Alpha, 1f));
        int c = first ? 0 : colors.Count - 1, a = first ? 0 : alphas.Count - 1;
        colors[c] = new GradientColorKey(color, colors[c].Time);
        alphas[a] = new GradientAlphaKey(color.W, alphas[a].Time);
    }
}
