using System.Collections;
using System.Globalization;
using Velmor.API;
using Velmor.Assets;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Match3;

/// <summary>
/// Keeps the match-3 level files of a window of levels on the device: the levels from the player's current level
/// on, as many as the server option <c>M3LevelReq_ExtraLevelDownload</c> asks. Every stored file is checked against
/// the CRC-32 the server lists for it in "match3ResourceLoader.json"; missing and damaged files are fetched, in
/// rounds, up to <see cref="Settings.HttpRequestMaxRetries"/> rounds in all, after which the "server_request_data"
/// popup restarts the game. The file of a won level is deleted unless a later level of the window uses it.
/// <para>
/// File names come from the server's catalogue: a name that is not one plain file name (separators, "..", a rooted
/// name) is refused with a logged error and never touches the disk; names are escaped in the request path.
/// </para>
/// </summary>
public class Match3LevelsDownloadHandler : JsonAssetDownloadHandler
{
    public const string LOG_PREFIX = "Match3 levels download handler";
    public const string DEFAULT_ENDPOINT = "getpublicfile/3";

    public List<string> _requiredLevelsToDownload = new();
    public HashSet<string>? _downloadedLevels;
    public int _levelTries;

    private readonly Func<APIEntities?> entities;
    private readonly Func<int> currentLevel;

    /// <param name="entities">The loaded game data (the catalogue, the checksum list and the server options); by default the service's.</param>
    /// <param name="currentLevel">The player's current match-3 level; by default the save's.</param>
    public Match3LevelsDownloadHandler(string serverEndpoint, Action? onDataReady, Action? onError, Behaviour? runner,
        Func<APIEntities?>? entities = null, Func<int>? currentLevel = null)
        : base(new DownLoadHandlerInitParams
        {
            FileName = LocalApi.MATCH3_LEVELS,
            DownloadFileName = LocalApi.MATCH3_LEVELS,
            DirectoryPath = LocalApi.JSON_DIR,
            ServerEndpoint = serverEndpoint,
            OnDataReady = onDataReady,
            OnError = onError,
            Runner = runner,
        })
    {
        this.entities = entities ?? (static () => VelmorSDK.Entities);
        this.currentLevel = currentLevel ?? DefaultCurrentLevel;
        SetErrorHandler();
    }

    public override string Prefix => LOG_PREFIX;

    private static int DefaultCurrentLevel() => Profile.ReadyData()?.Match3Data?.Level?.CurrentLevel ?? 0;

    public override bool DebugActive => true;

    /// <summary>How many levels the window holds (0 when the server options say nothing).</summary>
    public int WindowSize => System.Math.Max(0, entities()?.CustomOptions?.M3LevelReq_ExtraLevelDownload ?? 0);

    /// <summary>The first level of the window: the current level, or 1 for a save at 0.</summary>
    public int WindowStart => currentLevel() is var level && level > 0 ? level : 1;

    /// <summary>The request error table: the defaults, and 1401 / 404 only logged (the file stays required).</summary>
    public void SetErrorHandler()
    {
        errorHandler = APIErrorHandlerFactory.CustomErrorCallbackHandler(
            new ErrorCodeCallback(ApiStatusCode.LOGGED_BUT_STILL_UNAUTHORIZED, _ => Logger.LogError("NonAuthorized error, enqueue m3 level", this)),
            new ErrorCodeCallback(ApiStatusCode.NOT_FOUND, _ => Logger.LogError("NotFound error, enqueue m3 level", this)));
    }

    /// <summary>Routine of the start-up: the catalogue and the checksum list, then the files of the window.</summary>
    public override IEnumerator FetchAsset()
    {
        InProgress = true;
        var store = entities();

        var catalogueReady = false;
        var catalogue = new JsonAssetDownloadHandler(ListParams(LocalApi.MATCH3_LEVELS, () => catalogueReady = true));
        yield return catalogue.FetchAsset();
        if (catalogueReady && store != null)
        {
            yield return store.LoadMatch3LevelDatas();
        }

        var checksumsReady = false;
        var checksums = new AssetDownloadHandler(ListParams(LocalApi.MATCH3_RESOURCE_LOADER, () => checksumsReady = true));
        yield return checksums.FetchAsset();
        if (checksumsReady && store != null)
        {
            yield return store.LoadM3ResourceFile();
        }

        yield return new WaitUntil(() => entities() is { Match3LevelDatas: not null, Match3ResourcesLoader: not null });
        SetRequiredLevels();
        if (_requiredLevelsToDownload.Count > 0)
        {
            yield return DownloadM3Levels();
        }
        else
        {
            yield return DataReady();
        }
    }

    /// <summary>Routine after a won level: the level that enters the window is fetched, the won one's file deleted.</summary>
    public IEnumerator DownloadAssetsByLevel(int level, float cooldown)
    {
        _ = cooldown;
        InProgress = true;
        SetRequiredLevelToCome(level);
        if (_requiredLevelsToDownload.Count > 0)
        {
            yield return DownloadM3Levels();
        }
        else
        {
            InProgress = false;
        }

        if (level > 0)
        {
            DeletePlayedM3Level(level);
        }
    }

    /// <summary>The window's file names in catalogue order, each once, keeping those whose stored file fails its check.</summary>
    public void SetRequiredLevels()
    {
        _requiredLevelsToDownload = new List<string>();
        var start = WindowStart;
        var end = start + WindowSize;
        foreach (var entry in Catalogue())
        {
            if (entry.Id >= start && entry.Id < end && !_requiredLevelsToDownload.Contains(entry.Match3Level, StringComparer.Ordinal)
                && !ValidCRC32(entry.Match3Level))
            {
                _requiredLevelsToDownload.Add(entry.Match3Level);
            }
        }
    }

    /// <summary>The file of the level that enters the window after winning <paramref name="level"/>, when its stored file fails its check.</summary>
    public void SetRequiredLevelToCome(int level)
    {
        _requiredLevelsToDownload = new List<string>();
        var coming = level + WindowSize;
        foreach (var entry in Catalogue())
        {
            if (entry.Id == coming && !_requiredLevelsToDownload.Contains(entry.Match3Level, StringComparer.Ordinal) && !ValidCRC32(entry.Match3Level))
            {
                _requiredLevelsToDownload.Add(entry.Match3Level);
            }
        }
    }

    /// <summary>Deletes a won level's file unless a later level of the window names the same file.</summary>
    public void DeletePlayedM3Level(int levelToDelete)
    {
        var limit = levelToDelete + WindowSize;
        string? fileName = null;
        foreach (var entry in Catalogue())
        {
            if (entry.Id > limit)
            {
                break;
            }

            if (entry.Id == levelToDelete)
            {
                fileName = entry.Match3Level;
            }
            else if (entry.Id > levelToDelete && !string.IsNullOrEmpty(fileName) && string.Equals(entry.Match3Level, fileName, StringComparison.Ordinal))
            {
                return;
            }
        }

        if (string.IsNullOrEmpty(fileName))
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Could not delete file for M3 level {0} - No file was found to delete", levelToDelete), this);
            return;
        }

        var path = LevelPath(fileName);
        if (path != null)
        {
            TryDelete(path);
        }
    }

    /// <summary>True when the stored file exists and its CRC-32 equals the one listed for it (0 for a file the list does not name).</summary>
    public bool ValidCRC32(string fileName)
    {
        var path = LevelPath(fileName);
        if (path == null || !File.Exists(path))
        {
            return false;
        }

        uint local;
        try
        {
            local = Crc32.Compute(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError($"{fileName} could not be read: {e.Message}", this);
            return false;
        }

        var server = GetServerCRC(fileName);
        Logger.Log(string.Format(CultureInfo.InvariantCulture, "[CRC] {0} Server CRC32: {1} - Local CRC32: {2}", fileName, server, local), this);
        return server == local;
    }

    /// <summary>The CRC-32 of the first checksum-list entry with exactly that file name; 0 when none lists it.</summary>
    public long GetServerCRC(string fileName)
    {
        foreach (var entry in entities()?.Match3ResourcesLoader ?? [])
        {
            if (entry != null && string.Equals(entry.FileName, fileName, StringComparison.Ordinal))
            {
                return entry.Crc;
            }
        }

        return 0;
    }

    /// <summary>Routine: one request per required file, one after the other, then the retry decision.</summary>
    public IEnumerator DownloadM3Levels()
    {
        foreach (var fileName in _requiredLevelsToDownload.ToList())
        {
            var path = LevelPath(fileName);
            if (path == null)
            {
                // Stays required: the rounds run out and the error popup reports it.
                continue;
            }

            var request = new RequestBuilderParams(ServerPath(initParams.ServerEndpoint, fileName), RequestBuilderParams.CONTENT_JSON, RequestBuilderParams.METHOD_GET)
            {
                Directory = path,
            };
            yield return APIRequestHandler.RequestServer(request, GetFileFromServerSuccess, errorHandler, LOG_PREFIX);
        }

        yield return EnqueueIfNeeded();
    }

    /// <summary>A level request succeeded: its file name joins the downloaded ones.</summary>
    public void GetFileFromServerSuccess(APIResponse<string, string> response)
    {
        if (string.IsNullOrEmpty(response?.Data))
        {
            return;
        }

        _downloadedLevels ??= new HashSet<string>(StringComparer.Ordinal);
        _downloadedLevels.Add(Path.GetFileName(response.Data));
    }

    /// <summary>Routine: drops what arrived; another round for the rest, or the error popup once the rounds are spent.</summary>
    public IEnumerator EnqueueIfNeeded()
    {
        if (_downloadedLevels != null)
        {
            _requiredLevelsToDownload.RemoveAll(_downloadedLevels.Contains);
        }

        if (_requiredLevelsToDownload.Count > 0)
        {
            _levelTries++;
            if (_levelTries < Settings.HttpRequestMaxRetries)
            {
                yield return DownloadM3Levels();
                yield break;
            }

            Logger.LogError("Match3LevelsDownloadHandler - Exceeded retries for [" + string.Join(" ", _requiredLevelsToDownload) + "]", this);
            var closed = false;
            void OnClosed() => closed = true;
            GameEvents.OnAPIErrorPopupClosed += OnClosed;
            GameEvents.TriggerOnServerRequestExeedTries(Match3FlowHost.Current.Localize("server_request_data"), true);
            yield return new WaitUntil(() => closed);
            GameEvents.OnAPIErrorPopupClosed -= OnClosed;
        }

        _levelTries = 0;
        _downloadedLevels = null;
        yield return DataReady();
    }

    /// <summary>The device path of a level file, or none (logged) for a name that would leave the levels folder.</summary>
    public string? LevelPath(string? fileName)
    {
        var path = LocalApi.ResolveInside(LocalApi.MATCH3_LEVELS_DIR, fileName);
        if (path == null)
        {
            Logger.LogError($"The level file name '{fileName}' is not a plain file name; it is refused", this);
        }

        return path;
    }

    private IEnumerable<Match3LevelData> Catalogue() => (entities()?.Match3LevelDatas ?? []).Where(static entry => entry != null);

    private DownLoadHandlerInitParams ListParams(string fileName, Action onReady) => new()
    {
        FileName = fileName,
        DownloadFileName = fileName,
        DirectoryPath = LocalApi.JSON_DIR,
        ServerEndpoint = initParams.ServerEndpoint,
        OnDataReady = onReady,
        Runner = initParams.Runner,
    };
}
