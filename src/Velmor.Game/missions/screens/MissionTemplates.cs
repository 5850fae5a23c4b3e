/*
 * Builds UI object trees in code and hands the finished references to the components that run
 * them. BuildMissionScreen makes the panel and calls BuildSlot for each task row, storing the
 * rows, reward widgets and placeholders on the screen component; BuildTrackerList does the same
 * for a list inside an area its caller supplies. Texts filled in later start empty, and parts that
 * depend on state start inactive, so the components must set them up afterwards. Creation order
 * matters, because later siblings lie over earlier ones. TrackerTapArea sits on the tracker
 * template and passes a tap to the display on the same object.
 */
using System.Numerics;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;
using static Velmor.Economy.EconomyTemplates;
using Velmor.API.Localization;

namespace Velmor.NarrativeMissions;

/// <summary>
/// The templates of the mission screen (three task slots, five reward places) and of the HUD's tracker list,
/// laid out at the reference resolution 1792 x 828.
/// </summary>
public static class MissionTemplates
{
    /// <summary>
    /// The row geometry is tied to this count: a fourth slot would span 472 to 584 below the panel
    /// top, while the rewards box already starts at 660 - 144 = 516.
    /// </summary>
    public const int TASK_SLOTS = 3;
    /// <summary>
    /// Five places just fit: the last ends at 160 + 4 * 128 + 116 = 788 in a rewards box 790 wide
    /// (1120 - 300 - 30). A sixth would stick out.
    /// </summary>
    public const int REWARD_PLACES = 5;
    /// <summary>
    /// Side of a square tracker. The viewport and both arrows take their width from it plus 12,
    /// which is the layout padding of 6 on either side.
    /// </summary>
    public const float TRACKER_SIZE = 64f;

    private static readonly Color Panel = Color.FromRgba(44, 52, 72, 245);
    private static readonly Color Row = Color.FromRgba(70, 82, 110);
    private static readonly Color Locked = Color.FromRgba(120, 124, 136);
    private static readonly Color Done = Color.FromRgba(80, 200, 120);
    private static readonly Color Qa = Color.FromRgba(200, 120, 40);
    private static readonly Color Empty = Color.FromRgba(58, 66, 90);

    /// <summary>
    /// The screen component is added before its children, so its methods can be wired as listeners
    /// and its fields filled while the tree grows.
    /// </summary>
    public static GameObject BuildMissionScreen()
    {
        var root = BaseScreen.CreateRoot("Mission Screen");
        var screen = root.GameObject.AddComponent<MissionScreen>();
        var rounded = DialogArt.Rounded;

        // Made before the panel, so the dimming layer covers the whole screen but stays behind the
        // panel.
        var block = RectTransform.Create("Block", root);
        block.Stretch();
        block.GameObject.AddComponent<Image>().Color = Color.FromRgba(8, 10, 20, 170);
        screen._block = block.GameObject;

        // Both anchors are the centre, so the offsets are the corners themselves: a panel of 1120
        // x 660. The positions below are measured from its edges.
        var panel = Box(root, "Panel", rounded, Panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-560f, -330f), new Vector2(560f, 330f));
        var title = Text(panel, "Title", string.Empty, 40f, Ink);
        // Starts at 300, clear of the character column that ends at 270, and stops 120 short of
        // the right edge, where the close button needs room.
        Place(title.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(300f, -80f), new Vector2(-120f, -20f));
        title.Alignment = TextAnchor.MiddleLeft;
        screen._missionTitle = title;

        var avatar = RectTransform.Create("Character", panel);
        Place(avatar, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30f, -290f), new Vector2(270f, -30f));
        var avatarImage = avatar.GameObject.AddComponent<Image>();
        avatarImage.PreserveAspect = true;
        avatarImage.RaycastTarget = false;
        screen._characterImage = avatarImage;

        var close = CloseButton(panel, rounded);
        close.OnClick.AddListener(screen.Close);
        screen._closeButton = close.GameObject;

        // Under the slots: a tap beside an open info popup closes it.
        var catcher = RectTransform.Create("Close Info Catcher", panel);
        catcher.Stretch();
        catcher.GameObject.AddComponent<Image>().Color = Color.Clear;
        // Only handed to the screen here, without a listener. It starts inactive, so it takes no
        // taps until it is switched on for an open popup.
        screen.closeInfoButton = catcher.GameObject.AddComponent<Button>();
        catcher.GameObject.SetActive(false);

        var slots = new TaskSlotDisplay[TASK_SLOTS];
        for (var i = 0; i < TASK_SLOTS; i++)
        {
            slots[i] = BuildSlot(panel, i, rounded);
        }

        screen._taskSlots = slots;
        var below = RectTransform.Create("Point Below First Task", panel);
        // Equal offsets give a rectangle of no size, a pure position: 226 below the panel top, 14
        // under the bottom edge of the first slot (100 + 112 = 212).
        Place(below, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(660f, -226f), new Vector2(660f, -226f));
        screen._pointBelowFirstTask = below;

        var rewards = Box(panel, "Rewards", rounded, Row, Vector2.Zero, new Vector2(1f, 0f), new Vector2(300f, 24f), new Vector2(-30f, 144f));
        var caption = Text(rewards, "Caption", LocalizationService.BoldCaption("mission_rewards", "Rewards"), 28f, Ink);
        Place(caption.RectTransform, Vector2.Zero, new Vector2(0f, 1f), new Vector2(16f, 0f), new Vector2(150f, 0f));
        caption.Alignment = TextAnchor.MiddleLeft;
        var displays = new RewardDisplay[REWARD_PLACES];
        var placeholders = new GameObject[REWARD_PLACES];
        for (var i = 0; i < REWARD_PLACES; i++)
        {
            // Places are 116 wide at a step of 128, leaving gaps of 12; the first 160 units belong
            // to the caption. Place 2, for example, runs from 416 to 532.
            var x = 160f + (i * 128f);
            var place = Box(rewards, "Empty Reward " + i, rounded, Empty, Vector2.Zero, new Vector2(0f, 1f), new Vector2(x, 10f), new Vector2(x + 116f, -10f));
            placeholders[i] = place.GameObject;
            var widget = RectTransform.Create("Reward " + i, rewards);
            // Same rectangle as the placeholder of the same index, and above it. The two arrays
            // must stay parallel, so that index i means one place in both.
            Place(widget, Vector2.Zero, new Vector2(0f, 1f), new Vector2(x, 10f), new Vector2(x + 116f, -10f));
            var icon = RectTransform.Create("Icon", widget);
            Place(icon, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-30f, -66f), new Vector2(30f, -6f));
            var iconImage = icon.GameObject.AddComponent<Image>();
            iconImage.PreserveAspect = true;
            iconImage.RaycastTarget = false;
            var amount = Text(widget, "Amount", string.Empty, 26f, Ink);
            Place(amount.RectTransform, Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 40f));
            amount.Alignment = TextAnchor.MiddleCenter;
            var display = widget.GameObject.AddComponent<RewardDisplay>();
            display.icon = iconImage;
            display.amount = amount;
            // Hidden at first, so an unused place shows its placeholder.
            widget.GameObject.SetActive(false);
            displays[i] = display;
        }

        screen._rewardsPanel = rewards.GameObject;
        screen._rewardDisplays = displays;
        screen._emptyRewardDisplays = placeholders;
        return root.GameObject;
    }

    /// <summary>
    /// Builds one row and wires its buttons to the slot's own methods rather than to a task. The
    /// slot looks up its current task at each click, so it can be given another task without
    /// rewiring, and a click before SetUp does nothing.
    /// </summary>
    private static TaskSlotDisplay BuildSlot(RectTransform panel, int index, Sprite rounded)
    {
        // Rows are 112 high at a step of 124, so 12 units separate them. Index 1 gives a top of
        // -224 and a bottom of -336.
        var top = -100f - (index * 124f);
        var row = Box(panel, "Task Slot " + index, rounded, Row, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(300f, top - 112f), new Vector2(-30f, top));
        var slot = row.GameObject.AddComponent<TaskSlotDisplay>();

        var icon = RectTransform.Create("Icon", row);
        Place(icon, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, -42f), new Vector2(98f, 42f));
        var iconImage = icon.GameObject.AddComponent<Image>();
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        slot._taskIcon = iconImage;

        var explanation = Text(row, "Explanation", string.Empty, 28f, Ink);
        // The text begins 14 units after the icon (98) and ends 20 units before the buttons
        // (-200). It fills the row above 44, and the progress line takes the strip from 8 to 44
        // below it.
        Place(explanation.RectTransform, Vector2.Zero, Vector2.One, new Vector2(112f, 44f), new Vector2(-220f, -8f));
        explanation.Alignment = TextAnchor.MiddleLeft;
        slot._taskExplanation = explanation;
        var progress = Text(row, "Progress", string.Empty, 26f, Color.FromRgba(250, 210, 110));
        Place(progress.RectTransform, Vector2.Zero, new Vector2(1f, 0f), new Vector2(112f, 8f), new Vector2(-220f, 44f));
        progress.Alignment = TextAnchor.MiddleLeft;
        slot._progress = progress;

        var go = Box(row, "Go Button", rounded, Go, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-200f, -34f), new Vector2(-20f, 34f));
        Text(go, "Caption", LocalizationService.BoldCaption("mission_go", "Go"), 32f, Ink).Alignment = TextAnchor.MiddleCenter;
        slot._goButton = go.GameObject.AddComponent<Button>();
        slot._goButton.OnClick.AddListener(slot.TaskButtonClick);

        // Shares its rectangle with the go button and the completed mark. For an unfinished task
        // that is not possible, SetUp leaves the go button active but not interactable and shows
        // this one over it, so the tap reaches ShowLevelLockInfo instead.
        var locked = Box(row, "Locked Go Button", rounded, Locked, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-200f, -34f), new Vector2(-20f, 34f));
        Text(locked, "Caption", LocalizationService.BoldCaption("mission_locked", "Locked"), 28f, Ink).Alignment = TextAnchor.MiddleCenter;
        locked.GameObject.AddComponent<Button>().OnClick.AddListener(slot.ShowLevelLockInfo);
        locked.GameObject.SetActive(false);
        slot._lockedByLvlGoButton = locked.GameObject;

        // SetUp shows this once progress reaches the maximum, and hides both buttons then. At 3 of
        // 5 it stays hidden; at 5 of 5 it replaces them.
        var done = Box(row, "Completed", rounded, Done, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-200f, -34f), new Vector2(-20f, 34f));
        Text(done, "Caption", LocalizationService.BoldCaption("editor_done", "Done"), 30f, Ink).Alignment = TextAnchor.MiddleCenter;
        done.GameObject.SetActive(false);
        slot._completitionIndication = done.GameObject;

        // Anchored to the row's top edge and growing 70 upwards, so it covers what lies above the
        // row rather than the task's own text. Rows are built top to bottom, which puts it over
        // the previous row.
        var info = Box(row, "Info Popup", rounded, Paper, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-260f, 0f), new Vector2(260f, 70f));
        var infoText = Text(info, "Text", string.Empty, 24f, DarkInk);
        infoText.Alignment = TextAnchor.MiddleCenter;
        info.GameObject.SetActive(false);
        slot._infoPopupGo = info.GameObject;
        slot._infoPopupText = infoText;

        var levelInfo = Box(row, "Level Block Info", rounded, Paper, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-420f, 0f), new Vector2(-20f, 60f));
        Text(levelInfo, "Text", LocalizationService.Caption("mission_not_possible", "Not possible yet"), 24f, DarkInk).Alignment = TextAnchor.MiddleCenter;
        levelInfo.GameObject.SetActive(false);
        slot._levelBlockInfo = levelInfo.GameObject;

        var qa = Box(row, "Add Progress Button", rounded, Qa, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-260f, -46f), new Vector2(-210f, -8f));
        Text(qa, "Caption", "+1", 22f, Ink).Alignment = TextAnchor.MiddleCenter;
        qa.GameObject.AddComponent<Button>().OnClick.AddListener(slot.AddProgressToTask);
        // Stays off until SetUp decides by IsSandboxBuild, so a slot that was never set up does
        // not offer it.
        qa.GameObject.SetActive(false);
        slot._addProgressButton = qa.GameObject;
        return slot;
    }

    /// <summary>The HUD's tracker list in <paramref name="area"/>: a masked, vertically scrolling column with arrows.</summary>
    public static BasicMissions BuildTrackerList(RectTransform area, Sprite? rounded)
    {
        ArgumentNullException.ThrowIfNull(area);
        var list = area.GameObject.AddComponent<BasicMissions>();
        var viewport = RectTransform.Create("Viewport", area);
        // Leaves 18 units free at the top and bottom for the arrows, which therefore lie outside
        // the masked region.
        Place(viewport, Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 18f), new Vector2(TRACKER_SIZE + 12f, -18f));
        viewport.GameObject.AddComponent<Image>().Color = Color.Clear;
        viewport.GameObject.AddComponent<RectMask>();
        var content = RectTransform.Create("Trackers", viewport);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        // The pivot at the top edge keeps the first tracker in place while the fitted height grows
        // downwards.
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8f;
        layout.Padding = Padding.All(6f);
        // With control and expansion off, trackers keep their own 64 x 64 size, and the fitter
        // derives the height from them. Three trackers give 6 + 3 * 64 + 2 * 8 + 6 = 220.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = area.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        // The scroll position is ignored; the list is only told that something moved.
        scroll.OnValueChanged.AddListener(_ => list.OnScrollUpdated());

        // Parented to the area, not to the scrolling content, so the template takes no space in
        // the column. It is switched off below and serves only as a source for copies.
        var template = Box(area, "Tracker Template", rounded, Color.FromRgba(250, 236, 200), Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(TRACKER_SIZE, TRACKER_SIZE));
        var icon = RectTransform.Create("Icon", template);
        Place(icon, Vector2.Zero, Vector2.One, new Vector2(6f, 6f), new Vector2(-6f, -6f));
        var iconImage = icon.GameObject.AddComponent<Image>();
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        // A 28-unit square that overhangs the tracker's corner by 6. The layout padding of 6 keeps
        // that overhang inside the mask; a smaller padding would clip it.
        var badge = Box(template, "New", rounded, Color.FromRgba(230, 60, 60), Vector2.One, Vector2.One, new Vector2(-22f, -22f), new Vector2(6f, 6f));
        Text(badge, "Mark", "<b>!</b>", 22f, Ink).Alignment = TextAnchor.MiddleCenter;
        var tracker = template.GameObject.AddComponent<MissionTrackerDisplay>();
        tracker._missionIcon = iconImage;
        tracker._newIndicator = badge.GameObject;
        template.GameObject.AddComponent<TrackerTapArea>();
        template.GameObject.SetActive(false);

        var up = Text(area, "Top Arrow", "▲", 22f, Ink);
        Place(up.RectTransform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, -18f), new Vector2(TRACKER_SIZE + 12f, 0f));
        up.GameObject.SetActive(false);
        var down = Text(area, "Bottom Arrow", "▼", 22f, Ink);
        Place(down.RectTransform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(TRACKER_SIZE + 12f, 18f));
        down.GameObject.SetActive(false);

        list._missionTrackerTemplate = tracker;
        list._viewport = viewport;
        list._missionTrackerContainer = content;
        list._scrollRect = scroll;
        list._topArrow = up.GameObject;
        list._botArrow = down.GameObject;
        return list;
    }
}

/// <summary>The tap on a tracker; it belongs to the tracker it sits on, so each copy of the template answers for itself.</summary>
public sealed class TrackerTapArea : Behaviour, IPointerClickHandler
{
    /// <summary>
    /// Looks up the display at tap time on its own object, so a copied tracker finds its own
    /// display and not the template's. Without a display the tap does nothing.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData) => GetComponent<MissionTrackerDisplay>()?.OnTrackerClick();
}
