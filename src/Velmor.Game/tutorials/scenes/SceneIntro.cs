namespace Velmor.Tutorials;

/// <summary>
/// The city's opening scene: Sprig waits in town while Maren arrives by plane; the camera starts on a point, then
/// pans and zooms on its own delays. When all of it is over both characters carry on from where their copies stand.
/// </summary>
public class SceneIntro : ScriptedScene
{
    public const string SCENE_NAME = "intro";

    /// <summary>The animation Maren turns to once her arrival has played.</summary>
    public const string IDLE_ANIMATION = "idle";

    private SceneCharacter? _maren;
    private SceneCharacter? _sprig;

    public bool UseLetterbox { get; set; }

    public float CameraStartingX { get; set; }

    public float CameraStartingY { get; set; }

    public float CameraStartingZoom { get; set; }

    public float CameraPanningDelay { get; set; }

    public float CameraPanningX { get; set; }

    public float CameraPanningY { get; set; }

    public float CameraPanningDuration { get; set; }

    public float CameraZoomDelay { get; set; }

    public float CameraZoom { get; set; }

    public float CameraZoomDuration { get; set; }

    public int MarenId { get; set; }

    public string? MarenSpawnAnimation { get; set; }

    public float MarenSpawnAnimationDuration { get; set; }

    public int MarenPositionX { get; set; }

    public int MarenPositionY { get; set; }

    public bool MarenFlipped { get; set; }

    public int SprigId { get; set; }

    public int SprigPositionX { get; set; }

    public int SprigPositionY { get; set; }

    public string? SprigAnimation { get; set; }

    public bool SprigFlipped { get; set; }

    public float PlaneTimeToWaitBeforeDepart { get; set; }

    public int PlanePositionX { get; set; }

    public int PlanePositionY { get; set; }

    /// <summary>Maren's copy in this run, once she has stepped out of the plane.</summary>
    public Velmor.Assets.SkeletonAnimationVM? MarenSkeleton => _maren?.Copy;

    /// <summary>Sprig's copy in this run.</summary>
    public Velmor.Assets.SkeletonAnimationVM? SprigSkeleton => _sprig?.Copy;

    /// <summary>The skip control: the rest of the scene happens at once.</summary>
    public void OnSkip() => SkipToEnd();

    protected override void PrepareSteps()
    {
        var maren = _maren = new SceneCharacter(MarenId, Name);
        var sprig = _sprig = new SceneCharacter(SprigId, Name);
        var camera = new SceneCamera();
        var waitForMaren = maren.WaitForCopy();

        AddStep(new RunFunctionStep(() =>
        {
            SceneScreen.Show(OnSkip, UseLetterbox);
            camera.MoveTo(CameraStartingX, CameraStartingY, 0f);
            camera.ZoomTo(CameraStartingZoom, 0f);
            camera.Block();
            maren.Take();
            sprig.Take(waitsForCopy: false);
            sprig.Stand(SprigAnimation, SprigPositionX, SprigPositionY, SprigFlipped);
        }));

        var arrival = new ParallelStep();
        var spawn = new SerialStep();
        spawn.AddStep(waitForMaren);
        spawn.AddStep(new DelayStep(MarenSpawnAnimationDuration));
        spawn.AddStep(new RunFunctionStep(() => maren.Animate(IDLE_ANIMATION, applyPose: false)));
        arrival.AddStep(spawn);
        arrival.AddStep(new PlaneArrivalStep(
            SceneCharacter.CellCentre(PlanePositionX, PlanePositionY, Name),
            () => maren.Spawn(MarenSpawnAnimation, PlanePositionX + MarenPositionX, PlanePositionY + MarenPositionY, MarenFlipped),
            PlaneTimeToWaitBeforeDepart,
            false));
        arrival.AddStep(new RunFunctionStep(CameraPanningDelay, () => camera.MoveTo(CameraPanningX, CameraPanningY, CameraPanningDuration)));
        arrival.AddStep(new RunFunctionStep(CameraZoomDelay, () => camera.ZoomTo(CameraZoom, CameraZoomDuration)));
        AddStep(arrival);

        AddStep(new RunFunctionStep(() =>
        {
            sprig.MoveNode();
            maren.MoveNode();
        }));
        AddStep(new RunFunctionStep(() =>
        {
            maren.Release(raiseMissionsUpdate: true);
            sprig.Release(raiseMissionsUpdate: false);
            camera.Rest(CameraPanningX, CameraPanningY, CameraZoom);
            SceneScreen.Close();
        }));
    }
}
