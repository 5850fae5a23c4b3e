using System.Collections;
using System.IO.Compression;
using System.Text;
using Velmor.API;
using Velmor.Assets;
using Velmor.ContentTool;
using Velmor.Engine;
using Velmor.SDK;
using Velmor.Server;
using Velmor.Tests.Data;

namespace Velmor.Tests.Assets;

/// <summary>
/// The asset start-up against the stand-in server: a first start unpacks the starting bundle and downloads only what
/// the server holds newer; a damaged stored file is fetched again; hostile archives write nothing outside the data folder.
/// </summary>
public sealed class AssetStartupTests : AssetServerHarness
{
    [Fact]
    public void AFirstStartUnpacksTheBundleThenFetchesOnlyWhatTheServerHoldsNewer()
    {
        File.Copy(Path.Combine(Served, StartingBundleStep.FILE_NAME), Path.Combine(Packaged, AssetDatabase.STARTING_BUNDLE));
        var newer = Path.Combine(Served, LocalApi.NEWS);
        File.SetLastWriteTimeUtc(newer, File.GetLastWriteTimeUtc(newer).AddMinutes(5));

        var entities = new APIEntities();
        Run(AssetDatabase.Instance!.StartAssets(entities));

        Assert.True(AssetDatabase.Instance.AssetsReady);
        Assert.Equal(0, Preferences.GetInt(AssetDatabase.FIRST_DOWNLOAD_KEY, 1));
        // The bundle holds the data files, not the per-language archive of missions and dialogs: that one is fetched
        // and unpacked into the data folder (its three files only).
        var archive = string.Format(System.Globalization.CultureInfo.InvariantCulture, AssetDatabase.DIALOGS_AND_MISSIONS_FORMAT, entities.LangCode);
        Assert.Equal(["getpublicfile/3/" + LocalApi.NEWS, "getpublicfile/3/" + archive], sent.Where(p => p.StartsWith("getpublicfile/", StringComparison.Ordinal)));
        Assert.True(File.Exists(LocalApi.JSON_DIR + LocalApi.NARRATIVE));
        Assert.True(File.Exists(LocalApi.JSON_DIR + LocalApi.GENERIC));
        Assert.True(File.Exists(LocalApi.JSON_DIR + LocalApi.DIALOGS_PREFIX + entities.LangCode + ".json"));
        Assert.Contains("gamefiledate/" + LocalApi.CUSTOM_OPTIONS, sent);
        Assert.True(File.Exists(LocalApi.MATCH3_LEVELS_DIR + "level_001.json"));
        Assert.True(File.Exists(LocalApi.SPINE_DIR + "mira_png.zip"));
        Assert.True(File.Exists(SpineSkeletonLoader.DownloadedFolder("mira") + "mira.json"));
        Assert.False(File.Exists(LocalApi.JSON_DIR + AssetDatabase.BUNDLE_DATES));
        Assert.NotNull(entities.CustomOptions);
        Assert.NotNull(entities.Match3LevelDatas);
        Assert.Equal(File.ReadAllBytes(newer), File.ReadAllBytes(LocalApi.JSON_DIR + LocalApi.NEWS));
        Assert.Equal(1f, AssetDatabase.Instance.Progress);
        Assert.Equal(1f, AssetDatabase.Instance.DownloadProgress.Progress);

        // A second start has nothing to unpack and nothing newer to fetch.
        sent.Clear();
        Run(AssetDatabase.Instance.StartAssets(new APIEntities()));
        Assert.DoesNotContain(sent, p => p.StartsWith("getpublicfile/", StringComparison.Ordinal));
    }

    /// <summary>
    /// The catalogue lists only elements whose picture is on the device, so every sample element on one of its tabs
    /// (a gallery category) has its picture after a start against the sample server; a tab left without one shows
    /// nothing to pick (the road editor, for one, opens only from the Roads tab).
    /// </summary>
    [Fact]
    public void EverySampleElementOnACatalogueTabHasItsPictureAfterTheStart()
    {
        Run(AssetDatabase.Instance!.StartAssets(new APIEntities()));

        using var records = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(DataFixture.ContentFolder, "data", "elementinfos_en.json")));
        var onTabs = records.RootElement.EnumerateArray()
            .Where(e => e.TryGetProperty("category", out var tab) && tab.GetInt32() is > (int)Velmor.City.GalleryTabType.None and <= (int)Velmor.City.GalleryTabType.Roads)
            .Select(e => (Id: e.GetProperty("id").GetInt32(), Tab: (Velmor.City.GalleryTabType)e.GetProperty("category").GetInt32()))
            .ToList();
        Assert.Contains(onTabs, e => e.Tab == Velmor.City.GalleryTabType.Roads);
        Assert.All(onTabs, e => Assert.True(AssetDatabase.Instance.IsSpriteDownloaded(e.Id), $"element {e.Id} of the {e.Tab} tab has no picture on the device"));
    }

    [Fact]
    public void WithoutABundleEverythingIsDownloadedAndADamagedFileIsFetchedAgain()
    {
        Run(AssetDatabase.Instance!.StartAssets(new APIEntities()));
        Assert.Contains("getpublicfile/3/" + LocalApi.CUSTOM_OPTIONS, sent);
        Assert.Contains("getpublicfile/3/level_001.json", sent);

        var options = LocalApi.JSON_DIR + LocalApi.CUSTOM_OPTIONS;
        var bytes = File.ReadAllBytes(options);
        bytes[^2] ^= 0x20;
        File.WriteAllBytes(options, bytes);
        sent.Clear();
        Run(AssetDatabase.Instance.StartAssets(new APIEntities()));

        Assert.Equal(["getpublicfile/3/" + LocalApi.CUSTOM_OPTIONS], sent.Where(p => p.StartsWith("getpublicfile/", StringComparison.Ordinal)));
        Assert.True(JsonAssetDownloadHandler.JsonHasValidCRC32(options, LocalApi.CUSTOM_OPTIONS));
    }

    public static TheoryData<string, string> DamagedPlainCopies => new()
    {
        { LocalApi.SETTINGS, "cut short" },
        { LocalApi.LOCALIZATION, "emptied" },
        { "elementinfos_en.json", "garbage" },
        { "elementinfos_en.json", "cut short" },
        { LocalApi.SPINE_RESOURCE_LOADER, "cut short" },
        { LocalApi.MATCH3_RESOURCE_LOADER, "garbage" },
    };

    // A file stored as plain JSON has no checksum: a damaged copy with a current date used to stay, read and
    // refused at every start (an empty city without its element catalogue) until the server published a newer one.
    [Theory]
    [MemberData(nameof(DamagedPlainCopies))]
    public void ADamagedPlainDataFileIsFetchedAgainAndLoads(string name, string damage)
    {
        Run(AssetDatabase.Instance!.StartAssets(new APIEntities()));
        var stored = LocalApi.JSON_DIR + name;
        var whole = File.ReadAllBytes(stored);
        File.WriteAllBytes(stored, damage switch
        {
            "cut short" => whole[..(whole.Length / 2)],
            "emptied" => [],
            _ => Enumerable.Range(0, 300).Select(i => (byte)(i * 37 % 251)).ToArray(),
        });
        sent.Clear();

        var entities = new APIEntities();
        Run(AssetDatabase.Instance.StartAssets(entities));

        Assert.Contains("getpublicfile/3/" + name, sent);
        Assert.Equal(whole, File.ReadAllBytes(stored));
        Assert.Contains(engine.Log.Lines, l => l.Message.Contains($"The stored {name} is not whole JSON; it is fetched again", StringComparison.Ordinal));
        if (name.StartsWith(LocalApi.ELEMENT_INFOS_PREFIX, StringComparison.Ordinal))
        {
            Assert.NotEmpty(entities.ElementsInfo!);
        }
        else if (name == LocalApi.MATCH3_RESOURCE_LOADER)
        {
            Assert.NotEmpty(entities.Match3ResourcesLoader!);
        }
        else if (name == LocalApi.SPINE_RESOURCE_LOADER)
        {
            Assert.NotEmpty(entities.SpineResourceLoader!.Resources!);
        }
    }

    // The stored archive of missions and dialogs is unpacked at every start; one cut short used to fail there at
    // every start (and leave a piece of its first file over the good one) until the server published a newer one.
    [Fact]
    public void ADamagedArchiveOfMissionsAndDialogsIsFetchedAgainAndUnpacked()
    {
        var entities = new APIEntities();
        Run(AssetDatabase.Instance!.StartAssets(entities));
        var name = string.Format(System.Globalization.CultureInfo.InvariantCulture, AssetDatabase.DIALOGS_AND_MISSIONS_FORMAT, entities.LangCode);
        var archive = LocalApi.JSON_DIR + name;
        var whole = File.ReadAllBytes(archive);
        var narrative = File.ReadAllBytes(LocalApi.JSON_DIR + LocalApi.NARRATIVE);
        File.WriteAllBytes(archive, whole[..(whole.Length / 2)]);
        sent.Clear();

        Run(AssetDatabase.Instance.StartAssets(new APIEntities()));

        Assert.Contains("getpublicfile/3/" + name, sent);
        Assert.Equal(whole, File.ReadAllBytes(archive));
        Assert.Equal(narrative, File.ReadAllBytes(LocalApi.JSON_DIR + LocalApi.NARRATIVE));
        Assert.Contains(engine.Log.Lines, l => l.Message.Contains(name + " is damaged; it is fetched again", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(LocalApi.JSON_DIR, "*.part"));
    }

    // A reply that is not the file (an error page with a 200) must not replace a good copy.
    [Fact]
    public void ADownloadThatIsNotWholeJsonIsNotKept()
    {
        Run(AssetDatabase.Instance!.StartAssets(new APIEntities()));
        var stored = LocalApi.JSON_DIR + LocalApi.SETTINGS;
        var whole = File.ReadAllBytes(stored);
        var served = Path.Combine(Served, LocalApi.SETTINGS);
        File.WriteAllText(served, "<html><body>502 Bad Gateway</body></html>");
        File.SetLastWriteTimeUtc(served, DateTime.UtcNow.AddMinutes(5));

        var handler = new JsonAssetDownloadHandler(new AssetDownloadHandler.DownLoadHandlerInitParams
        {
            FileName = LocalApi.SETTINGS,
            DownloadFileName = LocalApi.SETTINGS,
            DirectoryPath = LocalApi.JSON_DIR,
            ServerEndpoint = "getpublicfile/3",
        });
        var run = handler.FetchAsset();
        SDKRoutines.Start(run);
        StepUntil(() => engine.Log.Lines.Any(l => l.Message.Contains("could not be downloaded after", StringComparison.Ordinal)));

        Assert.Equal(whole, File.ReadAllBytes(stored));
        Assert.Contains(engine.Log.Lines, l => l.Message.Contains($"The downloaded {LocalApi.SETTINGS} is not whole JSON; it is not kept", StringComparison.Ordinal));
        Assert.False(File.Exists(stored + AssetDownloadHandler.DOWNLOAD_SUFFIX));
    }

    [Fact]
    public void AHostileArchiveWritesNothingOutsideTheDataFolderAndTheRestStillUnpacks()
    {
        var zip = Path.Combine(root, "hostile.zip");
        using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
        {
            Add(archive, "JSON/ok.json", "{}");
            Add(archive, "../escape.txt", "x");
            Add(archive, "JSON/../../escape2.txt", "x");
            Add(archive, "/rooted.txt", "x");
            Add(archive, "JSON\\back.json", "x");
            Add(archive, "other/readme.txt", "x");
            Add(archive, "JSON/big.json", new string('a', 5000));
            var link = archive.CreateEntry("JSON/link.json");
            link.ExternalAttributes = unchecked((int)0xA1FF0000);
            using (var s = link.Open())
            {
                s.Write(Encoding.UTF8.GetBytes("/etc/passwd"));
            }
        }

        var target = Path.Combine(root, "target");
        var written = SafeArchive.ExtractZip(zip, target, static n => n.StartsWith("JSON/", StringComparison.Ordinal), maxEntryBytes: 1000);

        Assert.Equal(["JSON/ok.json"], written);
        Assert.Equal(["ok.json"], Directory.GetFiles(Path.Combine(target, "JSON")).Select(Path.GetFileName));
        Assert.False(File.Exists(Path.Combine(root, "escape.txt")));
        Assert.False(File.Exists(Path.Combine(root, "escape2.txt")));
        Assert.False(Directory.Exists(Path.Combine(target, "other")));
        Assert.Equal(6, engine.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("hostile.zip", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFileThatIsNotAnArchiveIsALoggedErrorAndNothingIsWritten()
    {
        var bad = Path.Combine(root, "bad.zip");
        File.WriteAllText(bad, "not a zip");
        Assert.Empty(SafeArchive.ExtractZip(bad, Path.Combine(root, "t")));
        Assert.Contains(engine.Log.Lines, l => l.Message.Contains("bad.zip could not be unpacked", StringComparison.Ordinal));
    }

    [Fact]
    public void ElementPicturesAreCachedPerIdAndTheIdMinusOneIsThePlaceholder()
    {
        var database = AssetDatabase.Instance!;
        Assert.Same(database.PlaceHolderSprite, database.GetSpriteLoaderByID(AssetDatabase.PLACEHOLDER_ELEMENT_ID, 100f).Load());
        var texture = new Texture2D(2, 2, "e");
        Resources.Register("Elements/4242", Sprite.Create(texture));
        var loader = database.GetSpriteLoaderByID(4242, 100f);
        var first = loader.Load();
        Assert.NotNull(first);
        Assert.Same(first, database.GetSpriteLoaderByID(4242, 100f).Load());
        Assert.Null(database.GetThumbnailSpriteLoaderByID(4242, 100f).Load());
    }

    private static void Add(ZipArchive archive, string name, string text)
    {
        using var stream = archive.CreateEntry(name).Open();
        stream.Write(Encoding.UTF8.GetBytes(text));
    }
}
