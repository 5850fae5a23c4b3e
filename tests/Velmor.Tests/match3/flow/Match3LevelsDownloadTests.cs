/*
 * Drives Match3LevelsDownloadHandler against a real GameServer that serves files from a temporary
 * folder. A test usually writes served files with Serve, fills the catalogue and checksums with
 * UseCatalogue, creates a handler and runs its coroutine by stepping the engine. Request paths
 * collect in one list through a static event, and tests judge the handler by that list, the files
 * on disk and the log lines. Run waits for a coroutine to end, whereas Begin with PumpUntil suits
 * those that pause for the error popup.
 */
using System.Collections;
using System.Text;
using Velmor.API;
using Velmor.API.Options;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Match3;
using Velmor.SDK;
using Velmor.Server;

namespace Velmor.Tests.Match3;

/// <summary>
/// The cached window of level files against the stand-in server: which files the window needs, which of them are
/// fetched (missing or failing their CRC-32), the retry rounds and the error popup, the deletion of won levels and
/// the refusal of file names that would leave the levels folder.
/// </summary>
public sealed class Match3LevelsDownloadTests : IAsyncLifetime
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "velmor-m3levels-" + Guid.NewGuid().ToString("N"));
    private readonly GameServer server = new();
    /// <summary>
    /// Paths of the requests sent, in order. It is the evidence for both "fetched once" and "never
    /// requested".
    /// </summary>
    private readonly List<string> sent = new();
    private TestEngine engine = null!;
    private APIEntities entities = null!;
    /// <summary>
    /// Handlers read this through a delegate, so a test may change it after calling Handler.
    /// </summary>
    private int currentLevel = 1;

    private string Served => Path.Combine(root, "served");

    /// <summary>
    /// The tests append file names directly to this path, so it has to end with a separator.
    /// </summary>
    private static string LevelsDir => LocalApi.MATCH3_LEVELS_DIR;

    public async Task InitializeAsync()
    {
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(Path.Combine(content, "Resources"));
        Directory.CreateDirectory(Served);
        // The content folder gets only an empty settings object; the level files go to the served
        // folder instead.
        await File.WriteAllTextAsync(Path.Combine(content, "Resources", "BuildSettings.json"), "{}");
        var url = await server.StartAsync(new GameServerOptions { ContentFolder = content, ServedFolder = Served, DataFolder = Path.Combine(root, "data") });
        engine = TestEngine.Start();
        // The base address is known only once the server has started, so it must be set before any
        // handler sends a request.
        APIRequestHandler.BaseUrl = url;
        APIRequestHandler.RequestSent += OnSent;
        entities = new APIEntities { CustomOptions = new CustomOptions() };
    }

    public async Task DisposeAsync()
    {
        // The event is static and outlives this instance; left subscribed, the handler would go on
        // recording requests of later tests.
        APIRequestHandler.RequestSent -= OnSent;
        engine.Dispose();
        // The folder is deleted last because the server's content, served and data folders all lie
        // inside it.
        await server.StopAsync();
        Directory.Delete(root, true);
    }

    // current level, window size, the levels whose files the start-up needs
    [Theory]
    [InlineData(10, 3, "10 11 12")]
    [InlineData(0, 2, "1 2")]
    [InlineData(1, 1, "1")]
    [InlineData(14, 5, "14 15")]
    [InlineData(5, 0, "")]
    public void TheWindowStartsAtTheCurrentLevelAndHoldsTheOptionsNumberOfLevels(int level, int window, string expected)
    {
        // Fifteen levels, so level 14 with a window of 5 is cut to 14 and 15, while level 0 starts
        // at the first catalogue entry.
        UseCatalogue(Enumerable.Range(1, 15).Select(i => (i, FileOf(i))).ToArray(), window);
        currentLevel = level;

        var handler = Handler();
        handler.SetRequiredLevels();

        // Characters 6 to 8 of a name such as level_010.json are its three digits, and parsing
        // them drops the leading zeros: "010" becomes "10". No file is on disk here, so the whole
        // window counts as required.
        Assert.Equal(expected, string.Join(" ", handler._requiredLevelsToDownload.Select(n => int.Parse(n[6..9], System.Globalization.CultureInfo.InvariantCulture).ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void AWindowOfZeroFetchesNothingAndReportsReadyAtOnce()
    {
        // The catalogue has a level on purpose, so it is the window of 0 and not an empty
        // catalogue that prevents the download.
        UseCatalogue([(1, FileOf(1))], 0);
        var ready = 0;
        var handler = Handler(() => ready++);
        Run(handler.FetchAsset());
        Assert.Equal(1, ready);
        Assert.DoesNotContain(sent, p => p.Contains("level_", StringComparison.Ordinal));
    }

    [Fact]
    public void OnlyMissingAndDamagedFilesAreFetchedAndADamagedOneComesBackWhole()
    {
        Serve(1, 2, 3);
        UseCatalogue([(1, FileOf(1)), (2, FileOf(2)), (3, FileOf(3))], 3);
        Directory.CreateDirectory(LevelsDir);
        File.WriteAllBytes(LevelsDir + FileOf(1), LevelBytes(1));
        // Level 1 is stored intact, level 2 has content that fails its checksum and level 3 is
        // absent, which gives the expected request counts 0, 1 and 1.
        File.WriteAllBytes(LevelsDir + FileOf(2), Encoding.UTF8.GetBytes("{\"broken\":"));

        var ready = 0;
        var handler = Handler(() => ready++);
        handler.SetRequiredLevels();
        Run(handler.DownloadM3Levels());

        Assert.Equal(1, ready);
        Assert.Equal(0, Count(FileOf(1)));
        Assert.Equal(1, Count(FileOf(2)));
        Assert.Equal(1, Count(FileOf(3)));
        Assert.Equal(LevelBytes(2), File.ReadAllBytes(LevelsDir + FileOf(2)));
        Assert.True(handler.ValidCRC32(FileOf(2)));
        Assert.True(handler.ValidCRC32(FileOf(3)));
        // The retry counter and the list of downloaded levels are reset after a finished run, so
        // the next run starts from a clean state.
        Assert.Equal(0, handler._levelTries);
        Assert.Null(handler._downloadedLevels);
    }

    [Fact]
    public void AFileTheChecksumListDoesNotNameIsComparedWithZeroAndFetchedEveryRun()
    {
        Serve(1);
        UseCatalogue([(1, FileOf(1))], 1);
        entities.Match3ResourcesLoader = [];
        Directory.CreateDirectory(LevelsDir);
        File.WriteAllBytes(LevelsDir + FileOf(1), LevelBytes(1));

        var handler = Handler();
        // An unlisted name yields 0. The stored file is intact, but its own CRC-32 does not equal
        // 0, so it is treated as damaged and stays required.
        Assert.Equal(0, handler.GetServerCRC(FileOf(1)));
        handler.SetRequiredLevels();
        Assert.Equal([FileOf(1)], handler._requiredLevelsToDownload);
    }

    [Fact]
    public void FilesStillMissingAfterTheLastRoundRaiseTheRestartingPopupAndReadyComesWhenItCloses()
    {
        // level 2 is listed but never served: every request for it is a 404.
        Serve(1);
        UseCatalogue([(1, FileOf(1)), (2, FileOf(2))], 2);
        entities.Match3ResourcesLoader = [.. entities.Match3ResourcesLoader!, new Match3ResourceLoader { FileName = FileOf(2), Crc = 1234 }];
        var raised = new List<(string Message, bool Restart)>();
        // A named local function gives the same delegate for adding and removing, which the
        // finally block relies on.
        void OnExceeded(string message, bool restart) => raised.Add((message, restart));
        GameEvents.OnServerRequestExceedTries += OnExceeded;
        try
        {
            var ready = 0;
            var handler = Handler(() => ready++);
            handler.SetRequiredLevels();
            // Begin is needed instead of Run: the coroutine does not end until the popup is
            // closed, so waiting for it here would time out.
            var done = Begin(handler.DownloadM3Levels());
            PumpUntil(() => raised.Count > 0);

            // Each round asks only for what is still missing: level 2 is requested up to the retry
            // limit, while level 1 arrives in the first round and is not asked for again.
            Assert.Equal(Settings.HttpRequestMaxRetries, Count(FileOf(2)));
            Assert.Equal(1, Count(FileOf(1)));
            Assert.True(raised.Single().Restart);
            Assert.Contains(engine.Log.Lines, l => l.Message.Contains("Match3LevelsDownloadHandler - Exceeded retries for [" + FileOf(2) + "]", StringComparison.Ordinal));
            Assert.Contains(engine.Log.Lines, l => l.Message.Contains("NotFound error, enqueue m3 level", StringComparison.Ordinal));
            // Ready must not be reported while the popup is open; closing it below lets the
            // coroutine finish and resets the counter.
            Assert.Equal(0, ready);

            GameEvents.TiggerOnAPIErrorPopupClosed();
            PumpUntil(done);
            Assert.Equal(1, ready);
            Assert.Equal(0, handler._levelTries);
        }
        finally
        {
            GameEvents.OnServerRequestExceedTries -= OnExceeded;
        }
    }

    [Theory]
    [InlineData("../escape.json")]
    [InlineData("sub/level_001.json")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    public void AFileNameThatWouldLeaveTheLevelsFolderIsNeverRequestedNorWritten(string hostile)
    {
        Serve(1);
        // UseCatalogue adds checksums just for names starting with "level_", so these names have
        // none and always count as required. That makes the handler really try them.
        UseCatalogue([(1, hostile)], 1);
        var handler = Handler();
        handler.SetRequiredLevels();
        var done = Begin(handler.DownloadM3Levels());
        // The refused name uses up the retry rounds like a missing file, so the log line marks the
        // point where the handler has given up and the absence of requests can be checked.
        PumpUntil(() => engine.Log.Lines.Any(l => l.Message.Contains("Exceeded retries", StringComparison.Ordinal)));

        Assert.DoesNotContain(sent, p => p.Contains("escape", StringComparison.Ordinal) || p.Contains("passwd", StringComparison.Ordinal) || p.Contains("sub", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(LevelsDir.TrimEnd('/'))!, "escape.json")));
        Assert.Contains(engine.Log.Lines, l => l.Message.Contains("is not a plain file name", StringComparison.Ordinal));
        // Reading has to refuse the name as well, since the catalogue entry still points level 1
        // at it.
        Assert.Null(Match3LevelFiles.GetM3LevelJson(entities, 1));
        // Closing the popup lets the coroutine end before the engine is disposed.
        GameEvents.TiggerOnAPIErrorPopupClosed();
        PumpUntil(done);
    }

    [Fact]
    public void AWonLevelsFileIsDeletedUnlessALaterLevelOfTheWindowSharesIt()
    {
        // With a window of 2, winning level 5 still leaves level 6 needing shared.json, so it
        // stays. After level 6 the following levels use other files, and it can go.
        UseCatalogue([(4, FileOf(4)), (5, "shared.json"), (6, "shared.json"), (7, FileOf(7)), (8, FileOf(8))], 2);
        Directory.CreateDirectory(LevelsDir);
        File.WriteAllText(LevelsDir + "shared.json", "{}");
        File.WriteAllText(LevelsDir + FileOf(4), "{}");

        var handler = Handler();
        handler.DeletePlayedM3Level(5);
        Assert.True(File.Exists(LevelsDir + "shared.json"));
        handler.DeletePlayedM3Level(6);
        Assert.False(File.Exists(LevelsDir + "shared.json"));
        handler.DeletePlayedM3Level(4);
        Assert.False(File.Exists(LevelsDir + FileOf(4)));

        // Already gone: no error. Not listed: the error line.
        handler.DeletePlayedM3Level(6);
        handler.DeletePlayedM3Level(40);
        Assert.Single(engine.Log.Lines, l => l.Message.Contains("Could not delete file for M3 level 40 - No file was found to delete", StringComparison.Ordinal));
    }

    [Fact]
    public void WinningALevelFetchesTheLevelEnteringTheWindowAndDeletesTheWonOne()
    {
        // Level 4 is served as well, so its absence at the end shows that the handler did not want
        // it, not that it could not get it.
        Serve(1, 2, 3, 4);
        UseCatalogue([(1, FileOf(1)), (2, FileOf(2)), (3, FileOf(3)), (4, FileOf(4))], 2);
        Directory.CreateDirectory(LevelsDir);
        foreach (var i in new[] { 1, 2 })
        {
            File.WriteAllBytes(LevelsDir + FileOf(i), LevelBytes(i));
        }

        var handler = Handler();
        // Winning level 1 moves the window of 2 from levels 1 and 2 to levels 2 and 3. Level 2 is
        // already valid, so level 3 is the one download.
        Run(handler.DownloadAssetsByLevel(1, 0f));

        Assert.False(File.Exists(LevelsDir + FileOf(1)));
        Assert.True(handler.ValidCRC32(FileOf(2)));
        Assert.True(handler.ValidCRC32(FileOf(3)));
        Assert.False(File.Exists(LevelsDir + FileOf(4)));
        Assert.Equal(1, Count(FileOf(3)));
        Assert.Equal(0, Count(FileOf(2)));
    }

    [Fact]
    public void TheStartUpFetchesTheCatalogueAndTheChecksumListThenTheWindowsFiles()
    {
        Serve(1, 2);
        var catalogue = new[] { new Match3LevelData { Id = 1, Match3Level = FileOf(1) }, new Match3LevelData { Id = 2, Match3Level = FileOf(2) } };
        // The catalogue is served in the encoded game-data form with the game's salt, while the
        // checksum list below is plain JSON. UseCatalogue is not called, so both must arrive
        // through the fetch.
        File.WriteAllBytes(Path.Combine(Served, LocalApi.MATCH3_LEVELS), GameDataFile.Encode(Match3LevelData.ToJson(catalogue), GameDataFile.Salt));
        File.WriteAllText(Path.Combine(Served, LocalApi.MATCH3_RESOURCE_LOADER), Match3ResourceLoader.ToJson(Checksums(1, 2)));
        entities.PersistentDataPath = Application.PersistentDataPath;
        // The window of 5 is larger than the two-level catalogue and must be cut to it.
        entities.CustomOptions!.M3LevelReq_ExtraLevelDownload = 5;

        var ready = 0;
        var handler = Handler(() => ready++);
        Run(handler.FetchAsset());

        Assert.Equal(1, ready);
        Assert.Equal(2, entities.Match3LevelDatas!.Length);
        Assert.True(handler.ValidCRC32(FileOf(1)));
        Assert.True(handler.ValidCRC32(FileOf(2)));
        Assert.Contains(LocalApi.MATCH3_LEVELS, LocalApi.FilesUpdatedFromServer ?? []);
        Assert.Contains("{\"goals\"", Match3LevelFiles.GetM3LevelJson(entities, 2)!, StringComparison.Ordinal);

        // A second start finds everything current: only the two date checks go out.
        sent.Clear();
        // A new handler shares the entities and the files on disk with the first one, so anything
        // it skips is skipped because of that stored state.
        Run(Handler().FetchAsset());
        Assert.Equal(2, sent.Count);
        Assert.All(sent, p => Assert.StartsWith("gamefiledate/", p, StringComparison.Ordinal));
    }

    private static string FileOf(int level) => $"level_{level:000}.json";

    /// <summary>
    /// The level number is part of the content, so levels have different checksums and a mixed-up
    /// file would be noticed.
    /// </summary>
    private static byte[] LevelBytes(int level) => Encoding.UTF8.GetBytes("{\"goals\":[],\"level\":" + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}");

    private static Match3ResourceLoader[] Checksums(params int[] levels) =>
        levels.Select(i => new Match3ResourceLoader { FileName = FileOf(i), Crc = Crc32.Compute(LevelBytes(i)) }).ToArray();

    private void Serve(params int[] levels)
    {
        foreach (var i in levels)
        {
            File.WriteAllBytes(Path.Combine(Served, FileOf(i)), LevelBytes(i));
        }
    }

    private void UseCatalogue((int Id, string File)[] levels, int window)
    {
        entities.Match3LevelDatas = levels.Select(l => new Match3LevelData { Id = l.Id, Match3Level = l.File }).ToArray();
        // The checksum is computed from the id, not from the file name, so a "level_" name must
        // carry the same number as its id. Other names, such as shared.json, get no entry.
        entities.Match3ResourcesLoader = levels.Where(l => l.File.StartsWith("level_", StringComparison.Ordinal))
            .Select(l => new Match3ResourceLoader { FileName = l.File, Crc = Crc32.Compute(LevelBytes(l.Id)) }).ToArray();
        entities.CustomOptions!.M3LevelReq_ExtraLevelDownload = window;
    }

    /// <summary>
    /// Entities and current level are passed as delegates, so changes a test makes after this call
    /// still reach the handler.
    /// </summary>
    private Match3LevelsDownloadHandler Handler(Action? ready = null) =>
        new(Match3LevelsDownloadHandler.DEFAULT_ENDPOINT, ready, null, null, () => entities, () => currentLevel);

    /// <summary>
    /// Compares the full request path, so date checks and other endpoints are not counted.
    /// </summary>
    private int Count(string fileName) => sent.Count(p => p == "getpublicfile/3/" + fileName);

    private void OnSent(RequestBuilderParams request) => sent.Add(request.Path);

    private void Run(IEnumerator routine) => PumpUntil(Begin(routine));

    /// <summary>
    /// Starts the coroutine and returns at once. The returned check turns true when the wrapper
    /// resumes after the inner routine has ended.
    /// </summary>
    private static Func<bool> Begin(IEnumerator routine)
    {
        var done = false;
        SDKRoutines.Start(Wrap(routine, () => done = true));
        return () => done;
    }

    private static IEnumerator Wrap(IEnumerator routine, Action done)
    {
        yield return routine;
        done();
    }

    private void PumpUntil(Func<bool> condition)
    {
        // Twenty seconds is a limit for a hung coroutine, not an expected duration. On expiry the
        // last six log lines go into the failure message.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out; last lines:\n" + string.Join("\n", engine.Log.Lines.TakeLast(6).Select(l => l.Message)));
            // Coroutines advance only when the engine is stepped, and the short sleep gives the
            // server's own threads time to answer between steps.
            engine.Step();
            Thread.Sleep(1);
        }
    }
}
