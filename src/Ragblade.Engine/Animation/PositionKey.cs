using System.Numerics;

namespace Ragblade.Engine.Animation;

/// <summary>A bone's local position at a clip time.</summary>
public sealed class PositionKey
{
    public float Time;
    public Vector3 Value;

    public PositionKey() { }

    public PositionKey(float time, Vector3 value)
    {
        Time = time;
        Value = value;
    }
}
