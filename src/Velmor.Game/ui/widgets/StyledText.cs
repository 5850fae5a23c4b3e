using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.UI;

/// <summary>
/// A label with a set of named outline styles ("materials"): <see cref="SetOutlineColor"/> switches to the style
/// whose colour name matches.
/// </summary>
public sealed class StyledTextWithMaterials : Behaviour
{
    /// <summary>The styles by colour name.</summary>
    public List<TextMaterial> materials = [];

    /// <summary>The label styled.</summary>
    public Label? label;

    private Label? Target => label ??= GetComponent<Label>();

    public string Text
    {
        get => Target?.Text ?? string.Empty;
        set
        {
            if (Target is { } target)
            {
                target.Text = value ?? string.Empty;
            }
        }
    }

    public void Enable(bool enable) => GameObject.SetActive(enable);

    /// <summary>Switches to the style named <paramref name="colorName"/>; an unknown name is logged and changes nothing.</summary>
    public void SetOutlineColor(string colorName)
    {
        var material = materials.Find(m => string.Equals(m.ColorName, colorName, StringComparison.OrdinalIgnoreCase));
        if (material is null)
        {
            Logger.LogWarning($"StyledTextWithMaterials {Name}: no style named '{colorName}'");
            return;
        }

        if (Target is { } target)
        {
            target.OutlineColor = material.Outline;
            target.OutlineWidth = material.OutlineWidth;
        }
    }

    /// <summary>One named outline style.</summary>
    public sealed record TextMaterial(string ColorName, Color Outline, float OutlineWidth = 2f);
}

/// <summary>A picture with a text beside it (an amount or a name).</summary>
public sealed class ImageTextUI : Behaviour
{
    public Image? image;
    public StyledTextWithMaterials? text;

    public void Enable(bool enable) => GameObject.SetActive(enable);

    /// <summary>The currency's icon and amount.</summary>
    public void SetCurrency(Velmor.Economy.Currency currency)
    {
        if (currency is null)
        {
            return;
        }

        SetElement(RewardTexts.Amount(currency.Amount), Velmor.Economy.EconomyServices.Current.GetCurrencySprite(currency.Type));
    }

    /// <summary>Sets the picture and the text and shows the picture.</summary>
    public void SetElement(string value, Sprite? sprite)
    {
        if (text is not null)
        {
            text.Text = value;
        }

        if (image is not null)
        {
            image.Sprite = sprite;
            image.GameObject.SetActive(true);
        }
    }

    public void SetAmountOutlineColor(string color) => text?.SetOutlineColor(color);
}

/// <summary>How amounts read on reward widgets.</summary>
internal static class RewardTexts
{
    /// <summary>The amount with group separators ("12,500").</summary>
    public static string Amount(long amount) => amount.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
}
