using System.Collections;
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.Tweens;

namespace Kestrava.Game.Common;

// The look of the fall steps. The grid has already changed when a step is animated; this only moves pictures.
// Pieces that start to fall squash and speed up, pieces that keep falling glide at constant speed, new pieces
// fade in from half a cell above their cell, pieces passing a portal shrink into the entry and grow out of the
// exit, and pieces that have stopped get their shape back and play their landing.
public partial class DiagonalFallingBehaviour
{
    /// <summary>The short time a new piece stays hidden, and the time of its jump to half a cell above its cell.</summary>
    public const float SpawnHideTime = 0.01f;

    /// <summary>How far out of sight a new piece is put while it is hidden.</summary>
    public const float HiddenDistance = 9999f;

    /// <summary>The trigger of a piece's landing animation.</summary>
    public const string FALLING_TRIGGER = "Falling";

    private Vector3 SquashScale => new(_squashScale[0], _squashScale[1], _squashScale[2]);

    /// <summary>Animates one step; takes one fall step when pieces moved, one settling step when none did.</summary>
    public IEnumerator AnimateTilesFalling(Dictionary<Tile.SpawnIdentifier, MovingTile> previousMovement, Dictionary<Tile.SpawnIdentifier, MovingTile> movements)
    {
        AnimateOrContinueNewMovemements(previousMovement, movements, GameplayConstants.TileFallingTime);
        AnimateRemainingMovementsAsComplete(previousMovement, GameplayConstants.TileSettlingTime);
        if (!SkipAnimations)
        {
            yield return new WaitForSeconds(movements.Count > 0 ? GameplayConstants.TileFallingTime : GameplayConstants.TileSettlingTime);
        }
    }

    /// <summary>Starts the tweens of this step's moves; pieces that were already falling are taken out of <paramref name="previousMovement"/>.</summary>
    public void AnimateOrContinueNewMovemements(Dictionary<Tile.SpawnIdentifier, MovingTile> previousMovement, Dictionary<Tile.SpawnIdentifier, MovingTile> movements, float totalFallingTime)
    {
        foreach (var (identifier, move) in movements)
        {
            var tile = _gameBoard.GetTile(move.To)?.GetComponent<Tile>() ?? identifier.tile;
            var target = FromGridToWorld(move.To);
            var continuing = previousMovement.ContainsKey(identifier);
            if (move is PortalSpawningTile)
            {
                AnimatePortal(PortalType.Exit, move.To);
            }
            else if (move is PortalMovingTile)
            {
                AnimateBothPortals(move.To);
            }

            foreach (var part in MovingParts(tile))
            {
                AnimateMove(part, move, target, continuing, totalFallingTime);
            }

            _movingParts.Clear();

            if (continuing)
            {
                previousMovement.Remove(identifier);
            }
        }
    }

    /// <summary>Pieces still listed have stopped: they regain their look, then play their landing.</summary>
    public void AnimateRemainingMovementsAsComplete(Dictionary<Tile.SpawnIdentifier, MovingTile> previousMovement, float restoreSquashTime)
    {
        if (SkipAnimations)
        {
            return;
        }

        foreach (var identifier in previousMovement.Keys)
        {
            if (identifier.IsValid())
            {
                AnimateLanding(identifier.tile, restoreSquashTime);
            }
        }
    }

    private void AnimateLanding(Tile tile, float restoreSquashTime)
    {
        foreach (var part in MovingParts(tile))
        {
            var transform = part.Transform;
            var sequence = Tweening.Sequence().SetTarget(transform);
            sequence.AppendInterval(SpawnHideTime);
            if (RendererOf(part) is { } renderer)
            {
                sequence.Append(renderer.TweenFade(1f, restoreSquashTime).SetEase(Ease.OutQuad));
                sequence.Join(transform.TweenScale(Vector3.One, restoreSquashTime).SetEase(Ease.OutQuad));
            }
            else
            {
                sequence.Append(transform.TweenScale(Vector3.One, restoreSquashTime).SetEase(Ease.OutQuad));
            }

            if (ReferenceEquals(part, tile))
            {
                sequence.AppendCallback(() => _gameBoard.SetAnimationTriggerForTile(tile, FALLING_TRIGGER));
            }
        }

        _movingParts.Clear();
    }

    /// <summary>The world position of a cell, as the board laid it out.</summary>
    public Vector3 FromGridToWorld(GridPosition pos)
    {
        var index = pos.x + (pos.y * Width);
        return index >= 0 && index < _gameBoard.tilePositions.Count && Inside(pos.x, pos.y)
            ? _gameBoard.tilePositions[index]
            : _gameBoard.GetInitTilePosition(pos);
    }

    public void AnimatePortal(PortalType type, GridPosition pos)
    {
        if (Inside(pos.x, pos.y) && Description(pos.x, pos.y)?.Portals != null)
        {
            _gameBoard.AnimatePortal(type, pos);
        }
    }

    public void AnimateBothPortals(GridPosition exitPortalPos)
    {
        if (Inside(exitPortalPos.x, exitPortalPos.y) && Description(exitPortalPos.x, exitPortalPos.y)?.Portals is { } portals
            && portals.TryGetValue(PortalType.Exit, out var entry))
        {
            _gameBoard.AnimatePortals(entry, exitPortalPos);
        }
    }

    /// <summary>
    /// The piece and the attachments that travel with it, in a list kept for the purpose: it is read by one loop at a
    /// time and cleared after it.
    /// </summary>
    private List<Tile> MovingParts(Tile tile)
    {
        var parts = _movingParts;
        parts.Clear();
        parts.Add(tile);
        var attached = _movingAttachments;
        attached.Clear();
        tile.AddTilesAttachedTo(attached);
        foreach (var part in attached)
        {
            if (part.MovesWithTile() && !ReferenceEquals(part, tile))
            {
                parts.Add(part);
            }
        }

        attached.Clear();
        return parts;
    }

    private readonly List<Tile> _movingParts = new();
    private readonly List<AttachableTile> _movingAttachments = new();

    private static SpriteRenderer? RendererOf(Tile part) => part.GameObject.GetComponentInChildren<SpriteRenderer>(true);

    private void AnimateMove(Tile part, MovingTile move, Vector3 target, bool continuing, float t)
    {
        if (SkipAnimations)
        {
            part.Transform.Position = target;
            return;
        }

        TweenMove(part, move, target, continuing, t);
    }

    // Apart from the skipped case: the tweens' callbacks capture the transform, and that capture is made on entry.
    private void TweenMove(Tile part, MovingTile move, Vector3 target, bool continuing, float t)
    {
        var transform = part.Transform;

        // What ran on the piece before (a landing from an earlier step, a swap glide) gives way to the fall.
        Tweening.Kill(transform);
        if (!continuing)
        {
            Tweening.Sequence().SetTarget(transform).Append(transform.TweenScale(SquashScale, 0.6f * t).SetEase(Ease.InElastic));
        }

        var firstEase = continuing ? Ease.Linear : Ease.InQuad;
        var renderer = RendererOf(part);
        var halfCell = new Vector3(0f, 0.5f * _gameBoard.tileW, 0f);
        var sequence = Tweening.Sequence().SetTarget(transform);
        switch (move)
        {
            case PortalMovingTile:
            {
                var d = (t - SpawnHideTime) / 4f;
                var belowEntry = FromGridToWorld(move.From) - halfCell;
                var aboveExit = target + halfCell;
                sequence.Append(transform.TweenScale(Vector3.Zero, d).SetEase(firstEase));
                JoinFade(sequence, renderer, 0f, d);
                sequence.Append(transform.TweenMove(belowEntry, d));
                sequence.AppendCallback(() =>
                {
                    transform.Position = aboveExit;
                    transform.LocalScale = Vector3.Zero;
                });
                sequence.Append(transform.TweenMove(aboveExit, SpawnHideTime));
                sequence.Join(transform.TweenScale(SquashScale, d));
                JoinFade(sequence, renderer, 1f, d);
                sequence.Insert((2f * d) + SpawnHideTime, transform.TweenMove(target, d));
                break;
            }

            case SpawnMovingTile:
            {
                var fadeIn = (t - SpawnHideTime) / 2f;
                if (move is PortalSpawningTile)
                {
                    transform.LocalScale = Vector3.Zero;
                }

                transform.Position = target - new Vector3(0f, HiddenDistance, 0f);
                if (renderer != null)
                {
                    sequence.Append(renderer.TweenFade(0f, SpawnHideTime).SetEase(firstEase));
                }
                else
                {
                    sequence.AppendInterval(SpawnHideTime);
                }

                sequence.Append(transform.TweenMove(target + halfCell, SpawnHideTime));
                if (move is PortalSpawningTile)
                {
                    sequence.Join(transform.TweenScale(SquashScale, fadeIn));
                }

                JoinFade(sequence, renderer, 1f, fadeIn);
                sequence.Insert(2f * SpawnHideTime, transform.TweenMove(target, fadeIn));
                break;
            }

            default:
                sequence.Append(transform.TweenMove(target, t).SetEase(firstEase));
                break;
        }
    }

    private static void JoinFade(Sequence sequence, SpriteRenderer? renderer, float alpha, float duration)
    {
        if (renderer != null)
        {
            sequence.Join(renderer.TweenFade(alpha, duration));
        }
    }
}
