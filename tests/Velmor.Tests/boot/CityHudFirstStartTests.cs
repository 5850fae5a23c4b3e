using Velmor.Boot;
using Velmor.Characters;
using Velmor.City;
using Velmor.Engine.UI;
using Velmor.Engine;
using Velmor.UI;

namespace Velmor.Tests.Boot;

/// <summary>What a new player meets in the city after the first start, headless against the local server.</summary>
public sealed class CityHudFirstStartTests : OnlineGameTests
{
    private static GameHudScreen? Hud() => GameObject.FindFirstObjectByType<GameHudScreen>();

    private void BootUntilTheHudIsReady()
    {
        SceneManager.LoadScene(ScenesController.BOOT);
        sdk.PumpUntil(() => scenesReady.Contains(ScenesController.CITY) && InitSettings.Complete, 40);
        CityPlayer.ReadThroughTheFirstMission(sdk);
        sdk.PumpUntil(() => Hud() is { IsReady: true }, 20);
    }

    [Fact]
    public void TheHudPortraitShowsTheFirstOwnedCharacterAfterTheFirstStart()
    {
        BootUntilTheHudIsReady();
        var roster = CharacterManager.Instance!;
        var first = roster.GetNextCharacter(0);
        Assert.True(first > 0, "the new player owns no character");
        var hud = Hud()!;
        Assert.True(hud._characterName!.Enabled, "the HUD portrait shows no character");
        Assert.Equal(HudCatalogue.GetCharacter(first)!.Name, hud._characterName.Text);
        Assert.True(hud._characterImage!.Enabled);
        Assert.NotNull(hud._characterImage.Sprite);
    }

    /// <summary>
    /// A mouse tap on a walking character, as the player does it in the window, reaches the character: its screen
    /// opens (the sample characters need a touch area of their own for that).
    /// </summary>
    [Fact]
    public void TappingTheFirstCharacterOnTheMapOpensItsCharacterScreen()
    {
        BootUntilTheHudIsReady();
        var first = CharacterManager.Instance!.GetNextCharacter(0);
        var node = GameObject.FindObjectsByType<CharacterElementNode>().Single(n => n.CharacterId == first);
        var touch = node._touchCollider!;
        Assert.True(touch.Bounds.Width > 0f && touch.Bounds.Height > 0f, "the character has no touch area");

        var at = new System.Numerics.Vector3(touch.Bounds.X + (touch.Bounds.Width / 2f), touch.Bounds.Y + (touch.Bounds.Height / 2f), 0f);
        var point = Camera.Main!.WorldToScreenPoint(at);
        CityPlayer.TapAt(sdk.Engine, new System.Numerics.Vector2(point.X, point.Y));

        sdk.PumpUntil(() => UIManager.Instance!.GetCurrentMenu() is CharacterScreen { IsShowing: true } screen && screen.CurrentCharacter == first, 10);
    }
}
