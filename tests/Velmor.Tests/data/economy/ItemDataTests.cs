/*
 * Checks how an item is assembled from its element, an optional recipe and a picture source, and
 * how loot box contents roll amounts and describe themselves. In the first class a test builds an
 * element with Plank, changes what it cares about, passes it to LoadData and reads the item back.
 * Nothing may be read from an item before that call. FakeEconomy supplies the surrounding game
 * state, such as texts, item definitions and the default sprite, and is made anew for each case
 * and disposed afterwards. The loot box class needs no item: it wraps one configuration line in a
 * content object and inspects the answers.
 */
using Velmor.API.Element;
using Velmor.API.Exchange;
using Velmor.API.Localization;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Item;
using Velmor.Match3;
using Velmor.Rewards;
using Requirement = Velmor.API.Exchange.Requirement;

namespace Velmor.Tests.Data.Economy;

public sealed class ItemDataTests : IDisposable
{
    private readonly FakeEconomy game = new();
    /// <summary>
    /// Set only by the language test, which overrides the device language. It stays null in the
    /// other tests, hence the null-conditional call in Dispose.
    /// </summary>
    private Velmor.SDK.GameServices.Scope? services;

    /// <summary>
    /// xUnit runs this after each case. The localization service is reached through a static call,
    /// so it is dropped here to keep a language picked by one test from leaking into the next.
    /// </summary>
    public void Dispose()
    {
        game.Dispose();
        LocalizationService.DestroyOnRestarGame();
        services?.Dispose();
    }

    private sealed class Assets : IMatch3ElementAssets
    {
        /// <summary>
        /// Densities in the order they were asked for, with both loaders adding to the same list,
        /// so a test can check the values and the order of the requests together.
        /// </summary>
        public readonly List<float> PixelsPerUnit = [];

        /// <summary>
        /// The density is noted when the loader is requested, not when the returned delegate runs,
        /// so reading a sprite repeatedly adds nothing to the list.
        /// </summary>
        public Func<Sprite?> GetSpriteLoader(Elements element, float pixelsPerUnit)
        {
            PixelsPerUnit.Add(pixelsPerUnit);
            return () => FakeEconomy.TestSprite("full " + element.Id);
        }

        public Func<Sprite?> GetThumbnailSpriteLoader(Elements element, float pixelsPerUnit)
        {
            PixelsPerUnit.Add(pixelsPerUnit);
            return () => FakeEconomy.TestSprite("thumb " + element.Id);
        }

        /// <summary>
        /// Version 1 is the highest that counts as present. Plank leaves its version unset and
        /// passes, while a version of 3 fails.
        /// </summary>
        public bool IsElementInVersion(Elements element) => element.Mingameversion <= 1;

        /// <summary>
        /// Flags may be null. Comparing with true turns that null into "not deprecated".
        /// </summary>
        public bool IsElementDeprecated(Elements element) => element.Flags?.Contains("DEPRECATED") == true;
    }

    /// <summary>Pictures that are not there: the full picture and the thumbnail each present or missing.</summary>
    private sealed class MissingPictures(bool hasFull, bool hasThumbnail) : IMatch3ElementAssets
    {
        /// <summary>
        /// The loader is a real delegate even when the picture is missing; only its result is null.
        /// The item can therefore discover the miss only by running it.
        /// </summary>
        public Func<Sprite?> GetSpriteLoader(Elements element, float pixelsPerUnit) => () => hasFull ? FakeEconomy.TestSprite("full " + element.Id) : null;

        public Func<Sprite?> GetThumbnailSpriteLoader(Elements element, float pixelsPerUnit) => () => hasThumbnail ? FakeEconomy.TestSprite("thumb " + element.Id) : null;

        public bool IsElementInVersion(Elements element) => true;

        public bool IsElementDeprecated(Elements element) => false;
    }

    /// <summary>
    /// An item whose picture is nowhere shows the default item picture, never no picture (an image without one draws
    /// a white block); a missing thumbnail takes the full picture first. The miss is logged once however often read.
    /// </summary>
    [Theory]
    [InlineData(false, false, "default", "default", 1)]
    [InlineData(true, false, "full 7", "full 7", 0)]
    [InlineData(false, true, "default", "thumb 7", 1)]
    public void AnItemWithoutItsPictureShowsTheDefaultItemPictureLoggedOnce(bool hasFull, bool hasThumbnail, string picture, string thumbnail, int warnings)
    {
        using var log = new LogCapture();
        var item = new ItemData();
        item.LoadData(Plank(), new MissingPictures(hasFull, hasThumbnail), null, 64f, null);

        // Three passes over both pictures would show a warning logged per read. With both pictures
        // missing, the six or more reads must still leave one line in the log.
        for (var i = 0; i < 3; i++)
        {
            // The word "default" stands for the sprite held by FakeEconomy; other pictures are
            // told apart by the name their loader gave them.
            Assert.Equal(picture, item.Sprite == game.DefaultSprite ? "default" : item.Sprite!.Name);
            Assert.Equal(thumbnail, item.Thumbnail == game.DefaultSprite ? "default" : item.Thumbnail!.Name);
        }

        Assert.Equal(warnings, log.Lines.Count(l => l.Contains("Item 7 (Plank) has no picture", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Returns a new element each time, so a test can change flags, names or version without
    /// touching another item. Rarity 2 is expected to read as Rare and unit 1 as hard currency.
    /// </summary>
    private static Elements Plank() => new()
    {
        Id = 7,
        LocalizedName = new LanguageEntry { En = "Plank", Es = "Tabla" },
        Itemrarity = 2,
        DesireCharacterIds = [3, 4],
        Constructiontime = 90,
        Levelrequired = 5,
        Price = 12,
        Unit = 1,
    };

    /// <summary>
    /// Two ingredient lines for building 300. Only the minimum version varies, because it decides
    /// whether the lines are used.
    /// </summary>
    private static Exchange Recipe(double minVersion) => new()
    {
        BuildingId = 300,
        MinGameVersion = minVersion,
        Requirements = [new Requirement { ItemId = 1, Amount = 2 }, new Requirement { ItemId = 2, Amount = 1 }],
    };

    [Fact]
    public void AnItemTakesItsValuesFromItsElementAndItsRecipe()
    {
        var assets = new Assets();
        var item = new ItemData();
        item.LoadData(Plank(), assets, Recipe(1.0), 64f, null);

        Assert.Equal((7, "Plank", Rarity.Rare, 90L, 5, 12, CurrencyType.Hard), (item.ID, item.Name, item.ItemRarity, item.CraftingTime, item.LevelRequired, item.Price, item.CurrencyPriceType));
        Assert.Equal([3, 4], item.DesireAsignation);
        Assert.Equal(300, item.CraftingBuildingID);
        Assert.Equal([new ItemRecord(Velmor.Analytics.SpendSource.ItemCrafting, 1, 2), new ItemRecord(Velmor.Analytics.SpendSource.ItemCrafting, 2, 1)], item.Recipe);
        // Record equality ignores the earn source, as the equality cases in RecordTests show, so
        // the comparison above is not relied on for the spend source and it is checked separately.
        Assert.All(item.Recipe, r => Assert.Equal(Velmor.Analytics.SpendSource.ItemCrafting, r.SpendSource));
        // The full picture is requested first, with the 64 given to LoadData. The thumbnail is
        // requested second, at 100 whatever was passed in.
        Assert.Equal([64f, 100f], assets.PixelsPerUnit);
        Assert.Equal(("full 7", "thumb 7"), (item.Sprite!.Name, item.Thumbnail!.Name));
        Assert.True(item.IsElementActive());
        Assert.False(item.HasDescriptionTooltip);
    }

    /// <summary>
    /// Without a recipe the building is 0 and the recipe is an empty array, not null. A recipe for
    /// version 2.0 still yields building 300, but none of its two lines.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5, 0, 0)]
    [InlineData(true, 0.5, 300, 2)]
    [InlineData(true, 2.0, 300, 0)]
    public void ARecipeOfALaterVersionKeepsTheBuildingButNotTheLines(bool withRecipe, double minVersion, int building, int lines)
    {
        var item = new ItemData();
        item.LoadData(Plank(), new Assets(), withRecipe ? Recipe(minVersion) : null, 100f, null);

        Assert.Equal((building, lines), (item.CraftingBuildingID, item.Recipe.Length));
    }

    [Fact]
    public void AnEmptyLocalizedNameFallsBackToEnglish()
    {
        // The service is dropped before the language is swapped, so that a language it settled on
        // earlier cannot decide the names below.
        LocalizationService.DestroyOnRestarGame();
        services = Velmor.SDK.GameServices.Swap(s => s with { DeviceLanguageCode = static () => "es" });
        var spanish = Plank();
        var untranslated = Plank();
        // Only English is filled in, so under Spanish this item has to fall back to "Plank", while
        // the other one reads "Tabla".
        untranslated.LocalizedName = new LanguageEntry { En = "Plank" };

        var a = new ItemData();
        a.LoadData(spanish, new Assets(), null, 100f, null);
        var b = new ItemData();
        b.LoadData(untranslated, new Assets(), null, 100f, null);

        Assert.Equal(("Tabla", "Plank"), (a.Name, b.Name));
    }

    /// <summary>
    /// Each item fails for one reason alone: the first has the flag but an acceptable version, the
    /// second has version 3 and no flag. An inactive item still keeps its ID.
    /// </summary>
    [Fact]
    public void ADeprecatedOrLaterItemIsNotActive()
    {
        var deprecated = Plank();
        deprecated.Flags = ["DEPRECATED"];
        var later = Plank();
        later.Mingameversion = 3;
        var a = new ItemData();
        a.LoadData(deprecated, new Assets(), null, 100f, null);
        var b = new ItemData();
        b.LoadData(later, new Assets(), null, 100f, null);

        Assert.False(a.IsElementActive());
        Assert.False(b.IsElementActive());
        Assert.Equal(7, a.GetElementID());
    }

    [Fact]
    public void TheTooltipIsReadOnlyForItemsWithTheTooltipFlag()
    {
        // The flag's text comes from the server's flag table, not from a constant: the entry
        // DescriptionTooltip maps to "TOOLTIP", and an element counts as flagged when its own list
        // holds that text.
        var entities = new Velmor.API.APIEntities { Flags = Flags.FromJson("{\"DescriptionTooltip\":\"TOOLTIP\"}") };
        var flagged = Plank();
        flagged.Flags = ["TOOLTIP"];
        flagged.ElementInfos = new LanguageEntry { En = "Cut from oak" };
        // Carries the same description as the flagged element, so the flag alone explains why this
        // one reads as an empty string.
        var plain = Plank();
        plain.ElementInfos = new LanguageEntry { En = "Cut from oak" };

        var a = new ItemData();
        a.LoadData(flagged, new Assets(), null, 100f, entities);
        var b = new ItemData();
        b.LoadData(plain, new Assets(), null, 100f, entities);

        Assert.Equal((true, "Cut from oak"), (a.HasDescriptionTooltip, a.TooltipDescription));
        Assert.Equal((false, string.Empty), (b.HasDescriptionTooltip, b.TooltipDescription));
    }

    [Fact]
    public void AnItemRecordIsNamedPicturedAndColouredByItsDefinition()
    {
        var item = new ItemData();
        item.LoadData(Plank(), new Assets(), null, 100f, null);
        // The record carries only the number 7 and gets its name, picture and colour by looking
        // the definition up, so the item must be registered before the record is read.
        game.Items[7] = item;
        var record = new ItemRecord(Velmor.Analytics.EarnSource.Unknown, 7, 1);

        Assert.Equal("Plank", record.GetName());
        Assert.Equal("thumb 7", record.GetThumbnailSprite()!.Name);
        Assert.Equal(RarityColors.Blue, record.GetBackgroundColor());
        Assert.True(record.IsElementActive());
        Assert.Equal(RarityColors.Blue, game.ItemRarities.GetItemRarityData(7).ColorRarity);
        // No item 99 is registered. The lookup answers with Common and white instead of failing.
        Assert.Equal((Rarity.Common, Color.White), (game.ItemRarities.GetItemRarityData(99).ItemRarity, game.ItemRarities.GetItemRarityData(99).ColorRarity));
    }
}

/// <summary>
/// Contents are built directly from a configuration line, so these tests cover the rolling and
/// wording of single contents, not the opening of a box.
/// </summary>
public sealed class LootBoxContentTests : IDisposable
{
    private readonly FakeEconomy game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(2, 4)]
    [InlineData(3, 3)]
    [InlineData(-2, 1)]
    public void AnAmountIsRolledBetweenBothEndsIncluded(int min, int max)
    {
        var booster = new BoosterComponentData(new LootBoxComponentConfigData { BoosterMinValue = min, BoosterMaxValue = max, Chance = 5 });
        var seen = new HashSet<int>();
        // The widest case has four possible values, so the chance that 400 rolls miss one of them
        // is negligible and the test is stable despite the randomness.
        for (var i = 0; i < 400; i++)
        {
            seen.Add(booster.GetAmount());
        }

        // Comparing the whole set proves both that the ends are reached and that nothing outside
        // them appears. For -2 to 1 the count is 1 - (-2) + 1 = 4, giving -2, -1, 0 and 1.
        Assert.Equal(Enumerable.Range(min, max - min + 1), seen.Order());
        Assert.Equal((Velmor.Item.ItemType.Booster, 5), (booster.ItemType, booster.GetChance()));
    }

    [Fact]
    public void APointsContentAlwaysGivesItsValue()
    {
        var points = new PointsComponentData(new LootBoxComponentConfigData { PointsValue = 40, Chance = 3 });
        Assert.Equal((40, 40, Velmor.Item.ItemType.Points), (points.GetAmount(), points.GetAmount(), points.ItemType));
        // The configuration line sets no level or version limits, and a content without limits
        // counts as within both ranges.
        Assert.True(points.InLevelRange() && points.InVersionRange());
    }

    /// <summary>
    /// Skin card rarities count from 1 to 5 here. The numbers just outside, 0 and 6, give an empty
    /// label, which leaves two spaces in a row in the sentence.
    /// </summary>
    [Theory]
    [InlineData(1, "Common")]
    [InlineData(5, "Seasonal")]
    [InlineData(6, "")]
    [InlineData(0, "")]
    public void ASkinCardContentDescribesItsRarityAndChance(int rarity, string label)
    {
        // The chance fills both %i places and the label fills %s, while the lone percent sign
        // stays: chance 12 with "Common" becomes "12% chance of Common cards (12)".
        game.Texts["pop_boxes_info_button_tooltip_card"] = "%i% chance of %s cards (%i)";
        game.Texts["skin_label_common"] = "Common";
        game.Texts["skin_label_seasonal"] = "Seasonal";
        var cards = new SkinComponentData(new LootBoxComponentConfigData { CardRarity = rarity, Chance = 12 });

        Assert.Equal($"12% chance of {label} cards (12)", cards.GetLocalizedDescription());
        Assert.Equal(Velmor.Item.ItemType.SkinCard, cards.ItemType);
    }

    /// <summary>
    /// Item rarities count from 0 to 4, unlike those of skin cards. Rarities 0 and 3 share a key,
    /// and numbers outside the range give an empty name.
    /// </summary>
    [Theory]
    [InlineData(0, "item_label_common")]
    [InlineData(1, "item_label_uncommon")]
    [InlineData(2, "item_label_extra_Rare")]
    [InlineData(3, "item_label_common")]
    [InlineData(4, "item_label_event")]
    [InlineData(-1, "")]
    [InlineData(5, "")]
    public void AnItemContentNamesItsRarityWithTheServerTablesKey(int rarity, string key)
    {
        game.Texts["pop_boxes_info_button_tooltip_item"] = "%i% chance of %s items";
        // Each label gets a text containing its own key, including one that no case expects, so a
        // lookup through the wrong key shows up as a wrong name.
        foreach (var label in new[] { "item_label_common", "item_label_uncommon", "item_label_rare", "item_label_extra_Rare", "item_label_event" })
        {
            game.Texts[label] = "<" + label + ">";
        }

        var items = new ItemComponentData(new LootBoxComponentConfigData { ItemRarity = rarity, Chance = 9 });

        Assert.Equal(key.Length == 0 ? string.Empty : "<" + key + ">", items.GetLocalizedRarity());
        Assert.Equal("9% chance of " + items.GetLocalizedRarity() + " items", items.GetLocalizedDescription());
    }

    [Fact]
    public void EveryKindHasItsOwnDescriptionAndEachContentItsOwnIdentity()
    {
        // All four contents share this one line, so their differing IDs cannot come from the
        // configuration.
        var line = new LootBoxComponentConfigData { Chance = 7 };
        var kinds = new BaseComponentData[] { new PowerUpComponentData(line), new BoosterComponentData(line), new EventXpComponentData(line), new PointsComponentData(line) };

        // No texts are registered in this test, so each description comes back as its key, which
        // shows which key each kind uses.
        Assert.Equal(
            ["pop_boxes_info_button_tooltip_poweups", "pop_boxes_info_button_tooltip_boosters", "pop_boxes_info_button_tooltip_eventxp", "pop_boxes_info_button_tooltip_points"],
            kinds.Select(k => k.GetLocalizedDescription()));
        Assert.Equal(4, kinds.Select(k => k.GetID()).Distinct().Count());
        Assert.Equal(Velmor.Item.ItemType.SeasonPassXp, kinds[2].ItemType);
    }
}
