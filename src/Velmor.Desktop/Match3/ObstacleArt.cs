/*
 * Paints board sprites from formulas: each painter takes a point (u, v) and answers with a colour,
 * or with null where its shape does not reach. AddTo is the way in; it binds each painter to its
 * layer count, panel or size, passes it to BoardArt.Make and stores the sprite under a text key.
 * The painters measure u and v from the picture's centre, with the edges at -0.5 and 0.5 and v
 * growing downward. They keep no state and share only the umbrella's colour table, so the same
 * point gives the same colour. Inside a painter the first matching test wins, so the order of
 * tests decides what lies in front.
 */
using Kestrava.Game.Common;
using Velmor.Engine;

namespace Velmor.Desktop.Match3;

/// <summary>
/// Sample pictures of the board's obstacles, painted in code like the candies: ice, honey, jelly and grass layers,
/// the water texture the water layer repeats, sand, ropes, unbreakable blocks, pot sprouts and flowers, collectables,
/// umbrellas with their grey panel covers, stone heads by layer count and blankets by size.
/// </summary>
public static class ObstacleArt
{
    /// <summary>
    /// Indexed by wedge number in Umbrella. AddTo asks for at most six wedges, so six entries
    /// suffice; a seventh wedge needs a seventh colour, or the lookup throws.
    /// </summary>
    private static readonly (float R, float G, float B)[] PanelHues =
    [
        (0.20f, 0.47f, 0.95f),
        (0.18f, 0.75f, 0.30f),
        (1.00f, 0.55f, 0.08f),
        (0.60f, 0.28f, 0.85f),
        (0.90f, 0.16f, 0.20f),
        (0.98f, 0.85f, 0.12f),
    ];

    /// <summary>
    /// Entries are set through the indexer, so a key already in the dictionary gets the new sprite
    /// instead of raising an error.
    /// </summary>
    public static void AddTo(Dictionary<string, Sprite> sprites, float tileSize)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        // SIZE pixels span one tile. The larger pictures below reuse this ratio, so twice the
        // pixels cover twice the tiles.
        var ppu = BoardArt.SIZE / tileSize;
        for (var layer = 1; layer <= 2; layer++)
        {
            // A for loop has one variable that all its lambdas share; the copy gives each painter
            // its own number even if it runs after the loop has moved on. The loops below copy for
            // the same reason.
            var n = layer;
            sprites[$"ice.{n}"] = BoardArt.Make($"ice.{n}", (u, v) => Ice(u, v, n), ppu);
            sprites[$"jelly.{n}"] = BoardArt.Make($"jelly.{n}", (u, v) => Jelly(u, v, n), ppu);
            sprites[$"rope.{n}"] = BoardArt.Make($"rope.{n}", (u, v) => Rope(u, v, n), ppu);
        }

        sprites["honey"] = BoardArt.Make("honey", Honey, ppu);
        sprites["sand"] = BoardArt.Make("sand", Sand, ppu);
        sprites["grass"] = BoardArt.Make("grass", Grass, ppu);
        // This painter answers null everywhere, so the sprite has no painted point; the ripples
        // are stored under "water.texture".
        sprites["water"] = BoardArt.Make("water", (u, v) => null, ppu);
        sprites["water.texture"] = BoardArt.Make("water.texture", Water, ppu);
        sprites["unbreakable"] = BoardArt.Make("unbreakable", Unbreakable, ppu);
        sprites["potsprout"] = BoardArt.Make("potsprout", (u, v) => Pot(u, v, false), ppu);
        sprites["potflower"] = BoardArt.Make("potflower", (u, v) => Pot(u, v, true), ppu);
        sprites["beachball"] = BoardArt.Make("beachball", BeachBall, ppu);
        sprites["floatyunicorn"] = BoardArt.Make("floatyunicorn", Unicorn, ppu);
        for (var panels = 4; panels <= 6; panels++)
        {
            var count = panels;
            // A grey index of -1 selects the whole coloured umbrella; indexes from 0 up select a
            // single grey wedge.
            sprites[$"umbrella.{count}"] = BoardArt.Make($"umbrella.{count}", (u, v) => Umbrella(u, v, count, -1), ppu);
            for (var i = 0; i < count; i++)
            {
                var panel = i;
                sprites[$"umbrella.grey.{count}.{panel}"] = BoardArt.Make($"umbrella.grey.{count}.{panel}", (u, v) => Umbrella(u, v, count, panel), ppu);
            }
        }

        for (var number = 1; number <= BoardSceneBuilder.STONE_HEAD_PICTURES; number++)
        {
            var k = number;
            sprites[$"stonehead.{k}"] = BoardArt.Make($"stonehead.{k}", (u, v) => StoneHead(u, v, k), ppu, BoardArt.SIZE * 2, BoardArt.SIZE * 2);
        }

        for (var size = 1; size <= 4; size++)
        {
            var s = size;
            // Size 3, for example, is 3 tiles wide and 6 high.
            sprites[$"blanket.{s}"] = BoardArt.Make($"blanket.{s}", (u, v) => Blanket(u, v, s), ppu, BoardArt.SIZE * s, BoardArt.SIZE * 2 * s);
        }
    }

    private static (float R, float G, float B, float A)? Ice(float u, float v, int layers)
    {
        if (Math.Abs(u) > 0.47f || Math.Abs(v) > 0.47f)
        {
            return null;
        }

        var rim = Math.Abs(u) > 0.41f || Math.Abs(v) > 0.41f;
        // Each crack is a thin band around a straight line; the second, sloping the other way,
        // appears only with more than one layer.
        var crack = Math.Abs(u + (v * 0.6f) - 0.1f) < 0.015f || (layers > 1 && Math.Abs(v - (u * 0.8f) + 0.15f) < 0.015f);
        var shine = u + v < -0.55f && u + v > -0.7f;
        if (rim || crack || shine)
        {
            return (0.92f, 0.97f, 1f, 0.9f);
        }

        return (0.62f, 0.85f, 1f, layers > 1 ? 0.55f : 0.4f);
    }

    private static (float R, float G, float B, float A)? Jelly(float u, float v, int layers)
    {
        if (Math.Abs(u) > 0.48f || Math.Abs(v) > 0.48f)
        {
            return null;
        }

        var inner = Math.Abs(u) < 0.38f && Math.Abs(v) < 0.38f;
        // Only the middle darkens for a single layer (red 0.95 * 0.75 = 0.71); the rim looks the
        // same for both counts.
        var strength = layers > 1 ? 1f : 0.75f;
        return inner ? (0.95f * strength, 0.45f * strength, 0.75f * strength, 1f) : (1f, 0.65f, 0.85f, 1f);
    }

    private static (float R, float G, float B, float A)? Honey(float u, float v)
    {
        // A drop of honey over the top of the cell, with drips.
        var drip = v < -0.1f + (0.12f * MathF.Abs(MathF.Sin(u * 9f)));
        // The lower edge swings between v = -0.1 and v = 0.02, which makes the drips; at u = 0 the
        // sine is 0 and the edge is at its highest.
        if (Math.Abs(u) > 0.48f || v < -0.48f || !drip)
        {
            return null;
        }

        // The highlight would push red to 0.98 * 1.15 = 1.13, hence the cap at 1 below.
        var light = u + v < -0.5f ? 1.15f : 1f;
        return (Math.Min(1f, 0.98f * light), Math.Min(1f, 0.68f * light), 0.12f, 0.88f);
    }

    private static (float R, float G, float B, float A)? Sand(float u, float v)
    {
        // A heap of sand, speckled.
        if (v < -0.3f + (1.3f * u * u) || Math.Abs(u) > 0.46f || v > 0.42f)
        {
            return null;
        }

        // Multiplying two sines that run in different directions breaks the pattern into scattered
        // specks; a single sine would give stripes.
        var grain = MathF.Sin((u * 97f) + (v * 53f)) * MathF.Sin((u * 41f) - (v * 71f)) > 0.6f;
        return grain ? (0.8f, 0.65f, 0.4f, 1f) : (0.93f, 0.8f, 0.52f, 1f);
    }

    private static (float R, float G, float B, float A)? Grass(float u, float v)
    {
        if (Math.Abs(u) > 0.49f || Math.Abs(v) > 0.49f)
        {
            return null;
        }

        var blade = MathF.Abs(MathF.Sin((u * 31f) + (v * 7f))) > 0.93f;
        return blade ? (0.35f, 0.8f, 0.3f, 1f) : (0.2f, 0.58f, 0.22f, 1f);
    }

    /// <summary>
    /// Across the picture u advances the outer sine by 4π and v advances the inner one by 2π, both
    /// whole periods, so opposite edges match. A factor of π that is not even would leave a visible
    /// seam.
    /// </summary>
    private static (float R, float G, float B, float A)? Water(float u, float v)
    {
        // Ripples that repeat across the picture's edges, so the water layer can tile it.
        var w = MathF.Sin(((u + 0.5f) * MathF.PI * 4f) + (MathF.Sin((v + 0.5f) * MathF.PI * 2f) * 1.5f));
        var crest = w > 0.85f;
        return crest ? (0.75f, 0.92f, 1f, 1f) : (0.16f + (0.06f * w), 0.5f + (0.08f * w), 0.86f, 1f);
    }

    private static (float R, float G, float B, float A)? Rope(float u, float v, int layers)
    {
        var d = MathF.Sqrt((u * u) + (v * v));
        if (d < 0.38f || d > 0.47f)
        {
            return null;
        }

        // The angle maps to -8..8, and adding 16 keeps it positive because % keeps the sign of its
        // left side. Each span of 2 is one white and one coloured stripe, eight pairs around the
        // ring: an angle of 3π/16 gives 17.5 % 2 = 1.5, so coloured.
        var stripe = ((MathF.Atan2(v, u) / MathF.PI * 8f) + 16f) % 2f < 1f;
        return stripe ? (0.95f, 0.95f, 0.95f, 1f) : layers > 1 ? (0.85f, 0.15f, 0.15f, 1f) : (0.95f, 0.5f, 0.1f, 1f);
    }

    private static (float R, float G, float B, float A)? Unbreakable(float u, float v)
    {
        if (Math.Abs(u) > 0.46f || Math.Abs(v) > 0.46f)
        {
            return null;
        }

        var bolt = ((u - 0.3f) * (u - 0.3f)) + ((v - 0.3f) * (v - 0.3f)) < 0.004f || ((u + 0.3f) * (u + 0.3f)) + ((v + 0.3f) * (v + 0.3f)) < 0.004f;
        var edge = Math.Abs(u) > 0.4f || Math.Abs(v) > 0.4f;
        var shade = bolt ? 0.85f : edge ? 0.35f : 0.5f;
        return (shade, shade, shade * 1.05f, 1f);
    }

    private static (float R, float G, float B, float A)? Pot(float u, float v, bool flower)
    {
        // A clay pot in the lower half; a sprout or a flower above it (v grows downward).
        if (v > 0.05f && v < 0.42f && Math.Abs(u) < 0.3f - ((v - 0.05f) * 0.3f))
        {
            return v < 0.11f ? (0.7f, 0.35f, 0.2f, 1f) : (0.82f, 0.45f, 0.25f, 1f);
        }

        // Tested before the leaf and the petals, so the stem stays in front where they overlap.
        if (Math.Abs(u) < 0.025f && v <= 0.05f && v > -0.3f)
        {
            return (0.2f, 0.65f, 0.2f, 1f);
        }

        if (!flower)
        {
            // An ellipse centred right of the stem, 0.1 in half-width and 0.05 in half-height.
            var leaf = (((u - 0.09f) * (u - 0.09f) / 0.01f) + ((v + 0.12f) * (v + 0.12f) / 0.0025f)) < 1f;
            return leaf ? (0.3f, 0.75f, 0.25f, 1f) : null;
        }

        var dx = u;
        var dy = v + 0.3f;
        var d = MathF.Sqrt((dx * dx) + (dy * dy));
        if (d < 0.06f)
        {
            return (1f, 0.85f, 0.2f, 1f);
        }

        // The radius swings between 0.08 and 0.18 five times per turn, giving five petals.
        var petal = 0.13f + (0.05f * MathF.Cos(MathF.Atan2(dy, dx) * 5f));
        return d < petal ? (0.95f, 0.35f, 0.55f, 1f) : null;
    }

    private static (float R, float G, float B, float A)? BeachBall(float u, float v)
    {
        var d = MathF.Sqrt((u * u) + (v * v));
        if (d > 0.42f)
        {
            return null;
        }

        // Adding 1 before the cast keeps the value between 3 and 9; casting negative values would
        // round toward zero and make the wedges around 0 merge. Six wedges share three colours, so
        // opposite wedges match. Straight up is -0.25 + 1 = 0.75, times 6 is 4.5, so sector 4 % 3
        // = 1, white.
        var sector = (int)(((MathF.Atan2(v, u) / (2f * MathF.PI)) + 1f) * 6f) % 3;
        var c = d < 0.07f ? (1f, 1f, 1f) : sector switch
        {
            0 => (0.95f, 0.2f, 0.2f),
            1 => (1f, 1f, 1f),
            _ => (0.2f, 0.45f, 0.95f),
        };
        return (c.Item1, c.Item2, c.Item3, 1f);
    }

    private static (float R, float G, float B, float A)? Unicorn(float u, float v)
    {
        // A pink swim ring with a golden horn on top.
        var d = MathF.Sqrt((u * u) + ((v - 0.05f) * (v - 0.05f)));
        if (d > 0.2f && d < 0.38f)
        {
            return (1f, 0.55f, 0.8f, 1f);
        }

        // The half-width grows from 0 at the tip (v = -0.48) to about 0.06 at the base.
        var horn = v < -0.3f && v > -0.48f && Math.Abs(u - 0.2f) < (v + 0.48f) * 0.35f;
        return horn ? (1f, 0.85f, 0.3f, 1f) : null;
    }

    /// <summary>An umbrella seen from above: <paramref name="panels"/> coloured wedges; with a panel index, that wedge in grey alone.</summary>
    private static (float R, float G, float B, float A)? Umbrella(float u, float v, int panels, int greyPanel)
    {
        var d = MathF.Sqrt((u * u) + (v * v));
        if (d > 0.46f)
        {
            return null;
        }

        // Atan2 gives -π..π; this folds it into one turn starting at 0, so wedge numbers are not
        // negative.
        var angle = (MathF.Atan2(v, u) + (2f * MathF.PI)) % (2f * MathF.PI);
        // Rounding can bring the angle up to a full turn, which would give an index one past the
        // last wedge; Min holds it there. With 5 panels, straight down is 0.25 * 5 = 1.25, wedge
        // 1.
        var panel = Math.Min(panels - 1, (int)(angle / (2f * MathF.PI) * panels));
        var seam = Math.Abs((angle / (2f * MathF.PI) * panels) - MathF.Round(angle / (2f * MathF.PI) * panels)) < 0.03f;
        if (greyPanel >= 0)
        {
            // The grey cover uses the same wedge arithmetic as the coloured umbrella, so it lines
            // up with the wedge of that index; the hub stays uncovered.
            if (panel != greyPanel || d < 0.06f)
            {
                return null;
            }

            var g = 0.55f + (0.2f * (1f - d));
            return (g, g, g, 1f);
        }

        if (d < 0.06f)
        {
            return (0.3f, 0.2f, 0.15f, 1f);
        }

        if (seam)
        {
            return (0.95f, 0.95f, 0.95f, 1f);
        }

        var hue = PanelHues[panel];
        var light = 0.8f + (0.35f * (1f - d));
        return (Math.Min(1f, hue.R * light), Math.Min(1f, hue.G * light), Math.Min(1f, hue.B * light), 1f);
    }

    /// <summary>A stone face over 2 × 2 cells; picture number 1 is the cleared look, higher numbers carry more moss.</summary>
    private static (float R, float G, float B, float A)? StoneHead(float u, float v, int number)
    {
        if (Math.Abs(u) > 0.46f || Math.Abs(v) > 0.47f)
        {
            return null;
        }

        var eye = (((u - 0.17f) * (u - 0.17f)) + ((v + 0.1f) * (v + 0.1f)) < 0.004f) || (((u + 0.17f) * (u + 0.17f)) + ((v + 0.1f) * (v + 0.1f)) < 0.004f);
        var mouth = Math.Abs(v - 0.22f) < 0.025f && Math.Abs(u) < 0.16f;
        var nose = Math.Abs(u) < 0.03f && v > -0.05f && v < 0.12f;
        // Eyes and mouth are decided before moss, so moss does not grow over them; it can cover
        // the nose.
        if (eye || mouth)
        {
            return (0.12f, 0.1f, 0.1f, 1f);
        }

        // The threshold falls as the number rises (0.89 for 2, 0.65 for 5), so more of the stone
        // turns green. Number 1 needs its own exclusion, since its threshold of 0.97 is still
        // within the sine's reach.
        var moss = number > 1 && MathF.Sin((u * 23f) + MathF.Sin(v * 17f) * 2f) > 1.05f - (0.08f * number);
        if (moss)
        {
            return (0.3f, 0.55f, 0.25f, 1f);
        }

        var shade = nose ? 0.5f : 0.62f + (0.1f * MathF.Sin((u + v) * 12f));
        return (shade, shade * 0.95f, shade * 0.88f, 1f);
    }

    /// <summary>A quilt of size s (s cells wide, 2s high): patches in two colours with a seam between them.</summary>
    private static (float R, float G, float B, float A)? Blanket(float u, float v, int size)
    {
        if (Math.Abs(u) > 0.49f || Math.Abs(v) > 0.49f)
        {
            return null;
        }

        // There are 2s by 4s patches over s by 2s cells, so a patch is half a cell wide at each
        // size. For size 2 at (0.1, -0.2) both values are 2.4: column 2, row 2, an even sum, so
        // the red patch.
        var cx = (int)MathF.Floor((u + 0.5f) * size * 2f);
        var cy = (int)MathF.Floor((v + 0.5f) * size * 4f);
        var fu = ((u + 0.5f) * size * 2f) - cx;
        var fv = ((v + 0.5f) * size * 4f) - cy;
        // The fractions give the place inside a patch; 0.06 on each side of a border makes the
        // seam.
        if (fu < 0.06f || fu > 0.94f || fv < 0.06f || fv > 0.94f)
        {
            return (0.98f, 0.93f, 0.8f, 1f);
        }

        return (cx + cy) % 2 == 0 ? (0.85f, 0.3f, 0.35f, 1f) : (0.95f, 0.75f, 0.35f, 1f);
    }
}
