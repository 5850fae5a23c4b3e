/*
 * Builds the bank screen's object tree in code and wires its parts into the components that run
 * it. Register hands the screens table a factory, and BuildBank, when called, creates the root
 * with its BankScreen, fills the container fields of the screen's BankTabController and then lists
 * the tab contents. The controller later pairs buttons, selected looks and shadows by their
 * position in the rows built here, so those rows have to be filled before its Init runs. Contents
 * and slots are made of shared helpers that set anchors and offsets, and parts that depend on data
 * start empty or hidden. Two small behaviours at the end animate the slots.
 */
using System.Collections;
using System.Numerics;
using Velmor.City;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;
using static Velmor.Economy.EconomyTemplates;

namespace Velmor.Bank;

/// <summary>
/// The look of the bank: the tab bar across the top, one content per tab below it, and the slots they show. The
/// screen is registered in the scene's screens table (the city's at start; any other scene's on first use).
/// </summary>
public static class BankTemplates
{
    /// <summary>
    /// The keys are looked up while the content is being built, so a label keeps the text of the
    /// language in force at that moment.
    /// </summary>
    public const string NO_PACKS_KEY = "bank_no_packs_available";
    public const string LOOTBOX_TAB_KEY = "bank_lootbox_tab_title";
    public const string M3_PACKS_TAB_KEY = "bank_m3packs_tab_title";

    /// <summary>
    /// Buttons, shadows and selected looks share this width and spacing, which keeps position n at
    /// the same x in all four rows: 0, 164, 328 and so on. Five tabs take 5 × 150 + 4 × 14 = 806.
    /// </summary>
    public const float TAB_WIDTH = 150f;
    public const float TAB_SPACING = 14f;
    /// <summary>
    /// Width of a content slot; BuildContentSlot adds 40 to the height for the amount, giving 110 ×
    /// 150.
    /// </summary>
    public const float CONTENT_SLOT_SIZE = 110f;

    /// <summary>
    /// A tab's colour is set once, on its button image. BankTab.Color reads it from there, and the
    /// selected look and the content frame take it over, so a change here reaches all three.
    /// </summary>
    public static readonly Color HomeColor = Color.FromRgba(236, 140, 60);
    public static readonly Color PackColor = Color.FromRgba(150, 96, 220);
    public static readonly Color PremiumColor = Color.FromRgba(60, 150, 210);
    public static readonly Color StandardColor = Color.FromRgba(214, 164, 40);
    public static readonly Color M3PacksColor = Color.FromRgba(70, 170, 110);
    public static readonly Color Ribbon = Color.FromRgba(214, 52, 60);

    /// <summary>Adds the bank to a screens table once (a template already there stays).</summary>
    public static void EnsureRegistered(UIScreensTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        // With no Screens list the call yields null, and null != true holds, so such a table gets
        // the bank as well. Only a list that already has a bank entry skips the registration.
        if (table.Screens?.Exists(s => s.Type == MenuScreenType.Bank) != true)
        {
            Register(table, Velmor.Match3.Match3ScreenParts.Rounded);
        }
    }

    /// <summary>
    /// Adds the bank and the purchase popups to a screens table. The home tab shows the discounts content, or with
    /// <paramref name="discountsOnHomeTab"/> off the featured pack and the top products (both answer the home tab:
    /// the bank shows the first one listed).
    /// </summary>
    public static void Register(UIScreensTable table, Sprite? rounded, bool discountsOnHomeTab = true)
    {
        // Adds the bank without looking for an earlier entry; that check belongs to
        // EnsureRegistered. The bank goes in as a lambda, so its objects are made when the table
        // calls it, not here.
        ArgumentNullException.ThrowIfNull(table);
        table.AddMenu(MenuScreenType.Bank, () => BuildBank(rounded, discountsOnHomeTab));
        PurchasePopupTemplates.EnsureRegistered(table);
    }

    /// <summary>
    /// Creates and links the objects but selects no tab: the bar stays as built until the
    /// controller's Init and OnTabClicked run. Creation order matters, because later siblings are
    /// drawn over earlier ones.
    /// </summary>
    public static GameObject BuildBank(Sprite? rounded, bool discountsOnHomeTab = true)
    {
        var root = BaseScreen.CreateRoot("Bank Screen");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        // The last four arguments are the two anchors and the two offsets from them. Anchors 0 to
        // 1 with offsets (30, 24) and (-30, -24) follow the parent's size, inset by 30 at the
        // sides and 24 at top and bottom.
        var panel = Box(root, "Panel", rounded, Panel, Vector2.Zero, Vector2.One, new Vector2(30f, 24f), new Vector2(-30f, -24f));
        var screen = root.GameObject.AddComponent<BankScreen>();
        // The controller comes with the screen component and is a plain class, so its containers
        // are set by hand here; it treats a missing one as a bar with nothing to draw.
        var controller = screen._activeTabController;

        // The content ends 120 below the panel's top, while the bar reaches from 12 to 122 below
        // it. The overlap of 2 lets the tabs touch the content with no gap.
        var content = Box(panel, "Tab Content", rounded, HomeColor, Vector2.Zero, Vector2.One, new Vector2(16f, 16f), new Vector2(-16f, -120f));
        // OnTabClicked paints this image in the selected tab's colour. The dark backdrop inside it
        // is inset by 10, so the colour shows as a frame around the content.
        controller._containerImage = content.GameObject.GetComponent<Image>();
        var inner = Box(content, "Content Backdrop", rounded, new Color(0.12f, 0.14f, 0.2f, 0.92f), Vector2.Zero, Vector2.One, new Vector2(10f, 10f), new Vector2(-10f, -10f));

        var bar = RectTransform.Create("Tabs Container", panel);
        // 122 - 12 = 110 is the height of a selected tab, so changing one means changing the
        // other. The right side stays 140 short of the panel's edge.
        Place(bar, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(40f, -122f), new Vector2(-140f, -12f));
        screen._tabsContainer = bar;
        // Shadows are created before the buttons so that they lie behind them, and the selected
        // looks come last, in a group of their own that the controller can raise as one.
        controller._inactiveTabShadowContainer = Row(bar, "Inactive Tab Shadows", new Vector2(6f, -6f));
        controller._inactiveTabContainer = Row(bar, "Inactive Tabs", Vector2.Zero);
        var active = RectTransform.Create("Active Tabs", bar);
        active.Stretch();
        controller._activeContainer = active;
        controller._activeTabShadowContainer = Row(active, "Active Tab Shadows", new Vector2(6f, -6f));
        controller._activeTabContainer = Row(active, "Active Tab Looks", Vector2.Zero);

        // The buttons that can exist. This order does not decide the bar's order: Init walks the
        // order option and finds each button by its category, so a category missing here gets no
        // tab even if the option names it.
        var tabs = new (BankCategory Category, Color Color, Sprite Icon)[]
        {
            (BankCategory.Home, HomeColor, HudArt.Bank),
            (BankCategory.Pack, PackColor, HudArt.Box),
            (BankCategory.Premium, PremiumColor, HudArt.Diamond),
            (BankCategory.Standard, StandardColor, HudArt.Coin),
            (BankCategory.M3Packs, M3PacksColor, HudArt.Bomb),
        };
        foreach (var (category, color, icon) in tabs)
        {
            BuildTabButton(controller._inactiveTabContainer, rounded, category, color, icon);
        }

        // Init gives looks and shadows out by bar position, not by category: if a scene allows
        // only Premium and Standard, they use children 0 and 1. One set per button is therefore
        // enough for any selection, whereas with fewer the last tabs would have no selected look.
        for (var i = 0; i < tabs.Length; i++)
        {
            TabShadow(controller._inactiveTabShadowContainer, rounded, 88f);
            TabShadow(controller._activeTabShadowContainer, rounded, 110f);
            BuildActiveLook(controller._activeTabContainer, rounded);
        }

        var close = CloseButton(panel, rounded);
        close.OnClick.AddListener(screen.Close);

        // Both home contents are built whatever the flag says; it only changes which of them comes
        // first in the list below.
        var home = BuildHome(inner, rounded);
        var discounts = Velmor.Shop.DiscountsTemplates.BuildContent(inner, rounded);
        // The loot-box content is listed although no button above leads to it. OnTabClicked raises
        // its event for categories without a button too, so the content can still be asked for by
        // category.
        screen._subScreens =
        [
            discountsOnHomeTab ? discounts : home,
            discountsOnHomeTab ? home : discounts,
            BuildPacks(inner, rounded, BankCategory.Pack, "Packs Content"),
            BuildCurrency(inner, rounded, BankCategory.Premium),
            BuildCurrency(inner, rounded, BankCategory.Standard),
            BuildMatch3Packs(inner, rounded),
            BuildLootBoxes(inner, rounded),
        ];
        return root.GameObject;
    }

    // ---- the bar ----

    private static RectTransform Row(RectTransform parent, string name, Vector2 shift)
    {
        // The same shift serves as both offsets, so the row keeps its parent's size and only
        // moves: (6, -6) puts the shadows 6 to the right and 6 down.
        var row = RectTransform.Create(name, parent);
        Place(row, Vector2.Zero, Vector2.One, shift, shift);
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = TAB_SPACING;
        // The group places its children but leaves their size alone, so the heights 88 and 110
        // from Sized survive. Lower-left alignment puts both kinds on a common bottom edge.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.LowerLeft;
        return row;
    }

    /// <summary>
    /// Both anchors are the same point, which makes SizeDelta the actual size; with stretched
    /// anchors it would be a difference from the parent. The bottom pivot makes scaling start from
    /// the tab's foot.
    /// </summary>
    private static void Sized(RectTransform rt, float height)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.SizeDelta = new Vector2(TAB_WIDTH, height);
    }

    /// <summary>
    /// The holder and the button are separate objects for a reason. The controller shows, hides and
    /// reorders the holder, but scales the button to 0 when the tab is selected, so the holder
    /// keeps its place in the row. Without a holder, the button's parent would be the row itself,
    /// and hiding one tab would hide them all.
    /// </summary>
    private static void BuildTabButton(RectTransform bar, Sprite? rounded, BankCategory category, Color color, Sprite icon)
    {
        var holder = RectTransform.Create(category + " Tab", bar);
        Sized(holder, 88f);
        var button = Box(holder, "Button", rounded, color, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        button.Pivot = new Vector2(0.5f, 0f);
        var image = RectTransform.Create("Icon", button);
        image.Stretch(14f);
        var iconImage = image.GameObject.AddComponent<Image>();
        // For Premium and Standard this icon lasts only until SetTabButton finds a currency
        // picture; if none is found, it stays.
        iconImage.Sprite = icon;
        iconImage.PreserveAspect = true;
        // The icon lets the pointer through, so a click on it lands on the button's image
        // underneath.
        iconImage.RaycastTarget = false;
        button.GameObject.AddComponent<Button>();
        var tab = button.GameObject.AddComponent<BankTab>();
        // Init searches the buttons by this value and takes the first match, so a second button of
        // the same category would stay hidden.
        tab._tabType = category;
        tab._tabIcon = iconImage;
        tab._buttonImage = button.GameObject.GetComponent<Image>();
    }

    private static void TabShadow(RectTransform row, Sprite? rounded, float height)
    {
        // The zero rectangle does not matter, as Sized sets anchors, pivot and size straight
        // afterwards.
        var shadow = Box(row, "Shadow", rounded, new Color(0f, 0f, 0f, 0.35f), Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        Sized(shadow, height);
        shadow.GameObject.GetComponent<Image>()!.RaycastTarget = false;
    }

    private static void BuildActiveLook(RectTransform row, Sprite? rounded)
    {
        // White and the icon without a picture last until BankActiveTab.Setup copies the tab's
        // colour and icon, which happens when Init creates the bar entry for this position.
        var look = Box(row, "Active Tab", rounded, Color.White, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        Sized(look, 110f);
        var lookImage = look.GameObject.GetComponent<Image>()!;
        // The look covers the place of a button but takes no clicks, neither on its body nor on
        // its icon.
        lookImage.RaycastTarget = false;
        var icon = RectTransform.Create("Icon", look);
        Place(icon, Vector2.Zero, Vector2.One, new Vector2(12f, 20f), new Vector2(-12f, -8f));
        var iconImage = icon.GameObject.AddComponent<Image>();
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        var active = look.GameObject.AddComponent<BankActiveTab>();
        active._icon = iconImage;
        active._imagesToColor = [lookImage];
    }

    // ---- the contents ----

    private static RectTransform ContentRoot(RectTransform parent, string name)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch();
        // The contents all fill the same area, so they start hidden and one has to be switched on
        // to be seen.
        rt.GameObject.SetActive(false);
        return rt;
    }

    private static HomeBankSubScreen BuildHome(RectTransform parent, Sprite? rounded)
    {
        var rt = ContentRoot(parent, "Home Content");
        var home = rt.GameObject.AddComponent<HomeBankSubScreen>();
        var top = RectTransform.Create("Main Pack Area", rt);
        Place(top, new Vector2(0f, 0.5f), Vector2.One, new Vector2(20f, 4f), new Vector2(-20f, -14f));
        // The main pack and the message about missing packs share the upper half. Both start
        // hidden, and the sub-screen that holds them has to show the one that applies.
        home._mainPack = BuildPackSlot(top, rounded);
        home._mainPack.GameObject.SetActive(false);
        var none = Text(top, "No Packs Available", EconomyServices.Current.Localize(NO_PACKS_KEY), 36f, Ink);
        none.GameObject.SetActive(false);
        home._noPacksAvailable = none.GameObject;
        var bottom = RectTransform.Create("Home Slots", rt);
        Place(bottom, Vector2.Zero, new Vector2(1f, 0.5f), new Vector2(20f, 14f), new Vector2(-20f, -4f));
        var row = bottom.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 24f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildForceExpandHeight = true;
        // Four slots of 360 with three gaps of 24 need 1512 in width.
        home._iapSlots = [.. Enumerable.Range(0, 4).Select(_ => BuildIAPSlot(bottom, rounded, new Vector2(360f, 290f)))];
        return home;
    }

    private static PacksBankSubScreen BuildPacks(RectTransform parent, Sprite? rounded, BankCategory category, string name)
    {
        var rt = ContentRoot(parent, name);
        var packs = rt.GameObject.AddComponent<PacksBankSubScreen>();
        packs._bankCategory = category;
        var (view, container) = VerticalList(rt);
        packs._slotContainer = container;
        // The template hangs under the view, not under the container, so it takes no room in the
        // list and does not count towards its height.
        var template = BuildPackSlot(view, rounded);
        template.GameObject.SetActive(false);
        packs._slotTemplate = template;
        // A child of the content root instead of the scroll view, so the message neither scrolls
        // nor gets clipped by the mask.
        var none = Text(rt, "No Packs Available", EconomyServices.Current.Localize(NO_PACKS_KEY), 36f, Ink);
        none.GameObject.SetActive(false);
        packs._noPacksAvailable = none.GameObject;
        return packs;
    }

    private static Match3PacksBankSubScreen BuildMatch3Packs(RectTransform parent, Sprite? rounded)
    {
        var rt = ContentRoot(parent, "Match3 Packs Content");
        var tab = rt.GameObject.AddComponent<Match3PacksBankSubScreen>();
        var storeRoot = RectTransform.Create("Match3 Store", rt);
        // The store gets an area of its own, 10 inside the content, and BuildStore fills it; the
        // sub-screen only keeps the result.
        storeRoot.Stretch(10f);
        tab._store = Velmor.Shop.M3StoreTemplates.BuildStore(storeRoot, rounded);
        return tab;
    }

    private static CurrencyBankSubScreen BuildCurrency(RectTransform parent, Sprite? rounded, BankCategory category)
    {
        var rt = ContentRoot(parent, category + " Content");
        var tab = rt.GameObject.AddComponent<CurrencyBankSubScreen>();
        tab._category = category;
        tab._bigSlotsParent = SlotRow(rt, "Big Slots", new Vector2(0f, 0.5f), Vector2.One);
        tab._smallSlotsParent = SlotRow(rt, "Small Slots", Vector2.Zero, new Vector2(1f, 0.5f));
        // The order of this list carries meaning: entries 0 to 2 are the big slots of the upper
        // row, 3 to 5 the small ones of the lower row.
        for (var i = 0; i < 3; i++)
        {
            tab._slots.Add(BuildIAPSlot(tab._bigSlotsParent, rounded, new Vector2(440f, 300f)).GameObject);
        }

        for (var i = 0; i < 3; i++)
        {
            tab._slots.Add(BuildIAPSlot(tab._smallSlotsParent, rounded, new Vector2(380f, 290f)).GameObject);
        }

        return tab;
    }

    private static LootBoxesBankSubScreen BuildLootBoxes(RectTransform parent, Sprite? rounded)
    {
        var rt = ContentRoot(parent, "Loot Boxes Content");
        var tab = rt.GameObject.AddComponent<LootBoxesBankSubScreen>();
        var title = Text(rt, "Title", EconomyServices.Current.Localize(LOOTBOX_TAB_KEY), 38f, Ink);
        Place(title.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(20f, -80f), new Vector2(-20f, -10f));
        // The rows split at 45% of the height and the upper one ends at 85%, which leaves the top
        // 15% to the title.
        tab._bigSlotsParent = SlotRow(rt, "Big Slots", new Vector2(0f, 0.45f), new Vector2(1f, 0.85f));
        tab._smallSlotsParent = SlotRow(rt, "Small Slots", Vector2.Zero, new Vector2(1f, 0.45f));
        // The event box is kept in its own field and not in the slot list, so code that walks the
        // list does not meet it.
        tab._eventSlot = LootBoxSlot(tab._bigSlotsParent, rounded, Velmor.Rewards.LootBoxRarity.Seasonal);
        tab._eventSlot.GameObject.SetActive(false);
        for (var i = 0; i < 4; i++)
        {
            // Filled (and shown) from the loot-box level on; empty until then.
            var slot = LootBoxSlot(tab._smallSlotsParent, rounded, Velmor.Rewards.LootBoxRarity.Common);
            slot.GameObject.SetActive(false);
            tab._slots.Add(slot.GameObject);
        }

        return tab;
    }

    /// <summary>A box of the loot-box tab: its name, picture and the buy button with the box's price.</summary>
    private static Velmor.Rewards.LootBoxBankSlot LootBoxSlot(RectTransform parent, Sprite? rounded, Velmor.Rewards.LootBoxRarity rarity)
    {
        var size = new Vector2(320f, 250f);
        var box = SlotBox(parent, rounded, rarity + " Box Slot", size);
        var slot = box.GameObject.AddComponent<Velmor.Rewards.LootBoxBankSlot>();
        // The rarity set here is a starting value, the same for all four small slots; it also goes
        // into the object's name.
        slot._boxRarity = rarity;
        slot._name = Text(box, "Name", string.Empty, 28f, Ink);
        Place(slot._name.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(14f, -54f), new Vector2(-14f, -8f));
        var picture = RectTransform.Create("Picture", box);
        Place(picture, new Vector2(0f, 0.35f), new Vector2(1f, 1f), new Vector2(30f, 0f), new Vector2(-30f, -56f));
        slot._boxImage = picture.GameObject.AddComponent<Image>();
        slot._boxImage.Sprite = HudArt.Box;
        slot._boxImage.PreserveAspect = true;
        var buy = Box(box, "Buy Button", rounded, Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-110f, 12f), new Vector2(110f, 78f));
        slot._buyButton = buy.GameObject.AddComponent<Button>();
        var priceIcon = RectTransform.Create("Price Icon", buy);
        Place(priceIcon, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10f, -22f), new Vector2(54f, 22f));
        // The price uses the reward display, an icon with an amount, so it can show any currency.
        // The icon takes x from 10 to 54 and the text begins at 54.
        var price = buy.GameObject.AddComponent<BaseRewardUI>();
        price.image = priceIcon.GameObject.AddComponent<Image>();
        price.image.PreserveAspect = true;
        price.image.RaycastTarget = false;
        price.amountText = Text(buy, "Price", string.Empty, 30f, DarkInk);
        Place(price.amountText.RectTransform, Vector2.Zero, Vector2.One, new Vector2(54f, 0f), new Vector2(-10f, 0f));
        slot._price = price;
        return slot;
    }

    private static RectTransform SlotRow(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var row = RectTransform.Create(name, parent);
        Place(row, anchorMin, anchorMax, new Vector2(20f, 10f), new Vector2(-20f, -10f));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 30f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // Size control is off, so a row can hold slots of any size, and each keeps the rectangle
        // SlotBox gave it.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        return row;
    }

    private static (RectTransform View, RectTransform Container) VerticalList(RectTransform parent)
    {
        var view = RectTransform.Create("Scroll View", parent);
        Place(view, Vector2.Zero, Vector2.One, new Vector2(10f, 10f), new Vector2(-10f, -10f));
        // An almost invisible image gives the view a surface the pointer can hit, so a drag that
        // begins between two slots still scrolls the list.
        view.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.01f);
        view.GameObject.AddComponent<RectMask>();
        var container = RectTransform.Create("Slots", view);
        // Anchors and pivot sit at the top edge, so the container grows downwards as slots are
        // added and the first one stays at the top.
        container.AnchorMin = new Vector2(0f, 1f);
        container.AnchorMax = new Vector2(1f, 1f);
        container.Pivot = new Vector2(0.5f, 1f);
        container.OffsetMin = Vector2.Zero;
        container.OffsetMax = Vector2.Zero;
        var layout = container.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 18f;
        layout.Padding = Padding.All(8f);
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        // The scroll range follows from this height. Two pack slots of 280 give 8 + 280 + 18 + 280
        // + 8 = 594.
        container.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = container;
        scroll.Viewport = view;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        return (view, container);
    }

    // ---- the slots ----

    /// <summary>A store product: name, picture, the amount it gives, the ribbon and the buy button with the price.</summary>
    public static IAPSlot BuildIAPSlot(RectTransform parent, Sprite? rounded, Vector2 size) => FillIAPSlot<IAPSlot>(SlotBox(parent, rounded, "IAP Slot", size), rounded, size);

    private static RectTransform SlotBox(RectTransform parent, Sprite? rounded, string name, Vector2 size)
    {
        // The rectangle is centred on one anchor point: a size of 320 × 250 runs from (-160, -125)
        // to (160, 125). The layout element repeats the size as a preference for groups that do
        // control their children.
        var box = Box(parent, name, rounded, Slot, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), -size / 2f, size / 2f);
        var element = box.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = size.X;
        element.PreferredHeight = size.Y;
        return box;
    }

    /// <summary>
    /// The size tells where to put the parts and need not be the box's own: BuildPackSlot passes
    /// 360 for a box 1560 wide. The type parameter lets the pack offer share every part of a plain
    /// product slot.
    /// </summary>
    private static T FillIAPSlot<T>(RectTransform box, Sprite? rounded, Vector2 size)
        where T : IAPSlot, new()
    {
        var slot = box.GameObject.AddComponent<T>();
        var glow = RectTransform.Create("Background Animation", box);
        // The one-argument vector sets x and y alike, so the glow is a square with sides of 0.8
        // times the height: 232 for a slot 290 high.
        Place(glow, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-size.Y * 0.4f), new Vector2(size.Y * 0.4f));
        var glowImage = glow.GameObject.AddComponent<Image>();
        glowImage.Sprite = rounded;
        glowImage.Color = new Color(1f, 0.95f, 0.6f, 0.25f);
        glowImage.RaycastTarget = false;
        slot.BgAnimGO = glow.GameObject;
        slot.BgAnim = glow.GameObject.AddComponent<BankSlotGlow>();

        slot.Name = Text(box, "Name", string.Empty, 28f, Ink);
        Place(slot.Name.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(14f, -54f), new Vector2(-14f, -8f));
        var item = RectTransform.Create("Item", box);
        Place(item, new Vector2(0f, 0.42f), new Vector2(1f, 1f), new Vector2(20f, 0f), new Vector2(-20f, -56f));
        slot.Item = item.GameObject.AddComponent<Image>();
        slot.Item.PreserveAspect = true;
        slot.Item.RaycastTarget = false;
        // This field takes the picture's RectTransform, not the buy button, which has a field of
        // its own.
        slot.BuyNowGO = item;

        var reward = RectTransform.Create("Reward", box);
        Place(reward, new Vector2(0f, 0.26f), new Vector2(1f, 0.42f), new Vector2(20f, 0f), new Vector2(-20f, 0f));
        slot.RewardGO = reward.GameObject;
        var rewardIcon = RectTransform.Create("Reward Icon", reward);
        Place(rewardIcon, new Vector2(0f, 0f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(44f, 0f));
        slot.RewardIcon = rewardIcon.GameObject.AddComponent<Image>();
        slot.RewardIcon.PreserveAspect = true;
        slot.Reward = Text(reward, "Reward Amount", string.Empty, 34f, Ink);
        Place(slot.Reward.RectTransform, Vector2.Zero, Vector2.One, new Vector2(50f, 0f), Vector2.Zero);
        slot.Reward.OutlineColor = DarkInk;

        // The button is 72% of the width and 23% of the height, starting 12 above the bottom. For
        // 360 × 290 it is 259.2 wide and reaches from 12 to 78.7.
        var buy = Box(box, "Buy Button", rounded, Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-size.X * 0.36f, 12f), new Vector2(size.X * 0.36f, 12f + (size.Y * 0.23f)));
        slot.BuyButton = buy.GameObject.AddComponent<Button>();
        var priceIcon = RectTransform.Create("Price Icon", buy);
        Place(priceIcon, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10f, -22f), new Vector2(54f, 22f));
        slot.PriceIcon = priceIcon.GameObject.AddComponent<Image>();
        slot.PriceIcon.PreserveAspect = true;
        slot.PriceIcon.RaycastTarget = false;
        slot.Price = Text(buy, "Price", string.Empty, 30f, DarkInk);
        Place(slot.Price.RectTransform, Vector2.Zero, Vector2.One, new Vector2(54f, 0f), new Vector2(-10f, 0f));

        // The ribbon sticks out of the slot by 14 on the left and 12 at the top, and as the last
        // child it lies over the other parts. It stays hidden until a slot has a title for it.
        var ribbon = Box(box, "Red Title", rounded, Ribbon, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(-14f, -24f), new Vector2(190f, 12f));
        slot.RedTitleGO = ribbon.GameObject;
        slot.RedTitle = Text(ribbon, "Red Title Text", string.Empty, 24f, Ink);
        slot.RedTitle.RectTransform.Stretch(4f);
        ribbon.GameObject.SetActive(false);
        return slot;
    }

    /// <summary>A pack offer: the pack slot's parts, a countdown, and a scrolling row of its contents.</summary>
    public static IAPSlotPackOffer BuildPackSlot(RectTransform parent, Sprite? rounded)
    {
        var size = new Vector2(1560f, 280f);
        var box = SlotBox(parent, rounded, "Pack Slot", size);
        var slot = FillIAPSlot<IAPSlotPackOffer>(box, rounded, new Vector2(360f, size.Y));

        // The store-product parts sit on the left of the wide slot; the contents take the middle.
        Place(slot.Name!.RectTransform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20f, -60f), new Vector2(420f, -10f));
        // From here on the parts from FillIAPSlot get new rectangles, so a change to their layout
        // there does not show in pack slots. The null-forgiving marks hold because that method has
        // just set these fields.
        Place(RectTransform.Of(slot.Item!.GameObject), new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(20f, 20f), new Vector2(260f, -64f));
        Place(RectTransform.Of(slot.BgAnimGO!), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(30f, -110f), new Vector2(250f, 110f));
        // The single reward line is switched off because a pack lists what it gives in the
        // contents row.
        slot.RewardGO!.SetActive(false);
        Place(RectTransform.Of(slot.BuyButton!.GameObject), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-300f, 24f), new Vector2(-24f, 110f));
        Place(RectTransform.Of(slot.RedTitleGO!), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-300f, -62f), new Vector2(-24f, -14f));

        // In the slot's height of 280 the right-hand column stacks up without overlap: the button
        // from 24 to 110, the countdown from 110 to 170, the ribbon from 218 to 266.
        var time = Box(box, "Time", rounded, new Color(0f, 0f, 0f, 0.35f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-300f, -30f), new Vector2(-24f, 30f));
        var bar = Box(time, "Time Bar", rounded, Color.FromRgba(240, 180, 60), Vector2.Zero, Vector2.One, new Vector2(4f), new Vector2(-4f));
        var barImage = bar.GameObject.GetComponent<Image>()!;
        barImage.Sprite = null;
        barImage.Type = ImageType.Filled;
        barImage.FillMethod = FillMethod.Horizontal;
        barImage.RaycastTarget = false;
        slot._timeBar = barImage;
        slot._timeText = Text(time, "Time Left", string.Empty, 26f, Ink);
        slot._timeText.OutlineColor = DarkInk;
        slot._timeGO = time.GameObject;
        time.GameObject.SetActive(false);

        var view = RectTransform.Create("Contents View", box);
        // The view lies between the picture, which ends at 260, and the right-hand column, which
        // starts 300 from the edge. It measures 1560 - 280 - 330 = 950 by 280 - 24 - 70 = 186.
        Place(view, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(280f, 24f), new Vector2(-330f, -70f));
        var (_, row, scroll) = EconomyTemplates.HorizontalScrollRow(view, "Contents", new Color(0f, 0f, 0f, 0.2f), 16f, 12f);
        slot._contentScroll = scroll;
        slot._contentContainer = row;
        // Built beside the scrolling row, not in it, so the hidden template is not laid out with
        // the real contents.
        slot._contentSlotTemplate = BuildContentSlot(view, rounded);

        // Slot and animation call each other: the slot starts an animation through OnShow or
        // OnHide, and the animation reports its end to the slot. Without the Slot reference the
        // scaling would still run, but the slot would never hear that it had finished.
        var animation = box.GameObject.AddComponent<BankSlotAnimation>();
        animation.Slot = slot;
        slot.OnShow = animation.PlayEntry;
        slot.OnHide = animation.PlayExit;
        return slot;
    }

    /// <summary>One content line of a pack: its picture, its amount and the areas where a character walks.</summary>
    public static PackBankContentSlot BuildContentSlot(RectTransform parent, Sprite? rounded)
    {
        var box = SlotBox(parent, rounded, "Content Slot", new Vector2(CONTENT_SLOT_SIZE, CONTENT_SLOT_SIZE + 40f));
        box.GameObject.GetComponent<Image>()!.Color = Color.FromRgba(96, 108, 140);
        var slot = box.GameObject.AddComponent<PackBankContentSlot>();
        var icon = RectTransform.Create("Icon", box);
        Place(icon, new Vector2(0f, 0.25f), Vector2.One, new Vector2(8f, 0f), new Vector2(-8f, -8f));
        slot.itemImage = icon.GameObject.AddComponent<Image>();
        slot.itemImage.PreserveAspect = true;
        slot.itemImage.RaycastTarget = false;
        slot.amountLabel = Text(box, "Amount", string.Empty, 26f, Ink);
        Place(slot.amountLabel.RectTransform, Vector2.Zero, new Vector2(1f, 0.3f), new Vector2(4f, 2f), new Vector2(-4f, 0f));
        slot.amountLabel.OutlineColor = DarkInk;
        // The house character gets the lower right quarter and the skin nearly the whole slot.
        // Both start hidden and lie over the icon, so whichever applies has to be switched on when
        // the slot is filled.
        slot._houseCharacterArea = RectTransform.Create("House Character", box);
        Place(slot._houseCharacterArea, new Vector2(0.5f, 0f), new Vector2(1f, 0.5f), Vector2.Zero, Vector2.Zero);
        slot._houseCharacterArea.GameObject.SetActive(false);
        slot._skinArea = RectTransform.Create("Skin Character", box);
        slot._skinArea.Stretch(6f);
        slot._skinArea.GameObject.SetActive(false);
        // The slot is handed over inactive, so whoever uses it has to activate it.
        box.GameObject.SetActive(false);
        return slot;
    }
}

/// <summary>The pack slot's entry and exit animations: a short grow and shrink that report their ends to the slot.</summary>
public sealed class BankSlotAnimation : Behaviour
{
    /// <summary>
    /// In seconds of unscaled time, so the animation also runs while the game's time is stopped.
    /// </summary>
    public const float DURATION = 0.25f;

    public IAPSlotPackOffer? Slot;

    /// <summary>
    /// The animation in progress, or null when there is none; Play and Run keep it so that two
    /// never scale the slot at once.
    /// </summary>
    private Coroutine? running;

    public void PlayEntry() => Play(0.85f, 1f, () => Slot?.OnEntryAnimationFinished());

    public void PlayExit() => Play(1f, 0.85f, () => Slot?.OnHiddenAnimationComplete());

    /// <summary>
    /// A new animation replaces the one in progress, and the replaced one never reports its end: an
    /// exit started during the entry leads only to OnHiddenAnimationComplete.
    /// </summary>
    private void Play(float from, float to, Action done)
    {
        if (running != null)
        {
            StopCoroutine(running);
            running = null;
        }

        // A coroutine needs an active object, so on a hidden slot the end is reported at once,
        // before Play returns. The slot's callbacks must cope with being called from inside OnShow
        // or OnHide.
        if (!GameObject.ActiveInHierarchy)
        {
            done();
            return;
        }

        running = StartCoroutine(Run(from, to, done));
    }

    private IEnumerator Run(float from, float to, Action done)
    {
        var elapsed = 0f;
        while (elapsed < DURATION)
        {
            // Linear from one scale to the other: 0.1 s into the entry it is 0.85 + 0.15 × 0.4 =
            // 0.91.
            var s = from + ((to - from) * (elapsed / DURATION));
            Transform.LocalScale = new Vector3(s, s, 1f);
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }

        // Full size is set after the exit as well, so the slot does not stay shrunk for its next
        // showing. The callback follows in the same step.
        Transform.LocalScale = Vector3.One;
        // Cleared before the callback, because that may start another animation; clearing it
        // afterwards would lose the reference to the new one.
        running = null;
        done();
    }
}

/// <summary>The looping glow behind a featured slot's picture: it breathes while enabled.</summary>
public sealed class BankSlotGlow : Behaviour
{
    /// <summary>
    /// Seconds of unscaled time added up so far; it is not reset here, so the glow goes on from
    /// where it was when updates stop and resume.
    /// </summary>
    private float phase;

    protected override void Update()
    {
        phase += Time.UnscaledDeltaTime;
        // The scale swings between 0.94 and 1.06, and one full breath takes 2π / 3, about 2.1
        // seconds.
        var s = 1f + (0.06f * MathF.Sin(phase * 3f));
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
