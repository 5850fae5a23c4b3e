using Velmor.Engine;
using Velmor.Item;
using Velmor.Rewards;

namespace Velmor.Rewards;

/// <summary>The rarity of a loot box, and of the skins and boxes that carry a rarity number on the same scale.</summary>
public enum LootBoxRarity
{
    None = 0,
    Common = 1,
    Rare = 2,
    Epic = 3,
    Legendary = 4,
    Seasonal = 5,
}
