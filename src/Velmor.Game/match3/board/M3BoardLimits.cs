using System.Numerics;
using Velmor.Engine;
using Velmor.UI;

namespace Kestrava.Game.Common;

/// <summary>
/// The board's outline. At every grid corner it looks at which of the four cells around it exist and places the
/// matching edge, corner or inner-corner picture, so boards of any shape, holes included, get a closed frame.
/// </summary>
public class M3BoardLimits : Behaviour
{
    /// <summary>The picture a corner takes.</summary>
    public enum SpriteDirection
    {
        None = 0,
        Top = 1,
        Bot = 2,
        Left = 3,
        Right = 4,
        TopLeft = 5,
        TopRight = 6,
        BotLeft = 7,
        BotRight = 8,
        IntBotRight = 9,
        IntBotLeft = 10,
        IntTopRight = 11,
        IntTopLeft = 12,
        Mid = 13,
        CrossA = 14,
        CrossB = 15,
        IntTopRightCrossVariant = 16,
        IntTopLeftCrossVariant = 17,
        IntBotRightCrossVariant = 18,
        IntBotLeftCrossVariant = 19,
    }

    /// <summary>The corner patterns: up-left, up-right, down-right, down-left cell present.</summary>
    public static readonly IReadOnlyDictionary<SpriteDirection, bool[]> relation = new Dictionary<SpriteDirection, bool[]>
    {
        [SpriteDirection.TopLeft] = new[] { false, false, true, false },
        [SpriteDirection.Bot] = new[] { true, true, false, false },
        [SpriteDirection.TopRight] = new[] { false, false, false, true },
        [SpriteDirection.Right] = new[] { true, false, false, true },
        [SpriteDirection.Left] = new[] { false, true, true, false },
        [SpriteDirection.Top] = new[] { false, false, true, true },
        [SpriteDirection.BotLeft] = new[] { false, true, false, false },
        [SpriteDirection.BotRight] = new[] { true, false, false, false },
        [SpriteDirection.IntBotRight] = new[] { true, true, false, true },
        [SpriteDirection.IntBotLeft] = new[] { true, true, true, false },
        [SpriteDirection.IntTopRight] = new[] { true, false, true, true },
        [SpriteDirection.IntTopLeft] = new[] { false, true, true, true },
        [SpriteDirection.Mid] = new[] { false, false, false, false },
        [SpriteDirection.CrossA] = new[] { false, true, false, true },
        [SpriteDirection.CrossB] = new[] { true, false, true, false },
    };

    public ObjectPool? outlinePool;
    public M3BoardLimitSprite?[,] outlineSprites = new M3BoardLimitSprite?[0, 0];

    /// <summary>Every outline object placed for the current board, crossings' extra pieces included.</summary>
    public readonly List<M3BoardLimitSprite> placed = new();

    /// <summary>Builds the outline over the board's cells.</summary>
    public void Populate(GameBoard board, Level level)
    {
        foreach (var old in placed)
        {
            outlinePool?.ReturnObject(old.GameObject, 0);
        }

        placed.Clear();
        outlineSprites = new M3BoardLimitSprite?[level.width + 1, level.height + 1];
        for (var r = 0; r <= level.height; r++)
        {
            for (var c = 0; c <= level.width; c++)
            {
                var upLeft = IsTileAvailable(level, c - 1, r - 1);
                var upRight = IsTileAvailable(level, c, r - 1);
                var downRight = IsTileAvailable(level, c, r);
                var downLeft = IsTileAvailable(level, c - 1, r);
                var cell = board.GetInitTilePosition(c, r);
                var corner = new Vector3(cell.X - (board.tileW * 0.5f), cell.Y + (board.tileH * 0.5f), 0f);
                outlineSprites[c, r] = InstanciateTile(upLeft, upRight, downRight, downLeft, corner);
            }
        }
    }

    /// <summary>A cell exists when it is on the board and its record is present and not a hole.</summary>
    public static bool IsTileAvailable(Level level, int i, int j)
    {
        if (i < 0 || j < 0 || i >= level.width || j >= level.height)
        {
            return false;
        }

        var index = i + (j * level.width);
        return index < level.tiles.Count && level.tiles[index] is { } record && record is not HoleTile;
    }

    public static SpriteDirection FindSpriteDirection(bool upLeft, bool upRight, bool downRight, bool downLeft)
    {
        foreach (var pair in relation)
        {
            var p = pair.Value;
            if (p[0] == upLeft && p[1] == upRight && p[2] == downRight && p[3] == downLeft)
            {
                return pair.Key;
            }
        }

        return SpriteDirection.None;
    }

    /// <summary>Places a corner's outline; a crossing of two diagonal cells takes two pieces (the second is returned).</summary>
    public M3BoardLimitSprite? InstanciateTile(bool upLeft, bool upRight, bool downRight, bool downLeft, Vector3 position)
    {
        var direction = FindSpriteDirection(upLeft, upRight, downRight, downLeft);
        switch (direction)
        {
            case SpriteDirection.CrossB:
                SetTilePositionAndDirection(SpriteDirection.IntTopLeftCrossVariant, position);
                return SetTilePositionAndDirection(SpriteDirection.IntBotRightCrossVariant, position);
            case SpriteDirection.CrossA:
                SetTilePositionAndDirection(SpriteDirection.IntBotLeftCrossVariant, position);
                return SetTilePositionAndDirection(SpriteDirection.IntTopRightCrossVariant, position);
            default:
                return SetTilePositionAndDirection(direction, position);
        }
    }

    public M3BoardLimitSprite? SetTilePositionAndDirection(SpriteDirection direction, Vector3 position)
    {
        var obj = outlinePool?.GetObject(0);
        var sprite = obj?.GetComponent<M3BoardLimitSprite>();
        if (obj == null || sprite == null)
        {
            Logger.LogError("The board outline pool gives no outline piece");
            return null;
        }

        sprite.SetupSprites(direction);
        obj.Transform.Position = position;
        placed.Add(sprite);
        return sprite;
    }
}

/// <summary>One piece of the board's outline: a picture under the board and one over it, chosen by direction.</summary>
public class M3BoardLimitSprite : Behaviour
{
    /// <summary>The two pictures of one direction; either may be absent.</summary>
    public sealed record SpriteLimit(M3BoardLimits.SpriteDirection direction, Sprite? sprite, Sprite? spriteAbove);

    public SpriteRenderer? spriteRenderer;
    public SpriteRenderer? spriteAboveRenderer;
    public int overBoardSpriteOrder = 1;
    public int underBoardSpriteOrder = -4;
    public SpriteLimit[] sprites = Array.Empty<SpriteLimit>();

    /// <summary>The direction the piece now shows.</summary>
    public M3BoardLimits.SpriteDirection Direction { get; private set; }

    public void SetupSprites(M3BoardLimits.SpriteDirection direction)
    {
        Direction = direction;
        var (under, over) = FindSprites(direction);
        Apply(spriteRenderer, under, underBoardSpriteOrder);
        Apply(spriteAboveRenderer, over, overBoardSpriteOrder);
    }

    public (Sprite? sprite, Sprite? spriteAbove) FindSprites(M3BoardLimits.SpriteDirection direction)
    {
        foreach (var limit in sprites)
        {
            if (limit.direction == direction)
            {
                return (limit.sprite, limit.spriteAbove);
            }
        }

        return (null, null);
    }

    private static void Apply(SpriteRenderer? renderer, Sprite? sprite, int order)
    {
        if (renderer == null)
        {
            return;
        }

        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        renderer.GameObject.SetActive(sprite != null);
    }
}

/// <summary>The designers' level-editor data: the open level's name and the layers offered per kind.</summary>
public class LevelEditorBinder
{
    public const string RESOURCE_PATH = "Data/LevelEditorBinder";

    public sealed record AttachableTileConfig(AttachableTileType AttachableTileType, int Layers);

    public sealed record SpecialBlockConfig(SpecialBlockType SpecialBlockType, int Layers);

    public sealed record ElementConfig(ElementType ElementType, int Layers);

    public string _levelName = string.Empty;
    public List<AttachableTileConfig> attachableTileConfigs = new();
    public List<SpecialBlockConfig> _specialBlockConfigs = new();
    public List<ElementConfig> _elementConfigs = new();

    public string CurrentEditorLevelName => _levelName;

    public void SetName(string name) => _levelName = name ?? string.Empty;

    public void Reset() => _levelName = string.Empty;

    public int GetSpecialBlockLayers(SpecialBlockType type) => _specialBlockConfigs.FirstOrDefault(c => c.SpecialBlockType == type)?.Layers ?? 1;

    public int GetAttachableTileLayers(AttachableTileType type) => attachableTileConfigs.FirstOrDefault(c => c.AttachableTileType == type)?.Layers ?? 1;

    public int GetElementLayers(ElementType type) => _elementConfigs.FirstOrDefault(c => c.ElementType == type)?.Layers ?? 1;
}

/// <summary>Lets the join animation of two colour bombs tell the combo when its explosion starts.</summary>
public class JarWithJarAnimation : Behaviour
{
    public readonly List<Action> explosionStarted = new();

    public void StartExplosion()
    {
        foreach (var action in explosionStarted.ToArray())
        {
            action();
        }
    }
}
