namespace Ragblade.Content.Bodies;

/// <summary>
/// The hero's collision layers. Its gear (sword volumes, detection volume, sword joint) never meets its own
/// bones, the capsule that carries its animation meets only the world, and the launched joint body meets
/// only the world, so none of them can end a flight or strike the hero himself. The pairs that never meet
/// are listed in Settings/Physics.json, which names these layers.
/// </summary>
public static class HeroLayers
{
    public const int Body = 8, Gear = 9, Capsule = 11, JointBody = 12;

    /// <summary>The volume enemies detect the hero by, and the one their reach ray looks for.</summary>
    public const int Detect = 13;

    /// <summary>What the ground check's downward ray may hit: everything but the hero's own layers.</summary>
    public const int GroundMask = ~((1 << Body) | (1 << Gear) | (1 << Capsule) | (1 << JointBody) | (1 << Detect)
        | (1 << EnemyLayers.Gear) | (1 << EnemyLayers.Capsule) | (1 << EnemyLayers.Detect));
}
