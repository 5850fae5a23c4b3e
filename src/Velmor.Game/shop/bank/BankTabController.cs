using System.Globalization;
using Velmor.API.Options;
using Velmor.Boot;
using Velmor.Core;
using Velmor.SDK;

namespace Velmor.Bank;

/// <summary>Which scenes each bank tab may appear in.</summary>
public static class BankTab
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

    /// <summary>Whether the tab of <paramref name="category"/> may appear in the scene named <paramref name="scene"/>.</summary>
    public static bool CanBeOpenedInScene(BankCategory category, string? scene)
        => scene != null && AVAILABLE_IN_SCENES.TryGetValue(category, out var scenes) && scenes.Contains(scene);
}

/// <summary>
/// The bank's tab bar: which tabs it holds (the order option filtered by the scene), which one is selected, and
/// the event the screen follows to swap its content.
/// </summary>
public sealed class BankTabController
{
    public const string BANK_TABS_NOT_LOADED = "Custom options not loaded to set Bank tabs";
    public const string UNKNOWN_BANK_CATEGORY = "Unknown or duplicate bank category: [{0}]. Ignored";

    private static readonly CustomLogger Log = new(true, "Bank");

    private static readonly BankCategory[] BuiltInOrder =
        [BankCategory.Home, BankCategory.Pack, BankCategory.Premium, BankCategory.Standard, BankCategory.M3Packs];

    private readonly List<BankCategory> _tabs = [];
    private BankCategory _currentCategory = BankCategory.Unassigned;

    /// <summary>Raised with the category of every tab opened, whether or not the bar has a button for it.</summary>
    public event Action<BankCategory>? OnTabChanged;

    /// <summary>The tabs of the bar, in bar order.</summary>
    public IReadOnlyList<BankCategory> Tabs => _tabs;

    /// <summary>The category of the tab opened last; <see cref="BankCategory.Unassigned"/> until one opens.</summary>
    public BankCategory CurrentCategory => _currentCategory;

    /// <summary>The bank's tabs in the order of the game data's option (the built-in order until those are loaded).</summary>
    public BankCategory[] GetTabOrder() => GetTabOrder(CustomOptionsReaders.Current, VelmorSDK.EntitiesAreLoaded);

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

    /// <summary>Builds the bar afresh for the current scene.</summary>
    public void Init()
    {
        ReleaseTabs();
        _tabs.AddRange(TabsInScene(GetTabOrder(), ScenesController.GetCurrentScene()));
    }

    /// <summary>
    /// Opens the tab of <paramref name="bankCategory"/>; <see cref="BankCategory.Unassigned"/> opens the bar's first
    /// tab. With an empty bar that request opens nothing (no category changes and no event is raised), so the
    /// content stays empty and the screen can still close.
    /// </summary>
    public void OnTabClicked(BankCategory bankCategory)
    {
        if (bankCategory == BankCategory.Unassigned)
        {
            if (_tabs.Count == 0)
            {
                Logger.LogWarning("The bank has no tab to open in this scene", Log);
                return;
            }

            bankCategory = _tabs[0];
        }

        _currentCategory = bankCategory;
        OnTabChanged?.Invoke(bankCategory);
    }

    /// <summary>Empties the bar.</summary>
    public void ReleaseTabs() => _tabs.Clear();
}
