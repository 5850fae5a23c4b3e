namespace Velmor.Core;

/// <summary>
/// Copying and searching directory trees. Writes stay inside the destination folder they are given: a file or
/// folder that would land outside it (through a linked sub-folder of the destination, for example) is refused
/// with a logged error, and linked folders are not followed, so a link loop cannot make a walk run forever.
/// </summary>
public static class IOUtil
{
    /// <summary>Chooses the files a copy or search takes (true = take the file).</summary>
    public delegate bool TestFileDelegate(FileInfo file);

    /// <summary>
    /// Copies the files of <paramref name="source"/> into <paramref name="destination"/> (created when missing),
    /// replacing existing files only with <paramref name="overwrite"/>, and with <paramref name="recursive"/> the
    /// sub-folders the same way. Without a file test every file is copied.
    /// </summary>
    public static void DirectoryCopy(string source, string destination, bool recursive, bool overwrite, TestFileDelegate? fileTest)
    {
        var sourceDir = new DirectoryInfo(source);
        if (!sourceDir.Exists)
        {
            return;
        }

        var root = Path.GetFullPath(destination);
        CopyInto(sourceDir, root, root, recursive, overwrite, fileTest);
    }

    /// <summary>
    /// The files of <paramref name="source"/> that pass the test, and with <paramref name="recursive"/> those of
    /// every sub-folder, a folder's own files before its sub-folders'. Empty without a test or a source.
    /// </summary>
    public static List<FileInfo> FileSearch(string source, bool recursive, TestFileDelegate? fileTest)
    {
        var result = new List<FileInfo>();
        var dir = new DirectoryInfo(source);
        if (fileTest is null || !dir.Exists)
        {
            return result;
        }

        Search(dir, recursive, fileTest, result);
        return result;
    }

    /// <summary>
    /// The folders directly under <paramref name="source"/> whose names match the wildcard pattern, followed, for
    /// each direct sub-folder in turn, by that sub-folder's own result.
    /// </summary>
    public static List<DirectoryInfo> DirectoryRecursiveSearch(string source, string searchPattern)
    {
        var result = new List<DirectoryInfo>();
        var dir = new DirectoryInfo(source);
        if (dir.Exists)
        {
            SearchDirectories(dir, searchPattern, result);
        }

        return result;
    }

    /// <summary>True for an existing file whose path does not end in ".meta" (any case).</summary>
    public static bool IsNotMeta(FileInfo file) => file.Exists && !file.FullName.ToLowerInvariant().EndsWith(".meta", StringComparison.Ordinal);

    private static void CopyInto(DirectoryInfo source, string target, string root, bool recursive, bool overwrite, TestFileDelegate? fileTest)
    {
        // The destination itself may be a link (the caller chose it); links below it lead elsewhere.
        if (!IsInside(target, root) || (!PathsEqual(target, root) && IsLink(target)))
        {
            Logger.LogError("IOUtil.DirectoryCopy: refusing to write to " + target + ", which is outside " + root);
            return;
        }

        Directory.CreateDirectory(target);
        foreach (var file in source.GetFiles())
        {
            if (fileTest is not null && !fileTest(file))
            {
                continue;
            }

            var targetFile = Path.GetFullPath(Path.Combine(target, file.Name));
            if (!IsInside(targetFile, root) || IsLink(targetFile))
            {
                Logger.LogError("IOUtil.DirectoryCopy: refusing to write to " + targetFile + ", which is outside " + root);
                continue;
            }

            if (overwrite || !File.Exists(targetFile))
            {
                file.CopyTo(targetFile, overwrite);
            }
        }

        if (!recursive)
        {
            return;
        }

        foreach (var sub in source.GetDirectories())
        {
            // A linked folder could point back up the tree; so could the destination itself when it lies inside
            // the source. Neither is walked.
            if (sub.LinkTarget is not null || PathsEqual(sub.FullName, root))
            {
                continue;
            }

            CopyInto(sub, Path.Combine(target, sub.Name), root, recursive, overwrite, fileTest);
        }
    }

    private static void Search(DirectoryInfo dir, bool recursive, TestFileDelegate fileTest, List<FileInfo> result)
    {
        foreach (var file in dir.GetFiles())
        {
            if (fileTest(file))
            {
                result.Add(file);
            }
        }

        if (!recursive)
        {
            return;
        }

        foreach (var sub in dir.GetDirectories())
        {
            if (sub.LinkTarget is null)
            {
                Search(sub, recursive, fileTest, result);
            }
        }
    }

    private static void SearchDirectories(DirectoryInfo dir, string searchPattern, List<DirectoryInfo> result)
    {
        result.AddRange(dir.GetDirectories(searchPattern));
        foreach (var sub in dir.GetDirectories())
        {
            if (sub.LinkTarget is null)
            {
                SearchDirectories(sub, searchPattern, result);
            }
        }
    }

    private static bool IsInside(string path, string root)
    {
        var full = Path.GetFullPath(path);
        if (PathsEqual(full, root))
        {
            return true;
        }

        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    private static bool PathsEqual(string a, string b) => string.Equals(
        Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)),
        Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)),
        OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    /// <summary>True when the path exists as a symbolic link (to a file or a folder), which a copy must not write through.</summary>
    private static bool IsLink(string path)
    {
        FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
        return info.Exists && info.LinkTarget is not null;
    }
}
