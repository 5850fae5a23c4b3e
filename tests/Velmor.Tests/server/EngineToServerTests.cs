/*
 * Sends the engine's WebRequest to a GameServer started for the test: a post, a file download, an
 * unknown path and a stopped server. Setup writes the folders under a unique temporary root before
 * the server starts, and teardown stops the server before deleting them. A test starts an engine,
 * sends the request and runs the engine until it is done; the result, code and text are read after
 * that.
 */
using System.Globalization;
using System.Text.Json;
using Velmor.Engine;
using Velmor.Server;

namespace Velmor.Tests.Server;

/// <summary>The engine's own HTTP layer against the local server, as local play uses it.</summary>
public sealed class EngineToServerTests : IAsyncLifetime
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "velmor-e2s-" + Guid.NewGuid().ToString("N"));
    private readonly GameServer server = new();
    private string baseUrl = string.Empty;

    public async Task InitializeAsync()
    {
        // A content folder without game-data sources: the served folder is served as it stands.
        Directory.CreateDirectory(Path.Combine(root, "content"));
        Directory.CreateDirectory(Path.Combine(root, "served"));
        // The cast wraps at 256, so the bytes repeat 0 to 255; byte 300 is 44. At 70,000 bytes the
        // file is larger than one 64 KiB block.
        await File.WriteAllBytesAsync(Path.Combine(root, "served", "blob.bin"), Enumerable.Range(0, 70_000).Select(i => (byte)i).ToArray());
        baseUrl = await server.StartAsync(new GameServerOptions { ContentFolder = Path.Combine(root, "content"), ServedFolder = Path.Combine(root, "served"), DataFolder = Path.Combine(root, "data") });
    }

    public async Task DisposeAsync()
    {
        // The server must stop before its folders are deleted, so that it no longer uses the files
        // in them.
        await server.StopAsync();
        Directory.Delete(root, true);
    }

    [Fact]
    public void AGameTimePostWithNoBodyGivesTheTimeAndADateHeaderOfTheSameMoment()
    {
        // The engine's data path lies under the test's root, so whatever it writes is removed with
        // the rest.
        using var engine = TestEngine.Start(dataPath: Path.Combine(root, "game"));
        using var request = WebRequest.Post(baseUrl + "gametime", string.Empty, "application/json");
        request.SendWebRequest();

        Assert.True(engine.RunUntilDone(request));
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        using var json = JsonDocument.Parse(request.Text);
        Assert.True(json.RootElement.GetProperty("result").GetBoolean());
        var time = DateTimeOffset.FromUnixTimeSeconds(json.RootElement.GetProperty("time").GetInt64());
        var date = DateTimeOffset.ParseExact(request.GetResponseHeader("date")!, "R", CultureInfo.InvariantCulture);
        // Both values have whole-second precision. Exact equality asks that body and header come
        // from the same moment, since two clock readings could fall on either side of a second.
        Assert.Equal(time, date);
    }

    [Fact]
    public void AServedFileDownloadsToDiskWhole()
    {
        using var engine = TestEngine.Start(dataPath: Path.Combine(root, "game"));
        var target = Path.Combine(root, "game", "blob.bin");
        using var request = WebRequest.Get(baseUrl + "files/blob.bin");
        request.DownloadToFile(target);
        request.SendWebRequest();

        Assert.True(engine.RunUntilDone(request));
        // Checked with a message first, so a failed download reports its result, code and error
        // and not just a missing file.
        Assert.True(request.Result == WebRequestResult.Success, $"{request.Result} {request.ResponseCode} {request.Error}");
        Assert.Equal(File.ReadAllBytes(Path.Combine(root, "served", "blob.bin")), File.ReadAllBytes(target));
    }

    [Fact]
    public async Task AStoppedServerIsAConnectionErrorAndAnUnknownPathA404()
    {
        using var engine = TestEngine.Start(dataPath: Path.Combine(root, "game"));
        using var missing = WebRequest.Get(baseUrl + "no/such/endpoint");
        missing.SendWebRequest();
        Assert.True(engine.RunUntilDone(missing));
        // The server did answer here, so the result is a protocol error that carries the status
        // code.
        Assert.Equal((WebRequestResult.ProtocolError, 404L), (missing.Result, missing.ResponseCode));

        var url = baseUrl;
        // Teardown stops the server again after this test, so StopAsync has to accept a second
        // call.
        await server.StopAsync();
        using var refused = WebRequest.Post(url + "gametime", string.Empty, "application/json");
        refused.SendWebRequest();
        Assert.True(engine.RunUntilDone(refused));
        // Nothing answers at the old address any more, so the failure is one of connection and not
        // of status.
        Assert.Equal(WebRequestResult.ConnectionError, refused.Result);
    }
}
