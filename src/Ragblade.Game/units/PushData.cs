using Ragblade.Engine.Math;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

/// <summary>A piece thrown away from a point when the pieces are let go.</summary>
[Serializable]
public class PushData
{
    public RigidBody? Body;
    public Transform? From;
    /// <summary>The speed the piece gets.</summary>
    public float Force;

    public void Push()
    {
        if (Body == null || From == null) return;
        Body.Velocity = Vec.Normalized(Body.Position - From.Position) * Force;
    }
}
