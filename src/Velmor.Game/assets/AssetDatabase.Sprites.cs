using Velmor.Engine;

namespace Velmor.Assets;

/// <summary>
/// Element pictures by element id: each picture and thumbnail is loaded on the first read of its loader and kept
/// weakly per element id (pictures and thumbnails apart), so a picture nobody shows any more can be released and is
/// loaded again when read again. The element id -1 stands for "no element" and gives the placeholder picture.
/// </summary>
public partial class AssetDatabase
{
    public const int PLACEHOLDER_ELEMENT_ID = -1;

    private readonly Dictionary<int, WeakReference<Sprite>> _sprites = new();
    private readonly Dictionary<int, WeakReference<Sprite>> _thumbnails = new();

    /// <summary>A lazy loader of the element's full-size picture (none when the picture is not available).</summary>
    public ISpriteLoader GetSpriteLoaderByID(int elementId, float pixelsPerUnit) => Loader(elementId, thumbnail: false);

    /// <summary>A lazy loader of the element's thumbnail.</summary>
    public ISpriteLoader GetThumbnailSpriteLoaderByID(int elementId, float pixelsPerUnit) => Loader(elementId, thumbnail: true);

    /// <summary>The picture of an element from the cache, or loaded now; none when it is not available.</summary>
    public Sprite? GetElementSprite(int elementId, bool thumbnail)
    {
        if (elementId == PLACEHOLDER_ELEMENT_ID)
        {
            return PlaceHolderSprite;
        }

        var cache = thumbnail ? _thumbnails : _sprites;
        if (cache.TryGetValue(elementId, out var weak) && weak.TryGetTarget(out var kept))
        {
            return kept;
        }

        var path = SpritePath(elementId, thumbnail);
        var sprite = Resources.Exists<Sprite>(path) ? Resources.Load<Sprite>(path) : null;
        if (sprite != null)
        {
            cache[elementId] = new WeakReference<Sprite>(sprite);
        }

        return sprite;
    }

    private ISpriteLoader Loader(int elementId, bool thumbnail) =>
        elementId == PLACEHOLDER_ELEMENT_ID ? new StaticSpriteLoader(PlaceHolderSprite) : new ElementSpriteLoader(this, elementId, thumbnail);

    /// <summary>Reads the database's cache on every load, so a released picture comes back.</summary>
    private sealed class ElementSpriteLoader(AssetDatabase database, int elementId, bool thumbnail) : ISpriteLoader
    {
        public Sprite? Load() => database.IsDestroyed ? null : database.GetElementSprite(elementId, thumbnail);
    }
}
