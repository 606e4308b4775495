using System.Numerics;
using Ragblade.Engine.Math;

/// <summary>Rotation helpers.</summary>
public static class RotationTool
{
    /// <summary>Looks along <paramref name="right"/> with <paramref name="up"/> upward, then turns by an Euler offset in that frame.</summary>
    public static Quaternion LookRotation(Vector3 right, Vector3 up, Vector3 nonRoot2) =>
        Rotation.Combine(Rotation.LookRotation(right, up), Rotation.Euler(nonRoot2));
}
