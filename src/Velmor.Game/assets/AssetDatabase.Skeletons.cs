using System.Collections;
using Velmor.API;
using Velmor.Core;
using Velmor.Engine;

namespace Velmor.Assets;

/// <summary>
/// Downloaded skeletons. "spineResourceLoader.json" lists the skeleton archives the server holds ("{identifier}_{format}.zip"
/// with the CRC-32 of the whole archive); the device takes the archives of its preferred skeleton texture format
/// (else "png"), each stored in "SPINE/" when newer, missing or failing its CRC, and unpacked into
/// "SPINE/{identifier}/" (plain file names only: the skeleton, its atlas and the atlas pages). The skeleton loader
/// reads an unpacked skeleton before the packaged one.
/// </summary>
public partial class AssetDatabase
{
    public const string PURGED_OLD_SPINES_KEY = "purged_old_spines";
    public const string SKELETON_ARCHIVE_EXTENSION = ".zip";

    private static readonly string[] SkeletonEntryExtensions = [".json", ".atlas", ".png", ".pvr", ".pkm", ".astc"];

    private SpriteAtlasesLoader? _spriteAtlases;

    /// <summary>The packaged sprite atlases of the device's quality variant.</summary>
    public SpriteAtlasesLoader SpriteAtlasesLoader => _spriteAtlases ??= new SpriteAtlasesLoader(() => UnloadUnusedAssets());

    /// <summary>The loader of skeleton entries (one per identifier and type).</summary>
    public SpineSkeletonLoader SkeletonLoader => SpineSkeletonLoader.Shared;

    /// <summary>The material skeletons are drawn with while their alpha is below 1.</summary>
    public Material GetSpineSkeletonFadeAlphaMaterial() => SkeletonFadeMaterial.Shared;

    /// <summary>Frees the loaded skeletons nobody shows (their data and pages are read again when asked for).</summary>
    public int UnloadUnusedAssets() => SkeletonLoader.UnloadUnused();

    /// <summary>Clears "purged_old_spines" so that the next start purges the old skeleton files again.</summary>
    public static void PurgeSpinesOnRestart()
    {
        Preferences.DeleteKey(PURGED_OLD_SPINES_KEY);
        Preferences.Save();
    }

    /// <summary>
    /// Start-up step: the skeleton list "spineResourceLoader.json" (fetched when newer, then loaded), the one-time purge
    /// of old skeleton files, then each skeleton archive of the device's format; the "Spine" part of the bar follows.
    /// </summary>
    public IEnumerator InitResourceLoaderDownload(APIEntities entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        Stage = "DownloadingSpineResources";
        var spine = DownloadProgress.GetSubProgress(AssetDownloadProgress.SPINE)!;
        spine.SetProgress(0f);
        yield return new AssetDownloadHandler(new AssetDownloadHandler.DownLoadHandlerInitParams
        {
            FileName = LocalApi.SPINE_RESOURCE_LOADER,
            DownloadFileName = LocalApi.SPINE_RESOURCE_LOADER,
            DirectoryPath = LocalApi.JSON_DIR,
            ServerEndpoint = SERVER_ENDPOINT,
            Runner = this,
        }).FetchAsset();
        yield return entities.LoadSpineResourceFile();

        var archives = SkeletonArchivesToUse(entities.SpineResourceLoader?.Resources);
        // Without a list (it could not be fetched or read) nothing is known to be old: the purge waits for a start that has one.
        if (entities.SpineResourceLoader?.Resources != null)
        {
            PurgeOldSpinesOnce(archives);
        }
        if (!DeviceStatsUtils.WasOverriddenToShowNoSpineTextures())
        {
            // The archives come in together; each is then unpacked in the list's order.
            var handlers = new SkeletonArchiveDownloadHandler[archives.Count];
            var fetches = new RoutineGroup(this);
            for (var i = 0; i < archives.Count; i++)
            {
                handlers[i] = new SkeletonArchiveDownloadHandler(archives[i].Resource, this);
                fetches.Start(handlers[i].FetchAsset());
            }

            yield return fetches.WaitForAll();
            for (var i = 0; i < archives.Count; i++)
            {
                var handler = handlers[i];
                if (handler.Downloaded || !Directory.Exists(SpineSkeletonLoader.DownloadedFolder(archives[i].Identifier)))
                {
                    UnpackSkeletonArchive(archives[i].Resource, archives[i].Identifier);
                }

                spine.SetProgress((i + 1) / (float)archives.Count);
            }
        }

        spine.SetProgress(1f);
    }

    /// <summary>The skeleton identifier and format of an archive name ("{identifier}_{format}.zip"); false for any other name.</summary>
    public static bool TryParseSkeletonArchive(string? fileName, out string identifier, out string format)
    {
        identifier = string.Empty;
        format = string.Empty;
        if (string.IsNullOrEmpty(fileName) || fileName.Length > 128 || !fileName.EndsWith(SKELETON_ARCHIVE_EXTENSION, StringComparison.Ordinal))
        {
            return false;
        }

        var stem = fileName[..^SKELETON_ARCHIVE_EXTENSION.Length];
        foreach (var known in DeviceStatsUtils.KnownFormats)
        {
            if (stem.EndsWith("_" + known, StringComparison.Ordinal))
            {
                identifier = stem[..^(known.Length + 1)];
                format = known;
                return identifier.Length > 0 && identifier.All(static c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');
            }
        }

        return false;
    }

    /// <summary>
    /// Once (until <see cref="PurgeSpinesOnRestart"/>): removes the skeleton archives and unpacked folders in "SPINE/"
    /// that the current list does not give this device. Answers how many went.
    /// </summary>
    public int PurgeOldSpinesOnce(IReadOnlyList<(SpineResource Resource, string Identifier)> current)
    {
        ArgumentNullException.ThrowIfNull(current);
        if (Preferences.GetInt(PURGED_OLD_SPINES_KEY, 0) == 1)
        {
            return 0;
        }

        var removed = 0;
        if (Directory.Exists(LocalApi.SPINE_DIR))
        {
            var files = current.Select(c => c.Resource.FileName).ToHashSet(StringComparer.Ordinal);
            var folders = current.Select(c => c.Identifier).ToHashSet(StringComparer.Ordinal);
            foreach (var file in Directory.GetFiles(LocalApi.SPINE_DIR))
            {
                var name = Path.GetFileName(file);
                if (TryParseSkeletonArchive(name, out _, out _) && !files.Contains(name))
                {
                    AssetDownloadHandler.TryDelete(file);
                    Preferences.DeleteKey(AssetDownloadHandler.FILE_DATE_PREFIX + name);
                    removed++;
                }
            }

            removed += RemoveFolders(LocalApi.SPINE_DIR, name => !folders.Contains(name), "skeleton");
        }

        Preferences.SetInt(PURGED_OLD_SPINES_KEY, 1);
        Preferences.Save();
        Logger.Log($"Old skeleton files purged: {removed}", DownloadsLog);
        return removed;
    }

    // The listed archives of the device's format (else "png"), one per identifier; names that are not archive names are left out.
    private static List<(SpineResource Resource, string Identifier)> SkeletonArchivesToUse(List<SpineResource>? resources)
    {
        var preferred = DeviceStatsUtils.GetPreferredSpineTextureFormats()[0];
        var byIdentifier = new Dictionary<string, (SpineResource, string Format)>(StringComparer.Ordinal);
        foreach (var resource in resources ?? [])
        {
            if (!TryParseSkeletonArchive(resource.FileName, out var identifier, out var format))
            {
                Logger.LogWarning($"{LocalApi.SPINE_RESOURCE_LOADER}: '{resource.FileName}' is not a skeleton archive name; skipped", DownloadsLog);
                continue;
            }

            if (format == preferred || (format == DeviceStatsUtils.PNG && !(byIdentifier.TryGetValue(identifier, out var kept) && kept.Format == preferred)))
            {
                byIdentifier[identifier] = (resource, format);
            }
        }

        return byIdentifier.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => (p.Value.Item1, p.Key)).ToList();
    }

    // Unpacks into a fresh folder beside the old one and swaps it in, so a failed unpack keeps the skeleton that was there.
    private static void UnpackSkeletonArchive(SpineResource resource, string identifier)
    {
        var archive = LocalApi.SPINE_DIR + resource.FileName;
        if (!File.Exists(archive))
        {
            return;
        }

        var target = SpineSkeletonLoader.DownloadedFolder(identifier);
        var fresh = target.TrimEnd('/') + ".unpack/";
        try
        {
            if (Directory.Exists(fresh))
            {
                Directory.Delete(fresh, true);
            }

            var written = SafeArchive.ExtractZip(archive, fresh, static name =>
                !name.Contains('/') && SkeletonEntryExtensions.Contains(Path.GetExtension(name), StringComparer.Ordinal));
            if (!written.Contains(identifier + ".json", StringComparer.Ordinal) || !written.Contains(identifier + ".atlas", StringComparer.Ordinal))
            {
                Logger.LogError($"{resource.FileName} holds no {identifier}.json and {identifier}.atlas; the skeleton is not replaced", DownloadsLog);
                if (Directory.Exists(fresh))
                {
                    Directory.Delete(fresh, true);
                }

                return;
            }

            if (Directory.Exists(target))
            {
                Directory.Delete(target, true);
            }

            Directory.Move(fresh, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError($"{resource.FileName} could not be unpacked: {e.Message}", DownloadsLog);
        }
    }
}

/// <summary>
/// The downloader of one skeleton archive: as the plain one, and a stored archive whose CRC-32 is not the listed one is
/// fetched again; a download that fails the listed CRC-32 is not kept.
/// </summary>
public sealed class SkeletonArchiveDownloadHandler : AssetDownloadHandler
{
    private readonly SpineResource resource;

    public SkeletonArchiveDownloadHandler(SpineResource resource, Behaviour runner)
        : base(new DownLoadHandlerInitParams
        {
            FileName = resource.FileName,
            DownloadFileName = resource.FileName,
            DirectoryPath = LocalApi.SPINE_DIR,
            ServerEndpoint = AssetDatabase.SERVER_ENDPOINT,
            Runner = runner,
        })
    {
        this.resource = resource;
    }

    /// <summary>True once a new copy of the archive was stored by this handler.</summary>
    public bool Downloaded { get; private set; }

    public override bool RequiresDownload(long serverFileDate) => base.RequiresDownload(serverFileDate) || !MatchesListedCrc(FilePath);

    protected override bool AcceptDownload(string partialPath)
    {
        if (MatchesListedCrc(partialPath))
        {
            return true;
        }

        Logger.LogError($"The downloaded {resource.FileName} fails its listed CRC-32; it is not kept", this);
        return false;
    }

    protected override void SaveFile(string path) => Downloaded = true;

    private bool MatchesListedCrc(string path)
    {
        try
        {
            return File.Exists(path) && System.IO.Hashing.Crc32.HashToUInt32(File.ReadAllBytes(path)) == resource.Crc;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError($"{path} could not be read: {e.Message}", this);
            return false;
        }
    }
}
