using System.Numerics;

namespace Velmor.Engine.UI;

/// <summary>One choice of a drop-down.</summary>
public sealed record DropdownOption(string Text, Sprite? Image = null);

/// <summary>
/// A button that shows its chosen option and, when tapped, opens a list of every option over a full-screen
/// blocker; a tap on an option chooses it, a tap on the blocker closes the list.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int value;
    private RectTransform? list;

    public List<DropdownOption> Options { get; private set; } = [];

    /// <summary>The label that shows the chosen option's text.</summary>
    public Label? CaptionText { get; set; }

    public Image? CaptionImage { get; set; }

    public UiEvent<int> OnValueChanged { get; private set; } = new();

    public float ItemHeight { get; set; } = 48f;

    public float FontSize { get; set; } = 28f;

    public Color ListColor { get; set; } = new(0.15f, 0.17f, 0.22f, 0.98f);

    public Color ItemColor { get; set; } = new(0.24f, 0.27f, 0.34f, 1f);

    public Color SelectedItemColor { get; set; } = new(0.30f, 0.55f, 0.85f, 1f);

    public Color TextColor { get; set; } = Color.White;

    public bool IsExpanded => list != null && !list.IsDestroyed;

    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    private void Set(int v, bool notify)
    {
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        if (v == value)
        {
            RefreshShownValue();
            return;
        }

        value = v;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        Options.AddRange(texts.Select(t => new DropdownOption(t)));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (owner == null)
        {
            return;
        }

        var option = value >= 0 && value < Options.Count ? Options[value] : null;
        if (CaptionText != null && !CaptionText.IsDestroyed)
        {
            CaptionText.Text = option?.Text ?? string.Empty;
        }

        if (CaptionImage != null && !CaptionImage.IsDestroyed)
        {
            CaptionImage.Sprite = option?.Image;
            CaptionImage.Enabled = option?.Image != null;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            Show();
        }
    }

    /// <summary>Opens the option list below the drop-down (above it when there is no room below; on the screen when neither has room).</summary>
    public void Show()
    {
        if (IsExpanded || Options.Count == 0)
        {
            return;
        }

        var canvas = GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas == null)
        {
            PlatformLog.Warning($"Dropdown {Name} is not on a canvas");
            return;
        }

        Canvas.ForceUpdateCanvases();
        var root = RectTransform.Create("Dropdown List", canvas.RectTransform);
        root.Stretch();
        var layer = root.GameObject.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = 30000;
        var blocker = InputBlocker.Create(layer);
        blocker.OnClick.AddListener(Hide);

        // Where the drop-down sits in the list layer's space.
        var self = RectTransform.Of(GameObject);
        var corners = new Vector3[4];
        self.GetWorldCorners(corners);
        var bottomLeft = root.Transform.InverseTransformPoint(corners[0]);
        var topRight = root.Transform.InverseTransformPoint(corners[2]);
        float width = topRight.X - bottomLeft.X;
        float height = ItemHeight * Options.Count;
        var rootRect = root.Rect;
        bool below = bottomLeft.Y - height >= rootRect.Y;

        // The list's lower edge; with no room on either side it is moved back onto the screen, so that every
        // option can be reached (a list taller than the screen keeps its first options on it).
        float bottom = below ? bottomLeft.Y - height : topRight.Y;
        bottom = Math.Min(Math.Max(bottom, rootRect.Y), rootRect.Y + rootRect.Height - height);

        var panel = RectTransform.Create("Options", root);
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0.5f);
        panel.Pivot = Vector2.Zero;
        panel.SizeDelta = new Vector2(width, height);
        panel.AnchoredPosition = new Vector2(bottomLeft.X, bottom);
        panel.GameObject.AddComponent<Image>().Color = ListColor;
        var group = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        for (int i = 0; i < Options.Count; i++)
        {
            int index = i;
            var item = RectTransform.Create($"Item {i}: {Options[i].Text}", panel);
            item.GameObject.AddComponent<LayoutElement>().PreferredHeight = ItemHeight;
            item.GameObject.AddComponent<Image>().Color = i == value ? SelectedItemColor : ItemColor;
            var button = item.GameObject.AddComponent<Button>();
            button.OnClick.AddListener(() =>
            {
                Value = index;
                Hide();
            });
            var labelRt = RectTransform.Create("Label", item);
            labelRt.Stretch(8f);
            var label = labelRt.GameObject.AddComponent<Label>();
            label.Text = Options[i].Text;
            label.FontSize = FontSize;
            label.Color = TextColor;
            label.Alignment = TextAnchor.MiddleLeft;
            label.RichText = false;
        }

        list = root;
    }

    public void Hide()
    {
        if (list != null && !list.IsDestroyed)
        {
            GameObject.Destroy(list.GameObject);
        }

        list = null;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        OnValueChanged = OnValueChanged.CloneListeners();
        list = null;
    }
}
