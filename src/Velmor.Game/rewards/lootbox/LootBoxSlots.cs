using System.Globalization;
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Rewards;

/// <summary>A slot that shows one box for sale: its name, picture and price, and an info button for its contents.</summary>
public class BaseLootBoxSlot : Behaviour
{
    public Label? _name;
    public BaseRewardUI? _price;
    public Image? _boxImage;
    public LootBoxRarity _boxRarity;
    public int _lootBoxID;
    public BoxInfoData? _currentData;

    public virtual void SetLootSlot(BoxInfoData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        GameObject.SetActive(true);
        _currentData = data;
        _boxRarity = data.BoxRarity;
        _lootBoxID = data.LootBoxID;
        var price = GetRewardDefinitionForPrice();
        _price?.SetReward(price.Amount, price.Sprite);
        if (_name != null)
        {
            _name.Text = data.Name;
        }

        if (_boxImage != null)
        {
            _boxImage.Sprite = data.Sprite;
        }
    }

    /// <summary>The price shown: nothing with the default picture here; the selling slots show their box price.</summary>
    public virtual RewardUIDef GetRewardDefinitionForPrice() => new(EconomyServices.Current.DefaultItemSprite, 0, "0");

    public virtual void OnValidate()
    {
    }

    /// <summary>The info button: the contents popup of the box shown.</summary>
    public void OpenInfoBtn()
    {
        if (_currentData != null)
        {
            LootBoxContentPopup.ShowLootBoxContentPopup(_currentData);
        }
    }

    public void CloseInfoDisplayRequest()
    {
        if (UIManager.Exists && UIManager.Instance?.GetOpenedPopupScreen(PopupScreenType.LootBoxContentPopup) is { } popup)
        {
            popup.Close();
        }
    }

    /// <summary>
    /// Buys one box of the slot: rolled first (nothing is charged when it cannot be), paid, and stored once the
    /// payment went through; then <paramref name="onStored"/> runs.
    /// </summary>
    protected static void BuyOne(int lootBoxId, Currency price, Action onStored, Action onFailed)
    {
        var manager = LootBoxManager.Instance;
        var box = manager?.CreateLootBoxRecord(lootBoxId, BoxKind.Purchase);
        if (manager == null || box == null)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Loot box with ID: {0} couldn't be generated", lootBoxId));
            onFailed();
            return;
        }

        EconomyServices.Current.Purchase(SpendSource.Lootbox, price, () =>
        {
            manager.AddNewLootBox(box);
            onStored();
        }, onFailed);
    }
}

/// <summary>
/// A rarity slot of the pick screen: sells the first available box of its rarity or, while the player holds boxes
/// of that rarity, opens one ("x{0}" owned); its buy-more button asks for the bulk purchase. A bought box is stored
/// before <see cref="OnPurchaseSuccess"/> is raised.
/// </summary>
public class LootBoxPickSlot : BaseLootBoxSlot
{
    public const string OWNED_FORMAT = "x{0}";

    public Button? _buyButton;
    public Button? _openButton;
    public Button? _buyMoreButton;
    public GameObject? _amount;
    public Label? _amountText;
    public LootBoxRarity _rarity;
    public Image? _background;
    public ParticleSystem? _particles;

    private Currency _boxPrice = new();
    private bool _registered;

    public event Action<int>? OnPurchaseMoreRequested;

    public event Action<int>? OnPurchaseSuccess;

    public event Action? OnPurchaseFailed;

    public Currency BoxPrice => _boxPrice;

    public override RewardUIDef GetRewardDefinitionForPrice() => UIRewardFactory.GetCurrencyRewardUIDef(_boxPrice);

    public void Init()
    {
        var available = LootBoxManager.Instance?.GetAvailableBoxInfoDatas(_rarity) ?? [];
        if (available.Count == 0)
        {
            GameObject.SetActive(false);
            if (_rarity != LootBoxRarity.Seasonal)
            {
                Logger.LogError($"No lootboxes available for rarity [{_rarity:g}]");
            }

            return;
        }

        var entry = available[0];
        _boxPrice = entry.Currency;
        SetLootSlot(entry);
        Rebind(_buyButton, OnBuyButtonTapped);
        Rebind(_openButton, OnOpenButtonTapped);
        Rebind(_buyMoreButton, OnBuyMoreButtonTapped);
        ShowOwnedAmount();
        if (!_registered)
        {
            GameEvents.OnNewLootBox += OnNewLootBox;
            _registered = true;
        }

        GameObject.SetActive(true);
        if (_rarity == LootBoxRarity.Seasonal)
        {
            var colour = Velmor.SpecialEvents.ActiveEventsManager.GetEventDefaultColor(entry.EventId);
            if (_background != null)
            {
                _background.Color = colour;
            }

            if (_particles != null)
            {
                _particles.StartColor = colour;
            }
        }
    }

    public void Release()
    {
        if (_registered)
        {
            GameEvents.OnNewLootBox -= OnNewLootBox;
            _registered = false;
        }
    }

    public void OnBuyButtonTapped() =>
        BuyOne(_lootBoxID, _boxPrice, () => OnPurchaseSuccess?.Invoke(_lootBoxID), () => OnPurchaseFailed?.Invoke());

    public void OnOpenButtonTapped()
    {
        var box = EconomyServices.Current.Save?.LootBox.GetBoxOfRarity(_rarity, true);
        if (box != null)
        {
            LootBoxScreen.ShowLootBoxScreen(box, true);
        }
    }

    public void OnBuyMoreButtonTapped() => OnPurchaseMoreRequested?.Invoke(_lootBoxID);

    protected override void OnDestroy()
    {
        Release();
        base.OnDestroy();
    }

    private void OnNewLootBox(LootBox box)
    {
        if (box != null && box.Rarity == _rarity)
        {
            ShowOwnedAmount();
        }
    }

    private void ShowOwnedAmount()
    {
        var owned = EconomyServices.Current.Save?.LootBox.GetAmountOfBoxesOfRarity(_rarity, true) ?? 0;
        var has = owned > 0;
        _openButton?.GameObject.SetActive(has);
        _amount?.SetActive(has);
        _buyButton?.GameObject.SetActive(!has);
        if (has && _amountText != null)
        {
            _amountText.Text = string.Format(CultureInfo.InvariantCulture, OWNED_FORMAT, owned);
        }
    }

    private static void Rebind(Button? button, Action action)
    {
        if (button == null)
        {
            return;
        }

        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }
}

/// <summary>
/// A box of the bank's loot-box tab: its buy button buys one box at the box's price. The box is rolled before it
/// is paid for and stored before <see cref="OnPurchaseSuccess"/> is raised, so the tab only refreshes.
/// </summary>
public class LootBoxBankSlot : BaseLootBoxSlot
{
    public Button? _buyButton;

    private Currency _boxPrice = new();

    public event Action<int>? OnPurchaseSuccess;

    public event Action? OnPurchaseFailed;

    public Currency BoxPrice => _boxPrice;

    /// <summary>Orders two slots by box rarity, lower first; 0 when equal.</summary>
    public static int Compare(LootBoxBankSlot slotOne, LootBoxBankSlot slotTwo)
    {
        ArgumentNullException.ThrowIfNull(slotOne);
        ArgumentNullException.ThrowIfNull(slotTwo);
        return ((int)slotOne._boxRarity).CompareTo((int)slotTwo._boxRarity);
    }

    public override RewardUIDef GetRewardDefinitionForPrice() => UIRewardFactory.GetCurrencyRewardUIDef(_boxPrice);

    public override void SetLootSlot(BoxInfoData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _boxPrice = data.Currency;
        base.SetLootSlot(data);
        if (_buyButton != null)
        {
            _buyButton.OnClick.RemoveAllListeners();
            _buyButton.OnClick.AddListener(Buy);
        }
    }

    private void Buy() => BuyOne(_lootBoxID, _boxPrice, () => OnPurchaseSuccess?.Invoke(_lootBoxID), () =>
    {
        Logger.LogError("Purchase failed loot box");
        OnPurchaseFailed?.Invoke();
    });
}
