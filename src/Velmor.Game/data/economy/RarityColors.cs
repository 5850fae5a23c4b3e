using Velmor.Engine;
using Velmor.Item;
using Velmor.Rewards;

namespace Velmor.Economy;

/// <summary>The colours of the rarities.</summary>
public static class RarityColors
{
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    public static readonly Color Blue = new(0f, 0f, 1f, 1f);

    public static readonly Color Magenta = new(1f, 0f, 1f, 1f);

    /// <summary>Halfway between yellow (1, 0.9215686, 0.0156863) and red.</summary>
    public static readonly Color Orange = new(1f, 0.4607843f, 0.0078431f, 1f);

    public static Color OfItemRarity(Rarity rarity) => rarity switch
    {
        Rarity.Common => Color.White,
        Rarity.Uncommon => Grey,
        Rarity.Rare => Blue,
        Rarity.ExtraRare => Orange,
        Rarity.Event => Grey,
        _ => Color.White,
    };

    public static Color OfLootBoxRarity(LootBoxRarity rarity) => rarity switch
    {
        LootBoxRarity.Common => Grey,
        LootBoxRarity.Rare => Blue,
        LootBoxRarity.Epic => Magenta,
        LootBoxRarity.Legendary => Orange,
        LootBoxRarity.Seasonal => Grey,
        _ => Color.White,
    };
}

/// <summary>One item rarity with its colour.</summary>
public class ItemRarityColorData
{
    public Rarity ItemRarity;

    public Color ColorRarity = Color.White;

    public ItemRarityColorData()
    {
    }

    public ItemRarityColorData(Rarity rarity)
    {
        ItemRarity = rarity;
        ColorRarity = RarityColors.OfItemRarity(rarity);
    }
}

/// <summary>The table of item rarity colours.</summary>
public class ItemRarityData
{
    public List<ItemRarityColorData> ItemRarities = [];

    /// <summary>The built table: one entry for each rarity from Common to Event.</summary>
    public static ItemRarityData CreateDefault()
    {
        var table = new ItemRarityData();
        for (var rarity = Rarity.Common; rarity <= Rarity.Event; rarity++)
        {
            table.ItemRarities.Add(new ItemRarityColorData(rarity));
        }

        return table;
    }

    /// <summary>The entry of the catalogue item's rarity; a new Common (white) entry for an unknown item.</summary>
    public ItemRarityColorData GetItemRarityData(int itemId)
    {
        var item = EconomyServices.Current.GetItemData(itemId);
        if (item == null)
        {
            return new ItemRarityColorData(Rarity.Common);
        }

        return FindByRarity(item.ItemRarity) ?? new ItemRarityColorData(Rarity.Common);
    }

    public ItemRarityColorData? FindByRarity(Rarity rarity)
    {
        foreach (var entry in ItemRarities)
        {
            if (entry != null && entry.ItemRarity == rarity)
            {
                return entry;
            }
        }

        return null;
    }
}

/// <summary>One loot-box rarity with its colour and the outfit rarity number it stands for.</summary>
public class RarityData
{
    public LootBoxRarity LootBoxRarity;

    public Color ColorRarity = Color.White;

    public Sprite? SlotSpriteBackground;

    public int OutfitRarity;

    public RarityData()
    {
    }

    public RarityData(LootBoxRarity rarity)
    {
        LootBoxRarity = rarity;
        ColorRarity = RarityColors.OfLootBoxRarity(rarity);
        OutfitRarity = (int)rarity;
    }
}

/// <summary>The table of loot-box rarities that skins and loot-box definitions take their colours from.</summary>
public class RarityConversionData
{
    public List<RarityData> Rarities = [];

    /// <summary>The built table: one entry for each rarity from Common (1) to Seasonal (5).</summary>
    public static RarityConversionData CreateDefault()
    {
        var table = new RarityConversionData();
        for (var rarity = LootBoxRarity.Common; rarity <= LootBoxRarity.Seasonal; rarity++)
        {
            table.Rarities.Add(new RarityData(rarity));
        }

        return table;
    }

    /// <summary>The entry of the catalogue skin's rarity; a new Common entry for an unknown skin unless the table is empty.</summary>
    public RarityData? GetSkinRarityData(int skinID)
    {
        var skin = EconomyServices.Current.GetCharacterSkin(skinID);
        if (skin == null)
        {
            return Rarities.Count == 0 ? null : new RarityData(LootBoxRarity.Common);
        }

        return FindByOutfitRarity(skin.Rarity);
    }

    public RarityData? GetLootBoxRarityData(LootBoxRarity lootBoxRarity)
    {
        foreach (var entry in Rarities)
        {
            if (entry != null && entry.LootBoxRarity == lootBoxRarity)
            {
                return entry;
            }
        }

        return null;
    }

    /// <summary>The loot-box rarity of an outfit rarity number; Common when no entry has it.</summary>
    public LootBoxRarity GetLootBoxRarity(int rarity) => FindByOutfitRarity(rarity)?.LootBoxRarity ?? LootBoxRarity.Common;

    public RarityData? FindByOutfitRarity(int outfitRarity)
    {
        foreach (var entry in Rarities)
        {
            if (entry != null && entry.OutfitRarity == outfitRarity)
            {
                return entry;
            }
        }

        return null;
    }
}
