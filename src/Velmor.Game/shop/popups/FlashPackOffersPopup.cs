/*
 * Shows one pack with its picture, discount, price and contents, and sells it through the store.
 * ShowFlashPackOffersPopup runs Setup before the popup is shown; Setup looks up the store record,
 * fills the labels and lets SetContents build the content slots. A tap goes from OnBuyButton to
 * the store, which calls OnPackBought to grant the pack and close. While shown, the popup listens
 * to GameEvents.OnPackOffersUpdate and closes when the pack may no longer be shown. Hiding ends
 * the subscription first, then drops the pack, its store record and the slot copies.
 */
using System.Globalization;
using System.Numerics;
using Velmor.Bank;
using Velmor.Bank.PackOffer;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;
using static Velmor.Economy.EconomyTemplates;

namespace Velmor.Shop;

/// <summary>
/// The compact popup of a flash pack (popup FlashOfferPopup 36), bought in one tap: once paid the contents fly in at
/// once and the popup closes. A pack without a store product cannot be bought here (its buy button hides); a pack
/// that stops being offered closes the popup.
/// </summary>
public class FlashPackOffersPopup : PopupScreen
{
    public const string DISCOUNT_LOC_KEY = "pack_offer_discount";
    /// <summary>
    /// Used for the slots after the first content: an amount of 5 reads "x5". The first content
    /// shows the bare number instead.
    /// </summary>
    public const string AMOUNT_FORMAT = "x{0}";

    public Label? _nameLabel;
    public Image? _itemImage;
    public BaseRewardUI? _priceUI;
    public Label? _iapPriceText;
    public Label? _descriptionText;
    public Label? _discountText;
    public BaseRewardUI? _firstContentReward;
    public BaseRewardUI? _contentTemplate;
    public RectTransform? _contentSlotsParent;
    public Button? _buyButton;
    public Button? _closeButton;

    /// <summary>
    /// Holds the copies SetContents makes, and DestroySlots destroys what is in here. The first
    /// content and the template are not in the list, so they survive a refill.
    /// </summary>
    private readonly List<BaseRewardUI> _contentSlots = [];
    private PackOfferData? _packOffer;
    private IAPData? _iapData;
    /// <summary>
    /// True while the handler is attached to the event. OnShown and StopListening check it, so the
    /// popup holds at most one subscription however often they run.
    /// </summary>
    private bool _listening;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.FlashOfferPopup;

    public PackOfferData? PackOffer => _packOffer;

    public IReadOnlyList<BaseRewardUI> ContentSlots => _contentSlots;

    public static void ShowFlashPackOffersPopup(PackOfferData packOfferData)
    {
        ArgumentNullException.ThrowIfNull(packOfferData);
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("FlashPackOffersPopup: no screen manager to show pack " + packOfferData.OfferID + " on");
            return;
        }

        PurchasePopupTemplates.EnsureRegistered(ui.ScreensFactory.Table);
        ui.GetPopupScreenAsync<FlashPackOffersPopup>(PopupScreenType.FlashOfferPopup, popup =>
        {
            popup.Setup(packOfferData);
            ui.ShowPopup(popup);
        });
    }

    protected override void OnScreenAwake()
    {
        base.OnScreenAwake();
        _buyButton?.OnClick.AddListener(OnBuyButton);
        _closeButton?.OnClick.AddListener(Close);
        // The template exists just to be copied, so it stays inactive; SetContents activates each
        // copy.
        _contentTemplate?.GameObject.SetActive(false);
    }

    public void Setup(PackOfferData pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        _packOffer = pack;
        // Stays null when there is no catalogue or the catalogue returns nothing for this pack;
        // the pack then counts as not sellable below.
        _iapData = ShopWorld.Catalogue?.GetPackIAPData(pack.OfferID);
        SetText(_nameLabel, Localize(pack.NameLocalizationTag));
        SetText(_descriptionText, Localize(pack.DescLocalizationTag));
        // A PercentageOff of 30 turns "%i" in the translated text into "30"; a percent sign has to
        // come from the translation itself.
        SetText(_discountText, Localize(DISCOUNT_LOC_KEY).Replace("%i", pack.PercentageOff.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        if (_itemImage != null)
        {
            _itemImage.Sprite = pack.PackOfferSprite;
            _itemImage.Enabled = _itemImage.Sprite != null;
        }

        // Needs both a store record and a product identifier. The result decides whether the store
        // price and the buy button are visible, and OnBuyButton repeats the same test before it
        // pays.
        var sellable = _iapData != null && !string.IsNullOrEmpty(_iapData.ProductIdentifier);
        if (_iapPriceText != null)
        {
            // Without a running store the label stays empty, although it is still active for a
            // sellable pack.
            _iapPriceText.Text = _iapData != null && IAPManager.Exists && IAPManager.Instance is { } store ? store.GetLocalizedPrice(_iapData) : string.Empty;
            _iapPriceText.GameObject.SetActive(sellable);
        }

        if (_priceUI != null)
        {
            // The currency price appears only for an amount above zero; a missing record, a
            // missing price or 0 hides it. Build places it inside the buy button, so it also
            // disappears with that button.
            var price = _iapData?.RequestCurrency;
            if (price != null && price.Amount > 0)
            {
                _priceUI.SetCurrency(price);
            }

            _priceUI.GameObject.SetActive(price != null && price.Amount > 0);
        }

        if (!sellable)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Flash pack {0} has no store product: it cannot be bought", pack.OfferID));
        }

        _buyButton?.GameObject.SetActive(sellable);
        SetContents(pack);
    }

    /// <summary>
    /// Splits the collectable lines between the large first reward and small copies. For lines of
    /// 100, null, 3 and 2, all but the null collectable, the first reward shows "100" and two slots
    /// show "x3" and "x2".
    /// </summary>
    private void SetContents(PackOfferData pack)
    {
        // Copies from an earlier pack go first, or a second Setup would append to them. The first
        // reward is blanked as well, because a pack with no collectable line would otherwise keep
        // the old picture and amount.
        DestroySlots();
        _firstContentReward?.SetTextAndSprite(string.Empty, null);
        var first = true;
        foreach (var line in pack.OfferContent ?? [])
        {
            if (line == null || !line.CanBeCollected())
            {
                continue;
            }

            // Picks the first collectable line, which need not be the first in the list: null and
            // uncollectable lines before it have already been skipped.
            if (first)
            {
                first = false;
                _firstContentReward?.SetTextAndSprite(line.Amount.ToString(CultureInfo.InvariantCulture), line.GetSpriteIcon());
                HideEmptyPicture(_firstContentReward);
                continue;
            }

            if (_contentTemplate == null || _contentSlotsParent == null)
            {
                continue;
            }

            var copy = GameObject.Instantiate(_contentTemplate.GameObject, _contentSlotsParent.Transform);
            // The template is inactive and its copy starts out the same way, so it has to be
            // switched on to be seen.
            copy.SetActive(true);
            var slot = copy.GetComponent<BaseRewardUI>()!;
            slot.SetTextAndSprite(string.Format(CultureInfo.InvariantCulture, AMOUNT_FORMAT, line.Amount), line.GetSpriteIcon());
            HideEmptyPicture(slot);
            _contentSlots.Add(slot);
        }
    }

    /// <summary>The buy button: nothing without a store product; otherwise the store purchase.</summary>
    public void OnBuyButton()
    {
        // Setup may have found no product, and OnHidden clears both fields, so a press in either
        // state ends here.
        if (_iapData == null || string.IsNullOrEmpty(_iapData.ProductIdentifier) || _packOffer == null)
        {
            return;
        }

        // Ignores the press while the store already has a purchase running, so a double tap does
        // not start a second one.
        if (!IAPManager.Exists || IAPManager.Instance is not { } store || store.IsPurchaseRunning)
        {
            return;
        }

        // The popup stays open during the purchase. OnPackBought runs when the store calls it
        // back, and it reads the pack from _packOffer at that moment.
        store.Purchase(_iapData.GetFullProductIdentifier(), OnPackBought);
    }

    /// <summary>Paid: granted by the pack, the fly-in starts at once and the popup closes.</summary>
    public void OnPackBought()
    {
        // Throws when no pack is held, and below when there is no offers manager, so a purchase
        // that cannot be granted is reported to the caller instead of ending silently.
        var pack = _packOffer ?? throw new InvalidOperationException("the flash-pack popup holds no pack to grant");
        var manager = PackOffersManager.Exists ? PackOffersManager.Instance : null;
        if (manager == null)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "pack {0} cannot be granted without the pack offers", pack.OfferID));
        }

        // The grant returns an action for the delayed part. Invoking it right here starts that
        // part without waiting, and a null result means there is nothing more to run.
        manager.GivePlayerPackOfferWithDelayed(pack)?.Invoke();
        Close();
    }

    protected override void OnShown()
    {
        base.OnShown();
        if (!_listening)
        {
            GameEvents.OnPackOffersUpdate += OnPackOffersUpdate;
            _listening = true;
        }
    }

    protected override void OnWillHide()
    {
        // Unsubscribes before the base class hides the popup, so an offers update that arrives
        // during hiding does not call Close again.
        StopListening();
        base.OnWillHide();
    }

    protected override void OnHidden()
    {
        // The pack is kept until the popup is fully hidden. With both fields null, OnBuyButton and
        // OnPackOffersUpdate return early until the next Setup.
        _packOffer = null;
        _iapData = null;
        DestroySlots();
        base.OnHidden();
    }

    protected override void OnDestroy()
    {
        // Covers a popup destroyed without being hidden: the event would otherwise keep a
        // reference to it. After a normal hide both calls find nothing left to do, as the flag is
        // false and the list is empty.
        StopListening();
        DestroySlots();
        base.OnDestroy();
    }

    public void OnPackOffersUpdate()
    {
        if (!IsShowing || _packOffer == null)
        {
            return;
        }

        var manager = PackOffersManager.Exists ? PackOffersManager.Instance : null;
        // A missing manager counts the same as a pack that may no longer be shown, and the popup
        // closes in both cases.
        if (manager == null || !manager.CanBeShown(_packOffer.OfferID))
        {
            Close();
        }
    }

    private void StopListening()
    {
        if (_listening)
        {
            GameEvents.OnPackOffersUpdate -= OnPackOffersUpdate;
            _listening = false;
        }
    }

    private void DestroySlots()
    {
        foreach (var slot in _contentSlots)
        {
            if (slot != null)
            {
                GameObject.Destroy(slot.GameObject);
            }
        }

        _contentSlots.Clear();
    }

    /// <summary>
    /// Turns the image on or off depending on whether it has a sprite, so a content without an icon
    /// leaves no blank picture. It has to run after SetTextAndSprite, which supplies the sprite.
    /// </summary>
    private static void HideEmptyPicture(BaseRewardUI? reward)
    {
        if (reward?.image != null)
        {
            reward.image.Enabled = reward.image.Sprite != null;
        }
    }

    /// <summary>
    /// A null or empty key gives empty text without a lookup, so packs may leave out their name or
    /// description.
    /// </summary>
    private static string Localize(string key) => string.IsNullOrEmpty(key) ? string.Empty : EconomyServices.Current.Localize(key);

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    public static GameObject Build(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Flash Pack Popup");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        var panel = Box(root, "Panel", rounded, Paper, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-420f, -280f), new Vector2(420f, 280f));
        var popup = root.GameObject.AddComponent<FlashPackOffersPopup>();
        popup._nameLabel = Text(panel, "Name", string.Empty, 40f, DarkInk);
        Place(popup._nameLabel.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(30f, -80f), new Vector2(-120f, -20f));
        popup._descriptionText = Text(panel, "Description", string.Empty, 24f, DarkInk);
        Place(popup._descriptionText.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(30f, -130f), new Vector2(-30f, -84f));
        popup._discountText = Text(panel, "Discount", string.Empty, 30f, Ink);
        Place(popup._discountText.RectTransform, Vector2.One, Vector2.One, new Vector2(-220f, -80f), new Vector2(-110f, -30f));
        popup._discountText.OutlineColor = Stop;
        var picture = RectTransform.Create("Picture", panel);
        // Anchored to the left edge over the full height: x 30 to 230 gives a width of 200, and
        // margins of 140 leave 280 of the panel's 560 units of height.
        Place(picture, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(30f, 140f), new Vector2(230f, -140f));
        popup._itemImage = picture.GameObject.AddComponent<Image>();
        popup._itemImage.PreserveAspect = true;
        popup._firstContentReward = Reward(panel, "First Content", new Vector2(250f, 150f), new Vector2(420f, -140f), 44f);
        var row = RectTransform.Create("Contents", panel);
        Place(row, Vector2.Zero, Vector2.One, new Vector2(430f, 150f), new Vector2(-30f, -140f));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10f;
        // The row sets only positions, not sizes, so the copies keep the 80 by 130 they take over
        // from the template.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        popup._contentSlotsParent = row;
        // The template sits under the panel, outside the row, so it is not part of the row's
        // layout. SetContents puts its copies into the row.
        popup._contentTemplate = Reward(panel, "Content Template", Vector2.Zero, new Vector2(80f, 130f), 26f);
        popup._contentTemplate.GameObject.SetActive(false);
        var buy = Box(panel, "Buy Button", rounded, Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-180f, 30f), new Vector2(180f, 120f));
        popup._iapPriceText = Text(buy, "Price", string.Empty, 34f, DarkInk);
        popup._iapPriceText.RectTransform.Stretch();
        popup._buyButton = buy.GameObject.AddComponent<Button>();
        popup._priceUI = Reward(buy, "Currency Price", Vector2.Zero, Vector2.Zero, 30f);
        RectTransform.Of(popup._priceUI.GameObject).Stretch();
        popup._priceUI.GameObject.SetActive(false);
        popup._closeButton = CloseButton(panel, rounded);
        return root.GameObject;
    }

    /// <summary>
    /// Builds a reward box in one of two ways. An offsetMax of exactly (80, 130) is taken as a
    /// fixed size and offsetMin is ignored; other values are offsets from the parent's left edge.
    /// The test has to match the size Build passes for the content template, so change both
    /// together.
    /// </summary>
    private static BaseRewardUI Reward(RectTransform parent, string name, Vector2 offsetMin, Vector2 offsetMax, float textSize)
    {
        var box = RectTransform.Create(name, parent);
        if (offsetMax == new Vector2(80f, 130f))
        {
            box.SizeDelta = offsetMax;
        }
        else
        {
            Place(box, Vector2.Zero, new Vector2(0f, 1f), offsetMin, offsetMax);
        }

        var reward = box.GameObject.AddComponent<BaseRewardUI>();
        var icon = RectTransform.Create("Icon", box);
        // The icon fills the top 70 percent of the box and the amount the bottom 30 percent, so
        // both scale with its size.
        Place(icon, new Vector2(0f, 0.3f), Vector2.One, Vector2.Zero, Vector2.Zero);
        reward.image = icon.GameObject.AddComponent<Image>();
        reward.image.PreserveAspect = true;
        reward.amountText = Text(box, "Amount", string.Empty, textSize, Ink);
        Place(reward.amountText.RectTransform, Vector2.Zero, new Vector2(1f, 0.3f), Vector2.Zero, Vector2.Zero);
        reward.amountText.OutlineColor = DarkInk;
        return reward;
    }
}
