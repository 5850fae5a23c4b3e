/*
 * Holds one infinite-life definition, filled from a catalogue element by LoadData, which has to
 * run before the values mean anything. The numbers are copied once, while pictures stay behind two
 * stored loaders that the sprite properties call on each read.
 */
using Velmor.API.Element;
using Velmor.API.Localization;
using Velmor.Assets;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Match3;

namespace Velmor.InfiniteLife;

/// <summary>The definition of an infinite-life reward: one unit lasts <see cref="Duration"/> seconds.</summary>
public class InfiniteLifeData : IImageUpdateable, IElementData
{
    public const float THUMBNAIL_PIXELS_PER_UNIT = 100f;

    public int ID;
    public string Name = string.Empty;
    /// <summary>
    /// Until LoadData replaces them, both loaders return null, so reading a sprite early gives no
    /// picture instead of throwing.
    /// </summary>
    private Func<Sprite?> _thumbnailLoader = static () => null;
    private Func<Sprite?> _spriteLoader = static () => null;
    public int Match3LevelRequired;
    public int Price;
    public int Duration;
    public double MinVersion;
    public CurrencyType CurrencyPriceType;
    public bool IsInVersion;
    public bool IsDeprecated;

    public Sprite? Sprite => _spriteLoader();

    public Sprite? ThumbnailSprite => _thumbnailLoader();

    /// <summary>
    /// Does nothing, as does UpdateThumbnail: the pictures come only from the loaders.
    /// </summary>
    public void UpdateImage(Sprite? sprite)
    {
    }

    public void UpdateThumbnail(Sprite? sprite)
    {
    }

    public int GetElementID() => ID;

    public bool IsElementActive() => IsInVersion && !IsDeprecated;

    public void LoadData(Elements element, IMatch3ElementAssets assetDatabase, BalanceData balanceData)
    {
        // All three checks precede the first assignment, so a null argument leaves the definition
        // unchanged.
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(assetDatabase);
        ArgumentNullException.ThrowIfNull(balanceData);
        ID = element.Id;
        Name = LanguageEntry.TextOrEnglish(element.LocalizedName);
        _spriteLoader = assetDatabase.GetSpriteLoader(element, balanceData.PixelsPerUnitForGridElements);
        _thumbnailLoader = assetDatabase.GetThumbnailSpriteLoader(element, THUMBNAIL_PIXELS_PER_UNIT);
        Match3LevelRequired = element.Levelrequired;
        Price = element.Price;
        // The currency type is found by building a currency of amount 0 from the element's unit
        // and reading its type.
        CurrencyPriceType = Currency.CreateCurrency(0, element.Unit).Type;
        Duration = element.Duration;
        IsInVersion = assetDatabase.IsElementInVersion(element);
        IsDeprecated = assetDatabase.IsElementDeprecated(element);
    }
}
