using Velmor.Boot;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Match3;
using Velmor.UI;

namespace Velmor.Tests.Boot;

/// <summary>The way from one won level straight into the next: the level-complete screen's next button, the next level's entry screen and its play.</summary>
public sealed class NextLevelRoadTests : OnlineGameTests
{
    [Fact]
    public void NextAfterAWonLevelLeadsIntoTheNextLevel()
    {
        SceneManager.LoadScene(ScenesController.BOOT);
        sdk.PumpUntil(() => scenesReady.Contains(ScenesController.CITY) && InitSettings.Complete, 40);
        CityPlayer.ReadThroughTheFirstMission(sdk);
        var save = Profile.Instance!.Data!;
        sdk.PumpUntil(() => save.RecordsInAnimation.Count == 0, 20);

        // Level 1 won in the first session (its first mission leads into it), back in the city; level 2 won from
        // the city.
        Assert.Equal(2, save.Match3Data!.Level!.CurrentLevel);
        var (second, _, _) = FirstSessionRoadTests.PlayFirstLevelFromTheHud((until, seconds) => sdk.PumpUntil(until, seconds), () => sdk.Engine.Step());
        Assert.Equal(3, save.Match3Data!.Level!.CurrentLevel);

        // Next: the entry screen of level 3 over the won level, then its play button.
        second.TriggerAction();
        sdk.PumpUntil(() => UIManager.Instance?.GetCurrentMenu() is Match3EntryScreen, 20);
        var entry = (Match3EntryScreen)UIManager.Instance!.GetCurrentMenu()!;
        var before = GameObject.FindFirstObjectByType<GameScene>();
        entry.TriggerAction();

        // The won level's scene goes; the fresh one shows level 3's goals only once it is the active scene, then
        // plays; the entry screen does not come back.
        sdk.PumpUntil(() => GameObject.FindFirstObjectByType<GameScene>() is { } scene && scene != before, 30);
        var next = GameObject.FindFirstObjectByType<GameScene>()!;
        Assert.True(before!.IsDestroyed, "the won level's scene is still there");
        Assert.False(next.gameStarted);
        sdk.PumpUntil(() => next.gameStarted, 30);
        Assert.Equal(next.GameObject.Scene, SceneManager.GetActiveScene());
        Assert.Equal(3, next._currentLevel);
        Assert.NotNull(Match3UIManager.Instance);
        Assert.Equal(next.GameObject.Scene, Match3UIManager.Instance!.GameObject.Scene);
        sdk.Engine.RunFor(5);
        Assert.True(next.gameStarted && !next.gameFinished);
        Assert.IsNotType<Match3EntryScreen>(UIManager.Instance?.GetCurrentMenu());
        Assert.Single(GameObject.FindObjectsByType<GameScene>());
    }
}
