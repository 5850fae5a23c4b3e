/*
 * Pins down the two static event hubs, GameEvents and SystemEvents: which events they declare,
 * which method raises which event, and which lists ResetEvents empties. Two tables hold the
 * expected names and feed the theories, while reflection reaches the hubs' events, raisers and
 * delegate fields. The remaining tests fix the calling rules for duplicates, changes during a
 * raise, failing handlers and payloads. Because the hubs are static, the constructor empties their
 * lists before each test case and Dispose puts the former contents back.
 */
using System.Linq.Expressions;
using System.Reflection;
using Velmor.Core;

namespace Velmor.Tests.Core.Events;

public class GameEventsTests : IDisposable
{
    // The hub's table: event, its raiser (empty: none) and whether a restart's reset empties it.
    public static TheoryData<string, string, bool> GameTable => new()
    {
        { "OnCurrencySpend", "TriggerOnCurrencySpend", true },
        { "OnCurrencyGain", "TriggerOnCurrencyGain", true },
        { "OnLivesSpend", "TriggerOnLivesSpend", true },
        { "OnLivesGain", "TriggerOnLivesGain", true },
        { "OnInfiniteLivesGain", "TriggerOnInfiniteLivesGain", false },
        { "OnInventoryUpdate", "TriggerOnInventoryUpdate", true },
        { "OnStatsUpdate", "TriggerOnStatsUpdate", true },
        { "OnGridEditorMode", "TriggerOnGridEditorMode", true },
        { "OnRoadEditorMode", "TriggerOnRoadEditorMode", true },
        { "OnNewDesire", "TriggerOnNewDesire", true },
        { "OnResetDesire", "TriggerResetDesire", true },
        { "OnCharacterDesireGranted", "TriggerOnCharacterDesireGranted", true },
        { "OnCharacterUnlock", "TriggerOnCharacterUnlock", true },
        { "OnGridLoaded", "TriggerOnGridLoaded", true },
        { "OnMomentEnd", "TriggerOnMomentEnd", true },
        { "OnMomentCancelled", "TriggerOnMomentCancelled", true },
        { "OnMomentCollected", "TriggerOnMomentCollected", true },
        { "OnDialogScreen", "TriggerOnDialogScreen", true },
        { "OnSceneWithoutHud", "TriggerOnSceneWithoutHud", true },
        { "OnNarrativeMissionsUpdate", "TriggerOnNarrativeMissionsUpdate", true },
        { "OnNarrativeMissionsStarted", "TriggerOnNarrativeMissionsStarted", true },
        { "OnNarrativeMissionsFinished", "TriggerOnNarrativeMissionsFinished", true },
        { "OnStepEnd", "TriggerOnStepEnd", true },
        { "OnGenericMissionStart", "TriggerOnGeneriMissionStart", true },
        { "OnGenericMissionEnd", "TriggerOnGenericMissionEnd", true },
        { "OnLevelUpdate", "TriggerOnLevelUp", true },
        { "OnExperienceGain", "TriggerOnExperienceGain", true },
        { "OnGalleryNotificationUpdate", "TriggerGalleryNotification", true },
        { "OnNewGridElement", "TriggerOnNewGridElement", false },
        { "OnNewGridElementViewed", "TriggerOnNewGridElementViewed", false },
        { "OnZoneUnlocked", "TriggerOnZoneUnlocked", true },
        { "OnPackOffersUpdate", "TriggerOnPackOffersUpdate", true },
        { "OnPackOfferReceived", "TriggerOnPackOfferReceived", true },
        { "OnDesireUpdate", "TriggerOnDesireUpdate", true },
        { "OnGDEditorScreen", "TriggerOnGDEditorScreen", true },
        { "OnGDEditorScreenStateUpdate", "TriggerOnGDEditorScreenStateUpdate", true },
        { "OnCharacterSkinUnlocked", "TriggerOnCharacterSkinUnlocked", true },
        { "OnCharacterSkinEquiped", "TriggerOnCharacterSkinEquiped", true },
        { "OnCharacterSkinCardsAdded", "TriggerOnCharacterSkinCardsAdded", true },
        { "OnNewLootBox", "TriggerOnNewLootBox", true },
        { "OnLootBoxClaimed", "TriggerOnLootBoxClaimed", true },
        { "OnMomentUnlocked", "TriggerOnMomentUnlocked", true },
        { "OnMeterStartCycle", "TriggerOnMeterStartCycle", true },
        { "OnMeterRewardLootBox", "TriggerOnMeterRewardLootBox", true },
        { "OnLootBoxMeterClaimed", "TriggerOnLootBoxMeterClaimed", true },
        { "OnLootboxStatusUpdate", "TriggerOnLootboxStatusUpdate", true },
        { "OnInternetConnectionChange", "TriggerOnInternetConnectionChange", true },
        { "OnServerRequestExceedTries", "TriggerOnServerRequestExeedTries", true },
        { "OnRequestGameUpdate", "TriggerOnRequestGameUpdate", true },
        { "OnServerMaintenance", "TriggerOnServerMaintenance", true },
        { "OnApplicationFocusChange", "TriggerOnApplicationFocusChange", true },
        { "OnAPIErrorPopupClosed", "TiggerOnAPIErrorPopupClosed", true },
        { "OnMiniGameFinished", "TiggerOnMiniGameFinished", true },
        { "OnMilestonesPointsGained", "TriggerOnMilestonesPointsGained", true },
        { "OnMilestoneCompleted", "TriggerOnMilestoneCompleted", true },
        { "OnLastMilestoneCompleted", "TriggerOnLastMilestoneCompleted", true },
        { "OnOtherCityVisited", "", true },
        { "OnSpecialOrderCollected", "TriggerOnSpecialOrderCollected", true },
        { "OnFacebookRewardClaimed", "TiggerOnFacebookRewardClaimed", true },
        { "OnBuildingSkinUnlocked", "TriggerOnBuildingSkinUnlocked", true },
        { "OnProgressUpdate", "TriggerOnProgressUpdate", true },
        { "OnMatch3LevelWin", "TriggerOnMatch3LevelWin", true },
        { "OnMatch3LevelLose", "TriggerOnMatch3LevelLose", true },
        { "OnProfileNameUpdated", "TriggerOnProfileNameUpdated", true },
        { "OnGameHudReady", "TriggerOnGameHudReady", false },
        { "OnIapBankSlotBought", "TriggerOnIapBankSlotBought", true },
        { "OnCollectionEventStarted", "TriggerOnCollectionEventStarted", false },
        { "OnCollectionEventFinished", "TriggerOnCollectionEventFinished", false },
        { "OnSeasonPassEventStarted", "TriggerOnSeasonalEventStarted", false },
        { "OnSeasonPassEventFinished", "TriggerOnSeasonalEventFinished", false },
        { "OnInitSettingsComplete", "TriggerOnInitSettingsComplete", true },
        { "OnEventLevelUp", "TriggerOnEventLevelUp", false },
        { "OnEventXpGainedWithoutLevelingUp", "TriggerOnEventXpGainedWithoutLevelingUp", false },
        { "OnInitSeasonPassEventComplete", "TriggerOnInitSeasonPassEventComplete", false },
        { "OnProfileSaveError", "TriggerOnProfileSaveError", true },
        { "OnM3ElementAcquired", "TriggerOnM3ElementAcquired", true },
    };

    /// <summary>
    /// Pairs each event with its raiser; there is no reset column because GameEvents.ResetEvents
    /// leaves this hub alone. The order of the rows counts, since the declaration test compares
    /// them in sequence with what reflection returns.
    /// </summary>
    public static TheoryData<string, string> SystemTable => new()
    {
        { "OnTimeScale", "TriggerOnTimeScale" },
        { "OnProfileDataChange", "TriggerOnProfileDataChange" },
        { "OnLoadProfile", "TriggerOnLoadProfile" },
        { "OnSaveProfile", "TriggerOnSaveProfile" },
        { "OnInitComplete", "TriggerOnInitComplete" },
        { "OnWillRestartGame", "TriggerOnWillRestartGame" },
        { "OnRestartGame", "TriggerOnRestartGame" },
        { "OnAssetsWillDownload", "TriggerOnAssetsWillDownload" },
        { "OnAssetsDownloadFinished", "TriggerOnAssetsDownloadFinished" },
        { "OnPurchaseComplete", "TriggerOnPurchaseComplete" },
    };

    // Other parts of the game may hold subscriptions on the static hubs; each test starts with empty lists and
    // puts the lists it found back when it ends.
    private readonly List<(FieldInfo Field, object? Value)> saved = [];

    /// <summary>
    /// xUnit runs this before each test case, so also before each row of a theory. Code outside a
    /// hub can only remove a handler it holds a reference to, so the list is emptied by writing
    /// null to the field behind the event.
    /// </summary>
    public GameEventsTests()
    {
        foreach (var hub in new[] { typeof(GameEvents), typeof(SystemEvents) })
        {
            foreach (var e in hub.GetEvents())
            {
                var field = BackingField(hub, e.Name);
                // The old value has to be read before the field is cleared on the next line, or
                // Dispose would have nothing to put back.
                saved.Add((field, field.GetValue(null)));
                field.SetValue(null, null);
            }
        }
    }

    /// <summary>
    /// Writing the saved delegates back also drops whatever handlers the test added, so tests need
    /// not unsubscribe.
    /// </summary>
    public void Dispose()
    {
        foreach (var (field, value) in saved)
        {
            field.SetValue(null, value);
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// An event that is added, removed, renamed or moved in a hub fails here until its table is
    /// brought into line, which in turn brings it under the raiser and reset tests.
    /// </summary>
    [Fact]
    public void TheHubsDeclareExactlyTheTabledEvents()
    {
        var game = typeof(GameEvents).GetEvents(BindingFlags.Public | BindingFlags.Static).Select(e => e.Name).ToList();
        var system = typeof(SystemEvents).GetEvents(BindingFlags.Public | BindingFlags.Static).Select(e => e.Name).ToList();

        Assert.Equal(GameTable.Select(r => (string)r[0]), game);
        Assert.Equal(SystemTable.Select(r => (string)r[0]), system);
        // Of the 76 rows, 65 are emptied by a reset and 11 are kept. The fixed count makes a flag
        // that is flipped in the table show up here too.
        Assert.Equal(65, GameTable.Count(r => (bool)r[2]));
    }

    [Theory]
    [MemberData(nameof(GameTable))]
    public void EachGameRaiserRaisesItsOwnEventOnly(string eventName, string raiser, bool reset)
    {
        // The theory shares its table with the reset test, so the flag arrives as an argument but
        // has no bearing on raising; the discard marks it as deliberately ignored.
        _ = reset;
        AssertRaiserRaisesOnly(typeof(GameEvents), eventName, raiser);
    }

    [Theory]
    [MemberData(nameof(SystemTable))]
    public void EachSystemRaiserRaisesItsOwnEventOnly(string eventName, string raiser) =>
        AssertRaiserRaisesOnly(typeof(SystemEvents), eventName, raiser);

    /// <summary>
    /// Gives each event on both hubs one handler, resets, and then reads the fields instead of
    /// raising: null means that the list was emptied. The lists passed to the recorders are
    /// throwaways, as nothing is raised here.
    /// </summary>
    [Fact]
    public void ResetEventsEmptiesTheMarkedListsAndKeepsTheElevenOthers()
    {
        foreach (var e in typeof(GameEvents).GetEvents())
        {
            e.AddEventHandler(null, Recorder(e, new List<string>()));
        }

        foreach (var e in typeof(SystemEvents).GetEvents())
        {
            e.AddEventHandler(null, Recorder(e, new List<string>()));
        }

        GameEvents.ResetEvents();

        foreach (var row in GameTable)
        {
            var name = (string)row[0];
            var stillSubscribed = BackingField(typeof(GameEvents), name).GetValue(null) is not null;
            // The two flags must be opposites. OnGameHudReady, for example, has reset false and
            // must still hold its handler, while OnCurrencyGain has reset true and must hold none.
            Assert.True(stillSubscribed != (bool)row[2], name);
        }

        Assert.All(typeof(SystemEvents).GetEvents(), e => Assert.NotNull(BackingField(typeof(SystemEvents), e.Name).GetValue(null)));
    }

    [Fact]
    public void AfterAResetTheKeptEventsStillCallAndTheOthersCanBeSubscribedAgain()
    {
        var calls = new List<string>();
        GameEvents.OnCurrencyGain += (_, _, _) => calls.Add("gain-before");
        GameEvents.OnGameHudReady += () => calls.Add("hud");

        GameEvents.ResetEvents();
        // The handler added before the reset is gone, so this raise reaches nobody and must pass
        // quietly; only the handler subscribed afterwards records a gain, with the 5 from the last
        // call.
        GameEvents.TriggerOnCurrencyGain(Velmor.Economy.CurrencyType.Soft, 1, 2);
        GameEvents.TriggerOnGameHudReady();
        GameEvents.OnCurrencyGain += (_, _, n) => calls.Add("gain-after:" + n);
        GameEvents.TriggerOnCurrencyGain(Velmor.Economy.CurrencyType.Hard, 2, 5);

        Assert.Equal(["hud", "gain-after:5"], calls);
    }

    /// <summary>
    /// These are the rules of C# delegates, on which subscribers to the hubs rely. Removal takes
    /// out the last match, so A, B, A becomes A, B and not B, A; removing a handler that was never
    /// added changes nothing.
    /// </summary>
    [Fact]
    public void DuplicatesRunTwiceAndUnsubscribeRemovesTheLastRegistration()
    {
        var calls = new List<string>();
        Action a = () => calls.Add("A");
        Action b = () => calls.Add("B");
        GameEvents.OnStatsUpdate += a;
        GameEvents.OnStatsUpdate += b;
        GameEvents.OnStatsUpdate += a;

        GameEvents.TriggerOnStatsUpdate();
        Assert.Equal(["A", "B", "A"], calls);

        calls.Clear();
        GameEvents.OnStatsUpdate -= a;
        GameEvents.TriggerOnStatsUpdate();
        Assert.Equal(["A", "B"], calls);

        calls.Clear();
        Action never = () => calls.Add("never");
        GameEvents.OnStatsUpdate -= never;
        GameEvents.TriggerOnStatsUpdate();
        Assert.Equal(["A", "B"], calls);
    }

    /// <summary>
    /// Delegates are immutable, so adding or removing a handler makes a new list and leaves the one
    /// being raised as it was. The second handler therefore still runs in the first raise although
    /// it has just been removed, and the one added meanwhile waits for the next raise.
    /// </summary>
    [Fact]
    public void ARaiseWorksOnTheListAsItStoodWhenItBegan()
    {
        var calls = new List<string>();
        Action later = () => calls.Add("later");
        Action second = () => calls.Add("second");
        // Declared before it is assigned because the lambda names itself in order to unsubscribe;
        // it reads the variable when it runs, by which time it is set.
        Action? self = null;
        self = () =>
        {
            calls.Add("self");
            GameEvents.OnZoneUnlocked -= self;
            GameEvents.OnZoneUnlocked -= second;
            GameEvents.OnZoneUnlocked += later;
        };
        GameEvents.OnZoneUnlocked += self;
        GameEvents.OnZoneUnlocked += second;

        GameEvents.TriggerOnZoneUnlocked();
        Assert.Equal(["self", "second"], calls);

        calls.Clear();
        GameEvents.TriggerOnZoneUnlocked();
        Assert.Equal(["later"], calls);
    }

    /// <summary>
    /// A raise has no protection around single handlers: the first exception skips the handlers
    /// after it and surfaces in the code that called the raiser.
    /// </summary>
    [Fact]
    public void AFailingHandlerEndsTheRaiseAndReachesTheRaiser()
    {
        var after = false;
        GameEvents.OnMatch3LevelWin += _ => throw new InvalidOperationException("boom");
        GameEvents.OnMatch3LevelWin += _ => after = true;

        Assert.Throws<InvalidOperationException>(() => GameEvents.TriggerOnMatch3LevelWin(3));
        Assert.False(after);
    }

    [Fact]
    public void PayloadsPassUnchangedAndRaisingWithoutHandlersDoesNothing()
    {
        // Raised with no subscriber: it must not throw, and the payload is not kept for the
        // handler that is added below.
        GameEvents.TriggerOnServerRequestExeedTries("ignored", true);

        (string, bool)? got = null;
        GameEvents.OnServerRequestExceedTries += (m, r) => got = (m, r);
        GameEvents.TriggerOnServerRequestExeedTries("", true);
        Assert.Equal(("", true), got);

        Velmor.Shop.IAPData? data = new();
        // Starts with a value that is not null, so that finding null afterwards proves the handler
        // ran and received null, not that it was never called.
        object? seen = "unset";
        SystemEvents.OnPurchaseComplete += (d, _) => seen = d;
        SystemEvents.TriggerOnPurchaseComplete(null, false);
        Assert.Null(seen);
        SystemEvents.TriggerOnPurchaseComplete(data, true);
        Assert.Same(data, seen);
    }

    /// <summary>
    /// Puts a recorder on each event of the hub and calls one raiser. The list must then hold just
    /// the expected name, which catches a raiser that fires the wrong event, a second event or
    /// none.
    /// </summary>
    private static void AssertRaiserRaisesOnly(Type hub, string eventName, string raiser)
    {
        var heard = new List<string>();
        foreach (var e in hub.GetEvents())
        {
            e.AddEventHandler(null, Recorder(e, heard));
        }

        if (raiser.Length == 0)
        {
            // With no raiser to call, the check is that the hub has no public method that looks
            // like one: its name would start with T and contain the event name without its "On".
            // The T also keeps out the event's own add and remove accessors, which contain the
            // same name.
            Assert.DoesNotContain(hub.GetMethods(), m => m.Name.Contains(eventName[2..], StringComparison.Ordinal) && m.Name.StartsWith("T", StringComparison.Ordinal));
            return;
        }

        // The lookup is by exact name, so the table has to repeat the hub's spelling letter for
        // letter, including raisers that do not begin with "Trigger".
        var method = hub.GetMethod(raiser, BindingFlags.Public | BindingFlags.Static);
        Assert.NotNull(method);
        // Builds one argument for each parameter: the default for a value type, such as 0 or
        // false, and null for a reference type. A raiser that reads members of its argument before
        // raising would therefore fail here.
        var args = method.GetParameters().Select(p => p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null).ToArray();
        method.Invoke(null, args);

        Assert.Equal([eventName], heard);
    }

    /// <summary>
    /// The events have different signatures, so no single lambda fits them all. This compiles one
    /// that matches the event's delegate type, ignores its arguments and adds the event's name to
    /// the list; for OnCurrencyGain it acts like (a, b, c) =&gt; heard.Add("OnCurrencyGain").
    /// </summary>
    private static Delegate Recorder(EventInfo e, List<string> heard)
    {
        var invoke = e.EventHandlerType!.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var body = Expression.Call(Expression.Constant(heard), typeof(List<string>).GetMethod("Add")!, Expression.Constant(e.Name));
        return Expression.Lambda(e.EventHandlerType, body, parameters).Compile();
    }

    /// <summary>
    /// An event declared without its own accessors keeps its handlers in a private static field of
    /// the same name, which is null while there are none. An event with custom accessors has no
    /// such field and ends in the exception, which carries its name.
    /// </summary>
    private static FieldInfo BackingField(Type hub, string name) =>
        hub.GetField(name, BindingFlags.NonPublic | BindingFlags.Static) ?? throw new InvalidOperationException(name);
}
