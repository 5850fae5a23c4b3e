using System.IO.Compression;
using Velmor.Core;

namespace Velmor.Assets;

/// <summary>
/// Unpacks archives that come from outside the game (the packaged starting bundle, downloads) one entry at a time:
/// an entry whose name is rooted, holds "..", a drive or a backslash, is a link, or would land outside the target
/// folder is refused; sizes are capped per entry and in all; only the entries the caller expects are kept. A refused
/// entry is logged and skipped, the rest still unpack; nothing is ever written outside the target folder.
/// </summary>
public static class SafeArchive
{
    /// <summary>The largest entry a game archive holds.</summary>
    public const long DEFAULT_MAX_ENTRY_BYTES = 64L * 1024 * 1024;

    /// <summary>The most a game archive unpacks to in all.</summary>
    public const long DEFAULT_MAX_TOTAL_BYTES = 512L * 1024 * 1024;

    private const int UNIX_FILE_TYPE_MASK = 0xF000;
    private const int UNIX_REGULAR_FILE = 0x8000;

    private static readonly CustomLogger Log = new(true, "Archive");

    /// <summary>
    /// Unpacks the zip at <paramref name="zipPath"/> under <paramref name="targetFolder"/>; answers the relative names
    /// written (with "/" separators). <paramref name="keep"/> tells which entries are expected (all when none).
    /// A file that is not a zip gives none, logged.
    /// </summary>
    public static List<string> ExtractZip(string zipPath, string targetFolder, Func<string, bool>? keep = null,
        long maxEntryBytes = DEFAULT_MAX_ENTRY_BYTES, long maxTotalBytes = DEFAULT_MAX_TOTAL_BYTES)
    {
        var written = new List<string>();
        try
        {
            using var stream = File.OpenRead(zipPath);
            using var archive = new ZipArchive(stream, ZipArchiveMode.Read);
            var root = Root(targetFolder);
            long total = 0;
            foreach (var entry in archive.Entries)
            {
                var name = entry.FullName;
                if (name.EndsWith('/'))
                {
                    continue;
                }

                var target = SafeTarget(root, name);
                if (target == null)
                {
                    Logger.LogError($"{Path.GetFileName(zipPath)}: the entry '{name}' would leave the data folder; skipped", Log);
                    continue;
                }

                if (IsLink(entry))
                {
                    Logger.LogError($"{Path.GetFileName(zipPath)}: the entry '{name}' is a link; skipped", Log);
                    continue;
                }

                if (keep != null && !keep(name))
                {
                    Logger.LogWarning($"{Path.GetFileName(zipPath)}: the entry '{name}' is not expected; skipped", Log);
                    continue;
                }

                if (entry.Length > maxEntryBytes || total + entry.Length > maxTotalBytes)
                {
                    Logger.LogError($"{Path.GetFileName(zipPath)}: the entry '{name}' is too large ({entry.Length} bytes); skipped", Log);
                    continue;
                }

                var size = CopyCapped(entry, target, System.Math.Min(maxEntryBytes, maxTotalBytes - total));
                if (size == CUT_SHORT)
                {
                    Logger.LogError($"{Path.GetFileName(zipPath)}: the entry '{name}' ends before its {entry.Length} bytes; skipped, the file is left as it was", Log);
                    continue;
                }

                if (size < 0)
                {
                    Logger.LogError($"{Path.GetFileName(zipPath)}: the entry '{name}' unpacks beyond its size cap; skipped", Log);
                    continue;
                }

                total += size;
                written.Add(name);
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException)
        {
            Logger.LogError($"{Path.GetFileName(zipPath)} could not be unpacked: {e.Message}", Log);
        }

        return written;
    }

    /// <summary>
    /// Unpacks the gzip-compressed tar at <paramref name="tarGzPath"/> under <paramref name="targetFolder"/> with the
    /// same rules as <see cref="ExtractZip"/>: only regular files with safe names that the caller expects, within the
    /// size caps. Answers the relative names written. A file that is not a readable tar.gz gives none, logged.
    /// </summary>
    public static List<string> ExtractTarGz(string tarGzPath, string targetFolder, Func<string, bool>? keep = null,
        long maxEntryBytes = DEFAULT_MAX_ENTRY_BYTES, long maxTotalBytes = DEFAULT_MAX_TOTAL_BYTES)
    {
        TryExtractTarGz(tarGzPath, targetFolder, out var written, keep, maxEntryBytes, maxTotalBytes);
        return written;
    }

    /// <summary>
    /// <see cref="ExtractTarGz"/>, answering false when the archive could not be read to its end (cut short or
    /// damaged): the entries before the damage that arrived whole are still written.
    /// </summary>
    public static bool TryExtractTarGz(string tarGzPath, string targetFolder, out List<string> written, Func<string, bool>? keep = null,
        long maxEntryBytes = DEFAULT_MAX_ENTRY_BYTES, long maxTotalBytes = DEFAULT_MAX_TOTAL_BYTES)
    {
        written = new List<string>();
        var file = Path.GetFileName(tarGzPath);
        try
        {
            using var stream = File.OpenRead(tarGzPath);
            using var gzip = new GZipStream(stream, CompressionMode.Decompress);
            using var reader = new System.Formats.Tar.TarReader(gzip);
            var root = Root(targetFolder);
            long total = 0;
            while (reader.GetNextEntry() is { } entry)
            {
                var name = entry.Name;
                if (entry.EntryType == System.Formats.Tar.TarEntryType.Directory)
                {
                    continue;
                }

                var target = SafeTarget(root, name);
                if (target == null)
                {
                    Logger.LogError($"{file}: the entry '{name}' would leave the data folder; skipped", Log);
                    continue;
                }

                if (entry.EntryType is not (System.Formats.Tar.TarEntryType.RegularFile or System.Formats.Tar.TarEntryType.V7RegularFile))
                {
                    Logger.LogError($"{file}: the entry '{name}' is not a plain file ({entry.EntryType}); skipped", Log);
                    continue;
                }

                if (keep != null && !keep(name))
                {
                    Logger.LogWarning($"{file}: the entry '{name}' is not expected; skipped", Log);
                    continue;
                }

                if (entry.Length > maxEntryBytes || total + entry.Length > maxTotalBytes || entry.DataStream == null)
                {
                    Logger.LogError($"{file}: the entry '{name}' is too large ({entry.Length} bytes); skipped", Log);
                    continue;
                }

                var size = CopyCapped(entry.DataStream, target, System.Math.Min(maxEntryBytes, maxTotalBytes - total), entry.Length);
                if (size == CUT_SHORT)
                {
                    Logger.LogError($"{file}: the entry '{name}' ends before its {entry.Length} bytes; the archive is damaged and the file is left as it was", Log);
                    return false;
                }

                if (size < 0)
                {
                    Logger.LogError($"{file}: the entry '{name}' unpacks beyond its size cap; skipped", Log);
                    continue;
                }

                total += size;
                written.Add(name);
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException or FormatException)
        {
            Logger.LogError($"{file} could not be unpacked: {e.Message}", Log);
            return false;
        }

        return true;
    }

    /// <summary>The full path of an archive entry under the target root, or none for a name that could leave it.</summary>
    public static string? SafeTarget(string root, string entryName)
    {
        if (string.IsNullOrEmpty(entryName) || entryName.Length > 400 || entryName.Contains('\\') || entryName.Contains(':')
            || entryName.StartsWith('/') || Path.IsPathRooted(entryName) || entryName.Contains('\0'))
        {
            return null;
        }

        var segments = entryName.Split('/');
        foreach (var segment in segments)
        {
            if (segment.Length == 0 || segment == "." || segment == ".." || segment.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            {
                return null;
            }
        }

        var full = Path.GetFullPath(Path.Combine(root, Path.Combine(segments)));
        return full.StartsWith(root, StringComparison.Ordinal) && full.Length > root.Length ? full : null;
    }

    private static string Root(string folder)
    {
        var root = Path.GetFullPath(folder);
        return root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
    }

    // Zip entries made on Unix keep the file type in the high half of the external attributes.
    private static bool IsLink(ZipArchiveEntry entry)
    {
        var unixMode = (entry.ExternalAttributes >> 16) & UNIX_FILE_TYPE_MASK;
        return unixMode != 0 && unixMode != UNIX_REGULAR_FILE;
    }

    // What CopyCapped answers for an entry whose data ends before the length its header gives.
    private const long CUT_SHORT = -2;

    // Copies through a temporary file and moves it in place only when it stayed within the cap (-1 when it did not)
    // and came whole (CUT_SHORT when fewer bytes came than the entry's length): a damaged archive never replaces a
    // good file with a piece of one. The temporary file never outlives the copy.
    private static long CopyCapped(ZipArchiveEntry entry, string target, long cap)
    {
        using var input = entry.Open();
        return CopyCapped(input, target, cap, entry.Length);
    }

    private static long CopyCapped(Stream input, string target, long cap, long expectedLength)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var temp = target + ".part";
        long copied = 0;
        try
        {
            using (var output = File.Create(temp))
            {
                var buffer = new byte[81920];
                int read;
                while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
                {
                    copied += read;
                    if (copied > cap)
                    {
                        break;
                    }

                    output.Write(buffer, 0, read);
                }
            }

            if (copied > cap || copied < expectedLength)
            {
                File.Delete(temp);
                return copied > cap ? -1 : CUT_SHORT;
            }

            File.Move(temp, target, overwrite: true);
            return copied;
        }
        catch
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }

            throw;
        }
    }
}
