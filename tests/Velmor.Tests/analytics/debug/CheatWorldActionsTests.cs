/*
 * Drives two cheat actions against a running test world and checks what is left afterwards. The
 * first test goes through the cheat menu: it opens the event list, clicks an event and runs the
 * world in small time steps, reading both the scheduler's active events and the button colours as
 * the delays pass. The second calls the delete cheat directly and steps the engine before
 * comparing the saved city with the loaded map. Both switch to a tester build before any cheat is
 * used.
 */
using Velmor.Core;
using Velmor.Debugging;
using Velmor.Engine;
using Velmor.SpecialEvents;
using Velmor.Tests.City;
using Velmor.Tests.Events;
using Velmor.Engine.UI;
using Velmor.UI;
using static Velmor.Debugging.CheatPopup;

namespace Velmor.Tests.Analytics.Debug;

/// <summary>Cheat leaves that reach into a running world: the live-event switch and the element deletion.</summary>
public sealed class CheatWorldActionsTests
{
    /// <summary>
    /// Reset follows Use so that the audience is taken from the settings just given.
    /// </summary>
    private static void TesterBuild()
    {
        BuildSettings.Use(new Dictionary<string, string> { [QAAudience.QA_AUDIENCE] = "QA", [QAAudience.ENVIRONMENT] = "QA" });
        QAAudience.Reset();
    }


    [Fact]
    public void SwitchingCollectionEventsStartsTheOtherAFifthOfASecondLaterAndRedrawsAtHalfASecond()
    {
        using var world = new LiveEventsWorld();
        TesterBuild();
        var now = LiveEventsWorld.Now;
        // Both events began ten seconds ago and still have an hour or more to run, so either could
        // be active; the scheduler begins with event 1.
        world.Entities.CollectionEvents = [LiveEventsWorld.Collection(1, now - 10, now + 3600), LiveEventsWorld.Collection(2, now - 10, now + 7200)];
        var scheduler = world.StartScheduler();
        Assert.Equal(1, scheduler.CollectionEventsManager.CurrentEventId);

        var popup = new GameObject("Cheats").AddComponent<CheatPopup>();
        var explorer = CheatMenuExplorer.Create(new NodeList("Root", new DynamicNodeList("Collection Events", () => popup.EventNodes(collection: true))));
        explorer.Buttons[0].OnClick.Invoke();

        // Last record first; the running one is green.
        Assert.Equal(["Go Back", "[2] ", "[1] "], explorer.Buttons.Select(b => b.Text));
        Assert.Equal([CheatPopup.Red, CheatPopup.Green], explorer.Buttons.Skip(1).Select(b => b.Color));

        explorer.Buttons[1].OnClick.Invoke();
        // The clock reaches 0.15 s after the click: event 1 has already ended and event 2 is not
        // yet started. The next run takes it to 0.30 s, past the 0.2 s start.
        world.Run(0.15, 0.05f);
        Assert.DoesNotContain(1, scheduler.ActiveEventsIds);
        Assert.DoesNotContain(2, scheduler.ActiveEventsIds);

        world.Run(0.15, 0.05f);
        Assert.Contains(2, scheduler.ActiveEventsIds);
        Assert.Equal(2, scheduler.CollectionEventsManager.CurrentEventId);

        // The list still shows the colours of the moment it was drawn until the redraw.
        Assert.Equal([CheatPopup.Red, CheatPopup.Green], explorer.Buttons.Skip(1).Select(b => b.Color));
        // This brings the total to 0.60 s, past the redraw at 0.5 s, so the colours change places
        // while the order of the rows stays.
        world.Run(0.3, 0.05f);
        Assert.Equal(["Go Back", "[2] ", "[1] "], explorer.Buttons.Select(b => b.Text));
        Assert.Equal([CheatPopup.Green, CheatPopup.Red], explorer.Buttons.Skip(1).Select(b => b.Color));

        // A click on the running event only finishes it, with nothing started in its place.
        explorer.Buttons[1].OnClick.Invoke();
        // A full second covers both the start delay and the redraw, so a replacement event would
        // have shown up by now.
        world.Run(1, 0.05f);
        Assert.DoesNotContain(scheduler.ActiveEventsIds, id => id is 1 or 2);
        Assert.All(explorer.Buttons.Skip(1), b => Assert.Equal(CheatPopup.Red, b.Color));
    }

    [Fact]
    public void DeletingAnElementByIdRemovesOneCopyAtATimeAndNothingElse()
    {
        using var fixture = new ElementFixture();
        TesterBuild();
        fixture.AddDecoration(ElementFixture.Decoration);
        fixture.AddDecoration(1002);
        var copies = new[] { fixture.Save(ElementFixture.Decoration, 2, 2), fixture.Save(ElementFixture.Decoration, 6, 2), fixture.Save(ElementFixture.Decoration, 10, 2) };
        var other = fixture.Save(1002, 14, 2);
        var map = fixture.Load();
        Assert.All(copies, c => Assert.NotNull(map.GetElement(c.InstanceId)));

        // Saved counts records in the city's state and OnMap counts live elements on the map; a
        // deletion has to lower both together.
        int Saved(int id) => fixture.World.City.GridElementStates.Count(s => s.ElementId == id);
        int OnMap() => copies.Count(c => map.GetElement(c.InstanceId) != null);

        CheatPopup.DeleteElement(ElementFixture.Decoration);
        fixture.Engine.Step();
        Assert.Equal(2, Saved(ElementFixture.Decoration));
        Assert.Equal(2, OnMap());
        Assert.Equal(1, Saved(1002));
        Assert.NotNull(map.GetElement(other.InstanceId));

        // Two deletions before a single step must pick different copies, taking the count from 2
        // to 0; picking the same copy twice would leave 1.
        CheatPopup.DeleteElement(ElementFixture.Decoration);
        CheatPopup.DeleteElement(ElementFixture.Decoration);
        fixture.Engine.Step();
        Assert.Equal(0, Saved(ElementFixture.Decoration));
        Assert.Equal(0, OnMap());

        // None left, and an id the city has never held: nothing happens.
        CheatPopup.DeleteElement(ElementFixture.Decoration);
        CheatPopup.DeleteElement(4242);
        fixture.Engine.Step();
        Assert.Equal(1, Saved(1002));
        Assert.NotNull(map.GetElement(other.InstanceId));
    }
}
