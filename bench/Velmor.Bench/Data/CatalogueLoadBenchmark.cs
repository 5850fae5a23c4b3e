using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Velmor.API;

namespace Velmor.Bench.Data;

/// <summary>
/// The element catalogue read from the device folder ("elementinfos_en.json") by the entity store, against the
/// floor of the same file read from disk and parsed by <see cref="JsonDocument"/>. The catalogues are made in the
/// set-up from the repository's sample, entry by entry with new ids, names and display names: one of the sample's
/// own size, one of 5,000 and one of 50,000 elements. The ratio should stay the same as the catalogue grows.
/// </summary>
[MemoryDiagnoser]
public class CatalogueLoadBenchmark
{
    private string folder = string.Empty;
    private string file = string.Empty;

    /// <summary>0 stands for the sample's own number of elements.</summary>
    [Params(0, 5_000, 50_000)]
    public int Elements { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var content = Velmor.Engine.Application.FindContentFolder(null, null, out _) ?? throw new InvalidOperationException("content folder not found");
        var sample = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "data", "elementinfos_en.json")))!.AsArray();
        folder = Path.Combine(Path.GetTempPath(), "velmor-bench-catalogue", Elements.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(Path.Combine(folder, "JSON"));
        file = Path.Combine(folder, "JSON", "elementinfos_en.json");
        File.WriteAllText(file, Generate(sample, Elements == 0 ? sample.Count : Elements).ToJsonString());
    }

    [Benchmark(Baseline = true)]
    public int JsonDocumentFloor()
    {
        var bytes = File.ReadAllBytes(file);
        using var document = JsonDocument.Parse(bytes);
        return document.RootElement.GetArrayLength();
    }

    [Benchmark]
    public int LoadElementFile()
    {
        // The worker's part runs on this thread, as the floor does: a pump spinning beside a worker would only
        // take a core from it.
        var entities = new APIEntities { PersistentDataPath = folder, ErrorOutput = TextWriter.Null, RunOnWorker = RunHere };
        Pump(entities.LoadElementFile());
        return entities.ElementsInfo!.Count;
    }

    /// <summary>
    /// A catalogue of <paramref name="count"/> elements: the sample's entries in turn, each with an id, an internal
    /// name and an English display name of its own (a real catalogue repeats none of them).
    /// </summary>
    internal static JsonArray Generate(JsonArray sample, int count)
    {
        var catalogue = new JsonArray();
        for (var i = 0; i < count; i++)
        {
            var copy = sample[i % sample.Count]!.DeepClone();
            if (i >= sample.Count)
            {
                copy["id"] = 100_000 + i;
                copy["name"] = $"element_{i}";
                if (copy["names"] is JsonObject names)
                {
                    names["en"] = $"Element number {i}";
                }
            }

            catalogue.Add(copy);
        }

        return catalogue;
    }

    private static Task RunHere(Action work)
    {
        work();
        return Task.CompletedTask;
    }

    private static void Pump(IEnumerator routine)
    {
        while (routine.MoveNext())
        {
        }
    }
}
