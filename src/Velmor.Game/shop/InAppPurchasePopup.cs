using System.Numerics;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Shop;

/// <summary>
/// The small popup of a running store purchase (popup InAppPurchase 18): "purchasing" while it runs, then the
/// success or the failure part with an OK button. The screen manager switches a showing one on every
/// <see cref="SystemEvents.OnPurchaseComplete"/>.
/// </summary>
public class InAppPurchasePopup : PopupScreen
{
    public const string PURCHASING_KEY = "iap_popup_purchasing";
    public const string SUCCESS_KEY = "iap_popup_success";
    public const string FAILED_KEY = "iap_popup_failed";
    public const string OK_KEY = "iap_popup_ok";

    public enum PurchaseStatus
    {
        InProgress = 0,
        Succesful = 1,
        Canceled = 2,
    }

    public GameObject? purchasingRoot;
    public GameObject? purchaseFailedRoot;
    public GameObject? purchaseSuccessRoot;

    private readonly List<(Label Label, string Key)> _captions = [];

    public PurchaseStatus Status { get; private set; }

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.InAppPurchase;

    /// <summary>Asks the screen manager for the popup, sets it to the status, shows it and hands it to the callback.</summary>
    public static void ShowInAppPurchasePopup(PurchaseStatus status, Action<InAppPurchasePopup>? callback)
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.Log("No screen manager to show the purchase popup in (" + status + ")");
            return;
        }

        EnsureRegistered(ui.ScreensFactory.Table);
        ui.GetPopupScreenAsync<InAppPurchasePopup>(PopupScreenType.InAppPurchase, popup =>
        {
            popup.Setup(status);
            ui.ShowPopup(popup);
            callback?.Invoke(popup);
        });
    }

    /// <summary>Opens the popup in a status through the scene's screen manager (nothing without one).</summary>
    public static void Show(PurchaseStatus status)
    {
        if (UIManager.Exists && UIManager.Instance is { } ui)
        {
            ui.ShowIAPPopup(status);
        }
    }

    /// <summary>Shows the part of the status and hides the other two.</summary>
    public void Setup(PurchaseStatus status)
    {
        Status = status;
        foreach (var (label, key) in _captions)
        {
            label.Text = EconomyServices.Current.Localize(key);
        }

        purchasingRoot?.SetActive(status == PurchaseStatus.InProgress);
        purchaseSuccessRoot?.SetActive(status == PurchaseStatus.Succesful);
        purchaseFailedRoot?.SetActive(status == PurchaseStatus.Canceled);
    }

    /// <summary>Adds the popup's look to a screens table once.</summary>
    public static void EnsureRegistered(UIScreensTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        if (table.Popups?.Exists(p => p.Type == PopupScreenType.InAppPurchase) == true)
        {
            return;
        }

        table.AddPopup(PopupScreenType.InAppPurchase, () => Build(Velmor.Match3.Match3ScreenParts.Rounded));
    }

    /// <summary>The template: a panel with the three parts; the finished parts have an OK button that closes it.</summary>
    public static GameObject Build(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("In App Purchase Popup");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        var panel = EconomyTemplates.Box(root, "Panel", rounded, EconomyTemplates.Panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-360f, -190f), new Vector2(360f, 190f));
        var popup = root.GameObject.AddComponent<InAppPurchasePopup>();
        popup.purchasingRoot = Part(panel, "Purchasing", PURCHASING_KEY, null, rounded, popup);
        popup.purchaseSuccessRoot = Part(panel, "Purchase Success", SUCCESS_KEY, EconomyTemplates.Go, rounded, popup);
        popup.purchaseFailedRoot = Part(panel, "Purchase Failed", FAILED_KEY, EconomyTemplates.Stop, rounded, popup);
        popup.Setup(PurchaseStatus.InProgress);
        return root.GameObject;
    }

    private static GameObject Part(RectTransform panel, string name, string textKey, Color? okColor, Sprite? rounded, InAppPurchasePopup popup)
    {
        var part = RectTransform.Create(name, panel);
        part.Stretch();
        var text = EconomyTemplates.Text(part, "Text", textKey, 40f, EconomyTemplates.Ink);
        popup._captions.Add((text, textKey));
        EconomyTemplates.Place(text.RectTransform, new Vector2(0f, 0.45f), Vector2.One, new Vector2(30f, 0f), new Vector2(-30f, -20f));
        if (okColor is { } color)
        {
            var ok = EconomyTemplates.Box(part, "OK Button", rounded, color, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-140f, 36f), new Vector2(140f, 136f));
            var caption = EconomyTemplates.Text(ok, "Text", OK_KEY, 40f, EconomyTemplates.DarkInk);
            caption.RectTransform.Stretch();
            popup._captions.Add((caption, OK_KEY));
            ok.GameObject.AddComponent<Button>().OnClick.AddListener(popup.Close);
        }

        return part.GameObject;
    }
}
