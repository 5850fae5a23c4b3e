using System.Collections;
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Kestrava.Game.Common;

/// <summary>Plays the board's sound effects (the scene's sound-effect player).</summary>
public interface ISoundEffectPlayer
{
    void PlaySound(string soundName, bool loop);
}

/// <summary>
/// The rectangle of the screen interface the board must fit in: its centre in world units, its size and the height
/// of the canvas it lies on, both in interface units. With the canvas's <paramref name="Scaler"/> the canvas height is
/// the one the canvas has on the current screen (a canvas that follows the screen's width is taller on a narrower
/// screen); without it, <paramref name="CanvasHeight"/> as given.
/// </summary>
public readonly record struct BoardLimitsRect(Vector3 Center, float Width, float Height, float CanvasHeight, CanvasScaler? Scaler = null)
{
    /// <summary>The height of the board's canvas on the current screen, in interface units.</summary>
    public float CurrentCanvasHeight()
    {
        if (Scaler == null || Scaler.IsDestroyed || !Scaler.Enabled)
        {
            return CanvasHeight;
        }

        var screen = UiSystem.ScreenSize();
        var scale = Scaler.ScaleFactorFor(screen);
        return screen.Y > 0f && scale > 0f ? screen.Y / scale : CanvasHeight;
    }
}

/// <summary>
/// The grid of one match-3 level: its set-up from the level text, the start, end and continuation of play, and
/// the grid queries every other part of the board uses. The scene supplies the references (pools, camera, the
/// rectangle to fit in, the display) before it asks the board to load a level.
/// </summary>
public partial class GameBoard : Behaviour
{
    /// <summary>Raised after every resolution of matches with the number of consecutive cascades.</summary>
    public static event Action<int>? CascadeMatchEvent;

    /// <summary>Raised for each move spent.</summary>
    public static event Action? MoveSpentEvent;

    // Scene references.
    public TilePool? tilePool;
    public FxPool? fxPool;
    public BigTilePool? _bigTilePool;
    public BoardLimitsRect boardLimits = new(Vector3.Zero, 1000f, 1000f, 1000f);
    public Camera? camera;
    public TilesShine? tilesShine;
    public ISoundEffectPlayer? soundPlayer;

    /// <summary>The heads-up display; every display call of the board goes here.</summary>
    public IMatch3Hud? gameUi;

    /// <summary>The level number shown and named in errors when there is no loaded player profile.</summary>
    public int currentLevelNumber = 1;

    /// <summary>The size the camera shows at least, unless the started game server's options give another.</summary>
    public int referenceLevelWidth = 5;
    public int referenceLevelHeight = 5;

    public Level? level;
    public GameState gameState = new();
    public int currentLimit;
    public float tileW = 1.3f;
    public float tileH = 1.3f;
    public float horizontalSpacing;
    public float verticalSpacing;
    public string levelContentsToLoad = string.Empty;
    public bool showPowerUps = true;
    public Vector3 currentCenter;
    public List<GameObject?> tiles = new();
    public List<GameObject?> bgTiles = new();
    public List<int> holeTileIdx = new();
    public List<Vector3> tilePositions = new();
    public List<GameObject> Portals = new();
    public ComboDetector comboDetector = new();
    public List<GridPosition> tilesBoardPosNoHoles = new();
    public bool drag;
    public Tile? selectedTileComponent;
    public GameObject? _selectedTile;
    public GameObject? _lastSelectedTile;
    public int _lastSelectedTileX;
    public int _lastSelectedTileY;
    public CandyColor _lastSelectedCandyColor;
    public GameObject? _lastOtherSelectedTile;
    public int _lastOtherSelectedTileX;
    public int _lastOtherSelectedTileY;
    public CandyColor _lastOtherSelectedCandyColor;
    public GameConfiguration? _gameConfig;
    public bool _currentlyAwarding;
    public readonly HashSet<PowerUpType> _freePowerUps = new();
    public readonly List<BoosterType> _freeBoosters = new();
    public bool inputLocked;
    public bool explodedSand;
    public int specialCandiesOnBoardOnGameFinish;
    public readonly HashSet<Tile.SpawnIdentifier> _tilesBeingAnimated = new();
    public bool _isInitialized;
    public int consecutiveCascades;
    public TileFactory? _tileFactory;
    public bool _levelHasCollectables;
    public Vector2 tilesOffset;

    private Coroutine? noMoveCheckRoutine;
    private Coroutine? countdownRoutine;
    private AttachableTilesManager _attachableTilesManager = new();
    private ElementTileManager _elementTileManager = new();
    private TilesSwapHelper _tilesSwapHelper = null!;
    private SuggestedMatchHelper _suggestedMatchHelper = null!;
    private MatchHandler _matchHandler = null!;
    private bool helpersMade;

    /// <summary>Raised when the board starts a reshuffle, for the reshuffle popup.</summary>
    public event Action? RegenLevelPopupRequested;

    /// <summary>Places bonus boosters after a continue and calls back when play can resume (the booster helper).</summary>
    public Action<List<int>, Action?>? applyBoosters;

    public bool CanExitPowerUpModeWithoutUsingIt { get; set; } = true;

    public bool IsInitialized => _isInitialized;

    public TilePool? TilePool => tilePool;

    public FxPool? FxPool => fxPool;

    public BigTilePool? BigTilePool => _bigTilePool;

    public float TileW => tileW;

    public float TileH => tileH;

    public TilesSwapHelper TilesSwapHelper
    {
        get
        {
            MakeHelpers();
            return _tilesSwapHelper;
        }
    }

    public SuggestedMatchHelper SuggestedMatchHelper
    {
        get
        {
            MakeHelpers();
            return _suggestedMatchHelper;
        }
    }

    public MatchHandler MatchHandler
    {
        get
        {
            MakeHelpers();
            return _matchHandler;
        }
    }

    public AttachableTilesManager AttachableTilesManager => _attachableTilesManager;

    public ElementTileManager ElementTileManager => _elementTileManager;

    public Dictionary<int, List<ElementTile>> ElementTilesByIndex => _elementTileManager.ElementTilesByIndex;

    public List<GameObject?> Tiles => tiles;

    public Tile? SelectedTileComponent => selectedTileComponent;

    public GameObject? SelectedTile => _selectedTile;

    public GameConfiguration? GameConfig => _gameConfig;

    public bool CurrentlyAwarding => _currentlyAwarding;

    public TileFactory? TileFactory => _tileFactory;

    public bool HasPendingNoMoveCheck => noMoveCheckRoutine != null;

    /// <summary>The current level of the player's match-3 progress.</summary>
    public int CurrentLevelNumber => Velmor.Data.Profile.ReadyData()?.Match3Data?.Level?.CurrentLevel ?? currentLevelNumber;

    /// <summary>The smallest board the camera shows: the server options' size once the game server is started.</summary>
    public (int width, int height) ReferenceLevelSize =>
        Velmor.SDK.VelmorSDK.IsStarted && Velmor.SDK.VelmorSDK.Entities?.CustomOptions is { } options
            ? (options.ReferenceLevelWidth, options.ReferenceLevelHeight)
            : (referenceLevelWidth, referenceLevelHeight);

    protected override void Awake()
    {
        MakeHelpers();
        _attachableTilesManager = new AttachableTilesManager(this);
        powerUpsFx.HideAll();
    }

    /// <summary>The board's own sound effects, known to the sound-effect player while the board exists.</summary>
    public List<Velmor.Engine.Audio.AudioClip?> gameSounds = new();

    protected override void Start()
    {
        base.Start();
        if (AudioManager.Exists)
        {
            AudioManager.Instance?.SFXPlayer?.AddSounds(gameSounds);
        }
    }

    protected override void OnDestroy()
    {
        noMoveCheckRoutine = null;
        if (AudioManager.Exists)
        {
            AudioManager.Instance?.SFXPlayer?.RemoveSounds(gameSounds);
        }
    }

    /// <summary>Makes every pool of the scene its idle objects: pieces, effects, big tiles.</summary>
    public void InitializeObjectPools()
    {
        poolsByOwner.Clear();
        tilePool?.InitializeObjectPools();
        fxPool?.InitializeObjectPools();
        _bigTilePool?.InitializeObjectPools();
    }

    /// <summary>
    /// Reads the level text and lays the level out. A failure (no text, an unreadable file, a piece with no pool)
    /// propagates to the caller with the pieces already taken handed back, so the scene can leave with an error.
    /// </summary>
    public void LoadLevel(string levelContentsToLoad, bool showPowerUps)
    {
        this.levelContentsToLoad = levelContentsToLoad ?? string.Empty;
        this.showPowerUps = showPowerUps;
        _gameConfig = FileUtils.LoadJsonFile<GameConfiguration>(new KitJsonSerializer(), GameConfiguration.RESOURCE_NAME);
        _tileFactory = new TileFactory(tilePool ?? throw new InvalidOperationException("The board has no tile pool"));
        gameUi?.SetLevel(CurrentLevelNumber);
        ResetLevelData();
    }

    /// <summary>Builds the board from the stored level text (again, for a restart).</summary>
    public void ResetLevelData()
    {
        if (string.IsNullOrEmpty(levelContentsToLoad))
        {
            throw new InvalidOperationException($"Can't load match3 level {CurrentLevelNumber} no data found");
        }

        _isInitialized = false;
        try
        {
            SetLevel();
            ZoomCamera();
            ResetBoardStateForCurrentLevel();
            CalculateTilesOffset();
            _elementTileManager.Initialize(this);
            _umbrellaManager.Initialize(this);
            BlanketManager.InitializeBlankets(this, level!);
            InitializeTiles();
            BigTileHandler.Initialize(this);
            _isInitialized = true;
        }
        catch (Exception e)
        {
            Logger.LogError($"Match-3 level {CurrentLevelNumber} could not be set up: {e.Message}");
            ReturnEverythingToPools();
            throw;
        }
    }

    private void SetLevel()
    {
        _tileFactory ??= new TileFactory(tilePool ?? throw new InvalidOperationException("The board has no tile pool"));
        level = FileUtils.LoadJsonFromString<Level>(new KitJsonSerializer(), levelContentsToLoad, $"level {CurrentLevelNumber}");
    }

    /// <summary>Zooms the camera so the board, at least the reference size, fills the board-limits rectangle.</summary>
    public void ZoomCamera()
    {
        if (camera == null || level == null)
        {
            return;
        }

        camera.OrthographicSize = CameraSizeFor(level.width, level.height);
    }

    /// <summary>The camera's half-height for a board of that size in the board-limits rectangle.</summary>
    public float CameraSizeFor(int width, int height)
    {
        var (referenceWidth, referenceHeight) = ReferenceLevelSize;
        var w = Math.Max(width, referenceWidth);
        var h = Math.Max(height, referenceHeight);
        var across = tileW + ((tileW + horizontalSpacing) * (w - 1));
        var down = tileH + ((tileH + verticalSpacing) * (h - 1));
        var lw = Math.Max(boardLimits.Width, 1e-3f);
        var lh = Math.Max(boardLimits.Height, 1e-3f);
        var ch = boardLimits.CurrentCanvasHeight();
        return 0.5f * Math.Max(across * ch / lw, down * ch / lh);
    }

    private void ResetBoardStateForCurrentLevel()
    {
        var lvl = level!;
        SuggestedMatchHelper.StopSuggestMatchRoutine();
        StopNoMoveCheck();
        StopGravity();
        StopAward();
        RestartFalling();

        // Whatever the last level still had under way (a cleared cell's pause, a stone head's flight) must not act
        // on this one.
        StopAllCoroutines();
        SuggestedMatchHelper.ClearSuggestedMatch();
        inputLocked = false;
        potFlowers?.Clear();
        tiles = new List<GameObject?>(lvl.width * lvl.height);
        bgTiles = new List<GameObject?>(lvl.width * lvl.height);
        holeTileIdx.Clear();
        _tileFactory!.ResetForCurrentLevel(lvl);
        _currentlyAwarding = false;
        _levelHasCollectables = false;
        consecutiveCascades = 0;
        currentLimit = lvl.limit;
        explodedSand = false;
        _elementTileManager.Reset();
        _attachableTilesManager.Reset();
        gameState.Reset(lvl);
        gameUi?.SetLimitType(lvl.limitType);
        gameUi?.SetLimit(lvl.limit);
        gameUi?.SetGoals(lvl, gameState);
        gameUi?.InitializeProgressBar(lvl.score1, lvl.score2, lvl.score3);
        UpdateScore(0);
        ResetPools();
        tilePositions.Clear();
        tilesBoardPosNoHoles.Clear();
        TilesSwapHelper.ClearPossibleSwaps();
        Portals.Clear();
        specialCandiesOnBoardOnGameFinish = 0;
        _selectedTile = null;
        selectedTileComponent = null;
        drag = false;
    }

    private void ResetPools()
    {
        foreach (var owner in new Behaviour?[] { tilePool, fxPool, _bigTilePool })
        {
            if (owner == null)
            {
                continue;
            }

            foreach (var pool in PoolsUnder(owner))
            {
                StopTweensOfActivePieces(pool);
                pool.Reset();
            }
        }
    }

    // As a piece leaving the board does: a glide still running must not drag a piece handed out again.
    private static void StopTweensOfActivePieces(ObjectPool pool)
    {
        foreach (var child in pool.Transform.Children)
        {
            if (child.GameObject.ActiveSelf && child.GameObject.GetComponent<PooledObject>() is not null)
            {
                Velmor.Engine.Tweens.Tweening.Kill(child);
            }
        }
    }

    /// <summary>
    /// The object pools under a pool owner. The scene builder makes them all before the first level, and each keeps
    /// its pieces as children, so walking the tree for them (every pooled piece included) at every level start and
    /// every turn is wasted work: the list is found once per owner and found again only when the owner changes or
    /// one of its pools is gone.
    /// </summary>
    internal ObjectPool[] PoolsUnder(Behaviour owner)
    {
        foreach (var entry in poolsByOwner)
        {
            if (ReferenceEquals(entry.Owner, owner) && !Array.Exists(entry.Pools, p => p.IsDestroyed))
            {
                return entry.Pools;
            }
        }

        var pools = owner.GameObject.GetComponentsInChildren<ObjectPool>(true);
        poolsByOwner.RemoveAll(e => ReferenceEquals(e.Owner, owner) || e.Owner.IsDestroyed);
        poolsByOwner.Add((owner, pools));
        return pools;
    }

    private readonly List<(Behaviour Owner, ObjectPool[] Pools)> poolsByOwner = new();

    private void ReturnEverythingToPools()
    {
        ResetPools();
        tiles.Clear();
        bgTiles.Clear();
        Portals.Clear();
        _isInitialized = false;
    }

    /// <summary>Centres the grid on the board-limits rectangle, row 0 at the top.</summary>
    public void CalculateTilesOffset()
    {
        currentCenter = boardLimits.Center;
        tilesOffset = new Vector2(
            currentCenter.X - ((tileW + horizontalSpacing) * (level!.width - 1) * 0.5f),
            currentCenter.Y + ((tileH + verticalSpacing) * (level.height - 1) * 0.5f));
    }

    private void InitializeTiles()
    {
        var lvl = level!;
        for (var y = 0; y < lvl.height; y++)
        {
            for (var x = 0; x < lvl.width; x++)
            {
                var pos = GetInitTilePosition(x, y);
                tilePositions.Add(pos);
                var levelTile = lvl.tiles[x + (y * lvl.width)];
                var piece = InitializeTileAt(x, y, levelTile, pos);
                tiles.Add(piece);
                if (levelTile is not HoleTile)
                {
                    tilesBoardPosNoHoles.Add(new GridPosition(x, y));
                }

                bgTiles.Add(_tileFactory!.InitializeCheckboardBackgroundForTile(x, y, levelTile, pos.X, pos.Y));
                if (levelTile is HoleTile)
                {
                    holeTileIdx.Add(x + (y * lvl.width));
                }

                _elementTileManager.InitializeElementBackgroundForTile(levelTile, pos, x, y);
                _attachableTilesManager.InitializeAttachedTilesForTile(piece, levelTile);
                InitializePortalForTile(x, y, pos, levelTile);
                _umbrellaManager.InitializeUmbrellaAtTile(piece);
                if (levelTile is CollectableTile)
                {
                    _levelHasCollectables = true;
                }
            }
        }

        GameObject.GetComponent<M3BoardLimits>()?.Populate(this, lvl);
        if (_levelHasCollectables)
        {
            PlacePickUpPoints();
        }
    }

    private GameObject? InitializeTileAt(int x, int y, LevelTile? levelTile, Vector3 pos)
    {
        var piece = CreateTileFromLevel(levelTile, x, y);
        if (piece != null)
        {
            piece.Transform.Position = pos;
        }

        return piece;
    }

    private GameObject? CreateTileFromLevel(LevelTile? levelTile, int x, int y)
    {
        if (levelTile == null)
        {
            return null;
        }

        if (levelTile.IsRandomCandy() && levelTile is CandyTile candyTile)
        {
            candyTile.type = (CandyType)(int)GetRandomColorTile(x, y);
        }

        var piece = levelTile.PickFromPool(tilePool!);
        if (piece != null && piece.TryGetComponent<Tile>(out var tile))
        {
            SetTileValues(tile, levelTile, x, y);
        }

        return piece;
    }

    private void SetTileValues(Tile tile, LevelTile levelTile, int x, int y)
    {
        tile.board = this;
        tile.SetPosition(x, y, true);
        tile.Layer = tile.IsLayered && levelTile.IsLayered ? levelTile.Layer : 0;
    }

    /// <summary>
    /// The colour of a new candy that completes no line with the two pieces to its left or the two above. When
    /// both are ruled out on a level of one or two colours, the level's colours are drawn from instead.
    /// </summary>
    public CandyColor GetRandomColorTile(int x, int y)
    {
        var lvl = level!;
        var remaining = new List<CandyColor>(lvl.availableColors);
        RemovePairColour(remaining, x - 1, y, x - 2, y);
        RemovePairColour(remaining, x, y - 1, x, y - 2);
        return lvl.GetRandomCandyColorForColumn(x, remaining);
    }

    private void RemovePairColour(List<CandyColor> colours, int x1, int y1, int x2, int y2)
    {
        var a = GetTile(x1, y1)?.GetComponent<Candy>();
        var b = GetTile(x2, y2)?.GetComponent<Candy>();
        if (a != null && b != null && a.color == b.color)
        {
            colours.Remove(a.color);
        }
    }

    private void InitializePortalForTile(int x, int y, Vector3 position, LevelTile? levelTile)
    {
        if (levelTile?.Portals == null)
        {
            return;
        }

        foreach (var entry in levelTile.Portals)
        {
            var portal = _tileFactory!.GetPortal(entry.Key, position.X, position.Y);
            if (portal != null)
            {
                Portals.Add(portal);
                var type = entry.Key;
                portal.GetComponentInChildren<Portal>(true)?.Initialize(type, x, y);
            }
        }
    }

    /// <summary>The bottom cell of a column where collectables leave: null when it has none.</summary>
    public GridPosition? GetBottomTilePositionForRow(int x)
    {
        var lvl = level!;
        for (var y = lvl.height - 1; y >= 0; y--)
        {
            var record = lvl.tiles[x + (y * lvl.width)];
            if (record is HoleTile)
            {
                continue;
            }

            if (record?.Portals != null && record.Portals.ContainsKey(PortalType.Entry))
            {
                return null;
            }

            return new GridPosition(x, y);
        }

        return null;
    }

    private void PlacePickUpPoints()
    {
        for (var x = 0; x < level!.width; x++)
        {
            var bottom = GetBottomTilePositionForRow(x);
            if (bottom == null || tilePool?.pickUpPointsPool == null)
            {
                continue;
            }

            var marker = tilePool.pickUpPointsPool.GetObject(0);
            if (marker != null)
            {
                marker.Transform.Position = GetInitTilePosition(bottom.Value.x, bottom.Value.y);
            }
        }
    }

    /// <summary>Starts play: the countdown of a time level, the glint, the no-move check and the hint timer.</summary>
    public void StartGame()
    {
        tilesShine?.Resume();
        if (level?.limitType == LimitType.Time)
        {
            StartCountdown();
        }

        RecalculatePossibleSwaps();
        BoostersHelper.OnGameStarted();
        RestartNoMoveCheck();
        SuggestedMatchHelper.OnGameStarted();
    }

    /// <summary>Ends play: only the countdown stops; a pending no-move check and the hint timer run on.</summary>
    public void EndGame()
    {
        gameUi?.StopLimitTextAnimation();
        if (countdownRoutine != null)
        {
            StopCoroutine(countdownRoutine);
            countdownRoutine = null;
        }
    }

    /// <summary>Resumes play after bought extra moves: the limit becomes the bonus, then the bonus boosters are placed.</summary>
    public void Continue(Match3ExtraMovesBonus.Data data, Action? whenGameIsReadyToResume)
    {
        ArgumentNullException.ThrowIfNull(data);
        currentLimit = data.Moves;
        gameUi?.SetLimit(currentLimit);
        if (applyBoosters != null)
        {
            applyBoosters(data.BoosterIds, whenGameIsReadyToResume);
            return;
        }

        BoostersHelper.ApplyBoosters(data.BoosterIds, whenGameIsReadyToResume);
    }

    public void SetFree(PowerUpType powerUp, bool value)
    {
        if (value)
        {
            _freePowerUps.Add(powerUp);
        }
        else
        {
            _freePowerUps.Remove(powerUp);
        }
    }

    public bool SetFreeBooster(BoosterType booster, bool value)
    {
        if (value)
        {
            _freeBoosters.Add(booster);
            return true;
        }

        return _freeBoosters.Remove(booster);
    }

    public void PlaySound(string soundName) => soundPlayer?.PlaySound(soundName, false);

    internal static void RaiseCascadeMatch(int cascades) => CascadeMatchEvent?.Invoke(cascades);

    internal static void RaiseMoveSpent() => MoveSpentEvent?.Invoke();

    // --- routine handles -----------------------------------------------------------------------------------

    /// <summary>Stops the routine held in a handle, if any, and clears the handle.</summary>
    public void GBStopRoutine(ref Coroutine? handle)
    {
        if (handle != null)
        {
            StopCoroutine(handle);
            handle = null;
        }
    }

    /// <summary>Stops the routine held in a handle and starts <paramref name="body"/> in its place.</summary>
    public void GBRestartRoutine(ref Coroutine? handle, IEnumerator body)
    {
        GBStopRoutine(ref handle);
        handle = StartCoroutine(body);
    }

    private void MakeHelpers()
    {
        if (helpersMade)
        {
            return;
        }

        helpersMade = true;
        _tilesSwapHelper = new TilesSwapHelper(this);
        _ = BoostersHelper;
        _suggestedMatchHelper = new SuggestedMatchHelper(this);
        _matchHandler = new MatchHandler(this);
    }
}
