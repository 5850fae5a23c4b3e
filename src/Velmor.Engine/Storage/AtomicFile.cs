namespace Velmor.Engine;

/// <summary>
/// Replaces a file whole or not at all: the content is written to a temporary file, flushed to disk, and the
/// temporary file is then renamed over the old one, so a crash leaves either the old or the new file complete.
/// The folder is made when missing. Failures (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>)
/// reach the caller, which reports them in its own words; a temporary file left by a failure is not removed.
/// While the data folder has a fault (<see cref="DataFolder.Problem"/>) nothing under it is written: the call fails
/// with an <see cref="IOException"/> before it touches any file.
/// </summary>
public static class AtomicFile
{
    /// <param name="path">The file to replace.</param>
    /// <param name="temp">The temporary file the content goes to first.</param>
    /// <param name="write">Writes the content to the temporary file.</param>
    /// <param name="unixCreateMode">
    /// The permissions the temporary file is made with on Unix, which the file keeps through the rename; null for
    /// the system's default. With a mode, a leftover temporary file is deleted first so the new one is made afresh
    /// with that mode.
    /// </param>
    /// <param name="beforeRename">Runs with the temporary file's path once it is written and closed, just before the rename.</param>
    public static void Write(string path, string temp, Action<Stream> write, UnixFileMode? unixCreateMode = null, Action<string>? beforeRename = null)
    {
        if (DataFolder.WritesStopped(path, out var why))
        {
            throw new IOException($"'{path}' is not written: {why!.LogLine}");
        }

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (unixCreateMode is { } mode)
        {
            File.Delete(temp);
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = mode;
            }
        }

        using (var stream = DataFolder.Files.Open(temp, options))
        {
            write(stream);
            DataFiles.FlushToDisk(stream);
        }

        beforeRename?.Invoke(temp);
        File.Move(temp, path, overwrite: true);
    }
}
