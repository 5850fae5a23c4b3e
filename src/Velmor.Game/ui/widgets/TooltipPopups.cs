/*
 * Builds small text panels, keeps them beside a target and closes them on a tap. The static Show
 * methods ask the UI manager for a popup and, in its callback, run Setup, which writes the texts
 * and calls Follow, and only then ShowPopup, so the popup is filled before it is shown. LateUpdate
 * places the panel again on each run, so it tracks a moving target, and then looks for a new
 * touch.
 */
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.UI;

/// <summary>
/// The base of the tooltip popups: a small panel kept beside an interface object (following it while it moves)
/// and closed by the next tap anywhere.
/// </summary>
public abstract class TooltipPopupBase : PopupScreen
{
    public RectTransform? panel;

    private Transform? _follow;
    private Vector2 _offset;

    public override bool BlocksSceneUpdateLogic => false;

    /// <summary>
    /// Places the panel at once instead of waiting for LateUpdate. A null target leaves the panel
    /// where it is.
    /// </summary>
    protected void Follow(Transform? follow, Vector2 offset)
    {
        _follow = follow;
        _offset = offset;
        Place();
    }

    protected override void LateUpdate()
    {
        Place();
        // Touches are ignored until the status is Showing, so one that begins during the opening
        // does not close the popup.
        if (TransitionStatus != UITransitionStatus.Showing)
        {
            return;
        }

        for (var i = 0; i < Input.TouchCount; i++)
        {
            // Only a new touch counts; a finger already held down or dragged does not close the
            // tooltip.
            if (Input.GetTouch(i).Phase == TouchPhase.Began)
            {
                Close();
                return;
            }
        }
    }

    /// <summary>
    /// Leaves the panel at its last position when the target is missing or destroyed, or when its
    /// screen point cannot be converted.
    /// </summary>
    private void Place()
    {
        if (panel is null || _follow is null || _follow.GameObject.IsDestroyed)
        {
            return;
        }

        Vector2 local;
        // Without a main camera, a map object's position is converted like that of an interface
        // element.
        if (_follow.GameObject.GetComponent<RectTransform>() == null && Camera.Main is { } camera)
        {
            // An object of the map (a building's tooltip anchor): where the camera shows it on the screen.
            var screen = camera.WorldToScreenPoint(_follow.Position);
            if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, new Vector2(screen.X, screen.Y), null, out local))
            {
                return;
            }
        }
        else
        {
            var point = Transform.InverseTransformPoint(_follow.Position);
            local = new Vector2(point.X, point.Y);
        }

        var own = RectTransform.Rect;
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0.5f);
        // The local point is measured from the popup's pivot but the anchored position from its
        // centre, so the centre is subtracted. With a rect starting at X 0 and 1000 wide, a local
        // X of 700 becomes 700 - 500 = 200, plus the offset; with a centred pivot the correction
        // is 0.
        panel.AnchoredPosition = new Vector2(local.X - (own.X + (own.Width / 2f)), local.Y - (own.Y + (own.Height / 2f))) + _offset;
    }

    /// <summary>An inactive tooltip object: a screen-filling root (taking no touches) and a panel with labels.</summary>
    protected static (RectTransform Root, RectTransform Panel) BuildFrame(string name, Vector2 size)
    {
        var root = CreateRoot(name);
        var panel = RectTransform.Create("Panel", root);
        panel.SizeDelta = size;
        var image = panel.GameObject.AddComponent<Image>();
        image.Color = new Color(0.12f, 0.13f, 0.18f, 0.94f);
        image.RaycastTarget = false;
        return (root, panel);
    }

    /// <summary>
    /// The offsets are insets from the parent's edges: OffsetMin moves the left and bottom edges
    /// in, OffsetMax the right and top, which takes negative values. (16, 10) and (-16, -10) in a
    /// 420 by 120 panel leave 388 by 100 for the text.
    /// </summary>
    protected static Label AddLabel(RectTransform parent, string name, float size, TextAnchor alignment, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch();
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        var label = rt.GameObject.AddComponent<Label>();
        label.FontSize = size;
        label.MinFontSize = label.FontSize * Label.DEFAULT_MIN_SCALE;
        label.Alignment = alignment;
        label.WordWrap = true;
        label.RaycastTarget = false;
        label.Color = Color.White;
        return label;
    }
}

/// <summary>A one-text tooltip (popup type <see cref="PopupScreenType.TextTooltip"/>) that follows a transform.</summary>
public sealed class TextTooltipPopup : TooltipPopupBase
{
    public Label? text;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.TextTooltip;

    /// <summary>Opens the text tooltip beside <paramref name="follow"/>, shifted by <paramref name="offset"/>, then calls back with it.</summary>
    public static void ShowTextTooltipPopup(Transform follow, Vector2 offset, string textToShow, Action<TextTooltipPopup>? callback)
    {
        var ui = UIManager.Instance;
        if (ui is null)
        {
            Logger.LogError("TextTooltipPopup: the scene has no UI manager");
            return;
        }

        ui.GetPopupScreenAsync<TextTooltipPopup>(PopupScreenType.TextTooltip, popup =>
        {
            popup.Setup(follow, offset, textToShow);
            ui.ShowPopup(popup);
            callback?.Invoke(popup);
        });
    }

    /// <summary>
    /// A null text is written as empty, so an earlier one does not remain; the popup follows its
    /// target even without a label.
    /// </summary>
    public void Setup(Transform follow, Vector2 offset, string textToShow)
    {
        if (text is not null)
        {
            text.Text = textToShow ?? string.Empty;
        }

        Follow(follow, offset);
    }

    /// <summary>The framework's own template.</summary>
    public static GameObject Build()
    {
        var (root, panel) = BuildFrame("Text Tooltip Popup", new Vector2(420f, 120f));
        var popup = root.GameObject.AddComponent<TextTooltipPopup>();
        popup.panel = panel;
        popup.text = AddLabel(panel, "Text", 28f, TextAnchor.MiddleCenter, new Vector2(16f, 10f), new Vector2(-16f, -10f));
        return root.GameObject;
    }
}

/// <summary>A tooltip with a title and a description, anchored to an interface element.</summary>
public sealed class InfoTooltipPopup : TooltipPopupBase
{
    public const float GAP = 16f;

    public Label? title;
    public Label? description;

    /// <summary>Opens the tooltip above <paramref name="origin"/> with the two texts, then calls back with it.</summary>
    public static void ShowInfoTooltipPopup(RectTransform origin, string titleText, string descriptionText, Action<InfoTooltipPopup>? callback)
    {
        var ui = UIManager.Instance;
        if (ui is null)
        {
            Logger.LogError("InfoTooltipPopup: the scene has no UI manager");
            return;
        }

        if (origin is null || origin.IsDestroyed)
        {
            Logger.LogError("InfoTooltipPopup: no interface element to anchor to");
            return;
        }

        ui.GetUIObjectAsync<InfoTooltipPopup>(popup =>
        {
            popup.Setup(origin, titleText, descriptionText);
            ui.ShowPopup(popup);
            callback?.Invoke(popup);
        }, ui.GetScreensRoot()?.Transform);
    }

    public void Setup(RectTransform origin, string titleText, string descriptionText)
    {
        if (title is not null)
        {
            title.Text = titleText ?? string.Empty;
        }

        if (description is not null)
        {
            description.Text = descriptionText ?? string.Empty;
        }

        // The offset runs from middle to middle, given centred pivots: half the element, half the
        // panel and the gap. An element 100 high under a panel 200 high gives 50 + 100 + 16 = 166.
        // The heights are read only here, so a later change of size does not move the panel.
        var above = (origin.Size.Y / 2f) + ((panel?.SizeDelta.Y ?? 0f) / 2f) + GAP;
        Follow(origin.Transform, new Vector2(0f, above));
    }

    /// <summary>The framework's own template.</summary>
    public static GameObject Build()
    {
        var (root, panel) = BuildFrame("Info Tooltip Popup", new Vector2(480f, 200f));
        var popup = root.GameObject.AddComponent<InfoTooltipPopup>();
        popup.panel = panel;
        popup.title = AddLabel(panel, "Title", 30f, TextAnchor.UpperCenter, new Vector2(16f, 10f), new Vector2(-16f, -12f));
        // The top inset of 52 clears a one-line title, which starts 12 down at size 30; 448 by 138
        // is left for the description.
        popup.description = AddLabel(panel, "Description", 24f, TextAnchor.MiddleCenter, new Vector2(16f, 10f), new Vector2(-16f, -52f));
        return root.GameObject;
    }
}
