/*
 * Sells the golden pass in a popup and shows what its pack contains. The popup is fetched, set up
 * by Init and then shown; Buy hands the product to the store, which calls OnPackBought on
 * delivery. Granting the pack yields a callback that plays the reward animation, and the popup
 * keeps it until Close runs it. The flags for set up, bought and already active decide what the
 * button and Close do. Each content of the pack is drawn by a SeasonPassPackExtraRewardSlot,
 * copied from a template into the popup's slot parents.
 */
using System.Globalization;
using Velmor.Assets;
using Velmor.Bank.PackOffer;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Shop;
using Velmor.UI;
using static Velmor.SpecialEvents.EventScreenParts;

namespace Velmor.SpecialEvents;

/// <summary>
/// The golden-pass popup (popup SeasonPassPackPopup 32): the pass's golden pack with its picture, texts, store price
/// and contents, bought through the store. A paid pack is always granted, whatever has changed while the store
/// worked; the contents fly home when the popup closes. While a payment runs its buttons do nothing.
/// </summary>
public class SeasonPassPackScreen : PopupScreen, IAPILogger
{
    /// <summary>
    /// The text behind this key may hold "%s", which SetupTexts replaces with the price; the
    /// discount text uses "%i" for its percentage.
    /// </summary>
    public const string BUY_NOW_LOC_KEY = "seasonPassPack_popup_buy_btn";
    public const string OK_LOC_KEY = "seasonPassPack_popup_ok_btn";
    public const string DISCOUNT_LOC_KEY = "seasonPassPack_discount";
    public const string PURCHASED_SOUND = "sfx_pack_purchased";

    public Label? _packName;
    public StyledTextWithMaterials? _packNameStyled;
    public Image? _packImage;
    public Label? _discountText;
    public Label? _buyButtonText;
    public Label? _descriptionText;
    public Label? _extraDescriptionText;
    /// <summary>
    /// Places for the contents, matched by index with the pack's content list. Contents beyond the
    /// last place are not shown.
    /// </summary>
    public List<RectTransform> _slotParents = [];
    public SeasonPassPackExtraRewardSlot? _contentSlotTemplate;
    public Image? _goldenPassDashboardImage;
    public Image? _goldenTicketInButtonImage;
    public Button? _buyButton;
    public Button? _closeButton;

    /// <summary>
    /// The copies made by SetupSlots. The popup owns them and destroys them in RemoveSlots; the
    /// template is not in this list.
    /// </summary>
    private readonly List<SeasonPassPackExtraRewardSlot> _contentSlots = [];
    private SeasonPassPack? _packofferData;
    private SeasonPassEventData? _passEventData;
    /// <summary>
    /// Empty until Init has found the store product.
    /// </summary>
    private string _productId = string.Empty;
    /// <summary>
    /// True after a purchase, and also when the golden pass was already active at set-up. In both
    /// cases the button reads OK and closes the popup.
    /// </summary>
    private bool _hasBeenBought;
    /// <summary>
    /// Tells the two cases of _hasBeenBought apart: when true, nothing was bought here, so Close
    /// has no reward animation to play.
    /// </summary>
    private bool _activatedPassPreviously;
    /// <summary>
    /// Set when the pack is granted and cleared just before it runs, so a value here means an
    /// animation is still owed.
    /// </summary>
    private Action? _animatedRewardCallback;
    /// <summary>
    /// Becomes true on the last line of Init, so a set-up that stopped early leaves it false and
    /// Buy cannot reach the store.
    /// </summary>
    private bool _initialized;
    /// <summary>
    /// Keeps adding and removing the offers handler in pairs, however often the popup is shown,
    /// hidden or destroyed.
    /// </summary>
    private bool _listening;

    /// <summary>
    /// This and the next two members serve the logger: the popup passes itself along with its error
    /// messages.
    /// </summary>
    public bool DebugActive => true;

    public string Prefix => "[Season Pass Pack]";

    public Color Color => new(0.9f, 0.7f, 0.1f, 1f);

    public bool Initialized => _initialized;

    public bool HasBeenBought => _hasBeenBought;

    public string ProductId => _productId;

    public SeasonPassPack? Pack => _packofferData;

    public IReadOnlyList<SeasonPassPackExtraRewardSlot> ContentSlots => _contentSlots;

    public bool RewardAnimationPending => _animatedRewardCallback != null;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.SeasonPassPackPopup;

    /// <summary>
    /// Without a purchase manager, or with a null instance, this is false, so a missing store does
    /// not lock the popup open.
    /// </summary>
    private static bool PaymentRunning => IAPManager.Exists && IAPManager.Instance?.IsPurchaseRunning == true;

    /// <summary>Opens the popup on a golden-pass pack.</summary>
    public static void ShowSeasonPassPackPopup(SeasonPassPack seasonPassPackData)
    {
        ArgumentNullException.ThrowIfNull(seasonPassPackData);
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the golden-pass popup");
            return;
        }

        // Init runs before ShowPopup so that the popup appears with its contents in place. It is
        // shown even when Init gave up; its buy button then just closes it.
        ui.GetPopupScreenAsync<SeasonPassPackScreen>(PopupScreenType.SeasonPassPackPopup, popup =>
        {
            popup.Init(seasonPassPackData);
            ui.ShowPopup(popup);
        });
    }

    protected override void OnScreenAwake()
    {
        // The listeners are added here and not in Init, which may run again for another pack and
        // would then add them twice.
        base.OnScreenAwake();
        _buyButton?.OnClick.AddListener(Buy);
        _closeButton?.OnClick.AddListener(Close);
        _contentSlotTemplate?.GameObject.SetActive(false);
    }

    /// <summary>Sets the popup up for a pack; without its store product or its running pass it logs and stays uninitialised.</summary>
    public void Init(SeasonPassPack seasonPassPackData)
    {
        ArgumentNullException.ThrowIfNull(seasonPassPackData);
        // Clears what an earlier pack left behind. After an early return below, no old product id
        // or bought flag is left to act on.
        _initialized = false;
        _hasBeenBought = false;
        _activatedPassPreviously = false;
        _animatedRewardCallback = null;
        _productId = string.Empty;
        _packofferData = seasonPassPackData;
        var events = ActiveEventsManager.Exists ? ActiveEventsManager.Instance : null;
        // The event must be active and also be the one the season-pass manager is running now. For
        // a pack of event 7 while event 8 runs, the data stays null and the set-up ends with the
        // second error below.
        _passEventData = events != null && events.IsEventActive(seasonPassPackData.EventId)
            && events.SeasonPassEventsManager.CurrentEventId == seasonPassPackData.EventId
                ? events.CurrentSeasonPassEventData
                : null;
        var catalogue = BalanceManager.Initialized ? BalanceManager.Instance?.Data : null;
        var iap = catalogue?.GetPackIAPData(seasonPassPackData.OfferID);
        // Null both when the balance data is not loaded and when it has no product for this offer;
        // the two cases log the same message.
        if (iap == null)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Setup of SeasonPassPackScreen error: Iap with ID [{0}] not found", seasonPassPackData.OfferID), this);
            return;
        }

        _productId = iap.GetFullProductIdentifier();
        // The product id is already set at this point, but _initialized is still false, so Buy
        // closes the popup instead of using it.
        if (_passEventData == null)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Setup of SeasonPassPackScreen error: Season Pass Event with ID [{0}] is not in progress", seasonPassPackData.EventId), this);
            return;
        }

        // A texture id of 0 or less means no picture; the slots hide their background when they
        // get null.
        var slotBackground = _passEventData.GT_RewardDescrContainerTextureId > 0 ? EventSprites.LoadThumbnail(_passEventData.GT_RewardDescrContainerTextureId) : null;
        SetupSlots(seasonPassPackData, slotBackground);
        SetupTexts(seasonPassPackData, iap);
        SetupGoldenPassPictures(_passEventData);
        _initialized = true;
    }

    private void SetupSlots(SeasonPassPack pack, Sprite? slotBackground)
    {
        // Clears the copies of an earlier set-up first, or a second Init would stack new slots on
        // the old ones.
        RemoveSlots();
        if (_contentSlotTemplate == null)
        {
            return;
        }

        var contents = pack.OfferContent ?? [];
        // Stops at the shorter of the two lists: five contents and three places give three slots.
        for (var i = 0; i < contents.Length && i < _slotParents.Count; i++)
        {
            // A gap in either list is skipped without shifting the rest, so content 2 still goes
            // to place 2 and place 1 stays empty.
            if (contents[i] == null || _slotParents[i] == null)
            {
                continue;
            }

            var copy = GameObject.Instantiate(_contentSlotTemplate.GameObject, _slotParents[i].Transform);
            // The template was switched off on awake and its copy starts out the same way, so it
            // has to be switched on.
            copy.SetActive(true);
            RectTransform.Of(copy).Stretch();
            var slot = copy.GetComponent<SeasonPassPackExtraRewardSlot>()!;
            slot.Setup(contents[i], slotBackground);
            _contentSlots.Add(slot);
        }
    }

    private void SetupTexts(SeasonPassPack pack, Velmor.Shop.IAPData iap)
    {
        if (_packImage != null)
        {
            _packImage.Sprite = pack.PackOfferSprite;
            // Disabled without a sprite, so that no blank rectangle is drawn.
            _packImage.Enabled = _packImage.Sprite != null;
        }

        var name = Localize(pack.NameLocalizationTag);
        SetText(_packName, name);
        if (_packNameStyled != null)
        {
            _packNameStyled.Text = name;
        }

        // With a text of "-%i%" and 30 percent off, the label reads "-30%".
        SetText(_discountText, DiscountText(Localize(DISCOUNT_LOC_KEY), pack.PercentageOff));
        // The player already has the golden pass, so nothing is for sale: the button reads OK, and
        // marking the pack as bought makes Buy close the popup. Without save data the pass counts
        // as not active.
        if (EconomyServices.Current.Save?.SeasonPassEventStatus.GoldenPassActive == true)
        {
            SetText(_buyButtonText, Localize(OK_LOC_KEY));
            _hasBeenBought = true;
            _activatedPassPreviously = true;
        }
        else
        {
            // The store's own price for the player comes first; the product's default price stands
            // in when there is no purchase manager.
            var price = IAPManager.Exists && IAPManager.Instance is { } store ? store.GetLocalizedPrice(iap) : iap.DefaultPrice;
            // A text of "Buy for %s" with the price 4.99 becomes "Buy for 4.99"; a text without
            // "%s" is shown as it is.
            SetText(_buyButtonText, Localize(BUY_NOW_LOC_KEY).Replace("%s", price, StringComparison.Ordinal));
        }

        SetText(_descriptionText, Localize(pack.DescLocalizationTag));
        SetText(_extraDescriptionText, Localize(pack.DescExtraLocalizationTag));
    }

    /// <summary>The discount text with "%i" replaced by the percentage (whatever stands around it stays).</summary>
    public static string DiscountText(string localized, int percentageOff) =>
        (localized ?? string.Empty).Replace("%i", percentageOff.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    private void SetupGoldenPassPictures(SeasonPassEventData pass)
    {
        if (_goldenPassDashboardImage != null)
        {
            var on = pass.GT_DashboardTextureId > 0;
            _goldenPassDashboardImage.Sprite = on ? EventSprites.Load(pass.GT_DashboardTextureId) : null;
            _goldenPassDashboardImage.GameObject.SetActive(on);
        }

        if (_goldenTicketInButtonImage != null)
        {
            var on = pass.GT_GoldenTicketInButtonTextureId > 0;
            // Without a picture the image keeps the sprite it has and its object is hidden,
            // whereas the dashboard image above is also emptied.
            _goldenTicketInButtonImage.Sprite = on ? EventSprites.LoadThumbnail(pass.GT_GoldenTicketInButtonTextureId) : _goldenTicketInButtonImage.Sprite;
            _goldenTicketInButtonImage.GameObject.SetActive(on);
        }
    }

    protected override void OnShown()
    {
        base.OnShown();
        // The guard stops a second showing without a hide between from adding the handler twice.
        if (!_listening)
        {
            GameEvents.OnPackOffersUpdate += OnPackOffersUpdate;
            _listening = true;
        }
    }

    protected override void OnWillHide()
    {
        // Stops listening before the hiding begins, so an offers update during it cannot call
        // Close again.
        StopListening();
        base.OnWillHide();
    }

    protected override void OnHidden()
    {
        // Close has usually emptied the slots already, and a second call then finds an empty list.
        // This one covers a popup hidden by another route. The sprites are let go here because the
        // hidden popup may live on.
        RemoveSlots();
        if (_packImage != null)
        {
            _packImage.Sprite = null;
        }

        if (_goldenPassDashboardImage != null)
        {
            _goldenPassDashboardImage.Sprite = null;
        }

        base.OnHidden();
    }

    protected override void OnDestroy()
    {
        // Covers a popup destroyed without being hidden. The event belongs to GameEvents and would
        // keep a reference to the dead popup and go on calling it.
        StopListening();
        base.OnDestroy();
    }

    private void StopListening()
    {
        if (_listening)
        {
            GameEvents.OnPackOffersUpdate -= OnPackOffersUpdate;
            _listening = false;
        }
    }

    /// <summary>The offers changed: a pack no longer offered closes the popup (not while it is being paid for).</summary>
    public void OnPackOffersUpdate()
    {
        // A purchase can itself take the pack off the offers, so a bought popup ignores the update
        // and stays open until the player closes it.
        if (!IsShowing || _hasBeenBought || _packofferData == null || PaymentRunning)
        {
            return;
        }

        var manager = PackOffersManager.Exists ? PackOffersManager.Instance : null;
        // A missing offers manager counts as no longer offered.
        if (manager == null || !manager.CanBeShown(_packofferData.OfferID))
        {
            Close();
        }
    }

    /// <summary>The buy button: starts the store purchase, or just closes an uninitialised or bought popup.</summary>
    public void Buy()
    {
        // A second press during a payment must not start another purchase.
        if (PaymentRunning)
        {
            return;
        }

        if (!_initialized || _hasBeenBought)
        {
            Close();
            return;
        }

        // The popup stays open here, with just a log entry, so the player can still close it.
        if (!IAPManager.Exists || IAPManager.Instance is not { } store)
        {
            Logger.LogError("No store purchases to buy the golden pass with", this);
            return;
        }

        // The call hands over the callback and does not wait for the outcome; the popup changes to
        // its bought state in OnPackBought.
        store.Purchase(_productId, OnPackBought);
    }

    /// <summary>
    /// The store delivered the pack: the popup shows it bought and the pack is granted by itself, never refused (the
    /// player has paid). The contents fly home when the popup closes, at once when it is no longer showing.
    /// </summary>
    public void OnPackBought()
    {
        // Throws instead of returning, so the caller does not take a delivery as handled when no
        // pack was granted.
        var pack = _packofferData ?? throw new InvalidOperationException("the golden-pass popup holds no pack to grant");
        var manager = PackOffersManager.Exists ? PackOffersManager.Instance : null;
        if (manager == null)
        {
            // Thrown back to the purchase manager: the store keeps the purchase and delivers it again.
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "pack {0} cannot be granted without the pack offers", pack.OfferID));
        }

        // Marked as bought before the grant: should the grant raise an offers update,
        // OnPackOffersUpdate sees the flag and leaves the popup open.
        SetPackAsBought();
        // The pack is granted here and now; the returned callback holds just the animation, which
        // waits for Close.
        _animatedRewardCallback = manager.GivePlayerPackOfferWithDelayed(pack);
        // With the popup no longer showing there may be no later Close to play the animation, so
        // it runs at once.
        if (!IsShowing)
        {
            AcquireOffer();
        }
    }

    /// <summary>
    /// Changes the popup's state, text and sound without granting anything; the grant is made in
    /// OnPackBought.
    /// </summary>
    public void SetPackAsBought()
    {
        _hasBeenBought = true;
        SetText(_buyButtonText, Localize(OK_LOC_KEY));
        if (AudioManager.Exists)
        {
            AudioManager.Instance?.SFXPlayer?.PlaySound(PURCHASED_SOUND, false);
        }
    }

    /// <summary>Plays the kept reward animation of the purchase, once.</summary>
    public void AcquireOffer()
    {
        // The field is emptied before the callback runs. If the callback leads back here, for
        // example by closing the popup, the second call finds null and the animation is not played
        // twice.
        var callback = _animatedRewardCallback;
        _animatedRewardCallback = null;
        callback?.Invoke();
    }

    public override void Close()
    {
        // The popup has to stay until the payment ends, as its callback and its pack are needed
        // for the delivery.
        if (PaymentRunning)
        {
            return;
        }

        // Plays the animation for a purchase made in this popup and skips it when the pass was
        // active beforehand. If it has already run, AcquireOffer does nothing.
        if (_hasBeenBought && !_activatedPassPreviously)
        {
            AcquireOffer();
        }

        RemoveSlots();
        base.Close();
    }

    private void RemoveSlots()
    {
        foreach (var slot in _contentSlots)
        {
            if (slot != null)
            {
                GameObject.Destroy(slot.GameObject);
            }
        }

        // Emptied after the loop, since the list cannot change while it is walked; the next set-up
        // then starts with no references to destroyed slots.
        _contentSlots.Clear();
    }

    /// <summary>
    /// A pack may leave out a text; an empty or null key gives an empty string without a lookup.
    /// </summary>
    private static string Localize(string key) => string.IsNullOrEmpty(key) ? string.Empty : EconomyServices.Current.Localize(key);
}

/// <summary>One content of the golden-pass pack: its picture (or a live skin preview), amount text and background.</summary>
public class SeasonPassPackExtraRewardSlot : Behaviour
{
    /// <summary>
    /// An amount of 5 is shown as "x5". Used for currencies, event experience and inventory
    /// contents; the other handled types show a name or a duration.
    /// </summary>
    public const string AMOUNT_FORMAT = "x{0}";

    public Image? _mainImage;
    public Label? _amountText;
    public Image? _backgroundImage;
    public RectTransform? _skinPreviewParent;

    /// <summary>
    /// Owned by this slot: released before a new set-up and on destruction, so at most one preview
    /// exists per slot.
    /// </summary>
    private SkeletonGraphicVM? _preview;

    public SkeletonGraphicVM? Preview => _preview;

    public string AmountText => _amountText?.Text ?? string.Empty;

    public Sprite? Picture => _mainImage?.Sprite;

    public void Setup(PackOfferContent content, Sprite? contentSprite)
    {
        ArgumentNullException.ThrowIfNull(content);
        // Returns the slot to showing a picture, because an earlier set-up for a skin would have
        // hidden the image and shown the preview's parent.
        _mainImage?.GameObject.SetActive(true);
        _skinPreviewParent?.GameObject.SetActive(false);
        if (_mainImage != null)
        {
            _mainImage.Sprite = null;
        }

        ReleasePreview();
        var catalogue = BalanceManager.Initialized ? BalanceManager.Instance?.Data : null;
        // The same number is looked up in a different place for each type: grid element, skin,
        // infinite-lives entry or asset. Zones use their own ZoneID instead.
        var id = (int)content.BinID;
        switch (content.Type)
        {
            case PackContentType.Item:
                var element = catalogue?.GetGridElement(id);
                // A building that belongs to a character is shown by that character's icon and
                // name. If the character is not found, it falls through to the building's own
                // frame and name.
                if (element is CharacterBuildingData building && catalogue?.GetCharacterData(building.CharacterId) is { } character)
                {
                    SetPicture(character.Icon);
                    // Formatting through "{0}" turns a null name into an empty string, so the
                    // label does not receive null.
                    SetText(string.Format(CultureInfo.InvariantCulture, "{0}", character.Name));
                }
                else
                {
                    SetPicture(element?.FrameSprite);
                    SetText(string.Format(CultureInfo.InvariantCulture, "{0}", element?.Name ?? string.Empty));
                }

                break;
            case PackContentType.StandardCurrency:
            case PackContentType.PremiumCurrency:
            case PackContentType.EventCurrency:
                // The two named types map to Soft and Hard; what is left in this case group is the
                // event currency.
                var currency = content.Type == PackContentType.StandardCurrency ? CurrencyType.Soft
                    : content.Type == PackContentType.PremiumCurrency ? CurrencyType.Hard : CurrencyType.Event;
                // The picture made for currency packs comes first, and the ordinary currency icon
                // is used when there is none.
                SetPicture(catalogue?.GetCurrencyPackSprite(currency) ?? EconomyServices.Current.GetCurrencySprite(currency));
                SetText(string.Format(CultureInfo.InvariantCulture, AMOUNT_FORMAT, content.Amount));
                break;
            case PackContentType.Zone:
                // All zones share one picture; the name tells them apart.
                SetPicture(catalogue?.ZoneSprite);
                var zone = catalogue?.GetZoneData(content.ZoneID);
                SetText(string.Format(CultureInfo.InvariantCulture, "{0}", zone == null ? string.Empty : EconomyServices.Current.Localize(zone.NameToLocalize)));
                break;
            case PackContentType.Skin:
                // A skin is shown as a live preview, so the flat picture is hidden before the
                // lookup.
                _mainImage?.GameObject.SetActive(false);
                var skin = catalogue?.GetCharacterSkin(id);
                // An unknown skin leaves the slot with neither picture nor text. The break leaves
                // just the switch, so the background below is still set.
                if (skin == null)
                {
                    Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Skin with ID [{0}] not found", id), SeasonPassEventScreen.ManagerLog);
                    SetText(string.Empty);
                    break;
                }

                // The catalogue cannot be null here, because the skin came from it. Without a
                // skeleton entry or a parent for the preview, the slot shows the name alone.
                if (catalogue!.GetCharacterData(skin.CharacterId)?.GetSkeletonEntry() is { } entry && _skinPreviewParent != null)
                {
                    _skinPreviewParent.GameObject.SetActive(true);
                    _preview = new SkeletonGraphicVM(_skinPreviewParent.Transform, entry);
                    _preview.Instantiate();
                    _preview.SetSkinAndAnimation(skin.SpineSkinName, skin.AnimationShowoff);
                }

                SetText(string.Format(CultureInfo.InvariantCulture, "{0}", skin.Name));
                break;
            case PackContentType.InfiniteLife:
                var life = catalogue?.GetInfiniteLivesData(id);
                SetPicture(life?.Sprite);
                // The amount multiplies the duration: 3 of an entry lasting 3600 seconds give
                // 10800 seconds, or three hours. The cast to long comes before the multiplication,
                // so large values do not overflow an int. An unknown entry gives zero.
                var seconds = (long)content.Amount * (life?.Duration ?? 0);
                SetText(string.Format(CultureInfo.InvariantCulture, "{0}", CommonTools.TimeSpanToFormattedString(TimeSpan.FromSeconds(seconds))));
                break;
            case PackContentType.EventXp:
                // The running pass's own experience picture, or the general level star when there
                // is no pass or it has none.
                SetPicture(SeasonPassEventScreen.PassData?.XpSprite ?? Velmor.City.HudArt.Level);
                SetText(string.Format(CultureInfo.InvariantCulture, AMOUNT_FORMAT, content.Amount));
                break;
            case PackContentType.InventorySlots:
            case PackContentType.LootBox:
            case PackContentType.InventoryItem:
            case PackContentType.Booster:
            case PackContentType.PowerUp:
                // These types have no catalogue entry here; the id leads straight to an asset.
                // While the asset database is not ready the sprite is null, which hides the image,
                // and the amount still shows.
                SetPicture(AssetDatabase.IsReady() ? AssetDatabase.Instance?.GetSpriteLoader(id, EventSprites.PIXELS_PER_UNIT).Load() : null);
                SetText(string.Format(CultureInfo.InvariantCulture, AMOUNT_FORMAT, content.Amount));
                break;
            default:
                // The picture was cleared above, while the amount text keeps what it had before.
                Logger.LogWarning("unhandled content type: " + content.Type);
                break;
        }

        if (_backgroundImage != null)
        {
            // Runs for all content types, after the switch; a null sprite hides the background
            // object altogether.
            _backgroundImage.Sprite = contentSprite;
            _backgroundImage.GameObject.SetActive(contentSprite != null);
        }
    }

    protected override void OnDestroy()
    {
        // Lets go of the sprite and the preview before the base class finishes the destruction.
        if (_mainImage != null)
        {
            _mainImage.Sprite = null;
        }

        ReleasePreview();
        base.OnDestroy();
    }

    private void SetPicture(Sprite? sprite)
    {
        if (_mainImage != null)
        {
            _mainImage.Sprite = sprite;
            // An image without a sprite is disabled, so an unknown content leaves a gap and not a
            // blank rectangle.
            _mainImage.Enabled = sprite != null;
        }
    }

    private void SetText(string text)
    {
        if (_amountText != null)
        {
            _amountText.Text = text;
        }
    }

    private void ReleasePreview()
    {
        // Does nothing when there is no preview, so it can be called on the first set-up and again
        // on destruction.
        _preview?.Release();
        _preview = null;
    }
}
