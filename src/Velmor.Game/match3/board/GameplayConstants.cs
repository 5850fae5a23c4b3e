namespace Kestrava.Game.Common;

public static class GameplayConstants
{
    /// <summary>The time of one fall step in which pieces move.</summary>
    public const float TileFallingTime = 0.12f;

    /// <summary>The time of a step that only lets moving pieces settle.</summary>
    public const float TileSettlingTime = 0.048f;
}
