using System.Globalization;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.SDK;
using Velmor.Tracking;
using static Velmor.Analytics.Helpers;

namespace Velmor.Analytics;

/// <summary>
/// The start-up analytics: the first-run markers, the player's id for analytics and crash reports, the user
/// attributes of the device and the player, and the events of the boot.
/// </summary>
public static class InitializationEvents
{
    public const string INSTALL_DATE = "install_date";
    public const string POST_FIRST_START = "post_first_start";
    public const string FIRST_LOADING_FINISHED = "first_loading_finished";
    public const string INSTALL_DATE_FORMAT = "yyyy-MM-dd HH:mm:ss";

    /// <summary>The device's analytics markers (text and number preferences) that a wipe of the player's preferences keeps.</summary>
    private static readonly string[] TextMarkers = [INSTALL_DATE, AttributionEvents.LAST_CONNECTION_KEY];

    private static readonly string[] NumberMarkers =
    [
        POST_FIRST_START, FIRST_LOADING_FINISHED, AttributionEvents.FIRST_PURCHASE_KEY, AttributionEvents.FIRST_VIDEO_KEY, Helpers.TIME_PLAYED_KEY,
    ];

    /// <summary>
    /// Runs a wipe of the device preferences and puts the analytics markers back: the install date, the first-run
    /// flags, the attribution milestones and the play time describe the installation, not the player, and a first
    /// start writes them before the profile's one-time wipe runs.
    /// </summary>
    public static void KeepDeviceMarkersAcross(Action wipe)
    {
        ArgumentNullException.ThrowIfNull(wipe);
        var texts = TextMarkers.Where(Preferences.HasKey).Select(k => (k, Preferences.GetString(k))).ToList();
        var numbers = NumberMarkers.Where(Preferences.HasKey).Select(k => (k, Preferences.GetInt(k))).ToList();
        wipe();
        foreach (var (key, value) in texts)
        {
            Preferences.SetString(key, value);
        }

        foreach (var (key, value) in numbers)
        {
            Preferences.SetInt(key, value);
        }
    }

    /// <summary>
    /// The install step (first thing of the analytics start): writes the install date once, and offers it as a
    /// user attribute until the tracker has once accepted it.
    /// </summary>
    public static void OnStart()
    {
        if (!Preferences.HasKey(INSTALL_DATE))
        {
            Preferences.SetString(INSTALL_DATE, DeviceClock.UtcNow.ToString(INSTALL_DATE_FORMAT, CultureInfo.InvariantCulture));
        }

        if (!Preferences.HasKey(POST_FIRST_START))
        {
            var attributes = new Dictionary<string, string>(StringComparer.Ordinal) { [INSTALL_DATE] = Preferences.GetString(INSTALL_DATE) };
            TrackingManager.SetUserAttributes(attributes, static () => Preferences.SetInt(POST_FIRST_START, 1));
        }
    }

    /// <summary>The loading stages the boot reports.</summary>
    public enum LoadingStage
    {
        Authenticating = 0,
        LoadingFacebook = 1,
        CheckingCloudSave = 2,
        DownloadingCustomOptions = 3,
        DownloadingElementInfos = 4,
        DownloadingResourceLoaderAssets = 5,
        DownloadingTextures = 6,
        DownloadingSpines = 7,
        DownloadingJsons = 8,
        DownloadingMatch3Levels = 9,
        DownloadingDialogsAndMissions = 10,
        DownloadingEvents = 11,
        LoadingEntities = 12,
        LoadingInventoryLevels = 13,
    }

    /// <summary>The platform this build runs on, in lower case.</summary>
    public static string ClientPlatform =>
        OperatingSystem.IsAndroid() ? "android"
        : OperatingSystem.IsIOS() ? "ios"
        : OperatingSystem.IsWindows() ? "windows"
        : OperatingSystem.IsMacOS() ? "osx"
        : OperatingSystem.IsLinux() ? "linux"
        : "other";

    /// <summary>
    /// When the backend service starts: the backend id to the crash reports and to analytics, then the device and
    /// build attributes in one set (the session token is never among them).
    /// </summary>
    public static void SetEnvironmentApplicationAndDeviceData(bool devMode, DeviceIdentity deviceIdentity, GameConfigData? gameConfig)
    {
        ArgumentNullException.ThrowIfNull(deviceIdentity);
        var tarnId = deviceIdentity.TarnId;
        EventParts.Guard("giving the crash reports the player's id", () => CrashReporting.SetUserId(tarnId));
        TrackingManager.SetUUID(tarnId);
        var attributes = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["publicVersion"] = gameConfig?.version ?? Application.Version,
            ["publicBuildVersion"] = Text(gameConfig?.buildVersion ?? 0),
            ["devMode"] = Flag(devMode),
            ["client"] = ClientPlatform,
            ["tarnId"] = tarnId,
            ["gappId"] = deviceIdentity.GappId,
            ["deviceId"] = deviceIdentity.DeviceId,
            ["pushToken"] = deviceIdentity.PushToken,
            ["sysCode"] = deviceIdentity.SysCode,
            ["system"] = deviceIdentity.System,
            ["timeZone"] = deviceIdentity.TimeZone,
            ["game"] = deviceIdentity.Game,
            ["lang"] = deviceIdentity.Lang,
            ["model"] = deviceIdentity.Model,
        };
        TrackingManager.SetUserAttributes(attributes);
    }

    /// <summary>A backend identifier got a new value: the device id, the game-service id, or the backend id (which is also the analytics and crash-report user id).</summary>
    public static void SetDeviceIdentifier(DeviceIdentifier identifier, string value)
    {
        switch (identifier)
        {
            case DeviceIdentifier.DEVICEID:
                SetAttribute("deviceId", value);
                break;
            case DeviceIdentifier.GAPPID:
                SetAttribute("gappId", value);
                break;
            case DeviceIdentifier.TARNID:
                EventParts.Guard("giving the crash reports the player's id", () => CrashReporting.SetUserId(value));
                TrackingManager.SetUUID(value);
                SetAttribute("tarnId", value);
                break;
            default:
                break;
        }
    }

    /// <summary>The app opened: the attribution return check, then "appOpened" with where it was opened from.</summary>
    public static void OnAppOpened()
    {
        EventParts.Guard("the attribution check of the app opening", AttributionEvents.OnAppOpened);
        var launch = PlatformServices.Notifications.LaunchNotification;
        EventParts.Send("appOpened", launch, static (e, n) => e
            .Set("openFrom", n != null ? "PushNotification" : "None")
            .Set("info", n != null ? n.Title ?? string.Empty : "None"));
    }

    public static void OnAppClosed() => TrackingManager.Track("appClosed");

    public static void OnAppPaused() => TrackingManager.Track("appPaused");

    public static void OnLoadingStarted() => TrackingManager.Track("loadingStarted");

    public static void OnIntroStarted() => TrackingManager.Track("introStarted");

    public static void OnIntroSkipped() => TrackingManager.Track("introSkipped");

    public static void OnIntroFinished() => TrackingManager.Track("introFinished");

    public static void OnGameLoaded() => TrackingManager.Track("gameLoaded");

    public static void OnLoadingProgress(LoadingStage stage) => Loading("loadingProgress", stage);

    public static void OnLoadingFailed(LoadingStage stage) => Loading("loadingFailed", stage);

    /// <summary>"loadingFinished"; on the first complete loading of this installation also "firstLoadingComplete".</summary>
    public static void OnLoadingFinished()
    {
        TrackingManager.Track("loadingFinished");
        if (!Preferences.HasKey(FIRST_LOADING_FINISHED))
        {
            TrackingManager.Track("firstLoadingComplete");
            Preferences.SetInt(FIRST_LOADING_FINISHED, 1);
        }
    }

    /// <summary>"gameStarted" with the player's figures, then the player's attributes in one set.</summary>
    public static void OnGameStarted()
    {
        EventParts.Send("gameStarted", 0, static (e, _) =>
        {
            var save = EventParts.Save;
            e.Set("tarnId", TarnId)
                .Set("playerLevel", EventParts.PlayerLevel)
                .Set("playerHard", Text(save?.Wallet?.GetCurrency(Velmor.Economy.CurrencyType.Hard)?.Amount ?? 0))
                .Set("playerSoft", Text(save?.Wallet?.GetCurrency(Velmor.Economy.CurrencyType.Soft)?.Amount ?? 0))
                .Set("currentPopulation", Text(save?.Stats?.Population ?? 0))
                .Set("maxPopulation", Text(save?.Stats?.MaxPopulation ?? 0))
                .Set("inventoryLevel", Text(save?.InventoryLevel ?? 0))
                .Set("inventoryFillRate", Text(InventoryFillRate(save?.Inventory?.Count ?? 0, save?.InventoryLevel ?? 0)));
        });

        EventParts.Guard("setting the player's attributes", () =>
        {
            var save = EventParts.Save;
            var paid = IAPEvents.GetPayAmount();
            var social = Velmor.Boot.FacebookData.Instance;
            TrackingManager.SetUserAttributes(new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["level"] = EventParts.PlayerLevel,
                ["match3Level"] = EventParts.Match3Level,
                ["areasUnlocked"] = Text(save?.UnlockedZones?.Count ?? 0),
                ["hasUserName"] = Flag(social.IsLoggedIn()),
                ["userName"] = social.userName ?? string.Empty,
                ["payUser"] = Flag(paid > 0f),
                ["payAmount"] = IAPEvents.AmountText(paid),
                ["isBigWhale"] = Flag(paid > IAPEvents.BIG_WHALE_AMOUNT),
                ["hardCurrency"] = Text(save?.Wallet?.GetCurrency(Velmor.Economy.CurrencyType.Hard)?.Amount ?? 0),
                ["softCurrency"] = Text(save?.Wallet?.GetCurrency(Velmor.Economy.CurrencyType.Soft)?.Amount ?? 0),
            });
        });
    }

    /// <summary>
    /// Entries times 100 over the capacity of the saved inventory level, truncated; capacity 1 without a level table,
    /// 0 for a capacity of 0 (or a level the table does not have).
    /// </summary>
    public static int InventoryFillRate(int entries, int inventoryLevel)
    {
        var table = Velmor.Economy.EconomyServices.Current.InventoryLevels?.InventoryLevels;
        int capacity;
        if (table == null || table.Length == 0)
        {
            capacity = 1;
        }
        else
        {
            capacity = inventoryLevel >= 0 && inventoryLevel < table.Length ? table[inventoryLevel]?.InventorySize ?? 0 : 0;
        }

        return capacity <= 0 ? 0 : (int)((long)entries * 100 / capacity);
    }

    private static string TarnId => VelmorSDK.IsStarted ? VelmorSDK.TarnId : string.Empty;

    private static void SetAttribute(string key, string? value) =>
        TrackingManager.SetUserAttributes(new Dictionary<string, string>(StringComparer.Ordinal) { [key] = value ?? string.Empty });

    private static void Loading(string name, LoadingStage stage) =>
        EventParts.Send(name, stage, static (e, s) => e
            .Set("tarnId", TarnId)
            .Set("playerLevel", EventParts.PlayerLevel)
            .Set("loadingStep", Text((int)s))
            .Set("loadingStepText", EnumText(s)));
}
