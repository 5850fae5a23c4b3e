using System.Numerics;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.City;

/// <summary>
/// A tabbed catalogue over a recycling list of slots of type <typeparamref name="T"/>: one tab per category, the
/// sorted elements of the shown tab, pointing at a slot and highlighting the first one. The city catalogue and
/// the designer's catalogue derive from it with their own slot type.
/// </summary>
public abstract class GalleryScreenBase<T> : MenuScreen
    where T : BaseItemGallery
{
    public ScrollableDynamicContent? _container;
    public RectTransform? _tabsContainer;
    public Button? _closeButton;
    public Button? _closeInfoButton;
    public ScrollRect? _galleryScroller;
    public GameObject? _darkBlocker;
    protected int _elementToIndicate;
    protected bool _isHighlighting;
    protected BalanceData? _balanceData;
    protected GalleryTabType _currentGalleryTab;
    protected readonly List<GalleryTab> _tabs = [];
    protected List<GridElementBaseData> _currentElements = [];

    /// <summary>The tab shown (or to be shown at the next opening).</summary>
    public GalleryTabType CurrentGalleryTab => _currentGalleryTab;

    /// <summary>The sorted elements of the shown tab.</summary>
    public IReadOnlyList<GridElementBaseData> CurrentElements => _currentElements;

    public IReadOnlyList<GalleryTab> Tabs => _tabs;

    /// <summary>The first slot is being highlighted (until the screen shows again).</summary>
    public bool IsHighlighting => _isHighlighting;

    protected ProfileData? ProfileData => Profile.Exists ? Profile.Instance?.Data : null;

    public abstract void CloseAction();

    public abstract void SubscribeToSlotSelected(T slot);

    public abstract void UnsubscribeToSlotSelected(T slot);

    /// <summary>Fills a slot with a definition; the first slot is highlighted while the screen highlights.</summary>
    public virtual void SetSlotItem(int index, T slot, GridElementBaseData definition, ProfileData? profileData)
    {
        ArgumentNullException.ThrowIfNull(slot);
        slot.SetItem(definition, OnItemInfoDisplayEnabled, profileData);
        slot.Highlight(index == 0 && _isHighlighting);
    }

    /// <summary>The elements a tab lists, unsorted.</summary>
    public virtual List<GridElementBaseData> GetTabElements(GalleryTabType tab) => _balanceData?.GetAvailableGridElementsForGalleryTab(tab) ?? [];

    public virtual bool CanDisplayNotificationInGallery(GridElementBaseData definition) => _balanceData?.CanDisplayNotificationInGallery(definition) ?? false;

    /// <summary>Shows a tab: its elements listed and sorted, its button selected.</summary>
    public virtual void OnTabClicked(GalleryTabType tab)
    {
        _currentGalleryTab = tab;
        SetBuildingsSlots(GetTabElements(tab));
        foreach (var button in _tabs)
        {
            button.Enable(button._tabType == tab);
        }

        AfterTabOpened();
    }

    /// <summary>What follows the opening of a tab (the engine keeps loaded pictures for the run: nothing to free in the base).</summary>
    protected virtual void AfterTabOpened()
    {
    }

    public void OpenTab(GalleryTabType tab) => OnTabClicked(tab);

    public void SetDefaultTab(GalleryTabType tab) => _currentGalleryTab = tab;

    /// <summary>Sorts the elements into the catalogue order and lays the list out with that many slots.</summary>
    public void SetBuildingsSlots(List<GridElementBaseData> elements)
    {
        ArgumentNullException.ThrowIfNull(elements);
        var profile = ProfileData;
        var match3Level = profile?.Match3Data.Level.CurrentLevel ?? 0;
        var playerLevel = profile?.Stats.PlayerLevel ?? 0;
        _currentElements = BaseItemGallery.SortForCatalogue(elements, match3Level, playerLevel);
        _container?.Setup(
            _currentElements.Count,
            (index, item) =>
            {
                if (Slot(item) is { } slot && index < _currentElements.Count)
                {
                    SetSlotItem(index, slot, _currentElements[index], ProfileData);
                    SubscribeToSlotSelected(slot);
                }
            },
            (index, item) =>
            {
                if (Slot(item) is { } slot && index < _currentElements.Count)
                {
                    SetSlotItem(index, slot, _currentElements[index], ProfileData);
                }
            },
            (_, item) =>
            {
                if (Slot(item) is { } slot)
                {
                    UnsubscribeToSlotSelected(slot);
                }
            });
    }

    /// <summary>The slot on screen at an index; none when that index is not bound now.</summary>
    public T? GetShownSlot(int index) => _container?.ShownItems.TryGetValue(index, out var item) == true ? Slot(item) : null;

    /// <summary>Every slot bound now.</summary>
    public IEnumerable<T> ShownSlots => _container?.ShownItems.Values.Select(Slot).OfType<T>() ?? [];

    /// <summary>Centres the list on an element of the shown tab; an unknown id leaves it where it is.</summary>
    public void ScrollAtElement(int elementId)
    {
        _container?.CenterAtIndex(_currentElements.FindIndex(e => e.ElementId == elementId));
        Canvas.ForceUpdateCanvases();
    }

    /// <summary>Points at an element now when the screen is fully shown, else once it is.</summary>
    public void IndicateElementOnceFullyOpened(int elementId)
    {
        if (TransitionStatus == UITransitionStatus.Showing && CanvasGroup.Alpha >= 1f)
        {
            IndicateElementIfItIsVisible(elementId);
        }
        else
        {
            _elementToIndicate = elementId;
        }
    }

    /// <summary>Points the hand at the element's slot when that slot is on screen.</summary>
    public void IndicateElementIfItIsVisible(int elementId)
    {
        var index = _currentElements.FindIndex(e => e.ElementId == elementId);
        if (index >= 0 && GetShownSlot(index) is { } slot)
        {
            slot.Indicate();
        }
    }

    /// <summary>For the opening animation: points at the remembered element.</summary>
    public void OnMarketOpenAnimationEnd() => IndicateRemembered();

    /// <summary>
    /// Once until the screen shows again: the list back at its start, no scrolling, the dark layer, the first slot
    /// above everything. The list is put back first, since a list frozen while scrolled along (or while it still
    /// springs into place in the screen's first frames) would light a first slot partly or wholly out of view.
    /// </summary>
    public void HighilghtFirstItem()
    {
        if (_isHighlighting)
        {
            return;
        }

        _isHighlighting = true;
        _container?.CenterAtIndex(0);
        if (_galleryScroller != null)
        {
            _galleryScroller.Enabled = false;
        }

        _darkBlocker?.SetActive(true);
        GetShownSlot(0)?.Highlight(true);
    }

    /// <summary>Closes every open information balloon.</summary>
    public void CloseInfoButtonAction()
    {
        foreach (var slot in ShownSlots)
        {
            slot.CloseInfoDisplayRequest();
        }

        _closeInfoButton?.GameObject.SetActive(false);
    }

    protected void OnItemInfoDisplayEnabled(bool shown) => _closeInfoButton?.GameObject.SetActive(shown);

    protected override void OnScreenAwake()
    {
        base.OnScreenAwake();
        _balanceData = BalanceManager.Instance?.Data;
        _tabs.Clear();
        if (_tabsContainer != null)
        {
            _tabs.AddRange(_tabsContainer.GameObject.GetComponentsInChildren<GalleryTab>(true));
        }

        _closeInfoButton?.OnClick.AddListener(CloseInfoButtonAction);
        _closeInfoButton?.GameObject.SetActive(false);
        _closeButton?.OnClick.AddListener(CloseAction);
        _currentGalleryTab = GalleryTabType.Character;
        foreach (var tab in _tabs)
        {
            tab.SetTabButton();
            tab.OnTabClicked += OnTabClicked;
        }
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        if (_galleryScroller != null)
        {
            _galleryScroller.Enabled = true;
        }
    }

    public override void TransitionIn()
    {
        OpenTab(_currentGalleryTab);
        _darkBlocker?.SetActive(false);
        _isHighlighting = false;
        base.TransitionIn();
    }

    public override void TransitionOut()
    {
        _currentGalleryTab = GalleryTabType.Character;
        base.TransitionOut();
    }

    protected override void OnShown()
    {
        base.OnShown();
        IndicateRemembered();
    }

    protected override void OnWillHide()
    {
        _elementToIndicate = 0;
        base.OnWillHide();
    }

    protected override void OnHidden()
    {
        foreach (var slot in ShownSlots.ToList())
        {
            slot.Release();
        }

        _container?.ReleaseItems();
        _currentElements.Clear();
        base.OnHidden();
    }

    protected override void OnDestroy()
    {
        foreach (var tab in _tabs)
        {
            tab.OnTabClicked -= OnTabClicked;
        }

        base.OnDestroy();
    }

    private void IndicateRemembered()
    {
        if (_elementToIndicate != 0)
        {
            var id = _elementToIndicate;
            _elementToIndicate = 0;
            IndicateElementIfItIsVisible(id);
        }
    }

    private static T? Slot(GameObject? item) => item == null || item.IsDestroyed ? null : item.GetComponent<T>();
}

/// <summary>A catalogue tab button; its name comes from the tab's localized category.</summary>
public class GalleryTab : Tab<GalleryTabType>
{
    public const string BASE_LOCALIZATION_KEY = "gen_cat_";
    public const string PROMO_LOCALIZATION_KEY = "cat_promo";
    public const string STORAGE_LOCALIZATION_KEY = "cat_storage";

    public override string GetTabName() => GetTabName(_tabType);

    /// <summary>The name of a tab: "None", a localized category for tabs 1 to 7, storage, promo, "Add By ID", else empty.</summary>
    public static string GetTabName(GalleryTabType tab)
    {
        var localize = Velmor.Economy.EconomyServices.Current.Localize;
        return tab switch
        {
            GalleryTabType.None => "None",
            >= GalleryTabType.Character and <= GalleryTabType.Roads => localize(BASE_LOCALIZATION_KEY + ((int)tab).ToString(System.Globalization.CultureInfo.InvariantCulture)),
            GalleryTabType.Storage => localize(STORAGE_LOCALIZATION_KEY),
            GalleryTabType.Promo => localize(PROMO_LOCALIZATION_KEY),
            GalleryTabType.AddById => "Add By ID",
            _ => string.Empty,
        };
    }
}
