/*
 * Turns the engine's draw commands, sound requests and input needs into calls on one Raylib
 * window. Render goes through a DrawList in order, handing each command to Draw, then does the
 * per-frame upkeep of sounds and textures. PollInput compares the window's state with what the
 * previous poll stored and reports the result to an InputFeed. MeasureText and DrawText take their
 * font, letter spacing and line spacing from the same helpers, so layout and drawing agree. A
 * screenshot is only requested by CaptureNextFrame; the next Render takes it and stores the
 * outcome in CaptureSucceeded.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Velmor.Engine;
using EngineColor = Velmor.Engine.Color;
using EngineFont = Velmor.Engine.Font;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;

namespace Velmor.Desktop.Platform;

/// <summary>
/// The engine's backend over a Raylib window: executes each frame's draw list, reads the mouse (as one finger),
/// the wheel (as a pinch) and the keyboard, measures text with the fonts it draws with, and plays sounds. The
/// window must be open before the engine starts; everything runs on the window's thread.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend, IDisposable
{
    private readonly RaylibTextures textures = new();
    private readonly RaylibFonts fonts = new();
    private readonly RaylibAudio audio = new();
    private readonly StringBuilder typed = new();
    private readonly bool withAudio;
    private string? captureFile;
    private bool mouseWasDown;
    private bool wasFocused;
    private bool wasMinimized;
    /// <summary>
    /// Reused by every poll; its indexes 0, 1, 2 stand for left, right, middle and must match the
    /// order of the array PollInput compares it with.
    /// </summary>
    private readonly bool[] pressedSincePoll = new bool[3];

    public RaylibBackend(bool withAudio = true)
    {
        this.withAudio = withAudio;
    }

    public int ScreenWidth => Raylib.GetScreenWidth();

    public int ScreenHeight => Raylib.GetScreenHeight();

    /// <summary>
    /// A window scale of 1.5 gives 144; a scale below 1, or 0, still gives 96.
    /// </summary>
    public float Dpi => 96f * Math.Max(1f, Raylib.GetWindowScaleDPI().X);

    /// <summary>Frames drawn so far.</summary>
    public int FramesRendered { get; private set; }

    /// <summary>Set once a requested screenshot was written (true) or failed (false).</summary>
    public bool? CaptureSucceeded { get; private set; }

    /// <summary>Writes the next frame drawn to a PNG file, as the window shows it.</summary>
    public void CaptureNextFrame(string file)
    {
        // Only one request is held: a second call before the next frame replaces the first file.
        // Null in CaptureSucceeded means the picture is still pending.
        captureFile = file;
        CaptureSucceeded = null;
    }

    public void Initialize()
    {
        // Without this call the audio stays not ready, so Play returns voice 0 and HasAudioDevice
        // is false.
        if (withAudio)
        {
            audio.Open();
        }

        // Install hands back a reason when it fails and null when it works. A failure only warns,
        // because PollInput still reads the held buttons directly.
        if (GlfwMouseEvents.Install() is { } why)
        {
            PlatformLog.Warning("Clicks shorter than a frame may be missed: " + why);
        }
    }

    public void Shutdown() => Dispose();

    public void Dispose()
    {
        // Textures and fonts live in the window's graphics context, so this has to run before the
        // window is closed.
        audio.Dispose();
        textures.Dispose();
        fonts.Dispose();
    }

    public void Render(DrawList list)
    {
        Raylib.BeginDrawing();
        try
        {
            Raylib.ClearBackground(ToRaylib(list.ClearColor));
            var clipped = false;
            Rect clip = default;
            foreach (ref readonly var command in list.Commands)
            {
                // The scissor changes only when the clip differs from the previous command's.
                // Clips A, A, B, none give begin A, end, begin B, end. The rectangles are compared
                // only when the command has a clip, so a leftover value in an unclipped command
                // does not matter.
                if (command.HasClip != clipped || (command.HasClip && command.Clip != clip))
                {
                    if (clipped)
                    {
                        Raylib.EndScissorMode();
                    }

                    clipped = command.HasClip;
                    clip = command.Clip;
                    if (clipped)
                    {
                        Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
                    }
                }

                Draw(in command);
            }

            // The last command may have been clipped; its scissor must not stay on past the end of
            // the list.
            if (clipped)
            {
                Raylib.EndScissorMode();
            }

            // This has to come before EndDrawing, which swaps the buffers. Clearing the file makes
            // one request yield one attempt, whether or not it succeeded.
            if (captureFile != null)
            {
                CaptureSucceeded = Capture(captureFile);
                captureFile = null;
            }
        }
        finally
        {
            // In the finally block so that BeginDrawing is always paired; a frame whose drawing
            // threw is counted too.
            Raylib.EndDrawing();
            FramesRendered++;
        }

        // Looping sounds restart only inside audio.Update, which runs here and at the start of a
        // new voice, so a loop falls silent at its end while no frames are drawn.
        audio.Update();
        textures.Sweep();
    }

    public void PollInput(InputFeed feed)
    {
        // Minimised is the desktop's "in the background"; losing the focus alone is not.
        var minimized = Raylib.IsWindowMinimized();
        // Only a change is notified, not the state on each poll. The stored value starts as false,
        // so a window already minimised at the first poll notifies a pause.
        if (minimized != wasMinimized)
        {
            wasMinimized = minimized;
            Application.NotifyPause(minimized);
        }

        // Focus taken away mid-drag (another window, a system dialog): the finger is cancelled, not lifted. A
        // window that never had the focus (no window manager, as under Xvfb) still gets its clicks.
        var nowFocused = Raylib.IsWindowFocused();
        var left = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (wasFocused && !nowFocused && mouseWasDown)
        {
            feed.CancelTouches();
            // Otherwise SetMouse below would report the button as held in the same poll that
            // cancelled the touch.
            left = false;
        }

        wasFocused = nowFocused;
        mouseWasDown = left;
        var position = Raylib.GetMousePosition();
        var right = Raylib.IsMouseButtonDown(MouseButton.Right);
        var middle = Raylib.IsMouseButtonDown(MouseButton.Middle);
        feed.SetMouse(position, left, right, middle);

        // A button pressed since the last frame that is already up again was a click shorter than a frame.
        GlfwMouseEvents.TakePresses(pressedSincePoll);
        bool[] down = [left, right, middle];
        for (var b = 0; b < 3; b++)
        {
            // Pressed and released between two polls gives pressed true and down false, hence a
            // tap. A button still down was already reported by SetMouse and must not count twice.
            if (pressedSincePoll[b] && !down[b])
            {
                feed.AddMouseTap(b, position);
            }
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            feed.AddScroll(wheel);
        }

        foreach (var (key, native) in RaylibKeys.Map)
        {
            if (Raylib.IsKeyDown(native))
            {
                feed.SetKey(key, true);
            }
        }

        // The library queues every key press of the frame: one that is up again already was a quick press.
        for (var pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
        {
            var native = (KeyboardKey)pressed;
            // Keys still held were reported in the loop above, so only released ones become taps;
            // keys without an engine counterpart are dropped.
            if (!Raylib.IsKeyDown(native) && RaylibKeys.ToKey(native) is { } key)
            {
                feed.AddKeyTap(key);
            }
        }

        typed.Clear();
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            // The queue gives Unicode code points, not chars: one above 0xFFFF, such as 0x1F600,
            // becomes two chars.
            typed.Append(char.ConvertFromUtf32(c));
        }

        if (typed.Length > 0)
        {
            feed.AddTypedText(typed.ToString());
        }
    }

    public Vector2 MeasureText(EngineFont font, string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f)
        {
            return Vector2.Zero;
        }

        // The font is rasterised at a size step but measured at the asked size: 18 uses the glyphs
        // made at 20, scaled to 18.
        var native = fonts.Get(font.FilePath, fontSize);
        // Line spacing is global state in Raylib, so it is set again before each measuring or
        // drawing.
        Raylib.SetTextLineSpacing(LineSpacing(fontSize));
        return Raylib.MeasureTextEx(native, text, fontSize, RaylibFonts.Spacing(native, fontSize));
    }

    public int Play(string filePath, float volume, float pitch, bool loop) => audio.Play(filePath, volume, pitch, loop);

    public bool HasAudioDevice => audio.Ready;

    public void Stop(int voice) => audio.Stop(voice);

    public void SetVolume(int voice, float volume) => audio.SetVolume(voice, volume);

    public void SetPitch(int voice, float pitch) => audio.SetPitch(voice, pitch);

    public bool IsPlaying(int voice) => audio.IsPlaying(voice);

    internal static RlColor ToRaylib(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    private static int LineSpacing(float fontSize) => (int)MathF.Round(fontSize * 0.2f);

    private void Draw(in DrawCommand c)
    {
        var color = ToRaylib(c.Color);
        switch (c.Kind)
        {
            case DrawKind.Sprite:
                if (c.Texture == null || textures.Get(c.Texture) is not { } texture)
                {
                    return;
                }

                // A negative source width or height makes Raylib mirror the picture; the
                // destination keeps its positive size.
                var source = new Rectangle(c.Source.X, c.Source.Y, c.FlipX ? -c.Source.Width : c.Source.Width, c.FlipY ? -c.Source.Height : c.Source.Height);
                var grey = c.Greyscale && RaylibGreyscale.Begin();
                Raylib.DrawTexturePro(texture, source, new Rectangle(c.Position, c.Size), c.Origin, c.Rotation, color);
                // End takes what Begin returned, so it is told whether the greyscale mode was
                // really entered for this sprite.
                RaylibGreyscale.End(grey);
                break;
            case DrawKind.Rectangle:
                Raylib.DrawRectanglePro(new Rectangle(c.Position, c.Size), c.Origin, c.Rotation, color);
                break;
            case DrawKind.RectangleOutline:
                // DrawRectangleLinesEx takes neither rotation nor origin, so it serves only when
                // both are zero.
                if (c.Rotation == 0f && c.Origin == Vector2.Zero)
                {
                    Raylib.DrawRectangleLinesEx(new Rectangle(c.Position, c.Size), Math.Max(1f, c.Thickness), color);
                }
                else
                {
                    DrawRotatedOutline(c, color);
                }

                break;
            case DrawKind.Line:
                Raylib.DrawLineEx(c.Position, c.End, Math.Max(1f, c.Thickness), color);
                break;
            case DrawKind.Circle:
                // Size.X is used as the radius and Size.Y is ignored; Position is the centre.
                Raylib.DrawCircleV(c.Position, c.Size.X, color);
                break;
            case DrawKind.Text:
                DrawText(c, color);
                break;
            case DrawKind.Triangles:
                RaylibTriangles.Draw(c, color, textures);
                break;
        }
    }

    private void DrawText(in DrawCommand c, RlColor color)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0f)
        {
            return;
        }

        var font = fonts.Get(c.Font?.FilePath, c.FontSize);
        var spacing = RaylibFonts.Spacing(font, c.FontSize);
        Raylib.SetTextLineSpacing(LineSpacing(c.FontSize));
        var size = Raylib.MeasureTextEx(font, c.Text, c.FontSize, spacing);
        // A run 100 wide gets origin 0, 50 or 100 for left, centre or right. With half the height
        // as the vertical origin, Position.Y is the middle of the text.
        var originX = c.Alignment switch
        {
            TextAlignment.Center => size.X / 2f,
            TextAlignment.Right => size.X,
            _ => 0f,
        };
        if (c.Slant == 0f)
        {
            Raylib.DrawTextPro(font, c.Text, c.Position, new Vector2(originX, size.Y / 2f), c.Rotation, c.FontSize, spacing, color);
            return;
        }

        // Italic: the glyphs lean right about the bottom of the text's box, so the run starts where upright text
        // would and only its tops move (the layout measured that overhang).
        var pivot = new Vector2(c.Position.X, c.Position.Y + (size.Y / 2f));
        var shear = Matrix4x4.Identity;
        // Y grows downwards, so a point 20 above the pivot with a slant of 0.2 moves 4 to the
        // right, and one level with it stays.
        shear.M12 = -c.Slant;
        // Points pass through these in reverse: pivot to zero, shear, then back. Without the pop,
        // later commands would lean too.
        Rlgl.PushMatrix();
        Rlgl.Translatef(pivot.X, pivot.Y, 0f);
        Rlgl.MultMatrixf(shear);
        Rlgl.Translatef(-pivot.X, -pivot.Y, 0f);
        Raylib.DrawTextPro(font, c.Text, c.Position, new Vector2(originX, size.Y / 2f), c.Rotation, c.FontSize, spacing, color);
        Rlgl.PopMatrix();
    }

    private static void DrawRotatedOutline(in DrawCommand c, RlColor color)
    {
        var radians = c.Rotation * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(radians);
        var origin = c.Origin;
        var position = c.Position;
        Vector2 Corner(float x, float y)
        {
            // Corners are taken relative to the origin, turned, then moved to the position. With
            // origin (10, 5), position (100, 100) and 90 degrees, corner (0, 0) lands at (105,
            // 90).
            var local = new Vector2(x, y) - origin;
            return position + new Vector2((local.X * cos) - (local.Y * sin), (local.X * sin) + (local.Y * cos));
        }

        var a = Corner(0, 0);
        var b = Corner(c.Size.X, 0);
        var d = Corner(c.Size.X, c.Size.Y);
        var e = Corner(0, c.Size.Y);
        var thickness = Math.Max(1f, c.Thickness);
        // The corners are joined in order round the edge; another order would draw diagonals.
        Raylib.DrawLineEx(a, b, thickness, color);
        Raylib.DrawLineEx(b, d, thickness, color);
        Raylib.DrawLineEx(d, e, thickness, color);
        Raylib.DrawLineEx(e, a, thickness, color);
    }

    private static bool Capture(string file)
    {
        try
        {
            // A bare file name resolves against the current directory.
            var folder = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            PlatformLog.Error($"Screenshot folder for '{file}' could not be made: {ex.Message}");
            return false;
        }

        // Finish the frame's batch so the back buffer holds everything drawn, then read it before the swap.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var written = Raylib.ExportImage(image, file);
            if (!written)
            {
                PlatformLog.Error($"Screenshot '{file}' could not be written");
            }

            return written;
        }
        finally
        {
            // The image is a copy in main memory that Raylib allocated, which the garbage
            // collector does not free.
            Raylib.UnloadImage(image);
        }
    }
}
