/*
 * Formats whole numbers as file sizes through the fs format of FileSizeFormatProvider, and encodes
 * strings as UTF-8 bytes without a byte order mark.
 */
using System.Globalization;
using System.Text;

namespace Velmor.Core.Extensions;

public static class ScalarExtensions
{
    public static string ToFileSize(this int i) => string.Format(new FileSizeFormatProvider(), "{0:fs}", i);

    public static string ToFileSize(this long l) => string.Format(new FileSizeFormatProvider(), "{0:fs}", l);
}

public static class StringExtensions
{
    public static byte[] ToByteArray(this string str) => Encoding.UTF8.GetBytes(str);
}
