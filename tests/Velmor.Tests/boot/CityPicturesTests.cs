using Velmor.Boot;
using Velmor.City;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Rewards;

namespace Velmor.Tests.Boot;

/// <summary>The pictures the city gives the packaged catalogue where the designers named none.</summary>
public sealed class CityPicturesTests
{
    // The packaged catalogue names the reward popups' headings but no pictures for them: every kind gets one (the
    // mission-complete popup its scroll), and a picture a designer did give is kept.
    [Fact]
    public void EveryRewardHeadingOfThePackagedCatalogueHasAPictureAndADesignersOwnIsKept()
    {
        using var engine = TestEngine.Start();
        var text = File.ReadAllText(Path.Combine(Velmor.Tests.Data.DataFixture.ContentFolder, "Resources", "BalanceData_Local.json"));
        var catalogue = System.Text.Json.JsonSerializer.Deserialize<BalanceData>(text)!;
        Assert.Contains(catalogue.RewardMessageData, m => m.RewardMessageId == RewardMessage.MissionCompleted);
        var designed = Sprite.Create(new Texture2D(2, 2, "designed"));
        var milestone = catalogue.RewardMessageData.First(m => m.RewardMessageId == RewardMessage.Milestone);
        milestone.Image = designed;

        InitSettings.UseHudPictures(catalogue);

        Assert.All(catalogue.RewardMessageData, m => Assert.NotNull(m.Image));
        Assert.Same(designed, milestone.Image);
        Assert.Same(HudArt.Scroll, catalogue.GetRewardMessageData(RewardMessage.MissionCompleted)!.Image);
    }
}
