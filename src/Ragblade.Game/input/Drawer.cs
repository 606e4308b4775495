/*
 * Copies a list of points into the LineRenderer found at creation; without one, drawing and
 * clearing do nothing.
 */
using System.Numerics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;

/// <summary>Draws a list of points as one line.</summary>
public class Drawer : Component
{
    private LineRenderer? _lineRenderer;

    protected override void OnCreate() => _lineRenderer = GetComponent<LineRenderer>();

    public void Draw(List<Vector3> points)
    {
        if (_lineRenderer == null) return;
        // Sized before the loop so that each index has a slot to write to.
        _lineRenderer.PositionCount = points.Count;
        for (int i = 0; i < points.Count; i++) _lineRenderer.SetPosition(i, points[i]);
    }

    public void Clear()
    {
        if (_lineRenderer != null) _lineRenderer.PositionCount = 0;
    }
}
