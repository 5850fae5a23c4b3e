using Kestrava.Game.Common;
using Kestrava.Game.Popups;
using Velmor.API.Narratives;
using Velmor.Engine;
using Velmor.Match3;
using Velmor.ScriptedExplanation;
using Velmor.ScriptedExplanation.Match3;
using Velmor.SDK;
using Velmor.Tests.Match3;

namespace Velmor.Tests.Tutorials.Match3;

/// <summary>
/// A bot plays the sample tutorial levels as the tutorial asks, through the board's own input: it makes each
/// swap the overlay shows and taps where it waits for a tap, until the script has ended.
/// </summary>
public sealed class TutorialLevelBotTests : IDisposable
{
    private readonly TutorialSceneFixture world = new();
    private readonly Match3FlowTestHost host = new();
    private readonly GameServices.Scope services;
    private Match3Tutorial? tutorials;

    public TutorialLevelBotTests()
    {
        services = GameServices.Swap(s => s with { Match3Flow = host, Match3SaveProfile = static () => { }, Match3InfiniteLives = static () => false });
        host.TestEntities.Dialogs = Dialogs.FromJson(File.ReadAllText(Path.Combine(SampleLevels.ContentFolder, "data", "dialogs_en.json")));
    }

    public void Dispose()
    {
        tutorials?.Release();
        world.Dispose();
        services.Dispose();
    }

    // level, seed of the board's random (the refills after the first move decide whether the later steps are legal)
    [Theory]
    [InlineData(1, 3)]
    [InlineData(4, 3)]
    [InlineData(5, 3)]
    public void TheBotPlaysTheSampleLevelsScriptToItsEnd(int level, int seed)
    {
        Velmor.Engine.Random.InitState(seed);
        var data = TutorialData.FromJson(File.ReadAllText(Path.Combine(SampleLevels.ContentFolder, "data", "tutorial.json")))!;
        tutorials = data.Match3Tutorial!;
        tutorials.Init();
        var tutorial = tutorials.Match3Levels.Single(t => t?.GetLevel() == level)!;
        host.Data.Level.CurrentLevel = level;
        var text = SampleLevels.Text($"level_{level:000}.json");
        world.Start(SampleLevels.Parse(text), t => new HeadlessCityBuilder(host.Data, text));
        Assert.True(tutorial.IsRunning, "the tutorial did not start with play");

        var moves = Play(tutorial);

        Assert.False(tutorial.IsRunning);
        Assert.Null(tutorial._tutorialPopup?.StepFailure);
        Assert.DoesNotContain(world.Engine.Log.Lines, l => l.Message.Contains("Couldn't find", StringComparison.Ordinal));
        Assert.Empty(world.Board.TilesSwapHelper.ValidMoves);
        Assert.True(moves > 0);
    }

    /// <summary>Answers what the overlay asks until the script ends; returns the swaps made.</summary>
    private int Play(Match3LevelTutorial tutorial)
    {
        var swaps = 0;
        for (var frame = 0; frame < 6000 && tutorial.IsRunning; frame++)
        {
            var popup = tutorial._tutorialPopup;
            var board = world.Board;
            if (popup == null || board.inputLocked || board.ArePiecesFalling())
            {
                world.Engine.Step();
                continue;
            }

            if (popup.IsWaitingForTap)
            {
                popup.OnTapAnywhere();
            }
            else if (board.TilesSwapHelper.ValidMoves.LastOrDefault() is { _bidirectional: true } shown && popup._swappingGesture!._hand!.ActiveSelf)
            {
                shown.CalculateOtherDirection(out var ox, out var oy);
                // The far cell is pressed: the piece that moves into the shown cell is the one that lines up.
                world.Swap(ox, oy, shown._x, shown._y);
                swaps++;
                world.Engine.RunFor(0.3);
            }

            world.Engine.Step();
        }

        return swaps;
    }
}
