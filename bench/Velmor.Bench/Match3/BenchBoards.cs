using Kestrava.Game.Common;

namespace Velmor.Bench.Match3;

/// <summary>The boards the match-3 benchmarks measure: random candies of five colours, laid out on a board.</summary>
internal static class BenchBoards
{
    /// <summary>Builds the board's scene objects (pools of <paramref name="poolSize"/> pieces) and lays a 9 × 9 level out.</summary>
    public static GameBoard NineByNine(int poolSize) => Square(9, poolSize, 20);

    /// <summary>A <paramref name="size"/> × <paramref name="size"/> level of <paramref name="moves"/> moves, laid out.</summary>
    public static GameBoard Square(int size, int poolSize, int moves)
    {
        Velmor.Engine.Random.InitState(9);
        var board = BoardSceneBuilder.Build(initialSize: poolSize).Board;
        board.InitializeObjectPools();
        var level = new Level
        {
            width = size,
            height = size,
            limit = moves,
            score1 = 1,
            score2 = 2,
            score3 = 3,
            availableColors = [CandyColor.Blue, CandyColor.Green, CandyColor.Orange, CandyColor.Purple, CandyColor.Red],
        };
        for (var i = 0; i < size * size; i++)
        {
            level.tiles.Add(new CandyTile { type = CandyType.RandomCandy });
        }

        board.LoadLevel(new KitJsonSerializer().Serialize(level), false);
        return board;
    }
}
