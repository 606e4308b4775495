namespace Ragblade.Content.Bodies;

/// <summary>
/// The enemies' collision layers. Their bodies meet the world, the hero's body and his sword; their weapon's
/// damage area meets only the hero's body and his detection volume; their detection areas meet only the
/// hero's detection volume (so a large area costs nothing for the bodies it holds); the
/// capsule that carries their animation meets only the world. The hero's detection volume is the layer
/// an enemy's reach ray must meet first. The pairs that never meet are listed in Settings/Physics.json,
/// which names these layers.
/// </summary>
public static class EnemyLayers
{
    public const int Body = 14, Gear = 15, Capsule = 16, Detect = 19;

    /// <summary>What an enemy's ground check ray may hit.</summary>
    public const int GroundMask = ~((1 << Body) | (1 << Gear) | (1 << Capsule) | (1 << Detect) | (1 << HeroLayers.Body) | (1 << HeroLayers.Gear)
        | (1 << HeroLayers.Capsule) | (1 << HeroLayers.JointBody) | (1 << HeroLayers.Detect));

    /// <summary>What the reach ray sees: the world and the hero's detection volume.</summary>
    public const int ReachMask = (1 << 0) | (1 << HeroLayers.Detect);

    /// <summary>The layers a level's aim ignores besides the hero's own: the aim passes through enemies and their areas.</summary>
    public const int AimIgnored = (1 << Body) | (1 << Gear) | (1 << Capsule) | (1 << Detect) | (1 << HeroLayers.Detect);
}
