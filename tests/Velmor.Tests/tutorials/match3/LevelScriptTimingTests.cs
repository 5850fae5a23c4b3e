using Kestrava.Game.Common;
using Kestrava.Game.Popups;
using Velmor.API.Narratives;
using Velmor.Engine;
using Velmor.ScriptedExplanation;
using Velmor.ScriptedExplanation.Match3;
using Velmor.SDK;
using Velmor.Tests.Match3;

namespace Velmor.Tests.Tutorials.Match3;

/// <summary>
/// When the sample levels' scripts take the player's taps and moves: level 3's tap, level 4's blocked board, level
/// 6's store step and the text levels' board while their text is written. The sample content, played through the
/// board's own input.
/// </summary>
public sealed class LevelScriptTimingTests : IDisposable
{
    private readonly TutorialSceneFixture world = new();
    private readonly TutorialHost host = new();
    private readonly GameServices.Scope services;
    private Match3Tutorial? tutorials;

    public LevelScriptTimingTests()
    {
        services = GameServices.Swap(s => s with { Match3Flow = host, Match3SaveProfile = static () => { }, Match3InfiniteLives = static () => false });
        host.TestEntities.Dialogs = Dialogs.FromJson(File.ReadAllText(Path.Combine(SampleLevels.ContentFolder, "data", "dialogs_en.json")));
    }

    public void Dispose()
    {
        tutorials?.Release();
        world.Dispose();
        services.Dispose();
    }

    // seconds after the collectables step began -> whether the tap ends the step (the text is still being written either way)
    [Theory]
    [InlineData(0.05, false)]
    [InlineData(0.15, true)]
    public void LevelThreesTapIsTakenFromATenthOfASecondWhetherOrNotItsTextIsWritten(double after, bool taken)
    {
        var tutorial = Start(3);
        var popup = Until(tutorial, p => p.HighlightedTiles.Count > 0, "the collectables step");
        Assert.Equal(2, popup.HighlightedTiles.Count);

        world.Engine.RunFor(after);
        Assert.False(popup._dialog!.SpeechCompleted);
        TapTheScreen();
        world.Engine.RunFor(0.5);

        // Taken: the pick-up step lifts the four cells of its swap and the columns' pick-up marks; else the
        // collectables stay lifted, waiting.
        Assert.Equal(taken ? 4 : 2, popup.HighlightedTiles.Count);
        Assert.Equal(taken, popup.HighlightedTiles.Contains(new TileIndex(4, 8)));
        var marks = world.Board.tilePool!.pickUpPointsPool!.GameObject.GetComponentsInChildren<HighlightableSprite>(false);
        Assert.Equal(8, marks.Length);
        Assert.All(marks, m => Assert.Equal(taken, m.IsHighlighted()));
    }

    [Fact]
    public void LevelFourBlocksEveryMoveFromTheMovesTextUntilTheMatchOfFiveIsShown()
    {
        var tutorial = Start(4);
        var popup = Until(tutorial, p => p.IsWaitingForTap || p._dialog is { SpeechCompleted: false }, "the moves-counter text");
        var board = world.Board;
        var moves = board.currentLimit;
        var tried = 0;
        var tapped = false;
        for (var frame = 0; frame < 2000 && !board.TilesSwapHelper.ValidMoves.Any(m => m._x == 4 && m._y == 3); frame++)
        {
            Assert.Equal([TutorialPopup.BLOCKER_CELL], board.TilesSwapHelper.ValidMoves.Select(m => m._x));
            if (frame % 20 == 0 && board.TilesSwapHelper.PossibleSwaps.FirstOrDefault() is { } swap && !board.inputLocked)
            {
                // A move that lines up, tried by the mouse: refused while the script blocks the board.
                var a = swap.tileA!.GetComponent<Tile>()!;
                var b = swap.tileB!.GetComponent<Tile>()!;
                world.Swap(a.x, a.y, b.x, b.y);
                tried++;
                Assert.Equal(moves, board.currentLimit);
            }

            if (!tapped && popup.IsWaitingForTap)
            {
                TapTheScreen();
                tapped = true;
            }

            world.Engine.Step();
        }

        Assert.True(tapped, "the moves-counter text never waited for its tap");
        Assert.True(tried >= 4, "too few moves were tried");
        Assert.Contains(board.TilesSwapHelper.ValidMoves, m => (m._x, m._y, m._direction) == (4, 3, SwapDirection.Down));
        Assert.Equal(moves, board.currentLimit);
    }

    // whether a fall is still going at the 1 s mark
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LevelSixsStoreStepComesASecondAfterTheDigAndOnlyOnceNothingFalls(bool fallAtTheMark)
    {
        var tutorial = (Match3Level6)Start(6);
        var popup = Until(tutorial, p => p._hole?.Target != null && p._hole.IsActive(), "the shovel spotlight");
        Velmor.Tests.Boot.CityPlayer.Tap(world.Engine, popup._hole!.Target!.GameObject);
        Until(tutorial, _ => world.Board.TilesSwapHelper.ValidMoves.LastOrDefault() is { _direction: SwapDirection.OnlyTap }, "the dig step");
        // The press digs: the power-up is used in that frame.
        world.Press(4, 4);
        var used = Time.TimeSinceStartAsDouble;
        world.Release();

        double? fallEnded = null;
        var refilled = false;
        while (string.IsNullOrEmpty(popup.StepFailure) && Time.TimeSinceStartAsDouble - used < 10)
        {
            var board = world.Board;
            if (fallAtTheMark && !refilled && Time.TimeSinceStartAsDouble - used > 0.9 && !board.ArePiecesFalling())
            {
                // A piece dug away by something else just before the mark: its column falls past the second.
                board.ExplodeTile(board.GetTile(2, 6), false);
                board.ApplyGravity(false);
                refilled = true;
            }

            var falling = board.ArePiecesFalling();
            world.Engine.Step();
            if (refilled && falling && !board.ArePiecesFalling())
            {
                fallEnded = Time.TimeSinceStartAsDouble;
            }
        }

        // The store step begins where it looks for the store button (which this scene lacks).
        Assert.Equal("the scene has no match-3 store button", popup.StepFailure);
        var began = Time.TimeSinceStartAsDouble;
        // (The clock's float steps may land a hair under the second.)
        Assert.True(began - used >= Match3Level6.STORE_STEP_DELAY - 1e-4, $"began {began - used:0.000} s after the dig");
        Assert.False(world.Board.ArePiecesFalling());
        if (fallAtTheMark)
        {
            Assert.NotNull(fallEnded);
            Assert.True(fallEnded > used + Match3Level6.STORE_STEP_DELAY, "the fall did not reach past the mark");
            Assert.True(began >= fallEnded);
        }
    }

    // level -> whether the player may move while its text is being written
    [Theory]
    [InlineData(189, true)]
    [InlineData(7, false)]
    [InlineData(650, false)]
    public void OnlyThePortalLevelLetsThePlayerMoveWhileItsTextIsWritten(int level, bool moves)
    {
        var tutorial = Start(level);
        var popup = Until(tutorial, p => p._dialog is { SpeechCompleted: false } && p._dialog.NextSpeech.Length > 0, "the text");
        var board = world.Board;
        Assert.True(world.Engine.StepUntil(() => !board.inputLocked && !board.ArePiecesFalling(), 200));
        var limit = board.currentLimit;
        var swap = board.TilesSwapHelper.PossibleSwaps.First();
        var a = swap.tileA!.GetComponent<Tile>()!;
        var b = swap.tileB!.GetComponent<Tile>()!;

        world.Swap(a.x, a.y, b.x, b.y);
        world.Engine.RunFor(0.2);

        Assert.False(popup._dialog!.SpeechCompleted);
        Assert.Equal(moves ? limit - 1 : limit, board.currentLimit);
    }

    private Match3LevelTutorial Start(int level)
    {
        var data = TutorialData.FromJson(File.ReadAllText(Path.Combine(SampleLevels.ContentFolder, "data", "tutorial.json")))!;
        tutorials = data.Match3Tutorial!;
        tutorials.Init();
        host.Data.Level.CurrentLevel = level;
        var text = SampleLevels.Text($"level_{level:000}.json");
        Velmor.Engine.Random.InitState(3);
        world.Start(SampleLevels.Parse(text), t => new HeadlessCityBuilder(host.Data, text));
        var tutorial = tutorials.Match3Levels.Single(t => t?.GetLevel() == level)!;
        Assert.True(tutorial.IsRunning, "the tutorial did not start with play");
        return tutorial;
    }

    private TutorialPopup Until(Match3LevelTutorial tutorial, Func<TutorialPopup, bool> condition, string what)
    {
        Assert.True(world.Engine.StepUntil(() => tutorial._tutorialPopup is { } p && condition(p), 2000), what + " never came");
        return tutorial._tutorialPopup!;
    }

    private void TapTheScreen() => world.Click(new System.Numerics.Vector2(Screen.Width / 2f, Screen.Height / 3f));
}
