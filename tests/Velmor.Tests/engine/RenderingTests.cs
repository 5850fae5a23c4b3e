/*
 * Checks the path from renderers to the draw list: a scene is built, the engine steps, and the
 * backend's last frame is compared with pixel values worked out by hand. It covers sprites, text,
 * culling at the screen edge, sorting and the camera's conversions. The drawing tests create their
 * own camera, since without one nothing is drawn. Texture headers, font fallback and the DrawList
 * itself are tested directly, without stepping.
 */
using System.Numerics;
using Velmor.Engine;

namespace Velmor.Tests.Engine;

public sealed class RenderingTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start(screenWidth: 800, screenHeight: 600);

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// halfHeight is half of the visible world height, so the scale is 600 / (2 * halfHeight): 100
    /// px per unit at the default 3, and 60 at 5.
    /// </summary>
    private static Camera NewCamera(float halfHeight = 3f)
    {
        var go = new GameObject("camera") { Tag = Camera.MAIN_CAMERA_TAG };
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = halfHeight;
        camera.BackgroundColor = Color.Blue;
        return camera;
    }

    /// <summary>
    /// At 100 texture pixels to the unit the default sprite is 1 by 0.5 units, which the edge cases
    /// below depend on.
    /// </summary>
    private static Sprite NewSprite(int w = 100, int h = 50) => Sprite.Create(new Texture2D(w, h, "tile"), 100f);

    [Fact]
    public void SpriteBecomesAScreenQuadAtItsTransform()
    {
        NewCamera();
        var go = new GameObject("tile");
        go.Transform.Position = new Vector3(1, 1, 0);
        // A negative x scale must become a flip and a positive width: 2 * 100 px wide, 50 px high.
        // The origin is half of that size, so the sprite stays centred on its position.
        go.Transform.LocalScale = new Vector3(-2, 1, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = NewSprite();
        sr.Color = Color.Red;
        engine.Step();

        var frame = engine.Backend.LastFrame;
        Assert.Equal(Color.Blue, engine.Backend.LastClearColor);
        var cmd = Assert.Single(frame);
        Assert.Equal(DrawKind.Sprite, cmd.Kind);
        // 600 px for 6 units: 100 px per unit; (1,1) is 100 px right of and above the centre (400,300).
        Assert.Equal(new Vector2(500, 200), cmd.Position);
        Assert.Equal(new Vector2(200, 50), cmd.Size);
        Assert.Equal(new Vector2(100, 25), cmd.Origin);
        Assert.True(cmd.FlipX);
        Assert.Equal(Color.Red, cmd.Color);
        Assert.Same(sr, cmd.Owner);
    }

    /// <summary>
    /// A sprite is drawn when its turned outline reaches the view. At 4.4 the left edge is at 3.9,
    /// inside the limit of 4; at 4.6 it is at 4.1, outside. Turned by 45 degrees the half width
    /// grows to (0.5 + 0.25) * 0.707 = 0.53, so from 4.52 a corner reaches 3.99 and counts as
    /// visible. At 90 degrees the half width shrinks to 0.25.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> SpritesNearTheEdge => new()
    {
        // because, x, y, rotation (degrees), drawn; the screen shows x from -4 to 4 and y from -3 to 3, the sprite
        // is 1 by 0.5 around its centre
        { "in the middle", 0f, 0f, 0f, true },
        { "its left part inside the right edge", 4.4f, 0f, 0f, true },
        { "wholly right of the screen", 4.6f, 0f, 0f, false },
        { "wholly right, turned so that no corner comes back", 4.6f, 0f, 90f, false },
        { "its turned corner reaching over the right edge", 4.52f, 0f, 45f, true },
        { "wholly above the screen", 0f, 3.3f, 0f, false },
        { "its lower part inside the top edge", 0f, 3.2f, 0f, true },
        { "wholly below the screen", 0f, -3.3f, 0f, false },
        { "wholly left of the screen", -4.6f, 0f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(SpritesNearTheEdge))]
    public void ASpriteWhollyOffScreenIsLeftOutOfTheDrawListUntilItComesBack(string because, float x, float y, float rotation, bool drawn)
    {
        // Serves only to name the case in the test results; the discard marks it as deliberately
        // unused.
        _ = because;
        NewCamera();
        var go = new GameObject("tile");
        go.Transform.Position = new Vector3(x, y, 0);
        go.Transform.Rotation = rotation;
        go.AddComponent<SpriteRenderer>().Sprite = NewSprite();
        engine.Step();
        Assert.Equal(drawn ? 1 : 0, engine.Backend.LastFrame.Count(c => c.Kind == DrawKind.Sprite));

        // Being left out must not stick: once back in the middle, the same renderer has to be
        // drawn again on the next step.
        go.Transform.Position = Vector3.Zero;
        engine.Step();
        Assert.Single(engine.Backend.LastFrame, c => c.Kind == DrawKind.Sprite);
    }

    [Fact]
    public void DrawListSortsByLayerThenOrderThenSubmission()
    {
        // The position in this list is the drawing order, from back to front.
        SortingLayers.Set("Background", "Default", "Pieces", "Effects");
        NewCamera();
        var sprite = NewSprite();
        (string Layer, int Order, string Name)[] setup =
        [
            ("Effects", 0, "spark"),
            ("Pieces", 5, "gem-b"),
            ("Pieces", 5, "gem-c"),
            ("Pieces", -1, "gem-a"),
            ("Background", 100, "sky"),
            ("Nonexistent", 0, "stray"),
        ];
        // The setup is out of order on purpose. "sky" has order 100 yet comes first, as the layer
        // outranks the order; gem-b and gem-c tie on both, so the order of submission decides;
        // "stray" names an unknown layer and is sorted as if in Default.
        foreach (var (layer, order, name) in setup)
        {
            var sr = new GameObject(name).AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            sr.SortingLayerName = layer;
            sr.SortingOrder = order;
        }

        engine.Step();
        var names = engine.Backend.LastFrame.Select(c => ((Renderer)c.Owner!).Name).ToArray();
        Assert.Equal(["sky", "stray", "gem-a", "gem-b", "gem-c", "spark"], names);
        Assert.True(engine.Log.Contains("'Nonexistent' is not defined"));
    }

    [Fact]
    public void HiddenRenderersAndNoCameraDrawNothing()
    {
        var sr = new GameObject("t").AddComponent<SpriteRenderer>();
        sr.Sprite = NewSprite();
        // No camera exists yet, so even an enabled renderer with a sprite yields an empty frame.
        engine.Step();
        Assert.Empty(engine.Backend.LastFrame);

        NewCamera();
        sr.Enabled = false;
        engine.Step();
        Assert.Empty(engine.Backend.LastFrame);
        sr.Enabled = true;
        // Enabled again but fully transparent: it is skipped before it costs a draw command.
        sr.Color = Color.Clear;
        engine.Step();
        Assert.Empty(engine.Backend.LastFrame);
        sr.Color = Color.White;
        engine.Step();
        Assert.Single(engine.Backend.LastFrame);
    }

    [Fact]
    public void CameraConvertsBothWays()
    {
        var camera = NewCamera(halfHeight: 5f);
        camera.Transform.Position = new Vector3(10, -2, -10);
        Assert.Equal(60f, camera.PixelsPerUnit);
        var world = new Vector3(11.5f, 0f, 0f);
        var screen = camera.WorldToScreenPoint(world);
        // The point is 1.5 units right of and 2 above the camera: 400 + 1.5 * 60 = 490 and 300 - 2
        // * 60 = 180. The z value is the distance from the camera, 0 - (-10).
        Assert.Equal(new Vector3(490, 180, 10), screen);
        var back = camera.ScreenToWorldPoint(new Vector2(screen.X, screen.Y));
        Assert.Equal(11.5f, back.X, 4);
        Assert.Equal(0f, back.Y, 4);
        var view = camera.WorldRect;
        // The half width is the half height times the aspect ratio, 5 * 800 / 600 = 6.67, so the
        // view starts at 3.33. Its y is the lower edge, -2 - 5.
        Assert.Equal(10f - (5f * 800f / 600f), view.X, 3);
        Assert.Equal(-7f, view.Y, 3);
        Assert.Equal(2f * 5f * 800f / 600f, view.Width, 3);
        Assert.Equal(10f, view.Height, 3);
    }

    [Fact]
    public void TextRendererDrawsWorldText()
    {
        NewCamera();
        var go = new GameObject("label");
        var text = go.AddComponent<TextRenderer>();
        text.Text = "Score";
        text.FontSize = 0.5f;
        text.Alignment = TextAlignment.Left;
        engine.Step();
        var cmd = Assert.Single(engine.Backend.LastFrame);
        Assert.Equal(DrawKind.Text, cmd.Kind);
        Assert.Equal("Score", cmd.Text);
        // The font size is given in world units: 0.5 * 100 px.
        Assert.Equal(50f, cmd.FontSize);
        Assert.Same(Font.Default, cmd.Font);
        Assert.Equal(new Vector2(400, 300), cmd.Position);
    }

    [Fact]
    public void PngSizeIsReadFromHeaderAndJunkIsRejected()
    {
        // The array ends with the header and has no pixel data, so the size has to come from the
        // header alone.
        byte[] png =
        [
            0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
            0, 0, 0x01, 0x2C, 0, 0, 0, 0x20, 8, 6, 0, 0, 0,
        ];
        var texture = Texture2D.FromPng(png, "icon")!;
        Assert.Equal(300, texture.Width);
        Assert.Equal(32, texture.Height);

        Assert.Null(Texture2D.FromPng([1, 2, 3], "junk"));
        // A failed load reports false and leaves the texture as it was, which the width check
        // after it confirms.
        Assert.False(texture.LoadImage(Encoding("<html>not an image</html>")));
        Assert.Equal(300, texture.Width);
        Assert.True(engine.Log.Contains("not a PNG"));
    }

    [Theory]
    [InlineData(3, 7)]
    [InlineData(2000, 11)]
    [InlineData(5000, 300)]
    public void DrawListOrderMatchesAStableSortAcrossResorts(int count, int layerSpread)
    {
        // Seeded with the count, so a failing case can be repeated with the same commands.
        var random = new System.Random(count);
        var list = new DrawList();
        var added = new List<DrawCommand>();
        void AddSome(int n)
        {
            for (var i = 0; i < n; i++)
            {
                // The orders lie billions apart, so a comparison by subtraction would overflow:
                // 2,000,000,000 - (-2,000,000,000) does not fit an int. Thickness holds the index
                // at which the command was added and so identifies it after sorting.
                var c = new DrawCommand { SortingLayer = random.Next(layerSpread), SortingOrder = random.Next(-3, 3) * 1_000_000_000, Thickness = added.Count };
                added.Add(c);
                list.Add(c);
            }
        }

        AddSome(count);
        list.Sort();
        // Added after the sort and with no second call to Sort, so ToArray must bring the list
        // into order itself.
        AddSome(count / 2);
        // LINQ's OrderBy and ThenBy are stable, which makes them the reference for commands that
        // tie on layer and order.
        var expected = added.OrderBy(c => c.SortingLayer).ThenBy(c => c.SortingOrder).Select(c => c.Thickness).ToArray();
        Assert.Equal(expected, list.ToArray().Select(c => c.Thickness).ToArray());
    }

    [Fact]
    public void FontsFallBackToTheBuiltInOne()
    {
        Assert.Same(Font.Default, Font.FindSystemFont("no-such-font-velmor"));
        Assert.Same(Font.Default, Font.FromFile(Path.Combine(engine.DataPath, "missing.ttf")));
        Assert.True(engine.Log.Contains("was not found"));

        var file = Path.Combine(engine.DataPath, "Game.ttf");
        // Four bytes are no usable font, yet FromFile accepts them: at this point it needs the
        // file to exist and takes the name from the path.
        File.WriteAllBytes(file, [0, 1, 0, 0]);
        var font = Font.FromFile(file);
        Assert.False(font.IsBuiltIn);
        Assert.Equal("Game", font.Name);
        Assert.Equal(file, font.FilePath);
    }

    /// <summary>
    /// Inside this class the simple name Encoding means this method, so the framework type has to
    /// be written in full.
    /// </summary>
    private static byte[] Encoding(string s) => System.Text.Encoding.UTF8.GetBytes(s);
}
