using System.Numerics;
using Ragblade.Engine.Math;

/// <summary>Rotation helpers.</summary>
public static class RotationTool
{
    /// <summary>Looks along <paramref name="right"/> with <paramref name="up"/> upward, then turns by an Euler offset in that frame.</summary>
    public static Quaternion LookRotation(Vector3 right, Vector3 up, Vector3 nonRoot2) =>
        Rotation.Combine(Rotation.LookRotation(right, up), Rotation.Euler(nonRoot2));

    /// <summary>Degrees (0 to 180) between world up and world up turned by <paramref name="transform"/>'s rotation: 0 upright, 90 on its side, 180 upside down.</summary>
    public static float UpAngle(Ragblade.Engine.Scene.Transform transform) =>
        Vec.Angle(Rotation.Rotate(transform.Rotation, Vector3.UnitY), Vector3.UnitY);
}
