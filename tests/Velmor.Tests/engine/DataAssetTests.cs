/*
 * Checks that Resources.Load turns JSON files under Resources into objects of the requested type.
 * The constructor writes one readable and one mistyped file, and each test starts an engine on
 * that content folder. A bad file gives null and a log line, whereas a type for which no reader
 * can be built makes PrepareDataAsset throw.
 */
using Velmor.Engine;

namespace Velmor.Tests.Engine;

public sealed class DataAssetTests : IDisposable
{
    private readonly string content = Path.Combine(Path.GetTempPath(), "velmor-assets-" + Guid.NewGuid().ToString("N"));

    public DataAssetTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "Resources", "Settings"));
        // Holds a member that Tuning lacks and a trailing comma; the reader must accept both.
        File.WriteAllText(Path.Combine(content, "Resources", "Settings", "Tuning.json"), "{ \"Speed\": 2.5, \"Names\": [\"a\", \"b\"], \"Unknown\": true, }");
        // Well-formed JSON, but a string cannot be read into the float Speed, so it fails by type
        // and not by syntax.
        File.WriteAllText(Path.Combine(content, "Resources", "Settings", "Broken.json"), "{ \"Speed\": \"fast\" }");
    }

    [Fact]
    public void DataAssetsAreReadAsTheAskedForTypeAndBadOnesAreLoggedNotThrown()
    {
        using var engine = TestEngine.Start(contentPath: content);

        var tuning = Resources.Load<Tuning>("Settings/Tuning");
        Assert.NotNull(tuning);
        Assert.Equal(2.5f, tuning.Speed);
        Assert.Equal(["a", "b"], tuning.Names);
        Assert.Same(tuning, Resources.Load<Tuning>("Settings/Tuning"));

        Assert.Null(Resources.Load<Tuning>("Settings/Broken"));
        Assert.True(engine.Log.Contains("Resource 'Settings/Broken' is not a valid Tuning"));
        Assert.Null(Resources.Load<Tuning>("Settings/Missing"));
        // The same path still loads as text after failing as Tuning, so the failure does not block
        // the file for other types.
        Assert.Equal("{ \"Speed\": \"fast\" }", Resources.Load<TextAsset>("Settings/Broken")!.Text);
    }

    [Fact]
    public async Task AReaderBuiltAheadOnAWorkerReadsTheAssetAsALoadWouldAndAnUnreadableTypeSaysSo()
    {
        using var engine = TestEngine.Start(contentPath: content);

        // Builds the reader off the main thread and waits for it, so the load below runs after the
        // preparation is complete.
        await Task.Run(() => Resources.PrepareDataAsset(typeof(Tuning)));
        var tuning = Resources.Load<Tuning>("Settings/Tuning");

        Assert.NotNull(tuning);
        Assert.Equal(2.5f, tuning.Speed);
        Assert.Equal(["a", "b"], tuning.Names);
        Assert.Null(Resources.Load<Tuning>("Settings/Broken"));
        Assert.True(engine.Log.Contains("Resource 'Settings/Broken' is not a valid Tuning"));

        // Two members under one name: no reader can be built, and the preparation says so instead of hiding it.
        Assert.Throws<InvalidOperationException>(() => Resources.PrepareDataAsset(typeof(Clashing)));
        Assert.Throws<ArgumentNullException>(() => Resources.PrepareDataAsset(null!));
    }

    /// <summary>
    /// Needs no existence check, because the constructor has created the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(content, true);

    private sealed class Clashing
    {
        public int A { get; set; }

        [System.Text.Json.Serialization.JsonPropertyName("A")]
        public int B { get; set; }
    }

    private sealed class Tuning
    {
        public float Speed { get; set; }

        /// <summary>
        /// A public field, not a property. System.Text.Json skips fields by default, so the
        /// assertions on Names also show that the reader includes them.
        /// </summary>
        public List<string> Names = [];
    }
}
