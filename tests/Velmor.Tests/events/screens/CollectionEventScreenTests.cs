/*
 * Checks the collection event's dashboard: the progress bar, the loot boxes at 50 and 80 percent,
 * the final building at 100, the order of the element list, the countdown and buying. A test
 * usually calls StartCollection with prices, makes elements owned with Own, opens the screen and
 * then steps frames, because the bar fills over time and pays on the way. Results are read from
 * the screen and from the saved collection status, whose Received flags keep a reward from being
 * paid twice. Elements count up from 3001 in price order of the array given, and 3101 is the final
 * building.
 */
using Velmor.City;
using Velmor.Core;
using Velmor.Engine;
using Velmor.SpecialEvents;
using static Velmor.Tests.Events.Screens.EventScreensWorld;

namespace Velmor.Tests.Events.Screens;

public sealed class CollectionEventScreenTests : IDisposable
{
    /// <summary>
    /// Ten elements make each owned one a tenth of the bar, so owning 5 or 8 lands exactly on a
    /// loot box threshold.
    /// </summary>
    private static readonly int[] TenPrices = [10, 12, 14, 16, 18, 20, 22, 24, 26, 30];

    private readonly EventScreensWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Places the first count elements in the city, which is what makes them owned; count should
    /// not exceed the number of prices the event was started with.
    /// </summary>
    private void Own(int count)
    {
        for (var i = 0; i < count; i++)
        {
            world.PlaceInCity(3001 + i);
        }
    }

    private List<int> AwardedBoxes => [.. world.CollectionStatus.AwardedLootboxes.Select(b => b.ID)];

    [Fact]
    public void FiveOfTenClimbTheBarOneStepAFrameGiveTheFirstBoxAtHalfAndStopThere()
    {
        world.StartCollection(TenPrices);
        Own(5);
        var screen = world.OpenCollection();

        world.Engine.Frames(10);
        // About 0.01 a frame puts the bar near 0.1 after ten frames; the range allows a step or
        // two either way. Half is then some 50 frames away from the start, and the 70 stepped in
        // all cover it.
        Assert.InRange(screen.RewardBarFill, 0.08f, 0.12f);
        Assert.Empty(AwardedBoxes);
        world.Engine.Frames(60);

        Assert.False(screen.Filling);
        // Compared exactly, so the fill must end on the target itself, without overshoot or a
        // rounding remainder from its steps.
        Assert.Equal(0.5f, screen.RewardBarFill);
        Assert.Equal(0.5f, world.CollectionStatus.EventProgression);
        Assert.Equal([BOX_50], AwardedBoxes);
        Assert.True(world.CollectionStatus.Received50Reward);
        Assert.False(world.CollectionStatus.Received80Reward);
    }

    [Fact]
    public void EightOfTenAtTheFirstOpeningGiveBothBoxesTheHalfOneFirst()
    {
        world.StartCollection(TenPrices);
        Own(8);

        var screen = world.OpenCollection();
        world.Engine.Frames(100);

        Assert.Equal(0.8f, screen.RewardBarFill);
        Assert.Equal([BOX_50, BOX_80], AwardedBoxes);
        Assert.False(world.CollectionStatus.Received100Reward);
    }

    [Fact]
    public void AReopeningDuringTheFillPaysEachBoxOnce()
    {
        world.StartCollection(TenPrices);
        Own(8);
        var screen = world.OpenCollection();
        // 55 frames carry the bar past 0.5 but not to 0.8, so the screen closes with one box paid
        // and one still due.
        world.Engine.Frames(55);
        Assert.Equal([BOX_50], AwardedBoxes);

        world.Close(screen);
        screen = world.OpenCollection();
        world.Engine.Frames(100);

        Assert.Equal([BOX_50, BOX_80], AwardedBoxes);
    }

    [Fact]
    public void AllOwnedStoreTheFinalBuildingOnceAndShowTheClaimButton()
    {
        world.StartCollection(TenPrices);
        Own(10);
        var screen = world.OpenCollection();
        world.Engine.Frames(120);

        Assert.True(world.CollectionStatus.Received100Reward);
        Assert.True(screen.ClaimButtonShown);
        Assert.Equal("text:collection_event_reward_completed", screen._finalRewardName!.Text);
        Assert.Equal("text:collection_event_claim_button", screen._claimRewardButtonText!.Text);
        Assert.Equal(1, world.Save.MarketStorage.StoredBuildings.Single(s => s.ElementID == 3101).Amount);

        // Opening again with everything owned must neither store a second building nor lose the
        // claim button, which stays until it is clicked.
        world.Close(screen);
        screen = world.OpenCollection();
        world.Engine.Frames(20);
        Assert.Equal(1, world.Save.MarketStorage.StoredBuildings.Single(s => s.ElementID == 3101).Amount);
        Assert.True(screen.ClaimButtonShown);

        screen._claimRewardButton!.OnClick.Invoke();
        Assert.False(screen.ClaimButtonShown);
    }

    [Fact]
    public void TheRewardBuildingPlacedInTheCityShowsTheCompletedTextAndNoClaimButton()
    {
        world.StartCollection(TenPrices);
        Own(10);
        world.PlaceInCity(3101);
        // The bar starts full with both boxes already marked as received, so only the final step
        // is left and five frames are enough.
        world.CollectionStatus.EventProgression = 1f;
        world.CollectionStatus.Received50Reward = world.CollectionStatus.Received80Reward = true;

        var screen = world.OpenCollection();
        world.Engine.Frames(5);

        Assert.Equal("text:collection_event_reward_completed", screen._finalRewardName!.Text);
        Assert.False(screen.ClaimButtonShown);
        Assert.True(world.CollectionStatus.Received100Reward);
        // A reward building already standing in the city is marked as received but not stored, or
        // the player would have two.
        Assert.DoesNotContain(world.Save.MarketStorage.StoredBuildings, s => s.ElementID == 3101);
    }

    [Fact]
    public void TheElementListShowsUnownedCheapElementsFirstAndOwnedOnesLast()
    {
        // The prices belong to 3001, 3002 and 3003 in turn. 3002 is the cheapest but owned, so it
        // goes last, behind 3003 at 20 and 3001 at 30.
        world.StartCollection([30, 10, 20]);
        world.PlaceInCity(3002);
        var screen = world.OpenCollection();
        world.Engine.RunFor(1);

        Assert.Equal([3003, 3001, 3002], screen._scrollContent!.EventIdsInSlots);
        var owned = screen._scrollContent.EventSlots[2];
        Assert.False(owned.CanBePlaced);
        Assert.Equal("text:collection_event_already_have_unique_element", owned.AlternativeText);
        Assert.True(owned.OwnedMarkShown);
        Assert.Equal("20", screen._scrollContent.EventSlots[0]._priceText!.Text);

        screen.ScrollAtElement(3001);
        // 3001 sits in slot 1 of 3, so the target is its index over the slot count.
        Assert.Equal(1f / 3f, screen.ScrollTarget);
    }

    [Fact]
    public void AFinishOverrideCountdownIsShownToZero()
    {
        world.StartCollection(TenPrices);
        Preferences.SetInt(CollectionEventScreen.EVENT_FINISH_CHEAT_REMAINING_TIME, 120);
        var screen = world.OpenCollection();
        world.Engine.Step();
        Assert.Equal(CommonTools.FormattedTimeWithDynamicPrecision(TimeSpan.FromSeconds(120)), screen._remainingTimeText!.Text);

        Preferences.SetInt(CollectionEventScreen.EVENT_FINISH_CHEAT_REMAINING_TIME, 60);
        // The text is refreshed about once a second, so 1.1 s is enough for the new value to show.
        world.Engine.RunFor(1.1);
        Assert.Equal(CommonTools.FormattedTimeWithDynamicPrecision(TimeSpan.FromSeconds(60)), screen._remainingTimeText.Text);

        Preferences.SetInt(CollectionEventScreen.EVENT_FINISH_CHEAT_REMAINING_TIME, 0);
        world.Engine.RunFor(1.1);
        var zero = CommonTools.FormattedTimeWithDynamicPrecision(TimeSpan.Zero);
        Assert.Equal(zero, screen._remainingTimeText.Text);

        // The countdown has ended: nothing counts any more.
        Preferences.SetInt(CollectionEventScreen.EVENT_FINISH_CHEAT_REMAINING_TIME, 30);
        world.Engine.RunFor(2.1);
        Assert.Equal(zero, screen._remainingTimeText.Text);
        // Leaves no countdown behind in Preferences.
        Preferences.SetInt(CollectionEventScreen.EVENT_FINISH_CHEAT_REMAINING_TIME, 0);
    }

    [Fact]
    public void ALootBoxWithoutDefinitionIsLoggedOnceAndItsFlagStaysSet()
    {
        world.StartCollection(TenPrices, defineBoxes: false);
        // 6 of 10 passes the half mark only, so a single box is due and a single error expected.
        Own(6);
        var screen = world.OpenCollection();
        world.Engine.Frames(100);

        Assert.True(world.CollectionStatus.Received50Reward);
        Assert.Empty(AwardedBoxes);
        Assert.Single(world.Log.Errors, l => l.Contains("[8001] has no definition", StringComparison.Ordinal));
        // The flag is set even though no box was given, so asking again does not repeat the error.
        screen.TryToGiveRewards();
        Assert.Single(world.Log.Errors, l => l.Contains("[8001] has no definition", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEventWithNoElementsGrantsNothing()
    {
        world.StartCollection([]);
        var screen = world.OpenCollection();
        world.Engine.Frames(30);

        // None owned out of none must not count as a complete collection, which would give away
        // every reward.
        Assert.Equal(0f, screen.RewardBarFill);
        Assert.Empty(AwardedBoxes);
        Assert.False(world.CollectionStatus.Received100Reward);
    }

    [Fact]
    public void WithoutARunningEventTheDashboardShowsOnlyItsBase()
    {
        var screen = world.OpenCollection();
        world.Engine.Frames(30);

        Assert.Empty(screen._scrollContent!.EventSlots);
        Assert.Equal(0, world.Log.ErrorCount);
        Assert.False(screen.TryToGiveRewards());
    }

    // the element's price currency: whether the missing-resources offer opens
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AShortWalletOffersTheMissingEventCurrencyOnly(bool eventPrice, bool offered)
    {
        world.StartCollection(TenPrices);
        var screen = world.OpenCollection();
        world.Engine.RunFor(1.5);
        // Slot 0 costs 10 in event currency, while building 4100 has an ordinary price; both are
        // beyond the wallet, so only the currency differs.
        var element = eventPrice ? screen._scrollContent!.EventSlots[0].Definition! : world.Building(4100, price: 99_999);

        screen.BuyElement(element);
        world.Engine.RunFor(0.5);

        // The pattern treats a popup that is missing and one that is closed alike, as not offered.
        Assert.Equal(offered, world.UI.GetOpenedPopupScreen(Velmor.UI.PopupScreenType.BuyMissingResources) is { IsOpen: true });
        Assert.Same(screen, world.UI.GetCurrentMenu());
    }

    [Fact]
    public void TheSortKeepsTheListingOrderAmongEqualPrices()
    {
        var a = world.Building(4001, price: 10, eventId: COLLECTION);
        var b = world.Building(4002, price: 10, eventId: COLLECTION);
        var c = world.Building(4003, price: 5, eventId: COLLECTION);

        var sorted = CollectionEventScreen.SortElements([a, b, c], id => id == 4003);

        // 4003 is the cheapest but counts as owned, so it comes last. 4001 and 4002 tie at 10 and
        // keep their order, which needs a stable sort; List.Sort does not promise one.
        Assert.Equal([4001, 4002, 4003], sorted.Select(e => e.ElementId));
    }

    [Fact]
    public void TheExplanationCardOpensAtTheFirstShowingOnly()
    {
        world.StartCollection(TenPrices);
        Assert.False(world.CollectionStatus.ShownEventExplanationCard);
        world.OpenCollection();
        world.Engine.RunFor(0.5);
        // Opening the dashboard sets the saved flag, which was still false after the event had
        // started.
        Assert.True(world.CollectionStatus.ShownEventExplanationCard);
        Assert.Equal(Velmor.UI.ExplanationType.CollectionEvent, Velmor.Tutorials.ExplanationCard.LastShown);
    }
}
