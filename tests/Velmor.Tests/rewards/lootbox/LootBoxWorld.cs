/*
 * Builds the world that loot-box tests share, and takes it down again. The constructor works in
 * order: economy services, optional videos, catalogue, manager, then the UI with its screen
 * templates. Much of this is static state, such as EconomyServices.Current, the manager instance
 * and the platform video service, so two worlds alive at once would overwrite each other. Tests
 * change the save through State, open screens with OpenReveal or OpenPick, and must dispose the
 * world at the end.
 */
using Velmor.API.Element;
using Velmor.API.Options;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Item;
using Record = Velmor.Item.Record;
using Velmor.Rewards;
using Velmor.Tests.Data.Balance;
using Velmor.UI;
using static Velmor.Data.BalanceData;

namespace Velmor.Tests.Rewards.LootBoxes;

/// <summary>
/// A catalogue with one box of each rarity (8001 Common for 10 hard, 8002 Rare for 20, 8003 Epic for 30, 8004
/// Legendary for 40; each pays 5 soft), the loot-box manager on it, the save's wallet and a screen manager with the
/// loot-box screens. Purchases spend at once (no confirmation).
/// </summary>
internal sealed class LootBoxWorld : IDisposable
{
    /// <summary>
    /// Owns the engine, log, catalogue and save that the properties below pass on, which is why
    /// Dispose lets it go last.
    /// </summary>
    private readonly CatalogueWorld catalogue = new();

    /// <param name="withLegendary">False: the catalogue has no Legendary box.</param>
    /// <param name="withVideos">True: the rewarded videos run on a stand-in the test controls (<see cref="Videos"/>).</param>
    public LootBoxWorld(bool withLegendary = true, bool withVideos = false)
    {
        // Can be set while the world is half built, because its members read the world when they
        // are called and not here.
        EconomyServices.Current = new Services(this);
        if (withVideos)
        {
            // The ad key is added to a copy of the analytics settings. Settings, video service and
            // delay are all in place before the mediation manager is first touched below.
            Velmor.Core.BuildSettings.Use(new Dictionary<string, string>(Velmor.Tests.Backend.SdkHarness.AnalyticsSettings) { [Velmor.Ads.AdMediationManager.APP_KEY_SETTING] = "local-key" });
            Velmor.Engine.Services.PlatformServices.RewardedVideos = Videos;
            Velmor.Engine.Services.PlatformServices.ResponseDelay = 0.02f;
            _ = Velmor.Ads.AdMediationManager.Instance;
            // Tests start with videos ready; if that does not happen within ten seconds, the
            // constructor fails instead of hanging.
            Assert.True(Engine.RunUntil(() => Velmor.Ads.AdMediationManager.Initialized && Velmor.Ads.AdsManager.VideosAvailable, TimeSpan.FromSeconds(10), 0.05f));
            usesVideos = true;
        }

        catalogue.Catalogue.ProcessElements([Box(8001, LootBoxRarity.Common, 10), Box(8002, LootBoxRarity.Rare, 20), Box(8003, LootBoxRarity.Epic, 30), .. withLegendary ? new[] { Box(8004, LootBoxRarity.Legendary, 40) } : []]);
        Manager = LootBoxManager.Instance!;
        // The manager is reached through a static instance, so it has to be pointed at this
        // world's catalogue.
        Manager.Catalogue = catalogue.Catalogue;
        UI = new GameObject("UIManager").AddComponent<UIManager>();
        var table = new UIScreensTable();
        // The templates are registered before the factory receives the table, so the screens can
        // be found from the first request.
        LootBoxTemplates.Register(table, null);
        UI.ScreensFactory = new UIScreensFactory(UI, table);
        Engine.Step();
        LocalSettings.UseConfirmations = false;
    }

    public TestEngine Engine => catalogue.Engine;

    public Velmor.Tests.Data.LogCapture Log => catalogue.Log;

    public BalanceData Catalogue => catalogue.Catalogue;

    public ProfileData Save => catalogue.Save;

    public LootBoxState State => Save.LootBox;

    public LootBoxManager Manager { get; }

    public UIManager UI { get; }

    /// <summary>
    /// The four weights are equal, so no rarity is favoured: 25 of 100 each.
    /// </summary>
    public CustomOptions Options { get; } = new()
    {
        LootBoxRandomWeightCommon = 25,
        LootBoxRandomWeightRare = 25,
        LootBoxRandomWeightEpic = 25,
        LootBoxRandomWeightLegendary = 25,
        LootBoxPurchaseRandomPrice = 15,
        LootBoxPurchaseManyAmount = 5,
        LootBoxPurchaseManyDiscountPercentage = 15,
    };

    public int Hard => Save.Wallet.GetCurrency(CurrencyType.Hard).Amount;

    public int Soft => Save.Wallet.GetCurrency(CurrencyType.Soft).Amount;

    /// <summary>
    /// Makes a catalogue element priced in hard currency. With no contents given it gets one
    /// component whose minimum and maximum are both 5, so the amount does not depend on chance.
    /// </summary>
    public static Elements Box(int id, LootBoxRarity rarity, int hardPrice, params LootBoxComponentConfigData[] contents)
    {
        var element = CatalogueWorld.Element(id, ElementType.LootBox);
        element.OutfitRarity = (int)rarity;
        element.Price = hardPrice;
        element.Unit = (int)CurrencyType.Hard;
        element.LootBoxConfigData = new LootBoxConfigData
        {
            Chance = 10,
            OneRewardChance = 1,
            MaxLevelRequired = 99,
            LootBoxComponentConfigs = contents.Length > 0 ? [.. contents] : [new() { ComponentType = 2, Chance = 1, CurrencyMinValue = 5, CurrencyMaxValue = 5 }],
        };
        return element;
    }

    public static CurrencyRecord SoftReward(int amount) => new(Velmor.Analytics.EarnSource.Lootbox, CurrencyType.Soft, amount);

    /// <summary>
    /// Makes a box with its rewards already fixed, without a draw; if none are given it holds 5
    /// soft, like the boxes in the catalogue.
    /// </summary>
    public static LootBox Rolled(int id, LootBoxRarity rarity, BoxKind kind, params Record[] rewards) =>
        new(id, rewards.Length > 0 ? rewards : [SoftReward(5)], rarity, kind);

    public void GiveHard(int amount) => Save.Wallet.Add(Velmor.Analytics.EarnSource.QACheat, Currency.CreateCurrency(amount, CurrencyType.Hard, "hard"));

    /// <summary>The reveal screen made from its template and shown on the box.</summary>
    public LootBoxScreen OpenReveal(LootBox box, bool ignoreFreeBox = true)
    {
        LootBoxScreen.ShowLootBoxScreen(box, ignoreFreeBox);
        // Waits until the screen is fully showing and not just current, so callers do not act
        // during the transition. The cast below relies on this condition.
        Assert.True(Engine.StepUntil(() => UI.GetCurrentMenu() is LootBoxScreen { TransitionStatus: UITransitionStatus.Showing }, 60));
        return (LootBoxScreen)UI.GetCurrentMenu()!;
    }

    /// <summary>
    /// Initialised before the constructor body runs, though declared after it, so the constructor
    /// can hand it over. The short length keeps tests that watch a video quick.
    /// </summary>
    public Velmor.Engine.Services.LocalRewardedVideos Videos { get; } = new() { VideoSeconds = 0.2f };

    private bool usesVideos;

    /// <summary>Makes videos ready or not and waits until the game has heard it.</summary>
    public void SetVideos(bool available)
    {
        Videos.SetAvailable(available);
        // The ads manager hears of the change later than the video service does, so this waits for
        // it and then gives listeners one more frame.
        Assert.True(Engine.RunUntil(() => Velmor.Ads.AdsManager.VideosAvailable == available, TimeSpan.FromSeconds(10), 0.05f));
        Engine.Step();
    }

    /// <summary>The pick screen made from its template and shown.</summary>
    public LootBoxesPickScreen OpenPick()
    {
        LootBoxesPickScreen.ShowLootBoxesPickScreen();
        Assert.True(Engine.StepUntil(() => UI.GetCurrentMenu() is LootBoxesPickScreen { TransitionStatus: UITransitionStatus.Showing }, 60));
        return (LootBoxesPickScreen)UI.GetCurrentMenu()!;
    }

    /// <summary>
    /// Build settings are reset only if this world replaced them. The static services are cleared
    /// before the catalogue and its engine go.
    /// </summary>
    public void Dispose()
    {
        if (usesVideos)
        {
            Velmor.Core.BuildSettings.Reset();
        }

        LocalSettings.UseConfirmations = false;
        EconomyServices.Current = null!;
        catalogue.Dispose();
    }

    /// <summary>
    /// Connects the game's economy code to this world. Localize returns the key, so texts on screen
    /// are keys; saving just raises a counter; a timer id missing from TimersLeft has 0 seconds
    /// left.
    /// </summary>
    private sealed class Services(LootBoxWorld world) : EconomyServices
    {
        public override ProfileData? Save => world.Save;

        public override CustomOptions? Options => world.Options;

        public override string Localize(string key) => key;

        public override void SaveProfile() => world.Saves++;

        public override double TimerSecondsLeft(int actionId) => world.TimersLeft.TryGetValue(actionId, out var left) ? left : 0;
    }

    /// <summary>
    /// Counts calls to SaveProfile; nothing is written by them. Tests compare the value before and
    /// after an action.
    /// </summary>
    public int Saves { get; private set; }

    /// <summary>Seconds left on the timers the screens ask about, by timer id.</summary>
    public Dictionary<int, double> TimersLeft { get; } = [];
}
