using Velmor.API.Element;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Match3;
using Velmor.SDK;

namespace Velmor.Assets;

/// <summary>A definition whose pictures can be replaced once downloaded.</summary>
public interface IImageUpdateable
{
    void UpdateImage(Sprite? sprite);

    void UpdateThumbnail(Sprite? sprite);
}

/// <summary>
/// The asset database: the element tests that decide which records are active, lazy picture loaders and the
/// placeholder picture, the asset start-up and its downloads. Pictures come from the downloaded element textures,
/// else from the packaged resources under "Elements/" + the element id (thumbnails "Elements/" + id + "_thumb"); a
/// picture that is in neither gives none and the callers use their fallbacks.
/// </summary>
public partial class AssetDatabase : IndestructibleSingletonBehaviour<AssetDatabase>, IMatch3ElementAssets
{
    public const string DEPRECATED_FLAG = "DEPRECATED";
    public const string ELEMENTS_FOLDER = "Elements/";

    private Sprite? _placeHolderSprite;

    /// <summary>The picture shown for something that has none of its own (a plain grey square).</summary>
    public Sprite PlaceHolderSprite => _placeHolderSprite ??= CreatePlaceHolder();

    /// <summary>The record is meant for this game version.</summary>
    public static bool IsElementInVersion(Elements element)
    {
        ArgumentNullException.ThrowIfNull(element);
        return GameServices.Current.InVersionRange(element.Mingameversion);
    }

    /// <summary>The record's flags hold "DEPRECATED".</summary>
    public static bool IsElementDeprecated(Elements element)
    {
        ArgumentNullException.ThrowIfNull(element);
        return element.Flags?.Contains(DEPRECATED_FLAG) == true;
    }

    public static bool IsElementActive(Elements element) => IsElementInVersion(element) && !IsElementDeprecated(element);

    /// <summary>The element's picture is on the device.</summary>
    public bool IsSpriteDownloaded(int elementId) =>
        (DeviceTextureFile(elementId, false) is { } file && File.Exists(file)) || Resources.Exists<Sprite>(SpritePath(elementId, false));

    public Func<Sprite?> GetSpriteLoader(Elements element, float pixelsPerUnits)
    {
        ArgumentNullException.ThrowIfNull(element);
        var loader = GetSpriteLoaderByID(element.Id, pixelsPerUnits);
        return loader.Load;
    }

    public Func<Sprite?> GetThumbnailSpriteLoader(Elements element, float pixelsPerUnits)
    {
        ArgumentNullException.ThrowIfNull(element);
        var loader = GetThumbnailSpriteLoaderByID(element.Id, pixelsPerUnits);
        return loader.Load;
    }

    bool IMatch3ElementAssets.IsElementInVersion(Elements element) => IsElementInVersion(element);

    bool IMatch3ElementAssets.IsElementDeprecated(Elements element) => IsElementDeprecated(element);

    protected override void Initialize() => _initialized = true;

    private static Sprite CreatePlaceHolder()
    {
        var texture = new Texture2D(4, 4, "PlaceHolder");
        var grey = new Color[16];
        Array.Fill(grey, new Color(0.6f, 0.6f, 0.6f, 1f));
        texture.SetPixels(grey);
        texture.Apply();
        return Sprite.Create(texture);
    }

    private static string SpritePath(int elementId, bool thumbnail) =>
        ELEMENTS_FOLDER + elementId.ToString(System.Globalization.CultureInfo.InvariantCulture) + (thumbnail ? "_thumb" : string.Empty);
}
