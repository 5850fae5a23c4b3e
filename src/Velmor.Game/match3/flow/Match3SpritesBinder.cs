using Kestrava.Game.Common;
using Velmor.Engine;

namespace Velmor.Match3;

public class CandyBinder
{
    public CandyColor CandyColor;
    public Sprite? CandySprite;
}

public class ElementBinder
{
    public ElementType ElementType;
    public Sprite? ElementSprite;
}

public class SpecialBlockBinder
{
    public SpecialBlockType SpecialBlockType;
    public Sprite? SpecialBlockSprite;
}

/// <summary>An umbrella's picture by its number of colour panels.</summary>
public class UmbrellaBinder
{
    public int panelCount;
    public Sprite? SpecialBlockSprite;
}

public class CollectableBinder
{
    public CollectableType CollectableType;
    public Sprite? CollectableSprite;
}

public class AttachableBinder
{
    public AttachableTileType Type;
    public Sprite? Sprite;
}

public class BoosterSpriteBinder
{
    public BoosterType BoosterType;
    public Sprite? BoosterSprite;
}

public class PowerUpSpriteBinder
{
    public PowerUpType PowerUpType;
    public Sprite? PowerUpSprite;
}

/// <summary>
/// Designer data: the picture that stands for each level goal on the match-3 screens. A search that finds no
/// pair answers <see cref="Default"/>.
/// </summary>
public class Match3SpritesBinder
{
    public Sprite? Default;
    public Sprite? ReachScoreSprite;
    public List<CandyBinder> CandyBinders = new();
    public List<ElementBinder> ElementBinders = new();
    public List<SpecialBlockBinder> SpecialBlockBinders = new();
    public List<UmbrellaBinder> UmbrellaBinders = new();
    public List<CollectableBinder> CollectableBinders = new();
    public List<AttachableBinder> AttachableTileBinders = new();

    /// <summary>The picture of a goal; none for a goal of no known kind (or no goal).</summary>
    public Sprite? GetGoalSprite(Goal? goal, Level level) => goal switch
    {
        CollectCandyGoal candy => CandyBinders.Find(b => b.CandyColor == candy.candyType)?.CandySprite ?? Default,
        CollectElementGoal element => ElementSprite(element.elementType),
        CollectSpecialBlockGoal block => SpecialBlockSprite(block.specialBlockType, level),
        CollectCollectableGoal collectable => CollectableBinders.Find(b => b.CollectableType == collectable.collectableType)?.CollectableSprite ?? Default,
        DestroyAllGoal destroyAll => GetSpriteForDestroyAllGoal(destroyAll, level),
        ReachScoreGoal => ReachScoreSprite,
        FillWithGrassGoal => ElementSprite(ElementType.Grass),
        _ => null,
    };

    /// <summary>The picture of a destroy-all goal's target; <see cref="Default"/> without a target or a pair.</summary>
    public Sprite? GetSpriteForDestroyAllGoal(DestroyAllGoal goal, Level level)
    {
        ArgumentNullException.ThrowIfNull(goal);
        var target = goal.GetTypeToDestroy();
        if (target == null)
        {
            return Default;
        }

        var (kind, type) = target.Value;
        return kind switch
        {
            DestroyAllType.SpecialBlock => SpecialBlockSprite((SpecialBlockType)type, level),
            DestroyAllType.Element => ElementSprite((ElementType)type),
            DestroyAllType.Attachables => AttachableTileBinders.Find(b => (int)b.Type == type)?.Sprite ?? Default,
            _ => Default,
        };
    }

    private Sprite? ElementSprite(ElementType elementType) =>
        ElementBinders.Find(b => b.ElementType == elementType)?.ElementSprite ?? Default;

    // Umbrellas are pictured by the number of colours the level uses, which is their number of panels.
    private Sprite? SpecialBlockSprite(SpecialBlockType type, Level level)
    {
        if (type == SpecialBlockType.Umbrella)
        {
            var panels = level?.availableColors.Count ?? 0;
            return UmbrellaBinders.Find(b => b.panelCount == panels)?.SpecialBlockSprite ?? Default;
        }

        return SpecialBlockBinders.Find(b => b.SpecialBlockType == type)?.SpecialBlockSprite ?? Default;
    }
}

/// <summary>The skin of the match-3 screens for one difficulty.</summary>
public class ItemsByDifficulty
{
    public Difficulty Difficulty = Difficulty.Normal;

    /// <summary>The template of the heads-up display's packaged skin object.</summary>
    public GameObject? ItemsByDifficultyInGameUIAsync;

    public Sprite? BackgroundSprite;
    public Sprite? CloseButtonSprite;
    public Sprite? ActionButtonBackSprite;
    public Sprite? MedalsBackSprite;
    public Sprite? RewardsContainerSprite;
    public Color TextColor = Color.White;

    /// <summary>Background of the O-meter bonus panel.</summary>
    public Sprite? BonusBackgroundSprite;
}

/// <summary>Designer data: the skins of the match-3 screens by difficulty.</summary>
public class Match3DifficultyVariants
{
    public List<ItemsByDifficulty> _itemsByDifficulties = new();

    /// <summary>The first skin of that difficulty number, or none.</summary>
    public ItemsByDifficulty? GetItemsByDifficulty(int difficulty) =>
        _itemsByDifficulties.Find(items => items != null && (int)items.Difficulty == difficulty);
}

/// <summary>One skin of the city's match-3 button.</summary>
public class ButtonDifficulty
{
    public Difficulty LevelDifficulty = Difficulty.Normal;
    public Sprite? ButtonSprite;
}

/// <summary>The pictures of the heads-up display's packaged skin object.</summary>
public class Match3ItemsByDifficultyInGameUIPackaged : Component
{
    public Sprite? LeftBarSprite;
    public Sprite? MovesBoxSprite;
    public Sprite? GoalsSprite;
    public Sprite? SettingsButtonSprite;
    public Sprite? ProgressBackgroundSprite;
    public Sprite? MedalContainerSprite;
    public Sprite? PowerUpBarSprite;
    public Sprite? ArrowsSprite;
}
