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
    private readonly TutorialHost host = new();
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

    // level, seed of the board's random (the refills decide whether the later steps are legal), how the script ends,
    // the swaps and taps it asks for, the most cells (or, on 189, portal parts) it lifts at once
    [Theory]
    [InlineData(1, 3, "", 2, 7)]
    [InlineData(1, 7, "", 2, 7)]
    [InlineData(2, 3, "", 4, 6)]
    [InlineData(3, 3, "", 1, 4)]
    [InlineData(4, 3, "", 2, 6)]
    [InlineData(5, 3, "", 1, 2)]
    [InlineData(6, 3, "the scene has no match-3 store button", 2, 1)]
    [InlineData(7, 3, "", 0, 9)]
    [InlineData(10, 3, "", 2, 1)]
    [InlineData(14, 3, "", 2, 2)]
    [InlineData(19, 3, "", 1, 4)]
    [InlineData(25, 3, "", 1, 4)]
    [InlineData(37, 3, "", 1, 4)]
    [InlineData(73, 3, "", 1, 4)]
    [InlineData(120, 3, "", 1, 4)]
    [InlineData(189, 3, "", 0, 4)]
    [InlineData(288, 3, "", 1, 4)]
    [InlineData(402, 3, "", 1, 5)]
    [InlineData(522, 3, "", 1, 2)]
    [InlineData(650, 3, "", 0, 4)]
    public void TheBotPlaysTheSampleLevelsScriptToItsEnd(int level, int seed, string failure, int asked, int mostLifted)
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

        var (moves, lifted) = Play(tutorial);

        Assert.False(tutorial.IsRunning);
        Assert.Equal(failure, tutorial._tutorialPopup?.StepFailure ?? string.Empty);
        Assert.DoesNotContain(world.Engine.Log.Lines, l => l.Message.Contains("Couldn't find", StringComparison.Ordinal));
        Assert.Empty(world.Board.TilesSwapHelper.ValidMoves);
        Assert.Equal(asked, moves);
        Assert.Equal(mostLifted, lifted);
        Assert.True(GameScene.CanExit || level == 1);
        Assert.Null(Match3UIManager.Instance!.GetCurrentMenu());
    }

    [Fact]
    public void WithTheStoreButtonShownLevelSixsLastStepSpotlightsItAndTheTapOpensTheStore()
    {
        // The game data and the save are loaded and the options let the button show from the first levels.
        Velmor.Boot.CompositionRoot.InstallEconomy(new StoreButtonEconomy());
        try
        {
            Velmor.Engine.Random.InitState(3);
            var data = TutorialData.FromJson(File.ReadAllText(Path.Combine(SampleLevels.ContentFolder, "data", "tutorial.json")))!;
            tutorials = data.Match3Tutorial!;
            tutorials.Init();
            var tutorial = tutorials.Match3Levels.Single(t => t?.GetLevel() == 6)!;
            host.Data.Level.CurrentLevel = 6;
            var text = SampleLevels.Text("level_006.json");
            world.Start(SampleLevels.Parse(text), t => new HeadlessCityBuilder(host.Data, text));
            var button = world.Scene._m3StoreButtonTransform;
            Assert.True(button is { } b && b.GameObject.ActiveInHierarchy, "the level shows no store button");
            var (moves, _) = Play(tutorial);

            // Shovel, dig, store button: the script ends without a failure, the store open over the level.
            Assert.False(tutorial.IsRunning);
            Assert.Equal(string.Empty, tutorial._tutorialPopup?.StepFailure ?? string.Empty);
            Assert.Equal(3, moves);
            Assert.True(world.Engine.StepUntil(() => Match3UIManager.Instance!.GetOpenedPopupScreen<Velmor.Shop.M3StorePopup>() != null, 60), "the store did not open");
            Assert.Empty(world.Board.TilesSwapHelper.ValidMoves);
            Assert.True(world.Scene.PowerUpModeUIFadingEffectEnabled);
        }
        finally
        {
            Velmor.Boot.CompositionRoot.InstallEconomy(null);
        }
    }

    /// <summary>Answers what the overlay asks until the script ends; returns the swaps and taps made and the most parts lifted at once.</summary>
    private (int Swaps, int Lifted) Play(Match3LevelTutorial tutorial)
    {
        var swaps = 0;
        var lifted = 0;
        ValidMove? made = null;
        for (var frame = 0; frame < 6000 && tutorial.IsRunning; frame++)
        {
            var popup = tutorial._tutorialPopup;
            var board = world.Board;
            lifted = Math.Max(lifted, tutorial is Match3Level189 portals ? portals.Lifted.Count : popup?.HighlightedTiles.Count ?? 0);
            if (popup == null || board.inputLocked || board.ArePiecesFalling())
            {
                world.Engine.Step();
                continue;
            }

            if (popup.IsWaitingForTap)
            {
                Velmor.Tests.Boot.CityPlayer.Tap(world.Engine, popup._tapAnywhere!);
            }
            else if (board.TilesSwapHelper.ValidMoves.LastOrDefault() is { _direction: SwapDirection.OnlyTap } tap && world.Scene.PowerUpMode)
            {
                world.Press(tap._x, tap._y);
                world.Release();
                swaps++;
                world.Engine.RunFor(0.3);
            }
            else if (board.TilesSwapHelper.ValidMoves.LastOrDefault() is { _bidirectional: true } shown && popup._swappingGesture!._hand!.ActiveSelf && !ReferenceEquals(shown, made))
            {
                // Each shown swap is made once, as a player following the hand would.
                made = shown;
                shown.CalculateOtherDirection(out var ox, out var oy);
                // The far cell is pressed: the piece that moves into the shown cell is the one that lines up.
                world.Swap(ox, oy, shown._x, shown._y);
                swaps++;
                world.Engine.RunFor(0.3);
            }
            else if (popup._hole!.Target is { } spotlit && popup._hole.IsActive() && board.TilesSwapHelper.ValidMoves is [{ _x: TutorialPopup.BLOCKER_CELL }]
                && !ReferenceEquals(spotlit, world.Scene._movesTransform))
            {
                // A spotlit button waited for (every move blocked), tapped as a finger would: its own job, then the
                // overlay hears of it. The moves counter is only shown.
                Velmor.Tests.Boot.CityPlayer.Tap(world.Engine, spotlit.GameObject);
                swaps++;
            }

            world.Engine.Step();
        }

        return (swaps, lifted);
    }
}

/// <summary>The level flow's services of these tests: the progress, the game data's dialogs and the three power-ups.</summary>
internal sealed class TutorialHost : Match3FlowHost
{
    public Match3Data Data { get; } = new();

    public Velmor.API.APIEntities TestEntities { get; } = new();

    public override Velmor.API.APIEntities? Entities => TestEntities;

    public override Match3Data? Progress => Data;

    public override IReadOnlyList<Match3PowerUpElement> PowerUps { get; } =
    [
        new Match3PowerUpElement { ID = 8301, PowerUpType = PowerUpType.OneTile, Name = "Shovel" },
        new Match3PowerUpElement { ID = 8302, PowerUpType = PowerUpType.Cross, Name = "Rake" },
        new Match3PowerUpElement { ID = 8303, PowerUpType = PowerUpType.Swap, Name = "Swap" },
    ];

    public override void Save()
    {
    }
}

/// <summary>An economy with its game data and save loaded, whose options show the match-3 store button at once.</summary>
internal sealed class StoreButtonEconomy : Velmor.Economy.EconomyServices
{
    private readonly Velmor.Data.ProfileData save = new();

    public override Velmor.Data.ProfileData? Save => save;

    public override bool GameDataLoaded => true;

    public override Velmor.API.Options.CustomOptions? Options { get; } = new();

    public override void SaveProfile()
    {
    }
}
