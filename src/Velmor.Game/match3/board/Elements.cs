using System.Numerics;
using Velmor.Engine;

namespace Kestrava.Game.Common;

// Cell layers: honey, jelly, ice, water and grass. Each layer on a cell is a piece of its own that lies beside the
// cell's piece but is kept apart from the grid, in the element manager's registry by cell index. Water and grass
// spread through matches and blasts, honey grows by one cell each time the board settles.

/// <summary>One cell layer, registered by cell index with the board's element manager.</summary>
public class ElementTile : AttachableTile
{
    public ElementType _elementType;
    public bool _holdsTileInPlace;
    public bool _movesWithTile;
    public bool _protectsTile;

    public ElementType ElementType => _elementType;

    public override DestructionPriority Priority => CalculatePriority();

    /// <summary>Only jelly counts as layered; the layer count itself always comes from the cell record.</summary>
    public override bool IsLayered => _elementType == ElementType.Jelly;

    public DestructionPriority CalculatePriority() => _elementType switch
    {
        ElementType.Honey => DestructionPriority.Honey,
        ElementType.Jelly => DestructionPriority.Jelly,
        ElementType.Ice => DestructionPriority.Ice,
        ElementType.Water => DestructionPriority.Water,
        ElementType.Grass => DestructionPriority.Grass,
        _ => DestructionPriority.Last,
    };

    public override List<GridPosition> PrepareToExplodeAndGetAffectedTiles() => new() { Position };

    public override List<GridPosition> GetAffectedTilesIfThisExplodes() => new() { Position };

    public override void ShowExplosionFx(FxPool? pool)
    {
        var fx = pool?.GetElementExplosion(_elementType)?.GetObject(0);
        if (fx != null)
        {
            fx.Transform.Position = Transform.Position;
        }
    }

    public override void PreloadExplosionFx(FxPool? pool) => pool?.GetElementExplosion(_elementType)?.PreloadObject(0);

    /// <summary>Layers are counted by the element manager when their last layer goes, not here.</summary>
    public override void UpdateGameState(GameState state)
    {
    }

    public override GameObject? GetLayerObjectFromPool(TilePool pool) => pool.GetElementPool(_elementType).GetObject(Layer);

    public override ExplosionOutcome SpawnNextLayer(TileFactory? tileFactory)
    {
        board?.UpdateElementTile(this);
        return DestroyedOutcome(true);
    }

    public override ExplosionOutcome NoMoreLayersToSpawn()
    {
        if (board != null)
        {
            var owner = board;
            owner.DestroyElementTile(this);
            owner.PlaySound(_elementType.ToString());
        }

        return DestroyedOutcome(false);
    }

    public override void BeforePositionChanges(int newX, int newY) => board?.RemoveElementTile(this);

    public override void AfterPositionChanges(int oldX, int oldY) => board?.AddElementTile(this);

    public override bool HoldsTileInPlace() => _holdsTileInPlace;

    public override bool MovesWithTile() => _movesWithTile;

    public override bool ProtectsTile() => _protectsTile;

    /// <summary>Water and grass spread; the other kinds do not.</summary>
    public bool HasExpandingElementTile() => _elementType is ElementType.Water or ElementType.Grass;
}

/// <summary>
/// The board's cell layers: the registry by cell index, their set-up from the level, spreading, honey growth, the
/// layer and last-layer steps with their score and goal counts, and the water layer's drawing.
/// </summary>
public class ElementTileManager
{
    public GameBoard? _board;
    public readonly List<ElementType> _expandableElements = new() { ElementType.Water, ElementType.Grass };
    public bool _honeyDestroyed;
    public bool _canExpandHoney;

    /// <summary>The water layer of the scene; dropped when the level has no water.</summary>
    public WaterTiles? _waterTiles;

    /// <summary>The layers standing on each cell, by cell index, in the order they were added.</summary>
    public Dictionary<int, List<ElementTile>> ElementTilesByIndex { get; private set; } = new();

    public void Initialize(GameBoard gameBoard)
    {
        ElementTilesByIndex = new Dictionary<int, List<ElementTile>>();
        _board = gameBoard;
        if (_waterTiles != null && !_waterTiles.Initialize(gameBoard))
        {
            _waterTiles = null;
        }
    }

    public void Reset()
    {
        _honeyDestroyed = false;
        _canExpandHoney = false;
    }

    /// <summary>
    /// Lays out a cell's layers at set-up. The record's two forms (one element with its layer count, and the map of
    /// elements) are joined first; a map naming no element at all leaves the cell bare.
    /// </summary>
    public void InitializeElementBackgroundForTile(LevelTile? levelTile, Vector3 position, int x, int y)
    {
        if (levelTile == null || _board?.TileFactory == null)
        {
            return;
        }

        var map = levelTile.ElementsAndLayersSortedDictionary ??= new SortedDictionary<ElementType, int>();
        if (levelTile.elementType != ElementType.None && !map.ContainsKey(levelTile.elementType))
        {
            map[levelTile.elementType] = levelTile.Layer;
        }
        else if (levelTile.elementType == ElementType.None && map.Count > 0)
        {
            var lowest = map.Keys.First();
            levelTile.elementType = lowest;
            if (levelTile.Layer == 0)
            {
                levelTile.Layer = map[lowest];
            }
        }

        if (map.ContainsKey(ElementType.None))
        {
            return;
        }

        if (map.ContainsKey(ElementType.Honey))
        {
            _canExpandHoney = true;
        }

        foreach (var (kind, count) in map)
        {
            var obj = _board.TileFactory.GetElement(_board, kind, Math.Max(1, count), x, y, position.X, position.Y);
            AddElementTile(obj?.GetComponentInChildren<ElementTile>(true));
        }
    }

    /// <summary>Registers a layer on its cell; water is painted on the water layer and its own picture hidden.</summary>
    public void AddElementTile(ElementTile? element)
    {
        if (element == null || _board == null)
        {
            return;
        }

        var index = _board.GetIndexForTile(element);
        if (!ElementTilesByIndex.TryGetValue(index, out var list))
        {
            list = new List<ElementTile>();
            ElementTilesByIndex[index] = list;
        }

        if (list.Contains(element))
        {
            return;
        }

        list.Add(element);
        if (element.ElementType == ElementType.Water)
        {
            _waterTiles?.DrawTile(element.x, element.y, _board.IsInitialized);

            // Hidden rather than switched off: a switched-off object counts as idle in its pool.
            foreach (var renderer in element.GameObject.GetComponentsInChildren<SpriteRenderer>(true))
            {
                renderer.Enabled = false;
            }
        }

        SetSpriteRendererSortingLayerAfterLoading(element.GameObject, element.SpriteOrder);
    }

    public void RemoveElementTile(ElementTile? element)
    {
        if (element == null || _board == null)
        {
            return;
        }

        var index = _board.GetIndexForTile(element);
        if (!ElementTilesByIndex.TryGetValue(index, out var list) || !list.Remove(element))
        {
            return;
        }

        if (list.Count == 0)
        {
            ElementTilesByIndex.Remove(index);
        }
    }

    /// <summary>Moves a layer to another cell and registers it there (layers that follow their piece in a swap).</summary>
    public void MoveElementTile(ElementTile tile, int x, int y)
    {
        RemoveElementTile(tile);
        tile.x = x;
        tile.y = y;
        AddElementTile(tile);
    }

    /// <summary>Makes, registers and shows a new layer, with its appearance effect.</summary>
    public GameObject? CreateElement(int x, int y, Vector2 position, ElementType kind, int layer)
    {
        if (_board?.TileFactory == null)
        {
            return null;
        }

        var obj = _board.TileFactory.GetElement(_board, kind, layer, x, y, position.X, position.Y);
        var element = obj?.GetComponentInChildren<ElementTile>(true);
        AddElementTile(element);
        if (obj != null && element != null)
        {
            SetSpriteRendererSortingLayerAfterLoading(obj, element.SpriteOrder);
        }

        CreateElementGenerationParticles(kind, position);
        return obj;
    }

    public void CreateElementGenerationParticles(ElementType kind, Vector2 position)
    {
        var fxPool = _board?.FxPool;
        var fx = fxPool?.GetElementGenerationPool(kind)?.GetObject(0) ?? fxPool?.spawnParticles?.GetObject(0);
        if (fx != null)
        {
            fx.Transform.Position = new Vector3(position, 0f);
        }
    }

    public void SetSpriteRendererSortingLayerAfterLoading(GameObject? obj, int order)
    {
        var renderer = obj?.GetComponentInChildren<SpriteRenderer>(true);
        if (renderer != null)
        {
            renderer.SortingOrder = order;
        }
    }

    // --- spreading ------------------------------------------------------------------------------------------

    public void ExpandElementToTile(GameObject? piece, ElementType kind)
    {
        if (piece != null && piece.TryGetComponent<Tile>(out var tile))
        {
            ExpandElementToPosition(tile.x, tile.y, kind);
        }
    }

    public void ExpandElementToPosition(GridPosition cell, ElementType kind) => ExpandElementToPosition(cell.x, cell.y, kind);

    /// <summary>
    /// Spreads a layer onto one cell: never onto a hole, under a blanket, onto a piece that refuses it, or onto a
    /// cell that already holds any layer (water reaching water still waters the pot sprouts around it).
    /// </summary>
    public void ExpandElementToPosition(int x, int y, ElementType kind)
    {
        var board = _board;
        if (kind == ElementType.None || board?.level == null || !board.IsOnBoard(x, y))
        {
            return;
        }

        var index = board.GetIndexForPosition(x, y);
        if (board.level.tiles.ElementAtOrDefault(index) is HoleTile || board.BlanketManager.IsBlanketAt(x, y))
        {
            return;
        }

        var piece = board.GetTile(x, y)?.GetComponent<Tile>();
        if (piece != null && !piece.CanContainElement(kind))
        {
            return;
        }

        if (!HasElementTile(index))
        {
            var at = board.GetInitTilePosition(x, y);
            CreateElement(x, y, new Vector2(at.X, at.Y), kind, 1);
            board.gameState.OnElementExpand(kind, 1);
            if (kind == ElementType.Water)
            {
                ExpandWaterToPotSproutNeighbours(x, y);
            }

            if (piece != null)
            {
                ActionAfterExpandingElement(kind, piece);
            }

            return;
        }

        if (kind == ElementType.Water && IsElementAtIndexOfType(index, ElementType.Water) && piece is not PotSprout)
        {
            ExpandWaterToPotSproutNeighbours(x, y);
        }
    }

    /// <summary>A blast reaching a cell spreads the layer it carries there, then the cell's piece spreads along its own blast.</summary>
    public void ExpandElementToPositionInCombo(GridPosition cell, ElementType kind, List<GridPosition> visited)
    {
        ExpandElementToPosition(cell.x, cell.y, kind);
        if (_board == null || visited.Contains(cell))
        {
            return;
        }

        var piece = _board.GetTile(cell.x, cell.y);
        if (piece != null && piece.TryGetComponent<Tile>(out var tile))
        {
            tile.ExpandElementOnExplosion(_board, visited);
        }
    }

    /// <summary>The same with the layer the cell itself spreads.</summary>
    public void ExpandElementInPositionInCombo(GridPosition cell, List<GridPosition> visited)
    {
        var kind = _board != null && _board.IsOnBoard(cell.x, cell.y) ? GetExpandingElementTile(_board.GetIndexForPosition(cell)) : ElementType.None;
        ExpandElementToPositionInCombo(cell, kind, visited);
    }

    /// <summary>
    /// The layer step of a match: the last matched piece standing on water or grass (and free to spread it) decides
    /// the kind, which spreads to every matched cell; then every matched piece spreads along its own blast.
    /// </summary>
    public void ExpandElementInMatchedTiles(List<GameObject> matched)
    {
        if (_board == null)
        {
            return;
        }

        var kind = ElementType.None;
        foreach (var piece in matched)
        {
            if (piece.TryGetComponent<Tile>(out var tile) && HasExpandingElementTile(_board.GetIndexForTile(tile)) && tile.CanExpandElement())
            {
                kind = GetExpandingElementTile(_board.GetIndexForTile(tile));
            }
        }

        foreach (var piece in matched)
        {
            ExpandElementToTile(piece, kind);
        }

        foreach (var piece in matched)
        {
            piece.GetComponent<Tile>()?.ExpandElementOnExplosion(_board, new List<GridPosition>());
        }
    }

    /// <summary>Waters the pot sprouts beside a cell (left, right, below, above).</summary>
    public void ExpandWaterToPotSproutNeighbours(int x, int y)
    {
        if (_board == null)
        {
            return;
        }

        foreach (var (dx, dy) in GameBoard.NeighbourSteps)
        {
            var neighbour = _board.GetTile(x + dx, y + dy);
            if (neighbour != null && neighbour.GetComponent<Tile>() is PotSprout)
            {
                ExpandElementToTile(neighbour, ElementType.Water);
            }
        }
    }

    /// <summary>Water arriving on a pot sprout turns it into a pot flower, collected at the next resolution step.</summary>
    public void ActionAfterExpandingElement(ElementType kind, Tile? tile)
    {
        if (_board == null || tile == null || kind != ElementType.Water || !tile.CanCreatePotFlower())
        {
            return;
        }

        int x = tile.x, y = tile.y;
        if (ReferenceEquals(_board.GetTile(x, y), tile.GameObject))
        {
            _board.SetTile(null, x, y);
        }

        tile.ReturnToPool();
        var flower = _board.CreatePotFlower(x, y);
        if (flower != null)
        {
            _board.AddPotFlower(flower);
        }
    }

    /// <summary>
    /// Honey grows one cell per settled board, unless some honey lost its last layer since the last settle: from a
    /// honey cell taken at random, onto its first empty neighbour, else onto its first neighbour piece that takes it.
    /// </summary>
    public void ExpandHoney()
    {
        if (!_canExpandHoney || _honeyDestroyed || _board == null)
        {
            return;
        }

        foreach (var honey in RandomTilesOfElementType(ElementType.Honey))
        {
            var empty = _board.GetEmptyNeighbourTiles(honey);
            if (empty.Count > 0)
            {
                ExpandHoneyToPosition(empty[0]);
                _board.UpdateGoalsUI();
                return;
            }

            foreach (var neighbour in _board.GetNeighbourTiles(honey))
            {
                var tile = neighbour?.GetComponent<Tile>();
                if (tile != null && !HasElementTile(_board.GetIndexForTile(tile)) && tile.CanContainElement(ElementType.Honey))
                {
                    ExpandHoneyToPosition(tile.Position);
                    _board.UpdateGoalsUI();
                    return;
                }
            }
        }
    }

    public void ExpandHoneyToPosition(GridPosition cell)
    {
        if (_board == null)
        {
            return;
        }

        var at = _board.GetInitTilePosition(cell);
        CreateElement(cell.x, cell.y, new Vector2(at.X, at.Y), ElementType.Honey, 1);
        _board.gameState.OnElementExpand(ElementType.Honey, 1);
    }

    /// <summary>Spreads a kind over the cells of the given pieces (inside the level only).</summary>
    public void ExpandElementOverTiles(List<GameObject?> pieces, ElementType kind)
    {
        if (kind == ElementType.None || _board?.level == null)
        {
            return;
        }

        foreach (var piece in pieces)
        {
            var index = _board.GetIndexForTile(piece);
            if (index >= 0 && index < _board.level.width * _board.level.height && piece!.TryGetComponent<Tile>(out var tile))
            {
                ExpandElementToPosition(tile.x, tile.y, kind);
            }
        }
    }

    public void SetHoneyDestroyed(bool value) => _honeyDestroyed = value;

    // --- queries --------------------------------------------------------------------------------------------

    /// <summary>For each cell holding the kind, the first layer object of that cell, in random order.</summary>
    public List<GameObject> RandomTilesOfElementType(ElementType kind)
    {
        var result = new List<GameObject>();
        foreach (var list in ElementTilesByIndex.Values)
        {
            if (list.Count > 0 && list.Any(e => e.ElementType == kind))
            {
                result.Add(list[0].GameObject);
            }
        }

        ListShuffle.Shuffle(result);
        return result;
    }

    /// <summary>Grass when the cell holds grass, else water when it holds water, else none.</summary>
    public ElementType GetExpandingElementTile(int index)
    {
        if (IsElementAtIndexOfType(index, ElementType.Grass))
        {
            return ElementType.Grass;
        }

        return IsElementAtIndexOfType(index, ElementType.Water) ? ElementType.Water : ElementType.None;
    }

    public bool HasExpandingElementTile(int index) => GetExpandingElementTile(index) != ElementType.None;

    /// <summary>The first of water and grass held by the piece's cell or by the selected piece's cell; none without either.</summary>
    public ElementType GetElementToExpandWhenSwappingWith(GameObject? piece)
    {
        if (_board == null)
        {
            return ElementType.None;
        }

        var own = _board.GetIndexForTile(piece);
        var selected = _board.GetIndexForTile(_board.SelectedTile);
        foreach (var kind in _expandableElements)
        {
            if ((own >= 0 && IsElementAtIndexOfType(own, kind)) || (selected >= 0 && IsElementAtIndexOfType(selected, kind)))
            {
                return kind;
            }
        }

        return ElementType.None;
    }

    public bool HasElementTile(int index) => ElementTilesByIndex.TryGetValue(index, out var list) && list.Count > 0;

    public bool HasElementTile(GameObject? piece) =>
        piece != null && _board != null && piece.TryGetComponent<Tile>(out var tile) && HasElementTile(_board.GetIndexForTile(tile));

    public bool HasElementTile(GameObject? piece, ElementType kind) => IsElementInTileOfType(piece, kind);

    public bool IsElementInTileOfType(GameObject? piece, ElementType kind)
    {
        if (piece == null || _board == null || !piece.TryGetComponent<Tile>(out var tile))
        {
            return false;
        }

        return IsElementAtIndexOfType(_board.GetIndexForTile(tile), kind);
    }

    public bool IsElementAtIndexOfType(int index, ElementType kind)
    {
        if (!ElementTilesByIndex.TryGetValue(index, out var list))
        {
            return false;
        }

        foreach (var element in list)
        {
            if (element.ElementType == kind)
            {
                return true;
            }
        }

        return false;
    }

    // --- layers lost ----------------------------------------------------------------------------------------

    /// <summary>A layer went and some are left: the object of the layers left takes its place; the layer scores.</summary>
    public void UpdateElementTile(ElementTile element)
    {
        if (_board?.TileFactory == null)
        {
            return;
        }

        var at = element.Transform.Position;
        var next = _board.TileFactory.GetElement(_board, element.ElementType, element.Layer, element.x, element.y, at.X, at.Y);
        RemoveElementTile(element);
        AddElementTile(next?.GetComponentInChildren<ElementTile>(true));
        _board.AddScoreOnElementDestroyed(element);
    }

    /// <summary>
    /// The last layer went: it leaves the registry and scores; the goal counts it at once, or when its flight to the
    /// goal icon lands.
    /// </summary>
    public void DestroyElementTile(ElementTile element)
    {
        var board = _board;
        if (board == null)
        {
            return;
        }

        RemoveElementTile(element);
        board.AddScoreOnElementDestroyed(element);
        var kind = element.ElementType;
        if (kind == ElementType.Honey)
        {
            _honeyDestroyed = true;
            _canExpandHoney = ElementTilesByIndex.Values.Any(list => list.Any(e => e.ElementType == ElementType.Honey));
        }

        if (board.gameUi != null && board.gameUi.HasElementGoal(kind) && element.flyToGoalUIWhenCompleted && board.TilePool != null)
        {
            var flying = board.TilePool.GetElementPool(kind).GetObject(1);
            if (flying != null)
            {
                flying.Transform.Position = element.Transform.Position;
                var flight = flying.GetComponent<MoveElementToGoalUI>() ?? flying.AddComponent<MoveElementToGoalUI>();
                flight.hud = board.gameUi;
                flight.SetElementType(kind);
                board.ExecuteMoveElementToGoalUI(flight);
                return;
            }
        }

        board.gameState.OnElementDestroyed(kind);
        board.UpdateGoalsUI();
        board.RaiseEndCheck();
    }

    // --- highlight ------------------------------------------------------------------------------------------

    /// <summary>Shows the cell's water above the tutorial overlay; nothing in a level without water.</summary>
    public void HighlightAt(int x, int y) => _waterTiles?.Highlight(x, y);

    public void UnhighlightAt(int x, int y) => _waterTiles?.Unhighlight(x, y);

    /// <summary>Runs an action on every highlightable part of the layers on a cell.</summary>
    public void RunAt(int x, int y, Action<IHighlightable> toRun)
    {
        if (_board == null || !ElementTilesByIndex.TryGetValue(_board.GetIndexForPosition(x, y), out var list))
        {
            return;
        }

        foreach (var element in list.ToList())
        {
            foreach (var highlightable in element.GameObject.GetComponentsInChildren<IHighlightable>(true))
            {
                toRun(highlightable);
            }
        }
    }
}
