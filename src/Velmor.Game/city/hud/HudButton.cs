using Velmor.Boot;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Tutorials;
using Velmor.UI;

namespace Velmor.City;

/// <summary>
/// Base of the HUD's feature buttons. The first press shows the feature's explanation card once and runs the
/// button's action when the card closes; later presses run it at once. Feature buttons override
/// <see cref="OnButtonClicked"/>; the base does nothing there.
/// </summary>
public class HudButton : Behaviour
{
    public HudElementType _hudElementType;

    /// <summary>The card a part's button shows on its first press; None for parts without one.</summary>
    public static ExplanationType GetExplanationType(HudElementType type) => type switch
    {
        HudElementType.Experience => ExplanationType.Xp,
        HudElementType.OMeter => ExplanationType.OMeter,
        HudElementType.Character => ExplanationType.GenericMissions,
        HudElementType.Desires => ExplanationType.Desires,
        HudElementType.SpecialOrders => ExplanationType.SpecialOrders,
        HudElementType.Gallery => ExplanationType.Gallery,
        HudElementType.SeasonPassEvent => ExplanationType.SeasonPassEvent,
        _ => ExplanationType.None,
    };

    protected override void Awake()
    {
        base.Awake();
        GetComponent<Button>()?.OnClick.AddListener(OnClick);
    }

    public void OnClick()
    {
        var card = GetExplanationType(_hudElementType);
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (card == ExplanationType.None || ui == null || ui.WasExplanationShowedAfterFirstClick(card))
        {
            OnButtonClicked();
            return;
        }

        ExplanationCard.ShowExplanationCardPopup(card, OnButtonClicked);
        ui.MarkExplanationShowedAfterFirstClick(card);
    }

    public void ShowExplanation(Action? onClosed) => ExplanationCard.ShowExplanationCardPopup(GetExplanationType(_hudElementType), onClosed);

    public virtual void OnButtonClicked()
    {
    }
}

/// <summary>A HUD button whose action is set where the HUD is laid out (inventory, O-meter, catalogue ...).</summary>
public class HudActionButton : HudButton
{
    public Action? Action;

    public override void OnButtonClicked() => Action?.Invoke();
}

/// <summary>
/// The city's match-3 button: the number of the level to play (or the max-level text past the released levels);
/// a tap opens the level-entry screen (or the level itself while there is none).
/// </summary>
public class Match3Button : Behaviour
{
    public const string MAX_LEVEL_KEY = "match3_max_level";

    public Label? _levelText;

    protected override void Awake()
    {
        base.Awake();
        GetComponent<Button>()?.OnClick.AddListener(OnClick);
    }

    public void SetComponent()
    {
        var level = EconomyServices.Current.Save?.Match3Data?.Level?.CurrentLevel ?? 0;
        var max = EconomyServices.Current.Options?.M3AllowedMaxLevel ?? 0;
        if (_levelText != null)
        {
            _levelText.Text = level <= 0 || (max > 0 && level > max)
                ? EconomyServices.Current.Localize(MAX_LEVEL_KEY)
                : "<b>" + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "</b>";
        }
    }

    public void OnClick()
    {
        if (ScenesController.IsSwitching)
        {
            return;
        }

        if (Velmor.SDK.GameServices.Current.Match3EntryOpener is { } open)
        {
            open();
        }
        else if (ScenesController.IsReady())
        {
            ScenesController.LoadMatch3();
        }
        else
        {
            Logger.Log("No level-entry screen and no scene controller to play a level");
        }
    }
}
