using System.Collections;
using System.Numerics;
using Kestrava.Game.Common;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Match3;

/// <summary>Sound of a compliment as it appears.</summary>
internal static class ComplimentSounds
{
    public const string COMPLIMENT_SOUND = "gameplay_ComplimentText";

    public static void Play() => AudioManager.Instance?.SFXPlayer?.PlaySound(COMPLIMENT_SOUND, false);
}

/// <summary>A compliment drawn as one picture per <see cref="ComplimentType"/>.</summary>
public class ComplimentText : Behaviour
{
    public Image? complimentImage;
    public Sprite? goodSprite;
    public Sprite? superSprite;
    public Sprite? yummySprite;

    public void SetComplimentType(ComplimentType type)
    {
        Sprite? sprite = type switch
        {
            ComplimentType.Good => goodSprite,
            ComplimentType.Super => superSprite,
            ComplimentType.Yummy => yummySprite,
            _ => null,
        };
        if (sprite == null || complimentImage == null)
        {
            return;
        }

        complimentImage.Sprite = sprite;
        complimentImage.SetNativeSize();
        ComplimentSounds.Play();
    }
}

/// <summary>
/// A compliment whose look is a packaged object per <see cref="ComplimentType"/>, made when asked for: the new one
/// replaces the one shown before, and the shown one goes when this object is switched off or destroyed.
/// </summary>
public class AsyncComplimentText : Behaviour
{
    public Func<GameObject?>? good;
    public Func<GameObject?>? super;
    public Func<GameObject?>? yummy;

    /// <summary>The compliment shown now, or none.</summary>
    public GameObject? loadedObject;

    public void SetComplimentType(ComplimentType type)
    {
        var reference = type switch
        {
            ComplimentType.Good => good,
            ComplimentType.Super => super,
            ComplimentType.Yummy => yummy,
            _ => null,
        };
        if (reference == null || !IsActiveAndEnabled)
        {
            return;
        }

        StartCoroutine(Instantiate(reference));
    }

    private IEnumerator Instantiate(Func<GameObject?> reference)
    {
        // Packaged objects arrive on a later frame.
        yield return null;
        GameObject? made = null;
        try
        {
            made = reference();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
        {
            Logger.LogError($"The compliment text of {Name} failed to load: {e.Message}");
        }

        if (made == null)
        {
            yield break;
        }

        Release();
        loadedObject = made;
        made.Transform.SetParent(Transform, worldPositionStays: false);
        made.Transform.LocalScale = Vector3.One;
        made.SetActive(true);
        made.GetComponent<Image>()?.SetNativeSize();
        ComplimentSounds.Play();
    }

    protected override void OnDisable()
    {
        Release();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Release();
        base.OnDestroy();
    }

    private void Release()
    {
        if (loadedObject != null && !loadedObject.IsDestroyed)
        {
            GameObject.Destroy(loadedObject);
        }

        loadedObject = null;
    }
}

/// <summary>
/// Sets the match of the canvas's scaler from the match-3 configuration: its default, or the first override made
/// for exactly this screen size. Waits for the configuration to exist, checking every 0.1 s.
/// </summary>
public class FitCanvasToResolution : Behaviour
{
    public const float RETRY_TIME = 0.1f;

    public CanvasScaler? canvasScaler;

    private Coroutine? waiting;

    protected override void Start()
    {
        base.Start();
        canvasScaler ??= GameObject.GetComponent<CanvasScaler>();
        if (!TryScale())
        {
            waiting = StartCoroutine(RetryUntilConfigured());
        }
    }

    private IEnumerator RetryUntilConfigured()
    {
        do
        {
            yield return new WaitForSeconds(RETRY_TIME);
        }
        while (!TryScale());

        waiting = null;
    }

    /// <summary>Scales for the current screen; false while the match-3 configuration is not there yet.</summary>
    public bool TryScale()
    {
        var holder = PuzzleMatchManager.instance;
        if (holder == null || holder.IsDestroyed)
        {
            return false;
        }

        if (canvasScaler != null)
        {
            canvasScaler.MatchWidthOrHeight = MatchFor(holder.gameConfig, Screen.Width, Screen.Height);
        }

        return true;
    }

    /// <summary>The first override whose width and height both equal the screen's, else the default match.</summary>
    public static float MatchFor(GameConfiguration config, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(config);
        foreach (var entry in config.resolutionOverrides)
        {
            if (entry != null && entry.width == width && entry.height == height)
            {
                return entry.canvasScalingMatch;
            }
        }

        return config.defaultCanvasScalingMatch;
    }

    protected override void OnDisable()
    {
        if (waiting != null)
        {
            StopCoroutine(waiting);
            waiting = null;
        }

        base.OnDisable();
    }
}
