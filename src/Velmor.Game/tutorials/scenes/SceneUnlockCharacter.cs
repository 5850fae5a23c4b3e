namespace Velmor.Tutorials;

/// <summary>
/// The arrival of a newly unlocked character, run under the name "unlock_character" for one character at a time:
/// the camera goes to the landing place, a plane lands, the character steps out at the plane's cell plus an
/// offset, the camera pans and zooms, and once the plane has landed and every camera order is done the character
/// is given back to walk on its own while the scene lingers a moment. The skip control ends it at once.
/// </summary>
public class SceneUnlockCharacter : ScriptedScene
{
    public const string SCENE_NAME = "unlock_character";

    protected int _characterId;
    private SceneCharacter? _character;

    /// <summary>The character this run brings in.</summary>
    public int CharacterId => _characterId;

    public bool UseLetterbox { get; set; }

    public float CameraStartingX { get; set; }

    public float CameraStartingY { get; set; }

    public float CameraStartingZoom { get; set; }

    public float CameraStartingMovementDuration { get; set; }

    public float CameraPanningDelay { get; set; }

    public float CameraPanningX { get; set; }

    public float CameraPanningY { get; set; }

    public float CameraPanningDuration { get; set; }

    public float CameraZoomDelay { get; set; }

    public float CameraZoom { get; set; }

    public float CameraZoomDuration { get; set; }

    public string? CharacterSpawnAnimation { get; set; }

    public float CharacterSpawnAnimationDuration { get; set; }

    public string? CharacterPostSpawnAnimation { get; set; }

    public float CharacterPostSpawnAnimationDuration { get; set; }

    public int CharacterPositionX { get; set; }

    public int CharacterPositionY { get; set; }

    public bool CharacterFlipped { get; set; }

    public float CharacterFreeWalkingDuration { get; set; }

    public float PlaneTimeToWaitBeforeDepart { get; set; }

    public int PlanePositionX { get; set; }

    public int PlanePositionY { get; set; }

    /// <summary>The copy acting for the character in this run, once it has stepped out of the plane.</summary>
    public Velmor.Assets.SkeletonAnimationVM? CharacterSkeleton => _character?.Copy;

    /// <summary>Runs the arrival of <paramref name="charId"/>; false (logged) when the scene list has no such scene, and the caller retries.</summary>
    public static bool RunForCharacter(int charId, Action afterScene) =>
        ScriptedSceneManager.ConfigureAndRunScene<SceneUnlockCharacter>(SCENE_NAME, scene => scene._characterId = charId, afterScene);

    /// <summary>The skip control: the rest of the scene happens at once.</summary>
    public void OnSkip() => SkipToEnd();

    protected override void PrepareSteps()
    {
        // A copy left by an earlier run is forgotten: this run makes its own.
        var character = _character = new SceneCharacter(_characterId, Name);
        var camera = new SceneCamera();
        var waitForCopy = character.WaitForCopy();

        AddStep(new RunFunctionStep(() =>
        {
            SceneScreen.Show(OnSkip, UseLetterbox);
            camera.MoveTo(CameraStartingX, CameraStartingY, CameraStartingMovementDuration);
            camera.ZoomTo(CameraStartingZoom, CameraStartingMovementDuration);
            camera.Block();
            character.Take();
        }));

        var arrival = new ParallelStep();
        var spawn = new SerialStep();
        spawn.AddStep(waitForCopy);
        spawn.AddStep(new DelayStep(CharacterSpawnAnimationDuration));
        spawn.AddStep(new RunFunctionStep(() => character.Animate(CharacterPostSpawnAnimation, applyPose: true)));
        spawn.AddStep(new DelayStep(CharacterPostSpawnAnimationDuration));
        arrival.AddStep(spawn);
        arrival.AddStep(new PlaneArrivalStep(
            SceneCharacter.CellCentre(PlanePositionX, PlanePositionY, Name),
            () => character.Spawn(CharacterSpawnAnimation, PlanePositionX + CharacterPositionX, PlanePositionY + CharacterPositionY, CharacterFlipped),
            PlaneTimeToWaitBeforeDepart,
            false));
        arrival.AddStep(new RunFunctionStep(CameraStartingMovementDuration + CameraPanningDelay, () => camera.MoveTo(CameraPanningX, CameraPanningY, CameraPanningDuration)));
        arrival.AddStep(new RunFunctionStep(CameraStartingMovementDuration + CameraZoomDelay, () => camera.ZoomTo(CameraZoom, CameraZoomDuration)));
        AddStep(arrival);

        AddStep(new RunFunctionStep(() =>
        {
            character.MoveNode();
            character.Release(raiseMissionsUpdate: true);
        }));
        AddStep(new DelayStep(CharacterFreeWalkingDuration));
        AddStep(new RunFunctionStep(() =>
        {
            camera.Rest(CameraPanningX, CameraPanningY, CameraZoom);
            SceneScreen.Close();
        }));
    }
}
