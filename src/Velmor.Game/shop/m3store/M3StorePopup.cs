using Velmor.Bank;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;
using static Velmor.Match3.Match3Events;

namespace Velmor.Shop;

/// <summary>
/// The match-3 store as a popup (popup M3StorePopup 35), opened from the city and from the match-3 scene. Its
/// lists are built when it shows and emptied when it hides; every opening is reported with the player's match-3
/// situation, which the purchases made in it carry too.
/// </summary>
public class M3StorePopup : PopupScreen
{
    public M3Store? _m3Store;
    public Button? _closeButton;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.M3StorePopup;

    public M3Store? Store => _m3Store;

    /// <summary>
    /// Opens the store: preMatch3 outside the match-3 scene; in it duringMatch3 from a button inside the running
    /// level, postMatch3 otherwise. <paramref name="callback"/> gets the popup once it shows.
    /// </summary>
    public static void ShowM3StorePopup(bool isInM3Level, Action<M3StorePopup>? callback)
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("M3StorePopup: no screen manager to show the match-3 store on");
            return;
        }

        var state = Situation(ui, isInM3Level);
        PurchasePopupTemplates.EnsureRegistered(ui.ScreensFactory.Table);
        ui.GetPopupScreenAsync<M3StorePopup>(PopupScreenType.M3StorePopup, popup =>
        {
            popup.SetM3State(state);
            ui.ShowPopup(popup);
            OnM3StoreOpened(state);
            callback?.Invoke(popup);
        });
    }

    /// <summary>The player's match-3 situation for a store opened through <paramref name="ui"/>.</summary>
    public static Match3States Situation(UIManager ui, bool isInM3Level)
    {
        if (ui is not Velmor.Match3.Match3UIManager)
        {
            return Match3States.preMatch3;
        }

        return isInM3Level ? Match3States.duringMatch3 : Match3States.postMatch3;
    }

    protected override void OnScreenAwake()
    {
        base.OnScreenAwake();
        _closeButton?.OnClick.AddListener(Close);
    }

    public void SetM3State(Match3States m3State) => _m3Store?.SetM3State(m3State);

    protected override void OnWillShow()
    {
        base.OnWillShow();
        _m3Store?.OnWillShow(Close);
    }

    protected override void OnWillHide()
    {
        _m3Store?.OnWillHide();
        base.OnWillHide();
    }
}

/// <summary>
/// The button that opens the match-3 store, in the city and in the match-3 scene. It shows only once the game data
/// and the profile are loaded and the player has reached the match-3 level and the player level of the options.
/// </summary>
public class OpenM3StorePopupButton : Behaviour
{
    /// <summary>The button sits inside a running match-3 level.</summary>
    public bool _isInM3Level;

    protected override void Awake() => GameObject.GetComponent<Button>()?.OnClick.AddListener(OnClick);

    protected override void OnEnable()
    {
        var economy = EconomyServicesOf();
        var save = economy.Save;
        var visible = Velmor.API.Options.CustomOptionsReaders.ShowsMatch3StoreButton(
            economy.Options, economy.GameDataLoaded, save != null, save?.Match3Data?.Level?.CurrentLevel ?? 0, save?.Stats?.PlayerLevel ?? 0);
        if (!visible)
        {
            GameObject.SetActive(false);
        }
    }

    public void OnClick() => M3StorePopup.ShowM3StorePopup(_isInM3Level, null);

    private static Velmor.Economy.EconomyServices EconomyServicesOf() => Velmor.Economy.EconomyServices.Current;
}
