using Velmor.Engine.Tweens;

namespace Velmor.Tests.engine.tweens;

/// <summary>A sequence steps only its open children; children it has finished come back when the time goes back.</summary>
public sealed class SequenceStepTests : IDisposable
{
    public SequenceStepTests() => Tweening.Clear();

    public void Dispose() => Tweening.Clear();

    private static void Frames(int n, float dt = 0.1f)
    {
        for (int i = 0; i < n; i++)
        {
            Tweening.Update(dt, dt);
        }
    }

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
        Assert.Equal(2, aDone);
    }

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
        Assert.Equal(useGoto ? 1 : 2, aStarts);
        Assert.Equal(0.3f, b, 3);
    }
}
