/*
 * Stands in for the game around the economy code: service calls get in-memory answers, and side
 * effects become lines of text. The constructor makes sure an engine runs, redirects analytics
 * into the logs, sets this instance as Current and subscribes to the GameEvents hub; Dispose
 * removes the subscriptions, clears Current and stops only an engine started here. Catalogue
 * lookups read dictionaries filled by the test, so an id that was not entered gives null. Receiver
 * calls, hub events and short analytics lines share one list, which lets a test check their
 * relative order.
 */
using System.Numerics;
using Velmor.Analytics;
using Velmor.API.Options;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Item;
using Velmor.Match3;
using Record = Velmor.Item.Record;

namespace Velmor.Tests.Data.Economy;

/// <summary>
/// A small game around the economy: a save of its own, a catalogue filled by the test, receivers that write what
/// they get into <see cref="Calls"/>, and a log of analytics and hub events in the order they happened.
/// Installed on construction, removed on disposal.
/// </summary>
internal sealed class FakeEconomy : EconomyServices, IDisposable
{
    /// <summary>
    /// The live save that the code under test changes; tests set it up and read it back directly.
    /// </summary>
    public readonly ProfileData Profile = new();
    /// <summary>
    /// Holds the set-up's effects as well, so a test that asserts something did not happen clears
    /// it just before the step it checks.
    /// </summary>
    public readonly List<string> Calls = [];

    /// <summary>The analytics events sent, in full: "name key=value,...".</summary>
    public readonly List<string> Events = [];
    public readonly Dictionary<int, ItemData> Items = [];
    public readonly Dictionary<int, GridElementSummary> Elements = [];
    public readonly Dictionary<int, SkinSummary> Skins = [];
    /// <summary>
    /// Keyed by skin card id, while Skins is keyed by skin id; a test that needs both lookups has
    /// to fill both.
    /// </summary>
    public readonly Dictionary<int, SkinSummary> SkinsByCard = [];
    public readonly Dictionary<int, InfiniteLifeSummary> InfiniteLives = [];
    public readonly Dictionary<int, Match3BoosterElement> Boosters = [];
    public readonly Dictionary<int, Match3PowerUpElement> PowerUps = [];
    public readonly Dictionary<string, string> Texts = [];
    public readonly Dictionary<Velmor.Rewards.RewardMessage, Velmor.Rewards.RewardMessageData> RewardMessages = [];
    /// <summary>
    /// Field initialisers run before the constructor body, so this sprite can be made before any
    /// engine runs. TestSprite has to keep working in that state.
    /// </summary>
    public readonly Sprite DefaultSprite = TestSprite("default");

    /// <summary>
    /// Stays null when an engine was already running at construction; that engine belongs to the
    /// test and is not stopped here.
    /// </summary>
    private readonly TestEngine? ownEngine;

    public FakeEconomy()
    {
        // The analytics front lives on the engine: a test without one gets an engine of this game's own.
        if (!Velmor.Engine.Engine.IsRunning)
        {
            ownEngine = TestEngine.Start();
        }

        // Each analytics event is written twice: a short amount-and-source form among the other
        // effects in Calls, and the full form in Events.
        Velmor.Tests.Analytics.TrackedEvents.Into((name, parameters) =>
        {
            Calls.Add(Velmor.Tests.Analytics.TrackedEvents.AmountAndSource(name, parameters));
            Events.Add(Velmor.Tests.Analytics.TrackedEvents.Describe(name, parameters));
        });
        // Code that goes through Current reaches this fake from here on, so tests build it before
        // the managers they exercise.
        Current = this;
        // Each of these subscriptions has its counterpart in Dispose. A handler left behind would
        // go on writing into the lists of a finished test.
        GameEvents.OnCurrencyGain += OnGain;
        GameEvents.OnCurrencySpend += OnSpend;
        GameEvents.OnExperienceGain += OnExperience;
        GameEvents.OnLevelUpdate += OnLevel;
        GameEvents.OnStatsUpdate += OnStats;
    }

    /// <summary>
    /// Counts the calls to SaveProfile; nothing is written to storage, so this is how a test sees
    /// that a save was asked for.
    /// </summary>
    public int Saves { get; private set; }

    public bool Loaded { get; set; } = true;

    public bool Ready { get; set; } = true;

    public CustomOptions ServerOptions { get; } = new();

    public LevelUpData Levels { get; } = new();

    public override ProfileData? Save => Profile;

    public override bool GameDataLoaded => Loaded;

    public override CustomOptions? Options => ServerOptions;

    public double DataVersion { get; set; } = 1.0;

    /// <summary>
    /// The minimum itself counts as reached: with DataVersion 1.0, a minimum of 1.0 gives true and
    /// 1.1 gives false.
    /// </summary>
    public override bool InDataVersion(double minGameVersion) => minGameVersion <= DataVersion;

    public override bool CatalogueReady => Ready;

    public override LevelUpData? LevelUpData => Levels;

    public override Sprite? DefaultItemSprite => DefaultSprite;

    public override void SaveProfile() => Saves++;

    public readonly Dictionary<CurrencyType, Sprite> CurrencySprites = [];

    public override Sprite? GetCurrencySprite(CurrencyType type) => CurrencySprites.GetValueOrDefault(type);

    public override Velmor.Rewards.RewardMessageData? GetRewardMessageData(Velmor.Rewards.RewardMessage message) => RewardMessages.GetValueOrDefault(message);

    public override ItemData? GetItemData(int id) => Items.GetValueOrDefault(id);

    /// <summary>Item ids the catalogue no longer holds active; every other id is active.</summary>
    public readonly HashSet<int> InactiveItems = [];

    /// <summary>
    /// Does not look at Items, so an id without catalogue data still counts as active.
    /// </summary>
    public override bool IsItemIDActive(int id) => !InactiveItems.Contains(id);

    /// <summary>
    /// Has no levels until the test calls LoadData, which the inventory tests do before they create
    /// the InventoryManager.
    /// </summary>
    public Velmor.Inventory.InventoryLevelsData InventoryTable { get; } = new();

    public override Velmor.Inventory.InventoryLevelsData? InventoryLevels => InventoryTable;

    /// <summary>What the missing-resources popup does when it opens: buy (run success) or close.</summary>
    public Action<List<ItemRecord>, Action, Action?>? MissingResourcesPopup { get; set; }

    /// <summary>Whether the purchase flow pays; by default it spends from the save's wallet.</summary>
    public Func<Currency, bool>? PurchaseResult { get; set; }

    /// <summary>The feature each missing-resources popup was opened for, in order.</summary>
    public List<MissingResourcesTrigger> MissingResourcesTriggers { get; } = [];

    /// <summary>
    /// Plays the whole popup within the call. The log line is written first, so anything the
    /// handler causes comes after it; one missing 7 and one missing 9 read "missing resources 7x1,
    /// 9x1".
    /// </summary>
    public override void ShowMissingResourcesPopup(MissingResourcesTrigger trigger, List<ItemRecord> missingItems, Action onSuccess, Action? onClose)
    {
        MissingResourcesTriggers.Add(trigger);
        Calls.Add("missing resources " + string.Join(", ", missingItems.Select(m => $"{m.ID}x{m.Amount}")));
        if (MissingResourcesPopup != null)
        {
            MissingResourcesPopup(missingItems, onSuccess, onClose);
        }
        else
        {
            // Without a handler the popup counts as closed with nothing bought: onClose runs and
            // onSuccess does not.
            onClose?.Invoke();
        }
    }

    public override void ShowInventoryUpgradePopup() => Calls.Add("upgrade popup");

    /// <summary>Running timers: seconds left and the part of the span passed.</summary>
    public readonly Dictionary<int, (double Left, float Progress)> Timers = [];

    public bool VideoAvailable { get; set; }

    public int VideoLimit { get; set; } = 300;

    public ConversionData Conversion { get; } = new() { SpeedUpFormulaBase = 10, SpeedUpFormulaExp = 1 };

    public override ConversionData? ConversionData => Conversion;

    public override bool NonCappedVideosAvailable => VideoAvailable;

    public override int VideoSkipTimeLimit => VideoLimit;

    /// <summary>
    /// An unknown timer reads as zero seconds left, just like one that has run out; TimerExists
    /// tells the two apart.
    /// </summary>
    public override double TimerSecondsLeft(int actionId) => Timers.TryGetValue(actionId, out var t) ? t.Left : 0;

    public override float TimerProgress(int actionId) => Timers.TryGetValue(actionId, out var t) ? t.Progress : 0f;

    public override bool TimerExists(int actionId) => Timers.ContainsKey(actionId);

    /// <summary>
    /// The attempt is logged even if no such timer runs. Removing the entry gives the result, so a
    /// second skip of the same id returns false.
    /// </summary>
    public override bool SkipTimedAction(int actionId, Velmor.Data.TimedActionsManager.ActionResult result)
    {
        Calls.Add($"skip {actionId} {result}");
        return Timers.Remove(actionId);
    }

    /// <summary>
    /// The callback of the latest video request, kept instead of run so that the test decides when
    /// the video ends and with which result. A new request replaces it.
    /// </summary>
    public Action<bool>? PendingVideo { get; private set; }

    public override void ShowRewardedVideo(VideoSource source, Action<bool> onCompleted)
    {
        Calls.Add("video " + source);
        PendingVideo = onCompleted;
    }

    /// <summary>
    /// Logs the attempt before paying, so a refused payment also leaves a "purchase" line. One of
    /// the two callbacks then runs before the method returns.
    /// </summary>
    public override void Purchase(SpendSource source, Currency price, Action onSuccess, Action? onFailure)
    {
        Calls.Add($"purchase {price.Amount} {price.Type}");
        // The left side is null only when no PurchaseResult is set, so a delegate that returns
        // false does not fall through to the wallet. A delegate that returns true moves no money
        // itself; it has to spend from the wallet if the test checks balances.
        var paid = PurchaseResult?.Invoke(price) ?? Profile.Wallet.Spend(source, price);
        if (paid)
        {
            onSuccess();
        }
        else
        {
            onFailure?.Invoke();
        }
    }

    public override GridElementSummary? GetGridElement(int elementId) => Elements.GetValueOrDefault(elementId);

    public override SkinSummary? GetCharacterSkin(int skinId) => Skins.GetValueOrDefault(skinId);

    public override SkinSummary? GetSkinBySkinCardId(int cardId) => SkinsByCard.GetValueOrDefault(cardId);

    public override InfiniteLifeSummary? GetInfiniteLife(int id) => InfiniteLives.GetValueOrDefault(id);

    public override Match3BoosterElement? GetBooster(int id) => Boosters.GetValueOrDefault(id);

    public override Match3PowerUpElement? GetPowerUp(int id) => PowerUps.GetValueOrDefault(id);

    /// <summary>
    /// An unknown key comes back as its own text, so a missing entry shows up in the asserted
    /// string.
    /// </summary>
    public override string Localize(string key) => Texts.TryGetValue(key, out var text) ? text : key;

    public override string GetLocalizedCurrencyName(CurrencyType type) => type + " coins";

    // With an inventory running, items go to it; otherwise the fake notes what it was handed.
    public override void AddItemInFlight(ItemRecord record)
    {
        // Asked on each call, not once at construction, because tests create the InventoryManager
        // after this fake.
        if (Velmor.Inventory.InventoryManager.Initialized)
        {
            base.AddItemInFlight(record);
        }
        else
        {
            Calls.Add($"item in flight {record.ID} x{record.Amount}");
        }
    }

    public override void CollectItem(ItemRecord record)
    {
        if (Velmor.Inventory.InventoryManager.Initialized)
        {
            base.CollectItem(record);
        }
        else
        {
            Calls.Add($"item collected {record.ID} x{record.Amount} from {record.Source}");
        }
    }

    public override void AddLivesRecordInAnim(Record record) => Calls.Add($"lives in flight {record}");

    public override void RemoveLivesRecordInAnim(Record record) => Calls.Add($"lives landed {record}");

    /// <summary>
    /// Like the other life, points, skin and season receivers here, this only writes a line and
    /// leaves Profile unchanged, so tests check Calls for it.
    /// </summary>
    public override void GainLives(int lives, bool ignoreSurplus) => Calls.Add($"gain lives {lives} ignoreSurplus {ignoreSurplus}");

    public override void GainInfiniteLives(int amount, long lifeDuration) => Calls.Add($"gain infinite lives {amount} of {lifeDuration}s");

    public override void AddOMeterPoints(EarnSource source, int points) => Calls.Add($"points {points} from {source}");

    public override void AddSkinCard(EarnSource source, int skinCardId, int amount) => Calls.Add($"skin cards {skinCardId} x{amount} from {source}");

    public override void UnlockSkin(int skinId) => Calls.Add($"unlock skin {skinId}");

    public override void AddSeasonPassExperience(int amount) => Calls.Add($"season xp {amount}");

    /// <summary>Experience caps per level, in the order given.</summary>
    public void SetLevels(params (int Level, long Cap)[] caps) =>
        Levels.Init(caps.ToDictionary(c => c.Level.ToString(System.Globalization.CultureInfo.InvariantCulture), c => c.Cap), null);

    /// <summary>
    /// Makes a new sprite on each call, so two with the same name are still different objects; keep
    /// the reference to compare with Assert.Same.
    /// </summary>
    public static Sprite TestSprite(string name) => Sprite.Create(new Texture2D(1, 1), new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 100f, name);

    /// <summary>
    /// The engine goes last, after the handlers and Current have been released. Tests with their
    /// own engine dispose this object first for the same order.
    /// </summary>
    public void Dispose()
    {
        GameEvents.OnCurrencyGain -= OnGain;
        GameEvents.OnCurrencySpend -= OnSpend;
        GameEvents.OnExperienceGain -= OnExperience;
        GameEvents.OnLevelUpdate -= OnLevel;
        GameEvents.OnStatsUpdate -= OnStats;
        Current = null!;
        ownEngine?.Dispose();
    }

    /// <summary>
    /// The handlers are named methods so that the -= in Dispose removes the same delegate that was
    /// added; separate lambdas would not match.
    /// </summary>
    private void OnGain(CurrencyType type, int before, int after) => Calls.Add($"gain {type} {before}->{after}");

    private void OnSpend(CurrencyType type, int before, int after) => Calls.Add($"spend {type} {before}->{after}");

    private void OnExperience(int before, int after) => Calls.Add($"xp {before}->{after}");

    private void OnLevel() => Calls.Add("level up");

    private void OnStats() => Calls.Add("stats");
}
