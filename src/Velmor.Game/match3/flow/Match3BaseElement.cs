using Kestrava.Game.Common;
using Velmor.API.Element;
using Velmor.API.Localization;
using Velmor.Economy;
using Velmor.Engine;

namespace Velmor.Match3;

/// <summary>
/// What the element data assets need of the asset database: lazy picture providers for an element record and its
/// judgement of the record's version range and flags.
/// </summary>
public interface IMatch3ElementAssets
{
    Func<Sprite?> GetSpriteLoader(Elements element, float pixelsPerUnit);

    Func<Sprite?> GetThumbnailSpriteLoader(Elements element, float pixelsPerUnit);

    bool IsElementInVersion(Elements element);

    bool IsElementDeprecated(Elements element);
}

/// <summary>
/// The data of one booster or power-up the player can own or buy, built at start from the server's element
/// record. The pictures are loaded from their providers on each read.
/// </summary>
public class Match3BaseElement : Velmor.City.IElementData
{
    public const float PIXELS_PER_UNIT = 100f;

    protected int _elementID;
    protected Func<Sprite?>? _spriteLoader;
    protected Func<Sprite?>? _thumbnailSpriteLoader;

    public string Name = string.Empty;
    public string Description = string.Empty;
    public double MinGameVersion;

    /// <summary>The match-3 level from which it is unlocked.</summary>
    public int Match3Level;

    /// <summary>The price of one unit.</summary>
    public Currency Price = Currency.CreateCurrency(0, CurrencyType.Soft, nameof(CurrencyType.Soft));

    /// <summary>Units in one purchase.</summary>
    public int SellAmount;

    public bool IsInVersion;
    public bool IsDeprecated;

    public Sprite? Sprite => _spriteLoader?.Invoke();

    public Sprite? ThumbnailSprite => _thumbnailSpriteLoader?.Invoke();

    public virtual void UpdateImage(Sprite? sprite)
    {
    }

    public virtual void UpdateThumbnail(Sprite? sprite)
    {
    }

    public virtual int GetElementID() => _elementID;

    /// <summary>In version and not deprecated.</summary>
    public virtual bool IsElementActive() => IsInVersion && !IsDeprecated;

    public virtual void LoadData(Elements element, IMatch3ElementAssets assetDatabase)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(assetDatabase);
        _spriteLoader = assetDatabase.GetSpriteLoader(element, PIXELS_PER_UNIT);
        _thumbnailSpriteLoader = assetDatabase.GetThumbnailSpriteLoader(element, PIXELS_PER_UNIT);
        _elementID = element.Id;
        Name = TextOrEnglish(element.LocalizedName);
        Description = TextOrEnglish(element.ElementInfos);
        MinGameVersion = element.Mingameversion;
        Match3Level = element.Match3MinLevel;
        Price = Currency.CreateCurrency(element.Price, element.Unit);
        SellAmount = element.Match3SellAmount;
        IsInVersion = assetDatabase.IsElementInVersion(element);
        IsDeprecated = assetDatabase.IsElementDeprecated(element);
    }

    /// <summary>Both pictures become this one (data assets made in memory).</summary>
    public void UseSprite(Sprite? sprite)
    {
        _spriteLoader = () => sprite;
        _thumbnailSpriteLoader = () => sprite;
    }

    private static string TextOrEnglish(LanguageEntry? entry)
    {
        if (entry == null)
        {
            return string.Empty;
        }

        var text = entry.Text;
        return string.IsNullOrEmpty(text) ? entry.En ?? string.Empty : text;
    }
}

/// <summary>A pre-level booster's data.</summary>
public class Match3BoosterElement : Match3BaseElement
{
    public int ID;
    public BoosterType BoosterType;

    public override void LoadData(Elements element, IMatch3ElementAssets assetDatabase)
    {
        base.LoadData(element, assetDatabase);
        ID = element.Id;
        BoosterType = (BoosterType)element.Match3BoosterType;
    }
}

/// <summary>An in-level power-up's data.</summary>
public class Match3PowerUpElement : Match3BaseElement
{
    public int ID;
    public PowerUpType PowerUpType;

    public override void LoadData(Elements element, IMatch3ElementAssets assetDatabase)
    {
        base.LoadData(element, assetDatabase);
        ID = element.Id;
        PowerUpType = (PowerUpType)element.Match3PowerUpType;
    }
}
