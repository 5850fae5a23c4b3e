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
        // The table is the game's own (other scenes add to it too): look for an entry this build added.
        var before = UIScreensTable.Game.Screens!.ToList();
        GameSceneLayout.Build(null);
        fx.Engine.Step();

        var added = UIScreensTable.Game.Screens!.ToList().FindLast(t => t.Type == MenuScreenType.LivesScreen && !before.Exists(b => ReferenceEquals(b, t)));
        Assert.NotNull(added);
        var built = added.Build();
        Assert.NotNull(built.GetComponent<Velmor.Lives.LivesScreen>());
    }
}
