using System.Collections;
using System.Text.Json.Nodes;
using Velmor.Engine;

namespace Velmor.SDK;

/// <summary>What switching accounts needs of the player's profile.</summary>
public interface IAccountProfile
{
    /// <summary>True when a text is a save that parses.</summary>
    bool VerifyDataIntegrity(string jsonData);

    /// <summary>Adopts a save that came from the server.</summary>
    void LoadRemote(string jsonProfile);

    /// <summary>Asks for an upload of the save (the callback may be null).</summary>
    void SaveToCloud(Action<bool>? onSaveResult);

    /// <summary>The next upload replaces the server's copy on purpose, even a newer one.</summary>
    void ReplaceCloudCopyOnNextUpload()
    {
    }

    /// <summary>Marks the save as a preset test account or not.</summary>
    void SetPresetAccountMode(bool isPresetAccount);
}

/// <summary>How a downloaded account turned out.</summary>
public enum DownloadedAccountResultCode
{
    SUCCESS = 0,
    FILE_NOT_FOUND = 1,
    INVALID_DATA = 2,
    NO_RESPONSE_DATA = 3,
}

public readonly record struct DownloadedAccountResult(DownloadedAccountResultCode resultCode, string processedData);

/// <summary>
/// Switches this device to another player (QA tools and social sign-in): downloads that player's save into
/// "tempSave.tar.gz", checks it, then signs in as that player ("logintarn") and restarts the game on its save.
/// Both requests carry the tester's own credential in their "passphrase" field: it is read from the tester's
/// device ("tester_credential.txt" in the persistent data folder), never from the shipped content, and only a
/// DEV or QA server that lists that tester answers them.
/// </summary>
public static class AccountLoader
{
    public const string TEMP_FILE_NAME = "tempSave.tar.gz";
    public const string GET_PLAYER_FILE_PATH = "getplayerfile";
    public const string LOGIN_TARN_PATH = "logintarn";
    public const string SENDER_NAME = "SocialLogin";
    public const string TESTER_CREDENTIAL_FILE = "tester_credential.txt";
    public const string AUTOSAVE_DISABLED_KEY = "autosave_disabled";

    /// <summary>The live profile as the switch sees it (<see cref="GameServices.AccountProfile"/>).</summary>
    public static IAccountProfile? Profile => GameServices.Current.AccountProfile;

    public static string TempFilePath => Path.Combine(Application.PersistentDataPath, TEMP_FILE_NAME);

    /// <summary>The tester's credential on this device (empty when there is none: the server then refuses the switch).</summary>
    public static string TesterCredential()
    {
        var path = Path.Combine(Application.PersistentDataPath, TESTER_CREDENTIAL_FILE);
        try
        {
            return File.Exists(path) ? File.ReadAllText(path).Trim() : string.Empty;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("The tester credential could not be read: " + ex.Message);
            return string.Empty;
        }
    }

    /// <summary>Routine: downloads a player's save into the temporary file; the reply goes to <paramref name="successCb"/>, failures to the caller's table.</summary>
    public static IEnumerator DownloadAccount(string tarnId, Action<APIResponse<string, string>>? successCb, ErrorCallbackHandler? failCb)
    {
        var p = new RequestBuilderParams(GET_PLAYER_FILE_PATH)
        {
            Body = new JsonObject
            {
                ["tarnid"] = tarnId,
                ["filename"] = CloudSave.SAVE_NAME,
                ["passphrase"] = TesterCredential(),
            }.ToJsonString(),
            Directory = TempFilePath,
            MaxReplyBytes = Settings.MaxSaveReplyBytes,
        };
        yield return APIRequestHandler.RequestServer(p, successCb, failCb, SENDER_NAME);
    }

    /// <summary>
    /// Classifies a download: the save's text on success; the temporary file is removed once read. The file is
    /// read in memory (<see cref="SaveArchive"/>): only the save itself, within a size limit.
    /// </summary>
    public static DownloadedAccountResult GetDownloadedAccount(APIResponse<string, string>? response)
    {
        if (response == null || string.IsNullOrEmpty(response.Data))
        {
            return new DownloadedAccountResult(DownloadedAccountResultCode.NO_RESPONSE_DATA, string.Empty);
        }

        if (!File.Exists(response.Data))
        {
            return new DownloadedAccountResult(DownloadedAccountResultCode.FILE_NOT_FOUND, string.Empty);
        }

        string? json;
        try
        {
            json = SaveArchive.Read(response.Data);
        }
        finally
        {
            APIRequestHandler.DeleteQuietly(response.Data);
        }

        if (json == null || Profile == null || !Profile.VerifyDataIntegrity(json))
        {
            return new DownloadedAccountResult(DownloadedAccountResultCode.INVALID_DATA, string.Empty);
        }

        return new DownloadedAccountResult(DownloadedAccountResultCode.SUCCESS, json);
    }

    /// <summary>
    /// Routine: signs in as another player and restarts on their save. On the server's "result" true with the
    /// player's id: stores the id (and the device's new secret for that player), writes 1 to "autosave_disabled"
    /// when asked, adopts <paramref name="newAccountData"/>, uploads it, marks the save as preset or not and
    /// restarts the game. Otherwise logs "Error to login a new tarnid". <paramref name="onOutcome"/> (may be null)
    /// learns which.
    /// </summary>
    public static IEnumerator ReplaceLocalAccountWith(string tarnId, string newAccountData, bool isPresetAccount,
        ErrorCallbackHandler? errorHandler, bool disableAutosave, Action<bool>? onOutcome)
    {
        var p = new RequestBuilderParams(LOGIN_TARN_PATH)
        {
            Body = new JsonObject
            {
                ["tarnid"] = tarnId,
                ["passphrase"] = TesterCredential(),
            }.ToJsonString(),
        };
        JsonObject? reply = null;
        yield return APIRequestHandler.RequestServer(p, r => reply = ReplyJson.ParseObject(r.Data), errorHandler, SENDER_NAME);

        var confirmed = reply?["result"] is JsonValue result && result.TryGetValue<bool>(out var ok) && ok;
        var newId = reply?["tarnid"] is JsonValue id && id.TryGetValue<string>(out var text) ? text : string.Empty;
        if (!confirmed || newId.Length == 0)
        {
            Logger.LogError("Error to login a new tarnid");
            onOutcome?.Invoke(false);
            yield break;
        }

        var identity = GameServices.Current.CurrentIdentity();
        if (identity == null)
        {
            Logger.LogError("Error to login a new tarnid: the SDK has not started");
            onOutcome?.Invoke(false);
            yield break;
        }

        identity.TarnId = newId;
        identity.SessionToken = reply?["sidtoken"] is JsonValue secret && secret.TryGetValue<string>(out var token) ? token : string.Empty;
        if (disableAutosave)
        {
            Preferences.SetInt(AUTOSAVE_DISABLED_KEY, 1);
            Preferences.Save();
        }

        if (Profile != null)
        {
            Profile.LoadRemote(newAccountData);

            // The switch puts this save on the account on purpose, whatever the server holds for it now.
            Profile.ReplaceCloudCopyOnNextUpload();
            Profile.SaveToCloud(null);
            Profile.SetPresetAccountMode(isPresetAccount);
        }
        else
        {
            Logger.LogError("No profile to take the new account's save");
        }

        onOutcome?.Invoke(true);
        GameServices.Current.RestartGame();
    }
}
