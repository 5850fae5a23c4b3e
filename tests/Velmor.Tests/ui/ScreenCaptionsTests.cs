using System.Text.RegularExpressions;
using Velmor.API.Localization;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Tests.Data;
using Velmor.Boot;
using Velmor.UI;

namespace Velmor.Tests.ui;

/// <summary>
/// Every screen, popup and interface object the game builds from its templates, in every language but English:
/// what it draws is a text of the table in that language (or a number), and each such text fits its box.
/// </summary>
public sealed partial class ScreenCaptionsTests
{
    // Drawn texts that are no words of a language: the game's name, the close and pause glyphs, and the names of the
    // languages on the settings screen, each written in its own language.
    private static readonly HashSet<string> NotWords = new(SettingsScreen.Languages.Select(l => l.Name), StringComparer.Ordinal) { "Velmor", "X", "II" };

    public static TheoryData<LanguageCode> OtherLanguages =>
        [LanguageCode.es, LanguageCode.it, LanguageCode.fr, LanguageCode.de, LanguageCode.pt, LanguageCode.ru];

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void EveryCaptionATemplateDrawsComesFromTheTableOrIsANumber(LanguageCode language)
    {
        using var world = CaptionWorld.Start(language);
        var wrong = new List<string>();
        foreach (var (template, root) in world.BuildAll())
        {
            foreach (var label in root.GetComponentsInChildren<Label>(true))
            {
                var shown = Regex.Replace(label.ParsedText, @"\s+", " ").Trim();
                if (!IsNoWord(shown) && !world.Texts.Contains(shown) && !world.Ids.Contains(shown))
                {
                    wrong.Add($"{template} / {PathOf(label)}: \"{shown}\"");
                }
            }
        }

        Assert.True(wrong.Count == 0, "Captions that are not texts of the table in " + language + ":\n" + string.Join("\n", wrong));
    }

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void EveryCaptionFitsItsBoxInEveryLanguage(LanguageCode language)
    {
        using var world = CaptionWorld.Start(language);
        var overflowing = new List<string>();
        foreach (var (template, root) in world.BuildAll())
        {
            foreach (var label in root.GetComponentsInChildren<Label>(true))
            {
                var size = label.RectTransform.Size;
                if (label.ParsedText.Trim().Length == 0 || size.X <= 0f || size.Y <= 0f)
                {
                    continue;
                }

                var layout = label.Layout;
                if (layout.Width > size.X + 0.5f || layout.Height > size.Y + 0.5f || label.Ellipsised)
                {
                    overflowing.Add($"{template} / {PathOf(label)}: \"{label.ParsedText}\" needs {layout.Width:0}x{layout.Height:0} in {size.X:0}x{size.Y:0}");
                }
            }

            GameObject.Destroy(root);
        }

        Assert.True(overflowing.Count == 0, "Captions larger than their box in " + language + ":\n" + string.Join("\n", overflowing));
    }

    // A text id is a lookup too: a screen reads it from its label and shows the id's text before it is drawn.
    // One letter is a glyph ("i", "x", the tick "v").
    private static bool IsNoWord(string text) => text.Length <= 1 || NotWords.Contains(text) || !text.Any(char.IsLetter);

    private static string PathOf(Component component)
    {
        var names = new List<string>();
        for (var t = component.Transform; t != null; t = t.Parent)
        {
            names.Insert(0, t.GameObject.Name);
        }

        return string.Join("/", names);
    }
}

/// <summary>A headless engine with the real text table loaded in one language and every template of the game in one table.</summary>
internal sealed class CaptionWorld : IDisposable
{
    private readonly DataFixture fixture;

    private CaptionWorld(LanguageCode language)
    {
        Engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
        fixture = new DataFixture(withSampleData: false);
        fixture.UseServices(s => s with { LanguageChoice = new FakeLanguageChoice { Selected = language } });
        fixture.Write("localization.json", File.ReadAllText(Path.Combine(DataFixture.ContentFolder, "data", "localization.json")));
        DataFixture.Run(LocalizationService.Instance.Init());
        Assert.Equal(language, LocalizationService.Instance.GetCurrentLanguage());
        var table = LocalizationService.Instance.Table!;
        Ids = [.. table.Keys];
        Texts = [.. table.Keys.Select(id => Plain(LocalizationService.Instance.InternalLocalizeString(id, false)))];
        Manager = new GameObject("UIManager").AddComponent<UIManager>();
        Engine.Step();
    }

    public TestEngine Engine { get; }

    public UIManager Manager { get; }

    public HashSet<string> Ids { get; }

    /// <summary>Every text of the table in the language, tags removed and spaces folded.</summary>
    public HashSet<string> Texts { get; }

    public static CaptionWorld Start(LanguageCode language) => new(language);

    /// <summary>The game's templates, as the boot, the city and the match-3 scenes register them.</summary>
    public UIScreensTable Table()
    {
        var table = new UIScreensTable();
        SettingsScreen.Register(table);
        Velmor.Boot.CityScene.RegisterScreens(table);
        Velmor.Match3.Match3ScreenTemplates.Register(table);
        Velmor.Match3.Match3PopupTemplates.Register(table);
        Velmor.Match3.Match3HudTemplates.Register(table);
        Velmor.Match3.Match3LoseStreakScreen.EnsureRegistered(table);
        StoryTemplates.AddMissing(table, Manager);
        foreach (var popup in UIScreensTable.Game.Popups ?? [])
        {
            if (table.Popups?.Exists(p => p.Type == popup.Type) != true)
            {
                table.AddPopup(popup.Type, popup.Build);
            }
        }

        return table;
    }

    /// <summary>Builds every template (inactive, under the screens root) and names each by its type.</summary>
    public IEnumerable<(string Template, GameObject Root)> BuildAll()
    {
        var table = Table();
        var parent = Manager.GetScreensRoot()!.Transform;
        var builds = new List<(string, Func<GameObject>)>();
        builds.AddRange((table.Screens ?? []).Select(t => ("menu " + t.Type, t.Build)));
        builds.AddRange((table.Popups ?? []).Select(t => ("popup " + t.Type, t.Build)));
        builds.AddRange((table.UIObjects ?? []).Select(t => ("object " + t.Type.Name, t.Build)));
        builds.Add(("match-3 HUD", () => Velmor.Match3.Match3HudTemplates.BuildHud(Manager.GetScreensRoot()!).GameObject));
        foreach (var (name, build) in builds)
        {
            var root = build();
            root.Transform.SetParent(parent, false);
            yield return (name, root);
        }
    }

    public static string Plain(string text) => Regex.Replace(Regex.Replace(text, "<[^>]+>", string.Empty), @"\s+", " ").Trim();

    public void Dispose()
    {
        fixture.Dispose();
        Engine.Dispose();
    }
}
