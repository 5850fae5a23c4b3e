/*
 * Tests how booster and power-up elements take their data from a record. LoadData copies numbers
 * and texts from an Elements record and asks an asset provider for picture loaders and for the
 * version and deprecation answers. FakeAssets plays that provider and counts picture loads, while
 * Booster builds a record that suits both element kinds. The language test also replaces the
 * device language, which is shared state and is put back afterwards.
 */
using Kestrava.Game.Common;
using Velmor.API.Element;
using Velmor.API.Localization;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Match3;

namespace Velmor.Tests.Match3;

public class Match3ElementDataTests
{
    private sealed class FakeAssets : IMatch3ElementAssets
    {
        /// <summary>
        /// Raised inside the returned loader, not when the loader is requested, so it counts actual
        /// picture fetches.
        /// </summary>
        public int SpriteLoads;
        public float PixelsPerUnit;
        public bool InVersion = true;
        public bool Deprecated;

        public Func<Sprite?> GetSpriteLoader(Elements element, float pixelsPerUnit)
        {
            PixelsPerUnit = pixelsPerUnit;
            return () =>
            {
                SpriteLoads++;
                return Sprite.Create(new Texture2D(2, 2, "picture " + element.Id));
            };
        }

        /// <summary>
        /// The loader itself exists but yields no picture, which lets a test see that a missing
        /// thumbnail is passed on as null.
        /// </summary>
        public Func<Sprite?> GetThumbnailSpriteLoader(Elements element, float pixelsPerUnit) => () => null;

        public bool IsElementInVersion(Elements element) => InVersion;

        public bool IsElementDeprecated(Elements element) => Deprecated;
    }

    /// <summary>
    /// Fills both the booster type and the power-up type, so the same record can load either
    /// element and each must pick its own field. The unit parameter selects the currency: 1 gives
    /// hard currency, and 2 ends up as soft.
    /// </summary>
    private static Elements Booster(int unit) => new()
    {
        Id = 501,
        Price = 30,
        Unit = unit,
        Match3SellAmount = 3,
        Match3MinLevel = 4,
        Mingameversion = 1.2,
        Match3BoosterType = (int)BoosterType.Firework,
        Match3PowerUpType = (int)PowerUpType.Swap,
        LocalizedName = new LanguageEntry { En = "Firework" },
        ElementInfos = new LanguageEntry { En = "Clears a line" },
    };

    [Fact]
    public void BoosterDataFromItsRecord()
    {
        var assets = new FakeAssets();
        var booster = new Match3BoosterElement();
        booster.LoadData(Booster(1), assets);

        Assert.Equal((501, 501, BoosterType.Firework), (booster.ID, booster.GetElementID(), booster.BoosterType));
        Assert.Equal((30, CurrencyType.Hard), (booster.Price.Amount, booster.Price.Type));
        // The price is for one piece: a pack of 3 at 30 each costs 90.
        Assert.Equal(90, booster.Price.Amount * booster.SellAmount);
        Assert.Equal((4, 1.2), (booster.Match3Level, booster.MinGameVersion));
        Assert.Equal(Match3BaseElement.PIXELS_PER_UNIT, assets.PixelsPerUnit);
        Assert.True(booster.IsElementActive());

        // The picture is fetched from its provider on every read.
        Assert.Equal("picture 501", booster.Sprite!.Texture.Name);
        _ = booster.Sprite;
        // Two reads gave two loads, so LoadData itself fetched nothing and the element keeps no
        // picture of its own.
        Assert.Equal(2, assets.SpriteLoads);
        Assert.Null(booster.ThumbnailSprite);
    }

    [Fact]
    public void AnUnknownCurrencyNumberPricesInSoftCurrency()
    {
        var power = new Match3PowerUpElement();
        power.LoadData(Booster(2), new FakeAssets());
        Assert.Equal((30, CurrencyType.Soft), (power.Price.Amount, power.Price.Type));
        Assert.Equal((501, PowerUpType.Swap), (power.ID, power.PowerUpType));
    }

    [Fact]
    public void NameFallsBackToEnglishWhenTheLanguageHasNoText()
    {
        using var services = Velmor.SDK.GameServices.Swap(s => s with { DeviceLanguageCode = static () => "ES" });
        // The localization service is dropped after the language is swapped so that it starts
        // again with ES, and once more at the end so that Spanish does not reach other tests.
        LocalizationService.DestroyOnRestarGame();
        try
        {
            var record = Booster(0);
            // An empty text counts as missing. The fallback works per text: the name comes out in
            // English while the description stays Spanish.
            record.LocalizedName!.Es = string.Empty;
            record.ElementInfos!.Es = "Limpia una fila";
            var booster = new Match3BoosterElement();
            booster.LoadData(record, new FakeAssets());
            Assert.Equal("Firework", booster.Name);
            Assert.Equal("Limpia una fila", booster.Description);
        }
        finally
        {
            LocalizationService.DestroyOnRestarGame();
        }
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void ActiveMeansInVersionAndNotDeprecated(bool inVersion, bool deprecated, bool active)
    {
        // The element passes on both answers of its provider; being in the version is not enough
        // once the element is deprecated.
        var element = new Match3PowerUpElement();
        element.LoadData(Booster(0), new FakeAssets { InVersion = inVersion, Deprecated = deprecated });
        Assert.Equal(active, element.IsElementActive());
    }

    [Fact]
    public void UseSpriteFixesBothPictures()
    {
        var picture = Sprite.Create(new Texture2D(1, 1, "fixed"));
        var element = new Match3BoosterElement();
        // Before any data is loaded the picture is null and reading it does not throw.
        Assert.Null(element.Sprite);
        element.UseSprite(picture);
        Assert.Same(picture, element.Sprite);
        Assert.Same(picture, element.ThumbnailSprite);
    }
}
