using System.Buffers.Binary;
using System.Collections;
using System.Text.Json;
using Velmor.API;
using Velmor.API.Element;
using Velmor.Core;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Assets;

/// <summary>
/// Downloaded element pictures. Each element with a texture (a frame size in its element info and no
/// "noTextureDownload") has its picture and thumbnail in the device folder of the device's density pair, file type
/// and the element's texture version (<see cref="ElementTextures"/>). The start-up fetches the missing ones in
/// batches of at most 10 pictures and 5,000,000 pixels ("getpublictargzfiles"), unpacked with the safe tar reading;
/// a picture read before it is on the device is fetched alone ("shopimgnthumb/3") and shows once it has arrived. A
/// stored picture that is not a whole PNG is deleted and fetched again. Packaged pictures stand in for elements the
/// server gives no picture.
/// </summary>
public partial class AssetDatabase
{
    public const string PURGED_OLD_TEXTURES_KEY = "purged_old_textures";

    /// <summary>The temporary download of a texture batch inside the textures folder.</summary>
    public const string BATCH_DOWNLOAD = "batch.tar.gz.part";

    private readonly HashSet<string> _texturesInFlight = new(StringComparer.Ordinal);
    private readonly HashSet<string> _texturesGivenUp = new(StringComparer.Ordinal);
    private readonly HashSet<string> _texturesRefetched = new(StringComparer.Ordinal);
    private APIEntities? _entities;

    /// <summary>The element-info record of the element id, or none.</summary>
    public Elements? GetElement(int elementId) =>
        (_entities ?? VelmorSDK.Entities)?.ElementsInfo?.Find(e => e != null && e.Id == elementId);

    /// <summary>The file type the device asks for ("png" on this desktop).</summary>
    public static string ElementTextureFileType => DeviceStatsUtils.GetPreferredElementTextureFormats()[0];

    /// <summary>The density pair the device asks for, from its element texture scale.</summary>
    public static TextureDensityPair ElementTextureDensity => ElementTextures.DensityPairForScale(DeviceStatsUtils.GetPreferredElementTextureScaleForPNG());

    /// <summary>The texture path of an element's picture or thumbnail; none for an element without a downloadable texture.</summary>
    public string? TexturePathOf(int elementId, bool thumbnail) => GetElement(elementId) is { } element ? TexturePathOf(element, thumbnail) : null;

    /// <summary>Where the downloaded picture (or thumbnail) of the element is kept; none for an element without one.</summary>
    public string? DeviceTextureFile(int elementId, bool thumbnail) =>
        TexturePathOf(elementId, thumbnail) is { } path ? LocalApi.TEXTURES_DIR + path : null;

    /// <summary>
    /// Start-up step: the one-time purge of old texture folders, then every missing picture and thumbnail of the
    /// loaded element infos, batch by batch; the "Images" part of the loading bar follows the batches.
    /// </summary>
    public IEnumerator InitElementTexturesDownload()
    {
        Stage = "DownloadingElementTextures";
        var images = DownloadProgress.GetSubProgress(AssetDownloadProgress.IMAGES)!;
        images.SetProgress(0f);
        if (DeviceStatsUtils.WasOverriddenToShowNoElementTextures())
        {
            images.SetProgress(1f);
            yield break;
        }

        PurgeOldTexturesOnce();
        var batches = ElementTextures.PlanBatches(MissingTextures());
        for (var i = 0; i < batches.Count; i++)
        {
            yield return FetchTextureBatch(batches[i]);
            images.SetProgress((i + 1) / (float)batches.Count);
        }

        images.SetProgress(1f);
    }

    /// <summary>Clears "purged_old_textures" so that the next start purges the old element textures again.</summary>
    public static void PurgeElementTexturesOnRestart()
    {
        Preferences.DeleteKey(PURGED_OLD_TEXTURES_KEY);
        Preferences.Save();
    }

    /// <summary>
    /// Once (until <see cref="PurgeElementTexturesOnRestart"/>): removes every texture folder that is not the current
    /// one of a known element (an older version, another density or file type, or an element no longer served).
    /// Other files in the textures folder are left alone. Answers how many folders went.
    /// </summary>
    public int PurgeOldTexturesOnce()
    {
        if (Preferences.GetInt(PURGED_OLD_TEXTURES_KEY, 0) == 1)
        {
            return 0;
        }

        // Without element infos nothing is known to be current: the purge waits for a start that has them.
        if ((_entities ?? VelmorSDK.Entities)?.ElementsInfo is not { Count: > 0 })
        {
            return 0;
        }

        var removed = 0;
        if (Directory.Exists(LocalApi.TEXTURES_DIR))
        {
            var current = new HashSet<string>(StringComparer.Ordinal);
            foreach (var element in (_entities ?? VelmorSDK.Entities)?.ElementsInfo ?? [])
            {
                if (element != null && TexturePathOf(element, false) is { } path)
                {
                    current.Add(path[..path.IndexOf('/')]);
                }
            }

            removed += RemoveFolders(LocalApi.TEXTURES_DIR, name => ElementTextures.TryParseFolder(name, out _, out _, out _, out _) && !current.Contains(name), "texture");
        }

        Preferences.SetInt(PURGED_OLD_TEXTURES_KEY, 1);
        Preferences.Save();
        Logger.Log($"Old element textures purged: {removed} folders", DownloadsLog);
        return removed;
    }

    /// <summary>Removes the folders directly under <paramref name="root"/> whose names <paramref name="remove"/> picks; a folder that cannot be removed is logged and left.</summary>
    private static int RemoveFolders(string root, Func<string, bool> remove, string kind)
    {
        var removed = 0;
        foreach (var folder in Directory.GetDirectories(root))
        {
            var name = Path.GetFileName(folder);
            if (!remove(name))
            {
                continue;
            }

            try
            {
                Directory.Delete(folder, true);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Logger.LogError($"The old {kind} folder {folder} could not be removed: {e.Message}", DownloadsLog);
            }
        }

        return removed;
    }

    /// <summary>
    /// Fetches one picture or thumbnail alone once the start-up has run, unless it is already on its way or the server
    /// has none; the read that asked shows the packaged picture or none meanwhile.
    /// </summary>
    public void RequestTexture(int elementId, bool thumbnail)
    {
        // Before the start-up's batches have run, they bring the picture.
        if (AssetsReady && TexturePathOf(elementId, thumbnail) is { } path && !_texturesGivenUp.Contains(path) && _texturesInFlight.Add(path))
        {
            StartCoroutine(FetchSingleTexture(path));
        }
    }

    /// <summary>Routine: one picture from "shopimgnthumb/3", stored only when whole; retried, then the error popup.</summary>
    public IEnumerator FetchSingleTexture(string texturePath)
    {
        _texturesInFlight.Add(texturePath);
        try
        {
            var target = LocalApi.TEXTURES_DIR + texturePath;
            var partial = target + AssetDownloadHandler.DOWNLOAD_SUFFIX;
            var path = ElementTextures.SINGLE_ENDPOINT + "/" + string.Join('/', texturePath.Split('/').Select(Uri.EscapeDataString));
            var stored = false;
            yield return WithRetries(texturePath, result => Fetch(path, partial, result, onArrived: () =>
            {
                stored = IsWholeTexture(partial) && MoveInPlace(partial, target);
                if (!stored)
                {
                    Logger.LogError($"The downloaded {texturePath} is not a whole picture; it is not kept", DownloadsLog);
                    AssetDownloadHandler.TryDelete(partial);
                }

                return stored;
            }));
        }
        finally
        {
            _texturesInFlight.Remove(texturePath);
        }
    }

    /// <summary>
    /// Routine: one batch of pictures from "getpublictargzfiles"; only the asked-for entries are unpacked, names
    /// checked, and a picture that is not whole is dropped. Retried, then the error popup (the pictures then come
    /// one by one when read).
    /// </summary>
    public IEnumerator FetchTextureBatch(IReadOnlyList<string> texturePaths)
    {
        ArgumentNullException.ThrowIfNull(texturePaths);
        var expected = new HashSet<string>(texturePaths.Where(ElementTextures.IsTexturePath), StringComparer.Ordinal);
        if (expected.Count == 0)
        {
            yield break;
        }

        Directory.CreateDirectory(LocalApi.TEXTURES_DIR);
        var partial = LocalApi.TEXTURES_DIR + BATCH_DOWNLOAD;
        var path = ElementTextures.BATCH_ENDPOINT + "/" + Uri.EscapeDataString(JsonSerializer.Serialize(expected.Order(StringComparer.Ordinal).ToList()));
        var label = $"texture batch of {expected.Count}";
        yield return WithRetries(label, result => Fetch(path, partial, result, onArrived: () =>
        {
            var written = SafeArchive.ExtractTarGz(partial, LocalApi.TEXTURES_DIR, expected.Contains);
            AssetDownloadHandler.TryDelete(partial);
            foreach (var name in written.Where(n => !IsWholeTexture(LocalApi.TEXTURES_DIR + n)))
            {
                Logger.LogError($"{name} of the {label} is not a whole picture; it is not kept", DownloadsLog);
                AssetDownloadHandler.TryDelete(LocalApi.TEXTURES_DIR + name);
            }

            foreach (var name in expected.Except(written, StringComparer.Ordinal))
            {
                Logger.LogWarning($"The server sent no {name}", DownloadsLog);
            }

            return true;
        }));
    }

    /// <summary>True for a stored PNG whose chunks all pass their CRC and which ends with its end chunk.</summary>
    public static bool IsWholeTexture(string path)
    {
        if (IMG2Sprite.FormatOf(path) != IMG2Sprite.ImageFormat.PNG)
        {
            return File.Exists(path);
        }

        try
        {
            return File.Exists(path) && IsWholePng(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError($"{path} could not be read: {e.Message}", DownloadsLog);
            return false;
        }
    }

    /// <summary>Walks a PNG's chunks: signature, every chunk's CRC-32 over its type and data, and the closing "IEND".</summary>
    public static bool IsWholePng(ReadOnlySpan<byte> bytes)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (bytes.Length < 8 || !bytes[..8].SequenceEqual(signature))
        {
            return false;
        }

        var position = 8;
        while (position + 12 <= bytes.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(bytes[position..]);
            if (length > int.MaxValue || position + 12 + (long)length > bytes.Length)
            {
                return false;
            }

            var typeAndData = bytes.Slice(position + 4, 4 + (int)length);
            var stored = BinaryPrimitives.ReadUInt32BigEndian(bytes[(position + 8 + (int)length)..]);
            if (System.IO.Hashing.Crc32.HashToUInt32(typeAndData) != stored)
            {
                return false;
            }

            if (typeAndData[..4].SequenceEqual("IEND"u8))
            {
                return true;
            }

            position += 12 + (int)length;
        }

        return false;
    }

    /// <summary>
    /// The downloaded picture of an element, when it is on the device and whole; a damaged one is deleted and
    /// fetched again (once per run), a missing one is asked for. None until then.
    /// </summary>
    private Sprite? LoadDownloadedSprite(int elementId, bool thumbnail, float pixelsPerUnit)
    {
        if (DeviceStatsUtils.WasOverriddenToShowNoElementTextures() || TexturePathOf(elementId, thumbnail) is not { } path)
        {
            return null;
        }

        var file = LocalApi.TEXTURES_DIR + path;
        if (!File.Exists(file))
        {
            RequestTexture(elementId, thumbnail);
            return null;
        }

        if (!IsWholeTexture(file))
        {
            Logger.LogError($"The stored {path} is damaged; it is fetched again", DownloadsLog);
            AssetDownloadHandler.TryDelete(file);
            if (_texturesRefetched.Add(path))
            {
                RequestTexture(elementId, thumbnail);
            }

            return null;
        }

        var texture = IMG2Sprite.LoadTexture(file);
        return texture == null ? null : Sprite.Create(texture, pixelsPerUnit > 0f ? pixelsPerUnit : 100f);
    }

    private string? TexturePathOf(Elements element, bool thumbnail)
    {
        if (element.NoTextureDownload != 0 || element.Framewidth <= 0 || element.Frameheight <= 0)
        {
            return null;
        }

        return ElementTextures.TexturePath(element.Id, ElementTextureDensity, ElementTextureFileType, element.TextureVersion, thumbnail);
    }

    // The pictures and thumbnails of the element infos that are not on the device, with their pixel counts.
    private List<(string Path, long Pixels)> MissingTextures()
    {
        var missing = new List<(string, long)>();
        var pair = ElementTextureDensity;
        foreach (var element in (_entities ?? VelmorSDK.Entities)?.ElementsInfo ?? [])
        {
            if (element == null || !IsElementActive(element))
            {
                continue;
            }

            foreach (var thumbnail in (bool[])[false, true])
            {
                if (TexturePathOf(element, thumbnail) is { } path && !File.Exists(LocalApi.TEXTURES_DIR + path))
                {
                    var scale = thumbnail ? pair.ThumbnailScale : pair.PictureScale;
                    missing.Add((path, (long)System.Math.Ceiling(element.Framewidth * scale) * (long)System.Math.Ceiling(element.Frameheight * scale)));
                }
            }
        }

        return missing;
    }

    // Runs one download attempt after another until one succeeds, the server has no such file (404), or the rounds
    // run out; then the error popup is raised (the game goes on: pictures are not needed to play). Either way the
    // picture is not asked for again until the next start.
    private IEnumerator WithRetries(string what, Func<FetchResult, IEnumerator> attempt)
    {
        var rounds = System.Math.Max(1, Settings.HttpRequestMaxRetries);
        for (var round = 1; round <= rounds; round++)
        {
            var result = new FetchResult();
            yield return attempt(result);
            if (result.Outcome == FetchOutcome.Stored)
            {
                yield break;
            }

            if (result.Outcome == FetchOutcome.NotOnServer)
            {
                _texturesGivenUp.Add(what);
                Logger.LogWarning($"The server has no {what}", DownloadsLog);
                yield break;
            }
        }

        // Not asked for again in this run: a loader read every frame would otherwise start the rounds over and over.
        _texturesGivenUp.Add(what);
        Logger.LogError($"{what} could not be downloaded after {rounds} rounds", DownloadsLog);
        BackendEvents.ServerRequestExceededTries("server_request_data", false);
    }

    private enum FetchOutcome
    {
        Failed,
        Stored,
        NotOnServer,
    }

    private sealed class FetchResult
    {
        public FetchOutcome Outcome;
    }

    private static IEnumerator Fetch(string serverPath, string downloadTo, FetchResult result, Func<bool> onArrived)
    {
        var missing = false;
        var arrived = false;
        var errors = APIErrorHandlerFactory.CustomErrorCallbackHandler(new ErrorCodeCallback(ApiStatusCode.NOT_FOUND, _ => missing = true));
        Directory.CreateDirectory(Path.GetDirectoryName(downloadTo)!);
        var request = new RequestBuilderParams(serverPath, RequestBuilderParams.CONTENT_JSON, RequestBuilderParams.METHOD_GET) { Directory = downloadTo, MaxReplyBytes = Settings.MaxArchiveBytes };
        yield return APIRequestHandler.RequestServer(request, _ => arrived = true, errors, "Textures");
        result.Outcome = missing ? FetchOutcome.NotOnServer : arrived && onArrived() ? FetchOutcome.Stored : FetchOutcome.Failed;
    }

    private static bool MoveInPlace(string from, string to)
    {
        try
        {
            File.Move(from, to, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError($"{to} could not be stored: {e.Message}", DownloadsLog);
            return false;
        }
    }
}
