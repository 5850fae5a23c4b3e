using System.Collections;
using System.Numerics;
using Kestrava.Game.Common;
using Velmor.API.Narratives;
using Velmor.Engine;
using Velmor.Engine.Tweens;
using Velmor.Engine.UI;
using Velmor.Match3;
using Velmor.UI;

namespace Kestrava.Game.Popups;

/// <summary>Where the overlay's speech bubble sits.</summary>
public enum DialogPosition
{
    Center = 0,
    Bottom = 1,
}

/// <summary>
/// The overlay of the scripted match-3 tutorials: a speech bubble, a dimming mask with one spotlight hole, board
/// cells lifted in front of the dimming, a hand that shows the one swap allowed, and a tap catcher. While it exists
/// it owns the player's swap input: it feeds the board's touch handling itself every frame (the scene's own routing
/// is off while the overlay blocks it) and narrows the moves the board accepts to those the script has shown.
/// Shown swaps and taps are only ever added to the board's list; <see cref="BlockAllMovement"/> and
/// <see cref="Close"/> empty it. A step that cannot be done on the loaded board (a swap that makes no line, a
/// spotlight on a button that is not there) is logged and reported through <see cref="StepFailure"/>; its routine
/// then waits for the script to be ended, so the player is never left with a board that takes nothing.
/// </summary>
public class TutorialPopup : MenuScreen
{
    public const float SHOW_FADE_TIME = 0.5f;
    public const float HIDE_FADE_TIME = 0.1f;
    public const float DIALOG_FADE_TIME = 0.1f;
    public const float TAP_DELAY = 0.1f;
    public const float DIM_ALPHA = 0.72f;
    public const int MASK_SORTING_ORDER = 998;
    public const int DIALOG_SORTING_ORDER = 1002;
    public const int TAP_CATCHER_SORTING_ORDER = 1003;
    public const int HAND_SORTING_ORDER = 500;
    public const int BOARD_DIM_SORTING_ORDER = -1000;

    /// <summary>The record that accepts nothing: a list of blockers alone blocks every move.</summary>
    public const int BLOCKER_CELL = -9;

    public DialogSpeech? _dialog;
    public GUIFocusHole? _hole;
    public SwappingGesture? _swappingGesture;
    public GameObject? _tapAnywhere;
    public RectTransform? _dialogCenterAnchor;
    public RectTransform? _dialogBottomAnchor;
    public List<TileIndex>? _highlightedTiles;
    public Camera? _camera;
    public bool _tappedAnywhere;

    /// <summary>The world-space dimming behind lifted board cells (the interface mask covers only the display).</summary>
    public SpriteRenderer? _boardDim;

    /// <summary>The group of every part, stepping aside while a popup is open over the overlay.</summary>
    public CanvasGroup? _layers;

    /// <summary>The dimming of the strip right of the board, shown with the mask.</summary>
    public Image? _sideDim;

    /// <summary>The part of the screen left of the board that the mask dims (the display panel).</summary>
    public RectTransform? _displayArea;

    /// <summary>When set, the match-3 scene's own input routing runs as well (power-up use).</summary>
    public bool AllowSceneUpdateLogic;

    private Tween? _groupFade;
    private Tween? _dialogFade;

    public override bool BlocksSceneUpdateLogic => !AllowSceneUpdateLogic;

    /// <summary>The display (the scene's home screen) stays up under the overlay.</summary>
    public override bool HidesHomeScreen => false;

    /// <summary>Why the current step cannot go on; none while the script may proceed.</summary>
    public string? StepFailure { get; private set; }

    /// <summary>The cells currently in front of the dimming.</summary>
    public IReadOnlyList<TileIndex> HighlightedTiles => _highlightedTiles ?? (IReadOnlyList<TileIndex>)Array.Empty<TileIndex>();

    /// <summary>Whether a tap-to-continue wait is listening.</summary>
    public bool IsWaitingForTap => _tapAnywhere != null && _tapAnywhere.ActiveSelf;

    private static GameScene? Scene => GameScene.LastInstance;

    private static GameBoard? Board => Scene?.gameBoard;

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.M3TutorialScreen;

    // ---- opening ----

    /// <summary>Asks the scene's screen manager for the overlay, makes it the current menu, then calls back with it.</summary>
    public static void ShowM3TutorialScreen(Action<TutorialPopup>? callback)
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("The match-3 tutorial overlay cannot open: the scene has no screen manager");
            return;
        }

        ui.GetMenuScreenAsync<TutorialPopup>(MenuScreenType.M3TutorialScreen, screen =>
        {
            ui.ShowMenu(screen);
            callback?.Invoke(screen);
        });
    }

    /// <summary>Opens the overlay and waits frame by frame until it has arrived; gives up when it cannot open.</summary>
    public static IEnumerator ShowM3TutorialScreenRoutine(Action<TutorialPopup>? callback)
    {
        TutorialPopup? screen = null;
        if (!UIManager.Exists)
        {
            Logger.LogError("The match-3 tutorial overlay cannot open: the scene has no screen manager");
            yield break;
        }

        ShowM3TutorialScreen(s => screen = s);

        // A type without a template is logged by the screen factory and never arrives.
        var frames = 0;
        while (screen == null && frames++ < 600)
        {
            yield return null;
        }

        if (screen == null)
        {
            Logger.LogError("The match-3 tutorial overlay did not arrive; the tutorial goes on without it");
            yield break;
        }

        callback?.Invoke(screen);
    }

    protected override void OnScreenAwake()
    {
        base.OnScreenAwake();
        _camera = Camera.Main;
        CanvasGroup.Alpha = 0f;
    }

    protected override void Start()
    {
        base.Start();
        if (_swappingGesture != null && _camera != null)
        {
            var scale = 10f / _camera.OrthographicSize;
            _swappingGesture.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }

        UnhighlightTiles();
        _tapAnywhere?.SetActive(false);
        _swappingGesture?.Hide();
        _hole?.Show();
    }

    /// <summary>The quick fade-in without a sound, then invisible until the first <see cref="Show"/>.</summary>
    public override void TransitionIn()
    {
        QuickTransitionIn();
        CanvasGroup.Alpha = 0f;
    }

    protected override void Update()
    {
        var scene = Scene;
        if (AllowSceneUpdateLogic || scene == null || !scene.gameStarted || scene.IsGameFinished)
        {
            return;
        }

        scene.gameBoard?.HandleInput();
    }

    protected override void LateUpdate()
    {
        // A popup opened over the overlay (the level's settings) is drawn and tapped above it.
        var popupOpen = UIManager.Exists && UIManager.Instance?.CurrentPopup is { IsOpen: true };
        if (_layers != null && !_layers.IsDestroyed)
        {
            _layers.Alpha = popupOpen ? 0f : 1f;
            _layers.BlocksRaycasts = !popupOpen;
        }

        var visible = _hole != null && _hole.IsActive() && !IsHidingOrHidden && !popupOpen;
        if (_sideDim != null && !_sideDim.IsDestroyed)
        {
            _sideDim.Color = new Color(0f, 0f, 0f, visible ? DIM_ALPHA : 0f);
        }

        var dim = _boardDim;
        if (dim == null || dim.IsDestroyed)
        {
            return;
        }

        var camera = _camera != null && !_camera.IsDestroyed ? _camera : Camera.Main;
        dim.Color = new Color(0f, 0f, 0f, visible ? DIM_ALPHA * CanvasGroup.Alpha : 0f);
        if (camera != null)
        {
            PlaceBand(camera, dim);
        }
    }

    /// <summary>
    /// The board's band, dimmed in the world so its lifted cells stand in front; the mask dims the display left of it
    /// and the strip right of it (dimmed twice they would stand out darker). The band is the layout's share of the
    /// screen, widened to the board's outer cells where a board reaches further, so no cell is ever under the mask.
    /// </summary>
    private void PlaceBand(Camera camera, SpriteRenderer dim)
    {
        var view = camera.WorldRect;
        var left = TutorialPopupTemplate.DISPLAY_SHARE;
        var right = TutorialPopupTemplate.RIGHT_STRIP_START;
        var board = Board;
        if (board?.level is { width: > 0 } level && view.Width > 0f)
        {
            var half = board.TileW / 2f;
            left = System.Math.Min(left, (board.GetInitTilePosition(0, 0).X - half - view.X) / view.Width);
            right = System.Math.Max(right, (board.GetInitTilePosition(level.width - 1, 0).X + half - view.X) / view.Width);
            left = System.Math.Clamp(left, 0f, 1f);
            right = System.Math.Clamp(right, left, 1f);
        }

        if (_displayArea != null && !_displayArea.IsDestroyed && _displayArea.AnchorMax.X != left)
        {
            _displayArea.AnchorMax = new Vector2(left, 1f);
        }

        if (_sideDim != null && !_sideDim.IsDestroyed && _sideDim.RectTransform is { } strip && strip.AnchorMin.X != right)
        {
            strip.AnchorMin = new Vector2(right, 0f);
        }

        var worldLeft = view.X + (view.Width * left);
        var worldRight = view.X + (view.Width * right);
        dim.Transform.Position = new Vector3((worldLeft + worldRight) / 2f, view.Y + (view.Height / 2f), 0f);
        dim.Transform.LocalScale = new Vector3(worldRight - worldLeft, view.Height, 1f);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _groupFade?.Kill();
        _dialogFade?.Kill();

        // The hand and the board's dimming live in the world, outside the screen's tree.
        if (_swappingGesture != null && !_swappingGesture.IsDestroyed)
        {
            GameObject.Destroy(_swappingGesture.GameObject);
        }

        if (_boardDim != null && !_boardDim.IsDestroyed)
        {
            GameObject.Destroy(_boardDim.GameObject);
        }
    }

    // ---- visibility and dialog ----

    public void Show()
    {
        FadeGroup(1f, SHOW_FADE_TIME);
        UnhighlightTiles();
        _tappedAnywhere = false;
        _tapAnywhere?.SetActive(false);
        _swappingGesture?.Hide();
        _hole?.Show();
    }

    public void Hide()
    {
        FadeGroup(0f, HIDE_FADE_TIME);
        UnhighlightTiles();
        _tappedAnywhere = false;
        _tapAnywhere?.SetActive(false);
        _swappingGesture?.Hide();
        _hole?.Hide();
        FadeDialog(0f);
    }

    /// <summary>Shows the dialog step in the bubble, centred on the anchor of the position.</summary>
    public void SetupDialog(DialogStep step, Action? onSpeechCompleted, DialogPosition position)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (_dialog == null)
        {
            Logger.LogError("The match-3 tutorial overlay has no speech bubble; the step goes on without it");
            onSpeechCompleted?.Invoke();
            return;
        }

        FadeDialog(1f);
        _dialog.SetInDefault();
        _dialog.Setup(step, onSpeechCompleted, null);
        var anchor = GetAnchorFor(position);
        if (anchor != null)
        {
            _dialog.RepositionUsingCenter(anchor.Transform);
        }
    }

    public RectTransform? GetAnchorFor(DialogPosition position) => position == DialogPosition.Center ? _dialogCenterAnchor : _dialogBottomAnchor;

    /// <summary>Closes the menu, hides every part and allows every move again.</summary>
    public override void Close()
    {
        base.Close();
        Hide();
        AllowFreeMovement();
    }

    // ---- spotlight and cells ----

    public void HighlightTiles(List<TileIndex> tiles)
    {
        ArgumentNullException.ThrowIfNull(tiles);
        UnhighlightTiles();
        _highlightedTiles = tiles;
        var board = Board;
        if (board == null)
        {
            return;
        }

        foreach (var tile in tiles)
        {
            if (IsOnBoard(board, tile.x, tile.y))
            {
                board.HighlightAt(tile.x, tile.y);
            }
            else
            {
                Logger.LogWarning($"Match-3 tutorial - cell ({tile.x}, {tile.y}) is not on the board; it is not highlighted");
            }
        }
    }

    public void UnhighlightTiles()
    {
        var tiles = _highlightedTiles;
        _highlightedTiles = null;
        var board = Board;
        if (tiles == null || board == null)
        {
            return;
        }

        foreach (var tile in tiles)
        {
            if (IsOnBoard(board, tile.x, tile.y))
            {
                board.UnhighlightAt(tile.x, tile.y);
            }
        }
    }

    public void HighlightNoUI(Action? onTap, bool canTapAnywhere)
    {
        _hole?.SetNoTarget();
        _hole?.SetOnTap(onTap, canTapAnywhere);
    }

    /// <summary>A rectangle hole over the goals panel, 20 smaller than the panel both ways.</summary>
    public void HighlightGoals() => _hole?.TargetRectangleAddingMargin(Scene?._goalsTransform, -10f, -10f);

    /// <summary>The moves panel lifted in front of the mask, with no opening.</summary>
    public void HighlightMovesUI() => _hole?.TargetRectangle(Scene?._movesTransform, Vector2.Zero);

    public IEnumerator HighlightPowerUpAndWaitForTap(PowerUpType powerUpType) =>
        SpotlightAndWaitForTap(Scene?.GetPowerUpTransform(powerUpType), new Vector2(-15.5f, 15.5f), $"the power-up {powerUpType} has no button in the power-up bar");

    public IEnumerator HighlightM3StoreButtonAndWaitForTap() =>
        SpotlightAndWaitForTap(Scene?._m3StoreButtonTransform, new Vector2(-10f, 10f), "the scene has no match-3 store button");

    private IEnumerator SpotlightAndWaitForTap(RectTransform? target, Vector2 offset, string missing)
    {
        var tapped = false;
        if (target == null || target.IsDestroyed || !target.GameObject.ActiveInHierarchy || _hole == null
            || !_hole.TargetCircleAddingMarginAndOffset(target, 20f, offset))
        {
            yield return Fail(missing);
        }

        _hole!.SetOnTap(() => tapped = true, false);
        BlockAllMovement();
        while (!tapped)
        {
            yield return null;
        }
    }

    // ---- moves ----

    public void BlockAllMovement()
    {
        var board = Board;
        board?.AllowAllMoves();
        board?.SetValidMove(new ValidMove(BLOCKER_CELL, BLOCKER_CELL, SwapDirection.Down, false), false);
    }

    public void AllowFreeMovement() => Board?.AllowAllMoves();

    public void ShowSwapWithoutWaiting(int x, int y, SwapDirection direction)
    {
        var board = Board;
        if (board == null)
        {
            return;
        }

        board.SetValidMove(new ValidMove(x, y, direction, true), false);
        _swappingGesture?.ShowSwapping(board.GetInitTilePosition(x, y), direction);
    }

    /// <summary>Shows the swap once the board is at rest, then waits until the player has made it.</summary>
    public IEnumerator ShowSwap(int x, int y, SwapDirection direction)
    {
        yield return WaitUntilBoardIsAtRest();
        if (!IsLegalSwap(x, y, direction, out var why))
        {
            yield return Fail($"the shown swap ({x}, {y}) {direction} {why}");
        }

        ShowSwapWithoutWaiting(x, y, direction);
        yield return WaitUntilBoardCascading();
    }

    /// <summary>Shows the swap for the swap power-up and waits until the board reports a swap made with it.</summary>
    public IEnumerator ShowSwapUsingPowerUp(int x, int y, SwapDirection direction)
    {
        var board = Board;
        if (board == null || !HasMovablePieces(board, x, y, direction))
        {
            yield return Fail($"the power-up swap ({x}, {y}) {direction} has no two pieces to exchange");
        }

        ShowSwapWithoutWaiting(x, y, direction);
        var swapped = false;
        void OnSwapped() => swapped = true;
        board!.OnSwappedWithPowerUp += OnSwapped;
        try
        {
            while (!swapped)
            {
                yield return null;
            }
        }
        finally
        {
            board.OnSwappedWithPowerUp -= OnSwapped;
        }
    }

    /// <summary>Allows only a press (or a one-tile or cross power-up) on the cell, then waits until the board resolves it.</summary>
    public IEnumerator ShowTap(int x, int y)
    {
        yield return WaitUntilBoardIsAtRest();
        var board = Board;
        var tile = board == null || !IsOnBoard(board, x, y) ? null : board.GetTile(x, y)?.GetComponent<Tile>();
        if (tile == null || !tile.canExplode)
        {
            yield return Fail($"the shown tap ({x}, {y}) has no piece a power-up can take");
        }

        board!.SetValidMove(new ValidMove(x, y, SwapDirection.OnlyTap, false), false);
        yield return WaitUntilBoardCascading();
    }

    /// <summary>Waits until the board locks its input to resolve a move (falls and cascades, a combo or a power-up).</summary>
    public IEnumerator WaitUntilBoardCascading()
    {
        while (Board is { inputLocked: false })
        {
            yield return null;
        }
    }

    public IEnumerator WaitUntilTappingAfter(float delay)
    {
        yield return new WaitForSeconds(delay);
        _tappedAnywhere = false;
        _tapAnywhere?.SetActive(true);
        while (!_tappedAnywhere)
        {
            yield return null;
        }
    }

    public IEnumerator BlockMovementAndWaitUntilTappingAfter(float delay)
    {
        BlockAllMovement();
        yield return WaitUntilTappingAfter(delay);
    }

    public void OnTapAnywhere() => _tappedAnywhere = true;

    // ---- checks ----

    /// <summary>Whether the pair is one the board would take as a move now: a swap that makes a line, or two specials.</summary>
    public static bool IsLegalSwap(int x, int y, SwapDirection direction, out string why)
    {
        var board = Board;
        if (board == null)
        {
            why = "has no board";
            return false;
        }

        new ValidMove(x, y, direction, true).CalculateOtherDirection(out var ox, out var oy);
        if (direction == SwapDirection.OnlyTap || !IsOnBoard(board, x, y) || !IsOnBoard(board, ox, oy))
        {
            why = "is not between two cells of the board";
            return false;
        }

        var a = board.GetTile(x, y);
        var b = board.GetTile(ox, oy);
        if (a == null || b == null)
        {
            why = "has no piece on one of its cells";
            return false;
        }

        foreach (var swap in board.TilesSwapHelper.PossibleSwaps)
        {
            if ((ReferenceEquals(swap.tileA, a) && ReferenceEquals(swap.tileB, b)) || (ReferenceEquals(swap.tileA, b) && ReferenceEquals(swap.tileB, a)))
            {
                why = string.Empty;
                return true;
            }
        }

        if (board.comboDetector.GetCombo(a.GetComponent<Tile>(), b.GetComponent<Tile>()) != null)
        {
            why = string.Empty;
            return true;
        }

        why = "makes no line on the loaded board";
        return false;
    }

    private static bool HasMovablePieces(GameBoard board, int x, int y, SwapDirection direction)
    {
        new ValidMove(x, y, direction, true).CalculateOtherDirection(out var ox, out var oy);
        if (direction == SwapDirection.OnlyTap || !IsOnBoard(board, x, y) || !IsOnBoard(board, ox, oy))
        {
            return false;
        }

        return board.GetTile(x, y)?.GetComponent<Tile>() is { } a and not SpecialBlock
            && board.GetTile(ox, oy)?.GetComponent<Tile>() is { } b and not SpecialBlock;
    }

    private static bool IsOnBoard(GameBoard board, int x, int y) =>
        board.level != null && x >= 0 && y >= 0 && x < board.level.width && y < board.level.height;

    private static IEnumerator WaitUntilBoardIsAtRest()
    {
        while (Board is { } board && (board.inputLocked || board.ArePiecesFalling()))
        {
            yield return null;
        }
    }

    /// <summary>Logs why the step cannot go on and parks the routine until the script is ended.</summary>
    private IEnumerator Fail(string reason)
    {
        StepFailure = reason;
        Logger.LogError("Match-3 tutorial - " + reason + "; the tutorial ends and every move is allowed");
        while (true)
        {
            yield return null;
        }
    }

    private void FadeGroup(float to, float seconds)
    {
        _groupFade?.Kill();
        _groupFade = CanvasGroup.TweenFade(to, seconds).SetEase(Ease.Linear);
    }

    private void FadeDialog(float to)
    {
        var group = _dialog != null && !_dialog.IsDestroyed ? _dialog.GameObject.GetComponent<CanvasGroup>() : null;
        if (group == null)
        {
            return;
        }

        _dialogFade?.Kill();
        _dialogFade = group.TweenFade(to, DIALOG_FADE_TIME).SetEase(Ease.Linear);
    }
}
