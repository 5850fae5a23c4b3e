/*
 * Holds the event catalogue to three checks. A table of hand-written sends fixes the exact problem
 * texts, the week run's CheckEvents is tested for its counts and for merging repeated problems,
 * and the real event builders are played on a fake economy with their output captured and put
 * through the same EventCatalogue.Problems. The last check connects code and catalogue: a builder
 * listed there fails it when its event name or parameters drift from what the catalogue holds.
 */
using Velmor.Analytics;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Tests.Data.Economy;
using Velmor.Tracking;

namespace Velmor.Tests.Analytics;

/// <summary>The catalogue the week run checks the day's analytics against, and the builders' events against it.</summary>
public sealed class EventCatalogueTests
{
    /// <summary>
    /// Each row gives an event name, the parameter names sent with it, and the problems expected in
    /// order; an empty last list means the send matches. The rows cover an unknown name, an empty
    /// name, a missing parameter and an unknown one. The last row omits earnSoftAmount as well as
    /// match3Level, yet only match3Level is reported, so earnSoftAmount is optional for that event.
    /// </summary>
    public static TheoryData<string, string[], string[]> Sends => new()
    {
        { "earnSoft", ["amount", "amountRange", "playerLevel", "softEarnSource"], [] },
        { "appClosed", [], [] },
        // The upgrade's extra pair and the moment completion's reward are parameters some sends add.
        { "purchaseDecoration", ["elementId", "elementName", "upgradeElementId", "upgradeElementName", "softAmount", "hardAmount", "isPremium", "playerLevel", "match3Level", "totalTimePlayed"], [] },
        { "sceneStarted", ["sceneName", "characterAmount", "earnSoftAmount", "playerLevel", "match3Level"], [] },
        { "earnSofts", ["amount"], ["unknown event 'earnSofts'"] },
        { "", [], ["unknown event ''"] },
        { "earnSoft", ["amount", "playerLevel", "softEarnSource"], ["'earnSoft' without 'amountRange'"] },
        { "appClosed", ["tarnId"], ["'appClosed' with the unknown parameter 'tarnId'"] },
        { "sceneStarted", ["sceneName", "characterAmount", "playerLevel"], ["'sceneStarted' without 'match3Level'"] },
    };

    [Theory]
    [MemberData(nameof(Sends))]
    public void ASendMatchesWhenItsNameIsKnownAndItCarriesItsParameters(string name, string[] parameters, string[] problems) =>
        Assert.Equal(problems, EventCatalogue.Problems(name, parameters));

    [Fact]
    public void TheWeekCountsEventsAndNamesAndReportsEachProblemOnce()
    {
        // Only amount is present, so each earnSoft send lacks the same three parameters. Two such
        // sends would give six problems if repeats were kept, but three are expected, while the
        // counts still cover all sends: three events under two names.
        var p = new Dictionary<string, object?> { ["amount"] = "1" };
        var (problems, events, names) = Velmor.Desktop.Checks.WeekRunScene.CheckEvents([("earnSoft", p), ("earnSoft", p), ("appClosed", new Dictionary<string, object?>())]);
        Assert.Equal((3, 2), (events, names));
        Assert.Equal(["'earnSoft' without 'amountRange'", "'earnSoft' without 'playerLevel'", "'earnSoft' without 'softEarnSource'"], problems);
    }

    /// <summary>What the builders send, played on the fake economy: every event is in the catalogue with all it must carry.</summary>
    [Fact]
    public void EveryBuilderSendsWhatTheCatalogueHolds()
    {
        // The fake economy must be in place before a builder runs, because the builders are given
        // item, building and scene ids and are played against its data. It is disposed when the
        // test ends.
        using var game = new FakeEconomy();
        var sent = new List<(string Name, IReadOnlyDictionary<string, string> Parameters)>();
        // Each parameter set is copied as it arrives, so the check at the end sees the values as
        // sent even if the sender reuses or changes its dictionary afterwards.
        TrackedEvents.Into((name, parameters) => sent.Add((name, new Dictionary<string, string>(parameters))));
        // One price of 40 soft coins serves the builders that take a cost. The amount itself is
        // not checked, since the catalogue compares names of parameters and not their values.
        var coins = Currency.CreateCurrency(40, CurrencyType.Soft, string.Empty);
        // The calls are wrapped in delegates, so nothing is sent until the loop below, and the
        // array's length gives the least number of events to expect. A new builder is covered only
        // once it has a line here.
        Action[] builders =
        [
            () => StatEvents.EarnXP(EarnSource.Mission, 12),
            () => StatEvents.EarnPoints(EarnSource.Match3Level, 30),
            () => CurrencyEvents.EarnHard(EarnSource.DailyBonus, 5),
            () => CurrencyEvents.SpendHard(SpendSource.Lootbox, 5),
            () => CurrencyEvents.EarnSoft(EarnSource.Match3Level, 50),
            () => CurrencyEvents.SpendSoft(SpendSource.BuildingPurchase, 50),
            () => CurrencyEvents.EarnSpecial(EarnSource.CollectionEventStart, 5),
            () => CurrencyEvents.SpendSpecial(SpendSource.ItemCrafting, 5),
            () => CurrencyEvents.ResetSpecial(SpendSource.CollectionEventEnd, 5),
            () => ProgressionEvents.OnCityBuilderLevelUp(EarnSource.Mission),
            () => ProgressionEvents.OnMatch3LevelWin(3, 10, 4, 0, 1, 50, 0, 3),
            () => ProgressionEvents.OnMatch3LevelLoss(3, 10, 4, 0, 1),
            () => Velmor.Match3.Match3Events.OnExtraMovesPurchased(3, 5),
            () => Velmor.Match3.Match3Events.OnMatch3WinStreakTriggered(3, 3),
            () => Velmor.Match3.Match3Events.OnMatch3LoseStreakTriggered(3, 3),
            () => Velmor.Match3.Match3Events.OnMatch3StreakPopupTriggered(),
            () => MapEvents.OnZoneExpansion(2, TimedActionsManager.ActionResult.Autocompleted),
            () => MapEvents.OnCharacterBuildingPurchase(2003, 6002, coins),
            () => MapEvents.OnSupplierBuildingPurchase(2002, coins),
            () => MapEvents.OnSceneBuildingPurchase(3001, 300, coins),
            () => MapEvents.OnDecorationBuildingPurchase(1004, coins),
            () => MapEvents.OnUpgradeBuilding(1201, 1202, coins),
            () => FeatureEvents.OnDesireComplete(5001, 2),
            () => FeatureEvents.OnDesireRefresh(5001),
            () => FeatureEvents.OnSceneStarted(300, 2),
            () => FeatureEvents.OnSceneCompleted(300, 2, coins),
            () => FeatureEvents.OnMissingResourcesPopup(MissingResourcesTrigger.BuildingPurchase, coins),
            () => FeatureEvents.OnInventoryUpgrade(1, coins),
            () => FeatureEvents.OnInventorySpaceFullPopup(EarnSource.Lootbox),
            () => FeatureEvents.OnUnlockSpecialOrderByLevelUp(2),
            () => FeatureEvents.OnSpecialOrderItemDeal(5001, 2),
            () => FeatureEvents.OnSpecialOrderCompleted(TimedActionsManager.ActionResult.SkippedUsingHC),
            () => FeatureEvents.OnBuildingRepair(2002, coins),
            () => FeatureEvents.OnOMeterMilestoneCompleted(1),
            () => FeatureEvents.OnMatch3LevelStart(3, Velmor.Match3.Difficulty.Hard),
            () => ItemEvents.OnItemObtained(EarnSource.Lootbox, 5001, 2),
            () => ItemEvents.OnItemCrafted(5003, TimedActionsManager.ActionResult.Autocompleted),
            () => ItemEvents.OnItemRemoved(SpendSource.InventoryDeletion, 5001, 1),
            () => ItemEvents.OnItemObtainedFromScene(5001, 300),
            () => Velmor.Characters.SkinEvents.OnGainSkinCard(EarnSource.Lootbox, 8001, 1),
            () => Velmor.Characters.SkinEvents.OnUnlockSkin(EarnSource.PackOffer, 7001),
            () => SocialEvents.OnFacebookAccountLinked("u1"),
            () => SocialEvents.OnSocialLogin(SocialNetwork.Facebook),
            () => AdEvents.OnWatchVideo(VideoSource.Lootbox),
        ];
        foreach (var builder in builders)
        {
            builder();
        }

        // The emptiness check below would also pass if nothing had been captured, so the count is
        // checked first. It is a lower bound because a builder may send more than one event.
        Assert.True(sent.Count >= builders.Length, $"{sent.Count} events from {builders.Length} builders");
        // The problems of all captured events are flattened into one sequence, so a failure prints
        // the offending event and parameter names directly.
        Assert.Empty(sent.SelectMany(e => EventCatalogue.Problems(e.Name, e.Parameters.Keys)));
    }
}
