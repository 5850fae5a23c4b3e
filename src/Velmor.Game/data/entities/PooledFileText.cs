using System.Buffers;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Velmor.API.Serialization;

namespace Velmor.API;

/// <summary>
/// The JSON text of a data file as UTF-8 bytes, held in a buffer borrowed from the shared array pool: a start load
/// reads a few megabytes of files whose bytes are dropped as soon as they are parsed, and arrays of that size
/// would each be a large-object allocation (and, a few loads on, a full collection). <see cref="Dispose"/> hands
/// the buffer back; the text must not be used after it.
/// </summary>
internal sealed class PooledFileText : IDisposable
{
    private byte[]? rented;

    private PooledFileText(byte[]? rented, ReadOnlyMemory<byte> text)
    {
        this.rented = rented;
        Text = text;
    }

    /// <summary>The file's JSON text in UTF-8 (empty for a missing or empty file).</summary>
    public ReadOnlyMemory<byte> Text { get; }

    /// <summary>
    /// Reads a data file as <see cref="APIEntities.GetJSONFileBytes"/> (checksummed) or
    /// <see cref="APIEntities.ReadJSONFileBytes"/> (plain) read it: the same text, the same errors.
    /// </summary>
    public static PooledFileText Read(string path, bool checksummed)
    {
        var whole = ReadWhole(path);
        if (whole is not var (buffer, length))
        {
            return new PooledFileText(null, ReadOnlyMemory<byte>.Empty);
        }

        try
        {
            var bytes = buffer.AsMemory(0, length);
            var text = checksummed ? GameDataFile.DecodeJsonBytes(bytes) : Utf8Text.FromFileBytes(bytes);
            if (MemoryMarshal.TryGetArray(text, out var segment) && ReferenceEquals(segment.Array, buffer))
            {
                return new PooledFileText(buffer, text);
            }

            // A text in another encoding was written into an array of its own.
            Return(buffer);
            return new PooledFileText(null, text);
        }
        catch
        {
            Return(buffer);
            throw;
        }
    }

    public void Dispose()
    {
        var buffer = rented;
        rented = null;
        Return(buffer);
    }

    private static void Return(byte[]? buffer)
    {
        if (buffer is { Length: > 0 })
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    // The whole file into a borrowed buffer, as File.ReadAllBytes reads it: a file that ends before its length
    // fails, one longer than an array can hold fails. None for a path that is no file (File.Exists false), found by
    // opening it rather than by asking first, which would cost every file one more look-up.
    private static (byte[] Buffer, int Length)? ReadWhole(string path)
    {
        SafeFileHandle handle;
        try
        {
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception) when (!File.Exists(path))
        {
            return null;
        }

        using (handle)
        {
            return ReadAll(handle);
        }
    }

    private static (byte[] Buffer, int Length) ReadAll(SafeFileHandle handle)
    {
        var size = RandomAccess.GetLength(handle);
        if (size > Array.MaxLength)
        {
            throw new IOException($"The data file is {size} bytes long, more than can be read at once");
        }

        if (size == 0)
        {
            return ([], 0);
        }

        var length = (int)size;
        var buffer = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            var read = 0;
            while (read < length)
            {
                var count = RandomAccess.Read(handle, buffer.AsSpan(read, length - read), read);
                if (count == 0)
                {
                    throw new EndOfStreamException($"The data file ended after {read} of its {length} bytes");
                }

                read += count;
            }

            return (buffer, length);
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }
    }
}
