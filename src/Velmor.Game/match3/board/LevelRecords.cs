namespace Kestrava.Game.Common;

/// <summary>The weight of one colour for new candies in a column. One column's list names each colour at most once.</summary>
public class CandyColorChance
{
    public CandyColor CandyColor = CandyColor.Blue;
    public int Chance;
}

/// <summary>A blanket on the board: its cell, orientation and size class.</summary>
public class LevelBlanket
{
    public int x;
    public int y;
    public BlanketDirection direction;

    /// <summary>1, 2 and 3 select the blankets of 2 x 1, 4 x 2 and 6 x 3 cells; every other value 8 x 4.</summary>
    public int size;
}

/// <summary>A stone head covering <see cref="SIZE"/> x <see cref="SIZE"/> cells from its cell.</summary>
public class LevelStoneHead
{
    public const int SIZE = 2;

    public int x;
    public int y;
    public int layer;
}
