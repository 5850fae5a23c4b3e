/*
 * Runs the sale or the presentation of one pack. Init or InitAsPurchased fills the data, texts and
 * slots, and the popup is shown only if that succeeded. Buy hands the product to the store, which
 * calls OnPackBought; that marks the pack as bought, grants it and keeps the returned fly-in in
 * animatedRewardCallback until Close runs it through AcquireOffer. _hasBeenBought decides what the
 * button, Close and OnPackOffersUpdate do. Slots are rebuilt on each setup and destroyed once the
 * popup is hidden, while _data stays, so a late delivery can still be granted.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmor.Bank;
using Velmor.Bank.PackOffer;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Shop;

/// <summary>
/// The popup of one pack offer (popup Offer 1): its picture, name, discount, description, one slot per line the
/// player can still collect, and a button that buys it through the store and then only closes. A purchased form
/// shows a pack bought elsewhere with its contents received. A bought pack's contents fly in when the popup closes.
/// While a payment runs the buy button does nothing; a pack that stops being offered unbought closes the popup.
/// </summary>
public class OffersPopup : PopupScreen
{
    /// <summary>
    /// Its text may hold "%s", which Init replaces with the price.
    /// </summary>
    public const string BUY_NOW_LOC_KEY = "pack_offer_popup_buy_btn";
    public const string OK_LOC_KEY = "pack_offer_popup_ok_btn";
    public const string DISCOUNT_LOC_KEY = "pack_offer_discount";
    public const string PURCHASED_SOUND = "sfx_pack_purchased";

    public RectTransform? _contentElements;
    /// <summary>
    /// Kept inactive and copied by SetSlots; ClearContainer spares it when it sits in the row.
    /// </summary>
    public OfferSlot? _slotTemplate;
    public Label? _packTittle;
    public Image? _packImage;
    public Label? _discountText;
    public Label? _buyButtonText;
    public Label? _descriptionText;
    public Button? closeInfoButton;
    public Button? _buyButton;
    public Button? _closeButton;
    public ScrollRect? _scrollView;
    public List<ParticleSystem> _particleFx = [];
    public float _scrollAnimTime = 2f;
    public float _scrollAnimDelay = 0.5f;
    public AnimationCurve _scrollAnimCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    /// <summary>
    /// The width RowWidth counts for each slot; it is not measured from the slots, so it has to
    /// follow the template's width.
    /// </summary>
    public float _slotWidth = 246f;

    private readonly List<OfferSlot> _contentSlots = [];
    private PackOfferData? _data;
    private string _productId = string.Empty;
    private bool _hasBeenBought;
    /// <summary>
    /// The fly-in still owed to the player, set by a grant or by InitAsPurchased. AcquireOffer
    /// empties it as it runs it.
    /// </summary>
    private Action? animatedRewardCallback;
    private bool _reopenBankOnClose;
    /// <summary>
    /// Tab to reopen, taken from the product in Init. InitAsPurchased leaves it alone, since it
    /// also turns reopening off.
    /// </summary>
    private BankCategory _iapCategory = BankCategory.Unassigned;
    private bool _subscribed;
    /// <summary>
    /// Not null only while the intro scroll runs; IsScrolling relies on that.
    /// </summary>
    private Coroutine? _scrollRoutine;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.Offer;

    public IReadOnlyList<OfferSlot> ContentSlots => _contentSlots;

    public PackOfferData? Data => _data;

    public string ProductId => _productId;

    public bool HasBeenBought => _hasBeenBought;

    public bool RewardActionPending => animatedRewardCallback != null;

    public BankCategory IapCategory => _iapCategory;

    public bool IsScrolling => _scrollRoutine != null;

    /// <summary>
    /// Asks the store about any running purchase, not only one started from this popup.
    /// </summary>
    private static bool PaymentRunning => IAPManager.Exists && IAPManager.Instance?.IsPurchaseRunning == true;

    /// <summary>Opens the popup on a pack sold by the store product <paramref name="productId"/>.</summary>
    public static void ShowPackOfferPopup(string productId, int offerId, bool reopenBankOnClose)
    {
        var ui = Screens(offerId);
        ui?.GetPopupScreenAsync<OffersPopup>(PopupScreenType.Offer, popup =>
        {
            // On false Init has already logged the reason, and the popup is simply not shown.
            if (popup.Init(productId, offerId, reopenBankOnClose))
            {
                ui.ShowPopup(popup);
            }
        });
    }

    /// <summary>Shows a pack bought elsewhere; <paramref name="onClose"/> (the reward fly-in, may be none) runs when it closes.</summary>
    public static void ShowPackOfferPopupAsPurchased(int offerId, Action? onClose)
    {
        var ui = Screens(offerId);
        if (ui == null)
        {
            // Nothing to show the pack on: the player still gets the fly-in of what was paid for.
            onClose?.Invoke();
            return;
        }

        ui.GetPopupScreenAsync<OffersPopup>(PopupScreenType.Offer, popup =>
        {
            // A failed setup drops its own copy of onClose, so running it in the else branch does
            // not run it twice.
            if (popup.InitAsPurchased(offerId, onClose))
            {
                ui.ShowPopup(popup);
            }
            else
            {
                onClose?.Invoke();
            }
        });
    }

    private static UIManager? Screens(int offerId)
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("OffersPopup: no screen manager to show pack " + offerId + " on");
            return null;
        }

        // The popup templates must be in the factory's table before a caller asks for the screen.
        PurchasePopupTemplates.EnsureRegistered(ui.ScreensFactory.Table);
        return ui;
    }

    protected override void OnScreenAwake()
    {
        base.OnScreenAwake();
        _buyButton?.OnClick.AddListener(Buy);
        _closeButton?.OnClick.AddListener(Close);
        // The template is only a source for copies and must not appear as a slot of its own.
        _slotTemplate?.GameObject.SetActive(false);
        // Keeps a second call from subscribing twice, which would handle each update twice.
        // OnDestroy undoes the subscription; the static event would otherwise keep calling a
        // destroyed popup.
        if (!_subscribed)
        {
            GameEvents.OnPackOffersUpdate += OnPackOffersUpdate;
            _subscribed = true;
            closeInfoButton?.OnClick.AddListener(CloseButtonAction);
            closeInfoButton?.GameObject.SetActive(false);
        }
    }

    /// <summary>Sets the popup up to sell a pack; false (logged) when no product of the player's level sells it or the pack is unknown.</summary>
    public bool Init(string productId, int offerId, bool reopenBankOnClose)
    {
        // State of an earlier use is wiped first, so an old fly-in or bought mark cannot leak into
        // this pack.
        _hasBeenBought = false;
        animatedRewardCallback = null;
        _reopenBankOnClose = reopenBankOnClose;
        _productId = productId ?? string.Empty;
        ClearContainer();
        var catalogue = ShopWorld.Catalogue;
        // Only products for the player's level are searched, and the full identifier has to match
        // exactly.
        var product = catalogue?.GetIapDatasByLevel().Find(p => p != null && p.GetFullProductIdentifier() == _productId);
        var pack = catalogue?.GetPackOfferData(offerId);
        if (product == null || pack == null)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "OffersPopup: pack {0} with product '{1}' cannot be shown: {2}", offerId, _productId, pack == null ? "no such pack" : "no product of the player's level sells it"));
            // Without data, Buy and SetSlots do nothing and OnPackOffersUpdate returns early.
            _data = null;
            return false;
        }

        _iapCategory = product.Category;
        _data = pack;
        SetupTexts(pack);
        // The store's localized price is used when there is a store, the product's default price
        // otherwise.
        var price = IAPManager.Exists && IAPManager.Instance is { } store ? store.GetLocalizedPrice(product) : product.DefaultPrice;
        SetText(_buyButtonText, Localize(BUY_NOW_LOC_KEY).Replace("%s", price, StringComparison.Ordinal));
        SetSlots();
        // Comes after SetSlots because the scroll compares the row's width, counted from the
        // slots, with the visible width.
        StartIntroScroll();
        return true;
    }

    /// <summary>Sets the popup up on a pack already bought; false (logged) for an unknown pack.</summary>
    public bool InitAsPurchased(int offerId, Action? onClose)
    {
        _hasBeenBought = false;
        _reopenBankOnClose = false;
        _productId = string.Empty;
        animatedRewardCallback = onClose;
        ClearContainer();
        var pack = ShopWorld.Catalogue?.GetPackOfferData(offerId);
        if (pack == null)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "OffersPopup: bought pack {0} is not in the catalogue", offerId));
            _data = null;
            // Ownership of the action goes back to the caller, which runs it itself when this
            // returns false.
            animatedRewardCallback = null;
            return false;
        }

        _data = pack;
        SetupTexts(pack);
        SetSlots();
        // Must follow SetSlots: it writes the "got it" text on the slots that exist at this
        // moment.
        SetPackAsBought();
        StartIntroScroll();
        return true;
    }

    private void SetupTexts(PackOfferData pack)
    {
        if (_packImage != null)
        {
            _packImage.Sprite = pack.PackOfferSprite;
            _packImage.Enabled = _packImage.Sprite != null;
        }

        SetText(_packTittle, Localize(pack.NameLocalizationTag));
        // A pack with 30 percent off turns "%i" into "30".
        SetText(_discountText, Localize(DISCOUNT_LOC_KEY).Replace("%i", pack.PercentageOff.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        SetText(_descriptionText, Localize(pack.DescLocalizationTag));
    }

    /// <summary>One slot per line the player can still collect, in the pack's order.</summary>
    public void SetSlots()
    {
        DestroySlots();
        if (_data == null || _slotTemplate == null || _contentElements == null)
        {
            return;
        }

        foreach (var line in _data.OfferContent ?? [])
        {
            // A pack of five lines, two of which cannot be collected, gives three slots.
            if (line == null || !line.CanBeCollected())
            {
                continue;
            }

            var copy = GameObject.Instantiate(_slotTemplate.GameObject, _contentElements.Transform);
            // The copy is taken from an inactive template, so it has to be switched on.
            copy.SetActive(true);
            var slot = copy.GetComponent<OfferSlot>()!;
            slot.Init(line);
            slot.OnInfoButtonClickCallback += EnabledCloseInfo;
            _contentSlots.Add(slot);
        }
    }

    private void StartIntroScroll()
    {
        if (_scrollRoutine != null)
        {
            StopCoroutine(_scrollRoutine);
            _scrollRoutine = null;
        }

        if (_scrollView != null)
        {
            // A routine stopped halfway has left the scroll view disabled, so it is enabled again
            // here.
            _scrollView.Enabled = true;
        }

        if (_contentElements != null)
        {
            _contentElements.AnchoredPosition = new Vector2(0f, _contentElements.AnchoredPosition.Y);
        }

        // Scrolls only when the popup is active and the row is wider than its parent; otherwise
        // the row rests at x 0.
        if (GameObject.ActiveInHierarchy && RowWidth() > VisibleWidth())
        {
            _scrollRoutine = StartCoroutine(IntroScroll());
        }
    }

    /// <summary>The row's full width: spacing and slot width per slot plus the side paddings.</summary>
    public float RowWidth()
    {
        // With spacing 10, paddings of 20 and four slots: 10 * 4 + 20 + 20 + 246 * 4 = 1064.
        // Spacing is counted once per slot, and a missing layout counts as zero.
        var layout = _contentElements?.GameObject.GetComponent<HorizontalLayoutGroup>();
        var n = _contentSlots.Count;
        return ((layout?.Spacing ?? 0f) * n) + (layout?.Padding.Left ?? 0f) + (layout?.Padding.Right ?? 0f) + (_slotWidth * n);
    }

    /// <summary>
    /// The width of the row's parent; without a parent it is 0, so a row of any width counts as too
    /// wide.
    /// </summary>
    private float VisibleWidth() => _contentElements?.Transform.Parent is { } parent ? RectTransform.Of(parent.GameObject).Rect.Width : 0f;

    private IEnumerator IntroScroll()
    {
        var row = _contentElements!;
        // A row of 1064 in a view of 800 starts at x -264 and travels to 0, so the player sees the
        // far end first.
        var start = -(RowWidth() - VisibleWidth());
        if (_scrollView != null)
        {
            // Off while the routine writes the position, so that dragging does not work against
            // it.
            _scrollView.Enabled = false;
        }

        row.AnchoredPosition = new Vector2(start, row.AnchoredPosition.Y);
        yield return new WaitForSeconds(_scrollAnimDelay);
        var timer = 0f;
        while (timer < _scrollAnimTime)
        {
            timer += Time.DeltaTime;
            // The last frame usually overshoots: 2.03 of 2 seconds is clamped to 1.
            var t = System.Math.Clamp(timer / _scrollAnimTime, 0f, 1f);
            row.AnchoredPosition = new Vector2(start + ((0f - start) * _scrollAnimCurve.Evaluate(t)), row.AnchoredPosition.Y);
            // No wait after the last step, so the final position and the cleanup happen in the
            // same frame.
            if (timer < _scrollAnimTime)
            {
                yield return null;
            }
        }

        // Sets the exact end whatever the curve returns at 1, and also covers a scroll time of
        // zero, where the loop never runs.
        row.AnchoredPosition = new Vector2(0f, row.AnchoredPosition.Y);
        if (_scrollView != null)
        {
            _scrollView.Enabled = true;
        }

        _scrollRoutine = null;
    }

    /// <summary>The buy button: after the purchase it only closes; while a payment runs it does nothing.</summary>
    public void Buy()
    {
        if (_hasBeenBought)
        {
            Close();
            return;
        }

        if (PaymentRunning || _data == null)
        {
            return;
        }

        if (!IAPManager.Exists || IAPManager.Instance is not { } store)
        {
            Logger.LogError("OffersPopup: no store purchases to buy pack " + _data.OfferID + " with");
            return;
        }

        // OnPackBought is the store's delivery callback; nothing is granted or marked here.
        store.Purchase(_productId, OnPackBought);
    }

    /// <summary>The store delivered the pack: it shows bought first (so the grant's update does not close it), then it is granted.</summary>
    public void OnPackBought()
    {
        // _data survives hiding, so this throws only when no setup has succeeded or the last one
        // failed.
        var pack = _data ?? throw new InvalidOperationException("the pack popup holds no pack to grant");
        var manager = PackOffersManager.Exists ? PackOffersManager.Instance : null;
        if (manager == null)
        {
            // Thrown back to the purchase manager: the store keeps the purchase and delivers it again.
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "pack {0} cannot be granted without the pack offers", pack.OfferID));
        }

        SetPackAsBought();

        // Paid is paid: granted by the pack itself, whatever changed while the store worked.
        animatedRewardCallback = manager.GivePlayerPackOfferWithDelayed(pack);
        // A popup already hidden will not pass through Close for this purchase, so the fly-in runs
        // right away.
        if (!IsShowing)
        {
            AcquireOffer();
        }
    }

    /// <summary>
    /// Shared by a purchase made here and by InitAsPurchased. From now on the button only closes
    /// and Close no longer waits for a payment.
    /// </summary>
    public void SetPackAsBought()
    {
        _hasBeenBought = true;
        SetText(_buyButtonText, Localize(OK_LOC_KEY));
        foreach (var slot in _contentSlots)
        {
            slot.ShowAsBought();
        }

        if (AudioManager.Exists)
        {
            AudioManager.Instance?.SFXPlayer?.PlaySound(PURCHASED_SOUND, false);
        }
    }

    /// <summary>Runs the stored action once.</summary>
    public void AcquireOffer()
    {
        // The field is emptied before the call, so an action that leads back here finds nothing to
        // run again.
        var action = animatedRewardCallback;
        animatedRewardCallback = null;
        action?.Invoke();
    }

    public override void Close()
    {
        // An unbought popup stays open during a payment, so that the result has a place to show.
        // Once bought it may close even if the store still reports a running purchase.
        if (PaymentRunning && !_hasBeenBought)
        {
            return;
        }

        // Both flags are read before base.Close, so nothing that runs while closing can change
        // which branch follows.
        var bought = _hasBeenBought;
        var reopen = _reopenBankOnClose;
        base.Close();
        if (bought)
        {
            // Runs after the popup has closed. A bought pack never reopens the bank, even when
            // reopening was asked for.
            AcquireOffer();
        }
        else if (reopen)
        {
            OpenBankShowingPackOffers();
        }
    }

    public void OpenBankShowingPackOffers() => BankScreen.ShowInTab(_iapCategory, null);

    /// <summary>A pack that stopped being offered closes its open, unbought popup.</summary>
    public void OnPackOffersUpdate()
    {
        if (!IsShowing || _hasBeenBought || _data == null || PaymentRunning)
        {
            return;
        }

        var manager = PackOffersManager.Exists ? PackOffersManager.Instance : null;
        // A missing manager counts as no longer offered.
        if (manager == null || !manager.CanBeShown(_data.OfferID))
        {
            Close();
        }
    }

    /// <summary>
    /// Reacts only to opening; CloseButtonAction hides the button again.
    /// </summary>
    private void EnabledCloseInfo(bool open)
    {
        if (open)
        {
            closeInfoButton?.GameObject.SetActive(true);
        }
    }

    public void CloseButtonAction()
    {
        closeInfoButton?.GameObject.SetActive(false);
        foreach (var slot in _contentSlots)
        {
            slot.CloseInfoDisplayRequest();
        }
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        foreach (var fx in _particleFx)
        {
            fx?.Play();
        }
    }

    protected override void OnWillHide()
    {
        foreach (var fx in _particleFx)
        {
            fx?.Stop();
        }

        base.OnWillHide();
    }

    protected override void OnHidden()
    {
        // Destroying the slots also releases their skin previews, through OfferSlot.OnDestroy.
        DestroySlots();
        base.OnHidden();
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            GameEvents.OnPackOffersUpdate -= OnPackOffersUpdate;
            _subscribed = false;
        }

        DestroySlots();
        base.OnDestroy();
    }

    /// <summary>
    /// Unsubscribes from each slot before destroying it and then empties the list, so repeated
    /// calls from setup, hiding and OnDestroy find nothing left to do.
    /// </summary>
    private void DestroySlots()
    {
        foreach (var slot in _contentSlots)
        {
            if (slot != null)
            {
                slot.OnInfoButtonClickCallback -= EnabledCloseInfo;
                GameObject.Destroy(slot.GameObject);
            }
        }

        _contentSlots.Clear();
    }

    private void ClearContainer()
    {
        DestroySlots();
        if (_contentElements == null)
        {
            return;
        }

        // Walks over a copy, because destroying a child may change the list being walked.
        // Everything but the template goes, including children that SetSlots did not create.
        foreach (var child in _contentElements.Transform.Children.ToList())
        {
            if (_slotTemplate == null || child.GameObject != _slotTemplate.GameObject)
            {
                GameObject.Destroy(child.GameObject);
            }
        }
    }

    private static string Localize(string key) => string.IsNullOrEmpty(key) ? string.Empty : EconomyServices.Current.Localize(key);

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
