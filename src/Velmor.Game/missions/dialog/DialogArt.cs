using System.Numerics;
using Velmor.Engine;

namespace Velmor.UI;

/// <summary>
/// The drawn pieces of the story screens that no designer art exists for yet: the rounded panel of the bubble and
/// buttons, and the portrait heads and bodies of the sample characters (one colour per character), made in code
/// and kept once made.
/// </summary>
public static class DialogArt
{
    public static readonly Color Paper = Color.FromRgba(250, 246, 232);
    public static readonly Color Ink = Color.FromRgba(40, 36, 48);
    public static readonly Color Light = Color.FromRgba(240, 244, 250);
    public static readonly Color Next = Color.FromRgba(80, 190, 120);
    public static readonly Color Skip = Color.FromRgba(90, 110, 150);
    public static readonly Color NamePlate = Color.FromRgba(196, 84, 20);

    private static readonly Dictionary<string, Sprite> cache = [];

    /// <summary>
    /// Portrait and picture elements of the sample characters: heads 6101-6104, bodies 6111-6113, whole figures
    /// (head on body, as the catalogue shows a character) 6121-6123, the town picture 6201.
    /// </summary>
    public const int MIRA_HEAD = 6101;
    public const int MIRA_HEAD_HAPPY = 6102;
    public const int TOBIN_HEAD = 6103;
    public const int ELSA_HEAD = 6104;
    public const int MIRA_BODY = 6111;
    public const int TOBIN_BODY = 6112;
    public const int ELSA_BODY = 6113;
    public const int MIRA_FIGURE = 6121;
    public const int TOBIN_FIGURE = 6122;
    public const int ELSA_FIGURE = 6123;
    public const int TOWN_PICTURE = 6201;

    private static readonly Color SkinLight = Color.FromRgba(244, 204, 170);
    private static readonly Color SkinTan = Color.FromRgba(210, 160, 120);
    private static readonly Color MiraHair = Color.FromRgba(170, 70, 40);
    private static readonly Color TobinHair = Color.FromRgba(60, 50, 40);
    private static readonly Color ElsaHair = Color.FromRgba(240, 200, 90);
    private static readonly Color MiraShirt = Color.FromRgba(70, 130, 200);
    private static readonly Color TobinShirt = Color.FromRgba(90, 150, 80);
    private static readonly Color ElsaShirt = Color.FromRgba(190, 80, 150);

    /// <summary>One generated element picture: its id, size in pixels, whether it is a head (placed on the neck), and its shape.</summary>
    public sealed record SamplePicture(int Id, string Name, int Width, int Height, bool IsHead, Func<float, float, Color> Shape);

    /// <summary>The sample portrait elements and the town picture, as the sample content ships them.</summary>
    public static IReadOnlyList<SamplePicture> SamplePictures { get; } =
    [
        new(MIRA_HEAD, "portrait_mira_head", HEAD_WIDTH, HEAD_HEIGHT, true, HeadShape(MiraHair, SkinLight, false)),
        new(MIRA_HEAD_HAPPY, "portrait_mira_head_happy", HEAD_WIDTH, HEAD_HEIGHT, true, HeadShape(MiraHair, SkinLight, true)),
        new(TOBIN_HEAD, "portrait_tobin_head", HEAD_WIDTH, HEAD_HEIGHT, true, HeadShape(TobinHair, SkinTan, true)),
        new(ELSA_HEAD, "portrait_elsa_head", HEAD_WIDTH, HEAD_HEIGHT, true, HeadShape(ElsaHair, SkinLight, true)),
        new(MIRA_BODY, "portrait_mira_body", BODY_WIDTH, BODY_HEIGHT, false, BodyShape(MiraShirt)),
        new(TOBIN_BODY, "portrait_tobin_body", BODY_WIDTH, BODY_HEIGHT, false, BodyShape(TobinShirt)),
        new(ELSA_BODY, "portrait_elsa_body", BODY_WIDTH, BODY_HEIGHT, false, BodyShape(ElsaShirt)),
        new(MIRA_FIGURE, "portrait_mira_full", BODY_WIDTH, FIGURE_HEIGHT, false, FigureShape(HeadShape(MiraHair, SkinLight, true), BodyShape(MiraShirt))),
        new(TOBIN_FIGURE, "portrait_tobin_full", BODY_WIDTH, FIGURE_HEIGHT, false, FigureShape(HeadShape(TobinHair, SkinTan, true), BodyShape(TobinShirt))),
        new(ELSA_FIGURE, "portrait_elsa_full", BODY_WIDTH, FIGURE_HEIGHT, false, FigureShape(HeadShape(ElsaHair, SkinLight, true), BodyShape(ElsaShirt))),
        new(TOWN_PICTURE, "picture_town", BACKGROUND_WIDTH, BACKGROUND_HEIGHT, false, BackgroundShape),
    ];

    /// <summary>A sample picture as a sprite (heads and bodies stand on their bottom edge).</summary>
    public static Sprite SampleSprite(SamplePicture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var pivot = picture.Id == TOWN_PICTURE ? new Vector2(0.5f, 0.5f) : new Vector2(0.5f, 0f);
        return Get("sample_" + picture.Id, picture.Width, picture.Height, picture.Shape, pivot);
    }

    /// <summary>A white rounded square to tint and slice (16-pixel border).</summary>
    public static Sprite Rounded => Get("rounded", 48, 48, (x, y) =>
    {
        var dx = MathF.Max(MathF.Abs(x) - 0.6f, 0f) / 0.4f;
        var dy = MathF.Max(MathF.Abs(y) - 0.6f, 0f) / 0.4f;
        return (dx * dx) + (dy * dy) <= 1f ? Color.White : Color.Clear;
    });

    /// <summary>A portrait head: a face in the skin colour with hair of the character's colour.</summary>
    public static Sprite Head(Color hair, Color skin, bool smiling) => Get($"head_{hair}_{skin}_{smiling}", HEAD_WIDTH, HEAD_HEIGHT, HeadShape(hair, skin, smiling), pivot: new Vector2(0.5f, 0f));

    /// <summary>A portrait body: shoulders and a shirt of the character's colour.</summary>
    public static Sprite Body(Color shirt) => Get($"body_{shirt}", BODY_WIDTH, BODY_HEIGHT, BodyShape(shirt), pivot: new Vector2(0.5f, 0f));

    /// <summary>A background picture: a sky over hills with the town's roofs.</summary>
    public static Sprite Background => Get("background", BACKGROUND_WIDTH, BACKGROUND_HEIGHT, BackgroundShape);

    public const int HEAD_WIDTH = 160;
    public const int HEAD_HEIGHT = 180;
    public const int BODY_WIDTH = 240;
    public const int BODY_HEIGHT = 200;
    public const int BACKGROUND_WIDTH = 448;
    public const int BACKGROUND_HEIGHT = 207;

    /// <summary>How far above a body's foot its head sits, in pixels (the head element's first extra point, negated).</summary>
    public const int NECK_HEIGHT = 170;

    /// <summary>The height of a whole figure: a body with its head on the neck.</summary>
    public const int FIGURE_HEIGHT = NECK_HEIGHT + HEAD_HEIGHT;

    /// <summary>The colour of a shape at each pixel, rows from the top (what a texture or a PNG file holds).</summary>
    public static Color[] Render(int width, int height, Func<float, float, Color> shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        var pixels = new Color[width * height];
        for (var py = 0; py < height; py++)
        {
            for (var px = 0; px < width; px++)
            {
                var x = ((px + 0.5f) / width * 2f) - 1f;
                var y = 1f - ((py + 0.5f) / height * 2f);
                pixels[(py * width) + px] = shape(x, y);
            }
        }

        return pixels;
    }

    public static Func<float, float, Color> HeadShape(Color hair, Color skin, bool smiling) => (x, y) =>
    {
        var face = (x * x / 0.5f) + ((y + 0.05f) * (y + 0.05f) / 0.62f) < 1f;
        var hairShape = (x * x / 0.62f) + ((y - 0.22f) * (y - 0.22f) / 0.5f) < 1f && y > 0.18f;
        if (hairShape)
        {
            return Color.Lerp(hair, Color.Black, 0.15f * (1f - y));
        }

        if (!face)
        {
            return Color.Clear;
        }

        var eye = ((MathF.Abs(x) - 0.28f) * (MathF.Abs(x) - 0.28f)) + ((y - 0.02f) * (y - 0.02f)) < 0.006f;
        if (eye)
        {
            return Ink;
        }

        var mouthY = smiling ? -0.38f + (x * x * 0.8f) : -0.4f;
        var mouth = MathF.Abs(x) < 0.22f && MathF.Abs(y - mouthY) < 0.035f;
        if (mouth)
        {
            return Color.FromRgba(150, 50, 60);
        }

        var cheek = ((MathF.Abs(x) - 0.36f) * (MathF.Abs(x) - 0.36f)) + ((y + 0.2f) * (y + 0.2f)) < 0.01f;
        return cheek ? Color.Lerp(skin, Color.FromRgba(240, 120, 120), 0.4f) : skin;
    };

    public static Func<float, float, Color> BodyShape(Color shirt) => (x, y) =>
    {
        var shoulders = (x * x / 0.9f) + ((y + 0.3f) * (y + 0.3f) / 1.1f) < 1f && y < 0.55f;
        var neck = MathF.Abs(x) < 0.16f && y >= 0.4f;
        if (neck)
        {
            return Color.FromRgba(236, 196, 160);
        }

        if (!shoulders)
        {
            return Color.Clear;
        }

        var collar = MathF.Abs(x) < 0.3f - ((0.55f - y) * 0.5f) && y > 0.25f;
        return collar ? Color.White : Color.Lerp(shirt, Color.Black, MathF.Max(0f, -y) * 0.3f);
    };

    /// <summary>
    /// A whole figure, <see cref="BODY_WIDTH"/> by <see cref="FIGURE_HEIGHT"/>: the body along the bottom and the
    /// head centred above it with its lower edge on the neck, where the dialog places them; the head is in front.
    /// </summary>
    public static Func<float, float, Color> FigureShape(Func<float, float, Color> head, Func<float, float, Color> body) => (x, y) =>
    {
        // Pixels from the figure's left edge and up from its foot.
        var px = (x + 1f) * 0.5f * BODY_WIDTH;
        var py = (y + 1f) * 0.5f * FIGURE_HEIGHT;
        var headLeft = (BODY_WIDTH - HEAD_WIDTH) * 0.5f;
        if (px >= headLeft && px < headLeft + HEAD_WIDTH && py >= NECK_HEIGHT)
        {
            var onHead = head(((px - headLeft) / HEAD_WIDTH * 2f) - 1f, ((py - NECK_HEIGHT) / HEAD_HEIGHT * 2f) - 1f);
            if (onHead.A > 0f)
            {
                return onHead;
            }
        }

        return py < BODY_HEIGHT ? body((px / BODY_WIDTH * 2f) - 1f, (py / BODY_HEIGHT * 2f) - 1f) : Color.Clear;
    };

    public static Color BackgroundShape(float x, float y)
    {
        var hill = y < -0.2f + (0.15f * MathF.Sin(x * 3f));
        var roof = y < 0.05f && y > -0.35f && MathF.Abs(((x + 1f) * 4f % 1f) - 0.5f) < 0.35f - ((y + 0.35f) * 0.9f);
        if (roof)
        {
            return Color.FromRgba(190, 80, 60);
        }

        if (hill)
        {
            return Color.Lerp(Color.FromRgba(90, 160, 80), Color.FromRgba(50, 110, 60), -y);
        }

        return Color.Lerp(Color.FromRgba(250, 210, 160), Color.FromRgba(120, 170, 230), (y + 1f) / 2f);
    }

    private static Sprite Get(string name, int width, int height, Func<float, float, Color> shape, Vector2? pivot = null)
    {
        if (cache.TryGetValue(name, out var sprite) && sprite.Texture != null)
        {
            return sprite;
        }

        var texture = new Texture2D(width, height) { Name = "story_" + name };
        var pixels = Render(width, height, shape);
        for (var py = 0; py < height; py++)
        {
            for (var px = 0; px < width; px++)
            {
                texture.SetPixel(px, py, pixels[(py * width) + px]);
            }
        }

        texture.Apply();
        sprite = Sprite.Create(texture, new Rect(0, 0, width, height), pivot ?? new Vector2(0.5f, 0.5f), 100f, "story_" + name);
        cache[name] = sprite;
        return sprite;
    }
}
