using System.Numerics;
using Velmor.Engine.UI;

namespace Velmor.Engine.Services;

/// <summary>
/// The local store's purchase sheet in the window: while a purchase waits for the player (see
/// <see cref="LocalStore.AskBeforePurchase"/>) a card over everything shows the sheet's title, the product's title
/// and price and the Buy and Cancel buttons. The captions are the store's <see cref="LocalStore.SheetCaptions"/>,
/// which the game sets from its texts. It follows whichever local store <see cref="PlatformServices.Store"/> holds
/// and shows nothing for another store (a real store draws its own sheet).
/// </summary>
public sealed class LocalStoreSheet : Behaviour
{
    public const string OBJECT_NAME = "Local Store Sheet";

    /// <summary>Drawn above every screen and popup of the game, below the video card.</summary>
    public const int SORTING_ORDER = 29990;

    private GameObject? panel;
    private Label? title;
    private Label? product;
    private Label? price;
    private Label? buyText;
    private Label? cancelText;

    public Button? BuyButton { get; private set; }

    public Button? CancelButton { get; private set; }

    /// <summary>The sheet is on screen.</summary>
    public bool IsShown => panel != null && panel.ActiveSelf;

    /// <summary>The texts as shown: sheet title, product, price, buy and cancel captions.</summary>
    public (string Title, string Product, string Price, string Buy, string Cancel) Shown =>
        (title?.Text ?? string.Empty, product?.Text ?? string.Empty, price?.Text ?? string.Empty, buyText?.Text ?? string.Empty, cancelText?.Text ?? string.Empty);

    /// <summary>Makes the sheet once; it stays across scene loads.</summary>
    public static LocalStoreSheet Install()
    {
        var canvas = Canvas.Create(OBJECT_NAME, SORTING_ORDER);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        return canvas.GameObject.AddComponent<LocalStoreSheet>();
    }

    protected override void Awake()
    {
        var root = RectTransform.Of(GameObject);
        var dim = RectTransform.Create("Sheet", root);
        dim.Stretch();
        dim.GameObject.AddComponent<Image>().Color = Color.FromRgba(0, 0, 0, 150);
        panel = dim.GameObject;

        var card = RectTransform.Create("Card", dim);
        card.AnchorMin = new Vector2(0.5f, 0f);
        card.AnchorMax = new Vector2(0.5f, 0f);
        card.OffsetMin = new Vector2(-520f, 0f);
        card.OffsetMax = new Vector2(520f, 420f);
        card.GameObject.AddComponent<Image>().Color = Color.FromRgba(246, 246, 248);

        title = Text(card, "Title", 30f, Color.FromRgba(110, 110, 120));
        Place(title.RectTransform, 0f, 170f, 1000f, 50f);
        product = Text(card, "Product", 44f, Color.FromRgba(20, 20, 30));
        Place(product.RectTransform, 0f, 100f, 1000f, 70f);
        price = Text(card, "Price", 56f, Color.FromRgba(20, 20, 30));
        Place(price.RectTransform, 0f, 20f, 600f, 80f);

        (BuyButton, buyText) = ButtonOf(card, "Buy Button", Color.FromRgba(40, 120, 240), Color.White, 220f);
        BuyButton.OnClick.AddListener(() => Answer(true));
        (CancelButton, cancelText) = ButtonOf(card, "Cancel Button", Color.FromRgba(220, 222, 228), Color.FromRgba(40, 40, 50), -220f);
        CancelButton.OnClick.AddListener(() => Answer(false));
        panel.SetActive(false);
    }

    protected override void Update()
    {
        var store = PlatformServices.LocalStore;
        if (store != null)
        {
            store.AskBeforePurchase = true;
        }

        var waiting = store?.AwaitingConfirmation;
        var showing = waiting != null;
        if (panel != null && panel.ActiveSelf != showing)
        {
            panel.SetActive(showing);
        }

        if (waiting == null)
        {
            return;
        }

        var captions = store!.SheetCaptions;
        title!.Text = captions.Title;
        product!.Text = waiting.Metadata.LocalizedTitle;
        price!.Text = waiting.Metadata.LocalizedPriceString;
        buyText!.Text = captions.Buy;
        cancelText!.Text = captions.Cancel;
    }

    /// <summary>The player's answer: Buy (true) or Cancel (false).</summary>
    public void Answer(bool buy)
    {
        PlatformServices.LocalStore?.AnswerConfirmation(buy);
        panel?.SetActive(false);
    }

    private static (Button Button, Label Caption) ButtonOf(RectTransform parent, string name, Color back, Color ink, float x)
    {
        var rt = RectTransform.Create(name, parent);
        Place(rt, x, -110f, 380f, 110f);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = back;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var caption = Text(rt, "Text", 40f, ink);
        caption.RectTransform.Stretch();
        return (button, caption);
    }

    private static Label Text(RectTransform parent, string name, float size, Color color)
    {
        var rt = RectTransform.Create(name, parent);
        var label = rt.GameObject.AddComponent<Label>();
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        return label;
    }

    private static void Place(RectTransform rt, float x, float y, float w, float h)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.OffsetMin = new Vector2(x - (w / 2f), y - (h / 2f));
        rt.OffsetMax = new Vector2(x + (w / 2f), y + (h / 2f));
    }
}
