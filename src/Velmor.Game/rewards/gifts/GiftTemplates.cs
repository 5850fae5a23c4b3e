/*
 * Builds the inactive gift object that the gift manager copies for each flight, drawing its
 * pictures in code instead of loading them. Register names the physics layer, builds the gift with
 * its burst nested inside, and puts the data at the path the manager reads. The manager then
 * places and activates copies, and a tapped gift activates a copy of its burst. Both pictures come
 * from Draw, which asks a colour function for each pixel; the sprites are cached in static fields.
 */
using System.Numerics;
using Velmor.Engine;

namespace Velmor.Rewards;

/// <summary>The sample gift: a wrapped present under a balloon, its tap collider and its confetti burst.</summary>
public static class GiftTemplates
{
    /// <summary>The physics layer the gifts' colliders are on (the tap looks only there).</summary>
    public const int GIFT_LAYER = 12;
    public const string GIFT_LAYER_NAME = "Gifts";

    /// <summary>Above the map's buildings and ambient life.</summary>
    public const int GIFT_ORDER = 9000;
    public const float PIXELS_PER_UNIT = 64f;

    /// <summary>
    /// A cached sprite is reused only while it still has a texture; otherwise the next read draws
    /// it again.
    /// </summary>
    private static Sprite? giftSprite;
    private static Sprite? confettiSprite;

    /// <summary>The gift picture (drawn once per run).</summary>
    public static Sprite GiftSprite => giftSprite is { Texture: not null } s ? s : giftSprite = Draw("gift", 96, 128, GiftPixel);

    public static Sprite ConfettiSprite => confettiSprite is { Texture: not null } s ? s : confettiSprite = Draw("confetti", 8, 8, static (_, _) => Color.White);

    /// <summary>Registers the gifts' data for the manager: the gift template, kept inactive, and the tap layer.</summary>
    public static RandomCollectableRewardData Register()
    {
        LayerMask.SetLayerName(GIFT_LAYER, GIFT_LAYER_NAME);
        // The mask has only the gift layer's bit set (1 << 12 = 4096), so it must use the same
        // constant as the gift's Layer or taps would miss.
        var data = new RandomCollectableRewardData { GiftTemplate = BuildGift(), TapLayers = 1 << GIFT_LAYER };
        Resources.Register(RandomCollectableRewardManager.DATA_PATH, data);
        return data;
    }

    public static GameObject BuildGift()
    {
        var gift = new GameObject("Gift") { Layer = GIFT_LAYER };
        // Deactivated before the components go on, so the template itself does not wake and
        // subscribe to the dialog and editor events; only activated copies do.
        gift.SetActive(false);
        var renderer = gift.AddComponent<SpriteRenderer>();
        renderer.Sprite = GiftSprite;
        renderer.SortingOrder = GIFT_ORDER;
        // The picture is 96 by 128 pixels at 64 per unit, so 1.5 by 2 units: this circle spans its
        // full width and leaves 0.25 units uncovered at top and bottom.
        gift.AddComponent<CircleCollider2D>().Radius = 0.75f;
        var behaviour = gift.AddComponent<RandomCollectableReward>();
        behaviour._burstEffectTemplate = BuildBurst();
        behaviour._burstEffectTemplate.Transform.SetParent(gift.Transform, false);
        return gift;
    }

    /// <summary>The burst: a puff of confetti in the gift's colours.</summary>
    public static GameObject BuildBurst()
    {
        var burst = new GameObject("Gift Burst");
        burst.SetActive(false);
        var particles = burst.AddComponent<ParticleSystem>();
        particles.Looping = false;
        particles.Duration = 0.6f;
        particles.RateOverTime = 0f;
        // With a rate of 0, these 40 particles at time 0 are the whole effect. The longest lives
        // 1.1 seconds, within the 2 seconds after which the tapped gift has the burst destroyed.
        particles.Bursts.Add(new ParticleBurst(0f, 40));
        particles.StartLifetime = new MinMax(0.5f, 1.1f);
        particles.StartSpeed = new MinMax(2f, 5f);
        particles.StartSize = new MinMax(0.12f, 0.26f);
        particles.StartColor = Color.FromRgba(236, 70, 84);
        particles.StartColorAlt = Color.FromRgba(250, 210, 60);
        particles.Gravity = 4f;
        particles.Shape = ParticleShape.Circle;
        particles.ShapeRadius = 0.3f;
        particles.Sprites.Add(ConfettiSprite);
        particles.SortingOrder = GIFT_ORDER + 1;
        return burst;
    }

    // A balloon on a string over a red present with a gold ribbon and bow; x and y in [0, 1] from the top left.
    private static Color GiftPixel(float x, float y)
    {
        // The tests run front to back and the first match wins.
        var balloonX = (x - 0.5f) / 0.3f;
        var balloonY = (y - 0.2f) / 0.2f;
        if ((balloonX * balloonX) + (balloonY * balloonY) < 1f)
        {
            var shine = (((x - 0.42f) * (x - 0.42f)) + ((y - 0.12f) * (y - 0.12f))) < 0.002f;
            return shine ? Color.White : Color.FromRgba(90, 170, 240);
        }

        // At 96 pixels wide, only columns 47 and 48 have centres this close to the middle.
        if (y >= 0.4f && y < 0.55f && MathF.Abs(x - 0.5f) < 0.012f)
        {
            return Color.FromRgba(240, 240, 240);
        }

        var box = x > 0.14f && x < 0.86f && y > 0.6f && y < 0.98f;
        var lid = x > 0.1f && x < 0.9f && y > 0.55f && y < 0.66f;
        var bowL = ((x - 0.4f) * (x - 0.4f) / 0.01f) + ((y - 0.52f) * (y - 0.52f) / 0.0012f) < 1f;
        var bowR = ((x - 0.6f) * (x - 0.6f) / 0.01f) + ((y - 0.52f) * (y - 0.52f) / 0.0012f) < 1f;
        // Tested before the lid because the loops reach down to about y 0.555, just over the lid's
        // top at 0.55.
        if (bowL || bowR)
        {
            return Color.FromRgba(250, 210, 60);
        }

        if (!box && !lid)
        {
            return Color.Clear;
        }

        if (MathF.Abs(x - 0.5f) < 0.06f || (lid && y > 0.6f && y < 0.63f))
        {
            return Color.FromRgba(250, 210, 60);
        }

        var edge = x < 0.16f || x > 0.84f || y > 0.96f || (lid && (y < 0.57f || x < 0.12f || x > 0.88f));
        // Box and lid overlap between y 0.6 and 0.66, where the lid's colour wins: (0.3, 0.65)
        // gives the lighter red, (0.3, 0.8) the box's.
        return edge ? Color.FromRgba(150, 30, 45) : lid ? Color.FromRgba(220, 60, 75) : Color.FromRgba(200, 45, 60);
    }

    private static Sprite Draw(string name, int width, int height, Func<float, float, Color> pixel)
    {
        var texture = new Texture2D(width, height) { Name = "gift_" + name };
        for (var py = 0; py < height; py++)
        {
            for (var px = 0; px < width; px++)
            {
                // Samples pixel centres, so column 0 of 96 gives x = 0.0052 and the shapes stay
                // symmetric about 0.5.
                texture.SetPixel(px, py, pixel((px + 0.5f) / width, (py + 0.5f) / height));
            }
        }

        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f), PIXELS_PER_UNIT, "gift_" + name);
    }
}
