/*
 * Holds the hero's tuning values and rejects unusable ones. Validate tests the fields in turn and
 * stops at the first failure, which Problem turns into a field name and a message; null means
 * every test passed.
 */
using Ragblade.Engine;
using Ragblade.Engine.Content;

/// <summary>The hero's tuning: flight, aiming distances and the slow motion of aiming and hits.</summary>
public class PlayersSettings : Asset, IValidatedAsset
{
    public float MoveSpeed;
    public float AdditionalGravityVelocity;
    public float MinDistance;
    public float MaxDistance;
    public float AimTimeScale;
    public float ChangeTimeScaleSpeed;
    public float HitTimeScale;
    public float HitTimeScaleDuration;

    public string? Validate(out string? field)
    {
        // Covers the passing case; Problem overwrites it on a failure.
        field = null;
        if (MoveSpeed <= 0) return Problem(out field, nameof(MoveSpeed), "must be above 0");
        if (MinDistance < 0) return Problem(out field, nameof(MinDistance), "cannot be negative");
        // Equal distances fail too: 2 and 2 is rejected, 2 and 2.5 passes. With the test above,
        // MaxDistance ends up above 0.
        if (MaxDistance <= MinDistance) return Problem(out field, nameof(MaxDistance), "must be above MinDistance");
        // Zero is allowed for both time scales, unlike for the two speeds.
        if (AimTimeScale < 0) return Problem(out field, nameof(AimTimeScale), "cannot be negative");
        if (ChangeTimeScaleSpeed <= 0) return Problem(out field, nameof(ChangeTimeScaleSpeed), "must be above 0");
        if (HitTimeScale < 0) return Problem(out field, nameof(HitTimeScale), "cannot be negative");
        if (HitTimeScaleDuration < 0) return Problem(out field, nameof(HitTimeScaleDuration), "cannot be negative");
        return null;
    }

    private static string Problem(out string? field, string name, string problem)
    {
        field = name;
        return $"{name} {problem}";
    }
}
