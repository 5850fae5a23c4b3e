using System.Collections;
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.Tweens;

namespace Kestrava.Game.Common;

/// <summary>
/// Plays an effect's one clip from its start and, once the clip has run its length, ends the effect. The clip's
/// events do the effect's work as it plays; <paramref name="ended"/> makes sure the work is done even when an event
/// did not come (no clip, a clip without the event), so a power-up never leaves the board locked.
/// </summary>
internal static class PowerUpClip
{
    public const string PLAY_STATE = "Play";

    public static IEnumerator Run(Animator? animation, Action ended)
    {
        var length = 0f;
        if (animation != null && animation.HasState(PLAY_STATE))
        {
            animation.Play(PLAY_STATE, 0, 0f);
            length = animation.GetCurrentAnimatorStateInfo().Length;
        }

        yield return new WaitForSeconds(length);
        ended();
    }
}

/// <summary>
/// What both one-tile strikes share: shown at the target piece (or its cell), their clip played there, and the
/// power-up acting once, at the clip's impact event or, failing that, at its end.
/// </summary>
public abstract class OneTilePowerUpFx : Behaviour
{
    public Action? _resolvePowerUp;
    public Animator? _animation;

    protected override void Awake()
    {
        base.Awake();
        _animation = GameObject.GetComponent<Animator>();
    }

    /// <summary>The impact: the power-up acts (once).</summary>
    public abstract void HandleResolvePowerUp();

    /// <summary>Places the strike beside the target, on the side given (1 right, -1 left), and plays it.</summary>
    protected void Strike(GridPosition tilePos, GameBoard board, float side)
    {
        var p = board.GetTile(tilePos.x, tilePos.y)?.Transform.Position ?? board.GetInitTilePosition(tilePos);
        Transform.Position = new Vector3(p.X + (0.3f * side), p.Y + 0.55f, 0f);
        GameObject.SetActive(true);
        board.StartCoroutine(PowerUpClip.Run(_animation, () =>
        {
            HandleResolvePowerUp();
            GameObject.SetActive(false);
        }));
    }

    /// <summary>Takes the action to run at the impact, leaving none behind, so it runs once.</summary>
    protected Action? TakeResolve()
    {
        var resolve = _resolvePowerUp;
        _resolvePowerUp = null;
        return resolve;
    }
}

/// <summary>The one-tile strike on a plain candy: at its impact the candy's copy flies off the nearer side of the board.</summary>
public class OneTilePowerUpFxOnCandyTiles : OneTilePowerUpFx
{
    public GridPosition _tilePos;
    public GameBoard? _board;

    public void UseAt(GridPosition tilePos, GameBoard board, Action resolvePowerUp)
    {
        ArgumentNullException.ThrowIfNull(board);
        _tilePos = tilePos;
        _board = board;
        _resolvePowerUp = resolvePowerUp;

        // The strike faces the nearer side edge.
        var s = tilePos.x < (board.level?.width ?? 0) / 2 ? 1f : -1f;
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(MathF.Abs(scale.X) * s, scale.Y, scale.Z);
        Strike(tilePos, board, s);
    }

    /// <summary>The impact: the candy's copy leaves, the power-up acts (once).</summary>
    public override void HandleResolvePowerUp()
    {
        var resolve = TakeResolve();
        if (resolve == null || _board == null)
        {
            return;
        }

        var piece = _board.GetTile(_tilePos.x, _tilePos.y);
        var candy = piece?.GetComponent<Candy>();
        if (piece != null && candy != null)
        {
            PowerUpsFx.FlyCopyOffTheBoard(_board, piece, candy.color, _tilePos);
        }

        resolve();
    }
}

/// <summary>The one-tile strike on any other piece: at its impact the power-up acts and the explosion shows itself.</summary>
public class OneTilePowerUpFxOnSpecialTiles : OneTilePowerUpFx
{
    public void UseAt(GridPosition tilePos, GameBoard board, Action resolvePowerUp)
    {
        ArgumentNullException.ThrowIfNull(board);
        _resolvePowerUp = resolvePowerUp;
        Strike(tilePos, board, 1f);
    }

    public override void HandleResolvePowerUp() => TakeResolve()?.Invoke();
}

/// <summary>The cross: a sweep along the target's row, then one down its column, then the power-up acts.</summary>
public class CrossPowerUpFx : Behaviour
{
    public const float AXIS_TIME = 0.8f;
    public const float PAUSE = 0.1f;

    public ParticleSystem? particles;

    public void UseAt(GridPosition tilePos, GameBoard board, Action resolvePowerUp)
    {
        ArgumentNullException.ThrowIfNull(board);
        board.StartCoroutine(Sweep(GetPositions(board, tilePos), resolvePowerUp));
    }

    /// <summary>Row from its left end to one cell past its right end, then column from the top to one cell past the bottom.</summary>
    public static Vector3[] GetPositions(GameBoard board, GridPosition tilePos)
    {
        ArgumentNullException.ThrowIfNull(board);
        var width = board.level?.width ?? 0;
        var height = board.level?.height ?? 0;
        return
        [
            board.GetInitTilePosition(0, tilePos.y),
            board.GetInitTilePosition(width, tilePos.y),
            board.GetInitTilePosition(tilePos.x, 0),
            board.GetInitTilePosition(tilePos.x, height),
        ];
    }

    private IEnumerator Sweep(Vector3[] positions, Action resolvePowerUp)
    {
        Transform.Position = positions[0];
        Transform.Rotation = 0f;
        GameObject.SetActive(true);
        var move = Transform.TweenMove(positions[1], AXIS_TIME).SetEase(Ease.OutSine);
        yield return new WaitForSeconds(AXIS_TIME);
        move.Kill();
        particles?.Stop();
        particles?.Clear();
        yield return new WaitForSeconds(PAUSE);
        Transform.Position = positions[2];
        Transform.Rotation = -90f;
        yield return new WaitForSeconds(PAUSE);
        particles?.Play();
        move = Transform.TweenMove(positions[3], AXIS_TIME).SetEase(Ease.OutSine);
        yield return new WaitForSeconds(AXIS_TIME);
        move.Kill();
        GameObject.SetActive(false);
        resolvePowerUp();
    }
}

/// <summary>
/// The swap: copies of the two pieces change places in the effect's two holders while the real pieces are hidden;
/// the clip's events make the grid exchange and then end the swap.
/// </summary>
public class SwapPowerUpFx : Behaviour
{
    public Transform? _tileContainer1;
    public Transform? _tileContainer2;
    public Action? _swapTiles;
    public Action? _afterSwapping;
    public Animator? _animation;

    /// <summary>How far apart the two pieces are: the holders travel this far.</summary>
    public float distance;

    protected override void Awake()
    {
        base.Awake();
        _animation = GameObject.GetComponent<Animator>();
    }

    public void UseBetween(GridPosition tilePos1, GridPosition tilePos2, GameBoard board, Action swapTiles, Action afterSwapping)
    {
        ArgumentNullException.ThrowIfNull(board);
        _swapTiles = swapTiles;

        // The first piece is the lower one, or in one row the one the player held.
        var (first, second) = tilePos2.y > tilePos1.y ? (tilePos2, tilePos1) : (tilePos1, tilePos2);
        var piece1 = board.GetTile(first.x, first.y);
        var piece2 = board.GetTile(second.x, second.y);
        var p1 = piece1?.Transform.Position ?? board.GetInitTilePosition(first);
        var p2 = piece2?.Transform.Position ?? board.GetInitTilePosition(second);
        distance = Vector3.Distance(p1, p2);
        var r = first.x < second.x ? -90f : first.x > second.x ? 90f : 0f;
        Transform.Position = p1;
        Transform.Rotation = r;
        GameObject.SetActive(true);
        var hidden = new List<SpriteRenderer>();
        var copy1 = Hold(piece1, _tileContainer1, r, hidden);
        var copy2 = Hold(piece2, _tileContainer2, r, hidden);
        MoveContainers(0f);
        _afterSwapping = () =>
        {
            GameObject.Destroy(copy1);
            GameObject.Destroy(copy2);
            foreach (var renderer in hidden)
            {
                if (!renderer.IsDestroyed)
                {
                    renderer.Enabled = true;
                }
            }
            afterSwapping();
        };
        board.StartCoroutine(PowerUpClip.Run(_animation, () =>
        {
            ApplySwap();
            AfterSwap();
        }));
    }

    /// <summary>Where the holders are at a share of the exchange: the first rises to the second's cell, the second comes down.</summary>
    public void MoveContainers(float share)
    {
        var t = Math.Clamp(share, 0f, 1f);
        if (_tileContainer1 != null)
        {
            _tileContainer1.LocalPosition = new Vector3(0f, distance * t, 0f);
        }

        if (_tileContainer2 != null)
        {
            _tileContainer2.LocalPosition = new Vector3(0f, distance * (1f - t), 0f);
        }
    }

    /// <summary>The clip's exchange event: the grid exchange, once.</summary>
    public void ApplySwap()
    {
        var swap = _swapTiles;
        _swapTiles = null;
        swap?.Invoke();
    }

    /// <summary>The clip's end event: the copies go, the real pieces show, the board goes on; once.</summary>
    public void AfterSwap()
    {
        var after = _afterSwapping;
        _afterSwapping = null;
        if (after == null)
        {
            return;
        }

        GameObject.SetActive(false);
        after();
    }

    private static GameObject? Hold(GameObject? piece, Transform? container, float r, List<SpriteRenderer> hidden)
    {
        if (piece == null || container == null)
        {
            return null;
        }

        container.LocalRotation = -r;
        var copy = GameObject.Instantiate(piece, container);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = 0f;

        // The real piece stays in the grid while hidden: only its shown pictures go, and only those come back.
        foreach (var renderer in piece.GetComponentsInChildren<SpriteRenderer>(true))
        {
            if (renderer.Enabled)
            {
                renderer.Enabled = false;
                hidden.Add(renderer);
            }
        }

        return copy;
    }
}
