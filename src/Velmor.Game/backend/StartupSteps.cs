using System.Collections;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.SDK;

namespace Velmor.Boot;

/// <summary>
/// The platform steps of the backend service's start sequence: the platform game-service sign-in, the log-ins
/// of the linked social accounts, the support desk and the asset start-up. (The steps of the game above the
/// backend come through <see cref="GameServices.StartSequenceSteps"/>.) Each waits for its platform service's
/// answer for at most <see cref="ANSWER_TIMEOUT"/> real seconds; a failure or silence is logged and the start goes on.
/// </summary>
public static class StartupSteps
{
    /// <summary>Real seconds a start step waits for a platform service to answer.</summary>
    public const float ANSWER_TIMEOUT = 10f;

    static StartupSteps() => ResetRegistry.Register(nameof(StartupSteps), GameResetOrder.SERVICE_STOP_FIRST, Reset);

    /// <summary>True once the asset database exists (the start sequence makes it when its asset step begins).</summary>
    public static bool AssetDatabaseInitialized => Velmor.Assets.AssetDatabase.IsReady();

    /// <summary>True once the asset start-up (starting bundle, data files, match-3 levels) has ended.</summary>
    public static bool DownloadsFinished => Velmor.Assets.AssetDatabase.IsReady() && Velmor.Assets.AssetDatabase.Instance!.AssetsReady;

    /// <summary>
    /// Routine: the asset start-up before the game data load: the starting bundle on a first start, then the
    /// downloads of what the server holds newer (tuning options, data files, the match-3 levels of the window).
    /// </summary>
    public static IEnumerator StartAssets(Velmor.API.APIEntities entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        var assets = Velmor.Assets.AssetDatabase.Instance;
        if (assets == null)
        {
            Logger.LogError("Start-up: there is no asset database; the game data stored on the device are used as they are");
            yield break;
        }

        yield return assets.StartAssets(entities);
    }

    /// <summary>True once the support desk has been given the player.</summary>
    public static bool SupportDeskStarted { get; private set; }

    /// <summary>Routine: signs the player in to the platform game service.</summary>
    public static IEnumerator SignInToGameServices()
    {
        var answered = false;
        var ok = false;
        string? why = null;
        PlatformServices.GameServices.Authenticate((success, error) =>
        {
            answered = true;
            ok = success;
            why = error;
        });
        yield return Answer(() => answered, "game services sign-in");
        if (answered && !ok)
        {
            PlatformLog.Warning($"Start-up: the platform game-service sign-in failed ({why ?? "no reason given"}); the game goes on without it");
        }
    }

    /// <summary>Routine: logs in again with the social account the player linked on an earlier run.</summary>
    public static IEnumerator LogInLinkedSocialAccounts()
    {
        if (!FacebookData.Instance.WasLinked || PlatformServices.Social.IsLoggedIn)
        {
            yield break;
        }

        var answered = false;
        SocialResult? result = null;
        PlatformServices.Social.LogIn(FacebookData.PERMISSIONS, r =>
        {
            answered = true;
            result = r;
        });
        yield return Answer(() => answered, "social log-in");
        if (result is not { Succeeded: true })
        {
            PlatformLog.Warning($"Start-up: the linked social account could not log in ({result?.Error ?? "no answer"})");
            yield break;
        }

        yield return SocialLogin.RequestUser(static _ => { });
    }

    /// <summary>Gives the support desk the signed-in player.</summary>
    public static void StartSupportDesk()
    {
        if (!VelmorSDK.IsStarted)
        {
            return;
        }

        PlatformServices.SupportDesk.SetUser(VelmorSDK.TarnId, Profile.Exists ? Profile.Instance?.Data?.ProfileName : null);
        SupportDeskStarted = true;
    }

    internal static IEnumerator Answer(Func<bool> answered, string what)
    {
        var waited = 0f;
        while (!answered())
        {
            if (waited >= ANSWER_TIMEOUT)
            {
                PlatformLog.Warning($"Start-up: no answer from the {what} after {ANSWER_TIMEOUT} s; the start goes on");
                yield break;
            }

            waited += Time.UnscaledDeltaTime;
            yield return null;
        }
    }

    private static void Reset()
    {
        SupportDeskStarted = false;
    }
}
