namespace Effects;

public enum EffectType
{
    BallExplosion = 0,
    BarrelExplosion = 1,
    Blood = 2,
    /// <summary>Sparks where the sword bites into something solid.</summary>
    Sparks = 3,
    /// <summary>Dust and splinters where something breaks.</summary>
    Debris = 4,
}
