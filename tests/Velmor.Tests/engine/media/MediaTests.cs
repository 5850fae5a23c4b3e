/*
 * Checks the video player and the timeline director by running a headless engine and reading back
 * events, logs and draw commands. For video, the tests write tiny MP4 files that hold just the
 * header boxes a player needs to learn length and picture size. For timelines, a recording
 * behaviour stands in for the scene script that signals call by method name. Handlers are attached
 * before playback starts, since errors and signals can come at once.
 */
using System.Buffers.Binary;
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.Media;

namespace Velmor.Tests.Engine.Media;

public sealed class MediaTests : IDisposable
{
    /// <summary>
    /// Started in a field initialiser, so it is running before a test makes its first game object.
    /// </summary>
    private readonly TestEngine engine = TestEngine.Start(screenWidth: 800, screenHeight: 600);
    private readonly string folder = Path.Combine(Path.GetTempPath(), "velmor-media-" + Guid.NewGuid().ToString("N"));

    public MediaTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        engine.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Builds one MP4 box: a big-endian length that counts its own 8 header bytes, a four-letter
    /// type, then the parts joined. A body of 84 bytes gives a box of 92. The type must be exactly
    /// four characters, because the body starts at offset 8. Boxes nest by passing one as a part of
    /// another.
    /// </summary>
    private static byte[] Box(string type, params byte[][] parts)
    {
        var body = parts.SelectMany(p => p).ToArray();
        var box = new byte[8 + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(box, (uint)box.Length);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(box, 4);
        body.CopyTo(box, 8);
        return box;
    }

    /// <summary>A file with only the boxes that carry the length and size (no picture data).</summary>
    private string Clip(string name, uint timescale, uint duration, int width = 1920, int height = 1080, bool version1 = false)
    {
        // The movie header has two layouts. Version 1 stores its times and duration in 64 bits,
        // which moves the timescale from offset 12 to 20 and the duration from 16 to 24, and makes
        // the body 12 bytes longer.
        byte[] mvhd;
        if (version1)
        {
            mvhd = new byte[112];
            // The first byte is the version, which tells a reader which offsets to use.
            mvhd[0] = 1;
            BinaryPrimitives.WriteUInt32BigEndian(mvhd.AsSpan(20), timescale);
            BinaryPrimitives.WriteUInt64BigEndian(mvhd.AsSpan(24), duration);
        }
        else
        {
            mvhd = new byte[100];
            BinaryPrimitives.WriteUInt32BigEndian(mvhd.AsSpan(12), timescale);
            BinaryPrimitives.WriteUInt32BigEndian(mvhd.AsSpan(16), duration);
        }

        var tkhd = new byte[84];
        // Width and height are 16.16 fixed-point numbers, so whole pixels go in the upper 16 bits.
        BinaryPrimitives.WriteUInt32BigEndian(tkhd.AsSpan(76), (uint)(width << 16));
        BinaryPrimitives.WriteUInt32BigEndian(tkhd.AsSpan(80), (uint)(height << 16));
        var file = Box("ftyp", "isom"u8.ToArray(), new byte[4]).Concat(Box("moov", Box("mvhd", mvhd), Box("trak", Box("tkhd", tkhd)))).ToArray();
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, file);
        return path;
    }

    /// <summary>
    /// Returns the player without starting it, so that a test can attach its handlers first.
    /// </summary>
    private VideoPlayer Player(string? url)
    {
        var player = new GameObject("VideoPlayerGO").AddComponent<VideoPlayer>();
        player.Url = url;
        return player;
    }

    /// <summary>
    /// Length is duration divided by timescale: 2500 / 1000 is 2.5 s, and 1800 / 600 is 3 s through
    /// the version 1 layout.
    /// </summary>
    [Theory]
    [InlineData(1000u, 2500u, false, 2.5)]
    [InlineData(600u, 1800u, true, 3.0)]
    public void AClipPlaysForTheLengthItsFileGivesThenReportsTheEnd(uint timescale, uint duration, bool v1, double seconds)
    {
        var player = Player(Clip("intro.mp4", timescale, duration, version1: v1));
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        player.Play();
        Assert.Equal(seconds, player.Length, 3);
        Assert.Equal(new Vector2(1920, 1080), player.PictureSize);

        Time.TimeScale = 0f; // videos run in real time
        // Stops 0.1 s short of the end; the 0.2 s run further down then crosses it.
        // LoopPointReached reports the end of a clip that does not loop, too.
        engine.RunFor((float)seconds - 0.1f, 10);
        Assert.True(player.IsPlaying);
        Assert.Equal(0, ends);
        Assert.Contains(engine.Backend.LastFrame, c => c.Kind == DrawKind.Text && c.Text!.StartsWith("intro.mp4", StringComparison.Ordinal));

        engine.RunFor(0.2f, 10);
        Assert.False(player.IsPlaying);
        Assert.Equal(1, ends);
        Assert.DoesNotContain(engine.Backend.LastFrame, c => c.Kind == DrawKind.Text);
    }

    [Fact]
    public void ALoopingClipReportsEachEndAndPauseHoldsTime()
    {
        var player = Player(Clip("loop.mp4", 1000, 1000));
        player.IsLooping = true;
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        player.Play();
        // A 1 s clip passes its end at 1 s and 2 s within 2.55 s, so two reports, and it is still
        // running.
        engine.RunFor(2.55f, 20);
        Assert.Equal(2, ends);
        Assert.True(player.IsPlaying);

        player.Pause();
        var held = player.Time;
        engine.RunFor(1f, 10);
        Assert.Equal(held, player.Time);
        player.Play();
        Assert.True(player.IsPlaying);
    }

    /// <summary>
    /// Covers three kinds of bad input: no file, a file that is not a video, and a header with no
    /// usable timescale. Each must leave the player stopped without throwing.
    /// </summary>
    [Fact]
    public void AMissingOrUnreadableClipIsAnErrorAndNeverPlays()
    {
        var missing = Player(Path.Combine(folder, "nope.mp4"));
        string? reason = null;
        missing.ErrorReceived += (_, r) => reason = r;
        // The checks follow with no engine step between, so the error has to be raised inside Play
        // itself.
        missing.Play();
        Assert.False(missing.IsPlaying);
        Assert.Contains("does not exist", reason);
        Assert.True(engine.Log.Contains("nope.mp4' does not exist"));

        var junk = Path.Combine(folder, "junk.mp4");
        // Read as a box, the first four bytes claim 200 bytes, but the file has 10.
        File.WriteAllBytes(junk, [0, 0, 0, 200, 1, 2, 3, 4, 5, 6]);
        var broken = Player(junk);
        var errors = 0;
        broken.ErrorReceived += (_, _) => errors++;
        broken.Play();
        Assert.False(broken.IsPlaying);
        Assert.Equal(1, errors);

        // Length is found by dividing by the timescale, so 0 must be refused.
        var zeroScale = Player(Clip("zero.mp4", 0, 100));
        zeroScale.Play();
        Assert.False(zeroScale.IsPlaying);
    }

    private sealed class Intro : Behaviour
    {
        public List<string> Calls { get; } = [];

        public void NextDialog() => Calls.Add("next");

        public void CloseSceneWithoutSkipping() => Calls.Add("close");

        /// <summary>
        /// Throws so that a test can see the director log the failure and carry on.
        /// </summary>
        public void Broken() => throw new InvalidOperationException("signal handler broke");
    }

    [Fact]
    public void TheTimelineFiresEachTracksSignalsAtTheirTimesOnce()
    {
        var go = new GameObject("scn_intro");
        var intro = go.AddComponent<Intro>();
        var music = new GameObject("music").AddComponent<Intro>();
        var asset = new TimelineAsset("intro") { Duration = 3f };
        // Signals are added out of order, at 1, 0 and 2 s, and must still fire by time. A track
        // with no bound object calls the director's own.
        asset.AddTrack("dialogs").AddSignal(1f, "NextDialog").AddSignal(0f, "NextDialog").AddSignal(2f, "Broken");
        asset.AddTrack("music", music.GameObject).AddSignal(1.5f, "NextDialog");
        var fired = new List<string>();
        var director = go.AddComponent<PlayableDirector>();
        director.PlayableAsset = asset;
        director.SignalFired += (_, track, s) => fired.Add($"{track.Name}:{s.Name}@{s.Time}");
        // Unlike an animator's event handler, this one runs in addition to the method: both
        // "handler" and the recorded "next" appear. SignalFired comes before it.
        director.SetSignalHandler("NextDialog", () => fired.Add("handler"));

        engine.Step(0.1f); // play on awake: the signal at 0 fires at the start
        Assert.Equal(["next"], intro.Calls);
        engine.RunFor(1.2f, 10);
        Assert.Equal(["next", "next"], intro.Calls);
        engine.RunFor(1.0f, 10);
        Assert.Equal(["next"], music.Calls); // a bound track calls its own object
        Assert.True(engine.Log.Contains("signal handler broke"));
        Assert.Equal(["dialogs:NextDialog@0", "handler", "dialogs:NextDialog@1", "handler", "music:NextDialog@1.5", "handler", "dialogs:Broken@2"], fired);

        // Runs past the 3 s duration. The default mode holds the last moment and stays in the
        // Playing state instead of stopping.
        engine.RunFor(2f, 10);
        Assert.Equal(3.0, director.Time); // held at the end
        Assert.Equal(PlayState.Playing, director.State);
        Assert.Equal(2, intro.Calls.Count); // nothing fires twice
    }

    [Fact]
    public void LoopingAndStoppingReplayTheSignals()
    {
        var go = new GameObject("director");
        var intro = go.AddComponent<Intro>();
        var asset = new TimelineAsset();
        asset.AddTrack("t").AddSignal(0.5f, "NextDialog");
        asset.Duration = 1f;
        var director = go.AddComponent<PlayableDirector>();
        director.PlayOnAwake = false;
        director.PlayableAsset = asset;
        director.ExtrapolationMode = WrapMode.Loop;
        director.Play();
        // Signals at 0.5, 1.5 and 2.5 s of running time fall within 2.6 s, one per loop.
        engine.RunFor(2.6f, 20);
        Assert.Equal(3, intro.Calls.Count);

        director.ExtrapolationMode = WrapMode.None;
        var stopped = 0;
        director.Stopped += _ => stopped++;
        // This pass is already beyond its signal, so it runs to its end at 1 s without a fourth
        // call, then stops and rewinds to 0.
        engine.RunFor(1f, 10);
        Assert.Equal(PlayState.Paused, director.State);
        Assert.Equal(1, stopped);
        Assert.Equal(0.0, director.Time);

        director.Time = 0.75; // a jump fires nothing on its way
        director.Play();
        engine.Step(0.1f);
        Assert.Equal(3, intro.Calls.Count);
        director.Time = 0.25;
        // From 0.25 the step reaches 0.55 and crosses 0.5, so a signal that fired before fires
        // again after a jump back.
        engine.Step(0.3f);
        Assert.Equal(4, intro.Calls.Count);
    }
}
