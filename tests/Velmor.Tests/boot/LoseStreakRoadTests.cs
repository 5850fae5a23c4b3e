using Kestrava.Game.Common;
using Velmor.Boot;
using Velmor.City;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Lives;
using Velmor.Match3;
using Velmor.UI;

namespace Velmor.Tests.Boot;

/// <summary>Levels lost in a row, back in the city: the sample game data's losing-streak gift (three losses, one bomb).</summary>
public sealed class LoseStreakRoadTests : OnlineGameTests
{
    [Fact]
    public void ThreeLevelsLostInARowGiveTheBoosterGiftBackInTheCity()
    {
        BootIntoTheCity();
        var save = Profile.Instance!.Data!;

        for (var lost = 1; lost <= 3; lost++)
        {
            var scene = CityRoadTests.EnterTheLevelFromTheHud(sdk.PumpUntil);
            CityRoadTests.QuitTheLevel(scene, sdk.PumpUntil);
            var cities = lost + 1;
            sdk.PumpUntil(() => scenesReady.Count(s => s == ScenesController.CITY) == cities && GameObject.FindFirstObjectByType<GameHudScreen>() is { IsReady: true }, 30);
            if (lost < 3)
            {
                sdk.Engine.RunFor(3);
                Assert.IsNotType<Match3LoseStreakScreen>(UIManager.Instance?.GetCurrentMenu());
                Assert.Equal((lost, false), (save.Match3Data!.Streak, save.Match3Data.IsWinStreak));
            }
        }

        // The third loss: the gift screen shows the bomb, the streak starts again; the bomb is the player's once the
        // screen closes and its fly-in lands.
        sdk.PumpUntil(() => UIManager.Instance?.GetCurrentMenu() is Match3LoseStreakScreen { IsShowing: true }, 20);
        var gift = (Match3LoseStreakScreen)UIManager.Instance!.GetCurrentMenu()!;
        Assert.NotNull(gift._image!.Sprite);
        Assert.Equal(0, save.Match3Data!.Streak);
        Assert.Equal(0, save.Match3Data.GetElementAmount(BoosterType.Bomb));
        gift.Close();
        sdk.PumpUntil(() => save.Match3Data.GetElementAmount(BoosterType.Bomb) == 1 && save.RecordsInAnimation.Count == 0, 20);
        Assert.DoesNotContain(sdk.Engine.Log.Lines, l => l.Level >= LogLevel.Error && !FirstSessionRoadTests.KnownGap(l.Message));
    }
}
