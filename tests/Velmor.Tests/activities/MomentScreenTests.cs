/*
 * Drives the moment screen as a player would and checks the result in its panels, the wallet, the
 * inventory and the saved moments. A test first shapes the world's definition or save, then opens
 * the screen with Open or the producing entry point, presses character slots, and may start the
 * ride. The constructor swaps in a guidance that records its targets and purchase popups whose
 * answer the test chooses in advance. Dispose undoes those swaps and the static setting. The
 * started counter and the list of asked popups show whether a start went through and what the
 * player was asked.
 */
using System.Numerics;
using Velmor.Activities;
using Velmor.Analytics;
using Velmor.Characters;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Inventory;
using Velmor.Item;
using Velmor.Moments;
using Velmor.NarrativeMissions;
using Velmor.SDK;
using Velmor.Tests.Missions;
using Velmor.UI;

namespace Velmor.Tests.Activities;

/// <summary>
/// The moment screen from its template over the moments world (the bandstand with Mira at 40 and Tobin at 30, a
/// soft-currency and a plank reward), with the screen manager of the city and a recording guidance.
/// </summary>
public sealed class MomentScreenTests : IDisposable
{
    /// <summary>
    /// A character id that the world never adds to the unlocked characters, so its slot has to
    /// offer the way to unlock it.
    /// </summary>
    private const int Extra = 6003;

    private readonly MomentsWorld world = new();
    private readonly GameServices.Scope services;
    private readonly Host host = new();
    private readonly Confirmations confirmations = new();
    /// <summary>
    /// Counts the calls of the callback handed to the screen in Open. It stays at 0 when a payment
    /// is declined and reaches 1 when the moment starts.
    /// </summary>
    private int started;

    public MomentScreenTests()
    {
        // The world's field initialiser has already run here, so the swap covers the loading and
        // the screen but not the building of the world. The scope is kept so that Dispose can end
        // the swap.
        services = GameServices.Swap(s => s with { NarrativeMissions = host, PurchasePopups = confirmations });
        // With this on, a Hard payment goes through the purchase popup, which lets a test decline
        // it halfway through paying.
        LocalSettings.UseConfirmations = true;
        world.Load();
        var table = new UIScreensTable().AddMenu(MenuScreenType.Moment, () => MomentScreenTemplate.Build(null));
        // A UIManager that already exists is reused. Its factory is replaced either way, so the
        // moment screen comes from the table above.
        var ui = UIManager.Exists ? UIManager.Instance! : new GameObject("UIManager").AddComponent<UIManager>();
        ui.ScreensFactory = new UIScreensFactory(ui, table);
    }

    public void Dispose()
    {
        // The setting is static and outlives the test, so it is switched off for the tests that
        // follow.
        LocalSettings.UseConfirmations = false;
        services.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Looked up by instance id at each use, so it has to be read after the constructor has loaded
    /// the world.
    /// </summary>
    private GridElementState State => world.City.World.City.GridElementStates.Find(s => s.InstanceId == world.Instance)!;

    private MomentScreen Open()
    {
        MomentScreen.ShowMomentScreen(State, () => started++);
        MomentScreen? screen = null;
        // The screen opens over several frames, so the engine is stepped until the manager returns
        // one that is open. The condition assigns the variable at each step, and the last
        // assignment is what Open returns.
        world.Engine.StepUntil(() => (screen = UIManager.Instance!.GetOpenedMenuScreen(MenuScreenType.Moment) as MomentScreen) is { IsOpen: true }, 30);
        return screen!;
    }

    /// <summary>
    /// Instantiated slots that are hidden are left out, so the counts and lookups of the tests see
    /// just what the player would.
    /// </summary>
    private static List<MomentCharacterSlot> Slots(MomentScreen screen) => [.. screen._charactersPanel!._instantiatedCharactersSlots.Where(s => s.GameObject.ActiveSelf)];

    private static MomentCharacterSlot Slot(MomentScreen screen, int id) => Slots(screen).Single(s => s.CharacterId == id);

    /// <summary>
    /// Replaces both characters of the world, prices included. The tests call it before Open so
    /// that the slots are built from the new list.
    /// </summary>
    private void Characters(params (int Id, int Chance)[] characters) =>
        world.Definition.Characters = [.. characters.Select(c => new MomentBuildingData.AssignableCharacter { CharacterId = c.Id, RewardChance = c.Chance })];

    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void UpToFourCharactersAreCentredWithoutScrollAndMoreGoIntoTheScrollingRow(int count, bool centred)
    {
        // Gives the ids 6001, 6002 and so on. Just the first two are owned, which does not matter
        // here because locked characters get a slot too.
        Characters([.. Enumerable.Range(0, count).Select(i => (6001 + i, 10))]);
        var screen = Open();
        var panel = screen._charactersPanel!;
        var container = centred ? panel._characterSlotsContainerWithoutScroll! : panel._characterSlotsContainerWithScroll!;

        Assert.Equal(count, Slots(screen).Count);
        Assert.All(Slots(screen), s => Assert.Same(container.Transform, s.Transform.Parent));
        Assert.Equal(centred, panel._characterSlotsContainerWithoutScroll!.GameObject.ActiveSelf);
        // Sorting by sibling index gives the order on screen, which has to be the order of the
        // definition.
        Assert.Equal(Enumerable.Range(6001, count), Slots(screen).OrderBy(s => s.Transform.GetSiblingIndex()).Select(s => s.CharacterId));
    }

    [Fact]
    public void ChancesAddUpAndTheRewardsShowWhatTheyWouldGive()
    {
        Characters((6001, 30), (6002, 25));
        var screen = Open();
        var rewards = screen._rewardsPanel!._rewardDisplays;
        // With nobody assigned the chance is 0, so the currency shows an amount of 0 and the item
        // a chance of 0%.
        Assert.Equal(["0", "0%"], rewards.Take(2).Select(r => r.amount!.Text));

        Slot(screen, 6001).OnButtonPress();
        Slot(screen, 6002).OnButtonPress();

        // The chances of the assigned slots are summed: 30 + 25 = 55. The currency then shows 55%
        // of 100, while the item shows the chance itself, with a bar filled to 0.55 of its end
        // width.
        Assert.Equal(55, screen._charactersPanel!.RewardChances);
        Assert.Equal("55", rewards[0].amount!.Text);
        Assert.True(rewards[0].solidRoot!.ActiveSelf);
        Assert.Equal("55%", rewards[1].amount!.Text);
        Assert.True(rewards[1].barRoot!.ActiveSelf);
        Assert.Equal(0.55f * rewards[1].endWidth, rewards[1].fillMask!.SizeDelta.X, 3);
        // The definition has two rewards, so the third display of the template stays hidden.
        Assert.False(rewards[2].GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(150, 100, "150%", 1f)]
    [InlineData(0, 0, "0%", 0f)]
    [InlineData(25, 25, "25%", 0.25f)]
    public void AmountsAreCappedAtTheWholeAndBarsAtFull(int chance, int amount, string text, float fill)
    {
        var display = Open()._rewardsPanel!._rewardDisplays;
        // The slots are updated directly, without assigning anyone, so that a chance above 100 can
        // be tried. At 150 the currency stays at its whole 100 and the bar at its full width, but
        // the text still reads 150%.
        MomentRewardsPanel.UpdateRewardSlot(display[0], new CurrencyRecord(EarnSource.ActivityStation, CurrencyType.Soft, 100), chance);
        MomentRewardsPanel.UpdateRewardSlot(display[1], new ItemRecord(EarnSource.ActivityStation, MomentsWorld.Plank, 2), chance);

        Assert.Equal(amount.ToString(System.Globalization.CultureInfo.InvariantCulture), display[0].amount!.Text);
        Assert.Equal(text, display[1].amount!.Text);
        Assert.Equal(fill * display[1].endWidth, display[1].fillMask!.SizeDelta.X, 3);
    }

    [Theory]
    [InlineData(5, 50, 2)]
    [InlineData(3, 50, 2)]
    [InlineData(7, 50, 4)]
    [InlineData(1, 50, 0)]
    [InlineData(3, 10, 0)]
    public void ScaledAmountsRoundHalvesToEven(int amount, int chance, int expected) =>
        Assert.Equal(expected, MomentRewardsPanel.ScaledAmount(amount, chance));

    [Fact]
    public void UnassigningTheOnlyCharacterDisablesTheStartAgainAndDropsTheChance()
    {
        var screen = Open();
        var panel = screen._charactersPanel!;
        Assert.False(panel._startRideButton!.GameObject.ActiveSelf);
        Assert.True(panel._startRideGrayButton!.ActiveSelf);

        Slot(screen, MomentsWorld.Mira).OnButtonPress();
        Assert.True(panel._startRideButton.GameObject.ActiveSelf);
        Assert.Equal(40, panel.RewardChances);
        Assert.True(Slot(screen, MomentsWorld.Mira).IsAssigned);

        // The same button now unassigns, because the first press moved the slot into its assigned
        // state.
        Slot(screen, MomentsWorld.Mira).OnButtonPress();
        Assert.False(panel._startRideButton.GameObject.ActiveSelf);
        Assert.True(panel._startRideGrayButton.ActiveSelf);
        Assert.Equal(0, panel.RewardChances);
        Assert.Empty(panel._assignedSlots);
    }

    [Fact]
    public void EachCharacterShowsTheStateItsRosterEntryCallsForAndItsButtonGuidesOrAssigns()
    {
        Characters((MomentsWorld.Mira, 40), (MomentsWorld.Tobin, 30), (Extra, 10));
        // The character manager was given the save's entries when the world loaded, so a status
        // changed here reaches the slot built by Open.
        world.Save.UnlockedCharacters.Find(c => c.Id == MomentsWorld.Tobin)!.Status = CharacterBusyStatus.InGenericMission;
        var screen = Open();

        Assert.IsType<MomentCharacterSlot.AssignState>(Slot(screen, MomentsWorld.Mira).currentState);
        Assert.IsType<MomentCharacterSlot.BusyCharacterState>(Slot(screen, MomentsWorld.Tobin).currentState);
        Assert.IsType<MomentCharacterSlot.UnlockCharacterState>(Slot(screen, Extra).currentState);
        Assert.All(Slots(screen), s => Assert.True(s.currentState!._buttonState!.ActiveSelf));
        // Each slot carries the displays of all four states, and showing one has to hide the
        // buttons of the other three.
        Assert.All(Slots(screen), s => Assert.Single(new MomentCharacterSlot.SlotStateDisplay[] { s._assignCharacter, s._busyCharacter, s._unlockCharacter, s._unassignCharacter }, st => st._buttonState!.ActiveSelf));

        Slot(screen, MomentsWorld.Tobin).OnButtonPress();
        Slot(screen, Extra).OnButtonPress();

        // A busy character is looked for on the map and a locked one leads to its unlocking.
        // Neither press may assign anybody.
        Assert.Equal(["GoToCharacterInGrid 6002", "GoToUnlockCharacter 6003"], host.Guide.Targets);
        Assert.Empty(screen._charactersPanel!._assignedSlots);
    }

    [Fact]
    public void CurrencyTotalsAddThePricesAndTheBuildingsCurrencyInTheOrderEachTypeFirstAppears()
    {
        world.Definition.Characters[0].AssignPrice = Currency.CreateCurrency(5, CurrencyType.Hard, string.Empty);
        world.Definition.Characters[1].AssignPrice = Currency.CreateCurrency(10, CurrencyType.Soft, string.Empty);
        world.Definition.RequiredCurrency = new CurrencyRecord(EarnSource.ActivityStation, CurrencyType.Hard, 3);
        var screen = Open();
        var panel = screen._charactersPanel!;

        // Tobin is pressed first so that Soft comes up before Hard. Mira's 5 Hard and the
        // building's 3 Hard merge into one total of 8, which stays second although the building
        // also asks for Hard.
        Slot(screen, MomentsWorld.Tobin).OnButtonPress();
        Slot(screen, MomentsWorld.Mira).OnButtonPress();
        Assert.Equal([(CurrencyType.Soft, 10), (CurrencyType.Hard, 8)], panel.GetAllCurrenciesCost().Select(c => (c.Type, c.Amount)));
        Assert.True(panel._reqCurrencySlots[1].GameObject.ActiveSelf);

        // Without Tobin the Soft total disappears rather than staying at 0, and the second cost
        // slot is hidden with it.
        Slot(screen, MomentsWorld.Tobin).OnButtonPress();
        Assert.Equal([(CurrencyType.Hard, 8)], panel.GetAllCurrenciesCost().Select(c => (c.Type, c.Amount)));
        Assert.False(panel._reqCurrencySlots[1].GameObject.ActiveSelf);
    }

    /// <summary>
    /// Opens a screen that is ready to start: 10 Soft for Mira, 5 Hard for Tobin and one plank for
    /// the building, with two planks held and the given amounts in the wallet. Mira is pressed
    /// first, so Soft comes before Hard in the totals.
    /// </summary>
    private MomentScreen Priced(int soft, int hard)
    {
        world.Definition.Characters[0].AssignPrice = Currency.CreateCurrency(10, CurrencyType.Soft, string.Empty);
        world.Definition.Characters[1].AssignPrice = Currency.CreateCurrency(5, CurrencyType.Hard, string.Empty);
        world.Definition.RequiredItem = new ItemRecord(EarnSource.ActivityStation, MomentsWorld.Plank, 1);
        InventoryManager.Instance!.AddItem(EarnSource.Unknown, MomentsWorld.Plank, 2, true);
        world.Save.Wallet.Add(EarnSource.Unknown, Currency.CreateCurrency(soft, CurrencyType.Soft, string.Empty));
        world.Save.Wallet.Add(EarnSource.Unknown, Currency.CreateCurrency(hard, CurrencyType.Hard, string.Empty));
        var screen = Open();
        Slot(screen, MomentsWorld.Mira).OnButtonPress();
        Slot(screen, MomentsWorld.Tobin).OnButtonPress();
        return screen;
    }

    /// <summary>
    /// A snapshot that can be compared as one value before and after a start.
    /// </summary>
    private (int Soft, int Hard, int Planks) Held() =>
        (world.Soft, world.Save.Wallet.GetCurrency(CurrencyType.Hard).Amount, InventoryManager.Instance!.AmountOf(MomentsWorld.Plank));

    [Fact]
    public void StartingPaysTheItemAndEachTotalInTurnThenStartsTheMomentAndTurnsIntoTheProducingForm()
    {
        var screen = Priced(50, 20);
        confirmations.Confirm = true;

        screen._charactersPanel!._startRideButton!.OnClick.Invoke();

        // 50 - 10 Soft, 20 - 5 Hard and 2 - 1 planks. The popup answers within the call, so
        // everything is settled once the click returns.
        Assert.Equal((40, 15, 1), Held());
        var moment = Assert.Single(world.Save.InProgessMoments);
        // The saved chance is the sum of both slots, 40 + 30.
        Assert.Equal(70, moment.Chances);
        Assert.Equal([MomentsWorld.Mira, MomentsWorld.Tobin], moment.AssignedCharactersIds);
        Assert.Equal(1, started);
        Assert.False(screen._charactersPanel.GameObject.ActiveSelf);
        Assert.True(screen._inProgressPanel!.GameObject.ActiveSelf);
        // Just the Hard price was put to the player; the Soft price was paid without a question.
        Assert.Equal(["confirm Hard 5"], confirmations.Asked);
    }

    [Fact]
    public void ADeclinedLaterPaymentGivesBackTheItemAndTheEarlierCurrencyAndStartsNothing()
    {
        var screen = Priced(50, 20);
        confirmations.Confirm = false;

        screen._charactersPanel!.StartRide();

        // Hard follows Soft in the totals, so the refusal comes at the last payment. The wallet
        // and the planks have to be back at their amounts from before the attempt.
        Assert.Equal((50, 20, 2), Held());
        Assert.Empty(world.Save.InProgessMoments);
        Assert.Equal(0, started);
        Assert.True(screen._charactersPanel.GameObject.ActiveSelf);

        // The player tries again and confirms: the moment starts with one payment.
        confirmations.Confirm = true;
        screen._charactersPanel.StartRide();
        // Leftovers of the declined attempt would show here: a second Soft payment would leave 30
        // instead of 40.
        Assert.Equal((40, 15, 1), Held());
        Assert.Single(world.Save.InProgessMoments);
    }

    [Theory]
    [InlineData(50, 2, 0)]
    [InlineData(5, 20, 2)]
    public void AMissingItemOrCurrencyStopsBeforeAnythingIsPaid(int soft, int hard, int planks)
    {
        var screen = Priced(soft, hard);
        // A plank count of 0 takes both planks away once the slots are assigned, so it is the
        // start that has to notice. That row is also short of Hard, with 2 of 5; the other row has
        // its planks but 5 of the 10 Soft.
        if (planks == 0)
        {
            InventoryManager.Instance!.RemoveItem(SpendSource.Unknown, MomentsWorld.Plank, 2);
        }

        var before = Held();
        screen._charactersPanel!.StartRide();

        Assert.Equal(before, Held());
        Assert.Empty(world.Save.InProgessMoments);
        // The list also records the popup for missing currency, so an empty list means that
        // neither popup was shown.
        Assert.Empty(confirmations.Asked);
    }

    [Fact]
    public void WithoutABackgroundTheCharactersArePlacedAgainstTheReferenceResolution()
    {
        world.Definition.Characters[0].PositionInBuilding = new Vector2(448f, -207f);
        world.Definition.Characters[1].PositionInBuilding = new Vector2(0f, 414f);
        var screen = Open();
        world.Engine.Frames(2);
        var scene = screen._scenePanel!;
        // The background object is inactive here, yet its rectangle still gives the size that the
        // positions are scaled to.
        var displayed = RectTransform.Of(scene._backgroundRoot!).Rect.Size;

        Assert.False(scene._backgroundRoot!.ActiveSelf);
        var mira = scene.Characters.Single(c => c.CharacterId == MomentsWorld.Mira);
        var tobin = scene.Characters.Single(c => c.CharacterId == MomentsWorld.Tobin);
        // Positions are scaled from 1792 by 828 to the displayed size: 448 becomes a quarter of
        // the width, -207 minus a quarter of the height and 414 half the height.
        Assert.Equal(displayed.X * 448f / 1792f, mira.Transform.LocalPosition.X, 2);
        Assert.Equal(displayed.Y * -207f / 828f, mira.Transform.LocalPosition.Y, 2);
        Assert.Equal(displayed.Y * 414f / 828f, tobin.Transform.LocalPosition.Y, 2);
        // With a size of zero each comparison above would hold as 0 = 0, so this keeps them
        // meaningful.
        Assert.True(displayed.X > 0f);
    }

    [Fact]
    public void TheProducingFormAnimatesTheAssignedCharactersAndShowsTheRewardsAtTheMomentsChance()
    {
        // The chance of 70 is passed in directly and differs from Mira's own 40, so the 70 shown
        // below has to come from the saved moment and not from the slots.
        world.Start(70, MomentsWorld.Mira);
        MomentScreen.ShowMomentScreenProducing(State);
        MomentScreen? screen = null;
        world.Engine.StepUntil(() => (screen = UIManager.Instance!.GetOpenedMenuScreen(MenuScreenType.Moment) as MomentScreen) is { IsOpen: true }, 30);

        Assert.False(screen!._charactersPanel!.GameObject.ActiveSelf);
        Assert.True(screen._inProgressPanel!.GameObject.ActiveSelf);
        Assert.Equal("70", screen._rewardsPanel!._rewardDisplays[0].amount!.Text);
        Assert.Equal(world.Definition.Name, screen._buildingNames[0].Text);
    }

    [Fact]
    public void AnElementThatIsNoActivityBuildingOpensNoScreenAndIsLogged()
    {
        MomentScreen.ShowMomentScreen(new GridElementState(4444, "x"), () => started++);
        // No screen is expected, so there is nothing to wait for. Time runs for a while instead,
        // so that one opened by mistake would have a chance to appear.
        world.Engine.RunFor(0.5, fps: 20);

        Assert.Null(UIManager.Instance!.GetOpenedMenuScreen(MenuScreenType.Moment));
        Assert.Contains(world.City.World.Log.Errors, e => e.Contains("No activity building of element 4444", StringComparison.Ordinal));
    }

    private sealed class Host : NarrativeMissionsHost
    {
        public MissionWorld.RecordingNavigation Guide { get; } = new();

        public override MissionNavigation Navigation => Guide;
    }

    /// <summary>
    /// Popups that answer at once with the choice made beforehand. Confirm starts as false, so a
    /// test that leaves it alone declines.
    /// </summary>
    private sealed class Confirmations : IUIPurchasePopups
    {
        public bool Confirm { get; set; }

        public List<string> Asked { get; } = [];

        public void ShowConfirmPurchasePopup(SpendSource source, Currency price, Action onConfirm, Action onCancel)
        {
            // Recorded before the answer is given, so the entry is there whichever callback runs.
            Asked.Add("confirm " + price.Type + " " + price.Amount);
            (Confirm ? onConfirm : onCancel)();
        }

        /// <summary>
        /// Calls neither callback, so the flow gets no answer from this popup and just the entry
        /// remains.
        /// </summary>
        public void ShowNotEnoughCurrencyPopup(Currency price, Action? onOpenBank, Action? onClose) => Asked.Add("not enough " + price.Type);
    }
}
