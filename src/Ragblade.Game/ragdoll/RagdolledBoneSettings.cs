using Ragblade.Engine.Physics;

/// <summary>
/// The tuning of one ragdolled bone. A controller hands one record to all of its bones; each bone keeps
/// its own copy, so changing a record never changes a bone behind its back.
/// </summary>
[Serializable]
public class RagdolledBoneSettings
{
    public float MaxDepenetrationVelocity = 10f;
    /// <summary>Target position-following strength; its unit depends on <see cref="MoveMode"/>.</summary>
    public float FollowForce;
    /// <summary>Target rotation-following speed in degrees per second.</summary>
    public float RotateForce;
    public float UpForceSpeed;
    public float UpRotateSpeed;
    public UpFunction UpFunction;
    public bool IsTriggerOnActive;
    public bool IsSoftBone;
    public bool KinetaticInActiveRagdoll;
    public ForceMode ForceMode;
    public MoveMode MoveMode;
    public float ToStaticDelay;
    public bool IsUntouchable;

    public RagdolledBoneSettings Copy() => (RagdolledBoneSettings)MemberwiseClone();
}
