using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmor.API.Options;
using Velmor.City;
using Velmor.Engine;

namespace Velmor.Bench.City;

/// <summary>
/// One frame of the city's ambient life at its busiest: 20 butterflies, 10 seagulls (single birds and flocks) and
/// 10 waves, all made from the city's own templates and art over a 40 x 40 map, each one replaced as soon as it
/// goes (waits of 0), the frame's update and draw list included. Aim: under 0.2 ms.
/// </summary>
[MemoryDiagnoser]
public class AmbientLifeBenchmark
{
    private TestEngine engine = null!;
    private EnvironmentManager environment = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
        engine.Backend.RecordFrames = false;
        Velmor.Engine.Random.InitState(35);
        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.OrthographicSize = 9f;
        camera.Transform.Position = new Vector3(0f, 10f, -10f);
        var map = CityMapLayout.BuildMap(new Vector2(CityMapLayout.GRID_WIDTH, CityMapLayout.GRID_HEIGHT), 1 << CityMapLayout.GRID_LAYER);
        environment = AmbientTemplates.Build(map);
        environment.Enabled = false;
        var waves = environment.seaWavesManager!;
        waves._emitters.RemoveRange(10, waves._emitters.Count - 10);
        var options = new CustomOptions
        {
            Environment_ButterfliesMaxCount = 20,
            Environment_SeagullsMaxCount = 10,
            Environment_SeagullsFlockChance = 0.3f,
            Environment_SeagullsSpeed = 2.5f,
            Environment_SeaWavesMinSpawnAmount = 10,
            Environment_SeaWavesMaxSpawnAmount = 10,
        };
        environment.butterflyManager!.Initialize(options);
        waves.Initialize(options);
        environment.seagullManager!.Initialize(options);
        engine.RunFor(2.0, fps: 60);
        var emitting = waves._emitters.Count(e => e.IsEmitting);
        if (environment.butterflyManager.butterfliesCount != 20 || environment.seagullManager.seagulls.Count != 10 || emitting != 10)
        {
            throw new InvalidOperationException($"The ambient life is not at its busiest: {environment.butterflyManager.butterfliesCount} butterflies, {environment.seagullManager.seagulls.Count} seagulls, {emitting} waves");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public int AmbientFrame()
    {
        engine.Step(1f / 60f);
        return environment.butterflyManager!.butterfliesCount + environment.seagullManager!.seagulls.Count;
    }
}
