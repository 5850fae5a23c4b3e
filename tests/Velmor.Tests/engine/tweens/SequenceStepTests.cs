/*
 * Checks how a sequence steps its children over time, including when a callback, a setter or
 * outside code changes things midway. Tests build children that read and write local variables
 * through closures, put them in a sequence, then advance the shared tween pass with Frames or
 * Tweening.Update and compare the variables with values worked out from the timeline. Linear
 * easing keeps that arithmetic simple: value is elapsed time over duration. Several tests act on
 * the sequence from inside a child's setter, while the sequence is still stepping.
 */
using Velmor.Engine.Tweens;

namespace Velmor.Tests.engine.tweens;

/// <summary>A sequence steps only its open children; children it has finished come back when the time goes back.</summary>
public sealed class SequenceStepTests : TweenFixture
{
    /// <summary>
    /// The timeline is 0.4 s long, so the three yoyo loops run forward, backward and forward and
    /// end at 1.2 s with b at 1. In the second loop the timeline position is 0.4 s minus the time
    /// spent in that loop.
    /// </summary>
    [Fact]
    public void The_backward_half_of_a_yoyo_moves_finished_children_back_and_the_next_loop_finishes_them_again()
    {
        float a = 0f, b = 0f;
        int aDone = 0;
        Tweening.Sequence()
            .Append(Tweening.To(() => a, x => a = x, 1f, 0.2f).SetEase(Ease.Linear).OnComplete(() => aDone++))
            .Append(Tweening.To(() => b, x => b = x, 1f, 0.2f).SetEase(Ease.Linear))
            .SetLoops(3, LoopType.Yoyo);
        Frames(3); // 0.3 s: a done, b half way
        Assert.Equal(1f, a);
        Assert.Equal(0.5f, b, 3);
        Frames(3); // 0.6 s: backward loop, timeline at 0.2 s
        Assert.Equal(1f, a, 3);
        Assert.Equal(0f, b, 3);
        Frames(1); // timeline at 0.1 s: the finished child follows the time back
        Assert.Equal(0.5f, a, 3);
        Frames(3); // 1.0 s: third loop at 0.2 s, a finished again
        Assert.Equal(1f, a, 3);
        Assert.Equal(0f, b, 3);
        Frames(2);
        Assert.Equal(1f, b);
        // The first tween completes in loops one and three; being passed on the way back does not
        // count as a completion.
        Assert.Equal(2, aDone);
    }

    /// <summary>
    /// After four frames the timeline is at 0.4 s, so the first child is done and b stands at 0.2.
    /// Moving the child alone does not move the sequence: the next frame puts the timeline at 0.5
    /// s, past the child's end at 0.2 s, so the child is brought to 1 again while b goes on to 0.3.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_finished_child_rewound_or_moved_from_outside_is_played_again_by_its_sequence(bool useGoto)
    {
        float a = 0f, b = 0f;
        int aStarts = 0;
        var first = Tweening.To(() => a, x => a = x, 1f, 0.2f).SetEase(Ease.Linear).OnStart(() => aStarts++);
        Tweening.Sequence()
            .Append(first)
            .Append(Tweening.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear));
        Frames(4);
        Assert.True(first.IsComplete);
        if (useGoto)
        {
            first.Goto(0.1f);
            Assert.Equal(0.5f, a, 3);
        }
        else
        {
            first.Rewind();
            Assert.Equal(0f, a);
        }

        Frames(1);
        Assert.Equal(1f, a);
        Assert.True(first.IsComplete);
        // Rewind makes the child start afresh, so its start callback runs a second time; Goto only
        // moves it within the run it had already started.
        Assert.Equal(useGoto ? 1 : 2, aStarts);
        Assert.Equal(0.3f, b, 3);
    }
    /// <summary>
    /// The child is inserted at 0.5 s and waits 0.2 s more, so it moves from 0.7 s to 1.2 s. At 0.8
    /// s it has run 0.1 of 0.5 s, which gives 0.2; at 1.0 s it has run 0.3 s, which gives 0.6.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0f)]
    [InlineData(0.8f, 0.2f)]
    [InlineData(1.0f, 0.6f)]
    [InlineData(1.3f, 1f)]
    public void A_child_starting_late_waits_for_its_own_delay(float at, float expected)
    {
        float a = 0f, b = 0f;
        Tweening.Sequence()
            .Append(Tweening.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear))
            .Insert(0.5f, Tweening.To(() => b, x => b = x, 1f, 0.5f).SetEase(Ease.Linear).SetDelay(0.2f));
        // Rounding matters because the float quotient can fall just below a whole number, and a
        // bare cast would then drop a frame.
        Frames((int)MathF.Round(at / 0.05f), 0.05f);
        Assert.Equal(expected, b, 3);
        Assert.Equal(MathF.Min(at, 1f), a, 3);
    }

    /// <summary>
    /// Both rows change the ease at 0.3 s, when the first child ends: one from its completion
    /// callback, within the sequence's own step, the other between frames. At 0.5 s InQuad gives
    /// 0.5 * 0.5 = 0.25, where the old linear ease would give 0.5.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_playing_child_changed_by_a_siblings_callback_or_from_outside_follows_the_change(bool fromCallback)
    {
        float a = 0f, b = 0f;
        FloatTweener? sibling = null;
        // Assigned before the sequence is built, because the completion callback captures this
        // variable and reads it when it runs.
        sibling = Tweening.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear);
        var first = Tweening.To(() => a, x => a = x, 1f, 0.3f);
        if (fromCallback)
        {
            first.OnComplete(() => sibling.SetEase(Ease.InQuad));
        }

        Tweening.Sequence().Append(first).Join(sibling);
        Frames(3);
        if (!fromCallback)
        {
            sibling.SetEase(Ease.InQuad);
        }

        Frames(2); // at 0.5 s the sibling runs on its new ease
        Assert.Equal(1f, a);
        Assert.Equal(0.25f, b, 3);
    }

    /// <summary>
    /// One loop lasts 0.5 s: the longer move takes 0.4 s, the wait 0.1 s, and the callback sits at
    /// the very end. At 1.1 s the third loop is 0.1 s in, so a is 0.1 / 0.4 = 0.25 and b is 2 * 0.1
    /// / 0.2 = 1, with two callbacks behind it.
    /// </summary>
    [Fact]
    public void A_looping_sequence_of_moves_waits_and_callbacks_repeats_the_same_way_every_loop()
    {
        float a = 0f, b = 0f;
        int calls = 0, loops = 0;
        var seq = Tweening.Sequence()
            .Append(Tweening.To(() => a, x => a = x, 1f, 0.4f).SetEase(Ease.Linear))
            .Join(Tweening.To(() => b, x => b = x, 2f, 0.2f).SetEase(Ease.Linear))
            .Append(Tweening.Interval(0.1f))
            .AppendCallback(() => calls++)
            .SetLoops(3)
            .OnStepComplete(() => loops++);
        Frames(22, 0.05f); // 1.1 s: third loop, 0.1 s in
        Assert.Equal(0.25f, a, 3);
        Assert.Equal(1f, b, 3);
        Assert.Equal(2, calls);
        Frames(7, 0.05f); // 1.45 s: the moves are done, the wait runs
        Assert.Equal(1f, a, 3);
        Assert.Equal(2f, b, 3);
        Assert.Equal(2, calls);
        // These frames carry the time to 1.55 s, past the end at 1.5 s, so the last callback and
        // the last loop step have both run and the sequence has been dropped.
        Frames(2, 0.05f);
        Assert.Equal(3, calls);
        Assert.Equal(3, loops);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// With SetSpeedBased the 0.5 is a speed, not a length. The large step crosses 0.5 s, where the
    /// child would have ended had the number been taken as seconds, so an early completion would
    /// show up in the log.
    /// </summary>
    [Fact]
    public void A_speed_based_child_ends_where_its_distance_takes_it_not_at_the_number_it_was_given()
    {
        float a = 0f, c = 0f;
        var log = new List<string>();
        Tweening.Sequence()
            .Append(Tweening.To(() => a, x => a = x, 1f, 0.5f).SetSpeedBased().SetEase(Ease.Linear).OnComplete(() => log.Add("a")))
            .Join(Tweening.To(() => c, x => c = x, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("c")));
        Frames(1);
        Tweening.Update(0.5f, 0.5f); // 0.6 s: one unit at half a unit a second is 2 s long
        Assert.Equal(0.3f, a, 3);
        Assert.Equal(0.6f, c, 3);
        Assert.Empty(log);
    }

    /// <summary>
    /// The setter first sees 0.35 or more in the fourth frame, at 0.4. The sibling then still holds
    /// the third frame's value, 0.3 / 2 = 0.15. Kill leaves it there; Complete takes it to 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0.15f)]
    [InlineData(true, 1f)]
    public void A_sequence_killed_or_completed_by_a_childs_setter_leaves_its_other_children_alone(bool complete, float expected)
    {
        float a = 0f, b = 0f;
        bool done = false;
        Sequence? sequence = null;
        var first = Tweening.To(() => a, x =>
        {
            a = x;
            if (!done && x >= 0.35f)
            {
                // Set before the sequence is touched, so a further write of 0.35 or more during
                // that call cannot kill or complete it again.
                done = true;
                if (complete)
                {
                    sequence!.Complete();
                }
                else
                {
                    sequence!.Kill();
                }
            }
        }, 1f, 1f).SetEase(Ease.Linear);
        var second = Tweening.To(() => b, x => b = x, 1f, 2f).SetEase(Ease.Linear);
        sequence = Tweening.Sequence().Append(first).Join(second);
        Frames(6);
        Assert.True(done);
        Assert.False(sequence.IsActive);
        Assert.Equal(expected, b, 3);
    }

    /// <summary>
    /// A loop is 0.1 s and the timeline stands at 0.06 s before the big frame. A frame of 0.15 s
    /// reaches 0.21 s and would pass two loop ends; 0.35 s reaches 0.41 s and would pass four. Only
    /// the first may be acted on, so sentBack must be 1.
    /// </summary>
    [Theory]
    [InlineData("restart", 0.15f, false)]
    [InlineData("restart", 0.35f, false)]
    [InlineData("restart", 0.35f, true)]
    [InlineData("rewind", 0.35f, false)]
    [InlineData("goto", 0.35f, false)]
    [InlineData("goto", 0.35f, true)]
    public void A_child_sending_its_looping_sequence_back_in_a_frame_of_several_loops_ends_the_frame_there(string how, float frame, bool full)
    {
        // The child's last value sends its sequence back; the frame's step must stop there instead of closing the
        // loops it had passed again and again (each pass would send it back once more).
        float a = 0f;
        int sentBack = 0;
        Sequence sequence = null!;
        var child = Tweening.To(() => a, x =>
        {
            a = x;
            // The cap bounds the calls, so a step that kept closing loops would fail the count
            // below instead of never returning.
            if (x >= 1f && sentBack < 50)
            {
                sentBack++;
                switch (how)
                {
                    case "restart":
                        sequence.Restart();
                        break;
                    case "rewind":
                        sequence.Rewind();
                        // Rewind leaves the sequence stopped, so it needs Play to go on; Restart
                        // does both.
                        sequence.Play();
                        break;
                    default:
                        sequence.Goto(0.02f, true);
                        break;
                }
            }
        }, 1f, 0.1f).SetEase(Ease.Linear);
        if (full)
        {
            child.OnStart(() => { });
        }

        sequence = Tweening.Sequence().Append(child).SetLoops(-1, LoopType.Restart);
        Frames(3, 0.02f);
        Assert.Equal(0.6f, a, 3);

        Tweening.Update(frame, frame);
        Assert.Equal(1, sentBack);
        Assert.True(sequence.IsPlaying);
        Assert.Equal(0, sequence.CompletedLoops);
        // None of the frame's leftover time is spent after the jump: the timeline stands exactly
        // where the child sent it.
        Assert.Equal(how == "goto" ? 0.02f : 0f, sequence.Elapsed, 4);

        // It plays on from where it was sent, and loops again.
        Frames(3, 0.02f);
        Assert.Equal(how == "goto" ? 0.8f : 0.6f, a, 3);
        Frames(10, 0.02f);
        Assert.True(sentBack >= 2);
    }

    /// <summary>
    /// The frame lengths are powers of two, exact in a float, so the values can be compared without
    /// a tolerance.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sequence_put_inside_another_keeps_where_its_first_frame_left_its_timeline(bool restartOuter)
    {
        // The inner sequence runs its first frame while it still sits in the running list it then leaves.
        float a = 0f;
        var writes = new List<float>();
        var inner = Tweening.Sequence();
        inner.Append(Tweening.To(() => a, x =>
        {
            a = x;
            writes.Add(x);
        }, 1f, 0.25f).SetEase(Ease.Linear));
        if (restartOuter)
        {
            // The outer loop's restart rewinds the inner sequence's timeline, then its children.
            Tweening.Sequence().Append(inner).AppendInterval(0.25f).SetLoops(2);
            // The second frame lands on the outer loop's end at 0.5 s, so the restart's writes of
            // 0 come in that same frame, after the single 1 from the first.
            Frames(2, 0.25f);
            Assert.Equal(new[] { 1f, 0f, 0f, 0f }, writes);
        }
        else
        {
            // The first frame ends the inner's forward loop; the next one plays its backward loop.
            inner.SetLoops(2, LoopType.Yoyo);
            Tweening.Sequence().Append(inner);
            Frames(1, 0.25f);
            Assert.Equal(1f, a);
            Frames(1, 0.125f);
            Assert.Equal(0.5f, a);
            Frames(1, 0.0625f);
            Assert.Equal(0.25f, a);
        }
    }

    /// <summary>
    /// The third write of b, at 0.15 s, clears all tweens in the middle of the sequence's step. The
    /// first child still gets its 0.3 for that frame, and the last two frames add nothing to the
    /// log.
    /// </summary>
    [Fact]
    public void A_childs_setter_that_clears_every_tween_leaves_its_siblings_frame_as_it_was()
    {
        float a = 0f, b = 0f;
        var log = new List<string>();
        int calls = 0;
        var first = Tweening.To(() => a, x =>
        {
            a = x;
            log.Add($"a {x:R}");
        }, 1f, 0.5f).SetEase(Ease.Linear);
        var second = Tweening.To(() => b, x =>
        {
            b = x;
            log.Add($"b {x:R}");
            if (++calls == 3)
            {
                Tweening.Clear();
            }
        }, 1f, 0.3f).SetEase(Ease.Linear);
        Tweening.Sequence().Append(first).Insert(0f, second).SetLoops(-1);
        Frames(5, 0.05f);
        // The clearing write is its tween's last; the other child still gets that frame's value, once.
        Assert.Equal(new[] { "b 0.16666666", "a 0.1", "b 0.3333333", "a 0.2", "b 0.5", "a 0.3" }, log);
    }
}
