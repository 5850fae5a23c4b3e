using System.Numerics;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.City;

/// <summary>Pieces the city's screens and HUD are laid out from: a currency counter and a progress bar.</summary>
public static class CityScreenParts
{
    public static readonly Color Panel = Color.FromRgba(30, 40, 62, 230);
    public static readonly Color Chip = Color.FromRgba(16, 22, 36, 200);

    /// <summary>A wallet counter (icon, amount, "+" to the bank) placed from the parent's top left corner.</summary>
    public static (GameObject Part, RectTransform Icon) Wallet(RectTransform parent, Sprite? rounded, CurrencyType type, Vector2 offsetMin, Vector2 offsetMax, Vector2? anchor = null)
    {
        var at = anchor ?? Vector2.Zero;
        var part = EconomyTemplates.Box(parent, type + " Currency", rounded, Panel, at, at, offsetMin, offsetMax);
        var icon = RectTransform.Create("Icon", part);
        EconomyTemplates.Place(icon, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(4f, -30f), new Vector2(64f, 30f));
        var image = icon.GameObject.AddComponent<Image>();
        image.Sprite = HudArt.Currency(type);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var amount = EconomyTemplates.Text(part, "Amount", "0", 32f, EconomyTemplates.Ink);
        amount.Alignment = TextAnchor.MiddleCenter;
        EconomyTemplates.Place(amount.RectTransform, Vector2.Zero, Vector2.One, new Vector2(70f, 0f), new Vector2(-50f, 0f));
        var plus = EconomyTemplates.Box(part, "Add", rounded, EconomyTemplates.Go, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-44f, -18f), new Vector2(-8f, 18f));
        EconomyTemplates.Text(plus, "Plus", "<b>+</b>", 30f, EconomyTemplates.Ink).Alignment = TextAnchor.MiddleCenter;
        var display = part.GameObject.AddComponent<WalletDisplay>();
        display._currencyType = type;
        display._amount = amount;
        display._icon = image;
        // The whole counter is the buy button (its background and its click go together when a tutorial hides it).
        display._addButton = part.GameObject.AddComponent<Button>();
        return (part.GameObject, icon);
    }

    /// <summary>A filled bar stretched along the parent's bottom between the two offsets.</summary>
    public static ProgressBar Bar(RectTransform parent, Vector2 offsetMin, Vector2 offsetMax, Color fill)
    {
        var back = RectTransform.Create("Bar", parent);
        EconomyTemplates.Place(back, Vector2.Zero, new Vector2(1f, 0f), offsetMin, offsetMax);
        back.GameObject.AddComponent<Image>().Color = Chip;
        var fillRect = RectTransform.Create("Fill", back);
        fillRect.Stretch(2f);
        var image = fillRect.GameObject.AddComponent<Image>();
        image.Color = fill;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.RaycastTarget = false;
        var bar = back.GameObject.AddComponent<ProgressBar>();
        bar.fillImage = image;
        return bar;
    }
}
