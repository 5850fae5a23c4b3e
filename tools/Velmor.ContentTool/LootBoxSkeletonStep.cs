/*
 * Builds a Spine skeleton, its atlas text and its texture page in code, then writes them as three
 * files with one base name. Build paints each part onto a shared page and describes the same parts
 * in the atlas, while SkeletonJsonText assembles bones, slots, attachments and animations. For
 * each card count, Opening supplies the movement and Opened the resting loop that follows it, both
 * choosing bones and positions from CardBones and CardX. The pieces are joined only by name, so a
 * part, bone or slot name has to change everywhere it is used.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using static Velmor.ContentTool.SampleSkeletonsStep;

namespace Velmor.ContentTool;

/// <summary>
/// Writes the sample loot-box skeleton "loot_box" into "content/Resources/Skeletons": a chest whose lid opens on
/// one, two or three reward cards. It holds the animations the loot-box screens play ("idle", "opening_1_card",
/// "opened_1_card", "opening_2_cards", "opened_2_cards", "opening_3_cards", "opened_3_cards") and the bones
/// "Card_Placeholder_1" to "Card_Placeholder_3" the screens put the reward cards on.
/// </summary>
public sealed class LootBoxSkeletonStep : IContentStep
{
    public const string NAME = "loot_box";
    /// <summary>
    /// The page must hold every part placed in Build: the card reaches x = 206 + 44 = 250 and the
    /// glow y = 66 + 40 = 106.
    /// </summary>
    public const int PAGE_W = 256;
    public const int PAGE_H = 128;

    /// <summary>Where the cards stand once the box is open, by the number of cards shown.</summary>
    private static readonly float[][] CardX = [[0f], [-56f, 56f], [-112f, 0f, 112f]];

    /// <summary>The card bones each count uses: one card in the middle, two at the outer anchors, three on all.</summary>
    private static readonly int[][] CardBones = [[2], [1, 3], [1, 2, 3]];

    public string Name => "loot-box skeleton";

    public void Run(ContentBuildContext context)
    {
        var (json, atlas, png) = Build();
        context.WriteContent($"{FOLDER}/{NAME}.json", ContentBuilder.Utf8(json));
        context.WriteContent($"{FOLDER}/{NAME}.atlas", ContentBuilder.Utf8(atlas));
        context.WriteContent($"{FOLDER}/{NAME}.png", png);
    }

    /// <summary>The three files of the skeleton, the same bytes on every build.</summary>
    public static (string Json, string Atlas, byte[] Png) Build()
    {
        var wood = new Rgba(150, 95, 50);
        var dark = new Rgba(80, 45, 25);
        var gold = new Rgba(240, 200, 70);
        // Each part gives its name, its place and size on the page, and a painter working in
        // coordinates local to the part. Rectangles must not overlap on the page: the chest ends
        // at x = 102 and the lid starts at 104. Within a painter later shapes cover earlier ones,
        // so the dark rectangle drawn first remains as a 3-pixel border.
        var parts = new List<Part>
        {
            new("chest", 2, 2, 100, 60, c =>
            {
                c.Rect(0, 0, 100, 60, dark);
                c.Rect(3, 3, 94, 54, wood);
                c.Rect(0, 26, 100, 6, gold);
                c.Rect(44, 18, 12, 18, gold);
                c.Rect(47, 24, 6, 6, dark);
            }),
            new("lid", 104, 2, 100, 34, c =>
            {
                c.Rect(0, 0, 100, 34, dark);
                c.Rect(3, 3, 94, 28, new Rgba(170, 110, 60));
                c.Rect(0, 28, 100, 6, gold);
            }),
            new("card", 206, 2, 44, 60, c =>
            {
                c.Rect(0, 0, 44, 60, new Rgba(60, 70, 120));
                c.Rect(3, 3, 38, 54, new Rgba(245, 240, 225));
                c.Ellipse(22, 30, 12, 12, gold);
            }),
            new("glow", 2, 66, 120, 40, c => c.Ellipse(60, 20, 59, 19, new Rgba(255, 240, 170, 150))),
        };

        var page = new Canvas(PAGE_W, PAGE_H);
        foreach (var p in parts)
        {
            p.Paint(page.Region(p.X, p.Y, p.W, p.H));
        }

        // The atlas is made from the same list that was painted, so moving a part in the list
        // moves it in both.
        return (SkeletonJsonText(), AtlasText(parts, NAME, PAGE_W, PAGE_H), Png.Encode(page.Width, page.Height, page.Pixels));
    }

    private static string SkeletonJsonText()
    {
        // Spine draws slots in list order, so the glow lies behind the chest and the cards, added
        // last, in front. The glow slot names no attachment and stays hidden until an animation
        // sets one.
        var slots = new JsonArray(
            new JsonObject { ["name"] = "glow", ["bone"] = "box" },
            new JsonObject { ["name"] = "chest", ["bone"] = "box", ["attachment"] = "chest" },
            new JsonObject { ["name"] = "lid", ["bone"] = "lid", ["attachment"] = "lid" });
        // Keyed by slot, then by attachment name; the sizes repeat those of the parts in Build.
        // The lid's offset of 50, 17 is half its size, which puts its bone at the lower left
        // corner, the hinge it turns on.
        var attachments = new JsonObject
        {
            ["glow"] = new JsonObject { ["glow"] = Region(null, 0, 60, 120, 40) },
            ["chest"] = new JsonObject { ["chest"] = Region(null, 0, 30, 100, 60) },
            ["lid"] = new JsonObject { ["lid"] = Region(null, 50, 17, 100, 34) },
        };
        for (var i = 1; i <= 3; i++)
        {
            // The cards are hidden until the box opens.
            slots.Add(new JsonObject { ["name"] = Card(i), ["bone"] = Card(i) });
            // All three slots use the one "card" picture, but each needs its own node because a
            // JsonNode can have only one parent.
            attachments[Card(i)] = new JsonObject { ["card"] = Region(null, 0, 0, 44, 60) };
        }

        // Both tracks end at 1.2 in the pose they start from, so the animation can repeat without
        // a jump. The second lid key at 0.9 holds it shut until then; without it the lid would
        // turn slowly from the start.
        var animations = new JsonObject
        {
            ["idle"] = new JsonObject
            {
                ["bones"] = new JsonObject
                {
                    ["box"] = new JsonObject { ["scale"] = Keys((0, Xy(1, 1)), (0.6f, Xy(1.03f, 0.97f)), (1.2f, Xy(1, 1))) },
                    ["lid"] = new JsonObject { ["rotate"] = Keys((0, Angle(0)), (0.9f, Angle(0)), (1.0f, Angle(4)), (1.2f, Angle(0))) },
                },
            },
        };
        for (var count = 1; count <= 3; count++)
        {
            var suffix = count == 1 ? "1_card" : $"{count}_cards";
            animations["opening_" + suffix] = Opening(count, 0.8f);
            animations["opened_" + suffix] = Opened(count);
        }

        // Spine needs a parent listed before its children. The cards hang on the root rather than
        // the box, so the squash of the box does not distort them.
        var bones = new JsonArray(Bone("root", null), Bone("box", "root"), Bone("lid", "box", -50, 60));
        for (var i = 1; i <= 3; i++)
        {
            bones.Add(Bone(Card(i), "root", 0, 30));
        }

        var root = new JsonObject
        {
            ["skeleton"] = new JsonObject { ["hash"] = "velmor-loot-box", ["spine"] = "3.8.99", ["width"] = 240, ["height"] = 220, ["images"] = "./" },
            ["bones"] = bones,
            ["slots"] = slots,
            ["skins"] = new JsonArray(new JsonObject { ["name"] = "default", ["attachments"] = attachments }),
            ["animations"] = animations,
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>
    /// Names both the bone and the slot of a card; i runs from 1 to 3, unlike the zero-based
    /// arrays.
    /// </summary>
    private static string Card(int i) => "Card_Placeholder_" + i;

    // The lid swings open, the glow shows and the cards rise out of the box to their places.
    private static JsonObject Opening(int count, float end)
    {
        // The lid is fully open at 0.3, the moment the cards appear and start to rise. Translate
        // keys are offsets from the bone's setup position, so 130 on a bone set at y = 30 brings a
        // card to 160.
        var bones = new JsonObject
        {
            ["box"] = new JsonObject { ["scale"] = Keys((0, Xy(1, 1)), (0.15f, Xy(1.08f, 0.9f)), (0.3f, Xy(1, 1))) },
            ["lid"] = new JsonObject { ["rotate"] = Keys((0, Angle(0)), (0.3f, Angle(110))) },
        };
        var slots = new JsonObject { ["glow"] = new JsonObject { ["attachment"] = new JsonArray(new JsonObject { ["time"] = 0.25f, ["name"] = "glow" }) } };
        for (var j = 0; j < count; j++)
        {
            // The tables are indexed by count - 1: for two cards, bones 1 and 3 go to x = -56 and
            // 56, and bone 2 gets no key and stays hidden.
            var i = CardBones[count - 1][j];
            bones[Card(i)] = new JsonObject { ["translate"] = Keys((0.3f, Xy(0, 0)), (end, Xy(CardX[count - 1][j], 130))) };
            slots[Card(i)] = new JsonObject { ["attachment"] = new JsonArray(new JsonObject { ["time"] = 0.3f, ["name"] = "card" }) };
        }

        return new JsonObject { ["bones"] = bones, ["slots"] = slots };
    }

    // The open box at rest with its cards in place.
    private static JsonObject Opened(int count)
    {
        // Starts in the pose Opening ends in, lid at 110 and cards at height 130, so the change
        // between them does not jump. Change these values in both methods together.
        var bones = new JsonObject { ["lid"] = new JsonObject { ["rotate"] = Keys((0, Angle(110))) } };
        // The glow and the cards are set again at time 0 because their slots are empty in the
        // setup pose, so this animation also works when played on its own.
        var slots = new JsonObject { ["glow"] = new JsonObject { ["attachment"] = new JsonArray(new JsonObject { ["time"] = 0, ["name"] = "glow" }) } };
        for (var j = 0; j < count; j++)
        {
            var i = CardBones[count - 1][j];
            var x = CardX[count - 1][j];
            // The cards float up by 6 and return at 1.2 to where they began, which lets the loop
            // repeat smoothly.
            bones[Card(i)] = new JsonObject { ["translate"] = Keys((0, Xy(x, 130)), (0.6f, Xy(x, 136)), (1.2f, Xy(x, 130))) };
            slots[Card(i)] = new JsonObject { ["attachment"] = new JsonArray(new JsonObject { ["time"] = 0, ["name"] = "card" }) };
        }

        return new JsonObject { ["bones"] = bones, ["slots"] = slots };
    }
}
