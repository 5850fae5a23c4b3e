/*
 * Runs the building catalogue from a slot press to an element standing on the map, and keeps its
 * new-element badges. OnItemSelected sends a press to BuyBuildingItem, to PlaceStoredBuilding or
 * to the road editor, depending on the open tab and on what is in storage. Buying and placing both
 * ask GridEditorScreen first, and CreateAndPlace puts the element on the map only if it agrees.
 * Badges come from the UnviewedGridElements list in the save, which the handlers attached in
 * OnScreenAwake update until OnDestroy detaches them.
 */
using System.Numerics;
using Velmor.Core;
using Velmor.Data;
using Velmor.Analytics;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Market;
using Velmor.UI;

namespace Velmor.City;

/// <summary>
/// The city's building catalogue (menu Gallery 3): one tab per category, prices, owned and locked slots, the
/// stored elements and the new-element badges. Pressing a slot buys the element into the placement editor, or
/// takes a stored one out of storage; the editor charges when the player confirms the placement.
/// </summary>
public class Gallery : GalleryScreenBase<GalleryItem>
{
    /// <summary>
    /// Logged by the callback of the soft-currency purchase popup. That callback does not buy the
    /// element, so the player has to press the slot again.
    /// </summary>
    public const string RETRY_PURCHASE_LINE = "retry to buy building, now you have currency";

    protected Vector2 _placementPosition;
    /// <summary>
    /// Turned off by setting PlacementPosition and back on by TransitionIn. In between, every
    /// placement uses the position that was set, not just the first.
    /// </summary>
    protected bool _defaultPlacementPosition = true;
    /// <summary>
    /// Slots that currently have OnItemSelected attached. The set makes a repeated subscription
    /// harmless, where a second handler would buy or place twice on one press, and it tells
    /// OnDestroy which slots to detach.
    /// </summary>
    private readonly HashSet<GalleryItem> _subscribed = [];
    /// <summary>
    /// Tells OnDestroy whether OnScreenAwake got as far as attaching the game event handlers.
    /// </summary>
    private bool _eventsFollowed;

    /// <summary>The world position the next bought or stored element is put at, instead of the automatic placement.</summary>
    public Vector2 PlacementPosition
    {
        set
        {
            _placementPosition = value;
            _defaultPlacementPosition = false;
        }
    }

    /// <summary>The next element goes to the nearest free place around the centre of the screen.</summary>
    public bool UsesAutomaticPlacement => _defaultPlacementPosition;

    /// <summary>
    /// Looked up in the current save on each use instead of being kept, so a save that is swapped
    /// is picked up; null while there is none.
    /// </summary>
    private static MarketStorage? Storage => EconomyServices.Current.Save?.MarketStorage;

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.Gallery;

    /// <summary>Opens the catalogue on a tab (or switches to it when it is already showing), then calls back with it.</summary>
    public static void ShowGallery(GalleryTabType tab, Action<Gallery>? callback = null)
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the building catalogue on its " + tab + " tab");
            return;
        }

        ui.GetMenuScreenAsync<Gallery>(MenuScreenType.Gallery, gallery =>
        {
            // Switching tabs in place needs the catalogue to be both open and the current menu.
            // Otherwise the tab is set as the default before ShowMenu, so that the screen opens on
            // it.
            if (gallery.IsOpen && ReferenceEquals(ui.GetCurrentMenu(), gallery))
            {
                gallery.OpenTab(tab);
            }
            else
            {
                gallery.SetDefaultTab(tab);
                ui.ShowMenu(gallery);
            }

            callback?.Invoke(gallery);
        });
    }

    public override void CloseAction() => Close();

    /// <summary>
    /// Adds the badge and the stored look on top of what the base class draws. Without profile data
    /// there is no badge, and the slot keeps its base layout.
    /// </summary>
    public override void SetSlotItem(int index, GalleryItem slot, GridElementBaseData definition, ProfileData? profileData)
    {
        base.SetSlotItem(index, slot, definition, profileData);
        var unviewed = profileData?.UnviewedGridElements ?? [];
        slot.ShowNotification(unviewed.Contains(definition.ElementId) && CanDisplayNotificationInGallery(definition));
        var storage = profileData?.MarketStorage;
        if (storage == null)
        {
            return;
        }

        var id = definition.ElementId;
        // On the Storage tab everything counts as stored. Elsewhere an element that allows several
        // copies looks stored only if one lies outside the Storage tab, and a unique one if it is
        // stored anywhere. So a bench allowed in many copies, with its only stored copy under
        // Storage, still looks buyable on its own tab. OnItemSelected applies the same rule to the
        // press.
        var stored = _currentGalleryTab == GalleryTabType.Storage
            || (definition.AllowMultipleInstances
                ? storage.IsBuildingStoredOutsideStorageTab(id, false, false)
                : storage.IsBuildingStored(id, false, false));
        if (stored)
        {
            slot.SetStoredLayout();
        }
    }

    public override void SubscribeToSlotSelected(GalleryItem slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (_subscribed.Add(slot))
        {
            slot.OnSelect += OnItemSelected;
        }
    }

    public override void UnsubscribeToSlotSelected(GalleryItem slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        // The handler is detached only if this screen attached it, so an unknown slot is left
        // alone.
        if (_subscribed.Remove(slot))
        {
            slot.OnSelect -= OnItemSelected;
        }
    }

    protected override void AfterTabOpened()
    {
        if (_galleryScroller != null)
        {
            // Back to the start of the row, so that the scroll offset of the previous tab does not
            // carry over to the new one.
            _galleryScroller.HorizontalNormalizedPosition = 0f;
        }

        _container?.Refresh();
    }

    /// <summary>A slot was pressed: buy it, open the road editor for a stored road, or place a stored copy.</summary>
    public void OnItemSelected(GridElementBaseData definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        var storage = Storage;
        var id = definition.ElementId;
        // A press on the Storage tab can only mean taking something out, so the buying and road
        // checks are skipped, for roads too.
        if (_currentGalleryTab != GalleryTabType.Storage)
        {
            var storedAnywhere = storage?.IsBuildingStored(id, false, false) ?? false;
            var storedOutsideStorage = storage?.IsBuildingStoredOutsideStorageTab(id, false, false) ?? false;
            // Buying needs no copy stored outside the Storage tab and, for a unique element, no
            // stored copy at all. A unique statue lying under Storage is therefore placed from
            // there instead of being bought a second time.
            if ((definition.AllowMultipleInstances || !storedAnywhere) && !storedOutsideStorage)
            {
                BuyBuildingItem(id);
                return;
            }

            if (definition is RoadsData)
            {
                if (CityUIManager.Instance is { } cityUi)
                {
                    cityUi.EditRoadsUsingRoadId(id);
                }
                else
                {
                    Logger.LogError("No city interface to open the road editor for road " + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }

                return;
            }
        }

        PlaceStoredBuilding(definition);
    }

    /// <summary>Hands a new element to the placement editor at its price; a short wallet opens the matching purchase popup.</summary>
    public void BuyBuildingItem(int elementId)
    {
        // Looked up by id again because this method is public and may be called without a slot
        // press; an unknown element or one not for sale stops here.
        var definition = _balanceData?.GetGridElement(elementId);
        if (definition == null || !definition.CanBeBoughtInGallery)
        {
            Logger.LogWarning("The catalogue cannot sell element " + elementId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        var price = definition.CalculateBuyPrice();
        var wallet = EconomyServices.Current.Save?.Wallet;
        // Only a check: nothing is spent in this method, and the price goes to the placement
        // editor. Without a wallet the check is passed.
        if (wallet != null && !wallet.CanAfford(price))
        {
            // Hard and soft currency each have their own popup; for another currency type the
            // press ends without one. In every case the method returns before the editor opens.
            switch (price.Type)
            {
                case CurrencyType.Hard:
                    UIManager.Instance?.ShowNotEnoughCurrencyPopup(price, null, null);
                    break;
                case CurrencyType.Soft:
                    BuyMissingResourcesPopup.ShowBuyMissingResourcesPopup(MissingResourcesTrigger.BuildingPurchase, price, static () => Logger.Log(RETRY_PURCHASE_LINE), null);
                    break;
            }

            return;
        }

        var state = new GridElementState(elementId, ModeType.USR);
        // The element is created only after the editor has accepted the purchase, so a refusal
        // leaves nothing behind on the map.
        if (GridEditorScreen.ShowForPurchase(price, state, null, _currentGalleryTab, false, null))
        {
            CreateAndPlace(state);
        }
    }

    /// <summary>Takes a stored element into the placement editor, from the storage entry it belongs to.</summary>
    public void PlaceStoredBuilding(GridElementBaseData definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (_balanceData?.GetGridElement(definition.ElementId) == null)
        {
            return;
        }

        var id = definition.ElementId;
        var state = new GridElementState(id, ModeType.USR);
        // The storage category the copy comes from, passed on so that the editor knows which entry
        // the element belongs to.
        GalleryTabType origin;
        if (_currentGalleryTab == GalleryTabType.Storage)
        {
            origin = GalleryTabType.Storage;
        }
        else
        {
            var storage = Storage;
            // With several copies allowed, entries under Storage are passed over, since those are
            // placed from the Storage tab. With one copy under Storage and one under another
            // category, a press on the element's own tab takes the latter.
            var entry = definition.AllowMultipleInstances
                ? storage?.GetStoredGridElement(e => e.ElementID == id && e.Category != GalleryTabType.Storage)
                : storage?.GetStoredGridElement(id);
            if (entry == null)
            {
                return;
            }

            origin = entry.Category;
        }

        if (GridEditorScreen.ShowForStoredElement(state, origin, null))
        {
            CreateAndPlace(state);
        }
    }

    protected override void OnScreenAwake()
    {
        base.OnScreenAwake();
        GameEvents.OnNewGridElement += OnNewGridElement;
        GameEvents.OnNewGridElementViewed += OnNewGridElementViewed;
        GameEvents.OnMatch3LevelWin += OnMatch3LevelWin;
        _eventsFollowed = true;
        var unviewed = EconomyServices.Current.Save?.UnviewedGridElements;
        // Ids whose element has left the balance data or is no longer active are dropped from the
        // saved list first, so that the tab marks set next do not count them.
        unviewed?.RemoveAll(id => _balanceData?.GetGridElement(id) is not { } data || !data.IsElementActive());
        SetTabsNotifications();
    }

    public override void TransitionIn()
    {
        // Each opening starts with automatic placement, so a position set for an earlier visit
        // does not apply to this one.
        _defaultPlacementPosition = true;
        base.TransitionIn();
    }

    protected override void OnDestroy()
    {
        // The game events are static and would keep the destroyed screen alive and calling into
        // its tabs if the handlers stayed attached.
        if (_eventsFollowed)
        {
            GameEvents.OnNewGridElement -= OnNewGridElement;
            GameEvents.OnNewGridElementViewed -= OnNewGridElementViewed;
            GameEvents.OnMatch3LevelWin -= OnMatch3LevelWin;
        }

        // Detaches directly instead of through UnsubscribeToSlotSelected, so the set is not
        // changed while it is being walked; it is cleared afterwards.
        foreach (var slot in _subscribed)
        {
            slot.OnSelect -= OnItemSelected;
        }

        _subscribed.Clear();
        base.OnDestroy();
    }

    /// <summary>Marks every tab that holds an unviewed element able to show a badge.</summary>
    public void SetTabsNotifications()
    {
        var unviewed = EconomyServices.Current.Save?.UnviewedGridElements;
        if (unviewed == null)
        {
            return;
        }

        var ignored = _balanceData?.IgnoredElementsInEvents.Select(e => e.Id).ToHashSet() ?? [];
        // Removes the ignored elements from the saved list itself, not just from this count, so
        // they do not come back as new later.
        unviewed.RemoveAll(ignored.Contains);
        var marked = new HashSet<GalleryTabType>();
        foreach (var id in unviewed)
        {
            if (_balanceData?.GetGridElement(id) is { } data && CanDisplayNotificationInGallery(data))
            {
                marked.Add(data.GalleryTabType);
            }
        }

        // Every tab is set either on or off, which also clears a mark whose last unviewed element
        // is gone.
        foreach (var tab in _tabs)
        {
            tab.EnableNotification(marked.Contains(tab._tabType));
        }
    }

    /// <summary>
    /// Last step of buying and of taking from storage. If there is no map, or it creates no
    /// element, nothing is placed.
    /// </summary>
    private void CreateAndPlace(GridElementState state)
    {
        var map = GridMap.Exists ? GridMap.Instance : null;
        var element = map?.CreateNewElement(state);
        if (element != null)
        {
            PlaceElement(element);
        }
    }

    private void PlaceElement(GridElement element)
    {
        if (_defaultPlacementPosition)
        {
            GridMap.Instance?.PlaceElementOnEmptySpace(element);
        }
        else
        {
            // Only X and Y come from the requested position and the element keeps its own depth: a
            // position of (4, 7) and a Z of 2 give (4, 7, 2).
            element.SetPosition(new Vector3(_placementPosition, element.Transform.Position.Z));
        }
    }

    private void OnNewGridElement(GridElementBaseData data)
    {
        var unviewed = EconomyServices.Current.Save?.UnviewedGridElements;
        if (data == null || unviewed == null)
        {
            return;
        }

        // An id is listed once, however often the event is raised. It is recorded even when the
        // element may not show a badge; that test only decides about the tab mark below.
        if (!unviewed.Contains(data.ElementId))
        {
            unviewed.Add(data.ElementId);
        }

        if (CanDisplayNotificationInGallery(data))
        {
            _tabs.Find(t => t._tabType == data.GalleryTabType)?.EnableNotification(true);
        }
    }

    /// <summary>
    /// Elements unlocked by the level take the same route as a new-element event, so they too are
    /// listed once and mark their tabs.
    /// </summary>
    private void OnMatch3LevelWin(int level)
    {
        foreach (var data in _balanceData?.GetGridElementsForMatch3Level(level) ?? [])
        {
            OnNewGridElement(data);
        }
    }

    private void OnNewGridElementViewed(GridElementBaseData data)
    {
        var unviewed = EconomyServices.Current.Save?.UnviewedGridElements;
        if (data == null || unviewed == null)
        {
            return;
        }

        unviewed.Remove(data.ElementId);
        // Counted after the viewed id has been removed; ids without a definition give null and are
        // dropped by OfType.
        var displayable = unviewed.Select(id => _balanceData?.GetGridElement(id)).OfType<GridElementBaseData>().Where(CanDisplayNotificationInGallery).ToList();
        var tab = _tabs.Find(t => t._tabType == data.GalleryTabType);
        // The mark goes out only with the last unviewed element of the tab: with two new
        // decorations there, viewing one leaves it on and viewing the other clears it.
        tab?.EnableNotification(displayable.Exists(d => d.GalleryTabType == data.GalleryTabType));
        // Tells listeners outside the screen whether any tab still has something new, which can be
        // true even when this tab's mark has just gone out.
        GameEvents.TriggerGalleryNotification(displayable.Count > 0);
    }
}
