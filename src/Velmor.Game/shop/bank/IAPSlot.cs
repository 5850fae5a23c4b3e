using System.Globalization;
using System.Numerics;
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Item;
using Velmor.Shop;
using Velmor.UI;

namespace Velmor.Bank;

/// <summary>
/// One store product of the bank: currency for money, or currency for another currency. The buy button is inert
/// from a press until the payment or the store purchase reports back, so a double press pays once.
/// </summary>
public class IAPSlot : Behaviour
{
    public const string BEST_DEAL = "pack_featuring_1";
    public const string MOST_POPULAR = "pack_featuring_2";
    public const string PURCHASE_SOUND = "sfx_pack_purchased";

    public new Label? Name;
    public Image? Item;
    public GameObject? RewardGO;
    public Image? RewardIcon;
    public Label? Reward;
    public Button? BuyButton;
    public Label? Price;
    public Image? PriceIcon;
    public GameObject? RedTitleGO;
    public Label? RedTitle;
    public GameObject? BgAnimGO;
    public Behaviour? BgAnim;
    public RectTransform? BuyNowGO;

    protected IAPData? _data;
    private bool _buttonHooked;
    private bool _paying;
    private bool _followingStore;

    /// <summary>The product shown.</summary>
    public IAPData? Data => _data;

    /// <summary>Whether a payment or a store purchase of this slot is under way (the buy button does nothing then).</summary>
    public bool IsPaying => _paying;

    protected static EconomyServices Services => EconomyServices.Current;

    public virtual void Init(IAPData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        GameObject.SetActive(true);
        _data = data;
        ReleasePayment();
        HookButton();
        if (Price != null)
        {
            Price.Text = IAPManager.Exists && IAPManager.Instance is { } store ? store.GetLocalizedPrice(data) : data.DefaultPrice;
        }

        if (Reward != null)
        {
            Reward.Text = data.CurrencyReward.Amount.ToString("N0", CultureInfo.InvariantCulture);
        }

        if (RewardIcon != null)
        {
            RewardIcon.Sprite = Services.GetCurrencySprite(data.CurrencyReward.Type);
        }

        // A product without a picture of its own shows what it gives.
        SetItemSprite(data.ImageSprite ?? (data.CurrencyReward.Amount > 0 ? Services.GetCurrencySprite(data.CurrencyReward.Type) : null));

        EnableBackgroundAnimation(false);
        RedTitleGO?.SetActive(data.Featuring > 0);
        if (RedTitle != null)
        {
            RedTitle.Text = GetRedTitleText(data.Featuring);
        }

        if (Name != null)
        {
            Name.Text = data.LocalizedTitle;
        }

        if (string.IsNullOrEmpty(data.ProductIdentifier) && data.RequestCurrency is { Amount: > 0 } request)
        {
            if (PriceIcon != null)
            {
                PriceIcon.Sprite = Services.GetCurrencySprite(request.Type);
                PriceIcon.Enabled = true;
            }

            if (Price != null)
            {
                Price.Text = request.Amount.ToString(CultureInfo.InvariantCulture);
            }
        }
        else if (PriceIcon != null)
        {
            PriceIcon.Enabled = false;
        }

        if (data.PackOfferId > 0 && ShopWorld.Catalogue?.GetPackOfferData(data.PackOfferId) is { } pack)
        {
            if (Name != null)
            {
                Name.Text = Services.Localize(pack.NameLocalizationTag);
            }

            SetItemSprite(pack.PackOfferSprite);
        }
    }

    /// <summary>Shows a picture in the item image; without one the image is not drawn (no blank box).</summary>
    protected void SetItemSprite(Sprite? sprite)
    {
        if (Item != null)
        {
            Item.Sprite = sprite;
            Item.Enabled = sprite != null;
        }
    }

    /// <summary>The ribbon's text of a featuring number: 1 "best deal", 2 "most popular", nothing otherwise.</summary>
    public static string GetRedTitleText(int featuring) => featuring switch
    {
        1 => EconomyServices.Current.Localize(BEST_DEAL),
        2 => EconomyServices.Current.Localize(MOST_POPULAR),
        _ => string.Empty,
    };

    public void EnableBackgroundAnimation(bool value)
    {
        BgAnimGO?.SetActive(value);
        if (BgAnim != null)
        {
            BgAnim.Enabled = value;
        }
    }

    /// <summary>
    /// The buy button: a product with no store id is paid with its currency price through the shared purchase flow
    /// (confirmation, not-enough-currency popup); any other goes to the store. A press while a payment of this slot
    /// runs does nothing.
    /// </summary>
    public virtual void Buy()
    {
        var data = _data;
        if (data == null || _paying)
        {
            return;
        }

        if (string.IsNullOrEmpty(data.ProductIdentifier))
        {
            var ui = UIManager.Exists ? UIManager.Instance : null;
            if (ui == null)
            {
                Logger.LogError("IAPSlot: no screen manager to pay " + data.RequestCurrency + " with; nothing was bought");
                return;
            }

            _paying = true;
            ui.Purchase(SpendSource.IAPSlot, Currency.CreateCurrency(data.RequestCurrency), GainCurrencyBySpendingCurrency, ReleasePayment, ReleasePayment);
            return;
        }

        BuyFromStore(data, GainCurrency);
    }

    /// <summary>Paid with game currency: the purchase is reported, then the currency is given.</summary>
    public void GainCurrencyBySpendingCurrency()
    {
        ReleasePayment();
        if (_data == null)
        {
            return;
        }

        IAPEvents.OnIAPPurchase(_data, (int)_data.Category);
        GainCurrency();
    }

    /// <summary>Flies the bought currency from the buy point to the HUD (it is added as it lands), plays the sound of a paid product and tells the missions.</summary>
    public void GainCurrency()
    {
        ReleasePayment();
        var data = _data;
        if (data == null)
        {
            return;
        }

        if (data.CurrencyReward.Amount > 0)
        {
            Services.PlayRewardsAnimations(BuyPoint(), [new CurrencyRecord(EarnSource.IAPSlot, data.CurrencyReward.Type, data.CurrencyReward.Amount)]);
        }

        if (data.ReferencePriceInDollars > 0)
        {
            PlaySound(PURCHASE_SOUND);
        }

        GameEvents.TriggerOnIapBankSlotBought(data);
    }

    /// <summary>Points the hand at this slot when its product sits at <paramref name="tabPosition"/>.</summary>
    public void ShowHandIndicator(int tabPosition)
    {
        if (_data == null || _data.TabPosition != tabPosition || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (UIManager.Exists && UIManager.Instance is { } ui)
        {
            ui.IndicateUIPosition(Centre(RectTransform.Of(GameObject)), IndicatorHand.HandDirection.Automatic);
        }
    }

    /// <summary>Asks the store for a product; the button stays inert until the store reports back.</summary>
    protected void BuyFromStore(IAPData data, Action onPurchased)
    {
        var store = IAPManager.Instance;
        if (store == null)
        {
            Logger.LogError("IAPSlot: no store to buy " + data.ProductIdentifier + " from");
            return;
        }

        if (store.IsPurchaseRunning)
        {
            Logger.LogWarning("IAPSlot: a store purchase is still running; " + data.ProductIdentifier + " is not asked for");
            return;
        }

        _paying = true;
        FollowStore(true);
        store.Purchase(data.GetFullProductIdentifier(), onPurchased);
    }

    protected void ReleasePayment()
    {
        _paying = false;
        FollowStore(false);
    }

    protected static void PlaySound(string name) => (AudioManager.Exists ? AudioManager.Instance!.SFXPlayer : null)?.PlaySound(name, false);

    protected Vector3 BuyPoint() => Centre(BuyNowGO ?? RectTransform.Of(GameObject));

    protected static Vector3 Centre(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return (corners[0] + corners[2]) / 2f;
    }

    protected override void OnDisable()
    {
        ReleasePayment();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        FollowStore(false);
        if (_buttonHooked && BuyButton != null && !BuyButton.IsDestroyed)
        {
            BuyButton.OnClick.RemoveListener(Buy);
        }

        base.OnDestroy();
    }

    private void HookButton()
    {
        if (!_buttonHooked && BuyButton != null)
        {
            _buttonHooked = true;
            BuyButton.OnClick.AddListener(Buy);
        }
    }

    private void FollowStore(bool follow)
    {
        if (follow == _followingStore)
        {
            return;
        }

        _followingStore = follow;
        if (follow)
        {
            SystemEvents.OnPurchaseComplete += OnStoreAnswered;
        }
        else
        {
            SystemEvents.OnPurchaseComplete -= OnStoreAnswered;
        }
    }

    private void OnStoreAnswered(IAPData? data, bool success)
    {
        if (data == null || data == _data)
        {
            ReleasePayment();
        }
    }
}
