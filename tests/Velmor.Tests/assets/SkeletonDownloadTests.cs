/*
 * Covers skeleton archives from download to release. The download tests run StartAssets against
 * the served folder, change files or preferences between runs, and compare what each start
 * fetched, unpacked or purged. The usage tests need no server: they build a SpineSkeletonEntry
 * from the atlas and skeleton texts below, with a page reader that records each read. View models
 * then take and release skins on that one shared entry, and the page textures show which skins are
 * still in use.
 */
using Velmor.API;
using Velmor.Assets;
using Velmor.Engine;
using Velmor.Engine.Skeletons;

namespace Velmor.Tests.Assets;

/// <summary>
/// Skeleton archives against the stand-in server: the list, the archives of the device's format unpacked, a damaged
/// archive fetched again, the one-time purge, and the loader reading a downloaded skeleton.
/// </summary>
public sealed class SkeletonDownloadTests : AssetServerHarness
{
    [Fact]
    public void AStartStoresAndUnpacksEveryListedArchiveAndADamagedOneIsFetchedAgainAlone()
    {
        Run(AssetDatabase.Instance!.StartAssets(new APIEntities()));

        var listed = SpineResourceLoader.FromJson(File.ReadAllText(Path.Combine(Served, LocalApi.SPINE_RESOURCE_LOADER))).Resources!;
        Assert.Contains(listed, r => r.FileName == "mira_png.zip");
        foreach (var resource in listed)
        {
            Assert.True(AssetDatabase.TryParseSkeletonArchive(resource.FileName, out var identifier, out _));
            Assert.Equal(File.ReadAllBytes(Path.Combine(Served, resource.FileName)), File.ReadAllBytes(LocalApi.SPINE_DIR + resource.FileName));
            // The identifier parsed from the archive name gives both the folder and the names of
            // the files in it. Paths are joined by plain concatenation, so DownloadedFolder has to
            // end with a separator.
            Assert.True(File.Exists(SpineSkeletonLoader.DownloadedFolder(identifier) + identifier + ".json"));
            Assert.True(File.Exists(SpineSkeletonLoader.DownloadedFolder(identifier) + identifier + ".atlas"));
        }

        Assert.True(File.Exists(SpineSkeletonLoader.DownloadedFolder("mira") + "mira.png"));
        Assert.Equal(1f, AssetDatabase.Instance.DownloadProgress.GetSubProgress(AssetDownloadProgress.SPINE)!.Progress);

        // A stored archive that no longer matches its listed CRC-32 is the only one fetched again, and unpacked again.
        var archive = LocalApi.SPINE_DIR + "mira_png.zip";
        var bytes = File.ReadAllBytes(archive);
        // XOR with a nonzero value always changes the byte, so the length stays the same while the
        // CRC-32 no longer matches the list.
        bytes[bytes.Length / 2] ^= 0x55;
        File.WriteAllBytes(archive, bytes);
        // Removing the unpacked picture makes its return proof that the archive was unpacked again
        // and not just stored.
        File.Delete(SpineSkeletonLoader.DownloadedFolder("mira") + "mira.png");
        // Clearing the record leaves only the requests of the second start to be compared.
        sent.Clear();
        Run(AssetDatabase.Instance.StartAssets(new APIEntities()));

        // Requests for the list or for other kinds of files are filtered out, so the one remaining
        // path shows that no intact archive was fetched again.
        Assert.Equal(["getpublicfile/3/mira_png.zip"], sent.Where(p => p.StartsWith("getpublicfile/", StringComparison.Ordinal) && p.EndsWith(AssetDatabase.SKELETON_ARCHIVE_EXTENSION, StringComparison.Ordinal)));
        Assert.Equal(File.ReadAllBytes(Path.Combine(Served, "mira_png.zip")), File.ReadAllBytes(archive));
        Assert.True(File.Exists(SpineSkeletonLoader.DownloadedFolder("mira") + "mira.png"));
    }

    [Fact]
    public void OldSkeletonFilesArePurgedOnceAndTheLoaderReadsADownloadedSkeletonFirst()
    {
        Directory.CreateDirectory(LocalApi.SPINE_DIR + "retired");
        File.WriteAllText(LocalApi.SPINE_DIR + "retired_png.zip", "old");
        // A file that is neither a skeleton archive nor a skeleton folder must survive the purge.
        File.WriteAllText(LocalApi.SPINE_DIR + "notes.txt", "kept");
        Run(AssetDatabase.Instance!.StartAssets(new APIEntities()));

        Assert.False(File.Exists(LocalApi.SPINE_DIR + "retired_png.zip"));
        Assert.False(Directory.Exists(LocalApi.SPINE_DIR + "retired"));
        Assert.True(File.Exists(LocalApi.SPINE_DIR + "notes.txt"));
        // The stored 1 marks the purge as done, which is why the next start leaves the old archive
        // alone.
        Assert.Equal(1, Preferences.GetInt(AssetDatabase.PURGED_OLD_SPINES_KEY, 0));

        // Purged once: a later start leaves an old archive until a purge is asked for again.
        File.WriteAllText(LocalApi.SPINE_DIR + "retired_png.zip", "old");
        Run(AssetDatabase.Instance.StartAssets(new APIEntities()));
        Assert.True(File.Exists(LocalApi.SPINE_DIR + "retired_png.zip"));
        AssetDatabase.PurgeSpinesOnRestart();
        Run(AssetDatabase.Instance.StartAssets(new APIEntities()));
        Assert.False(File.Exists(LocalApi.SPINE_DIR + "retired_png.zip"));

        // A skeleton only the downloads hold loads from its unpacked folder, one entry per identifier and type.
        var folder = SpineSkeletonLoader.DownloadedFolder("only_downloaded");
        Directory.CreateDirectory(folder);
        File.Copy(SpineSkeletonLoader.DownloadedFolder("mira") + "mira.json", folder + "only_downloaded.json");
        File.Copy(SpineSkeletonLoader.DownloadedFolder("mira") + "mira.atlas", folder + "only_downloaded.atlas");
        // The json and atlas take the new identifier's name, but the picture stays mira.png,
        // because pages are looked up by the name written in the copied atlas.
        File.Copy(SpineSkeletonLoader.DownloadedFolder("mira") + "mira.png", folder + "mira.png");
        var loader = new SpineSkeletonLoader();
        var entry = loader.LoadSkeleton("only_downloaded", SkeletonType.Plain)!;

        Assert.NotNull(entry.GetSkeletonData());
        Assert.NotNull(entry.SkeletonDataAsset!.Atlas!.Pages[0].Texture);
        Assert.Same(entry, loader.LoadSkeleton("only_downloaded", SkeletonType.Plain));
        Assert.NotSame(entry, loader.LoadSkeleton("only_downloaded", SkeletonType.UI));
    }
}

/// <summary>Skeleton archive names and the per-skin texture counts of a skeleton entry.</summary>
public sealed class SkeletonEntryUsageTests : IDisposable
{
    // Two skins whose pictures lie on pages of their own.
    private const string ATLAS = "\nred.png\nsize: 8,8\nred_part\n  xy: 0, 0\n  size: 8, 8\n\nblue.png\nsize: 8,8\nblue_part\n  xy: 0, 0\n  size: 8, 8\n";

    /// <summary>
    /// The single slot takes its picture from red_part in skin red and from blue_part in skin blue,
    /// and the default skin has none. Each named skin therefore needs exactly one page: index 0 is
    /// red.png and index 1 is blue.png.
    /// </summary>
    private const string SKELETON = """
        {"skeleton": {"spine": "3.8.99"}, "bones": [{"name": "root"}], "slots": [{"name": "body", "bone": "root"}],
         "skins": [{"name": "default", "attachments": {}},
                   {"name": "red", "attachments": {"body": {"body": {"path": "red_part", "width": 8, "height": 8}}}},
                   {"name": "blue", "attachments": {"body": {"body": {"path": "blue_part", "width": 8, "height": 8}}}}],
         "animations": {"idle": {}}}
        """;

    private readonly TestEngine engine = TestEngine.Start();
    /// <summary>
    /// Names of the pages in the order they were read, which lets a test tell a fresh read from a
    /// texture that was kept.
    /// </summary>
    private readonly List<string> pageReads = [];

    public void Dispose() => engine.Dispose();

    [Fact]
    public void TheTexturesOfASkinNobodyShowsAreLetGoAndReadAgainWhenItIsShownAgain()
    {
        var entry = Entry();
        var red = new SkeletonAnimationVM(null, entry);
        red.SetSkin("red", false);
        var blue = new SkeletonAnimationVM(null, entry);
        blue.SetSkin("blue", false);
        var pages = entry.SkeletonDataAsset!.Atlas!.Pages;
        Assert.All(pages, p => Assert.NotNull(p.Texture));

        blue.Release();
        // One of the two viewers is left: blue's count falls to 0 and its page is let go, while
        // red's count of 1 keeps page 0 loaded.
        Assert.Equal((1, 0, 1), (entry.UsageCount, entry.GetSkinUsage("blue"), entry.GetSkinUsage("red")));
        Assert.NotNull(pages[0].Texture);
        Assert.Null(pages[1].Texture);

        // Earlier reads are skipped in the comparison below, so it sees only what showing blue
        // again causes: one read of blue.png and none of red.png.
        var readsBefore = pageReads.Count;
        var again = new SkeletonAnimationVM(null, entry);
        again.SetSkin("blue", false);
        Assert.NotNull(pages[1].Texture);
        Assert.Equal(["blue.png"], pageReads.Skip(readsBefore));

        // Nobody shows the skeleton: every page goes.
        red.Release();
        again.Release();
        Assert.Equal(0, entry.UsageCount);
        Assert.All(pages, p => Assert.Null(p.Texture));
        // Three releases have happened by now, blue twice and red once, yet the result is 2, so a
        // page that was read again is not counted twice.
        Assert.Equal(2, entry.ReleasedPageCount);
    }

    [Fact]
    public void ReleasingASkinMoreOftenThanItWasTakenIsLoggedAndCountsNothing()
    {
        var entry = Entry();
        // Nobody has taken the skin on this new entry, so the count must stay at 0 and not fall to
        // -1.
        entry.DecreaseSkinUsage("red");
        Assert.Equal(0, entry.GetSkinUsage("red"));
        Assert.Contains(engine.Log.Lines, l => l.Message.Contains("skin 'red' released more often than taken", StringComparison.Ordinal));
    }

    // archive name, accepted, identifier, format
    [Theory]
    [InlineData("mira_png.zip", true, "mira", "png")]
    [InlineData("loot_box_astc_8x8.zip", true, "loot_box", "astc_8x8")]
    [InlineData("hero_etc2_rgb4a1.zip", true, "hero", "etc2_rgb4a1")]
    [InlineData("../evil_png.zip", false, "", "")]
    [InlineData("a/b_png.zip", false, "", "")]
    [InlineData("mira_jpg.zip", false, "", "")]
    [InlineData("_png.zip", false, "", "")]
    [InlineData("mira_png.tar", false, "", "")]
    public void OnlyPlainSkeletonArchiveNamesAreUsed(string name, bool accepted, string identifier, string format)
    {
        // The format may contain underscores itself. In loot_box_astc_8x8.zip a split at the first
        // underscore would give "loot" and one at the last "8x8", while the expected parts are
        // "loot_box" and "astc_8x8". Path parts, an unknown format, an empty identifier and
        // another extension are refused.
        Assert.Equal(accepted, AssetDatabase.TryParseSkeletonArchive(name, out var id, out var kind));
        if (accepted)
        {
            // The two out values are compared only for accepted names; nothing is checked about
            // them after a refusal.
            Assert.Equal((identifier, format), (id, kind));
        }
    }

    private SpineSkeletonEntry Entry()
    {
        // The same reader goes to both the data asset and the entry, so first reads and later
        // reloads land in one record. Each call makes a new texture of 8 by 8, the page size the
        // atlas gives.
        Texture2D? Page(string name)
        {
            pageReads.Add(name);
            return new Texture2D(8, 8, name);
        }

        return new SpineSkeletonEntry("two_skins", new SkeletonDataAsset("two_skins", SKELETON, ATLAS, Page), SkeletonType.Plain, Page);
    }
}
