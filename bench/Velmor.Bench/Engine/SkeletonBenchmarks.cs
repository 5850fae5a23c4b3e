using BenchmarkDotNet.Attributes;
using Velmor.Engine;
using Velmor.Engine.Skeletons;

namespace Velmor.Bench.Engine;

/// <summary>
/// 30 sample villagers (walk, talk and idle in turn, two skins) advanced, posed and laid out for one frame, as a
/// busy city shows them; and the same with their drawing commands. Aim: under 1 ms per frame for the animation.
/// </summary>
[MemoryDiagnoser]
public class SkeletonFrameBenchmark
{
    private readonly List<(Skeleton Skeleton, SkeletonAnimationState State)> skeletons = [];
    private TestEngine engine = null!;

    [Params(30)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start(contentPath: FindContent(), screenWidth: 1792, screenHeight: 828);
        var asset = SkeletonDataAsset.FromResources("Skeletons/villager");
        var data = asset.GetSkeletonData() ?? throw new InvalidOperationException(asset.Error);
        string[] animations = ["walk", "talk", "idle"];
        var camera = new GameObject("camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        for (var i = 0; i < Count; i++)
        {
            var skeleton = new Skeleton(data);
            skeleton.SetSkin(i % 2 == 0 ? "farmer" : "baker");
            var state = new SkeletonAnimationState(data);
            state.SetAnimation(0, animations[i % 3], true)!.TrackTime = i * 0.037f;
            skeletons.Add((skeleton, state));

            var go = new GameObject("villager " + i);
            go.Transform.Position = new System.Numerics.Vector3((i % 10) - 5f, (i / 10) - 1.5f, 0f);
            var anim = go.AddComponent<SkeletonAnimation>();
            anim.SkeletonDataAsset = asset;
            anim.InitialSkinName = i % 2 == 0 ? "farmer" : "baker";
            anim.AnimationName = animations[i % 3];
        }

        engine.Step(1f / 60f);
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Resources", "Skeletons")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("the repository's content folder");
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    /// <summary>Advance, pose and lay out every skeleton (what animating costs each frame).</summary>
    [Benchmark]
    public void AnimateFrame()
    {
        foreach (var (skeleton, state) in skeletons)
        {
            state.Update(1f / 60f);
            state.Apply(skeleton);
            skeleton.UpdateWorldTransform();
        }
    }

    /// <summary>A whole engine frame with the 30 renderers: animation plus their drawing commands.</summary>
    [Benchmark]
    public void EngineFrameWithDrawing() => engine.Step(1f / 60f);
}
