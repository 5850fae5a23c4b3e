/*
 * Tests the version comparison, file size formatting, value limiting, directory copy and search,
 * and XML helpers against literal expected results. Each test case runs in its own instance: the
 * constructor makes a fresh folder under the temp path and switches to the invariant culture, and
 * Dispose undoes both. File tests build their trees inside that folder through Touch, call the
 * helper and then read the disk back. Several of them plant symbolic links there to pin down which
 * links are followed and which are refused.
 */
using System.Globalization;
using System.Xml.Serialization;
using Velmor.Core;
using Velmor.Core.Extensions;
using Velmor.Engine;

namespace Velmor.Tests.Core.Utils;

public sealed class FileAndValidationHelpersTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "velmor-io-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture from before
    /// the switch.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// The size tests expect "." for decimals and "," for thousands, which only holds on every
    /// machine if the culture is fixed.
    /// </summary>
    public FileAndValidationHelpersTests()
    {
        Directory.CreateDirectory(root);
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        Directory.Delete(root, true);
    }

    /// <summary>
    /// A missing component ranks below an explicit zero, so "1.2" sorts before "1.2.0". Components
    /// compare as numbers, which puts 1.10 after 1.9. Null and empty are equal to each other and
    /// sort before a real version.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0", -1)]
    [InlineData("1.2.0", "1.2", 1)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("2.0.0.0", "2.0.0.0", 0)]
    [InlineData("", "0.1", -1)]
    [InlineData("0.1", null, 1)]
    [InlineData(null, "", 0)]
    [InlineData("1.2.3", "1.2.3.0", -1)]
    [InlineData("3.0", "2.99.99.99", 1)]
    public void CompareVersionOrdersDottedVersions(string? a, string? b, int expected) => Assert.Equal(expected, VersionUtils.CompareVersion(a, b));

    /// <summary>
    /// A wrong number of components gives ArgumentException, and a component that is not plain
    /// ASCII digits gives FormatException. A number too large for an int is also a FormatException,
    /// not an OverflowException. Assert.Throws wants the exact type, so a derived exception would
    /// fail here.
    /// </summary>
    [Theory]
    [InlineData("1", typeof(ArgumentException))]
    [InlineData("1.2.3.4.5", typeof(ArgumentException))]
    [InlineData("1.x", typeof(FormatException))]
    [InlineData("1.-2", typeof(FormatException))]
    [InlineData("+1.2", typeof(FormatException))]
    [InlineData(" 1.2", typeof(FormatException))]
    [InlineData("1.2 ", typeof(FormatException))]
    [InlineData("1. 2", typeof(FormatException))]
    [InlineData("1..2", typeof(FormatException))]
    [InlineData("1.2.", typeof(FormatException))]
    [InlineData("1.٣", typeof(FormatException))]
    [InlineData("1.99999999999", typeof(FormatException))]
    public void CompareVersionRejectsOtherForms(string bad, Type thrown)
    {
        // The bad text is tried on both sides, so a valid left operand cannot hide an unchecked
        // right one.
        Assert.Throws(thrown, () => VersionUtils.CompareVersion(bad, "1.0"));
        Assert.Throws(thrown, () => VersionUtils.CompareVersion("1.0", bad));
    }

    /// <summary>
    /// A unit takes over only above its threshold: 1024 is still bytes, while 1025 / 1024 = 1.0009
    /// shows as 1.00kB. In the same way 1048576 stays at 1,024.00kB. Only the byte form has a space
    /// before its unit.
    /// </summary>
    [Theory]
    [InlineData(0L, "0.00 B")]
    [InlineData(1024L, "1,024.00 B")]
    [InlineData(1025L, "1.00kB")]
    [InlineData(1536L, "1.50kB")]
    [InlineData(1048576L, "1,024.00kB")]
    [InlineData(5L * 1048576, "5.00MB")]
    [InlineData(1073741824L, "1,024.00MB")]
    [InlineData(3L * 1073741824, "3.00GB")]
    public void ToFileSizePicksTheUnitAboveEachThreshold(long bytes, string expected) => Assert.Equal(expected, bytes.ToFileSize());

    [Fact]
    public void FileSizeFormatTakesAPrecisionAndLeavesOtherFormatsAlone()
    {
        var provider = new FileSizeFormatProvider();
        Assert.Equal("1.5kB", string.Format(provider, "{0:fs1}", 1536));
        // 2058 / 1024 is about 2.01, which rounds to 2 with no decimals.
        Assert.Equal("2kB", string.Format(provider, "{0:fs0}", 2048 + 10));
        Assert.Equal("1536", string.Format(provider, "{0}", 1536));
        Assert.Equal("01536", string.Format(provider, "{0:D5}", 1536));
        // A string argument passes through unchanged even under the size format, since only
        // numbers are converted.
        Assert.Equal("1536", string.Format(provider, "{0:fs}", "1536"));
        Assert.Equal(1536.ToFileSize(), 1536L.ToFileSize());
    }

    [Fact]
    public void ClampFloorCeilAndDifferentStoreOnlyRealChanges()
    {
        var calls = 0;
        void Changed() => calls++;

        var v = 5;
        // The requested 5 equals the stored 5, so without forceCheck the call returns early and
        // leaves a value outside 0 to 3 in place.
        Assert.False(CoreValidator.Clamp(ref v, 5, 0, 3, Changed, forceCheck: false));
        Assert.Equal(5, v);
        // With forceCheck the range is applied even to an unchanged request, so 5 becomes 3 and
        // the callback runs.
        Assert.True(CoreValidator.Clamp(ref v, 5, 0, 3, Changed, forceCheck: true));
        Assert.Equal(3, v);
        Assert.Equal(1, calls);

        // 9 is limited to 3, which is already stored, so this counts as no change.
        Assert.False(CoreValidator.Clamp(ref v, 9, 0, 3, Changed));
        Assert.True(CoreValidator.Clamp(ref v, -4, 0, 3, Changed));
        Assert.Equal(0, v);

        var c = 2;
        Assert.True(CoreValidator.Ceil(ref c, 7, 4, Changed));
        Assert.Equal(4, c);

        var f = 2f;
        // Floor raises -1 to the minimum of 0.5, and a null callback is accepted.
        Assert.True(CoreValidator.Floor(ref f, -1f, 0.5f, null));
        Assert.Equal(0.5f, f);

        calls = 0;
        var d = 8;
        Assert.False(CoreValidator.Different(ref d, 8, Changed));
        Assert.True(CoreValidator.Different(ref d, 9, Changed));
        Assert.Equal((9, 1), (d, calls));
    }

    [Fact]
    public void IsNotMetaNeedsAnExistingFileWithoutTheMetaEnding()
    {
        // The upper-case ending shows that the check ignores case.
        var meta = Touch("Icon.PNG.META");
        var png = Touch("Icon.png");

        Assert.False(IOUtil.IsNotMeta(new FileInfo(meta)));
        Assert.True(IOUtil.IsNotMeta(new FileInfo(png)));
        // The name alone would pass, so this false comes from the file not existing.
        Assert.False(IOUtil.IsNotMeta(new FileInfo(Path.Combine(root, "missing.png"))));
    }

    [Fact]
    public void DirectoryCopyCopiesTheTreeAndRespectsOverwriteAndTheFileTest()
    {
        var src = Path.Combine(root, "src");
        Touch("src/a.txt", "new-a");
        Touch("src/skip.meta", "m");
        Touch("src/sub/b.txt", "b");
        Touch("dst/a.txt", "old-a");
        var dst = Path.Combine(root, "dst");

        // Each setting leaves its own trace: no overwrite keeps "old-a", the file test drops
        // skip.meta, and without recursion sub is not even created.
        IOUtil.DirectoryCopy(src, dst, recursive: false, overwrite: false, IOUtil.IsNotMeta);
        Assert.Equal("old-a", File.ReadAllText(Path.Combine(dst, "a.txt")));
        Assert.False(File.Exists(Path.Combine(dst, "skip.meta")));
        Assert.False(Directory.Exists(Path.Combine(dst, "sub")));

        // A null file test lets everything through, so skip.meta arrives this time.
        IOUtil.DirectoryCopy(src, dst, recursive: true, overwrite: true, null);
        Assert.Equal("new-a", File.ReadAllText(Path.Combine(dst, "a.txt")));
        Assert.True(File.Exists(Path.Combine(dst, "skip.meta")));
        Assert.Equal("b", File.ReadAllText(Path.Combine(dst, "sub", "b.txt")));

        // A missing source is a quiet no-op that must not leave an empty destination behind.
        IOUtil.DirectoryCopy(Path.Combine(root, "nowhere"), Path.Combine(root, "never"), true, true, null);
        Assert.False(Directory.Exists(Path.Combine(root, "never")));
    }

    [Fact]
    public void DirectoryCopyNeverWritesThroughALinkOutOfTheDestination()
    {
        Touch("src/sub/payload.txt", "payload");
        var outside = Path.Combine(root, "outside");
        Directory.CreateDirectory(outside);
        var dst = Path.Combine(root, "dst");
        Directory.CreateDirectory(dst);
        // Copying src/sub/payload.txt to dst/sub would land in the outside folder if this link
        // were followed.
        Directory.CreateSymbolicLink(Path.Combine(dst, "sub"), outside);
        var log = new MemoryLogSink();
        PlatformLog.AddSink(log);
        try
        {
            IOUtil.DirectoryCopy(Path.Combine(root, "src"), dst, recursive: true, overwrite: true, null);
        }
        finally
        {
            // The sink list outlives the test, so the sink has to come off even when the copy
            // throws.
            PlatformLog.RemoveSink(log);
        }

        Assert.Empty(Directory.GetFiles(outside));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("refusing", StringComparison.Ordinal));
    }

    /// <summary>
    /// The link rule covers entries below the destination, not the destination itself: a caller who
    /// names a link gets the files in the folder it points to.
    /// </summary>
    [Fact]
    public void ADestinationThatIsItselfALinkIsWrittenThrough()
    {
        Touch("src/a.txt", "a");
        var real = Path.Combine(root, "real");
        Directory.CreateDirectory(real);
        var link = Path.Combine(root, "link");
        Directory.CreateSymbolicLink(link, real);

        IOUtil.DirectoryCopy(Path.Combine(root, "src"), link, recursive: true, overwrite: true, null);

        Assert.Equal("a", File.ReadAllText(Path.Combine(real, "a.txt")));
    }

    [Fact]
    public void ALinkedFileInTheDestinationIsNotOverwritten()
    {
        Touch("src/a.txt", "new");
        var outsideFile = Touch("outside.txt", "keep");
        var dst = Path.Combine(root, "dst");
        Directory.CreateDirectory(dst);
        // Overwriting dst/a.txt in place would write through this link and replace "keep", even
        // though overwrite is on.
        File.CreateSymbolicLink(Path.Combine(dst, "a.txt"), outsideFile);

        IOUtil.DirectoryCopy(Path.Combine(root, "src"), dst, recursive: false, overwrite: true, null);

        Assert.Equal("keep", File.ReadAllText(outsideFile));
    }

    [Fact]
    public void ADestinationInsideTheSourceIsNotCopiedIntoItself()
    {
        Touch("tree/a.txt", "a");
        var tree = Path.Combine(root, "tree");
        var inner = Path.Combine(tree, "copy");

        // The copy creates its destination inside the tree it is reading. If that new folder were
        // taken as a source too, copy/copy would appear and the nesting could go on.
        IOUtil.DirectoryCopy(tree, inner, recursive: true, overwrite: true, null);

        Assert.True(File.Exists(Path.Combine(inner, "a.txt")));
        Assert.False(Directory.Exists(Path.Combine(inner, "copy")));
    }

    [Fact]
    public void SearchesWalkDepthFirstAndSkipLinkLoops()
    {
        Touch("s/top.txt");
        Touch("s/a/one.txt");
        Touch("s/a/deep/two.txt");
        Touch("s/b/three.dat");
        // The loop link leads from s/a back to s, so a walk that entered it would meet the same
        // folders again and again.
        Directory.CreateSymbolicLink(Path.Combine(root, "s", "a", "loop"), Path.Combine(root, "s"));
        var s = Path.Combine(root, "s");

        var files = IOUtil.FileSearch(s, recursive: true, f => f.Extension == ".txt").Select(f => Path.GetRelativePath(s, f.FullName)).ToList();
        // The order is part of the contract: a folder's own files come before those of its
        // subfolders.
        Assert.Equal(["top.txt", Path.Combine("a", "one.txt"), Path.Combine("a", "deep", "two.txt")], files);
        Assert.Single(IOUtil.FileSearch(s, recursive: false, _ => true));
        // A null test finds nothing here, the opposite of DirectoryCopy, where null accepts every
        // file.
        Assert.Empty(IOUtil.FileSearch(s, recursive: true, null));
        Assert.Empty(IOUtil.FileSearch(Path.Combine(root, "none"), true, _ => true));

        var dirs = IOUtil.DirectoryRecursiveSearch(s, "d*").Select(d => d.Name).ToList();
        Assert.Equal(["deep"], dirs);
        // The loop link is listed as a directory but not entered; entering it would raise the
        // count above four.
        Assert.Equal(4, IOUtil.DirectoryRecursiveSearch(s, "*").Count); // a, b, loop, deep
        Assert.Empty(IOUtil.DirectoryRecursiveSearch(Path.Combine(root, "none"), "*"));
    }

    /// <summary>
    /// XmlSerializer works only with public types that have a parameterless constructor, so this
    /// class cannot be made private.
    /// </summary>
    public class Sample
    {
        public int Number { get; set; }

        public string Name { get; set; } = "";
    }

    [Fact]
    public void XmlRoundTripsAndTryDeserializeSwallowsEveryFailure()
    {
        var serializer = new XmlSerializer(typeof(Sample));
        var path = Path.Combine(root, "sample.xml");

        serializer.Serialize(path, new Sample { Number = 4, Name = "four" });
        var back = serializer.Deserialize<Sample>(path);
        Assert.Equal((4, "four"), (back!.Number, back.Name));

        Assert.True(serializer.TryDeserialize<Sample>(path, out var ok));
        Assert.Equal(4, ok!.Number);

        Assert.False(serializer.TryDeserialize<Sample>(Path.Combine(root, "missing.xml"), out var missing));
        Assert.Null(missing);

        // Well-formed XML with the wrong root element must fail just as the truncated text below
        // does.
        File.WriteAllText(path, "<Other />");
        Assert.False(serializer.TryDeserialize<Sample>(path, out _));
        File.WriteAllText(path, "<Sample><Number>x");
        Assert.False(serializer.TryDeserialize<Sample>(path, out var broken));
        Assert.Null(broken);
        // Deserialize reports the same broken file by throwing, where TryDeserialize returns false
        // and a null result.
        Assert.ThrowsAny<InvalidOperationException>(() => serializer.Deserialize<Sample>(path));
    }

    [Fact]
    public void XmlWithADocumentTypeIsRejected()
    {
        var serializer = new XmlSerializer(typeof(Sample));
        var path = Path.Combine(root, "dtd.xml");
        // The entity is declared inside the document type, so a reader that allowed it would
        // expand Name to "boom" and succeed.
        File.WriteAllText(path, "<?xml version=\"1.0\"?><!DOCTYPE Sample [<!ENTITY e \"boom\">]><Sample><Name>&e;</Name></Sample>");

        Assert.False(serializer.TryDeserialize<Sample>(path, out _));
        var error = Assert.Throws<InvalidOperationException>(() => serializer.Deserialize<Sample>(path));
        // The inner XmlException shows that the XML reader refused the document, rather than the
        // mapping to Sample failing.
        Assert.IsType<System.Xml.XmlException>(error.InnerException);
    }

    /// <summary>
    /// Creates missing parent folders first, so tests can name nested files directly, and returns
    /// the full path.
    /// </summary>
    private string Touch(string relative, string text = "")
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }
}
