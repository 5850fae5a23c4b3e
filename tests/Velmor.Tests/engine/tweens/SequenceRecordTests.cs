/*
 * Builds one looping sequence twice, steps both copies with the same Tweening.Update calls and
 * compares their text logs, so the full copy serves as the reference and few expected values are
 * written by hand. Build lays out the timeline, an extra delegate adds the disturbance a test is
 * about, and PlaySideBySide steps, logs and compares. The logs keep setter values, callbacks and
 * transform readings in the order they happened, so a changed order fails just as a changed value
 * does. The last three tests build smaller sequences of their own, and the final two check fixed
 * numbers.
 */
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.Tweens;
using Velmor.Tests.Data;

namespace Velmor.Tests.engine.tweens;

/// <summary>
/// A sequence starts, ends and rewinds its simple children (one loop, no delay, no callbacks) and runs its callbacks
/// from its own records. Each case plays two copies of one sequence side by side: in the "full" copy every child has
/// a callback that does nothing, which keeps it on the tween's own step; every value written, every callback and the
/// children's state must come out the same in both.
/// </summary>
public sealed class SequenceRecordTests : TweenFixture
{
    /// <summary>
    /// Build fills Children in a fixed order: 0 is the float a, 1 the scale, 2 the move, 3 the
    /// vector v. Tests index into this list, so a child added by an extra must come after these
    /// four.
    /// </summary>
    private sealed class Copy
    {
        public readonly List<string> Log = [];
        public readonly GameObject Piece = new("piece");
        public readonly List<Tween> Children = [];
        public Sequence Sequence = null!;

        /// <summary>Run when the first child writes its start value (at each rewind of the timeline).</summary>
        public Action? OnRewind;

        /// <summary>Run at each write of the inserted child (it plays alongside the others most of the loop).</summary>
        public Action? OnWrite;

        /// <summary>
        /// The empty start callback is what keeps a child of the full copy off the records. It logs
        /// nothing, so the two copies should differ in their route and in nothing that is compared.
        /// </summary>
        public T Child<T>(T tween, bool full)
            where T : Tween
        {
            if (full)
            {
                tween.OnStart(() => { });
            }

            Children.Add(tween);
            return tween;
        }

        /// <summary>
        /// The R format writes a float so that it reads back as the same value, which lets a plain
        /// string comparison catch a difference in the last bit.
        /// </summary>
        public string State()
        {
            var parts = Children.Select(c => $"{c.IsComplete}/{c.CompletedLoops}/{c.Elapsed:R}/{c.IsPlaying}");
            return string.Join(" ", parts);
        }
    }

    /// <summary>
    /// One loop in seconds: a plays from 0 to 0.3, the scale from 0 to 0.15 and the move from 0.3
    /// to 0.55, then a gap leads to "called" at 0.65. The vector child plays from 0.2 to 0.7 and so
    /// sets the loop's length to 0.7, with "middle" logged at 0.35. Children therefore start and
    /// end while others are inside their loops.
    /// </summary>
    private static Copy Build(bool full, LoopType loopType, Action<Copy>? extra = null)
    {
        var copy = new Copy();
        float a = 0f;
        var v = Vector2.Zero;
        var seq = Tweening.Sequence();
        copy.Sequence = seq;
        seq.Append(copy.Child(Tweening.To(() => a, x =>
            {
                a = x;
                copy.Log.Add($"a {x:R}");
                // The exact comparison works because a rewind writes the start value 0 itself. The
                // hook is looked up at each write, so an extra can still set it after the sequence
                // is built.
                if (x == 0f)
                {
                    copy.OnRewind?.Invoke();
                }
            }, 2f, 0.3f).SetEase(Ease.OutBack), full))
            .Join(copy.Child(copy.Piece.Transform.TweenScale(1.5f, 0.15f).SetEase(Ease.InOutSine), full))
            .Append(copy.Child(copy.Piece.Transform.TweenLocalMove(new Vector3(3f, 1f, 0f), 0.25f), full))
            .AppendInterval(0.1f)
            .AppendCallback(() => copy.Log.Add("called"))
            .Insert(0.2f, copy.Child(Tweening.To(() => v, x =>
            {
                v = x;
                copy.Log.Add($"v {x.X:R},{x.Y:R}");
                // Called after the value is stored and logged, so even a hook that throws leaves
                // this write in the log.
                copy.OnWrite?.Invoke();
            }, new Vector2(1f, -1f), 0.5f).SetEase(Ease.Linear), full))
            .InsertCallback(0.35f, () => copy.Log.Add("middle"))
            .SetLoops(-1, loopType);
        if (full)
        {
            // The sequence too keeps its own step, at its loop ends and in every frame between.
            seq.OnUpdate(() => { });
        }

        // Runs last, when the four children are listed and Duration has reached 0.7; an extra that
        // places a callback at the end of the timeline depends on that length.
        extra?.Invoke(copy);
        return copy;
    }

    /// <summary>
    /// One Update call steps both copies, so they get the same dt and the same number of frames.
    /// The transform is logged after each frame because the scale and move children have no logging
    /// setter. The final states are compared even when readState is off.
    /// </summary>
    private static void PlaySideBySide(Copy record, Copy full, int frames, float dt, bool readState)
    {
        for (int f = 0; f < frames; f++)
        {
            Tweening.Update(dt, dt);
            foreach (var copy in new[] { record, full })
            {
                var t = copy.Piece.Transform;
                copy.Log.Add($"frame {f}: {t.LocalPosition.X:R},{t.LocalPosition.Y:R} {t.LocalScale.X:R}");
                // Picks frames 3, 10, 17 and so on, which leaves six frames between two readings
                // for the records to carry the children undisturbed.
                if (readState && f % 7 == 3)
                {
                    // Reading a child's state takes it back from the record: the copies must still agree after.
                    copy.Log.Add(copy.State());
                    copy.Log.Add(SequenceState(copy));
                }
            }
        }

        Assert.Equal(full.Log, record.Log);
        Assert.Equal(full.State(), record.State());
        Assert.Equal(SequenceState(full), SequenceState(record));
    }

    private static string SequenceState(Copy copy)
    {
        var s = copy.Sequence;
        return $"{s.IsActive}/{s.IsPlaying}/{s.IsComplete}/{s.CompletedLoops}/{s.Elapsed:R}/{s.ElapsedPercentage:R}";
    }

    /// <summary>
    /// At 0.016 s a loop of 0.7 s takes about 44 frames, so the ends are met a few at a time; at
    /// 0.37 s a frame covers more than half a loop and can start and finish a child in one step.
    /// The last check is needed because two copies that both skipped the callback would agree as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 0.016f, false)]
    [InlineData(LoopType.Restart, 0.05f, true)]
    [InlineData(LoopType.Restart, 0.37f, false)]
    [InlineData(LoopType.Yoyo, 0.016f, false)]
    [InlineData(LoopType.Yoyo, 0.05f, true)]
    [InlineData(LoopType.Incremental, 0.016f, false)]
    [InlineData(LoopType.Incremental, 0.05f, true)]
    public void Children_stepped_from_the_record_give_the_same_values_and_callbacks_as_the_full_step(LoopType loopType, float dt, bool readState)
    {
        using var engine = TestEngine.Start();
        var record = Build(false, loopType);
        var full = Build(true, loopType);
        PlaySideBySide(record, full, 400, dt, readState);
        Assert.Contains("called", record.Log);
    }

    /// <summary>
    /// Four loops of 0.045 s starting at 0.02 s put this child's loop ends at 0.065, 0.11, 0.155
    /// and 0.2 s, while a plays on to 0.3 s. A dt of 0.05 is longer than one of those loops, so a
    /// frame can pass an end without landing inside each loop; 0.016 and 0.013 give several frames
    /// per loop.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, LoopType.Restart, 0.016f)]
    [InlineData(LoopType.Restart, LoopType.Yoyo, 0.016f)]
    [InlineData(LoopType.Restart, LoopType.Incremental, 0.05f)]
    [InlineData(LoopType.Yoyo, LoopType.Yoyo, 0.05f)]
    [InlineData(LoopType.Restart, LoopType.Yoyo, 0.013f)]
    public void A_child_of_several_loops_passing_its_own_loop_ends_between_the_others_plays_as_the_full_step(LoopType sequenceLoops, LoopType childLoops, float dt)
    {
        // Its loop ends fall in frames where the other children play on inside their loops.
        void Extra(Copy copy, bool full)
        {
            float w = 0f;
            copy.Sequence.Insert(0.02f, copy.Child(Tweening.To(() => w, x =>
            {
                w = x;
                copy.Log.Add($"w {x:R}");
            }, 4f, 0.045f).SetLoops(4, childLoops).SetEase(Ease.OutQuad), full));
        }

        using var engine = TestEngine.Start();
        var record = Build(false, sequenceLoops, c => Extra(c, false));
        var full = Build(true, sequenceLoops, c => Extra(c, true));
        PlaySideBySide(record, full, 300, dt, true);
        // A prefix match, so 4 counts and so does a value such as 4.2 from the incremental loops.
        // It shows that the child got as far as its end value.
        Assert.Contains(record.Log, line => line.StartsWith("w 4", StringComparison.Ordinal));
    }

    /// <summary>
    /// In the record copy this lets a child on its full step change a sibling whose end was handled
    /// from the records. Rewind, restart and goto must find that sibling in the same state as in
    /// the full copy, or its later writes would differ.
    /// </summary>
    [Theory]
    [InlineData("rewind", 0.016f)]
    [InlineData("rewind", 0.05f)]
    [InlineData("restart", 0.016f)]
    [InlineData("goto", 0.033f)]
    public void A_child_that_sends_back_a_finished_sibling_from_its_callback_leaves_it_as_the_full_step(string how, float dt)
    {
        // The acting child has an update callback of its own, so it always takes its full step; every few of its
        // frames it sends back the scale child, which finished at 0.15 s.
        void Extra(Copy copy, bool full)
        {
            float u = 0f;
            int updates = 0;
            var sibling = copy.Children[1];
            copy.Sequence.Insert(0.2f, copy.Child(Tweening.To(() => u, x =>
            {
                u = x;
                copy.Log.Add($"u {x:R}");
            }, 3f, 0.3f).OnUpdate(() =>
            {
                if (++updates % 4 != 0)
                {
                    return;
                }

                switch (how)
                {
                    case "rewind":
                        sibling.Rewind();
                        break;
                    case "restart":
                        sibling.Restart();
                        break;
                    default:
                        sibling.Goto(0.05f, true);
                        break;
                }
            }), full));
        }

        using var engine = TestEngine.Start();
        var record = Build(false, LoopType.Restart, c => Extra(c, false));
        var full = Build(true, LoopType.Restart, c => Extra(c, true));
        PlaySideBySide(record, full, 300, dt, true);
        Assert.Contains(record.Log, line => line.StartsWith("u ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The added child plays from 0.2 to 0.8 s and so lengthens the loop beyond 0.7. The jump comes
    /// from inside a setter, in the middle of the sequence's own step, so whatever is left of that
    /// step must treat the children as the full step does after such a jump.
    /// </summary>
    [Theory]
    [InlineData("goto", 0.016f)]
    [InlineData("goto", 0.05f)]
    [InlineData("restart", 0.016f)]
    [InlineData("restart", 0.033f)]
    public void A_child_that_sends_its_sequence_back_beside_a_child_on_its_full_step_leaves_the_others_as_the_full_step(string how, float dt)
    {
        // The vector child's write sends the sequence back every few frames, while a child with an update callback
        // (always on its full step) plays beside it to the end of the loop.
        void Extra(Copy copy, bool full)
        {
            float u = 0f;
            int writes = 0;
            copy.Sequence.Insert(0.2f, copy.Child(Tweening.To(() => u, x =>
            {
                u = x;
                copy.Log.Add($"u {x:R}");
            }, 3f, 0.6f).OnUpdate(() => { }), full));
            copy.OnWrite = () =>
            {
                // Counts before it acts, so writes caused by the jump go on from 9 to 10 and do
                // not trigger the same jump again.
                if (++writes % 9 != 0)
                {
                    return;
                }

                if (how == "goto")
                {
                    copy.Sequence.Goto(0.05f, true);
                }
                else
                {
                    copy.Sequence.Restart();
                }
            };
        }

        using var engine = TestEngine.Start();
        var record = Build(false, LoopType.Restart, c => Extra(c, false));
        var full = Build(true, LoopType.Restart, c => Extra(c, true));
        PlaySideBySide(record, full, 300, dt, true);
        Assert.Contains(record.Log, line => line.StartsWith("u ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The callback sits at 0.4 s and sends the sequence back to 0 or 0.1 s, ahead of its own
    /// position, so the same loop passes over it again. Call 3 jumps, and calls 4 and 5 let the
    /// sequence run on.
    /// </summary>
    [Theory]
    [InlineData("restart")]
    [InlineData("rewind")]
    [InlineData("goto")]
    public void A_looping_sequence_restarted_by_its_own_callback_mid_frame_plays_as_the_full_step(string how)
    {
        void Extra(Copy copy)
        {
            int calls = 0;
            copy.Sequence.InsertCallback(0.4f, () =>
            {
                // Every third pass, the sequence is sent back from inside its own step.
                if (++calls % 3 != 0)
                {
                    return;
                }

                switch (how)
                {
                    case "restart":
                        copy.Sequence.Restart();
                        break;
                    case "rewind":
                        // Play follows so that the sequence runs on, whatever play state the
                        // rewind leaves it in.
                        copy.Sequence.Rewind();
                        copy.Sequence.Play();
                        break;
                    default:
                        copy.Sequence.Goto(0.1f, true);
                        break;
                }
            });
        }

        using var engine = TestEngine.Start();
        var record = Build(false, LoopType.Restart, Extra);
        var full = Build(true, LoopType.Restart, Extra);
        PlaySideBySide(record, full, 300, 0.03f, true);
    }

    /// <summary>
    /// Act runs while the sequence goes from one loop to the next, either in a callback at 0.7 s or
    /// during the rewind of its children. Reading states is off, since that takes children back
    /// from the records and would interrupt the route under test. The "none" rows match no case and
    /// test long frames: 1.5 s spans two whole loops of 0.7 s.
    /// </summary>
    [Theory]
    [InlineData("kill", "end", 0.03f)]
    [InlineData("kill", "rewind", 0.03f)]
    [InlineData("pause", "end", 0.03f)]
    [InlineData("pause", "rewind", 0.05f)]
    [InlineData("restart", "end", 0.03f)]
    [InlineData("restart", "rewind", 0.03f)]
    [InlineData("goto", "end", 0.05f)]
    [InlineData("goto", "rewind", 0.03f)]
    [InlineData("loops", "end", 0.03f)]
    [InlineData("loops", "rewind", 0.03f)]
    [InlineData("yoyo", "end", 0.03f)]
    [InlineData("yoyo", "rewind", 0.05f)]
    [InlineData("timescale", "end", 0.03f)]
    [InlineData("read", "end", 0.03f)]
    [InlineData("read", "rewind", 0.03f)]
    [InlineData("callbacks", "end", 0.03f)]
    [InlineData("callbacks", "rewind", 0.03f)]
    [InlineData("grow", "end", 0.03f)]
    [InlineData("grow", "rewind", 0.05f)]
    [InlineData("none", "end", 0.37f)]
    [InlineData("none", "end", 1.5f)]
    public void A_looping_sequence_carried_over_its_loop_end_plays_as_its_own_step_whatever_that_end_does_to_it(string how, string where, float dt)
    {
        // Every other pass, the loop's end ("end": a callback at the end of the timeline) or the rewind of its
        // children ("rewind": the first child's start value written again) does something to the sequence.
        void Extra(Copy copy)
        {
            // The || stops at acting, so a start value written by the action itself is not counted
            // as a pass and the every-other-pass rhythm holds.
            int passes = 0;
            bool acting = false;
            void Act()
            {
                // A restart or goto from here writes the start value again: that write does nothing more.
                if (acting || ++passes % 2 != 0)
                {
                    return;
                }

                acting = true;
                var seq = copy.Sequence;
                switch (how)
                {
                    case "kill":
                        seq.Kill();
                        break;
                    case "pause":
                        seq.Pause();
                        break;
                    case "restart":
                        seq.Restart();
                        break;
                    case "goto":
                        seq.Goto(0.25f, true);
                        break;
                    case "loops":
                        // The first action comes with passes at 2 and sets 3 loops, so a sequence
                        // that began as endless gets an end close ahead and has to complete there
                        // in both copies.
                        seq.SetLoops(passes + 1, LoopType.Restart);
                        break;
                    case "yoyo":
                        seq.SetLoops(-1, LoopType.Yoyo);
                        break;
                    case "timescale":
                        // passes is even here, so the speed alternates: 0.5 at 2, 1 at 4, 0.5
                        // again at 6.
                        seq.TimeScale = passes % 4 == 0 ? 1f : 0.5f;
                        break;
                    case "read":
                        copy.Log.Add($"read {seq.CompletedLoops} {seq.Elapsed:R} {seq.IsComplete}");
                        break;
                    case "callbacks":
                        // From here on the record copy's sequence has callbacks of its own as
                        // well, so it has to change to the full step in the middle of a run.
                        seq.OnStepComplete(() => copy.Log.Add("step complete"));
                        seq.OnUpdate(() => copy.Log.Add($"update {seq.Elapsed:R}"));
                        break;
                    case "grow":
                        // These 300 tweens log nothing. They fill the running arrays during the
                        // sequence's step, so anything that still pointed into the arrays from
                        // before the callback would be out of date.
                        for (int i = 0; i < 300; i++)
                        {
                            float z = 0f;
                            Tweening.To(() => z, v => z = v, 1f, 1f);
                        }

                        break;
                }

                acting = false;
            }

            if (where == "end")
            {
                copy.Sequence.InsertCallback(copy.Sequence.Duration, Act);
            }
            else
            {
                copy.OnRewind = Act;
            }
        }

        using var engine = TestEngine.Start();
        var record = Build(false, LoopType.Restart, Extra);
        var full = Build(true, LoopType.Restart, Extra);
        PlaySideBySide(record, full, 240, dt, false);
        Assert.Contains("called", record.Log);
    }

    /// <summary>
    /// At 0.02 s a frame the vector child gets about 25 writes a loop, so the thirteenth falls near
    /// 0.46 s, away from the child's ends and from the loop's. The action thus meets the sequence
    /// in a plain frame, not at a boundary as in the test above.
    /// </summary>
    [Theory]
    [InlineData("kill")]
    [InlineData("pause")]
    [InlineData("restart")]
    [InlineData("goto")]
    [InlineData("complete")]
    [InlineData("grow")]
    [InlineData("throw")]
    [InlineData("read")]
    public void A_child_write_inside_its_loop_that_changes_the_sequence_plays_as_the_full_step(string how)
    {
        // Now and then a write of a child playing inside its loop (stepped from the records alone in the
        // "record" copy) does something to its sequence.
        void Extra(Copy copy)
        {
            int writes = 0;
            copy.OnWrite = () =>
            {
                if (++writes % 13 != 0)
                {
                    return;
                }

                var seq = copy.Sequence;
                switch (how)
                {
                    case "kill":
                        seq.Kill();
                        break;
                    case "pause":
                        seq.Pause();
                        break;
                    case "restart":
                        seq.Restart();
                        break;
                    case "goto":
                        seq.Goto(0.1f, true);
                        break;
                    case "complete":
                        seq.Complete();
                        break;
                    case "grow":
                        for (int i = 0; i < 300; i++)
                        {
                            float z = 0f;
                            Tweening.To(() => z, v => z = v, 1f, 1f);
                        }

                        break;
                    case "throw":
                        throw new InvalidOperationException("no");
                    default:
                        copy.Log.Add($"read {seq.CompletedLoops} {seq.Elapsed:R} {seq.IsPlaying}");
                        break;
                }
            };
        }

        using var engine = TestEngine.Start();
        using var log = new LogCapture();
        var record = Build(false, LoopType.Restart, Extra);
        var full = Build(true, LoopType.Restart, Extra);
        PlaySideBySide(record, full, 200, 0.02f, false);
        // A throwing write stops its child, so it is logged once per copy, two in all, although
        // many frames follow. The other actions must log no failed write.
        Assert.Equal(how == "throw" ? 2 : 0, log.Errors.Count(e => e.Contains("writing the value failed")));
    }

    /// <summary>
    /// The record copy must not go on with an end value, an ease or a lack of callbacks it noted in
    /// an earlier loop. 200 frames of 0.02 s make 4 s, more than five loops of 0.7 s, so the
    /// callback attached at the third loop's end, at 2.1 s, still has time to run.
    /// </summary>
    [Fact]
    public void A_child_changed_by_the_loop_end_callback_is_played_with_its_change_in_the_next_loop()
    {
        void Extra(Copy copy)
        {
            int loops = 0;
            copy.Sequence.OnStepComplete(() =>
            {
                loops++;
                var move = (Vector3Tweener)copy.Children[2];
                move.ChangeEndValue(new Vector3(loops, -loops, 0f));
                copy.Children[0].SetEase(loops % 2 == 0 ? Ease.Linear : Ease.OutBounce);
                if (loops == 3)
                {
                    copy.Children[1].OnComplete(() => copy.Log.Add("scale done"));
                }
            });
        }

        using var engine = TestEngine.Start();
        var record = Build(false, LoopType.Restart, Extra);
        var full = Build(true, LoopType.Restart, Extra);
        PlaySideBySide(record, full, 200, 0.02f, false);
        Assert.Contains("scale done", record.Log);
    }

    /// <summary>
    /// The action happens inside the write of the end value, while the child is being finished at
    /// 0.2 s. The second child plays on to 0.3 s, so its log lines also show whether a kill cuts it
    /// off in the same frame in both copies.
    /// </summary>
    [Theory]
    [InlineData("kill")]
    [InlineData("ease")]
    [InlineData("grow")]
    public void A_child_whose_end_value_write_changes_it_or_its_sequence_ends_as_in_the_full_step(string how)
    {
        (List<string> Log, Tween Child, Sequence Sequence) Play(bool full)
        {
            var log = new List<string>();
            float a = 0f, b = 0f;
            // Both variables start as null because the setter captures them before they are
            // assigned; it reads them when a frame runs, after Play has returned.
            Sequence seq = null!;
            Tween first = null!;
            first = Tweening.To(() => a, x =>
            {
                a = x;
                log.Add($"a {x:R}");
                // Met at the end write: in the first loop, frames of 0.05 s give 0.25, 0.5, 0.75
                // and then 1.
                if (x == 1f)
                {
                    switch (how)
                    {
                        case "kill":
                            seq.Kill();
                            break;
                        case "ease":
                            first.SetEase(Ease.InQuad);
                            break;
                        default:
                            for (int i = 0; i < 600; i++)
                            {
                                float z = 0f;
                                Tweening.To(() => z, v => z = v, 1f, 1f);
                            }

                            break;
                    }
                }
            }, 1f, 0.2f).SetEase(Ease.Linear);
            // The first child alone gets the empty callback here and the sequence none, so a
            // difference between the logs points to the way this child is ended.
            if (full)
            {
                first.OnStart(() => { });
            }

            seq = Tweening.Sequence()
                .Append(first)
                .Join(Tweening.To(() => b, x =>
                {
                    b = x;
                    log.Add($"b {x:R}");
                }, 1f, 0.3f).SetEase(Ease.Linear))
                .SetLoops(-1, LoopType.Restart);
            return (log, first, seq);
        }

        var plain = Play(false);
        var full = Play(true);
        for (int f = 0; f < 40; f++)
        {
            Tweening.Update(0.05f, 0.05f);
            foreach (var copy in new[] { plain, full })
            {
                // Logged after each frame, so a copy that marks the child complete one frame late
                // fails even if the two agree again afterwards.
                copy.Log.Add($"frame {f}: {copy.Child.IsActive} {copy.Child.IsComplete} {copy.Child.CompletedLoops} {copy.Sequence.IsActive}");
            }
        }

        Assert.Equal(full.Log, plain.Log);
    }

    /// <summary>
    /// The sequence lasts 0.2 s with the callback at its end, so it is called at 0.2 and 0.4 s, and
    /// at 0.5 s a is 0.1 s into the third loop: 0.1 / 0.2 = 0.5. Unlike a throwing setter, a
    /// throwing callback does not stop what it belongs to, so each loop calls and logs it again.
    /// </summary>
    [Fact]
    public void A_throwing_callback_of_a_looping_sequence_is_logged_each_time_and_the_sequence_plays_on()
    {
        using var log = new LogCapture();
        float a = 0f;
        int calls = 0;
        Tweening.Sequence()
            .Append(Tweening.To(() => a, x => a = x, 1f, 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() =>
            {
                calls++;
                throw new InvalidOperationException("boom");
            })
            .SetLoops(-1, LoopType.Restart);
        Frames(10, 0.05f); // 0.5 s: two passes over the callback
        Assert.Equal(2, calls);
        Assert.Equal(2, log.Errors.Count(e => e.Contains("a callback of tween")));
        Assert.Equal(0.5f, a, 3);
    }

    /// <summary>
    /// Both routes must give the same numbers. The first child reaches 1 at 0.2 s and waits; at 0.4
    /// s passes becomes 1 and the rewind's write of 0 throws before the assignment, so a keeps 1.
    /// At 0.6 s the second child is 0.2 s into its second run of 0.4 s, which gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_child_whose_start_value_write_throws_at_a_loop_restart_stops_alone(bool full)
    {
        using var log = new LogCapture();
        float a = 0f, b = 0f;
        int passes = 0;
        var first = Tweening.To(() => a, x =>
        {
            // The test on passes lets a write of 0 through in the first loop, so the failure falls
            // on the restart.
            if (x == 0f && passes > 0)
            {
                throw new InvalidOperationException("no");
            }

            a = x;
        }, 1f, 0.2f).SetEase(Ease.Linear);
        if (full)
        {
            first.OnStart(() => { });
        }

        Tweening.Sequence()
            .Append(first)
            .Join(Tweening.To(() => b, x => b = x, 1f, 0.4f).SetEase(Ease.Linear))
            .AppendCallback(() => passes++)
            .SetLoops(-1, LoopType.Restart);
        Frames(12, 0.05f); // 0.6 s: one restart, the first child fails there
        Assert.Equal(1, log.Errors.Count(e => e.Contains("writing the value failed")));
        Assert.False(first.IsActive);
        Assert.Equal(1f, a);
        Assert.Equal(0.5f, b, 3);
        Frames(8, 0.05f);
        // The eight further frames reach 1 s and pass the restart at 0.8 s. Still one error means
        // that the stopped child is not written there again, while the second pass shows that the
        // sequence keeps looping.
        Assert.Equal(1, log.Errors.Count(e => e.Contains("writing the value failed")));
        Assert.Equal(2, passes); // at 0.4 s and 0.8 s
    }
}
