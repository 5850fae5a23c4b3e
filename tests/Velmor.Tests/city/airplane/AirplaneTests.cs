/*
 * Flies ambient airplanes in a test engine and checks their life from landing, through the wait on
 * the ground, to take-off and removal. The constructor registers the plane template before a test
 * spawns from AirplaneSpawner.Instance, and the test then moves simulated time on with RunFor or
 * Step. Results are read from the animator's state name, counters raised by the plane's callbacks,
 * and IsDestroyed. The last tests leave flying aside and check how the spawner uses, rejects and
 * replaces its template.
 */
using System.Numerics;
using Velmor.City;
using Velmor.Engine;
using Velmor.Tests.Data;

namespace Velmor.Tests.City;

public sealed class AirplaneTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Length of one animation, landing or take-off; the tests stop a fraction of a second before
    /// and after it to pin down when an end event fires.
    /// </summary>
    private const float Flight = AmbientTemplates.PLANE_FLIGHT_SECONDS;

    private readonly TestEngine engine = TestEngine.Start();
    private readonly LogCapture log = new();

    public AirplaneTests()
    {
        AmbientTemplates.RegisterAirplane();
    }

    public void Dispose()
    {
        log.Dispose();
        engine.Dispose();
    }

    [Fact]
    public void APlaneWithoutCallbacksLandsTakesOffAtOnceAndDestroysItself()
    {
        var plane = AirplaneSpawner.Instance!.SpawnAirplane()!;
        var animator = plane.GetComponentInChildren<Animator>()!;
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Landing"));

        // The two runs straddle the end of the landing: 0.1 s before it the plane still lands, 0.1
        // s after it the take-off plays.
        engine.RunFor(Flight - 0.1);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Landing"));

        // The landing's end event finds no arrival callback: the take-off starts in the same frame.
        engine.RunFor(0.2);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("TakeOff"));
        Assert.False(plane.IsDestroyed);

        // The take-off began about 0.1 s ago, so one more full flight ends just past its end
        // event.
        engine.RunFor(Flight);
        Assert.True(plane.IsDestroyed);
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void ALandedPlaneWaitsForDepartAndReportsEachEndOnce()
    {
        var plane = AirplaneSpawner.Instance!.SpawnAirplane()!;
        var arrivals = 0;
        var departures = 0;
        plane.OnArrivalCallback = () => arrivals++;
        plane.OnDepartureCallback = () => departures++;

        // Ten seconds beyond the landing show that a plane with an arrival callback stays down
        // until Depart is called.
        engine.RunFor(Flight + 10.0);
        Assert.Equal(1, arrivals);
        Assert.Equal(0, departures);
        Assert.False(plane.IsDestroyed);

        plane.Depart();
        // The take-off is timed from Depart, so the first check falls 0.2 s before its end and the
        // second 0.2 s after.
        engine.RunFor(Flight - 0.2);
        Assert.Equal(0, departures);
        engine.RunFor(0.4);
        Assert.Equal(1, departures);
        Assert.True(plane.IsDestroyed);
        Assert.Equal(1, arrivals);
    }

    [Fact]
    public void ADepartAskedForDuringTheLandingWaitsUntilThePlaneIsDown()
    {
        var plane = AirplaneSpawner.Instance!.SpawnAirplane()!;
        var arrivals = 0;
        plane.OnArrivalCallback = () => arrivals++;
        var animator = plane.GetComponentInChildren<Animator>()!;
        engine.RunFor(1.0);
        plane.Depart();
        engine.RunFor(1.0);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Landing"));

        // The clock now stands at Flight + 2 s: the landing has run its full length and the early
        // Depart has taken effect without a second call.
        engine.RunFor(Flight);
        Assert.Equal(1, arrivals);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("TakeOff"));
    }

    [Fact]
    public void SkippingTheSceneWhileThePlaneLandsReportsTheDepartureOnceAndRemovesThePlane()
    {
        var plane = AirplaneSpawner.Instance!.SpawnAirplane()!;
        var arrivals = 0;
        var departures = 0;
        plane.OnArrivalCallback = () => arrivals++;
        plane.OnDepartureCallback = () => departures++;
        engine.RunFor(1.0);

        // Called straight from the test in mid-landing; the departure counts at once, while the
        // removal is checked only after a step.
        plane.OnDeparture();
        Assert.Equal(1, departures);

        // The landing's end event may still come in the frame the plane goes: it reports nothing more.
        plane.OnArrival();
        plane.OnDeparture();
        engine.Step(Dt);
        Assert.True(plane.IsDestroyed);
        // Two flights are long enough for a landing and a take-off to end, so a late event from
        // the removed plane would show in the counters.
        engine.RunFor(Flight * 2);
        Assert.Equal(0, arrivals);
        Assert.Equal(1, departures);
    }

    [Fact]
    public void APlaneIsMadeWhereItsTemplateStandsWithoutAParent()
    {
        var spawner = AirplaneSpawner.Instance!;
        var template = AirplaneSpawner.Data!.AirplaneTemplate!;
        // A position away from the origin tells a plane placed by its template from one left at a
        // default place.
        template.Transform.Position = new Vector3(4f, -2f, 0f);
        var plane = spawner.SpawnAirplane()!;
        Assert.Null(plane.Transform.Parent);
        Assert.Equal(new Vector3(4f, -2f, 0f), plane.Transform.Position);
        Assert.True(plane.GameObject.ActiveSelf);
        Assert.NotSame(template, plane.GameObject);
    }

    [Fact]
    public void WithoutAUsableTemplateNoPlaneIsMadeAndTheErrorIsLogged()
    {
        var noController = new GameObject("Not a plane");
        noController.SetActive(false);
        // Replaces the settings the constructor registered under the same path, so the spawner
        // finds a template that has no AirplaneController.
        Resources.Register(AirplaneSpawner.DATA_PATH, new AirplaneSpawnerData { AirplaneTemplate = noController });
        var spawner = AirplaneSpawner.Instance!;
        Assert.Null(spawner.SpawnAirplane());
        Assert.Contains(log.Errors, e => e.Contains(nameof(AirplaneController), StringComparison.Ordinal));

        // A template that went with its scene is looked up again; the settings now name none.
        Resources.Register(AirplaneSpawner.DATA_PATH, new AirplaneSpawnerData());
        GameObject.Destroy(noController);
        engine.Step(Dt);
        Assert.Null(spawner.SpawnAirplane());
        Assert.Contains(log.Errors, e => e.Contains(AirplaneSpawner.DATA_PATH, StringComparison.Ordinal));
        // One more step before the search, so that an object discarded by the failed spawns is not
        // counted.
        engine.Step(Dt);
        Assert.Empty(GameObject.FindObjectsByType<AirplaneController>());
    }

    [Fact]
    public void ANewSceneTemplateIsPickedUpOnceTheOldOneIsGone()
    {
        var spawner = AirplaneSpawner.Instance!;
        // Reading Data first makes the spawner hold the old settings, which the new registration
        // must then displace.
        var old = AirplaneSpawner.Data!.AirplaneTemplate!;
        GameObject.Destroy(old);
        engine.Step(Dt);
        var fresh = AmbientTemplates.RegisterAirplane();

        var plane = spawner.SpawnAirplane();
        Assert.NotNull(plane);
        Assert.Same(fresh, AirplaneSpawner.Data);
    }
}
