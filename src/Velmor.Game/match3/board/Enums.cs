namespace Kestrava.Game.Common;

// The board's vocabulary. Level files write these by name; the numbers are stored nowhere else but are
// accepted by the reader as well, so their order is fixed.

/// <summary>The six candy colours.</summary>
public enum CandyColor
{
    Blue = 0,
    Green = 1,
    Orange = 2,
    Purple = 3,
    Red = 4,
    Yellow = 5,
}

/// <summary>A cell's starting candy; 0 to 5 equal the <see cref="CandyColor"/> values.</summary>
public enum CandyType
{
    BlueCandy = 0,
    GreenCandy = 1,
    OrangeCandy = 2,
    PurpleCandy = 3,
    RedCandy = 4,
    YellowCandy = 5,
    RandomCandy = 6,
}

/// <summary>A cell's starting special candy; the colour is the value modulo 6.</summary>
public enum SpecialCandyType
{
    BlueCandyHorizontalStriped = 0,
    GreenCandyHorizontalStriped = 1,
    OrangeCandyHorizontalStriped = 2,
    PurpleCandyHorizontalStriped = 3,
    RedCandyHorizontalStriped = 4,
    YellowCandyHorizontalStriped = 5,
    BlueCandyVerticalStriped = 6,
    GreenCandyVerticalStriped = 7,
    OrangeCandyVerticalStriped = 8,
    PurpleCandyVerticalStriped = 9,
    RedCandyVerticalStriped = 10,
    YellowCandyVerticalStriped = 11,
    BlueCandyWrapped = 12,
    GreenCandyWrapped = 13,
    OrangeCandyWrapped = 14,
    PurpleCandyWrapped = 15,
    RedCandyWrapped = 16,
    YellowCandyWrapped = 17,
    ColorBomb = 18,
}

/// <summary>The line a striped candy clears.</summary>
public enum StripeDirection
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>The cell layers.</summary>
public enum ElementType
{
    None = 0,
    Honey = 1,
    Jelly = 2,
    Ice = 3,
    Water = 4,
    Grass = 5,
}

/// <summary>The obstacles.</summary>
public enum SpecialBlockType
{
    WoodenCrate = 0,
    Sand = 1,
    Unbreakable = 2,
    PotSprout = 3,
    Umbrella = 4,
    StoneHead = 5,
}

/// <summary>The collectables.</summary>
public enum CollectableType
{
    BeachBall = 0,
    FloatyUnicorn = 1,
    PotFlower = 2,
    Blanket = 3,
}

/// <summary>The attachments.</summary>
public enum AttachableTileType
{
    BuoyRope = 0,
}

/// <summary>The level's limit.</summary>
public enum LimitType
{
    Moves = 0,
    Time = 1,
}

/// <summary>What remaining moves become on a won moves level.</summary>
public enum AwardedSpecialCandyType
{
    Striped = 0,
    Wrapped = 1,
}

/// <summary>What a <see cref="DestroyAllGoal"/> counts.</summary>
public enum DestroyAllType
{
    None = 0,
    SpecialBlock = 1,
    Element = 2,
    Attachables = 3,
}

/// <summary>A blanket's orientation.</summary>
public enum BlanketDirection
{
    Vertical = 0,
    Horizontal = 1,
}

/// <summary>The two ends of a portal.</summary>
public enum PortalType
{
    Entry = 0,
    Exit = 1,
}

/// <summary>The in-level power-ups.</summary>
public enum PowerUpType
{
    None = 0,
    OneTile = 1,
    Cross = 2,
    Swap = 3,
}

/// <summary>The pre-level boosters: placed as a wrapped candy, a striped candy and a colour bomb.</summary>
public enum BoosterType
{
    None = 0,
    Bomb = 1,
    Firework = 2,
    CrystalBall = 3,
}

/// <summary>Score classes of destroyed pieces.</summary>
public enum TileScoreType
{
    NormalCandy = 0,
    SpecialCandy = 1,
    SpecialBlock = 2,
    Collectable = 3,
}
