using System.Globalization;

namespace Velmor.Engine;

/// <summary>What keeps the game from using its data folder.</summary>
public enum DataFolderFault
{
    /// <summary>A file in it (or the folder itself) cannot be read: permissions, a locked or busy file, an I/O error.</summary>
    Unreadable,

    /// <summary>Nothing can be written in it: it is a file, read-only or full.</summary>
    Unwritable,

    /// <summary>Another copy of the game holds its lock.</summary>
    InUse,
}

/// <summary>A fault of the data folder: which, the folder, the file concerned (when one) and the system's reason.</summary>
public sealed record DataFolderProblem(DataFolderFault Fault, string Folder, string? File, string Detail)
{
    /// <summary>The English line the log gets.</summary>
    public string LogLine => Fault switch
    {
        DataFolderFault.Unreadable => $"The data folder '{Folder}' cannot be read" + (File != null ? $" ('{System.IO.Path.GetFileName(File)}')" : string.Empty)
            + $": {Detail}. Nothing in it is moved, replaced or written; the game does not start",
        DataFolderFault.Unwritable => $"Cannot write the data folder '{Folder}': {Detail}. Choose another with {Application.DATA_DIR_OPTION} or {Application.DATA_DIR_VARIABLE}; the game does not start",
        _ => $"The data folder '{Folder}' is in use by another copy of the game ({Detail}); this copy does not start",
    };
}

/// <summary>
/// The file operations the stores of the data folder go through (reading a whole file, opening one to write, listing
/// the folder). The real one passes them to the file system; tests put in a layer that fails on purpose where the
/// fault cannot be made for real (a busy file, an I/O error, a full disk, a file only root could still read).
/// </summary>
public class DataFiles
{
    public virtual byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public virtual Stream Open(string path, FileStreamOptions options) => new FileStream(path, options);

    /// <summary>Flushes a stream that <see cref="Open"/> gave, to the disk itself when it is a file.</summary>
    public static void FlushToDisk(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (stream is FileStream file)
        {
            file.Flush(flushToDisk: true);
        }
        else
        {
            stream.Flush();
        }
    }

    public virtual void ListFolder(string folder)
    {
        using var entries = Directory.EnumerateFileSystemEntries(folder).GetEnumerator();
        _ = entries.MoveNext();
    }
}

/// <summary>
/// The data folder's health for this run. Its stores report a fault here (<see cref="Report"/>); from then on no file
/// under the folder is replaced (<see cref="AtomicFile"/> refuses), so a copy of the game that cannot read, cannot
/// write or does not own the folder leaves it exactly as it found it. The boot shows the fault and stops there.
/// Also: the write check and the lock that keeps a second copy of the game off the same folder.
/// </summary>
public static class DataFolder
{
    /// <summary>The lock file: held open and locked for the whole life of the process that owns the folder.</summary>
    public const string LOCK_FILE_NAME = "velmor.lock";

    /// <summary>The small file the write check writes and removes.</summary>
    public const string PROBE_FILE_NAME = ".velmor-write-check";

    /// <summary>Bytes the write check writes (and flushes to disk), so that a full disk fails it.</summary>
    public const int PROBE_BYTES = 64 * 1024;

    private static readonly object gate = new();
    private static readonly DataFiles realFiles = new();
    private static DataFiles files = realFiles;
    private static DataFolderProblem? problem;

    /// <summary>The file operations in use.</summary>
    public static DataFiles Files => files;

    /// <summary>The first fault reported in this run, or none.</summary>
    public static DataFolderProblem? Problem
    {
        get
        {
            lock (gate)
            {
                return problem;
            }
        }
    }

    /// <summary>Records a fault (the first one holds) and logs it as an error.</summary>
    public static void Report(DataFolderProblem found)
    {
        ArgumentNullException.ThrowIfNull(found);
        lock (gate)
        {
            problem ??= found;
        }

        PlatformLog.Error(found.LogLine);
    }

    /// <summary>True when a fault was reported and <paramref name="path"/> lies in the faulty folder.</summary>
    public static bool WritesStopped(string path, out DataFolderProblem? why)
    {
        why = Problem;
        if (why == null)
        {
            return false;
        }

        var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(why.Folder));
        var full = Path.GetFullPath(path);
        var names = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return full.StartsWith(folder + Path.DirectorySeparatorChar, names) || string.Equals(full, folder, names);
    }

    /// <summary>
    /// Whether the folder can be listed and written: a file of <see cref="PROBE_BYTES"/> bytes is written, flushed to
    /// disk and removed. Null when it can; else the fault (not reported: the caller decides).
    /// </summary>
    public static DataFolderProblem? Check(string folder)
    {
        if (File.Exists(folder))
        {
            return new DataFolderProblem(DataFolderFault.Unwritable, folder, null, "it is a file, not a folder");
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new DataFolderProblem(DataFolderFault.Unwritable, folder, null, ex.Message);
        }

        try
        {
            files.ListFolder(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new DataFolderProblem(DataFolderFault.Unreadable, folder, null, ex.Message);
        }

        var probe = Path.Combine(folder, PROBE_FILE_NAME);
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            using (var stream = files.Open(probe, options))
            {
                stream.Write(new byte[PROBE_BYTES]);
                DataFiles.FlushToDisk(stream);
            }

            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new DataFolderProblem(DataFolderFault.Unwritable, folder, null, ex.Message);
        }
        finally
        {
            try
            {
                File.Delete(probe);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                PlatformLog.Warning($"The write check '{probe}' could not be removed: {ex.Message}");
            }
        }
    }

    /// <summary>
    /// Takes the folder's lock for as long as the returned object lives (the system lets go of it when the process
    /// ends, a crash included). Null with <paramref name="inUse"/> set when another process holds it; null without
    /// it when the lock file cannot be made at all (the write check reports why).
    /// </summary>
    public static FolderLock? TryLock(string folder, out DataFolderProblem? inUse)
    {
        inUse = null;
        var path = Path.Combine(folder, LOCK_FILE_NAME);
        try
        {
            Directory.CreateDirectory(folder);
            // Unbuffered: an owner line that does not fit on a full disk fails here, not later when the lock is let go.
            var stream = files.Open(path, new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None, BufferSize = 0 });
            try
            {
                // Who holds it, for a person looking at the folder; the lock itself is the open file.
                var owner = System.Text.Encoding.UTF8.GetBytes(System.Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
                stream.SetLength(0);
                stream.Write(owner);
            }
            catch (IOException ex)
            {
                PlatformLog.Warning($"The lock file '{path}' is held but its owner line could not be written: {ex.Message}");
            }

            return new FolderLock(path, stream);
        }
        catch (IOException ex) when (HeldElsewhere(ex))
        {
            inUse = new DataFolderProblem(DataFolderFault.InUse, folder, path, ex.Message);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            PlatformLog.Warning($"The lock file '{path}' could not be made: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// True when opening failed because another process holds the file locked (a sharing or lock violation on
    /// Windows, "would block" from the lock call elsewhere), not for any other reason (a read-only disk, say).
    /// </summary>
    public static bool HeldElsewhere(IOException ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        const int SHARING_VIOLATION = unchecked((int)0x80070020);
        const int LOCK_VIOLATION = unchecked((int)0x80070021);
        const int WOULD_BLOCK_LINUX = 11;
        const int WOULD_BLOCK_BSD = 35;
        return OperatingSystem.IsWindows()
            ? ex.HResult is SHARING_VIOLATION or LOCK_VIOLATION
            : ex.HResult == (OperatingSystem.IsLinux() ? WOULD_BLOCK_LINUX : WOULD_BLOCK_BSD);
    }

    /// <summary>Puts in a file layer for a test; disposing puts the real one back.</summary>
    internal static IDisposable UseFiles(DataFiles layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        files = layer;
        return new Restore();
    }

    internal static void Reset()
    {
        lock (gate)
        {
            problem = null;
        }

        files = realFiles;
    }

    private sealed class Restore : IDisposable
    {
        public void Dispose() => files = realFiles;
    }

    /// <summary>The held lock of a data folder; disposing lets go of it (the file stays, empty of meaning).</summary>
    public sealed class FolderLock : IDisposable
    {
        private readonly Stream stream;

        internal FolderLock(string path, Stream stream)
        {
            Path = path;
            this.stream = stream;
        }

        public string Path { get; }

        public void Dispose()
        {
            try
            {
                stream.Dispose();
            }
            catch (IOException ex)
            {
                PlatformLog.Warning($"The lock file '{Path}' was let go with an error: {ex.Message}");
            }
        }
    }
}
