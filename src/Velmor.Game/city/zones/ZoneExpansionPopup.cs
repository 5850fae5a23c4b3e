/*
 * Sells a zone's expansion and clears the decorations that cover a locked zone.
 * ShowZoneExpansionPopup fetches the popup, fills it through Setup and shows it; UnlockZone then
 * checks currency and items before anything is taken, removes the items and goes through
 * SpendCurrency to Expand, where the caller's confirm action runs. Later steps run from callbacks,
 * so the zone is passed along as an argument instead of being read again from the shared _data
 * field. LockedZoneMarker works apart from the popup: CheckIfZoneUnlocked ties it to a zone, and
 * its two coroutines prepare and remove the decorations.
 */
using System.Collections;
using Velmor.Analytics;
using Velmor.API.Localization;
using Velmor.Boot;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Inventory;
using Velmor.UI;

/// <summary>
/// The popup that sells a zone's expansion (popup Zone): its name and picture, what it costs in currency and
/// items, how long it takes, and the expand button — or the level it needs, or that it is not offered. The
/// expand button takes the items, then the currency, and starts the zone's timer; a currency payment that does
/// not complete gives the items back.
/// </summary>
public class ZoneExpansionPopup : PopupScreen
{
    public Label? _titleText;
    public Image? _zoneImage;
    public UIItemSlot[] _itemSlots = [];
    public Label? _expandTimeText;
    public GameObject? _unlockPanel;
    public GameObject? _unavailablePanel;
    public Label? _unlockLevelText;
    public GameObject? _expandButton;
    public GameObject? _greyButton;
    public GameObject? _requirementsContainer;
    private ZoneData? _data;
    /// <summary>
    /// Replaced by every Setup and run by Expand, so a popup that is used again calls the action of
    /// its latest caller.
    /// </summary>
    private Action? _onConfirm;
    /// <summary>
    /// True while OnCurrencyGain is subscribed; repeated shows or hides therefore leave one
    /// subscription at most.
    /// </summary>
    private bool _listening;

    public ZoneData? Data => _data;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.Zone;

    /// <summary>
    /// The popup arrives through a callback, so it cannot be returned; the caller's callback gets
    /// it after it is set up and shown, and is not called without a UI manager.
    /// </summary>
    public static void ShowZoneExpansionPopup(ZoneData data, Action? onConfirm, Action<ZoneExpansionPopup>? callback)
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("ZoneExpansionPopup: the scene has no UI manager - the expansion popup cannot open");
            return;
        }

        ui.GetPopupScreenAsync<ZoneExpansionPopup>(PopupScreenType.Zone, popup =>
        {
            popup.Setup(data, onConfirm);
            ui.ShowPopup(popup);
            callback?.Invoke(popup);
        });
    }

    /// <summary>
    /// Can run again for another zone: both branches on Available set the same five panels and
    /// buttons, so none keeps its state from the zone before.
    /// </summary>
    public void Setup(ZoneData data, Action? onConfirm)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        _onConfirm = onConfirm;
        IsShowing = true;
        if (_titleText != null)
        {
            _titleText.Text = LocalizationService.Instance.LocalizeString(data.NameToLocalize);
        }

        if (_zoneImage != null)
        {
            var image = data.Image;
            // The picture's parent is switched, so whatever surrounds the picture disappears with
            // it when the zone has no image.
            _zoneImage.Transform.Parent?.GameObject.SetActive(image != null);
            _zoneImage.Sprite = image;
        }

        SetItemSlots();
        // Without a loaded profile the level counts as 0, so an available zone that requires level
        // 1 or more shows as locked.
        var level = Profile.Instance?.Data?.Stats.PlayerLevel ?? 0;
        if (data.Available)
        {
            // Reaching the level is enough: with RequiredLevel 5, level 4 shows the lock panel and
            // grey button, level 5 the expand button.
            var tooLow = level < data.RequiredLevel;
            _unlockPanel?.SetActive(tooLow);
            if (tooLow && _unlockLevelText != null)
            {
                _unlockLevelText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}", data.RequiredLevel);
            }

            _expandButton?.SetActive(!tooLow);
            _greyButton?.SetActive(tooLow);
            _requirementsContainer?.SetActive(true);
            _unavailablePanel?.SetActive(false);
        }
        else
        {
            _unlockPanel?.SetActive(false);
            _expandButton?.SetActive(false);
            _greyButton?.SetActive(false);
            _requirementsContainer?.SetActive(false);
            _unavailablePanel?.SetActive(true);
        }

        if (_expandTimeText != null)
        {
            _expandTimeText.Text = CommonTools.SecondsToFormattedString(data.SecondsToUnlock, false);
        }
    }

    /// <summary>The currency first (when the zone costs any), then the items, while slots remain; the rest hidden.</summary>
    public void SetItemSlots()
    {
        if (_data == null)
        {
            return;
        }

        // The next free slot. With three slots, a currency cost and three items, the cost takes
        // slot 0, two items take slots 1 and 2, and the third is not displayed; UnlockZone still
        // works from the full RequiredItems.
        var next = 0;
        if (_data.CurrencyCost is { Amount: > 0 } cost && _itemSlots.Length > 0)
        {
            _itemSlots[0].GameObject.SetActive(true);
            _itemSlots[0].SetUpAsRequirement(cost, true);
            next = 1;
        }

        foreach (var item in _data.RequiredItems)
        {
            if (next >= _itemSlots.Length)
            {
                break;
            }

            _itemSlots[next].GameObject.SetActive(true);
            _itemSlots[next].SetUpAsRequirement(item, true);
            next++;
        }

        for (var i = next; i < _itemSlots.Length; i++)
        {
            _itemSlots[i].GameObject.SetActive(false);
        }
    }

    /// <summary>The expand button: checks the currency and the items, takes the items, then the currency, then expands.</summary>
    public void UnlockZone()
    {
        var data = _data;
        var economy = EconomyServices.Current;
        var wallet = economy.Save?.Wallet;
        if (data == null || wallet == null)
        {
            Logger.LogError("ZoneExpansionPopup: no zone or no save - nothing was paid");
            return;
        }

        var ui = UIManager.Exists ? UIManager.Instance : null;
        // Currency is tested before the items are touched, so a player who is short of it keeps
        // them; the charge itself happens in SpendCurrency.
        if (!wallet.CanAfford(data.CurrencyCost))
        {
            if (ui != null)
            {
                ui.ShowNotEnoughCurrencyPopup(data.CurrencyCost, Close, null);
            }
            else
            {
                Logger.LogError("ZoneExpansionPopup: no UI manager for the not-enough-currency popup");
            }

            return;
        }

        var inventory = InventoryManager.Exists ? InventoryManager.Instance : null;
        if (data.RequiredItems.Length > 0)
        {
            if (inventory == null)
            {
                Logger.LogError("ZoneExpansionPopup: no inventory to take the zone's items from - nothing was paid");
                return;
            }

            var missing = inventory.GetMissingItems(SpendSource.ZoneExpansion, data.RequiredItems);
            if (missing.Count > 0)
            {
                // UnlockZone is handed over as the follow-up, so when it is called, both checks
                // run again on the new amounts.
                economy.ShowMissingResourcesPopup(MissingResourcesTrigger.ZoneExpansion, missing, UnlockZone, Close);
                return;
            }

            // The charge is passed as a continuation, because the currency must not be taken
            // before the removal has called back.
            inventory.RemoveItemsWithCancelCallback(SpendSource.ZoneExpansion, data.RequiredItems, () => SpendCurrency(data), Close, RemoveItemMode.NotTriggerBuyPopup);
            return;
        }

        SpendCurrency(data);
    }

    /// <summary>
    /// Runs once the items are gone, so every way out of it has to end in Expand or in
    /// GiveItemsBack.
    /// </summary>
    private void SpendCurrency(ZoneData data)
    {
        // No cost and a cost of 0 or less both count as free and skip the purchase.
        if (data.CurrencyCost is not { Amount: > 0 } cost)
        {
            Expand(data);
            return;
        }

        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("ZoneExpansionPopup: no UI manager to charge the expansion - the items are given back");
            GiveItemsBack(data);
            return;
        }

        // Whatever stops the purchase (a declined confirmation, the go-to-bank choice or a plain close of the
        // not-enough-currency popup) gives the items back: they were taken for an expansion that did not start.
        var completed = false;
        // Refund is passed for two outcomes; this flag returns the items once even if both are
        // reported.
        var refunded = false;
        void Refund()
        {
            if (completed || refunded)
            {
                return;
            }

            refunded = true;
            GiveItemsBack(data);
            Close();
        }

        ui.Purchase(SpendSource.ZoneExpansion, cost, () =>
        {
            // Marked before Expand, which closes this popup: a cancel reported during or after
            // that must not return the items.
            completed = true;
            Expand(data);
        }, Refund, Refund);
    }

    private void Expand(ZoneData data)
    {
        _onConfirm?.Invoke();
        Velmor.Boot.GameNotificationsManager.Instance.NotificationsData.ZoneExpanded(data.NameToLocalize, data.SecondsToUnlock);
        (AudioManager.Exists ? AudioManager.Instance!.SFXPlayer : null)?.PlaySound("sfx_expand_started", false);
        // Saved after the confirm action, so profile changes it makes before returning are
        // included.
        EconomyServices.Current.SaveProfile();
        Close();
    }

    private static void GiveItemsBack(ZoneData data)
    {
        var inventory = InventoryManager.Exists ? InventoryManager.Instance : null;
        foreach (var item in data.RequiredItems)
        {
            inventory?.AddItem(EarnSource.MissingResourcesForZoneExpansion, item.ID, item.Amount, true);
        }
    }

    protected override void OnShown()
    {
        base.OnShown();
        if (!_listening)
        {
            GameEvents.OnCurrencyGain += OnCurrencyGain;
            _listening = true;
        }
    }

    protected override void OnHidden()
    {
        StopListening();
        base.OnHidden();
    }

    public override void UnsubscribeScreen()
    {
        StopListening();
        base.UnsubscribeScreen();
    }

    /// <summary>
    /// A gain in any currency sets up the slots again; the arguments are not used.
    /// </summary>
    private void OnCurrencyGain(CurrencyType type, int previous, int current) => SetItemSlots();

    /// <summary>
    /// The event is static, so a handler left on it would keep the popup reachable and keep calling
    /// it.
    /// </summary>
    private void StopListening()
    {
        if (_listening)
        {
            GameEvents.OnCurrencyGain -= OnCurrencyGain;
            _listening = false;
        }
    }
}

/// <summary>
/// Links a group of hand-placed decorations to the locked zone under it; the zone's unlock takes them away one
/// by one with their removal animation. A marker over no locked zone removes its group at once.
/// </summary>
public class LockedZoneMarker : Behaviour
{
    public List<LockedZoneDeco> _lockedZoneDecos = [];
    public AnimatorController? AnimatorController;
    public bool _addedAnimators;

    /// <summary>
    /// The first collider under the marker's position that belongs to a Zone decides which zone the
    /// group is tied to.
    /// </summary>
    public void CheckIfZoneUnlocked(int layerMask)
    {
        var position = Transform.Position;
        var hits = Physics2D.OverlapPointAll(new System.Numerics.Vector2(position.X, position.Y), layerMask);
        var zone = hits.Select(c => c.GetComponentInParent<Zone>()).FirstOrDefault(z => z != null);
        if (zone == null)
        {
            var group = Transform.Parent?.GameObject ?? GameObject;
            GameObject.Destroy(group);
            return;
        }

        zone.AddLockedZoneMarkerToZone(this);
        AddDecosToMarkerList();
        if (zone.IsZoneUnlockeableByPlayer())
        {
            StartCoroutine(AddAnimatorsToDecos());
        }
    }

    protected override void Awake()
    {
        base.Awake();

        // A list of this marker's own, also when the marker is a copy of a template.
        _lockedZoneDecos = [.. _lockedZoneDecos];
    }

    /// <summary>
    /// Appends to what the list already holds without checking for repeats, so a second call would
    /// list the same decorations again.
    /// </summary>
    public void AddDecosToMarkerList()
    {
        var parent = Transform.Parent?.GameObject;
        if (parent != null)
        {
            _lockedZoneDecos.AddRange(parent.GetComponentsInChildren<LockedZoneDeco>(true));
        }
    }

    public IEnumerator AddAnimatorsToDecos()
    {
        if (_addedAnimators)
        {
            yield break;
        }

        // Set before the first pause, so a second run started meanwhile ends at once.
        _addedAnimators = true;
        // A copy is walked because the list may change during the pauses; decorations destroyed in
        // a pause are skipped.
        foreach (var deco in _lockedZoneDecos.ToList())
        {
            if (deco == null || deco.IsDestroyed)
            {
                continue;
            }

            var animator = deco.GameObject.GetComponent<Animator>() ?? deco.GameObject.AddComponent<Animator>();
            animator.Enabled = false;
            // At most one decoration is handled per frame, so 20 of them spread over about 20
            // frames.
            yield return WaitForEndOfFrame.Instance;
        }
    }

    /// <summary>
    /// Starts the removals wait seconds apart without waiting for one to finish. Three decorations
    /// with a wait of 0.2 start at about 0, 0.2 and 0.4 seconds, and the coroutine ends at about
    /// 0.6; a skipped decoration still costs its pause.
    /// </summary>
    public IEnumerator AnimateAndRemoveDecos(float wait)
    {
        foreach (var deco in _lockedZoneDecos.ToList())
        {
            if (deco != null && !deco.IsDestroyed)
            {
                StartCoroutine(deco.AnimateAndRemoveDeco(AnimatorController));
            }

            yield return new WaitForSeconds(wait);
        }
    }
}
