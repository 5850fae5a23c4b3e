using System.Numerics;
using Velmor.API;
using Velmor.Assets;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.Desktop.Showcase;

/// <summary>
/// What the asset showcase scenes share: a camera over a plain background, the asset start-up run against the local
/// server, and a canvas with a title and a status line at its top.
/// </summary>
internal static class AssetShowcase
{
    private static readonly Color TextColor = Color.FromRgba(236, 240, 246);

    public static (Camera Camera, AssetDatabase Database, APIEntities Entities, Canvas Canvas, Label Status) Open(string canvasName, string title, Color background)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = background;

        // A showcase does not sign in, so the SDK's version range is unknown: every sample element counts as current.
        Velmor.Boot.CompositionRoot.Change(installed => installed with { InVersionRange = static _ => true });
        var database = AssetDatabase.Instance!;
        var entities = new APIEntities();
        database.StartCoroutine(database.StartAssets(entities));

        var canvas = Canvas.Create(canvasName, 0, match: 0f);
        var heading = Label(canvas.RectTransform, "Title", $"<b>{title}</b>", 40f);
        Place(heading.RectTransform, 40, 16, 1200, 56);
        var status = Label(canvas.RectTransform, "Status", string.Empty, 24f);
        Place(status.RectTransform, 40, 72, 1700, 34);
        return (camera, database, entities, canvas, status);
    }

    /// <summary>Puts a rect at (x, y) from the parent's top-left corner, w by h, in canvas pixels.</summary>
    public static void Place(RectTransform rt, float x, float y, float w, float h)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, -y);
    }

    public static Label Label(RectTransform parent, string name, string text, float size)
    {
        var rt = RectTransform.Create(name, parent);
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = TextColor;
        label.Alignment = TextAnchor.MiddleLeft;
        return label;
    }
}
