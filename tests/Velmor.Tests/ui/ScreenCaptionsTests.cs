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
    // Enabled buttons read as enabled: the caption on a button stands out from the button's colour at least as much
    // as the common guideline for normal text asks (a contrast ratio of 4.5 to 1).
    [Fact]
    public void EveryButtonCaptionHasEnoughContrastWithItsButton()
    {
        using var world = CaptionWorld.Start(LanguageCode.fr);
        var faint = new List<string>();
        foreach (var (template, root) in world.BuildAll())
        {
            // The screens factory passes every screen it builds through the button inks; so does this walk.
            ButtonInk.Apply(root);
            foreach (var label in root.GetComponentsInChildren<Label>(true))
            {
                if (label.ParsedText.Trim().Length == 0 || label.Color.A < 0.5f || ButtonInk.Backdrop(label) is not { } back)
                {
                    continue;
                }

                var ratio = ContrastRatio(label.Color, ButtonInk.Colour(back));
                if (ratio < 4.5f)
                {
                    faint.Add($"{template} / {PathOf(label)}: {ratio:0.0}:1");
                }
            }
        }

        Assert.True(faint.Count == 0, "Button captions too faint on their button:\n" + string.Join("\n", faint));
    }

    // A caption too faint on its button takes the ink that reads; a mid-grey button no ink reads on is darkened.
    [Theory]
    [InlineData(80, 200, 120, 240, 244, 250)]
    [InlineData(70, 82, 110, 30, 34, 44)]
    [InlineData(230, 90, 80, 236, 240, 246)]
    [InlineData(120, 126, 140, 236, 240, 246)]
    [InlineData(128, 128, 128, 128, 128, 128)]
    public void AFaintCaptionOnAButtonIsRedrawnInAnInkThatReads(int r, int g, int b, int inkR, int inkG, int inkB)
    {
        using var engine = TestEngine.Start();
        var root = RectTransform.Create("Button", null);
        var back = root.GameObject.AddComponent<Image>();
        back.Color = Color.FromRgba((byte)r, (byte)g, (byte)b);
        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = back;
        var label = RectTransform.Create("Caption", root).GameObject.AddComponent<Label>();
        label.Text = "Jouer";
        label.Color = Color.FromRgba((byte)inkR, (byte)inkG, (byte)inkB);
        var before = ContrastRatio(label.Color, back.Color);

        ButtonInk.Apply(root.GameObject);

        Assert.InRange(ContrastRatio(label.Color, back.Color), 4.5f, 21f);
        if (before >= 4.5f)
        {
            Assert.Equal(Color.FromRgba((byte)inkR, (byte)inkG, (byte)inkB), label.Color);
        }
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 21f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 1f)]
    [InlineData(1f, 1f, 1f, 0.4f, 0.4f, 0.4f, 5.7f)]
    public void TheContrastRatioFollowsTheRelativeLuminanceOfBothColours(float r1, float g1, float b1, float r2, float g2, float b2, float expected)
    {
        Assert.Equal(expected, ContrastRatio(new Color(r1, g1, b1, 1f), new Color(r2, g2, b2, 1f)), 1);
        Assert.Equal(expected, ContrastRatio(new Color(r2, g2, b2, 1f), new Color(r1, g1, b1, 1f)), 1);
    }

    // The ratio of the lighter colour's relative luminance to the darker one's, each plus 0.05 (sRGB channels made linear first).
    private static float ContrastRatio(Color a, Color b)
    {
        static float Linear(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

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
