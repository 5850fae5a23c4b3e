using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.Boot;

/// <summary>The few interface pieces the boot flow's screens are built from: coloured boxes, labels and buttons.</summary>
internal static class BootUi
{
    public static readonly Color Panel = Color.FromRgba(34, 44, 66);
    public static readonly Color Row = Color.FromRgba(52, 64, 92);
    public static readonly Color On = Color.FromRgba(88, 200, 120);
    public static readonly Color Off = Color.FromRgba(120, 126, 140);
    public static readonly Color Accent = Color.FromRgba(80, 150, 230);
    public static readonly Color Stop = Color.FromRgba(232, 100, 90);
    public static readonly Color Ink = Color.FromRgba(238, 242, 248);

    /// <summary>A box placed by anchors and offsets, filled with a colour.</summary>
    public static RectTransform Box(RectTransform parent, string name, Color color, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        rt.GameObject.AddComponent<Image>().Color = color;
        return rt;
    }

    /// <summary>A box of a fixed size whose centre sits at <paramref name="position"/> from the parent's top centre.</summary>
    public static RectTransform BoxAt(RectTransform parent, string name, Color color, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        rt.GameObject.AddComponent<Image>().Color = color;
        return rt;
    }

    /// <summary>A label filling its parent.</summary>
    public static Label Text(RectTransform parent, string name, string text, float size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch();
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.MinFontSize = label.FontSize * Label.DEFAULT_MIN_SCALE;
        label.Color = Ink;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A button on a box, with its caption.</summary>
    public static (Button Button, Image Background, Label Caption) Button(RectTransform box, string caption, float size)
    {
        var label = Text(box, "Caption", caption, size);
        var button = box.GameObject.AddComponent<Button>();
        return (button, box.GameObject.GetComponent<Image>()!, label);
    }
}
