/*
 * Keeps one pack button in the city HUD in step with the packs on offer. PackOffersHUD reacts to
 * the pack update event, or to Init, by reading the offerable packs, letting ChoosePack pick one
 * and passing it to PackOfferButton.Setup. Setup hides the button when there is no pack; otherwise
 * it fills the labels, shows the button and, for a time-limited pack, runs a countdown coroutine
 * that refreshes about once a second. BuildButton creates the button's parts, and its result must
 * be assigned to packOfferButton1 before an update can show anything.
 */
using System.Collections;
using System.Globalization;
using Velmor.Bank;
using Velmor.Bank.PackOffer;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using System.Numerics;
using Velmor.Shop;

namespace Velmor.City;

/// <summary>
/// The city HUD's pack button: it advertises the best current pack, permanent and golden-pass packs (and the first
/// promo pack) first, then flash, constant and login packs (and the second promo pack); constant packs give way to a
/// promo pack. It follows every change of the offers from its creation to its destruction.
/// </summary>
public class PackOffersHUD : Behaviour
{
    public PackOfferButton? packOfferButton1;
    public LayoutGroup? _layoutToRefresh;

    /// <summary>
    /// Keeps adding and removing the handler paired; a handler added twice would run twice for each
    /// update.
    /// </summary>
    private bool _subscribed;

    protected override void Awake()
    {
        base.Awake();
        if (!_subscribed)
        {
            GameEvents.OnPackOffersUpdate += UpdatePackofferButtons;
            _subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        // The event belongs to GameEvents, not to this object, so a handler left on it would still
        // be called after the destruction.
        if (_subscribed)
        {
            GameEvents.OnPackOffersUpdate -= UpdatePackofferButtons;
            _subscribed = false;
        }

        base.OnDestroy();
    }

    /// <summary>
    /// Reads the present offers at once, for packs that were announced before this HUD could show
    /// them.
    /// </summary>
    public void Init() => UpdatePackofferButtons();

    public void OpenBank() => BankScreen.Show(null);

    /// <summary>The pack the button should advertise now, or none.</summary>
    public static PackOfferData? ChoosePack(List<PackOfferData> offerable)
    {
        ArgumentNullException.ThrowIfNull(offerable);
        // FindAll returns new lists, so the sorting below leaves the caller's list in its own
        // order. Sorting here decides which promo counts as the first.
        var promos = offerable.FindAll(p => p is PromoPack);
        PackOffersManager.SortPacksList(promos);
        var rest = offerable.FindAll(p => p is not PromoPack);
        var first = rest.FindAll(p => p is PermanentPack and not FacebookLoginPack);
        // Takes what the first group left out, so a login pack lands here even if it is also a
        // PermanentPack. One promo on offer is enough to drop the constant packs.
        var second = rest.FindAll(p => !(p is PermanentPack and not FacebookLoginPack) && !(promos.Count > 0 && p is ConstantPack));
        if (promos.Count >= 1)
        {
            first.Add(promos[0]);
        }

        if (promos.Count >= 2)
        {
            second.Add(promos[1]);
        }

        // The promo was added at the end, so the group is sorted again to let it compete with the
        // permanent packs.
        PackOffersManager.SortPacksList(first);
        PackOffersManager.SortPacksList(second);
        // The second group counts only when the first is empty. With promos A and B (A sorted
        // first) and a constant pack, the groups are [A] and [B], and A is chosen; with the
        // constant pack alone, that pack is chosen. An empty list gives null, which hides the
        // button.
        return first.Count > 0 ? first[0] : second.Count > 0 ? second[0] : null;
    }

    /// <summary>The look of the pack button: icon, name, discount badge, ending-soon marker and countdown.</summary>
    public static PackOfferButton BuildButton(RectTransform parent, Sprite? rounded)
    {
        // The box is larger than its parent: 10 units beyond the left, top and bottom edges and
        // 150 beyond the right one.
        var box = EconomyTemplates.Box(parent, "Pack Offer Button", rounded, EconomyTemplates.Panel, Vector2.Zero, Vector2.One, new Vector2(-10f, -10f), new Vector2(150f, 10f));
        var button = box.GameObject.AddComponent<PackOfferButton>();
        box.GameObject.AddComponent<Button>();
        var iconRect = RectTransform.Create("Icon", box);
        EconomyTemplates.Place(iconRect, new Vector2(0f, 0.3f), new Vector2(1f, 1f), new Vector2(6f, 0f), new Vector2(-6f, -6f));
        button.icon = iconRect.GameObject.AddComponent<Image>();
        button.icon.PreserveAspect = true;
        button.icon.RaycastTarget = false;
        button.titleLabel = EconomyTemplates.Text(box, "Title", string.Empty, 20f, EconomyTemplates.Ink);
        // The title lies over the lower part of the icon, which also starts at 0.3 of the height;
        // the dark outline keeps it readable there.
        EconomyTemplates.Place(button.titleLabel.RectTransform, new Vector2(0f, 0.3f), new Vector2(1f, 0.55f), new Vector2(4f, 0f), new Vector2(-4f, 0f));
        button.titleLabel.OutlineColor = EconomyTemplates.DarkInk;
        button.offLabel = EconomyTemplates.Text(box, "Discount", string.Empty, 26f, EconomyTemplates.Ink);
        EconomyTemplates.Place(button.offLabel.RectTransform, Vector2.One, Vector2.One, new Vector2(-80f, -36f), new Vector2(14f, 8f));
        button.offLabel.OutlineColor = EconomyTemplates.Stop;
        button.offLabel.GameObject.SetActive(false);
        // Sits in the same top right corner as the discount label, so the two overlap; Countdown
        // hides the discount when it turns this marker on.
        var soon = EconomyTemplates.Box(box, "Ending Soon", rounded, Color.FromRgba(240, 180, 60), Vector2.One, Vector2.One, new Vector2(-50f, -36f), new Vector2(10f, 6f));
        var bolt = RectTransform.Create("Clock", soon);
        bolt.Stretch(4f);
        var boltImage = bolt.GameObject.AddComponent<Image>();
        boltImage.Sprite = HudArt.Level;
        boltImage.PreserveAspect = true;
        button._endingSoon = soon.GameObject;
        soon.GameObject.SetActive(false);
        var countdown = EconomyTemplates.Box(box, "Countdown", rounded, new Color(0f, 0f, 0f, 0.5f), Vector2.Zero, new Vector2(1f, 0.3f), new Vector2(2f, 2f), new Vector2(-2f, 0f));
        button.countdownLabel = EconomyTemplates.Text(countdown, "Time Left", string.Empty, 20f, EconomyTemplates.Ink);
        button.countdownLabel.RectTransform.Stretch();
        button._countdownParent = countdown.GameObject;
        countdown.GameObject.SetActive(false);
        return button;
    }

    public void UpdatePackofferButtons()
    {
        // The manager announces the packs it activates at start before it marks itself started: the button reads
        // them then, not only once the start is over.
        var manager = PackOffersManager.IsReady() ? PackOffersManager.Instance : null;
        // Until the manager is ready the list is empty, so the button is hidden rather than left
        // with an old pack.
        var offerable = manager != null ? manager.GetAllOfferablePacks() : [];
        if (packOfferButton1 == null)
        {
            Logger.LogError("PackOffersHUD: the pack button is missing; the HUD's pack offers are not updated");
            return;
        }

        packOfferButton1.Setup(ChoosePack(offerable));
        // Runs after Setup because Setup may have shown or hidden the button, which changes what
        // the layout has to arrange.
        _layoutToRefresh?.SetLayoutHorizontal();
    }
}

/// <summary>One HUD pack button: the pack's name, icon, discount, and for packs that run out a countdown with an ending-soon marker under a day.</summary>
public class PackOfferButton : Behaviour
{
    public const int FACEBOOK_PACK_ID = 3;
    public static readonly TimeSpan EndingSoon = TimeSpan.FromHours(24);

    public PackOfferData? packOffer;
    public Label? titleLabel;
    public Image? icon;
    public Label? offLabel;
    public GameObject? _endingSoon;
    public GameObject? _countdownParent;
    public Label? countdownLabel;
    /// <summary>
    /// Id of the shown pack's timer; 0 means there is none and makes Countdown end.
    /// </summary>
    public int timedActionId;
    public int percentageOff;

    private Coroutine? _countdown;

    public bool isTimedPack => packOffer is TimeLimitedPackOffer;

    /// <summary>
    /// Goes by the offer's id, while ChoosePack goes by the FacebookLoginPack type, so the two have
    /// to agree. With no pack it is false.
    /// </summary>
    public bool isFacebookPack => packOffer?.OfferID == FACEBOOK_PACK_ID;

    /// <summary>
    /// A handle alone is not proof of a running countdown, as it can belong to a routine that has
    /// already ended.
    /// </summary>
    public bool IsCountingDown => _countdown is { IsDone: false };

    protected override void Awake()
    {
        base.Awake();
        GameObject.GetComponent<Button>()?.OnClick.AddListener(OnButtonClicked);
    }

    public int GetPackId() => packOffer?.OfferID ?? 0;

    public void Setup(PackOfferData? pack)
    {
        packOffer = pack;
        if (pack == null)
        {
            Hide();
            return;
        }

        // Clears what the previous pack left, since the same button is reused for each pack.
        offLabel?.GameObject.SetActive(false);
        _endingSoon?.SetActive(false);
        percentageOff = pack.PercentageOff;
        if (titleLabel != null)
        {
            titleLabel.Text = string.IsNullOrEmpty(pack.NameLocalizationTag) ? string.Empty : EconomyServices.Current.Localize(pack.NameLocalizationTag);
        }

        if (offLabel != null)
        {
            offLabel.Text = percentageOff.ToString(CultureInfo.InvariantCulture) + "%";
            // 40 shows as "40%"; zero, a negative value or the Facebook pack shows no badge.
            offLabel.GameObject.SetActive(!isFacebookPack && percentageOff > 0);
        }

        if (icon != null)
        {
            icon.Sprite = pack.ButtonIcon;
            icon.Enabled = icon.Sprite != null;
        }

        // The button must be active before SetupCountdown, which starts no coroutine on an
        // inactive object.
        Show();
        SetupCountdown();
    }

    private void SetupCountdown()
    {
        _countdownParent?.SetActive(isTimedPack);
        if (isTimedPack)
        {
            var manager = PackOffersManager.Exists ? PackOffersManager.Instance : null;
            // With no manager the id becomes 0, and the countdown then hides its panel and ends on
            // its first pass.
            timedActionId = manager?.GetTimeLimitedPackTimedActionId(packOffer!.OfferID) ?? 0;
            // A routine that ended at once (no timer yet) leaves a finished handle: it is started again.
            if (!IsCountingDown && GameObject.ActiveInHierarchy)
            {
                _countdown = StartCoroutine(Countdown());
            }
        }
        else
        {
            timedActionId = 0;
            StopCountdown();
        }
    }

    /// <summary>
    /// Reads the pack and the timer id afresh on each pass, so a change from one timed pack to
    /// another needs no restart; a running routine takes up the new id within about a second.
    /// </summary>
    private IEnumerator Countdown()
    {
        while (true)
        {
            if (timedActionId == 0 || ShopWorld.Timers is not { } timers)
            {
                _countdownParent?.SetActive(false);
                _endingSoon?.SetActive(false);
                break;
            }

            _countdownParent?.SetActive(true);
            var left = timers.CheckTimedActionProgress(timedActionId);
            // The limit is strict: exactly 24:00:00 left shows no marker, 23:59:59 does.
            var endingSoon = isTimedPack && !isFacebookPack && left < EndingSoon;
            _endingSoon?.SetActive(endingSoon);
            if (endingSoon)
            {
                offLabel?.GameObject.SetActive(false);
            }

            // Zero is still shown; the first negative value ends the routine. The panel and its
            // last text then stay until another setup or hide changes them.
            if (left < TimeSpan.Zero)
            {
                break;
            }

            if (countdownLabel != null)
            {
                countdownLabel.Text = CommonTools.FormattedTimeWithDynamicPrecision(left);
            }

            yield return new WaitForSeconds(1f);
        }

        _countdown = null;
    }

    // A button switched off with its HUD part loses its running countdown: it starts again when the part comes back.
    protected override void OnEnable()
    {
        base.OnEnable();
        // Before the first Setup there is no pack, so there is nothing to restart.
        if (packOffer != null && !IsCountingDown)
        {
            SetupCountdown();
        }
    }

    protected override void OnDisable()
    {
        StopCountdown();
        base.OnDisable();
    }

    private void StopCountdown()
    {
        if (_countdown != null)
        {
            StopCoroutine(_countdown);
            // Clearing the handle makes IsCountingDown false, so a later setup can start a new
            // routine, and a second stop does nothing.
            _countdown = null;
        }
    }

    public void Hide()
    {
        // Stopped here explicitly, before the object goes inactive; OnDisable may stop it again
        // without effect.
        StopCountdown();
        GameObject.SetActive(false);
    }

    public void Show() => GameObject.SetActive(true);

    public void OnButtonClicked()
    {
        // The pack is null before the first Setup and after a Setup with null; a press is then
        // only logged.
        if (packOffer == null)
        {
            Logger.LogWarning("PackOfferButton: pressed with no pack to show");
            return;
        }

        packOffer.OpenScreen();
    }
}
