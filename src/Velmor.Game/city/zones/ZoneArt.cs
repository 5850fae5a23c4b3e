using Velmor.Engine;

namespace Velmor.City;

/// <summary>The locked zones' pieces drawn in code: a wooden fence post, a corner post, a river buoy, and the shrink they leave with.</summary>
public static class ZoneArt
{
    private static readonly Color Wood = Color.FromRgba(150, 100, 56);
    private static readonly Color DarkWood = Color.FromRgba(96, 62, 34);
    private static readonly Color Red = Color.FromRgba(220, 60, 50);
    private static readonly Color White = Color.FromRgba(245, 245, 240);
    private static Texture2D? post;
    private static Texture2D? corner;
    private static Texture2D? buoy;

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

    /// <summary>A short shrink to nothing, the length the removal waits for.</summary>
    public static AnimatorController RemovalAnimation()
    {
        var controller = new AnimatorController();
        controller.AddState("Remove", new AnimationClip("Remove")
            .AddCurve("scale", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.1f, 1.2f), new Keyframe(0.3f, 0f))));
        controller.DefaultState = "Remove";
        return controller;
    }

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
