using Progress;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Serialization;

/// <summary>
/// The button of a shop card. A tap chooses the card; a tap on the chosen card buys it when it is the next
/// skin to unlock and the player has the coins, and does nothing when it is locked or too dear.
/// </summary>
public class CardBuyer : ClickedButton
{
    [Serialized] private ShopSkinPanel? _shopSkinPanel;

    // Bound when a tap on the chosen card must do nothing; never filled.
    private readonly EditorEvent _emptyEvent = new();
    private readonly EditorEvent _selectEvent = new();
    private SkinCard? _skinCard;

    public void Set(SkinCard skinCard)
    {
        _skinCard = skinCard;
        _clickEvent.AddListener(BuyCard);
        _selectEvent.AddListener(SetSelected);
    }

    /// <summary>Binds the tap to what it means now.</summary>
    public void UpdateData()
    {
        if (_customButton == null || _skinCard == null || _shopSkinPanel == null) return;
        _customButton.SetButton(Binding(), "");
    }

    private EditorEvent Binding()
    {
        ShopSkinPanel panel = _shopSkinPanel!;
        if (_skinCard!.IsSold) return _selectEvent;
        if (!panel.IsSelected) return _selectEvent;
        if (!panel.IsAcitve) return _emptyEvent;
        int coins = ProgressObserver.Instance?.CoinsCount ?? 0;
        return coins >= _skinCard.Price ? _clickEvent : _emptyEvent;
    }

    public void SetSelected()
    {
        if (_shopSkinPanel != null) Shop.Instance?.SetSelected(_shopSkinPanel.SkinNum, true);
    }

    public void BuyCard()
    {
        ProgressObserver? progress = ProgressObserver.Instance;
        if (progress == null || _skinCard == null || _shopSkinPanel == null) return;
        progress.SkinData[_skinCard.SkinType] = true;
        progress.AddCurrency(CurrencyType.Money, -_skinCard.Price);
        progress.PastCounsCount = progress.CoinsCount;
        // The cards are rebound before the file is written: a failed write must not leave this card buyable again.
        Shop.Instance?.UpdateShop();
        if (!ProgressObserver.Save()) Log.Error($"The purchase of {_skinCard.SkinType} could not be saved; the skin is kept for this game");
        Shop.Instance?.SetSelected(_shopSkinPanel.SkinNum, true);
    }
}
