using System.Collections;
using System.Globalization;
using System.Text.Json;
using Velmor.API;
using Velmor.Core;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Assets;

/// <summary>
/// Downloads one server file into a device folder when the server holds a newer copy than the one stored (or none is
/// stored). The server's date of a file comes from "gamefiledate/{name}"; the date of the stored copy is kept in the
/// preference "filedate_{name}". A failed round is tried again up to <see cref="Settings.HttpRequestMaxRetries"/>
/// rounds in all; then the exceeded-retries error popup is raised: with a game restart when no copy is stored,
/// otherwise the stored copy is used once the popup closes.
/// <para>
/// A new copy is written beside the stored one and moved over it only once it has arrived whole, so a failed or
/// cut-off download never costs the copy the game already had.
/// </para>
/// </summary>
public class AssetDownloadHandler : IAPILogger
{
    public const string FILE_DATE_PATH = "gamefiledate";
    public const string FILE_DATE_PREFIX = "filedate_";
    public const string DOWNLOAD_SUFFIX = ".part";

    /// <summary>What a downloader is told at creation.</summary>
    public sealed class DownLoadHandlerInitParams
    {
        /// <summary>The name the file is stored under.</summary>
        public string FileName = string.Empty;

        /// <summary>The name the server knows the file by.</summary>
        public string DownloadFileName = string.Empty;

        /// <summary>The device folder, ending with a separator.</summary>
        public string DirectoryPath = string.Empty;

        /// <summary>The server endpoint the file is fetched from ("getpublicfile/3").</summary>
        public string ServerEndpoint = string.Empty;

        public Action? OnDataReady;

        public Action? OnError;

        /// <summary>The object whose routines the downloader runs in.</summary>
        public Behaviour? Runner;
    }

    protected readonly DownLoadHandlerInitParams initParams;
    protected ErrorCallbackHandler errorHandler;

    public AssetDownloadHandler(DownLoadHandlerInitParams initParams)
    {
        this.initParams = initParams ?? throw new ArgumentNullException(nameof(initParams));
        errorHandler = APIErrorHandlerFactory.CustomErrorCallbackHandler();
    }

    /// <summary>True from the start of a fetch until its data-ready step.</summary>
    public bool InProgress { get; protected set; }

    public virtual bool DebugActive => Logger.ASSET_DATA_BASE_LOGS;

    public virtual string Prefix => "Asset download " + initParams.FileName;

    public Color Color => new(0.3f, 0.6f, 0.9f, 1f);

    /// <summary>The stored file's full path.</summary>
    public string FilePath => initParams.DirectoryPath + initParams.FileName;

    /// <summary>The preference that holds the server date of the stored copy.</summary>
    public string FileDateKey => FILE_DATE_PREFIX + initParams.FileName;

    /// <summary>Routine: asks for the server's date, downloads when needed (with the retry rounds) and ends with the data-ready step.</summary>
    public virtual IEnumerator FetchAsset()
    {
        InProgress = true;
        var tries = 0;
        while (true)
        {
            var done = false;
            yield return FetchOnce(ok => done = ok);
            if (done)
            {
                break;
            }

            tries++;
            if (tries < Settings.HttpRequestMaxRetries)
            {
                continue;
            }

            var stored = File.Exists(FilePath);
            Logger.LogError($"{initParams.FileName} could not be downloaded after {tries} rounds", this);
            initParams.OnError?.Invoke();
            if (!stored)
            {
                // Nothing to fall back on: closing the popup restarts the game.
                BackendEvents.ServerRequestExceededTries("server_request_data", true);
                InProgress = false;
                yield break;
            }

            var closed = false;
            void OnClosed() => closed = true;
            GameEvents.OnAPIErrorPopupClosed += OnClosed;
            BackendEvents.ServerRequestExceededTries("server_request_data", false);
            yield return new WaitUntil(() => closed);
            GameEvents.OnAPIErrorPopupClosed -= OnClosed;
            break;
        }

        yield return DataReady();
    }

    /// <summary>The stored copy is missing or older than the server's.</summary>
    public virtual bool RequiresDownload(long serverFileDate)
    {
        if (!File.Exists(FilePath))
        {
            return true;
        }

        var stored = Preferences.GetString(FileDateKey, string.Empty);
        if (!long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var storedDate) || storedDate < serverFileDate)
        {
            return true;
        }

        if (!StoredAsPlainJson || PlainJsonIsWhole(FilePath))
        {
            return false;
        }

        // Without this the damaged copy would be read at every start until the server published a newer one.
        Logger.LogError($"The stored {initParams.FileName} is not whole JSON; it is fetched again", this);
        return true;
    }

    /// <summary>
    /// True for a file kept as plain JSON: it has no checksum, so a copy that does not hold one whole JSON value
    /// (cut short, emptied, overwritten) is damaged. This downloader keeps every ".json" file that way.
    /// </summary>
    protected virtual bool StoredAsPlainJson => initParams.FileName.EndsWith(".json", StringComparison.Ordinal);

    /// <summary>The file holds one whole JSON value; false (logged) when it cannot be read.</summary>
    public static bool PlainJsonIsWhole(string path)
    {
        try
        {
            return File.Exists(path) && GameDataFile.IsWholePlainJson(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError($"{path} could not be read: {e.Message}");
            return false;
        }
    }

    /// <summary>The data-ready step: not in progress any more, the creator told, one frame waited.</summary>
    protected IEnumerator DataReady()
    {
        InProgress = false;
        initParams.OnDataReady?.Invoke();
        yield return new WaitForEndOfFrame();
    }

    /// <summary>Called once a downloaded copy is in place, before its date is recorded.</summary>
    protected virtual void SaveFile(string path)
    {
    }

    /// <summary>The server path of a file: the endpoint and the name, escaped so it stays one path segment.</summary>
    protected static string ServerPath(string endpoint, string fileName) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", endpoint, Uri.EscapeDataString(fileName));

    private IEnumerator FetchOnce(Action<bool> done)
    {
        long? serverDate = null;
        var dateRequest = new RequestBuilderParams(ServerPath(FILE_DATE_PATH, initParams.DownloadFileName), RequestBuilderParams.CONTENT_JSON, RequestBuilderParams.METHOD_GET);
        yield return APIRequestHandler.RequestServer(dateRequest, response => serverDate = ReadFileDate(response.Data), errorHandler, Prefix);
        if (serverDate == null)
        {
            done(false);
            yield break;
        }

        if (!RequiresDownload(serverDate.Value))
        {
            done(true);
            yield break;
        }

        var partial = FilePath + DOWNLOAD_SUFFIX;
        var arrived = false;
        var download = new RequestBuilderParams(ServerPath(initParams.ServerEndpoint, initParams.DownloadFileName), RequestBuilderParams.CONTENT_JSON, RequestBuilderParams.METHOD_GET)
        {
            Directory = partial,
            MaxReplyBytes = IsArchive(initParams.DownloadFileName) ? Settings.MaxArchiveBytes : Settings.MaxDataFileBytes,
        };
        yield return APIRequestHandler.RequestServer(download, _ => arrived = true, errorHandler, Prefix);
        if (!arrived || !AcceptDownload(partial))
        {
            TryDelete(partial);
            done(false);
            yield break;
        }

        try
        {
            File.Move(partial, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError($"The downloaded {initParams.FileName} could not be stored: {e.Message}", this);
            TryDelete(partial);
            done(false);
            yield break;
        }

        SaveFile(FilePath);
        Preferences.SetString(FileDateKey, serverDate.Value.ToString(CultureInfo.InvariantCulture));
        Preferences.Save();
        done(true);
    }

    /// <summary>Whether a downloaded copy may replace the stored one (the JSON downloader checks its checksum).</summary>
    protected virtual bool AcceptDownload(string partialPath)
    {
        if (!File.Exists(partialPath))
        {
            return false;
        }

        if (StoredAsPlainJson && !PlainJsonIsWhole(partialPath))
        {
            Logger.LogError($"The downloaded {initParams.FileName} is not whole JSON; it is not kept", this);
            return false;
        }

        return true;
    }

    /// <summary>The "filedate" of a date reply; none for a reply that is not one.</summary>
    public static long? ReadFileDate(string? reply)
    {
        if (string.IsNullOrWhiteSpace(reply))
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(reply);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("filedate", out var date)
                && date.ValueKind == JsonValueKind.Number && date.TryGetInt64(out var value) ? value : null;
        }
        catch (Exception unreadable) when (unreadable is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    internal static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError($"{path} could not be removed: {e.Message}");
        }
    }

    /// <summary>True for a packed download (skeletons, the dialog archive): it gets the archive size limit.</summary>
    private static bool IsArchive(string fileName) =>
        fileName.EndsWith(".tar.gz", StringComparison.OrdinalIgnoreCase) || fileName.EndsWith(".zip", StringComparison.OrdinalIgnoreCase)
        || fileName.EndsWith(".tar", StringComparison.OrdinalIgnoreCase);
}

/// <summary>
/// The downloader of a game-data JSON file: as the plain one, and a stored copy whose checksum header fails is
/// fetched again; a download whose header fails is not kept. A stored copy is recorded as updated from the server.
/// </summary>
public class JsonAssetDownloadHandler : AssetDownloadHandler
{
    public JsonAssetDownloadHandler(DownLoadHandlerInitParams initParams)
        : base(initParams)
    {
    }

    /// <summary>The stored copy's checksum header matches its content (always true for files stored as plain JSON).</summary>
    public static bool JsonHasValidCRC32(string path, string fileName)
    {
        if (!LocalApi.HasCRC(fileName))
        {
            return File.Exists(path);
        }

        try
        {
            return File.Exists(path) && GameDataFile.HasValidCrc(File.ReadAllBytes(path), GameDataFile.Salt);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError($"{path} could not be read: {e.Message}");
            return false;
        }
    }

    /// <summary>Only the files on the checksum skip list (and the element catalogues) are kept as plain JSON.</summary>
    protected override bool StoredAsPlainJson => !LocalApi.HasCRC(initParams.FileName) && base.StoredAsPlainJson;

    public override bool RequiresDownload(long serverFileDate) =>
        base.RequiresDownload(serverFileDate) || !JsonHasValidCRC32(FilePath, initParams.FileName);

    protected override bool AcceptDownload(string partialPath)
    {
        if (!JsonHasValidCRC32(partialPath, initParams.FileName))
        {
            Logger.LogError($"The downloaded {initParams.FileName} fails its checksum; it is not kept", this);
            return false;
        }

        return base.AcceptDownload(partialPath);
    }

    protected override void SaveFile(string path) => LocalApi.AddFileUpdatedFromServer(initParams.FileName);
}
