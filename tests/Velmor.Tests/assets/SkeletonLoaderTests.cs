/*
 * Runs the skeleton loader, the two view models that consume its entries, and the sprite sheet
 * cutter against a started TestEngine. A test usually calls Download to copy a packaged skeleton
 * to where the loader looks for downloads, may then spoil one of the copied files, and loads
 * through a new SpineSkeletonLoader. View models built on an entry raise its use count and Release
 * lowers it, which decides when textures are freed and when UnloadUnused may drop the entry. The
 * engine also supplies the log that the damage tests search, so it must be running before a test
 * body starts.
 */
using Velmor.API;
using Velmor.API.Element;
using Velmor.Assets;
using Velmor.Engine;

namespace Velmor.Tests.Assets;

/// <summary>
/// The skeleton loader over downloaded files: one entry per identifier and type, users counted until the last one
/// lets go, a damaged download giving way to the packaged skeleton; and element sprite sheets cut into frames.
/// </summary>
public sealed class SkeletonLoaderTests : IDisposable
{
    /// <summary>
    /// Source of the copies made by Download. A copied skeleton has the same bytes as the packaged
    /// one, so IsDownloaded is what tells the tests which of the two was read.
    /// </summary>
    private static readonly string PackagedSkeletons = Path.Combine(Velmor.Tests.Data.DataFixture.ContentFolder, "Resources", "Skeletons");

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so one theory row does not see
    /// the log lines or entries of another.
    /// </summary>
    private readonly TestEngine engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void EachIdentifierAndTypeHasOneEntryAndADownloadedSkeletonIsReadBeforeThePackagedOne()
    {
        Download("mira");
        var loader = new SpineSkeletonLoader();

        var plain = loader.LoadSkeleton("mira", SkeletonType.Plain)!;
        Assert.True(plain.IsDownloaded);
        // A file name with its extension must lead to the same entry as the bare identifier:
        // "mira.json" and "mira" share one entry for the Plain type.
        Assert.Same(plain, loader.LoadSkeleton(new SkeletonFile { Skeleton = "mira.json" }, SkeletonType.Plain));
        var ui = loader.LoadSkeleton("mira", SkeletonType.UI)!;
        Assert.NotSame(plain, ui);
        Assert.Equal(SkeletonType.UI, ui.Type);
        Assert.Same(ui, loader.LoadSkeleton("mira", SkeletonType.UI));

        // Not downloaded: the packaged skeleton.
        var tobin = loader.LoadSkeleton("tobin", SkeletonType.Plain)!;
        Assert.False(tobin.IsDownloaded);
        Assert.NotNull(tobin.GetSkeletonData());
    }

    [Fact]
    public void TwoUsersShareOneLoadAndOnlyTheLastToLetGoFreesIt()
    {
        Download("mira");
        var loader = new SpineSkeletonLoader();
        var entry = loader.LoadSkeleton("mira", SkeletonType.Plain)!;
        // Each view model takes one use of the entry when it is constructed, so two of them bring
        // UsageCount to 2 without a further call to the loader.
        var first = new SkeletonAnimationVM(null, entry);
        var second = new SkeletonAnimationVM(null, entry);
        Assert.Same(first.SkeletonAnimation!.Skeleton!.Data, second.SkeletonAnimation!.Skeleton!.Data);
        Assert.Equal(2, entry.UsageCount);
        // The pages are kept in a local so their textures can still be examined after the last
        // release, whatever the entry then does with its asset.
        var pages = entry.SkeletonDataAsset!.Atlas!.Pages;

        first.Release();
        Assert.Equal(1, entry.UsageCount);
        Assert.All(pages, p => Assert.NotNull(p.Texture));
        // UnloadUnused answers how many entries it dropped. With one use left it must drop none,
        // and the loader must go on handing out the same entry.
        Assert.Equal(0, loader.UnloadUnused());
        Assert.Same(entry, loader.LoadSkeleton("mira", SkeletonType.Plain));

        second.Release();
        Assert.Equal(0, entry.UsageCount);
        // Letting go happens in two steps: the last Release already frees the page textures, while
        // the entry itself stays in the loader until UnloadUnused removes it.
        Assert.All(pages, p => Assert.Null(p.Texture));
        Assert.Equal(1, loader.UnloadUnused());

        // Asked for again, it is read again whole.
        var again = loader.LoadSkeleton("mira", SkeletonType.Plain)!;
        Assert.NotSame(entry, again);
        var view = new SkeletonAnimationVM(null, again);
        Assert.All(again.SkeletonDataAsset!.Atlas!.Pages, p => Assert.NotNull(p.Texture));
        view.SetAnimation("walk", true);
        Assert.Equal("walk", view.CurrentAnimationName);

        // A zero time step poses the new animation at once, before the next frame.
        var leg = view.SkeletonAnimation!.Skeleton!.FindBone("leg_l")!;
        // Read after SetAnimation has run, so a difference later on can come only from the Update
        // call with its zero step.
        var before = leg.Rotation;
        view.SkeletonAnimation.Update(0f);
        Assert.NotEqual(before, leg.Rotation);
    }

    // what is damaged in the downloaded files, what the log names
    [Theory]
    [InlineData("mira.json", "not a skeleton", "not a JSON document")]
    [InlineData("mira.json", "[1, 2, 3]", "not a JSON object")]
    [InlineData("mira.json", "", "not a JSON document")]
    [InlineData("mira.json", "{\"bones\": [{\"name\": 5, \"x\": \"far\"}], \"slots\": 7, \"skins\": {\"a\": 1}, \"animations\": [3]}", "")]
    [InlineData("mira.json", "{\"bones\": [{\"name\": \"root\", \"parent\": \"nobody\"}]}", "")]
    [InlineData("mira.atlas", "", "has no page")]
    [InlineData("mira.atlas", "mira.png\nsize: 0,0\n", "has no size")]
    [InlineData("mira.png", "\u0089PNG broken", "atlas page 'mira.png' does not read")]
    [InlineData("mira.atlas", null, "atlas file is missing")]
    public void ADamagedDownloadedSkeletonIsLoggedAndThePackagedOneIsShown(string file, string? content, string reason)
    {
        var folder = Download("mira");
        // Null removes the copied file and any other value overwrites it, which lets the atlas
        // rows tell a missing file from one that cannot be used.
        if (content == null)
        {
            File.Delete(folder + file);
        }
        else
        {
            File.WriteAllText(folder + file, content);
        }

        // A new loader holds no entry yet, so the damaged files are really read here instead of an
        // earlier result being returned.
        var entry = new SpineSkeletonLoader().LoadSkeleton("mira", SkeletonType.Plain)!;

        Assert.False(entry.IsDownloaded);
        Assert.NotNull(entry.GetSkeletonData());
        Assert.Contains(engine.Log.Lines, l => l.Message.Contains("The downloaded skeleton 'mira' is damaged", StringComparison.Ordinal)
            && l.Message.Contains(reason, StringComparison.Ordinal));

        // The damaged folder goes, so the stored archive is unpacked again at the next start; the game shows the packaged one.
        Assert.False(Directory.Exists(folder));
        // Playing an animation shows that the packaged skeleton is usable, which a non-null data
        // object alone would not prove.
        var view = new SkeletonAnimationVM(null, entry);
        view.SetAnimation("talk", true);
        Assert.Equal("talk", view.CurrentAnimationName);
        view.Release();
    }

    [Fact]
    public void ADownloadedPageAboveTheSizeCapIsNotUsed()
    {
        var folder = Download("mira");
        // The 33 bytes are the 8-byte PNG signature plus one IHDR chunk: 4 for the length, 4 for
        // the type, 13 of data and 4 for the checksum. There is no pixel data, so the size
        // reported in the log has to come from the header.
        var header = new byte[33];
        new byte[] { 0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52 }.CopyTo(header, 0);
        // PNG stores the width at offset 16 and the height at offset 20, both big-endian. The
        // width is one above the cap and the height is only 64, so a single side over the limit
        // must be enough for refusal.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(16), SpineSkeletonLoader.MAX_PAGE_SIDE + 1);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(20), 64);
        File.WriteAllBytes(folder + "mira.png", header);

        var entry = new SpineSkeletonLoader().LoadSkeleton("mira", SkeletonType.Plain)!;

        Assert.False(entry.IsDownloaded);
        Assert.NotNull(entry.GetSkeletonData());
        Assert.Contains(engine.Log.Lines, l => l.Message.Contains($"is {SpineSkeletonLoader.MAX_PAGE_SIDE + 1} x 64, above", StringComparison.Ordinal));
        // The fallback is held to the same cap, so the oversized page cannot have slipped in under
        // the packaged entry.
        Assert.All(entry.SkeletonDataAsset!.Atlas!.Pages, p => Assert.True(p.Texture!.Width <= SpineSkeletonLoader.MAX_PAGE_SIDE));
    }

    [Fact]
    public void ADamagedDownloadWithoutAPackagedSkeletonGivesAnEmptyObjectThatIgnoresItsOperations()
    {
        // No packaged skeleton has this identifier, so there is nothing to fall back to. The JSON
        // is cut short, and the atlas names a page that is not written.
        var folder = SpineSkeletonLoader.DownloadedFolder("only_downloaded");
        Directory.CreateDirectory(folder);
        File.WriteAllText(folder + "only_downloaded.json", "{ broken");
        File.WriteAllText(folder + "only_downloaded.atlas", "p.png\nsize: 8,8\n");

        var entry = new SpineSkeletonLoader().LoadSkeleton("only_downloaded", SkeletonType.Plain)!;
        var view = new SkeletonAnimationVM(null, entry);
        // With no skeleton behind the view these calls must simply return. An exception here would
        // fail the test before the assertions are reached.
        view.SetAnimation("idle", true);
        view.SetSkin("default", true);

        Assert.Null(view.SkeletonAnimation);
        Assert.Null(view.FindSpineAnimationByName("idle"));
        view.Release();
        // The use is counted and given back even though nothing was loaded, so the entry does not
        // stay marked as used.
        Assert.Equal(0, entry.UsageCount);
    }

    [Fact]
    public void AnInterfaceSkeletonBuildsDressesAndGivesItsUseBack()
    {
        Download("tobin");
        var loader = new SpineSkeletonLoader();
        var entry = loader.LoadSkeleton("tobin", SkeletonType.UI)!;
        var parent = new GameObject("Preview");
        var tint = new Material("Preview") { Color = new Color(1f, 0.5f, 0.5f, 1f) };

        var view = new SkeletonGraphicVM(parent.Transform, entry, tint);
        // The interface view model builds its object in this separate call and answers whether
        // that worked. Skin and animation are set only afterwards.
        Assert.True(view.InstanciateSkeleton());
        view.SetSkinAndAnimation("winter", "wave");
        Assert.Equal(("winter", "wave"), (view.CurrentSkinName, view.CurrentAnimationName));
        // The three numbers are the uses of the entry, of "winter" and of "default". Wearing
        // "winter" must leave no use behind on "default", or that skin would stay counted after
        // the view is released.
        Assert.Equal((1, 1, 0), (entry.UsageCount, entry.GetSkinUsage("winter"), entry.GetSkinUsage("default")));
        Assert.Equal(tint.Tint, view.SkeletonGraphic!.Color);
        Assert.Same(parent.Transform, view.SkeletonGO.Transform.Parent);

        view.Release();
        // One engine step runs between Release and the check, so the game object may be destroyed
        // at the end of a frame and not at once.
        engine.Step();
        Assert.True(view.SkeletonGO.IsDestroyed);
        Assert.Equal((0, 0), (entry.UsageCount, entry.GetSkinUsage("winter")));

        // A skeleton whose files are gone answers that it did not load.
        var broken = new SkeletonGraphicVM(parent.Transform, new SpineSkeletonEntry("gone", null, SkeletonType.UI));
        Assert.False(broken.InstanciateSkeleton());
        // This entry was constructed directly, without the loader and its fallback. After the
        // failed build the call must change nothing, so the animation name stays null.
        broken.SetSkinAndAnimation("winter", "wave");
        Assert.Null(broken.CurrentAnimationName);
        broken.Release();
    }

    // rows, columns, frames asked, frames given
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(2, 3, 6, 6)]
    [InlineData(2, 3, 4, 4)]
    [InlineData(4, 5, 20, 20)]
    [InlineData(2, 2, 9, 4)]
    [InlineData(3, 7, 21, 21)]
    public void ASheetIsCutRowByRowFromTheTopLeft(int rows, int columns, int frames, int given)
    {
        const int ELEMENT = 6111;
        var database = AssetDatabase.Instance!;
        var texture = database.GetElementSprite(ELEMENT, false)!.Texture;
        // Integer division drops the pixels that do not fill a whole cell. A picture 100 pixels
        // wide cut into 7 columns gives cells of 14 pixels and leaves 2 unused at the right edge.
        int w = texture.Width / columns, h = texture.Height / rows;

        var sheet = database.GetSpriteSheet(ELEMENT, rows, columns, frames, 50f)!;

        // The number of frames is capped at rows times columns: a 2 by 2 sheet asked for 9 frames
        // gives 4. Asking for fewer than the grid holds, such as 4 of 6, stops early.
        Assert.Equal(given, sheet.Length);
        for (var i = 0; i < sheet.Length; i++)
        {
            // With 3 columns, frame 4 lies in column 4 % 3 = 1 and row 4 / 3 = 1, so its rectangle
            // starts at (w, h). Rows count downwards from the top.
            Assert.Equal(new Rect((i % columns) * w, (i / columns) * h, w, h), sheet[i].Rect);
            // Frames are rectangles on the one element texture, not copies of it.
            Assert.Same(texture, sheet[i].Texture);
            Assert.Equal(50f, sheet[i].PixelsPerUnit);
        }
    }

    /// <summary>
    /// A zero row, column or frame count has no valid cut, and 100000 rows would make cells less
    /// than one pixel high. Element 4242 has no picture. In each case the answer is null, not an
    /// exception or an empty array.
    /// </summary>
    [Theory]
    [InlineData(6111, 0, 2, 2)]
    [InlineData(6111, 2, 0, 2)]
    [InlineData(6111, 2, 2, 0)]
    [InlineData(6111, 100000, 1, 1)]
    [InlineData(4242, 1, 2, 2)]
    public void NoSheetForAMissingPictureOrAnImpossibleCut(int element, int rows, int columns, int frames) =>
        Assert.Null(AssetDatabase.Instance!.GetSpriteSheet(element, rows, columns, frames, 100f));

    // Puts the packaged skeleton's files where an unpacked download lies; answers that folder.
    private static string Download(string identifier)
    {
        // The file names are appended directly to this value, here and in the tests, so
        // DownloadedFolder must answer a path that ends with a separator.
        var folder = SpineSkeletonLoader.DownloadedFolder(identifier);
        Directory.CreateDirectory(folder);
        foreach (var extension in new[] { ".json", ".atlas", ".png" })
        {
            File.Copy(Path.Combine(PackagedSkeletons, identifier + extension), folder + identifier + extension, true);
        }

        return folder;
    }
}
