/*
 * Checks how characters come to wish for items, from drawing an item to granting it and resting
 * afterwards. World fills the options and a small catalogue, and StartDesires then hands back the
 * manager under test for a level table and the characters present. The first tests call
 * DesiresFactory directly, while the later ones drive the manager and compare its active desires,
 * its waiting queue and its rest timers. Items are put into the inventory only after the start,
 * because what a character asks for is not known earlier. Handlers on the static GameEvents are
 * removed in finally blocks so that they cannot reach another test.
 */
using System.Numerics;
using Velmor.API.Options;
using Velmor.Core;
using Velmor.Data;
using Velmor.Desires;
using Velmor.Economy;
using Velmor.Item;
using Random = Velmor.Engine.Random;

namespace Velmor.Tests.Activities;

public sealed class DesiresTests
{
    /// <summary>
    /// The character and item numbers also appear as text further down, in level tables ("3", "5"),
    /// in heard events ("reset 3") and in a log line ("ID 101"), so a change here has to be
    /// repeated there.
    /// </summary>
    private const int Mira = 3;
    private const int Tobin = 5;
    private const int Elsa = 7;
    private const int Bread = 101;
    private const int Plank = 102;
    private const int Chair = 103;
    /// <summary>
    /// No character is given as wishing for this item, so when it turns up in a desire it can only
    /// have come through the default-item option.
    /// </summary>
    private const int Fallback = 199;

    /// <summary>
    /// Rest timers are counted by this origin: TimersOf(Rest) tells how many granted characters are
    /// still resting.
    /// </summary>
    private static readonly int Rest = TimedActionOrigin.DesiresManager;

    /// <summary>Three wishing characters; bread, plank and chair wished by all, a plain item as the fallback.</summary>
    private static ActivityWorld World(Action<CustomOptions>? options = null)
    {
        var world = new ActivityWorld();
        world.Options.DesiresChanceCommon = 50;
        world.Options.DesiresChanceRare = 30;
        world.Options.DesiresMaxCommonAmount = 4;
        world.Options.DesiresMaxRareAmount = 4;
        world.Options.DesiresDefaultItemID = Fallback;
        // Runs after the defaults so that a test's own values win, and before Load so that the
        // catalogue is built with them. A change made later reaches the catalogue only through
        // ProcessCustomOptions, as the fallback test shows.
        options?.Invoke(world.Options);
        world.Load(
            ActivityWorld.Character(Mira),
            ActivityWorld.Character(Tobin),
            ActivityWorld.Character(Elsa),
            ActivityWorld.Item(Bread, Rarity.Rare, 10, 1, Mira, Tobin, Elsa),
            ActivityWorld.Item(Plank, Rarity.Common, 12, 1, Mira, Tobin, Elsa),
            ActivityWorld.Item(Chair, Rarity.Rare, 40, 1, Mira, Tobin, Elsa),
            ActivityWorld.Item(Fallback, Rarity.Common, 5));
        return world;
    }

    /// <summary>
    /// One level entry, "5", which is the level the world's player starts at. A maximum of 0 leaves
    /// no place for the manager's own desires, so tests of the factory can use it without
    /// interference.
    /// </summary>
    private static Dictionary<string, DesiresConfiguration> AllAtOnce(int max, int rest = 600) => ActivityWorld.Levels(("5", ["All"], max, rest));

    [Fact]
    public void RaritiesAreWeightedInTheOrderTheCandidatesFirstShowThem()
    {
        // Bread (rare), plank (common), chair (rare); common 50, rare 30: rare is walked first, 30 of 80.
        using var world = World();
        world.StartDesires(AllAtOnce(0));
        // The fixed seed makes the draws repeatable, so the shares below give the same result on
        // each run.
        Random.InitState(66);
        var picks = new Dictionary<int, int>();
        const int Draws = 4000;
        for (var i = 0; i < Draws; i++)
        {
            // The second argument is the item to leave out; 0 matches no item here, so all three
            // wished items stay candidates.
            var id = DesiresFactory.GetItemForCharacter(Mira, 0)!.ID;
            picks[id] = picks.GetValueOrDefault(id) + 1;
        }

        // The rarity is drawn first and the item within it second. Common has 50 of 80, which is
        // 0.625 and goes wholly to the plank; rare has 30 of 80, which is 0.375 and is split
        // between bread and chair, 0.1875 each. With 4000 draws the standard error is below 0.008,
        // so the ranges are wide enough for chance but too narrow for equal thirds.
        Assert.InRange(picks[Plank] / (double)Draws, 0.585, 0.665);
        Assert.InRange(picks[Bread] / (double)Draws, 0.16, 0.215);
        Assert.InRange(picks[Chair] / (double)Draws, 0.16, 0.215);
        Assert.DoesNotContain(Fallback, picks.Keys);

        // Without the plank only the rare items are left, whatever the roll.
        for (var i = 0; i < 200; i++)
        {
            Assert.NotEqual(Plank, DesiresFactory.GetItemForCharacter(Mira, Plank)!.ID);
        }
    }

    // maximum-amount option, the amounts asked for
    [Theory]
    [InlineData(4, new[] { 1, 2, 3 })]
    [InlineData(2, new[] { 1 })]
    [InlineData(1, new[] { 1 })]
    [InlineData(0, new[] { 1 })]
    [InlineData(-3, new[] { 1 })]
    public void TheAmountIsDrawnBelowTheRarityMaximumAndTheRewardIsPriceTimesAmount(int maximum, int[] amounts)
    {
        // With no weight on common, only bread and chair can be drawn, so the rare maximum alone
        // decides the amount.
        using var world = World(o =>
        {
            o.DesiresMaxRareAmount = maximum;
            o.DesiresChanceCommon = 0;
        });
        world.StartDesires(AllAtOnce(0));
        Random.InitState(7);
        var seen = new SortedSet<int>();
        // The maximum itself is not drawn: 4 gives 1 to 3 and 2 gives only 1. Maxima of 1, 0 and
        // -3 still give 1, so a desire never asks for nothing. 300 draws are plenty for each of
        // three amounts to show up.
        for (var i = 0; i < 300; i++)
        {
            var desire = DesiresFactory.GetNewDesireFor(Mira);
            var price = world.Catalogue.GetItemData(desire.ItemRequired.ID)!.Price;
            // A price of 40 and an amount of 3, for instance, must pay 120. The price is read from
            // the catalogue for the item drawn, since bread and chair differ.
            Assert.Equal(price * desire.ItemRequired.Amount, desire.CurrencyReward.Amount);
            Assert.Equal(Velmor.Analytics.SpendSource.Desire, desire.ItemRequired.SpendSource);
            seen.Add(desire.ItemRequired.Amount);
        }

        // The sorted set drops repeats and runs upwards, so it can be compared directly with the
        // expected amounts.
        Assert.Equal(amounts, seen);
    }

    [Fact]
    public void WithoutAnyOtherCandidateTheFallbackItemIsAskedAndAMissingFallbackLeavesTheRequest()
    {
        // Rare gets no weight, which leaves the plank as the one item that can be drawn. A refresh
        // leaves out the item currently asked for, so refreshing a plank desire empties the
        // choice.
        using var world = World(o => o.DesiresChanceRare = 0);
        world.StartDesires(AllAtOnce(0));
        var desire = new Desire { CharacterId = Mira, ItemRequired = new ItemRecord(Velmor.Analytics.SpendSource.Desire, Plank, 2) };

        // Only the plank has weight: refreshing the plank away leaves no rarity to choose.
        DesiresFactory.RefreshDesire(desire);
        Assert.Equal(Fallback, desire.ItemRequired.ID);

        world.Options.DesiresDefaultItemID = 4242;
        // The new default item takes effect only once the catalogue has processed the options
        // again. Number 4242 belongs to no loaded item.
        world.Catalogue.ProcessCustomOptions(world.Options);
        // The first refresh has already changed the desire to the fallback, so the plank request
        // is put back to repeat the same situation.
        desire.ItemRequired = new ItemRecord(Velmor.Analytics.SpendSource.Desire, Plank, 2);
        DesiresFactory.RefreshDesire(desire);
        // Both item and amount must survive: a refresh that finds no replacement leaves the old
        // request whole instead of clearing it, and the logged error names the option to correct.
        Assert.Equal((Plank, 2), (desire.ItemRequired.ID, desire.ItemRequired.Amount));
        Assert.Contains(world.Log.Errors, e => e.Contains("4242", StringComparison.Ordinal) && e.Contains("DesiresDefaultItemID", StringComparison.Ordinal));
    }

    [Fact]
    public void FlavourLinesAreTheLocalizedKeysInOrderAndTheDefaultStandsInForNone()
    {
        using var world = World();
        var data = world.Catalogue.DesiresData;
        data._defaultFlavorText = "I wish for %s";
        Assert.Equal("I wish for %s", data.GetRandomFlavorText());

        // Numbers 3 and 4 are left out on purpose. The gap must not end the search, because 5 is
        // still expected, while 10 lies beyond the numbers that are looked up.
        world.Economy.Texts["Desires_flavor_text1"] = "one";
        world.Economy.Texts["Desires_flavor_text2"] = "two";
        world.Economy.Texts["Desires_flavor_text5"] = "five";
        world.Economy.Texts["Desires_flavor_text10"] = "ten";
        data.SetFlavorTexts();
        Assert.Equal(["one", "two", "five"], data.DesireFlavorTexts);
        Assert.Contains(data.GetRandomFlavorText(), data.DesireFlavorTexts);
    }

    /// <summary>
    /// Repetitions count grants of the same desire object. The first two grants only give it a new
    /// item, and the third ends it; CanEnqueue then decides whether the character rests and queues
    /// or simply leaves.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACustomDesireOfThreeRepetitionsIsGrantedThreeTimesWithoutRestThenQueuedOrDropped(bool canEnqueue)
    {
        using var world = World();
        var manager = world.StartDesires(AllAtOnce(3), Mira);
        // The item is drawn anew after a grant, so a stock of all three is needed. Amounts stay
        // below the maximum of 4, so three grants use at most 9 of one item.
        world.Hold(Bread, 50);
        world.Hold(Plank, 50);
        world.Hold(Chair, 50);
        var desire = Assert.Single(manager.Desires);
        desire.IsCustom = true;
        desire.Repetitions = 3;
        desire.CanEnqueue = canEnqueue;
        var granted = new List<int>();
        void OnGranted(Desire d) => granted.Add(d.ItemRequired.ID);
        GameEvents.OnCharacterDesireGranted += OnGranted;
        try
        {
            for (var i = 0; i < 2; i++)
            {
                // The item has to be remembered before the grant, because the desire is changed in
                // place and the old request is gone afterwards.
                var before = desire.ItemRequired.ID;
                desire.FulfillWithAnimation(Vector3.Zero);
                Assert.Same(desire, Assert.Single(manager.Desires));
                Assert.NotEqual(before, desire.ItemRequired.ID);
                Assert.Equal(0, world.TimersOf(Rest));
            }

            desire.FulfillWithAnimation(Vector3.Zero);
        }
        finally
        {
            GameEvents.OnCharacterDesireGranted -= OnGranted;
        }

        Assert.Equal(3, granted.Count);
        Assert.Empty(manager.Desires);
        // Queue, rest timer and saved count must move together. If a dropped character left a
        // timer or a count behind, the queue would later be handled as if somebody were still
        // resting.
        Assert.Equal(canEnqueue ? [Mira] : [], manager.PendingCharacterDesires);
        Assert.Equal(canEnqueue ? 1 : 0, world.TimersOf(Rest));
        Assert.Equal(canEnqueue ? 1 : 0, world.Save.DesiresWaitingToUnlock);
    }

    [Fact]
    public void GrantingPaysAndReportsAndAQueuedCharacterGetsNoSecondRest()
    {
        using var world = World();
        var manager = world.StartDesires(AllAtOnce(2), Mira);
        var desire = Assert.Single(manager.Desires);
        // One more than asked is held, so the single item left over proves that exactly the
        // requested amount was taken.
        world.Hold(desire.ItemRequired.ID, desire.ItemRequired.Amount + 1);
        var soft = world.Save.Wallet.GetCurrency(CurrencyType.Soft).Amount;

        desire.Fulfill();
        Assert.Equal(soft + desire.CurrencyReward.Amount, world.Save.Wallet.GetCurrency(CurrencyType.Soft).Amount);
        Assert.Equal(1, world.Inventory.AmountOf(desire.ItemRequired.ID));
        Assert.Contains($"itemDesireComplete {desire.ItemRequired.ID} {desire.ItemRequired.Amount}", world.Events);
        Assert.Equal([Mira], manager.PendingCharacterDesires);

        // A second grant for a character already waiting starts no timer and counts none.
        var again = new Desire { CharacterId = Mira, ItemRequired = new ItemRecord(Velmor.Analytics.SpendSource.Desire, Plank, 0) };
        // The desire is added by hand to bring about a character who wishes and waits at the same
        // time. Its amount of 0 lets it be granted without any stock.
        manager.Desires.Add(again);
        again.Fulfill();
        Assert.Equal(1, world.TimersOf(Rest));
        Assert.Equal(1, world.Save.DesiresWaitingToUnlock);
        Assert.Equal([Mira], manager.PendingCharacterDesires);
    }

    /// <summary>
    /// Characters are served in the order they are passed in, so the two places go to Mira and
    /// Tobin. Elsa waits only for lack of a place and therefore has no rest timer.
    /// </summary>
    [Fact]
    public void TwoAtOnceTheThirdWaitsAndGetsItsDesireWhenTheRestOfTheGrantedEnds()
    {
        using var world = World();
        var manager = world.StartDesires(AllAtOnce(2, rest: 600), Mira, Tobin, Elsa);
        Assert.Equal([Mira, Tobin], manager.Desires.Select(d => d.CharacterId));
        Assert.Equal([Elsa], manager.PendingCharacterDesires);
        Assert.Equal(0, world.TimersOf(Rest));

        var mira = manager.Desires[0];
        world.Hold(mira.ItemRequired.ID, mira.ItemRequired.Amount);
        mira.FulfillWithAnimation(Vector3.Zero);
        Assert.Equal([Tobin], manager.Desires.Select(d => d.CharacterId));
        // The granted character joins at the end of the queue, so the timer she starts will serve
        // Elsa, who has waited longer.
        Assert.Equal([Elsa, Mira], manager.PendingCharacterDesires);
        Assert.Equal(1, world.Save.DesiresWaitingToUnlock);
        Assert.Equal(1, world.TimersOf(Rest));

        // The two runs sit on either side of the 600-second rest: at 590 nothing may have changed,
        // and at 605 the timer has ended.
        world.RunFor(590);
        Assert.Equal([Tobin], manager.Desires.Select(d => d.CharacterId));
        world.RunFor(15);
        Assert.Equal(0, world.Save.DesiresWaitingToUnlock);
        Assert.Equal([Tobin, Elsa], manager.Desires.Select(d => d.CharacterId));
        // The end of a rest gives a place to the first in the queue, not to the character whose
        // grant started the timer. Mira is still waiting although the count is back at 0.
        Assert.Equal([Mira], manager.PendingCharacterDesires);
    }

    [Fact]
    public void WhenMoreWaitThanRestTimersRunTheFirstWaitingWishesAtOnce()
    {
        using var world = World();
        var manager = world.StartDesires(AllAtOnce(1), Mira);
        // Filled by hand, because only Mira is passed to the start. In the test before, two
        // waiting against one timer moved nobody up; here it is three against one.
        manager.PendingCharacterDesires.AddRange([Tobin, Elsa]);
        var mira = Assert.Single(manager.Desires);
        world.Hold(mira.ItemRequired.ID, mira.ItemRequired.Amount);

        // Three wait against one running rest timer: Tobin, first in line, wishes at once.
        mira.Fulfill();
        Assert.Equal([Tobin], manager.Desires.Select(d => d.CharacterId));
        Assert.Equal([Elsa, Mira], manager.PendingCharacterDesires);
    }

    // The start repairs a save that the level's settings no longer fit.
    [Fact]
    public void TheStartDropsDesiresAndWaitingCharactersTheLevelNoLongerLists()
    {
        using var world = World();
        // The saved state must be in place before StartDesires, which is what checks it against
        // the level table. Elsa is not listed there, and neither is character 9, whose desire is a
        // custom one.
        world.Save.Desires.AddRange(
        [
            new Desire { CharacterId = Elsa, ItemRequired = new ItemRecord(Velmor.Analytics.SpendSource.Desire, Bread, 1) },
            new Desire { CharacterId = 9, IsCustom = true, ItemRequired = new ItemRecord(Velmor.Analytics.SpendSource.Desire, Chair, 1) },
        ]);
        world.Save.PendingCharacterDesires.AddRange([Tobin, Elsa]);
        world.Save.DesiresWaitingToUnlock = 2;

        var manager = world.StartDesires(ActivityWorld.Levels(("5", ["3", "5"], 3, 600)), Mira);
        // The custom desire outlives the check although its character is not listed, while Elsa's
        // ordinary one is dropped. Mira then gets a new desire behind it. Tobin stays queued
        // because a rest is still counted for him.
        Assert.Equal([9, Mira], manager.Desires.Select(d => d.CharacterId));
        Assert.Equal([Tobin], manager.PendingCharacterDesires);
        // Two rests were saved, but only one character is left in the queue, so the count comes
        // down to 1.
        Assert.Equal(1, world.Save.DesiresWaitingToUnlock);
        // The manager works on the save's own lists, not on copies, so what it changes is already
        // part of the save.
        Assert.Same(world.Save.Desires, manager.Desires);
        Assert.Same(world.Save.PendingCharacterDesires, manager.PendingCharacterDesires);
    }

    /// <summary>
    /// A queued character waits for a timer to bring the turn. With no timer counted nothing would
    /// do so, so Tobin's place in the queue is given up and he wishes at once; with one counted he
    /// goes on waiting.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { Mira, Tobin })]
    [InlineData(1, new[] { Mira })]
    public void ASavedQueueIsKeptOnlyWhileRestTimersRun(int waiting, int[] wishing)
    {
        using var world = World();
        world.Save.PendingCharacterDesires.AddRange([Tobin]);
        world.Save.DesiresWaitingToUnlock = waiting;
        var manager = world.StartDesires(AllAtOnce(3), Mira, Tobin);
        Assert.Equal(wishing, manager.Desires.Select(d => d.CharacterId));
    }

    [Fact]
    public void AnEmptyCharacterListOrAnEmptyConfigurationMakesNoDesire()
    {
        using var world = World();
        // Mira's saved desire shows that an empty character list means nobody, not everybody: it
        // is removed at the start, and no new one follows.
        world.Save.Desires.Add(new Desire { CharacterId = Mira, ItemRequired = new ItemRecord(Velmor.Analytics.SpendSource.Desire, Bread, 1) });
        var manager = world.StartDesires(ActivityWorld.Levels(("5", [], 3, 600)), Mira, Tobin);
        Assert.Empty(manager.Desires);
        Assert.False(manager.TryCreateDesire(Tobin));

        // The source is swapped while the manager is running, so the next attempt has to read it
        // again and cope with a table that has no levels.
        manager.ConfigurationSource = static () => new Dictionary<string, DesiresConfiguration>();
        Assert.False(manager.TryCreateDesire(Tobin));
        Assert.False(manager.TryCreateDesire(Elsa));
        // Two attempts have failed on the empty table, yet the error may appear only once, so
        // repeated attempts do not flood the log.
        Assert.Single(world.Log.Errors, e => e.Contains("desires_details.json holds no configuration", StringComparison.Ordinal));
    }

    [Fact]
    public void ALevelUpTriesEachWaitingCharacterOnceAndOpensNewPlaces()
    {
        using var world = World();
        // Level 5 has one place for everybody, level 6 has three places but lists only Mira, and
        // level 7 has three for everybody. A refusal at level 6 therefore comes from the list and
        // not from a lack of places.
        var levels = ActivityWorld.Levels(("5", ["All"], 1, 600), ("6", ["3"], 3, 600), ("7", ["All"], 3, 600));
        var manager = world.StartDesires(levels, Mira, Tobin, Elsa);
        Assert.Equal([Mira], manager.Desires.Select(d => d.CharacterId));
        Assert.Equal([Tobin, Elsa], manager.PendingCharacterDesires);

        // Level 6 lists only Mira: the waiting characters are refused and keep their places; the loop ends.
        world.Save.Stats.PlayerLevel = 6;
        manager.OnLevelUp();
        Assert.Equal([Mira], manager.Desires.Select(d => d.CharacterId));
        Assert.Equal([Tobin, Elsa], manager.PendingCharacterDesires);

        // Level 7 takes all three at once: both waiting characters wish.
        world.Save.Stats.PlayerLevel = 7;
        manager.OnLevelUp();
        Assert.Equal([Mira, Tobin, Elsa], manager.Desires.Select(d => d.CharacterId));
        Assert.Empty(manager.PendingCharacterDesires);
    }

    [Fact]
    public void CustomDesiresTakeAWishersPlaceOrComeOnTopOfTheMaximum()
    {
        using var world = World();
        var manager = world.StartDesires(AllAtOnce(1), Mira, Tobin);
        // Both kinds of event go into one list, so the check also covers their order and shows
        // that no event is raised beyond these two.
        var heard = new List<string>();
        void New(Desire d) => heard.Add("new " + d.CharacterId);
        void Reset(Desire d) => heard.Add("reset " + d.CharacterId);
        GameEvents.OnNewDesire += New;
        GameEvents.OnResetDesire += Reset;
        try
        {
            var reward = Currency.CreateCurrency(80, CurrencyType.Soft, string.Empty);
            manager.SetCustomDesire(Mira, new ItemRecord(Velmor.Analytics.SpendSource.Desire, Chair, 2), reward, false);
            manager.SetCustomDesire(Elsa, new ItemRecord(Velmor.Analytics.SpendSource.Desire, Chair, 1), reward, false);
        }
        finally
        {
            GameEvents.OnNewDesire -= New;
            GameEvents.OnResetDesire -= Reset;
        }

        // Mira already wishes, so her desire is replaced in place and reported as a reset. Elsa
        // has none, so hers is new and makes two active desires against a maximum of 1.
        Assert.Equal(["reset 3", "new 7"], heard);
        Assert.Equal([Mira, Elsa], manager.Desires.Select(d => d.CharacterId));
        // Mira held an ordinary place and may queue again after the grant. Elsa's desire came on
        // top, so she must not enter the queue through it.
        Assert.True(manager.Desires[0] is { IsCustom: true, CanEnqueue: true, CanRefresh: false, ItemRequired.ID: Chair });
        Assert.True(manager.Desires[1] is { IsCustom: true, CanEnqueue: false });
    }

    [Fact]
    public void FinishedEventItemsAreRerolledEvenWhenTheDesireMayNotBeRefreshed()
    {
        using var world = World();
        var manager = world.StartDesires(AllAtOnce(2), Mira, Tobin);
        // Both desires are forced onto the same item and closed to refreshing, so a new item can
        // come only from the removal, which overrides CanRefresh.
        foreach (var desire in manager.Desires)
        {
            desire.ItemRequired = new ItemRecord(Velmor.Analytics.SpendSource.Desire, Bread, 1);
            desire.CanRefresh = false;
        }

        var resets = 0;
        void Reset(Desire d) => resets++;
        GameEvents.OnResetDesire += Reset;
        try
        {
            manager.RemoveInvalidEventItemsFromDesires([Bread]);
        }
        finally
        {
            GameEvents.OnResetDesire -= Reset;
        }

        // One reset per changed desire lets listeners show the new request; a silent change would
        // leave them with the old item.
        Assert.Equal(2, resets);
        Assert.All(manager.Desires, d => Assert.NotEqual(Bread, d.ItemRequired.ID));
        Assert.Contains(world.Log.Lines, l => l.Contains("Removed Discarded Event Items with ID 101 from Desire for character ID 3 and Refreshed", StringComparison.Ordinal));
    }

    [Fact]
    public void LevelKeysThatAreNoNumberAreDroppedWithTheFileNamedAndAMissingLevelTakesTheLast()
    {
        using var world = World();
        // The middle key holds a digit but is not a number as a whole, so it must go. Its maximum
        // of 9 would give it away if it were used.
        var map = ActivityWorld.Levels(("3", ["3"], 1, 60), ("level9", ["All"], 9, 60), ("12", ["All"], 4, 60));

        var kept = DesiresConfigurations.DropKeysThatAreNoNumber(map);
        Assert.Equal(["3", "12"], kept.Keys);
        Assert.Contains(world.Log.Errors, e => e.Contains("desires_details.json", StringComparison.Ordinal) && e.Contains("level9", StringComparison.Ordinal));

        // Level 5 is not in the table. The maximum of 4 can only come from key "12", the last one
        // kept; key "3", the nearest lower level, would give 1.
        var found = DesiresConfigurations.Find(kept, 5, "level 5 missing", null);
        Assert.Equal(4, found!.MaxSimultaneousDesires);
        Assert.Contains("level 5 missing", world.Log.Errors);
    }
}
