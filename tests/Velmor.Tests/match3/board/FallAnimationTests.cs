using System.Numerics;
using Kestrava.Game.Common;
using Velmor.Engine;

namespace Velmor.Tests.Match3;

/// <summary>
/// The look of the fall steps on the fake clock, sampled in 1 ms frames: a fall run is started on a small board
/// (nothing matches) and a piece's position, scale and opacity are read at set times after a step began.
/// </summary>
public sealed class FallAnimationTests : IDisposable
{
    private const float Ms = 0.001f;
    private readonly BoardFixture fx = new();
    private readonly DiagonalFallingBehaviour fall = new();

    public void Dispose() => fx.Dispose();

    private void Load(string[] rows, string portals = "")
    {
        var level = BoardFixture.LevelFrom(rows);

        // "ex,ey>nx,ny": an entry cell and the exit it leads to.
        foreach (var pair in portals.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var ends = pair.Split('>').Select(e => e.Split(',').Select(int.Parse).ToArray()).ToArray();
            var entry = level.tiles[ends[0][0] + (ends[0][1] * level.width)]!;
            var exit = level.tiles[ends[1][0] + (ends[1][1] * level.width)]!;
            (entry.Portals ??= new())[PortalType.Entry] = new GridPosition(ends[1][0], ends[1][1]);
            (exit.Portals ??= new())[PortalType.Exit] = new GridPosition(ends[0][0], ends[0][1]);
        }

        fx.Board.LoadLevel(new KitJsonSerializer().Serialize(level), false);
        fall.Init(fx.Board);
    }

    private void StartRun() => fx.Board.StartCoroutine(fall.Fall(_ => false, () => false, () => false));

    /// <summary>Runs whole milliseconds up to <paramref name="ms"/> after the run began.</summary>
    private void RunTo(int ms)
    {
        while (elapsed < ms)
        {
            fx.Engine.Step(Ms);
            elapsed++;
        }
    }

    private int elapsed;

    private Vector3 Cell(int x, int y) => fx.Board.GetInitTilePosition(x, y);

    private static float Alpha(GameObject piece) => piece.GetComponentInChildren<SpriteRenderer>(true)!.Color.A;

    private float HalfCell => 0.5f * fx.Board.tileW;

    [Fact]
    public void APieceFallingThreeCellsSquashesOnceGlidesOnAndRegainsItsShapeAfterItStops()
    {
        Load(["R", ".", ".", "."]);
        var piece = fx.Piece(0, 0);
        StartRun();

        // First step: squashed over 0.072 s, moved over 0.12 s speeding up (a quarter of the way at half time).
        RunTo(60);
        var firstHalf = (Cell(0, 0).Y - piece.Transform.Position.Y) / (Cell(0, 0).Y - Cell(0, 1).Y);
        Assert.InRange(firstHalf, 0.2f, 0.3f);
        RunTo(80);
        Assert.Equal(0.8f, piece.Transform.LocalScale.X, 2);
        Assert.Equal(1.15f, piece.Transform.LocalScale.Y, 2);

        // Second step: it goes on at constant speed (half way at half time) and keeps its squash.
        RunTo(120 + 62);
        var secondHalf = (Cell(0, 1).Y - piece.Transform.Position.Y) / (Cell(0, 1).Y - Cell(0, 2).Y);
        Assert.InRange(secondHalf, 0.45f, 0.6f);
        Assert.Equal(0.8f, piece.Transform.LocalScale.X, 2);

        // Third step ends on the bottom cell; the step after it restores the shape in 0.01 + 0.048 s and lands.
        RunTo(360 + 5);
        Assert.Equal(Cell(0, 3), piece.Transform.Position);
        Assert.Equal(0.8f, piece.Transform.LocalScale.X, 2);
        RunTo(360 + 70);
        Assert.Equal(1f, piece.Transform.LocalScale.X, 3);
        Assert.Equal("Falling", piece.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo().Name);
    }

    [Fact]
    public void ASpawnedPieceIsNeverSeenAtItsOldPlaceAndSlidesInFromHalfACellAbove()
    {
        Load(["R", "G", "."]);
        StartRun();
        var spawned = fx.Piece(0, 0);
        Assert.NotSame(spawned, fx.Piece(0, 1));

        RunTo(5);
        Assert.True(spawned.Transform.Position.Y < Cell(0, 0).Y - 1000f, "hidden far below while it fades out");
        RunTo(20);
        Assert.Equal(Cell(0, 0).Y + HalfCell, spawned.Transform.Position.Y, 2);
        RunTo(66);
        Assert.Equal(1f, Alpha(spawned), 2);
        RunTo(76);
        Assert.Equal(Cell(0, 0), spawned.Transform.Position);
    }

    [Fact]
    public void APortalPassageShrinksIntoTheEntryGrowsOutOfTheExitAndFlaresBothEnds()
    {
        Load(["R .", "G .", "B Y"], "0,2>1,0");
        var piece = fx.Piece(0, 2);
        var portals = fx.Board.Portals.Select(p => p.GetComponentInChildren<Portal>(true)!).ToList();
        Assert.Equal(2, portals.Count);
        Assert.All(portals, p => Assert.False(p.IsPassingThrough));
        StartRun();
        Assert.Same(piece, fx.Piece(1, 0));
        Assert.All(portals, p => Assert.True(p.IsPassingThrough));

        RunTo(27);
        Assert.True(piece.Transform.LocalScale.X < 0.05f, "shrunk into the entry");
        RunTo(57);
        Assert.Equal(Cell(1, 0).Y + HalfCell, piece.Transform.Position.Y, 1);
        RunTo(94);
        Assert.Equal(Cell(1, 0), piece.Transform.Position);

        // The flare lasts one clip length, then both ends look idle again.
        RunTo(1000);
        Assert.All(portals, p => Assert.False(p.IsPassingThrough));
    }

    [Fact]
    public void AStoppedPieceThatWasRecycledIsNotRestored()
    {
        Load(["R", "."]);
        var piece = fx.Tile<Tile>(0, 0);
        StartRun();
        RunTo(100);
        var squashed = piece.Transform.LocalScale;

        // Gone before the step that would restore it (a match took it): its look is left alone.
        fx.Board.SetTile(null, 0, 1);
        piece.ReturnToPool();
        piece.Transform.LocalScale = squashed;
        RunTo(400);
        Assert.Equal(squashed, piece.Transform.LocalScale);
    }

    [Fact]
    public void APortalReplayedWhileFlaringRestartsItsClip()
    {
        Load(["R .", "G .", "B Y"], "0,2>1,0");
        var exit = fx.Board.Portals.Select(p => p.GetComponentInChildren<Portal>(true)!).Single(p => p.Type == PortalType.Exit);
        Assert.Equal(new GridPosition(1, 0), exit.Position);
        exit.PlayPassThroughAnimation();
        RunTo(300);
        exit.PlayPassThroughAnimation();
        RunTo(300 + 350);
        Assert.True(exit.IsPassingThrough, "the clip began again at the second start");
        RunTo(300 + 450);
        Assert.False(exit.IsPassingThrough);
    }
}
