/*
 * Tests the loot box reveal screen: the timing of the opening, the reward cards, the buttons for
 * opening another box, and collecting. A test stores a rolled box in the LootBoxWorld state, opens
 * the screen on it, usually through OpenReveal, and then taps or clicks. OpenLootBox both starts
 * the reveal and, when called again, speeds it up. Collecting removes the box at once and pays its
 * rewards as the screen goes away, so wallet checks come after the engine has been stepped. The
 * last class covers a random draw that finds no box.
 */
using Velmor.API.Element;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Item;
using Velmor.Rewards;
using Velmor.Tests.Data.Balance;
using Velmor.UI;
using static Velmor.Data.BalanceData;

namespace Velmor.Tests.Rewards.LootBoxes;

public sealed class LootBoxScreenTests : IDisposable
{
    /// <summary>
    /// Fixed step in seconds. The expected delays are worked out from it, so changing it changes
    /// the numbers in the timing tests.
    /// </summary>
    private const float Frame = 0.1f;
    private readonly LootBoxWorld world = new();

    public void Dispose() => world.Dispose();

    private bool CardsShown(LootBoxScreen screen) => screen._rewardsSlotsContainer!.GameObject.ActiveSelf;

    /// <summary>
    /// Stores the box before revealing it, so that the screen shows a box the player owns. No
    /// rewards are passed to Rolled here, so use this where the contents do not matter.
    /// </summary>
    private LootBoxScreen Stored(LootBoxRarity rarity, int id, out LootBox box)
    {
        box = LootBoxWorld.Rolled(id, rarity, BoxKind.Purchase);
        world.State.OnNewLootBox(box);
        return world.OpenReveal(box);
    }

    /// <summary>
    /// The first tap cuts the remaining wait to a third; a second tap changes nothing. The later
    /// effect delay is cut by the same tap, from 0.35 to about 0.117, and not again by the second.
    /// </summary>
    [Theory]
    [InlineData(0, 0.35f)]
    [InlineData(1, 0.35f / 3f)]
    [InlineData(2, 0.35f / 3f)]
    public void TapsDuringTheFirstWaitDivideItOnceAndTheEffectDelayWithIt(int speedUps, float effectDelay)
    {
        var screen = Stored(LootBoxRarity.Rare, 8002, out _);
        screen.OpenLootBox();
        // Uses up half a second of the first wait, so the taps act on a partly elapsed delay and
        // not on its full length.
        for (var i = 0; i < 5; i++)
        {
            world.Engine.Step(Frame);
        }

        for (var tap = 0; tap < speedUps; tap++)
        {
            var before = screen.RemainingDelayTime;
            screen.OpenLootBox();
            Assert.Equal(tap == 0 ? before / 3f : before, screen.RemainingDelayTime, 5);
        }

        Assert.True(world.Engine.StepUntil(() => CardsShown(screen), 40, Frame));
        // The step that shows the cards also takes one frame off the effect delay: 0.35 - 0.1 =
        // 0.25 without a tap, about 0.017 with one.
        Assert.Equal(effectDelay - Frame, screen.RemainingDelayTime, 4);
        Assert.Equal(System.Math.Min(speedUps, LootBoxScreen.MAX_SPEED_UP_TIMES), screen.SpedUpTimes);
    }

    /// <summary>
    /// At this point the effect delay is already running, so the tap must divide what is left of
    /// it. With 0.25 left, the tap gives about 0.083, and the next frame must go on down from there
    /// instead of starting the delay afresh.
    /// </summary>
    [Fact]
    public void ATapAfterTheCardsShowDividesTheEffectWaitWithoutRecomputingIt()
    {
        var screen = Stored(LootBoxRarity.Rare, 8002, out _);
        screen.OpenLootBox();
        Assert.True(world.Engine.StepUntil(() => CardsShown(screen), 40, Frame));
        var before = screen.RemainingDelayTime;

        screen.OpenLootBox();

        Assert.Equal(before / 3f, screen.RemainingDelayTime, 5);
        world.Engine.Step(Frame);
        Assert.True(screen.RemainingDelayTime < before / 3f);
    }

    /// <summary>
    /// With no skeleton graphic there is no animation to wait for, yet the reveal must still
    /// finish, swap the tap button for the action buttons and play the opening sound.
    /// </summary>
    [Fact]
    public void ABoxWithoutSkeletonStillRevealsAndShowsItsButtonsWithTheRarityEffect()
    {
        var screen = Stored(LootBoxRarity.Epic, 8003, out _);
        Assert.Null(screen._lootBoxElement!.Graphic);
        Assert.False(screen._buttons!.ActiveSelf);

        screen.OpenLootBox();
        Assert.True(world.Engine.StepUntil(() => !screen.IsRevealing, 60, Frame));

        Assert.True(screen._buttons.ActiveSelf);
        Assert.False(screen._tapToOpenButton!.GameObject.ActiveSelf);
        // One effect object per rarity; for an Epic box the third is lit and the others stay off.
        Assert.Equal([false, false, true, false, false], screen._fx.Select(f => f.ActiveSelf));
        Assert.Contains(LootBoxScreen.OPEN_SOUND, world.Engine.Backend.PlayedSounds.Select(Path.GetFileNameWithoutExtension));
    }

    /// <summary>
    /// Another owned box takes precedence over the offer to buy: the price appears when no other
    /// box of the rarity is left.
    /// </summary>
    public static TheoryData<int, bool, string?, string?> OpenAnotherCases => new()
    {
        // stored Rare boxes besides the opened one, opened from the free slot with ignoreFreeBox false, owned label, price label
        { 2, false, "+2", null },
        { 0, false, null, "x20" },
        { 0, true, "+1", null },
    };

    [Theory]
    [MemberData(nameof(OpenAnotherCases))]
    public void TheOpenAnotherButtonsCountTheOtherBoxesOfTheRarityOrOfferToBuyOne(int others, bool fromFreeSlot, string? owned, string? price)
    {
        LootBox opened;
        if (fromFreeSlot)
        {
            // In this branch the others argument is not used. The Match3 box stored below is the
            // one other box, hence the expected +1.
            opened = LootBoxWorld.Rolled(8002, LootBoxRarity.Rare, BoxKind.Free);
            world.State.OnNewLootBox(opened);
            world.State.OnNewLootBox(LootBoxWorld.Rolled(8002, LootBoxRarity.Rare, BoxKind.Match3));
        }
        else
        {
            opened = LootBoxWorld.Rolled(8002, LootBoxRarity.Rare, BoxKind.Purchase);
            world.State.OnNewLootBox(opened);
            for (var i = 0; i < others; i++)
            {
                world.State.OnNewLootBox(LootBoxWorld.Rolled(8002, LootBoxRarity.Rare, BoxKind.Purchase, LootBoxWorld.SoftReward(7 + i)));
            }
        }

        // An Epic box is always present and must not be counted, since the label covers the opened
        // box's rarity alone.
        world.State.OnNewLootBox(LootBoxWorld.Rolled(8003, LootBoxRarity.Epic, BoxKind.Purchase));
        var screen = world.OpenReveal(opened, ignoreFreeBox: !fromFreeSlot);

        Assert.Equal(owned != null, screen._openOwnedButton!.GameObject.ActiveSelf);
        Assert.Equal(price != null, screen._openPayingButton!.GameObject.ActiveSelf);
        Assert.Equal(owned ?? string.Empty, screen._ownedAmount!.Text);
        Assert.Equal(price ?? string.Empty, screen._openPayAmount!.Text);
    }

    /// <summary>
    /// A second Rare box is held and the random case carries a price, so without the collect-only
    /// mode one of the two buttons would have a reason to show.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CollectOnlyShowsNeitherOpenAnotherButton(bool random)
    {
        var box = LootBoxWorld.Rolled(8002, LootBoxRarity.Rare, BoxKind.Purchase);
        world.State.OnNewLootBox(box);
        world.State.OnNewLootBox(LootBoxWorld.Rolled(8002, LootBoxRarity.Rare, BoxKind.Purchase, LootBoxWorld.SoftReward(9)));
        LootBoxScreen? screen = null;
        // The screen is fetched directly, not through OpenReveal, because ForceCollectOnly has to
        // be set before Init or InitForRandomBox decides on the buttons.
        world.UI.GetMenuScreenAsync<LootBoxScreen>(MenuScreenType.LootBoxScreen, s => screen = s);
        Assert.True(world.Engine.StepUntil(() => screen != null, 30));

        screen!.ForceCollectOnly();
        if (random)
        {
            screen.InitForRandomBox(box, Currency.CreateCurrency(15, CurrencyType.Hard, "hard"));
        }
        else
        {
            screen.Init(box, true);
        }

        Assert.False(screen._openOwnedButton!.GameObject.ActiveSelf);
        Assert.False(screen._openPayingButton!.GameObject.ActiveSelf);
    }

    public static TheoryData<bool, bool, bool> UniqueBuildingCases => new()
    {
        // unique, already in the city, paid as currency
        { true, true, true },
        { false, true, false },
        { true, false, false },
    };

    /// <summary>
    /// Conversion needs both conditions: the decoration allows a single instance and one already
    /// stands in the city. If either is missing, the building itself is paid.
    /// </summary>
    [Theory]
    [MemberData(nameof(UniqueBuildingCases))]
    public void AUniqueDecorationAlreadyOwnedIsShownAndPaidAsItsBuyPrice(bool unique, bool inCity, bool converted)
    {
        var deco = CatalogueWorld.Element(3001, ElementType.Decoration);
        // Zero marks the decoration as unique; 1 lets the player own several.
        deco.Allowmultipleinstances = unique ? 0 : 1;
        deco.Price = 120;
        deco.Unit = (int)CurrencyType.Soft;
        world.Catalogue.ProcessElements([deco, LootBoxWorld.Box(8001, LootBoxRarity.Common, 10)]);
        if (inCity)
        {
            world.Save.City.GridElementStates.Add(new Velmor.City.GridElementState { ElementId = 3001, InstanceId = "deco-1" });
        }

        var reward = new BuildingRecord(3001, 1, false);
        var box = LootBoxWorld.Rolled(8001, LootBoxRarity.Common, BoxKind.Purchase, reward);
        world.State.OnNewLootBox(box);
        var screen = world.OpenReveal(box);

        // The box's own reward list is read after the screen opened, so the conversion must have
        // replaced the record in the box and not just changed the picture on the card.
        var paid = Assert.Single(box.LootItems);
        var card = screen.RewardSlots[0];
        Assert.Equal(converted, card._currencyConverted!.GameObject.ActiveSelf);
        if (converted)
        {
            var currency = Assert.IsType<CurrencyRecord>(paid);
            // The currency takes its type and amount from the decoration's unit and price, here
            // 120 Soft, and is booked as lootbox income.
            Assert.Equal((CurrencyType.Soft, 120, Velmor.Analytics.EarnSource.Lootbox), (currency.Type, currency.Amount, currency.Source));
            Assert.Equal("120", card._currencyConverted.amountText!.Text);
        }
        else
        {
            Assert.Same(reward, paid);
        }
    }

    /// <summary>
    /// Four rewards do not fit on three cards. Instead of showing the first three and leaving one
    /// out, the screen hides all the cards and logs the mismatch.
    /// </summary>
    [Fact]
    public void MoreRewardsThanCardsShowNoCardContentAndAreLogged()
    {
        var box = LootBoxWorld.Rolled(8001, LootBoxRarity.Common, BoxKind.Purchase, LootBoxWorld.SoftReward(1), LootBoxWorld.SoftReward(2), LootBoxWorld.SoftReward(3), LootBoxWorld.SoftReward(4));
        world.State.OnNewLootBox(box);
        var screen = world.OpenReveal(box);

        Assert.All(screen.RewardSlots, slot => Assert.False(slot.GameObject.ActiveSelf));
        Assert.All(screen.RewardSlots, slot => Assert.Equal(string.Empty, slot.amountText!.Text));
        Assert.Contains(world.Log.Errors, e => e.Contains("holds 4 rewards for 3 cards", StringComparison.Ordinal));
    }

    [Fact]
    public void CollectingRemovesTheBoxAndPaysItsRewardsOnceTheScreenHides()
    {
        var box = LootBoxWorld.Rolled(8001, LootBoxRarity.Common, BoxKind.Purchase, LootBoxWorld.SoftReward(5), LootBoxWorld.SoftReward(7));
        world.State.OnNewLootBox(box);
        var claimed = new List<LootBox>();
        GameEvents.OnLootBoxClaimed += claimed.Add;
        var screen = world.OpenReveal(box);
        // Two rewards fill two cards, and the unused third stays hidden.
        Assert.Equal([true, true, false], screen.RewardSlots.Select(s => s.GameObject.ActiveSelf));
        screen.OpenLootBox();
        Assert.True(world.Engine.StepUntil(() => !screen.IsRevealing, 60, Frame));

        screen._collectButton!.OnClick.Invoke();
        // The claim event and the removal from the state happen within the click, before any frame
        // runs. The 5 + 7 = 12 coins are checked after the half second in which the screen closes.
        Assert.Equal([box], claimed);
        Assert.Empty(world.State.PurchasedBoxes);
        world.Engine.RunFor(0.5);

        Assert.Equal(12, world.Soft);
        Assert.Null(world.UI.GetCurrentMenu());
        // The event is static, so the handler is detached to keep it from living on into other
        // tests.
        GameEvents.OnLootBoxClaimed -= claimed.Add;
    }

    [Fact]
    public void OpeningTheNextOwnedBoxReopensTheScreenOnIt()
    {
        var first = LootBoxWorld.Rolled(8002, LootBoxRarity.Rare, BoxKind.Purchase, LootBoxWorld.SoftReward(5));
        var second = LootBoxWorld.Rolled(8002, LootBoxRarity.Rare, BoxKind.Meter, LootBoxWorld.SoftReward(6));
        world.State.OnNewLootBox(first);
        world.State.OnNewLootBox(second);
        var screen = world.OpenReveal(first);

        screen._openOwnedButton!.OnClick.Invoke();
        // Waiting for the box alone is not enough: the screen has to close and show again, so the
        // transition status is checked together with the new box.
        Assert.True(world.Engine.StepUntil(() => world.UI.GetCurrentMenu() is LootBoxScreen { TransitionStatus: UITransitionStatus.Showing } s && s.LootBox == second, 90));

        // The first box has paid its 5 and the second is still unopened in the state, so its 6
        // must not be in the wallet yet.
        Assert.Equal(5, world.Soft);
        Assert.Equal([second], world.State.MeterBoxes);
    }

    /// <summary>
    /// No other Rare box is held, so the paying button is the one on offer. It charges 20 of the
    /// 100 gems, and the single purchased box left is the new one, because the first was collected
    /// on the way.
    /// </summary>
    [Fact]
    public void PayAndOpenRollsTheBoxPaysForItAndOpensIt()
    {
        world.GiveHard(100);
        var screen = Stored(LootBoxRarity.Rare, 8002, out var first);

        screen._openPayingButton!.OnClick.Invoke();
        Assert.True(world.Engine.StepUntil(() => world.UI.GetCurrentMenu() is LootBoxScreen { TransitionStatus: UITransitionStatus.Showing } s && s.LootBox != first, 90));

        Assert.Equal(80, world.Hard);
        var bought = Assert.Single(world.State.PurchasedBoxes);
        Assert.Equal(8002, bought.ID);
        Assert.Same(bought, ((LootBoxScreen)world.UI.GetCurrentMenu()!).LootBox);
    }
}

/// <summary>The reveal screen over a catalogue without a Legendary box.</summary>
public sealed class LootBoxScreenWithoutLegendaryTests
{
    [Fact]
    public void ARandomBoxThatFindsNoDefinitionIsLoggedAndCostsNothing()
    {
        using var world = new LootBoxWorld(withLegendary: false);
        world.GiveHard(100);
        // With these three weights at zero and no Legendary box in the catalogue, the draw cannot
        // come up with a box.
        world.Options.LootBoxRandomWeightCommon = 0;
        world.Options.LootBoxRandomWeightRare = 0;
        world.Options.LootBoxRandomWeightEpic = 0;
        var box = LootBoxWorld.Rolled(8002, LootBoxRarity.Rare, BoxKind.Purchase);
        world.State.OnNewLootBox(box);
        LootBoxScreen.ShowLootBoxScreenForRandomBox(box, Currency.CreateCurrency(15, CurrencyType.Hard, "hard"));
        Assert.True(world.Engine.StepUntil(() => world.UI.GetCurrentMenu() is LootBoxScreen, 30));
        var screen = (LootBoxScreen)world.UI.GetCurrentMenu()!;
        Assert.True(screen._openPayingButton!.GameObject.ActiveSelf);
        Assert.Equal("x15", screen._openPayAmount!.Text);

        screen.PurchaseAndOpenOneMore();
        world.Engine.RunFor(0.5);

        // The failed draw must come before any payment, so all 100 gems remain.
        Assert.Equal(100, world.Hard);
        Assert.Contains("Random lootbox returned null", world.Log.Errors);
        // The box that was being shown is gone from the state and no new one has taken its place.
        Assert.Empty(world.State.PurchasedBoxes);
    }
}
