using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;

/// <summary>A line whose colour follows how full an aim is.</summary>
public abstract class LineRendererGradient : Component
{
    protected LineRenderer? _lineRenderer;

    protected override void OnCreate() => _lineRenderer = GetComponent<LineRenderer>();

    public abstract void SetGradient(float fillPercent);
}
