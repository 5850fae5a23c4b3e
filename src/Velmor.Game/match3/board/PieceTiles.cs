using Velmor.Engine;

namespace Kestrava.Game.Common;

/// <summary>
/// The piece component of each cell's piece, looked up once while the same piece stays on the cell. The searches
/// run every fall step over the whole grid ask each cell for it again; a piece keeps its components while it is on
/// the board, so the answer only changes when another piece comes to the cell (or the component is destroyed).
/// </summary>
internal sealed class PieceTiles
{
    private GameObject?[] pieces = [];
    private Tile?[] tiles = [];

    /// <summary>The first live <see cref="Tile"/> of <paramref name="piece"/>, standing on the cell <paramref name="index"/>.</summary>
    public Tile? Of(int index, GameObject? piece)
    {
        if (piece == null)
        {
            return null;
        }

        if (index >= pieces.Length)
        {
            var size = Math.Max(index + 1, pieces.Length * 2);
            Array.Resize(ref pieces, size);
            Array.Resize(ref tiles, size);
        }

        // A component found first stays first while it lives: components are only ever added after it.
        if (ReferenceEquals(pieces[index], piece) && tiles[index] is { IsDestroyed: false } known)
        {
            return known;
        }

        var tile = piece.GetComponent<Tile>();
        pieces[index] = piece;
        tiles[index] = tile;
        return tile;
    }

    /// <summary>
    /// The candy colour of <paramref name="piece"/> (−1 when it is not a candy). The first piece component being a
    /// candy makes it the first candy too; another first component leaves the question to the piece itself.
    /// </summary>
    public int ColorOf(int index, GameObject? piece)
    {
        var tile = Of(index, piece);
        if (tile is Candy candy)
        {
            return (int)candy.color;
        }

        return tile != null && piece!.TryGetComponent<Candy>(out var other) ? (int)other.color : -1;
    }
}
