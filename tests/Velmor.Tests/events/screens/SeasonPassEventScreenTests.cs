/*
 * Exercises the season pass dashboard end to end, together with its reward slots, the level
 * progress calculation and the experience bar on the HUD. A typical test starts a pass with a
 * generated rewards file, writes level, trial or golden pass state straight into the save's
 * status, opens the dashboard and then reads its columns. Claims go through the slots' buttons, or
 * through ClaimReward directly to get past the button, and are checked against the claimed lists
 * and the wallet. Levels count from zero, so the top level of a file with N entries is N - 1.
 */
using Velmor.API.SpecialEvents;
using Velmor.Characters;
using Velmor.City;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Item;
using Velmor.SpecialEvents;
using Record = Velmor.Item.Record;
using static Velmor.Tests.Events.Screens.EventScreensWorld;

namespace Velmor.Tests.Events.Screens;

public sealed class SeasonPassEventScreenTests : IDisposable
{
    private readonly EventScreensWorld world = new();

    public void Dispose() => world.Dispose();

    private static (bool Locked, bool Claimable) State(SeasonPassEventRewardSlot slot) => (slot.Locked, slot.ClaimButtonShown);

    [Fact]
    public void WithoutTheGoldenPassEveryGoldenSlotIsLockedAndGreyAndOnlyReachedUnclaimedFreeSlotsCanBeClaimed()
    {
        world.StartPass(PassRewards(6));
        // Level 3 means that levels 0 to 3 are reached; 4 and 5 are not.
        world.PassStatus.EventLevel = 3;
        world.PassStatus.ClaimedFreeRewards.Add(1);

        var screen = world.OpenPass();

        Assert.Equal(6, screen.Columns.Count);
        foreach (var column in screen.Columns)
        {
            var golden = column.GoldenSlot!;
            Assert.True(golden.Locked && golden.Greyed && golden.LockShown && !golden.ClaimButtonShown, "golden slot " + column.Level);
        }

        // Levels 0, 2 and 3 are reached and unclaimed. Level 1 is reached but already claimed, so
        // it shows a check mark instead of a button, and it does not count as locked in the row
        // below.
        Assert.Equal([true, false, true, true, false, false], screen.Columns.Select(c => c.FreeSlot!.ClaimButtonShown));
        Assert.Equal([false, false, false, false, true, true], screen.Columns.Select(c => c.FreeSlot!.Locked));
        Assert.True(screen.Columns[1].FreeSlot!.CheckMarkShown);
        // Column 0 is the only one without a level number.
        Assert.Equal([false, true, true, true, true, true], screen.Columns.Select(c => c.LevelNumberShown));
    }

    [Fact]
    public void AnActiveTrialOverLevelsTwoToFiveOpensTheReachedOnesAndLaterOnesWhenReached()
    {
        world.StartPass(PassRewards(8), trialStart: 2, trialEnd: 5);
        world.PassStatus.EventLevel = 3;
        world.PassStatus.FreeTrialActive = true;

        var screen = world.OpenPass();
        // Both ends of the trial range 2 to 5 are included, but at level 3 only 2 and 3 are open.
        // Levels 4 and 5 belong to the trial and still stay locked until they are reached.
        Assert.Equal([false, false, true, true, false, false, false, false], screen.Columns.Select(c => c.GoldenSlot!.ClaimButtonShown));
        Assert.Equal([true, true, false, false, true, true, true, true], screen.Columns.Select(c => c.GoldenSlot!.Locked));

        world.Close(screen);
        // The status is changed while the dashboard is closed, and the next opening picks it up.
        // At level 7 the whole range 2 to 5 can be claimed, while 6 and 7 are reached but lie
        // outside the trial.
        world.PassStatus.EventLevel = 7;
        screen = world.OpenPass();
        Assert.Equal([false, false, true, true, true, true, false, false], screen.Columns.Select(c => c.GoldenSlot!.ClaimButtonShown));
    }

    [Fact]
    public void TakingTheTrialOpensTheReachedTrialLevelsAtOnceAndHidesItsButtonAfterTheAnimation()
    {
        world.StartPass(PassRewards(8), trialStart: 2, trialEnd: 5);
        world.PassStatus.EventLevel = 3;
        var screen = world.OpenPass();
        Assert.True(screen._freeTrialButton!.GameObject.ActiveSelf);
        Assert.False(screen._freeTrialHeader!.GameObject.ActiveSelf);
        // The count is taken after the opening, so only a save made by taking the trial can raise
        // it.
        var saves = world.Shop.Saves;

        screen._freeTrialButton.OnClick.Invoke();

        Assert.True(world.PassStatus.FreeTrialActive);
        Assert.True(world.Shop.Saves > saves);
        // No frame has been stepped since the press, so the slots must have been updated inside
        // the click itself.
        Assert.Equal([false, false, true, true, false, false, false, false], screen.Columns.Select(c => c.GoldenSlot!.ClaimButtonShown));
        Assert.True(screen._freeTrialHeader.GameObject.ActiveSelf);
        // The header appears at once but the button stays active until its animation has run, so a
        // second press remains possible in that time.
        Assert.True(screen._freeTrialButton.GameObject.ActiveSelf);
        world.Engine.RunFor(SeasonPassEventScreen.ACTIVATE_FREE_TRIAL_ANIM_TIME + 0.2);
        Assert.False(screen._freeTrialButton.GameObject.ActiveSelf);

        // A second press takes nothing more.
        screen.GetGoldenTicketFreeTrial();
        Assert.True(world.PassStatus.FreeTrialActive);
    }

    // a golden building reward held in the city: unique counts as owned, duplicable never does
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AGoldenBuildingRewardHeldInTheCityCountsAsOwnedOnlyWhenUnique(bool allowMultiple, bool owned)
    {
        // The definition carries the flag that permits several copies, and the city holds one
        // copy; the two cases differ in nothing but that flag.
        world.Building(3102, allowMultiple);
        world.PlaceInCity(3102);
        world.StartPass(PassRewards(4, (level, entry) =>
        {
            if (level == 1)
            {
                entry.GoldenReward = new SeasonPassEventReward { Type = "building", BinId = 3102, Amount = 1 };
            }
        }));
        world.PassStatus.GoldenPassActive = true;
        world.PassStatus.EventLevel = 2;

        var slot = world.OpenPass().Columns[1].GoldenSlot!;

        Assert.Equal(owned, slot.GotIt);
        Assert.Equal(owned, slot.CheckMarkShown);
        Assert.Equal(!owned, slot.ClaimButtonShown);
        // Nobody pressed a button here. Opening the dashboard already enters level 1 in the
        // claimed list when the unique building is held, so the reward cannot be claimed on top of
        // it.
        Assert.Equal(owned, world.PassStatus.ClaimedGoldenRewards.Contains(1));
    }

    // which of the two views of the last reward is claimed
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClaimingTheLastRewardInEitherPlacePlaysTheClaimOnBothAndPaysOnce(bool inColumn)
    {
        // With four levels the last reward belongs to level 3 and is worth 1 + 3 = 4 gems.
        world.StartPass(PassRewards(4));
        world.PassStatus.GoldenPassActive = true;
        world.PassStatus.EventLevel = 3;
        var screen = world.OpenPass();
        // The same reward is shown twice, in the last column and in the large slot, and both views
        // offer the claim.
        var column = screen.Columns[3].GoldenSlot!;
        var big = screen._lastRewardSlot!;
        Assert.True(column.ClaimButtonShown && big.ClaimButtonShown);

        (inColumn ? column : big)._claimButton!.OnClick.Invoke();
        // The first claim gets a second to play out, so the other view is pressed only after it
        // should already show the reward as taken.
        world.Engine.RunFor(1);
        (inColumn ? big : column)._claimButton!.OnClick.Invoke();
        world.Engine.RunFor(1);

        Assert.True(column.GotIt && column.CheckMarkShown && !column.ClaimButtonShown);
        Assert.True(big.GotIt && big.CheckMarkShown && !big.ClaimButtonShown);
        Assert.Equal([3], world.PassStatus.ClaimedGoldenRewards);
        // A second payment would bring the wallet to 8.
        Assert.Equal(4, world.Wallet(CurrencyType.Hard));
    }

    [Fact]
    public void AClaimTappedTwiceOrAfterAReopeningPaysOnce()
    {
        world.StartPass(PassRewards(3));
        world.PassStatus.EventLevel = 1;
        var screen = world.OpenPass();
        var slot = screen.Columns[1].FreeSlot!;
        var savesBefore = world.Shop.Saves;

        // Three attempts follow with no frame between them: two presses and one direct call. The
        // direct call passes a callback that accepts the claim, so the slot itself has to turn
        // down the repeat.
        slot._claimButton!.OnClick.Invoke();
        slot._claimButton.OnClick.Invoke();
        slot.ClaimReward(slot.Reward, () => true);
        world.Engine.RunFor(1);

        Assert.Equal([1], world.PassStatus.ClaimedFreeRewards);
        Assert.True(world.Shop.Saves > savesBefore, "the claim is saved when it is made");
        // The free reward of level 1 is 10 + 1 = 11 soft currency, so a double payment would show
        // as 22.
        Assert.Equal(11, world.Wallet(CurrencyType.Soft));

        world.Close(screen);
        screen = world.OpenPass();
        var again = screen.Columns[1].FreeSlot!;
        // After reopening, the slot knows from the saved claim list that the reward was taken, and
        // a direct call still pays nothing.
        Assert.True(again.GotIt && !again.ClaimButtonShown);
        again.ClaimReward(again.Reward, () => true);
        world.Engine.RunFor(1);
        Assert.Equal(11, world.Wallet(CurrencyType.Soft));
    }

    /// <summary>
    /// Pins the order inside a claim: the callback that records it runs first, and the reward is
    /// collected only if that callback returns true. Paying first would risk handing the reward out
    /// again if the record never came about.
    /// </summary>
    [Fact]
    public void AClaimIsRecordedBeforeTheRewardIsGivenAndARefusedRecordPaysNothing()
    {
        var claimed = new List<int>();
        var seen = new List<bool>();
        var slot = EventScreenTemplates.BuildSlot(RectTransform.Create("Parent", null), "Slot", null, big: false);
        // On being collected, the probe notes whether level 4 was already in the claimed list. The
        // list of notes therefore shows both how often the reward was given and whether the record
        // came first.
        var probe = new ProbeRecord(() => seen.Add(claimed.Contains(4))) { Amount = 1 };
        slot.SetReward(probe, false, false, false, false, () =>
        {
            claimed.Add(4);
            return true;
        });

        slot.ClaimReward(probe, () =>
        {
            claimed.Add(4);
            return true;
        });
        // One entry means one payment, and its value true means the record was already made at
        // that moment.
        Assert.Equal([true], seen);

        var refused = EventScreenTemplates.BuildSlot(RectTransform.Create("Other", null), "Slot", null, big: false);
        refused.SetReward(probe, false, false, false, false, () => false);
        refused.ClaimReward(probe, () => false);
        // Still the single entry from the first slot, so the refused claim never reached Collect.
        Assert.Equal([true], seen);
        // A refused record still leaves the slot marked as taken, so a further tap does not offer
        // the reward again.
        Assert.True(refused.GotIt);
    }

    /// <summary>
    /// A reward whose only effect is the given callback, which lets a test observe the moment of
    /// payment without a wallet.
    /// </summary>
    private sealed class ProbeRecord(Action onCollect) : Record
    {
        public override void Collect() => onCollect();
    }

    [Fact]
    public void TheDividerStaysWhereItStoodWithoutALevelUpAndMovesOnceAfterOne()
    {
        world.StartPass(PassRewards(8));
        world.PassStatus.EventLevel = 2;
        // Setting the previous level equal to the current one means there is no level-up waiting,
        // so this opening must not move the divider.
        world.PassStatus.PreviousEventLevel = 2;
        var screen = world.OpenPass();
        world.Engine.RunFor(3);
        var divider = screen.Divider!;
        var columns = screen.Columns.ToList();
        // The divider's place among its siblings is the event level plus two: level 2 gives 4
        // here, and level 4 gives 6 further down.
        Assert.Equal(4, divider.Transform.GetSiblingIndex());

        world.Close(screen);
        screen = world.OpenPass();
        world.Engine.RunFor(3);
        // Reopening keeps the same divider and the same column objects, so the position has to be
        // right on reused objects and not only on newly built ones.
        Assert.Same(divider, screen.Divider);
        Assert.Equal(columns, screen.Columns);
        Assert.Equal(4, divider.Transform.GetSiblingIndex());

        world.Close(screen);
        // Only the current level is raised; the previous one stays at 2, and that difference is
        // what marks a level-up.
        world.PassStatus.EventLevel = 4;
        Assert.True(world.PassStatus.LeveledUp);
        screen = world.OpenPass();
        // Allows twice the time of the other openings, because the unlock animation has to finish
        // before the divider rests and the level-up mark is cleared.
        world.Engine.RunFor(6);
        Assert.False(screen.AnimatingLevelUnlock);
        Assert.Equal(6, divider.Transform.GetSiblingIndex());
        Assert.False(world.PassStatus.LeveledUp);

        world.Close(screen);
        screen = world.OpenPass();
        // The level-up was used up by the previous opening, so the divider must stay at 6 and not
        // move a second time.
        world.Engine.RunFor(3);
        Assert.Equal(6, divider.Transform.GetSiblingIndex());
        Assert.True(divider.ActiveSelf);
    }

    [Fact]
    public void WithFortyColumnsTheListScrollsToLevelTenAtAQuarter()
    {
        // Level 10 of 40 columns gives 10 / 40 = 0.25.
        Assert.Equal(0.25f, SeasonPassEventScreen.ScrollPositionOfLevel(10, 40));
        // With no columns the result is 0 instead of a division by zero.
        Assert.Equal(0f, SeasonPassEventScreen.ScrollPositionOfLevel(3, 0));
        // Level 10 alone gets a building reward, so its id 3150 leads to exactly one column.
        world.StartPass(PassRewards(40, (level, entry) => entry.FreeReward = level == 10
            ? new SeasonPassEventReward { Type = "building", BinId = 3150, Amount = 1 }
            : entry.FreeReward));
        var screen = world.OpenPass();
        world.Engine.RunFor(2);

        screen.ScrollAtElementAfterAnimation(3150);
        world.Engine.RunFor(4);

        Assert.Equal(40, screen.Columns.Count);
        // The target is where the list is heading and the position is where it stands; both are
        // checked to show that the scroll has arrived.
        Assert.Equal(0.25f, screen.ScrollTarget);
        Assert.Equal(0.25f, screen.ScrollPosition);
    }

    [Fact]
    public void AnUnknownRewardIdIsLoggedAndScrollsToTheStart()
    {
        world.StartPass(PassRewards(10));
        var screen = world.OpenPass();
        world.Engine.RunFor(2);

        screen.ScrollAtElementAfterAnimation(999);
        world.Engine.RunFor(2);

        // An id that no column carries is reported with the id in the message, and the target
        // falls back to 0 instead of staying undefined.
        Assert.Contains(world.Log.Errors, l => l.Contains("Reward with ID [999] not found", StringComparison.Ordinal));
        Assert.Equal(0f, screen.ScrollTarget);
    }

    // level, experience, levels in the file (0 = no rewards file): fill, amount text
    [Theory]
    [InlineData(0, 50, 4, 0.5f, "50/100")]
    [InlineData(2, 0, 4, 0f, "0/100")]
    [InlineData(3, 80, 4, 1f, "text:season_pass_event_max_level")]
    [InlineData(9, 0, 4, 1f, "text:season_pass_event_max_level")]
    [InlineData(0, 30, 0, 0f, "")]
    public void TheLevelLookUpIsGuardedAtTheTopAndWithoutARewardsFile(int level, int experience, int levels, float fill, string text)
    {
        // Event data and status are made by hand, as the calculation needs neither a running event
        // nor a screen.
        var data = new SeasonPassEventData();
        if (levels > 0)
        {
            data.ProcessSeasonPassRewardsAndLevels(PassRewards(levels));
        }

        // In a file of four levels the top is 3, so level 3 shows a full bar whatever its
        // experience, and so does level 9 from beyond the file. Below the top, 50 of 100 gives
        // 0.5. Without a file the bar is empty and the text blank.
        var progress = SeasonPassLevelProgress.Read(data, new SeasonalEventStatus { EventLevel = level, EventExperience = experience });

        Assert.Equal(fill, progress.Fill);
        Assert.Equal(text, progress.AmountText(EconomyServices.Current.Localize));
    }

    [Fact]
    public void ALevelThatNeedsNoExperienceShowsAFullBarRatherThanDividingByZero()
    {
        var data = new SeasonPassEventData();
        data.ProcessSeasonPassRewardsAndLevels(PassRewards(4, (level, entry) => entry.ExperienceRequired = level == 1 ? 0 : 100));

        var progress = SeasonPassLevelProgress.Read(data, new SeasonalEventStatus { EventLevel = 1, EventExperience = 5 });

        // Level 1 of 4 is not the top, but a requirement of 0 is treated in the same way: full bar
        // and maximum reached.
        Assert.Equal((1f, true), (progress.Fill, progress.MaxLevel));
    }

    [Fact]
    public void TheDashboardShowsTheLevelTheExperienceAndTheGoldenPassState()
    {
        world.StartPass(PassRewards(5));
        world.PassStatus.EventLevel = 1;
        world.PassStatus.EventExperience = 25;
        var screen = world.OpenPass();

        Assert.Equal("1", screen._levelText!.Text);
        Assert.Equal("25/100", screen._xpText!.Text);
        // The target value is read, as the visible bar may still be moving towards 25 / 100.
        Assert.Equal(0.25f, screen._xpBar!.TargetValue);
        Assert.True(screen._getPassButton!.GameObject.ActiveSelf);
        Assert.Equal("text:season_pass_get_pass", screen._getPassButtonText!.Text);
        Assert.Equal("text:season_pass_event_golden_pass", screen._goldenRewardsTitle!.Text);
        Assert.Equal("text:season_pass_event_free", screen._freeRewardsTitle!.Text);
        Assert.Equal("text:season_pass_event_claim_button", screen._lastRewardSlot!._claimButtonText!.Text);
        Assert.Equal("text:collection_event_claim_button", screen.Columns[0].FreeSlot!._claimButtonText!.Text);
        // Merely opening the dashboard marks the explanation card as shown in the save.
        Assert.True(world.PassStatus.ShownEventExplanationCard);

        world.Close(screen);
        world.PassStatus.GoldenPassActive = true;
        // The golden pass was activated while the dashboard was closed, so this opening has to
        // swap the purchase button for the acquired text.
        screen = world.OpenPass();
        Assert.False(screen._getPassButton!.GameObject.ActiveSelf);
        Assert.Equal("text:season_pass_event_golden_pass_acquired", screen._goldenPassAcquiredText!.Text);
    }

    [Fact]
    public void WithoutARunningPassTheDashboardShowsOnlyItsBase()
    {
        // No pass is started beforehand. Opening must still succeed, with no columns, no divider
        // and no logged error.
        var screen = world.OpenPass();
        world.Engine.RunFor(1);

        Assert.Empty(screen.Columns);
        Assert.Null(screen.Divider);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void WithoutAPackForThePassTheGoldenPassButtonLogsAndStaysOnTheDashboard()
    {
        // A second world with empty pack and product lists is laid over the fixture's one. Log and
        // menu must be read from it, since the fixture's world does define the pack. It is
        // disposed at the end of the test, before the fixture.
        using var bare = new EventScreensWorld(packs: "[]", products: "[]");
        bare.StartPass(PassRewards(3));
        var screen = bare.OpenPass();

        screen._getPassButton!.OnClick.Invoke();
        bare.Engine.RunFor(1);

        Assert.Contains(bare.Log.Errors, l => l.Contains("Season pass pack not found for event id [1]", StringComparison.Ordinal));
        // The dashboard closes only once a pack is found, so here the player is left where they
        // were.
        Assert.Same(screen, bare.UI.GetCurrentMenu());
        Assert.True(screen.IsShowing);
    }

    [Fact]
    public void TheGoldenPassButtonClosesTheDashboardForTheGoldenPassPopup()
    {
        world.StartPass(PassRewards(3));
        var screen = world.OpenPass();

        screen.OpenSeasonPassPackOfferPopUp();
        // The popup shows up some frames after the request, so the test steps until it is showing;
        // on failure the captured log is printed to tell why.
        var opened = world.Engine.StepUntil(() => world.UI.GetOpenedPopupScreen<SeasonPassPackScreen>() is { IsShowing: true }, 30);
        Assert.True(opened, string.Join("\n", world.Log.Lines));

        Assert.Null(world.UI.GetCurrentMenu());
        // The pack is found through the event id of the running pass, which leads to offer 61.
        Assert.Equal(GOLDEN_PACK, world.UI.GetOpenedPopupScreen<SeasonPassPackScreen>()!.Pack!.OfferID);
    }

    // a skin, or a skin card whose skin the catalogue lacks: logged, not owned
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASkinMissingFromTheCatalogueIsLoggedAndCountsAsNotOwned(bool card)
    {
        Record record = card ? new SkinRecord(Velmor.Analytics.EarnSource.SeasonPassFree, 77, 1) : new CharacterSkinRecord(Velmor.Analytics.EarnSource.SeasonPassFree, 77, 1);
        // The save lists skin 77 as unlocked while the catalogue has no such skin. The two kinds
        // of record differ in which of these they depend on.
        world.Save.Skins.Add(new CharacterSkinState { Id = 77, Unlocked = true });

        var owned = SeasonPassEventScreen.CheckIfGotReward(record);
        var slot = EventScreenTemplates.BuildSlot(RectTransform.Create("Parent", null), "Slot", null, big: false);
        slot.SetReward(record, false, false, false, false, () => true);

        // The plain skin is matched by id against the save, so it counts as owned even though the
        // catalogue lacks it. The card has to find its skin through the catalogue first, and
        // without one it counts as not owned.
        Assert.Equal(!card, owned);
        if (card)
        {
            Assert.Contains(world.Log.Errors, l => l.Contains("Skin with SkinCard ID [77] not found", StringComparison.Ordinal));
        }
        else
        {
            Assert.Contains(world.Log.Errors, l => l.Contains("Skin with ID [77] not found", StringComparison.Ordinal));
            // Without a catalogue entry there is nothing to preview, so the slot leaves the
            // preview empty and does not throw.
            Assert.Null(slot.SkinPreview);
        }
    }

    [Fact]
    public void TheLastRewardCountsAsClaimedOnlyWhenItIsABuildingHeldInTheCityOrStorage()
    {
        // A gem reward whose id happens to be an owned element's is not a held building.
        world.Building(3200);
        world.PlaceInCity(3200);
        world.StartPass(PassRewards(3, (level, entry) => entry.GoldenReward = level == 2
            ? new SeasonPassEventReward { Type = "premium", BinId = 3200, Amount = 5 }
            : entry.GoldenReward));
        world.PassStatus.GoldenPassActive = true;
        world.PassStatus.EventLevel = 2;
        var screen = world.OpenPass();
        Assert.False(screen._lastRewardSlot!.GotIt);
        Assert.True(screen._lastRewardSlot.ClaimButtonShown);
        // The opening recorded no claim either, so the gem reward can still be taken.
        Assert.Empty(world.PassStatus.ClaimedGoldenRewards);
        world.Close(screen);

        world.Building(3201);
        // This building lies in storage and not in the city, which covers the other place where a
        // held building is looked for.
        world.Save.MarketStorage.StoreBuilding(3201, GalleryTabType.Storage, 1);
        // The pass is started again with a new file whose last reward is building 3201. Golden
        // pass and level are not set again, as they live in the save's status.
        world.StartPass(PassRewards(3, (level, entry) => entry.GoldenReward = level == 2
            ? new SeasonPassEventReward { Type = "building", BinId = 3201, Amount = 1 }
            : entry.GoldenReward));
        screen = world.OpenPass();
        Assert.True(screen._lastRewardSlot!.GotIt);
        Assert.False(screen._lastRewardSlot.ClaimButtonShown);
        // As with a building in the city, opening the dashboard enters the held reward's level in
        // the claimed list without a press.
        Assert.Contains(2, world.PassStatus.ClaimedGoldenRewards);
    }

    [Fact]
    public void TheHudExperienceBarFollowsTheExperienceAndShowsTheTopLevel()
    {
        var data = world.StartPass(PassRewards(3));
        var root = RectTransform.Create("Part", world.UI.GetScreensRoot()!);
        var bar = EventHudTemplates.ExperienceBar(root, Velmor.City.HudArt.Level, out _);
        // The bar is created and given one frame before Init is called on it.
        world.Engine.Step();
        bar.Init();
        world.Engine.RunFor(3);
        Assert.Equal(("0/100", 0f), (bar._amountText!.Text, bar.XpBar!.TargetValue));

        world.Events.SeasonPassEventsManager.AddEventExperience(40);
        world.Engine.RunFor(3);
        Assert.Equal(("40/100", 0.4f), (bar._amountText.Text, bar.XpBar.TargetValue));

        // 40 + 70 = 110 passes the 100 needed for the first level, which leaves level 1 with 10 of
        // 100.
        world.Events.SeasonPassEventsManager.AddEventExperience(70);
        world.Engine.RunFor(2);
        // The glow belongs to the level-up animation: it is on after two seconds and has gone
        // after four more.
        Assert.True(bar.GlowShown);
        world.Engine.RunFor(4);
        Assert.Equal(("10/100", "1"), (bar._amountText.Text, bar._levelText!.Text));
        Assert.False(bar.GlowShown);

        // 500 is more than the remaining levels need. The top level of three is 2, so the surplus
        // must not carry the bar past it: it stays full and shows the maximum text instead of an
        // amount.
        world.Events.SeasonPassEventsManager.AddEventExperience(500);
        world.Engine.RunFor(3);
        Assert.True(data.MaxLevelReached);
        Assert.Equal(("text:season_pass_event_max_level", 1f), (bar._amountText.Text, bar.XpBar.TargetValue));
    }
}
