namespace Kestrava.Game.Common;

/// <summary>
/// One match-3 level as its level file describes it. Cell (x, y) is <c>tiles[x + y * width]</c>, with y = 0 the
/// top row. The queries below do not change the record; setting up a board does (it resolves random candies and
/// joins the two element forms), so a fresh board reads the level text again.
/// </summary>
public class Level
{
    public string? levelName;
    public int width;
    public int height;
    public List<LevelTile?> tiles = new();
    public LimitType limitType = LimitType.Moves;
    public int limit;
    public List<Goal> goals = new();
    public List<CandyColor> availableColors = new();
    public int score1;
    public int score2;
    public int score3;
    public bool awardSpecialCandies;
    public AwardedSpecialCandyType awardedSpecialCandyType = AwardedSpecialCandyType.Striped;
    public int collectableChance;
    public Dictionary<int, List<CandyColorChance>> CandyChancesByColumn = new();
    public List<LevelBlanket> blankets = new();
    public List<LevelStoneHead> stoneHeads = new();

    private static readonly CandyColor[] AllColors = Enum.GetValues<CandyColor>();

    /// <summary>0 to 3 stars for a score.</summary>
    public int GetStarsFromScore(int score)
    {
        if (score >= score3)
        {
            return 3;
        }

        if (score >= score2)
        {
            return 2;
        }

        return score >= score1 ? 1 : 0;
    }

    /// <summary>
    /// How far a score is toward the three-star threshold, 0 to 1. A level whose threshold is 0 or less is full at
    /// once rather than dividing by zero.
    /// </summary>
    public float GetScoreProgress(int score)
    {
        if (score3 <= 0)
        {
            return 1f;
        }

        return Math.Clamp((float)score / score3, 0f, 1f);
    }

    /// <summary>Cells holding element e, from the map or, where the map lacks it, from the single-element form.</summary>
    public int GetElementsInLevel(ElementType elementType)
    {
        var count = 0;
        foreach (var tile in tiles)
        {
            if (tile == null)
            {
                continue;
            }

            var map = tile.ElementsAndLayersSortedDictionary;
            if (map != null && map.ContainsKey(elementType))
            {
                count++;
            }
            else if (tile.elementType == elementType)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Obstacles of a type (umbrellas included); four stone-head cells make one stone head.</summary>
    public int GetSpecialBlocksInLevel(SpecialBlockType specialBlockType)
    {
        var count = 0;
        foreach (var tile in tiles)
        {
            if (tile is SpecialBlockTile block && block.type == specialBlockType)
            {
                count++;
            }
        }

        return specialBlockType == SpecialBlockType.StoneHead ? count / 4 : count;
    }

    /// <summary>Cells whose attachment is of the given type.</summary>
    public int GetAttachablesInLevel(AttachableTileType attachableTileType)
    {
        var count = 0;
        foreach (var tile in tiles)
        {
            if (tile?.AttachedTile != null && tile.AttachedTile.type == attachableTileType)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The colour of a new candy in a column, drawn with the engine's shared generator.</summary>
    public CandyColor GetRandomCandyColorForColumn(int column, List<CandyColor>? eligibles) =>
        GetRandomCandyColorForColumn(column, eligibles, Velmor.Engine.Random.Range);

    /// <summary>
    /// The colour of a new candy in a column. <paramref name="range"/> draws an integer from min to max − 1.
    /// A column the weights do not name draws uniformly; a weighted column walks the weights from the heaviest.
    /// An empty eligible list falls back to the level's colours (and those to all six) so a draw never fails.
    /// </summary>
    public CandyColor GetRandomCandyColorForColumn(int column, IReadOnlyList<CandyColor>? eligibles, Func<int, int, int> range)
    {
        ArgumentNullException.ThrowIfNull(range);
        var pool = EligibleOrFallback(eligibles);
        if (!CandyChancesByColumn.TryGetValue(column, out var chances))
        {
            return pool[range(0, pool.Count)];
        }

        var weights = new List<KeyValuePair<CandyColor, int>>(8);
        FillColorChances(chances, pool, weights);

        // Summed wide: a file may give weights whose total passes the integer range.
        long total = 0;
        foreach (var pair in weights)
        {
            total += pair.Value;
        }

        // Descending weight; the insertion sort is stable, so equal weights keep the order they were listed in.
        var ordered = weights;
        for (var i = 1; i < ordered.Count; i++)
        {
            var current = ordered[i];
            var j = i - 1;
            while (j >= 0 && ordered[j].Value < current.Value)
            {
                ordered[j + 1] = ordered[j];
                j--;
            }

            ordered[j + 1] = current;
        }

        if (total > 0)
        {
            // Past the integer range the draw is spread over the whole total.
            long r = total <= int.MaxValue
                ? range(0, (int)total)
                : (long)(range(0, int.MaxValue) * ((double)total / int.MaxValue));
            long running = 0;
            foreach (var pair in ordered)
            {
                running += pair.Value;
                if (running > r)
                {
                    return pair.Key;
                }
            }
        }

        return ordered.Count > 0 ? ordered[0].Key : pool[0];
    }

    /// <summary>The weight of each colour in a weighted column; null eligibles mean the level's colours.</summary>
    public Dictionary<CandyColor, int> GetAllAvailableColorsChance(int column, List<CandyColor>? eligibles)
    {
        var weights = new List<KeyValuePair<CandyColor, int>>(8);
        CandyChancesByColumn.TryGetValue(column, out var chances);
        FillColorChances(chances, eligibles ?? (IReadOnlyList<CandyColor>)availableColors, weights);
        var result = new Dictionary<CandyColor, int>(weights.Count);
        foreach (var pair in weights)
        {
            result[pair.Key] = pair.Value;
        }

        return result;
    }

    private IReadOnlyList<CandyColor> EligibleOrFallback(IReadOnlyList<CandyColor>? eligibles)
    {
        if (eligibles != null && eligibles.Count > 0)
        {
            return eligibles;
        }

        return availableColors.Count > 0 ? availableColors : AllColors;
    }

    // Listed colours first with their chance, in list order, eligible or not; then every unlisted eligible colour
    // shares what is left of 100. A colour listed twice keeps its first weight; a negative chance counts as 0.
    private static void FillColorChances(List<CandyColorChance>? chances, IReadOnlyList<CandyColor> eligibles, List<KeyValuePair<CandyColor, int>> weights)
    {
        var sum = 0;
        if (chances != null)
        {
            foreach (var chance in chances)
            {
                if (chance == null || IndexOf(weights, chance.CandyColor) >= 0)
                {
                    continue;
                }

                var weight = Math.Max(0, chance.Chance);
                weights.Add(new KeyValuePair<CandyColor, int>(chance.CandyColor, weight));
                sum = (int)Math.Min((long)sum + weight, int.MaxValue);
            }
        }

        var listed = weights.Count;
        foreach (var color in eligibles)
        {
            if (IndexOf(weights, color) < 0)
            {
                weights.Add(new KeyValuePair<CandyColor, int>(color, 0));
            }
        }

        var unlisted = weights.Count - listed;
        if (unlisted == 0)
        {
            return;
        }

        var share = Math.Max(100 - sum, 0) / unlisted;
        for (var i = listed; i < weights.Count; i++)
        {
            weights[i] = new KeyValuePair<CandyColor, int>(weights[i].Key, share);
        }
    }

    private static int IndexOf(List<KeyValuePair<CandyColor, int>> weights, CandyColor color)
    {
        for (var i = 0; i < weights.Count; i++)
        {
            if (weights[i].Key == color)
            {
                return i;
            }
        }

        return -1;
    }
}
