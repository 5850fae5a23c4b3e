using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.UI;

/// <summary>
/// Keeps button captions readable: a caption whose colour stands out from what lies behind it (its button, or a
/// picture on the button) by less than <see cref="MIN_CONTRAST"/> to 1 is redrawn in the dark or the light ink,
/// whichever reads better; where neither does, the backdrop is darkened until the light ink does. The screens
/// factory runs it on every screen it builds, so a new template cannot bring a button that looks switched off.
/// </summary>
public static class ButtonInk
{
    /// <summary>The contrast ratio the common guideline asks of normal text.</summary>
    public const float MIN_CONTRAST = 4.5f;

    public static readonly Color Dark = Color.FromRgba(28, 32, 44);
    public static readonly Color Light = Color.FromRgba(240, 244, 250);

    public static void Apply(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var label in root.GetComponentsInChildren<Label>(true))
        {
            if (label.Color.A < 0.5f || Backdrop(label) is not { } back)
            {
                continue;
            }

            var colour = Colour(back);
            if (ContrastRatio(label.Color, colour) >= MIN_CONTRAST)
            {
                continue;
            }

            var ink = ContrastRatio(Dark, colour) >= ContrastRatio(Light, colour) ? Dark : Light;
            label.Color = ink with { A = label.Color.A };
            for (var i = 0; i < 20 && ContrastRatio(label.Color, Colour(back)) < MIN_CONTRAST; i++)
            {
                label.Color = Light with { A = label.Color.A };
                back.Color = new Color(back.Color.R * 0.9f, back.Color.G * 0.9f, back.Color.B * 0.9f, back.Color.A);
            }
        }
    }

    /// <summary>Whether the object is a button: a control of the interface or a match-3 push button.</summary>
    public static bool IsButton(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<Selectable>() != null || obj.GetComponent<Velmor.Match3.AnimatedButton>() != null;
    }

    /// <summary>
    /// The picture a button's caption is drawn over: the nearest mostly opaque image above the label, up to the
    /// nearest button holding it; none for a label on no button.
    /// </summary>
    public static Image? Backdrop(Label label)
    {
        ArgumentNullException.ThrowIfNull(label);
        Image? found = null;
        for (var t = label.Transform.Parent; t != null; t = t.Parent)
        {
            if (found == null && t.GameObject.GetComponent<Image>() is { } image && image.Enabled && Colour(image).A >= 0.5f)
            {
                found = image;
            }

            if (IsButton(t.GameObject))
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The colour an image shows: its tint times its picture's middle pixel (when the picture was drawn in code).</summary>
    public static Color Colour(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var tint = image.Color;
        if (image.Sprite is { Texture: { } texture } sprite)
        {
            var pixel = texture.GetPixel((int)(sprite.Rect.X + (sprite.Rect.Width / 2f)), (int)(sprite.Rect.Y + (sprite.Rect.Height / 2f)));
            if (pixel.A > 0f)
            {
                return new Color(tint.R * pixel.R, tint.G * pixel.G, tint.B * pixel.B, tint.A * pixel.A);
            }
        }

        return tint;
    }

    /// <summary>The ratio of the lighter colour's relative luminance to the darker one's, each plus 0.05.</summary>
    public static float ContrastRatio(Color a, Color b)
    {
        static float Linear(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}
