/*
 * Builds a small content folder on disk and checks what ReleasePackage.Write makes of it. The
 * constructor writes the sample files through Write, each test runs the package step on them, and
 * Dispose removes the whole tree. Write returns its errors as a list, so an empty list means the
 * package was written, and a refusal is checked both by its single message and by what is left on
 * disk.
 */
using System.Text.Json;
using Velmor.ContentTool;

namespace Velmor.Tests.Tools;

/// <summary>The package players get: the content copied without the served folder, with the store build's settings.</summary>
public sealed class ReleasePackageTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so every test works in its own
    /// folder. Content and release both lie under it and are deleted together.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "velmor-release-" + Guid.NewGuid().ToString("N"));

    private string Content => Path.Combine(root, "content");

    private string Release => Path.Combine(root, "release");

    public ReleasePackageTests()
    {
        // QA_AUDIENCE has to disappear from the package and Environment has to change, while the
        // salt has to come through as it is.
        Write("Resources/BuildSettings.json", """{ "CRC32_SALT": "s", "Environment": "QA", "QA_AUDIENCE": "QA", "ApiUrl.PROD": "http://127.0.0.1:5080/" }""");
        Write("data/missions.json", "[]");
        Write("levels/1.json", "{}");
        Write("served/JSON/missions.bin", "served");
    }

    public void Dispose()
    {
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Creates missing parent folders and overwrites an existing file, which lets a test replace
    /// the settings the constructor wrote.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private Dictionary<string, string> ReleaseSettings() =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Release, "Resources", "BuildSettings.json")))!;

    [Fact]
    public void ThePackageHasEveryContentFileButTheServedOnesAndTheStoreSettings()
    {
        Assert.Empty(ReleasePackage.Write(Content, Release));

        Assert.Equal("[]", File.ReadAllText(Path.Combine(Release, "data", "missions.json")));
        Assert.True(File.Exists(Path.Combine(Release, "levels", "1.json")));
        Assert.False(Directory.Exists(Path.Combine(Release, "served")));

        var settings = ReleaseSettings();
        Assert.Equal(["ApiUrl.PROD", "CRC32_SALT", "Environment"], settings.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("STORE", settings["Environment"]);
        Assert.Equal("s", settings["CRC32_SALT"]);

        // The development settings themselves are untouched.
        Assert.Contains("\"QA_AUDIENCE\": \"QA\"", File.ReadAllText(Path.Combine(Content, "Resources", "BuildSettings.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void ASecondReleaseReplacesItsOwnPackageButNeverAFolderItDidNotWrite()
    {
        Assert.Empty(ReleasePackage.Write(Content, Release));
        // With the source file gone, the second package must lose it as well. Copying over the old
        // package would leave the stale level behind.
        File.Delete(Path.Combine(Content, "levels", "1.json"));
        Assert.Empty(ReleasePackage.Write(Content, Release));
        Assert.False(File.Exists(Path.Combine(Release, "levels", "1.json")));

        var foreign = Path.Combine(root, "someone-elses");
        Directory.CreateDirectory(foreign);
        File.WriteAllText(Path.Combine(foreign, "notes.txt"), "mine");
        // The folder holds only a file of its own, without the tool's mark, so it must be refused
        // and keep exactly that file.
        var errors = ReleasePackage.Write(Content, foreign);
        Assert.Contains("was not written by the content tool", Assert.Single(errors), StringComparison.Ordinal);
        Assert.Equal(["notes.txt"], Directory.GetFileSystemEntries(foreign).Select(Path.GetFileName));
    }

    /// <summary>
    /// The three targets are a folder inside the content, the content folder itself, and its
    /// parent, since combining the root with an empty string gives the root.
    /// </summary>
    [Theory]
    [InlineData("content/release")]
    [InlineData("content")]
    [InlineData("")]
    public void APackageInsideTheContentOrAroundItIsRefused(string relative)
    {
        var target = Path.Combine(root, relative);
        Assert.Contains("must lie outside the content folder", Assert.Single(ReleasePackage.Write(Content, target)), StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(Content, "release")));
        Assert.False(File.Exists(Path.Combine(root, ReleasePackage.OWNER_MARK)));
    }

    /// <summary>
    /// The first text fails to parse. The second is valid JSON but holds no settings object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    public void UnreadableSettingsWriteNoPackage(string settings)
    {
        Write("Resources/BuildSettings.json", settings);
        Assert.Single(ReleasePackage.Write(Content, Release));
        Assert.False(Directory.Exists(Release));
    }
}
