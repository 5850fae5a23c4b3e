/*
 * Checks how element records become definitions and what those definitions then work out: picture
 * paths, footprints, touch points, rewards, prices, upgrade chains and repair data. Most tests
 * build a definition through CityWorld.AddDefinition, which loads a record and adds it to the
 * catalogue, and then query it directly. Others pass raw records through the catalogue's own
 * processing to see which class and category come out. The last ones convert road and building
 * records of the base map to saved states and back. Supplier prices also read options from a
 * static property, which the test sets and clears itself.
 */
using System.Numerics;
using Velmor.API;
using Velmor.API.Element;
using Velmor.API.ElementBaseData;
using Velmor.API.Options;
using Velmor.API.RepairBuilding;
using Velmor.City;
using Velmor.Economy;
using Velmor.Item;

namespace Velmor.Tests.City;

public class ElementDefinitionTests
{
    [Fact]
    public void PicturesLoadByElementIdAndTheForegroundOnlyWhenTheRecordNamesOne()
    {
        using var world = new CityWorld(50f);
        var plain = world.AddDefinition<SupplierBuildingData>(2003);
        var fronted = world.AddDefinition<SupplierBuildingData>(2004, edit: r => r.ForegroundTextureId = 3100);

        Assert.Equal("City/Elements/2003", Assert.IsType<Velmor.Assets.ResourceSpriteLoader>(plain._frameSpriteLoader).Path);
        Assert.Same(plain._frameSpriteLoader, plain.FrameSpriteLoader);
        Assert.Equal("City/Elements/2003_site", Assert.IsType<Velmor.Assets.ResourceSpriteLoader>(plain._buildTextureSpriteLoader).Path);
        Assert.Equal("City/Elements/2003", Assert.IsType<Velmor.Assets.ResourceSpriteLoader>(plain._thumbnailSpriteLoader).Path);
        // Record 2003 names no foreground, so no loader is made and both ways of asking for the
        // picture give null instead of a placeholder.
        Assert.Null(plain._foregroundTextureSpriteLoader);
        Assert.Null(plain.ForegroundTexture);
        Assert.Null(plain.GetForegroundSprite());
        Assert.Equal("City/Elements/3100", Assert.IsType<Velmor.Assets.ResourceSpriteLoader>(fronted._foregroundTextureSpriteLoader).Path);

        var picture = Velmor.Engine.Sprite.Create(new Velmor.Engine.Texture2D(1, 1));
        // A loader holding a ready picture takes the place of the resource loader, so the test
        // needs no packaged file to show that the property and the method both read through it.
        fronted._foregroundTextureSpriteLoader = new Velmor.Assets.StaticSpriteLoader(picture);
        Assert.Same(picture, fronted.ForegroundTexture);
        Assert.Same(picture, fronted.GetForegroundSprite());
    }

    /// <summary>
    /// A cell is half a unit wide, so the size is twice the body divided by the pixels per unit,
    /// then rounded. At 40 pixels, a body of 50 gives 2.5 and rounds to 2, while 70 gives 3.5 and
    /// rounds to 4. At 53.5, a body of 93 gives 3.48 and 94 gives 3.51, on either side of the step
    /// to 4. A small body can come out as 0 cells.
    /// </summary>
    [Theory]
    [InlineData(40f, 50, 2)]
    [InlineData(40f, 70, 4)]
    [InlineData(53.5f, 80, 3)]
    [InlineData(53.5f, 93, 3)]
    [InlineData(53.5f, 94, 4)]
    [InlineData(53.5f, 13, 0)]
    [InlineData(50f, 0, 0)]
    public void FootprintsRoundHalvesToEven(float cellPixels, int body, int cells)
    {
        using var world = new CityWorld(cellPixels);
        var data = world.AddDefinition<DecorationData>(1, body: body);

        Assert.Equal(new Velmor.Engine.Vector3Int(cells, cells), data.GetSizeInGridUnits());
        // The outline is not rounded: a body of 50 at 40 pixels reaches 0.625 from the centre,
        // although its footprint is 2 cells.
        var a = body * 0.5f / cellPixels;
        Assert.Equal([new(-a, -a), new(-a, a), new(a, a), new(a, -a)], data.GetGridPoints());
    }

    [Fact]
    public void TouchPointsTakeTheCollisionPointsInOrder0321AroundTheAnchor()
    {
        using var world = new CityWorld(50f);
        var data = world.AddDefinition<DecorationData>(1, edit: r =>
        {
            (r.Framewidth, r.Frameheight, r.Bodyanchorx, r.Bodyanchory) = (100, 60, 40, 10);
            (r.Collisionpoint0X, r.Collisionpoint0Y) = (0, 0);
            (r.Collisionpoint1X, r.Collisionpoint1Y) = (100, 0);
            (r.Collisionpoint2X, r.Collisionpoint2Y) = (100, 50);
            (r.Collisionpoint3X, r.Collisionpoint3Y) = (0, 50);
        });

        // f × (anchor − frame / 2 + p) with f = 1/50: anchor − frame/2 = (−10, −20).
        Vector2[] expected = [new(-0.2f, -0.4f), new(-0.2f, 0.6f), new(1.8f, 0.6f), new(1.8f, -0.4f)];
        Assert.All(expected.Zip(data.GetTouchPoints()), pair => Assert.True(Vector2.Distance(pair.First, pair.Second) < 1e-5f, $"{pair.First} != {pair.Second}"));
    }

    /// <summary>
    /// Bad geometry does not reject a definition: it stays in the catalogue under its id, and the
    /// missing points and the empty body are logged as separate errors.
    /// </summary>
    [Fact]
    public void ADefinitionWithoutCollisionPointsOrBodyIsKeptAndReported()
    {
        using var world = new CityWorld();
        var data = world.AddDefinition<DecorationData>(1007, body: 0, edit: r =>
        {
            (r.Collisionpoint1X, r.Collisionpoint2X, r.Collisionpoint2Y, r.Collisionpoint3Y) = (0, 0, 0, 0);
        });

        Assert.Same(data, world.Catalogue.GetGridElement(1007));
        Assert.Contains(world.Log.Errors, e => e.Contains("[elementinfos] Element 1007 has no collision points", StringComparison.Ordinal));
        Assert.Contains(world.Log.Errors, e => e.Contains("[elementinfos] Element 1007 has a body of 0 x 0", StringComparison.Ordinal));
    }

    [Fact]
    public void BuildingRewardsListExperienceThenCurrencyThenTheSupplierItem()
    {
        using var world = new CityWorld();
        var plain = world.AddDefinition<BuildingData>(2001, edit: r => r.Productionrate = 60);
        var supplier = world.AddDefinition<SupplierBuildingData>(2002, edit: r =>
        {
            (r.Productionrate, r.Producedxp, r.Producedcurrency, r.Producedcurrencyunits) = (60, 5, 20, 0);
            (r.Produceditemid, r.Produceditemqty) = (5001, 2);
        });

        Assert.Empty(plain.GetRewards());
        Assert.False(plain.ProducesRewards());
        Assert.Equal([ItemType.Experience, ItemType.Currency, ItemType.Item], supplier.GetRewards().Select(r => r.ItemType));
        Assert.Equal([5, 20, 2], supplier.GetRewards().Select(r => r.Amount));
        // The list is kept between calls, so a caller that changed it would change what the next
        // caller gets.
        Assert.Same(supplier.GetRewards(), supplier.GetRewards());

        // Item 5001 is not active yet, so this check drops it and leaves only experience and
        // currency. Marking the item active is followed by a second check, which brings the reward
        // back.
        supplier.CheckActiveItems(world.Catalogue);
        Assert.False(supplier.ProducesSupplierReward());
        Assert.Equal(2, supplier.GetRewards().Count);
        world.Catalogue.MarkItemActive(5001);
        supplier.CheckActiveItems(world.Catalogue);
        Assert.True(supplier.ProducesSupplierReward());
    }

    /// <summary>
    /// The price is base × owned × multiplier, with owned limited to the cap. Two placed and one
    /// stored make 3, so a cap of 2 with multiplier 10 gives 100 × 2 × 10 = 2000. With none owned
    /// the base price stands instead of falling to 0. It also stands for prices in hard currency
    /// and when the cap or multiplier is negative.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 2, 10, 100)]
    [InlineData(2, 1, 0, 2, 10, 100 * 2 * 10)]
    [InlineData(2, 1, 0, 5, 1, 100 * 3 * 1)]
    [InlineData(1, 0, 0, 5, 3, 100 * 3)]
    [InlineData(2, 1, 1, 5, 2, 100)]
    [InlineData(2, 0, 0, -1, 2, 100)]
    [InlineData(2, 0, 0, 5, -2, 100)]
    public void SupplierPricesGrowWithTheOnesOwnedUpToTheCap(int placed, int stored, int unit, int cap, int multiplier, int expected)
    {
        using var world = new CityWorld();
        SetOptions(new CustomOptions { SuppliersMaxamount = cap, SuppliersScMultiplier = multiplier });
        try
        {
            var supplier = world.AddDefinition<SupplierBuildingData>(2002, price: 100, unit: unit, upgrade: 2004, edit: r => (r.Produceditemid, r.Produceditemqty) = (5001, 1));
            world.AddDefinition<SupplierBuildingData>(2004, price: 300, downgrade: 2002);
            for (var i = 0; i < placed; i++)
            {
                // Every second placed supplier is the upgraded 2004, so the expected prices hold
                // only if upgrades count towards the number owned of 2002.
                world.SaveElement(i % 2 == 0 ? 2002 : 2004, $"USR_{i}_", 0, 0);
            }

            for (var i = 0; i < stored; i++)
            {
                world.Profile.Data.MarketStorage.StoreBuilding(2002, GalleryTabType.Storage, 1);
            }

            var price = supplier.CalculateBuyPrice();

            Assert.Equal(expected, price.Amount);
            Assert.Equal(unit == 0 ? CurrencyType.Soft : CurrencyType.Hard, price.Type);
            // Compares two conditions: the error must be logged when an option is negative and
            // must be absent otherwise.
            Assert.Equal(cap < 0 || multiplier < 0, world.Log.Errors.Any(e => e.Contains("is negative - supplier 2002 keeps its base price", StringComparison.Ordinal)));
        }
        finally
        {
            // The options are static, so they are cleared even when an assertion fails, or later
            // tests would use them.
            SetOptions(null);
        }
    }

    [Fact]
    public void UpgradeChainsKnowTheirPlaceAndNextLevel()
    {
        using var world = new CityWorld();
        var first = world.AddDefinition<BuildingData>(10, upgrade: 11);
        world.AddDefinition<BuildingData>(11, upgrade: 12, downgrade: 10, edit: r => (r.Levelrequired, r.Match3MinLevel) = (4, 0));
        var last = world.AddDefinition<BuildingData>(12, downgrade: 11, edit: r => r.Match3MinLevel = 30);
        var middle = (BuildingData)world.Catalogue.GetGridElement(11)!;
        // 20 and 21 upgrade to each other, so following the chain has to stop on returning to its
        // start; the result is just 21.
        var loopA = world.AddDefinition<BuildingData>(20, upgrade: 21);
        world.AddDefinition<BuildingData>(21, upgrade: 20);

        Assert.Equal((1, 2, 3), (first.UpgradeNumber, middle.UpgradeNumber, last.UpgradeNumber));
        Assert.Equal([11, 12], first.GetUpgradeIds());
        // Ids are listed from the nearest outwards, so the last building names 11 before 10.
        Assert.Equal([11, 10], last.GetDowngradeIds());
        Assert.True(last.HasOtherUpgrades());
        // The next level is read from the following building in the chain and is one above its
        // record: Levelrequired 4 gives experience level 5, and Match3MinLevel 30 gives match-3
        // level 31.
        Assert.Equal((GridElementBaseData.Level.LevelType.EXPERIENCE, 5), (first.NextUpgradeLevel!.type, first.NextUpgradeLevel.levelValue));
        Assert.Equal((GridElementBaseData.Level.LevelType.MATCH3, 31), (middle.NextUpgradeLevel!.type, middle.NextUpgradeLevel.levelValue));
        Assert.Null(last.NextUpgradeLevel);
        Assert.Equal([21], loopA.GetUpgradeIds());
    }

    [Fact]
    public void RecordsPickTheirClassAndCategory()
    {
        using var world = new CityWorld();
        // The repair time is 1 × 3600 + 2 × 60 + 3 = 3723 seconds, and premium stands for hard
        // currency. The second requested item has no amount, so only 5001 is kept.
        var entities = new APIEntities { Flags = new Flags { Craftshop = "Craftshop", Uneditable = "Uneditable" }, RepairBuildingInfos = [new RepairBuildingInfo { buildingid = 2001, breakchance = 10, breakloop = 600, hours = 1, minutes = 2, seconds = 3, cost = 40, currency = "premium", req1 = 5001, req1amount = 2, req2 = 5002 }] };
        Elements Record(int id, int type, Action<Elements>? edit = null)
        {
            var r = new Elements { Id = id, Elemtype = type, Bodywidth = 50, Bodyheight = 50 };
            edit?.Invoke(r);
            return r;
        }

        // Type 1 covers several classes, chosen by what else the record holds: a produced item
        // makes a supplier, an NPC to unlock makes a character building, and reward generators
        // lead to the Base category. Type 2 with the Craftshop flag is a factory, and the unknown
        // type 42 still gives a definition, in Base.
        var made = new[]
        {
            world.Catalogue.ProcessGridElement(Record(1001, 0, r => r.Flags = ["Uneditable"]), entities),
            world.Catalogue.ProcessGridElement(Record(2001, 1), entities),
            world.Catalogue.ProcessGridElement(Record(2002, 1, r => (r.Produceditemid, r.Produceditemqty) = (5001, 1)), entities),
            world.Catalogue.ProcessGridElement(Record(2003, 1, r => r.Npctounlock = 6002), entities),
            world.Catalogue.ProcessGridElement(Record(2005, 1, r => r.RewardGenerators = ["g1"]), entities),
            world.Catalogue.ProcessGridElement(Record(3001, 2, r => r.Flags = ["Craftshop"]), entities),
            world.Catalogue.ProcessGridElement(Record(5101, 5, r => (r.Spriterows, r.Spritecolumns, r.Framecount) = (4, 4, 16)), entities),
            world.Catalogue.ProcessGridElement(Record(9001, 42), entities),
        };

        Assert.Equal(
            [GridElementType.Decoration, GridElementType.Building, GridElementType.Supplier, GridElementType.CharacterBuilding, GridElementType.Base, GridElementType.Factory, GridElementType.Base, GridElementType.Base],
            made.Select(d => d!.Category));
        // Roads share the Base category with other elements, so the class is what tells them
        // apart.
        Assert.IsType<RoadsData>(made[6]);
        Assert.Equal(6002, ((CharacterBuildingData)made[3]!).CharacterId);
        Assert.True(made[0]!.Unmovable);
        var repair = ((BuildingData)made[1]!).RepairData!;
        Assert.Equal((3723L, CurrencyType.Hard, 40, true), (repair.SecondsToRepair, repair.RepairCurrencyCost.Type, repair.RepairCurrencyCost.Amount, repair.IsValid()));
        Assert.Equal((5001, 2), (Assert.Single(repair.ItemRequested).ID, repair.ItemRequested[0].Amount));
        // Id 1001 was processed above, so a second record with the same id yields null, even with
        // another type.
        Assert.Null(world.Catalogue.ProcessGridElement(Record(1001, 1), entities));
    }

    [Theory]
    [InlineData(Roads.RoadType.RoadDirection_NWES, "NWES")]
    [InlineData(Roads.RoadType.RoadDirection_WE, "WE")]
    [InlineData(Roads.RoadType.RoadDirection_Center, "Center")]
    public void RoadShapesWriteTheNameAfterTheUnderscore(Roads.RoadType type, string direction)
        => Assert.Equal(direction, GridElementBaseDataParser.GetDirectionFromRoadType(type));

    /// <summary>
    /// Names are matched with regard to case, so "nes" fails like an unknown or missing name. The
    /// reader of the initial map then falls back to N, but the patch reader falls back to Center.
    /// </summary>
    [Theory]
    [InlineData("Center", Roads.RoadType.RoadDirection_Center, Roads.RoadType.RoadDirection_Center)]
    [InlineData("NES", Roads.RoadType.RoadDirection_NES, Roads.RoadType.RoadDirection_NES)]
    [InlineData("nes", Roads.RoadType.RoadDirection_N, Roads.RoadType.RoadDirection_Center)]
    [InlineData("Diagonal", Roads.RoadType.RoadDirection_N, Roads.RoadType.RoadDirection_Center)]
    [InlineData(null, Roads.RoadType.RoadDirection_N, Roads.RoadType.RoadDirection_Center)]
    public void RoadDirectionsThatNameNoShapeFallBackPerReader(string? direction, Roads.RoadType initialMap, Roads.RoadType patch)
    {
        using var world = new CityWorld();
        var record = new RoadElementBaseData { Id = 5101, CellPositionX = 4, CellPositionY = 8, Direction = direction };

        // This reader numbers the instances itself, giving GD_0_ to the first, while the patch
        // reader uses the id passed in.
        var fromInitialMap = Assert.Single(GridElementBaseDataParser.GetBaseRoads([record]));
        var fromPatch = GridElementBaseDataParser.CreateRoadStateFromBaseData(record, "GD_40_");

        Assert.Equal((initialMap, "GD_0_", 4, 8), (fromInitialMap.RoadType, fromInitialMap.InstanceId, fromInitialMap.CellPositionX, fromInitialMap.CellPositionY));
        Assert.Equal((patch, "GD_40_"), (fromPatch.RoadType, fromPatch.InstanceId));
    }

    [Fact]
    public void BaseMapRecordsRoundTripThroughTheStates()
    {
        using var world = new CityWorld();
        var buildings = new[] { new BuildingElementBaseData { Id = 2001, CellPositionX = 6, CellPositionY = 2, Rotated = true } };
        var roads = new[] { new RoadElementBaseData { Id = 5101, CellPositionX = 4, CellPositionY = 0, Direction = "WE" } };

        var states = GridElementBaseDataParser.GetGridElementsFromBaseData(buildings);
        var roadStates = GridElementBaseDataParser.GetBaseRoads(roads);
        var back = GridElementBaseDataParser.CreateBaseBuildings(states).Single();
        var backRoad = GridElementBaseDataParser.CreateBaseRoadsData(roadStates).Single();

        // Buildings and roads are numbered separately, each list from 0, so ids made from base
        // data are not unique across the two kinds.
        Assert.Equal(("GD_0_", ActionType.Idle), (states[0].InstanceId, states[0].CurrentAction));
        Assert.Equal((2001, 6, 2, true, null), (back.Id, back.CellPositionX, back.CellPositionY, back.Rotated, back.Command));
        Assert.Equal((5101, 4, 0, "WE"), (backRoad.Id, backRoad.CellPositionX, backRoad.CellPositionY, backRoad.Direction));
    }

    /// <summary>
    /// Replaces the whole static Entities object, so anything else in it is lost, and passing null
    /// clears it. The target given to SetValue is null because the property is static.
    /// </summary>
    private static void SetOptions(CustomOptions? options)
    {
        var property = typeof(Velmor.SDK.VelmorSDK).GetProperty(nameof(Velmor.SDK.VelmorSDK.Entities))!;
        property.SetValue(null, options == null ? null : new APIEntities { CustomOptions = options });
    }
}
