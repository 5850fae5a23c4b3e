using System.Numerics;
using Velmor.Engine;

namespace Velmor.Desktop.Checks;

/// <summary>
/// A window check for input: counts every click (left button) and every Return the game sees, shows the counts
/// and logs each one, so a scripted run (xdotool under Xvfb) can tell whether a short click or key press was lost.
/// </summary>
public static class InputCheckScene
{
    public const string NAME = "input-check";

    public static void Register() => SceneManager.Register(NAME, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = Color.FromRgba(28, 36, 52);

        var label = new GameObject("Counts").AddComponent<TextRenderer>();
        label.FontSize = 0.5f;
        label.Color = Color.White;
        label.GameObject.AddComponent<InputCounter>().Label = label;
    }
}

/// <summary>Counts clicks and Return presses from their down edges.</summary>
public sealed class InputCounter : Behaviour
{
    public TextRenderer? Label { get; set; }

    public int Clicks { get; private set; }

    public int Returns { get; private set; }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            Clicks++;
            PlatformLog.Info($"input: click {Clicks} at {Input.MousePosition.X:0},{Input.MousePosition.Y:0}");
        }

        if (Input.GetKeyDown(Key.Enter))
        {
            Returns++;
            PlatformLog.Info($"input: return {Returns}");
        }

        if (Label != null)
        {
            Label.Text = $"clicks {Clicks}  \u2022  returns {Returns}";
            Label.Transform.Position = Vector3.Zero;
        }
    }
}
