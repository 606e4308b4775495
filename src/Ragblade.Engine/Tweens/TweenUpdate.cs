namespace Ragblade.Engine.Tweens;

/// <summary>Which clock advances a tween.</summary>
public enum TweenUpdate
{
    /// <summary>Scaled frame time: slows with slow motion, stops at time scale 0.</summary>
    Scaled = 0,
    /// <summary>Real frame time: ignores the time scale (menus keep their speed in slow motion).</summary>
    Real = 1,
    /// <summary>The physics step, advanced by the step length.</summary>
    Physics = 2,
}
