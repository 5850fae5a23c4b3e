using System.Collections;

namespace Kestrava.Game.Common;

/// <summary>The board's gravity: one fall run per request, stepped one cell per step.</summary>
public interface IPiecesFallingBehaviour
{
    void Init(GameBoard gameBoard);

    IEnumerator Fall(Func<Func<Tile, bool>, bool> handleMatchesAndCollectables, Func<bool> skipTurnIfStopping, Func<bool> shouldStopFalling);

    int GetTurn();
}
