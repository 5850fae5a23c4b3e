using Velmor.Engine;

namespace Velmor.Tests.Engine;

/// <summary>The read and write faults the file layer can be made to raise, where the real one cannot be made (root reads anything).</summary>
public enum FileFault
{
    /// <summary>Permissions: what a file of mode 000 gives a user who is not root.</summary>
    Denied,

    /// <summary>A locked or busy file (another program holds it).</summary>
    Busy,

    /// <summary>A failing disk.</summary>
    InputOutput,

    /// <summary>No room left on the disk.</summary>
    Full,
}

/// <summary>
/// A file layer that fails on purpose: reads of the files whose names are listed raise their fault, and with
/// <see cref="WritesFail"/> every write fails as a full disk does (on the first bytes, after the file is made).
/// Everything else goes to the real files.
/// </summary>
public sealed class FaultyFiles : DataFiles
{
    public Dictionary<string, FileFault> Reads { get; } = new(StringComparer.Ordinal);

    public FileFault? WritesFail { get; set; }

    /// <summary>Files (by name) that cannot even be opened to write, with the exception that gives.</summary>
    public Dictionary<string, Exception> OpenFails { get; } = new(StringComparer.Ordinal);

    public FileFault? ListingFails { get; set; }

    public static Exception Make(FileFault fault, string path) => fault switch
    {
        FileFault.Denied => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
        FileFault.Busy => new IOException($"The process cannot access the file '{path}' because it is being used by another process."),
        FileFault.InputOutput => new IOException($"Input/output error : '{path}'"),
        _ => new IOException($"No space left on device : '{path}'"),
    };

    public override byte[] ReadAllBytes(string path) =>
        Reads.TryGetValue(Path.GetFileName(path), out var fault) ? throw Make(fault, path) : base.ReadAllBytes(path);

    public override Stream Open(string path, FileStreamOptions options)
    {
        if (OpenFails.TryGetValue(Path.GetFileName(path), out var refused))
        {
            throw refused;
        }

        var stream = base.Open(path, options);
        return WritesFail is { } fault ? new FailingStream(stream, Make(fault, path)) : stream;
    }

    public override void ListFolder(string folder)
    {
        if (ListingFails is { } fault)
        {
            throw Make(fault, folder);
        }

        base.ListFolder(folder);
    }

    private sealed class FailingStream(Stream inner, Exception fault) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

        public override void Flush() => throw fault;

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw fault;

        public override void Write(ReadOnlySpan<byte> buffer) => throw fault;

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}
