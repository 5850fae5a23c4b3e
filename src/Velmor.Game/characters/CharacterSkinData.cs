/*
 * Holds what the game needs to know of a skin: who wears it, what it costs in cards and currency,
 * and how it is shown. The longer LoadData runs the shorter one first and then adds the preview
 * loader, so the shorter one alone leaves the preview as it was. CharacterSkinManager reads the
 * card count, price and default flag from here, while the player's progress is kept in separate
 * saved records.
 */
using Velmor.API;
using Velmor.API.Element;
using Velmor.Assets;
using Velmor.City;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Match3;
using Velmor.SDK;

namespace Velmor.Characters;

/// <summary>The definition of one skin: the character that wears it and its name inside that character's skeleton file.</summary>
public class CharacterSkinData : IImageUpdateable, IElementData
{
    public const float PREVIEW_PIXELS_PER_UNIT = 100f;

    public int Id;
    public int CharacterId;
    public int LevelReq;
    public string EditorName = string.Empty;
    public string SpineSkinName = string.Empty;
    public int SkinCardId;
    /// <summary>
    /// The number of cards that completes the skin: CharacterSkinManager caps the saved count at it
    /// and divides by it to price missing cards.
    /// </summary>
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

    /// <summary>Fills the definition and its preview picture's loader.</summary>
    public void LoadData(Elements element, IMatch3ElementAssets? assetDatabase, APIEntities? entities)
    {
        LoadData(element, entities);
        // With an asset database, its answers replace the version and deprecation values just set
        // from the SDK and the flags, so this has to follow the shorter overload.
        if (assetDatabase != null)
        {
            _skinPreviewSpriteLoader = assetDatabase.GetSpriteLoader(element, PREVIEW_PIXELS_PER_UNIT);
            IsInVersion = assetDatabase.IsElementInVersion(element);
            IsDeprecated = assetDatabase.IsElementDeprecated(element);
        }
    }

    /// <summary>Fills the definition from a skin element record; the default-skin flag text comes from the game data's flags.</summary>
    public void LoadData(Elements element, APIEntities? entities)
    {
        ArgumentNullException.ThrowIfNull(element);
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
        Name = GridElementBaseData.LocalizedName(element);
        var defaultFlag = entities?.Flags?.DefaultSkin;
        // Without a flag text in the game data, no skin counts as default, whatever its own flags
        // are.
        IsDefaultSkin = !string.IsNullOrEmpty(defaultFlag) && element.Flags?.Contains(defaultFlag) == true;
        IsInVersion = VelmorSDK.InVersionRange(element.Mingameversion);
        IsDeprecated = element.Flags?.Contains("DEPRECATED") == true;
    }

    public int GetElementID() => Id;

    public bool IsElementActive() => IsInVersion && !IsDeprecated;

    /// <summary>
    /// Ignores the sprite passed in; SetPreviewSprite is the way to replace the preview.
    /// </summary>
    public void UpdateImage(Sprite? sprite)
    {
    }

    public void UpdateThumbnail(Sprite? sprite)
    {
    }

    /// <summary>Shows the given picture as the preview (code-built catalogues and tests).</summary>
    public void SetPreviewSprite(Sprite? sprite) => _skinPreviewSpriteLoader = () => sprite;
}
