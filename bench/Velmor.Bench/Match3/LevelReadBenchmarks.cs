using BenchmarkDotNet.Attributes;
using Kestrava.Game.Common;
using Velmor.Core;

namespace Velmor.Bench.Match3;

/// <summary>Reading level files: the whole sample set, and one 9 x 9 level (the per-level cost).</summary>
[MemoryDiagnoser]
public class LevelReadBenchmarks
{
    private string[] samples = [];
    private string nineByNine = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        var folder = Path.Combine(Velmor.Engine.Application.FindContentFolder(null, null, out _) ?? throw new InvalidOperationException("content folder not found"), "levels");
        samples = Directory.GetFiles(folder, "level_*.json").OrderBy(p => p, StringComparer.Ordinal).Select(File.ReadAllText).ToArray();
        nineByNine = File.ReadAllText(Path.Combine(folder, "level_010.json"));
    }

    [Benchmark]
    public int ReadAllSampleLevels()
    {
        var cells = 0;
        foreach (var text in samples)
        {
            cells += FileUtils.LoadJsonFromString<Level>(new KitJsonSerializer(), text, "sample").tiles.Count;
        }

        return cells;
    }

    /// <summary>Baseline: parsing the same text into a JSON document without building the level.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = 10_000)]
    public int ParseNineByNineDocumentOnly()
    {
        var length = 0;
        for (var i = 0; i < 10_000; i++)
        {
            using var document = System.Text.Json.JsonDocument.Parse(nineByNine);
            length += document.RootElement.GetProperty("tiles").GetArrayLength();
        }

        return length;
    }

    /// <summary>One 9 x 9 level read 10,000 times; divide the mean by 10,000 for the time per level.</summary>
    [Benchmark(OperationsPerInvoke = 10_000)]
    public int ReadNineByNineLevel()
    {
        var cells = 0;
        for (var i = 0; i < 10_000; i++)
        {
            cells += FileUtils.LoadJsonFromString<Level>(new KitJsonSerializer(), nineByNine, "level_010.json").tiles.Count;
        }

        return cells;
    }
}
