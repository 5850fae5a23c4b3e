/*
 * Pins the life cycle of the singleton managers: creation or adoption on an Instance read,
 * initialization, disposal, scene changes, data assets and template copies. The nested manager
 * types record their hook calls in static fields, and the tests compare those records with what
 * Instance, Exists and Initialized report. Nearly the whole behaviour turns on whether Initialize
 * sets _initialized: until it does, an Instance read calls Initialize again. Each test starts its
 * own TestEngine, and Step ends a frame, which is when objects passed to Destroy really go.
 */
using System.Numerics;
using Velmor.Core;
using Velmor.Engine;

namespace Velmor.Tests.Core.Singletons;

// Each test uses manager types of its own: the singleton state is static per type and would leak otherwise.
public class SingletonBehaviourTests
{
    /// <summary>
    /// Leaves _initialized alone on purpose, so that reads of Instance keep calling Initialize. Two
    /// tests share this type, and its static records outlive both, so each test resets the ones it
    /// compares.
    /// </summary>
    public sealed class Counting : SingletonBehaviour<Counting>
    {
        public static int Inits;
        public static int Wakes;
        public static List<string> Calls = [];

        protected override void OnSingletonAwake()
        {
            Wakes++;
            Calls.Add("awake");
        }

        protected override void Initialize()
        {
            Inits++;
            Calls.Add("init");
        }
    }

    /// <summary>
    /// Counterpart of Counting: it reports ready inside Initialize, which turns later reads of
    /// Instance into plain reads.
    /// </summary>
    public sealed class SelfReady : SingletonBehaviour<SelfReady>
    {
        public static int Inits;

        protected override void Initialize()
        {
            Inits++;
            _initialized = true;
        }
    }

    [Fact]
    public void ReadinessQueriesNeverCreateAndInstanceCreatesANamedObject()
    {
        using var engine = TestEngine.Start();
        Counting.Calls = [];
        // These queries have to come before the first Instance read, since that read creates the
        // manager. The search afterwards shows that none of them did.
        Assert.False(Counting.Exists);
        Assert.False(Counting.IsReady());
        Assert.False(Counting.IsAvailable());
        Assert.False(Counting.Initialized);
        Assert.Null(GameObject.FindFirstObjectByType<Counting>());

        var instance = Counting.Instance;

        Assert.NotNull(instance);
        // An object made by the read is named after the full type name, unlike an adopted one,
        // which keeps its own name.
        Assert.Equal(typeof(Counting).FullName, instance.Name);
        Assert.True(Counting.Exists);
        // IsReady only needs a live instance. It is true here although Initialize never set
        // _initialized, so it must not be taken for Initialized.
        Assert.True(Counting.IsReady());
        Assert.False(Counting.Initialized);
        // Waking comes before initializing, and a read that has to create the manager initializes
        // it once in total, not once for the wake and again for the read.
        Assert.Equal(["awake", "init"], Counting.Calls);
    }

    [Fact]
    public void AManagerThatNeverReportsReadyIsInitializedOnEveryRead()
    {
        using var engine = TestEngine.Start();
        Counting.Inits = 0;
        Counting.Calls = [];
        var first = Counting.Instance;
        var second = Counting.Instance;
        _ = Counting.Instance;

        Assert.Same(first, second);
        // One call for each of the three reads. The creating read counts once, so the total is 3
        // and not 4.
        Assert.Equal(3, Counting.Inits);
        Assert.False(Counting.Initialized);
    }

    [Fact]
    public void AManagerThatReportsReadyIsAPlainReadAfterwards()
    {
        using var engine = TestEngine.Start();
        SelfReady.Inits = 0;

        var a = SelfReady.Instance;
        var b = SelfReady.Instance;

        Assert.Same(a, b);
        // The first read creates and initializes; the second finds _initialized set and leaves
        // Initialize alone.
        Assert.Equal(1, SelfReady.Inits);
        Assert.True(SelfReady.Initialized);
    }

    /// <summary>
    /// Records the object's name with each call, so the test can tell an adopted object from a
    /// newly created one.
    /// </summary>
    public sealed class Placed : SingletonBehaviour<Placed>
    {
        public static List<string> Calls = [];

        protected override void OnSingletonAwake() => Calls.Add("awake:" + Name);

        protected override void Initialize() => Calls.Add("init:" + Name);
    }

    [Fact]
    public void InstanceAdoptsTheObjectAlreadyInTheScene()
    {
        using var engine = TestEngine.Start();
        Placed.Calls = [];
        // The object is active, so AddComponent wakes the manager at once. It has already been
        // through awake and init before anybody reads Instance.
        var placed = new GameObject("placed").AddComponent<Placed>();

        Assert.True(Placed.Exists);
        Assert.Same(placed, Placed.Instance);
        Assert.Single(GameObject.FindObjectsByType<Placed>());
        // The first two entries come from waking and the third from the Instance read, which
        // initializes again because Placed never reports ready. Exists adds nothing.
        Assert.Equal(["awake:placed", "init:placed", "init:placed"], Placed.Calls);
    }

    public sealed class Early : SingletonBehaviour<Early>
    {
        public static List<string> Calls = [];

        protected override void OnSingletonAwake() => Calls.Add("awake");

        protected override void Initialize() => Calls.Add("init");
    }

    /// <summary>
    /// Reads the manager from its own Awake, the moment at which a neighbour on the same object may
    /// not have woken yet.
    /// </summary>
    public sealed class EarlyReader : Behaviour
    {
        public Early? Seen;

        protected override void Awake() => Seen = Early.Instance;
    }

    [Fact]
    public void AnAdoptedObjectThatHasNotWokenIsInitializedFirstAndWakesLater()
    {
        using var engine = TestEngine.Start();
        Early.Calls = [];
        // The reader wakes first, while the manager on the same object is active but not yet awake.
        var holder = new GameObject("holder");
        // Switched off, the object lets both components be added without waking either. Switching
        // it on then wakes them in the order they were added, so the reader must be added first.
        holder.SetActive(false);
        var reader = holder.AddComponent<EarlyReader>();
        var manager = holder.AddComponent<Early>();

        holder.SetActive(true);

        Assert.Same(manager, reader.Seen);
        // The first init comes from the reader's Instance call. The manager's own wake follows
        // with awake and a second init, so an Initialize that does not report ready has to bear
        // running before OnSingletonAwake and again after it.
        Assert.Equal(["init", "awake", "init"], Early.Calls);
        Assert.Single(GameObject.FindObjectsByType<Early>());
    }

    public sealed class Stale : SingletonBehaviour<Stale>;

    /// <summary>
    /// Brings about the one state a destroy handler cannot tidy up: the static reference points at
    /// a manager that was adopted but never woke.
    /// </summary>
    public sealed class StaleMaker : Behaviour
    {
        public Stale? Adopted;

        protected override void Awake()
        {
            // Adopt the manager before it wakes, then switch the object off and remove it: the manager never
            // wakes, so its destroy handler never runs either.
            Adopted = Stale.Instance;
            GameObject.SetActive(false);
            GameObject.DestroyImmediate(GameObject);
        }
    }

    [Fact]
    public void AnAdoptedManagerDestroyedBeforeItWokeIsForgottenAndReplaced()
    {
        using var engine = TestEngine.Start();
        var holder = new GameObject("holder");
        holder.SetActive(false);
        // The maker goes on before the manager so that its Awake runs first. The other way round
        // Stale would wake normally and the case would be lost.
        var maker = holder.AddComponent<StaleMaker>();
        holder.AddComponent<Stale>();
        holder.SetActive(true);

        Assert.NotNull(maker.Adopted);
        Assert.True(maker.Adopted.IsDestroyed);
        // No destroy handler ran to clear the reference, so Exists has to notice by itself that
        // the adopted object is destroyed.
        Assert.False(Stale.Exists);
        var fresh = Stale.Instance;
        Assert.NotNull(fresh);
        Assert.False(fresh.IsDestroyed);
        Assert.NotSame(maker.Adopted, fresh);
    }

    /// <summary>
    /// Reads its own Instance from inside Initialize. Depth counts the calls that are open at the
    /// moment, MaxDepth keeps the deepest nesting and Inits the total.
    /// </summary>
    public sealed class Reentrant : SingletonBehaviour<Reentrant>
    {
        public static int Depth;
        public static int MaxDepth;
        public static int Inits;
        public static bool MarkReadyAtDepth2;

        protected override void Initialize()
        {
            Inits++;
            Depth++;
            MaxDepth = System.Math.Max(MaxDepth, Depth);
            // Reporting ready in the second call ends the recursion: the read that follows at
            // depth 2 finds _initialized set and returns without a third call.
            if (Depth == 2 && MarkReadyAtDepth2)
            {
                _initialized = true;
            }

            // The limit keeps the recursion finite even when readiness is never reported.
            if (Depth < 3)
            {
                // Reading our own Instance before reporting ready calls Initialize again, from inside itself.
                _ = Instance;
            }

            Depth--;
        }
    }

    [Fact]
    public void ReadingInstanceInsideInitializeBeforeReportingReadyReentersInitialize()
    {
        using var engine = TestEngine.Start();
        // Must be set before the first read, because that read already runs the whole nest of
        // calls.
        Reentrant.MarkReadyAtDepth2 = true;

        var instance = Reentrant.Instance;

        Assert.NotNull(instance);
        Assert.Equal(2, Reentrant.MaxDepth);
        // One outer and one nested call. When the outer call returns, the manager is already
        // marked ready, so the read that started it all does not initialize again.
        Assert.Equal(2, Reentrant.Inits);
        Assert.True(Reentrant.Initialized);
        _ = Reentrant.Instance;
        Assert.Equal(2, Reentrant.Inits);
    }

    public sealed class Disposable : SingletonBehaviour<Disposable>
    {
        public static int Destroys;

        protected override void Initialize() => _initialized = true;

        protected override void OnSingletonDestroy() => Destroys++;
    }

    [Fact]
    public void InstanceAfterDisposeIsTheOldOneUntilTheFrameEndsThenANewOne()
    {
        using var engine = TestEngine.Start();
        var first = Disposable.Instance!;
        // Drops whatever creating the manager logged, so that the lines counted below come from
        // Dispose.
        engine.Log.Clear();

        Disposable.Dispose();
        // The second call in the same frame must neither warn again nor destroy twice, which the
        // single warning and the count of 1 below confirm.
        Disposable.Dispose();

        // Dispose only schedules the destruction. Until the frame ends, readers still get the old
        // manager and no replacement is made beside it.
        Assert.Same(first, Disposable.Instance);
        Assert.Single(engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Message == "Dispose: " + first.Name);

        // Ends the frame and carries out the destruction, and with it OnSingletonDestroy.
        engine.Step();

        Assert.True(first.IsDestroyed);
        Assert.Equal(1, Disposable.Destroys);
        Assert.False(Disposable.Exists);
        var second = Disposable.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void DisposeWithoutAnInstanceWritesNothing()
    {
        using var engine = TestEngine.Start();
        engine.Log.Clear();

        SelfReadyNeverMade.Dispose();

        Assert.Empty(engine.Log.Lines);
        Assert.False(SelfReadyNeverMade.Exists);
    }

    /// <summary>
    /// Nothing reads its Instance, so Dispose and Exists meet a type that has never had a manager.
    /// </summary>
    public sealed class SelfReadyNeverMade : SingletonBehaviour<SelfReadyNeverMade>;

    /// <summary>
    /// The switches are set while the first manager wakes. The first read therefore still creates
    /// one, and the ban on creating applies from then on.
    /// </summary>
    public sealed class NoCreate : SingletonBehaviour<NoCreate>
    {
        protected override void OnSingletonAwake()
        {
            createIfDoesntExist = false;
            setToNullAfterDestroy = false;
        }
    }

    [Fact]
    public void WithCreationOffADestroyedManagerIsNotRemade()
    {
        using var engine = TestEngine.Start();
        var first = NoCreate.Instance!;

        GameObject.Destroy(first.GameObject);
        engine.Step();

        Assert.False(NoCreate.Exists);
        Assert.False(NoCreate.IsReady());
        Assert.False(NoCreate.Initialized);
        // With creation off, a read after the destruction gives null, so callers of such a manager
        // must be ready for it. The search below confirms that no object was made on the side.
        Assert.Null(NoCreate.Instance);
        Assert.Empty(GameObject.FindObjectsByType<NoCreate>());
    }

    /// <summary>
    /// Records names so that the calls of the live manager and of its duplicate can be told apart.
    /// </summary>
    public sealed class Dup : SingletonBehaviour<Dup>
    {
        public static List<string> Calls = [];

        protected override void OnSingletonAwake() => Calls.Add("awake:" + Name);

        protected override void Initialize() => Calls.Add("init:" + Name);
    }

    [Fact]
    public void ADuplicateIsInitializedThenQuietlyDestroyedAtTheEndOfTheFrame()
    {
        using var engine = TestEngine.Start();
        Dup.Calls = [];
        var live = new GameObject("live").AddComponent<Dup>();
        engine.Log.Clear();

        // Wakes at once, finds the place taken and is marked for destruction, which happens at the
        // end of the frame.
        var duplicate = new GameObject("dup").AddComponent<Dup>();

        // The duplicate gets Initialize but not OnSingletonAwake, so an Initialize with outside
        // effects also runs for an object about to go. The list is compared before Instance is
        // read, as that read would add another init:live.
        Assert.Equal(["awake:live", "init:live", "init:dup"], Dup.Calls);
        Assert.Same(live, Dup.Instance);
        engine.Step();
        Assert.True(duplicate.IsDestroyed);
        Assert.False(live.IsDestroyed);
        Assert.Same(live, Dup.Instance);
        // Removing a duplicate is no error: nothing above or beside the Info level may be logged
        // for it.
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// Throws from Initialize for as long as Fail is set, and reports ready once it is cleared.
    /// </summary>
    public sealed class Failing : SingletonBehaviour<Failing>
    {
        public static bool Fail = true;

        protected override void Initialize()
        {
            if (Fail)
            {
                throw new InvalidOperationException("start failed");
            }

            _initialized = true;
        }

        protected override void Awake()
        {
            try
            {
                base.Awake();
            }
            catch (InvalidOperationException)
            {
                // The first start fails while waking too; the reads below see it again.
            }
        }
    }

    [Fact]
    public void AFailingInitializeReachesTheReaderAndReleasesTheLock()
    {
        using var engine = TestEngine.Start();
        Failing.Fail = true;
        // Placing the manager by hand runs the failing start inside Awake, where the override
        // catches it, so the reads below start from an object that exists but is not initialized.
        _ = new GameObject("failing").AddComponent<Failing>();

        // The read runs Initialize again because the manager is not ready, and the exception
        // passes unchanged to whoever reads.
        Assert.Equal("start failed", Assert.Throws<InvalidOperationException>(() => Failing.Instance).Message);

        // Were the lock still held, this read would block; it gets the same failure instead.
        Exception? seenByOther = null;
        // A second thread is needed because a thread may enter again a lock it already holds. A
        // read on the test's own thread would get through even if the lock had been left taken.
        var other = new Thread(() =>
        {
            try
            {
                _ = Failing.Instance;
            }
            catch (Exception ex)
            {
                // Kept for the test thread to check, since an exception that leaves a thread
                // unhandled ends the process.
                seenByOther = ex;
            }
        });
        other.Start();
        // The time limit turns a blocked read into a failed assertion instead of a test run that
        // hangs.
        Assert.True(other.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal("start failed", Assert.IsType<InvalidOperationException>(seenByOther).Message);

        // The failure is not remembered: once the cause is gone, the next read initializes the
        // same manager successfully.
        Failing.Fail = false;
        Assert.NotNull(Failing.Instance);
        Assert.True(Failing.Initialized);
    }

    /// <summary>
    /// Throws from its cleanup hook, to show that the static state is cleared no matter how the
    /// hook ends.
    /// </summary>
    public sealed class BadDestroy : SingletonBehaviour<BadDestroy>
    {
        protected override void OnSingletonDestroy() => throw new InvalidOperationException("cleanup failed");
    }

    [Fact]
    public void AFailingDestroyHookStillLeavesTheTypeWithoutAnInstance()
    {
        using var engine = TestEngine.Start();
        var first = BadDestroy.Instance!;

        GameObject.Destroy(first.GameObject);
        engine.Step();

        Assert.False(BadDestroy.Exists);
        // A new manager is made, so the destroyed one was let go although its hook threw.
        Assert.NotSame(first, BadDestroy.Instance);
    }

    public sealed class Survivor : IndestructibleSingletonBehaviour<Survivor>
    {
        protected override void Initialize() => _initialized = true;
    }

    public sealed class SceneBound : SingletonBehaviour<SceneBound>
    {
        protected override void Initialize() => _initialized = true;
    }

    [Fact]
    public void AnIndestructibleManagerSurvivesASceneLoadWhileASceneBoundOneComesBackFresh()
    {
        using var engine = TestEngine.Start();
        SceneManager.Register("one", _ => { });
        SceneManager.Register("two", _ => { });
        // Both managers are made after this load, so SceneBound belongs to scene one and goes with
        // it when scene two replaces it.
        SceneManager.LoadScene("one");
        var survivor = Survivor.Instance!;
        var bound = SceneBound.Instance!;

        SceneManager.LoadScene("two");
        engine.Step();

        Assert.Same(survivor, Survivor.Instance);
        Assert.False(survivor.IsDestroyed);
        // Surviving means the same object with its state: the manager is still initialized and
        // needs no second start.
        Assert.True(Survivor.Initialized);
        Assert.True(bound.IsDestroyed);
        var fresh = SceneBound.Instance;
        Assert.NotNull(fresh);
        Assert.NotSame(bound, fresh);
        // The replacement is created by the read, after the change, and therefore lands in the
        // scene that is loaded by then.
        Assert.Equal("two", fresh.GameObject.Scene!.Name);
    }

    public sealed class Nested : IndestructibleSingletonBehaviour<Nested>;

    [Fact]
    public void AnIndestructibleManagerMovesToTheRootKeepingItsWorldPlace()
    {
        using var engine = TestEngine.Start();
        var parent = new GameObject("holder");
        parent.Transform.Position = new Vector3(3, 4, 0);
        var child = new GameObject("nested", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 1, 0);

        // Waking happens inside AddComponent, and the move to the root with it, so the checks need
        // no Step.
        var nested = child.AddComponent<Nested>();

        Assert.Null(nested.Transform.Parent);
        // The parent stood at (3, 4, 0) and the child at (1, 1, 0) within it, so the world
        // position to keep is (4, 5, 0).
        Assert.Equal(new Vector3(4, 5, 0), nested.Transform.Position);
        Assert.Equal(SceneManager.DONT_DESTROY_ON_LOAD_NAME, nested.GameObject.Scene!.Name);
    }

    public sealed class NestedPanel : IndestructibleSingletonBehaviour<NestedPanel>;

    [Fact]
    public void AnIndestructibleInterfaceObjectKeepsItsLocalPlacement()
    {
        using var engine = TestEngine.Start();
        var parent = new GameObject("canvas");
        parent.Transform.Position = new Vector3(3, 4, 0);
        var child = new GameObject("panel", parent.Transform);
        // Has to be on the object before the manager is added, because the manager is moved while
        // it wakes and the RectTransform decides which position is kept.
        child.AddComponent<Velmor.Engine.UI.RectTransform>();
        child.Transform.LocalPosition = new Vector3(1, 1, 0);

        var panel = child.AddComponent<NestedPanel>();

        Assert.Null(panel.Transform.Parent);
        // Here the local (1, 1, 0) is kept and not the world position (4, 5, 0) that Nested keeps
        // in the same arrangement.
        Assert.Equal(new Vector3(1, 1, 0), panel.Transform.LocalPosition);
    }

    public sealed class SettingsData
    {
        public int Value;
    }

    public sealed class WithData : SingletonBehaviour<WithData, SettingsData>
    {
        /// <summary>
        /// Makes the loaded data, which the base class holds in _Data, readable for the tests.
        /// </summary>
        public static SettingsData? Data => _Data;
    }

    public sealed class MissingData
    {
    }

    public sealed class WithMissingData : SingletonBehaviour<WithMissingData, MissingData>
    {
        public static MissingData? Data => _Data;
    }

    /// <summary>
    /// Shares the data type and so the resource path with WithMissingData, but descends from the
    /// other base class, whose name must then appear in the log line.
    /// </summary>
    public sealed class SurvivorWithMissingData : IndestructibleSingletonBehaviour<SurvivorWithMissingData, MissingData>
    {
        public static MissingData? Data => _Data;
    }

    [Fact]
    public void TheDataAssetIsLoadedOnWakeAndKeptAcrossRecreation()
    {
        using var engine = TestEngine.Start();
        var asset = new SettingsData { Value = 7 };
        // The path is a fixed folder followed by the name of the data type, not that of the
        // manager.
        Resources.Register("SingletonBehaviourData/SettingsData", asset);
        try
        {
            var first = WithData.Instance!;
            Assert.Same(asset, WithData.Data);

            // With the asset gone from the registry, a second load would find nothing. The new
            // manager can have the same data only because it was kept when the first one was
            // destroyed.
            Resources.Unregister("SingletonBehaviourData/SettingsData");
            GameObject.Destroy(first.GameObject);
            engine.Step();
            Assert.NotSame(first, WithData.Instance);
            Assert.Same(asset, WithData.Data);
        }
        finally
        {
            // Covers the case where an assertion fails before the call above, so the asset is not
            // left registered for another test.
            Resources.Unregister("SingletonBehaviourData/SettingsData");
        }
    }

    [Fact]
    public void AMissingDataAssetIsLoggedNotThrownAndTriedAgainOnTheNextWake()
    {
        using var engine = TestEngine.Start();
        engine.Log.Clear();

        var first = WithMissingData.Instance!;
        _ = SurvivorWithMissingData.Instance!;

        Assert.Null(WithMissingData.Data);
        var lines = engine.Log.Lines.Where(l => l.Level == LogLevel.Exception).Select(l => l.Message).ToList();
        // One line per manager: the missing asset is reported when the manager wakes, and creating
        // the manager succeeds without it.
        Assert.Equal(2, lines.Count);
        Assert.Contains("SingletonBehaviour<WithMissingData, MissingData> - Could not load Data from SingletonBehaviourData/MissingData", lines[0], StringComparison.Ordinal);
        Assert.Contains("IndestructibleSingletonBehaviour<SurvivorWithMissingData, MissingData> - Could not load Data from SingletonBehaviourData/MissingData", lines[1], StringComparison.Ordinal);

        var late = new MissingData();
        Resources.Register("SingletonBehaviourData/MissingData", late);
        try
        {
            // Registering the asset does nothing for a manager that is already awake. It has to be
            // destroyed and made anew, as the load is tried on waking.
            GameObject.Destroy(first.GameObject);
            engine.Step();
            _ = WithMissingData.Instance;
            Assert.Same(late, WithMissingData.Data);
        }
        finally
        {
            Resources.Unregister("SingletonBehaviourData/MissingData");
        }
    }

    public sealed class Designed : IndestructibleSingletonBehaviourWithCreationHelper<Designed, TemplateInstanceCreationHelper<Designed>>
    {
        /// <summary>
        /// Set to 42 on the template. A manager made from scratch would have 0 here, so the value
        /// shows where the instance came from.
        /// </summary>
        public int Tuning;
    }

    public sealed class DesignedPointer : TemplatePointerAsset<Designed>;

    public sealed class Undesigned : SingletonBehaviourWithCreationHelper<Undesigned, TemplateInstanceCreationHelper<Undesigned>>;

    [Fact]
    public void ATemplateManagerIsACopyOfItsTemplate()
    {
        using var engine = TestEngine.Start();
        var templateObject = new GameObject("DesignedTemplate");
        // Must happen before AddComponent: on an active object Designed would wake at once and
        // become the singleton itself instead of serving as a template.
        templateObject.SetActive(false);
        templateObject.AddComponent<Designed>().Tuning = 42;
        // The pointer is looked up by the name of the manager type and leads to the template
        // component.
        Resources.Register("TemplatePointerData/Designed", new DesignedPointer { Template = templateObject.GetComponent<Designed>() });
        try
        {
            var designed = Designed.Instance;

            Assert.NotNull(designed);
            Assert.NotSame(templateObject, designed.GameObject);
            Assert.Equal(42, designed.Tuning);
            // The template is switched off but the copy is on; otherwise the manager would never
            // wake.
            Assert.True(designed.GameObject.ActiveSelf);
            Assert.Same(designed, Designed.Instance);
        }
        finally
        {
            Resources.Unregister("TemplatePointerData/Designed");
        }
    }

    [Fact]
    public void AMissingTemplatePointerIsLoggedAndInstanceStaysEmpty()
    {
        using var engine = TestEngine.Start();
        engine.Log.Clear();

        // A missing pointer gives null and a log line, not an exception, and no plain manager is
        // created as a fallback.
        Assert.Null(Undesigned.Instance);
        engine.Step();

        // Exactly one line, even after a full frame. It names the path searched and the asset type
        // expected there, which is what somebody adding the asset needs to know.
        var line = Assert.Single(engine.Log.Lines, l => l.Level == LogLevel.Exception).Message;
        Assert.Contains("TemplateInstanceCreationHelper<Undesigned> - Could not load Data from TemplatePointerData/Undesigned", line, StringComparison.Ordinal);
        Assert.Contains("TemplatePointerAsset<Undesigned>", line, StringComparison.Ordinal);
        Assert.False(Undesigned.Exists);
    }
}
