/*
 * Pins down when the engine calls the methods of a behaviour and when it resumes coroutines.
 * Recorder writes its lifecycle calls into a static journal, which LifecycleTests clears before a
 * test and often again after a first Step, so that only the frame of interest is compared. Several
 * tests change the set of behaviours while the update walk is running, through probes with an
 * Armed flag that act once and then behave normally. RoutineTests does the same for coroutines,
 * using lists filled by small iterators and a Host behaviour to run them on.
 */
using System.Collections;
using Velmor.Engine;

namespace Velmor.Tests.Engine;

/// <summary>Records every lifecycle call into a shared journal.</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Static, so it collects the calls of all Recorders in the order they happen, across objects,
    /// and keeps them until a test clears it.
    /// </summary>
    public static readonly List<string> Journal = [];

    /// <summary>
    /// On an active object Awake and OnEnable run inside AddComponent, before a caller can set the
    /// label, so those two entries still read "r". A new label shows from the next call on.
    /// </summary>
    public string Label = "r";

    protected override void Awake() => Journal.Add(Label + ".Awake");

    protected override void OnEnable() => Journal.Add(Label + ".OnEnable");

    protected override void Start() => Journal.Add(Label + ".Start");

    protected override void Update() => Journal.Add(Label + ".Update");

    protected override void LateUpdate() => Journal.Add(Label + ".LateUpdate");

    protected override void OnDisable() => Journal.Add(Label + ".OnDisable");

    protected override void OnDestroy() => Journal.Add(Label + ".OnDestroy");
}

public sealed class LifecycleTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();

    public LifecycleTests() => Recorder.Journal.Clear();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void CallsComeInLifecycleOrder()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        // Both calls have already happened when AddComponent returns; Start waits for the first
        // frame.
        Assert.Equal(["r.Awake", "r.OnEnable"], Recorder.Journal);

        engine.Step();
        engine.Step();
        // Requested before the third Step, which still runs Update and LateUpdate in full and only
        // then disables and destroys. That is why three update pairs come before OnDisable.
        GameObject.Destroy(go);
        Assert.False(go.IsDestroyed);
        engine.Step();

        Assert.Equal(
            ["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate", "r.Update", "r.LateUpdate", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy"],
            Recorder.Journal);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void InactiveObjectDefersAwakeUntilActivated()
    {
        var go = new GameObject("a");
        // Has to come before AddComponent, which would otherwise wake the Recorder at once.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        engine.Step();
        Assert.Empty(Recorder.Journal);
        Assert.False(r.IsActiveAndEnabled);

        go.SetActive(true);
        Assert.Equal(["r.Awake", "r.OnEnable"], Recorder.Journal);
        engine.Step();
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], Recorder.Journal);
    }

    [Fact]
    public void DisabledBehaviourAwakesButDoesNotEnableOrStart()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        // Awake depends only on the object being active, whereas OnEnable and Start also need the
        // behaviour to be enabled. Setting this before activation separates the two conditions.
        r.Enabled = false;
        go.SetActive(true);
        engine.Step();
        Assert.Equal(["r.Awake"], Recorder.Journal);

        r.Enabled = true;
        engine.Step();
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], Recorder.Journal);
    }

    [Fact]
    public void DeactivatingParentDisablesChildrenAndReactivatingDoesNotRestart()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        child.AddComponent<Recorder>();
        engine.Step();
        // Drops the Awake, OnEnable, Start and first update entries, so that a second Start or
        // Awake after reactivation would stand out.
        Recorder.Journal.Clear();

        parent.SetActive(false);
        // The child's own flag stays true and only the effective state turns false, so switching
        // the parent back on restores the child without touching it.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        // A frame while inactive; it must leave no entry between OnDisable and OnEnable.
        engine.Step();
        parent.SetActive(true);
        engine.Step();

        Assert.Equal(["r.OnDisable", "r.OnEnable", "r.Update", "r.LateUpdate"], Recorder.Journal);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrame()
    {
        var go = new GameObject("a");
        go.AddComponent<Spawner>();
        engine.Step();
        // The new Recorder awakes at once but gets no Start, Update or LateUpdate in the frame it
        // was added, even though the frame was still running.
        Assert.Equal(["r.Awake", "r.OnEnable"], Recorder.Journal);
        engine.Step();
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], Recorder.Journal);
    }

    [Fact]
    public void ExceptionInUpdateIsLoggedAndOthersStillRun()
    {
        // Created before the good one, so its exception comes first and would stop the Recorder if
        // it escaped the walk.
        new GameObject("bad").AddComponent<Thrower>();
        new GameObject("good").AddComponent<Recorder>();
        engine.Step();
        Assert.Contains("r.Update", Recorder.Journal);
        Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void BehaviourTurnedOffAndOnDuringTheWalkRunsNoMoreThisFrame()
    {
        // The first behaviour adds enough new ones to grow the walk's storage, then switches the second off
        // and on again: the second must not update from its old slot, and runs once from the next frame.
        var flipper = new GameObject("flipper").AddComponent<Flipper>();
        // Created after the flipper, so its turn is still ahead when the flipper switches it off
        // and on.
        var target = new GameObject("target").AddComponent<Recorder>();
        target.Label = "t";
        flipper.Target = target;
        engine.Step();
        Recorder.Journal.Clear();

        flipper.Armed = true;
        engine.Step();
        Assert.DoesNotContain("t.Update", Recorder.Journal);
        // Only the update walk leaves it out. LateUpdate is a later walk, and by then the target
        // is enabled again, so it still runs in this frame.
        Assert.Equal(["t.OnDisable", "t.OnEnable", "t.LateUpdate"], Recorder.Journal.Where(e => e.StartsWith("t.", StringComparison.Ordinal)));

        Recorder.Journal.Clear();
        engine.Step();
        // Exactly one: none would mean the behaviour was lost on being re-enabled, two that it was
        // left registered twice.
        Assert.Equal(1, Recorder.Journal.Count(e => e == "t.Update"));
    }

    [Fact]
    public void SeveralThrowingUpdatesInOneFrameEachLogAndTheRestRun()
    {
        for (var i = 0; i < 3; i++)
        {
            new GameObject("bad").AddComponent<Thrower>();
            // Throwing and good behaviours alternate, so the walk has to resume after each
            // exception and not only after the first.
            new GameObject("good").AddComponent<Recorder>().Label = "g" + i;
        }

        engine.Step();
        // The leading dot keeps "g0.LateUpdate" out, since that ends in "LateUpdate" without a dot
        // before "Update".
        Assert.Equal(["g0.Update", "g1.Update", "g2.Update"], Recorder.Journal.Where(e => e.EndsWith(".Update", StringComparison.Ordinal)));
        Assert.Equal(3, engine.Log.Lines.Count(l => l.Level == LogLevel.Exception && l.Message.Contains("boom", StringComparison.Ordinal)));
    }

    [Fact]
    public void BehavioursSwitchedOffOrDestroyedAheadInALongWalkAreSkipped()
    {
        // Every tenth behaviour switches off the one 16 slots on and destroys the object of the one 32 slots on,
        // so holes open just ahead of the running slot all through a walk of a few hundred.
        var all = new List<Culler>();
        for (var i = 0; i < 300; i++)
        {
            var c = new GameObject("c" + i).AddComponent<Culler>();
            c.Label = "c" + i;
            all.Add(c);
        }

        for (var i = 0; i < all.Count; i += 10)
        {
            // The last few have no partner that far ahead: index 290 would need 306, so it gets
            // null and only logs its own update.
            all[i].SwitchOff = i + 16 < all.Count ? all[i + 16] : null;
            all[i].Destroy = i + 32 < all.Count ? all[i + 32] : null;
        }

        // Runs with nothing armed, so that all 300 are started and in the walk before the frame
        // under test.
        engine.Step();
        Recorder.Journal.Clear();
        foreach (var c in all)
        {
            c.Armed = true;
        }

        engine.Step();

        // The tenth ones themselves are never hit (16 and 32 on are not multiples of ten), so each of them acts.
        var gone = Enumerable.Range(0, all.Count / 10).SelectMany(k => new[] { (k * 10) + 16, (k * 10) + 32 }).Where(i => i < all.Count).ToHashSet();
        var expected = Enumerable.Range(0, all.Count).Where(i => !gone.Contains(i)).Select(i => "c" + i + ".Update").ToList();
        Assert.Equal(expected, Recorder.Journal);
        // False covers both cases: the ones ending in 6 were switched off, those ending in 2 were
        // destroyed.
        Assert.All(gone, i => Assert.False(all[i].IsActiveAndEnabled));
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level == LogLevel.Exception);

        Recorder.Journal.Clear();
        // Armed was cleared in the previous frame, so nothing more is removed and the same 244
        // must run again, none twice and none missing.
        engine.Step();
        Assert.Equal(expected, Recorder.Journal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWalkWhoseStorageGrewAndThatThrewSkipsWhatWasSwitchedOffOrDestroyedAhead(bool throwFirst)
    {
        // One behaviour grows the walk's storage, one throws (before or after the growth), then one switches off
        // a behaviour ahead and destroys the object of the next: the walk resumes after the throw and runs
        // neither of the two, nor any behaviour added this frame.
        Grower grower;
        ArmedThrower thrower;
        if (throwFirst)
        {
            thrower = new GameObject("thrower").AddComponent<ArmedThrower>();
            grower = new GameObject("grower").AddComponent<Grower>();
        }
        else
        {
            grower = new GameObject("grower").AddComponent<Grower>();
            thrower = new GameObject("thrower").AddComponent<ArmedThrower>();
        }

        var cullers = new List<Culler>();
        // Created after the grower and the thrower, so storage growth and exception both lie
        // behind the walk when "c" acts on the two behaviours following it.
        foreach (var label in new[] { "c", "off", "gone", "last" })
        {
            var c = new GameObject(label).AddComponent<Culler>();
            c.Label = label;
            cullers.Add(c);
        }

        cullers[0].SwitchOff = cullers[1];
        cullers[0].Destroy = cullers[2];
        // Starts all of them unarmed; arming takes place only afterwards, so everything happens
        // within one walk.
        engine.Step();
        Recorder.Journal.Clear();

        grower.Armed = true;
        thrower.Armed = true;
        cullers[0].Armed = true;
        engine.Step();

        Assert.Equal(["c.Update", "last.Update"], Recorder.Journal);
        Assert.Single(engine.Log.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("boom", StringComparison.Ordinal));
        Assert.Equal(600, grower.Fillers.Count);
        // Behaviours added during the walk wait for the next frame, where each of the 600 must run
        // exactly once.
        Assert.All(grower.Fillers, f => Assert.Equal(0, f.Updates));

        Recorder.Journal.Clear();
        engine.Step();
        Assert.Equal(["c.Update", "last.Update"], Recorder.Journal);
        Assert.All(grower.Fillers, f => Assert.Equal(1, f.Updates));
    }

    /// <summary>
    /// Logs its update and, when armed, removes up to two other behaviours in the middle of the
    /// walk. The entry is written first, so it shows that this behaviour ran whatever it does next.
    /// </summary>
    private sealed class Culler : Behaviour
    {
        public string Label = "";
        public bool Armed;
        public Culler? SwitchOff;
        public Culler? Destroy;

        protected override void Update()
        {
            Recorder.Journal.Add(Label + ".Update");
            if (!Armed)
            {
                return;
            }

            // Cleared before acting, so the removals happen in one frame only.
            Armed = false;
            if (SwitchOff != null)
            {
                SwitchOff.Enabled = false;
            }

            if (Destroy != null)
            {
                // Takes effect inside the walk, while Destroy would wait for the end of the frame
                // and let the target still update.
                GameObject.DestroyImmediate(Destroy.GameObject);
            }
        }
    }

    private sealed class Flipper : Behaviour
    {
        public Recorder? Target;
        public bool Armed;

        protected override void Update()
        {
            if (!Armed)
            {
                return;
            }

            Armed = false;
            // Added before the target is toggled, so the walk's storage has already grown when the
            // target leaves and re-enters it.
            for (var i = 0; i < 600; i++)
            {
                new GameObject("filler").AddComponent<Filler>();
            }

            Target!.Enabled = false;
            Target.Enabled = true;
        }
    }

    private sealed class Filler : Behaviour
    {
        protected override void Update()
        {
        }
    }

    private sealed class Grower : Behaviour
    {
        /// <summary>
        /// Keeps the new behaviours so that the test can count their updates one by one.
        /// </summary>
        public readonly List<CountingFiller> Fillers = [];
        public bool Armed;

        protected override void Update()
        {
            if (!Armed)
            {
                return;
            }

            Armed = false;
            for (var i = 0; i < 600; i++)
            {
                Fillers.Add(new GameObject("filler").AddComponent<CountingFiller>());
            }
        }
    }

    private sealed class CountingFiller : Behaviour
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    private sealed class ArmedThrower : Behaviour
    {
        public bool Armed;

        protected override void Update()
        {
            if (Armed)
            {
                // Has to precede the throw, since nothing after it would run; this limits the
                // probe to one exception.
                Armed = false;
                throw new InvalidOperationException("boom");
            }
        }
    }

    [Fact]
    public void NeverAwokenBehaviourGetsNoOnDestroy()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        go.AddComponent<Recorder>();
        GameObject.Destroy(go);
        engine.Step();
        // Neither OnDisable nor OnDestroy is called, because teardown only answers an Awake that
        // took place; the object itself is destroyed all the same.
        Assert.Empty(Recorder.Journal);
        Assert.True(go.IsDestroyed);
    }

    private sealed class Spawner : Behaviour
    {
        private bool done;

        protected override void Update()
        {
            if (!done)
            {
                // Spawns once only; a second Recorder in the next frame would add entries to the
                // exact list the test compares.
                done = true;
                new GameObject("spawned").AddComponent<Recorder>();
            }
        }
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}

public sealed class RoutineTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    private static Host NewHost() => new GameObject("host").AddComponent<Host>();

    [Fact]
    public void RunsAtOnceUpToFirstYieldThenOncePerFrame()
    {
        var host = NewHost();
        var log = new List<int>();
        host.StartCoroutine(Counter(log));
        // The part before the first yield runs inside StartCoroutine, so 0 is logged without a
        // Step.
        Assert.Equal([0], log);
        engine.Step();
        Assert.Equal([0, 1], log);
        engine.Step();
        Assert.Equal([0, 1, 2], log);
    }

    [Fact]
    public void WaitForSecondsUsesScaledTimeAndFreezesAtTimeScaleZero()
    {
        var host = NewHost();
        var done = false;
        host.StartCoroutine(After(new WaitForSeconds(1f), () => done = true));
        engine.RunFor(0.5);
        Assert.False(done);
        Time.TimeScale = 0f;
        engine.RunFor(5);
        Assert.False(done);
        // Half a second is used up and the frozen five seconds add nothing. At double speed 0.26 s
        // counts as 0.52, which brings the total to 1.02 and past the wait of 1.
        Time.TimeScale = 2f;
        engine.RunFor(0.26);
        Assert.True(done);
    }

    [Fact]
    public void RealtimeWaitIgnoresTimeScale()
    {
        var host = NewHost();
        var done = false;
        Time.TimeScale = 0f;
        host.StartCoroutine(After(new WaitForSecondsRealtime(1f), () => done = true));
        // Time scale is 0 throughout, so only unscaled time can finish the wait: not yet at 0.9,
        // done at 1.1.
        engine.RunFor(0.9);
        Assert.False(done);
        engine.RunFor(0.2);
        Assert.True(done);
    }

    [Fact]
    public void NestedRoutineAndWaitUntil()
    {
        var host = NewHost();
        var gate = false;
        var log = new List<string>();
        host.StartCoroutine(Outer(log, () => gate));
        engine.Frames(3);
        Assert.Equal(["outer", "inner"], log);
        gate = true;
        // One Step is enough for the condition to be seen, the inner routine to finish and the
        // outer one to go on; no extra frame is lost between the levels.
        engine.Step();
        Assert.Equal(["outer", "inner", "inner done", "outer done"], log);
    }

    [Fact]
    public void RoutineEndsWhenHostDisabledOrDestroyed()
    {
        var a = NewHost();
        var b = NewHost();
        var countA = new List<int>();
        var countB = new List<int>();
        var ra = a.StartCoroutine(Counter(countA));
        var rb = b.StartCoroutine(Counter(countB));
        engine.Step();
        a.Enabled = false;
        GameObject.Destroy(b.GameObject);
        engine.Frames(3);
        // Enabling the host again must not revive the routine, so its count stays at 0, 1 through
        // the last frames.
        a.Enabled = true;
        engine.Frames(2);

        Assert.Equal([0, 1], countA);
        Assert.Equal([0, 1, 2], countB); // b still ran in the frame Destroy was called, then ended
        Assert.True(ra.IsDone);
        Assert.True(rb.IsDone);
    }

    [Fact]
    public void EndOfFrameResumesAfterLateUpdateInSameFrame()
    {
        var host = NewHost();
        host.StartCoroutine(EndOfFrame(host.Journal));
        engine.Step();
        Assert.Equal(["late", "eof"], host.Journal);
    }

    [Fact]
    public void WaitingOnAnotherRoutineAndStopping()
    {
        var host = NewHost();
        var log = new List<int>();
        var inner = host.StartCoroutine(Counter(log));
        var finished = false;
        // Waits on the running coroutine itself. Counter never ends by itself, so only
        // StopCoroutine can release the waiter, which shows that being stopped counts as being
        // done.
        host.StartCoroutine(After(inner, () => finished = true));
        engine.Frames(2);
        Assert.False(finished);
        host.StopCoroutine(inner);
        engine.Step();
        Assert.True(finished);
        Assert.True(inner.IsDone);
    }

    [Fact]
    public void ExceptionEndsOnlyThatRoutine()
    {
        var host = NewHost();
        var log = new List<int>();
        var bad = host.StartCoroutine(Failing());
        host.StartCoroutine(Counter(log));
        // Both routines share a host, and the counter goes on in the frame where the other one
        // throws.
        engine.Frames(2);
        Assert.True(bad.IsDone);
        Assert.Equal([0, 1, 2], log);
        Assert.True(engine.Log.Contains("routine failed"));
    }

    [Fact]
    public void WaitForTaskResumesWhenTaskCompletes()
    {
        var host = NewHost();
        var source = new TaskCompletionSource<int>();
        var done = false;
        host.StartCoroutine(After(new WaitForTask(source.Task), () => done = true));
        engine.Frames(2);
        Assert.False(done);
        source.SetResult(1);
        // Completing the task does not run the rest of the routine by itself; the test steps one
        // frame for it to resume.
        engine.Step();
        Assert.True(done);
    }

    /// <summary>
    /// Endless on purpose: the log holds one number from the start plus one for each frame in which
    /// the routine was resumed, so its length shows how long it lived.
    /// </summary>
    private static IEnumerator Counter(List<int> log)
    {
        for (var i = 0; ; i++)
        {
            log.Add(i);
            yield return null;
        }
    }

    /// <summary>
    /// Yields whatever it is given and then calls back, so one iterator tests timed waits, tasks
    /// and other coroutines alike.
    /// </summary>
    private static IEnumerator After(object wait, Action then)
    {
        yield return wait;
        then();
    }

    private static IEnumerator Outer(List<string> log, Func<bool> gate)
    {
        log.Add("outer");
        yield return Inner(log, gate);
        log.Add("outer done");
    }

    private static IEnumerator Inner(List<string> log, Func<bool> gate)
    {
        log.Add("inner");
        yield return new WaitUntil(gate);
        log.Add("inner done");
    }

    private static IEnumerator EndOfFrame(List<string> log)
    {
        // Resumes in the first Step, so the wait for the end of the frame begins during that frame
        // and must finish in it, after LateUpdate.
        yield return null;
        yield return WaitForEndOfFrame.Instance;
        log.Add("eof");
    }

    private static IEnumerator Failing()
    {
        // The yield moves the throw into a later frame, where the engine resumes the routine,
        // instead of into the StartCoroutine call.
        yield return null;
        throw new InvalidOperationException("routine failed");
    }

    public sealed class Host : Behaviour
    {
        public readonly List<string> Journal = [];

        protected override void LateUpdate()
        {
            // Logs in the first frame only, so the journal shows one "late" to compare with "eof".
            if (Time.FrameCount == 1)
            {
                Journal.Add("late");
            }
        }
    }
}
