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

    // A new game walks the story: a mission can start once the missions it requires are done and its characters
    // live in the town, either from the start or brought by a zone an earlier mission of the story opens. Every
    // sample mission must be reached that way, one after another, with nothing outside the story to unlock first.
    [Fact]
    public void EveryMissionIsReachedFromANewGameInTheStorysOrder()
    {
        var missions = Narrative.FromJson(Data("narrative.json"))!;
        var zones = System.Text.Json.Nodes.JsonNode.Parse(Data("zones_info.json"))!.AsObject();
        var start = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(DataFixture.ContentFolder, "Resources", "InitData.json")))!;
        var characters = start["Unlocked characters"]!.AsArray().Select(c => (long)c!["id"]!).ToHashSet();
        var done = new List<string>();
        var progress = true;
        while (progress)
        {
            progress = false;
            foreach (var mission in missions.Where(m => !done.Contains(m.Id!)))
            {
                var required = mission.Requiredcompletedmissions ?? [];
                var cast = new[] { mission.Characterid, mission.Secondarycharacterid }.Where(c => c > 0);
                if (!required.All(done.Contains) || !cast.All(characters.Contains))
                {
                    continue;
                }

                done.Add(mission.Id!);
                progress = true;
                foreach (var step in mission.Steps!.Where(s => s.Type == (long)Velmor.NarrativeMissions.TaskGroupStepData.TaskTypes.UnlockZone))
                {
                    foreach (var id in zones[step.Zoneid.ToString(System.Globalization.CultureInfo.InvariantCulture)]?["characters"]?.AsArray() ?? [])
                    {
                        characters.Add((long)id!);
                    }
                }
            }
        }

        Assert.Equal(missions.Select(m => m.Id).Order(StringComparer.Ordinal), done.Order(StringComparer.Ordinal));

        // The story's own order: each mission's "next" comes after it, and the first mission needs nothing.
        Assert.Empty(missions[0].Requiredcompletedmissions ?? []);
        foreach (var mission in missions.Where(m => m.Next is { Length: > 0 } next && next != "r0"))
        {
            Assert.True(done.IndexOf(mission.Next!) > done.IndexOf(mission.Id!), $"{mission.Next} can start before {mission.Id}");
        }
    }
}
