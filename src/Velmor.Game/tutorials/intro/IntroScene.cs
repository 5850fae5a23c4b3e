using System.Collections;
using System.Numerics;
using Velmor.API.Localization;
using Velmor.Assets;
using Velmor.Engine;
using Velmor.Engine.Audio;
using Velmor.Engine.Media;
using Velmor.Engine.UI;
using Velmor.SDK;
using Velmor.Tutorials;
using Velmor.UI;

namespace Velmor.Boot;

/// <summary>
/// The intro "scn_intro", played over the splash on the very first run: its timeline plays the music, lands Maren's
/// plane by Sprig and has the typewriter write their lines. It closes when the timeline ends or when the player
/// skips it (the skip button comes after its delay); either way it is never played again on this device and what
/// the splash left for its end runs then.
/// </summary>
public sealed class IntroSceneController : Behaviour
{
    /// <summary>The stored preference that says the intro was shown (or skipped) on this device.</summary>
    public const string INTRO_SAVE_KEY = "intro_was_shown";

    /// <summary>The sprite atlas of the intro's art, unloaded when the intro goes.</summary>
    public const string INTRO_ATLAS_NAME = "Intro";

    private static Action? afterClosing;

    public AudioSource? _audio;
    public float _audioStartingTime;
    public PlayableDirector? _director;

    /// <summary>The skip button's component (its button object shows after the delay).</summary>
    public IntroSkipButton? _skipButton;
    private bool closed;

    static IntroSceneController() => ResetRegistry.Register(nameof(IntroSceneController), GameResetOrder.RUN, static () =>
    {
        afterClosing = null;
        Current = null;
        ClosedAtFrame = -1;
    });

    /// <summary>Leaves <paramref name="action"/> to run once when the intro closes.</summary>
    public static void AfterClosing(Action action) => afterClosing += action;

    /// <summary>The intro was shown or skipped on this device; city scenes wait for it.</summary>
    public static bool IntroWasShown
    {
        get => Preferences.GetInt(INTRO_SAVE_KEY, 0) == 1;
        set => Preferences.SetInt(INTRO_SAVE_KEY, value ? 1 : 0);
    }

    /// <summary>The playing intro, if any.</summary>
    public static IntroSceneController? Current { get; private set; }

    /// <summary>The playing intro's skip button while it shows, else none.</summary>
    public static GameObject? ShownSkipButton => Current?._skipButton?.skipButton is { ActiveInHierarchy: true } shown ? shown : null;

    /// <summary>The frame the intro closed on; -1 before.</summary>
    public static int ClosedAtFrame { get; private set; } = -1;

    /// <summary>
    /// A touch that begins now is the intro's: it plays, or it closed on this frame or the one before (the tap that
    /// skipped it must not also land on the city behind it).
    /// </summary>
    public static bool TakesTouchesNow => Current != null || (ClosedAtFrame >= 0 && Time.FrameCount - ClosedAtFrame <= 1);

    protected override void Awake()
    {
        base.Awake();
        Current = this;
        _director ??= GetComponent<PlayableDirector>();
        if (_audio != null)
        {
            _audio.StartTime = _audioStartingTime;
            _audio.Play();
        }
    }

    protected override void LateUpdate()
    {
        if (!closed && _director is { PlayableAsset: not null } director && director.Time >= director.Duration)
        {
            CloseSceneWithoutSkipping();
        }
    }

    /// <summary>The skip button: closes the intro as skipped.</summary>
    public void CloseScene() => Close(skipped: true);

    /// <summary>The end of the timeline: closes the intro as finished.</summary>
    public void CloseSceneWithoutSkipping() => Close(skipped: false);

    /// <summary>
    /// Closes the intro from outside (the host or a check, not the player): as a close it stores the flag, unloads
    /// the intro and runs the waiting action, but it records neither "introSkipped" nor "introFinished".
    /// </summary>
    public static void Close()
    {
        if (Current != null)
        {
            Current.Close(skipped: null);
            return;
        }

        Closed(skipped: null);
    }

    private void Close(bool? skipped)
    {
        if (closed)
        {
            return;
        }

        closed = true;
        _audio?.Stop();

        // The intro's objects outlive the scene that loaded it, so they go with the close.
        GameObject.Destroy(Transform.Root.GameObject);
        Closed(skipped);
    }

    private static void Closed(bool? skipped)
    {
        ClosedAtFrame = Time.FrameCount;
        IntroWasShown = true;
        ScenesController.UnloadIntro();
        if (skipped == true)
        {
            Velmor.Analytics.InitializationEvents.OnIntroSkipped();
        }
        else if (skipped == false)
        {
            Velmor.Analytics.InitializationEvents.OnIntroFinished();
        }

        var after = afterClosing;
        afterClosing = null;
        after?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
        }

        (AssetDatabase.Exists ? AssetDatabase.Instance : null)?.SpriteAtlasesLoader.ForceUnloadAtlas(INTRO_ATLAS_NAME, true);
        base.OnDestroy();
    }
}

/// <summary>
/// What the intro's timeline moves: the plane coming in to land ("base"), Maren stepping out and walking to Sprig
/// ("walk", then "idle"), Sprig waiting ("idle"). Each signal of the stage track names one of these moves.
/// </summary>
public sealed class IntroStage : Behaviour
{
    public RectTransform? plane;
    public RectTransform? maren;
    public RectTransform? sprig;
    public SkeletonGraphicVM? marenSkeleton;
    public SkeletonGraphicVM? sprigSkeleton;
    public Vector2 planeFrom;
    public Vector2 planeLanding;
    public Vector2 planeAway;
    public Vector2 marenEnd;

    public const string PLANE_ANIMATION = "base";
    public const string WALK_ANIMATION = "walk";
    public const string IDLE_ANIMATION = "idle";

    protected override void Start()
    {
        maren?.GameObject.SetActive(false);
        sprigSkeleton?.SetSkinAndAnimation("default", IDLE_ANIMATION);
        if (plane != null)
        {
            plane.AnchoredPosition = planeFrom;
        }
    }

    /// <summary>The plane comes in and lands.</summary>
    public void PlaneArrives()
    {
        if (plane != null)
        {
            StartCoroutine(Move(plane, planeFrom, planeLanding, IntroScene.PLANE_FLIGHT_SECONDS));
        }
    }

    /// <summary>Maren steps out of the landed plane and walks towards Sprig.</summary>
    public void MarenWalks()
    {
        if (maren == null)
        {
            return;
        }

        maren.GameObject.SetActive(true);
        marenSkeleton?.SetSkinAndAnimation("default", WALK_ANIMATION);
        var from = planeLanding + new Vector2(0f, -40f);
        StartCoroutine(Move(maren, from, marenEnd, IntroScene.WALK_SECONDS));
    }

    /// <summary>Maren stops by Sprig.</summary>
    public void MarenIdles() => marenSkeleton?.SetSkinAndAnimation("default", IDLE_ANIMATION);

    /// <summary>The plane takes off again.</summary>
    public void PlaneLeaves()
    {
        if (plane != null)
        {
            StartCoroutine(Move(plane, planeLanding, planeAway, IntroScene.PLANE_FLIGHT_SECONDS));
        }
    }

    private static IEnumerator Move(RectTransform target, Vector2 from, Vector2 to, float seconds)
    {
        var elapsed = 0f;
        target.AnchoredPosition = from;
        while (elapsed < seconds && !target.GameObject.IsDestroyed)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            var t = System.Math.Clamp(elapsed / seconds, 0f, 1f);
            var eased = t * t * (3f - (2f * t));
            target.AnchoredPosition = Vector2.Lerp(from, to, eased);
        }
    }
}

/// <summary>Builds the intro scene: its canvas, art, lines, skip button, music and timeline.</summary>
public static class IntroScene
{
    public const float PLANE_FLIGHT_SECONDS = 3f;
    public const float WALK_SECONDS = 2.2f;

    /// <summary>The length of the intro's timeline.</summary>
    public const float DURATION_SECONDS = 21f;

    /// <summary>Drawn over the splash and over the city and its interface while it plays.</summary>
    public const int SORTING_ORDER = 30000;

    /// <summary>The text keys of the intro's lines, in order.</summary>
    public static readonly string[] DialogKeys = ["intro_dialog_1", "intro_dialog_2", "intro_dialog_3", "intro_dialog_4", "intro_dialog_5"];

    /// <summary>When the lines start, seconds into the timeline.</summary>
    public static readonly float[] DialogTimes = [1.5f, 5f, 8.5f, 12.5f, 16.5f];

    public const string MUSIC = "Audios/Music/splash";
    public const string MAREN_SKELETON = "elsa";
    public const string SPRIG_SKELETON = "villager";

    private static readonly Color Sky = Color.FromRgba(118, 178, 222);
    private static readonly Color Ground = Color.FromRgba(104, 160, 86);
    private static readonly Color Road = Color.FromRgba(206, 190, 156);
    private static readonly Color Panel = Color.FromRgba(24, 30, 44, 230);

    public static void Build(Scene scene)
    {
        _ = scene;
        var canvas = Canvas.Create("Intro", SORTING_ORDER);
        var root = canvas.RectTransform;

        // The intro takes every tap while it plays: nothing reaches the splash or the city behind it.
        var blocker = RectTransform.Create("Blocker", root);
        blocker.Stretch();
        blocker.GameObject.AddComponent<Velmor.Engine.UI.InputBlocker>();

        BootUi.Box(root, "Sky", Sky, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).GameObject.GetComponent<Image>()!.RaycastTarget = false;
        BootUi.Box(root, "Ground", Ground, Vector2.Zero, new Vector2(1f, 0.45f), Vector2.Zero, Vector2.Zero).GameObject.GetComponent<Image>()!.RaycastTarget = false;
        BootUi.Box(root, "Road", Road, new Vector2(0f, 0.3f), new Vector2(1f, 0.36f), Vector2.Zero, Vector2.Zero).GameObject.GetComponent<Image>()!.RaycastTarget = false;

        var stage = root.GameObject.AddComponent<IntroStage>();
        stage.planeFrom = new Vector2(-1100f, 260f);
        stage.planeLanding = new Vector2(260f, -40f);
        stage.planeAway = new Vector2(1200f, 320f);
        stage.marenEnd = new Vector2(-40f, -80f);
        stage.plane = Picture(root, "Plane", "City/Ambient/airplane", new Vector2(300f, 150f));
        (stage.sprig, stage.sprigSkeleton) = Character(root, "Sprig", SPRIG_SKELETON, new Vector2(-320f, -80f), mirrored: false);
        (stage.maren, stage.marenSkeleton) = Character(root, "Maren", MAREN_SKELETON, stage.marenEnd, mirrored: true);

        // The lines, written by the typewriter in a panel at the bottom.
        var panel = BootUi.Box(root, "Dialog Panel", Panel, new Vector2(0.15f, 0.03f), new Vector2(0.85f, 0.2f), Vector2.Zero, Vector2.Zero);
        panel.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        var text = BootUi.Text(panel, "Dialog Text", string.Empty, 34f);
        text.RichText = true;
        var textRect = RectTransform.Of(text.GameObject);
        textRect.OffsetMin = new Vector2(30f, 10f);
        textRect.OffsetMax = new Vector2(-30f, -10f);
        var typewriter = text.GameObject.AddComponent<AnimatedDialogText>();
        var dialogs = text.GameObject.AddComponent<IntroDialogs>();
        dialogs._dialogsKeys = DialogKeys;
        dialogs._animatedText = typewriter;

        var controllerObject = new GameObject("Intro Controller", root.Transform);
        controllerObject.SetActive(false);
        var controller = controllerObject.AddComponent<IntroSceneController>();

        // The skip button, top right, after its delay.
        var skip = BootUi.Box(root, "Skip Button", BootUi.Accent, Vector2.One, Vector2.One, new Vector2(-230f, -110f), new Vector2(-30f, -30f));
        var (button, _, _) = BootUi.Button(skip, LocalizationService.BoldCaption("SKIP_BTN", "Skip"), 34f);
        button.OnClick.AddListener(controller.CloseScene);
        skip.GameObject.SetActive(false);
        var skipper = root.GameObject.AddComponent<IntroSkipButton>();
        skipper.skipButton = skip.GameObject;
        controller._skipButton = skipper;

        // The music, from its starting point.
        var audio = controllerObject.AddComponent<AudioSource>();
        audio.Clip = AudioClip.Load(MUSIC);
        audio.OutputGroup = AudioSystem.Mixer.Music;
        controller._audio = audio.Clip != null ? audio : null;
        controller._audioStartingTime = 0f;

        var director = controllerObject.AddComponent<PlayableDirector>();
        director.PlayableAsset = Timeline(stage.GameObject, text.GameObject);
        controller._director = director;
        controllerObject.SetActive(true);

        // The intro plays on while the splash hands over to the city: it outlives the scene that loaded it.
        GameObject.DontDestroyOnLoad(canvas.GameObject);
    }

    /// <summary>The timeline: the stage's moves and the lines, then its end.</summary>
    public static TimelineAsset Timeline(GameObject stage, GameObject dialogs)
    {
        var timeline = new TimelineAsset("Intro") { Duration = DURATION_SECONDS };
        timeline.AddTrack("Stage", stage)
            .AddSignal(0f, nameof(IntroStage.PlaneArrives))
            .AddSignal(PLANE_FLIGHT_SECONDS + 0.3f, nameof(IntroStage.MarenWalks))
            .AddSignal(PLANE_FLIGHT_SECONDS + 0.3f + WALK_SECONDS, nameof(IntroStage.MarenIdles))
            .AddSignal(14f, nameof(IntroStage.PlaneLeaves));
        var lines = timeline.AddTrack("Dialogs", dialogs);
        foreach (var at in DialogTimes)
        {
            lines.AddSignal(at, nameof(IntroDialogs.NextDialog));
        }

        lines.AddSignal(DURATION_SECONDS - 0.5f, nameof(IntroDialogs.CleanCurrentDialog));
        return timeline;
    }

    private static RectTransform Picture(RectTransform root, string name, string path, Vector2 size)
    {
        var rt = RectTransform.Create(name, root);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = new ResourceSpriteLoader(path, 100f, new Vector2(0.5f, 0.5f)).Load();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return rt;
    }

    private static (RectTransform Holder, SkeletonGraphicVM? Skeleton) Character(RectTransform root, string name, string skeleton, Vector2 position, bool mirrored)
    {
        var rt = RectTransform.Create(name, root);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(220f, 320f);
        rt.AnchoredPosition = position;
        if (mirrored)
        {
            rt.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        }

        var entry = SpineSkeletonLoader.Shared.LoadSkeleton(skeleton, SkeletonType.Plain);
        if (entry == null)
        {
            Logger.LogWarning("Intro - the skeleton '" + skeleton + "' of " + name + " is missing; the intro plays without it");
            return (rt, null);
        }

        var view = new SkeletonGraphicVM(rt.Transform, entry);
        view.SetSkinAndAnimation("default", IntroStage.IDLE_ANIMATION);
        return (rt, view);
    }
}
