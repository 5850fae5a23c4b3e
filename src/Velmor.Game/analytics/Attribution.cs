using System.Globalization;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.SDK;

namespace Velmor.Analytics;

/// <summary>
/// When the install-attribution milestones are due: account created, first purchase, every purchase with its
/// revenue, first rewarded video, every rewarded video, engaged player, tutorial completed, and a return after
/// 7, 15 or 30 days. The event tokens are build settings.
/// </summary>
public static class AttributionEvents
{
    public const string FIRST_PURCHASE_KEY = "tracking_attribution_firstPurchase";
    public const string FIRST_VIDEO_KEY = "tracking_attribution_firstVideo";
    public const string LAST_CONNECTION_KEY = "tracking_attribution_lastConnectionDate";

    public const string ATTRIBUTION_ACCOUNT_CREATED = "ATTRIBUTION_ACCOUNT_CREATED";
    public const string ATTRIBUTION_FIRST_PURCHASED = "ATTRIBUTION_FIRST_PURCHASED";
    public const string ATTRIBUTION_FIRST_VIDEO_REWARD = "ATTRIBUTION_FIRST_VIDEO_REWARD";
    public const string ATTRIBUTION_PLAYER_ENGAGED = "ATTRIBUTION_PLAYER_ENGAGED";
    public const string ATTRIBUTION_PURCHASE_IAP = "ATTRIBUTION_PURCHASE_IAP";
    public const string ATTRIBUTION_SKIP_WITH_VIDEO = "ATTRIBUTION_SKIP_WITH_VIDEO";
    public const string ATTRIBUTION_TUTORIAL_COMPLETED = "ATTRIBUTION_TUTORIAL_COMPLETED";
    public const string ATTRIBUTION_DAY_7 = "ATTRIBUTION_DAY_7";
    public const string ATTRIBUTION_DAY_15 = "ATTRIBUTION_DAY_15";
    public const string ATTRIBUTION_DAY_30 = "ATTRIBUTION_DAY_30";

    /// <summary>Days away (at least) and the event they send, largest first is picked.</summary>
    public static readonly IReadOnlyDictionary<int, string> CONNECTION_DAYS = new SortedDictionary<int, string>
    {
        [7] = ATTRIBUTION_DAY_7,
        [15] = ATTRIBUTION_DAY_15,
        [30] = ATTRIBUTION_DAY_30,
    };

    private static int engagedMissionId;
    private static int tutorialMissionId;
    private static bool badEngagedLogged;
    private static bool badTutorialLogged;

    static AttributionEvents() => ResetRegistry.Register(nameof(AttributionEvents), GameResetOrder.RUN, static () =>
    {
        engagedMissionId = 0;
        tutorialMissionId = 0;
        badEngagedLogged = false;
        badTutorialLogged = false;
    });

    /// <summary>The engaged-player mission (server option "PlayerEngagedMission" without its letter); 0 until the game data are loaded.</summary>
    public static int EngagedMissionId
    {
        get
        {
            if (engagedMissionId == 0)
            {
                engagedMissionId = MissionEvents.MissionIdFromOption(Options?.PlayerEngagedMission, ref badEngagedLogged);
            }

            return engagedMissionId;
        }
    }

    /// <summary>The tutorial mission (server option "TutorialCompletedMission" without its letter); 0 until the game data are loaded.</summary>
    public static int TutorialMissionId
    {
        get
        {
            if (tutorialMissionId == 0)
            {
                tutorialMissionId = MissionEvents.MissionIdFromOption(Options?.TutorialCompletedMission, ref badTutorialLogged);
            }

            return tutorialMissionId;
        }
    }

    private static Velmor.API.Options.CustomOptions? Options => Velmor.Economy.EconomyServices.Current is { GameDataLoaded: true } economy ? economy.Options : null;

    public static void OnAccountCreated() => Send(ATTRIBUTION_ACCOUNT_CREATED);

    /// <summary>A money purchase: the first one first sends the first-purchase event; then the purchase with its revenue.</summary>
    public static void OnPurchaseIAP(decimal storePrice, string currencyCode, string? transactionId)
    {
        if (IsFirstPurchase())
        {
            OnFirstPurchased();
        }

        AttributionTracker.Instance.TrackPurchase(BuildSettings.Get(ATTRIBUTION_PURCHASE_IAP, string.Empty), storePrice, currencyCode, transactionId);
    }

    /// <summary>The same with the price as text (invariant digits); a text that is not a number fails the purchase report with an error.</summary>
    public static void OnPurchaseIAP(string storePrice, string currencyCode, string? transactionId)
    {
        if (IsFirstPurchase())
        {
            OnFirstPurchased();
        }

        AttributionTracker.Instance.TrackPurchase(BuildSettings.Get(ATTRIBUTION_PURCHASE_IAP, string.Empty), storePrice, currencyCode, transactionId);
    }

    /// <summary>A rewarded video was completed: the first one first sends the first-video event; then the skip event.</summary>
    public static void OnSkipWithVideo()
    {
        if (IsFirstVideo())
        {
            OnFirstRewardedVideo();
        }

        Send(ATTRIBUTION_SKIP_WITH_VIDEO);
    }

    /// <summary>The engaged-player event, then the tutorial event, for the missions they name (both may fire).</summary>
    public static void OnMissionCompleted(int missionId)
    {
        if (missionId == 0)
        {
            return;
        }

        if (missionId == EngagedMissionId)
        {
            OnPlayerEngaged();
        }

        if (missionId == TutorialMissionId)
        {
            OnTutorialCompleted();
        }
    }

    /// <summary>
    /// The return check at every app open: the whole days since the previous open pick the largest day event not
    /// above them (none below 7 days and at the first open); the time of this open is stored.
    /// </summary>
    public static void OnAppOpened()
    {
        _ = AttributionTracker.Instance;
        var last = GetLastConnectionDate();
        var now = DeviceClock.UtcNow;
        var days = (int)System.Math.Floor((now - last).TotalDays);
        SetLastConnectionDate(now);
        string? due = null;
        foreach (var (count, token) in CONNECTION_DAYS)
        {
            if (count <= days)
            {
                due = token;
            }
        }

        if (due != null)
        {
            Send(due);
        }
    }

    public static void OnFirstPurchased()
    {
        Send(ATTRIBUTION_FIRST_PURCHASED);
        SetFirstPuchase(0);
    }

    public static void OnFirstRewardedVideo()
    {
        Send(ATTRIBUTION_FIRST_VIDEO_REWARD);
        SetFirstVideo(0);
    }

    public static void OnPlayerEngaged() => Send(ATTRIBUTION_PLAYER_ENGAGED);

    public static void OnTutorialCompleted() => Send(ATTRIBUTION_TUTORIAL_COMPLETED);

    public static void OnDay7() => Send(ATTRIBUTION_DAY_7);

    public static void OnDay15() => Send(ATTRIBUTION_DAY_15);

    public static void OnDay30() => Send(ATTRIBUTION_DAY_30);

    public static bool IsFirstPurchase() => Preferences.GetInt(FIRST_PURCHASE_KEY, 1) == 1;

    public static bool IsFirstVideo() => Preferences.GetInt(FIRST_VIDEO_KEY, 1) == 1;

    public static void SetFirstPuchase(int state) => Preferences.SetInt(FIRST_PURCHASE_KEY, state);

    public static void SetFirstVideo(int state) => Preferences.SetInt(FIRST_VIDEO_KEY, state);

    /// <summary>The time of the previous open (universal); now when none is stored or the stored text is not a tick count.</summary>
    public static DateTime GetLastConnectionDate()
    {
        var text = Preferences.GetString(LAST_CONNECTION_KEY, string.Empty);
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks) && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks
            ? new DateTime(ticks, DateTimeKind.Utc)
            : DeviceClock.UtcNow;
    }

    public static void SetLastConnectionDate(DateTime time) =>
        Preferences.SetString(LAST_CONNECTION_KEY, time.ToUniversalTime().Ticks.ToString(CultureInfo.InvariantCulture));

    private static void Send(string tokenSetting) => AttributionTracker.Instance.TrackEvent(BuildSettings.Get(tokenSetting, string.Empty), tokenSetting);
}

/// <summary>
/// The install-attribution client of this run: started once, in production, with the app token of the build
/// settings; its notifications only write to the log. Tokens are never written to the log.
/// </summary>
public sealed class AttributionTracker : IAPILogger
{
    public const string APP_TOKEN = "APP_TOKEN";

    private static AttributionTracker? instance;
    private readonly IAttributionClient client;

    static AttributionTracker() => ResetRegistry.Register(nameof(AttributionTracker), GameResetOrder.RUN, static () => instance = null);

    private AttributionTracker()
    {
        client = PlatformServices.Attribution;
        var token = BuildSettings.Get(APP_TOKEN, string.Empty);
        if (token.Length == 0)
        {
            Logger.LogError("The attribution app token is missing from the build settings", this);
        }

        var config = new AttributionConfig(token, AttributionEnvironment.Production)
        {
            VerboseLog = true,
            LogDelegate = message => Logger.Log(Scrub(message), this),
            EventSucceeded = message => Logger.Log("Event success: " + Scrub(message), this),
            EventFailed = message => Logger.LogError("Event failure: " + Scrub(message), this),
            SessionSucceeded = message => Logger.Log("Session success: " + Scrub(message), this),
            SessionFailed = message => Logger.LogError("Session failure: " + Scrub(message), this),
            DeferredDeepLink = link => Logger.Log("Deferred deep link: " + Scrub(link?.ToString()), this),
        };
        client.Start(config);
        Logger.Log("Attribution client initialized for the production environment", this);
    }

    /// <summary>The build settings whose values the client's messages may repeat: never written to the log.</summary>
    private static readonly string[] SecretSettings =
    [
        APP_TOKEN, AttributionEvents.ATTRIBUTION_ACCOUNT_CREATED, AttributionEvents.ATTRIBUTION_FIRST_PURCHASED,
        AttributionEvents.ATTRIBUTION_FIRST_VIDEO_REWARD, AttributionEvents.ATTRIBUTION_PLAYER_ENGAGED, AttributionEvents.ATTRIBUTION_PURCHASE_IAP,
        AttributionEvents.ATTRIBUTION_SKIP_WITH_VIDEO, AttributionEvents.ATTRIBUTION_TUTORIAL_COMPLETED, AttributionEvents.ATTRIBUTION_DAY_7,
        AttributionEvents.ATTRIBUTION_DAY_15, AttributionEvents.ATTRIBUTION_DAY_30,
    ];

    /// <summary>A client message with every token of the build settings masked.</summary>
    private static string Scrub(string? message)
    {
        var text = message ?? string.Empty;
        foreach (var key in SecretSettings)
        {
            var value = BuildSettings.Get(key, string.Empty);
            if (value.Length > 0)
            {
                text = text.Replace(value, PlatformServices.Mask(value), StringComparison.Ordinal);
            }
        }

        return text;
    }

    /// <summary>The tracker of this run, made (and the client started) on first use.</summary>
    public static AttributionTracker Instance => instance ??= new AttributionTracker();

    public bool DebugActive => true;

    public string Prefix => "[" + nameof(AttributionTracker) + "]";

    public Color Color => new(0f, 1f, 1f);

    /// <summary>Sends one event by its token; <paramref name="what"/> names it in the log (the token itself is not logged).</summary>
    public void TrackEvent(string eventToken, string what = "")
    {
        if (string.IsNullOrEmpty(eventToken))
        {
            Logger.LogError("No attribution token for " + what + " in the build settings; the event is not sent", this);
            return;
        }

        try
        {
            client.TrackEvent(new AttributionEvent(eventToken));
            Logger.Log("Tracked attribution event " + what, this);
        }
        catch (Exception ex)
        {
            Logger.LogError("The attribution event " + what + " failed: " + ex.Message, this);
        }
    }

    /// <summary>Sends a purchase with its revenue (the decimal price), currency and transaction id.</summary>
    public void TrackPurchase(string eventToken, decimal storePrice, string currencyCode, string? transactionId)
    {
        if (string.IsNullOrEmpty(eventToken))
        {
            Logger.LogError("No attribution token for purchases in the build settings; the purchase is not sent", this);
            return;
        }

        try
        {
            var e = new AttributionEvent(eventToken) { TransactionId = transactionId };
            e.SetRevenue((double)storePrice, currencyCode ?? string.Empty);
            client.TrackEvent(e);
            Logger.Log(string.Format(CultureInfo.InvariantCulture, "Tracked attribution purchase: {0} {1}, transaction {2}", storePrice, currencyCode, transactionId), this);
        }
        catch (Exception ex)
        {
            Logger.LogError("The attribution purchase failed: " + ex.Message, this);
        }
    }

    /// <summary>The same with the price as text, read with invariant digits; a text that is no number fails with an error.</summary>
    public void TrackPurchase(string eventToken, string storePrice, string currencyCode, string? transactionId)
    {
        if (!decimal.TryParse(storePrice, NumberStyles.Number, CultureInfo.InvariantCulture, out var price))
        {
            Logger.LogError("The attribution purchase failed: the store price \"" + storePrice + "\" is not a number", this);
            return;
        }

        TrackPurchase(eventToken, price, currencyCode, transactionId);
    }
}
