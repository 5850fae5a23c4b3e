using Velmor.Engine;
using Velmor.Item;
using Velmor.Rewards;

namespace Velmor.Item;

/// <summary>The rarity of an inventory item.</summary>
public enum Rarity
{
    None = -1,
    Common = 0,
    Uncommon = 1,
    Rare = 2,
    ExtraRare = 3,
    Event = 4,
}
