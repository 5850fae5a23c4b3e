using Kestrava.Game.Common;
using Velmor.Boot;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.Engine.UI;
using Velmor.Match3;
using Velmor.SDK;
using Velmor.Tests.Backend;
using Velmor.Tests.Match3;
using Velmor.UI;

namespace Velmor.Tests.Boot;

/// <summary>
/// A new player's first session, headless, against the local server: the boot into the city, the HUD's match-3
/// button, the level-entry screen, the loading scene, the first sample level played by the level bot's swaps to a
/// win, the level-complete screen and the way back to the city with the rewards waiting in the save.
/// </summary>
public sealed class FirstSessionRoadTests : IAsyncLifetime
{
    private SdkHarness sdk = null!;
    private GameServices.Scope services = null!;
    private readonly List<string> scenesReady = [];

    public async Task InitializeAsync()
    {
        sdk = await SdkHarness.StartAsync();
        services = GameServices.Swap(GameServices.Online());
        PlatformServices.ResponseDelay = 0f;
        BootScene.RegisterScenes();
        ScenesController.OnSceneIsReady += scenesReady.Add;
    }

    public async Task DisposeAsync()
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

    [Fact]
    public void TheFirstSessionGoesFromTheBootThroughTheFirstLevelWonByRealSwapsBackToTheCity()
    {
        SceneManager.LoadScene(ScenesController.BOOT);
        sdk.PumpUntil(() => scenesReady.Contains(ScenesController.CITY) && InitSettings.Complete, 40);
        if (ScenesController.IsIntroRunning)
        {
            IntroSceneController.Close();
        }

        // The boot installs the game's own services; the level file is then handed over without a download.
        using var flow = GameServices.Swap(s => s with { Match3Flow = new FirstLevelFlow() });
        var startLevel = Profile.Instance!.Data!.Match3Data!.Level!.CurrentLevel;
        var (complete, swaps, limit) = PlayFirstLevelFromTheHud((until, seconds) => sdk.PumpUntil(until, seconds), () => sdk.Engine.Step());
        Assert.Contains(ScenesController.MATCH3_LOADING, scenesReady);
        Assert.InRange(swaps, 1, limit);
        Assert.Equal(startLevel + 1, Profile.Instance!.Data!.Match3Data!.Level!.CurrentLevel);

        // Back to the city.
        complete.BackToCityBuilder();
        sdk.PumpUntil(() => scenesReady.Count(s => s == ScenesController.CITY) == 2, 30);
        Assert.Equal(ScenesController.CITY, ScenesController.GetCurrentScene());
        // The won level's rewards wait in the saved match-3 progress for the city to fly them in.
        Assert.NotEmpty(Profile.Instance!.Data!.Match3Data!.GetLevelRewards() ?? []);

        // No error on the whole road, but for sounds: the content folder ships no sound files yet.
        Assert.DoesNotContain(sdk.Engine.Log.Lines, l => l.Level >= LogLevel.Error && !l.Message.StartsWith("Audio: no sound file for", StringComparison.Ordinal));
    }

    /// <summary>
    /// From the city: the HUD's match-3 button, the entry screen's play action, the loading scene, then the level
    /// played by the bot's swaps until the scene ends it won and the level-complete screen is open.
    /// </summary>
    internal static (Match3CompleteLevelScreen Complete, int Swaps, int Limit) PlayFirstLevelFromTheHud(Action<Func<bool>, double> pumpUntil, Action step)
    {
        var hud = GameObject.FindFirstObjectByType<CityHud>();
        Assert.NotNull(hud);
        hud.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == "Match3Button").OnClick.Invoke();
        pumpUntil(() => UIManager.Instance?.GetCurrentMenu() is Match3EntryScreen, 20);
        ((Match3EntryScreen)UIManager.Instance!.GetCurrentMenu()!).TriggerAction();
        pumpUntil(() => ScenesController.GetCurrentScene() == ScenesController.MATCH3 && GameObject.FindFirstObjectByType<GameScene>() != null, 20);
        var scene = GameObject.FindFirstObjectByType<GameScene>()!;
        pumpUntil(() => scene.gameStarted && scene.gameBoard is { inputLocked: false } board && board.TilesSwapHelper.PossibleSwaps.Count > 0, 30);
        var board = scene.gameBoard!;

        // Real swaps, each through the board's input, until the scene declares the level won.
        var choice = new System.Random(1);
        var swaps = 0;
        var refused = 0;
        while (!scene.gameFinished && swaps < board.level!.limit && refused < 20)
        {
            step();
            pumpUntil(() => scene.gameFinished
                || (!board.inputLocked && !board.ArePiecesFalling() && !board.TilesSwapHelper.CurrentlySwapping && board.TilesSwapHelper.PossibleSwaps.Count > 0), 20);
            if (!scene.gameFinished)
            {
                if (Velmor.Bot.LevelBot.SwapOnce(board, choice))
                {
                    swaps++;
                }
                else
                {
                    refused++;
                }
            }
        }

        Assert.True(refused < 20, "the board kept refusing the bot's swaps");
        Assert.True(scene.gameFinished && scene.level!.goals.All(g => g.IsComplete(board.gameState)), "the level did not end won");
        pumpUntil(() => UIManager.Instance?.GetCurrentMenu() is Match3CompleteLevelScreen, 30);
        return ((Match3CompleteLevelScreen)UIManager.Instance!.GetCurrentMenu()!, swaps, board.level!.limit);
    }

    /// <summary>The live flow with the first sample level at hand (nothing is downloaded in tests).</summary>
    internal sealed class FirstLevelFlow : Match3FlowHost
    {
        public override string? GetM3LevelJson(int level) => SampleLevels.Text("level_001.json");
    }
}
