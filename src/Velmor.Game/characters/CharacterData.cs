using System.Globalization;
using System.Numerics;
using Velmor.API.Element;
using Velmor.Assets;
using Velmor.City;
using Velmor.Data;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Characters;

/// <summary>
/// The read-only definition of one character, filled from the server's element record by the catalogue.
/// </summary>
public class CharacterData : IVisualizable, IElementData
{
    public const float COLLISION_POINTS_SCALING_FACTOR = 0.02f;
    public const string DESIRE_CHARACTER = "DesireCharacter";

    /// <summary>The pixels per unit of the portrait (the thumbnail of its picture element).</summary>
    public const float PORTRAIT_PIXELS_PER_UNIT = 100f;

    private const string ELEMENTS_FOLDER = "Elements/";

    public int Id;
    public string Name = string.Empty;
    private Func<Sprite?> _iconSpriteLoader = static () => null;
    private Func<Sprite?> _fullBodySpriteLoader = static () => null;
    public bool HasDesires;
    public bool IsPremium;
    public int LevelRequired;
    public Vector2[] TouchColisionPoints = new Vector2[4];
    public bool HasSpineAnimation;
    public bool IsInVersion;
    public bool IsDeprecated;
    private SkeletonFile? _skeletonFile;

    public Sprite? Icon => _iconSpriteLoader();

    public Sprite? FullBody => _fullBodySpriteLoader();

    /// <summary>Fills the definition from the element record (the catalogue calls it once per character record).</summary>
    public void LoadData(Elements element, Sprite? defaultCharacterSprite, BalanceData? balanceData)
    {
        ArgumentNullException.ThrowIfNull(element);
        _skeletonFile = null;
        Id = element.Id;
        Name = GridElementBaseData.LocalizedName(element);

        var pictures = new PictureSource(Id, defaultCharacterSprite, balanceData);
        _iconSpriteLoader = pictures.Default;
        _fullBodySpriteLoader = pictures.Default;
        if (element.OtherImages is { Count: > 0 } images)
        {
            var portraitKey = images.ContainsKey("1") ? "1" : images.ContainsKey("4") ? "4" : "6";
            if (images.TryGetValue(portraitKey, out var portraits) && portraits is { Count: > 0 })
            {
                _iconSpriteLoader = pictures.Loader(portraits[0], thumbnail: true, PORTRAIT_PIXELS_PER_UNIT);
            }

            if (images.TryGetValue("2", out var bodies) && bodies is { Count: > 0 })
            {
                _fullBodySpriteLoader = pictures.Loader(bodies[0], thumbnail: false, balanceData?.PixelsPerUnitForGridElements ?? 0f);
            }
        }

        HasDesires = element.Flags?.Contains(DESIRE_CHARACTER) == true;
        LevelRequired = element.Levelrequired;
        TouchColisionPoints =
        [
            new Vector2(element.Collisionpoint0X, element.Collisionpoint0Y) * COLLISION_POINTS_SCALING_FACTOR,
            new Vector2(element.Collisionpoint1X, element.Collisionpoint1Y) * COLLISION_POINTS_SCALING_FACTOR,
            new Vector2(element.Collisionpoint2X, element.Collisionpoint2Y) * COLLISION_POINTS_SCALING_FACTOR,
            new Vector2(element.Collisionpoint3X, element.Collisionpoint3Y) * COLLISION_POINTS_SCALING_FACTOR,
        ];

        if (element.SkeletonFiles is { Count: > 0 } files)
        {
            _skeletonFile = files[0];
            HasSpineAnimation = true;
        }

        if (HasSpineAnimation && Profile.Initialized && Profile.Instance!.Data.UnlockedCharacters.Exists(c => c != null && c.Id == Id))
        {
            // Owned characters' skeletons are read now, so they are ready before the map shows them.
            GetSkeletonEntry()?.GetSkeletonData();
        }

        IsInVersion = GameServices.Current.InVersionRange(element.Mingameversion);
        IsDeprecated = element.Flags?.Contains("DEPRECATED") == true;
        _ = balanceData;
    }

    /// <summary>Sets the skeleton file directly (definitions built in code).</summary>
    public void SetSkeletonFile(SkeletonFile? file)
    {
        _skeletonFile = file;
        HasSpineAnimation = file != null;
    }

    public SpineSkeletonEntry? GetSkeletonEntry() =>
        _skeletonFile == null ? null : SpineSkeletonLoader.Shared.LoadSkeleton(_skeletonFile, SkeletonType.Plain);

    public string? GetSkeletonName() => _skeletonFile?.Identifier;

    public Vector2[] GetGridPoints() => null!;

    public Vector2[] GetTouchPoints() => TouchColisionPoints;

    public Vector3Int GetSizeInGridUnits() => new(0, 0, 0);

    public Sprite? GetSprite() => FullBody;

    public Vector3 GetSpriteSize() => Vector3.One;

    public SpineSkeletonEntry? GetSpineSkeletonEntry() => null;

    public void UpdateImage()
    {
    }

    public void UpdateThumbnail()
    {
    }

    public int GetElementID() => Id;

    public bool IsElementActive() => IsInVersion && !IsDeprecated;

    /// <summary>
    /// Where a character's pictures come from: the picture elements its record names, through the asset database
    /// (downloaded, else packaged as "Elements/{id}", thumbnails "Elements/{id}_thumb"); a thumbnail that is not
    /// there yet stands in with the full picture. A named picture that is in neither gives the catalogue's default
    /// character picture, and without one the placeholder; each such miss is logged once per character and kind.
    /// </summary>
    private sealed class PictureSource(int characterId, Sprite? defaultCharacterSprite, BalanceData? balanceData)
    {
        private bool _defaultMissingLogged;

        public Sprite? Default()
        {
            var fallback = defaultCharacterSprite ?? balanceData?.DefaultCharacterSprite;
            if (fallback != null)
            {
                return fallback;
            }

            if (!_defaultMissingLogged)
            {
                _defaultMissingLogged = true;
                Logger.LogWarning("Character " + characterId + ": the catalogue has no default character picture - the placeholder is shown");
            }

            return PlaceholderSprites.Placeholder;
        }

        public Func<Sprite?> Loader(int pictureId, bool thumbnail, float pixelsPerUnit)
        {
            var missingLogged = false;
            return () =>
            {
                var sprite = Picture(pictureId, thumbnail, pixelsPerUnit) ?? (thumbnail ? Picture(pictureId, false, pixelsPerUnit) : null);
                if (sprite != null)
                {
                    return sprite;
                }

                if (!missingLogged)
                {
                    missingLogged = true;
                    Logger.LogWarning("Character " + characterId + ": picture " + pictureId + (thumbnail ? " (portrait)" : " (full body)")
                        + " is neither downloaded nor packaged - the default character picture is shown");
                }

                return Default();
            };
        }

        private static Sprite? Picture(int pictureId, bool thumbnail, float pixelsPerUnit)
        {
            if (AssetDatabase.IsReady())
            {
                return AssetDatabase.Instance!.GetElementSprite(pictureId, thumbnail, pixelsPerUnit);
            }

            var path = ELEMENTS_FOLDER + pictureId.ToString(CultureInfo.InvariantCulture) + (thumbnail ? "_thumb" : string.Empty);
            return Resources.Exists<Sprite>(path) ? Resources.Load<Sprite>(path) : null;
        }
    }
}
