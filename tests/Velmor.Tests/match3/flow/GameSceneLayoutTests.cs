using Kestrava.Game.Common;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Match3;
using Velmor.UI;

namespace Velmor.Tests.Match3;

/// <summary>The level scene's lay-out: the screens its entry screen may ask for, and what the display shows around the board.</summary>
public sealed class GameSceneLayoutTests : IDisposable
{
    private readonly BoardFixture fx = new();
    private PowerUpStockInvoker? invoker;
    private readonly Match3SpritesBinder? popupPictures = Match3PopupTemplates.SpritesBinder;

    public void Dispose()
    {
        Match3PopupTemplates.SpritesBinder = popupPictures;
        invoker?.StopListening();
        fx.Dispose();
    }

    public static TheoryData<string, Goal> GoalsOfEveryKind => new()
    {
        { "candies", new CollectCandyGoal { candyType = CandyColor.Red, amount = 10 } },
        { "crates", new CollectSpecialBlockGoal { specialBlockType = SpecialBlockType.WoodenCrate, amount = 6 } },
        { "all the sand", new DestroyAllGoal { destroyAllType = DestroyAllType.SpecialBlock, specialBlockType = SpecialBlockType.Sand } },
        { "ice", new CollectElementGoal { elementType = ElementType.Ice, amount = 16 } },
        { "beach balls", new CollectCollectableGoal { collectableType = CollectableType.BeachBall, amount = 4 } },
    };

    // With the board's pictures the scene used to give the popups over the board (goals, out of moves, quit) a
    // binder of the candies alone: every other goal showed as a blank white square there.
    [Theory]
    [MemberData(nameof(GoalsOfEveryKind))]
    public void ThePopupsOverTheBoardPictureEachGoalAsTheDisplayDoes(string kind, Goal goal)
    {
        _ = kind;
        var candy = Sprite.Create(new Texture2D(2, 2, "candy.Red"));
        var level = BoardFixture.LevelFrom(["R G B", "G B R"]);
        var scene = GameSceneLayout.Build(new Dictionary<string, Sprite> { ["candy.Red"] = candy });
        var goalsPopup = Match3PopupTemplates.BuildLevelGoals().GetComponent<LevelGoalsPopup>()!;

        var shown = scene.hud!.spritesBinder!.GetGoalSprite(goal, level);
        Assert.NotNull(shown);
        Assert.Same(shown, goalsPopup.spritesBinder!.GetGoalSprite(goal, level));
        Assert.Same(shown, Match3PopupTemplates.BuildNoMovesOrTime().GetComponent<NoMovesOrTimePopup>()!._spritesBinder!.GetGoalSprite(goal, level));
        if (goal is CollectCandyGoal)
        {
            Assert.Same(candy, shown);
        }
    }

    // The back of the power-up bar sits beside the board's right column: drawn without buttons on it, it is an
    // empty panel over the board.
    [Theory]
    [InlineData(false, 0, false)]
    [InlineData(false, 2, false)]
    [InlineData(true, 0, false)]
    [InlineData(true, 2, true)]
    public void ThePowerUpBarsBackShowsOnlyWhileTheBarHasButtons(bool showPowerUps, int powerUpCount, bool backShown)
    {
        var level = BoardFixture.LevelFrom(["R G B O", "G B O R", "B O R G", "O R G B"], CandyColor.Red, CandyColor.Green, CandyColor.Blue, CandyColor.Orange);
        level.goals.Add(new CollectCandyGoal { candyType = CandyColor.Red, amount = 30 });
        var powerUps = new[] { PowerUpType.OneTile, PowerUpType.Cross }.Take(powerUpCount)
            .Select(t => new Match3PowerUpElement { PowerUpType = t, Name = t.ToString(), Match3Level = 1, SellAmount = 1 })
            .ToList();
        var scene = GameSceneLayout.Build(null);
        invoker = new PowerUpStockInvoker(new KitJsonSerializer().Serialize(level), showPowerUps, powerUps, _ => 2, _ => 1);
        scene.invokerFactory = () => invoker;
        fx.Engine.Step();
        Assert.True(fx.Engine.StepUntil(() => scene.gameStarted, 400));

        Assert.Equal(showPowerUps ? powerUpCount : 0, scene.powerUpBar!.Buttons.Count);
        Assert.Equal(backShown, scene.hud!.powerUpBarImage!.GameObject.ActiveInHierarchy);
    }

    // The display is laid out on a canvas that follows the screen's width, so on a screen less wide than the
    // reference (the window's 1280x720 here) the canvas is taller than at the reference: the board has to fit that
    // canvas too, or it grows into the power-up bar on the right.
    [Fact]
    public void OnAScreenNarrowerThanTheReferenceTheBoardStaysLeftOfThePowerUpBar()
    {
        Assert.True(Screen.Width * 828 < Screen.Height * 1792, "the test engine's screen is narrower than the reference");
        var level = BoardFixture.LevelFrom(["R G B O R G B", "G B O R G B O", "B O R G B O R", "O R G B O R G", "R G B O R G B", "G B O R G B O", "B O R G B O R"], CandyColor.Red, CandyColor.Green, CandyColor.Blue, CandyColor.Orange);
        level.goals.Add(new CollectCandyGoal { candyType = CandyColor.Red, amount = 30 });
        var scene = GameSceneLayout.Build(null);
        invoker = new PowerUpStockInvoker(new KitJsonSerializer().Serialize(level), true, [new Match3PowerUpElement { PowerUpType = PowerUpType.OneTile, Name = "OneTile", Match3Level = 1, SellAmount = 1 }], _ => 2, _ => 1);
        scene.invokerFactory = () => invoker;
        fx.Engine.Step();
        Assert.True(fx.Engine.StepUntil(() => scene.gameStarted, 400));
        fx.Engine.Step();

        var board = scene.gameBoard!;
        var camera = Camera.Main!;
        var rightmost = Enumerable.Range(0, level.height).Select(y => board.GetTile(level.width - 1, y)).First(t => t != null)!;
        var boardRight = camera.WorldToScreenPoint(rightmost.Transform.Position + new System.Numerics.Vector3(board.TileW / 2f, 0f, 0f)).X;
        var corners = new System.Numerics.Vector3[4];
        RectTransform.Of(scene.hud!.powerUpBarImage!.GameObject).GetWorldCorners(corners);
        var backLeft = corners.Min(c => c.X);
        RectTransform.Of(scene.powerUpBar!.GameObject).GetWorldCorners(corners);
        var barLeft = corners.Min(c => c.X);

        Assert.True(boardRight < System.Math.Min(backLeft, barLeft), $"the board's right edge at {boardRight} px reaches the bar at {barLeft} px (its back at {backLeft} px)");
    }

    [Fact]
    public void TheLevelSceneRegistersTheLivesScreenThatItsEntryScreenOpensWhenNoLifeIsLeft()
    {
        // The table is the game's own (other scenes add to it too): look for an entry this build added.
        var before = UIScreensTable.Game.Screens!.ToList();
        GameSceneLayout.Build(null);
        fx.Engine.Step();

        var added = UIScreensTable.Game.Screens!.ToList().FindLast(t => t.Type == MenuScreenType.LivesScreen && !before.Exists(b => ReferenceEquals(b, t)));
        Assert.NotNull(added);
        var built = added.Build();
        Assert.NotNull(built.GetComponent<Velmor.Lives.LivesScreen>());
    }
}
