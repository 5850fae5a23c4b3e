/*
 * Holds a skin card's id, sell price and picture loader, all filled by LoadData, before which the
 * card has no picture and counts as inactive.
 */
using Velmor.API.Element;
using Velmor.Assets;
using Velmor.City;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Match3;

namespace Velmor.Characters;

/// <summary>The read-only definition of one skin card (the cards that collect a skin).</summary>
public class CharacterSkinCardData : IImageUpdateable, IElementData
{
    public const float CARD_PIXELS_PER_UNIT = 100f;

    public int Id;
    public Currency SellPrice = new();
    private Func<Sprite?> _cardSpriteLoader = static () => null;
    public bool IsInVersion;
    public bool IsDeprecated;

    /// <summary>
    /// Runs the loader on each read, so the result can change between reads.
    /// </summary>
    public Sprite? CardSprite => _cardSpriteLoader();

    public int GetElementID() => Id;

    public bool IsElementActive() => IsInVersion && !IsDeprecated;

    /// <summary>
    /// Does nothing: the picture comes only from the loader set in LoadData.
    /// </summary>
    public void UpdateImage(Sprite? sprite)
    {
    }

    public void UpdateThumbnail(Sprite? sprite)
    {
    }

    public void LoadData(Elements element, IMatch3ElementAssets assetDatabase)
    {
        // Both arguments are checked before any field is written, so a null leaves the definition
        // as it was.
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(assetDatabase);
        Id = element.Id;
        SellPrice = Currency.CreateCurrency(element.Price, element.Unit);
        _cardSpriteLoader = assetDatabase.GetThumbnailSpriteLoader(element, CARD_PIXELS_PER_UNIT);
        IsInVersion = assetDatabase.IsElementInVersion(element);
        IsDeprecated = assetDatabase.IsElementDeprecated(element);
    }
}
