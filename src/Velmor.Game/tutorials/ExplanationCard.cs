using System.Numerics;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Tutorials;

/// <summary>
/// The help card of a feature (popup ExplanationCard 0): the card's title and text keys are
/// "explanation_card_{type}_title" and "explanation_card_{type}_text". Closing it runs the action it was opened with.
/// Where the scene's screens table has no card, the request is logged and the action runs at once, so what the
/// card leads to still happens.
/// </summary>
public class ExplanationCard : PopupScreen
{
    static ExplanationCard() => ResetRegistry.Register(nameof(ExplanationCard), Velmor.SDK.GameResetOrder.RUN, static () => LastShown = ExplanationType.None);

    /// <summary>The card asked for last.</summary>
    public static ExplanationType LastShown { get; private set; }

    public Label? _title;
    public Label? _text;
    private Action? _onExplanationClosed;
    private ExplanationType _type;

    public ExplanationType Type => _type;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.ExplanationCard;

    /// <summary>Opens the card of the type; nothing for <see cref="ExplanationType.None"/>.</summary>
    public static void ShowExplanationCardPopup(ExplanationType explanationType, Action? onExplanationClosed)
    {
        if (explanationType == ExplanationType.None)
        {
            return;
        }

        LastShown = explanationType;
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null || ui.ScreensFactory.Table.Popups?.Exists(p => p.Type == PopupScreenType.ExplanationCard) != true)
        {
            Logger.Log($"ExplanationCard: card {explanationType}");
            onExplanationClosed?.Invoke();
            return;
        }

        ui.GetPopupScreenAsync<ExplanationCard>(PopupScreenType.ExplanationCard, card =>
        {
            card.Setup(explanationType, onExplanationClosed);
            ui.ShowPopup(card);
        });
    }

    public void Setup(ExplanationType type, Action? onExplanationClosed)
    {
        _type = type;
        _onExplanationClosed = onExplanationClosed;
        var key = "explanation_card_" + type.ToString().ToLowerInvariant();
        if (_title != null)
        {
            _title.Text = "<b>" + EconomyServices.Current.Localize(key + "_title") + "</b>";
        }

        if (_text != null)
        {
            _text.Text = EconomyServices.Current.Localize(key + "_text");
        }
    }

    public override void Close()
    {
        var action = _onExplanationClosed;
        _onExplanationClosed = null;
        base.Close();
        action?.Invoke();
    }

    /// <summary>The card's template: a paper panel with a title, a text and a close button.</summary>
    public static GameObject Build(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Explanation Card");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        var panel = EconomyTemplates.Box(root, "Panel", rounded, EconomyTemplates.Paper, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-420f, -200f), new Vector2(420f, 200f));
        var title = EconomyTemplates.Text(panel, "Title", string.Empty, 40f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(title.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(30f, -110f), new Vector2(-110f, -20f));
        var text = EconomyTemplates.Text(panel, "Text", string.Empty, 28f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(text.RectTransform, Vector2.Zero, Vector2.One, new Vector2(30f, 30f), new Vector2(-30f, -120f));
        text.WordWrap = true;
        var close = EconomyTemplates.CloseButton(panel, rounded);
        var card = root.GameObject.AddComponent<ExplanationCard>();
        card._title = title;
        card._text = text;
        close.OnClick.AddListener(card.Close);
        return root.GameObject;
    }
}
