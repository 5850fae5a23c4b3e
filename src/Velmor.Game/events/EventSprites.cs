using Velmor.Assets;
using Velmor.Engine;

namespace Velmor.SpecialEvents;

/// <summary>The live events' pictures: asset-database pictures at 100 pixels per unit; none for id -1 or without the database.</summary>
internal static class EventSprites
{
    public const float PIXELS_PER_UNIT = 100f;

    public static Sprite? Load(int textureId) =>
        textureId < 0 || !AssetDatabase.IsReady() ? null : AssetDatabase.Instance?.GetSpriteLoader(textureId, PIXELS_PER_UNIT).Load();

    public static Sprite? LoadThumbnail(int textureId) =>
        textureId < 0 || !AssetDatabase.IsReady() ? null : AssetDatabase.Instance?.GetThumbnailSpriteLoader(textureId, PIXELS_PER_UNIT).Load();
}
