using System.Collections;
using System.Text.Json.Nodes;

namespace Velmor.SDK;

/// <summary>
/// Signs the device in: "hello" opens a session (its cookie arrives in "Set-Cookie"), "authenticate" proves the
/// build with the token over that cookie, then "identify" binds the session to the stored account, or, for a
/// new device (or an account the server no longer knows), "createtmpaccount" makes one and its id and secret
/// are stored. The server gives a new cookie each time the session gains rights; the request handler keeps it.
/// </summary>
public sealed class APIAuthenticator : IAPIAuthorizer
{
    public const string HELLO = "hello";
    public const string AUTHENTICATE = "authenticate";
    public const string IDENTIFY = "identify";
    public const string CREATE_TMP_ACCOUNT = "createtmpaccount";

    private readonly DeviceIdentity identity;
    private readonly string gameVersion;
    private readonly int buildVersion;

    public APIAuthenticator(DeviceIdentity identity, string gameVersion, int buildVersion)
    {
        this.identity = identity;
        this.gameVersion = gameVersion;
        this.buildVersion = buildVersion;
    }

    public bool IsAuthorized { get; private set; }

    /// <summary>The status code of the step that failed in the last run (0 when it succeeded).</summary>
    public long LastFailureCode { get; private set; }

    public IEnumerator Authorize()
    {
        IsAuthorized = false;
        LastFailureCode = 0;

        var step = new Step();
        yield return Send(HELLO, new JsonObject
        {
            ["version"] = gameVersion,
            ["build"] = buildVersion,
            ["deviceid"] = identity.DeviceId,
            ["game"] = identity.Game,
        }, step);
        if (!step.Ok)
        {
            yield return Fail(HELLO, step);
            yield break;
        }

        string token;
        try
        {
            token = AuthToken.Compute(SDKLocalPrefs.Current.Cookie, Settings.AUTH_SALT);
        }
        catch (InvalidOperationException ex)
        {
            Logger.LogError("Authentication is impossible: " + ex.Message);
            LastFailureCode = (long)ApiStatusCode.UNAUTHORIZED;
            yield break;
        }

        yield return Send(AUTHENTICATE, new JsonObject { ["data"] = token }, step);
        if (!step.Ok)
        {
            yield return Fail(AUTHENTICATE, step);
            yield break;
        }

        if (identity.TarnId.Length > 0 && identity.SessionToken.Length > 0)
        {
            yield return Send(IDENTIFY, new JsonObject
            {
                ["tarnid"] = identity.TarnId,
                ["sidtoken"] = identity.SessionToken,
                ["deviceid"] = identity.DeviceId,
                ["gappid"] = identity.GappId,
            }, step);
            if (step.Ok)
            {
                IsAuthorized = true;
                global::Logger.Log("Signed in as the stored player", Logger.Auth);
                yield break;
            }

            if (step.Code is not ((long)ApiStatusCode.NOT_FOUND or 403))
            {
                yield return Fail(IDENTIFY, step);
                yield break;
            }

            Logger.LogError($"The server refused the stored account ({step.Code}); a new account is made for this device");
            identity.ForgetAccount();
        }

        yield return Send(CREATE_TMP_ACCOUNT, new JsonObject
        {
            ["deviceid"] = identity.DeviceId,
            ["gappid"] = identity.GappId,
            ["game"] = identity.Game,
            ["system"] = identity.SysCode,
            ["lang"] = identity.Lang,
        }, step);
        var tarnId = Text(step.Body, "tarnid");
        var secret = Text(step.Body, "sidtoken");
        if (!step.Ok || tarnId.Length == 0 || secret.Length == 0)
        {
            if (step.Ok)
            {
                step.Code = (long)ApiStatusCode.BAD_REQUEST;
            }

            yield return Fail(CREATE_TMP_ACCOUNT, step);
            yield break;
        }

        identity.TarnId = tarnId;
        identity.SessionToken = secret;
        IsAuthorized = true;
        global::Logger.Log("New temporary account made", Logger.Auth);
        Velmor.Analytics.AttributionEvents.OnAccountCreated();
    }

    private IEnumerator Fail(string path, Step step)
    {
        LastFailureCode = step.Code;
        Logger.LogError($"Authentication failed at \"{path}\" with {step.Code}");
        yield break;
    }

    private static IEnumerator Send(string path, JsonObject body, Step step)
    {
        step.Ok = false;
        step.Code = 0;
        step.Body = null;
        var p = new RequestBuilderParams(path) { Body = body.ToJsonString() };
        var errors = new ErrorCallbackHandler();
        foreach (var code in new long[] { 400, 401, 403, 404, 427, 500, 503 })
        {
            errors.Add((ApiStatusCode)code, r =>
            {
                step.Code = r.StatusCode;
                step.Body = ReplyJson.ParseObject(r.Data);
                if (r.Code is ApiStatusCode.GAME_OUTDATED or ApiStatusCode.MAINTENANCE)
                {
                    // The game-wide reactions still run: the update request and the maintenance watcher.
                    new ErrorCallbackHandler().Handle(r);
                }
            });
        }

        yield return APIRequestHandler.RequestServer(p, r =>
        {
            step.Code = r.StatusCode;
            step.Body = ReplyJson.ParseObject(r.Data);
            step.Ok = step.Body?["result"] is JsonValue v && v.TryGetValue<bool>(out var result) && result;
            if (!step.Ok)
            {
                step.Code = (long)ApiStatusCode.BAD_REQUEST;
            }
        }, errors, "Auth");
        if (step.Code == 0)
        {
            // No outcome at all: an unexpected status code the table had no entry for.
            step.Code = (long)ApiStatusCode.BAD_REQUEST;
        }
    }

    private static string Text(JsonObject? body, string key) =>
        body?[key] is JsonValue value && value.TryGetValue<string>(out var text) ? text : string.Empty;

    private sealed class Step
    {
        public bool Ok;
        public long Code;
        public JsonObject? Body;
    }
}
