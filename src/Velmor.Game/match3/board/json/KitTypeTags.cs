using System.Collections.Frozen;

namespace Kestrava.Game.Common;

/// <summary>
/// The closed table of "$type" tags a level file or the game configuration may carry, one table per polymorphic
/// list. A tag is only ever looked up here; nothing is created from a type name.
/// </summary>
public static class KitTypeTags
{
    public const string TAG_KEY = "$type";
    private const string NS = "Kestrava.Game.Common.";

    public static readonly IReadOnlyDictionary<string, Func<LevelTile>> TileKinds = new Dictionary<string, Func<LevelTile>>(StringComparer.Ordinal)
    {
        [NS + nameof(CandyTile)] = () => new CandyTile(),
        [NS + nameof(SpecialCandyTile)] = () => new SpecialCandyTile(),
        [NS + nameof(SpecialBlockTile)] = () => new SpecialBlockTile(),
        [NS + nameof(UmbrellaTile)] = () => new UmbrellaTile(),
        [NS + nameof(CollectableTile)] = () => new CollectableTile(),
        [NS + nameof(HoleTile)] = () => new HoleTile(),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    public static readonly IReadOnlyDictionary<string, Func<Goal>> GoalKinds = new Dictionary<string, Func<Goal>>(StringComparer.Ordinal)
    {
        [NS + nameof(CollectCandyGoal)] = () => new CollectCandyGoal(),
        [NS + nameof(CollectElementGoal)] = () => new CollectElementGoal(),
        [NS + nameof(CollectSpecialBlockGoal)] = () => new CollectSpecialBlockGoal(),
        [NS + nameof(CollectCollectableGoal)] = () => new CollectCollectableGoal(),
        [NS + nameof(DestroyAllGoal)] = () => new DestroyAllGoal(),
        [NS + nameof(ReachScoreGoal)] = () => new ReachScoreGoal(),
        [NS + nameof(FillWithGrassGoal)] = () => new FillWithGrassGoal(),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    public static readonly IReadOnlyDictionary<string, Func<ScoreOverride>> ScoreOverrideKinds = new Dictionary<string, Func<ScoreOverride>>(StringComparer.Ordinal)
    {
        [NS + nameof(TileScore)] = () => new TileScore(),
        [NS + nameof(ElementScore)] = () => new ElementScore(),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>
    /// The tag written for a cell record, or null for a plain cell. A cell kind without a tag is refused: written
    /// untagged it would come back as a plain cell and lose what it is.
    /// </summary>
    public static string? TagOf(LevelTile tile) => tile switch
    {
        UmbrellaTile => NS + nameof(UmbrellaTile),
        SpecialBlockTile => NS + nameof(SpecialBlockTile),
        CandyTile => NS + nameof(CandyTile),
        SpecialCandyTile => NS + nameof(SpecialCandyTile),
        CollectableTile => NS + nameof(CollectableTile),
        HoleTile => NS + nameof(HoleTile),
        _ when tile.GetType() == typeof(LevelTile) => null,
        _ => throw new ArgumentException("A cell kind the level file cannot store: " + tile.GetType().Name, nameof(tile)),
    };

    public static string TagOf(Goal goal) => goal switch
    {
        CollectCandyGoal => NS + nameof(CollectCandyGoal),
        CollectElementGoal => NS + nameof(CollectElementGoal),
        CollectSpecialBlockGoal => NS + nameof(CollectSpecialBlockGoal),
        CollectCollectableGoal => NS + nameof(CollectCollectableGoal),
        DestroyAllGoal => NS + nameof(DestroyAllGoal),
        ReachScoreGoal => NS + nameof(ReachScoreGoal),
        FillWithGrassGoal => NS + nameof(FillWithGrassGoal),
        _ => throw new ArgumentException("A goal kind the level file cannot store: " + goal.GetType().Name, nameof(goal)),
    };

    public static string TagOf(ScoreOverride entry) => entry switch
    {
        TileScore => NS + nameof(TileScore),
        ElementScore => NS + nameof(ElementScore),
        _ => throw new ArgumentException("A score override kind the configuration cannot store: " + entry.GetType().Name, nameof(entry)),
    };
}
