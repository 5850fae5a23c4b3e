/*
 * Opens, fills and runs the screen of a production building. ShowBuildingScreen fetches the
 * screen, lets Setup fill it from the saved state and the balance data, and only then shows it.
 * Setup passes the next level and the upgrade callback to UpgradeDisplay.Set, which works out
 * price and lock and has InfoDisplay list the products; UpgradeDisplay.Upgrade later acts on what
 * the last Set stored. A screen can be filled more than once, so job displays and upgrade panels
 * are reset before they are filled. SupplierDisplay and SupplierInfo are separate displays of
 * goods that the screen itself does not use.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmor.Activities;
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Item;
using Velmor.UI;

namespace Velmor.City;

/// <summary>
/// The screen of a finished production building (menu Building 6): its name, the production running there with
/// its skip button, the jobs characters do there, the upgrade to the next level (price, build time, lock, what it
/// produces) and the move button. The building hands it the callback that performs the paid upgrade.
/// </summary>
public class BuildingScreen : MenuScreen
{
    public const int MIN_PROD_ELEMENTS_IN_SCREEN = 2;

    public Label? _title;
    public InProgressDisplay? _productionInProgressDisplay;
    public UpgradeDisplay? _upgradeDisplay;
    public GameObject? _moveButton;
    public VerticalLayoutGroup? _mainLayout;
    public RectTransform? _missionsContainer;
    public GameObject? _missionsScrollView;
    public GameObject? _genericMissionProdDisplayTemplate;
    private GridElementState? _state;
    private BuildingData? _data;
    /// <summary>
    /// The copies Setup made for the current jobs, kept so that the next Setup can destroy them;
    /// the template is not added to it.
    /// </summary>
    public readonly List<GameObject> missionsDisplays = [];

    public GridElementState? State => _state;

    public BuildingData? Data => _data;

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.Building;

    /// <summary>
    /// The screen comes through a callback, so it may not be up yet when this returns. The state
    /// must not be null: Setup throws on it inside that callback.
    /// </summary>
    public static void ShowBuildingScreen(GridElementState state, Action<Currency>? upgradeCallback)
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the building screen of " + state?.InstanceId);
            return;
        }

        ui.GetMenuScreenAsync<BuildingScreen>(MenuScreenType.Building, screen =>
        {
            // Filled before it is shown, so the player does not see the content of the building
            // opened before.
            screen.Setup(state!, upgradeCallback);
            ui.ShowMenu(screen);
        });
    }

    public void Setup(GridElementState state, Action<Currency>? upgradeCallback)
    {
        ArgumentNullException.ThrowIfNull(state);
        _state = state;
        // Null when the balance data is missing or the element is not a BuildingData. Title,
        // upgrade panel and move button are then left alone, while production and jobs are still
        // filled from the state.
        _data = BalanceManager.Instance?.Data?.GetGridElement(state.ElementId) as BuildingData;
        if (_data != null)
        {
            if (_title != null)
            {
                _title.Text = _data.Name;
            }

            SetupUpgradeDisplay(upgradeCallback);
            _moveButton?.SetActive(!_data.Unmovable);
        }

        // The placed building answers for its production; a building not on the map (yet) is read from its save.
        var node = GridMap.Exists ? GridMap.Instance?.GetElement(state.InstanceId) as BuildingNode : null;
        var production = node?.GetProductionState() ?? new BuildingProductionState(state, _data);
        var progress = production?.GetProgressData();
        if (_productionInProgressDisplay != null)
        {
            // Without progress data the display is hidden. Progress can be non-null only when
            // production is, which is what the null-forgiving use below relies on.
            _productionInProgressDisplay.GameObject.SetActive(progress != null);
            if (progress != null)
            {
                _productionInProgressDisplay.Setup(production!, state.ElementId, null, null, _ => Close());
            }
        }

        foreach (var display in missionsDisplays)
        {
            GameObject.Destroy(display);
        }

        missionsDisplays.Clear();
        // Looked up by instance id, not element id, so two buildings of the same kind each list
        // their own jobs.
        var jobs = GenericMissionsManager.GetMissionsInProgressByBuildingInstanceId(state.InstanceId);
        foreach (var job in jobs)
        {
            if (_genericMissionProdDisplayTemplate == null || _missionsContainer == null)
            {
                // Without a template or a container no job can be shown, so the loop ends instead
                // of trying the rest.
                break;
            }

            var display = GameObject.Instantiate(_genericMissionProdDisplayTemplate, _missionsContainer.Transform);
            // The template is kept inactive, so each copy has to be switched on.
            display.SetActive(true);
            if (job is IProgressCheckable checkable)
            {
                display.GetComponentInChildren<InProgressDisplay>(true)?.Setup(checkable, job.MainCharacterId, _ => Close(), _ => Close(), _ => Close());
            }

            missionsDisplays.Add(display);
        }

        _missionsScrollView?.SetActive(jobs.Length > 0);
        // The layout pass is started only on an active screen; filling a hidden one skips it.
        if (GameObject.ActiveInHierarchy)
        {
            StartCoroutine(UpdateLayoutGroup());
        }
    }

    /// <summary>
    /// Set runs before the panel is switched on, so it appears already filled. When the data
    /// reports no other upgrades, Set is not called and the whole panel is hidden, its button
    /// included.
    /// </summary>
    private void SetupUpgradeDisplay(Action<Currency>? upgradeCallback)
    {
        if (_upgradeDisplay == null || _data == null)
        {
            return;
        }

        if (_data.HasOtherUpgrades())
        {
            _upgradeDisplay.Set(_data.NextUpgradeElementId, _data.NextUpgradeLevel, upgradeCallback);
            _upgradeDisplay.GameObject.SetActive(true);
        }
        else
        {
            _upgradeDisplay.GameObject.SetActive(false);
        }
    }

    /// <summary>The move button: the placement editor for moving this building (storing allowed), which then picks it up.</summary>
    public void MoveElement()
    {
        // No state is known before the first Setup, so there is nothing to move.
        if (_state == null)
        {
            return;
        }

        // EditSelectedElement takes no element and works on the map's selection, so it is called
        // only after ShowForMoving has returned true.
        if (GridEditorScreen.ShowForMoving(_state, true, null) && GridMap.Exists)
        {
            GridMap.Instance!.EditSelectedElement();
        }

        // Reached in both cases: the screen also closes when the editor did not open or there is
        // no map.
        Close();
    }

    private IEnumerator UpdateLayoutGroup()
    {
        // Waits out the frame so that the texts and job displays filled in it are in place before
        // the layout is computed.
        yield return WaitForEndOfFrame.Instance;
        if (_mainLayout == null)
        {
            yield break;
        }

        // The group is off while the rebuild is forced and comes back on afterwards; leaving early
        // in between would keep it disabled.
        _mainLayout.Enabled = false;
        LayoutRebuilder.ForceRebuildLayoutImmediate(_mainLayout.GameObject.GetComponent<RectTransform>()!);
        _mainLayout.Enabled = true;
    }
}

/// <summary>The upgrade panel of the building screen: the next level's price, build time, lock and products.</summary>
public class UpgradeDisplay : Behaviour
{
    public CurrencyDisplay? _upgradeCostDisplay;
    public Label? _upgradeTimeText;
    public Label? _unlockLevelText;
    public Label? _unlockLevelNumberText;
    public GameObject? _unlockLevelIconExperience;
    public GameObject? _unlockLevelIconMatch3;
    public GameObject? _basePanel;
    public GameObject? _maxLevelPanel;
    public GameObject? _unlockPanel;
    public GameObject? _infoDisp;
    public GameObject? _btnCloseInfo;
    private int _nextLevelId;
    private GridElementBaseData.Level? _nextUpgradeLevel;
    private DecorationData? _data;
    private InfoDisplay? _infoDisplay;
    private Action<Currency>? _onUpgrade;

    public int NextLevelId => _nextLevelId;

    /// <summary>True while the next level asks for a player or match-3 level the player has not reached.</summary>
    public bool IsLocked { get; private set; }

    /// <summary>
    /// Null until Set finds balance data for the next level; Upgrade takes null as nothing to sell.
    /// </summary>
    public Currency? Price { get; private set; }

    /// <summary>
    /// Looked up on first use and then kept. While no InfoDisplay is found the result stays null
    /// and the next use looks again.
    /// </summary>
    public InfoDisplay? Info => _infoDisplay ??= _infoDisp?.GetComponent<InfoDisplay>();

    /// <summary>
    /// Ends in one of these views: the max-level panel for id 0, the base panel with price and time
    /// for a known id, and the unlock panel in addition to it when the level is locked.
    /// </summary>
    public virtual void Set(int nextLevelId, GridElementBaseData.Level? nextUpgradeLevel, Action<Currency>? onUpgrade)
    {
        // Everything the previous building left is cleared first, because the early return and the
        // skipped branches below would otherwise keep an old price or lock in force.
        _nextLevelId = 0;
        _nextUpgradeLevel = null;
        IsLocked = false;
        Price = null;
        _basePanel?.SetActive(false);
        _unlockPanel?.SetActive(false);
        _maxLevelPanel?.SetActive(false);
        _onUpgrade = onUpgrade;
        _nextLevelId = nextLevelId;
        _nextUpgradeLevel = nextUpgradeLevel;
        _data = BalanceManager.Instance?.Data?.GetGridElement(nextLevelId) as DecorationData;
        // Id 0 means there is no next level. Returning here leaves Price null, so Upgrade charges
        // nothing.
        if (nextLevelId == 0)
        {
            _maxLevelPanel?.SetActive(true);
            return;
        }

        if (_data != null)
        {
            Price = _data.CalculateBuyPrice();
            _upgradeCostDisplay?.Set(Price, true, string.Empty, string.Empty);
            var seconds = _data.ConstructionTime;
            if (_upgradeTimeText != null)
            {
                // A construction time of 0 blanks the text and hides its parent; 90 fills it and
                // shows the parent. The template gives the label a row of its own, so hiding the
                // parent removes just that row.
                _upgradeTimeText.Text = seconds > 0 ? CommonTools.TimeSpanToFormattedString(TimeSpan.FromSeconds(seconds)) : string.Empty;
                _upgradeTimeText.Transform.Parent?.GameObject.SetActive(seconds > 0);
            }

            _basePanel?.SetActive(true);
            Info?.SetInfo(_data);
        }

        // Computed once per Set and then read by Upgrade. It is true only for a non-null level,
        // which is why the branch below may use nextUpgradeLevel without a check.
        IsLocked = IsLevelLocked(nextUpgradeLevel);
        if (IsLocked)
        {
            if (_unlockLevelNumberText != null)
            {
                _unlockLevelNumberText.Text = nextUpgradeLevel!.levelValue.ToString(CultureInfo.InvariantCulture);
            }

            _unlockLevelIconExperience?.SetActive(nextUpgradeLevel!.type == GridElementBaseData.Level.LevelType.EXPERIENCE);
            _unlockLevelIconMatch3?.SetActive(nextUpgradeLevel!.type == GridElementBaseData.Level.LevelType.MATCH3);
            _unlockPanel?.SetActive(true);
        }
    }

    /// <summary>A player-level lock above the player's level or a match-3 lock above the current match-3 level; none is open.</summary>
    public static bool IsLevelLocked(GridElementBaseData.Level? level)
    {
        // Reaching the required level is enough: a requirement of 5 locks at level 4 and opens at
        // 5. Any type but EXPERIENCE is compared with the match-3 level, which counts as 0 when
        // there is no match-3 data, so a requirement of 1 is then locked.
        var save = EconomyServices.Current.Save;
        if (level == null || save == null)
        {
            return false;
        }

        return level.type == GridElementBaseData.Level.LevelType.EXPERIENCE
            ? save.Stats.PlayerLevel < level.levelValue
            : (save.Match3Data?.Level?.CurrentLevel ?? 0) < level.levelValue;
    }

    /// <summary>
    /// The upgrade button: a locked level is not for sale; a soft or event price the wallet cannot pay offers the
    /// missing amount for hard currency (the player then presses again); otherwise the price goes through the
    /// shared purchase (with its hard-currency confirmation and its not-enough-currency popup) and the building
    /// upgrades once paid.
    /// </summary>
    public void Upgrade()
    {
        (AudioManager.Exists ? AudioManager.Instance!.SFXPlayer : null)?.PlaySound("PopupClose", false);
        // Covers the highest level and an id without balance data; Set leaves at least one of the
        // two null in both cases.
        if (_data == null || Price == null)
        {
            return;
        }

        if (IsLocked)
        {
            Logger.Log("The next level of this building is locked until level " + _nextUpgradeLevel?.levelValue);
            return;
        }

        if (_onUpgrade == null)
        {
            // A screen opened without an upgrade (a character building's) must not take the price for nothing.
            Logger.LogWarning("This building's screen offers no upgrade; nothing was charged");
            return;
        }

        // Held in a local so that the callback below hands over the price that was charged, even
        // if Set replaces Price before the purchase completes.
        var price = Price;
        var wallet = EconomyServices.Current.Save?.Wallet;
        // A hard-currency price, or a missing wallet, skips this and goes on to Purchase. The
        // popup gets no callbacks, so buying the missing amount does not resume the upgrade.
        if (price.Type != CurrencyType.Hard && wallet != null && !wallet.CanAfford(price))
        {
            BuyMissingResourcesPopup.ShowBuyMissingResourcesPopup(MissingResourcesTrigger.BuildingUpgrade, price, null, null);
            return;
        }

        // The upgrade runs only from the purchase's callback, and the profile is saved after it,
        // so the save includes the new level.
        EconomyServices.Current.Purchase(SpendSource.BuildingUpgrade, price, () =>
        {
            _onUpgrade?.Invoke(price);
            EconomyServices.Current.SaveProfile();
        }, null);
    }

    public void OpenInfo() => Info?.ShowInfo();

    public void CloseInfo() => Info?.HideInfo();
}

/// <summary>What the next level produces, on a canvas group that fades the panel in and out.</summary>
public class InfoDisplay : Behaviour
{
    public Label? ProductionTime;
    public Image? ItemIcon;
    public Label? ItemAmount;
    public Image? ExpProductionIcon;
    public Label? ExpProductionAmount;
    public Image? CoinProductionIcon;
    public Label? CoinProductionAmount;
    public GameObject? SecondContainer;
    public GameObject? DivisionLine;
    public Image? PopCharIcon;
    public Label? PopulationAmount;

    public void ShowInfo() => SetGroup(true);

    public void HideInfo() => SetGroup(false);

    /// <summary>
    /// Works through the canvas group, not SetActive, so the object stays active and SetInfo can
    /// fill it while it is invisible. Raycasts and interaction go off with the alpha, so a faded
    /// panel does not catch clicks. Without a group nothing happens.
    /// </summary>
    private void SetGroup(bool visible)
    {
        var group = GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.Alpha = visible ? 1f : 0f;
            group.BlocksRaycasts = visible;
            group.Interactable = visible;
        }
    }

    /// <summary>
    /// The common starting point of both categories: goods off, everything else on. Without it, a
    /// building shown after a supplier would keep its coin and experience lines hidden.
    /// </summary>
    private void Reset()
    {
        DivisionLine?.SetActive(true);
        SecondContainer?.SetActive(true);
        Show(ItemIcon, false);
        Show(ItemAmount, false);
        Show(ExpProductionIcon, true);
        Show(ExpProductionAmount, true);
        Show(CoinProductionIcon, true);
        Show(CoinProductionAmount, true);
    }

    /// <summary>Fills the panel by the next level's category; other categories leave it as it was.</summary>
    public void SetInfo(GridElementBaseData data)
    {
        // A case needs both the type and the Category to match; Reset runs inside the cases, so
        // data that matches neither changes nothing.
        switch (data)
        {
            case SupplierBuildingData supplier when supplier.Category == GridElementType.Supplier:
                Reset();
                // The second container holds the population line, which a supplier does not fill.
                SecondContainer?.SetActive(false);
                if (ItemIcon != null)
                {
                    ItemIcon.Sprite = supplier.ProduceItem.GetSprite();
                }

                Show(ItemIcon, true);
                SetText(ItemAmount, "+" + supplier.ProduceItem.Amount.ToString(CultureInfo.InvariantCulture));
                Show(ItemAmount, true);
                SetText(ProductionTime, "Every " + CommonTools.TimeSpanToFormattedString(TimeSpan.FromSeconds(supplier.ProductionTime)));
                // The template puts goods and coins in the same cell, so the coin line has to go
                // when the goods line is shown.
                Show(ExpProductionIcon, false);
                Show(ExpProductionAmount, false);
                Show(CoinProductionIcon, false);
                Show(CoinProductionAmount, false);
                break;
            case BuildingData building when building.Category == GridElementType.Building:
                Reset();
                SetText(ProductionTime, "Every " + CommonTools.TimeSpanToFormattedString(TimeSpan.FromSeconds(building.ProductionTime)));
                // Goods stay hidden from Reset. Experience and coins are written bare, while a
                // population of 20 reads "+20".
                DivisionLine?.SetActive(false);
                SetText(ExpProductionAmount, building.ProduceXP.ToString(CultureInfo.InvariantCulture));
                SetText(CoinProductionAmount, building.ProduceCurrency.Amount.ToString(CultureInfo.InvariantCulture));
                SetText(PopulationAmount, "+" + building.ExtraPopulation.ToString(CultureInfo.InvariantCulture));
                break;
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    /// <summary>
    /// Switches the whole game object, not just the component, and accepts icons and labels alike;
    /// a missing part is skipped.
    /// </summary>
    private static void Show(Behaviour? part, bool visible) => part?.GameObject.SetActive(visible);
}

/// <summary>The goods a supplier shows on its building when its production is ready.</summary>
public class SupplierDisplay : Behaviour
{
    /// <summary>
    /// List order matters: index 0 receives the highest position.
    /// </summary>
    public List<SpriteRenderer> _items = [];
    public SpriteRenderer? _foreground;

    /// <summary>Fills the goods slots from the highest position down; a position at the zero vector hides its slot.</summary>
    public void Show(int itemId, Sprite? foregroundSprite, Vector3 foregroundOffset, Vector3[] itemPositions, float itemScale)
    {
        ArgumentNullException.ThrowIfNull(itemPositions);
        // Only logged; the loop below runs over the slots, so with 5 positions for 3 slots the two
        // lowest are dropped.
        if (itemPositions.Length > _items.Count)
        {
            Logger.LogError("[SupplierDisplay] " + itemPositions.Length + " goods positions for " + _items.Count + " slots; the extra ones are left out");
        }

        // Sorts into a new array, so the caller's order is untouched, and equal heights keep their
        // order. A zero vector is sorted like any other: heights 2, 0 (zero vector) and -1 fill
        // slot 0, hide slot 1 and fill slot 2.
        var sorted = itemPositions.OrderByDescending(p => p.Y).ToArray();
        var thumbnail = EconomyServices.Current.GetItemSprite(itemId, true);
        for (var i = 0; i < _items.Count; i++)
        {
            // The parent is switched, moved and scaled when there is one, so whatever else it
            // holds goes along with the item.
            var slot = _items[i].Transform.Parent?.GameObject ?? _items[i].GameObject;
            var shown = i < sorted.Length && sorted[i] != Vector3.Zero;
            slot.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            _items[i].Sprite = thumbnail;
            slot.Transform.Position = sorted[i];
            slot.Transform.LocalScale = new Vector3(itemScale, itemScale, 1f);
        }

        if (_foreground != null)
        {
            // A missing sprite hides the renderer, so the foreground of an earlier call does not
            // linger.
            _foreground.GameObject.SetActive(foregroundSprite != null);
            if (foregroundSprite != null)
            {
                _foreground.Sprite = foregroundSprite;
                _foreground.Transform.Position = foregroundOffset;
            }
        }

        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>
    /// Sets the goods only; the foreground keeps its own order.
    /// </summary>
    public void Sort(int order)
    {
        foreach (var item in _items)
        {
            item.SortingOrder = order;
        }
    }
}

/// <summary>The supplies label of a catalogue entry: the produced item's picture and "x{amount}".</summary>
[Serializable]
public class SupplierInfo
{
    public GameObject? _supplierInfo;
    public ImageTextUI? _suppliesInfo;

    public void Enable(bool value) => _supplierInfo?.SetActive(value);

    public void SetSuppliesInfo(ItemRecord itemRecord)
    {
        ArgumentNullException.ThrowIfNull(itemRecord);
        SetInfo(EconomyServices.Current.GetItemSprite(itemRecord.ID, false), itemRecord.Amount);
    }

    /// <summary>
    /// An amount of 5 reads "x5" whatever the device's culture.
    /// </summary>
    public void SetInfo(Sprite? sprite, int amount) => _suppliesInfo?.SetElement("x" + amount.ToString(CultureInfo.InvariantCulture), sprite);

    /// <summary>
    /// Changes only the outline colour of the amount; the picture is not touched.
    /// </summary>
    public void SetInfoGrayScale(bool value) => _suppliesInfo?.SetAmountOutlineColor(value ? "grey" : "orange");
}
