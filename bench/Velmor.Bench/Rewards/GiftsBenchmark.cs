using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmor.City;
using Velmor.Engine;
using Velmor.Rewards;

namespace Velmor.Bench.Rewards;

/// <summary>
/// One city frame with a wave of gifts in flight over the 40 x 40 map: each gift checks the map bounds, moves and
/// is drawn. <see cref="Gifts"/> 0 is the same frame without gifts, so the difference is what the gifts cost.
/// Aim: 20 gifts under 0.1 ms a frame.
/// </summary>
[MemoryDiagnoser]
public class GiftsBenchmark
{
    private TestEngine engine = null!;
    private RandomCollectableRewardManager manager = null!;
    private readonly List<RandomCollectableReward> flying = [];

    [Params(0, 20)]
    public int Gifts { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
        engine.Backend.RecordFrames = false;
        Velmor.Engine.Random.InitState(20);
        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.OrthographicSize = 9f;
        camera.Transform.Position = new Vector3(0f, 10f, -10f);
        CityMapLayout.BuildMap(new Vector2(CityMapLayout.GRID_WIDTH, CityMapLayout.GRID_HEIGHT), 1 << CityMapLayout.GRID_LAYER);
        GiftTemplates.Register();
        manager = new GameObject("Gifts").AddComponent<RandomCollectableRewardManager>();
        engine.Step(1f / 60f);
        for (var i = 0; i < Gifts; i++)
        {
            var gift = manager.CreateGiftAtPosWithDirection(new Vector3(-8f + (i * 0.8f), 6f + (i % 5), 0f), i % 2 == 0 ? 1f : -1f, i % 3 == 0 ? 1f : -1f)
                ?? throw new InvalidOperationException("No gift could be made");
            // Slow enough to stay over the map for the whole run.
            gift.SetSpeed(0.001f);
            flying.Add(gift);
        }

        engine.RunFor(0.5, fps: 60);
        if (flying.Count(g => !g.IsDestroyed && g.EnteredMap) != Gifts)
        {
            throw new InvalidOperationException($"Not every gift is flying over the map: {flying.Count(g => !g.IsDestroyed && g.EnteredMap)} of {Gifts}");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public int GiftsFrame()
    {
        engine.Step(1f / 60f);
        return flying.Count;
    }
}
