/*
 * Handles power-up presses and purchases during a match-3 level. PowerUpBar.Build sets up the bar;
 * InitPowerUps, called once the scene has its board, makes the buttons and subscribes to game
 * events. A press travels through the button's OnConsumableSelected to the bar, which starts
 * power-up mode, waits for the board to unlock, or opens BuyPowerUpPopup. The popup spends from
 * the wallet, adds the units to the progress and raises OnPowerUpBought back to the bar. Owned
 * amounts come from GameScene, while the bar's own set of free types lets a press through at zero
 * owned.
 */
using Velmor.API.Localization;
using System.Globalization;
using System.Numerics;
using Kestrava.Game.Common;
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Match3;

/// <summary>
/// The button of an owned consumable (a booster or a power-up): its picture and the amount owned (or "+" when none),
/// locked with a greyed lock below its unlock level, where a press shows the unlock level instead.
/// </summary>
public class Match3ConsumableElementGUI<T> : Match3BaseElementGUI
    where T : Match3BaseElement
{
    /// <summary>
    /// Text key; the text found, or its fallback, carries a %i that OpenDialog replaces with the
    /// unlock level.
    /// </summary>
    public const string UNLOCKS_KEY = "powerUps_unlock_at";

    public GameObject? _addAndAmountContainer;
    public GameObject? _addIcon;
    public Label? _lockedDialogText;
    public Image? _lockedGreyedImage;
    public AnimatedButton? _elementButton;
    public T? _data;
    /// <summary>
    /// Result of IsUnlocked at the last SetConsumable. A level gained afterwards does not change
    /// the button until SetConsumable runs again.
    /// </summary>
    public bool _unlocked;

    /// <summary>The unlocked button was pressed.</summary>
    public event Action<T>? OnConsumableSelected;

    /// <summary>The locked button was pressed and shows its unlock level.</summary>
    public event Action? OnLockedDialogOpen;

    public T? Data => _data;

    public bool Unlocked => _unlocked;

    /// <summary>
    /// The comparison with true makes a missing label or parent count as closed.
    /// </summary>
    public bool DialogOpen => _lockedDialogText?.Transform.Parent?.GameObject.ActiveSelf == true;

    public virtual void SetConsumable(T data, int ownedAmount)
    {
        ArgumentNullException.ThrowIfNull(data);
        // The order matters: IsUnlocked reads _data, and SetButtonAction and SetLockState read
        // _unlocked, so both fields are filled before those calls.
        _data = data;
        _unlocked = IsUnlocked();
        SetRewardTarget();
        EnableDialog(false);
        SetButtonAction();
        SetLockState();
        if (_unlocked)
        {
            // SetLockState has just switched the add icon on, so the amount is applied after it:
            // with 3 owned the icon goes off again, with 0 it stays.
            SetAmountToShow(ownedAmount);
        }

        SetItem(data.Sprite, ownedAmount);
    }

    /// <summary>
    /// The unlock level itself counts: for Match3Level 12, level 11 is still locked and level 12 is
    /// open. Without data the result is false.
    /// </summary>
    public bool IsUnlocked() => _data != null && Match3FlowHost.Current.CurrentLevel >= _data.Match3Level;

    /// <summary>Flying rewards of the shown element land on this button when it carries a landing place.</summary>
    public void SetRewardTarget()
    {
        if (_data != null && GetComponent<Velmor.TweenAnimations.RewardAnimationTarget>() is { } target)
        {
            target.SetRewardElementID(_data.GetElementID());
        }
    }

    public virtual void SetLockState()
    {
        _lockedGreyedImage?.GameObject.SetActive(!_unlocked);
        _addAndAmountContainer?.SetActive(_unlocked);
        _addIcon?.SetActive(_unlocked);
    }

    public void SetButtonAction()
    {
        _elementButton ??= GetComponent<AnimatedButton>();
        if (_elementButton == null)
        {
            return;
        }

        // SetConsumable can run again on the same button, and without this clearing each run would
        // stack another action. It also drops listeners that other code added to this onClick.
        _elementButton.onClick.RemoveAllListeners();
        if (_unlocked)
        {
            // _data is read when the press happens, so the event carries the element held at that
            // moment rather than the one held when the listener was added.
            _elementButton.onClick.AddListener(() =>
            {
                if (_data != null)
                {
                    OnConsumableSelected?.Invoke(_data);
                }
            });
        }
        else
        {
            _elementButton.onClick.AddListener(OpenDialog);
        }
    }

    public void OpenDialog()
    {
        EnableDialog(true);
        if (_lockedDialogText != null && _data != null)
        {
            // The invariant culture gives the same digits on every device: level 1200 in the
            // fallback text reads "Unlocks at level 1,200".
            _lockedDialogText.Text = Match3Texts.Get(UNLOCKS_KEY, "Unlocks at level %i").Replace("%i", _data.Match3Level.ToString("N0", CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }

        OnLockedDialogOpen?.Invoke();
    }

    /// <summary>
    /// The label's parent is the dialog box, so the box with its background is switched and not the
    /// text alone.
    /// </summary>
    public void EnableDialog(bool value) => _lockedDialogText?.Transform.Parent?.GameObject.SetActive(value);

    public override void UpdateAmount(int amount)
    {
        SetAmountToShow(amount);
        base.UpdateAmount(amount);
        // Done after the base call so that this text and visibility stand last: 1500 reads
        // "1,500", while 0 empties and hides the label and leaves the add icon showing.
        if (_amount != null)
        {
            _amount.Text = amount > 0 ? amount.ToString("N0", CultureInfo.InvariantCulture) : string.Empty;
            _amount.GameObject.SetActive(amount > 0);
        }
    }

    /// <summary>
    /// Label and icon are opposites: 1 or more shows the amount, zero or a negative number shows
    /// the add icon.
    /// </summary>
    public void SetAmountToShow(int amount)
    {
        _amount?.GameObject.SetActive(amount > 0);
        _addIcon?.SetActive(amount <= 0);
    }
}

/// <summary>A power-up's button on the bar, with its "free" mark and the check shown while it is being used.</summary>
public class Match3PowerUpButton : Match3ConsumableElementGUI<Match3PowerUpElement>
{
    public GameObject? _freeLabel;
    public IndicatorHandObject? _indicatorHand;
    public GameObject? _checkmark;

    /// <summary>
    /// The free mark and the check are cleared before the base fills the button, so marks from an
    /// earlier element do not carry over to the new one.
    /// </summary>
    public override void SetConsumable(Match3PowerUpElement data, int ownedAmount)
    {
        _freeLabel?.SetActive(false);
        _checkmark?.SetActive(false);
        base.SetConsumable(data, ownedAmount);
        if (_indicatorHand != null)
        {
            // A type outside the three listed keeps the hand type that was already set.
            _indicatorHand.type = data.PowerUpType switch
            {
                PowerUpType.Swap => IndicatorHandObject.HandIndicatorType.PowerUpSwap,
                PowerUpType.Cross => IndicatorHandObject.HandIndicatorType.PowerUpRake,
                PowerUpType.OneTile => IndicatorHandObject.HandIndicatorType.PowerUpShovel,
                _ => _indicatorHand.type,
            };
        }
    }

    public void SetInteractable(bool value)
    {
        if (_elementButton != null)
        {
            _elementButton.interactable = value;
        }
    }

    public bool Interactable => _elementButton?.interactable == true;

    public bool FreeShown => _freeLabel?.ActiveSelf == true;

    public bool BeingUsed => _checkmark?.ActiveSelf == true;

    /// <summary>
    /// The free mark takes the place of the amount badge. A locked button keeps its badge hidden
    /// for both values.
    /// </summary>
    public void SetFree(bool value)
    {
        _freeLabel?.SetActive(value);
        _addAndAmountContainer?.SetActive(_unlocked && !value);
    }

    public void ShowIsBeingUsed(bool value)
    {
        _freeLabel?.SetActive(false);
        _addAndAmountContainer?.SetActive(_unlocked && !value);
        _checkmark?.SetActive(value);
        var canvas = GetComponent<Canvas>();
        // A button in use gets its own canvas with sorting order 100, which lifts it over canvases
        // of lower order. The null check keeps a repeated true from adding a second canvas, and
        // lets false pass harmlessly over buttons that never had one, as happens when
        // OnPowerUpModeDisabled visits the whole bar.
        if (value && canvas == null)
        {
            canvas = GameObject.AddComponent<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = 100;
        }
        else if (!value && canvas != null)
        {
            GameObject.Destroy(canvas);
        }
    }

    /// <summary>
    /// None until an element is set, which keeps the bar's lookups by type from failing on an empty
    /// button.
    /// </summary>
    public PowerUpType GetPowerUpType() => _data?.PowerUpType ?? PowerUpType.None;

    public override void SetLockState()
    {
        base.SetLockState();
        if (!_unlocked)
        {
            _checkmark?.SetActive(false);
        }
    }
}

/// <summary>
/// The bar of power-up buttons under the board: one button per power-up of the catalogue, in the order one tile,
/// cross, swap. A press with power-ups owned (or a free one) starts power-up mode, or as soon as the board unlocks;
/// with none owned it opens the buy popup.
/// </summary>
public class PowerUpBar : Behaviour
{
    /// <summary>
    /// Decides which types get a button as well as their order; a catalogue type not listed here
    /// gets none.
    /// </summary>
    private static readonly PowerUpType[] Order = [PowerUpType.OneTile, PowerUpType.Cross, PowerUpType.Swap];

    /// <summary>
    /// Makes one unfilled button under the given parent. It must be set before InitPowerUps, which
    /// otherwise creates no buttons.
    /// </summary>
    public Func<RectTransform, Match3PowerUpButton>? _powerUpButtonTemplate;
    public GameScene? _gameScene;
    public AnimatedButton? _hideDialogButton;
    public readonly List<Match3PowerUpButton> _powerButtons = new();
    /// <summary>
    /// Types that can be used with none owned. Within this class only SetFree changes the set;
    /// starting a power-up leaves it as it is.
    /// </summary>
    public readonly HashSet<PowerUpType> _freePowerUps = new();
    private bool initialized;

    public IReadOnlyList<Match3PowerUpButton> Buttons => _powerButtons;

    /// <summary>
    /// Looked up at each use, so it follows the scene's present board and is null without a scene.
    /// </summary>
    private GameBoard? Board => _gameScene?.gameBoard;

    public void InitPowerUps()
    {
        // A second run would subscribe the handlers twice and duplicate the buttons. The flag is
        // set before the catalogue is checked, so a call that finds it empty is not retried later.
        if (initialized)
        {
            return;
        }

        initialized = true;
        GameScene.OnGameFinishedStatusUpdate += OnGameFinishedStatusUpdate;
        GameEvents.OnM3ElementAcquired += OnM3ElementAcquired;
        // The bar subscribes to the board only here, so a board that appears after this call would
        // not report consumed power-ups to it.
        if (Board != null)
        {
            Board.OnPowerUpConsumed += OnPowerUpConsumed;
        }

        if (_gameScene != null)
        {
            _gameScene.powerUpModeDisabled += OnPowerUpModeDisabled;
        }

        if (_hideDialogButton != null)
        {
            _hideDialogButton.GameObject.SetActive(false);
            _hideDialogButton.onClick.AddListener(HideDialogs);
        }

        var powerUps = GameScene.GetPowerUps();
        if (powerUps.Count == 0 || _powerUpButtonTemplate == null)
        {
            return;
        }

        foreach (var type in Order)
        {
            // The first catalogue entry of a type wins. A type with no entry is skipped and takes
            // up no space in the column.
            var asset = powerUps.FirstOrDefault(p => p != null && p.PowerUpType == type);
            if (asset == null)
            {
                continue;
            }

            var button = _powerUpButtonTemplate(RectTransform.Of(GameObject));
            button.SetConsumable(asset, GameScene.GetPowerUpAvaliableAmount(type));
            button.OnLockedDialogOpen += OnLockedDialogOpen;
            button.OnConsumableSelected += OnPowerUpButtonPressed;
            _powerButtons.Add(button);
        }
    }

    /// <summary>
    /// The type is recorded even when no button shows it, because OnPowerUpButtonPressed asks the
    /// set and not the button.
    /// </summary>
    public void SetFree(PowerUpType type, bool value)
    {
        if (value)
        {
            _freePowerUps.Add(type);
        }
        else
        {
            _freePowerUps.Remove(type);
        }

        _powerButtons.FirstOrDefault(b => b.GetPowerUpType() == type)?.SetFree(value);
    }

    public RectTransform? GetPowerUpTransform(PowerUpType type)
    {
        var button = _powerButtons.FirstOrDefault(b => b.GetPowerUpType() == type);
        return button == null ? null : RectTransform.Of(button.GameObject);
    }

    public void OnPowerUpButtonPressed(Match3PowerUpElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        var free = _freePowerUps.Contains(element.PowerUpType);
        var amount = GameScene.GetPowerUpAvaliableAmount(element.PowerUpType);
        // With 0 owned, a type in the free set goes on to be used and any other leads to the shop.
        // If the scene or its level is missing, the press ends without a popup.
        if (amount <= 0 && !free)
        {
            if (_gameScene?.level != null)
            {
                BuyPowerUpPopup.ShowBuyPowerUpPopup(_gameScene.level, _gameScene, element, popup => popup.OnPowerUpBought += OnPowerUpBought);
            }

            return;
        }

        var board = Board;
        if (board == null || !board.InputLocked)
        {
            StartUsing(element);
            return;
        }

        // The handler removes itself before starting, so one press leads to one start and later
        // unlocks do not repeat it. It uses the local board variable, so it is removed from the
        // same board it was added to even if the scene's board has changed meanwhile.
        void WhenUnlocked()
        {
            board.OnInputUnlocked -= WhenUnlocked;
            StartUsing(element);
        }

        board.OnInputUnlocked += WhenUnlocked;
    }

    private void StartUsing(Match3PowerUpElement element)
    {
        // The button is found by object identity with the pressed element. Its mark is set before
        // the mode starts, so a powerUpModeDisabled raised from inside that call would still clear
        // it.
        _powerButtons.FirstOrDefault(b => ReferenceEquals(b.Data, element))?.ShowIsBeingUsed(true);
        _gameScene?.EnablePowerUpMode(element);
    }

    public void OnPowerUpBought(PowerUpType type, int amount) => ButtonOf(type)?.UpdateAmount(amount);

    public void OnPowerUpConsumed(PowerUpType type, int amount) => ButtonOf(type)?.UpdateAmount(amount);

    /// <summary>
    /// The event does not say which power-up ended, so the mark is taken off the whole bar.
    /// </summary>
    public void OnPowerUpModeDisabled()
    {
        foreach (var button in _powerButtons)
        {
            button.ShowIsBeingUsed(false);
        }
    }

    /// <summary>
    /// Status 0 makes the buttons pressable; any other value disables them.
    /// </summary>
    public void OnGameFinishedStatusUpdate(int status)
    {
        foreach (var button in _powerButtons)
        {
            button.SetInteractable(status == 0);
        }
    }

    /// <summary>
    /// The event carries no type or amount, so the owned count is read again for each button.
    /// </summary>
    public void OnM3ElementAcquired()
    {
        foreach (var button in _powerButtons)
        {
            button.UpdateAmount(GameScene.GetPowerUpAvaliableAmount(button.GetPowerUpType()));
        }
    }

    /// <summary>
    /// Brings up the surface behind HideDialogs, so a press outside the dialog can close it.
    /// </summary>
    public void OnLockedDialogOpen() => _hideDialogButton?.GameObject.SetActive(true);

    private void HideDialogs()
    {
        foreach (var button in _powerButtons)
        {
            button.EnableDialog(false);
        }

        _hideDialogButton?.GameObject.SetActive(false);
    }

    private Match3PowerUpButton? ButtonOf(PowerUpType type) => _powerButtons.FirstOrDefault(b => b.GetPowerUpType() == type);

    protected override void OnDestroy()
    {
        // These two events are static and outlive the scene's objects; left subscribed, they would
        // keep the destroyed bar in memory and go on calling it.
        GameScene.OnGameFinishedStatusUpdate -= OnGameFinishedStatusUpdate;
        GameEvents.OnM3ElementAcquired -= OnM3ElementAcquired;
        if (Board != null)
        {
            Board.OnPowerUpConsumed -= OnPowerUpConsumed;
        }

        base.OnDestroy();
    }

    /// <summary>A column of buttons at the right edge of a parent (beside the board), made in code.</summary>
    public static PowerUpBar Build(RectTransform parent, GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var hide = RectTransform.Create("Hide Dialogs", parent);
        hide.Stretch();
        // A nearly clear image over the whole parent gives the hide button its surface.
        // InitPowerUps keeps it inactive until a locked dialog opens.
        hide.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.01f);
        var rt = RectTransform.Create("Power-Up Bar", parent);
        // Anchor and pivot sit at the middle of the right edge, so x = -150 with a width of 140
        // places the bar from 290 to 150 units in from that edge. Three buttons of 120 with two
        // gaps of 24 take 408 of the 440 units of height.
        rt.AnchorMin = rt.AnchorMax = new Vector2(1f, 0.5f);
        rt.Pivot = new Vector2(1f, 0.5f);
        rt.SizeDelta = new Vector2(140f, 440f);
        rt.AnchoredPosition = new Vector2(-150f, -60f);
        var column = rt.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 24f;
        column.ChildAlignment = TextAnchor.MiddleCenter;

        // Buttons keep their square size however few the catalogue lists; the column centres them.
        column.ChildForceExpandHeight = false;
        // Only the fields are filled here; the caller still has to run InitPowerUps, which reads
        // them to create the buttons.
        var bar = rt.GameObject.AddComponent<PowerUpBar>();
        bar._gameScene = scene;
        bar._powerUpButtonTemplate = BuildButton;
        bar._hideDialogButton = hide.GameObject.AddComponent<AnimatedButton>();
        return bar;
    }

    private static Match3PowerUpButton BuildButton(RectTransform parent)
    {
        var rt = RectTransform.Create("Power-Up Button", parent);
        rt.SizeDelta = new Vector2(120f, 120f);
        var layout = rt.GameObject.AddComponent<LayoutElement>();
        layout.MinWidth = layout.MinHeight = 120f;
        rt.GameObject.AddComponent<Image>().Color = new Color(0.22f, 0.26f, 0.42f, 0.95f);
        var button = rt.GameObject.AddComponent<Match3PowerUpButton>();
        button._elementButton = rt.GameObject.AddComponent<AnimatedButton>();

        // Power-ups flying in during the level land here; the landing kind is set before the target registers.
        rt.GameObject.SetActive(false);
        rt.GameObject.AddComponent<Velmor.TweenAnimations.RewardAnimationTarget>()._rewardTargetType = Velmor.TweenAnimations.RewardTargetType.PowerUps;
        rt.GameObject.SetActive(true);
        var icon = Child(rt, "Icon", new Vector2(0.15f, 0.2f), new Vector2(0.85f, 0.9f));
        button._image = icon.GameObject.AddComponent<Image>();
        button._image.PreserveAspect = true;
        button._image.RaycastTarget = false;
        // Anchors are fractions of the 120-unit button: 0.62 to 1.05 runs from 74.4 to 126 units
        // across, so the badge sticks out 6 units on the right.
        var badge = Child(rt, "Badge", new Vector2(0.62f, 0f), new Vector2(1.05f, 0.38f));
        badge.GameObject.AddComponent<Image>().Color = Match3PopupTemplates.Go;
        button._addAndAmountContainer = badge.GameObject;
        button._amount = Caption(badge, "Amount", string.Empty, 30f);
        // The plus sign lies in the same area as the amount, which works because SetAmountToShow
        // leaves just one of them visible.
        button._addIcon = Caption(badge, "Add", "+", 34f).GameObject;
        var free = Child(rt, "Free", new Vector2(0f, 0f), new Vector2(1f, 0.3f));
        free.GameObject.AddComponent<Image>().Color = Match3PopupTemplates.Neutral;
        Caption(free, "Text", LocalizationService.Caption("match3_free_label", "FREE"), 24f);
        button._freeLabel = free.GameObject;
        var check = Child(rt, "Check", new Vector2(0.6f, 0.6f), new Vector2(1f, 1f));
        Caption(check, "Text", "\u2713", 34f);
        button._checkmark = check.GameObject;
        var locked = Child(rt, "Lock", Vector2.Zero, Vector2.One);
        button._lockedGreyedImage = locked.GameObject.AddComponent<Image>();
        button._lockedGreyedImage.Color = new Color(0.1f, 0.1f, 0.1f, 0.7f);
        // Negative fractions put the dialog to the left of the button, from 264 to 12 units away
        // from its left edge. The label must stay a direct child of this box, since EnableDialog
        // switches the label's parent.
        var dialog = Child(rt, "Locked Dialog", new Vector2(-2.2f, 0.2f), new Vector2(-0.1f, 0.8f));
        dialog.GameObject.AddComponent<Image>().Color = Match3PopupTemplates.PanelColor;
        button._lockedDialogText = Caption(dialog, "Text", string.Empty, 24f);
        dialog.GameObject.SetActive(false);
        return button;
    }

    private static RectTransform Child(RectTransform parent, string name, Vector2 min, Vector2 max)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        // Zero offsets make the rectangle match its anchors exactly, so it scales with the parent.
        rt.OffsetMin = rt.OffsetMax = Vector2.Zero;
        return rt;
    }

    private static Label Caption(RectTransform parent, string name, string text, float size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch();
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        // Derived from FontSize, which therefore has to be set first.
        label.MinFontSize = label.FontSize * Label.DEFAULT_MIN_SCALE;
        label.Color = Match3PopupTemplates.Ink;
        label.Alignment = TextAnchor.MiddleCenter;
        // The text ignores pointer hits so that it does not take presses meant for the button
        // beneath.
        label.RaycastTarget = false;
        return label;
    }
}

/// <summary>Sells a pack of one power-up (its catalogue price per unit times the units sold) during play.</summary>
public class BuyPowerUpPopup : BaseInGamePopup
{
    public const string BUY_KEY = "purchase_powerUp_screen_button";

    public Label? _powerUpDescriptionText;
    public Image? _powerUpImage;
    public Label? _powerAmountText;
    public AnimatedButton? _buyButton;
    public Label? _buyCurrencyGUI;
    public Label? _currencyGUI;
    public Wallet? _wallet;
    public Match3PowerUpElement? _powerUpElement;
    /// <summary>
    /// Keeps the static events subscribed at most once and tells OnDestroy whether there is
    /// anything to remove.
    /// </summary>
    private bool listening;

    /// <summary>A pack was bought: the type and the units bought.</summary>
    public event Action<PowerUpType, int>? OnPowerUpBought;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.M3BuyPowerUpPopup;

    /// <summary>
    /// Empty until an element is stored; SetPowerUp then writes the title label itself.
    /// </summary>
    protected override string GetTitle() => _powerUpElement?.Name ?? string.Empty;

    public static void ShowBuyPowerUpPopup(Level level, GameScene gameScene, Match3PowerUpElement match3PowerUp, Action<BuyPowerUpPopup>? callback)
    {
        var manager = Match3UIManager.Instance;
        if (manager == null)
        {
            Logger.LogError("The power-up shop cannot be shown: the scene has no match-3 UI manager");
            return;
        }

        // The popup is filled before it is shown, and the callback comes last, so the caller
        // receives a popup that already holds its element. Without a UI manager the callback is
        // not called.
        manager.GetPopupScreenAsync<BuyPowerUpPopup>(PopupScreenType.M3BuyPowerUpPopup, popup =>
        {
            popup.SetPopupInfo(level, gameScene);
            popup.SetPowerUp(match3PowerUp);
            manager.ShowPopup(popup);
            callback?.Invoke(popup);
        });
    }

    /// <summary>The price of one purchase: the unit price times the units sold, in the price's currency.</summary>
    public static Currency FinalPrice(Match3PowerUpElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        // A unit price of 50 with 3 units sold gives 150. The price label and Buy both use this
        // method, so the amount shown is the amount charged.
        return Currency.CreateCurrency(element.Price.Amount * element.SellAmount, element.Price.Type, element.Price.Name);
    }

    public void SetPowerUp(Match3PowerUpElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        _wallet = Match3FlowHost.Current.Wallet;
        _powerUpElement = element;
        // Needs the wallet and the element stored just above, since the element's price decides
        // which currency is shown.
        RefreshBalance();
        if (_powerUpImage != null)
        {
            _powerUpImage.Sprite = element.Sprite;
        }

        if (_title != null)
        {
            _title.Text = element.Name;
        }

        if (_powerUpDescriptionText != null)
        {
            _powerUpDescriptionText.Text = element.Description;
        }

        if (_powerAmountText != null)
        {
            _powerAmountText.Text = "x" + element.SellAmount.ToString(CultureInfo.InvariantCulture);
        }

        if (_buyButton != null)
        {
            // Removing before adding leaves a single Buy listener when the popup is filled again;
            // two would make one press buy twice.
            _buyButton.onClick.RemoveListener(Buy);
            _buyButton.onClick.AddListener(Buy);
            if (_buyButton.label != null)
            {
                _buyButton.label.Text = Match3Texts.Get(BUY_KEY, "Buy");
            }
        }

        if (_buyCurrencyGUI != null)
        {
            var price = FinalPrice(element);
            _buyCurrencyGUI.Text = price.Amount.ToString("N0", CultureInfo.InvariantCulture) + " " + Match3RewardWidget.CurrencyName(price.Type);
        }
    }

    protected override void OnPopupStart()
    {
        base.OnPopupStart();
        _closeButton?.onClick.AddListener(Close);
        if (!listening)
        {
            listening = true;
            GameEvents.OnCurrencyGain += OnCurrencyChanged;
            GameEvents.OnCurrencySpend += OnCurrencyChanged;
            GameScene.OnGameFinishedStatusUpdate += OnGameStatus;
        }
    }

    public void Buy()
    {
        var element = _powerUpElement;
        // Falls back to the host's wallet when SetPowerUp found none.
        var wallet = _wallet ?? Match3FlowHost.Current.Wallet;
        if (element == null || wallet == null)
        {
            Logger.LogError("Power-up purchase refused: no power-up or no loaded save");
            return;
        }

        var price = FinalPrice(element);
        if (wallet.CanAfford(price))
        {
            // Payment comes before the units are added, because the save made while adding them is
            // meant to include it.
            wallet.Spend(SpendSource.Match3PowerUp, price);
            var progress = Match3FlowHost.Current.Progress;
            if (progress == null)
            {
                Logger.LogError("Power-up paid for without a loaded match-3 progress; the power-ups cannot be given");
                return;
            }

            // Adds, saves (the payment with it) and tells the bar.
            progress.OnElementAcquired(element.PowerUpType, element.SellAmount);
            OnPowerUpBought?.Invoke(element.PowerUpType, element.SellAmount);
            Close();
        }
        else
        {
            // The shop stays open in this branch; its Close and RefreshBalance are handed over as
            // callbacks for the other popup to use.
            Match3UIManager.Instance?.ShowNotEnoughCurrencyPopup(price, Close, RefreshBalance);
        }
    }

    private void RefreshBalance()
    {
        if (_currencyGUI != null && _powerUpElement != null)
        {
            // Without a wallet the balance shows as 0.
            var held = _wallet?.GetCurrency(_powerUpElement.Price.Type).Amount ?? 0;
            _currencyGUI.Text = Match3RewardWidget.Balance(held, _powerUpElement.Price.Type);
        }
    }

    private void OnCurrencyChanged(CurrencyType type, int previous, int now)
    {
        // Changes in other currencies are ignored. The event's amounts are not used either, as
        // RefreshBalance reads the wallet again.
        if (_powerUpElement != null && type == _powerUpElement.Price.Type)
        {
            RefreshBalance();
        }
    }

    /// <summary>
    /// Closes on any status value, unlike the bar, which tells 0 from the rest.
    /// </summary>
    private void OnGameStatus(int status) => Close();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (listening)
        {
            listening = false;
            GameEvents.OnCurrencyGain -= OnCurrencyChanged;
            GameEvents.OnCurrencySpend -= OnCurrencyChanged;
            GameScene.OnGameFinishedStatusUpdate -= OnGameStatus;
        }
    }
}
