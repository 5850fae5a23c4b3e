/*
 * Checks which picture a goal gets and which skin a difficulty gets. Binder builds a sprite binder
 * with a deliberately incomplete set of pairs, so a goal type can be tried both with its own
 * picture and with the fallback. The pictures carry names, and the goal table compares those names
 * instead of sprite instances. The level matters only for umbrellas, whose picture depends on the
 * number of available colours.
 */
using Kestrava.Game.Common;
using Velmor.Engine;
using Velmor.Match3;

namespace Velmor.Tests.Match3;

public class Match3SpritesBinderTests
{
    private static readonly Sprite Fallback = Picture("default");
    private static readonly Sprite Score = Picture("score");
    private static readonly Sprite RedCandy = Picture("red");
    private static readonly Sprite Grass = Picture("grass");
    private static readonly Sprite Ice = Picture("ice");
    private static readonly Sprite Sand = Picture("sand");
    private static readonly Sprite Umbrella4 = Picture("umbrella4");
    private static readonly Sprite Umbrella5 = Picture("umbrella5");
    private static readonly Sprite Ball = Picture("ball");
    private static readonly Sprite Rope = Picture("rope");

    /// <summary>
    /// The pattern only names the new sprite inside a single expression so that its Name can be
    /// set; both branches return that same sprite.
    /// </summary>
    private static Sprite Picture(string name) => Sprite.Create(new Texture2D(4, 4, name), Match3BaseElement.PIXELS_PER_UNIT) is var s && (s.Name = name) == name ? s : s;

    /// <summary>
    /// Blue, Honey, WoodenCrate and PotFlower have no pair here, which is what makes their rows
    /// expect "default". Ice is listed before Grass, so a grass goal passes only if the list is
    /// searched by type instead of taking its first entry.
    /// </summary>
    private static Match3SpritesBinder Binder() => new()
    {
        Default = Fallback,
        ReachScoreSprite = Score,
        CandyBinders = [new CandyBinder { CandyColor = CandyColor.Red, CandySprite = RedCandy }],
        ElementBinders = [new ElementBinder { ElementType = ElementType.Ice, ElementSprite = Ice }, new ElementBinder { ElementType = ElementType.Grass, ElementSprite = Grass }],
        SpecialBlockBinders = [new SpecialBlockBinder { SpecialBlockType = SpecialBlockType.Sand, SpecialBlockSprite = Sand }],
        UmbrellaBinders = [new UmbrellaBinder { panelCount = 4, SpecialBlockSprite = Umbrella4 }, new UmbrellaBinder { panelCount = 5, SpecialBlockSprite = Umbrella5 }],
        CollectableBinders = [new CollectableBinder { CollectableType = CollectableType.BeachBall, CollectableSprite = Ball }],
        AttachableTileBinders = [new AttachableBinder { Type = AttachableTileType.BuoyRope, Sprite = Rope }],
    };

    /// <summary>
    /// Takes the first colours of the enum. Which ones they are does not matter, since umbrellas
    /// are matched on the count: 4 colours pick panelCount 4, and 6 find no pair.
    /// </summary>
    private static Level LevelWithColours(int count) => new() { availableColors = Enum.GetValues<CandyColor>().Take(count).ToList() };

    /// <summary>
    /// Each row holds a goal, a colour count and the expected picture name. A destroy-all goal
    /// picks its list by destroyAllType, so with None the Sand type beside it is ignored and the
    /// result is "default". A null goal gives no sprite at all, not the fallback.
    /// </summary>
    public static TheoryData<Goal?, int, string?> Goals() => new()
    {
        { new CollectCandyGoal { candyType = CandyColor.Red }, 5, "red" },
        { new CollectCandyGoal { candyType = CandyColor.Blue }, 5, "default" },
        { new CollectElementGoal { elementType = ElementType.Ice }, 5, "ice" },
        { new CollectElementGoal { elementType = ElementType.Honey }, 5, "default" },
        { new CollectSpecialBlockGoal { specialBlockType = SpecialBlockType.Sand }, 5, "sand" },
        { new CollectSpecialBlockGoal { specialBlockType = SpecialBlockType.Umbrella }, 4, "umbrella4" },
        { new CollectSpecialBlockGoal { specialBlockType = SpecialBlockType.Umbrella }, 5, "umbrella5" },
        { new CollectSpecialBlockGoal { specialBlockType = SpecialBlockType.Umbrella }, 6, "default" },
        { new CollectSpecialBlockGoal { specialBlockType = SpecialBlockType.WoodenCrate }, 5, "default" },
        { new CollectCollectableGoal { collectableType = CollectableType.BeachBall }, 5, "ball" },
        { new CollectCollectableGoal { collectableType = CollectableType.PotFlower }, 5, "default" },
        { new ReachScoreGoal { score = 10 }, 5, "score" },
        { new FillWithGrassGoal(), 5, "grass" },
        { new DestroyAllGoal { destroyAllType = DestroyAllType.SpecialBlock, specialBlockType = SpecialBlockType.Sand }, 5, "sand" },
        { new DestroyAllGoal { destroyAllType = DestroyAllType.SpecialBlock, specialBlockType = SpecialBlockType.Umbrella }, 4, "umbrella4" },
        { new DestroyAllGoal { destroyAllType = DestroyAllType.Element, elementType = ElementType.Ice }, 5, "ice" },
        { new DestroyAllGoal { destroyAllType = DestroyAllType.Attachables }, 5, "rope" },
        { new DestroyAllGoal { destroyAllType = DestroyAllType.None, specialBlockType = SpecialBlockType.Sand }, 5, "default" },
        { null, 5, null },
    };

    [Theory]
    [MemberData(nameof(Goals))]
    public void GoalPictures(Goal? goal, int colours, string? picture) =>
        Assert.Equal(picture, Binder().GetGoalSprite(goal, LevelWithColours(colours))?.Name);

    [Fact]
    public void ReachScoreIgnoresTheListsAndGrassWithoutAPairIsDefault()
    {
        // None of the pair lists are filled in. The score picture has its own property and is
        // still found, while grass needs an element pair and falls back.
        var empty = new Match3SpritesBinder { Default = Fallback, ReachScoreSprite = Score };
        Assert.Same(Score, empty.GetGoalSprite(new ReachScoreGoal(), new Level()));
        Assert.Same(Fallback, empty.GetGoalSprite(new FillWithGrassGoal(), new Level()));
    }

    [Fact]
    public void DifficultySkinsByNumber()
    {
        var hard = new ItemsByDifficulty { Difficulty = Difficulty.Hard, TextColor = Color.Red };
        // The list holds Hard twice, so the lookup by 2 must return the first of them. The number
        // is matched to the difficulty, not to a position: 3 finds nothing although a third entry
        // exists.
        var variants = new Match3DifficultyVariants { _itemsByDifficulties = [new ItemsByDifficulty(), hard, new ItemsByDifficulty { Difficulty = Difficulty.Hard }] };
        Assert.Same(hard, variants.GetItemsByDifficulty(2));
        Assert.Equal(Difficulty.Normal, variants.GetItemsByDifficulty(1)!.Difficulty);
        Assert.Null(variants.GetItemsByDifficulty(3));
        // Zero matches no entry either, so callers have to expect null for numbers without a skin.
        Assert.Null(variants.GetItemsByDifficulty(0));
    }
}
