/*
 * Presses one screen point over a decoration with and without a gift there, to show that the gift
 * takes the tap before the building can be selected.
 */
using System.Numerics;
using Velmor.Engine;
using Velmor.Rewards;
using Velmor.Tests.City;

namespace Velmor.Tests.Rewards.Gifts;

public class GiftTapTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGiftTappedOverABuildingTakesTheTapAndTheBuildingIsNotSelected(bool giftThere)
    {
        using var camera = new CameraFixture();
        GiftTemplates.Register();
        var manager = new GameObject("Gifts").AddComponent<RandomCollectableRewardManager>();
        camera.Engine.Step(CameraFixture.Dt);
        var decoration = camera.City.Element(camera.Decoration);
        var at = camera.Screen(20, 20);
        RandomCollectableReward? gift = null;
        if (giftThere)
        {
            // The gift is put on the plane z = 0 under the pressed point and stopped, or the next
            // step would carry it away from the tap.
            var world = camera.Camera.ScreenToWorldPoint(new Vector3(at, 0f)) with { Z = 0f };
            gift = manager.CreateGiftAtPosWithDirection(world, 1f, 1f);
            gift!.SetSpeed(0f);
            camera.Engine.Step(CameraFixture.Dt);
        }

        camera.Press(at, 2);

        Assert.Equal(!giftThere, camera.Map.SelectedElement == decoration);
        Assert.Equal(giftThere, gift?.IsDestroyed ?? false);
    }
}
