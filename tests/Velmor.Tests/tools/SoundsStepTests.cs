/*
 * Ties three things together: the sound names in the game's source, the tables of SoundsStep, and
 * the packaged wav files. One test collects names from the source text and two enums and looks for
 * a file and a table entry for each. Another goes the other way, rendering each table entry again
 * and comparing it with its file before reading the samples. The last one limits the total size of
 * the audio folder.
 */
using System.Text.RegularExpressions;
using Velmor.ContentTool;
using Kestrava.Game.Common;
using Velmor.Tests.Data;

namespace Velmor.Tests.Tools;

/// <summary>The synthesised sounds: one for every effect the game plays, the packaged files current, each a sound that plays.</summary>
public sealed partial class SoundsStepTests
{
    private static string Resources => Path.Combine(DataFixture.ContentFolder, "Resources");

    [Fact]
    public void EveryEffectTheGameNamesHasItsPackagedSound()
    {
        // Names are found by pattern in the source text, so only literal names are seen. Besides
        // calls and constants, the pattern takes an sfx_ name between the ? and : of a
        // conditional, and it skips constants with KEY after SOUND or SFX.
        var source = Path.Combine(DataFixture.ContentFolder, "..", "src", "Velmor.Game");
        var named = Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .SelectMany(f => NamedSound().Matches(File.ReadAllText(f)).Select(m => m.Groups["name"].Value))
            .ToHashSet(StringComparer.Ordinal);

        // Cell layers and obstacles play under their kind's name when they go.
        named.UnionWith(Enum.GetNames<ElementType>().Where(n => n != nameof(ElementType.None)));
        named.UnionWith(Enum.GetNames<SpecialBlockType>());
        // A name known to be in use shows that the search found something. With a wrong folder or
        // pattern, the checks below would have fewer names to test and could pass for nothing.
        Assert.Contains("gameplay_CandyMatch", named);

        var missing = named.Where(n => !File.Exists(Path.Combine(Resources, "Audios", "SFX", n + ".wav"))).Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "No sound for: " + string.Join(", ", missing));
        // This runs one way: a named sound must have an effect, but an effect that nothing names
        // is accepted.
        Assert.Empty(named.Except(SoundsStep.Effects.Keys));
    }

    /// <summary>
    /// The flag tells the test which table, renderer and folder belong to the name: false for an
    /// effect, true for a theme.
    /// </summary>
    public static TheoryData<string, bool> Sounds()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in SoundsStep.Effects.Keys)
        {
            data.Add(name, false);
        }

        foreach (var name in SoundsStep.Themes.Keys)
        {
            data.Add(name, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void EachPackagedSoundIsTheOneTheToolMakesAndPlaysCleanly(string name, bool music)
    {
        var bytes = music
            ? SoundsStep.Wav(SoundsStep.RenderTheme(SoundsStep.Themes[name]), SoundsStep.MUSIC_RATE)
            : SoundsStep.Wav(SoundsStep.Render(SoundsStep.Effects[name]));
        var path = Path.Combine(Resources, "Audios", music ? "Music" : "SFX", name + ".wav");
        Assert.True(File.Exists(path), path);
        // The comparison is byte for byte, so a change to the synthesis needs the packaged files
        // written again, and rendering must give the same bytes each time.
        Assert.Equal(bytes, File.ReadAllBytes(path));

        // A mono 16-bit PCM file whose header states its own length.
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size field leaves out its own first 8 bytes, so a file of 1044 bytes states
        // 1036.
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 20));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        var rate = BitConverter.ToInt32(bytes, 24);
        // Offset 40 holds the data length in bytes, and two bytes make one sample. Samples start
        // at 44 and are scaled to the range from -1 to 1, so 16384 becomes 0.5.
        var samples = Enumerable.Range(0, BitConverter.ToInt32(bytes, 40) / 2).Select(i => BitConverter.ToInt16(bytes, 44 + (i * 2)) / 32768f).ToArray();
        var seconds = (float)samples.Length / rate;
        Assert.InRange(seconds, music ? 8f : 0.05f, music ? 30f : 1.5f);

        // Audible, never clipped, and silent at both ends, so no effect starts or stops on a click and a loop joins cleanly.
        Assert.InRange(samples.Max(MathF.Abs), 0.05f, 0.91f);
        Assert.InRange(MathF.Abs(samples[^1]), 0f, 0.01f);
        Assert.InRange(MathF.Abs(samples[0]), 0f, 0.05f);
    }

    [Fact]
    public void TheSoundsStayAFewMegabytes()
    {
        var total = Directory.EnumerateFiles(Path.Combine(Resources, "Audios"), "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        // The lower bound of 1 makes an empty folder fail, and the upper one is 3,145,728 bytes.
        Assert.InRange(total, 1, 3L * 1024 * 1024);
    }

    // PlaySound("name"... and the constants naming a sound (CLICK_SFX = "sfx_tap", _clickSFX = "sfx_tap").
    [GeneratedRegex("""(PlaySound\(\s*"(?<name>[A-Za-z0-9_]+)"|(SOUND|SFX)(?!\w*KEY)\w*\s*=\s*"(?<name>[A-Za-z0-9_]+)"|\?\s*"(?<name>sfx_[a-z_]+)"\s*:)""")]
    private static partial Regex NamedSound();
}
