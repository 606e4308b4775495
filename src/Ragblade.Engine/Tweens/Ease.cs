namespace Ragblade.Engine.Tweens;

/// <summary>
/// How a tween's progress maps to its value. <see cref="OutQuad"/> is the default a new tween takes;
/// <see cref="Curve"/> is set by giving a tween an editor curve.
/// </summary>
public enum Ease
{
    OutQuad = 0,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InCubic,
    OutCubic,
    InOutCubic,
    /// <summary>Two blinks: the end value at 1/3, back to the start at 2/3, the end again at 1.</summary>
    Flash,
    Curve,
}
