/*
 * Boots the game against the local server while that server fails on purpose, and checks the popup
 * shown over the splash. Each test sets the faults before it loads the boot scene, pumps until
 * ServerStatusPopup.Current is set and reads the popup from there. Clearing the faults stands for
 * the server's return, after which the popup must go; the outdated game has no such way out and
 * keeps its popup. The server, the pump and scenesReady come from the base class, new for each
 * test.
 */
using Velmor.Boot;
using Velmor.Engine;
using Velmor.SDK;
using Velmor.Server.Backend;

namespace Velmor.Tests.Boot;

/// <summary>The splash tells the player why it waits for the server, and the start goes on once the server serves again.</summary>
public sealed class ServerStatusPopupTests : OnlineGameTests
{
    public static TheoryData<string, FaultSettings, ServerStatusPopup.Reason, string> Modes => new()
    {
        { "dropped connections", new FaultSettings { DropConnection = true }, ServerStatusPopup.Reason.NoConnection, "No connection" },
        { "maintenance", new FaultSettings { Maintenance = true }, ServerStatusPopup.Reason.Maintenance, "Maintenance" },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void TheSplashSaysWhyItWaitsAndGoesOnWhenTheServerIsBack(string mode, FaultSettings faults, ServerStatusPopup.Reason reason, string title)
    {
        sdk.Server.SetFaults(faults);
        SceneManager.LoadScene(ScenesController.BOOT);
        sdk.PumpUntil(() => ServerStatusPopup.Current != null, 40);

        var popup = ServerStatusPopup.Current!;
        Assert.True(reason == popup.Shown, mode + " shows " + popup.Shown);
        Assert.Equal(title, popup.Title);
        Assert.Equal(ScenesController.BOOT, ScenesController.GetCurrentScene());
        Assert.Null(ServerErrorPopup.Current);

        sdk.Server.SetFaults(new FaultSettings());
        // The popup may come without a button; the start then has to go on from its own checks. A
        // click only shortens the wait.
        if (popup.RetryButton != null)
        {
            popup.RetryButton.OnClick.Invoke();
        }

        // A closed popup alone could be a passing moment, so the city must report ready as well.
        sdk.PumpUntil(() => ServerStatusPopup.Current == null && scenesReady.Contains(ScenesController.CITY), 60);
        Assert.True(VelmorSDK.Initialized);
    }

    [Fact]
    public void AnOutdatedGameIsAskedToUpdateNotToldOfAConnectionProblem()
    {
        sdk.Server.SetFaults(new FaultSettings { Outdated = true });
        SceneManager.LoadScene(ScenesController.BOOT);
        sdk.PumpUntil(() => ServerStatusPopup.Current != null, 40);
        // The extra frames give a later popup the chance to replace the first, so the asserts
        // below see the settled state.
        sdk.Engine.Frames(120);

        var popup = ServerStatusPopup.Current!;
        Assert.Equal(ServerStatusPopup.Reason.UpdateRequired, popup.Shown);
        Assert.Equal("Update required", popup.Title);
        Assert.Null(popup.RetryButton);
        Assert.Null(ServerErrorPopup.Current);

        // A connection lost later does not hide what the player must do.
        Velmor.Core.GameEvents.TriggerOnInternetConnectionChange(false);
        Assert.Equal(ServerStatusPopup.Reason.UpdateRequired, ServerStatusPopup.Current!.Shown);
    }

    [Fact]
    public void TheRetryButtonChecksTheConnectionAtOnce()
    {
        Settings.Set(ConnectionCheck.INTERVAL_KEY, 600);
        sdk.Server.SetFaults(new FaultSettings { DropConnection = true });
        SceneManager.LoadScene(ScenesController.BOOT);
        sdk.PumpUntil(() => ServerStatusPopup.Current != null, 40);
        sdk.Server.SetFaults(new FaultSettings());
        // The server answers again, yet the popup must outlast these frames: that ties its closing
        // below to the click and not to a check already under way.
        sdk.Engine.Frames(60);
        Assert.NotNull(ServerStatusPopup.Current);

        // With ten minutes between checks only the button brings the game back this soon.
        ServerStatusPopup.Current!.RetryButton!.OnClick.Invoke();
        sdk.PumpUntil(() => ServerStatusPopup.Current == null, 20);
    }
}
