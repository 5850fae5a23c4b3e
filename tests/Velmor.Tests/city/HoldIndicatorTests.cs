/*
 * Follows the hold indicator from template to use on the map. One test drives it with simulated
 * touches through CameraFixture, comparing the ring's fill at two moments of a single hold and its
 * position after the lift. The other loads the camera settings that the city scene registers and
 * inspects the template in them.
 */
using Velmor.City;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Tests.City;

/// <summary>The hold indicator: shown over a held movable element, filled as the hold goes on, parked off the map when the finger lifts.</summary>
public class HoldIndicatorTests
{
    [Fact]
    public void APressHeldOnAMovableElementShowsTheRingAboveItAndFillsItUntilTheFingerLiftsAndParksIt()
    {
        var data = CameraFixture.Data();
        // The template has to be in the settings before the fixture is created from them.
        data.TapHoldArrow = HoldIndicator.Build();
        using var camera = new CameraFixture(data);
        var indicator = camera.Input.HoldIndicator!;
        var bar = indicator.GetComponentInChildren<ProgressBar>(true)!;
        var canvas = indicator.GetComponent<Canvas>()!;
        Assert.False(indicator.ActiveSelf);
        Assert.Equal(CanvasRenderMode.WorldSpace, canvas.RenderMode);
        Assert.Same(camera.Camera, canvas.WorldCamera);

        var at = camera.Screen(20, 20);
        camera.Press(at, 4, lift: false);
        Assert.True(indicator.ActiveSelf);
        var early = bar.GetCurrentValue();
        // The finger was not lifted, so this continues the same hold and the fill must grow from
        // its earlier value.
        camera.Press(at, 3, lift: false);
        var later = bar.GetCurrentValue();
        Assert.InRange(early, 0.01f, 0.99f);
        Assert.True(later > early, $"the ring fills as the hold goes on ({early} then {later})");

        var decoration = camera.City.Element(camera.Decoration);
        Assert.True(indicator.Transform.Position.Y > decoration.Transform.Position.Y, "the ring stands above the element");

        // Lifted early, the ring is parked far off the map until the next hold.
        camera.Engine.Input.TouchUp(0);
        camera.Engine.Step(CameraFixture.Dt);
        Assert.Equal(new System.Numerics.Vector3(158f, -136f, 0f), indicator.Transform.Position);
    }

    [Fact]
    public void TheCitySceneGivesTheCameraItsHoldIndicator()
    {
        using var engine = TestEngine.Start();
        // Registration comes first, since the load below finds the settings by their key.
        Velmor.Boot.CityScene.RegisterCameraSettings();
        var settings = Resources.Load<GameInputData>(Velmor.Boot.CityScene.CAMERA_SETTINGS)!;
        var template = settings.TapHoldArrow!;

        Assert.False(template.ActiveSelf);
        Assert.Equal(CanvasRenderMode.WorldSpace, template.GetComponent<Canvas>()!.RenderMode);
        var bar = template.GetComponentInChildren<ProgressBar>(true)!;
        Assert.Equal(ImageType.Filled, bar.fillImage!.Type);
        // None of the ring's images may take raycasts, or the indicator could catch touches meant
        // for the map under it.
        Assert.All(template.GetComponentsInChildren<Image>(true), image => Assert.False(image.RaycastTarget));
    }
}
