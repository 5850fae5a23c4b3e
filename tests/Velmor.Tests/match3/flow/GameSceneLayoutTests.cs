using Velmor.Engine;
using Velmor.Match3;
using Velmor.UI;

namespace Velmor.Tests.Match3;

/// <summary>The level scene's lay-out: the screens its entry screen may ask for are in the game's screens table.</summary>
public sealed class GameSceneLayoutTests : IDisposable
{
    private readonly BoardFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void TheLevelSceneRegistersTheLivesScreenThatItsEntryScreenOpensWhenNoLifeIsLeft()
    {
        var before = UIScreensTable.Game.Screens!.Count(t => t.Type == MenuScreenType.LivesScreen);
        GameSceneLayout.Build(null);
        fx.Engine.Step();

        var lives = UIScreensTable.Game.Screens!.Where(t => t.Type == MenuScreenType.LivesScreen).ToList();
        Assert.Equal(before + 1, lives.Count);
        var built = lives[^1].Build();
        Assert.NotNull(built.GetComponent<Velmor.Lives.LivesScreen>());
    }
}
