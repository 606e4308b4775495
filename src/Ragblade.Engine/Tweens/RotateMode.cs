namespace Ragblade.Engine.Tweens;

/// <summary>How a rotation tween reaches its Euler angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest turn to the final orientation (never more than 180 degrees).</summary>
    Shortest = 0,
    /// <summary>Each Euler angle runs from its start value to the given one literally, so 360 is a full turn.</summary>
    Beyond360 = 1,
}
