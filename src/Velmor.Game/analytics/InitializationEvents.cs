using System.Globalization;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Tracking;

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
}
