/*
 * Relays notices between callers and subscribers that need not know each other: a raiser runs its
 * event's handlers synchronously, in subscription order, and does nothing when there are none. An
 * exception in a handler reaches the raiser's caller and keeps later handlers from running. The
 * events are static, so a subscriber stays referenced until it unsubscribes.
 */
using Velmor.Shop;

namespace Velmor.Core;

#pragma warning disable CA1030 // The hub's raisers are its public face: every part raises through them.

/// <summary>
/// Notifications about the save, start-up, restart, downloads and store purchases. Same rules as
/// <see cref="GameEvents"/>; nothing here is ever reset.
/// </summary>
public static class SystemEvents
{
    public static event Action? OnTimeScale;

    public static event Action? OnProfileDataChange;

    public static event Action<string>? OnLoadProfile;

    public static event Action<string>? OnSaveProfile;

    public static event Action? OnInitComplete;

    /// <summary>
    /// Raising this does not raise OnRestartGame; the caller must trigger both, in the order it
    /// needs.
    /// </summary>
    public static event Action? OnWillRestartGame;

    public static event Action? OnRestartGame;

    public static event Action? OnAssetsWillDownload;

    public static event Action? OnAssetsDownloadFinished;

    /// <summary>
    /// The raiser passes both values on unchecked, so the data can be null whatever the flag says;
    /// test it before reading.
    /// </summary>
    public static event Action<IAPData?, bool>? OnPurchaseComplete;

    public static void TriggerOnTimeScale() => OnTimeScale?.Invoke();

    public static void TriggerOnProfileDataChange() => OnProfileDataChange?.Invoke();

    public static void TriggerOnLoadProfile(string jsonProfile) => OnLoadProfile?.Invoke(jsonProfile);

    public static void TriggerOnSaveProfile(string jsonProfile) => OnSaveProfile?.Invoke(jsonProfile);

    public static void TriggerOnInitComplete() => OnInitComplete?.Invoke();

    public static void TriggerOnWillRestartGame() => OnWillRestartGame?.Invoke();

    public static void TriggerOnRestartGame() => OnRestartGame?.Invoke();

    public static void TriggerOnAssetsWillDownload() => OnAssetsWillDownload?.Invoke();

    public static void TriggerOnAssetsDownloadFinished() => OnAssetsDownloadFinished?.Invoke();

    public static void TriggerOnPurchaseComplete(IAPData? data, bool success) => OnPurchaseComplete?.Invoke(data, success);
}
