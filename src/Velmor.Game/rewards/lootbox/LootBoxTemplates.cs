/*
 * Builds the object trees of the loot-box screens and popups in code, with no saved layouts.
 * Register hands the screen table one factory per screen; when a factory runs, its builder creates
 * a root, adds the screen or popup component, builds the widgets and stores them in that
 * component's fields. PickSlot, FreeElement, ContentPanel, PriceLine, RewardCard and RarityEffect
 * make the shared pieces. Texts and pictures that depend on game data are left blank, and many
 * parts start hidden, so the components must fill and show them. The rarity colours are the shared
 * state, indexed by rarity number minus one.
 */
using System.Numerics;
using Velmor.API.Localization;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Rewards;

/// <summary>The templates of the loot-box screens and widgets: the reveal screen, the pick screen and the popups.</summary>
public static class LootBoxTemplates
{
    /// <summary>
    /// Three is also the limit of LootBoxUIElement: its animations and card bones stop at three,
    /// and GetRewardBoneWorldPosition answers a fourth card with the widget's own position. Raising
    /// this number needs matching animations, bones and cases there.
    /// </summary>
    public const int CARD_COUNT = 3;

    /// <summary>The colours of the rarities from Common to Seasonal, in rarity order.</summary>
    public static readonly Color[] RarityColors =
    [
        Color.FromRgba(170, 180, 190),
        Color.FromRgba(80, 150, 240),
        Color.FromRgba(170, 90, 230),
        Color.FromRgba(250, 190, 50),
        Color.FromRgba(240, 100, 150),
    ];

    /// <summary>
    /// Nothing is built here. The lambdas keep the sprite and run their builder when the table
    /// calls them, so a failure inside a builder shows up at that moment and not at registration.
    /// The sprite may be null and is passed on to the builders as it is.
    /// </summary>
    public static void Register(UIScreensTable table, Sprite? rounded)
    {
        ArgumentNullException.ThrowIfNull(table);
        table
            .AddMenu(MenuScreenType.LootBoxScreen, () => BuildRevealScreen(rounded))
            .AddMenu(MenuScreenType.LootBoxPickScreen, () => BuildPickScreen(rounded))
            .AddPopup(PopupScreenType.LootBoxContentPopup, () => BuildContentPopup(rounded))
            .AddPopup(PopupScreenType.LootBoxPurchaseManyPopup, () => BuildPurchaseManyPopup(rounded));
    }

    /// <summary>The pick screen: a slot per rarity, the event slot, the free box and the random box.</summary>
    public static GameObject BuildPickScreen(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Loot Boxes Pick Screen");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        // The component is added before the panel because the close button below binds to its
        // Close method. The fields are filled further down, so code that runs as soon as the
        // component is added can't count on them yet.
        var screen = root.GameObject.AddComponent<LootBoxesPickScreen>();
        // Both anchors sit in the centre, so the offsets give the size: 1680 by 760. The row of
        // rarity slots takes heights 40 to 400 from the bottom, and the three boxes above it take
        // 430 to 650, which leaves a gap of 30 under them.
        var panel = EconomyTemplates.Box(root, "Panel", rounded, EconomyTemplates.Panel, new Vector2(0.5f), new Vector2(0.5f), new Vector2(-840f, -380f), new Vector2(840f, 380f));
        var title = EconomyTemplates.Text(panel, "Title", LocalizationService.BoldCaption("lootbox_pick_title", "Chests"), 44f, EconomyTemplates.Ink);
        EconomyTemplates.Place(title.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(40f, -96f), new Vector2(-120f, -20f));
        EconomyTemplates.CloseButton(panel, rounded).OnClick.AddListener(screen.Close);

        var small = RectTransform.Create("Rarity Slots", panel);
        EconomyTemplates.Place(small, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(40f, 40f), new Vector2(-40f, 400f));
        // The group sizes its children, so the rectangle that PickSlot gives a slot doesn't matter
        // in this row. The row is 1680 - 80 = 1600 wide; four slots with three gaps of 24 get
        // (1600 - 72) / 4 = 382 each.
        var layout = small.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 24f;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = true;
        foreach (var rarity in new[] { LootBoxRarity.Common, LootBoxRarity.Rare, LootBoxRarity.Epic, LootBoxRarity.Legendary })
        {
            PickSlot(small, rounded, rarity);
        }

        // The four slots are not handed over one by one: their return values are dropped, and this
        // container is the screen's link to them. Another kind of child placed under it would sit
        // among the slots and take a share of the row.
        screen._smallSlotsContainer = small;

        // The seasonal slot is a child of the panel and not of the row, so no layout group sizes
        // it. Its default 360 by 340 rectangle has to be replaced by hand, here with 380 by 220 in
        // the top left corner.
        var eventSlot = PickSlot(panel, rounded, LootBoxRarity.Seasonal);
        EconomyTemplates.Place(RectTransform.Of(eventSlot.GameObject), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -330f), new Vector2(420f, -110f));
        screen._eventSlot = eventSlot;

        var free = EconomyTemplates.Box(panel, "Free Box", rounded, EconomyTemplates.Slot, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-190f, -330f), new Vector2(190f, -110f));
        screen._freeLootBoxElement = FreeElement(free, rounded);

        var random = EconomyTemplates.Box(panel, "Random Box", rounded, EconomyTemplates.Slot, Vector2.One, Vector2.One, new Vector2(-420f, -330f), new Vector2(-40f, -110f));
        var randomTitle = EconomyTemplates.Text(random, "Title", LocalizationService.BoldCaption("lootbox_pick_random", "Surprise chest"), 30f, EconomyTemplates.Ink);
        EconomyTemplates.Place(randomTitle.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(10f, -60f), new Vector2(-10f, -8f));
        var mystery = EconomyTemplates.Text(random, "Mark", "<b>?</b>", 70f, RarityColors[3]);
        EconomyTemplates.Place(mystery.RectTransform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(-60f, -50f), new Vector2(60f, 50f));
        var randomBuy = EconomyTemplates.Box(random, "Buy Button", rounded, EconomyTemplates.Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-110f, 10f), new Vector2(110f, 66f));
        screen._randomLootboxPriceUI = PriceLine(randomBuy);
        screen._randomButton = randomBuy.GameObject.AddComponent<Button>();

        // RarityEffect returns a hidden object set up for a reveal burst. Here it is turned into a
        // calm background: shown, without the opening burst, and at 6 particles a second instead
        // of 18. PlayOnAwake stays false, unlike on the seasonal slot, so the system still has to
        // be started through _fx.
        var fx = RarityEffect(panel, "Pick", RarityColors[3]);
        fx.SetActive(true);
        var particles = fx.GetComponent<ParticleSystem>()!;
        particles.RateOverTime = 6f;
        particles.Bursts.Clear();
        screen._fx = [particles];
        return root.GameObject;
    }

    /// <summary>A slot of the pick screen selling boxes of one rarity.</summary>
    public static LootBoxPickSlot PickSlot(RectTransform parent, Sprite? rounded, LootBoxRarity rarity)
    {
        // Rarity numbers start at 1 and the colour list at 0, so Common (1) takes colour 0 and
        // Legendary (4) takes colour 3. Seasonal is picked by name, which keeps its colour
        // independent of its number. A new rarity needs a colour at the matching index, or this
        // lookup throws or gives a wrong colour.
        var colour = rarity == LootBoxRarity.Seasonal ? RarityColors[4] : RarityColors[(int)rarity - 1];
        var box = EconomyTemplates.Box(parent, rarity + " Slot", rounded, colour, new Vector2(0.5f), new Vector2(0.5f), new Vector2(-180f, -170f), new Vector2(180f, 170f));
        var slot = box.GameObject.AddComponent<LootBoxPickSlot>();
        slot._rarity = rarity;
        slot._background = box.GameObject.GetComponent<Image>();
        // The inner plate leaves 6 units free on each side, so the rarity colour of the outer box
        // shows as a frame. It is created first among the children, so the name, picture and
        // buttons are drawn over it.
        var inner = EconomyTemplates.Box(box, "Inner", rounded, EconomyTemplates.Slot, Vector2.Zero, Vector2.One, new Vector2(6f), new Vector2(-6f));
        inner.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        var name = EconomyTemplates.Text(box, "Name", string.Empty, 28f, EconomyTemplates.Ink);
        EconomyTemplates.Place(name.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(14f, -56f), new Vector2(-60f, -10f));
        slot._name = name;
        var info = EconomyTemplates.Box(box, "Info Button", rounded, EconomyTemplates.Video, Vector2.One, Vector2.One, new Vector2(-54f, -54f), new Vector2(-12f, -12f));
        EconomyTemplates.Text(info, "i", "<b>i</b>", 28f, EconomyTemplates.DarkInk);
        info.GameObject.AddComponent<Button>().OnClick.AddListener(slot.OpenInfoBtn);
        var picture = RectTransform.Create("Picture", box);
        EconomyTemplates.Place(picture, new Vector2(0.5f), new Vector2(0.5f), new Vector2(-70f, -60f), new Vector2(70f, 70f));
        slot._boxImage = picture.GameObject.AddComponent<Image>();
        slot._boxImage.PreserveAspect = true;

        // The count of owned boxes starts hidden with an empty text. The slot gets both the
        // holder, to show or hide it, and the text, to fill it.
        var owned = RectTransform.Create("Amount", box);
        EconomyTemplates.Place(owned, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-90f, -10f), new Vector2(-12f, 40f));
        var ownedText = EconomyTemplates.Text(owned, "Count", string.Empty, 32f, EconomyTemplates.Ink);
        ownedText.OutlineColor = EconomyTemplates.DarkInk;
        owned.GameObject.SetActive(false);
        slot._amount = owned.GameObject;
        slot._amountText = ownedText;

        // Buy and Open fill the same rectangle, the left 70 percent of the slot's bottom edge, and
        // Open starts hidden so that Buy shows first. Whatever shows one must hide the other. In
        // the 380 wide seasonal slot they span 12 to 260 and the "More" button 272 to 368. No
        // click listener is attached to these three here, unlike the info button.
        var buy = EconomyTemplates.Box(box, "Buy Button", rounded, EconomyTemplates.Go, new Vector2(0f, 0f), new Vector2(0.7f, 0f), new Vector2(12f, 12f), new Vector2(-6f, 70f));
        slot._price = PriceLine(buy);
        slot._buyButton = buy.GameObject.AddComponent<Button>();
        var open = EconomyTemplates.Box(box, "Open Button", rounded, EconomyTemplates.Video, new Vector2(0f, 0f), new Vector2(0.7f, 0f), new Vector2(12f, 12f), new Vector2(-6f, 70f));
        EconomyTemplates.Text(open, "Caption", LocalizationService.BoldCaption("lootbox_pick_open", "Open"), 30f, EconomyTemplates.DarkInk);
        slot._openButton = open.GameObject.AddComponent<Button>();
        open.GameObject.SetActive(false);
        var more = EconomyTemplates.Box(box, "Buy More Button", rounded, Color.FromRgba(250, 196, 48), new Vector2(0.7f, 0f), new Vector2(1f, 0f), new Vector2(6f, 12f), new Vector2(-12f, 70f));
        EconomyTemplates.Text(more, "Caption", LocalizationService.BoldCaption("lootbox_pick_buy_more", "More"), 24f, EconomyTemplates.DarkInk);
        slot._buyMoreButton = more.GameObject.AddComponent<Button>();
        // The seasonal slot alone gets a sparkle; for the other rarities _particles is not
        // assigned here, so its users must cope with none. The burst is removed, the rate drops to
        // 4 a second, and PlayOnAwake is turned on so that the sparkle runs without a call from
        // the slot.
        if (rarity == LootBoxRarity.Seasonal)
        {
            var sparkle = RarityEffect(box, "Seasonal", colour);
            sparkle.SetActive(true);
            slot._particles = sparkle.GetComponent<ParticleSystem>();
            slot._particles!.Bursts.Clear();
            slot._particles.RateOverTime = 4f;
            slot._particles.PlayOnAwake = true;
        }

        return slot;
    }

    /// <summary>The free-box element: the box picture with its open, video and cooldown marks and the countdown.</summary>
    public static LootBoxFreeElement FreeElement(RectTransform box, Sprite? rounded)
    {
        // The component goes on the box the caller has already made and placed, so the caller
        // decides the position and this method fills the inside. Calling it twice on one box would
        // double the widgets and the components.
        var element = box.GameObject.AddComponent<LootBoxFreeElement>();
        var title = EconomyTemplates.Text(box, "Title", LocalizationService.BoldCaption("lootbox_free_title", "Free chest"), 30f, EconomyTemplates.Ink);
        EconomyTemplates.Place(title.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(10f, -60f), new Vector2(-10f, -8f));
        // The marks share space: this plate and the countdown both lie on the bottom strip from 10
        // to 66, while the amount, camera and cooldown overlap in the centre. All of them are left
        // active here, so what the player sees depends on which of the stored objects get switched
        // off.
        var available = EconomyTemplates.Box(box, "Available", rounded, EconomyTemplates.Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-110f, 10f), new Vector2(110f, 66f));
        EconomyTemplates.Text(available, "Caption", LocalizationService.BoldCaption("lootbox_pick_open", "Open"), 30f, EconomyTemplates.DarkInk);
        element._availableIcon = available.GameObject;
        element._amountText = EconomyTemplates.Text(box, "Amount", string.Empty, 26f, EconomyTemplates.Ink);
        EconomyTemplates.Place(element._amountText.RectTransform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(-60f, -20f), new Vector2(60f, 20f));
        var camera = EconomyTemplates.Box(box, "Camera", rounded, EconomyTemplates.Video, new Vector2(0.5f), new Vector2(0.5f), new Vector2(-40f, -26f), new Vector2(40f, 26f));
        element._cameraIcon = camera.GameObject;
        var cooldown = EconomyTemplates.Box(box, "Cooldown", rounded, EconomyTemplates.Stop, new Vector2(0.5f), new Vector2(0.5f), new Vector2(-30f, -30f), new Vector2(30f, 30f));
        element._cooldownIcon = cooldown.GameObject;
        var time = EconomyTemplates.Text(box, "Time", string.Empty, 28f, EconomyTemplates.Ink);
        EconomyTemplates.Place(time.RectTransform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-150f, 10f), new Vector2(150f, 66f));
        element._time = time;
        element._notification = box.GameObject;
        // The whole box is the button. The "Open" plate is just a picture with a caption, so
        // hiding it doesn't take the click away.
        element._lootBoxesButton = box.GameObject.AddComponent<Button>();
        return element;
    }

    /// <summary>The contents popup: a panel with the title and a row of content widgets.</summary>
    public static GameObject BuildContentPopup(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Loot Box Content Popup");
        // The popup component must exist before ContentPanel runs, because that method binds the
        // close button to it and fills its fields. Nothing is added to the returned panel here,
        // unlike in the bulk popup.
        var popup = root.GameObject.AddComponent<LootBoxContentPopup>();
        var panel = ContentPanel(root, rounded, popup, "lootbox_contents_title", "Chest contents", new Vector2(-620f, -230f), new Vector2(620f, 230f));
        _ = panel;
        return root.GameObject;
    }

    /// <summary>The bulk popup: the contents, then one box and the bundle with their prices.</summary>
    public static GameObject BuildPurchaseManyPopup(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Loot Box Purchase Many Popup");
        var popup = root.GameObject.AddComponent<LootBoxPurchaseManyPopup>();
        // The bulk popup is passed as a LootBoxContentPopup, so it shares the contents row and the
        // description bubble. Its panel is 720 high instead of 460: the row hangs from the top at
        // heights 430 to 610, which leaves the bottom free for the two offers at 30 to 300.
        var panel = ContentPanel(root, rounded, popup, "lootbox_many_title", "Buy chests", new Vector2(-620f, -360f), new Vector2(620f, 360f));
        // The two offers split the 1240 wide panel at its middle: this one spans 40 to 600 and the
        // bundle 640 to 1200, so both are 560 wide with a gap of 40.
        var one = EconomyTemplates.Box(panel, "Buy One", rounded, EconomyTemplates.Slot, new Vector2(0f, 0f), new Vector2(0.5f, 0f), new Vector2(40f, 30f), new Vector2(-20f, 300f));
        var many = EconomyTemplates.Box(panel, "Buy Many", rounded, EconomyTemplates.Slot, new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(20f, 30f), new Vector2(-40f, 300f));
        var images = new List<Image>();
        // The order of this list fixes the order of _lootboxImages: index 0 is the single box and
        // index 1 the bundle. Swapping the entries would swap the pictures, while the price fields
        // set below would stay as they are.
        foreach (var (part, key, fallback) in new[] { (one, "lootbox_many_one", "One chest"), (many, "lootbox_many_bundle", "Bundle") })
        {
            var caption = EconomyTemplates.Text(part, "Title", LocalizationService.BoldCaption(key, fallback), 30f, EconomyTemplates.Ink);
            EconomyTemplates.Place(caption.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(10f, -56f), new Vector2(-10f, -8f));
            var picture = RectTransform.Create("Picture", part);
            EconomyTemplates.Place(picture, new Vector2(0.5f), new Vector2(0.5f), new Vector2(-60f, -44f), new Vector2(60f, 60f));
            var image = picture.GameObject.AddComponent<Image>();
            image.PreserveAspect = true;
            images.Add(image);
        }

        popup._lootboxImages = [.. images];
        var oneBuy = EconomyTemplates.Box(one, "Buy Button", rounded, EconomyTemplates.Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-120f, 14f), new Vector2(120f, 74f));
        popup._lootboxOnePrice = PriceLine(oneBuy);
        popup._buyOneButton = oneBuy.GameObject.AddComponent<Button>();
        var manyBuy = EconomyTemplates.Box(many, "Buy Button", rounded, EconomyTemplates.Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-120f, 14f), new Vector2(120f, 74f));
        popup._lootboxManyPrice = PriceLine(manyBuy);
        popup._buyManyButton = manyBuy.GameObject.AddComponent<Button>();
        var amount = EconomyTemplates.Text(many, "Amount", string.Empty, 34f, EconomyTemplates.Ink);
        EconomyTemplates.Place(amount.RectTransform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, -30f), new Vector2(110f, 30f));
        popup._lootboxManyAmount = amount;
        // The badge starts 62 below the top edge, just under the title, which ends at 56. Its text
        // is empty but the badge itself is active, so a bundle without a discount shows the plate
        // unless it is hidden elsewhere.
        var discount = EconomyTemplates.Box(many, "Discount", rounded, EconomyTemplates.Stop, Vector2.One, Vector2.One, new Vector2(-120f, -110f), new Vector2(-14f, -62f));
        popup._lootboxManyDiscountText = EconomyTemplates.Text(discount, "Percent", string.Empty, 28f, EconomyTemplates.Ink);
        return root.GameObject;
    }

    // The panel of a contents popup: dim, title, close button, five content widgets and the description bubble.
    private static RectTransform ContentPanel(RectTransform root, Sprite? rounded, LootBoxContentPopup popup, string titleKey, string title, Vector2 min, Vector2 max)
    {
        // The dim has no click listener; in this method the close button is what leads to
        // popup.Close. The root must not carry an image of its own yet, since one is added here.
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        var panel = EconomyTemplates.Box(root, "Panel", rounded, EconomyTemplates.Panel, new Vector2(0.5f), new Vector2(0.5f), min, max);
        var heading = EconomyTemplates.Text(panel, "Title", LocalizationService.BoldCaption(titleKey, title), 40f, EconomyTemplates.Ink);
        EconomyTemplates.Place(heading.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(40f, -90f), new Vector2(-120f, -20f));
        EconomyTemplates.CloseButton(panel, rounded).OnClick.AddListener(popup.Close);
        var row = RectTransform.Create("Contents", panel);
        EconomyTemplates.Place(row, new Vector2(0f, 1f), Vector2.One, new Vector2(40f, -290f), new Vector2(-40f, -110f));
        // The row is 1240 - 80 = 1160 wide. With all five cells shown and four gaps of 20, each
        // gets (1160 - 80) / 5 = 216. As the group sets their size, the cells can be created with
        // an empty rectangle.
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 20f;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = true;
        for (var i = 0; i < 5; i++)
        {
            var cell = EconomyTemplates.Box(row, "Content " + (i + 1), rounded, EconomyTemplates.Slot, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            var widget = cell.GameObject.AddComponent<LootBoxItemContentRewardDescr>();
            var icon = RectTransform.Create("Icon", cell);
            EconomyTemplates.Place(icon, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-50f, -110f), new Vector2(50f, -10f));
            widget.image = icon.GameObject.AddComponent<Image>();
            widget.image.PreserveAspect = true;
            var chance = EconomyTemplates.Text(cell, "Chance", string.Empty, 30f, EconomyTemplates.Ink);
            EconomyTemplates.Place(chance.RectTransform, Vector2.Zero, new Vector2(1f, 0f), new Vector2(6f, 6f), new Vector2(-6f, 60f));
            // The text object is called "Chance", but the widget knows it as amountText, so
            // whatever is written to amountText appears at the bottom of the cell.
            widget.amountText = chance;
            cell.GameObject.AddComponent<Button>().OnClick.AddListener(widget.OpenDescription);
            // Cells start hidden, so a box with fewer than five contents leaves no blank cells.
            // Contents beyond the fifth have no cell to go to unless the loop count is raised.
            cell.GameObject.SetActive(false);
        }

        // The popup gets its cells through this container and not as a list, so the row should
        // hold nothing but content cells.
        popup._infoContainer = row;
        // The bubble is added after the row and so lies over it. In the 460 high contents popup it
        // covers heights 170 to 290 while the cells reach from 170 to 350. Its image therefore
        // ignores taps, or it would block the cells underneath while it is open.
        var bubble = EconomyTemplates.Box(panel, "Description", rounded, EconomyTemplates.Paper, new Vector2(0.5f), new Vector2(0.5f), new Vector2(-230f, -60f), new Vector2(230f, 60f));
        bubble.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        popup._itemInfoLabel = EconomyTemplates.Text(bubble, "Text", string.Empty, 24f, EconomyTemplates.DarkInk);
        popup._itemInfoLabel.WordWrap = true;
        bubble.GameObject.SetActive(false);
        // The popup shows and hides the bubble through this root and writes its text through
        // _itemInfoLabel; hiding the label alone would leave an empty plate on screen.
        popup._itemInfoRoot = bubble.GameObject;
        return panel;
    }

    // A price on a button: the currency picture and the amount.
    private static BaseRewardUI PriceLine(RectTransform button)
    {
        // The component sits on the button's own object, next to the Button that the callers add
        // afterwards. The picture has no sprite and the text is empty until they are set through
        // image and amountText. The picture ends at 56 and the text starts at 60, so a wider
        // picture needs the text moved too.
        var price = button.GameObject.AddComponent<BaseRewardUI>();
        var icon = RectTransform.Create("Currency", button);
        EconomyTemplates.Place(icon, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, -22f), new Vector2(56f, 22f));
        price.image = icon.GameObject.AddComponent<Image>();
        price.image.PreserveAspect = true;
        var amount = EconomyTemplates.Text(button, "Amount", string.Empty, 30f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(amount.RectTransform, Vector2.Zero, Vector2.One, new Vector2(60f, 0f), new Vector2(-10f, 0f));
        price.amountText = amount;
        return price;
    }

    /// <summary>The reveal screen: the box in the middle, three cards, the rarity effects, the tap area and the buttons.</summary>
    public static GameObject BuildRevealScreen(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Loot Box Screen");
        root.GameObject.AddComponent<Image>().Color = new Color(0.05f, 0.06f, 0.12f, 0.9f);
        var screen = root.GameObject.AddComponent<LootBoxScreen>();

        // The order in which the children are created is the drawing order: effects, box, cards,
        // tap area, buttons. The tap area covers the whole screen, so the buttons must come after
        // it to stay clickable.
        var fxRoot = RectTransform.Create("Effects", root);
        fxRoot.Stretch();
        var effects = new GameObject[RarityColors.Length];
        // Index i belongs to rarity i + 1, the same shift as in PickSlot, so a rarity finds its
        // effect at its number minus one. The cast serves just the object's name. All the effects
        // come back hidden, and one has to be shown by whoever plays it.
        for (var i = 0; i < RarityColors.Length; i++)
        {
            effects[i] = RarityEffect(fxRoot, ((LootBoxRarity)(i + 1)).ToString(), RarityColors[i]);
        }

        screen._fx = effects;

        var box = RectTransform.Create("Loot Box", root);
        // This rectangle also sets the size of the drawn box: LootBoxUIElement scales its skeleton
        // to the height, here 50 + 330 = 380. A skeleton 950 high at one pixel per unit gets the
        // scale 380 / 950 = 0.4. Most of the rectangle lies below the centre, which leaves room
        // for the cards above.
        EconomyTemplates.Place(box, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-220f, -330f), new Vector2(220f, 50f));
        screen._lootBoxElement = box.GameObject.AddComponent<LootBoxUIElement>();

        var cards = RectTransform.Create("Rewards", root);
        cards.Stretch();
        for (var i = 0; i < CARD_COUNT; i++)
        {
            // All the cards start hidden at the same central spot and have to be moved apart. The
            // number passed here begins at 1, as do the card numbers in LootBoxUIElement, but it
            // is used just for the object's name.
            RewardCard(cards, rounded, i + 1);
        }

        screen._rewardsSlotsContainer = cards;

        var tap = RectTransform.Create("Tap To Open", root);
        tap.Stretch();
        // The image is invisible but needed: it is the surface that receives taps across the whole
        // screen. Removing it would leave the button with nothing but its caption to hit.
        tap.GameObject.AddComponent<Image>().Color = Color.Clear;
        var tapCaption = EconomyTemplates.Text(tap, "Caption", LocalizationService.BoldCaption("lootbox_screen_tap_to_open", "Tap to open"), 40f, EconomyTemplates.Ink);
        EconomyTemplates.Place(tapCaption.RectTransform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-400f, 40f), new Vector2(400f, 120f));
        screen._tapToOpenButton = tap.GameObject.AddComponent<Button>();
        screen._tapToOpenButton.Transition = SelectionTransition.None;

        var buttons = RectTransform.Create("Buttons", root);
        // The bar is 960 wide. Collect takes 0 to 300 on the left; "Open next" and "One more" both
        // take 540 to 960 on the right. Those two cover each other and both start active, so one
        // must be hidden, or the later one lies on top.
        EconomyTemplates.Place(buttons, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-480f, 30f), new Vector2(480f, 140f));
        screen._buttons = buttons.GameObject;
        var collect = EconomyTemplates.Box(buttons, "Collect Button", rounded, EconomyTemplates.Go, new Vector2(0f, 0f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(300f, 0f));
        EconomyTemplates.Text(collect, "Caption", LocalizationService.BoldCaption("lootbox_screen_collect", "Collect"), 36f, EconomyTemplates.DarkInk);
        screen._collectButton = collect.GameObject.AddComponent<Button>();

        var owned = EconomyTemplates.Box(buttons, "Open Owned Button", rounded, EconomyTemplates.Video, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-420f, 0f), Vector2.Zero);
        var ownedCaption = EconomyTemplates.Text(owned, "Caption", LocalizationService.BoldCaption("lootbox_screen_open_next", "Open next"), 32f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(ownedCaption.RectTransform, Vector2.Zero, new Vector2(0.7f, 1f), new Vector2(16f, 0f), Vector2.Zero);
        var ownedAmount = EconomyTemplates.Text(owned, "Amount", string.Empty, 34f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(ownedAmount.RectTransform, new Vector2(0.7f, 0f), Vector2.One, Vector2.Zero, new Vector2(-12f, 0f));
        screen._ownedAmount = ownedAmount;
        screen._openOwnedButton = owned.GameObject.AddComponent<Button>();

        var paying = EconomyTemplates.Box(buttons, "Open Paying Button", rounded, Color.FromRgba(250, 196, 48), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-420f, 0f), Vector2.Zero);
        var payingCaption = EconomyTemplates.Text(paying, "Caption", LocalizationService.BoldCaption("lootbox_screen_buy_another", "One more"), 32f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(payingCaption.RectTransform, Vector2.Zero, new Vector2(0.6f, 1f), new Vector2(16f, 0f), Vector2.Zero);
        // The currency of this button is fixed when the screen is built, and the returned picture
        // is not kept, so only the price text can be changed through the screen's fields. The
        // picture ends 52 past the 60 percent line and the price starts at 56.
        PriceIcon(paying, Velmor.Economy.CurrencyType.Hard, new Vector2(0.6f, 0.5f));
        var payAmount = EconomyTemplates.Text(paying, "Price", string.Empty, 34f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(payAmount.RectTransform, new Vector2(0.6f, 0f), Vector2.One, new Vector2(56f, 0f), new Vector2(-12f, 0f));
        screen._openPayAmount = payAmount;
        screen._openPayingButton = paying.GameObject.AddComponent<Button>();
        return root.GameObject;
    }

    /// <summary>A reward card: paper, picture or skeleton, name, amount, rarity band, outfit marks and the paid-as currency.</summary>
    public static LootRewardSlot RewardCard(RectTransform parent, Sprite? rounded, int index)
    {
        var card = EconomyTemplates.Box(parent, "Reward " + index, rounded, EconomyTemplates.Paper, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-85f, -120f), new Vector2(85f, 120f));
        var slot = card.GameObject.AddComponent<LootRewardSlot>();
        var name = EconomyTemplates.Text(card, "Name", string.Empty, 24f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(name.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(8f, -48f), new Vector2(-8f, -8f));
        slot._name = name;

        // The picture and the skeleton holder below have the same rectangle, as two ways of
        // showing one reward. The holder starts hidden, so a reward with a skeleton needs it shown
        // and the picture put away.
        var picture = RectTransform.Create("Picture", card);
        EconomyTemplates.Place(picture, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-60f, -50f), new Vector2(60f, 70f));
        slot.image = picture.GameObject.AddComponent<Image>();
        slot.image.PreserveAspect = true;
        var spine = RectTransform.Create("Skeleton", card);
        EconomyTemplates.Place(spine, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-60f, -50f), new Vector2(60f, 70f));
        spine.GameObject.SetActive(false);
        slot._spineContainer = spine;

        var amount = EconomyTemplates.Text(card, "Amount", string.Empty, 30f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(amount.RectTransform, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(8f, 40f), new Vector2(-8f, 84f));
        slot.amountText = amount;

        // The band fills heights 6 to 40 and the amount above it starts at 40, so a taller band
        // would run into the amount. It starts white and hidden, and the slot gets its image and
        // its text separately.
        var band = EconomyTemplates.Box(card, "Rarity", rounded, Color.White, Vector2.Zero, new Vector2(1f, 0f), new Vector2(6f, 6f), new Vector2(-6f, 40f));
        slot._rarityBackground = band.GameObject.GetComponent<Image>();
        slot._rarity = EconomyTemplates.Text(band, "Name", string.Empty, 22f, EconomyTemplates.DarkInk);
        band.GameObject.SetActive(false);

        var marks = RectTransform.Create("Outfit Rarities", card);
        EconomyTemplates.Place(marks, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(8f, -80f), new Vector2(40f, -48f));
        // The five marks lie on top of each other in one 32 by 32 square, so one at a time should
        // be shown. The root and the marks are both hidden, and a mark appears only when both are
        // switched on. The length must not exceed that of RarityColors, which is indexed in step.
        var outfit = new GameObject[5];
        for (var i = 0; i < outfit.Length; i++)
        {
            var mark = RectTransform.Create("Outfit Rarity " + (i + 1), marks);
            mark.Stretch();
            mark.GameObject.AddComponent<Image>().Color = RarityColors[i];
            mark.GameObject.SetActive(false);
            outfit[i] = mark.GameObject;
        }

        marks.GameObject.SetActive(false);
        slot._outfitRaritiesRoot = marks.GameObject;
        slot._outfitRarities = outfit;

        // This plate hangs outside the card, from 8 to 56 below its bottom edge. It has its own
        // BaseRewardUI, so filling it leaves the card's own picture and amount untouched.
        var converted = EconomyTemplates.Box(card, "Converted", rounded, Color.FromRgba(250, 196, 48), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-80f, -56f), new Vector2(80f, -8f));
        var convertedUi = converted.GameObject.AddComponent<BaseRewardUI>();
        var coin = RectTransform.Create("Icon", converted);
        EconomyTemplates.Place(coin, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, -20f), new Vector2(48f, 20f));
        convertedUi.image = coin.GameObject.AddComponent<Image>();
        convertedUi.image.PreserveAspect = true;
        var convertedAmount = EconomyTemplates.Text(converted, "Amount", string.Empty, 26f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(convertedAmount.RectTransform, Vector2.Zero, Vector2.One, new Vector2(52f, 0f), new Vector2(-8f, 0f));
        convertedUi.amountText = convertedAmount;
        converted.GameObject.SetActive(false);
        slot._currencyConverted = convertedUi;

        var sparkle = RectTransform.Create("Sparkles", card);
        sparkle.Stretch();
        // The sparkles cover 180 by 240, slightly wider than the 170 by 240 card. The object is
        // hidden and PlayOnAwake is off, so showing it is not enough: the particles must also be
        // started.
        var particles = sparkle.GameObject.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.Looping = true;
        particles.RateOverTime = 12f;
        particles.StartColor = Color.FromRgba(255, 230, 120);
        particles.StartSize = new MinMax(6f, 12f);
        particles.StartSpeed = new MinMax(30f, 60f);
        particles.Shape = ParticleShape.Box;
        particles.ShapeBox = new Vector2(180f, 240f);
        sparkle.GameObject.SetActive(false);
        slot._particles = particles;
        card.GameObject.SetActive(false);
        return slot;
    }

    /// <summary>The rarity effect: a burst of rays in the rarity's colour behind the box.</summary>
    public static GameObject RarityEffect(RectTransform parent, string name, Color color)
    {
        var fx = RectTransform.Create("FX " + name, parent);
        EconomyTemplates.Place(fx, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-10f, -10f), new Vector2(10f, 10f));
        // These values suit the reveal: 36 particles at once, then 18 a second for as long as it
        // plays. Callers that want a quiet sparkle clear the burst and lower the rate on the
        // returned object. At full speed and lifetime a particle travels 320 * 1.1 = 352 units, if
        // nothing slows it.
        var particles = fx.GameObject.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.Looping = true;
        particles.RateOverTime = 18f;
        particles.StartColor = color;
        particles.StartColorAlt = Color.White;
        particles.StartLifetime = new MinMax(0.6f, 1.1f);
        particles.StartSize = new MinMax(5f, 11f);
        particles.StartSpeed = new MinMax(160f, 320f);
        particles.Shape = ParticleShape.Circle;
        particles.ShapeRadius = 60f;
        particles.Bursts.Add(new ParticleBurst(0f, 36));
        fx.GameObject.SetActive(false);
        return fx.GameObject;
    }

    /// <summary>A currency picture at an anchor of a button.</summary>
    public static Image PriceIcon(RectTransform parent, Velmor.Economy.CurrencyType type, Vector2 anchor)
    {
        var icon = RectTransform.Create("Currency", parent);
        EconomyTemplates.Place(icon, anchor, anchor, new Vector2(4f, -24f), new Vector2(52f, 24f));
        var image = icon.GameObject.AddComponent<Image>();
        // The sprite is fetched while the button is being built, so EconomyServices.Current must
        // be ready before the reveal screen is created. A later change of the currency picture
        // doesn't reach this image.
        image.Sprite = EconomyServices.Current.GetCurrencySprite(type);
        image.PreserveAspect = true;
        return image;
    }
}
