/*
 * Shows one recipe and follows its craft through the number FactoryManager.GetItemCraftingEvent
 * returns for the item: -1 means no entry, 0 a finished item waiting, anything else the id of the
 * running timer. SetUp has to come first, because the other methods look up the recipe and the
 * timer by the item id it stores. A click on craft goes through StartProduction to the factory,
 * and a coroutine hands the timer to the skip button once there is an entry. UpdateProgressBar
 * must be called repeatedly to move the bar.
 */
using System.Collections;
using System.Globalization;
using Velmor.Analytics;
using Velmor.Boot;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Item;
using Velmor.UI;

namespace Velmor.Activities;

/// <summary>
/// One recipe of the factory screen: the item, its crafting time and level, its ingredients with what the player
/// holds, and either the craft button or, while it crafts, the progress bar, the time left and the skip button.
/// </summary>
public class RecipeGUI : Behaviour
{
    public UIItemSlot? _mainItemSlot;
    public List<UIItemSlot> _ingredientItemSlots = [];
    public SkipPopupButton? _skipButton;
    public Label? _craftingTimeText;
    public Label? _itemNameText;
    public Label? _levelText;
    public Label? _craftingTimerInBar;
    public Velmor.UI.ProgressBar? _craftingProgressBar;
    public GameObject? _disabledOverlay;
    public GameObject? _craftPanel;
    public GameObject? _craftingPanel;
    public int _mainItemId;
    /// <summary>
    /// True once RecipeReady has been called for the running craft, not once the item is done. It
    /// keeps repeated UpdateProgressBar calls from announcing the same craft again.
    /// </summary>
    public bool _itemCrafted;
    private Coroutine? _skipRoutine;

    public int GetItemIdToCraft() => _mainItemId;

    public void SetUp(int itemId)
    {
        _mainItemId = itemId;
        var item = EconomyServices.Current.GetItemData(itemId);
        SetText(_itemNameText, item?.Name ?? string.Empty);
        SetText(_craftingTimeText, CraftingGUI.FormatCraftingTime(TimeSpan.FromSeconds(item?.CraftingTime ?? 0), false));
        _mainItemSlot?.SetUpAsInfo(new ItemRecord(EarnSource.ItemCrafting, itemId, 1), false);
        var required = item?.LevelRequired ?? 0;
        SetText(_levelText, required.ToString(CultureInfo.InvariantCulture));
        // A missing save counts as level 0. Reaching the required level is enough: with 5
        // required, level 4 shows the overlay and level 5 hides it.
        _disabledOverlay?.SetActive((EconomyServices.Current.Save?.Stats.PlayerLevel ?? 0) < required);
        _itemCrafted = false;
        // The item may already be crafting when the recipe is shown, and the skip button then
        // needs the running timer without any click.
        if (FactoryManager.GetItemCraftingEvent(itemId) != -1)
        {
            StartSkipRoutine();
        }

        UpdateIngredients();
    }

    public void UpdateIngredients()
    {
        var recipe = EconomyServices.Current.GetItemData(_mainItemId)?.Recipe ?? [];
        var ingredients = new List<ItemRecord>();
        foreach (var line in recipe)
        {
            // The first line of an item id takes the slot, with its own amount; null lines are
            // passed over.
            if (line != null && !ingredients.Exists(i => i.ID == line.ID))
            {
                ingredients.Add(line);
            }
        }

        for (var i = 0; i < _ingredientItemSlots.Count; i++)
        {
            var slot = _ingredientItemSlots[i];
            // The loop runs over the slots, so spare slots are hidden and ingredients beyond the
            // last slot are not shown.
            slot.GameObject.SetActive(i < ingredients.Count);
            if (i < ingredients.Count)
            {
                slot.SetUpAsRequirement(ingredients[i].ID, ingredients[i].Amount, false);
            }
        }

        var crafting = FactoryManager.GetItemCraftingEvent(_mainItemId) != -1;
        _craftPanel?.SetActive(!crafting);
        _craftingPanel?.SetActive(crafting);
    }

    /// <summary>-1 without entry, 1 when the item waits to be collected, 0 while it crafts (the bar and time updated).</summary>
    public int UpdateProgressBar()
    {
        var entry = FactoryManager.GetItemCraftingEvent(_mainItemId);
        if (entry == -1)
        {
            return -1;
        }

        if (entry == 0)
        {
            return 1;
        }

        var timers = TimedActionsManager.Exists ? TimedActionsManager.Instance : null;
        if (timers == null)
        {
            return 0;
        }

        _craftingProgressBar?.SetValue01(System.Math.Clamp(timers.CheckTimedActionProgressPercentage(entry), 0f, 1f));
        var left = timers.CheckTimedActionProgress(entry);
        // The timer can be past its end while the entry is not yet 0, and the label must not show
        // a negative time.
        if (left < TimeSpan.Zero)
        {
            left = TimeSpan.Zero;
        }

        SetText(_craftingTimerInBar, CraftingGUI.FormatCraftingTime(left, true));
        if (!_itemCrafted)
        {
            _itemCrafted = true;
            // Days are folded into the hours: 1 day, 2 hours and 5 minutes left is passed as 26
            // hours and 5 minutes.
            GameNotificationsManager.Instance.NotificationsData.RecipeReady(_mainItemId.ToString(CultureInfo.InvariantCulture), left.Seconds, left.Minutes, (left.Days * 24) + left.Hours);
        }

        // These are whole components, so the test already holds during the last second: 0.9
        // seconds left has Seconds 0.
        if (left.Days == 0 && left.Hours == 0 && left.Minutes == 0 && left.Seconds == 0)
        {
            StartCoroutine(ResetCrafted());
        }

        return 0;
    }

    private IEnumerator ResetCrafted()
    {
        yield return new WaitForSeconds(0.5f);
        _itemCrafted = false;
    }

    public void OnClickCraftButton()
    {
        if (FactoryManager.GetItemCraftingEvent(_mainItemId) == -1)
        {
            StartProduction();
        }

        _itemCrafted = false;
    }

    public void StartProduction()
    {
        FactoryManager.Instance?.TryCraftItem(_mainItemId);
        StartSkipRoutine();
        _craftPanel?.SetActive(false);
        _craftingPanel?.SetActive(true);
        // Runs last because it sets both panels again from the factory's actual entry: if the
        // craft was not accepted, the craft button comes back.
        UpdateIngredients();
    }

    private void StartSkipRoutine()
    {
        // Keeps a single routine alive, so an older wait cannot set up the skip button a second
        // time.
        if (_skipRoutine != null)
        {
            StopCoroutine(_skipRoutine);
        }

        _skipRoutine = StartCoroutine(SkipButtonRoutine());
    }

    private IEnumerator SkipButtonRoutine()
    {
        // The skip button needs a real timer id, so its setup waits until the factory has an entry
        // for the item.
        yield return new WaitUntil(() => FactoryManager.GetItemCraftingEvent(_mainItemId) != -1);
        _skipButton?.Setup(SpendSource.SpeedUpItemCrafting, VideoSource.SpeedUpItemCrafting, FactoryManager.GetItemCraftingEvent(_mainItemId), null);
        _skipRoutine = null;
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
