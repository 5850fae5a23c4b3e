/*
 * Shows the five-day gift popup and pays the gift when the popup closes. DailyBonusManager decides
 * that a gift is due, sets CanClaim_DailyBonus on the save and calls ShowDailyBonusScreenGUI;
 * OnWillShow then paints the slots from the saved flags and day. The claim button runs Close,
 * which pays through Claim and then has the manager's Reclaim record the day and advance the
 * cycle. Build creates the template and fills the parallel lists that OnWillShow and Claim index
 * by the zero-based day.
 */
using System.Globalization;
using System.Numerics;
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;
using Velmor.API.Localization;

namespace Velmor.Rewards;

/// <summary>One day of the daily-bonus popup.</summary>
public class DailyBonusSlot : Behaviour
{
    /// <summary>
    /// Claim turns this into a CurrencyType: Hard pays hard currency, anything else soft.
    /// </summary>
    public enum Currencys
    {
        Soft = 0,
        Hard = 1,
    }

    public Label? Day;
    /// <summary>
    /// The same label is held in the screen's RewardsText, whose text Claim parses as the amount to
    /// pay.
    /// </summary>
    public Label? RewardText;
    public Image? Bg;
    /// <summary>
    /// Build assigns neither background sprite, so in its slots SetBg falls back to the Yellow and
    /// LightBlue tints.
    /// </summary>
    public Sprite? Bg_Yellow;
    public Sprite? Bg_LightBlue;
    public Image? Item;
    public Sprite? ItemReward;
    public GameObject? Tick;
    public Currencys Currency;
}

/// <summary>The daily-bonus popup (popup DailyBonus 5): the five days, what each pays, which were taken, today's.</summary>
public class DailyBonusScreen : PopupScreen
{
    public static readonly Color Yellow = Color.FromRgba(240, 200, 90);
    public static readonly Color LightBlue = Color.FromRgba(120, 190, 240);

    /// <summary>The sample gifts: four days of coins, the fifth of hard currency.</summary>
    public static readonly (int Amount, DailyBonusSlot.Currencys Currency)[] SampleGifts =
    [
        (50, DailyBonusSlot.Currencys.Soft), (100, DailyBonusSlot.Currencys.Soft), (150, DailyBonusSlot.Currencys.Soft),
        (200, DailyBonusSlot.Currencys.Soft), (5, DailyBonusSlot.Currencys.Hard),
    ];

    /// <summary>
    /// This list, TickClaimed and RewardsText share one index, the zero-based day, so a slot must
    /// be added to them together and in day order.
    /// </summary>
    public List<DailyBonusSlot> DailyBonusSlots = [];
    public List<GameObject> TickClaimed = [];
    public List<Label> RewardsText = [];
    public List<Image> BGs = [];
    /// <summary>
    /// Stops a second payment within one showing, even when no manager exists to clear
    /// CanClaim_DailyBonus.
    /// </summary>
    private bool _claimed;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.DailyBonus;

    public static void ShowDailyBonusScreenGUI(Action<DailyBonusScreen>? callback)
    {
        // Checks Exists first, so Instance is read only when there is a screen manager.
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the daily bonus");
            return;
        }

        ui.GetPopupScreenAsync<DailyBonusScreen>(PopupScreenType.DailyBonus, popup =>
        {
            ui.ShowPopup(popup);
            // Runs after ShowPopup, so the caller receives a popup already handed to the screen
            // manager.
            callback?.Invoke(popup);
        });
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        // The same popup object can be shown again, so each showing starts unclaimed; whether a
        // gift is still on offer is then up to the save.
        _claimed = false;
        var save = EconomyServices.Current.Save;
        if (save == null)
        {
            return;
        }

        // Guarantees five flags and a day from 0 to 4, which the indexing below relies on.
        var flags = DailyBonusManager.EnsureFlags(save);
        for (var i = 0; i < flags.Length && i < DailyBonusSlots.Count; i++)
        {
            var slot = DailyBonusSlots[i];
            SetBg(slot, slot.Bg_Yellow, Yellow);
            if (i < TickClaimed.Count)
            {
                TickClaimed[i].SetActive(flags[i]);
            }

            if (i < RewardsText.Count)
            {
                // The amount and the tick share the bottom of the slot, so exactly one of them is
                // visible: the tick once the day is taken.
                RewardsText[i].GameObject.SetActive(!flags[i]);
            }
        }

        // Must follow the loop, which paints every slot yellow and would otherwise cover today's
        // highlight.
        if (save.Day_DailyBonus < DailyBonusSlots.Count)
        {
            var today = DailyBonusSlots[save.Day_DailyBonus];
            SetBg(today, today.Bg_LightBlue, LightBlue);
        }
    }

    private static void SetBg(DailyBonusSlot slot, Sprite? sprite, Color color)
    {
        if (slot.Bg == null)
        {
            return;
        }

        slot.Bg.Sprite = sprite;
        // The tint is touched only when there is no sprite; with one, the image keeps the colour
        // it had.
        if (sprite == null)
        {
            slot.Bg.Color = color;
        }
    }

    /// <summary>
    /// The popup's button: pays the day's gift, records the claim and closes. Only a gift on offer is paid: the
    /// popup shown again after its claim (the screens bring back one that was under another) closes paying nothing.
    /// </summary>
    public override void Close()
    {
        if (!_claimed && EconomyServices.Current.Save is { CanClaim_DailyBonus: true })
        {
            _claimed = true;
            // Claim must come before Reclaim, which moves Day_DailyBonus on. On the fifth day
            // Claim reads index 4 (5 hard in the sample gifts); Reclaim then raises the day to 5
            // and resets it to 0.
            Claim();
            DailyBonusManager.Instance?.Reclaim();
        }

        base.Close();
    }

    /// <summary>Pays the gift of the day: the amount its label reads, in its slot's currency.</summary>
    public void Claim()
    {
        var save = EconomyServices.Current.Save;
        if (save == null)
        {
            return;
        }

        var day = save.Day_DailyBonus;
        // A day outside the list gives null, which fails the parse below and ends in the log
        // without a payment.
        var text = day >= 0 && day < RewardsText.Count ? RewardsText[day].Text : null;
        // Accepts plain digits such as "150" but no thousands separator: "1,000" would fail and
        // pay nothing.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount))
        {
            Logger.LogError("The daily bonus of day " + (day + 1) + " reads '" + text + "', which is no amount: nothing was paid");
            return;
        }

        // A day without a slot counts as soft currency. A negative day cannot get here, because
        // its text was null.
        var hard = day < DailyBonusSlots.Count && DailyBonusSlots[day].Currency == DailyBonusSlot.Currencys.Hard;
        var type = hard ? CurrencyType.Hard : CurrencyType.Soft;
        // Only changes the wallet in memory; the save to storage comes from Reclaim, which Close
        // calls next.
        save.Wallet.Add(EarnSource.DailyBonus, Currency.CreateCurrency(amount, type, hard ? "Hard" : "Soft"));
        (AudioManager.Exists ? AudioManager.Instance!.SFXPlayer : null)?.PlaySound("sfx_daily_bonus", false);
    }

    /// <summary>The template: a title, five day slots in a row and the claim button.</summary>
    public static GameObject Build(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Daily Bonus Screen");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        var panel = EconomyTemplates.Box(root, "Panel", rounded, EconomyTemplates.Panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-640f, -300f), new Vector2(640f, 300f));
        var title = EconomyTemplates.Text(panel, "Title", LocalizationService.BoldCaption("daily_bonus_title", "Daily bonus"), 46f, EconomyTemplates.Ink);
        EconomyTemplates.Place(title.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(40f, -110f), new Vector2(-40f, -20f));
        var screen = root.GameObject.AddComponent<DailyBonusScreen>();
        for (var i = 0; i < SampleGifts.Length; i++)
        {
            // Slots are 220 wide with a gap of 20: the first spans -600 to -380 and the fifth 360
            // to 580, inside the panel's -640 to 640.
            var x = -600f + (i * 240f);
            var box = EconomyTemplates.Box(panel, "Day " + (i + 1), rounded, Yellow, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, -170f), new Vector2(x + 220f, 170f));
            var slot = box.GameObject.AddComponent<DailyBonusSlot>();
            slot.Bg = box.GameObject.GetComponent<Image>();
            slot.Currency = SampleGifts[i].Currency;
            var dayCaption = EconomyTemplates.Text(box, "Day Caption", LocalizationService.Caption("daily_bonus_day", "Day"), 30f, EconomyTemplates.DarkInk);
            // The caption takes the left 62% aligned right and the number the rest aligned left,
            // so the two labels read as one phrase.
            EconomyTemplates.Place(dayCaption.RectTransform, new Vector2(0f, 1f), new Vector2(0.62f, 1f), new Vector2(0f, -60f), Vector2.Zero);
            dayCaption.Alignment = TextAnchor.MiddleRight;
            slot.Day = EconomyTemplates.Text(box, "Day", (i + 1).ToString(CultureInfo.InvariantCulture), 30f, EconomyTemplates.DarkInk);
            EconomyTemplates.Place(slot.Day.RectTransform, new Vector2(0.62f, 1f), Vector2.One, new Vector2(8f, -60f), Vector2.Zero);
            slot.Day.Alignment = TextAnchor.MiddleLeft;
            var icon = RectTransform.Create("Item", box);
            EconomyTemplates.Place(icon, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-60f, -50f), new Vector2(60f, 70f));
            slot.Item = icon.GameObject.AddComponent<Image>();
            slot.Item.PreserveAspect = true;
            var currency = slot.Currency == DailyBonusSlot.Currencys.Hard ? CurrencyType.Hard : CurrencyType.Soft;
            // Falls back to the HUD's own picture when the economy has no sprite for the currency.
            slot.ItemReward = EconomyServices.Current.GetCurrencySprite(currency) ?? Velmor.City.HudArt.Currency(currency);
            slot.Item.Sprite = slot.ItemReward;
            // Claim reads this text back as the amount, so it must stay a bare invariant integer,
            // without a prefix or currency sign.
            slot.RewardText = EconomyTemplates.Text(box, "Reward", SampleGifts[i].Amount.ToString(CultureInfo.InvariantCulture), 34f, EconomyTemplates.DarkInk);
            EconomyTemplates.Place(slot.RewardText.RectTransform, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 10f), new Vector2(0f, 70f));
            var tick = EconomyTemplates.Text(box, "Tick", "<b>\u2713</b>", 64f, EconomyTemplates.Go);
            EconomyTemplates.Place(tick.RectTransform, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 0f), new Vector2(0f, 90f));
            // Hidden until OnWillShow reads the saved flags.
            tick.GameObject.SetActive(false);
            slot.Tick = tick.GameObject;
            screen.DailyBonusSlots.Add(slot);
            screen.TickClaimed.Add(tick.GameObject);
            screen.RewardsText.Add(slot.RewardText);
            screen.BGs.Add(slot.Bg!);
        }

        // Named as every popup's closing button is: claiming is how this popup closes.
        var claim = EconomyTemplates.Box(panel, "OK Button", rounded, EconomyTemplates.Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-170f, 20f), new Vector2(170f, 100f));
        var caption = EconomyTemplates.Text(claim, "Caption", LocalizationService.BoldCaption("daily_bonus_claim", "Claim"), 32f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(caption.RectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Bound to Close rather than Claim, so the button pays, records the day and dismisses the
        // popup in one step.
        claim.GameObject.AddComponent<Button>().OnClick.AddListener(screen.Close);
        return root.GameObject;
    }
}
