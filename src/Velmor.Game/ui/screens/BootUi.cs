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

    /// <summary>
    /// A modal message over everything: a blocker that takes every tap, the dimmed screen, a centred panel of the
    /// given size and its bold title on a row of the given colour. Gives the panel, for the message and buttons.
    /// </summary>
    public static RectTransform ModalPanel(RectTransform root, Vector2 size, Color titleRow, string title)
    {
        var blocker = RectTransform.Create("Blocker", root);
        blocker.Stretch();
        blocker.GameObject.AddComponent<InputBlocker>();
        Box(root, "Dim", Color.FromRgba(0, 0, 0, 170), Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var panel = RectTransform.Create("Panel", root);
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0.5f);
        panel.SizeDelta = size;
        panel.GameObject.AddComponent<Image>().Color = Panel;
        var titleBox = BoxAt(panel, "Title", titleRow, new Vector2(0f, -60f), new Vector2(size.X, 120f));
        Text(titleBox, "Text", "<b>" + title + "</b>", 44f);
        return panel;
    }

    /// <summary>The message of a modal panel: a box of the given size hanging from the panel's top at the given height.</summary>
    public static Label Message(RectTransform panel, Vector2 size, float y, string message, float fontSize)
    {
        var messageBox = RectTransform.Create("Message", panel);
        messageBox.AnchorMin = messageBox.AnchorMax = new Vector2(0.5f, 1f);
        messageBox.SizeDelta = size;
        messageBox.AnchoredPosition = new Vector2(0f, y);
        return Text(messageBox, "Text", message, fontSize);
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
