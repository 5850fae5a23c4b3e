/*
 * Sells extra moves when an attempt has run out, or books it as lost through retry or exit. Setup
 * reads the wallet, price and bonus and fills the labels; currency events then keep the balance
 * current. A paid play-on sets _shouldContinue and closes: Close shows the wait popup, and the
 * hidden or destroyed hook, whichever comes first, lets the running scene continue and closes the
 * wait popup from its callback. Retry and exit share one O-meter warning, which can hold back the
 * first press.
 */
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
    /// <summary>
    /// Read once per setup, so the amount shown on the button is the amount charged.
    /// </summary>
    public Currency _movesPrice = new();
    /// <summary>
    /// True from the payment until the scene is told to continue; Close and both end hooks act on
    /// it.
    /// </summary>
    public bool _shouldContinue;
    public WaitPopup? _waitPopup;
    private Match3ExtraMovesBonus.Data? shownBonus;
    /// <summary>
    /// Guards the currency events so that one popup subscribes once and unsubscribes once.
    /// </summary>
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
        // A reused popup must not carry over an earlier payment. Wallet and price are set next
        // because RefreshBalance below reads both.
        _shouldContinue = false;
        _wallet = Match3FlowHost.Current.Wallet;
        _movesPrice = MovesPrice();
        // Without a running scene an empty bonus is used, so Setup does not get null.
        shownBonus = GameScene.LastInstance?.GetExtraMovesBonus() ?? new Match3ExtraMovesBonus.Data();
        _bonus?.Setup(shownBonus);

        RefreshBalance();
        if (_playOnButton != null)
        {
            // Removing before adding leaves one listener however often the popup is set up; a
            // second one could spend the price twice on one press.
            _playOnButton.onClick.RemoveListener(OnPlayButtonPressed);
            _playOnButton.onClick.AddListener(OnPlayButtonPressed);
            if (_playOnButton.label != null)
            {
                _playOnButton.label.Text = Match3Texts.Get(OOM_PLAY_ON_KEY, "Play on");
            }
        }

        if (_costCurrencyGUI != null)
        {
            // Grouped by thousands without decimals: an amount of 1500 reads 1,500, followed by
            // the currency's name.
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

        // Subscribed once; StopListening undoes this only on destroy, so a hidden popup still
        // updates its balance.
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

        // Hiding the warning also arms it: PassMilestoneWarning shows it only while this panel is
        // inactive.
        _oMeterBonus?.SetActive(false);
        _oMeterBonusMessage?.SetActive(false);
    }

    /// <summary>The lives left once this attempt is paid, or the infinite mark while infinite lives run.</summary>
    public void RefreshLives()
    {
        var (lives, infinite, toConsume) = Match3Lives.Read();
        if (_livesAmount != null)
        {
            // With 5 lives and 1 to consume the label reads 4. Infinite time above 0 hides the
            // number and shows the mark instead.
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
        // The panel's own active state remembers that the warning was given: the first press turns
        // it on and is refused, the next finds it on and passes. Without a panel the press passes
        // at once.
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
            // Must be set before Close, which reads it to decide on the wait popup; the hooks that
            // follow read it to resume play.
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

            // The popup stays open with nothing spent, and both callbacks redraw the balance so
            // the player can press again.
            manager.ShowNotEnoughCurrencyPopup(_movesPrice, RefreshBalance, RefreshBalance);
        }
    }

    public override void Close()
    {
        base.Close();
        // The wait popup covers the time until the scene's callback; null is accepted, and play
        // then resumes without it.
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
        // Catches a popup destroyed before it was hidden, so paid moves are still given while a
        // scene runs.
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

        // Cleared before Continue, so the later of the two hooks finds nothing left to do.
        _shouldContinue = false;
        var scene = GameScene.LastInstance;
        if (scene == null)
        {
            Logger.LogError("Play-on paid but no match-3 scene is running; the moves cannot be given");
            return;
        }

        // The wait popup stays until the scene invokes this callback.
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
        // When play is not allowed, the lives screen opens and this popup stays; the attempt is
        // not booked yet and the milestone warning is not used up.
        if (!host.CanPlayMinigame)
        {
            host.ShowLivesScreen();
            return;
        }

        if (!PassMilestoneWarning())
        {
            // This press only raised the warning, so the popup stays and its lives are read
            // afresh.
            RefreshLives();
            return;
        }

        if (_gameScene != null && !_gameScene.IsDestroyed)
        {
            // The exit is raised with the score before closing; if the scene is already gone, the
            // popup only closes.
            RaiseExit(_gameScene.Score);
            _gameScene.SetEntryScreenAsDefault(false);
        }

        Close();
    }

    public override void OnExitButtonPressed()
    {
        // OnPopupStart wires the close button here, so closing is held back by the same warning;
        // only a press that passes reaches the base exit.
        if (PassMilestoneWarning())
        {
            base.OnExitButtonPressed();
        }
    }
}
