using Velmor.Engine;

namespace Kestrava.Game.Common;

// Resolving matches: the explosion chain of each matched cell, the hits on the obstacles beside them, the score,
// and the special candy a long or bent line leaves behind.
public partial class GameBoard
{
    /// <summary>Set while the scene is in power-up mode: matched pieces then do not hit their neighbour obstacles.</summary>
    public bool powerUpMode;

    /// <summary>Resolves the current matches (only those made wholly of pieces the filter accepts, when given).</summary>
    public bool HandleMatches(bool isPlayerMatch, Func<Tile, bool>? tileIsValidForMatches)
    {
        var matches = MatchHandler.GetMatchesToSolve();
        if (tileIsValidForMatches != null && matches.Count > 0)
        {
            matches = matches.Where(m => m.tiles.All(p => p.GetComponent<Tile>() is { } t && tileIsValidForMatches(t))).ToList();
        }

        if (matches.Count == 0)
        {
            return false;
        }

        foreach (var match in matches)
        {
            _elementTileManager.ExpandElementInMatchedTiles(match.tiles);
            ShowMatchOverElementFX(match.tiles);
            _umbrellaManager.ColorUmbrellasAdjacentToMatch(match);
            foreach (var piece in match.tiles)
            {
                var tile = piece.GetComponent<Tile>();
                if (tile == null)
                {
                    continue;
                }

                // The piece may have gone already (an earlier chain of this step): its cell is exploded as it is now.
                int x = tile.x, y = tile.y;
                SolveTileExplosion(x, y, false, true);
                DestroySpecialBlockNeighbours(x, y);
            }

            BigTileHandler.DestroyBigTileNeighbours(match.tiles);
            CreateSpecialCandyForMatchIfPossible(match, isPlayerMatch);
        }

        RefreshGoals();
        BlanketManager.CheckIfAnyBlanketsAreFree();
        HandleMatchCascading(isPlayerMatch);
        return true;
    }

    private void RefreshGoals() => gameUi?.UpdateGoals(gameState);

    /// <summary>Adds the score of one explosion chain and shows the total.</summary>
    public void UpdateScore(int score)
    {
        gameState.score += score;
        gameUi?.SetProgressBar(gameState.score);
    }

    public void ShowMatchOverElementFX(List<GameObject> tiles)
    {
        if (fxPool == null)
        {
            return;
        }

        foreach (var piece in tiles)
        {
            var tile = piece.GetComponent<Tile>();
            if (tile == null || !ElementTilesByIndex.TryGetValue(GetIndexForTile(tile), out var layers))
            {
                continue;
            }

            foreach (var layer in layers)
            {
                var pool = fxPool.GetMatchOverElement(layer.ElementType);
                if (pool == null)
                {
                    continue;
                }

                var fx = pool.GetObject(0);
                if (fx != null)
                {
                    fx.Transform.Position = piece.Transform.Position;
                }

                break;
            }
        }
    }

    /// <summary>Explodes the chain that starts at a cell; returns the cells it reached, in the order found.</summary>
    public List<GridPosition> SolveTileExplosion(int x, int y, bool checkFreeBlankets, bool triggerFx)
    {
        var exploded = new List<GridPosition>();
        if (GetTile(x, y) == null)
        {
            return exploded;
        }

        var origin = GetTile(x, y);
        UpdateListWithAllPositionsExplodedBy(x, y, exploded, new HashSet<GameObject>());
        var score = 0;
        foreach (var pos in exploded)
        {
            var piece = GetTile(pos);
            var tile = piece?.GetComponent<Tile>();
            if (tile == null)
            {
                continue;
            }

            if (tile.ParentBigTile != null)
            {
                tile.ParentBigTile.OnExplode(Falling.GetTurn());
            }
            else
            {
                var outcome = ExplodeTile(piece, triggerFx);
                score += outcome.GetOutcomeAffecting(tile)?.Score ?? 0;
            }

            if (tile is Umbrella umbrella)
            {
                _umbrellaManager.ColorUmbrellaWithWrappedOrStripedCandy(umbrella, origin);
            }
        }

        if (checkFreeBlankets)
        {
            BlanketManager.CheckIfAnyBlanketsAreFree();
        }

        UpdateScore(score);
        RefreshGoals();
        return exploded;
    }

    /// <summary>
    /// Explodes specials made by a combo one after another, in list order: each spreads the combo's layer to its
    /// cell and explodes as a full special; a cell an earlier one's chain already reached is skipped.
    /// </summary>
    public void ExplodeGeneratedTiles(List<GridPosition> positions, ElementType elementToExpand)
    {
        var exploded = new HashSet<GridPosition>();
        foreach (var pos in positions)
        {
            if (exploded.Contains(pos))
            {
                continue;
            }

            _elementTileManager.ExpandElementToPositionInCombo(pos, elementToExpand, new List<GridPosition>());
            exploded.UnionWith(SolveTileExplosion(pos.x, pos.y, true, true));
        }
    }

    /// <summary>The depth-first chain search: each special reached adds the cells it takes with it.</summary>
    public void UpdateListWithAllPositionsExplodedBy(int x, int y, List<GridPosition> exploded, HashSet<GameObject>? visited = null)
    {
        visited ??= new HashSet<GameObject>();
        var piece = GetTile(x, y);
        var tile = piece?.GetComponent<Tile>();
        if (piece == null || tile == null || !tile.canExplode || !visited.Add(piece))
        {
            return;
        }

        var bigTilesMet = new HashSet<BigTile>();
        foreach (var p in tile.PrepareToExplodeAndGetAffectedTiles())
        {
            var other = GetTile(p)?.GetComponent<Tile>();
            if (other == null || exploded.Contains(p))
            {
                continue;
            }

            if (other.ParentBigTile != null)
            {
                if (bigTilesMet.Add(other.ParentBigTile))
                {
                    exploded.Add(p);
                }

                continue;
            }

            exploded.Add(p);
            UpdateListWithAllPositionsExplodedBy(p.x, p.y, exploded, visited);
        }
    }

    /// <summary>Explodes one piece with what is on its cell; the cell empties when the piece's last layer went.</summary>
    public Tile.ExplosionOutcome ExplodeTile(GameObject? piece, bool triggerFx)
    {
        var tile = piece?.GetComponent<Tile>();
        var index = GetIndexForTile(tile);
        if (tile == null || index < 0)
        {
            return new Tile.ExplosionOutcome();
        }

        int x = tile.x, y = tile.y;
        var outcome = tile.OnExplode(gameState, _tileFactory, fxPool, triggerFx) ?? new Tile.ExplosionOutcome();
        var own = outcome.GetOutcomeAffecting(tile);
        if (own != null)
        {
            own.Score = _gameConfig?.GetTileScore(tile) ?? 0;
            if (own.CurrentLayerWasDestroyed && !own.SpawnedNewLayer && ReferenceEquals(GetTile(x, y), piece))
            {
                SetTile(null, x, y);
            }
        }

        PlaySound("gameplay_CandyMatch");
        return outcome;
    }

    /// <summary>Explodes one piece alone, without the cells it would take with it.</summary>
    public void SolveTileWithoutBoosterExpansion(GameObject? piece, bool triggerFx, bool checkFreeBlankets)
    {
        var tile = piece?.GetComponent<Tile>();
        if (tile == null || !tile.canExplode || tile.ParentBigTile != null)
        {
            return;
        }

        var outcome = ExplodeTile(piece, triggerFx);
        UpdateScore(outcome.GetOutcomeAffecting(tile)?.Score ?? 0);
        RefreshGoals();
        if (checkFreeBlankets)
        {
            BlanketManager.CheckIfAnyBlanketsAreFree();
        }
    }

    /// <summary>Hits the side neighbours of a matched cell that give way to matches beside them.</summary>
    public void DestroySpecialBlockNeighbours(int x, int y)
    {
        if (powerUpMode)
        {
            return;
        }

        foreach (var neighbour in GetNeighbourTiles(x, y))
        {
            if (neighbour != null && neighbour.GetComponent<Tile>() is { destructableByNeighbours: true })
            {
                ExplodeTile(neighbour, true);
            }
        }
    }

    public void DestroySpecialBlockNeighbours(GameObject piece)
    {
        if (piece.GetComponent<Tile>() is { } tile)
        {
            DestroySpecialBlockNeighbours(tile.x, tile.y);
        }
    }

    /// <summary>A block that lost a layer: its cell gets the object of the layers left.</summary>
    public void UpdateSpecialBlock(SpecialBlock specialBlock)
    {
        if (_tileFactory == null)
        {
            return;
        }

        var pos = GetInitTilePosition(specialBlock.x, specialBlock.y);
        var next = _tileFactory.GetLayerTile(specialBlock, pos.X, pos.Y, this);
        if (next != null)
        {
            SetTile(next, specialBlock.x, specialBlock.y);
        }
    }

    /// <summary>Four in a line leave a striped candy, five or more bent a wrapped candy, five in a line a colour bomb.</summary>
    public bool CreateSpecialCandyForMatchIfPossible(Match match, bool isPlayerMatch)
    {
        var n = match.tiles.Count;
        if (n <= 3)
        {
            return false;
        }

        if (n == 4)
        {
            if (TilesSwapHelper.SwapDir == TilesSwapHelper.SwapDirection.Horizontal)
            {
                ExecuteForRelevantTileInMatch(match, isPlayerMatch, (x, y, c) => CreateHorizontalStripedTile(x, y, c, null));
            }
            else
            {
                ExecuteForRelevantTileInMatch(match, isPlayerMatch, CreateVerticalStripedTile);
            }
        }
        else if (match.type is MatchType.TShaped or MatchType.LShaped)
        {
            ExecuteForRelevantTileInMatch(match, isPlayerMatch, CreateWrappedTile);
        }
        else
        {
            ExecuteForRelevantTileInMatch(match, isPlayerMatch, (x, y, _) => CreateColorBomb(x, y));
        }

        return true;
    }

    /// <summary>
    /// The cell of the new special: the player's moved piece (else the other swapped piece) when the match holds it;
    /// in a cascade a random matched cell that is empty now.
    /// </summary>
    public GameObject? ExecuteForRelevantTileInMatch(Match match, bool isPlayerMatch, Func<int, int, CandyColor, GameObject?> fn)
    {
        if (isPlayerMatch)
        {
            if (_lastSelectedTile != null && match.tiles.Contains(_lastSelectedTile))
            {
                return fn(_lastSelectedTileX, _lastSelectedTileY, _lastSelectedCandyColor);
            }

            if (_lastOtherSelectedTile != null && match.tiles.Contains(_lastOtherSelectedTile))
            {
                return fn(_lastOtherSelectedTileX, _lastOtherSelectedTileY, _lastOtherSelectedCandyColor);
            }

            return null;
        }

        var copy = new List<GameObject>(match.tiles);
        ListShuffle.Shuffle(copy);
        for (var i = copy.Count - 1; i >= 0; i--)
        {
            var tile = copy[i].GetComponent<Tile>();
            if (tile != null && GetTile(tile.x, tile.y) == null && !holeTileIdx.Contains(GetIndexForTile(tile)))
            {
                return fn(tile.x, tile.y, (tile as Candy)?.color ?? default);
            }
        }

        return null;
    }

    public GameObject? CreateHorizontalStripedTile(int x, int y, CandyColor color, Action<GameObject>? flyAnimation)
    {
        var piece = _tileFactory?.GetStripedCandyTile(StripeDirection.Horizontal, color);
        if (piece != null)
        {
            flyAnimation?.Invoke(piece);
        }

        return InitializeSpawnedTileAt(piece, x, y);
    }

    public GameObject? CreateVerticalStripedTile(int x, int y, CandyColor color) =>
        InitializeSpawnedTileAt(_tileFactory?.GetStripedCandyTile(StripeDirection.Vertical, color), x, y);

    public GameObject? CreateWrappedTile(int x, int y, CandyColor color) =>
        InitializeSpawnedTileAt(_tileFactory?.GetWrappedCandyTile(color), x, y);

    public GameObject? CreateColorBomb(int x, int y) => InitializeSpawnedTileAt(_tileFactory?.GetColorBombTile(), x, y);

    public GameObject? CreateSand(int x, int y) =>
        InitializeSpawnedTileAt(_tileFactory?.GetSpecialBlockTile(SpecialBlockType.Sand, 1), x, y);

    public GameObject? CreatePotFlower(int x, int y) =>
        InitializeSpawnedTileAt(_tileFactory?.GetCollectableTile(CollectableType.PotFlower, 1), x, y);

    /// <summary>
    /// Puts a piece made during play on a cell. A piece that still stands there goes back to its pool first, so
    /// nothing is left on screen without a cell.
    /// </summary>
    public GameObject? InitializeSpawnedTileAt(GameObject? piece, int x, int y)
    {
        if (piece == null || !piece.TryGetComponent<Tile>(out var tile))
        {
            return piece;
        }

        var previous = GetTile(x, y);
        if (previous != null && !ReferenceEquals(previous, piece))
        {
            previous.GetComponent<Tile>()?.ReturnToPool();
        }

        tile.board = this;
        tile.SetPosition(x, y, true);
        piece.Transform.Position = GetInitTilePosition(x, y);
        SetTile(piece, x, y);
        var at = piece.Transform.Position;
        CreateSpawnParticles(new System.Numerics.Vector2(at.X, at.Y));
        return piece;
    }

    public void CreateSpawnParticles(System.Numerics.Vector2 position)
    {
        var fx = fxPool?.spawnParticles?.GetObject(0);
        if (fx == null)
        {
            return;
        }

        fx.Transform.Position = new System.Numerics.Vector3(position, 0f);
        foreach (var particles in fx.GetComponentsInChildren<ParticleSystem>(true))
        {
            particles.Play();
        }
    }
}
