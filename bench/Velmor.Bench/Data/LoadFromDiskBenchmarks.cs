/*
 * Times the loading of a full game data folder by APIEntities against a floor that only reads and
 * parses the same files. Setup writes two served folders under the temp path: one built from the
 * repository's sample, the other from sources that ScaleSources has enlarged first. Both go
 * through ContentBuilder, so the loader meets files in their served form. Each category pairs one
 * load with its own floor as baseline, which makes the ratios comparable between the two sizes.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Velmor.API;
using Velmor.ContentTool;
using Velmor.Core;

namespace Velmor.Bench.Data;

/// <summary>
/// The entity store's start load from the device folder: the sample set, and the sample set scaled to 5,000
/// elements (with localization, missions and offers grown alongside). Each run reads, parses on the worker
/// pool and stores every file: the element catalogue, the tuning options and the 23 files of the start load.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
public class LoadFromDiskBenchmarks
{
    private string sampleFolder = string.Empty;
    private string scaledFolder = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        var content = Velmor.Engine.Application.FindContentFolder(null, null, out _) ?? throw new InvalidOperationException("content folder not found");
        var salt = BuildSettings.Get(GameDataFile.SALT_SETTING);
        var root = Path.Combine(Path.GetTempPath(), "velmor-bench-data");
        sampleFolder = Path.Combine(root, "sample");
        scaledFolder = Path.Combine(root, "scaled");
        Build(content, sampleFolder, salt);

        var scaledContent = Path.Combine(root, "scaled-content");
        // Has to run before the second Build, which takes the content folder and finds these
        // sources in its "data" subfolder.
        ScaleSources(Path.Combine(content, "data"), Path.Combine(scaledContent, "data"), 5000);
        Build(scaledContent, scaledFolder, salt);
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("sample")]
    public int SampleSetJsonDocumentFloor() => ParseEveryFile(sampleFolder);

    [Benchmark]
    [BenchmarkCategory("sample")]
    public int SampleSet() => LoadAll(sampleFolder);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("scaled")]
    public int ScaledJsonDocumentFloor() => ParseEveryFile(scaledFolder);

    [Benchmark]
    [BenchmarkCategory("scaled")]
    public int ScaledTo5000Elements() => LoadAll(scaledFolder);

    /// <summary>The floor of a start load: every served file read from disk and parsed by <see cref="JsonDocument"/>.</summary>
    private static int ParseEveryFile(string folder)
    {
        var count = 0;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(folder, "JSON"), "*.json"))
        {
            var bytes = File.ReadAllBytes(file);
            // The header test below reads the byte at HEADER_SIZE, so a file no longer than the
            // header would be indexed past its end.
            if (bytes.Length <= GameDataFile.HEADER_SIZE)
            {
                continue;
            }

            // Checksummed files start with their header, the plain ones (settings) with the JSON itself.
            var start = bytes[GameDataFile.HEADER_SIZE - 1] == GameDataFile.FORMAT_BYTE && bytes[GameDataFile.HEADER_SIZE] is (byte)'{' or (byte)'['
                ? GameDataFile.HEADER_SIZE
                : 0;
            using var document = JsonDocument.Parse(bytes.AsMemory(start));
            // An array of 12 entries adds 12, and any other root adds 1. The sum is returned so
            // that the parsing has a used result.
            count += document.RootElement.ValueKind == JsonValueKind.Array ? document.RootElement.GetArrayLength() : 1;
        }

        return count;
    }

    /// <summary>
    /// Starts with a new store each time, so nothing loaded earlier is reused. The three routines
    /// run one after another, each to its end, and the counts at the end require that both the
    /// elements and the localization were loaded.
    /// </summary>
    private static int LoadAll(string folder)
    {
        var entities = new APIEntities { PersistentDataPath = folder, ErrorOutput = TextWriter.Null };
        Pump(entities.LoadCustomOptions());
        Pump(entities.LoadElementFile());
        Pump(entities.LoadFromDisk());
        return entities.ElementsInfo!.Count + entities.LocalizationFile!.Count;
    }

    /// <summary>
    /// Drives a coroutine without an engine: it drops the yielded values and asks again at once,
    /// spinning while the routine waits for a worker.
    /// </summary>
    private static void Pump(IEnumerator routine)
    {
        while (routine.MoveNext())
        {
        }
    }

    /// <summary>
    /// Writes into the "JSON" subfolder, where ParseEveryFile looks, while LoadAll receives the
    /// parent folder. A failed build throws, so that no benchmark runs on incomplete data.
    /// </summary>
    private static void Build(string content, string persistent, string salt)
    {
        var served = Path.Combine(persistent, "JSON");
        var result = ContentBuilder.Build(content, served, salt, [new GameDataFilesStep()]);
        if (!result.Succeeded)
        {
            throw new InvalidOperationException(string.Join("\n", result.Errors));
        }
    }

    /// <summary>Copies the sources, growing the element catalogue to the given count and the other lists by the same factor.</summary>
    private static void ScaleSources(string from, string to, int elements)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*.json"))
        {
            // Overwriting restores the original sizes on each set-up. Grow works on these copies
            // in place, so without it a repeated run would multiply lists that had already grown.
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
        }

        var catalogue = JsonNode.Parse(File.ReadAllText(Path.Combine(from, "elementinfos_en.json")))!.AsArray();
        // Division rounded up: with 300 sample elements, (5000 + 299) / 300 = 17, so the other
        // lists grow at least as much as the catalogue. An empty catalogue would divide by zero.
        var factor = (elements + catalogue.Count - 1) / catalogue.Count;
        var grown = new JsonArray();
        for (var i = 0; i < elements; i++)
        {
            // Cloned because a JsonNode can have only one parent; adding the source node itself
            // would throw. The new id and name keep the repeated copies distinct.
            var copy = catalogue[i % catalogue.Count]!.DeepClone();
            copy["id"] = 100_000 + i;
            copy["name"] = $"element_{i}";
            grown.Add(copy);
        }

        File.WriteAllText(Path.Combine(to, "elementinfos_en.json"), grown.ToJsonString());
        Grow(to, "narrative.json", factor, (node, i) => node["id"] = $"r{1000 + i}");
        Grow(to, "generic.json", factor, (node, i) => node["id"] = $"g{1000 + i}");
        Grow(to, "packoffers.json", factor, (node, i) => node["offerId"] = 1000 + i);
        Grow(to, "scenes.json", factor, (node, i) => node["id"] = 1000 + i);

        var localization = JsonNode.Parse(File.ReadAllText(Path.Combine(from, "localization.json")))!.AsObject();
        var texts = new JsonObject();
        var entries = localization.ToList();
        for (var i = 0; i < elements; i++)
        {
            // The sample's keys are replaced by key_0 to key_4999, one for each element, while its
            // values repeat in turn.
            texts[$"key_{i}"] = entries[i % entries.Count].Value!.DeepClone();
        }

        File.WriteAllText(Path.Combine(to, "localization.json"), texts.ToJsonString());
    }

    /// <summary>
    /// Repeats the list in the file factor times and writes it back: 7 entries with factor 17
    /// become 119. The callback receives the running index, not the index in the source list, so
    /// repeated entries get different ids; it also picks the id field, which differs between files.
    /// </summary>
    private static void Grow(string folder, string name, int factor, Action<JsonNode, int> rename)
    {
        var path = Path.Combine(folder, name);
        var list = JsonNode.Parse(File.ReadAllText(path))!.AsArray();
        var grown = new JsonArray();
        for (var i = 0; i < list.Count * factor; i++)
        {
            var copy = list[i % list.Count]!.DeepClone();
            rename(copy, i);
            grown.Add(copy);
        }

        File.WriteAllText(path, grown.ToJsonString(new JsonSerializerOptions { WriteIndented = false }));
    }
}
