/*
 * Lets the player skip the award of leftover moves. ShowTapToContinuePopup requests the popup
 * through the UI manager and, once it is delivered, shows it and starts the coroutine that later
 * hides its text. A tap raises the static ContinueTapped event before closing, so listeners need
 * no reference to the popup instance.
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
        // With no UI manager there is nothing to show the popup on, so the call ends silently.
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
        // Only the text object is switched off; the popup is not closed here, so OnTap can still
        // end it.
        popUpText?.SetActive(false);
    }
}
