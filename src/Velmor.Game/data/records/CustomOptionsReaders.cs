using System.Globalization;
using Velmor.Core;
using Velmor.SDK;

namespace Velmor.API.Options;

/// <summary>
/// The readers of the tuning options that need more than a plain read: the mission ids
/// written as text, the paying tiers, and the fallbacks of the readers that can run before any record is loaded.
/// Each takes the record (absent while none is loaded) so the caller decides where it comes from; the overloads
/// without one read the backend service's current game data.
/// </summary>
public static class CustomOptionsReaders
{
    public const string OPTIONS_REMOVED_BEFORE_SCENE = "Custom options removed before scene started";

    public const float DEFAULT_CAMERA_DRAGGING_SPEED = 1f;
    public const float DEFAULT_CAMERA_DRAGGING_MARGIN_WIDTH = 0.1f;
    public const float DEFAULT_CAMERA_DRAGGING_MARGIN_HEIGHT = 0.15f;
    public const int DEFAULT_REFERENCE_LEVEL_SIZE = 5;

    private static readonly CustomLogger Log = new(true, "CustomOptions");

    /// <summary>The current record of the backend service's game data, or none.</summary>
    public static CustomOptions? Current => VelmorSDK.Entities?.CustomOptions;

    /// <summary>
    /// A mission id written as one leading character and the mission's number ("m25" is 25). Absent, too short
    /// or not a number after the first character: <paramref name="previous"/> is kept (a malformed one is logged).
    /// </summary>
    public static int MissionIdFromText(string? text, int previous)
    {
        if (text == null)
        {
            return previous;
        }

        if (text.Length > 1 && int.TryParse(text.AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            return id;
        }

        Logger.LogError($"The mission id \"{text}\" is not a letter followed by a number; keeping {previous}", Log);
        return previous;
    }

    /// <summary>The mission that ends the tutorial; <paramref name="previous"/> while no record is loaded.</summary>
    public static int TutorialCompletedMission(CustomOptions? options, int previous)
        => options == null ? previous : MissionIdFromText(options.TutorialCompletedMission, previous);

    /// <summary>The mission whose completion marks an engaged player; <paramref name="previous"/> while no record is loaded.</summary>
    public static int PlayerEngagedMission(CustomOptions? options, int previous)
        => options == null ? previous : MissionIdFromText(options.PlayerEngagedMission, previous);

    /// <summary>
    /// The paying tier of a player who has paid <paramref name="paid"/>: exactly 0 is tier 0, up to
    /// <see cref="CustomOptions.PayingUserTier1"/> tier 1, up to tier 2's threshold tier 2, up to tier 3's
    /// threshold tier 3, above it tier 4.
    /// </summary>
    public static int PayingUserTier(CustomOptions options, float paid)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (paid == 0f)
        {
            return 0;
        }

        if (paid <= options.PayingUserTier1)
        {
            return 1;
        }

        if (paid <= options.PayingUserTier2)
        {
            return 2;
        }

        return paid <= options.PayingUserTier3 ? 3 : 4;
    }

    /// <summary>The city camera's edge-drag speed and margins; 1, 0.1 and 0.15 while no record is loaded.</summary>
    public static (float Speed, float MarginWidth, float MarginHeight) CameraDragging(CustomOptions? options)
        => options == null
            ? (DEFAULT_CAMERA_DRAGGING_SPEED, DEFAULT_CAMERA_DRAGGING_MARGIN_WIDTH, DEFAULT_CAMERA_DRAGGING_MARGIN_HEIGHT)
            : (options.CameraDraggingSpeed, options.CameraDraggingMarginWidth, options.CameraDraggingMarginHeight);

    /// <summary>The board camera's reference columns and rows; 5 by 5 while the backend service has not started.</summary>
    public static (int Width, int Height) ReferenceLevelSize(CustomOptions? options, bool serviceStarted)
        => !serviceStarted || options == null
            ? (DEFAULT_REFERENCE_LEVEL_SIZE, DEFAULT_REFERENCE_LEVEL_SIZE)
            : (options.ReferenceLevelWidth, options.ReferenceLevelHeight);

    /// <summary>
    /// The address the privacy button opens, in its absolute form; none while no record is loaded or when the
    /// option is not an absolute web address (the button then does nothing).
    /// </summary>
    public static string? PrivacyPolicyAddress(CustomOptions? options)
    {
        var url = options?.PrivacyPolicyUrl;
        if (url == null)
        {
            return null;
        }

        // Only a web page is opened: a link of another kind from the server (a file, a program's scheme) is refused.
        if (!url.IsAbsoluteUri || (url.Scheme != Uri.UriSchemeHttps && url.Scheme != Uri.UriSchemeHttp))
        {
            Logger.LogError("The privacy policy link is not a web address and is not opened", Log);
            return null;
        }

        return url.AbsoluteUri;
    }

    /// <summary>Seconds before the intro's skip button appears: the option once a record exists, else the button's own delay.</summary>
    public static float IntroSkipDelay(CustomOptions? options, float ownDelay) => options?.IntroSkipDelay ?? ownDelay;

    /// <summary>
    /// Whether the match-3 store button stays shown: only once the game data and the profile are loaded, and
    /// from the match-3 level and the player level the options name.
    /// </summary>
    public static bool ShowsMatch3StoreButton(CustomOptions? options, bool gameDataLoaded, bool profileLoaded, int match3Level, long playerLevel)
        => options != null && gameDataLoaded && profileLoaded
            && match3Level >= options.MinM3LevelForM3StoreButton && playerLevel >= options.MinPlayerLevelForM3StoreButton;

    /// <summary>
    /// The background downloads' window: how far ahead of the player level and the match-3 level element textures
    /// are fetched, and their interval (the skeleton files get half of it). None while no record is loaded: the
    /// downloads do not start, and that is logged.
    /// </summary>
    public static BackgroundDownloadWindow? BackgroundDownloads(CustomOptions? options, long playerLevel, int match3Level)
    {
        if (options == null)
        {
            Logger.LogError(OPTIONS_REMOVED_BEFORE_SCENE, Log);
            return null;
        }

        return new BackgroundDownloadWindow(
            TextureStartPlayerLevel: playerLevel + options.XPReq_ExtraLevelDownload,
            TextureStartMatch3Level: match3Level + options.M3LevelReq_ExtraLevelDownload,
            SkeletonStartPlayerLevel: playerLevel + options.XPReq_ExtraLevelDownload,
            TextureCooldown: options.TextureBackgroundDownloadCooldown,
            SkeletonCooldown: options.TextureBackgroundDownloadCooldown / 2);
    }
}

/// <summary>Where the background downloads start and how often they run.</summary>
public sealed record BackgroundDownloadWindow(long TextureStartPlayerLevel, int TextureStartMatch3Level, long SkeletonStartPlayerLevel, int TextureCooldown, int SkeletonCooldown);
