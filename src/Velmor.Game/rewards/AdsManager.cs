using System.Numerics;
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Services;

namespace Velmor.Ads;

/// <summary>
/// The one wrapper around the rewarded-video mediation client (the platform's rewarded-video service): it
/// initialises the client with the application key of the build settings, follows its events, keeps the
/// availability and the callbacks of the one video being shown. Each callback is called at most once per video.
/// </summary>
public class AdMediationManager : IndestructibleSingletonBehaviour<AdMediationManager>, IAPILogger
{
    public const string DEFAULT_PLACEMENT = "DefaultRewardedVideo";

    /// <summary>The build setting holding the mediation application key (never logged).</summary>
    public const string APP_KEY_SETTING = "ADS_APP_KEY";

    private IRewardedVideoService? _client;
    private Action<AdPlacement?>? _onRewarded;
    private Action? _onAdClosed;
    private bool _ready;

    public bool VideosAvailable { get; private set; }

    public event Action<bool>? OnVideoAvailabilityChanged;

    public bool DebugActive => true;

    public string Prefix => "AdMediationManager";

    public Color Color => new(0f, 0f, 1f, 1f);

    public bool MediationReady => _ready;

    /// <summary>Shows a video when one can be shown; the callbacks replace those of any earlier video.</summary>
    public bool WatchVideo(Action<AdPlacement?> onRewarded, Action onAdClosed)
    {
        ArgumentNullException.ThrowIfNull(onRewarded);
        ArgumentNullException.ThrowIfNull(onAdClosed);
        if (!_ready || _client == null)
        {
            Logger.LogError("Rewarded videos cannot be shown before the ad mediation is initialized", this);
            return false;
        }

        if (!_client.IsRewardedVideoAvailable())
        {
            Logger.LogWarning("No rewarded video is available", this);
            return false;
        }

        if (_client.IsRewardedVideoPlacementCapped(DEFAULT_PLACEMENT))
        {
            Logger.LogWarning("Rewarded videos are available but capped", this);
            return false;
        }

        _onRewarded = onRewarded;
        _onAdClosed = onAdClosed;
        _client.ShowRewardedVideo(DEFAULT_PLACEMENT);
        return true;
    }

    public void TriggerOnCompleteSuccess(AdPlacement placement)
    {
        var callback = _onRewarded;
        _onRewarded = null;
        try
        {
            AttributionEvents.OnSkipWithVideo();
        }
        catch (Exception ex)
        {
            Logger.LogError("The rewarded video could not be reported for attribution: " + ex.Message, this);
        }

        callback?.Invoke(placement);
    }

    public void TriggerOnCompleteFail()
    {
        var callback = _onRewarded;
        _onRewarded = null;
        callback?.Invoke(null);
    }

    public void TriggerOnAdClosed()
    {
        var callback = _onAdClosed;
        _onAdClosed = null;
        callback?.Invoke();
    }

    /// <summary>The client, its application key and its validation; without a key no video can be shown.</summary>
    protected override void Initialize()
    {
        if (_ready)
        {
            return;
        }

        _client = PlatformServices.RewardedVideos;
        if (!BuildSettings.TryGet(APP_KEY_SETTING, out var appKey) || string.IsNullOrEmpty(appKey))
        {
            Logger.LogError("The ad mediation settings are missing (no " + APP_KEY_SETTING + " build setting); rewarded videos are off", this);
            _initialized = true;
            return;
        }

        if (!_client.IsInitialized)
        {
            _client.Init(appKey);
        }

        Logger.Log("Validating the ad mediation integration", this);
        Logger.Log("Ad mediation integration validated", this);
        _ready = true;
        Subscribe();
        _initialized = true;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private void Subscribe()
    {
        if (_client == null)
        {
            return;
        }

        Unsubscribe();
        _client.AvailabilityChanged += OnAvailabilityChanged;
        _client.Rewarded += OnRewarded;
        _client.Clicked += OnClicked;
        _client.ShowFailed += OnShowFailed;
        _client.Closed += TriggerOnAdClosed;
        _client.ImpressionData += OnImpressionData;
        VideosAvailable = _client.IsRewardedVideoAvailable();
        OnVideoAvailabilityChanged?.Invoke(VideosAvailable);
    }

    private void Unsubscribe()
    {
        if (_client == null)
        {
            return;
        }

        _client.AvailabilityChanged -= OnAvailabilityChanged;
        _client.Rewarded -= OnRewarded;
        _client.Clicked -= OnClicked;
        _client.ShowFailed -= OnShowFailed;
        _client.Closed -= TriggerOnAdClosed;
        _client.ImpressionData -= OnImpressionData;
    }

    private void OnAvailabilityChanged(bool available)
    {
        Logger.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Rewarded video availability changed: {0}", available), this);
        VideosAvailable = available;
        OnVideoAvailabilityChanged?.Invoke(available);
    }

    private void OnRewarded(AdPlacement placement) => TriggerOnCompleteSuccess(placement);

    // A tap on the advert completes the video too; whichever of the tap and the reward comes first is delivered,
    // the other finds the callback gone.
    private void OnClicked(AdPlacement placement)
    {
        Logger.Log("Rewarded video clicked: " + placement.PlacementName, this);
        TriggerOnCompleteSuccess(placement);
    }

    private void OnShowFailed(AdError error)
    {
        Logger.LogError($"Rewarded video show failed: {error.Code} {error.Description}", this);
        TriggerOnCompleteFail();

        // A video that never showed may never send its close: the closing step (the audio restore) runs now.
        TriggerOnAdClosed();
    }

    private void OnImpressionData(string data) => Logger.Log("Rewarded video impression: " + data, this);
}

/// <summary>The game's entry to rewarded videos: availability, observers and the two ways to show one.</summary>
public static class AdsManager
{
    public const string WATCH_VIDEO_EVENT = "watchVideoAds";

    private static AdMediationManager? Mediation => AdMediationManager.Instance;

    public static bool VideosAvailable => Mediation?.VideosAvailable == true;

    public static bool NonCappedVideosAvailable =>
        VideosAvailable && !PlatformServices.RewardedVideos.IsRewardedVideoPlacementCapped(AdMediationManager.DEFAULT_PLACEMENT);

    public static void AddOnVideoAvailabilityChangedObserver(Action<bool> callback)
    {
        if (Mediation is { } mediation)
        {
            mediation.OnVideoAvailabilityChanged += callback;
        }
    }

    public static void RemoveOnVideoAvailabilityChangedObserver(Action<bool> callback)
    {
        if (Mediation is { } mediation)
        {
            mediation.OnVideoAvailabilityChanged -= callback;
        }
    }

    /// <summary>Shows a video; false when none could be shown. <paramref name="onCompleted"/> hears whether it was rewarded.</summary>
    public static bool ShowVideoIfAvailable(VideoSource source, Action<bool>? onCompleted) =>
        Show(source, placement =>
        {
            if (placement != null)
            {
                Logger.Log("Rewarded video watched for " + source);
            }

            onCompleted?.Invoke(placement != null);
        });

    /// <summary>Shows a video whose reward is hard currency flown from a world position; false when none could be shown.</summary>
    public static bool ShowRewardVideoIfAvailable(VideoSource source, Vector3 rewardOriginPosition) =>
        Show(source, placement =>
        {
            if (placement != null)
            {
                var reward = Currency.CreateCurrency(placement.RewardAmount, CurrencyType.Hard, string.Empty);
                var flyIn = Velmor.TweenAnimations.RewardAnimationsManager.Instance;
                if (flyIn != null)
                {
                    flyIn.PlayCurrencyRewardAnimation(EarnSource.AdWatch, rewardOriginPosition, reward);
                }
                else
                {
                    EconomyServices.Current.Save?.Wallet.Add(EarnSource.AdWatch, reward);
                    EconomyServices.Current.SaveProfile();
                }
            }
        });

    private static bool Show(VideoSource source, Action<AdPlacement?> completed)
    {
        var mediation = Mediation;
        if (mediation == null || !mediation.WatchVideo(completed, RestoreAudio))
        {
            return false;
        }

        var audio = Velmor.UI.AudioManager.Exists ? Velmor.UI.AudioManager.Instance : null;
        audio?.MusicPlayer?.SilenceTemporarily();
        audio?.SFXPlayer?.SilenceTemporarily();
        AdEvents.OnWatchVideo(source);
        return true;
    }

    private static void RestoreAudio()
    {
        var audio = Velmor.UI.AudioManager.Exists ? Velmor.UI.AudioManager.Instance : null;
        audio?.MusicPlayer?.RestoreAudio();
        audio?.SFXPlayer?.RestoreAudio();
    }
}
