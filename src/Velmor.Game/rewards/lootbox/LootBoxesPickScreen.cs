/*
 * Sells loot boxes from one menu and hands each bought box over to a reveal screen. Waking wires
 * the slots' events and the random-box button and fixes the random price; after that each show
 * initialises the slots and each hide releases them, with the particle effects running in between.
 * A slot reports its own purchase by box id, and the box is then looked up in the save. The random
 * box takes a different path: this class rolls it, charges for it and stores it itself.
 */
using System.Globalization;
using System.Numerics;
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Rewards;

/// <summary>
/// The loot-box pick screen (menu LootBoxPickScreen 34), opened from the HUD's loot-box button: one slot per
/// rarity, the event-box slot, the free-box element and a random box at a fixed hard-currency price. Every box
/// bought here is rolled first, paid only when it exists and stored once the payment went through.
/// </summary>
public class LootBoxesPickScreen : MenuScreen
{
    /// <summary>
    /// One sixteenth: an orthographic size of 16 gives the effects scale 1, a size of 8 gives 0.5.
    /// </summary>
    public const float CAMERA_SIZE_TO_SCALE_RATIO = 0.0625f;

    public ParticleSystem[] _fx = [];
    public LootBoxPickSlot? _eventSlot;
    public RectTransform? _smallSlotsContainer;
    public BaseRewardUI? _randomLootboxPriceUI;
    public LootBoxFreeElement? _freeLootBoxElement;
    public Button? _randomButton;

    private List<LootBoxPickSlot>? _lootBoxSlots;
    /// <summary>
    /// Set in OnScreenAwake and used for both the button's label and the charge, so a later change
    /// of the option cannot make the two differ.
    /// </summary>
    private Currency _randomLootboxPrice = new();

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.LootBoxPickScreen;

    /// <summary>The rarity slots, found once under their container.</summary>
    public IReadOnlyList<LootBoxPickSlot> Slots => _lootBoxSlots ??= _smallSlotsContainer == null ? [] : [.. _smallSlotsContainer.GameObject.GetComponentsInChildren<LootBoxPickSlot>(true)];

    public Currency RandomLootboxPrice => _randomLootboxPrice;

    public static void ShowLootBoxesPickScreen()
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the loot-box pick screen");
            return;
        }

        // The screen is fetched asynchronously and ShowMenu is its callback, so the menu may not
        // be up yet when this method returns.
        ui.GetMenuScreenAsync<LootBoxesPickScreen>(MenuScreenType.LootBoxPickScreen, ui.ShowMenu);
    }

    /// <summary>The random box's price: <c>LootBoxPurchaseRandomPrice</c> hard currency.</summary>
    public static Currency GetRandomBoxPrice() => Currency.CreateCurrency(EconomyServices.Current.Options?.LootBoxPurchaseRandomPrice ?? 0, CurrencyType.Hard, string.Empty);

    public LootBoxFreeElement? GetFreeElementObject() => _freeLootBoxElement;

    /// <summary>The random-box button: the box is drawn and rolled now, paid, stored and revealed.</summary>
    public void OnRandomLootboxBuyRequest()
    {
        var manager = LootBoxManager.Instance;
        var data = manager?.PickRandomBox();
        if (manager == null || data == null)
        {
            Logger.LogError("Random lootbox returned null");
            return;
        }

        var box = manager.CreateLootBoxRecord(data.LootBoxID, BoxKind.Purchase);
        if (box == null)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Loot box with ID: {0} couldn't be generated", data.LootBoxID));
            return;
        }

        var price = _randomLootboxPrice;
        // Until the payment succeeds the rolled box is held only by this callback. No failure
        // handler is passed, so after a declined payment nothing here runs: the box is not stored
        // and this screen is not closed.
        EconomyServices.Current.Purchase(SpendSource.Lootbox, price, () =>
        {
            manager.AddNewLootBox(box);
            Close();
            LootBoxScreen.ShowLootBoxScreenForRandomBox(box, price);
        }, null);
    }

    /// <summary>A slot's box was bought and stored: the pick screen gives way to its reveal.</summary>
    public void OnLootBoxPurchaseSuccess(int lootBoxID)
    {
        // The event carries only an id, so the box itself comes from the save. Without a save or a
        // matching box the screen stays open and no reveal starts.
        var box = EconomyServices.Current.Save?.LootBox.GetBoxOfId(lootBoxID, true);
        if (box != null)
        {
            Close();
            LootBoxScreen.ShowLootBoxScreen(box, true);
        }
    }

    public void OnPurchaseMoreRequested(int lootBoxID)
    {
        var info = LootBoxManager.Instance?.GetBoxInfoData(lootBoxID);
        if (info == null)
        {
            Logger.LogError($"Lootbox [{lootBoxID}] has no matching BoxInfoData");
            return;
        }

        // Close is handed over as a callback, so this screen stays open behind the popup until the
        // popup invokes it.
        LootBoxPurchaseManyPopup.ShowLootBoxPurchaseManyPopup(info, Close);
    }

    protected override void OnScreenAwake()
    {
        base.OnScreenAwake();
        foreach (var slot in AllSlots())
        {
            // Removing a handler that is not attached does nothing, so this remove-then-add leaves
            // one subscription per slot even if the slot was wired before.
            slot.OnPurchaseSuccess -= OnLootBoxPurchaseSuccess;
            slot.OnPurchaseSuccess += OnLootBoxPurchaseSuccess;
            slot.OnPurchaseMoreRequested -= OnPurchaseMoreRequested;
            slot.OnPurchaseMoreRequested += OnPurchaseMoreRequested;
        }

        _randomButton?.OnClick.AddListener(OnRandomLootboxBuyRequest);
        _randomLootboxPrice = GetRandomBoxPrice();
        _randomLootboxPriceUI?.SetCurrency(_randomLootboxPrice);
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        if (_freeLootBoxElement != null)
        {
            // Hidden and shown again, the free-box element reads its state anew.
            _freeLootBoxElement.GameObject.SetActive(false);
            _freeLootBoxElement.GameObject.SetActive(true);
        }

        // Pairs with the Release calls in OnWillHide; a slot added to AllSlots takes part in both.
        foreach (var slot in AllSlots())
        {
            slot.Init();
        }
    }

    protected override void OnShown()
    {
        base.OnShown();
        // Worked out on each show, so the effects follow the camera's current size. Without a main
        // camera the size counts as 1, which gives scale 0.0625.
        var scale = (Camera.Main?.OrthographicSize ?? 1f) * CAMERA_SIZE_TO_SCALE_RATIO;
        foreach (var fx in _fx)
        {
            if (fx == null)
            {
                continue;
            }

            fx.Transform.LocalScale = Vector3.One * scale;
            // Particles left from an earlier run are removed first, so the effect starts empty.
            fx.Clear();
            fx.Play();
        }
    }

    protected override void OnWillHide()
    {
        base.OnWillHide();
        foreach (var slot in AllSlots())
        {
            slot.Release();
        }
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        _freeLootBoxElement?.GameObject.SetActive(false);
        foreach (var fx in _fx)
        {
            fx?.Clear();
            fx?.Stop();
        }
    }

    /// <summary>
    /// Yields the event slot first, then the rarity slots. The comparison skips the event slot if
    /// it also sits under the small-slots container; otherwise it would be initialised and released
    /// twice per show.
    /// </summary>
    private IEnumerable<LootBoxPickSlot> AllSlots()
    {
        if (_eventSlot != null)
        {
            yield return _eventSlot;
        }

        foreach (var slot in Slots)
        {
            if (slot != _eventSlot)
            {
                yield return slot;
            }
        }
    }
}
