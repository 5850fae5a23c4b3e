namespace Kestrava.Game.Common;

// The cell records of a level file. Every entry of Level.tiles is one of these; a plain LevelTile is a cell
// without a piece (it may still hold elements, an attachment and portals). The classes are partial so the
// board can add its pool look-ups beside them.

/// <summary>One cell of a level file.</summary>
public partial class LevelTile
{
    /// <summary>The cell's elements (cell layers such as jelly or ice) with the layer count of each.</summary>
    public SortedDictionary<ElementType, int>? ElementsAndLayersSortedDictionary = new();

    /// <summary>Single-element form: one element on the cell, with <see cref="Layer"/> as its count.</summary>
    public ElementType elementType = ElementType.None;

    /// <summary>A layer count: of the single element, of a layered piece, or of an attachment.</summary>
    public int Layer;

    /// <summary>The cell's piece starts with <see cref="Layer"/> layers.</summary>
    public bool IsLayered;

    /// <summary>A piece attached to the cell's piece (a buoy rope), or null.</summary>
    public AttachedLevelTile? AttachedTile;

    /// <summary>Portal ends on this cell: under Entry the matching exit, under Exit the matching entry.</summary>
    public Dictionary<PortalType, GridPosition>? Portals;

    /// <summary>Whether two cell records start the same piece; a plain cell never equals anything.</summary>
    public virtual bool EqualTypeAndLayer(object? other) => false;

    /// <summary>True only for a candy cell whose colour is drawn at set-up.</summary>
    public virtual bool IsRandomCandy() => false;

    /// <summary>Whether grass may grow onto this cell, which counts it toward a fill-with-grass goal.</summary>
    public virtual bool ExpandGrassIfTileDestroyed() => elementType != ElementType.Water && elementType != ElementType.Grass;
}

/// <summary>A cell that starts with a plain candy; <see cref="CandyType.RandomCandy"/> draws a colour at set-up.</summary>
public partial class CandyTile : LevelTile
{
    public CandyType type = CandyType.BlueCandy;

    public override bool EqualTypeAndLayer(object? other) =>
        ReferenceEquals(this, other) || (other != null && other.GetType() == GetType() && ((CandyTile)other).type == type);

    public override bool IsRandomCandy() => type == CandyType.RandomCandy;
}

/// <summary>A cell that starts with a striped or wrapped candy of a colour, or a colour bomb.</summary>
public partial class SpecialCandyTile : LevelTile
{
    public SpecialCandyType type = SpecialCandyType.BlueCandyHorizontalStriped;

    public override bool EqualTypeAndLayer(object? other) =>
        ReferenceEquals(this, other) || (other != null && other.GetType() == GetType() && ((SpecialCandyTile)other).type == type);
}

/// <summary>A cell that starts with an obstacle; its layers come from <see cref="LevelTile.Layer"/>.</summary>
public partial class SpecialBlockTile : LevelTile
{
    public SpecialBlockType type = SpecialBlockType.WoodenCrate;

    public override bool EqualTypeAndLayer(object? other)
    {
        if (ReferenceEquals(this, other))
        {
            return true;
        }

        return other != null && other.GetType() == GetType() && other is SpecialBlockTile block && block.type == type && block.Layer == Layer;
    }

    public override bool ExpandGrassIfTileDestroyed() => type != SpecialBlockType.Unbreakable && type != SpecialBlockType.PotSprout;
}

/// <summary>A cell that starts with an umbrella of <see cref="panelCount"/> colour panels (4 to 6).</summary>
public partial class UmbrellaTile : SpecialBlockTile
{
    public int panelCount;

    public UmbrellaTile()
    {
        type = SpecialBlockType.Umbrella;
        IsLayered = false;
    }
}

/// <summary>A cell that starts with a collectable.</summary>
public partial class CollectableTile : LevelTile
{
    public CollectableType type = CollectableType.BeachBall;

    public override bool EqualTypeAndLayer(object? other) =>
        ReferenceEquals(this, other) || (other != null && other.GetType() == GetType() && ((CollectableTile)other).type == type);
}

/// <summary>A hole: no piece and no background square; <see cref="type"/> tells how falling pieces treat it.</summary>
public partial class HoleTile : LevelTile
{
    /// <summary>How the fall treats a hole.</summary>
    public enum Type
    {
        Auto = 0,
        Blocker = 1,
        VerticallyPassable = 2,
    }

    public Type type = Type.Auto;

    public override bool EqualTypeAndLayer(object? other) =>
        ReferenceEquals(this, other) || (other != null && other.GetType() == GetType() && ((HoleTile)other).type == type);

    public override bool ExpandGrassIfTileDestroyed() => false;
}

/// <summary>A piece attached to a cell's piece; its <see cref="LevelTile.Layer"/> is the attachment's layer count.</summary>
public partial class AttachedLevelTile : LevelTile
{
    public AttachableTileType type = AttachableTileType.BuoyRope;

    public override bool ExpandGrassIfTileDestroyed() => false;
}
