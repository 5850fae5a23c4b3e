/*
 * Runs scripted scenes on a simulated city and checks what they leave behind: characters taken and
 * released, camera blocks, the scene screen and the finish callback. SceneWorld builds the city,
 * camera and scene list, then runs a warm-up scene so that later ones start inside their own run
 * call. Tests create a scene, run it through its static helper or by name, advance engine time and
 * compare the recorded takes and releases in order. Times are checked from both sides, shortly
 * before and after the expected moment. The shipped scene list and video are checked from the
 * content folder.
 */
using System.Numerics;
using Velmor.Boot;
using Velmor.City;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.NarrativeMissions;
using Velmor.SDK;
using Velmor.Tests.Characters;
using Velmor.Tests.Missions;
using Velmor.Tutorials;

namespace Velmor.Tests.Tutorials.Scenes;

/// <summary>
/// The story city of <see cref="StoryWorld"/> (character 6001, the bakery, the city UI manager and its scripted-scene
/// screen) with the city camera, the arrival plane and the scene manager over a list the test gives.
/// </summary>
internal sealed class SceneWorld : IDisposable
{
    /// <summary>
    /// The landing time the tests measure against. Checks made before touchdown stop 0.2 s short of
    /// it.
    /// </summary>
    public const float Flight = AmbientTemplates.PLANE_FLIGHT_SECONDS;

    /// <summary>
    /// Undoes the swap of the scene list when disposed, since the game services are shared by
    /// whatever runs afterwards.
    /// </summary>
    private readonly IDisposable services;

    public SceneWorld(params ScriptedScene[] scenes)
    {
        Story = new StoryWorld();
        // Registered before the GameInput component is created further down, so the camera limits
        // and zoom range are there for it to find.
        Resources.Register("SingletonBehaviourData/GameInputData", new GameInputData
        {
            ClampX = new Vector2(-40f, 40f),
            ClampY = new Vector2(-40f, 40f),
            ZoomMax = 2f,
            ZoomMin = 12f,
            InitialZoom = 8f,
        });
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        Camera = cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera.OrthographicSize = 8f;
        Input = cameraObject.AddComponent<GameInput>();
        AmbientTemplates.RegisterAirplane();
        // The warm-up scene is appended to the scenes under test because the manager starts scenes
        // by name from this one list.
        ScriptedScene?[] list = [.. scenes, new ProbeScene { Name = "warm-up" }];
        services = GameServices.Swap(s => s with { ScriptedScenes = () => (true, list) });
        IntroSceneController.IntroWasShown = true;
        // Listens from before the warm-up run. Tests compare Taken as a whole, so the warm-up must
        // add no entry of its own.
        NotificationCenter.For<EventScriptedScene>().AddObserver(OnTaken);

        // The first scene of a session starts on the frame that reads the intro flag; later ones start at once.
        Assert.True(ScriptedSceneManager.RunScene("warm-up", null));
        // Uses up the frame on which the first scene starts. Without it a test's own scene would
        // start a frame late, and checks made straight after the run call, such as a character
        // being taken, would find nothing.
        Engine.Step();
    }

    public StoryWorld Story { get; }

    public TestEngine Engine => Story.Engine;

    public GridMap Map => Story.Map;

    public Camera Camera { get; }

    public GameInput Input { get; }

    /// <summary>Every take (true) and release (false) of a character, in order.</summary>
    public List<(int Id, bool Taken)> Taken { get; } = [];

    public Velmor.UI.ScriptedSceneScreen Screen => Story.Manager._scriptedSceneScreen!;

    /// <summary>
    /// Turns the centre of a map cell into world space, so results can be compared with the
    /// position of a node or a copy.
    /// </summary>
    public Vector3 Cell(int x, int y) => Map.Transform.TransformPoint(Map.GetCellPosition(x, y, CellEdgeType.Center));

    public Vector2 CameraPoint => new(Camera.Transform.Position.X, Camera.Transform.Position.Y);

    /// <summary>No block of the camera is left: the player can move and zoom it again.</summary>
    public bool CameraIsFree => Input.CameraMovementBlockCount == 0 && Input.CameraZoomBlockCount == 0;

    /// <summary>
    /// Message text for failed camera checks: it tells which of the two block counts was left above
    /// zero.
    /// </summary>
    public string Blocks => Input.CameraMovementBlockCount + " movement, " + Input.CameraZoomBlockCount + " zoom";

    private void OnTaken(int id, bool taken) => Taken.Add((id, taken));

    public void Dispose()
    {
        // Removed first, so releases caused by the shutdown below do not reach the record.
        NotificationCenter.For<EventScriptedScene>().RemoveObserver(OnTaken);
        ScriptedSceneManager.Dispose();
        // Gives the engine a step for what the manager's disposal left behind, while the swapped
        // services and the city still exist. The city goes last because the engine belongs to it.
        Engine.Step();
        services.Dispose();
        Story.Dispose();
    }
}

/// <summary>The intro and unlock scenes: the plane, the copy, the camera, the release and the skip.</summary>
public sealed class UnlockSceneTests
{
    private const int Character = NodeWorld.CHARACTER;

    /// <summary>Plane at cell (14, 10), the character two cells in front of it, every duration 0.</summary>
    private static SceneUnlockCharacter Quick() => new()
    {
        Name = SceneUnlockCharacter.SCENE_NAME,
        PlanePositionX = 14,
        PlanePositionY = 10,
        CharacterPositionX = 0,
        CharacterPositionY = 2,
        CharacterSpawnAnimation = "wave",
        CharacterPostSpawnAnimation = "idle",
        CameraStartingX = 1f,
        CameraStartingY = 2f,
        CameraStartingZoom = 6f,
        CameraPanningX = 3f,
        CameraPanningY = 4f,
        CameraZoom = 5f,
    };

    [Fact]
    public void WithEveryDurationZeroTheCharacterIsReleasedOnlyAfterTheLandingAndTheScreenClosesATenthLater()
    {
        // The scene object is kept by the test because the copy of the character is read from it
        // later.
        var scene = Quick();
        using var world = new SceneWorld(scene);
        var node = world.Story.AddCharacter();
        world.Engine.Step();
        // A counter instead of a flag, so a callback that fires twice fails the test as well.
        var finished = 0;

        Assert.True(SceneUnlockCharacter.RunForCharacter(Character, () => finished++));
        // Checked with no engine step in between: the character is taken within the run call
        // itself.
        Assert.Equal([(Character, true)], world.Taken);
        Assert.True(world.Screen.IsActive);
        Assert.True(world.Screen.UsesLetterbox == scene.UseLetterbox);

        // The plane is still in the air: nothing has stepped out, nothing is released.
        world.Engine.RunFor(SceneWorld.Flight - 0.2);
        // With all durations at zero the flight is the one thing left to wait for, so an early
        // release would show here.
        Assert.Null(scene.CharacterSkeleton);
        Assert.Equal(0, finished);
        Assert.Single(world.Taken);

        Assert.True(world.Engine.StepUntil(() => finished == 1, 60));
        Assert.Equal([(Character, true), (Character, false)], world.Taken);
        // The plane's cell (14, 10) plus the character's offset (0, 2) gives (14, 12). The real
        // node has to end up there, not just the copy.
        var landing = world.Cell(14, 12);
        Assert.Equal(landing.X, node.Transform.Position.X, 3);
        Assert.Equal(landing.Y, node.Transform.Position.Y, 3);
        // The panning target and its zoom, 5, must win over the starting point (1, 2) and zoom 6,
        // although both orders take no time.
        Assert.Equal(new Vector2(3f, 4f), world.CameraPoint);
        Assert.Equal(5f, world.Camera.OrthographicSize);
        Assert.True(world.CameraIsFree, world.Blocks);

        // The screen closes 0.1 s of game time after the last step.
        Assert.True(world.Screen.IsActive);
        // 0.05 s after the end the screen is still open; another 0.1 s makes 0.15 s, past the
        // tenth of a second it waits.
        world.Engine.RunFor(0.05);
        Assert.True(world.Screen.IsActive);
        world.Engine.RunFor(0.1);
        Assert.False(world.Screen.IsActive);
        Assert.False(ScriptedSceneManager.IsAnySceneRunning());
        Assert.Empty(world.Story.Log.Errors);
    }

    [Fact]
    public void ASkipBeforeTheLandingStepsTheCharacterOutMovesItsNodeReleasesItAndLeavesTheCameraAtRest()
    {
        var scene = Quick();
        // These durations put the skip, made after 1.0 s, in the middle of the first camera move
        // and ahead of the pan, the zoom and the walk, so the skip has to supply their results
        // itself.
        scene.CameraStartingMovementDuration = 2f;
        scene.CameraPanningDuration = 3f;
        scene.CameraZoomDuration = 3f;
        scene.CharacterFreeWalkingDuration = 4f;
        using var world = new SceneWorld(scene);
        var node = world.Story.AddCharacter();
        world.Engine.Step();
        var finished = 0;
        Assert.True(SceneUnlockCharacter.RunForCharacter(Character, () => finished++));
        world.Engine.RunFor(1.0);
        // Held from before the skip, because afterwards the plane can no longer be found by
        // searching for it.
        var plane = Assert.Single(GameObject.FindObjectsByType<AirplaneController>());

        scene.OnSkip();
        // No step separates this from the skip: the callback, the release and the node's move are
        // complete when OnSkip returns.
        Assert.Equal(1, finished);
        Assert.Equal([(Character, true), (Character, false)], world.Taken);
        var landing = world.Cell(14, 12);
        Assert.Equal(landing.X, node.Transform.Position.X, 3);
        Assert.Equal(landing.Y, node.Transform.Position.Y, 3);
        // The plane's object needs one more engine step before it counts as destroyed.
        world.Engine.Step();
        Assert.True(plane.GameObject.IsDestroyed);
        Assert.Equal(new Vector2(3f, 4f), world.CameraPoint);
        Assert.Equal(5f, world.Camera.OrthographicSize);
        Assert.True(world.CameraIsFree, world.Blocks);
        // Longer than the 0.1 s the screen takes to close after a scene's end.
        world.Engine.RunFor(0.2);
        Assert.False(world.Screen.IsActive);

        // The skipped scene's timed orders do not come back later.
        world.Engine.RunFor(5.0);
        // A 2 s move followed by a 3 s pan would be over 5 s after the start. The clock now stands
        // past 6 s, so a leftover order would have moved the camera.
        Assert.Equal(new Vector2(3f, 4f), world.CameraPoint);
        Assert.Equal(1, finished);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, -1f)]
    public void TheCopyStepsOutFacingRightOrMirrored(bool flipped, float sign)
    {
        var scene = Quick();
        scene.CharacterFlipped = flipped;
        // Gives the spawn animation a length; at zero it would be over before the test could see
        // it playing.
        scene.CharacterSpawnAnimationDuration = 1f;
        using var world = new SceneWorld(scene);
        world.Story.AddCharacter();
        world.Engine.Step();
        Assert.True(SceneUnlockCharacter.RunForCharacter(Character, () => { }));
        Assert.True(world.Engine.StepUntil(() => scene.CharacterSkeleton != null, 400));
        var copy = scene.CharacterSkeleton!;
        // Mirroring is done by a negative X scale, so the sign is compared and the size of the
        // scale is left out.
        Assert.Equal(sign, MathF.Sign(copy.SkeletonGO.Transform.LocalScale.X));
        Assert.Equal("wave", copy.CurrentAnimationName);
        var landing = world.Cell(14, 12);
        Assert.Equal(landing.X, copy.SkeletonGO.Transform.Position.X, 3);
        // 1.1 s passes the 1 s spawn animation, after which the copy must have changed to its
        // resting one.
        world.Engine.RunFor(1.1);
        Assert.Equal("idle", copy.CurrentAnimationName);
    }

    /// <summary>The camera pan and zoom wait for the first camera move in the unlock scene, not in the intro.</summary>
    [Theory]
    [InlineData(false, 3.0)]
    [InlineData(true, 1.0)]
    public void ThePanStartsAfterItsDelayCountedFromTheEndOfTheFirstMoveInTheUnlockScene(bool intro, double panStart)
    {
        // Both scenes have a pan delay of 1 s, but the unlock scene also has a first move of 2 s.
        // Its pan therefore starts at 2 + 1 = 3 s, while the intro's starts at 1 s.
        ScriptedScene scene = intro
            ? new SceneIntro { Name = "intro", MarenId = Character, PlanePositionX = 14, PlanePositionY = 10, CameraStartingX = 0f, CameraStartingY = 0f, CameraStartingZoom = 8f, CameraPanningDelay = 1f, CameraPanningX = 6f, CameraPanningY = 0f, CameraPanningDuration = 0.01f, CameraZoom = 8f }
            : new SceneUnlockCharacter { Name = SceneUnlockCharacter.SCENE_NAME, PlanePositionX = 14, PlanePositionY = 10, CameraStartingMovementDuration = 2f, CameraStartingX = 0f, CameraStartingY = 0f, CameraStartingZoom = 8f, CameraPanningDelay = 1f, CameraPanningX = 6f, CameraPanningY = 0f, CameraPanningDuration = 0.01f, CameraZoom = 8f };
        using var world = new SceneWorld(scene);
        world.Story.AddCharacter();
        world.Engine.Step();
        // The intro is started by name, the unlock scene through its helper, which also receives
        // the character to bring in.
        Assert.True(intro ? ScriptedSceneManager.RunScene("intro", null) : SceneUnlockCharacter.RunForCharacter(Character, () => { }));

        // Stops 0.1 s before the expected start, when the camera must still be at X = 0.
        world.Engine.RunFor(panStart - 0.1);
        Assert.Equal(0f, world.CameraPoint.X, 3);
        // Lands 0.1 s after the start. The pan lasts 0.01 s, so it is complete and X has reached
        // 6.
        world.Engine.RunFor(0.2);
        Assert.Equal(6f, world.CameraPoint.X, 3);
    }

    [Fact]
    public void ACharacterWithoutANodeEndsItsWaitAfterFiveSecondsAndTheSceneStillEnds()
    {
        // No character is added to the city here, which leaves the scene with an id that has no
        // node on the map.
        var scene = Quick();
        using var world = new SceneWorld(scene);
        var finished = 0;
        Assert.True(SceneUnlockCharacter.RunForCharacter(Character, () => finished++));

        // Just short of the limit the scene must still be waiting; the missing node is not treated
        // as an immediate failure.
        world.Engine.RunFor(SceneCharacter.MISSING_CHARACTER_WAIT_SECONDS - 0.2);
        Assert.Equal(0, finished);
        Assert.True(world.Engine.StepUntil(() => finished == 1, 60));
        // The id is released even though no node was ever found, so takes and releases stay paired
        // for whoever listens.
        Assert.Equal([(Character, true), (Character, false)], world.Taken);
        Assert.Contains(world.Story.Log.Lines, l => l.Contains("character " + Character + " has no node on the map", StringComparison.Ordinal));
        Assert.True(world.CameraIsFree, world.Blocks);
    }

    [Fact]
    public void TheIntroPlacesSprigAtOnceBringsMarenByPlaneAndReleasesBothAtTheEnd()
    {
        // The offset of 2 applies to Maren alone and counts from the plane, putting her at (14,
        // 12). Sprig's position (12, 12) is set separately.
        var intro = new SceneIntro
        {
            Name = "intro",
            MarenId = Character,
            MarenSpawnAnimation = "wave",
            MarenSpawnAnimationDuration = 0.5f,
            MarenPositionY = 2,
            SprigId = 6002,
            SprigPositionX = 12,
            SprigPositionY = 12,
            SprigAnimation = "talk",
            SprigFlipped = true,
            PlanePositionX = 14,
            PlanePositionY = 10,
            CameraZoom = 5f,
            PlaneTimeToWaitBeforeDepart = 2f,
        };
        using var world = new SceneWorld(intro);
        var maren = world.Story.AddCharacter();
        world.Engine.Step();
        var finished = 0;
        Assert.True(ScriptedSceneManager.RunScene("intro", () => finished++));

        // Sprig (6002) has no node here: he is taken and later released, and nothing waits for him.
        Assert.Equal([(Character, true), (6002, true)], world.Taken);
        Assert.Null(intro.SprigSkeleton);
        Assert.True(world.Engine.StepUntil(() => intro.MarenSkeleton != null, 400));
        Assert.Equal("wave", intro.MarenSkeleton!.CurrentAnimationName);
        // Past the 0.5 s of her spawn animation, so the copy must have gone on to idle.
        world.Engine.RunFor(0.6);
        Assert.Equal("idle", intro.MarenSkeleton!.CurrentAnimationName);

        Assert.True(world.Engine.StepUntil(() => finished == 1, 120));
        // The releases follow the order of the takes, and both come with the end of the scene, not
        // when Maren lands.
        Assert.Equal([(Character, true), (6002, true), (Character, false), (6002, false)], world.Taken);
        var landing = world.Cell(14, 12);
        Assert.Equal(landing.X, maren.Transform.Position.X, 3);
        Assert.True(world.CameraIsFree, world.Blocks);
    }
}

/// <summary>Characters held in place or at a building's points while a condition lasts.</summary>
public sealed class KeepInPlaceSceneTests
{
    /// <summary>
    /// The scene itself holds nothing but its name. Characters, facings, building and condition
    /// arrive with the run call, so one list entry serves different uses.
    /// </summary>
    private static SceneKeepCharactersInPlaceOrNearBuilding Scene() => new() { Name = SceneKeepCharactersInPlaceOrNearBuilding.SCENE_NAME };

    /// <summary>The copy at index 1 stands at the bakery's extra point 1 and faces by its direction's sign.</summary>
    [Theory]
    [InlineData(-1f, -1f)]
    [InlineData(2f, 1f)]
    [InlineData(0f, 1f)]
    public void AtABuildingTheCopyOfIndexOneStandsAtExtraPointOneFacingByItsSign(float direction, float sign)
    {
        using var world = new SceneWorld(Scene());
        world.Story.AddCharacter();
        var bakery = world.Story.AddBakery()!;
        world.Engine.Step();
        var done = false;

        // The two arrays are read by the same index. Id 0 yields no copy and no take but keeps its
        // slot, so the character stays at index 1 and gets extra point 1. A facing of 2 or 0 gives
        // a positive scale, -1 a negative one.
        Assert.True(SceneKeepCharactersInPlaceOrNearBuilding.RunForCharacters([0, NodeWorld.CHARACTER], [1f, direction], StoryWorld.BAKERY, () => done, blockCamera: true));
        var scene = (SceneKeepCharactersInPlaceOrNearBuilding)ScriptedSceneManager.CurrentScene!;
        // Single also proves that the empty slot produced no copy.
        var copy = Assert.Single(scene.Skeletons);
        Assert.Equal(bakery.GetExtraPointPosition(1), copy.SkeletonGO.Transform.Position);
        Assert.Equal(sign, MathF.Sign(copy.SkeletonGO.Transform.LocalScale.X));
        Assert.Equal("idle", copy.CurrentAnimationName);
        Assert.Equal([(NodeWorld.CHARACTER, true)], world.Taken);

        // The condition is still false after a second, so the scene must go on holding both the
        // character and the camera.
        world.Engine.RunFor(1.0);
        Assert.True(ScriptedSceneManager.IsAnySceneRunning());
        Assert.False(world.CameraIsFree, world.Blocks);

        // The scene reads this captured variable through its condition, so setting it is what lets
        // the wait end.
        done = true;
        world.Engine.Frames(3);
        Assert.False(ScriptedSceneManager.IsAnySceneRunning());
        Assert.Equal([(NodeWorld.CHARACTER, true), (NodeWorld.CHARACTER, false)], world.Taken);
        // The copy is kept in a local because the scene's own list is empty after the release.
        Assert.True(copy.IsReleased);
        Assert.Empty(scene.Skeletons);
        Assert.True(world.CameraIsFree, world.Blocks);
    }

    [Fact]
    public void WithoutThePlacedBuildingOrAFacingTheCopyStaysWhereTheCharacterStands()
    {
        using var world = new SceneWorld(Scene());
        var node = world.Story.AddCharacter();
        // The bakery exists in the data but does not stand on the map, so its extra points cannot
        // be used.
        world.Story.AddBakery(placed: false);
        world.Engine.Step();

        // The facing array is empty and the condition stays false: the copy has to take its
        // direction from the character, and nothing but the skip below can end the scene.
        Assert.True(SceneKeepCharactersInPlaceOrNearBuilding.RunForCharacters([NodeWorld.CHARACTER, 6002], [], StoryWorld.BAKERY, () => false, blockCamera: false));
        var scene = (SceneKeepCharactersInPlaceOrNearBuilding)ScriptedSceneManager.CurrentScene!;
        // 6002 has no node, so there is nothing to copy. It is still taken, as the release check
        // at the end shows.
        var copy = Assert.Single(scene.Skeletons);
        Assert.Equal(node.FrontSkeleton!.SkeletonGO.Transform.Position, copy.SkeletonGO.Transform.Position);
        // Without a facing value the copy keeps the side the character was already turned to.
        Assert.Equal(MathF.Sign(node.FrontSkeleton.SkeletonGO.Transform.LocalScale.X), MathF.Sign(copy.SkeletonGO.Transform.LocalScale.X));
        Assert.True(world.CameraIsFree, world.Blocks);

        // Another scene asked for ends this one: its characters come back.
        ScriptedSceneManager.SkipCurrentScene();
        Assert.Equal([(NodeWorld.CHARACTER, true), (6002, true), (NodeWorld.CHARACTER, false), (6002, false)], world.Taken);
        Assert.True(copy.IsReleased);
    }

    [Fact]
    public void WithoutAConditionTheSceneEndsAtItsFirstWait()
    {
        using var world = new SceneWorld(Scene());
        world.Story.AddCharacter();
        world.Engine.Step();
        // A null condition means there is nothing to wait for, and building 0 names none. The
        // camera is blocked on purpose, to show that so short a scene still gives it back.
        Assert.True(SceneKeepCharactersInPlaceOrNearBuilding.RunForCharacters([NodeWorld.CHARACTER], [1f], 0, null, blockCamera: true));
        world.Engine.Frames(2);
        Assert.False(ScriptedSceneManager.IsAnySceneRunning());
        Assert.Equal([(NodeWorld.CHARACTER, true), (NodeWorld.CHARACTER, false)], world.Taken);
        Assert.True(world.CameraIsFree, world.Blocks);
    }
}

/// <summary>The scene list the game ships with.</summary>
public sealed class SampleSceneListTests
{
    /// <summary>
    /// Parses the file anew on every call, so a test cannot disturb the scenes another one reads.
    /// Entries may be null by type, which the first test rules out.
    /// </summary>
    private static ScriptedScene?[] Sample() =>
        ScriptedSceneLoader.FromJson(File.ReadAllText(Path.Combine(Velmor.Tests.Data.DataFixture.ContentFolder, "data", "scripted_scenes.json")))!;

    [Fact]
    public void TheListHoldsEveryKindAndTheTwoScenesTheGameRunsUnderTheirKindNames()
    {
        var scenes = Sample();
        // Comes first because the checks after it read the name of every entry.
        Assert.All(scenes, Assert.NotNull);
        // Single fails on a missing name as well as on a repeated one, and the type check makes
        // sure that the entry the game runs by this name is of the matching kind.
        Assert.IsType<SceneUnlockCharacter>(Assert.Single(scenes, s => s!.Name == SceneUnlockCharacter.SCENE_NAME));
        Assert.IsType<SceneKeepCharactersInPlaceOrNearBuilding>(Assert.Single(scenes, s => s!.Name == SceneKeepCharactersInPlaceOrNearBuilding.SCENE_NAME));
        Assert.Contains(scenes, s => s is SceneIntro);
        // The pattern asks for at least one element id, so a removal scene with an empty list
        // would not count.
        Assert.Contains(scenes, s => s is SceneRemoveElements { ElementIds.Length: > 0 });
        // Scenes are started by name, so two entries sharing one would make the choice between
        // them unclear.
        Assert.Equal(scenes.Length, scenes.Select(s => s!.Name).Distinct().Count());

        // The arrival lands on the starting town's road loop (zone 1), where the character walks on from.
        var unlock = (SceneUnlockCharacter)scenes.Single(s => s is SceneUnlockCharacter)!;
        // The landing cell is the sum of the plane's cell and the character's offset, as in 14 + 0
        // and 10 + 2. The sum has to lie in 4 to 16, not the two parts.
        Assert.InRange(unlock.PlanePositionX + unlock.CharacterPositionX, 4, 16);
        Assert.InRange(unlock.PlanePositionY + unlock.CharacterPositionY, 4, 16);
        Assert.True(unlock.CharacterFreeWalkingDuration > 0f);
    }

    [Fact]
    public void TheSampleVideoIsAPlainNameOfAPackagedClipOfSixSeconds()
    {
        var video = (SceneVideo)Sample().Single(s => s is SceneVideo)!;
        using var services = GameServices.Swap(s => s with { StreamingAssetsPath = () => Path.Combine(Velmor.Tests.Data.DataFixture.ContentFolder, "StreamingAssets") });
        // A null here means that the name was not accepted or the clip was not found; the path is
        // what the player is given below.
        var path = SceneVideo.ResolveVideoPath(video.Filename, video.Name);
        Assert.NotNull(path);
        using var engine = TestEngine.Start();
        var player = new GameObject("Player").AddComponent<Velmor.Engine.Media.VideoPlayer>();
        player.Url = path;
        // The length is read after preparing, which is when the player has opened the clip.
        Assert.True(player.Prepare());
        Assert.Equal(6.0, player.Length, 3);
    }
}

/// <summary>The full-screen video: its file name, the clip's length, a missing clip.</summary>
public sealed class VideoSceneTests
{
    private static string Videos => Path.Combine(Velmor.Tests.Data.DataFixture.ContentFolder, "StreamingAssets");

    /// <summary>Names that would reach outside the game's videos, or name nothing: the scene ends at once, logged, with no player made.</summary>
    [Theory]
    [InlineData("../JSON/localization.json")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/clip.mp4")]
    [InlineData("sub\\clip.mp4")]
    [InlineData("C:clip.mp4")]
    [InlineData("")]
    [InlineData(null)]
    public void ANameThatIsNotAPlainFileNameEndsTheSceneAtOnceWithoutAPlayer(string? filename)
    {
        using var world = new SceneWorld(new SceneVideo { Name = "play_video", Filename = filename });
        // A second swap on top of the one SceneWorld made. The using declarations are undone in
        // reverse order, so this one is lifted before the world restores its own.
        using var services = GameServices.Swap(s => s with { StreamingAssetsPath = () => Videos });
        var finished = 0;
        Assert.True(ScriptedSceneManager.RunScene("play_video", () => finished++));
        world.Engine.Step();
        // A bad name still reports the end, once, so a caller waiting for the video is not left
        // hanging.
        Assert.Equal(1, finished);
        Assert.Null(GameObject.Find(SceneVideo.VIDEO_OBJECT_NAME));
        Assert.Contains(world.Story.Log.Errors, e => e.Contains("is not a plain video file name", StringComparison.Ordinal));
        Assert.True(world.CameraIsFree, world.Blocks);
    }

    [Fact]
    public void TheSceneLastsTheClipWithTheCameraStillThenGivesItBack()
    {
        using var world = new SceneWorld(new SceneVideo { Name = "play_video", Filename = "intro_placeholder.mp4" });
        using var services = GameServices.Swap(s => s with { StreamingAssetsPath = () => Videos });
        var finished = 0;
        Assert.True(ScriptedSceneManager.RunScene("play_video", () => finished++));
        world.Engine.Step();
        // The player's object exists after one step, and from then on the camera is blocked.
        Assert.NotNull(GameObject.Find(SceneVideo.VIDEO_OBJECT_NAME));
        Assert.False(world.CameraIsFree, world.Blocks);

        // The clip lasts 6 s: at 5.8 s the scene must still run, and 0.4 s later, at 6.2 s, it
        // must have ended.
        world.Engine.RunFor(5.8);
        Assert.Equal(0, finished);
        world.Engine.RunFor(0.4);
        Assert.Equal(1, finished);
        Assert.True(world.CameraIsFree, world.Blocks);
        // The scene reports its end before its object is gone; removing it takes a further step.
        world.Engine.Step();
        Assert.Null(GameObject.Find(SceneVideo.VIDEO_OBJECT_NAME));
    }

    [Fact]
    public void AMissingClipCountsAsPlayed()
    {
        // The name is plain and passes the name check, so the failure comes from the file that is
        // not there. The error in the log names it.
        using var world = new SceneWorld(new SceneVideo { Name = "play_video", Filename = "no_such_clip.mp4" });
        using var services = GameServices.Swap(s => s with { StreamingAssetsPath = () => Videos });
        var finished = 0;
        Assert.True(ScriptedSceneManager.RunScene("play_video", () => finished++));
        world.Engine.Frames(2);
        Assert.Equal(1, finished);
        Assert.Contains(world.Story.Log.Errors, e => e.Contains("no_such_clip.mp4", StringComparison.Ordinal));
        Assert.True(world.CameraIsFree, world.Blocks);
    }
}

/// <summary>A scene is run again and again (every unlock runs the one arrival scene): each run behaves as the first.</summary>
public sealed class SceneRerunTests
{
    [Fact]
    public void ASecondRunOfTheSameSceneIsSkippedWholeAsTheFirstWas()
    {
        // One instance serves both runs, so state left over from the first, such as a finished
        // flag or an old callback, would show in the second.
        var scene = new SceneUnlockCharacter { Name = SceneUnlockCharacter.SCENE_NAME, PlanePositionX = 14, PlanePositionY = 10, CharacterPositionY = 2, CharacterFreeWalkingDuration = 5f, CameraZoom = 5f };
        using var world = new SceneWorld(scene);
        world.Story.AddCharacter();
        world.Engine.Step();
        var finished = new List<int>();

        for (var run = 1; run <= 2; run++)
        {
            // A copy for the callback to capture. The loop variable is shared by the passes, so a
            // late call from run 1 would otherwise record the number 2.
            var id = run;
            Assert.True(SceneUnlockCharacter.RunForCharacter(NodeWorld.CHARACTER, () => finished.Add(id)));
            world.Engine.RunFor(0.5);
            scene.OnSkip();
            // Expects [1] after the first pass and [1, 2] after the second. An old callback firing
            // again would add an extra number.
            Assert.Equal(Enumerable.Range(1, run), finished);
            Assert.False(scene.IsRunning());
            // Leaves the screen time to close, which it does 0.1 s after the scene's end, before
            // the next run opens it again.
            world.Engine.RunFor(0.3);
            Assert.False(world.Screen.IsActive);
            Assert.True(world.CameraIsFree, world.Blocks);
            Assert.False(ScriptedSceneManager.IsAnySceneRunning());
        }

        // Strict alternation: the first run has given the character back before the second takes
        // it.
        Assert.Equal([(NodeWorld.CHARACTER, true), (NodeWorld.CHARACTER, false), (NodeWorld.CHARACTER, true), (NodeWorld.CHARACTER, false)], world.Taken);
    }
}

/// <summary>Deferred popups wait while a cut-scene plays, even one that shows no screen.</summary>
public sealed class SceneAndFreeInterfaceTests
{
    [Fact]
    public void APlayingSceneKeepsTheCityBusyForDeferredPopups()
    {
        using var world = new SceneWorld(new SceneKeepCharactersInPlaceOrNearBuilding { Name = SceneKeepCharactersInPlaceOrNearBuilding.SCENE_NAME });
        world.Story.AddCharacter();
        // The interface has to be quiet for a while before it counts as available, so the test
        // waits that out before its first check.
        world.Engine.RunFor(1.5);
        var ui = world.Story.Manager;
        Assert.True(ui.IsUIAvailableToShow());

        var done = false;
        // No building and no camera block: the running scene is the one thing left that can keep
        // popups waiting.
        Assert.True(SceneKeepCharactersInPlaceOrNearBuilding.RunForCharacters([NodeWorld.CHARACTER], [1f], 0, () => done, blockCamera: false));
        world.Engine.RunFor(3.0);
        Assert.True(ScriptedSceneManager.IsAnySceneRunning());
        // The two answers differ on purpose. No screen is open, so the interface is free, yet the
        // scene keeps it from being available to deferred popups.
        Assert.True(ui.IsUIFree());
        Assert.False(ui.IsUIAvailableToShow());

        done = true;
        world.Engine.RunFor(0.5);
        // The quiet time starts anew when the scene ends: 0.5 s later popups still wait, and at
        // 1.5 s they may show.
        Assert.False(ui.IsUIAvailableToShow());
        world.Engine.RunFor(1.0);
        Assert.True(ui.IsUIAvailableToShow());
    }
}
