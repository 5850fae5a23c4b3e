/*
 * Builds the factory screen's object tree in code and hands the parts to the components that run
 * it. BuildFactoryScreen creates the frame, calls BuildRecipePanel for one hidden template, and
 * stores title, container and template on a CraftingGUI, which later clones the template when it
 * needs more panels. Positions are given as two anchors, in fractions of the parent, followed by
 * two corner offsets from them, so negative offsets run left or down from a right or top anchor.
 */
using System.Numerics;
using Velmor.API.Localization;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Activities;

/// <summary>The factory screen's template: a title, a row of recipe panels and the help and close buttons.</summary>
public static class CraftingTemplates
{
    /// <summary>
    /// Slots start at x = 30 and repeat every 150 with a width of 130, so three end at 460, inside
    /// PANEL_WIDTH; a fourth would end at 610 and stick out.
    /// </summary>
    public const int INGREDIENT_SLOTS = 3;
    public const float PANEL_WIDTH = 500f;

    public static GameObject BuildFactoryScreen(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Factory Screen");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        // Both anchors sit at the centre, which makes the size fixed: 1660 wide and 760 high.
        var panel = EconomyTemplates.Box(root, "Panel", rounded, EconomyTemplates.Panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-830f, -380f), new Vector2(830f, 380f));
        var title = EconomyTemplates.Text(panel, "Title", string.Empty, 46f, EconomyTemplates.Ink);
        // The right edge stops 240 short of the panel's so that the title clears the help button,
        // which begins at 210.
        EconomyTemplates.Place(title.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(40f, -110f), new Vector2(-240f, -20f));
        var container = RectTransform.Create("Recipes", panel);
        // Leaves 120 at the top for the title and 30 on the other sides, which gives 1600 by 610:
        // room for three recipe panels of 500 with two gaps of 30, 1560 in all.
        EconomyTemplates.Place(container, Vector2.Zero, Vector2.One, new Vector2(30f, 30f), new Vector2(-30f, -120f));
        var row = container.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 30f;
        var template = BuildRecipePanel(container, rounded);
        // Stays in the container but hidden, so it does not appear as an empty recipe; CraftingGUI
        // activates the copies it makes.
        template.GameObject.SetActive(false);

        var help = EconomyTemplates.Box(panel, "Help Button", rounded, EconomyTemplates.Slot, Vector2.One, Vector2.One, new Vector2(-210f, -100f), new Vector2(-130f, -20f));
        var mark = EconomyTemplates.Text(help, "Mark", "<b>?</b>", 40f, EconomyTemplates.Ink);
        EconomyTemplates.Place(mark.RectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var close = EconomyTemplates.CloseButton(panel, rounded);
        // The component has to exist before the listeners below can be bound to its methods.
        var screen = root.GameObject.AddComponent<CraftingGUI>();
        screen._menuFactoryTitle = title;
        screen._recipesContainer = container;
        screen._recipeTemplate = template;
        help.GameObject.AddComponent<Button>().OnClick.AddListener(screen.OpenTutorial);
        close.OnClick.AddListener(screen.Close);
        return root.GameObject;
    }

    /// <summary>One recipe: the item, its name, level and time, the ingredients, and the craft or crafting panel.</summary>
    public static RecipeGUI BuildRecipePanel(RectTransform parent, Sprite? rounded)
    {
        // Equal anchors and a zero lower corner make the last vector the size, 500 by 600; the
        // layout group on the container sets the panels side by side.
        var box = EconomyTemplates.Box(parent, "Recipe", rounded, EconomyTemplates.Slot, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(PANEL_WIDTH, 600f));
        var recipe = box.GameObject.AddComponent<RecipeGUI>();
        recipe._itemNameText = EconomyTemplates.Text(box, "Name", string.Empty, 34f, EconomyTemplates.Ink);
        EconomyTemplates.Place(recipe._itemNameText.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(20f, -70f), new Vector2(-20f, -10f));
        recipe._mainItemSlot = EconomyTemplates.BuildItemSlot(box, rounded, 170f);
        // 170 square, the size passed to BuildItemSlot. It ends at x = 200, so the column with
        // level and time starts at 230.
        EconomyTemplates.Place(RectOf(recipe._mainItemSlot), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30f, -260f), new Vector2(200f, -90f));
        recipe._mainItemSlot.GameObject.SetActive(true);
        var level = EconomyTemplates.Text(box, "Level Caption", LocalizationService.Caption("factory_screen_level", "Level"), 26f, EconomyTemplates.Ink);
        EconomyTemplates.Place(level.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(230f, -140f), new Vector2(-20f, -90f));
        recipe._levelText = EconomyTemplates.Text(box, "Level", string.Empty, 34f, EconomyTemplates.Ink);
        EconomyTemplates.Place(recipe._levelText.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(230f, -190f), new Vector2(-20f, -140f));
        recipe._craftingTimeText = EconomyTemplates.Text(box, "Time", string.Empty, 30f, EconomyTemplates.Ink);
        EconomyTemplates.Place(recipe._craftingTimeText.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(230f, -250f), new Vector2(-20f, -195f));

        for (var i = 0; i < INGREDIENT_SLOTS; i++)
        {
            var slot = EconomyTemplates.BuildItemSlot(box, rounded, 130f);
            // Gives 30, 180 and 330. Slots are added left to right, so a slot's list index is also
            // its position in the row.
            var x = 30f + (i * 150f);
            EconomyTemplates.Place(RectOf(slot), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x, -420f), new Vector2(x + 130f, -290f));
            recipe._ingredientItemSlots.Add(slot);
        }

        var craft = EconomyTemplates.Box(box, "Craft Panel", rounded, EconomyTemplates.Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-160f, 30f), new Vector2(160f, 130f));
        var craftCaption = EconomyTemplates.Text(craft, "Caption", LocalizationService.BoldCaption("factory_screen_craft", "Craft"), 34f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(craftCaption.RectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        craft.GameObject.AddComponent<Button>().OnClick.AddListener(recipe.OnClickCraftButton);
        recipe._craftPanel = craft.GameObject;

        var crafting = RectTransform.Create("Crafting Panel", box);
        // Reaches from 20 to 160 above the bottom edge: 140 high, exactly 60 for the bar and 80
        // for the skip button. The ingredient slots end at 180, just above it.
        EconomyTemplates.Place(crafting, Vector2.Zero, new Vector2(1f, 0f), new Vector2(20f, 20f), new Vector2(-20f, 160f));
        var barBack = EconomyTemplates.Box(crafting, "Bar", rounded, EconomyTemplates.DarkInk, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -60f), Vector2.Zero);
        var fill = RectTransform.Create("Fill", barBack);
        fill.Stretch(6f);
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Color = EconomyTemplates.Go;
        // The Filled type draws a horizontal share of the image, so progress can be shown without
        // resizing the rect.
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        recipe._craftingProgressBar = barBack.GameObject.AddComponent<Velmor.UI.ProgressBar>();
        recipe._craftingProgressBar.fillImage = fillImage;
        recipe._craftingTimerInBar = EconomyTemplates.Text(barBack, "Time Left", string.Empty, 28f, EconomyTemplates.Ink);
        var skip = EconomyTemplates.Box(crafting, "Skip Button", rounded, EconomyTemplates.Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-150f, 0f), new Vector2(150f, 80f));
        recipe._skipButton = EconomyTemplates.BuildSkipButton(skip);
        recipe._craftingPanel = crafting.GameObject;
        // Overlaps the craft button at the bottom of the box, so a new panel starts with the
        // button showing and this part hidden.
        crafting.GameObject.SetActive(false);

        // Spans the whole box with an alpha of 0.6, so a covered recipe is dimmed but can still be
        // seen.
        var overlay = EconomyTemplates.Box(box, "Disabled Overlay", rounded, new Color(0.05f, 0.05f, 0.1f, 0.6f), Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var locked = EconomyTemplates.Text(overlay, "Caption", LocalizationService.BoldCaption("factory_screen_locked", "Next level"), 36f, EconomyTemplates.Ink);
        EconomyTemplates.Place(locked.RectTransform, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, -50f), new Vector2(0f, 50f));
        recipe._disabledOverlay = overlay.GameObject;
        overlay.GameObject.SetActive(false);
        return recipe;
    }

    private static RectTransform RectOf(Behaviour behaviour) => RectTransform.Of(behaviour.GameObject);
}
