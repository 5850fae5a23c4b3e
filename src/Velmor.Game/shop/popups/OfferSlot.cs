/*
 * Turns one PackOfferContent into what a slot shows. Init first resets the optional parts, then
 * switches on the content type, looks the line up in ShopWorld.Catalogue or EconomyServices, and
 * hands the results to the SetTitle, SetPicture, SetRightInfo, SetBottom and SetLook helpers.
 * Those helpers accept missing parts, so a slot built without some of its labels or images still
 * works. A loot box line keeps its box data for the info button, and a skin line holds a skeleton
 * preview that lives until the next Init or OnDestroy. ShowAsBought has to come after Init,
 * because Init writes the same bottom text.
 */
using System.Globalization;
using Velmor.Assets;
using Velmor.Bank.PackOffer;
using Velmor.City;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Shop;

/// <summary>
/// One content line of the pack popup: title, picture, a right info (amount or duration), a bottom text naming
/// the kind, and the standard or premium look. A bought pack's slots read "got it". A line of a type it does not know
/// stays empty, with a warning.
/// </summary>
public class OfferSlot : Behaviour
{
    public const string GOT_IT_LOC_KEY = "market_character_got_it";
    public const string NEW_SKIN_LOC_KEY = "pack_offer_new_skin";
    public const string INVENTORY_SLOTS_TOP_LOC_KEY = "pack_inventory_storage";
    public const string INVENTORY_SLOTS_BOTTOM_LOC_KEY = "pack_offer_item_extra_inventory";
    public const string INVENTORY_ITEM_BOTTOM_LOC_KEY = "pack_offer_item_inventory_item";
    public const string POWER_UP_BOTTOM_LOC_KEY = "pack_offer_power_up";
    public const string BOOSTER_BOTTOM_LOC_KEY = "pack_offer_booster";
    public const string INFINITE_LIFE_BOTTOM_LOC_KEY = "pack_offer_infinite_life";
    public const string ZONE_BOTTOM_LOC_KEY = "pack_offer_character";
    /// <summary>
    /// Its text may hold "%i", which Init replaces with the currency amount of the box.
    /// </summary>
    public const string LOOTBOX_BOTTOM_LOC_KEY = "pack_offer_lootbox";
    public const string EVENTXP_BOTTOM_LOC_KEY = "pack_offer_eventxp";
    public const string BUILDING_LOC_KEY = "pack_offer_building";
    public const string UNIQUE_LOC_KEY = "pack_offer_unique";
    public const string CHARACTER_HOME_LOC_KEY = "pack_offer_character_home_text";
    public const string CURRENCY_SOFT_LOC_KEY = "pack_offer_currency_soft";
    public const string CURRENCY_PREMIUM_LOC_KEY = "pack_offer_currency_premium";
    public const string CURRENCY_EVENT_LOC_KEY = "pack_offer_currency_event";

    /// <summary>One look of the slot: its title, background and info background.</summary>
    public sealed class SlotProperties
    {
        public Label? titleLabel;
        public Image? background;
        public Image? infoBackground;

        /// <summary>
        /// Switches whole game objects, not just components; a part that was never assigned is
        /// skipped.
        /// </summary>
        public void Show(bool on)
        {
            titleLabel?.GameObject.SetActive(on);
            background?.GameObject.SetActive(on);
            infoBackground?.GameObject.SetActive(on);
        }
    }

    public Image? itemImage;
    public GameObject? rightInfoGo;
    public Image? rightInfoImage;
    public Label? rightInfoLabel;
    public GameObject? bottomInfoGo;
    public Label? bottomInfoLabel;
    public Image? bottomInfoImage;
    public Button? extraInfoButton;
    public GameObject? infoDisplay;
    public RectTransform? skinPreviewParent;
    public Label? standardTitle;
    public Image? standardBackground;
    public Image? standardInfoBackground;
    public Label? premiumTitle;
    public Image? premiumBackground;
    public Image? premiumInfoBackground;

    /// <summary>
    /// Owned by this slot: created for a skin line and given up through ReleasePreview.
    /// </summary>
    private SkeletonGraphicVM? _preview;
    private PackOfferContent? _content;
    /// <summary>
    /// Set only while the slot shows a loot box that was found; OnExtraInfo does nothing without
    /// it.
    /// </summary>
    private Velmor.Rewards.BoxInfoData? _boxInfo;

    /// <summary>
    /// Raised with true after the info button has asked for the loot box contents; OffersPopup uses
    /// it to bring up its close-info button.
    /// </summary>
    public event Action<bool>? OnInfoButtonClickCallback;

    public PackOfferContent? Content => _content;

    /// <summary>
    /// Read back from the active state of the premium title, so a slot without that label reports
    /// false even after SetLook(true).
    /// </summary>
    public bool Premium => premiumSetup.titleLabel?.GameObject.ActiveSelf == true;

    /// <summary>
    /// SetTitle writes the same text to both labels, so the premium one matters only when there is
    /// no standard label.
    /// </summary>
    public string Title => standardSetup.titleLabel?.Text ?? premiumSetup.titleLabel?.Text ?? string.Empty;

    /// <summary>
    /// Init hides this part without clearing its label, so the active check keeps the text of an
    /// earlier line from being reported.
    /// </summary>
    public string RightInfo => rightInfoGo?.ActiveSelf == true ? rightInfoLabel?.Text ?? string.Empty : string.Empty;

    public string BottomInfo => bottomInfoGo?.ActiveSelf == true ? bottomInfoLabel?.Text ?? string.Empty : string.Empty;

    public SkeletonGraphicVM? Preview => _preview;

    // The looks are read from the slot's own parts each time, so every copy of the template has its own.
    public SlotProperties standardSetup => new() { titleLabel = standardTitle, background = standardBackground, infoBackground = standardInfoBackground };

    public SlotProperties premiumSetup => new() { titleLabel = premiumTitle, background = premiumBackground, infoBackground = premiumInfoBackground };

    /// <summary>
    /// The listener is added here and not in Init, because Init can run again on the same slot and
    /// would add it a second time.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        extraInfoButton?.OnClick.AddListener(OnExtraInfo);
    }

    /// <summary>
    /// Can be called again on a filled slot; a null line throws before anything has changed.
    /// </summary>
    public void Init(PackOfferContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        _content = content;
        _boxInfo = null;
        // The cases below turn on only what they use. Items and zones set no right info, for
        // example, and would otherwise keep that of the line before.
        rightInfoGo?.SetActive(false);
        bottomInfoGo?.SetActive(false);
        extraInfoButton?.GameObject.SetActive(false);
        CloseInfoDisplayRequest();
        // The old preview has to go before a skin case overwrites the field, or nothing would be
        // left to release it through.
        ReleasePreview();
        skinPreviewParent?.GameObject.SetActive(false);
        // A skin line hides the picture, so a slot used again must switch it back on.
        itemImage?.GameObject.SetActive(true);
        SetPicture(null);

        var catalogue = ShopWorld.Catalogue;
        var services = EconomyServices.Current;
        // The same number is a key into a different table for each type: grid elements, items,
        // boxes, skins, boosters and so on.
        var id = (int)content.BinID;
        switch (content.Type)
        {
            case PackContentType.StandardCurrency:
            case PackContentType.PremiumCurrency:
            case PackContentType.EventCurrency:
                // Maps the three content types to Soft, Hard and Event. A PremiumCurrency line of
                // 50 becomes Hard: right info "+50", the premium bottom text and the premium look.
                var type = content.Type == PackContentType.StandardCurrency ? CurrencyType.Soft
                    : content.Type == PackContentType.PremiumCurrency ? CurrencyType.Hard : CurrencyType.Event;
                SetTitle(services.GetLocalizedCurrencyName(type));
                // The pack picture is preferred; the plain currency icon steps in when there is no
                // catalogue or no such picture.
                SetPicture(catalogue?.GetCurrencyPackSprite(type) ?? services.GetCurrencySprite(type));
                SetRightInfo(Format("+{0}", content.Amount), services.GetCurrencySprite(type));
                SetBottom(type == CurrencyType.Soft ? CURRENCY_SOFT_LOC_KEY : type == CurrencyType.Hard ? CURRENCY_PREMIUM_LOC_KEY : CURRENCY_EVENT_LOC_KEY);
                SetLook(type == CurrencyType.Hard);
                break;
            case PackContentType.Item:
                var element = catalogue?.GetGridElement(id);
                // A character's home is presented as the character, with its name and icon. If the
                // character is not found, the building falls through to the general branch.
                if (element is CharacterBuildingData building && catalogue?.GetCharacterData(building.CharacterId) is { } character)
                {
                    SetTitle(character.Name);
                    SetPicture(character.Icon);
                    SetBottom(CHARACTER_HOME_LOC_KEY);
                }
                else
                {
                    SetTitle(element?.Name ?? string.Empty);
                    SetPicture(element?.FrameSprite);
                    // An element that was not found also gets the unique text, because null does
                    // not equal true.
                    SetBottom(element?.CanBeBoughtInGallery == true ? BUILDING_LOC_KEY : UNIQUE_LOC_KEY);
                }

                // Without an element or a price the comparison is false, which gives the standard
                // look. The other price checks in this switch work the same way.
                SetLook(element?.BuyPrice?.Type == CurrencyType.Hard);
                break;
            case PackContentType.InventorySlots:
                SetTitle(Localize(INVENTORY_SLOTS_TOP_LOC_KEY));
                SetPicture(catalogue?.InventoryIconSprite);
                SetRightInfo(Format("+{0}", content.Amount), catalogue?.InventoryIconSprite);
                SetBottom(INVENTORY_SLOTS_BOTTOM_LOC_KEY);
                SetLook(true);
                break;
            case PackContentType.InventoryItem:
                var item = services.GetItemData(id);
                SetTitle(item?.Name ?? string.Empty);
                SetPicture(services.GetItemSprite(id, false));
                SetRightInfo(Format("x{0}", content.Amount), null);
                SetBottom(INVENTORY_ITEM_BOTTOM_LOC_KEY);
                SetLook(item?.CurrencyPriceType == CurrencyType.Hard);
                break;
            case PackContentType.Zone:
                // Zones are looked up by ZoneID, not by the BinID used for the other lookups.
                var zone = catalogue?.GetZoneData(content.ZoneID);
                SetTitle(zone == null ? string.Empty : Localize(zone.NameToLocalize));
                SetPicture(catalogue?.ZoneSprite);
                SetBottom(ZONE_BOTTOM_LOC_KEY);
                SetLook(zone?.CurrencyCost?.Type == CurrencyType.Hard);
                break;
            case PackContentType.LootBox:
                // Stays null without a loot box manager; the title is then empty, the amount reads
                // 0 and the info button stays hidden.
                _boxInfo = Velmor.Rewards.LootBoxManager.Exists ? Velmor.Rewards.LootBoxManager.Instance?.GetBoxInfoData(id) : null;
                SetTitle(_boxInfo?.Name ?? string.Empty);
                SetPicture(_boxInfo?.Sprite);
                SetRightInfo(Format("x{0}", content.Amount), null);
                // A box with 200 of its currency turns "%i" into "200". This goes through
                // SetBottomText because the text is already localized.
                SetBottomText(Localize(LOOTBOX_BOTTOM_LOC_KEY).Replace("%i", (_boxInfo?.Currency?.Amount ?? 0).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
                SetLook(true);
                extraInfoButton?.GameObject.SetActive(_boxInfo != null);
                break;
            case PackContentType.Skin:
                var skin = catalogue?.GetCharacterSkin(id);
                itemImage?.GameObject.SetActive(false);
                SetTitle(skin?.Name ?? string.Empty);
                // The preview needs the skin, its character, a skeleton entry and a parent to hang
                // on; if one is missing the slot shows its texts without a picture. A found skin
                // implies a catalogue, hence the "!".
                if (skin != null && catalogue!.GetCharacterData(skin.CharacterId)?.GetSkeletonEntry() is { } entry && skinPreviewParent != null)
                {
                    skinPreviewParent.GameObject.SetActive(true);
                    _preview = new SkeletonGraphicVM(skinPreviewParent.Transform, entry);
                    // Skin and animation are set only on a preview that was instantiated. The
                    // field is assigned before this, so ReleasePreview reaches a failed one too.
                    if (_preview.Instantiate())
                    {
                        _preview.SetSkinAndAnimation(skin.SpineSkinName, skin.AnimationShowoff);
                    }
                }

                SetBottom(NEW_SKIN_LOC_KEY);
                SetLook(skin?.Price?.Type == CurrencyType.Hard);
                break;
            case PackContentType.Booster:
                var booster = services.GetBooster(id);
                SetTitle(booster?.Name ?? string.Empty);
                SetPicture(booster?.Sprite);
                SetRightInfo(Format("x{0}", content.Amount), null);
                SetBottom(BOOSTER_BOTTOM_LOC_KEY);
                SetLook(booster?.Price?.Type == CurrencyType.Hard);
                break;
            case PackContentType.PowerUp:
                var powerUp = services.GetPowerUp(id);
                SetTitle(powerUp?.Name ?? string.Empty);
                SetPicture(powerUp?.Sprite);
                SetRightInfo(Format("x{0}", content.Amount), null);
                SetBottom(POWER_UP_BOTTOM_LOC_KEY);
                SetLook(powerUp?.Price?.Type == CurrencyType.Hard);
                break;
            case PackContentType.InfiniteLife:
                var life = services.GetInfiniteLife(id);
                SetTitle(life?.Name ?? string.Empty);
                SetPicture(life?.Sprite);
                // Shows the total time, not a count: 2 lives of 1800 seconds give 3600 seconds,
                // one hour. The cast makes the product a double, so a large amount cannot overflow
                // an int.
                SetRightInfo(CommonTools.TimeSpanToFormattedString(TimeSpan.FromSeconds((double)content.Amount * (life?.DurationSeconds ?? 0))), null);
                SetBottom(INFINITE_LIFE_BOTTOM_LOC_KEY);
                // The price type comes from the catalogue here, while name, picture and duration
                // come from the economy services.
                SetLook(catalogue?.GetInfiniteLivesData(id)?.CurrencyPriceType == CurrencyType.Hard);
                break;
            case PackContentType.EventXp:
                SetTitle(ShopWorld.SeasonPassName);
                SetPicture(ShopWorld.SeasonPassExperienceSprite);
                SetRightInfo(Format("x{0}", content.Amount), null);
                SetBottom(EVENTXP_BOTTOM_LOC_KEY);
                SetLook(false);
                break;
            default:
                Logger.LogWarning("unhandled content type: " + content.Type);
                break;
        }
    }

    /// <summary>The line was received: its bottom text says so.</summary>
    public void ShowAsBought() => SetBottomText(Localize(GOT_IT_LOC_KEY));

    /// <summary>
    /// Closes whichever loot box content popup is open, not only one that this slot opened. Init
    /// calls it on reset and OffersPopup calls it from its close-info button.
    /// </summary>
    public void CloseInfoDisplayRequest()
    {
        infoDisplay?.SetActive(false);
        if (UIManager.Exists && UIManager.Instance?.GetOpenedPopupScreen<Velmor.Rewards.LootBoxContentPopup>() is { } open)
        {
            open.Close();
        }
    }

    private void OnExtraInfo()
    {
        if (_boxInfo != null)
        {
            Velmor.Rewards.LootBoxContentPopup.ShowLootBoxContentPopup(_boxInfo);
            OnInfoButtonClickCallback?.Invoke(true);
        }
    }

    protected override void OnDestroy()
    {
        ReleasePreview();
        base.OnDestroy();
    }

    /// <summary>
    /// Exactly one look is on at a time: each call shows one and hides the other.
    /// </summary>
    private void SetLook(bool premium)
    {
        premiumSetup.Show(premium);
        standardSetup.Show(!premium);
    }

    /// <summary>
    /// Both looks get the text, so the order of SetTitle and SetLook does not matter.
    /// </summary>
    private void SetTitle(string text)
    {
        if (standardSetup.titleLabel != null)
        {
            standardSetup.titleLabel.Text = text;
        }

        if (premiumSetup.titleLabel != null)
        {
            premiumSetup.titleLabel.Text = text;
        }
    }

    /// <summary>
    /// A null sprite disables the image component but leaves its game object alone.
    /// </summary>
    private void SetPicture(Sprite? sprite)
    {
        if (itemImage != null)
        {
            itemImage.Sprite = sprite;
            itemImage.Enabled = sprite != null;
        }
    }

    /// <summary>
    /// Label and icon are hidden separately and the whole part only when both are empty: "x3" with
    /// a null sprite shows the label alone.
    /// </summary>
    private void SetRightInfo(string text, Sprite? sprite)
    {
        if (rightInfoLabel != null)
        {
            rightInfoLabel.Text = text;
            rightInfoLabel.GameObject.SetActive(!string.IsNullOrEmpty(text));
        }

        if (rightInfoImage != null)
        {
            rightInfoImage.Sprite = sprite;
            rightInfoImage.GameObject.SetActive(sprite != null);
        }

        rightInfoGo?.SetActive(!string.IsNullOrEmpty(text) || sprite != null);
    }

    private void SetBottom(string key) => SetBottomText(Localize(key));

    /// <summary>
    /// Turns the bottom part on as text only; nothing in this class shows its image again.
    /// </summary>
    private void SetBottomText(string text)
    {
        bottomInfoGo?.SetActive(true);
        bottomInfoImage?.GameObject.SetActive(false);
        if (bottomInfoLabel != null)
        {
            bottomInfoLabel.Text = text;
        }
    }

    /// <summary>
    /// Clearing the field makes a second call harmless, so both Init and OnDestroy can call it
    /// without checking.
    /// </summary>
    private void ReleasePreview()
    {
        _preview?.Release();
        _preview = null;
    }

    private static string Format(string format, int amount) => string.Format(CultureInfo.InvariantCulture, format, amount);

    /// <summary>
    /// An empty key gives an empty text and never reaches the localization service.
    /// </summary>
    private static string Localize(string key) => string.IsNullOrEmpty(key) ? string.Empty : EconomyServices.Current.Localize(key);
}
