using Velmor.Core;
using Velmor.UI;

namespace Velmor.Tutorials;

/// <summary>
/// The help card of an explanation type. Least form until the tutorials build the card: it records the request
/// and runs the close action at once, so what the card leads to (a popup after it) still happens.
/// </summary>
public static class ExplanationCard
{
    static ExplanationCard() => Velmor.Engine.ResetRegistry.Register(nameof(ExplanationCard), Velmor.SDK.GameResetOrder.RUN, static () => LastShown = ExplanationType.None);

    public static ExplanationType LastShown { get; private set; }

    public static void ShowExplanationCardPopup(ExplanationType explanationType, Action? onExplanationClosed)
    {
        if (explanationType == ExplanationType.None)
        {
            return;
        }

        LastShown = explanationType;
        Logger.Log($"ExplanationCard: card {explanationType}");
        onExplanationClosed?.Invoke();
    }
}
