namespace Velmor.Match3;

/// <summary>The catalogue difficulty of a level; it skins the match-3 screens. There is no value 0.</summary>
public enum Difficulty
{
    Normal = 1,
    Hard = 2,
    SuperHard = 3,
}
