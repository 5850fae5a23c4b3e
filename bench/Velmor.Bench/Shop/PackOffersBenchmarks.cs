/*
 * Measures one re-evaluation of 200 generated pack offers on a profile that has already settled.
 * Setup starts the shared shop services, loads the packs and sets the player's levels before the
 * manager is created, then raises a level win; the benchmark repeats UpdateAvailablePackOffers on
 * that same profile. PackList reads the server clock, so it has to run after ShopBenchSetup.Start
 * has synchronised it.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Velmor.API.IAP;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.SDK;
using Velmor.Shop;

namespace Velmor.Bench.Shop;

/// <summary>
/// The pack offers' re-evaluation on the real profile, timer service and catalogue: 200 packs of every kind (constant,
/// permanent, promotions, flash packs by tier, season-pass and hidden packs), the qualifying ones already active, so
/// one pass decides all 200 and changes nothing, as the 60-second pass does nearly always. Aim: under 0.5 ms.
/// </summary>
[MemoryDiagnoser]
public class PackOffersBenchmarks
{
    private const int PACKS = 200;
    private TestEngine engine = null!;
    private PackOffersManager manager = null!;
    private GameServices.Scope? services;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        (services, var catalogue) = ShopBenchSetup.Start(engine, s => s with { CurrentSceneName = static () => "GameScene", LiveEventsCanSchedule = static () => true, LiveEventEntities = static () => null });
        catalogue.ProcessPackOffers(JsonPackOffer.FromJson(PackList()));
        EconomyServices.Current = new EconomyServices();
        var save = Profile.Instance!.Data;
        save.Stats.PlayerLevel = 20;
        save.Match3Data.Level.CurrentLevel = 30;
        _ = Velmor.SpecialEvents.ActiveEventsManager.Instance;
        manager = new GameObject("Pack Offers").AddComponent<PackOffersManager>();
        engine.StepUntil(() => PackOffersManager.Initialized, 60);
        // Raised once the manager is initialised, with the same level as the save, so whatever the
        // win sets off happens before measuring.
        GameEvents.TriggerOnMatch3LevelWin(30);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        services?.Dispose();
        EconomyServices.Current = null!;
        engine.Dispose();
    }

    [Benchmark]
    public int UpdateAvailablePackOffers()
    {
        manager.UpdateAvailablePackOffers();
        // Returned so the pass has a visible result; the count should stay the same from call to
        // call.
        return Profile.Instance!.Data.ActivePackIds.Count;
    }

    private static string PackList()
    {
        var now = (long)(AntiCheat.CurrentServerTime - DateTime.UnixEpoch).TotalSeconds;
        var text = new StringBuilder("[");
        for (var i = 0; i < PACKS; i++)
        {
            var id = 100 + i;
            var kind = i % 6;
            // Ranges are spread around the player's level 20: for kind 0, i = 60 covers levels 0
            // to 30, while i = 24 covers 24 to 34. Start dates for kind 2 straddle the present: i
            // = 56 starts 240 seconds before now, i = 62 starts 120 seconds after.
            var body = kind switch
            {
                0 => $"\"packType\": \"Constant\", \"triggerLevel\": {i % 30}, \"maxLevel\": {10 + (i % 40)}",
                1 => $"\"durationSeconds\": 86400, \"triggerLevel\": {i % 30}, \"triggerXpProgress\": 0.5",
                2 => $"\"durationSeconds\": 604800, \"startDate\": {now - 3600 + (i * 60)}",
                3 => $"\"packType\": \"Flash\", \"durationSeconds\": 3600, \"minM3Level\": {i % 40}, \"maxM3Level\": 9999, \"payUserTier\": {(i % 3) - 1}",
                4 => $"\"packType\": \"SeasonPass\", \"durationSeconds\": 600, \"event\": {i}",
                _ => $"\"packType\": \"Constant\", \"hidden\": true",
            };
            // The comma goes before each pack but the first, so the array has no trailing one. Ids
            // run from 100 to 299.
            text.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? "," : string.Empty)}{{ \"offerId\": {id}, {body}, \"packOfferContent\": [ {{ \"type\": \"premium\", \"value\": 10 }} ] }}");
        }

        return text.Append(']').ToString();
    }
}
