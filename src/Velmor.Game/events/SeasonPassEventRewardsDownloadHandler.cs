using System.Collections;
using Velmor.API;
using Velmor.Assets;
using Velmor.Core;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.SpecialEvents;

/// <summary>
/// Fetches the rewards file of the running season pass from the server into "SeasonalEventRewards/" and hands it
/// to the game data, which reads it and gives its levels to the pass. Only a plain file name is fetched.
/// </summary>
public class SeasonPassEventRewardsDownloadHandler : JsonAssetDownloadHandler
{
    /// <summary>The first wait before a failed fetch is tried again; each later wait doubles, up to <see cref="RETRY_MAX_SECONDS"/>.</summary>
    public const float RETRY_FIRST_SECONDS = 30f;
    public const float RETRY_MAX_SECONDS = 600f;

    // How long a delivered file may take to be read before the fetch counts as failed.
    private const float DELIVERY_WAIT_SECONDS = 5f;

    public SeasonPassEventRewardsDownloadHandler(DownLoadHandlerInitParams initParams)
        : base(initParams)
    {
    }

    public override string Prefix => "Seasonal Event Rewards Download Handler";

    /// <summary>Whether the last fetch stored a non-empty file and handed it on to be read.</summary>
    public bool Delivered { get; private set; }

    /// <summary>A downloader for the running pass, fetching from "getpublicfile/3" on the given object's routines.</summary>
    public static SeasonPassEventRewardsDownloadHandler Create(Behaviour runner) => new(new DownLoadHandlerInitParams
    {
        ServerEndpoint = "getpublicfile/3",
        DirectoryPath = LocalApi.SEASON_PASS_EVENT_REWARDS_DIR,
        Runner = runner,
    });

    /// <summary>
    /// Keeps fetching the pass's rewards file until its levels are in or the pass stops running: a failed or empty
    /// download waits 30 s, then twice as long each time, at most 10 minutes, in real time.
    /// </summary>
    public static IEnumerator FetchUntilProcessed(Behaviour runner, string fileName, int eventId, Func<int> currentEventId, Func<bool> processed)
    {
        ArgumentNullException.ThrowIfNull(currentEventId);
        ArgumentNullException.ThrowIfNull(processed);
        if (LocalApi.ResolveInside(LocalApi.SEASON_PASS_EVENT_REWARDS_DIR, fileName) == null)
        {
            Logger.LogError($"Season pass rewards file name refused: [{fileName}]; the pass runs without levels");
            yield break;
        }

        var wait = RETRY_FIRST_SECONDS;
        while (currentEventId() == eventId && !processed())
        {
            var handler = Create(runner);
            yield return handler.FetchAsset(fileName);
            if (handler.Delivered)
            {
                // The file is being read: give it a moment before counting the fetch as failed.
                for (var waited = 0f; waited < DELIVERY_WAIT_SECONDS && !processed() && currentEventId() == eventId; waited += 0.1f)
                {
                    yield return new WaitForSecondsRealtime(0.1f);
                }
            }

            if (currentEventId() != eventId || processed())
            {
                yield break;
            }

            Logger.LogWarning($"{handler.Prefix}: the season pass rewards [{fileName}] are not in; fetching again in {wait:0} s");
            yield return new WaitForSecondsRealtime(wait);
            wait = System.Math.Min(RETRY_MAX_SECONDS, wait * 2f);
        }
    }

    /// <summary>Fetches the file, then the data-ready step. A name that is not a plain file name is refused (logged).</summary>
    public IEnumerator FetchAsset(string fileName)
    {
        InProgress = true;
        Delivered = false;
        if (LocalApi.ResolveInside(initParams.DirectoryPath, fileName) == null)
        {
            Logger.LogError($"Season pass rewards file name refused: [{fileName}]; the pass runs without levels", this);
        }
        else
        {
            yield return DownloadSeasonPassEventRewardFile(fileName);
        }

        yield return DataReady();
    }

    /// <summary>A GET of "{endpoint}/{file name}" saved under the file name in the rewards folder.</summary>
    public IEnumerator DownloadSeasonPassEventRewardFile(string fileName)
    {
        initParams.FileName = fileName;
        initParams.DownloadFileName = fileName;
        try
        {
            Directory.CreateDirectory(initParams.DirectoryPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError($"The season pass rewards folder could not be made: {e.Message}", this);
            yield break;
        }

        var partial = FilePath + DOWNLOAD_SUFFIX;
        var request = new RequestBuilderParams(ServerPath(initParams.ServerEndpoint, fileName), RequestBuilderParams.CONTENT_JSON, RequestBuilderParams.METHOD_GET)
        {
            Directory = partial,
        };
        APIResponse<string, string>? arrived = null;
        yield return APIRequestHandler.RequestServer(request, response => arrived = response, errorHandler, Prefix);
        if (arrived == null || !AcceptDownload(partial))
        {
            TryDelete(partial);
            yield break;
        }

        try
        {
            File.Move(partial, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError($"The downloaded {fileName} could not be stored: {e.Message}", this);
            TryDelete(partial);
            yield break;
        }

        GetFileFromServerSuccess(arrived);
    }

    /// <summary>An answer with data: the stored file is read by the game data and handed to the running pass.</summary>
    public void GetFileFromServerSuccess(APIResponse<string, string> response)
    {
        ArgumentNullException.ThrowIfNull(response);
        if (string.IsNullOrEmpty(response.Data) && new FileInfo(FilePath) is { Exists: true, Length: 0 })
        {
            Logger.LogError($"The season pass rewards [{initParams.FileName}] came back empty", this);
            return;
        }

        var entities = ActiveEventsManager.Entities;
        if (entities == null || initParams.Runner == null)
        {
            Logger.LogError($"The season pass rewards [{initParams.FileName}] have no game data to go to", this);
            return;
        }

        Delivered = true;
        initParams.Runner.StartCoroutine(entities.LoadSeasonalEventRewardFile(initParams.FileName));
    }

    /// <summary>A rewards file is plain JSON: it must hold one whole JSON value.</summary>
    protected override bool AcceptDownload(string partialPath)
    {
        if (!File.Exists(partialPath))
        {
            return false;
        }

        if (new FileInfo(partialPath).Length == 0)
        {
            Logger.LogError($"The season pass rewards [{initParams.FileName}] came back empty", this);
            return false;
        }

        if (!PlainJsonIsWhole(partialPath))
        {
            Logger.LogError($"The downloaded {initParams.FileName} is not whole JSON; it is not kept", this);
            return false;
        }

        return true;
    }
}
