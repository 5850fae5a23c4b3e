/*
 * Builds the object trees of four match-3 screens in code and lists their builders in a screens
 * table by screen type. Each builder creates a root, adds the screen component, lays a dimmer
 * under a centred panel, then makes the panel's parts and stores them in the component's fields.
 * Small private helpers make the parts that recur, using the shapes and colours of
 * Match3ScreenParts. Nothing is cached here, so each build call makes a new tree. Creation order
 * matters throughout, because later siblings lie on top of earlier ones.
 */
using System.Numerics;
using Velmor.API.Localization;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;
using static Velmor.Match3.Match3ScreenParts;

namespace Velmor.Match3;

/// <summary>
/// The templates of the match-3 level screens (entry 29, level complete 30, buy booster 31) and their entries in the
/// game's screens table. Each template is built inactive, with its fields bound; the screens wire their buttons when
/// they wake.
/// </summary>
public static class Match3ScreenTemplates
{
    /// <summary>Adds the three screens to a table (the game's unless another is given).</summary>
    public static void Register(UIScreensTable? table = null)
    {
        (table ?? UIScreensTable.Game)
            .AddMenu(MenuScreenType.Match3EntryScreen, BuildEntryScreen)
            .AddMenu(MenuScreenType.Match3CompleteLevelScreen, BuildCompleteLevelScreen)
            .AddMenu(MenuScreenType.Match3BuyBoosterScreen, BuildBuyBoosterScreen)
            .AddMenu(MenuScreenType.Match3CompleteLevelScreenTestScene, BuildCompleteLevelScreenTestScene);
    }

    /// <summary>Registers the screens in the game's table unless a scene has registered templates of its own.</summary>
    public static void EnsureRegistered()
    {
        // Looks at the live UI manager's own table when there is one, and at the game's table when
        // there is no manager or it yields no table.
        var table = UIManager.Exists ? UIManager.Instance?.ScreensFactory.Table ?? UIScreensTable.Game : UIScreensTable.Game;
        // A table without a list gets an empty one stored back into it, so the searches below
        // never meet null.
        var screens = table.Screens ??= [];
        // Each type is checked on its own, so a scene that brings only its own entry screen keeps
        // it and still receives the other templates. The check also makes repeated calls harmless,
        // whereas Register adds its entries without looking.
        if (!screens.Exists(static t => t.Type == MenuScreenType.Match3EntryScreen))
        {
            table.AddMenu(MenuScreenType.Match3EntryScreen, BuildEntryScreen);
        }

        if (!screens.Exists(static t => t.Type == MenuScreenType.Match3CompleteLevelScreen))
        {
            table.AddMenu(MenuScreenType.Match3CompleteLevelScreen, BuildCompleteLevelScreen);
        }

        if (!screens.Exists(static t => t.Type == MenuScreenType.Match3BuyBoosterScreen))
        {
            table.AddMenu(MenuScreenType.Match3BuyBoosterScreen, BuildBuyBoosterScreen);
        }

        if (!screens.Exists(static t => t.Type == MenuScreenType.Match3CompleteLevelScreenTestScene))
        {
            table.AddMenu(MenuScreenType.Match3CompleteLevelScreenTestScene, BuildCompleteLevelScreenTestScene);
        }
    }

    /// <summary>
    /// Fills a panel of 1040 by 800 from the top down. Most parts are anchored to the panel's top
    /// edge, so their negative y offsets are distances below it, while the play button and the
    /// bonus are measured up from the bottom. Moving one row means checking its neighbours by hand,
    /// as nothing reflows.
    /// </summary>
    public static GameObject BuildEntryScreen()
    {
        var root = BaseScreen.CreateRoot("Match3 Entry Screen");
        var screen = root.GameObject.AddComponent<Match3EntryScreen>();
        Dimmer(root);
        var panel = Box(root, "Background", Panel, new Vector2(0.5f), new Vector2(0.5f), new Vector2(-520f, -400f), new Vector2(520f, 400f));
        screen._backgound = panel.GameObject.GetComponent<Image>();
        screen._levelText = Title(panel, 64f);
        screen._difficultyText = Text(panel, "Difficulty", string.Empty, 30f, Gold, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -150f), new Vector2(0f, -104f));
        screen._closeButton = CloseButton(panel);
        screen._starsContainer = Stars(panel, new Vector2(0f, -215f));

        // This label is bound to no field, so its text is settled here when the template is built.
        // Labels that are bound to the screen start empty instead.
        Text(panel, "Goals Caption", LocalizationService.Caption("match3_goals_caption", "Goals"), 28f, Ink, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -300f), new Vector2(0f, -264f));
        var goals = Box(panel, "Goals", Inset, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-330f, -460f), new Vector2(330f, -306f));
        // The row neither resizes nor wraps its children, so the box limits how many fit: four
        // goals of 120 with gaps of 18 take 534 of the 660 units, and five would need 672.
        Row(goals, 18f);
        screen._uiItemsContainer = goals;
        screen._goalTemplate = GoalWidget(goals);

        // Centred 383 below the top, the same height as the middle of the goals box (306 to 460).
        // Its left edge lies 170 in from the panel's right, 350 from the centre, which leaves 20
        // beside the goals box ending at 330. It is not a template and stays active here.
        var reward = RewardWidget(panel, "Special Reward", new Vector2(1f, 1f), new Vector2(-110f, -383f), 120f);
        screen._specialRewardUI = reward;
        screen._claimRewardText = Text(panel, "Claim Reward", string.Empty, 22f, Ink, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-200f, -470f), new Vector2(-20f, -440f));

        screen._selecBoosterText = Text(panel, "Boosters Caption", string.Empty, 28f, Ink, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -520f), new Vector2(0f, -480f));
        var boosters = RectTransform.Create("Boosters", panel);
        Place(boosters, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-420f, -660f), new Vector2(420f, -528f));
        // Six booster buttons of 120 with gaps of 22 take 830 of the container's 840 units; a
        // seventh would stick out.
        Row(boosters, 22f);
        screen._boosterContainer = boosters;
        screen._boosterTemplate = BoosterButton(boosters);

        screen._actionButton = ActionButton(panel, "Play Button", Go, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(380f, 100f));

        // The O-meter's milestone bonus, at two thirds of its size in the panel's lower left beside the play button
        // (scaled about its centre: the full-size box is centred on the corner's free space).
        var bonus = Velmor.OMeter.OMeterTemplates.BuildBonusPanel(panel, Rounded);
        // The full-size box is 460 by 160 around (164, 73). At 0.66 it shows about 304 by 106,
        // from x 12 to 316 and y 20 to 126. The play button starts at 520 − 190 = 330, so about 14
        // units stay free between them; a change to the scale or to either box has to keep that
        // gap.
        Place(bonus.GameObject.GetComponent<RectTransform>()!, Vector2.Zero, Vector2.Zero, new Vector2(-66f, -7f), new Vector2(394f, 153f));
        bonus.Transform.LocalScale = new Vector3(0.66f, 0.66f, 1f);
        bonus.GameObject.SetActive(false);
        screen._oMeterBonus = bonus;

        // Added last, so it comes after the dimmer and the panel among the root's children. The
        // clear image gives the button the whole screen as its area without showing anything.
        var hide = RectTransform.Create("Hide Dialog Button", root);
        hide.Stretch();
        var hideImage = hide.GameObject.AddComponent<Image>();
        hideImage.Color = Color.Clear;
        screen._hideDialogButton = hide.GameObject.AddComponent<Button>();
        return root.GameObject;
    }

    /// <summary>The designers' complete screen: title, medals, the points line and two buttons that do nothing.</summary>
    public static GameObject BuildCompleteLevelScreenTestScene()
    {
        var root = BaseScreen.CreateRoot("Match3 Complete Level Screen Test Scene");
        var screen = root.GameObject.AddComponent<Match3CompleteLevelScreenTestScene>();
        Dimmer(root);
        var panel = Box(root, "Background", Panel, new Vector2(0.5f), new Vector2(0.5f), new Vector2(-540f, -300f), new Vector2(540f, 300f));
        screen._backgound = panel.GameObject.GetComponent<Image>();
        screen._levelText = Title(panel, 64f);
        screen._starsContainer = Stars(panel, new Vector2(0f, -175f));
        screen._pointsText = Text(panel, "Points", string.Empty, 40f, Ink, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -330f), new Vector2(0f, -260f));
        // Both buttons here are plain ones whose captions are set at build time, unlike the
        // ActionButton parts of the other screens, which start without a caption.
        screen._nextButton = Button(panel, "Next Button", LocalizationService.Caption("match3_winpopup_next_btn", "Next"), Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(20f, 40f), new Vector2(300f, 130f));
        screen._backButton = Button(panel, "Back Button", LocalizationService.Caption("back_btn", "Back"), Slot, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-300f, 40f), new Vector2(-20f, 130f));
        return root.GameObject;
    }

    /// <summary>
    /// Makes two full-screen layers over the dimmer: the banner with the star and the
    /// level-complete text, then the win popup. Each has its own CanvasGroup, so one can fade
    /// without the other, and the popup comes second so that it lies above the banner. Both are
    /// left active at their default alpha.
    /// </summary>
    public static GameObject BuildCompleteLevelScreen()
    {
        var root = BaseScreen.CreateRoot("Match3 Complete Level Screen");
        var screen = root.GameObject.AddComponent<Match3CompleteLevelScreen>();
        Dimmer(root);

        var banner = RectTransform.Create("Complete Level Anim", root);
        banner.Stretch();
        var bannerGroup = banner.GameObject.AddComponent<CanvasGroup>();
        var anim = banner.GameObject.AddComponent<Match3CompleteLevelAnim>();
        anim._canvasGroup = bannerGroup;
        // The star spans −190 to 70 around the middle of the screen and the text 110 to 230, so 40
        // units separate them.
        var character = Sized(banner, "Character", new Vector2(0.5f), new Vector2(0f, -60f), new Vector2(260f, 260f));
        var characterImage = character.GameObject.AddComponent<Image>();
        characterImage.Sprite = Star;
        characterImage.Color = Gold;
        characterImage.PreserveAspect = true;
        anim._character = character;
        anim._levelCompleteText = Text(banner, "Level Complete", string.Empty, 84f, Ink, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 110f), new Vector2(0f, 230f));
        anim._levelCompleteText.OutlineColor = DarkInk;
        anim._levelCompleteText.OutlineWidth = 4f;
        screen._completeLevelAnim = anim;

        var panelRoot = RectTransform.Create("Win Popup", root);
        panelRoot.Stretch();
        screen._winPopupCanvasGroup = panelRoot.GameObject.AddComponent<CanvasGroup>();
        var panel = Box(panelRoot, "Background", Panel, new Vector2(0.5f), new Vector2(0.5f), new Vector2(-540f, -400f), new Vector2(540f, 400f));
        screen._backgound = panel.GameObject.GetComponent<Image>();
        screen._levelText = Title(panel, 64f);
        screen._closeButton = CloseButton(panel);
        screen._starsContainer = Stars(panel, new Vector2(0f, -175f));

        Text(panel, "Rewards Caption", LocalizationService.Caption("mission_rewards", "Rewards"), 28f, Ink, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -262f), new Vector2(0f, -226f));
        var rewards = Box(panel, "Rewards", Inset, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-460f, -440f), new Vector2(460f, -270f));
        // Six rewards of 130 with gaps of 16 take 860 of the 920 units; seven would need 1006.
        Row(rewards, 16f);
        screen._uiItemsContainer = rewards;
        screen._rewardTemplate = RewardWidget(rewards, "Reward", new Vector2(0.5f), Vector2.Zero, 130f);
        // RewardWidget returns an active widget because it also makes single, fixed ones such as
        // the price. A widget used as a template must therefore be switched off by its caller, or
        // the empty pattern would show in the row.
        screen._rewardTemplate.GameObject.SetActive(false);

        var converted = RectTransform.Create("Converted Booster Reward", panel);
        Place(converted, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-260f, -540f), new Vector2(260f, -452f));
        // Anchored to the left edge over the full height of 88, so the icon box is a square of 88.
        // The label beside it starts at 100, which leaves a gap of 12.
        var convertedBox = Box(converted, "Box", Slot, new Vector2(0f, 0f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(88f, 0f));
        var convertedIcon = Picture(convertedBox, "Icon", Disc, Gold);
        convertedIcon.RectTransform.Stretch(14f);
        var coins = converted.GameObject.AddComponent<Match3AnimatedCoinsReward>();
        coins.image = convertedIcon;
        coins.amountText = Text(convertedBox, "Amount", string.Empty, 26f, DarkInk);
        coins._boosterText = Text(converted, "Label", string.Empty, 26f, Ink, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(100f, 0f), Vector2.Zero);
        coins._boosterText.Alignment = TextAnchor.MiddleLeft;
        screen._convertedBoosterReward = coins;

        var unlocked = RectTransform.Create("Unlocked Elements", panel);
        Place(unlocked, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-460f, -660f), new Vector2(460f, -548f));
        // Seven widgets of 104 with gaps of 14 take 812 of the 920 units; eight would need 930.
        Row(unlocked, 14f);
        screen._extraRewardContainer = unlocked;
        screen._unlockedElementTemplate = RewardWidget(unlocked, "Unlocked Element", new Vector2(0.5f), Vector2.Zero, 104f);
        screen._unlockedElementTemplate.GameObject.SetActive(false);

        screen._actionButton = ActionButton(panel, "Next Button", Go, new Vector2(0.5f, 0f), new Vector2(200f, 72f), new Vector2(340f, 96f));
        screen._backToCityButton = ActionButton(panel, "Back To City Button", Slot, new Vector2(0.5f, 0f), new Vector2(-200f, 72f), new Vector2(340f, 96f), Ink);
        // Spans −170 to 170, while its neighbours span −370 to −30 and 30 to 370, so it covers 140
        // units of each. It can only be shown in place of them, and all three leave this method
        // active.
        screen._maxLevelButton = ActionButton(panel, "Max Level Button", Slot, new Vector2(0.5f, 0f), new Vector2(0f, 72f), new Vector2(340f, 96f), Ink);
        return root.GameObject;
    }

    /// <summary>
    /// Stacks picture, description and pack size from the panel's top, with the price and the buy
    /// button side by side at the bottom. That pair runs from −248 to 240, so it looks centred
    /// although neither part is.
    /// </summary>
    public static GameObject BuildBuyBoosterScreen()
    {
        var root = BaseScreen.CreateRoot("Match3 Buy Booster Screen");
        var screen = root.GameObject.AddComponent<Match3BuyBoosterScreen>();
        Dimmer(root);
        var panel = Box(root, "Background", Panel, new Vector2(0.5f), new Vector2(0.5f), new Vector2(-400f, -330f), new Vector2(400f, 330f));
        screen._backgound = panel.GameObject.GetComponent<Image>();
        screen._levelText = Title(panel, 54f);
        screen._closeButton = CloseButton(panel);
        var picture = Box(panel, "Picture Box", Inset, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-110f, -340f), new Vector2(110f, -120f));
        screen._image = Picture(picture, "Picture", null, Color.White);
        screen._image.RectTransform.Stretch(20f);
        screen._descriptionText = Text(panel, "Description", string.Empty, 28f, Ink, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(40f, -440f), new Vector2(-40f, -350f));
        screen._packAmountText = Text(panel, "Pack Amount", string.Empty, 28f, Ink, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(40f, -480f), new Vector2(-40f, -444f));
        screen._buyCurrencyGUI = RewardWidget(panel, "Price", new Vector2(0.5f, 0f), new Vector2(-200f, 80f), 96f);
        screen._actionButton = ActionButton(panel, "Buy Button", Go, new Vector2(0.5f, 0f), new Vector2(90f, 80f), new Vector2(300f, 96f));
        return root.GameObject;
    }

    /// <summary>
    /// Must be called before the other parts are made, so that the shade lies behind them.
    /// </summary>
    private static void Dimmer(RectTransform root)
    {
        var dim = RectTransform.Create("Dim", root);
        dim.Stretch();
        var image = dim.GameObject.AddComponent<Image>();
        image.Color = Dim;
    }

    /// <summary>
    /// Runs across the full width from 20 to 104 below the top; the entry screen's difficulty line
    /// starts exactly at 104.
    /// </summary>
    private static Label Title(RectTransform panel, float size)
    {
        var title = Text(panel, "Title", string.Empty, size, Ink, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -104f), new Vector2(0f, -20f));
        title.OutlineColor = DarkInk;
        title.OutlineWidth = 3f;
        return title;
    }

    /// <summary>
    /// A square of 76, set 20 in from the top right corner. It overlaps the end of the full-width
    /// title, so callers make the title first. The bold tags work because Button turns rich text on
    /// for its caption.
    /// </summary>
    private static Button CloseButton(RectTransform panel)
    {
        var close = Button(panel, "Close Button", "<b>X</b>", Stop, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-96f, -96f), new Vector2(-20f, -20f), 36f);
        return close;
    }

    /// <summary>
    /// Each slot holds a dark star with a gold one on top, and the gold one starts hidden and is
    /// what Match3LevelStar is given. The component sits on the slot itself, so the container's
    /// direct children carry the stars from left to right. Three slots of 86 with gaps of 24 take
    /// 306 of the 380 units.
    /// </summary>
    private static Image Stars(RectTransform panel, Vector2 center)
    {
        var container = Box(panel, "Stars", Inset, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), center - new Vector2(190f, 50f), center + new Vector2(190f, 50f));
        Row(container, 24f);
        for (var i = 0; i < 3; i++)
        {
            var slot = RectTransform.Create("Star " + (i + 1), container);
            slot.SizeDelta = new Vector2(86f, 86f);
            Picture(slot, "Off", Star, new Color(0.1f, 0.12f, 0.2f, 0.9f));
            var on = Picture(slot, "On", Star, Gold);
            on.GameObject.SetActive(false);
            var star = slot.GameObject.AddComponent<Match3LevelStar>();
            star._starImage = on;
        }

        return container.GameObject.GetComponent<Image>()!;
    }

    /// <summary>
    /// Returns the widget already switched off, ready to serve as a template. The amount is made
    /// after the icon so that it lies over the icon's lower right part.
    /// </summary>
    private static Match3BaseElementGUI GoalWidget(RectTransform parent)
    {
        var box = Box(parent, "Goal", Slot, new Vector2(0.5f), new Vector2(0.5f), new Vector2(-60f), new Vector2(60f));
        var goal = box.GameObject.AddComponent<Match3BaseElementGUI>();
        goal._image = Picture(box, "Icon", null, Color.White);
        goal._image.RectTransform.Stretch(18f);
        goal._amount = Text(box, "Amount", string.Empty, 30f, Ink, new Vector2(0.3f, 0f), new Vector2(1f, 0.4f), Vector2.Zero, new Vector2(-6f, 0f));
        goal._amount.Alignment = TextAnchor.LowerRight;
        goal._amount.OutlineColor = DarkInk;
        box.GameObject.SetActive(false);
        return goal;
    }

    /// <summary>
    /// Anchors and font sizes are shares of the box, so one layout serves sizes from 96 to 130. At
    /// 130 the icon area is 78 by about 73, the caption font about 22 and the amount font about 31.
    /// The amount's strip reaches up to 0.3 and the icon down to 0.22, so the amount is made later
    /// to stay readable on top.
    /// </summary>
    private static Match3RewardWidget RewardWidget(RectTransform parent, string name, Vector2 anchor, Vector2 center, float size)
    {
        var box = Box(parent, name, Slot, anchor, anchor, center - new Vector2(size / 2f), center + new Vector2(size / 2f));
        var widget = box.GameObject.AddComponent<Match3RewardWidget>();
        widget.image = Picture(box, "Icon", null, Color.White);
        Place(widget.image.RectTransform, new Vector2(0.2f, 0.22f), new Vector2(0.8f, 0.78f), Vector2.Zero, Vector2.Zero);
        widget.caption = Text(box, "Kind", string.Empty, size * 0.17f, Ink, new Vector2(0f, 0.78f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, -2f));
        widget.amountText = Text(box, "Amount", string.Empty, size * 0.24f, Gold, new Vector2(0f, 0f), new Vector2(1f, 0.3f), Vector2.Zero, Vector2.Zero);
        widget.amountText.OutlineColor = DarkInk;
        return widget;
    }

    /// <summary>
    /// Makes one button with all its states laid over each other: amount badge, selected mark, free
    /// strip, locked mark and locked dialog. Only the badge starts active, and the whole button is
    /// switched off at the end because it is a template.
    /// </summary>
    private static Match3BoosterButton BoosterButton(RectTransform parent)
    {
        var box = Box(parent, "Booster", Slot, new Vector2(0.5f), new Vector2(0.5f), new Vector2(-60f), new Vector2(60f));
        var button = box.GameObject.AddComponent<Match3BoosterButton>();
        button._button = box.GameObject.AddComponent<Button>();
        button._button.TargetGraphic = box.GameObject.GetComponent<Image>();
        button._image = Picture(box, "Icon", null, Color.White);
        button._image.RectTransform.Stretch(16f);

        // The offsets let the badge stick out 8 units past the button's right and bottom edges;
        // the selected mark does the same at the top right.
        var amount = Box(box, "Add And Amount", Go, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-44f, -8f), new Vector2(8f, 40f), Disc);
        button._addAndAmount = amount.GameObject;
        button._amountText = Text(amount, "Amount", string.Empty, 26f, DarkInk);

        var selected = Box(box, "Selected", Go, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(8f, 8f), Disc);
        Picture(selected, "Tick", Star, DarkInk).RectTransform.Stretch(8f);
        selected.GameObject.SetActive(false);
        button._selectedMark = selected.GameObject;

        var free = Box(box, "Free", Gold, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -30f), new Vector2(0f, 0f));
        Text(free, "Free Label", LocalizationService.Caption("match3_free_label", "FREE"), 22f, DarkInk);
        free.GameObject.SetActive(false);
        button._freeLabel = free.GameObject;

        var locked = Text(box, "Locked", string.Empty, 30f, Ink);
        locked.OutlineColor = DarkInk;
        locked.GameObject.SetActive(false);
        button._lockedMark = locked.GameObject;

        // Floats 10 units above the button and is 240 wide against the button's 120, so it reaches
        // 60 over the neighbours on both sides.
        var dialog = Box(box, "Locked Dialog", Panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-120f, 10f), new Vector2(120f, 80f));
        button._lockedDialogText = Text(dialog, "Text", string.Empty, 22f, Ink);
        dialog.GameObject.SetActive(false);
        button._lockedDialog = dialog.GameObject;
        box.GameObject.SetActive(false);
        return button;
    }

    /// <summary>
    /// Turns a centre and a size into the corner offsets that Button expects: 380 by 100 at (0, 80)
    /// becomes (−190, 30) to (190, 130). Without an ink the caption keeps the dark one from Button,
    /// so buttons in the dark slot colour pass a light ink.
    /// </summary>
    private static LocalizedButton ActionButton(RectTransform panel, string name, Color color, Vector2 anchor, Vector2 center, Vector2 size, Color? ink = null)
    {
        var button = Button(panel, name, string.Empty, color, anchor, anchor, center - size / 2f, center + size / 2f, 38f);
        var localized = button.GameObject.AddComponent<LocalizedButton>();
        // Passing true includes inactive objects, so the caption is found even while the tree is
        // switched off.
        localized._buttonText = button.GameObject.GetComponentInChildren<Label>(true);
        if (ink is { } inkColor && localized._buttonText != null)
        {
            localized._buttonText.Color = inkColor;
        }

        return localized;
    }
}
