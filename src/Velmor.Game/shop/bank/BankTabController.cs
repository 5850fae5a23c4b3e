using System.Globalization;
using System.Numerics;
using Velmor.API.Options;
using Velmor.Boot;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Bank;

/// <summary>
/// One tab button of the bank's bar in its unselected look. It shows no name, only its icon: the currency tabs
/// take the catalogue's currency picture, the others keep the one they were built with.
/// </summary>
public class BankTab : Tab<BankCategory>
{
    /// <summary>The scene names a tab may show in; the loot-box tab has no entry, so it never gets a button.</summary>
    public static readonly IReadOnlyDictionary<BankCategory, IReadOnlyList<string>> AVAILABLE_IN_SCENES =
        new Dictionary<BankCategory, IReadOnlyList<string>>
        {
            [BankCategory.Standard] = [ScenesController.CITY, ScenesController.MATCH3, ScenesController.MATCH3_LOADING],
            [BankCategory.Premium] = [ScenesController.CITY, ScenesController.MATCH3, ScenesController.MATCH3_LOADING],
            [BankCategory.Pack] = [ScenesController.CITY],
            [BankCategory.Home] = [ScenesController.CITY],
            [BankCategory.M3Packs] = [ScenesController.CITY],
            [BankCategory.Unassigned] = [],
        };

    public Image? _tabIcon;
    public Image? _buttonImage;

    protected override float _expandScale => 3f;

    /// <summary>The icon's picture.</summary>
    public Sprite? Icon => _tabIcon?.Sprite;

    /// <summary>The button's colour (the selected look and the content's backdrop take it).</summary>
    public Color Color => (_buttonImage ??= GetComponent<Image>())?.Color ?? Color.White;

    /// <summary>Whether the tab of <paramref name="category"/> may appear in the scene named <paramref name="scene"/>.</summary>
    public static bool CanBeOpenedInScene(BankCategory category, string? scene)
        => scene != null && AVAILABLE_IN_SCENES.TryGetValue(category, out var scenes) && scenes.Contains(scene);

    public bool CanBeOpenedInScene(string? scene) => CanBeOpenedInScene(_tabType, scene);

    public override void SetTabButton()
    {
        base.SetTabButton();
        if (GetTabIconSprite() is { } sprite && _tabIcon != null)
        {
            _tabIcon.Sprite = sprite;
        }
    }

    public override string GetTabName() => string.Empty;

    public override void OnValidate() => base.OnValidate();

    /// <summary>The currency picture of a currency tab; none for the others (the built icon stays).</summary>
    public Sprite? GetTabIconSprite() => _tabType switch
    {
        BankCategory.Standard => EconomyServices.Current.GetCurrencySprite(CurrencyType.Soft),
        BankCategory.Premium => EconomyServices.Current.GetCurrencySprite(CurrencyType.Hard),
        _ => null,
    };
}

/// <summary>The selected look of a tab: its icon and the images that take the tab's colour.</summary>
public class BankActiveTab : Behaviour
{
    public Image? _icon;
    public Image[] _imagesToColor = [];

    public void Setup(BankTab tab)
    {
        ArgumentNullException.ThrowIfNull(tab);
        if (_icon != null)
        {
            _icon.Sprite = tab.Icon;
        }

        foreach (var image in _imagesToColor)
        {
            if (image != null)
            {
                image.Color = tab.Color;
            }
        }
    }
}

/// <summary>
/// The bank's tab bar: which tabs it holds (the order option filtered by the scene), which one is selected, and
/// the event the screen follows to swap its content. Without its interface objects (a bar built in code) it keeps
/// the same order and selection, only nothing is drawn.
/// </summary>
public sealed class BankTabController
{
    public const string BANK_TABS_NOT_LOADED = "Custom options not loaded to set Bank tabs";
    public const string UNKNOWN_BANK_CATEGORY = "Unknown or duplicate bank category: [{0}]. Ignored";

    private static readonly CustomLogger Log = new(true, "Bank");

    private static readonly BankCategory[] BuiltInOrder =
        [BankCategory.Home, BankCategory.Pack, BankCategory.Premium, BankCategory.Standard, BankCategory.M3Packs];

    /// <summary>Holds one holder object per possible tab, each holding a <see cref="BankTab"/>.</summary>
    public RectTransform? _inactiveTabContainer;
    public RectTransform? _inactiveTabShadowContainer;
    public RectTransform? _activeTabShadowContainer;
    public RectTransform? _activeTabContainer;

    /// <summary>The group of selected looks, brought to the front on every tab change.</summary>
    public RectTransform? _activeContainer;

    /// <summary>The image behind the tab contents; it takes the colour of the selected tab.</summary>
    public Image? _containerImage;

    private readonly List<TabComponents> _tabs = [];
    private readonly List<BankTab> _subscribed = [];
    private BankCategory _currentCategory = BankCategory.Unassigned;

    /// <summary>Raised with the category of every tab opened, whether or not the bar has a button for it.</summary>
    public event Action<BankCategory>? OnTabChanged;

    /// <summary>The tabs of the bar, in bar order.</summary>
    public IReadOnlyList<BankCategory> Tabs => [.. _tabs.Select(t => t.tabType)];

    /// <summary>The entries of the bar, in bar order.</summary>
    public IReadOnlyList<TabComponents> TabEntries => _tabs;

    /// <summary>The category of the tab opened last; <see cref="BankCategory.Unassigned"/> until one opens.</summary>
    public BankCategory CurrentCategory => _currentCategory;

    /// <summary>The bank's tabs in the order of the game data's option (the built-in order until those are loaded).</summary>
    public BankCategory[] GetTabOrder() => GetTabOrder(EconomyServices.Current.Options, EconomyServices.Current.GameDataLoaded);

    /// <summary>
    /// The tabs named by <see cref="CustomOptions.BankCategoryOrder"/>: comma-separated tokens "sc", "hc", "m3",
    /// "home" and "pack", each trimmed and read in any letter case. An unknown or repeated token is logged and
    /// skipped; categories the option does not name get no tab. Before the game data are loaded, or with no
    /// order, the built-in order is used and the fact logged.
    /// </summary>
    public static BankCategory[] GetTabOrder(CustomOptions? options, bool gameDataLoaded)
    {
        var order = options?.BankCategoryOrder;
        if (!gameDataLoaded || string.IsNullOrEmpty(order))
        {
            Logger.LogError(BANK_TABS_NOT_LOADED, Log);
            return [.. BuiltInOrder];
        }

        var tokens = new Dictionary<string, BankCategory>(StringComparer.Ordinal)
        {
            ["sc"] = BankCategory.Standard,
            ["hc"] = BankCategory.Premium,
            ["m3"] = BankCategory.M3Packs,
            ["home"] = BankCategory.Home,
            ["pack"] = BankCategory.Pack,
        };
        var tabs = new List<BankCategory>();
        foreach (var piece in order.Split(','))
        {
            var token = piece.Trim().ToLowerInvariant();
            if (tokens.Remove(token, out var category))
            {
                tabs.Add(category);
            }
            else
            {
                Logger.LogError(string.Format(CultureInfo.InvariantCulture, UNKNOWN_BANK_CATEGORY, token), Log);
            }
        }

        return [.. tabs];
    }

    /// <summary>The bar for <paramref name="order"/> in the scene <paramref name="scene"/>: the tabs it allows, in order.</summary>
    public static BankCategory[] TabsInScene(IEnumerable<BankCategory> order, string? scene)
        => [.. order.Where(category => BankTab.CanBeOpenedInScene(category, scene)).Distinct()];

    /// <summary>
    /// Builds the bar afresh for the current scene: one button per tab of the order that the scene allows (the
    /// first button built for that category), each with the selected look and shadows of its position.
    /// </summary>
    public void Init()
    {
        var buttons = _inactiveTabContainer?.GetComponentsInChildren<BankTab>(true) ?? [];
        foreach (var button in buttons)
        {
            HolderOf(button).SetActive(false);
        }

        HideChildren(_inactiveTabShadowContainer);
        HideChildren(_activeTabShadowContainer);
        HideChildren(_activeTabContainer);
        ReleaseTabs();

        var scene = Velmor.SDK.GameServices.Current.CurrentSceneName();
        var order = GetTabOrder();
        if (_inactiveTabContainer == null)
        {
            // A bar without buttons: the order alone.
            foreach (var category in TabsInScene(order, scene))
            {
                _tabs.Add(new TabComponents(category));
            }

            return;
        }

        foreach (var category in order)
        {
            var button = Array.Find(buttons, b => b._tabType == category);
            if (button == null || !button.CanBeOpenedInScene(scene) || _tabs.Exists(t => t.tabType == category))
            {
                continue;
            }

            var n = _tabs.Count;
            var active = ChildAt(_activeTabContainer, n);
            var activeShadow = ChildAt(_activeTabShadowContainer, n);
            var inactiveShadow = ChildAt(_inactiveTabShadowContainer, n);
            var entry = new TabComponents(button, active?.GetComponent<BankActiveTab>(), activeShadow, inactiveShadow);
            _tabs.Add(entry);
            var holder = HolderOf(button);
            holder.SetActive(true);
            holder.Transform.SetAsLastSibling();
            button.OnTabClicked += OnTabClicked;
            _subscribed.Add(button);
            activeShadow?.SetActive(true);
            inactiveShadow?.SetActive(true);
            active?.SetActive(true);
        }
    }

    /// <summary>
    /// Opens the tab of <paramref name="bankCategory"/>; <see cref="BankCategory.Unassigned"/> opens the bar's first
    /// tab. With an empty bar that request opens nothing (no category changes and no event is raised), so the
    /// content stays empty and the screen can still close.
    /// </summary>
    public void OnTabClicked(BankCategory bankCategory)
    {
        if (bankCategory == BankCategory.Unassigned && _tabs.Count == 0)
        {
            Logger.LogWarning("The bank has no tab to open in this scene", Log);
            return;
        }

        _tabs.Find(t => t.tabType == _currentCategory)?.Inactivate();
        if (bankCategory == BankCategory.Unassigned)
        {
            bankCategory = _tabs[0].tabType;
        }

        _currentCategory = bankCategory;
        if (_tabs.Find(t => t.tabType == bankCategory) is { } selected)
        {
            selected.Activate();
            if (_containerImage != null)
            {
                _containerImage.Color = selected.color;
            }
        }

        _activeContainer?.Transform.SetAsLastSibling();
        OnTabChanged?.Invoke(bankCategory);
    }

    /// <summary>Empties the bar and lets go of every button's click.</summary>
    public void ReleaseTabs()
    {
        foreach (var button in _subscribed)
        {
            button.OnTabClicked -= OnTabClicked;
        }

        _subscribed.Clear();
        _tabs.Clear();
    }

    private static GameObject HolderOf(BankTab button) => button.Transform.Parent?.GameObject ?? button.GameObject;

    private static void HideChildren(RectTransform? container)
    {
        if (container == null)
        {
            return;
        }

        for (var i = 0; i < container.Transform.ChildCount; i++)
        {
            container.Transform.GetChild(i).GameObject.SetActive(false);
        }
    }

    private static GameObject? ChildAt(RectTransform? container, int index) =>
        container != null && index < container.Transform.ChildCount ? container.Transform.GetChild(index).GameObject : null;

    /// <summary>One tab of the bar: its button, its selected look and both shadows. Looks are switched by scale; all stay active.</summary>
    public sealed class TabComponents
    {
        public readonly Color color;
        public readonly BankCategory tabType;
        public readonly BankTab? inactiveTab;
        public readonly BankActiveTab? activeTab;
        public readonly GameObject? activeTabShadow;
        public readonly GameObject? inactiveTabShadow;

        public TabComponents(BankCategory category)
        {
            tabType = category;
            color = Color.White;
        }

        public TabComponents(BankTab tab, BankActiveTab? active, GameObject? activeShadow, GameObject? inactiveShadow)
        {
            ArgumentNullException.ThrowIfNull(tab);
            inactiveTab = tab;
            activeTab = active;
            activeTabShadow = activeShadow;
            inactiveTabShadow = inactiveShadow;
            color = tab.Color;
            tabType = tab._tabType;
            tab.SetTabButton();
            active?.Setup(tab);
            Inactivate();
        }

        /// <summary>Whether the selected look is up.</summary>
        public bool IsActive { get; private set; }

        public void Activate() => SetLook(true);

        public void Inactivate() => SetLook(false);

        private void SetLook(bool selected)
        {
            IsActive = selected;
            Scale(inactiveTab?.GameObject, selected ? 0f : 1f);
            Scale(inactiveTabShadow, selected ? 0f : 1f);
            Scale(activeTab?.GameObject, selected ? 1f : 0f);
            Scale(activeTabShadow, selected ? 1f : 0f);
        }

        private static void Scale(GameObject? go, float scale)
        {
            if (go != null)
            {
                go.Transform.LocalScale = new Vector3(scale, scale, 1f);
            }
        }
    }
}
