using Kestrava.Game.Common;

namespace Velmor.Bench.Match3;

/// <summary>The board the match-3 benchmarks measure: 9 × 9 random candies of five colours, laid out on a board.</summary>
internal static class BenchBoards
{
    /// <summary>Builds the board's scene objects (pools of <paramref name="poolSize"/> pieces) and lays the level out.</summary>
    public static GameBoard NineByNine(int poolSize)
    {
        Velmor.Engine.Random.InitState(9);
        var board = BoardSceneBuilder.Build(initialSize: poolSize).Board;
        board.InitializeObjectPools();
        var level = new Level
        {
            width = 9,
            height = 9,
            limit = 20,
            score1 = 1,
            score2 = 2,
            score3 = 3,
            availableColors = [CandyColor.Blue, CandyColor.Green, CandyColor.Orange, CandyColor.Purple, CandyColor.Red],
        };
        for (var i = 0; i < 81; i++)
        {
            level.tiles.Add(new CandyTile { type = CandyType.RandomCandy });
        }

        board.LoadLevel(new KitJsonSerializer().Serialize(level), false);
        return board;
    }
}
