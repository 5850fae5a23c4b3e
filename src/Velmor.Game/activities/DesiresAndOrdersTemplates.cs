/*
 * Builds two menu screens in code and registers them with the screen table as factories. Both go
 * through BuildCardScreen, which lays out a dimmed frame with a title and a centred row, builds
 * one hidden card in that row and hands the row and the card to the screen component as container
 * and template. The card builders create their widgets first and assign them to the card
 * component's fields last, so a new widget reaches the running screen through such an assignment.
 * Sizes are fixed offsets from anchors, and neighbouring pieces depend on each other's numbers.
 */
using System.Numerics;
using Velmor.City;
using Velmor.Desires;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.SpecialOrders;
using Velmor.UI;
using static Velmor.Economy.EconomyTemplates;

namespace Velmor.Activities;

/// <summary>The desires screen and the special-orders board as laid out in code (generated art, the HUD's colours).</summary>
public static class DesiresAndOrdersTemplates
{
    /// <summary>
    /// Localization keys, resolved through Localize while a screen is being built. A raw key such
    /// as desires_screen_grant showing on a button therefore points at the localization, not at the
    /// layout.
    /// </summary>
    public const string DESIRES_TITLE = "desires_screen_title";
    public const string DESIRES_GRANT = "desires_screen_grant";
    public const string ORDERS_TITLE = "special_orders_screen_title";
    public const string ORDERS_DEAL_ALL = "special_orders_deal_all";
    public const string COLLECT = "collect_btn";
    public const string DESIRES_CHANGE = "desires_screen_change";

    private static readonly Color Card = Color.FromRgba(58, 68, 94);
    private static readonly Color Timer = Color.FromRgba(120, 190, 255);
    /// <summary>
    /// The alpha of 215 out of 255 is about 84 percent, so the card stays faintly visible under its
    /// locked panel.
    /// </summary>
    private static readonly Color Locked = Color.FromRgba(20, 24, 34, 215);
    private static readonly Color Gem = Color.FromRgba(170, 90, 220);

    /// <summary>
    /// A null table throws before anything is registered. The result of the second AddMenu is
    /// returned, so the caller can go on chaining.
    /// </summary>
    public static UIScreensTable Register(UIScreensTable table, Sprite? rounded)
    {
        ArgumentNullException.ThrowIfNull(table);
        // The lambdas put the building off: a screen is made when its factory is called, and its
        // captions and sprites are looked up then. Both factories share the same rounded sprite,
        // which may be null.
        return table.AddMenu(MenuScreenType.Desires, () => BuildDesiresScreen(rounded))
            .AddMenu(MenuScreenType.SpecialOrder, () => BuildSpecialOrdersScreen(rounded));
    }

    /// <summary>
    /// Falls back in two cases: when there are no economy services and when they return null for
    /// the key. The caller gets a usable string either way.
    /// </summary>
    private static string Localize(string key) => EconomyServices.Current?.Localize(key) ?? key;

    /// <summary>
    /// Lays out what both screens share and returns the parts still to be connected: at this point
    /// the row is empty and the close button has no listener.
    /// </summary>
    private static (RectTransform Root, RectTransform Panel, RectTransform Row, Button Close) Frame(string name, string titleKey, Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot(name);
        // Black at 55 percent alpha on the root itself dims what the root covers, behind the
        // panel.
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        var panel = Box(root, "Panel", rounded, Panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-820f, -380f), new Vector2(820f, 380f));
        var title = Text(panel, "Title", Localize(titleKey), 46f, Ink);
        Place(title.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(40f, -100f), new Vector2(-120f, -20f));
        var row = RectTransform.Create("Cards", panel);
        // The panel is 1640 by 760, so these insets leave a row of 1580 by 620. Four desire cards
        // need 4 x 340 + 3 x 24 = 1432 and three order cards 3 x 480 + 2 x 24 = 1488, so both fit;
        // a fifth desire card would need 1796 and run over.
        Place(row, Vector2.Zero, Vector2.One, new Vector2(30f, 30f), new Vector2(-30f, -110f));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 24f;
        // Without forced expansion the cards keep their own size, and a short row stays together
        // in the middle instead of being spread over the panel.
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var close = CloseButton(panel, rounded);
        return (root, panel, row, close);
    }

    private static RectTransform CardBox(RectTransform row, string name, Sprite? rounded, float width, float height)
    {
        // Zero anchors and offsets give the box no size of its own. Width and height are then set
        // twice, on the rectangle and as the preferred size the row's layout group reads, and the
        // two must stay equal.
        var card = Box(row, name, rounded, Card, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        card.SizeDelta = new Vector2(width, height);
        var element = card.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = width;
        element.PreferredHeight = height;
        return card;
    }

    private static Button TextButton(RectTransform parent, string name, string caption, Sprite? rounded, Color color, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, float size = 30f)
    {
        var box = Box(parent, name, rounded, color, anchorMin, anchorMax, offsetMin, offsetMax);
        Text(box, "Label", caption, size, DarkInk).Alignment = TextAnchor.MiddleCenter;
        // The button sits on the box itself and not on the label, so hiding or tinting the
        // button's object affects the whole box. DesireSlot.SetRefreshButton looks for an Image on
        // that same object. Listeners are left to the card component.
        return box.GameObject.AddComponent<Button>();
    }

    private static Image Picture(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rt = RectTransform.Create(name, parent);
        Place(rt, anchorMin, anchorMax, offsetMin, offsetMax);
        var image = rt.GameObject.AddComponent<Image>();
        // Keeps art of any proportion undistorted inside the rectangle. No sprite is set here; the
        // caller or the card component supplies it.
        image.PreserveAspect = true;
        return image;
    }

    private static UIItemSlot Slot(RectTransform parent, Sprite? rounded, Vector2 anchor, Vector2 offsetMin, Vector2 offsetMax)
    {
        var slot = BuildItemSlot(parent, rounded, 120f);
        var rt = RectTransform.Of(slot.GameObject);
        // Replaces the size the slot was built with. Both anchors are the same point, so the final
        // size is the difference of the offsets: (-70, -110) to (70, 30) gives 140 by 140.
        Place(rt, anchor, anchor, offsetMin, offsetMax);
        // The tick is a 34 unit square on the slot's top right corner, 30 units inside it and 4
        // beyond. It starts hidden and is handed to the slot as its completion indicator.
        var tick = Box(rt, "Met", rounded, Go, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(4f, 4f));
        Text(tick, "Tick", "<b>v</b>", 22f, DarkInk).Alignment = TextAnchor.MiddleCenter;
        tick.GameObject.SetActive(false);
        slot._completitionIndicator = tick.GameObject;
        return slot;
    }

    /// <summary>
    /// A dashboard of cards: the frame with its title, the screen on it, the card template built in the row and
    /// handed to the screen with the row, and the close button.
    /// </summary>
    private static GameObject BuildCardScreen<TScreen, TCard>(string name, string titleKey, Sprite? rounded,
        Func<RectTransform, Sprite?, TCard> buildCard, Action<TScreen, RectTransform, TCard> wire)
        where TScreen : MenuScreen, new()
    {
        var (root, _, row, close) = Frame(name, titleKey, rounded);
        var screen = root.GameObject.AddComponent<TScreen>();
        // The card is built before wire runs, so it already sits in the row when both are
        // assigned. Wire has to set container and template alike: DesiresDashboard.CreateNewSlot
        // logs an error and makes no card if either is missing.
        wire(screen, row, buildCard(row, rounded));
        close.OnClick.AddListener(screen.Close);
        return root.GameObject;
    }

    // ---- desires ----

    public static GameObject BuildDesiresScreen(Sprite? rounded) =>
        BuildCardScreen<DesiresDashboard, DesireSlot>("Desires Screen", DESIRES_TITLE, rounded, BuildDesireCard, static (screen, row, card) =>
        {
            screen.DesireSlotsContainer = row;
            screen.DesireSlotTemplate = card;
        });

    private static DesireSlot BuildDesireCard(RectTransform row, Sprite? rounded)
    {
        // The height of 560 is shared out from both ends. From the top come portrait and name (to
        // 112), flavour (124 to 220) and item slot (250 to 390); from the bottom, the grant button
        // (24 to 94) and the reward band (110 to 170). The slot's lower edge is at 280 - 110 =
        // 170, exactly where the reward band ends, so neither can grow without moving the other.
        var card = CardBox(row, "Desire Card", rounded, 340f, 560f);
        var portrait = Picture(card, "Portrait", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(16f, -112f), new Vector2(112f, -16f));
        portrait.Sprite = HudArt.Portrait;
        var name = Text(card, "Name", string.Empty, 32f, Ink);
        // The name stops 130 units from the right edge and the refresh button starts at 128, so a
        // wider button needs a larger right offset here too.
        Place(name.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(122f, -92f), new Vector2(-130f, -32f));
        name.Alignment = TextAnchor.MiddleLeft;
        var refresh = TextButton(card, "Refresh Button", Localize(DESIRES_CHANGE), rounded, Video, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-128f, -80f), new Vector2(-16f, -24f), 24f);
        var flavour = Text(card, "Flavour", string.Empty, 24f, Ink);
        Place(flavour.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(18f, -220f), new Vector2(-18f, -124f));
        flavour.WordWrap = true;
        flavour.Alignment = TextAnchor.MiddleCenter;
        var item = Slot(card, rounded, new Vector2(0.5f, 0.5f), new Vector2(-70f, -110f), new Vector2(70f, 30f));

        // This group and the event reward group take the same rectangle, so one of them has to be
        // off. The event group starts hidden, and DesireSlot.SetUp switches the two in opposite
        // directions.
        var normal = RectTransform.Create("Reward", card);
        Place(normal, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(20f, 110f), new Vector2(-20f, 170f));
        var currency = Picture(normal, "Currency", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-90f, -26f), new Vector2(-38f, 26f));
        var amount = Text(normal, "Amount", string.Empty, 34f, Ink);
        Place(amount.RectTransform, new Vector2(0.5f, 0f), new Vector2(1f, 1f), new Vector2(-30f, 0f), Vector2.Zero);
        amount.Alignment = TextAnchor.MiddleLeft;

        var collection = RectTransform.Create("Event Reward", card);
        Place(collection, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(20f, 110f), new Vector2(-20f, 170f));
        // The event group is split in half: the reward on the left, the event currency it is worth
        // on the right. Each half has its icon from 10 to 58 and its amount from 62 onwards.
        var eventRewardIcon = Picture(collection, "Currency", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10f, -24f), new Vector2(58f, 24f));
        var eventRewardAmount = Text(collection, "Amount", string.Empty, 28f, Ink);
        Place(eventRewardAmount.RectTransform, new Vector2(0f, 0f), new Vector2(0.5f, 1f), new Vector2(62f, 0f), Vector2.Zero);
        eventRewardAmount.Alignment = TextAnchor.MiddleLeft;
        var eventCurrencyIcon = Picture(collection, "Event Currency", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(10f, -24f), new Vector2(58f, 24f));
        var eventCurrencyAmount = Text(collection, "Event Amount", string.Empty, 28f, Ink);
        Place(eventCurrencyAmount.RectTransform, new Vector2(0.5f, 0f), new Vector2(1f, 1f), new Vector2(62f, 0f), Vector2.Zero);
        eventCurrencyAmount.Alignment = TextAnchor.MiddleLeft;
        collection.GameObject.SetActive(false);

        var grant = TextButton(card, "Grant Button", Localize(DESIRES_GRANT), rounded, Go, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(30f, 24f), new Vector2(-30f, 94f));

        // DesireSlot skips widgets that are null, so an assignment forgotten here raises no error;
        // the widget just stays as it was built.
        var slot = card.GameObject.AddComponent<DesireSlot>();
        slot._characterImage = portrait;
        slot._caracterText = name;
        slot._refreshButton = refresh;
        slot._flavortextText = flavour;
        slot._itemSlot = item;
        slot._normalRewards = normal.GameObject;
        slot._currencyImage = currency;
        slot._rewardAmountText = amount;
        slot._collectionEventRewards = collection.GameObject;
        slot._eventRewardIcon = eventRewardIcon;
        slot._eventRewardAmount = eventRewardAmount;
        slot._eventCurrencyIcon = eventCurrencyIcon;
        slot._eventCurrencyAmount = eventCurrencyAmount;
        slot._grantButton = grant;
        // The template stays inactive so that it doesn't show as a card itself. A copy is switched
        // on when DesireSlot.SetUp calls ActiveSlot(true).
        card.GameObject.SetActive(false);
        return slot;
    }

    // ---- special orders ----

    public static GameObject BuildSpecialOrdersScreen(Sprite? rounded) =>
        BuildCardScreen<SpecialOrdersScreen, SpecialOrderDisplay>("Special Orders Screen", ORDERS_TITLE, rounded, BuildOrderCard, static (screen, row, card) =>
        {
            screen._ordersDisplaysContainer = row;
            screen._specialOrderDisplayTemplate = card;
        });

    private static SpecialOrderDisplay BuildOrderCard(RectTransform row, Sprite? rounded)
    {
        var card = CardBox(row, "Order Card", rounded, 480f, 580f);
        var deco = Box(card, "Deco", rounded, Color.FromRgba(255, 255, 255, 18), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(12f, -60f), new Vector2(-12f, -12f));
        // Arranges the contents of the decoration strip, not the requests: those place themselves
        // by thirds in BuildIngredient.
        var main = deco.GameObject.AddComponent<HorizontalLayoutGroup>();
        main.ChildForceExpandWidth = false;

        var ingredients = RectTransform.Create("Requests", card);
        Place(ingredients, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(12f, -260f), new Vector2(-12f, -70f));
        var displays = new List<SpecialOrderIngredientDisplay>();
        // The count of three is tied to the thirds in BuildIngredient. A fourth request, with
        // index 3, would get anchors from 1 to 4/3 and land outside the card.
        for (var i = 0; i < 3; i++)
        {
            displays.Add(BuildIngredient(ingredients, rounded, i));
        }

        var possible = RectTransform.Create("Reward Box", card);
        Place(possible, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-60f, -150f), new Vector2(60f, -30f));
        var possibleIcon = Picture(possible, "Box", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        possibleIcon.Sprite = HudArt.Box;

        // Reaches from 140 to 400 units below the card's top, across the requests (70 to 260) and
        // the reward box, so it is built inactive and shown only once something activates it.
        var final = RectTransform.Create("Reward", card);
        Place(final, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-110f, -110f), new Vector2(110f, 150f));
        var finalIcon = Picture(final, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-80f, -50f), new Vector2(80f, 110f));
        finalIcon.Sprite = HudArt.Box;
        var finalAmount = Text(final, "Amount", string.Empty, 40f, Ink);
        Place(finalAmount.RectTransform, new Vector2(0f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 60f));
        finalAmount.Alignment = TextAnchor.MiddleCenter;
        final.GameObject.SetActive(false);

        var timer = RectTransform.Create("Timer", card);
        Place(timer, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(24f, 110f), new Vector2(-24f, 190f));
        var bar = CityScreenParts.Bar(timer, new Vector2(0f, 0f), new Vector2(0f, 34f), Timer);
        // The text is a child of the bar and so lies over it; the dark outline sets it off from
        // the bar's colour.
        var timerText = Text(RectTransform.Of(bar.GameObject), "Time Left", string.Empty, 24f, Ink);
        timerText.Alignment = TextAnchor.MiddleCenter;
        timerText.OutlineColor = DarkInk;

        // Deal all, skip and collect share one rectangle, 24 to 94 units from the bottom. Nothing
        // here hides any of them, so which one shows is settled outside this builder, through the
        // fields assigned below.
        var dealAll = TextButton(card, "Deal All Button", Localize(ORDERS_DEAL_ALL), rounded, Go, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(40f, 24f), new Vector2(-40f, 94f));
        // Assembled by hand because it holds more than a caption: the label fills the left 60
        // percent, the gem the next 44 units, and the price starts 50 units past that same point.
        var skip = Box(card, "Skip Button", rounded, Gem, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(40f, 24f), new Vector2(-40f, 94f));
        var skipLabel = Text(skip, "Label", Localize("SKIP_BTN"), 30f, Ink);
        Place(skipLabel.RectTransform, Vector2.Zero, new Vector2(0.6f, 1f), Vector2.Zero, Vector2.Zero);
        skipLabel.Alignment = TextAnchor.MiddleCenter;
        var gem = Picture(skip, "Gem", new Vector2(0.6f, 0.5f), new Vector2(0.6f, 0.5f), new Vector2(0f, -22f), new Vector2(44f, 22f));
        // Without economy services the sprite is null, and the screen is still built.
        gem.Sprite = EconomyServices.Current?.GetCurrencySprite(CurrencyType.Hard);
        var price = Text(skip, "Price", string.Empty, 30f, Ink);
        Place(price.RectTransform, new Vector2(0.6f, 0f), Vector2.One, new Vector2(50f, 0f), Vector2.Zero);
        price.Alignment = TextAnchor.MiddleLeft;
        var collect = TextButton(card, "Collect Button", Localize(COLLECT), rounded, Go, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(40f, 24f), new Vector2(-40f, 94f));

        // Stretched over the whole card and added after the other children, so it covers them when
        // it is activated.
        var locked = Box(card, "Locked", rounded, Locked, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var lockedLevel = Text(locked, "Level", string.Empty, 80f, Ink);
        Place(lockedLevel.RectTransform, new Vector2(0f, 0.5f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, -60f));
        lockedLevel.Alignment = TextAnchor.MiddleCenter;
        var lockedMessage = Text(locked, "Message", string.Empty, 30f, Ink);
        Place(lockedMessage.RectTransform, new Vector2(0f, 0f), new Vector2(1f, 0.5f), new Vector2(30f, 60f), new Vector2(-30f, 0f));
        lockedMessage.WordWrap = true;
        lockedMessage.Alignment = TextAnchor.MiddleCenter;
        locked.GameObject.SetActive(false);

        var display = card.GameObject.AddComponent<SpecialOrderDisplay>();
        display._ingredientsContainer = ingredients.GameObject;
        display._ingredientsDisplays = displays;
        display._possibleRewardsContainer = possible.GameObject;
        display._possibleRewardsIcon = possibleIcon;
        display._finalRewardContainer = final.GameObject;
        display._finalRewardIcon = finalIcon;
        display._finalRewardAmount = finalAmount;
        display._timerContainer = timer.GameObject;
        display._timerProgressBar = bar;
        display._skipPriceText = price;
        display._lockedPanel = locked.GameObject;
        display._lockedMessageText = lockedMessage;
        display._lockedLevelAmountText = lockedLevel;
        display._collectButton = collect;
        display._dealAllButton = dealAll;
        // The skip box gets its button component only here, unlike the other two, which TextButton
        // returns ready made.
        display._skipButton = skip.GameObject.AddComponent<Button>();
        display._backgroundDeco = deco.GameObject;
        display._mainLayout = main;
        card.GameObject.SetActive(false);
        return display;
    }

    private static SpecialOrderIngredientDisplay BuildIngredient(RectTransform parent, Sprite? rounded, int index)
    {
        // Turns the index into a third of the parent's width. Index 0 gives x = -1/3 and anchors 0
        // to 1/3, index 1 gives 1/3 to 2/3, and index 2 gives 2/3 to 1. The 4 unit insets leave a
        // gap of 8 between neighbours.
        var x = (index - 1) / 3f;
        var spot = RectTransform.Create("Request " + (index + 1), parent);
        Place(spot, new Vector2(x + (1f / 3f), 0f), new Vector2(x + (2f / 3f), 1f), new Vector2(4f, 0f), new Vector2(-4f, 0f));
        // Both backgrounds fill the same area and are created before the slot and the button, so
        // they lie beneath them. The display receives both.
        var even = Box(spot, "Even", rounded, Color.FromRgba(255, 255, 255, 22), Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var odd = Box(spot, "Odd", rounded, Color.FromRgba(0, 0, 0, 40), Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The area is 190 high. The slot takes 10 to 130 from the top and the button 6 to 52 from
        // the bottom, which leaves 8 units between them.
        var slot = Slot(spot, rounded, new Vector2(0.5f, 1f), new Vector2(-60f, -130f), new Vector2(60f, -10f));
        var deal = TextButton(spot, "Deal Button", "<b>+</b>", rounded, Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-34f, 6f), new Vector2(34f, 52f), 34f);
        var display = spot.GameObject.AddComponent<SpecialOrderIngredientDisplay>();
        display._itemSlot = slot;
        display._dealButton = deal;
        display._evenBackground = even.GameObject;
        display._oddBackground = odd.GameObject;
        return display;
    }
}
