using Velmor.Engine;

namespace Kestrava.Game.Common;

public enum TileState
{
    BlockedByAnimation = 0,
    Blocked = 1,
    Moved = 2,
    CanMove = 3,
}

/// <summary>
/// A snapshot of one cell. Never changed while its step runs: when the cell changes, a new snapshot is made (the
/// objects of one fall step are filled again by the next). The portal map
/// and the attachment list are only looked up when asked for, since most queries never read them.
/// </summary>
public sealed class TempTile
{
    public GameObject? tileObject;
    public bool IsHoleTile;
    public bool IsBlockingTile;
    public int Index;
    public GridPosition Position;
    public MovingTile? FallingTile;
    public HoleTile.Type HoleTileType = HoleTile.Type.VerticallyPassable;
    public TileState State = TileState.CanMove;

    internal Tile? piece;
    private Dictionary<PortalType, GridPosition>? portals;
    private List<AttachableTile>? attachedTiles;

    public Dictionary<PortalType, GridPosition> Portals
    {
        get => portals ??= new Dictionary<PortalType, GridPosition>();
        set => portals = value;
    }

    public List<AttachableTile> AttachedTiles
    {
        get => attachedTiles ??= piece?.AttachedTiles ?? new List<AttachableTile>();
        set => attachedTiles = value;
    }

    public bool IsEmpty => tileObject == null;

    public bool CanMove => tileObject != null && State == TileState.CanMove;

    /// <summary>Back to a blank snapshot, for the next step to fill.</summary>
    internal void Clear()
    {
        tileObject = null;
        IsHoleTile = false;
        IsBlockingTile = false;
        Index = 0;
        Position = default;
        FallingTile = null;
        HoleTileType = HoleTile.Type.VerticallyPassable;
        State = TileState.CanMove;
        piece = null;
        portals = null;
        attachedTiles = null;
    }
}
