/*
 * Turns one job definition into a row of the jobs tab and reacts to the row's buttons. SetUp is
 * the entry point: it writes the texts, then has private helpers choose the requirement icon,
 * split the rewards into one main and several secondary displays, and find the lock. SetupLocks
 * puts its questions to the static tests of GenericMissionsManager and leaves its answer in
 * Category, Level and the _required ids. Compare sorts rows by the first two, and the GoTo
 * handlers read the ids when a button is pressed, so SetUp has to run before either is meaningful.
 * StartMission hands the job to the manager and runs SetUp again if the manager refuses it.
 */
using System.Globalization;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.NarrativeMissions;
using Velmor.UI;
using LocalizationService = Velmor.API.Localization.LocalizationService;

namespace Velmor.Activities;

/// <summary>
/// One job in the jobs tab: its name, duration, main requirement, the main and secondary rewards, and when it
/// cannot start now exactly one lock panel saying why, with a button that guides the player to the fix. The start
/// button can only be pressed while no lock shows.
/// </summary>
public class GenericMissionSlotDisplay : Behaviour, IPopulable<GenericMissionData>
{
    /// <summary>
    /// The numbers are the sort order, because Compare compares them directly; renumbering a value
    /// moves its rows in the tab.
    /// </summary>
    public enum SortingCategory
    {
        Available = 1,
        Unavailable = 2,
        Locked = 3,
        NotPossible = 4,
    }

    public Image? _mainRequirementIcon;
    public Label? _genericMissionName;
    public Label? _timeToCompleteMission;
    public RewardDisplay _mainRewardItem = new();
    public RewardDisplay _mainRewardCurrency = new();
    public HorizontalLayoutGroup? _secondaryRewardsLayout;
    public RewardDisplay _softCurrencyDisplay = new();
    public RewardDisplay _hardCurrencyDisplay = new();
    public RewardDisplay _specialCurrencyDisplay = new();
    public RewardDisplay _xpDisplay = new();
    public RewardDisplay _pointsDisplay = new();
    public GameObject[] _emptyRewardSlots = [];
    public GenericMissionsSlotLock? _lockByLevel;
    public GenericMissionsSlotLock? _lockByCharacterLocked;
    public GenericMissionsSlotLock? _lockByCharacterBusy;
    public GenericMissionsSlotLock? _lockByNoBuilding;
    public GenericMissionsSlotLock? _lockByBuildingBusy;
    public GenericMissionsSlotLock? _lockBySkin;
    public GenericMissionsSlotLock? _lockByNotPossible;
    public GenericMissionsSlotLockByBuildingLvl? _lockByNoBuildingAvailable;
    public Button? _startButton;
    public Button? _characterInGridButton;
    public Button? _characterToUnlockButton;
    public Button? _buildingInGridButton;
    public Button? _buildingInLockedZoneOrGalleryButton;
    public Button? _buildingLevelGoButton;
    public Button? _skinButton;
    public GenericMissionsSubScreen? _subScreen;
    public GenericMissionData? _data;
    /// <summary>
    /// These four ids tell the GoTo handlers where to lead the player. SetupLocks resets them to
    /// -1, meaning none, and then fills only those that belong to the lock it found.
    /// </summary>
    public int _requiredBuildingId = -1;
    public int _requiredCharacterId = -1;
    public int _requiredSkinId = -1;
    public int _requiredEventId = -1;
    public GridElement? _gridElement;

    public SortingCategory Category { get; private set; } = SortingCategory.Available;

    /// <summary>
    /// The job's minimum player level, kept even when the job is not locked by level, since Compare
    /// uses it to order rows of the same category.
    /// </summary>
    public int Level { get; private set; }

    public GameObject GetSceneObject => GameObject;

    private static BalanceData? Catalogue => BalanceManager.Instance?.Data;

    protected override void Awake()
    {
        // Listeners are added once here and not in SetUp, which can run many times on the same
        // slot. The handlers read the slot's fields at the moment of the press, so they follow
        // whatever job was set up last.
        base.Awake();
        _startButton?.OnClick.AddListener(StartMission);
        _characterInGridButton?.OnClick.AddListener(GoToCharacterInGrid);
        _characterToUnlockButton?.OnClick.AddListener(GoToCharacterToUnlock);
        _buildingInGridButton?.OnClick.AddListener(GoToBuildingInGrid);
        _buildingInLockedZoneOrGalleryButton?.OnClick.AddListener(GoToBuildingInLockedZoneOrGallery);
        // A building that needs a higher level shares the handler of the locked zone and gallery
        // button, which works out the destination itself.
        _buildingLevelGoButton?.OnClick.AddListener(GoToBuildingInLockedZoneOrGallery);
        _skinButton?.OnClick.AddListener(GoToSkin);
    }

    /// <summary>
    /// Returns 0 both before SetUp and for a job without an item reward, so callers cannot tell the
    /// two apart.
    /// </summary>
    public int GetItemRewardId() => _data?.ItemReward?.ID ?? 0;

    public int GetMissionId() => _data?.ID ?? 0;

    /// <summary>The slot order: available, then unavailable, locked and not possible; lower level first within one.</summary>
    public static int Compare(GenericMissionSlotDisplay? x, GenericMissionSlotDisplay? y)
    {
        if (ReferenceEquals(x, y))
        {
            return 0;
        }

        // Missing slots go last: a null x gives 1 and a null y gives -1.
        if (x == null || y == null)
        {
            return x == null ? 1 : -1;
        }

        // Level only breaks ties. An Unavailable job of level 9 still comes before a Locked job of
        // level 2, because 2 is less than 3 in the category numbers.
        var byCategory = x.Category.CompareTo(y.Category);
        return byCategory != 0 ? byCategory : x.Level.CompareTo(y.Level);
    }

    /// <summary>
    /// Can be called again on a slot already in use, since each helper overwrites or hides what the
    /// previous call left. It throws on null before changing anything.
    /// </summary>
    public void SetUp(GenericMissionData populateData)
    {
        ArgumentNullException.ThrowIfNull(populateData);
        _data = populateData;
        if (_genericMissionName != null)
        {
            _genericMissionName.Text = populateData.Name;
        }

        if (_timeToCompleteMission != null)
        {
            _timeToCompleteMission.Text = CommonTools.SecondsToFormattedString(populateData.DurationSeconds);
        }

        SetupRequirementIcon(populateData);
        SetupReward(populateData);
        SetupLocks(populateData);
    }

    /// <summary>
    /// Shows one requirement only, with the building before the second character and the skin last.
    /// A job with both a building and a skin shows the building, and if that building has no
    /// picture the skin is not tried instead.
    /// </summary>
    private void SetupRequirementIcon(GenericMissionData data)
    {
        var catalogue = Catalogue;
        Sprite? icon = null;
        if (data.BuildingId > 0)
        {
            icon = catalogue?.GetGridElement(data.BuildingId)?.ThumbnailSprite;
        }
        else if (data.SecondaryCharacterId > 0)
        {
            icon = catalogue?.GetCharacterData(data.SecondaryCharacterId)?.Icon;
        }
        else if (data.SkinId > 0)
        {
            icon = catalogue?.GetCharacterSkin(data.SkinId)?.SkinPreviewSprite;
        }

        if (_mainRequirementIcon != null)
        {
            _mainRequirementIcon.Sprite = icon;
            // The icon's parent is switched, so whatever surrounds the icon disappears with it
            // when there is no picture.
            _mainRequirementIcon.Transform.Parent?.GameObject.SetActive(icon != null);
        }
    }

    /// <summary>
    /// Picks the main reward in the order item, first payable currency, season pass experience.
    /// What is left goes to the secondary displays, and main and experienceShown keep the chosen
    /// reward from appearing twice.
    /// </summary>
    private void SetupReward(GenericMissionData data)
    {
        var catalogue = Catalogue;
        var economy = EconomyServices.Current;
        Currency? main = null;
        var experienceShown = false;
        // Hidden first because the item branch never touches this display, and a reused slot could
        // still show the previous job's currency.
        _mainRewardCurrency.Enable(false);
        if (data.ItemReward != null && catalogue?.GetItemData(data.ItemReward.ID) is { } item)
        {
            // Reached only when the catalogue knows the item; a job with an unknown item falls
            // through to its currencies as if it had none.
            _mainRewardItem.Setup(item.Thumbnail, data.ItemReward.Amount.ToString(CultureInfo.InvariantCulture), item.Name);
            _mainRewardItem.Enable(true);
        }
        else
        {
            _mainRewardItem.Enable(false);
            // The order of the reward list decides. Entries without a positive amount are passed
            // over, and so is event currency while no collection event runs.
            main = data.CurrencyRewards.Find(c => c != null && c.Amount > 0 && (c.Type != CurrencyType.Event || ActivityLiveEvents.CollectionEventRunning));
            if (main != null)
            {
                _mainRewardCurrency.Setup(economy.GetCurrencySprite(main.Type), main.Amount.ToString(CultureInfo.InvariantCulture), economy.GetLocalizedCurrencyName(main.Type));
                _mainRewardCurrency.Enable(true);
            }
            else if (data.ExperienceReward > 0 && ActivityLiveEvents.SeasonPassRunning)
            {
                if (ActivityLiveEvents.SeasonPassBelowTopLevel)
                {
                    _mainRewardCurrency.Setup(ActivityLiveEvents.SeasonPassXpSprite, data.ExperienceReward.ToString(CultureInfo.InvariantCulture), EventXpName);
                }
                else
                {
                    // At the top level of the season pass the experience is shown as the soft
                    // currency it converts to, or as 0 when there is no conversion data.
                    var converted = economy.ConversionData?.EventXpToSoft(data.ExperienceReward) ?? 0;
                    _mainRewardCurrency.Setup(economy.GetCurrencySprite(CurrencyType.Soft), converted.ToString(CultureInfo.InvariantCulture), economy.GetLocalizedCurrencyName(CurrencyType.Soft));
                }

                _mainRewardCurrency.Enable(true);
                experienceShown = true;
            }
        }

        var shown = new List<RewardDisplay>();
        // Shows or hides one secondary display and records the shown ones, whose number drives the
        // layout below. Hidden displays are switched off explicitly so that nothing remains from
        // an earlier job.
        void Secondary(RewardDisplay display, bool show, Sprite? icon, int amount, string name)
        {
            if (show)
            {
                display.Setup(icon, amount.ToString(CultureInfo.InvariantCulture), name);
                shown.Add(display);
            }

            display.Enable(show);
        }

        var soft = data.CurrencyRewards.Find(c => c != null && c.Type == CurrencyType.Soft && c.Amount > 0);
        // Compares the entry itself, not its type or amount. With rewards of 50 soft and 2 hard,
        // the soft entry is already the main reward, so only the hard one is shown here and the
        // count is 1.
        Secondary(_softCurrencyDisplay, soft != null && !ReferenceEquals(soft, main), economy.GetCurrencySprite(CurrencyType.Soft), soft?.Amount ?? 0, economy.GetLocalizedCurrencyName(CurrencyType.Soft));
        var hard = data.CurrencyRewards.Find(c => c != null && c.Type == CurrencyType.Hard && c.Amount > 0);
        Secondary(_hardCurrencyDisplay, hard != null && !ReferenceEquals(hard, main), economy.GetCurrencySprite(CurrencyType.Hard), hard?.Amount ?? 0, economy.GetLocalizedCurrencyName(CurrencyType.Hard));
        Secondary(_xpDisplay, !experienceShown && data.ExperienceReward > 0 && ActivityLiveEvents.SeasonPassBelowTopLevel, ActivityLiveEvents.SeasonPassXpSprite, data.ExperienceReward, EventXpName);
        Secondary(_pointsDisplay, data.PointsReward > 0, economy.PointsSprite, data.PointsReward, LocalizationService.Caption("generic_points", "Points"));
        var special = ActivityLiveEvents.CollectionEventRunning ? data.CurrencyRewards.Find(c => c != null && c.Type == CurrencyType.Event && c.Amount > 0) : null;
        Secondary(_specialCurrencyDisplay, special != null && !ReferenceEquals(special, main), economy.GetCurrencySprite(CurrencyType.Event), special?.Amount ?? 0, economy.GetLocalizedCurrencyName(CurrencyType.Event));

        if (_secondaryRewardsLayout != null)
        {
            _secondaryRewardsLayout.GameObject.SetActive(shown.Count > 0);
            // The layout controls the children's width only from two rewards upwards; a single one
            // is accompanied by the filler slots instead.
            _secondaryRewardsLayout.ChildControlWidth = shown.Count > 1;
        }

        foreach (var display in shown)
        {
            display.SetPreferedWidth();
        }

        foreach (var filler in _emptyRewardSlots)
        {
            filler?.SetActive(shown.Count == 1);
        }
    }

    private static string EventXpName => LocalizationService.Caption("generic_event_xp", "Event XP");

    /// <summary>
    /// Both the reset in SetupLocks and ShownLock go through this list, so a new lock panel must be
    /// added here or it would stay visible when the slot is set up again.
    /// </summary>
    private IEnumerable<Behaviour?> Locks() =>
        [_lockByLevel, _lockByCharacterLocked, _lockByCharacterBusy, _lockByNoBuilding, _lockByBuildingBusy, _lockBySkin, _lockByNotPossible, _lockByNoBuildingAvailable];

    /// <summary>
    /// Asks the lock tests one after another and stops at the first that applies, so their order
    /// decides which reason the player sees when several hold at once.
    /// </summary>
    private void SetupLocks(GenericMissionData data)
    {
        foreach (var panel in Locks())
        {
            panel?.GameObject.SetActive(false);
        }

        _requiredBuildingId = -1;
        _requiredCharacterId = -1;
        _requiredSkinId = -1;
        _requiredEventId = -1;
        _gridElement = null;
        Category = SortingCategory.Available;
        Level = data.Requirements.MinimumLevel;
        var catalogue = Catalogue;
        if (GenericMissionsManager.IsGenericMissionLockedByRequirementNotPossible(data))
        {
            // Tested first because the job refers to something the catalogue lacks or has
            // requirements that cannot be met, so no other panel could lead to a fix.
            _lockByNotPossible?.Setup(null, null);
            Category = SortingCategory.NotPossible;
        }
        else if (GenericMissionsManager.IsGenericMissionLockedByLevel(data, out var level))
        {
            _lockByLevel?.Setup(level.ToString(CultureInfo.InvariantCulture), null);
            Category = SortingCategory.Locked;
        }
        else if (GenericMissionsManager.IsGenericMissionLockedByNoCharacter(data, out var lockedCharacter))
        {
            var character = catalogue?.GetCharacterData(lockedCharacter);
            _lockByCharacterLocked?.Setup(character?.Name, character?.Icon);
            _requiredCharacterId = lockedCharacter;
            Category = SortingCategory.Locked;
        }
        else if (GenericMissionsManager.IsGenericMissionLockedByBuildingNotAvailable(data, out var unavailable) && catalogue?.GetGridElement(unavailable) is { } element)
        {
            // The panel needs the element itself, so the condition also fetches it from the
            // catalogue.
            _lockByNoBuildingAvailable?.Setup(element);
            _requiredBuildingId = unavailable;
            Category = SortingCategory.Locked;
        }
        else if (GenericMissionsManager.IsGenericMissionLockedBySkin(data, out var skinCharacter, out var skinId))
        {
            var skin = catalogue?.GetCharacterSkin(skinId);
            _lockBySkin?.Setup(skin?.Name, skin != null ? catalogue?.GetCharacterSkinCardData(skin.SkinCardId)?.CardSprite : null);
            _requiredCharacterId = skinCharacter;
            _requiredSkinId = skinId;
            if (skin is { EventId: > 0 })
            {
                _requiredEventId = skin.EventId;
            }

            Category = SortingCategory.Locked;
        }
        else if (GenericMissionsManager.IsGenericMissionLockedByBuildingBusy(data, out var busyBuilding, out var free))
        {
            // This lock means that at least one instance is placed but none can take a job. With
            // no instance placed, the test fails and the zone and gallery tests below decide.
            ShowBuildingLock(_lockByBuildingBusy, busyBuilding);
            _gridElement = free;
            Category = SortingCategory.Unavailable;
        }
        else if (GenericMissionsManager.IsGenericMissionLockedByBuildingInLockedZone(data, out var zoned))
        {
            // Uses the same panel as the gallery case below; the button's handler tells the two
            // apart again when pressed.
            ShowBuildingLock(_lockByNoBuilding, zoned);
            Category = SortingCategory.Locked;
        }
        else if (GenericMissionsManager.IsGenericMissionLockedByBuildingInGallery(data, out var inGallery))
        {
            ShowBuildingLock(_lockByNoBuilding, inGallery);
            if (catalogue?.GetGridElement(inGallery) is { EventId: > 0 } eventElement)
            {
                _requiredEventId = eventElement.EventId;
            }

            Category = SortingCategory.Locked;
        }
        else if (GenericMissionsManager.IsGenericMissionLockedByCharacterBusy(data, out var busyCharacter))
        {
            // The manager also counts a character without a state as busy, so this must stay after
            // the locked character test, or a character not yet unlocked could be shown as merely
            // busy.
            var character = catalogue?.GetCharacterData(busyCharacter);
            _lockByCharacterBusy?.Setup(character?.Name, character?.Icon);
            _requiredCharacterId = busyCharacter;
            Category = SortingCategory.Unavailable;
        }

        if (_startButton != null)
        {
            // Depends on Category and not on a visible panel, so the button stays off even if a
            // lock's panel is not assigned. StartGenericMission itself checks only the main
            // character and the building, so level, skin and second character are held back here.
            _startButton.Interactable = Category == SortingCategory.Available;
        }
    }

    private void ShowBuildingLock(GenericMissionsSlotLock? panel, int buildingId)
    {
        var element = Catalogue?.GetGridElement(buildingId);
        panel?.Setup(element?.Name, element?.ThumbnailSprite);
        _requiredBuildingId = buildingId;
    }

    /// <summary>The lock panel that shows, or none.</summary>
    public Behaviour? ShownLock() => Locks().FirstOrDefault(l => l != null && l.GameObject.ActiveSelf);

    // The slot's buttons.

    /// <summary>
    /// Starts the job, closes the character screen and follows the main character. A start the manager refuses
    /// (the job changed since the slot was set up) is logged and the tab stays open, showing why.
    /// </summary>
    public void StartMission()
    {
        if (_data == null)
        {
            return;
        }

        try
        {
            // The manager makes its checks before it creates the timer or adds the job, so a
            // refusal leaves no half-started job behind.
            GenericMissionsManager.StartGenericMission(_data.ID);
        }
        catch (InvalidOperationException refused)
        {
            Logger.LogError("The job " + _data.ID + " could not start: " + refused.Message);
            // Asks the lock tests again, so the slot takes on the category and panel that fit the
            // present state.
            SetUp(_data);
            return;
        }

        _subScreen?.CloseCharacterScreen();
        Velmor.City.HudCatalogue.FollowCharacter(_data.CharacterID);
    }

    public void GoToCharacterInGrid() => MissionNavigationHelper.GoToCharacterInGrid(_requiredCharacterId);

    public void GoToCharacterToUnlock() => MissionNavigationHelper.GoToUnlockCharacter(_requiredCharacterId);

    public void GoToBuildingInGrid() => MissionNavigationHelper.GoToBuildingInMap(_requiredBuildingId);

    public void GoToBuildingInLockedZoneOrGallery()
    {
        // The zones are checked at the moment of the press, not taken from SetUp, and come before
        // the gallery. Without a map the comparison is false and the search goes on in the
        // catalogue.
        if (GridMap.Exists && GridMap.Instance?.GetZonesWithBlockedElementsWithId(_requiredBuildingId).Count > 0)
        {
            MissionNavigationHelper.GoToBuildingInLockedZone(_requiredBuildingId);
            return;
        }

        if (Catalogue?.GetGridElement(_requiredBuildingId) is not { } element)
        {
            return;
        }

        // An event id alone is not enough: unless the active events list the building as a reward,
        // the player is sent to its gallery tab.
        if (element.EventId > 0 && IsRewardOfAnEvent(element.ElementId))
        {
            MissionNavigationHelper.GoToEventScreenWithoutPause(element.ElementId, element.EventId);
        }
        else
        {
            MissionNavigationHelper.GoToGalleryElement(_requiredBuildingId, element.GalleryTabType);
        }
    }

    public void GoToSkin()
    {
        if (_requiredEventId > 0 && IsRewardOfAnEvent(_requiredSkinId))
        {
            _subScreen?.CloseCharacterScreen();
            MissionNavigationHelper.GoToEventScreenWithoutPause(_requiredSkinId, _requiredEventId);
            return;
        }

        var ui = UIManager.Exists ? UIManager.Instance : null;
        // An open character screen is kept and reused to show the skins; with any other menu, or
        // no UI manager, the sub-screen is asked to close it first.
        if (ui?.GetCurrentMenu() is not Velmor.Characters.CharacterScreen)
        {
            _subScreen?.CloseCharacterScreen();
        }

        // Copied so that the callback keeps this skin even if SetUp resets the field to -1 before
        // it runs.
        var skinId = _requiredSkinId;
        Velmor.Characters.CharacterScreen.ShowCharacterScreenInSkins(_requiredCharacterId, screen =>
        {
            screen?.SkinsSelector?.PutElementFront(skinId);
            MissionNavigationHelper.ShowIndicatorHandInCurrentScreenOrPopup(IndicatorHandObject.HandIndicatorType.FirstSkin);
        });
    }

    /// <summary>
    /// Reads as false until the events manager is initialized, which sends the callers to the
    /// gallery or the skins tab.
    /// </summary>
    private static bool IsRewardOfAnEvent(int elementId) =>
        Velmor.SpecialEvents.ActiveEventsManager.Initialized && Velmor.SpecialEvents.ActiveEventsManager.Instance?.IsRewardOfAnEvent(elementId) == true;

    /// <summary>One reward on the slot: its icon, amount and name, shown or hidden as a whole.</summary>
    [Serializable]
    public sealed class RewardDisplay
    {
        public const float PREFERRED_WIDTH = 100f;

        public Image? Icon;
        public Label? AmountLabel;
        public Label? NameLabel;

        /// <summary>
        /// The object switched on and off is the parent of the icon, or of the amount label when
        /// there is no icon. With neither assigned it is null, so Enable does nothing and IsShown
        /// is false.
        /// </summary>
        private GameObject? Root => Icon?.Transform.Parent?.GameObject ?? AmountLabel?.Transform.Parent?.GameObject;

        public bool IsShown => Root?.ActiveSelf == true;

        public void Setup(Sprite? icon, string amount, string name)
        {
            if (Icon != null)
            {
                // Without a picture the icon is left out rather than drawn as a blank square.
                Icon.Sprite = icon;
                Icon.Enabled = icon != null;
            }

            if (AmountLabel != null)
            {
                AmountLabel.Text = amount;
            }

            if (NameLabel != null)
            {
                NameLabel.Text = name;
            }
        }

        public void Enable(bool enable) => Root?.SetActive(enable);

        /// <summary>
        /// Changes the width only and keeps the current height.
        /// </summary>
        public void SetPreferedWidth()
        {
            if (Root != null && RectTransform.Of(Root) is { } rt)
            {
                rt.SizeDelta = new System.Numerics.Vector2(PREFERRED_WIDTH, rt.SizeDelta.Y);
            }
        }
    }
}
