/*
 * Times two separate jobs on data built in memory: listing and sorting one gallery tab, and
 * applying a JSON map patch to a city. The global setup fills the catalogue and writes the patch
 * text once. The city is rebuilt before each patch iteration, because applying the patch changes
 * it.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Bench.City;

/// <summary>
/// The catalogue's listing and sorting of a 500-element tab (aim: under 2 ms), and a 1,000-entry map patch
/// (moves, mirrorings, new elements and removals) parsed and applied to a 2,000-element city (aim: under 20 ms).
/// </summary>
[MemoryDiagnoser]
public class CatalogueAndPatchBenchmarks
{
    private const int TAB_ELEMENTS = 500;
    private const int CITY_ELEMENTS = 2000;
    private const int PATCH_ENTRIES = 1000;

    private readonly BalanceData catalogue = new();
    private readonly MapPatchProcessor processor = new();
    private GameServices.Scope? services;
    private string patch = string.Empty;
    private global::City city = new();

    [GlobalSetup]
    public void Setup()
    {
        // Makes the version check accept everything. The returned scope is kept so that Cleanup
        // can dispose of it.
        services = GameServices.Swap(s => s with { InVersionRange = static _ => true });
        for (var i = 0; i < TAB_ELEMENTS; i++)
        {
            var id = 10_000 + i;
            // Names count down while ids count up, with the case of the letter alternating: b0500,
            // B0499, and so on to B0001.
            catalogue.AddGridElement(new BuildingData
            {
                ElementId = id,
                Name = (i % 2 == 0 ? "b" : "B") + (TAB_ELEMENTS - i).ToString("D4", System.Globalization.CultureInfo.InvariantCulture),
                IsInVersion = true,
                GalleryTabType = GalleryTabType.Buildings,
                MinLevelRequired = i % 30,
                Match3UnlockLevel = i % 50,
                BuyPrice = Currency.CreateCurrency(100, CurrencyType.Soft, string.Empty),
            });
            Resources.Register(GridElementBaseData.ELEMENT_PICTURES_FOLDER + id.ToString(System.Globalization.CultureInfo.InvariantCulture), new Texture2D(1, 1));
        }

        var json = new StringBuilder("{\"Buildings\": [");
        for (var i = 0; i < PATCH_ENTRIES; i++)
        {
            var n = i * 2;
            // Every ten entries hold four moves, three moves with rotation, two additions and one
            // removal. Changes and removals use even numbers up to 1998, which exist in the city;
            // additions start at 2007, beyond its last number, 1999.
            var command = (i % 10) switch
            {
                < 4 => $"GD_{n}_%MOV",
                < 7 => $"GD_{n}_%MOV%ROT",
                < 9 => $"GD_{CITY_ELEMENTS + i}_%NEW",
                _ => $"GD_{n}_%DEL",
            };
            json.Append(i == 0 ? string.Empty : ",")
                .Append(System.Globalization.CultureInfo.InvariantCulture, $"{{\"id\": 1001, \"cellPositionX\": {i % 40}, \"cellPositionY\": {i / 40}, \"command\": \"{command}\", \"rotated\": true}}");
        }

        patch = json.Append("], \"Roads\": [], \"Patch version\": 1}").ToString();
        // This is static state shared with the rest of the process, so Cleanup switches it off
        // again.
        VelmorSDK.MapPatchMode = true;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        VelmorSDK.MapPatchMode = false;
        services?.Dispose();
    }

    /// <summary>
    /// Applies to the patch benchmark alone. With an iteration setup BenchmarkDotNet by default
    /// calls the method once per iteration, so no patch meets an already patched city.
    /// </summary>
    [IterationSetup(Target = nameof(ApplyPatchToCity))]
    public void FreshCity()
    {
        city = new global::City();
        for (var n = 0; n < CITY_ELEMENTS; n++)
        {
            // Fills rows of 40 cells, so element 1999 lies at (39, 49).
            city.GridElementStates.Add(new GridElementState(1001, "GD_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_") { CellPositionX = n % 40, CellPositionY = n / 40 });
        }
    }

    [Benchmark]
    public int ListAndSortATab() => BaseItemGallery.SortForCatalogue(catalogue.GetAvailableGridElementsForGalleryTab(GalleryTabType.Buildings), 20, 15).Count;

    [Benchmark]
    public bool ApplyPatchToCity() => processor.ApplyPatch(patch, city);
}
