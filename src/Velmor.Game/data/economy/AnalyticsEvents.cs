using Velmor.Economy;

namespace Velmor.Analytics;

/// <summary>The currency analytics events: one per gain, spend or reset, with its source.</summary>
public static class CurrencyEvents
{
    public static void EarnSoft(EarnSource source, int amount) => Track("earnSoft", source, amount);

    public static void EarnHard(EarnSource source, int amount) => Track("earnHard", source, amount);

    public static void EarnSpecial(EarnSource source, int amount) => Track("earnSpecial", source, amount);

    public static void SpendSoft(SpendSource source, int amount) => Track("spentSoft", source, amount);

    public static void SpendHard(SpendSource source, int amount) => Track("spentHard", source, amount);

    public static void SpendSpecial(SpendSource source, int amount) => Track("spentSpecial", source, amount);

    public static void ResetSpecial(SpendSource source, int amount) => Track("resetSpecial", source, amount);

    internal static void Track<TSource>(string eventName, TSource source, int amount)
        where TSource : struct, Enum
        => EconomyServices.Current.TrackEvent(eventName, Enum.GetName(source) ?? source.ToString(), amount);
}

/// <summary>The experience analytics event.</summary>
public static class StatEvents
{
    public static void EarnXP(EarnSource source, int amount) => CurrencyEvents.Track("earnXP", source, amount);

    public static void EarnPoints(EarnSource source, int amount) => CurrencyEvents.Track("earnPoints", source, amount);
}

/// <summary>The progression analytics events.</summary>
public static class ProgressionEvents
{
    public static void OnCityBuilderLevelUp(EarnSource xpSource) => CurrencyEvents.Track("levelUp", xpSource, 0);

    /// <summary>A match-3 level won, with the attempt's figures and the rewards.</summary>
    public static void OnMatch3LevelWin(int level, int movesMade, int longestMatchSequence, int extraMovesPurchased, int streak, int scReward, int hcReward, int stars) =>
        Velmor.Match3.Match3Events.Track("winMatch3Level", level, FormattableString.Invariant($"level={level} moves={movesMade} sequence={longestMatchSequence} extraMoves={extraMovesPurchased} streak={streak} soft={scReward} hard={hcReward} stars={stars}"));

    /// <summary>A match-3 attempt lost (retried or left), with the attempt's figures.</summary>
    public static void OnMatch3LevelLoss(int level, int movesMade, int longestMatchSequence, int extraMovesPurchased, int streak) =>
        Velmor.Match3.Match3Events.Track("loseMatch3Level", level, FormattableString.Invariant($"level={level} moves={movesMade} sequence={longestMatchSequence} extraMoves={extraMovesPurchased} streak={streak}"));
}

/// <summary>The item analytics events.</summary>
public static class ItemEvents
{
    public static void OnItemObtained(EarnSource source, int itemID, int amount) => CurrencyEvents.Track("itemLoot", source, amount);

    /// <summary>Only deletions by the player are reported.</summary>
    public static void OnItemRemoved(SpendSource source, int itemID, int amount)
    {
        if (source == SpendSource.InventoryDeletion)
        {
            CurrencyEvents.Track("itemDelete", source, amount);
        }
    }
}

/// <summary>The feature analytics events of the inventory.</summary>
public static class FeatureEvents
{
    /// <summary>The match-3 scene starts a level of that difficulty.</summary>
    public static void OnMatch3LevelStart(int level, Velmor.Match3.Difficulty difficulty) =>
        Velmor.Match3.Match3Events.Track("startMatch3Level", level, FormattableString.Invariant($"level={level} difficulty={difficulty}"));

    public static void OnInventorySpaceFullPopup(EarnSource source) => CurrencyEvents.Track("inventoryPopup", source, 0);

    /// <summary>An O-meter addition reached milestones; the count reached in the cycle so far.</summary>
    public static void OnOMeterMilestoneCompleted(int reachedMilestones) => CurrencyEvents.Track("reachOMeterMilestone", EarnSource.Unknown, reachedMilestones);

    /// <summary>The popup that sells a lacking currency amount opened, asking that hard-currency price.</summary>
    public static void OnMissingResourcesPopup(MissingResourcesTrigger trigger, Currency currencyToSpend) =>
        CurrencyEvents.Track("currencyPopup", trigger, currencyToSpend?.Amount ?? 0);

    /// <summary>A building repair was paid: the element id and the price.</summary>
    public static void OnBuildingRepair(int elementId, Currency cost) =>
        EconomyServices.Current.TrackEvent("buildingRepair", elementId.ToString(System.Globalization.CultureInfo.InvariantCulture), cost?.Amount ?? 0);

    public static void OnInventoryUpgrade(int level, Currency? cost) => CurrencyEvents.Track("upgradeInventory", SpendSource.InventoryUpgrade, cost?.Amount ?? 0);

    /// <summary>A desire was granted: the item and the amount handed over.</summary>
    public static void OnDesireComplete(int itemId, int amount) => Feature("itemDesireComplete", itemId, amount);

    /// <summary>A desire was re-rolled away from this item.</summary>
    public static void OnDesireRefresh(int itemId) => Feature("itemDesireRefresh", itemId, 0);

    /// <summary>A special order's request was handed in.</summary>
    public static void OnSpecialOrderItemDeal(int itemId, int amount) => Feature("addItemSpecialOrders", itemId, amount);

    /// <summary>A special order was collected; spedUp when its countdown was skipped with hard currency.</summary>
    public static void OnSpecialOrderCompleted(Velmor.Data.TimedActionsManager.ActionResult result)
    {
        var spedUp = result == Velmor.Data.TimedActionsManager.ActionResult.SkippedUsingHC;
        Logger.Log("Analytics: completeSpecialOrder spedUp=" + (spedUp ? "true" : "false"));
        EconomyServices.Current?.TrackEvent("completeSpecialOrder", spedUp ? "spedUp" : "notSpedUp", 0);
    }

    /// <summary>A board slot opened with a level-up.</summary>
    public static void OnUnlockSpecialOrderByLevelUp(int slotNumber) => Feature("unlockSpecialOrder", slotNumber, 0, "Level Up");

    private static void Feature(string eventName, int id, int amount, string? source = null)
    {
        var name = source ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Logger.Log(FormattableString.Invariant($"Analytics: {eventName} {id} {amount} {source}"));
        EconomyServices.Current?.TrackEvent(eventName, name, amount);
    }
}
