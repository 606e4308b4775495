using System.Numerics;

namespace Ragblade.Engine.Animation;

/// <summary>A bone's local rotation at a clip time; content writes it as Euler degrees [x, y, z] (applied z, x, y).</summary>
public sealed class RotationKey
{
    public float Time;
    public Quaternion Value = Quaternion.Identity;

    public RotationKey() { }

    public RotationKey(float time, Quaternion value)
    {
        Time = time;
        Value = value;
    }
}
