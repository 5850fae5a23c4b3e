using Velmor.Engine;

namespace Kestrava.Game.Common;

/// <summary>
/// The one live holder of the match-3 tuning. It survives scene loads; a second holder removes its own object.
/// When it first becomes active it reads "game_configuration" and turns sound and music on where the player
/// has never chosen.
/// </summary>
public class PuzzleMatchManager : Behaviour
{
    public const string SOUND_ENABLED_KEY = "sound_enabled";
    public const string MUSIC_ENABLED_KEY = "music_enabled";

    public static PuzzleMatchManager? instance;

    /// <summary>The configuration read when the holder was made; the defaults when it could not be read.</summary>
    public GameConfiguration gameConfig = new();

    protected override void Awake()
    {
        if (instance != null && !instance.IsDestroyed)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        try
        {
            gameConfig = FileUtils.LoadJsonFile<GameConfiguration>(new KitJsonSerializer(), GameConfiguration.RESOURCE_NAME);
        }
        catch (KitJsonException e)
        {
            Logger.LogError("PuzzleMatchManager - the match-3 configuration could not be read, scores use the defaults: " + e.Message);
        }

        if (!Preferences.HasKey(SOUND_ENABLED_KEY))
        {
            Preferences.SetInt(SOUND_ENABLED_KEY, 1);
        }

        if (!Preferences.HasKey(MUSIC_ENABLED_KEY))
        {
            Preferences.SetInt(MUSIC_ENABLED_KEY, 1);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}

/// <summary>Makes the configuration holder from its template when the scene starts and none is live.</summary>
public class Loader : Behaviour
{
    public GameObject? gameManager;

    protected override void Awake()
    {
        if (gameManager == null || (PuzzleMatchManager.instance != null && !PuzzleMatchManager.instance.IsDestroyed))
        {
            return;
        }

        var holder = GameObject.Instantiate(gameManager);
        holder.SetActive(true);
    }
}
