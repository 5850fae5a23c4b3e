using System.Collections;
using System.Text.Json.Nodes;
using Velmor.Boot;
using Velmor.Engine;
using Velmor.Engine.Services;

namespace Velmor.SDK;

/// <summary>
/// Signs the player in with their social-network account: the platform log-in, the account's profile, then
/// "updatesocialinfos" tells the game server which account the signed-in player linked. Once the server has
/// taken it the link is remembered on the device ("social_linked"), so later starts log in again by themselves.
/// </summary>
public static class SocialLogin
{
    public const string UPDATE_SOCIAL_INFOS_PATH = "updatesocialinfos";
    public const string NETWORK = "facebook";
    public const string SENDER_NAME = "SocialLogin";

    /// <summary>Routine: the whole sign-in; <paramref name="onOutcome"/> (may be null) learns whether it worked.</summary>
    public static IEnumerator LogIn(Action<bool>? onOutcome)
    {
        var answered = false;
        SocialResult? result = null;
        PlatformServices.Social.LogIn(FacebookData.PERMISSIONS, r =>
        {
            answered = true;
            result = r;
        });
        yield return StartupSteps.Answer(() => answered, "social log-in");
        if (result is not { Succeeded: true })
        {
            PlatformLog.Warning($"Social sign-in did not complete ({result?.Status.ToString() ?? "no answer"}{(result?.Error is { } why ? ": " + why : string.Empty)})");
            onOutcome?.Invoke(false);
            yield break;
        }

        Velmor.Analytics.SocialEvents.OnSocialLogin(Velmor.Analytics.SocialNetwork.Facebook);
        SocialUser? user = null;
        yield return RequestUser(u => user = u);
        if (user == null)
        {
            onOutcome?.Invoke(false);
            yield break;
        }

        var sent = false;
        yield return SendSocialInfos(user, ok => sent = ok);
        if (sent)
        {
            Preferences.SetInt(FacebookData.LINKED_KEY, 1);
            Preferences.Save();
            Velmor.Analytics.SocialEvents.OnFacebookAccountLinked(user.Id);
        }

        onOutcome?.Invoke(sent);
    }

    /// <summary>Routine: the logged-in account's profile; its name goes to <see cref="FacebookData"/>. None (logged) when it does not come.</summary>
    public static IEnumerator RequestUser(Action<SocialUser?> onUser)
    {
        var answered = false;
        SocialUser? user = null;
        PlatformServices.Social.RequestMe((r, u) =>
        {
            answered = true;
            user = r.Succeeded ? u : null;
        });
        yield return StartupSteps.Answer(() => answered, "social profile");
        if (user == null || string.IsNullOrEmpty(user.Id))
        {
            PlatformLog.Warning("Social sign-in: the account's profile did not come");
            onUser(null);
            yield break;
        }

        FacebookData.Instance.userName = user.Name ?? string.Empty;
        onUser(user);
    }

    /// <summary>Routine: "updatesocialinfos" with the account; <paramref name="onResult"/> gets whether the server took it.</summary>
    public static IEnumerator SendSocialInfos(SocialUser user, Action<bool> onResult)
    {
        ArgumentNullException.ThrowIfNull(user);
        var p = new RequestBuilderParams(UPDATE_SOCIAL_INFOS_PATH)
        {
            Body = new JsonObject
            {
                ["network"] = NETWORK,
                ["socialid"] = user.Id,
                ["name"] = user.Name ?? string.Empty,
            }.ToJsonString(),
        };
        var ok = false;
        yield return APIRequestHandler.RequestServer(p, r => ok = ReplyJson.ParseObject(r.Data)?["result"] is JsonValue v && v.TryGetValue<bool>(out var b) && b,
            new ErrorCallbackHandler(), SENDER_NAME);
        if (!ok)
        {
            Logger.LogError("The server did not take the social account");
        }

        onResult(ok);
    }
}
