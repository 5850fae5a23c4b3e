/*
 * Checks over real HTTP which texture paths the asset server answers and what a batch reply
 * contains. A batch request carries its picture names as a percent-encoded JSON array in the path,
 * and the reply is a gzipped tar that is unpacked in memory. The server comes from
 * AssetServerHarness, and its BaseUrl must end with a slash because paths are appended directly.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Net;
using Velmor.Assets;

namespace Velmor.Tests.Assets;

/// <summary>The stand-in server's texture endpoints: what a batch may hold and what is never answered.</summary>
public sealed class TextureEndpointTests : AssetServerHarness
{
    /// <summary>
    /// The '#' belongs to the name. Unescaped it would start a URI fragment and never reach the
    /// server, hence %23 in the request paths.
    /// </summary>
    private const string PICTURE = "6101_326_256_png#1/picture.png";
    private const string THUMBNAIL = "6101_326_256_png#1/thumbnail.png";

    // request path after the base URL, expected status
    [Theory]
    [InlineData("getpublictargzfiles/not-json", HttpStatusCode.BadRequest)]
    [InlineData("getpublictargzfiles/%5B%5D", HttpStatusCode.BadRequest)]
    [InlineData("getpublictargzfiles/%5B%22..%2F..%2Fdata%2Fsecret%22%5D", HttpStatusCode.NotFound)]
    [InlineData("getpublictargzfiles/%5B%229999_326_256_png%231%2Fpicture.png%22%5D", HttpStatusCode.NotFound)]
    [InlineData("shopimgnthumb/3/6101_326_256_png%231/..%2F..%2Fcustom_options.json", HttpStatusCode.NotFound)]
    [InlineData("shopimgnthumb/3/custom_options.json", HttpStatusCode.NotFound)]
    [InlineData("shopimgnthumb/3/6101_326_256_png%231/picture.png", HttpStatusCode.OK)]
    public async Task OnlyTexturePathsOfTheServedTexturesAreAnswered(string path, HttpStatusCode expected)
    {
        using var client = new HttpClient();
        // An empty list (%5B%5D) is a bad request, while a well-formed list that names nothing
        // served is not found.
        using var reply = await client.GetAsync(new Uri(server.BaseUrl + path));
        Assert.Equal(expected, reply.StatusCode);
    }

    [Fact]
    public async Task ABatchHoldsTheAskedForServedPicturesAndNoMoreThanTenMayBeAsked()
    {
        using var client = new HttpClient();
        var names = new[] { PICTURE, THUMBNAIL, "9999_326_256_png#1/picture.png" };
        var bytes = await client.GetByteArrayAsync(new Uri(server.BaseUrl + ElementTextures.BATCH_ENDPOINT + "/" + Uri.EscapeDataString(System.Text.Json.JsonSerializer.Serialize(names))));

        var entries = new List<string>();
        using (var reader = new TarReader(new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress)))
        {
            while (reader.GetNextEntry() is { } entry)
            {
                entries.Add(entry.Name);
            }
        }

        // The unknown third name is left out without failing the batch, and the rest keep the
        // order they were asked in.
        Assert.Equal([PICTURE, THUMBNAIL], entries);

        // Eleven entries hold only two distinct names, so the limit of ten counts repeated names
        // too.
        var eleven = Enumerable.Repeat(PICTURE, 11).Select((n, i) => i % 2 == 0 ? PICTURE : THUMBNAIL);
        using var tooMany = await client.GetAsync(new Uri(server.BaseUrl + ElementTextures.BATCH_ENDPOINT + "/" + Uri.EscapeDataString(System.Text.Json.JsonSerializer.Serialize(eleven))));
        Assert.Equal(HttpStatusCode.BadRequest, tooMany.StatusCode);
    }
}
