/*
 * Fills one bank slot from one pack content line. Init stores the line, clears the slot through
 * Reset, then picks a picture and a text by content type and writes them with SetIcon and
 * SetLabel, or puts up a walking character with ShowWalkingCharacter. Pictures and names come from
 * the shop catalogue and the economy services, looked up again on each Init. The skeleton preview
 * is owned by the slot and released by both Reset and OnDestroy, so a slot can be filled again for
 * another line without stacking characters.
 */
using System.Globalization;
using System.Numerics;
using Velmor.Assets;
using Velmor.Bank.PackOffer;
using Velmor.City;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Shop;

namespace Velmor.Bank;

/// <summary>
/// One content line of a pack in the bank: its picture and amount. A character building shows its character
/// walking, a skin its character walking in that skin. A line of a type it does not know stays empty, with a warning.
/// </summary>
public class PackBankContentSlot : Behaviour
{
    public const float SMALL_ICON_SCALE = 0.7f;
    public const string AMOUNT_FORMAT = "x{0}";
    public const string SLOTS_FORMAT = "+{0}";
    public const string WALK_ANIMATION = "walk";
    public const string BASE_SKIN = "base";

    public Image? itemImage;
    public Label? amountLabel;
    public RectTransform? _houseCharacterArea;
    public RectTransform? _skinArea;

    private SkeletonGraphicVM? _previewSkeleton;
    private PackOfferContent? _content;

    /// <summary>The line shown.</summary>
    public PackOfferContent? Content => _content;

    /// <summary>The walking character shown, or none.</summary>
    public SkeletonGraphicVM? PreviewSkeleton => _previewSkeleton;

    /// <summary>
    /// A null line throws before anything is touched, so the slot keeps what it was showing.
    /// </summary>
    public void Init(PackOfferContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        _content = content;
        // Must come before the switch, because the branches write only what they use. Without it,
        // a skin shown after a currency line would keep that line's "x500" text.
        Reset();
        var catalogue = ShopWorld.Catalogue;
        var services = EconomyServices.Current;
        // The same number is looked up in a different place for each type: a grid element, skin,
        // loot box, inventory item, booster and so on. It means nothing without content.Type.
        var id = (int)content.BinID;
        switch (content.Type)
        {
            case PackContentType.Item:
                var element = catalogue?.GetGridElement(id);
                SetIcon(element?.GetSprite(), 1f);
                if (element is CharacterBuildingData building)
                {
                    // A character building keeps its icon and gets the character as well, but no
                    // amount text, even when the amount is above 1.
                    ShowWalkingCharacter(_houseCharacterArea, catalogue?.GetCharacterData(building.CharacterId)?.GetSkeletonEntry(), BASE_SKIN);
                }
                else
                {
                    // A single item goes without text: amount 1 gives an empty label, 2 gives
                    // "x2". The currency, box and booster branches do write "x1".
                    SetLabel(content.Amount >= 2 ? Amount(content.Amount) : string.Empty);
                }

                break;
            case PackContentType.StandardCurrency:
                SetIcon(services.GetCurrencySprite(CurrencyType.Soft), SMALL_ICON_SCALE);
                SetLabel(Amount(content.Amount));
                break;
            case PackContentType.PremiumCurrency:
                SetIcon(services.GetCurrencySprite(CurrencyType.Hard), SMALL_ICON_SCALE);
                SetLabel(Amount(content.Amount));
                break;
            case PackContentType.EventCurrency:
                SetIcon(services.GetCurrencySprite(CurrencyType.Event), SMALL_ICON_SCALE);
                SetLabel(Amount(content.Amount));
                break;
            case PackContentType.InventorySlots:
                SetIcon(catalogue?.InventoryIconSprite, SMALL_ICON_SCALE);
                SetLabel(string.Format(CultureInfo.InvariantCulture, SLOTS_FORMAT, content.Amount));
                break;
            case PackContentType.Zone:
                var zone = catalogue?.GetZoneData(content.ZoneID);
                // An unknown zone, or one without its own image, falls back to the catalogue's
                // general zone picture; only an unknown zone loses its name too.
                SetIcon(zone?.Image ?? catalogue?.ZoneSprite, 1f);
                SetLabel(zone == null ? string.Empty : services.Localize(zone.NameToLocalize));
                break;
            case PackContentType.Skin:
                // Switches off the picture's whole object, not just the image component, which is
                // why Reset has to switch it on again. An unknown skin therefore leaves the slot
                // blank.
                itemImage?.GameObject.SetActive(false);
                var skin = catalogue?.GetCharacterSkin(id);
                ShowWalkingCharacter(_skinArea, skin == null ? null : catalogue?.GetCharacterData(skin.CharacterId)?.GetSkeletonEntry(), skin?.SpineSkinName);
                break;
            case PackContentType.LootBox:
                SetIcon(Velmor.Rewards.LootBoxManager.Exists ? Velmor.Rewards.LootBoxManager.Instance?.GetBoxInfoData(id)?.Sprite : null, 1f);
                SetLabel(Amount(content.Amount));
                break;
            case PackContentType.InventoryItem:
                SetIcon(services.GetItemSprite(id, false), 1f);
                SetLabel(Amount(content.Amount));
                break;
            case PackContentType.Booster:
                SetIcon(services.GetBooster(id)?.Sprite, 1f);
                SetLabel(Amount(content.Amount));
                break;
            case PackContentType.PowerUp:
                SetIcon(services.GetPowerUp(id)?.Sprite, 1f);
                SetLabel(Amount(content.Amount));
                break;
            case PackContentType.InfiniteLife:
                var life = services.GetInfiniteLife(id);
                SetIcon(life?.Sprite, 1f);
                // The text is a total duration, not a count: amount 3 of an 1800-second life gives
                // 5400 seconds. The cast to double keeps a large product from overflowing an int,
                // and an unknown id gives a zero duration.
                SetLabel(CommonTools.TimeSpanToFormattedString(TimeSpan.FromSeconds((double)content.Amount * (life?.DurationSeconds ?? 0))));
                break;
            case PackContentType.EventXp:
                SetIcon(ShopWorld.SeasonPassExperienceSprite, 1f);
                SetLabel(Amount(content.Amount));
                break;
            default:
                Logger.LogWarning("unhandled content type: " + content.Type);
                break;
        }
    }

    /// <summary>An empty slot: no text, no picture, the icon at full size, no walking character.</summary>
    public void Reset()
    {
        SetLabel(string.Empty);
        if (itemImage != null)
        {
            itemImage.Sprite = null;
            itemImage.Enabled = false;
            itemImage.GameObject.SetActive(true);
            itemImage.Transform.LocalScale = Vector3.One;
        }

        // The preview is released before the areas are hidden; hiding them alone would leave the
        // old skeleton in place for the next Init to add to.
        ReleasePreview();
        _houseCharacterArea?.GameObject.SetActive(false);
        _skinArea?.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        ReleasePreview();
        base.OnDestroy();
    }

    private static string Amount(int amount) => string.Format(CultureInfo.InvariantCulture, AMOUNT_FORMAT, amount);

    private void SetLabel(string text)
    {
        if (amountLabel != null)
        {
            amountLabel.Text = text;
        }
    }

    private void SetIcon(Sprite? sprite, float scale)
    {
        if (itemImage == null)
        {
            return;
        }

        itemImage.Sprite = sprite;
        // With no sprite the component is disabled but the object stays active, so a missing
        // picture still leaves the label readable.
        itemImage.Enabled = sprite != null;
        itemImage.Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    private void ShowWalkingCharacter(RectTransform? area, SpineSkeletonEntry? entry, string? skin)
    {
        // With no area or no skeleton entry the area stays hidden, as Reset left it.
        if (area == null || entry == null)
        {
            return;
        }

        area.GameObject.SetActive(true);
        // Stored before Instantiate is tried, so a preview that fails to instantiate is still
        // released later.
        _previewSkeleton = new SkeletonGraphicVM(area.Transform, entry);
        if (_previewSkeleton.Instantiate() && !string.IsNullOrEmpty(skin))
        {
            _previewSkeleton.SetSkinAndAnimation(skin, WALK_ANIMATION);
        }
    }

    private void ReleasePreview()
    {
        // Clearing the field makes repeated calls harmless, such as Reset followed by OnDestroy.
        _previewSkeleton?.Release();
        _previewSkeleton = null;
    }
}
