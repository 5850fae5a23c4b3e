/*
 * Plays the new-chapter screen on a test engine with a fake economy and reads the alphas of its
 * black cover and its text. The constructor registers the screen's builder with a UI manager and
 * must finish before Open, which shows the screen and steps the engine until it is open. At then
 * moves the engine to a chosen second of the sequence. Player level 7 selects the text key
 * new_chapter_level_7_text.
 */
using Velmor.Economy;
using Velmor.Engine;
using Velmor.NarrativeMissions;
using Velmor.Tests.Data.Economy;
using Velmor.UI;

namespace Velmor.Tests.Missions;

public sealed class NewChapterScreenTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
    private readonly FakeEconomy economy = new();
    private readonly UIManager ui;

    public NewChapterScreenTests()
    {
        ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.ScreensFactory = new UIScreensFactory(ui, new UIScreensTable().AddMenu(MenuScreenType.NewChapterScreen, NewChapterScreen.Build));
        economy.Profile.Stats.PlayerLevel = 7;
        engine.Step();
    }

    public void Dispose()
    {
        economy.Dispose();
        engine.Dispose();
    }

    private NewChapterScreen Open()
    {
        NewChapterScreen? screen = null;
        NewChapterScreen.ShowNewChapterScreen(s => screen = s);
        // The screen arrives through the callback, so the wait for it has to come before the wait
        // on IsOpen.
        Assert.True(engine.StepUntil(() => screen != null, 10));
        Assert.True(engine.StepUntil(() => screen!.IsOpen, 60));
        return screen!;
    }

    /// <summary>Runs to <paramref name="at"/> seconds after the screen was shown and reads both alphas.</summary>
    private static (float Black, float Text) At(TestEngine engine, NewChapterScreen screen, ref double clock, double at)
    {
        // Only the difference to the last reading is run, so the times passed in must rise within
        // a test. At 100 frames per second a reading lands within about 0.01 s of its target.
        engine.RunFor(at - clock, fps: 100);
        clock = at;
        return (screen._newChapterBlackScreen!.Color.A, screen._newChapterText!.Color.A);
    }

    // server still time (0: the screen's 2 s), the times to look at and the alphas expected there, then the end
    [Theory]
    [InlineData(0, 6.8)]
    [InlineData(5, 11.0)]
    public void TheBlackAndTheTextFadeInTheirOrderAndTheScreenClosesAtTheEnd(int still, double total)
    {
        economy.ServerOptions.NewChapterScreenStill = still;
        economy.Texts["new_chapter_level_7_text"] = "Chapter 7: the market opens";
        var screen = Open();

        // The sequence starts once the screen has faded in; from its first frame on, the clock of the test runs.
        Assert.True(engine.StepUntil(() => screen._newChapterBlackScreen!.Color.A > 0f, 200, 0.01f));
        var hold = still > 0 ? still : 2.0;
        var fade = hold * NewChapterScreen.APPEAR_RATIO;
        double clock = 0;

        Assert.Equal("Chapter 7: the market opens", screen._newChapterText!.Text);
        var early = At(engine, screen, ref clock, 1.0);
        Assert.InRange(early.Black, 0.4f, 0.6f);
        Assert.Equal(0f, early.Text);
        // The text starts only when the black is full at 2 s, so half a fade later it is about
        // half visible.
        var textIn = At(engine, screen, ref clock, 2.0 + (fade / 2));
        Assert.Equal(1f, textIn.Black);
        Assert.InRange(textIn.Text, 0.35f, 0.65f);
        var holding = At(engine, screen, ref clock, 2.0 + fade + (hold / 2));
        Assert.Equal((1f, 1f), holding);
        var lighting = At(engine, screen, ref clock, total - 1.0);
        Assert.Equal(0f, lighting.Text);
        Assert.InRange(lighting.Black, 0.4f, 0.6f);
        Assert.True(screen.IsOpen);

        At(engine, screen, ref clock, total + 0.2);
        Assert.Equal(0f, screen._newChapterBlackScreen!.Color.A);
        Assert.False(screen.IsOpen);
    }

    [Fact]
    public void AMissingTextLeavesTheLabelEmptyButATextSayingNotFoundIsShown()
    {
        var screen = Open();
        Assert.Equal(string.Empty, screen._newChapterText!.Text);

        // Eight seconds outlast the 6.8 s sequence of the default hold, so the first screen is
        // over before the second opens.
        engine.RunFor(8);
        economy.Texts["new_chapter_level_7_text"] = "The lost key was not found, but the town was";
        screen = Open();
        Assert.Equal("The lost key was not found, but the town was", screen._newChapterText!.Text);
        Assert.Equal(0f, screen._newChapterText.Color.A);
        Assert.Equal(0f, screen._newChapterBlackScreen!.Color.A);
    }
}
