/// <summary>Which boss picture an icon arrow shows.</summary>
public enum ArrowIconSpriteType
{
    boss1 = 0,
    boss2 = 1,
    boss3 = 2,
    boss4 = 3,
    boss5 = 4,
}
