namespace Velmor.Engine.Services;

/// <summary>The reward a placement gives for a watched video.</summary>
public sealed record AdPlacement(string PlacementName, string RewardName, int RewardAmount);

public sealed record AdError(int Code, string Description);

/// <summary>A rewarded-video mediation client.</summary>
public interface IRewardedVideoService
{
    bool IsInitialized { get; }

    void Init(string appKey);

    bool IsRewardedVideoAvailable();

    bool IsRewardedVideoPlacementCapped(string placementName);

    /// <summary>Shows a video; later opened, started, ended, rewarded (or show failed) and closed.</summary>
    void ShowRewardedVideo(string placementName);

    event Action? Opened;

    event Action? Closed;

    event Action<bool>? AvailabilityChanged;

    event Action? Started;

    event Action? Ended;

    event Action<AdPlacement>? Rewarded;

    event Action<AdError>? ShowFailed;

    event Action<AdPlacement>? Clicked;

    event Action<string>? ImpressionData;
}

/// <summary>How the local service ends the next video.</summary>
public enum LocalVideoOutcome
{
    Rewarded,
    /// <summary>The player closes it before the end: no reward.</summary>
    ClosedEarly,
    /// <summary>The player taps the advert (which also pays).</summary>
    Clicked,
    ShowFailed,
}

/// <summary>
/// Rewarded videos on this machine: a video is available unless <see cref="SetAvailable"/> says otherwise, a
/// placement may be capped (<see cref="SetCap"/>: at most N shows per window of seconds), and a shown video
/// "plays" for <see cref="VideoSeconds"/> real seconds before it ends as scripted (rewarded by default).
/// </summary>
public sealed class LocalRewardedVideos : IRewardedVideoService
{
    private const string SERVICE = "rewarded videos";
    private readonly Dictionary<string, (int Max, float Window)> caps = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<double>> shows = new(StringComparer.Ordinal);
    private readonly Queue<LocalVideoOutcome> script = new();
    private bool available = true;
    private bool showing;
    private int showSerial;
    private double showEnds;

    public bool IsInitialized { get; private set; }

    public float VideoSeconds { get; set; } = 1f;

    /// <summary>The reward of every placement (the service's dashboard sets these).</summary>
    public string RewardName { get; set; } = "Reward";

    public int RewardAmount { get; set; } = 1;

    public event Action? Opened;

    public event Action? Closed;

    public event Action<bool>? AvailabilityChanged;

    public event Action? Started;

    public event Action? Ended;

    public event Action<AdPlacement>? Rewarded;

    public event Action<AdError>? ShowFailed;

    public event Action<AdPlacement>? Clicked;

    public event Action<string>? ImpressionData;

    public void Init(string appKey)
    {
        IsInitialized = true;
        PlatformServices.Write(SERVICE, $"init with app key {PlatformServices.Mask(appKey)}");
    }

    public bool IsRewardedVideoAvailable() => IsInitialized && available && !showing;

    /// <summary>A video is on screen (from the show until it ends or is closed).</summary>
    public bool IsShowing => showing;

    /// <summary>The placement of the video on screen; null when none is.</summary>
    public string? ShowingPlacement { get; private set; }

    /// <summary>Real seconds until the video on screen ends by itself (0 when none is on screen).</summary>
    public float SecondsLeft => showing ? (float)Math.Max(0d, showEnds - PlatformServices.Now) : 0f;

    /// <summary>
    /// The player closes the video on screen before its end: it pays nothing, whatever the script said, and the
    /// close arrives as from the service. Nothing happens when no video is on screen.
    /// </summary>
    public void CloseVideo()
    {
        if (!showing)
        {
            return;
        }

        var placement = ShowingPlacement;
        EndShow();
        PlatformServices.Answer(
            () =>
            {
                PlatformServices.Write(SERVICE, $"closed early '{placement}'");
                Closed?.Invoke();
            },
            0f);
    }

    private void EndShow()
    {
        showing = false;
        ShowingPlacement = null;
        showSerial++;
    }

    public bool IsRewardedVideoPlacementCapped(string placementName)
    {
        if (!caps.TryGetValue(placementName, out var cap))
        {
            return false;
        }

        var list = Shows(placementName);
        list.RemoveAll(t => t <= Time.UnscaledTimeSinceStart - cap.Window);
        return list.Count >= cap.Max;
    }

    /// <summary>Makes videos available or not; observers hear a change later, as from the service.</summary>
    public void SetAvailable(bool value)
    {
        if (available == value)
        {
            return;
        }

        available = value;
        PlatformServices.Answer(() => AvailabilityChanged?.Invoke(value));
    }

    /// <summary>Caps a placement at <paramref name="maxShows"/> shows per <paramref name="windowSeconds"/> (0 shows: always capped).</summary>
    public void SetCap(string placementName, int maxShows, float windowSeconds) => caps[placementName] = (Math.Max(0, maxShows), windowSeconds);

    public void ScriptNextVideo(LocalVideoOutcome outcome) => script.Enqueue(outcome);

    public void ShowRewardedVideo(string placementName)
    {
        PlatformServices.Write(SERVICE, $"show rewarded video '{placementName}'");
        var outcome = script.Count > 0 ? script.Dequeue() : LocalVideoOutcome.Rewarded;
        if (!IsRewardedVideoAvailable() || IsRewardedVideoPlacementCapped(placementName))
        {
            outcome = LocalVideoOutcome.ShowFailed;
        }

        var placement = new AdPlacement(placementName, RewardName, RewardAmount);
        if (outcome == LocalVideoOutcome.ShowFailed)
        {
            var error = new AdError(509, IsInitialized ? "No ads to show" : "Not initialized");
            PlatformServices.Answer(() =>
            {
                PlatformServices.Write(SERVICE, $"show failed: {error.Code} {error.Description}");
                ShowFailed?.Invoke(error);
            });
            return;
        }

        showing = true;
        ShowingPlacement = placementName;
        var serial = ++showSerial;
        showEnds = PlatformServices.Now + PlatformServices.ResponseDelay + VideoSeconds;
        Shows(placementName).Add(Time.UnscaledTimeSinceStart);
        PlatformServices.Answer(() =>
        {
            Opened?.Invoke();
            Started?.Invoke();
            ImpressionData?.Invoke($"{{\"placement\":\"{placementName}\",\"network\":\"local\"}}");
        });
        PlatformServices.Answer(
            () =>
            {
                if (serial != showSerial)
                {
                    // Closed by the player already.
                    return;
                }

                EndShow();
                switch (outcome)
                {
                    case LocalVideoOutcome.Rewarded:
                        Ended?.Invoke();
                        PlatformServices.Write(SERVICE, $"rewarded '{placementName}': {RewardAmount} {RewardName}");
                        Rewarded?.Invoke(placement);
                        break;
                    case LocalVideoOutcome.Clicked:
                        PlatformServices.Write(SERVICE, $"clicked '{placementName}'");
                        Clicked?.Invoke(placement);
                        Ended?.Invoke();
                        Rewarded?.Invoke(placement);
                        break;
                    default:
                        PlatformServices.Write(SERVICE, $"closed early '{placementName}'");
                        break;
                }

                Closed?.Invoke();
            },
            PlatformServices.ResponseDelay + VideoSeconds);
    }

    private List<double> Shows(string placement)
    {
        if (!shows.TryGetValue(placement, out var list))
        {
            shows[placement] = list = [];
        }

        return list;
    }
}
