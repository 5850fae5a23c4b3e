using System.Collections;
using System.Text;
using Velmor.API.Element;
using Velmor.API.Entities.Settings;
using Velmor.API.Files;
using Velmor.API.IAP;
using Velmor.API.Inventory;
using Velmor.API.Localization;
using Velmor.API.Moments;
using Velmor.API.Narratives;
using Velmor.API.OMeter;
using Velmor.API.Options;
using Velmor.API.RepairBuilding;
using Velmor.API.Rewards;
using Velmor.API.Tutorial;
using Velmor.API.XP;
using Velmor.API.Zones;
using ExchangeRecord = Velmor.API.Exchange.Exchange;
using GenericRecord = Velmor.API.Generic.Generic;

namespace Velmor.API;

/// <summary>
/// The entity store: reads the game-data files back from the device, parses each on a worker task and keeps the
/// records in named fields. A field is absent until its file has loaded; a failed load leaves it as it was.
/// Records that belong to other areas of the game (tutorials, live events, match-3, skeletons, preset accounts)
/// are declared in those areas' own parts of this class, which also describe how their files load.
/// </summary>
public sealed partial class APIEntities
{
    /// <summary>The store's log identity: debug off, so only errors are written.</summary>
    public static readonly CustomLogger Log = new(false, "Entities", new Velmor.Engine.Color(0.7f, 0.3f, 1f, 1f));

    private const string INVENTORY_LEVELS_LOG_NAME = "[not_a_file] inventory levels";

    private readonly Dictionary<string, Func<EntityFileLoad>> areaLoads = new(StringComparer.Ordinal);
    private Func<string, EntityFileLoad>? seasonPassRewardsLoad;

    // The start load running now, if any.
    private StartLoadRun? startLoad;

    public APIEntities()
    {
        DesiresConfigurations = DefaultData.DEFAULT_DESIRES_CONFIGURATION;
        EndOfFrame = () => endOfFrame;
        RegisterTutorialLoads();
        RegisterLiveEventLoads();
        RegisterMatch3Loads();
        RegisterAnalyticsLoads();
    }

    private string? persistentDataPath;

    /// <summary>
    /// The platform's persistent data path, without a trailing separator; set by the backend service when it wakes.
    /// Until then the platform's own folder, so an early read never looks at "/JSON/" of the file system's root.
    /// </summary>
    public string PersistentDataPath
    {
        get => persistentDataPath ?? LocalApi.PersistentDataPath;
        set => persistentDataPath = value;
    }

    /// <summary>Where the error text of a failed load goes besides the log (the process's standard output).</summary>
    public TextWriter ErrorOutput { get; set; } = Console.Out;

    /// <summary>
    /// Runs the reading and parsing of files off the main thread (on the store's data thread); the main thread polls
    /// the task.
    /// </summary>
    public Func<Action, Task> RunOnWorker { get; set; } = DataLoadThread.Run;

    private readonly Velmor.Engine.WaitForEndOfFrame endOfFrame = new();

    /// <summary>What the routines yield between two loads so the frame ends and the loading screen draws.</summary>
    public Func<object?> EndOfFrame { get; set; }

    /// <summary>The platform's packaged-data folder (read-only data shipped with the game).</summary>
    public Func<string?> PackagedDataPath { get; set; } = () => LocalApi.StreamingAssetsPath;

    public CustomOptions? CustomOptions { get; set; }

    public DefaultInAppPurchases? DefaultInAppPurchases { get; set; }

    public Dictionary<string, LanguageEntry>? LocalizationFile { get; set; }

    public List<Elements>? ElementsInfo { get; set; }

    public List<JsonPackOffer>? PackOffers { get; set; }

    public List<ExchangeRecord>? Exchange { get; set; }

    public List<StartFiles>? StartFiles { get; set; }

    public List<GenericRecord>? Generic { get; set; }

    public List<InventoryLevel>? InventoryLevels { get; set; }

    public Dictionary<string, LevelRewards>? LevelRewardsData { get; set; }

    public Dialogs? Dialogs { get; set; }

    public List<Narrative>? Narrative { get; set; }

    public RewardsGeneratorInfo? RewardsGenerator { get; set; }

    public XpValues? XpValues { get; set; }

    public Dictionary<string, ZonesInfo>? ZonesInfoDic { get; set; }

    public List<Moment>? Moments { get; set; }

    public Settings? Settings { get; set; }

    public List<RepairBuildingInfo>? RepairBuildingInfos { get; set; }

    public Flags? Flags { get; set; }

    public OMeterConfig? OMeterConfig { get; set; }

    /// <summary>Starts as the built-in map (shared, not copied) until "desires_details.json" yields one.</summary>
    public Dictionary<string, DesiresConfiguration> DesiresConfigurations { get; set; }

    /// <summary>Reserved; no loader fills it.</summary>
    public TutorialPaths? TutorialPaths { get; set; }

    /// <summary>The current language's text, read when a load starts (main thread).</summary>
    public string LangCode => LocalizationService.Instance.GetCurrentLanguageStr();

    /// <summary>The text of a data file in the form its name calls for.</summary>
    public string GetJSON(string fileName) => LocalApi.HasCRC(fileName) ? GetJSONFile(fileName) : ReadJSONFile(fileName);

    /// <summary>A plain data file as text (byte-order mark detected, UTF-8 by default); empty when missing.</summary>
    public string ReadJSONFile(string fileName)
    {
        var path = DataFilePath(fileName);
        return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : string.Empty;
    }

    /// <summary>A checksummed data file's JSON text: empty for a missing or empty file; 1 to 4 bytes fail.</summary>
    public string GetJSONFile(string fileName)
    {
        var path = DataFilePath(fileName);
        var bytes = File.Exists(path) ? File.ReadAllBytes(path) : [];
        return GameDataFile.DecodeJson(bytes);
    }

    /// <summary><see cref="GetJSON"/> as UTF-8 bytes: the file's own bytes where they hold the same text.</summary>
    public ReadOnlyMemory<byte> GetJSONBytes(string fileName) => LocalApi.HasCRC(fileName) ? GetJSONFileBytes(fileName) : ReadJSONFileBytes(fileName);

    /// <summary><see cref="ReadJSONFile"/> as UTF-8 bytes (a byte-order mark is dropped); empty when missing.</summary>
    public ReadOnlyMemory<byte> ReadJSONFileBytes(string fileName)
    {
        var path = DataFilePath(fileName);
        return File.Exists(path) ? Serialization.Utf8Text.FromFileBytes(File.ReadAllBytes(path)) : ReadOnlyMemory<byte>.Empty;
    }

    /// <summary><see cref="GetJSONFile"/> as UTF-8 bytes: empty for a missing or empty file; 1 to 4 bytes fail.</summary>
    public ReadOnlyMemory<byte> GetJSONFileBytes(string fileName)
    {
        var path = DataFilePath(fileName);
        return File.Exists(path) ? GameDataFile.DecodeJsonBytes(File.ReadAllBytes(path)) : ReadOnlyMemory<byte>.Empty;
    }

    public bool CustomOptionsFileExists() => File.Exists(Path.Combine(PersistentDataPath, "JSON", LocalApi.CUSTOM_OPTIONS));

    /// <summary>The first moment hosted by that building, or none.</summary>
    public Moment? GetMoment(int id) => Moments?.FirstOrDefault(moment => moment != null && moment.BuildingId == id);

    /// <summary>
    /// Releases the records that hold resources (the tutorial data) before the store is dropped. A start load still
    /// running is left: its job reads no further file and nothing more is stored.
    /// </summary>
    public void Release()
    {
        Interlocked.Exchange(ref startLoad, null)?.Abandon();
        ReleaseTutorialData();
    }

    /// <summary>
    /// The one loading step of every loader: read and parse on a worker task, poll it once per frame, and on the
    /// main thread hand the record to <paramref name="onLoadSuccessful"/>. A failed read or parse is logged with
    /// the file's name and hands over nothing, so the field keeps what it held.
    /// </summary>
    public IEnumerator LoadJSON<T>(Func<string, string> fileReadingFn, string fileName, Func<string, T> loadFn, Action<T> onLoadSuccessful) =>
        RunLoad(new FileLoadWork<string, T>(fileName, fileReadingFn, loadFn, onLoadSuccessful));

    /// <summary>
    /// <see cref="LoadJSON{T}(Func{string, string}, string, Func{string, T}, Action{T})"/> for a parser that reads
    /// the file's UTF-8 bytes, with the same steps, logs and failure handling.
    /// </summary>
    public IEnumerator LoadJSON<T>(Func<string, ReadOnlyMemory<byte>> fileReadingFn, string fileName, Utf8Parse<T> loadFn, Action<T?> onLoadSuccessful) =>
        RunLoad(new FileLoadWork<ReadOnlyMemory<byte>, T?>(fileName, fileReadingFn, bytes => loadFn(bytes.Span), onLoadSuccessful));

    /// <summary>One file's load on its own worker task.</summary>
    internal IEnumerator RunLoad(FileLoadWork work)
    {
        Logger.Log("LOAD \u25BA " + work.FileName, Log);
        var errorOutput = ErrorOutput;
        Task task;
        try
        {
            task = RunOnWorker(() => work.Run(errorOutput));
        }
        catch (Exception ex)
        {
            // The worker refused the job outright; treat it as a failed load.
            Logger.LogError(work.FileName + " -- " + ex.Message, Log);
            yield break;
        }

        while (!task.IsCompleted)
        {
            yield return null;
        }

        // Observing a fault keeps it from resurfacing later; the work itself has logged its own failure.
        _ = task.Exception;
        if (work.Succeeded)
        {
            Deliver(work);
        }
        else if (!work.Done)
        {
            Logger.LogError(work.FileName + " -- the worker task ended before reading the file", Log);
        }
    }

    /// <summary>
    /// Loads the game-data files of the start sequence one after the other, a frame apart. One worker job reads
    /// and parses the files in their order while the main thread hands each record over in the same order as soon
    /// as its file is done, so a run of small files does not wait for a worker task each. A load is left when its
    /// routine is disposed, when the store is released or when the store starts another start load: its job then
    /// stops before the next file, so a load queued behind it starts at once, and it stores and reports nothing
    /// more (the files it did not reach were not read, so nothing of them is lost).
    /// </summary>
    public IEnumerator LoadFromDisk()
    {
        var run = new StartLoadRun();
        Interlocked.Exchange(ref startLoad, run)?.Abandon();
        try
        {
            var language = LocalizationService.Instance.GetCurrentLanguage();
            var langCode = LocalizationService.GetLanguageInStr(language);
            var loads = StartLoads(language, langCode);
            var works = loads.Select(load => load?.Describe()).ToList();
            var errorOutput = ErrorOutput;
            Task? batch = null;
            Exception? refused = null;
            try
            {
                batch = RunOnWorker(() =>
                {
                    foreach (var work in works)
                    {
                        if (run.Abandoned)
                        {
                            return;
                        }

                        work?.Run(errorOutput, reportLater: true);
                    }
                });
            }
            catch (Exception ex)
            {
                refused = ex;
            }

            for (var index = 0; index < works.Count; index++)
            {
                var work = works[index];
                if (work != null)
                {
                    Logger.Log("LOAD \u25BA " + work.FileName, Log);
                    if (batch == null)
                    {
                        // The worker refused the job outright; every file of it is a failed load.
                        Logger.LogError(work.FileName + " -- " + refused!.Message, Log);
                    }
                    else
                    {
                        while (!work.Done && !batch.IsCompleted && !run.Abandoned)
                        {
                            yield return null;
                        }

                        if (run.Abandoned)
                        {
                            yield break;
                        }

                        // The job runs ahead of this loop: what it found about the file is told under the file's own line.
                        work.Report(errorOutput);
                        if (work.Succeeded)
                        {
                            Deliver(work);
                        }
                        else if (!work.Done)
                        {
                            Logger.LogError(work.FileName + " -- the worker task ended before reading the file", Log);
                        }
                    }
                }

                // The ninth load (the tutorial) goes straight on to the scripted scenes.
                if (index != 8)
                {
                    yield return EndOfFrame();
                }
            }

            _ = batch?.Exception;
            if (!run.Abandoned)
            {
                LocalApi.CleanUpdatedServerFiles();
            }
        }
        finally
        {
            // Ended or disposed half way: either way its job reads nothing more.
            run.Abandon();
            Interlocked.CompareExchange(ref startLoad, null, run);
        }
    }

    private static void Deliver(FileLoadWork work)
    {
        try
        {
            work.Deliver();
        }
        catch (Exception ex)
        {
            // A receiver that fails must not end the sequence it runs in; the next file still loads.
            Logger.LogError(work.FileName + " -- " + ex.Message, Log);
            Logger.LogException(ex);
        }
    }

    /// <summary>The element catalogue of the current language.</summary>
    public IEnumerator LoadElementFile()
    {
        var fileName = LocalApi.ELEMENT_INFOS_PREFIX + LangCode + ".json";
        return EntityFileLoad.CreatePooled(fileName, ReadPlainPooled, Elements.FromJson, list => ElementsInfo = list).Run(this);
    }

    public IEnumerator LoadStartFiles() => EntityFileLoad.CreatePooled(LocalApi.START_FILES, ReadPooled, Files.StartFiles.FromJson, list => StartFiles = list).Run(this);

    public IEnumerator LoadCustomOptions() => EntityFileLoad.CreatePooled(LocalApi.CUSTOM_OPTIONS, ReadPooled, Options.CustomOptions.FromJson, options => CustomOptions = options).Run(this);

    /// <summary>The inventory level table from the packaged data.</summary>
    public IEnumerator LoadInventoryLevels()
    {
        var text = string.Empty;
        var fetch = LoadFromPackagedData(LocalApi.INVENTORY_LEVELS, fetched => text = fetched);
        while (fetch.MoveNext())
        {
            yield return fetch.Current;
        }

        var load = LoadJSON(_ => text, INVENTORY_LEVELS_LOG_NAME, Inventory.InventoryLevels.FromJson, table => InventoryLevels = table?.Levels);
        while (load.MoveNext())
        {
            yield return load.Current;
        }
    }

    /// <summary>
    /// The rewards file of a season pass, named by the pass's server record, from "SeasonalEventRewards/". A name
    /// that could leave that folder is refused. Only a load that succeeded is handed to the running pass.
    /// </summary>
    public IEnumerator LoadSeasonalEventRewardFile(string fileName)
    {
        var folder = Path.Combine(PersistentDataPath, "JSON", LocalApi.SEASON_PASS_EVENT_REWARDS_DIRNAME);
        if (LocalApi.ResolveInside(folder, fileName) == null)
        {
            Logger.LogError("Season pass rewards file name refused: [" + fileName + "]", Log);
            yield break;
        }

        if (seasonPassRewardsLoad == null)
        {
            Logger.LogError("No reader for season pass rewards in this build: [" + fileName + "]", Log);
            yield break;
        }

        var routine = seasonPassRewardsLoad(LocalApi.SEASON_PASS_EVENT_REWARDS_DIRNAME + fileName).Run(this);
        while (routine.MoveNext())
        {
            yield return routine.Current;
        }
    }

    /// <summary>Reads a packaged data file ("JSON/" + name under the packaged-data folder) and hands its text on.</summary>
    public IEnumerator LoadFromPackagedData(string jsonName, Action<string>? jsonCallback) =>
        ReadPackagedFile(PackagedDataPath(), jsonName, jsonCallback);

    /// <summary>
    /// Reads "JSON/" + name under a packaged-data folder and hands its text on (empty when it could not be read,
    /// with the error logged). A folder given as an address (packaged data inside an archive) is fetched by web
    /// request across frames; any other is read directly.
    /// </summary>
    internal static IEnumerator ReadPackagedFile(string? root, string jsonName, Action<string>? jsonCallback)
    {
        var text = string.Empty;
        if (string.IsNullOrEmpty(root))
        {
            Velmor.Engine.PlatformLog.Error("Error loading loading file from streaming assets: no packaged data folder");
        }
        else if (root.Contains("://", StringComparison.Ordinal))
        {
            // Packaged data inside an archive is only reachable through the platform's web reader.
            using var request = Velmor.Engine.WebRequest.Get(root.TrimEnd('/') + "/JSON/" + jsonName);
            var operation = request.SendWebRequest();
            while (!request.IsDone)
            {
                yield return operation;
            }

            if (request.Result is Velmor.Engine.WebRequestResult.ConnectionError or Velmor.Engine.WebRequestResult.ProtocolError)
            {
                Velmor.Engine.PlatformLog.Error("Error loading loading file from streaming assets: " + request.Error);
            }
            else
            {
                text = request.Text;
            }
        }
        else
        {
            var path = Path.Combine(root, "JSON", jsonName);
            try
            {
                text = File.ReadAllText(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Velmor.Engine.PlatformLog.Error("Error loading loading file from streaming assets: " + ex.Message);
            }
        }

        jsonCallback?.Invoke(text);
    }

    /// <summary>Names the loader of a start-load file whose record belongs to another area.</summary>
    internal void SetAreaLoad(string fileName, Func<EntityFileLoad> describe) => areaLoads[fileName] = describe;

    /// <summary>Names the loader of the season-pass rewards files (given the path below "/JSON/").</summary>
    internal void SetSeasonPassRewardsLoad(Func<string, EntityFileLoad> describe) => seasonPassRewardsLoad = describe;

    private string DataFilePath(string fileName) => PersistentDataPath + "/JSON/" + fileName;

    /// <summary><see cref="GetJSONBytes"/> into a pooled buffer.</summary>
    private PooledFileText ReadPooled(string fileName) => PooledFileText.Read(DataFilePath(fileName), LocalApi.HasCRC(fileName));

    /// <summary><see cref="ReadJSONFileBytes"/> into a pooled buffer.</summary>
    private PooledFileText ReadPlainPooled(string fileName) => PooledFileText.Read(DataFilePath(fileName), checksummed: false);

    /// <summary>The 23 loads of the start sequence in their order; an area's slot is empty when the area has none.</summary>
    private List<EntityFileLoad?> StartLoads(LanguageCode language, string langCode) =>
    [
        EntityFileLoad.CreatePooled(LocalApi.DEFAULT_IN_APP_PURCHASES, ReadPooled, IAP.DefaultInAppPurchases.FromJson, r => DefaultInAppPurchases = r),
        EntityFileLoad.CreatePooled(LocalApi.XP_VALUES, ReadPooled, XP.XpValues.FromJson, r => XpValues = r),
        EntityFileLoad.CreatePooled(LocalApi.LOCALIZATION, ReadPooled, utf8 => Localization.LocalizationFile.FromJson(utf8, language), KeepPackagedLocalization),
        EntityFileLoad.CreatePooled(LocalApi.DIALOGS_PREFIX + langCode + ".json", ReadPlainPooled, Narratives.Dialogs.FromJson, r => Dialogs = r),
        EntityFileLoad.CreatePooled(LocalApi.NARRATIVE, ReadPooled, Narratives.Narrative.FromJson, r => Narrative = r),
        EntityFileLoad.CreatePooled(LocalApi.GENERIC, ReadPooled, GenericRecord.FromJson, r => Generic = r),
        EntityFileLoad.CreatePooled(LocalApi.SETTINGS, ReadPooled, Entities.Settings.Settings.FromJson, r => Settings = r),
        EntityFileLoad.CreatePooled(LocalApi.SCENES, ReadPooled, Moment.FromJson, r => Moments = r),
        AreaLoad(LocalApi.TUTORIAL),
        AreaLoad(LocalApi.SCRIPTED_SCENES),
        EntityFileLoad.CreatePooled(LocalApi.ZONES_INFO, ReadPooled, ZonesInfo.FromJson, r => ZonesInfoDic = r),
        EntityFileLoad.CreatePooled(LocalApi.LEVEL_REWARDS, ReadPooled, LevelRewards.FromJson, r => LevelRewardsData = r),
        EntityFileLoad.CreatePooled(LocalApi.PACK_OFFERS, ReadPooled, JsonPackOffer.FromJson, r => PackOffers = r),
        EntityFileLoad.CreatePooled(LocalApi.REPAIRS, ReadPooled, RepairBuildingInfo.FromJson, r => RepairBuildingInfos = r),
        EntityFileLoad.CreatePooled(LocalApi.EXCHANGE, ReadPooled, ExchangeRecord.FromJson, r => Exchange = r),
        EntityFileLoad.CreatePooled(LocalApi.FLAGS, ReadPooled, Element.Flags.FromJson, r => Flags = r),
        EntityFileLoad.CreatePooled(LocalApi.REWARDS_GENERATOR, ReadPooled, RewardsGeneratorInfo.FromJson, r => RewardsGenerator = r),
        AreaLoad(LocalApi.PresetAccounts),
        EntityFileLoad.CreatePooled(LocalApi.O_METER, ReadPooled, OMeter.OMeterConfig.FromJson, r => OMeterConfig = r),
        EntityFileLoad.CreatePooled(LocalApi.DESIRES_DETAILS, ReadPooled, DesiresConfiguration.FromJson, r =>
        {
            if (r != null)
            {
                DesiresConfigurations = Velmor.Desires.DesiresConfigurations.DropKeysThatAreNoNumber(r);
            }
        }),
        AreaLoad(LocalApi.COLLECTION_EVENTS),
        AreaLoad(LocalApi.SEASONAL_EVENTS),
        AreaLoad(LocalApi.MATCH3_EXTRA_MOVES_BONUS),
    ];

    /// <summary>
    /// Stores the downloaded localization table. With no downloaded copy (a first start before the downloads
    /// fetched one) the table the localization service read from the packaged copy is kept, so the game never
    /// runs without texts.
    /// </summary>
    private void KeepPackagedLocalization(Dictionary<string, LanguageEntry>? table)
    {
        if (table != null)
        {
            LocalizationFile = table;
        }
        else if (LocalizationFile != null)
        {
            Logger.Log("No downloaded " + LocalApi.LOCALIZATION + "; the packaged texts stay in use", Log);
        }
    }

    private EntityFileLoad? AreaLoad(string fileName) => areaLoads.TryGetValue(fileName, out var describe) ? describe() : null;

    // The areas that own records of the store describe their loads here, each in a part of this class of its own:
    // the tutorials ("tutorial.json", "scripted_scenes.json" and the release of the tutorial data), the live events
    // ("collection_events.json", "seasonal_events.json", the season-pass rewards), match-3
    // ("match3ExtraMovesBonus.json") and analytics ("preset_accounts.json"). For example:
    //
    //     public List<PresetAccount>? PresetAccounts { get; set; }
    //
    //     partial void RegisterAnalyticsLoads() => SetAreaLoad(LocalApi.PresetAccounts, () =>
    //         EntityFileLoad.Create(LocalApi.PresetAccounts, GetJSON, PresetAccount.FromJson, r => PresetAccounts = r));
    //
    // The season pass registers with SetSeasonPassRewardsLoad; its store action hands the record to the running
    // pass, and runs only for a load that succeeded.
    partial void RegisterTutorialLoads();

    partial void RegisterLiveEventLoads();

    partial void RegisterMatch3Loads();

    partial void RegisterAnalyticsLoads();

    partial void ReleaseTutorialData();
}

/// <summary>One start load's mark, read by its job before each file.</summary>
internal sealed class StartLoadRun
{
    private volatile bool abandoned;

    public bool Abandoned => abandoned;

    public void Abandon() => abandoned = true;
}

/// <summary>One file load of the entity store: its name, its text reader, its parser and where the record goes.</summary>
public sealed class EntityFileLoad
{
    private readonly Func<FileLoadWork> describe;

    private EntityFileLoad(string fileName, Func<FileLoadWork> describe)
    {
        FileName = fileName;
        this.describe = describe;
    }

    public string FileName { get; }

    /// <summary>A load that reads the file with <paramref name="reader"/>, parses it and stores the result on success.</summary>
    public static EntityFileLoad Create<T>(string fileName, Func<string, string> reader, Func<string, T?> parse, Action<T?> store) =>
        new(fileName, () => new FileLoadWork<string, T?>(fileName, reader, parse, store));

    /// <summary>A load whose parser reads the file's UTF-8 bytes (see <see cref="APIEntities.GetJSONBytes"/>).</summary>
    public static EntityFileLoad Create<T>(string fileName, Func<string, ReadOnlyMemory<byte>> reader, Utf8Parse<T> parse, Action<T?> store) =>
        new(fileName, () => new FileLoadWork<ReadOnlyMemory<byte>, T?>(fileName, reader, bytes => parse(bytes.Span), store));

    /// <summary>A load whose file is read into a pooled buffer, handed back as soon as the parser is done with it.</summary>
    internal static EntityFileLoad CreatePooled<T>(string fileName, Func<string, PooledFileText> reader, Utf8Parse<T> parse, Action<T?> store) =>
        new(fileName, () => new FileLoadWork<PooledFileText, T?>(fileName, reader, file =>
        {
            using (file)
            {
                return parse(file.Text.Span);
            }
        }, store));

    public IEnumerator Run(APIEntities entities) => entities.RunLoad(describe());

    /// <summary>A fresh piece of work for one run of this load.</summary>
    internal FileLoadWork Describe() => describe();
}

/// <summary>A parser of a data file's text given as its UTF-8 bytes.</summary>
public delegate T? Utf8Parse<T>(ReadOnlySpan<byte> utf8);

/// <summary>
/// One run of a file load: <see cref="Run"/> reads and parses on a worker thread, <see cref="Deliver"/> hands the
/// record over on the main thread once <see cref="Done"/> says the worker is through with it.
/// </summary>
internal abstract class FileLoadWork
{
    private volatile bool done;

    protected FileLoadWork(string fileName)
    {
        FileName = fileName;
    }

    public string FileName { get; }

    /// <summary>Whether the worker has finished with the file, successfully or not.</summary>
    public bool Done => done;

    /// <summary>Whether the file was read and parsed; only then is the record handed over.</summary>
    public bool Succeeded => done && !Failed;

    private bool Failed { get; set; }

    // With the report kept for later: the file was read ("LoadJSON" still to be logged), and what failed.
    private bool reportLater;
    private bool readUnreported;
    private Exception? failure;

    /// <summary>
    /// Reads and parses the file; a failure is written out and logged with the file's name, never thrown. With
    /// <paramref name="reportLater"/> those lines wait for <see cref="Report"/>, so that a job running ahead of the
    /// main thread does not log them under an earlier file's load line.
    /// </summary>
    public void Run(TextWriter errorOutput, bool reportLater = false)
    {
        this.reportLater = reportLater;
        try
        {
            ReadAndParse();
        }
        catch (Exception ex)
        {
            Failed = true;
            if (reportLater)
            {
                failure = ex;
            }
            else
            {
                ReportFailure(ex, errorOutput);
            }
        }
        finally
        {
            done = true;
        }
    }

    /// <summary>Logs, once <see cref="Done"/>, the lines a run with the report kept for later held back.</summary>
    public void Report(TextWriter errorOutput)
    {
        if (!done)
        {
            return;
        }

        if (readUnreported)
        {
            readUnreported = false;
            LogRead();
        }

        if (failure is { } ex)
        {
            failure = null;
            ReportFailure(ex, errorOutput);
        }
    }

    /// <summary>Called by the reader once the file's text is in.</summary>
    protected void FileRead()
    {
        if (reportLater)
        {
            readUnreported = true;
        }
        else
        {
            LogRead();
        }
    }

    private void LogRead() => Logger.Log("LoadJSON - " + FileName, APIEntities.Log);

    private void ReportFailure(Exception ex, TextWriter errorOutput)
    {
        try
        {
            errorOutput.WriteLine(ex.ToString());
        }
        catch (Exception)
        {
            // The error still reaches the log below; the other files of a start load must still be read, and a
            // start load tells its files' errors on the main thread, whose routine a writer must not end.
        }

        Logger.LogError(FileName + " -- " + ex.Message, APIEntities.Log);
    }

    public abstract void Deliver();

    protected abstract void ReadAndParse();
}

internal sealed class FileLoadWork<TText, T> : FileLoadWork
{
    private readonly Func<string, TText> read;
    private readonly Func<TText, T> parse;
    private readonly Action<T> store;
    private T? result;

    public FileLoadWork(string fileName, Func<string, TText> read, Func<TText, T> parse, Action<T> store)
        : base(fileName)
    {
        this.read = read;
        this.parse = parse;
        this.store = store;
    }

    public override void Deliver() => store(result!);

    protected override void ReadAndParse()
    {
        var text = read(FileName);
        FileRead();
        result = parse(text);
    }
}
