/*
 * Builds the match-3 display and its satellite objects from code, handing each back with its
 * fields already wired. BuildHud assembles the whole tree under an inactive root, fills the
 * Match3HUD fields as the pieces appear, and activates the root only at the end. Goal widgets come
 * from BuildGoalElement, reached either through the factories that Register puts in the screens
 * table or directly through MakeGoalUIElement when there is no screen manager. Compliments and
 * difficulty skins are built as inactive objects holding factory delegates, so their looks and
 * pictures are made only when a delegate runs. The class keeps no changing state of its own.
 */
using Velmor.API.Localization;
using System.Numerics;
using Kestrava.Game.Common;
using Velmor.Assets;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;
using static Velmor.Match3.Match3ScreenParts;

namespace Velmor.Match3;

/// <summary>
/// The looks of the match-3 display, built in code: the left panel with the level, the limit, the score bar and
/// the goals; the goal widgets the screen manager spawns; the compliment texts; the packaged skins per difficulty.
/// </summary>
public static class Match3HudTemplates
{
    public const float PANEL_WIDTH = 360f;
    /// <summary>
    /// The side of a goal tile, used for the widget and for the grid cell. Two columns must fit the
    /// panel: 360 less margins of 12 and 8 on both sides leaves 320, and two cells with the 8
    /// spacing take 308.
    /// </summary>
    public const float GOAL_CELL = 150f;

    private static readonly Color PanelBack = new(0.3f, 0.34f, 0.5f, 0.92f);
    private static readonly Color BoxTint = new(0.55f, 0.6f, 0.78f, 1f);
    private static readonly Color Tick = Color.FromRgba(92, 200, 110);
    private static readonly Color Cross = Color.FromRgba(226, 88, 78);

    /// <summary>Registers the goal widgets as the interface objects the match-3 screen manager spawns.</summary>
    public static void Register(UIScreensTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        // Each factory call builds a fresh widget and returns it inactive; whoever spawns it has
        // to parent and activate it, as MakeGoalUIElement does.
        table.AddUIObject<CollectGoalUIElement>(() => BuildGoalElement<CollectGoalUIElement>().GameObject)
            .AddUIObject<ScoreGoalUIElement>(() => BuildGoalElement<ScoreGoalUIElement>().GameObject)
            .AddUIObject<DestroyAllGoalUIElement>(() => BuildGoalElement<DestroyAllGoalUIElement>().GameObject);
    }

    /// <summary>The widget of a goal's kind, made at once under the parent (without the screen manager).</summary>
    public static BaseGoalUIElement MakeGoalUIElement(Goal goal, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(goal);
        // A goal that is neither a destroy-all nor a score goal falls to the collect widget, so a
        // new goal kind lands there unless it gets its own case. Match3HUD's icon searches test
        // for these widget types, so the choice also decides which goals a flight can find.
        BaseGoalUIElement element = goal switch
        {
            DestroyAllGoal => BuildGoalElement<DestroyAllGoalUIElement>(),
            ReachScoreGoal => BuildGoalElement<ScoreGoalUIElement>(),
            _ => BuildGoalElement<CollectGoalUIElement>(),
        };
        // Keeping the local values instead of the world position lets the parent's grid and scale
        // apply to the tile as it was laid out.
        element.Transform.SetParent(parent, worldPositionStays: false);
        // Needed before the HUD can use the widget: Match3HUD.GoalElements skips inactive
        // children, so an inactive tile would be missed by UpdateGoals and the icon lookups.
        element.GameObject.SetActive(true);
        return element;
    }

    /// <summary>One goal widget: a tile with the icon, the count below it and the tick or the cross in its corner.</summary>
    public static T BuildGoalElement<T>()
        where T : BaseGoalUIElement, new()
    {
        var box = RectTransform.Create(typeof(T).Name);
        box.SizeDelta = new Vector2(GOAL_CELL, GOAL_CELL);
        // The tile stays inactive while its parts are attached and the element's fields are
        // filled, so it never shows half built. It is also returned that way.
        box.GameObject.SetActive(false);
        var back = box.GameObject.AddComponent<Image>();
        back.Sprite = Rounded;
        back.Type = ImageType.Sliced;
        back.SliceBorder = new Vector4(16f);
        back.Color = Slot;
        back.RaycastTarget = false;
        var element = box.GameObject.AddComponent<T>();
        var size = box.GameObject.AddComponent<LayoutElement>();
        // Minimum and preferred size are equal, which asks for a fixed 150 by 150 tile in a layout
        // that reads LayoutElement; the HUD's own grid states the same size through CellSize.
        size.MinWidth = size.PreferredWidth = GOAL_CELL;
        size.MinHeight = size.PreferredHeight = GOAL_CELL;

        var icon = RectTransform.Create("Icon", box);
        // The anchors are fractions of the tile: 0.18 to 0.82 across gives 96 units and 0.32 to
        // 0.94 upwards gives 93, leaving the bottom strip to the amount.
        Place(icon, new Vector2(0.18f, 0.32f), new Vector2(0.82f, 0.94f), Vector2.Zero, Vector2.Zero);
        var image = icon.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        Animated(icon.GameObject, BaseGoalUIElement.GOAL_ACHIEVED_TRIGGER);
        element.image = image;

        element.amountText = Text(box, "Amount", string.Empty, 34f, Ink, new Vector2(0f, 0f), new Vector2(1f, 0.34f), Vector2.Zero, Vector2.Zero);
        element.amountText.OutlineColor = DarkInk;
        Animated(element.amountText.GameObject, BaseGoalUIElement.GOAL_ACHIEVED_TRIGGER);

        element.tickImage = Mark(box, "Tick", Tick, "\u2713");
        Animated(element.tickImage.GameObject, BaseGoalUIElement.GOAL_ACHIEVED_TRIGGER);
        // The cross gets no animator; the achieved trigger exists only on the icon, the amount and
        // the tick.
        element.crossImage = Mark(box, "Cross", Cross, "\u2717");

        // A score goal has no picture to collect, so the icon is hidden, though the image field
        // stays set. The amount moves up into the freed space, from 0.45 to 0.9 of the height,
        // with the "Points" caption directly below it from 0.1 to 0.45.
        if (element is ScoreGoalUIElement score)
        {
            icon.GameObject.SetActive(false);
            Place(score.amountText!.RectTransform, new Vector2(0f, 0.45f), new Vector2(1f, 0.9f), Vector2.Zero, Vector2.Zero);
            score.amountText.FontSize = 38f;
            score.scorePointsText = Text(box, "Points", LocalizationService.Caption("match3_goalpoup_goalelement_item_points", "Points"), 26f, Ink, new Vector2(0f, 0.1f), new Vector2(1f, 0.45f), Vector2.Zero, Vector2.Zero);
        }

        // Comes last because the tick and the cross must both be assigned by then.
        element.HideMarks();
        return element;
    }

    /// <summary>
    /// A coloured disc with a glyph, anchored to the tile's bottom right corner and moved 30 units
    /// inwards on both axes. It starts hidden and lets pointer events through.
    /// </summary>
    private static Image Mark(RectTransform box, string name, Color color, string glyph)
    {
        var mark = Sized(box, name, new Vector2(1f, 0f), new Vector2(-30f, 30f), new Vector2(48f, 48f));
        var image = mark.GameObject.AddComponent<Image>();
        image.Sprite = Disc;
        image.Color = color;
        image.RaycastTarget = false;
        Text(mark, "Glyph", glyph, 32f, Ink);
        mark.GameObject.SetActive(false);
        return image;
    }

    /// <summary>An animator with one idle state and the given parameters (the looks of the bumps are art's business).</summary>
    private static Animator Animated(GameObject obj, params string[] triggers) => Animated(obj, triggers.Select(t => (t, AnimatorParameterType.Trigger)).ToArray());

    /// <summary>
    /// Declares the parameters that other code sets by name, so the names must match those callers'
    /// constants. The trigger-only overload ends up here too; the limit text calls this one
    /// directly because it needs an integer and a boolean.
    /// </summary>
    private static Animator Animated(GameObject obj, (string Name, AnimatorParameterType Type)[] parameters)
    {
        var controller = new AnimatorController();
        controller.AddState("Idle");
        foreach (var (name, type) in parameters)
        {
            controller.AddParameter(name, type);
        }

        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>Builds the display on an interface parent: the left panel, the goals popup and the settings button.</summary>
    public static Match3HUD BuildHud(RectTransform parent)
    {
        var root = RectTransform.Create("Match3 HUD", parent);
        root.Stretch();
        // Inactive until all HUD fields are set, so the display does not appear while it is being
        // put together.
        root.GameObject.SetActive(false);
        var hud = root.GameObject.AddComponent<Match3HUD>();
        // SetGoals passes this binder to every widget it fills, so it has to be in place before
        // the first SetGoals.
        hud.spritesBinder = Match3PopupTemplates.SpritesBinder;

        var panel = RectTransform.Create("Left Bar", root);
        panel.AnchorMin = new Vector2(0f, 0f);
        panel.AnchorMax = new Vector2(0f, 1f);
        panel.Pivot = new Vector2(0f, 0.5f);
        // The panel is anchored to the full height of its parent, so -40 means 40 units shorter
        // than it: on a parent 1080 high the panel is 1040, with 20 free above and below. The
        // width is absolute because both x anchors are 0.
        panel.SizeDelta = new Vector2(PANEL_WIDTH, -40f);
        panel.AnchoredPosition = new Vector2(20f, 0f);
        hud.leftBarImage = Skinned(panel, PanelBack);

        // Level number with its caption.
        var levelCaption = TopText(panel, "Level Caption", LocalizationService.Caption("match3_hud_level", "Level"), 26f, 12f, 34f);
        levelCaption.Color = new Color(0.8f, 0.84f, 0.95f, 1f);
        hud.levelText = TopText(panel, "Level", string.Empty, 44f, 44f, 56f);
        var arrows = Sized(panel, "Arrows", new Vector2(0.5f, 1f), new Vector2(-120f, -60f), new Vector2(40f, 40f));
        hud.arrowsImage = arrows.GameObject.AddComponent<Image>();
        hud.arrowsImage.Sprite = Star;
        hud.arrowsImage.Color = Gold;
        hud.arrowsImage.RaycastTarget = false;

        // The moves box: caption and the limit, drawn large and scaled down so the time's size fits too.
        var movesBox = Sized(panel, "Moves Box", new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(300f, 150f));
        hud.movesBoxImage = Skinned(movesBox, BoxTint);
        hud.limitCaption = Text(movesBox, "Limit Caption", LocalizationService.Caption(Match3HUD.MOVES_CAPTION, "Moves"), 26f, Ink, new Vector2(0f, 0.7f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, -6f));
        var limit = Sized(movesBox, "Limit", new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(1000f, 300f));
        // At scale 0.3 the 1000 by 300 rectangle covers 300 by 90 of the box. The font size of 240
        // then looks like 72, and the 200 used on time levels like 60.
        limit.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
        hud.limitText = limit.GameObject.AddComponent<Label>();
        hud.limitText.FontSize = 240f;
        hud.limitText.Color = Color.White;
        hud.limitText.RaycastTarget = false;
        // SetLimit(int) writes the integer and StopLimitTextAnimation the boolean, both through
        // the animator added here.
        Animated(limit.GameObject, [(Match3HUD.MOVES_LEFT_PARAMETER, AnimatorParameterType.Int), (Match3HUD.STOPPED_PARAMETER, AnimatorParameterType.Bool)]);

        BuildScoreBar(hud, panel);

        // The goals: a two-column grid under a title.
        var goalsBox = RectTransform.Create("Goals", panel);
        // The box fills the panel from 12 above its bottom up to 380 below its top; that upper
        // part holds the level, the moves box, the score bar and the medals. Making any of those
        // taller means changing 380 as well.
        Place(goalsBox, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(12f, 12f), new Vector2(-12f, -380f));
        hud.goalsImage = Skinned(goalsBox, new Color(0.22f, 0.26f, 0.4f, 0.95f));
        TopText(goalsBox, "Goals Title", LocalizationService.Caption("match3_goals_caption", "Goals"), 28f, 8f, 36f);
        var group = RectTransform.Create("Goal Group", goalsBox);
        Place(group, Vector2.Zero, Vector2.One, new Vector2(8f, 8f), new Vector2(-8f, -50f));
        var grid = group.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(GOAL_CELL, GOAL_CELL);
        grid.Spacing = new Vector2(8f, 8f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        // SetGoals adds its widgets as children of this group and GoalElements reads them back in
        // child order, so nothing else is placed in it.
        hud.goalGroup = group;

        // The power-up bar's back, behind the bar the scene adds on the right. Hidden until the scene's bar has
        // buttons: a level without power-ups would show an empty panel beside the board.
        var powerUpBack = RectTransform.Create("Power-Up Bar Back", root);
        powerUpBack.AnchorMin = powerUpBack.AnchorMax = new Vector2(1f, 0.5f);
        powerUpBack.Pivot = new Vector2(1f, 0.5f);
        powerUpBack.SizeDelta = new Vector2(170f, 480f);
        powerUpBack.AnchoredPosition = new Vector2(-135f, -60f);
        hud.powerUpBarImage = Skinned(powerUpBack, new Color(0.22f, 0.26f, 0.4f, 0.7f));
        powerUpBack.GameObject.SetActive(false);

        BuildGoalsPopup(hud, root);
        BuildSettingsButton(hud, root);

        // Puts the display in the moves state, which touches only the caption. A later call with
        // the time type changes the caption and sets the font size to 200.
        hud.SetLimitType(LimitType.Moves);
        root.GameObject.SetActive(true);

        // Without a screen manager the display shows at once; with one, the manager shows its home screen.
        if (!UIManager.Exists)
        {
            hud.QuickTransitionIn();
        }

        // Runs over the finished tree, so it has to follow every builder above. Goal widgets are
        // added later by SetGoals and are not part of this pass.
        ButtonInk.Apply(root.GameObject);
        return hud;
    }

    private static void BuildScoreBar(Match3HUD hud, RectTransform panel)
    {
        var bar = Sized(panel, "Progress Bar", new Vector2(0.5f, 1f), new Vector2(0f, -272f), new Vector2(300f, 30f));
        hud.progressBackgroundImage = Skinned(bar, new Color(0.35f, 0.36f, 0.45f, 1f));
        hud.progressBackgroundImage.PixelsPerUnitMultiplier = 2.5f;
        var fill = RectTransform.Create("Fill", bar);
        fill.Stretch(4f);
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Color = Gold;
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillOrigin = 0;
        // The bar starts empty; the HUD passes the three score thresholds through
        // InitializeProgressBar and the running score through SetProgressBar.
        fillImage.FillAmount = 0f;
        fillImage.RaycastTarget = false;
        var progressBar = bar.GameObject.AddComponent<Kestrava.Game.UI.ProgressBar>();
        progressBar.progressBarImage = fillImage;

        var medals = Sized(panel, "Medal Container", new Vector2(0.5f, 1f), new Vector2(0f, -328f), new Vector2(300f, 66f));
        hud.medalContainerImage = Skinned(medals, new Color(0.22f, 0.26f, 0.4f, 0.95f));
        var row = medals.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 36f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        for (var i = 0; i < 3; i++)
        {
            var slot = RectTransform.Create("Medal " + (i + 1), medals);
            slot.SizeDelta = new Vector2(56f, 56f);
            Picture(slot, "Off", Star, new Color(0.1f, 0.12f, 0.2f, 0.9f));
            // Both stars share a slot, the gold one created after the dark one and hidden at
            // first. Match3LevelStar receives the gold image, so the dark star stays as the empty
            // medal.
            var on = Picture(slot, "On", Star, Gold);
            on.GameObject.SetActive(false);
            slot.GameObject.AddComponent<Match3LevelStar>()._starImage = on;
        }

        // Handed over after the loop, when all three medal slots exist under the container.
        progressBar._starsContainer = medals.Transform;
        hud.progressBar = progressBar;
    }

    private static void BuildGoalsPopup(Match3HUD hud, RectTransform root)
    {
        var popup = RectTransform.Create("Goals Popup", root);
        popup.AnchorMin = popup.AnchorMax = new Vector2(0.5f, 0.5f);
        popup.SizeDelta = new Vector2(600f, 320f);
        popup.GameObject.AddComponent<Image>().Color = new Color(0.12f, 0.13f, 0.18f, 0.94f);
        var text = RectTransform.Create("Text", popup);
        text.Stretch(20f);
        var label = text.GameObject.AddComponent<Label>();
        label.FontSize = 40f;
        // Gives the label a lower size limit, a fixed share of 40, because the number of goal
        // lines differs from level to level.
        label.MinFontSize = label.FontSize * Label.DEFAULT_MIN_SCALE;
        label.Color = Color.White;
        label.RaycastTarget = false;
        hud.goalsPopup = popup;
        hud.goalsPopupText = label;
        // Hidden until ShowGoalsPopup has written the text and activates it; HideGoalsPopup only
        // hides it again, so one popup serves repeated use.
        popup.GameObject.SetActive(false);
    }

    private static void BuildSettingsButton(Match3HUD hud, RectTransform root)
    {
        var settings = RectTransform.Create("Settings Button", root);
        settings.AnchorMin = settings.AnchorMax = new Vector2(1f, 1f);
        settings.Pivot = new Vector2(1f, 1f);
        settings.SizeDelta = new Vector2(90f, 90f);
        settings.AnchoredPosition = new Vector2(-20f, -20f);
        hud.settingsButtonImage = Skinned(settings, BoxTint);
        // Skinned switches raycasts off for its images, so this must come after it or the button
        // would receive no presses.
        hud.settingsButtonImage.RaycastTarget = true;
        hud.settingsButton = settings.GameObject.AddComponent<AnimatedButton>();
        // The scene is looked up at each press, not captured now, so the button follows the latest
        // scene and does nothing when there is none.
        hud.settingsButton.onClick.AddListener(() => GameScene.LastInstance?.OnPauseButtonPressed());
        Text(settings, "Caption", "II", 44f, Ink);
    }

    /// <summary>
    /// The shared look of the panels and boxes. ApplySkin later replaces only the sprite, so the
    /// tint, the slicing and the raycast setting chosen here also apply to a difficulty's skin.
    /// </summary>
    private static Image Skinned(RectTransform rt, Color color)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = Rounded;
        image.Type = ImageType.Sliced;
        image.SliceBorder = new Vector4(16f);
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static Label TopText(RectTransform parent, string name, string text, float size, float top, float height)
    {
        // The distances count down from the parent's top edge, hence the minus signs: top 12 and
        // height 34 give offsets of -46 for the lower edge and -12 for the upper, across the
        // parent's full width.
        var label = Text(parent, name, text, size, Ink, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -top - height), new Vector2(0f, -top));
        return label;
    }

    // ---- compliments ----

    /// <summary>The pooled compliment: a placement over the board whose look is made per type when asked for.</summary>
    public static GameObject BuildComplimentText()
    {
        var rt = RectTransform.Create("Compliment Text");
        rt.GameObject.SetActive(false);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.6f, 0.75f);
        rt.SizeDelta = new Vector2(600f, 120f);
        var text = rt.GameObject.AddComponent<AsyncComplimentText>();
        // These are delegates, so building the pooled object makes no label; each call creates a
        // new look, without a parent, that the caller has to place.
        text.good = () => ComplimentLook("Good!");
        text.super = () => ComplimentLook("Super!");
        text.yummy = () => ComplimentLook("Yummy!");
        rt.GameObject.AddComponent<AutoKillPooled>().time = 1.2f;
        return rt.GameObject;
    }

    private static GameObject ComplimentLook(string word)
    {
        var rt = RectTransform.Create(word);
        rt.Stretch();
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = word;
        label.FontSize = 90f;
        label.MinFontSize = label.FontSize * Label.DEFAULT_MIN_SCALE;
        label.Color = new Color(1f, 0.85f, 0.3f, 1f);
        label.OutlineColor = new Color(0.4f, 0.1f, 0.3f, 1f);
        label.OutlineWidth = 4f;
        label.RaycastTarget = false;
        return rt.GameObject;
    }

    // ---- skins ----

    /// <summary>
    /// The packaged skin object of a difficulty: a loader that makes, when asked, the object carrying the display's
    /// eight pictures (the difficulty's panel for the panels, its button for the boxes and buttons).
    /// </summary>
    public static GameObject BuildInGameUITemplate(ItemsByDifficulty items, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(items);
        var template = new GameObject("InGameUI " + items.Difficulty, parent);
        template.SetActive(false);
        var loader = template.AddComponent<PackagedObjectLoader>();
        var panel = items.BackgroundSprite;
        // A difficulty without a button picture uses its panel picture for the boxes and buttons
        // too.
        var button = items.ActionButtonBackSprite ?? panel;
        GameObject? pictures = null;
        loader.packagedObject = () =>
        {
            // The pictures object is kept between calls and handed out again; only after it has
            // been destroyed does the next call build a new one.
            if (pictures != null && !pictures.IsDestroyed)
            {
                return pictures;
            }

            var loaded = new GameObject("InGameUI " + items.Difficulty + " Pictures", parent);
            loaded.SetActive(false);
            // The pictures hang under the template's parent, not under the template, so destroying
            // the template alone leaves them in place.
            pictures = loaded;
            var skin = loaded.AddComponent<Match3ItemsByDifficultyInGameUIPackaged>();
            // ApplySkin reads these eight sprites from the component. Panel and button were picked
            // when the template was built, so a later change to the difficulty's sprites does not
            // reach them.
            skin.LeftBarSprite = panel;
            skin.MovesBoxSprite = button;
            skin.GoalsSprite = panel;
            skin.SettingsButtonSprite = button;
            skin.ProgressBackgroundSprite = button;
            skin.MedalContainerSprite = panel;
            skin.PowerUpBarSprite = panel;
            skin.ArrowsSprite = Star;
            return loaded;
        };
        return template;
    }
}
