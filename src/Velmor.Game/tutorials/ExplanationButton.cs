using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Tutorials;

/// <summary>
/// The help button of a screen: opens the explanation card of the screen in front (the popup's, else the menu's),
/// or the card set in the screen's design. Screens without a card open nothing.
/// </summary>
public sealed class ExplanationButton : Behaviour
{
    public ExplanationType _forceExplanationType = ExplanationType.None;

    private Button? _button;

    /// <summary>The card of each menu that has one.</summary>
    public static readonly IReadOnlyDictionary<MenuScreenType, ExplanationType> MenuCards = new Dictionary<MenuScreenType, ExplanationType>
    {
        [MenuScreenType.SpecialOrder] = ExplanationType.SpecialOrders,
        [MenuScreenType.Gallery] = ExplanationType.Gallery,
        [MenuScreenType.Factory] = ExplanationType.Factory,
        [MenuScreenType.Meter] = ExplanationType.OMeter,
        [MenuScreenType.Character] = ExplanationType.GenericMissions,
        [MenuScreenType.Desires] = ExplanationType.Desires,
        [MenuScreenType.CollectionEvent] = ExplanationType.CollectionEvent,
        [MenuScreenType.SeasonPassEvent] = ExplanationType.SeasonPassEvent,
    };

    /// <summary>The card of each popup that has one.</summary>
    public static readonly IReadOnlyDictionary<PopupScreenType, ExplanationType> PopupCards = new Dictionary<PopupScreenType, ExplanationType>
    {
        [PopupScreenType.Repair] = ExplanationType.Repair,
    };

    public static ExplanationType GetTutorialType(MenuScreenType type) => MenuCards.TryGetValue(type, out var card) ? card : ExplanationType.None;

    public static ExplanationType GetTutorialType(PopupScreenType type) => PopupCards.TryGetValue(type, out var card) ? card : ExplanationType.None;

    /// <summary>The card of the screen manager's current popup; None without one.</summary>
    public static ExplanationType GetCurrentPopupExplanationType() =>
        UIManager.Exists && UIManager.Instance?.CurrentPopup is { } popup ? GetTutorialType(popup.GetPopupScreenType()) : ExplanationType.None;

    /// <summary>The card of the current menu; None without one.</summary>
    public static ExplanationType GetCurrentMenuExplanationType() =>
        UIManager.Exists && UIManager.Instance?.GetCurrentMenu() is { } menu ? GetTutorialType(menu.GetMenuScreenType()) : ExplanationType.None;

    /// <summary>The click: the forced card, else the current popup's, else the current menu's; nothing when none has one.</summary>
    public void ShowCurrentScreenExplanation()
    {
        var type = _forceExplanationType;
        if (type == ExplanationType.None)
        {
            type = GetCurrentPopupExplanationType();
        }

        if (type == ExplanationType.None)
        {
            type = GetCurrentMenuExplanationType();
        }

        if (type == ExplanationType.None)
        {
            return;
        }

        ExplanationCard.ShowExplanationCardPopup(type, null);
    }

    protected override void Awake()
    {
        base.Awake();
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(ShowCurrentScreenExplanation);
    }

    protected override void OnDestroy()
    {
        _button?.OnClick.RemoveAllListeners();
        base.OnDestroy();
    }
}

/// <summary>A marker on a part of a screen naming the card that explains it; nothing in the game reads it.</summary>
public sealed class Explanation : Behaviour
{
    public ExplanationType _explanationType = ExplanationType.None;
    public MenuScreenType _menuTypeExplained = MenuScreenType.Unassigned;
    public PopupScreenType _popupTypeExplained;

    public ExplanationType GetExplanationType() => _explanationType;

    public MenuScreenType GetMenuTypeExplained() => _menuTypeExplained;

    public PopupScreenType GetPopupTypeExplained() => _popupTypeExplained;

    public void SetActive(bool active) => GameObject.SetActive(active);
}
