using System.Buffers.Binary;
using System.Numerics;

namespace Velmor.Engine.Media;

/// <summary>How a video picture fills the screen.</summary>
public enum VideoAspectRatio
{
    /// <summary>Covers the whole screen, cropping what falls outside (proportions kept).</summary>
    FitOutside,

    /// <summary>Fits inside the screen with bars (proportions kept).</summary>
    FitInside,

    Stretch,
}

/// <summary>
/// Plays a video file for its length. This machine has no video decoder, so the player reads the clip's length
/// (and picture size) from the file's own header (MP4 and QuickTime "moov/mvhd" and "tkhd" boxes), covers the
/// screen with a dark picture naming the clip while it plays, and reports the end through
/// <see cref="LoopPointReached"/>. A missing or unreadable file reports <see cref="ErrorReceived"/> (and a logged
/// error) instead of playing. Time runs in real seconds, not scaled game time.
/// </summary>
public sealed class VideoPlayer : Renderer
{
    private float time;
    private bool playing;
    private bool prepared;

    /// <summary>The file to play (a full path).</summary>
    public string? Url { get; set; }

    public bool PlayOnAwake { get; set; }

    public bool IsLooping { get; set; }

    public VideoAspectRatio AspectRatio { get; set; } = VideoAspectRatio.FitOutside;

    public bool IsPlaying => playing;

    public bool IsPaused { get; private set; }

    public bool IsPrepared => prepared;

    /// <summary>Seconds played.</summary>
    public double Time => time;

    /// <summary>The clip's length in seconds (0 until prepared).</summary>
    public double Length { get; private set; }

    /// <summary>The picture's size in pixels as the file gives it (0 when it gives none).</summary>
    public Vector2 PictureSize { get; private set; }

    /// <summary>The clip reached its end (each loop when looping).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>The clip could not be played; the text says why.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    public event Action<VideoPlayer>? Started;

    protected internal override bool DrawsWithoutCamera => true;

    protected override void Start()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    /// <summary>Reads the clip's header; false (and an error reported) when the file is missing or unreadable.</summary>
    public bool Prepare()
    {
        if (prepared)
        {
            return true;
        }

        if (string.IsNullOrEmpty(Url))
        {
            return Fail("no video file was given");
        }

        if (!File.Exists(Url))
        {
            return Fail($"the video file '{Url}' does not exist");
        }

        try
        {
            using var stream = File.OpenRead(Url);
            if (!Mp4Header.TryRead(stream, out var seconds, out var size))
            {
                return Fail($"the video file '{Url}' has no readable length");
            }

            Length = seconds;
            PictureSize = size;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Fail($"the video file '{Url}' could not be read: {ex.Message}");
        }

        prepared = true;
        return true;
    }

    public void Play()
    {
        if (IsPaused)
        {
            IsPaused = false;
            playing = true;
            return;
        }

        if (playing || !Prepare())
        {
            return;
        }

        time = 0f;
        playing = true;
        Started?.Invoke(this);
    }

    public void Pause()
    {
        if (playing)
        {
            playing = false;
            IsPaused = true;
        }
    }

    public void Stop()
    {
        playing = false;
        IsPaused = false;
        time = 0f;
    }

    protected override void Update()
    {
        if (!playing)
        {
            return;
        }

        time += global::Velmor.Engine.Time.UnscaledDeltaTime;
        if (time < Length)
        {
            return;
        }

        if (IsLooping && Length > 0)
        {
            time %= (float)Length;
        }
        else
        {
            time = (float)Length;
            playing = false;
        }

        Raise(() => LoopPointReached?.Invoke(this));
    }

    private bool Fail(string reason)
    {
        PlatformLog.Error($"VideoPlayer '{Name}': {reason}");
        playing = false;
        Raise(() => ErrorReceived?.Invoke(this, reason));
        return false;
    }

    private static void Raise(Action a)
    {
        try
        {
            a();
        }
        catch (Exception ex)
        {
            PlatformLog.Exception(ex);
        }
    }

    protected internal override void Submit(DrawList list, Camera? camera)
    {
        if (!playing && !IsPaused)
        {
            return;
        }

        var w = list.ScreenWidth;
        var h = list.ScreenHeight;
        if (w <= 0 || h <= 0)
        {
            return;
        }

        var frame = new Rect(0, 0, w, h);
        if (AspectRatio == VideoAspectRatio.FitInside && PictureSize.X > 0 && PictureSize.Y > 0)
        {
            var k = MathF.Min(w / PictureSize.X, h / PictureSize.Y);
            var size = PictureSize * k;
            frame = new Rect((w - size.X) / 2f, (h - size.Y) / 2f, size.X, size.Y);
            list.Add(Stamp(DrawCommand.Rectangle(new Rect(0, 0, w, h), Color.Black)));
        }

        list.Add(Stamp(DrawCommand.Rectangle(frame, Color.FromRgba(16, 18, 24))));
        var name = Path.GetFileName(Url) ?? string.Empty;
        var progress = Length <= 0 ? 1f : (float)(time / Length);
        list.Add(Stamp(DrawCommand.TextAt($"{name}  {time:0.0} / {Length:0.0} s", Font.Default, 28f, new Vector2(w / 2f, h / 2f), TextAlignment.Center, Color.FromRgba(220, 224, 232))));
        list.Add(Stamp(DrawCommand.Rectangle(new Rect(frame.X, frame.Y + frame.Height - 6f, frame.Width * progress, 6f), Color.FromRgba(66, 135, 245))));
    }
}

/// <summary>Reads a clip's length and picture size from the boxes of an MP4 or QuickTime file.</summary>
internal static class Mp4Header
{
    private const int MAX_BOXES = 4096;

    public static bool TryRead(Stream stream, out double seconds, out Vector2 size)
    {
        seconds = 0;
        size = default;
        var found = false;
        var boxes = 0;
        return Walk(stream, 0, stream.Length, ref seconds, ref size, ref found, ref boxes, 0) && found;
    }

    private static bool Walk(Stream s, long start, long end, ref double seconds, ref Vector2 size, ref bool found, ref int boxes, int depth)
    {
        var header = new byte[16];
        var at = start;
        while (at + 8 <= end)
        {
            if (++boxes > MAX_BOXES || depth > 8)
            {
                return false;
            }

            s.Position = at;
            if (s.Read(header, 0, 8) != 8)
            {
                return false;
            }

            long length = BinaryPrimitives.ReadUInt32BigEndian(header);
            var type = System.Text.Encoding.ASCII.GetString(header, 4, 4);
            var body = at + 8;
            if (length == 1)
            {
                if (s.Read(header, 8, 8) != 8)
                {
                    return false;
                }

                length = (long)BinaryPrimitives.ReadUInt64BigEndian(header.AsSpan(8));
                body = at + 16;
            }
            else if (length == 0)
            {
                length = end - at;
            }

            if (length < body - at || at + length > end)
            {
                return false;
            }

            switch (type)
            {
                case "moov" or "trak":
                    if (!Walk(s, body, at + length, ref seconds, ref size, ref found, ref boxes, depth + 1))
                    {
                        return false;
                    }

                    break;
                case "mvhd":
                    if (!ReadMovieHeader(s, body, at + length, out seconds))
                    {
                        return false;
                    }

                    found = true;
                    break;
                case "tkhd":
                    if (size == default && ReadTrackSize(s, body, at + length) is { } track && track != default)
                    {
                        size = track;
                    }

                    break;
            }

            at += length;
        }

        return true;
    }

    private static bool ReadMovieHeader(Stream s, long body, long end, out double seconds)
    {
        seconds = 0;
        var b = new byte[32];
        s.Position = body;
        var n = s.Read(b, 0, (int)Math.Min(b.Length, end - body));
        if (n < 20)
        {
            return false;
        }

        uint scale;
        ulong duration;
        if (b[0] == 1)
        {
            if (n < 32)
            {
                return false;
            }

            scale = BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(20));
            duration = BinaryPrimitives.ReadUInt64BigEndian(b.AsSpan(24));
        }
        else
        {
            scale = BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(12));
            duration = BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(16));
        }

        if (scale == 0)
        {
            return false;
        }

        seconds = duration / (double)scale;
        return double.IsFinite(seconds);
    }

    private static Vector2? ReadTrackSize(Stream s, long body, long end)
    {
        var b = new byte[92];
        s.Position = body;
        var n = s.Read(b, 0, (int)Math.Min(b.Length, end - body));
        var offset = b[0] == 1 ? 88 : 76;
        if (n < offset + 8)
        {
            return null;
        }

        // Width and height are 16.16 fixed point at the end of the box.
        return new Vector2(BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(offset)) / 65536f, BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(offset + 4)) / 65536f);
    }
}
