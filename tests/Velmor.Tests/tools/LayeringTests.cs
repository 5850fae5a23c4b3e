namespace Velmor.Tests.Tools;

/// <summary>
/// The folders of the game use each other one way: a folder uses its own layer and the layers below it, never one
/// above (the order is written in docs/services.md). Read from the compiled game, so every use counts, in code and
/// in signatures alike.
/// </summary>
public sealed class LayeringTests
{
    /// <summary>Bottom to top (the engine, its own assembly, is under all of them).</summary>
    private static readonly string[][] Layers =
    [
        ["core"],
        ["data"],
        ["backend", "assets", "ui"],
        ["activities", "analytics", "characters", "city", "events", "match3", "missions", "rewards", "shop", "tutorials"],
        ["boot"],
    ];

    /// <summary>
    /// The uses against the order that are still there, one line per folder with its reason. The list only
    /// shrinks: a folder named here that no longer uses the other fails the test until it is taken out.
    /// </summary>
    private static readonly (string From, string[] To, string Reason)[] Allowed =
    [
        ("core", ["activities", "city", "missions", "rewards", "shop"], "the game's event hubs (GameEvents, SystemEvents, the notifications) carry the subsystems' objects as their payloads"),
        ("data", ["activities", "analytics", "assets", "backend", "characters", "city", "events", "match3", "missions", "rewards", "shop", "tutorials", "ui"], "the catalogue (BalanceData) and the save (ProfileData) hold every subsystem's definitions and saved state; the service set, the wallet and inventory screens and the economy's templates still sit in data"),
        ("backend", ["analytics", "match3", "missions", "tutorials"], "the service set holds the match-3 flow's and the missions' hosts and the scripted scenes, and the service reports its start to analytics"),
        ("assets", ["events", "match3"], "the asset start-up downloads the live events' rewards and the match-3 levels through their managers"),
        ("ui", ["match3", "shop"], "the screen manager's own calls take the level entry, the reward widget and the purchase popup, and the animation data read match-3 element assets"),
    ];

    private static readonly Lazy<FolderDependencies> Game = new(() =>
        FolderDependencies.Read(Path.Combine(AppContext.BaseDirectory, "Velmor.Game.dll"), "Velmor.Game"));

    private static int LayerOf(string folder) => Array.FindIndex(Layers, l => l.Contains(folder));

    [Fact]
    public void EveryFolderOfTheGameHasItsLayerAndTheReaderSeesThem()
    {
        Assert.Equal(Layers.SelectMany(l => l).Order(StringComparer.Ordinal), Game.Value.Folders);

        // Uses the reader must find: a base type, a call in a method body, a field of another folder's type.
        Assert.Contains("Velmor.City.GridElement -> Velmor.Core.GameEvents", Game.Value.Edges[("city", "core")]);
        Assert.Contains(Game.Value.Edges[("boot", "backend")], u => u.StartsWith("Velmor.Boot.CompositionRoot -> ", StringComparison.Ordinal));
    }

    [Fact]
    public void NoFolderUsesALayerAboveItsOwnOutsideTheAllowedList()
    {
        var against = Game.Value.Edges
            .Where(e => LayerOf(e.Key.To) > LayerOf(e.Key.From))
            .Where(e => !Allowed.Any(a => a.From == e.Key.From && a.To.Contains(e.Key.To)))
            .Select(e => $"{e.Key.From} -> {e.Key.To}: {string.Join("; ", e.Value.Take(5))}")
            .ToList();
        Assert.Empty(against);
    }

    [Fact]
    public void EveryAllowedUseIsStillThere()
    {
        Assert.All(Allowed, a => Assert.False(string.IsNullOrWhiteSpace(a.Reason)));
        var gone = Allowed
            .SelectMany(a => a.To.Select(to => (a.From, To: to)))
            .Where(e => !Game.Value.Edges.ContainsKey(e) || LayerOf(e.To) <= LayerOf(e.From))
            .Select(e => $"{e.From} -> {e.To}")
            .ToList();
        Assert.Empty(gone);
    }
}
