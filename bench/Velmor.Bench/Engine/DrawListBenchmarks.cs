using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmor.Engine;

namespace Velmor.Bench.Engine;

/// <summary>
/// One frame of a city-sized scene: 3,000 sprites spread over 100 x 100 world units, of which the camera shows a
/// strip of some 50 (<see cref="ThreeThousandSpritesAFewOnScreen"/>), against the floor of the same frame with only
/// those 50 in the scene. With the sprites off screen left out of the draw list, the two differ by the walk over
/// the renderers and the check itself.
/// </summary>
[MemoryDiagnoser]
public class DrawListCullingBenchmark
{
    private const int SPRITES = 3000;
    private TestEngine engine = null!;

    [GlobalSetup(Target = nameof(OnlyTheVisibleSprites))]
    public void SetupVisible() => Build(onlyVisible: true);

    [GlobalSetup(Target = nameof(ThreeThousandSpritesAFewOnScreen))]
    public void SetupAll() => Build(onlyVisible: false);

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark(Baseline = true)]
    public int OnlyTheVisibleSprites()
    {
        engine.Step();
        return engine.Backend.LastFrame?.Length ?? 0;
    }

    [Benchmark]
    public int ThreeThousandSpritesAFewOnScreen()
    {
        engine.Step();
        return engine.Backend.LastFrame?.Length ?? 0;
    }

    private void Build(bool onlyVisible)
    {
        engine = TestEngine.Start(screenWidth: 1600, screenHeight: 900);
        var camera = new GameObject("camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.OrthographicSize = 4.5f;
        var sprite = Sprite.Create(new Texture2D(64, 64, "building"), 64f);

        // 30 rows of 100: the camera (16 by 9 units around the origin) shows 17 sprites of each of the three middle rows.
        for (var i = 0; i < SPRITES; i++)
        {
            var position = new Vector3((i % 100) - 50f, ((i / 100) * 3.4f) - 50f, 0f);
            var onScreen = MathF.Abs(position.X) < 8.5f && MathF.Abs(position.Y) < 5f;
            if (onlyVisible && !onScreen)
            {
                continue;
            }

            var go = new GameObject("building");
            go.Transform.Position = position;
            go.AddComponent<SpriteRenderer>().Sprite = sprite;
        }

        engine.Step();
    }
}
