using Kestrava.Game.Common;
using Velmor.Engine;
using Velmor.UI;

namespace Velmor.Tests.Match3;

/// <summary>
/// A board on the fake clock, laid out from rows of cell tokens separated by spaces:
/// "R" "G" "B" "O" "P" "Y" plain candies; a suffix "-" horizontal striped, "|" vertical striped, "@" wrapped;
/// "*" a colour bomb; "?" a random candy; "#" a hole; "." a cell without a piece; "X" a wooden crate ("X3" with
/// three layers); "S" sand; "C" a beach ball; a suffix "i" puts an ice layer (one that does not protect) on the cell.
/// </summary>
internal sealed class BoardFixture : IDisposable
{
    public readonly TestEngine Engine;
    public readonly BoardSceneBuilder.BoardObjects Objects;
    public readonly List<string> Sounds = new();

    public BoardFixture(int seed = 1234, bool withCamera = false, int screenWidth = 1280, int screenHeight = 720)
    {
        Engine = TestEngine.Start(screenWidth: screenWidth, screenHeight: screenHeight);
        Velmor.Engine.Random.InitState(seed);
        Camera? camera = null;
        if (withCamera)
        {
            var cameraObject = new GameObject("camera") { Tag = Camera.MAIN_CAMERA_TAG };
            camera = cameraObject.AddComponent<Camera>();
        }

        Objects = BoardSceneBuilder.Build(initialSize: 2, camera: camera);
        Board.soundPlayer = new SoundRecorder(Sounds);
        Board.InitializeObjectPools();
    }

    public GameBoard Board => Objects.Board;

    /// <summary>A pool of bare cell layers for the tests to put on cells.</summary>
    public ObjectPool LayerPool
    {
        get
        {
            if (layerPool == null)
            {
                var template = new GameObject("LayerTemplate");
                template.AddComponent<ElementTile>();
                template.SetActive(false);
                layerPool = new GameObject("LayerPool").AddComponent<ObjectPool>();
                layerPool.template = template;
            }

            return layerPool;
        }
    }

    private ObjectPool? layerPool;

    public void Dispose() => Engine.Dispose();

    /// <summary>The level record for the rows (all six colours available unless given).</summary>
    public static Level LevelFrom(string[] rows, params CandyColor[] colors)
    {
        var cells = rows.Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        var level = new Level
        {
            levelName = "test",
            width = cells[0].Length,
            height = cells.Length,
            limit = 20,
            score1 = 100,
            score2 = 200,
            score3 = 300,
            availableColors = colors.Length > 0 ? colors.ToList() : Enum.GetValues<CandyColor>().ToList(),
        };
        foreach (var row in cells)
        {
            Assert.Equal(level.width, row.Length);
            foreach (var token in row)
            {
                level.tiles.Add(Cell(token.TrimEnd('i')));
            }
        }

        return level;
    }

    /// <summary>Lays the rows out on the board; ice tokens get an ice layer afterwards.</summary>
    public GameBoard Load(string[] rows, params CandyColor[] colors)
    {
        var level = LevelFrom(rows, colors);
        Board.LoadLevel(new KitJsonSerializer().Serialize(level), false);
        var tokens = rows.SelectMany(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        for (var i = 0; i < tokens.Length; i++)
        {
            if (tokens[i].Length > 1 && tokens[i].EndsWith('i'))
            {
                AddLayer(i % level.width, i / level.width, ElementType.Ice);
            }
        }

        return Board;
    }

    /// <summary>Registers a cell layer made on the spot.</summary>
    public ElementTile AddLayer(int x, int y, ElementType type, bool protects = false, bool destructable = true, int layers = 1)
    {
        var obj = LayerPool.GetObject(0)!;
        obj.Name = $"{type}@{x},{y}";
        var element = obj.GetComponent<ElementTile>()!;
        element._elementType = type;
        element._protectsTile = protects;
        element.destructable = destructable;
        element.board = Board;
        element.x = x;
        element.y = y;
        element.Layer = layers;
        Board.AddElementTile(element);
        return element;
    }

    /// <summary>The screen point (pixels, top left origin) at the middle of a cell.</summary>
    public System.Numerics.Vector2 ScreenPointOf(int x, int y)
    {
        var p = Board.camera!.WorldToScreenPoint(Board.GetInitTilePosition(x, y));
        return new System.Numerics.Vector2(p.X, p.Y);
    }

    public GameObject Piece(int x, int y) => Board.GetTile(x, y) ?? throw new InvalidOperationException($"no piece at ({x}, {y})");

    public T Tile<T>(int x, int y)
        where T : Tile => Piece(x, y).GetComponent<T>() ?? throw new InvalidOperationException($"({x}, {y}) holds no {typeof(T).Name}");

    /// <summary>The board as tokens again (plain candies and specials; "." for an empty cell, "#" a hole).</summary>
    public string[] Rows()
    {
        var level = Board.level!;
        var rows = new string[level.height];
        for (var y = 0; y < level.height; y++)
        {
            var tokens = new List<string>();
            for (var x = 0; x < level.width; x++)
            {
                tokens.Add(Token(x, y));
            }

            rows[y] = string.Join(' ', tokens);
        }

        return rows;
    }

    public string Token(int x, int y)
    {
        if (Board.holeTileIdx.Contains(Board.GetIndexForPosition(x, y)))
        {
            return "#";
        }

        var piece = Board.GetTile(x, y);
        var tile = piece?.GetComponent<Tile>();
        return tile switch
        {
            null => ".",
            StripedCandy s => Letter(s.color) + (s.direction == StripeDirection.Horizontal ? "-" : "|"),
            WrappedCandy w => Letter(w.color) + "@",
            Candy c => Letter(c.color),
            ColorBomb => "*",
            Sand => "S",
            SpecialBlock => "X",
            Collectable => "C",
            _ => "?",
        };
    }

    public static string Letter(CandyColor color) => color switch
    {
        CandyColor.Blue => "B",
        CandyColor.Green => "G",
        CandyColor.Orange => "O",
        CandyColor.Purple => "P",
        CandyColor.Red => "R",
        _ => "Y",
    };

    private static LevelTile Cell(string token)
    {
        if (token == "#")
        {
            return new HoleTile();
        }

        if (token == ".")
        {
            return new LevelTile();
        }

        if (token == "*")
        {
            return new SpecialCandyTile { type = SpecialCandyType.ColorBomb };
        }

        if (token == "?")
        {
            return new CandyTile { type = CandyType.RandomCandy };
        }

        if (token == "C")
        {
            return new CollectableTile { type = CollectableType.BeachBall };
        }

        if (token == "S")
        {
            return new SpecialBlockTile { type = SpecialBlockType.Sand };
        }

        if (token.StartsWith('X'))
        {
            var layers = token.Length > 1 ? int.Parse(token[1..]) : 1;
            return new SpecialBlockTile { type = SpecialBlockType.WoodenCrate, Layer = layers, IsLayered = true };
        }

        var color = token[0] switch
        {
            'B' => CandyColor.Blue,
            'G' => CandyColor.Green,
            'O' => CandyColor.Orange,
            'P' => CandyColor.Purple,
            'R' => CandyColor.Red,
            'Y' => CandyColor.Yellow,
            _ => throw new ArgumentException($"unknown cell token {token}"),
        };
        if (token.Length == 1)
        {
            return new CandyTile { type = (CandyType)(int)color };
        }

        var offset = token[1] switch
        {
            '-' => 0,
            '|' => 6,
            '@' => 12,
            _ => throw new ArgumentException($"unknown cell token {token}"),
        };
        return new SpecialCandyTile { type = (SpecialCandyType)(offset + (int)color) };
    }

    private sealed class SoundRecorder(List<string> sounds) : ISoundEffectPlayer
    {
        public void PlaySound(string soundName, bool loop) => sounds.Add(soundName);
    }
}
