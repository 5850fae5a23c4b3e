using Velmor.API.Element;
using Velmor.Engine.Skeletons;

namespace Velmor.Assets;

/// <summary>What a skeleton is loaded for: the world (map objects) or the interface.</summary>
public enum SkeletonType
{
    Plain = 0,
    UI = 1,
}

/// <summary>
/// Loads skeleton entries, one per skeleton identifier and type. The files are read from the downloaded skeleton
/// folder ("SPINE/{identifier}/" in the data folder: "{identifier}.json", its atlas and pages) when it is there, else
/// from the packaged resources under "Skeletons/"; a downloaded skeleton that does not read whole (logged) gives way
/// to the packaged one. Entries are kept for the run.
/// </summary>
public class SpineSkeletonLoader
{
    public const string RESOURCES_FOLDER = "Skeletons/";

    /// <summary>The largest side of a downloaded atlas page, in pixels; a larger page is not decoded.</summary>
    public const int MAX_PAGE_SIDE = 4096;

    private static SpineSkeletonLoader? _shared;

    static SpineSkeletonLoader() => Velmor.Engine.ResetRegistry.Register(nameof(SpineSkeletonLoader), Velmor.SDK.GameResetOrder.RUN, ResetShared);

    private readonly Dictionary<(string, SkeletonType), SpineSkeletonEntry> _entries = [];
    private readonly HashSet<SpineSkeletonEntry> _registered = new(ReferenceEqualityComparer.Instance);

    /// <summary>The loader the game uses while the asset database does not hand one out.</summary>
    public static SpineSkeletonLoader Shared => _shared ??= new SpineSkeletonLoader();

    /// <summary>Forgets the shared loader (a new engine run starts with an empty one).</summary>
    public static void ResetShared() => _shared = null;

    /// <summary>The entry of the file; none for a missing file reference or an empty identifier.</summary>
    public SpineSkeletonEntry? LoadSkeleton(SkeletonFile? file, SkeletonType type) =>
        file == null ? null : LoadSkeleton(file.Identifier, type);

    public SpineSkeletonEntry? LoadSkeleton(string? identifier, SkeletonType type)
    {
        if (string.IsNullOrEmpty(identifier) || identifier.Contains("..", StringComparison.Ordinal)
            || identifier.Contains('\\', StringComparison.Ordinal) || identifier.StartsWith('/'))
        {
            return null;
        }

        if (!_entries.TryGetValue((identifier, type), out var entry))
        {
            entry = Downloaded(identifier, type);
            if (entry != null && DamageOf(entry) is { } damage)
            {
                // The archive stays stored; without its unpacked folder the next start unpacks it again.
                Velmor.Engine.PlatformLog.Error($"The downloaded skeleton '{identifier}' is damaged ({damage}); the packaged one is shown instead");
                DiscardDownloaded(identifier);
                entry = null;
            }

            entry ??= Packaged(identifier, type);
            _entries[(identifier, type)] = entry;
        }

        return entry;
    }

    // Why a downloaded skeleton cannot be shown whole: its data does not read, or a page of its atlas is missing.
    private static string? DamageOf(SpineSkeletonEntry entry)
    {
        if (entry.GetSkeletonData() == null)
        {
            return entry.SkeletonDataAsset?.Error ?? "it does not read";
        }

        return entry.SkeletonDataAsset?.Atlas?.Pages.FirstOrDefault(p => p.Texture == null) is { } page
            ? $"the atlas page '{page.Name}' does not read"
            : null;
    }

    private static void DiscardDownloaded(string identifier)
    {
        try
        {
            Directory.Delete(DownloadedFolder(identifier), true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Velmor.Engine.PlatformLog.Error($"The damaged skeleton folder of '{identifier}' could not be removed: {e.Message}");
        }
    }

    /// <summary>The folder a downloaded skeleton is unpacked into.</summary>
    public static string DownloadedFolder(string identifier) => Velmor.API.LocalApi.SPINE_DIR + identifier + "/";

    private static SpineSkeletonEntry Packaged(string identifier, SkeletonType type)
    {
        var folder = identifier.Contains('/') ? identifier[..(identifier.LastIndexOf('/') + 1)] : string.Empty;
        return new SpineSkeletonEntry(identifier, SkeletonDataAsset.FromResources(RESOURCES_FOLDER + identifier), type,
            page => Velmor.Engine.Resources.Load<Velmor.Engine.Texture2D>(RESOURCES_FOLDER + folder + page));
    }

    // The unpacked skeleton archive, when it holds the skeleton file; atlas pages are read by plain names only.
    private static SpineSkeletonEntry? Downloaded(string identifier, SkeletonType type)
    {
        if (identifier.Contains('/'))
        {
            return null;
        }

        var folder = DownloadedFolder(identifier);
        var json = folder + identifier + ".json";
        if (!File.Exists(json))
        {
            return null;
        }

        Velmor.Engine.Texture2D? Page(string page)
        {
            if (SafeArchive.SafeTarget(Path.GetFullPath(folder), page) is not { } path || page.Contains('/'))
            {
                return null;
            }

            var texture = IMG2Sprite.LoadTexture(path);
            if (texture != null && (texture.Width > MAX_PAGE_SIDE || texture.Height > MAX_PAGE_SIDE))
            {
                Velmor.Engine.PlatformLog.Error($"The downloaded page '{page}' of '{identifier}' is {texture.Width} x {texture.Height}, above {MAX_PAGE_SIDE} a side; it is not used");
                return null;
            }

            return texture;
        }

        var data = new SkeletonDataAsset(identifier, () => Read(json), () => Read(folder + identifier + ".atlas"), Page);
        return new SpineSkeletonEntry(identifier, data, type, Page) { IsDownloaded = true };
    }

    private static string? Read(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Velmor.Engine.PlatformLog.Error($"{path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Files an entry built elsewhere (tests, code-built skeletons) under its identifier.</summary>
    public void Register(SpineSkeletonEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        _entries[(entry.Identifier, entry.Type)] = entry;
        _registered.Add(entry);
    }

    /// <summary>
    /// Forgets the entries read from the packaged files that nothing uses now (their skeleton data and pages go
    /// with them; a later request reads the file again). Entries filed from code are kept. Answers how many went.
    /// </summary>
    public int UnloadUnused()
    {
        var unused = _entries.Where(e => e.Value.UsageCount <= 0 && !_registered.Contains(e.Value)).Select(e => e.Key).ToList();
        foreach (var key in unused)
        {
            _entries.Remove(key);
        }

        return unused.Count;
    }
}
