/*
 * Shows rewards in a popup and runs the follow-up actions when it closes. The static methods ask
 * the UI manager for the popup, fill it through Init or InitWithDropOnScreen, and only then show
 * it. Init sets the heading and builds one line per reward from a template. On closing,
 * TransitionOut runs the caller's close callback, and OnHidden later starts the reward flight if
 * one was set. Both callbacks are single-use and belong to one showing of the popup.
 */
using System.Globalization;
using System.Numerics;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Item;
using Velmor.UI;

namespace Velmor.Rewards;

/// <summary>
/// The reward popup: a heading with a picture, and one line per reward. In its drop-on-screen form it grants
/// nothing while open: once it is fully hidden the rewards fly from the centre of the screen to the HUD and are
/// granted as they land.
/// </summary>
public class RewardGUI : PopupScreen
{
    public Image? _rewardOriginImage;
    public Label? _rewardDescriptionText;
    public RewardDisplay? _rewardDisplayTemplate;
    public RectTransform? _displayContent;
    public Action? OnPopupClose;
    /// <summary>
    /// Set only by InitWithDropOnScreen. While it is null, OnHidden starts no flight, so a popup
    /// filled through Init alone just displays its rewards.
    /// </summary>
    public Action<Vector3>? PlayRewardAnimationCallback;

    public static void ShowRewardPopupWithText(List<object> rewardResult, string text, RewardMessage rewardMessageId, Action? onPopupClose) =>
        Show(popup =>
        {
            // Init overwrites the description, so the extra text must be appended after it.
            popup.Init(rewardResult, rewardMessageId, onPopupClose);
            popup.AppendTextToDescription(text);
        });

    public static void ShowRewardPopupWithDropOnScreen(List<Record> recordToClaim, RewardMessage messageType, Action? onPopupClose) =>
        Show(popup => popup.InitWithDropOnScreen(recordToClaim, messageType, onPopupClose));

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.Reward;

    public void Init(List<object> rewardResult, RewardMessage rewardMessageId, Action? onPopupClose)
    {
        OnPopupClose = onPopupClose;
        // An unknown message id gives null, which leaves the heading empty and hides the picture;
        // the reward lines are still built.
        var message = EconomyServices.Current.GetRewardMessageData(rewardMessageId);
        if (_rewardDescriptionText != null)
        {
            _rewardDescriptionText.Text = message == null ? string.Empty : EconomyServices.Current.Localize(message.Message);
        }

        if (_rewardOriginImage != null)
        {
            // A message without a picture shows none (an empty picture would draw as a blank square).
            _rewardOriginImage.Sprite = message?.Image;
            _rewardOriginImage.GameObject.SetActive(message?.Image != null);
        }

        // Removes lines left from an earlier filling, so that they do not mix with the new
        // rewards.
        ClearRewards();
        foreach (var reward in rewardResult ?? [])
        {
            InstantiateReward(reward);
        }
    }

    public void ClearRewards()
    {
        if (_displayContent == null)
        {
            return;
        }

        // Walks a copy of the children, so destroying them cannot disturb the loop.
        foreach (var child in _displayContent.Transform.Children.ToList())
        {
            GameObject.Destroy(child.GameObject);
        }

        // The container stays hidden until InstantiateReward adds a line, so an empty reward list
        // shows no empty area.
        _displayContent.GameObject.SetActive(false);
    }

    public void InstantiateReward(object? reward)
    {
        if (reward == null)
        {
            return;
        }

        Sprite? sprite;
        int amount;
        // The runtime type decides the meaning: a plain int is experience, so other amounts must
        // come wrapped in a Record or Currency. An unknown type is logged and skipped, and the
        // remaining rewards still appear.
        switch (reward)
        {
            case Record record:
                sprite = record.GetSprite();
                amount = record.Amount;
                break;
            case Currency currency:
                sprite = EconomyServices.Current.GetCurrencySprite(currency.Type);
                amount = currency.Amount;
                break;
            case int experience:
                sprite = EconomyServices.Current.ExperienceSprite;
                amount = experience;
                break;
            default:
                Logger.LogError("The reward GUI recieved an object in a reward result that it cant cast to a correct type");
                return;
        }

        if (_displayContent == null || _rewardDisplayTemplate == null)
        {
            return;
        }

        _displayContent.GameObject.SetActive(true);
        var line = GameObject.Instantiate(_rewardDisplayTemplate.GameObject, _displayContent.Transform).GetComponent<RewardDisplay>();
        // The amount has no group separators: 1500 is shown as "1500".
        line?.Setup(sprite, amount.ToString(CultureInfo.InvariantCulture));
    }

    public void InitWithDropOnScreen(List<Record> recordToClaim, RewardMessage messageType, Action? onPopupClose)
    {
        var records = recordToClaim ?? [];
        // The callback keeps the caller's list itself, not a copy, and reads it only once the
        // popup is hidden. Changes made to the list in the meantime reach the flight but not the
        // lines already drawn.
        PlayRewardAnimationCallback = origin => EconomyServices.Current.PlayRewardsAnimations(origin, records);
        Init([.. records], messageType, onPopupClose);
    }

    public override void TransitionOut()
    {
        base.TransitionOut();
        var close = OnPopupClose;
        // Cleared before the call, so the callback runs once even if it leads to another
        // TransitionOut.
        OnPopupClose = null;
        close?.Invoke();
    }

    public void AppendTextToDescription(string text)
    {
        if (_rewardDescriptionText != null)
        {
            _rewardDescriptionText.Text += text;
        }
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        var fly = PlayRewardAnimationCallback;
        // Cleared first for the same reason: hiding the popup again must not play the same rewards
        // twice.
        PlayRewardAnimationCallback = null;
        if (fly == null)
        {
            return;
        }

        var centre = new Vector3(Screen.Width / 2, Screen.Height / 2, 0f);
        // Without a main camera the flight starts from the world origin instead of being dropped,
        // since the grant depends on it.
        var world = Camera.Main?.ScreenToWorldPoint(centre) ?? Vector3.Zero;
        fly(world);
    }

    private static void Show(Action<RewardGUI> setUp)
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the reward popup");
            return;
        }

        ui.GetPopupScreenAsync<RewardGUI>(PopupScreenType.Reward, popup =>
        {
            // Setting up comes before showing, so the popup never appears with the previous
            // content. This runs when the popup is delivered, which may be after Show has
            // returned.
            setUp(popup);
            ui.ShowPopup(popup);
        });
    }
}
