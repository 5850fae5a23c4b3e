using System.Numerics;

namespace Velmor.Engine;

/// <summary>
/// An orthographic camera looking down the z axis at its object's x/y. <see cref="OrthographicSize"/> is half the
/// screen's height in world units; world y grows upward, screen y downward (origin at the top left).
/// <see cref="Main"/> is the live camera tagged "MainCamera", else the first live camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MAIN_CAMERA_TAG = "MainCamera";

    private static readonly List<Camera> cameras = [];
    private float orthographicSize = 5f;

    /// <summary>The camera the world is drawn with, or null when none is live.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in cameras)
            {
                if (c.GameObject.Tag == MAIN_CAMERA_TAG)
                {
                    return c;
                }

                first ??= c;
            }

            return first;
        }
    }

    /// <summary>Every live camera.</summary>
    public static IReadOnlyList<Camera> AllCameras => cameras;

    /// <summary>Half the view's height in world units (must be positive; other values are ignored with an error).</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                PlatformLog.Error($"Camera '{Name}' orthographic size must be positive, not {value}");
                return;
            }

            orthographicSize = value;
        }
    }

    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Screen size used for conversions; the backend's screen unless set (tests, off-screen views).</summary>
    public Vector2? ScreenSizeOverride { get; set; }

    public float PixelWidth => ScreenSizeOverride?.X ?? Screen.Width;

    public float PixelHeight => ScreenSizeOverride?.Y ?? Screen.Height;

    /// <summary>The pixel size after the render scale (always 1 here, so equal to <see cref="PixelWidth"/>).</summary>
    public float ScaledPixelWidth => PixelWidth;

    public float ScaledPixelHeight => PixelHeight;

    /// <summary>World units covered by one screen pixel.</summary>
    public float WorldUnitsPerPixel => 1f / PixelsPerUnit;

    public float Aspect => PixelHeight <= 0 ? 1f : PixelWidth / PixelHeight;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => PixelHeight <= 0 ? 1f : PixelHeight / (2f * orthographicSize);

    /// <summary>The visible area in world units.</summary>
    public Rect WorldRect
    {
        get
        {
            var p = Transform.Position;
            var halfW = orthographicSize * Aspect;
            return new Rect(p.X - halfW, p.Y - orthographicSize, halfW * 2f, orthographicSize * 2f);
        }
    }

    /// <summary>A screen point (pixels, top left origin) to world x/y; z is the camera's z plus the given z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector3(
            p.X + ((screen.X - (PixelWidth / 2f)) / ppu),
            p.Y + (((PixelHeight / 2f) - screen.Y) / ppu),
            p.Z + screen.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(new Vector3(screen, 0f));

    /// <summary>A world point to screen pixels (top left origin); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector3(
            ((world.X - p.X) * ppu) + (PixelWidth / 2f),
            (PixelHeight / 2f) - ((world.Y - p.Y) * ppu),
            world.Z - p.Z);
    }

    /// <summary>A world point to viewport coordinates (0..1 from the bottom left).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        return ScreenToViewportPoint(WorldToScreenPoint(world));
    }

    /// <summary>Viewport coordinates (0..1 from the bottom left) to a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
        => ScreenToWorldPoint(ViewportToScreenPoint(viewport));

    /// <summary>A screen point (pixels, top left origin) to viewport coordinates (0..1 from the bottom left).</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
        => new(PixelWidth <= 0 ? 0 : screen.X / PixelWidth, PixelHeight <= 0 ? 0 : 1f - (screen.Y / PixelHeight), screen.Z);

    /// <summary>Viewport coordinates (0..1 from the bottom left) to screen pixels (top left origin).</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewport)
        => new(viewport.X * PixelWidth, (1f - viewport.Y) * PixelHeight, viewport.Z);

    internal override void LiveChanged(bool nowLive)
    {
        if (nowLive)
        {
            cameras.Add(this);
        }
        else
        {
            cameras.Remove(this);
        }
    }

    internal static void Reset() => cameras.Clear();
}
