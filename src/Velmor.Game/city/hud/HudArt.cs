/*
 * Draws each picture from a formula instead of loading an image. A picture property hands Get a
 * name and a shape function; Get returns the cached sprite or calls the shape once per pixel and
 * stores the result. Shapes work in a square where x and y run from about -1 to 1, with y pointing
 * up, and return Color.Clear outside the figure. Currency, RewardMessage and ExplanationSteps only
 * choose among these properties, so they share the same cached sprites. The cache is emptied
 * through ResetRegistry, after which the next read draws again.
 */
using System.Numerics;
using Velmor.Economy;
using Velmor.Engine;

namespace Velmor.City;

/// <summary>
/// The city HUD's generated pictures: plain shapes in clear colours, one per currency, reward kind and HUD part,
/// made once per run at 64 x 64 pixels.
/// </summary>
public static class HudArt
{
    /// <summary>
    /// Keyed by the short name passed to Get, so two pictures must not share a name: the second
    /// would be handed the first one's sprite.
    /// </summary>
    private static readonly Dictionary<string, Sprite> cache = [];

    /// <summary>
    /// Runs before the first use of any member, so the reset is registered before a sprite can be
    /// cached. The field initialisers have run by then, so cache.Clear binds to a live dictionary.
    /// After a reset new readers get a new sprite, while a caller that kept an old one still holds
    /// the old object.
    /// </summary>
    static HudArt() => ResetRegistry.Register(nameof(HudArt), Velmor.SDK.GameResetOrder.RUN, cache.Clear);

    /// <summary>
    /// The named colours are shared between figures, so changing one recolours several: Gold fills
    /// the coin and also colours the bomb's fuse and the ribbons of the box and the gift.
    /// </summary>
    public static readonly Color Gold = Color.FromRgba(250, 196, 48);
    public static readonly Color Gem = Color.FromRgba(80, 210, 240);
    public static readonly Color Event = Color.FromRgba(236, 96, 196);
    public static readonly Color Xp = Color.FromRgba(120, 220, 90);
    public static readonly Color Crate = Color.FromRgba(196, 134, 72);
    public static readonly Color Heart = Color.FromRgba(236, 70, 84);
    public static readonly Color Points = Color.FromRgba(255, 150, 40);
    public static readonly Color People = Color.FromRgba(150, 170, 250);
    public static readonly Color Star = Color.FromRgba(255, 230, 90);

    public static Sprite Coin => Get("coin", (x, y) => Ring(x, y, 0.92f, 0.72f, Gold, Color.FromRgba(200, 140, 20)));

    /// <summary>
    /// The sum of the two distances bounds a square standing on its corner: (0.5, 0.3) sums to 0.8
    /// and is inside, (0.5, 0.5) sums to 1 and is clear.
    /// </summary>
    public static Sprite Diamond => Get("gem", (x, y) => MathF.Abs(x) + MathF.Abs(y) < 0.9f ? Shade(Gem, y) : Color.Clear);

    public static Sprite EventToken => Get("event", (x, y) => Ring(x, y, 0.9f, 0.45f, Event, Color.FromRgba(140, 40, 120)));

    public static Sprite Experience => Get("xp", (x, y) => StarShape(x, y, Xp));

    /// <summary>
    /// The outer test cuts the square; the inner one paints the dark boards, which are the two
    /// diagonals (x near y, x near -y) and a border from 0.68 to 0.8. What is left gets the plain
    /// crate colour.
    /// </summary>
    public static Sprite Item => Get("crate", (x, y) => MathF.Abs(x) < 0.8f && MathF.Abs(y) < 0.8f
        ? (MathF.Abs(x - y) < 0.12f || MathF.Abs(x + y) < 0.12f || MathF.Abs(x) > 0.68f || MathF.Abs(y) > 0.68f ? Color.FromRgba(120, 76, 36) : Crate)
        : Color.Clear);

    public static Sprite Life => Get("heart", (x, y) => HeartShape(x, y) ? Shade(Heart, y) : Color.Clear);

    public static Sprite OMeter => Get("ometer", (x, y) => Ring(x, y, 0.9f, 0.55f, Points, Color.FromRgba(170, 80, 10)));

    public static Sprite Population => Get("people", (x, y) => (x * x) + ((y - 0.35f) * (y - 0.35f)) < 0.12f || (y < 0f && (x * x) + ((y + 0.55f) * (y + 0.55f)) < 0.36f) ? People : Color.Clear);

    public static Sprite Level => Get("level", (x, y) => StarShape(x, y, Star));

    public static Sprite Box => Get("box", (x, y) => MathF.Abs(x) < 0.85f && y < 0.4f && y > -0.85f ? (MathF.Abs(x) < 0.15f ? Gold : Color.FromRgba(140, 90, 220)) : (MathF.Abs(x) < 0.9f && y >= 0.4f && y < 0.62f ? Color.FromRgba(170, 120, 240) : Color.Clear));

    /// <summary>
    /// The round body is tested first, so it covers the foot of the fuse where they overlap. The
    /// body's top is at about 0.56 and the fuse starts at 0.5, which leaves no gap between them.
    /// </summary>
    public static Sprite Bomb => Get("bomb", (x, y) => (x * x) + ((y + 0.15f) * (y + 0.15f)) < 0.5f
        ? Shade(Color.FromRgba(60, 64, 80), y)
        : (MathF.Abs(x - 0.3f) < 0.09f && y > 0.5f && y < 0.92f ? Gold : Color.Clear));

    public static Sprite Gear => Get("gear", (x, y) =>
    {
        var r = MathF.Sqrt((x * x) + (y * y));
        var a = MathF.Atan2(y, x);
        // The cosine of eight times the angle peaks eight times in a turn, giving eight teeth that
        // reach 0.92 with gaps at 0.72. The 0.3 threshold makes the teeth a little narrower than
        // the gaps. The separate test r > 0.3 below cuts the hub hole.
        var tooth = MathF.Cos(a * 8f) > 0.3f ? 0.92f : 0.72f;
        return r < tooth && r > 0.3f ? Color.FromRgba(200, 206, 220) : Color.Clear;
    });

    public static Sprite Portrait => Get("portrait", (x, y) => (x * x) + ((y - 0.25f) * (y - 0.25f)) < 0.2f
        ? Color.FromRgba(246, 206, 170)
        : (y < -0.2f && (x * x) + ((y + 0.95f) * (y + 0.95f)) < 0.55f ? Color.FromRgba(70, 130, 220) : Color.Clear));

    public static Sprite Catalogue => Get("catalogue", (x, y) => y < 0.1f && y > -0.8f && MathF.Abs(x) < 0.7f
        ? Color.FromRgba(236, 220, 190)
        : (y >= 0.1f && MathF.Abs(x) < 0.8f - y * 0.9f ? Color.FromRgba(220, 80, 70) : Color.Clear));

    /// <summary>
    /// Three parts joined by "or": a base slab, a roof and three columns centred on -0.55, 0 and
    /// 0.55. The roof's half width shrinks by 1.6 per unit of height, from 0.9 at y = 0.3 to
    /// nothing at about y = 0.86. The columns fill exactly the band between slab and roof, so
    /// moving one edge means moving its neighbour.
    /// </summary>
    public static Sprite Bank => Get("bank", (x, y) => (y < -0.55f && y > -0.8f && MathF.Abs(x) < 0.85f) || (y > 0.3f && MathF.Abs(x) < 0.9f - ((y - 0.3f) * 1.6f))
        || (y >= -0.55f && y <= 0.3f && (MathF.Abs(x + 0.55f) < 0.1f || MathF.Abs(x) < 0.1f || MathF.Abs(x - 0.55f) < 0.1f)) ? Color.FromRgba(230, 230, 240) : Color.Clear);

    /// <summary>A loudspeaker with two sound waves (the sound setting).</summary>
    public static Sprite Sound => Get("sound", (x, y) =>
        (x > -0.85f && x < -0.45f && MathF.Abs(y) < 0.28f) || (x >= -0.45f && x < 0.05f && MathF.Abs(y) < 0.28f + ((x + 0.45f) * 1.1f))
        || (x > 0.2f && MathF.Abs(y) < x && Between((x * x) + (y * y), 0.3f, 0.42f))
        || (x > 0.2f && MathF.Abs(y) < x && Between((x * x) + (y * y), 0.62f, 0.8f))
            ? Color.White : Color.Clear);

    /// <summary>A quaver (the music setting).</summary>
    public static Sprite Music => Get("music", (x, y) =>
        ((((x + 0.12f) * (x + 0.12f)) / 0.12f) + (((y + 0.55f) * (y + 0.55f)) / 0.06f) < 1f)
        || (x > 0.12f && x < 0.26f && y > -0.55f && y < 0.85f)
        || (x >= 0.26f && x < 0.7f && y < 0.85f - ((x - 0.26f) * 0.6f) && y > 0.55f - ((x - 0.26f) * 0.6f))
            ? Color.White : Color.Clear);

    /// <summary>A play triangle on a screen (a rewarded video).</summary>
    public static Sprite Video => Get("video", (x, y) =>
        MathF.Abs(x) < 0.9f && MathF.Abs(y) < 0.65f
            ? (x > -0.3f && x < 0.45f && MathF.Abs(y) < (0.45f - x) * 0.62f ? Color.White : Color.FromRgba(70, 120, 210))
            : Color.Clear);

    /// <summary>A patch of meadow behind a fence with a flag on it (a new area of the map).</summary>
    public static Sprite Area => Get("area", (x, y) =>
        (x > 0.05f && x < 0.13f && y > -0.2f && y < 0.85f) ? Color.FromRgba(120, 80, 40)
        : (x >= 0.13f && x < 0.7f && y > 0.45f - ((x - 0.13f) * 0.3f) && y < 0.85f - ((x - 0.13f) * 0.3f)) ? Color.FromRgba(230, 70, 60)
        : (MathF.Abs(y + 0.5f) < 0.07f || (y < -0.2f && y > -0.8f && MathF.Abs((((x + 1f) * 2.5f) % 1f) - 0.5f) < 0.12f)) && MathF.Abs(x) < 0.92f ? Color.FromRgba(200, 150, 90)
        : (MathF.Abs(x) + (MathF.Abs(y + 0.35f) * 1.8f) < 0.95f) ? Shade(Color.FromRgba(110, 190, 90), y) : Color.Clear);

    /// <summary>A crystal ball on its stand (the fortune teller).</summary>
    public static Sprite Fortune => Get("fortune", (x, y) =>
        (x * x) + ((y - 0.15f) * (y - 0.15f)) < 0.42f
            ? ((x + 0.25f) * (x + 0.25f)) + ((y - 0.4f) * (y - 0.4f)) < 0.03f ? Color.White : Shade(Color.FromRgba(150, 110, 230), y)
            : (y < -0.45f && y > -0.85f && MathF.Abs(x) < 0.3f + ((-0.45f - y) * 0.8f)) ? Color.FromRgba(190, 130, 60) : Color.Clear);

    /// <summary>A rolled scroll with a seal (a mission done).</summary>
    public static Sprite Scroll => Get("scroll", (x, y) =>
        ((x + 0.35f) * (x + 0.35f)) + ((y + 0.3f) * (y + 0.3f)) < 0.05f ? Color.FromRgba(220, 60, 60)
        : MathF.Abs(x) < 0.62f && MathF.Abs(y) < 0.72f ? (MathF.Abs(y - 0.3f) < 0.03f || MathF.Abs(y - 0.1f) < 0.03f || MathF.Abs(y + 0.1f) < 0.03f) && MathF.Abs(x) < 0.4f ? Color.FromRgba(170, 130, 80) : Color.FromRgba(245, 230, 190)
        : MathF.Abs(x) < 0.8f && MathF.Abs(MathF.Abs(y) - 0.78f) < 0.12f ? Color.FromRgba(210, 180, 120) : Color.Clear);

    /// <summary>A wrapped gift (a reward).</summary>
    public static Sprite Gift => Get("gift", (x, y) =>
        MathF.Abs(x) < 0.8f && y < 0.25f && y > -0.85f ? (MathF.Abs(x) < 0.12f ? Gold : Color.FromRgba(230, 80, 110))
        : MathF.Abs(x) < 0.9f && y >= 0.25f && y < 0.5f ? (MathF.Abs(x) < 0.12f ? Gold : Color.FromRgba(245, 110, 140))
        : y >= 0.5f && y < 0.85f && MathF.Abs(MathF.Abs(x) - 0.25f) < 0.2f - ((y - 0.5f) * 0.3f) ? Gold : Color.Clear);

    /// <summary>
    /// Both ends count as inside. The sound picture passes a squared radius, which saves a root:
    /// 0.3 to 0.42 is a wave between radius 0.55 and 0.65.
    /// </summary>
    private static bool Between(float value, float low, float high) => value >= low && value <= high;

    public static Sprite Currency(CurrencyType type) => type switch
    {
        CurrencyType.Hard => Diamond,
        CurrencyType.Event => EventToken,
        _ => Coin,
    };

    /// <summary>The heading picture of a kind of reward popup: a scroll for a mission done, a star for a milestone, a crate for an order.</summary>
    public static Sprite RewardMessage(Velmor.Rewards.RewardMessage kind) => kind switch
    {
        Velmor.Rewards.RewardMessage.MissionCompleted => Scroll,
        Velmor.Rewards.RewardMessage.Milestone => Level,
        Velmor.Rewards.RewardMessage.SpecialOrderClaimed => Item,
        _ => Gift,
    };

    /// <summary>The three step pictures of an explanation card: the feature's own picture, what it asks, what it gives.</summary>
    public static Sprite[] ExplanationSteps(Velmor.UI.ExplanationType type) => type switch
    {
        Velmor.UI.ExplanationType.Gallery => [Catalogue, Coin, Level],
        Velmor.UI.ExplanationType.Xp => [Experience, Level, Catalogue],
        Velmor.UI.ExplanationType.GenericMissions => [Portrait, Item, Coin],
        Velmor.UI.ExplanationType.OMeter => [OMeter, Level, Bomb],
        Velmor.UI.ExplanationType.Desires => [Portrait, Item, Life],
        Velmor.UI.ExplanationType.Factory => [Item, Gear, Box],
        Velmor.UI.ExplanationType.SpecialOrders => [Item, Item, Coin],
        Velmor.UI.ExplanationType.ActivityStation => [Portrait, Gear, Coin],
        Velmor.UI.ExplanationType.Repair => [Gear, Coin, Experience],
        Velmor.UI.ExplanationType.Skins => [Portrait, Box, Level],
        Velmor.UI.ExplanationType.CollectionEvent => [EventToken, Level, Box],
        Velmor.UI.ExplanationType.SeasonPassEvent => [Level, Experience, Box],
        _ => [Level, Level, Level],
    };

    /// <summary>
    /// The shape is called only on a miss, 4096 times, so it must depend on nothing but x and y; a
    /// value that changes later would stay frozen in the cached picture.
    /// </summary>
    private static Sprite Get(string name, Func<float, float, Color> shape)
    {
        // An entry whose texture is null counts as a miss and is drawn again under the same name.
        if (cache.TryGetValue(name, out var sprite) && sprite.Texture != null)
        {
            return sprite;
        }

        const int size = 64;
        var texture = new Texture2D(size, size) { Name = "hud_" + name };
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                // Samples the pixel's centre, hence the half: column 0 gives -0.984 and column 63
                // gives 0.984, symmetric about zero. The y line is turned round so that row 0 gets
                // the largest y, which lets the shapes treat up as positive.
                var x = ((px + 0.5f) / size * 2f) - 1f;
                var y = 1f - ((py + 0.5f) / size * 2f);
                texture.SetPixel(px, py, shape(x, y));
            }
        }

        texture.Apply();
        sprite = Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, "hud_" + name);
        // Assigned by index rather than added, because the name may still be present with a dead
        // texture and Add would throw.
        cache[name] = sprite;
        return sprite;
    }

    /// <summary>
    /// Lightens the upper half only: at y = 0 or below the colour is unchanged, at y = 0.5 it moves
    /// 17.5% towards white, and near the top edge about 34%.
    /// </summary>
    private static Color Shade(Color c, float y) => Color.Lerp(c, Color.White, MathF.Max(0f, y) * 0.35f);

    /// <summary>
    /// A disc with a border: beyond outer is clear, between inner and outer is the flat rim, and
    /// the rest is the shaded fill. Inner must stay below outer or no rim appears.
    /// </summary>
    private static Color Ring(float x, float y, float outer, float inner, Color fill, Color rim)
    {
        var r = MathF.Sqrt((x * x) + (y * y));
        return r > outer ? Color.Clear : (r > inner ? rim : Shade(fill, y));
    }

    private static Color StarShape(float x, float y, Color fill)
    {
        var r = MathF.Sqrt((x * x) + (y * y));
        // Turned by a quarter so that angle zero points straight up and one tip of the star stands
        // upright.
        var a = MathF.Atan2(y, x) - (MathF.PI / 2f);
        // The absolute cosine of 2.5 times the angle repeats every 72 degrees, which makes five
        // tips. At a tip it is 1 and the edge lies at 0.92; 36 degrees further it is 0 and the
        // edge falls to 0.48. The cube sharpens the tips.
        var edge = 0.48f + (0.44f * MathF.Pow(MathF.Abs(MathF.Cos(a * 2.5f)), 3f));
        return r < edge ? Shade(fill, y) : Color.Clear;
    }

    private static bool HeartShape(float x, float y)
    {
        var yy = (y * 1.15f) + 0.15f;
        var xx = x * 1.1f;
        // The heart curve is (x² + y² - c)³ = x²y³, and points below zero are inside. The y³ term
        // widens the figure above the middle into two lobes and narrows it below into a point. At
        // the centre the value is -0.55 cubed, so it is filled. The scales and the 0.15 shift
        // above fit the curve into the square.
        var a = (xx * xx) + (yy * yy) - 0.55f;
        return (a * a * a) - (xx * xx * yy * yy * yy) < 0f;
    }
}
