/*
 * Shows a short notice with moving dots. ShowRegenLevelPopup asks the UI manager for the popup and
 * does nothing without one; Start then runs two coroutines side by side, one for the dots and one
 * that closes the popup.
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

/// <summary>"Shuffling": the dots come and go while the board reshuffles; closes itself after 1 s.</summary>
public class RegenLevelPopup : PopupScreen
{
    public const float DOT_TIME = 0.4f;
    public const float CLOSE_AFTER = 1f;

    public Label? text;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.M3RegenLevelPopup;

    public static void ShowRegenLevelPopup()
    {
        var manager = Match3UIManager.Instance;
        manager?.GetPopupScreenAsync<RegenLevelPopup>(PopupScreenType.M3RegenLevelPopup, manager.ShowPopup);
    }

    protected override void Start()
    {
        base.Start();
        StartCoroutine(Dots());
        StartCoroutine(CloseLater());
    }

    private IEnumerator Dots()
    {
        // One round lasts three waits, 1.2 s, so closing after 1 s leaves time for two added dots,
        // at 0.4 s and 0.8 s.
        for (var i = 0; i < 100 && text != null; i++)
        {
            yield return new WaitForSeconds(DOT_TIME);
            text.Text += ".";
            yield return new WaitForSeconds(DOT_TIME);
            text.Text += ".";
            yield return new WaitForSeconds(DOT_TIME);
            // Cuts the two dots just added; the length check avoids a range error on shorter text.
            text.Text = text.Text.Length >= 2 ? text.Text[..^2] : string.Empty;
        }
    }

    private IEnumerator CloseLater()
    {
        yield return new WaitForSeconds(CLOSE_AFTER);
        Close();
    }
}
