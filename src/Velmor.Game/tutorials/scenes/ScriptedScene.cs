using System.Text.Json;
using Velmor.City;
using Velmor.Helper.InternalNotifications;

namespace Velmor.Tutorials;

/// <summary>Raised with the scene when a scripted scene starts.</summary>
public sealed class EventScriptedSceneStarted : SimpleEvent<ScriptedScene>
{
}

/// <summary>Raised with the scene every time a scripted scene finishes (also when an idle scene is skipped).</summary>
public sealed class EventScriptedSceneFinished : SimpleEvent<ScriptedScene>
{
}

/// <summary>
/// A cut-scene: a tree of steps built afresh at every start. Its settings come from its entry in the scene list.
/// </summary>
public abstract class ScriptedScene
{
    private readonly HashSet<string> _flags = [];
    protected readonly SerialStep _steps = new();
    private Action? _onFinish;

    /// <summary>The name the scene is run under.</summary>
    public string Name { get; set; } = "";

    public virtual void Release() => _steps.Release();

    /// <summary>Appends this run's steps to the root.</summary>
    protected abstract void PrepareSteps();

    public void StartScene(Action? onFinish)
    {
        SkipToEnd();
        _onFinish = onFinish;
        _flags.Clear();
        PrepareSteps();
        NotificationCenter.For<EventScriptedSceneStarted>().Broadcast(this);
        _steps.Start();
    }

    /// <summary>Runs every remaining step's skip effects in order, then finishes.</summary>
    public void SkipToEnd()
    {
        if (_steps.IsRunning())
        {
            _steps.SkipToEnd();
        }

        Finish();
    }

    public void Finish()
    {
        var onFinish = _onFinish;
        _onFinish = null;
        onFinish?.Invoke();
        NotificationCenter.For<EventScriptedSceneFinished>().Broadcast(this);
    }

    public void OnTick(float deltaSeconds)
    {
        _steps.OnTick(deltaSeconds);
        if (!_steps.IsRunning())
        {
            Finish();
        }
    }

    public bool IsRunning() => _steps.IsRunning();

    public void AddStep(Step step) => _steps.AddStep(step);

    public void SetFlag(string flag) => _flags.Add(flag);

    public bool HasFlag(string flag) => _flags.Contains(flag);
}

/// <summary>Removes the listed elements from the city: their saved states and their nodes.</summary>
public sealed class SceneRemoveElements : ScriptedScene
{
    public const string SCENE_NAME = "remove_elements";

    public int[] ElementIds { get; set; } = [];

    protected override void PrepareSteps()
    {
        var ids = new HashSet<int>(ElementIds ?? []);
        AddStep(new RunFunctionStep(() =>
        {
            var map = GridMap.Instance;
            if (map == null)
            {
                Logger.LogError("SceneRemoveElements [" + Name + "] - there is no city map to remove elements from");
                return;
            }

            map.RemoveElementsMatching(state => ids.Contains(state.ElementId), null);
        }));
    }
}

/// <summary>The scene kinds by the "type" of their scene-list entry.</summary>
public static class Scenes
{
    private static readonly Dictionary<string, Func<ScriptedScene>> Kinds = new(StringComparer.Ordinal)
    {
        [SceneIntro.SCENE_NAME] = static () => new SceneIntro(),
        [SceneVideo.SCENE_NAME] = static () => new SceneVideo(),
        [SceneRemoveElements.SCENE_NAME] = static () => new SceneRemoveElements(),
        [SceneUnlockCharacter.SCENE_NAME] = static () => new SceneUnlockCharacter(),
        [SceneKeepCharactersInPlaceOrNearBuilding.SCENE_NAME] = static () => new SceneKeepCharactersInPlaceOrNearBuilding(),
    };

    /// <summary>A new scene of the kind named, or none for a kind the table does not list.</summary>
    public static ScriptedScene? CreateSceneByName(string? type) =>
        type != null && Kinds.TryGetValue(type, out var create) ? create() : null;
}

/// <summary>Reads the scene list "scripted_scenes.json".</summary>
public static class ScriptedSceneLoader
{
    /// <summary>
    /// One entry per element of the array; an element of a kind the table does not list is an empty entry. Keys set
    /// the kind's public properties of the same name, letter case ignored; unknown keys are ignored. Only the kinds
    /// of the table are ever made: the "type" value selects from it and nothing else. An empty text (no file yet)
    /// is nothing read: none.
    /// </summary>
    public static ScriptedScene?[]? FromJson(string json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            return null;
        }

        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Array)
        {
            throw new JsonException("the scene list is not a JSON array");
        }

        var scenes = new List<ScriptedScene?>();
        foreach (var element in doc.RootElement.EnumerateArray())
        {
            scenes.Add(ReadScene(element));
        }

        return [.. scenes];
    }

    private static ScriptedScene? ReadScene(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        string? type = null;
        foreach (var property in element.EnumerateObject())
        {
            if (string.Equals(property.Name, "type", StringComparison.OrdinalIgnoreCase) && property.Value.ValueKind == JsonValueKind.String)
            {
                type = property.Value.GetString();
            }
        }

        var scene = Scenes.CreateSceneByName(type);
        if (scene == null)
        {
            Logger.LogWarning("ScriptedSceneLoader - a scene of type [" + type + "] is not known; it is left out");
            return null;
        }

        var properties = scene.GetType().GetProperties().Where(static p => p.CanWrite && p.GetSetMethod() != null).ToArray();
        foreach (var key in element.EnumerateObject())
        {
            if (string.Equals(key.Name, "type", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            var target = Array.Find(properties, p => string.Equals(p.Name, key.Name, StringComparison.OrdinalIgnoreCase));
            if (target == null)
            {
                continue;
            }

            try
            {
                target.SetValue(scene, key.Value.Deserialize(target.PropertyType, ReadOptions));
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
            {
                Logger.LogError("ScriptedSceneLoader - the value of \"" + key.Name + "\" of scene [" + scene.Name + "] cannot be read: " + e.Message);
            }
        }

        return scene;
    }

    private static readonly JsonSerializerOptions ReadOptions = new() { PropertyNameCaseInsensitive = true };

}
