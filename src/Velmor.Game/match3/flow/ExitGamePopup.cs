/*
 * Asks the player to confirm leaving a level. ShowExitGamePopup requests the popup from the UI
 * manager and, in the callback, fills it before showing it. OnPopupStart, run from the base Start,
 * sets the texts and wires the buttons. The close and play-on buttons only close the popup; quit
 * runs the inherited OnExitButtonPressed, which closes it, raises ExitEvent with the score if the
 * scene still exists, and returns to the city.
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

/// <summary>"Are you sure?": play on closes it; quit books the loss and goes back to the city.</summary>
public class ExitGamePopup : BaseInGameWithGoalsPopup
{
    public const string PLAY_ON_KEY = "match3_quitpopup_playon_btn";
    public const string QUIT_ON_KEY = "match3_quitpopup_endgame_btn";
    public const string ARE_YOU_SURE_KEY = "match3_quitpopup_description";

    public Label? _areyouSure;
    public AnimatedButton? _playButton;
    public AnimatedButton? _quitButton;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.M3ExitGamePopup;

    public override string GetTitleLocKey() => QUIT_ON_KEY;

    /// <summary>
    /// Overridden for the fallback text: the base passes the key itself as the fallback, while this
    /// shows "Quit level" when no table has the key.
    /// </summary>
    protected override string GetTitle() => Match3Texts.Get(QUIT_ON_KEY, "Quit level");

    public static void ShowExitGamePopup(Level level, GameScene gameScene)
    {
        var manager = Match3UIManager.Instance;
        if (manager == null)
        {
            Logger.LogError("The exit confirmation cannot be shown: the scene has no match-3 UI manager");
            return;
        }

        manager.GetPopupScreenAsync<ExitGamePopup>(PopupScreenType.M3ExitGamePopup, popup =>
        {
            popup.SetPopupInfo(level, gameScene);
            manager.ShowPopup(popup);
        });
    }

    protected override void OnPopupStart()
    {
        base.OnPopupStart();
        // The base hook sets only the title, so the close button has to be wired here along with
        // the other two.
        _closeButton?.onClick.AddListener(Close);
        if (_areyouSure != null)
        {
            _areyouSure.Text = Match3Texts.Get(ARE_YOU_SURE_KEY, "If you quit now you will lose a life. Are you sure?");
        }

        if (_playButton != null)
        {
            _playButton.onClick.AddListener(Close);
            if (_playButton.label != null)
            {
                _playButton.label.Text = Match3Texts.Get(PLAY_ON_KEY, "Play on");
            }
        }

        if (_quitButton != null)
        {
            _quitButton.onClick.AddListener(OnExitButtonPressed);
            if (_quitButton.label != null)
            {
                _quitButton.label.Text = Match3Texts.Get(QUIT_ON_KEY, "Quit level");
            }
        }
    }
}
