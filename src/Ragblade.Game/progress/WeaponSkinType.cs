/// <summary>
/// Keys the record's skin map; a fresh record sets only Skin1 true.
/// </summary>
public enum WeaponSkinType
{
    Skin1 = 0,
    Skin2 = 1,
    Skin3 = 2,
    Skin4 = 3,
    Skin5 = 4,
    Skin6 = 5,
    Skin7 = 6,
    Skin8 = 7,
    Skin9 = 8,
    Skin10 = 9,
    Skin11 = 10,
    Skin12 = 11,
    Skin13 = 12,
    Skin14 = 13,
}
