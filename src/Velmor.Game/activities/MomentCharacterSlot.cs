/*
 * Runs one character entry of the start form as a small state machine. Init fills in the texts and
 * pictures and picks the first state from whether the character is owned and free. The slot's
 * buttons share one handler, which passes the press to currentState; the assign and unassign
 * states answer by swapping themselves for each other through UpdateState. That swap raises
 * OnCharacterSlotDisplayUpdate, so a listener can recount the assigned characters, while Init
 * changes state silently.
 */
using System.Globalization;
using System.Numerics;
using Velmor.Analytics;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Item;
using Velmor.Moments;
using Velmor.UI;

namespace Velmor.Activities;

/// <summary>
/// One character of the start form: its picture, name and chance, and one of four states (to unlock, busy, to
/// assign, assigned), each with its own button and background colour.
/// </summary>
public class MomentCharacterSlot : Behaviour
{
    public Label? _nameText;
    public Label? _itemRewardChanceText;
    public Image[] _characterImages = [];
    public Image? _slotBackground;
    /// <summary>
    /// The four state objects live as long as the slot. Changing state moves currentState from one
    /// to another and creates nothing new.
    /// </summary>
    public UnlockCharacterState _unlockCharacter = new();
    public AssignState _assignCharacter = new();
    public UnAssignState _unassignCharacter = new();
    public BusyCharacterState _busyCharacter = new();
    public SlotStateDisplay? currentState;
    public Currency _assignPrice = new();
    public MomentBuildingData.AssignableCharacter? _assignableCharacter;

    /// <summary>
    /// Raised by UpdateState when its caller asks for it, after the new state has been set up, so a
    /// listener already reads the new IsAssigned.
    /// </summary>
    public event Action<MomentCharacterSlot>? OnCharacterSlotDisplayUpdate;

    public event Action? OnCloseScreen;

    /// <summary>The character the slot offers (the moment takes it when the slot is assigned).</summary>
    public MomentBuildingData.AssignableCharacter? AssignedCharacter
    {
        get => _assignableCharacter;
        set => _assignableCharacter = value;
    }

    /// <summary>
    /// False before Init, when there is no state yet.
    /// </summary>
    public bool IsAssigned => currentState?.IsAssigned() ?? false;

    /// <summary>
    /// Gives -1 while the slot has no character.
    /// </summary>
    public int CharacterId => _assignableCharacter?.CharacterId ?? -1;

    /// <summary>
    /// A percentage. AssignedCharacterReward multiplies before it divides and drops the remainder:
    /// a chance of 30 on a total of 250 gives 75, and on a total of 7 gives 210 / 100 = 2.
    /// </summary>
    public int CharacterRewardChance => _assignableCharacter?.RewardChance ?? 0;

    public Currency AssignPrice => _assignPrice;

    protected override void Awake()
    {
        base.Awake();
        // One listener serves the buttons of all the states, because OnButtonPress asks
        // currentState what to do at the moment of the press.
        foreach (var state in new SlotStateDisplay[] { _unlockCharacter, _assignCharacter, _unassignCharacter, _busyCharacter })
        {
            state._buttonState?.GetComponent<Button>()?.OnClick.AddListener(OnButtonPress);
        }
    }

    public void Init(MomentBuildingData.AssignableCharacter character)
    {
        ArgumentNullException.ThrowIfNull(character);
        _assignableCharacter = character;
        // May be null for an unknown id. The images then keep their sprites and the name is
        // emptied, but the slot still gets its price, chance and state.
        var definition = BalanceManager.Instance?.Data?.GetCharacterData(character.CharacterId);
        if (definition != null)
        {
            foreach (var image in _characterImages)
            {
                if (image != null)
                {
                    image.Sprite = definition.Icon;
                }
            }
        }

        // Set before UpdateState below, since AssignState reads the price while it sets itself up.
        _assignPrice = character.AssignPrice ?? new Currency();
        if (_itemRewardChanceText != null)
        {
            _itemRewardChanceText.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", character.RewardChance);
        }

        if (_nameText != null)
        {
            _nameText.Text = definition?.Name ?? string.Empty;
        }

        // A missing character manager reads as not owned and leads to the unlock state.
        var owned = Velmor.Characters.CharacterManager.Exists ? Velmor.Characters.CharacterManager.Instance?.GetCharacterState(character.CharacterId) : null;
        currentState?.Clear();
        currentState = null;
        // Checked in order: not owned gives unlock, owned but not Free gives busy, the rest can be
        // assigned. The assigned state is not among the choices, so calling Init again takes an
        // assigned character off.
        SlotStateDisplay state = owned == null ? _unlockCharacter
            : owned.Status != Velmor.Characters.CharacterBusyStatus.Free ? _busyCharacter
            : _assignCharacter;
        UpdateState(state, false);
    }

    public void UpdateState(SlotStateDisplay slotStateDisplay, bool notifyStateUpdate)
    {
        ArgumentNullException.ThrowIfNull(slotStateDisplay);
        // The old state is cleared before the new one is set up. In the opposite order, passing
        // the current state again would leave its button hidden.
        currentState?.Clear();
        currentState = slotStateDisplay;
        currentState.SetUp(this, _slotBackground);
        if (notifyStateUpdate)
        {
            OnCharacterSlotDisplayUpdate?.Invoke(this);
        }
    }

    public void OnButtonPress() => currentState?.OnButtonPress();

    /// <summary>The part of a total reward this character brings, by its chance (integer division).</summary>
    public int AssignedCharacterReward(int totalReward) => totalReward * CharacterRewardChance / 100;

    /// <summary>
    /// C# lets an event be raised just from inside its declaring type, so other code goes through
    /// this method to ask for the screen to close.
    /// </summary>
    public void TriggerOnRequestMenuScreenClose() => OnCloseScreen?.Invoke();

    /// <summary>What a state of the slot shows and does.</summary>
    [Serializable]
    public class SlotStateDisplay
    {
        public GameObject? _buttonState;
        public Color _backgroundColor = Color.White;
        /// <summary>
        /// Null until the first SetUp, which is why the button handlers of the states test it.
        /// Clear does not reset it.
        /// </summary>
        public MomentCharacterSlot? _slot;

        /// <summary>
        /// An override should call this first, as AssignState does, to store the slot and show the
        /// button.
        /// </summary>
        public virtual void SetUp(MomentCharacterSlot slot, Image? background)
        {
            _slot = slot;
            _buttonState?.SetActive(true);
            if (background != null)
            {
                background.Color = _backgroundColor;
            }
        }

        /// <summary>
        /// Hides the button alone; the background colour stays until the next state's SetUp
        /// replaces it.
        /// </summary>
        public virtual void Clear() => _buttonState?.SetActive(false);

        public virtual void OnButtonPress()
        {
        }

        public virtual bool IsAssigned() => false;

        /// <summary>The gallery tab under which the element is kept in storage; 0 when it is not stored.</summary>
        public static int GetStoredTabForElement(int elementId) => EconomyServices.Current.Save?.MarketStorage?.GetStoredGridElement(elementId)?.GalleryTab ?? 0;

        /// <summary>Closes the open moment screen.</summary>
        public static void CloseScreen()
        {
            if (UIManager.Exists && UIManager.Instance!.GetOpenedMenuScreen(MenuScreenType.Moment) is { } screen)
            {
                screen.Close();
            }
        }

        public static void ShowIndicatorHandInCurrentScreenOrPopup(int indicationType) =>
            Velmor.NarrativeMissions.MissionNavigationHelper.ShowIndicatorHandInCurrentScreenOrPopup((IndicatorHandObject.HandIndicatorType)indicationType);
    }

    /// <summary>A character the player does not own: the button leads to its unlock.</summary>
    [Serializable]
    public sealed class UnlockCharacterState : SlotStateDisplay
    {
        /// <summary>
        /// Passes 0 when the state was not set up, but -1 when its slot has no character.
        /// </summary>
        public override void OnButtonPress() => Velmor.NarrativeMissions.MissionNavigationHelper.GoToUnlockCharacter(_slot?.CharacterId ?? 0);
    }

    /// <summary>A character busy elsewhere: the button leads to it on the map.</summary>
    [Serializable]
    public sealed class BusyCharacterState : SlotStateDisplay
    {
        public override void OnButtonPress() => Velmor.NarrativeMissions.MissionNavigationHelper.GoToCharacterInGrid(_slot?.CharacterId ?? 0);
    }

    /// <summary>A free character: the button assigns it; its price shows when there is one.</summary>
    [Serializable]
    public sealed class AssignState : SlotStateDisplay
    {
        public Label? _priceText;
        public Image? _priceIcon;

        public override void SetUp(MomentCharacterSlot slot, Image? background)
        {
            base.SetUp(slot, background);
            var price = slot.AssignPrice;
            // An amount of zero or less counts as free: the text is emptied, the icon loses its
            // sprite and both objects are hidden. When this is true, price is known not to be
            // null.
            var priced = price != null && price.Amount > 0;
            if (_priceText != null)
            {
                _priceText.Text = priced ? string.Format(CultureInfo.InvariantCulture, "{0}", price!.Amount) : string.Empty;
                _priceText.GameObject.SetActive(priced);
            }

            if (_priceIcon != null)
            {
                _priceIcon.Sprite = priced ? assingCurrencySprite(price!.Type) : null;
                _priceIcon.GameObject.SetActive(priced);
            }
        }

        private static Sprite? assingCurrencySprite(CurrencyType type) => EconomyServices.Current.GetCurrencySprite(type);

        /// <summary>
        /// Changes the state and notifies the listeners; the price is displayed by this state but
        /// not charged in this method.
        /// </summary>
        public override void OnButtonPress() => _slot?.UpdateState(_slot._unassignCharacter, true);
    }

    /// <summary>An assigned character: the button takes it off again.</summary>
    [Serializable]
    public sealed class UnAssignState : SlotStateDisplay
    {
        /// <summary>
        /// Going back runs AssignState.SetUp again, which restores the price display, and notifies
        /// the listeners.
        /// </summary>
        public override void OnButtonPress() => _slot?.UpdateState(_slot._assignCharacter, true);

        /// <summary>
        /// The one override that returns true, and thus what the slot's IsAssigned depends on.
        /// </summary>
        public override bool IsAssigned() => true;
    }
}
