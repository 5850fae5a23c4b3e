/*
 * Builds the city's story screens in code: each builder creates a root, adds its screen component
 * and hands the parts it creates to that component's public fields. AddMissing registers builders
 * rather than finished objects, filling only the gaps in the table. BuildSpeech is shared by the
 * dialog screen, the single-dialog screen and the speech template, so a change there reaches all
 * three. The controller methods supply the states and triggers that DialogSpeech, its portraits
 * and the letterbox address by name. Two small components finish the bubble: one passes taps up to
 * it, the other hides a name plate without a name.
 */
using System.Numerics;
using Velmor.City;
using Velmor.Engine;
using Velmor.Engine.UI;
using static Velmor.Economy.EconomyTemplates;
using Velmor.API.Localization;

namespace Velmor.UI;

/// <summary>
/// The templates of the city's story screens, laid out at the reference resolution 1792 x 828: the dialog screen
/// (background, bubble with its two portrait sides, next and skip buttons), the speech-bubble template, the
/// single-dialog screen, the scripted-scene tap catcher and the letterbox bars, plus the animations they play.
/// </summary>
public static class StoryTemplates
{
    public const float BUBBLE_WIDTH = 1000f;
    public const float BUBBLE_HEIGHT = 210f;
    /// <summary>
    /// The bubble stands from y 100 to 310. With the bottom letterbox bar 84 high, 16 units stay
    /// free between them, so a higher bar or a lower bubble must keep 100 above BAR_HEIGHT.
    /// </summary>
    public const float BUBBLE_BOTTOM = 100f;
    public const float BAR_HEIGHT = 84f;

    /// <summary>Adds the city UI manager's templates the table does not have yet (a table may bring its own).</summary>
    public static void AddMissing(UIScreensTable table, UIManager manager)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(manager);
        // The lambda puts off LiveScreensRoot until the HUD is built, so the root is looked up at
        // that moment; the manager passed here is captured only as the fallback.
        Add<GameHudScreen>(table, () => GameHudTemplate.Build(LiveScreensRoot(manager), DialogArt.Rounded).GameObject);
        Add<LetterboxScreen>(table, BuildLetterbox);
        Add<DialogScreen>(table, BuildDialogScreen);
        Add<DialogSpeech>(table, BuildSpeechTemplate);
        Add<SingleDialogScreen>(table, BuildSingleDialogScreen);
        Add<ScriptedSceneScreen>(table, BuildScriptedSceneScreen);
        Add<CheatButtons>(table, BuildCheatButtons);
        // Menus are kept in Screens and matched by menu type, not in UIObjects by component type,
        // so Add cannot serve here. A null list compares as not true and counts as missing.
        if (table.Screens?.Exists(t => t.Type == MenuScreenType.Missions) != true)
        {
            table.AddMenu(MenuScreenType.Missions, Velmor.NarrativeMissions.MissionTemplates.BuildMissionScreen);
        }
    }

    /// <summary>
    /// Creates the screen at rest: picture, next button and skip button are inactive, and
    /// DialogScreen turns them on as a line needs them. The picture shows only when the line's
    /// place yields one, the next button once the bubble has written its text, and the skip button
    /// when ShowDialog receives a skip action.
    /// </summary>
    public static GameObject BuildDialogScreen()
    {
        var root = BaseScreen.CreateRoot("Dialog Screen");
        var screen = root.GameObject.AddComponent<DialogScreen>();

        // The city shows behind the dialog; the clear layer keeps taps off the map.
        root.GameObject.AddComponent<Velmor.Engine.UI.InputBlocker>();
        var background = RectTransform.Create("Background", root);
        background.Stretch();
        var backgroundImage = background.GameObject.AddComponent<Image>();
        backgroundImage.Sprite = DialogArt.Background;
        // The picture is scenery only and must not take taps; blocking the map is left to the
        // root's InputBlocker.
        backgroundImage.RaycastTarget = false;
        background.GameObject.SetActive(false);
        screen.backgroundImage = backgroundImage;

        screen.dialogSpeech = BuildSpeech(root, "Dialog Speech");

        // Measured from the bottom centre, the button runs from x 310 to 480 and from y 74 to 140.
        // It is 170 by 66 and straddles the bubble's lower edge at y 100, near its right corner,
        // and follows when the bubble constants change.
        var next = Box(root, "Next Button", DialogArt.Rounded, DialogArt.Next, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f),
            new Vector2((BUBBLE_WIDTH / 2f) - 190f, BUBBLE_BOTTOM - 26f), new Vector2((BUBBLE_WIDTH / 2f) - 20f, BUBBLE_BOTTOM + 40f));
        Caption(next, LocalizationService.BoldCaption("dialog_next", "Next"), 32f);
        next.GameObject.AddComponent<Button>().OnClick.AddListener(screen.NextDialog);
        next.GameObject.SetActive(false);
        screen.nextDialogButton = next.GameObject;

        // Both anchors are the top right corner, so offsets are negative: x from -210 to -30 and y
        // from -160 to -100. That gives a 180 by 60 button, 16 units below the top letterbox bar.
        var skip = Box(root, "Skip Button", DialogArt.Rounded, DialogArt.Skip, Vector2.One, Vector2.One, new Vector2(-210f, -BAR_HEIGHT - 76f), new Vector2(-30f, -BAR_HEIGHT - 16f));
        Caption(skip, LocalizationService.BoldCaption("SKIP_BTN", "Skip"), 30f);
        skip.GameObject.AddComponent<Button>().OnClick.AddListener(screen.SkipAllDialogs);
        skip.GameObject.SetActive(false);
        screen.skipDialogButton = skip.GameObject;
        return root.GameObject;
    }

    /// <summary>The speech bubble alone (the template the city copies into menus), kept inactive by the manager.</summary>
    public static GameObject BuildSpeechTemplate()
    {
        var speech = BuildSpeech(null, "Dialog Speech Template");
        speech.GameObject.SetActive(false);
        return speech.GameObject;
    }

    /// <summary>
    /// Uses the same bubble as the dialog screen but has no next or skip button.
    /// </summary>
    public static GameObject BuildSingleDialogScreen()
    {
        var root = BaseScreen.CreateRoot("Single Dialog Screen");
        var screen = root.GameObject.AddComponent<SingleDialogScreen>();
        var background = RectTransform.Create("Background", root);
        background.Stretch();
        var image = background.GameObject.AddComponent<Image>();
        // Alpha 0 makes the dark tint invisible at first, so the city shows through until the
        // colour is changed through the screen's background field.
        image.Color = Color.FromRgba(10, 12, 24, 0);
        screen.background = image;
        screen.dialogSpeech = BuildSpeech(root, "Dialog Speech");
        return root.GameObject;
    }

    /// <summary>
    /// A tap anywhere the root's blocker catches it goes to OnScreenTap, while the skip button has
    /// its own handler, OnSkip. The button starts inactive and is handed to the screen, which needs
    /// the reference to show it.
    /// </summary>
    public static GameObject BuildScriptedSceneScreen()
    {
        var root = BaseScreen.CreateRoot("Scripted Scene Screen");
        var screen = root.GameObject.AddComponent<ScriptedSceneScreen>();
        var catcher = root.GameObject.AddComponent<Velmor.Engine.UI.InputBlocker>();
        catcher.OnClick.AddListener(screen.OnScreenTap);
        // Same offsets as the dialog screen's skip button, so the two appear in the same place;
        // change both together.
        var skip = Box(root, "Skip Button", DialogArt.Rounded, DialogArt.Skip, Vector2.One, Vector2.One, new Vector2(-210f, -BAR_HEIGHT - 76f), new Vector2(-30f, -BAR_HEIGHT - 16f));
        Caption(skip, LocalizationService.BoldCaption("SKIP_BTN", "Skip"), 30f);
        skip.GameObject.AddComponent<Button>().OnClick.AddListener(screen.OnSkip);
        skip.GameObject.SetActive(false);
        screen.skipButton = skip.GameObject;
        return root.GameObject;
    }

    public static GameObject BuildLetterbox()
    {
        var root = BaseScreen.CreateRoot("Letterbox Screen");
        var screen = root.GameObject.AddComponent<LetterboxScreen>();
        var bars = RectTransform.Create("Bars", root);
        bars.Stretch();
        // One CanvasGroup over both bars lets a single alpha curve fade them together. The
        // Animator is therefore added to this object and not to each bar.
        bars.GameObject.AddComponent<CanvasGroup>();
        foreach (var top in new[] { true, false })
        {
            var bar = RectTransform.Create(top ? "Top Bar" : "Bottom Bar", bars);
            var y = top ? 1f : 0f;
            // Each bar spans the full width and grows inwards from its own edge: the top one from
            // -84 to 0 below y 1, the bottom one from 0 to 84 above y 0. At the reference height
            // of 828 this leaves 660 units of city between them.
            Place(bar, new Vector2(0f, y), new Vector2(1f, y), new Vector2(0f, top ? -BAR_HEIGHT : 0f), new Vector2(0f, top ? 0f : BAR_HEIGHT));
            var image = bar.GameObject.AddComponent<Image>();
            image.Color = Color.Black;
            image.RaycastTarget = false;
        }

        var animator = bars.GameObject.AddComponent<Animator>();
        animator.Controller = LetterboxController();
        screen._animator = animator;
        return root.GameObject;
    }

    /// <summary>
    /// The root is switched off before the component is added, so the holder joins an inactive
    /// object and the buttons stay hidden until something activates the root.
    /// </summary>
    public static GameObject BuildCheatButtons()
    {
        var root = RectTransform.Create("Cheat Buttons");
        root.GameObject.SetActive(false);
        var holder = root.GameObject.AddComponent<CheatButtons>();
        Velmor.Debugging.QATemplates.FillCheatButtons(holder);
        return root.GameObject;
    }

    /// <summary>A speech bubble under <paramref name="parent"/>: portraits beside it, names above, the text inside.</summary>
    public static DialogSpeech BuildSpeech(RectTransform? parent, string name)
    {
        var bubble = RectTransform.Create(name, parent);
        Place(bubble, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-BUBBLE_WIDTH / 2f, BUBBLE_BOTTOM), new Vector2(BUBBLE_WIDTH / 2f, BUBBLE_BOTTOM + BUBBLE_HEIGHT));
        var speech = bubble.GameObject.AddComponent<DialogSpeech>();
        speech._anchor = bubble;

        speech.leftCharacter = BuildSide(bubble, "Left Character", 0f, -150f);
        speech.rigthCharacter = BuildSide(bubble, "Right Character", 1f, 150f);

        var panel = Box(bubble, "Panel", DialogArt.Rounded, DialogArt.Paper, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Panel and text ignore taps so that they reach the tap area created further down. Box
        // must have put an Image on the panel, or this line throws.
        panel.GameObject.GetComponent<Image>()!.RaycastTarget = false;

        var textRect = RectTransform.Create("Text", bubble);
        // The insets leave 912 by 150 units for the text in a bubble of 1000 by 210; longer lines
        // wrap within that width.
        Place(textRect, Vector2.Zero, Vector2.One, new Vector2(44f, 30f), new Vector2(-44f, -30f));
        var label = textRect.GameObject.AddComponent<Label>();
        label.FontSize = 34f;
        label.Color = DialogArt.Ink;
        label.Alignment = TextAnchor.UpperLeft;
        label.WordWrap = true;
        label.RaycastTarget = false;
        var text = textRect.GameObject.AddComponent<AnimatedDialogText>();
        text._textMeshP = label;
        speech.text = text;

        speech.leftCharacterName = NamePlate(bubble, "Left Name", 0f);
        speech.rightCharacterName = NamePlate(bubble, "Right Name", 1f);

        // A clear image over the whole bubble gives the pointer something to hit without being
        // seen. DialogSpeech switches this object on with each new line and off when no tap is
        // awaited, so it must stay separate from the bubble itself.
        var tap = RectTransform.Create("Complete Dialog Button", bubble);
        tap.Stretch();
        tap.GameObject.AddComponent<Image>().Color = Color.Clear;
        tap.GameObject.AddComponent<SpeechTapArea>();
        speech._completeDialogButton = tap.GameObject;

        // These two empty points have no size and only mark places on the bubble. DialogSpeech
        // measures from them to a target and shifts the whole bubble by the difference, so they
        // must remain its children.
        var top = RectTransform.Create("Topmost Point", bubble);
        Place(top, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        speech._topmostPoint = top;
        var centre = RectTransform.Create("Center", bubble);
        Place(centre, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        speech._center = centre;

        // The Animator sits on the same object as DialogSpeech because the clip's events name that
        // component's methods. Without a controller holding the "NewSpeech" state, DialogSpeech
        // writes its text at once, with no pop.
        var animator = bubble.GameObject.AddComponent<Animator>();
        animator.Controller = BubbleController();
        speech._animator = animator;
        return speech;
    }

    /// <summary>
    /// The side is 300 wide with its pivot in the middle, so an offset of 150 puts it just outside
    /// the bubble. The left one covers x -300 to 0 from the left edge, the right one 0 to 300 from
    /// the right edge, both standing on the bubble's bottom line.
    /// </summary>
    private static DualDialogCharacters BuildSide(RectTransform bubble, string name, float anchorX, float offsetX)
    {
        var side = RectTransform.Create(name, bubble);
        side.AnchorMin = new Vector2(anchorX, 0f);
        side.AnchorMax = new Vector2(anchorX, 0f);
        side.Pivot = new Vector2(0.5f, 0f);
        side.SizeDelta = new Vector2(300f, 400f);
        side.AnchoredPosition = new Vector2(offsetX, 0f);
        var dual = side.GameObject.AddComponent<DualDialogCharacters>();
        // Two separate portraits are needed: DualDialogCharacters starts with the first, then
        // alternates, hiding the old one while the new one enters. With one object in both fields
        // nothing would be hidden.
        dual.anim1 = BuildPortrait(side, "Portrait 1");
        dual.anim2 = BuildPortrait(side, "Portrait 2");
        var scale = side.GameObject.AddComponent<Animator>();
        scale.Controller = SideController();
        dual.scaleAnimator = scale;
        return dual;
    }

    /// <summary>
    /// The pivot at the bottom centre makes the pose bounce scale the portrait from its feet. The
    /// CanvasGroup lets one alpha curve fade head and body together.
    /// </summary>
    private static AnimatedDialogCharacter BuildPortrait(RectTransform side, string name)
    {
        var portrait = RectTransform.Create(name, side);
        portrait.Stretch();
        portrait.Pivot = new Vector2(0.5f, 0f);
        portrait.GameObject.AddComponent<CanvasGroup>();
        var character = portrait.GameObject.AddComponent<AnimatedDialogCharacter>();
        character.bodyImage = PortraitImage(portrait, "Body");
        character.headImage = PortraitImage(portrait, "Head");
        var animator = portrait.GameObject.AddComponent<Animator>();
        animator.Controller = PortraitController();
        character.characterAnimator = animator;
        return character;
    }

    private static Image PortraitImage(RectTransform portrait, string name)
    {
        var rect = RectTransform.Create(name, portrait);
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        var image = rect.GameObject.AddComponent<Image>();
        image.RaycastTarget = false;
        // Disabled until SetPicture finds a sprite, so a portrait without a picture draws nothing.
        // SetPicture also replaces the pivot given above.
        image.Enabled = false;
        return image;
    }

    /// <summary>
    /// The plate is 260 by 54 and sits across the bubble's top edge, 10 units below it and 44
    /// above. It is inset 30 from its side: x 30 to 290 on the left, -290 to -30 on the right. The
    /// label starts empty, so HideWhenEmpty keeps the plate hidden until a name is set.
    /// </summary>
    private static Label NamePlate(RectTransform bubble, string name, float anchorX)
    {
        var plate = Box(bubble, name + " Plate", DialogArt.Rounded, DialogArt.NamePlate, new Vector2(anchorX, 1f), new Vector2(anchorX, 1f),
            new Vector2(anchorX == 0f ? 30f : -290f, -10f), new Vector2(anchorX == 0f ? 290f : -30f, 44f));
        plate.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        var label = Text(plate, name, string.Empty, 28f, DialogArt.Light);
        label.Alignment = TextAnchor.MiddleCenter;
        plate.GameObject.AddComponent<HideWhenEmpty>().label = label;
        return label;
    }

    private static void Caption(RectTransform box, string text, float size)
    {
        var label = Text(box, "Caption", text, size, DialogArt.Light);
        label.Alignment = TextAnchor.MiddleCenter;
    }

    /// <summary>
    /// The screens root of the manager that asks now: the table outlives a city scene, so a HUD asked for by the
    /// next city's manager must not go under the first one's (destroyed) root.
    /// </summary>
    private static RectTransform LiveScreensRoot(UIManager first)
    {
        var live = UIManager.Exists ? UIManager.Instance : null;
        return (live != null && !live.IsDestroyed ? live : first).GetScreensRoot()!;
    }

    private static void Add<T>(UIScreensTable table, Func<GameObject> build)
        where T : Component
    {
        // The match is on the exact type: an entry registered for a class derived from T does not
        // count, and a null list counts as missing.
        if (table.UIObjects?.Exists(t => t.Type == typeof(T)) != true)
        {
            table.AddUIObject<T>(build);
        }
    }

    // ---- animations ----

    /// <summary>The bubble: "NewSpeech" pops it and calls its clean and write events; then it rests talking.</summary>
    public static AnimatorController BubbleController()
    {
        var controller = new AnimatorController()
            .AddParameter(DialogSpeech.TALKING_LEFT, AnimatorParameterType.Bool)
            .AddParameter(DialogSpeech.TALKING_RIGHT, AnimatorParameterType.Bool)
            .AddParameter(DialogSpeech.NEW_SPEECH, AnimatorParameterType.Trigger);
        controller.AddState(DialogSpeech.DEFAULT_STATE);
        // The old text goes at time 0 and the new text starts at 0.1 seconds, just after the scale
        // peaks at 0.08. The clean event must stay before the write event, or it would wipe the
        // new line. Using nameof keeps the event names in step when the methods are renamed.
        var pop = new AnimationClip(DialogSpeech.NEW_SPEECH)
            .AddCurve("scale", new AnimationCurve(new Keyframe(0f, 0.94f), new Keyframe(0.08f, 1.03f), new Keyframe(0.16f, 1f)))
            .AddEvent(0f, nameof(DialogSpeech.OnCleanText))
            .AddEvent(0.1f, nameof(DialogSpeech.OnWriteNextText));
        controller.AddState(DialogSpeech.NEW_SPEECH, pop);
        controller.AddState("Talking");
        // The transition has no source state, so the trigger works from any of them. Allowing a
        // transition to itself restarts the pop when a new line arrives before the last pop has
        // ended.
        controller.Transitions.Add(new AnimatorTransition { To = DialogSpeech.NEW_SPEECH, CanTransitionToSelf = true, Conditions = { new AnimatorCondition(DialogSpeech.NEW_SPEECH, AnimatorConditionMode.If) } });
        controller.AddTransition(DialogSpeech.NEW_SPEECH, "Talking", 1f);
        return controller;
    }

    /// <summary>A portrait: enters faded up from below, changes pose with a small bounce, hides by fading.</summary>
    public static AnimatorController PortraitController()
    {
        var controller = new AnimatorController()
            .AddParameter(AnimatedDialogCharacter.ENTER_NEW, AnimatorParameterType.Trigger)
            .AddParameter(AnimatedDialogCharacter.CHANGE_POSE, AnimatorParameterType.Trigger)
            .AddParameter(AnimatedDialogCharacter.HIDE, AnimatorParameterType.Trigger);
        controller.AddState(AnimatedDialogCharacter.DEFAULT_STATE);
        controller.AddState(AnimatedDialogCharacter.ENTER_NEW, new AnimationClip(AnimatedDialogCharacter.ENTER_NEW)
            .AddCurve("alpha", AnimationCurve.Linear(0f, 0f, 0.2f, 1f))
            .AddCurve("y", AnimationCurve.EaseInOut(0f, -40f, 0.25f, 0f)));
        controller.AddState(AnimatedDialogCharacter.CHANGE_POSE, new AnimationClip(AnimatedDialogCharacter.CHANGE_POSE)
            .AddCurve("alpha", AnimationCurve.Linear(0f, 0.4f, 0.1f, 1f))
            .AddCurve("scale", new AnimationCurve(new Keyframe(0f, 0.96f), new Keyframe(0.15f, 1f))));
        // Hiding has no timed way back to the default state, unlike entering and changing pose.
        // The portrait stays faded out until another trigger or a direct Play moves it on.
        controller.AddState(AnimatedDialogCharacter.HIDE, new AnimationClip(AnimatedDialogCharacter.HIDE)
            .AddCurve("alpha", AnimationCurve.Linear(0f, 1f, 0.15f, 0f)));
        // These names are the values a line's animation field can use. AnimatedDialogCharacter
        // checks for the state first, so an unlisted name leaves the portrait as it is; a new mood
        // needs an entry here.
        foreach (var clipName in new[] { "talk", "idle", "happy", "sad", "angry", "surprised" })
        {
            // The bob lasts 0.4 seconds and starts and ends at 0, so it loops without a jump.
            // Talking rises 6 units, the others 2.
            controller.AddState(clipName, new AnimationClip(clipName) { Loop = true }
                .AddCurve("y", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, clipName == "talk" ? 6f : 2f), new Keyframe(0.4f, 0f))));
        }

        foreach (var trigger in new[] { AnimatedDialogCharacter.ENTER_NEW, AnimatedDialogCharacter.CHANGE_POSE, AnimatedDialogCharacter.HIDE })
        {
            // Each trigger shares its name with the state it leads to, which is why one string
            // serves as both target and condition.
            controller.Transitions.Add(new AnimatorTransition { To = trigger, CanTransitionToSelf = true, Conditions = { new AnimatorCondition(trigger, AnimatorConditionMode.If) } });
        }

        controller.AddTransition(AnimatedDialogCharacter.ENTER_NEW, AnimatedDialogCharacter.DEFAULT_STATE, 1f);
        controller.AddTransition(AnimatedDialogCharacter.CHANGE_POSE, AnimatedDialogCharacter.DEFAULT_STATE, 1f);
        return controller;
    }

    /// <summary>A bubble side: the talking side grows to full size, the listening one rests a little smaller.</summary>
    public static AnimatorController SideController()
    {
        var controller = new AnimatorController().AddParameter(DualDialogCharacters.TALKING, AnimatorParameterType.Bool);
        // Each curve starts where the other ends, 1 and 0.9, so a completed change passes smoothly
        // into the next. The flag is a bool, not a trigger: a speaker with several lines in a row
        // stays raised and the growth does not replay.
        controller.AddState("Listening", new AnimationClip("Listening").AddCurve("scale", AnimationCurve.Linear(0f, 1f, 0.15f, 0.9f)));
        controller.AddState("Talking", new AnimationClip("Talking").AddCurve("scale", AnimationCurve.Linear(0f, 0.9f, 0.15f, 1f)));
        controller.AddTransition("Listening", "Talking", null, new AnimatorCondition(DualDialogCharacters.TALKING, AnimatorConditionMode.If));
        controller.AddTransition("Talking", "Listening", null, new AnimatorCondition(DualDialogCharacters.TALKING, AnimatorConditionMode.IfNot));
        return controller;
    }

    /// <summary>The bars: "Play" fades them in; otherwise they stand as they are.</summary>
    public static AnimatorController LetterboxController()
    {
        var controller = new AnimatorController().AddParameter(LetterboxScreen.LETTERBOX_PLAY, AnimatorParameterType.Trigger);
        controller.AddState("Idle");
        // The fade starts from alpha 0 and takes 0.3 seconds, so firing the trigger again while
        // the bars are visible restarts it from invisible.
        controller.AddState(LetterboxScreen.LETTERBOX_PLAY, new AnimationClip(LetterboxScreen.LETTERBOX_PLAY).AddCurve("alpha", AnimationCurve.Linear(0f, 0f, 0.3f, 1f)));
        controller.Transitions.Add(new AnimatorTransition { To = LetterboxScreen.LETTERBOX_PLAY, CanTransitionToSelf = true, Conditions = { new AnimatorCondition(LetterboxScreen.LETTERBOX_PLAY, AnimatorConditionMode.If) } });
        return controller;
    }
}

/// <summary>The tap area over a speech bubble; it belongs to the bubble it sits in, so copies of a bubble each answer their own taps.</summary>
public sealed class SpeechTapArea : Behaviour, IPointerClickHandler
{
    /// <summary>
    /// The bubble is looked up through the parents at each tap, so no reference has to be rewired
    /// in a copy. DialogSpeech then decides whether the tap completes the text or runs the waiting
    /// action; with no bubble above, the tap does nothing.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData) => GameObject.GetComponentInParent<DialogSpeech>()?.OnCompleteDialogButtonPressed();
}

/// <summary>Hides a name plate's picture while its label is empty.</summary>
public sealed class HideWhenEmpty : Behaviour
{
    public Label? label;

    /// <summary>
    /// Checking every frame means code that sets a name only has to change the label. Only the
    /// image is switched, since deactivating the whole plate would take this component and the
    /// label with it.
    /// </summary>
    protected override void LateUpdate()
    {
        if (label != null && GetComponent<Image>() is { } image)
        {
            image.Enabled = !string.IsNullOrEmpty(label.Text);
        }
    }
}
