using Velmor.API.Localization;
using System.Numerics;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Boot;

/// <summary>
/// The intro "scn_intro", played over the splash on the very first run. Until the story is written it is a
/// line of text and a skip: a tap or a key ends it. What the splash left for its end runs then.
/// </summary>
public sealed class IntroSceneController : Behaviour
{
    private static Action? afterClosing;

    static IntroSceneController() => ResetRegistry.Register(nameof(IntroSceneController), GameResetOrder.RUN, static () =>
    {
        afterClosing = null;
        Current = null;
        ClosedAtFrame = -1;
    });

    /// <summary>Leaves <paramref name="action"/> to run once when the intro closes.</summary>
    public static void AfterClosing(Action action) => afterClosing += action;

    /// <summary>The stored preference that says the intro was shown (or skipped) on this device.</summary>
    public const string INTRO_SAVE_KEY = "intro_was_shown";

    /// <summary>The intro was shown or skipped on this device; city scenes wait for it.</summary>
    public static bool IntroWasShown
    {
        get => Preferences.GetInt(INTRO_SAVE_KEY, 0) == 1;
        set => Preferences.SetInt(INTRO_SAVE_KEY, value ? 1 : 0);
    }

    /// <summary>The playing intro, if any.</summary>
    public static IntroSceneController? Current { get; private set; }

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
    }

    protected override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
        }

        base.OnDestroy();
    }

    /// <summary>Ends the intro: unloads it and runs what waited for its end.</summary>
    public static void Close()
    {
        if (Current != null)
        {
            GameObject.Destroy(Current.GameObject);
        }

        ClosedAtFrame = Time.FrameCount;
        IntroWasShown = true;
        ScenesController.UnloadIntro();
        var after = afterClosing;
        afterClosing = null;
        after?.Invoke();
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Escape))
        {
            Velmor.Analytics.InitializationEvents.OnIntroSkipped();
            Close();
        }
    }
}

/// <summary>Builds the intro scene.</summary>
public static class IntroScene
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var o = new GameObject("Intro");
        o.Transform.Position = new Vector3(0f, -2.6f, 0f);
        var text = o.AddComponent<TextRenderer>();
        text.Text = LocalizationService.Caption("intro_welcome", "Welcome to Velmor  -  tap to skip");
        text.FontSize = 0.3f;
        text.Color = Color.White;
        o.AddComponent<IntroSceneController>();

        // The intro plays on while the splash hands over to the city: it outlives the scene that loaded it.
        GameObject.DontDestroyOnLoad(o);
    }
}
