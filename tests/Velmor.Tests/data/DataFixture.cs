using System.Collections;
using Velmor.API;
using Velmor.API.Localization;
using Velmor.ContentTool;
using GameServices = Velmor.SDK.GameServices;

namespace Velmor.Tests.Data;

/// <summary>
/// A throw-away persistent data folder with an entity store that parses on the calling thread, and the served
/// form of the repository's sample data built into it by the content tool.
/// </summary>
internal sealed class DataFixture : IDisposable
{
    /// <summary>The project's checksum salt, read from the packaged build settings.</summary>
    public static readonly string Salt = ReadSalt();

    private readonly List<GameServices.Scope> services = [];

    public DataFixture(bool withSampleData = true)
    {
        Root = Path.Combine(Path.GetTempPath(), "velmor-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(JsonDir);
        Entities = new APIEntities
        {
            PersistentDataPath = Root,
            ErrorOutput = TextWriter.Null,
            RunOnWorker = RunHere,
            PackagedDataPath = () => Path.Combine(ContentFolder, "StreamingAssets"),
        };
        LocalizationService.DestroyOnRestarGame();
        UseServices(s => s with { LocalizationStore = () => Entities, DeviceLanguageCode = static () => "EN" });
        if (withSampleData)
        {
            var result = ContentBuilder.Build(ContentFolder, Path.Combine(Root, "served"), Salt, [new GameDataFilesStep()]);
            Assert.True(result.Succeeded, string.Join("\n", result.Errors));
            foreach (var name in result.ServedFiles)
            {
                var target = Path.Combine(JsonDir, name);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(Path.Combine(Root, "served", name), target);
            }
        }
    }

    /// <summary>The repository's content folder.</summary>
    public static string ContentFolder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "data")))
                {
                    return candidate;
                }
            }

            throw new DirectoryNotFoundException("No content folder with game data above " + AppContext.BaseDirectory);
        }
    }

    public string Root { get; }

    public string JsonDir => Path.Combine(Root, "JSON");

    public APIEntities Entities { get; }

    /// <summary>Runs a worker job at once on this thread, reporting its failure as a faulted task.</summary>
    public static Task RunHere(Action work)
    {
        try
        {
            work();
            return Task.CompletedTask;
        }
        catch (Exception ex)
        {
            return Task.FromException(ex);
        }
    }

    /// <summary>Runs a routine to its end, one step per frame; answers the number of frames it took.</summary>
    public static int Run(IEnumerator routine, int maxFrames = 100_000_000)
    {
        var frames = 0;
        while (routine.MoveNext())
        {
            if (++frames > maxFrames)
            {
                throw new TimeoutException("The routine did not end");
            }
        }

        return frames;
    }

    private static string ReadSalt()
    {
        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentFolder, "Resources", "BuildSettings.json")));
        return document.RootElement.GetProperty(GameDataFile.SALT_SETTING).GetString()!;
    }

    /// <summary>Swaps game services until the fixture is disposed.</summary>
    public void UseServices(Func<GameServices, GameServices> change) => services.Add(GameServices.Swap(change));

    public void Write(string name, string text) => File.WriteAllText(Path.Combine(JsonDir, name), text);

    public void Write(string name, byte[] bytes) => File.WriteAllBytes(Path.Combine(JsonDir, name), bytes);

    public void WriteChecksummed(string name, string json) => Write(name, GameDataFile.Encode(json, Salt));

    public void Dispose()
    {
        LocalizationService.DestroyOnRestarGame();
        for (var i = services.Count - 1; i >= 0; i--)
        {
            services[i].Dispose();
        }

        LocalApi.CleanUpdatedServerFiles();
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A language choice held in memory, recording the threads that read it.</summary>
internal sealed class FakeLanguageChoice : ILanguageChoiceStore
{
    private readonly List<int> readers = [];

    public bool IsAvailable { get; set; } = true;

    public LanguageCode Selected { get; set; } = LanguageCode.none;

    public IReadOnlyList<int> ReaderThreads
    {
        get
        {
            lock (readers)
            {
                return [.. readers];
            }
        }
    }

    public LanguageCode SelectedLanguage
    {
        get
        {
            lock (readers)
            {
                readers.Add(Environment.CurrentManagedThreadId);
            }

            return Selected;
        }

        set => Selected = value;
    }
}
