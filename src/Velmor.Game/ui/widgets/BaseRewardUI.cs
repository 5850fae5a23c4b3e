using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Tweens;
using Velmor.Engine.UI;
using Velmor.Item;

namespace Velmor.UI;

/// <summary>A reward icon: a picture and an amount text.</summary>
public class BaseRewardUI : Behaviour
{
    public Image? image;
    public Label? amountText;

    private Tween? _counter;

    /// <summary>The amount shown now.</summary>
    public int ShownAmount { get; private set; }

    /// <summary>The currency's icon and amount.</summary>
    public virtual void SetCurrency(Currency currency)
    {
        if (currency is null)
        {
            Logger.LogError($"BaseRewardUI {Name}: no currency to show");
            return;
        }

        SetReward(currency.Amount, EconomyServices.Current.GetCurrencySprite(currency.Type));
    }

    /// <summary>A reward record's picture and amount.</summary>
    public virtual void SetReward(Record reward)
    {
        if (reward is null)
        {
            Logger.LogError($"BaseRewardUI {Name}: no reward to show");
            return;
        }

        SetSprite(reward.GetSprite());
        ShownAmount = reward.Amount;
        SetText(reward.GetAmountToShow());
    }

    public virtual void SetReward(int amount, Sprite? sprite)
    {
        SetSprite(sprite);
        UpdateRewardAmount(amount);
    }

    /// <summary>A chance: the picture, and the amount with group separators followed by "%".</summary>
    public void SetRewardChance(int amount, Sprite? sprite)
    {
        SetSprite(sprite);
        ShownAmount = amount;
        SetText(RewardTexts.Amount(amount) + "%");
    }

    public void SetTextAndSprite(string text, Sprite? sprite)
    {
        SetSprite(sprite);
        SetText(text);
    }

    /// <summary>Sets the shown amount.</summary>
    public void UpdateRewardAmount(int amount)
    {
        _counter?.Kill();
        _counter = null;
        ShownAmount = amount;
        SetText(RewardTexts.Amount(amount));
    }

    public void Enable(bool enable) => GameObject.SetActive(enable);

    /// <summary>Counts the shown amount from its current value to <paramref name="endValue"/> over the duration, then calls back.</summary>
    public void AnimateTextAsCounter(float duration, int endValue, Action? callback)
    {
        _counter?.Kill();
        var from = ShownAmount;
        if (duration <= 0f || from == endValue)
        {
            UpdateRewardAmount(endValue);
            callback?.Invoke();
            return;
        }

        float value = from;
        _counter = Tweening.To(() => value, v =>
            {
                value = v;
                ShownAmount = (int)MathF.Round(v);
                SetText(RewardTexts.Amount(ShownAmount));
            }, endValue, duration)
            .SetEase(Ease.Linear)
            .SetTarget(this)
            .OnComplete(() =>
            {
                _counter = null;
                ShownAmount = endValue;
                SetText(RewardTexts.Amount(endValue));
                callback?.Invoke();
            });
    }

    protected override void OnDestroy()
    {
        _counter?.Kill();
        base.OnDestroy();
    }

    private void SetSprite(Sprite? sprite)
    {
        if (image is not null)
        {
            image.Sprite = sprite;
        }
    }

    private void SetText(string text)
    {
        if (amountText is not null)
        {
            amountText.Text = text;
        }
    }
}

/// <summary>How a reward shows on a widget: its picture and its amount text.</summary>
public sealed record RewardUIDef(Sprite? Sprite, int Amount, string AmountText);
