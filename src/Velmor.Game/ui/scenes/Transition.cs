using System.Collections;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Match3;

/// <summary>
/// The scene change of the whole game: covers the screen with a colour, loads the scene (or only activates it when it
/// was preloaded), makes it the active scene, unloads the one that was active, uncovers the screen, waits for an
/// optional condition and announces the change through <see cref="OnSceneLoaded"/>. The covering canvas survives
/// the change and is destroyed at its end.
/// </summary>
public class Transition : Behaviour
{
    public const string OBJECT_NAME = "Transition";
    public const string CANVAS_NAME = "TransitionCanvas";

    /// <summary>Above every screen, below nothing.</summary>
    public const int CANVAS_SORTING_ORDER = 30000;

    /// <summary>The current transition canvas.</summary>
    public static GameObject? canvasObject;

    /// <summary>The covering picture of a faded change.</summary>
    public Image? m_overlay;

    private Canvas? canvas;

    static Transition() => ResetRegistry.Register(nameof(Transition), Velmor.SDK.GameResetOrder.RUN, static () =>
    {
        OnSceneLoaded = null;
        canvasObject = null;
    });

    /// <summary>Raised once per change, after the uncovering and the optional condition.</summary>
    public static event Action? OnSceneLoaded;

    /// <summary>How far the overlay covers the screen now (0 when there is none).</summary>
    public float OverlayAlpha => m_overlay?.Color.A ?? 0f;

    /// <summary>Starts a faded change to the scene named <paramref name="level"/>, <paramref name="duration"/> seconds in all.</summary>
    public static Transition LoadScene(string level, float duration, Color fadeColor, Func<bool>? waitUntil = null)
    {
        var transition = Create();
        transition.StartFade(level, duration, fadeColor, waitUntil);
        return transition;
    }

    /// <summary>The same change without covering the screen.</summary>
    public static Transition LoadSceneWithoutFade(string level, Func<bool>? waitUntil = null)
    {
        var transition = Create();
        transition.StartLoadingSceneWithoutFade(level, waitUntil);
        return transition;
    }

    public void StartFade(string level, float duration, Color fadeColor, Func<bool>? waitUntil)
    {
        StartCoroutine(Fade(level, duration, fadeColor, waitUntil));
        Transform.SetAsLastSibling();
    }

    public void StartLoadingSceneWithoutFade(string level, Func<bool>? waitUntil) => StartCoroutine(WithoutFade(level, waitUntil));

    /// <summary>
    /// The load step: the scene is loaded unless one of that name is there, made active, the scene active before it
    /// unloaded (when another), and its preloading hooks told of the activation.
    /// </summary>
    public static IEnumerator LoadScene(string level)
    {
        if (SceneManager.GetSceneByName(level) == null)
        {
            var load = SceneManager.LoadSceneAsync(level, LoadSceneMode.Single);
            load.AllowSceneActivation = true;
            yield return load;
            if (load.Error != null)
            {
                Logger.LogError($"The scene '{level}' could not be loaded: {load.Error}");
                yield break;
            }
        }

        // The scene that was active is the one unloaded, not whichever scene of its name came last: leaving a
        // level for the loading scene, the next level's fresh copy of the level scene may already be loaded.
        var previous = SceneManager.GetActiveScene();
        var scene = SceneManager.GetSceneByName(level);
        if (scene == null)
        {
            yield break;
        }

        SceneManager.SetActiveScene(scene);
        if (previous.Name != level && previous.IsLoaded)
        {
            yield return SceneManager.UnloadSceneAsync(previous);
        }

        foreach (var root in scene.GetRootGameObjects())
        {
            foreach (var hook in root.GetComponents<WhilePreloadingScene>())
            {
                hook.OnActivation();
            }
        }
    }

    private static Transition Create()
    {
        var canvas = Canvas.Create(CANVAS_NAME, CANVAS_SORTING_ORDER, match: 0f);
        var canvasGo = canvas.GameObject;
        GameObject.DontDestroyOnLoad(canvasGo);
        canvasObject = canvasGo;

        var go = RectTransform.Create(OBJECT_NAME, canvas.RectTransform).GameObject;
        var transition = go.AddComponent<Transition>();
        transition.canvas = canvas;
        RectTransform.Of(go).Stretch();
        return transition;
    }

    private IEnumerator Fade(string level, float duration, Color fadeColor, Func<bool>? waitUntil)
    {
        var overlayRt = RectTransform.Create("Overlay", RectTransform.Of(canvasObject!));
        overlayRt.Stretch();
        overlayRt.Transform.SetAsFirstSibling();
        m_overlay = overlayRt.GameObject.AddComponent<Image>();
        m_overlay.Color = new Color(fadeColor.R, fadeColor.G, fadeColor.B, 0f);
        var half = duration * 0.5f;
        var time = 0f;

        while (time < half)
        {
            time += Time.DeltaTime;
            SetAlpha(Mathf.Clamp(time / half, 0f, 1f));
            yield return new WaitForEndOfFrame();
        }

        SetAlpha(1f);
        yield return LoadScene(level);

        time = 0f;
        while (time < half)
        {
            time += Time.DeltaTime;
            SetAlpha(1f - Mathf.Clamp(time / half, 0f, 1f));
            yield return new WaitForEndOfFrame();
        }

        SetAlpha(0f);
        if (waitUntil != null)
        {
            yield return new WaitUntil(waitUntil);
        }

        OnSceneLoaded?.Invoke();
        Finish();
    }

    private IEnumerator WithoutFade(string level, Func<bool>? waitUntil)
    {
        yield return LoadScene(level);
        if (waitUntil != null)
        {
            yield return new WaitUntil(waitUntil);
        }

        OnSceneLoaded?.Invoke();
        Finish();
    }

    private void SetAlpha(float alpha)
    {
        if (m_overlay != null)
        {
            var c = m_overlay.Color;
            m_overlay.Color = new Color(c.R, c.G, c.B, alpha);
        }
    }

    private void Finish()
    {
        var canvasGo = canvas?.GameObject ?? canvasObject;
        if (canvasObject == canvasGo)
        {
            canvasObject = null;
        }

        if (canvasGo != null)
        {
            GameObject.Destroy(canvasGo);
        }
    }
}

/// <summary>A scene change with set duration and colour, started from a scene object.</summary>
public class SceneTransition : Behaviour
{
    /// <summary>The scene to change to (a placeholder until set).</summary>
    public string scene = "SceneName";

    public float duration = 1f;

    public Color color = Color.Black;

    public void PerformTransition() => Transition.LoadScene(scene, duration, color);

    public void PerformTransition(string sceneName, Func<bool>? waitUntil) => Transition.LoadScene(sceneName, duration, color, waitUntil);

    public void PerformTransitionWithoutFade(string sceneName, Func<bool>? waitUntil) => Transition.LoadSceneWithoutFade(sceneName, waitUntil);
}
