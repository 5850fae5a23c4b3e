using System.Collections;
using Velmor.Boot;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.SDK;

namespace Velmor.ScriptedExplanation;

/// <summary>
/// The host of the city's tutorial tasks: placed in the city scene, it waits for the save and the game data and then
/// starts every task of the loaded "tutorial.json". It survives the switch into a match-3 level (the tasks stay
/// registered) and is disposed when the game restarts or the city goes away (back from a level, a reload, the boot
/// scene): its destruction releases every task, and the next city scene brings a new manager that starts them anew.
/// </summary>
public sealed class ScriptedExplanationManager : IndestructibleSingletonBehaviour<ScriptedExplanationManager>
{
    private TutorialData? _started;

    /// <summary>The configuration this manager started, or none yet.</summary>
    public TutorialData? Started => _started;

    protected override void OnSingletonAwake()
    {
        base.OnSingletonAwake();
        SystemEvents.OnRestartGame += OnRestartGame;
        NotificationCenter.For<EventSceneWillChange>().AddObserver(OnSceneWillChange);
    }

    protected override void Start() => StartCoroutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        yield return new WaitUntil(static () => Profile.Initialized && VelmorSDK.Initialized);
        var data = VelmorSDK.Entities?.TutorialData;
        if (data == null)
        {
            Logger.LogWarning("ScriptedExplanationManager - no tutorial configuration is loaded; no tutorial starts");
            yield break;
        }

        _started = data;
        data.InitAll(this);
    }

    protected override void OnSingletonDestroy()
    {
        SystemEvents.OnRestartGame -= OnRestartGame;
        NotificationCenter.For<EventSceneWillChange>().RemoveObserver(OnSceneWillChange);

        // The configuration may have been replaced meanwhile: release the one in the store and the one started here.
        var current = VelmorSDK.Entities?.TutorialData;
        current?.Release();
        if (_started != null && !ReferenceEquals(_started, current))
        {
            _started.Release();
        }

        _started = null;
        base.OnSingletonDestroy();
    }

    private static void OnRestartGame() => Dispose();

    // Into a match-3 level the tasks stay; any scene that replaces the city ends them.
    private static void OnSceneWillChange(string scene)
    {
        if (scene is ScenesController.CITY or ScenesController.EMPTY or ScenesController.BOOT)
        {
            Dispose();
        }
    }
}
