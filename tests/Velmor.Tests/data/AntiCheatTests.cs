/*
 * Checks how AntiCheat derives server time and the game clock from a server reply, and what it
 * stores in the profile. Most tests set up a SaveTestWorld with a controllable device clock, start
 * a profile, synchronize and then compare the resulting clocks with the world's clock. Others hand
 * replies straight to OnServerGameTimeQuerySuccess, which must happen before ApplySynchronization
 * can compute a skew. The skew is device time minus server time in seconds, and zero in the
 * profile counts as not yet stored.
 */
using Velmor.Data;
using Velmor.SDK;

namespace Velmor.Tests.Data;

public class AntiCheatTests
{
    /// <summary>
    /// The first nonzero skew wins. With -300 stored and the device a day ahead, the profile keeps
    /// -300 and the game clock runs 300 seconds behind the server; with 0 stored, the 3600 just
    /// measured is saved and used.
    /// </summary>
    [Theory]
    // first skew stored, device ahead of the server by, expected game clock minus server time
    [InlineData(0, 3600, 3600)]
    [InlineData(3600, 0, 3600)]
    [InlineData(3600, 3600, 3600)]
    [InlineData(0, 0, 0)]
    [InlineData(0, -7200, -7200)]
    [InlineData(-300, 86400, -300)]
    public void GameClockIsTheServerTimeShiftedByTheFirstSkewOfTheSave(long storedSkew, long deviceAhead, long expectedOffset)
    {
        using var world = new SaveTestWorld();
        var profile = world.StartProfile();
        profile.Data.SynchronizedServerTimestamp = storedSkew;
        var serverNow = world.Clock.UtcNow;
        // Only the device clock moves; serverNow keeps the earlier value as the true time to
        // measure against.
        world.Clock.SetUtcNow(serverNow.AddSeconds(deviceAhead));

        // The parameter counts how far the server is ahead, hence the opposite sign.
        world.SyncClock(serverAheadOfDevice: -deviceAhead);

        var expectedStored = storedSkew == 0 ? deviceAhead : storedSkew;
        Assert.Equal(expectedStored, profile.Data.SynchronizedServerTimestamp);
        var offset = (TimedActionsManager.CurrentTime - serverNow).TotalSeconds;
        Assert.InRange(offset, expectedOffset - 2, expectedOffset + 2);
    }

    /// <summary>
    /// The device fraction is dropped, not rounded, so 0.9 against 0.0 still gives a skew of 0. In
    /// the fourth row the server is 7200 seconds ahead, which stores -7200, while the applied
    /// difference follows the UTC offset of 5400 alone.
    /// </summary>
    [Theory]
    // device UTC clock (seconds past a whole Unix second), server "time" (whole seconds, as the server sends it),
    // UTC offset, stored first skew, applied difference
    [InlineData(0.0, 0.0, 0, 0, 0)]
    [InlineData(0.9, 0.0, 0, 0, 0)]
    [InlineData(0.0, -3600.0, 0, 3600, 0)]
    [InlineData(0.3, 7200.0, 5400, -7200, 5400)]
    [InlineData(0.5, 100.0, -3600, -100, -3600)]
    public void SkewIsTheUnixSecondOfTheDeviceClockShiftedBackByTheServerTime(double deviceFraction, double serverOffset, int utcOffsetSeconds, long expectedSkew, long expectedDifference)
    {
        using var world = new SaveTestWorld();
        const long Base = 1_767_268_800; // 1 January 2026, 12:00 UTC
        // Adding whole ticks to the epoch keeps the fraction exact, without passing the large
        // total through a double.
        var device = DateTime.UnixEpoch.AddTicks((Base * TimeSpan.TicksPerSecond) + (long)Math.Round(deviceFraction * TimeSpan.TicksPerSecond));
        var server = (Base + serverOffset).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        AntiCheat.OnServerGameTimeQuerySuccess("{\"result\":true,\"time\":" + server + "}", null);

        var profile = new ProfileData();
        // Device time and UTC offset are passed in, so the result does not depend on the time zone
        // of the machine.
        AntiCheat.ApplySynchronization(profile, device, TimeSpan.FromSeconds(utcOffsetSeconds));

        Assert.Equal(expectedSkew, profile.SynchronizedServerTimestamp);
        Assert.Equal(expectedDifference, -AntiCheat.DeviceTimeCorrection + AntiCheat.BootTimeCorrection);
        Assert.True(AntiCheat.SynchronizedTime);
    }

    [Fact]
    public void ServerTimeFollowsTheDateHeaderAndIgnoresDeviceClockChanges()
    {
        using var world = new SaveTestWorld();
        world.StartProfile();
        var serverNow = world.Clock.UtcNow.AddMinutes(5);
        world.SyncClock(serverAheadOfDevice: 300);
        // The Date header carries whole seconds, so the expected time drops the fraction.
        var expected = new DateTime(serverNow.Year, serverNow.Month, serverNow.Day, serverNow.Hour, serverNow.Minute, serverNow.Second, DateTimeKind.Utc);

        world.Engine.RunFor(30, fps: 10);
        // Setting the device back five hours after the sync must not show: server time has to
        // advance by the 30 seconds the engine ran.
        world.Clock.SetUtcNow(world.Clock.UtcNow.AddHours(-5));

        Assert.InRange((AntiCheat.CurrentServerTime - expected).TotalSeconds, 29, 32);
    }

    [Fact]
    public void ARejectedReplyIsRetriedInsteadOfTakenAsTheServerTime()
    {
        using var world = new SaveTestWorld();
        var profile = world.StartProfile();
        var replies = 0;
        // The first two replies are refused and the third is accepted, so three requests are
        // expected. The refused ones carry time 0, which would store a skew of decades if it were
        // used.
        using var services = GameServices.Swap(s => s with { SendTimeRequest = () => Reply(replies++ < 2 ? "{\"result\":false,\"time\":0}" : "{\"result\":true,\"time\":" + Unix(world.Clock.UtcNow) + "}") });
        var host = new Velmor.Engine.GameObject("sync").AddComponent<Host>();
        host.StartCoroutine(AntiCheat.SyncTimeWithServer());

        Assert.True(world.Engine.StepUntil(() => AntiCheat.SynchronizedTime, 1000));
        Assert.Equal(3, replies);
        // Server and device read the same clock here, so an accepted reply leaves a skew near
        // zero.
        Assert.InRange(profile.Data.SynchronizedServerTimestamp, -5, 5);
        Assert.True(world.Engine.Log.Contains("AntiCheat - gametime request returned 'result' not OK from server"));
    }

    [Fact]
    public void QaMinutesStayAcrossStartsAndCanBeTakenBack()
    {
        // Both worlds open the same folder, so the second one starts from what the first one
        // saved.
        var dataPath = Path.Combine(Path.GetTempPath(), "velmor-qa-" + Guid.NewGuid().ToString("N"));
        using (var world = new SaveTestWorld(dataPath))
        {
            world.StartProfile();
            AntiCheat.AddMinutesUsingQACheat(90);
        }

        using (var world = new SaveTestWorld(dataPath))
        {
            world.StartProfile();
            world.SyncClock();
            var before = TimedActionsManager.CurrentTime;
            Assert.InRange((before - world.Clock.UtcNow).TotalMinutes, 89.9, 90.1);
            // A negative amount cancels the earlier 90 minutes and brings the game clock back to
            // the world's clock.
            AntiCheat.AddMinutesUsingQACheat(-90);
            Assert.InRange((TimedActionsManager.CurrentTime - world.Clock.UtcNow).TotalMinutes, -0.1, 0.1);
        }

        Directory.Delete(dataPath, true);
    }

    private static string Unix(DateTime utc) => ((long)(utc - DateTime.UnixEpoch).TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// As an iterator it delivers the reply when the coroutine is stepped, not when the request is
    /// created.
    /// </summary>
    private static System.Collections.IEnumerator Reply(string body)
    {
        AntiCheat.OnServerGameTimeQuerySuccess(body, null);
        yield break;
    }

    private sealed class Host : Velmor.Engine.Behaviour
    {
    }
}
