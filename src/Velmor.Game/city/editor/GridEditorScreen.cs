using Velmor.Analytics;
using Velmor.API.Localization;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.City;

/// <summary>
/// The placement editor (menu GridEditor): shown while one element of the map is put down — a newly bought one,
/// one taken out of storage, or a placed one the player moves. The element is the map's selected element, dragged
/// by the touch controller; the editor offers confirm, cancel, mirror, store and sell, shows whether the spot is
/// free, charges the price on confirmation and keeps a multi-placeable decoration in hand for one more copy after
/// each purchase. One instance is made on first use and reused.
/// </summary>
public class GridEditorScreen : MenuScreen
{
    public const string WARNING_LOCALIZATION_KEY = "grid_editor_warning";

    public Button? _confirm;
    public Button? _sellButton;
    public Button? _storeButton;
    public Label? _warningText;
    public GameObject? _cancelButton;
    public Label? _elementName;

    /// <summary>The coin and gem counters: the one of the price in hand shows (coins when nothing is charged).</summary>
    public GameObject? _softWallet;
    public GameObject? _hardWallet;

    private bool _isNew;
    private GalleryTabType _originTab;
    private Currency? _buildingCost;
    private bool _forceNoMultiplace;
    private GridElementState? _buildingState;
    private Action<bool>? _buildingPlacedCallback;
    private bool _listening;

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.GridEditor;

    /// <summary>Kept between uses: the editor is made once and shown again for the next element.</summary>
    public override bool DestroyAfterClose => false;

    /// <summary>The element in hand.</summary>
    public GridElementState? BuildingState => _buildingState;

    public bool IsNew => _isNew;

    public GalleryTabType OriginTab => _originTab;

    /// <summary>The price charged on confirmation (a new element) or the removal price offered (a moved one).</summary>
    public Currency? BuildingCost => _buildingCost;

    // ---- openers ----

    /// <summary>A bought element: charged on confirmation; a multi-placeable decoration stays in hand for another copy.</summary>
    public static bool ShowForPurchase(Currency price, GridElementState state, Action<GridEditorScreen>? callback, GalleryTabType originTab, bool forceNoMultiplace, Action<bool>? buildingPlacedCallback)
        => ShowGridEditorScreen(callback, true, price, state, originTab, false, buildingPlacedCallback, forceNoMultiplace);

    /// <summary>An element taken out of storage (under the given tab) on confirmation.</summary>
    public static bool ShowForStoredElement(GridElementState state, GalleryTabType originTab, Action<GridEditorScreen>? callback)
        => ShowGridEditorScreen(callback, true, null, state, originTab, true, null, false);

    /// <summary>A placed element the player moves.</summary>
    public static bool ShowForMoving(GridElementState state, bool canBeStored, Action<GridEditorScreen>? callback)
        => ShowGridEditorScreen(callback, false, null, state, GalleryTabType.None, canBeStored, null, false);

    /// <summary>A placed element the player moves, with the sell button offering its removal for <paramref name="sellPrice"/>.</summary>
    public static bool ShowForMovingOrSelling(Currency sellPrice, GridElementState state, bool canBeStored, Action<GridEditorScreen>? callback)
        => ShowGridEditorScreen(callback, false, sellPrice, state, GalleryTabType.None, canBeStored, null, false);

    /// <summary>
    /// True when the editor will open (the caller then creates a new element at once); false while a dialog is
    /// open, or when the scene has no screen manager.
    /// </summary>
    public static bool ShowGridEditorScreen(Action<GridEditorScreen>? callback, bool isNew, Currency? buildingCost, GridElementState state, GalleryTabType originTab, bool canBeStored, Action<bool>? buildingPlacedCallback, bool forceNoMultiplace)
    {
        if (GameEvents.IsDialogScreenOpen)
        {
            return false;
        }

        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("GridEditorScreen: the scene has no UI manager - the placement editor cannot open");
            return false;
        }

        ui.GetMenuScreenAsync<GridEditorScreen>(MenuScreenType.GridEditor, screen =>
        {
            if (GameEvents.IsDialogScreenOpen)
            {
                Logger.LogError("DialogScreen opened during the GridEditorScreen instanciation.");
            }

            screen.Setup(isNew, buildingCost, state, originTab, canBeStored, buildingPlacedCallback, forceNoMultiplace);
            ui.ShowMenu(screen);
            callback?.Invoke(screen);
        });
        return true;
    }

    /// <summary>The open placement editor of the scene, or none.</summary>
    public static GridEditorScreen? GetOpened()
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        return ui?.GetOpenedMenuScreen(MenuScreenType.GridEditor) is GridEditorScreen { IsOpen: true } screen ? screen : null;
    }

    public void Setup(bool isNew, Currency? buildingCost, GridElementState state, GalleryTabType originTab, bool canBeStored, Action<bool>? buildingPlacedCallback, bool forceNoMultiplace)
    {
        _isNew = isNew;
        _buildingCost = buildingCost;
        _buildingState = state;
        _originTab = originTab;
        _buildingPlacedCallback = buildingPlacedCallback;
        _forceNoMultiplace = forceNoMultiplace;

        var map = Map;
        if (isNew)
        {
            if (map?.SelectedElement != null && GameInput.Exists)
            {
                GameInput.Instance!.SetCameraFocus(map.SelectedElement.Transform.Position, 0f, null);
            }

            _sellButton?.GameObject.SetActive(false);
            _storeButton?.GameObject.SetActive(false);
        }
        else
        {
            _sellButton?.GameObject.SetActive(true);
            _storeButton?.GameObject.SetActive(true);
        }

        SetCancelEnabled(true);
        if (buildingCost == null)
        {
            _sellButton?.GameObject.SetActive(false);
        }

        if (!canBeStored)
        {
            _storeButton?.GameObject.SetActive(false);
        }

        ShowWalletOf(buildingCost);
        if (_elementName != null)
        {
            _elementName.Text = ElementName(state?.ElementId ?? 0);
        }

        if (_warningText != null)
        {
            _warningText.Text = LocalizationService.Instance.LocalizeString(WARNING_LOCALIZATION_KEY);
        }

        RefreshConfirmState();
    }

    /// <summary>The counter of the price's currency: gems for a gems item, coins otherwise.</summary>
    private void ShowWalletOf(Currency? price)
    {
        var hard = price?.Type == CurrencyType.Hard && _hardWallet != null;
        _hardWallet?.SetActive(hard);
        _softWallet?.SetActive(!hard);
    }

    /// <summary>
    /// The current-language name of the element record, empty when the records lack it. Before any game data is
    /// loaded (a tool scene) the definition's name, which was read from the same record, stands in.
    /// </summary>
    private static string ElementName(int elementId)
    {
        var records = Velmor.SDK.VelmorSDK.Entities?.ElementsInfo;
        if (records == null)
        {
            return BalanceManager.Instance?.Data?.GetGridElement(elementId)?.Name ?? string.Empty;
        }

        var record = records.Find(e => e != null && e.Id == elementId);
        return record == null ? string.Empty : GridElementBaseData.LocalizedName(record);
    }

    // ---- buttons ----

    /// <summary>The confirm button: refused (nothing charged or saved) while the element in hand may not stand where it is.</summary>
    public void Confirm()
    {
        var map = Map;
        if (map is { EditorActive: true, SelectedElement: { IsPositionAllowed: false } blocked })
        {
            Logger.LogWarning($"GridEditorScreen: element {blocked.ID} cannot be set down here (it overlaps something or leaves the map) - move it onto free ground or cancel");
            return;
        }

        TryPlacingBuilding(true);
    }

    /// <summary>True when the element was placed or the editor closed; false while a purchase waits for its answer.</summary>
    public bool TryPlacingBuilding(bool keepPlacingIfPossible)
    {
        if (_isNew && IsFromAStorage())
        {
            var storage = Storage;
            var id = _buildingState?.ElementId ?? 0;
            if (storage?.GetStoredGridElement(e => e.ElementID == id && e.GalleryTab == (int)_originTab) == null)
            {
                // The stored entry went while the element was in hand (spent elsewhere): nothing to place, so the
                // element made for it goes too rather than staying on the map unpaid.
                Logger.LogWarning($"GridEditorScreen: element {id} is no longer stored under {_originTab} - the placement is cancelled");
                Cancel();
                return true;
            }

            storage.TakeOutBuilding(id, _originTab, 1);
        }
        else if (_isNew && _buildingCost != null)
        {
            var ui = UIManager.Exists ? UIManager.Instance : null;
            if (ui == null)
            {
                Logger.LogError("GridEditorScreen: no UI manager to charge the purchase - the element stays in hand");
                return false;
            }

            ui.Purchase(SpendSource.BuildingPurchase, _buildingCost, PlaceBuildingAfterPurchase, Cancel);
            return false;
        }

        PlaceBuilding(keepPlacingIfPossible);
        return true;
    }

    /// <summary>Sets the element in hand down where it stands when its spot is free.</summary>
    public bool TryPlacingCurrentElement()
    {
        var map = Map;
        if (map == null || !map.EditorActive || map.SelectedElement == null || !map.SelectedElement.IsPositionAllowed)
        {
            return false;
        }

        return TryPlacingBuilding(false);
    }

    public void PlaceBuilding(bool keepPlacingIfPossible)
    {
        var map = Map;
        var placed = map?.SelectedElement;
        map?.ConfirmEdit(_originTab);
        _buildingPlacedCallback?.Invoke(true);

        var definition = placed?.Data ?? (_buildingState == null ? null : BalanceManager.Instance?.Data?.GetGridElement(_buildingState.ElementId));
        if (_isNew && !IsFromAStorage() && !_forceNoMultiplace && definition is { Multiplaceable: true, Category: GridElementType.Decoration }
            && (keepPlacingIfPossible || IsHidingOrHidden))
        {
            if (IsHidingOrHidden)
            {
                return;
            }

            if (placed != null)
            {
                RePlaceDecorationOnMap(placed);
                return;
            }
        }

        Close();
    }

    public void PlaceBuildingAfterPurchase()
    {
        PlaceBuilding(true);
        var cost = _buildingCost;
        if (cost != null)
        {
            Map?.SelectedElement?.OnPurchase(cost);
        }
    }

    /// <summary>One more copy of a multi-placeable decoration, next to the one just placed, when the wallet can pay for it.</summary>
    public void RePlaceDecorationOnMap(GridElement decoration)
    {
        var map = Map;
        var price = decoration.Data?.CalculateBuyPrice();
        var wallet = EconomyServices.Current.Save?.Wallet;
        if (map == null || price == null || wallet == null || !wallet.CanAfford(price))
        {
            Close();
            return;
        }

        var state = new GridElementState(decoration.ID, ModeType.USR);
        _buildingState = state;
        var copy = map.CreateNewElement(state);
        if (copy == null)
        {
            state.ReleaseInstanceId();
            Close();
            return;
        }

        map.PlaceElementOnEmptySpaceNear(copy, decoration.Transform.Position, false);
        RefreshConfirmState();
    }

    public void Cancel()
    {
        var map = Map;
        if (_isNew)
        {
            _buildingState?.ReleaseInstanceId();
            map?.CancelCreation();
        }
        else
        {
            map?.CancelMovement();
        }

        _buildingPlacedCallback?.Invoke(false);
        Close();
        Profile.Instance?.SaveLocal();
    }

    /// <summary>The mirror button: flips the element in hand (the flag is saved when it is set down).</summary>
    public void Rotate()
    {
        var selected = Map?.SelectedElement;
        selected?.SetCurrentRotation(!selected.CurrentRotation);
    }

    /// <summary>Puts one of the element into storage and takes it off the map.</summary>
    public void Store()
    {
        var state = _buildingState;
        var storage = Storage;
        if (state == null || storage == null)
        {
            Logger.LogError("GridEditorScreen: nothing to store");
            return;
        }

        storage.StoreBuilding(state.ElementId, state.StorageMarketCategory, 1);
        Map?.RemoveElement(state);
        Close();
    }

    /// <summary>Puts the element back where it stood, then offers its removal.</summary>
    public void Sell()
    {
        var state = _buildingState;
        Cancel();
        if (state != null)
        {
            SellBuildingPopup.ShowSellBuildingPopup(state);
        }
    }

    /// <summary>A new element that is bought (not taken from a storage).</summary>
    public bool IsPurchasing() => _isNew && !IsFromAStorage();

    public bool IsFromAStorage() => _originTab is GalleryTabType.Storage or GalleryTabType.Promo;

    /// <summary>The first-building tutorial: the cancel button greys out and stops answering.</summary>
    public void DisableCancelButton() => SetCancelEnabled(false);

    /// <summary>Every wallet counter of the editor hides its buy button.</summary>
    public void HideBankButtons()
    {
        foreach (var wallet in GameObject.GetComponentsInChildren<WalletDisplay>(true))
        {
            wallet.SetButtonVisibility(false);
        }
    }

    // ---- live state ----

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (IsOpen)
        {
            RefreshConfirmState();
        }
    }

    /// <summary>Confirm answers exactly while the element in hand may be set down; the warning and a red footprint show otherwise.</summary>
    private void RefreshConfirmState()
    {
        var map = Map;
        var selected = map?.SelectedElement;
        if (map == null || !map.EditorActive || selected == null)
        {
            return;
        }

        var allowed = selected.IsPositionAllowed;

        // The footprint follows the same answer, also where no overlap changed (a footprint moved off the grid).
        selected.ShowPlacementState();
        if (_confirm != null)
        {
            _confirm.Interactable = allowed;
            foreach (var image in _confirm.GameObject.GetComponentsInChildren<Image>(true))
            {
                image.Greyscale = !allowed;
            }
        }

        _warningText?.GameObject.SetActive(!allowed);
    }

    private void OnEndMovingElement(GridElement element)
    {
        var player = AudioManager.Exists ? AudioManager.Instance?.SFXPlayer : null;
        player?.PlaySound(element.IsPositionAllowed ? "sfx_edit_correct" : "sfx_edit_fail", false);
    }

    private void SetCancelEnabled(bool enabled)
    {
        if (_cancelButton == null)
        {
            return;
        }

        foreach (var image in _cancelButton.GetComponentsInChildren<Image>(true))
        {
            image.Greyscale = !enabled;
        }

        var button = _cancelButton.GetComponent<Button>();
        if (button != null)
        {
            button.Interactable = enabled;
        }
    }

    // ---- transitions ----

    public override void TransitionIn()
    {
        base.TransitionIn();
        GameEvents.TriggerOnGridEditorMode(true);
        Listen(true);
    }

    protected override void OnWillHide()
    {
        base.OnWillHide();
        _buildingPlacedCallback = null;
        GameEvents.TriggerOnGridEditorMode(false);
        Listen(false);
    }

    protected override void OnDestroy()
    {
        Listen(false);
        base.OnDestroy();
    }

    private void Listen(bool on)
    {
        if (on == _listening)
        {
            return;
        }

        _listening = on;
        if (on)
        {
            GameInput.OnEndMovingElement += OnEndMovingElement;
        }
        else
        {
            GameInput.OnEndMovingElement -= OnEndMovingElement;
        }
    }

    private static GridMap? Map => GridMap.Exists ? GridMap.Instance : null;

    private static Velmor.Market.MarketStorage? Storage => Profile.Instance?.Data?.MarketStorage;
}
