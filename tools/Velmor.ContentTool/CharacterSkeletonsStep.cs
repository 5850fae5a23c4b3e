/*
 * Builds skeleton files in the Spine JSON format, each with an atlas text and a PNG page painted
 * in code. Run goes through Looks, has BuildCharacter paint the parts and CharacterJson describe
 * bones, slots, skins and animations, and then does the same for the work tools with
 * BuildWorkTools. The pieces are joined by name and size: a part's name must match the region an
 * attachment asks for, and an attachment's name must match what slots and animation keys refer to.
 * Renaming or resizing a part therefore means changing the JSON side as well.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using static Velmor.ContentTool.SampleSkeletonsStep;

namespace Velmor.ContentTool;

/// <summary>
/// Writes the sample characters' skeletons into "content/Resources/Skeletons": "mira", "tobin" and "elsa", each
/// with the animations "idle", "walk", "talk", "bored" and their back-facing "_back" variants (the face turns into
/// hair), "wave" without one, and two skins ("default" and one more); plus "work_tools", a skeleton file of its own holding the
/// work animation "hammering" that buildings show characters doing.
/// </summary>
public sealed class CharacterSkeletonsStep : IContentStep
{
    /// <summary>
    /// The parts are placed by hand and must stay inside this page without overlapping. The first
    /// row ends at x = 244 (body_b, 208 + 36) and y = 50, the second starts at y = 52 and ends at y
    /// = 92 (leg, 52 + 40).
    /// </summary>
    public const int PAGE_W = 256;
    public const int PAGE_H = 128;

    /// <summary>How a character looks: skin tone, hair, the two outfits.</summary>
    private sealed record Look(string Name, string SecondSkin, Rgba Skin, Rgba Hair, Rgba BodyA, Rgba HatA, Rgba BodyB, Rgba HatB);

    /// <summary>
    /// The colours are positional: skin, hair, then body and hat of the default skin, then body and
    /// hat of the second one. Name also becomes the file name, so it has to be unique among the
    /// looks.
    /// </summary>
    private static readonly Look[] Looks =
    [
        new("mira", "summer", new(240, 200, 160), new(150, 70, 40), new(200, 80, 90), new(120, 40, 60), new(250, 220, 90), new(240, 150, 60)),
        new("tobin", "winter", new(210, 160, 120), new(60, 40, 30), new(70, 110, 190), new(40, 60, 120), new(230, 235, 245), new(190, 40, 40)),
        new("elsa", "festive", new(250, 215, 185), new(230, 200, 110), new(90, 160, 90), new(60, 110, 60), new(160, 90, 200), new(250, 210, 70)),
    ];

    public string Name => "character skeletons";

    public void Run(ContentBuildContext context)
    {
        foreach (var look in Looks)
        {
            var (json, atlas, png) = BuildCharacter(look);
            Write(context, look.Name, json, atlas, png);
        }

        var (wj, wa, wp) = BuildWorkTools();
        Write(context, "work_tools", wj, wa, wp);
    }

    private static void Write(ContentBuildContext context, string name, string json, string atlas, byte[] png)
    {
        // The three files share one base name, which is also the name BuildCharacter and
        // BuildWorkTools pass to AtlasText.
        context.WriteContent($"{FOLDER}/{name}.json", ContentBuilder.Utf8(json));
        context.WriteContent($"{FOLDER}/{name}.atlas", ContentBuilder.Utf8(atlas));
        context.WriteContent($"{FOLDER}/{name}.png", png);
    }

    private static (string, string, byte[]) BuildCharacter(Look look)
    {
        var outline = new Rgba(60, 40, 30);
        // The numbers after a part's name are its x, y, width and height on the page, and the
        // painter works from the part's own top left corner. The same list feeds both the painting
        // and the atlas text, so the two cannot drift apart; the sizes in CharacterJson are
        // separate literals and must be kept equal by hand.
        var parts = new List<Part>
        {
            new("head", 2, 2, 40, 40, c =>
            {
                c.Ellipse(20, 20, 19, 19, outline);
                c.Ellipse(20, 20, 17, 17, look.Skin);
            }),
            new("face", 44, 2, 40, 40, c =>
            {
                // The face paints no background, so the head drawn beneath it shows through. It
                // has the head's 40 by 40 size because both are attached at the same offset.
                c.Ellipse(13, 17, 3, 3, outline);
                c.Ellipse(27, 17, 3, 3, outline);
                c.Rect(14, 28, 12, 3, new Rgba(130, 40, 40));
                c.Rect(6, 2, 28, 6, look.Hair);
                c.Rect(33, 20, 6, 5, outline);
            }),
            new("face_talk", 86, 2, 40, 40, c =>
            {
                c.Ellipse(13, 17, 3, 3, outline);
                c.Ellipse(27, 17, 3, 3, outline);
                c.Ellipse(20, 29, 5, 4, new Rgba(130, 40, 40));
                c.Rect(6, 2, 28, 6, look.Hair);
                c.Rect(33, 20, 6, 5, outline);
            }),
            new("hair_back", 128, 2, 40, 40, c => c.Ellipse(20, 18, 18, 17, look.Hair)),
            new("body_a", 170, 2, 36, 48, c => Body(c, outline, look.BodyA)),
            new("body_b", 208, 2, 36, 48, c => Body(c, outline, look.BodyB)),
            new("hat_a", 2, 52, 56, 22, c =>
            {
                c.Ellipse(28, 16, 27, 5, look.HatA);
                c.Rect(14, 2, 28, 14, look.HatA);
            }),
            new("hat_b", 60, 52, 36, 32, c =>
            {
                c.Ellipse(18, 12, 16, 11, look.HatB);
                c.Ellipse(18, 3, 4, 3, new Rgba(255, 255, 255));
            }),
            new("arm", 98, 52, 12, 36, c =>
            {
                // Filling the whole part with the outline colour and then painting inset areas
                // leaves a border 2 pixels wide. Body and the leg use the same trick.
                c.Rect(0, 0, 12, 36, outline);
                c.Rect(2, 2, 8, 26, new Rgba(120, 110, 170));
                c.Rect(2, 28, 8, 6, look.Skin);
            }),
            new("leg", 112, 52, 14, 40, c =>
            {
                c.Rect(0, 0, 14, 40, outline);
                c.Rect(2, 2, 10, 30, new Rgba(60, 70, 110));
                c.Rect(2, 32, 10, 6, new Rgba(50, 35, 25));
            }),
        };

        var page = new Canvas(PAGE_W, PAGE_H);
        foreach (var p in parts)
        {
            p.Paint(page.Region(p.X, p.Y, p.W, p.H));
        }

        return (CharacterJson(look), AtlasText(parts, look.Name, PAGE_W, PAGE_H), Png.Encode(page.Width, page.Height, page.Pixels));
    }

    private static void Body(Canvas c, Rgba outline, Rgba cloth)
    {
        c.Rect(0, 0, 36, 48, outline);
        c.Rect(2, 2, 32, 44, cloth);
        c.Rect(2, 30, 32, 3, outline);
    }

    /// <summary>
    /// A parent has to be listed before its children, as Spine resolves parents while reading.
    /// Offsets are relative to the parent with y pointing up: the hip is at 40, the torso at the
    /// same point, the head 50 higher at 90 and the arms at 84. Moving the hip thus moves the whole
    /// figure.
    /// </summary>
    private static JsonArray Bones() => new(
        Bone("root", null),
        Bone("hip", "root", 0, 40),
        Bone("leg_l", "hip", -8, 0),
        Bone("leg_r", "hip", 8, 0),
        Bone("torso", "hip"),
        Bone("arm_l", "torso", -21, 44),
        Bone("arm_r", "torso", 21, 44),
        Bone("head", "torso", 0, 50));

    /// <summary>
    /// The attachment names stay "body" and "hat" in both skins and just the region behind them
    /// changes, so the slots need no change when the skin is switched. The hat's offset and size
    /// are parameters because the two hat images differ.
    /// </summary>
    private static JsonObject Skin(string name, string body, string hat, float hatY, float hatW, float hatH) => new()
    {
        ["name"] = name,
        ["attachments"] = new JsonObject
        {
            ["body"] = new JsonObject { ["body"] = Region(body, 0, 24, 36, 48) },
            ["hat"] = new JsonObject { ["hat"] = Region(hat, 0, hatY, hatW, hatH) },
        },
    };

    private static string CharacterJson(Look look)
    {
        var defaultSkin = Skin("default", "body_a", "hat_a", 38, 56, 22);
        // This is the live node inside defaultSkin, so the entries added below land in that skin.
        // The second skin does not repeat them: Spine falls back to the default skin for an
        // attachment the current skin lacks.
        var shared = defaultSkin["attachments"]!.AsObject();
        // The offset puts the joint near the top of the image: a 40 high leg centred at -18
        // reaches from 2 above the hip to 38 below it, so rotation swings the foot. With the hip
        // at 40 the foot ends at height 2. The arms do the same with -15 and 36.
        shared["leg_l"] = new JsonObject { ["leg"] = Region(null, 0, -18, 14, 40) };
        shared["leg_r"] = new JsonObject { ["leg"] = Region(null, 0, -18, 14, 40) };
        shared["arm_l"] = new JsonObject { ["arm"] = Region(null, 0, -15, 12, 36) };
        shared["arm_r"] = new JsonObject { ["arm"] = Region(null, 0, -15, 12, 36) };
        shared["head"] = new JsonObject { ["head"] = Region(null, 0, 18, 40, 40) };
        shared["face"] = new JsonObject
        {
            ["face"] = Region(null, 0, 18, 40, 40),
            ["face_talk"] = Region(null, 0, 18, 40, 40),
            ["hair_back"] = Region(null, 0, 18, 40, 40),
        };

        var animations = new JsonObject();
        // The key objects are built anew in both passes because a JsonNode can have one parent
        // only; adding the same node to a second animation would throw.
        foreach (var back in new[] { false, true })
        {
            var suffix = back ? "_back" : string.Empty;
            animations["idle" + suffix] = Animation(back, new JsonObject
            {
                ["torso"] = new JsonObject { ["scale"] = Keys((0, Xy(1, 1)), (1, Xy(1, 1.04f)), (2, Xy(1, 1))) },
                ["head"] = new JsonObject { ["rotate"] = Keys((0, Angle(0)), (1, Angle(-3)), (2, Angle(0))) },
            });
            // The first and last keys are equal, so the 0.8 second cycle loops without a jump. The
            // hip rises at 0.2 and 0.6, when the legs pass each other upright, and an arm swings
            // against the leg on its side (25 for the leg, -20 for the arm).
            animations["walk" + suffix] = Animation(back, new JsonObject
            {
                ["hip"] = new JsonObject { ["translate"] = Keys((0, Xy(0, 0)), (0.2f, Xy(0, 3)), (0.4f, Xy(0, 0)), (0.6f, Xy(0, 3)), (0.8f, Xy(0, 0))) },
                ["leg_l"] = new JsonObject { ["rotate"] = Keys((0, Angle(25)), (0.4f, Angle(-25)), (0.8f, Angle(25))) },
                ["leg_r"] = new JsonObject { ["rotate"] = Keys((0, Angle(-25)), (0.4f, Angle(25)), (0.8f, Angle(-25))) },
                ["arm_l"] = new JsonObject { ["rotate"] = Keys((0, Angle(-20)), (0.4f, Angle(20)), (0.8f, Angle(-20))) },
                ["arm_r"] = new JsonObject { ["rotate"] = Keys((0, Angle(20)), (0.4f, Angle(-20)), (0.8f, Angle(20))) },
            });
            var talk = Animation(back, new JsonObject
            {
                ["head"] = new JsonObject { ["rotate"] = Keys((0, Angle(0)), (0.5f, Angle(6)), (1, Angle(0))) },
                ["arm_r"] = new JsonObject { ["rotate"] = Keys((0, Angle(0)), (0.5f, Angle(40)), (1, Angle(0))) },
            });
            // Front view only: Animation has already given the back variant a "slots" entry that
            // shows the hair, and this assignment would replace it and bring the face back. The
            // mouth changes at 0.2 second steps and stays closed from 0.6 until the head and arm
            // keys end at 1.
            if (!back)
            {
                talk["slots"] = new JsonObject
                {
                    ["face"] = new JsonObject
                    {
                        ["attachment"] = new JsonArray(
                            new JsonObject { ["time"] = 0, ["name"] = "face_talk" },
                            new JsonObject { ["time"] = 0.2f, ["name"] = "face" },
                            new JsonObject { ["time"] = 0.4f, ["name"] = "face_talk" },
                            new JsonObject { ["time"] = 0.6f, ["name"] = "face" }),
                    },
                };
            }

            animations["talk" + suffix] = talk;
            animations["bored" + suffix] = Animation(back, new JsonObject
            {
                ["head"] = new JsonObject { ["rotate"] = Keys((0, Angle(0)), (0.8f, Angle(12)), (1.6f, Angle(12)), (2.4f, Angle(0))) },
                ["torso"] = new JsonObject { ["scale"] = Keys((0, Xy(1, 1)), (1.2f, Xy(1.03f, 0.96f)), (2.4f, Xy(1, 1))) },
                ["arm_l"] = new JsonObject { ["rotate"] = Keys((0, Angle(0)), (1.2f, Angle(-30)), (2.4f, Angle(0))) },
            });
        }

        // Shown off with a new skin; it has no back-facing variant.
        animations["wave"] = Animation(false, new JsonObject
        {
            ["arm_r"] = new JsonObject { ["rotate"] = Keys((0, Angle(0)), (0.3f, Angle(150)), (0.6f, Angle(120)), (0.9f, Angle(150)), (1.2f, Angle(0))) },
        });

        // The order of the slots is the drawing order, back to front: arm_l comes before the body
        // and is tinted darker to look farther away, though it uses the same image as arm_r, which
        // comes after the body. The face must follow the head and the hat must follow the face. A
        // slot's attachment is looked up under that slot's name in the skin, so both names have to
        // match the entries made above.
        var root = new JsonObject
        {
            ["skeleton"] = new JsonObject { ["hash"] = "velmor-" + look.Name, ["spine"] = "3.8.99", ["width"] = 64, ["height"] = 140, ["images"] = "./" },
            ["bones"] = Bones(),
            ["slots"] = new JsonArray(
                new JsonObject { ["name"] = "leg_l", ["bone"] = "leg_l", ["attachment"] = "leg" },
                new JsonObject { ["name"] = "leg_r", ["bone"] = "leg_r", ["attachment"] = "leg" },
                new JsonObject { ["name"] = "arm_l", ["bone"] = "arm_l", ["attachment"] = "arm", ["color"] = "d8d8d8ff" },
                new JsonObject { ["name"] = "body", ["bone"] = "torso", ["attachment"] = "body" },
                new JsonObject { ["name"] = "arm_r", ["bone"] = "arm_r", ["attachment"] = "arm" },
                new JsonObject { ["name"] = "head", ["bone"] = "head", ["attachment"] = "head" },
                new JsonObject { ["name"] = "face", ["bone"] = "head", ["attachment"] = "face" },
                new JsonObject { ["name"] = "hat", ["bone"] = "head", ["attachment"] = "hat" }),
            ["skins"] = new JsonArray(defaultSkin, Skin(look.SecondSkin, "body_b", "hat_b", 40, 36, 32)),
            ["animations"] = animations,
        };

        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    // A back-facing variant shows hair where the face was.
    private static JsonObject Animation(bool back, JsonObject bones)
    {
        // The bones object is attached here, so the caller must pass one that has no parent yet.
        // The single key at time 0 below holds for the length of the animation, as attachment keys
        // are not interpolated.
        var animation = new JsonObject { ["bones"] = bones };
        if (back)
        {
            animation["slots"] = new JsonObject
            {
                ["face"] = new JsonObject { ["attachment"] = new JsonArray(new JsonObject { ["time"] = 0, ["name"] = "hair_back" }) },
            };
        }

        return animation;
    }

    private static (string, string, byte[]) BuildWorkTools()
    {
        var outline = new Rgba(60, 40, 30);
        var parts = new List<Part>
        {
            new("worker", 2, 2, 44, 90, c =>
            {
                c.Ellipse(22, 14, 13, 13, outline);
                c.Ellipse(22, 14, 11, 11, new Rgba(235, 195, 155));
                c.Rect(8, 28, 28, 40, outline);
                c.Rect(10, 30, 24, 36, new Rgba(200, 120, 40));
                c.Rect(12, 68, 8, 22, new Rgba(60, 70, 110));
                c.Rect(24, 68, 8, 22, new Rgba(60, 70, 110));
            }),
            new("hammer", 50, 2, 14, 44, c =>
            {
                c.Rect(5, 10, 4, 34, new Rgba(120, 80, 40));
                c.Rect(0, 0, 14, 12, new Rgba(120, 120, 130));
            }),
        };
        // The page size is repeated in the AtlasText call below and has to stay the same there.
        // The worker, the tallest part, ends at y = 92 of 96.
        var page = new Canvas(128, 96);
        foreach (var p in parts)
        {
            p.Paint(page.Region(p.X, p.Y, p.W, p.H));
        }

        // The worker is a single 90 high image centred on a bone at height 45, so it stands on the
        // ground line and only leans as a whole. The hammer's 44 high image is centred 18 above
        // its bone, which puts the pivot 4 above the handle's lower end. The tool swings from 40
        // to -50 degrees and back in half a second, with the body leaning 4 degrees at the low
        // point.
        var root = new JsonObject
        {
            ["skeleton"] = new JsonObject { ["hash"] = "velmor-work-tools", ["spine"] = "3.8.99", ["width"] = 60, ["height"] = 100, ["images"] = "./" },
            ["bones"] = new JsonArray(Bone("root", null), Bone("body", "root", 0, 45), Bone("tool", "body", 16, 10)),
            ["slots"] = new JsonArray(
                new JsonObject { ["name"] = "worker", ["bone"] = "body", ["attachment"] = "worker" },
                new JsonObject { ["name"] = "hammer", ["bone"] = "tool", ["attachment"] = "hammer" }),
            ["skins"] = new JsonArray(new JsonObject
            {
                ["name"] = "default",
                ["attachments"] = new JsonObject
                {
                    ["worker"] = new JsonObject { ["worker"] = Region(null, 0, 0, 44, 90) },
                    ["hammer"] = new JsonObject { ["hammer"] = Region(null, 0, 18, 14, 44) },
                },
            }),
            ["animations"] = new JsonObject
            {
                ["hammering"] = new JsonObject
                {
                    ["bones"] = new JsonObject
                    {
                        ["tool"] = new JsonObject { ["rotate"] = Keys((0, Angle(40)), (0.25f, Angle(-50)), (0.5f, Angle(40))) },
                        ["body"] = new JsonObject { ["rotate"] = Keys((0, Angle(0)), (0.25f, Angle(-4)), (0.5f, Angle(0))) },
                    },
                },
            },
        };

        return (root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n", AtlasText(parts, "work_tools", 128, 96), Png.Encode(page.Width, page.Height, page.Pixels));
    }
}
