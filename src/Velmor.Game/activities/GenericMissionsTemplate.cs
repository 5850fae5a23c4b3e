/*
 * Builds the widget tree of the jobs tab in code and wires it to the components that fill it
 * later. Build lays out the portrait column and the sideways scroller, adds the
 * GenericMissionsSubScreen to the given area and hands it one hidden slot template from BuildSlot.
 * The tab copies that template under its slots container when it needs another slot, so a change
 * to BuildSlot or its helpers reaches each copy made afterwards. Texts and sprites that depend on
 * a job stay empty here. Creation order matters, because siblings are laid out and stacked in the
 * order they are made.
 */
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;
using static Velmor.Economy.EconomyTemplates;
using LocalizationService = Velmor.API.Localization.LocalizationService;

namespace Velmor.Activities;

/// <summary>
/// The jobs tab laid out in the character screen's content area: the character's picture and name on the left,
/// the row of job slots on the right (scrolling sideways), and the slot template with its rewards, lock panels
/// and buttons.
/// </summary>
public static class GenericMissionsTemplate
{
    /// <summary>
    /// Width of a slot in the row. The row does not control its children's widths, so this value
    /// has to be set on the slot itself, as BuildSlot does through SizeDelta.
    /// </summary>
    public const float SLOT_WIDTH = 320f;
    /// <summary>
    /// Alpha 230 of 255 is about 90 percent opaque, so what lies under a lock panel stays faintly
    /// visible.
    /// </summary>
    public static readonly Color LockShade = Color.FromRgba(20, 24, 34, 230);

    /// <summary>
    /// Throws when the area is null. The tab component goes on the area's own object and the
    /// widgets become its children, so call this once per area: a second call would add a second
    /// tab and a second set of widgets.
    /// </summary>
    public static GenericMissionsSubScreen Build(RectTransform area, Sprite? rounded)
    {
        ArgumentNullException.ThrowIfNull(area);
        var hint = Text(area, "No Jobs", LocalizationService.Caption("character_screen_no_jobs", "No jobs yet"), 34f, Ink);
        hint.Alignment = TextAnchor.MiddleCenter;
        Place(hint.RectTransform, new Vector2(0f, 0f), Vector2.One, new Vector2(280f, 0f), Vector2.Zero);

        // Fixed 260 wide column over the full height. The hint and the job view both start at 280,
        // which leaves a gap of 20; change these numbers together.
        var portraitBox = Box(area, "Character", rounded, Slot, Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, new Vector2(260f, 0f));
        var portrait = RectTransform.Create("Portrait", portraitBox);
        Place(portrait, new Vector2(0f, 0.15f), Vector2.One, new Vector2(10f, 0f), new Vector2(-10f, -10f));
        var portraitImage = portrait.GameObject.AddComponent<Image>();
        portraitImage.PreserveAspect = true;
        var name = Text(portraitBox, "Name", string.Empty, 34f, Ink);
        name.Alignment = TextAnchor.MiddleCenter;
        Place(name.RectTransform, Vector2.Zero, new Vector2(1f, 0.15f), new Vector2(8f, 0f), new Vector2(-8f, 0f));

        var view = Box(area, "Jobs", rounded, Panel, Vector2.Zero, Vector2.One, new Vector2(280f, 0f), Vector2.Zero);
        // Clips the slots to the view, since the row can grow wider than it.
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        scroll.Viewport = view;
        var content = RectTransform.Create("Slots", view);
        // Both x anchors and the pivot sit on the left edge, so the content starts with zero width
        // and grows to the right only, keeping the first slot at the left of the view.
        content.AnchorMin = new Vector2(0f, 0f);
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 0.5f);
        content.OffsetMin = Vector2.Zero;
        content.OffsetMax = Vector2.Zero;
        var row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 14f;
        row.Padding = new Padding(10, 10, 10, 10);
        row.ChildControlWidth = false;
        row.ChildForceExpandWidth = false;
        // Gives the content its width from the row, which is what makes it scrollable. Three slots
        // need 3 x 320 + 2 x 14 spacing + 2 x 10 padding = 1008.
        content.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        scroll.Content = content;

        var tab = area.GameObject.AddComponent<GenericMissionsSubScreen>();
        tab._characterPortrait = portraitImage;
        tab._characterName = name;
        tab.SlotsContainer = content;
        // The template hangs under the area and not under the row, so it takes no place among the
        // slots. It must be set before the tab first shows a job, because AddNewMissionSlot throws
        // without it.
        tab._slotTemplate = BuildSlot(area, rounded);
        return tab;
    }

    private static GameObject BuildSlot(RectTransform area, Sprite? rounded)
    {
        // With both anchors on the same corner the offsets alone give the size, 320 by 590. The
        // offsets used below count on that height.
        var root = Box(area, "Job Slot", rounded, Slot, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(SLOT_WIDTH, 590f));
        root.SizeDelta = new Vector2(SLOT_WIDTH, 590f);
        var slot = root.GameObject.AddComponent<GenericMissionSlotDisplay>();

        var title = Text(root, "Name", string.Empty, 32f, Ink);
        title.Alignment = TextAnchor.MiddleCenter;
        Place(title.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(10f, -56f), new Vector2(-10f, -6f));
        slot._genericMissionName = title;
        var time = Text(root, "Duration", string.Empty, 26f, Gold);
        time.Alignment = TextAnchor.MiddleLeft;
        Place(time.RectTransform, new Vector2(0f, 1f), new Vector2(0.7f, 1f), new Vector2(16f, -96f), new Vector2(0f, -58f));
        slot._timeToCompleteMission = time;
        // A 74 by 74 square in the top right corner. Its left edge is at 320 - 86 = 234, just
        // clear of the duration text, which ends at 70 percent of the width, 224.
        var requirement = Box(root, "Requirement", rounded, Paper, Vector2.One, Vector2.One, new Vector2(-86f, -136f), new Vector2(-12f, -62f));
        var requirementIcon = RectTransform.Create("Icon", requirement);
        Place(requirementIcon, Vector2.Zero, Vector2.One, new Vector2(6f, 6f), new Vector2(-6f, -6f));
        slot._mainRequirementIcon = requirementIcon.GameObject.AddComponent<Image>();
        slot._mainRequirementIcon.PreserveAspect = true;

        // The item and the currency reward fill the same rectangle and both start active, so they
        // overlap unless one of them is hidden when the slot is filled.
        slot._mainRewardItem = MainReward(root, "Item Reward", rounded);
        slot._mainRewardCurrency = MainReward(root, "Currency Reward", rounded);

        var secondary = RectTransform.Create("Secondary Rewards", root);
        Place(secondary, new Vector2(0f, 1f), Vector2.One, new Vector2(12f, -440f), new Vector2(-12f, -350f));
        var layout = secondary.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 6f;
        layout.ChildForceExpandWidth = false;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        slot._secondaryRewardsLayout = layout;
        // One filler is made before the five small rewards and one after them, so they become the
        // two ends of the row. Moving either call changes which side it pads.
        var filler = new List<GameObject> { Filler(secondary) };
        slot._softCurrencyDisplay = SmallReward(secondary, "Soft");
        slot._hardCurrencyDisplay = SmallReward(secondary, "Hard");
        slot._specialCurrencyDisplay = SmallReward(secondary, "Event Currency");
        slot._xpDisplay = SmallReward(secondary, "Event Xp");
        slot._pointsDisplay = SmallReward(secondary, "Points");
        filler.Add(Filler(secondary));
        slot._emptyRewardSlots = [.. filler];

        var start = Box(root, "Start Button", rounded, Go, Vector2.Zero, new Vector2(1f, 0f), new Vector2(16f, 14f), new Vector2(-16f, 94f));
        Text(start, "Caption", LocalizationService.BoldCaption("generic_slot_start", "Start"), 34f, DarkInk).Alignment = TextAnchor.MiddleCenter;
        slot._startButton = start.GameObject.AddComponent<Button>();
        start.GameObject.AddComponent<IndicatorHandObject>().type = IndicatorHandObject.HandIndicatorType.FirstElementInGallery;

        // The lock panels are made after the start button so that they lie on top of it. Where a
        // lock has a guide button, the callback stores it in the slot's field before Lock returns;
        // the level and not-possible locks pass null and get none.
        slot._lockByLevel = Lock(root, "Level Lock", "generic_slot_locked_level", "Reach level", rounded, null);
        slot._lockByCharacterLocked = Lock(root, "Character Lock", "generic_slot_locked_character", "Unlock first", rounded, b => slot._characterToUnlockButton = b);
        slot._lockByCharacterBusy = Lock(root, "Character Busy", "generic_slot_busy_character", "Busy now", rounded, b => slot._characterInGridButton = b);
        slot._lockByNoBuilding = Lock(root, "Building Lock", "generic_slot_no_building", "Needs the building", rounded, b => slot._buildingInLockedZoneOrGalleryButton = b);
        slot._lockByBuildingBusy = Lock(root, "Building Busy", "generic_slot_busy_building", "Building busy", rounded, b => slot._buildingInGridButton = b);
        slot._lockBySkin = Lock(root, "Skin Lock", "generic_slot_locked_skin", "Needs the outfit", rounded, b => slot._skinButton = b);
        slot._lockByNotPossible = Lock(root, "Not Possible", "generic_slot_not_possible", "Not available", rounded, null);
        slot._lockByNoBuildingAvailable = BuildingLevelLock(root, rounded, slot);
        // Hidden only after everything is wired. AddNewMissionSlot activates the copy's root,
        // while the lock panels and small rewards inside keep their own hidden state until they
        // are shown one by one.
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    private static GenericMissionSlotDisplay.RewardDisplay MainReward(RectTransform slot, string name, Sprite? rounded)
    {
        var box = Box(slot, name, rounded, Paper, new Vector2(0f, 1f), Vector2.One, new Vector2(40f, -340f), new Vector2(-40f, -146f));
        var icon = RectTransform.Create("Icon", box);
        Place(icon, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-56f, -118f), new Vector2(56f, -6f));
        var image = icon.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        var amount = Text(box, "Amount", string.Empty, 30f, DarkInk);
        amount.Alignment = TextAnchor.MiddleRight;
        // Starts 40 right of the centre while the icon reaches 56, so the amount overlaps the
        // icon's lower right corner by 16.
        Place(amount.RectTransform, new Vector2(0.5f, 1f), new Vector2(1f, 1f), new Vector2(40f, -118f), new Vector2(-12f, -76f));
        var label = Text(box, "Name", string.Empty, 26f, DarkInk);
        label.Alignment = TextAnchor.MiddleCenter;
        Place(label.RectTransform, Vector2.Zero, new Vector2(1f, 0f), new Vector2(8f, 6f), new Vector2(-8f, 64f));
        return new GenericMissionSlotDisplay.RewardDisplay { Icon = image, AmountLabel = amount, NameLabel = label };
    }

    /// <summary>
    /// Starts hidden and has no name label, unlike a main reward, so code that handles both kinds
    /// must accept a missing NameLabel.
    /// </summary>
    private static GenericMissionSlotDisplay.RewardDisplay SmallReward(RectTransform row, string name)
    {
        var root = RectTransform.Create(name, row);
        root.SizeDelta = new Vector2(GenericMissionSlotDisplay.RewardDisplay.PREFERRED_WIDTH, 90f);
        // Same width as the SizeDelta above, so the reward is equally wide whether the row reads
        // the preferred width or the rectangle.
        root.GameObject.AddComponent<LayoutElement>().PreferredWidth = GenericMissionSlotDisplay.RewardDisplay.PREFERRED_WIDTH;
        var icon = RectTransform.Create("Icon", root);
        Place(icon, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-26f, -54f), new Vector2(26f, -2f));
        var image = icon.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        var amount = Text(root, "Amount", string.Empty, 26f, Ink);
        amount.Alignment = TextAnchor.MiddleCenter;
        Place(amount.RectTransform, Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 34f));
        root.GameObject.SetActive(false);
        return new GenericMissionSlotDisplay.RewardDisplay { Icon = image, AmountLabel = amount };
    }

    /// <summary>
    /// An empty block as large as a small reward, with no image or text: when active it only takes
    /// up room in the row.
    /// </summary>
    private static GameObject Filler(RectTransform row)
    {
        var filler = RectTransform.Create("Empty Reward", row);
        filler.SizeDelta = new Vector2(GenericMissionSlotDisplay.RewardDisplay.PREFERRED_WIDTH, 90f);
        filler.GameObject.AddComponent<LayoutElement>().PreferredWidth = GenericMissionSlotDisplay.RewardDisplay.PREFERRED_WIDTH;
        filler.GameObject.SetActive(false);
        return filler.GameObject;
    }

    /// <summary>A lock panel over the lower part of the slot (the start button included): caption, icon, text and its guide button.</summary>
    private static GenericMissionsSlotLock Lock(RectTransform slot, string name, string captionId, string caption, Sprite? rounded, Action<Button>? guide)
    {
        // Reaches from 6 to 250 above the slot's bottom. The main reward ends 340 below the top,
        // which is 590 - 340 = 250, so the panel covers the secondary rewards and the start button
        // but leaves the main reward in view.
        var panel = Box(slot, name, rounded, LockShade, Vector2.Zero, new Vector2(1f, 0f), new Vector2(6f, 6f), new Vector2(-6f, 250f));
        var title = Text(panel, "Caption", LocalizationService.BoldCaption(captionId, caption), 28f, Gold);
        title.Alignment = TextAnchor.MiddleCenter;
        Place(title.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(8f, -48f), new Vector2(-8f, -6f));
        var icon = RectTransform.Create("Icon", panel);
        Place(icon, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(16f, -134f), new Vector2(96f, -54f));
        var image = icon.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        var text = Text(panel, "Text", string.Empty, 30f, Ink);
        text.Alignment = TextAnchor.MiddleCenter;
        Place(text.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(100f, -134f), new Vector2(-10f, -54f));
        if (guide != null)
        {
            guide(GuideButton(panel, rounded));
        }

        var panelLock = panel.GameObject.AddComponent<GenericMissionsSlotLock>();
        panelLock._text = text;
        panelLock._icon = image;
        panel.GameObject.SetActive(false);
        return panelLock;
    }

    /// <summary>
    /// Shared by both kinds of lock panel. It ends 84 above the panel's bottom, while the text
    /// above it starts at 244 - 134 = 110, so the two do not touch. No click handler is attached
    /// here; callers keep the returned button.
    /// </summary>
    private static Button GuideButton(RectTransform panel, Sprite? rounded)
    {
        var button = Box(panel, "Go Button", rounded, Video, Vector2.Zero, new Vector2(1f, 0f), new Vector2(40f, 12f), new Vector2(-40f, 84f));
        Text(button, "Caption", LocalizationService.BoldCaption("generic_slot_go", "Go"), 30f, DarkInk).Alignment = TextAnchor.MiddleCenter;
        button.GameObject.AddComponent<IndicatorHandObject>().type = IndicatorHandObject.HandIndicatorType.ProgressButton;
        return button.GameObject.AddComponent<Button>();
    }

    private static GenericMissionsSlotLockByBuildingLvl BuildingLevelLock(RectTransform slot, Sprite? rounded, GenericMissionSlotDisplay display)
    {
        var panel = Box(slot, "Building Level Lock", rounded, LockShade, Vector2.Zero, new Vector2(1f, 0f), new Vector2(6f, 6f), new Vector2(-6f, 250f));
        var name = Text(panel, "Building Name", string.Empty, 28f, Gold);
        name.Alignment = TextAnchor.MiddleCenter;
        Place(name.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(8f, -48f), new Vector2(-8f, -6f));
        // The three icons share one rectangle and start hidden. The lock's Setup hides them all
        // and then shows at most one, so they never cover each other.
        Image Icon(string iconName, Color color)
        {
            var icon = RectTransform.Create(iconName, panel);
            Place(icon, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(16f, -134f), new Vector2(96f, -54f));
            var image = icon.GameObject.AddComponent<Image>();
            image.Color = color;
            image.PreserveAspect = true;
            icon.GameObject.SetActive(false);
            return image;
        }

        var thumbnail = Icon("Icon", Color.White);
        var playerLevel = Icon("Player Level Icon", Gold);
        var puzzleLevel = Icon("Puzzle Level Icon", Video);
        var description = Text(panel, "Description", string.Empty, 24f, Ink);
        description.Alignment = TextAnchor.MiddleCenter;
        Place(description.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(100f, -134f), new Vector2(-10f, -54f));
        var level = Text(panel, "Level", string.Empty, 44f, Ink);
        level.Alignment = TextAnchor.MiddleCenter;
        // Shares the bottom strip with the go button made next. Setup shows the button only for a
        // building available in the catalogue, and then there is no level to show. With player
        // level 5 and a required level of 8, outside that case, it shows 8 and hides the button.
        Place(level.RectTransform, Vector2.Zero, new Vector2(1f, 0f), new Vector2(8f, 12f), new Vector2(-8f, 96f));
        var go = GuideButton(panel, rounded);
        // The slot display holds the button itself, while the lock gets only its game object,
        // which Setup switches on and off.
        display._buildingLevelGoButton = go;
        var panelLock = panel.GameObject.AddComponent<GenericMissionsSlotLockByBuildingLvl>();
        panelLock._buildingName = name;
        panelLock._description = description;
        panelLock._level = level;
        panelLock._icon = thumbnail;
        panelLock._pLvlIcon = playerLevel;
        panelLock._m3Icon = puzzleLevel;
        panelLock._goToButton = go.GameObject;
        panel.GameObject.SetActive(false);
        return panelLock;
    }
}
