/*
 * Covers the level tutorials from file to run: Match3Tutorial.FromJson builds a tutorial for each
 * level object it can read, Init subscribes them to the level notifications, and Release ends
 * their runs and unsubscribes them. The tests play the game's part by broadcasting
 * EventMatch3LevelLoaded and EventMatch3LevelStarted with a bare GameScene. The loaded
 * notification decides about the O-meter, the started one begins the script. Dialog texts come
 * from the host's entities, which the constructor fills.
 */
using System.Text.Json;
using Kestrava.Game.Common;
using Velmor.API.Narratives;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.Match3;
using Velmor.ScriptedExplanation.Match3;
using Velmor.SDK;
using Velmor.Tests.Match3;

namespace Velmor.Tests.Tutorials.Match3;

/// <summary>The level tutorials' registry, their reading from the tutorial file, the dialog step ids and the run on the level's notifications.</summary>
public sealed class Match3LevelTutorialTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();
    private readonly Match3FlowTestHost host = new();
    private readonly GameServices.Scope services;
    /// <summary>
    /// Whatever a test reads is kept here so that Dispose can release it even when an assertion
    /// fails.
    /// </summary>
    private Match3Tutorial? tutorials;

    public Match3LevelTutorialTests()
    {
        services = GameServices.Swap(s => s with { Match3Flow = host });
        // Dialogs 12 and 120 differ by one trailing zero, so a split at the wrong digit finds the
        // wrong text or none.
        host.TestEntities.Dialogs = Dialogs.FromJson("""{"dialog":[{"dialogID":12,"dialogStep":{"r12_s3":{"text":"twelve"}}},{"dialogID":120,"dialogStep":{"r120_s3":{"text":"one hundred twenty"}}}]}""");
    }

    public void Dispose()
    {
        // Released first, while the engine and the swapped services that a running script may use
        // are still in place.
        tutorials?.Release();
        services.Dispose();
        engine.Dispose();
    }

    // id -> the text of the step it names ("" for none)
    [Theory]
    [InlineData("120003", "twelve")]
    [InlineData("1200003", "one hundred twenty")]
    [InlineData("990001", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("0003", "")]
    [InlineData("12a0003", "")]
    [InlineData("-120003", "")]
    [InlineData("99999999999999999999990003", "")]
    public void ADialogStepIdSplitsIntoTheDialogAndItsLastFourDigits(string? id, string text)
    {
        // The last four digits are the step and those before them the dialog: "120003" is dialog
        // 12, step 3, stored as "r12_s3", and "1200003" is dialog 120, step 3. "0003" leaves no
        // dialog, a letter or a sign is refused, and a number too long to fit must give no step
        // instead of throwing.
        Assert.Equal(text, Match3LevelTutorial.FindDialogStep(id)?.Text ?? string.Empty);
    }

    [Fact]
    public void TheFileGivesEachLevelItsKeysAndLeavesAbsentOrNullLevelsWithoutATutorial()
    {
        tutorials = Read("""
            {"Level1":{"Move1DialogueStepId":"10010001","Move2DialogueStepId":10010002},
             "Level2":null,
             "Level4":{"Tap1DialogueStepId":"10040001"},
             "Level6":{"PostTap1BoardShowcaseDuration":1.5},
             "Level8":{"FreeBooster":2},
             "Level12":{"FreeBooster":7},
             "Level16":{"FreeBooster":"Bomb"},
             "Level650":"stone"}
            """);

        // The array has a slot for each of the 22 known levels, however few the file names.
        Assert.Equal(22, tutorials.Match3Levels.Length);
        Assert.Equal("10010001", tutorials.Level1!.Move1DialogueStepId);
        // The file gives this id as a bare number, and it still reads as a string.
        Assert.Equal("10010002", tutorials.Level1.Move2DialogueStepId);
        Assert.Null(tutorials.Level2);
        Assert.Null(tutorials.Level3);
        Assert.Equal(0f, tutorials.Level4!.PostTap1BoardShowcaseDuration);
        Assert.Equal(1.5f, tutorials.Level6!.PostTap1BoardShowcaseDuration);
        // A booster may be given by number, as the 2 here, or by name, as "Bomb" for level 16.
        Assert.Equal(BoosterType.Firework, tutorials.Level8!.FreeBooster);
        // The unknown 7 costs the level its booster but not its tutorial: 12 is still in the list
        // of levels below, and a log line names the value.
        Assert.Equal(BoosterType.None, tutorials.Level12!.FreeBooster);
        Assert.Equal(BoosterType.Bomb, tutorials.Level16!.FreeBooster);
        Assert.Null(tutorials.Level650);
        Assert.Contains(engine.Log.Lines, l => l.Message.Contains("Level12.FreeBooster 7 is no booster", StringComparison.Ordinal));
        // A level whose value is not an object is dropped with a log line, and the rest of the
        // file is still read.
        Assert.Contains(engine.Log.Lines, l => l.Message.Contains("Level650", StringComparison.Ordinal));
        Assert.Equal([1, 4, 6, 8, 12, 16], tutorials.Match3Levels.Where(t => t != null).Select(t => t!.GetLevel()));
    }

    [Fact]
    public void ANotificationForALevelWithoutATutorialDoesNothing()
    {
        tutorials = Read("""{"Level1":{}}""");
        tutorials.Init();
        var scene = Scene();
        NotificationCenter.For<EventMatch3LevelLoaded>().Broadcast(2, scene);
        NotificationCenter.For<EventMatch3LevelStarted>().Broadcast(2, scene);

        // Both flags being true shows that no tutorial has touched this scene, since a tutorial
        // that takes the O-meter out of the level sets them to false.
        Assert.True(scene.UseOMeterBoosters && scene.ResetOMeterOnFailure);
        Assert.False(tutorials.Level1!.IsRunning);
    }

    [Fact]
    public void AFreeBoosterLevelsScriptEndsAtOnce()
    {
        tutorials = Read("""{"Level8":{"FreeBooster":1}}""");
        tutorials.Init();
        var scene = Scene();
        NotificationCenter.For<EventMatch3LevelStarted>().Broadcast(8, scene);
        // Checked without stepping a frame: the script has to start, end and let go of its scene
        // within the broadcast.
        Assert.False(tutorials.Level8!.IsRunning);
        Assert.Null(tutorials.Level8._scene);
    }

    [Fact]
    public void ASecondStartWhileTheScriptRunsStartsNothingAndReleaseEndsTheRun()
    {
        tutorials = Read("""{"Level5":{"Move1DialogueStepId":"10050001"}}""");
        tutorials.Init();
        var scene = Scene();
        NotificationCenter.For<EventMatch3LevelStarted>().Broadcast(5, scene);
        var level = tutorials.Level5!;
        var first = level._triggerRoutine;
        Assert.True(level.IsRunning);

        NotificationCenter.For<EventMatch3LevelStarted>().Broadcast(5, scene);
        // The same routine object proves that the second start neither restarted nor replaced the
        // running script.
        Assert.Same(first, level._triggerRoutine);

        tutorials.Release();
        Assert.False(level.IsRunning);
        Assert.Null(level._scene);

        // Released: the level's notifications reach it no more.
        NotificationCenter.For<EventMatch3LevelStarted>().Broadcast(5, scene);
        Assert.False(level.IsRunning);
        // Already released above, so the field is cleared to keep Dispose from releasing it again.
        tutorials = null;
    }

    // level -> whether the O-meter stays in the level (its bonus boosters placed, a loss restarting its cycle)
    [Theory]
    [InlineData(1, false)]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(8, false)]
    [InlineData(10, true)]
    [InlineData(14, true)]
    [InlineData(650, false)]
    public void OnlyThePowerUpLevelsKeepTheOMeterInTheLevel(int level, bool kept)
    {
        // An empty object is enough to give the level a tutorial; the default values do for this
        // test.
        tutorials = Read("{\"Level" + level + "\":{}}");
        tutorials.Init();
        // Set to true beforehand so that a false afterwards can only come from the tutorial. For
        // level 5 the broadcast turns this and both scene flags off; for level 6 all three stay
        // on.
        host.Data.RestartOMeter = true;
        var scene = Scene();
        NotificationCenter.For<EventMatch3LevelLoaded>().Broadcast(level, scene);

        Assert.Equal(kept, host.Data.RestartOMeter);
        Assert.Equal(kept, scene.UseOMeterBoosters);
        Assert.Equal(kept, scene.ResetOMeterOnFailure);
    }

    /// <summary>
    /// The document is disposed on return, so FromJson must have taken out every value by then: a
    /// JsonElement kept for later would throw when read.
    /// </summary>
    private static Match3Tutorial Read(string json)
    {
        using var document = JsonDocument.Parse(json);
        return Match3Tutorial.FromJson(document.RootElement)!;
    }

    private static GameScene Scene() => new GameObject("GameScene").AddComponent<GameScene>();
}
