using System.Numerics;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Rewards;

/// <summary>
/// The popup of what a box can hold (popup LootBoxContentPopup 24): one widget per content line with its picture
/// and chance; a widget's button shows the line's description in a bubble beside it.
/// </summary>
public class LootBoxContentPopup : PopupScreen
{
    public RectTransform? _infoContainer;
    public Label? _itemInfoLabel;
    public GameObject? _itemInfoRoot;

    private List<LootBoxItemContentRewardDescr>? _lootContentUIs;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.LootBoxContentPopup;

    /// <summary>The content widgets, in hierarchy order.</summary>
    public IReadOnlyList<LootBoxItemContentRewardDescr> ContentWidgets => _lootContentUIs ??= CollectWidgets();

    /// <summary>Opens the contents popup of a box.</summary>
    public static void ShowLootBoxContentPopup(BoxInfoData boxInfo)
    {
        ArgumentNullException.ThrowIfNull(boxInfo);
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the loot-box contents");
            return;
        }

        ui.GetPopupScreenAsync<LootBoxContentPopup>(PopupScreenType.LootBoxContentPopup, popup =>
        {
            popup.SetInfo(boxInfo);
            ui.ShowPopup(popup);
        });
    }

    /// <summary>Fills the widgets with the box's content lines in order; widgets beyond the lines hide, lines beyond the widgets are not shown.</summary>
    public virtual void SetInfo(BoxInfoData boxInfo)
    {
        ArgumentNullException.ThrowIfNull(boxInfo);
        var widgets = ContentWidgets;
        _itemInfoRoot?.SetActive(false);
        var lines = boxInfo.BankInfos;
        for (var i = lines.Count; i < widgets.Count; i++)
        {
            widgets[i].Enable(false);
        }

        for (var i = 0; i < System.Math.Min(lines.Count, widgets.Count); i++)
        {
            widgets[i].Setup(lines[i].Chance, lines[i].ItemSprite, lines[i].Description, ShowDescription);
        }
    }

    /// <summary>The description bubble at a widget's place.</summary>
    public void ShowDescription(string description, Vector3 position)
    {
        if (_itemInfoLabel != null)
        {
            _itemInfoLabel.Text = description;
        }

        if (_itemInfoRoot != null)
        {
            _itemInfoRoot.Transform.Position = position;
            _itemInfoRoot.SetActive(true);
        }
    }

    private List<LootBoxItemContentRewardDescr> CollectWidgets() =>
        _infoContainer == null ? [] : [.. _infoContainer.GameObject.GetComponentsInChildren<LootBoxItemContentRewardDescr>(true)];
}

/// <summary>One content line of the contents popup: the picture, the chance, and the description its button shows.</summary>
public class LootBoxItemContentRewardDescr : BaseRewardUI
{
    public string _description = string.Empty;
    public Action<string, Vector3> _showDescriptionCallback = static (_, _) => { };

    public void Setup(int amount, Sprite? sprite, string descr, Action<string, Vector3> descrCallback)
    {
        _description = descr ?? string.Empty;
        _showDescriptionCallback = descrCallback ?? (static (_, _) => { });
        SetRewardChance(amount, sprite);
        image?.GameObject.SetActive(sprite != null);
        Enable(true);
    }

    /// <summary>The widget's button.</summary>
    public void OpenDescription() => _showDescriptionCallback(_description, Transform.Position);
}
