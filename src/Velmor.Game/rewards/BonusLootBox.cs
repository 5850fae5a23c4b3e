using Velmor.Item;

namespace Velmor.Rewards;

/// <summary>
/// A supplier's bonus box in its least form until the loot-box definitions land: the chance in 100 and the rewards
/// one of which a successful roll gives (each equally likely).
/// </summary>
public class LootBoxData
{
    public int Chance;

    public List<Record> Rewards = [];

    public int GetChance() => Chance;
}

/// <summary>The loot-box manager's bonus roll.</summary>
public static class LootBoxManager
{
    /// <summary>Draws r in 0..99; when r is at most the chance, a copy of one of the definition's rewards, else none.</summary>
    public static Record? TryToCreateBonusReward(LootBoxData? data)
    {
        if (data == null || data.Rewards.Count == 0)
        {
            return null;
        }

        var roll = Velmor.Engine.Random.Range(0, 100);
        if (roll > data.GetChance())
        {
            return null;
        }

        return data.Rewards[Velmor.Engine.Random.Range(0, data.Rewards.Count)].Clone();
    }
}
