/*
 * Checks the O-meter's user interface against a running meter on the fake clock: the milestone
 * bar, the HUD button, the bonus panel and the full screen. A test that needs a meter builds an
 * OMeterWorld, wires the game objects by hand, steps the engine so that the components can start,
 * then adds points through the manager and reads the widgets back. The bar arithmetic is tested
 * alone as a plain function. The world must be disposed with the test because it replaces
 * process-wide services.
 */
using Velmor.Analytics;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Item;
using Velmor.OMeter;
using Velmor.UI;

namespace Velmor.Tests.Activities.OMeter;

public sealed class OMeterScreensTests
{
    private static readonly List<MilestoneReward> Three =
        [new(100, new BoosterRecord(8201, 1)), new(200, new BoosterRecord(8201, 1)), new(300, new BoosterRecord(8201, 1))];

    /// <summary>
    /// The argument counts from the start of the bar, so 1 is the place of the first milestone. The
    /// gaps are uneven on purpose of the arithmetic: with two reached and 250 points, the bar
    /// stands halfway between 0.5 and 0.9, at 0.7. With all three reached it is full, even when the
    /// points say 120.
    /// </summary>
    private static float Position(int k) => k switch { 0 => 0f, 1 => 0.2f, 2 => 0.5f, _ => 0.9f };

    // reached, points, bar value (positions 0.2, 0.5, 0.9 for milestones at 100, 200, 300)
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(0, 50, 0.1f)]
    [InlineData(1, 100, 0.2f)]
    [InlineData(2, 250, 0.7f)]
    [InlineData(2, 299, 0.896f)]
    [InlineData(3, 120, 1f)]
    [InlineData(3, 300, 1f)]
    public void TheMilestoneBarMovesBetweenTheMilestonesPositions(int reached, int points, float expected) =>
        Assert.Equal(expected, OMeterScreen.CalculateProgress(reached, points, Three, Position), 3);

    [Fact]
    public void TheHudButtonShowsPointsAgainstTheMaximumAndAnEmptyBarForAZeroMaximum()
    {
        // The edit runs before the meter starts, so the button meets a maximum of zero from its
        // first frame and must not divide by it.
        using var world = new OMeterWorld(c => c.MaxPoints = 0);
        var root = new GameObject("O-meter button");
        var button = root.AddComponent<OMeterButton>();
        button._pointsText = new GameObject("Points", root.Transform).AddComponent<Label>();
        var bar = new GameObject("Bar", root.Transform).AddComponent<ProgressBar>();
        bar.fillImage = bar.GameObject.AddComponent<Image>();
        button._pointsBar = bar;
        world.Engine.Frames(3);

        Assert.Equal("0/0", button._pointsText.Text);
        Assert.Equal(0f, bar.TargetValue);
        // This call goes past the manager, whose maximum is still zero, and gives 150 / 300 = 0.5
        // on the bar.
        button.UpdatePoints(150, 300);
        Assert.Equal("150/300", button._pointsText.Text);
        Assert.Equal(0.5f, bar.TargetValue);
    }

    [Fact]
    public void AButtonHiddenBeforeTheMeterStartedFollowsItOnceShownAgain()
    {
        using var world = new OMeterWorld(start: false);
        var root = new GameObject("O-meter button");
        var button = root.AddComponent<OMeterButton>();
        button._pointsText = new GameObject("Points", root.Transform).AddComponent<Label>();
        // The button is hidden before any frame has run and before a meter exists, so it has
        // nothing to follow yet.
        root.SetActive(false);
        world.Start();
        world.Engine.Frames(3);
        root.SetActive(true);
        world.Engine.Frames(3);

        // The points arrive only after the button is visible again, so the text is right only if
        // the button found the meter late.
        world.Manager.AddPoints(EarnSource.Unknown, 40);
        Assert.Equal("40/300", button._pointsText.Text);
    }

    [Fact]
    public void AMilestoneMakesTheButtonGlowForItsDuration()
    {
        using var world = new OMeterWorld();
        var root = new GameObject("O-meter button");
        var button = root.AddComponent<OMeterButton>();
        button._glowContainer = new GameObject("Glow", root.Transform);
        // The glow starts switched off, so finding it active later shows that the button lit it.
        button._glowContainer.SetActive(false);
        button._milestoneEffectDuration = 1f;
        world.Engine.Frames(3);

        // 120 points pass the milestone at 100 and stay below the one at 200, so a single
        // milestone sets off the glow.
        world.Manager.AddPoints(EarnSource.Unknown, 120);
        world.Engine.Step();
        Assert.True(button._glowContainer.ActiveSelf);
        // The run must outlast the duration of 1 second set above; change the two together.
        world.Engine.RunFor(1.2);
        Assert.False(button._glowContainer.ActiveSelf);
    }

    private static OMeterBonusDisplayM3Enter BonusPanel()
    {
        var root = new GameObject("Bonus");
        // The root stays inactive while the panel is wired, so the panel is not enabled with its
        // fields still empty.
        root.SetActive(false);
        var panel = root.AddComponent<OMeterBonusDisplayM3Enter>();
        var groups = new GameObject?[3];
        for (var k = 1; k <= 3; k++)
        {
            var group = new GameObject("Group " + k, root.Transform);
            for (var i = 0; i < k; i++)
            {
                new GameObject("Reward " + i, group.Transform).AddComponent<Image>();
            }

            // Index 0 holds the group with one reward image and index 2 the group with three, so a
            // reached count n selects index n - 1.
            groups[k - 1] = group;
        }

        panel._rewardGroupsContainer = groups;
        panel._tooltipText = new GameObject("Tooltip", root.Transform).AddComponent<Label>();
        panel._tooltipTextContainer = panel._tooltipText.GameObject;
        panel._tooltipOpenButtonContainer = new GameObject("Open", root.Transform);
        panel._tooltipCloseButtonContainer = new GameObject("Close", root.Transform);
        root.SetActive(true);
        return panel;
    }

    [Fact]
    public void TheBonusPanelShowsTheGroupOfTheReachedCountAndHidesAtTheCycleEnd()
    {
        using var world = new OMeterWorld();
        var panel = BonusPanel();
        panel.Setup(null);
        Assert.False(panel.GameObject.ActiveSelf);

        // No Setup call follows here: the hidden panel must react to the milestone itself and
        // switch itself on.
        world.Manager.AddPoints(EarnSource.Unknown, 120);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal("<" + OMeterBonusDisplayM3Enter.EXPLANATION_SINGLE_MILESTONE_LOC_ID + ">", panel._tooltipText!.Text);

        // The total would be 320, past the last milestone at 300, so all three count as reached
        // and only the last group may show.
        world.Manager.AddPoints(EarnSource.Unknown, 200);
        panel.Setup(null);
        Assert.Equal([false, false, true], panel._rewardGroupsContainer.Select(g => g!.ActiveSelf));
        Assert.Equal("<" + OMeterBonusDisplayM3Enter.EXPLANATION_MULTIPLE_MILESTONES_LOC_ID + ">", panel._tooltipText.Text);
        Assert.False(panel._tooltipTextContainer!.ActiveSelf);
        Assert.True(panel._tooltipOpenButtonContainer!.ActiveSelf);
        panel.ShowExplanation();
        Assert.True(panel._tooltipTextContainer.ActiveSelf);

        // The cycle lasts 24 hours, which is 86,400 seconds; one more second passes its end, and
        // one frame per second keeps the run short.
        world.Engine.RunFor(86_401, fps: 1);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(0, world.Manager.GetPoints());
    }

    [Fact]
    public void TheScreenListsTheMilestonesTicksTheReachedOnesAndKnowsTheLastLevel()
    {
        using var world = new OMeterWorld();
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.ScreensFactory = new UIScreensFactory(ui, new UIScreensTable().AddMenu(MenuScreenType.Meter, () => OMeterTemplates.BuildScreen(null)));
        world.Engine.Step();
        world.Manager.AddPoints(EarnSource.Unknown, 150);
        OMeterScreen? screen = null;
        // The screen is handed over through the callback, so the test steps the engine until it
        // arrives.
        OMeterScreen.ShowOMetterScreen(s => screen = s);
        Assert.True(world.Engine.StepUntil(() => screen != null, 10));
        world.Engine.RunFor(1.5);

        Assert.Equal("<ometer_title>", screen!._screenTitle!.Text);
        Assert.Equal(["100", "200", "300"], screen._milestonesDisplays.Select(d => d._requiredAmount!.Text));
        Assert.Equal([true, false, false], screen._milestonesDisplays.Select(d => d._checkIcon!.ActiveSelf));
        // The expected value uses the screen's own positions, so the check holds whatever the
        // layout of the template is.
        Assert.Equal(OMeterScreen.CalculateProgress(1, 150, world.Manager.GetAllMilestones(), screen.GetMilestoneInitialBarPosition), screen._bar!.TargetValue, 4);
        Assert.True(screen._maxM3LevelReached);
        Assert.Equal("<" + OMeterScreen.MAX_M3_LEVEL + ">", screen._playM3ButonLabel!.Text);
        Assert.NotEmpty(screen._resetCountdownText!.Text);
    }
}
