/*
 * Turns game happenings into named analytics events with text parameters. A caller invokes one
 * static method, which packs its arguments into a state value and hands it to EventParts.Send with
 * the event name and a callback that sets the parameters. Those callbacks are static lambdas, so
 * whatever they need from the caller has to travel in that state. Player level, play time and
 * similar context is instead read from EventParts when the callback runs, so the moment of the
 * call matters. Currency, experience and points events share CurrencyEvents.Track, while a
 * level-up and an opened loot box first gather extra data. The classes hold no state of their own.
 */
using Velmor.Economy;
using Velmor.Item;
using Velmor.Rewards;
using Velmor.Tracking;
using static Velmor.Analytics.Helpers;

namespace Velmor.Analytics;

/// <summary>
/// The currency analytics events, sent by the wallet entry of a currency before it changes: one per gain, spend
/// or reset, with the amount, its range, the player's level and the source.
/// </summary>
public static class CurrencyEvents
{
    /// <summary>
    /// The range table only decides the "amountRange" text; the amount itself is sent unchanged.
    /// EarnHard(source, 50) gives "amount" 50, the RANGE_HC range that 50 falls in, the player
    /// level, and the source under "hardEarnSource".
    /// </summary>
    public static void EarnHard(EarnSource source, int amount) => Track("earnHard", RANGE_HC, "hardEarnSource", source, amount);

    /// <summary>
    /// The event name is "spentHard" while the source key says "hardSpendSource". Both are plain
    /// strings that reach the analytics data, so renaming the method must not change them.
    /// </summary>
    public static void SpendHard(SpendSource source, int amount) => Track("spentHard", RANGE_HC, "hardSpendSource", source, amount);

    /// <summary>
    /// Soft currency has its own table, RANGE_SC, so the same amount can get a different range text
    /// than it would as hard currency.
    /// </summary>
    public static void EarnSoft(EarnSource source, int amount) => Track("earnSoft", RANGE_SC, "softEarnSource", source, amount);

    public static void SpendSoft(SpendSource source, int amount) => Track("spentSoft", RANGE_SC, "softSpendSource", source, amount);

    /// <summary>
    /// Earning, spending and resetting this currency share RANGE_EC, which keeps their
    /// "amountRange" values comparable.
    /// </summary>
    public static void EarnSpecial(EarnSource source, int amount) => Track("earnSpecial", RANGE_EC, "specialEarnSource", source, amount);

    /// <summary>
    /// A reset is not counted here: it goes out as "resetSpecial" with its amount under
    /// "amountSubtracted", so a total of "spentSpecial" alone leaves out what resets took away.
    /// </summary>
    public static void SpendSpecial(SpendSource source, int amount) => Track("spentSpecial", RANGE_EC, "specialSpendSource", source, amount);

    /// <summary>The event currency was reset to zero: the amount taken away.</summary>
    public static void ResetSpecial(SpendSource source, int amount) =>
        Track("resetSpecial", RANGE_EC, "specialResetSource", source, amount, "amountSubtracted");

    /// <summary>"amount", "amountRange", "playerLevel", then the source under its own name.</summary>
    internal static void Track<TSource>(string eventName, int[] range, string sourceKey, TSource source, int amount, string amountKey = "amount")
        where TSource : struct, Enum
        => EventParts.Send(eventName, (range, sourceKey, source, amount, amountKey), static (e, s) => e
            .Set(s.amountKey, Text(s.amount))
            .Set("amountRange", GetAmountRange(s.range, s.amount))
            .Set("playerLevel", EventParts.PlayerLevel)
            .Set(s.sourceKey, EnumText(s.source)), parameters: 4);
}

/// <summary>The experience and O-meter points analytics events.</summary>
public static class StatEvents
{
    /// <summary>Experience added (or, with a negative amount, taken back).</summary>
    public static void EarnXP(EarnSource source, int amount) => CurrencyEvents.Track("earnXP", RANGE_XP, "xpEarnSource", source, amount);

    /// <summary>
    /// Goes through the currency tracker and so carries the same four parameters, but the range
    /// comes from the general RANGE_MISC table instead of one made for a currency.
    /// </summary>
    public static void EarnPoints(EarnSource source, int amount) => CurrencyEvents.Track("earnPoints", RANGE_MISC, "pointsEarnSource", source, amount);
}

/// <summary>The progression analytics events: city levels and match-3 results.</summary>
public static class ProgressionEvents
{
    /// <summary>
    /// "levelUp": the level reached minus one, with the soft and hard rewards of that level in the level table
    /// (0 when the table has no entry for it).
    /// </summary>
    public static void OnCityBuilderLevelUp(EarnSource xpSource) => EventParts.Send("levelUp", xpSource, static (e, source) =>
    {
        // The save is expected to hold the new level already. With PlayerLevel 5 the event reports
        // level 4 and the rewards of row 4. Without a save or its stats the result is 0 - 1 = -1.
        var level = (EventParts.Save?.Stats?.PlayerLevel ?? 0) - 1;
        // The level table stores its levels as text, so the number is turned into text once and
        // used both for the search and as the reported level.
        var key = Text(level);
        // The chain gives null when the table, its list or a matching row is absent, and null rows
        // are skipped; both reward amounts then fall back to 0. The first matching row wins if a
        // level occurs twice.
        var entry = EconomyServices.Current.LevelUpData?.ExperienceLevels?.Find(l => l != null && l.PlayerLevel == key);
        // "playerLevel" is set from the lowered level, not from EventParts.PlayerLevel as in the
        // other events, so it agrees with the row the rewards came from.
        e.Set("xpEarnSource", EnumText(source))
            .Set("earnSoftAmount", Text(entry?.SoftReward ?? 0))
            .Set("earnHardAmount", Text(entry?.HardReward ?? 0))
            .Set("playerLevel", key)
            .Set("match3Level", EventParts.Match3Level)
            .Set("totalTimePlayed", EventParts.TotalTimePlayed);
    });

    /// <summary>A match-3 level won, with the attempt's figures and the rewards.</summary>
    public static void OnMatch3LevelWin(int level, int movesMade, int longestMatchSequence, int extraMovesPurchased, int streak, int scReward, int hcReward, int stars) =>
        EventParts.Send("winMatch3Level", (level, movesMade, longestMatchSequence, extraMovesPurchased, streak, scReward, hcReward, stars), static (e, s) => e
            .Set("streak", Text(s.streak))
            .Set("difficulty", GetDifficulty(s.level))
            .Set("earnSoftAmount", Text(s.scReward))
            .Set("earnHardAmount", Text(s.hcReward))
            .Set("movementAmount", Text(s.movesMade))
            .Set("extraMovesPurchased", Text(s.extraMovesPurchased))
            .Set("longestMatchSequence", Text(s.longestMatchSequence))
            .Set("playerLevel", EventParts.PlayerLevel)
            .Set("match3Level", Text(s.level))
            .Set("totalTimePlayed", EventParts.TotalTimePlayed)
            .Set("match3Stars", Text(s.stars))
            .Set("match3Ometer", EventParts.Match3Ometer));

    /// <summary>A match-3 attempt lost (retried or left), with the attempt's figures.</summary>
    public static void OnMatch3LevelLoss(int level, int movesMade, int longestMatchSequence, int extraMovesPurchased, int streak) =>
        EventParts.Send("loseMatch3Level", (level, movesMade, longestMatchSequence, extraMovesPurchased, streak), static (e, s) => e
            .Set("streak", Text(s.streak))
            .Set("difficulty", GetDifficulty(s.level))
            .Set("movementAmount", Text(s.movesMade))
            .Set("extraMovesPurchased", Text(s.extraMovesPurchased))
            .Set("longestMatchSequence", Text(s.longestMatchSequence))
            .Set("livesAmount", EventParts.LivesAmount)
            .Set("playerLevel", EventParts.PlayerLevel)
            .Set("match3Level", Text(s.level))
            .Set("totalTimePlayed", EventParts.TotalTimePlayed)
            .Set("match3Ometer", EventParts.Match3Ometer));
}

/// <summary>The item analytics events.</summary>
public static class ItemEvents
{
    /// <summary>
    /// The callback looks the name up from the id, so callers pass only the id. No source is
    /// filtered out here, unlike in OnItemRemoved.
    /// </summary>
    public static void OnItemObtained(EarnSource source, int elementId, int amount) =>
        EventParts.Send("itemLoot", (source, elementId, amount), static (e, s) => e
            .Set("elementId", Text(s.elementId))
            .Set("elementName", GetElementName(s.elementId))
            .Set("amount", Text(s.amount))
            .Set("source", EnumText(s.source))
            .Set("playerLevel", EventParts.PlayerLevel)
            .Set("totalTimePlayed", EventParts.TotalTimePlayed));

    /// <summary>
    /// The event has no amount, so each call stands for one finished craft. How the timed action
    /// ended is reduced to the "spedUp" value by the same helper that OnSpecialOrderCompleted uses.
    /// </summary>
    public static void OnItemCrafted(int elementId, Velmor.Data.TimedActionsManager.ActionResult result) =>
        EventParts.Send("itemCrafted", (elementId, result), static (e, s) => e
            .Set("elementId", Text(s.elementId))
            .Set("elementName", GetElementName(s.elementId))
            .Set("spedUp", GetSpedUpParameterFromActionResult(s.result))
            .Set("playerLevel", EventParts.PlayerLevel)
            .Set("totalTimePlayed", EventParts.TotalTimePlayed));

    /// <summary>Items left the inventory; only a deletion by the player is reported.</summary>
    public static void OnItemRemoved(SpendSource source, int elementId, int amount)
    {
        // Other spend sources end here without an event. The source is not passed on, because
        // "itemDelete" has no parameter for it.
        if (source == SpendSource.InventoryDeletion)
        {
            OnItemDeleted(elementId, amount);
        }
    }

    /// <summary>
    /// Calling this directly skips the source check in OnItemRemoved. A caller that already reports
    /// a removal there with InventoryDeletion must not call this too, or the deletion is sent
    /// twice.
    /// </summary>
    public static void OnItemDeleted(int elementId, int amount) =>
        EventParts.Send("itemDelete", (elementId, amount), static (e, s) => e
            .Set("elementName", GetElementName(s.elementId))
            .Set("elementId", Text(s.elementId))
            .Set("amount", Text(s.amount))
            .Set("playerLevel", EventParts.PlayerLevel)
            .Set("totalTimePlayed", EventParts.TotalTimePlayed));

    /// <summary>
    /// The moment id is resolved by the same GetSceneName lookup that the scene events use for
    /// their scene ids, so both kinds of event show the same name for the same number.
    /// </summary>
    public static void OnItemObtainedFromScene(int elementId, int momentId) =>
        EventParts.Send("itemScene", (elementId, momentId), static (e, s) => e
            .Set("elementName", GetElementName(s.elementId))
            .Set("elementId", Text(s.elementId))
            .Set("sceneName", GetSceneName(s.momentId))
            .Set("playerLevel", EventParts.PlayerLevel)
            .Set("totalTimePlayed", EventParts.TotalTimePlayed));
}

/// <summary>The analytics events of the city's features: desires, moments, loot boxes, the inventory, special orders, repairs, the O-meter and the match-3 start.</summary>
public static class FeatureEvents
{
    /// <summary>
    /// The amount covers the whole desire in a single event; it is not sent once per item.
    /// </summary>
    public static void OnDesireComplete(int elementId, int amount) =>
        EventParts.Send("itemDesireComplete", (elementId, amount), static (e, s) => e
            .Set("elementId", Text(s.elementId))
            .Set("elementName", GetElementName(s.elementId))
            .Set("amount", Text(s.amount))
            .Set("playerLevel", EventParts.PlayerLevel)
            .Set("totalTimePlayed", EventParts.TotalTimePlayed));

    /// <summary>
    /// Only the element id is needed, so it is the state by itself instead of a tuple. No amount is
    /// reported for a refresh.
    /// </summary>
    public static void OnDesireRefresh(int elementId) =>
        EventParts.Send("itemDesireRefresh", elementId, static (e, id) => e
            .Set("elementId", Text(id))
            .Set("elementName", GetElementName(id))
            .Set("playerLevel", EventParts.PlayerLevel)
            .Set("totalTimePlayed", EventParts.TotalTimePlayed));

    /// <summary>
    /// OnSceneCompleted sends the same event name with the same parameters plus "earnSoftAmount".
    /// The absence of that parameter is what marks a start, so adding it here would make the two
    /// impossible to tell apart.
    /// </summary>
    public static void OnSceneStarted(int sceneId, int charactersUsed) =>
        EventParts.Send("sceneStarted", (sceneId, charactersUsed), static (e, s) => e
            .Set("sceneName", GetSceneName(s.sceneId))
            .Set("characterAmount", Text(s.charactersUsed))
            .Set("playerLevel", EventParts.PlayerLevel)
            .Set("match3Level", EventParts.Match3Level));

    /// <summary>A moment's result was collected; sent under the start's name with the soft reward ("0" for another currency or none).</summary>
    public static void OnSceneCompleted(int sceneId, int charactersUsed, Currency? reward) =>
        EventParts.Send("sceneStarted", (sceneId, charactersUsed, reward), static (e, s) => e
            .Set("sceneName", GetSceneName(s.sceneId))
            .Set("characterAmount", Text(s.charactersUsed))
            .Set("earnSoftAmount", s.reward != null && s.reward.Type == CurrencyType.Soft ? Text(s.reward.Amount) : "0")
            .Set("playerLevel", EventParts.PlayerLevel)
            .Set("match3Level", EventParts.Match3Level));

    /// <summary>A loot box was opened: first one "gainSkinCardFromLootBox" per skin-card reward, in reward order, then "openLootBox".</summary>
    public static void OnLootBoxOpen(LootBox lootBox)
    {
        // Without a box there is no id or reward to report, so neither the card events nor the box
        // event is sent.
        if (lootBox == null)
        {
            return;
        }

        // The name lookup, the reward loops and the text building run outside any Send callback,
        // so the whole report is handed to Guard as one action. The card events go out before the
        // box event is built; a failure in between leaves them without their "openLootBox".
        EventParts.Guard("reporting an opened loot box", () =>
        {
            // Looked up once and used for the card events and the box event alike, so they can be
            // matched by the box's name.
            var name = GetElementName(lootBox.ID);
            // A box without a reward list still gets its "openLootBox" event, with an empty
            // "rewardedItems" text.
            var rewards = lootBox.LootItems ?? [];
            foreach (var reward in rewards)
            {
                // The type pattern also passes over null entries, so this loop needs no null check
                // of its own.
                if (reward is SkinRecord card)
                {
                    // Sent per reward record, not per distinct card: two records of the same card
                    // give two events, each with its own amount.
                    Velmor.Characters.SkinEvents.OnGainSkinCardFromLootbox(name, card.SkinCardID, card.Amount);
                }
            }

            // Joins the rewards in list order without a separator; two rewards whose texts are A
            // and B give "[A][B]". Skin cards appear here as well as in their own events.
            var items = new System.Text.StringBuilder();
            foreach (var reward in rewards)
            {
                if (reward != null)
                {
                    // The reported text is whatever the reward's ToString returns, so changing
                    // that method on a reward type also changes the analytics data.
                    items.Append('[').Append(reward.ToString()).Append(']');
                }
            }

            // The finished text and the name travel in the state because the static callback
            // cannot reach the locals of the surrounding action.
            EventParts.Send("openLootBox", (lootBox, name, items: items.ToString()), static (e, s) => e
                .Set("elementId", Text(s.lootBox.ID))
                .Set("elementName", s.name)
                .Set("openSource", EnumText(s.lootBox.BoxOrigin))
                .Set("rewardedItems", s.items)
                .Set("playerLevel", EventParts.PlayerLevel)
                .Set("match3Level", EventParts.Match3Level));
        });
    }

    /// <summary>The popup that sells a lacking currency amount opened, asking that price.</summary>
    public static void OnMissingResourcesPopup(MissingResourcesTrigger trigger, Currency? currencyToSpend) =>
        EventParts.Send("currencyPopup", (trigger, currencyToSpend), static (e, s) => e
            .Set("triggerSource", EnumText(s.trigger))
            .Set("currencyAmount", Text(s.currencyToSpend?.Amount ?? 0))
            .Set("currencyType", s.currencyToSpend is { } price ? EnumText(price.Type) : NOT_FOUND)
            .Set("playerLevel", EventParts.PlayerLevel)
            .Set("totalTimePlayed", EventParts.TotalTimePlayed));

    /// <summary>The inventory was upgraded from that level for that price.</summary>
    public static void OnInventoryUpgrade(int level, Currency? cost) =>
        EventParts.Send("upgradeInventory", (level, cost), static (e, s) => e
            .Set("inventoryLevelBefore", Text(s.level))
            .CostSplit(s.cost, withPremium: false)
            .Set("playerLevel", EventParts.PlayerLevel)
            .Set("totalTimePlayed", EventParts.TotalTimePlayed));

    /// <summary>
    /// The level comes from the current save and is 0 when there is none; the source is the gain
    /// that the caller was handling when the popup opened.
    /// </summary>
    public static void OnInventorySpaceFullPopup(EarnSource source) =>
        EventParts.Send("inventoryPopup", source, static (e, s) => e
            .Set("inventoryLevel", Text(EventParts.Save?.InventoryLevel ?? 0))
            .Set("source", EnumText(s))
            .LevelsAndTime());

    /// <summary>
    /// The source is a fixed text, not an enum value, so this method fits only slots opened by a
    /// level-up; another way of unlocking needs its own source text.
    /// </summary>
    public static void OnUnlockSpecialOrderByLevelUp(int slotNumber) =>
        EventParts.Send("unlockSpecialOrder", slotNumber, static (e, slot) => e
            .Set("slotNumber", Text(slot))
            .Set("source", "Level Up")
            .Set("playerLevel", EventParts.PlayerLevel)
            .Set("totalTimePlayed", EventParts.TotalTimePlayed));

    /// <summary>
    /// LevelsAndTime adds the closing parameters. It is shared with the inventory popup, repair and
    /// milestone events, so a change there reaches those too.
    /// </summary>
    public static void OnSpecialOrderItemDeal(int elementId, int amount) =>
        EventParts.Send("addItemSpecialOrders", (elementId, amount), static (e, s) => e
            .Set("elementName", GetElementName(s.elementId))
            .Set("elementId", Text(s.elementId))
            .Set("amount", Text(s.amount))
            .LevelsAndTime());

    /// <summary>
    /// The event names neither the order nor its slot; it only says that one was completed and
    /// whether it was sped up.
    /// </summary>
    public static void OnSpecialOrderCompleted(Velmor.Data.TimedActionsManager.ActionResult result) =>
        EventParts.Send("completeSpecialOrder", result, static (e, r) => e
            .Set("spedUp", GetSpedUpParameterFromActionResult(r))
            .LevelsAndTime());

    /// <summary>A building repair was paid.</summary>
    public static void OnBuildingRepair(int elementId, Currency? cost) =>
        EventParts.Send("repairBuilding", (elementId, cost), static (e, s) => e
            .Set("elementName", GetElementName(s.elementId))
            .Set("elementId", Text(s.elementId))
            .CostSplit(s.cost, withPremium: false)
            .LevelsAndTime());

    /// <summary>An O-meter milestone was reached (its number in the cycle).</summary>
    public static void OnOMeterMilestoneCompleted(int milestoneNumber) =>
        EventParts.Send("reachOMeterMilestone", milestoneNumber, static (e, n) => e
            .Set("milestoneNumber", Text(n))
            .LevelsAndTime());

    /// <summary>The match-3 scene starts a level: difficulty 1 "Normal", 2 "Hard", 3 "Super Hard", any other the empty text.</summary>
    public static void OnMatch3LevelStart(int m3Lvl, Velmor.Match3.Difficulty difficulty) =>
        EventParts.Send("startMatch3Level", (m3Lvl, difficulty), static (e, s) => e
            .Set("difficulty", StartDifficulty((int)s.difficulty))
            .Set("playerLevel", EventParts.PlayerLevel)
            .Set("match3Level", Text(s.m3Lvl))
            .Set("match3Ometer", EventParts.Match3Ometer));

    /// <summary>
    /// The number comes from the caller's Difficulty value, and one outside 1 to 3, such as 0,
    /// gives empty text instead of an error. The win and loss events take their difficulty from
    /// GetDifficulty by level number, so a new difficulty has to be considered in both places.
    /// </summary>
    internal static string StartDifficulty(int difficulty) => difficulty switch
    {
        1 => "Normal",
        2 => "Hard",
        3 => "Super Hard",
        _ => string.Empty,
    };
}
