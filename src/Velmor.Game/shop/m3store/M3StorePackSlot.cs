using System.Globalization;
using Velmor.Analytics;
using Velmor.Bank.PackOffer;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;
using static Velmor.Match3.Match3Events;

namespace Velmor.Shop;

/// <summary>
/// One pack of the match-3 store: name, picture, price (in the store or in game currency), the discount badge and a
/// widget per line the player would get. A supplier pack is paid through the shared purchase flow, a money pack in
/// the store; once paid the pack is granted by the pack and its contents fly in at once. The buy button is inert
/// while its payment runs.
/// </summary>
public class M3StorePackSlot : Behaviour
{
    public const string DISCOUNT_LOC_KEY = "pack_offer_discount";
    public const string AMOUNT_FORMAT = "x{0}";

    public Label? _nameLabel;
    public Image? _itemImage;
    public BaseRewardUI? _priceUI;
    public Label? _iapPriceText;
    public Label? _discountText;
    public GameObject? _discountBadge;
    public BaseRewardUI? _contentSlotTemplate;
    public RectTransform? _contentSlotsParent;
    public Button? _buyButton;

    private readonly List<BaseRewardUI> _contentSlots = [];
    private PackOfferData? _packOffer;
    private IAPData? _iapData;
    private Action? _closeScreenDelegate;
    private Match3States _match3State;
    private bool _paying;

    public PackOfferData? PackOffer => _packOffer;

    public IAPData? IapData => _iapData;

    public Match3States Match3State => _match3State;

    public IReadOnlyList<BaseRewardUI> ContentSlots => _contentSlots;

    protected override void Awake()
    {
        _buyButton?.OnClick.AddListener(OnBuyButton);
        _contentSlotTemplate?.GameObject.SetActive(false);
    }

    public void Setup(PackOfferData data, IAPData iapData, Match3States match3State)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(iapData);
        _packOffer = data;
        _iapData = iapData;
        _match3State = match3State;
        _paying = false;
        if (_nameLabel != null)
        {
            _nameLabel.Text = string.IsNullOrEmpty(data.NameLocalizationTag) ? string.Empty : EconomyServices.Current.Localize(data.NameLocalizationTag);
        }

        if (_itemImage != null)
        {
            _itemImage.Sprite = data.PackOfferSprite;
            _itemImage.Enabled = _itemImage.Sprite != null;
        }

        SetPrice();
        SetPackContent();
    }

    /// <summary>The store price when the product has a store id, the currency price when it has one above 0, and the discount badge when the pack has one.</summary>
    public void SetPrice()
    {
        var data = _iapData;
        if (data == null || _packOffer == null)
        {
            return;
        }

        if (_iapPriceText != null)
        {
            var inStore = !string.IsNullOrEmpty(data.ProductIdentifier);
            _iapPriceText.Text = inStore && IAPManager.Exists && IAPManager.Instance is { } store ? store.GetLocalizedPrice(data) : string.Empty;
            _iapPriceText.GameObject.SetActive(inStore);
        }

        if (_priceUI != null)
        {
            var price = data.RequestCurrency;
            var paid = price is { Amount: > 0 };
            if (paid)
            {
                _priceUI.SetCurrency(price!);
            }

            _priceUI.GameObject.SetActive(paid);
        }

        if (_packOffer.PercentageOff != 0 && _discountText != null)
        {
            (_discountBadge ?? _discountText.GameObject).SetActive(true);
            _discountText.Text = EconomyServices.Current.Localize(DISCOUNT_LOC_KEY)
                .Replace("%i", _packOffer.PercentageOff.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
    }

    /// <summary>A "x{amount}" widget with the line's picture for each line the player would get.</summary>
    public void SetPackContent()
    {
        CleanPackContent();
        if (_packOffer == null || _contentSlotTemplate == null || _contentSlotsParent == null)
        {
            return;
        }

        foreach (var line in _packOffer.OfferContent ?? [])
        {
            if (line == null || !line.CanBeCollected())
            {
                continue;
            }

            var copy = GameObject.Instantiate(_contentSlotTemplate.GameObject, _contentSlotsParent.Transform);
            copy.SetActive(true);
            var widget = copy.GetComponent<BaseRewardUI>()!;
            widget.SetTextAndSprite(string.Format(CultureInfo.InvariantCulture, AMOUNT_FORMAT, line.Amount), line.GetSpriteIcon());
            if (widget.image != null)
            {
                widget.image.Enabled = widget.image.Sprite != null;
            }

            _contentSlots.Add(widget);
        }
    }

    public void CleanPackContent()
    {
        foreach (var widget in _contentSlots)
        {
            if (widget != null && !widget.IsDestroyed)
            {
                GameObject.Destroy(widget.GameObject);
            }
        }

        _contentSlots.Clear();
    }

    public void SetCloseScreenDelegate(Action? closeScreenDelegate) => _closeScreenDelegate = closeScreenDelegate;

    /// <summary>
    /// A supplier pack is paid with its currency price (a declined or unaffordable payment runs the close action);
    /// a money pack goes to the store. Nothing is asked for while a payment of this slot, or any store purchase, runs,
    /// nor when the pack offers are not there to grant the pack.
    /// </summary>
    public void OnBuyButton()
    {
        var data = _iapData;
        var pack = _packOffer;
        if (data == null || pack == null || _paying)
        {
            return;
        }

        if (!PackOffersManager.Exists || PackOffersManager.Instance == null)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "M3StorePackSlot: pack {0} cannot be granted without the pack offers; nothing was bought", pack.OfferID));
            return;
        }

        if (string.IsNullOrEmpty(data.ProductIdentifier))
        {
            var ui = UIManager.Exists ? UIManager.Instance : null;
            if (ui == null)
            {
                Logger.LogError("M3StorePackSlot: no screen manager to pay " + data.RequestCurrency + " with; nothing was bought");
                return;
            }

            _paying = true;
            ui.Purchase(SpendSource.IAPM3Slot, Currency.CreateCurrency(data.RequestCurrency), OnCurrencyPaid, OnCurrencyNotPaid, ReleasePayment);
            return;
        }

        if (!IAPManager.Exists || IAPManager.Instance is not { } store)
        {
            Logger.LogError("M3StorePackSlot: no store to buy " + data.ProductIdentifier + " from");
            return;
        }

        if (store.IsPurchaseRunning)
        {
            return;
        }

        store.Purchase(data.GetFullProductIdentifier(), OnPackBought);
    }

    private void OnCurrencyPaid()
    {
        _paying = false;
        if (_iapData != null)
        {
            IAPEvents.OnIAPPurchase(_iapData);
        }

        OnPackBought();
    }

    private void OnCurrencyNotPaid()
    {
        _paying = false;
        _closeScreenDelegate?.Invoke();
    }

    private void ReleasePayment() => _paying = false;

    /// <summary>Paid: the pack is granted by the pack, its contents fly in at once, and the purchase is reported with the slot's situation.</summary>
    public void OnPackBought()
    {
        var pack = _packOffer ?? throw new InvalidOperationException("the match-3 store slot holds no pack to grant");
        var manager = PackOffersManager.Exists ? PackOffersManager.Instance : null;
        if (manager == null)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "pack {0} cannot be granted without the pack offers", pack.OfferID));
        }

        manager.GivePlayerPackOfferWithDelayed(pack)?.Invoke();
        if (_iapData != null && string.IsNullOrEmpty(_iapData.ProductIdentifier))
        {
            OnSuppliersPackBought(pack.OfferID, _match3State);
        }
        else
        {
            OnM3PackBought(pack.OfferID, _match3State);
        }
    }

    protected override void OnDestroy()
    {
        CleanPackContent();
        base.OnDestroy();
    }
}
