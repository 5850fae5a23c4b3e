/*
 * Checks that endless tweens behave alike whether the frame loop carries them over a loop end or
 * the tween takes its own full step. An empty OnStart callback forces the full step, so tests run
 * with and without it and either compare the two logs or expect the same numbers from both. The
 * first tests cover plain playback and calls made between frames; the later ones let the setter
 * itself throw, kill, create, change or send back tweens at the moment a loop ends. When carrying
 * is changed, the full step is the reference for every value, loop count and elapsed time.
 */
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.Tweens;
using Velmor.Tests.Data;

namespace Velmor.Tests.engine.tweens;

/// <summary>
/// The frame's loop carries endless tweens without callbacks over their loop ends itself. Each case plays two copies
/// side by side, one of which has a callback that does nothing (so every loop end takes the tween's own step): every
/// value written and the loop counts must come out the same.
/// </summary>
public sealed class EndlessLoopTests : TweenFixture
{
    /// <summary>
    /// One side of the comparison. Both sides must create their tweens in the same order and move
    /// their own piece, because logs and loop counts are compared position by position.
    /// </summary>
    private sealed class Copy
    {
        public readonly List<string> Log = [];
        public readonly List<Tween> Tweens = [];
        public readonly GameObject Piece = new("piece");
    }

    /// <summary>
    /// Starts five tweens of different kinds, with lengths from 0.2 to 0.45 s so that their loop
    /// ends fall in different frames. The captured a and c belong to this call, so the two copies
    /// do not touch each other's values.
    /// </summary>
    private static Copy Build(bool full, LoopType loopType)
    {
        var copy = new Copy();
        float a = 0f;
        var c = new Color(0f, 0f, 0f, 1f);
        // Adds the empty callback before the first update, so a full copy takes the slower route
        // from its very first loop. The tween is returned in its own type to keep the call chain
        // usable.
        T Add<T>(T tween)
            where T : Tween
        {
            if (full)
            {
                tween.OnStart(() => { });
            }

            copy.Tweens.Add(tween);
            return tween;
        }

        // Values are logged in round-trip format, so two logs are equal only if the numbers agree
        // exactly and not merely when rounded.
        Add(Tweening.To(() => a, x =>
        {
            a = x;
            copy.Log.Add($"a {x:R}");
        }, 3f, 0.35f).SetEase(Ease.OutBounce).SetLoops(-1, loopType));
        Add(Tweening.To(() => c, x =>
        {
            c = x;
            copy.Log.Add($"c {x.R:R} {x.A:R}");
        }, new Color(1f, 0.5f, 0.25f, 0f), 0.2f).SetEase(Ease.InQuad).SetLoops(-1, loopType));
        Add(copy.Piece.Transform.TweenMove(new Vector3(4f, -2f, 1f), 0.3f).SetEase(Ease.InOutSine).SetLoops(-1, loopType));
        Add(copy.Piece.Transform.TweenScale(2f, 0.45f).SetEase(Ease.OutBack).SetLoops(-1, loopType));
        // An interval writes no value, so its loop count and times are the evidence that it is
        // carried correctly.
        Add(Tweening.Interval(0.25f).SetLoops(-1, loopType));
        return copy;
    }

    /// <summary>
    /// The steps cover three cases: 0.016 takes many frames per loop, 0.07 crosses loop ends at
    /// uneven points, and 0.5 is longer than every tween here, so each frame crosses at least one
    /// end and the 0.2 s tween passes two or more.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 0.016f)]
    [InlineData(LoopType.Restart, 0.07f)]
    [InlineData(LoopType.Restart, 0.5f)]
    [InlineData(LoopType.Yoyo, 0.016f)]
    [InlineData(LoopType.Yoyo, 0.07f)]
    [InlineData(LoopType.Yoyo, 0.5f)]
    [InlineData(LoopType.Incremental, 0.07f)]
    public void Endless_loops_carried_over_by_the_frame_give_the_same_values_and_counts_as_the_full_step(LoopType loopType, float dt)
    {
        using var engine = TestEngine.Start();
        var plain = Build(false, loopType);
        var full = Build(true, loopType);
        for (int f = 0; f < 300; f++)
        {
            // Both copies advance in the same update, so they receive identical times.
            Tweening.Update(dt, dt);
            foreach (var copy in new[] { plain, full })
            {
                var t = copy.Piece.Transform;
                copy.Log.Add($"frame {f}: {t.Position.X:R},{t.Position.Y:R} {t.LocalScale.X:R}");
                // The counts are read in frames 5, 16, 27 and so on. The frames between them let
                // several loops pass unread, which tests the frame's own record as well as the
                // handing back.
                if (f % 11 == 5)
                {
                    // Reading the loop count takes it back from the frame's record: both copies must agree after.
                    copy.Log.Add(string.Join(" ", copy.Tweens.Select(w => $"{w.CompletedLoops}/{w.Elapsed:R}/{w.ElapsedPercentage:R}")));
                }
            }
        }

        Assert.Equal(full.Log, plain.Log);
        Assert.Equal(full.Tweens.Select(w => w.CompletedLoops), plain.Tweens.Select(w => w.CompletedLoops));
        // Guards against an empty success: with the smallest step, 300 frames make 4.8 s, about 13
        // loops of 0.35 s.
        Assert.True(plain.Tweens[0].CompletedLoops > 3);
    }

    /// <summary>
    /// Each action meets a tween that has already been carried over five loop ends, so the count it
    /// works from must be brought up to date first. The expected numbers are the same with and
    /// without the callback.
    /// </summary>
    [Theory]
    [InlineData(false, "pause")]
    [InlineData(true, "pause")]
    [InlineData(false, "goto")]
    [InlineData(true, "goto")]
    [InlineData(false, "kill")]
    [InlineData(true, "kill")]
    [InlineData(false, "complete")]
    [InlineData(true, "complete")]
    public void A_tween_changed_after_several_carried_loops_keeps_its_loop_count(bool full, string how)
    {
        float a = 0f;
        var tween = Tweening.To(() => a, x => a = x, 1f, 0.2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        if (full)
        {
            tween.OnStart(() => { });
        }

        Frames(11, 0.1f); // 1.1 s: five loops done, the sixth (backwards) half way
        switch (how)
        {
            case "pause":
                tween.Pause();
                // Paused frames add no time, so the count stays at 5. The single frame after Play
                // brings the elapsed time from 1.1 to 1.2 s, which is exactly six loops and leaves
                // the value at its start.
                Frames(3, 0.1f);
                Assert.Equal(5, tween.CompletedLoops);
                tween.Play();
                Frames(1, 0.1f); // into the seventh loop (forwards)
                Assert.Equal(6, tween.CompletedLoops);
                Assert.Equal(0f, a, 4);
                break;
            case "goto":
                // 0.5 s divided by 0.2 is 2.5, so two loops are done and the count goes down from
                // 5. Two more frames reach 0.7 s, or 3.5 loops: half way again, but now running
                // backwards.
                tween.Goto(0.5f, true); // the third loop, forwards, half way
                Assert.Equal(2, tween.CompletedLoops);
                Assert.Equal(0.5f, a, 4);
                Frames(2, 0.1f);
                Assert.Equal(3, tween.CompletedLoops);
                Assert.Equal(0.5f, a, 4);
                break;
            case "complete":
                // Completing counts the loop that was cut short, and as that one runs backwards
                // the value ends at 0 and not at 1.
                tween.Complete(); // endless: it stops at the end of the loop it is in (the sixth, backwards)
                Assert.Equal(6, tween.CompletedLoops);
                Assert.True(tween.IsComplete);
                Assert.Equal(0f, a);
                break;
            default:
                tween.Kill();
                Frames(1, 0.1f); // the arrays close up: what it reached stays readable
                Assert.Equal(5, tween.CompletedLoops);
                Assert.Equal(1.1f, tween.Elapsed, 4);
                break;
        }
    }

    /// <summary>
    /// Frames of 0.07 s reach 0.28 s after four and 0.35 s after five, so the end at 0.3 s is
    /// crossed in the fifth.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_setter_that_throws_at_a_loop_end_stops_the_tween_as_the_full_step_does(bool full)
    {
        using var log = new LogCapture();
        float a = 0f, other = 0f;
        var tween = Tweening.To(() => a, x =>
        {
            // The exact comparison works because a loop end writes the end value itself, while the
            // other samples here stay below it.
            if (x == 1f)
            {
                throw new InvalidOperationException("gone");
            }

            a = x;
        }, 1f, 0.3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        if (full)
        {
            tween.OnStart(() => { });
        }

        // A second, healthy tween runs alongside. Its 0.35 below shows that the failing setter
        // does not keep the rest of the frame from being played.
        Tweening.To(() => other, x => other = x, 1f, 1f).SetEase(Ease.Linear);
        Frames(5, 0.07f); // the first loop ends in the fifth frame: its end value is written then
        Assert.False(tween.IsActive);
        // The loop counts as finished although its setter threw, but the elapsed time remains at
        // 0.28, the last frame that went through completely.
        Assert.Equal(1, tween.CompletedLoops);
        Assert.Equal(0.28f, tween.Elapsed, 4);
        Assert.Equal(1, log.Errors.Count(e => e.Contains("writing the value failed")));
        Assert.Equal(0.35f, other, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_setter_that_kills_its_tween_at_a_loop_end_gets_no_later_value(bool full)
    {
        float a = 0f;
        var writes = new List<float>();
        // Declared before it is assigned so that the setter can refer to the tween that owns it.
        Tween? tween = null;
        tween = Tweening.To(() => a, x =>
        {
            a = x;
            writes.Add(x);
            // Without the kill this frame would go on to write 0.05 / 0.3 for the new loop. The
            // end value must remain the last one written, in this frame and in the two after it.
            if (x == 1f)
            {
                tween!.Kill();
            }
        }, 1f, 0.3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        if (full)
        {
            tween.OnStart(() => { });
        }

        Frames(5, 0.07f); // the first loop ends in the fifth frame: its end value kills the tween
        Frames(2, 0.07f);
        Assert.False(tween.IsActive);
        Assert.Equal(1f, a);
        Assert.Equal(1f, writes[^1]);
        Assert.Equal(1, tween.CompletedLoops);
        Assert.Equal(0.28f, tween.Elapsed, 4);
    }

    /// <summary>
    /// Creating tweens inside a setter can replace the arrays the running frame is working on. A
    /// time or value then written to the old arrays would be lost, so the elapsed time is checked
    /// in this frame and in the next.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_setter_that_makes_tweens_at_a_loop_end_keeps_the_tweens_time(bool full)
    {
        float a = 0f, spare = 0f;
        var made = new List<Tween>();
        var tween = Tweening.To(() => a, x =>
        {
            a = x;
            if (x == 1f && made.Count == 0)
            {
                // Enough new tweens that the running ones move to larger storage.
                int room = TweenCore.Owners.Length - TweenCore.Count + 1;
                for (int k = 0; k < room; k++)
                {
                    made.Add(Tweening.To(() => spare, y => spare = y, 1f, 5f));
                }
            }
        }, 1f, 0.3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        if (full)
        {
            tween.OnStart(() => { });
        }

        Frames(5, 0.07f); // the first loop ends in the fifth frame
        Assert.NotEmpty(made);
        Assert.Equal(0.35f, tween.Elapsed, 4);
        // 0.35 s is 0.05 s into the second loop, giving 0.05 / 0.3. The next frame stands at 0.42
        // s, giving 0.12 / 0.3 = 0.4 with still one loop done.
        Assert.Equal(0.05f / 0.3f, a, 4);
        Frames(1, 0.07f);
        Assert.Equal(0.42f, tween.Elapsed, 4);
        Assert.Equal(0.12f / 0.3f, a, 4);
        Assert.Equal(1, tween.CompletedLoops);
    }

    /// <summary>
    /// The change is made while the loop end is being processed, so the next loop must already use
    /// the new ease or end value, even for the part of it that falls in the same frame.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 0.016f, "end value")]
    [InlineData(LoopType.Restart, 0.07f, "end value")]
    [InlineData(LoopType.Restart, 0.07f, "end value, start read again")]
    [InlineData(LoopType.Yoyo, 0.016f, "end value")]
    [InlineData(LoopType.Yoyo, 0.07f, "end value, start read again")]
    [InlineData(LoopType.Restart, 0.07f, "ease")]
    [InlineData(LoopType.Yoyo, 0.016f, "ease")]
    public void A_setter_that_changes_its_tween_at_a_loop_end_plays_the_next_loop_as_changed(LoopType loopType, float dt, string change)
    {
        // Plays the whole scene once and returns its log. All state is local, so the two runs
        // start out equal and differ in the callback alone.
        List<string> Play(bool full)
        {
            var log = new List<string>();
            float a = 0f, end = 1f;
            int changes = 0;
            Tweener<float>? tween = null;
            tween = Tweening.To(() => a, x =>
            {
                a = x;
                log.Add($"{x:R}");
                // Limited to five changes so that the later loops run undisturbed. The end is
                // compared with the current variable, which grows from 1 up to 6 when the end
                // value is changed.
                if (x == end && changes < 5)
                {
                    changes++;
                    if (change == "ease")
                    {
                        tween!.SetEase(changes % 2 == 1 ? Ease.OutBack : Ease.InQuad);
                    }
                    else
                    {
                        end += 1f;
                        // The second argument is true for the variant whose name says that the
                        // start is read again, and false for the plain one.
                        tween!.ChangeEndValue(end, change != "end value");
                    }
                }
            }, end, 0.3f).SetEase(Ease.InQuad).SetLoops(-1, loopType);
            if (full)
            {
                tween.OnStart(() => { });
            }

            Frames(260, dt);
            log.Add($"loops {tween.CompletedLoops} {tween.EndValue:R} changes {changes}");
            tween.Kill();
            return log;
        }

        var full = Play(true);
        var plain = Play(false);
        Assert.Equal(full, plain);
        // Equal logs would prove little if the setter had never made its changes, so the count is
        // checked too.
        Assert.EndsWith("changes 5", full[^1]);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.016f, "restart")]
    [InlineData(LoopType.Restart, 0.07f, "restart")]
    [InlineData(LoopType.Yoyo, 0.07f, "restart")]
    [InlineData(LoopType.Restart, 0.07f, "rewind")]
    [InlineData(LoopType.Yoyo, 0.016f, "rewind")]
    [InlineData(LoopType.Restart, 0.07f, "goto")]
    [InlineData(LoopType.Yoyo, 0.07f, "goto")]
    public void A_setter_that_sends_its_tween_back_at_a_loop_end_leaves_it_where_the_call_put_it(LoopType loopType, float dt, string how)
    {
        List<string> Play(bool full)
        {
            var log = new List<string>();
            float a = 0f;
            bool sent = false;
            Tween? tween = null;
            tween = Tweening.To(() => a, x =>
            {
                a = x;
                log.Add($"{x:R}");
                // Sends the tween back a single time. Without this flag every later forward loop
                // end would do it again and the tween would never get past its first loop.
                if (x == 1f && !sent)
                {
                    // The first loop end sends the tween back.
                    sent = true;
                    switch (how)
                    {
                        case "restart": tween!.Restart(); break;
                        case "rewind": tween!.Rewind(); break;
                        default: tween!.Goto(0.1f, true); break;
                    }
                }
            }, 1f, 0.3f).SetEase(Ease.Linear).SetLoops(-1, loopType);
            if (full)
            {
                tween.OnStart(() => { });
            }

            for (int f = 0; f < 40; f++)
            {
                Tweening.Update(dt, dt);
                log.Add($"frame {f}: {tween.Elapsed:R}");
                // A rewound tween stands still until it is played. By frame 30 the rewind has
                // happened with either step, in frame 4 at 0.07 s and in frame 18 at 0.016 s, so
                // the frames between show it resting and those after show it running again.
                if (how == "rewind" && f == 30)
                {
                    tween.Play();
                }
            }

            log.Add($"loops {tween.CompletedLoops}");
            tween.Kill();
            return log;
        }

        var full = Play(true);
        var plain = Play(false);
        Assert.Equal(full, plain);
        // The frame whose loop end sent it back ends where the call put it.
        var after = full.Skip(full.IndexOf("1")).First(l => l.StartsWith("frame", StringComparison.Ordinal));
        // The time left over after the loop end must be dropped. With steps of 0.07 s that is 0.05
        // s, which would otherwise show up on top of the 0 or 0.1 the call asked for.
        Assert.EndsWith(how == "goto" ? ": 0.1" : ": 0", after);
    }
}
