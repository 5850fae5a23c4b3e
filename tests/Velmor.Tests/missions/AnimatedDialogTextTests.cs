using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Tests.Missions;

/// <summary>The typewriter on the fake clock, 60 frames a second.</summary>
public sealed class AnimatedDialogTextTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();
    private readonly Label label;
    private readonly AnimatedDialogText text;

    public AnimatedDialogTextTests()
    {
        var rect = RectTransform.Create("Text");
        rect.SizeDelta = new System.Numerics.Vector2(4000f, 200f);
        label = rect.GameObject.AddComponent<Label>();
        text = rect.GameObject.AddComponent<AnimatedDialogText>();
        text._textMeshP = label;
        engine.Step();
    }

    public void Dispose() => engine.Dispose();

    /// <summary>Frames until the completion ran, counting the frame of the call as 0.</summary>
    private int FramesToComplete(string written, out int completions)
    {
        var done = 0;
        text.WriteText(written, () => done++);
        var frames = 0;
        while (done == 0 && frames < 1000)
        {
            engine.Step(1f / 60f);
            frames++;
        }

        completions = done;
        return frames;
    }

    [Theory]
    // 30 characters at 15 a second: done on the first frame after 2 s (frame 121), never at 2 s itself.
    [InlineData("abcdefghijklmnopqrstuvwxyzABCD", 121)]
    // Each skipped space also moves the progress on by one character: 1 space ends 4 frames earlier, 3 spaces 12.
    [InlineData(" bcdefghijklmnopqrstuvwxyzABCD", 117)]
    [InlineData("abcde ghijklmn pqrstuvwx zABCD", 109)]
    // Tags are not characters: 30 visible characters in bold and colour take the same time.
    [InlineData("<b>abcdefghij</b><color=#ff0000>klmnopqrstuvwxyzABCD</color>", 121)]
    public void ThirtyCharactersAtFifteenASecondEndOnTheFirstFrameAfterTheirTime(string written, int expectedFrames)
    {
        Assert.Equal(AnimatedDialogText.DEFAULT_CHARS_PER_SECOND, text.CharsPerSecond);
        var frames = FramesToComplete(written, out var completions);
        Assert.Equal(expectedFrames, frames);
        Assert.Equal(1, completions);
        Assert.False(text.IsWriting);
        Assert.Equal(-1, label.MaxVisibleCharacters);
    }

    [Fact]
    public void TheTextIsRevealedAtTheRateWithSpacesSkipped()
    {
        text.WriteText("abc def", null);
        Assert.True(text.IsWriting);
        Assert.Equal("abc def", label.Text);
        Assert.Equal(0, label.MaxVisibleCharacters);

        engine.RunFor(12f / 60f); // 12 frames: progress 3 lands on the space, which shows at once
        Assert.Equal(4, label.MaxVisibleCharacters);
        engine.RunFor(4f / 60f);
        Assert.Equal(5, label.MaxVisibleCharacters);
    }

    [Theory]
    [InlineData("", 15f)]
    [InlineData("Hello there", 0f)]
    [InlineData("Hello there", -3f)]
    public void AnEmptyTextOrNoSpeedCompletesAtOnce(string written, float speed)
    {
        text.CharsPerSecond = speed;
        var done = 0;
        text.WriteText(written, () => done++);
        Assert.Equal(1, done);
        Assert.False(text.IsWriting);
        Assert.Equal(-1, label.MaxVisibleCharacters);
        engine.RunFor(0.5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void FinishingAndCleaningRunTheCompletionOnceAndANewWritingFinishesTheOldOne()
    {
        var first = 0;
        var second = 0;
        text.WriteText("The first line of the dialog", () => first++);
        engine.RunFor(0.2);
        text.WriteText("The second line", () => second++);
        Assert.Equal(1, first);
        Assert.True(text.IsWriting);

        text.FinishCurrentWriting();
        Assert.Equal(1, second);
        Assert.False(text.IsWriting);
        Assert.Equal(-1, label.MaxVisibleCharacters);
        text.FinishCurrentWriting();
        engine.RunFor(3);
        Assert.Equal(1, second);
        Assert.Equal(1, first);

        var third = 0;
        text.WriteText("A third", () => third++);
        text.CleanText();
        Assert.Equal(1, third);
        Assert.Equal(string.Empty, label.Text);
        Assert.Equal(0, label.MaxVisibleCharacters);
        engine.RunFor(1);
        Assert.Equal(1, third);
    }

    [Fact]
    public void TheWritingFollowsTheGameTimeScale()
    {
        Time.TimeScale = 0.5f;
        try
        {
            // 15 characters take 1 s of game time: 2 s of frames at half speed, done on the frame after.
            var frames = FramesToComplete("abcdefghijklmno", out _);
            Assert.Equal(121, frames);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }
}
