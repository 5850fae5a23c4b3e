namespace Velmor.Match3;

/// <summary>The level the player plays next and the score of its last attempt that ended without a win.</summary>
public class Match3Level
{
    /// <summary>The number of the level to play next, so CurrentLevel − 1 levels are won.</summary>
    public int CurrentLevel = 1;

    public int LevelScore;
}

/// <summary>An owned booster or power-up: the enum value's name ("Bomb", "Cross") and how many are owned.</summary>
public class Match3Element
{
    public string ElementType = string.Empty;

    public int Amount;

    public Match3Element()
    {
    }

    public Match3Element(string elementType, int amount)
    {
        ElementType = elementType;
        Amount = amount;
    }
}

/// <summary>
/// One reward of a won level that the city has not shown yet. <see cref="CurrencyType"/> holds the currency's
/// name ("Soft", "Hard", "Event") for a currency reward and is null otherwise; <see cref="BindId"/> is the element,
/// item or box id of the other kinds.
/// </summary>
public class MatchLevelReward
{
    public int ItemType;
    public int BindId;
    public int Amount;
    public string? CurrencyType;
}
