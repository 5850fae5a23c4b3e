using System.Collections;
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;

namespace Velmor.SDK;

/// <summary>What the cloud copy needs of the player's profile.</summary>
public interface ICloudSaveProfile
{
    /// <summary>True when the profile holds a save record (the timestamp can be read and written).</summary>
    bool HasSaveData { get; }

    /// <summary>The save's <c>CloudsaveTimestamp</c>: the server date (Unix seconds) of the last copy exchanged.</summary>
    long CloudsaveTimestamp { get; set; }

    /// <summary>The save as its JSON text, as it stands now.</summary>
    string GetDataInJson();

    /// <summary>True when a text is a save that parses.</summary>
    bool VerifyDataIntegrity(string jsonData);

    /// <summary>Adopts a save that came from the server.</summary>
    void LoadRemote(string jsonProfile);

    /// <summary>True while the save is a new game that stands in for a save this device could not load (or never had).</summary>
    bool IsFallbackNewGame => false;

    /// <summary>
    /// True when the save holds changes made since the copy the server holds under its date (the save's time stamp
    /// is only the date of the last copy exchanged, so a save changed after it has the same date).
    /// </summary>
    bool ChangedSinceCloudCopy => false;

    /// <summary>The server now holds this save text: it was just uploaded, or adopted from the server.</summary>
    void RememberCloudCopy(string jsonData)
    {
    }
}

/// <summary>
/// The server's copy of the player's save: checked once at start-up (the newer copy wins) and uploaded as a
/// gzip file in a multipart form. Every upload reports its outcome exactly once. A fallback new game is never
/// uploaded over a server copy: only once the server has said it holds none (404) does such a game go up, so a
/// copy this build cannot read (a newer build's) stays on the server for a build that can.
/// </summary>
public sealed class CloudSave
{
    public const string SAVE_NAME = "save";
    public const string FILE_DATE_PATH = "filedate";
    public const string GET_FILE_PATH = "getfile/save";
    public const string SEND_FILE_PATH = "sendplayerfile";
    public const string UPLOAD_FILE_NAME = "save.tar.gz";
    public const string GZIP_TYPE = "application/x-gzip";

    /// <summary>The form field that asks the server to replace its copy even when it is newer.</summary>
    public const string REPLACE_FIELD = "replace";

    /// <summary>The largest save text read out of a downloaded copy (what the server accepts once inflated).</summary>
    public const long MAX_SAVE_TEXT_BYTES = 128L * 1024 * 1024;

    private readonly ICloudSaveProfile? profile;
    private bool serverHasNoCopy;
    private bool replaceNext;

    public CloudSave(ICloudSaveProfile? profile)
    {
        this.profile = profile;
    }

    /// <summary>The stored <c>CloudsaveTimestamp</c>; 0 when there is no profile or no record.</summary>
    public long GetSavedTimestamp() => profile is { HasSaveData: true } ? profile.CloudsaveTimestamp : 0;

    /// <summary>Writes <c>CloudsaveTimestamp</c>; nothing when there is no profile or no record.</summary>
    public void SaveTimestamp(long newTimestamp)
    {
        if (profile is { HasSaveData: true })
        {
            profile.CloudsaveTimestamp = newTimestamp;
        }
    }

    /// <summary>
    /// Routine run once at start-up: a newer, valid server copy is downloaded and adopted; a newer local save (a
    /// later date, or the same date with changes made since), an invalid server copy or none at all (404, a new
    /// player) leads to an upload of the local save.
    /// </summary>
    public IEnumerator CheckCloudSave()
    {
        if (profile == null)
        {
            yield break;
        }

        long serverDate = -1;
        var missing = false;
        var failed = false;
        var dateParams = new RequestBuilderParams(FILE_DATE_PATH) { Body = new JsonObject { ["filename"] = SAVE_NAME }.ToJsonString() };
        var dateErrors = APIErrorHandlerFactory.CustomErrorCallbackHandler(
            new ErrorCodeCallback(ApiStatusCode.NOT_FOUND, _ => missing = true),
            new ErrorCodeCallback(ApiStatusCode.INTERNAL_SERVER_ERROR, _ => failed = true),
            new ErrorCodeCallback(ApiStatusCode.BAD_REQUEST, _ => failed = true));
        yield return APIRequestHandler.RequestServer(dateParams, r => serverDate = ReadFileDate(r), dateErrors, "CloudSave");

        if (missing)
        {
            serverHasNoCopy = true;
            global::Logger.Log("The server has no copy of this save; uploading it", Logger.Cloud);
            yield return UploadDataToCloud(profile.GetDataInJson(), null);
            yield break;
        }

        if (serverDate < 0 || failed)
        {
            Logger.LogError("The date of the server's copy of the save could not be read; the copies are left as they are");
            yield break;
        }

        var localDate = GetSavedTimestamp();
        if (serverDate > localDate)
        {
            var outcome = RemoteCopy.NotDownloaded;
            yield return AdoptServerCopy(serverDate, o => outcome = o);
            if (outcome == RemoteCopy.Invalid && profile.IsFallbackNewGame)
            {
                Logger.LogError("The server's copy of the save cannot be read by this build; it is kept there, and this new game is not uploaded over it");
            }
            else if (outcome == RemoteCopy.Invalid)
            {
                // The server's copy is no save: the local one replaces it on purpose, though it is older.
                yield return UploadDataToCloud(profile.GetDataInJson(), null, replace: true);
            }
            else if (outcome == RemoteCopy.NotDownloaded)
            {
                // The newer copy exists but did not arrive: it is not overwritten with the older local save.
                Logger.LogError("The server's newer copy of the save could not be downloaded; the copies are left as they are");
            }
        }
        else if (serverDate < localDate || profile.ChangedSinceCloudCopy)
        {
            // A save of the same date as the server's copy, changed since (a session that ended before the
            // periodic upload), is newer too: the copy would otherwise lag behind for good.
            yield return UploadDataToCloud(profile.GetDataInJson(), null);
        }
    }

    /// <summary>The next upload replaces the server's copy on purpose, even a newer one (the account switch asks for it).</summary>
    public void ReplaceOnNextUpload() => replaceNext = true;

    /// <summary>Routine: downloads the server's copy and adopts it when it is a valid save.</summary>
    public IEnumerator ProcessSaveCloud(long serverDate, Action<bool> onDone) =>
        AdoptServerCopy(serverDate, outcome => onDone(outcome == RemoteCopy.Adopted));

    private enum RemoteCopy
    {
        Adopted,
        Invalid,
        NotDownloaded,
    }

    private IEnumerator AdoptServerCopy(long serverDate, Action<RemoteCopy> onDone)
    {
        byte[]? bytes = null;
        var failed = false;
        var errors = APIErrorHandlerFactory.CustomErrorCallbackHandler(
            new ErrorCodeCallback(ApiStatusCode.NOT_FOUND, _ => failed = true),
            new ErrorCodeCallback(ApiStatusCode.INTERNAL_SERVER_ERROR, _ => failed = true));
        yield return APIRequestHandler.RequestServer(new RequestBuilderParams(GET_FILE_PATH, GZIP_TYPE, RequestBuilderParams.METHOD_GET) { MaxReplyBytes = Settings.MaxSaveReplyBytes }, r => bytes = r.Bytes, errors, "CloudSave");
        if (failed || bytes == null)
        {
            Logger.LogError("The server's copy of the save could not be downloaded");
            onDone(RemoteCopy.NotDownloaded);
            yield break;
        }

        var json = Decompress(bytes);
        if (json == null || profile == null || !profile.VerifyDataIntegrity(json))
        {
            Logger.LogError("The server's copy of the save is not a valid save; the local one is kept");
            onDone(RemoteCopy.Invalid);
            yield break;
        }

        profile.LoadRemote(json);
        SaveTimestamp(serverDate);
        profile.RememberCloudCopy(json);
        global::Logger.Log("Adopted the server's newer copy of the save", Logger.Cloud);
        onDone(RemoteCopy.Adopted);
    }

    /// <summary>
    /// Routine: uploads a save. A reply with "result" true and a "filedate" stores that date (when later than the
    /// stored one) and reports true; a reply without them is sent again with the save's current text until the
    /// retry limit, then reports false; any other failure reports false. <paramref name="onUploadResult"/> (may be
    /// null) is called exactly once.
    /// </summary>
    public IEnumerator UploadDataToCloud(string jsonData, Action<bool>? onUploadResult) => UploadDataToCloud(jsonData, onUploadResult, false);

    /// <summary>
    /// The upload; with <paramref name="replace"/> the server takes it even over a copy newer than the one this
    /// save was built on (the server otherwise keeps the newer copy and answers 409).
    /// </summary>
    public IEnumerator UploadDataToCloud(string jsonData, Action<bool>? onUploadResult, bool replace)
    {
        replace |= replaceNext;
        replaceNext = false;
        if (profile is { IsFallbackNewGame: true } && !serverHasNoCopy)
        {
            Logger.LogError("A new game is not uploaded while the server may hold this player's save");
            onUploadResult?.Invoke(false);
            yield break;
        }

        if (string.IsNullOrEmpty(jsonData))
        {
            Logger.LogError("There is no save text to upload");
            onUploadResult?.Invoke(false);
            yield break;
        }

        var text = jsonData;
        var retries = 0;
        while (true)
        {
            var gzip = Compress(text);
            if (gzip == null)
            {
                Logger.LogError("The save could not be compressed for the upload");
                onUploadResult?.Invoke(false);
                yield break;
            }

            var p = new RequestBuilderParams(SEND_FILE_PATH, "multipart/form-data");
            p.FormData["filename"] = SAVE_NAME;
            if (replace)
            {
                p.FormData[REPLACE_FIELD] = "true";
            }

            p.FormFiles.Add(new FormFile(SAVE_NAME, UPLOAD_FILE_NAME, gzip, GZIP_TYPE));

            var failed = false;
            long fileDate = -1;
            var errors = new ErrorCallbackHandler();
            foreach (var code in new[] { ApiStatusCode.BAD_REQUEST, ApiStatusCode.UNAUTHORIZED, ApiStatusCode.NOT_FOUND, ApiStatusCode.INTERNAL_SERVER_ERROR, ApiStatusCode.LOGGED_BUT_STILL_UNAUTHORIZED })
            {
                errors.Add(code, _ => failed = true);
            }

            errors.Add((ApiStatusCode)409, _ =>
            {
                failed = true;
                Logger.LogError("The server keeps a newer copy of the save than the one this save was built on; it is not overwritten");
            });

            // The defaults still run for 427 and 503 (update request, watchers); the upload counts as failed.
            errors.Add(ApiStatusCode.GAME_OUTDATED, r => { failed = true; new ErrorCallbackHandler().Handle(r); });
            errors.Add(ApiStatusCode.MAINTENANCE, r => { failed = true; new ErrorCallbackHandler().Handle(r); });

            var answered = false;
            yield return APIRequestHandler.RequestServer(p, r =>
            {
                answered = true;
                fileDate = ResultIsTrue(r) ? ReadFileDate(r) : -1;
            }, errors, "CloudSave");

            if (answered && fileDate >= 0)
            {
                if (fileDate > GetSavedTimestamp())
                {
                    SaveTimestamp(fileDate);
                }

                profile?.RememberCloudCopy(text);

                global::Logger.Log("Save uploaded", Logger.Cloud);
                onUploadResult?.Invoke(true);
                yield break;
            }

            if (!answered || failed)
            {
                Logger.LogError("The save upload failed");
                onUploadResult?.Invoke(false);
                yield break;
            }

            retries++;
            if (retries > Settings.CloudSaveMaxRetries)
            {
                Logger.LogError("The server did not confirm the save upload; giving up");
                onUploadResult?.Invoke(false);
                yield break;
            }

            global::Logger.LogWarning("The server did not confirm the save upload; sending it again", Logger.Cloud);
            text = profile?.GetDataInJson() ?? text;
        }
    }

    /// <summary>The gzip form of a save text, or null when it cannot be made.</summary>
    public static byte[]? Compress(string? json)
    {
        if (json == null)
        {
            return null;
        }

        try
        {
            using var buffer = new MemoryStream();
            using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, true))
            {
                var bytes = Encoding.UTF8.GetBytes(json);
                gzip.Write(bytes, 0, bytes.Length);
            }

            return buffer.ToArray();
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or EncoderFallbackException)
        {
            Logger.LogError("Compression failed: " + ex.Message);
            return null;
        }
    }

    /// <summary>The text inside gzip bytes, or null when they are not a gzip stream.</summary>
    public static string? Decompress(byte[]? bytes)
    {
        if (bytes == null || bytes.Length < 2 || bytes[0] != 0x1f || bytes[1] != 0x8b)
        {
            return null;
        }

        try
        {
            // Inflated within a limit: a copy that inflates past any save is refused, not held.
            using var gzip = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
            using var text = new MemoryStream();
            var chunk = new byte[81920];
            int read;
            while ((read = gzip.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (text.Length + read > MAX_SAVE_TEXT_BYTES)
                {
                    Logger.LogError("Decompression failed: the copy inflates past " + MAX_SAVE_TEXT_BYTES + " bytes");
                    return null;
                }

                text.Write(chunk, 0, read);
            }

            return new UTF8Encoding(false, true).GetString(text.GetBuffer(), 0, (int)text.Length);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or DecoderFallbackException)
        {
            Logger.LogError("Decompression failed: " + ex.Message);
            return null;
        }
    }

    private static bool ResultIsTrue(APIResponse<string, string> response) =>
        ReplyJson.ParseObject(response.Data)?["result"] is JsonValue value && value.TryGetValue<bool>(out var result) && result;

    /// <summary>The "filedate" of a reply (or its "X-File-Date" header); -1 when it has none.</summary>
    private static long ReadFileDate(APIResponse<string, string> response)
    {
        var body = ReplyJson.ParseObject(response.Data);
        if (body?["filedate"] is JsonValue value)
        {
            if (value.TryGetValue<long>(out var number))
            {
                return number;
            }

            if (value.TryGetValue<string>(out var text) && long.TryParse(text, out number))
            {
                return number;
            }
        }

        return response.FindHeader("X-File-Date", out var header) && long.TryParse(header, out var fromHeader) ? fromHeader : -1;
    }
}
