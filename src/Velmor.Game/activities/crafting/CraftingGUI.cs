/*
 * Fills and runs the screen that lists a factory's recipes. ShowFactoryScreen asks UIManager for
 * the screen, and once it arrives Init binds it to a building and ShowMenu displays it.
 * SetUpCraftingMenu maps the building's items onto the panels in recipes by index, and a coroutine
 * then refreshes the active panels each frame. Init may run again on the same screen for another
 * building: the panels are rebound and the old coroutine is replaced.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Tutorials;
using Velmor.UI;

namespace Velmor.Activities;

/// <summary>
/// The factory screen (menu Factory 4): one recipe panel per item the factory crafts up to one level above the
/// player. Panels are reused from one showing to the next; when an item of the factory waits to be collected
/// the screen closes (once per run of its progress routine) so the player collects at the building.
/// </summary>
public class CraftingGUI : MenuScreen
{
    /// <summary>
    /// Also passed to the catalogue by FactoryManager when it decides which items belong to a
    /// factory, so changing it alters what can be collected as well as what is listed.
    /// </summary>
    public const int LEVELS_AHED = 1;

    public RecipeGUI? _recipeTemplate;
    public Label? _menuFactoryTitle;
    public Button? _moveSelectedFactoryButton;
    public RectTransform? _recipesContainer;
    public GameObject? _moveButton;
    /// <summary>
    /// Panel i shows item i of the current factory; surplus panels stay in the list, inactive. The
    /// template itself is not a member.
    /// </summary>
    public List<RecipeGUI> recipes = [];
    private Coroutine? _progress;

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.Factory;

    public static void ShowFactoryScreen(int buildingId, Action<CraftingGUI>? callback)
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the factory screen");
            return;
        }

        ui.GetMenuScreenAsync<CraftingGUI>(MenuScreenType.Factory, screen =>
        {
            screen.Init(buildingId);
            ui.ShowMenu(screen);
            callback?.Invoke(screen);
        });
    }

    public void Init(int id)
    {
        SetUpCraftingMenu(id);
        // Without this stop, a second Init would leave two loops updating the same panels, each
        // able to close the screen.
        if (_progress != null)
        {
            StopCoroutine(_progress);
        }

        _progress = StartCoroutine(ShowProductionProgress());
    }

    public void SetUpCraftingMenu(int id)
    {
        var catalogue = BalanceManager.Instance?.Data;
        var element = catalogue?.GetElementData(id) as Velmor.City.GridElementBaseData;
        if (_menuFactoryTitle != null)
        {
            _menuFactoryTitle.Text = element?.Name ?? string.Empty;
        }

        var items = catalogue?.GetCraftingBuildingItemsWithActiveRecipe(id, LEVELS_AHED) ?? [];
        for (var i = 0; i < items.Count; i++)
        {
            // Takes panel i or makes one, which CreateNewRecipePanel also appends to recipes, so
            // the indices keep matching. With 2 panels and 3 items, i = 2 creates the third.
            var panel = i < recipes.Count ? recipes[i] : CreateNewRecipePanel();
            if (panel == null)
            {
                break;
            }

            panel.GameObject.SetActive(true);
            panel.SetUp(items[i]);
        }

        // Hides panels left from a factory with more items: after 5 items, showing 3 deactivates
        // indices 3 and 4.
        for (var i = items.Count; i < recipes.Count; i++)
        {
            recipes[i].GameObject.SetActive(false);
        }

        _moveButton?.SetActive(element != null && !element.Unmovable);
    }

    public RecipeGUI? CreateNewRecipePanel()
    {
        if (_recipeTemplate == null)
        {
            Logger.LogError("The factory screen has no recipe template");
            return null;
        }

        var parent = _recipesContainer?.GameObject.Transform ?? _recipeTemplate.GameObject.Transform.Parent;
        var copy = GameObject.Instantiate(_recipeTemplate.GameObject, parent).GetComponent<RecipeGUI>()!;
        recipes.Add(copy);
        return copy;
    }

    private IEnumerator ShowProductionProgress()
    {
        var closed = false;
        while (true)
        {
            // Walks a copy, so a change to recipes during Close or an update cannot break the
            // enumeration.
            foreach (var recipe in recipes.ToList())
            {
                if (!recipe.GameObject.ActiveSelf)
                {
                    continue;
                }

                // The update stands first in the condition so that the bars keep refreshing after
                // closed is set.
                if (recipe.UpdateProgressBar() == 1 && !closed)
                {
                    closed = true;
                    Close();
                }

                recipe.UpdateIngredients();
            }

            yield return null;
        }
    }

    public void PutElementInFront(int itemId)
    {
        var panel = recipes.Find(r => r.GetItemIdToCraft() == itemId);
        panel?.GameObject.Transform.SetSiblingIndex(0);
    }

    public void OpenTutorial() => ExplanationCard.ShowExplanationCardPopup(ExplanationType.Factory, null);

    public void MoveElement() => Logger.LogError("The factory screen's move button does nothing: hold the factory on the map to move it");

    /// <summary>A crafting time as the recipe panel writes it: "1h ", "1m 30s"; the seconds always when asked.</summary>
    public static string FormatCraftingTime(TimeSpan time, bool alwaysSeconds)
    {
        var text = new StringBuilder();
        // Whole days are folded into hours, as no day part is written: 1 day, 2 hours and 5
        // minutes give "26h 5m ", or "26h 5m 0s" with alwaysSeconds. A zero time gives an empty
        // string or "0s".
        var hours = (time.Days * 24) + time.Hours;
        if (hours > 0)
        {
            text.Append(hours.ToString(CultureInfo.InvariantCulture)).Append("h ");
        }

        if (time.Minutes > 0)
        {
            text.Append(time.Minutes.ToString(CultureInfo.InvariantCulture)).Append("m ");
        }

        if (time.Seconds > 0 || alwaysSeconds)
        {
            text.Append(time.Seconds.ToString(CultureInfo.InvariantCulture)).Append('s');
        }

        return text.ToString();
    }
}
