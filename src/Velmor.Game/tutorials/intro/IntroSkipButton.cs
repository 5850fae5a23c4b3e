using System.Collections;
using Velmor.API.Options;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Tutorials;

/// <summary>
/// The intro's skip button: hidden at first, shown <see cref="defaultDelay"/> seconds of game time after the intro
/// started while the server options are not in yet, then at the options' "IntroSkipDelay" (counted from the same
/// start; 0 when the server does not set it) once they arrive. A button the default delay already showed hides
/// again when the server's delay ends later.
/// </summary>
public class IntroSkipButton : Behaviour
{
    /// <summary>The delay before the options arrive.</summary>
    public const float DEFAULT_DELAY = 10f;

    public float defaultDelay = DEFAULT_DELAY;
    public GameObject? skipButton;

    /// <summary>The game time at which the button started.</summary>
    public float startTime;

    private Coroutine? _show;

    /// <summary>The server options, once the game data hold them.</summary>
    public static CustomOptions? Options => VelmorSDK.Entities?.CustomOptions;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        startTime = Time.TimeSinceStart;
        _show = StartCoroutine(ShowAt(startTime + defaultDelay));
        yield return new WaitUntil(static () => Options != null);
        if (_show != null)
        {
            StopCoroutine(_show);
        }

        _show = StartCoroutine(ShowAt(startTime + (Options?.IntroSkipDelay ?? 0f)));
    }

    private IEnumerator ShowAt(float showTime)
    {
        if (Time.TimeSinceStart < showTime)
        {
            skipButton?.SetActive(false);
            yield return new WaitUntil(() => Time.TimeSinceStart >= showTime);
        }

        skipButton?.SetActive(true);
    }
}
