namespace Kestrava.Game.Common;

public partial class GameConfiguration
{
    /// <summary>The score of a destroyed or collected piece, by its class.</summary>
    public int GetTileScore(Tile? tile) => GetScoreOfClass(ScoreClassOf(tile));

    /// <summary>Striped, wrapped or colour bomb first, then obstacle, collectable, plain candy; null for anything else.</summary>
    public static TileScoreType? ScoreClassOf(Tile? tile) => tile switch
    {
        StripedCandy or WrappedCandy or ColorBomb => TileScoreType.SpecialCandy,
        SpecialBlock => TileScoreType.SpecialBlock,
        Collectable => TileScoreType.Collectable,
        Candy => TileScoreType.NormalCandy,
        _ => null,
    };
}
