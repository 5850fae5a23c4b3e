/*
 * Exercises `GridElement`, the map object behind a city building, from placement and construction
 * through breaking, repair, upgrade and moving, along with its tooltip, status effect and fades. A
 * test builds an `ElementFixture`, registers definitions and saved states, calls `Load` to turn
 * those states into live elements, then drives one by a tap, a direct call, an event or simulated
 * time. Results are read from the `GridElementState` object shared by the test, the element and
 * the saved city. Order matters: definitions and saves come before `Load`, and observers are
 * attached before the action they watch.
 */
using System.Numerics;
using Velmor.Activities;
using Velmor.Characters;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.UI;

namespace Velmor.Tests.City;

public class GridElementTests
{
    /// <summary>
    /// Names the one event a table row applies. `Confirm` and `GridLoad` have no case in the switch
    /// of `TheStateTable`, because their effect has already happened by then: `PlaceNew` confirms a
    /// new element, and `Load` itself moves an unveiling one on to idle.
    /// </summary>
    public enum Step
    {
        Confirm,
        ConstructionTimerEnds,
        Tap,
        GridLoad,
        BreakTimerEnds,
        RepairPaid,
        RepairTimerEnds,
        Upgrade,
    }

    /// <summary>
    /// The element's state table. Each row: the saved action, the definition (construction time, automatic
    /// building, repair seconds), the step, and the action after it.
    /// </summary>
    [Theory]
    [InlineData(ActionType.New, 60L, false, 0L, Step.Confirm, ActionType.Constructing)]
    [InlineData(ActionType.New, 0L, false, 0L, Step.Confirm, ActionType.ConstructionReady)]
    [InlineData(ActionType.Constructing, 60L, true, 0L, Step.ConstructionTimerEnds, ActionType.Idle)]
    [InlineData(ActionType.Constructing, 60L, false, 0L, Step.ConstructionTimerEnds, ActionType.ConstructionReady)]
    [InlineData(ActionType.ConstructionReady, 60L, false, 0L, Step.Tap, ActionType.Idle)]
    [InlineData(ActionType.Unveiling, 60L, false, 0L, Step.GridLoad, ActionType.Idle)]
    [InlineData(ActionType.Idle, 60L, false, 0L, Step.BreakTimerEnds, ActionType.Broken)]
    [InlineData(ActionType.Broken, 60L, false, 30L, Step.RepairPaid, ActionType.Repairing)]
    [InlineData(ActionType.Broken, 60L, false, 0L, Step.RepairPaid, ActionType.Idle)]
    [InlineData(ActionType.Repairing, 60L, false, 30L, Step.RepairTimerEnds, ActionType.Idle)]
    [InlineData(ActionType.Idle, 60L, false, 0L, Step.Upgrade, ActionType.Constructing)]
    public void TheStateTable(ActionType from, long constructionTime, bool automatic, long repairSeconds, Step step, ActionType expected)
    {
        // A roll equal to the chance counts as a break, so a chance of 99 breaks on any roll up to
        // 99. The loop of 100 seconds is longer than the 61 or 31 seconds the construction and
        // repair rows run, so no break can disturb them.
        using var city = new ElementFixture();
        city.AddBuilding(constructionTime: constructionTime, automatic: automatic, breakChance: 99, breakLoop: 100, secondsToRepair: repairSeconds, upgrade: 2004);
        // The upgrade target needs a construction time above zero, since a building with none
        // skips `Constructing`, as the second row shows for a new one.
        city.AddBuilding(2004, constructionTime: 120);
        GridElementState? state = null;
        // A new element has no saved state before the map exists. It is placed after `Load`, and
        // its state is then taken from the element, so both routes end with the same two variables
        // set.
        if (from != ActionType.New)
        {
            state = city.Save(ElementFixture.Building, 10, 10, from);
        }

        city.Load();
        GridElement element;
        if (state == null)
        {
            element = city.PlaceNew(ElementFixture.Building, 10, 10);
            state = element.State!;
        }
        else
        {
            element = city.Element(state);
        }

        // The saved action alone brings no running countdown, so the timer is made here. Its id is
        // written straight into the state, and it carries the element's origin id, which is how
        // its end finds the element.
        if (from == ActionType.Constructing)
        {
            city.Timers.CreateTimedAction(out state.ConstructionActionId, element.TimedActionOriginId, constructionTime);
        }

        if (from == ActionType.Repairing)
        {
            city.Timers.CreateTimedAction(out state.BreakingActionId, element.TimedActionOriginId, repairSeconds);
        }

        switch (step)
        {
            case Step.ConstructionTimerEnds:
                // One second past the end, so a 60 second construction runs for 61 and the timer
                // has surely finished.
                city.Run(constructionTime + 1);
                break;
            case Step.Tap:
                element.OnClick();
                break;
            case Step.BreakTimerEnds:
                // Loading an idle, breakable element must already have started its break timer.
                // Without this check, a missing timer would only show up as a wrong final action
                // after the 101 seconds.
                Assert.NotEqual(0, state.BreakingActionId);
                city.Run(101);
                break;
            case Step.RepairPaid:
                // Starts the repair directly, without going through a payment. With 30 repair
                // seconds the element waits in `Repairing`; with 0 it goes straight back to
                // `Idle`.
                element.OnRepairStart();
                break;
            case Step.RepairTimerEnds:
                city.Run(repairSeconds + 1);
                break;
            case Step.Upgrade:
                element.OnUpgrade(new Currency());
                // The upgrade changes the id on the same state object, so the lookup below
                // searches under 2004 and also proves that the saved city follows the new id.
                Assert.Equal(2004, state.ElementId);
                break;
        }

        Assert.Equal(expected, state.CurrentAction);
        Assert.Equal(expected, city.World.City.GetSavedElement(state.InstanceId, state.ElementId)!.CurrentAction);
        // A transition can reach the right action and still log an error, so the log must be empty
        // too. The joined messages become the failure text.
        Assert.True(city.World.Log.Errors.Count == 0, string.Join(" | ", city.World.Log.Errors));
    }

    /// <summary>
    /// Both rows start from the same finished timer. The automatic building completes during
    /// `Load`, while the other stops at `ConstructionReady` and completes only when tapped.
    /// </summary>
    [Theory]
    [InlineData(false, ActionType.ConstructionReady)]
    [InlineData(true, ActionType.Idle)]
    public void AConstructionThatEndedWhileClosedArrivesAtSubscriptionAndThenWaitsForATap(bool automatic, ActionType expected)
    {
        using var city = new ElementFixture();
        city.AddBuilding(constructionTime: 30, automatic: automatic);
        var state = city.Save(ElementFixture.Building, 10, 10, ActionType.Constructing);

        // The countdown runs out before the map exists: it waits, finished, for its origin's subscription.
        city.Timers.CreateTimedAction(out state.ConstructionActionId, state.TimedActionOriginId, 30);
        city.Run(31);
        Assert.True(city.Timers.IsTimedActionFinishedAndNotClaimed(state.ConstructionActionId));

        // Attached before `Load`, because the automatic row completes its construction inside that
        // call and a later observer could miss the notification.
        var built = 0;
        NotificationCenter.For<EventOnGridElementBuilt>().AddObserver(_ => built++);
        city.Load();
        var element = city.Element(state);
        Assert.Equal(expected, state.CurrentAction);
        city.Engine.Step();
        Assert.Equal(state.TimedActionOriginId, element.CurrentlySubscribedTimedActionOriginId);
        if (!automatic)
        {
            Assert.Equal(nameof(TooltipDisplayData.ConstructionReady), element.Tooltip!.CurrentIcon!.Name);
            Assert.Equal(0, built);
            element.OnClick();
            Assert.Equal(ActionType.Idle, state.CurrentAction);
        }

        // Whichever route was taken, the building is announced exactly once and no bubble is left
        // showing.
        Assert.Equal(1, built);
        Assert.False(element.Tooltip!.IsShown);
    }

    [Fact]
    public void ARollOfExactlyTheBreakChanceBreaksAndOneAboveDoesNot()
    {
        // The first draw of this seed decides each loop end.
        Velmor.Engine.Random.InitState(1234);
        // Reads the roll in advance so the chances can be set around it. If the roll were 40, a
        // chance of 40 would break and a chance of 39 would not, which pins the comparison as roll
        // less than or equal to chance.
        var roll = Velmor.Engine.Random.Range(0, 100);
        foreach (var (chance, breaks) in new[] { (roll, true), (roll - 1, false) })
        {
            // Chances of zero or below are left out; a roll of 1, for example, would give the
            // second pair a chance of 0.
            if (chance <= 0)
            {
                continue;
            }

            using var city = new ElementFixture();
            city.AddBuilding(breakChance: chance, breakLoop: 50);
            var state = city.Save(ElementFixture.Building, 10, 10);
            city.Load();
            var element = city.Element(state);
            // Seeded again right before the loop end, so that any number drawn while loading
            // cannot shift the sequence and `OnBreakLoopEnd` gets the roll read above.
            Velmor.Engine.Random.InitState(1234);
            element.OnBreakLoopEnd();
            Assert.Equal(breaks ? ActionType.Broken : ActionType.Idle, state.CurrentAction);
            if (breaks)
            {
                Assert.Equal(nameof(TooltipDisplayData.Repair), element.Tooltip!.CurrentIcon!.Name);
                Assert.True(element.StatusEffect!.SpritesAnimation!.IsPlaying);
                Assert.Equal(CityElementTemplates.BROKEN_ANIMATION_ID, element.StatusEffect.SpritesAnimation.Data!.ElementId);
            }
        }
    }

    /// <summary>
    /// A character walking under the element the player has in hand does not make its spot taken: the character's
    /// touch outline answers taps only, like the elements' own.
    /// </summary>
    [Fact]
    public void ACharacterUnderTheElementInHandLeavesItsSpotFree()
    {
        using var city = new ElementFixture();
        city.AddBuilding();
        var map = city.Load();
        // Created but not confirmed, so the element is still in the player's hand and checks
        // whether its spot is free.
        var element = map.CreateNewElement(new GridElementState(ElementFixture.Building, ModeType.USR))!;
        element.SetPosition(map.Transform.TransformPoint(map.GetCellPosition(10, 10, CellEdgeType.Center)));
        city.Engine.Step();
        // The baseline: the spot is free before the character arrives, so a later refusal could
        // only come from the character.
        Assert.True(element.IsPositionAllowed);

        var touch = CharacterTemplate.Build().GetComponent<CharacterElementNode>()!._touchCollider!;
        // Detached from the character template, so that only the collider's own active flag
        // decides whether it takes part in the overlap checks.
        touch.Transform.SetParent(null);
        touch.GameObject.SetActive(true);
        // A rectangle 1 wide and 2 high, from -0.5 to 1.5 vertically. Once moved to the element's
        // position it covers that point, so the two really do overlap.
        touch.SetPath(0, [new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 1.5f), new Vector2(-0.5f, 1.5f)]);
        touch.Transform.Position = element.Transform.Position;
        // Time must pass before an overlap can be reported; checking at once would succeed even if
        // the outline did count.
        city.Engine.Step();
        city.Engine.Step();

        Assert.True(element.IsPositionAllowed, "a character's touch outline counts as an overlap");
        Assert.Equal(0, element.ActiveTriggers);
    }

    [Fact]
    public void BreakingCancelsEveryTimerOfTheOriginSoARunningProductionStops()
    {
        using var city = new ElementFixture();
        city.AddBuilding(breakChance: 99, breakLoop: 50);
        var state = city.Save(ElementFixture.Building, 10, 10);
        city.Load();
        var element = city.Element(state);
        // Shares the origin of the break timer, which makes two timers. At 500 seconds it cannot
        // finish within the 51 run below, so its disappearance must come from being cancelled.
        city.Timers.CreateTimedAction(out state.ProductionActionId, element.TimedActionOriginId, 500);
        city.Engine.Step();
        Assert.Equal(2, city.Timers.GetTimedActions(element.TimedActionOriginId).Count);

        city.Run(51);

        Assert.Equal(ActionType.Broken, state.CurrentAction);
        Assert.Empty(city.Timers.GetTimedActions(element.TimedActionOriginId));
        Assert.Null(city.Timers.GetTimedAction(state.ProductionActionId));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMirroredTwoByThreeFootprintBlocksThreeByTwoCellsOfTheSavedCell(bool rotated)
    {
        using var city = new ElementFixture();
        // The settings must be registered before `Load`, because the callback given to it
        // initialises the pathfinding manager.
        var template = new GameObject("Walking graph settings");
        template.SetActive(false);
        Resources.Register("SingletonBehaviourData/CharactersPathfindingManagerData", new CharactersPathfindingManagerData { data = template.AddComponent<PathfindingData>() });
        // A body of 50 by 75 is 2 by 3 cells, at 25 units a cell. Rotation swaps the sides to 3 by
        // 2.
        city.World.AddDefinition<BuildingData>(ElementFixture.Building, body: 50, edit: r => r.Bodyheight = 75);
        var state = city.Save(ElementFixture.Building, 20, 20, rotated: rotated);
        city.Load(() =>
        {
            CharactersPathfindingManager.Instance!.Init();
            city.Engine.Step();
        });
        var graph = CharactersPathfindingManager.Instance!;
        // Applies pending graph updates now, so the walkable flags read below are up to date.
        graph._pathfindingData!.Pathfinder!.FlushWorkItems();

        // Dragging the element elsewhere changes nothing: the footprint comes from the saved cell.
        city.Element(state).Transform.LocalPosition = city.Map!.GetCellPosition(30, 30, CellEdgeType.Center);
        var (w, h) = rotated ? (3, 2) : (2, 3);
        // Covers cells 17 to 23 both ways, which leaves a margin around either footprint, so a
        // blocked area that is too large or shifted fails as well.
        for (var x = 17; x < 24; x++)
        {
            for (var y = 17; y < 24; y++)
            {
                // Integer division places the footprint around cell 20. A side of 2 starts at 20 -
                // 1 = 19 and covers 19 and 20; a side of 3 also starts at 19 and covers 19 to 21.
                var inside = x >= 20 - (w / 2) && x < 20 - (w / 2) + w && y >= 20 - (h / 2) && y < 20 - (h / 2) + h;
                // A cell must be either inside the footprint or walkable, never both and never
                // neither.
                Assert.True(inside != graph._nodes![x, y].Walkable, $"cell ({x}, {y})");
            }
        }
    }

    [Fact]
    public void TheFirstCompletionOfAStateMadeWithoutNotificationIsSilent()
    {
        using var city = new ElementFixture();
        city.AddBuilding();
        var state = city.Save(ElementFixture.Building, 10, 10, ActionType.ConstructionReady);
        // The flag silences one completion only. The first call to `CompleteConstruction` sends
        // nothing and sets the flag back to true, so the second one notifies.
        state.NotifyConstruction = false;
        city.Load();
        var built = new List<GridElementState>();
        NotificationCenter.For<EventOnGridElementBuilt>().AddObserver(built.Add);
        var element = city.Element(state);

        element.CompleteConstruction();
        Assert.Empty(built);
        Assert.True(state.NotifyConstruction);

        element.CompleteConstruction();
        Assert.Equal([state], built);
    }

    [Fact]
    public void ASecondInitWithTheSameDefinitionRebuildsNothingAndANewDefinitionRebuildsAll()
    {
        using var city = new ElementFixture();
        city.AddBuilding();
        city.AddBuilding(2004);
        var state = city.Save(ElementFixture.Building, 10, 10);
        city.Load();
        var element = city.Element(state);
        // The marker sprite and the three-point outline are fingerprints: they survive only if
        // `Init` leaves the visuals alone, and a rebuild replaces them with the definition's
        // sprite and a four-point outline.
        var marker = Sprite.Create(new Texture2D(2, 2));
        element._spriteRenderer!.Sprite = marker;
        element._touchCollider!.SetPath(0, [new(0, 0), new(1, 0), new(0, 1)]);

        element.Init(state);
        Assert.Same(marker, element._spriteRenderer.Sprite);
        Assert.Equal(3, element._touchCollider.PointCount);

        // Changes the definition id on the same state object, which is what makes the next `Init`
        // rebuild.
        city.World.City.UpdateElementId(state, 2004);
        element.Init(state);
        Assert.NotSame(marker, element._spriteRenderer.Sprite);
        Assert.Equal(4, element._touchCollider.PointCount);
    }

    [Fact]
    public void AFadeAskedForDuringAnotherContinuesFromTheCurrentAlpha()
    {
        using var city = new ElementFixture();
        city.AddBuilding();
        var state = city.Save(ElementFixture.Building, 10, 10);
        city.Load();
        var element = city.Element(state);
        var renderer = element._spriteRenderer!;

        element.ChangeSpriteVisibility(0f, 1f);
        // Half of a one second fade, in five frames of 0.1 seconds, brings alpha to about 0.5. The
        // range allows for one frame more or less.
        city.Engine.RunFor(0.5, fps: 10);
        var halfway = renderer.Color.A;
        Assert.InRange(halfway, 0.4f, 0.6f);

        element.ChangeSpriteVisibility(1f, 1f);
        city.Engine.RunFor(0.5, fps: 10);
        // From about 0.5, half of the new fade ends near 0.75, within 0.7 to 0.8. Restarting from
        // 0 would give about 0.5 and restarting from 1 would stay at 1, so either mistake falls
        // outside.
        Assert.InRange(renderer.Color.A, halfway + ((1f - halfway) * 0.4f), halfway + ((1f - halfway) * 0.6f));
        // Brings the second fade to 1.1 seconds in total, past its end, where alpha must be
        // exactly 1.
        city.Engine.RunFor(0.6, fps: 10);
        Assert.Equal(1f, renderer.Color.A);
        Assert.True(element.CanBeTapped());

        // Without a duration the change applies at once. A fully faded element refuses taps yet
        // remains interactable, so the two checks are not interchangeable.
        element.ChangeSpriteVisibility(0f);
        Assert.False(element.CanBeTapped());
        Assert.True(element.IsInteractable());
    }

    [Fact]
    public void AFadeAskedForWhileInactiveAppliesAtOnce()
    {
        using var city = new ElementFixture();
        city.AddBuilding();
        var state = city.Save(ElementFixture.Building, 10, 10);
        city.Load();
        var element = city.Element(state);
        element.GameObject.SetActive(false);

        // An inactive element cannot play a fade over time, so the three seconds are ignored and
        // the target alpha is set within the call.
        element.ChangeSpriteVisibility(0.25f, 3f);

        Assert.Equal(0.25f, element._spriteRenderer!.Color.A);
    }

    [Theory]
    [InlineData(1f, TooltipDisplay.ANIMATION_STATE)]
    [InlineData(-1f, TooltipDisplay.REVERSED_ANIMATION_STATE)]
    public void TheBubblePlaysTheReversedStateOnlyWhenItsOwnScaleIsNegative(float bubbleScale, string expected)
    {
        using var city = new ElementFixture();
        city.AddBuilding();
        // The element is rotated in both rows, so the flip root has a scale of -1 each time. Only
        // the bubble's own scale differs, which shows that it alone selects the animation state.
        var state = city.Save(ElementFixture.Building, 10, 10, rotated: true);
        city.Load();
        var tooltip = city.Element(state).Tooltip!;
        // Set before the icon is shown, because the animation state is chosen at that moment.
        tooltip.Bubble.Transform.LocalScale = new Vector3(bubbleScale, 1f, 1f);

        tooltip.ShowConstructionReady();
        city.Engine.Step();

        Assert.Equal(-1f, tooltip._flipRoot!.LocalScale.X);
        Assert.True(tooltip.Animator!.GetCurrentAnimatorStateInfo().IsName(expected));
    }

    [Fact]
    public void TheRoadEditorFadesFinishedElementsAndHidesTheirBubblesUntilTheNextIcon()
    {
        using var city = new ElementFixture();
        city.AddBuilding();
        var ready = city.Save(ElementFixture.Building, 10, 10, ActionType.ConstructionReady);
        var done = city.Save(ElementFixture.Building, 20, 10);
        city.Load();
        var readyElement = city.Element(ready);
        var doneElement = city.Element(done);
        Assert.True(readyElement.Tooltip!.Collider!.Enabled);

        // Entering the mode fades the finished element to its own `_transparency`, hides the ready
        // element's bubble and switches its grid collider on.
        GameEvents.TriggerOnRoadEditorMode(true);
        Assert.Equal(doneElement._transparency, doneElement._spriteRenderer!.Color.A);
        Assert.Equal(0f, readyElement.Tooltip.Alpha);
        Assert.True(readyElement.GridCollider!.GameObject.ActiveSelf);

        GameEvents.TriggerOnRoadEditorMode(false);
        Assert.Equal(1f, doneElement._spriteRenderer.Color.A);
        Assert.Equal(1f, readyElement.Tooltip.Alpha);
        // Leaving the mode makes the bubble visible again but not tappable: its collider stays off
        // until an icon is next shown, as the last two lines check.
        Assert.False(readyElement.Tooltip.Collider.Enabled);
        Assert.False(readyElement.GridCollider.GameObject.ActiveSelf);

        readyElement.Tooltip.ShowConstructionReady();
        Assert.True(readyElement.Tooltip.Collider.Enabled);
    }

    [Fact]
    public void AnElementDisabledAndEnabledAgainFollowsTheEditorsAgainAfterItsNextInit()
    {
        using var city = new ElementFixture();
        city.AddBuilding();
        var state = city.Save(ElementFixture.Building, 10, 10);
        city.Load();
        var element = city.Element(state);
        element.GameObject.SetActive(false);
        element.GameObject.SetActive(true);
        // The definition is unchanged, so this `Init` has no visuals to rebuild, but it must still
        // leave the element listening to the editor events after being disabled.
        element.Init(state);

        GameEvents.TriggerOnRoadEditorMode(true);

        Assert.Equal(element._transparency, element._spriteRenderer!.Color.A);
        GameEvents.TriggerOnRoadEditorMode(false);
        Assert.Equal(1f, element._spriteRenderer.Color.A);
    }

    [Fact]
    public void AnUpgradeToAMissingDefinitionIsLoggedAndTheElementStaysAsItWas()
    {
        using var city = new ElementFixture();
        // No definition is registered under 9999, so the upgrade has to stop before it touches the
        // state: the id, the action and the saved entry all remain the old ones.
        city.AddBuilding(upgrade: 9999);
        var state = city.Save(ElementFixture.Building, 10, 10);
        city.Load();

        city.Element(state).OnUpgrade(new Currency());

        Assert.Equal(ElementFixture.Building, state.ElementId);
        Assert.Equal(ActionType.Idle, state.CurrentAction);
        Assert.NotNull(city.World.City.GetSavedElement(state.InstanceId, ElementFixture.Building));
        Assert.Contains("[GridElement Upgrade] Element with ID: 9999 not found in data.", city.World.Log.Errors);
    }

    [Fact]
    public void AnElementWithoutDefinitionLogsStaysInertAndKeepsItsSavedState()
    {
        using var city = new ElementFixture();
        city.AddBuilding();
        var state = city.Save(ElementFixture.Building, 10, 10, ActionType.Constructing);
        city.Load();
        var element = city.Element(state);
        // Its cell and action differ from those of the loaded state, so a value carried over from
        // the element's earlier state would be noticed.
        var orphan = new GridElementState(4242, "USR_7_") { CellPositionX = 3, CellPositionY = 4, CurrentAction = ActionType.Broken };

        element.Init(orphan);
        // A tap and two seconds of running time must neither throw nor alter the orphan's state.
        element.OnClick();
        city.Run(2);

        Assert.Contains("[GridElement] Element with ID: 4242 not found in data.", city.World.Log.Errors);
        Assert.Equal((3, 4, ActionType.Broken), (orphan.CellPositionX, orphan.CellPositionY, orphan.CurrentAction));
        Assert.False(element.CanBeMoved());
    }

    [Fact]
    public void TappingAReadyElementWithAJobInProgressOpensTheJobInstead()
    {
        using var city = new ElementFixture();
        city.AddBuilding();
        var state = city.Save(ElementFixture.Building, 10, 10, ActionType.ConstructionReady);
        city.Load();
        // The job is tied to the building by its instance id. It is added to the profile before
        // the missions manager is initialised, so that the manager can find it there.
        var job = new GenericMissionState { GenericMissionId = 3, BuildingInstanceId = state.InstanceId };
        Profile.Instance!.Data.StartedGenericMissions.Add(job);
        GenericMissionsManager.Instance!.Init();
        var element = city.Element(state);
        element.OnClick();

        // The tap went to the job (finished, of a mission the data lack: it is reported, not collected).
        Assert.Equal(ActionType.ConstructionReady, state.CurrentAction);
        Assert.Contains(city.World.Log.Errors, e => e.Contains("Generic Mission 3 cannot be collected: the game data do not define it", StringComparison.Ordinal));
        Assert.Same(element, city.Map!.SelectedElement);
        Assert.False(element.CanBeMoved());
        Assert.False(element.CanReceiveAGenericMission());
    }

    [Fact]
    public void AnUnknownAnimationShowsOnlyTheBackground()
    {
        using var city = new ElementFixture();
        city.AddBuilding();
        var state = city.Save(ElementFixture.Building, 10, 10);
        city.Load();
        var effect = city.Element(state).StatusEffect!;
        var picture = Sprite.Create(new Texture2D(2, 2));

        // No animation is registered under 777. The picture must still appear on the background,
        // and the animation simply does not play.
        effect.PlayEffect(777, picture);

        Assert.True(effect.BackgroundSprite!.Enabled);
        Assert.Same(picture, effect.BackgroundSprite.Sprite);
        Assert.False(effect.SpritesAnimation!.IsPlaying);
    }

    [Fact]
    public void ConstructionShowsTheSiteWithItsAnimationAndSmokeThatStartsHalfASecondLater()
    {
        using var city = new ElementFixture();
        city.AddBuilding(constructionTime: 60);
        city.Load();
        var placed = new List<OnGridElementPlacedData>();
        // Attached after loading and before placing, so the list holds the one placement made
        // here, with the gallery tab it came from.
        NotificationCenter.For<EventOnGridElementPlaced>().AddObserver(placed.Add);

        var element = city.PlaceNew(ElementFixture.Building, 10, 10, GalleryTabType.Buildings);

        Assert.Equal(GalleryTabType.Buildings, Assert.Single(placed).originTab);
        Assert.False(element.IsFinalBuildingTextureActive);
        Assert.Equal(GridElement.CONSTRUCTION_ANIMATION_ID, element.StatusEffect!.SpritesAnimation!.Data!.ElementId);
        var smoke = element.Smoke!;
        Assert.False(smoke._smoke1!.GameObject.ActiveSelf);
        // The smoke objects start inactive and appear after half a second, so 0.6 seconds is just
        // past the delay.
        city.Engine.RunFor(0.6, fps: 10);
        Assert.True(smoke._smoke1.GameObject.ActiveSelf && smoke._smoke2!.GameObject.ActiveSelf);

        city.Run(61);
        Assert.Equal(ActionType.ConstructionReady, state(element));
        // Destruction may still be pending when the run ends, so either condition counts as the
        // smoke being gone.
        Assert.True(smoke.GameObject.IsDestroyed || smoke.GameObject.IsDestroyPending);

        static ActionType state(GridElement e) => e.State!.CurrentAction;
    }

    [Fact]
    public void AMovedElementSavesItsNewCellAndStartsNoConstruction()
    {
        using var city = new ElementFixture();
        city.AddBuilding();
        var state = city.Save(ElementFixture.Building, 10, 10);
        city.Load();
        var element = city.Element(state);
        // Follows the order of a player's move: select, enter edit mode, drag, confirm.
        // `ConfirmEdit` also handles new elements, so the idle action and the timer id of 0 prove
        // that an existing building does not start construction again.
        city.Map!.SetSelectedElement(element, true);
        element.SetEditStatus(true);
        element.SetPosition(city.Map.Transform.TransformPoint(city.Map.GetCellPosition(14, 12, CellEdgeType.Center)));

        city.Map.ConfirmEdit(GalleryTabType.None);

        Assert.Equal((14, 12, ActionType.Idle), (state.CellPositionX, state.CellPositionY, state.CurrentAction));
        Assert.Equal(0, state.ConstructionActionId);
    }

    [Fact]
    public void NoTimerCallbackThrowsIntoTheTimerService()
    {
        using var city = new ElementFixture();
        var template = CityElementTemplates.BuildElement<ThrowingElement>("Thrower", CityWorld.GridLayer, CityWorld.TouchLayer, 50f);
        city.AddBuilding(breakChance: 50, breakLoop: 10);
        var state = city.Save(ElementFixture.Building, 10, 10);
        city.Load();
        var instance = GameObject.Instantiate(template, city.Map!.Transform);
        instance.SetActive(true);
        var thrower = instance.GetComponent<ThrowingElement>()!;
        // Two elements now share one state and so one origin. The ordinary one lets go first, so
        // that the timer's result goes to the throwing one.
        city.Element(state).Unsuscribe();
        thrower.Init(state);
        city.Engine.Step();

        city.Timers.CreateTimedAction(out var id, state.TimedActionOriginId, 5);
        // Six seconds end the five second timer but not the ten second break loop. An exception
        // escaping the timer service would fail the test here; instead it must be logged with the
        // timer's id.
        city.Run(6);

        Assert.Contains(city.World.Log.Errors, e => e.Contains($"Timed action {id}", StringComparison.Ordinal));
    }

    /// <summary>
    /// Stands in for an element whose timer handling fails: any timer result delivered to it
    /// throws.
    /// </summary>
    private sealed class ThrowingElement : GridElement
    {
        public override void CheckTimedActionResult(int actionId, TimedActionsManager.ActionResult result) => throw new InvalidOperationException("broken timer owner");
    }
}
