/*
 * Times BalanceData.Assemble on two entity stores that Setup prepares once: the sample JSON files
 * and a generated list of 5,000 elements. Both benchmarks go through the private Assemble method,
 * which builds a new catalogue for each run against one shared save. Picture loading is stubbed
 * out and all live events count as stopped, so the time is that of the assembly itself.
 */
using BenchmarkDotNet.Attributes;
using Velmor.API;
using Velmor.API.Element;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Match3;
using Velmor.SDK;

namespace Velmor.Bench.Data;

/// <summary>
/// The catalogue assembly over the repository's sample game data and over 5,000 element records (placeables,
/// items, characters, skins, cards and boxes, one in ten of a stopped live event). Aim: the large set under 150 ms.
/// </summary>
[MemoryDiagnoser]
public class CatalogueBenchmarks
{
    private const int LARGE = 5_000;

    private readonly ProfileData save = new() { Stats = { PlayerLevel = 10 } };
    private APIEntities sample = null!;
    private APIEntities large = null!;
    private GameServices.Scope? services;

    [GlobalSetup]
    public void Setup()
    {
        // Accepts versions up to 1.0 for the whole run; the scope is kept so that Cleanup can
        // dispose it.
        services = GameServices.Swap(s => s with { InVersionRange = static v => v <= 1.0 });
        var data = Path.Combine(Application.FindContentFolder(null, null, out _) ?? throw new InvalidOperationException("content folder not found"), "data");
        string Read(string name) => File.ReadAllText(Path.Combine(data, name));
        sample = new APIEntities
        {
            ElementsInfo = Elements.FromJson(Read("elementinfos_en.json")),
            CustomOptions = Velmor.API.Options.CustomOptions.FromJson(Read("custom_options.json")),
            Generic = Velmor.API.Generic.Generic.FromJson(Read("generic.json")),
            Narrative = Velmor.API.Narratives.Narrative.FromJson(Read("narrative.json")),
            ZonesInfoDic = Velmor.API.Zones.ZonesInfo.FromJson(Read("zones_info.json")),
            Moments = Velmor.API.Moments.Moment.FromJson(Read("scenes.json")),
            Exchange = Velmor.API.Exchange.Exchange.FromJson(Read("exchange.json")),
        };
        // Shares the sample's options but leaves the other sections unset, so this run is
        // dominated by the elements.
        large = new APIEntities { ElementsInfo = LargeElementList(), CustomOptions = sample.CustomOptions };
    }

    [GlobalCleanup]
    public void Cleanup() => services?.Dispose();

    [Benchmark]
    public int SampleData() => Assemble(sample);

    [Benchmark]
    public int FiveThousandElements() => Assemble(large);

    private int Assemble(APIEntities store)
    {
        // The save outlives each run, so its stored buildings are emptied first; otherwise one
        // run's entries could change the work of the next.
        save.MarketStorage.StoredBuildings.Clear();
        var catalogue = new BalanceData { AssetDatabase = new NoPictures(), SaveSource = () => save, EventActive = static _ => false };
        catalogue.Assemble(null, store);
        // Detaches the finished catalogue, so that discarded ones do not pile up as inventory
        // listeners and slow later runs.
        catalogue.UnsubscribeFromInventory();
        return catalogue.AllElementDatas.Count;
    }

    private static List<Elements> LargeElementList()
    {
        // The order matters: the kind is picked by i % 10, and the links below reach other kinds
        // by fixed id offsets. Moving an entry would point those links at the wrong kind.
        BalanceData.ElementType[] kinds =
        [
            BalanceData.ElementType.Decoration, BalanceData.ElementType.Production, BalanceData.ElementType.Building,
            BalanceData.ElementType.Item, BalanceData.ElementType.Item, BalanceData.ElementType.Character,
            BalanceData.ElementType.Skin, BalanceData.ElementType.SkinCard, BalanceData.ElementType.LootBox, BalanceData.ElementType.Road,
        ];
        var list = new List<Elements>(LARGE);
        for (var i = 0; i < LARGE; i++)
        {
            var kind = kinds[i % kinds.Length];
            var element = new Elements
            {
                Id = 100_000 + i,
                Elemtype = (long)kind,
                Eventid = i % 10 == 3 ? 42 : 0,
                Bodywidth = 100,
                Bodyheight = 100,
                Collisionpoint1X = 50,
                Collisionpoint2X = 50,
                Collisionpoint2Y = 50,
                Collisionpoint3Y = 50,
                Levelrequired = 1 + (i % 20),
                SkinCardRequired = kind == BalanceData.ElementType.Skin ? 100_000 + i + 1 : 0,
                SkinCardAmount = 5,
                LootBoxConfigData = kind == BalanceData.ElementType.LootBox ? new LootBoxConfigData { Chance = 10, LootBoxType = 1 + (i % 3) } : null,
            };
            // Only every second production building makes something: i = 1 produces element
            // 100003, an Item, while i = 11 produces nothing. The largest such i is 4981, so the
            // target id always exists in the list.
            if (kind == BalanceData.ElementType.Production && i % 20 == 1)
            {
                element.Produceditemid = 100_000 + i + 2;
                element.Produceditemqty = 1;
            }

            list.Add(element);
        }

        return list;
    }

    /// <summary>
    /// Hands out loaders that yield null, so no image is read, while the version and deprecation
    /// checks still go to the real AssetDatabase.
    /// </summary>
    private sealed class NoPictures : IMatch3ElementAssets
    {
        public Func<Sprite?> GetSpriteLoader(Elements element, float pixelsPerUnit) => static () => null;

        public Func<Sprite?> GetThumbnailSpriteLoader(Elements element, float pixelsPerUnit) => static () => null;

        public bool IsElementInVersion(Elements element) => Velmor.Assets.AssetDatabase.IsElementInVersion(element);

        public bool IsElementDeprecated(Elements element) => Velmor.Assets.AssetDatabase.IsElementDeprecated(element);
    }
}
