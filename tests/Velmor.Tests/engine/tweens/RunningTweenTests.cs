/*
 * Plays tweens frame by frame through the fixture's Frames helper and compares what their setters
 * wrote with numbers worked out by hand. A typical test creates tweens over captured local
 * variables, runs a few undisturbed frames, disturbs something and then checks values and activity
 * after further frames. The numbers rest on a frame of 0.1 s unless another length is passed.
 * Creation order matters too, because the frame steps earlier tweens before later ones. The last
 * test plays no frames and compares two ways of evaluating the ease curves.
 */
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.Tweens;

namespace Velmor.Tests.engine.tweens;

/// <summary>
/// A tween stepping inside its loop goes straight to its value; whatever changes it between two frames (a setting,
/// a kill, another tween's callback, the arrays growing under the walk) must still be seen by the next step.
/// </summary>
public sealed class RunningTweenTests : TweenFixture
{
    /// <summary>
    /// Sets the ease explicitly, so the result does not depend on Tweening.DefaultEase. A 0 to 1
    /// tween of 1 s then shows its elapsed time as its value: three frames of 0.1 s give 0.3.
    /// </summary>
    private static FloatTweener Linear(Func<float> get, Action<float> set, float to, float duration) =>
        Tweening.To(get, set, to, duration).SetEase(Ease.Linear);

    // A change made at 0.3 s into a linear 0 -> 1 tween of 1 s, then one more frame of 0.1 s.
    public static TheoryData<string, float> ChangesMidLoop() => new()
    {
        { "pause", 0.3f },
        { "time scale 2", 0.5f },
        { "ease in quad", 0.16f },
        { "end value 2", 0.8f },
        { "goto 0.7", 0.8f },
        { "restart", 0.1f },
        { "default ease (unset tween)", 0.16f },
        { "on update", 0.4f },
        { "kill", 0.3f },
        { "complete", 1f },
    };

    /// <summary>
    /// The results follow from 0.3 s played plus one frame: time scale 2 adds 0.2 and gives 0.5,
    /// InQuad gives 0.4 squared or 0.16, end value 2 gives 0.4 x 2 = 0.8, and the jump to 0.7 ends
    /// at 0.8. A restart counts its 0.1 from zero.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesMidLoop))]
    public void A_change_between_frames_is_seen_by_the_next_step(string change, float expected)
    {
        float v = 0f;
        // The default case must leave the ease unset: Linear would pin it, and the later change of
        // the global default would not reach the tween.
        var t = change.StartsWith("default", StringComparison.Ordinal)
            ? Tweening.To(() => v, x => v = x, 1f, 1f)
            : Linear(() => v, x => v = x, 1f, 1f);
        if (change.StartsWith("default", StringComparison.Ordinal))
        {
            Tweening.DefaultEase = Ease.Linear;
        }

        Frames(3);
        Assert.Equal(0.3f, v, 4);
        int updates = 0;
        switch (change)
        {
            case "pause": t.Pause(); break;
            case "time scale 2": t.SetTimeScale(2f); break;
            case "ease in quad": t.SetEase(Ease.InQuad); break;
            case "end value 2": t.ChangeEndValue(2f); break;
            case "goto 0.7": t.Goto(0.7f, andPlay: true); break;
            case "restart": t.Restart(); break;
            case "default ease (unset tween)": Tweening.DefaultEase = Ease.InQuad; break;
            case "on update": t.OnUpdate(() => updates++); break;
            case "kill": t.Kill(); break;
            case "complete": t.Complete(); break;
        }

        Frames(1);
        Assert.Equal(expected, v, 4);
        Assert.Equal(change == "on update" ? 1 : 0, updates);
    }

    /// <summary>
    /// The first tween lasts 0.35 s, so it passes its end in the fourth frame, at 0.4 s, and its
    /// callback kills the second tween before that one is stepped. A walk that missed the kill
    /// would write 0.4 into b.
    /// </summary>
    [Fact]
    public void A_tween_killed_by_an_earlier_tweens_callback_does_not_move_in_that_frame()
    {
        float a = 0f, b = 0f;
        int bKills = 0;
        // Declared ahead of the first tween because that tween's callback captures the variable;
        // it is read when the callback runs, after the assignment below.
        FloatTweener? later = null;
        Linear(() => a, x => a = x, 1f, 0.35f).OnComplete(() => later!.Kill());
        later = Linear(() => b, x => b = x, 1f, 1f).OnKill(() => bKills++);
        Frames(3);
        Assert.Equal(0.3f, b, 4);

        Frames(1); // the first completes and kills the second before its turn
        Assert.Equal(1f, a);
        Assert.Equal(0.3f, b, 4);
        Assert.False(later.IsActive);
        Frames(3);
        Assert.Equal(0.3f, b, 4);
        Assert.Equal(1, bKills);
        Assert.Equal(0, Tweening.ActiveCount);
    }

    /// <summary>
    /// Tween 10 of 50 creates 600 more while 39 still wait for their step in the same frame. A walk
    /// that lost its place when the arrays grew would leave those behind 0.3, and one that followed
    /// the new count would move the new tweens too early.
    /// </summary>
    [Fact]
    public void Tweens_made_by_a_setter_while_the_frame_walks_start_next_frame_and_the_rest_still_step()
    {
        // Enough tweens made in the middle of the walk that the running arrays must grow under it.
        var values = new float[50];
        var made = new float[600];
        bool spawned = false;
        for (int i = 0; i < values.Length; i++)
        {
            // The closures of a for loop share its variable, so each setter needs its own copy;
            // without it they would index with 50, past the end of the array.
            int k = i;
            Linear(() => values[k], x =>
            {
                values[k] = x;
                // The limit lies between the second frame's 0.2 and the third frame's 0.3. The
                // flag is needed because later frames exceed it too and would create another 600
                // each.
                if (k == 10 && !spawned && x > 0.25f)
                {
                    spawned = true;
                    for (int j = 0; j < made.Length; j++)
                    {
                        int m = j;
                        Linear(() => made[m], y => made[m] = y, 1f, 1f);
                    }
                }
            }, 1f, 1f);
        }

        Frames(3); // the spawn happens in the third frame
        Assert.True(spawned);
        Assert.All(values, v => Assert.Equal(0.3f, v, 4));
        Assert.All(made, v => Assert.Equal(0f, v));
        Frames(2);
        Assert.All(values, v => Assert.Equal(0.5f, v, 4));
        Assert.All(made, v => Assert.Equal(0.2f, v, 4));
    }

    /// <summary>
    /// In the third frame the first setter stores 0.3 and clears everything while the second tween
    /// still waits for its turn. The walk must notice that its tweens are gone, so b keeps the 0.2
    /// of its second step.
    /// </summary>
    [Fact]
    public void A_setter_that_clears_every_tween_ends_the_frame_quietly()
    {
        float a = 0f, b = 0f;
        Linear(() => a, x =>
        {
            a = x;
            if (x > 0.25f)
            {
                Tweening.Clear();
            }
        }, 1f, 1f);
        var second = Linear(() => b, x => b = x, 1f, 1f);
        Frames(3);
        Assert.Equal(0.2f, b, 4); // its third step never came
        Assert.False(second.IsActive);
        Assert.Equal(0, Tweening.ActiveCount);
        Frames(2);
        Assert.Equal(0.2f, b, 4);
    }

    /// <summary>
    /// Guards the link between a tween object and its place in the running arrays: a dead handle
    /// that still acted on its former place would control the newcomer instead.
    /// </summary>
    [Fact]
    public void A_killed_tween_left_behind_cannot_touch_the_tween_that_takes_its_place()
    {
        float a = 0f, b = 0f;
        var old = Linear(() => a, x => a = x, 1f, 1f).SetAutoKill(false);
        Frames(2);
        old.Kill();
        Frames(1); // the arrays close up behind the dead tween
        var next = Linear(() => b, x => b = x, 1f, 1f);
        Frames(2);
        Assert.Equal(0.2f, b, 4);

        // A call that reached the new tween would show in b after the next frame: Pause would hold
        // it at 0.2, Restart would bring it to 0.1, and a time scale of 5 would carry it to 0.7
        // instead of 0.3.
        old.Pause();
        old.Play();
        old.Goto(0.9f, andPlay: true);
        old.Restart();
        old.Rewind();
        old.Complete();
        old.SetEase(Ease.InQuad).SetTimeScale(5f).SetLoops(3).SetTarget(new object());
        old.ChangeEndValue(9f);
        old.Kill(complete: true);
        Frames(1);

        Assert.False(old.IsActive);
        Assert.Equal(0.2f, a, 4);
        Assert.True(next.IsPlaying);
        Assert.Equal(0.3f, b, 4);
        Assert.Equal(0.3f, next.Elapsed, 4);
        Assert.Equal(1, Tweening.ActiveCount);
        Assert.Equal(0.2f, old.Elapsed, 4); // what it had reached stays readable
    }

    /// <summary>
    /// Run with a free tween and with a sequence child: the exception must end the tween that
    /// threw, while its sibling, the sequence and a tween created later go on to 0.5.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_setter_that_throws_mid_loop_stops_only_its_own_tween(bool inSequence)
    {
        var sink = new MemoryLogSink();
        PlatformLog.AddSink(sink);
        try
        {
            float bad = 0f, sibling = 0f, after = 0f;
            var broken = Linear(() => bad, x =>
            {
                // Throws before the assignment, so bad keeps the 0.2 of the second frame.
                if (x > 0.25f)
                {
                    throw new ObjectDisposedException("label");
                }

                bad = x;
            }, 1f, 1f);
            Sequence? sequence = null;
            if (inSequence)
            {
                sequence = Tweening.Sequence()
                    .Append(broken)
                    .Join(Linear(() => sibling, x => sibling = x, 1f, 1f));
            }

            Linear(() => after, x => after = x, 1f, 1f);
            Frames(5);
            Assert.False(broken.IsActive);
            Assert.Equal(0.2f, bad, 4);
            Assert.Equal(0.5f, after, 4);
            if (sequence != null)
            {
                Assert.True(sequence.IsActive);
                Assert.Equal(0.5f, sibling, 4);
            }

            // One error for five frames: a broken tween left active would throw again in frames
            // four and five and log three times.
            Assert.Single(sink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("writing the value failed", StringComparison.Ordinal));
        }
        finally
        {
            PlatformLog.RemoveSink(sink);
        }
    }

    /// <summary>
    /// The broken child is placed first, in the middle and last, since a failure could cut off the
    /// siblings stepped before it or after it. With ownStep the sequence takes its other route.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    public void A_sequence_child_whose_write_throws_leaves_its_siblings_written_in_that_same_frame(int broken, bool ownStep)
    {
        var sink = new MemoryLogSink();
        PlatformLog.AddSink(sink);
        try
        {
            // Three children playing together; one throws from its fourth frame on.
            var values = new float[3];
            var sequence = Tweening.Sequence();
            for (int i = 0; i < 3; i++)
            {
                int n = i;
                var child = Linear(() => values[n], x =>
                {
                    if (n == broken && x > 0.35f)
                    {
                        throw new InvalidOperationException("broken setter");
                    }

                    values[n] = x;
                }, 1f, 1f);
                sequence = i == 0 ? sequence.Append(child) : sequence.Join(child);
            }

            if (ownStep)
            {
                // The sequence keeps its own step every frame (not the frame walk's).
                sequence.OnUpdate(() => { });
            }

            for (int frame = 1; frame <= 6; frame++)
            {
                Frames(1);
                for (int i = 0; i < 3; i++)
                {
                    // The fourth write throws, so the broken child stays at 3 x 0.1 = 0.3 while
                    // the siblings go on to 0.6. Checking after each frame catches a sibling that
                    // misses the failing frame and catches up in the next.
                    float expected = i == broken ? Math.Min(frame, 3) * 0.1f : frame * 0.1f;
                    Assert.Equal(expected, values[i], 4);
                }
            }

            Assert.True(sequence.IsActive);
            Assert.Single(sink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("writing the value failed", StringComparison.Ordinal));
        }
        finally
        {
            PlatformLog.RemoveSink(sink);
        }
    }

    [Fact]
    public void A_transform_tween_stops_when_its_object_is_destroyed_mid_loop()
    {
        using var engine = TestEngine.Start();
        var go = new GameObject("piece");
        var t = go.Transform.TweenMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear);
        Frames(3);
        Assert.Equal(3f, go.Transform.Position.X, 3);
        GameObject.DestroyImmediate(go);
        Frames(1);
        Assert.False(t.IsActive);
        Assert.Equal(3f, go.Transform.LocalPosition.X, 3);
    }

    // How the object of a running move tween (linear, 10 units a second, 3 units after three quiet frames) goes away
    // or stops counting as there, and where the move has put it by then: it must write nothing afterwards.
    public static TheoryData<string, float> TargetsGone() => new()
    {
        { "destroyed between frames", 3f },
        { "destroyed by an earlier tween's setter", 3f },
        { "destroyed by a later tween's setter", 4f }, // it was written that frame, before the setter ran
        { "its target object destroyed by an earlier tween's setter", 3f },
        { "retargeted to a destroyed object and moved on by an earlier tween's setter", 5.5f }, // the move's own Goto
        { "retargeted to a destroyed object by its own loop-end callback", 0.5f }, // sent to 0.95 s, then 0.05 s in
        { "destroyed while a game check was set, then the default check back", 5f }, // the game's check let it write
    };

    /// <summary>
    /// Act is the shared trigger: depending on the case, a helper tween's setter calls it, or the
    /// test disturbs the move directly between frames. The helpers last 10 s, so they are still
    /// running when the trigger is armed.
    /// </summary>
    [Theory]
    [MemberData(nameof(TargetsGone))]
    public void A_tween_whose_object_goes_away_after_quiet_frames_stops_without_writing_into_it(string how, float last)
    {
        using var engine = TestEngine.Start();
        var dead = new GameObject("gone already");
        GameObject.DestroyImmediate(dead);
        var go = new GameObject("piece");
        bool armed = false;
        Tween? victim = null;
        void Act()
        {
            if (!armed)
            {
                return;
            }

            // Disarmed before acting, so the trigger fires once although the helper's setter runs
            // again in later frames.
            armed = false;
            if (how.StartsWith("retargeted", StringComparison.Ordinal))
            {
                // The jump itself writes 0.55 x 10 = 5.5. The move's own turn in that frame must
                // then find its new target destroyed and stop, or it would go on to 6.5.
                victim!.SetTarget(dead).Goto(0.55f, true);
            }
            else
            {
                GameObject.DestroyImmediate(go);
            }
        }

        float a = 0f;
        float b = 0f;
        if (how.Contains("earlier", StringComparison.Ordinal))
        {
            // Created before the move, so its setter runs ahead of the move's step; the other
            // helper is created after the move and runs behind it.
            Linear(() => a, x => { a = x; Act(); }, 1f, 10f);
        }

        var move = go.Transform.TweenMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear);
        victim = how.Contains("target object", StringComparison.Ordinal) ? move.SetTarget(go) : move;
        if (how.Contains("own loop-end", StringComparison.Ordinal))
        {
            move.SetLoops(-1).OnStepComplete(() => move.SetTarget(dead));
        }
        if (how.Contains("later", StringComparison.Ordinal))
        {
            Linear(() => b, x => { b = x; Act(); }, 1f, 10f);
        }

        // Some tweens on other objects around it, and quiet frames: the walk has found every target alive.
        for (int i = 0; i < 3; i++)
        {
            new GameObject("other").Transform.TweenScale(2f, 5f).SetEase(Ease.Linear);
        }

        var original = Tweening.TargetDestroyedCheck;
        Frames(3);
        Assert.Equal(3f, go.Transform.LocalPosition.X, 3);
        if (how.StartsWith("destroyed while", StringComparison.Ordinal))
        {
            // Reports each target as alive, so two frames go on to write 4 and then 5, the second
            // into a destroyed object. Once the saved check is back, the next frame must ask again
            // and not rely on an earlier answer.
            Tweening.TargetDestroyedCheck = _ => false;
            Frames(1);
            GameObject.DestroyImmediate(go);
            Frames(1);
            Tweening.TargetDestroyedCheck = original;
        }
        else if (how.StartsWith("destroyed between", StringComparison.Ordinal))
        {
            GameObject.DestroyImmediate(go);
        }
        else if (how.Contains("own loop-end", StringComparison.Ordinal))
        {
            victim.Goto(0.95f, true);
        }
        else
        {
            armed = true;
        }

        Frames(1);
        Assert.Equal(last, go.Transform.LocalPosition.X, 3);
        Frames(2);
        // Looked at after two more frames, because an object destroyed by a later tween's setter
        // goes away when the move has already had its turn, and the move can notice it in the next
        // frame at the earliest.
        Assert.False(victim.IsActive);
        Assert.Equal(last, go.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// With loops of 1 s, Restart at 2.5 s is halfway, 0.5. Yoyo at 1.3 s is on its way back, 1 -
    /// 0.3 = 0.7, and at 2.2 s goes forward again, 0.2. Incremental at 2.4 s adds two finished
    /// loops to 0.4.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 0.5f)]
    [InlineData(LoopType.Yoyo, 1.3f, 0.7f)]
    [InlineData(LoopType.Yoyo, 2.2f, 0.2f)]
    [InlineData(LoopType.Incremental, 2.4f, 2.4f)]
    public void Loops_keep_their_shape_across_many_frames(LoopType type, float at, float expected)
    {
        float v = 0f;
        Linear(() => v, x => v = x, 1f, 1f).SetLoops(-1, type);
        // Rounds before the cast, which would otherwise cut off a fraction: 1.3 / 0.05 must give
        // 26 frames even if the float quotient falls just below.
        Frames((int)MathF.Round(at / 0.05f), 0.05f);
        Assert.Equal(expected, v, 3);
    }

    /// <summary>
    /// The child takes its time from the sequence, so pausing the sequence must hold the child at
    /// 0.3. After Play, two frames add 0.2 and nothing is made up for the three paused ones.
    /// </summary>
    [Fact]
    public void A_sequence_with_a_changed_child_time_scale_or_a_paused_sequence_holds_still()
    {
        float v = 0f;
        var seq = Tweening.Sequence().Append(Linear(() => v, x => v = x, 1f, 1f)).Append(Tweening.Interval(1f));
        Frames(3);
        Assert.Equal(0.3f, v, 4);
        seq.Pause();
        Frames(3);
        Assert.Equal(0.3f, v, 4);
        seq.Play();
        Frames(2);
        Assert.Equal(0.5f, v, 4);
    }
    public static TheoryData<Ease> EveryEase() => new(Enum.GetValues<Ease>().Where(e => e != Ease.Unset));

    [Theory]
    [MemberData(nameof(EveryEase))]
    public void The_frame_loops_curves_give_the_same_bits_as_the_ease_functions(Ease ease)
    {
        // The frame's loop evaluates some curves in place: a value a hair apart would make a tween stepped there
        // differ from the same tween on its own step.
        float[] times = [-0.5f, 0f, 1e-7f, 0.1f, 0.25f, 1f / 2.75f, 0.5f, 0.7f, 2.5f / 2.75f, 0.99f, 0.9999999f, 1f, 1.5f, float.NaN];
        // The second pair shows that the in-place curves read overshoot and period from the tween
        // and do not rely on the default constants.
        foreach (var (overshoot, period) in new[] { (EaseFunctions.DefaultOvershoot, EaseFunctions.DefaultPeriod), (3f, 0.6f) })
        {
            var h = new TweenHot { Ease = ease, Overshoot = overshoot, Period = period };
            foreach (float t in times)
            {
                float expected = EaseFunctions.Evaluate(ease, t, overshoot, period);
                float eased = TweenCore.Eased(ref h, t);

                // A NaN's sign bit depends on how the compiler folded the curve's negation (it differs between a
                // method's first and its optimised compilation): any NaN is the same value to a tween.
                bool same = float.IsNaN(expected)
                    ? float.IsNaN(eased)
                    : BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(eased);
                // Comparing bits also tells 0 from -0, which == treats as equal, and the R format
                // prints enough digits to show a difference in the last bit.
                Assert.True(same, $"{ease} at {t:R} (overshoot {overshoot}): {expected:R} against {eased:R}");
            }
        }
    }
}
