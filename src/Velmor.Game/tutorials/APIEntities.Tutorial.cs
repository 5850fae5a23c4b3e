using Velmor.ScriptedExplanation;

namespace Velmor.API;

/// <summary>The tutorial configuration of the store, "tutorial.json".</summary>
public sealed partial class APIEntities
{
    /// <summary>The tutorial configuration; absent until "tutorial.json" has been read.</summary>
    public TutorialData? TutorialData { get; set; }

    /// <summary>
    /// Keeps a newly read configuration and releases the one it replaces. Nothing read (an empty file) keeps the
    /// configuration in place; a file that fails to read never gets here, so it keeps it too.
    /// </summary>
    internal void KeepTutorialData(TutorialData? read)
    {
        if (read == null)
        {
            if (TutorialData != null)
            {
                Logger.Log("No " + LocalApi.TUTORIAL + " was read; the tutorial configuration in use stays", Log);
            }

            return;
        }

        var previous = TutorialData;
        TutorialData = read;
        if (previous != null && !ReferenceEquals(previous, read))
        {
            previous.Release();
        }
    }

    partial void RegisterTutorialLoads()
    {
        SetAreaLoad(LocalApi.TUTORIAL, () => EntityFileLoad.Create(LocalApi.TUTORIAL, GetJSON, static text => ScriptedExplanation.TutorialData.FromJson(text), KeepTutorialData));
        RegisterScriptedSceneLoads();
    }

    partial void ReleaseTutorialData() => TutorialData?.Release();

    // The scripted scenes' file ("scripted_scenes.json") registers its load in a part of its own.
    partial void RegisterScriptedSceneLoads();
}
