using System.Numerics;
using Velmor.Core;
using Velmor.Engine;

namespace Velmor.Assets;

/// <summary>A lazy source of one picture: nothing is read until the first <see cref="Load"/>.</summary>
public interface ISpriteLoader
{
    Sprite? Load();
}

/// <summary>A loader that always gives the sprite it was made with.</summary>
public sealed class StaticSpriteLoader : ISpriteLoader
{
    private readonly Sprite? _sprite;

    public StaticSpriteLoader(Sprite? sprite) => _sprite = sprite;

    public Sprite? Load() => _sprite;
}

/// <summary>
/// A packaged picture by resource path, cut as one sprite with the given pivot and pixels per unit. A missing
/// picture gives the placeholder, logged once per loader with the path.
/// </summary>
public sealed class ResourceSpriteLoader : ISpriteLoader
{
    private readonly string _path;
    private readonly float _pixelsPerUnit;
    private readonly Vector2 _pivot;
    private Sprite? _sprite;
    private bool _failed;

    public ResourceSpriteLoader(string path, float pixelsPerUnit, Vector2 pivot)
    {
        _path = path;
        _pixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
        _pivot = pivot;
    }

    public string Path => _path;

    public Sprite? Load()
    {
        if (_sprite != null)
        {
            return _sprite;
        }

        if (_failed)
        {
            return PlaceholderSprites.Placeholder;
        }

        var texture = Resources.Load<Texture2D>(_path);
        if (texture == null)
        {
            _failed = true;
            Logger.LogError($"Picture '{_path}' is missing - the placeholder is shown");
            return PlaceholderSprites.Placeholder;
        }

        _sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), _pivot, _pixelsPerUnit, System.IO.Path.GetFileName(_path));
        return _sprite;
    }

    /// <summary>The picture cut into frames, row by row, each with the loader's pivot; empty when the picture is missing.</summary>
    public Sprite[] LoadSheet(int rows, int columns, int frameCount)
    {
        var texture = Resources.Load<Texture2D>(_path);
        if (texture == null || rows <= 0 || columns <= 0)
        {
            Logger.LogError($"Sprite sheet '{_path}' is missing - no frames");
            return [];
        }

        var w = texture.Width / columns;
        var h = texture.Height / rows;
        var frames = new List<Sprite>();
        for (var r = 0; r < rows && frames.Count < frameCount; r++)
        {
            for (var c = 0; c < columns && frames.Count < frameCount; c++)
            {
                frames.Add(Sprite.Create(texture, new Rect(c * w, r * h, w, h), _pivot, _pixelsPerUnit, $"{System.IO.Path.GetFileName(_path)}_{frames.Count}"));
            }
        }

        return [.. frames];
    }
}

/// <summary>The picture shown where one is missing: a magenta and black check, made in code.</summary>
public static class PlaceholderSprites
{
    private static Sprite? placeholder;

    public static Sprite Placeholder
    {
        get
        {
            if (placeholder == null || placeholder.Texture.Width == 0)
            {
                const int size = 32;
                var texture = new Texture2D(size, size) { Name = "placeholder" };
                for (var y = 0; y < size; y++)
                {
                    for (var x = 0; x < size; x++)
                    {
                        texture.SetPixel(x, y, ((x / 8) + (y / 8)) % 2 == 0 ? new Color(1f, 0f, 1f, 1f) : Color.Black);
                    }
                }

                texture.Apply();
                placeholder = Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 32f, "placeholder");
            }

            return placeholder;
        }
    }
}
