using Progress;
using Ragblade.Engine;
using Ragblade.Engine.Content;
using Ragblade.Engine.Interface;


/// <summary>One weapon skin of the shop: which skin, its pictures (owned and locked) and its price in coins.</summary>
public class SkinCard : Asset, IValidatedAsset
{
    public WeaponSkinType SkinType;
    /// <summary>The skin's name, shown on its card.</summary>
    public string Title = "";
    public Sprite? Sprite;
    public Sprite? InactiveSprite;
    public int Price;

    /// <summary>Whether the player owns this skin.</summary>
    public bool IsSold
    {
        get
        {
            ProgressObserver? progress = ProgressObserver.Instance;
            return progress != null && progress.SkinData.ContainsKey(SkinType) && progress.SkinData[SkinType];
        }
    }

    public string? Validate(out string? field)
    {
        field = nameof(SkinType);
        if (!Enum.IsDefined(SkinType)) return $"{(int)SkinType} is not a weapon skin";
        field = nameof(Price);
        if (Price < 0) return "a price cannot be negative";
        field = nameof(Sprite);
        if (Sprite == null) return "the skin's picture is missing";
        field = nameof(InactiveSprite);
        if (InactiveSprite == null) return "the locked picture is missing";
        field = null;
        return null;
    }
}
