/*
 * Connects parts of the game through static events: code subscribes to an event here, and other
 * code raises it through its Trigger method, which hands its arguments on unchanged and does
 * nothing when nobody is subscribed. Past raises are not kept for late subscribers; the only state
 * stored beside the handler lists is IsDialogScreenOpen, which TriggerOnDialogScreen updates.
 * Because the events are static, a subscribed object stays reachable until it unsubscribes or
 * ResetEvents empties the list. ResetEvents leaves some lists alone, so their subscribers have to
 * remove themselves.
 */
using Velmor.API;
using Velmor.Activities;
using Velmor.Desires;
using Velmor.Bank.PackOffer;
using Velmor.City;
using Velmor.Economy;
using Velmor.Inventory;
using Velmor.NarrativeMissions;
using Velmor.Rewards;
using Velmor.SDK;
using Velmor.Shop;
using Velmor.SpecialOrders;

namespace Velmor.Core;

#pragma warning disable CA1030 // The hub's raisers are its public face: every part raises through them.

/// <summary>
/// The game-wide notifications. Each event is a list of handlers that runs, in subscription order and on the
/// main thread, every time its raiser is called; a raise works on the list as it stood when the raise began
/// (subscribing or unsubscribing replaces the list atomically), and a handler that throws ends the raise.
/// Subscribing twice runs the handler twice; unsubscribing removes its last registration.
/// Some raisers keep their historical spelling (TriggerOnGeneriMissionStart, TiggerOn...); callers use them as
/// they are. OnOtherCityVisited has no raiser.
/// </summary>
public static class GameEvents
{
    /// <summary>
    /// Carries the currency, the amount before and the amount after, so the sum spent is the second
    /// minus the third: 500 and 380 mean 120 spent.
    /// </summary>
    public static event Action<CurrencyType, int, int>? OnCurrencySpend;

    /// <summary>
    /// Uses the same order as OnCurrencySpend, but here the gain is the third minus the second: 380
    /// and 500 mean 120 gained.
    /// </summary>
    public static event Action<CurrencyType, int, int>? OnCurrencyGain;

    /// <summary>
    /// Amount before, then amount after; the two lives events below use the same order.
    /// </summary>
    public static event Action<int, int>? OnLivesSpend;

    public static event Action<int, int>? OnLivesGain;

    /// <summary>
    /// Keeps its handlers through ResetEvents, unlike OnLivesSpend and OnLivesGain.
    /// </summary>
    public static event Action<int, int>? OnInfiniteLivesGain;

    public static event Action<InventoryUpdateEvent>? OnInventoryUpdate;

    /// <summary>
    /// Carries no data, so a handler has to read the stats itself.
    /// </summary>
    public static event Action? OnStatsUpdate;

    /// <summary>
    /// True means the mode is active and false that it is not; OnRoadEditorMode, OnDialogScreen,
    /// OnSceneWithoutHud and OnGDEditorScreen follow the same convention.
    /// </summary>
    public static event Action<bool>? OnGridEditorMode;

    public static event Action<bool>? OnRoadEditorMode;

    public static event Action<Desire>? OnNewDesire;

    public static event Action<Desire>? OnResetDesire;

    public static event Action<Desire>? OnCharacterDesireGranted;

    public static event Action<int>? OnCharacterUnlock;

    public static event Action? OnGridLoaded;

    /// <summary>
    /// Carries the id of the moment's building, not the id of the moment; OnMomentCancelled does
    /// the same.
    /// </summary>
    public static event Action<int>? OnMomentEnd;

    public static event Action<int>? OnMomentCancelled;

    /// <summary>
    /// The moment id comes first and the building id second. Both are plain integers, so a handler
    /// that swaps them still compiles.
    /// </summary>
    public static event Action<int, int>? OnMomentCollected;

    /// <summary>
    /// Code that subscribes while a dialog is already open gets no call for it and can read
    /// IsDialogScreenOpen instead.
    /// </summary>
    public static event Action<bool>? OnDialogScreen;

    public static event Action<bool>? OnSceneWithoutHud;

    public static event Action? OnNarrativeMissionsUpdate;

    public static event Action<Mission>? OnNarrativeMissionsStarted;

    public static event Action<Mission>? OnNarrativeMissionsFinished;

    public static event Action<MissionStepData>? OnStepEnd;

    public static event Action<GenericMissionEvent>? OnGenericMissionStart;

    public static event Action<GenericMissionEvent>? OnGenericMissionEnd;

    /// <summary>
    /// Raised by TriggerOnLevelUp, and without the new level, which a handler has to look up.
    /// </summary>
    public static event Action? OnLevelUpdate;

    /// <summary>
    /// Both values are totals, so the gain is the second minus the first: 900 and 1050 mean 150.
    /// </summary>
    public static event Action<int, int>? OnExperienceGain;

    public static event Action<bool>? OnGalleryNotificationUpdate;

    /// <summary>
    /// This event and OnNewGridElementViewed keep their handlers through ResetEvents.
    /// </summary>
    public static event Action<GridElementBaseData>? OnNewGridElement;

    public static event Action<GridElementBaseData>? OnNewGridElementViewed;

    public static event Action? OnZoneUnlocked;

    public static event Action? OnPackOffersUpdate;

    public static event Action<PackOfferData>? OnPackOfferReceived;

    /// <summary>
    /// The flag is the raiser's canBefulfilled; unlike the other desire events, this one does not
    /// say which desire is meant.
    /// </summary>
    public static event Action<bool>? OnDesireUpdate;

    public static event Action<bool>? OnGDEditorScreen;

    public static event Action<GDScreenEditorState>? OnGDEditorScreenStateUpdate;

    public static event Action<int>? OnCharacterSkinUnlocked;

    /// <summary>
    /// Character id first, then skin id. OnCharacterSkinCardsAdded also takes two integers but
    /// starts with the skin id, followed by the amount.
    /// </summary>
    public static event Action<int, int>? OnCharacterSkinEquiped;

    public static event Action<int, int>? OnCharacterSkinCardsAdded;

    public static event Action<LootBox>? OnNewLootBox;

    public static event Action<LootBox>? OnLootBoxClaimed;

    public static event Action<int>? OnMomentUnlocked;

    public static event Action? OnMeterStartCycle;

    /// <summary>
    /// All handlers receive the same list object, so one that sorts or empties it changes what
    /// later handlers and the raiser see.
    /// </summary>
    public static event Action<List<LootBox>>? OnMeterRewardLootBox;

    /// <summary>
    /// Carries only the loot box id, whereas OnLootBoxClaimed hands over the LootBox itself.
    /// </summary>
    public static event Action<int>? OnLootBoxMeterClaimed;

    public static event Action<LootBoxStatus>? OnLootboxStatusUpdate;

    public static event Action<bool>? OnInternetConnectionChange;

    /// <summary>
    /// Carries the message and then the restart flag. The raiser is spelled
    /// TriggerOnServerRequestExeedTries, so a search for the event's spelling does not find it.
    /// </summary>
    public static event Action<string, bool>? OnServerRequestExceedTries;

    public static event Action? OnRequestGameUpdate;

    public static event Action<APIResponse<string, string>>? OnServerMaintenance;

    public static event Action<bool>? OnApplicationFocusChange;

    public static event Action? OnAPIErrorPopupClosed;

    public static event Action? OnMiniGameFinished;

    public static event Action<int>? OnMilestonesPointsGained;

    public static event Action? OnMilestoneCompleted;

    public static event Action? OnLastMilestoneCompleted;

    // Declared for subscribers; the game never raises it.
#pragma warning disable CS0414
    public static event Action? OnOtherCityVisited;
#pragma warning restore CS0414

    public static event Action<SpecialOrder>? OnSpecialOrderCollected;

    public static event Action? OnFacebookRewardClaimed;

    public static event Action<int>? OnBuildingSkinUnlocked;

    public static event Action<float>? OnProgressUpdate;

    public static event Action<int>? OnMatch3LevelWin;

    public static event Action? OnMatch3LevelLose;

    public static event Action<string>? OnProfileNameUpdated;

    /// <summary>
    /// Keeps its handlers through ResetEvents. A subscriber that arrives after the raise hears
    /// nothing until the next one.
    /// </summary>
    public static event Action? OnGameHudReady;

    public static event Action<IAPData>? OnIapBankSlotBought;

    /// <summary>
    /// From here to OnInitSeasonPassEventComplete, seven of the eight events keep their handlers
    /// through ResetEvents; OnInitSettingsComplete is the one that is cleared.
    /// </summary>
    public static event Action? OnCollectionEventStarted;

    public static event Action? OnCollectionEventFinished;

    public static event Action? OnSeasonPassEventStarted;

    public static event Action? OnSeasonPassEventFinished;

    public static event Action? OnInitSettingsComplete;

    public static event Action? OnEventLevelUp;

    public static event Action? OnEventXpGainedWithoutLevelingUp;

    public static event Action? OnInitSeasonPassEventComplete;

    public static event Action? OnProfileSaveError;

    public static event Action? OnM3ElementAcquired;

    /// <summary>
    /// The null-conditional call reads the handler list once, so an unsubscribe between the null
    /// test and the call cannot lead to a call on null. The other raisers rely on the same form.
    /// </summary>
    public static void TriggerOnCurrencySpend(CurrencyType type, int previousAmount, int newAmount) => OnCurrencySpend?.Invoke(type, previousAmount, newAmount);

    /// <summary>
    /// A shown ZoneExpansionPopup sets up its requirement slots again from this raise, before the
    /// call returns, so the new amount should already be stored when it is made.
    /// </summary>
    public static void TriggerOnCurrencyGain(CurrencyType type, int previousAmount, int newAmount) => OnCurrencyGain?.Invoke(type, previousAmount, newAmount);

    public static void TriggerOnLivesSpend(int previousAmount, int newAmount) => OnLivesSpend?.Invoke(previousAmount, newAmount);

    public static void TriggerOnLivesGain(int previousAmount, int newAmount) => OnLivesGain?.Invoke(previousAmount, newAmount);

    public static void TriggerOnInfiniteLivesGain(int previousAmount, int newAmount) => OnInfiniteLivesGain?.Invoke(previousAmount, newAmount);

    public static void TriggerOnInventoryUpdate(InventoryUpdateEvent evt) => OnInventoryUpdate?.Invoke(evt);

    public static void TriggerOnStatsUpdate() => OnStatsUpdate?.Invoke();

    public static void TriggerOnGridEditorMode(bool isActive) => OnGridEditorMode?.Invoke(isActive);

    public static void TriggerOnRoadEditorMode(bool isActive) => OnRoadEditorMode?.Invoke(isActive);

    public static void TriggerOnNewDesire(Desire desire) => OnNewDesire?.Invoke(desire);

    /// <summary>
    /// Raises OnResetDesire; the name has no On, unlike the raisers of the other desire events.
    /// </summary>
    public static void TriggerResetDesire(Desire desire) => OnResetDesire?.Invoke(desire);

    public static void TriggerOnCharacterDesireGranted(Desire desire) => OnCharacterDesireGranted?.Invoke(desire);

    public static void TriggerOnCharacterUnlock(int characterId) => OnCharacterUnlock?.Invoke(characterId);

    public static void TriggerOnGridLoaded() => OnGridLoaded?.Invoke();

    public static void TriggerOnMomentEnd(int momentBuildingId) => OnMomentEnd?.Invoke(momentBuildingId);

    public static void TriggerOnMomentCancelled(int momentBuildingId) => OnMomentCancelled?.Invoke(momentBuildingId);

    /// <summary>
    /// The order is moment id, then building id, while the raisers for end and cancel take the
    /// building id alone.
    /// </summary>
    public static void TriggerOnMomentCollected(int momentId, int momentBuildingId) => OnMomentCollected?.Invoke(momentId, momentBuildingId);

    public static void TriggerOnDialogScreen(bool isActive)
    {
        // Stored before the raise, so handlers that read IsDialogScreenOpen see the new value, and
        // it stays correct if one of them throws.
        IsDialogScreenOpen = isActive;
        OnDialogScreen?.Invoke(isActive);
    }

    /// <summary>A dialog screen is open: the last <see cref="OnDialogScreen"/> said true.</summary>
    public static bool IsDialogScreenOpen { get; private set; }

    public static void TriggerOnSceneWithoutHud(bool isActive) => OnSceneWithoutHud?.Invoke(isActive);

    public static void TriggerOnNarrativeMissionsUpdate() => OnNarrativeMissionsUpdate?.Invoke();

    public static void TriggerOnNarrativeMissionsStarted(Mission mission) => OnNarrativeMissionsStarted?.Invoke(mission);

    public static void TriggerOnNarrativeMissionsFinished(Mission mission) => OnNarrativeMissionsFinished?.Invoke(mission);

    public static void TriggerOnStepEnd(MissionStepData step) => OnStepEnd?.Invoke(step);

    public static void TriggerOnGeneriMissionStart(GenericMissionEvent evt) => OnGenericMissionStart?.Invoke(evt);

    public static void TriggerOnGenericMissionEnd(GenericMissionEvent evt) => OnGenericMissionEnd?.Invoke(evt);

    public static void TriggerOnLevelUp() => OnLevelUpdate?.Invoke();

    public static void TriggerOnExperienceGain(int oldExperienceTotal, int newExperienceTotal) => OnExperienceGain?.Invoke(oldExperienceTotal, newExperienceTotal);

    /// <summary>
    /// Raises OnGalleryNotificationUpdate; true asks for the notification to be shown, false for it
    /// to be hidden.
    /// </summary>
    public static void TriggerGalleryNotification(bool show) => OnGalleryNotificationUpdate?.Invoke(show);

    public static void TriggerOnNewGridElement(GridElementBaseData data) => OnNewGridElement?.Invoke(data);

    public static void TriggerOnNewGridElementViewed(GridElementBaseData data) => OnNewGridElementViewed?.Invoke(data);

    public static void TriggerOnZoneUnlocked() => OnZoneUnlocked?.Invoke();

    public static void TriggerOnPackOffersUpdate() => OnPackOffersUpdate?.Invoke();

    public static void TriggerOnPackOfferReceived(PackOfferData packData) => OnPackOfferReceived?.Invoke(packData);

    public static void TriggerOnDesireUpdate(bool canBefulfilled) => OnDesireUpdate?.Invoke(canBefulfilled);

    public static void TriggerOnGDEditorScreen(bool isActive) => OnGDEditorScreen?.Invoke(isActive);

    public static void TriggerOnGDEditorScreenStateUpdate(GDScreenEditorState editorState) => OnGDEditorScreenStateUpdate?.Invoke(editorState);

    public static void TriggerOnCharacterSkinUnlocked(int skinId) => OnCharacterSkinUnlocked?.Invoke(skinId);

    public static void TriggerOnCharacterSkinEquiped(int characterId, int skinId) => OnCharacterSkinEquiped?.Invoke(characterId, skinId);

    public static void TriggerOnCharacterSkinCardsAdded(int skinId, int amount) => OnCharacterSkinCardsAdded?.Invoke(skinId, amount);

    public static void TriggerOnNewLootBox(LootBox lootBox) => OnNewLootBox?.Invoke(lootBox);

    public static void TriggerOnLootBoxClaimed(LootBox lootBox) => OnLootBoxClaimed?.Invoke(lootBox);

    public static void TriggerOnMomentUnlocked(int elementID) => OnMomentUnlocked?.Invoke(elementID);

    public static void TriggerOnMeterStartCycle() => OnMeterStartCycle?.Invoke();

    /// <summary>
    /// Passes the caller's own list without copying it, so handlers that keep it will see later
    /// changes by the caller.
    /// </summary>
    public static void TriggerOnMeterRewardLootBox(List<LootBox> lootBoxes) => OnMeterRewardLootBox?.Invoke(lootBoxes);

    public static void TriggerOnLootBoxMeterClaimed(int lootBoxId) => OnLootBoxMeterClaimed?.Invoke(lootBoxId);

    public static void TriggerOnLootboxStatusUpdate(LootBoxStatus lootBoxStatus) => OnLootboxStatusUpdate?.Invoke(lootBoxStatus);

    public static void TriggerOnInternetConnectionChange(bool connected) => OnInternetConnectionChange?.Invoke(connected);

    public static void TriggerOnServerRequestExeedTries(string message, bool restart) => OnServerRequestExceedTries?.Invoke(message, restart);

    public static void TriggerOnRequestGameUpdate() => OnRequestGameUpdate?.Invoke();

    public static void TriggerOnServerMaintenance(APIResponse<string, string> response) => OnServerMaintenance?.Invoke(response);

    public static void TriggerOnApplicationFocusChange(bool hasFocus) => OnApplicationFocusChange?.Invoke(hasFocus);

    public static void TiggerOnAPIErrorPopupClosed() => OnAPIErrorPopupClosed?.Invoke();

    public static void TiggerOnMiniGameFinished() => OnMiniGameFinished?.Invoke();

    public static void TriggerOnMilestonesPointsGained(int points) => OnMilestonesPointsGained?.Invoke(points);

    public static void TriggerOnMilestoneCompleted() => OnMilestoneCompleted?.Invoke();

    public static void TriggerOnLastMilestoneCompleted() => OnLastMilestoneCompleted?.Invoke();

    public static void TriggerOnSpecialOrderCollected(SpecialOrder specialOrder) => OnSpecialOrderCollected?.Invoke(specialOrder);

    public static void TiggerOnFacebookRewardClaimed() => OnFacebookRewardClaimed?.Invoke();

    public static void TriggerOnBuildingSkinUnlocked(int skinId) => OnBuildingSkinUnlocked?.Invoke(skinId);

    public static void TriggerOnProgressUpdate(float value) => OnProgressUpdate?.Invoke(value);

    public static void TriggerOnMatch3LevelWin(int levelWon) => OnMatch3LevelWin?.Invoke(levelWon);

    public static void TriggerOnMatch3LevelLose() => OnMatch3LevelLose?.Invoke();

    public static void TriggerOnProfileNameUpdated(string profileName) => OnProfileNameUpdated?.Invoke(profileName);

    public static void TriggerOnGameHudReady() => OnGameHudReady?.Invoke();

    public static void TriggerOnIapBankSlotBought(IAPData iapData) => OnIapBankSlotBought?.Invoke(iapData);

    public static void TriggerOnCollectionEventStarted() => OnCollectionEventStarted?.Invoke();

    public static void TriggerOnCollectionEventFinished() => OnCollectionEventFinished?.Invoke();

    /// <summary>
    /// Raises OnSeasonPassEventStarted despite the different wording; there is no separate seasonal
    /// event to subscribe to.
    /// </summary>
    public static void TriggerOnSeasonalEventStarted() => OnSeasonPassEventStarted?.Invoke();

    /// <summary>
    /// The counterpart of the raiser above, bound to OnSeasonPassEventFinished.
    /// </summary>
    public static void TriggerOnSeasonalEventFinished() => OnSeasonPassEventFinished?.Invoke();

    public static void TriggerOnInitSettingsComplete() => OnInitSettingsComplete?.Invoke();

    public static void TriggerOnEventLevelUp() => OnEventLevelUp?.Invoke();

    public static void TriggerOnEventXpGainedWithoutLevelingUp() => OnEventXpGainedWithoutLevelingUp?.Invoke();

    public static void TriggerOnInitSeasonPassEventComplete() => OnInitSeasonPassEventComplete?.Invoke();

    public static void TriggerOnProfileSaveError() => OnProfileSaveError?.Invoke();

    public static void TriggerOnM3ElementAcquired() => OnM3ElementAcquired?.Invoke();
    /// <summary>Empties the handler lists that a restart of the game drops (every event but the eleven
    /// that objects living through the restart keep); raises nothing.</summary>
    public static void ResetEvents()
    {
        // Only this class can assign null to its events; outside code is limited to adding and
        // removing handlers. A raise already running finishes with its old list. Subscribers are
        // not told, so one that lives on has to subscribe again to hear the event.
        OnCurrencySpend = null;
        OnCurrencyGain = null;
        OnLivesSpend = null;
        OnLivesGain = null;
        // OnInfiniteLivesGain, declared just before this event, is among those that keep their
        // handlers.
        OnInventoryUpdate = null;
        OnStatsUpdate = null;
        OnGridEditorMode = null;
        OnRoadEditorMode = null;
        OnNewDesire = null;
        OnResetDesire = null;
        OnCharacterDesireGranted = null;
        OnCharacterUnlock = null;
        OnGridLoaded = null;
        OnMomentEnd = null;
        OnMomentCancelled = null;
        OnMomentCollected = null;
        OnDialogScreen = null;
        // Reset together with the handlers because no closing raise follows: a dialog open at the
        // restart would otherwise leave the property true until the next TriggerOnDialogScreen
        // call.
        IsDialogScreenOpen = false;
        OnSceneWithoutHud = null;
        OnNarrativeMissionsUpdate = null;
        OnNarrativeMissionsStarted = null;
        OnNarrativeMissionsFinished = null;
        OnStepEnd = null;
        OnGenericMissionStart = null;
        OnGenericMissionEnd = null;
        OnLevelUpdate = null;
        OnExperienceGain = null;
        OnGalleryNotificationUpdate = null;
        // The two grid element events declared before this one are left out. An object that
        // subscribes to them and is rebuilt in a restart has to unsubscribe itself, or its old
        // handler runs beside the new one.
        OnZoneUnlocked = null;
        OnPackOffersUpdate = null;
        OnPackOfferReceived = null;
        OnDesireUpdate = null;
        OnGDEditorScreen = null;
        OnGDEditorScreenStateUpdate = null;
        OnCharacterSkinUnlocked = null;
        OnCharacterSkinEquiped = null;
        OnCharacterSkinCardsAdded = null;
        OnNewLootBox = null;
        OnLootBoxClaimed = null;
        OnMomentUnlocked = null;
        OnMeterStartCycle = null;
        OnMeterRewardLootBox = null;
        OnLootBoxMeterClaimed = null;
        OnLootboxStatusUpdate = null;
        OnInternetConnectionChange = null;
        OnServerRequestExceedTries = null;
        OnRequestGameUpdate = null;
        OnServerMaintenance = null;
        OnApplicationFocusChange = null;
        OnAPIErrorPopupClosed = null;
        OnMiniGameFinished = null;
        OnMilestonesPointsGained = null;
        OnMilestoneCompleted = null;
        OnLastMilestoneCompleted = null;
        // Cleared although nothing raises it, because the list would still keep its subscribers
        // reachable.
        OnOtherCityVisited = null;
        OnSpecialOrderCollected = null;
        OnFacebookRewardClaimed = null;
        OnBuildingSkinUnlocked = null;
        OnProgressUpdate = null;
        OnMatch3LevelWin = null;
        OnMatch3LevelLose = null;
        OnProfileNameUpdated = null;
        // OnGameHudReady, declared just before this event, is not cleared, so handlers added
        // before the restart hear the next HUD.
        OnIapBankSlotBought = null;
        // The collection and season pass events declared around this one keep their handlers.
        OnInitSettingsComplete = null;
        OnProfileSaveError = null;
        // A new event needs its own line in this method unless its handlers are meant to outlive a
        // restart; nothing here finds events automatically.
        OnM3ElementAcquired = null;
    }
}
