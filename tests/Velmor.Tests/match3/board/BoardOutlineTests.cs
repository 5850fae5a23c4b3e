/*
 * Checks which outline piece the board limits place at each corner of the cell grid. A grid of w
 * by h cells has w+1 by h+1 corners, and the direction at a corner follows from which of the four
 * cells around it exist, with holes and cells beyond the edge counting as missing. Most tests load
 * rows through the fixture and read the result with At, while CornerPatterns asks the pattern
 * function directly. The last two tests stand apart: one covers the pictures of a single outline
 * piece, the other the layer defaults and level name of the editor binder.
 */
using Kestrava.Game.Common;
using static Kestrava.Game.Common.M3BoardLimits;

namespace Velmor.Tests.Match3;

public sealed class BoardOutlineTests : IDisposable
{
    private readonly BoardFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Column first, then row. Corner (c, r) is the top left corner of cell (c, r), so it touches
    /// cells (c-1, r-1), (c, r-1), (c, r) and (c-1, r). A corner without a piece throws here, so
    /// each use also proves that one was placed.
    /// </summary>
    private SpriteDirection At(int c, int r) => fx.Objects.Limits.outlineSprites[c, r]!.Direction;

    [Fact]
    public void AOneCellBoardGetsItsFourOuterCorners()
    {
        fx.Load(["R"]);
        Assert.Equal(SpriteDirection.TopLeft, At(0, 0));
        Assert.Equal(SpriteDirection.TopRight, At(1, 0));
        Assert.Equal(SpriteDirection.BotLeft, At(0, 1));
        Assert.Equal(SpriteDirection.BotRight, At(1, 1));
    }

    [Fact]
    public void AHoleInTheMiddleTurnsItsCornersIntoInnerCornersAndTheEdgesAroundStayEdges()
    {
        fx.Load(["R G B", "G # R", "B R G"]);
        // Corner (1, 1) has cells up left, up right and down left, but the hole down right, which
        // gives IntBotRight.
        Assert.Equal(SpriteDirection.IntBotRight, At(1, 1));
        Assert.Equal(SpriteDirection.IntBotLeft, At(2, 1));
        Assert.Equal(SpriteDirection.IntTopRight, At(1, 2));
        Assert.Equal(SpriteDirection.IntTopLeft, At(2, 2));
        Assert.Equal(SpriteDirection.Top, At(1, 0));
        Assert.Equal(SpriteDirection.Left, At(0, 1));
        Assert.Equal(SpriteDirection.Right, At(3, 2));
        Assert.Equal(SpriteDirection.Bot, At(2, 3));
        Assert.Equal(SpriteDirection.TopLeft, At(0, 0));
        Assert.Equal(SpriteDirection.BotRight, At(3, 3));
    }

    [Fact]
    public void DiagonalNeighboursMakeACrossingWithTwoOutlinePieces()
    {
        fx.Load(["R #", "# G"]);
        var limits = fx.Objects.Limits;
        // The grid keeps one piece per corner, so the pair at the crossing is found by comparing
        // positions among the placed pieces; the grid entry is the second of the two.
        var atCentre = limits.placed.Where(p => p.Transform.Position == limits.outlineSprites[1, 1]!.Transform.Position).Select(p => p.Direction).ToList();
        Assert.Equal([SpriteDirection.IntTopLeftCrossVariant, SpriteDirection.IntBotRightCrossVariant], atCentre);
        Assert.Equal(SpriteDirection.IntBotRightCrossVariant, At(1, 1));
        // Two by two cells have nine corners, and the crossing adds one more piece.
        Assert.Equal(10, limits.placed.Count);

        fx.Load(["# R", "G #"]);
        Assert.Equal(SpriteDirection.IntTopRightCrossVariant, At(1, 1));
        // Only active pieces count here, so pieces of the first layout that were still showing
        // would push the number above ten.
        Assert.Equal(10, limits.placed.Count(p => p.GameObject.ActiveSelf));
    }

    [Fact]
    public void CornersInsideAndFullyOutsideTheBoardStillTakeAnOutlinePiece()
    {
        fx.Load(["R G B", "G R G", "B G R"]);
        Assert.Equal(SpriteDirection.None, At(1, 1));
        fx.Load(["# # #", "# R #", "# # #"]);
        // The cell at (0, 0) is a hole and the other three lie beyond the edge, so nothing
        // surrounds this corner; it still gets a piece, with direction Mid.
        Assert.Equal(SpriteDirection.Mid, At(0, 0));
        Assert.Equal(SpriteDirection.TopLeft, At(1, 1));
        // Four by four corners make 16, and not 32 after two loads, so the list holds the current
        // layout alone.
        Assert.Equal(16, fx.Objects.Limits.placed.Count);
    }

    /// <summary>
    /// The flags run clockwise from up left, and the cases cover all 16 combinations. CrossA and
    /// CrossB are the two diagonal patterns, which a loaded board shows as a pair of cross variants
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, false, SpriteDirection.TopLeft)]
    [InlineData(true, true, false, false, SpriteDirection.Bot)]
    [InlineData(false, false, false, true, SpriteDirection.TopRight)]
    [InlineData(true, false, false, true, SpriteDirection.Right)]
    [InlineData(false, true, true, false, SpriteDirection.Left)]
    [InlineData(false, false, true, true, SpriteDirection.Top)]
    [InlineData(false, true, false, false, SpriteDirection.BotLeft)]
    [InlineData(true, false, false, false, SpriteDirection.BotRight)]
    [InlineData(true, true, false, true, SpriteDirection.IntBotRight)]
    [InlineData(true, true, true, false, SpriteDirection.IntBotLeft)]
    [InlineData(true, false, true, true, SpriteDirection.IntTopRight)]
    [InlineData(false, true, true, true, SpriteDirection.IntTopLeft)]
    [InlineData(false, false, false, false, SpriteDirection.Mid)]
    [InlineData(false, true, false, true, SpriteDirection.CrossA)]
    [InlineData(true, false, true, false, SpriteDirection.CrossB)]
    [InlineData(true, true, true, true, SpriteDirection.None)]
    public void CornerPatterns(bool upLeft, bool upRight, bool downRight, bool downLeft, SpriteDirection expected) =>
        Assert.Equal(expected, FindSpriteDirection(upLeft, upRight, downRight, downLeft));

    [Fact]
    public void AnOutlinePieceShowsOnlyThePicturesItsDirectionHas()
    {
        var obj = new Velmor.Engine.GameObject("piece");
        var piece = obj.AddComponent<M3BoardLimitSprite>();
        piece.spriteRenderer = new Velmor.Engine.GameObject("u", obj.Transform).AddComponent<Velmor.Engine.SpriteRenderer>();
        piece.spriteAboveRenderer = new Velmor.Engine.GameObject("o", obj.Transform).AddComponent<Velmor.Engine.SpriteRenderer>();
        var texture = new Velmor.Engine.Texture2D(2, 2);
        var sprite = Velmor.Engine.Sprite.Create(texture, 2f);
        // Top has a main picture but none for the renderer above, so just one of the two may show.
        piece.sprites = [new M3BoardLimitSprite.SpriteLimit(SpriteDirection.Top, sprite, null)];
        piece.SetupSprites(SpriteDirection.Top);
        Assert.True(piece.spriteRenderer.GameObject.ActiveSelf);
        Assert.False(piece.spriteAboveRenderer.GameObject.ActiveSelf);
        Assert.Equal(-4, piece.spriteRenderer.SortingOrder);
        // There is no entry for Left, so the renderer must be switched off instead of keeping the
        // picture of Top.
        piece.SetupSprites(SpriteDirection.Left);
        Assert.False(piece.spriteRenderer.GameObject.ActiveSelf);
    }

    [Fact]
    public void EditorLayersDefaultToOne()
    {
        var binder = new LevelEditorBinder();
        binder._elementConfigs.Add(new LevelEditorBinder.ElementConfig(ElementType.Honey, 3));
        Assert.Equal(3, binder.GetElementLayers(ElementType.Honey));
        // Only Honey was configured; a kind without an entry answers 1.
        Assert.Equal(1, binder.GetElementLayers(ElementType.Ice));
        Assert.Equal(1, binder.GetSpecialBlockLayers(SpecialBlockType.Sand));
        binder.SetName("level_004");
        Assert.Equal("level_004", binder.CurrentEditorLevelName);
        binder.Reset();
        Assert.Equal(string.Empty, binder.CurrentEditorLevelName);
    }
}
