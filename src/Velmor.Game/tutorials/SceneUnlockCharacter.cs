using Velmor.Engine;

namespace Velmor.Tutorials;

/// <summary>A scripted scene loaded in the running scenes, found by its name.</summary>
public abstract class ScriptedScene : Behaviour
{
    public abstract string SceneName { get; }

    /// <summary>Starts the scene for a character; <paramref name="afterScene"/> runs when it ends. False when it cannot start.</summary>
    public abstract bool RunForCharacter(int charId, Action afterScene);
}

/// <summary>The arrival scene of a newly unlocked character: the loaded scene named "unlock_character".</summary>
public static class SceneUnlockCharacter
{
    public const string SCENE_NAME = "unlock_character";

    public static bool RunForCharacter(int charId, Action afterScene)
    {
        var scene = Array.Find(GameObject.FindObjectsByType<ScriptedScene>(), s => s.SceneName == SCENE_NAME);
        if (scene == null)
        {
            PlatformLog.Info("ScriptedSceneManager::InternalRunScene, scene not found [" + SCENE_NAME + "]");
            return false;
        }

        return scene.RunForCharacter(charId, afterScene);
    }
}
