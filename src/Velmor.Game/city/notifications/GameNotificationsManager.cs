using Velmor.API.Localization;
using Velmor.City;
using Velmor.Engine;
using Velmor.SDK;
using Velmor.Engine.Services;

namespace Velmor.Boot;

/// <summary>
/// The game's local notifications on the channel "Default Game Channel": the come-back reminders after 1, 3, 7,
/// 15 and 30 days and the notices of finished countdowns (<see cref="NotificationsData"/>).
/// </summary>
public sealed class GameNotificationsManager
{
    public const string CHANNEL_ID = "default_game_channel";
    public const string CHANNEL_NAME = "Default Game Channel";
    public const string REMINDER_KEY = "local_notification_reminder";

    /// <summary>Days after the last session at which a reminder fires.</summary>
    public static readonly IReadOnlyList<int> REMINDER_DAYS = [1, 3, 7, 15, 30];

    private static GameNotificationsManager? instance;

    static GameNotificationsManager() => ResetRegistry.Register(nameof(GameNotificationsManager), GameResetOrder.RUN, static () =>
    {
        if (instance != null)
        {
            Application.Pausing -= instance.OnPausing;
        }

        instance = null;
    });

    private GameNotificationsManager()
    {
        NotificationsData = new NotificationsData(this);
        Application.Pausing += OnPausing;
    }

    /// <summary>Going to the background schedules the reminders; coming back cancels them.</summary>
    private void OnPausing(bool paused)
    {
        if (paused)
        {
            ScheduleReminders();
        }
        else
        {
            CancelReminders();
        }
    }

    public static GameNotificationsManager Instance => instance ??= new GameNotificationsManager();

    public NotificationsData NotificationsData { get; }

    /// <summary>Registers the game's channel and asks for the permission once.</summary>
    public void RegisterChannel()
    {
        var service = PlatformServices.Notifications;
        if (service.Channels.Any(c => c.Id == CHANNEL_ID))
        {
            return;
        }

        service.RegisterChannel(new NotificationChannel(CHANNEL_ID, CHANNEL_NAME, "Game notifications"));
        service.RequestPermission(granted =>
        {
            if (!granted)
            {
                PlatformLog.Info("Notifications: the player did not allow local notifications");
            }
        });
    }

    /// <summary>Replaces the scheduled reminders with a fresh set counted from now (called when the game goes to the background).</summary>
    public void ScheduleReminders()
    {
        CancelReminders();
        foreach (var days in REMINDER_DAYS)
        {
            reminders.Add(Schedule(REMINDER_KEY, days * 24 * 3600));
        }
    }

    /// <summary>Cancels the reminders (the player is back).</summary>
    public void CancelReminders()
    {
        foreach (var id in reminders)
        {
            PlatformServices.Notifications.Cancel(id);
        }

        reminders.Clear();
    }

    private readonly List<int> reminders = [];

    /// <summary>Schedules the text of <paramref name="key"/> in <paramref name="seconds"/>; none for an empty key or a time not ahead.</summary>
    internal int Schedule(string key, long seconds, string? intent = null)
    {
        if (key.Length == 0 || seconds <= 0)
        {
            return -1;
        }

        RegisterChannel();
        var body = Localize(key);
        return PlatformServices.Notifications.Schedule(new LocalNotification(CHANNEL_ID, "Velmor", body, Time.UtcNow.AddSeconds(seconds), intent));
    }

    private static string Localize(string key)
    {
        try
        {
            var text = LocalizationService.Instance.LocalizeString(key);
            return string.IsNullOrEmpty(text) ? key : text;
        }
        catch (InvalidOperationException)
        {
            return key;
        }
    }
}

/// <summary>The notices of finished countdowns.</summary>
public sealed class NotificationsData
{
    private readonly GameNotificationsManager manager;

    internal NotificationsData(GameNotificationsManager manager) => this.manager = manager;

    /// <summary>The text key of a building's finished action (empty for actions that send none).</summary>
    public static string BuildingKey(ActionType actionType) => actionType switch
    {
        ActionType.Constructing => "local_notification_building_complete",
        ActionType.Repairing => "local_notification_building_repair_ready",
        ActionType.Unveiling => "local_notification_building_upgrade_ready",
        _ => string.Empty,
    };

    public void BuildingCompleted(ActionType actionType, int seconds) => manager.Schedule(BuildingKey(actionType), seconds);

    public void CharacterUnlocked(int seconds) => manager.Schedule("local_notification_character_building_complete", seconds);

    public void ZoneExpanded(string name, int seconds) => manager.Schedule("local_notification_area_unlocked", seconds, name);

    public void ProductionReady(string itemId, int seconds) => manager.Schedule("local_notification_all_production_ready", seconds, itemId);

    /// <summary>The recipe screen's notice for the crafting it shows, from the remaining time's parts.</summary>
    public void RecipeReady(string itemId, int seconds, int minutes, int hours) =>
        manager.Schedule("local_notification_recipe_ready", (hours * 3600L) + (minutes * 60L) + seconds, itemId);

    /// <summary>The text key of the notice that an activity building's moment has ended.</summary>
    public const string RIDE_ENDED_KEY = "local_notification_ride_ended";

    /// <summary>The moment at the activity building of that name ends after that time.</summary>
    public void RideEnded(string name, int seconds, int minutes, int hours) => manager.Schedule(RIDE_ENDED_KEY, ((long)hours * 3600) + ((long)minutes * 60) + seconds, name);
}
