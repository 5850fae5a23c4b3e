// Kept as one file over 800 lines: the city's home screen wires every HUD part it shows and hides by the save's mask.
using System.Collections;
using Velmor.Analytics;
using Velmor.Characters;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Helper.InternalNotifications;
using Velmor.Inventory;
using Velmor.NarrativeMissions;
using Velmor.SpecialEvents;
using Velmor.Tutorials;
using Velmor.TweenAnimations;
using Velmor.UI;

namespace Velmor.City;

/// <summary>
/// The city's home screen: currencies, inventory fill, population, experience and level, the character portrait,
/// the feature buttons, the match-3 button, the pack-offer and loot-box widgets, the mission list and the live-event
/// buttons. Which parts show is the save's <see cref="ProfileData.ActiveHudElementsMask"/> (a part shows when all its
/// bits are set); the HUD changes the mask in place and leaves saving to the profile's next save. It hides while an
/// editor, a dialog or a scene without HUD is on (<see cref="HudState"/>), registers its widgets as landing places of
/// the reward fly-in and switches on the part a reward flies to.
/// </summary>
public class GameHudScreen : HomeScreen
{
    /// <summary>
    /// Localisation key of the text that stands in place of the experience numbers while the stats
    /// say no more experience can be gained.
    /// </summary>
    public const string MAX_LEVEL_KEY = "citybuilder_max_level";

    public Label? _inventoryAmount;
    public ProgressBar? _inventoryBar;
    public Label? _populationText;
    public ProgressBar? _populationBar;
    public Label? _experienceText;
    public ProgressBar? _experienceBar;
    public Label? _levelText;
    public Image? _characterImage;
    public Label? _characterName;
    public Image? GalleryNotification;
    public Image? _desiresNotification;
    public PackOffersHUD? _packOfferHUD;
    public Velmor.Rewards.LootBoxHUDElement? _lootBoxHUDElement;

    /// <summary>The fortune teller's button: it shows itself from the feature's unlock level.</summary>
    public Velmor.Activities.FortuneTellerHudBtn? _fortuneTellerHudBtn;
    public Match3Button? _match3Button;
    /// <summary>
    /// From here on, the objects that the mask or a running live event switches on and off through
    /// GetHudComponent. An unset one is skipped, so a layout may leave parts out.
    /// </summary>
    public GameObject? _softCurrencyHudComponent;
    public GameObject? _hardCurrencyHudComponent;
    public GameObject? _specialCurrencyHudComponent;
    public GameObject? _itemsHudComponent;
    public GameObject? _pointsHudComponent;
    public GameObject? _experienceHudComponent;
    public GameObject? _characterHudComponent;
    public GameObject? _desiresHudComponent;
    public GameObject? _specialOrdersHudComponent;
    public GameObject? _galleryHudComponent;
    public GameObject? _lootBoxHudComponent;
    public GameObject? _livesBoxHudComponent;
    public GameObject? _match3ElementHudComponent;
    public GameObject? _settingsHudComponent;
    public GameObject? _collectionEventButtonHudComponent;
    /// <summary>
    /// The mask refresh does not switch the button's own object but its ObjectToAffectWhenHiding;
    /// SetupSeasonPassHud also calls its Show and Hide.
    /// </summary>
    public SeasonPassEventsButton? _seasonalPassEventButtonHudComponent;
    /// <summary>
    /// Has no entry in GetHudComponent, so the mask refresh does not reach it: SetupSeasonPassHud
    /// shows and hides it with the season pass data.
    /// </summary>
    public GameObject? _seasonPassExperienceHudComponent;
    public SeasonPassEventExperienceBar? _seasonPassExperienceBar;
    public GameObject? _bankHudComponent;
    /// <summary>
    /// From here on, the points where flying rewards land. They are read when BuildRewardTargets
    /// fills the list; an unset point gives no target for its reward types.
    /// </summary>
    public RectTransform? _softCurrencyTarget;
    public RectTransform? _hardCurrencyTarget;
    public RectTransform? _specialCurrencyTarget;
    public RectTransform? _itemsTarget;
    public RectTransform? _pointsTarget;
    public RectTransform? _experienceTarget;
    public RectTransform? _characterTarget;
    public RectTransform? _galleryTarget;
    public RectTransform? _lootBoxTarget;
    public RectTransform? _livesBoxTarget;
    public RectTransform? _match3ElementTarget;
    public RectTransform? _specialOrdersTarget;
    public RectTransform? _seasonPassExperienceTarget;
    public BasicMissions? _missionHudController;
    /// <summary>
    /// Preferred by BlockInput; when unset, the static InputBlocker.Show is used instead.
    /// </summary>
    public Velmor.UI.InputBlocker? _inputBlocker;
    /// <summary>
    /// The HUD's own spotlight; when unset, the Focus property takes the one of the UI manager, if
    /// there is a manager.
    /// </summary>
    public GUIFocusHole? _focus;
    public Animator? _animation;
    /// <summary>
    /// Id of the character in the portrait. 0 or below means none has been picked yet, which is
    /// what the start routine and the unlock handler test before they pick one.
    /// </summary>
    private int _currentCharacter;
    /// <summary>
    /// Held from the moment the entry clip is started until the clip's end event takes it.
    /// </summary>
    private Action? _onIntroAnimationFinishedCallback;
    /// <summary>
    /// Each HUD has one instance of every state and reuses it. The states keep no data about the
    /// HUD: they get it as an argument, and only _currentState tells which one is in force.
    /// </summary>
    private readonly HudState _normalState = new NormalState();
    private readonly HudState _onGridEditorState = new OnGridEditorState();
    private readonly HudState _onRoadEditorState = new OnRoadEditorState();
    private readonly HudState _onDialogScreenState = new OnDialogScreenState();
    private readonly HudState _onSceneWithoutHudScreenState = new OnSceneWithoutHudScreenState();
    private readonly HudState _onGDEditorState = new OnGDEditorState();
    private HudState _currentState = null!;
    /// <summary>
    /// True from the start of the intro routine, through its delay, until the clip is started; it
    /// does not cover the playing of the clip.
    /// </summary>
    private bool _runningIntroCoroutine;
    /// <summary>
    /// Filled once and then kept, so that OnDisable unregisters the very instances that OnEnable
    /// registered.
    /// </summary>
    private readonly List<RewardTarget> _rewardTargets = [];
    private bool _subscribed;
    /// <summary>
    /// Set near the end of Init and not cleared again. While it is false, HoldBack keeps the HUD
    /// invisible and untouchable.
    /// </summary>
    private bool _ready;

    private static readonly CustomLogger Log = new(true, "GameHud ►");

    public GameHudScreen()
    {
        // Set here as well as in OnScreenAwake, so that the state is not null for anything that
        // asks for it before the screen awakes.
        _currentState = _normalState;
    }

    public HudState CurrentState => _currentState;

    public int CurrentCharacter => _currentCharacter;

    /// <summary>True once the start routine has set the HUD up.</summary>
    public bool IsReady => _ready;

    public IReadOnlyList<RewardTarget> RewardTargets => _rewardTargets;

    /// <summary>
    /// Looked up anew on each use, so it is null until a save is there and follows the services if
    /// they change. Readers fall back to 0, an empty list or no display.
    /// </summary>
    private static ProfileData? Save => EconomyServices.Current.Save;

    private HudElementType Mask
    {
        // Without a save no part counts as enabled.
        get => Save?.ActiveHudElementsMask ?? HudElementType.None;
        set
        {
            // Without a save the write is dropped: enabling a part before the save is loaded
            // leaves no trace.
            if (Save is { } save)
            {
                save.ActiveHudElementsMask = value;
            }
        }
    }

    public override bool DestroyAfterClose => false;

    protected override void OnScreenAwake()
    {
        base.OnScreenAwake();
        Subscribe();
        _currentState = _normalState;
        // Off until SetupLootBox, called from Init, has compared the player's level with the
        // required one.
        _lootBoxHUDElement?.Enable(false);

        // Made and faded in within one frame, before its first late update: held back at that frame's end too.
        StartCoroutine(HoldBackAtTheEndOfTheFirstFrame());
    }

    private IEnumerator HoldBackAtTheEndOfTheFirstFrame()
    {
        yield return new WaitForEndOfFrame();
        // The set-up may have finished within this same frame; holding back then would blank a HUD
        // that is already right.
        if (!_ready)
        {
            HoldBack();
        }
    }

    protected override void Start()
    {
        base.Start();
        StartCoroutine(StartRoutine());
    }

    /// <summary>
    /// Remembers that HoldBack has overwritten the canvas group, so that LateUpdate gives the
    /// values back once after the set-up and leaves the group alone from then on.
    /// </summary>
    private bool _heldBack;

    /// <summary>Shown at once on the frame it was made, before its first late update: held back there too.</summary>
    protected override void OnShown()
    {
        // The base goes first; whatever it writes to the canvas group is then overwritten by the
        // hold-back.
        base.OnShown();
        if (!_ready)
        {
            HoldBack();
        }
    }

    /// <summary>
    /// Can be repeated each frame without harm, since it writes fixed values; LateUpdate undoes it
    /// when _ready is set.
    /// </summary>
    private void HoldBack()
    {
        CanvasGroup.Alpha = 0f;
        CanvasGroup.BlocksRaycasts = false;
        _heldBack = true;
    }

    /// <summary>
    /// Until its set-up has run the HUD draws nothing and takes no tap (its counters, pictures and parts are not
    /// what the save says yet); once ready it shows as its screen transition has it.
    /// </summary>
    protected override void LateUpdate()
    {
        // The base runs first so that the hold-back below has the last word in this update while
        // the HUD is not ready.
        base.LateUpdate();
        var group = CanvasGroup;
        if (!_ready)
        {
            HoldBack();
            return;
        }

        // Runs on the first late update after Init only. Later frames must not touch the group, or
        // they would override the screen's transitions.
        if (_heldBack)
        {
            _heldBack = false;
            group.BlocksRaycasts = IsShowing;
            // Full opacity is restored in the Showing status only. In another status alpha is left
            // as it is, so a HUD that was told to hide during its set-up does not flash up.
            if (TransitionStatus == UITransitionStatus.Showing)
            {
                group.Alpha = 1f;
            }
        }
    }

    private IEnumerator StartRoutine()
    {
        // The save is required, the roster only if its manager exists. With no manager the first
        // half of the second condition is true and the HUD sets itself up without a portrait,
        // which the wait further down makes up for.
        yield return new WaitUntil(() => Save != null && (!CharacterManager.IsReady() || CharacterManager.Initialized));
        yield return null;
        Init();

        // The city starts its roster only once the map has roads, often after the HUD has set itself up: the
        // portrait then picks the first owned character as soon as the roster has read them from the save (an
        // owned character never raises an unlock, so nothing else would fill it).
        if (_currentCharacter <= 0 && !CharacterManager.Initialized)
        {
            yield return new WaitUntil(() => CharacterManager.Initialized);
            // Asked again after the wait, because an unlock, a tap on the portrait or
            // SetSelectedCharacter may have picked a character meanwhile; NextCharacter would then
            // move on to another one.
            if (_currentCharacter <= 0)
            {
                NextCharacter();
            }
        }
    }

    /// <summary>The HUD's set-up once what it shows is loaded; then the city HUD is announced ready.</summary>
    public void Init()
    {
        // Comes before the level is read, so that a level granted here already counts for the bank
        // flag, the experience display and the loot box.
        Save?.Stats.CheckIfShouldLevelUp(EarnSource.LevelCapRaised);
        // Flags are only added to what the save holds. The character part is on for everyone, the
        // bank part from level 2: at level 1 the test 1 > 1 fails, at level 2 it passes.
        var mask = Mask | HudElementType.Character;
        if ((Save?.Stats.PlayerLevel ?? 0) > 1)
        {
            mask |= HudElementType.Bank;
        }

        // Must be written before RefreshAllHudElements below, which reads the mask from the save
        // again.
        Mask = mask;
        UpdateInventory();
        UpdatePopulation();
        UpdateExperience();
        // With no character picked yet this asks the roster for the first one; without a roster
        // manager the id stays as it was and the portrait is hidden if the catalogue does not know
        // it.
        NextCharacter();
        _packOfferHUD?.Init();
        SetupLootBox();
        _match3Button?.SetComponent();
        SetupGalleryNotification();
        RefreshAllHudElements();
        // The event set-ups follow the general refresh: that one only switches the event parts on
        // or off, these two add the pictures, the currency display, the experience bar and the
        // level-up animation.
        SetupCollectionEventHud();
        SetupSeasonPassHud();
        // Set before the announcement below, so that its listeners find IsReady true. The next
        // late update then lifts the hold-back.
        _ready = true;

        // The city's screen manager announces its home screen itself once the HUD's intro is over; a second
        // announcement would replay the rewards still flying and grant them twice.
        if (UIManager.Exists && UIManager.Instance is Velmor.UI.CityUIManager)
        {
            return;
        }

        GameEvents.TriggerOnGameHudReady();
    }

    // The mask.

    public bool IsHudElementEnabled(HudElementType type) => (Mask & type) == type;

    public void EnableHudElement(HudElementType type)
    {
        // All bits of a combined type must be set for this early return. With only Settings set,
        // enabling Settings and Bank together goes on, adds Bank and refreshes both. None returns
        // here, since no bit is asked for.
        if ((Mask & type) == type)
        {
            return;
        }

        Mask |= type;
        RefreshHudElement(type);
    }

    /// <summary>
    /// For a live-event part this clears the bit in the save, but the part goes on showing while
    /// its event runs.
    /// </summary>
    public void DisableHudElement(HudElementType type)
    {
        // Unlike enabling, one set bit is enough to go on. With Settings and Bank set, disabling
        // Bank and Lives together leaves Settings.
        if ((Mask & type) == HudElementType.None)
        {
            return;
        }

        Mask &= ~type;
        RefreshHudElement(type);
    }

    public void EnableAllHudElements()
    {
        // Goes through the declared values. None adds no bit and is skipped by the refresh, and a
        // combined value only sets bits that its single values set too.
        foreach (var type in Enum.GetValues<HudElementType>())
        {
            Mask |= type;
            RefreshHudElement(type);
        }
    }

    /// <summary>The part of a type, or none (the Mission flag and combined types have none).</summary>
    public GameObject? GetHudComponent(HudElementType type) => type switch
    {
        HudElementType.Settings => _settingsHudComponent,
        HudElementType.CurrencySoft => _softCurrencyHudComponent,
        HudElementType.CurrencyHard => _hardCurrencyHudComponent,
        HudElementType.Experience => _experienceHudComponent,
        HudElementType.Inventory => _itemsHudComponent,
        HudElementType.OMeter => _pointsHudComponent,
        HudElementType.Character => _characterHudComponent,
        HudElementType.Desires => _desiresHudComponent,
        HudElementType.SpecialOrders => _specialOrdersHudComponent,
        HudElementType.LootBox => _lootBoxHudComponent,
        HudElementType.Gallery => _galleryHudComponent,
        HudElementType.Match3 => _match3ElementHudComponent,
        HudElementType.Lives => _livesBoxHudComponent,
        HudElementType.CurrencySpecial => _specialCurrencyHudComponent,
        HudElementType.CollectionEvent => _collectionEventButtonHudComponent,
        HudElementType.SeasonPassEvent => _seasonalPassEventButtonHudComponent?.ObjectToAffectWhenHiding,
        HudElementType.Bank => _bankHudComponent,
        _ => null,
    };

    /// <summary>Shows or hides the part of one type by the mask; a type without part is skipped.</summary>
    public void RefreshHudElement(HudElementType type)
    {
        if (type == HudElementType.None)
        {
            return;
        }

        foreach (var single in Enum.GetValues<HudElementType>())
        {
            // Splits a combined type into the declared values it contains, so that one call can
            // refresh several parts. A declared combination passes the bit test too but has no
            // part and drops out at the last condition.
            if (single != HudElementType.None && (type & single) == single && GetHudComponent(single) is { } part)
            {
                // A running or missing event decides first; only where EventPartRuns gives null
                // does the mask count. A collection event button thus shows during its event even
                // with its bit clear.
                part.SetActive(EventPartRuns(single) ?? IsHudElementEnabled(single));
            }
        }
    }

    /// <summary>
    /// Each declared value is refreshed on its own. If a combined value touches a part a second
    /// time, the result is the same, as it depends on the mask and the events alone.
    /// </summary>
    public void RefreshAllHudElements()
    {
        foreach (var type in Enum.GetValues<HudElementType>())
        {
            RefreshHudElement(type);
        }
    }

    // Displays.

    private void UpdateInventory()
    {
        // Without the inventory manager the display keeps what it shows; the next inventory event
        // tries again.
        if (!InventoryManager.IsReady())
        {
            return;
        }

        var inventory = InventoryManager.Instance!;
        if (_inventoryAmount != null)
        {
            _inventoryAmount.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", inventory.GetItemsAmount(), inventory.InventorySize);
        }

        _inventoryBar?.SetValue01(inventory.GetNormalizedOccupied());
    }

    private void UpdatePopulation()
    {
        var stats = Save?.Stats;
        if (stats == null)
        {
            return;
        }

        if (_populationText != null)
        {
            _populationText.Text = stats.Population.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        // The text shows the number of people, the bar their share of the maximum: 30 of 120 fills
        // it to 0.25. A maximum of 0 gives an empty bar instead of a division by zero.
        _populationBar?.SetValue01(stats.MaxPopulation > 0 ? (float)stats.Population / stats.MaxPopulation : 0f);
    }

    private void UpdateExperience()
    {
        var stats = Save?.Stats;
        if (stats == null)
        {
            return;
        }

        // While experience can still be gained, the text is gained over needed, such as 40/100,
        // and the bar shows the stats' own percentage. Otherwise a localised text and a full bar
        // take their place. The level number below is written in both cases.
        if (stats.CanGainExperience())
        {
            if (_experienceText != null)
            {
                _experienceText.Text = stats.Experience.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + stats.GetExperienceLevelCap().ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            _experienceBar?.SetValue01(stats.GetExperiencePercentage());
        }
        else
        {
            if (_experienceText != null)
            {
                _experienceText.Text = EconomyServices.Current.Localize(MAX_LEVEL_KEY);
            }

            _experienceBar?.SetValue01(1f);
        }

        if (_levelText != null)
        {
            _levelText.Text = stats.PlayerLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The handler has no argument saying which value changed, so both displays that depend on the
    /// stats are rebuilt.
    /// </summary>
    private void OnStatsUpdate()
    {
        UpdatePopulation();
        UpdateExperience();
    }

    private void OnLevelUpdate()
    {
        UpdateExperience();
        Velmor.Rewards.LevelUpScreen.ShowLevelUpScreenPopup(null);
        // The new level may be the one that the loot box asks for, so the check is made again.
        SetupLootBox();
    }

    private void SetupLootBox()
    {
        // Once the element reports itself initialised, its visibility is no longer decided here,
        // so later level-ups leave it alone.
        if (_lootBoxHUDElement == null || _lootBoxHUDElement.Initialized)
        {
            return;
        }

        // Without server options the required level is 0, which any level from 0 up meets. With 5
        // required, level 4 keeps the element off and level 5 turns it on. A missing save counts
        // as level 0.
        var required = EconomyServices.Current.Options?.LootBoxLevelRequired ?? 0;
        _lootBoxHUDElement.Enable((Save?.Stats.PlayerLevel ?? 0) >= required);
    }

    // The portrait.

    private void NextCharacter()
    {
        // The roster picks the successor of the current id, so repeated calls step through its
        // characters. Without a roster the id is kept and the portrait is just drawn again.
        _currentCharacter = CharacterManager.IsReady() ? CharacterManager.Instance!.GetNextCharacter(_currentCharacter) : _currentCharacter;
        SetCharacterPortrait();
    }

    /// <summary>
    /// The id is taken without a check; one the catalogue does not know hides both the portrait and
    /// the name.
    /// </summary>
    public void SetSelectedCharacter(int characterId)
    {
        _currentCharacter = characterId;
        SetCharacterPortrait();
    }

    private void SetCharacterPortrait()
    {
        var character = HudCatalogue.GetCharacter(_currentCharacter);
        if (_characterImage != null)
        {
            _characterImage.Enabled = character != null;
            // Never the bare white quad of an image without a picture: the HUD's own portrait stands in.
            _characterImage.Sprite = character == null ? null : character.Sprite ?? HudArt.Portrait;
        }

        if (_characterName != null)
        {
            _characterName.Enabled = character != null;
            _characterName.Text = character?.Name ?? string.Empty;
        }

        if (character != null)
        {
            // Only a character the catalogue knows is passed on; an unknown id leaves the one
            // followed before.
            HudCatalogue.FollowCharacter(_currentCharacter);
        }
    }

    private void OnCharacterUnlock(int characterId)
    {
        // Picks only while the portrait is empty, so an unlock does not replace the character the
        // player has in view. The pick is the roster's next one, not necessarily the character
        // just unlocked.
        if (_currentCharacter <= 0)
        {
            NextCharacter();
        }
    }

    // The catalogue badge.

    private void SetupGalleryNotification()
    {
        // Without a save the list is empty and the badge goes off. Otherwise one unviewed element
        // that the catalogue lets notify is enough to show it.
        var unviewed = Save?.UnviewedGridElements ?? [];
        SetGalleryNotification(unviewed.Exists(HudCatalogue.CanDisplayNotificationInGallery));
    }

    private void SetGalleryNotification(bool show)
    {
        if (GalleryNotification != null)
        {
            GalleryNotification.GameObject.SetActive(show);
        }
    }

    private void SetDesiresNotification(bool show)
    {
        if (_desiresNotification != null)
        {
            _desiresNotification.GameObject.SetActive(show);
        }
    }

    /// <summary>
    /// Serves the new-element event and, through OnMatch3LevelWin, the elements tied to a won
    /// level.
    /// </summary>
    private void OnNewGridElement(GridElementBaseData data)
    {
        var unviewed = Save?.UnviewedGridElements;
        if (data == null || unviewed == null)
        {
            return;
        }

        // This is the save's own list, changed in place. The check keeps an id from being listed
        // twice when the same element is announced again.
        if (!unviewed.Contains(data.ElementId))
        {
            unviewed.Add(data.ElementId);
        }

        // This only ever turns the badge on. The cheap tests come first, so the catalogue is not
        // asked when the badge is missing or already showing.
        if (GalleryNotification != null && !GalleryNotification.GameObject.ActiveSelf && HudCatalogue.CanDisplayNotificationInGallery(data.ElementId))
        {
            SetGalleryNotification(true);
        }
    }

    private void OnMatch3LevelWin(int level)
    {
        // Each element tied to the level takes the same way as a newly announced one, so it is
        // listed as unviewed and may light the badge.
        foreach (var element in HudCatalogue.GetGridElementsForMatch3Level(level))
        {
            OnNewGridElement(element);
        }

        Velmor.OMeter.OMeterManager.Instance?.CheckFeatureActivation(level);
    }

    // Live events: their parts show while their event runs, whatever the mask says, and hide otherwise.

    /// <summary>Whether a live-event part's event runs; none for the parts the mask decides.</summary>
    private static bool? EventPartRuns(HudElementType type) => type switch
    {
        HudElementType.CollectionEvent or HudElementType.CurrencySpecial => CollectionEventScreen.EventData != null,
        HudElementType.SeasonPassEvent => SeasonPassEventScreen.PassData != null,
        _ => null,
    };

    private void SetupCollectionEventHud()
    {
        // Reads the event's present data instead of being told what happened, which lets the same
        // method serve Init, the start and the end of an event.
        var data = CollectionEventScreen.EventData;
        _collectionEventButtonHudComponent?.SetActive(data != null);
        _specialCurrencyHudComponent?.SetActive(data != null);
        if (data != null)
        {
            // Pictures and currency are renewed on each call, since the running event may differ
            // from the one set up before.
            _collectionEventButtonHudComponent?.GetComponent<EventsButton>()?.SetButtonSprites(data.ButtonIconSprite, data.ButtonSlotSprite);
            _specialCurrencyHudComponent?.GetComponent<CollectionEventSpecialCurrencyHUD>()?.Refresh();
        }
    }

    /// <summary>
    /// Called from Init and when a season pass starts, ends or has been initialised. Like the
    /// collection event's set-up it goes by the data present now, so repeated calls lead to the
    /// same display.
    /// </summary>
    private void SetupSeasonPassHud()
    {
        var data = SeasonPassEventScreen.PassData;
        var button = _seasonalPassEventButtonHudComponent;
        if (data == null)
        {
            _seasonPassExperienceHudComponent?.SetActive(false);
            button?.Hide();
            return;
        }

        _seasonPassExperienceHudComponent?.SetActive(true);
        button?.SetButtonSprites(data.ButtonIconSprite, data.ButtonSlotSprite);
        button?.Show();
        // The bar is initialised after its parent part has been switched on above.
        _seasonPassExperienceBar?.Init();
        // The save still marks a level-up, so the button animates again after a reload, when no
        // OnEventLevelUp is raised for it.
        if (Save?.SeasonPassEventStatus.LeveledUp == true)
        {
            button?.PlayLevelUpAnimation();
        }
    }

    private void OnEventLevelUp() => _seasonalPassEventButtonHudComponent?.PlayLevelUpAnimation();

    public void OnEventScreenOpened() => _seasonalPassEventButtonHudComponent?.StopLevelUpAnimation();

    // Reward landing places.

    protected override void OnEnable()
    {
        base.OnEnable();
        // Built on the first enable and reused afterwards. A list that came out empty, with no
        // landing point set, is tried again on the next enable.
        if (_rewardTargets.Count == 0)
        {
            BuildRewardTargets();
        }

        // Without a manager nothing is registered; the next enable tries again.
        var manager = RewardAnimationsManager.Instance;
        foreach (var target in _rewardTargets)
        {
            manager?.RegisterRewardAnimationTarget(target);
        }
    }

    protected override void OnDisable()
    {
        // Asks whether the manager is there before using its instance, as it may be gone already
        // when the HUD is disabled during a shutdown.
        if (RewardAnimationsManager.IsReady())
        {
            foreach (var target in _rewardTargets)
            {
                RewardAnimationsManager.Instance!.UnregisterRewardAnimationTarget(target);
            }
        }

        base.OnDisable();
    }

    /// <summary>
    /// Ties each reward type to a landing point and to the HUD part that must be visible for the
    /// landing. Several types may share one point: the three character rewards all fly to the
    /// portrait, power-ups and boosters both to the match-3 element.
    /// </summary>
    private void BuildRewardTargets()
    {
        void Add(RewardTargetType type, RectTransform? point, HudElementType hud)
        {
            if (point != null)
            {
                _rewardTargets.Add(new RewardTarget { Target = point.GameObject, Type = type, HudType = hud });
            }
        }

        Add(RewardTargetType.SoftCurrency, _softCurrencyTarget, HudElementType.CurrencySoft);
        Add(RewardTargetType.HardCurrency, _hardCurrencyTarget, HudElementType.CurrencyHard);
        Add(RewardTargetType.EventCurrency, _specialCurrencyTarget, HudElementType.CurrencySpecial);
        Add(RewardTargetType.SeasonalExperience, _seasonPassExperienceTarget, HudElementType.SeasonPassEvent);
        Add(RewardTargetType.PlayerExperience, _experienceTarget, HudElementType.Experience);
        Add(RewardTargetType.OMeterPoints, _pointsTarget, HudElementType.OMeter);
        Add(RewardTargetType.InventoryItem, _itemsTarget, HudElementType.Inventory);
        Add(RewardTargetType.Character, _characterTarget, HudElementType.Character);
        Add(RewardTargetType.CharacterSkin, _characterTarget, HudElementType.Character);
        Add(RewardTargetType.CharacterSkinCard, _characterTarget, HudElementType.Character);
        Add(RewardTargetType.LootBox, _lootBoxTarget, HudElementType.LootBox);
        Add(RewardTargetType.Buildings, _galleryTarget, HudElementType.Gallery);
        Add(RewardTargetType.PowerUps, _match3ElementTarget, HudElementType.Match3);
        Add(RewardTargetType.Boosters, _match3ElementTarget, HudElementType.Match3);
        Add(RewardTargetType.Life, _livesBoxTarget, HudElementType.Lives);
        Add(RewardTargetType.InfiniteLife, _livesBoxTarget, HudElementType.Lives);
    }

    private void OnRewardAnimationWillStart(RewardTarget target)
    {
        // Searches by reward type among the HUD's own targets and takes the part from there. A
        // reward type without a landing point here therefore switches nothing on.
        foreach (var registered in _rewardTargets)
        {
            if (registered.Type == target.Type)
            {
                EnableHudElement(registered.HudType);
            }
        }
    }

    // The spotlight.

    private GUIFocusHole? Focus => _focus ?? (UIManager.Exists ? UIManager.Instance?.FocusHole : null);

    /// <summary>
    /// Puts the spotlight on a part and returns whether it is on. False comes back for a type
    /// without a part, without a spotlight, or when the spotlight refuses the target; the caller's
    /// onTap is then not set.
    /// </summary>
    public bool HighlightHudElement(HudElementType type, Action? onTap, bool tapAnywhere)
    {
        var part = GetHudComponent(type);
        if (part == null)
        {
            return false;
        }

        // Done before the spotlight takes the part's rectangle, so that it does not frame a hidden
        // part. The part stays enabled in the mask afterwards, also when the spotlight cannot be
        // set.
        EnableHudElement(type);
        var focus = Focus;
        if (focus == null || !focus.TargetAddingMargin(part.GetComponent<RectTransform>(), 15f))
        {
            return false;
        }

        focus.SetOnTap(onTap, tapAnywhere);
        return true;
    }

    public bool HighlightHudElementAllowTappingAnywhere(HudElementType type, Action? onTap) => HighlightHudElement(type, onTap, true);

    public void UnhighlightHudElement()
    {
        var focus = Focus;
        // Does nothing when no spotlight is on, so it may be called without a highlight before it.
        if (focus != null && focus.IsActive())
        {
            focus.SetNoTarget();
            focus.Hide();
        }
    }

    public bool HighlightHudMission(int missionId, Action? onTap)
    {
        var entry = _missionHudController?.GetComponentForMission(missionId);
        var focus = Focus;
        if (entry == null || focus == null || !focus.TargetCircleAddingMargin(entry.GetComponent<RectTransform>(), 30f))
        {
            return false;
        }

        // From here until the tap, listeners are told that an element is in focus; each true must
        // be followed by a false.
        NotificationCenter.For<EventHUDElementFocused>().Broadcast(true);
        // The list must stand still, or the entry would scroll away from under the hole. The tap
        // handler below lets it scroll again.
        _missionHudController!.DisableScrolling();
        focus.SetOnTap(() =>
        {
            // Scrolling is given back before the caller's action, so that the action finds the
            // list usable; the end of the focus is announced last.
            _missionHudController.EnableScrolling();
            onTap?.Invoke();
            NotificationCenter.For<EventHUDElementFocused>().Broadcast(false);
        }, false);
        return true;
    }

    /// <summary>
    /// Lights an element of the map, not of the HUD: the spotlight is shown without a target and
    /// the catalogue marks the element. It needs a matching UnhighlightGridElement, which hides the
    /// spotlight and broadcasts the false.
    /// </summary>
    public void HighlightGridElement(GridElement element)
    {
        Focus?.Show();
        HudCatalogue.Highlight(element, true);
        NotificationCenter.For<EventHUDElementFocused>().Broadcast(true);
    }

    public void UnhighlightGridElement(GridElement element)
    {
        HudCatalogue.Highlight(element, false);
        Focus?.Hide();
        NotificationCenter.For<EventHUDElementFocused>().Broadcast(false);
    }

    public bool IsHighlighting() => Focus?.IsActive() == true;

    public void BlockInput(float time)
    {
        if (_inputBlocker != null)
        {
            _inputBlocker.ShowFor(time);
        }
        else
        {
            Velmor.UI.InputBlocker.Show(time);
        }
    }

    // The entry animation.

    public void PlayIntroAnimation(float delay, Action? onFinishCallback)
    {
        // Without an animator there is no clip and so no end event: the callback is neither kept
        // nor called.
        if (_animation == null)
        {
            return;
        }

        StartCoroutine(IntroRoutine(delay, onFinishCallback));
    }

    private IEnumerator IntroRoutine(float delay, Action? onFinishCallback)
    {
        _runningIntroCoroutine = true;
        if (delay > 0f)
        {
            // During this wait IsRunningIntroAnimation is already true, while the callback is not
            // stored yet.
            yield return new WaitForSeconds(delay);
        }

        _animation!.Play("hud_enter");
        _runningIntroCoroutine = false;
        // Handed to OnIntroAnimationFinished, which the clip's end event calls. Only one callback
        // is held: a second intro started before that replaces the first one's.
        _onIntroAnimationFinishedCallback = onFinishCallback;
    }

    public bool IsRunningIntroAnimation() => _runningIntroCoroutine;

    /// <summary>The end event of the "hud_enter" clip.</summary>
    public void OnIntroAnimationFinished()
    {
        var callback = _onIntroAnimationFinishedCallback;
        // Cleared before the call, so that a callback which starts another intro does not lose the
        // new callback, and a repeated end event does not call the old one again.
        _onIntroAnimationFinishedCallback = null;
        callback?.Invoke();
    }

    // The buttons.

    public void OpenInventory() => InventoryGUI.ShowInventoryScreen();

    public void OpenOMeter() => Velmor.OMeter.OMeterScreen.ShowOMetterScreen(null);

    public void OpenSpecialOrders() => Velmor.SpecialOrders.SpecialOrdersScreen.ShowSpecialOrdersScreen();

    public void OpenSettings() => Velmor.Boot.SettingsScreen.ShowSettingsScreen();

    public void OpenXpExplanationCard() => ExplanationCard.ShowExplanationCardPopup(ExplanationType.Xp, null);

    public void OpenSeasonalEventExplanationCard() => ExplanationCard.ShowExplanationCardPopup(ExplanationType.SeasonPassEvent, null);

    public void OpenGallery()
    {
        // The press is offered to listeners first. If one consumes it, such as a step that waits
        // for this button, the gallery does not open.
        if (!NotificationCenter.For<EventHUDButtonPressed>().TryToConsume(HudElementType.Gallery))
        {
            Gallery.ShowGallery(GalleryTabType.Character);
        }
    }

    /// <summary>
    /// A tap on the portrait steps to the roster's next character.
    /// </summary>
    public void SelectCharacter() => NextCharacter();

    public void OpenRoadEditing() => RoadEditorScreen.ShowRoadEditorScreen();

    // The state machine.

    public override void UpdateVisibility()
    {
        // Popups opening or closing ask for this too. Outside the normal state the request is
        // dropped, or a closing popup would bring the HUD back over an editor or a dialog.
        if (_currentState.CanPopupsCauseTransition())
        {
            base.UpdateVisibility();
        }
    }

    private void SetState(HudState state, HudTransition transition)
    {
        // Must be set before the transition: Refresh goes through UpdateVisibility, which asks the
        // current state and would do nothing if the old one were still in force.
        _currentState = state;
        switch (transition)
        {
            case HudTransition.FadeOut:
                // A HUD that is already on its way out, because of a popup for example, is not
                // faded a second time.
                if (!IsHidingOrHidden)
                {
                    TransitionOut();
                }

                break;
            case HudTransition.QuickFadeOut:
                QuickTransitionOut();
                break;
            case HudTransition.Refresh:
                // Does not force the HUD in: the home screen's own rule decides, so it stays
                // hidden if a popup still covers it. The None transition has no case, as it
                // changes the state alone.
                UpdateVisibility();
                break;
        }
    }

    /// <summary>
    /// This and the handlers below only pass the event to the state in force, which decides whether
    /// it means anything.
    /// </summary>
    private void OnGridEditorMode(bool active) => _currentState.OnGridEditorMode(this, active);

    private void OnRoadEditorMode(bool active) => _currentState.OnRoadEditorMode(this, active);

    private void OnDialogScreen(bool active) => _currentState.OnDialogScreen(this, active);

    private void OnGDEditorScreen(bool active) => _currentState.OnGDEditorScreen(this, active);

    private void OnSceneWithoutHud(bool active) => _currentState.OnSceneWithoutHudScreen(this, active);

    private void OnInventoryUpdate(InventoryUpdateEvent update) => UpdateInventory();

    /// <summary>
    /// Lasts from the screen's awakening to its destruction, not just while it shows, so a hidden
    /// HUD keeps its displays and its state up to date. The flag keeps a second call from adding
    /// each handler twice.
    /// </summary>
    private void Subscribe()
    {
        if (_subscribed)
        {
            return;
        }

        _subscribed = true;
        GameEvents.OnInventoryUpdate += OnInventoryUpdate;
        GameEvents.OnGridEditorMode += OnGridEditorMode;
        GameEvents.OnRoadEditorMode += OnRoadEditorMode;
        GameEvents.OnDialogScreen += OnDialogScreen;
        GameEvents.OnSceneWithoutHud += OnSceneWithoutHud;
        GameEvents.OnGDEditorScreen += OnGDEditorScreen;
        GameEvents.OnStatsUpdate += OnStatsUpdate;
        GameEvents.OnLevelUpdate += OnLevelUpdate;
        GameEvents.OnGalleryNotificationUpdate += SetGalleryNotification;
        GameEvents.OnDesireUpdate += SetDesiresNotification;
        GameEvents.OnCharacterUnlock += OnCharacterUnlock;
        GameEvents.OnNewGridElement += OnNewGridElement;
        GameEvents.OnMatch3LevelWin += OnMatch3LevelWin;
        // Start and end share one handler, which looks up whether an event is running.
        GameEvents.OnCollectionEventStarted += SetupCollectionEventHud;
        GameEvents.OnCollectionEventFinished += SetupCollectionEventHud;
        GameEvents.OnSeasonPassEventFinished += SetupSeasonPassHud;
        GameEvents.OnSeasonPassEventStarted += SetupSeasonPassHud;
        GameEvents.OnInitSeasonPassEventComplete += SetupSeasonPassHud;
        GameEvents.OnEventLevelUp += OnEventLevelUp;
        NotificationCenter.For<EventRewardAnimationWillStart>().AddObserver(OnRewardAnimationWillStart);
    }

    protected override void OnDestroy()
    {
        // Each handler added in Subscribe needs its removal here. The events are static and would
        // otherwise keep the destroyed HUD alive and go on calling it.
        if (_subscribed)
        {
            _subscribed = false;
            GameEvents.OnInventoryUpdate -= OnInventoryUpdate;
            GameEvents.OnGridEditorMode -= OnGridEditorMode;
            GameEvents.OnRoadEditorMode -= OnRoadEditorMode;
            GameEvents.OnDialogScreen -= OnDialogScreen;
            GameEvents.OnSceneWithoutHud -= OnSceneWithoutHud;
            GameEvents.OnGDEditorScreen -= OnGDEditorScreen;
            GameEvents.OnStatsUpdate -= OnStatsUpdate;
            GameEvents.OnLevelUpdate -= OnLevelUpdate;
            GameEvents.OnGalleryNotificationUpdate -= SetGalleryNotification;
            GameEvents.OnDesireUpdate -= SetDesiresNotification;
            GameEvents.OnCharacterUnlock -= OnCharacterUnlock;
            GameEvents.OnNewGridElement -= OnNewGridElement;
            GameEvents.OnMatch3LevelWin -= OnMatch3LevelWin;
            GameEvents.OnCollectionEventStarted -= SetupCollectionEventHud;
            GameEvents.OnCollectionEventFinished -= SetupCollectionEventHud;
            GameEvents.OnSeasonPassEventFinished -= SetupSeasonPassHud;
            GameEvents.OnSeasonPassEventStarted -= SetupSeasonPassHud;
            GameEvents.OnInitSeasonPassEventComplete -= SetupSeasonPassHud;
            GameEvents.OnEventLevelUp -= OnEventLevelUp;
            NotificationCenter.For<EventRewardAnimationWillStart>().RemoveObserver(OnRewardAnimationWillStart);
        }

        base.OnDestroy();
    }

    internal enum HudTransition
    {
        /// <summary>
        /// Only the state changes. Used between two states that both keep the HUD out.
        /// </summary>
        None,
        FadeOut,
        QuickFadeOut,
        Refresh,
    }

    /// <summary>The modes that move the HUD out of its normal state, one for each event a state hears.</summary>
    internal enum HudMode
    {
        GridEditor,
        RoadEditor,
        Dialog,
        Designer,
        SceneWithoutHud,
    }

    /// <summary>
    /// One state of the HUD. An event with active true or false either moves the HUD to another state (fading it
    /// out, or back in the normal state applying the home screen's visibility rule) or is ignored. A state names
    /// its own mode (turning it off goes back to the normal state) and the modes that, turned on, take over from it;
    /// every other event is ignored.
    /// </summary>
    public abstract class HudState
    {
        /// <summary>
        /// Null in the normal state, which has no mode of its own to be turned off and so equals no
        /// mode in Change.
        /// </summary>
        private readonly HudMode? _own;
        /// <summary>
        /// Modes listed here take over when turned on; one that is left out is ignored for as long
        /// as this state lasts.
        /// </summary>
        private readonly HudMode[] _givesWayTo;

        /// <summary>
        /// Private protected, so only classes derived within this assembly can add a state.
        /// </summary>
        private protected HudState(HudMode? own, params HudMode[] givesWayTo)
        {
            _own = own;
            _givesWayTo = givesWayTo;
        }

        public virtual void OnGridEditorMode(GameHudScreen hud, bool active) => Change(hud, HudMode.GridEditor, active);

        public virtual void OnRoadEditorMode(GameHudScreen hud, bool active) => Change(hud, HudMode.RoadEditor, active);

        public virtual void OnDialogScreen(GameHudScreen hud, bool active) => Change(hud, HudMode.Dialog, active);

        public virtual void OnGDEditorScreen(GameHudScreen hud, bool active) => Change(hud, HudMode.Designer, active);

        public virtual void OnSceneWithoutHudScreen(GameHudScreen hud, bool active) => Change(hud, HudMode.SceneWithoutHud, active);

        /// <summary>
        /// Only the normal state says yes; elsewhere the mode, not the popups, decides whether the
        /// HUD is seen.
        /// </summary>
        public virtual bool CanPopupsCauseTransition() => false;

        /// <summary>How the HUD goes out when a mode takes over from this state.</summary>
        private protected virtual HudTransition TransitionInto(HudMode mode) => HudTransition.None;

        /// <summary>
        /// No earlier state is remembered. Example: the grid editor opens and the HUD fades out; a
        /// dialog opens and takes over with no transition; the dialog closes, which is its own mode
        /// turned off, so the HUD goes to the normal state and refreshes. A later "grid editor off"
        /// finds the normal state, which has no own mode, and is ignored.
        /// </summary>
        private void Change(GameHudScreen hud, HudMode mode, bool active)
        {
            if (mode == _own)
            {
                // The own mode turned on once more changes nothing.
                if (!active)
                {
                    Normal(hud);
                }
            }
            else if (active && Array.IndexOf(_givesWayTo, mode) >= 0)
            {
                Enter(hud, mode, TransitionInto(mode));
            }
        }

        /// <summary>
        /// Turns a mode into the HUD's state for it. A new mode needs a case here, a state field in
        /// the HUD and a place in the lists of the states that give way to it.
        /// </summary>
        private static void Enter(GameHudScreen hud, HudMode mode, HudTransition t)
        {
            switch (mode)
            {
                case HudMode.GridEditor:
                    Grid(hud, t);
                    break;
                case HudMode.RoadEditor:
                    Road(hud, t);
                    break;
                case HudMode.Dialog:
                    Dialog(hud, t);
                    break;
                case HudMode.Designer:
                    Designer(hud, t);
                    break;
                case HudMode.SceneWithoutHud:
                    Scene(hud, t);
                    break;
            }
        }

        /// <summary>
        /// The one way back, always with Refresh, so that the HUD appears only if the home screen's
        /// rule allows it.
        /// </summary>
        internal static void Normal(GameHudScreen hud) => hud.SetState(hud._normalState, HudTransition.Refresh);

        internal static void Grid(GameHudScreen hud, HudTransition t = HudTransition.None) => hud.SetState(hud._onGridEditorState, t);

        internal static void Road(GameHudScreen hud, HudTransition t = HudTransition.None) => hud.SetState(hud._onRoadEditorState, t);

        internal static void Dialog(GameHudScreen hud, HudTransition t = HudTransition.None) => hud.SetState(hud._onDialogScreenState, t);

        internal static void Scene(GameHudScreen hud, HudTransition t = HudTransition.None) => hud.SetState(hud._onSceneWithoutHudScreenState, t);

        internal static void Designer(GameHudScreen hud, HudTransition t = HudTransition.None) => hud.SetState(hud._onGDEditorState, t);
    }

    /// <summary>Every mode takes over, the HUD fading out (quickly for a scene without HUD); popups may move it.</summary>
    public sealed class NormalState : HudState
    {
        public NormalState()
            : base(null, HudMode.GridEditor, HudMode.RoadEditor, HudMode.Dialog, HudMode.SceneWithoutHud, HudMode.Designer)
        {
        }

        /// <summary>
        /// The other states keep the default None: the HUD was already sent out when the normal
        /// state was left.
        /// </summary>
        private protected override HudTransition TransitionInto(HudMode mode) =>
            mode == HudMode.SceneWithoutHud ? HudTransition.QuickFadeOut : HudTransition.FadeOut;

        public override bool CanPopupsCauseTransition() => true;
    }

    /// <summary>
    /// Gives way to a dialog or a scene without HUD; the road editor and the designer screen are
    /// ignored until the grid editor is turned off.
    /// </summary>
    public sealed class OnGridEditorState : HudState
    {
        public OnGridEditorState()
            : base(HudMode.GridEditor, HudMode.Dialog, HudMode.SceneWithoutHud)
        {
        }
    }

    /// <summary>
    /// Gives way to each of the other four modes, so moving from road to grid editing goes straight
    /// across without the HUD showing in between.
    /// </summary>
    public sealed class OnRoadEditorState : HudState
    {
        public OnRoadEditorState()
            : base(HudMode.RoadEditor, HudMode.GridEditor, HudMode.Dialog, HudMode.SceneWithoutHud, HudMode.Designer)
        {
        }
    }

    /// <summary>
    /// Only the grid editor can take over from a dialog; the other modes turned on meanwhile are
    /// ignored.
    /// </summary>
    public sealed class OnDialogScreenState : HudState
    {
        public OnDialogScreenState()
            : base(HudMode.Dialog, HudMode.GridEditor)
        {
        }
    }

    /// <summary>
    /// Gives way to the grid editor and to dialogs, with the HUD staying out in both cases.
    /// </summary>
    public sealed class OnSceneWithoutHudScreenState : HudState
    {
        public OnSceneWithoutHudScreenState()
            : base(HudMode.SceneWithoutHud, HudMode.GridEditor, HudMode.Dialog)
        {
        }
    }

    /// <summary>
    /// Only the road editor takes over here; other modes are ignored until the designer screen is
    /// turned off.
    /// </summary>
    public sealed class OnGDEditorState : HudState
    {
        public OnGDEditorState()
            : base(HudMode.Designer, HudMode.RoadEditor)
        {
        }
    }
}
