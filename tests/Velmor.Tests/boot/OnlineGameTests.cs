using Velmor.Boot;
using Velmor.Engine.Services;
using Velmor.SDK;
using Velmor.Tests.Backend;

namespace Velmor.Tests.Boot;

/// <summary>
/// Base of the test classes that run the real game headless against the local server with the sample game data:
/// each test gets its own server and data folder, the online services, no platform reply delay and the boot's
/// scenes registered; the scenes that report ready are collected in <see cref="scenesReady"/>.
/// </summary>
public abstract class OnlineGameTests : IAsyncLifetime
{
    private protected SdkHarness sdk = null!;
    protected readonly List<string> scenesReady = [];
    private GameServices.Scope services = null!;

    public virtual async Task InitializeAsync()
    {
        sdk = await SdkHarness.StartAsync(gameData: true);
        services = GameServices.Swap(GameServices.Online());
        PlatformServices.ResponseDelay = 0f;
        BootScene.RegisterScenes();
        ScenesController.OnSceneIsReady += scenesReady.Add;
    }

    public virtual async Task DisposeAsync()
    {
        ScenesController.OnSceneIsReady -= scenesReady.Add;
        if (VelmorSDK.Exists)
        {
            VelmorSDK.Instance?.StopSDK();
            VelmorSDK.Dispose();
        }

        services.Dispose();
        await sdk.DisposeAsync();
    }
}
