using Velmor.Engine;

namespace Velmor.UI;

/// <summary>
/// The scene's timed input blocker: <see cref="Show"/> blocks every interface touch for the longer of the time
/// asked and the time still left. It lives under the UI manager's canvas, above the screens.
/// </summary>
public sealed class InputBlocker : Behaviour
{
    private GameObject? _blocker;

    /// <summary>Seconds of real time the blocker still holds.</summary>
    public float Remaining { get; private set; }

    public bool IsBlocking => Remaining > 0f;

    /// <summary>Blocks the scene's interface input for <paramref name="time"/> seconds (or what is left, when longer).</summary>
    public static void Show(float time)
    {
        var blocker = UIManager.Instance?.TimedInputBlocker;
        if (blocker is null)
        {
            Logger.LogError("InputBlocker.Show: the scene has no UI manager");
            return;
        }

        blocker.ShowFor(time);
    }

    public void ShowFor(float time)
    {
        if (float.IsNaN(time) || time <= Remaining)
        {
            return;
        }

        Remaining = time;
        _blocker?.SetActive(true);
    }

    internal void Attach(GameObject blocker)
    {
        _blocker = blocker;
        _blocker.SetActive(false);
    }

    protected override void Update()
    {
        if (Remaining <= 0f)
        {
            return;
        }

        Remaining -= Time.UnscaledDeltaTime;
        if (Remaining <= 0f)
        {
            Remaining = 0f;
            _blocker?.SetActive(false);
        }
    }
}

/// <summary>Marks an interface object that must not stop touches from reaching the city map.</summary>
#pragma warning disable CA1040 // A marker: the city's input asks whether the touched object carries it.
public interface IAllowsTapPassThrough
{
}
#pragma warning restore CA1040

/// <summary>The marker component of <see cref="IAllowsTapPassThrough"/>.</summary>
public sealed class AllowsTapPassThrough : Behaviour, IAllowsTapPassThrough
{
}

/// <summary>A scene object told about its scene's additive preload and its later activation.</summary>
public interface WhilePreloadingScene
{
    /// <summary>Called on a root object of a scene whose additive load has just completed.</summary>
    void OnPreload();

    /// <summary>Called when that scene is made the active one.</summary>
    void OnActivation();
}

/// <summary>Switches its object off while its scene is preloaded and on when the scene becomes active.</summary>
public sealed class DisableWhilePreloadingScene : Behaviour, WhilePreloadingScene
{
    public void OnPreload() => GameObject.SetActive(false);

    public void OnActivation() => GameObject.SetActive(true);
}
