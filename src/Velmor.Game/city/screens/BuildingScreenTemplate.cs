/*
 * Builds the object tree of the building screen in code and wires it to its components. Build
 * creates the backdrop, the panel and its sections, gets the right-hand section from
 * BuildUpgradeDisplay, then adds BuildingScreen and assigns its fields and button listeners.
 * BuildUpgradeDisplay does the same for UpgradeDisplay and InfoDisplay, using Line, IconLine and
 * Picture for the repeated pieces. Texts and parts that depend on a building start empty or
 * hidden, and Setup and Set fill or show them later.
 */
using System.Numerics;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;
using Velmor.API.Localization;

namespace Velmor.City;

/// <summary>
/// The building screen as the designers lay it out at 1792 x 828: the name on top, the running production on the
/// left, the next level on the right (price, build time, what it produces, the lock over it, or the max-level
/// panel), the job list under the production and the move button.
/// </summary>
public static class BuildingScreenTemplate
{
    /// <summary>
    /// Alpha 225 of 255 is about 88 percent, so the next level stays faintly visible behind the
    /// lock.
    /// </summary>
    public static readonly Color Lock = Color.FromRgba(20, 24, 34, 225);

    public static GameObject Build(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Building Screen");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        // Insets of 120 and 50 on each side leave 1552 x 728 of the 1792 x 828 layout.
        var panel = EconomyTemplates.Box(root, "Panel", rounded, EconomyTemplates.Panel, Vector2.Zero, Vector2.One, new Vector2(120f, 50f), new Vector2(-120f, -50f));
        var layout = RectTransform.Create("Content Layout", panel);
        layout.Stretch();
        // The group that BuildingScreen rebuilds at the end of the frame after it is filled.
        layout.GameObject.AddComponent<VerticalLayoutGroup>();
        var title = EconomyTemplates.Text(panel, "Title", string.Empty, 46f, EconomyTemplates.Ink);
        EconomyTemplates.Place(title.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(40f, -100f), new Vector2(-120f, -20f));

        // Left and right sections meet at 58 percent of the width; 15 units kept free on each side
        // make a gap of 30. The bottom edge at 140 leaves room for the job strip, which ends at
        // 130.
        var production = EconomyTemplates.Box(panel, "Production", rounded, EconomyTemplates.Slot, new Vector2(0f, 0f), new Vector2(0.58f, 1f), new Vector2(30f, 140f), new Vector2(-15f, -110f));
        var display = EconomyTemplates.BuildProgressDisplay(production, rounded, new Vector2(24f, 20f), new Vector2(-24f, -20f));

        var missions = RectTransform.Create("Missions Scroll View", panel);
        EconomyTemplates.Place(missions, Vector2.Zero, new Vector2(0.58f, 0f), new Vector2(30f, 20f), new Vector2(-15f, 130f));
        var container = RectTransform.Create("Missions", missions);
        container.Stretch();
        container.GameObject.AddComponent<HorizontalLayoutGroup>().Spacing = 12f;
        // Placed beside the container, not in it, so the horizontal group does not lay out the
        // template itself; Setup puts its copies into the container.
        var template = RectTransform.Create("Job Display", missions);
        template.SizeDelta = new Vector2(300f, 100f);
        template.GameObject.AddComponent<InProgressDisplay>();
        // Stays inactive as the pattern to copy; Setup switches on each copy.
        template.GameObject.SetActive(false);
        // Hidden until Setup finds at least one job.
        missions.GameObject.SetActive(false);

        var upgrade = BuildUpgradeDisplay(panel, rounded);
        // Anchored to the lower right corner, 270 wide and 86 high. Its top at 110 stays below the
        // upgrade section, which begins at 130.
        var move = EconomyTemplates.Box(panel, "Move Button", rounded, EconomyTemplates.Video, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-300f, 24f), new Vector2(-30f, 110f));
        EconomyTemplates.Text(move, "Caption", LocalizationService.BoldCaption("building_screen_move", "Move"), 34f, EconomyTemplates.Ink).Alignment = TextAnchor.MiddleCenter;
        var close = EconomyTemplates.CloseButton(panel, rounded);

        // Setup checks these fields for null and skips what is missing, so a part left unassigned
        // here goes unfilled without an error.
        var screen = root.GameObject.AddComponent<BuildingScreen>();
        screen._title = title;
        screen._productionInProgressDisplay = display;
        screen._upgradeDisplay = upgrade;
        screen._moveButton = move.GameObject;
        screen._mainLayout = layout.GameObject.GetComponent<VerticalLayoutGroup>();
        screen._missionsContainer = container;
        screen._missionsScrollView = missions.GameObject;
        screen._genericMissionProdDisplayTemplate = template.GameObject;
        // The listeners are bound to this screen instance, so they can only be added once the
        // component exists.
        move.GameObject.AddComponent<Button>().OnClick.AddListener(screen.MoveElement);
        close.OnClick.AddListener(screen.Close);
        return root.GameObject;
    }

    /// <summary>
    /// Builds three alternative contents in one area: the base panel, the lock and the max-level
    /// notice. UpgradeDisplay.Set decides which of them are on.
    /// </summary>
    private static UpgradeDisplay BuildUpgradeDisplay(RectTransform panel, Sprite? rounded)
    {
        var area = EconomyTemplates.Box(panel, "Upgrade", rounded, EconomyTemplates.Slot, new Vector2(0.58f, 0f), new Vector2(1f, 1f), new Vector2(15f, 130f), new Vector2(-30f, -110f));
        var heading = EconomyTemplates.Text(area, "Heading", LocalizationService.BoldCaption("building_screen_next_level", "Next level"), 34f, EconomyTemplates.Ink);
        EconomyTemplates.Place(heading.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(20f, -64f), new Vector2(-20f, -10f));

        var basePanel = RectTransform.Create("Base Panel", area);
        EconomyTemplates.Place(basePanel, Vector2.Zero, Vector2.One, new Vector2(20f, 20f), new Vector2(-20f, -70f));
        var info = RectTransform.Create("Info", basePanel);
        EconomyTemplates.Place(info, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -200f), new Vector2(0f, 0f));
        // InfoDisplay looks for the canvas group on its own object, so both components have to sit
        // on this one; without the group ShowInfo and HideInfo do nothing.
        info.GameObject.AddComponent<CanvasGroup>();
        var infoDisplay = info.GameObject.AddComponent<InfoDisplay>();
        // Row 0 holds the time and row 1 the products. Goods take the same cell as coins (row 1,
        // column 0), which works because InfoDisplay shows only one of the two.
        infoDisplay.ProductionTime = Line(info, "Production Time", string.Empty, 0);
        (infoDisplay.CoinProductionIcon, infoDisplay.CoinProductionAmount) = IconLine(info, "Coins", HudArt.Coin, 1, 0);
        (infoDisplay.ExpProductionIcon, infoDisplay.ExpProductionAmount) = IconLine(info, "Experience", HudArt.Experience, 1, 1);
        (infoDisplay.ItemIcon, infoDisplay.ItemAmount) = IconLine(info, "Goods", HudArt.Item, 1, 0);
        // Starts at 130, below row 1 (64 to 124) and the division line (126 to 128), and ends at
        // the info block's height of 200.
        var second = RectTransform.Create("Second Container", info);
        EconomyTemplates.Place(second, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -200f), new Vector2(0f, -130f));
        infoDisplay.SecondContainer = second.GameObject;
        (infoDisplay.PopCharIcon, infoDisplay.PopulationAmount) = IconLine(second, "Population", HudArt.Population, 0, 0);
        var line = RectTransform.Create("Division Line", info);
        EconomyTemplates.Place(line, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -128f), new Vector2(0f, -126f));
        line.GameObject.AddComponent<Image>().Color = EconomyTemplates.Ink;
        infoDisplay.DivisionLine = line.GameObject;

        // A row just for the build time, because UpgradeDisplay hides the label's parent when the
        // time is 0; with the label directly in the base panel, that would hide the price and
        // button too.
        var time = RectTransform.Create("Time Row", basePanel);
        EconomyTemplates.Place(time, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 150f), new Vector2(0f, 200f));
        var timeText = EconomyTemplates.Text(time, "Build Time", string.Empty, 30f, EconomyTemplates.Ink);
        // Centred, 360 wide and 120 high: the caption fills the upper half and the cost the lower
        // half, moved 90 to the right.
        var buy = EconomyTemplates.Box(basePanel, "Upgrade Button", rounded, EconomyTemplates.Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-180f, 10f), new Vector2(180f, 130f));
        var caption = EconomyTemplates.Text(buy, "Caption", LocalizationService.BoldCaption("upgrade_btn", "Upgrade"), 30f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(caption.RectTransform, new Vector2(0f, 0.5f), Vector2.One, Vector2.Zero, Vector2.Zero);
        var cost = EconomyTemplates.CurrencyLine(buy, "Cost", EconomyTemplates.DarkInk);
        EconomyTemplates.Place(RectTransform.Of(cost.GameObject), Vector2.Zero, new Vector2(1f, 0.5f), new Vector2(90f, 0f), Vector2.Zero);

        // Created after the base panel and over the whole area, since a locked level shows both at
        // once.
        var unlock = EconomyTemplates.Box(area, "Unlock Panel", rounded, Lock, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var unlockText = EconomyTemplates.Text(unlock, "Unlock Text", LocalizationService.BoldCaption("unlocks_at_level", "Unlocks at level"), 34f, EconomyTemplates.Ink);
        EconomyTemplates.Place(unlockText.RectTransform, new Vector2(0f, 0.5f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, -60f));
        var badge = RectTransform.Create("Level Badge", unlock);
        EconomyTemplates.Place(badge, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-70f, -150f), new Vector2(70f, -10f));
        // Both pictures fill the same badge; Set turns on the one that matches the lock's level
        // type. The number is created after them so that it lies on top.
        var xpIcon = Picture(badge, "Experience Icon", HudArt.Level);
        var m3Icon = Picture(badge, "Match3 Icon", HudArt.Box);
        var number = EconomyTemplates.Text(badge, "Level", string.Empty, 44f, Color.FromRgba(60, 40, 0));
        number.Alignment = TextAnchor.MiddleCenter;

        var max = RectTransform.Create("Max Level Panel", area);
        max.Stretch();
        EconomyTemplates.Text(max, "Max Level", LocalizationService.BoldCaption("building_screen_max_level", "Highest level reached"), 34f, EconomyTemplates.Ink).Alignment = TextAnchor.MiddleCenter;

        var display = area.GameObject.AddComponent<UpgradeDisplay>();
        display._upgradeCostDisplay = cost;
        display._upgradeTimeText = timeText;
        display._unlockLevelText = unlockText;
        display._unlockLevelNumberText = number;
        display._unlockLevelIconExperience = xpIcon;
        display._unlockLevelIconMatch3 = m3Icon;
        display._basePanel = basePanel.GameObject;
        display._maxLevelPanel = max.GameObject;
        display._unlockPanel = unlock.GameObject;
        display._infoDisp = info.GameObject;
        // The button calls Upgrade even while the level is locked; the refusal happens there.
        buy.GameObject.AddComponent<Button>().OnClick.AddListener(display.Upgrade);
        // All three start hidden, so nothing is offered before the first Set.
        basePanel.GameObject.SetActive(false);
        unlock.GameObject.SetActive(false);
        max.GameObject.SetActive(false);
        return display;
    }

    /// <summary>
    /// Rows are 60 high with a step of 64, counted down from the parent's top: row 0 spans 0 to 60,
    /// row 1 spans 64 to 124.
    /// </summary>
    private static Label Line(RectTransform parent, string name, string text, int row)
    {
        var label = EconomyTemplates.Text(parent, name, text, 30f, EconomyTemplates.Ink);
        label.Alignment = TextAnchor.MiddleLeft;
        EconomyTemplates.Place(label.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -60f - (row * 64f)), new Vector2(0f, -(row * 64f)));
        return label;
    }

    /// <summary>
    /// Uses the same rows as Line, split into two halves: column 0 covers 0 to 0.5 of the width,
    /// column 1 covers 0.5 to 1. The icon is 52 square and the amount starts at 62, leaving 10
    /// between them.
    /// </summary>
    private static (Image Icon, Label Amount) IconLine(RectTransform parent, string name, Sprite sprite, int row, int column)
    {
        var holder = RectTransform.Create(name, parent);
        EconomyTemplates.Place(holder, new Vector2(column * 0.5f, 1f), new Vector2((column * 0.5f) + 0.5f, 1f), new Vector2(0f, -60f - (row * 64f)), new Vector2(0f, -(row * 64f)));
        var iconRect = RectTransform.Create("Icon", holder);
        EconomyTemplates.Place(iconRect, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, -26f), new Vector2(52f, 26f));
        var icon = iconRect.GameObject.AddComponent<Image>();
        icon.Sprite = sprite;
        icon.PreserveAspect = true;
        var amount = EconomyTemplates.Text(holder, "Amount", string.Empty, 30f, EconomyTemplates.Ink);
        amount.Alignment = TextAnchor.MiddleLeft;
        EconomyTemplates.Place(amount.RectTransform, Vector2.Zero, Vector2.One, new Vector2(62f, 0f), Vector2.Zero);
        return (icon, amount);
    }

    /// <summary>
    /// Returns the game object, not the image, because UpgradeDisplay switches the icons on and off
    /// as objects.
    /// </summary>
    private static GameObject Picture(RectTransform parent, string name, Sprite sprite)
    {
        var rect = RectTransform.Create(name, parent);
        rect.Stretch();
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        return rect.GameObject;
    }
}
