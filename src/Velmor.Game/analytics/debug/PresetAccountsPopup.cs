/*
 * Lists the test accounts of the current server as buttons and switches the device to the one
 * chosen. OnScreenAwake builds the buttons and connects the handlers; a press on a
 * PresetAccountButton reaches OnPresetSelected, which stores the account in selectedAccount and
 * asks for confirmation. Confirming runs LoginAccount, whose download ends in OnDownloaded, and
 * that starts the replacement of the local account. Failures that have a text here end in
 * ShowErrorPopup, either through errorHandler or by the result code of the download.
 */
using System.Collections;
using Velmor.API;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.Debugging;

/// <summary>
/// The preset test accounts of the server in use (popup 25): pick one, confirm, and the device switches to that
/// player (its save downloaded, then a sign-in as that player). The switch carries the tester's own credential and
/// only a DEV or QA server answers it.
/// </summary>
public sealed class PresetAccountsPopup : PopupScreen
{
    public RectTransform? accountsContainer;
    public PresetAccountButton? accountButtonTemplate;
    public GameObject? confirmationPopupContainer;
    public Label? confirmationPopupAccountName;
    public GameObject? errorPopupContainer;
    public Label? errorPopupMessage;
    public Button? confirmButton;
    public Button? cancelButton;
    public Button? errorButton;
    public Button? closeButton;
    public List<PresetAccount> accounts = [];
    public PresetAccount? selectedAccount;
    private ErrorCallbackHandler? errorHandler;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.PresetAccountsPopup;

    /// <summary>The accounts the game data holds (set by the data load).</summary>
    public static Func<IReadOnlyList<PresetAccount>> Source => static () => VelmorSDK.Entities?.PresetAccounts ?? [];

    /// <summary>The accounts of one server environment, in game-data order (the name compared exactly; none before the backend starts).</summary>
    public static IEnumerable<PresetAccount> AccountsFor(string environment, IEnumerable<PresetAccount> all) =>
        all.Where(a => string.Equals(a.Environment, environment, StringComparison.Ordinal));

    /// <summary>
    /// The callback runs only once the popup has been shown; when access is refused or there is no
    /// screen manager it is not called.
    /// </summary>
    public static void ShowPresetAccountsPopup(Action<PresetAccountsPopup>? callback)
    {
        if (!QAAudience.Allows("The preset accounts"))
        {
            return;
        }

        if (!UIManager.Exists || UIManager.Instance is not { } ui)
        {
            Logger.LogError("PresetAccountsPopup: no screen manager");
            return;
        }

        QATemplates.EnsureRegistered(ui.ScreensFactory.Table);
        ui.GetPopupScreenAsync<PresetAccountsPopup>(PopupScreenType.PresetAccountsPopup, popup =>
        {
            ui.ShowPopup(popup);
            callback?.Invoke(popup);
        });
    }

    protected override void OnScreenAwake()
    {
        base.OnScreenAwake();
        var environment = VelmorSDK.IsStarted ? VelmorSDK.ApiEnvironment.ToString() : string.Empty;
        // The list is made here and not on opening, so showing the popup again does not rebuild
        // it. An account is kept in accounts even when the template or container is missing and no
        // button can be made.
        foreach (var account in AccountsFor(environment, Source()))
        {
            accounts.Add(account);
            if (accountButtonTemplate != null && accountsContainer != null)
            {
                // The template field is itself a PresetAccountButton, so its clone carries that
                // component too, which is what the ! relies on.
                var button = GameObject.Instantiate(accountButtonTemplate.GameObject, accountsContainer.Transform).GetComponent<PresetAccountButton>()!;
                button.Init(this, account);
            }
        }

        // Built before the buttons are connected, since LoginAccount hands it to the download and
        // OnDownloaded to the replacement.
        errorHandler = APIErrorHandlerFactory.CustomErrorCallbackHandler(
            new ErrorCodeCallback(ApiStatusCode.NOT_FOUND, _ => ShowErrorPopup("Not found.")),
            new ErrorCodeCallback(ApiStatusCode.LOGGED_BUT_STILL_UNAUTHORIZED, _ => ShowErrorPopup("Non autorized.")));
        confirmButton?.OnClick.AddListener(LoginAccount);
        cancelButton?.OnClick.AddListener(CloseConfirmationPopup);
        errorButton?.OnClick.AddListener(CloseErrorPopup);
        closeButton?.OnClick.AddListener(Close);
    }

    public void OnPresetSelected(PresetAccount account)
    {
        selectedAccount = account;
        if (confirmationPopupAccountName != null)
        {
            confirmationPopupAccountName.Text = account.Name;
        }

        confirmationPopupContainer?.SetActive(true);
    }

    public void LoginAccount()
    {
        // Hidden first so that each outcome below, an early return or an error box, leaves no
        // confirmation on the screen.
        confirmationPopupContainer?.SetActive(false);
        if (selectedAccount is not { } account)
        {
            return;
        }

        // Checked at the moment of confirming and before the download starts, so a server that
        // does not allow the switch costs only a message.
        if (!CheatPopup.CanSwitchAccounts)
        {
            ShowErrorPopup("Not available on this server.");
            return;
        }

        StartCoroutine(AccountLoader.DownloadAccount(account.TarnId, OnDownloaded, errorHandler));
    }

    private void OnDownloaded(APIResponse<string, string> response)
    {
        var result = AccountLoader.GetDownloadedAccount(response);
        // The result code decides what follows: a replacement starts only for SUCCESS with an
        // account selected. The other three cases show a message and start none, and a result that
        // fits no case does nothing.
        switch (result.resultCode)
        {
            case DownloadedAccountResultCode.SUCCESS when selectedAccount != null:
                StartCoroutine(AccountLoader.ReplaceLocalAccountWith(selectedAccount.TarnId, result.processedData, true, errorHandler, true, null));
                break;
            case DownloadedAccountResultCode.FILE_NOT_FOUND:
                ShowErrorPopup("Downloaded data not found.");
                break;
            case DownloadedAccountResultCode.INVALID_DATA:
                ShowErrorPopup("Invalid downloaded data.");
                break;
            case DownloadedAccountResultCode.NO_RESPONSE_DATA:
                ShowErrorPopup("No response data from server.");
                break;
        }
    }

    public void ShowErrorPopup(string text)
    {
        if (errorPopupMessage != null)
        {
            errorPopupMessage.Text = text;
        }

        errorPopupContainer?.SetActive(true);
    }

    public void CloseConfirmationPopup() => confirmationPopupContainer?.SetActive(false);

    public void CloseErrorPopup() => errorPopupContainer?.SetActive(false);

    public override void Close()
    {
        // Both boxes are hidden so that the popup, when shown again, starts with the list alone
        // and not with an old question or error.
        confirmationPopupContainer?.SetActive(false);
        errorPopupContainer?.SetActive(false);
        base.Close();
    }
}

/// <summary>One account's button in the preset list.</summary>
public sealed class PresetAccountButton : Behaviour
{
    public Label? accountName;
    public PresetAccountsPopup? accountPopup;
    public PresetAccount? account;
    public Button? button;

    protected override void Awake()
    {
        base.Awake();
        button?.OnClick.AddListener(NotifySelected);
    }

    public void Init(PresetAccountsPopup popup, PresetAccount preset)
    {
        accountPopup = popup;
        account = preset;
        // Activates the clone, so the template itself may stay inactive and out of sight. The
        // popup and account are already assigned by then.
        GameObject.SetActive(true);
        if (accountName != null)
        {
            accountName.Text = preset.Name;
        }
    }

    public void NotifySelected()
    {
        // Until Init has run there is no account, and a press is ignored.
        if (account != null)
        {
            accountPopup?.OnPresetSelected(account);
        }
    }
}
