/*
 * Builds the match-3 store's object trees in code and wires their parts into the fields that the
 * store's behaviours read. BuildPopup makes the frame and has BuildStore fill it; BuildStore makes
 * one scrolling row per pack kind and calls BuildSlot for the templates, which stay inactive until
 * M3SubStoreScroll copies them into its row. Prices, names and contents are left blank here, since
 * M3StorePackSlot.Setup fills them in on the copies. The open button is built separately, with its
 * in-level variant placed on top of the general one. The class keeps no state beyond its constants
 * and colours.
 */
using System.Numerics;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;
using static Velmor.Economy.EconomyTemplates;

namespace Velmor.Shop;

/// <summary>
/// The looks of the match-3 store: the store itself (the supplier packs above, the money packs below, each row
/// scrolling sideways), the popup around it, the pack slots and the open button.
/// </summary>
public static class M3StoreTemplates
{
    public const string TITLE_KEY = "m3_store_title";
    public const float SLOT_WIDTH = 330f;
    /// <summary>
    /// Has to stay above the sorting order of the match-3 level's own canvas, or the level would be
    /// drawn over the store.
    /// </summary>
    public const int POPUP_SORTING_ORDER = 10;

    public static readonly Color SupplierSlot = Color.FromRgba(70, 120, 160);
    public static readonly Color PackSlot = Color.FromRgba(70, 150, 100);
    /// <summary>
    /// Tint of the first money pack's slot; the money packs after it use PackSlot.
    /// </summary>
    public static readonly Color FeaturedSlot = Color.FromRgba(170, 110, 50);

    /// <summary>
    /// Hands the popup component the two parts it works through: _m3Store, which receives the
    /// match-3 state and the show and hide calls, and _closeButton, to which the popup attaches
    /// Close. M3StorePopup null-checks both, so a missed assignment gives an empty or unclosable
    /// popup rather than an error.
    /// </summary>
    public static GameObject BuildPopup(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("M3 Store Popup");

        // In a match-3 level the display has a canvas of its own over the screens: the store is drawn above it.
        var canvas = root.GameObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = POPUP_SORTING_ORDER;
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        var panel = Box(root, "Panel", rounded, Paper, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-760f, -380f), new Vector2(760f, 380f));
        var popup = root.GameObject.AddComponent<M3StorePopup>();
        // The title is localized once, while the popup is built; nothing in the store sets it
        // again.
        var title = Text(panel, "Title", EconomyServices.Current.Localize(TITLE_KEY), 44f, DarkInk);
        Place(title.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(40f, -96f), new Vector2(-120f, -24f));
        var content = RectTransform.Create("Store", panel);
        Place(content, Vector2.Zero, Vector2.One, new Vector2(30f, 30f), new Vector2(-30f, -110f));
        popup._m3Store = BuildStore(content, rounded);
        popup._closeButton = CloseButton(panel, rounded);
        return root.GameObject;
    }

    /// <summary>The store on a parent it fills: two rows, the supplier packs above the money packs.</summary>
    public static M3Store BuildStore(RectTransform parent, Sprite? rounded)
    {
        var store = parent.GameObject.AddComponent<M3Store>();

        var suppliersView = RectTransform.Create("Suppliers Store", parent);
        // The rows meet at half height and each keeps 6 units off the middle. In the popup the
        // store area is 760 - 30 - 110 = 620 high, so a row gets 310 - 6 = 304, enough for a slot
        // of 250.
        Place(suppliersView, new Vector2(0f, 0.5f), Vector2.One, new Vector2(0f, 6f), Vector2.Zero);
        var (_, suppliersRow, _) = HorizontalScrollRow(suppliersView, "Supplier Slots", new Color(0f, 0f, 0f, 0.12f), 16f, 12f);
        var suppliers = suppliersView.GameObject.AddComponent<M3SuppliersStore>();
        suppliers._slotsParent = suppliersRow;
        // The template hangs on the view, not on the row, so the row holds just the copies that
        // the list makes. Without _slotsParent or a template the list logs an error and makes no
        // slot.
        suppliers._slotPrefab = BuildSlot(suppliersView, rounded, "Supplier Slot Template", SupplierSlot, withStorePrice: false);
        store._suppliersStore = suppliers;

        var packsView = RectTransform.Create("Packs Store", parent);
        Place(packsView, Vector2.Zero, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(0f, -6f));
        var (_, packsRow, _) = HorizontalScrollRow(packsView, "Pack Slots", new Color(0f, 0f, 0f, 0.12f), 16f, 12f);
        var packs = packsView.GameObject.AddComponent<M3PacksStore>();
        packs._slotsParent = packsRow;
        // Order matters: GetSlotPrefab picks index Math.Min(i, 1) here, so three packs use the
        // featured template once and the plain one twice.
        packs._slotPrefabs =
        [
            BuildSlot(packsView, rounded, "Featured Pack Slot Template", FeaturedSlot, withStorePrice: true),
            BuildSlot(packsView, rounded, "Pack Slot Template", PackSlot, withStorePrice: true),
        ];
        store._packsStore = packs;
        return store;
    }

    /// <summary>
    /// One pack slot, kept inactive as a template: the name on top, the picture at the left with the contents beside
    /// it, the discount badge in the corner and the price button at the bottom. A supplier slot has no store-price
    /// label, a money slot keeps the currency price for packs that have one.
    /// </summary>
    public static M3StorePackSlot BuildSlot(RectTransform parent, Sprite? rounded, string name, Color tint, bool withStorePrice)
    {
        var box = Box(parent, name, rounded, tint, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Both anchors are the same point, so SizeDelta is the slot's actual size.
        box.SizeDelta = new Vector2(SLOT_WIDTH, 250f);
        // Inactive before the slot component goes on, because its Awake reads _buyButton and
        // _contentSlotTemplate, which are assigned further down. M3SubStoreScroll.Init activates a
        // copy after Setup has filled it.
        box.GameObject.SetActive(false);
        var slot = box.GameObject.AddComponent<M3StorePackSlot>();
        slot._nameLabel = Text(box, "Name", string.Empty, 28f, Ink);
        Place(slot._nameLabel.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(14f, -50f), new Vector2(-14f, -8f));
        slot._nameLabel.OutlineColor = DarkInk;

        var picture = RectTransform.Create("Picture", box);
        Place(picture, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(12f, -160f), new Vector2(112f, -56f));
        slot._itemImage = picture.GameObject.AddComponent<Image>();
        slot._itemImage.PreserveAspect = true;
        slot._itemImage.RaycastTarget = false;

        var contents = RectTransform.Create("Contents", box);
        Place(contents, new Vector2(0f, 1f), Vector2.One, new Vector2(118f, -160f), new Vector2(-8f, -56f));
        var layout = contents.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 4f;
        // With size control and expansion off, the widgets keep their own 64 by 100. The area is
        // 330 - 118 - 8 = 204 wide, so three widgets with two gaps of 4 fit (200).
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        slot._contentSlotsParent = contents;
        // Kept on the box, outside the contents row, so the layout does not reserve room for it.
        // SetPackContent copies it into the row, and CleanPackContent destroys those copies but
        // not the template.
        slot._contentSlotTemplate = ContentWidget(box);

        // Measures 108 by 48 and sticks out of the slot's top right corner by 24 to the right and
        // 30 upwards.
        var badge = Box(box, "Discount Badge", rounded, Stop, Vector2.One, Vector2.One, new Vector2(-84f, -18f), new Vector2(24f, 30f));
        slot._discountText = Text(badge, "Discount Text", string.Empty, 26f, Ink);
        slot._discountBadge = badge.GameObject;
        // Starts hidden; SetPrice shows it for a pack whose PercentageOff is not 0.
        badge.GameObject.SetActive(false);

        var buy = Box(box, "Buy Button", rounded, Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-120f, 12f), new Vector2(120f, 80f));
        slot._buyButton = buy.GameObject.AddComponent<Button>();
        // Without this label _iapPriceText stays null, and SetPrice then skips the store price.
        if (withStorePrice)
        {
            slot._iapPriceText = Text(buy, "Store Price", string.Empty, 30f, DarkInk);
        }

        var price = RectTransform.Create("Currency Price", buy);
        price.Stretch();
        slot._priceUI = price.GameObject.AddComponent<BaseRewardUI>();
        var icon = RectTransform.Create("Icon", price);
        // Icon and amount form one group around the button's centre: the icon runs from -86 to -38
        // and the amount from -34 to 90, inside a button reaching from -120 to 120.
        Place(icon, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-86f, -24f), new Vector2(-38f, 24f));
        slot._priceUI.image = icon.GameObject.AddComponent<Image>();
        slot._priceUI.image.PreserveAspect = true;
        slot._priceUI.image.RaycastTarget = false;
        slot._priceUI.amountText = Text(price, "Amount", string.Empty, 32f, DarkInk);
        Place(slot._priceUI.amountText.RectTransform, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(-34f, 0f), new Vector2(90f, 0f));
        // SetPrice shows this line when the product's currency amount is above 0 and hides it
        // otherwise.
        price.GameObject.SetActive(false);
        return slot;
    }

    /// <summary>
    /// One content line of a pack: the icon takes the upper 65 percent and the amount the lower 35.
    /// Inactive as a template; SetPackContent activates the copy and writes a text such as "x3"
    /// into it.
    /// </summary>
    private static BaseRewardUI ContentWidget(RectTransform parent)
    {
        var box = RectTransform.Create("Content Template", parent);
        box.SizeDelta = new Vector2(64f, 100f);
        var reward = box.GameObject.AddComponent<BaseRewardUI>();
        var icon = RectTransform.Create("Icon", box);
        Place(icon, new Vector2(0f, 0.35f), Vector2.One, Vector2.Zero, Vector2.Zero);
        reward.image = icon.GameObject.AddComponent<Image>();
        reward.image.PreserveAspect = true;
        reward.image.RaycastTarget = false;
        reward.amountText = Text(box, "Amount", string.Empty, 24f, Ink);
        Place(reward.amountText.RectTransform, Vector2.Zero, new Vector2(1f, 0.35f), Vector2.Zero, Vector2.Zero);
        reward.amountText.OutlineColor = DarkInk;
        box.GameObject.SetActive(false);
        return reward;
    }

    /// <summary>
    /// The open button on a parent, placed by the caller; <paramref name="isInM3Level"/> for the one inside a running
    /// match-3 level. It carries the tutorials' hand marker.
    /// </summary>
    public static RectTransform BuildOpenButton(RectTransform parent, Sprite? rounded, bool isInM3Level)
    {
        var rt = Box(parent, "M3 Store Button", rounded, Color.FromRgba(70, 170, 110), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-48f, -48f), new Vector2(48f, 48f));
        var icon = RectTransform.Create("Icon", rt);
        Place(icon, Vector2.Zero, Vector2.One, new Vector2(12f, 12f), new Vector2(-12f, -12f));
        var image = icon.GameObject.AddComponent<Image>();
        image.Sprite = Velmor.City.HudArt.Bomb;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        // The Button has to be there before OpenM3StorePopupButton, whose Awake looks it up on the
        // same object to attach the click.
        rt.GameObject.AddComponent<Button>();
        // Setting the flag after adding the component is early enough, as it is read on a click.
        // That component also deactivates the button when enabled for a player who may not see the
        // store yet.
        rt.GameObject.AddComponent<OpenM3StorePopupButton>()._isInM3Level = isInM3Level;
        rt.GameObject.AddComponent<IndicatorHandObject>().type = IndicatorHandObject.HandIndicatorType.M3StoreButton;
        return rt;
    }

    /// <summary>The open button of the match-3 scene: on the level's display, under its pause button.</summary>
    public static RectTransform BuildInLevelOpenButton(RectTransform hud, Sprite? rounded)
    {
        var button = BuildOpenButton(hud, rounded, isInM3Level: true);
        // Moves the anchors from the parent's centre to its top right corner and keeps the 96 by
        // 96 size, so the icon's margin of 12 still leaves it 72 by 72.
        Place(button, Vector2.One, Vector2.One, new Vector2(-116f, -216f), new Vector2(-20f, -120f));
        return button;
    }
}
