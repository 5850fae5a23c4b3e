/*
 * Builds, in code, the UI object trees for the building catalogue, the designers' map editor and
 * three building popups, and files a builder for each under its screen type. Each public builder
 * makes a root, hangs panels, labels and buttons below it, adds the screen's own component and
 * fills that component's fields with the parts it needs. Private helpers build the repeated parts,
 * such as tabs, slots and reward lines. The builders keep no state between calls; the `rounded`
 * sprite is passed down through them and may be null. Unqualified helpers and colours such as
 * Place, Box, Text and Ink come from the static import of EconomyTemplates.
 */
using System.Numerics;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;
using static Velmor.Economy.EconomyTemplates;
using Velmor.API.Localization;

namespace Velmor.City;

/// <summary>
/// The building catalogue and the element popups as the designers lay them out at 1792 x 828: the catalogue's
/// tab row, its horizontal list of slots and its close button; the repair, removal and match-3 unlock popups.
/// </summary>
public static class CatalogueTemplates
{
    /// <summary>
    /// Slots sit 324 apart, width plus spacing. At 1792 wide the scroll view is 1792 - 80 - 60 =
    /// 1652, so five slots take 1596 and a sixth, starting at 1620, shows only its first 32 units.
    /// </summary>
    public const float SLOT_WIDTH = 300f;
    /// <summary>
    /// Has to fit the scroll view: 828 less 60 for the panel insets and 160 for the view's own
    /// insets leaves 608, which gives 24 free above and below a slot. Anything taller than 608 is
    /// cut off by the view's RectMask.
    /// </summary>
    public const float SLOT_HEIGHT = 560f;
    /// <summary>
    /// Gap between slots, handed to the scrolling list. The tab row has a spacing of its own.
    /// </summary>
    public const float SLOT_SPACING = 24f;

    /// <summary>The match-3 unlock popup's message key (its plural adds "s").</summary>
    public const string M3_UNLOCK_KEY = "m3_unlock_deco";

    /// <summary>
    /// Alpha 200 of 255 is about 78% opaque, so a locked slot's picture still shows faintly through
    /// the shade.
    /// </summary>
    public static readonly Color LockShade = Color.FromRgba(16, 20, 30, 200);

    /// <summary>The tabs the catalogue shows, in order.</summary>
    public static readonly GalleryTabType[] TabOrder =
    [
        GalleryTabType.Character, GalleryTabType.Decoration, GalleryTabType.Buildings, GalleryTabType.Suppliers,
        GalleryTabType.PremiumDeco, GalleryTabType.Scenes, GalleryTabType.Roads, GalleryTabType.Storage, GalleryTabType.Promo,
    ];

    /// <summary>Files the catalogue menu and the three popups with a screens table.</summary>
    public static UIScreensTable Register(UIScreensTable table, Sprite? rounded)
    {
        // Three menus are filed, not one: the gallery, a second catalogue with its own screen and
        // slot types, and the map editor. The builders are passed as lambdas that capture
        // `rounded`, so each call of one makes a fresh tree. The chained calls rely on AddMenu and
        // AddPopup returning the table.
        ArgumentNullException.ThrowIfNull(table);
        return table
            .AddMenu(MenuScreenType.Gallery, () => BuildGallery(rounded))
            .AddMenu(MenuScreenType.GDGalleryScreen, () => BuildCatalogue<GDGalleryScreen, GDItemGallery>("GD Gallery", rounded))
            .AddMenu(MenuScreenType.GDEditorScreen, () => BuildGDEditor(rounded))
            .AddPopup(PopupScreenType.Repair, () => BuildRepairPopup(rounded))
            .AddPopup(PopupScreenType.SellBuilding, () => BuildSellBuildingPopup(rounded))
            .AddPopup(PopupScreenType.PlayM3ToUnlockDeco, () => BuildPlayM3ToUnlockDecoPopup(rounded));
    }

    /// <summary>
    /// The catalogue differs from the GDGalleryScreen one only in its type arguments and root name,
    /// so a layout change in BuildCatalogue reaches both.
    /// </summary>
    public static GameObject BuildGallery(Sprite? rounded) => BuildCatalogue<Gallery, GalleryItem>("Gallery", rounded);

    /// <summary>A catalogue screen: tabs, the scrolling list of slots of <typeparamref name="TSlot"/>, close button.</summary>
    public static GameObject BuildCatalogue<TScreen, TSlot>(string name, Sprite? rounded)
        where TScreen : GalleryScreenBase<TSlot>, new()
        where TSlot : BaseItemGallery, new()
    {
        // Parts are built first and the TScreen component is added near the end, once there is
        // something to put in its fields. TSlot must match the slot type of the screen's base
        // class, which the constraint enforces.
        var root = BaseScreen.CreateRoot(name);
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.5f);
        var panel = Box(root, "Panel", rounded, Panel, Vector2.Zero, Vector2.One, new Vector2(40f, 30f), new Vector2(-40f, -30f));

        var tabs = RectTransform.Create("Tabs", panel);
        // Place takes the lower and upper anchors, then the offsets of the lower-left and
        // upper-right corners from them. Here the row hangs from the panel's top edge, from 110 to
        // 24 below it, and stops 130 short of the right side to leave room for the close button.
        Place(tabs, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(30f, -110f), new Vector2(-130f, -24f));
        var row = tabs.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12f;
        // Keeps tabs at their preferred width instead of stretching them over the row. At 1792
        // wide the row is 1712 - 160 = 1552, and nine tabs need 9 * 150 + 8 * 12 = 1446. A tenth
        // would need 1608 and no longer fit.
        row.ChildForceExpandWidth = false;
        foreach (var type in TabOrder)
        {
            BuildTab(tabs, type, rounded);
        }

        // One object carries the background, the mask, the ScrollRect and the slot list, and is
        // also its own viewport. Its top lies 130 below the panel's top, 20 under the tab row.
        var view = RectTransform.Create("Gallery Scroll View", panel);
        Place(view, Vector2.Zero, Vector2.One, new Vector2(30f, 30f), new Vector2(-30f, -130f));
        view.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.15f);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        scroll.Viewport = view;
        var content = RectTransform.Create("Content", view);
        // Anchored to the left edge over the full height with the pivot on the left, so the
        // content grows to the right as its width increases and the first slot stays at the start.
        content.AnchorMin = new Vector2(0f, 0f);
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 0.5f);
        scroll.Content = content;
        // The template is a child of the view, not of the content, so it does not count among the
        // slots being scrolled. BuildSlot returns it inactive.
        var template = BuildSlot<TSlot>(view, rounded);
        var list = view.GameObject.AddComponent<ScrollableDynamicContent>();
        list.itemTemplate = template.GameObject;
        list.scrollRect = scroll;
        list.spacing = SLOT_SPACING;

        // Starts inactive; the screen gets the object itself through _darkBlocker so that it can
        // switch it on and off.
        var blocker = RectTransform.Create("Dark Blocker", root);
        blocker.Stretch();
        blocker.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        blocker.GameObject.SetActive(false);

        var catcher = RectTransform.Create("Close Info Button", root);
        catcher.Stretch();
        // Nearly transparent, yet still an Image, which gives this full-screen button a graphic to
        // be hit on. It is inactive at first, because while active it would cover the whole
        // catalogue.
        catcher.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.01f);
        var closeInfo = catcher.GameObject.AddComponent<Button>();
        catcher.GameObject.SetActive(false);

        var close = CloseButton(panel, rounded);
        // The fields are set only after AddComponent returns, so code that runs while the
        // component is being added would still find them unset. No click listener is attached
        // here: the screen receives the close buttons and has to react to them itself.
        var screen = root.GameObject.AddComponent<TScreen>();
        screen._container = list;
        screen._tabsContainer = tabs;
        screen._closeButton = close;
        screen._closeInfoButton = closeInfo;
        screen._galleryScroller = scroll;
        screen._darkBlocker = blocker.GameObject;
        return root.GameObject;
    }

    /// <summary>
    /// Returns nothing: the screen is given only the tab container, so a tab is reached as a child
    /// of it, through the GalleryTab component that holds its type. Tabs stand in the order in
    /// which they are created.
    /// </summary>
    private static void BuildTab(RectTransform parent, GalleryTabType type, Sprite? rounded)
    {
        var tab = Box(parent, type + " Tab", rounded, Slot, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // The zero anchors and offsets give the box no size, so it is set here, and the same width
        // is repeated as PreferredWidth for the layout group. Change both together.
        tab.SizeDelta = new Vector2(150f, 72f);
        tab.GameObject.AddComponent<LayoutElement>().PreferredWidth = 150f;
        var name = Text(tab, "Name", string.Empty, 24f, Ink);
        name.Alignment = TextAnchor.MiddleCenter;
        // A 24-unit square on the tab's top right corner, reaching 6 units beyond it on both
        // sides.
        var badge = Box(tab, "Notification", null, Stop, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-18f, -18f), new Vector2(6f, 6f));
        tab.GameObject.AddComponent<Button>();
        var component = tab.GameObject.AddComponent<GalleryTab>();
        component._tabType = type;
        component.nameText = name;
        component.notification = badge.GameObject;
    }

    private static RectTransform BuildSlot<TSlot>(RectTransform parent, Sprite? rounded)
        where TSlot : BaseItemGallery, new()
    {
        // Builds the slot that the list uses as its template. The pictures and the supplier line
        // go under "Normal Layout", while the name, buttons, badge, lock shade and balloon go
        // directly under the slot. Hiding the normal layout therefore leaves the latter in place.
        var slot = RectTransform.Create("Gallery Item", parent);
        slot.AnchorMin = slot.AnchorMax = new Vector2(0f, 0.5f);
        slot.Pivot = new Vector2(0f, 0.5f);
        slot.SizeDelta = new Vector2(SLOT_WIDTH, SLOT_HEIGHT);
        var background = slot.GameObject.AddComponent<Image>();
        background.Sprite = rounded;
        // Without a sprite there is nothing to slice, so the background falls back to a plain
        // coloured rectangle. The border set below matters only in the sliced case.
        background.Type = rounded != null ? ImageType.Sliced : ImageType.Simple;
        background.SliceBorder = new Vector4(16f);
        background.Color = Slot;

        var normal = RectTransform.Create("Normal Layout", slot);
        normal.Stretch();
        var picture = RectTransform.Create("Building Image", normal);
        Place(picture, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(20f, -330f), new Vector2(-20f, -70f));
        var building = picture.GameObject.AddComponent<Image>();
        building.PreserveAspect = true;
        // Takes exactly the same 260 by 260 rectangle as the building image. Two pictures shown at
        // once would overlap, so move or resize them together.
        var portrait = RectTransform.Create("Character Image", normal);
        Place(portrait, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(20f, -330f), new Vector2(-20f, -70f));
        var character = portrait.GameObject.AddComponent<Image>();
        character.PreserveAspect = true;
        var name = Text(slot, "Name", string.Empty, 30f, Ink);
        name.Alignment = TextAnchor.MiddleCenter;
        Place(name.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(12f, -66f), new Vector2(-12f, -12f));

        var supplies = RectTransform.Create("Supplier Info", normal);
        // Measured from the bottom, the line spans 120 to 180: 16 above the purchase button, which
        // ends at 104, and 50 below the pictures, whose lower edge is at 560 - 330 = 230.
        Place(supplies, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(20f, 120f), new Vector2(-20f, 180f));
        var suppliesIcon = RectTransform.Create("Icon", supplies);
        Place(suppliesIcon, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-70f, -24f), new Vector2(-22f, 24f));
        var suppliesText = Text(supplies, "Amount", string.Empty, 28f, Ink);
        Place(suppliesText.RectTransform, new Vector2(0.5f, 0f), new Vector2(1f, 1f), new Vector2(-14f, 0f), Vector2.Zero);
        suppliesText.Alignment = TextAnchor.MiddleLeft;
        var suppliesUi = supplies.GameObject.AddComponent<ImageTextUI>();
        suppliesUi.image = suppliesIcon.GameObject.AddComponent<Image>();
        suppliesUi.text = Styled(suppliesText);

        var buy = Box(slot, "Purchase Button", rounded, Go, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(24f, 20f), new Vector2(-24f, 104f));
        var purchase = buy.GameObject.AddComponent<Button>();
        // Box has already put an Image on this object, and the button uses that one as its
        // graphic.
        purchase.TargetGraphic = buy.GameObject.GetComponent<Image>();
        var price = CurrencyLine(buy, "Price", DarkInk);
        // Fills the same rectangle as the purchase button and starts hidden, so that it can stand
        // in for the button. Showing both would draw one over the other.
        var alternative = Text(slot, "Alternative Text", string.Empty, 32f, Ink);
        Place(alternative.RectTransform, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(24f, 20f), new Vector2(-24f, 104f));
        alternative.Alignment = TextAnchor.MiddleCenter;
        // Called for its effect only: the styling component stays on the label's object, and the
        // returned reference is not needed here.
        Styled(alternative);
        alternative.GameObject.SetActive(false);

        var infoButton = Box(slot, "Info Button", rounded, Video, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(14f, -130f), new Vector2(66f, -78f));
        Text(infoButton, "i", "<b>i</b>", 30f, Ink).Alignment = TextAnchor.MiddleCenter;
        var info = infoButton.GameObject.AddComponent<Button>();

        var badge = Box(slot, "Notification", null, Stop, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(8f, 8f));
        Text(badge, "New", "<b>!</b>", 30f, Ink).Alignment = TextAnchor.MiddleCenter;
        badge.GameObject.SetActive(false);

        // Built for slots of either type, but handed over further down only when the slot is a
        // GalleryItem. The same goes for the badge.
        var (locked, lockedButton) = BuildLockedLayout(slot, rounded);
        var balloon = BuildBalloon(slot, rounded);

        var item = slot.GameObject.AddComponent<TSlot>();
        item._purchaseButton = purchase;
        item._name = name;
        item._purchaseElement = price;
        item._altenativeButtonText = alternative;
        item._infoButton = info;
        item._characterImage = character;
        item._buildingImage = building;
        // Holds the line twice: the object, for showing or hiding it, and the ImageTextUI, for
        // filling in its icon and amount.
        item._supplierInfo = new SupplierInfo { _supplierInfo = supplies.GameObject, _suppliesInfo = suppliesUi };
        item._infoDisplay = balloon;
        item._handIndicatorReferenceTransform = buy;
        // These fields exist on GalleryItem and not on the common base, so the type is tested at
        // run time. For another TSlot the badge and the lock shade stay hidden, as this method
        // hands them to nobody.
        if (item is GalleryItem city)
        {
            city._normalLayout = normal.GameObject;
            city._background = background;
            city._normalSprite = rounded;
            city._ownedSprite = rounded;
            city._notification = badge.GameObject.GetComponent<Image>();
            city._itemLockedLayout = locked;
            city._lockedButton = lockedButton;
        }

        // Done last, when the parts are wired. The slot serves as a pattern for the list and must
        // not appear in the catalogue itself.
        slot.GameObject.SetActive(false);
        return slot;
    }

    /// <summary>
    /// Covers the whole slot with a shade that is itself a button, so a click on a locked slot has
    /// its own target, separate from the purchase button. Returns the layout and the button
    /// separately because the slot keeps them in two fields.
    /// </summary>
    private static (ItemLockedLayout Layout, Button Button) BuildLockedLayout(RectTransform slot, Sprite? rounded)
    {
        var shade = Box(slot, "Item Locked Layout", rounded, LockShade, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var text = Text(shade, "Unlock Text", string.Empty, 28f, Ink);
        Place(text.RectTransform, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(10f, 40f), new Vector2(-10f, 100f));
        text.Alignment = TextAnchor.MiddleCenter;
        var layout = shade.GameObject.AddComponent<ItemLockedLayout>();
        layout._unlockText = text;
        // The badges are 112 wide and centred 70 to either side of the middle: one spans -126 to
        // -14, the other 14 to 126. That leaves 28 between them and 24 to each edge of the
        // 300-wide slot.
        layout._M3LevelLock = LockBadge(shade, "Match3 Lock", HudArt.Box, -70f);
        layout._XPLock = LockBadge(shade, "Level Lock", HudArt.Level, 70f);
        var button = shade.GameObject.AddComponent<Button>();
        shade.GameObject.SetActive(false);
        return (layout, button);
    }

    private static LockItem LockBadge(RectTransform parent, string name, Sprite icon, float x)
    {
        var badge = RectTransform.Create(name, parent);
        // `x` is the distance of the badge's centre from the slot's centre. The top edge, 32 above
        // the middle, stays 8 below the unlock text, which starts at 40.
        Place(badge, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x - 56f, -80f), new Vector2(x + 56f, 32f));
        var image = badge.GameObject.AddComponent<Image>();
        image.Sprite = icon;
        image.PreserveAspect = true;
        var level = Text(badge, "Level", string.Empty, 34f, Color.FromRgba(30, 20, 0));
        level.Alignment = TextAnchor.MiddleCenter;
        level.OutlineColor = Color.FromRgba(250, 240, 210);
        return new LockItem { LockItemObj = badge.GameObject, LockedText = level };
    }

    /// <summary>
    /// Builds the info balloon over the upper part of the slot, from 70 to 340 below its top. When
    /// open it therefore covers the pictures and the info button.
    /// </summary>
    private static GalleryItemInfoDisplay BuildBalloon(RectTransform slot, Sprite? rounded)
    {
        var balloon = Box(slot, "Info Display", rounded, Paper, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(10f, -340f), new Vector2(-10f, -70f));
        var group = balloon.GameObject.AddComponent<CanvasGroup>();
        var time = Text(balloon, "Time", string.Empty, 26f, DarkInk);
        Place(time.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(14f, -56f), new Vector2(-14f, -10f));
        time.Alignment = TextAnchor.MiddleCenter;
        var rewards = RectTransform.Create("Rewards", balloon);
        Place(rewards, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(14f, 14f), new Vector2(-14f, -64f));
        // Uses the same rectangle as the rewards. The display gets both objects, so it can show
        // either the reward lines or the description alone.
        var description = Text(balloon, "Description Only", string.Empty, 24f, DarkInk);
        Place(description.RectTransform, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(14f, 14f), new Vector2(-14f, -64f));
        var characters = RectTransform.Create("Characters", balloon);
        Place(characters, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(14f, 14f), new Vector2(-14f, 94f));
        var slots = new UICharacterSlot[3];
        for (var i = 0; i < slots.Length; i++)
        {
            var holder = RectTransform.Create("Character " + (i + 1), characters);
            // Splits the strip into thirds by anchors, with a 4-unit margin on each side: at a
            // width of 252 every column is 84 wide and its portrait 76. The `3f` matters, because
            // whole-number division would give 0 for the left anchor of all three.
            Place(holder, new Vector2(i / 3f, 0f), new Vector2((i + 1) / 3f, 1f), new Vector2(4f, 0f), new Vector2(-4f, 0f));
            var portrait = holder.GameObject.AddComponent<Image>();
            portrait.PreserveAspect = true;
            slots[i] = holder.GameObject.AddComponent<UICharacterSlot>();
            slots[i]._image = portrait;
        }

        var plus = Text(balloon, "Plus Characters", "<b>+</b>", 34f, DarkInk);
        Place(plus.RectTransform, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 14f), new Vector2(-4f, 60f));
        var display = balloon.GameObject.AddComponent<GalleryItemInfoDisplay>();
        display._infoDisplay = group;
        display._rewards = rewards.GameObject;
        display._descriptionOnly = description.GameObject;
        display._timeTexs = [time];
        display._item = RewardLine(rewards, "Item", 0);
        display._xp = RewardLine(rewards, "Experience", 1);
        display._currency = RewardLine(rewards, "Currency", 2);
        display._characters = slots;
        display._plusCharacters = plus.GameObject;
        display._charactersPanel = characters.GameObject;
        // Comes after the fields above are set, so that Enable has its group and panels to work
        // with. The balloon is closed this way and not by deactivating its object.
        display.Enable(false);
        return display;
    }

    private static BaseRewardUI RewardLine(RectTransform parent, string name, int row)
    {
        var line = RectTransform.Create(name, parent);
        // Rows are 60 high and 62 apart, counted down from the top: row 0 spans 0 to -60, row 1
        // -62 to -122 and row 2 -124 to -184. The rewards area is 270 - 14 - 64 = 192 high, so
        // three rows fit and a fourth would not.
        Place(line, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -60f - (row * 62f)), new Vector2(0f, -(row * 62f)));
        var icon = RectTransform.Create("Icon", line);
        Place(icon, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10f, -24f), new Vector2(58f, 24f));
        var image = icon.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        var amount = Text(line, "Amount", string.Empty, 28f, DarkInk);
        Place(amount.RectTransform, Vector2.Zero, Vector2.One, new Vector2(70f, 0f), Vector2.Zero);
        amount.Alignment = TextAnchor.MiddleLeft;
        var reward = line.GameObject.AddComponent<BaseRewardUI>();
        reward.image = image;
        reward.amountText = amount;
        return reward;
    }

    /// <summary>
    /// Adds the styling component to the label's own object and returns it for callers that keep a
    /// reference. Each call creates its own set of materials, so altering one label's set leaves
    /// the others as they are.
    /// </summary>
    private static StyledTextWithMaterials Styled(Label label)
    {
        var styled = label.GameObject.AddComponent<StyledTextWithMaterials>();
        styled.label = label;
        styled.materials =
        [
            new StyledTextWithMaterials.TextMaterial("green", Color.FromRgba(30, 120, 50), 3f),
            new StyledTextWithMaterials.TextMaterial("red", Color.FromRgba(160, 30, 30), 3f),
            new StyledTextWithMaterials.TextMaterial("grey", Color.FromRgba(90, 90, 90), 3f),
            new StyledTextWithMaterials.TextMaterial("orange", Color.FromRgba(200, 110, 20), 3f),
        ];
        return styled;
    }

    /// <summary>
    /// Builds the repair popup as a 1040 by 660 panel in the middle of a dimmed screen. Texts that
    /// depend on the building start empty, and the popup receives their labels to fill in.
    /// </summary>
    public static GameObject BuildRepairPopup(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Repair Popup");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        var panel = Box(root, "Panel", rounded, Panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-520f, -330f), new Vector2(520f, 330f));
        var title = Text(panel, "Title", string.Empty, 42f, Ink);
        Place(title.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(40f, -100f), new Vector2(-120f, -20f));
        var time = Text(panel, "Repair Time", string.Empty, 32f, Ink);
        Place(time.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(40f, -160f), new Vector2(-40f, -110f));
        var slots = RectTransform.Create("Requirements", panel);
        Place(slots, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(40f, 170f), new Vector2(-40f, -180f));
        var row = slots.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 18f;
        row.ChildForceExpandWidth = false;
        // The currency slot is created first and so stands first in the row, ahead of the items.
        // Five slots need 5 * 170 + 4 * 18 = 922 of the 960 available; a sixth would need 1110.
        var currency = RequirementSlot(slots, "Currency Cost", rounded);
        var items = new UIItemSlot[4];
        for (var i = 0; i < items.Length; i++)
        {
            items[i] = RequirementSlot(slots, "Item " + (i + 1), rounded);
        }

        var repair = Box(panel, "Repair Button", rounded, Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-170f, 30f), new Vector2(170f, 140f));
        Text(repair, "Caption", LocalizationService.BoldCaption("repair_btn", "Repair"), 38f, DarkInk).Alignment = TextAnchor.MiddleCenter;
        var info = RectTransform.Create("Store Info", panel);
        // Stretches over the whole panel and starts hidden. The close button is created after it,
        // so that it follows this overlay in the panel's child order.
        info.Stretch();
        info.GameObject.AddComponent<Image>().Color = Paper;
        var store = info.GameObject.AddComponent<RepairPopupStoreInfoGUI>();
        store._productionTime = Text(info, "Production Time", string.Empty, 30f, DarkInk);
        info.GameObject.SetActive(false);
        var close = CloseButton(panel, rounded);

        var popup = root.GameObject.AddComponent<RepairPopupGUI>();
        popup._startRepairButton = repair.GameObject.AddComponent<Button>();
        popup._repairCurrencyCostSlot = currency;
        popup._requiredItemSlots = items;
        popup._buildingNameText = title;
        popup._repairTime = time;
        popup._storeInfoPopup = info.GameObject;
        // Has to wait until the popup component exists, since the listener is bound to that
        // instance. The repair button gets no listener here; the popup is only given a reference
        // to it.
        close.OnClick.AddListener(popup.Close);
        return root.GameObject;
    }

    /// <summary>
    /// Builds one requirement: an icon above a quantity, with a small mark in the top right corner.
    /// It is used for both the currency cost and the items, so the popup can treat them alike.
    /// </summary>
    private static UIItemSlot RequirementSlot(RectTransform parent, string name, Sprite? rounded)
    {
        var slot = Box(parent, name, rounded, Slot, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // The size is given here because the box has zero anchors and offsets; the width is
        // repeated as PreferredWidth for the row, which does not stretch its children.
        slot.SizeDelta = new Vector2(170f, 200f);
        slot.GameObject.AddComponent<LayoutElement>().PreferredWidth = 170f;
        var icon = RectTransform.Create("Icon", slot);
        Place(icon, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(20f, 60f), new Vector2(-20f, -14f));
        var image = icon.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        var amount = Text(slot, "Quantity", string.Empty, 28f, Ink);
        Place(amount.RectTransform, Vector2.Zero, new Vector2(1f, 0f), new Vector2(6f, 6f), new Vector2(-6f, 58f));
        amount.Alignment = TextAnchor.MiddleCenter;
        var met = Box(slot, "Met", null, Go, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-34f, -34f), new Vector2(-6f, -6f));
        // Hidden at first, so a requirement does not look met before the slot has been filled in.
        met.GameObject.SetActive(false);
        var item = slot.GameObject.AddComponent<UIItemSlot>();
        item._icon = image;
        item._quantityText = amount;
        item._completitionIndicator = met.GameObject;
        return item;
    }

    /// <summary>
    /// Builds the removal popup. The price line sits inside the confirm button, so the amount is
    /// read on the very button that accepts it. The title stops 120 short of the panel's right side
    /// to keep clear of the close button.
    /// </summary>
    public static GameObject BuildSellBuildingPopup(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Sell Building Popup");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        var panel = Box(root, "Panel", rounded, Panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-420f, -220f), new Vector2(420f, 220f));
        var title = Text(panel, "Title", string.Empty, 40f, Ink);
        Place(title.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(40f, -120f), new Vector2(-120f, -20f));
        var confirm = Box(panel, "Sell Button", rounded, Stop, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-170f, 40f), new Vector2(170f, 150f));
        var price = CurrencyLine(confirm, "Price", Ink);
        var close = CloseButton(panel, rounded);
        var popup = root.GameObject.AddComponent<SellBuildingPopup>();
        popup._title = title;
        popup.currencyDisplay = price;
        popup._sellButton = confirm.GameObject.AddComponent<Button>();
        close.OnClick.AddListener(popup.Close);
        return root.GameObject;
    }

    public static GameObject BuildPlayM3ToUnlockDecoPopup(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Play M3 To Unlock Deco Popup");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        var panel = Box(root, "Panel", rounded, Panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-420f, -220f), new Vector2(420f, 220f));
        // The label is created with the message key itself, not with a looked-up caption like the
        // button below. It holds that key until its text is set through the popup's _dialog field.
        var dialog = Text(panel, "Dialog", M3_UNLOCK_KEY, 36f, Ink);
        Place(dialog.RectTransform, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(40f, 160f), new Vector2(-110f, -30f));
        var play = Box(panel, "Play Button", rounded, Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-150f, 36f), new Vector2(150f, 136f));
        Text(play, "Caption", LocalizationService.BoldCaption("match3_entry_screen_button", "Play"), 38f, DarkInk).Alignment = TextAnchor.MiddleCenter;
        var close = CloseButton(panel, rounded);
        var popup = root.GameObject.AddComponent<PlayM3ToUnlockDecoPopup>();
        popup._dialog = dialog;
        popup._playButton = play.GameObject.AddComponent<Button>();
        close.OnClick.AddListener(popup.Close);
        return root.GameObject;
    }

    // The designer's map editor names its buttons by their English caption; their texts are "editor_" + that caption.
    private static string EditorCaptionId(string caption) => "editor_" + caption.ToLowerInvariant().Replace(' ', '_');

    public static GameObject BuildGDEditor(Sprite? rounded)
    {
        // This root gets no Image, unlike the other screens built here, so nothing dims the city
        // that is being edited.
        var root = BaseScreen.CreateRoot("GD Editor Screen");
        var label = Text(root, "Patch Version", string.Empty, 34f, Ink);
        Place(label.RectTransform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30f, -80f), new Vector2(420f, -20f));
        label.Alignment = TextAnchor.MiddleLeft;
        label.OutlineColor = DarkInk;
        var borders = Box(root, "Zone Borders Button", rounded, Slot, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-300f, -90f), new Vector2(-30f, -20f));
        Text(borders, "Caption", LocalizationService.Caption("editor_zone_borders", "Zone borders"), 28f, Ink).Alignment = TextAnchor.MiddleCenter;

        // Shares the container's bottom-centre anchor and pivot, but no size is set here. The
        // screen receives both transforms, so it can match one to the other.
        var blocker = RectTransform.Create("Buttons Blocker", root);
        blocker.AnchorMin = blocker.AnchorMax = new Vector2(0.5f, 0f);
        blocker.Pivot = new Vector2(0.5f, 0f);
        blocker.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.25f);
        var container = RectTransform.Create("Buttons", root);
        container.AnchorMin = container.AnchorMax = new Vector2(0.5f, 0f);
        container.Pivot = new Vector2(0.5f, 0f);
        container.AnchoredPosition = new Vector2(0f, 25f);
        container.SizeDelta = new Vector2(1200f, 110f);
        var row = container.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16f;
        row.ChildForceExpandWidth = false;

        // Makes one toolbar button. The caption supplies the object's name, the text id and the
        // fallback text: "Multi" gives "Multi Button" and "editor_multi". Rewording a caption
        // therefore also changes the id under which its text is looked up.
        GDEditorScreen.EditorButton Tool(string caption, Color color, GDEditorScreen.EditorButtonID id)
        {
            var box = Box(container, caption + " Button", rounded, color, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            box.SizeDelta = new Vector2(160f, 100f);
            box.GameObject.AddComponent<LayoutElement>().PreferredWidth = 160f;
            Text(box, "Caption", LocalizationService.BoldCaption(EditorCaptionId(caption), caption), 30f, DarkInk).Alignment = TextAnchor.MiddleCenter;
            var button = box.GameObject.AddComponent<Button>();
            button.TargetGraphic = box.GameObject.GetComponent<Image>();
            return new GDEditorScreen.EditorButton { Button = button, Id = id };
        }

        var screen = root.GameObject.AddComponent<GDEditorScreen>();
        // Each call also creates the button, so the order of these assignments is the order of the
        // buttons in the bar. Captions need not match the ids: "Mirror" belongs to RotateButton.
        screen._addButton = Tool("Add", Go, GDEditorScreen.EditorButtonID.AddButton);
        screen._rotateButton = Tool("Mirror", Video, GDEditorScreen.EditorButtonID.RotateButton);
        screen._removeButton = Tool("Remove", Stop, GDEditorScreen.EditorButtonID.RemoveButton);
        screen._placeMultipleButton = Tool("Multi", Video, GDEditorScreen.EditorButtonID.PlaceMultipleButton);
        screen._confirmButton = Tool("Confirm", Go, GDEditorScreen.EditorButtonID.ConfirmButton);
        screen._saveButton = Tool("Save", Paper, GDEditorScreen.EditorButtonID.SaveButton);
        screen._cancelButton = Tool("Cancel", Stop, GDEditorScreen.EditorButtonID.CancelButton);
        screen._patchVersionTxt = label;
        screen._buttonsContainer = container;
        screen._buttonsContainerBlocker = blocker;
        // The one editor button that is connected here; it needs the screen instance, so it comes
        // after the component is added. The others are only handed over by reference.
        borders.GameObject.AddComponent<Button>().OnClick.AddListener(screen.ToggleShowZonesBorders);

        var quit = Box(root, "Confirm Quit Panel", rounded, Panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-420f, -180f), new Vector2(420f, 180f));
        Place(Text(quit, "Question", LocalizationService.Caption("editor_unsaved_changes", "There are unsaved changes"), 36f, Ink).RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(30f, -120f), new Vector2(-30f, -20f));
        // Places a 240 by 90 button near the bottom of the given panel, with `x` as the distance
        // of its centre from the panel's middle. It takes the panel as a parameter because both
        // the quit and the save message use it.
        Button PanelButton(RectTransform panel, string caption, Color color, float x)
        {
            var box = Box(panel, caption + " Button", rounded, color, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(x - 120f, 30f), new Vector2(x + 120f, 120f));
            Text(box, "Caption", LocalizationService.BoldCaption(EditorCaptionId(caption), caption), 30f, DarkInk).Alignment = TextAnchor.MiddleCenter;
            return box.GameObject.AddComponent<Button>();
        }

        // Centres 260 apart leave 20 between the buttons, and the outer ones end at 380 of the
        // panel's half-width of 420. "Save" yields the same id, "editor_save", as the toolbar
        // button, so both share one text.
        screen._confirmQuitPanel = new GDEditorScreen.ConfirmQuitPanel
        {
            _saveButton = PanelButton(quit, "Save", Go, -260f),
            _confirmButton = PanelButton(quit, "Leave", Stop, 0f),
            _cancelButton = PanelButton(quit, "Stay", Slot, 260f),
            _panel = quit.GameObject,
        };
        var saved = Box(root, "Save Success Panel", rounded, Panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-360f, -150f), new Vector2(360f, 150f));
        var savedText = Text(saved, "Text", string.Empty, 34f, Ink);
        Place(savedText.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(30f, -120f), new Vector2(-30f, -20f));
        savedText.Alignment = TextAnchor.MiddleCenter;
        // The single button is centred with an `x` of 0. The text label starts empty and is passed
        // along so that the screen can write the message into it.
        screen._saveSuccessPanel = new GDEditorScreen.SaveSuccessPanel { _okButton = PanelButton(saved, "OK", Go, 0f), _panel = saved.GameObject, _text = savedText };
        return root.GameObject;
    }
}
