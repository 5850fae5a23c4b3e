using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using System.Text.Json;
using Velmor.Core;

namespace Velmor.API;

/// <summary>
/// The checksummed form of a game-data file: a 4-byte little-endian CRC-32, one byte the reader skips, then the
/// JSON text in UTF-8 without byte-order mark. The checksum is the standard CRC-32 over every byte from offset 4
/// to the end followed by the UTF-8 bytes of the salt setting "CRC32_SALT".
/// </summary>
public static class GameDataFile
{
    public const int HEADER_SIZE = 5;
    public const string SALT_SETTING = "CRC32_SALT";

    /// <summary>The byte this game writes at offset 4; readers skip it whatever it holds.</summary>
    public const byte FORMAT_BYTE = 0;

    /// <summary>The salt of the data-file checksum, read from the build settings.</summary>
    public static string Salt => BuildSettings.Get(SALT_SETTING);

    /// <summary>The checksum of a whole file's bytes from offset 4 (the skipped byte and the text) with the salt.</summary>
    public static uint ComputeCrc(ReadOnlySpan<byte> fromOffsetFour, string salt)
    {
        var crc = new Crc32();
        crc.Append(fromOffsetFour);
        crc.Append(Encoding.UTF8.GetBytes(salt));
        return crc.GetCurrentHashAsUInt32();
    }

    /// <summary>The checksummed form of a JSON text.</summary>
    public static byte[] Encode(string json, string salt, byte formatByte = FORMAT_BYTE)
    {
        var text = new UTF8Encoding(false).GetBytes(json);
        var bytes = new byte[HEADER_SIZE + text.Length];
        bytes[4] = formatByte;
        text.CopyTo(bytes.AsSpan(HEADER_SIZE));
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, ComputeCrc(bytes.AsSpan(4), salt));
        return bytes;
    }

    /// <summary>Whether the stored checksum matches; false for a file shorter than its header.</summary>
    public static bool HasValidCrc(ReadOnlySpan<byte> bytes, string salt) =>
        bytes.Length >= 4 && BinaryPrimitives.ReadUInt32LittleEndian(bytes) == ComputeCrc(bytes[4..], salt);

    /// <summary>
    /// The JSON text of a checksummed file: empty for zero bytes, the bytes after the header otherwise. The
    /// checksum is not verified here (the downloads do that). A file of 1 to 4 bytes is broken.
    /// </summary>
    public static string DecodeJson(ReadOnlySpan<byte> bytes)
    {
        CheckLength(bytes.Length);
        return bytes.Length == 0 ? string.Empty : Encoding.UTF8.GetString(bytes[HEADER_SIZE..]);
    }

    /// <summary><see cref="DecodeJson"/> left in UTF-8: the bytes after the header (nothing copied).</summary>
    public static ReadOnlyMemory<byte> DecodeJsonBytes(ReadOnlyMemory<byte> bytes)
    {
        CheckLength(bytes.Length);
        return bytes.Length == 0 ? ReadOnlyMemory<byte>.Empty : bytes[HEADER_SIZE..];
    }

    /// <summary>
    /// Whether the bytes of a file stored as plain JSON hold one whole JSON value (a byte-order mark allowed, as
    /// the reader allows it). A copy cut short, emptied or overwritten with other bytes is not; comments and
    /// trailing commas are let through, so nothing a record parser accepts is refused here.
    /// </summary>
    public static bool IsWholePlainJson(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        string text;
        using (var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true))
        {
            text = reader.ReadToEnd();
        }

        try
        {
            var json = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            while (json.Read())
            {
            }

            return json.BytesConsumed > 0;
        }
        catch (Exception unreadable) when (unreadable is JsonException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    private static void CheckLength(int length)
    {
        if (length is > 0 and < HEADER_SIZE)
        {
            throw new InvalidDataException($"The data file has {length} bytes, shorter than its {HEADER_SIZE}-byte header");
        }
    }
}
