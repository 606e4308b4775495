/// <summary>The body skins of characters; bosses are told apart by theirs.</summary>
public enum SkinType
{
    Default = 0,
    HugyWugy = 1,
    Amogus = 2,
    Clown = 3,
    SquiedBoy = 4,
    KissiMissi = 5,
}
