/*
 * Drives the static guidance calls of MissionNavigationHelper against a recorded scene and
 * compares what they did, in order and in game time. RecordingGuidanceWorld answers the guidance's
 * questions from collections a test fills beforehand, and turns its commands into text lines
 * stamped with the engine clock. GuidanceTests installs that scene in a MissionWorld, calls one
 * guidance, advances the engine and then reads the lines. Nothing delayed shows up until the
 * engine is stepped, so a test has to run enough time before it asserts.
 */
using System.Collections;
using System.Numerics;
using Velmor.Activities;
using Velmor.Analytics;
using Velmor.Characters;
using Velmor.City;
using Velmor.Data;
using Velmor.Desires;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.NarrativeMissions;
using Velmor.OMeter;
using Velmor.UI;
using static Velmor.Tests.Data.Balance.CatalogueWorld;
using HandType = Velmor.UI.IndicatorHandObject.HandIndicatorType;

namespace Velmor.Tests.Missions;

/// <summary>
/// A city scene as the guidance sees it, recording every call with the game time it came at: a menu that is
/// open until hidden, a counted screen lock, a camera, placed instances, zones, characters and the screens
/// (which open at once and hand back no screen).
/// </summary>
internal sealed class RecordingGuidanceWorld : IGuidanceWorld, IGuidanceBank, IGuidanceEventScreens
{
    /// <summary>
    /// Call order is list order, which is what the tests compare; the time is kept beside it for
    /// the few tests that measure a wait.
    /// </summary>
    public List<(float At, string What)> Calls { get; } = [];

    /// <summary>
    /// Built afresh from Calls on each read, without the times, so that a whole run can be compared
    /// with an array of strings.
    /// </summary>
    public List<string> Lines => [.. Calls.Select(c => c.What)];

    public bool MenuOpen { get; set; } = true;

    /// <summary>
    /// Goes up with LockScreen and down with UnlockScreen, so overlapping pauses can be told apart:
    /// 0 means that as many unlocks as locks have come.
    /// </summary>
    public int Locks { get; private set; }

    /// <summary>
    /// Makes SetCameraFocus refuse the move and answer its callback with false at once.
    /// </summary>
    public bool CameraBlocked { get; set; }

    /// <summary>
    /// Scene positions by instance id. An id left out has no position, which is how a placed state
    /// without a scene object is set up.
    /// </summary>
    public Dictionary<string, Vector3> Objects { get; } = [];

    public Dictionary<int, Vector3> ZoneObjects { get; } = [];

    /// <summary>Blocked elements by zone, in map order of the zones.</summary>
    public List<(int Zone, int Element)> Blocked { get; } = [];

    /// <summary>The characters on the map and whether each is busy.</summary>
    public Dictionary<int, bool> Nodes { get; } = [];

    public Dictionary<int, int> UnlockZones { get; } = [];

    public Dictionary<int, (int, GalleryTabType)> UnlockBuildings { get; } = [];

    /// <summary>
    /// The default of -1 differs from the event id 7 the tests ask for, so no event counts as
    /// running until a test sets one.
    /// </summary>
    public int CurrentCollectionEventId { get; set; } = -1;

    public int CurrentSeasonPassEventId { get; set; } = -1;

    /// <summary>
    /// Bank and event screens are this same object, so their calls land in the one list and their
    /// order against menu and lock calls can be checked.
    /// </summary>
    public IGuidanceBank Bank => this;

    public IGuidanceEventScreens EventScreens => this;

    private void Add(string what) => Calls.Add((Time.TimeSinceStart, what));

    public bool HasCurrentMenu => MenuOpen;

    /// <summary>
    /// Leaves a line only while the menu is open. A second hide in the same test is therefore
    /// invisible, and two guidances in a row give a single "hide menu".
    /// </summary>
    public void HideCurrentMenu()
    {
        if (MenuOpen)
        {
            Add("hide menu");
        }

        MenuOpen = false;
    }

    /// <summary>
    /// Differs from hiding only in the recorded text, which lets a test tell which of the two ways
    /// the guidance chose.
    /// </summary>
    public void CloseCurrentMenu()
    {
        if (MenuOpen)
        {
            Add("close menu");
        }

        MenuOpen = false;
    }

    public void LockScreen()
    {
        // Counted before it is recorded, so the line carries the number of locks now held: two
        // overlapping pauses read "lock 1", "lock 2", "unlock 1", "unlock 0".
        Locks++;
        Add("lock " + Locks);
    }

    public void UnlockScreen()
    {
        Locks--;
        Add("unlock " + Locks);
    }

    public void ShowHandInCurrentScreenOrPopup(HandType type) => Add("hand " + type);

    public void ShowHandInHud(HandType type) => Add("hud hand " + type);

    public Vector3? ElementPosition(string instanceId) => Objects.TryGetValue(instanceId, out var at) ? at : null;

    public void TapElement(string instanceId) => Add("tap " + instanceId);

    /// <summary>
    /// Keeps the order in which zones were added to Blocked and names a zone once. With (2, 3301)
    /// and (5, 3301) the answer for 3301 is 2, then 5.
    /// </summary>
    public IReadOnlyList<int> ZonesWithBlockedElement(int elementId) => [.. Blocked.Where(b => b.Element == elementId).Select(b => b.Zone).Distinct()];

    /// <summary>
    /// The position is made of the two ids, so the camera line shows which zone and element were
    /// looked up: zone 2 and element 3301 give "camera 2,3301".
    /// </summary>
    public Vector3? BlockedElementPosition(int zoneId, int elementId) => Blocked.Contains((zoneId, elementId)) ? new Vector3(zoneId, elementId, 0f) : null;

    public Vector3? ZonePosition(int zoneId) => ZoneObjects.TryGetValue(zoneId, out var at) ? at : null;

    public void TapZone(int zoneId) => Add("tap zone " + zoneId);

    public bool HasCharacterNode(int characterId) => Nodes.ContainsKey(characterId);

    public void FocusCharacter(int characterId, float time) => Add("focus " + characterId + " over " + time);

    /// <summary>
    /// A character without a node counts as not busy; HasCharacterNode is the question that tells
    /// the two cases apart.
    /// </summary>
    public bool IsCharacterBusy(int characterId) => Nodes.GetValueOrDefault(characterId);

    public bool OpenCharacterActivityPopup(int characterId)
    {
        Add("activity popup " + characterId);
        return true;
    }

    /// <summary>
    /// Has three outcomes. A refused move calls back with false before returning, a move that takes
    /// time calls back with true once that time has passed, and a move of 0 seconds is only
    /// recorded and leaves the callback uncalled.
    /// </summary>
    public void SetCameraFocus(Vector3 position, float time, Action<bool>? after)
    {
        if (CameraBlocked)
        {
            Add("camera refused");
            after?.Invoke(false);
            return;
        }

        Add("camera " + position.X + "," + position.Y + " over " + time);
        if (time > 0f && after != null)
        {
            // The wait runs as a coroutine of the missions manager, so it advances with engine
            // frames and needs that manager to exist.
            NarrativeMissionsManager.Instance!.StartCoroutine(After(time, () => after(true)));
        }
    }

    private static IEnumerator After(float time, Action then)
    {
        yield return new WaitForSeconds(time);
        then();
    }

    public IEnumerator BlockCameraWhileMovingTo(Vector3 position, float time)
    {
        // This is an iterator, so the line is recorded when the coroutine takes its first step,
        // not when the method is called.
        Add("camera blocked to " + position.X + "," + position.Y + " over " + time);
        yield return new WaitForSeconds(time);
    }

    /// <summary>
    /// Gives 0 for a character that has no entry, whereas the building lookup below gives null.
    /// </summary>
    public int ZoneThatUnlocksCharacter(int characterId) => UnlockZones.GetValueOrDefault(characterId);

    public (int ElementId, GalleryTabType Tab)? BuildingThatUnlocksCharacter(int characterId) => UnlockBuildings.TryGetValue(characterId, out var b) ? b : null;

    public void ShowGallery(GalleryTabType tab, Action<Gallery?> callback)
    {
        // Recorded before the callback runs, so whatever the guidance does in the callback is
        // listed after the screen. The callback gets null within the same call, so a hand that
        // follows cannot depend on a real screen.
        Add("gallery " + tab);
        callback(null);
    }

    public void ShowCharacterScreenInGenerics(int characterId, Action<CharacterScreen?> callback)
    {
        Add("jobs of " + characterId);
        callback(null);
    }

    public void ShowCharacterScreenInSkins(int characterId, Action<CharacterScreen?> callback)
    {
        Add("skins of " + characterId);
        callback(null);
    }

    public void ShowFactoryScreen(int buildingId, Action<CraftingGUI?> callback)
    {
        Add("factory " + buildingId);
        callback(null);
    }

    public void ShowDesiresScreen(Action<DesiresDashboard?>? callback)
    {
        Add("desires");
        callback?.Invoke(null);
    }

    public void ShowSpecialOrdersScreen() => Add("special orders");

    public void ShowOMeterScreen(Action<OMeterScreen?> callback)
    {
        Add("o-meter");
        callback(null);
    }

    public void ShowFacebookLogin() => Add("social login");

    public void ShowProfileNamePopup() => Add("profile name");

    /// <summary>
    /// Only records the currency; onOpened is left uncalled.
    /// </summary>
    public void ShowInCurrencyTab(CurrencyType currencyType, Action<MenuScreen?>? onOpened) => Add("bank " + currencyType);

    public void ShowCollectionEventScreen(Action<IScrollsToElement?> callback)
    {
        Add("collection event");
        callback(null);
    }

    public void ShowSeasonPassEventScreen(Action<IScrollsToElement?> callback)
    {
        Add("season pass");
        callback(null);
    }
}

/// <summary>
/// xUnit creates a new instance for each test case, so the world and the scene start fresh and
/// collections filled by one test do not reach the next.
/// </summary>
public sealed class GuidanceTests : IDisposable
{
    private const int Sawmill = 2001;
    private const int Bakery = 3501;
    private const int Bandstand = 3601;
    private const int Workshop = 4101;
    private const int Statue = 3301;
    private const int Deprecated = 3302;
    private const int Bread = 5203;
    private const int Mira = 7001;
    private const int Tobin = 7002;
    private const int Locked = 7003;

    private readonly MissionWorld world = new();
    private readonly RecordingGuidanceWorld scene = new();

    public GuidanceTests()
    {
        // The scene has to be in place before the first guidance call, because the tests read its
        // lines and nothing else but the missions screens.
        world.Host.RealGuidance = true;
        world.Host.World = scene;
        var deprecated = Element(Deprecated, BalanceData.ElementType.Decoration, flags: Velmor.Assets.AssetDatabase.DEPRECATED_FLAG);
        world.Data.ProcessElements([Element(Statue, BalanceData.ElementType.Decoration), deprecated, Element(Bread, BalanceData.ElementType.Item), Supplier(Bakery, Bread)]);
        // The deprecated element gets a picture too, so when the gallery guidance ignores it, a
        // missing picture cannot be the reason.
        foreach (var id in new[] { Statue, Deprecated, Bakery, Bandstand })
        {
            Resources.Register(GridElementBaseData.ELEMENT_PICTURES_FOLDER + id, Sprite.Create(new Texture2D(1, 1)));
        }

        // Built by hand because it needs a moment id. IsInVersion is set after LoadData so that
        // the value stands whatever the load wrote.
        var bandstand = new MomentBuildingData { MomentId = 9 };
        bandstand.LoadData(Element(Bandstand, BalanceData.ElementType.Building), null, world.Data);
        bandstand.IsInVersion = true;
        world.Data.AddGridElement(bandstand);
        foreach (var id in new[] { Mira, Tobin, Locked })
        {
            world.Data.AddCharacterData(new CharacterData { Id = id });
        }

        // Owning a character takes both the saved state and the host's unlocked entry. The third
        // character is in the catalogue only, which makes it the locked one.
        foreach (var id in new[] { Mira, Tobin })
        {
            world.Save.UnlockedCharacters.Add(new CharacterState { Id = id, Status = CharacterBusyStatus.Free });
            world.Host.Unlocked.Add(id);
        }

        // Job 1 needs both owned characters, so a test can make either of them the busy one.
        world.Data.GenericMissions.Add(new GenericMissionData { ID = 1, CharacterID = Mira, SecondaryCharacterId = Tobin });
        // Touches the manager and runs one frame before a test begins. Guidance depends on it:
        // with the manager destroyed, the tests expect no calls at all.
        _ = NarrativeMissionsManager.Instance;
        world.Engine.Step();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Adds a placed instance to the saved city and, unless told otherwise, a position for it in
    /// the scene. The id uses the count before adding and the X position the count after it, so the
    /// first instance is "i0" at X 1 and the second "i1" at X 2.
    /// </summary>
    private GridElementState Place(int elementId, ActionType action = ActionType.Idle, bool withObject = true)
    {
        var state = new GridElementState(elementId, "i" + world.Save.City.GridElementStates.Count) { CurrentAction = action };
        world.Save.City.GridElementStates.Add(state);
        if (withObject)
        {
            scene.Objects[state.InstanceId] = new Vector3(world.Save.City.GridElementStates.Count, 0f, 0f);
        }

        return state;
    }

    /// <summary>
    /// Steps of 0.05 seconds. Three seconds cover a one-second pause followed by a one-second
    /// camera move, with room to show that nothing more happens.
    /// </summary>
    private void Run(double seconds = 3) => world.Engine.RunFor(seconds, fps: 20);

    /// <summary>
    /// Time of the first call with this text. An absent call yields 0 rather than an error, so
    /// compare the lines first.
    /// </summary>
    private float At(string what) => scene.Calls.Find(c => c.What == what).At;

    [Fact]
    public void APauseHidesTheMenuAndLocksTheScreenForOneSecondOfGameTimeBeforeTheTargetOpens()
    {
        var start = Time.TimeSinceStart;
        MissionNavigationHelper.GoToGalleryElement(Statue, GalleryTabType.Decoration);
        Run();

        Assert.Equal(["hide menu", "lock 1", "unlock 0", "gallery Decoration"], scene.Lines);
        // The lock falls in the frame of the call, to two decimals. The unlock may come up to one
        // 0.05 second frame after the full second, hence the upper bound of 1.06.
        Assert.Equal(start, At("lock 1"), 2);
        Assert.InRange(At("unlock 0") - start, 1f, 1.06f);
        // Equal times show that the gallery opens in the very frame that ends the lock.
        Assert.Equal(At("unlock 0"), At("gallery Decoration"));
    }

    [Fact]
    public void AFormWithoutPauseHidesTheMenuTakesNoLockAndOpensInTheSameFrame()
    {
        var start = Time.TimeSinceStart;
        MissionNavigationHelper.GoToGalleryElementWithoutPause(Statue, GalleryTabType.Decoration);
        // A single frame is enough here; a guidance that paused would have recorded a lock and not
        // yet the gallery.
        world.Engine.Step();

        Assert.Equal(["hide menu", "gallery Decoration"], scene.Lines);
        Assert.InRange(At("gallery Decoration") - start, 0f, 0.02f);
    }

    /// <summary>
    /// The first pause runs from 0 to 1 second and the second from 0.5 to 1.5. The gallery of the
    /// first opens while the second still holds a lock, and the count reaches 0 only at 1.5. The
    /// menu is hidden once, since it is already closed at the second call.
    /// </summary>
    [Fact]
    public void TwoPausesKeepTheScreenLockedUntilBothHaveEnded()
    {
        var start = Time.TimeSinceStart;
        MissionNavigationHelper.GoToGalleryElement(Statue, GalleryTabType.Decoration);
        world.Engine.RunFor(0.5, fps: 20);
        MissionNavigationHelper.GoToSpecialOrder();
        Run();

        Assert.Equal(["hide menu", "lock 1", "lock 2", "unlock 1", "gallery Decoration", "unlock 0", "special orders"], scene.Lines);
        Assert.InRange(At("unlock 0") - start, 1.5f, 1.6f);
    }

    /// <summary>
    /// Pairs of a label for the failure message and the call to make. The call receives the test
    /// instance because this property is static and the rows that place something need that test's
    /// own world.
    /// </summary>
    public static TheoryData<string, Action<GuidanceTests>> MissingTargets => new()
    {
        { "a gallery element the catalogue lacks", _ => MissionNavigationHelper.GoToGalleryElement(9999, GalleryTabType.Decoration) },
        { "a deprecated gallery element", _ => MissionNavigationHelper.GoToGalleryElement(Deprecated, GalleryTabType.Decoration) },
        { "a placed state without a scene object", t => MissionNavigationHelper.GoToBuildingInMap(t.Place(Statue, withObject: false)) },
        { "a building neither placed nor in a locked zone", _ => MissionNavigationHelper.GoToBuildingInMap(Statue) },
        { "a zone the map lacks", _ => MissionNavigationHelper.GoToZone(4) },
        { "supplier id 0", _ => MissionNavigationHelper.GoToSupplier(0, Bread, false) },
        { "crafting building id 0", _ => MissionNavigationHelper.GoToCraftBuildingOnMap(0, Bread) },
        { "an owned character without a node", _ => MissionNavigationHelper.GoToCharacterMission(Mira, 1) },
        { "mission id 0", _ => MissionNavigationHelper.GoToCharacterMissionThatGivesItem(0, Bread) },
        { "character id 0 on the map", _ => MissionNavigationHelper.GoToCharacterInGrid(0) },
        { "a character without a node on the map", _ => MissionNavigationHelper.GoToCharacterInGrid(Mira) },
        { "a character no building brings", _ => MissionNavigationHelper.GoToGalleryElementThatGivesCharacter(Locked) },
        { "an item no supplier makes", _ => MissionNavigationHelper.GoToGalleryElementThatSuppliesItem(9999) },
        { "a job whose characters are both free", _ => MissionNavigationHelper.GoToBusyCharacterInGenericMission(1) },
        { "a job the catalogue lacks", _ => MissionNavigationHelper.GoToBusyCharacterInGenericMission(99) },
    };

    /// <summary>
    /// Pins an order in the guidance: the target must be found before the menu is hidden, or the
    /// player would lose the menu and be led nowhere.
    /// </summary>
    [Theory]
    [MemberData(nameof(MissingTargets))]
    public void AMissingTargetDoesNothingAtAllNotEvenHideTheMenu(string because, Action<GuidanceTests> guide)
    {
        guide(this);
        Run();

        Assert.True(scene.Calls.Count == 0, because + ": " + string.Join(", ", scene.Lines));
        Assert.True(scene.MenuOpen, because);
    }

    [Fact]
    public void NoCityScenesMissionsManagerMeansNoGuidance()
    {
        // The manager goes before the guidance is called, so the call itself meets the missing
        // manager, not a coroutine already under way.
        GameObject.DestroyImmediate(NarrativeMissionsManager.Instance!.GameObject);
        MissionNavigationHelper.GoToGalleryElement(Statue, GalleryTabType.Decoration);
        Run();

        Assert.Empty(scene.Calls);
    }

    /// <summary>
    /// The camera jumps in 0 seconds before the pause, and tap and hand follow after it. In the two
    /// ready states the guidance stops once the pause is over, without a tap.
    /// </summary>
    [Theory]
    [InlineData(ActionType.Idle, new[] { "camera 1,0 over 0", "hide menu", "lock 1", "unlock 0", "tap i0", "hand Upgrade" })]
    [InlineData(ActionType.ConstructionReady, new[] { "camera 1,0 over 0", "hide menu", "lock 1", "unlock 0" })]
    [InlineData(ActionType.ProductionReady, new[] { "camera 1,0 over 0", "hide menu", "lock 1", "unlock 0" })]
    public void ABuildingIsTappedAndItsUpgradePointedAtUnlessItStandsReadyToCollect(ActionType action, string[] expected)
    {
        Place(Statue, action);
        MissionNavigationHelper.GoToBuildingInMap(Statue);
        Run();

        Assert.Equal(expected, scene.Lines);
    }

    /// <summary>
    /// An accepted move takes as long as the pause, so the tap is recorded after the unlock. A
    /// refused move calls back inside the camera call, which puts tap and hand ahead of "hide
    /// menu". Zones 2 and 5 both hold the element and the first one is used.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "camera 2,3301 over 1", "hide menu", "lock 1", "unlock 0", "tap zone 2", "hand ProgressButton" })]
    [InlineData(true, new[] { "camera refused", "tap zone 2", "hand ProgressButton", "hide menu", "lock 1", "unlock 0" })]
    public void ABuildingInALockedZoneMovesTheCameraToItThenTapsTheFirstZoneEvenWhenTheMoveIsRefused(bool blocked, string[] expected)
    {
        scene.CameraBlocked = blocked;
        scene.Blocked.Add((2, Statue));
        scene.Blocked.Add((5, Statue));
        MissionNavigationHelper.GoToBuildingInMap(Statue);
        Run();

        Assert.Equal(expected, scene.Lines);
    }

    [Theory]
    [InlineData(ActionType.Producing, new[] { "hide menu", "lock 1", "unlock 0", "camera 1,0 over 0", "tap i0" })]
    [InlineData(ActionType.ProductionReady, new[] { "hide menu", "lock 1", "unlock 0", "camera 1,0 over 0" })]
    public void APlacedSupplierIsTappedAfterTheCameraAndAWaitUnlessItHasFinishedProducing(ActionType action, string[] expected)
    {
        Place(Bakery, action);
        MissionNavigationHelper.GoToSupplier(Bakery, Bread, true);
        Run();

        Assert.Equal(expected, scene.Lines);
        // Measured from the camera to the last call. For the finished supplier the camera is
        // itself the last call, so the difference is 0; otherwise it is the wait before the tap,
        // at most a second and a frame.
        Assert.InRange(scene.Calls[^1].At - At("camera 1,0 over 0"), 0f, 1.06f);
    }

    /// <summary>
    /// The city is searched after the pause, so the lock appears even when the guidance then ends.
    /// The gallery follows directly on "unlock 0": a second "lock 1" would mean the paused form was
    /// called again.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "hide menu", "lock 1", "unlock 0" })]
    [InlineData(false, new[] { "hide menu", "lock 1", "unlock 0", "gallery Suppliers" })]
    public void ASupplierNotInTheCityEndsOrContinuesToTheGalleryWithoutASecondPause(bool mustBeOnMap, string[] expected)
    {
        // The expected line names this tab, so it has to be set before the guidance looks the
        // supplier up.
        world.Data.GetGridElement(Bakery)!.GalleryTabType = GalleryTabType.Suppliers;
        MissionNavigationHelper.GoToSupplier(Bakery, Bread, mustBeOnMap);
        Run();

        Assert.Equal(expected, scene.Lines);
    }

    [Fact]
    public void AnActivityBuildingGuidanceTapsTheFirstIdleInstance()
    {
        // The producing instance comes first and must be passed over; "i1" at X 2 in the expected
        // lines is the idle second one.
        Place(Bandstand, ActionType.Producing);
        Place(Bandstand);
        MissionNavigationHelper.GoToBuildingMoment(Bandstand, true);
        Run();

        Assert.Equal(["hide menu", "lock 1", "unlock 0", "camera 2,0 over 0", "tap i1"], scene.Lines);
    }

    /// <summary>
    /// Here the check comes after the pause, unlike the missing targets above, so the menu is gone
    /// and the lock has come and gone although nothing opens.
    /// </summary>
    [Fact]
    public void AnIdWhichIsNoActivityBuildingEndsAfterThePause()
    {
        MissionNavigationHelper.GoToBuildingMoment(Statue, false);
        Run();

        Assert.Equal(["hide menu", "lock 1", "unlock 0"], scene.Lines);
    }

    [Theory]
    [InlineData(false, new[] { "focus 7001 over 1", "hide menu", "lock 1", "unlock 0", "jobs of 7001", "hand FirstElementInGallery" })]
    [InlineData(true, new[] { "focus 7001 over 1", "hide menu", "lock 1", "unlock 0", "activity popup 7001" })]
    public void ACharactersJobGuidanceOpensItsJobsTabOrTheBusyCharactersActivityPopupWithoutHand(bool busy, string[] expected)
    {
        // The value is the busy flag, and the entry itself is the node: without it an owned
        // character's guidance would do nothing.
        scene.Nodes[Mira] = busy;
        MissionNavigationHelper.GoToCharacterMission(Mira, 1);
        Run();

        Assert.Equal(expected, scene.Lines);
    }

    /// <summary>
    /// Pause and camera move follow each other, one second each, so the zone is tapped about two
    /// seconds in, still within the three seconds run.
    /// </summary>
    [Fact]
    public void ALockedCharactersJobGuidanceRunsTheUnlockGuidanceToItsZone()
    {
        scene.UnlockZones[Locked] = 3;
        scene.ZoneObjects[3] = new Vector3(4f, 5f, 0f);
        MissionNavigationHelper.GoToCharacterMission(Locked, 1);
        Run();

        Assert.Equal(["hide menu", "lock 1", "unlock 0", "camera blocked to 4,5 over 1", "tap zone 3", "hand ProgressButton"], scene.Lines);
    }

    [Fact]
    public void ACharacterBroughtByABuildingIsSoughtInTheGalleryOnThatBuildingsTab()
    {
        // The tab comes from this entry rather than from the catalogue element, so "gallery
        // Character" shows that the pair was passed on.
        scene.UnlockBuildings[Locked] = (Statue, GalleryTabType.Character);
        MissionNavigationHelper.GoToUnlockCharacter(Locked);
        Run();

        Assert.Equal(["hide menu", "lock 1", "unlock 0", "gallery Character"], scene.Lines);
    }

    [Theory]
    [InlineData(CharacterBusyStatus.InGenericMission, CharacterBusyStatus.Free, 7001)]
    [InlineData(CharacterBusyStatus.Free, CharacterBusyStatus.InMoment, 7002)]
    public void TheBusyCharacterOfAJobIsShownOnTheMapWithItsOwnPause(CharacterBusyStatus mira, CharacterBusyStatus tobin, int expected)
    {
        // Indexes follow the constructor's order: 0 is Mira and 1 is Tobin.
        world.Save.UnlockedCharacters[0].Status = mira;
        world.Save.UnlockedCharacters[1].Status = tobin;
        scene.Nodes[expected] = true;
        MissionNavigationHelper.GoToBusyCharacterInGenericMission(1);
        Run();

        // Unlike the job guidance above, the menu is hidden before the focus, and the activity
        // popup does get a hand.
        Assert.Equal(["hide menu", "focus " + expected + " over 1", "lock 1", "unlock 0", "activity popup " + expected, "hand ProgressButton"], scene.Lines);
    }

    /// <summary>
    /// No camera line is expected: the building is tapped straight after the pause, then the
    /// factory opens with its own id.
    /// </summary>
    [Fact]
    public void TheFactoryOpensAfterItsBuildingIsTappedWithTheHandOnTheFirstRecipe()
    {
        Place(Workshop);
        MissionNavigationHelper.GoToCraftBuildingOnMap(Workshop, Bread);
        Run();

        Assert.Equal(["hide menu", "lock 1", "unlock 0", "tap i0", "factory 4101", "hand FirstElement"], scene.Lines);
    }

    /// <summary>
    /// The guidance asks for event 7. It is compared with both running events, and with 8 and 9
    /// neither matches, so only the menu is hidden.
    /// </summary>
    [Theory]
    [InlineData(7, -1, new[] { "hide menu", "collection event" })]
    [InlineData(-1, 7, new[] { "hide menu", "season pass" })]
    [InlineData(-1, -1, new[] { "hide menu" })]
    [InlineData(8, 9, new[] { "hide menu" })]
    public void AnEventGuidanceOpensTheScreenOfTheRunningEventItNamesAndOtherwiseOnlyHidesTheMenu(int collection, int seasonPass, string[] expected)
    {
        scene.CurrentCollectionEventId = collection;
        scene.CurrentSeasonPassEventId = seasonPass;
        MissionNavigationHelper.GoToEventScreenWithoutPause(3301, 7);
        Run();

        Assert.Equal(expected, scene.Lines);
    }

    /// <summary>
    /// Fronts that need no frame to finish. The currency pack is the one that closes the menu
    /// instead of hiding it.
    /// </summary>
    public static TheoryData<string, Action, string[]> AtOnce => new()
    {
        { "match-3 button", MissionNavigationHelper.GoToMatch3Button, ["hide menu", "hud hand Match3Button"] },
        { "loot boxes", MissionNavigationHelper.GoToLootboxes, ["hide menu", "hud hand LootBox"] },
        { "currency pack", () => MissionNavigationHelper.GoToCurrencyPack(CurrencyType.Hard, 2), ["close menu", "bank Hard"] },
        { "skin of an owned character", () => MissionNavigationHelper.GoToSkin(Mira, 8801), ["hide menu", "skins of 7001", "hand FirstSkin"] },
        { "social login", MissionNavigationHelper.GoToFacebook, ["hide menu", "social login"] },
    };

    [Theory]
    [MemberData(nameof(AtOnce))]
    public void TheFrontsThatActAtOnceTakeNoPause(string because, Action guide, string[] expected)
    {
        guide();

        // The engine is not stepped after the call, so a line that came from a coroutine wait
        // would be missing here, and a pause would still hold its lock below.
        Assert.True(expected.SequenceEqual(scene.Lines), because + ": " + string.Join(", ", scene.Lines));
        Assert.Equal(0, scene.Locks);
    }

    [Fact]
    public void TheOMeterGuidanceWaitsForItsScreenAndPointsTheHandOfTheTask()
    {
        MissionNavigationHelper.GoToOMeter(HandType.LastMilestone);
        Run();

        // The screen handed back is null, yet the hand given by the caller is still shown after
        // it.
        Assert.Equal(["hide menu", "lock 1", "unlock 0", "o-meter", "hand LastMilestone"], scene.Lines);
    }

    /// <summary>
    /// The first request would open at 2 seconds and the second at 3. At 2.5 nothing may be open,
    /// which proves the second request cancelled the first; at 3.5 there is exactly one screen, for
    /// the second mission.
    /// </summary>
    [Fact]
    public void TwoRequestsForTheMissionsScreenWithinTheDelayOpenItOnceForTheSecondMission()
    {
        var first = new MissionState { ID = 1 };
        var second = new MissionState { ID = 2 };
        MissionNavigationHelper.GoToMissionsScreen(first, 2f);
        world.Engine.RunFor(1, fps: 20);
        MissionNavigationHelper.GoToMissionsScreen(second, 2f);
        world.Engine.RunFor(1.5, fps: 20);
        Assert.Empty(world.Screens.MissionScreens);
        world.Engine.RunFor(1, fps: 20);

        Assert.Same(second, Assert.Single(world.Screens.MissionScreens).State);
    }
}
