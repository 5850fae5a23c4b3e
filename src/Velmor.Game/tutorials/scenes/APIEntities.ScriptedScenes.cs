using Velmor.Tutorials;

namespace Velmor.API;

/// <summary>The scene list of the store, "scripted_scenes.json".</summary>
public sealed partial class APIEntities
{
    /// <summary>The scene list; empty entries stand for scenes of unknown kinds. Absent until the file has been read.</summary>
    public ScriptedScene?[]? ScriptedScenes { get; set; }

    partial void RegisterScriptedSceneLoads() =>
        SetAreaLoad(LocalApi.SCRIPTED_SCENES, () => EntityFileLoad.Create(LocalApi.SCRIPTED_SCENES, GetJSON, static text => ScriptedSceneLoader.FromJson(text), KeepScriptedScenes));

    /// <summary>Keeps a newly read list; nothing read keeps the list in place (a file that fails to read never gets here).</summary>
    internal void KeepScriptedScenes(ScriptedScene?[]? read)
    {
        if (read != null)
        {
            ScriptedScenes = read;
        }
    }
}
