// Stand-in for the loot-box manager's bonus roll, which the loot-box area owns and has not landed yet; it
// replaces this declaration with the manager.
using Velmor.Item;

namespace Velmor.Rewards;

/// <summary>The loot-box manager's bonus roll, in its least form.</summary>
public static class LootBoxManager
{
    /// <summary>Draws r in 0..99; when r is at most the definition's chance, one box of that definition, else none.</summary>
    public static Record? TryToCreateBonusReward(LootBoxData? data)
    {
        if (data == null)
        {
            return null;
        }

        var roll = Velmor.Engine.Random.Range(0, 100);
        return roll <= data.GetChance() ? new LootBox(data.GetID(), BoxKind.Free) { Amount = 1 } : null;
    }
}
