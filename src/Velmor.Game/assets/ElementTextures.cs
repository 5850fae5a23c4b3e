using System.Globalization;

namespace Velmor.Assets;

/// <summary>The densities of an element's picture and of its thumbnail that are served together.</summary>
public readonly record struct TextureDensityPair(int Picture, int Thumbnail)
{
    /// <summary>The picture's scale against its full-size frame (326 is full size).</summary>
    public float PictureScale => Picture / (float)ElementTextures.FULL_PICTURE_DENSITY;

    /// <summary>The thumbnail's scale against the full-size frame (a 256 thumbnail is half the full size).</summary>
    public float ThumbnailScale => Thumbnail / (float)(ElementTextures.FULL_THUMBNAIL_DENSITY * 2);
}

/// <summary>
/// Where an element's downloaded pictures live and how they are asked for. Each element has one device folder per
/// density pair, file type and texture version: "{0}_{1}_{2}_{3}" (element id, picture density, thumbnail density,
/// file type) followed by "#" and the version, holding "picture.{type}" and "thumbnail.{type}". The server knows a
/// picture by its texture path, the folder and the file name joined by "/". Batches of missing pictures hold at
/// most <see cref="MAX_BATCH_TEXTURES"/> pictures and <see cref="MAX_BATCH_PIXELS"/> pixels; a picture at or above
/// the pixel cap goes alone.
/// </summary>
public static class ElementTextures
{
    public const string FOLDER_FORMAT = "{0}_{1}_{2}_{3}";
    public const char VERSION_SEPARATOR = '#';
    public const string PICTURE_NAME = "picture";
    public const string THUMBNAIL_NAME = "thumbnail";

    public const int FULL_PICTURE_DENSITY = 326;
    public const int FULL_THUMBNAIL_DENSITY = 256;

    public const int MAX_BATCH_TEXTURES = 10;
    public const long MAX_BATCH_PIXELS = 5_000_000;

    /// <summary>The one-element endpoint: "shopimgnthumb/3" and a texture path.</summary>
    public const string SINGLE_ENDPOINT = "shopimgnthumb/3";

    /// <summary>The batch endpoint: "getpublictargzfiles" and a JSON list of texture paths.</summary>
    public const string BATCH_ENDPOINT = "getpublictargzfiles";

    /// <summary>The served density pairs, the largest first.</summary>
    public static readonly IReadOnlyList<TextureDensityPair> DensityPairs = [new(326, 256), new(163, 128), new(82, 64)];

    /// <summary>The pair for a texture scale: full size at 1 and above, half size from 0.5, else the smallest.</summary>
    public static TextureDensityPair DensityPairForScale(float scale) =>
        scale >= 1f ? DensityPairs[0] : scale >= 0.5f ? DensityPairs[1] : DensityPairs[2];

    /// <summary>The device (and served) folder of an element's pictures.</summary>
    public static string FolderName(int elementId, TextureDensityPair pair, string fileType, int version) =>
        string.Format(CultureInfo.InvariantCulture, FOLDER_FORMAT, elementId, pair.Picture, pair.Thumbnail, fileType)
        + VERSION_SEPARATOR + version.ToString(CultureInfo.InvariantCulture);

    /// <summary>The file of the picture or of the thumbnail inside a folder.</summary>
    public static string FileName(bool thumbnail, string fileType) => (thumbnail ? THUMBNAIL_NAME : PICTURE_NAME) + "." + fileType;

    /// <summary>The texture path of one file: the folder and the file name joined by "/".</summary>
    public static string TexturePath(int elementId, TextureDensityPair pair, string fileType, int version, bool thumbnail) =>
        FolderName(elementId, pair, fileType, version) + "/" + FileName(thumbnail, fileType);

    /// <summary>Reads a folder name back; false for a name that is not one of ours.</summary>
    public static bool TryParseFolder(string name, out int elementId, out TextureDensityPair pair, out string fileType, out int version)
    {
        elementId = 0;
        pair = default;
        fileType = string.Empty;
        version = 0;
        var hash = name.LastIndexOf(VERSION_SEPARATOR);
        if (hash <= 0 || !int.TryParse(name.AsSpan(hash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out version))
        {
            return false;
        }

        var parts = name[..hash].Split('_');
        if (parts.Length != 4 || parts[3].Length == 0
            || !int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out elementId)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var picture)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var thumbnail))
        {
            return false;
        }

        pair = new TextureDensityPair(picture, thumbnail);
        fileType = parts[3];
        return true;
    }

    /// <summary>
    /// Splits pictures (texture path and pixel count) into download batches in the given order: a batch closes
    /// before it would pass 10 pictures or 5,000,000 pixels; a picture at or above the pixel cap is a batch of its own.
    /// </summary>
    public static List<List<string>> PlanBatches(IEnumerable<(string Path, long Pixels)> textures)
    {
        ArgumentNullException.ThrowIfNull(textures);
        var batches = new List<List<string>>();
        var current = new List<string>();
        long pixels = 0;
        foreach (var (path, count) in textures)
        {
            var size = System.Math.Max(0, count);
            if (size >= MAX_BATCH_PIXELS)
            {
                batches.Add([path]);
                continue;
            }

            if (current.Count == MAX_BATCH_TEXTURES || pixels + size > MAX_BATCH_PIXELS)
            {
                batches.Add(current);
                current = [];
                pixels = 0;
            }

            current.Add(path);
            pixels += size;
        }

        if (current.Count > 0)
        {
            batches.Add(current);
        }

        return batches;
    }

    /// <summary>True when a texture path is one folder and one picture or thumbnail file of ours (checked before any use).</summary>
    public static bool IsTexturePath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 200)
        {
            return false;
        }

        var slash = path.IndexOf('/');
        if (slash <= 0 || slash != path.LastIndexOf('/'))
        {
            return false;
        }

        var folder = path[..slash];
        var file = path[(slash + 1)..];
        return TryParseFolder(folder, out _, out _, out var type, out _)
            && IsFileType(type)
            && (file == FileName(false, type) || file == FileName(true, type));
    }

    // File types are short lower-case words ("png", "pvr", "pkm", "astc").
    private static bool IsFileType(string type) => type.Length is > 0 and <= 8 && type.All(static c => c is >= 'a' and <= 'z' or >= '0' and <= '9');
}
