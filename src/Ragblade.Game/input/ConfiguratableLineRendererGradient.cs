/*
 * Recolours the gradient of the line renderer on the same object. OnCreate reads the line's first
 * and last colours once, and each SetGradient call blends between them and writes the result back
 * as the line's new keys. The renderer reads those keys when it next places its points, so a new
 * colour shows from the following SetPositions call.
 */
using System.Numerics;
using MaterialManager;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Tweens;

/// <summary>Shifts the dotted line's end colour from its start colour towards its end colour as the drag grows.</summary>
public class ConfiguratableLineRendererGradient : Component
{
    private ConfigruratbleLineRenderer? _configruratbleLineRenderer;
    private Gradient _gradient = new();
    private Vector4 _startColor;
    private Vector4 _endColor;
    private Vector4 _currentColor;
    private readonly GradientColorKey[] _colorKeys = new GradientColorKey[2];
    private readonly GradientAlphaKey[] _alphaKeys = new GradientAlphaKey[2];

    /// <summary>The colour last given to the end of the line.</summary>
    public Vector4 CurrentColor => _currentColor;

    protected override void OnCreate()
    {
        _gradient = new Gradient();
        _configruratbleLineRenderer = GetComponent<ConfigruratbleLineRenderer>()
            ?? throw new InvalidOperationException($"The line gradient on '{SceneObject.Name}' needs a ConfigruratbleLineRenderer on its object.");
        Gradient line = _configruratbleLineRenderer.Gradient;
        _startColor = line.ColorKeys.Count > 0 ? line.ColorKeys[0].Color : Vector4.One;
        // Has to be remembered here, because SetGradient overwrites the line's last key; read
        // later, it would be the blended colour. A line without colour keys falls back to white.
        _endColor = line.ColorKeys.Count > 0 ? line.ColorKeys[^1].Color : Vector4.One;
        _currentColor = _startColor;
        if (line.ColorKeys.Count > 0)
        {
            _gradient.ColorKeys.Add(line.ColorKeys[0]);
            _gradient.ColorKeys.Add(line.ColorKeys[^1]);
        }
        if (line.AlphaKeys.Count > 0)
        {
            _gradient.AlphaKeys.Add(line.AlphaKeys[0]);
            _gradient.AlphaKeys.Add(line.AlphaKeys[^1]);
        }
    }

    public virtual void SetGradient(float fillPercent)
    {
        // A fill that is not a number would turn every channel into one.
        if (!float.IsFinite(fillPercent)) fillPercent = float.IsPositiveInfinity(fillPercent) ? 1f : 0f;
        // Blends from the remembered start colour, not from the last result, so a shrinking drag
        // brings the colour back.
        _currentColor = MaterialChanger.MoveTowards(_startColor, _endColor, fillPercent);
        _colorKeys[0] = new GradientColorKey(_startColor, 0f);
        _colorKeys[1] = new GradientColorKey(_currentColor, 1f);
        // Both alpha keys are 1, so the line is opaque along its length whatever alpha keys it had
        // before.
        _alphaKeys[0] = new GradientAlphaKey(1f, 0f);
        _alphaKeys[1] = new GradientAlphaKey(1f, 1f);
        _configruratbleLineRenderer?.Gradient.SetKeys(_colorKeys, _alphaKeys);
    }
}
