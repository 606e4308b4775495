/*
 * Turns one skin's ownership, its place in the unlock order and the player's coins into what its
 * card displays. Shop clones the card, calls Set, then changes its flags through SetActive,
 * SetSelected or MarkSelected. UpdateData must follow a flag change, because it redraws the card
 * and has CardBuyer read the flags back to choose what a tap does. Ownership and coins are not
 * stored here: each UpdateData reads them again from ProgressObserver.
 */
using System.Globalization;
using System.Numerics;
using Progress;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Tweens;

/// <summary>
/// One card of the shop: the skin's picture, its locked picture, its name and price, the buy area, the
/// notice that earlier skins come first, and the selection frame.
/// </summary>
public class ShopSkinPanel : Component
{
    private static readonly Vector4 White = new(1f, 1f, 1f, 1f);

    [Serialized] private UIImage? _activeImage;
    [Serialized] private UIImage? _inactiveImage;
    [Serialized] private UIText? _textPrice;
    [Serialized] private UIText? _textName;
    [Serialized] private Transform? _buyPanel;
    [Serialized] private SceneObject? _unlockPrevious;
    [Serialized] private CardBuyer? _cardBuyer;
    [Serialized] private SceneObject? _outline;
    [Serialized] private Vector4 _inactivePriceColor = new(0.55f, 0.55f, 0.6f, 1f);
    [Serialized] private float _changePriceColorDuration = 0.2f;
    [Serialized] private float _selectedCardScale = 1.1f;
    [Serialized] private float _selectedSkinImageScale = 1.15f;
    [Serialized] private float _cardScaleDuration = 0.2f;
    [Serialized] private float _iamgeScaleDuration = 0.2f;

    /// <summary>
    /// Means unlocked, not visible. Shop.UpdateShop sets it for the cards up to and including the
    /// first one not owned: owned, owned, not owned, not owned gives true, true, true, false.
    /// </summary>
    public bool IsAcitve { get; private set; }
    public bool IsSelected { get; private set; }
    public int SkinNum { get; private set; }
    public SkinCard? SkinCard { get; private set; }

    public UIText? PriceText => _textPrice;
    public Transform? BuyPanel => _buyPanel;
    public SceneObject? UnlockPrevious => _unlockPrevious;
    public SceneObject? Outline => _outline;
    public UIImage? InactiveImage => _inactiveImage;
    public CardBuyer? CardBuyer => _cardBuyer;

    /// <summary>
    /// Meant to run once per clone, since CardBuyer.Set adds its click listeners on each call. The
    /// number is the card's index in Shop's list, which CardBuyer hands back to Shop.SetSelected.
    /// </summary>
    public void Set(SkinCard skinCard, int num)
    {
        SkinCard = skinCard;
        SkinNum = num;
        if (_activeImage != null) _activeImage.Sprite = skinCard.Sprite;
        if (_inactiveImage != null) _inactiveImage.Sprite = skinCard.InactiveSprite;
        if (_textPrice != null) _textPrice.Text = skinCard.Price.ToString(CultureInfo.InvariantCulture);
        if (_textName != null) _textName.Text = skinCard.Title;
        ProgressObserver? progress = ProgressObserver.Instance;
        // Gives a skin unknown to the progress record an entry marked not owned. An existing entry
        // is kept, so a purchase is not overwritten.
        if (progress != null && !progress.SkinData.ContainsKey(skinCard.SkinType)) progress.SkinData.Add(skinCard.SkinType, false);
        _cardBuyer?.Set(skinCard);
    }

    public void SetSelected(bool value, bool changeScale)
    {
        if (changeScale)
        {
            Transform.TweenScale(value ? _selectedCardScale : 1f, _cardScaleDuration);
            _activeImage?.Transform.TweenScale(value ? _selectedSkinImageScale : 1f, _iamgeScaleDuration);
            _outline?.SetActive(value);
        }
        // Deselecting hides the frame even when the scale is left alone; selecting without the
        // scale change sets only the flag.
        if (!value) _outline?.SetActive(false);
        IsSelected = value;
    }

    /// <summary>Shown as the card being looked at, without its scale or frame changing (a card not owned).</summary>
    public void MarkSelected() => IsSelected = true;

    public void SetActive(bool value) => IsAcitve = value;

    public void UpdateData()
    {
        SkinCard? card = SkinCard;
        if (card == null) return;
        if (IsAcitve && !card.IsSold)
        {
            _inactiveImage?.SceneObject.SetActive(false);
            int coins = ProgressObserver.Instance?.CoinsCount ?? 0;
            if (_textPrice != null)
            {
                // UpdateData can run again before the last fade ends, so the old tween is killed
                // lest two drive the same colour.
                Tweening.Kill(_textPrice);
                // Having exactly the price is enough, as in CardBuyer: at a price of 100, 100
                // coins give white and 99 the inactive colour.
                _textPrice.TweenColor(coins >= card.Price ? White : _inactivePriceColor, _changePriceColorDuration);
            }
            _buyPanel?.SceneObject.SetActive(true);
            _unlockPrevious?.SetActive(false);
        }
        else if (IsAcitve)
        {
            _inactiveImage?.SceneObject.SetActive(false);
            _buyPanel?.SceneObject.SetActive(false);
            _unlockPrevious?.SetActive(false);
        }
        else
        {
            _buyPanel?.SceneObject.SetActive(false);
            _unlockPrevious?.SetActive(true);
        }
        // Runs for owned, buyable and locked cards alike, since a changed flag or coin count can
        // turn a tap from choosing into buying or into nothing.
        _cardBuyer?.UpdateData();
    }
}
