/*
 * Shows the saved discount set in the bank's Home tab and carries out the taking of its offers.
 * Show, and each discount update while the screen is subscribed, runs RefreshDiscounts, which
 * hands every slot its record and restarts the countdown. A slot's Setup decides between hidden,
 * sold and available. When an offer is taken, the slot sets Sold on the record it was given, saves
 * the profile and raises the update event, which leads back to RefreshDiscounts. The moment of
 * sale differs: a building once placed, free currency at the press, a store product in the
 * purchase callback.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmor.Analytics;
using Velmor.Bank;
using Velmor.City;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Item;
using Velmor.UI;

namespace Velmor.Shop;

/// <summary>
/// The bank's discounts content (a Home tab content): the four offers of the saved set, refreshed whenever the set
/// changes while it shows, with the time left of the set.
/// </summary>
public class DiscountsBankSubScreen : BankSubScreen
{
    public const string TITLE_KEY = "bank_tab4_offer_cooldown_text";
    public const string TIME_KEY = "%s";

    public DiscountSlot? softSlot1;
    public DiscountSlot? hardSlot2;
    public DiscountSlot? freeSlot3;
    public DiscountSlot? iapSlot4;

    /// <summary>The countdown text of the set (none: the time is read but not shown).</summary>
    public Label? _timeLabel;

    /// <summary>
    /// Null when no countdown runs. RefreshDiscounts stops the old one before starting another and
    /// UpdateTime clears the field when it ends, so two never write the label in turn.
    /// </summary>
    private Coroutine? updateTimeRoutine;
    /// <summary>
    /// Keeps the subscription single: a second Show without a Hide would otherwise add the handler
    /// again and refresh twice per update.
    /// </summary>
    private bool registered;

    public override BankCategory GetCategory() => BankCategory.Home;

    public override void Show()
    {
        base.Show();

        // The discounts manager starts with the content that shows its set.
        _ = DiscountsManager.Instance;
        // Refreshed directly, since updates raised while the screen was hidden did not reach it.
        RefreshDiscounts();
        if (!registered)
        {
            DiscountsManager.OnDiscountUpdated += RefreshDiscounts;
            registered = true;
        }

        if (EconomyServices.Current.Save?.BankState is { } bank)
        {
            // Only sets the flag on the bank state; this method does not save the profile.
            bank.ViewedNewDiscount = true;
        }
    }

    public override void Hide()
    {
        base.Hide();
        Unregister();
    }

    protected override void OnDestroy()
    {
        Unregister();
        base.OnDestroy();
    }

    public void RefreshDiscounts()
    {
        // Without a save or a set, each slot receives null and hides itself, and the countdown
        // gets timer 0.
        var state = EconomyServices.Current.Save?.CurrentDiscountsState;
        softSlot1?.Setup(state?.Slot1);
        hardSlot2?.Setup(state?.Slot2);
        freeSlot3?.Setup(state?.Slot3);
        iapSlot4?.Setup(state?.Slot4);
        // The set may have a new timer, and the running routine holds the old id as its argument,
        // so it is replaced rather than left to continue.
        if (updateTimeRoutine != null)
        {
            StopCoroutine(updateTimeRoutine);
            updateTimeRoutine = null;
        }

        if (GameObject.ActiveInHierarchy)
        {
            updateTimeRoutine = StartCoroutine(UpdateTime(state?.TimerId ?? 0));
        }
    }

    private IEnumerator UpdateTime(int timerId)
    {
        // Waiting a frame lets RefreshDiscounts store the routine first. With no time left the
        // loop ends on its first pass, and clearing the field before that assignment would leave a
        // finished routine in it.
        yield return null;
        while (true)
        {
            // Missing timers count as no time left: the label is hidden on the first pass and the
            // loop ends.
            var left = ShopWorld.Timers?.CheckTimedActionProgress(timerId) ?? TimeSpan.Zero;
            if (_timeLabel != null)
            {
                _timeLabel.GameObject.SetActive(timerId != 0 && left > TimeSpan.Zero);
                _timeLabel.Text = EconomyServices.Current.Localize(TITLE_KEY)
                    .Replace(TIME_KEY, CommonTools.FormattedTimeWithDynamicPrecision(left), StringComparison.Ordinal);
            }

            if (left <= TimeSpan.Zero)
            {
                break;
            }

            // Waits in real time, so the countdown does not slow down or stop with the game's time
            // scale.
            yield return new WaitForSecondsRealtime(1f);
        }

        updateTimeRoutine = null;
    }

    /// <summary>
    /// Called from both Hide and OnDestroy; the flag makes the second call do nothing. The event is
    /// static, so a handler left on it would keep this screen referenced and refreshing after it is
    /// gone.
    /// </summary>
    private void Unregister()
    {
        if (registered)
        {
            DiscountsManager.OnDiscountUpdated -= RefreshDiscounts;
            registered = false;
        }
    }
}

/// <summary>One offer of the discounts content: its sold and available looks, picture, title, reward and prices.</summary>
public abstract class DiscountSlot : Behaviour
{
    public const string PURCHASE_SOUND = "sfx_pack_purchased";

    public GameObject? soldRoot;
    public GameObject? availableRoot;
    public Image? slotIcon;
    public Label? slotTitle;
    public Image? rewardImage;
    public Label? rewardAmount;
    public Image? priceImage;
    public Label? priceAmount;
    public Image? originalPriceImage;
    public Label? originalPriceAmount;
    public GameObject? defaultBackground;
    public GameObject? soldBackground;
    public Button? buyButton;

    protected static readonly CustomLogger Log = new(true, "Discounts ►");

    /// <summary>
    /// Buy is abstract, so the button runs the subclass's version. A subclass overriding Awake must
    /// call this one or its buy button does nothing.
    /// </summary>
    protected override void Awake() => buyButton?.OnClick.AddListener(Buy);

    /// <summary>An absent or unfilled record hides the slot; otherwise its sold or available look.</summary>
    public virtual void Setup(DiscountData? slotData)
    {
        if (slotData == null || !slotData.IsValid)
        {
            // Subclasses check ActiveSelf after calling base.Setup to learn whether there is
            // anything to fill in, so the object's active state is also this method's answer to
            // them.
            GameObject.SetActive(false);
            return;
        }

        GameObject.SetActive(true);
        SetSoldState(slotData.Sold);
    }

    public abstract void Buy();

    public void SetSoldState(bool sold)
    {
        soldRoot?.SetActive(sold);
        soldBackground?.SetActive(sold);
        availableRoot?.SetActive(!sold);
        defaultBackground?.SetActive(!sold);
    }

    public void SetReward(Sprite? icon, string amount) => Set(rewardImage, rewardAmount, icon, amount);

    public void SetPrice(Sprite? icon, string amount) => Set(priceImage, priceAmount, icon, amount);

    public void SetOriginalPrice(Sprite? icon, string amount) => Set(originalPriceImage, originalPriceAmount, icon, amount);

    public void SetSlotIcon(Sprite? icon)
    {
        if (slotIcon != null)
        {
            slotIcon.Sprite = icon;
            slotIcon.Enabled = icon != null;
        }
    }

    public void SetSlotTitle(string title)
    {
        if (slotTitle != null)
        {
            slotTitle.Text = title;
        }
    }

    /// <summary>
    /// Groups thousands the same way in every language: 12500 becomes "12,500".
    /// </summary>
    protected static string Amount(int amount) => amount.ToString("N0", CultureInfo.InvariantCulture);

    protected static Sprite? CurrencySprite(CurrencyType type) => EconomyServices.Current.GetCurrencySprite(type);

    protected Vector3 SlotCentre()
    {
        var rt = RectTransform.Of(GameObject);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Corners 0 and 2 are opposite, so their average is the middle: (0, 0) and (200, 100) give
        // (100, 50). Reward animations start from this point.
        return (corners[0] + corners[2]) / 2f;
    }

    protected static void PlaySound(string name) => (AudioManager.Exists ? AudioManager.Instance!.SFXPlayer : null)?.PlaySound(name, false);

    private static void Set(Image? image, Label? label, Sprite? icon, string amount)
    {
        if (image != null)
        {
            image.Sprite = icon;
            // A null icon hides the image while the text is still written. Store prices rely on
            // this, as they are shown as text alone.
            image.Enabled = icon != null;
        }

        if (label != null)
        {
            label.Text = amount;
        }
    }
}

/// <summary>A building at a discount: bought in the placement editor, or locked until enough match-3 levels are won.</summary>
public class BuildingDiscountSlot : DiscountSlot
{
    public const string PLAY_M3_DESCR = "BANK_TAB4_locked_decoration_text";

    public GameObject? _playM3Root;
    public GameObject? _buyRoot;
    public Label? _playM3Descr;
    public Button? _playM3Button;
    public BuildingDiscount? buildingDiscount;

    /// <summary>
    /// True from the moment the editor opens until OnPlaced runs or Setup is called again; it stops
    /// a second press from starting another placement of the same offer.
    /// </summary>
    private bool _inEditor;

    /// <summary>The match-3 levels still to win before the building unlocks (0 or less: it can be bought).</summary>
    public int LevelsToPlay { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        _playM3Button?.OnClick.AddListener(PlayM3Btn);
    }

    public override void Setup(DiscountData? slotData)
    {
        buildingDiscount = slotData as BuildingDiscount;
        _inEditor = false;
        var definition = buildingDiscount == null ? null : ShopWorld.Catalogue?.GetGridElement(buildingDiscount.RewardBuildingId);
        if (buildingDiscount != null && buildingDiscount.IsValid && definition == null)
        {
            // A building the catalogue no longer has: the offer is shown as absent.
            Logger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Discount building {0} is not in the catalogue: its slot is hidden", buildingDiscount.RewardBuildingId), Log);
            base.Setup(null);
            return;
        }

        base.Setup(slotData);
        // The base call has hidden the slot for an absent or unfilled record, so nothing below
        // needs to handle one.
        if (!GameObject.ActiveSelf || buildingDiscount == null || definition == null)
        {
            return;
        }

        SetSlotIcon(definition.ThumbnailSprite);
        // The definition's name is already in the player's language (the catalogue reads it so); it is no text key.
        SetSlotTitle(definition.Name);
        SetOriginalPrice(CurrencySprite(buildingDiscount.OriginalPrice.Type), Amount(buildingDiscount.OriginalPrice.Amount));
        SetPrice(CurrencySprite(buildingDiscount.DiscountPrice.Type), Amount(buildingDiscount.DiscountPrice.Amount));
        // The level must go past the unlock level: with unlock level 20, a player at 18 has 20 + 1
        // - 18 = 3 to play, and at 21 the result is 0 and the building can be bought. Without a
        // save the current level counts as 0.
        var toPlay = definition.Match3UnlockLevel + 1 - (EconomyServices.Current.Save?.Match3Data.Level.CurrentLevel ?? 0);
        LevelsToPlay = toPlay;
        // The two conditions are opposites, so the slot offers either the match-3 button or the
        // buy button, not both.
        _playM3Root?.SetActive(toPlay > 0);
        _buyRoot?.SetActive(toPlay <= 0);
        if (toPlay > 0 && _playM3Descr != null)
        {
            _playM3Descr.Text = EconomyServices.Current.Localize(PLAY_M3_DESCR).Replace("%i", toPlay.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
    }

    /// <summary>Opens the placement editor for the building at its discounted price; the offer is sold once the building is placed.</summary>
    public override void Buy()
    {
        // Held in a local because the callback runs later, when a refresh may have given this slot
        // another record.
        var offer = buildingDiscount;
        if (offer == null || !offer.IsValid || offer.Sold || _inEditor)
        {
            return;
        }

        var id = offer.RewardBuildingId;
        var state = new GridElementState(id, ModeType.USR);
        // False means the editor did not open; the method leaves before the flag is set, so the
        // offer can be tried again. The price passed is the discounted one.
        if (!GridEditorScreen.ShowForPurchase(Currency.CreateCurrency(offer.DiscountPrice), state, null, GalleryTabType.None, true, placed => OnPlaced(offer, id, placed)))
        {
            return;
        }

        _inEditor = true;
        var map = GridMap.Exists ? GridMap.Instance : null;
        // The element is created from the same state object the editor was given, so both work on
        // one building.
        if (map?.CreateNewElement(state) is { } element)
        {
            map.PlaceElementOnEmptySpace(element);
        }
    }

    private void OnPlaced(BuildingDiscount offer, int id, bool placed)
    {
        _inEditor = false;
        var ui = UIManager.Exists ? UIManager.Instance : null;
        // The bank is closed whether or not the building was placed; only a completed sale opens
        // it again below.
        if (ui?.GetCurrentMenu() is BankScreen bank)
        {
            bank.Close();
        }

        if (!placed)
        {
            Logger.Log("Failed transaction", Log);
            return;
        }

        // The record can be filled anew while the editor is open, since Populate overwrites its
        // building id in place. If building 12 was placed but the record now offers 30, the new
        // offer must not be marked as sold.
        if (offer.RewardBuildingId == id)
        {
            offer.Sold = true;
            EconomyServices.Current.SaveProfile();
            // Raised after Sold is set and saved, so the slots that refresh on it already show the
            // sold look.
            DiscountsManager.RaiseDiscountUpdated();
            BankScreen.ShowInTab(BankCategory.Home, null);
        }
    }

    /// <summary>The building needs more match-3 levels: the menu goes and the hand points at the city's match-3 button.</summary>
    public void PlayM3Btn()
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        // The open menu is closed first, as the hand points at a button on the home screen. If the
        // home screen is not the game HUD, no hand appears.
        if (ui?.GetCurrentMenu() is { } menu)
        {
            menu.Close();
        }

        if (ui?.GetHomeScreen() is GameHudScreen hud)
        {
            hud.ShowHandIndicator(IndicatorHandObject.HandIndicatorType.Match3Button);
        }
    }
}

/// <summary>Free currency: taken once, the offer is saved as sold before the currency flies in.</summary>
public class FreeDiscountSlot : DiscountSlot
{
    public DailyFreeDiscount? daily;

    public override void Setup(DiscountData? slotData)
    {
        daily = slotData as DailyFreeDiscount;
        base.Setup(slotData);
        if (!GameObject.ActiveSelf || daily == null)
        {
            return;
        }

        SetReward(CurrencySprite(daily.Reward.Type), Amount(daily.Reward.Amount));
        // Prefers the picture of a pack of the currency and falls back to its plain icon when the
        // catalogue has none.
        SetSlotIcon(ShopWorld.Catalogue?.GetCurrencyPackSprite(daily.Reward.Type) ?? CurrencySprite(daily.Reward.Type));
    }

    public override void Buy()
    {
        var offer = daily;
        if (offer == null || !offer.IsValid || offer.Sold)
        {
            return;
        }

        // Set before anything else, so a second press stops at the check above and the reward is
        // not given twice.
        offer.Sold = true;
        // The look changes at once, without depending on a screen being subscribed to the update
        // raised at the end.
        SetSoldState(true);
        EconomyServices.Current.SaveProfile();
        EconomyServices.Current.PlayRewardsAnimations(SlotCentre(), [new CurrencyRecord(EarnSource.FreeDiscountSlot, offer.Reward.Type, offer.Reward.Amount)]);
        DiscountsManager.RaiseDiscountUpdated();
    }
}

/// <summary>A gem product at the price of its discounted twin, bought in the store.</summary>
public class IapDiscountSlot : DiscountSlot
{
    public IapDiscount? iapDiscount;

    public override void Setup(DiscountData? slotData)
    {
        iapDiscount = slotData as IapDiscount;
        var (regular, discounted) = Products(iapDiscount);
        // Both products are needed: the regular one gives the title and original price, the
        // discounted one the reward and the price to pay. Products also returns nulls for an
        // unfilled record, so IsValid limits the warning to real offers.
        if (iapDiscount != null && iapDiscount.IsValid && (regular == null || discounted == null))
        {
            Logger.LogWarning("Discount product " + iapDiscount.DiscountIap + " or its regular product " + iapDiscount.OriginalIap + " is not sold to the player: its slot is hidden", Log);
            base.Setup(null);
            return;
        }

        base.Setup(slotData);
        if (!GameObject.ActiveSelf || regular == null || discounted == null)
        {
            return;
        }

        SetSlotIcon(regular.ImageSprite ?? ShopWorld.Catalogue?.GetCurrencyPackSprite(discounted.CurrencyReward.Type));
        SetSlotTitle(regular.LocalizedTitle);
        SetReward(CurrencySprite(discounted.CurrencyReward.Type), Amount(discounted.CurrencyReward.Amount));
        var store = IAPManager.Exists ? IAPManager.Instance : null;
        // The store's localized price is used when it has one, otherwise the default price from
        // the product data. The same rule gives the original price.
        SetPrice(null, store?.GetLocalizedPrice(discounted) ?? discounted.DefaultPrice);
        SetOriginalPrice(null, store?.GetLocalizedPrice(regular) ?? regular.DefaultPrice);
    }

    public override void Buy()
    {
        var offer = iapDiscount;
        // Looked up again at the press instead of being kept from Setup, because the list depends
        // on the player's level. A product no longer listed ends the purchase here.
        var (_, discounted) = Products(offer);
        if (offer == null || !offer.IsValid || offer.Sold || discounted == null)
        {
            return;
        }

        if (string.IsNullOrEmpty(discounted.ProductIdentifier))
        {
            Logger.LogWarning("Invalid SKU: [" + discounted.GetFullProductIdentifier() + "]", Log);
            return;
        }

        var store = IAPManager.Exists ? IAPManager.Instance : null;
        // One purchase at a time: a press while another is running is ignored, not queued.
        if (store == null || store.IsPurchaseRunning)
        {
            return;
        }

        // Sold is set only in the callback, so an offer whose callback does not run stays
        // available. The callback holds this record and product, whatever the slot shows by then.
        store.Purchase(discounted.GetFullProductIdentifier(), () => OnBought(offer, discounted));
    }

    private void OnBought(IapDiscount offer, IAPData discounted)
    {
        offer.Sold = true;
        EconomyServices.Current.SaveProfile();
        // A refresh during the purchase may have given the slot another record. The bought one is
        // still marked and saved, but the look of the new one is left alone.
        if (iapDiscount == offer)
        {
            SetSoldState(true);
        }

        // A product without a currency reward skips the animation; the sound and the update still
        // follow.
        if (discounted.CurrencyReward.Amount > 0)
        {
            EconomyServices.Current.PlayRewardsAnimations(SlotCentre(), [new CurrencyRecord(EarnSource.IAPDiscountSlot, discounted.CurrencyReward.Type, discounted.CurrencyReward.Amount)]);
        }

        PlaySound(PURCHASE_SOUND);
        DiscountsManager.RaiseDiscountUpdated();
    }

    private static (IAPData? Regular, IAPData? Discounted) Products(IapDiscount? offer)
    {
        if (offer == null || !offer.IsValid)
        {
            return (null, null);
        }

        // Only products listed for the player's level are searched, by exact id. A missing
        // catalogue gives an empty list and so two nulls, which makes Setup hide the slot.
        var products = ShopWorld.Catalogue?.GetIapDatasByLevel() ?? [];
        return (products.Find(p => string.Equals(p.ProductIdentifier, offer.OriginalIap, StringComparison.Ordinal)),
            products.Find(p => string.Equals(p.ProductIdentifier, offer.DiscountIap, StringComparison.Ordinal)));
    }
}
