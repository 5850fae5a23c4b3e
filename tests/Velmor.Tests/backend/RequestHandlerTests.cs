/*
 * Exercises APIRequestHandler end to end against a local backend: queueing, session cookies,
 * signing in again, maintenance, support edits, lost connections and downloads. A test prepares
 * the server with faults, expired sessions or a stop, starts request routines with Run or Begin,
 * and pumps the engine until a condition holds. It then compares the callbacks with what the
 * server itself recorded, often the MatchLocked table that a lock request fills. Queue, events,
 * watchers and connection check are static state, so the order of faults, steps and unsubscribing
 * matters. HalfServer stands at the end for replies that break off midway.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Velmor.Core;
using Velmor.Server.Backend;
using Velmor.SDK;

namespace Velmor.Tests.Backend;

public sealed class RequestHandlerTests : IAsyncLifetime
{
    private SdkHarness sdk = null!;

    public async Task InitializeAsync() => sdk = await SdkHarness.StartAsync();

    public async Task DisposeAsync() => await sdk.DisposeAsync();

    /// <summary>
    /// The number travels in the query so that the RequestSent handler can tell otherwise equal
    /// requests apart.
    /// </summary>
    private static RequestBuilderParams GameTime(int n)
    {
        var p = new RequestBuilderParams(APIRequestHandler.GAMETIME_PATH);
        p.QueryParams["n"] = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return p;
    }

    [Fact]
    public void SixRunTogetherAndLaterOnesLeaveTheQueueInArrivalOrder()
    {
        sdk.SignIn();
        // The delay holds the first six replies back while all nine requests are started, so the
        // counts below don't depend on timing.
        sdk.Server.SetFaults(new FaultSettings { DelayMilliseconds = 400, Paths = ["gametime"] });
        var sent = new List<string>();
        var answered = new List<int>();
        var inFlightWhenSent = new List<int>();
        void OnSent(RequestBuilderParams p)
        {
            sent.Add(p.QueryParams["n"]);
            // The request being sent is already counted at this point, so the first one reads 1
            // and not 0.
            inFlightWhenSent.Add(APIRequestHandler.InFlightCount);
        }

        APIRequestHandler.RequestSent += OnSent;
        try
        {
            var peak = 0;
            for (var i = 0; i < 9; i++)
            {
                // The callback runs long after the loop has moved on; without this copy each one
                // would add the final value, 9.
                var n = i;
                sdk.Begin(APIRequestHandler.RequestServer(GameTime(n), _ => answered.Add(n), null));
            }

            // Nothing has been pumped yet: Begin must already have carried each routine to the
            // point where it is sent or queued. Nine requests with six slots leave three waiting.
            Assert.Equal(6, APIRequestHandler.InFlightCount);
            Assert.Equal(3, APIRequestHandler.QueuedCount);
            Assert.Equal(["0", "1", "2", "3", "4", "5"], sent);
            sdk.PumpUntil(() =>
            {
                peak = System.Math.Max(peak, APIRequestHandler.InFlightCount);
                return answered.Count == 9;
            });

            Assert.Equal(6, peak);
            Assert.Equal(["0", "1", "2", "3", "4", "5", "6", "7", "8"], sent);
            // Each later request goes out the moment a slot frees, so the queue refills to six, not five.
            Assert.Equal([1, 2, 3, 4, 5, 6, 6, 6, 6], inFlightWhenSent);
            Assert.DoesNotContain(sdk.Engine.Log.Lines, l => l.Level == Velmor.Engine.LogLevel.Exception);
            // A slot must be given back after each reply, or later tests would start with fewer
            // than six.
            Assert.Equal(0, APIRequestHandler.QueuedCount);
            Assert.Equal(0, APIRequestHandler.InFlightCount);
        }
        finally
        {
            APIRequestHandler.RequestSent -= OnSent;
        }
    }

    [Fact]
    public void AResetEndsEveryWaitingAndRunningRequestWithoutAnOutcome()
    {
        // Two seconds is long enough that no reply can arrive before the reset.
        sdk.Server.SetFaults(new FaultSettings { DelayMilliseconds = 2000, Paths = ["gametime"] });
        var outcomes = 0;
        var errors = new ErrorCallbackHandler();
        // Success and these two error codes all raise the same counter, so a request reported in
        // any of these ways breaks the zero below.
        foreach (var code in new[] { ApiStatusCode.NO_INTERNET_CONNECTION, ApiStatusCode.BAD_REQUEST })
        {
            errors.Add(code, _ => outcomes++);
        }

        // ToList starts all eight requests at once. Select alone is lazy and would start none
        // before the counts are checked.
        var routines = Enumerable.Range(0, 8).Select(n => sdk.Begin(APIRequestHandler.RequestServer(GameTime(n), _ => outcomes++, errors))).ToList();
        Assert.Equal(6, APIRequestHandler.InFlightCount);
        Assert.Equal(2, APIRequestHandler.QueuedCount);

        APIRequestHandler.Reset();
        // The routines must still come to their end; a reset that left them hanging would block
        // whoever waits for them.
        sdk.PumpUntil(() => routines.All(done => done()));
        Assert.Equal(0, outcomes);
        Assert.Equal(0, APIRequestHandler.InFlightCount);
        Assert.Equal(0, APIRequestHandler.QueuedCount);
        // The dropped requests must not be taken for a lost connection, which would start probing.
        Assert.False(ConnectionCheck.IsChecking);
    }

    [Fact]
    public void TheCookieIsSentAndRenewedFromEveryReply()
    {
        var store = SDKLocalPrefs.Current;
        Assert.Equal(string.Empty, store.Cookie);
        var helloCookie = string.Empty;
        // The cookie is read inside the success callback, which proves that it is stored before
        // the caller hears of the reply.
        sdk.Run(APIRequestHandler.RequestServer(new RequestBuilderParams(APIAuthenticator.HELLO), _ => helloCookie = store.Cookie, null));
        Assert.False(string.IsNullOrEmpty(helloCookie));

        sdk.SignIn();
        var signedIn = store.Cookie;
        Assert.NotEqual(helloCookie, signedIn);
        // Looking the new cookie up in the server's own store shows that it belongs to a session
        // with a signed-in player.
        Assert.NotNull(sdk.Server.Backend.Store.FindSession(signedIn)?.TarnId);

        var locked = false;
        sdk.Run(APIRequestHandler.RequestServer(new RequestBuilderParams(SupportDeskEditLock.LOCK_PATH), _ => locked = true, null));
        Assert.True(locked);
        // The request built here names no player, yet the single lock is held under the signed-in
        // player's id.
        Assert.Equal(sdk.Identity.TarnId, sdk.Server.Backend.MatchLocked.Keys.Single());

        // The session cookie, the salt and the session token must stay out of the log, whatever
        // its level.
        Assert.DoesNotContain(sdk.Engine.Log.Lines, l => l.Message.Contains(signedIn, StringComparison.Ordinal)
            || l.Message.Contains(BackendTestServer.SALT, StringComparison.Ordinal)
            || l.Message.Contains(sdk.Identity.SessionToken, StringComparison.Ordinal));
    }

    /// <summary>
    /// Headers are written as JSON so that an attribute can carry null and a real CR LF. Several
    /// cookies may share one header, separated by a comma, and the name must match in full:
    /// "xconnect.sid" is another cookie. A value with a line break is refused because it could
    /// start a header of its own when sent back.
    /// </summary>
    [Theory]
    [InlineData("\"connect.sid=abc123; Path=/; HttpOnly\"", "abc123")]
    [InlineData("\"theme=dark; Path=/, connect.sid=s%3Axyz; Path=/; HttpOnly\"", "s%3Axyz")]
    [InlineData("\"xconnect.sid=nope; Path=/\"", null)]
    [InlineData("\"connect.sid=; Path=/\"", null)]
    [InlineData("null", null)]
    [InlineData("\"connect.sid=evil\\r\\nX-Admin: 1; Path=/\"", null)]
    [InlineData("\"connect.sid=caf\\u00e9; Path=/\"", null)]
    public void TheSessionCookieIsFoundInSetCookie(string headerJson, string? expected)
    {
        var header = System.Text.Json.JsonSerializer.Deserialize<string?>(headerJson);
        Assert.Equal(expected, APIRequestHandler.ParseSessionCookie(header));
    }

    /// <summary>
    /// The lock request is refused, a probe confirms that the session is gone, sign-in runs again
    /// and the request is sent a second time. The caller sees a single success and no sign of the
    /// detour.
    /// </summary>
    [Fact]
    public void ARefusedSessionIsProbedAuthorisedAgainAndTheRequestResent()
    {
        sdk.SignIn();
        var before = SDKLocalPrefs.Current.Cookie;
        var tarnId = sdk.Identity.TarnId;
        sdk.Server.Backend.Store.ExpireAllSessions();

        var successes = 0;
        APIResponse<string, string>? failure = null;
        // If the second attempt were refused too, the failure would arrive here under the code
        // 1401.
        var errors = APIErrorHandlerFactory.CustomErrorCallbackHandler(new ErrorCodeCallback(ApiStatusCode.LOGGED_BUT_STILL_UNAUTHORIZED, r => failure = r));
        sdk.Run(APIRequestHandler.RequestServer(new RequestBuilderParams(SupportDeskEditLock.LOCK_PATH), _ => successes++, errors));

        Assert.Equal(1, successes);
        Assert.Null(failure);
        Assert.NotEqual(before, SDKLocalPrefs.Current.Cookie);
        // Signing in again gives a new session but must keep the same player.
        Assert.Equal(tarnId, sdk.Identity.TarnId);
        Assert.True(sdk.Server.Backend.MatchLocked.ContainsKey(tarnId));
    }

    /// <summary>
    /// A probe in maintenance leads to a new sign-in and a resend. A probe answered with "outdated"
    /// or a server error stops there, and the caller gets 1401 for the request that was refused.
    /// </summary>
    [Theory]
    [InlineData("maintenance", true)]
    [InlineData("outdated", false)]
    [InlineData("server error", false)]
    public void ARefusedRequestIsAuthorisedAgainOnlyWhenTheProbeIsRefusedOrInMaintenance(string probeAnswer, bool resent)
    {
        sdk.SignIn();
        sdk.Server.Backend.Store.ExpireAllSessions();
        // Only the "gametime" probe is answered with the fault; the request itself and the sign-in are not.
        sdk.Server.SetFaults(new FaultSettings
        {
            Maintenance = probeAnswer == "maintenance",
            Outdated = probeAnswer == "outdated",
            InternalError = probeAnswer == "server error",
            Paths = [APIRequestHandler.GAMETIME_PATH],
        });

        var successes = 0;
        var codes = new List<long>();
        var errors = APIErrorHandlerFactory.CustomErrorCallbackHandler(new ErrorCodeCallback(ApiStatusCode.LOGGED_BUT_STILL_UNAUTHORIZED, r => codes.Add(r.StatusCode)));
        sdk.Run(APIRequestHandler.RequestServer(new RequestBuilderParams(SupportDeskEditLock.LOCK_PATH), _ => successes++, errors));

        Assert.Equal(resent ? 1 : 0, successes);
        Assert.Equal(resent ? [] : [1401L], codes);
        // The server's lock table confirms the result: the resent request took the lock and the
        // abandoned one left no trace.
        Assert.Equal(resent, sdk.Server.Backend.MatchLocked.ContainsKey(sdk.Identity.TarnId));
    }

    [Fact]
    public void ASessionStillRefusedAfterAuthorisationIsReportedAs1401()
    {
        sdk.SignIn();
        sdk.Server.Backend.Store.ExpireAllSessions();
        // The server no longer accepts this build's token: authorisation fails and the resend is refused again.
        sdk.Server.Backend.Options.AuthSalt = "ffffffffffffffff";

        var codes = new List<long>();
        var errors = APIErrorHandlerFactory.CustomErrorCallbackHandler(new ErrorCodeCallback(ApiStatusCode.LOGGED_BUT_STILL_UNAUTHORIZED, r => codes.Add(r.StatusCode)));
        var succeeded = false;
        sdk.Run(APIRequestHandler.RequestServer(new RequestBuilderParams(SupportDeskEditLock.LOCK_PATH), _ => succeeded = true, errors));

        Assert.False(succeeded);
        // One entry, not several: after a failed sign-in the request is given up instead of going
        // round again.
        Assert.Equal([1401L], codes);
        Assert.False(sdk.Authenticator.IsAuthorized);
    }

    /// <summary>
    /// No sign-in happens first, so the request is refused. Because the caller has its own entry
    /// for 401, it gets that code directly, and the authenticator staying unauthorised shows that
    /// no sign-in was tried on its behalf.
    /// </summary>
    [Fact]
    public void ACallerThatHandles401GetsItWithoutAProbe()
    {
        var codes = new List<ApiStatusCode>();
        var errors = APIErrorHandlerFactory.CustomErrorCallbackHandler(new ErrorCodeCallback(ApiStatusCode.UNAUTHORIZED, r => codes.Add(r.Code)));
        sdk.Run(APIRequestHandler.RequestServer(new RequestBuilderParams(SupportDeskEditLock.LOCK_PATH), null, errors));
        Assert.Equal([ApiStatusCode.UNAUTHORIZED], codes);
        Assert.False(sdk.Authenticator.IsAuthorized);
    }

    [Fact]
    public void MaintenanceIsWatchedAndTheGameRecoversWhenItEnds()
    {
        sdk.SignIn();
        var maintenanceEvents = 0;
        void OnMaintenance(APIResponse<string, string> r) => maintenanceEvents++;
        GameEvents.OnServerMaintenance += OnMaintenance;
        // No paths are listed, so the fault meets the lock request as well as the probes.
        sdk.Server.SetFaults(new FaultSettings { Maintenance = true });

        sdk.Run(APIRequestHandler.RequestServer(new RequestBuilderParams(SupportDeskEditLock.LOCK_PATH), null, null));
        Assert.True(MaintenanceModeWatcher.InMaintenanceMode);
        Assert.Equal(1, maintenanceEvents);

        // While it lasts, requests are answered here and never sent, unless they must always reach the server.
        var sent = 0;
        // Counts requests that really go out, which tells a local answer apart from one by the
        // server.
        void OnSent(RequestBuilderParams p) => sent++;
        APIRequestHandler.RequestSent += OnSent;
        var shortCut = new List<long>();
        var errors = APIErrorHandlerFactory.CustomErrorCallbackHandler(new ErrorCodeCallback(ApiStatusCode.MAINTENANCE, r => shortCut.Add(r.StatusCode)));
        // The caller still gets a 503 through its normal error entry, but the sent count stays at
        // zero.
        sdk.Run(APIRequestHandler.RequestServer(new RequestBuilderParams(CloudSave.FILE_DATE_PATH), null, errors));
        Assert.Equal([503L], shortCut);
        Assert.Equal(0, sent);
        // The last argument lets this request past the local answer, so exactly one is sent.
        sdk.Run(APIRequestHandler.RequestServer(new RequestBuilderParams(APIRequestHandler.GAMETIME_PATH), null, errors, "test", true));
        Assert.Equal(1, sent);

        // The watcher probes again after 5 to 10 s; still in maintenance, it keeps watching.
        sdk.Engine.Step(10.5f);
        // The first send was the forced one above, so a second can only be the watcher's own
        // probe.
        sdk.PumpUntil(() => sent >= 2);
        sdk.Engine.Frames(3);
        Assert.True(MaintenanceModeWatcher.InMaintenanceMode);

        // Clearing the fault isn't noticed by itself; the watcher finds out at its next probe, so
        // the clock has to move on once more.
        sdk.Server.SetFaults(new FaultSettings());
        sdk.Engine.Step(10.5f);
        sdk.PumpUntil(() => !MaintenanceModeWatcher.InMaintenanceMode);
        APIRequestHandler.RequestSent -= OnSent;
        GameEvents.OnServerMaintenance -= OnMaintenance;
        // The forced request and the repeated probes met the same maintenance, yet the event was
        // raised only on entering it.
        Assert.Equal(1, maintenanceEvents);

        var locked = false;
        sdk.Run(APIRequestHandler.RequestServer(new RequestBuilderParams(SupportDeskEditLock.LOCK_PATH), _ => locked = true, null));
        Assert.True(locked);
    }

    /// <summary>
    /// One case answers the probe with "outdated", the other with an internal error. Either one
    /// shows that the maintenance is over.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MaintenanceEndsWhenTheProbeIsAnsweredWithAnyOtherError(bool outdated)
    {
        sdk.SignIn();
        var updateRequests = 0;
        void OnUpdate() => updateRequests++;
        GameEvents.OnRequestGameUpdate += OnUpdate;
        sdk.Server.SetFaults(new FaultSettings { Maintenance = true });
        sdk.Run(APIRequestHandler.RequestServer(new RequestBuilderParams(SupportDeskEditLock.LOCK_PATH), null, null));
        Assert.True(MaintenanceModeWatcher.InMaintenanceMode);

        // The maintenance is over, but the clock answers with an error of its own: the server serves again.
        sdk.Server.SetFaults(outdated
            ? new FaultSettings { Outdated = true, Paths = [APIRequestHandler.GAMETIME_PATH] }
            : new FaultSettings { InternalError = true, Paths = [APIRequestHandler.GAMETIME_PATH] });
        sdk.Engine.Step(10.5f);
        sdk.PumpUntil(() => !MaintenanceModeWatcher.InMaintenanceMode);
        GameEvents.OnRequestGameUpdate -= OnUpdate;
        // The probe's own error is still acted upon: "outdated" asks for a game update once, the
        // internal error doesn't.
        Assert.Equal(outdated ? 1 : 0, updateRequests);

        // The fault covers only the gametime path, so this request shows that normal traffic flows
        // again.
        var locked = false;
        sdk.Run(APIRequestHandler.RequestServer(new RequestBuilderParams(SupportDeskEditLock.LOCK_PATH), _ => locked = true, null));
        Assert.True(locked);
    }

    [Fact]
    public void TheSupportDeskEditIsWatchedAndTheUnlockStillGoesThrough()
    {
        sdk.SignIn();
        sdk.Server.Backend.SupportEditing[sdk.Identity.TarnId] = true;
        // Starts as true so that the refusal has to come from the callback.
        var granted = true;
        sdk.Run(SupportDeskEditLock.Lock(ok => granted = ok));
        Assert.False(granted);
        Assert.True(CSEditModeWatcher.InEditMode);
        // A support edit and maintenance are kept as separate modes, and entering one must not
        // switch on the other.
        Assert.False(MaintenanceModeWatcher.InMaintenanceMode);

        var released = false;
        // Edit mode is still on here. The unlock must get through all the same, or the player's
        // lock would stay on the server.
        sdk.Run(SupportDeskEditLock.Unlock(ok => released = ok));
        Assert.True(released);

        // Ends the edit on the server only; the client leaves the mode when its watcher probes
        // again.
        sdk.Server.Backend.SupportEditing.Clear();
        sdk.Engine.Step(10.5f);
        sdk.PumpUntil(() => !CSEditModeWatcher.InEditMode);
        sdk.Run(SupportDeskEditLock.Lock(ok => granted = ok));
        Assert.True(granted);
    }

    [Fact]
    public async Task ARequestWaitingForTheConnectionEndsWithTheSdksStopAndIsNeverSentAgain()
    {
        sdk.SignIn();
        // The port is kept because BaseUrl still points to it: the server has to come back at the
        // same address.
        var port = sdk.Server.Port;
        await sdk.Server.StopAsync();

        var outcomes = new List<long>();
        var errors = APIErrorHandlerFactory.CustomErrorCallbackHandler(new ErrorCodeCallback(ApiStatusCode.MAINTENANCE, r => outcomes.Add(r.StatusCode)));
        // Successes and maintenance errors go into one list, so a late outcome of either kind
        // shows up in the final comparison.
        var done = sdk.Begin(APIRequestHandler.RequestServer(new RequestBuilderParams(SupportDeskEditLock.LOCK_PATH), r => outcomes.Add(r.StatusCode), errors));
        sdk.PumpUntil(() => ConnectionCheck.IsChecking);

        // The SDK stops (a restart): the connection check and the request stack are let go.
        ConnectionCheck.Stop();
        APIRequestHandler.Reset();
        sdk.PumpUntil(done);

        // The server returns and a later request passes a new connection check: the old one stays unsent.
        await sdk.Server.StartAgainAsync(port);
        sdk.Run(APIRequestHandler.RequestServer(new RequestBuilderParams(APIRequestHandler.GAMETIME_PATH), r => outcomes.Add(r.StatusCode), null));
        sdk.Engine.Frames(10);
        // The single 200 belongs to the gametime request. The lock request added nothing, and the
        // server's table confirms that it never arrived.
        Assert.Equal([200L], outcomes);
        Assert.False(sdk.Server.Backend.MatchLocked.ContainsKey(sdk.Identity.TarnId));
    }

    [Fact]
    public async Task WithTheServerDownARequestWaitsForTheConnectionAndIsSentAgain()
    {
        sdk.SignIn();
        var changes = new List<bool>();
        void OnChange(bool connected) => changes.Add(connected);
        // Collects each change of the connection state, so both the values and their order can be
        // checked.
        GameEvents.OnInternetConnectionChange += OnChange;
        var port = sdk.Server.Port;
        await sdk.Server.StopAsync();

        var locked = false;
        var done = sdk.Begin(APIRequestHandler.RequestServer(new RequestBuilderParams(SupportDeskEditLock.LOCK_PATH), _ => locked = true, null));
        // The first change is the loss itself. From here on the lock request is parked and not
        // failed.
        sdk.PumpUntil(() => changes.Count == 1);
        Assert.Equal([false], changes);
        Assert.True(ConnectionCheck.IsChecking);

        // Probes keep failing while the server is away.
        sdk.Engine.Step(ConnectionCheck.Interval + 0.1f);
        sdk.Engine.Frames(30);
        // Failed probes must neither end the waiting request nor report it to the caller.
        Assert.False(done());

        await sdk.Server.StartAgainAsync(port);
        sdk.Engine.Step(ConnectionCheck.Interval + 0.1f);
        sdk.PumpUntil(done);
        GameEvents.OnInternetConnectionChange -= OnChange;

        Assert.True(locked);
        // One loss and one return: the failed probes in between raise no further events.
        Assert.Equal([false, true], changes);
        Assert.True(sdk.Server.Backend.MatchLocked.ContainsKey(sdk.Identity.TarnId));
    }

    // With the server gone the start-up waited on its splash for ever and the log said nothing: the line of a
    // lost connection was a debug-only warning.
    [Fact]
    public async Task ALostConnectionIsOneErrorLinePerOutage()
    {
        sdk.SignIn();
        var port = sdk.Server.Port;
        await sdk.Server.StopAsync();

        // This request discovers the outage; the second one below starts while the check is
        // already running and must not add an error line.
        var first = sdk.Begin(APIRequestHandler.RequestServer(new RequestBuilderParams(SupportDeskEditLock.LOCK_PATH), null, null));
        sdk.PumpUntil(() => ConnectionCheck.IsChecking);
        var second = sdk.Begin(APIRequestHandler.RequestServer(new RequestBuilderParams(APIRequestHandler.GAMETIME_PATH), null, null));
        sdk.Engine.Step(ConnectionCheck.Interval + 0.1f);
        sdk.Engine.Frames(30);

        // Matches the error level as well as the text, so a mere warning about the outage wouldn't
        // count.
        static bool Lost((Velmor.Engine.LogLevel Level, string Message) l) => l.Level == Velmor.Engine.LogLevel.Error && l.Message.Contains("could not reach the server", StringComparison.Ordinal);
        Assert.Single(sdk.Engine.Log.Lines, Lost);
        Assert.Contains("waiting for the connection", sdk.Engine.Log.Lines.Single(Lost).Message, StringComparison.Ordinal);

        await sdk.Server.StartAgainAsync(port);
        sdk.Engine.Step(ConnectionCheck.Interval + 0.1f);
        sdk.PumpUntil(() => first() && second());
        Assert.Contains(sdk.Engine.Log.Lines, l => l.Message.Contains("The server can be reached again", StringComparison.Ordinal));
        // Checked again after the recovery, since resending both requests could have logged the
        // loss a second time.
        Assert.Single(sdk.Engine.Log.Lines, Lost);
    }

    [Fact]
    public void AnOutdatedGameRaisesTheMustUpdateEvent()
    {
        var updates = 0;
        void OnUpdate() => updates++;
        GameEvents.OnRequestGameUpdate += OnUpdate;
        sdk.Server.SetFaults(new FaultSettings { Outdated = true });
        // Without an error handler the default reaction to an outdated game applies, which is the
        // event.
        sdk.Run(APIRequestHandler.RequestServer(new RequestBuilderParams(APIRequestHandler.GAMETIME_PATH), null, null));
        GameEvents.OnRequestGameUpdate -= OnUpdate;
        Assert.Equal(1, updates);

        // A caller's own entry replaces the default: no event then.
        var own = 0;
        var errors = APIErrorHandlerFactory.CustomErrorCallbackHandler(new ErrorCodeCallback(ApiStatusCode.GAME_OUTDATED, _ => own++));
        GameEvents.OnRequestGameUpdate += OnUpdate;
        sdk.Run(APIRequestHandler.RequestServer(new RequestBuilderParams(APIRequestHandler.GAMETIME_PATH), null, errors));
        GameEvents.OnRequestGameUpdate -= OnUpdate;
        Assert.Equal(1, own);
        // The handler was subscribed during the second request too, so a count still at 1 proves
        // that the caller's entry took the event's place.
        Assert.Equal(1, updates);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADownloadCutOffMidWayLeavesNoFile(bool abortedByTheGame)
    {
        using var slow = new HalfServer();
        APIRequestHandler.BaseUrl = slow.BaseUrl;
        var target = Path.Combine(sdk.Engine.DataPath, "downloads", "level.bin");
        // Despite its name, Directory receives the full path of the file to write.
        var p = new RequestBuilderParams("getpublicfile/3/level.bin", "application/octet-stream", RequestBuilderParams.METHOD_GET) { Directory = target };
        var codes = new List<ApiStatusCode>();
        var errors = APIErrorHandlerFactory.CustomErrorCallbackHandler(new ErrorCodeCallback(ApiStatusCode.NO_INTERNET_CONNECTION, r => codes.Add(r.Code)));
        // Any success fails the test at once, since half a file must never be handed over as a
        // finished one.
        var done = sdk.Begin(APIRequestHandler.RequestServer(p, _ => Assert.Fail("a cut-off download must not succeed"), errors));
        // Waits for both sides: the server has sent its half and the client has opened the partial
        // file. Cutting earlier could pass without anything on disk to clean up.
        sdk.PumpUntil(() => slow.HalfSent && File.Exists(target + ".download"));

        if (abortedByTheGame)
        {
            // The game's own abort drops the request and then stops the routines; the frames give
            // the clean-up a chance to run.
            APIRequestHandler.Reset();
            SDKRoutines.StopAll();
            sdk.Engine.Frames(3);
        }
        else
        {
            // The server breaks the connection instead, and this caller, having its own entry,
            // gets the connection error without waiting for a resend.
            slow.Cut();
            sdk.PumpUntil(done);
            Assert.Equal([ApiStatusCode.NO_INTERNET_CONNECTION], codes);
        }

        // Removal may lag behind the end of the routine, so this polls until both the target and
        // the partial file are gone.
        sdk.PumpUntil(() => !File.Exists(target) && !File.Exists(target + ".download"));
        Assert.False(File.Exists(target));
    }

    [Fact]
    public void AFinishedDownloadIsAFileAndItsPathIsTheData()
    {
        sdk.SignIn();
        // Puts a known save on the server, whose text is compared at the end.
        sdk.Run(new CloudSave(null).UploadDataToCloud("{\"a\":1}", null));
        var target = Path.Combine(sdk.Engine.DataPath, "dl", "save.gz");
        var p = new RequestBuilderParams(CloudSave.GET_FILE_PATH, CloudSave.GZIP_TYPE, RequestBuilderParams.METHOD_GET) { Directory = target };
        APIResponse<string, string>? reply = null;
        sdk.Run(APIRequestHandler.RequestServer(p, r => reply = r, null));
        Assert.NotNull(reply);
        // For a download, Data carries the path of the file and not its content.
        Assert.Equal(target, reply.Data);
        Assert.Equal(target, reply.FilePath);
        Assert.True(reply.FileDate > 0);
        // Both headers describe the same moment: the Unix seconds, written in the "R" format of
        // HTTP dates, must equal Last-Modified.
        Assert.Equal(DateTimeOffset.FromUnixTimeSeconds(reply.FileDate).ToString("R"), reply.LastModified);
        // The file on disk is still compressed, so it is unpacked before the comparison.
        Assert.Equal("{\"a\":1}", CloudSave.Decompress(File.ReadAllBytes(target)));
    }

    /// <summary>
    /// The header name is matched in any case and blanks around the number are ignored. Text and
    /// negative numbers give 0. A Last-Modified header is kept as text and doesn't fill in the file
    /// date.
    /// </summary>
    [Theory]
    [InlineData("X-File-Date", "1700000000", 1700000000L, "", "")]
    [InlineData("x-file-date", " 42 ", 42L, "", "")]
    [InlineData("X-File-Date", "soon", 0L, "", "")]
    [InlineData("X-File-Date", "-5", 0L, "", "")]
    [InlineData("Last-Modified", "Tue, 14 Nov 2023 22:13:20 GMT", 0L, "Tue, 14 Nov 2023 22:13:20 GMT", "")]
    [InlineData("ETag", "\"abc\"", 0L, "", "\"abc\"")]
    public void TheFileHeadersOfAReplyAreRead(string header, string value, long fileDate, string lastModified, string etag)
    {
        // The dictionary compares keys by exact case, so the reply has to find "x-file-date" by
        // its own means.
        var reply = new APIResponse<string, string>(TaskEnumeratorState.Success, "{}", string.Empty, 200, "gamefiledate/a.json",
            new Dictionary<string, string> { [header] = value });
        Assert.Equal(fileDate, reply.FileDate);
        Assert.Equal(lastModified, reply.LastModified);
        Assert.Equal(etag, reply.ETag);
        Assert.Equal(string.Empty, reply.FilePath);
    }

    /// <summary>Answers any request with headers and half of the promised body, then waits until cut.</summary>
    private sealed class HalfServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free one, which is why the address can be read only
        /// after Start.
        /// </summary>
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly ManualResetEventSlim cut = new();
        private readonly Thread thread;

        public HalfServer()
        {
            listener.Start();
            BaseUrl = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
            // A background thread can't keep the test process alive if the server is stuck.
            thread = new Thread(Serve) { IsBackground = true };
            thread.Start();
        }

        public string BaseUrl { get; }

        /// <summary>
        /// Written by the server thread and polled by the test's thread; volatile makes the change
        /// visible there.
        /// </summary>
        public volatile bool HalfSent;

        public void Cut() => cut.Set();

        /// <summary>
        /// The order matters: setting the event frees a server that waits to be cut, and stopping
        /// the listener frees one still waiting for a client. The event is disposed only after the
        /// thread has had up to two seconds to finish with it.
        /// </summary>
        public void Dispose()
        {
            cut.Set();
            listener.Stop();
            thread.Join(2000);
            cut.Dispose();
        }

        private void Serve()
        {
            // Stopping the listener or an aborting client makes these calls throw. That is a
            // normal end here, so such exceptions are swallowed instead of bringing down the
            // process from this thread.
            try
            {
                using var client = listener.AcceptTcpClient();
                using var stream = client.GetStream();
                var buffer = new byte[4096];
                // The request is read once and ignored; the answer is the same whatever was asked.
                _ = stream.Read(buffer, 0, buffer.Length);
                var head = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\nContent-Length: 200000\r\n\r\n");
                stream.Write(head);
                // Half of the 200000 bytes announced above, so the client keeps waiting for the
                // rest.
                stream.Write(new byte[100000]);
                stream.Flush();
                HalfSent = true;
                // The limit lets the thread end even if nobody cuts the connection.
                cut.Wait(TimeSpan.FromSeconds(30));
                // A linger time of zero makes closing reset the connection instead of ending it in
                // order, so the client sees an abrupt break.
                client.Client.LingerState = new LingerOption(true, 0);
            }
            catch (Exception ex) when (ex is SocketException or IOException or ObjectDisposedException or InvalidOperationException)
            {
            }
        }
    }
}
