using Velmor.Boot;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Lives;
using Velmor.Match3;
using Velmor.UI;

namespace Velmor.Tests.Boot;

/// <summary>A level lost and retried from the out-of-moves popup, again and again, without going back to the city.</summary>
public sealed class RetryRoadTests : OnlineGameTests
{
    // The level is run out of moves by the player's last swap: the out-of-moves popup opens over the board. The
    // goal is put out of reach first, as that one swap and its cascades could otherwise win level 1.
    private NoMovesOrTimePopup RunOutOfMoves(GameScene scene)
    {
        var board = scene.gameBoard!;
        foreach (var goal in scene.level!.goals.OfType<Kestrava.Game.Common.CollectCandyGoal>())
        {
            goal.amount = 999;
        }

        board.currentLimit = 1;
        var choice = new System.Random(3);
        Assert.True(Velmor.Bot.LevelBot.SwapOnce(board, choice), "the bot found no swap");
        sdk.PumpUntil(() => UIManager.Instance?.GetOpenedPopupScreen<NoMovesOrTimePopup>() is { IsShowing: true }, 20);
        return UIManager.Instance!.GetOpenedPopupScreen<NoMovesOrTimePopup>()!;
    }

    private GameScene RetryFrom(NoMovesOrTimePopup popup, GameScene lost)
    {
        popup._retryButton!.SimulateClick();
        sdk.PumpUntil(() => UIManager.Instance?.GetCurrentMenu() is Match3EntryScreen { IsShowing: true }, 20);
        ((Match3EntryScreen)UIManager.Instance!.GetCurrentMenu()!).TriggerAction();
        sdk.PumpUntil(() => GameObject.FindFirstObjectByType<GameScene>() is { gameStarted: true } next && next != lost
            && next.gameBoard is { inputLocked: false } board && board.TilesSwapHelper.PossibleSwaps.Count > 0, 30);
        return GameObject.FindFirstObjectByType<GameScene>()!;
    }

    [Fact]
    public void EachLevelLostAndRetriedInsideTheLevelSpendsItsLife()
    {
        BootIntoTheCity();
        var save = Profile.Instance!.Data!;
        var max = save.LivesData.CurrentLives;
        Assert.True(max >= 3);

        // The first attempt, from the city: it holds a life while it runs.
        var scene = CityRoadTests.EnterTheLevelFromTheHud(sdk.PumpUntil);
        Assert.True(save.Match3Data!.LifeConsumed);

        // Two losses retried on the spot: each costs its life, and each retry holds a fresh one.
        for (var lost = 1; lost <= 2; lost++)
        {
            var popup = RunOutOfMoves(scene);
            scene = RetryFrom(popup, scene);
            Assert.Equal(max - lost, save.LivesData.CurrentLives);
            Assert.True(save.Match3Data.LifeConsumed);
        }

        // The third attempt is left for the city: its life goes too.
        CityRoadTests.QuitTheLevel(scene, sdk.PumpUntil);
        sdk.PumpUntil(() => scenesReady.Count(s => s == ScenesController.CITY) == 2 && LivesManager.Initialized, 30);
        sdk.Engine.RunFor(1);
        Assert.Equal(max - 3, save.LivesData.CurrentLives);
        Assert.False(save.Match3Data.LifeConsumed);
    }
}
