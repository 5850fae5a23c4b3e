using System.Numerics;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Tutorials;

/// <summary>
/// The help card of a feature (popup ExplanationCard 0): three illustrated steps, each a picture and a text, taken
/// from the catalogue's card of that type. Closing it runs the action it was opened with, once. Where the scene's
/// screens table has no card, or the catalogue has no card of that type, the request is logged and the action runs
/// at once, so what the card leads to still happens.
/// </summary>
public class ExplanationCard : PopupScreen, IAPILogger
{
    public const int STEPS = 3;

    static ExplanationCard() => ResetRegistry.Register(nameof(ExplanationCard), Velmor.SDK.GameResetOrder.RUN, static () => LastShown = ExplanationType.None);

    /// <summary>The card asked for last.</summary>
    public static ExplanationType LastShown { get; private set; }

    public Image?[] _stepImages = new Image?[STEPS];
    public Label?[] _descriptionTexts = new Label?[STEPS];
    private Action? _onTutorialClose;

    // Counts the openings, so a closing can tell that its close action opened the card again.
    private int _openings;
    public bool _verbose;
    private ExplanationType _type;

    public ExplanationType Type => _type;

    public bool DebugActive => _verbose;

    public string Prefix => "ExplanationCard";

    public Color Color => Color.Yellow;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.ExplanationCard;

    /// <summary>Opens the card of the type; nothing for <see cref="ExplanationType.None"/>.</summary>
    public static void ShowExplanationCardPopup(ExplanationType explanationType, Action? onExplanationClosed)
    {
        if (explanationType == ExplanationType.None)
        {
            return;
        }

        LastShown = explanationType;
        if (BalanceManager.Instance?.Data is { } catalogue && catalogue.GetTutorialData(explanationType) == null)
        {
            // A card without data would open empty and drop what it leads to: nothing opens, and that goes on now.
            Logger.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "No data found for {0}", explanationType));
            onExplanationClosed?.Invoke();
            return;
        }

        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null || ui.ScreensFactory.Table.Popups?.Exists(p => p.Type == PopupScreenType.ExplanationCard) != true)
        {
            Logger.Log($"ExplanationCard: card {explanationType}");
            onExplanationClosed?.Invoke();
            return;
        }

        ui.GetPopupScreenAsync<ExplanationCard>(PopupScreenType.ExplanationCard, card =>
        {
            card.Init(explanationType, onExplanationClosed);
            card.Transform.SetAsLastSibling();
            ui.ShowPopup(card);
        });
    }

    /// <summary>
    /// Fills the steps from the catalogue's card of the type. Without one (or with a card whose pictures or texts do
    /// not match the three steps) the card stays unfilled, the fault is logged and the close action is not kept.
    /// </summary>
    public void Init(ExplanationType type, Action? onExplanationClosed)
    {
        _type = type;
        _onTutorialClose = null;
        _openings++;
        var data = BalanceManager.Instance?.Data?.GetTutorialData(type);
        if (data == null)
        {
            Logger.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "No data found for {0}", type), this);
            return;
        }

        if (_stepImages.Length != data.StepSprites.Count || _descriptionTexts.Length != data.StepKeyText.Count)
        {
            Logger.LogWarning("The card data of " + type + " are incorrect: " + data.StepSprites.Count + " pictures and "
                + data.StepKeyText.Count + " texts for " + _stepImages.Length + " steps", this);
            return;
        }

        for (var i = 0; i < STEPS; i++)
        {
            if (_stepImages[i] is { } image)
            {
                image.Sprite = data.StepSprites[i];
            }

            if (_descriptionTexts[i] is { } text)
            {
                text.Text = EconomyServices.Current.Localize(data.StepKeyText[i]);
            }
        }

        _onTutorialClose = onExplanationClosed;
    }

    /// <summary>The card starts to close: its close action runs once and is forgotten.</summary>
    public override void TransitionOut()
    {
        var action = _onTutorialClose;
        _onTutorialClose = null;
        var opening = _openings;
        action?.Invoke();
        if (_openings != opening)
        {
            // The close action opened the card again (the next help step): it stays open for that opening.
            return;
        }

        base.TransitionOut();
    }

    /// <summary>The card's template: a paper panel with its three steps side by side (picture over text) and a close button.</summary>
    public static GameObject Build(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Explanation Card");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        var panel = EconomyTemplates.Box(root, "Panel", rounded, EconomyTemplates.Paper, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-560f, -230f), new Vector2(560f, 230f));
        var card = root.GameObject.AddComponent<ExplanationCard>();
        const float width = 1120f / STEPS;
        for (var i = 0; i < STEPS; i++)
        {
            var step = RectTransform.Create("Step " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), panel);
            EconomyTemplates.Place(step, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2((i * width) + 20f, 30f), new Vector2(((i + 1) * width) - 20f, -90f));
            var picture = RectTransform.Create("Picture", step);
            EconomyTemplates.Place(picture, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-80f, -160f), new Vector2(80f, 0f));
            var image = picture.GameObject.AddComponent<Image>();
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            card._stepImages[i] = image;
            var text = EconomyTemplates.Text(step, "Text", string.Empty, 26f, EconomyTemplates.DarkInk);
            EconomyTemplates.Place(text.RectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, -180f));
            text.Alignment = TextAnchor.UpperCenter;
            text.WordWrap = true;
            card._descriptionTexts[i] = text;
        }

        var close = EconomyTemplates.CloseButton(panel, rounded);
        close.OnClick.AddListener(card.Close);
        return root.GameObject;
    }
}
