/*
 * Checks how the server judges an uploaded save, first through its functions and then over HTTP.
 * The first class passes compressed content to CheckSaveUpload and plain dates to
 * IsOlderThanStored, without a server. The second starts a server for each test and uploads chains
 * of saves. Every accepted upload returns a filedate, which the next save carries as its
 * CloudsaveTimestamp, the date of the copy it was built on. Replays then break that chain on
 * purpose, and the stored bytes show which upload won.
 */
using System.IO.Compression;
using System.Net;
using System.Text;
using Velmor.Server.Backend;

namespace Velmor.Tests.Backend;

/// <summary>The server's check of an uploaded save, which reads the content as it inflates.</summary>
public sealed class SaveUploadCheckTests
{
    /// <summary>
    /// The budget limits the inflated size, not the uploaded one. The 40,000-member save inflates
    /// to about 940 KB and stays well below it.
    /// </summary>
    private const long BUDGET = 8L * 1024 * 1024;

    private static byte[] Gzip(byte[] content)
    {
        using var buffer = new MemoryStream();
        // The gzip stream has to be closed before the buffer is read, or the compressed data would
        // lack its end.
        using (var gzip = new GZipStream(buffer, CompressionLevel.Fastest, true))
        {
            gzip.Write(content);
        }

        return buffer.ToArray();
    }

    private static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A save of many small members, larger than one inflate window, so tokens straddle the windows.</summary>
    private static string ManyMembers(int count) =>
        "{\"CloudsaveTimestamp\":1700000123," + string.Join(',', Enumerable.Range(0, count).Select(i => $"\"m{i}\":\"v{i}\\u00e9\"")) + "}";

    /// <summary>
    /// The content is a function, so the large texts are built when a case runs and not when the
    /// cases are listed. A null problem means the upload is accepted, and the last value is the
    /// base date, which is 0 unless the outermost object has one. A repeated key is refused within
    /// one object but allowed in two different ones. In the UTF-8 case 0xC3 opens a two-byte
    /// character that 0x28 cannot complete. The depth case nests 80 lists inside the object.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string?, long> Cases => new()
    {
        { "a small save and its base date", () => Text("{\"SaveVersion\":1,\"CloudsaveTimestamp\":1700000000}"), null, 1700000000 },
        { "no base date", () => Text("{\"SaveVersion\":1}"), null, 0 },
        { "a nested base date is not the save's", () => Text("{\"a\":{\"CloudsaveTimestamp\":5}}"), null, 0 },
        { "a save larger than one window", () => Text(ManyMembers(40_000)), null, 1700000123 },
        { "a long text within the token limit", () => Text("{\"a\":\"" + new string('x', 700_000) + "\"}"), null, 0 },
        { "a text above the token limit", () => Text("{\"a\":\"" + new string('x', BackendApi.MAX_SAVE_TOKEN_BYTES + 10) + "\"}"), "not a save", 0 },
        { "a bomb past the budget", () => [.. Text("{\"a\":["), .. Enumerable.Repeat((byte)' ', (int)BUDGET + 10)], "save too large once inflated", 0 },
        { "a lone surrogate escape", () => Text("{\"a\":\"\\ud800\"}"), "not a save", 0 },
        { "a lone surrogate escape in a name", () => Text("{\"\\udc00\":1}"), "not a save", 0 },
        { "invalid UTF-8 in a text", () => [.. Text("{\"a\":\""), 0xC3, 0x28, .. Text("\"}")], "not a save", 0 },
        { "duplicate keys deep inside", () => Text("{\"a\":{\"b\":1,\"b\":2}}"), "not a save", 0 },
        { "the same key in two objects", () => Text("{\"a\":{\"b\":1},\"c\":{\"b\":2}}"), null, 0 },
        { "a second value after the object", () => Text("{\"a\":1}{\"b\":2}"), "not a save", 0 },
        { "an unfinished object", () => Text("{\"a\":1"), "not a save", 0 },
        { "a list, not an object", () => Text("[1,2]"), "not a save", 0 },
        { "nesting past the depth limit", () => Text("{\"a\":" + new string('[', 80) + new string(']', 80) + "}"), "not a save", 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnUploadIsCheckedAsItInflates(string name, Func<byte[]> content, string? problem, long baseDate)
    {
        var check = BackendApi.CheckSaveUpload(Gzip(content()), BUDGET);

        // The failure message names the case and writes a null problem as "accepted", which a
        // plain equality check would not do.
        Assert.True(problem == check.Problem, $"{name}: expected {problem ?? "accepted"}, got {check.Problem ?? "accepted"}");
        Assert.Equal(baseDate, check.CloudsaveTimestamp);
    }

    /// <summary>
    /// In these rows an upload is older exactly when its base lies before the stored copy's base.
    /// With a stored base of 50, an upload based on 50 passes although the stored date is 100. With
    /// a stored base of 80, the same upload is older.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, false)]
    [InlineData(100, 100, 50, false)]
    [InlineData(150, 100, 50, false)]
    [InlineData(50, 100, 50, false)]
    [InlineData(50, 100, 80, true)]
    [InlineData(0, 100, 50, true)]
    public void AnUploadBuiltOnAnOlderCopyThanTheStoredOneIsOlder(long uploadBase, long storedDate, long storedBase, bool older) =>
        Assert.Equal(older, BackendApi.IsOlderThanStored(uploadBase, storedDate, storedBase));
}

/// <summary>Replays of older uploads against the stored copy.</summary>
public sealed class CloudCopyReplayTests : IAsyncLifetime
{
    private BackendTestServer server = null!;

    public async Task InitializeAsync() => server = await BackendTestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// The base date is the filedate of the copy this save was built on, with 0 for a first upload.
    /// The level makes the contents differ.
    /// </summary>
    private static byte[] Save(long baseDate, int level) => BackendTestServer.Gzip($"{{\"SaveVersion\":1,\"CloudsaveTimestamp\":{baseDate},\"level\":{level}}}");

    private async Task<long> UploadAsync(string cookie, byte[] save, HttpStatusCode expected, bool replace = false)
    {
        using var reply = await server.UploadSaveAsync(cookie, save, replace: replace);
        await server.AssertStatusAsync(expected, reply);
        // Only an accepted reply is parsed for its filedate. A refused one gives -1, which must
        // not be used as the base of a later save.
        return expected == HttpStatusCode.OK ? (await BackendTestServer.JsonOf(reply))["filedate"]!.GetValue<long>() : -1;
    }

    [Fact]
    public async Task AReplayedOlderUploadDoesNotRollTheCopyBackUnlessTheDeviceReplacesItOnPurpose()
    {
        var player = await server.NewPlayerAsync();
        var first = Save(0, 1);
        var firstDate = await UploadAsync(player.Cookie, first, HttpStatusCode.OK);
        var second = Save(firstDate, 2);
        var secondDate = await UploadAsync(player.Cookie, second, HttpStatusCode.OK);
        var third = Save(secondDate, 3);
        await UploadAsync(player.Cookie, third, HttpStatusCode.OK);

        // The stored third save is based on secondDate. The replays are based on 0 and firstDate,
        // so both lie before it and are refused.
        await UploadAsync(player.Cookie, first, HttpStatusCode.Conflict);
        await UploadAsync(player.Cookie, second, HttpStatusCode.Conflict);
        // Comparing the compressed bytes shows that neither refused upload touched the stored
        // copy.
        Assert.Equal(third, server.Backend.Store.ReadSave(player.TarnId)!.Value.Bytes);

        // The account switch puts an older copy back on purpose.
        await UploadAsync(player.Cookie, first, HttpStatusCode.OK, replace: true);
        Assert.Equal(first, server.Backend.Store.ReadSave(player.TarnId)!.Value.Bytes);
    }

    [Fact]
    public async Task ADeviceThatMissedTheAnswerToItsLastUploadStillUploads()
    {
        var player = await server.NewPlayerAsync();
        var firstDate = await UploadAsync(player.Cookie, Save(0, 1), HttpStatusCode.OK);
        await UploadAsync(player.Cookie, Save(firstDate, 2), HttpStatusCode.OK);

        // The answer to level 2 was lost: the device still builds on the first copy's date.
        var later = Save(firstDate, 3);
        // The stored copy is also based on firstDate, so the two bases are equal and the upload is
        // not older. Requiring the stored copy's own date as the base would lock this device out.
        await UploadAsync(player.Cookie, later, HttpStatusCode.OK);
        Assert.Equal(later, server.Backend.Store.ReadSave(player.TarnId)!.Value.Bytes);
    }
}
