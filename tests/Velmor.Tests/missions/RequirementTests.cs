/*
 * Checks the requirements of mission r3: player level 5, character 6003, decoration 1001, finished
 * mission r2 and running event 9. The constructor fills the catalogue first and then loads the
 * missions, and the tests change the save, the host or the requirement lists before asking again.
 * The Meets methods and RequirementsAreMet decide whether the mission may start now, while the
 * Possible methods decide whether the required ids exist. xUnit builds a new instance for each
 * case, so changes do not carry over.
 */
using Velmor.City;
using Velmor.Data;
using Velmor.NarrativeMissions;
using Velmor.Tests.Data.Balance;
using static Velmor.Tests.Missions.MissionWorld;

namespace Velmor.Tests.Missions;

public sealed class RequirementTests : IDisposable
{
    private readonly MissionWorld world = new();
    private readonly MisionRequirementData requirements;

    public RequirementTests()
    {
        var upgraded = CatalogueWorld.Element(1001, BalanceData.ElementType.Decoration);
        // This link lets a standing 1002 satisfy the requirement for 1001.
        upgraded.Upgradeid = 1002;
        world.Catalogue.Catalogue.ProcessElements([upgraded, CatalogueWorld.Element(1002, BalanceData.ElementType.Decoration), CatalogueWorld.Element(6003, BalanceData.ElementType.Character)]);
        var record = Narrative("r3", Dialog("s01"));
        record.Characterid = 6003;
        record.Decorationid = 1001;
        record.Minlevel = 5;
        record.Requiredcompletedmissions = ["r2"];
        record.EventId = 9;
        // r2 is loaded along with r3 so that the required mission exists. Ids such as 4, 1999,
        // 6009 and 7777 are left out and serve as unknown ones.
        world.Load(record, Narrative("r2", Dialog("s01")));
        requirements = world.Mission(3).Requirements;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Host.Asked shows how far the checks got. At 0 the level fails and nothing is asked; from 1
    /// the character is asked for; the event is asked for only from 4, once decoration and finished
    /// mission are met. At 5 the event passes and the skin still fails.
    /// </summary>
    [Theory]
    [InlineData(0, "", "")]
    [InlineData(1, "character 6003", "")]
    [InlineData(2, "character 6003", "")]
    [InlineData(3, "character 6003", "")]
    [InlineData(4, "character 6003 event 9", "")]
    [InlineData(5, "character 6003 event 9", "")]
    [InlineData(6, "character 6003 event 9", "met")]
    public void TheTestsRunInOrderAndStopAtTheFirstThatFails(int satisfied, string asked, string result)
    {
        // Up to 5 the last test fails on a skin the catalogue does not have; at 6 the mission asks for none.
        if (satisfied < 6)
        {
            requirements.RequiredCharacterSkins = [7777];
        }

        // Level 5 equals the minimum and is enough, while 4 is one short.
        world.Save.Stats.PlayerLevel = satisfied >= 1 ? 5 : 4;
        if (satisfied >= 2)
        {
            world.Host.Unlocked.Add(6003);
        }

        if (satisfied >= 3)
        {
            // The decoration counts through its upgrade standing in the city.
            world.Save.City.GridElementStates.Add(new GridElementState(1002, ModeType.USR));
        }

        if (satisfied >= 4)
        {
            world.Save.FinishedMissions.Add(2);
        }

        if (satisfied >= 5)
        {
            world.Catalogue.RunningEvents.Add(9);
        }

        Assert.Equal(result == "met", requirements.RequirementsAreMet());
        Assert.Equal(asked, string.Join(" ", world.Host.Asked));
    }

    [Fact]
    public void RequiredElementsMustBeKnownAndActive()
    {
        // Character 6003 is not unlocked here, yet this passes: it looks at the required elements
        // themselves and not at what the player owns.
        Assert.True(requirements.MeetsAllRequiredElementsActive());
        requirements.RequiredCharacterSkins = [7777];

        Assert.False(requirements.MeetsAllRequiredElementsActive());
        Assert.False(requirements.AreCharacterSkinRequirementsPossible());
    }

    [Fact]
    public void AMissionWithoutCharactersPassesTheCharacterTests()
    {
        // The new mission names no characters, and an empty list counts as met.
        world.Load(Narrative("r1", Dialog("s01")));
        var none = world.Mission(1).Requirements;

        Assert.Empty(none.RequiredCharacters);
        Assert.True(none.MeetsCharacterRequirements());
        Assert.True(none.MeetsAllRequiredElementsActive());
        Assert.True(none.RequirementsAreMet());
    }

    [Fact]
    public void TheRequirementsArePossibleOnlyWithElementsAndMissionsTheCatalogueHas()
    {
        Assert.True(requirements.AreRequirementsPossible());
        // One unknown id beside a known one makes the whole list impossible, while the decoration
        // and mission checks keep their own answers.
        requirements.RequiredCharacters = [6003, 6009];
        Assert.False(requirements.AreRequirementsPossible());
        Assert.False(requirements.AreCharacterRequirementsPossible());
        Assert.True(requirements.AreDecorationsRequirementsPossible());
        Assert.True(requirements.AreMissionRequirementsPossible());
        requirements.RequiredMissionsInProgress = [4];
        Assert.False(requirements.AreMissionRequirementsPossible());
        requirements.RequiredDecorations = [1999];
        Assert.False(requirements.AreDecorationsRequirementsPossible());
        Assert.False(requirements.MeetsDecorationRequirements());
    }
}
