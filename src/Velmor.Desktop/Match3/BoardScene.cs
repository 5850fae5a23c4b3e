using System.Numerics;
using Kestrava.Game.Common;
using Velmor.Engine;
using Velmor.UI;

namespace Velmor.Desktop.Match3;

/// <summary>
/// The board test scene: a sample level with holes and every candy kind, laid out, outlined and playable with
/// the mouse (drag a candy onto a neighbour). "board" shows the showcase level; "board-level" level_008 of the
/// sample levels; "board-refill" the showcase level that clears a large block by itself after half a second, so
/// that screenshot runs can catch the refill frame by frame.
/// </summary>
public static class BoardScene
{
    public const string NAME = "board";
    public const string LEVEL_NAME = "board-level";
    public const string REFILL_NAME = "board-refill";
    public const string BOMBS_NAME = "board-bombs";
    public const string FOUR_NAME = "board-four";
    public const string WATER_NAME = "board-water";
    public const string BLANKET_NAME = "board-blanket";

    /// <summary>One scene per sample level with obstacles, "board-level-003" to "board-level-010", played by hand.</summary>
    public static readonly string[] SampleLevelScenes = [.. Enumerable.Range(3, 8).Select(n => $"board-level-{n:000}")];

    public static void Register()
    {
        SceneManager.Register(NAME, _ => Build(ShowcaseLevelText()));
        SceneManager.Register(LEVEL_NAME, _ => Build(SampleLevelText("level_008.json")));
        SceneManager.Register(REFILL_NAME, _ =>
        {
            // One board every run, so the frames of separate screenshot runs show one refill.
            Velmor.Engine.Random.InitState(7);
            var objects = Build(ShowcaseLevelText());
            objects.Board.GameObject.AddComponent<ClearBlockOnce>().board = objects.Board;
        });
        SceneManager.Register(BOMBS_NAME, _ =>
        {
            Velmor.Engine.Random.InitState(7);
            var objects = Build(ShowcaseLevelText(twoBombs: true));
            objects.Board.GameObject.AddComponent<SwapBombsOnce>().board = objects.Board;
        });
        foreach (var name in SampleLevelScenes)
        {
            var file = $"level_{name[^3..]}.json";
            SceneManager.Register(name, _ => Build(SampleLevelText(file)));
        }

        // The water level and the blanket level, each playing itself a move at a time once the board is still.
        SceneManager.Register(WATER_NAME, _ =>
        {
            Velmor.Engine.Random.InitState(5);
            var objects = Build(SampleLevelText("level_005.json"));
            objects.Board.GameObject.AddComponent<PlayByItself>().board = objects.Board;
        });
        SceneManager.Register(BLANKET_NAME, _ =>
        {
            Velmor.Engine.Random.InitState(9);
            var objects = Build(SampleLevelText("level_009.json"));
            objects.Board.GameObject.AddComponent<PlayByItself>().board = objects.Board;
        });
        SceneManager.Register(FOUR_NAME, _ =>
        {
            Velmor.Engine.Random.InitState(7);
            var objects = Build(FourInARowLevelText());
            var swap = objects.Board.GameObject.AddComponent<SwapBombsOnce>();
            (swap.board, swap.from, swap.to) = (objects.Board, new GridPosition(2, 5), new GridPosition(2, 6));
        });
    }

    /// <summary>
    /// A 9 × 8 level with holes at its corners and in its middle, and a row of each special kind; with
    /// <paramref name="twoBombs"/> two colour bombs side by side at (6, 3) and (7, 3).
    /// </summary>
    public static string ShowcaseLevelText(bool twoBombs = false)
    {
        string[] rows =
        [
            "# ? ? ? ? ? ? ? #",
            "? B- G- O- P- R- Y- ? ?",
            "? G| O| P| R| Y| B| ? ?",
            twoBombs ? "? O@ P@ R@ Y@ B@ * * ?" : "? O@ P@ R@ Y@ B@ G@ * ?",
            "? ? ? ? # ? ? ? ?",
            "? ? ? # # ? ? ? ?",
            "? ? ? ? ? ? ? ? ?",
            "# ? ? ? ? ? ? ? #",
        ];
        return LevelText("board showcase", rows);
    }

    /// <summary>A 9 × 8 level of random candies where dragging (2, 5) down makes a row of four reds in row 6.</summary>
    public static string FourInARowLevelText()
    {
        string[] rows =
        [
            "# ? ? ? ? ? ? ? #",
            "? ? ? ? ? ? ? ? ?",
            "? ? ? ? ? ? ? ? ?",
            "? ? ? ? ? ? ? ? ?",
            "? ? ? ? ? ? ? ? ?",
            "? ? R ? ? ? ? ? ?",
            "B R G R R B ? ? ?",
            "# ? ? ? ? ? ? ? #",
        ];
        return LevelText("board four in a row", rows);
    }

    private static string LevelText(string name, string[] rows)
    {
        var level = new Level
        {
            levelName = name,
            width = 9,
            height = rows.Length,
            limit = 25,
            score1 = 1000,
            score2 = 2000,
            score3 = 3000,
            availableColors = Enum.GetValues<CandyColor>().ToList(),
        };
        level.goals.Add(new ReachScoreGoal { score = 1000 });
        foreach (var row in rows)
        {
            foreach (var token in row.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                level.tiles.Add(Cell(token));
            }
        }

        return new KitJsonSerializer().Serialize(level);
    }

    public static string SampleLevelText(string fileName)
    {
        var folder = Velmor.Engine.Application.ContentPath;
        return File.ReadAllText(Path.Combine(folder, "levels", fileName));
    }

    public static BoardSceneBuilder.BoardObjects Build(string levelText)
    {
        SortingLayers.Set(LayerSortingNames.DEFAULT, LayerSortingNames.HIGHLIGHTED);
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Color.FromRgba(18, 24, 44);

        var objects = BoardSceneBuilder.Build(BoardArt.All(1.3f), initialSize: 16, camera: camera);
        var board = objects.Board;

        // The board fills a 1000 × 700 rectangle of the 828-high reference canvas, centred a little low.
        board.boardLimits = new BoardLimitsRect(new Vector3(0f, -0.2f, 0f), 1000f, 700f, 828f);
        board.soundPlayer = new LoggedSounds();
        board.InitializeObjectPools();
        try
        {
            board.LoadLevel(levelText, false);
            board.StartGame();
            PlatformLog.Info($"Board scene: {board.level!.width} x {board.level.height}, {board.TilesSwapHelper.PossibleSwaps.Count} possible swaps");
            var swaps = board.TilesSwapHelper.GetPossibleSwapsWithoutPowerups();
            if (swaps.Count > 0)
            {
                // Where a drag would make a line, in window pixels (for trying the board by hand or by script).
                var a = camera.WorldToScreenPoint(swaps[0].tileA!.Transform.Position);
                var b = camera.WorldToScreenPoint(swaps[0].tileB!.Transform.Position);
                PlatformLog.Info($"Board scene: a line-making drag from ({a.X:0}, {a.Y:0}) to ({b.X:0}, {b.Y:0})");
            }
        }
        catch (Exception e)
        {
            PlatformLog.Error($"The board scene could not load its level: {e.Message}");
        }

        var title = new GameObject("Title");
        title.Transform.Position = new Vector3(0f, camera.OrthographicSize - 0.55f, 0f);
        var label = title.AddComponent<TextRenderer>();
        label.Text = "Match-3 board \u2022 drag a candy onto a neighbour";
        label.FontSize = 0.38f;
        label.Color = new Color(0.85f, 0.9f, 1f);
        return objects;
    }

    private static LevelTile Cell(string token)
    {
        if (token == "#")
        {
            return new HoleTile();
        }

        if (token == "?")
        {
            return new CandyTile { type = CandyType.RandomCandy };
        }

        if (token == "*")
        {
            return new SpecialCandyTile { type = SpecialCandyType.ColorBomb };
        }

        var color = token[0] switch
        {
            'B' => CandyColor.Blue,
            'G' => CandyColor.Green,
            'O' => CandyColor.Orange,
            'P' => CandyColor.Purple,
            'R' => CandyColor.Red,
            _ => CandyColor.Yellow,
        };
        if (token.Length == 1)
        {
            return new CandyTile { type = (CandyType)(int)color };
        }

        var offset = token[1] switch
        {
            '-' => 0,
            '|' => 6,
            _ => 12,
        };
        return new SpecialCandyTile { type = (SpecialCandyType)(offset + (int)color) };
    }

    /// <summary>Half a second in, explodes the lower middle of the board (rows 4 to 6, columns 1 to 7) and lets it refill.</summary>
    private sealed class ClearBlockOnce : Behaviour
    {
        public GameBoard? board;
        private float age;
        private bool done;

        protected override void Update()
        {
            age += Time.DeltaTime;
            if (done || age < 0.5f || board?.level == null)
            {
                return;
            }

            done = true;
            for (var y = 4; y <= 6; y++)
            {
                for (var x = 1; x <= 7; x++)
                {
                    board.SolveTileExplosion(x, y, false, true);
                }
            }

            PlatformLog.Info("Board scene: cleared rows 4 to 6, columns 1 to 7; the board refills");
            board.ApplyGravity(false);
        }
    }

    /// <summary>Half a second in, drags one piece onto its neighbour (by default the colour bomb at (7, 3) onto the one at (6, 3)).</summary>
    private sealed class SwapBombsOnce : Behaviour
    {
        public GameBoard? board;
        public GridPosition from = new(7, 3);
        public GridPosition to = new(6, 3);
        private float age;
        private bool done;

        protected override void Update()
        {
            age += Time.DeltaTime;
            if (done || age < 0.5f || board?.level == null)
            {
                return;
            }

            done = true;
            var swapped = board.TrySelect(from.x, from.y) && board.TrySwapSelectedWith(to.x, to.y);
            PlatformLog.Info($"Board scene: {from} dragged onto {to}: {(swapped ? "swapped" : "not swapped")}");
        }
    }

    /// <summary>
    /// Once the board is still for a moment, makes the possible swap that makes the longest line, preferring lines
    /// over water or grass (which spread it), as a player would.
    /// </summary>
    private sealed class PlayByItself : Behaviour
    {
        public GameBoard? board;
        public float pause = 0.6f;
        private float still;

        protected override void Update()
        {
            if (board?.level == null || board.inputLocked || board.ArePiecesFalling() || board.AreCollectingAnimationsInProgress() || board.currentLimit <= 0)
            {
                still = 0f;
                return;
            }

            still += Time.DeltaTime;
            if (still < pause)
            {
                return;
            }

            still = 0f;
            var best = board.TilesSwapHelper.GetPossibleSwapsWithoutPowerups().OrderByDescending(Value).FirstOrDefault();
            var a = best?.tileA?.GetComponent<Tile>();
            var b = best?.tileB?.GetComponent<Tile>();
            if (a != null && b != null && board.TrySelect(a.x, a.y))
            {
                board.TrySwapSelectedWith(b.x, b.y);
            }
        }

        private int Value(Swap swap)
        {
            var spreads = board!.GetTilesThatWouldMatch(swap, ConsiderMatchMode.AllMatches)
                .Any(piece => board.ElementTileManager.HasExpandingElementTile(board.GetIndexForTile(piece)));
            return board.CalculateMatchScore(swap) + (spreads ? 4 : 0);
        }
    }

    /// <summary>The board's sounds, until the scene has a sound-effect player: named in the log.</summary>
    private sealed class LoggedSounds : ISoundEffectPlayer
    {
        public void PlaySound(string soundName, bool loop) => PlatformLog.Info($"sound: {soundName}");
    }
}
