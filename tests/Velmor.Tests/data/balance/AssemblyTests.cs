using Velmor.API.Generic;
using Velmor.API.Narratives;
using Velmor.API.Options;
using Velmor.API.Zones;
using Velmor.Activities;
using Velmor.City;
using Velmor.Data;

namespace Velmor.Tests.Data.Balance;

public class AssemblyTests
{
    private static Generic Mission(string id, int steps = 2, double version = 0, int eventId = 0) => new()
    {
        Id = id,
        MinGameVersion = version,
        EventId = eventId,
        GenericSteps = [.. Enumerable.Range(0, steps).Select(_ => new GenericStep { Time = 600 })],
    };

    [Fact]
    public void GenericMissionsAreFilteredByStepCountVersionAndEvent()
    {
        using var world = new CatalogueWorld();
        world.RunningEvents.Add(3);
        world.Save.StartedGenericMissions.Add(new GenericMissionState { GenericMissionId = 15 });

        world.Catalogue.ProcessGenericMissions(
        [
            Mission("g10"),
            Mission("g11", steps: 1),
            Mission("g12", steps: 3),
            Mission("g13", version: 2.0),
            Mission("g14", eventId: 4),
            Mission("g15", eventId: 4),
            Mission("g16", eventId: 3),
            Mission("gx"),
        ]);

        var catalogue = world.Catalogue;
        Assert.Equal([10, 14, 15, 16], catalogue.AllGenericMissions.Select(m => m.ID));
        Assert.Equal([10, 15, 16], catalogue.GenericMissions.Select(m => m.ID));
        Assert.Equal([15], catalogue.ActiveEventMissionsIdsFromInactiveEvents);
        Assert.Equal(["g14", "g15", "g16"], catalogue.GenericMissionsInEvents.Select(g => g.Id));
        Assert.NotNull(catalogue.GetGenericMission(14, true));
        Assert.Null(catalogue.GetGenericMission(14, false));
        Assert.Contains(world.Log.Errors, e => e.Contains("generic mission [g11] has a number of steps [1] diferent than 2", StringComparison.Ordinal));
        Assert.Contains(world.Log.Errors, e => e.Contains("generic mission ID with an unknown format: gx", StringComparison.Ordinal));
    }

    [Fact]
    public void ZonesFollowTheServerOrderKeepTheirDefinitionsAndSkipKeysThatDoNotRead()
    {
        using var world = new CatalogueWorld();
        var kept = new ZoneData { ID = 2 };
        world.Catalogue.SetZones([new ZoneData { ID = 1 }, kept, new ZoneData { ID = 9 }]);

        world.Catalogue.ProcessZones(new Dictionary<string, ZonesInfo>
        {
            ["3"] = new() { Name = "third", Level = 4 },
            ["12a"] = new() { Name = "bad" },
            ["2"] = new() { Name = "second", Level = 4 },
        });

        Assert.Equal([3, 2], world.Catalogue.Zones.Select(z => z.ID));
        Assert.Same(kept, world.Catalogue.GetZoneData(2));
        Assert.Equal("second", kept.NameToLocalize);
        Assert.Null(world.Catalogue.GetZoneData(9));
        Assert.Equal(2, world.Catalogue.GetZonesFromLevel(4).Count);
        world.Catalogue.ProcessZones(null);
        Assert.Equal(2, world.Catalogue.Zones.Count);
    }

    [Theory]
    [InlineData("r7_s3", true)]
    [InlineData("xr7_s3y", true)]
    [InlineData("r7s3", false)]
    [InlineData("s3_r7", false)]
    public void DialogKeysNameTheirMissionAndStep(string key, bool entered)
    {
        var step = new DialogStep { Text = "hello" };
        var cache = BalanceData.ProcessDialogs(new Dialogs { Dialog = [new Dialog { DialogStep = new() { [key] = step } }] });

        Assert.Equal(entered, cache.TryGetValue((7, 3), out var found) && ReferenceEquals(found, step));
        Assert.Equal(entered ? 1 : 0, cache.Count);
    }

    [Fact]
    public void NarrativeMissionsOfALaterVersionOrWithAnUnreadableIdAreLeftOut()
    {
        using var world = new CatalogueWorld();
        world.Catalogue.ProcessNarrativeMissions(
        [
            new Narrative { Id = "r1", Next = "r2", EventId = 5, Steps = [] },
            new Narrative { Id = "r2", Next = "r3", Mingameversion = 2.0, EventId = 5 },
            new Narrative { Id = "r3", Next = "" },
            new Narrative { Id = "r4", Next = "r0", Requiredcompletedmissions = ["r1", "rx"] },
        ]);

        Assert.Equal([1], world.Catalogue.Missions.Select(m => m.ID));
        Assert.Equal(["r1"], world.Catalogue.NarrativeMissionsInEvents.Select(n => n.Id));
        Assert.True(world.Catalogue.IsEventNarrativeMissionFromInactiveEvent(new Velmor.NarrativeMissions.MissionState { ID = 1 }));
        world.RunningEvents.Add(5);
        Assert.False(world.Catalogue.IsEventNarrativeMissionFromInactiveEvent(new Velmor.NarrativeMissions.MissionState { ID = 1 }));
    }

    [Fact]
    public void TheServerOptionsSetTheLivesTheAnimationsAndTheLow32BitsOfTheSignInReward()
    {
        using var world = new CatalogueWorld();
        world.Catalogue.ProcessCustomOptions(new CustomOptions
        {
            match3MaxLives = 7,
            match3MoreLivesPrice = 90,
            BuildingBrokenAnimationId = 4001,
            FacebookConnectPremiumReward = (1L << 32) + 1,
            FortunetellerDurationTime = 10,
            BankDiscountSlot3_FreeElement = 1003,
        });

        var catalogue = world.Catalogue;
        Assert.Equal(7, catalogue.Match3MaxLives);
        Assert.Equal(90, catalogue.Match3RefillCost);
        Assert.Equal(4001, catalogue.BrokenBuildingAnimationId);
        Assert.Equal(1, catalogue.FacebookConnectHardCurrencyReward);
        Assert.Equal(30, catalogue.FortuneTellerData.DurationTime);
        Assert.Equal(1003, catalogue.DiscountsData.BankDiscountSlot3_FreeElement);
    }

    [Fact]
    public void ThePackagedAssetGivesTheDesignerValues()
    {
        using var world = new CatalogueWorld();
        var asset = Velmor.Engine.Resources.Load<BalanceData>(BalanceManager.LOCAL_DATA_NAME);

        Assert.NotNull(asset);
        Assert.Equal(BalanceData.DEFAULT_CITY_PIXELS_PER_UNIT, asset.PixelsPerUnitForGridElements);
        Assert.Contains(asset.CurrencyDefs, d => d.CurrencyType == Velmor.Economy.CurrencyType.Hard);
        Assert.NotNull(asset.GetRewardMessageData(Velmor.Rewards.RewardMessage.MissionCompleted));
    }
}
