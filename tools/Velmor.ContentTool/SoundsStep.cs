using System.Text;

namespace Velmor.ContentTool;

/// <summary>
/// Synthesises the game's sounds into "content/Resources/Audios": one short effect per name the game plays
/// ("Audios/SFX/{name}.wav") and a looping theme for the splash, the city and the match-3 level
/// ("Audios/Music/{name}.wav"). Everything is built from sine, triangle, square and noise voices with simple
/// envelopes, in 16-bit mono PCM (effects at <see cref="RATE"/> Hz, music at <see cref="MUSIC_RATE"/> Hz to keep the
/// loops small), the same bytes every build.
/// </summary>
public sealed class SoundsStep : IContentStep
{
    public const int RATE = 22050;
    public const int MUSIC_RATE = 16000;
    public const string SFX_FOLDER = "Resources/Audios/SFX";
    public const string MUSIC_FOLDER = "Resources/Audios/Music";

    public string Name => "sounds";

    public enum Wave
    {
        Sine,
        Triangle,
        Square,
        Noise,
    }

    /// <summary>
    /// One voice: a wave from <paramref name="From"/> Hz gliding to <paramref name="To"/> Hz, starting at
    /// <paramref name="Start"/> seconds for <paramref name="Length"/> seconds, with a short attack and an exponential fall.
    /// </summary>
    public readonly record struct Voice(Wave Wave, float From, float To, float Start, float Length, float Volume, float Attack = 0.005f, float Fall = 6f);

    /// <summary>The effects by the names the game plays them under.</summary>
    public static IReadOnlyDictionary<string, Voice[]> Effects { get; } = new Dictionary<string, Voice[]>(StringComparer.Ordinal)
    {
        // Interface.
        ["sfx_tap"] = [new(Wave.Sine, 880f, 660f, 0f, 0.07f, 0.5f, Fall: 9f)],
        ["PopupClose"] = [new(Wave.Sine, 620f, 310f, 0f, 0.14f, 0.45f, Fall: 7f)],
        ["UI_CoinsPopButton"] = [new(Wave.Square, 988f, 988f, 0f, 0.08f, 0.18f), new(Wave.Square, 1319f, 1319f, 0.07f, 0.22f, 0.18f)],
        ["UI_AwardPopup"] = Arpeggio(Wave.Triangle, [523.25f, 659.25f, 783.99f, 1046.5f], 0.09f, 0.45f, 0.45f),
        ["UI_Lose"] = [new(Wave.Triangle, 392f, 370f, 0f, 0.25f, 0.45f, Fall: 3f), new(Wave.Triangle, 329.6f, 311f, 0.22f, 0.25f, 0.45f, Fall: 3f), new(Wave.Triangle, 261.6f, 233f, 0.44f, 0.45f, 0.45f, Fall: 3f)],
        ["sfx_edit_correct"] = [new(Wave.Sine, 660f, 660f, 0f, 0.08f, 0.4f), new(Wave.Sine, 990f, 990f, 0.07f, 0.14f, 0.4f)],
        ["sfx_edit_fail"] = [new(Wave.Square, 180f, 160f, 0f, 0.2f, 0.2f, Fall: 4f)],
        ["sfx_expand_started"] = Knocks(3, 0.14f),
        ["sfx_pack_purchased"] = Arpeggio(Wave.Square, [1319f, 1568f, 1976f, 2637f], 0.06f, 0.25f, 0.14f),
        ["sfx_character_unlock"] = Arpeggio(Wave.Triangle, [392f, 523.25f, 659.25f, 783.99f, 1046.5f], 0.08f, 0.5f, 0.4f),
        ["sfx_lootbox_open"] = [new(Wave.Noise, 0f, 0f, 0f, 0.25f, 0.25f, 0.05f, 8f), .. Arpeggio(Wave.Sine, [1046.5f, 1318.5f, 1568f], 0.06f, 0.35f, 0.35f, 0.15f)],
        ["sfx_lootbox_idle"] = [new(Wave.Sine, 1568f, 1568f, 0f, 0.3f, 0.15f, 0.05f, 5f), new(Wave.Sine, 2093f, 2093f, 0.12f, 0.3f, 0.12f, 0.05f, 5f)],
        ["sfx_orders_complete"] = Chord(Wave.Triangle, [523.25f, 659.25f, 783.99f], 0f, 0.6f, 0.3f),
        ["sfx_daily_bonus"] = Arpeggio(Wave.Sine, [783.99f, 987.77f, 1174.66f, 1567.98f], 0.07f, 0.4f, 0.4f),

        // The board.
        ["gameplay_CandyMatch"] = [new(Wave.Sine, 660f, 700f, 0f, 0.16f, 0.45f, Fall: 8f), new(Wave.Sine, 1320f, 1400f, 0f, 0.1f, 0.15f, Fall: 10f)],
        ["gameplay_CandyWrap"] = [new(Wave.Sine, 140f, 60f, 0f, 0.22f, 0.6f, Fall: 6f), new(Wave.Noise, 0f, 0f, 0f, 0.12f, 0.25f, Fall: 14f)],
        ["gameplay_ColorBomb"] = [new(Wave.Triangle, 200f, 1400f, 0f, 0.35f, 0.35f, 0.02f, 2f), .. Arpeggio(Wave.Sine, [2093f, 2637f, 3136f], 0.05f, 0.2f, 0.2f, 0.25f)],
        ["gameplay_LineVerticalHorizontal"] = [new(Wave.Noise, 0f, 0f, 0f, 0.3f, 0.3f, 0.04f, 5f), new(Wave.Sine, 900f, 300f, 0f, 0.3f, 0.25f, 0.01f, 4f)],
        ["gameplay_Collectable"] = [new(Wave.Triangle, 1568f, 1568f, 0f, 0.3f, 0.35f, Fall: 6f), new(Wave.Triangle, 2093f, 2093f, 0.06f, 0.3f, 0.3f, Fall: 6f)],
        ["gameplay_ComplimentText"] = Chord(Wave.Triangle, [659.25f, 783.99f, 1046.5f], 0f, 0.45f, 0.3f),
        ["gameplay_Error"] = [new(Wave.Square, 220f, 220f, 0f, 0.1f, 0.18f), new(Wave.Square, 196f, 196f, 0.12f, 0.14f, 0.18f)],
        ["gameplay_ReachedGoal"] = [new(Wave.Sine, 1046.5f, 1046.5f, 0f, 0.14f, 0.4f), new(Wave.Sine, 1568f, 1568f, 0.12f, 0.3f, 0.4f, Fall: 5f)],
        ["gameplay_SandExpand"] = [new(Wave.Noise, 0f, 0f, 0f, 0.25f, 0.2f, 0.05f, 6f)],
        ["gameplay_StarProgressBar"] = [new(Wave.Sine, 2637f, 2637f, 0f, 0.12f, 0.3f), new(Wave.Sine, 3136f, 3136f, 0.08f, 0.2f, 0.3f, Fall: 8f)],
        ["gameplay_BoosterAward"] = Arpeggio(Wave.Triangle, [440f, 554.37f, 659.25f, 880f], 0.07f, 0.3f, 0.4f),

        // Obstacles and cell layers, played under their kind's name when their last layer goes.
        ["Honey"] = [new(Wave.Sine, 220f, 120f, 0f, 0.25f, 0.5f, 0.02f, 5f)],
        ["Jelly"] = [new(Wave.Sine, 330f, 250f, 0f, 0.2f, 0.45f, 0.01f, 6f), new(Wave.Sine, 250f, 330f, 0.08f, 0.15f, 0.25f, Fall: 8f)],
        ["Ice"] = [new(Wave.Noise, 0f, 0f, 0f, 0.08f, 0.35f, 0.001f, 20f), new(Wave.Sine, 2400f, 2200f, 0f, 0.2f, 0.25f, Fall: 10f)],
        ["Water"] = [new(Wave.Sine, 300f, 900f, 0f, 0.15f, 0.45f, 0.01f, 7f)],
        ["Grass"] = [new(Wave.Noise, 0f, 0f, 0f, 0.18f, 0.18f, 0.03f, 8f)],
        ["WoodenCrate"] = [new(Wave.Sine, 160f, 90f, 0f, 0.15f, 0.6f, Fall: 12f), new(Wave.Noise, 0f, 0f, 0f, 0.1f, 0.3f, Fall: 18f)],
        ["Sand"] = [new(Wave.Noise, 0f, 0f, 0f, 0.2f, 0.22f, 0.02f, 9f)],
        ["Unbreakable"] = [new(Wave.Square, 1100f, 1050f, 0f, 0.15f, 0.12f, Fall: 12f), new(Wave.Sine, 1650f, 1600f, 0f, 0.2f, 0.2f, Fall: 9f)],
        ["PotSprout"] = [new(Wave.Sine, 500f, 1000f, 0f, 0.08f, 0.45f, Fall: 12f)],
        ["Umbrella"] = [new(Wave.Noise, 0f, 0f, 0f, 0.22f, 0.2f, 0.06f, 5f), new(Wave.Sine, 700f, 1100f, 0f, 0.2f, 0.15f, 0.02f, 6f)],
        ["StoneHead"] = [new(Wave.Sine, 110f, 60f, 0f, 0.25f, 0.7f, Fall: 9f), new(Wave.Noise, 0f, 0f, 0f, 0.12f, 0.3f, Fall: 15f)],
    };

    /// <summary>A theme: beats a minute, its chords (each one bar of four beats, as frequencies) and the wave of its tune.</summary>
    public sealed record Theme(float Tempo, float[][] Chords, Wave Lead, float LeadVolume, float PadVolume);

    /// <summary>The music loops by name ("splash", "city", "match3").</summary>
    public static IReadOnlyDictionary<string, Theme> Themes { get; } = new Dictionary<string, Theme>(StringComparer.Ordinal)
    {
        // Slow pads, no tune to speak of.
        ["splash"] = new(72f, [[261.63f, 329.63f, 392f], [220f, 261.63f, 329.63f], [174.61f, 220f, 261.63f], [196f, 246.94f, 293.66f]], Wave.Sine, 0.1f, 0.16f),

        // An easy walk through C, A minor, F and G.
        ["city"] = new(96f, [[261.63f, 329.63f, 392f], [220f, 261.63f, 329.63f], [174.61f, 220f, 261.63f], [196f, 246.94f, 293.66f], [261.63f, 329.63f, 392f], [174.61f, 220f, 261.63f], [196f, 246.94f, 293.66f], [261.63f, 329.63f, 392f]], Wave.Triangle, 0.16f, 0.1f),

        // Brisker, in G.
        ["match3"] = new(120f, [[196f, 246.94f, 293.66f], [164.81f, 196f, 246.94f], [130.81f, 164.81f, 196f], [146.83f, 185f, 220f], [196f, 246.94f, 293.66f], [130.81f, 164.81f, 196f], [146.83f, 185f, 220f], [196f, 246.94f, 293.66f]], Wave.Square, 0.07f, 0.1f),
    };

    public void Run(ContentBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        foreach (var (name, voices) in Effects)
        {
            context.WriteContent($"{SFX_FOLDER}/{name}.wav", Wav(Render(voices)));
        }

        foreach (var (name, theme) in Themes)
        {
            context.WriteContent($"{MUSIC_FOLDER}/{name}.wav", Wav(RenderTheme(theme), MUSIC_RATE));
        }
    }

    /// <summary>The voices mixed into samples from -1 to 1, as long as the longest voice and a little silence.</summary>
    public static float[] Render(IReadOnlyList<Voice> voices)
    {
        ArgumentNullException.ThrowIfNull(voices);
        var seconds = voices.Count == 0 ? 0f : voices.Max(v => v.Start + v.Length) + 0.01f;
        var samples = new float[(int)MathF.Ceiling(seconds * RATE)];
        var noise = new System.Random(7);
        foreach (var voice in voices)
        {
            Add(samples, voice, noise, RATE);
        }

        Limit(samples);
        return samples;
    }

    /// <summary>
    /// A theme's loop: each bar a soft pad of the chord, a bass note on beats one and three and a tune walking the
    /// chord's notes in eighths. Every note has faded before the loop's end, so the loop joins without a click.
    /// </summary>
    public static float[] RenderTheme(Theme theme)
    {
        ArgumentNullException.ThrowIfNull(theme);
        var beat = 60f / theme.Tempo;
        var bar = beat * 4f;
        const int rate = MUSIC_RATE;
        var samples = new float[(int)MathF.Round(bar * theme.Chords.Length * rate)];
        var noise = new System.Random(11);
        int[] walk = [0, 1, 2, 1, 2, 0, 1, 2];
        for (var b = 0; b < theme.Chords.Length; b++)
        {
            var chord = theme.Chords[b];
            var start = b * bar;
            foreach (var note in chord)
            {
                Add(samples, new Voice(Wave.Sine, note, note, start, bar * 0.98f, theme.PadVolume, 0.3f, 1.5f), noise, rate);
            }

            Add(samples, new Voice(Wave.Triangle, chord[0] / 2f, chord[0] / 2f, start, beat * 1.8f, 0.28f, 0.01f, 3f), noise, rate);
            Add(samples, new Voice(Wave.Triangle, chord[0] / 2f, chord[0] / 2f, start + (beat * 2f), beat * 1.8f, 0.24f, 0.01f, 3f), noise, rate);
            for (var e = 0; e < 8; e++)
            {
                var note = chord[walk[(e + b) % walk.Length] % chord.Length] * 2f;
                Add(samples, new Voice(theme.Lead, note, note, start + (e * beat / 2f), beat * 0.45f, theme.LeadVolume, 0.01f, 7f), noise, rate);
            }
        }

        Limit(samples);
        return samples;
    }

    /// <summary>A 16-bit mono PCM WAV file of the samples.</summary>
    public static byte[] Wav(float[] samples, int rate = RATE)
    {
        ArgumentNullException.ThrowIfNull(samples);
        using var output = new MemoryStream();
        using (var w = new BinaryWriter(output, Encoding.ASCII, leaveOpen: true))
        {
            var data = samples.Length * 2;
            w.Write("RIFF"u8);
            w.Write(36 + data);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(rate);
            w.Write(rate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(data);
            foreach (var s in samples)
            {
                w.Write((short)Math.Clamp((int)MathF.Round(s * short.MaxValue), short.MinValue, short.MaxValue));
            }
        }

        return output.ToArray();
    }

    private static Voice[] Arpeggio(Wave wave, float[] notes, float step, float length, float volume, float start = 0f) =>
        [.. notes.Select((n, i) => new Voice(wave, n, n, start + (i * step), length, volume / MathF.Sqrt(notes.Length), Fall: 6f))];

    private static Voice[] Chord(Wave wave, float[] notes, float start, float length, float volume) =>
        [.. notes.Select(n => new Voice(wave, n, n, start, length, volume / MathF.Sqrt(notes.Length), 0.01f, 4f))];

    private static Voice[] Knocks(int count, float gap) =>
        [.. Enumerable.Range(0, count).SelectMany(i => new Voice[] { new(Wave.Sine, 180f, 100f, i * gap, 0.1f, 0.55f, Fall: 14f), new(Wave.Noise, 0f, 0f, i * gap, 0.05f, 0.25f, Fall: 25f) })];

    private static void Add(float[] samples, Voice voice, System.Random noise, int rate)
    {
        var first = (int)(voice.Start * rate);
        var count = (int)(voice.Length * rate);
        var phase = 0.0;
        var smoothed = 0f;
        for (var i = 0; i < count && first + i < samples.Length; i++)
        {
            var t = (float)i / rate;
            var progress = (float)i / count;
            var frequency = voice.From + ((voice.To - voice.From) * progress);
            phase += frequency / rate;
            var p = (float)(phase - Math.Floor(phase));
            float value;
            switch (voice.Wave)
            {
                case Wave.Sine:
                    value = MathF.Sin(p * MathF.Tau);
                    break;
                case Wave.Triangle:
                    value = 1f - (4f * MathF.Abs(p - 0.5f));
                    break;
                case Wave.Square:
                    value = p < 0.5f ? 1f : -1f;
                    break;
                default:
                    // Noise through a one-pole low pass, softer than white noise.
                    smoothed += 0.35f * (((float)noise.NextDouble() * 2f) - 1f - smoothed);
                    value = smoothed * 1.8f;
                    break;
            }

            var attack = voice.Attack > 0f ? MathF.Min(1f, t / voice.Attack) : 1f;

            // The fall, and a short fade at the very end so no voice stops on a click.
            var fall = MathF.Exp(-voice.Fall * t);
            var tail = MathF.Min(1f, (count - i) / (0.004f * rate));
            samples[first + i] += value * voice.Volume * attack * fall * tail;
        }
    }

    // Loud mixes are scaled down to a peak of 0.9 rather than clipped.
    private static void Limit(float[] samples)
    {
        var peak = samples.Length == 0 ? 0f : samples.Max(MathF.Abs);
        if (peak > 0.9f)
        {
            var scale = 0.9f / peak;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= scale;
            }
        }
    }
}
