using System.Numerics;
using Velmor.Activities;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Characters;

/// <summary>
/// The character screen as laid out at 1792 x 828: two tab buttons on top (jobs, skins), the open tab's label
/// under them, the tab's content in the panel and the close button.
/// </summary>
public static class CharacterScreenTemplate
{
    public static GameObject Build(Sprite? rounded = null)
    {
        var root = BaseScreen.CreateRoot("Character Screen");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        var panel = EconomyTemplates.Box(root, "Panel", rounded, EconomyTemplates.Panel, Vector2.Zero, Vector2.One, new Vector2(80f, 40f), new Vector2(-80f, -40f));
        var genericsTab = TabButton(panel, "Jobs Tab", "<b>Jobs</b>", rounded, 0);
        var skinsTab = TabButton(panel, "Skins Tab", "<b>Skins</b>", rounded, 1);

        var generics = Content(panel, "Jobs");
        var genericsLabel = Label(panel, "Jobs Label", "<b>Jobs</b>");
        var jobsScreen = generics.GameObject.AddComponent<GenericMissionsSubScreen>();
        jobsScreen._tabLabel = genericsLabel;
        var hint = EconomyTemplates.Text(generics, "No Jobs", "No jobs yet", 34f, EconomyTemplates.Ink);
        hint.Alignment = TextAnchor.MiddleCenter;
        EconomyTemplates.Place(hint.RectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

        var skins = Content(panel, "Skins");
        var skinsLabel = Label(panel, "Skins Label", "<b>Skins</b>");
        var skinsScreen = SkinSelectorTemplate.Build(skins, rounded);
        skinsScreen._tabLabel = skinsLabel;

        var close = EconomyTemplates.CloseButton(panel, rounded);
        var screen = root.GameObject.AddComponent<CharacterScreen>();
        screen._genericsSubScreen = jobsScreen;
        screen._skinsSubScreen = skinsScreen;
        genericsTab.OnClick.AddListener(screen.OnGenericsTabClicked);
        skinsTab.OnClick.AddListener(screen.OnSkinTabClicked);
        close.OnClick.AddListener(screen.Close);
        generics.GameObject.SetActive(false);
        skins.GameObject.SetActive(false);
        return root.GameObject;
    }

    private static Button TabButton(RectTransform panel, string name, string caption, Sprite? rounded, int index)
    {
        var x = 30f + (index * 250f);
        var box = EconomyTemplates.Box(panel, name, rounded, EconomyTemplates.Slot, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x, -90f), new Vector2(x + 230f, -20f));
        EconomyTemplates.Text(box, "Caption", caption, 32f, EconomyTemplates.Ink).Alignment = TextAnchor.MiddleCenter;
        return box.GameObject.AddComponent<Button>();
    }

    private static GameObject Label(RectTransform panel, string name, string text)
    {
        var label = EconomyTemplates.Text(panel, name, text, 40f, EconomyTemplates.Go);
        EconomyTemplates.Place(label.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(560f, -90f), new Vector2(-120f, -20f));
        label.GameObject.SetActive(false);
        return label.GameObject;
    }

    private static RectTransform Content(RectTransform panel, string name)
    {
        var content = RectTransform.Create(name, panel);
        EconomyTemplates.Place(content, Vector2.Zero, Vector2.One, new Vector2(30f, 20f), new Vector2(-30f, -110f));
        return content;
    }
}

/// <summary>The skins tab's layout (filled in with the skin selector).</summary>
public static class SkinSelectorTemplate
{
    public static SkinSelectorSubScreen Build(RectTransform area, Sprite? rounded) => area.GameObject.AddComponent<SkinSelectorSubScreen>();
}
