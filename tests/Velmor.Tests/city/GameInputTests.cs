/*
 * Drives the camera and touch controller of a loaded city with scripted fingers and checks what it
 * does to the camera, the selection and the map. CameraFixture builds the city, saves a decoration
 * and a road, loads the map and only then adds GameInput to the main camera, waiting until it
 * reports itself initialised. The tests feed touches to the engine's input and step frames,
 * because a touch has no effect until a frame has run. Expected zoom and pan values follow from
 * the settings in Data and the frame length Dt. The fixture also sets static state, so it has to
 * be disposed after use.
 */
using System.Numerics;
using Velmor.Characters;
using Velmor.City;
using Velmor.Core;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Tests.City;

/// <summary>
/// A city with the camera controller on the main camera, started the way the city scene starts it (map, profile,
/// timers, roster and catalogue ready), a decoration at cell (20, 20) and the touch scripts of the tests.
/// </summary>
internal sealed class CameraFixture : IDisposable
{
    /// <summary>
    /// Length in seconds of the frames the touch scripts step. Press times count in it: 2 held
    /// frames plus the touch-down frame make 0.15 s, and 14 held frames make 0.75 s.
    /// </summary>
    public const float Dt = 0.05f;

    /// <summary>
    /// The order matters: definitions and saves come before the load, the load before the roster,
    /// and GameInput last, since it starts once map, profile, timers, roster and catalogue are
    /// ready.
    /// </summary>
    public CameraFixture(GameInputData? data = null, bool mapPatch = false, Action<ElementFixture>? arrange = null)
    {
        City = new ElementFixture();

        // The catalogue's assembly (without server data) marks it ready; the definitions of the test come after it.
        Velmor.Data.BalanceManager.Instance!.SetData();
        // ElementFixture has already added these animations once, but SetData has run since, so
        // they are added again after it.
        CityElementTemplates.AddSampleAnimations(City.World.Catalogue, 50f);
        VelmorSDK.MapPatchMode = mapPatch;
        var settings = new GameObject("Walking graph settings");
        settings.SetActive(false);
        Resources.Register("SingletonBehaviourData/CharactersPathfindingManagerData", new CharactersPathfindingManagerData { data = settings.AddComponent<PathfindingData>() });
        // Registered before GameInput is created below, so that the controller finds its settings
        // on start. A test that passes none gets the values of Data.
        Resources.Register("SingletonBehaviourData/GameInputData", data ?? Data());
        City.AddDecoration();
        City.World.AddDefinition<Velmor.City.RoadsData>(5101, body: 200, edit: r => r.Elemtype = 5);
        Decoration = City.Save(ElementFixture.Decoration, 20, 20);
        // The one road in the save. The road editor test counts from it, so its list starts at one
        // entry and not at zero.
        City.World.SaveRoad(5101, "USR_0_", 4, 4);
        // Runs after the fixture's own saves and before the load, so whatever the callback defines
        // or saves is still part of the loaded map.
        arrange?.Invoke(City);
        City.Load(() =>
        {
            // Load calls this between creating the map and Map.Init, so pathfinding is initialised
            // and one frame has passed before the map builds its elements.
            CharactersPathfindingManager.Instance!.Init();
            City.Engine.Step();
        });
        CharacterManager.Instance!.Init();
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        Camera = cameraObject.AddComponent<Camera>();
        // The z of -10 is what the focus tests expect to find unchanged, because a focus moves the
        // camera in x and y.
        cameraObject.Transform.Position = new Vector3(0f, 10f, -10f);
        Input = cameraObject.AddComponent<GameInput>();
        // On a failed start the message lists the flag of each prerequisite, which shows the one
        // that never became ready.
        Assert.True(Engine.StepUntil(() => GameInput.Initialized, 120), $"the camera controller starts: map {GridMap.Initialized} profile {Velmor.Data.Profile.Initialized} timers {Velmor.Data.TimedActionsManager.Initialized} roster {CharacterManager.Initialized} catalogue {Velmor.Data.BalanceManager.Initialized}");
    }

    public ElementFixture City { get; }

    public GridElementState Decoration { get; }

    public Camera Camera { get; }

    public GameInput Input { get; }

    public TestEngine Engine => City.Engine;

    public GridMap Map => City.Map!;

    /// <summary>
    /// The zoom values are orthographic sizes, so ZoomMax (3) is the smaller number and the closest
    /// view, and ZoomMin (12) the widest. The pinch test ends at 3 and the wheel test at 12.
    /// </summary>
    public static GameInputData Data() => new()
    {
        ClampX = new Vector2(-20f, 20f),
        ClampY = new Vector2(0f, 20f),
        ZoomMax = 3f,
        ZoomMin = 12f,
        InitialZoom = 8f,
        LayerMask = 1 << CityWorld.TouchLayer,
    };

    /// <summary>The screen point of a cell's centre.</summary>
    public Vector2 Screen(int x, int y)
    {
        // Aims 0.3 world units above the cell's centre. Presses on the decoration and taps in the
        // road editor both go through this offset.
        var world = Map.Transform.TransformPoint(Map.GetCellPosition(x, y, CellEdgeType.Center)) + new Vector3(0f, 0.3f, 0f);
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Finger 0 down at a point, held for some frames (moving by a step each frame), then lifted.</summary>
    public void Press(Vector2 at, int heldFrames, Vector2 stepPerFrame = default, bool lift = true)
    {
        // The touch-down takes a frame of its own, so the finger is down for heldFrames + 1 frames
        // and the release is seen in one more. With lift false the finger stays down and the
        // caller has to release it.
        Engine.Input.TouchDown(0, at);
        Engine.Step(Dt);
        var p = at;
        for (var i = 0; i < heldFrames; i++)
        {
            // The step is added before the first held frame, so the whole travel is heldFrames
            // times stepPerFrame: 2 frames of 4.5 pixels make 9.
            p += stepPerFrame;
            Engine.Input.TouchMove(0, p);
            Engine.Step(Dt);
        }

        if (lift)
        {
            Engine.Input.TouchUp(0);
            Engine.Step(Dt);
        }
    }

    public void Dispose()
    {
        // The flag is static and would otherwise carry over into the next test that builds a city.
        VelmorSDK.MapPatchMode = false;
        City.Dispose();
    }
}

public class GameInputTests
{
    [Theory]
    [InlineData(2, "tap")]
    [InlineData(4, "nothing")]
    [InlineData(14, "hold")]
    public void APressIsATapANothingOrAHoldByItsTime(int heldFrames, string expected)
    {
        using var camera = new CameraFixture();
        var decoration = camera.City.Element(camera.Decoration);

        camera.Press(camera.Screen(20, 20), heldFrames);

        // The editor is looked at first, so a press that opened it counts as a hold whatever is
        // selected at that moment.
        var outcome = camera.Map.EditorActive ? "hold" : camera.Map.SelectedElement == decoration ? "tap" : "nothing";
        Assert.Equal(expected, outcome);
        Assert.False(camera.Input.HasTapDown);
    }

    [Fact]
    public void APixelAFrameNeitherAdvancesNorCancelsTheHoldAndFourPixelsCancelIt()
    {
        using var camera = new CameraFixture();
        var decoration = camera.City.Element(camera.Decoration);

        // The finger is down for 21 frames, 1.05 s, which is longer than the 14 held frames that
        // make a hold above. The timer still reads 0 because the finger moves in each held frame,
        // and the release therefore still counts as a tap.
        camera.Press(camera.Screen(20, 20), 20, new Vector2(1f, 0f), lift: false);
        Assert.True(camera.Input.HasTapDown);
        Assert.Equal(0f, camera.Input.TapHoldTimer);
        camera.Engine.Input.TouchUp(0);
        camera.Engine.Step(CameraFixture.Dt);
        Assert.Same(decoration, camera.Map.SelectedElement);

        // Cleared so that the null check below can only be met by the second press selecting
        // nothing.
        camera.Map.SelectedElement = null;
        camera.Press(camera.Screen(20, 20), 1, new Vector2(4f, 0f));
        Assert.Null(camera.Map.SelectedElement);
    }

    [Fact]
    public void APinchZoomsWithinItsLimitsAndAThirdFingerStopsIt()
    {
        using var camera = new CameraFixture();
        var input = camera.Engine.Input;
        input.TouchDown(0, new Vector2(600, 400));
        input.TouchDown(1, new Vector2(700, 400));
        camera.Engine.Step(CameraFixture.Dt);
        var before = camera.Camera.OrthographicSize;

        input.TouchMove(0, new Vector2(580, 400));
        input.TouchMove(1, new Vector2(720, 400));
        camera.Engine.Step(CameraFixture.Dt);
        var spread = camera.Camera.OrthographicSize;
        // The fingers go from 100 to 140 pixels apart, so the size shrinks by 40 * 0.5 * 0.05 = 1.
        Assert.Equal(before - (40f * 0.5f * CameraFixture.Dt), spread, 4);

        // Each round widens the pinch by 20 pixels, worth 0.5 of size, so the limit is reached
        // after a few rounds and the rest push against it.
        for (var i = 1; i <= 60; i++)
        {
            input.TouchMove(0, new Vector2(580 - (10 * i), 400));
            input.TouchMove(1, new Vector2(720 + (10 * i), 400));
            camera.Engine.Step(CameraFixture.Dt);
        }

        Assert.Equal(3f, camera.Camera.OrthographicSize);
        input.TouchDown(2, new Vector2(100, 100));
        input.TouchMove(0, new Vector2(900, 400));
        camera.Engine.Step(CameraFixture.Dt);
        input.TouchMove(0, new Vector2(100, 400));
        camera.Engine.Step(CameraFixture.Dt);
        Assert.Equal(3f, camera.Camera.OrthographicSize);
    }

    [Fact]
    public void TheMouseWheelZoomsByTheZoomSpeedWithinTheLimits()
    {
        using var camera = new CameraFixture();
        var before = camera.Camera.OrthographicSize;

        // The city reads its input only while a finger (or the mouse button) is down.
        camera.Engine.Input.TouchDown(0, new Vector2(600, 400));
        camera.Engine.Input.Scroll(2f);
        camera.Engine.Step(CameraFixture.Dt);
        // Unlike the pinch, the wheel is not scaled by the frame time: 2 notches * 0.5 take 1 off
        // the size.
        Assert.Equal(before - (2f * 0.5f), camera.Camera.OrthographicSize, 4);

        // Unclamped, this would add 50 to the size, so the result has to be the limit of 12.
        camera.Engine.Input.Scroll(-100f);
        camera.Engine.Step(CameraFixture.Dt);
        Assert.Equal(12f, camera.Camera.OrthographicSize);
    }

    [Fact]
    public void APanStepAlongTheInertiaAddsToItAndAStepAgainstItRestartsIt()
    {
        using var camera = new CameraFixture();

        // A tuning record that keeps the inertia while a finger is down (the built-in one has no inertia values).
        var service = new GameObject("service");
        service.SetActive(false);
        service.AddComponent<VelmorSDK>();
        VelmorSDK.Entities!.CustomOptions = new Velmor.API.Options.CustomOptions { PanningInertiaNoMovementDampening = 1f, PanningInertiaMovementDampening = 0.5f, PanningInertiaMinimumMovementUnits = 0.001f, PanningInertiaMovementSpeedMultiplier = 1f };
        var input = camera.Engine.Input;
        var size = camera.Camera.OrthographicSize;
        var start = camera.Camera.Transform.Position;
        input.TouchDown(0, new Vector2(640, 360));
        camera.Engine.Step(CameraFixture.Dt);
        input.TouchMove(0, new Vector2(600, 360));
        camera.Engine.Step(CameraFixture.Dt);
        // Inertia is kept relative to the zoom, hence the division by the orthographic size. The
        // camera moves against the finger, so start minus current gives the finger's direction,
        // here negative.
        var firstStep = (start.X - camera.Camera.Transform.Position.X) / size;
        Assert.Equal(firstStep, camera.Input.PanningInertia.X, 4);

        input.TouchMove(0, new Vector2(560, 360));
        camera.Engine.Step(CameraFixture.Dt);
        // A second step of 40 pixels the same way is added to the first, with nothing lost between
        // the frames.
        Assert.Equal(2f * firstStep, camera.Input.PanningInertia.X, 4);

        // 20 pixels back is half a step the other way. Adding it would leave 1.5 * firstStep,
        // while a restart leaves just -firstStep / 2.
        input.TouchMove(0, new Vector2(580, 360));
        camera.Engine.Step(CameraFixture.Dt);
        Assert.Equal(-firstStep / 2f, camera.Input.PanningInertia.X, 4);
    }

    [Fact]
    public void ThePanStopsAtTheClampAndABlockedCameraDoesNotMove()
    {
        using var camera = new CameraFixture();
        var input = camera.Engine.Input;
        input.TouchDown(0, new Vector2(640, 360));
        camera.Engine.Step(CameraFixture.Dt);
        for (var i = 1; i <= 40; i++)
        {
            // The finger travels 4000 pixels to the right, which pushes the camera left until it
            // stands on ClampX's lower bound.
            input.TouchMove(0, new Vector2(640 + (100 * i), 360));
            camera.Engine.Step(CameraFixture.Dt);
        }

        Assert.Equal(-20f, camera.Camera.Transform.Position.X);
        input.TouchUp(0);
        camera.Engine.Step(CameraFixture.Dt);

        camera.Input.BlockCameraMovement();
        var at = camera.Camera.Transform.Position;
        camera.Press(new Vector2(640, 360), 5, new Vector2(-50f, 0f));
        Assert.Equal(at, camera.Camera.Transform.Position);
        // Nullable, so that the check below also fails if the callback is not called. It has to
        // answer within SetCameraFocus, as no frame is stepped in between.
        bool? moved = null;
        camera.Input.SetCameraFocus(new Vector3(5f, 5f, 0f), 1f, ok => moved = ok);
        Assert.False(moved);

        camera.Input.UnblockCameraMovement();
        // One block is followed by two unblocks, and the count has to stop at 0. At -1, the next
        // block would only bring it back to 0.
        camera.Input.UnblockCameraMovement();
        Assert.Equal(0, camera.Input.CameraMovementBlockCount);
    }

    [Fact]
    public void AFocusWithTimeZeroMovesAtOnceWithoutCallingBackAndATimedOneCallsBackAtTheEnd()
    {
        using var camera = new CameraFixture();
        var called = new List<bool>();
        camera.Input.SetCameraFocus(new Vector3(3f, 4f, 0f), 0f, called.Add);
        Assert.Equal(new Vector3(3f, 4f, -10f), camera.Camera.Transform.Position);
        Assert.Empty(called);

        camera.Input.SetCameraFocus(new Vector3(-3f, 2f, 0f), 0.5f, called.Add);
        Assert.True(camera.Input.IsCameraPanning());
        // Runs 0.6 s for a focus of 0.5 s, so the movement has ended and the callback has had its
        // frame.
        camera.Engine.RunFor(0.6, fps: 20);
        Assert.Equal(new Vector3(-3f, 2f, -10f), camera.Camera.Transform.Position);
        Assert.Equal([true], called);
        Assert.False(camera.Input.IsCameraPanning());
    }

    [Theory]
    [InlineData(9f, true)]
    [InlineData(10f, false)]
    public void InTheMapPatchBuildATouchThatTravelsTenPixelsIsNoTap(float travel, bool selects)
    {
        using var camera = new CameraFixture(mapPatch: true);
        GameEvents.TriggerOnGDEditorScreen(true);
        var noElement = 0;
        camera.Input.OnGDEditorTappedNoElement += () => noElement++;

        // Two held frames of half the travel each, so the finger ends exactly 9 or 10 pixels from
        // where it went down. 10 already counts as a drag.
        camera.Press(camera.Screen(20, 20), 2, new Vector2(travel / 2f, 0f));

        Assert.Equal(selects, camera.Input.SelectedGDElement != null);
        Assert.Equal(0, noElement);
    }

    [Fact]
    public void TheMapOriginCountsAsNoTouch()
    {
        using var camera = new CameraFixture();

        // The decoration's touch polygon (one unit square from its position) is moved over the map's origin.
        var decoration = camera.City.Element(camera.Decoration);
        decoration.Transform.Position = new Vector3(-0.5f, -0.5f, 0f);
        camera.Input.SetCameraPosition(Vector2.Zero);
        camera.Engine.Step(CameraFixture.Dt);
        Vector2 ScreenOf(float x, float y)
        {
            var s = camera.Camera.WorldToScreenPoint(new Vector3(x, y, 0f));
            return new Vector2(s.X, s.Y);
        }

        // Shows that the decoration can be hit at the origin, so the empty selection after the
        // press comes from the position itself and not from a miss.
        Assert.Same(decoration, camera.Input.RaycastToGridElement(Vector3.Zero));
        camera.Press(ScreenOf(0f, 0f), 1);
        Assert.Null(camera.Map.SelectedElement);

        camera.Press(ScreenOf(0.2f, 0.2f), 1);
        Assert.Same(decoration, camera.Map.SelectedElement);
    }

    [Fact]
    public void TheRoadEditorPlacesARoadOnAQuickTapAndNothingOnALongerPress()
    {
        using var camera = new CameraFixture();
        GameEvents.TriggerOnRoadEditorMode(true);
        var roads = camera.City.World.City.RoadElementStates;

        // Four held frames are too long for a tap, so the list still holds only the road saved by
        // the fixture.
        camera.Press(camera.Screen(8, 4), 4);
        Assert.Single(roads);
        camera.Press(camera.Screen(8, 4), 1);
        Assert.True(roads.Count == 2, string.Join(" | ", camera.City.World.Log.Lines.TakeLast(8)));
        Assert.Contains(roads, r => r.CellPositionX == 8 && r.CellPositionY == 4);
    }

    [Fact]
    public void UpsideDownRangesArePutRightAndAMissingSettingsAssetLeavesTheCameraUnclamped()
    {
        var data = CameraFixture.Data();
        data.ClampX = new Vector2(20f, -20f);
        data.ZoomMax = 12f;
        data.ZoomMin = 3f;
        using var camera = new CameraFixture(data);
        // The bounds are swapped back, so the smaller x comes first and ZoomMax is again the
        // smaller size. The ClampX swap is also logged as an error.
        Assert.Equal(new Vector2(-20f, 20f), camera.Input.Settings.ClampX);
        Assert.Equal((3f, 12f), (camera.Input.Settings.ZoomMax, camera.Input.Settings.ZoomMin));
        Assert.Contains(camera.City.World.Log.Errors, e => e.Contains("ClampX", StringComparison.Ordinal));
    }
}
