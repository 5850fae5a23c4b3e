/*
 * Assembles the city HUD as a tree of UI objects in code and wires it to a GameHudScreen
 * component. Build creates the root and the screen component first, because each later step hangs
 * a part under that root and stores its object, icon, label or bar in a field of the screen. The
 * small private helpers create the panels, icons, labels, bars, badges and click handling, while
 * larger pieces such as the lives bar, the mission list and the event buttons come from other
 * templates. RegisterCityScreens is independent of Build: it only fills a table with factories for
 * the screens that can be opened from the city.
 */
using System.Numerics;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.NarrativeMissions;
using Velmor.UI;
using Velmor.TweenAnimations;
using Velmor.API.Localization;

namespace Velmor.City;

/// <summary>
/// The city HUD as the designers lay it out, at the reference resolution 1792 x 828: the top bar (settings, level and
/// experience, population, inventory, the three currencies, the bank), the left column (portrait, desires, special
/// orders, O-meter), the right column (catalogue, loot box, fortune teller, lives, live events), the match-3 button and the fly-in
/// container over everything. Every part has its icon as the landing point of its rewards.
/// </summary>
public static class GameHudTemplate
{
    /// <summary>
    /// Background of the boxes made through Part. The match-3 button uses Play instead, because it
    /// is built with EconomyTemplates.Box directly.
    /// </summary>
    public static readonly Color Bar = CityScreenParts.Panel;
    public static readonly Color Ink = Color.FromRgba(240, 244, 250);
    public static readonly Color Play = Color.FromRgba(80, 200, 120);
    /// <summary>
    /// Tints the notification dots made by Dot, and is also passed to the loot box element.
    /// </summary>
    public static readonly Color Badge = Color.FromRgba(230, 60, 60);

    /// <summary>
    /// Adds what the HUD and the buildings open to a screens table: the explanation card, the building screen, the
    /// construction menu, the missing-currency popup, the level-up popup and the new-chapter screen after it.
    /// </summary>
    public static UIScreensTable RegisterCityScreens(UIScreensTable table, Sprite? rounded)
    {
        // Checked before the two Register calls, so a null table fails here under its own
        // parameter name.
        ArgumentNullException.ThrowIfNull(table);
        CatalogueTemplates.Register(table, rounded);
        Velmor.Activities.DesiresAndOrdersTemplates.Register(table, rounded);
        // The lambdas capture the rounded sprite and build nothing yet; a screen is constructed
        // only when its factory is invoked. NewChapterScreen.Build is passed directly because it
        // takes no sprite. The result of the chain is what the caller gets back.
        return table
            .AddPopup(PopupScreenType.ExplanationCard, () => Velmor.Tutorials.ExplanationCard.Build(rounded))
            .AddMenu(MenuScreenType.Building, () => BuildingScreenTemplate.Build(rounded))
            .AddMenu(MenuScreenType.Construction, () => ConstructionMenu.Build(rounded))
            .AddPopup(PopupScreenType.BuyMissingResources, () => BuyMissingResourcesPopup.Build(rounded))
            .AddPopup(PopupScreenType.LevelUp, () => Velmor.Rewards.LevelUpScreen.Build(rounded))
            .AddMenu(MenuScreenType.NewChapterScreen, Velmor.NarrativeMissions.NewChapterScreen.Build)
            .AddMenu(MenuScreenType.Character, () => Velmor.Characters.CharacterScreenTemplate.Build(rounded));
    }

    /// <summary>Builds the HUD under the screens root, with the fly-in container above it; the object wakes active.</summary>
    public static GameHudScreen Build(RectTransform screensRoot, Sprite? rounded)
    {
        // Takes the screens root as parent; everything below is placed relative to this new root.
        var root = BaseScreen.CreateRoot("Game HUD", screensRoot);
        // Switched off before the screen component and the parts are added, so they are attached
        // to an inactive object while fields are still being filled. No later line of this method
        // switches the root on again.
        root.GameObject.SetActive(false);
        var hud = root.GameObject.AddComponent<GameHudScreen>();

        // Top bar.
        var settings = Part(root, "Settings", rounded, new Vector2(0f, 1f), new Vector2(20f, -96f), new Vector2(96f, -20f));
        // The screen keeps the whole part here, while the matching target fields below hold only
        // the icon inside a part.
        hud._settingsHudComponent = settings.GameObject;
        Icon(settings, HudArt.Gear, 8f);
        Button(settings, hud.OpenSettings);

        var experience = Part(root, "Experience", rounded, new Vector2(0f, 1f), new Vector2(112f, -96f), new Vector2(420f, -20f));
        hud._experienceHudComponent = experience.GameObject;
        // Size 76 equals the height of the part (96 - 20), so with inset 0 the icon fills the left
        // end and the bar and text can start at x = 84. The level number is then parented to the
        // icon, not to the part, so it sits on the picture.
        var level = Icon(experience, HudArt.Level, 0f, 76f);
        hud._experienceTarget = level;
        hud._levelText = Text(level, "Level", "1", 28f, Color.FromRgba(60, 40, 0));
        hud._experienceBar = BarOf(experience, new Vector2(84f, 14f), new Vector2(-14f, -36f), HudArt.Experience);
        hud._experienceText = Text(experience, "Experience", "0/0", 22f, Ink);
        // Stretches with the part but starts 36 units above its bottom. The bar below covers 14 to
        // 32, which leaves a gap of 4 between bar and text.
        EconomyTemplates.Place(hud._experienceText.RectTransform, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(84f, 36f), new Vector2(-10f, -4f));
        HudButtonOn(experience, HudElementType.Experience, hud.OpenXpExplanationCard);

        var population = Part(root, "Population", rounded, new Vector2(0f, 1f), new Vector2(436f, -96f), new Vector2(620f, -20f));
        Icon(population, HudArt.Population, 6f);
        // The -40 has no effect on the height, since BarOf reads only the X of its last vector;
        // this bar is 18 units high like the experience bar, which passes -36.
        hud._populationBar = BarOf(population, new Vector2(76f, 14f), new Vector2(-14f, -40f), HudArt.Population);
        hud._populationText = Text(population, "Population", "0", 24f, Ink);
        EconomyTemplates.Place(hud._populationText.RectTransform, Vector2.Zero, Vector2.One, new Vector2(76f, 36f), new Vector2(-10f, -4f));

        var items = Part(root, "Inventory", rounded, new Vector2(0f, 1f), new Vector2(636f, -96f), new Vector2(850f, -20f));
        hud._itemsHudComponent = items.GameObject;
        hud._itemsTarget = Icon(items, HudArt.Item, 6f);
        hud._inventoryBar = BarOf(items, new Vector2(76f, 14f), new Vector2(-14f, -40f), HudArt.Item);
        hud._inventoryAmount = Text(items, "Amount", "0/0", 24f, Ink);
        EconomyTemplates.Place(hud._inventoryAmount.RectTransform, Vector2.Zero, Vector2.One, new Vector2(76f, 36f), new Vector2(-10f, -4f));
        Button(items, hud.OpenInventory);

        (hud._softCurrencyHudComponent, hud._softCurrencyTarget) = Wallet(root, rounded, CurrencyType.Soft, -760f);
        (hud._hardCurrencyHudComponent, hud._hardCurrencyTarget) = Wallet(root, rounded, CurrencyType.Hard, -540f);
        (hud._specialCurrencyHudComponent, hud._specialCurrencyTarget) = Wallet(root, rounded, CurrencyType.Event, -320f);

        // Anchored to the top right corner, so the offsets are negative. The last wallet ends at
        // -320 + 210 = -110, which leaves 14 units before this part begins at -96.
        var bank = Part(root, "Bank", rounded, new Vector2(1f, 1f), new Vector2(-96f, -96f), new Vector2(-20f, -20f));
        hud._bankHudComponent = bank.GameObject;
        Icon(bank, HudArt.Bank, 8f);
        // EconomyServices.Current is read when the button is clicked, not when the HUD is built,
        // so the service in place at that moment is used.
        Button(bank, static () => EconomyServices.Current.OpenBank(CurrencyType.Hard));

        // Left column.
        var character = Part(root, "Character", rounded, new Vector2(0f, 1f), new Vector2(20f, -246f), new Vector2(250f, -116f));
        hud._characterHudComponent = character.GameObject;
        // An inset of 8 plus a size of 114 ends the portrait at x = 122, just before the name
        // label, which starts at 126. Changing one means changing the other.
        var portrait = Icon(character, HudArt.Portrait, 8f, 114f);
        hud._characterTarget = portrait;
        hud._characterImage = portrait.GameObject.GetComponent<Image>();
        hud._characterName = Text(character, "Name", string.Empty, 26f, Ink);
        EconomyTemplates.Place(hud._characterName.RectTransform, Vector2.Zero, Vector2.One, new Vector2(126f, 0f), new Vector2(-8f, 0f));
        HudButtonOn(character, HudElementType.Character, hud.SelectCharacter);

        var desires = Part(root, "Desires", rounded, new Vector2(0f, 1f), new Vector2(20f, -346f), new Vector2(100f, -266f));
        hud._desiresHudComponent = desires.GameObject;
        Icon(desires, HudArt.Life, 10f);
        hud._desiresNotification = Dot(desires);
        // No listener is added here, unlike parts that go through the Button helper: the part gets
        // a plain Button and then DesiresButton, which is told only its HUD element type. Special
        // Orders follows the same pattern.
        desires.GameObject.AddComponent<Button>();
        desires.GameObject.AddComponent<Velmor.Desires.DesiresButton>()._hudElementType = HudElementType.Desires;

        var orders = Part(root, "Special Orders", rounded, new Vector2(0f, 1f), new Vector2(120f, -346f), new Vector2(200f, -266f));
        hud._specialOrdersHudComponent = orders.GameObject;
        hud._specialOrdersTarget = Icon(orders, HudArt.Item, 10f);
        orders.GameObject.AddComponent<Button>();
        orders.GameObject.AddComponent<Velmor.SpecialOrders.SpecialOrdersButton>()._hudElementType = HudElementType.SpecialOrders;

        var points = Part(root, "OMeter", rounded, new Vector2(0f, 1f), new Vector2(20f, -446f), new Vector2(200f, -366f));
        hud._pointsHudComponent = points.GameObject;
        // Reaches 6 units past the part on each side, so the 180 x 80 part gets a 192 x 92 glow.
        // It is created before the icon, text and bar so that it comes first among the children.
        // It ignores pointer hits, starts hidden, and is handed to the meter button below.
        var glow = EconomyTemplates.Box(points, "Glow", rounded, Color.FromRgba(255, 220, 90, 120), Vector2.Zero, Vector2.One, new Vector2(-6f), new Vector2(6f));
        glow.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        glow.GameObject.SetActive(false);
        hud._pointsTarget = Icon(points, HudArt.OMeter, 8f);
        var pointsText = Text(points, "Points", "0/0", 24f, Ink);
        // Anchored to the upper half of the part, 40 to 80 units up, which keeps it clear of the
        // bar at 14 to 32.
        EconomyTemplates.Place(pointsText.RectTransform, new Vector2(0f, 0.5f), new Vector2(1f, 1f), new Vector2(72f, 0f), new Vector2(-8f, -4f));
        points.GameObject.AddComponent<Button>();
        var meterButton = points.GameObject.AddComponent<Velmor.OMeter.OMeterButton>();
        meterButton._hudElementType = HudElementType.OMeter;
        meterButton._pointsText = pointsText;
        meterButton._pointsBar = BarOf(points, new Vector2(76f, 14f), new Vector2(-12f, 0f), HudArt.OMeter);
        // Starts the bar empty, matching the "0/0" text, until something sets real values.
        meterButton._pointsBar.SetValue01(0f);
        meterButton._glowContainer = glow.GameObject;

        // Right column.
        var gallery = Part(root, "Gallery", rounded, new Vector2(1f, 1f), new Vector2(-116f, -226f), new Vector2(-20f, -130f));
        hud._galleryHudComponent = gallery.GameObject;
        hud._galleryTarget = Icon(gallery, HudArt.Catalogue, 10f);
        // The dot starts hidden; the screen holds its Image, so showing it means activating that
        // image's GameObject.
        hud.GalleryNotification = Dot(gallery);
        HudButtonOn(gallery, HudElementType.Gallery, hud.OpenGallery);

        var lootBox = Part(root, "Loot Box", rounded, new Vector2(1f, 1f), new Vector2(-116f, -336f), new Vector2(-20f, -240f));
        hud._lootBoxHudComponent = lootBox.GameObject;
        hud._lootBoxTarget = Icon(lootBox, HudArt.Box, 10f);
        hud._lootBoxHUDElement = Velmor.Rewards.LootBoxHUDElement.Build(lootBox, HudArt.Life, Badge);
        lootBox.GameObject.AddComponent<IndicatorHandObject>().type = IndicatorHandObject.HandIndicatorType.LootBox;

        // The fortune teller: shown from its unlock level on (the button applies the rule itself).
        var fortune = Part(root, "Fortune Teller", rounded, new Vector2(1f, 1f), new Vector2(-232f, -446f), new Vector2(-136f, -350f));
        Icon(fortune, HudArt.Fortune, 10f);
        hud._fortuneTellerHudBtn = fortune.GameObject.AddComponent<Velmor.Activities.FortuneTellerHudBtn>();
        Button(fortune, hud._fortuneTellerHudBtn.OpenFortuneTeller);

        // The lives part holds the lives bar: the count on the heart, the time to the next life or "Full", and "+".
        var lives = Part(root, "Lives", rounded, new Vector2(1f, 1f), new Vector2(-416f, -226f), new Vector2(-132f, -130f));
        hud._livesBoxHudComponent = lives.GameObject;
        var livesBar = Velmor.Lives.LivesBar.Build(lives, rounded);
        EconomyTemplates.Place(livesBar.GameObject.GetComponent<RectTransform>()!, Vector2.Zero, Vector2.One, new Vector2(4f), new Vector2(-4f));
        // The landing point is the parent of the lives count, not the bar itself. It stays null if
        // that label has no parent, and the check below tolerates this.
        hud._livesBoxTarget = livesBar.livesText!.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        // Matches only when the target exists, carries an Image and that Image has no sprite. A
        // picture already set by the lives bar is therefore left alone, colour included.
        if (hud._livesBoxTarget?.GameObject.GetComponent<Image>() is { Sprite: null } heart)
        {
            // The HUD's own heart where the economy has no life picture yet.
            heart.Sprite = HudArt.Life;
            // White removes any tint from the image, so the heart shows in its own colours.
            heart.Color = Color.White;
        }

        var collection = Part(root, "Collection Event", rounded, new Vector2(1f, 1f), new Vector2(-116f, -446f), new Vector2(-20f, -350f));
        hud._collectionEventButtonHudComponent = collection.GameObject;
        // The returned button is not stored on the screen; only the part is. The season pass
        // button below is kept, because it needs further setup.
        var collectionButton = Velmor.SpecialEvents.EventHudTemplates.EventButton<Velmor.SpecialEvents.EventsButton>(collection, HudArt.EventToken, HudElementType.CollectionEvent);
        _ = collectionButton;
        // Must come after the Event wallet has been created, since that assignment fills this
        // field. With a null field the component is simply not added.
        hud._specialCurrencyHudComponent?.AddComponent<Velmor.SpecialEvents.CollectionEventSpecialCurrencyHUD>();

        var season = Part(root, "Season Pass", rounded, new Vector2(1f, 1f), new Vector2(-416f, -336f), new Vector2(-132f, -240f));
        hud._seasonPassExperienceHudComponent = season.GameObject;
        var seasonButton = Velmor.SpecialEvents.EventHudTemplates.EventButton<Velmor.SpecialEvents.SeasonPassEventsButton>(season, HudArt.Box, HudElementType.SeasonPassEvent);
        // Hands over the whole season part, with its experience bar, rather than the button alone.
        seasonButton._objectToAffectWhenHiding = season.GameObject;
        hud._seasonalPassEventButtonHudComponent = seasonButton;
        // One call fills two fields: the bar is returned and the landing point comes back through
        // the out parameter.
        hud._seasonPassExperienceBar = Velmor.SpecialEvents.EventHudTemplates.ExperienceBar(season, HudArt.Level, out hud._seasonPassExperienceTarget);

        // A bare rectangle without a background box, 100 x 100 in the bottom left corner. The
        // offer button is built inside it.
        var offers = RectTransform.Create("Pack Offers", root);
        EconomyTemplates.Place(offers, Vector2.Zero, Vector2.Zero, new Vector2(20f, 20f), new Vector2(120f, 120f));
        hud._packOfferHUD = offers.GameObject.AddComponent<PackOffersHUD>();
        hud._packOfferHUD.packOfferButton1 = PackOffersHUD.BuildButton(offers, rounded);
        var missions = RectTransform.Create("Missions", root);
        // Measured from the middle of the left edge, while the column above is measured from the
        // top. At a height of 828 the list spans 124 to 354 from the bottom: 4 above the pack
        // offers and 28 below the O-meter, whose lower edge is at 828 - 446 = 382. On another
        // height the gap to the O-meter changes by half the difference.
        EconomyTemplates.Place(missions, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(20f, -290f), new Vector2(260f, -60f));
        hud._missionHudController = MissionTemplates.BuildTrackerList(missions, rounded);

        // The match-3 button.
        var match3 = EconomyTemplates.Box(root, "Match3", rounded, Play, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-300f, 24f), new Vector2(-24f, 150f));
        hud._match3ElementHudComponent = match3.GameObject;
        var star = Icon(match3, HudArt.Level, 12f, 102f);
        hud._match3ElementTarget = star;
        // The caption is looked up once, while the HUD is being built.
        var caption = Text(match3, "Caption", LocalizationService.BoldCaption("city_hud_play", "Play"), 44f, Ink);
        EconomyTemplates.Place(caption.RectTransform, Vector2.Zero, Vector2.One, new Vector2(120f, 50f), Vector2.Zero);
        var levelLabel = Text(match3, "Level", "1", 30f, Ink);
        // Uses the lower 56 units of the 126-unit button (126 - 70), with the caption in the part
        // above. Both labels start at x = 120 to clear the star, which ends at 12 + 102 = 114.
        EconomyTemplates.Place(levelLabel.RectTransform, Vector2.Zero, Vector2.One, new Vector2(120f, 0f), new Vector2(0f, -70f));
        match3.GameObject.AddComponent<Button>();
        var match3Button = match3.GameObject.AddComponent<Match3Button>();
        // The label shows "1" until Match3Button, which receives it here, changes it. Clicks are
        // likewise not wired in this method.
        match3Button._levelText = levelLabel;
        hud._match3Button = match3Button;
        match3.GameObject.AddComponent<IndicatorHandObject>().type = IndicatorHandObject.HandIndicatorType.Match3Button;

        // The match-3 store, beside the match-3 button.
        var store = Velmor.Shop.M3StoreTemplates.BuildOpenButton(root, rounded, isInM3Level: false);
        // Ends at x = -316, 16 units left of the match-3 button, which begins at -300; widening
        // that button requires moving this one.
        EconomyTemplates.Place(store, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-416f, 34f), new Vector2(-316f, 134f));

        // The fly-in container: the whole screen, above every part.
        var container = RectTransform.Create("Reward Animations", root);
        // Created last and stretched over the root so it lies above its siblings. A part added
        // after this point would end up over the flying rewards.
        container.Stretch();
        container.GameObject.AddComponent<RewardAnimationContainer>();
        return hud;
    }

    /// <summary>
    /// Uses one anchor for both corners, so the part keeps a fixed size equal to the difference of
    /// the offsets. Settings, for example, runs from (20, -96) to (96, -20) and is 76 x 76, 20
    /// units from the left and top edges.
    /// </summary>
    private static RectTransform Part(RectTransform parent, string name, Sprite? rounded, Vector2 anchor, Vector2 offsetMin, Vector2 offsetMax) =>
        EconomyTemplates.Box(parent, name, rounded, Bar, anchor, anchor, offsetMin, offsetMax);

    /// <summary>
    /// Places a square picture at the left edge of the part, centred vertically. With inset 8 and
    /// size 114 it spans x 8 to 122 and y -57 to 57 around the middle.
    /// </summary>
    private static RectTransform Icon(RectTransform part, Sprite sprite, float inset, float size = 0f)
    {
        var icon = RectTransform.Create("Icon", part);
        // Leaving the size out, or passing zero or less, gives 60 units.
        if (size <= 0f)
        {
            size = 60f;
        }

        EconomyTemplates.Place(icon, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(inset, -size / 2f), new Vector2(inset + size, size / 2f));
        var image = icon.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        // Lets pointer hits pass through the picture to the part beneath, where the Button sits.
        image.RaycastTarget = false;
        return icon;
    }

    /// <summary>
    /// Centres the text but does not position it; callers that need a particular area call
    /// EconomyTemplates.Place on the result.
    /// </summary>
    private static Label Text(RectTransform parent, string name, string text, float size, Color color)
    {
        var label = EconomyTemplates.Text(parent, name, text, size, color);
        label.Alignment = TextAnchor.MiddleCenter;
        return label;
    }

    /// <summary>
    /// Only the X of the last vector counts, as the distance from the right edge; the top is the
    /// bottom offset plus 18. With (84, 14) and (-14, -36) the bar runs from y 14 to 32. Its colour
    /// is the pixel at (32, 32) of the given sprite, so that sprite must have a texture covering
    /// that point.
    /// </summary>
    private static ProgressBar BarOf(RectTransform part, Vector2 offsetMin, Vector2 offsetMaxFromTopRight, Sprite colourFrom) =>
        CityScreenParts.Bar(part, offsetMin, new Vector2(offsetMaxFromTopRight.X, offsetMin.Y + 18f), colourFrom.Texture!.GetPixel(32, 32));

    /// <summary>
    /// Each wallet is 210 wide and hangs from the top right corner. The starts -760, -540 and -320
    /// are 220 apart, leaving gaps of 10. It returns the part and its landing point as a pair.
    /// </summary>
    private static (GameObject Part, RectTransform Target) Wallet(RectTransform root, Sprite? rounded, CurrencyType type, float x) =>
        CityScreenParts.Wallet(root, rounded, type, new Vector2(x, -96f), new Vector2(x + 210f, -20f), Vector2.One);

    /// <summary>
    /// A 26 x 26 dot on the top right corner of the part, sticking out by 6 units. It reuses the
    /// life picture tinted with Badge and starts inactive.
    /// </summary>
    private static Image Dot(RectTransform part)
    {
        var dot = RectTransform.Create("Badge", part);
        EconomyTemplates.Place(dot, Vector2.One, Vector2.One, new Vector2(-20f, -20f), new Vector2(6f, 6f));
        var image = dot.GameObject.AddComponent<Image>();
        image.Sprite = HudArt.Life;
        image.Color = Badge;
        image.RaycastTarget = false;
        dot.GameObject.SetActive(false);
        return image;
    }

    /// <summary>
    /// Adds a new Button on each call, so use it once per part and not together with HudButtonOn.
    /// </summary>
    private static void Button(RectTransform part, Action action) => part.GameObject.AddComponent<Button>().OnClick.AddListener(() => action());

    /// <summary>
    /// For parts that also need a HUD element type. The action is not added as a listener but
    /// stored on the HudActionButton, which sits beside the plain Button on the same object.
    /// </summary>
    private static void HudButtonOn(RectTransform part, HudElementType type, Action action)
    {
        part.GameObject.AddComponent<Button>();
        var button = part.GameObject.AddComponent<HudActionButton>();
        button._hudElementType = type;
        button.Action = action;
    }
}
