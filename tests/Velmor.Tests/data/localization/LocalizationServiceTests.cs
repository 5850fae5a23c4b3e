/*
 * Checks the localization service against small tables on disk: which text an id gives in each
 * language, how the language follows from the save and the device, and what happens when the table
 * file is broken, empty or missing. Most tests go through Start, which sets the device language
 * and the choice, writes the table and runs Init to its end. The service is reached through a
 * static Instance that DestroyOnRestarGame replaces, and the fixture supplies the services it
 * uses, so a test must hold its fixture until its last lookup.
 */
using Velmor.API.Localization;

namespace Velmor.Tests.Data.Localization;

public class LocalizationServiceTests
{
    /// <summary>
    /// Each entry carries one case: all texts present, one language only, an empty text,
    /// placeholders, member names in upper case, a null text, a null entry, and an id that looks
    /// like JSON metadata. Changing an entry changes the tests that name it.
    /// </summary>
    private const string Table = """
        {
          "both": { "en": "Bread", "fr": "Pain", "es": "Pan" },
          "english_only": { "en": "Only English" },
          "spanish_only": { "es": "Solo" },
          "empty_english": { "en": "" },
          "counter": { "en": "%i of %i", "fr": "%i sur %i" },
          "formattimeminutes": { "en": "m", "fr": "min" },
          "upper": { "EN": "Upper", "FR": "Haut" },
          "nulls": { "en": null, "fr": "Nul" },
          "skipped": null,
          "$type": { "en": "meta" }
        }
        """;

    [Fact]
    public void FrenchFallsBackToEnglishThenToTheMarker()
    {
        using var fixture = Start(LanguageCode.fr);
        var service = LocalizationService.Instance;
        Assert.Equal("Pain", service.LocalizeString("both"));
        Assert.Equal("Only English", service.LocalizeString("english_only"));
        // With French chosen, neither a French nor an English text exists, and the Spanish one is
        // not used. LocalizeString then gives the marker, while InternalLocalizeString with false
        // gives back the bare id.
        Assert.Equal("Key [spanish_only] not found", service.LocalizeString("spanish_only"));
        Assert.Equal("spanish_only", service.InternalLocalizeString("spanish_only", false));
        Assert.Equal("Key [missing] not found", service.LocalizeString("missing"));
        Assert.Equal("missing", service.InternalLocalizeString("missing", false));
        Assert.Equal("Nul", service.LocalizeString("nulls"));
        // An id starting with a dollar sign is read as an ordinary entry, not taken as serializer
        // metadata.
        Assert.Equal("meta", service.LocalizeString("$type"));
        // A null entry is dropped while loading, so the table holds no null value under that id.
        Assert.False(fixture.Entities.LocalizationFile!.ContainsKey("skipped"));

        // The filter kept English and French only.
        Assert.Equal(string.Empty, fixture.Entities.LocalizationFile["both"].Es);
        // A member matched ignoring case does not end with the language's text, so the filter drops it.
        Assert.Equal(string.Empty, fixture.Entities.LocalizationFile["upper"].Fr);
        Assert.Equal(string.Empty, fixture.Entities.LocalizationFile["upper"].En);
    }

    [Fact]
    public void CountdownTextsTakeTheirUnitsFromTheTableOnceLoaded()
    {
        // No table is loaded yet, so both units are the built-in English ones.
        Assert.Equal("5m 3s", Velmor.Core.CommonTools.FormattedTimeWithDynamicPrecision(new TimeSpan(0, 5, 3)));
        using (Start(LanguageCode.fr))
        {
            // Minutes come from the table; seconds have no entry and keep the English unit.
            Assert.Equal("5min 3s", Velmor.Core.CommonTools.FormattedTimeWithDynamicPrecision(new TimeSpan(0, 5, 3)));
        }

        // The unit from the table has to go with the old service; otherwise the French "min" would
        // still show after a restart.
        LocalizationService.DestroyOnRestarGame();
        Assert.Equal("5m 3s", Velmor.Core.CommonTools.FormattedTimeWithDynamicPrecision(new TimeSpan(0, 5, 3)));
    }

    // The fallback is English whatever the device speaks: a text in the device language is never used for another
    // chosen language, and with no choice in the save the device language is the current one.
    [Theory]
    [InlineData("ES", LanguageCode.fr, "english_only", "Only English")]
    [InlineData("ES", LanguageCode.fr, "spanish_only", "Key [spanish_only] not found")]
    [InlineData("FR", LanguageCode.es, "counter", "%i of %i")]
    [InlineData("DE", LanguageCode.none, "both", "Bread")]
    [InlineData("ES", LanguageCode.none, "both", "Pan")]
    [InlineData("ES", LanguageCode.none, "english_only", "Only English")]
    public void OnADeviceInAnotherLanguageTheFallbackIsEnglish(string deviceCode, LanguageCode chosen, string id, string expected)
    {
        // On a French device with Spanish chosen, "counter" has no Spanish text, so the English
        // "%i of %i" is expected and not "%i sur %i". On a German device without a choice, "both"
        // has no German text and gives "Bread".
        using var fixture = Start(chosen, deviceCode);
        Assert.Equal(expected, LocalizationService.Instance.LocalizeString(id));
    }

    [Fact]
    public void EveryKindOfTextUnderAnInactiveObjectIsTranslatedToo()
    {
        using var engine = Velmor.Engine.TestEngine.Start();
        using var fixture = Start(LanguageCode.fr);
        var root = new Velmor.Engine.GameObject("panel");
        var hidden = new Velmor.Engine.GameObject("hidden", root.Transform);
        // Only the parent is switched off. The three texts are inactive through it, so a search
        // limited to active objects would miss them all.
        hidden.SetActive(false);
        var label = new Velmor.Engine.GameObject("label", hidden.Transform).AddComponent<Velmor.Engine.UI.Label>();
        var sign = new Velmor.Engine.GameObject("sign", hidden.Transform).AddComponent<Velmor.Engine.TextRenderer>();
        var field = new Velmor.Engine.GameObject("field", hidden.Transform).AddComponent<Velmor.Engine.UI.InputField>();
        label.Text = sign.Text = field.Text = "both";

        LocalizationService.Instance.LocalizeSceneObject(root);

        Assert.Equal(["Pain", "Pain", "Pain"], new[] { label.Text, sign.Text, field.Text });
    }

    [Fact]
    public void ARestartLeavesTheOldServiceNotReady()
    {
        using var fixture = Start(LanguageCode.en);
        // The old instance is kept in a variable because Instance gives a different object after
        // the restart, and code still holding the old one must see it as not ready.
        var old = LocalizationService.Instance;
        Assert.True(old.IsReady);
        LocalizationService.DestroyOnRestarGame();
        Assert.False(old.IsReady);
        Assert.NotSame(old, LocalizationService.Instance);
    }

    [Fact]
    public void EnglishWithAnEmptyTextGivesTheMarker()
    {
        using var fixture = Start(LanguageCode.en);
        // An empty text counts as missing even though the entry exists, and English has no further
        // language to fall back to.
        Assert.Equal("Key [empty_english] not found", LocalizationService.Instance.LocalizeString("empty_english"));
        Assert.Equal("Bread", LocalizationService.Instance.LocalizeString("both"));
    }

    [Fact]
    public void FormattedStringsReplaceEveryPlaceholder()
    {
        using var fixture = Start(LanguageCode.fr);
        // The one value goes into each occurrence of the placeholder, so "%i sur %i" becomes "7
        // sur 7".
        Assert.Equal("7 sur 7", LocalizationService.Instance.LocalizeFormattedString("counter", 7, "%i"));
        // The text does not contain the placeholder passed in, so it comes back unchanged.
        Assert.Equal("%i sur %i", LocalizationService.Instance.LocalizeFormattedString("counter", 7, "%d"));
        Assert.Equal("1.5 sur 1.5", LocalizationService.Instance.LocalizeFormattedString("counter", 1.5, "%i"));
    }

    /// <summary>
    /// A code of a supported language selects it, and the rest end in English. The rows "none" and
    /// "1" matter because enum parsing would accept both, the first as a member name and the second
    /// as a number.
    /// </summary>
    [Theory]
    [InlineData("DE", LanguageCode.de)]
    [InlineData("PT", LanguageCode.pt)]
    [InlineData("ZH-HANS", LanguageCode.en)]
    [InlineData("NL", LanguageCode.en)]
    [InlineData("unknown", LanguageCode.en)]
    [InlineData("none", LanguageCode.en)]
    [InlineData("1", LanguageCode.en)]
    [InlineData("", LanguageCode.en)]
    public void ANewSaveTakesTheDeviceLanguageAndKeepsIt(string deviceCode, LanguageCode expected)
    {
        using var fixture = new DataFixture(withSampleData: false);
        fixture.UseServices(s => s with { DeviceLanguageCode = () => deviceCode });
        // The value none stands for a save in which no language has been chosen yet.
        var choice = new FakeLanguageChoice { Selected = LanguageCode.none };
        fixture.UseServices(s => s with { LanguageChoice = choice });
        Assert.Equal(expected, LocalizationService.Instance.GetCurrentLanguage());
        // Reading the current language has a side effect: the language found for the device, or
        // English in its place, is stored as the choice.
        Assert.Equal(expected, choice.Selected);
    }

    [Fact]
    public void WithoutASaveTheDeviceLanguageIsUsedAndNothingIsWritten()
    {
        using var fixture = new DataFixture(withSampleData: false);
        fixture.UseServices(s => s with { DeviceLanguageCode = () => "IT" });
        // The choice holds Russian but is not available, so its value must be neither read nor
        // overwritten. The current language is then the device's Italian, and the first
        // SetCurrentLanguage leaves Russian in place.
        var choice = new FakeLanguageChoice { IsAvailable = false, Selected = LanguageCode.ru };
        fixture.UseServices(s => s with { LanguageChoice = choice });
        Assert.Equal(LanguageCode.it, LocalizationService.Instance.GetCurrentLanguage());
        LocalizationService.Instance.SetCurrentLanguage(LanguageCode.de);
        Assert.Equal(LanguageCode.ru, choice.Selected);
        // The same call as before now reaches the choice, which shows that availability is asked
        // at each call and not remembered.
        choice.IsAvailable = true;
        LocalizationService.Instance.SetCurrentLanguage(LanguageCode.de);
        Assert.Equal("de", LocalizationService.Instance.GetCurrentLanguageStr());
    }

    /// <summary>
    /// Numbers without a language, here 42, 43 and -3, give the text "unknown" instead of an
    /// exception. The test of a new save shows that this text leads to English.
    /// </summary>
    [Theory]
    [InlineData(10, "EN")]
    [InlineData(15, "DE")]
    [InlineData(40, "ZH-HANS")]
    [InlineData(41, "ZH-HANT")]
    [InlineData(42, "unknown")]
    [InlineData(43, "unknown")]
    [InlineData(-3, "unknown")]
    public void DeviceLanguageTable(int number, string code) => Assert.Equal(code, LanguageExtensions.ToISO(number));

    [Fact]
    public void LanguageTextsAndEntryLookups()
    {
        // The comparison covers the order as well as the codes, and the value none must not appear
        // among them.
        Assert.Equal(["en", "es", "it", "fr", "de", "pt", "ru"], LocalizationService.GetAllLanguagesStr());
        var entry = new LanguageEntry { En = "a", Ru = "б" };
        Assert.Equal("б", entry.GetLang(LanguageCode.ru));
        // Both none and a number outside the enum are rejected, so a caller has to settle on a
        // real language before it asks an entry for its text.
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => entry.GetLang(LanguageCode.none));
        Assert.Equal("code", ex.ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => entry.GetLang((LanguageCode)9));
    }

    [Fact]
    public void EntryTextUsesTheDeviceLanguageUntilReadyThenTheCurrentOne()
    {
        using var fixture = new DataFixture(withSampleData: false);
        fixture.UseServices(s => s with { DeviceLanguageCode = () => "ES" });
        fixture.UseServices(s => s with { LanguageChoice = new FakeLanguageChoice { Selected = LanguageCode.fr } });
        // The French text is left empty on purpose: it shows that the entry's Text gives the
        // current language's text as it is, without the fallback to English that LocalizeString
        // has.
        var entry = new LanguageEntry { En = "Bread", Es = "Pan", Fr = string.Empty };
        // Before Init the chosen French is ignored and the device's Spanish decides; the same
        // property switches to French once the service is ready.
        Assert.Equal("Pan", entry.Text);
        DataFixture.Run(LocalizationService.Instance.Init());
        Assert.True(LocalizationService.Instance.IsReady);
        Assert.Equal(string.Empty, entry.Text);
    }

    [Fact]
    public void ABrokenDownloadedCopyIsDeletedAndThePackagedOneUsed()
    {
        using var fixture = new DataFixture(withSampleData: false);
        using var logs = new LogCapture();
        fixture.UseServices(s => s with { PackagedDataPath = () => Path.Combine(DataFixture.ContentFolder, "StreamingAssets") });
        fixture.Write("localization.json", "{ \"broken\": ");
        DataFixture.Run(LocalizationService.Instance.Init());
        Assert.True(LocalizationService.Instance.IsReady);
        // The broken copy has to go, or the next load would meet the same unreadable text again.
        Assert.False(File.Exists(Path.Combine(fixture.JsonDir, "localization.json")));
        Assert.Contains(logs.Errors, l => l.Contains("Error while parsing downloaded localization json: [", StringComparison.Ordinal) && l.EndsWith("]. Redownloading", StringComparison.Ordinal));
        // This text is not in the broken file, so finding it proves that the packaged table was
        // loaded in the same Init.
        Assert.Equal("Old town", LocalizationService.Instance.LocalizeString("zone_1_name"));

        // Running Init again does nothing once ready.
        fixture.Entities.LocalizationFile = null;
        // The table was cleared just before, so a second load would fill it again and show up in
        // the check below.
        DataFixture.Run(LocalizationService.Instance.Init());
        Assert.Null(fixture.Entities.LocalizationFile);
    }

    [Fact]
    public void ABrokenPackagedCopyLeavesAnEmptyTable()
    {
        using var fixture = new DataFixture(withSampleData: false);
        using var logs = new LogCapture();
        var packaged = Path.Combine(fixture.Root, "packaged");
        Directory.CreateDirectory(Path.Combine(packaged, "JSON"));
        // The text is valid JSON but an array, where the table needs an object of entries, so it
        // fails in conversion and not in syntax.
        File.WriteAllText(Path.Combine(packaged, "JSON", "localization.json"), "[ 1 ]");
        fixture.UseServices(s => s with { PackagedDataPath = () => packaged });
        DataFixture.Run(LocalizationService.Instance.LoadLocalizationFile());
        // A packaged file that cannot be read leaves an empty table, while a missing one, tested
        // next, leaves null. Lookups have to cope with both.
        Assert.Empty(fixture.Entities.LocalizationFile!);
        Assert.Contains(logs.Errors, l => l.Contains("]. Using no locs", StringComparison.Ordinal));
        Assert.Equal("Key [ok] not found", LocalizationService.Instance.LocalizeString("ok"));
    }

    [Fact]
    public void AMissingPackagedCopyIsLoggedAndSetsNoTable()
    {
        using var fixture = new DataFixture(withSampleData: false);
        using var logs = new LogCapture();
        var packaged = Path.Combine(fixture.Root, "packaged-without-localization");
        // The folder exists and only the file in it is absent, so the logged error comes from the
        // file.
        Directory.CreateDirectory(Path.Combine(packaged, "JSON"));
        fixture.UseServices(s => s with { PackagedDataPath = () => packaged });
        DataFixture.Run(LocalizationService.Instance.Init());
        // The service becomes ready even without a table, so whatever waits for it can go on;
        // lookups then give the marker.
        Assert.True(LocalizationService.Instance.IsReady);
        Assert.Null(fixture.Entities.LocalizationFile);
        Assert.Contains(logs.Errors, l => l.StartsWith("Error loading loading file from streaming assets: ", StringComparison.Ordinal));
        Assert.Equal("Key [ok] not found", LocalizationService.Instance.LocalizeString("ok"));
    }

    [Fact]
    public void AnEmptyDownloadedCopyIsPassedOverAndKept()
    {
        using var fixture = new DataFixture(withSampleData: false);
        fixture.UseServices(s => s with { PackagedDataPath = () => Path.Combine(DataFixture.ContentFolder, "StreamingAssets") });
        // A file without content is treated as no copy, not as a broken one: it stays on disk and
        // the packaged table is used.
        fixture.Write("localization.json", string.Empty);
        DataFixture.Run(LocalizationService.Instance.LoadLocalizationFile());
        Assert.True(File.Exists(Path.Combine(fixture.JsonDir, "localization.json")));
        Assert.Equal("OK", LocalizationService.Instance.LocalizeString("ok"));
    }

    /// <summary>
    /// The services and the table file must be in place before Init, since the load reads the file
    /// and keeps only the texts of the chosen language and English. The fixture is returned
    /// undisposed and belongs to the caller, who holds it in a using.
    /// </summary>
    private static DataFixture Start(LanguageCode language, string deviceCode = "EN")
    {
        var fixture = new DataFixture(withSampleData: false);
        fixture.UseServices(s => s with { DeviceLanguageCode = () => deviceCode, LanguageChoice = new FakeLanguageChoice { Selected = language } });
        fixture.Write("localization.json", Table);
        DataFixture.Run(LocalizationService.Instance.Init());
        return fixture;
    }
}
