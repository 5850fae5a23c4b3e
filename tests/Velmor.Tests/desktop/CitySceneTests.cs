/*
 * Runs the sample city in its plain scene and in its road editor scene and compares elements
 * picked by id and action. Smoke, tooltip icons and mirroring must be the same in both scenes,
 * while tooltip and sprite opacity depend on the mode.
 */
using Velmor.City;
using Velmor.Data;
using Velmor.Desktop.City;
using Velmor.Engine;

namespace Velmor.Tests.Desktop;

public sealed class CitySceneTests
{
    [Theory]
    [InlineData(CityScene.NAME, false)]
    [InlineData(CityScene.ROAD_EDITOR_NAME, true)]
    public void TheSampleCityShowsItsElementsInTheirStates(string scene, bool roadEditor)
    {
        using var engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
        using var services = Velmor.SDK.GameServices.Swap(s => s);
        CityScene.Register();
        SceneManager.LoadScene(scene);
        // One second at 30 frames per second gives the elements 30 frames to settle before their
        // state is read.
        engine.RunFor(1.0, fps: 30);

        var elements = GridMap.Instance!.GetElements();
        // Single throws on no match and on several, so each lookup also asserts that exactly one
        // such element exists. The id alone would not do: 2001 is looked up both as constructing
        // and as repairing.
        GridElement Find(int id, ActionType action) => elements.Single(e => e.ID == id && e.State!.CurrentAction == action);
        var constructing = Find(2001, ActionType.Constructing);
        var ready = Find(2002, ActionType.ConstructionReady);
        var broken = Find(2003, ActionType.Broken);
        var repairing = Find(2001, ActionType.Repairing);
        var mirrored = elements.Single(e => e.ID == 2002 && e.State!.Rotated);

        Assert.NotNull(constructing.Smoke);
        Assert.True(constructing.Smoke!._smoke1!.GameObject.ActiveSelf);
        Assert.Equal(nameof(TooltipDisplayData.ConstructionReady), ready.Tooltip!.CurrentIcon!.Name);
        Assert.Equal(nameof(TooltipDisplayData.Repair), broken.Tooltip!.CurrentIcon!.Name);
        Assert.Equal(nameof(TooltipDisplayData.Time), repairing.Tooltip!.CurrentIcon!.Name);
        Assert.True(mirrored.Transform.LocalScale.X < 0f);
        // The road editor hides the tooltips and draws the buildings see-through; the plain scene
        // shows both at full opacity.
        Assert.Equal(roadEditor ? 0f : 1f, ready.Tooltip.Alpha);
        Assert.Equal(roadEditor ? mirrored._transparency : 1f, mirrored._spriteRenderer!.Color.A);
        Assert.Contains(engine.Backend.LastFrame, c => c.Kind == DrawKind.Sprite && c.Texture?.Name == "2001_site");
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level is LogLevel.Error or LogLevel.Exception);
        Profile.Instance!.SaveLocal();
        Assert.False(Preferences.HasKey(Profile.DataKey));
    }
}
