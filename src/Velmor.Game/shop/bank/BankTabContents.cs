using System.Collections;
using System.Globalization;
using Velmor.Bank.PackOffer;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Rewards;
using Velmor.Shop;

namespace Velmor.Bank;

/// <summary>
/// The home tab: the featured pack (the dearest featured pack, else the dearest default home pack) and up to four
/// store products in their home slot order.
/// </summary>
public class HomeBankSubScreen : BankSubScreen
{
    public BankCategory _bankCategory = BankCategory.Home;
    public GameObject? _noPacksAvailable;
    public IAPSlotPackOffer? _mainPack;
    public IAPSlot[] _iapSlots = [];

    public override BankCategory GetCategory() => _bankCategory;

    public override void Show()
    {
        base.Show();
        SetupMainPackOffer();
        SetupIAPSlots();
    }

    public override void Hide()
    {
        base.Hide();
        _mainPack?.Hide();
    }

    /// <summary>The pack the home tab features, by the order it shows them in; none when no pack qualifies.</summary>
    public static PackOfferData? FindMainPack()
    {
        var manager = PackOffersManager.Exists ? PackOffersManager.Instance : null;
        var catalogue = ShopWorld.Catalogue;
        if (manager == null || catalogue == null)
        {
            return null;
        }

        var candidates = new List<(PackOfferData Pack, double Price)>();
        foreach (var pack in manager.GetAllShowablePacks())
        {
            if (!pack.IsFeaturedInStoreHome && !pack.IsDefaultStoreHomeSlot)
            {
                continue;
            }

            if (catalogue.GetPackIAPData(pack.OfferID) is { } product && !string.IsNullOrEmpty(product.ProductIdentifier))
            {
                candidates.Add((pack, product.ReferencePriceInDollars));
            }
        }

        // A default home pack is the fallback; then the dearer pack, then the higher id.
        candidates.Sort(static (a, b) =>
        {
            var byDefault = a.Pack.IsDefaultStoreHomeSlot.CompareTo(b.Pack.IsDefaultStoreHomeSlot);
            if (byDefault != 0)
            {
                return byDefault;
            }

            var byPrice = b.Price.CompareTo(a.Price);
            return byPrice != 0 ? byPrice : b.Pack.OfferID.CompareTo(a.Pack.OfferID);
        });
        return candidates.Count == 0 ? null : candidates[0].Pack;
    }

    /// <summary>The home products of the player's level: a home slot order above 0, in that order.</summary>
    public static List<IAPData> FindHomeProducts() =>
        [.. (ShopWorld.Catalogue?.GetIapDatasByLevel() ?? []).Where(p => p.StoreHomeSlotOrder > 0).OrderBy(p => p.StoreHomeSlotOrder)];

    public void SetupMainPackOffer()
    {
        var pack = FindMainPack();
        _noPacksAvailable?.SetActive(pack == null);
        if (_mainPack == null)
        {
            return;
        }

        if (pack == null)
        {
            _mainPack.GameObject.SetActive(false);
            return;
        }

        _mainPack.GameObject.SetActive(true);
        _mainPack.Init(pack);
    }

    public void SetupIAPSlots()
    {
        var products = FindHomeProducts();
        for (var i = 0; i < _iapSlots.Length && i < 4; i++)
        {
            if (_iapSlots[i] == null)
            {
                continue;
            }

            if (i < products.Count)
            {
                _iapSlots[i].GameObject.SetActive(true);
                _iapSlots[i].Init(products[i]);
            }
            else
            {
                _iapSlots[i].GameObject.SetActive(false);
            }
        }
    }
}

/// <summary>The pack-offers tab: every pack that may be bought from the bank now, one slot each, one slot filled per frame.</summary>
public class PacksBankSubScreen : BankSubScreen
{
    public BankCategory _bankCategory = BankCategory.Pack;
    public GameObject? _noPacksAvailable;
    public IAPSlotPackOffer? _slotTemplate;
    public RectTransform? _slotContainer;
    public List<IAPSlotPackOffer> _slots = [];

    private Coroutine? _setupRoutine;

    public override BankCategory GetCategory() => _bankCategory;

    /// <summary>Whether the slots are still being filled.</summary>
    public bool IsFilling => _setupRoutine != null;

    public override void Show()
    {
        base.Show();
        var packs = FindPackOfferDatasToBuy();
        SetIAPSlots(packs);
        _noPacksAvailable?.SetActive(packs.Count == 0);
    }

    public override void Hide()
    {
        base.Hide();
        foreach (var slot in _slots)
        {
            slot?.Hide();
        }
    }

    /// <summary>The showable packs that the bank sells, of this tab's category and with a store product, in the pack order.</summary>
    public List<PackOfferData> FindPackOfferDatasToBuy()
    {
        var manager = PackOffersManager.Exists ? PackOffersManager.Instance : null;
        var catalogue = ShopWorld.Catalogue;
        if (manager == null || catalogue == null)
        {
            return [];
        }

        var packs = manager.GetAllShowablePacks().FindAll(p => p.CanBeOpenedFromBank()
            && catalogue.GetPackIAPData(p.OfferID) is { } product
            && product.Category == _bankCategory
            && !string.IsNullOrEmpty(product.ProductIdentifier));
        PackOffersManager.SortPacksList(packs);
        return packs;
    }

    public void SetIAPSlots(List<PackOfferData> packs)
    {
        ArgumentNullException.ThrowIfNull(packs);
        if (_setupRoutine != null)
        {
            StopCoroutine(_setupRoutine);
        }

        _setupRoutine = StartCoroutine(FillSlots(packs));
    }

    private IEnumerator FillSlots(List<PackOfferData> packs)
    {
        var count = System.Math.Max(packs.Count, _slots.Count);
        for (var i = 0; i < count; i++)
        {
            if (i < _slots.Count)
            {
                if (i < packs.Count)
                {
                    _slots[i].GameObject.SetActive(true);
                    _slots[i].Init(packs[i]);
                }
                else
                {
                    _slots[i].Hide();
                }
            }
            else if (_slotTemplate != null)
            {
                var slot = GameObject.Instantiate(_slotTemplate.GameObject, (_slotContainer ?? RectTransform.Of(GameObject)).Transform).GetComponent<IAPSlotPackOffer>()!;
                slot.GameObject.SetActive(true);
                _slots.Add(slot);
                slot.Init(packs[i]);
            }

            yield return null;
        }

        _setupRoutine = null;
    }
}

/// <summary>
/// A currency tab (soft or hard currency packs): each product of the player's level and of the tab's category sits
/// in the slot of its tab position. The hard-currency tab lists only the products that have a discounted twin.
/// </summary>
public class CurrencyBankSubScreen : BankSubScreenWithBigAndSmallSlots
{
    public const string INVALID_TAB_POSITION = "invalid TabPosition:{0}, iap:{1}";

    public BankCategory _category = BankCategory.Unassigned;

    private IAPSlot[]? _iapSlots;

    public override BankCategory GetCategory() => _category;

    /// <summary>The slots of the tab, in designer order.</summary>
    public IAPSlot[] IAPSlots => _iapSlots ??= [.. _slots.Select(s => s?.GetComponent<IAPSlot>()).OfType<IAPSlot>()];

    public override void Show()
    {
        SetIAPSlots(FilteredData());
        base.Show();
    }

    public List<IAPData> FilteredData() =>
        [.. (ShopWorld.Catalogue?.GetIapDatasByLevel() ?? []).Where(p => p.Category == _category && (_category != BankCategory.Premium || !string.IsNullOrEmpty(p.SwitchTo)))];

    public void SetIAPSlots(List<IAPData> products)
    {
        ArgumentNullException.ThrowIfNull(products);
        var slots = IAPSlots;
        var filled = new IAPData?[slots.Length];
        foreach (var product in products)
        {
            var index = product.TabPosition - 1;
            if (index < 0 || index >= slots.Length)
            {
                Logger.LogWarning(string.Format(CultureInfo.InvariantCulture, INVALID_TAB_POSITION, product.TabPosition, product.GetFullProductIdentifier()));
                continue;
            }

            filled[index] = product;
        }

        for (var i = 0; i < slots.Length; i++)
        {
            if (filled[i] is { } product)
            {
                slots[i].Init(product);
            }
            else
            {
                slots[i].GameObject.SetActive(false);
            }
        }
    }

    public override void IndicateSlot(int position)
    {
        foreach (var slot in IAPSlots)
        {
            slot.ShowHandIndicator(position);
        }
    }
}

/// <summary>
/// The loot-box tab (opened only by name: it never has a tab button). From the loot-box level on it fills its slots
/// with the bank's boxes, the seasonal box in the event slot while a season pass runs.
/// </summary>
public class LootBoxesBankSubScreen : BankSubScreenWithBigAndSmallSlots
{
    public LootBoxBankSlot? _eventSlot;

    private LootBoxBankSlot[]? _lootBoxSlots;
    private bool _subscribed;

    public override BankCategory GetCategory() => BankCategory.AVAILABLE_LootBox;

    public LootBoxBankSlot[] LootBoxSlots => _lootBoxSlots ??= [.. _slots.Select(s => s?.GetComponent<LootBoxBankSlot>()).OfType<LootBoxBankSlot>()];

    public override void OnScreenAwake(BankScreen bankScreen)
    {
        base.OnScreenAwake(bankScreen);
        if (_subscribed)
        {
            return;
        }

        _subscribed = true;
        if (_eventSlot != null)
        {
            _eventSlot.OnPurchaseSuccess += OnLootBoxPurchaseSuccess;
        }

        foreach (var slot in LootBoxSlots)
        {
            slot.OnPurchaseSuccess += OnLootBoxPurchaseSuccess;
        }
    }

    public override void Show()
    {
        var level = EconomyServices.Current.Save?.Stats.PlayerLevel ?? 0;
        if (level >= (EconomyServices.Current.Options?.LootBoxLevelRequired ?? 0) && LootBoxManager.Exists && LootBoxManager.Instance is { } boxes)
        {
            SetLootBoxSlots(boxes.GetBoxBankDatas());
        }

        base.Show();
    }

    public void SetLootBoxSlots(List<BoxInfoData> boxes)
    {
        ArgumentNullException.ThrowIfNull(boxes);
        var list = new List<BoxInfoData>(boxes);
        var passRuns = Velmor.SpecialEvents.ActiveEventsManager.IsReady() && Velmor.SpecialEvents.ActiveEventsManager.Instance?.CurrentSeasonPassEventData != null;
        var seasonal = passRuns ? list.Find(b => b.BoxRarity == LootBoxRarity.Seasonal) : null;
        if (seasonal != null)
        {
            list.Remove(seasonal);
            _eventSlot?.SetLootSlot(seasonal);
        }

        _eventSlot?.GameObject.SetActive(seasonal != null);
        list.Sort(static (a, b) => a.BoxRarity.CompareTo(b.BoxRarity));
        var slots = LootBoxSlots;
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i].GameObject.SetActive(i < list.Count);
            if (i < list.Count)
            {
                slots[i].SetLootSlot(list[i]);
            }
        }
    }

    /// <summary>
    /// A box was bought from a slot. The bank's loot-box slot rolls and stores the box before it reports the purchase,
    /// so it is not added a second time here; the bank closes when it is the current menu.
    /// </summary>
    public void OnLootBoxPurchaseSuccess(int lootBoxID)
    {
        var ui = Velmor.UI.UIManager.Exists ? Velmor.UI.UIManager.Instance : null;
        if (_bankScreen != null && ui?.GetCurrentMenu() == _bankScreen)
        {
            _bankScreen.Close();
        }
    }
}

/// <summary>What the match-3-packs tab hosts: the match-3 store, shown with the tab.</summary>
public interface IBankStoreContent
{
    /// <summary>The tab shows; <paramref name="closeScreen"/> is none in the bank.</summary>
    void OnWillShow(Action? closeScreen);

    void OnWillHide();
}

/// <summary>The match-3-packs tab: the match-3 store's lists of match-3 packs.</summary>
public class Match3PacksBankSubScreen : BankSubScreen
{
    public BankCategory _category = BankCategory.M3Packs;
    public Behaviour? _store;

    public override BankCategory GetCategory() => _category;

    public override void Show()
    {
        base.Show();
        (_store as IBankStoreContent)?.OnWillShow(null);
    }

    public override void Hide()
    {
        base.Hide();
        (_store as IBankStoreContent)?.OnWillHide();
    }
}
