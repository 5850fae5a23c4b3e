using System.Globalization;
using System.Numerics;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.Boot;

/// <summary>
/// Offers to connect the social-network account for the login reward (popup FacebookConnect 6). The connect button
/// runs the sign-in; once the account is linked the reward is claimed and the popup closes. A sign-in that does not
/// complete (cancelled, no network, the server refusing the link) pays nothing, says so and leaves the popup open
/// for another try. A press while a sign-in runs does nothing.
/// </summary>
public class FacebookConnectPopup : PopupScreen
{
    public const string TITLE_KEY = "social_connect_title";
    public const string TEXT_KEY = "social_connect_text";
    public const string BUTTON_KEY = "social_connect_button";
    public const string FAILED_KEY = "social_connect_failed";
    public const string AMOUNT_KEY = "%i";

    public Label? _titleText;
    public Label? _rewardText;
    public Label? _failedText;
    public Button? _connectButton;
    private Action<bool>? _callback;
    private bool _connecting;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.FacebookConnect;

    /// <summary>A sign-in started from the popup is running.</summary>
    public bool IsConnecting => _connecting;

    /// <summary>Opens the popup; the callback (may be none) learns whether the account got connected.</summary>
    public static void ShowFacebookConnectPopup(Action<bool>? callback)
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("FacebookConnectPopup: no screen manager - the social connect popup cannot open");
            callback?.Invoke(false);
            return;
        }

        EnsureRegistered(ui.ScreensFactory.Table);
        ui.GetPopupScreenAsync<FacebookConnectPopup>(PopupScreenType.FacebookConnect, popup =>
        {
            popup.Init(callback);
            ui.ShowPopup(popup);
        });
    }

    /// <summary>Adds the popup's looks to a screens table once.</summary>
    public static void EnsureRegistered(UIScreensTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        if (table.Popups?.Exists(p => p.Type == PopupScreenType.FacebookConnect) != true)
        {
            table.AddPopup(PopupScreenType.FacebookConnect, () => Build(Velmor.Match3.Match3ScreenParts.Rounded));
        }
    }

    public void Init(Action<bool>? callback)
    {
        _callback = callback;
        _connecting = false;
        var economy = EconomyServices.Current;
        if (_titleText != null)
        {
            _titleText.Text = economy.Localize(TITLE_KEY);
        }

        if (_rewardText != null)
        {
            var gems = BalanceManager.Instance?.Data?.FacebookConnectHardCurrencyReward ?? 0;
            _rewardText.Text = economy.Localize(TEXT_KEY).Replace(AMOUNT_KEY, gems.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }

        _failedText?.GameObject.SetActive(false);
    }

    /// <summary>The connect button: the sign-in, then the reward once the account is linked.</summary>
    public void Connect()
    {
        if (_connecting)
        {
            return;
        }

        _connecting = true;
        _failedText?.GameObject.SetActive(false);
        SDKRoutines.Start(SocialLogin.LogIn(OnSignInOutcome));
    }

    /// <summary>What the sign-in answered: linked, the reward is claimed and the popup closes; not linked, the popup says so.</summary>
    public void OnSignInOutcome(bool linked)
    {
        _connecting = false;
        if (IsDestroyed)
        {
            return;
        }

        if (!linked)
        {
            Logger.LogWarning("FacebookConnectPopup: the social account was not connected - no reward was paid");
            if (_failedText != null)
            {
                _failedText.Text = EconomyServices.Current.Localize(FAILED_KEY);
                _failedText.GameObject.SetActive(true);
            }

            return;
        }

        FacebookManager.ClaimLoginReward();
        var callback = _callback;
        _callback = null;
        Close();
        callback?.Invoke(true);
    }

    /// <summary>The close button: nothing is claimed; the callback learns that no account got connected.</summary>
    public void CloseWithoutConnecting()
    {
        if (_connecting)
        {
            return;
        }

        var callback = _callback;
        _callback = null;
        Close();
        callback?.Invoke(false);
    }

    public static GameObject Build(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Facebook Connect Popup");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        var panel = EconomyTemplates.Box(root, "Panel", rounded, EconomyTemplates.Paper, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-420f, -250f), new Vector2(420f, 250f));
        var popup = root.GameObject.AddComponent<FacebookConnectPopup>();
        popup._titleText = EconomyTemplates.Text(panel, "Title", TITLE_KEY, 42f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(popup._titleText.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(60f, -110f), new Vector2(-60f, -30f));
        popup._rewardText = EconomyTemplates.Text(panel, "Text", TEXT_KEY, 34f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(popup._rewardText.RectTransform, new Vector2(0f, 0.45f), new Vector2(1f, 0.78f), new Vector2(40f, 0f), new Vector2(-40f, 0f));
        popup._failedText = EconomyTemplates.Text(panel, "Failed", FAILED_KEY, 28f, EconomyTemplates.Stop);
        EconomyTemplates.Place(popup._failedText.RectTransform, new Vector2(0f, 0.33f), new Vector2(1f, 0.45f), new Vector2(40f, 0f), new Vector2(-40f, 0f));
        popup._failedText.GameObject.SetActive(false);
        var connect = EconomyTemplates.Box(panel, "Connect Button", rounded, EconomyTemplates.Video, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-190f, 40f), new Vector2(190f, 150f));
        EconomyTemplates.Text(connect, "Caption", EconomyServices.Current.Localize(BUTTON_KEY), 36f, EconomyTemplates.DarkInk).RectTransform.Stretch();
        popup._connectButton = connect.GameObject.AddComponent<Button>();
        popup._connectButton.OnClick.AddListener(popup.Connect);
        EconomyTemplates.CloseButton(panel, rounded).OnClick.AddListener(popup.CloseWithoutConnecting);
        return root.GameObject;
    }
}
