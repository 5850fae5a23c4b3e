using System.Collections;
using System.Globalization;
using Velmor.City;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;
using static Velmor.SpecialEvents.EventScreenParts;

namespace Velmor.SpecialEvents;

/// <summary>The HUD button of a live event: its icon and slot pictures; a press opens the collection-event dashboard.</summary>
public class EventsButton : HudButton
{
    public Image? _icon;
    public Image? _slot;

    public Sprite? Icon => _icon?.Sprite;

    public Sprite? Slot => _slot?.Sprite;

    public void SetButtonSprites(Sprite? iconSprite, Sprite? slotSprite)
    {
        if (_icon != null && iconSprite != null)
        {
            _icon.Sprite = iconSprite;
        }

        if (_slot != null && slotSprite != null)
        {
            _slot.Sprite = slotSprite;
        }
    }

    public override void OnButtonClicked() => CollectionEventScreen.ShowCollectionEventScreen(null);
}

/// <summary>
/// The season pass's HUD button: it opens the dashboard and pulses after a level-up until the dashboard has shown
/// it. Showing and hiding switch the configured object (the button's own when none is set).
/// </summary>
public class SeasonPassEventsButton : EventsButton
{
    public GameObject? _objectToAffectWhenHiding;
    public EventClip? _levelUpAnimation;

    public GameObject ObjectToAffectWhenHiding => _objectToAffectWhenHiding ?? GameObject;

    public bool PlayingLevelUp => _levelUpAnimation?.IsPlaying == true;

    public void Show() => ObjectToAffectWhenHiding.SetActive(true);

    public void Hide() => ObjectToAffectWhenHiding.SetActive(false);

    public void PlayLevelUpAnimation() => _levelUpAnimation?.Play();

    public void StopLevelUpAnimation() => _levelUpAnimation?.Stop();

    public override void OnButtonClicked() => SeasonPassEventScreen.ShowSeasonPassEventScreen(null);
}

/// <summary>
/// The season pass's experience bar on the HUD: the pass level, the experience toward the next one and the bar,
/// which fills up and starts again when a level is crossed. It follows the pass's experience events while enabled.
/// </summary>
public class SeasonPassEventExperienceBar : Behaviour
{
    public const string MAX_LEVEL_REACHED = "season_pass_event_max_level";
    public const float GLOW_SECONDS = 2f;

    public Image? _xpIcon;
    public ProgressBar? XpBar;
    public Label? _amountText;
    public Label? _levelText;
    public EventClip? _iconAnimation;
    public GameObject? _glow;

    private Coroutine? _barRoutine;
    private Coroutine? _glowRoutine;
    private bool _subscribed;

    public bool GlowShown => _glow?.ActiveSelf == true;

    protected override void OnEnable()
    {
        base.OnEnable();
        Subscribe(true);
    }

    protected override void OnDisable()
    {
        Subscribe(false);
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Subscribe(false);
        base.OnDestroy();
    }

    public void Init()
    {
        if (_xpIcon != null && SeasonPassEventScreen.PassData?.XpSprite is { } sprite)
        {
            _xpIcon.Sprite = sprite;
        }

        UpdateXpValueWithCurrentValues();
    }

    public void OnEventLevelUp() => UpdateXpValueWithCurrentValues();

    /// <summary>Shows where the pass stands (an empty bar before its rewards file is read, a full one at the top).</summary>
    public void UpdateXpValueWithCurrentValues()
    {
        var progress = SeasonPassLevelProgress.Read(SeasonPassEventScreen.PassData, EconomyServices.Current.Save?.SeasonPassEventStatus);
        StopAnimations();
        if (progress.MaxLevel || !progress.HasLevels)
        {
            XpBar?.SetValue01(progress.Fill, progress.MaxLevel, 1f);
            SetText(_amountText, progress.AmountText(EconomyServices.Current.Localize));
            SetText(_levelText, progress.Level.ToString(CultureInfo.InvariantCulture));
            return;
        }

        if (GameObject.ActiveInHierarchy)
        {
            _barRoutine = StartCoroutine(BarAnimation(progress));
        }
        else
        {
            XpBar?.SetValue01(progress.Fill);
            SetTexts(progress);
        }
    }

    private IEnumerator BarAnimation(SeasonPassLevelProgress progress)
    {
        var current = XpBar?.GetCurrentValue() ?? 0f;
        if (current > progress.Fill)
        {
            // A level was crossed: the bar fills up, the level-up shows, and the bar starts again from empty.
            var time = 2f - current;
            XpBar?.SetValue01(1f, true, time);
            yield return new WaitForSeconds(time);
            PlayLevelUp();
            XpBar?.SetValue01(0f);
            current = 0f;
        }

        SetTexts(progress);
        XpBar?.SetValue01(progress.Fill, true, progress.Fill + 1f - current);
        _barRoutine = null;
    }

    private void PlayLevelUp()
    {
        _iconAnimation?.Play();
        if (_glow != null)
        {
            _glow.SetActive(true);
            if (_glowRoutine != null)
            {
                StopCoroutine(_glowRoutine);
            }

            _glowRoutine = StartCoroutine(HideGlow());
        }
    }

    private IEnumerator HideGlow()
    {
        yield return new WaitForSeconds(GLOW_SECONDS);
        _glow?.SetActive(false);
        _glowRoutine = null;
    }

    private void StopAnimations()
    {
        if (_barRoutine != null)
        {
            StopCoroutine(_barRoutine);
            _barRoutine = null;
        }
    }

    private void SetTexts(SeasonPassLevelProgress progress)
    {
        SetText(_amountText, progress.AmountText(EconomyServices.Current.Localize));
        SetText(_levelText, progress.Level.ToString(CultureInfo.InvariantCulture));
    }

    private void Subscribe(bool on)
    {
        if (on == _subscribed)
        {
            return;
        }

        _subscribed = on;
        if (on)
        {
            GameEvents.OnEventLevelUp += UpdateXpValueWithCurrentValues;
            GameEvents.OnEventXpGainedWithoutLevelingUp += UpdateXpValueWithCurrentValues;
        }
        else
        {
            GameEvents.OnEventLevelUp -= UpdateXpValueWithCurrentValues;
            GameEvents.OnEventXpGainedWithoutLevelingUp -= UpdateXpValueWithCurrentValues;
        }
    }
}

/// <summary>
/// The HUD counter of the event currency: coloured and pictured after the running collection event, hidden when
/// none runs. The amount itself is the wallet's, which the HUD shows.
/// </summary>
public class CollectionEventSpecialCurrencyHUD : Behaviour
{
    public Image? _currencyIcon;
    public Label? _currencyText;
    public RectTransform? _layoutToRebuild;

    private bool _subscribed;

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
        Rebuild();
    }

    protected override void OnDisable()
    {
        Rebuild();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            GameEvents.OnCollectionEventFinished -= Refresh;
            _subscribed = false;
        }

        base.OnDestroy();
    }

    /// <summary>Takes the running event's picture and colours, or hides the counter when no event runs.</summary>
    public void Refresh()
    {
        var data = CollectionEventScreen.EventData;
        if (data == null)
        {
            GameObject.SetActive(false);
            return;
        }

        if (_currencyIcon != null && data.CurrencySprite is { } sprite)
        {
            _currencyIcon.Sprite = sprite;
        }

        if (_currencyText != null)
        {
            _currencyText.Color = data.CurrencyTextColor;
            _currencyText.OutlineColor = data.DarkerCurrencyColor;
        }

        if (!_subscribed)
        {
            GameEvents.OnCollectionEventFinished += Refresh;
            _subscribed = true;
        }
    }

    private void Rebuild()
    {
        if (_layoutToRebuild != null)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(_layoutToRebuild);
        }
    }
}

/// <summary>A currency reward shown together with an event-currency reward (the desire slots use it).</summary>
public class CollectionEventSpecialCurrencyReward : Behaviour
{
    public Image? _currencyImage;
    public Label? _currencyText;
    public Image? _specialCurrencyImage;
    public Label? _specialCurrencyText;

    public void SetCurrency(Sprite? currencySprite, int currencyAmount, Sprite? specialCurrencySprite, int specialCurrencyAmount, Color specialCurrencyColor)
    {
        if (_currencyImage != null)
        {
            _currencyImage.Sprite = currencySprite;
        }

        if (_currencyText != null)
        {
            _currencyText.Text = currencyAmount.ToString("N0", CultureInfo.CurrentCulture);
        }

        if (_specialCurrencyImage != null)
        {
            _specialCurrencyImage.Sprite = specialCurrencySprite;
        }

        if (_specialCurrencyText != null)
        {
            _specialCurrencyText.Text = specialCurrencyAmount.ToString("N0", CultureInfo.CurrentCulture);
            _specialCurrencyText.Color = specialCurrencyColor;
        }
    }
}
