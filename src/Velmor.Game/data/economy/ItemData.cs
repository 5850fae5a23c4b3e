using Velmor.API;
using Velmor.API.Element;
using Velmor.API.Localization;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Match3;

namespace Velmor.Item;

/// <summary>
/// The catalogue's definition of one inventory item (a crafting material, a desire object, an order item), made
/// from the item's element record. The pictures are asked from their loaders on every read.
/// </summary>
public class ItemData : Velmor.City.IElementData
{
    public const float THUMBNAIL_PIXELS_PER_UNIT = 100f;

    public int ID;
    public string Name = string.Empty;

    /// <summary>Set only when the item has the description-tooltip flag.</summary>
    public string TooltipDescription = string.Empty;

    public Rarity ItemRarity;
    public bool IsInVersion;
    public bool IsDeprecated;

    /// <summary>The items consumed to craft it; empty when it is not craftable.</summary>
    public ItemRecord[] Recipe = [];

    /// <summary>The building that crafts it; 0 when none.</summary>
    public int CraftingBuildingID;

    /// <summary>Seconds.</summary>
    public long CraftingTime;

    public int LevelRequired;
    public int Price;

    /// <summary>The characters who may wish for it.</summary>
    public int[] DesireAsignation = [];

    public CurrencyType CurrencyPriceType;
    public bool HasDescriptionTooltip;

    private Func<Sprite?>? spriteLoader;
    private Func<Sprite?>? thumbnailLoader;

    private bool pictureMissingLogged;

    /// <summary>The item's picture; where it is neither downloaded nor packaged, the default item picture (logged once).</summary>
    public Sprite? Sprite => spriteLoader == null ? null : spriteLoader() ?? Missing();

    /// <summary>The item's thumbnail; the full picture stands in while it is not there, then the default item picture.</summary>
    public Sprite? Thumbnail => thumbnailLoader == null ? null : thumbnailLoader() ?? spriteLoader?.Invoke() ?? Missing();

    // An image given no picture draws a plain white block: the default item picture shows instead (the placeholder
    // where the catalogue has none either).
    private Sprite Missing()
    {
        if (!pictureMissingLogged)
        {
            pictureMissingLogged = true;
            Logger.LogWarning("Item " + ID + " (" + Name + ") has no picture, neither downloaded nor packaged - the default item picture is shown");
        }

        return EconomyServices.Current.DefaultItemSprite ?? Velmor.Assets.PlaceholderSprites.Placeholder;
    }

    public int GetElementID() => ID;

    public bool IsElementActive() => IsInVersion && !IsDeprecated;

    public void UpdateImage(Sprite? sprite)
    {
    }

    public void UpdateThumbnail(Sprite? sprite)
    {
    }

    /// <summary>Fills the definition from the item's element record and its crafting record, when it has one.</summary>
    public void LoadData(Elements element, IMatch3ElementAssets assetDatabase, Velmor.API.Exchange.Exchange? exchange, float cityPixelsPerUnit, APIEntities? entities)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(assetDatabase);
        ID = element.Id;
        Name = TextOrEnglish(element.LocalizedName);
        ItemRarity = ToRarity(element.Itemrarity);
        spriteLoader = assetDatabase.GetSpriteLoader(element, cityPixelsPerUnit);
        thumbnailLoader = assetDatabase.GetThumbnailSpriteLoader(element, THUMBNAIL_PIXELS_PER_UNIT);
        DesireAsignation = element.DesireCharacterIds?.ToArray() ?? [];
        CraftingTime = element.Constructiontime;
        LevelRequired = element.Levelrequired;
        Price = element.Price;
        CurrencyPriceType = Currency.CreateCurrency(0, element.Unit).Type;
        if (exchange != null)
        {
            CraftingBuildingID = exchange.BuildingId;
            SetRecipe(exchange);
        }
        else
        {
            CraftingBuildingID = 0;
            Recipe = [];
        }

        HasDescriptionTooltip = Flags.Has(element, entities?.Flags?.DescriptionTooltip);
        if (HasDescriptionTooltip)
        {
            TooltipDescription = element.ElementInfos?.Text ?? string.Empty;
        }

        IsInVersion = assetDatabase.IsElementInVersion(element);
        IsDeprecated = assetDatabase.IsElementDeprecated(element);
    }

    /// <summary>One recipe line per requirement, in order; none while the recipe is of a later game version.</summary>
    public void SetRecipe(Velmor.API.Exchange.Exchange exchange)
    {
        ArgumentNullException.ThrowIfNull(exchange);
        if (!EconomyServices.Current.InDataVersion(exchange.MinGameVersion))
        {
            Recipe = [];
            return;
        }

        Recipe = exchange.Requirements?
            .Where(r => r != null)
            .Select(r => new ItemRecord(Velmor.Analytics.SpendSource.ItemCrafting, r.ItemId, r.Amount))
            .ToArray() ?? [];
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

    private static Rarity ToRarity(long number) =>
        number >= (long)Rarity.None && number <= (long)Rarity.Event ? (Rarity)number : Rarity.None;
}
