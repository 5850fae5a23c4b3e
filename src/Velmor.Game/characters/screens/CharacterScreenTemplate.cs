/*
 * Builds the character screen's object tree in code and hands the pieces to the components that
 * drive it. Build lays out the panel, tab buttons and two content areas, lets
 * GenericMissionsTemplate and SkinSelectorTemplate fill the areas, then sets the screen's fields
 * and click listeners. Box and Place take the lower-left and upper-right anchors as fractions of
 * the parent, then the offsets from them in layout units. Objects that depend on state start
 * inactive and are switched on at run time.
 */
using System.Numerics;
using Velmor.Activities;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;
using Velmor.API.Localization;

namespace Velmor.Characters;

/// <summary>
/// The character screen as laid out at 1792 x 828: two tab buttons on top (jobs, skins), the open tab's label
/// under them, the tab's content in the panel and the close button.
/// </summary>
public static class CharacterScreenTemplate
{
    /// <summary>
    /// Returns the root with both content areas and both tab labels inactive; CharacterScreen.Show
    /// has to run before a tab is visible. The optional sprite is passed on to the boxes.
    /// </summary>
    public static GameObject Build(Sprite? rounded = null)
    {
        var root = BaseScreen.CreateRoot("Character Screen");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        // Anchored to all four corners and inset by 80 and 40, so a root of 1792 x 828 gives a
        // panel of 1632 x 748.
        var panel = EconomyTemplates.Box(root, "Panel", rounded, EconomyTemplates.Panel, Vector2.Zero, Vector2.One, new Vector2(80f, 40f), new Vector2(-80f, -40f));
        var genericsTab = TabButton(panel, "Jobs Tab", LocalizationService.BoldCaption("character_screen_jobs", "Jobs"), rounded, 0);
        var skinsTab = TabButton(panel, "Skins Tab", LocalizationService.BoldCaption("character_screen_skins", "Skins"), rounded, 1);

        var generics = Content(panel, "Jobs");
        var genericsLabel = Label(panel, "Jobs Label", LocalizationService.BoldCaption("character_screen_jobs", "Jobs"));
        var jobsScreen = GenericMissionsTemplate.Build(generics, rounded);
        // The label is a child of the panel, not of the content area, so deactivating the area
        // would not hide it. The tab needs this reference to switch it in OnShow and OnClose.
        jobsScreen._tabLabel = genericsLabel;

        var skins = Content(panel, "Skins");
        var skinsLabel = Label(panel, "Skins Label", LocalizationService.BoldCaption("character_screen_skins", "Skins"));
        var skinsScreen = SkinSelectorTemplate.Build(skins, rounded);
        skinsScreen._tabLabel = skinsLabel;

        var close = EconomyTemplates.CloseButton(panel, rounded);
        var screen = root.GameObject.AddComponent<CharacterScreen>();
        // Show works on the tabs held in these two fields, so both must be set before a tab button
        // is clicked.
        screen._genericsSubScreen = jobsScreen;
        screen._skinsSubScreen = skinsScreen;
        // Both handlers pass on the screen's current character, so a click changes the tab and
        // keeps the character.
        genericsTab.OnClick.AddListener(screen.OnGenericsTabClicked);
        skinsTab.OnClick.AddListener(screen.OnSkinTabClicked);
        close.OnClick.AddListener(screen.Close);
        // The two areas fill the same rectangle, so they start inactive and Show activates the one
        // it opens.
        generics.GameObject.SetActive(false);
        skins.GameObject.SetActive(false);
        return root.GameObject;
    }

    private static Button TabButton(RectTransform panel, string name, string caption, Sprite? rounded, int index)
    {
        // Index 0 spans 30 to 260 and index 1 spans 280 to 510, a gap of 20. The tab label starts
        // at 560, clear of both; a third button would run into it.
        var x = 30f + (index * 250f);
        // Both anchors sit at the panel's top-left corner, so the vertical offsets are negative:
        // the button runs from 20 to 90 below the top edge.
        var box = EconomyTemplates.Box(panel, name, rounded, EconomyTemplates.Slot, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x, -90f), new Vector2(x + 230f, -20f));
        EconomyTemplates.Text(box, "Caption", caption, 32f, EconomyTemplates.Ink).Alignment = TextAnchor.MiddleCenter;
        return box.GameObject.AddComponent<Button>();
    }

    private static GameObject Label(RectTransform panel, string name, string text)
    {
        var label = EconomyTemplates.Text(panel, name, text, 40f, EconomyTemplates.Go);
        // Stretches with the panel from 560 at the left to 120 short of the right edge, in the
        // same 20 to 90 band as the tab buttons.
        EconomyTemplates.Place(label.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(560f, -90f), new Vector2(-120f, -20f));
        // Hidden until the owning tab's OnShow turns it on; without this both labels would be
        // drawn over each other.
        label.GameObject.SetActive(false);
        return label.GameObject;
    }

    private static RectTransform Content(RectTransform panel, string name)
    {
        var content = RectTransform.Create(name, panel);
        // The top inset of 110 leaves 20 units under the tab buttons, which end at 90.
        EconomyTemplates.Place(content, Vector2.Zero, Vector2.One, new Vector2(30f, 20f), new Vector2(-30f, -110f));
        return content;
    }
}

/// <summary>
/// The skins tab's layout: the large preview on the left (skeleton, preview picture, skin name, the event notice),
/// the row of skin slots on the right, and the slot template (skeleton, name, rarity stars, cards, locks and the
/// dress and unlock buttons).
/// </summary>
public static class SkinSelectorTemplate
{
    public static readonly Color Gold = Color.FromRgba(250, 200, 60);
    public static readonly Color LockShade = Color.FromRgba(20, 24, 34, 200);

    /// <summary>
    /// Fills the given area and puts the SkinSelectorSubScreen on the area's own object, so when
    /// CharacterScreen deactivates that tab's object, the preview and slots go with it.
    /// </summary>
    public static SkinSelectorSubScreen Build(RectTransform area, Sprite? rounded)
    {
        // The preview ends 10 before the 30% line and the slots start 10 after it, which leaves a
        // gap of 20 at any width.
        var preview = EconomyTemplates.Box(area, "Preview", rounded, EconomyTemplates.Slot, Vector2.Zero, new Vector2(0.3f, 1f), Vector2.Zero, new Vector2(-10f, 0f));
        var skeletonParent = RectTransform.Create("Preview Skeleton", preview);
        EconomyTemplates.Place(skeletonParent, new Vector2(0.1f, 0.18f), new Vector2(0.9f, 0.95f), Vector2.Zero, Vector2.Zero);
        var portrait = RectTransform.Create("Preview Picture", preview);
        // A square of 100 x 100, 12 in from the top-left corner; PreserveAspect keeps a picture of
        // another shape from being stretched into it.
        EconomyTemplates.Place(portrait, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(12f, -112f), new Vector2(112f, -12f));
        var portraitImage = portrait.GameObject.AddComponent<Image>();
        portraitImage.PreserveAspect = true;
        var name = EconomyTemplates.Text(preview, "Skin Name", string.Empty, 36f, EconomyTemplates.Ink);
        name.Alignment = TextAnchor.MiddleCenter;
        EconomyTemplates.Place(name.RectTransform, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 10f), new Vector2(0f, 70f));
        // Sits above the skin name: the name takes 10 to 70 from the bottom and the notice 80 to
        // 130, so showing it moves nothing.
        var notice = EconomyTemplates.Box(preview, "Event Skin Notice", rounded, EconomyTemplates.Video, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(10f, 80f), new Vector2(-10f, 130f));
        EconomyTemplates.Text(notice, "Text", LocalizationService.BoldCaption("character_screen_event_skin", "Event skin"), 28f, EconomyTemplates.Ink).Alignment = TextAnchor.MiddleCenter;
        notice.GameObject.SetActive(false);

        var slots = RectTransform.Create("Skins", area);
        EconomyTemplates.Place(slots, new Vector2(0.3f, 0f), Vector2.One, new Vector2(10f, 0f), Vector2.Zero);
        var row = slots.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 14f;
        // The template's parent is the area, not the slots container, so the row's layout group
        // does not count it as a slot.
        var template = BuildSlot(area, rounded);

        var selector = area.GameObject.AddComponent<SkinSelectorSubScreen>();
        selector._characterPortrait = portraitImage;
        selector._characterName = name;
        selector.SlotsContainer = slots;
        selector._slotTemplate = template;
        selector._previewSkeletonParent = skeletonParent;
        selector._lockedSkinByEventInfo = notice.GameObject;
        return selector;
    }

    private static GameObject BuildSlot(RectTransform area, Sprite? rounded)
    {
        // Both anchors are at one point, so the slot keeps a fixed 250 x 560 and does not grow
        // with its parent.
        var root = EconomyTemplates.Box(area, "Skin Slot", rounded, EconomyTemplates.Slot, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(250f, 560f));
        root.SizeDelta = new Vector2(250f, 560f);
        var skeleton = RectTransform.Create("Skeleton", root);
        // The slot is split into bands by height. At 560 high, the cards take 112 to 168, the
        // stars 168 to about 213 and the skeleton about 213 to 482; the buttons end at 92, below
        // them all. Moving one band means checking its neighbours.
        EconomyTemplates.Place(skeleton, new Vector2(0.1f, 0.38f), new Vector2(0.9f, 0.86f), Vector2.Zero, Vector2.Zero);
        var picture = RectTransform.Create("Preview Picture", root);
        EconomyTemplates.Place(picture, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(8f, -68f), new Vector2(68f, -8f));
        var pictureImage = picture.GameObject.AddComponent<Image>();
        pictureImage.PreserveAspect = true;
        var name = EconomyTemplates.Text(root, "Name", string.Empty, 28f, EconomyTemplates.Ink);
        name.Alignment = TextAnchor.MiddleCenter;
        EconomyTemplates.Place(name.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -60f), new Vector2(0f, -8f));

        var rarities = RectTransform.Create("Rarity", root);
        EconomyTemplates.Place(rarities, new Vector2(0f, 0.3f), new Vector2(1f, 0.38f), Vector2.Zero, Vector2.Zero);
        var stars = new List<GameObject>();
        // Each object holds a whole rating, not a single star: level 2 gives two stars at list
        // index 1. All three fill the same rectangle, so they overlap if more than one is active.
        for (var level = 1; level <= 3; level++)
        {
            var star = RectTransform.Create("Rarity " + level, rarities);
            star.Stretch();
            var text = EconomyTemplates.Text(star, "Stars", "<b>" + new string('*', level) + "</b>", 34f, Gold);
            text.Alignment = TextAnchor.MiddleCenter;
            stars.Add(star.GameObject);
        }

        var cards = RectTransform.Create("Cards", root);
        EconomyTemplates.Place(cards, new Vector2(0f, 0.2f), new Vector2(1f, 0.3f), Vector2.Zero, Vector2.Zero);
        var cardIcon = RectTransform.Create("Card", cards);
        // The card is 50 wide, from 20 to 70, and as tall as its band; the amount starts at 80, to
        // its right.
        EconomyTemplates.Place(cardIcon, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(20f, 0f), new Vector2(70f, 0f));
        var cardImage = cardIcon.GameObject.AddComponent<Image>();
        cardImage.Color = EconomyTemplates.Paper;
        var cardsText = EconomyTemplates.Text(cards, "Amount", string.Empty, 28f, EconomyTemplates.Ink);
        EconomyTemplates.Place(cardsText.RectTransform, Vector2.Zero, Vector2.One, new Vector2(80f, 0f), Vector2.Zero);
        cardsText.Alignment = TextAnchor.MiddleLeft;

        var dress = Button(root, "Dress Button", LocalizationService.BoldCaption("skin_slot_wear", "Wear"), EconomyTemplates.Go, rounded);
        var unlock = Button(root, "Unlock Button", LocalizationService.BoldCaption("skin_slot_unlock", "Unlock"), EconomyTemplates.Video, rounded);
        var dressed = EconomyTemplates.Text(root, "Dressed", LocalizationService.BoldCaption("skin_slot_wearing", "Wearing"), 30f, EconomyTemplates.Go);
        dressed.Alignment = TextAnchor.MiddleCenter;
        // The same rectangle as the two buttons from Button, so the wear button, unlock button and
        // this text share one place and are told apart by which object is active.
        EconomyTemplates.Place(dressed.RectTransform, Vector2.Zero, new Vector2(1f, 0f), new Vector2(12f, 12f), new Vector2(-12f, 92f));

        // Both locks span the skeleton's band over the full slot width. Their shade has an alpha
        // of 200 out of 255, so what lies beneath shows faintly through.
        var eventLock = EconomyTemplates.Box(root, "Event Lock", rounded, LockShade, new Vector2(0f, 0.38f), new Vector2(1f, 0.86f), Vector2.Zero, Vector2.Zero);
        var eventLabel = EconomyTemplates.Text(eventLock, "Event", string.Empty, 28f, EconomyTemplates.Ink);
        eventLabel.Alignment = TextAnchor.MiddleCenter;
        EconomyTemplates.Text(eventLock, "Caption", LocalizationService.BoldCaption("skin_slot_event", "Event"), 30f, Gold).Alignment = TextAnchor.UpperCenter;
        var levelLock = EconomyTemplates.Box(root, "Level Lock", rounded, LockShade, new Vector2(0f, 0.38f), new Vector2(1f, 0.86f), Vector2.Zero, Vector2.Zero);
        EconomyTemplates.Text(levelLock, "Caption", LocalizationService.BoldCaption("skin_slot_level", "Level"), 30f, Gold).Alignment = TextAnchor.UpperCenter;
        var levelLabel = EconomyTemplates.Text(levelLock, "Level", string.Empty, 52f, EconomyTemplates.Ink);
        levelLabel.Alignment = TextAnchor.MiddleCenter;

        // The slot gets whole objects for the parts it shows or hides, and the text and image
        // components for those it fills. A part added above has to be handed over here too for the
        // slot to reach it.
        var slot = root.GameObject.AddComponent<SkinSelectorSlot>();
        slot._previewImage = pictureImage;
        slot._previewSkeletonParent = skeleton;
        slot._skinNameLabel = name;
        slot._raritiesRoot = rarities.GameObject;
        slot._rarities = stars;
        slot._dressBtn = dress.GameObject;
        slot._dressed = dressed.GameObject;
        slot._unlockBtn = unlock.GameObject;
        slot._cardImage = cardImage;
        slot._cardsAmount = cardsText;
        slot._cardsRoot = cards.GameObject;
        slot._lockedByEventRoot = eventLock.GameObject;
        slot._lockedByEventLabel = eventLabel;
        slot._lvlRequiredRoot = levelLock.GameObject;
        slot._lockedByLevelLabel = levelLabel;
        // Inactive, so the template itself is not drawn next to the real slots.
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    /// <summary>
    /// Makes a button 80 high along the slot's bottom, 12 in from the sides and the lower edge: 226
    /// wide in a slot of 250.
    /// </summary>
    private static Button Button(RectTransform slot, string name, string caption, Color color, Sprite? rounded)
    {
        var box = EconomyTemplates.Box(slot, name, rounded, color, Vector2.Zero, new Vector2(1f, 0f), new Vector2(12f, 12f), new Vector2(-12f, 92f));
        EconomyTemplates.Text(box, "Caption", caption, 30f, EconomyTemplates.DarkInk).Alignment = TextAnchor.MiddleCenter;
        return box.GameObject.AddComponent<Button>();
    }
}
