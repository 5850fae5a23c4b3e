/*
 * Checks how a free character alternates between walking and standing, and how it answers taps and
 * waiting narrative missions. Some tests call the states directly, drawing many random times or
 * advancing the Update routine by one move, while others step a StatusWorld and watch the
 * behaviour's inner state machine. Random draws are seeded where the outcome depends on them. The
 * time limits come from the SDK's static custom options, which the direct tests replace before
 * they draw.
 */
using Velmor.API.Options;
using Velmor.Characters;
using Velmor.Engine;
using Velmor.Helper.StateMachine;
using Velmor.SDK;
using Velmor.Tests.Data;
using Velmor.UI;

namespace Velmor.Tests.Characters;

public class FreeBehaviourTests
{
    /// <summary>
    /// Has neither "idle" nor "talk", so "bored" is the one idle animation left to choose.
    /// </summary>
    private const string OnlyBoredSkeleton = """
        { "skeleton": { "spine": "4.1" }, "bones": [ { "name": "root" } ], "slots": [],
          "skins": [ { "name": "default", "attachments": {} } ],
          "animations": { "bored": {}, "walk": {} } }
        """;

    /// <summary>
    /// Only "walk" is left, so the list of idle animations comes out empty.
    /// </summary>
    private const string NoIdleSkeleton = """
        { "skeleton": { "spine": "4.1" }, "bones": [ { "name": "root" } ], "slots": [],
          "skins": [ { "name": "default", "attachments": {} } ],
          "animations": { "walk": {} } }
        """;

    /// <summary>
    /// Collects the distinct results of 400 draws. The ranges tested hold ten values at most, so
    /// every possible value turns up and the set can be compared with the whole range. The fixed
    /// seed makes each run repeat the same draws.
    /// </summary>
    private static HashSet<int> Draws(Func<int> draw)
    {
        Velmor.Engine.Random.InitState(11);
        var seen = new HashSet<int>();
        for (var i = 0; i < 400; i++)
        {
            seen.Add(draw());
        }

        return seen;
    }

    /// <summary>
    /// The maximum itself isn't drawn: 10 and 20 give 10 to 19. Limits in the wrong order are
    /// swapped, so 20 and 10 give the same range, and equal limits give that one value.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 10, 19)]
    [InlineData(20, 10, 10, 19)]
    [InlineData(7, 7, 7, 7)]
    public void WalkingTimesRunFromTheMinimumToBelowTheMaximum(int min, int max, int low, int high)
    {
        using var engine = TestEngine.Start();
        using var log = new LogCapture();
        Options(new CustomOptions { AutomaticMovementBehaviourTriggerMinTime = min, AutomaticMovementBehaviourTriggerMaxTime = max });

        var seen = Draws(new CharacterIdlingWaitingToIdleState().CalculateRandomWalkingTime);

        Assert.Equal(Enumerable.Range(low, high - low + 1).ToHashSet(), seen);
        // The swapped limits are reported once, although 400 draws came across them.
        Assert.Equal(min > max ? 1 : 0, log.Errors.Count(e => e.Contains("AutomaticMovementBehaviourTriggerMinTime", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Here the maximum can be drawn, unlike for walking times: 2 and 4 give 2, 3 and 4. Talk has
    /// its limits the wrong way round, 5 and 3, and still gives 3 to 5.
    /// </summary>
    [Theory]
    [InlineData("idle", 2, 4)]
    [InlineData("talk", 3, 5)]
    [InlineData("bored", 1, 1)]
    public void IdleTimesIncludeTheirMaximum(string animation, int low, int high)
    {
        using var engine = TestEngine.Start();
        Options(new CustomOptions
        {
            AutomaticMovementBehaviourIdleMinTime = 2,
            AutomaticMovementBehaviourIdleMaxTime = 4,
            AutomaticMovementBehaviourTalkMinTime = 5,
            AutomaticMovementBehaviourTalkMaxTime = 3,
            AutomaticMovementBehaviourBoredMinTime = 1,
            AutomaticMovementBehaviourBoredMaxTime = 1,
        });
        var state = new CharacterIdlingInPlaceState();

        Assert.Equal(Enumerable.Range(low, high - low + 1).ToHashSet(), Draws(() => state.GetRandomIdleTime(animation)));
        // A name without time limits of its own gives 0, so there is no pause for it.
        Assert.Equal(0, state.GetRandomIdleTime(string.Empty));
        Assert.Equal(0, state.GetRandomIdleTime("walk"));
    }

    [Fact]
    public void AFreeCharacterWalksTenToNineteenSecondsThenStandsTwoToFourWithAnIdleAnimation()
    {
        using var world = new StatusWorld();
        Velmor.Engine.Random.InitState(3);
        var free = world.Behaviour<CharacterBehaviourFree>();
        var node = world.Node();
        var spans = new List<(bool Idling, float Seconds)>();
        var idling = false;
        var since = 0f;
        var elapsed = 0f;
        var standingAt = node.Transform.Position;
        var idleNames = new HashSet<string>();
        // Samples 150 seconds in steps of 0.05. A full round takes at most 19 + 4 = 23 seconds, so
        // several walks and pauses fit in.
        while (elapsed < 150f)
        {
            world.Engine.Step(0.05f);
            elapsed += 0.05f;
            var now = free.InnerMachine!.CurrentState is CharacterIdlingInPlaceState;
            if (now != idling)
            {
                // A span is stored when the state changes, with the state that has just ended and
                // its length. The span still running at the end is never stored, so a cut-off one
                // can't fail the range check.
                spans.Add((idling, elapsed - since));
                (idling, since) = (now, elapsed);
                standingAt = node.Transform.Position;
            }
            else if (now && elapsed - since > 0.2f)
            {
                // The first 0.2 seconds of a pause aren't checked. After that the character has to
                // stay exactly where it was when the pause began.
                Assert.Equal(standingAt, node.Transform.Position);
                idleNames.Add(node.currenAnimation);
            }
        }

        // The first walk starts with the first update; later ones are whole seconds (a frame either side).
        Assert.Contains(spans, s => s.Idling);
        // The span before the first change is skipped, since it is counted from the start of the
        // test.
        foreach (var (wasIdling, seconds) in spans.Skip(1))
        {
            var (low, high) = wasIdling ? (2f, 4f) : (10f, 19f);
            Assert.InRange(seconds, low - 0.15f, high + 0.15f);
        }

        Assert.Subset(new HashSet<string> { "idle", "talk", "bored" }, idleNames);
        Assert.NotEmpty(idleNames);
    }

    [Fact]
    public void ASkeletonWithOnlyBoredAlwaysIdlesWithBored()
    {
        using var world = new StatusWorld(OnlyBoredSkeleton, owned: [StatusWorld.MAIN]);
        var free = world.Behaviour<CharacterBehaviourFree>();

        Assert.Equal(["bored"], free.GetIdleAnimations());
        // Allows 1500 steps. At sixty a second that is 25 seconds, more than the longest walk of
        // 19.
        Assert.True(world.Engine.StepUntil(() => free.InnerMachine!.CurrentState is CharacterIdlingInPlaceState, 60 * 25));
        world.Engine.Step();
        Assert.Equal("bored", world.Node().currenAnimation);
    }

    [Fact]
    public void ASkeletonWithoutIdleAnimationsMakesNoPause()
    {
        using var world = new StatusWorld(NoIdleSkeleton, owned: [StatusWorld.MAIN]);
        var free = world.Behaviour<CharacterBehaviourFree>();
        var state = new CharacterIdlingInPlaceState();

        Assert.Empty(free.GetIdleAnimations());
        Assert.Equal(string.Empty, state.GetRandomAnimation(free.InnerMachine!));
        // The routine ends on its first move, so the machine isn't held in a pause that has
        // nothing to play.
        Assert.False(state.Update(free.InnerMachine!).MoveNext());
    }

    [Fact]
    public void DuringATimedWalkTheCharacterDoesNotStopToIdle()
    {
        using var world = new StatusWorld(owned: [StatusWorld.MAIN]);
        var free = world.Behaviour<CharacterBehaviourFree>();
        var movement = world.Behaviour<CharacterBehaviourMovement>();
        var state = new CharacterIdlingInPlaceState();

        // The comparison case: with no timed walk under way the same call begins a pause. Each
        // call to Update returns a fresh routine, so one state object serves both checks.
        Assert.True(state.Update(free.InnerMachine!).MoveNext());
        // Giving a duration, 30 seconds, is what makes this a timed walk. A pause in the middle of
        // it would use up time the walk needs.
        movement.GoTo(world.Cell(16), 30f, null);
        world.Engine.Step();
        Assert.False(state.Update(free.InnerMachine!).MoveNext());
    }

    /// <summary>
    /// Only the Free status opens the screen from this behaviour. The other three leave it closed,
    /// so the screen comes back as null.
    /// </summary>
    [Theory]
    [InlineData(CharacterBusyStatus.Free, true)]
    [InlineData(CharacterBusyStatus.InGenericMission, false)]
    [InlineData(CharacterBusyStatus.Arriving, false)]
    [InlineData(CharacterBusyStatus.InMoment, false)]
    public void TappingAFreeCharacterOpensItsJobsTabAndABusyOneNothingFromHere(CharacterBusyStatus status, bool opens)
    {
        using var world = new StatusWorld();
        var ui = world.Screens();
        world.Roster.SetCharacterStatus(StatusWorld.SECOND, status);

        world.Node(StatusWorld.SECOND).OnClick();

        var screen = world.OpenCharacterScreen(ui);
        Assert.Equal(opens, screen != null);
        if (opens)
        {
            Assert.Same(screen!.GenericMissions, screen.CurrentSubScreen);
            Assert.Equal(StatusWorld.SECOND, screen.CurrentCharacter);
            Assert.Equal(StatusWorld.SECOND, screen.GenericMissions!.ShownCharacter);
        }
    }

    [Fact]
    public void AWaitingNarrativeMissionPutsTheBubbleUpAndTheTapStartsItInsteadOfTheScreen()
    {
        using var world = new StatusWorld();
        var ui = world.Screens();
        var missions = Velmor.NarrativeMissions.NarrativeMissionsManager.Instance!;
        var first = new Velmor.NarrativeMissions.Mission { _data = new Velmor.NarrativeMissions.MissionData { ID = 501, MainCharacter = StatusWorld.SECOND }, _state = new Velmor.NarrativeMissions.MissionState { ID = 501 } };
        missions.StartedMissions.Add(first);
        // The mission was put straight into the list, which tells nobody, so the event has to be
        // raised by hand before the behaviour looks for a mission.
        Velmor.Core.GameEvents.TriggerOnNarrativeMissionsUpdate();

        var node = world.Node(StatusWorld.SECOND);
        var free = world.Behaviour<CharacterBehaviourFree>(StatusWorld.SECOND);
        Assert.True(node.ContainsTooltipType<TooltipHasMissionState>());
        Assert.Equal(501, free.MissionToStart);
        // The bubble belongs to the mission's main character, so the other one stays without it.
        Assert.False(world.Node().ContainsTooltipType<TooltipHasMissionState>());

        node.OnClick();

        Assert.Null(world.OpenCharacterScreen(ui));
        Assert.True(first.HasStarted());
        // Once the list is empty and the event is raised again, the bubble goes and MissionToStart
        // returns to -1, its value for no mission.
        missions.StartedMissions.Clear();
        Velmor.Core.GameEvents.TriggerOnNarrativeMissionsUpdate();
        Assert.False(node.ContainsTooltipType<TooltipHasMissionState>());
        Assert.Equal(-1, free.MissionToStart);
    }

    /// <summary>
    /// Replaces the options as a whole, so limits a test doesn't name keep the defaults of
    /// CustomOptions. Call it after the engine has started and before the first draw.
    /// </summary>
    private static void Options(CustomOptions options)
    {
        var service = new GameObject("service");
        service.SetActive(false);
        service.AddComponent<VelmorSDK>();
        VelmorSDK.Entities!.CustomOptions = options;
    }
}
