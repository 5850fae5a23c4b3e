using System.Globalization;
using System.Text;
using Velmor.API.ElementBaseData;
using Velmor.API.MapPatchData;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.Services;

namespace Velmor.City;

/// <summary>
/// Records the designer's map changes as a map patch: while the designer editor is up it follows the saved city's
/// element and road events and keeps one entry per changed element and per changed road, each with its command
/// (the instance id and the tokens after '%'). <see cref="SavePatch"/> writes them all as one file in the
/// persistent data folder and offers it to the share sheet. One recorder serves the whole map-patch mode (see
/// <see cref="ForMapPatchMode"/>): entries stay when the editor screen goes and comes back, so a save holds every
/// change made since the editor first opened.
/// </summary>
public class MapPatch
{
    public const string MAP_PATCH_FOLDER = "MapPatches";
    public const string JSON_FOLDER = "JSON";
    public const string NEW = "NEW";
    public const string MOVED = "MOV";
    public const string DELETED = "DEL";
    public const string ROTATED = "ROT";
    public const char SEPARATOR = '%';
    public const string FILE_NAME_FORMAT = "{0}/patch_{1}.json";
    public const string SHARE_TITLE = "Share Map Patch";
    public const string SHARE_SUBJECT_FORMAT = "Map Patch {0}";
    public const string NO_DATA_WARNING = "There is no data to save on patch";
    public const string DebugTag = "<b><color=#008080ff>MapPatch ► </color></b>";

    private static MapPatch? _forMapPatchMode;

    private readonly Dictionary<string, BuildingElementBaseData> _buildingElementBaseDatas;
    private readonly Dictionary<string, RoadElementBaseData> _roadElementBaseDatas;
    private bool _subscribedForGdEditorEvents;
    private bool _anyChanges;
    private global::City? _city;

    static MapPatch() => ResetRegistry.Register(nameof(MapPatch), Velmor.SDK.GameResetOrder.RUN, static () =>
    {
        _forMapPatchMode?.Destroy();
        _forMapPatchMode = null;
    });

    public MapPatch()
    {
        _buildingElementBaseDatas = new Dictionary<string, BuildingElementBaseData>(StringComparer.Ordinal);
        _roadElementBaseDatas = new Dictionary<string, RoadElementBaseData>(StringComparer.Ordinal);
        Init();
    }

    /// <summary>The recorder of this run's map-patch mode, made on first use; the game's restart drops it.</summary>
    public static MapPatch ForMapPatchMode => _forMapPatchMode ??= new MapPatch();

    public IReadOnlyDictionary<string, BuildingElementBaseData> Buildings => _buildingElementBaseDatas;

    public IReadOnlyDictionary<string, RoadElementBaseData> Roads => _roadElementBaseDatas;

    public bool IsFollowingCity => _subscribedForGdEditorEvents;

    /// <summary>The file the next save writes (persistent data folder, "JSON/MapPatches/patch_{n}.json").</summary>
    public static string PatchFilePath(int version) =>
        string.Format(CultureInfo.InvariantCulture, FILE_NAME_FORMAT, PatchFolder, version.ToString(CultureInfo.InvariantCulture));

    private static string PatchFolder => Path.Combine(Velmor.SDK.GameServices.Current.PersistentDataPath(), JSON_FOLDER, MAP_PATCH_FOLDER);

    public void Init() => GameEvents.OnGDEditorScreen += OnGDEditorScreen;

    public void Destroy()
    {
        GameEvents.OnGDEditorScreen -= OnGDEditorScreen;
        UnsubscribeFromEvents();
    }

    public bool AreThereAnyChanges() => _anyChanges;

    public void OnGDEditorScreen(bool isActive)
    {
        if (isActive)
        {
            if (!_subscribedForGdEditorEvents)
            {
                SubscribeToEvents();
            }
        }
        else
        {
            // The entries stay: the editor screen also goes while the designer works in the road editor or the
            // catalogue, and the next save must still hold what was done before.
            UnsubscribeFromEvents();
        }
    }

    public void SubscribeToEvents()
    {
        var city = Profile.Exists ? Profile.Instance?.Data?.City : null;
        if (city == null)
        {
            Logger.LogError(DebugTag + "No saved city to follow");
            return;
        }

        UnsubscribeFromEvents();
        _city = city;
        city.OnGridElementCreated += OnGridElementCreated;
        city.OnGridElementPositionUpdated += OnGridElementPositionUpdated;
        city.OnGridElementRotationUpdated += OnGridElementRotationUpdated;
        city.OnGridElementRemoved += OnGridElementRemoved;
        city.OnRoadCreated += OnRoadCreated;
        city.OnRoadRemoved += OnRoadRemoved;
        city.OnRoadUpdated += OnRoadUpdated;
        _subscribedForGdEditorEvents = true;
    }

    public void UnsubscribeFromEvents()
    {
        if (_city != null)
        {
            _city.OnGridElementCreated -= OnGridElementCreated;
            _city.OnGridElementPositionUpdated -= OnGridElementPositionUpdated;
            _city.OnGridElementRotationUpdated -= OnGridElementRotationUpdated;
            _city.OnGridElementRemoved -= OnGridElementRemoved;
            _city.OnRoadCreated -= OnRoadCreated;
            _city.OnRoadRemoved -= OnRoadRemoved;
            _city.OnRoadUpdated -= OnRoadUpdated;
            _city = null;
        }

        _subscribedForGdEditorEvents = false;
    }

    // ---- elements ----

    public void OnGridElementCreated(GridElementState state)
    {
        if (!Recordable(state?.InstanceId, out var id))
        {
            return;
        }

        var entry = GridElementBaseDataParser.CreateBaseBuildingData(state!);
        entry.Command = id + SEPARATOR + NEW;
        _buildingElementBaseDatas[id] = entry;
        _anyChanges = true;
    }

    public void OnGridElementPositionUpdated(GridElementState state, Vector3Int newPosition)
    {
        if (!Recordable(state?.InstanceId, out var id))
        {
            return;
        }

        var entry = BuildingEntry(state!, id);
        UpdatePosition(entry, newPosition);
        UpdateCommand(entry, id, MOVED);
        _anyChanges = true;
    }

    public void OnGridElementRotationUpdated(GridElementState state, bool rotated)
    {
        if (!Recordable(state?.InstanceId, out var id))
        {
            return;
        }

        var entry = BuildingEntry(state!, id);
        entry.Rotated = rotated;
        UpdateCommand(entry, id, ROTATED);
        _anyChanges = true;
    }

    public void OnGridElementRemoved(GridElementState state)
    {
        if (!Recordable(state?.InstanceId, out var id))
        {
            return;
        }

        BuildingEntry(state!, id).Command = id + SEPARATOR + DELETED;
        _anyChanges = true;
    }

    // ---- roads ----

    public void OnRoadCreated(RoadElementState road)
    {
        if (!Recordable(road?.InstanceId, out var id))
        {
            return;
        }

        if (_roadElementBaseDatas.TryGetValue(id, out var existing) && (existing.Command ?? string.Empty).Contains(DELETED, StringComparison.Ordinal))
        {
            Logger.LogError("A deleted road " + id + " was market as new, this will conflict with prev roads in init");
            return;
        }

        var entry = GridElementBaseDataParser.CreateBaseRoadData(road!);
        entry.Command = id + SEPARATOR + NEW;
        _roadElementBaseDatas[id] = entry;
        _anyChanges = true;
    }

    public void OnRoadRemoved(RoadElementState road)
    {
        if (!Recordable(road?.InstanceId, out var id))
        {
            return;
        }

        if (!_roadElementBaseDatas.TryGetValue(id, out var existing))
        {
            var entry = GridElementBaseDataParser.CreateBaseRoadData(road!);
            entry.Command = id + SEPARATOR + DELETED;
            _roadElementBaseDatas[id] = entry;
        }
        else if ((existing.Command ?? string.Empty).Contains(NEW, StringComparison.Ordinal))
        {
            // Made and removed while the editor is up: it never reaches the patch.
            _roadElementBaseDatas.Remove(id);
        }

        _anyChanges = true;
    }

    public void OnRoadUpdated(string previousInstanceId, RoadElementState newState)
    {
        _anyChanges = true;
        if (previousInstanceId == null || newState == null || !_roadElementBaseDatas.TryGetValue(previousInstanceId, out var previous))
        {
            return;
        }

        if (!Recordable(newState.InstanceId, out var id))
        {
            return;
        }

        var entry = GridElementBaseDataParser.CreateBaseRoadData(newState);
        var parts = (previous.Command ?? string.Empty).Split(SEPARATOR);
        entry.Command = parts.Length == 2 ? id + SEPARATOR + parts[1] : null;
        if (!_roadElementBaseDatas.ContainsKey(id))
        {
            _roadElementBaseDatas.Remove(previousInstanceId);
        }

        _roadElementBaseDatas[id] = entry;
    }

    // ---- commands ----

    public static void UpdatePosition(ElementBaseData entry, Vector3Int cell)
    {
        ArgumentNullException.ThrowIfNull(entry);
        entry.CellPositionX = cell.X;
        entry.CellPositionY = cell.Y;
    }

    public static void UpdateCommand(ElementBaseData entry, string instanceId, string token)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var command = entry.Command ?? string.Empty;
        if (command.Length == 0)
        {
            entry.Command = instanceId + SEPARATOR + token;
            return;
        }

        if (command.Contains(NEW, StringComparison.Ordinal))
        {
            return;
        }

        if (token == ROTATED)
        {
            entry.Command = ConcatRotation(command);
        }
        else if (token == MOVED && !command.Contains(MOVED, StringComparison.Ordinal))
        {
            entry.Command = command + SEPARATOR + MOVED;
        }
    }

    /// <summary>A second mirroring undoes the first: "ROT" after the first character is taken out with its separator, else appended.</summary>
    public static string ConcatRotation(string command)
    {
        ArgumentNullException.ThrowIfNull(command);
        var at = command.IndexOf(ROTATED, 1, StringComparison.Ordinal);
        if (at > 0)
        {
            var start = command[at - 1] == SEPARATOR ? at - 1 : at;
            return command.Remove(start, at + ROTATED.Length - start);
        }

        return command + SEPARATOR + ROTATED;
    }

    // ---- saving ----

    /// <summary>
    /// Writes every recorded entry as patch number "the city's version + 1" and offers the file to the share
    /// sheet. Without changes nothing is written (the callback still runs); a file that cannot be written is
    /// logged and the changes stay unsaved.
    /// </summary>
    public void SavePatch(Action? onJsonSavedCallBack)
    {
        if (!_anyChanges)
        {
            Logger.LogWarning(DebugTag + NO_DATA_WARNING);
            onJsonSavedCallBack?.Invoke();
            return;
        }

        var version = (Profile.Exists ? Profile.Instance?.Data?.City.CurrentPatchVersion ?? 0 : 0) + 1;
        var path = PatchFilePath(version);
        try
        {
            Directory.CreateDirectory(PatchFolder);
            var json = MapPatchData.ToJson(MapPatchData.GenerateNewPatchData(_buildingElementBaseDatas, _roadElementBaseDatas, version));
            var bytes = Encoding.UTF8.GetBytes(json);
            AtomicFile.Write(path, path + ".tmp", stream => stream.Write(bytes));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            Logger.LogError(DebugTag + "The map patch could not be written to " + path + ": " + ex.Message + " - the changes stay unsaved");
            return;
        }

        onJsonSavedCallBack?.Invoke();
        PlatformServices.Share.Share(SHARE_TITLE, path, string.Format(CultureInfo.InvariantCulture, SHARE_SUBJECT_FORMAT, version), static _ => { });
        _anyChanges = false;
    }

    // ---- helpers ----

    private BuildingElementBaseData BuildingEntry(GridElementState state, string id)
    {
        if (!_buildingElementBaseDatas.TryGetValue(id, out var entry))
        {
            entry = GridElementBaseDataParser.CreateBaseBuildingData(state);
            _buildingElementBaseDatas[id] = entry;
        }

        return entry;
    }

    // An instance id holding the separator would split into a wrong command: refused and logged.
    private static bool Recordable(string? instanceId, out string id)
    {
        id = instanceId ?? string.Empty;
        if (id.Length == 0)
        {
            Logger.LogError(DebugTag + "A change without an instance id is not recorded");
            return false;
        }

        if (id.Contains(SEPARATOR, StringComparison.Ordinal))
        {
            Logger.LogError(DebugTag + "The instance id '" + id + "' holds '" + SEPARATOR + "' and cannot be written in a map patch - not recorded");
            return false;
        }

        return true;
    }
}
