namespace Velmor.Tutorials;

/// <summary>
/// The arrival of a newly unlocked character, run under the name "unlock_character" for one character at a time.
/// </summary>
public abstract class SceneUnlockCharacter : ScriptedScene
{
    public const string SCENE_NAME = "unlock_character";

    protected int _characterId;

    /// <summary>The character this run brings in.</summary>
    public int CharacterId => _characterId;

    /// <summary>Runs the arrival of <paramref name="charId"/>; false (logged) when the scene list has no such scene, and the caller retries.</summary>
    public static bool RunForCharacter(int charId, Action afterScene) =>
        ScriptedSceneManager.ConfigureAndRunScene<SceneUnlockCharacter>(SCENE_NAME, scene => scene._characterId = charId, afterScene);
}
