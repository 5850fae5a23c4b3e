/*
 * Covers the order of the bank's tabs, from the option text to what the bar shows. GetTabOrder
 * parses the comma-separated text or falls back to a default order, TabsInScene then filters that
 * order by scene, and a controller reacts to tab requests. Problems in the text show up as error
 * lines in the engine's log, so an engine runs for each test.
 */
using Velmor.API.Options;
using Velmor.Bank;
using Velmor.Engine;

namespace Velmor.Tests.Shop.Bank;

public sealed class BankTabControllerTests : IDisposable
{
    private const string NotLoaded = "Custom options not loaded to set Bank tabs";

    private readonly TestEngine engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    private string[] Errors => [.. engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message)];

    /// <summary>
    /// Tokens are trimmed and matched without regard to case, and the first of two equal ones keeps
    /// its place. An empty token between commas is reported as []. Text with no usable token gives
    /// an empty order, whereas null, empty text or data not yet loaded gives the full default.
    /// </summary>
    public static TheoryData<string?, bool, string, string[]> Orders => new()
    {
        { " hc , SC ,pack", true, "Premium Standard Pack", [] },
        { "sc,sc", true, "Standard", ["Unknown or duplicate bank category: [sc]. Ignored"] },
        { "lootbox", true, "", ["Unknown or duplicate bank category: [lootbox]. Ignored"] },
        { " HC,sc,hc,Pack", true, "Premium Standard Pack", ["Unknown or duplicate bank category: [hc]. Ignored"] },
        { "m3,home,pack,sc,hc", true, "M3Packs Home Pack Standard Premium", [] },
        { "sc,,gems", true, "Standard", ["Unknown or duplicate bank category: []. Ignored", "Unknown or duplicate bank category: [gems]. Ignored"] },
        { "", true, "Home Pack Premium Standard M3Packs", [NotLoaded] },
        { null, true, "Home Pack Premium Standard M3Packs", [NotLoaded] },
        { "sc,hc", false, "Home Pack Premium Standard M3Packs", [NotLoaded] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void TheTabOrderFollowsTheOptionAndLogsEveryUnusableToken(string? order, bool loaded, string expected, string[] errors)
    {
        var tabs = BankTabController.GetTabOrder(new CustomOptions { BankCategoryOrder = order }, loaded);

        Assert.Equal(expected, string.Join(" ", tabs));
        Assert.Equal(errors.Length, Errors.Length);
        // Compares line endings, so text in front of the message does not matter; the count above
        // rules out extra errors.
        Assert.All(errors, e => Assert.Contains(Errors, line => line.EndsWith(e, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("scn_game", "Home Pack Premium Standard M3Packs")]
    [InlineData("GameScene", "Premium Standard")]
    [InlineData("LoadingScene", "Premium Standard")]
    [InlineData("scn_intro", "")]
    public void TheBarKeepsOnlyTheTabsTheSceneAllows(string scene, string expected)
    {
        // Null options before loading give the default order of five tabs, which the scene then
        // narrows down.
        var order = BankTabController.GetTabOrder(null, gameDataLoaded: false);

        Assert.Equal(expected, string.Join(" ", BankTabController.TabsInScene(order, scene)));
    }

    [Fact]
    public void TheLootBoxTabIsNeverAllowedInAnyScene()
    {
        Assert.DoesNotContain(BankCategory.AVAILABLE_LootBox, BankTab.AVAILABLE_IN_SCENES.Keys);
        Assert.False(BankTab.CanBeOpenedInScene(BankCategory.Unassigned, "scn_game"));
    }

    /// <summary>
    /// No tabs are set up. Unassigned asks for the first tab in the bar, so there is nothing to
    /// open and no event; a named category is opened without being looked up in the bar.
    /// </summary>
    [Fact]
    public void WithAnEmptyBarTheFirstTabRequestOpensNothingButANamedTabStillOpens()
    {
        var controller = new BankTabController();
        var opened = new List<BankCategory>();
        controller.OnTabChanged += opened.Add;

        controller.OnTabClicked(BankCategory.Unassigned);
        Assert.Empty(opened);
        Assert.Equal(BankCategory.Unassigned, controller.CurrentCategory);

        controller.OnTabClicked(BankCategory.AVAILABLE_LootBox);
        Assert.Equal([BankCategory.AVAILABLE_LootBox], opened);
        Assert.Equal(BankCategory.AVAILABLE_LootBox, controller.CurrentCategory);
    }

    /// <summary>
    /// Saves hold the number and not the name, so inserting or reordering members would make stored
    /// values point to other tabs.
    /// </summary>
    [Theory]
    [InlineData("Unassigned", -1)]
    [InlineData("Premium", 1)]
    [InlineData("Standard", 2)]
    [InlineData("Pack", 3)]
    [InlineData("AVAILABLE_LootBox", 4)]
    [InlineData("Home", 5)]
    [InlineData("M3Packs", 6)]
    public void CategoriesKeepTheNumbersTheSavesHold(string name, int saved)
    {
        Assert.Equal(saved, (int)Enum.Parse<BankCategory>(name));
    }
}
