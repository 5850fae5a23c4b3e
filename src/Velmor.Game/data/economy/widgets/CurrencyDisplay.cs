using System.Collections;
using System.Globalization;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Item;

namespace Velmor.Economy;

/// <summary>A currency counter: an amount label with a prefix and suffix, and the currency's icon.</summary>
public class CurrencyDisplay : Behaviour
{
    public Label? _amount;
    public Image? _icon;
    public int _currencyAmount;

    public virtual void Set(Currency currency, bool forceShow, string prefix, string sufix)
    {
        ArgumentNullException.ThrowIfNull(currency);
        _currencyAmount = currency.Amount;
        if (_amount != null)
        {
            _amount.Text = string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", prefix, currency.Amount, sufix);
        }

        if (_icon != null)
        {
            // Before the catalogue has its currency pictures, the counter shows the game's own rather than a blank.
            _icon.Sprite = EconomyServices.Current.GetCurrencySprite(currency.Type) ?? Velmor.City.HudArt.Currency(currency.Type);
        }

        if (forceShow)
        {
            Show();
        }
    }

    public virtual void Set(CurrencyType type, int amount) => Set(Currency.CreateCurrency(amount, type, string.Empty), false, string.Empty, string.Empty);

    public virtual void Hide()
    {
        _amount?.GameObject.SetActive(false);
        _icon?.GameObject.SetActive(false);
    }

    public virtual void Show()
    {
        _amount?.GameObject.SetActive(true);
        _icon?.GameObject.SetActive(true);
    }
}

/// <summary>
/// The HUD counter of one currency, bound to the save's wallet: it counts up or down over half a second of real
/// time on every gain or spend of its currency, opens the bank on its "+" button and shows a badge while the
/// bank has news the player has not seen.
/// </summary>
public class WalletDisplay : CurrencyDisplay
{
    public const float COUNT_TIME = 0.5f;

    public CurrencyType _currencyType;
    public GameObject? _notification;
    public Button? _addButton;

    public event Action? OnStoreWillOpen;

    private Button? AddButton => _addButton ?? GetComponent<Button>();

    protected override void OnEnable()
    {
        if (EconomyServices.Current.Save != null)
        {
            UpdateCurrency();
        }

        SystemEvents.OnInitComplete += UpdateCurrency;
        GameEvents.OnCurrencySpend += OnCurrencySpend;
        GameEvents.OnCurrencyGain += OnCurrencyGain;
        AddButton?.OnClick.AddListener(OpenStore);
        SetButtonVisibility(true);
    }

    protected override void OnDisable()
    {
        SystemEvents.OnInitComplete -= UpdateCurrency;
        GameEvents.OnCurrencySpend -= OnCurrencySpend;
        GameEvents.OnCurrencyGain -= OnCurrencyGain;
        AddButton?.OnClick.RemoveAllListeners();
        StopAllCoroutines();
    }

    protected override void Start() => StartCoroutine(WaitAndShow());

    public void UpdateCurrency()
    {
        var wallet = EconomyServices.Current.Save?.Wallet;
        if (wallet != null)
        {
            Set(wallet.GetCurrency(_currencyType).Currency, false, string.Empty, string.Empty);
        }
    }

    /// <summary>Other screens hide the "+" while they are open.</summary>
    public void SetButtonVisibility(bool show)
    {
        var image = GetComponent<Image>();
        if (image != null)
        {
            image.Enabled = show;
        }

        var button = GetComponent<Button>();
        if (button != null)
        {
            button.Enabled = show;
        }
    }

    public void OpenStore()
    {
        OnStoreWillOpen?.Invoke();
        EconomyServices.Current.OpenBank(_currencyType);
    }

    /// <summary>The bank tab of the display's currency: Standard (2) for soft, Premium (1) for hard, Unassigned (-1) otherwise.</summary>
    public int GetBankCategory() => _currencyType switch
    {
        CurrencyType.Soft => 2,
        CurrencyType.Hard => 1,
        _ => -1,
    };

    public void OnCurrencySpend(CurrencyType currencyType, int previous, int current) => AnimateCurrency(currencyType, previous, current);

    public void OnCurrencyGain(CurrencyType currencyType, int previous, int current) => AnimateCurrency(currencyType, previous, current);

    /// <summary>A bank tab was opened: the badge may have gone stale.</summary>
    public void OnTabOpened(int tab)
    {
        if (_notification != null && _notification.ActiveSelf)
        {
            UpdateNotification();
        }
    }

    /// <summary>The bank's discounts changed: the badge may have to show the new one.</summary>
    public void OnDiscountUpdated() => UpdateNotification();

    public void UpdateNotification()
    {
        if (_notification == null)
        {
            return;
        }

        var bank = EconomyServices.Current.Save?.BankState;
        var show = _currencyType != CurrencyType.Event && bank != null
            && (bank.ViewedTabs == null || !bank.ViewedTabs.Contains(GetBankCategory()) || !bank.ViewedNewDiscount);
        _notification.SetActive(show);
    }

    /// <summary>Counts the label from one amount to another over a span of real time, with ease in and out.</summary>
    public IEnumerator FromTo(int start, int end, float time)
    {
        var elapsed = 0f;
        while (elapsed < time)
        {
            if (_amount != null)
            {
                var value = Mathfx.Hermite(start, end, elapsed / time);
                _amount.Text = ((int)System.Math.Floor(value)).ToString(CultureInfo.InvariantCulture);
            }

            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }

        if (_amount != null)
        {
            _amount.Text = end.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void AnimateCurrency(CurrencyType currencyType, int previous, int current)
    {
        if (currencyType != _currencyType || current == _currencyAmount)
        {
            return;
        }

        _currencyAmount = current;
        StartCoroutine(FromTo(previous, current, COUNT_TIME));
    }

    private IEnumerator WaitAndShow()
    {
        yield return new WaitUntil(() => EconomyServices.Current.CatalogueReady && EconomyServices.Current.Save != null);
        yield return null;
        UpdateCurrency();
        UpdateNotification();
    }
}

/// <summary>One reward line: an icon and an amount text.</summary>
public class RewardDisplay : Behaviour
{
    public Image? icon;
    public Label? amount;

    public virtual void Setup(Sprite? iconSprite, string amountTxt)
    {
        if (icon != null)
        {
            icon.Sprite = iconSprite;
        }

        if (amount != null)
        {
            amount.Text = amountTxt;
        }

        Enable();
    }

    public virtual void Enable() => GameObject.SetActive(true);

    public virtual void Disable() => GameObject.SetActive(false);
}

/// <summary>A reward line that can show a fill bar (a moment's reward chance) instead of its plain look.</summary>
public class RewardPercentageDisplay : RewardDisplay
{
    public GameObject? solidRoot;
    public GameObject? barRoot;
    public RectTransform? fillMask;
    public float iniWidth;
    public float endWidth = 80f;

    public override void Setup(Sprite? iconSprite, string amountTxt)
    {
        base.Setup(iconSprite, amountTxt);
        solidRoot?.SetActive(true);
        barRoot?.SetActive(false);
    }

    public void SetupBar(Sprite? iconSprite, string amountTxt, float fillAmount)
    {
        base.Setup(iconSprite, amountTxt);
        solidRoot?.SetActive(false);
        barRoot?.SetActive(true);
        if (fillMask != null)
        {
            var width = iniWidth + ((endWidth - iniWidth) * System.Math.Clamp(fillAmount, 0f, 1f));
            fillMask.SizeDelta = new System.Numerics.Vector2(width, fillMask.SizeDelta.Y);
        }
    }
}

/// <summary>The locked overlay of a catalogue slot: the unlock text and the match-3 and player-level locks.</summary>
public class ItemLockedLayout : Behaviour
{
    public const string LOCK_KEY = "powerUps_unlock_at";

    public Label? _unlockText;
    public LockItem? _XPLock;
    public LockItem? _M3LevelLock;

    public void Enable(bool value, int match3Level, int XPLevel)
    {
        GameObject.SetActive(value);
        if (!value)
        {
            return;
        }

        if (_unlockText != null)
        {
            _unlockText.Text = EconomyServices.Current.Localize(LOCK_KEY).Replace("%i", string.Empty, StringComparison.Ordinal);
        }

        _M3LevelLock?.SetLockItem(match3Level);
        _XPLock?.SetLockItem(XPLevel);
    }
}

/// <summary>A level lock badge: shows the level (with digit grouping) when it is 0 or more, hides itself otherwise.</summary>
[Serializable]
public class LockItem
{
    public GameObject? LockItemObj;
    public Label? LockedText;

    public void SetLockItem(int level)
    {
        LockItemObj?.SetActive(level >= 0);
        if (level >= 0 && LockedText != null)
        {
            LockedText.Text = level.ToString("N0", CultureInfo.InvariantCulture);
        }
    }
}
