namespace Kestrava.Game.Common;

/// <summary>What the columns and passages may ask of the board during a step.</summary>
public interface IBoardState
{
    bool PriorizeLeft();

    bool IsTileBlocked(int x, int y);

    bool IsPortalLooping(int x, int y, PortalType type);

    bool IsPortalCounterpartBlocked(int x, int y, PortalType type);

    Column? ColumnAtOtherSideOfPortal(int x, int y, PortalType type);

    Column? ColumnAt(int x, int y);

    VerticalPassage? VerticalPassageAt(int x, int y);

    TempTile? GetTile(int x, int y);
}
