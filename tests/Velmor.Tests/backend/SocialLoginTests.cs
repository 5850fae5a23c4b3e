using Velmor.Boot;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.SDK;

namespace Velmor.Tests.Backend;

/// <summary>The social sign-in against the stand-in network and the local server's "updatesocialinfos".</summary>
public sealed class SocialLoginTests : IAsyncLifetime
{
    private SdkHarness sdk = null!;

    public async Task InitializeAsync()
    {
        sdk = await SdkHarness.StartAsync();
        PlatformServices.ResponseDelay = 0f;
    }

    public async Task DisposeAsync() => await sdk.DisposeAsync();

    private static LocalSocialSignIn Network => (LocalSocialSignIn)PlatformServices.Social;

    private bool? SignIn()
    {
        bool? outcome = null;
        sdk.Run(SocialLogin.LogIn(ok => outcome = ok));
        return outcome;
    }

    [Fact]
    public void ASignInRecordsTheAccountForTheSignedInPlayerAndRemembersTheLink()
    {
        sdk.SignIn();
        Network.User = new SocialUser("20000000000007", "Mira Stone");

        Assert.True(SignIn());

        Assert.Equal(new Velmor.Server.Backend.SocialInfoRecord(SocialLogin.NETWORK, "20000000000007", "Mira Stone"),
            sdk.Server.Backend.Store.ReadSocialInfo(sdk.Identity.TarnId));
        Assert.True(FacebookData.Instance.WasLinked);
        Assert.True(FacebookData.Instance.IsLoggedIn());
        Assert.Equal("Mira Stone", FacebookData.Instance.userName);

        // A later sign-in with another account replaces the record.
        Network.User = new SocialUser("20000000000008", "Mira S.");
        Assert.True(SignIn());
        Assert.Equal("20000000000008", sdk.Server.Backend.Store.ReadSocialInfo(sdk.Identity.TarnId)!.SocialId);
    }

    [Theory]
    [InlineData("cancelled")]
    [InlineData("failed")]
    [InlineData("refused id")]
    [InlineData("not signed in")]
    public void ASignInThatDoesNotCompleteLinksNothing(string how)
    {
        if (how != "not signed in")
        {
            sdk.SignIn();
        }

        switch (how)
        {
            case "cancelled":
                Network.ScriptNextLogIn(SocialResultStatus.Cancelled);
                break;
            case "failed":
                Network.ScriptNextLogIn(SocialResultStatus.Error, "network down");
                break;
            case "refused id":
                Network.User = new SocialUser("../../etc", "Bad");
                break;
        }

        Assert.False(SignIn());

        Assert.False(FacebookData.Instance.WasLinked);
        if (how != "not signed in")
        {
            Assert.Null(sdk.Server.Backend.Store.ReadSocialInfo(sdk.Identity.TarnId));
        }

        Assert.Contains(sdk.Engine.Log.Lines, l => l.Level is LogLevel.Warning or LogLevel.Error);
    }
}
