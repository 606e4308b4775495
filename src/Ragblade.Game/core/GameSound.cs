/// <summary>The game's sound effects, each made by <see cref="GameSounds"/> at start.</summary>
public enum GameSound
{
    SwordSwing,
    SwordStick,
    Hit,
    Cut,
    EnemyStrike,
    Explosion,
    Coin,
    Win,
    Lose,
    Button,
}
