/*
 * Builds a playable-looking board entirely from code and lets small behaviours animate it.
 * Register hands Build to the scene manager, and Build paints the textures with DemoArt, lays out
 * the cells from Layout and attaches the behaviours, setting their properties straight after
 * adding them. From then on each behaviour works alone in its own Update, reading the shared
 * clock, the input or the main camera, while DemoPanel issues its draw commands in Submit. The one
 * value that comes from outside is the static DemoStatus.ServerLine.
 */
using System.Numerics;
using Velmor.Engine;

namespace Velmor.Desktop.Demo;

/// <summary>
/// The window's demo scene until the game's own scenes exist: a small board of tiles with gems, a title, a
/// star that travels around the board, and a gem that follows the finger (the mouse); the wheel zooms.
/// </summary>
public static class DemoScene
{
    public const string NAME = "demo";

    /// <summary>
    /// The index is the gem's kind: Build makes one sprite per entry and passes the count to
    /// Layout, so a colour added here appears on the board.
    /// </summary>
    private static readonly (byte R, byte G, byte B)[] GemColours =
    [
        (231, 76, 60), (46, 204, 113), (52, 152, 219), (241, 196, 15), (155, 89, 182), (230, 126, 34),
    ];

    public static void Register() => SceneManager.Register(NAME, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        // The renderers below refer to these layers by name, so a name changed here must change
        // there too.
        SortingLayers.Set("Background", SortingLayers.DEFAULT, "Pieces", "Front");

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = Color.FromRgba(24, 38, 56);
        cameraObject.AddComponent<DemoZoom>();

        // The last argument is pixels per unit: a 64-pixel tile at 64 fills a one-unit cell, while
        // a 64-pixel gem at 80 is 0.8 units wide and leaves a margin.
        var tile = Sprite.Create(MakeTexture("tile", DemoArt.Tile(64, (70, 92, 120)), 64), 64f);
        var gems = GemColours.Select((c, i) => Sprite.Create(MakeTexture("gem" + i, DemoArt.Gem(64, c), 64), 80f)).ToArray();
        var star = Sprite.Create(MakeTexture("star", DemoArt.Star(96, (255, 214, 64)), 96), 96f);

        const int columns = 7;
        const int rows = 5;
        var board = new GameObject("Board");
        board.Transform.Position = new Vector3(0f, -0.6f, 0f);
        var kinds = Layout(columns, rows, gems.Length);
        var frame = board.AddComponent<DemoPanel>();
        // A quarter of a unit shows around the tiles on each side. The order of -1 keeps the frame
        // behind them, since both share the Background layer.
        frame.Size = new Vector2(columns + 0.5f, rows + 0.5f);
        frame.SortingLayerName = "Background";
        frame.SortingOrder = -1;
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < columns; x++)
            {
                var cell = new GameObject($"Cell {x},{y}", board.Transform);
                // Centres the grid on the board: with seven columns x runs from -3 to 3, with five
                // rows y from -2 to 2.
                cell.Transform.LocalPosition = new Vector3(x - ((columns - 1) / 2f), y - ((rows - 1) / 2f), 0f);
                var back = cell.AddComponent<SpriteRenderer>();
                back.Sprite = tile;
                back.SortingLayerName = "Background";
                back.Color = (x + y) % 2 == 0 ? Color.White : new Color(0.85f, 0.9f, 1f);

                // The gem is a child of its cell because DemoBob overwrites the local position
                // each frame; on the cell itself it would pull every tile to the board's centre.
                var gem = new GameObject("Gem", cell.Transform);
                var renderer = gem.AddComponent<SpriteRenderer>();
                renderer.Sprite = gems[kinds[x, y]];
                renderer.SortingLayerName = "Pieces";
                // Neighbours are 0.6 or 0.9 seconds apart in the motion, so it passes over the
                // board as a wave.
                gem.AddComponent<DemoBob>().Phase = (x * 0.6f) + (y * 0.9f);
            }
        }

        var traveller = new GameObject("Star");
        var starRenderer = traveller.AddComponent<SpriteRenderer>();
        starRenderer.Sprite = star;
        starRenderer.SortingLayerName = "Front";
        var orbit = traveller.AddComponent<DemoOrbit>();
        // A copy of the position, so the star would not follow a board moved later. The radii
        // exceed the frame's half size of 3.75 by 2.75, which takes the star's centre around the
        // outside.
        orbit.Centre = board.Transform.Position;
        orbit.Radius = new Vector2(4.4f, 3.1f);

        var follower = new GameObject("Finger Gem");
        var followRenderer = follower.AddComponent<SpriteRenderer>();
        followRenderer.Sprite = gems[2];
        followRenderer.SortingLayerName = "Front";
        followRenderer.SortingOrder = 1;
        follower.AddComponent<DemoFollowFinger>();
        follower.SetActive(true);

        AddText("Title", "Velmor", new Vector3(0f, 4.1f, 0f), 0.8f, Color.White);
        AddText("Subtitle", "Match-3 and city builder \u2022 engine demo scene", new Vector3(0f, 3.35f, 0f), 0.32f, new Color(0.75f, 0.85f, 1f));
        // Text and position are only starting values; DemoStatus replaces both as it updates.
        var status = AddText("Status", string.Empty, new Vector3(-8.6f, -4.6f, 0f), 0.26f, new Color(0.7f, 0.75f, 0.8f));
        status.Alignment = TextAlignment.Left;
        status.GameObject.AddComponent<DemoStatus>().Label = status;
    }

    /// <summary>A fixed, varied board with no three of a kind in a row or a column.</summary>
    public static int[,] Layout(int columns, int rows, int kinds)
    {
        // At most two kinds are barred for a cell, one by its row and one by its column, so with
        // three or more kinds the loop below can find a free one. With fewer it may never end.
        var grid = new int[columns, rows];
        var seed = 20261227u;
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < columns; x++)
            {
                int kind;
                do
                {
                    // The fixed seed and the wrapping 32-bit arithmetic give the same board on
                    // every run. The upper half of the number is used because the low bits of such
                    // a generator repeat quickly; the first draw gives 34325, and 34325 % 6 is
                    // kind 5.
                    seed = (seed * 1664525u) + 1013904223u;
                    kind = (int)((seed >> 16) % (uint)kinds);
                }
                while ((x >= 2 && grid[x - 1, y] == kind && grid[x - 2, y] == kind) || (y >= 2 && grid[x, y - 1] == kind && grid[x, y - 2] == kind));

                // Stored only once accepted, as later cells check against it; cells to the right
                // and in later rows are not filled yet and need no check.
                grid[x, y] = kind;
            }
        }

        return grid;
    }

    /// <summary>
    /// Pixel i comes from bytes 4i to 4i + 3, in the row order DemoArt wrote. The size must be the
    /// one the picture was painted with, or the rows shift or the array runs out.
    /// </summary>
    private static Texture2D MakeTexture(string name, byte[] rgba, int size)
    {
        var texture = new Texture2D(size, size, name);
        var colours = new Color[size * size];
        for (var i = 0; i < colours.Length; i++)
        {
            colours[i] = Color.FromRgba(rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2], rgba[(i * 4) + 3]);
        }

        texture.SetPixels(colours);
        texture.Apply();
        return texture;
    }

    private static TextRenderer AddText(string name, string text, Vector3 position, float size, Color colour)
    {
        var o = new GameObject(name);
        o.Transform.Position = position;
        var label = o.AddComponent<TextRenderer>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.SortingLayerName = "Front";
        return label;
    }
}

/// <summary>
/// The board's frame and a bar under it that fills and empties over four seconds: plain rectangles, an outline
/// and a line, drawn without textures.
/// </summary>
public sealed class DemoPanel : Renderer
{
    public Vector2 Size { get; set; } = Vector2.One;

    protected override void Submit(DrawList list, Camera? camera)
    {
        if (camera == null)
        {
            return;
        }

        // World units become pixels here, so the frame grows and shrinks with the zoom, while the
        // line widths and the 4-pixel gap below stay fixed.
        var ppu = camera.PixelsPerUnit;
        var centre = camera.WorldToScreenPoint(Transform.Position);
        var size = Size * ppu;
        var topLeft = new Vector2(centre.X - (size.X / 2f), centre.Y - (size.Y / 2f));
        list.Add(Stamp(DrawCommand.Rectangle(new Rect(topLeft.X, topLeft.Y, size.X, size.Y), Color.FromRgba(14, 24, 36, 220))));
        list.Add(Stamp(DrawCommand.RectangleOutline(new Rect(topLeft.X, topLeft.Y, size.X, size.Y), Color.FromRgba(120, 160, 210), 3f)));

        // Screen y grows downwards, so adding the height puts the bar under the frame.
        var barTop = topLeft.Y + size.Y + (0.3f * ppu);
        var barHeight = 0.22f * ppu;
        // Zero at the start, 0.5 after two seconds, full after four, then back to empty by the
        // eighth.
        var fill = 0.5f - (0.5f * MathF.Cos(Time.TimeSinceStart * MathF.PI / 4f));
        list.Add(Stamp(DrawCommand.Rectangle(new Rect(topLeft.X, barTop, size.X, barHeight), Color.FromRgba(40, 56, 78))));
        list.Add(Stamp(DrawCommand.Rectangle(new Rect(topLeft.X, barTop, size.X * fill, barHeight), Color.FromRgba(88, 214, 141))));
        list.Add(Stamp(DrawCommand.Line(new Vector2(topLeft.X, barTop + barHeight + 4f), new Vector2(topLeft.X + size.X, barTop + barHeight + 4f), Color.FromRgba(120, 160, 210), 2f)));
    }
}

/// <summary>Moves a gem gently up and down and pulses its size.</summary>
public sealed class DemoBob : Behaviour
{
    public float Phase { get; set; }

    protected override void Update()
    {
        // Both motions are computed from the clock and not added up, so they do not drift with the
        // frame rate. The differing rates keep the bob and the pulse out of step.
        var t = Time.TimeSinceStart + Phase;
        Transform.LocalPosition = new Vector3(0f, 0.06f * MathF.Sin(t * 2.2f), 0f);
        var s = 1f + (0.05f * MathF.Sin(t * 3.1f));
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}

/// <summary>Travels an ellipse around a centre, turning as it goes.</summary>
public sealed class DemoOrbit : Behaviour
{
    public Vector3 Centre { get; set; }

    public Vector2 Radius { get; set; } = Vector2.One;

    public float Speed { get; set; } = 0.6f;

    protected override void Update()
    {
        // In radians: at the default speed a round takes about 10.5 seconds, starting 0.7 past the
        // right-hand side.
        var a = (Time.TimeSinceStart * Speed) + 0.7f;
        Transform.Position = Centre + new Vector3(Radius.X * MathF.Cos(a), Radius.Y * MathF.Sin(a), 0f);
        Transform.LocalRotation = Time.TimeSinceStart * 90f;
    }
}

/// <summary>Follows the first finger (the mouse button held) and hides when there is none.</summary>
public sealed class DemoFollowFinger : Behaviour
{
    private SpriteRenderer? view;

    protected override void Start() => view = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (view == null || Camera.Main is not { } camera)
        {
            return;
        }

        // A finger just lifted can still be counted in its last phase, so the count alone would
        // keep the gem visible too long.
        var touching = Input.TouchCount > 0 && Input.GetTouch(0).Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        // Only the renderer is switched, so this behaviour keeps running and can show the gem
        // again.
        view.Enabled = touching;
        if (touching)
        {
            var world = camera.ScreenToWorldPoint(Input.GetTouch(0).Position);
            Transform.Position = new Vector3(world.X, world.Y, 0f);
        }
    }
}

/// <summary>Zooms the camera with a pinch (the mouse wheel).</summary>
public sealed class DemoZoom : Behaviour
{
    /// <summary>
    /// Must sit on the camera's own object, where it looks for the camera; elsewhere it does
    /// nothing.
    /// </summary>
    protected override void Update()
    {
        if (Input.PinchDelta != 0f && GetComponent<Camera>() is { } camera)
        {
            // A positive delta zooms in: 100 turns a size of 5 into 4. The limits also catch a
            // delta above 500, which would make the factor negative.
            camera.OrthographicSize = Mathf.Clamp(camera.OrthographicSize * (1f - (Input.PinchDelta * 0.002f)), 2.5f, 10f);
        }
    }
}

/// <summary>Shows the frame, the window size and the server the game talks to.</summary>
public sealed class DemoStatus : Behaviour
{
    /// <summary>
    /// The text to write into; nothing is updated while it is null. It should belong to this same
    /// object, since the update moves this object's transform to place the text.
    /// </summary>
    public TextRenderer? Label { get; set; }

    /// <summary>Shown on the last line (the host sets it to the API address in use).</summary>
    public static string ServerLine { get; set; } = "no server";

    protected override void Update()
    {
        if (Label != null)
        {
            // Kept in the bottom left corner whatever the window's shape.
            if (Camera.Main is { } camera)
            {
                // Read each frame because zooming and resizing both move the visible corner.
                var view = camera.WorldRect;
                Transform.Position = new Vector3(view.XMin + 0.3f, view.YMin + 0.35f, 0f);
            }

            var pointer = Input.MousePosition;
            // The server line is read anew each time, so an address set after the scene was built
            // still appears.
            Label.Text = $"frame {Time.FrameCount}  \u2022  {Screen.Width}x{Screen.Height}  \u2022  pointer {pointer.X:0},{pointer.Y:0}, fingers {Input.TouchCount}  \u2022  {ServerLine}";
        }
    }
}
