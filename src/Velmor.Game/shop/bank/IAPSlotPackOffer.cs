/*
 * Shows one pack offer in the bank and sells it through the store. Init subscribes to offer
 * updates, then fills the slot for a new pack through InitAsNew or only wakes it through Reopen,
 * and leaves the content row locked at its start. OnEntryAnimationFinished has to follow, since it
 * unlocks the row and starts the swinging. The countdown and the swinging are two coroutines, each
 * with a handle and a running flag, and both are stopped by Hide and OnDisable. Buy checks the
 * pack with the offers manager before asking the store, which calls OnPackBought to grant the
 * contents.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmor.Bank.PackOffer;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Shop;

namespace Velmor.Bank;

/// <summary>
/// One pack offer of the bank: its contents in a row that swings from side to side when it is wider than its view,
/// its countdown when it is time-limited, and its store purchase. A pack that can no longer be bought is never sent
/// to the store; once the store has been paid the pack is granted by pack, never refused.
/// </summary>
public class IAPSlotPackOffer : IAPSlot
{
    public const string DISCOUNT_LOC_KEY = "bank_pack_offer_discount";
    public const string PERCENTAGE_KEY = "%i";

    public GameObject? _timeGO;
    public Label? _timeText;
    public Image? _timeBar;
    public PackBankContentSlot? _contentSlotTemplate;
    public RectTransform? _contentContainer;
    public ScrollRect? _contentScroll;
    /// <summary>
    /// ContentWidth multiplies this by the number of slots instead of measuring them, so it has to
    /// agree with the width at which the template is drawn.
    /// </summary>
    public float _slotWidth = 110f;
    /// <summary>
    /// Seconds for one crossing of the row, so 12 means 24 seconds there and back.
    /// </summary>
    public float _autoScrollTime = 12f;
    public AnimationCurve _scrollAnimCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Designer hooks run when the slot shows and hides; the entry and exit animations hang on them.</summary>
    public Action? OnShow;
    public Action? OnHide;

    /// <summary>
    /// Hide and OnDisable leave this set, so a store answer that comes after the slot has gone
    /// still finds its pack, and a later Init with the same pack takes the shorter Reopen path.
    /// </summary>
    private PackOfferData? _packOffer;
    private Coroutine? _timeUpdateRoutine;
    private Coroutine? _autoscrolling;
    private readonly List<PackBankContentSlot> _contentSlots = [];
    private bool _followingOffers;

    // Set while the routine runs: a routine may end within its first step, before its handle is stored.
    private bool _countingDown;
    private bool _scrolling;

    /// <summary>The pack shown.</summary>
    public PackOfferData? PackOffer => _packOffer;

    public IReadOnlyList<PackBankContentSlot> ContentSlots => _contentSlots;

    /// <summary>
    /// Both parts are needed: a routine that ends by itself lowers the flag but leaves its handle,
    /// while StopTimer clears the handle.
    /// </summary>
    public bool IsCountingDown => _timeUpdateRoutine != null && _countingDown;

    public bool IsAutoScrolling => _autoscrolling != null && _scrolling;

    public void Init(PackOfferData packOffer)
    {
        ArgumentNullException.ThrowIfNull(packOffer);
        // Removing the handler before adding it keeps a single subscription however often Init is
        // called on a slot that is already following.
        GameEvents.OnPackOffersUpdate -= OnPackOffersUpdate;
        GameEvents.OnPackOffersUpdate += OnPackOffersUpdate;
        _followingOffers = true;
        if (_packOffer == packOffer)
        {
            Reopen();
        }
        else
        {
            InitAsNew(packOffer);
        }

        ResetAndLockScrollbar();
    }

    public void InitAsNew(PackOfferData packOffer)
    {
        ArgumentNullException.ThrowIfNull(packOffer);
        _packOffer = packOffer;
        var product = ShopWorld.Catalogue?.GetPackIAPData(packOffer.OfferID);
        if (product != null)
        {
            // This also activates the object, which StartTimer below relies on. It writes the
            // name, picture, ribbon and background animation from the product, so the pack's own
            // values must be set after it.
            base.Init(product);
        }
        else
        {
            GameObject.SetActive(true);
            Logger.LogError("IAPSlotPackOffer: pack " + packOffer.OfferID + " has no store product");
        }

        if (Name != null)
        {
            Name.Text = Services.Localize(packOffer.NameLocalizationTag);
        }

        if (product != null && ShopWorld.Catalogue?.GetPackOfferData(product.PackOfferId) is { } catalogued)
        {
            SetItemSprite(catalogued.PackOfferSprite);
        }

        EnableBackgroundAnimation(true);
        if (RedTitle != null)
        {
            // With 30 percent off, a localized text holding "%i%" shows "30%".
            RedTitle.Text = Services.Localize(DISCOUNT_LOC_KEY).Replace(PERCENTAGE_KEY, packOffer.PercentageOff.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }

        RedTitleGO?.SetActive(packOffer.PercentageOff > 0);

        StartTimer();
        OnShow?.Invoke();
        SetSlots();
    }

    /// <summary>
    /// Wakes the slot for the pack it already shows: texts, price and content slots are kept, while
    /// the payment lock is released and the countdown starts again. Activation comes first because
    /// StartTimer does nothing on an inactive object.
    /// </summary>
    public void Reopen()
    {
        GameObject.SetActive(true);
        ReleasePayment();
        EnableBackgroundAnimation(true);
        StartTimer();
        OnShow?.Invoke();
    }

    /// <summary>The content row back at its start, not scrolling, the view locked until the entry animation ends.</summary>
    public void ResetAndLockScrollbar()
    {
        // The swinging must stop before the row is moved back, or its next step would overwrite
        // the position.
        StopAutoScrolling();
        if (_contentContainer != null)
        {
            _contentContainer.AnchoredPosition = new Vector2(0f, _contentContainer.AnchoredPosition.Y);
        }

        if (_contentScroll != null)
        {
            _contentScroll.StopMovement();
            _contentScroll.Enabled = false;
        }
    }

    /// <summary>The end of the entry animation: the view may be dragged and the row starts swinging.</summary>
    public void OnEntryAnimationFinished()
    {
        if (_contentScroll != null)
        {
            _contentScroll.Enabled = true;
        }

        StartAutoScrolling();
    }

    /// <summary>
    /// Starts the exit but leaves the object active, so that the hooks on OnHide can play;
    /// OnHiddenAnimationComplete deactivates it afterwards. Unsubscribing first keeps further offer
    /// updates from hiding the slot again.
    /// </summary>
    public void Hide()
    {
        StopFollowingOffers();
        StopTimer();
        StopAutoScrolling();
        OnHide?.Invoke();
    }

    /// <summary>The end of the exit animation.</summary>
    public void OnHiddenAnimationComplete() => GameObject.SetActive(false);

    public void OnPackOffersUpdate()
    {
        if (_packOffer != null && GameObject.ActiveSelf && !PackOffersManager.CanBeOffered(_packOffer))
        {
            Hide();
        }
    }

    /// <summary>One content slot per line of the pack that still gives something.</summary>
    public void SetSlots()
    {
        CleanSlots();
        var bar = _contentScroll?.VerticalScrollbar;
        bar?.GameObject.SetActive(false);
        // The catalogue's content for this offer id wins; the pack's own content is used when the
        // catalogue, its entry or that entry's content is missing.
        var lines = _packOffer == null ? null : ShopWorld.Catalogue?.GetPackOfferData(_packOffer.OfferID)?.OfferContent ?? _packOffer.OfferContent;
        if (_contentSlotTemplate != null && _contentContainer != null && lines != null)
        {
            foreach (var line in lines)
            {
                if (line == null || !line.CanBeCollected())
                {
                    continue;
                }

                var slot = GameObject.Instantiate(_contentSlotTemplate.GameObject, _contentContainer.Transform).GetComponent<PackBankContentSlot>()!;
                slot.GameObject.SetActive(true);
                slot.Init(line);
                _contentSlots.Add(slot);
            }
        }

        bar?.GameObject.SetActive(true);
    }

    public void CleanSlots()
    {
        foreach (var slot in _contentSlots)
        {
            // When the slot itself is being destroyed, its content slots may already be gone, so
            // those are passed over.
            if (slot != null && !slot.IsDestroyed)
            {
                GameObject.Destroy(slot.GameObject);
            }
        }

        _contentSlots.Clear();
    }

    /// <summary>Buys the pack from the store, unless it can no longer be bought (then nothing is asked and the slot hides).</summary>
    public override void Buy()
    {
        var pack = _packOffer;
        var data = _data;
        if (pack == null || data == null || IsPaying)
        {
            return;
        }

        var manager = PackOffersManager.Exists ? PackOffersManager.Instance : null;
        // A missing manager counts as "can't be bought", because nothing could then confirm the
        // offer before money is asked for.
        if (manager == null || !manager.CanBeBought(pack))
        {
            Logger.LogError("IAPSlotPackOffer: pack " + pack.OfferID + " can't be bought now; the store is not asked");
            Hide();
            return;
        }

        BuyFromStore(data, OnPackBought);
    }

    /// <summary>Paid: the bank closes, the pack is granted (by pack, whatever its offer state now) and its popup opens bought, flying the rewards in when it closes.</summary>
    public void OnPackBought()
    {
        // Released before the early return, so the button works again even when there is no pack
        // to grant.
        ReleasePayment();
        var pack = _packOffer;
        if (pack == null)
        {
            return;
        }

        if (_bankScreenOpen() is { } bank)
        {
            bank.Close();
        }

        var manager = PackOffersManager.Exists ? PackOffersManager.Instance : null;
        Action? flyIn = null;
        if (manager != null)
        {
            // The returned action is not run here; the popup below receives it.
            flyIn = manager.GivePlayerPackOfferWithDelayed(pack);
        }
        else
        {
            // The store has been paid: the contents are still given.
            Logger.LogError("IAPSlotPackOffer: no pack offers manager; the contents of pack " + pack.OfferID + " are given directly");
            flyIn = PackOffersManager.GivePlayerPackContents(pack.OfferContent, animated: true);
        }

        OffersPopup.ShowPackOfferPopupAsPurchased(_data?.PackOfferId ?? pack.OfferID, flyIn);
    }

    /// <summary>
    /// Stops any earlier countdown first, so a slot never runs two, and starts none while the
    /// object is inactive in the hierarchy.
    /// </summary>
    public void StartTimer()
    {
        StopTimer();
        if (GameObject.ActiveInHierarchy)
        {
            _timeUpdateRoutine = StartCoroutine(Countdown());
        }
    }

    public void StopTimer()
    {
        if (_timeUpdateRoutine != null)
        {
            StopCoroutine(_timeUpdateRoutine);
            _timeUpdateRoutine = null;
        }
    }

    public void StartAutoScrolling()
    {
        StopAutoScrolling();
        if (GameObject.ActiveInHierarchy)
        {
            _autoscrolling = StartCoroutine(AutoScroll());
        }
    }

    public void StopAutoScrolling()
    {
        if (_autoscrolling != null)
        {
            StopCoroutine(_autoscrolling);
            _autoscrolling = null;
        }
    }

    /// <summary>The width of the content row: spacing, padding and slots, times the row's horizontal scale.</summary>
    public float ContentWidth()
    {
        var n = _contentSlots.Count;
        var row = _contentContainer?.GameObject.GetComponent<HorizontalLayoutGroup>();
        var spacing = row?.Spacing ?? 0f;
        var padding = row?.Padding ?? default;
        var scale = _contentContainer?.Transform.LocalScale.X ?? 1f;
        // With 5 slots of 110, spacing 10, padding 20 on both sides and scale 1, this is 50 + 40 +
        // 550 = 640; a scale of 0.5 makes it 320.
        return ((spacing * n) + padding.Left + padding.Right + (_slotWidth * n)) * scale;
    }

    /// <summary>
    /// Drives the steps by hand so that the flag is lowered in one place, whichever exit
    /// CountdownSteps takes.
    /// </summary>
    private IEnumerator Countdown()
    {
        _countingDown = true;
        try
        {
            var steps = CountdownSteps();
            while (steps.MoveNext())
            {
                yield return steps.Current;
            }
        }
        finally
        {
            _countingDown = false;
        }
    }

    private IEnumerator CountdownSteps()
    {
        // Hidden first, so each early exit below leaves a pack without a running time limit with
        // no timer on show.
        _timeGO?.SetActive(false);
        var timers = ShopWorld.Timers;
        var manager = PackOffersManager.Exists ? PackOffersManager.Instance : null;
        if (_packOffer is not TimeLimitedPackOffer || manager == null || timers == null)
        {
            yield break;
        }

        var id = manager.GetTimeLimitedPackTimedActionId(_packOffer.OfferID);
        var action = id == 0 ? null : timers.GetTimedAction(id);
        if (action == null)
        {
            yield break;
        }

        var whole = (double)((action.EndDate - action.StartDate) / TimedAction.TICKS_PER_SECOND);
        _timeGO?.SetActive(true);
        while (true)
        {
            // Measured from the clock on each pass rather than counted down, so late wake-ups
            // don't add up.
            var left = TimeSpan.FromTicks(action.EndDate - TimedActionsManager.CurrentTime.Ticks);
            if (_timeText != null)
            {
                _timeText.Text = CommonTools.FormattedTimeWithDynamicPrecision(left);
            }

            if (_timeBar != null)
            {
                // The bar fills as time passes: with 3600 seconds in all and 900 left it stands at
                // 1 - 0.25 = 0.75. An offer with no length shows a full bar.
                _timeBar.FillAmount = whole > 0 ? (float)(1d - (left.TotalSeconds / whole)) : 1f;
            }

            yield return new WaitForSeconds(1f);
            // This tests the value taken before the wait, so the final reading stays up for a
            // second before the text is blanked.
            if (left <= TimeSpan.Zero)
            {
                if (_timeText != null)
                {
                    _timeText.Text = string.Empty;
                }

                if (_timeBar != null)
                {
                    _timeBar.FillAmount = 1f;
                }

                yield break;
            }
        }
    }

    private IEnumerator AutoScroll()
    {
        _scrolling = true;
        try
        {
            var steps = AutoScrollSteps();
            while (steps.MoveNext())
            {
                yield return steps.Current;
            }
        }
        finally
        {
            _scrolling = false;
        }
    }

    private IEnumerator AutoScrollSteps()
    {
        // Width and view are read once per start, so a change of content needs StartAutoScrolling
        // again.
        var width = ContentWidth();
        var view = _contentScroll != null ? RectTransform.Of(_contentScroll.GameObject).Rect.Width : 0f;
        if (_contentContainer == null || width <= view)
        {
            yield break;
        }

        var from = 0f;
        // The row moves left by what doesn't fit: 640 wide in a view of 400 gives -240, which
        // brings its right end into view.
        var to = -(width - view);
        // Each pass is one crossing, after which the two ends trade places; only stopping the
        // coroutine ends it.
        while (true)
        {
            var elapsed = 0f;
            while (true)
            {
                var t = System.Math.Clamp(_autoScrollTime > 0f ? elapsed / _autoScrollTime : 1f, 0f, 1f);
                // Halfway in time, with a curve value of 0.5, a crossing from 0 to -240 stands at
                // -120.
                var x = from + ((to - from) * _scrollAnimCurve.Evaluate(t));
                _contentContainer.AnchoredPosition = new Vector2(x, _contentContainer.AnchoredPosition.Y);
                if (t >= 1f)
                {
                    break;
                }

                yield return null;
                elapsed += Time.DeltaTime;
            }

            (from, to) = (to, from);
        }
    }

    /// <summary>
    /// A bank that is already hiding counts as not open, so OnPackBought doesn't close it a second
    /// time.
    /// </summary>
    private BankScreen? _bankScreenOpen()
    {
        var ui = Velmor.UI.UIManager.Exists ? Velmor.UI.UIManager.Instance : null;
        return ui?.GetOpenedMenuScreen(Velmor.UI.MenuScreenType.Bank) is BankScreen bank && !bank.IsHidingOrHidden ? bank : null;
    }

    private void StopFollowingOffers()
    {
        if (_followingOffers)
        {
            GameEvents.OnPackOffersUpdate -= OnPackOffersUpdate;
            _followingOffers = false;
        }
    }

    /// <summary>
    /// The base call releases the payment lock. Enabling the object again restores neither the
    /// subscription nor the coroutines; Init does that.
    /// </summary>
    protected override void OnDisable()
    {
        StopFollowingOffers();
        StopTimer();
        StopAutoScrolling();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        StopFollowingOffers();
        CleanSlots();
        base.OnDestroy();
    }
}
