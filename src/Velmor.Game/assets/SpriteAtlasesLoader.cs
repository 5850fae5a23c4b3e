using System.Numerics;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.Skeletons;

namespace Velmor.Assets;

/// <summary>
/// Packaged sprite atlases by name, in the quality variant of the device ("HD" at full texture scale, else "SD"):
/// "SpriteAtlases/{variant}/{name}.atlas" with its pages beside it, read on the first sprite asked of it and kept
/// until forced out. A missing atlas or sprite is logged and gives none.
/// </summary>
public sealed class SpriteAtlasesLoader
{
    public const string RESOURCES_FOLDER = "SpriteAtlases/";
    public const string HD = "HD";
    public const string SD = "SD";

    private readonly Dictionary<(string Name, string Variant), TextureAtlas> loaded = new();
    private readonly Action? unloadUnused;

    /// <param name="unloadUnused">Frees the assets nothing uses any more (asked for by a forced unload).</param>
    public SpriteAtlasesLoader(Action? unloadUnused = null) => this.unloadUnused = unloadUnused;

    /// <summary>The quality variant of this device.</summary>
    public static string CurrentVariant => DeviceStatsUtils.GetPreferredElementTextureScaleForPNG() >= 1f ? HD : SD;

    public bool IsLoaded(string atlasName) => loaded.ContainsKey((atlasName, CurrentVariant));

    /// <summary>The atlas of the current variant, read now if it is not loaded; none (logged) when it is missing or malformed.</summary>
    public TextureAtlas? LoadAtlas(string atlasName)
    {
        if (string.IsNullOrEmpty(atlasName) || atlasName.Contains('/') || atlasName.Contains('\\') || atlasName.Contains(".."))
        {
            Logger.LogError($"'{atlasName}' is not a sprite atlas name");
            return null;
        }

        var key = (atlasName, CurrentVariant);
        if (loaded.TryGetValue(key, out var atlas))
        {
            return atlas;
        }

        var folder = RESOURCES_FOLDER + key.Item2 + "/";
        var text = Resources.Load<TextAsset>(folder + atlasName + ".atlas")?.Text;
        if (text == null)
        {
            Logger.LogError($"The sprite atlas {atlasName} ({key.Item2}) is missing");
            return null;
        }

        try
        {
            atlas = TextureAtlas.Parse(text, page => Resources.Load<Texture2D>(folder + page));
        }
        catch (SkeletonDataException e)
        {
            Logger.LogError($"The sprite atlas {atlasName} ({key.Item2}) could not be read: {e.Message}");
            return null;
        }

        loaded[key] = atlas;
        return atlas;
    }

    /// <summary>A sprite of the atlas by its region name; none (logged) when the atlas or the region is missing.</summary>
    public Sprite? GetSprite(string atlasName, string spriteName, float pixelsPerUnit = 100f)
    {
        var region = LoadAtlas(atlasName)?.FindRegion(spriteName);
        if (region?.Page.Texture is not { } texture)
        {
            Logger.LogError($"The sprite {spriteName} of the atlas {atlasName} is missing");
            return null;
        }

        return Sprite.Create(texture, new Rect(region.X, region.Y, region.PackedWidth, region.PackedHeight), new Vector2(0.5f, 0.5f), pixelsPerUnit, spriteName);
    }

    /// <summary>Unloads the named atlas of the current variant when it is loaded, then, when asked, the assets nothing uses any more.</summary>
    public void ForceUnloadAtlas(string atlasName, bool unloadUnusedAssets)
    {
        if (loaded.Remove((atlasName, CurrentVariant), out var atlas))
        {
            foreach (var page in atlas.Pages)
            {
                page.Texture = null;
            }
        }

        if (unloadUnusedAssets)
        {
            unloadUnused?.Invoke();
        }
    }
}
