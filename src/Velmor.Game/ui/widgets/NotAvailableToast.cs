using System.Numerics;
using Velmor.API.Localization;
using Velmor.Engine;

namespace Velmor.UI;

/// <summary>
/// Tells the player that what they tapped is not there yet (a screen or popup this build does not have), in the
/// text tooltip over the middle of the screen, instead of a button that does nothing. The next tap closes it.
/// </summary>
public static class NotAvailableToast
{
    public const string BANK_TEXT = "bank_not_available";
    public const string NOT_ENOUGH_TEXT = "not_enough_currency";

    /// <summary>Shows the text of the id ("%s" replaced by <paramref name="value"/>) and logs why, as a warning.</summary>
    public static void Show(string textId, string englishText, string why, string value = "")
    {
        Logger.LogWarning(why);
        var text = LocalizationService.Caption(textId, englishText).Replace("%s", value, StringComparison.Ordinal);
        var root = UIManager.Exists ? UIManager.Instance?.GetScreensRoot() : null;
        if (root == null)
        {
            return;
        }

        TextTooltipPopup.ShowTextTooltipPopup(root.Transform, Vector2.Zero, text, null);
    }
}
