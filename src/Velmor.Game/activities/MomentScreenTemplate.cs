/*
 * Builds the moment screen's whole object tree in code and returns its root. Build makes the
 * backdrop and the panel, then has one method for each of the four areas create its objects,
 * attach that area's component and fill its fields; the finished components are stored on the
 * MomentScreen. Parts are handed over by reference, so a component's field must be set here for it
 * to find its object. No building data is read: names, pictures, amounts and prices stay empty
 * until the screen's Init or InitProducing runs. Only the close and help buttons get their click
 * listeners here.
 */
using System.Numerics;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;
using static Velmor.Economy.EconomyTemplates;
using LocalizationService = Velmor.API.Localization.LocalizationService;

namespace Velmor.Activities;

/// <summary>
/// The moment screen laid out at 1792 x 828: the building's name on top, its scene picture on the left, the
/// rewards at the current chance above the characters on the right (centred up to four, a scrolling row beyond),
/// the requirements and the start button under them, and the in-progress panel in their place once a moment runs.
/// </summary>
public static class MomentScreenTemplate
{
    /// <summary>
    /// Width of one character slot, which decides how many fit in a row. At the 1792 wide layout
    /// the right column is about 867 wide: four slots take 4 x 190 + 3 x 14 = 802 and fit, five
    /// take 1006 and need the scrolling row. Recheck that sum when changing this or the spacing.
    /// </summary>
    public const float SLOT_WIDTH = 190f;
    /// <summary>
    /// Shared by the disabled start button and the background of a slot in its unlock state, so a
    /// change shows in both places.
    /// </summary>
    public static readonly Color Grey = Color.FromRgba(120, 124, 134);

    /// <summary>
    /// Returns the root with its MomentScreen fully wired. The insets leave a panel of 1672 x 768
    /// at the design size, and the areas below are anchored to fractions of that panel, split at 46
    /// percent of its width.
    /// </summary>
    public static GameObject Build(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Moment Screen");
        // Covers the root with half-transparent black, so what lies behind the panel is dimmed.
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.5f);
        var panel = Box(root, "Panel", rounded, Panel, Vector2.Zero, Vector2.One, new Vector2(60f, 30f), new Vector2(-60f, -30f));
        var title = Text(panel, "Building Name", string.Empty, 44f, Gold);
        title.Alignment = TextAnchor.MiddleCenter;
        Place(title.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(120f, -90f), new Vector2(-120f, -16f));

        // The component is added before the areas are built so that their results can be stored on
        // it and the close button can be bound to its Close method.
        var screen = root.GameObject.AddComponent<MomentScreen>();
        // MomentScreen writes the building's name into every label of this array, so a further
        // title only has to be added here.
        screen._buildingNames = [title];
        screen._scenePanel = BuildScene(panel, rounded);
        screen._rewardsPanel = BuildRewards(panel, rounded);
        screen._charactersPanel = BuildCharacters(panel, rounded);
        screen._inProgressPanel = BuildInProgress(panel, rounded);
        var close = CloseButton(panel, rounded);
        close.OnClick.AddListener(screen.Close);
        return root.GameObject;
    }

    /// <summary>
    /// The component goes on the outer area while the background is only a child of it. Hiding the
    /// background for a building without one therefore leaves the characters visible and the
    /// panel's LateUpdate running.
    /// </summary>
    private static MomentScenePanel BuildScene(RectTransform panel, Sprite? rounded)
    {
        var area = Box(panel, "Scene", rounded, Slot, new Vector2(0f, 0f), new Vector2(0.46f, 1f), new Vector2(24f, 24f), new Vector2(-12f, -100f));
        var background = RectTransform.Create("Background", area);
        background.Stretch(10f);
        var picture = RectTransform.Create("Picture", background);
        picture.Stretch();
        var image = picture.GameObject.AddComponent<Image>();
        var fitter = picture.GameObject.AddComponent<AspectRatioFitter>();
        // Keeps the whole picture inside the background area at the ratio
        // MomentScenePanel.SetBackground sets. The area is about 713 x 624, so a 1000 x 500
        // picture is shown at about 713 x 356, and a character 250 right of its centre lands about
        // 178 right of the displayed centre.
        fitter.AspectMode = AspectMode.FitInParent;
        var characters = RectTransform.Create("Characters", area);
        // Same inset as the background, so both share one centre. Character positions are measured
        // from the picture's centre but set as local positions under this parent; a different
        // inset here would shift every character against the picture.
        characters.Stretch(10f);

        // Template for one character, copied by MomentScenePanel under the Characters parent
        // whenever it needs more than it already has. The still picture and the skeleton both fill
        // the same 220 x 320 rectangle.
        var inScene = RectTransform.Create("Character In Scene", area);
        inScene.SizeDelta = new Vector2(220f, 320f);
        var body = RectTransform.Create("Full Body", inScene);
        body.Stretch();
        var bodyImage = body.GameObject.AddComponent<Image>();
        bodyImage.PreserveAspect = true;
        body.GameObject.AddComponent<CanvasGroup>();
        var skeleton = RectTransform.Create("Skeleton", inScene);
        skeleton.Stretch();
        skeleton.GameObject.AddComponent<CanvasGroup>();
        var character = inScene.GameObject.AddComponent<MomentCharacterInScene>();
        character._characterFullBody = bodyImage;
        character._skeletonParent = skeleton.Transform;
        // The template itself must stay hidden, as it is a real object in the scene area and would
        // otherwise show beside its copies.
        inScene.GameObject.SetActive(false);

        var scene = area.GameObject.AddComponent<MomentScenePanel>();
        scene._backgroundRoot = background.GameObject;
        scene._backgroundImage = image;
        scene._charactersInSceneParent = characters;
        scene._characterInSceneTemplate = inScene.GameObject;
        return scene;
    }

    /// <summary>
    /// Lays the caption and a row of reward boxes into a strip 150 high that ends 10 above the
    /// characters area.
    /// </summary>
    private static MomentRewardsPanel BuildRewards(RectTransform panel, Sprite? rounded)
    {
        var area = RectTransform.Create("Rewards", panel);
        Place(area, new Vector2(0.46f, 1f), Vector2.One, new Vector2(12f, -250f), new Vector2(-24f, -100f));
        var caption = Text(area, "Caption", LocalizationService.BoldCaption("moment_rewards", "Rewards"), 30f, Ink);
        caption.Alignment = TextAnchor.MiddleLeft;
        Place(caption.RectTransform, new Vector2(0f, 0f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(150f, 0f));
        var row = RectTransform.Create("Row", area);
        Place(row, Vector2.Zero, Vector2.One, new Vector2(160f, 0f), Vector2.Zero);
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 12f;
        layout.ChildControlWidth = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        var rewards = area.GameObject.AddComponent<MomentRewardsPanel>();
        // A fixed set of five boxes, built at once and in index order. The row is about 707 wide
        // and five boxes take 5 x 130 + 4 x 12 = 698; a sixth would need 840 and run past the
        // panel's edge.
        rewards._rewardDisplays = [.. Enumerable.Range(0, 5).Select(i => RewardDisplay(row, rounded, i))];
        return rewards;
    }

    private static RewardPercentageDisplay RewardDisplay(RectTransform row, Sprite? rounded, int index)
    {
        var box = Box(row, "Reward " + index, rounded, Slot, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(130f, 140f));
        // Both anchors sit on one point, so this is the box's actual size. The row does not
        // control its children's width and relies on it.
        box.SizeDelta = new Vector2(130f, 140f);
        var icon = RectTransform.Create("Icon", box);
        Place(icon, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-40f, -88f), new Vector2(40f, -8f));
        var image = icon.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        var solid = RectTransform.Create("Amount Plate", box);
        Place(solid, Vector2.Zero, new Vector2(1f, 0f), new Vector2(6f, 6f), new Vector2(-6f, 46f));
        // Runs from 25 to 105, which is 80 wide. That must match endWidth below, or a full bar
        // would stop short of the plate's end or stick out of it.
        var bar = Box(box, "Chance Bar", rounded, DarkInk, Vector2.Zero, new Vector2(0f, 0f), new Vector2(25f, 10f), new Vector2(105f, 42f));
        var fill = Box(bar, "Fill", rounded, Go, Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
        // With the pivot on the left edge and both anchors at the left, a growing width extends
        // the fill to the right only, while its height follows the bar.
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.SizeDelta = new Vector2(0f, 0f);
        var amount = Text(box, "Amount", string.Empty, 28f, Ink);
        amount.Alignment = TextAnchor.MiddleCenter;
        amount.OutlineColor = DarkInk;
        Place(amount.RectTransform, Vector2.Zero, new Vector2(1f, 0f), new Vector2(4f, 6f), new Vector2(-4f, 46f));
        var display = box.GameObject.AddComponent<RewardPercentageDisplay>();
        display.icon = image;
        display.amount = amount;
        display.solidRoot = solid.GameObject;
        display.barRoot = bar.GameObject;
        display.fillMask = fill;
        display.iniWidth = 0f;
        display.endWidth = 80f;
        bar.GameObject.SetActive(false);
        // Boxes start hidden, bar included, so no empty reward shows before MomentRewardsPanel
        // fills them.
        box.GameObject.SetActive(false);
        return display;
    }

    /// <summary>
    /// Builds two alternative rows in the same rectangle, 320 high at the top of the area, with the
    /// requirements and the buttons below. The in-progress panel uses this area's exact rectangle,
    /// so the two must be moved together.
    /// </summary>
    private static MomentCharactersPanel BuildCharacters(RectTransform panel, Sprite? rounded)
    {
        var area = RectTransform.Create("Characters", panel);
        Place(area, new Vector2(0.46f, 0f), new Vector2(1f, 1f), new Vector2(12f, 24f), new Vector2(-24f, -260f));

        var centred = RectTransform.Create("Characters Centred", area);
        Place(centred, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -320f), Vector2.Zero);
        var centredRow = centred.GameObject.AddComponent<HorizontalLayoutGroup>();
        centredRow.Spacing = 14f;
        centredRow.ChildControlWidth = false;
        centredRow.ChildForceExpandWidth = false;
        centredRow.ChildAlignment = TextAnchor.MiddleCenter;

        var view = RectTransform.Create("Characters Scroll", area);
        Place(view, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -320f), Vector2.Zero);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        scroll.Viewport = view;
        var content = RectTransform.Create("Content", view);
        // Anchored and pivoted at the left, the content starts at the first slot and grows to the
        // right, while its height follows the view.
        content.AnchorMin = new Vector2(0f, 0f);
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 0.5f);
        content.OffsetMin = Vector2.Zero;
        content.OffsetMax = Vector2.Zero;
        var row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 14f;
        row.ChildControlWidth = false;
        row.ChildForceExpandWidth = false;
        // Sizes the content to its slots, which gives the scroll its range: five slots make 1006
        // in a view of about 867, leaving about 139 to scroll. Without it the content would keep
        // its zero width.
        content.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        scroll.Content = content;
        // Starts hidden because it covers the same rectangle as the centred row.
        view.GameObject.SetActive(false);

        var requirements = RectTransform.Create("Requirements", area);
        Place(requirements, Vector2.Zero, new Vector2(0.62f, 0f), new Vector2(0f, 0f), new Vector2(0f, 130f));
        var needs = Text(requirements, "Caption", LocalizationService.BoldCaption("moment_needs", "Needs"), 28f, Ink);
        needs.Alignment = TextAnchor.MiddleLeft;
        Place(needs.RectTransform, Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, new Vector2(120f, 0f));
        var itemSlot = BuildItemSlot(requirements, rounded, 110f);
        Place(RectTransform.Of(itemSlot.GameObject), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(130f, -55f), new Vector2(240f, 55f));
        var currencySlots = new UIItemSlot[2];
        for (var i = 0; i < currencySlots.Length; i++)
        {
            currencySlots[i] = BuildItemSlot(requirements, rounded, 110f);
            // Steps of 125 put a gap of 15 between slots 110 wide: the first spans 260 to 370, the
            // second 385 to 495. The requirements strip is about 537 wide, so a third would not
            // fit.
            var x = 260f + (i * 125f);
            Place(RectTransform.Of(currencySlots[i].GameObject), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(x, -55f), new Vector2(x + 110f, 55f));
        }

        var start = Box(area, "Start Button", rounded, Go, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-300f, 10f), new Vector2(0f, 110f));
        Text(start, "Caption", LocalizationService.BoldCaption("moment_start", "Start"), 38f, DarkInk).Alignment = TextAnchor.MiddleCenter;
        var startButton = start.GameObject.AddComponent<Button>();
        start.GameObject.AddComponent<IndicatorHandObject>().type = IndicatorHandObject.HandIndicatorType.MainActionButton;
        // Lies exactly over the start button and has no Button component, so it only shows the
        // disabled look. Keep both rectangles the same when moving either.
        var gray = Box(area, "Start Button Disabled", rounded, Grey, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-300f, 10f), new Vector2(0f, 110f));
        Text(gray, "Caption", LocalizationService.BoldCaption("moment_start", "Start"), 38f, DarkInk).Alignment = TextAnchor.MiddleCenter;
        var help = Box(area, "Help Button", rounded, Video, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-300f, 130f), new Vector2(-170f, 190f));
        Text(help, "Caption", LocalizationService.BoldCaption("moment_help", "Help"), 28f, DarkInk).Alignment = TextAnchor.MiddleCenter;

        // Has to exist before the next line, which binds the help button to its OpenTutorial
        // method.
        var characters = area.GameObject.AddComponent<MomentCharactersPanel>();
        help.GameObject.AddComponent<Button>().OnClick.AddListener(characters.OpenTutorial);
        characters._slotTemplate = BuildSlot(area, rounded);
        characters._characterSlotsContainerWithScroll = content;
        characters._characterSlotsContainerWithoutScroll = centred;
        characters._startRideButton = startButton;
        characters._startRideGrayButton = gray.GameObject;
        characters._requirementsRoot = requirements.GameObject;
        characters._reqItemSlot = itemSlot;
        characters._reqCurrencySlots = currencySlots;
        return characters;
    }

    /// <summary>
    /// Builds the hidden 190 x 300 template of a character slot. Each slot state pairs its own
    /// button with a background colour for the slot.
    /// </summary>
    private static GameObject BuildSlot(RectTransform area, Sprite? rounded)
    {
        var root = Box(area, "Character Slot", rounded, Color.White, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(SLOT_WIDTH, 300f));
        root.SizeDelta = new Vector2(SLOT_WIDTH, 300f);
        var portrait = RectTransform.Create("Portrait", root);
        Place(portrait, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-60f, -134f), new Vector2(60f, -14f));
        var image = portrait.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        var name = Text(root, "Name", string.Empty, 28f, DarkInk);
        name.Alignment = TextAnchor.MiddleCenter;
        Place(name.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(6f, -176f), new Vector2(-6f, -136f));
        var chance = Text(root, "Chance", string.Empty, 30f, DarkInk);
        chance.Alignment = TextAnchor.MiddleCenter;
        Place(chance.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(6f, -210f), new Vector2(-6f, -174f));

        var slot = root.GameObject.AddComponent<MomentCharacterSlot>();
        slot._nameText = name;
        slot._itemRewardChanceText = chance;
        slot._characterImages = [image];
        // Box has already put an image on the root, so the slot recolours that one instead of
        // getting a second.
        slot._slotBackground = root.GameObject.GetComponent<Image>();
        slot._unlockCharacter = new MomentCharacterSlot.UnlockCharacterState { _buttonState = StateButton(root, "Unlock", "moment_unlock", "Unlock", Video, rounded), _backgroundColor = Grey };
        slot._busyCharacter = new MomentCharacterSlot.BusyCharacterState { _buttonState = StateButton(root, "Busy", "moment_busy", "Busy", Stop, rounded), _backgroundColor = Color.FromRgba(200, 190, 170) };
        slot._unassignCharacter = new MomentCharacterSlot.UnAssignState { _buttonState = StateButton(root, "Unassign", "moment_unassign", "Remove", Stop, rounded), _backgroundColor = Color.FromRgba(150, 220, 160) };
        var assign = StateButton(root, "Assign", "moment_assign", "Assign", Go, rounded);
        // The price sits just above the assign button (and shows with it).
        var price = Text(RectTransform.Of(assign), "Price", string.Empty, 26f, DarkInk);
        price.Alignment = TextAnchor.MiddleRight;
        // Anchored to the button's top edge with positive offsets, so it lies 2 to 36 above the
        // button though it is its child. Its right end stops 4 short of the icon.
        Place(price.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 2f), new Vector2(-44f, 36f));
        var priceIcon = RectTransform.Create("Price Icon", RectTransform.Of(assign));
        Place(priceIcon, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, 2f), new Vector2(-8f, 34f));
        var priceImage = priceIcon.GameObject.AddComponent<Image>();
        priceImage.PreserveAspect = true;
        slot._assignCharacter = new MomentCharacterSlot.AssignState { _buttonState = assign, _backgroundColor = Paper, _priceText = price, _priceIcon = priceImage };
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    /// <summary>
    /// All four state buttons of a slot take this same rectangle along its bottom and start hidden,
    /// so only one should be active at a time.
    /// </summary>
    private static GameObject StateButton(RectTransform slot, string name, string captionId, string caption, Color color, Sprite? rounded)
    {
        var button = Box(slot, name + " Button", rounded, color, Vector2.Zero, new Vector2(1f, 0f), new Vector2(10f, 10f), new Vector2(-10f, 74f));
        var label = Text(button, "Caption", LocalizationService.BoldCaption(captionId, caption), 28f, DarkInk);
        label.Alignment = TextAnchor.MiddleCenter;
        button.GameObject.AddComponent<Button>();
        button.GameObject.SetActive(false);
        return button.GameObject;
    }

    /// <summary>
    /// Takes the place of the characters area and starts hidden; MomentScreen switches between the
    /// two and passes its Close method to this panel's Setup.
    /// </summary>
    private static MomentInProgressPanel BuildInProgress(RectTransform panel, Sprite? rounded)
    {
        var area = RectTransform.Create("In Progress", panel);
        Place(area, new Vector2(0.46f, 0f), new Vector2(1f, 1f), new Vector2(12f, 24f), new Vector2(-24f, -260f));
        var display = BuildProgressDisplay(area, rounded, Vector2.Zero, Vector2.Zero);
        var close = Box(area, "Done Button", rounded, Video, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(260f, 100f));
        Text(close, "Caption", LocalizationService.BoldCaption("ok", "OK"), 34f, DarkInk).Alignment = TextAnchor.MiddleCenter;
        close.GameObject.AddComponent<Button>();
        var progress = area.GameObject.AddComponent<MomentInProgressPanel>();
        progress._inProgressDisplay = display;
        progress._inProgressClose = close.GameObject;
        area.GameObject.SetActive(false);
        return progress;
    }
}
