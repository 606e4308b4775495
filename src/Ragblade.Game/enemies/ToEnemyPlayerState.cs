/// <summary>Where the hero is, as an enemy sees him: outside both detection areas, in the far one only, or in the near one.</summary>
public enum ToEnemyPlayerState
{
    Out = 0,
    InFar = 1,
    InNear = 2,
}
