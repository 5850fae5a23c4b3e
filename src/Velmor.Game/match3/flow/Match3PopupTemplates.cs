/*
 * Builds the object trees of the match-3 popups and gives each popup component the parts it works
 * with. Register hands the builders to the screen table as delegates. A builder makes its root
 * through Frame or BaseScreen.CreateRoot, adds the popup component, then creates labels, buttons
 * and images with the small helpers at the end and stores them in the component's fields, so a
 * part left unassigned is missing from the popup. The shared SpritesBinder and the localized
 * captions are read while a builder runs, so both must be in place before that. GoalItem is a
 * separate entry for filling a goals row.
 */
using Velmor.API.Localization;
using System.Numerics;
using Kestrava.Game.Common;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Match3;

/// <summary>
/// The looks of the match-3 scene's popups, built in code: a dimmed backdrop, a centred panel with a title, the
/// goals still open and the buttons. Each builder returns the inactive root carrying the popup component.
/// </summary>
public static class Match3PopupTemplates
{
    /// <summary>
    /// Laid over the whole root by Frame when a popup asks for dimming; at alpha 0.55 the board
    /// stays visible behind it.
    /// </summary>
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);
    public static readonly Color PanelColor = Color.FromRgba(40, 46, 72);
    public static readonly Color Ink = Color.FromRgba(240, 242, 248);
    /// <summary>
    /// The button colours carry meaning: Go marks playing on and buying, Stop marks quitting,
    /// leaving and closing, and Neutral marks retry and the sound and music switches.
    /// </summary>
    public static readonly Color Go = Color.FromRgba(80, 190, 110);
    public static readonly Color Stop = Color.FromRgba(232, 100, 90);
    public static readonly Color Neutral = Color.FromRgba(90, 110, 160);

    /// <summary>The sprites binder the goals items take their pictures from (the scene's, when it has one).</summary>
    public static Match3SpritesBinder? SpritesBinder { get; set; }

    /// <summary>
    /// Passes method groups, so no popup is built during registration. The goals screen goes in as
    /// a menu and the others as popups, which means a lookup must use the matching enum,
    /// MenuScreenType or PopupScreenType.
    /// </summary>
    public static void Register(UIScreensTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        table.AddMenu(MenuScreenType.M3LevelGoalsScreen, BuildLevelGoals)
            .AddPopup(PopupScreenType.M3NoMovesOrTimePopup, BuildNoMovesOrTime)
            .AddPopup(PopupScreenType.M3ExitGamePopup, BuildExitGame)
            .AddPopup(PopupScreenType.M3SettingsPopup, BuildSettings)
            .AddPopup(PopupScreenType.M3RegenLevelPopup, BuildRegenLevel)
            .AddPopup(PopupScreenType.M3TapToContinuePopup, BuildTapToContinue)
            .AddPopup(PopupScreenType.M3WaitPopup, BuildWait)
            .AddPopup(PopupScreenType.M3BuyPowerUpPopup, BuildBuyPowerUp);
    }

    /// <summary>
    /// Builds the goals panel without dimming. The goal row is left empty here, and the component
    /// receives it as goalGroup.
    /// </summary>
    public static GameObject BuildLevelGoals()
    {
        var (root, panel) = Frame("Level Goals", new Vector2(720f, 360f), dim: false);
        var popup = root.GameObject.AddComponent<LevelGoalsPopup>();
        Text(panel, "Title", LocalizationService.Caption("match3_goals_caption", "Goals"), 48f, new Vector2(0f, -24f), 70f);
        var group = RectTransform.Create("Goal Group", panel);
        group.AnchorMin = group.AnchorMax = new Vector2(0.5f, 0.5f);
        group.SizeDelta = new Vector2(660f, 150f);
        group.AnchoredPosition = new Vector2(0f, -30f);
        // The row centres its children and leaves them at their own size instead of spreading them
        // over spare width. Four squares as tall as the group would just fit: 4 x 150 plus 3 gaps
        // of 20 is 660.
        var row = group.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        popup.goalGroup = group;
        // Copies the reference held at this moment; setting SpritesBinder later does not reach a
        // popup already built.
        popup.spritesBinder = SpritesBinder;
        return root.GameObject;
    }

    /// <summary>
    /// Stacks its parts by distance from the panel's top: Common's goals end at 230, the bonus
    /// takes 240 to 330, the balance 330 to 366 and the warning 380 to 414. The buttons are 120
    /// high and centred 70 above the bottom of a 600 panel, so they begin at 470. Changing one
    /// height or offset means checking this whole column.
    /// </summary>
    public static GameObject BuildNoMovesOrTime()
    {
        var (root, panel) = Frame("No Moves Or Time", new Vector2(760f, 600f), dim: true);
        var popup = root.GameObject.AddComponent<NoMovesOrTimePopup>();
        Common(popup, panel);
        popup._bonus = ContinueBonus(panel);
        popup._buyCurrencyGUI = Text(panel, "Balance", "0", 26f, new Vector2(0f, -330f), 36f);
        popup._playOnButton = Button(panel, "Play On", Go, new Vector2(-170f, 70f), new Vector2(300f, 120f));
        // The cost is a child of the button, so it moves with it. It covers 78 to 112 below the
        // button's top, inside the height of 120 and under the centred caption.
        popup._costCurrencyGUI = Text(popup._playOnButton.GameObject.GetComponent<RectTransform>()!, "Cost", "0", 26f, new Vector2(0f, -78f), 34f);
        popup._retryButton = Button(panel, "Retry", Neutral, new Vector2(170f, 70f), new Vector2(300f, 120f));
        popup._livesAmount = Text(popup._retryButton.GameObject.GetComponent<RectTransform>()!, "Lives", "0", 26f, new Vector2(0f, -78f), 34f);
        // Takes exactly the same place as the lives count, so it starts hidden; showing both would
        // draw one over the other.
        var infinite = Text(popup._retryButton.GameObject.GetComponent<RectTransform>()!, "Infinite Lives", "\u221e", 30f, new Vector2(0f, -78f), 34f);
        popup._infinitiveLives = infinite.GameObject;
        infinite.GameObject.SetActive(false);
        var warning = Text(panel, "O-Meter Warning", LocalizationService.Caption("match3_out_of_moves_ometer_warning", "Leaving now loses the O-meter bonus!"), 26f, new Vector2(0f, -380f), 34f);
        warning.Color = Color.FromRgba(255, 200, 90);
        // Both fields point at the same object, so switching either one on or off switches the
        // other as well. It starts hidden.
        popup._oMeterBonus = warning.GameObject;
        popup._oMeterBonusMessage = warning.GameObject;
        warning.GameObject.SetActive(false);
        return root.GameObject;
    }

    /// <summary>The play-on bonus: "+moves" with its caption, and up to three booster pictures with their count.</summary>
    private static Match3ContinueBonus ContinueBonus(RectTransform panel)
    {
        // Anchored to both top corners with a width delta of 0, so the strip is as wide as the
        // panel, starts 240 below its top and is 90 high.
        var rt = RectTransform.Create("Continue Bonus", panel);
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(0f, 90f);
        rt.AnchoredPosition = new Vector2(0f, -240f);
        var bonus = rt.GameObject.AddComponent<Match3ContinueBonus>();
        bonus._movesAmount = Text(rt, "Moves Amount", "+0", 64f, new Vector2(-120f, 0f), 80f);
        bonus._movesText = Text(rt, "Moves Text", string.Empty, 30f, new Vector2(60f, -22f), 40f);
        var boosters = RectTransform.Create("Boosters", rt);
        boosters.AnchorMin = boosters.AnchorMax = new Vector2(1f, 0.5f);
        boosters.Pivot = new Vector2(1f, 0.5f);
        boosters.SizeDelta = new Vector2(240f, 80f);
        boosters.AnchoredPosition = new Vector2(-30f, -10f);
        bonus._boosterContainer = boosters.GameObject;
        // Prepares one row for each possible number of pictures. Rows are appended in order, so
        // index count - 1 holds the row with count images: index 1 is "Layout 2" with two. The
        // widest needs 3 x 64 plus 2 x 6, which is 204 of the container's 240.
        for (var count = 1; count <= 3; count++)
        {
            var layout = RectTransform.Create("Layout " + count, boosters);
            layout.Stretch();
            var row = layout.GameObject.AddComponent<HorizontalLayoutGroup>();
            row.Spacing = 6f;
            row.ChildAlignment = TextAnchor.MiddleCenter;
            for (var i = 0; i < count; i++)
            {
                var picture = RectTransform.Create("Booster " + (i + 1), layout);
                picture.SizeDelta = new Vector2(64f, 64f);
                var image = picture.GameObject.AddComponent<Image>();
                image.PreserveAspect = true;
                image.RaycastTarget = false;
            }

            // The rows are stretched over the same container and would overlap, so each starts
            // hidden and one at a time is meant to be switched on.
            layout.GameObject.SetActive(false);
            bonus._boosterImageContainers.Add(layout);
        }

        // Lies over the lower part of the pictures: they fill 8 to 72 of the container's 80, the
        // count 40 to 70.
        bonus._bonusAmount = Text(boosters, "Bonus Amount", "0", 26f, new Vector2(0f, -40f), 30f);
        // The container is hidden as well as its rows, so a row shows only once both it and the
        // container are active.
        boosters.GameObject.SetActive(false);
        return bonus;
    }

    /// <summary>
    /// The question takes 250 to 340 below the panel's top, between the goals, which end at 230,
    /// and the buttons, which begin at 435. It wraps because a translated sentence may need more
    /// than one line.
    /// </summary>
    public static GameObject BuildExitGame()
    {
        var (root, panel) = Frame("Exit Game", new Vector2(760f, 560f), dim: true);
        var popup = root.GameObject.AddComponent<ExitGamePopup>();
        Common(popup, panel);
        popup._areyouSure = Text(panel, "Are You Sure", string.Empty, 30f, new Vector2(0f, -250f), 90f);
        popup._areyouSure.WordWrap = true;
        popup._playButton = Button(panel, "Play On", Go, new Vector2(-170f, 70f), new Vector2(300f, 110f));
        popup._quitButton = Button(panel, "Quit", Stop, new Vector2(170f, 70f), new Vector2(300f, 110f));
        return root.GameObject;
    }

    /// <summary>
    /// Has no goals strip, so it makes its own title and close button instead of calling Common.
    /// The three buttons are 80 high with centres 100 apart, leaving gaps of 20; the upper one
    /// begins 120 below the panel's top, clear of the title, which ends at 80.
    /// </summary>
    public static GameObject BuildSettings()
    {
        var (root, panel) = Frame("In-Game Settings", new Vector2(520f, 430f), dim: true);
        var popup = root.GameObject.AddComponent<InGameSettingsPopup>();
        Text(panel, "Title", LocalizationService.Caption("settings_title", "Settings"), 44f, new Vector2(0f, -20f), 60f);
        popup.soundButton = Button(panel, "Sound", Neutral, new Vector2(0f, 270f), new Vector2(380f, 80f));
        popup.soundIcon = Icon(popup.soundButton);
        popup.soundIcon.Sprite = Velmor.City.HudArt.Sound;
        // This is the button's own background, the Image that Button adds, as opposed to the small
        // mark made by Icon.
        popup.soundButtonContainerImage = popup.soundButton.GameObject.GetComponent<Image>();
        popup.musicButton = Button(panel, "Music", Neutral, new Vector2(0f, 170f), new Vector2(380f, 80f));
        popup.musicIcon = Icon(popup.musicButton);
        popup.musicIcon.Sprite = Velmor.City.HudArt.Music;
        popup.musicButtonContainerImage = popup.musicButton.GameObject.GetComponent<Image>();
        popup.exitButton = Button(panel, "Exit Level", Stop, new Vector2(0f, 70f), new Vector2(380f, 80f));
        popup.exitButtonContainerImage = popup.exitButton.GameObject.GetComponent<Image>();
        popup.disableMaterial = new Material("Disabled") { Color = new Color(0.6f, 0.6f, 0.6f, 1f) };
        // Button anchors to the bottom centre, so the lines below move it: with anchor and pivot
        // both in the top right corner, its corner sits 14 in from the panel's top and right
        // edges. The zero offset passed here is overwritten.
        popup.closeButton = Button(panel, "X", Stop, Vector2.Zero, new Vector2(70f, 70f));
        var close = RectTransform.Of(popup.closeButton.GameObject);
        close.AnchorMin = close.AnchorMax = new Vector2(1f, 1f);
        close.Pivot = new Vector2(1f, 1f);
        close.AnchoredPosition = new Vector2(-14f, -14f);
        popup.panel = panel;
        // Parented to the root and not the panel, so positions inside it are relative to the whole
        // screen and do not follow the panel.
        var holder = RectTransform.Create("Settings Button Holder", root);
        holder.Stretch();
        popup._settingsButtonParent = holder;
        return root.GameObject;
    }

    /// <summary>
    /// The text is centred by its numbers: 45 above it, 70 for itself and 45 below make up the
    /// panel's 160.
    /// </summary>
    public static GameObject BuildRegenLevel()
    {
        var (root, panel) = Frame("Regen Level", new Vector2(520f, 160f), dim: false);
        var popup = root.GameObject.AddComponent<RegenLevelPopup>();
        popup.text = Text(panel, "Text", LocalizationService.Caption("match3_regen_level_text", "Shuffling"), 44f, new Vector2(0f, -45f), 70f);
        return root.GameObject;
    }

    /// <summary>
    /// Needs no panel, so it starts from a bare root. The blocker on that root receives the tap and
    /// forwards it to the popup's OnTap, the one click handler wired in these builders; the popup
    /// must therefore exist before the listener is added.
    /// </summary>
    public static GameObject BuildTapToContinue()
    {
        var root = BaseScreen.CreateRoot("Tap To Continue");
        var tapArea = root.GameObject.AddComponent<Velmor.Engine.UI.InputBlocker>();
        var popup = root.GameObject.AddComponent<TapToContinuePopup>();
        tapArea.OnClick.AddListener(popup.OnTap);
        var label = Text(root, "Text", LocalizationService.Caption("tap_to_continue", "Tap to continue"), 40f, new Vector2(0f, -700f), 60f);
        label.OutlineColor = Color.Black;
        label.OutlineWidth = 3f;
        popup.popUpText = label.GameObject;
        return root.GameObject;
    }

    /// <summary>
    /// The texts and the picture are left empty for the popup to fill. From the panel's top, the
    /// icon takes 100 to 240, the amount 245 to 291, the description 295 to 365 and the balance 370
    /// to 404; the buy button begins at 435.
    /// </summary>
    public static GameObject BuildBuyPowerUp()
    {
        var (root, panel) = Frame("Buy Power-Up", new Vector2(620f, 560f), dim: true);
        var popup = root.GameObject.AddComponent<BuyPowerUpPopup>();
        popup._backgound = panel.GameObject.GetComponent<Image>();
        popup._title = Text(panel, "Title", string.Empty, 46f, new Vector2(0f, -24f), 64f);
        popup._closeButton = Button(panel, "X", Stop, Vector2.Zero, new Vector2(70f, 70f));
        var close = RectTransform.Of(popup._closeButton.GameObject);
        close.AnchorMin = close.AnchorMax = new Vector2(1f, 1f);
        close.Pivot = new Vector2(1f, 1f);
        close.AnchoredPosition = new Vector2(-14f, -14f);
        var icon = RectTransform.Create("Icon", panel);
        icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 1f);
        icon.Pivot = new Vector2(0.5f, 1f);
        icon.SizeDelta = new Vector2(140f, 140f);
        icon.AnchoredPosition = new Vector2(0f, -100f);
        popup._powerUpImage = icon.GameObject.AddComponent<Image>();
        popup._powerUpImage.PreserveAspect = true;
        popup._powerAmountText = Text(panel, "Amount", string.Empty, 36f, new Vector2(0f, -245f), 46f);
        popup._powerUpDescriptionText = Text(panel, "Description", string.Empty, 26f, new Vector2(0f, -295f), 70f);
        popup._powerUpDescriptionText.WordWrap = true;
        popup._currencyGUI = Text(panel, "Balance", string.Empty, 24f, new Vector2(0f, -370f), 34f);
        popup._buyButton = Button(panel, "Buy", Go, new Vector2(0f, 70f), new Vector2(300f, 110f));
        popup._buyCurrencyGUI = Text(RectTransform.Of(popup._buyButton.GameObject), "Price", string.Empty, 26f, new Vector2(0f, -74f), 34f);
        return root.GameObject;
    }

    /// <summary>
    /// Only a tint over the root, lighter than Backdrop, and the component: there is no button in
    /// this tree, so closing it has to come from code.
    /// </summary>
    public static GameObject BuildWait()
    {
        var root = BaseScreen.CreateRoot("Wait");
        var back = root.GameObject.AddComponent<Image>();
        back.Color = new Color(0f, 0f, 0f, 0.3f);
        root.GameObject.AddComponent<WaitPopup>();
        return root.GameObject;
    }

    /// <summary>One goal: its picture (when the binder has one) over its amount, in a square of the given side.</summary>
    public static RectTransform GoalItem(RectTransform parent, Goal goal, Sprite? sprite, string amount, float side)
    {
        ArgumentNullException.ThrowIfNull(goal);
        var item = RectTransform.Create("Goal " + goal.GetType().Name, parent);
        item.SizeDelta = new Vector2(side, side);
        // The minimum size tells a layout group, such as the goals row, to keep the item a full
        // square.
        var layout = item.GameObject.AddComponent<LayoutElement>();
        layout.MinWidth = side;
        layout.MinHeight = side;
        item.Transform.LocalScale = Vector3.One;
        if (sprite != null)
        {
            var icon = RectTransform.Create("Icon", item);
            // The picture takes the upper 65 percent of the square and the amount starts at 68
            // percent, so the two do not touch. With a side of 100 the picture area is 60 x 65 and
            // the amount covers 68 to 100 from the top.
            icon.AnchorMin = new Vector2(0.2f, 0.35f);
            icon.AnchorMax = new Vector2(0.8f, 1f);
            icon.OffsetMin = icon.OffsetMax = Vector2.Zero;
            var image = icon.GameObject.AddComponent<Image>();
            image.Sprite = sprite;
            image.PreserveAspect = true;
            image.RaycastTarget = false;
        }
        else
        {
            // Without a sprite the goal's name takes the picture's place, from 15 to 45 percent of
            // the side, above the amount.
            var name = Text(item, "Name", GoalName(goal), side * 0.2f, new Vector2(0f, -side * 0.15f), side * 0.3f);
            name.Color = Ink;
        }

        var label = Text(item, "Amount", amount, side * 0.25f, new Vector2(0f, -side * 0.68f), side * 0.32f);
        label.Color = Ink;

        // A long count ("2460/3000") stays on one line in its square, drawn smaller, instead of wrapping below it.
        label.WordWrap = false;
        // Text makes a label 20 narrower than its parent, hence side - 20. Wrapping is turned off
        // first so that the preferred width is that of the single line. With a side of 100 the
        // room is 80 and the font 25; a text wanting 100 is drawn at 25 x 80 / 100 = 20. The check
        // on room keeps a side of 20 or less from giving a zero or negative size.
        var room = side - 20f;
        var wanted = label.PreferredWidth;
        if (wanted > room && room > 0f)
        {
            label.FontSize *= room / wanted;
        }

        return item;
    }

    /// <summary>
    /// Gives the bare enum or type name, not a localized text. Score has its own case because the
    /// fallback, which only strips "Goal", would turn ReachScoreGoal into "ReachScore".
    /// </summary>
    private static string GoalName(Goal goal) => goal switch
    {
        CollectCandyGoal candy => candy.candyType.ToString(),
        CollectElementGoal element => element.elementType.ToString(),
        CollectSpecialBlockGoal block => block.specialBlockType.ToString(),
        CollectCollectableGoal collectable => collectable.collectableType.ToString(),
        ReachScoreGoal => "Score",
        _ => goal.GetType().Name.Replace("Goal", string.Empty, StringComparison.Ordinal),
    };

    /// <summary>
    /// Fills the fields that the out-of-moves and exit popups share through their base class. It
    /// expects a panel from Frame, whose Image becomes the background. The title stays empty for
    /// the popup to set, and the goals strip ends 230 below the panel's top, so callers place their
    /// own parts lower.
    /// </summary>
    private static void Common(BaseInGameWithGoalsPopup popup, RectTransform panel)
    {
        popup._backgound = panel.GameObject.GetComponent<Image>();
        popup._title = Text(panel, "Title", string.Empty, 48f, new Vector2(0f, -24f), 64f);
        popup._closeButton = Button(panel, "X", Stop, Vector2.Zero, new Vector2(70f, 70f));
        var close = RectTransform.Of(popup._closeButton.GameObject);
        close.AnchorMin = close.AnchorMax = new Vector2(1f, 1f);
        close.Pivot = new Vector2(1f, 1f);
        close.AnchoredPosition = new Vector2(-14f, -14f);
        var goals = RectTransform.Create("Goals", panel);
        goals.AnchorMin = goals.AnchorMax = new Vector2(0.5f, 1f);
        goals.Pivot = new Vector2(0.5f, 1f);
        goals.SizeDelta = new Vector2(640f, 130f);
        goals.AnchoredPosition = new Vector2(0f, -100f);
        goals.GameObject.AddComponent<Image>().Color = Color.FromRgba(28, 32, 52);
        popup._goalsContainer = goals;
        popup._spritesBinder = SpritesBinder;
    }

    // The on/off mark at the left end of a button: white while on, grey while off.
    private static Image Icon(AnimatedButton button)
    {
        // Ignores raycasts so that a press on the mark still reaches the button beneath. No sprite
        // is set here; the caller assigns one.
        var icon = RectTransform.Create("Icon", RectTransform.Of(button.GameObject));
        icon.AnchorMin = icon.AnchorMax = new Vector2(0f, 0.5f);
        icon.Pivot = new Vector2(0f, 0.5f);
        icon.SizeDelta = new Vector2(44f, 44f);
        icon.AnchoredPosition = new Vector2(18f, 0f);
        var image = icon.GameObject.AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Returns both transforms because the popup component belongs on the root while the visible
    /// parts go under the panel. The panel always gets an Image, which Common and BuildBuyPowerUp
    /// fetch again as the background; the root gets one only when dim is true.
    /// </summary>
    private static (RectTransform root, RectTransform panel) Frame(string name, Vector2 size, bool dim)
    {
        var root = BaseScreen.CreateRoot(name);
        if (dim)
        {
            root.GameObject.AddComponent<Image>().Color = Backdrop;
        }

        var panel = RectTransform.Create("Panel", root);
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0.5f);
        panel.SizeDelta = size;
        panel.GameObject.AddComponent<Image>().Color = PanelColor;
        return (root, panel);
    }

    /// <summary>
    /// Places a label by its top edge: the Y of top is negative to go down, and its X shifts the
    /// whole box sideways. The width follows the parent, less 20, so a panel of 760 gives 740.
    /// </summary>
    private static Label Text(RectTransform parent, string name, string text, float size, Vector2 top, float height)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(-20f, height);
        rt.AnchoredPosition = top;
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        // Derived from the size just set, so the smallest size scales with each label.
        label.MinFontSize = label.FontSize * Label.DEFAULT_MIN_SCALE;
        label.Color = Ink;
        label.Alignment = TextAnchor.MiddleCenter;
        // Keeps the label from catching presses meant for the button or tap area under it.
        label.RaycastTarget = false;
        return label;
    }

    // The text ids of the buttons' captions (the English caption also names the button's object).
    private static readonly Dictionary<string, string> ButtonCaptions = new(StringComparer.Ordinal)
    {
        ["Play On"] = "match3_quitpopup_playon_btn",
        ["Retry"] = "match3_retry_level_button",
        ["Quit"] = "match3_quitpopup_endgame_btn",
        ["Sound"] = "settings_sound",
        ["Music"] = "settings_music",
        ["Exit Level"] = "match3_settings_exit_level",
        ["Buy"] = "purchase_powerUp_screen_button",
    };

    /// <summary>A coloured push button with its caption; <paramref name="bottom"/> places its centre above the panel's bottom edge.</summary>
    private static AnimatedButton Button(RectTransform parent, string caption, Color color, Vector2 bottom, Vector2 size)
    {
        // The English caption does two jobs, naming the object ("Buy Button") and serving as the
        // key into ButtonCaptions, so rewording it at a call also changes which translation is
        // found.
        var rt = RectTransform.Create(caption + " Button", parent);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = bottom;
        rt.GameObject.AddComponent<Image>().Color = color;
        var button = rt.GameObject.AddComponent<AnimatedButton>();
        var label = RectTransform.Create("Caption", rt);
        label.Stretch();
        var text = label.GameObject.AddComponent<Label>();
        // A caption without an entry, such as "X", is shown as it stands; the others use the
        // English text as the fallback passed to the lookup.
        text.Text = ButtonCaptions.TryGetValue(caption, out var id) ? LocalizationService.Caption(id, caption) : caption;
        // Follows the button's height up to a ceiling of 40: a height of 70 gives 31.5 and 80
        // gives 36, while 110 would give 49.5 and is held at 40.
        text.FontSize = Math.Min(40f, size.Y * 0.45f);
        text.MinFontSize = text.FontSize * Label.DEFAULT_MIN_SCALE;
        text.Color = Ink;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        button.label = text;
        return button;
    }
}
