/*
 * Builds each screen from its template and compares the text of its labels with a table of English
 * and French captions. The same table feeds both tests: one loads the sample texts with French
 * selected, the other runs with the localization service destroyed. Captions are read right after
 * the build, so the language must be settled before Build is called.
 */
using Velmor.API.Localization;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Tests.Data;

namespace Velmor.Tests.City;

/// <summary>
/// The city's screens are built in the player's language: with the sample texts loaded and French chosen, the
/// captions they are built with read in French (before, the HUD's Play, the settings, the editors' and the
/// building screen's buttons stayed in English after a switch to French). Without the texts they keep their
/// English wording.
/// </summary>
public sealed class CityScreensLanguageTests
{
    /// <summary>
    /// Each row holds a screen name that Build knows, then the English and the French caption. The
    /// two must differ, since each test expects one and forbids the other.
    /// </summary>
    public static TheoryData<string, string, string> Captions() => new()
    {
        { "settings", "Settings", "Réglages" },
        { "settings", "Sound", "Son" },
        { "settings", "Credits", "Crédits" },
        { "building screen", "Move", "Déplacer" },
        { "building screen", "Upgrade", "Améliorer" },
        { "placement editor", "Mirror", "Miroir" },
        { "placement editor", "Sell", "Vendre" },
        { "road editor", "Done", "Terminé" },
        { "zone popup", "Expand", "Agrandir" },
        { "character screen", "Skins", "Tenues" },
        { "character screen", "Wear", "Porter" },
        { "level-up popup", "Level up!", "Niveau supérieur !" },
        { "inventory", "Inventory", "Inventaire" },
        { "skip popup", "Watch a video", "Regarder une vidéo" },
        { "dialog", "Next", "Suivant" },
    };

    /// <summary>
    /// The theory data names screens by plain strings; a name missing here throws, so a misspelt
    /// row fails instead of passing unchecked.
    /// </summary>
    private static GameObject Build(string screen) => screen switch
    {
        "settings" => Velmor.Boot.SettingsScreen.Build(),
        "building screen" => Velmor.City.BuildingScreenTemplate.Build(null),
        "placement editor" => Velmor.City.CityEditorTemplates.BuildGridEditor(null),
        "road editor" => Velmor.City.CityEditorTemplates.BuildRoadEditor(null),
        "zone popup" => Velmor.City.CityEditorTemplates.BuildZoneExpansionPopup(null),
        "character screen" => Velmor.Characters.CharacterScreenTemplate.Build(null),
        "level-up popup" => Velmor.Rewards.LevelUpScreen.Build(null),
        "inventory" => Velmor.Economy.EconomyTemplates.BuildInventory(null),
        "skip popup" => Velmor.Economy.EconomyTemplates.BuildSkipPopup(null),
        "dialog" => Velmor.UI.StoryTemplates.BuildDialogScreen(),
        _ => throw new ArgumentOutOfRangeException(nameof(screen)),
    };

    /// <summary>
    /// Includes labels on inactive objects, as parts of a screen may be hidden when it is built.
    /// Bold tags and outer spaces are removed because the tests compare whole texts:
    /// "&lt;b&gt;Play&lt;/b&gt; " would be read as "Play".
    /// </summary>
    private static List<string> Texts(GameObject root) =>
        [.. root.GetComponentsInChildren<Label>(true).Select(l => l.Text.Replace("<b>", string.Empty, StringComparison.Ordinal).Replace("</b>", string.Empty, StringComparison.Ordinal).Trim())];

    [Theory]
    [MemberData(nameof(Captions))]
    public void AScreenBuiltInFrenchShowsItsCaptionInFrench(string screen, string english, string french)
    {
        using var engine = TestEngine.Start();
        using var fixture = new DataFixture();
        fixture.UseServices(s => s with { LanguageChoice = new FakeLanguageChoice { Selected = LanguageCode.fr } });
        // Loads the texts before the build; a screen built earlier would have taken its captions
        // without them.
        DataFixture.Run(LocalizationService.Instance.Init());

        var texts = Texts(Build(screen));

        Assert.Contains(french, texts);
        Assert.DoesNotContain(english, texts);
    }

    [Theory]
    [MemberData(nameof(Captions))]
    public void WithoutTheTextsAScreenKeepsItsEnglishCaption(string screen, string english, string french)
    {
        using var engine = TestEngine.Start();
        // Drops any localization service still held from before, so that no loaded texts can reach
        // the screen.
        LocalizationService.DestroyOnRestarGame();

        var texts = Texts(Build(screen));

        Assert.Contains(english, texts);
        Assert.DoesNotContain(french, texts);
    }
}
