using System.Numerics;
using Velmor.Engine;

namespace Velmor.Assets;

/// <summary>
/// Element pictures by element id: each picture and thumbnail is loaded on the first read of its loader and kept
/// weakly per element id (pictures and thumbnails apart), so a picture nobody shows any more can be released and is
/// loaded again when read again. A picture comes from the downloaded textures first, else from the packaged
/// resources ("Elements/{id}", thumbnails "Elements/{id}_thumb"). The element id -1 stands for "no element" and
/// gives the placeholder picture.
/// </summary>
public partial class AssetDatabase
{
    public const int PLACEHOLDER_ELEMENT_ID = -1;

    private const float DEFAULT_PIXELS_PER_UNIT = 100f;

    private readonly Dictionary<int, WeakReference<Sprite>> _sprites = new();
    private readonly Dictionary<int, WeakReference<Sprite>> _thumbnails = new();
    private readonly Dictionary<(int Id, int Rows, int Columns, int Frames, float PixelsPerUnit), WeakReference<Sprite[]>> _spriteSheets = new();

    /// <summary>A lazy loader of the element's full-size picture (none when the picture is not available).</summary>
    public ISpriteLoader GetSpriteLoaderByID(int elementId, float pixelsPerUnit) => Loader(elementId, thumbnail: false, pixelsPerUnit);

    /// <summary>A lazy loader of the element's thumbnail.</summary>
    public ISpriteLoader GetThumbnailSpriteLoaderByID(int elementId, float pixelsPerUnit) => Loader(elementId, thumbnail: true, pixelsPerUnit);

    /// <summary>A lazy loader of the element's full-size picture by element id.</summary>
    public ISpriteLoader GetSpriteLoader(int elementId, float pixelsPerUnit) => Loader(elementId, thumbnail: false, pixelsPerUnit);

    /// <summary>A lazy loader of the element's thumbnail by element id.</summary>
    public ISpriteLoader GetThumbnailSpriteLoader(int elementId, float pixelsPerUnit) => Loader(elementId, thumbnail: true, pixelsPerUnit);

    /// <summary>The picture of an element from the cache, or loaded now; none when it is not available.</summary>
    public Sprite? GetElementSprite(int elementId, bool thumbnail) => GetElementSprite(elementId, thumbnail, DEFAULT_PIXELS_PER_UNIT);

    /// <summary>
    /// The picture of an element at the pixels per unit asked for: the cached texture is shared, only the sprite over
    /// it differs when another scale is asked for. None when it is not available (a missing download is asked for).
    /// </summary>
    public Sprite? GetElementSprite(int elementId, bool thumbnail, float pixelsPerUnit)
    {
        if (elementId == PLACEHOLDER_ELEMENT_ID)
        {
            return PlaceHolderSprite;
        }

        var cache = thumbnail ? _thumbnails : _sprites;
        if (!cache.TryGetValue(elementId, out var weak) || !weak.TryGetTarget(out var sprite))
        {
            sprite = LoadDownloadedSprite(elementId, thumbnail, pixelsPerUnit);
            if (sprite != null)
            {
                cache[elementId] = new WeakReference<Sprite>(sprite);
            }
            else
            {
                var path = SpritePath(elementId, thumbnail);
                sprite = Resources.Exists<Sprite>(path) ? Resources.Load<Sprite>(path) : null;
                if (sprite == null)
                {
                    return null;
                }

                // The packaged picture stands in only until the downloaded one is on the device.
                if (TexturePathOf(elementId, thumbnail) == null)
                {
                    cache[elementId] = new WeakReference<Sprite>(sprite);
                }
            }
        }

        return pixelsPerUnit <= 0f || System.Math.Abs(sprite.PixelsPerUnit - pixelsPerUnit) < 0.001f
            ? sprite
            : Sprite.Create(sprite.Texture, sprite.Rect, sprite.Pivot, pixelsPerUnit, sprite.Name);
    }

    /// <summary>The element's picture cut into frames, row by row from the top; none when the picture is missing.</summary>
    public Sprite[]? GetSpriteSheet(int elementId, int rows, int columns, int frameCount, float pixelsPerUnit)
    {
        if (rows <= 0 || columns <= 0 || frameCount <= 0)
        {
            return null;
        }

        var key = (elementId, rows, columns, frameCount, pixelsPerUnit);
        if (_spriteSheets.TryGetValue(key, out var weak) && weak.TryGetTarget(out var kept))
        {
            return kept;
        }

        if (GetElementSprite(elementId, false, pixelsPerUnit) is not { } picture)
        {
            return null;
        }

        var width = picture.Texture.Width / columns;
        var height = picture.Texture.Height / rows;
        if (width <= 0 || height <= 0)
        {
            return null;
        }

        var frames = new List<Sprite>();
        for (var r = 0; r < rows && frames.Count < frameCount; r++)
        {
            for (var c = 0; c < columns && frames.Count < frameCount; c++)
            {
                frames.Add(Sprite.Create(picture.Texture, new Rect(c * width, r * height, width, height), new Vector2(0.5f, 0.5f),
                    pixelsPerUnit > 0f ? pixelsPerUnit : DEFAULT_PIXELS_PER_UNIT, $"{elementId}_{frames.Count}"));
            }
        }

        var sheet = frames.ToArray();
        _spriteSheets[key] = new WeakReference<Sprite[]>(sheet);
        return sheet;
    }

    private ISpriteLoader Loader(int elementId, bool thumbnail, float pixelsPerUnit) =>
        elementId == PLACEHOLDER_ELEMENT_ID ? new StaticSpriteLoader(PlaceHolderSprite) : new ElementSpriteLoader(this, elementId, thumbnail, pixelsPerUnit);

    /// <summary>Reads the database's cache on every load, so a released picture comes back and a download shows once in.</summary>
    private sealed class ElementSpriteLoader(AssetDatabase database, int elementId, bool thumbnail, float pixelsPerUnit) : ISpriteLoader
    {
        public Sprite? Load() => database.IsDestroyed ? null : database.GetElementSprite(elementId, thumbnail, pixelsPerUnit);
    }
}
