/*
 * Asks a running GameServer for game data over HTTP and checks both what it serves and what it
 * refuses. The content comes from the shared data fixture, while the served and data folders lie
 * under a unique temporary root. This class puts nothing in the served folder itself, so the files
 * found there come from the server's start. Teardown stops the server, then the client, and
 * deletes the root last.
 */
using System.Net;
using System.Text.Json;
using Velmor.API;
using Velmor.Server;
using Velmor.Tests.Data;

namespace Velmor.Tests.Server;

public sealed class GameDataEndpointsTests : IAsyncLifetime
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "velmor-gamedata-" + Guid.NewGuid().ToString("N"));
    private readonly GameServer server = new();
    /// <summary>
    /// The timeout turns a server that never replies into a failed test after ten seconds.
    /// </summary>
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private string baseUrl = string.Empty;

    public async Task InitializeAsync()
    {
        baseUrl = await server.StartAsync(new GameServerOptions
        {
            ContentFolder = DataFixture.ContentFolder,
            ServedFolder = Path.Combine(root, "served"),
            DataFolder = Path.Combine(root, "data"),
        });
    }

    public async Task DisposeAsync()
    {
        await server.StopAsync();
        http.Dispose();
        Directory.Delete(root, true);
    }

    [Fact]
    public async Task AFreshServerServesTheChecksummedFormWithItsDate()
    {
        using var dateReply = await http.GetAsync(baseUrl + "gamefiledate/custom_options.json");
        Assert.Equal(HttpStatusCode.OK, dateReply.StatusCode);
        using var date = JsonDocument.Parse(await dateReply.Content.ReadAsStringAsync());
        Assert.True(date.RootElement.GetProperty("result").GetBoolean());
        var fileDate = date.RootElement.GetProperty("filedate").GetInt64();
        Assert.True(fileDate > 0);

        using var file = await http.GetAsync(baseUrl + "getpublicfile/3/custom_options.json");
        Assert.Equal(HttpStatusCode.OK, file.StatusCode);
        // The date must agree between the two endpoints: the number in the JSON reply equals the
        // header sent with the file, compared as culture-free text.
        Assert.Equal(fileDate.ToString(System.Globalization.CultureInfo.InvariantCulture), file.Headers.GetValues("X-File-Date").Single());
        var bytes = await file.Content.ReadAsByteArrayAsync();
        // The checksum covers the bytes as sent, so it is tested with the fixture's salt before
        // they are decoded to JSON.
        Assert.True(GameDataFile.HasValidCrc(bytes, DataFixture.Salt));
        Assert.Equal(7, Velmor.API.Options.CustomOptions.FromJson(GameDataFile.DecodeJson(bytes))!.ReferenceLevelWidth);

        // This file is parsed directly, without DecodeJson: it is served as plain JSON, unlike
        // custom_options.json above.
        using var plain = await http.GetAsync(baseUrl + "getpublicfile/3/localization.json");
        Assert.Equal("Old town", JsonDocument.Parse(await plain.Content.ReadAsStringAsync()).RootElement.GetProperty("zone_1_name").GetProperty("en").GetString());
    }

    [Fact]
    public async Task ElementInfosComeFromTheirOwnEndpoint()
    {
        using var reply = await http.GetAsync(baseUrl + "elementinfos/3/elementinfos_fr.json");
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        var elements = Velmor.API.Element.Elements.FromJson(await reply.Content.ReadAsStringAsync())!;
        Assert.Contains(elements, e => e.Id == 2001);
        // The name exists, as the test above downloads it from getpublicfile, so this 404 shows
        // that the endpoint keeps to its own files.
        using var other = await http.GetAsync(baseUrl + "elementinfos/3/custom_options.json");
        Assert.Equal(HttpStatusCode.NotFound, other.StatusCode);
    }

    /// <summary>
    /// Escaped slashes (%2F) and backslashes (%5C) travel inside one URL segment, so the server
    /// receives them as part of the name. Two cases are plain names that do not exist; they get the
    /// same 404 as the names pointing elsewhere.
    /// </summary>
    [Theory]
    [InlineData("getpublicfile/3/missing.json")]
    [InlineData("getpublicfile/3/..%2F..%2FResources%2FBuildSettings.json")]
    [InlineData("getpublicfile/3/%2E%2E/data/custom_options.json")]
    [InlineData("getpublicfile/3/..%5Cserved%5Cflags.json")]
    [InlineData("gamefiledate/..%2Fserved%2Fflags.json")]
    [InlineData("gamefiledate/nothing.json")]
    [InlineData("getpublicfile/3/%2Fetc%2Fpasswd")]
    public async Task NamesOutsideTheServedFolderAreNotFound(string path)
    {
        using var reply = await http.GetAsync(baseUrl + path);
        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
        var body = await reply.Content.ReadAsStringAsync();
        Assert.DoesNotContain("CRC32_SALT", body, StringComparison.Ordinal);
    }

    [Fact]
    public void FindRefusesNamesThatAreNotPlain()
    {
        // Looks directly at the folder that the server filled during setup, without going through
        // HTTP.
        var files = new Velmor.Server.GameData.GameDataFiles(Path.Combine(root, "served"));
        // Proves that flags.json is there, so the nulls for "../served/flags.json" and
        // "./flags.json", which lead to the same file, are due to the form of the name. An empty
        // name gives null and does not throw.
        Assert.NotNull(files.Find("flags.json"));
        Assert.Null(files.Find("../served/flags.json"));
        Assert.Null(files.Find("./flags.json"));
        Assert.Null(files.Find("/flags.json"));
        Assert.Null(files.Find("a//flags.json"));
        Assert.Null(files.Find(".hidden"));
        Assert.Null(files.Find(""));
    }
}
