using System.Text;
using System.Text.Json;

namespace Velmor.ContentTool;

/// <summary>One step of the content build; each step writes its files through the context.</summary>
public interface IContentStep
{
    string Name { get; }

    void Run(ContentBuildContext context);
}

/// <summary>The steps of the content build, in order. A new kind of content adds its step to this list.</summary>
public static class ContentSteps
{
    public static IReadOnlyList<IContentStep> All { get; } =
    [
        new GameDataFilesStep(),
        new LanguageFilesStep(),
        new PackagedDataStep(),
        new Match3LevelsStep(),
        new SampleSkeletonsStep(),
        new CityArtStep(),
        new AmbientArtStep(),
        new StoryArtStep(),
        new ElementTexturesStep(),
        new CharacterSkeletonsStep(),
        new LootBoxSkeletonStep(),
        new SpineResourcesStep(),
        new SoundsStep(),

        // Last: it packs what the steps above served.
        new StartingBundleStep(),
    ];
}

/// <summary>
/// What a content build reads and writes: the readable sources under "content/data", the served form under
/// "content/served" (generated, not kept in version control) and the packaged copies under "content/StreamingAssets".
/// </summary>
public sealed class ContentBuildContext
{
    private readonly HashSet<string> written = new(StringComparer.Ordinal);
    private readonly List<string> errors = [];

    public ContentBuildContext(string contentFolder, string servedFolder, string salt)
    {
        ContentFolder = Path.GetFullPath(contentFolder);
        ServedFolder = Path.GetFullPath(servedFolder);
        Salt = salt;
    }

    public string ContentFolder { get; }

    /// <summary>The readable JSON sources of the game data.</summary>
    public string DataFolder => Path.Combine(ContentFolder, "data");

    public string ServedFolder { get; }

    /// <summary>The read-only files packaged with the game.</summary>
    public string PackagedFolder => Path.Combine(ContentFolder, "StreamingAssets");

    /// <summary>The checksum salt of the data files.</summary>
    public string Salt { get; }

    /// <summary>Served files written (or found up to date) in this build, relative to the served folder with "/" separators.</summary>
    public IReadOnlyCollection<string> ServedFiles => written;

    public IReadOnlyList<string> Errors => errors;

    public void Error(string message) => errors.Add(message);

    /// <summary>Writes one served file; an unchanged file is left alone so its date stays the date of its content.</summary>
    public void WriteServed(string relativeName, byte[] bytes)
    {
        var path = Inside(ServedFolder, relativeName);
        WriteIfChanged(path, bytes);
        written.Add(relativeName.Replace('\\', '/'));
    }

    /// <summary>Writes one packaged file (below the packaged-data folder).</summary>
    public void WritePackaged(string relativeName, byte[] bytes) => WriteIfChanged(Inside(PackagedFolder, relativeName), bytes);

    /// <summary>Writes one file of the content folder that the tool makes (sample art and its data), kept in version control.</summary>
    public void WriteContent(string relativeName, byte[] bytes) => WriteIfChanged(Inside(ContentFolder, relativeName), bytes);

    /// <summary>Checks that a source is one well-formed JSON value; reports it and answers false otherwise.</summary>
    public bool CheckJson(string relativeName, byte[] bytes)
    {
        try
        {
            using var _ = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Disallow });
            return true;
        }
        catch (JsonException ex)
        {
            Error($"{relativeName}: {ex.Message}");
            return false;
        }
    }

    private static void WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
    }

    private static string Inside(string root, string relativeName)
    {
        var full = Path.GetFullPath(Path.Combine(root, relativeName));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{relativeName}' is outside {root}", nameof(relativeName));
        }

        return full;
    }
}

/// <summary>Result of a content build.</summary>
public sealed record ContentBuildResult(IReadOnlyCollection<string> ServedFiles, IReadOnlyList<string> Errors)
{
    public bool Succeeded => Errors.Count == 0;
}

/// <summary>Runs the content build's steps; the same input always gives the same bytes.</summary>
public static class ContentBuilder
{
    private static readonly object gate = new();

    /// <summary>Builds the served form (and the packaged copies); served files no step wrote any more are removed.</summary>
    public static ContentBuildResult Build(string contentFolder, string servedFolder, string salt, IReadOnlyList<IContentStep>? steps = null)
    {
        lock (gate)
        {
            var context = new ContentBuildContext(contentFolder, servedFolder, salt);
            var owned = ClaimServedFolder(context.ServedFolder);
            foreach (var step in steps ?? ContentSteps.All)
            {
                try
                {
                    step.Run(context);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidDataException)
                {
                    context.Error($"{step.Name}: {ex.Message}");
                }
            }

            if (context.Errors.Count == 0 && owned)
            {
                RemoveStale(context);
            }

            return new ContentBuildResult(context.ServedFiles, context.Errors);
        }
    }

    /// <summary>Source files of a folder in a fixed order (ordinal), so every build visits them alike.</summary>
    public static IEnumerable<string> SortedFiles(string folder, string pattern) =>
        Directory.Exists(folder)
            ? Directory.GetFiles(folder, pattern, SearchOption.TopDirectoryOnly).OrderBy(f => f, StringComparer.Ordinal)
            : [];

    /// <summary>The file that marks a served folder as the tool's own.</summary>
    public const string OWNER_MARK = ".velmor-served";

    /// <summary>
    /// True when the served folder belongs to the tool: it is new, empty or already marked (the mark is written
    /// then). Only such a folder has its stale files removed; files in a folder the tool did not make are never
    /// deleted, whatever the folder option points at.
    /// </summary>
    private static bool ClaimServedFolder(string servedFolder)
    {
        var mark = Path.Combine(servedFolder, OWNER_MARK);
        if (File.Exists(mark))
        {
            return true;
        }

        if (Directory.Exists(servedFolder) && Directory.EnumerateFileSystemEntries(servedFolder).Any())
        {
            Logger.LogWarning($"The served folder '{servedFolder}' was not made by the content tool: its other files are left alone");
            return false;
        }

        Directory.CreateDirectory(servedFolder);
        File.WriteAllText(mark, "Made by the content tool; files here that no build step writes are removed.\n");
        return true;
    }

    private static void RemoveStale(ContentBuildContext context)
    {
        if (!Directory.Exists(context.ServedFolder))
        {
            return;
        }

        foreach (var file in Directory.GetFiles(context.ServedFolder, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(context.ServedFolder, file).Replace('\\', '/');
            if (!context.ServedFiles.Contains(relative) && relative != OWNER_MARK)
            {
                File.Delete(file);
            }
        }
    }

    internal static byte[] Utf8(string text) => new UTF8Encoding(false).GetBytes(text);
}
