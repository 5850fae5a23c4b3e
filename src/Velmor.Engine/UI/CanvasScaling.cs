using System.Numerics;

namespace Velmor.Engine.UI;

/// <summary>The arithmetic of scaling an interface made for a reference resolution to the real screen.</summary>
public static class CanvasScaling
{
    /// <summary>The game's reference resolution.</summary>
    public static readonly Vector2 DefaultReferenceResolution = new(1792f, 828f);

    /// <summary>
    /// The scale factor for a screen: the widths' ratio and the heights' ratio blended by
    /// <paramref name="match"/> (0 follows the width, 1 the height) in logarithmic space, so a match of 0.5 on a
    /// screen twice as wide and equally high gives the square root of 2, not 1.5.
    /// </summary>
    public static float ScaleFactor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f)
        {
            return 1f;
        }

        match = Math.Clamp(match, 0f, 1f);
        float logWidth = MathF.Log2(screen.X / reference.X);
        float logHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * match));
    }
}
