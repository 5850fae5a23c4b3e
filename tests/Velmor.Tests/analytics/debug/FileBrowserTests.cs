/*
 * Exercises the file browser window that belongs to the log console, over a data folder that each
 * test fills for itself. Tests write their files first, then open the window through Browser, and
 * act on it by tapping, sharing or going back as a tester would. Rows is used where the bound list
 * rows matter and not just the items behind them. The preview tests feed text or files to the same
 * window and read back the lines it produced. The two theories on sizes and file kinds call static
 * helpers and need no window.
 */
using System.Globalization;
using Velmor.Debugging;
using Velmor.Engine;
using Velmor.Engine.UI;
using SizeText = Velmor.Debugging.Helper;

namespace Velmor.Tests.Analytics.Debug;

/// <summary>The testers' file browser over the data folder, its text preview and the size text.</summary>
public sealed class FileBrowserTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so folders, picked files and
    /// the console are not carried from one case to the next.
    /// </summary>
    private readonly DiagnosticsTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A unit is left only when the value is greater than 1024. 1048576 bytes is exactly 1024 KB
    /// and stays in KB, while 1025 KB goes on to 1025 / 1024 = 1.00 MB. GB is the last step, so
    /// 5000 GB is not divided again.
    /// </summary>
    [Theory]
    [InlineData(0L, "0.00 B")]
    [InlineData(1024L, "1024.00 B")]
    [InlineData(1536L, "1.50 KB")]
    [InlineData(1048576L, "1024.00 KB")]
    [InlineData(1025L * 1024, "1.00 MB")]
    [InlineData(5000L * 1024 * 1024 * 1024, "5000.00 GB")]
    public void SizesKeepTheSmallerUnitUpToExactly1024(long bytes, string expected)
    {
        // The expected texts use a decimal point, which some cultures write as a comma. The
        // culture is put back in the finally block so that a failed assertion cannot leave it
        // changed for later code.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(expected, SizeText.ParseSize(bytes));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The comparison is case-sensitive: "a.png" is an image but "photo.PNG" is unknown, and so is
    /// a name with no extension.
    /// </summary>
    [Theory]
    [InlineData("a.png", FileSystemItemData.FileType.Image)]
    [InlineData("b.astc", FileSystemItemData.FileType.Image)]
    [InlineData("photo.PNG", FileSystemItemData.FileType.UnknownFormatFile)]
    [InlineData("notes.log", FileSystemItemData.FileType.TextFile)]
    [InlineData("x.config", FileSystemItemData.FileType.TextFile)]
    [InlineData("save.dat", FileSystemItemData.FileType.UnknownFormatFile)]
    [InlineData("README", FileSystemItemData.FileType.UnknownFormatFile)]
    public void FileKindsFollowTheExactExtension(string name, FileSystemItemData.FileType type) => Assert.Equal(type, FileSystemItemData.TypeOf(name));

    /// <summary>
    /// Opens the window at the data folder's root with no action to run on hiding. Files a test
    /// wants listed at the root must exist before this call.
    /// </summary>
    private FileExplorerWindow Browser()
    {
        var console = world.Console();
        var browser = console._fileExplorerWindow!;
        browser.Show(null);
        return browser;
    }

    /// <summary>
    /// Steps once and forces a refresh so that rows are bound to items, then returns them in list
    /// order by their index. Only rows in view are held in ShownItems, so a long list would come
    /// back incomplete.
    /// </summary>
    private List<FileSystemItem> Rows(FileExplorerWindow browser)
    {
        world.Engine.Step();
        browser._fileSystemExplorer!.Refresh(true);
        return [.. browser._fileSystemExplorer.ShownItems.OrderBy(kv => kv.Key).Select(kv => kv.Value.GetComponent<FileSystemItem>()!)];
    }

    [Fact]
    public void FoldersComeFirstThenFilesEachWithoutRegardToCaseAndTheCounterCountsThem()
    {
        // The files show that case is ignored: by character code "B.log" would come before
        // "a.txt". The counter takes folders and files together, 2 + 2 = 4, and drops the plural
        // for exactly one.
        Directory.CreateDirectory(Path.Combine(world.Root, "box", "b"));
        Directory.CreateDirectory(Path.Combine(world.Root, "box", "A"));
        world.Write("box/B.log", "log");
        world.Write("box/a.txt", "text");
        world.Write("one/only.txt", "1");
        Directory.CreateDirectory(Path.Combine(world.Root, "none"));
        var browser = Browser();

        browser.OnItemTapped(browser.Items.Single(i => i.Name == "box"));
        Assert.Equal(["A", "b", "a.txt", "B.log"], browser.Items.Select(i => i.Name));
        Assert.Equal("4 items", browser._fileCounter!.Text);
        Assert.Equal("box", browser._pathText!.Text);

        browser.GoBack();
        browser.OnItemTapped(browser.Items.Single(i => i.Name == "one"));
        Assert.Equal("1 item", browser._fileCounter.Text);
        browser.GoBack();
        browser.OnItemTapped(browser.Items.Single(i => i.Name == "none"));
        Assert.Equal("0 items", browser._fileCounter.Text);
    }

    [Fact]
    public void UnknownFormatsAndEmptyFilesCannotBeOpenedButCanBePickedAndAnUnreadableSizeShowsQuestionMarks()
    {
        world.Write("files/photo.PNG", "not really");
        world.Write("files/empty.txt", string.Empty);
        world.Write("files/note.txt", "hello");
        var browser = Browser();
        browser.OnItemTapped(browser.Items.Single(i => i.Name == "files"));
        var shown = Rows(browser);
        // The row lookups below need all three rows bound; checking here gives a message with the
        // bound indexes instead of a missing key.
        Assert.True(shown.Count == 3, "rows bound: " + string.Join(", ", browser._fileSystemExplorer!.ShownItems.Keys));
        var rows = shown.ToDictionary(r => r.CurrentItem!.Name);

        Assert.False(rows["photo.PNG"].Tappable);
        // The extension alone would make this a text file; its zero length is what blocks the tap
        // and turns the size into question marks.
        Assert.False(rows["empty.txt"].Tappable);
        Assert.True(rows["note.txt"].Tappable);
        Assert.Equal("???", rows["empty.txt"]._size!.Text);

        rows["empty.txt"].OnShare();
        rows["photo.PNG"].OnShare();
        // Any RootPath in the returned paths is replaced by the real folder, so the comparison
        // does not depend on how the browser writes its root.
        Assert.Equal([Path.Combine(world.Root, "files") + "/empty.txt", Path.Combine(world.Root, "files") + "/photo.PNG"], browser.GetFilesToShare().Select(p => p.Replace(FileExplorerWindow.RootPath, world.Root, StringComparison.Ordinal)));
        Assert.Equal("2", browser._sharingCounter!.Text);

        // Picked twice: off the list again.
        rows["empty.txt"].OnShare();
        Assert.Single(browser.GetFilesToShare());
        Assert.Equal("1", browser._sharingCounter.Text);
    }

    [Fact]
    public void BackFromASubFolderScrollsToItAndBackAtTheRootHidesAndRunsTheHideActionOnce()
    {
        // Forty folders are more than the list can show at once, and the two-digit numbers keep
        // name order equal to number order, which puts folder30 far from the top.
        for (var i = 0; i < 40; i++)
        {
            Directory.CreateDirectory(Path.Combine(world.Root, $"folder{i:D2}"));
        }

        var console = world.Console();
        var browser = console._fileExplorerWindow!;
        var hidden = 0;
        browser.Show(() => hidden++);
        browser.OnItemTapped(browser.Items.Single(i => i.Name == "folder30"));
        Assert.Equal(["folder30"], browser.CurrentPath);

        browser.GoBack();
        Assert.Empty(browser.CurrentPath);
        var list = browser._fileSystemExplorer!;
        list.Refresh(true);
        // Finding folder30 among the shown rows is not enough, as a list showing everything would
        // pass too; the absence of row 0 proves that it scrolled.
        Assert.Contains(browser.Items.ToList().FindIndex(i => i.Name == "folder30"), list.ShownItems.Keys);
        Assert.DoesNotContain(0, list.ShownItems.Keys);

        // The first call is made at the root, so it hides the window and runs the action. The
        // second finds the window already hidden and must not raise the count to 2.
        browser.GoBack();
        browser.GoBack();
        Assert.False(browser.IsVisible);
        Assert.Equal(1, hidden);
    }

    [UnixFact]
    public void ALinkLeadingOutOfTheDataFolderIsListedButNotFollowed()
    {
        // The unique name keeps runs that share the temporary folder apart.
        var outside = Path.Combine(Path.GetTempPath(), "velmor-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "not yours");
        try
        {
            Directory.CreateSymbolicLink(Path.Combine(world.Root, "escape"), outside);
            File.CreateSymbolicLink(Path.Combine(world.Root, "escape.txt"), Path.Combine(outside, "secret.txt"));
            var browser = Browser();

            // Single proves that the link is listed; the empty path afterwards proves that the tap
            // did not enter it. The file link is then refused for both preview and sharing, since
            // either would reach content outside the root.
            browser.OnItemTapped(browser.Items.Single(i => i.Name == "escape"));
            Assert.Empty(browser.CurrentPath);
            var file = browser.Items.Single(i => i.Name == "escape.txt");
            browser.OnItemTapped(file);
            Assert.False(browser.IsPreviewShown);
            browser.OnItemShared(file);
            Assert.Empty(browser.GetFilesToShare());
            Assert.True(world.Engine.Log.Contains("leads outside the data folder"));
        }
        finally
        {
            // The target lies outside the test's data folder, so the test removes it itself, even
            // when an assertion fails.
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void APictureShowsWithItsSizeAndAFileThatCannotBeReadShowsItsError()
    {
        File.WriteAllBytes(Path.Combine(world.Root, "pic.png"), PngOf(3, 2));
        var gone = world.Write("gone.txt", "soon deleted");
        var browser = Browser();

        browser.OnItemTapped(browser.Items.Single(i => i.Name == "pic.png"));
        Assert.True(browser.IsPreviewShown);
        Assert.Equal(["3 x 2 px"], browser.OpenFileLines);
        Assert.True(browser._filePreviewImage!.GameObject.ActiveSelf);

        // The entry is taken while the file still exists and tapped after it is deleted, so the
        // failure happens on reading and not on listing. The error is shown as preview lines,
        // joined here because a long path may be wrapped.
        var entry = browser.Items.Single(i => i.Name == "gone.txt");
        File.Delete(gone);
        browser.OnItemTapped(entry);
        Assert.StartsWith("ERROR WHEN OPENING " + FileExplorerWindow.RootPath + "/gone.txt:", string.Concat(browser.OpenFileLines), StringComparison.Ordinal);
        Assert.False(browser._filePreviewImage.GameObject.ActiveSelf);
    }

    [Fact]
    public void TextIsCutIntoDisplayLinesLazilyAsTheReaderNearsTheEnd()
    {
        var browser = Browser();
        var tester = browser._filePreviewTextTester!;
        tester.WordWrap = true;

        // Empty text still gives one empty line and counts as finished, so there is nothing left
        // to request.
        browser.PreviewText(string.Empty);
        Assert.Equal([string.Empty], browser.OpenFileLines);
        Assert.True(browser.IsExtractionFinished);

        // 1,000 short lines: the first request cuts 200 of them and keeps the rest for later.
        var text = string.Join("\n", Enumerable.Range(0, 1000).Select(i => "line " + i));
        browser.PreviewText(text);
        // A measured window yields all its finished lines, so a request may bring a few more than it asked.
        var first = browser.OpenFileLines.Count;
        Assert.InRange(first, 200, 400);
        Assert.Equal(Enumerable.Range(0, first).Select(i => "line " + i), browser.OpenFileLines);
        Assert.False(browser.IsExtractionFinished);

        // Two requests give at most 800 of the 1,000 lines, so text still remains for the last
        // call. That call asks for more than is left and must simply stop at the end; the full
        // comparison then shows that no line was lost or doubled between requests.
        browser.ExtractLinesFromFile(FileExplorerWindow.LINES_TO_EXTRACT_PER_REQUEST);
        Assert.InRange(browser.OpenFileLines.Count, first + 200, first + 400);

        browser.ExtractLinesFromFile(10_000);
        Assert.True(browser.IsExtractionFinished);
        Assert.Equal(Enumerable.Range(0, 1000).Select(i => "line " + i), browser.OpenFileLines);
    }

    [Fact]
    public void ALongLineWrapsAtThePreviewsWidthAndNothingOfTheTextIsLost()
    {
        var browser = Browser();
        var words = string.Join(" ", Enumerable.Range(0, 300).Select(i => "word" + i));
        browser.PreviewText(words + "\nlast");
        browser.ExtractLinesFromFile(10_000);
        var lines = browser.OpenFileLines;
        Assert.True(lines.Count > 3, "the long line was not wrapped: " + lines.Count);
        Assert.Equal("last", lines[^1]);
        // A wrapped line may or may not keep the space at its break, so spacing is evened out
        // first. "word0 word1" and "word2" join to "word0 word1word2"; a space before each "word"
        // gives " word0  word1 word2", and trimming and halving the double space restores the
        // original.
        Assert.Equal(words, string.Concat(lines.Take(lines.Count - 1)).Replace("word", " word", StringComparison.Ordinal).Trim().Replace("  ", " ", StringComparison.Ordinal));
    }

    /// <summary>The start of a PNG file: its signature and a header naming the size (all a picture's size is read from).</summary>
    internal static byte[] PngOf(int width, int height)
    {
        // The header's length is 13 bytes: 4 for the width, 4 for the height and the 5 that begin
        // the last group.
        var bytes = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' };
        bytes.AddRange(BigEndian(width));
        bytes.AddRange(BigEndian(height));
        // The final four bytes stand where the checksum belongs and are not computed, and no pixel
        // data follows, so this suits only a reader that stops at the size.
        bytes.AddRange([8, 2, 0, 0, 0, 0, 0, 0, 0]);
        return [.. bytes];
    }

    /// <summary>
    /// PNG stores numbers with the highest byte first: 300 becomes 0, 0, 1, 44.
    /// </summary>
    private static byte[] BigEndian(int value) => [(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value];
}
