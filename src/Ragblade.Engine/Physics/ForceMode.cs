namespace Ragblade.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next step (mass matters).</summary>
    Force = 0,
    /// <summary>Units per second squared, applied over the next step (mass ignored).</summary>
    Acceleration = 1,
    /// <summary>Newton-seconds, applied at once (mass matters).</summary>
    Impulse = 2,
    /// <summary>Units per second, added at once (mass ignored).</summary>
    VelocityChange = 3,
}
