using Velmor.Core;

namespace Velmor.Tutorials;

/// <summary>
/// Runs the scripted scenes of the story by id. The scenes themselves are not built yet: a scene asked for ends
/// at once (with a log line), so the mission that asked goes on.
/// </summary>
public static class ScriptedSceneManager
{
    /// <summary>The scenes are known (always, as there are none to load).</summary>
    public static bool Initialized => true;

    public static void RunScene(string sceneId, Action? onFinish)
    {
        Logger.Log("Scripted scene [" + sceneId + "] is not available; it ends at once");
        onFinish?.Invoke();
    }
}
