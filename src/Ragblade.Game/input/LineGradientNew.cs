/*
 * Recolours the far end of a line as a fill value changes. On creation it takes the first and last
 * colour keys of the line's gradient, or white for both when there are none. SetGradient passes
 * the two colours and the fill to MaterialChanger.MoveTowards and writes the result to the
 * renderer's end colour.
 */
using System.Numerics;
using MaterialManager;
using Ragblade.Engine.Tweens;

/// <summary>Moves a line renderer's end colour from its start colour towards its end colour with the fill.</summary>
public class LineGradientNew : LineRendererGradient
{
    private Gradient _gradient = new();
    private Vector4 _startColor;
    private Vector4 _endColor;
    private Vector4 _currentColor;

    protected override void OnCreate()
    {
        // The base call finds _lineRenderer, so it has to run before the gradient is read.
        base.OnCreate();
        _gradient = new Gradient();
        Gradient? line = _lineRenderer?.ColorGradient;
        if (line == null || line.ColorKeys.Count == 0)
        {
            _startColor = _endColor = Vector4.One;
            return;
        }
        _startColor = line.ColorKeys[0].Color;
        _endColor = line.ColorKeys[^1].Color;
        _gradient.ColorKeys.Add(line.ColorKeys[0]);
        _gradient.ColorKeys.Add(line.ColorKeys[^1]);
        if (line.AlphaKeys.Count > 0)
        {
            _gradient.AlphaKeys.Add(line.AlphaKeys[0]);
            _gradient.AlphaKeys.Add(line.AlphaKeys[^1]);
        }
    }

    public override void SetGradient(float fillPercent)
    {
        // NaN and negative infinity become 0 and positive infinity 1; finite values pass
        // unclamped, so 1.5 stays 1.5.
        if (!float.IsFinite(fillPercent)) fillPercent = float.IsPositiveInfinity(fillPercent) ? 1f : 0f;
        _currentColor = MaterialChanger.MoveTowards(_startColor, _endColor, fillPercent);
        if (_lineRenderer != null) _lineRenderer.EndColor = _currentColor;
    }
}
