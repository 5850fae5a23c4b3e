using Velmor.Engine;

namespace Velmor.City;

/// <summary>
/// The locked zones' pieces drawn in code: a wooden fence post, a corner post, a river buoy, the wild growth and
/// rocks standing in locked land, the animations they leave with and the designer's border line.
/// </summary>
public static class ZoneArt
{
    private static readonly Color Wood = Color.FromRgba(150, 100, 56);
    private static readonly Color DarkWood = Color.FromRgba(96, 62, 34);
    private static readonly Color Red = Color.FromRgba(220, 60, 50);
    private static readonly Color White = Color.FromRgba(245, 245, 240);
    private static Texture2D? post;
    private static Texture2D? corner;
    private static Texture2D? buoy;
    private static readonly Dictionary<string, Texture2D> decorations = [];
    private static readonly Color Leaf = Color.FromRgba(52, 128, 60);
    private static readonly Color DarkLeaf = Color.FromRgba(34, 94, 44);
    private static readonly Color LightLeaf = Color.FromRgba(96, 168, 80);
    private static readonly Color Stone = Color.FromRgba(150, 150, 142);
    private static readonly Color DarkStone = Color.FromRgba(104, 104, 100);
    private static readonly Color LightStone = Color.FromRgba(192, 192, 184);

    /// <summary>The kinds of decoration a locked zone's group may name.</summary>
    public static readonly IReadOnlyList<string> DecorationKinds = ["tree", "pine", "bush", "rock"];

    public static Texture2D Post => post ??= Draw("zone_fence", 24, 28, (x, y) =>
        (x is >= 10 and < 14 && y < 26) ? (x == 10 ? DarkWood : Wood)
        : (y is >= 8 and < 11 or >= 17 and < 20) ? (y == 8 || y == 17 ? DarkWood : Wood)
        : Color.Clear);

    public static Texture2D Corner => corner ??= Draw("zone_fence_corner", 16, 34, (x, y) =>
        (x is >= 4 and < 12 && y < 30) || (x is >= 3 and < 13 && y is >= 30 and < 33) ? (x < 6 ? DarkWood : Wood) : Color.Clear);

    public static Texture2D Buoy => buoy ??= Draw("zone_buoy", 20, 24, (x, y) =>
    {
        var dx = x - 9.5f;
        var dy = y - 8f;
        if ((dx * dx) + (dy * dy) < 64f)
        {
            return y is >= 6 and < 10 ? White : Red;
        }

        return x is >= 9 and < 11 && y is >= 15 and < 23 ? DarkWood : Color.Clear;
    });

    /// <summary>
    /// A fence post's leave: it stretches up and sinks flat while it fades, the length the removal waits for.
    /// Only the height and the alpha change, so a mirrored post stays mirrored to the end.
    /// </summary>
    public static AnimatorController RemovalAnimation()
    {
        var controller = new AnimatorController();
        controller.AddState("Remove", new AnimationClip("Remove")
            .AddCurve("scaleY", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.1f, 1.2f), new Keyframe(0.3f, 0f)))
            .AddCurve("alpha", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.15f, 1f), new Keyframe(0.3f, 0f))));
        controller.DefaultState = "Remove";
        return controller;
    }

    /// <summary>A decoration's leave: a small swell, then it shrinks away and fades.</summary>
    public static AnimatorController DecorationRemovalAnimation()
    {
        var controller = new AnimatorController();
        controller.AddState("Remove", new AnimationClip("Remove")
            .AddCurve("scale", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.12f, 1.15f), new Keyframe(0.4f, 0f)))
            .AddCurve("alpha", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.2f, 1f), new Keyframe(0.4f, 0f))));
        controller.DefaultState = "Remove";
        return controller;
    }

    /// <summary>The designer's outline of a locked zone: a thin bright closed line over the map.</summary>
    public static LineRenderer BorderLine()
    {
        var template = new GameObject("Zone border");
        template.SetActive(false);
        var line = template.AddComponent<LineRenderer>();
        line.Loop = true;
        line.UseWorldSpace = true;
        line.StartWidth = 0.06f;
        line.EndWidth = 0.06f;
        line.StartColor = Color.FromRgba(255, 200, 70);
        line.EndColor = Color.FromRgba(255, 200, 70);
        line.SortingOrder = 30;
        return line;
    }

    /// <summary>The picture of a decoration kind; none for a kind the game does not draw.</summary>
    public static Texture2D? Decoration(string? kind)
    {
        if (kind == null || !DecorationKinds.Contains(kind))
        {
            return null;
        }

        if (!decorations.TryGetValue(kind, out var texture))
        {
            texture = kind switch
            {
                "tree" => Draw("zone_deco_tree", 40, 56, Tree),
                "pine" => Draw("zone_deco_pine", 32, 60, Pine),
                "bush" => Draw("zone_deco_bush", 34, 22, Bush),
                _ => Draw("zone_deco_rock", 34, 22, Rock),
            };
            decorations[kind] = texture;
        }

        return texture;
    }

    private static bool InEllipse(int x, int y, float cx, float cy, float rx, float ry)
    {
        var dx = (x + 0.5f - cx) / rx;
        var dy = (y + 0.5f - cy) / ry;
        return (dx * dx) + (dy * dy) <= 1f;
    }

    // The shapes read y from the top of the picture.
    private static Color Tree(int x, int y)
    {
        if (InEllipse(x, y, 20f, 20f, 18f, 19f))
        {
            return InEllipse(x, y, 14f, 13f, 8f, 7f) ? LightLeaf : (y > 30 || x > 30 ? DarkLeaf : Leaf);
        }

        return x is >= 17 and < 23 && y is >= 36 and < 55 ? (x < 19 ? DarkWood : Wood) : Color.Clear;
    }

    private static Color Pine(int x, int y)
    {
        // Three stacked tiers, each wider at its foot.
        foreach (var (top, foot) in new[] { (2, 22), (14, 36), (26, 50) })
        {
            if (y >= top && y < foot)
            {
                var half = (y - top + 2) * 15f / (foot - top);
                if (MathF.Abs(x + 0.5f - 16f) <= half)
                {
                    return x < 16 ? Leaf : DarkLeaf;
                }
            }
        }

        return x is >= 14 and < 18 && y is >= 50 and < 59 ? DarkWood : Color.Clear;
    }

    private static Color Bush(int x, int y)
        => InEllipse(x, y, 10f, 12f, 9f, 9f) || InEllipse(x, y, 23f, 12f, 10f, 9f) || InEllipse(x, y, 17f, 8f, 9f, 8f)
            ? (InEllipse(x, y, 14f, 7f, 5f, 4f) ? LightLeaf : (y > 15 ? DarkLeaf : Leaf))
            : Color.Clear;

    private static Color Rock(int x, int y)
        => InEllipse(x, y, 15f, 13f, 14f, 8.5f) || InEllipse(x, y, 25f, 15f, 8f, 6.5f)
            ? (y > 15 ? DarkStone : (InEllipse(x, y, 11f, 9f, 5f, 3f) ? LightStone : Stone))
            : Color.Clear;

    private static Texture2D Draw(string name, int width, int height, Func<int, int, Color> shape)
    {
        var texture = new Texture2D(width, height) { Name = name };
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // y counts from the bottom of the picture.
                texture.SetPixel(x, height - 1 - y, shape(x, y));
            }
        }

        texture.Apply();
        return texture;
    }
}
