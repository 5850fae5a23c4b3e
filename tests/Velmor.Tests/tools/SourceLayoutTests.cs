/*
 * Counts the namespace lines in every source file of three game projects and fails with a list of
 * the files that hold more than one. The sources are read from the repository, which
 * RepositoryRoot finds from the test's own output folder.
 */
using System.Text.RegularExpressions;

namespace Velmor.Tests.Tools;

/// <summary>Rules about the game's source files that the compiler does not check.</summary>
public partial class SourceLayoutTests
{
    public static TheoryData<string> GameProjects => new() { "Velmor.Engine", "Velmor.Game", "Velmor.Desktop" };

    [Theory]
    [MemberData(nameof(GameProjects))]
    public void EveryFileHoldsOneNamespace(string project)
    {
        var folder = Path.Combine(RepositoryRoot(), "src", project);
        // Build output under obj and bin is skipped, so only the project's own sources are judged.
        // A file with no namespace passes, while the same namespace opened twice counts as two.
        var offenders = Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                && !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Select(f => (File: Path.GetRelativePath(folder, f), Count: NamespaceLine().Matches(File.ReadAllText(f)).Count))
            .Where(f => f.Count > 1)
            .Select(f => $"{f.File} ({f.Count} namespaces)")
            .ToList();
        Assert.Empty(offenders);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the output folder until a folder holds the solution file. Past the drive's
        // root the parent is null, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velmor.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository root was not found above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"^\s*namespace\s+[\w.]+", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();
}
