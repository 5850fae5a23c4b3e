using System.Collections;
using System.Globalization;
using System.Numerics;
using Kestrava.Game.Common;
using Velmor.Analytics;
using Velmor.API.Localization;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Match3;

/// <summary>Texts of the match-3 popups: the localized text of a key, or the English text while no table has it.</summary>
public static class Match3Texts
{
    public static string Get(string key, string english)
    {
        var service = LocalizationService.Instance;
        if (!service.IsReady)
        {
            return english;
        }

        var text = service.InternalLocalizeString(key, false);
        return string.IsNullOrEmpty(text) || text == key ? english : text;
    }
}

/// <summary>
/// The lives as the out-of-moves popup reads them: the lives held, the infinite-life units, and the life the running
/// attempt holds (the save's flag), from the player's save.
/// </summary>
public static class Match3Lives
{
    public static (int lives, int infinite, int toConsume) Read()
    {
        if (Velmor.SDK.GameServices.Current.Match3Lives is { } source)
        {
            return source();
        }

        var data = Profile.ReadyData();
        if (data == null)
        {
            return (0, 0, 0);
        }

        return (data.LivesData.CurrentLives, data.LivesData.InfiniteLives, data.Match3Data?.LifeConsumed == true ? 1 : 0);
    }

}

/// <summary>
/// The push button of the match-3 screens: a click (primary button or <see cref="SimulateClick"/>) while
/// interactable plays "Pressed" and raises <see cref="onClick"/> 0.1 s later, then ignores clicks for
/// <see cref="blockInputTime"/> seconds.
/// </summary>
public class AnimatedButton : Behaviour, IPointerClickHandler
{
    public const float CLICK_DELAY = 0.1f;

    public float blockInputTime = 0.5f;
    public bool interactable = true;
    public Animator? animator;
    public bool blockInput;
    public Label? label;
    private readonly UiEvent m_onClick = new();

    public UiEvent onClick => m_onClick;

    protected override void Start() => animator = GetComponent<Animator>();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && interactable)
        {
            TakeClick();
        }
    }

    public void SimulateClick()
    {
        if (interactable)
        {
            TakeClick();
        }
    }

    public void SetButtonImage(Sprite? sprite)
    {
        var image = GetComponent<Image>();
        if (image != null)
        {
            image.Sprite = sprite;
        }
    }

    private void TakeClick()
    {
        if (blockInput)
        {
            return;
        }

        blockInput = true;
        if (IsActiveAndEnabled)
        {
            animator?.SetTrigger("Pressed");
            StartCoroutine(RaiseClick());
            StartCoroutine(Unblock());
        }
    }

    private IEnumerator RaiseClick()
    {
        yield return new WaitForSecondsRealtime(CLICK_DELAY);
        m_onClick.Invoke();
    }

    private IEnumerator Unblock()
    {
        yield return new WaitForSecondsRealtime(blockInputTime);
        blockInput = false;
    }
}

/// <summary>Sets the game's frame rate when it starts.</summary>
public class SetFps : Behaviour
{
    public int fps = 60;

    protected override void Start()
    {
        base.Start();
        Application.TargetFrameRate = fps;
    }
}

/// <summary>Sound effects by name, for interface events to call.</summary>
public class PlaySound : Behaviour
{
    public void Play(string name) => AudioManager.Instance?.SFXPlayer?.PlaySound(name, false);

    public void PlayLooped(string name) => AudioManager.Instance?.SFXPlayer?.PlaySound(name, true);

    public void Stop(string name) => AudioManager.Instance?.SFXPlayer?.StopSound(name);
}

/// <summary>Switches an image between an enabled and a disabled picture.</summary>
public class SpriteSwapper : Behaviour
{
    public Sprite? enabledSprite;
    public Sprite? disabledSprite;
    public Image? image;

    protected override void Awake() => image ??= GetComponent<Image>();

    public void SwapSprite()
    {
        if (image != null)
        {
            image.Sprite = image.Sprite == enabledSprite ? disabledSprite : enabledSprite;
        }
    }

    public void SetEnabled(bool enabled)
    {
        if (image != null)
        {
            image.Sprite = enabled ? enabledSprite : disabledSprite;
        }
    }
}

/// <summary>
/// The base of the popups over the board that show the level's skin: the title, the close button, the background.
/// <see cref="ExitEvent"/> tells the host bridge that the attempt was abandoned (retry or exit) with the board's score.
/// </summary>
public class BaseInGamePopup : PopupScreen
{
    public Label? _title;
    public AnimatedButton? _closeButton;
    public Image? _backgound;
    public Match3DifficultyVariants? _difficultyVariants;
    public GameScene? _gameScene;

    /// <summary>The attempt was abandoned (retry or exit); the argument is the board's score.</summary>
    public static event Action<int>? ExitEvent;

    public static void RaiseExit(int score) => ExitEvent?.Invoke(score);

    /// <summary>The catalogue entry of a level: none unless the game data is loaded and lists it.</summary>
    public static Match3LevelData? GetLevelData(int level) => Match3FlowHost.Current.GetLevelData(level);

    public virtual void SetPopupInfo(Level level, GameScene gameScene)
    {
        _gameScene = gameScene;
        var current = Profile.ReadyData()?.Match3Data?.Level?.CurrentLevel ?? gameScene?._currentLevel ?? 1;
        var entry = GetLevelData(current);
        var skin = entry != null ? _difficultyVariants?.GetItemsByDifficulty(entry.Difficulty) : null;
        if (skin != null)
        {
            SetDifficultyLayout(skin);
        }
    }

    protected override void Start()
    {
        base.Start();
        OnPopupStart();
    }

    /// <summary>The start hook: the title from the popup's key.</summary>
    protected virtual void OnPopupStart()
    {
        if (_title != null)
        {
            _title.Text = GetTitle();
        }
    }

    public virtual void OnExitButtonPressed()
    {
        Close();
        if (_gameScene != null && !_gameScene.IsDestroyed)
        {
            RaiseExit(_gameScene.Score);
        }

        GameScene.BackToCity();
    }

    public virtual void SetDifficultyLayout(ItemsByDifficulty itemsByDifficulty)
    {
        ArgumentNullException.ThrowIfNull(itemsByDifficulty);
        if (_backgound != null && itemsByDifficulty.BackgroundSprite != null)
        {
            _backgound.Sprite = itemsByDifficulty.BackgroundSprite;
        }

        _closeButton?.SetButtonImage(itemsByDifficulty.CloseButtonSprite);
    }

    public virtual string GetTitleLocKey() => string.Empty;

    /// <summary>The title shown: the localized title key (English while no table has it).</summary>
    protected virtual string GetTitle() => GetTitleLocKey().Length == 0 ? string.Empty : Match3Texts.Get(GetTitleLocKey(), GetTitleLocKey());
}

/// <summary>A popup over the board that also lists the goals still open.</summary>
public class BaseInGameWithGoalsPopup : BaseInGamePopup
{
    public const string GOAL_CONTAINER_NAME = "Goal container";

    public RectTransform? _goalsContainer;
    public RectTransform? _goalsParent;
    public List<RectTransform>? _instantiatedGoals;
    public Match3SpritesBinder? _spritesBinder;

    public override void SetPopupInfo(Level level, GameScene gameScene)
    {
        base.SetPopupInfo(level, gameScene);
        SetLevelGoals(level);
    }

    /// <summary>One square item per goal not yet complete, in level order: "{current}/{target}", or what is left on the board.</summary>
    public void SetLevelGoals(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var state = _gameScene?.gameBoard?.gameState;
        if (state == null || _goalsContainer == null)
        {
            return;
        }

        var open = level.goals.Where(g => !g.IsComplete(state)).ToList();
        if (open.Count == 0)
        {
            return;
        }

        if (_goalsParent == null)
        {
            _goalsParent = RectTransform.Create(GOAL_CONTAINER_NAME, _goalsContainer);
            _goalsParent.AnchorMin = _goalsParent.AnchorMax = new Vector2(0.5f, 0.5f);
            _goalsParent.AnchoredPosition = Vector2.Zero;
            _goalsParent.Transform.LocalScale = Vector3.One;
            var fitter = _goalsParent.GameObject.AddComponent<ContentSizeFitter>();
            fitter.HorizontalFit = FitMode.MinSize;
            fitter.VerticalFit = FitMode.MinSize;
            var row = _goalsParent.GameObject.AddComponent<HorizontalLayoutGroup>();
            row.Spacing = 5f;
            row.ChildAlignment = TextAnchor.MiddleCenter;
        }

        _instantiatedGoals ??= new List<RectTransform>();
        var side = _goalsContainer.Rect.Height;
        foreach (var goal in open)
        {
            var text = goal is DestroyAllGoal
                ? state.GetGoalStateAmount(goal).ToString(CultureInfo.InvariantCulture)
                : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", state.GetGoalStateAmount(goal), goal.GoalAmount(level));
            _instantiatedGoals.Add(Match3PopupTemplates.GoalItem(_goalsParent, goal, _spritesBinder?.GetGoalSprite(goal, level), text, side));
        }
    }

    public override void SetDifficultyLayout(ItemsByDifficulty itemsByDifficulty)
    {
        base.SetDifficultyLayout(itemsByDifficulty);
        var image = _goalsContainer?.GameObject.GetComponent<Image>();
        if (image != null && itemsByDifficulty.RewardsContainerSprite != null)
        {
            image.Sprite = itemsByDifficulty.RewardsContainerSprite;
        }
    }
}

/// <summary>The level's goals before play: shows itself, closes itself after 2 s and starts play.</summary>
public class LevelGoalsPopup : MenuScreen
{
    public const float CLOSE_AFTER = 2f;

    public RectTransform? goalGroup;
    public Match3SpritesBinder? spritesBinder;

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.M3LevelGoalsScreen;

    /// <summary>Spawns the goals screen, fills it and makes it the current menu.</summary>
    public static void ShowLevelGoals(Level level, GameState gameState)
    {
        var manager = Match3UIManager.Instance;
        if (manager == null)
        {
            Logger.LogError("The level goals cannot be shown: the scene has no match-3 UI manager");
            return;
        }

        manager.GetMenuScreenAsync<LevelGoalsPopup>(MenuScreenType.M3LevelGoalsScreen, popup =>
        {
            popup.SetGoalsAndLevel(level, gameState);
            manager.ShowMenu(popup);
        });
    }

    public void SetGoalsAndLevel(Level level, GameState gameState)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (goalGroup == null)
        {
            return;
        }

        // The same widgets as the display's, one per goal in order; the row is laid out again once the last has come.
        var group = goalGroup;
        var manager = Match3UIManager.Instance;
        var pending = level.goals.Count;
        foreach (var goal in level.goals)
        {
            void Arrived(BaseGoalUIElement element)
            {
                element.Fill(goal, spritesBinder, gameState, level);
                if (--pending == 0 && !group.IsDestroyed)
                {
                    LayoutRebuilder.ForceRebuildLayoutImmediate(group);
                }
            }

            if (manager != null)
            {
                manager.GetGoalUIElementFromGoal(goal, group.Transform, Arrived);
            }
            else
            {
                Arrived(Match3HudTemplates.MakeGoalUIElement(goal, group.Transform));
            }
        }
    }

    protected override void Start()
    {
        base.Start();
        StartCoroutine(CloseLater());
    }

    private IEnumerator CloseLater()
    {
        yield return new WaitForSeconds(CLOSE_AFTER);
        Close();
        GameScene.LastInstance?.OnLevelGoalsPopupClosed();
    }
}

/// <summary>
/// Out of moves (or time): sells the next extra-moves bonus for the configured price, or offers a retry (with a life)
/// or an exit. Both of the latter book the attempt as lost; closing the popup is an exit.
/// </summary>
public class NoMovesOrTimePopup : BaseInGameWithGoalsPopup
{
    public const string OOM_TITLE_KEY = "match3_out_of_moves_title";
    public const string OOM_PLAY_ON_KEY = "match3_out_of_moves_button";
    public const string RETRY_LEVEL_BUTTON = "match3_retry_level_button";

    public Match3ContinueBonus? _bonus;
    public AnimatedButton? _playOnButton;
    public Label? _costCurrencyGUI;
    public Label? _buyCurrencyGUI;
    public AnimatedButton? _retryButton;
    public Label? _livesAmount;
    public GameObject? _infinitiveLives;
    public GameObject? _oMeterBonus;
    public GameObject? _oMeterBonusMessage;
    public Wallet? _wallet;
    public Currency _movesPrice = new();
    public bool _shouldContinue;
    public WaitPopup? _waitPopup;
    private Match3ExtraMovesBonus.Data? shownBonus;
    private bool listening;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.M3NoMovesOrTimePopup;

    public override string GetTitleLocKey() => OOM_TITLE_KEY;

    protected override string GetTitle() => Match3Texts.Get(OOM_TITLE_KEY, "Out of moves!");

    /// <summary>The bonus the play-on button sells (for display).</summary>
    public Match3ExtraMovesBonus.Data? ShownBonus => shownBonus;

    public static void ShowNoMovesOrTimePopup(Level level, GameScene gameScene)
    {
        var manager = Match3UIManager.Instance;
        if (manager == null)
        {
            Logger.LogError("The out-of-moves popup cannot be shown: the scene has no match-3 UI manager");
            return;
        }

        manager.GetPopupScreenAsync<NoMovesOrTimePopup>(PopupScreenType.M3NoMovesOrTimePopup, popup =>
        {
            popup.SetPopupInfo(level, gameScene);
            manager.ShowPopup(popup);
        });
    }

    /// <summary>The price: the server's amount of the currency it names ("premium"/"hard" is hard currency); 0 soft without options.</summary>
    public static Currency MovesPrice()
    {
        var options = Match3FlowHost.Current.Options;
        return options == null
            ? Currency.CreateCurrency(0, CurrencyType.Soft, string.Empty)
            : Currency.CreateCurrency(options.Match3_OOMCurrencyAmount, Currency.StringToCurrencyType(options.Match3_OOMCurrencyType), string.Empty);
    }

    public override void SetPopupInfo(Level level, GameScene gameScene)
    {
        base.SetPopupInfo(level, gameScene);
        _shouldContinue = false;
        _wallet = Match3FlowHost.Current.Wallet;
        _movesPrice = MovesPrice();
        shownBonus = GameScene.LastInstance?.GetExtraMovesBonus() ?? new Match3ExtraMovesBonus.Data();
        _bonus?.Setup(shownBonus);

        RefreshBalance();
        if (_playOnButton != null)
        {
            _playOnButton.onClick.RemoveListener(OnPlayButtonPressed);
            _playOnButton.onClick.AddListener(OnPlayButtonPressed);
            if (_playOnButton.label != null)
            {
                _playOnButton.label.Text = Match3Texts.Get(OOM_PLAY_ON_KEY, "Play on");
            }
        }

        if (_costCurrencyGUI != null)
        {
            _costCurrencyGUI.Text = _movesPrice.Amount.ToString("N0", CultureInfo.InvariantCulture) + " " + Match3RewardWidget.CurrencyName(_movesPrice.Type);
        }

        if (_retryButton != null)
        {
            _retryButton.onClick.RemoveListener(OnRetryLevel);
            _retryButton.onClick.AddListener(OnRetryLevel);
            if (_retryButton.label != null)
            {
                _retryButton.label.Text = Match3Texts.Get(RETRY_LEVEL_BUTTON, "Retry");
            }
        }

        RefreshLives();
        AudioManager.Instance?.SFXPlayer?.PlaySound("UI_Lose", false);
    }

    protected override void OnPopupStart()
    {
        base.OnPopupStart();
        if (_closeButton != null)
        {
            _closeButton.onClick.RemoveListener(OnExitButtonPressed);
            _closeButton.onClick.AddListener(OnExitButtonPressed);
        }

        if (!listening)
        {
            listening = true;
            GameEvents.OnCurrencyGain += OnCurrencyChanged;
            GameEvents.OnCurrencySpend += OnCurrencyChanged;
        }
    }

    public override void SetDifficultyLayout(ItemsByDifficulty itemsByDifficulty)
    {
        base.SetDifficultyLayout(itemsByDifficulty);
        if (_playOnButton != null && itemsByDifficulty.ActionButtonBackSprite != null)
        {
            _playOnButton.SetButtonImage(itemsByDifficulty.ActionButtonBackSprite);
            Match3ScreenParts.ShowSkinUnderLightInk(_playOnButton.GameObject);
        }

        _oMeterBonus?.SetActive(false);
        _oMeterBonusMessage?.SetActive(false);
    }

    /// <summary>The lives left once this attempt is paid, or the infinite mark while infinite lives run.</summary>
    public void RefreshLives()
    {
        var (lives, infinite, toConsume) = Match3Lives.Read();
        if (_livesAmount != null)
        {
            _livesAmount.Text = (lives - toConsume).ToString(CultureInfo.InvariantCulture);
            _livesAmount.GameObject.SetActive(infinite <= 0);
        }

        _infinitiveLives?.SetActive(infinite > 0);
    }

    /// <summary>The lives shown on the retry button (for display and tests).</summary>
    public string? LivesShown => _livesAmount != null && _livesAmount.GameObject.ActiveSelf ? _livesAmount.Text : null;

    public bool InfiniteLivesShown => _infinitiveLives?.ActiveSelf == true;

    private void RefreshBalance()
    {
        if (_buyCurrencyGUI != null)
        {
            var held = _wallet?.GetCurrency(_movesPrice.Type).Amount ?? 0;
            _buyCurrencyGUI.Text = Match3RewardWidget.Balance(held, _movesPrice.Type);
        }
    }

    private void OnCurrencyChanged(CurrencyType type, int previous, int now)
    {
        if (type == _movesPrice.Type)
        {
            RefreshBalance();
        }
    }

    /// <summary>
    /// The first retry or exit press, while the O-meter's first milestone would be lost and its warning is not showing
    /// yet, only shows the warning; answers whether the press may go on.
    /// </summary>
    private bool PassMilestoneWarning()
    {
        var scene = _gameScene;
        if (scene != null && scene.ResetOMeterOnFailure && Match3FlowHost.Current.ReachedOMeterMilestoneRewards.Count > 0 && _oMeterBonus != null && !_oMeterBonus.ActiveSelf)
        {
            _oMeterBonus.SetActive(true);
            _oMeterBonusMessage?.SetActive(true);
            return false;
        }

        return true;
    }

    public void OnPlayButtonPressed()
    {
        var wallet = _wallet ?? Match3FlowHost.Current.Wallet;
        if (wallet == null)
        {
            Logger.LogError("Play-on refused: the save is not loaded, so nothing can be paid");
            return;
        }

        if (wallet.CanAfford(_movesPrice))
        {
            wallet.Spend(SpendSource.Match3ExtraMoves, _movesPrice);

            // The price is gone from the wallet: written now, so a closed app does not give the moves for free or lose the payment.
            EconomyServices.Current.SaveProfile();
            AudioManager.Instance?.SFXPlayer?.PlaySound("UI_CoinsPopButton", false);
            _shouldContinue = true;
            Close();
        }
        else
        {
            var manager = Match3UIManager.Instance;
            if (manager == null)
            {
                Logger.LogError("Not enough currency for extra moves, and no UI manager to say so");
                return;
            }

            manager.ShowNotEnoughCurrencyPopup(_movesPrice, RefreshBalance, RefreshBalance);
        }
    }

    public override void Close()
    {
        base.Close();
        if (_shouldContinue)
        {
            _waitPopup = Match3UIManager.Instance?.ShowWaitPopup();
        }
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        CheckForContinue();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopListening();
        CheckForContinue();
    }

    private void StopListening()
    {
        if (listening)
        {
            listening = false;
            GameEvents.OnCurrencyGain -= OnCurrencyChanged;
            GameEvents.OnCurrencySpend -= OnCurrencyChanged;
        }
    }

    /// <summary>Once per paid play-on, whichever of the hidden and destroyed hooks comes first.</summary>
    private void CheckForContinue()
    {
        if (!_shouldContinue)
        {
            return;
        }

        _shouldContinue = false;
        var scene = GameScene.LastInstance;
        if (scene == null)
        {
            Logger.LogError("Play-on paid but no match-3 scene is running; the moves cannot be given");
            return;
        }

        scene.Continue(() =>
        {
            if (_waitPopup != null)
            {
                _waitPopup.Close();
                _waitPopup = null;
            }
        });
    }

    public void OnRetryLevel()
    {
        var host = Match3FlowHost.Current;
        if (!host.CanPlayMinigame)
        {
            host.ShowLivesScreen();
            return;
        }

        if (!PassMilestoneWarning())
        {
            RefreshLives();
            return;
        }

        if (_gameScene != null && !_gameScene.IsDestroyed)
        {
            RaiseExit(_gameScene.Score);
            _gameScene.SetEntryScreenAsDefault(false);
        }

        Close();
    }

    public override void OnExitButtonPressed()
    {
        if (PassMilestoneWarning())
        {
            base.OnExitButtonPressed();
        }
    }
}

/// <summary>"Are you sure?": play on closes it; quit books the loss and goes back to the city.</summary>
public class ExitGamePopup : BaseInGameWithGoalsPopup
{
    public const string PLAY_ON_KEY = "match3_quitpopup_playon_btn";
    public const string QUIT_ON_KEY = "match3_quitpopup_endgame_btn";
    public const string ARE_YOU_SURE_KEY = "match3_quitpopup_description";

    public Label? _areyouSure;
    public AnimatedButton? _playButton;
    public AnimatedButton? _quitButton;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.M3ExitGamePopup;

    public override string GetTitleLocKey() => QUIT_ON_KEY;

    protected override string GetTitle() => Match3Texts.Get(QUIT_ON_KEY, "Quit level");

    public static void ShowExitGamePopup(Level level, GameScene gameScene)
    {
        var manager = Match3UIManager.Instance;
        if (manager == null)
        {
            Logger.LogError("The exit confirmation cannot be shown: the scene has no match-3 UI manager");
            return;
        }

        manager.GetPopupScreenAsync<ExitGamePopup>(PopupScreenType.M3ExitGamePopup, popup =>
        {
            popup.SetPopupInfo(level, gameScene);
            manager.ShowPopup(popup);
        });
    }

    protected override void OnPopupStart()
    {
        base.OnPopupStart();
        _closeButton?.onClick.AddListener(Close);
        if (_areyouSure != null)
        {
            _areyouSure.Text = Match3Texts.Get(ARE_YOU_SURE_KEY, "If you quit now you will lose a life. Are you sure?");
        }

        if (_playButton != null)
        {
            _playButton.onClick.AddListener(Close);
            if (_playButton.label != null)
            {
                _playButton.label.Text = Match3Texts.Get(PLAY_ON_KEY, "Play on");
            }
        }

        if (_quitButton != null)
        {
            _quitButton.onClick.AddListener(OnExitButtonPressed);
            if (_quitButton.label != null)
            {
                _quitButton.label.Text = Match3Texts.Get(QUIT_ON_KEY, "Quit level");
            }
        }
    }
}

/// <summary>Sound, music and exit during play. The HUD's settings button is lent to it so it stays above the popup.</summary>
public class InGameSettingsPopup : PopupScreen
{
    public static readonly Color OnColor = Color.White;
    public static readonly Color OffColor = new(0.45f, 0.45f, 0.45f, 1f);

    public Image? soundIcon;
    public Image? musicIcon;
    public AnimatedButton? soundButton;
    public AnimatedButton? musicButton;
    public AnimatedButton? exitButton;

    /// <summary>Close the popup like the settings button does: its own close button and the dimmed area around it.</summary>
    public AnimatedButton? closeButton;
    public RectTransform? panel;

    /// <summary>The look the exit button's images take while exits are switched off (its colour tints them; they also draw grey).</summary>
    public Material? disableMaterial;
    public RectTransform? _settingsButtonParent;
    public Image? exitButtonContainerImage;
    public Image? musicButtonContainerImage;
    public Image? soundButtonContainerImage;
    public Transform? _originalSttingsButtonParent;

    // The exit button's images as they were before the disabled look.
    private readonly Dictionary<Image, Color> exitColors = new();

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.M3SettingsPopup;

    /// <summary>The exit button can be used (a tutorial may switch exits off).</summary>
    public bool ExitEnabled => exitButton?.interactable == true;

    public static void ShowInGameSettingsPopup()
    {
        var manager = Match3UIManager.Instance;
        if (manager == null)
        {
            Logger.LogError("The settings cannot be shown: the scene has no match-3 UI manager");
            return;
        }

        manager.GetPopupScreenAsync<InGameSettingsPopup>(PopupScreenType.M3SettingsPopup, popup =>
        {
            manager.ShowPopup(popup);
            popup.BorrowSettingsButton(manager);
        });
    }

    private void BorrowSettingsButton(Match3UIManager manager)
    {
        var hud = manager.M3GameHUD;
        if (hud != null)
        {
            Transform.SetParent(hud.Transform, worldPositionStays: false);
            RectTransform.Stretch();
            Transform.LocalScale = Vector3.One;
        }

        var button = manager.GetSettingsButton();
        if (button != null && _settingsButtonParent != null && button.Transform.Parent != _settingsButtonParent.Transform)
        {
            _originalSttingsButtonParent = button.Transform.Parent;
            button.Transform.SetParent(_settingsButtonParent.Transform, worldPositionStays: true);
        }

        // The three buttons wear the settings button's picture.
        var sprite = button?.GetComponent<Image>()?.Sprite;
        if (sprite != null)
        {
            foreach (var container in new[] { exitButtonContainerImage, musicButtonContainerImage, soundButtonContainerImage })
            {
                if (container != null)
                {
                    container.Sprite = sprite;
                }
            }
        }
    }

    protected override void Start()
    {
        base.Start();
        RefreshIcons();
        soundButton?.onClick.AddListener(OnSoundPressed);
        musicButton?.onClick.AddListener(OnMusicPressed);
        exitButton?.onClick.AddListener(OnExitPressed);
        closeButton?.onClick.AddListener(Close);
        if (exitButton != null)
        {
            exitButton.interactable = GameScene.CanExit;
            foreach (var image in exitButton.GameObject.GetComponentsInChildren<Image>(true))
            {
                SetDisabledLook(image, !GameScene.CanExit);
            }
        }
    }

    protected override void Update()
    {
        base.Update();

        // Once it is fully open, Escape and a tap beside the panel close it (the settings button there closes it too).
        if (TransitionStatus != UITransitionStatus.Showing)
        {
            return;
        }

        if (Input.GetKeyDown(Key.Escape) || (Input.GetMouseButtonDown(0) && panel != null && !TappedOnPanelOrSettingsButton()))
        {
            Close();
        }
    }

    private bool TappedOnPanelOrSettingsButton()
    {
        var point = Input.MousePosition;
        var at = new Vector2(point.X, point.Y);
        var button = Match3UIManager.Instance?.GetSettingsButton();
        return RectTransformUtility.RectangleContainsScreenPoint(panel!, at)
            || (button != null && RectTransform.Of(button) is { } settings && RectTransformUtility.RectangleContainsScreenPoint(settings, at));
    }

    private void SetDisabledLook(Image image, bool disabled)
    {
        image.Greyscale = disabled;
        if (disabled)
        {
            if (disableMaterial != null && exitColors.TryAdd(image, image.Color))
            {
                image.Color = image.Color * disableMaterial.Color;
            }
        }
        else if (exitColors.Remove(image, out var color))
        {
            image.Color = color;
        }
    }

    public void RefreshIcons()
    {
        if (soundIcon != null)
        {
            soundIcon.Color = LocalSettings.UseSfx ? OnColor : OffColor;
        }

        if (musicIcon != null)
        {
            musicIcon.Color = LocalSettings.UseMusic ? OnColor : OffColor;
        }
    }

    public void OnSoundPressed()
    {
        var player = AudioManager.Instance?.SFXPlayer;
        if (player != null)
        {
            player.ToggleSound();
        }
        else
        {
            LocalSettings.UseSfx = !LocalSettings.UseSfx;
        }

        RefreshIcons();
    }

    public void OnMusicPressed()
    {
        var player = AudioManager.Instance?.MusicPlayer;
        if (player != null)
        {
            player.ToggleMusic();
        }
        else
        {
            LocalSettings.UseMusic = !LocalSettings.UseMusic;
        }

        RefreshIcons();
    }

    public void OnExitPressed()
    {
        if (!GameScene.CanExit)
        {
            return;
        }

        Close();
        var scene = GameScene.LastInstance;
        if (scene?.level != null)
        {
            ExitGamePopup.ShowExitGamePopup(scene.level, scene);
        }
    }

    public override void Close()
    {
        var button = Match3UIManager.Instance?.GetSettingsButton();
        if (button != null && _originalSttingsButtonParent != null && _settingsButtonParent != null && button.Transform.Parent == _settingsButtonParent.Transform)
        {
            button.Transform.SetParent(_originalSttingsButtonParent, worldPositionStays: true);
            _originalSttingsButtonParent = null;
        }

        base.Close();
    }
}

/// <summary>"Shuffling": the dots come and go while the board reshuffles; closes itself after 1 s.</summary>
public class RegenLevelPopup : PopupScreen
{
    public const float DOT_TIME = 0.4f;
    public const float CLOSE_AFTER = 1f;

    public Label? text;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.M3RegenLevelPopup;

    public static void ShowRegenLevelPopup()
    {
        var manager = Match3UIManager.Instance;
        manager?.GetPopupScreenAsync<RegenLevelPopup>(PopupScreenType.M3RegenLevelPopup, manager.ShowPopup);
    }

    protected override void Start()
    {
        base.Start();
        StartCoroutine(Dots());
        StartCoroutine(CloseLater());
    }

    private IEnumerator Dots()
    {
        for (var i = 0; i < 100 && text != null; i++)
        {
            yield return new WaitForSeconds(DOT_TIME);
            text.Text += ".";
            yield return new WaitForSeconds(DOT_TIME);
            text.Text += ".";
            yield return new WaitForSeconds(DOT_TIME);
            text.Text = text.Text.Length >= 2 ? text.Text[..^2] : string.Empty;
        }
    }

    private IEnumerator CloseLater()
    {
        yield return new WaitForSeconds(CLOSE_AFTER);
        Close();
    }
}

/// <summary>During the award of the moves left: a tap skips the rest of it.</summary>
public class TapToContinuePopup : PopupScreen
{
    public GameObject? popUpText;

    /// <summary>The player tapped to skip the award.</summary>
    public static event Action? ContinueTapped;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.M3TapToContinuePopup;

    public static void ShowTapToContinuePopup()
    {
        var manager = Match3UIManager.Instance;
        if (manager == null)
        {
            return;
        }

        var seconds = Velmor.SDK.VelmorSDK.Entities?.CustomOptions?.TapToContinueMaxDuration ?? Velmor.API.Options.DefaultData.TAP_TO_CONTINUE_MAX_DURATION;
        manager.GetPopupScreenAsync<TapToContinuePopup>(PopupScreenType.M3TapToContinuePopup, popup =>
        {
            manager.ShowPopup(popup);
            popup.StartCoroutine(popup.HideTextAfter(seconds));
        });
    }

    public void OnTap()
    {
        ContinueTapped?.Invoke();
        Close();
    }

    private IEnumerator HideTextAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        popUpText?.SetActive(false);
    }
}

/// <summary>Covers the board while bought extra moves are applied; one instance is kept and shown again.</summary>
public class WaitPopup : PopupScreen
{
    public override PopupScreenType GetPopupScreenType() => PopupScreenType.M3WaitPopup;

    public override bool DestroyAfterClose => false;
}
