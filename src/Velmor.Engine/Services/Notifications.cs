namespace Velmor.Engine.Services;

public enum NotificationImportance
{
    Low,
    Default,
    High,
}

public sealed record NotificationChannel(string Id, string Name, string Description, NotificationImportance Importance = NotificationImportance.Default);

/// <summary>A notification to show at <see cref="FireTimeUtc"/>; <see cref="IntentData"/> comes back when it opens the game.</summary>
public sealed record LocalNotification(string ChannelId, string Title, string Body, DateTime FireTimeUtc, string? IntentData = null)
{
    /// <summary>The id the service gave it when scheduled.</summary>
    public int Id { get; init; }
}

/// <summary>Local notifications: channels, scheduled notifications and the one that launched the game.</summary>
public interface ILocalNotifications
{
    bool PermissionGranted { get; }

    void RequestPermission(Action<bool> callback);

    void RegisterChannel(NotificationChannel channel);

    IReadOnlyList<NotificationChannel> Channels { get; }

    /// <summary>Schedules a notification; its id (0 when refused: unknown channel, no permission).</summary>
    int Schedule(LocalNotification notification);

    void Cancel(int id);

    void CancelAll();

    IReadOnlyList<LocalNotification> Scheduled { get; }

    /// <summary>The notification whose tap opened the game this run, or null.</summary>
    LocalNotification? LaunchNotification { get; }

    /// <summary>A scheduled notification's time came while the game runs (the device shows it).</summary>
    event Action<LocalNotification>? Delivered;
}

/// <summary>
/// Local notifications on this machine. Permission is granted unless <see cref="GrantPermission"/> is false.
/// A notification whose time comes is "shown" (logged, <see cref="ILocalNotifications.Delivered"/> raised) and
/// leaves the list; the command-line option "--launch-notification TITLE" makes the game start as if opened from a
/// notification of that title.
/// </summary>
public sealed class LocalNotificationService : ILocalNotifications
{
    public const string LAUNCH_OPTION = "--launch-notification";
    private const string SERVICE = "notifications";
    private readonly List<NotificationChannel> channels = [];
    private readonly List<LocalNotification> scheduled = [];
    private int nextId;
    private bool asked;

    private LocalNotification? launch;
    private bool launchRead;

    public bool GrantPermission { get; set; } = true;

    public bool PermissionGranted => asked && GrantPermission;

    public IReadOnlyList<NotificationChannel> Channels => channels;

    public IReadOnlyList<LocalNotification> Scheduled => scheduled;

    /// <summary>Read from the command line on first use; tests may set it.</summary>
    public LocalNotification? LaunchNotification
    {
        get
        {
            if (!launchRead)
            {
                launchRead = true;
                var title = Application.GetOption(Application.CommandLine, LAUNCH_OPTION);
                if (!string.IsNullOrEmpty(title))
                {
                    launch = new LocalNotification("launch", title, string.Empty, Time.UtcNow) { Id = -1 };
                    PlatformServices.Write(SERVICE, $"the game was opened from the notification '{title}'");
                }
            }

            return launch;
        }

        set
        {
            launchRead = true;
            launch = value;
        }
    }

    public event Action<LocalNotification>? Delivered;

    public void RequestPermission(Action<bool> callback)
    {
        asked = true;
        var granted = GrantPermission;
        PlatformServices.Write(SERVICE, $"permission {(granted ? "granted" : "refused")}");
        PlatformServices.Answer(() => callback(granted));
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        channels.RemoveAll(c => c.Id == channel.Id);
        channels.Add(channel);
        PlatformServices.Write(SERVICE, $"channel {channel.Id} '{channel.Name}' ({channel.Importance})");
    }

    public int Schedule(LocalNotification notification)
    {
        if (channels.All(c => c.Id != notification.ChannelId))
        {
            PlatformLog.Error($"Local notifications: channel '{notification.ChannelId}' is not registered; '{notification.Title}' is not scheduled");
            return 0;
        }

        if (!PermissionGranted)
        {
            PlatformLog.Warning($"Local notifications: no permission; '{notification.Title}' is not scheduled");
            return 0;
        }

        var n = notification with { Id = ++nextId };
        scheduled.Add(n);
        PlatformServices.Write(SERVICE, $"schedule #{n.Id} '{n.Title}' on {n.ChannelId} at {n.FireTimeUtc:yyyy-MM-dd'T'HH:mm:ss'Z'}");
        return n.Id;
    }

    public void Cancel(int id)
    {
        if (scheduled.RemoveAll(n => n.Id == id) > 0)
        {
            PlatformServices.Write(SERVICE, $"cancel #{id}");
        }
    }

    public void CancelAll()
    {
        scheduled.Clear();
        PlatformServices.Write(SERVICE, "cancel all");
    }

    /// <summary>Shows the notifications whose time has come (the engine checks once per frame).</summary>
    internal void Deliver(DateTime utcNow)
    {
        if (AnyDue(utcNow))
        {
            DeliverDue(utcNow);
        }
    }

    // Apart from the check above: the closure it needs would otherwise be made on every call.
    private void DeliverDue(DateTime utcNow)
    {
        foreach (var n in scheduled.Where(n => n.FireTimeUtc <= utcNow).OrderBy(n => n.FireTimeUtc).ToList())
        {
            scheduled.Remove(n);
            PlatformServices.Write(SERVICE, $"shown #{n.Id} '{n.Title}'");
            try
            {
                Delivered?.Invoke(n);
            }
            catch (Exception ex)
            {
                PlatformLog.Exception(ex);
            }
        }
    }

    // Asked every frame: answered without a list or a closure while nothing is due.
    private bool AnyDue(DateTime utcNow)
    {
        foreach (var n in scheduled)
        {
            if (n.FireTimeUtc <= utcNow)
            {
                return true;
            }
        }

        return false;
    }
}
