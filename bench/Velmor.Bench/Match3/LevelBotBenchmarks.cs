using BenchmarkDotNet.Attributes;
using Velmor.Bot;
using Velmor.Engine;

namespace Velmor.Bench.Match3;

/// <summary>
/// The headless level bot playing one sample level from its file to its end on one seed, as its table does (one
/// board for every game, the engine on the fake clock). Levels per second of the bot are 1 / the mean.
/// <c>Level</c> picks a plain level (level_001: a colour goal) and one with layers, crates and specials (level_004).
/// </summary>
[MemoryDiagnoser]
public class LevelBotBenchmarks
{
    private TestEngine engine = null!;
    private LevelBot bot = null!;
    private string json = "";

    [Params("level_001.json", "level_004.json")]
    public string Level { get; set; } = "level_001.json";

    [GlobalSetup]
    public void Setup()
    {
        var folder = LevelTable.FindLevelsFolder(null) ?? throw new InvalidOperationException("no content/levels folder found");
        json = File.ReadAllText(Path.Combine(folder, Level));
        engine = TestEngine.Start();
        bot = new LevelBot(1);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public int PlayOneLevel()
    {
        var game = bot.Play(json, engine, 7);
        return game.Score + game.Swaps;
    }
}
