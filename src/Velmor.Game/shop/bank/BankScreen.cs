using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.Bank;

/// <summary>
/// The bank: a bar of tabs and one content per tab. The rest of the game opens it through the static show
/// operations, on a named tab or on the tab of a currency.
/// </summary>
public class BankScreen : MenuScreen
{
    private static readonly Action<BankCategory> NoHandler = static _ => { };

    public BankSubScreen[] _subScreens = [];

    public BankTabController _activeTabController = new();

    /// <summary>The area of the tab bar (layout only).</summary>
    public Velmor.Engine.UI.RectTransform? _tabsContainer;

    private BankCategory _currentCategory = BankCategory.Unassigned;
    private BankSubScreen? _currentSubScreen;

    static BankScreen() => ResetRegistry.Register(nameof(BankScreen), GameResetOrder.RUN, static () => OnTabOpened = NoHandler);

    /// <summary>Raised with the category of every tab that opens; never empty.</summary>
    public static event Action<BankCategory> OnTabOpened = NoHandler;

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.Bank;

    /// <summary>The bank tab of a currency: soft currency the standard tab, hard currency the premium tab, others none.</summary>
    public static BankCategory GetBankCategory(CurrencyType currencyType) => currencyType switch
    {
        CurrencyType.Soft => BankCategory.Standard,
        CurrencyType.Hard => BankCategory.Premium,
        _ => BankCategory.Unassigned,
    };

    /// <summary>Shows the bank (spawning it on first use), then calls <paramref name="callback"/> with it.</summary>
    public static void ShowBankScreen(Action<BankScreen>? callback)
    {
        var ui = UIManager.Instance;
        if (ui == null)
        {
            Logger.LogError("The bank cannot open: there is no interface in this scene");
            return;
        }

        BankTemplates.EnsureRegistered(ui.ScreensFactory.Table);
        ui.GetMenuScreenAsync<BankScreen>(MenuScreenType.Bank, bank =>
        {
            ui.ShowMenu(bank);
            callback?.Invoke(bank);
        });
    }

    /// <summary>Shows the bank on the tab of <paramref name="bankCategory"/>, then calls <paramref name="callback"/>.</summary>
    public static void ShowInTab(BankCategory bankCategory, Action<BankScreen>? callback) => ShowBankScreen(bank =>
    {
        bank.OpenBankTab(bankCategory);
        callback?.Invoke(bank);
    });

    /// <summary>Shows the bank on the tab of a currency (the first tab for a currency without one).</summary>
    public static void ShowInCurrencyTab(CurrencyType currencyType, Action<BankScreen>? callback)
        => ShowInTab(GetBankCategory(currencyType), callback);

    /// <summary>Shows the bank on the first tab of its bar.</summary>
    public static void Show(Action<BankScreen>? callback) => ShowInTab(BankCategory.Unassigned, callback);

    public void OpenBankTab(BankCategory bankCategory) => _activeTabController.OnTabClicked(bankCategory);

    public void OpenBankTab(CurrencyType currencyType) => OpenBankTab(GetBankCategory(currencyType));

    /// <summary>The content being shown, or none.</summary>
    public BankSubScreen? GetCurrentBankSubScreen() => _currentSubScreen;

    /// <summary>The category of the tab being shown.</summary>
    public BankCategory CurrentCategory => _currentCategory;

    protected override void OnScreenAwake()
    {
        base.OnScreenAwake();
        _activeTabController.Init();
        _activeTabController.OnTabChanged += OnTabChanged;
        foreach (var subScreen in _subScreens)
        {
            subScreen.OnScreenAwake(this);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _activeTabController.OnTabChanged -= OnTabChanged;
        _activeTabController.ReleaseTabs();
    }

    /// <summary>Swaps the content for the tab opened, notes the tab as viewed and tells the listeners.</summary>
    public void OnTabChanged(BankCategory bankCategory)
    {
        _currentCategory = bankCategory;
        var found = Array.Find(_subScreens, s => s != null && s.GetCategory() == _currentCategory);
        if (_currentSubScreen != null && _currentSubScreen != found)
        {
            _currentSubScreen.Hide();
        }

        _currentSubScreen = found;
        _currentSubScreen?.Show();

        // Saved with the next profile save.
        var bank = EconomyServices.Current.Save?.BankState;
        if (bank != null && !bank.ViewedTabs.Contains((int)bankCategory))
        {
            bank.ViewedTabs.Add((int)bankCategory);
        }

        OnTabOpened(bankCategory);
    }
}
