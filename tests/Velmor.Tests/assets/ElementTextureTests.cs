/*
 * Checks how element pictures get from the server to the device and when they are asked for again.
 * The first class inherits a running server, an engine and the list of sent request paths from its
 * harness. Its tests run StartAssets once to fill the texture folder, then damage, delete or add
 * files, set server faults or clear the sent list, and watch what the next load or start requests
 * and stores. The second class needs no server: it checks the pure rules for folder names,
 * accepted paths, batch sizes and whole PNG files.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Velmor.API;
using Velmor.Assets;
using Velmor.ContentTool;
using Velmor.Core;
using Velmor.Engine;
using Velmor.SDK;
using Velmor.Server.Backend;

namespace Velmor.Tests.Assets;

/// <summary>
/// Downloaded element pictures against the stand-in server: the start-up's batches, the device's density pair, a
/// damaged picture fetched again, a picture the server lacks, retries then the error popup, the one-time purge and a
/// hostile batch.
/// </summary>
public sealed class ElementTextureTests : AssetServerHarness
{
    /// <summary>
    /// The name is built from the element id 6101, the density pair 326 and 256, the type png and
    /// the version 1. It is the folder a device with the default scale uses.
    /// </summary>
    private const string PORTRAIT_FOLDER = "6101_326_256_png#1";

    private static string PortraitPicture => PORTRAIT_FOLDER + "/picture.png";

    /// <summary>The server of these tests holds no picture of the road element (framed in the catalogue).</summary>
    public override async Task InitializeAsync()
    {
        // The base call comes first because the served folder is filled there. The pattern removes
        // element 5101 in every density, so no test can get its picture by changing the scale.
        await base.InitializeAsync();
        foreach (var folder in Directory.GetDirectories(Path.Combine(Served, ElementTexturesStep.SERVED_FOLDER), "5101_*"))
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void AStartFetchesEveryMissingPictureInCappedBatchesAndTheLoadersShowThem()
    {
        Run(AssetDatabase.Instance!.StartAssets(new APIEntities()));

        // A batch request carries its list inside the path, as escaped JSON after the endpoint and
        // a slash. The slice skips both, and the rest is unescaped and parsed back into texture
        // paths.
        var asked = sent.Where(p => p.StartsWith(ElementTextures.BATCH_ENDPOINT + "/", StringComparison.Ordinal))
            .Select(p => JsonSerializer.Deserialize<List<string>>(Uri.UnescapeDataString(p[(ElementTextures.BATCH_ENDPOINT.Length + 1)..]))!)
            .ToList();
        Assert.All(asked, batch => Assert.InRange(batch.Count, 1, ElementTextures.MAX_BATCH_TEXTURES));
        // The expected set is read from the disk and not written out here, so new sample elements
        // are covered too. Backslashes are replaced because requested paths use forward slashes on
        // every platform.
        var served = Directory.GetDirectories(Path.Combine(Served, ElementTexturesStep.SERVED_FOLDER), "*_326_256_png#1")
            .SelectMany(Directory.GetFiles)
            .Select(f => Path.GetRelativePath(Path.Combine(Served, ElementTexturesStep.SERVED_FOLDER), f).Replace('\\', '/'))
            .ToHashSet();
        // The road's element has a frame but this server holds no picture of it: asked for, not sent.
        Assert.Equal(served.Order().Concat(["5101_326_256_png#1/picture.png", "5101_326_256_png#1/thumbnail.png"]).Order(), asked.SelectMany(b => b).Order());
        foreach (var path in served)
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(Served, ElementTexturesStep.SERVED_FOLDER, path)), File.ReadAllBytes(LocalApi.TEXTURES_DIR + path));
        }

        Assert.DoesNotContain(sent, p => p.StartsWith(ElementTextures.SINGLE_ENDPOINT, StringComparison.Ordinal));
        // The images part reaches 1 although two requested files never came: a picture the server
        // does not send must not leave the progress hanging.
        Assert.Equal(1f, AssetDatabase.Instance.DownloadProgress.GetSubProgress(AssetDownloadProgress.IMAGES)!.Progress);

        var picture = AssetDatabase.Instance.GetSpriteLoaderByID(6101, 100f).Load()!;
        var thumbnail = AssetDatabase.Instance.GetThumbnailSpriteLoaderByID(6101, 100f).Load()!;
        // The texture keeps the encoded bytes it was loaded from, which lets the test tell the
        // real downloaded picture from any placeholder.
        Assert.Equal(File.ReadAllBytes(LocalApi.TEXTURES_DIR + PortraitPicture), picture.Texture.EncodedData);
        Assert.Equal((160, 180), (picture.Texture.Width, picture.Texture.Height));
        Assert.Equal((80, 90), (thumbnail.Texture.Width, thumbnail.Texture.Height));
        Assert.True(AssetDatabase.Instance.IsSpriteDownloaded(6101));

        // Cut into frames row by row; an element without a picture gives no sheet.
        var sheet = AssetDatabase.Instance.GetSpriteSheet(6201, 1, 2, 2, 100f)!;
        // The two frames lie side by side: each is 224 wide, so the second starts at x = 224,
        // where the first ends.
        Assert.Equal([new Rect(0, 0, 224, 207), new Rect(224, 0, 224, 207)], sheet.Select(s => s.Rect));
        Assert.Null(AssetDatabase.Instance.GetSpriteSheet(4242, 1, 2, 2, 100f));

        // A second start asks only for what is still not on the device.
        sent.Clear();
        Run(AssetDatabase.Instance.StartAssets(new APIEntities()));
        // The road's two files are still missing, so they form the one batch of this start.
        // Pictures already stored are not requested again.
        Assert.Equal([ElementTextures.BATCH_ENDPOINT + "/" + Uri.EscapeDataString("[\"5101_326_256_png#1/picture.png\",\"5101_326_256_png#1/thumbnail.png\"]")],
            sent.Where(p => p.StartsWith(ElementTextures.BATCH_ENDPOINT, StringComparison.Ordinal)));
    }

    // element texture scale, folder of the device, picture width of the 160 x 180 portrait
    [Theory]
    [InlineData(1f, PORTRAIT_FOLDER, 160)]
    [InlineData(0.5f, "6101_163_128_png#1", 80)]
    [InlineData(0.3f, "6101_82_64_png#1", 41)]
    public void TheDeviceScaleChoosesTheDensityPair(float scale, string folder, int width)
    {
        // The scale has to be set before the start, because the start decides which density folder
        // is downloaded.
        DeviceStatsUtils.OverridePreferredElementTextureScale(scale);
        Run(AssetDatabase.Instance!.StartAssets(new APIEntities()));

        Assert.True(File.Exists(LocalApi.TEXTURES_DIR + folder + "/picture.png"));
        // The scale selects one of the fixed pairs and does not resize the picture. At 0.3 the
        // width is therefore 41, from the 82 and 64 pair, and not 160 * 0.3 = 48.
        Assert.Equal(width, AssetDatabase.Instance.GetSpriteLoaderByID(6101, 100f).Load()!.Texture.Width);
        // Only the chosen density is stored; a second folder for the element would mean pictures
        // downloaded for nothing.
        Assert.Single(Directory.GetDirectories(LocalApi.TEXTURES_DIR, "6101_*"));
    }

    [Fact]
    public void ADamagedStoredPictureIsFetchedAgainAloneAndThenShown()
    {
        Run(AssetDatabase.Instance!.StartAssets(new APIEntities()));
        var file = LocalApi.TEXTURES_DIR + PortraitPicture;
        var whole = File.ReadAllBytes(file);
        // The change is made on a copy, since the good bytes are compared with the fetched file at
        // the end. Inverting one byte in the middle keeps the length, so a size check alone would
        // not notice the damage.
        var damaged = (byte[])whole.Clone();
        damaged[damaged.Length / 2] ^= 0xFF;
        File.WriteAllBytes(file, damaged);
        sent.Clear();

        var loader = AssetDatabase.Instance.GetSpriteLoaderByID(6101, 100f);
        // The first load cannot wait for the network: it returns no picture or a different one,
        // logs the damage and starts the download.
        Assert.NotEqual(damaged, loader.Load()?.Texture.EncodedData);
        Assert.Contains(engine.Log.Lines, l => l.Level == Velmor.Engine.LogLevel.Error && l.Message.Contains("is damaged; it is fetched again", StringComparison.Ordinal));
        // The file can be absent or incomplete while the download runs, so the wait asks for both
        // existence and a whole picture.
        StepUntil(() => File.Exists(file) && AssetDatabase.IsWholeTexture(file));

        // The # of the folder name is sent as %23, because a plain # would begin the fragment of
        // the address and cut the path short. The list holds nothing else, so the other pictures
        // were left alone.
        Assert.Equal([ElementTextures.SINGLE_ENDPOINT + "/6101_326_256_png%231/picture.png"], sent);
        // The same loader now gives the fetched picture, so its earlier result was not kept for
        // good.
        Assert.Equal(whole, loader.Load()!.Texture.EncodedData);
    }

    [Fact]
    public void APictureTheServerLacksIsAskedForOnceWithoutRetriesOrPopup()
    {
        Run(AssetDatabase.Instance!.StartAssets(new APIEntities()));
        Assert.Contains(engine.Log.Lines, l => l.Message.Contains("The server sent no 5101_326_256_png#1/picture.png", StringComparison.Ordinal));
        // The handler is a local function so that the same one can be removed in the finally
        // block. The event is static, and a handler left on it would go on counting during later
        // tests.
        var popups = 0;
        void OnPopup(string message, bool restart) => popups++;
        GameEvents.OnServerRequestExceedTries += OnPopup;
        try
        {
            sent.Clear();
            Assert.Null(AssetDatabase.Instance.GetSpriteLoaderByID(5101, 100f).Load());
            StepUntil(() => engine.Log.Lines.Any(l => l.Message.Contains("The server has no 5101_", StringComparison.Ordinal)));
            Assert.Null(AssetDatabase.Instance.GetSpriteLoaderByID(5101, 100f).Load());
            // The extra step gives a request wrongly started by the second load the chance to
            // appear in the list before it is counted.
            engine.Step();

            Assert.Single(sent);
            Assert.Equal(0, popups);
        }
        finally
        {
            GameEvents.OnServerRequestExceedTries -= OnPopup;
        }
    }

    [Fact]
    public void FailingDownloadsAreRetriedToTheLimitThenRaiseTheErrorPopup()
    {
        Run(AssetDatabase.Instance!.StartAssets(new APIEntities()));
        var raised = new List<(string Message, bool Restart)>();
        void OnPopup(string message, bool restart) => raised.Add((message, restart));
        GameEvents.OnServerRequestExceedTries += OnPopup;
        try
        {
            // A picture: retried, then the popup without restart (the game goes on without it).
            File.Delete(LocalApi.TEXTURES_DIR + PortraitPicture);
            // The fault covers this one path, so other requests still succeed. The path is written
            // with a plain # here, while the list of sent requests shows it escaped.
            Backend.Faults = new FaultSettings { InternalError = true, Paths = [ElementTextures.SINGLE_ENDPOINT + "/" + PortraitPicture] };
            sent.Clear();
            Assert.NotEqual(ElementTextures.PICTURE_NAME, AssetDatabase.Instance.GetSpriteLoaderByID(6101, 100f).Load()?.Texture.Name);
            StepUntil(() => raised.Count == 1);
            // The limit counts all attempts, the first one included: the number of requests equals
            // the setting and is not one higher.
            Assert.Equal(Settings.HttpRequestMaxRetries, sent.Count(p => p.StartsWith(ElementTextures.SINGLE_ENDPOINT, StringComparison.Ordinal)));
            Assert.Equal(("server_request_data", false), raised[0]);

            // Given up for this run: reading the picture again starts no new rounds.
            AssetDatabase.Instance.GetSpriteLoaderByID(6101, 100f).Load();
            // As above, a step passes before the count, so that a new round of requests would
            // show.
            engine.Step();
            Assert.Equal(Settings.HttpRequestMaxRetries, sent.Count(p => p.StartsWith(ElementTextures.SINGLE_ENDPOINT, StringComparison.Ordinal)));
            Assert.Single(raised);

            // A data file the device has no copy of: retried, then the popup that restarts the game.
            File.Delete(LocalApi.JSON_DIR + LocalApi.NEWS);
            // The new settings replace the earlier ones, so from here only the news file fails.
            Backend.Faults = new FaultSettings { InternalError = true, Paths = [AssetDatabase.SERVER_ENDPOINT + "/" + LocalApi.NEWS] };
            sent.Clear();
            Run(new JsonAssetDownloadHandler(new AssetDownloadHandler.DownLoadHandlerInitParams
            {
                FileName = LocalApi.NEWS,
                DownloadFileName = LocalApi.NEWS,
                DirectoryPath = LocalApi.JSON_DIR,
                ServerEndpoint = AssetDatabase.SERVER_ENDPOINT,
                Runner = AssetDatabase.Instance,
            }).FetchAsset());
            Assert.Equal(Settings.HttpRequestMaxRetries, sent.Count(p => p == AssetDatabase.SERVER_ENDPOINT + "/" + LocalApi.NEWS));
            // The entry at index 1 is the second popup of this test. Its restart flag is true,
            // where the one for the picture was false.
            Assert.Equal(("server_request_data", true), raised[1]);
            Assert.False(File.Exists(LocalApi.JSON_DIR + LocalApi.NEWS));
        }
        finally
        {
            GameEvents.OnServerRequestExceedTries -= OnPopup;
            // Faults stay set on the server until they are replaced, so they are cleared even when
            // an assertion fails.
            Backend.Faults = new FaultSettings();
        }
    }

    [Fact]
    public void OldTextureFoldersArePurgedOnceUntilAPurgeIsAskedForAgain()
    {
        // The names cover an old version, a density this device does not use, an element missing
        // from the catalogue, and a folder that is not named like a texture folder. The purge
        // removes the first three and leaves "notes" alone.
        foreach (var folder in new[] { "6101_326_256_png#0", "6101_163_128_png#1", "9999_326_256_png#1", "notes" })
        {
            Directory.CreateDirectory(LocalApi.TEXTURES_DIR + folder);
        }

        Run(AssetDatabase.Instance!.StartAssets(new APIEntities()));
        Assert.Equal(["6101_326_256_png#1", "notes"], Directory.GetDirectories(LocalApi.TEXTURES_DIR, "6101_*").Concat(Directory.GetDirectories(LocalApi.TEXTURES_DIR, "notes")).Select(Path.GetFileName));
        Assert.False(Directory.Exists(LocalApi.TEXTURES_DIR + "9999_326_256_png#1"));
        Assert.Equal(1, Preferences.GetInt(AssetDatabase.PURGED_OLD_TEXTURES_KEY, 0));

        // The preference now records that the purge is done, so this old folder survives a normal
        // start. It goes only after the purge is requested again, and the current picture stays
        // through all three starts.
        Directory.CreateDirectory(LocalApi.TEXTURES_DIR + "6101_326_256_png#0");
        Run(AssetDatabase.Instance.StartAssets(new APIEntities()));
        Assert.True(Directory.Exists(LocalApi.TEXTURES_DIR + "6101_326_256_png#0"));

        AssetDatabase.PurgeElementTexturesOnRestart();
        Run(AssetDatabase.Instance.StartAssets(new APIEntities()));
        Assert.False(Directory.Exists(LocalApi.TEXTURES_DIR + "6101_326_256_png#0"));
        Assert.True(File.Exists(LocalApi.TEXTURES_DIR + PortraitPicture));
    }

    [Fact]
    public void AStartWithoutElementInfosOrSkeletonListPurgesNothing()
    {
        // These would count as outdated in a normal start. With the element infos and the skeleton
        // list unavailable, nothing says what is still in use, and a purge would delete good
        // files.
        Directory.CreateDirectory(LocalApi.TEXTURES_DIR + "6101_326_256_png#0");
        Directory.CreateDirectory(LocalApi.SPINE_DIR + "mira");
        File.WriteAllText(LocalApi.SPINE_DIR + "mira_png.zip", "kept");
        var lang = new APIEntities().LangCode;
        // The faults hit the requests for the dates of both lists. The element infos have one file
        // per language, so the name needs the language code of the entities.
        Backend.Faults = new FaultSettings
        {
            InternalError = true,
            Paths = ["gamefiledate/" + LocalApi.ELEMENT_INFOS_PREFIX + lang + ".json", "gamefiledate/" + LocalApi.SPINE_RESOURCE_LOADER],
        };
        try
        {
            Run(AssetDatabase.Instance!.StartAssets(new APIEntities()));
        }
        finally
        {
            Backend.Faults = new FaultSettings();
        }

        Assert.True(Directory.Exists(LocalApi.TEXTURES_DIR + "6101_326_256_png#0"));
        Assert.True(Directory.Exists(LocalApi.SPINE_DIR + "mira"));
        Assert.True(File.Exists(LocalApi.SPINE_DIR + "mira_png.zip"));
        // Both marks stay at 0, so the purge is not recorded as done and a later start that has
        // its lists can still run it.
        Assert.Equal(0, Preferences.GetInt(AssetDatabase.PURGED_OLD_TEXTURES_KEY, 0));
        Assert.Equal(0, Preferences.GetInt(AssetDatabase.PURGED_OLD_SPINES_KEY, 0));
    }

    [Fact]
    public async Task AHostileBatchFromTheServerWritesOnlyTheExpectedWholePictures()
    {
        Run(AssetDatabase.Instance!.StartAssets(new APIEntities()));
        var thumbnail = PORTRAIT_FOLDER + "/thumbnail.png";
        var goodThumbnail = File.ReadAllBytes(Path.Combine(Served, ElementTexturesStep.SERVED_FOLDER, thumbnail));
        // Both portrait files are removed after the normal start, so a file found later must have
        // come from the batch below.
        File.Delete(LocalApi.TEXTURES_DIR + PortraitPicture);
        File.Delete(LocalApi.TEXTURES_DIR + thumbnail);

        var archive = new MemoryStream();
        // Leaving the using block closes the tar writer first and the gzip stream second, and both
        // write their endings then. The memory stream stays open, but its bytes form a complete
        // archive only after this block.
        using (var gzip = new GZipStream(archive, CompressionLevel.Fastest, leaveOpen: true))
        using (var tar = new TarWriter(gzip, TarEntryFormat.Pax, leaveOpen: true))
        {
            void Add(string name, byte[] bytes) => tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, name) { DataStream = new MemoryStream(bytes) });
            Add("../escape.png", goodThumbnail);
            Add(PORTRAIT_FOLDER + "/../../escape2.png", goodThumbnail);
            Add("/rooted.png", goodThumbnail);
            Add("other/readme.txt", [1, 2, 3]);
            // The link bears the name of a requested picture, so the name check alone would accept
            // it; its entry type has to be checked too. The good thumbnail comes last to show that
            // refused entries do not stop the unpacking.
            tar.WriteEntry(new PaxTarEntry(TarEntryType.SymbolicLink, PortraitPicture) { LinkName = "/etc/passwd" });
            Add(thumbnail, goodThumbnail);
        }

        var hostile = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port. The real address is known only once the server
        // has started, which is why the base address is set after StartAsync.
        hostile.WebHost.UseUrls("http://127.0.0.1:0");
        hostile.Logging.ClearProviders();
        await using var app = hostile.Build();
        app.MapGet("/{**any}", () => Results.File(archive.ToArray(), "application/gzip"));
        await app.StartAsync();
        try
        {
            APIRequestHandler.BaseUrl = app.Urls.First();
            // The third path is not a valid texture path and is dropped before the request is
            // made, so "outside" must not occur in any sent path.
            Run(AssetDatabase.Instance.FetchTextureBatch([PortraitPicture, thumbnail, "../../outside.png"]));
        }
        finally
        {
            await app.StopAsync();
        }

        Assert.Equal(goodThumbnail, File.ReadAllBytes(LocalApi.TEXTURES_DIR + thumbnail));
        Assert.False(File.Exists(LocalApi.TEXTURES_DIR + PortraitPicture));
        Assert.False(File.Exists(LocalApi.TEXTURES_DIR + AssetDatabase.BATCH_DOWNLOAD));
        Assert.False(Directory.Exists(LocalApi.TEXTURES_DIR + "other"));
        // The trailing slash is trimmed first, as GetDirectoryName would otherwise only remove the
        // slash and return the texture folder itself. The search then begins one level higher,
        // where an escaped file could land.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(LocalApi.TEXTURES_DIR.TrimEnd('/'))!, "escape*", SearchOption.AllDirectories));
        Assert.Empty(Directory.GetFiles(root, "escape*", SearchOption.AllDirectories));
        Assert.DoesNotContain(sent, p => p.Contains("outside", StringComparison.Ordinal));
    }
}

/// <summary>Texture naming, batch planning and the stand-in server's texture endpoints.</summary>
public sealed class ElementTextureRulesTests
{
    // pixel counts of the pictures in order, expected batch sizes
    [Theory]
    [InlineData(new long[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 }, new[] { 10, 10, 5 })]
    [InlineData(new long[] { 2_000_000, 2_000_000, 2_000_000 }, new[] { 2, 1 })]
    [InlineData(new long[] { 2_500_000, 2_500_000, 1 }, new[] { 2, 1 })]
    [InlineData(new long[] { 1, 5_000_000, 1 }, new[] { 1, 2 })]
    [InlineData(new long[] { 9_000_000 }, new[] { 1 })]
    [InlineData(new long[] { }, new int[] { })]
    public void BatchesHoldAtMostTenPicturesAndFiveMillionPixelsAndABigPictureGoesAlone(long[] pixels, int[] sizes)
    {
        // Exactly 5,000,000 pixels still fit: 2,500,000 twice fill one batch and the single pixel
        // starts the next. With 1, 5,000,000 and 1 the big picture takes a batch alone and the two
        // small ones share the other. A picture of 9,000,000 is over the limit but still gets its
        // own batch, and no pictures give no batches.
        var batches = ElementTextures.PlanBatches(pixels.Select((p, i) => ("t" + i, p)));

        Assert.Equal(sizes, batches.Select(b => b.Count));
        // Planning can change the order of the pictures, so both sides are sorted before the
        // comparison. It fails if a picture is lost or planned twice.
        Assert.Equal(pixels.Select((_, i) => "t" + i).Order(StringComparer.Ordinal), batches.SelectMany(b => b).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// A valid path is one folder name with a version, a slash, and picture.png or thumbnail.png in
    /// lower case. Anything before, between or after these parts makes it invalid, including a
    /// leading slash and a step up with "..".
    /// </summary>
    [Theory]
    [InlineData("6101_326_256_png#1/picture.png", true)]
    [InlineData("6101_82_64_png#12/thumbnail.png", true)]
    [InlineData("6101_326_256_png#1/other.png", false)]
    [InlineData("6101_326_256_png/picture.png", false)]
    [InlineData("6101_326_256_png#1/../picture.png", false)]
    [InlineData("../6101_326_256_png#1/picture.png", false)]
    [InlineData("/6101_326_256_png#1/picture.png", false)]
    [InlineData("6101_326_256_PNG#1/picture.PNG", false)]
    [InlineData("6101_326_256_png#1/picture.png/x", false)]
    [InlineData("", false)]
    public void OnlyTexturePathsOfOurFoldersAreAccepted(string path, bool accepted) =>
        Assert.Equal(accepted, ElementTextures.IsTexturePath(path));

    [Fact]
    public void FolderNamesCarryTheElementTheDensitiesTheTypeAndTheVersion()
    {
        Assert.Equal("42_163_128_png#3", ElementTextures.FolderName(42, new TextureDensityPair(163, 128), "png", 3));
        // Parsing is the reverse of building: the same name gives back the four values it was made
        // from.
        Assert.True(ElementTextures.TryParseFolder("42_163_128_png#3", out var id, out var pair, out var type, out var version));
        Assert.Equal((42, new TextureDensityPair(163, 128), "png", 3), (id, pair, type, version));
        // The pairs run from the highest density to the lowest, each about half of the one before:
        // 326, 163, 82.
        Assert.Equal([new TextureDensityPair(326, 256), new TextureDensityPair(163, 128), new TextureDensityPair(82, 64)], ElementTextures.DensityPairs);
    }

    [Fact]
    public void AnOnlyPartlyWrittenOrBitFlippedPngIsNotWhole()
    {
        var png = File.ReadAllBytes(Path.Combine(Velmor.Tests.Data.DataFixture.ContentFolder, "Resources", "Elements", "6101.png"));
        Assert.True(AssetDatabase.IsWholePng(png));
        // Five bytes fewer cut into the closing IEND chunk, so the image data before it is
        // complete and only the end gives the cut away.
        Assert.False(AssetDatabase.IsWholePng(png.AsSpan(0, png.Length - 5)));
        var flipped = (byte[])png.Clone();
        // Byte 40 lies behind the 8 byte signature and the 25 byte IHDR chunk, so the file still
        // begins like a valid PNG. The changed bit shows only because the checksum of the next
        // chunk no longer matches.
        flipped[40] ^= 1;
        Assert.False(AssetDatabase.IsWholePng(flipped));
        Assert.False(AssetDatabase.IsWholePng("not a png"u8));
    }
}
