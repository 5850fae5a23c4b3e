/*
 * Loads a city with locked zones and a hand-written layout, then inspects the fences, markers,
 * decorations and border lines that result. The constructor prepares the zones, Load installs the
 * layout just before the map initialises, and the tests then unlock a zone, raise the player level
 * or read the log. Removal and animation take time, so those tests run the engine before checking.
 * Art and Decorations translate scene objects into sprite names and per-zone lists that are easy
 * to compare.
 */
using System.Numerics;
using Velmor.City;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Tests.City;

/// <summary>
/// The hand-placed side of locked zones over a loaded city: decoration groups linked to their zone and taken
/// away with it, buoys where a fence crosses the river, the border lines of the designer's map-patch mode, and
/// layouts that name what does not exist. Zones 1 (20..29, 0..9) and 2 (30..39, 0..9) are locked and share the
/// side x = 30; zone 5 (0..9, 20..29) is open.
/// </summary>
public sealed class LockedZoneDecorationTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no test sees a city changed
    /// by another.
    /// </summary>
    private readonly ElementFixture city = new();

    public LockedZoneDecorationTests()
    {
        city.World.Catalogue.Zones.Add(Zone(1, new Vector3Int(20, 0), new Vector3Int(29, 9)));
        city.World.Catalogue.Zones.Add(Zone(2, new Vector3Int(30, 0), new Vector3Int(39, 9)));
        city.World.Catalogue.Zones.Add(Zone(5, new Vector3Int(0, 20), new Vector3Int(9, 29)));
        // Cleared first, so that zone 5 is the only open zone whatever the fixture had unlocked.
        city.World.Profile.Data.UnlockedZones.Clear();
        city.World.Profile.Data.UnlockedZones.Add(5);
    }

    public void Dispose() => city.Dispose();

    private static ZoneData Zone(int id, Vector3Int top, Vector3Int bottom) => new() { ID = id, Available = true, TopCorner = top, BottomCorner = bottom };

    private static CityLayoutData.DecorationGroup Group(int zone, (int X, int Y) marker, params (string Kind, int X, int Y)[] decorations) => new()
    {
        Zone = zone,
        Marker = [marker.X, marker.Y],
        Decorations = [.. decorations.Select(d => new CityLayoutData.Decoration { Kind = d.Kind, Cell = [d.X, d.Y] })],
    };

    /// <summary>
    /// The layout must be in place before the map initialises, so it is set up in the callback.
    /// Layers are named first, then the zone template and the layout are installed. The engine runs
    /// afterwards so that work left for later frames is done when the map is returned.
    /// </summary>
    private GridMap Load(CityLayoutData layout)
    {
        city.Load(beforeInit: () =>
        {
            CityMapLayout.NameLayers();
            CityMapLayout.UseZoneTemplate(city.Map!, 50f);
            CityMapLayout.UseCityLayout(city.Map!, layout, city.World.Catalogue.Zones, 50f, "test layout");
        });
        city.Run(1);
        return city.Map!;
    }

    /// <summary>
    /// Gives "?" when there is no renderer or sprite, so a comparison fails with a readable value
    /// instead of a null reference.
    /// </summary>
    private static string Art(GameObject piece) => piece.GetComponent<SpriteRenderer>()?.Sprite?.Name ?? "?";

    /// <summary>
    /// A decoration belongs to the zone whose number ends its parent's name. The space before the
    /// number keeps zone 1 from matching a name that ends in 11. Inactive decorations are included.
    /// </summary>
    private static List<GameObject> Decorations(GridMap map, int zone)
        => [.. map._lockedZoneDecoManager!.GetComponentsInChildren<LockedZoneDeco>(true).Where(d => d.Transform.Parent!.GameObject.Name.EndsWith(" " + zone, StringComparison.Ordinal)).Select(d => d.GameObject)];

    [Fact]
    public void AZonesDecorationsGoAfterItsFenceOneByOneInTheirOrderAndOtherZonesKeepTheirs()
    {
        var map = Load(new CityLayoutData
        {
            DecorationGroups =
            [
                Group(1, (25, 5), ("tree", 22, 2), ("rock", 24, 3), ("bush", 27, 7)),
                Group(2, (35, 5), ("pine", 33, 3)),
                Group(5, (5, 25), ("tree", 4, 24)),
            ],
        });

        // The open zone's group went at load; zone 1's marker is linked with its three decorations, in order.
        Assert.Empty(Decorations(map, 5));
        var zone = map.GetZoneElement(1)!;
        var marker = zone._lockedZoneMarker!;
        Assert.Equal(["tree", "rock", "bush"], marker._lockedZoneDecos.Select(d => d.GameObject.Name));
        Assert.Same(map._lockedZoneDecoManager!.animatorController, marker.AnimatorController);
        // Zone 1 can already be unlocked at load, so its decorations have their animators from the
        // start.
        Assert.All(marker._lockedZoneDecos, d => Assert.NotNull(d.GetComponent<Animator>()));
        var decorations = Decorations(map, 1);
        var other = Decorations(map, 2).Single();
        // This post stands on the side x = 20, which zone 1 shares with no other zone, so it goes
        // when zone 1 is unlocked.
        var ownPost = map.LockedZonesFencePositionsMap[new Vector3Int(20, 4)];

        zone.SetReadyToUnlock();
        zone.OnClick();
        var gone = new List<(string Name, double At)>();
        var fenceDownBeforeFirst = false;
        // Steps in hundredths of a second to get a usable time for each removal. The 5 s limit
        // ends the loop if a decoration never goes, and the name check below then fails.
        for (var t = 0.0; t < 5.0 && gone.Count < decorations.Count; t += 0.01)
        {
            city.Engine.Step(0.01f);
            foreach (var d in decorations.Where(d => d.IsDestroyed && !gone.Exists(g => g.Name == d.Name)))
            {
                // Evaluated before the name is added, so a count of 0 marks the first decoration
                // to go. The fence post must already be destroyed at that moment.
                fenceDownBeforeFirst |= gone.Count == 0 && ownPost.IsDestroyed;
                gone.Add((d.Name, t));
            }
        }

        Assert.Equal(["tree", "rock", "bush"], gone.Select(g => g.Name));
        Assert.True(fenceDownBeforeFirst);

        // Each one plays its leave (0.4 s) and the next starts the removal interval (0.05 s) later.
        Assert.InRange(gone[1].At - gone[0].At, 0.03, 0.08);
        Assert.False(other.IsDestroyed);
        city.Run(1);
        Assert.False(zone.GameObject.ActiveSelf);
    }

    /// <summary>
    /// At level 1 of the required 4 the decorations carry no animator. The level-up adds one to
    /// each, but leaves it disabled, as nothing is being removed yet.
    /// </summary>
    [Fact]
    public void AZoneNotYetUnlockableGetsItsDecorationAnimatorsOnTheLevelUpThatOpensIt()
    {
        city.World.Catalogue.Zones[0].RequiredLevel = 4;
        city.World.Profile.Data.Stats.PlayerLevel = 1;
        var map = Load(new CityLayoutData { DecorationGroups = [Group(1, (25, 5), ("tree", 22, 2), ("rock", 24, 3))] });
        var marker = map.GetZoneElement(1)!._lockedZoneMarker!;
        Assert.All(marker._lockedZoneDecos, d => Assert.Null(d.GetComponent<Animator>()));

        // The new level must be stored before the event is raised, because the event itself
        // carries no level.
        city.World.Profile.Data.Stats.PlayerLevel = 4;
        Velmor.Core.GameEvents.TriggerOnLevelUp();
        city.Run(5);
        Assert.All(marker._lockedZoneDecos, d => Assert.False(Assert.IsType<Animator>(d.GetComponent<Animator>()).Enabled));
    }

    /// <summary>
    /// The river outline is given in cell corners, so the corner 32 closes off cell 31 and 11
    /// closes off cell 10. Each fence piece is then judged by the cell it stands on.
    /// </summary>
    [Fact]
    public void FencePostsAndCornersOverTheRiverAreBuoysNeverMirroredAndNowhereElse()
    {
        // Water over cells 23..31 x 3..10: across the common side x = 30 and zone 1's side y = 10 (an odd side).
        var map = Load(new CityLayoutData { River = [[23, 3], [32, 3], [32, 11], [23, 11]] });
        static bool Wet(Vector3Int c) => c.X is >= 23 and <= 31 && c.Y is >= 3 and <= 10;

        var posts = map.LockedZonesFencePositionsMap;
        // These two checks make sure that there are wet and dry posts. Without them the checks
        // over the whole collection could pass with nothing to test.
        Assert.Contains(posts, p => Wet(p.Key));
        Assert.Contains(posts, p => !Wet(p.Key));
        Assert.All(posts, p => Assert.Equal(Wet(p.Key) ? "Buoy" : "Fence", Art(p.Value)));
        Assert.All(posts.Where(p => Wet(p.Key)), p => Assert.Equal(1f, p.Value.Transform.LocalScale.X));
        // Some dry posts are mirrored by a negative x scale, which shows that the unmirrored buoys
        // are an exception and not the general case.
        Assert.Contains(posts, p => !Wet(p.Key) && p.Value.Transform.LocalScale.X < 0f);

        // The corner at (30, 10) stands in the water: a buoy under the fences' holder, not under the zone.
        var corners = map.GetZoneElement(1)!._fenceManager!._cornerFences;
        var wetCorner = corners.Single(c => map.WorldToCellId(c.Transform.Position) == new Vector3Int(30, 10));
        Assert.Equal("Buoy", Art(wetCorner));
        Assert.Same(map.FenceParent, wetCorner.Transform.Parent);
        Assert.All(corners.Where(c => !Wet(map.WorldToCellId(c.Transform.Position))), c => Assert.NotEqual("Buoy", Art(c)));

        // Zone 1 unlocked: its own buoys go, the buoys of the side shared with zone 2 stay, its corner buoy is hidden.
        var shared = posts.Where(p => Wet(p.Key) && p.Key.X == 30).Select(p => p.Value).ToList();
        // Both lists are filled before the unlock, so destroyed buoys can still be inspected
        // afterwards. Wet posts beyond x = 30 belong to zone 2 and are in neither list.
        var own = posts.Where(p => Wet(p.Key) && p.Key.X < 30).Select(p => p.Value).ToList();
        Assert.NotEmpty(shared);
        Assert.NotEmpty(own);
        map.GetZoneElement(1)!.SetReadyToUnlock();
        map.GetZoneElement(1)!.OnClick();
        city.Run(8);
        Assert.All(own, b => Assert.True(b.IsDestroyed));
        Assert.All(shared, b => Assert.False(b.IsDestroyed));
        Assert.False(wetCorner.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BorderLinesExistOnlyInMapPatchModeHiddenUntilAsked(bool mapPatch)
    {
        // Set before the load, because the holder of the lines is kept or dropped while the map is
        // being built.
        VelmorSDK.MapPatchMode = mapPatch;
        city.Load(beforeInit: () => CityMapLayout.UseZoneTemplate(city.Map!, 50f));
        var map = city.Map!;
        var holder = map._zonesBorders;
        if (!mapPatch)
        {
            Assert.True(holder == null || holder.IsDestroyed);
            // Outside the mode there is nothing to show, and the call must simply do nothing
            // instead of throwing.
            map.ShowZonesBorders(true);
            return;
        }

        Assert.False(holder!.GameObject.ActiveSelf);
        var lines = holder.GetComponentsInChildren<LineRenderer>(true).Where(l => l != holder._zoneBordersTemplate).ToList();
        // The open zone 5 gets no line.
        Assert.Equal(["Zone border 1", "Zone border 2"], lines.Select(l => l.GameObject.Name));
        var zone = map.GetZoneElement(2)!;
        // A zone's vertices are relative to the zone, so its position is added to compare them
        // with the world points of the line.
        var expected = zone.GetVertices2D().Select(p => new Vector3(p.X + zone.Transform.Position.X, p.Y + zone.Transform.Position.Y, zone.Transform.Position.Z));
        var points = new Vector3[lines[1].PositionCount];
        lines[1].GetPositions(points);
        Assert.Equal(expected, points);

        map.ShowZonesBorders(true);
        Assert.All(lines, l => Assert.True(l.GameObject.ActiveInHierarchy));
        map.ShowZonesBorders(false);
        Assert.All(lines, l => Assert.False(l.GameObject.ActiveInHierarchy));
    }

    /// <summary>
    /// An unknown zone or a marker outside its zone, such as (5, 5) for zone 2, drops the whole
    /// group, so zone 2 ends up with none. An unknown kind or a cell off the map drops just that
    /// decoration, and the pine beside it stays. Groups are numbered from zero in the messages, so
    /// group 1 is the second.
    /// </summary>
    [Theory]
    [InlineData(99, 35, 5, "rock", 33, 3, "decoration group 1 names the unknown zone 99 - skipped", 0)]
    [InlineData(2, 5, 5, "rock", 33, 3, "decoration group 1 of zone 2 has its marker outside the zone - skipped", 0)]
    [InlineData(2, 35, 5, "statue", 33, 3, "group 1 (zone 2) is of the unknown kind \"statue\" - left out", 1)]
    [InlineData(2, 35, 5, "rock", 33, 70, "group 1 (zone 2) has no cell on the map - left out", 1)]
    public void AGroupOrDecorationNamingWhatDoesNotExistIsLoggedAndLeftOutTheRestStands(int zone, int markerX, int markerY, string kind, int x, int y, string error, int zone2Decorations)
    {
        var map = Load(new CityLayoutData
        {
            DecorationGroups = [Group(1, (25, 5), ("tree", 22, 2)), Group(zone, (markerX, markerY), (kind, x, y), ("pine", 34, 4))],
        });

        Assert.Contains(city.World.Log.Errors, e => e.Contains("[test layout]", StringComparison.Ordinal) && e.Contains(error, StringComparison.Ordinal));
        Assert.Single(Decorations(map, 1));
        Assert.Equal(zone2Decorations, Decorations(map, 2).Count);
        Assert.NotNull(map.GetZoneElement(1)!._lockedZoneMarker);
    }

    /// <summary>
    /// The texts are empty, cut off, of the wrong type for the river, and a list where an object is
    /// expected. Parse logs the problem and still returns a layout that can be loaded.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"river\": [[1, 2], ")]
    [InlineData("{ \"river\": 5 }")]
    [InlineData("[1, 2]")]
    public void ALayoutThatDoesNotReadIsLoggedAndTheMapLoadsWithoutRiverAndDecorations(string text)
    {
        var layout = CityLayoutData.Parse(text, "City/CityLayout");
        Assert.Contains(city.World.Log.Errors, e => e.Contains("[City/CityLayout] the city layout", StringComparison.Ordinal));
        var map = Load(layout);
        Assert.Null(map._staticElements!._river);
        Assert.Empty(map._lockedZoneDecoManager!.GetComponentsInChildren<LockedZoneDeco>(true));
        // The two locked zones are unaffected by the unreadable layout.
        Assert.Equal(2, map.Zones.Count);
    }

    /// <summary>
    /// The single-number entry [7] is logged and dropped, and the four remaining points still form
    /// the river's outline.
    /// </summary>
    [Fact]
    public void TheRiverIsAStaticObstacleAndAPointThatIsNotAPairIsLeftOut()
    {
        var map = Load(new CityLayoutData { River = [[23, 3], [32, 3], [7], [32, 11], [23, 11]] });
        Assert.Contains(city.World.Log.Errors, e => e.Contains("a river point is not an x, y pair", StringComparison.Ordinal));
        var river = map._staticElements!._river!;
        Assert.Equal(4, river.Points.Length);
        Assert.Equal(CityMapLayout.STATIC_LAYER, river.GameObject.Layer);
        // The cell point (27.5, 6.5) lies well inside the outline of 23..32 by 3..11. It is
        // converted to world space and must hit a collider on the static layers.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(map.CellCornerToWorld(new Vector2(27.5f, 6.5f)).X, map.CellCornerToWorld(new Vector2(27.5f, 6.5f)).Y), map._staticElements._staticCollisionLayer));
    }
}
