/*
 * Drives the level-entry and buy-booster screens up to the moment a level is loaded.
 * ShowMatch3EntryScreen gets a screen from the UI manager, parses the current level, and sets the
 * screen up before showing it. A tap travels from Match3BoosterButton through OnSelected to
 * OnBoosterSelected, which selects, deselects or opens Match3BuyBoosterScreen; closing that screen
 * opens the entry screen again. The list _selectedBoosters holds the choice, and the buttons only
 * display it. TriggerAction writes that list and the O-meter boosters to Preferences before
 * loading, which is how the choice reaches the board.
 */
using Velmor.API.Localization;
using System.Globalization;
using Kestrava.Game.Common;
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Helper.InternalNotifications;
using Velmor.Item;
using Velmor.UI;

namespace Velmor.Match3;

/// <summary>The level-entry screen is ready, keyed by the level number (scripted level tutorials react to it).</summary>
public sealed class EventOnMatch3EntryScreenReady : TargetedEvent<int, Match3EntryScreen>
{
}

/// <summary>
/// One pre-level booster on the entry screen: locked below its unlock level, else its picture and owned amount;
/// a tap raises <see cref="OnSelected"/>. It also shows when the booster is selected or free.
/// </summary>
public class Match3BoosterButton : Behaviour
{
    public const string UNLOCK_AT_KEY = "powerUps_unlock_at";

    public Image? _image;
    public Label? _amountText;
    public GameObject? _addAndAmount;
    public GameObject? _freeLabel;
    public GameObject? _freeTooltip;
    public GameObject? _selectedMark;
    public GameObject? _lockedMark;
    public GameObject? _lockedDialog;
    public Label? _lockedDialogText;
    public Button? _button;

    public Match3BoosterElement? Element { get; private set; }

    public bool Locked { get; private set; }

    /// <summary>
    /// Read back from the mark's active state, so a button without a mark object reports false even
    /// after SetSelected(true). The same holds for Free and its label.
    /// </summary>
    public bool Selected => _selectedMark?.ActiveSelf == true;

    public bool Free => _freeLabel?.ActiveSelf == true;

    public event Action<Match3BoosterElement>? OnSelected;

    /// <summary>Raised when a locked booster is tapped and shows its unlock dialog.</summary>
    public event Action? OnLockedDialogShown;

    /// <summary>
    /// Resets the button completely, so it serves both a new button and the refresh of an old one.
    /// Selected and free marks are cleared here and must be set again afterwards if they still
    /// apply.
    /// </summary>
    public void SetConsumable(Match3BoosterElement element, int owned)
    {
        ArgumentNullException.ThrowIfNull(element);
        _freeLabel?.SetActive(false);
        _freeTooltip?.SetActive(false);
        _selectedMark?.SetActive(false);
        _lockedDialog?.SetActive(false);
        Element = element;
        var currentLevel = Match3FlowHost.Current.CurrentLevel;
        // The unlock level itself is open: with Match3Level 8, level 7 is locked and level 8 is
        // not.
        Locked = currentLevel < element.Match3Level;
        _lockedMark?.SetActive(Locked);
        // The level number is written only when the lock mark's own object carries a Label; "Lv
        // %i" for level 8 becomes "Lv 8".
        if (_lockedMark?.GetComponent<Label>() is { } lockedText)
        {
            lockedText.Text = LocalizationService.Caption("match3_booster_locked_level", "Lv %i").Replace("%i", element.Match3Level.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        if (_image != null)
        {
            _image.Sprite = element.Sprite;
            _image.Color = Locked ? new Color(1f, 1f, 1f, 0.35f) : Color.White;
        }

        _addAndAmount?.SetActive(!Locked);
        if (_amountText != null)
        {
            // With none owned the label shows "+", matching what a tap then does:
            // OnBoosterSelected opens the purchase screen.
            _amountText.Text = owned > 0 ? owned.ToString(CultureInfo.InvariantCulture) : "+";
        }

        if (_button != null)
        {
            // This method can run again on the same button. Without the removal one tap would
            // raise OnSelected twice, and the second call would undo the selection made by the
            // first.
            _button.OnClick.RemoveAllListeners();
            _button.OnClick.AddListener(OnTapped);
        }
    }

    public void SetSelected(bool value)
    {
        _selectedMark?.SetActive(value);
        // The amount gives way to the selected mark and returns on deselection, but stays hidden
        // on a locked booster.
        _addAndAmount?.SetActive(!value && !Locked);
    }

    public void SetFree(bool value)
    {
        _freeLabel?.SetActive(value);
        _freeTooltip?.SetActive(value);
        // Switching free off does not bring the amount back here; the next SetSelected or
        // SetConsumable decides whether it shows.
        if (value)
        {
            _addAndAmount?.SetActive(false);
        }
    }

    public void CloseLockedDialog() => _lockedDialog?.SetActive(false);

    private void OnTapped()
    {
        if (Element == null)
        {
            return;
        }

        // A locked booster never reaches OnSelected from here, so the screen's selection code does
        // no level check of its own.
        if (Locked)
        {
            if (_lockedDialogText != null)
            {
                _lockedDialogText.Text = Match3FlowHost.Current.Localize(UNLOCK_AT_KEY).Replace("%i", Element.Match3Level.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            }

            _lockedDialog?.SetActive(true);
            // The entry screen answers by switching on the button that closes open dialogs.
            OnLockedDialogShown?.Invoke();
            return;
        }

        OnSelected?.Invoke(Element);
    }
}

/// <summary>
/// The level-entry screen (menu 29): the level, its difficulty, the medals of the last lost attempt, the goals, a
/// hard-currency reward when the level pays one, the O-meter bonus and the pre-level boosters. Play spends nothing:
/// it checks the lives, writes the chosen boosters and the O-meter's boosters into the preferences the board reads
/// when it starts, and loads the level.
/// </summary>
public class Match3EntryScreen : Match3BaseLevelScreen
{
    public const string NORMAL_LEVEL_KEY = "match3_screens_title_normal";
    public const string HARD_LEVEL_KEY = "match3_screens_title_hard";
    public const string SUPER_HARD_LEVEL_KEY = "match3_screens_title_super_hard";
    public const string SELECT_BOOSTER_KEY = "match3_entry_screen_boosters_selection";
    public const string CLAIM_REWARD_KEY = "match3_entry_screen_claim_reward";
    public const string PLAY_KEY = "match3_entry_screen_button";
    public const string NO_LEVEL_DATA = "No match 3 level data found to load";

    /// <summary>
    /// The placeholder is a zero-based position, so two chosen boosters use SelectedBooster_0 and
    /// SelectedBooster_1. The count key says how many positions are valid.
    /// </summary>
    public const string SELECTED_BOOSTER_KEY = "SelectedBooster_{0}";
    public const string SELECTED_BOOSTERS_COUNT_KEY = "SelectedBoostersCount";
    public const string O_METER_BOOSTER_KEY = "OMeterBooster_{0}";
    public const string O_METER_BOOSTERS_COUNT_KEY = "OMeterBoostersCount";

    private static readonly CustomLogger ShowLog = new(true, "ShowMatch3EntryScreen");

    public Label? _difficultyText;
    public Match3RewardWidget? _specialRewardUI;
    public Label? _claimRewardText;
    public Match3BaseElementGUI? _goalTemplate;
    public List<Match3BaseElementGUI> _instantiatedGoals = new();
    public Label? _selecBoosterText;
    public RectTransform? _boosterContainer;
    public Match3BoosterButton? _boosterTemplate;
    public Match3SpritesBinder? _spritesBinder;
    public List<Match3BoosterButton> _instantiatedBoosters = new();
    public Button? _hideDialogButton;
    public Velmor.OMeter.OMeterBonusDisplayM3Enter? _oMeterBonus;
    /// <summary>
    /// SetFreeAndSelect fills and empties this set; OnBoosterSelected consults it before looking at
    /// the owned amount.
    /// </summary>
    public HashSet<BoosterType> _freeBoosters = new();

    // Insertion order is the selection order the board places them in.
    public List<Match3BoosterElement> _selectedBoosters = new();
    /// <summary>
    /// Null until SetLevelInfo has run; BuyBooster does nothing without it.
    /// </summary>
    public Level? _m3Level;
    /// <summary>
    /// Lets TriggerAction choose between loading and retrying, and is passed on when the screen
    /// reopens after a purchase.
    /// </summary>
    public bool _lvlWon = true;

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.Match3EntryScreen;

    /// <summary>Opens the screen for the current level from the city (level-won form, no callback).</summary>
    public static void ShowMatch3EntryScreen() => ShowMatch3EntryScreen(true, null);

    /// <summary>
    /// The city's match-3 button: the entry screen of the current level; while that level's file has not been
    /// downloaded (the asset start-up has not run), the level is entered directly so the button still plays.
    /// </summary>
    public static void OpenFromCity()
    {
        var host = Match3FlowHost.Current;
        // The pattern fails for null as well as for an empty text, so both lead to the direct
        // start.
        if (host.GetM3LevelJson(host.CurrentLevel) is { Length: > 0 })
        {
            ShowMatch3EntryScreen();
            return;
        }

        Logger.LogWarning("The level-entry screen needs the downloaded level file; the level is entered directly", ShowLog);
        host.LoadMatch3();
    }

    /// <summary>Opens the screen for the current level; <paramref name="callback"/> (may be none) receives it once shown.</summary>
    public static void ShowMatch3EntryScreen(bool lvlWon, Action<Match3EntryScreen>? callback)
    {
        Match3ScreenTemplates.EnsureRegistered();
        var ui = UIManager.Instance;
        if (ui == null)
        {
            Logger.LogError("No UI manager to open the entry screen with", ShowLog);
            return;
        }

        // The rest runs when the screen is delivered, so the current level is read inside the
        // callback and not captured before it.
        ui.GetMenuScreenAsync<Match3EntryScreen>(MenuScreenType.Match3EntryScreen, screen =>
        {
            var host = Match3FlowHost.Current;
            var text = host.GetM3LevelJson(host.CurrentLevel);
            if (string.IsNullOrEmpty(text))
            {
                Logger.LogError(NO_LEVEL_DATA, ShowLog);
                // The screen object already exists at this point but was never shown, so it is
                // destroyed instead of being left behind empty. The broken-file branch below does
                // the same.
                GameObject.Destroy(screen.GameObject);
                return;
            }

            Level level;
            try
            {
                level = new KitJsonSerializer().Deserialize<Level>(text, "level " + host.CurrentLevel.ToString(CultureInfo.InvariantCulture));
            }
            catch (KitJsonException e)
            {
                Logger.LogError("The level file of level " + host.CurrentLevel.ToString(CultureInfo.InvariantCulture) + " is broken: " + e.Message, ShowLog);
                GameObject.Destroy(screen.GameObject);
                return;
            }

            // Setup comes before ShowMenu so the screen appears already filled, and the callback
            // comes last so it receives a screen that is set up and shown.
            ui.SetupM3EntryScreen(screen, level, lvlWon);
            ui.ShowMenu(screen);
            callback?.Invoke(screen);
        });
    }

    public override void Init()
    {
        base.Init();
        // Loads the pictures only when no binder is set yet, so one assigned beforehand is kept
        // and a repeated Init does not read the file again.
        _spritesBinder ??= Match3DesignerData.LoadSpritesBinder();
        SetActionButton(PLAY_KEY);
        if (_selecBoosterText != null)
        {
            _selecBoosterText.Text = Localize(SELECT_BOOSTER_KEY);
        }

        if (_claimRewardText != null)
        {
            _claimRewardText.Text = Localize(CLAIM_REWARD_KEY);
        }

        if (_hideDialogButton != null)
        {
            // Stays off until a locked booster shows its dialog. The old listeners are dropped
            // first so that a repeated Init leaves a single handler.
            _hideDialogButton.GameObject.SetActive(false);
            _hideDialogButton.OnClick.RemoveAllListeners();
            _hideDialogButton.OnClick.AddListener(HideLockedDialogs);
        }
    }

    public void SetLevelInfoAndCloseBtn(Level level, bool lvlWon, bool closeButtonEnabled)
    {
        _lvlWon = lvlWon;
        SetLevelInfo(level);
        // Must follow SetLevelInfo, which switches the close button on; set earlier, a false flag
        // would be overwritten.
        _closeButton?.GameObject.SetActive(closeButtonEnabled);
    }

    /// <summary>
    /// The score kept by Match3Data.OnLevelExit after a lost or abandoned attempt. A win resets it
    /// to 0, and missing progress also reads as 0.
    /// </summary>
    public override int GetLevelScore() => _match3Data?.Level?.LevelScore ?? 0;

    public override void SetLevelInfo(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        _m3Level = level;
        _closeButton?.GameObject.SetActive(true);
        base.SetLevelInfo(level);
        var currentLevel = GetCurrentLevel();
        // The catalogue entry may be missing even though the level file was parsed; the difficulty
        // text is then emptied, and goals and boosters are still filled.
        var entry = Host.GetLevelData(currentLevel);
        if (entry != null && _difficultyText != null)
        {
            _difficultyText.Text = Localize(GetDifficultyLevelKey(entry));
            if (_difficultyVariants?.GetItemsByDifficulty(entry.Difficulty) is { } skin)
            {
                _difficultyText.ShadowColor = skin.TextColor;
                if (_selecBoosterText != null)
                {
                    _selecBoosterText.Color = skin.TextColor;
                }
            }
        }
        else if (_difficultyText != null)
        {
            _difficultyText.Text = string.Empty;
        }

        // The milestone bonus shows only while the O-meter has reached a milestone; without a skin it keeps its own look.
        _oMeterBonus?.Setup(entry != null ? _difficultyVariants?.GetItemsByDifficulty(entry.Difficulty) : null);

        SetGoals(level);
        SetBoosters();
        // Broadcast last because listeners may call SetFreeAndSelect, which finds its booster
        // through the buttons that SetBoosters has just made.
        NotificationCenter.For<EventOnMatch3EntryScreenReady>().Broadcast(currentLevel, this);
    }

    /// <summary>The first "premium" reward of the level's catalogue entry, shown as hard currency; hidden when there is none.</summary>
    public override void SetSpecialReward()
    {
        var entry = Host.GetLevelData(GetCurrentLevel());
        // Compared in lower case, so "Premium" matches too. Only the first match is shown; amounts
        // of further premium rewards are not added to it.
        var premium = entry?.Match3Rewards?.FirstOrDefault(static r => r?.CurrencyType != null && r.CurrencyType.ToLowerInvariant() == "premium");
        if (_specialRewardUI == null)
        {
            return;
        }

        if (premium == null)
        {
            _specialRewardUI.Enable(false);
            _claimRewardText?.GameObject.SetActive(false);
            return;
        }

        _specialRewardUI.Enable(true);
        _claimRewardText?.GameObject.SetActive(true);
        _specialRewardUI.SetCurrency(Currency.CreateCurrency(premium.Amount, CurrencyType.Hard, nameof(CurrencyType.Hard)));
    }

    public static string GetDifficultyLevelKey(Match3LevelData levelData)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        // Only 2 and 3 have titles of their own; 0, 1, 4 and the rest read as normal.
        return levelData.Difficulty switch
        {
            3 => SUPER_HARD_LEVEL_KEY,
            2 => HARD_LEVEL_KEY,
            _ => NORMAL_LEVEL_KEY,
        };
    }

    public bool IsBoosterSelected(Match3BoosterElement element) => _selectedBoosters.Contains(element);

    public void SelectBooster(Match3BoosterElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        // Keeps each booster in the list once, so it takes one position in the preferences. The
        // button is marked even when the booster was already listed.
        if (!_selectedBoosters.Contains(element))
        {
            _selectedBoosters.Add(element);
        }

        ButtonOf(element.BoosterType)?.SetSelected(true);
    }

    /// <summary>A tap on an unlocked booster: a free one is selected, a selected one deselected, one not owned bought, else selected.</summary>
    public void OnBoosterSelected(Match3BoosterElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        // Asked first, so a free booster the player does not own is selected instead of leading to
        // a purchase. A second tap leaves it selected.
        if (_freeBoosters.Contains(element.BoosterType))
        {
            if (!IsBoosterSelected(element))
            {
                SelectBooster(element);
            }

            return;
        }

        // Comes before the ownership check, so a selected booster can be deselected whatever
        // amount is owned.
        if (IsBoosterSelected(element))
        {
            _selectedBoosters.Remove(element);
            ButtonOf(element.BoosterType)?.SetSelected(false);
            return;
        }

        // Missing progress counts as owning none and also leads to the purchase screen.
        if ((_match3Data?.GetElementAmount(element.BoosterType) ?? 0) <= 0)
        {
            BuyBooster(element);
            return;
        }

        SelectBooster(element);
    }

    /// <summary>For the scripted tutorials: makes a booster free (and selected) or no longer free.</summary>
    public void SetFreeAndSelect(BoosterType booster, bool value)
    {
        var button = ButtonOf(booster);
        // Without a button for this type nothing changes, so the call has an effect only after
        // SetBoosters.
        if (button?.Element == null)
        {
            return;
        }

        if (value)
        {
            _freeBoosters.Add(booster);
            if (!IsBoosterSelected(button.Element))
            {
                SelectBooster(button.Element);
            }
        }
        else
        {
            // Only the free status ends; the booster stays in the selection, and later taps follow
            // the normal rules.
            _freeBoosters.Remove(booster);
        }

        button.SetFree(value);
    }

    public void HideOMeterBonus() => _oMeterBonus?.SetActive(false);

    /// <summary>Opens the buy-booster screen instead of this one; this one opens again once the purchase screen closes.</summary>
    public void BuyBooster(Match3BoosterElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        var level = _m3Level;
        if (level == null)
        {
            return;
        }

        // Copied to a local because Reopen runs after this screen has been closed and must not
        // depend on its state.
        var lvlWon = _lvlWon;
        Match3BuyBoosterScreen.ShowMatch3BuyBoosterScreen(element, level, buyScreen =>
        {
            void Reopen(BaseScreen _)
            {
                // Unsubscribes before reopening, so one purchase screen brings the entry screen
                // back once. It runs on any close, whether or not a pack was bought.
                buyScreen.OnClose -= Reopen;
                ShowMatch3EntryScreen(lvlWon, null);
            }

            buyScreen.OnClose += Reopen;
            // The purchase screen is delivered through a callback, and this screen may have been
            // destroyed by then.
            if (!IsDestroyed && !GameObject.IsDestroyPending)
            {
                Close();
            }
        });
    }

    /// <summary>Play: lives checked, boosters written for the board, the level loaded.</summary>
    public override void TriggerAction()
    {
        Host.ConsumeLifeRecordsInAnim();
        // Without a life to play, nothing is written to the preferences; the lives screen opens
        // and the Play button is set up again for another try.
        if (!Host.CanPlayMinigame)
        {
            Host.ShowLivesScreen();
            SetActionButton(PLAY_KEY);
            return;
        }

        // Must come before loading or retrying, because the board takes its boosters from the
        // preferences as it starts.
        AssignBoostersForLevel();
        // A retry needs both a running match-3 and a lost level. Coming from the city, or after a
        // win, the level is loaded.
        if (!Host.IsRunningMatch3 || _lvlWon)
        {
            Host.LoadMatch3();
        }
        else
        {
            Host.RetryMatch3();
        }
    }

    /// <summary>The selected boosters, then the O-meter's bonus boosters, into their preference keys (the counts always).</summary>
    public void AssignBoostersForLevel()
    {
        var selected = GetSelectedBoostersType();
        for (var i = 0; i < selected.Count; i++)
        {
            Preferences.SetInt(string.Format(CultureInfo.InvariantCulture, SELECTED_BOOSTER_KEY, i), (int)selected[i]);
        }

        // Written even when 0, since old position keys are not deleted: after a start with two
        // boosters, a start with one leaves SelectedBooster_1 in place and only the count of 1
        // rules it out.
        Preferences.SetInt(SELECTED_BOOSTERS_COUNT_KEY, selected.Count);
        var oMeter = GetOMeterBonusBoostersType();
        for (var i = 0; i < oMeter.Count; i++)
        {
            Preferences.SetInt(string.Format(CultureInfo.InvariantCulture, O_METER_BOOSTER_KEY, i), (int)oMeter[i]);
        }

        Preferences.SetInt(O_METER_BOOSTERS_COUNT_KEY, oMeter.Count);
        // One save after both groups, so the selection and the O-meter boosters are stored
        // together.
        Preferences.Save();
    }

    public List<BoosterType> GetSelectedBoostersType() => _selectedBoosters.Select(static b => b.BoosterType).ToList();

    /// <summary>The boosters of the O-meter milestones reached in this cycle, in milestone order (rewards without a catalogue booster skipped).</summary>
    public List<BoosterType> GetOMeterBonusBoostersType()
    {
        var types = new List<BoosterType>();
        if (!Host.HasOMeterMilestones)
        {
            return types;
        }

        foreach (var reward in Host.ReachedOMeterMilestoneRewards)
        {
            if (reward?.ItemType != ItemType.Booster)
            {
                continue;
            }

            // A reward names its booster by ID, and the catalogue translates that into the type
            // the preferences store. Repeated rewards are kept, so a type can appear twice.
            var booster = Host.Boosters.FirstOrDefault(b => b != null && b.ID == reward.GetID());
            if (booster != null)
            {
                types.Add(booster.BoosterType);
            }
        }

        return types;
    }

    private void SetGoals(Level level)
    {
        var goals = level.goals ?? new List<Goal>();
        for (var i = 0; i < goals.Count; i++)
        {
            // Widgets from an earlier call are reused and copies are made only for the shortfall:
            // with 3 widgets and 5 goals, 2 are added.
            if (i >= _instantiatedGoals.Count)
            {
                if (_goalTemplate == null || _uiItemsContainer == null)
                {
                    // No further widget can be made without a template and container, so the
                    // remaining goals go without one.
                    break;
                }

                var copy = GameObject.Instantiate(_goalTemplate.GameObject, _uiItemsContainer.Transform);
                _instantiatedGoals.Add(copy.GetComponent<Match3BaseElementGUI>()!);
            }

            _instantiatedGoals[i].SetItem(_spritesBinder?.GetGoalSprite(goals[i], level), goals[i].GoalAmount(level));
        }

        // Passes the goal count because a level with fewer goals than the one before leaves
        // widgets over.
        DeactivateUnusedItemGUI(_instantiatedGoals, goals.Count);
    }

    private void SetBoosters()
    {
        var boosters = Host.Boosters;
        for (var i = 0; i < boosters.Count; i++)
        {
            var element = boosters[i];
            if (element == null)
            {
                continue;
            }

            var owned = _match3Data?.GetElementAmount(element.BoosterType) ?? 0;
            if (i < _instantiatedBoosters.Count)
            {
                // A reused button keeps the handlers it was given on creation. Subscribing again
                // here would make one tap call OnBoosterSelected twice.
                _instantiatedBoosters[i].SetConsumable(element, owned);
                continue;
            }

            if (_boosterTemplate == null || _boosterContainer == null)
            {
                break;
            }

            var button = GameObject.Instantiate(_boosterTemplate.GameObject, _boosterContainer.Transform).GetComponent<Match3BoosterButton>()!;
            // Switched on explicitly, so the template itself may be kept inactive in the layout.
            button.GameObject.SetActive(true);
            button.OnSelected += OnBoosterSelected;
            button.OnLockedDialogShown += () => _hideDialogButton?.GameObject.SetActive(true);
            button.SetConsumable(element, owned);
            _instantiatedBoosters.Add(button);
        }
    }

    /// <summary>
    /// Null when no button shows this type, which is why callers use a null-conditional call or
    /// return early.
    /// </summary>
    private Match3BoosterButton? ButtonOf(BoosterType type) => _instantiatedBoosters.FirstOrDefault(b => b.Element?.BoosterType == type);

    private void HideLockedDialogs()
    {
        foreach (var button in _instantiatedBoosters)
        {
            button.CloseLockedDialog();
        }

        _hideDialogButton?.GameObject.SetActive(false);
    }
}

/// <summary>
/// The buy-booster screen (menu 31): the booster's picture, description and pack price; Buy spends the price and
/// adds the pack to the owned boosters, or opens the not-enough-currency popup.
/// </summary>
public class Match3BuyBoosterScreen : Match3BaseScreen
{
    public const string BUY_KEY = "purchase_powerUp_screen_button";

    public Label? _descriptionText;
    public Image? _image;
    public Label? _packAmountText;
    public Match3RewardWidget? _buyCurrencyGUI;
    public Label? _totalCostAmount;
    /// <summary>
    /// Set by Init(element). While it is null the price is 0 soft currency, the title is empty and
    /// Buy does nothing.
    /// </summary>
    public Match3BoosterElement? _bosterElement;

    public event Action<BoosterType, int>? OnBoosterBought;

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.Match3BuyBoosterScreen;

    public Wallet? _wallet => Host.Wallet;

    public static void ShowMatch3BuyBoosterScreen(Match3BoosterElement element, Level level, Action<Match3BuyBoosterScreen>? callback)
    {
        ArgumentNullException.ThrowIfNull(element);
        Match3ScreenTemplates.EnsureRegistered();
        var ui = UIManager.Instance;
        ui?.GetMenuScreenAsync<Match3BuyBoosterScreen>(MenuScreenType.Match3BuyBoosterScreen, screen =>
        {
            // Init comes first because the title, the price and the purchase all read the element
            // it stores.
            screen.Init(element);
            screen.SetLevelInfo(level);
            ui.ShowMenu(screen);
            callback?.Invoke(screen);
        });
    }

    public void Init(Match3BoosterElement element)
    {
        _bosterElement = element ?? throw new ArgumentNullException(nameof(element));
        if (_image != null)
        {
            _image.Sprite = element.Sprite;
        }

        if (_descriptionText != null)
        {
            _descriptionText.Text = element.Description;
        }

        SetActionButton(BUY_KEY);
        _buyCurrencyGUI?.SetCurrency(GetFinalPrice());
    }

    /// <summary>
    /// Replaces the level title with the booster's name, so the level number is ignored.
    /// </summary>
    public override void LocalizeTitle(int levelId)
    {
        if (_levelText != null)
        {
            _levelText.Text = _bosterElement?.Name ?? string.Empty;
        }
    }

    public override void SetDifficultyLayout(ItemsByDifficulty itemsByDifficulty)
    {
        base.SetDifficultyLayout(itemsByDifficulty);
        if (_packAmountText != null)
        {
            _packAmountText.ShadowColor = itemsByDifficulty.TextColor;
        }
    }

    /// <summary>The pack's price: the booster's price times its pack size, in the price's currency.</summary>
    public Currency GetFinalPrice()
    {
        var element = _bosterElement;
        if (element == null)
        {
            return Currency.CreateCurrency(0, CurrencyType.Soft, nameof(CurrencyType.Soft));
        }

        var price = element.Price ?? Currency.CreateCurrency(0, CurrencyType.Soft, nameof(CurrencyType.Soft));
        // A price of 100 with a pack of 3 costs 300. The checked product throws OverflowException
        // instead of wrapping into a wrong, possibly negative price.
        return Currency.CreateCurrency(checked(price.Amount * element.SellAmount), price.Type, price.Name);
    }

    public override void TriggerAction() => Buy();

    public void Buy()
    {
        var element = _bosterElement;
        var wallet = _wallet;
        if (element == null)
        {
            return;
        }

        var price = GetFinalPrice();
        // Falls back to the host's progress when the screen holds none of its own.
        var data = _match3Data ?? Host.Progress;
        if (data == null)
        {
            // Checked before paying: the pack could not be added, so nothing is spent.
            Logger.LogError("No match-3 progress is loaded; the booster pack is not bought");
            return;
        }

        // Spend runs only once the price is known to be affordable. A missing wallet or a refused
        // Spend ends in the same popup as too little money.
        if (wallet != null && wallet.CanAfford(price) && wallet.Spend(SpendSource.Match3Booster, price))
        {
            // Adding the pack also saves it, and this comes before Close because closing reopens
            // the entry screen, which reads the owned amounts anew.
            data.OnElementAcquired(element.BoosterType, element.SellAmount);
            OnBoosterBought?.Invoke(element.BoosterType, element.SellAmount);
            Close();
            return;
        }

        ShowNotEnoughCurrency(price);
    }

    private void ShowNotEnoughCurrency(Currency price)
    {
        var popups = UIManager.PurchasePopups;
        if (popups == null)
        {
            Logger.LogError("Not enough " + price.Type + " for the booster pack, and no popup to say so");
            // With no popup to hand the button's reset to, it is done here directly.
            SetActionButton(BUY_KEY);
            return;
        }

        // The button's reset is passed along as a callback, so its timing is up to the popup.
        popups.ShowNotEnoughCurrencyPopup(price, null, () => SetActionButton(BUY_KEY));
    }
}
