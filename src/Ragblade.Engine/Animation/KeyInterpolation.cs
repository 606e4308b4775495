namespace Ragblade.Engine.Animation;

/// <summary>How a bone curve moves between two keys.</summary>
public enum KeyInterpolation
{
    /// <summary>Slerp for rotations, lerp for positions.</summary>
    Linear = 0,

    /// <summary>Holds each key's value until the next key.</summary>
    Step = 1,
}
