namespace Effects;

public enum EffectType
{
    BallExplosion = 0,
    BarrelExplosion = 1,
    Blood = 2,
}
