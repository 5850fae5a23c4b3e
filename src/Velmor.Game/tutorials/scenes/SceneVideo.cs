using Velmor.City;
using Velmor.Engine;
using Velmor.Engine.Media;
using Velmor.SDK;

namespace Velmor.Tutorials;

/// <summary>
/// A full-screen video from the game's packaged videos, over a still camera. The scene ends when the video has
/// played to its end; a file that cannot be played counts as played. It has no skip control: when another scene
/// is asked for, a video that is playing goes on to its end by itself.
/// </summary>
public class SceneVideo : ScriptedScene
{
    public const string SCENE_NAME = "play_video";

    /// <summary>The folder of the packaged data that holds the videos.</summary>
    public const string VIDEOS_FOLDER = "Videos";

    public const string VIDEO_OBJECT_NAME = "VideoPlayerGO";

    /// <summary>The picture's drawing order: over everything the city draws.</summary>
    public const int VIDEO_SORTING_ORDER = short.MaxValue - 2;

    private VideoPlayer? _video;
    private bool _videoFinished;

    /// <summary>The video's file name inside the videos folder.</summary>
    public string? Filename { get; set; }

    /// <summary>The player of this run while it plays.</summary>
    public VideoPlayer? Video => _video;

    /// <summary>
    /// The file to play: a plain file name inside the videos folder, or none (logged). A name with a root, a folder
    /// separator or ".." could reach files outside the game's videos, so it is never joined to the path.
    /// </summary>
    public static string? ResolveVideoPath(string? filename, string sceneName)
    {
        if (string.IsNullOrWhiteSpace(filename)
            || filename is "." or ".."
            || filename.Contains("..", StringComparison.Ordinal)
            || filename.IndexOfAny(['/', '\\', ':', '\0']) >= 0
            || Path.IsPathRooted(filename)
            || filename.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            Logger.LogError("SceneVideo [" + sceneName + "] - \"" + filename + "\" is not a plain video file name; the scene ends without a video");
            return null;
        }

        var packaged = GameServices.Current.StreamingAssetsPath();
        if (string.IsNullOrEmpty(packaged))
        {
            Logger.LogError("SceneVideo [" + sceneName + "] - the game has no packaged data folder; the scene ends without a video");
            return null;
        }

        return Path.Combine(packaged, VIDEOS_FOLDER, filename);
    }

    protected override void PrepareSteps()
    {
        _video = null;
        _videoFinished = false;
        var path = ResolveVideoPath(Filename, Name);
        if (path == null)
        {
            return;
        }

        var camera = new SceneCamera();
        AddStep(new RunFunctionStep(() =>
        {
            camera.BlockMovement();
            camera.BlockZoom();
        }));
        AddStep(new RunFunctionStep(() => CreateVideo(path)));
        AddStep(new RunUntilStep(() => _videoFinished));
        AddStep(new RunFunctionStep(() =>
        {
            camera.UnblockZoom();
            camera.UnblockMovement();
        }));
    }

    private void CreateVideo(string path)
    {
        if (GameInput.Exists)
        {
            GameInput.Instance?.StopMovementCoroutines();
        }

        var holder = new GameObject(VIDEO_OBJECT_NAME);
        var video = holder.AddComponent<VideoPlayer>();
        _video = video;
        video.Url = path;
        video.AspectRatio = VideoAspectRatio.FitOutside;

        // In front of the whole city, as if on the camera's near plane.
        video.SortingOrder = VIDEO_SORTING_ORDER;
        video.IsLooping = false;
        video.LoopPointReached += _ => OnVideoEnded(video);
        video.ErrorReceived += (_, _) => OnVideoEnded(video);
        video.Play();
    }

    private void OnVideoEnded(VideoPlayer video)
    {
        if (ReferenceEquals(video, _video))
        {
            _videoFinished = true;
            _video = null;
        }

        if (!video.GameObject.IsDestroyed)
        {
            GameObject.Destroy(video.GameObject);
        }
    }
}
