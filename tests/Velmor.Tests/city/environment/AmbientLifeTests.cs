/*
 * Checks the ambient butterflies, seagulls and sea waves, and the environment manager that starts
 * them, in a small simulated city. A test builds an AmbientWorld, which wires the three spawners
 * to hand-made templates, then usually calls Start to hand them options and Run to step the engine
 * frame by frame. Some tests leave Start out, because they drive single objects or let
 * EnvironmentManager start the spawners. Results are read straight from the spawners' own fields,
 * so timing assertions depend on the clip lengths and delays chosen here. The world must be
 * disposed at the end of each test, since it owns the city and its engine.
 */
using System.Numerics;
using Velmor.API.Options;
using Velmor.City;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Tests.City;

/// <summary>
/// A 40 x 40 city map under a camera that sees most of it, and the three ambient spawners with small templates
/// of known clip lengths, run on the fake clock.
/// </summary>
internal sealed class AmbientWorld : IDisposable
{
    /// <summary>
    /// The length of one frame in seconds. Run turns a duration into a number of these frames, so
    /// assertions about time are exact only to about one frame.
    /// </summary>
    public const float Dt = 1f / 60f;

    /// <summary>
    /// Builds the scene without starting any spawner: the managers get their templates and emitters
    /// here, but act on options only after Start or an EnvironmentManager has initialized them.
    /// </summary>
    public AmbientWorld(int seed = 7)
    {
        City = new CityWorld();
        // The random state is static, so it is seeded for each world; otherwise draws made by one
        // test would shift the positions and choices seen by the next.
        Velmor.Engine.Random.InitState(seed);
        Map = City.CreateMap();
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        Camera = cameraObject.AddComponent<Camera>();
        Camera.OrthographicSize = 9f;
        cameraObject.Transform.Position = new Vector3(0f, 10f, -10f);

        Butterflies = new GameObject("Butterflies").AddComponent<ButterflyManager>();
        // The fields are filled by hand because no scene file does it here. They must be set
        // before Initialize, as the first wave batch, for one, is made inside that call.
        Butterflies.gridMap = Map;
        Butterflies.butterflyTemplates.Add(Template("Butterfly", ButterflyLifetime));
        Seagulls = new GameObject("Seagulls").AddComponent<SeagullManager>();
        Seagulls.seagulTemplate = SeagullTemplate("Seagull");
        Seagulls.seagulFlockTemplate = SeagullTemplate("Flock");
        Waves = new GameObject("Waves").AddComponent<SeaWavesManager>();
        Waves._waveTemplates.Add(Template("Wave A", WaveLength));
        Waves._waveTemplates.Add(Template("Wave B", WaveLength));
        // Three emitters stand at x = -6, 0 and 6, all at y = 2. The wave tests rely on this
        // count: three is the most that can play at once.
        for (var i = 0; i < 3; i++)
        {
            var emitter = new GameObject("Emitter " + i);
            emitter.Transform.Position = new Vector3(-6f + (i * 6f), 2f, 0f);
            Waves._emitters.Add(emitter.AddComponent<SeaWaveEmitter>());
        }
    }

    /// <summary>
    /// How long a butterfly lives, because it goes when its clip ends. It is longer than the
    /// one-second runs below, so nothing made in those runs has expired when it is counted.
    /// </summary>
    public const float ButterflyLifetime = 4f;
    public const float WaveLength = 1f;

    public CityWorld City { get; }

    public TestEngine Engine => City.Engine;

    public GridMap Map { get; }

    public Camera Camera { get; }

    public ButterflyManager Butterflies { get; }

    public SeagullManager Seagulls { get; }

    public SeaWavesManager Waves { get; }

    /// <summary>An inactive template whose animated child plays one clip of <paramref name="seconds"/>.</summary>
    public static GameObject Template(string name, float seconds)
    {
        // The root is switched off before the animated child goes in, so the template itself stays
        // still and only copies that are switched on play. The clip length given here decides how
        // long a butterfly lives or a wave occupies its emitter.
        var root = new GameObject(name);
        root.SetActive(false);
        var body = new GameObject("Body", root.Transform);
        var controller = new AnimatorController();
        controller.AddState("Play", new AnimationClip("Play") { Length = seconds });
        body.AddComponent<Animator>().Controller = controller;
        return root;
    }

    /// <summary>
    /// Needs no animator, unlike the other templates, because a seagull's end is decided by its
    /// kill timer and its distance from the view, not by a clip.
    /// </summary>
    public static Seagull SeagullTemplate(string name)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        return root.AddComponent<Seagull>();
    }

    public void Start(CustomOptions options)
    {
        // Uses one options object for all three. With a non-zero amount the first waves already
        // play when this returns, while butterflies and seagulls need frames to be stepped.
        Butterflies.Initialize(options);
        Waves.Initialize(options);
        Seagulls.Initialize(options);
    }

    /// <summary>Steps <paramref name="seconds"/>, calling <paramref name="eachFrame"/> after every frame.</summary>
    public void Run(double seconds, Action? eachFrame = null)
    {
        // Rounds rather than truncates, because the float frame length is slightly above 1/60: 2.0
        // / Dt comes to about 119.99999, which a plain cast would turn into 119 frames instead of
        // 120.
        var frames = (int)Math.Round(seconds / Dt);
        for (var i = 0; i < frames; i++)
        {
            Engine.Step(Dt);
            eachFrame?.Invoke();
        }
    }

    /// <summary>
    /// Counts what is really in the scene, as a check on the manager's own counter. Butterflies
    /// waiting to be destroyed are left out, since they may still be children of the manager for
    /// the rest of the frame.
    /// </summary>
    public List<GameObject> LiveButterflies() => [.. Butterflies.Transform.Children.Select(t => t.GameObject).Where(g => !g.IsDestroyed && !g.IsDestroyPending)];

    public void Dispose() => City.Dispose();
}

public sealed class AmbientLifeTests
{
    /// <summary>
    /// Default options give caps and delays of zero. The second half raises the caps directly on
    /// the managers, without a new Initialize, to show that the spawning loops are still running
    /// and read their caps afresh.
    /// </summary>
    [Fact]
    public void WithEveryOptionAtZeroNothingIsMadeAndTheSpawnersLookAgainEveryFrame()
    {
        using var world = new AmbientWorld();
        world.Start(new CustomOptions());
        world.Run(5.0);

        Assert.Equal(0, world.Butterflies.butterfliesCount);
        Assert.Empty(world.LiveButterflies());
        Assert.Empty(world.Seagulls.seagulls);
        Assert.All(world.Waves._emitters, e => Assert.False(e.IsEmitting));
        Assert.All(world.Waves._pools, p => Assert.Empty(p.objects));

        // Zero waits: a cap raised now is used within a frame or two.
        world.Butterflies.maxButterflies = 1;
        world.Seagulls.maxCount = 1;
        world.Run(2 * AmbientWorld.Dt);
        Assert.Equal(1, world.Butterflies.butterfliesCount);
        Assert.Single(world.Seagulls.seagulls);
    }

    /// <summary>
    /// With a fixed delay of 0.5 s, butterflies come at about 0.5, 1.0 and 1.5 s and the cap of
    /// three is then full. The fourth has to wait for the first to end at about 4.5 s.
    /// </summary>
    [Fact]
    public void WithACapOfThreeAFourthButterflyComesOnlyAfterOneHasFinishedItsClip()
    {
        using var world = new AmbientWorld();
        world.Start(new CustomOptions { Environment_ButterfliesMinDelay = 0.5f, Environment_ButterfliesMaxDelay = 0.5f, Environment_ButterfliesMaxCount = 3 });
        // Collects every butterfly ever seen, while most keeps the largest number alive at once.
        // Both are needed: four made in total is right, but four alive together would break the
        // cap.
        var made = new HashSet<GameObject>();
        var most = 0;
        void Watch()
        {
            made.UnionWith(world.LiveButterflies());
            most = Math.Max(most, world.LiveButterflies().Count);
            Assert.True(world.Butterflies.butterfliesCount <= 3);
        }

        world.Run(2.0, Watch);
        Assert.Equal(3, made.Count);

        // The first lives its 4 s clip from 0.5 s: until 4.5 s nobody new comes.
        world.Run(2.4, Watch);
        Assert.Equal(3, made.Count);
        // Ends at 5.0 s in all, after the first has gone at 4.5 s but before a replacement for the
        // second, which lives until about 5.0 s, can appear.
        world.Run(0.6, Watch);
        Assert.Equal(4, made.Count);
        Assert.Equal(3, most);
        Assert.Equal(world.LiveButterflies().Count, world.Butterflies.butterfliesCount);
        // The set has had nothing removed, so its first entry is the first butterfly added, the
        // one whose clip ended at 4.5 s.
        Assert.True(made.First().IsDestroyed);
    }

    [Fact]
    public void ButterfliesLandOnlyOnFreeGroundInsideTheGridAndInView()
    {
        using var world = new AmbientWorld();

        // A building footprint over the left half of the view, with no rigid body: no butterfly there.
        var building = new GameObject("Building").AddComponent<BoxCollider2D>();
        // The box is 16 wide around x = -8 and 18 high around y = 10, so it covers x from -16 to 0
        // and y from 1 to 19. That is why the check below accepts only x of 0 or more.
        building.Size = new Vector2(16f, 18f);
        building.Transform.Position = new Vector3(-8f, 10f, 0f);
        world.Start(new CustomOptions { Environment_ButterfliesMaxCount = 40 });
        world.Run(1.0);

        var butterflies = world.LiveButterflies();
        // Asks for 30 rather than the full 40, so the test does not hang on every attempt finding
        // free ground. It also keeps the loop below from passing on an empty list.
        Assert.True(butterflies.Count >= 30);
        var view = world.Camera.WorldRect;
        foreach (var butterfly in butterflies)
        {
            var p = butterfly.Transform.Position;
            Assert.Equal(0f, p.Z);
            Assert.True(p.X >= 0f, $"butterfly at {p} under the building");
            Assert.True(view.Contains(new Vector2(p.X, p.Y)), $"butterfly at {p} outside the view");
            Assert.False(world.Map.IsPositionOutOfBounds(p), $"butterfly at {p} outside the grid");
            Assert.Same(world.Butterflies.Transform, butterfly.Transform.Parent);
        }
    }

    /// <summary>
    /// First points the camera far off the 40 x 40 map, so that no position in view is on the grid,
    /// then moves it back. A failed search must not end the spawning loop.
    /// </summary>
    [Fact]
    public void WhenTheViewHoldsNoFreeGroundNoButterflyIsMadeAndTheSpawnerGoesOn()
    {
        using var world = new AmbientWorld();
        world.Camera.Transform.Position = new Vector3(200f, 200f, -10f);
        world.Start(new CustomOptions { Environment_ButterfliesMaxCount = 3 });
        world.Run(1.0);
        Assert.Equal(0, world.Butterflies.butterfliesCount);
        Assert.False(world.Butterflies.GetRandomPosition(out _));

        world.Camera.Transform.Position = new Vector3(0f, 10f, -10f);
        // Six frames are enough for three butterflies, because the delays are left at zero.
        world.Run(0.1);
        Assert.Equal(3, world.Butterflies.butterfliesCount);
    }

    /// <summary>
    /// A flock chance of 0 must give the single gull each time and a chance of 1 the flock. The
    /// name of the copy tells which template it came from.
    /// </summary>
    [Theory]
    [InlineData(0f, "Seagull")]
    [InlineData(1f, "Flock")]
    public void SeagullsStartOffScreenOnTheirSideAndFlyDiagonallyUpwards(float flockChance, string kind)
    {
        using var world = new AmbientWorld();
        world.Start(new CustomOptions { Environment_SeagullsFlockChance = flockChance, Environment_SeagullsSpeed = 2f });
        var gulls = world.Seagulls;
        var right = 0;
        var left = 0;
        // Gulls are made by direct calls and no frame is stepped, so each one is still at its
        // starting point with a full kill timer. The newest is the last in the list.
        for (var i = 0; i < 40; i++)
        {
            gulls.CreateSeagull();
            var gull = gulls.seagulls[^1];
            Assert.StartsWith(kind, gull.Name, StringComparison.Ordinal);
            Assert.Same(gulls.Transform, gull.Transform.Parent);
            var start = world.Camera.WorldToViewportPoint(gull.Transform.Position);
            Assert.Equal(0f, gull.Transform.Position.Z);
            // In viewport units the view runs from 0 to 1. Starting heights from -1 to 0.3
            // therefore lie below the view or in its lower part, which leaves room to climb; the
            // small margin absorbs float rounding.
            Assert.InRange(start.Y, -1f - 1e-4f, 0.3f + 1e-4f);
            var goesRight = gull.velocity.X > 0f;
            if (goesRight)
            {
                right++;
                // A gull flying right starts at least half a view width beyond the left edge. One
                // flying left mirrors this, from 1.5 to 2, and its picture is flipped through a
                // negative x scale.
                Assert.InRange(start.X, -1f - 1e-4f, -0.5f + 1e-4f);
                Assert.Equal(1f, gull.Transform.LocalScale.X);
            }
            else
            {
                left++;
                Assert.InRange(start.X, 1.5f - 1e-4f, 2f + 1e-4f);
                Assert.Equal(-1f, gull.Transform.LocalScale.X);
            }

            // Twice as fast sideways as upwards: about 1.41 and 0.71 times the base speed.
            Assert.Equal((goesRight ? 1f : -1f) * 2f * 2f / MathF.Sqrt(2f), gull.velocity.X, 4);
            Assert.Equal(2f / MathF.Sqrt(2f), gull.velocity.Y, 4);
            Assert.Equal(Seagull.KILL_TIMER, gull.killTimer);
        }

        // Forty gulls from a fixed seed must include both directions; without this check one of
        // the branches above could go untested.
        Assert.True(right > 0 && left > 0);
    }

    [Fact]
    public void ASeagullMovesByItsVelocityEveryFrame()
    {
        using var world = new AmbientWorld();
        var gull = Instantiate(world, new Vector3(0f, 10f, 0f));
        // The direction (1, 1) normalized is about (0.71, 0.71), and Fly doubles the sideways
        // part. After one second at speed 1 the gull has moved about 1.41 right and 0.71 up, from
        // y = 10 to 10.71.
        gull.Fly(1f, Vector3.Normalize(new Vector3(1f, 1f, 0f)));
        world.Run(1.0);
        Assert.Equal(2f / MathF.Sqrt(2f), gull.Transform.Position.X, 2);
        Assert.Equal(10f + (1f / MathF.Sqrt(2f)), gull.Transform.Position.Y, 2);
        Assert.Equal(Seagull.KILL_TIMER - 1f, gull.killTimer, 2);
    }

    /// <summary>
    /// Two conditions must both hold before a gull goes: its timer has run out and it is far enough
    /// from the view. One gull here meets only the distance at first, the other only the time.
    /// </summary>
    [Fact]
    public void ASeagullLivesItsTwentySecondsEvenOutOfSightThenUntilItIsFarEnoughOut()
    {
        using var world = new AmbientWorld();
        var far = Instantiate(world, world.Camera.ViewportToWorldPoint(new Vector3(5f, 5f, 0f)) with { Z = 0f });
        var inView = Instantiate(world, new Vector3(0f, 10f, 0f));
        var killed = new List<Seagull>();
        far.Killed += killed.Add;
        inView.Killed += killed.Add;
        // A speed of 0 keeps both gulls where they are, so only the timer changes during the runs.
        far.Fly(0f, Vector3.UnitX);
        inView.Fly(0f, Vector3.UnitX);

        world.Run(19.9);
        Assert.Empty(killed);
        Assert.False(far.IsDestroyed);

        // Brings the total to 20.1 s, just past the timer. The gull far outside goes at once,
        // while the one in view has to stay.
        world.Run(0.2);
        Assert.Equal([far], killed);
        Assert.True(far.IsDestroyed);

        // Its time is up but it is still in view: it stays until it has flown far enough out.
        world.Run(30.0);
        Assert.False(inView.IsDestroyed);
        // The viewport point (4, 0) has a squared length of 16, above the limit of 10, so with its
        // timer long spent this gull goes within two frames.
        inView.Transform.Position = world.Camera.ViewportToWorldPoint(new Vector3(4f, 0f, 0f)) with { Z = 0f };
        world.Run(2 * AmbientWorld.Dt);
        Assert.Equal([far, inView], killed);
        Assert.True(inView.IsDestroyed);
    }

    /// <summary>
    /// The distance is measured from the viewport's origin, not from its centre, and compared by
    /// squares: (3, 0.9) gives 9.81 and stays, (3, 1.1) gives 10.21 and goes. The negative cases
    /// show that the direction does not matter: (-3.1, 0.5) gives 9.86 and (-3.2, 0) gives 10.24.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.9f, false)]
    [InlineData(3f, 1.1f, true)]
    [InlineData(-3.1f, 0.5f, false)]
    [InlineData(-3.2f, 0f, true)]
    [InlineData(0.5f, -3.2f, true)]
    public void ASeagullGoesOnceItsViewportPointIsFurtherThanTheRootOfTen(float x, float y, bool gone)
    {
        using var world = new AmbientWorld();
        var gull = Instantiate(world, world.Camera.ViewportToWorldPoint(new Vector3(x, y, 0f)) with { Z = 0f });
        // With the timer already spent, only the distance decides the outcome.
        gull.killTimer = 0f;
        world.Run(2 * AmbientWorld.Dt);
        Assert.Equal(gone, gull.IsDestroyed);
    }

    /// <summary>
    /// The delays of 100 s keep the spawner from adding gulls of its own, so the list holds just
    /// the two made by hand.
    /// </summary>
    [Fact]
    public void TheManagerForgetsSeagullsThatFlewOffAndLetsGoOfTheRestWhenItGoes()
    {
        using var world = new AmbientWorld();
        world.Start(new CustomOptions { Environment_SeagullsMinDelay = 100f, Environment_SeagullsMaxDelay = 100f, Environment_SeagullsMaxCount = 5 });
        var gulls = world.Seagulls;
        gulls.CreateSeagull();
        gulls.CreateSeagull();
        var first = gulls.seagulls[0];
        var second = gulls.seagulls[1];
        first.killTimer = 0f;
        first.Transform.Position = new Vector3(500f, 0f, 0f);
        world.Run(2 * AmbientWorld.Dt);
        Assert.Equal([second], gulls.seagulls);

        GameObject.Destroy(gulls.GameObject);
        world.Run(AmbientWorld.Dt);
        second.killTimer = 0f;
        second.Transform.Position = new Vector3(-500f, 0f, 0f);
        world.Run(2 * AmbientWorld.Dt);
        Assert.True(second.IsDestroyed);
        // The second gull is destroyed yet still listed, which shows that the manager no longer
        // reacts to a gull's end once it has been destroyed itself.
        Assert.Equal([second], gulls.seagulls);
    }

    /// <summary>
    /// Asks for batches of five with only three emitters, so three waves are made and the rest of
    /// the batch is dropped. Batches come at 0 and 1.5 s, and each wave plays for 1 s.
    /// </summary>
    [Fact]
    public void ABatchLargerThanTheFreeEmittersStopsAtTheLastFreeOneAndWavesAreReused()
    {
        using var world = new AmbientWorld();
        world.Start(new CustomOptions { Environment_SeaWavesMinSpawnAmount = 5, Environment_SeaWavesMaxSpawnAmount = 5, Environment_SeaWavesSpawnDelay = 1.5f });
        Assert.All(world.Waves._emitters, e => Assert.True(e.IsEmitting));
        Assert.Equal(3, world.Waves._pools.Sum(p => p.objects.Count));
        foreach (var emitter in world.Waves._emitters)
        {
            Assert.Same(emitter.Transform, emitter._wave!.Transform.Parent);
            Assert.Equal(emitter.Transform.Position, emitter._wave.Transform.Position);
        }

        // Each wave's clip is 1 s: the emitters are free, the waves hidden, before the next batch.
        world.Run(1.2);
        Assert.All(world.Waves._emitters, e => Assert.False(e.IsEmitting));
        Assert.All(world.Waves._pools.SelectMany(p => p.objects), w => Assert.False(w.ActiveSelf));

        // Reaches 1.6 s, about 0.1 s into the second batch. The pools then hold three waves if
        // every copy could be reused, and up to six if the second batch picked the other template
        // each time.
        world.Run(0.4);
        Assert.All(world.Waves._emitters, e => Assert.True(e.IsEmitting));
        Assert.InRange(world.Waves._pools.Sum(p => p.objects.Count), 3, 6);

        // A wave taken again from its pool plays its clip from the start.
        Assert.All(world.Waves._emitters, e => Assert.InRange(e._wave!.GetComponentInChildren<Animator>()!.GetCurrentAnimatorStateInfo().NormalizedTime, 0f, 0.5f));
        Assert.All(world.Waves._pools, p => Assert.True(p.objects.Count <= 3));
    }

    /// <summary>
    /// New batches come every 0.1 s while a wave lasts 1 s, so the spawner keeps meeting busy
    /// emitters. The check runs after every frame, because an overlap might last only briefly.
    /// </summary>
    [Fact]
    public void AnEmitterNeverPlaysTwoWavesAtOnce()
    {
        using var world = new AmbientWorld();
        world.Start(new CustomOptions { Environment_SeaWavesMinSpawnAmount = 1, Environment_SeaWavesMaxSpawnAmount = 2, Environment_SeaWavesSpawnDelay = 0.1f });
        var emitted = 0;
        world.Run(6.0, () =>
        {
            foreach (var emitter in world.Waves._emitters)
            {
                var playing = emitter.Transform.Children.Count(c => c.GameObject.ActiveSelf);
                Assert.True(playing <= 1, $"{emitter.Name} plays {playing} waves");
                Assert.Equal(playing == 1, emitter.IsEmitting);
            }

            emitted = Math.Max(emitted, world.Waves._emitters.Count(e => e.IsEmitting));
        });
        Assert.Equal(3, emitted);
        // Six is two templates times three emitters: a pool needs no more copies than there are
        // emitters to play them.
        Assert.True(world.Waves._pools.Sum(p => p.objects.Count) <= 6);
    }

    /// <summary>
    /// Each row is a lower and upper delay, what they must become, then a flock chance and its
    /// result. Negative and NaN values become 0, an upper delay below the lower one is raised to it
    /// (5 and 3 give 5 and 5), and a chance is held between 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(-2f, -1f, 0f, 0f, 0f, 0f)]
    [InlineData(5f, 3f, 5f, 5f, 1f, 1f)]
    [InlineData(1f, 4f, 1f, 4f, 1.5f, 1f)]
    [InlineData(0f, float.NaN, 0f, 0f, -0.25f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, float.NaN, 0f)]
    public void OptionsOutOfBoundsAreBroughtBackAndLogged(float min, float max, float expectedMin, float expectedMax, float chance, float expectedChance)
    {
        using var world = new AmbientWorld();
        var options = new CustomOptions
        {
            Environment_ButterfliesMinDelay = min,
            Environment_ButterfliesMaxDelay = max,
            Environment_ButterfliesMaxCount = -3,
            Environment_SeagullsMinDelay = min,
            Environment_SeagullsMaxDelay = max,
            Environment_SeagullsFlockChance = chance,
            Environment_SeagullsMaxCount = -1,
            Environment_SeaWavesMinSpawnAmount = (int)(float.IsNaN(min) ? 0 : min),
            Environment_SeaWavesMaxSpawnAmount = (int)(float.IsNaN(max) ? 0 : max),
            Environment_SeaWavesSpawnDelay = -1f,
        };
        world.Start(options);

        var b = world.Butterflies;
        // The first wait is taken from the same two options as the later ones, so the initial
        // delays must match the corrected values too.
        Assert.Equal((expectedMin, expectedMax, expectedMin, expectedMax, 0), (b.minDelay, b.maxDelay, b.minInitDelay, b.maxInitDelay, b.maxButterflies));
        var s = world.Seagulls;
        Assert.Equal((expectedMin, expectedMax, expectedMin, expectedMax, 0, expectedChance), (s.minDelay, s.maxDelay, s.minInitDelay, s.maxInitDelay, s.maxCount, s.flockChance));
        var w = world.Waves;
        Assert.True(w.minSpawnWavesAmount >= 0 && w.minSpawnWavesAmount <= w.maxSpawnWavesAmount);
        Assert.Equal(0f, w.spawnWavesDelay);
        Assert.Contains(world.City.Log.Lines, l => l.Contains(nameof(CustomOptions.Environment_ButterfliesMaxCount), StringComparison.Ordinal));

        // The game goes on: nothing thrown, nothing made with caps of 0.
        world.Run(1.0);
        Assert.Equal(0, b.butterfliesCount);
    }

    /// <summary>
    /// Does not call Start, because handing over the options is the job of EnvironmentManager here.
    /// Until then the spawners must stay as they were built, with a cap of 0 and no wave pools.
    /// </summary>
    [Fact]
    public void TheEnvironmentStartsTheSpawnersOnlyOnceTheBackendIsUp()
    {
        using var world = new AmbientWorld();
        var service = new GameObject("service");
        service.SetActive(false);
        service.AddComponent<VelmorSDK>();
        VelmorSDK.Entities!.CustomOptions = new CustomOptions { Environment_ButterfliesMaxCount = 2, Environment_SeagullsMaxCount = 1, Environment_SeaWavesMinSpawnAmount = 1, Environment_SeaWavesMaxSpawnAmount = 1, Environment_SeaWavesSpawnDelay = 5f };
        var ready = false;
        var environment = new GameObject("Environment").AddComponent<EnvironmentManager>();
        environment.butterflyManager = world.Butterflies;
        environment.seagullManager = world.Seagulls;
        environment.seaWavesManager = world.Waves;
        // The delegate captures the local variable itself, so setting ready to true further down
        // changes the answer the manager gets on its next check.
        environment.backendReady = () => ready;

        world.Run(3.0);
        Assert.False(environment.Started);
        Assert.Equal(0, world.Butterflies.maxButterflies);
        Assert.Empty(world.Waves._pools);

        ready = true;
        world.Run(0.1);
        Assert.True(environment.Started);
        Assert.Equal((2, 1), (world.Butterflies.butterfliesCount, world.Seagulls.seagulls.Count));
        Assert.Single(world.Waves._emitters, e => e.IsEmitting);
    }

    /// <summary>
    /// Missing options are an expected case: the environment counts as started, makes nothing and
    /// leaves a line in the log that is not an error. The seagull and wave managers are not
    /// assigned either.
    /// </summary>
    [Fact]
    public void WithoutServerOptionsTheEnvironmentStaysStillAndSaysSo()
    {
        using var world = new AmbientWorld();
        var service = new GameObject("service");
        service.SetActive(false);
        service.AddComponent<VelmorSDK>();
        VelmorSDK.Entities!.CustomOptions = null;
        var environment = new GameObject("Environment").AddComponent<EnvironmentManager>();
        environment.butterflyManager = world.Butterflies;
        environment.backendReady = static () => true;

        world.Run(2.0);
        Assert.True(environment.Started);
        Assert.Equal(0, world.Butterflies.butterfliesCount);
        Assert.Contains(world.City.Log.Lines, l => l.Contains("no server options", StringComparison.Ordinal));
        Assert.Equal(0, world.City.Log.ErrorCount);
    }

    [Fact]
    public void TheCitysEnvironmentMakesButterfliesSeagullsAndWavesFromItsArt()
    {
        using var world = new AmbientWorld();
        // Builds a separate set of spawners with their own templates. Those of the AmbientWorld
        // are never initialized in this test and so add nothing to the counts.
        var environment = AmbientTemplates.Build(world.Map);
        environment.backendReady = static () => true;
        var service = new GameObject("service");
        service.SetActive(false);
        service.AddComponent<VelmorSDK>();
        VelmorSDK.Entities!.CustomOptions = new CustomOptions
        {
            Environment_ButterfliesMaxCount = 3,
            Environment_SeagullsMaxCount = 2,
            Environment_SeagullsSpeed = 3f,
            Environment_SeaWavesMinSpawnAmount = 2,
            Environment_SeaWavesMaxSpawnAmount = 2,
            Environment_SeaWavesSpawnDelay = 10f,
        };

        world.Run(0.5);
        Assert.Equal(3, environment.butterflyManager!.butterfliesCount);
        Assert.Equal(2, environment.seagullManager!.seagulls.Count);
        Assert.Equal(2, environment.seaWavesManager!._emitters.Count(e => e.IsEmitting));
        Assert.Equal(0, world.City.Log.ErrorCount);

        // Butterflies live their clip; waves go back to their pools when theirs ends.
        world.Run(AmbientTemplates.BUTTERFLY_LIFETIME);
        Assert.All(environment.seaWavesManager._emitters, e => Assert.False(e.IsEmitting));
        Assert.True(environment.butterflyManager.butterfliesCount <= 3);
    }

    [Fact]
    public void TheSeaLiesBeyondTheGridsSouthEastEdgeWithItsEmittersOnTheWaterAlongTheShore()
    {
        using var world = new AmbientWorld();
        var (sea, emitters) = AmbientTemplates.BuildSea(world.Map);
        Assert.Equal(AmbientTemplates.SHORE_EMITTERS, emitters.Count);
        // The shore runs from the grid's corner at (0, 0) to the corner at (GridSize.X, 0). Its
        // angle in degrees is the rotation each emitter must have to lie along it.
        var shore = world.Map.CellCornerToWorld(new Vector2(world.Map.GridSize.X, 0f)) - world.Map.CellCornerToWorld(Vector2.Zero);
        var shoreAngle = MathF.Atan2(shore.Y, shore.X) * 180f / MathF.PI;
        var water = new Vector2[sea.Outline.Length];
        for (var i = 0; i < water.Length; i++)
        {
            water[i] = new Vector2(sea.Outline[i].X, sea.Outline[i].Y);
        }

        foreach (var emitter in emitters)
        {
            var p = emitter.Transform.Position;
            Assert.True(world.Map.IsPositionOutOfBounds(p), $"{emitter.Name} at {p} stands on the grid");
            Assert.True(Inside(water, new Vector2(p.X, p.Y)), $"{emitter.Name} at {p} is not on the sea");
            Assert.Equal(shoreAngle, emitter.Transform.Rotation, 3);
        }

        // The grid itself stays dry.
        Assert.False(Inside(water, new Vector2(world.Map.GetCellPosition(20, 20, CellEdgeType.Center).X, world.Map.GetCellPosition(20, 20, CellEdgeType.Center).Y)));
    }

    /// <summary>
    /// The unmirrored box stands at 29 degrees. Mirroring x gives 180 - 29 = 151, mirroring y gives
    /// -29, and mirroring both brings 29 back. Only the signs count, as a scale of 2 gives the same
    /// angle as 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 151f)]
    [InlineData(1f, -1f, -29f)]
    [InlineData(2f, -1f, -29f)]
    [InlineData(-1f, -1f, 29f)]
    [InlineData(1f, 1f, 29f)]
    public void AnEmittersAuthoringBoxTurnsWithItsMirroring(float scaleX, float scaleY, float degrees)
    {
        using var world = new AmbientWorld();
        var emitter = world.Waves._emitters[0];
        emitter.Transform.LocalScale = new Vector3(scaleX, scaleY, 1f);
        Assert.Equal(degrees, emitter.GizmoAngle());
    }

    /// <summary>
    /// Casts a ray from the point towards larger x and flips the result at each edge it crosses, so
    /// an odd number of crossings means inside. In a square from (0, 0) to (2, 2), the point (1, 1)
    /// crosses only the edge at x = 2 and is inside; (3, 1) crosses none.
    /// </summary>
    private static bool Inside(Vector2[] polygon, Vector2 point)
    {
        var inside = false;
        // Here b trails one behind a and starts at the last corner, so the closing edge is tested
        // too.
        for (int a = 0, b = polygon.Length - 1; a < polygon.Length; b = a++)
        {
            // The first test passes only when the edge's ends lie on different sides of the
            // point's height. Their heights then differ, so the division below cannot be by zero.
            if ((polygon[a].Y > point.Y) != (polygon[b].Y > point.Y)
                && point.X < ((polygon[b].X - polygon[a].X) * (point.Y - polygon[a].Y) / (polygon[b].Y - polygon[a].Y)) + polygon[a].X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>
    /// Makes a gull outside the manager's list, so a test has full control of it. The position is
    /// set before the copy is switched on, so that it does not spend a moment at the template's
    /// place.
    /// </summary>
    private static Seagull Instantiate(AmbientWorld world, Vector3 position)
    {
        var gull = GameObject.Instantiate(world.Seagulls.seagulTemplate!.GameObject).GetComponent<Seagull>()!;
        gull.Transform.Position = position;
        gull.GameObject.SetActive(true);
        return gull;
    }
}
