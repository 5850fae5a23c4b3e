using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.Tweens;

namespace Kestrava.Game.Common;

/// <summary>
/// The board's water, drawn as one surface: a quad over the whole board shows the water picture through a
/// 200 × 200 mask in which every water cell is painted, cells joined to their water neighbours. The mask is
/// uploaded at most once per frame and only after a change (the component switches itself off after uploading).
/// The material's masking is done here on the picture the quad draws: the water texture, repeated every 2.5 world
/// units, with the mask as its opacity.
/// </summary>
public class WaterTiles : Behaviour
{
    public const int MASK_SIZE = 200;

    /// <summary>How much of the water picture shows where the mask is fully painted.</summary>
    public const float WATER_OPACITY = 0.82f;

    public Material waterMat = new("Water");
    public Texture2D? maskTex;
    public Color[] maskPixels = Array.Empty<Color>();
    public Texture2D? roundRectTex;
    public Color[] roundRectMaskPixels = Array.Empty<Color>();
    public Vector2 topLeft;
    public Vector2 bottomRight;
    public GameBoard? board;
    public WaterTilesHighlight? highlight;
    public bool[] paintedTiles = Array.Empty<bool>();
    public bool updateMask;
    public readonly List<Tween> _tweens = new();

    /// <summary>The water picture the mask lets through ("_MainTex"); a plain water colour without one.</summary>
    public Texture2D? mainTex;

    /// <summary>The picture the quad draws: the water picture masked by the mask.</summary>
    public Texture2D? surfaceTex;

    public SpriteRenderer? quadRenderer;

    /// <summary>Skips two of every three updates of a painting animation.</summary>
    public sealed class TweenUpdateSkipper
    {
        public int counter;

        public bool CheckSkipUpdate() => counter % 3 != 0;
    }

    public Vector3 Scale { get; private set; } = Vector3.One;

    private int Width => board?.level?.width ?? 0;

    private int Height => board?.level?.height ?? 0;

    /// <summary>Sets the layer up for a level with water; a level without water removes the quad and answers false.</summary>
    public bool Initialize(GameBoard gameBoard)
    {
        board = gameBoard ?? throw new ArgumentNullException(nameof(gameBoard));
        if (!LevelHasWater(gameBoard.level))
        {
            KillTweens();
            GameObject.Destroy(GameObject);
            return false;
        }

        GameObject.SetActive(true);
        KillTweens();
        paintedTiles = new bool[Width * Height];
        var tl = gameBoard.GetInitTilePosition(0, 0);
        var br = gameBoard.GetInitTilePosition(Width, Height);
        topLeft = new Vector2(tl.X, tl.Y);
        bottomRight = new Vector2(br.X, br.Y);
        var centre = ((topLeft + bottomRight) / 2f) + new Vector2(-gameBoard.TileW / 2f, gameBoard.TileH / 2f);
        Transform.Position = new Vector3(centre, 0f);
        Scale = new Vector3(bottomRight.X - topLeft.X, topLeft.Y - bottomRight.Y, 1f);
        Transform.LocalScale = Scale;
        highlight?.Initialize(gameBoard, Scale);

        roundRectMaskPixels = roundRectTex is { HasPixels: true } ? roundRectTex.Pixels.ToArray() : RoundedRectangle(32, 32);
        maskPixels = new Color[MASK_SIZE * MASK_SIZE];
        Array.Fill(maskPixels, Color.Black);
        maskTex = new Texture2D(MASK_SIZE, MASK_SIZE, "WaterMask");
        surfaceTex ??= new Texture2D(MASK_SIZE, MASK_SIZE, "WaterSurface");
        Upload();
        waterMat.SetFloat("_OneOverScale", 1f / Scale.X);
        waterMat.SetFloat("_MainTexScaleX", Scale.X / 2.5f);
        waterMat.SetFloat("_MainTexScaleY", Scale.Y / 2.5f);
        if (quadRenderer != null)
        {
            // A one-unit picture, stretched to the board by the quad's scale.
            quadRenderer.Sprite = Sprite.Create(surfaceTex, MASK_SIZE);
        }

        return true;
    }

    /// <summary>Whether any cell of the level holds water, in either of its element forms.</summary>
    public static bool LevelHasWater(Level? level)
    {
        if (level == null)
        {
            return false;
        }

        foreach (var tile in level.tiles)
        {
            if (tile != null && (tile.elementType == ElementType.Water || tile.ElementsAndLayersSortedDictionary?.ContainsKey(ElementType.Water) == true))
            {
                return true;
            }
        }

        return false;
    }

    public void DrawTile(GridPosition cell, bool useAnimation) => DrawTile(cell.x, cell.y, useAnimation);

    /// <summary>Paints a water cell: at once during set-up, growing from 30 % of the cell over 0.4 s during play.</summary>
    public void DrawTile(int col, int row, bool useAnimation)
    {
        if (board == null || maskPixels.Length == 0 || col < 0 || row < 0 || col >= Width || row >= Height)
        {
            return;
        }

        var r = Height - 1 - row;
        if (!useAnimation)
        {
            OnDrawTileTweenUpdate(1f, col, r, null);
            OnDrawTileTweenComplete(col, r);
            return;
        }

        var skipper = new TweenUpdateSkipper();
        Tween? tween = null;
        tween = Tweening.Value(0.3f, 1f, 0.4f, t => OnDrawTileTweenUpdate(t, col, r, skipper))
            .OnComplete(() =>
            {
                if (tween != null)
                {
                    _tweens.Remove(tween);
                }

                OnDrawTileTweenUpdate(1f, col, r, null);
                OnDrawTileTweenComplete(col, r);
            });
        _tweens.Add(tween);
    }

    /// <summary>One painting step: the cell's rounded rectangle, grown to <paramref name="t"/> of the cell around its centre.</summary>
    public void OnDrawTileTweenUpdate(float t, int col, int r, TweenUpdateSkipper? skipper)
    {
        if (t < 1f && skipper != null)
        {
            skipper.counter++;
            if (skipper.CheckSkipUpdate())
            {
                return;
            }
        }

        var tileW = board!.TileW;
        var tileH = board.TileH;
        var x0 = (int)MathF.Floor(tileW * col * MASK_SIZE / Scale.X);
        var x1 = (int)MathF.Floor(tileW * (col + 1) * MASK_SIZE / Scale.X);
        var y0 = (int)MathF.Floor(tileH * r * MASK_SIZE / Scale.Y);
        var y1 = (int)MathF.Floor(tileH * (r + 1) * MASK_SIZE / Scale.Y);
        var cx = (x0 + x1) / 2;
        var cy = (y0 + y1) / 2;
        var ex = (x1 - x0) * t / 2f;
        var ey = (y1 - y0) * t / 2f;
        var side = (int)MathF.Sqrt(roundRectMaskPixels.Length);
        var rw = roundRectTex?.Width ?? side;
        var rh = roundRectTex?.Height ?? side;
        for (var j = y0; j < y1 && j < MASK_SIZE; j++)
        {
            if (j < cy - ey || j > cy + ey)
            {
                continue;
            }

            for (var i = x0; i < x1 && i < MASK_SIZE; i++)
            {
                if (i < cx - ex || i > cx + ex)
                {
                    continue;
                }

                var u = (int)MathF.Floor((float)(i - x0) / (x1 - x0) * rw);
                var v = (int)MathF.Floor((float)(j - y0) / (y1 - y0) * rh);
                maskPixels[i + (j * MASK_SIZE)] = roundRectMaskPixels[Math.Clamp(u, 0, rw - 1) + (Math.Clamp(v, 0, rh - 1) * rw)];
            }
        }

        MarkChanged();
    }

    /// <summary>The cell is painted: it joins every painted neighbour with a strip over their shared edge.</summary>
    public void OnDrawTileTweenComplete(int col, int r)
    {
        paintedTiles[col + (r * Width)] = true;
        if (IsTilePainted(col + 1, r))
        {
            PaintLimitRight(col, r);
        }

        if (IsTilePainted(col - 1, r))
        {
            PaintLimitRight(col - 1, r);
        }

        if (IsTilePainted(col, r + 1))
        {
            PaintLimitTop(col, r);
        }

        if (IsTilePainted(col, r - 1))
        {
            PaintLimitTop(col, r - 1);
        }
    }

    /// <summary>Whether the cell (mask rows counted from the bottom) is fully painted; false off the grid.</summary>
    public bool IsTilePainted(int col, int r) =>
        col >= 0 && r >= 0 && col < Width && r < Height && col + (r * Width) < paintedTiles.Length && paintedTiles[col + (r * Width)];

    /// <summary>The strip over the edge between columns col and col + 1.</summary>
    public void PaintLimitRight(int col, int r) =>
        PaintBox((col + 0.8f) * board!.TileW, r * board.TileH, 0.4f * board.TileW, board.TileH);

    /// <summary>The strip over the edge between mask rows r and r + 1.</summary>
    public void PaintLimitTop(int col, int r) =>
        PaintBox(col * board!.TileW, (r + 0.8f) * board.TileH, board.TileW, 0.4f * board.TileH);

    /// <summary>Paints a box given in board-relative world units (from the board's bottom-left corner) white.</summary>
    public void PaintBox(float x, float y, float w, float h)
    {
        var i0 = (int)MathF.Floor(MASK_SIZE * x / Scale.X);
        var i1 = (int)MathF.Floor(MASK_SIZE * (x + w) / Scale.X);
        var j0 = (int)MathF.Floor(MASK_SIZE * y / Scale.Y);
        var j1 = (int)MathF.Floor(MASK_SIZE * (y + h) / Scale.Y);
        for (var j = Math.Max(0, j0); j < j1 && j < MASK_SIZE; j++)
        {
            for (var i = Math.Max(0, i0); i < i1 && i < MASK_SIZE; i++)
            {
                maskPixels[i + (j * MASK_SIZE)] = Color.White;
            }
        }

        MarkChanged();
    }

    public void Highlight(int x, int y)
    {
        if (maskTex != null)
        {
            highlight?.DrawTile(x, y, maskTex, true);
        }
    }

    public void Unhighlight(int x, int y)
    {
        if (maskTex != null)
        {
            highlight?.DrawTile(x, y, maskTex, false);
        }
    }

    /// <summary>The mask value (0 to 1) at a mask pixel, rows from the bottom.</summary>
    public float MaskAt(int i, int j) => maskPixels.Length == 0 ? 0f : maskPixels[i + (j * MASK_SIZE)].R;

    protected override void Update()
    {
        if (!updateMask)
        {
            return;
        }

        updateMask = false;
        Upload();
        Enabled = false;
    }

    protected override void OnDestroy() => KillTweens();

    private void MarkChanged()
    {
        updateMask = true;
        Enabled = true;
    }

    /// <summary>Copies the working mask into the mask texture and redraws the quad's picture from it.</summary>
    private void Upload()
    {
        if (maskTex == null || surfaceTex == null)
        {
            return;
        }

        maskTex.SetPixels(maskPixels);
        maskTex.Apply();
        ComposeSurface(surfaceTex, maskTex, mainTex, Scale, WATER_OPACITY);
    }

    /// <summary>
    /// The masked water picture: the water texture (repeating every 2.5 world units over a quad of
    /// <paramref name="scale"/>) with the mask as opacity. Mask rows count from the bottom, picture rows from the top.
    /// </summary>
    public static void ComposeSurface(Texture2D surface, Texture2D mask, Texture2D? water, Vector3 scale, float opacity)
    {
        var pixels = new Color[MASK_SIZE * MASK_SIZE];
        var maskPixels = mask.Pixels;
        var waterPixels = water is { HasPixels: true } ? water.Pixels : ReadOnlySpan<Color>.Empty;
        for (var j = 0; j < MASK_SIZE; j++)
        {
            var wy = (j + 0.5f) * scale.Y / MASK_SIZE;
            for (var i = 0; i < MASK_SIZE; i++)
            {
                var m = maskPixels[i + (j * MASK_SIZE)].R;
                if (m <= 0f)
                {
                    continue;
                }

                Color c;
                if (waterPixels.Length > 0)
                {
                    var wx = (i + 0.5f) * scale.X / MASK_SIZE;
                    var u = (int)(Fraction(wx / 2.5f) * water!.Width);
                    var v = (int)((1f - Fraction(wy / 2.5f)) * water.Height);
                    c = waterPixels[Math.Clamp(u, 0, water.Width - 1) + (Math.Clamp(v, 0, water.Height - 1) * water.Width)];
                }
                else
                {
                    c = new Color(0.25f, 0.62f, 0.92f, 1f);
                }

                pixels[i + ((MASK_SIZE - 1 - j) * MASK_SIZE)] = new Color(c.R, c.G, c.B, c.A * m * opacity);
            }
        }

        surface.SetPixels(pixels);
        surface.Apply();
    }

    private static float Fraction(float value) => value - MathF.Floor(value);

    /// <summary>A rounded rectangle filling its square, its corners open (used when the scene gives no mask picture).</summary>
    public static Color[] RoundedRectangle(int width, int height)
    {
        var pixels = new Color[width * height];
        var radius = Math.Min(width, height) * 0.3f;
        for (var j = 0; j < height; j++)
        {
            for (var i = 0; i < width; i++)
            {
                var qx = Math.Max(Math.Abs(i + 0.5f - (width / 2f)) - ((width / 2f) - radius), 0f);
                var qy = Math.Max(Math.Abs(j + 0.5f - (height / 2f)) - ((height / 2f) - radius), 0f);
                pixels[i + (j * width)] = (qx * qx) + (qy * qy) <= radius * radius ? Color.White : Color.Black;
            }
        }

        return pixels;
    }

    private void KillTweens()
    {
        foreach (var tween in _tweens)
        {
            tween.Kill();
        }

        _tweens.Clear();
    }
}

/// <summary>A second water quad, shown above the tutorial overlay, that repeats the water of the highlighted cells.</summary>
public class WaterTilesHighlight : Behaviour
{
    public Material waterMat = new("WaterHighlight");
    public Texture2D? maskTex;
    public bool[] paintedTiles = Array.Empty<bool>();
    public int highlightedTilesCount;
    public GameBoard? board;
    public Vector3 waterScale = Vector3.One;
    public Texture2D? mainTex;
    public Texture2D? surfaceTex;
    public SpriteRenderer? quadRenderer;

    private Color[] maskPixels = Array.Empty<Color>();

    public void Initialize(GameBoard gameBoard, Vector3 scale)
    {
        board = gameBoard;
        waterScale = scale;
        paintedTiles = new bool[(gameBoard.level?.width ?? 0) * (gameBoard.level?.height ?? 0)];
        highlightedTilesCount = 0;
        waterMat = new Material(waterMat);
        maskPixels = new Color[WaterTiles.MASK_SIZE * WaterTiles.MASK_SIZE];
        Array.Fill(maskPixels, Color.Black);
        maskTex = new Texture2D(WaterTiles.MASK_SIZE, WaterTiles.MASK_SIZE, "WaterHighlightMask");
        maskTex.SetPixels(maskPixels);
        maskTex.Apply();
        surfaceTex ??= new Texture2D(WaterTiles.MASK_SIZE, WaterTiles.MASK_SIZE, "WaterHighlightSurface");
        waterMat.SetFloat("_OneOverScale", 1f / scale.X);
        waterMat.SetFloat("_MainTexScaleX", scale.X / 2.5f);
        waterMat.SetFloat("_MainTexScaleY", scale.Y / 2.5f);
        if (quadRenderer != null)
        {
            quadRenderer.Sprite = Sprite.Create(surfaceTex, WaterTiles.MASK_SIZE);
        }

        GameObject.SetActive(false);
    }

    public void ShowAt(int col, int row, Texture2D waterMask) => DrawTile(col, row, waterMask, true);

    public void HideAt(int col, int row, Texture2D waterMask) => DrawTile(col, row, waterMask, false);

    /// <summary>Shows (or hides) one cell's water; the quad is visible while at least one cell is highlighted.</summary>
    public void DrawTile(int col, int row, Texture2D waterMask, bool highlight)
    {
        var level = board?.level;
        if (level == null || maskTex == null || col < 0 || row < 0 || col >= level.width || row >= level.height)
        {
            return;
        }

        var size = WaterTiles.MASK_SIZE;
        var d = level.height - 1 - row;
        var x0 = (int)MathF.Floor(board!.TileW * col * size / waterScale.X);
        var x1 = (int)MathF.Floor(board.TileW * (col + 1) * size / waterScale.X);
        var y0 = (int)MathF.Floor(board.TileH * d * size / waterScale.Y);
        var y1 = (int)MathF.Floor(board.TileH * (level.height - row) * size / waterScale.Y);
        var source = waterMask.Pixels;
        for (var j = Math.Max(0, y0); j < y1 && j < size; j++)
        {
            for (var i = Math.Max(0, x0); i < x1 && i < size; i++)
            {
                maskPixels[i + (j * size)] = highlight ? source[i + (j * size)] : Color.Black;
            }
        }

        maskTex.SetPixels(maskPixels);
        maskTex.Apply();
        if (surfaceTex != null)
        {
            WaterTiles.ComposeSurface(surfaceTex, maskTex, mainTex, waterScale, 1f);
        }

        var index = col + (row * level.width);
        var was = paintedTiles[index];
        if (!was && highlight)
        {
            GameObject.SetActive(true);
            highlightedTilesCount++;
        }
        else if (was && !highlight)
        {
            highlightedTilesCount--;
            if (highlightedTilesCount <= 0)
            {
                GameObject.SetActive(false);
            }
        }

        paintedTiles[index] = highlight;
    }

    /// <summary>The highlight mask value (0 to 1) at a mask pixel, rows from the bottom.</summary>
    public float MaskAt(int i, int j) => maskPixels.Length == 0 ? 0f : maskPixels[i + (j * WaterTiles.MASK_SIZE)].R;
}
