namespace Kestrava.Game.Common;

/// <summary>A score for one class of destroyed piece or one element.</summary>
public abstract class ScoreOverride
{
    public int score;
}

/// <summary>The score of a class of destroyed piece.</summary>
public class TileScore : ScoreOverride
{
    public TileScoreType type;

    public override string ToString() => $"{type}: {score}";
}

/// <summary>The score of a destroyed element layer.</summary>
public class ElementScore : ScoreOverride
{
    public ElementType type;

    public override string ToString() => $"{type}: {score}";
}

/// <summary>Values for one exact screen size.</summary>
public class ResolutionOverride
{
    public string? name;
    public int width;
    public int height;

    /// <summary>Carried in the resource; nothing reads it.</summary>
    public float zoomLevel;

    public float canvasScalingMatch;
}

/// <summary>
/// The match-3 tuning read from the packaged text resource "game_configuration": scores and the interface
/// canvas factor. The board reads it anew for each level and keeps its copy for that level's scores.
/// </summary>
public partial class GameConfiguration
{
    public const string RESOURCE_NAME = "game_configuration";

    public int numExtraTime;
    public int extraTimeCost;
    public int defaultTileScore;
    public List<ScoreOverride> scoreOverrides = new();
    public float defaultZoomLevel;
    public float defaultCanvasScalingMatch;
    public List<ResolutionOverride> resolutionOverrides = new();

    /// <summary>
    /// The score of a destroyed or collected piece of a class: the first matching tile override, else the
    /// default. A piece of none of the classes (null) scores the default. The board's <c>GetTileScore(Tile)</c>
    /// sits beside the pieces: it classes a piece (striped, wrapped or colour bomb as SpecialCandy, then obstacle,
    /// collectable, plain candy, in that order of tests) and asks this.
    /// </summary>
    public int GetScoreOfClass(TileScoreType? scoreClass)
    {
        if (scoreClass == null)
        {
            return defaultTileScore;
        }

        foreach (var entry in scoreOverrides)
        {
            if (entry is TileScore tileScore && tileScore.type == scoreClass.Value)
            {
                return tileScore.score;
            }
        }

        return defaultTileScore;
    }

    /// <summary>The score of a destroyed element layer: the first matching element override, else the default.</summary>
    public int GetElementScore(ElementType elementType)
    {
        foreach (var entry in scoreOverrides)
        {
            if (entry is ElementScore elementScore && elementScore.type == elementType)
            {
                return elementScore.score;
            }
        }

        return defaultTileScore;
    }

    /// <summary>The canvas width-or-height match for a screen: the first exact-size override, else the default.</summary>
    public float GetCanvasScalingMatch(int screenWidth, int screenHeight)
    {
        foreach (var entry in resolutionOverrides)
        {
            if (entry != null && entry.width == screenWidth && entry.height == screenHeight)
            {
                return entry.canvasScalingMatch;
            }
        }

        return defaultCanvasScalingMatch;
    }
}
