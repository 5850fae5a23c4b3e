using Velmor.API.Element;
using Velmor.API.Narratives;
using Velmor.Tests.Data;
using Velmor.UI;

namespace Velmor.Tests.Missions;

/// <summary>The sample content the story screens are shown with: portrait elements, their pictures and the tutorial lines.</summary>
public sealed class StorySampleContentTests
{
    private static string Data(string name) => File.ReadAllText(Path.Combine(DataFixture.ContentFolder, "data", name));

    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    public void EveryPortraitElementHasItsFrameSizeItsPictureAndHeadsSitOnTheNeck(string language)
    {
        var elements = Elements.FromJson(Data("elementinfos_" + language + ".json"))!;
        foreach (var picture in DialogArt.SamplePictures)
        {
            var element = Assert.Single(elements, e => e.Id == picture.Id);
            Assert.Equal((picture.Width, picture.Height), ((int)element.Framewidth, (int)element.Frameheight));
            Assert.Equal(picture.IsHead ? -DialogArt.NECK_HEIGHT : 0, element.ExtraPointY0);
            Assert.True(File.Exists(Path.Combine(DataFixture.ContentFolder, "Resources", "Elements", picture.Id + ".png")), "no picture for " + picture.Id);
        }
    }

    [Fact]
    public void TheTutorialHasNameTagsALineAtAPlacedBuildingAndOneOverAPicture()
    {
        var dialogs = Dialogs.FromJson(Data("dialogs_en.json"))!;
        Assert.Contains(dialogs.Dialog!.SelectMany(d => d.DialogStep!.Values), l => l.Text!.Contains("#NAME", StringComparison.Ordinal));
        Assert.All(dialogs.Dialog!.SelectMany(d => d.DialogStep!.Values), l => Assert.NotEqual(0, l.LeftCharacterHead));

        var steps = Narrative.FromJson(Data("narrative.json"))!.SelectMany(n => n.Steps!).Where(s => s.Type == 0).ToList();
        Assert.Contains(steps, s => s.Where == 2001);
        Assert.Contains(steps, s => s.Where == DialogArt.TOWN_PICTURE);
        Assert.Contains("2001", Data("city/sample_city.json"), StringComparison.Ordinal);
    }
}
