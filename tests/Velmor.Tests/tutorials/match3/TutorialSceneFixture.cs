using System.Numerics;
using Kestrava.Game.Common;
using Kestrava.Game.Popups;
using Velmor.Engine;
using Velmor.Match3;
using Velmor.Tests.Match3;

namespace Velmor.Tests.Tutorials.Match3;

/// <summary>
/// The whole match-3 scene (display, power-up bar, screen manager) on a level given as rows of candies, played
/// from its start, with the mouse driving the board as a player's finger would.
/// </summary>
internal sealed class TutorialSceneFixture : IDisposable
{
    public readonly BoardFixture Fx;
    public GameScene Scene = null!;
    public GameSceneInvoker? Invoker;

    /// <param name="screenWidth">The screen the scene is laid out on (the default is the engine's).</param>
    public TutorialSceneFixture(int screenWidth = 1280, int screenHeight = 720) => Fx = new BoardFixture(screenWidth: screenWidth, screenHeight: screenHeight);

    public TestEngine Engine => Fx.Engine;

    public GameBoard Board => Scene.gameBoard!;

    public void Dispose()
    {
        Invoker?.StopListening();
        Fx.Dispose();
    }

    /// <summary>Builds the scene on the level and waits until play has started.</summary>
    public GameScene Start(Level level, Func<string, GameSceneInvoker>? bridge = null, bool play = true)
    {
        Scene = GameSceneLayout.Build(null);
        var text = new KitJsonSerializer().Serialize(level);
        Scene.invokerFactory = () => Invoker = bridge == null ? new RecordingInvoker(text) : bridge(text);
        Engine.Step();
        if (play)
        {
            Assert.True(Engine.StepUntil(() => Scene.gameStarted, 400), "play did not start");
            Engine.Step();
        }

        return Scene;
    }

    public GameScene Start(string[] rows, int moves = 20) => Start(Level(rows, moves));

    public static Level Level(string[] rows, int moves = 20)
    {
        var level = BoardFixture.LevelFrom(rows, CandyColor.Red, CandyColor.Green, CandyColor.Blue, CandyColor.Orange, CandyColor.Yellow);
        level.limit = moves;
        level.goals.Add(new CollectCandyGoal { candyType = CandyColor.Red, amount = 90 });
        return level;
    }

    /// <summary>Opens the overlay as the tutorials do and waits until it is there.</summary>
    public TutorialPopup OpenOverlay()
    {
        TutorialPopup? popup = null;
        TutorialPopup.ShowM3TutorialScreen(p => popup = p);
        Assert.True(Engine.StepUntil(() => popup != null, 20), "the overlay did not open");
        Engine.Step();
        return popup!;
    }

    public Vector2 ScreenPointOf(int x, int y)
    {
        var p = Board.camera!.WorldToScreenPoint(Board.GetInitTilePosition(x, y));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses a cell with the mouse; answers the piece selected afterwards.</summary>
    public GameObject? Press(int x, int y)
    {
        var input = Engine.Input;
        input.MouseMove(ScreenPointOf(x, y));
        input.MouseDown();
        Engine.Step();
        return Board.SelectedTile;
    }

    /// <summary>Drags the pressed piece onto a cell, still holding it.</summary>
    public void DragTo(int x, int y)
    {
        Engine.Input.MouseMove(ScreenPointOf(x, y));
        Engine.Step();
    }

    public void Release()
    {
        Engine.Input.MouseUp();
        Engine.Step();
    }

    /// <summary>A whole swap by the mouse: press, drag, release.</summary>
    public void Swap(int x, int y, int toX, int toY)
    {
        Press(x, y);
        DragTo(toX, toY);
        Release();
    }

    /// <summary>Clicks a screen point (interface buttons) with the mouse.</summary>
    public void Click(Vector2 point)
    {
        var input = Engine.Input;
        input.MouseMove(point);
        input.MouseDown();
        Engine.Step();
        input.MouseUp();
        Engine.Step();
    }
}
