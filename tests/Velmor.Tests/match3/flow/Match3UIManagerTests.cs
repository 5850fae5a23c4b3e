/*
 * Runs a complete GameScene on the fixture's engine and watches what its screen manager and
 * heads-up display do from frame to frame. StartScene serializes a small level, hands it to the
 * scene through a recording invoker and steps once; the tests then change goals, board state or
 * compliments and step again before they look. Spawned objects turn up some frames after they are
 * asked for, so the steps between a call and its assertion matter. Match3UIManager.Instance is
 * read after the scene has been started.
 */
using Kestrava.Game.Common;
using Velmor.Engine;
using Velmor.Match3;

namespace Velmor.Tests.Match3;

/// <summary>The level scene's screen manager: goal widgets spawned for the display, and the lock held while the board works.</summary>
public sealed class Match3UIManagerTests : IDisposable
{
    private readonly BoardFixture fx = new();
    /// <summary>
    /// Null until StartScene runs, hence the null-conditional call in Dispose.
    /// </summary>
    private RecordingInvoker? invoker;

    public void Dispose()
    {
        // Stops the invoker while the fixture it was used with still exists.
        invoker?.StopListening();
        fx.Dispose();
    }

    private GameScene StartScene(params Goal[] goals)
    {
        // No two neighbouring candies share a colour, in rows or columns, so the board holds no
        // ready match that could start a cascade by itself.
        var level = BoardFixture.LevelFrom(["R G B O", "G B O R", "B O R G", "O R G B"], CandyColor.Red, CandyColor.Green, CandyColor.Blue, CandyColor.Orange);
        level.limit = 5;
        level.goals.AddRange(goals);
        var scene = GameSceneLayout.Build(null);
        invoker = new RecordingInvoker(new KitJsonSerializer().Serialize(level));
        // Must be set before the step below, so that the scene has its invoker when it first runs.
        scene.invokerFactory = () => invoker;
        fx.Engine.Step();
        return scene;
    }

    [Fact]
    public void TheManagerSpawnsOneWidgetOfTheGoalsKindPerGoalInTheLevelsOrder()
    {
        var scene = StartScene(
            new ReachScoreGoal { score = 900 },
            new CollectCandyGoal { candyType = CandyColor.Red, amount = 3 },
            new DestroyAllGoal { destroyAllType = DestroyAllType.Element, elementType = ElementType.Ice });
        // StartScene has stepped once; these two frames let the requested widgets arrive before
        // they are counted.
        fx.Engine.Step();
        fx.Engine.Step();

        var hud = scene.hud!;
        Assert.Equal([typeof(ScoreGoalUIElement), typeof(CollectGoalUIElement), typeof(DestroyAllGoalUIElement)], hud.GoalElements.Select(e => e.GetType()));
        // Compared with the scene's own level, since the goals passed to StartScene went through
        // JSON and are different instances.
        Assert.Equal(scene.level!.goals, hud.GoalElements.Select(e => e.currentGoal));
        Assert.Equal(3, hud.goalGroup!.Transform.ChildCount);
    }

    [Fact]
    public void WidgetsOfAnEarlierSetOfGoalsThatArriveLateAreDropped()
    {
        // This red goal gives the display a first set, which both calls below replace.
        var scene = StartScene(new CollectCandyGoal { candyType = CandyColor.Red, amount = 3 });
        fx.Engine.Step();
        var hud = scene.hud!;
        var first = new Level();
        first.goals.Add(new CollectCandyGoal { candyType = CandyColor.Blue, amount = 1 });
        first.goals.Add(new CollectCandyGoal { candyType = CandyColor.Green, amount = 1 });
        var second = new Level();
        second.goals.Add(new CollectCandyGoal { candyType = CandyColor.Orange, amount = 2 });

        // No frame runs between the two calls, so the blue and green widgets are still on their
        // way when the orange goal takes over. One widget must remain, not three.
        hud.SetGoals(first, scene.gameBoard!.gameState);
        hud.SetGoals(second, scene.gameBoard.gameState);
        fx.Engine.Step();
        fx.Engine.Step();

        Assert.Equal(second.goals, hud.GoalElements.Select(e => e.currentGoal));
    }

    [Fact]
    public void ABusyBoardLocksTheScreensUntilTheFirstIdleFrameAndTheEndOfTheGameLetsGo()
    {
        var scene = StartScene(new CollectCandyGoal { candyType = CandyColor.Red, amount = 30 });
        // Runs past the goals popup, so that the game has started and the board holds no lock
        // before the baseline is taken.
        fx.Engine.RunFor(GameScene.GOALS_POPUP_TIME + 0.2);
        var ui = Match3UIManager.Instance!;
        var board = scene.gameBoard!;
        Assert.True(scene.gameStarted);
        Assert.False(ui._lockedByGameboard);
        // Later counts are compared with this baseline, so locks held for other reasons do not
        // disturb the test.
        var locks = ui.ScreenLocks;

        // A counter above zero makes the board count as busy; the manager notices on the next
        // frame.
        board._powerUpsInUse = 1;
        fx.Engine.Step();
        Assert.True(ui._lockedByGameboard);
        Assert.Equal(locks + 1, ui.ScreenLocks);
        Assert.False(ui.IsUIFree());

        // One lock however long the board stays busy.
        fx.Engine.Step();
        Assert.Equal(locks + 1, ui.ScreenLocks);

        board._powerUpsInUse = 0;
        fx.Engine.Step();
        Assert.False(ui._lockedByGameboard);
        Assert.Equal(locks, ui.ScreenLocks);

        // Busy again, and the counter stays at 1 through the win, so the release below can come
        // only from the end of the game and not from an idle board.
        board._powerUpsInUse = 1;
        fx.Engine.Step();
        Assert.True(ui._lockedByGameboard);
        scene.ForceWinLevel();
        fx.Engine.Step();
        Assert.False(ui._lockedByGameboard);
        Assert.Equal(locks, ui.ScreenLocks);
        board._powerUpsInUse = 0;
    }

    [Fact]
    public void ACascadeComplimentIsAPooledTextOverTheScreensUntilTheGameEnds()
    {
        var scene = StartScene(new CollectCandyGoal { candyType = CandyColor.Red, amount = 30 });
        fx.Engine.RunFor(GameScene.GOALS_POPUP_TIME + 0.2);
        var ui = Match3UIManager.Instance!;

        // The text is loaded after the call, so two frames pass before it is looked for under the
        // screens root.
        scene.ShowComplimentText(ComplimentType.Yummy);
        fx.Engine.Step();
        fx.Engine.Step();
        var shown = ui.GetScreensRoot()!.GameObject.GetComponentsInChildren<AsyncComplimentText>();
        var text = Assert.Single(shown);
        Assert.Equal("Yummy!", text.loadedObject!.GetComponent<Velmor.Engine.UI.Label>()!.Text);

        // It hands itself back to its pool after a while; after the end no compliment comes.
        fx.Engine.RunFor(1.5);
        Assert.Empty(ui.GetScreensRoot()!.GameObject.GetComponentsInChildren<AsyncComplimentText>());
        scene.ForceWinLevel();
        // Asked for after the win, this must produce nothing, even after the two frames that
        // sufficed for the first compliment.
        scene.ShowComplimentText(ComplimentType.Good);
        fx.Engine.Step();
        fx.Engine.Step();
        Assert.Empty(ui.GetScreensRoot()!.GameObject.GetComponentsInChildren<AsyncComplimentText>());
    }
}
