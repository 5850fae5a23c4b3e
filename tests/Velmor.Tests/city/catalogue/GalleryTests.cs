/*
 * Checks the catalogue screen: which elements a tab lists and in what order, how slots look when
 * owned, locked, stored or new, and when a purchase is refused. Building adds definitions to the
 * test world, and Open shows a tab and waits for its transition to end, so a test sets up its
 * elements and saved state before calling Open. The assertions then read the gallery's slots, tabs
 * and scroll position, along with the wallet and the log. The lock tests depend on the levels set
 * in the constructor, player level 5 and match-3 level 10.
 */
using Velmor.City;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Tests.City.Screens;
using Velmor.UI;

namespace Velmor.Tests.City.Catalogue;

public sealed class GalleryTests : IDisposable
{
    private readonly CityScreensWorld world = new();

    public GalleryTests()
    {
        CatalogueTemplates.Register(world.Manager.ScreensFactory.Table, null);
        // Lock cases are measured against these two levels: a required player level of 6 is
        // locked, and so is a match-3 level of 10 or more.
        world.Save.Stats.PlayerLevel = 5;
        world.Save.Match3Data.Level.CurrentLevel = 10;
        world.Save.Wallet.SetCurrencies([Currency.CreateCurrency(5000, CurrencyType.Soft, string.Empty), Currency.CreateCurrency(50, CurrencyType.Hard, string.Empty)]);
    }

    public void Dispose() => world.Dispose();

    /// <summary>A building on a tab, with its picture on the device, open to the player unless the levels say otherwise.</summary>
    private BuildingData Building(int id, string name, GalleryTabType tab = GalleryTabType.Buildings, int level = 1, int match3 = 0, int price = 100, bool multiple = false) =>
        world.Add<BuildingData>(id, name, d =>
        {
            // The definition is filled in by a callback, so every default can be overridden by a
            // test; the price is always in soft currency.
            d.GalleryTabType = tab;
            d.CanBeBoughtInGallery = true;
            d.MinLevelRequired = level;
            d.Match3UnlockLevel = match3;
            d.AllowMultipleInstances = multiple;
            d.BuyPrice = Currency.CreateCurrency(price, CurrencyType.Soft, string.Empty);
            Resources.Register(GridElementBaseData.ELEMENT_PICTURES_FOLDER + id, new Texture2D(4, 4));
        });

    private Gallery Open(GalleryTabType tab)
    {
        Gallery? shown = null;
        Gallery.ShowGallery(tab, g => shown = g);
        // Waits for the Showing status as well as the callback, because slots and scroll positions
        // are read straight afterwards.
        Assert.True(world.Engine.StepUntil(() => shown is { TransitionStatus: UITransitionStatus.Showing }, 60), "the catalogue never showed");
        return shown!;
    }

    [Fact]
    public void ATabListsItsElementsInCatalogueOrder()
    {
        // Bench and bridge are open and tie on weight, so the name decides. Tower (player level 9)
        // is locked by level and Arch (match-3 level 12) by match-3, which sorts last; the
        // decoration is left out.
        Building(1, "bridge");
        Building(2, "Bench");
        Building(3, "Tower", level: 9);
        Building(4, "Arch", match3: 12);
        Building(5, "Other tab", tab: GalleryTabType.Decoration);

        var gallery = Open(GalleryTabType.Buildings);

        Assert.Equal(["Bench", "bridge", "Tower", "Arch"], gallery.CurrentElements.Select(e => e.Name));
        Assert.NotEmpty(gallery.ShownSlots);
    }

    /// <summary>
    /// The rows fit one sum: 100000 plus both levels, plus 300000 and the match-3 level again if
    /// match-3 locks, plus 200000 and the match-3 level again if the player level locks. For 12 and
    /// 7 that is 100019 + 300012 + 200012 = 600043.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 100001)]
    [InlineData(9, 1, 100010)]
    [InlineData(10, 1, 400021)]
    [InlineData(0, 7, 300007)]
    [InlineData(12, 7, 600043)]
    public void TheVisibilityWeightAddsTheLockOffsets(int match3, int level, long expected)
    {
        var definition = new BuildingData { Match3UnlockLevel = match3, MinLevelRequired = level };

        // The last two arguments are the player's current match-3 level, 10, and player level, 5.
        Assert.Equal(expected, BaseItemGallery.CalculateVisibilityWeight(definition, 10, 5));
    }

    [Fact]
    public void SlotsShowOwnedLockedAndBuyableLayouts()
    {
        Building(1, "Hall");
        Building(2, "Bench", multiple: true);
        Building(3, "Arch", match3: 10);
        Building(4, "Tower", level: 6);
        // Hall and Bench both stand on the map, but only Hall becomes owned: Bench allows several
        // instances and can still be placed.
        world.Save.City.GridElementStates.Add(new GridElementState(1, "USR_1_"));
        world.Save.City.GridElementStates.Add(new GridElementState(2, "USR_2_"));

        var gallery = Open(GalleryTabType.Buildings);
        var slots = gallery.ShownSlots.ToDictionary(s => s.GetElementId());

        Assert.True(slots[1].IsOwned);
        Assert.False(slots[1].CanBePlaced);
        // An owned unique element hides the purchase button altogether, while a locked one, below,
        // keeps it but greys it out.
        Assert.False(slots[1]._purchaseButton!.GameObject.ActiveSelf);
        Assert.Equal("owned_element", slots[1]._altenativeButtonText!.Text);
        Assert.False(slots[2].IsOwned);
        Assert.True(slots[2].CanBePlaced);

        // A match-3 level equal to the current one still locks: it opens once that level is won.
        Assert.True(slots[3].IsMatch3Locked);
        Assert.False(slots[3].CanBePlaced);
        Assert.False(slots[3]._purchaseButton!.Interactable);
        Assert.True(slots[3]._itemLockedLayout!.GameObject.ActiveSelf);
        Assert.Equal("10", slots[3]._itemLockedLayout!._M3LevelLock!.LockedText!.Text);
        // Arch is locked by match-3 alone, so the player level badge stays hidden in the same
        // overlay.
        Assert.False(slots[3]._itemLockedLayout!._XPLock!.LockItemObj!.ActiveSelf);
        Assert.True(slots[4].IsLevelLocked);
        Assert.False(slots[4].IsMatch3Locked);
        // The badge shows the level to reach, 6, and not how many levels are missing.
        Assert.Equal("6", slots[4]._itemLockedLayout!._XPLock!.LockedText!.Text);
    }

    // Unique elements already on the map (a new city starts with some) that the levels still lock: the lock
    // overlay shows, nothing can be bought, and no "owned" text stands under a locked slot. A repeatable one
    // shows its greyed price as locked slots do.
    [Theory]
    [InlineData(6, 0, false)]
    [InlineData(1, 10, false)]
    [InlineData(6, 12, false)]
    [InlineData(6, 0, true)]
    public void ALockedElementOnTheMapIsNeverCalledOwned(int level, int match3, bool multiple)
    {
        Building(1, "Fountain", level: level, match3: match3, multiple: multiple);
        // Puts the element on the map although its levels still lock it, so that owned and locked
        // apply at once.
        world.Save.City.GridElementStates.Add(new GridElementState(1, "USR_1_"));

        var slot = Open(GalleryTabType.Buildings).ShownSlots.Single(s => s.GetElementId() == 1);

        Assert.True(slot._itemLockedLayout!.GameObject.ActiveSelf);
        Assert.False(slot.CanBePlaced);
        // The label may keep the owned text while it is hidden, so the text counts only if the
        // label is active together with its parents.
        var owned = slot._altenativeButtonText!.GameObject.ActiveInHierarchy && slot._altenativeButtonText.Text == GalleryItem.OWNED_KEY;
        Assert.False(owned, "a locked slot says it is owned");
        // Only the repeatable row keeps its price button; the next check makes sure that it cannot
        // be pressed.
        Assert.Equal(multiple, slot._purchaseButton!.GameObject.ActiveSelf);
        Assert.False(slot._purchaseButton.Interactable && slot._purchaseButton.GameObject.ActiveInHierarchy);
    }

    // Cottage 6 brings the catalogue's character 6002 (with a full-body picture); cottage 7 brings 6099, unknown;
    // shed 8 is on the device but its definition gives no picture.
    [Fact]
    public void ACharacterBuildingShowsItsCharacterAndAnUnknownCharacterOrAMissingPictureLeavesNoBlank()
    {
        Building(8, "Shed", GalleryTabType.Character);
        var figure = Sprite.Create(new Texture2D(2, 2, "figure6002"));
        // The 6122 in this path is the same id the character lists under OtherImages; if they
        // differ, the figure is not found.
        Resources.Register("Elements/6122", figure);
        var tobin = new Velmor.Characters.CharacterData();
        tobin.LoadData(new Velmor.API.Element.Elements { Id = 6002, OtherImages = new() { ["2"] = [6122] } }, null, world.Catalogue);
        world.Catalogue.AddCharacterData(tobin);
        // The two cottages differ only in whether their character is in the catalogue, so any
        // difference between their slots comes from that.
        foreach (var (id, character) in new[] { (6, 6002), (7, 6099) })
        {
            world.Add<CharacterBuildingData>(id, "Cottage " + id, d =>
            {
                d.GalleryTabType = GalleryTabType.Character;
                d.CanBeBoughtInGallery = true;
                d.MinLevelRequired = 1;
                d.CharacterId = character;
                var picture = new Texture2D(4, 4, "cottage" + id);
                Resources.Register(GridElementBaseData.ELEMENT_PICTURES_FOLDER + id, picture);
                // This loader supplies the frame picture that the slot shows. Shed goes without
                // one and ends up with the placeholder.
                d.FrameSpriteLoader = new Velmor.Assets.StaticSpriteLoader(Sprite.Create(picture));
            });
        }

        var gallery = Open(GalleryTabType.Character);
        var slots = gallery.ShownSlots.ToDictionary(s => s.GetElementId());
        Assert.True(slots[6]._characterImage!.GameObject.ActiveSelf);
        Assert.Equal("figure6002", slots[6]._characterImage!.Sprite?.Texture.Name);
        Assert.False(slots[7]._characterImage!.GameObject.ActiveSelf);
        // An unknown character hides only the character image; the picture of the cottage itself
        // still shows.
        Assert.Equal("cottage7", slots[7]._buildingImage!.Sprite?.Texture.Name);

        Assert.Same(Velmor.Assets.PlaceholderSprites.Placeholder, slots[8]._buildingImage!.Sprite);

        // Filled again (the list reuses its slots), the slots look the same and no miss is told twice.
        slots[7].SetItem(slots[7].Definition!, null, null);
        slots[8].SetItem(slots[8].Definition!, null, null);
        Assert.False(slots[7]._characterImage!.GameObject.ActiveSelf);
        Assert.Same(Velmor.Assets.PlaceholderSprites.Placeholder, slots[8]._buildingImage!.Sprite);
        // Both slots were filled at least twice by now, so Single proves that the notice is not
        // repeated.
        Assert.Single(world.Log.Lines, l => l.Contains("element 8 (Shed) has no picture", StringComparison.Ordinal));
        Assert.Single(world.Log.Lines, l => l.Contains("character building 7 brings character 6099", StringComparison.Ordinal));
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void StoredElementsShowNoPriceOnTheirTabAndOnTheStorageTab()
    {
        Building(1, "Hall");
        Building(2, "Shed");
        // Hall is stored once under its own tab and Shed twice under Storage, which separates the
        // two ways a stored element is listed.
        world.Save.MarketStorage.StoreBuilding(1, GalleryTabType.Buildings, 1);
        world.Save.MarketStorage.StoreBuilding(2, GalleryTabType.Storage, 2);

        var gallery = Open(GalleryTabType.Buildings);
        var slots = gallery.ShownSlots.ToDictionary(s => s.GetElementId());
        Assert.True(slots[1].IsStored);
        Assert.Equal("no_price_element", slots[1]._altenativeButtonText!.Text);

        gallery.OpenTab(GalleryTabType.Storage);
        world.Engine.Step();
        // Each stored copy has its own entry, so Shed appears twice; Hall was stored under
        // Buildings and does not appear here.
        Assert.Equal([2, 2], gallery.CurrentElements.Select(e => e.ElementId));
        Assert.All(gallery.ShownSlots, s => Assert.True(s.IsStored));
    }

    /// <summary>
    /// The last row casts 8, a value for which the method returns an empty name and does not throw.
    /// </summary>
    [Theory]
    [InlineData(GalleryTabType.None, "None")]
    [InlineData(GalleryTabType.Character, "gen_cat_1")]
    [InlineData(GalleryTabType.Roads, "gen_cat_7")]
    [InlineData(GalleryTabType.Storage, "cat_storage")]
    [InlineData(GalleryTabType.Promo, "cat_promo")]
    [InlineData(GalleryTabType.AddById, "Add By ID")]
    [InlineData((GalleryTabType)8, "")]
    public void TabNames(GalleryTabType tab, string expected) => Assert.Equal(expected, GalleryTab.GetTabName(tab));

    /// <summary>
    /// Zero is a real level and shows the badge; a negative level means no lock, which hides the
    /// badge and clears its text.
    /// </summary>
    [Theory]
    [InlineData(1234, true, "1,234")]
    [InlineData(0, true, "0")]
    [InlineData(-1, false, "")]
    public void ALockBadgeWritesItsLevelWithGroupSeparators(int level, bool shown, string text)
    {
        var badge = new LockItem { LockItemObj = new GameObject("badge"), LockedText = new GameObject("text").AddComponent<Velmor.Engine.UI.Label>() };

        badge.SetLockItem(level);

        Assert.Equal(shown, badge.LockItemObj.ActiveSelf);
        Assert.Equal(text, badge.LockedText.Text);
    }

    [Fact]
    public void ANewElementIsViewedAfterASecondFullyOnScreenAndItsTabBadgeGoes()
    {
        Building(1, "Hall");
        Building(2, "Bench", tab: GalleryTabType.Decoration);
        // Both ids are marked unviewed before the catalogue opens, but only element 1 is on the
        // tab that gets shown.
        world.Save.UnviewedGridElements.AddRange([1, 2]);
        var hud = new List<bool>();
        // The event is static and outlives the test, so the finally block must unsubscribe or
        // later tests would still fill this list.
        GameEvents.OnGalleryNotificationUpdate += hud.Add;
        try
        {
            var gallery = Open(GalleryTabType.Buildings);
            var slot = gallery.ShownSlots.Single(s => s.GetElementId() == 1);
            Assert.True(slot.NotificationShown);
            Assert.True(gallery.Tabs.Single(t => t._tabType == GalleryTabType.Buildings).notification!.ActiveSelf);

            // The two runs add up to 1.5 s: at 0.5 s the element still counts as new, and by the
            // end its full second on screen has passed.
            world.Engine.RunFor(0.5);
            Assert.True(slot.NotificationShown);
            world.Engine.RunFor(1.0);

            Assert.False(slot.NotificationShown);
            // Element 2 was not on screen, so it stays unviewed and its tab keeps its badge.
            Assert.Equal([2], world.Save.UnviewedGridElements);
            Assert.False(gallery.Tabs.Single(t => t._tabType == GalleryTabType.Buildings).notification!.ActiveSelf);
            Assert.True(gallery.Tabs.Single(t => t._tabType == GalleryTabType.Decoration).notification!.ActiveSelf);
            // One update was sent, and it is true because element 2 still leaves something new to
            // see.
            Assert.Equal([true], hud);
        }
        finally
        {
            GameEvents.OnGalleryNotificationUpdate -= hud.Add;
        }
    }

    [Fact]
    public void AShortWalletOpensThePurchasePopupOfItsCurrencyAndNoEditor()
    {
        // Both balances are too small: 10 against the 500 for Hall, and 1 against the 30 for Gem
        // hall.
        world.Save.Wallet.SetCurrencies([Currency.CreateCurrency(10, CurrencyType.Soft, string.Empty), Currency.CreateCurrency(1, CurrencyType.Hard, string.Empty)]);
        Building(1, "Hall", price: 500);
        // Added directly because Building can set only soft currency prices.
        world.Catalogue.AddGridElement(new BuildingData { ElementId = 2, Name = "Gem hall", IsInVersion = true, CanBeBoughtInGallery = true, BuyPrice = Currency.CreateCurrency(30, CurrencyType.Hard, string.Empty) });
        var notEnough = new List<Currency>();
        // The replacement service records hard currency requests, and the using declaration
        // disposes the swap when the test ends.
        using var popups = Velmor.SDK.GameServices.Swap(s => s with { PurchasePopups = new NotEnough(notEnough) });
        var gallery = Open(GalleryTabType.Buildings);

        gallery.BuyBuildingItem(1);
        world.Engine.RunFor(0.3);
        // A soft currency shortage opens the popup in which the missing amount can be bought.
        Assert.NotNull(world.Manager.GetOpenedPopupScreen<BuyMissingResourcesPopup>());

        gallery.BuyBuildingItem(2);
        world.Engine.RunFor(0.3);
        // A hard currency shortage goes to the purchase service, which is given the full price of
        // 30 and not the missing 29.
        Assert.Equal([30], notEnough.Select(c => c.Amount));
        Assert.Null(world.Manager.GetOpenedMenuScreen(MenuScreenType.GridEditor));
        Assert.Same(gallery, world.Manager.GetCurrentMenu());
    }

    [Fact]
    public void AnUnknownElementOrOneNotSoldIsNotBought()
    {
        Building(1, "Hall");
        // Building has just allowed the sale, so the flag is cleared here; 999 further down is an
        // id with no definition.
        world.Catalogue.GetGridElement(1)!.CanBeBoughtInGallery = false;
        var gallery = Open(GalleryTabType.Buildings);

        gallery.BuyBuildingItem(1);
        gallery.BuyBuildingItem(999);
        world.Engine.RunFor(0.3);

        Assert.Null(world.Manager.GetOpenedMenuScreen(MenuScreenType.GridEditor));
        // Neither request may open the editor or cost anything, so the balance is still the
        // constructor's 5000.
        Assert.Equal(5000, world.Save.Wallet.GetCurrency(CurrencyType.Soft).Amount);
    }

    [Fact]
    public void ScrollingAtAnElementNotOnTheTabLeavesTheListWhereItIs()
    {
        for (var id = 1; id <= 12; id++)
        {
            // Two-digit names keep name order equal to id order; without the padding B10 would
            // sort before B2.
            Building(id, "B" + id.ToString("D2", System.Globalization.CultureInfo.InvariantCulture));
        }

        var gallery = Open(GalleryTabType.Buildings);
        var content = gallery._galleryScroller!.Content!;
        gallery.ScrollAtElement(10);
        var at = content.AnchoredPosition;
        // The list has to be away from its start first, or a jump back to the beginning would go
        // unnoticed in the last check.
        Assert.NotEqual(0f, at.X);

        gallery.ScrollAtElement(999);
        Assert.Equal(at, content.AnchoredPosition);
    }

    // The first-building tutorial freezes the list and lights its first slot: that slot must stand whole in the
    // scroll view, whether the tab holds one element or fills the view, and also when the list was scrolled
    // along (or still glides) when the tutorial lights it.
    [Theory]
    [InlineData(1, false)]
    [InlineData(12, false)]
    [InlineData(12, true)]
    public void TheHighlightedFirstSlotStandsWholeInTheView(int elements, bool scrolledAlong)
    {
        for (var id = 0; id < elements; id++)
        {
            // Ids run from 101 and the padded names from P00, so element 101 is the first slot.
            Building(101 + id, "P" + id.ToString("D2", System.Globalization.CultureInfo.InvariantCulture), tab: GalleryTabType.PremiumDeco);
        }

        var gallery = Open(GalleryTabType.PremiumDeco);
        if (scrolledAlong)
        {
            // Element 110 is the tenth of twelve, which moves the list away from its first slot;
            // the velocity then imitates a swipe still in progress.
            gallery.ScrollAtElement(110);
            gallery._galleryScroller!.Velocity = new System.Numerics.Vector2(-800f, 0f);
        }

        gallery.HighilghtFirstItem();
        // Half a second gives a leftover glide time to carry the slot out of view if highlighting
        // did not stop it.
        world.Engine.RunFor(0.5);

        var first = gallery.GetShownSlot(0);
        Assert.NotNull(first);
        var view = new System.Numerics.Vector3[4];
        var slot = new System.Numerics.Vector3[4];
        // Corner 0 is the bottom left and corner 2 the top right, so their X values are the left
        // and right edges. Half a unit of tolerance absorbs rounding.
        gallery._galleryScroller!.Viewport!.GetWorldCorners(view);
        Velmor.Engine.UI.RectTransform.Of(first.GameObject).GetWorldCorners(slot);
        Assert.True(slot[0].X >= view[0].X - 0.5f && slot[2].X <= view[2].X + 0.5f, $"first slot {slot[0].X}..{slot[2].X}, view {view[0].X}..{view[2].X}");
    }

    /// <summary>
    /// Stands in for the purchase popups: a confirmation is accepted at once, while a shortage only
    /// records the price and calls neither callback, so the purchase goes no further.
    /// </summary>
    private sealed class NotEnough(List<Currency> asked) : IUIPurchasePopups
    {
        public void ShowConfirmPurchasePopup(Velmor.Analytics.SpendSource source, Currency price, Action onConfirm, Action onCancel) => onConfirm();

        public void ShowNotEnoughCurrencyPopup(Currency price, Action? onOpenBank, Action? onClose) => asked.Add(price);
    }
}
