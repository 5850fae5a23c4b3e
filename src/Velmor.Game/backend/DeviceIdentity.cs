using System.Runtime.InteropServices;

namespace Velmor.SDK;

/// <summary>The identifiers kept in "SDK.localprefs", each under its lower-cased name.</summary>
public enum DeviceIdentifier
{
    /// <summary>The player's backend id, given by "createtmpaccount".</summary>
    TARNID = 0,
    /// <summary>The platform game-service id (empty while the player has not signed in to one).</summary>
    GAPPID = 1,
    /// <summary>A random id made once per installation.</summary>
    DEVICEID = 2,
    /// <summary>The account's secret, given by "createtmpaccount" and shown by "identify".</summary>
    SIDTOKEN = 3,
}

/// <summary>
/// Who this device and player are: the stored identifiers and the device texts sent to the server and to
/// analytics. The session token is a secret: it is only ever sent to "identify" and never logged or shown.
/// </summary>
public sealed class DeviceIdentity
{
    public const string GAME_NAME = "velmor";

    private readonly SDKLocalPrefs store;

    public DeviceIdentity(SDKLocalPrefs store, string systemLanguage)
    {
        this.store = store;
        if (store.GetIdentifier(DeviceIdentifier.DEVICEID).Length == 0)
        {
            store.SetIdentifier(DeviceIdentifier.DEVICEID, Guid.NewGuid().ToString("N"));
            global::Logger.Log("New device id made", Logger.Identity);
        }

        Lang = LanguageTextToCode(systemLanguage);
        SysCode = OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "osx" : OperatingSystem.IsLinux() ? "linux" : "other";
        System = RuntimeInformation.OSDescription;
        TimeZone = TimeZoneInfo.Local.Id;
        Model = "desktop-" + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();
    }

    public static string KeyOf(DeviceIdentifier identifier) => identifier.ToString().ToLowerInvariant();

    /// <summary>The player's backend id; a new value is reported to analytics and the crash reports.</summary>
    public string TarnId
    {
        get => store.GetIdentifier(DeviceIdentifier.TARNID);
        set => Store(DeviceIdentifier.TARNID, value);
    }

    public string GappId
    {
        get => store.GetIdentifier(DeviceIdentifier.GAPPID);
        set => Store(DeviceIdentifier.GAPPID, value);
    }

    public string DeviceId => store.GetIdentifier(DeviceIdentifier.DEVICEID);

    /// <summary>The account secret; a secret, never logged.</summary>
    public string SessionToken
    {
        get => store.GetIdentifier(DeviceIdentifier.SIDTOKEN);
        set => store.SetIdentifier(DeviceIdentifier.SIDTOKEN, value);
    }

    /// <summary>The notification push token (none on the desktop).</summary>
    public string PushToken { get; set; } = string.Empty;

    public string SysCode { get; }

    public string System { get; }

    public string TimeZone { get; }

    public string Game { get; } = GAME_NAME;

    /// <summary>The device language as a lower-cased two-letter code ("en", "es", ...).</summary>
    public string Lang { get; }

    public string Model { get; }

    private void Store(DeviceIdentifier identifier, string value)
    {
        var changed = store.GetIdentifier(identifier) != (value ?? string.Empty);
        store.SetIdentifier(identifier, value ?? string.Empty);
        if (changed)
        {
            Velmor.Analytics.InitializationEvents.SetDeviceIdentifier(identifier, value ?? string.Empty);
        }
    }

    /// <summary>Forgets the account (a new temporary account is made at the next authentication).</summary>
    public void ForgetAccount()
    {
        store.DeleteKey(KeyOf(DeviceIdentifier.TARNID));
        store.DeleteKey(KeyOf(DeviceIdentifier.SIDTOKEN));
    }

    /// <summary>
    /// Turns the platform's language text ("English", "Spanish", or a culture name like "pt-BR") into its
    /// lower-cased two-letter code; empty when it names no language.
    /// </summary>
    public static string LanguageTextToCode(string? language)
    {
        var text = (language ?? string.Empty).Trim();
        if (text.Length == 0)
        {
            return string.Empty;
        }

        if (LanguageNames.TryGetValue(text, out var code))
        {
            return code;
        }

        // A culture name: "pt-BR", "en_US", "de".
        var head = text.Split('-', '_')[0];
        return head.Length is 2 or 3 && head.All(char.IsAsciiLetter) ? head.ToLowerInvariant() : string.Empty;
    }

    /// <summary>The device language table: the platform's language names and their codes.</summary>
    private static readonly Dictionary<string, string> LanguageNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Afrikaans"] = "af", ["Arabic"] = "ar", ["Basque"] = "eu", ["Belarusian"] = "be", ["Bulgarian"] = "bg",
        ["Catalan"] = "ca", ["Chinese"] = "zh", ["ChineseSimplified"] = "zh", ["ChineseTraditional"] = "zh",
        ["Czech"] = "cs", ["Danish"] = "da", ["Dutch"] = "nl", ["English"] = "en", ["Estonian"] = "et",
        ["Faroese"] = "fo", ["Finnish"] = "fi", ["French"] = "fr", ["German"] = "de", ["Greek"] = "el",
        ["Hebrew"] = "he", ["Hungarian"] = "hu", ["Icelandic"] = "is", ["Indonesian"] = "id", ["Italian"] = "it",
        ["Japanese"] = "ja", ["Korean"] = "ko", ["Latvian"] = "lv", ["Lithuanian"] = "lt", ["Norwegian"] = "no",
        ["Polish"] = "pl", ["Portuguese"] = "pt", ["Romanian"] = "ro", ["Russian"] = "ru", ["SerboCroatian"] = "sh",
        ["Slovak"] = "sk", ["Slovenian"] = "sl", ["Spanish"] = "es", ["Swedish"] = "sv", ["Thai"] = "th",
        ["Turkish"] = "tr", ["Ukrainian"] = "uk", ["Vietnamese"] = "vi", ["Hindi"] = "hi",
    };
}
