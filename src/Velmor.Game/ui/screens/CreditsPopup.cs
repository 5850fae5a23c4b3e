using System.Numerics;
using Velmor.API.Entities.Settings;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.Boot;

/// <summary>
/// The credits: every time it is switched on it builds the roll from the game data's credits, one display
/// object per item in list order, and scrolls it upwards at the roll's speed (75 interface pixels a second when
/// the game data gives none); the roll starts again from the bottom once it has left the top.
/// </summary>
public sealed class CreditsPopup : PopupScreen, ICreditItemFactory
{
    /// <summary>Scrolling speed used when the credits give 0.</summary>
    public const float DEFAULT_SCROLLING_SPEED = 75f;

    private const float GAP = 18f;

    private RectTransform? viewport;
    private RectTransform? content;
    private readonly List<(RectTransform Item, float Height)> items = [];
    private float contentHeight;

    /// <summary>The display objects of the roll, in order (rebuilt each time the popup is switched on).</summary>
    public IReadOnlyList<RectTransform> Items => [.. items.Select(i => i.Item)];

    /// <summary>Interface pixels the roll moves each second.</summary>
    public float ScrollingSpeed { get; private set; } = DEFAULT_SCROLLING_SPEED;

    /// <summary>How far the roll has moved up from its start.</summary>
    public float Scrolled { get; private set; }

    /// <summary>Spawns the credits over the current screens and shows them; the callback (may be none) gets the popup.</summary>
    public static void ShowCreditsPopup(Action<CreditsPopup>? callback)
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("CreditsPopup: the scene has no UI manager");
            return;
        }

        ui.GetUIObjectAsync<CreditsPopup>(popup =>
        {
            ui.ShowPopup(popup);
            callback?.Invoke(popup);
        }, null);
    }

    public object CreateGameTitle()
    {
        var item = NewItem("Game Title", 120f);
        BootUi.Text(item, "Text", "<b>Velmor</b>", 72f);
        return item;
    }

    public object CreateLine()
    {
        var item = NewItem("Line", 24f);
        BootUi.Box(item, "Rule", BootUi.Off, new Vector2(0.2f, 0.5f), new Vector2(0.8f, 0.5f), new Vector2(0f, -2f), new Vector2(0f, 2f));
        return item;
    }

    public ICreditText CreateTextHeader() => CreditText.Create(NewItem("Header", 56f), 40f, BootUi.On);

    public ICreditText CreateText() => CreditText.Create(NewItem("Text", 46f), 32f, BootUi.Ink);

    protected override void OnEnable()
    {
        base.OnEnable();
        BuildRoll();
    }

    protected override void Update()
    {
        base.Update();
        if (content == null || viewport == null || items.Count == 0)
        {
            return;
        }

        Scrolled += ScrollingSpeed * Time.UnscaledDeltaTime;
        if (Scrolled > contentHeight + viewport.Size.Y)
        {
            Scrolled = 0f;
        }

        content.AnchoredPosition = new Vector2(0f, Scrolled - viewport.Size.Y);
    }

    /// <summary>Drops the previous roll and makes the display objects of the current credits.</summary>
    private void BuildRoll()
    {
        foreach (var (item, _) in items)
        {
            GameObject.Destroy(item.GameObject);
        }

        items.Clear();
        contentHeight = 0f;
        Scrolled = 0f;
        var credits = VelmorSDK.Entities?.Settings?.Credits;
        ScrollingSpeed = credits == null || credits.ScrollingSpeed == 0f ? DEFAULT_SCROLLING_SPEED : credits.ScrollingSpeed;
        if (credits == null)
        {
            Logger.LogWarning("CreditsPopup: the game data has no credits");
            return;
        }

        foreach (var entry in credits.Items)
        {
            try
            {
                entry?.CreateDisplayObject(this);
            }
            catch (ArgumentOutOfRangeException ex)
            {
                // A header with no text for the current language shows nothing; the rest of the roll stays.
                Logger.LogError("CreditsPopup: a credits item could not be shown: " + ex.Message);
            }
        }

        if (content != null)
        {
            content.AnchoredPosition = new Vector2(0f, -(viewport?.Size.Y ?? 0f));
        }
    }

    private RectTransform NewItem(string name, float height)
    {
        var parent = content ?? RectTransform;
        var item = RectTransform.Create(name, parent);
        item.AnchorMin = new Vector2(0f, 1f);
        item.AnchorMax = new Vector2(1f, 1f);
        item.Pivot = new Vector2(0.5f, 1f);
        item.SizeDelta = new Vector2(0f, height);
        item.AnchoredPosition = new Vector2(0f, -contentHeight);
        contentHeight += height + GAP;
        items.Add((item, height));
        return item;
    }

    /// <summary>The popup's template: a dimmed backdrop, a framed window in which the roll scrolls, a close button.</summary>
    public static GameObject Build()
    {
        var root = CreateRoot("Credits Popup");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        var popup = root.GameObject.AddComponent<CreditsPopup>();
        var panel = BootUi.Box(root, "Panel", Color.FromRgba(18, 22, 34), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-460f, -360f), new Vector2(460f, 360f));
        var viewport = BootUi.Box(panel, "Viewport", new Color(0f, 0f, 0f, 0f), Vector2.Zero, Vector2.One, new Vector2(30f, 30f), new Vector2(-30f, -30f));
        viewport.GameObject.AddComponent<RectMask>();
        var content = RectTransform.Create("Content", viewport);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        popup.viewport = viewport;
        popup.content = content;
        var close = BootUi.Box(panel, "Close Button", BootUi.Stop, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-90f, -90f), new Vector2(-20f, -20f));
        BootUi.Button(close, "<b>X</b>", 36f).Button.OnClick.AddListener(popup.Close);
        return root.GameObject;
    }

    /// <summary>One text of the roll.</summary>
    private sealed class CreditText : Behaviour, ICreditText
    {
        private Label? label;

        public string Text
        {
            get => label?.Text ?? string.Empty;
            set
            {
                if (label != null)
                {
                    label.Text = value;
                }
            }
        }

        public static CreditText Create(RectTransform item, float size, Color color)
        {
            var text = item.GameObject.AddComponent<CreditText>();
            text.label = BootUi.Text(item, "Text", string.Empty, size);
            text.label.Color = color;
            return text;
        }
    }
}
