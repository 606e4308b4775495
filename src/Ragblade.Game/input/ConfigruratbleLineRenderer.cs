using System.Numerics;
using Pools;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Math;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Tweens;

/// <summary>
/// A dotted line of pooled sprite points from a start to an end, one point every step, sized by a curve
/// and coloured by a gradient along the line. Points are reused by index and only deactivated, never returned.
/// </summary>
public class ConfigruratbleLineRenderer : Component
{
    private const float DefaultStep = 0.05f;
    /// <summary>A shorter step would spend thousands of points on one aim.</summary>
    private const float MinStep = 0.01f;
    private const int WarmUpPoints = 5;

    [Serialized] private Curve _width = Curve.Constant(1f);
    [Serialized] private float _stepLenth = DefaultStep;
    [Serialized] private Sprite? _sprite;
    [Serialized] private Gradient _gradient = new();

    private ConfiguratableLineRendererGradient? _configuratableLineRendererGradient;
    private IPool? _pointsPool;
    private List<LineRendererPoint> _lineRendererPoints = new();
    private bool _stepWarned;

    public Gradient Gradient => _gradient;

    /// <summary>Every point taken from the pool so far, in order along the line.</summary>
    public IReadOnlyList<LineRendererPoint> Points => _lineRendererPoints;

    /// <summary>Points shown now: the active ones at the head of the list.</summary>
    public int ActivePointCount
    {
        get
        {
            int n = 0;
            while (n < _lineRendererPoints.Count && _lineRendererPoints[n].SceneObject.ActiveSelf) n++;
            return n;
        }
    }

    protected override void OnCreate()
    {
        _pointsPool = GetComponent<IPool>();
        _configuratableLineRendererGradient = GetComponent<ConfiguratableLineRendererGradient>();
    }

    protected override void OnFirstFrame()
    {
        for (int i = 0; i < WarmUpPoints; i++) AddPoint().SceneObject.SetActive(false);
    }

    public void SetPositions(Vector3 startPoint, Vector3 endPoint)
    {
        float step = StepLength();
        float length = Vector3.Distance(startPoint, endPoint);
        float rest = length;
        Vector3 p = startPoint;
        int i = 0;
        while (rest >= step)
        {
            LineRendererPoint point = i < _lineRendererPoints.Count ? _lineRendererPoints[i] : AddPoint();
            if (!point.SceneObject.ActiveSelf) point.SceneObject.SetActive(true);
            float f = 1f - rest / length;
            float size = _width.Evaluate(f);
            Vector4 color = _gradient.Evaluate(f);
            p = Vec.MoveTowards(p, endPoint, step);
            point.SetPoint(p, color);
            point.Transform.LocalScale = new Vector3(size, size, 0f);
            i++;
            rest -= step;
        }
        // Points past the first inactive one are known to be inactive already.
        for (; i < _lineRendererPoints.Count; i++)
        {
            SceneObject obj = _lineRendererPoints[i].SceneObject;
            if (!obj.ActiveSelf) break;
            obj.SetActive(false);
        }
    }

    public void Clear()
    {
        for (int i = 0; i < _lineRendererPoints.Count; i++) _lineRendererPoints[i].SceneObject.SetActive(false);
    }

    public void SetFillGradient(float fillPercent) => _configuratableLineRendererGradient?.SetGradient(fillPercent);

    private LineRendererPoint AddPoint()
    {
        IPool pool = _pointsPool ?? throw new InvalidOperationException($"The dotted line '{SceneObject.Name}' needs a pool of points on its object.");
        if (pool.GetElement() is not LineRendererPoint point)
            throw new InvalidOperationException($"The pool of the dotted line '{SceneObject.Name}' must hand out LineRendererPoint elements.");
        point.Init(_sprite);
        _lineRendererPoints.Add(point);
        return point;
    }

    // A step of 0 or less would never cover the line; a tiny one would take a point per pixel.
    private float StepLength()
    {
        if (_stepLenth >= MinStep && float.IsFinite(_stepLenth)) return _stepLenth;
        float fixedStep = _stepLenth > 0f && float.IsFinite(_stepLenth) ? MinStep : DefaultStep;
        if (!_stepWarned)
        {
            _stepWarned = true;
            Log.Warning($"Dotted line '{SceneObject.Name}': step length {_stepLenth} is not usable; drawing every {fixedStep} units.");
        }
        return fixedStep;
    }
}
