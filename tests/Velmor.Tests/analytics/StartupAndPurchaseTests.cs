/*
 * Checks the start-up events, the player attributes and the purchase reports by comparing the
 * exact lines that reach a RecordingTracker. PlayerEconomy replaces the current economy with a
 * profile and options the tests can set, and the constructor gives that player level 6 and match-3
 * level 20, which reappear in the expected lines. Most tests arrange the player, call Track to
 * attach the tracker and empty its list, and then call one entry point of InitializationEvents or
 * IAPEvents. Preferences, the crash services and the attribution client are read as well where a
 * call should reach them.
 */
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.Inventory;
using Velmor.Shop;
using Velmor.Tracking;

namespace Velmor.Tests.Analytics;

/// <summary>The start-up events, the player's attributes and the purchase analytics.</summary>
public sealed class StartupAndPurchaseTests : IDisposable
{
    /// <summary>
    /// The fixed time gives the install date its exact text, 2026-04-05 06:07:08. This field comes
    /// first so that the engine runs before the economy below is installed.
    /// </summary>
    private readonly TestEngine engine = TestEngine.Start(utcNow: new DateTime(2026, 4, 5, 6, 7, 8, DateTimeKind.Utc));
    private readonly PlayerEconomy game = new();
    private readonly RecordingTracker tracker = new();

    public StartupAndPurchaseTests()
    {
        BuildSettings.Use(Velmor.Tests.Backend.SdkHarness.AnalyticsSettings);
        PlatformServices.ResponseDelay = 0f;
        game.Profile.Stats.PlayerLevel = 6;
        game.Profile.Match3Data.Level.CurrentLevel = 20;
    }

    /// <summary>
    /// Undone in reverse order of creation: the earlier economy is put back while the engine still
    /// runs.
    /// </summary>
    public void Dispose()
    {
        game.Dispose();
        engine.Dispose();
    }

    /// <summary>A save and server options of the test's own, installed for its length.</summary>
    private sealed class PlayerEconomy : EconomyServices, IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the economy that was
        /// current before this one replaced it.
        /// </summary>
        private readonly EconomyServices previous = Current;

        public PlayerEconomy() => Current = this;

        public Velmor.Data.ProfileData Profile { get; } = new();

        public Velmor.API.Options.CustomOptions ServerOptions { get; } = new();

        public override Velmor.Data.ProfileData? Save => Profile;

        public override Velmor.API.Options.CustomOptions? Options => ServerOptions;

        public override bool GameDataLoaded => true;

        /// <summary>
        /// No inventory table by default, which is the case where the capacity counts as one. Tests
        /// that need a capacity put WithInventoryLevels on top.
        /// </summary>
        public override InventoryLevelsData? InventoryLevels => null;

        public void Dispose() => Current = previous;
    }

    /// <summary>
    /// Setting the tracker and the id produces calls of its own, at least the uuid line, and may
    /// hand over attributes that were waiting. Clearing afterwards leaves the list to what the test
    /// does next.
    /// </summary>
    private void Track()
    {
        TrackingManager.SetTracker(tracker);
        TrackingManager.SetUUID("p-1");
        tracker.Calls.Clear();
    }

    /// <summary>
    /// Keeps only the event names, in order: "event purchasePack referencePrice=4.99" loses its
    /// first six characters and is then cut at the next space.
    /// </summary>
    private List<string> Events => [.. tracker.Calls.Where(c => c.StartsWith("event ", StringComparison.Ordinal)).Select(c => c[6..].Split(' ')[0])];

    [Fact]
    public void TheFirstStartWritesTheInstallDateAndOffersItUntilTheTrackerHasAcceptedIt()
    {
        // No tracker is attached yet, so the date can only be stored and kept pending. The marker
        // for later starts must not be written so early, or an install date that was not delivered
        // would not be offered again.
        InitializationEvents.OnStart();
        Assert.Equal("2026-04-05 06:07:08", Preferences.GetString(InitializationEvents.INSTALL_DATE));
        Assert.Equal("2026-04-05 06:07:08", TrackingManager.PendingUserAttributes[InitializationEvents.INSTALL_DATE]);
        Assert.False(Preferences.HasKey(InitializationEvents.POST_FIRST_START));

        // The tracker alone is not enough: the id follows, and then the pending date is handed
        // over and the marker set. Only afterwards does a new start offer nothing.
        TrackingManager.SetTracker(tracker);
        TrackingManager.SetUUID("p-1");
        Assert.Contains("attributes install_date=2026-04-05 06:07:08", tracker.Calls);
        Assert.Equal(1, Preferences.GetInt(InitializationEvents.POST_FIRST_START));

        // The next start keeps the date and offers nothing.
        engine.Clock.Advance(TimeSpan.FromDays(3));
        tracker.Calls.Clear();
        InitializationEvents.OnStart();
        Assert.Empty(tracker.Calls);
        Assert.Equal("2026-04-05 06:07:08", Preferences.GetString(InitializationEvents.INSTALL_DATE));
    }

    [Fact]
    public void TheInstallMarkersOutliveAWipeOfThePreferences()
    {
        InitializationEvents.OnStart();
        // Without a tracker nothing would set this marker here, so it is set by hand to have both
        // install markers present before the wipe.
        Preferences.SetInt(InitializationEvents.POST_FIRST_START, 1);
        Preferences.SetInt("someone_else", 3);
        // The wipe is passed in as an action so that the markers can be saved before it and
        // written back after it. The foreign key shows that the wipe really took place.
        InitializationEvents.KeepDeviceMarkersAcross(Preferences.DeleteAll);
        Assert.Equal("2026-04-05 06:07:08", Preferences.GetString(InitializationEvents.INSTALL_DATE));
        Assert.Equal(1, Preferences.GetInt(InitializationEvents.POST_FIRST_START));
        Assert.False(Preferences.HasKey("someone_else"));
    }

    [Theory]
    [InlineData(null, "None", "None")]
    [InlineData("Your lives are full!", "PushNotification", "Your lives are full!")]
    public void TheAppOpeningSaysWhereItWasOpenedFrom(string? title, string openFrom, string info)
    {
        if (title != null)
        {
            ((LocalNotificationService)PlatformServices.Notifications).LaunchNotification = new LocalNotification("lives", title, string.Empty, Time.UtcNow);
        }

        // The launch notification is set before this point, because opening the app reads it to
        // decide between the two sources; with none, both values read "None".
        Track();
        InitializationEvents.OnAppOpened();
        Assert.Equal($"event appOpened openFrom={openFrom},info={info}", Assert.Single(tracker.Calls, c => c.StartsWith("event ", StringComparison.Ordinal)));
    }

    [Fact]
    public void ALoadingStageIsSentByNumberAndName()
    {
        Track();
        InitializationEvents.OnLoadingProgress(InitializationEvents.LoadingStage.LoadingEntities);
        InitializationEvents.OnLoadingFailed(InitializationEvents.LoadingStage.Authenticating);
        // The step number is the stage's numeric value and the text is its name, so inserting or
        // reordering stages changes what is sent. The tarnId is blank because no identity has been
        // given to the analytics here.
        Assert.Equal(
            [
                "event loadingProgress tarnId=,playerLevel=6,loadingStep=12,loadingStepText=LoadingEntities",
                "event loadingFailed tarnId=,playerLevel=6,loadingStep=0,loadingStepText=Authenticating",
            ],
            tracker.Calls);
    }

    [Fact]
    public void TheFirstCompleteLoadingIsReportedOncePerInstallation()
    {
        Track();
        // Two complete loadings give three events: the extra one follows the first loadingFinished
        // and is missing after the second.
        InitializationEvents.OnLoadingFinished();
        InitializationEvents.OnLoadingFinished();
        Assert.Equal(["loadingFinished", "firstLoadingComplete", "loadingFinished"], Events);
    }

    /// <summary>
    /// 37 entries of 50 give 37 * 100 / 50 = 74. A capacity of zero gives 0 and no division error,
    /// and 1 of 3 gives 33.3, cut to 33.
    /// </summary>
    [Theory]
    [InlineData(37, 50, 74)]
    [InlineData(37, 0, 0)]
    [InlineData(1, 3, 33)]
    public void TheFillRateIsTheEntriesInHundredthsOfTheLevelsCapacity(int entries, int capacity, int rate)
    {
        // This table lies on top of PlayerEconomy and is removed when the method ends, before the
        // class's Dispose puts back the economy beneath.
        using var levels = new WithInventoryLevels(capacity);
        Assert.Equal(rate, InitializationEvents.InventoryFillRate(entries, 0));
    }

    /// <summary>
    /// PlayerEconomy returns no table, so the division is by one: 3 * 100 / 1 = 300, well above a
    /// full inventory.
    /// </summary>
    [Fact]
    public void WithoutAnInventoryTableTheCapacityCountsAsOne() => Assert.Equal(300, InitializationEvents.InventoryFillRate(3, 0));

    [Fact]
    public void TheGameStartSendsThePlayersFiguresThenThePlayersAttributes()
    {
        // The wallet and zones are filled before Track empties the list, so the expected lines
        // hold only what OnGameStarted sends. They show up as playerHard=15, playerSoft=400 and
        // areasUnlocked=2.
        game.Profile.Wallet.Add(EarnSource.Unknown, Currency.CreateCurrency(15, CurrencyType.Hard, string.Empty));
        game.Profile.Wallet.Add(EarnSource.Unknown, Currency.CreateCurrency(400, CurrencyType.Soft, string.Empty));
        game.Profile.UnlockedZones.AddRange([1, 2]);
        Track();
        InitializationEvents.OnGameStarted();
        Assert.Equal(
            [
                "event gameStarted tarnId=,playerLevel=6,playerHard=15,playerSoft=400,currentPopulation=0,maxPopulation=0,inventoryLevel=0,inventoryFillRate=0",
                "attributes level=6,match3Level=20,areasUnlocked=2,hasUserName=0,userName=,payUser=0,payAmount=0,isBigWhale=0,hardCurrency=15,softCurrency=400",
            ],
            tracker.Calls);
    }

    /// <summary>
    /// The product identifier follows from the pack id, so pack 5 matches the product named
    /// com.velmor.gems5 that the tests pass beside it.
    /// </summary>
    private static IAPData Money(double price, int packId = 5, string title = "Gem chest") => new()
    {
        ProductIdentifier = "com.velmor.gems" + packId,
        ReferencePriceInDollars = price,
        PackOfferId = packId,
        LocalizedTitle = title,
    };

    [Fact]
    public void TheFirstMoneyPurchaseMakesAPayingUserAndALaterOneAboveAHundredABigWhale()
    {
        Track();
        IAPEvents.OnIAPPurchase(Products.Make("com.velmor.gems5", 4.99m, "EUR", "Gems", "t-1"), Money(4.99));

        // The order matters too: the pack event, the first-purchase event, the attributes and last
        // the purchase itself. The total of 4.99 is below a hundred, so isBigWhale is 0.
        Assert.Equal(
            [
                "event purchasePack referencePrice=4.99,packName=Gem chest,packId=5,playerLevel=6,match3Level=20,totalTimePlayed=0s - 30s",
                "event firstBoughtPack referencePrice=4.99,packName=Gem chest,packId=5,playerLevel=6,match3Level=20,totalTimePlayed=0s - 30s",
                "attributes payUser=1,payAmount=4.99,isBigWhale=0",
                "purchase com.velmor.gems5",
            ],
            tracker.Calls);
        Assert.Equal(4.99f, IAPEvents.GetPayAmount());

        tracker.Calls.Clear();
        // The amounts add up over purchases: 4.99 + 99.99 = 104.98, which passes a hundred
        // although neither purchase does so alone. payUser is not sent again because the first
        // purchase has already set it.
        IAPEvents.OnIAPPurchase(Products.Make("com.velmor.gems6", 99.99m, "EUR", "Vault", "t-2"), Money(99.99, 6, "Vault"));
        Assert.Equal(["purchasePack"], Events);
        Assert.Contains("attributes payAmount=104.98,isBigWhale=1", tracker.Calls);

        // The attribution service heard the first purchase once, then each purchase with its decimal price.
        var attribution = ((LocalAttributionClient)PlatformServices.Attribution).SentEvents;
        Assert.Equal(["fpu001", "pur001", "pur001"], attribution.Select(e => e.EventToken));
        // Three events but two prices: one of the two events for the first purchase carries no
        // revenue, so its amount is not counted twice.
        Assert.Equal([4.99, 99.99], attribution.Where(e => e.Revenue != null).Select(e => e.Revenue!.Value));
        Assert.Equal("t-2", attribution[^1].TransactionId);
    }

    [Fact]
    public void TheStarterPackIsReportedBesidesThePackAndAFreeProductChangesNoPaidAmount()
    {
        // The same number is the pack id below, and this match is what adds purchaseStarterPack.
        // With a price of zero there is no first-purchase event, no attribute and no change to the
        // paid amount.
        game.ServerOptions.StarterPackId = 9;
        Track();
        IAPEvents.OnIAPPurchase(Products.Make("com.velmor.gems9", 0m), Money(0, 9));
        Assert.Equal(["purchasePack", "purchaseStarterPack"], Events);
        Assert.DoesNotContain(tracker.Calls, c => c.StartsWith("attributes", StringComparison.Ordinal));
        Assert.Equal(0f, IAPEvents.GetPayAmount());
    }

    /// <summary>
    /// A null expectation means that nothing is sent. In the standard category only soft currency
    /// bought with hard is reported; the reverse and soft for soft are not. The match-3 category
    /// has its own event, which names the price but no soft amount. Categories 3 and -1 belong to
    /// neither, so they stay silent.
    /// </summary>
    [Theory]
    [InlineData(IAPEvents.STANDARD_CATEGORY, CurrencyType.Soft, CurrencyType.Hard, "event iapSoft softAmount=500,hardAmount=20,packName=Sack,packId=-1,playerLevel=6,match3Level=20,totalTimePlayed=0s - 30s")]
    [InlineData(IAPEvents.STANDARD_CATEGORY, CurrencyType.Hard, CurrencyType.Soft, null)]
    [InlineData(IAPEvents.STANDARD_CATEGORY, CurrencyType.Soft, CurrencyType.Soft, null)]
    [InlineData(IAPEvents.M3_PACKS_CATEGORY, CurrencyType.Soft, CurrencyType.Hard, "event iapM3Pack hardAmount=20,packName=Sack,packId=-1,playerLevel=6,match3Level=20,totalTimePlayed=0s - 30s")]
    [InlineData(3, CurrencyType.Soft, CurrencyType.Hard, null)]
    [InlineData(-1, CurrencyType.Soft, CurrencyType.Hard, null)]
    public void ACurrencyPurchaseIsReportedByItsBankCategory(int category, CurrencyType reward, CurrencyType price, string? expected)
    {
        Track();
        var data = new IAPData
        {
            LocalizedTitle = "Sack",
            PackOfferId = -1,
            CurrencyReward = Currency.CreateCurrency(500, reward, string.Empty),
            RequestCurrency = Currency.CreateCurrency(20, price, string.Empty),
        };
        // This overload takes no store product: the purchase is paid in game currency, and the
        // category decides which event goes out.
        IAPEvents.OnIAPPurchase(data, category);
        Assert.Equal(expected == null ? [] : [expected], tracker.Calls);
    }

    [Fact]
    public void TheDeviceAttributesGoOutWithTheRealPlatformAndTheIdsNeverHoldTheSessionToken()
    {
        // A folder within the test engine's data path keeps the device preferences apart from
        // other runs.
        var prefs = Velmor.SDK.SDKLocalPrefs.Open(Path.Combine(engine.DataPath, "device"));
        var identity = new Velmor.SDK.DeviceIdentity(prefs, "German") { TarnId = "tarn-9", SessionToken = "secret-token" };
        Track();
        InitializationEvents.SetEnvironmentApplicationAndDeviceData(true, identity, new Velmor.SDK.GameConfigData { version = "3.1.0", buildVersion = 310 });
        var attributes = Assert.Single(tracker.Calls, c => c.StartsWith("attributes publicVersion", StringComparison.Ordinal));
        // Only the beginning is compared, because what follows sysCode depends on the machine. The
        // ids that were not set, gappId and pushToken, must still be present as empty values.
        Assert.StartsWith($"attributes publicVersion=3.1.0,publicBuildVersion=310,devMode=1,client={InitializationEvents.ClientPlatform},tarnId=tarn-9,gappId=,deviceId={identity.DeviceId},pushToken=,sysCode=", attributes, StringComparison.Ordinal);
        // All calls are joined into one text, so the token is looked for in every recorded line
        // and not only in the attributes.
        Assert.DoesNotContain("secret-token", string.Join("\n", tracker.Calls), StringComparison.Ordinal);
        Assert.Equal(InitializationEvents.ClientPlatform.ToLowerInvariant(), InitializationEvents.ClientPlatform);
        // The same id also goes to both crash services, so their reports can be matched to the
        // player in the analytics.
        Assert.Equal("tarn-9", PlatformServices.CrashReporter.UserId);
        Assert.Equal("tarn-9", PlatformServices.PlatformCrashHandler.Metadata[CrashReporting.TARN_ID]);
    }

    /// <summary>An inventory-level table with one level of the given capacity, for the economy in use.</summary>
    private sealed class WithInventoryLevels : EconomyServices, IDisposable
    {
        private readonly EconomyServices previous = Current;
        private readonly int capacity;

        public WithInventoryLevels(int capacity)
        {
            this.capacity = capacity;
            Current = this;
        }

        /// <summary>
        /// Builds a new table at each read. Its one entry stands at index 0, which is the level the
        /// fill-rate test asks for.
        /// </summary>
        public override InventoryLevelsData? InventoryLevels => new() { InventoryLevels = [new InventoryLevelData { InventorySize = capacity }] };

        public void Dispose() => Current = previous;
    }
}
