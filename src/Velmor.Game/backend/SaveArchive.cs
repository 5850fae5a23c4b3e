using System.IO.Compression;
using System.Text;

namespace Velmor.SDK;

/// <summary>
/// Reads a downloaded save ("tempSave.tar.gz") in memory: a gzip stream holding either the save's JSON text or
/// a tar archive of which only the save's own entry is read. Nothing is unpacked to disk, no other entry is
/// looked at beyond its header, and both the download and the unpacked text are size-capped, so a hostile or
/// broken file can neither write outside the data folder nor exhaust memory.
/// </summary>
public static class SaveArchive
{
    /// <summary>Largest download read (the server keeps saves up to this size, compressed).</summary>
    public const long MAX_ARCHIVE_BYTES = 8 * 1024 * 1024;

    /// <summary>Largest unpacked content read.</summary>
    public const int MAX_UNPACKED_BYTES = 32 * 1024 * 1024;

    /// <summary>The names under which a tar archive may hold the save (a leading "./" is ignored).</summary>
    public static readonly IReadOnlyList<string> ENTRY_NAMES = [CloudSave.SAVE_NAME, CloudSave.SAVE_NAME + ".json"];

    private const int TAR_BLOCK = 512;

    /// <summary>The save's text in the file, or null (logged) when the file is missing, too large or not a save archive.</summary>
    public static string? Read(string path)
    {
        byte[] packed;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                Logger.LogError("The downloaded save is missing: " + path);
                return null;
            }

            if (info.Length > MAX_ARCHIVE_BYTES)
            {
                Logger.LogError($"The downloaded save is {info.Length} bytes, more than the {MAX_ARCHIVE_BYTES} allowed; it is not read");
                return null;
            }

            packed = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("The downloaded save could not be read: " + ex.Message);
            return null;
        }

        return ReadBytes(packed);
    }

    /// <summary>The save's text in gzip bytes (see <see cref="Read"/>), or null (logged).</summary>
    public static string? ReadBytes(byte[] packed)
    {
        if (packed.Length > MAX_ARCHIVE_BYTES)
        {
            Logger.LogError($"The downloaded save is {packed.Length} bytes, more than the {MAX_ARCHIVE_BYTES} allowed; it is not read");
            return null;
        }

        if (packed.Length < 2 || packed[0] != 0x1f || packed[1] != 0x8b)
        {
            Logger.LogError("The downloaded save is not a gzip file");
            return null;
        }

        byte[] unpacked;
        try
        {
            unpacked = Unpack(packed);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException)
        {
            Logger.LogError("The downloaded save could not be unpacked: " + ex.Message);
            return null;
        }
        catch (SaveTooLargeException)
        {
            Logger.LogError($"The downloaded save unpacks to more than {MAX_UNPACKED_BYTES} bytes; it is not read");
            return null;
        }

        if (unpacked.Length == 0)
        {
            Logger.LogError("The downloaded save could not be unpacked: it holds nothing");
            return null;
        }

        if (!IsTar(unpacked))
        {
            return Text(unpacked, 0, unpacked.Length);
        }

        return FindEntry(unpacked);
    }

    private static byte[] Unpack(byte[] packed)
    {
        using var gzip = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = gzip.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (output.Length + read > MAX_UNPACKED_BYTES)
            {
                throw new SaveTooLargeException();
            }

            output.Write(buffer, 0, read);
        }

        return output.ToArray();
    }

    /// <summary>A tar archive carries "ustar" at byte 257 of its first header.</summary>
    private static bool IsTar(byte[] data) =>
        data.Length >= TAR_BLOCK && data.AsSpan(257, 5).SequenceEqual("ustar"u8);

    private static string? FindEntry(byte[] tar)
    {
        var offset = 0;
        while (offset + TAR_BLOCK <= tar.Length)
        {
            var header = tar.AsSpan(offset, TAR_BLOCK);
            if (header.IndexOfAnyExcept((byte)0) < 0)
            {
                break;
            }

            var name = Field(header[..100]);
            var prefix = Field(header.Slice(345, 155));
            if (prefix.Length > 0)
            {
                name = prefix + "/" + name;
            }

            if (!TryOctal(Field(header.Slice(124, 12)).Trim(), out var size))
            {
                Logger.LogError("The downloaded save archive has a damaged entry header");
                return null;
            }

            var dataStart = offset + TAR_BLOCK;
            if (size > tar.Length - dataStart)
            {
                Logger.LogError("The downloaded save archive is cut short");
                return null;
            }

            var type = header[156];
            var regular = type is (byte)'0' or 0;
            var plainName = name.StartsWith("./", StringComparison.Ordinal) ? name[2..] : name;
            if (regular && ENTRY_NAMES.Contains(plainName, StringComparer.Ordinal))
            {
                return Text(tar, dataStart, (int)size);
            }

            offset = dataStart + (int)(((size + TAR_BLOCK - 1) / TAR_BLOCK) * TAR_BLOCK);
        }

        Logger.LogError("The downloaded save archive holds no save entry");
        return null;
    }

    private static bool TryOctal(string text, out long value)
    {
        value = 0;
        if (text.Length == 0)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (c is < '0' or > '7' || value > (long.MaxValue >> 3))
            {
                return false;
            }

            value = (value << 3) + (c - '0');
        }

        return true;
    }

    private static string Field(ReadOnlySpan<byte> field)
    {
        var end = field.IndexOf((byte)0);
        return Encoding.ASCII.GetString(end < 0 ? field : field[..end]);
    }

    private static string Text(byte[] data, int start, int length)
    {
        using var reader = new StreamReader(new MemoryStream(data, start, length), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private sealed class SaveTooLargeException : Exception
    {
    }
}
