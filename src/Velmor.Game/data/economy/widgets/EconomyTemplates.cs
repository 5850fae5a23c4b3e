/*
 * Builds each economy screen as a tree of objects: a root, then boxes, labels and containers, then
 * the screen's component, whose public fields receive the pieces it will drive. Close and choice
 * buttons are bound after that component exists, since their listeners are its methods. Box, Text
 * and Place carry the layout, with anchors as fractions of the parent and offsets measured from
 * those anchors. Pieces meant for repetition, such as item slots and reward lines, are built once,
 * left inactive and handed over as templates. The panels for upgrading, progress and skipping are
 * built by methods of their own, so several screens can share them.
 */
using System.Numerics;
using Velmor.City;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Inventory;
using Velmor.Rewards;
using Velmor.UI;
using Velmor.API.Localization;

namespace Velmor.Economy;

/// <summary>
/// The economy's screens as the designers lay them out: the inventory menu, the inventory-upgrade popup, the
/// skip popup, the reward popup and the in-progress menu, built in code at the reference resolution 1792 x 828.
/// <see cref="Register"/> adds them to a screens table once at start-up.
/// </summary>
public static class EconomyTemplates
{
    /// <summary>
    /// The colours work in pairs: Panel and Slot are dark grounds that take Ink, while Paper is a
    /// light ground that takes DarkInk. A change to a ground needs a look at the text placed on it.
    /// </summary>
    public static readonly Color Panel = Color.FromRgba(44, 52, 72);
    public static readonly Color Slot = Color.FromRgba(70, 82, 110);
    public static readonly Color Paper = Color.FromRgba(238, 232, 214);
    public static readonly Color Ink = Color.FromRgba(236, 240, 246);
    /// <summary>
    /// Besides text on light grounds and bright buttons, this outlines the amounts on slots and
    /// reward lines and colours the progress bar's track.
    /// </summary>
    public static readonly Color DarkInk = Color.FromRgba(30, 34, 44);
    /// <summary>
    /// Used for the buttons that go ahead and for the filled part of the progress bar, so a change
    /// here recolours both.
    /// </summary>
    public static readonly Color Go = Color.FromRgba(80, 200, 120);
    public static readonly Color Stop = Color.FromRgba(232, 100, 90);
    public static readonly Color Video = Color.FromRgba(80, 160, 230);
    public static readonly Color Gold = Color.FromRgba(250, 200, 60);

    /// <summary>Adds the economy's screens to the table; <paramref name="rounded"/> is the 9-sliced panel picture (none: plain boxes).</summary>
    public static void Register(UIScreensTable table, Sprite? rounded)
    {
        ArgumentNullException.ThrowIfNull(table);
        // The table receives functions, not finished screens, and each one captures the same
        // picture. Giving the screens another picture therefore means registering them with it
        // again.
        table
            .AddMenu(MenuScreenType.Inventory, () => BuildInventory(rounded))
            .AddMenu(MenuScreenType.MissionInProgress, () => BuildInProgress(rounded))
            .AddPopup(PopupScreenType.InventoryUpgrade, () => BuildUpgradePopup(rounded))
            .AddPopup(PopupScreenType.Skip, () => BuildSkipPopup(rounded))
            .AddPopup(PopupScreenType.Reward, () => BuildRewardPopup(rounded));
    }

    public static GameObject BuildInventory(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Inventory Menu");
        // Anchored to all four edges of the root, so the offsets are insets. On a root of 1792 x
        // 828 the panel comes out at 1672 x 748.
        var panel = Box(root, "Panel", rounded, Panel, Vector2.Zero, Vector2.One, new Vector2(60f, 40f), new Vector2(-60f, -40f));
        var title = Text(panel, "Title", LocalizationService.BoldCaption("inventory_title", "Inventory"), 44f, Ink);
        Place(title.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(40f, -90f), new Vector2(-40f, -20f));
        title.Alignment = TextAnchor.MiddleLeft;
        var capacity = Text(panel, "Capacity", "0/0", 36f, Ink);
        // The right edge stops 130 short of the panel's, because the close button covers the
        // stretch from 100 to 24 and the text must end before it.
        Place(capacity.RectTransform, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-420f, -90f), new Vector2(-130f, -20f));
        capacity.Alignment = TextAnchor.MiddleRight;

        var container = RectTransform.Create("Slots", panel);
        // The insets leave room for the title strip above, which ends at 90, and the upgrade panel
        // below, which ends at 210, with a gap of 20 to each. On the 1672-wide panel the container
        // is 1592 wide, and ten cells of 140 with nine gaps of 18 take 1562 of it.
        Place(container, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(40f, 230f), new Vector2(-40f, -110f));
        var grid = container.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(140f, 140f);
        grid.Spacing = new Vector2(18f, 18f);

        // Parented to the panel and not to the slots container, so the grid does not have the
        // template as one of its children.
        var slotTemplate = BuildItemSlot(panel, rounded);
        // The delete button is laid out on a slot-sized holder, as it will sit on each slot.
        var deleteHolder = RectTransform.Create("Delete Button Holder", panel);
        // The single-number vectors set both axes, giving a 140 x 140 holder, the same as the
        // default item slot. If the slot size changes, this has to change with it or the button's
        // place is judged against the wrong square.
        Place(deleteHolder, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-70f), new Vector2(70f));
        // Only the holder is switched off. The button inside keeps its own active state and is
        // hidden through its parent.
        deleteHolder.GameObject.SetActive(false);
        // A 46-unit square on the holder's top right corner, reaching 40 inwards and 6 beyond the
        // edge on both axes.
        var deleteTemplate = Box(deleteHolder, "Delete Button", rounded, Stop, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(6f, 6f));
        Text(deleteTemplate, "X", "<b>x</b>", 26f, Ink);
        var deleteButton = deleteTemplate.GameObject.AddComponent<Button>();

        var upgrade = BuildUpgradePanel(panel, rounded, new Vector2(40f, 20f), new Vector2(-40f, 210f), Ink);
        var close = CloseButton(panel, rounded);

        var screen = root.GameObject.AddComponent<InventoryGUI>();
        screen._itemSlotTemplate = slotTemplate;
        screen._deleteButtonTemplate = deleteButton;
        screen._inventoryCapacityText = capacity;
        screen._inventoryUpgradePanel = upgrade;
        screen._inventorySlotsContainer = container;
        // The listener is a method of the screen component, so the component has to be added
        // before this line.
        close.OnClick.AddListener(screen.Close);
        return root.GameObject;
    }

    public static GameObject BuildUpgradePopup(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Inventory Upgrade Popup");
        // Black at 45 percent opacity on the root dims what lies behind the popup.
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        var panel = Box(root, "Panel", rounded, Paper, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-480f, -230f), new Vector2(480f, 230f));
        var title = Text(panel, "Title", LocalizationService.BoldCaption("inventory_full_title", "Your inventory is full"), 40f, DarkInk);
        Place(title.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(30f, -100f), new Vector2(-30f, -20f));
        var body = Text(panel, "Body", LocalizationService.Caption("inventory_full_body", "Upgrade it to store more items"), 28f, DarkInk);
        Place(body.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(30f, -160f), new Vector2(-30f, -100f));
        // The upgrade panel covers 30 to 230 from the bottom of this 460-high box. The body text
        // ends 160 below the top, which is 300 from the bottom, so 70 stays free between them. The
        // ink is dark here because the ground is Paper.
        var upgrade = BuildUpgradePanel(panel, rounded, new Vector2(30f, 30f), new Vector2(-30f, 230f), DarkInk);
        var close = CloseButton(panel, rounded);
        var popup = root.GameObject.AddComponent<InventoryUpgradePopupGUI>();
        popup._upgradePanel = upgrade;
        close.OnClick.AddListener(popup.Close);
        return root.GameObject;
    }

    public static GameObject BuildSkipPopup(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Skip Popup");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        var panel = Box(root, "Panel", rounded, Paper, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-420f, -220f), new Vector2(420f, 220f));
        var title = Text(panel, "Title", LocalizationService.BoldCaption("skip_popup_title", "Skip the wait?"), 40f, DarkInk);
        Place(title.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(30f, -100f), new Vector2(-30f, -20f));

        // Both choices are 320 x 150 and mirror each other: this one is anchored to the bottom
        // left corner, the video box to the bottom right, each 50 from its sides. On the 840-wide
        // panel that leaves 100 between them.
        var pay = Box(panel, "Hard Currency Button", rounded, Go, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(50f, 50f), new Vector2(370f, 200f));
        var price = CurrencyLine(pay, "Price", DarkInk);
        var video = Box(panel, "Video Button", rounded, Video, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-370f, 50f), new Vector2(-50f, 200f));
        Text(video, "Caption", LocalizationService.BoldCaption("skip_popup_video", "Watch a video"), 30f, Ink);
        var close = CloseButton(panel, rounded);

        // The big picture of the currency the skip costs, between the title and the two choices.
        var big = RectTransform.Create("Big Currency Icon", panel);
        // A 128-unit square fitted closely into the space left over: it starts 4 below the title,
        // and its lower edge is 208 from the bottom of the 440-high panel, 8 above the two
        // choices. Enlarging it or the buttons makes them overlap.
        Place(big, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-64f, -232f), new Vector2(64f, -104f));
        var bigIcon = big.GameObject.AddComponent<Image>();
        bigIcon.PreserveAspect = true;
        bigIcon.RaycastTarget = false;
        // Only a starting picture. The popup holds this image in its big icon field and can put
        // another sprite in it.
        bigIcon.Sprite = HudArt.Diamond;

        var popup = root.GameObject.AddComponent<SkipPopup>();
        popup._currencyDisplay = price;
        // This is the price line's own image, not a second one, so a sprite set through the
        // display or through this field changes the same picture.
        popup._currencySmallIcon = price._icon;
        popup._currencyBigIcon = bigIcon;
        // The popup gets the whole box, so switching it off takes the caption and the click along
        // with the background.
        popup._videoAdRoot = video.GameObject;
        pay.GameObject.AddComponent<Button>().OnClick.AddListener(popup.UseHardCurrency);
        video.GameObject.AddComponent<Button>().OnClick.AddListener(popup.ViewAd);
        close.OnClick.AddListener(popup.Close);
        return root.GameObject;
    }

    public static GameObject BuildRewardPopup(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Reward Popup");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        var panel = Box(root, "Panel", rounded, Paper, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-460f, -240f), new Vector2(460f, 240f));
        var origin = RectTransform.Create("Origin Image", panel);
        Place(origin, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-50f, -130f), new Vector2(50f, -30f));
        var originImage = origin.GameObject.AddComponent<Image>();
        var description = Text(panel, "Description", string.Empty, 30f, DarkInk);
        Place(description.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(30f, -200f), new Vector2(-30f, -130f));
        var content = RectTransform.Create("Rewards", panel);
        // The row is 140 high, enough for the 120-high reward lines. It starts 120 from the
        // bottom, 20 above the OK button, and ends at 260, 20 below the description on this
        // 480-high panel.
        Place(content, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(30f, 120f), new Vector2(-30f, 260f));
        var row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        // Built under the panel, outside the row, so that the layout group does not count the
        // template among the rewards.
        var template = BuildRewardLine(panel, rounded);
        var ok = Box(panel, "OK Button", rounded, Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-110f, 24f), new Vector2(110f, 100f));
        Text(ok, "Caption", LocalizationService.BoldCaption("collect_btn", "Collect"), 30f, DarkInk);
        var popup = root.GameObject.AddComponent<RewardGUI>();
        popup._rewardOriginImage = originImage;
        popup._rewardDescriptionText = description;
        popup._rewardDisplayTemplate = template;
        popup._displayContent = content;
        // This popup has no corner close button; the collect box is the control that closes it.
        ok.GameObject.AddComponent<Button>().OnClick.AddListener(popup.Close);
        return root.GameObject;
    }

    public static GameObject BuildInProgress(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("In Progress Menu");
        var panel = Box(root, "Panel", rounded, Panel, Vector2.Zero, Vector2.One, new Vector2(260f, 60f), new Vector2(-260f, -60f));
        // Left empty here and passed to the screen as its title field, because the caption depends
        // on what is in progress.
        var title = Text(panel, "Title", string.Empty, 44f, Ink);
        Place(title.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(40f, -100f), new Vector2(-40f, -20f));
        var display = BuildProgressDisplay(panel, rounded, new Vector2(40f, 30f), new Vector2(-40f, -110f));

        var close = CloseButton(panel, rounded);
        var screen = root.GameObject.AddComponent<InProgressScreen>();
        screen.title = title;
        screen._display = display;
        close.OnClick.AddListener(screen.Close);
        return root.GameObject;
    }

    /// <summary>The shared progress panel (pictures, bar with the time, rewards, skip and collect) stretched in the parent.</summary>
    public static InProgressDisplay BuildProgressDisplay(RectTransform parent, Sprite? rounded, Vector2 offsetMin, Vector2 offsetMax)
    {
        var displayRoot = RectTransform.Create("Progress Display", parent);
        Place(displayRoot, Vector2.Zero, Vector2.One, offsetMin, offsetMax);
        var display = displayRoot.GameObject.AddComponent<InProgressDisplay>();

        var main = RectTransform.Create("Main Image", displayRoot);
        // The picture column is 240 wide. The bar and the rewards start at 290, so widening the
        // pictures by more than 50 would run into them.
        Place(main, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, -260f), new Vector2(240f, 0f));
        display._mainImage = main.GameObject.AddComponent<Image>();
        var second = RectTransform.Create("Second Image", displayRoot);
        // A 90-unit square set exactly into the lower right corner of the main image, with both
        // right edges at 240 and both lower edges at -260. It has to be moved whenever the main
        // image is resized.
        Place(second, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(150f, -260f), new Vector2(240f, -170f));
        display._secondaryImage = second.GameObject.AddComponent<Image>();
        display._imageTitle = Text(displayRoot, "Image Title", string.Empty, 26f, Ink);
        Place(display._imageTitle.RectTransform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, -310f), new Vector2(240f, -265f));

        // The bar's track is darker than the panels and slots it is shown on, so the part still to go can be seen.
        var barBack = Box(displayRoot, "Bar", rounded, DarkInk, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(290f, -120f), new Vector2(0f, -60f));
        var fill = RectTransform.Create("Fill", barBack);
        // The inset of 6 leaves a rim of the dark track around the fill, so the bar's outline
        // stays visible even when it is full.
        fill.Stretch(6f);
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Color = Go;
        // A filled image draws a share of itself, here from side to side, so progress can be shown
        // without resizing the rectangle.
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        display._progressBar = barBack.GameObject.AddComponent<ProgressBar>();
        display._progressBar.fillImage = fillImage;
        display._progressText = Text(barBack, "Time", string.Empty, 30f, Ink);

        var rewards = RectTransform.Create("Rewards", displayRoot);
        Place(rewards, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(290f, -300f), new Vector2(0f, -150f));
        var row = rewards.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16f;
        display._rewardsPanel = rewards.GameObject;
        // The number of lines is fixed at four, named Reward 0 to Reward 3. Four lines of 120 with
        // three gaps of 16 take 528 in width. Each one starts inactive and appears when its Setup
        // is called, since Setup ends by enabling the line.
        display._rewardDisplays = [.. Enumerable.Range(0, 4).Select(i => BuildRewardLine(rewards, rounded, "Reward " + i))];

        var skip = Box(displayRoot, "Skip Button", rounded, Go, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-320f, 0f), new Vector2(0f, 110f));
        display._skipButton = BuildSkipButton(skip);
        // Takes exactly the same place as the skip button, so the two must not be shown together.
        // It is switched off below, which makes skip the starting state.
        var collect = Box(displayRoot, "Collect Button", rounded, Video, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-320f, 0f), new Vector2(0f, 110f));
        Text(collect, "Caption", LocalizationService.BoldCaption("collect_btn", "Collect"), 32f, Ink);
        display._collectButton = collect.GameObject.AddComponent<Button>();
        collect.GameObject.SetActive(false);

        return display;
    }

    /// <summary>Makes a skip button on a box: its label, its price and its click.</summary>
    public static SkipPopupButton BuildSkipButton(RectTransform box)
    {
        // The components are added to the box itself, so the caller makes and places the box first
        // and should not give it a Button of its own.
        ArgumentNullException.ThrowIfNull(box);
        var label = Text(box, "Label", LocalizationService.Caption("SKIP_BTN", "Skip"), 28f, DarkInk);
        // The label keeps the upper half of the box and the price the lower half, whatever the
        // size of the box.
        Place(label.RectTransform, new Vector2(0f, 0.5f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero);
        var price = CurrencyLine(box, "Price", DarkInk);
        // CurrencyLine stretches its result over the whole parent, so it has to be placed again
        // here or the price would lie across the label. Its icon is 52 high, which fits the 55
        // that half of a 110-high box gives.
        Place(RectOf(price), new Vector2(0f, 0f), new Vector2(1f, 0.5f), Vector2.Zero, Vector2.Zero);

        // In the price's place while a press offers the video instead of charging.
        var video = RectTransform.Create("Video Icon", box);
        // A strip 60 wide in the middle of the lower half, 4 above its bottom and 2 below its top.
        // In a 110-high box that makes it 49 high, and the kept aspect fits the picture inside.
        Place(video, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-30f, 4f), new Vector2(30f, -2f));
        var videoImage = video.GameObject.AddComponent<Image>();
        videoImage.Sprite = HudArt.Video;
        videoImage.PreserveAspect = true;
        videoImage.RaycastTarget = false;
        // The price shows first. The button component receives this object as its video icon so
        // that it can switch it on.
        video.GameObject.SetActive(false);

        var button = box.GameObject.AddComponent<SkipPopupButton>();
        button._text = label;
        button._currencyDisplay = price;
        button._videoIcon = video.GameObject;
        button._button = box.GameObject.AddComponent<Button>();
        return button;
    }

    /// <summary>
    /// The panel hangs on the parent's bottom edge, so the two vertical offsets set its height: 20
    /// to 210 gives 190 in the inventory menu, 30 to 230 gives 200 in the popup. The ink is a
    /// parameter because one of those stands on a dark ground and the other on a light one.
    /// </summary>
    private static UpgradePanel BuildUpgradePanel(RectTransform parent, Sprite? rounded, Vector2 offsetMin, Vector2 offsetMax, Color ink)
    {
        var root = RectTransform.Create("Upgrade Panel", parent);
        Place(root, new Vector2(0f, 0f), new Vector2(1f, 0f), offsetMin, offsetMax);
        var panel = root.GameObject.AddComponent<UpgradePanel>();

        var max = Text(root, "Max Level", LocalizationService.BoldCaption("inventory_max_level", "Your inventory is at its largest"), 30f, ink);
        max.GameObject.SetActive(false);
        // The label's own object serves as the maximum-level panel. Text has stretched it over the
        // whole root, and it starts hidden until the panel reports the last level.
        panel._maxLevelReachedPanel = max.GameObject;

        var heading = Text(root, "Heading", LocalizationService.Caption("inventory_next_level_needs", "Next level needs"), 26f, ink);
        Place(heading.RectTransform, new Vector2(0f, 1f), new Vector2(0.5f, 1f), new Vector2(10f, -40f), Vector2.Zero);
        heading.Alignment = TextAnchor.MiddleLeft;
        var requirements = RectTransform.Create("Requirements", root);
        // The row takes the left 75 percent and the button column starts at 78 percent. In the
        // 190-high panel, the 10 below and 46 above leave 134, enough for slots of 110; larger
        // slots need a higher panel.
        Place(requirements, new Vector2(0f, 0f), new Vector2(0.75f, 1f), new Vector2(10f, 10f), new Vector2(0f, -46f));
        var row = requirements.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12f;
        // With control and expansion off on both axes, the row only positions the slots. Otherwise
        // it could resize them, and their icons and amounts are laid out for the size they were
        // built with.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        panel._requieredItemsContainer = requirements;
        panel._itemSlotTemplate = BuildItemSlot(root, rounded, 110f);

        var button = Box(root, "Upgrade Button", rounded, Go, new Vector2(0.78f, 0.1f), new Vector2(1f, 0.9f), Vector2.Zero, Vector2.Zero);
        Text(button, "Caption", LocalizationService.BoldCaption("upgrade_btn", "Upgrade"), 30f, DarkInk);
        panel._inventoryUpgradeButton = button.GameObject.AddComponent<Button>();

        var levelPanel = RectTransform.Create("Level Required Panel", root);
        // The same rectangle as the upgrade button, since UpgradePanel shows one in place of the
        // other: the button when the player's level suffices, this panel when it does not.
        Place(levelPanel, new Vector2(0.78f, 0.1f), new Vector2(1f, 0.9f), Vector2.Zero, Vector2.Zero);
        var caption = Text(levelPanel, "Caption", LocalizationService.Caption("inventory_player_level", "Player level"), 24f, ink);
        Place(caption.RectTransform, new Vector2(0f, 0.5f), Vector2.One, Vector2.Zero, Vector2.Zero);
        levelPanel.GameObject.SetActive(false);
        // The extra object between panel and label is needed. UpgradePanel takes the label's
        // parent as its level row and switches it on in each normal refresh; with the label
        // directly under the level panel, that would show the panel again just after it was hidden
        // for an unlocked upgrade.
        var levelRow = RectTransform.Create("Level Row", levelPanel);
        levelRow.Stretch();
        var level = Text(levelRow, "Level Required", string.Empty, 32f, ink);
        Place(level.RectTransform, Vector2.Zero, new Vector2(1f, 0.5f), Vector2.Zero, Vector2.Zero);
        panel._levelRequieredPanel = levelPanel.GameObject;
        panel._levelRequieredLevelText = level;
        return panel;
    }

    /// <summary>
    /// The slot comes back inactive, so whoever copies it must switch the copy on, as UpgradePanel
    /// does before filling it. Sizes inside follow the size argument: at 140 the icon is inset by
    /// 19.6 and the text is 26.6 high, at 110 they are 15.4 and 20.9.
    /// </summary>
    public static UIItemSlot BuildItemSlot(RectTransform parent, Sprite? rounded, float size = 140f)
    {
        var slot = Box(parent, "Item Slot", rounded, Slot, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-size / 2f), new Vector2(size / 2f));
        var icon = RectTransform.Create("Icon", slot);
        icon.Stretch(size * 0.14f);
        var image = icon.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        // The amount runs along the slot's whole bottom on one line: a requirement such as "800/1500" must not
        // break in two over the icon.
        var amount = Text(slot, "Amount", "0", size * 0.19f, Ink);
        Place(amount.RectTransform, new Vector2(0f, 0f), new Vector2(1f, 0.35f), new Vector2(4f, 0f), new Vector2(-6f, 0f));
        amount.Alignment = TextAnchor.LowerRight;
        amount.WordWrap = false;
        amount.OutlineColor = DarkInk;
        var component = slot.GameObject.AddComponent<UIItemSlot>();
        component._icon = image;
        component._quantityText = amount;
        slot.GameObject.SetActive(false);
        return component;
    }

    /// <summary>
    /// Makes a 120-unit square with an icon of 84, the inset being 18 on each side. It serves both
    /// as the reward popup's template and directly as the lines of the progress panel, and stays
    /// inactive until it is set up.
    /// </summary>
    private static RewardDisplay BuildRewardLine(RectTransform parent, Sprite? rounded, string name = "Reward Line")
    {
        var line = Box(parent, name, rounded, Slot, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-60f), new Vector2(60f));
        var icon = RectTransform.Create("Icon", line);
        icon.Stretch(18f);
        var image = icon.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        var amount = Text(line, "Amount", string.Empty, 26f, Ink);
        Place(amount.RectTransform, new Vector2(0f, 0f), new Vector2(1f, 0.35f), Vector2.Zero, Vector2.Zero);
        amount.OutlineColor = DarkInk;
        var display = line.GameObject.AddComponent<RewardDisplay>();
        display.icon = image;
        display.amount = amount;
        line.GameObject.SetActive(false);
        return display;
    }

    /// <summary>
    /// Fills its parent by default; a caller that wants only part of it places the result again.
    /// The icon keeps a fixed 52-unit square from 20 to 72, centred in height, and the amount
    /// starts at 80, so a narrow parent cuts into the space for the amount and not the icon.
    /// </summary>
    public static CurrencyDisplay CurrencyLine(RectTransform parent, string name, Color ink)
    {
        var root = RectTransform.Create(name, parent);
        root.Stretch();
        var icon = RectTransform.Create("Icon", root);
        Place(icon, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(20f, -26f), new Vector2(72f, 26f));
        var image = icon.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        var amount = Text(root, "Amount", string.Empty, 34f, ink);
        Place(amount.RectTransform, Vector2.Zero, Vector2.One, new Vector2(80f, 0f), Vector2.Zero);
        amount.Alignment = TextAnchor.MiddleLeft;
        var display = root.GameObject.AddComponent<CurrencyDisplay>();
        display._icon = image;
        display._amount = amount;
        return display;
    }

    public static Button CloseButton(RectTransform panel, Sprite? rounded)
    {
        // Measured from the top right corner: 76 units square with a margin of 24. Texts on the
        // same line have to end more than 100 from the right edge to stay clear of it.
        var close = Box(panel, "Close Button", rounded, Stop, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-100f, -100f), new Vector2(-24f, -24f));
        Text(close, "X", "<b>X</b>", 36f, Ink);
        return close.GameObject.AddComponent<Button>();
    }

    public static RectTransform Box(RectTransform parent, string name, Sprite? sprite, Color color, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rt = RectTransform.Create(name, parent);
        Place(rt, anchorMin, anchorMax, offsetMin, offsetMax);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        // Slicing is set only when there is a picture. It keeps a 16-unit border on each side
        // unstretched, so rounded corners hold their shape at any box size. Without a picture the
        // box is a plain area in the given colour.
        if (sprite != null)
        {
            image.Type = ImageType.Sliced;
            image.SliceBorder = new Vector4(16f);
        }

        image.Color = color;
        return rt;
    }

    /// <summary>
    /// Where the two anchors meet, the offsets give a fixed size: (-100, -100) and (-24, -24) on
    /// the corner (1, 1) make a square of 76. Where they lie apart, the offsets are insets from the
    /// anchored edges, so an upper or right inset is negative: 40 and -40 leave 40 free on both
    /// sides.
    /// </summary>
    public static void Place(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
    }

    /// <summary>
    /// A masked view holding one row that lays its children out left to right, grows with them and scrolls
    /// sideways (clamped). The row's padding is <paramref name="sidePadding"/> left and right, 10 above and below.
    /// </summary>
    public static (RectTransform View, RectTransform Row, ScrollRect Scroll) HorizontalScrollRow(RectTransform view, string rowName, Color tint, float spacing, float sidePadding)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.GameObject.AddComponent<Image>().Color = tint;
        // Cuts off the part of the row that reaches beyond the view; without it the children
        // scrolled out would still be drawn.
        view.GameObject.AddComponent<RectMask>();
        var row = RectTransform.Create(rowName, view);
        row.AnchorMin = Vector2.Zero;
        row.AnchorMax = new Vector2(0f, 1f);
        // The anchors tie the row to the left edge at full height, and the pivot on that edge
        // makes it grow to the right only. With a centred pivot, each added child would push the
        // start of the row out of view.
        row.Pivot = new Vector2(0f, 0.5f);
        row.OffsetMin = Vector2.Zero;
        row.OffsetMax = Vector2.Zero;
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = spacing;
        layout.Padding = new Padding(sidePadding, sidePadding, 10f, 10f);
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        // Sets the row's width from its content, which gives the scroll its range. Three children
        // of 140 with spacing 18 and side padding 20 make 20 + 420 + 36 + 20 = 496.
        row.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = row;
        scroll.Viewport = view;
        scroll.Vertical = false;
        scroll.MovementType = MovementType.Clamped;
        return (view, row, scroll);
    }

    public static Label Text(RectTransform parent, string name, string text, float size, Color color)
    {
        var rt = RectTransform.Create(name, parent);
        // A label covers its whole parent until the caller places it, which is why captions on
        // buttons need no further layout.
        rt.Stretch();
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        // Read back from FontSize, so this has to follow the line that sets it; earlier it would
        // take its share of the label's default size.
        label.MinFontSize = label.FontSize * Label.DEFAULT_MIN_SCALE;
        label.Color = color;
        // Labels do not catch the pointer, so a press on a caption reaches the button beneath it.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Needed for builders such as CurrencyLine that return their component, when the caller still
    /// has to place the object it sits on.
    /// </summary>
    private static RectTransform RectOf(Behaviour behaviour) => RectTransform.Of(behaviour.GameObject);
}
