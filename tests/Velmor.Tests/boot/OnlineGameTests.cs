using Velmor.Boot;
using Velmor.City;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Lives;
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
        services = GameServices.Swap(Velmor.Boot.CompositionRoot.Build(online: true));
        PlatformServices.ResponseDelay = 0f;
        BootScene.RegisterScenes();
        ScenesController.OnSceneIsReady += scenesReady.Add;
    }

    /// <summary>
    /// Boots a new game into the city and reads its first story mission through (it opens over the city), until
    /// the HUD is ready and the lives are set up.
    /// </summary>
    private protected void BootIntoTheCity()
    {
        SceneManager.LoadScene(ScenesController.BOOT);
        sdk.PumpUntil(() => scenesReady.Contains(ScenesController.CITY) && InitSettings.Complete, 40);
        CityPlayer.ReadThroughTheFirstMission(sdk);
        sdk.PumpUntil(() => GameObject.FindFirstObjectByType<GameHudScreen>() is { IsReady: true } && LivesManager.Initialized, 20);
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
