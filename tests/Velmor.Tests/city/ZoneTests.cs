/*
 * Exercises locked city zones at three levels: the zone's life from payment to unlocking, the
 * popup that takes the payment, and the fences around locked ground. The zone tests call Start,
 * which builds a city with one locked zone, then drive it by paying, running the clock, tapping
 * and reloading the map from the same save. The popup tests need no city; they pair an inventory
 * and a wallet with popups whose answers the test can choose. The fence tests load two adjoining
 * zones and follow the posts on the line they share. Each class replaces process-wide state such
 * as the current services, so its Dispose has to put that back.
 */
using System.Numerics;
using Velmor.Analytics;
using Velmor.API.Inventory;
using Velmor.Characters;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Inventory;
using Velmor.Item;
using Velmor.Tests.Data.Economy;
using Velmor.UI;
using ActionResult = Velmor.Data.TimedActionsManager.ActionResult;

namespace Velmor.Tests.City;

/// <summary>Zones over a started city (timers on the synchronised clock, walking graph, roster) with a zone 2 in the east half.</summary>
public sealed class ZoneTests : IDisposable
{
    private const int ZoneId = 2;
    private CameraFixture? fixture;
    /// <summary>
    /// Shared with RecordingEconomy, which has the tracked events written here. It outlives
    /// Restart, so counts taken from it cover the whole test, not just the present map.
    /// </summary>
    private readonly List<string> events = [];
    private IDisposable? economy;

    /// <summary>
    /// Undoes Start in reverse: the recorder was installed over the services in force once the
    /// fixture existed, so it is taken off before the fixture goes. Both are null until Start has
    /// run, hence the conditional calls.
    /// </summary>
    public void Dispose()
    {
        economy?.Dispose();
        fixture?.Dispose();
    }

    /// <summary>
    /// Builds the city around zone 2, which covers cells 30 to 39 by 0 to 9. A test calls this
    /// once, before touching F, Save or ZoneObject. The characters given are also registered in the
    /// catalogue, so their ids are known unless a test removes them again.
    /// </summary>
    private ZoneData Start(int seconds = 600, int cost = 100, int level = 1, int[]? characters = null, Action<ElementFixture>? arrange = null)
    {
        var zone = new ZoneData
        {
            ID = ZoneId,
            Available = true,
            RequiredLevel = level,
            SecondsToUnlock = seconds,
            CurrencyCost = Currency.CreateCurrency(cost, CurrencyType.Soft, string.Empty),
            CharactersToUnlock = characters,
            TopCorner = new Vector3Int(30, 0),
            BottomCorner = new Vector3Int(39, 9),
        };
        fixture = new CameraFixture(arrange: city =>
        {
            city.World.Catalogue.Zones.Add(zone);
            foreach (var id in characters ?? [])
            {
                city.World.Catalogue.AddCharacterData(new CharacterData { Id = id });
            }

            // Level 1 and no unlocked zones are only defaults: the test's own arrange runs after
            // them and can overwrite the save.
            city.World.Profile.Data.Stats.PlayerLevel = 1;
            city.World.Profile.Data.UnlockedZones.Clear();
            arrange?.Invoke(city);
        });
        // Installed after the fixture, because the constructor remembers the services current at
        // that moment as the ones to restore.
        var recorder = new RecordingEconomy(events);
        economy = recorder;
        return zone;
    }

    private CameraFixture F => fixture!;

    /// <summary>
    /// Looked up again on every use, since Restart replaces the map and with it the zone element. A
    /// reference kept across a Restart would point at the destroyed one.
    /// </summary>
    private Zone ZoneObject => F.Map.GetZoneElement(ZoneId)!;

    private ProfileData Save => F.City.World.Profile.Data;

    /// <summary>The city scene goes and comes back from the same save (the timers keep counting meanwhile).</summary>
    private void Restart(double closedForSeconds = 0)
    {
        // Destroys the scene and steps once, so the old map is gone before Load builds the next
        // from the unchanged profile. Any closedForSeconds run between the two, while no zone
        // element exists to see a timer end.
        GameObject.Destroy(F.Map.GameObject);
        F.Engine.Step();
        if (closedForSeconds > 0)
        {
            F.City.Run(closedForSeconds);
        }

        F.City.Load();
    }

    /// <summary>
    /// Pays through the real popup: a successful payment calls OnUnlockStart on the zone of the
    /// current map, which starts the expansion. The method is bound at Setup, so the popup must not
    /// be kept over a Restart.
    /// </summary>
    private void Pay(ZoneData data)
    {
        var popup = new GameObject("Zone popup").AddComponent<ZoneExpansionPopup>();
        popup.Setup(data, ZoneObject.OnUnlockStart);
        popup.UnlockZone();
        F.Engine.Step();
    }

    [Fact]
    public void PayingWaitingAndTappingSurviveARestartInEveryState()
    {
        var data = Start();
        Save.Wallet.Add(EarnSource.QACheat, Currency.CreateCurrency(150, CurrencyType.Soft, string.Empty));
        Assert.Equal(ZoneStatus.Idle, ZoneObject.State!.Status);
        Assert.Empty(Save.ExpansionInProgress);

        // 150 soft currency less the cost of 100 leaves the 50 checked next. The expansion is also
        // entered in the save with a non-zero ActionID, the record a reloaded map picks it up
        // from.
        Pay(data);
        Assert.Equal(50, Save.Wallet.GetCurrency(CurrencyType.Soft).Amount);
        Assert.Equal(ZoneStatus.Expanding, ZoneObject.State.Status);
        Assert.Contains(ZoneObject.State, Save.ExpansionInProgress);
        Assert.NotEqual(0, ZoneObject.State.ActionID);

        // Right after the payment.
        Restart();
        Assert.Equal(ZoneStatus.Expanding, ZoneObject.State!.Status);
        // Halfway through the 600 seconds the zone must still be expanding, and a tap at this
        // point must leave no trace in the clicked flag.
        F.City.Run(300);
        Assert.Equal(ZoneStatus.Expanding, ZoneObject.State.Status);
        ZoneObject.OnClick();
        Assert.False(ZoneObject.clicked);

        // The timer ends while the game is closed: ready at the next start.
        Restart(closedForSeconds: 320);
        // 300 seconds with the city open and 320 with it closed make 620, past the 600 needed, so
        // loading finds the timer already over.
        Assert.Equal(ZoneStatus.Ready, ZoneObject.State!.Status);
        Assert.Equal(ActionResult.Autocompleted, ZoneObject.State.TimedActionState);

        Restart();
        Assert.Equal(ZoneStatus.Ready, ZoneObject.State!.Status);
        // The element is held in a local because its own GameObject is checked after the unlock.
        // Two taps in a row must count as one: a single entry in UnlockedZones and a single
        // unlockArea event.
        var zone = ZoneObject;
        zone.OnClick();
        zone.OnClick();
        F.City.Run(15);

        Assert.Equal([ZoneId], Save.UnlockedZones);
        Assert.Empty(Save.ExpansionInProgress);
        Assert.False(zone.GameObject.ActiveSelf);
        Assert.Empty(F.Map.LockedZonesFencePositionsMap);
        Assert.Single(events, e => e.StartsWith("unlockArea", StringComparison.Ordinal));
        Assert.True(F.Map.IsPointInsideUnlockedZone(F.Map.GetCellPosition(35, 5, CellEdgeType.Center)));
    }

    [Fact]
    public void CollectingAFinishedExpansionFromTheInProgressPanelUnlocksTheZone()
    {
        var data = Start();
        Save.Wallet.Add(EarnSource.QACheat, Currency.CreateCurrency(150, CurrencyType.Soft, string.Empty));
        Pay(data);
        // The panel gets the zone's saved state rather than the zone element, so Collect has to
        // reach the zone from the state and the id.
        var panel = new GameObject("In progress").AddComponent<Velmor.Economy.InProgressDisplay>();
        panel.Setup(ZoneObject.State!, ZoneId, null, null, null);

        // Collecting one second into a 600-second expansion must change nothing. The later run
        // brings the total to about 611 seconds, after which the same call on the same panel
        // unlocks the zone.
        panel.Collect();
        F.City.Run(1);
        Assert.Equal(ZoneStatus.Expanding, ZoneObject.State!.Status);
        Assert.Empty(Save.UnlockedZones);

        F.City.Run(610);
        Assert.Equal(ZoneStatus.Ready, ZoneObject.State!.Status);
        panel.Collect();
        F.City.Run(15);

        Assert.Equal([ZoneId], Save.UnlockedZones);
        Assert.Empty(Save.ExpansionInProgress);
    }

    [Fact]
    public void AZoneOfNoTimeIsReadyAtOnceAndStaysReadyAfterARestart()
    {
        // With zero seconds there is nothing to wait for, so the zone must be ready straight after
        // payment, without the log reporting a timed action of duration 0.
        var data = Start(seconds: 0, cost: 0);
        Pay(data);

        Assert.Equal(ZoneStatus.Ready, ZoneObject.State!.Status);
        Assert.DoesNotContain(F.City.World.Log.Errors, e => e.Contains("duration 0", StringComparison.Ordinal));
        Restart();
        Assert.Equal(ZoneStatus.Ready, ZoneObject.State!.Status);
    }

    [Fact]
    public void APackFinishedZoneSendsTheEventAtOnceAndAgainOnTheTapAndIsKeptReady()
    {
        Start();
        // Goes straight to Ready with no payment or timer. One event is sent here and one on the
        // tap; the final count of 2 also shows that the reload in between sends none.
        ZoneObject.SetReadyToUnlock();

        Assert.Equal(ZoneStatus.Ready, ZoneObject.State!.Status);
        Assert.Single(events, e => e.StartsWith("unlockArea", StringComparison.Ordinal));
        Restart();
        Assert.Equal(ZoneStatus.Ready, ZoneObject.State!.Status);

        ZoneObject.OnClick();
        Assert.Equal(2, events.Count(e => e.StartsWith("unlockArea", StringComparison.Ordinal)));
    }

    [Fact]
    public void AZoneAboveThePlayersLevelShowsItsLevelUntilTheLevelIsReached()
    {
        Start(level: 12);
        F.City.Run(1);
        Assert.Equal("Level 12", ZoneObject.LevelLabel);
        Assert.True(ZoneObject.IsLevelLabelShown);
        Assert.False(ZoneObject.IsZoneUnlockeableByPlayer());
        // The posts are captured while the zone is out of reach, so the last check looks at the
        // same objects and shows that they gain an Animator in place.
        var posts = F.Map.LockedZonesFencePositionsMap.Values.ToList();
        Assert.NotEmpty(posts);
        Assert.All(posts, p => Assert.Null(p.GetComponent<Animator>()));

        // Writing the level into the save announces nothing, so the event is raised by hand. Level
        // 11 tests the boundary just below the required 12, where the label must remain.
        Save.Stats.PlayerLevel = 11;
        GameEvents.TriggerOnLevelUp();
        Assert.True(ZoneObject.IsLevelLabelShown);

        Save.Stats.PlayerLevel = 12;
        GameEvents.TriggerOnLevelUp();
        F.City.Run(10);
        Assert.True(ZoneObject.IsZoneUnlockeableByPlayer());
        Assert.False(ZoneObject.IsLevelLabelShown);
        Assert.All(posts, p => Assert.NotNull(p.GetComponent<Animator>()));
    }

    [Fact]
    public void ThreeCharactersArriveOneAfterAnotherAndAnOwnedOneIsPassedOver()
    {
        // 6001 is put in the save as owned before the zone unlocks, so only 6002 and 6003 may
        // raise OnCharacterUnlock.
        Start(characters: [6001, 6002, 6003], arrange: city => city.World.Profile.Data.UnlockedCharacters.Add(new CharacterState { Id = 6001 }));
        var arrivals = new List<(int Id, double At)>();
        GameEvents.OnCharacterUnlock += id => arrivals.Add((id, F.Engine.Clock.UtcNow.Subtract(DateTime.UnixEpoch).TotalSeconds));
        ZoneObject.SetReadyToUnlock();

        var started = F.Engine.Clock.UtcNow.Subtract(DateTime.UnixEpoch).TotalSeconds;
        ZoneObject.OnClick();
        F.City.Run(20);

        // The order matters as well as the ids. The gap between arrivals is measured on the
        // engine's clock, with the constant read as seconds and half a second of tolerance.
        Assert.Equal([6002, 6003], arrivals.Select(a => a.Id));
        // Each waits for the one before: the second arrival needs its own arrival time after the first.
        Assert.True(arrivals[1].At - arrivals[0].At >= CharacterManager.MAX_UNLOCK_SCENE_ATTEMPTS - 0.5, $"{arrivals[0].At - started} then {arrivals[1].At - started}");
        Assert.True(CharacterManager.Instance!.IsCharacterUnlocked(6003));
    }

    [Fact]
    public void AnUnknownCharacterIsPassedOverWithAWarning()
    {
        Start(characters: [6002, 7777]);
        // Start has just registered both ids, so 7777 must be removed again to become unknown. The
        // valid 6002 beside it shows that the bad id does not stop the rest of the unlock.
        F.City.World.Catalogue.Characters.RemoveAll(c => c.Id == 7777);
        ZoneObject.SetReadyToUnlock();
        ZoneObject.OnClick();
        F.City.Run(10);

        Assert.Contains(F.City.World.Log.Lines, w => w.Contains("unknown character 7777", StringComparison.Ordinal));
        Assert.True(CharacterManager.Instance!.IsCharacterUnlocked(6002));
        Assert.False(CharacterManager.Instance.IsCharacterUnlocked(7777));
    }

    [Fact]
    public void ASavedStateOfAnUnknownZoneIsKeptUntouched()
    {
        // Zone 99 is in the save but not in the catalogue. Loading must neither drop, replace nor
        // alter its entry; the single entry also shows that the idle zone 2 adds none of its own.
        var stranger = new ZoneState { ID = 99, InstanceID = 12345, ActionID = 777, Status = ZoneStatus.Expanding };
        Start(arrange: city => city.World.Profile.Data.ExpansionInProgress.Add(stranger));

        Assert.Same(stranger, Assert.Single(Save.ExpansionInProgress));
        Assert.Equal((99, 12345, 777, ZoneStatus.Expanding), (stranger.ID, stranger.InstanceID, stranger.ActionID, stranger.Status));
        Assert.Null(F.Map.GetZoneElement(99));
    }

    /// <summary>Records the analytics events the city sends.</summary>
    private sealed class RecordingEconomy : EconomyServices, IDisposable
    {
        private readonly EconomyServices previous;
        private readonly List<string> events;

        public RecordingEconomy(List<string> events)
        {
            this.events = events;
            // The old services must be read before Current is overwritten, as Dispose hands them
            // back. Swaps of this kind nest, so they have to be undone in reverse order.
            previous = Current;
            Current = this;
            Velmor.Tests.Analytics.TrackedEvents.Into(events);
        }

        public void Dispose() => Current = previous;
    }
}

/// <summary>The expansion popup's payment: items first, then the currency, and the items back whenever the currency is not paid.</summary>
public sealed class ZoneExpansionPopupTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom before the constructor body, so the engine is up
    /// before the fake economy is made. Dispose takes them down the other way round.
    /// </summary>
    private readonly TestEngine engine = TestEngine.Start();
    private readonly FakeEconomy game = new();
    private readonly EditorFixture.RecordingPopups popups = new();
    private readonly IDisposable services;
    private readonly InventoryManager inventory;
    private readonly UIManager ui;
    private int confirmed;

    public ZoneExpansionPopupTests()
    {
        // The 20 slots are loaded before the InventoryManager is created, giving the items added
        // by the tests room to fit.
        game.InventoryTable.LoadData([new InventoryLevel { CapacitySlots = 20 }]);
        Profile.Instance!.SetNewProfileData(game.Profile);
        services = Velmor.SDK.GameServices.Swap(s => s with { PurchasePopups = popups });
        inventory = new GameObject("Inventory").AddComponent<InventoryManager>();
        ui = new GameObject("UIManager").AddComponent<UIManager>();
        engine.Step();
    }

    public void Dispose()
    {
        // A static setting that one test turns on; left on, it would carry over into later tests
        // and make their payments wait for an answer.
        LocalSettings.UseConfirmations = false;
        services.Dispose();
        game.Dispose();
        engine.Dispose();
    }

    private static ZoneData Zone(CurrencyType type, int cost, bool available = true, int level = 1) => new()
    {
        ID = 3,
        Available = available,
        RequiredLevel = level,
        SecondsToUnlock = 60,
        CurrencyCost = Currency.CreateCurrency(cost, type, string.Empty),
        RequiredItems = [new ItemRecord(SpendSource.ZoneExpansion, 5003, 2)],
    };

    private ZoneExpansionPopup Popup(ZoneData data)
    {
        var popup = new GameObject("Zone popup").AddComponent<ZoneExpansionPopup>();
        popup.Setup(data, () => confirmed++);
        return popup;
    }

    /// <summary>
    /// Derives the stock from what is missing out of 99: holding 3, the manager reports 96 missing
    /// and 99 - 96 = 3. It therefore suits only stocks below 99.
    /// </summary>
    private int Held(int id) => inventory.GetMissingItems(SpendSource.ZoneExpansion, [new ItemRecord(SpendSource.ZoneExpansion, id, 99)]).Sum(m => 99 - m.Amount);

    /// <summary>
    /// Covers the three ways out of an unpaid purchase: declining the confirmation, or confirming
    /// with too little money and then choosing the bank or closing. The items are taken before the
    /// confirmation appears, so each way must return both of them and never call the start
    /// callback.
    /// </summary>
    [Theory]
    [InlineData("decline")]
    [InlineData("bank")]
    [InlineData("close")]
    public void TheItemsComeBackWheneverTheCurrencyIsNotPaid(string answer)
    {
        LocalSettings.UseConfirmations = true;
        game.Profile.Wallet.Add(EarnSource.QACheat, Currency.CreateCurrency(40, CurrencyType.Hard, string.Empty));
        Assert.True(inventory.AddItem(EarnSource.Unknown, 5003, 2, true));
        var popup = Popup(Zone(CurrencyType.Hard, 30));
        var confirm = new ConfirmingPopups();
        using (Velmor.SDK.GameServices.Swap(s => s with { PurchasePopups = confirm }))
        {
            popup.UnlockZone();
            Assert.Equal(0, Held(5003));
            if (answer == "decline")
            {
                confirm.Cancel!();
            }
            else
            {
                // The wallet runs short while the confirmation is up: the not-enough-currency popup follows.
                game.Profile.Wallet.Spend(SpendSource.Unknown, Currency.CreateCurrency(20, CurrencyType.Hard, string.Empty));
                // The wallet held 40 when the popup opened, enough for the price of 30, but only
                // 20 is left now. Confirming must check the balance again and ask for more
                // currency.
                confirm.Confirm!();
                Assert.Equal(1, confirm.NotEnough);
                (answer == "bank" ? confirm.OpenBank : confirm.Close)!();
            }
        }

        Assert.Equal(2, Held(5003));
        Assert.Equal(0, confirmed);
    }

    [Fact]
    public void APaidExpansionTakesTheItemsAndTheCurrencyThenStartsOnce()
    {
        game.Profile.Wallet.Add(EarnSource.QACheat, Currency.CreateCurrency(150, CurrencyType.Soft, string.Empty));
        Assert.True(inventory.AddItem(EarnSource.Unknown, 5003, 3, true));

        // Of 3 items the zone takes 2, leaving 1, and of 150 soft currency it takes 100, leaving
        // 50.
        Popup(Zone(CurrencyType.Soft, 100)).UnlockZone();

        Assert.Equal(1, confirmed);
        Assert.Equal(1, Held(5003));
        Assert.Equal(50, game.Profile.Wallet.GetCurrency(CurrencyType.Soft).Amount);
    }

    [Fact]
    public void AShortWalletOrMissingItemsStartNothing()
    {
        game.Profile.Wallet.Add(EarnSource.QACheat, Currency.CreateCurrency(50, CurrencyType.Soft, string.Empty));
        Assert.True(inventory.AddItem(EarnSource.Unknown, 5003, 2, true));
        Popup(Zone(CurrencyType.Soft, 100)).UnlockZone();
        Assert.Equal(1, popups.NotEnough);
        Assert.Equal(2, Held(5003));

        // The wallet's 50 would cover this price of 10, but item 5004 is not held. The popup must
        // report the missing item and leave the currency alone.
        var poor = Zone(CurrencyType.Soft, 10);
        poor.RequiredItems = [new ItemRecord(SpendSource.ZoneExpansion, 5004, 1)];
        Popup(poor).UnlockZone();
        Assert.Contains("missing resources 5004x1", game.Calls);
        Assert.Equal([MissingResourcesTrigger.ZoneExpansion], game.MissingResourcesTriggers);
        Assert.Equal(0, confirmed);
        Assert.Equal(50, game.Profile.Wallet.GetCurrency(CurrencyType.Soft).Amount);
    }

    /// <summary>
    /// The cases are an offered zone within reach, an offered zone at level 5 for a level 1 player,
    /// and a zone not on offer. The unlock panel is expected to follow the grey button, and the
    /// requirements to show whenever the zone is offered, even if the level is too low.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 1, true, false, false)]
    [InlineData(true, 5, 1, false, true, false)]
    [InlineData(false, 1, 1, false, false, true)]
    public void TheButtonsFollowTheZonesOfferAndLevel(bool available, int required, int playerLevel, bool expand, bool grey, bool unavailable)
    {
        game.Profile.Stats.PlayerLevel = playerLevel;
        var popup = new GameObject("Zone popup").AddComponent<ZoneExpansionPopup>();
        popup._expandButton = new GameObject("expand");
        popup._greyButton = new GameObject("grey");
        popup._unavailablePanel = new GameObject("unavailable");
        popup._unlockPanel = new GameObject("unlock");
        popup._requirementsContainer = new GameObject("requirements");
        popup.Setup(Zone(CurrencyType.Soft, 10, available, required), null);

        Assert.Equal((expand, grey, unavailable, grey, available), (popup._expandButton.ActiveSelf, popup._greyButton.ActiveSelf, popup._unavailablePanel.ActiveSelf, popup._unlockPanel.ActiveSelf, popup._requirementsContainer.ActiveSelf));
    }

    /// <summary>
    /// Stores the callbacks instead of answering, so a test can change the wallet between the
    /// question and the reply. The callbacks are null until the matching popup has been shown.
    /// </summary>
    private sealed class ConfirmingPopups : IUIPurchasePopups
    {
        public Action? Confirm { get; private set; }

        public Action? Cancel { get; private set; }

        public Action? OpenBank { get; private set; }

        public Action? Close { get; private set; }

        public int NotEnough { get; private set; }

        public void ShowConfirmPurchasePopup(SpendSource source, Currency price, Action onConfirm, Action onCancel)
        {
            Confirm = onConfirm;
            Cancel = onCancel;
        }

        public void ShowNotEnoughCurrencyPopup(Currency price, Action? onOpenBank, Action? onClose)
        {
            NotEnough++;
            OpenBank = onOpenBank;
            Close = onClose;
        }
    }
}

/// <summary>The fences of two neighbouring locked zones along the bottom edge of the grid, zone B also along its east edge.</summary>
public sealed class LockedZoneFenceTests : IDisposable
{
    private readonly ElementFixture city = new();

    public LockedZoneFenceTests()
    {
        // Zone 1 ends at x 29 and zone 2 begins at x 30, so both have a side on the line x 30. The
        // zones must be in the catalogue before Load, and the second of running time lets the
        // fences go up.
        city.World.Catalogue.Zones.Add(Zone(1, new Vector3Int(20, 0), new Vector3Int(29, 9)));
        city.World.Catalogue.Zones.Add(Zone(2, new Vector3Int(30, 0), new Vector3Int(39, 9)));
        city.World.Profile.Data.UnlockedZones.Clear();
        city.Load();
        city.Run(1);
    }

    public void Dispose() => city.Dispose();

    private static ZoneData Zone(int id, Vector3Int top, Vector3Int bottom) => new() { ID = id, Available = true, TopCorner = top, BottomCorner = bottom };

    private LockedZoneFenceManager Fences(int zone) => city.Map!.GetZoneElement(zone)!._fenceManager!;

    /// <summary>
    /// The "?" for a missing renderer or sprite makes a comparison fail with a readable list
    /// instead of an exception.
    /// </summary>
    private static string Art(GameObject piece) => piece.GetComponent<SpriteRenderer>()?.Sprite?.Name ?? "?";

    [Fact]
    public void ASideAlongTheGridsEdgeGetsNoFenceAndEverySideAfterItStartsWithACorner()
    {
        // Posts stand two cells apart, and the far sides lie one cell beyond BottomCorner, at x 30
        // and y 10. Three fenced sides of five posts make 15 positions, with (30, 10) listed twice
        // as the start of side 0 and the end of side 3.
        var a = Fences(1);

        // Side 0 (x 30, y 10 down to 2), side 1 along the bottom edge skipped, side 2 (x 20, y 2 to 10), side 3 (y 10, x 22 to 30).
        Assert.Equal([(30, 10), (30, 8), (30, 6), (30, 4), (30, 2)], a._fencePositions.Take(5).Select(c => (c.X, c.Y)));
        Assert.DoesNotContain(a._fencePositions, c => c.Y == 0);
        Assert.Equal(15, a._fencePositions.Count);

        // Corner of side 0 from the corner template; side 2: its extra corner, then a copy of the post just made;
        // side 3: its extra corner, then the corner template again (the post at its end belongs to side 0 already).
        Assert.Equal(["Corner", "Corner", "Fence", "Corner", "Corner"], a._cornerFences.Select(Art));
    }

    [Fact]
    public void TheCommonSideIsFencedOnceAndStaysUntilBothZonesAreUnlocked()
    {
        var map = city.Map!;
        var common = new[] { 2, 4, 6, 8, 10 }.Select(y => new Vector3Int(30, y)).ToArray();
        Assert.All(common, c => Assert.Contains(c, map.LockedZonesFencePositionsMap.Keys));
        Assert.Equal(common.Length + 1, map.LockedZonesSharedFencesList.Count);
        // Taken while both zones are locked, so the later checks follow these very objects even
        // once the map has dropped their cells. (20, 4) lies on zone 1's west side alone and must
        // go with the first unlock.
        var posts = common.Select(c => map.LockedZonesFencePositionsMap[c]).ToArray();
        var onlyA = map.LockedZonesFencePositionsMap[new Vector3Int(20, 4)];

        map.GetZoneElement(1)!.SetReadyToUnlock();
        map.GetZoneElement(1)!.OnClick();
        city.Run(8);
        Assert.True(onlyA.IsDestroyed);
        Assert.All(posts, p => Assert.False(p.IsDestroyed));

        map.GetZoneElement(2)!.SetReadyToUnlock();
        map.GetZoneElement(2)!.OnClick();
        city.Run(8);
        Assert.All(posts, p => Assert.True(p.IsDestroyed));
        Assert.Empty(map.LockedZonesFencePositionsMap);
        Assert.Empty(map.LockedZonesSharedFencesList);
    }

    [Fact]
    public void AZoneUnlockedWhileItsFenceIsStillGoingUpFinishesItThenTakesItDown()
    {
        var map = city.Map!;
        GameObject.Destroy(map.GameObject);
        city.Engine.Step();
        // A Ready entry in the save makes zone 1 tappable as soon as the map loads, without
        // payment or timer.
        city.World.Profile.Data.ExpansionInProgress.Add(new ZoneState { ID = 1, InstanceID = 12001, Status = ZoneStatus.Ready });
        city.Load();
        // The tap follows Load with no running time between, unlike in the constructor, so it
        // lands while posts are still being added. Taking the fence down at that point must not
        // disturb the collection being filled.
        city.Map!.GetZoneElement(1)!.OnClick();
        city.Run(8);

        Assert.False(city.Map.GetZoneElement(1)!.GameObject.ActiveSelf);
        Assert.DoesNotContain(city.World.Log.Errors, e => e.Contains("Collection was modified", StringComparison.Ordinal));
        // Column x 20 belongs to zone 1 only. Posts at x 30 may remain, because zone 2 is still
        // locked.
        Assert.DoesNotContain(city.Map.LockedZonesFencePositionsMap.Keys, c => c.X == 20);
    }
}
