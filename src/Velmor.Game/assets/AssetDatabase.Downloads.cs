using System.Collections;
using System.Globalization;
using System.Text.Json;
using Velmor.API;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Match3;
using Velmor.SDK;

namespace Velmor.Assets;

/// <summary>
/// The asset start-up and the downloads of the asset database: the packaged starting bundle on a first start, then
/// the server's newer copies of the tuning options, of the general data files (with the loading bar) and of the
/// match-3 levels of the cached window; the level window moves on with every won level.
/// </summary>
public partial class AssetDatabase
{
    public const string STARTING_BUNDLE = "starting_bundle.zip";

    /// <summary>The bundle's list of the server dates of the files it holds ({"name": date}).</summary>
    public const string BUNDLE_DATES = "bundle_dates.json";

    public const string FIRST_DOWNLOAD_KEY = "firstDownload";
    public const string SERVER_ENDPOINT = "getpublicfile/3";
    public const string JSON_FOLDER = "JSON/";
    public const string SPINE_FOLDER = "SPINE/";

    private static readonly CustomLogger DownloadsLog = new(true, "Asset downloads");

    private bool listeningForWins;

    /// <summary>True once the asset start-up has ended.</summary>
    public bool AssetsReady { get; private set; }

    /// <summary>How far the asset start-up has come, 0 to 1.</summary>
    public float Progress { get; private set; }

    /// <summary>The parts of the start-up the loading screen shows ("Images", "Spine", "Assets").</summary>
    public AssetDownloadProgress DownloadProgress { get; } = AssetDownloadProgress.CreateAssetsProgress();

    /// <summary>The loading stage reported last ("DownloadingMatch3Levels" while the level files come in).</summary>
    public string Stage { get; private set; } = string.Empty;

    /// <summary>The stage that failed, or empty.</summary>
    public string FailedStage { get; private set; } = string.Empty;

    /// <summary>The level text of the player's current level from the levels folder; null (logged) when missing.</summary>
    public static string? GetCurrentM3LevelJson() => GetM3LevelJson(Match3FlowHost.Current.CurrentLevel);

    /// <summary>The level text of a level from the levels folder; null (logged "No M3 level file found for {0}") when missing.</summary>
    public static string? GetM3LevelJson(int level) => Match3LevelFiles.GetM3LevelJson(Match3FlowHost.Current.Entities, level);

    /// <summary>
    /// Routine of the start-up, in order: the starting bundle when this is a first start (else nothing), the tuning
    /// options, the general data files, the element infos, the skeleton list and archives, the element textures, the
    /// match-3 levels; loads what each step stored.
    /// </summary>
    public IEnumerator StartAssets(APIEntities entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        AssetsReady = false;
        Progress = 0f;
        _entities = entities;
        ListenForWins();
        if (CheckForStartingBundle(entities) is { } bundle)
        {
            yield return InitWithStartingBundle(entities, bundle);
        }

        yield return InitWithoutStartingBundle(entities);
        Progress = 1f;
        AssetsReady = true;
    }

    /// <summary>The packaged bundle's path when it is to be unpacked: a first start ("firstDownload" still 1) or no stored options.</summary>
    public static string? CheckForStartingBundle(APIEntities entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        var packaged = LocalApi.StreamingAssetsPath;
        if (string.IsNullOrEmpty(packaged))
        {
            return null;
        }

        var bundle = Path.Combine(packaged, STARTING_BUNDLE);
        if (!File.Exists(bundle))
        {
            return null;
        }

        return Preferences.GetInt(FIRST_DOWNLOAD_KEY, 1) == 1 || !entities.CustomOptionsFileExists() ? bundle : null;
    }

    /// <summary>
    /// Unpacks the bundle's data files into the data folder (only "JSON/..." entries and skeleton archives under
    /// "SPINE/", names checked), records the
    /// server date of each unpacked file so the downloads fetch only what is newer, and loads the options and the
    /// two match-3 lists.
    /// </summary>
    public IEnumerator InitWithStartingBundle(APIEntities entities, string bundlePath)
    {
        ArgumentNullException.ThrowIfNull(entities);
        Stage = "UnpackingStartingBundle";
        var target = entities.PersistentDataPath;
        var written = SafeArchive.ExtractZip(bundlePath, target, static name => name.StartsWith(JSON_FOLDER, StringComparison.Ordinal)
            || (name.StartsWith(SPINE_FOLDER, StringComparison.Ordinal) && TryParseSkeletonArchive(name[SPINE_FOLDER.Length..], out _, out _)));
        RecordBundleDates(Path.Combine(target, JSON_FOLDER, BUNDLE_DATES), written);
        Preferences.SetInt(FIRST_DOWNLOAD_KEY, 0);
        Preferences.Save();
        Logger.Log($"Starting bundle: {written.Count} files unpacked", DownloadsLog);
        if (entities.CustomOptionsFileExists())
        {
            yield return entities.LoadCustomOptions();
        }

        yield return entities.LoadM3ResourceFile();
        yield return entities.LoadMatch3LevelDatas();
        Progress = System.Math.Max(Progress, LocalApi.MaxTinyProgress);
    }

    /// <summary>
    /// The downloads: the tuning options first; then, side by side, the general data files (each on its own), the
    /// element infos followed by the element textures they name, the skeletons, the match-3 levels and the
    /// dialogs; it ends when all have.
    /// </summary>
    public IEnumerator InitWithoutStartingBundle(APIEntities entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        yield return DownloadCustomOptions(entities);
        var downloads = new RoutineGroup(this);
        downloads.Start(InitRemoteJsonsDownload());
        downloads.Start(ElementInfosThenTextures(entities));
        downloads.Start(InitResourceLoaderDownload(entities));
        downloads.Start(InitMatch3LevelsDownload(entities));
        downloads.Start(DownloadDialogsAndMissions(entities));
        yield return downloads.WaitForAll();
    }

    // The textures to fetch are those of the elements the infos list.
    private IEnumerator ElementInfosThenTextures(APIEntities entities)
    {
        yield return DownloadElementInfos(entities);
        yield return InitElementTexturesDownload();
    }

    /// <summary>The per-language archive of the generic missions, the narrative missions and the dialogs.</summary>
    public const string DIALOGS_AND_MISSIONS_FORMAT = "dialogsAndMissions_{0}.tar.gz";

    /// <summary>
    /// The player's language's archive of missions and dialogs, fetched when newer, then unpacked into the data
    /// folder: only its three files, by their plain names (anything else in it is refused and logged).
    /// </summary>
    public IEnumerator DownloadDialogsAndMissions(APIEntities entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        Stage = "DownloadingDialogsAndMissions";
        var name = string.Format(System.Globalization.CultureInfo.InvariantCulture, DIALOGS_AND_MISSIONS_FORMAT, entities.LangCode);
        var handler = new AssetDownloadHandler(new AssetDownloadHandler.DownLoadHandlerInitParams
        {
            FileName = name,
            DownloadFileName = name,
            DirectoryPath = LocalApi.JSON_DIR,
            ServerEndpoint = SERVER_ENDPOINT,
            Runner = this,
        });
        var expected = new HashSet<string>(StringComparer.Ordinal) { LocalApi.GENERIC, LocalApi.NARRATIVE, LocalApi.DIALOGS_PREFIX + entities.LangCode + ".json" };
        for (var attempt = 0; attempt < 2; attempt++)
        {
            yield return handler.FetchAsset();
            if (!File.Exists(handler.FilePath))
            {
                yield break;
            }

            if (SafeArchive.TryExtractTarGz(handler.FilePath, LocalApi.JSON_DIR, out var written, expected.Contains))
            {
                Logger.Log($"{name}: {written.Count} files unpacked", DownloadsLog);
                yield break;
            }

            // A stored archive that does not unpack would be unpacked, and fail, at every start: it is dropped with
            // its date and fetched once more now. The files it unpacked before stay as they are.
            Logger.LogError($"{name} is damaged; it is fetched again", DownloadsLog);
            AssetDownloadHandler.TryDelete(handler.FilePath);
            Preferences.DeleteKey(handler.FileDateKey);
            Preferences.Save();
        }
    }

    /// <summary>The element catalogue of the player's language ("elementinfos_{lang}.json"), fetched when newer, then loaded.</summary>
    public IEnumerator DownloadElementInfos(APIEntities entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        Stage = "DownloadingElementInfos";
        yield return Json(LocalApi.ELEMENT_INFOS_PREFIX + entities.LangCode + ".json", null).FetchAsset();
        yield return entities.LoadElementFile();
    }

    /// <summary>The tuning options "custom_options.json", fetched when newer, then loaded.</summary>
    public IEnumerator DownloadCustomOptions(APIEntities entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        Stage = "DownloadingCustomOptions";
        yield return Json(LocalApi.CUSTOM_OPTIONS, null).FetchAsset();
        if (entities.CustomOptionsFileExists())
        {
            yield return entities.LoadCustomOptions();
        }
    }

    /// <summary>
    /// Every general data file, all at once (the request stack sends them as its slots free up, in this order);
    /// each advances the bar by its share as it is ready; ends when every one has.
    /// </summary>
    public IEnumerator InitRemoteJsonsDownload()
    {
        Stage = "DownloadingRemoteJsons";
        var count = System.Math.Max(1, LocalApi.RemoteJson.Count);
        var share = LocalApi.MaxRemoteJsonProgress / count;
        var assets = DownloadProgress.GetSubProgress(AssetDownloadProgress.ASSETS)!;
        var done = 0;
        assets.SetProgress(0f);
        var files = new RoutineGroup(this);
        foreach (var name in LocalApi.RemoteJson)
        {
            files.Start(Json(name, () =>
            {
                Progress += share;
                assets.SetProgress(++done / (float)count);
            }).FetchAsset());
        }

        yield return files.WaitForAll();
    }

    /// <summary>The match-3 levels of the cached window (catalogue, checksum list, level files).</summary>
    public IEnumerator InitMatch3LevelsDownload(APIEntities entities)
    {
        Stage = "DownloadingMatch3Levels";
        var handler = new Match3LevelsDownloadHandler(SERVER_ENDPOINT, () => Progress += LocalApi.MaxTinyProgress,
            () => FailedStage = "DownloadingMatch3Levels", this, () => entities);
        yield return handler.FetchAsset();
    }

    /// <summary>A won level moves the window: the level entering it is fetched, the won one's file deleted.</summary>
    public void OnMatch3LevelWon(int level)
    {
        var handler = new Match3LevelsDownloadHandler(SERVER_ENDPOINT, null, null, this);
        StartCoroutine(handler.DownloadAssetsByLevel(level, 0f));
    }

    protected override void OnSingletonDestroy()
    {
        if (listeningForWins)
        {
            GameEvents.OnMatch3LevelWin -= OnMatch3LevelWon;
            listeningForWins = false;
        }

        StopListeningForSeasonPass();
        base.OnSingletonDestroy();
    }

    private void ListenForWins()
    {
        if (!listeningForWins)
        {
            GameEvents.OnMatch3LevelWin += OnMatch3LevelWon;
            listeningForWins = true;
        }
    }

    private JsonAssetDownloadHandler Json(string name, Action? ready) => new(new AssetDownloadHandler.DownLoadHandlerInitParams
    {
        FileName = name,
        DownloadFileName = name,
        DirectoryPath = LocalApi.JSON_DIR,
        ServerEndpoint = SERVER_ENDPOINT,
        OnDataReady = ready,
        Runner = this,
    });

    // The bundle's dates become the stored dates of the files it unpacked (a damaged date list records none).
    private static void RecordBundleDates(string datesPath, List<string> written)
    {
        if (!File.Exists(datesPath))
        {
            return;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(datesPath));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return;
            }

            foreach (var date in document.RootElement.EnumerateObject())
            {
                if (date.Value.ValueKind == JsonValueKind.Number && date.Value.TryGetInt64(out var value)
                    && (written.Contains(JSON_FOLDER + date.Name, StringComparer.Ordinal) || written.Contains(SPINE_FOLDER + date.Name, StringComparer.Ordinal))
                    && !date.Name.Contains('/'))
                {
                    Preferences.SetString(AssetDownloadHandler.FILE_DATE_PREFIX + date.Name, value.ToString(CultureInfo.InvariantCulture));
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or ArgumentException)
        {
            Logger.LogError($"The starting bundle's {BUNDLE_DATES} could not be read: {e.Message}", DownloadsLog);
        }
        finally
        {
            try
            {
                File.Delete(datesPath);
            }
            catch (IOException)
            {
            }
        }
    }
}
