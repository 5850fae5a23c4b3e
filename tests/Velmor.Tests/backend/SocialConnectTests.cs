using Velmor.Analytics;
using Velmor.Boot;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.UI;

namespace Velmor.Tests.Backend;

/// <summary>
/// The social connect front: the login reward claimed once per save, the connect popup that signs in against the
/// stand-in network and the local server, and what it does when the sign-in does not complete.
/// </summary>
public sealed class SocialConnectTests : IAsyncLifetime
{
    private SdkHarness sdk = null!;
    private Economy economy = null!;
    private UIManager ui = null!;
    private int claims;

    public async Task InitializeAsync()
    {
        sdk = await SdkHarness.StartAsync();
        PlatformServices.ResponseDelay = 0f;
        economy = new Economy();
        CompositionRoot.InstallEconomy(economy);
        ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.ScreensFactory = new UIScreensFactory(ui, new UIScreensTable());
        sdk.Engine.Step();
        GameEvents.OnFacebookRewardClaimed += Claimed;
    }

    public async Task DisposeAsync()
    {
        GameEvents.OnFacebookRewardClaimed -= Claimed;
        CompositionRoot.InstallEconomy(null);
        await sdk.DisposeAsync();
    }

    private void Claimed() => claims++;

    private static LocalSocialSignIn Network => (LocalSocialSignIn)PlatformServices.Social;

    private int Gems => economy.Data.Wallet.GetCurrency(CurrencyType.Hard).Amount;

    private FacebookConnectPopup? Shown() => ui.GetOpenedPopupScreen(PopupScreenType.FacebookConnect) as FacebookConnectPopup is { IsOpen: true } popup ? popup : null;

    private FacebookConnectPopup Open()
    {
        FacebookManager.ShowLoginPopup();
        sdk.PumpUntil(() => Shown() != null);
        return Shown()!;
    }

    // claimed before, the catalogue's reward: claimed now, gems paid, claims announced
    [Theory]
    [InlineData(false, 20, true, 20, 1)]
    [InlineData(false, 0, true, 0, 1)]
    [InlineData(true, 20, false, 0, 0)]
    public void TheLoginRewardIsPaidOncePerSave(bool claimedBefore, int reward, bool claimed, int paid, int announced)
    {
        economy.Data.ClaimedFacebookLogin = claimedBefore;

        Assert.Equal(claimed, FacebookManager.ClaimLoginReward(economy.Data, reward));
        Assert.False(FacebookManager.ClaimLoginReward(economy.Data, reward));

        Assert.True(economy.Data.ClaimedFacebookLogin);
        Assert.Equal(paid, Gems);
        Assert.Equal(announced, claims);
    }

    [Fact]
    public void ConnectingSignsInLinksTheAccountClaimsTheRewardAndCloses()
    {
        sdk.SignIn();
        Network.User = new SocialUser("20000000000011", "Tobin Reed");
        var popup = Open();
        Assert.Equal("text:" + FacebookConnectPopup.TITLE_KEY, popup._titleText!.Text);

        popup.Connect();
        popup.Connect();
        Assert.True(popup.IsConnecting);
        sdk.PumpUntil(() => economy.Data.ClaimedFacebookLogin);
        sdk.Engine.RunFor(1);

        Assert.Null(Shown());
        Assert.Equal(1, claims);
        Assert.Equal("20000000000011", sdk.Server.Backend.Store.ReadSocialInfo(sdk.Identity.TarnId)!.SocialId);

        // One sign-in for the two presses: the network handed out one session.
        Assert.StartsWith("local-token-1-", Network.AccessToken, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("cancelled")]
    [InlineData("failed")]
    [InlineData("refused id")]
    public void ASignInThatDoesNotCompletePaysNothingSaysSoAndLetsThePlayerTryAgain(string how)
    {
        sdk.SignIn();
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

        var popup = Open();
        popup.Connect();
        sdk.PumpUntil(() => !popup.IsConnecting);
        sdk.Engine.RunFor(1);

        Assert.Same(popup, Shown());
        Assert.True(popup._failedText!.GameObject.ActiveSelf);
        Assert.False(economy.Data.ClaimedFacebookLogin);
        Assert.Equal(0, claims);
        Assert.Contains(sdk.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no reward was paid", StringComparison.Ordinal));

        // The next try goes through.
        Network.User = new SocialUser("20000000000012", "Mira Stone");
        popup.Connect();
        sdk.PumpUntil(() => economy.Data.ClaimedFacebookLogin);
        Assert.Equal(1, claims);
    }

    [Fact]
    public void ClosingThePopupClaimsNothingAndAClaimedSaveGetsNoPopup()
    {
        var popup = Open();
        var outcome = (bool?)null;
        popup.Init(ok => outcome = ok);
        popup.CloseWithoutConnecting();
        sdk.Engine.RunFor(1);

        Assert.False(outcome);
        Assert.Null(Shown());
        Assert.False(economy.Data.ClaimedFacebookLogin);

        economy.Data.ClaimedFacebookLogin = true;
        FacebookManager.ShowLoginPopup();
        sdk.Engine.RunFor(1);
        Assert.Null(Shown());
    }

    private sealed class Economy : EconomyServices
    {
        public ProfileData Data { get; } = new();

        public override ProfileData? Save => Data;

        public override void SaveProfile()
        {
        }

        public override string Localize(string key) => "text:" + key;
    }
}
