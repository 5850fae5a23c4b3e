using System.Text;

namespace Velmor.API.Serialization;

/// <summary>
/// The text of a data file kept as UTF-8 bytes, so a reader parses the file's own bytes instead of a string made
/// from them and turned back into bytes. The readers of bytes see the very text the readers of strings were given:
/// bytes that are not valid UTF-8 read as the replacement characters that decoding them into a string makes.
/// </summary>
public static class Utf8Text
{
    private static readonly UTF8Encoding Utf8WithoutMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// The text of a plain file as reading it as text would give it (a byte-order mark names the encoding and is
    /// dropped; without one it is UTF-8), in UTF-8.
    /// </summary>
    public static ReadOnlyMemory<byte> FromFileBytes(byte[] bytes) => FromFileBytes(bytes.AsMemory());

    /// <summary>
    /// <see cref="FromFileBytes(byte[])"/> of a file's bytes held in part of a buffer: a slice of the same buffer
    /// for UTF-8, a new array only for a text in another encoding.
    /// </summary>
    public static ReadOnlyMemory<byte> FromFileBytes(ReadOnlyMemory<byte> bytes)
    {
        var span = bytes.Span;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            return bytes[3..];
        }

        if (span.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]) || span.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])
            || span.StartsWith((ReadOnlySpan<byte>)[0x00, 0x00, 0xFE, 0xFF]))
        {
            // Another encoding, named by its mark: decoded as a text reader does, then written as UTF-8.
            using var text = new StreamReader(new MemoryStream(bytes.ToArray()), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return Utf8WithoutMark.GetBytes(text.ReadToEnd());
        }

        return bytes;
    }

    /// <summary>The bytes as they are when they are valid UTF-8; otherwise their text with replacement characters.</summary>
    public static ReadOnlySpan<byte> Valid(ReadOnlySpan<byte> bytes) =>
        System.Text.Unicode.Utf8.IsValid(bytes) ? bytes : Utf8WithoutMark.GetBytes(Encoding.UTF8.GetString(bytes));

    /// <summary>Whether the UTF-8 text is empty or only white space (as <see cref="string.IsNullOrWhiteSpace"/> sees it).</summary>
    public static bool IsBlank(ReadOnlySpan<byte> utf8)
    {
        for (var i = 0; i < utf8.Length; i++)
        {
            var b = utf8[i];
            if (b >= 0x80)
            {
                // White space beyond ASCII (a no-break space, say): decided on the decoded rest.
                return string.IsNullOrWhiteSpace(Encoding.UTF8.GetString(utf8[i..]));
            }

            if (!char.IsWhiteSpace((char)b))
            {
                return false;
            }
        }

        return true;
    }
}
