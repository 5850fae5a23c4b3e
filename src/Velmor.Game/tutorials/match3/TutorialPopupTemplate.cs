using System.Numerics;
using Kestrava.Game.Common;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Kestrava.Game.Popups;

/// <summary>
/// The overlay's template: the dimming mask over the display panel (the board is dimmed by a world sprite, so its
/// lifted cells can stand in front of it), the speech bubble with its two anchors over the board, the full-screen
/// tap catcher, and, in the world, the hand that shows a swap. Laid out at the reference resolution 1792 x 828 with
/// the board on the 1100 units right of the display.
/// </summary>
public static class TutorialPopupTemplate
{
    /// <summary>The share of the screen's width left of the board: the display panel.</summary>
    public const float DISPLAY_SHARE = 0.35f;

    /// <summary>Where the strip right of the board starts (the power-up bar and the settings button).</summary>
    public const float RIGHT_STRIP_START = 0.795f;

    public static GameObject Build()
    {
        var root = BaseScreen.CreateRoot("M3 Tutorial Screen");
        var popup = root.GameObject.AddComponent<TutorialPopup>();

        // Every part under one group, which steps aside while a popup (the level's settings) is open over the overlay.
        var layers = RectTransform.Create("Layers", root);
        layers.Stretch();
        popup._layers = layers.GameObject.AddComponent<CanvasGroup>();

        var displayArea = RectTransform.Create("Display Area", layers);
        displayArea.AnchorMin = Vector2.Zero;
        displayArea.AnchorMax = new Vector2(DISPLAY_SHARE, 1f);
        displayArea.OffsetMin = Vector2.Zero;
        displayArea.OffsetMax = Vector2.Zero;
        popup._hole = GUIFocusHole.Create(displayArea, TutorialPopup.MASK_SORTING_ORDER);
        popup._displayArea = displayArea;

        // The strip right of the board is dimmed with the mask; a spotlit button there is lifted in front of it.
        var strip = RectTransform.Create("Right Strip Dim", layers);
        strip.AnchorMin = new Vector2(RIGHT_STRIP_START, 0f);
        strip.AnchorMax = Vector2.One;
        strip.OffsetMin = Vector2.Zero;
        strip.OffsetMax = Vector2.Zero;
        var stripCanvas = strip.GameObject.AddComponent<Canvas>();
        stripCanvas.OverrideSorting = true;
        stripCanvas.SortingOrder = TutorialPopup.MASK_SORTING_ORDER;
        stripCanvas.SortingLayerName = LayerSortingNames.HIGHLIGHTED;
        var stripImage = strip.GameObject.AddComponent<Image>();
        stripImage.Color = Color.Clear;
        stripImage.RaycastTarget = false;
        popup._sideDim = stripImage;

        var dialogLayer = RectTransform.Create("Dialog Layer", layers);
        dialogLayer.Stretch();
        var dialogCanvas = dialogLayer.GameObject.AddComponent<Canvas>();
        dialogCanvas.OverrideSorting = true;
        dialogCanvas.SortingOrder = TutorialPopup.DIALOG_SORTING_ORDER;
        dialogCanvas.SortingLayerName = LayerSortingNames.HIGHLIGHTED;
        var dialog = StoryTemplates.BuildSpeech(dialogLayer, "Dialog");
        dialog.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        popup._dialog = dialog;

        // Both anchors sit over the board: the centre one in its middle, the bottom one low in it.
        var boardMiddle = DISPLAY_SHARE + ((RIGHT_STRIP_START - DISPLAY_SHARE) / 2f);
        popup._dialogCenterAnchor = Anchor(dialogLayer, "Dialog Center Anchor", new Vector2(boardMiddle, 0.5f), Vector2.Zero);
        popup._dialogBottomAnchor = Anchor(dialogLayer, "Dialog Bottom Anchor", new Vector2(boardMiddle, 0f), new Vector2(0f, StoryTemplates.BUBBLE_BOTTOM + (StoryTemplates.BUBBLE_HEIGHT / 2f) - 80f));

        var catcher = RectTransform.Create("Tap Anywhere", layers);
        catcher.Stretch();
        var catcherCanvas = catcher.GameObject.AddComponent<Canvas>();
        catcherCanvas.OverrideSorting = true;
        catcherCanvas.SortingOrder = TutorialPopup.TAP_CATCHER_SORTING_ORDER;
        catcherCanvas.SortingLayerName = LayerSortingNames.HIGHLIGHTED;
        catcher.GameObject.AddComponent<Velmor.Engine.UI.InputBlocker>().OnClick.AddListener(popup.OnTapAnywhere);
        catcher.GameObject.SetActive(false);
        popup._tapAnywhere = catcher.GameObject;

        popup._swappingGesture = BuildHand();
        popup._boardDim = BuildBoardDim();
        return root.GameObject;
    }

    private static RectTransform Anchor(RectTransform parent, string name, Vector2 anchor, Vector2 offset)
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = offset;
        return rect;
    }

    /// <summary>The hand in the world: a fingertip that slides one cell along the shown direction, over and over.</summary>
    private static SwappingGesture BuildHand()
    {
        var gesture = new GameObject("M3 Tutorial Swap Gesture");
        var hand = new GameObject("Hand", gesture.Transform);
        var finger = new GameObject("Finger", hand.Transform);
        var renderer = finger.AddComponent<SpriteRenderer>();
        renderer.Sprite = HandSprite();
        renderer.SortingLayerName = LayerSortingNames.HIGHLIGHTED;
        renderer.SortingOrder = TutorialPopup.HAND_SORTING_ORDER;
        finger.AddComponent<SwapHandMotion>();
        hand.SetActive(false);
        var component = gesture.AddComponent<SwappingGesture>();
        component._hand = hand;
        return component;
    }

    private static SpriteRenderer BuildBoardDim()
    {
        var dim = new GameObject("M3 Tutorial Board Dim");
        var renderer = dim.AddComponent<SpriteRenderer>();
        var texture = new Texture2D(1, 1, "tutorial_dim");
        texture.SetPixel(0, 0, Color.White);
        texture.Apply();
        renderer.Sprite = Sprite.Create(texture, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1f, "tutorial_dim");
        renderer.Color = Color.Clear;
        renderer.SortingLayerName = LayerSortingNames.HIGHLIGHTED;
        renderer.SortingOrder = TutorialPopup.BOARD_DIM_SORTING_ORDER;
        return renderer;
    }

    /// <summary>A round fingertip with a short finger above it, outlined, drawn in code.</summary>
    private static Sprite HandSprite()
    {
        const int w = 40;
        const int h = 64;
        var texture = new Texture2D(w, h, "tutorial_swap_hand");
        var fill = Color.FromRgba(255, 236, 210);
        var outline = Color.FromRgba(60, 40, 30);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // A capsule from the fingertip (row h - 20) up to the top.
                var cx = x + 0.5f - (w / 2f);
                var cy = Math.Min(y + 0.5f, h - 20f) - (y + 0.5f);
                var d = MathF.Sqrt((cx * cx) + (cy * cy)) - 17f;
                texture.SetPixel(x, y, d < -3f ? fill : d < 0f ? outline : Color.Clear);
            }
        }

        texture.Apply();

        // The pivot is the fingertip, which rests on the cell's centre.
        return Sprite.Create(texture, new Rect(0, 0, w, h), new Vector2(0.5f, 0.3f), 110f, "tutorial_swap_hand");
    }
}

/// <summary>Slides the hand from its cell one cell along its turn (down when not turned) and back to the start.</summary>
public sealed class SwapHandMotion : Behaviour
{
    public const float CYCLE = 1.2f;

    private float _elapsed;

    protected override void OnEnable() => _elapsed = 0f;

    protected override void Update()
    {
        _elapsed = (_elapsed + Time.DeltaTime) % CYCLE;
        var t = Math.Clamp((_elapsed / CYCLE) * 1.6f, 0f, 1f);
        var board = Velmor.Match3.GameScene.LastInstance?.gameBoard;
        var step = board == null || board.TileH <= 0f ? 1f : board.TileH / Math.Max(Transform.Parent?.LossyScale.Y ?? 1f, 0.0001f);
        Transform.LocalPosition = new Vector3(0f, -t * step, 0f);
    }
}
