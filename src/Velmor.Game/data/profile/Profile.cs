using System.Collections;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmor.Core;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Data;

/// <summary>The designer asset a new game starts from.</summary>
public class DefaultProfileData
{
    public ProfileData ProfileData = new();
}

/// <summary>The cloud copy of the save, as the profile uses it. The backend's cloud save implements it.</summary>
public interface IProfileCloudSave
{
    /// <summary>Adopts a newer server copy, else uploads the local save; ends when done.</summary>
    IEnumerator CheckCloudSave();

    /// <summary>Uploads the save text; <paramref name="onResult"/> is called exactly once with the outcome.</summary>
    IEnumerator Upload(string json, Action<bool> onResult);

    /// <summary>The next upload replaces the server's copy on purpose, even a newer one (the account switch).</summary>
    void ReplaceOnNextUpload()
    {
    }
}

/// <summary>
/// The single owner of the player's save. Keeps it in the preferences as one JSON text with a keyed hash,
/// loads it at start, builds a new game from the designer default, adopts saves from the cloud, and uploads
/// the save at most every 180 s while the city scene runs.
/// </summary>
public class Profile : IndestructibleSingletonBehaviour<Profile, DefaultProfileData>, IAPILogger
{
    public const string DataKey = "profile_data";
    public const string HashKey = "profile_hash";
    public const string PREF_LOCALSAVE_ENABLED = "localsave_status";
    public const string PREF_AUTOSAVE_DISABLED = "autosave_disabled";
    public const string PREF_PLAYERS_DATA_ERASED = "PlayersDataHasBeenErased";
    public const string SCENENAME_WITH_AUTO_CLOUDSAVE = "scn_game";
    public const float SAVE_TO_CLOUD_INTERVAL = 180.0f;

    /// <summary>
    /// Device preference (never in the save): a hash of the save as the server's copy holds it, the copy this
    /// device last uploaded or adopted, its time stamp left out.
    /// </summary>
    public const string PREF_CLOUD_COPY_HASH = "cloudsave_copy_hash";

    /// <summary>Where a save that failed its hash check is kept for inspection instead of being lost.</summary>
    public const string RejectedDataKey = "profile_data_rejected";
    public const string RejectedHashKey = "profile_hash_rejected";

    private ProfileData? _data;
    private bool _isNew;
    private bool _fallbackNewGame;
    private IProfileCloudSave? _cloudSave;
    private float _lastSaveToCloudTime;
    private int _lastSavedToCloudJsonHashCode;
    private bool _saveToCloudAgain;
    private Encryption? encryption;
    private ProfileMigrator? migrator;

    /// <summary>Raised when the profile object is destroyed, then emptied.</summary>
    public static event Action? OnWillDestroy;

    /// <summary>
    /// Builds on a worker thread the two JSON readers the profile's creation needs: the one of its designer default
    /// and the save's own mapper. Each is a graph of some hundred types, built the first time it is used, and the
    /// start sequence creates the profile inside a frame: built there, they held the splash still for a few hundred
    /// milliseconds. The boot starts this before the sign-in, so they are ready when the profile is made. A reader
    /// that cannot be built is logged and simply built (and fails) again where it is first used, as before.
    /// </summary>
    public static Task PrepareReadersInBackground() => Task.Run(PrepareReaders);

    internal static void PrepareReaders()
    {
        try
        {
            Resources.PrepareDataAsset(typeof(DefaultProfileData));
            _ = ProfileJson.Options.GetTypeInfo(typeof(ProfileData));
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            PlatformLog.Warning("The save's readers could not be prepared ahead (" + ex.Message + "); the profile builds them when it starts");
        }
    }

    /// <summary>The live profile's save once it is initialized; empty before (the trusted clock waits for it).</summary>
    internal static ProfileData? ReadyData() => Exists && Initialized ? Instance?._data : null;

    private static bool MapPatchMode() => GameServices.Current.MapPatchMode();

    public bool DebugActive => Logger.PROFILE_LOGS;

    public string Prefix => "Profile ►";

    public Color Color => new(0f, 0.5f, 0.5f, 1f);

    public bool SavingToCloud { get; private set; }

    public bool ShouldNotSave => Preferences.GetInt(PREF_LOCALSAVE_ENABLED, 1) < 0;

    /// <summary>The current save; built from the designer default when there is none.</summary>
    public ProfileData Data
    {
        get
        {
            if (_data == null)
            {
                var source = _Data?.ProfileData ?? new ProfileData();
                SetNewProfileData(ProfileJson.DeepCopy(source));
                _fallbackNewGame = true;
                SystemEvents.TriggerOnProfileDataChange();
            }

            return _data!;
        }
    }

    /// <summary>
    /// True when a save text from outside this device (the cloud copy, another account) is a save this game would
    /// adopt: see <see cref="RemoteSaveProblem"/>.
    /// </summary>
    public static bool VerifyDataIntegrity(string jsonData) => RemoteSaveProblem(jsonData) == null;

    /// <summary>The members every save this game writes has always held; a text without them is no save of a player.</summary>
    public static readonly IReadOnlyList<string> RequiredSaveMembers = ["SaveVersion", "Wallet", "City", "Stats"];

    /// <summary>
    /// Why a save text from outside this device is not adopted, or null when it is one: the same rules as a stored
    /// save (one JSON object whose values fit the record's fields, numbers in range), and it holds the members a
    /// save always holds, with a save version of at least 1. An empty object, or any other JSON, is no save.
    /// </summary>
    public static string? RemoteSaveProblem(string? jsonData)
    {
        if (string.IsNullOrEmpty(jsonData))
        {
            return "is empty";
        }

        try
        {
            using var document = JsonDocument.Parse(jsonData, new JsonDocumentOptions { AllowDuplicateProperties = false });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "is not a JSON object";
            }

            foreach (var member in RequiredSaveMembers)
            {
                if (!document.RootElement.TryGetProperty(member, out _))
                {
                    return "has no \"" + member + "\"";
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            return "is not JSON (" + ex.Message + ")";
        }

        var record = JsondDataToProfileData(jsonData);
        if (record == null)
        {
            return "does not fit the save record";
        }

        return record.SaveVersion < 1 ? "has no valid save version" : null;
    }

    /// <summary>Where the stored save is kept, once, before a save from outside replaces it.</summary>
    public const string BackupDataKey = "profile_data_backup";
    public const string BackupHashKey = "profile_hash_backup";

    /// <summary>
    /// The check a save written by this game gets before it replaces the stored one: the text must be one whole,
    /// well-formed JSON object (nothing cut short, nothing after it). The serializer wrote it from the record
    /// itself, so reading it back into a record is not needed here (texts from outside still get the full
    /// <see cref="VerifyDataIntegrity"/>). The UTF-8 bytes come back for the hash.
    /// </summary>
    private static bool IsWholeJson(string text, out byte[] utf8)
    {
        utf8 = Encoding.UTF8.GetBytes(text);
        if (utf8.Length == 0 || text[0] != '{')
        {
            return false;
        }

        try
        {
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            while (reader.Read())
            {
            }

            return reader.BytesConsumed == utf8.Length;
        }
        catch (JsonException ex)
        {
            Logger.LogException(ex);
            return false;
        }
    }

    /// <summary>The parsed record, or null with the failure logged.</summary>
    public static ProfileData? JsondDataToProfileData(string jsonProfile)
    {
        try
        {
            return ProfileJson.Deserialize<ProfileData>(jsonProfile);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Logger.LogException(ex);
            return null;
        }
    }

    /// <summary>
    /// True while the record is a new game built from the default because no stored save was adopted. Such a
    /// record is never uploaded over a cloud copy that may exist (see the cloud save).
    /// </summary>
    public bool IsFallbackNewGame => _data != null && _fallbackNewGame;

    /// <summary>
    /// True when the save holds changes its cloud copy has not got: it differs from the copy this device last
    /// uploaded or adopted (the time stamp aside), or this device does not know what the copy holds.
    /// </summary>
    public bool ChangedSinceCloudCopy
    {
        get
        {
            var stored = Preferences.GetString(PREF_CLOUD_COPY_HASH, string.Empty);
            return stored.Length == 0 || stored != CloudCopyHash(GetDataInJson());
        }
    }

    /// <summary>The server now holds this save text (it was just uploaded, or adopted from the server).</summary>
    public void RememberCloudCopy(string json)
    {
        if (CloudCopyHash(json) is { } hash)
        {
            Preferences.SetString(PREF_CLOUD_COPY_HASH, hash);
            Preferences.Save();
        }
    }

    /// <summary>
    /// A hash of a save text without its <see cref="ProfileData.CloudsaveTimestamp"/> (an exchange with the server
    /// changes only that); null for a text that is no JSON object.
    /// </summary>
    internal static string? CloudCopyHash(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            return null;
        }

        try
        {
            if (JsonNode.Parse(json) is not JsonObject save)
            {
                return null;
            }

            save.Remove(nameof(ProfileData.CloudsaveTimestamp));
            return StableHash(save.ToJsonString()).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The record as JSON text; empty when there is none or it cannot be written (the failure is logged).</summary>
    public string GetDataInJson() => _data != null && TrySerialize(_data, out var text) ? text : string.Empty;

    /// <summary>Writes a record; a value JSON cannot hold (NaN, an infinity) fails here and is logged.</summary>
    private bool TrySerialize(ProfileData data, out string text)
    {
        try
        {
            text = ProfileJson.Serialize(data);
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or JsonException or NotSupportedException or InvalidOperationException)
        {
            Logger.LogError("The save cannot be written: " + ex.Message, this);
            text = string.Empty;
            return false;
        }
    }

    public void SetNewProfileData(ProfileData data)
    {
        _data = data;
        PrepareProfileInspectors();
        ProfileInspectorsChanged?.Invoke(data);
    }

    /// <summary>The shared inspector of decorations, production buildings and buildings.</summary>
    public ProfileGridElementInspector? GridElementProfileInspector { get; private set; }

    /// <summary>The inspector of an element kind; none for kinds without one.</summary>
    public ProfileElementInspector? GetProfileInspector(BalanceData.ElementType elementType)
    {
        if (_elementVerificators == null)
        {
            PrepareProfileInspectors();
        }

        return _elementVerificators?.GetValueOrDefault(elementType);
    }

    /// <summary>The save refers to the element (positive answers are remembered for this save record).</summary>
    public bool IsElementRequired(Velmor.API.Element.Elements element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (_requiredElementIds.Contains(element.Id))
        {
            return true;
        }

        var inspector = GetProfileInspector((BalanceData.ElementType)element.Elemtype);
        if (inspector?.IsInProfile(element.Id) != true)
        {
            return false;
        }

        _requiredElementIds.Add(element.Id);
        return true;
    }

    public HashSet<int> GetItemsInProfile() => GetProfileInspector(BalanceData.ElementType.Item)?.GetRequiredElementIDs() ?? [];

    /// <summary>A new set: the placed, stored and offered grid elements and the roads.</summary>
    public HashSet<int> GetGridElementsInProfile()
    {
        var ids = new HashSet<int>();
        foreach (var type in new[] { BalanceData.ElementType.Decoration, BalanceData.ElementType.Building, BalanceData.ElementType.Production, BalanceData.ElementType.Road })
        {
            if (GetProfileInspector(type) is { } inspector)
            {
                ids.UnionWith(inspector.GetRequiredElementIDs());
            }
        }

        return ids;
    }

    public HashSet<int> GetCharacterSkinAndSkinCardsInProfile() => GetProfileInspector(BalanceData.ElementType.Skin)?.GetRequiredElementIDs() ?? [];

    /// <summary>New inspectors over the current save record; the remembered required ids are dropped.</summary>
    private void PrepareProfileInspectors()
    {
        _requiredElementIds = [];
        if (_data == null)
        {
            _elementVerificators = null;
            GridElementProfileInspector = null;
            return;
        }

        var grid = new ProfileGridElementInspector(_data);
        GridElementProfileInspector = grid;
        _elementVerificators = new Dictionary<BalanceData.ElementType, ProfileElementInspector>
        {
            [BalanceData.ElementType.Item] = new ProfileItemInspector(_data),
            [BalanceData.ElementType.Decoration] = grid,
            [BalanceData.ElementType.Production] = grid,
            [BalanceData.ElementType.Building] = grid,
            [BalanceData.ElementType.Road] = new ProfileRoadInspector(_data),
            [BalanceData.ElementType.Skin] = new ProfileCharacterSkinInspector(_data),
        };
    }

    private Dictionary<BalanceData.ElementType, ProfileElementInspector>? _elementVerificators;
    private HashSet<int> _requiredElementIds = [];

    /// <summary>Called whenever the record is replaced, so the element inspectors can rebuild.</summary>
    public static event Action<ProfileData>? ProfileInspectorsChanged;

    public void SetPresetAccountMode(bool enable)
    {
        Data.IsPresetAccount = enable;
        SaveLocal();
    }

    public void SetCrashReportMetaData()
    {
        if (_data == null)
        {
            return;
        }

        GameServices.Current.CrashReportMetaData?.Invoke(new Dictionary<string, string>
        {
            ["playerLevel"] = _data.Stats.PlayerLevel.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["m3Level"] = CurrentMatch3Level(_data).ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
    }

    /// <summary>Writes the save and its hash to the preferences, unless saving is off or the text does not read back.</summary>
    public void SaveLocal()
    {
        // Right after map-patch mode the profile in memory is the designer's: it never goes into the player's save.
        if (_data == null || MapPatchMode() || GameServices.Current.MapPatchModeWasOn() || ShouldNotSave)
        {
            return;
        }

        if (TrySerialize(_data, out var text) && IsWholeJson(text, out var utf8))
        {
            Preferences.SetString(DataKey, text);
            Preferences.SetString(HashKey, Hash.GenerateHashString(utf8));
            Preferences.Save();
            Logger.Log(" Save local data.", this);
        }
        else
        {
            Logger.LogError("Trying to save an invalid save, ignoring", this);
            GameEvents.TriggerOnProfileSaveError();
        }
    }

    public void SaveToCloud(Action<bool>? onSaveResult = null)
    {
        if (_data == null || MapPatchMode() || GameServices.Current.MapPatchModeWasOn() || ShouldNotSave)
        {
            return;
        }

        if (SavingToCloud)
        {
            _saveToCloudAgain = true;
            return;
        }

        StartCoroutine(InternalSaveToCloud(onSaveResult));
    }

    public void ForceSaveToCloud(Action<bool>? onResult = null) => SaveToCloud(onResult);

    /// <summary>The next upload replaces the server's copy on purpose, even one newer than this save was built on.</summary>
    public void ReplaceCloudCopyOnNextUpload() => _cloudSave?.ReplaceOnNextUpload();

    /// <summary>The cloud-save check of the start sequence.</summary>
    public IEnumerator CheckForCloudSave()
    {
        if (_cloudSave != null)
        {
            yield return _cloudSave.CheckCloudSave();
        }
    }

    /// <summary>Adopts a save text from the cloud, a social account or a preset account.</summary>
    public void LoadRemote(string jsonProfile)
    {
        if (MapPatchMode())
        {
            return;
        }

        _isNew = true;
        var problem = RemoteSaveProblem(jsonProfile);
        var record = problem == null ? JsondDataToProfileData(jsonProfile) : null;
        if (record != null)
        {
            KeepBackupOfStoredSave();
            Adopt(record, jsonProfile, "Remote Data Mapped Correctly.");
        }
        else
        {
            Logger.LogError("A save from outside this device " + (problem ?? "does not fit the save record") + ": it is ignored and the current save is kept", this);
        }

        if (_data != null && !string.IsNullOrEmpty(jsonProfile))
        {
            migrator = new ProfileMigrator(_data, jsonProfile);
        }

        SaveLocal();
    }

    public IEnumerator UnblockPlayer(Action<bool> onResult)
    {
        onResult(true);
        yield break;
    }

    public static string GDEditorProfilePath() => Path.Combine(Application.PersistentDataPath, "JSON", "GDEditorProfile.json");

    public void SaveGDEditorProfile()
    {
        var path = GDEditorProfilePath();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, GetDataInJson());
        Logger.Log("Saved GD Editor profile.", this);
    }

    internal ProfileMigrator? Migrator => migrator;

    private Encryption Hash => encryption ??= Encryption.FromBuildSettings();

    protected override void OnSingletonAwake()
    {
        base.OnSingletonAwake();
        SystemEvents.OnRestartGame += OnRestartGame;
        SceneManager.SceneLoaded += OnSceneLoaded;
        Application.Pausing += OnApplicationPausing;
        Application.Quitting += OnApplicationQuitting;
    }

    protected override void Initialize()
    {
        if (MapPatchMode())
        {
            LoadGDEditorProfile();
        }
        else
        {
            if (Preferences.GetInt(PREF_PLAYERS_DATA_ERASED, 0) == 0)
            {
                Velmor.Analytics.InitializationEvents.KeepDeviceMarkersAcross(Preferences.DeleteAll);
                Preferences.SetInt(PREF_PLAYERS_DATA_ERASED, 1);
                Preferences.Save();
            }

            LoadLocal();
        }

        Preferences.SetInt(PREF_LOCALSAVE_ENABLED, 1);
        _ = Data;
        _cloudSave ??= GameServices.Current.CloudSaveFactory(this);
        if (Preferences.GetInt(PREF_AUTOSAVE_DISABLED, 0) == 0 && GameServices.Current.ServiceExists())
        {
            StartCoroutine(AutoSaveToCloud());
        }
    }

    protected override void OnSingletonDestroy()
    {
        OnWillDestroy?.Invoke();
        OnWillDestroy = null;
        SystemEvents.OnRestartGame -= OnRestartGame;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        Application.Pausing -= OnApplicationPausing;
        Application.Quitting -= OnApplicationQuitting;
        StopAllCoroutines();
        if (!GameServices.Current.MapPatchModeWasOn())
        {
            SaveLocal();
        }

        base.OnSingletonDestroy();
    }

    /// <summary>
    /// Where the damaged save found by this run's load is kept (the preferences file set aside whole, or the copy of a
    /// rejected save text); null when this run found none.
    /// </summary>
    public string? DamagedCopyThisRun { get; private set; }

    /// <summary>The file a rejected save text is copied to, beside the preferences ("{stamp}" is the time of the copy).</summary>
    public const string REJECTED_COPY_FILE = "save.damaged-{stamp}.json";

    private void LoadLocal()
    {
        _isNew = true;
        DamagedCopyThisRun = Preferences.SetAsideTo;
        var text = Preferences.GetString(DataKey, string.Empty);
        var hash = Preferences.GetString(HashKey, string.Empty);
        if (!string.IsNullOrEmpty(text) && string.IsNullOrEmpty(hash))
        {
            // A save without its hash cannot be trusted, but it may be all the player has: kept aside, not dropped.
            KeepAside(text, hash, "has no \"" + HashKey + "\"");
        }
        else if (!string.IsNullOrEmpty(text))
        {
            if (Hash.VerifyHash(text, hash))
            {
                try
                {
                    var record = ProfileJson.Deserialize<ProfileData>(text);
                    Adopt(record, text, "Init existing local save.");
                }
                catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
                {
                    // Genuine but unreadable here (written by a newer build, or holding a value out of range):
                    // kept aside, so that the next save of the new game does not overwrite the player's progress.
                    Logger.LogException(ex);
                    KeepAside(text, hash, "cannot be read by this build (" + ex.Message + ")");
                }
            }
            else
            {
                // The text does not match its hash. It may be tampered with, or damaged; either way it is not
                // trusted, but it is kept aside so that nothing is lost without a trace.
                KeepAside(text, hash, "does not match its hash");
                Logger.LogWarning("Profile Hash key is invalid! Data will be cleared.", this);
                Preferences.DeleteKey(DataKey);
                Preferences.DeleteKey(HashKey);
                Preferences.Save();
            }
        }

        if (!_isNew && _data != null)
        {
            migrator = new ProfileMigrator(_data, text);
        }

        if (_isNew)
        {
            Logger.Log("Init new game save", this);
            _initialized = true;
        }
    }

    /// <summary>Copies the stored save (with its hash) to the backup keys before another save replaces it; the last one replaced is kept.</summary>
    private void KeepBackupOfStoredSave()
    {
        var text = Preferences.GetString(DataKey, string.Empty);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        Preferences.SetString(BackupDataKey, text);
        Preferences.SetString(BackupHashKey, Preferences.GetString(HashKey, string.Empty));
        Preferences.Save();
        Logger.Log("The stored save is kept under \"" + BackupDataKey + "\" before a save from outside replaces it", this);
    }

    /// <summary>Copies a stored save that is not adopted to the rejected keys, with an error line.</summary>
    private void KeepAside(string text, string hash, string why)
    {
        Preferences.SetString(RejectedDataKey, text);
        Preferences.SetString(RejectedHashKey, hash);
        Preferences.Save();
        Logger.LogError("Rejected save kept under \"" + RejectedDataKey + "\" (" + text.Length + " characters): it " + why, this);

        // The key holds only the latest rejected text; a file of its own keeps this one whatever later runs reject.
        var stamp = Time.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var folder = Path.GetDirectoryName(Preferences.FilePath)!;
        var copy = Path.Combine(folder, REJECTED_COPY_FILE.Replace("{stamp}", stamp, StringComparison.Ordinal));
        for (var n = 2; File.Exists(copy); n++)
        {
            copy = Path.Combine(folder, REJECTED_COPY_FILE.Replace("{stamp}", stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        }

        try
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            AtomicFile.Write(copy, copy + ".tmp", stream => stream.Write(bytes));
            DamagedCopyThisRun = copy;
            Logger.LogWarning("The rejected save is also kept in '" + copy + "'", this);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            DamagedCopyThisRun = Preferences.FilePath + " (\"" + RejectedDataKey + "\")";
            Logger.LogError("The rejected save could not be copied to '" + copy + "': " + ex.Message, this);
        }
    }

    private void LoadGDEditorProfile()
    {
        var asset = Resources.Load<TextAsset>("GDEditorProfile");
        if (asset == null)
        {
            Logger.LogError("Could not find GD Editor local save.", this);
            return;
        }

        try
        {
            var record = ProfileJson.Deserialize<ProfileData>(asset.Text);
            Adopt(record, asset.Text, "Init existing GD Editor local save.");
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Logger.LogException(ex);
        }
    }

    private void Adopt(ProfileData record, string text, string message)
    {
        _isNew = false;
        _fallbackNewGame = false;
        SetNewProfileData(record);
        SetCrashReportMetaData();
        _initialized = true;
        Logger.Log(message, this);
        SystemEvents.TriggerOnProfileDataChange();
        SystemEvents.TriggerOnLoadProfile(text);
    }

    private IEnumerator AutoSaveToCloud()
    {
        while (true)
        {
            yield return new WaitUntil(CanSaveToCloud);
            SaveToCloud();

            // When the upload could not start (local saving off, map-patch mode, an upload still running) the
            // wait above would pass again at once; one frame between checks keeps the loop from freezing the game.
            yield return null;
        }
    }

    private bool CanSaveToCloud()
        => Time.RealtimeSinceStartup - _lastSaveToCloudTime > SAVE_TO_CLOUD_INTERVAL
            && Initialized
            && GameServices.Current.CurrentSceneName() == SCENENAME_WITH_AUTO_CLOUDSAVE;

    private IEnumerator InternalSaveToCloud(Action<bool>? onSaveResult)
    {
        SavingToCloud = true;
        do
        {
            _saveToCloudAgain = false;
            _lastSaveToCloudTime = Time.RealtimeSinceStartup;
            SaveLocal();
            var json = GetDataInJson();
            if (json.Length == 0)
            {
                // The record cannot be written (logged by the save): there is nothing to upload.
                if (!_saveToCloudAgain)
                {
                    onSaveResult?.Invoke(false);
                }

                continue;
            }

            var hash = StableHash(json);
            if (hash == _lastSavedToCloudJsonHashCode)
            {
                // Nothing changed since the last upload: the server already has this text. The caller is
                // still told, so that nobody waits forever on a callback that never comes.
                if (!_saveToCloudAgain)
                {
                    onSaveResult?.Invoke(true);
                }

                continue;
            }

            if (_cloudSave == null)
            {
                onSaveResult?.Invoke(false);
                continue;
            }

            _lastSavedToCloudJsonHashCode = hash;
            var callback = onSaveResult;
            yield return _cloudSave.Upload(json, ok =>
            {
                if (!ok && _lastSavedToCloudJsonHashCode == hash)
                {
                    // The server does not have this text: forget it, so the next pass sends it again instead
                    // of skipping it (and telling its caller it is stored).
                    _lastSavedToCloudJsonHashCode = 0;
                }

                if (!_saveToCloudAgain)
                {
                    callback?.Invoke(ok);
                }
            });
        }
        while (_saveToCloudAgain);

        SavingToCloud = false;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name == SCENENAME_WITH_AUTO_CLOUDSAVE)
        {
            _lastSaveToCloudTime = Time.RealtimeSinceStartup;
        }
    }

    private void OnApplicationPausing(bool paused)
    {
        if (paused)
        {
            SaveLocal();
        }
    }

    private void OnApplicationQuitting() => SaveLocal();

    private void OnRestartGame()
    {
        SaveLocal();
        if (!GameObject.IsDestroyed)
        {
            GameObject.Destroy(GameObject);
        }
    }

    /// <summary>A 32-bit hash of the text that is the same in every run (string.GetHashCode is not).</summary>
    private static int StableHash(string text)
    {
        unchecked
        {
            var hash = (int)2166136261;
            foreach (var c in text)
            {
                hash = (hash ^ c) * 16777619;
            }

            return hash == 0 ? 1 : hash;
        }
    }

    private static int CurrentMatch3Level(ProfileData data) => data.Match3Data?.Level?.CurrentLevel ?? 0;
}

/// <summary>Brings an adopted save up to the current save version; this version changes nothing.</summary>
public sealed class ProfileMigrator
{
    public ProfileMigrator(ProfileData profile, string json)
    {
        Profile = profile;
        try
        {
            Json = JsonNode.Parse(json);
        }
        catch (Exception unreadable) when (unreadable is JsonException or InvalidOperationException or ArgumentException)
        {
            Json = null;
        }
    }

    public ProfileData Profile { get; }

    public JsonNode? Json { get; }

    public void UpdateProfile()
    {
    }
}

/// <summary>Settings that belong to the device, beside the save but never uploaded nor replaced by a remote save.</summary>
public static class LocalSettings
{
    public static bool AcceptedTerms { get => Get("accepted_terms", false); set => Set("accepted_terms", value); }

    public static bool UseSfx { get => Get("use_sfx", true); set => Set("use_sfx", value); }

    public static bool UseMusic { get => Get("use_music", true); set => Set("use_music", value); }

    public static bool NotificationPrompted { get => Get("notification_prompted", false); set => Set("notification_prompted", value); }

    public static bool UseConfirmations { get => Get("use_confirmations", false); set => Set("use_confirmations", value); }

    private static bool Get(string key, bool fallback) => Preferences.GetInt(key, fallback ? 1 : 0) != 0;

    private static void Set(string key, bool value) => Preferences.SetInt(key, value ? 1 : 0);
}
