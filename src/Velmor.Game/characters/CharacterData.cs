using System.Numerics;
using Velmor.API;
using Velmor.API.Element;
using Velmor.API.Localization;
using Velmor.Assets;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Match3;

namespace Velmor.Characters;

/// <summary>The read-only definition of one character, built by the catalogue from its element record.</summary>
public class CharacterData : IVisualizable, IImageUpdateable, IElementData
{
    public const float COLLISION_POINTS_SCALING_FACTOR = 0.02f;
    public const string DESIRE_CHARACTER = "DesireCharacter";
    public const float PORTRAIT_PIXELS_PER_UNIT = 100f;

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

    public Vector2[] GetGridPoints() => null!;

    public Vector2[] GetTouchPoints() => TouchColisionPoints;

    public Vector3Int GetSizeInGridUnits() => new(0, 0);

    public Sprite? GetSprite() => FullBody;

    public Vector3 GetSpriteSize() => Vector3.One;

    public SpineSkeletonEntry? GetSpineSkeletonEntry() => null;

    public void UpdateImage(Sprite? sprite)
    {
    }

    public void UpdateThumbnail(Sprite? sprite)
    {
    }

    public int GetElementID() => Id;

    public bool IsElementActive() => IsInVersion && !IsDeprecated;

    /// <summary>The character's skeleton; none while skeletons are not loaded (the asset database does not load them yet).</summary>
    public SpineSkeletonEntry? GetSkeletonEntry() => null;

    public string? GetSkeletonName() => _skeletonFile?.Identifier;

    public void LoadData(Elements element, IMatch3ElementAssets assetDatabase, Sprite? defaultCharacterSprite, BalanceData balanceData)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(assetDatabase);
        ArgumentNullException.ThrowIfNull(balanceData);
        _skeletonFile = null;
        Id = element.Id;
        Name = LanguageEntry.TextOrEnglish(element.LocalizedName);
        Func<Sprite?> fallback = () => defaultCharacterSprite;
        _iconSpriteLoader = fallback;
        _fullBodySpriteLoader = fallback;
        if (element.OtherImages is { Count: > 0 } images)
        {
            var portraitKey = images.ContainsKey("1") ? "1" : images.ContainsKey("4") ? "4" : "6";
            if (images.TryGetValue(portraitKey, out var portraitIds) && portraitIds is { Count: > 0 })
            {
                _iconSpriteLoader = WithFallback(assetDatabase.GetThumbnailSpriteLoader(ImageElement(portraitIds[0]), PORTRAIT_PIXELS_PER_UNIT), defaultCharacterSprite);
            }

            if (images.TryGetValue("2", out var bodyIds) && bodyIds is { Count: > 0 })
            {
                _fullBodySpriteLoader = WithFallback(assetDatabase.GetSpriteLoader(ImageElement(bodyIds[0]), balanceData.PixelsPerUnitForGridElements), defaultCharacterSprite);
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
        if (element.SkeletonFiles is { Count: > 0 } skeletons)
        {
            _skeletonFile = skeletons[0];
            HasSpineAnimation = true;
        }

        IsInVersion = assetDatabase.IsElementInVersion(element);
        IsDeprecated = assetDatabase.IsElementDeprecated(element);
    }

    /// <summary>The element record of a picture id: the catalogue's record when the store has it, else a bare one.</summary>
    private static Elements ImageElement(int id) =>
        Velmor.SDK.VelmorSDK.Entities?.ElementsInfo?.Find(e => e != null && e.Id == id) ?? new Elements { Id = id };

    private static Func<Sprite?> WithFallback(Func<Sprite?> loader, Sprite? fallback) => () => loader() ?? fallback;
}

/// <summary>The read-only definition of one character skin.</summary>
public class CharacterSkinData : IImageUpdateable, IElementData
{
    public const float PREVIEW_PIXELS_PER_UNIT = 100f;

    public int Id;
    public int CharacterId;
    public int LevelReq;
    public string EditorName = string.Empty;
    public string SpineSkinName = string.Empty;
    public int SkinCardId;
    public int CardsAmount;
    public Currency Price = new();
    public int Rarity;
    public string AnimationShowoff = string.Empty;
    public int EventId;
    public string Name = string.Empty;
    public bool IsDefaultSkin;
    public bool IsInVersion;
    public bool IsDeprecated;
    private Func<Sprite?> _skinPreviewSpriteLoader = static () => null;

    public Sprite? SkinPreviewSprite => _skinPreviewSpriteLoader();

    public int GetElementID() => Id;

    public bool IsElementActive() => IsInVersion && !IsDeprecated;

    public void UpdateImage(Sprite? sprite)
    {
    }

    public void UpdateThumbnail(Sprite? sprite)
    {
    }

    public void LoadData(Elements element, IMatch3ElementAssets assetDatabase, APIEntities? entities)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(assetDatabase);
        Id = element.Id;
        CharacterId = (int)element.SkinCharacterId;
        LevelReq = element.Levelrequired;
        EditorName = element.Name;
        SpineSkinName = element.SkinName;
        SkinCardId = (int)element.SkinCardRequired;
        CardsAmount = (int)element.SkinCardAmount;
        Price = Currency.CreateCurrency(element.Price, element.Unit);
        Rarity = element.OutfitRarity;
        AnimationShowoff = element.SkinShowOffAnimation;
        EventId = (int)element.Eventid;
        Name = LanguageEntry.TextOrEnglish(element.LocalizedName);
        IsDefaultSkin = Flags.Has(element, entities?.Flags?.DefaultSkin);
        IsInVersion = assetDatabase.IsElementInVersion(element);
        IsDeprecated = assetDatabase.IsElementDeprecated(element);
        _skinPreviewSpriteLoader = assetDatabase.GetSpriteLoader(element, PREVIEW_PIXELS_PER_UNIT);
    }
}

/// <summary>The read-only definition of one skin card (the cards that collect a skin).</summary>
public class CharacterSkinCardData : IImageUpdateable, IElementData
{
    public const float CARD_PIXELS_PER_UNIT = 100f;

    public int Id;
    public Currency SellPrice = new();
    private Func<Sprite?> _cardSpriteLoader = static () => null;
    public bool IsInVersion;
    public bool IsDeprecated;

    public Sprite? CardSprite => _cardSpriteLoader();

    public int GetElementID() => Id;

    public bool IsElementActive() => IsInVersion && !IsDeprecated;

    public void UpdateImage(Sprite? sprite)
    {
    }

    public void UpdateThumbnail(Sprite? sprite)
    {
    }

    public void LoadData(Elements element, IMatch3ElementAssets assetDatabase)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(assetDatabase);
        Id = element.Id;
        SellPrice = Currency.CreateCurrency(element.Price, element.Unit);
        _cardSpriteLoader = assetDatabase.GetThumbnailSpriteLoader(element, CARD_PIXELS_PER_UNIT);
        IsInVersion = assetDatabase.IsElementInVersion(element);
        IsDeprecated = assetDatabase.IsElementDeprecated(element);
    }
}
