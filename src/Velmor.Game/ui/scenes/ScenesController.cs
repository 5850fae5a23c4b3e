using System.Collections;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Helper.InternalNotifications;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.Boot;

/// <summary>Broadcast with the name of the scene that is about to load.</summary>
public sealed class EventSceneWillChange : SimpleEvent<string>
{
}

/// <summary>
/// Switches between the game's scenes: boot, intro, city, the empty hand-over scene and the match-3 loading and
/// level scenes. Switches close a black curtain over the screen, load the next scene with its activation held
/// until it is nearly loaded, open the curtain again and announce the scene once it is ready.
/// </summary>
public sealed class ScenesController : IndestructibleSingletonBehaviour<ScenesController>
{
    public const string BOOT = "scn_boot";
    public const string INTRO = "scn_intro";
    public const string CITY = "scn_game";
    public const string EMPTY = "scn_empty";
    public const string MATCH3_LOADING = "LoadingScene";
    public const string MATCH3 = "GameScene";

    /// <summary>Seconds the curtain takes to close or open.</summary>
    public const float FADE_SECONDS = 0.5f;

    /// <summary>Load progress at which a held scene is let through.</summary>
    public const float ACTIVATION_PROGRESS = 0.9f;

    private Coroutine? switching;

    static ScenesController() => ResetRegistry.Register(nameof(ScenesController), GameResetOrder.RUN, ResetStatics);

    /// <summary>Raised with the scene's name when a switch has finished and the new scene is ready.</summary>
    public static event Action<string>? OnSceneIsReady;

    /// <summary>True once the game has moved into the match-3 loading and level scenes (until it is back in the city).</summary>
    public static bool IsRunningMatch3 { get; private set; }

    /// <summary>True while the intro plays over the boot scene.</summary>
    public static bool IsIntroRunning { get; private set; }

    /// <summary>How far the curtain covers the screen, 0 (open) to 1 (black).</summary>
    public static float CurtainAlpha { get; private set; }

    /// <summary>True while a switch is under way.</summary>
    public static bool IsSwitching => Exists && Instance?.switching != null;

    /// <summary>The name of the active scene ("scn_game" for the city).</summary>
    public static string GetCurrentScene() => SceneManager.ActiveSceneName;

    /// <summary>Loads the boot scene at once (the restart): any switch under way is dropped and the curtain opened.</summary>
    public static void LoadBootScene()
    {
        if (Exists && Instance is { } live)
        {
            live.StopAllCoroutines();
            live.switching = null;
        }

        IsRunningMatch3 = false;
        IsIntroRunning = false;
        CurtainAlpha = 0f;
        WillChange(BOOT);
        SceneManager.LoadScene(BOOT, LoadSceneMode.Single);
    }

    /// <summary>
    /// Loads the city scene from the splash, without the curtain: the splash has just filled its bar, and the
    /// city's own overlay fades in from the splash (<see cref="SplashToGameHud"/>).
    /// </summary>
    public static void LoadCity() => Host.Switch(Direct(CITY));

    /// <summary>Plays the intro over the boot scene (loaded additively; the boot scene stays active).</summary>
    public static void LoadIntro()
    {
        if (IsIntroRunning)
        {
            return;
        }

        IsIntroRunning = true;
        WillChange(INTRO);
        SceneManager.LoadSceneAsync(INTRO, LoadSceneMode.Additive).Completed += _ => Ready(INTRO);
    }

    /// <summary>Unloads the intro and clears its running flag.</summary>
    public static void UnloadIntro()
    {
        if (!IsIntroRunning)
        {
            return;
        }

        IsIntroRunning = false;
        if (SceneManager.GetSceneByName(INTRO) != null)
        {
            SceneManager.UnloadSceneAsync(INTRO);
        }
    }

    /// <summary>
    /// From the city into a match-3 level: takes the support desk's edit lock, loads the loading scene with its
    /// activation held, lets it through at 0.9, switches to it behind the curtain, then loads the level scene.
    /// </summary>
    public static void LoadMatch3() => Host.Switch(Host.EnterMatch3());

    /// <summary>Plays the level again: curtain closed, the level scene loaded in place, curtain opened.</summary>
    public static void RetryMatch3() => Host.Switch(Host.Retry());

    /// <summary>Back from a level to the city: releases the edit lock and goes through the empty scene to the city.</summary>
    public static void BackToCityBuilder() => Host.Switch(Host.BackToCity());

    private static ScenesController Host => Instance ?? throw new InvalidOperationException("The scenes controller could not be created");

    private void Switch(IEnumerator routine)
    {
        if (switching != null)
        {
            PlatformLog.Warning("A scene switch is already under way; this one is ignored");
            return;
        }

        switching = StartCoroutine(Run(routine));
    }

    private IEnumerator Run(IEnumerator routine)
    {
        yield return routine;
        switching = null;
    }

    private static IEnumerator Direct(string scene)
    {
        yield return Load(scene, LoadSceneMode.Single);
        Ready(scene);
    }

    private IEnumerator EnterMatch3()
    {
        var locked = false;
        yield return SupportDeskEditLock.Lock(granted => locked = granted);
        if (!locked)
        {
            PlatformLog.Error("The match-3 level is not entered: the save could not be locked for it");
            yield break;
        }

        IsRunningMatch3 = true;

        // The loading scene comes in additively and is switched to with a black fade; it then preloads the level
        // scene and changes to it with its own transition, which this switch waits for.
        yield return Load(MATCH3_LOADING, LoadSceneMode.Additive);
        if (SceneManager.GetSceneByName(MATCH3_LOADING) is { } loading)
        {
            foreach (var root in loading.GetRootGameObjects())
            {
                foreach (var hook in root.GetComponents<Velmor.UI.WhilePreloadingScene>())
                {
                    hook.OnPreload();
                }
            }
        }

        yield return SwitchWithTransition(MATCH3_LOADING);
        Ready(MATCH3_LOADING);
        AudioManager.Instance?.MusicPlayer?.PlayTheme(MusicPlayer.Theme.Match3);
        WillChange(MATCH3);
        yield return new WaitUntil(static () => SceneManager.ActiveSceneName == MATCH3 && Velmor.Match3.Transition.canvasObject == null);
        Ready(MATCH3);
    }

    /// <summary>A 0.5 s black faded change to an (already loaded) scene through a transition component of this object.</summary>
    private IEnumerator SwitchWithTransition(string scene)
    {
        var transition = GameObject.AddComponent<Velmor.Match3.SceneTransition>();
        transition.duration = FADE_SECONDS;
        var done = false;
        void OnLoaded()
        {
            Velmor.Match3.Transition.OnSceneLoaded -= OnLoaded;
            GameObject.Destroy(transition);
            done = true;
        }

        Velmor.Match3.Transition.OnSceneLoaded += OnLoaded;
        transition.PerformTransition(scene, null);
        yield return new WaitUntil(() => done);
    }

    private IEnumerator Retry()
    {
        yield return Fade(1f);
        yield return Load(MATCH3, LoadSceneMode.Single);
        yield return Fade(0f);
        Ready(MATCH3);
    }

    private IEnumerator BackToCity()
    {
        if (IsRunningMatch3)
        {
            yield return Fade(1f);
        }

        yield return SupportDeskEditLock.Unlock();
        IsRunningMatch3 = false;
        yield return Load(EMPTY, LoadSceneMode.Single);
        yield return Load(CITY, LoadSceneMode.Single);
        yield return Fade(0f);
        Ready(CITY);
    }

    /// <summary>Loads a scene with its activation held until it has reached 0.9, then lets it through.</summary>
    private static IEnumerator Load(string scene, LoadSceneMode mode)
    {
        WillChange(scene);
        var operation = SceneManager.LoadSceneAsync(scene, mode);
        operation.AllowSceneActivation = false;
        while (!operation.IsDone && operation.Progress < ACTIVATION_PROGRESS && operation.Error == null)
        {
            yield return null;
        }

        operation.AllowSceneActivation = true;
        yield return operation;
        if (operation.Error != null)
        {
            PlatformLog.Error($"The scene '{scene}' could not be loaded: {operation.Error}");
        }
    }

    /// <summary>Moves the curtain to <paramref name="target"/> over <see cref="FADE_SECONDS"/> of real time.</summary>
    private static IEnumerator Fade(float target)
    {
        var start = CurtainAlpha;
        var elapsed = 0f;
        while (elapsed < FADE_SECONDS)
        {
            elapsed += Time.UnscaledDeltaTime;
            CurtainAlpha = Mathf.Lerp(start, target, System.Math.Clamp(elapsed / FADE_SECONDS, 0f, 1f));
            yield return null;
        }

        CurtainAlpha = target;
    }

    private static void WillChange(string scene) => NotificationCenter.For<EventSceneWillChange>().Broadcast(scene);

    private static void Ready(string scene) => OnSceneIsReady?.Invoke(scene);

    protected override void OnSingletonAwake()
    {
        base.OnSingletonAwake();
        Curtain.Create(Transform);
    }

    protected override void OnSingletonDestroy()
    {
        switching = null;
        base.OnSingletonDestroy();
    }

    private static void ResetStatics()
    {
        OnSceneIsReady = null;
        IsRunningMatch3 = false;
        IsIntroRunning = false;
        CurtainAlpha = 0f;
    }
}

/// <summary>
/// The scene controller's black curtain: a canvas drawn above every other (the screens included), its black
/// image as opaque as <see cref="ScenesController.CurtainAlpha"/>. While it is not open it takes every touch, so
/// nothing is tapped behind it during a switch.
/// </summary>
public sealed class Curtain : Behaviour
{
    /// <summary>Above every canvas of the game.</summary>
    public const int SORTING_ORDER = short.MaxValue;

    private Image? image;

    /// <summary>The curtain's image (black; its alpha follows the controller).</summary>
    public Image? Image => image;

    /// <summary>Makes the curtain under <paramref name="parent"/> (the controller's kept object).</summary>
    public static Curtain Create(Transform parent)
    {
        var canvas = Canvas.Create("Curtain", SORTING_ORDER);
        canvas.Transform.SetParent(parent);
        var curtain = canvas.GameObject.AddComponent<Curtain>();
        var black = RectTransform.Create("Black", canvas.RectTransform);
        black.Stretch();
        curtain.image = black.GameObject.AddComponent<Image>();
        curtain.Apply();
        return curtain;
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (image == null)
        {
            return;
        }

        var alpha = ScenesController.CurtainAlpha;
        image.Color = new Color(0f, 0f, 0f, alpha);
        image.RaycastTarget = alpha > 0f;
    }
}
