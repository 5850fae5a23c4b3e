using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.Tests.Data.Economy;

/// <summary>
/// A countdown's bar shows how much is left: its track (the bar's own picture behind the fill) stands out from the
/// box the display sits in. Before, the building screen's production bar had a track of the production area's own
/// colour, so a bar at 70 % looked like a green bar of some length with nothing after it.
/// </summary>
public sealed class ProgressBarTrackTests
{
    public static TheoryData<string> Screens() => ["building screen", "job in progress"];

    private static GameObject Build(string screen) => screen switch
    {
        "building screen" => Velmor.City.BuildingScreenTemplate.Build(null),
        "job in progress" => EconomyTemplates.BuildInProgress(null),
        _ => throw new ArgumentOutOfRangeException(nameof(screen)),
    };

    private static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    // The nearest box above the bar that paints itself (a solid picture).
    private static Image Behind(Transform? node)
    {
        for (; node != null; node = node.Parent)
        {
            if (node.GameObject.GetComponent<Image>() is { } image && image.Color.A > 0.9f)
            {
                return image;
            }
        }

        throw new InvalidOperationException("no box behind the bar");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheBarsTrackStandsOutFromTheBoxBehindIt(string screen)
    {
        using var engine = TestEngine.Start();
        var display = Build(screen).GetComponentsInChildren<InProgressDisplay>(true).First();
        var bar = display._progressBar!;
        var track = bar.GameObject.GetComponent<Image>()!;
        var behind = Behind(bar.Transform.Parent);

        Assert.True(Distance(track.Color, behind.Color) > 0.15f, $"the track ({track.Color}) is the colour of {behind.GameObject.Name} ({behind.Color})");
        Assert.True(Distance(track.Color, bar.fillImage!.Color) > 0.15f, "the track is the colour of the fill");
    }
}
