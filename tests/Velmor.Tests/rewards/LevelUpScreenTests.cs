/*
 * Checks what the level-up popup pays, announces and lists once experience has raised the player's
 * level. The constructor puts the city world and the fake economy on one profile, so level, wallet
 * and unlocks are read from the same save. A typical test fills the level table with Rewards,
 * calls LevelUp and then Show, and compares balances, entries and announced elements.
 * LevelUpRewardsPaidLevel in the save records how far rewards were paid, which keeps a repeated
 * showing from paying twice.
 */
using Velmor.Analytics;
using Velmor.API;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.NarrativeMissions;
using Velmor.Rewards;
using Velmor.Tests.City;
using Velmor.Tests.Data.Economy;
using Velmor.UI;

namespace Velmor.Tests.Rewards;

public sealed class LevelUpScreenTests : IDisposable
{
    private readonly CityWorld world = new();
    private readonly FakeEconomy economy = new();
    private readonly UIManager ui;
    /// <summary>
    /// Ids in the order in which OnNewGridElement announced them, so tests can check order and
    /// duplicates as well as content.
    /// </summary>
    private readonly List<int> newElements = [];

    public LevelUpScreenTests()
    {
        world.Profile.SetNewProfileData(economy.Profile);
        economy.Profile.Stats.PlayerLevel = 1;
        // Starts with the level table filled but no rewards. Tests that need payments call Rewards
        // again with their own levels.
        Rewards();
        ui = new GameObject("UIManager").AddComponent<UIManager>();
        // The popup is what Show opens. The chapter menu is registered because closing the popup
        // can open it.
        ui.ScreensFactory = new UIScreensFactory(ui, new UIScreensTable()
            .AddPopup(PopupScreenType.LevelUp, () => LevelUpScreen.Build(null))
            .AddMenu(MenuScreenType.NewChapterScreen, NewChapterScreen.Build));
        GameEvents.OnNewGridElement += OnNewElement;
        world.Engine.Step();
    }

    public void Dispose()
    {
        // The event is static, so a handler left behind would keep this instance alive and receive
        // other tests' announcements.
        GameEvents.OnNewGridElement -= OnNewElement;
        economy.Dispose();
        world.Dispose();
    }

    private ProfileData Save => economy.Profile;

    private void OnNewElement(GridElementBaseData data) => newElements.Add(data.ElementId);

    /// <summary>100 experience a level up to level 9; the rewards given per level.</summary>
    private void Rewards(params (int Level, int Hard, int Soft)[] rewards) =>
        economy.Levels.Init(
            Enumerable.Range(1, 9).ToDictionary(l => l.ToString(System.Globalization.CultureInfo.InvariantCulture), _ => 100L),
            rewards.ToDictionary(r => r.Level.ToString(System.Globalization.CultureInfo.InvariantCulture), r => new LevelRewards { Premium = r.Hard, Standard = r.Soft }));

    /// <summary>
    /// Matches the table's 100 experience per level: from level 1, LevelUp(2) adds 200 and ends at
    /// level 3.
    /// </summary>
    private void LevelUp(int levels = 1) => Save.Stats.AddExperience(EarnSource.Unknown, 100 * levels);

    /// <summary>
    /// The popup arrives through a callback, so the engine is stepped until it does, and a popup
    /// that never comes fails the assertion. The extra half second lets it settle before its
    /// contents are read.
    /// </summary>
    private LevelUpScreen Show()
    {
        LevelUpScreen? popup = null;
        LevelUpScreen.ShowLevelUpScreenPopup(p => popup = p);
        Assert.True(world.Engine.StepUntil(() => popup != null, 10));
        world.Engine.RunFor(0.5);
        return popup!;
    }

    /// <summary>
    /// Lists the active cards in display order, each prefixed with its kind. Inactive children are
    /// skipped, so a closed popup can still hold card objects and yield an empty list. A child
    /// without the building component must be a zone card.
    /// </summary>
    private static List<string> Entries(LevelUpScreen popup) =>
        [.. popup._container!.GameObject.Transform.Children.Select(c => c.GameObject).Where(g => g.ActiveSelf).Select(g =>
            g.GetComponent<LevelUpUnlockedCharBuilding>() is { } b ? "building " + b.buildingLabel!.Text : "zone " + g.GetComponent<LevelUpUnlockedZone>()!.zoneNameLabel!.Text)];

    private int Balance(CurrencyType type) => Save.Wallet.GetCurrency(type).Amount;

    /// <summary>
    /// The name is a text key such as zone_2_name, which tests fill through economy.Texts.
    /// </summary>
    private static ZoneData Zone(int id, int level) => new() { ID = id, RequiredLevel = level, NameToLocalize = "zone_" + id + "_name" };

    [Fact]
    public void ALevelWithOnlyASoftRewardShowsAndPaysOnlyThat()
    {
        Rewards((2, 0, 500));
        LevelUp();
        var popup = Show();

        Assert.Equal("2", popup._playerLevel!.Text);
        // A reward of 0 hides its view instead of showing a zero.
        Assert.False(popup._hardCurrencyReward!.GameObject.ActiveSelf);
        Assert.True(popup._softCurrencyReward!.GameObject.ActiveSelf);
        Assert.Equal(500, popup._softCurrencyReward._currencyAmount);
        Assert.Equal(500, Balance(CurrencyType.Soft));
        Assert.Equal(0, Balance(CurrencyType.Hard));
        Assert.Equal(2, Save.Stats.LevelUpRewardsPaidLevel);

        // Showing it again pays nothing more.
        popup.Close();
        world.Engine.RunFor(0.5);
        Show();
        Assert.Equal(500, Balance(CurrencyType.Soft));
    }

    [Fact]
    public void UnlockedCharacterBuildingsComeFirstThenZonesAndEveryElementIsAnnounced()
    {
        // The player reaches level 2, so element 3004 and zone 3, which need level 3, must stay
        // out. Elements 3001 and 3003 are announced but get no card: among grid elements only the
        // character building is listed.
        world.AddDefinition<DecorationData>(3001, edit: e => e.Levelrequired = 2);
        world.AddDefinition<CharacterBuildingData>(3002, edit: e =>
        {
            e.Levelrequired = 2;
            e.Npctounlock = 6001;
            e.Name = "Tailor";
        });
        world.AddDefinition<DecorationData>(3003, edit: e => e.Levelrequired = 2);
        world.AddDefinition<DecorationData>(3004, edit: e => e.Levelrequired = 3);
        world.Catalogue.SetZones([Zone(2, 2), Zone(3, 3), Zone(4, 2)]);
        economy.Texts["zone_2_name"] = "Harbour";
        economy.Texts["zone_4_name"] = "Hill";
        LevelUp();
        var popup = Show();

        Assert.Equal([3001, 3002, 3003], newElements);
        Assert.Equal(["building " + world.Catalogue.GetGridElement(3002)!.Name, "zone Harbour", "zone Hill"], Entries(popup));
        var building = popup._container!.GameObject.GetComponentsInChildren<LevelUpUnlockedCharBuilding>().First(b => b.GameObject.ActiveSelf);
        // This test adds no character 6001, and the card is expected to hide its picture rather
        // than show an empty one.
        Assert.False(building.characterImage!.GameObject.ActiveSelf);

        // A zone's card is no empty box: a picture stands above the area's name.
        var zones = popup._container!.GameObject.GetComponentsInChildren<LevelUpUnlockedZone>().Where(z => z.GameObject.ActiveSelf).ToList();
        Assert.Equal(2, zones.Count);
        // The card's own background is left out by the reference check, so only a visible image on
        // a child object with a sprite counts.
        Assert.All(zones, z => Assert.Contains(z.GameObject.GetComponentsInChildren<Velmor.Engine.UI.Image>(), i => !ReferenceEquals(i.GameObject, z.GameObject) && i.Sprite != null && i.GameObject.ActiveInHierarchy));

        popup.Close();
        world.Engine.RunFor(0.5);
        Assert.Empty(Entries(popup));
    }

    [Fact]
    public void TwoLevelsAtOncePayBothLevelsOnceAndListBoth()
    {
        Rewards((2, 5, 100), (3, 7, 200));
        world.AddDefinition<DecorationData>(3001, edit: e => e.Levelrequired = 2);
        world.AddDefinition<DecorationData>(3004, edit: e => e.Levelrequired = 3);
        LevelUp(2);
        Assert.Equal(3, Save.Stats.PlayerLevel);

        // The first popup is kept for the assertions and the second showing must change nothing.
        // Both levels are added up, 5 + 7 = 12 hard and 100 + 200 = 300 soft, and each element is
        // announced once.
        var popup = Show();
        Show();
        Assert.Equal(12, Balance(CurrencyType.Hard));
        Assert.Equal(300, Balance(CurrencyType.Soft));
        Assert.Equal(12, popup._hardCurrencyReward!._currencyAmount);
        Assert.Equal([3001, 3004], newElements);
        Assert.Equal(3, Save.Stats.LevelUpRewardsPaidLevel);
    }

    [Fact]
    public void AnOlderSaveCountsItsLevelAsPaidAndPaysTheNextOne()
    {
        Rewards((4, 0, 50), (5, 0, 80));
        Save.Stats.PlayerLevel = 4;
        // In a save that never recorded a payment the value is -1. Level 4 then counts as settled,
        // so reaching level 5 pays 80 and not 50 + 80 = 130.
        Assert.Equal(-1, Save.Stats.LevelUpRewardsPaidLevel);
        LevelUp();
        Show();

        Assert.Equal(80, Balance(CurrencyType.Soft));
        Assert.Equal(5, Save.Stats.LevelUpRewardsPaidLevel);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void ClosingOpensTheNewChapterFromLevelFour(int level, bool opens)
    {
        // Starts one level below the target so that LevelUp lands exactly on it. The rows stand on
        // either side of the limit: level 3 opens nothing, level 4 opens the chapter.
        Save.Stats.PlayerLevel = level - 1;
        LevelUp();
        var popup = Show();
        popup.Close();
        world.Engine.RunFor(0.5);

        Assert.Equal(opens, ui.GetOpenedMenuScreen<NewChapterScreen>() != null);
    }
}
