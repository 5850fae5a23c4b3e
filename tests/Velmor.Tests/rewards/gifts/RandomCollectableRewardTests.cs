/*
 * Tests the flying gifts from their pure calculations up to whole waves. Option parsing, line
 * intersection and start points are called as static or plain functions; the rest runs a manager
 * inside a GiftWorld, whose fake clock and options make waves predictable. GiftWorld.Start waits
 * until the manager is initialised, so whatever has to influence the first wave, such as a seed, a
 * saved timer or the tutorial option, must be set before it. The second class builds a GiftWorld
 * in each test because its cases differ in that starting state.
 */
using System.Numerics;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Rewards;
using Line = Velmor.Rewards.RandomCollectableRewardManager.Line;

namespace Velmor.Tests.Rewards.Gifts;

public sealed class RandomCollectableRewardTests : IDisposable
{
    /// <summary>
    /// These corners match the view of the GiftWorld camera, 20 by 10 units around the origin.
    /// </summary>
    private static readonly Vector3 BottomLeft = new(-10f, -5f, 0f);
    private static readonly Vector3 TopRight = new(10f, 5f, 0f);
    private readonly GiftWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// One leading letter is dropped and the rest must be digits alone, so r007 gives 7. A missing
    /// letter, a sign, a space or a number too large for an int gives 0, which stands for no
    /// mission.
    /// </summary>
    [Theory]
    [InlineData("r2", 2)]
    [InlineData("m12", 12)]
    [InlineData("r007", 7)]
    [InlineData("12", 0)]
    [InlineData("r", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("rx2", 0)]
    [InlineData("r-3", 0)]
    [InlineData("r 3", 0)]
    [InlineData("r99999999999", 0)]
    public void TheTutorialMissionIsTheNumberAfterTheFirstLetter(string? option, int mission) =>
        Assert.Equal(mission, RandomCollectableRewardManager.ParseMissionId(option));

    /// <summary>
    /// Lines run both ways from their point, so a meeting behind it counts. In the first row (0,0)
    /// + t(2,1) reaches x = -10 at t = -5, which gives (-10,-5).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f, 1f, -10f, 0f, 0f, 1f, -10f, -5f)]
    [InlineData(1f, 2f, 2f, -1f, 0f, 5f, 1f, 0f, -5f, 5f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 3f, 0f, 1f, 0f, 0f)]
    public void TwoLinesMeetWhereTheFormulaPutsThem(float px, float py, float dx, float dy, float qx, float qy, float ex, float ey, float x, float y)
    {
        var hit = new Line(new Vector3(px, py, 0f), new Vector3(dx, dy, 0f)).GetIntersection(new Line(new Vector3(qx, qy, 0f), new Vector3(ex, ey, 0f)));

        Assert.Equal(x, hit.X, 4);
        Assert.Equal(y, hit.Y, 4);
    }

    /// <summary>
    /// The lines y = 0 and y = 1 have no common point; the result is an infinite X rather than an
    /// exception, and callers have to expect that.
    /// </summary>
    [Fact]
    public void ParallelLinesMeetNowhere() =>
        Assert.True(float.IsInfinity(new Line(Vector3.Zero, Vector3.UnitX).GetIntersection(new Line(Vector3.UnitY, Vector3.UnitX)).X));

    /// <summary>
    /// The flight line is followed backwards from the crossing point to the first edge. In row one,
    /// from (2,1) against (2,-1), the top is reached after 4 steps at (-6,5) and the left only
    /// after 6, so the top wins. Rows three and six run exactly into a corner, where both edges are
    /// equally near.
    /// </summary>
    public static TheoryData<float, float, float, float, string> StartCases => new()
    {
        // direction, crossing point, the edge the gift comes in over
        { 1f, -1f, 2f, 1f, "top" },
        { 1f, -1f, -6f, -3f, "left" },
        { 1f, 1f, 0f, 0f, "left" },
        { 1f, 1f, 3f, -4f, "bottom" },
        { -1f, 1f, 0f, 2f, "right" },
        { -1f, -1f, -2f, -1f, "top" },
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void AGiftStartsFiveUnitsBeyondTheNearerEdgeItComesFromOnItsFlightLine(float dirX, float dirY, float cx, float cy, string edge)
    {
        var crossing = new Vector3(cx, cy, 0f);

        var start = RandomCollectableRewardManager.GetStartPointOutsideOfViewport(dirX, dirY, crossing, BottomLeft, TopRight);

        // Flight goes two units across for each unit up or down, so X is doubled before
        // normalising.
        var flight = Vector3.Normalize(new Vector3(2f * dirX, dirY, 0f));
        // Crossing minus start must point along the flight; a start on the wrong side of the
        // crossing would turn the sign.
        var back = Vector3.Normalize(crossing - start);
        Assert.Equal(flight.X, back.X, 4);
        Assert.Equal(flight.Y, back.Y, 4);
        var beyond = edge switch
        {
            "top" => start.Y - TopRight.Y,
            "bottom" => BottomLeft.Y - start.Y,
            "left" => BottomLeft.X - start.X,
            _ => start.X - TopRight.X,
        };
        // Five units along the line past the edge, so at most five units off it.
        var along = edge is "top" or "bottom" ? MathF.Abs(flight.Y) : MathF.Abs(flight.X);
        // For the top edge this is 5 × 0.447, about 2.24 units above it; for a side edge it is 5 ×
        // 0.894, about 4.47.
        Assert.Equal(5f * along, beyond, 3);
        Assert.Equal(0f, start.Z);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void WaveDelaysAreWholeSecondsFromSixtyToOneHundredTwentyBothIncluded(int seed)
    {
        var manager = world.Start();
        // A fixed seed keeps the draws repeatable, and 1500 of them over 61 possible values leave
        // practically no room for one to be missed.
        Velmor.Engine.Random.InitState(seed);
        var seen = new HashSet<int>();
        for (var i = 0; i < 1500; i++)
        {
            manager.ScheduleNextGifts();
            var left = world.WaveSecondsLeft;
            Assert.Equal(System.Math.Round(left), left, 6);
            seen.Add((int)left);
            // Each schedule makes a new timer, so the old one is cancelled before the next draw to
            // keep timers from piling up.
            world.Timers.CancelTimedAction(world.State.CreateGiftsTimedActionId);
        }

        Assert.Equal(Enumerable.Range(60, 61), seen.Order());
    }

    [Fact]
    public void AWaveComesWhenItsTimerEndsAndSchedulesTheNext()
    {
        // Seeded before the start, because starting already draws the delay of the first wave.
        Velmor.Engine.Random.InitState(5);
        world.Start();
        var first = world.State.CreateGiftsTimedActionId;
        Assert.InRange(world.WaveSecondsLeft, 60, 120);

        world.EndWaveTimer();

        Assert.InRange(world.Gifts.Count, 2, 4);
        // A new id shows that the wave set up its successor instead of leaving the finished timer
        // in the save.
        Assert.NotEqual(first, world.State.CreateGiftsTimedActionId);
        Assert.InRange(world.WaveSecondsLeft, 60, 120);
        // Gifts start beyond the edge of the view, which is wider than the map rectangle of 16 by
        // 8, so a fresh wave lies wholly outside the map.
        Assert.All(world.Gifts, g => Assert.False(world.Manager!.IsInMapBounds(g.Transform.Position)));
    }

    [Fact]
    public void AWaveDueDuringADialogStartsWhenTheDialogCloses()
    {
        world.Start();
        GameEvents.TriggerOnDialogScreen(true);

        // The timer ends while the dialog is open: the wave is not lost but remembered in
        // PendingGifts, and closing the dialog releases it.
        world.EndWaveTimer();
        Assert.Empty(world.Gifts);
        Assert.True(world.Manager!.PendingGifts);

        GameEvents.TriggerOnDialogScreen(false);
        world.Engine.Step(0.02f);

        Assert.InRange(world.Gifts.Count, 2, 4);
        Assert.False(world.Manager.PendingGifts);
    }

    [Fact]
    public void ADialogHidesTheGiftsInFlightAndTheOnesMadeMeanwhileStartHidden()
    {
        var manager = world.Start();
        var flying = manager.CreateGiftAtPosWithDirection(new Vector3(-12f, 0f, 0f), 1f, 1f)!;

        // Grid editor mode is the event used here; it hides the flying gift and also applies to
        // one created while the mode is on.
        GameEvents.TriggerOnGridEditorMode(true);
        var later = manager.CreateGiftAtPosWithDirection(new Vector3(-12f, 1f, 0f), 1f, 1f)!;
        var held = flying.Transform.Position;
        world.Engine.RunFor(1);

        Assert.False(flying.GameObject.ActiveSelf);
        Assert.False(later.GameObject.ActiveSelf);
        // A hidden gift stands still for the whole second, so it goes on from where it was when
        // shown again.
        Assert.Equal(held, flying.Transform.Position);

        GameEvents.TriggerOnGridEditorMode(false);
        world.Engine.Step(0.1f);

        Assert.True(flying.GameObject.ActiveSelf);
        Assert.True(later.GameObject.ActiveSelf);
        Assert.NotEqual(held, flying.Transform.Position);
    }

    [Fact]
    public void AGiftMadeOffTheMapLivesUntilItHasCrossedItAndLeftAgain()
    {
        // Equal limits take chance out of the speed: 2 with direction (1,-1) becomes velocity
        // (4,-2), the X part doubled.
        world.Options.RandomCollectableReward_SpeedMin = 2;
        world.Options.RandomCollectableReward_SpeedMax = 2;
        var manager = world.Start();
        var gift = manager.CreateGiftAtPosWithDirection(new Vector3(-12f, 0f, 0f), 1f, -1f)!;
        Assert.Equal(new Vector3(4f, -2f, 0f), gift.Velocity);

        // Half a second moves the gift from x = -12 to -10, still left of the map edge at -8.
        // Being off the map must not destroy it before it has entered.
        world.Engine.RunFor(0.5, 20);
        Assert.False(gift.EnteredMap);
        Assert.False(gift.IsDestroyed);

        Assert.True(world.Engine.StepUntil(() => gift.EnteredMap, 200, 0.05f));
        Assert.True(world.Engine.StepUntil(() => gift.IsDestroyed, 200, 0.05f));
        // By calculation it enters near (-8,-2) after one second and leaves through the bottom
        // near (-4,-4) after two.
        Assert.True(gift.Transform.Position.Y <= -4f || gift.Transform.Position.X >= 8f);
    }

    [Fact]
    public void ATappedGiftBurstsAndPaysARewardBagRolledOnTheSpot()
    {
        var manager = world.Start();
        using var version = Velmor.SDK.GameServices.Swap(s => s with { InVersionRange = static v => v <= 1.0 });
        var catalogue = new Velmor.Data.BalanceData();
        // The id must equal RandomCollectableReward_CollectableId in the GiftWorld options, since
        // that is the bag a tapped gift looks up.
        var bag = Velmor.Tests.Data.Balance.CatalogueWorld.Box(8501, 2);
        bag.Levelrequired = 0;
        bag.LootBoxConfigData!.MaxLevelRequired = 99;
        bag.LootBoxConfigData.OneRewardChance = 1;
        // Certain chance and equal minimum and maximum make the roll exactly 25, so the wallet can
        // be compared without a seed.
        bag.LootBoxConfigData.LootBoxComponentConfigs = [new() { ComponentType = 2, Chance = 1, CurrencyMinValue = 25, CurrencyMaxValue = 25 }];
        catalogue.AssetDatabase = new NoPictures();
        catalogue.ProcessElements([bag]);
        LootBoxManager.Instance!.Catalogue = catalogue;
        var gift = manager.CreateGiftAtPosWithDirection(new Vector3(1f, 1f, 0f), 1f, 1f)!;
        world.Engine.Step(0.01f);
        var soft = world.Save.Wallet.GetCurrency(Velmor.Economy.CurrencyType.Soft).Amount;

        // A tap well away from the gift near (1,1) is refused and leaves it alive; one 0.3 units
        // off its centre still hits.
        Assert.False(manager.CheckTap(new Vector3(5f, -3f, 0f)));
        Assert.True(manager.CheckTap(gift.Transform.Position + new Vector3(0.3f, 0f, 0f)));
        world.Engine.Step(0.01f);

        Assert.True(gift.IsDestroyed);
        Assert.Equal(soft + 25, world.Save.Wallet.GetCurrency(Velmor.Economy.CurrencyType.Soft).Amount);
        // The bag is opened on the spot and leaves no entry among the purchased boxes.
        Assert.Empty(world.Save.LootBox.PurchasedBoxes);
        // The burst hangs under the manager, not under the gift, so it survives the gift and goes
        // away by itself within 2.1 seconds.
        var burst = Assert.Single(manager.Transform.Children, c => c.GameObject.Name.StartsWith("Gift Burst", StringComparison.Ordinal));
        world.Engine.RunFor(2.1, 20);
        Assert.True(burst.GameObject.IsDestroyed);
    }

    [Fact]
    public void ARewardBagWithoutDefinitionBurstsTheGiftWithNothing()
    {
        // No catalogue is set up here, so the bag id finds nothing. The tap still counts and the
        // gift is still used up; the error with the id is the trace that remains.
        var manager = world.Start();
        var gift = manager.CreateGiftAtPosWithDirection(new Vector3(1f, 1f, 0f), 1f, 1f)!;
        world.Engine.Step(0.01f);
        var soft = world.Save.Wallet.GetCurrency(Velmor.Economy.CurrencyType.Soft).Amount;

        Assert.True(manager.CheckTap(gift.Transform.Position));
        world.Engine.Step(0.01f);

        Assert.True(gift.IsDestroyed);
        Assert.Equal(soft, world.Save.Wallet.GetCurrency(Velmor.Economy.CurrencyType.Soft).Amount);
        Assert.Contains(world.Log.Errors, e => e.Contains("no reward bag [8501]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Gives the catalogue elements without sprites and reports each one as current, so the bag can
    /// be processed with no picture assets.
    /// </summary>
    private sealed class NoPictures : Velmor.Match3.IMatch3ElementAssets
    {
        public Func<Sprite?> GetSpriteLoader(Velmor.API.Element.Elements element, float pixelsPerUnit) => () => null;

        public Func<Sprite?> GetThumbnailSpriteLoader(Velmor.API.Element.Elements element, float pixelsPerUnit) => () => null;

        public bool IsElementInVersion(Velmor.API.Element.Elements element) => true;

        public bool IsElementDeprecated(Velmor.API.Element.Elements element) => false;
    }
}

/// <summary>The gifts before the tutorial mission is done, and with options that give none.</summary>
public sealed class RandomCollectableRewardStartTests
{
    [Fact]
    public void GiftsStartWhenTheTutorialMissionFinishes()
    {
        using var world = new GiftWorld(tutorialDone: false);
        world.Start();
        // An id of -1 means that no wave has been scheduled yet; finishing mission 1 must leave it
        // so, because the option r2 names mission 2.
        Assert.Equal(-1, world.State.CreateGiftsTimedActionId);

        GameEvents.TriggerOnNarrativeMissionsFinished(Mission(1));
        Assert.Equal(-1, world.State.CreateGiftsTimedActionId);
        GameEvents.TriggerOnNarrativeMissionsFinished(Mission(2));

        Assert.InRange(world.WaveSecondsLeft, 60, 120);
    }

    [Theory]
    [InlineData("12")]
    [InlineData("r2b")]
    [InlineData(null)]
    public void AMissionOptionThatIsNoLetterAndNumberGivesNoGiftsLoggedOnce(string? option)
    {
        using var world = new GiftWorld();
        world.Options.TutorialCompletedMission = option;
        var manager = world.Start();
        GameEvents.TriggerOnNarrativeMissionsFinished(Mission(2));
        // The bad option is met at the start, at the mission event and in this read, yet the log
        // may hold one error for it.
        _ = manager.TutorialMissionId;

        Assert.Equal(-1, world.State.CreateGiftsTimedActionId);
        Assert.Single(world.Log.Errors, e => e.Contains("is not a letter followed by a mission number", StringComparison.Ordinal));
    }

    [Fact]
    public void OptionsAtZeroGiveNoWaveAndAnEmptyRangeGivesAnEmptyWave()
    {
        using var world = new GiftWorld();
        world.Options.RandomCollectableReward_TimeLoopMin = 0;
        world.Options.RandomCollectableReward_TimeLoopMax = 0;
        var manager = world.Start();
        // The id is 0 here and not -1: the tutorial is done, but a delay of zero gives no timer to
        // wait for.
        Assert.Equal(0, world.State.CreateGiftsTimedActionId);
        world.Engine.Clock.Advance(TimeSpan.FromHours(2));
        world.Engine.RunFor(0.5);
        Assert.Empty(world.Gifts);

        world.Options.RandomCollectableReward_TimeLoopMin = 60;
        world.Options.RandomCollectableReward_TimeLoopMax = 60;
        world.Options.RandomCollectableReward_AmountMin = 0;
        world.Options.RandomCollectableReward_AmountMax = 0;
        // The changed options take effect with this call, without a new start. A wave of zero
        // gifts must still schedule the next one, or gifts would stop for good.
        manager.ScheduleNextGifts();
        var first = world.State.CreateGiftsTimedActionId;
        world.EndWaveTimer();

        Assert.Empty(world.Gifts);
        Assert.NotEqual(first, world.State.CreateGiftsTimedActionId);
        Assert.Equal(60, world.WaveSecondsLeft, 3);
    }

    [Fact]
    public void ASavedWaveTimerStillRunningIsKeptAcrossAStart()
    {
        using var world = new GiftWorld();
        world.Timers.CreateTimedAction(out var id, Velmor.Data.TimedActionOrigin.RandomCollectableReward, 90);
        // The saved id has to be in place before the start. The assertion compares ids because 90
        // seconds also lies within the range of a freshly drawn delay.
        world.State.CreateGiftsTimedActionId = id;

        world.Start();

        Assert.Equal(id, world.State.CreateGiftsTimedActionId);
        world.EndWaveTimer();
        Assert.NotEmpty(world.Gifts);
    }

    /// <summary>
    /// Builds a mission with nothing but its id, which is what the finished event is matched on.
    /// </summary>
    private static Velmor.NarrativeMissions.Mission Mission(int id)
    {
        var mission = new Velmor.NarrativeMissions.Mission();
        mission.Init(new Velmor.NarrativeMissions.MissionState { ID = id });
        return mission;
    }
}
