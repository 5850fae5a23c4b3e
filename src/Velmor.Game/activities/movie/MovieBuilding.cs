/*
 * Links a building on the city map to a screen that pays a small reward. While its element data is
 * active, the node shows a movie tooltip once the grid has loaded and opens the screen through the
 * static ShowMovieScreen; holding the building starts moving it instead. The screen is fetched by
 * menu type from the UI manager, and Build makes the object tree behind it and ties its buttons to
 * the screen component. WatchMovie pays the wallet, saves the profile and closes, in that order.
 */
using System.Numerics;
using Velmor.Ads;
using Velmor.Analytics;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;
using Velmor.API.Localization;

namespace Velmor.Activities;

/// <summary>The movie building on the map: a video icon while active; a tap opens the movie screen.</summary>
public class MovieBuildingNode : GridElement
{
    /// <summary>
    /// Comparing with true turns a missing balance manager or missing data into "not active", so
    /// callers need no null checks of their own.
    /// </summary>
    public bool isElementActive => _elementState != null && BalanceManager.Instance?.Data?.IsElementDataActive(_elementState.ElementId) == true;

    public override void OnClick()
    {
        base.OnClick();
    }

    public override void OnClickHold()
    {
        // The editor screen is opened for this state, so without one the hold must end before the
        // node is selected or put into edit mode.
        if (_elementState == null)
        {
            return;
        }

        if (GridMap.Exists)
        {
            GridMap.Instance!.SetSelectedElement(this, true);
        }

        SetEditStatus(true);
        GridEditorScreen.ShowForMoving(_elementState, false, null);
    }

    public override void OnGridLoaded()
    {
        base.OnGridLoaded();
        if (isElementActive)
        {
            _tooltip?.ShowMovieTooltip();
        }
    }

    public override void OnShowScreen()
    {
        if (!isElementActive)
        {
            return;
        }

        MovieScreen.ShowMovieScreen();
        _tooltip?.Hide();
    }
}

/// <summary>
/// The movie screen (menu Movie 18): its watch button pays one hard currency (earned by watching, with no video
/// played and no limit), saves and closes the screen.
/// </summary>
public class MovieScreen : MenuScreen
{
    public const int REWARD = 1;

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.Movie;

    public static void ShowMovieScreen()
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the movie screen");
            return;
        }

        // ShowMenu is passed as the callback, so the screen is shown only when the manager hands
        // it over.
        ui.GetMenuScreenAsync<MovieScreen>(MenuScreenType.Movie, ui.ShowMenu);
    }

    public void WatchMovie()
    {
        // The watch button pays one hard currency, saves and closes; each opening of the screen allows one more.
        var save = EconomyServices.Current.Save;
        // Returning here leaves the screen open, because Close is not reached.
        if (save == null)
        {
            Logger.LogWarning("No save to pay the movie's reward into");
            return;
        }

        // The wallet changes before SaveProfile, so that the saved profile already holds the
        // reward.
        save.Wallet.Add(EarnSource.AdWatch, Currency.CreateCurrency(REWARD, CurrencyType.Hard, "Hard"));
        EconomyServices.Current.SaveProfile();
        Close();
    }

    public void MoveElement() => Logger.LogError("The movie screen's move button does nothing: hold the building on the map to move it");

    /// <summary>The template: a panel with the title, a line of text and the watch button.</summary>
    public static GameObject Build(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Movie Screen");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        // Both anchors sit at the panel's centre, so the offsets alone set the size: 840 wide
        // (-420 to 420) and 520 high.
        var panel = EconomyTemplates.Box(root, "Panel", rounded, EconomyTemplates.Panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-420f, -260f), new Vector2(420f, 260f));
        var title = EconomyTemplates.Text(panel, "Title", LocalizationService.BoldCaption("movie_screen_title", "Drive-in theater"), 44f, EconomyTemplates.Ink);
        EconomyTemplates.Place(title.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(40f, -110f), new Vector2(-100f, -20f));
        var info = EconomyTemplates.Text(panel, "Info", LocalizationService.Caption("movie_screen_info", "Watch a video and earn a gem"), 30f, EconomyTemplates.Ink);
        EconomyTemplates.Place(info.RectTransform, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(40f, -40f), new Vector2(-40f, 80f));
        var watch = EconomyTemplates.Box(panel, "Watch Button", rounded, EconomyTemplates.Video, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-180f, 40f), new Vector2(180f, 140f));
        var caption = EconomyTemplates.Text(watch, "Caption", LocalizationService.BoldCaption("movie_screen_watch", "Watch"), 32f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(caption.RectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var close = EconomyTemplates.CloseButton(panel, rounded);
        // The component has to exist before the listeners are added, since both buttons call
        // methods of this very instance.
        var screen = root.GameObject.AddComponent<MovieScreen>();
        watch.GameObject.AddComponent<Button>().OnClick.AddListener(screen.WatchMovie);
        close.OnClick.AddListener(screen.Close);
        return root.GameObject;
    }
}
