/*
 * Builds two pieces of meter UI as object trees in code. Register hands the screen table a factory
 * that calls BuildScreen, which lays out the panel, calls Milestone once per entry of
 * BarPositions, then adds the screen component and fills its fields. BuildBonusPanel is a separate
 * entry point that attaches a smaller panel to a parent supplied by the caller. Both create the
 * visual parts first, then hand references to the component and wire the buttons to its methods,
 * so a part that is renamed, removed or reordered must be matched in the assignments at the end.
 */
using System.Numerics;
using Velmor.City;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.OMeter;

/// <summary>The O-meter's screen and bonus panel as laid out in code (generated art, the HUD's colours).</summary>
public static class OMeterTemplates
{
    /// <summary>Where the three milestones of the layout sit on the bar.</summary>
    public static readonly float[] BarPositions = [0.3333f, 0.6667f, 1f];

    private static readonly Color Fill = Color.FromRgba(255, 150, 40);
    private static readonly Color Clock = Color.FromRgba(120, 190, 255);

    /// <summary>
    /// The optional sprite is captured by the factory and reused whenever it runs; the return value
    /// is whatever AddMenu returns, so registrations can be chained.
    /// </summary>
    public static UIScreensTable Register(UIScreensTable table, Sprite? rounded)
    {
        ArgumentNullException.ThrowIfNull(table);
        // Passes a factory rather than a finished screen: each run of it builds a fresh object
        // tree.
        return table.AddMenu(MenuScreenType.Meter, () => BuildScreen(rounded));
    }

    public static GameObject BuildScreen(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("OMeter Screen");
        // Black at 55% opacity on the root, behind the panel, dims what lies underneath.
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        // Both anchors are the centre, so the offsets alone give the size: 620 + 620 = 1240 wide
        // and 330 + 330 = 660 high.
        var panel = EconomyTemplates.Box(root, "Panel", rounded, EconomyTemplates.Panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-620f, -330f), new Vector2(620f, 330f));
        var title = EconomyTemplates.Text(panel, "Title", string.Empty, 46f, EconomyTemplates.Ink);
        EconomyTemplates.Place(title.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(40f, -110f), new Vector2(-120f, -20f));
        var explanation = EconomyTemplates.Text(panel, "Explanation", string.Empty, 26f, EconomyTemplates.Ink);
        // Its top offset of -110 equals the title's bottom offset, so the two text areas meet
        // without overlapping; moving one means moving the other.
        EconomyTemplates.Place(explanation.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(60f, -190f), new Vector2(-60f, -110f));
        explanation.WordWrap = true;

        var track = RectTransform.Create("Milestones", panel);
        // Insets of 110 on both sides leave a track 1240 - 220 = 1020 wide. Milestones are placed
        // as fractions of this width, so the margin must also hold the half of the last one that
        // sticks out.
        EconomyTemplates.Place(track, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(110f, -90f), new Vector2(-110f, 60f));
        var bar = CityScreenParts.Bar(track, new Vector2(0f, 40f), new Vector2(0f, 70f), Fill);
        var start = RectTransform.Create("Start", track);
        // Sits left of the track, from -70 to -10. Its vertical middle, (20 + 90) / 2 = 55,
        // matches that of the bar offsets, (40 + 70) / 2.
        EconomyTemplates.Place(start, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(-70f, 20f), new Vector2(-10f, 90f));
        var startIcon = start.GameObject.AddComponent<Image>();
        startIcon.Sprite = HudArt.OMeter;
        startIcon.PreserveAspect = true;

        // Filled in BarPositions order, so display i belongs to position i.
        var displays = new List<OMeterMilestoneDisplay>();
        foreach (var x in BarPositions)
        {
            displays.Add(Milestone(track, rounded, x));
        }

        var clock = RectTransform.Create("Countdown", panel);
        EconomyTemplates.Place(clock, new Vector2(0f, 0f), new Vector2(0.5f, 0f), new Vector2(60f, 50f), new Vector2(-20f, 150f));
        var countdownText = EconomyTemplates.Text(clock, "Time Left", string.Empty, 30f, EconomyTemplates.Ink);
        // Takes the upper half of the countdown area, 50 of its 100 units, leaving the lower half
        // to the bar.
        EconomyTemplates.Place(countdownText.RectTransform, new Vector2(0f, 0.5f), Vector2.One, Vector2.Zero, Vector2.Zero);
        var countdownBar = CityScreenParts.Bar(clock, new Vector2(0f, 10f), new Vector2(0f, 34f), Clock);

        var play = EconomyTemplates.Box(panel, "Play Button", rounded, EconomyTemplates.Go, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-420f, 50f), new Vector2(-60f, 150f));
        var playLabel = EconomyTemplates.Text(play, "Label", string.Empty, 32f, EconomyTemplates.DarkInk);
        var close = EconomyTemplates.CloseButton(panel, rounded);

        var screen = root.GameObject.AddComponent<OMeterScreen>();
        screen._screenTitle = title;
        screen._explanation = explanation;
        screen._bar = bar;
        screen._milestonesDisplays = displays;
        // The spread makes a new collection, so the screen does not share the static array.
        screen._milestonesInitialBarPositionsX = [.. BarPositions];
        screen._resetCountdownText = countdownText;
        screen._resetCountdownBar = countdownBar;
        screen._playM3ButonLabel = playLabel;
        // The handlers are bound to this screen instance, which is why the component is added
        // before the buttons are wired.
        play.GameObject.AddComponent<Button>().OnClick.AddListener(screen.PlayMatch3);
        close.OnClick.AddListener(screen.Close);
        return root.GameObject;
    }

    /// <summary>
    /// Builds one milestone centred on fraction x of the track and returns its display component
    /// with the references set. The reward and points images get no sprite here.
    /// </summary>
    private static OMeterMilestoneDisplay Milestone(RectTransform track, Sprite? rounded, float x)
    {
        var spot = RectTransform.Create("Milestone", track);
        // Both anchors use x, so the spot follows the track's width: 0.3333 of 1020 is about 340,
        // and the spot spans 60 to either side of it.
        EconomyTemplates.Place(spot, new Vector2(x, 0f), new Vector2(x, 0f), new Vector2(-60f, 0f), new Vector2(60f, 150f));
        var rewardBox = EconomyTemplates.Box(spot, "Reward", rounded, EconomyTemplates.Slot, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-40f, -72f), new Vector2(40f, 8f));
        var reward = RectTransform.Create("Icon", rewardBox);
        reward.Stretch(8f);
        var rewardImage = reward.GameObject.AddComponent<Image>();
        rewardImage.PreserveAspect = true;
        // A 34 by 34 badge overhanging the reward box's lower right corner by 12.
        var check = EconomyTemplates.Box(rewardBox, "Check", rounded, EconomyTemplates.Go, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-22f, -12f), new Vector2(12f, 22f));
        EconomyTemplates.Text(check, "Tick", "<b>v</b>", 22f, EconomyTemplates.DarkInk);
        var amountBox = RectTransform.Create("Required", spot);
        EconomyTemplates.Place(amountBox, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-60f, -46f), new Vector2(60f, 0f));
        var pointsIcon = RectTransform.Create("Points Icon", amountBox);
        EconomyTemplates.Place(pointsIcon, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, -16f), new Vector2(32f, 16f));
        var pointsImage = pointsIcon.GameObject.AddComponent<Image>();
        pointsImage.PreserveAspect = true;
        var amount = EconomyTemplates.Text(amountBox, "Amount", string.Empty, 26f, EconomyTemplates.Ink);
        // The left inset of 34 clears the 32-wide points icon with a gap of 2.
        EconomyTemplates.Place(amount.RectTransform, Vector2.Zero, Vector2.One, new Vector2(34f, 0f), Vector2.Zero);
        var display = spot.GameObject.AddComponent<OMeterMilestoneDisplay>();
        display._rewardIcon = rewardImage;
        // The whole box is handed over, so its tick child is shown or hidden with it.
        display._checkIcon = check.GameObject;
        display._requiredAmount = amount;
        display._pointsIcon = pointsImage;
        return display;
    }

    /// <summary>The entry screen's bonus panel: groups of 1 to 3 booster pictures, the tooltip and the countdown.</summary>
    public static OMeterBonusDisplayM3Enter BuildBonusPanel(RectTransform parent, Sprite? rounded)
    {
        var box = EconomyTemplates.Box(parent, "OMeter Bonus", rounded, EconomyTemplates.Slot, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-230f, -80f), new Vector2(230f, 80f));
        // Kept inactive while it is built, so the component added below is not activated before
        // its fields are set.
        box.GameObject.SetActive(false);
        // Relies on Box having put an Image on the object.
        var background = box.GameObject.GetComponent<Image>();
        var icon = RectTransform.Create("Meter", box);
        EconomyTemplates.Place(icon, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, -30f), new Vector2(74f, 30f));
        var iconImage = icon.GameObject.AddComponent<Image>();
        iconImage.Sprite = HudArt.OMeter;
        iconImage.PreserveAspect = true;
        var groups = new GameObject?[3];
        for (var k = 1; k <= 3; k++)
        {
            var group = RectTransform.Create("Group " + k, box);
            // The groups share the left edge 90 and would overlap if shown together; none is
            // hidden here. Width grows by 76 per picture, so group 3 spans 90 to 318.
            EconomyTemplates.Place(group, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(90f, -34f), new Vector2(90f + (k * 76f), 34f));
            for (var i = 0; i < k; i++)
            {
                var picture = RectTransform.Create("Reward " + i, group);
                // Pictures are 68 wide on a step of 76, leaving gaps of 8: the third spans 152 to
                // 220.
                EconomyTemplates.Place(picture, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(i * 76f, -34f), new Vector2((i * 76f) + 68f, 34f));
                picture.GameObject.AddComponent<Image>().PreserveAspect = true;
            }

            // Index is picture count minus one: groups[0] holds one picture, groups[2] three.
            groups[k - 1] = group.GameObject;
        }

        var countdown = EconomyTemplates.Text(box, "Countdown", string.Empty, 22f, EconomyTemplates.Ink);
        EconomyTemplates.Place(countdown.RectTransform, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(90f, 4f), new Vector2(-60f, 34f));
        var open = EconomyTemplates.Box(box, "Tooltip Open", rounded, EconomyTemplates.Video, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-52f, -52f), new Vector2(-8f, -8f));
        EconomyTemplates.Text(open, "I", "<b>?</b>", 26f, EconomyTemplates.Ink);
        // Anchored to the box's top edge with positive offsets, so it floats above the box, from 8
        // to 96.
        var tooltip = EconomyTemplates.Box(box, "Tooltip", rounded, EconomyTemplates.Paper, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 8f), new Vector2(0f, 96f));
        var tooltipText = EconomyTemplates.Text(tooltip, "Text", string.Empty, 22f, EconomyTemplates.DarkInk);
        tooltipText.WordWrap = true;
        var closeTip = EconomyTemplates.Box(tooltip, "Tooltip Close", rounded, EconomyTemplates.Stop, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(-6f, -6f));
        EconomyTemplates.Text(closeTip, "X", "<b>X</b>", 20f, EconomyTemplates.Ink);

        var panel = box.GameObject.AddComponent<OMeterBonusDisplayM3Enter>();
        panel._rewardGroupsContainer = groups;
        panel._background = background;
        panel._resetCountdownText = countdown;
        panel._tooltipOpenButtonContainer = open.GameObject;
        panel._tooltipCloseButtonContainer = closeTip.GameObject;
        panel._tooltipTextContainer = tooltip.GameObject;
        panel._tooltipText = tooltipText;
        open.GameObject.AddComponent<Button>().OnClick.AddListener(panel.ShowExplanation);
        closeTip.GameObject.AddComponent<Button>().OnClick.AddListener(panel.CloseExplanation);
        // Must stay after the field assignments and listeners, since activation can start the
        // component's own callbacks.
        box.GameObject.SetActive(true);
        return panel;
    }
}
