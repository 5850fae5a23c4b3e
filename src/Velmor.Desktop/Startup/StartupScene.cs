using System.Numerics;
using Velmor.Data;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Desktop.Startup;

/// <summary>
/// The default scene until the boot scene and its splash exist: it starts the backend service (reading its
/// instance runs the game's own start-up against the server in use: localization, sign-in, clock, cloud save,
/// game data) and shows on screen which stage the start-up has reached, then who is signed in and the save.
/// </summary>
public static class StartupScene
{
    public const string NAME = "startup";

    public static void Register() => SceneManager.Register(NAME, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = Color.FromRgba(20, 30, 46);

        var title = AddText("Title", "Velmor", new Vector3(0f, 2.6f, 0f), 0.9f, Color.White);
        var stage = AddText("Stage", string.Empty, new Vector3(0f, 0.9f, 0f), 0.42f, new Color(0.85f, 0.92f, 1f));
        var detail = AddText("Detail", string.Empty, new Vector3(0f, -1.7f, 0f), 0.26f, new Color(0.7f, 0.76f, 0.84f));
        var bar = new GameObject("Progress").AddComponent<StartupProgressBar>();
        bar.Transform.Position = new Vector3(0f, -0.3f, 0f);

        var status = new GameObject("Start-up").AddComponent<StartupStatus>();
        status.Stage = stage;
        status.Detail = detail;
        status.Bar = bar;
        _ = title;

        // Reading the instance starts the service; it survives scene loads and runs its start-up routine.
        _ = VelmorSDK.Instance;
    }

    /// <summary>The words the screen shows for a stage of the start-up.</summary>
    public static string Describe(LoadingStage stage) => stage switch
    {
        LoadingStage.NotStarted => "Starting",
        LoadingStage.LoadingLocalization => "Loading texts",
        LoadingStage.Authenticating => "Signing in",
        LoadingStage.ReleasingEditLock => "Checking the account",
        LoadingStage.SynchronisingClock => "Setting the clock",
        LoadingStage.CheckingCloudSave => "Checking the cloud save",
        LoadingStage.LoadingEntities => "Loading game data",
        LoadingStage.LoadingInventoryLevels => "Loading levels",
        LoadingStage.Done => "Ready",
        _ => stage.ToString(),
    };

    private static TextRenderer AddText(string name, string text, Vector3 position, float size, Color colour)
    {
        var o = new GameObject(name);
        o.Transform.Position = position;
        var label = o.AddComponent<TextRenderer>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        return label;
    }
}

/// <summary>Writes the start-up's stage and, once it is done, the player and the save, every frame.</summary>
public sealed class StartupStatus : Behaviour
{
    public TextRenderer? Stage { get; set; }

    public TextRenderer? Detail { get; set; }

    public StartupProgressBar? Bar { get; set; }

    /// <summary>The line about the server in use (the host sets it).</summary>
    public static string ServerLine { get; set; } = "no server";

    protected override void Update()
    {
        var stage = VelmorSDK.Stage;
        if (Stage != null)
        {
            Stage.Text = $"{StartupScene.Describe(stage)} ({(int)stage}/{(int)LoadingStage.Done})";
        }

        if (Bar != null)
        {
            Bar.Fill = (float)stage / (float)LoadingStage.Done;
        }

        if (Detail != null)
        {
            var who = VelmorSDK.IsAuthenticated && VelmorSDK.IsStarted ? "signed in as " + VelmorSDK.TarnId : "not signed in";
            var save = Preferences.HasKey(Profile.DataKey) ? $"save stored ({Preferences.GetString(Profile.DataKey).Length} bytes)" : "no save stored yet";
            Detail.Text = $"{who}  \u2022  {save}\n{ServerLine}  \u2022  data in {Velmor.Engine.Application.PersistentDataPath}";
        }
    }
}

/// <summary>A bar that fills as the start-up moves through its stages.</summary>
public sealed class StartupProgressBar : Renderer
{
    public float Fill { get; set; }

    protected override void Submit(DrawList list, Camera? camera)
    {
        if (camera == null)
        {
            return;
        }

        var ppu = camera.PixelsPerUnit;
        var centre = camera.WorldToScreenPoint(Transform.Position);
        var size = new Vector2(8f * ppu, 0.3f * ppu);
        var box = new Rect(centre.X - (size.X / 2f), centre.Y - (size.Y / 2f), size.X, size.Y);
        list.Add(Stamp(DrawCommand.Rectangle(box, Color.FromRgba(40, 56, 78))));
        list.Add(Stamp(DrawCommand.Rectangle(new Rect(box.X, box.Y, box.Width * Math.Clamp(Fill, 0f, 1f), box.Height), Color.FromRgba(88, 214, 141))));
        list.Add(Stamp(DrawCommand.RectangleOutline(box, Color.FromRgba(120, 160, 210), 2f)));
    }
}
