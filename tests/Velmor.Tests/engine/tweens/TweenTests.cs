/*
 * Checks single tweens, easing curves, loops, sequences, kills and error handling on the tween
 * pass, without an engine. Tests tween local variables through getter and setter closures and step
 * the pass with Frames, 0.1 s at a time by default, so expected values follow from frame count,
 * duration and ease. The base fixture clears the static tween list before and after each test.
 * Tests that read the log add a memory sink to the static PlatformLog and remove it in a finally
 * block, so a failed assertion does not leave it attached.
 */
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.Tweens;

namespace Velmor.Tests.engine.tweens;

public sealed class TweenTests : TweenFixture
{
    /// <summary>
    /// Built from the enum itself, so an ease added later is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    /// <summary>
    /// The middle is checked only for NaN because its value differs from ease to ease.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 4);
        float mid = EaseFunctions.Evaluate(ease, 0.5f);
        Assert.False(float.IsNaN(mid));
    }

    /// <summary>
    /// Worked by hand from the usual formulas: at 0.5, InQuad is 0.5 squared, OutQuad is 1 - 0.25,
    /// and InCubic is 0.5 cubed. OutBounce at 0.5 is in its second arc: 7.5625 * (0.5 - 1.5 /
    /// 2.75)^2 + 0.75 = 0.765625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Eases_have_their_known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);

    /// <summary>
    /// Samples strictly between 0 and 1 and keeps the highest value, since the place of the peak
    /// does not matter, only that it passes 1.05.
    /// </summary>
    [Fact]
    public void Out_back_overshoots_before_settling()
    {
        float max = 0f;
        for (int i = 1; i < 100; i++)
        {
            max = MathF.Max(max, EaseFunctions.Evaluate(Ease.OutBack, i / 100f));
        }

        Assert.True(max > 1.05f);
    }

    /// <summary>
    /// Halfway from 4 to 10 is 7; a start taken at creation, when v was 0, would give 5. The final
    /// value is compared without a tolerance: although the frames run to 1.5 s, the end is written
    /// exactly.
    /// </summary>
    [Fact]
    public void A_float_tween_reads_its_start_on_first_frame_and_ends_exactly()
    {
        float v = 0f;
        var t = Tweening.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear);
        v = 4f; // changed before the first frame: that is the start
        Frames(5);
        Assert.Equal(7f, v, 3);
        Frames(10);
        Assert.Equal(10f, v);
        Assert.True(t.IsComplete);
        Assert.False(t.IsActive); // auto-killed
    }

    /// <summary>
    /// Two frames cover the 0.2 s, hence two updates; the second is followed by complete in the
    /// same frame, and then by kill, because finished tweens are dropped by default. The three
    /// spare frames must add nothing.
    /// </summary>
    [Fact]
    public void Callbacks_run_start_update_complete_once_each_in_that_order()
    {
        var log = new List<string>();
        float v = 0f;
        Tweening.To(() => v, x => v = x, 1f, 0.2f)
            .OnStart(() => log.Add("start"))
            .OnUpdate(() => log.Add("update"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        Frames(5);
        Assert.Equal(["start", "update", "update", "complete", "kill"], log);
    }

    /// <summary>
    /// Were the rest of the frame that ends the delay thrown away, v would still be 0 after the
    /// third frame.
    /// </summary>
    [Fact]
    public void Delay_holds_the_start_and_the_leftover_frame_time_is_used()
    {
        float v = 0f;
        Tweening.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.25f);
        Frames(2); // 0.2 s: still waiting
        Assert.Equal(0f, v);
        Frames(1); // 0.3 s: 0.05 s into the tween
        Assert.Equal(0.05f, v, 3);
    }

    /// <summary>
    /// The ends on the timeline are 0.15 s for the inserted tween, 0.2 s for the joined one, 0.5 s
    /// for a and then the callback, and 0.9 s for c. The log must follow these times and not the
    /// order in which the children were added.
    /// </summary>
    [Fact]
    public void Sequence_children_complete_in_timeline_order_even_when_one_frame_passes_them_all()
    {
        var log = new List<string>();
        float a = 0f, b = 0f, c = 0f;
        var seq = Tweening.Sequence();
        seq.Append(Tweening.To(() => a, x => a = x, 1f, 0.5f).OnComplete(() => log.Add("a")));
        seq.Join(Tweening.To(() => b, x => b = x, 1f, 0.2f).OnComplete(() => log.Add("b (joined, shorter)")));
        seq.AppendCallback(() => log.Add("callback"));
        seq.AppendInterval(0.3f);
        seq.Append(Tweening.To(() => c, x => c = x, 1f, 0.1f).OnComplete(() => log.Add("c")));
        seq.Insert(0.1f, Tweening.To(() => b, x => b = x, 2f, 0.05f).OnComplete(() => log.Add("inserted")));
        seq.OnComplete(() => log.Add("sequence"));

        // One step of 5 s passes the whole 0.9 s timeline, so the order cannot come from separate
        // frames.
        Tweening.Update(5f, 5f);

        Assert.Equal(["inserted", "b (joined, shorter)", "a", "callback", "c", "sequence"], log);
        Assert.Equal(0.9f, seq.Duration, 4);
        Assert.Equal(1f, a);
        Assert.Equal(1f, c);
    }

    /// <summary>
    /// The second child must read its start when its turn comes: from 10, half its way to 20 is 15.
    /// Reading it at creation would give 0 and a value of 10 here.
    /// </summary>
    [Fact]
    public void Appended_moves_of_one_value_chain_from_where_the_previous_ended()
    {
        float v = 0f;
        var seq = Tweening.Sequence()
            .Append(Tweening.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear))
            .Append(Tweening.To(() => v, x => v = x, 20f, 1f).SetEase(Ease.Linear));
        Frames(15);
        Assert.Equal(15f, v, 3);
        Frames(10);
        Assert.Equal(20f, v);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// The children all sit at time 0 and the sequence has no length. Callbacks at the same time
    /// run in the order they were added, and not before the first frame.
    /// </summary>
    [Fact]
    public void Sequence_of_callbacks_only_runs_them_on_its_first_frame()
    {
        var log = new List<int>();
        Tweening.Sequence().AppendCallback(() => log.Add(1)).AppendCallback(() => log.Add(2)).InsertCallback(0f, () => log.Add(3));
        Assert.Empty(log);
        Frames(1);
        Assert.Equal([1, 2, 3], log);
    }

    /// <summary>
    /// At 0.3 s the value is 3. A plain kill leaves it there and runs only the kill callback; a
    /// completing kill writes 10 and runs complete first.
    /// </summary>
    [Theory]
    [InlineData(false, 3f)]
    [InlineData(true, 10f)]
    public void Kill_by_target_completes_only_when_asked_and_leaves_other_targets_running(bool complete, float valueAfterKill)
    {
        float v = 0f, other = 0f;
        var log = new List<string>();
        var target = new object();
        Tweening.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetTarget(target)
            .OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        Tweening.To(() => other, x => other = x, 10f, 1f).SetEase(Ease.Linear).SetTarget(new object());
        Frames(3);
        Assert.True(Tweening.IsTweening(target));

        var killed = complete ? Tweening.Kill(target, complete: true) : Tweening.Kill(target);
        Assert.False(Tweening.IsTweening(target));

        Assert.Equal(1, killed);
        Assert.Equal(valueAfterKill, v, 3);
        Assert.Equal(complete ? ["complete", "kill"] : ["kill"], log);
        Assert.Equal(1, Tweening.ActiveCount);
        // Two more frames show that the killed tween no longer writes, while the other one reaches
        // 0.5 s and a value of 5.
        Frames(2);
        Assert.Equal(valueAfterKill, v, 3);
        Assert.Equal(5f, other, 3);
    }

    /// <summary>
    /// The kill comes at 0.2 s, before the second child has begun, yet both children reach their
    /// ends and complete in timeline order, then the sequence. The count is 1 because children are
    /// not counted apart from their sequence.
    /// </summary>
    [Fact]
    public void Kill_with_completion_jumps_to_the_end_and_runs_the_completion_of_a_sequence_and_its_children()
    {
        var log = new List<string>();
        float v = 0f, w = 0f;
        var seq = Tweening.Sequence().SetId("flight");
        seq.Append(Tweening.To(() => v, x => v = x, 10f, 1f).OnComplete(() => log.Add("move")));
        seq.Append(Tweening.To(() => w, x => w = x, 5f, 1f).OnComplete(() => log.Add("scale")));
        seq.OnComplete(() => log.Add("landed"));
        Frames(2);
        Assert.Equal(1, Tweening.KillById("flight", complete: true));
        Assert.Equal(["move", "scale", "landed"], log);
        Assert.Equal(10f, v);
        Assert.Equal(5f, w);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// An endless tween has no final end to jump to. At 1.3 s it is in its second loop, moving from
    /// 1 back to 0, so that loop's end is 0.
    /// </summary>
    [Fact]
    public void Kill_with_completion_of_an_endless_loop_stops_at_the_end_of_the_current_loop()
    {
        float v = 0f;
        var t = Tweening.To(() => v, x => v = x, 1f, 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
        Frames(13); // 1.3 s: on the way back
        t.Kill(complete: true);
        Assert.Equal(0f, v, 4);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Unscaled_tweens_run_when_the_scaled_time_stands_still()
    {
        float scaled = 0f, unscaled = 0f;
        Tweening.To(() => scaled, x => scaled = x, 1f, 1f).SetEase(Ease.Linear);
        Tweening.To(() => unscaled, x => unscaled = x, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        for (int i = 0; i < 5; i++)
        {
            // The first argument is the scaled time step and the second the unscaled one, so only
            // the tween set to unscaled time gets the five steps of 0.1 s.
            Tweening.Update(0f, 0.1f);
        }

        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 3);
    }

    /// <summary>
    /// At 2.5 s Restart is halfway through a fresh loop, while Incremental adds the two finished
    /// loops to that half and gives 2.5. Yoyo at 1.25 s is a quarter of the way back, at 0.75, and
    /// at 2.25 s it runs forward again.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 0.5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 0.75f)]
    [InlineData(LoopType.Yoyo, 2.25f, 0.25f)]
    [InlineData(LoopType.Incremental, 2.5f, 2.5f)]
    public void Loops_repeat_as_their_type_says(LoopType type, float at, float expected)
    {
        float v = 0f;
        var steps = 0;
        Tweening.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(3, type).OnStepComplete(() => steps++);
        Frames((int)MathF.Round(at / 0.05f), 0.05f);
        Assert.Equal(expected, v, 3);
        // Truncating the time gives the loops already finished, as each lasts one second: 1.25 s
        // gives 1 and 2.5 s gives 2.
        Assert.Equal((int)at, steps);
    }

    /// <summary>
    /// The distance to (30, 40, 0) is 50, and at 10 units a second that takes 5 s. One frame runs
    /// first because the distance depends on the start value, which is read then.
    /// </summary>
    [Fact]
    public void Speed_based_duration_comes_from_the_distance()
    {
        var p = Vector3.Zero;
        var t = Tweening.To(() => p, x => p = x, new Vector3(30f, 40f, 0f), 10f).SetSpeedBased();
        Frames(1);
        Assert.Equal(5f, t.Duration, 3);
    }

    /// <summary>
    /// The relative tween adds 2 to its start of 5 and ends at 7. From swaps the roles: the given 0
    /// becomes the start and the current 5 the end, so after 0.1 s b is 0.5.
    /// </summary>
    [Fact]
    public void Relative_and_from_tweens()
    {
        float a = 5f, b = 5f;
        Tweening.To(() => a, x => a = x, 2f, 1f).SetRelative();
        Tweening.To(() => b, x => b = x, 0f, 1f).SetEase(Ease.Linear).From();
        Frames(1);
        Assert.Equal(0.5f, b, 3); // from 0 towards the current 5
        Frames(20);
        Assert.Equal(7f, a);
        Assert.Equal(5f, b);
    }

    /// <summary>
    /// One short frame must move both values off their start; the following second outlasts the 0.5
    /// s tweens. The start must then be restored exactly, with no drift left over from the swings.
    /// </summary>
    [Fact]
    public void Punch_and_shake_return_to_the_start()
    {
        var p = new Vector3(1f, 2f, 0f);
        var s = new Vector3(1f, 1f, 1f);
        var punch = Tweening.Punch(() => s, x => s = x, new Vector3(0.3f, 0.3f, 0f), 0.5f);
        var shake = Tweening.Shake(() => p, x => p = x, 0.5f, new Vector3(0.5f, 0.5f, 0f));
        Frames(1, 0.07f);
        Assert.NotEqual(Vector3.One, s);
        Assert.NotEqual(new Vector3(1f, 2f, 0f), p);
        Frames(10);
        Assert.Equal(Vector3.One, s);
        Assert.Equal(new Vector3(1f, 2f, 0f), p);
        Assert.True(punch.IsComplete && shake.IsComplete);
    }

    /// <summary>
    /// The path begins at the current value, so the list holds only the corner and the end. The
    /// straight path is 20 units long and takes 100 frames, about 0.2 units a frame, so a sample
    /// should fall within 0.5 of the corner.
    /// </summary>
    [Theory]
    [InlineData(PathType.Linear)]
    [InlineData(PathType.CatmullRom)]
    public void A_path_goes_through_its_points(PathType type)
    {
        var p = Vector3.Zero;
        Vector3[] points = [new(10f, 0f, 0f), new(10f, 10f, 0f)];
        var seen = new List<Vector3>();
        Tweening.Path(() => p, x => p = x, points, 1f, type).SetEase(Ease.Linear).OnUpdate(() => seen.Add(p));
        Frames(100, 0.01f);
        Assert.Equal(points[1], p);
        Assert.Contains(seen, q => Vector3.Distance(q, points[0]) < 0.5f);
    }

    /// <summary>
    /// With one jump of height 2 and linear ease, the peak comes halfway, at 0.5 s, which the fifth
    /// frame lands on. The highest point is collected on every update, because by the end p is back
    /// at height 0.
    /// </summary>
    [Fact]
    public void Jump_arrives_at_the_end_and_rises_in_between()
    {
        var p = Vector3.Zero;
        float top = 0f;
        Tweening.Jump(() => p, x => p = x, new Vector3(4f, 0f, 0f), 2f, 1, 1f).SetEase(Ease.Linear).OnUpdate(() => top = MathF.Max(top, p.Y));
        Frames(20);
        Assert.Equal(new Vector3(4f, 0f, 0f), p);
        Assert.Equal(2f, top, 2);
    }

    /// <summary>
    /// The value is written before the completion callback throws, so a still reaches 1. The
    /// exception stays inside the tween pass: the later tween finishes and the message goes to the
    /// log.
    /// </summary>
    [Fact]
    public void A_failing_callback_is_logged_and_other_tweens_keep_running()
    {
        var sink = new MemoryLogSink();
        PlatformLog.AddSink(sink);
        try
        {
            float a = 0f, b = 0f;
            Tweening.To(() => a, x => a = x, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
            Tweening.To(() => b, x => b = x, 1f, 0.3f);
            Frames(5);
            Assert.Equal(1f, a);
            Assert.Equal(1f, b);
            Assert.True(sink.Contains("boom"));
        }
        finally
        {
            PlatformLog.RemoveSink(sink);
        }
    }

    /// <summary>
    /// Unlike a throwing callback, a throwing setter ends its tween, since the tween could not
    /// write its value.
    /// </summary>
    [Fact]
    public void A_setter_that_throws_kills_its_tween_with_an_error()
    {
        var sink = new MemoryLogSink();
        PlatformLog.AddSink(sink);
        try
        {
            float a = 0f;
            var t = Tweening.To(() => a, _ => throw new ObjectDisposedException("label"), 1f, 1f);
            Frames(2);
            Assert.False(t.IsActive);
            Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error);
        }
        finally
        {
            PlatformLog.RemoveSink(sink);
        }
    }

    /// <summary>
    /// The curve throws before a value is worked out, so bad keeps its 0. Inside a sequence the
    /// damage stops at the broken child: the sequence stays active and its sibling reaches 0.3, as
    /// does the unrelated tween.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_ease_curve_that_throws_stops_only_its_own_tween(bool inSequence)
    {
        var sink = new MemoryLogSink();
        PlatformLog.AddSink(sink);
        try
        {
            float bad = 0f, sibling = 0f, after = 0f;
            var broken = Tweening.To(() => bad, x => bad = x, 1f, 1f).SetEase(_ => throw new InvalidOperationException("bad curve"));
            Sequence? sequence = null;
            if (inSequence)
            {
                sequence = Tweening.Sequence()
                    .Append(broken)
                    .Join(Tweening.To(() => sibling, x => sibling = x, 1f, 1f).SetEase(Ease.Linear));
            }

            Tweening.To(() => after, x => after = x, 1f, 1f).SetEase(Ease.Linear);
            Frames(3);
            Assert.False(broken.IsActive);
            Assert.Equal(0f, bad);
            Assert.Equal(0.3f, after, 3);
            if (sequence != null)
            {
                Assert.True(sequence.IsActive);
                Assert.Equal(0.3f, sibling, 3);
            }

            // Three frames ran but one error is logged, because the broken tween is stopped at its
            // first failure and not tried again.
            Assert.Single(sink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("bad curve", StringComparison.Ordinal));
        }
        finally
        {
            PlatformLog.RemoveSink(sink);
        }
    }

    [Fact]
    public void Tweens_of_a_destroyed_target_stop_by_themselves()
    {
        float v = 0f;
        var target = new object();
        bool gone = false;
        // The tween pass asks this hook whether a target is gone. The reference comparison limits
        // the answer to this test's target, and the flag lets the tween run two frames before its
        // target counts as destroyed.
        Tweening.TargetDestroyedCheck = o => ReferenceEquals(o, target) && gone;
        var t = Tweening.To(() => v, x => v = x, 1f, 1f).SetTarget(target);
        Frames(2);
        gone = true;
        Frames(1);
        Assert.False(t.IsActive);
    }

    /// <summary>
    /// Turning auto-kill off keeps the tween after it finishes, so it can be restarted. Three
    /// paused frames leave v at 0.3, and Restart and Rewind both write the start value at once,
    /// without waiting for a frame. They differ in that Restart plays on and Rewind stops.
    /// </summary>
    [Fact]
    public void Pause_play_restart_and_rewind()
    {
        float v = 0f;
        var t = Tweening.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        Frames(3);
        t.Pause();
        Frames(3);
        Assert.Equal(0.3f, v, 3);
        t.Play();
        Frames(10);
        Assert.True(t.IsComplete);
        t.Restart();
        Assert.Equal(0f, v);
        Frames(5);
        Assert.Equal(0.5f, v, 3);
        t.Rewind();
        Assert.Equal(0f, v);
        Assert.False(t.IsPlaying);
    }

    /// <summary>
    /// Both children write v, so the first must go back to its own start of 0 in the second loop:
    /// 0.2 of 0.5 s then gives 0.4. Had it read its start again from the 3 that the first loop
    /// left, the value would be 2.2.
    /// </summary>
    [Fact]
    public void A_restarting_sequence_loop_rewinds_its_children()
    {
        float v = 0f;
        int loops = 0;
        Tweening.Sequence()
            .Append(Tweening.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear))
            .Append(Tweening.To(() => v, x => v = x, 3f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2)
            .OnStepComplete(() => loops++);
        Frames(12, 0.1f); // 1.2 s: second loop, 0.2 s in
        Assert.Equal(0.4f, v, 3);
        Frames(10);
        Assert.Equal(3f, v);
        Assert.Equal(2, loops);
    }

    /// <summary>
    /// Refusals are warnings, not exceptions: the second sequence stays empty, and the first keeps
    /// its one child once a frame has started it. Each refused Append logs one, hence at least two.
    /// </summary>
    [Fact]
    public void A_tween_cannot_join_two_sequences_and_a_started_sequence_is_locked()
    {
        var sink = new MemoryLogSink();
        PlatformLog.AddSink(sink);
        try
        {
            float v = 0f;
            var t = Tweening.To(() => v, x => v = x, 1f, 1f);
            var s1 = Tweening.Sequence().Append(t);
            var s2 = Tweening.Sequence().Append(t);
            Assert.Equal(1, s1.ChildCount);
            Assert.Equal(0, s2.ChildCount);
            Frames(1);
            s1.Append(Tweening.To(() => v, x => v = x, 1f, 1f));
            Assert.Equal(1, s1.ChildCount);
            Assert.True(sink.Lines.Count(l => l.Level == LogLevel.Warning) >= 2);
        }
        finally
        {
            PlatformLog.RemoveSink(sink);
        }
    }

    /// <summary>
    /// At 0.2 s the 0.25 s are not yet over; the later frames run to 0.7 s, long enough to show a
    /// second call if there were one.
    /// </summary>
    [Fact]
    public void A_delayed_call_fires_once_after_its_time()
    {
        int calls = 0;
        Tweening.DelayedCall(0.25f, () => calls++);
        Frames(2);
        Assert.Equal(0, calls);
        Frames(5);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The new tween is created in the middle of a pass and must not be stepped by it, or b would
    /// already have moved after the first frame. It gets its first 0.1 s on the second.
    /// </summary>
    [Fact]
    public void Tweens_created_in_a_callback_start_on_the_next_frame()
    {
        float a = 0f, b = 0f;
        Tweening.To(() => a, x => a = x, 1f, 0.1f).OnComplete(() => Tweening.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear));
        Frames(1);
        Assert.Equal(0f, b);
        Frames(1);
        Assert.Equal(0.1f, b, 3);
    }
}

public sealed class NestedSequenceTests : TweenFixture
{
    /// <summary>
    /// On the outer timeline the callback is at 0 s, the inner sequence runs from 0 to 0.2 s, and
    /// the last move from 0.2 to 0.4 s. At 0.3 s that move is halfway, and the inner sequence has
    /// completed after its own callback.
    /// </summary>
    [Fact]
    public void A_sequence_inside_a_sequence_runs_in_its_place_and_completes_before_what_follows()
    {
        var log = new List<string>();
        float a = 0f, b = 0f;
        var inner = Tweening.Sequence()
            .Append(Tweening.To(() => a, x => a = x, 1f, 0.2f).OnComplete(() => log.Add("inner move")))
            .AppendCallback(() => log.Add("inner callback"));
        inner.OnComplete(() => log.Add("inner"));
        var outer = Tweening.Sequence()
            .AppendCallback(() => log.Add("first"))
            .Append(inner)
            .Append(Tweening.To(() => b, x => b = x, 1f, 0.2f).SetEase(Ease.Linear).OnComplete(() => log.Add("after")));
        outer.OnComplete(() => log.Add("outer"));
        for (int i = 0; i < 3; i++)
        {
            Tweening.Update(0.1f, 0.1f);
        }

        Assert.Equal(["first", "inner move", "inner callback", "inner"], log);
        Assert.Equal(0.5f, b, 3);
        // The long step passes the outer end at 0.4 s. The inner entries must not appear again,
        // and the last child completes before the outer sequence does.
        Tweening.Update(1f, 1f);
        Assert.Equal(["first", "inner move", "inner callback", "inner", "after", "outer"], log);
    }
}
