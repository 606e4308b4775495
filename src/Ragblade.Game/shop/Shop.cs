using GameController;
using Progress;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// The weapon-skin shop of the main menu: one card per skin in the snapping row. Skins unlock in list
/// order: every card up to the first one not owned can be chosen or bought, later ones are locked. Choosing
/// an owned skin saves it and puts it in the hero's hand; the badge shows while the next skin is affordable.
/// </summary>
public class Shop : Component
{
    public static Shop? Instance { get; private set; }

    [Serialized] private ShopSkinPanel? _shopSkinPanelTemplate;
    [Serialized] private ScrollRectSelector? _scrollRectSelector;
    [Serialized] private Transform? _cardsParent;
    [Serialized] private SceneObject? _notify;

    private ShopSkinPanel? _selectedPanel;
    private int _currentSkinNum = -1;
    private int _lastActiveSkin;
    private readonly List<ShopSkinPanel> _shopSkinPanels = new();
    private ScrollRectSelector? _subscribedRow;

    public IReadOnlyList<ShopSkinPanel> Panels => _shopSkinPanels;

    public int CurrentSkinNum => _currentSkinNum;

    protected override void OnCreate()
    {
        Instance = this;
        if (_scrollRectSelector != null)
        {
            _scrollRectSelector.CellChanged += OnCellChanged;
            _subscribedRow = _scrollRectSelector;
        }
    }

    protected override void OnFirstFrame()
    {
        ProgressObserver? progress = ProgressObserver.Instance;
        SkinCard[] cards = GameSettings.Settings?.SkinCards?.Cards ?? Array.Empty<SkinCard>();
        if (progress == null || _shopSkinPanelTemplate == null || _scrollRectSelector == null || cards.Length == 0)
        {
            Log.Error($"Shop '{SceneObject.Name}' has no cards, card template, row or progress record: it stays empty");
            return;
        }
        Transform parent = _cardsParent ?? _scrollRectSelector.Transform;
        for (int n = 0; n < cards.Length; n++)
        {
            ShopSkinPanel panel = SceneObject.Clone(_shopSkinPanelTemplate, parent);
            panel.Set(cards[n], n);
            _shopSkinPanels.Add(panel);
        }
        UpdateShop();
        _scrollRectSelector.UpdateScale(false);

        // A saved number from an older or damaged file must still name a card.
        int last = Math.Clamp(progress.LastSkinNum, 0, _shopSkinPanels.Count - 1);
        if (last != progress.LastSkinNum) Log.Warning($"Saved skin number {progress.LastSkinNum} is not a card; card {last} is used");
        _scrollRectSelector.SelectedNum = last;
        _scrollRectSelector.SetHorizontal(1f);
        // The row's slide takes its shown place now: moved first, it would slide back to the moved place.
        _scrollRectSelector.MoveTween?.SetUp();
        _scrollRectSelector.Transform.Position += new System.Numerics.Vector3(7000f, 0f, 0f);
        OnCellChanged(last, false);
    }

    protected override void OnDestroyed()
    {
        if (_subscribedRow != null) _subscribedRow.CellChanged -= OnCellChanged;
        _subscribedRow = null;
    }

    /// <summary>Glides the row to a card and chooses it.</summary>
    public void SetSelected(int num, bool ignoreNum)
    {
        if (_scrollRectSelector != null && !_scrollRectSelector.IsDestroyed) _scrollRectSelector.SetCellNum(num);
        OnCellChanged(num, ignoreNum);
    }

    /// <summary>Which cards are unlocked, and the badge.</summary>
    public void UpdateShop()
    {
        ProgressObserver? progress = ProgressObserver.Instance;
        _notify?.SetActive(false);
        bool unlocked = true;
        for (int i = 0; i < _shopSkinPanels.Count; i++)
        {
            ShopSkinPanel panel = _shopSkinPanels[i];
            if (unlocked)
            {
                panel.SetActive(true);
                SkinCard card = panel.SkinCard!;
                if (!card.IsSold)
                {
                    if (progress != null && progress.CoinsCount >= card.Price) _notify?.SetActive(true);
                    unlocked = false;
                }
            }
            else panel.SetActive(false);
            panel.UpdateData();
        }
    }

    /// <summary>The row comes back to the last chosen owned skin.</summary>
    public void Hide()
    {
        if (_scrollRectSelector != null) _scrollRectSelector.SelectedNum = _lastActiveSkin;
    }

    private void OnCellChanged(int num) => OnCellChanged(num, false);

    private void OnCellChanged(int num, bool ignoreNum)
    {
        if (!ignoreNum && num == _currentSkinNum) return;
        if (num < 0 || num >= _shopSkinPanels.Count) return;
        ShopSkinPanel chosen = _shopSkinPanels[num];
        bool owned = chosen.SkinCard!.IsSold;
        if (owned)
        {
            _selectedPanel = chosen;
            _lastActiveSkin = num;
        }
        for (int i = 0; i < _shopSkinPanels.Count; i++)
        {
            ShopSkinPanel panel = _shopSkinPanels[i];
            if (panel == _selectedPanel) continue;
            panel.SetSelected(false, true);
            panel.UpdateData();
        }
        _currentSkinNum = chosen.SkinNum;
        if (owned)
        {
            chosen.SetSelected(true, true);
            chosen.UpdateData();
            ProgressObserver progress = ProgressObserver.Instance!;
            progress.LastSkinNum = _currentSkinNum;
            ProgressObserver.Save();
            PlayerCharacter? hero = GeneralObjects.Instance?.PlayerCharacter;
            if (hero != null && !hero.IsDestroyed && hero.SkinSelector != null) hero.SkinSelector.SelectWeaonSkin(chosen.SkinCard.SkinType);
        }
        else
        {
            chosen.MarkSelected();
            chosen.UpdateData();
        }
    }
}
