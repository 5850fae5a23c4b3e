using Velmor.Boot;
using Velmor.Characters;
using Velmor.City;
using Velmor.Engine;
using Velmor.UI;

namespace Velmor.Tests.Boot;

/// <summary>What a new player sees on the city HUD after the first start, headless against the local server.</summary>
public sealed class CityHudFirstStartTests : OnlineGameTests
{
    private static GameHudScreen? Hud() => GameObject.FindFirstObjectByType<GameHudScreen>();

    private void BootIntoTheCity()
    {
        SceneManager.LoadScene(ScenesController.BOOT);
        sdk.PumpUntil(() => scenesReady.Contains(ScenesController.CITY) && InitSettings.Complete, 40);
        CityPlayer.ReadThroughTheFirstMission(sdk);
        sdk.PumpUntil(() => Hud() is { IsReady: true }, 20);
    }

    [Fact]
    public void TheHudPortraitShowsTheFirstOwnedCharacterAfterTheFirstStart()
    {
        BootIntoTheCity();
        var roster = CharacterManager.Instance!;
        var first = roster.GetNextCharacter(0);
        Assert.True(first > 0, "the new player owns no character");
        var hud = Hud()!;
        Assert.True(hud._characterName!.Enabled, "the HUD portrait shows no character");
        Assert.Equal(HudCatalogue.GetCharacter(first)!.Name, hud._characterName.Text);
        Assert.True(hud._characterImage!.Enabled);
        Assert.NotNull(hud._characterImage.Sprite);
    }
}
