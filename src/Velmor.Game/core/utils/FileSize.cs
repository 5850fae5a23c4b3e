/*
 * Turns byte counts into short size texts when passed as the provider to string.Format. GetFormat
 * offers the object itself as the custom formatter, and Format then handles the "fs" items, while
 * other formats, strings and values that cannot become a decimal go to DefaultFormat.
 */
using System.Globalization;
using System.Text;

namespace Velmor.Core;

/// <summary>Formats byte counts with the "fs" format ("{0:fs}", "{0:fs1}"): 1.50kB, 5.00MB, 1,024.00 B.</summary>
public sealed class FileSizeFormatProvider : IFormatProvider, ICustomFormatter
{
    public const string fileSizeFormat = "fs";
    public const decimal OneKiloByte = 1024m;
    public const decimal OneMegaByte = OneKiloByte * 1024m;
    public const decimal OneGigaByte = OneMegaByte * 1024m;

    public object? GetFormat(Type? formatType) => formatType == typeof(ICustomFormatter) ? this : null;

    public string Format(string? format, object? arg, IFormatProvider? formatProvider)
    {
        // A string argument is never read as a number, so "2048" comes out unchanged.
        if (format is null || !format.StartsWith(fileSizeFormat, StringComparison.Ordinal) || arg is string)
        {
            return DefaultFormat(format, arg, formatProvider);
        }

        decimal size;
        try
        {
            // Null converts to 0 and so prints as a size of zero bytes.
            size = Convert.ToDecimal(arg, CultureInfo.CurrentCulture);
        }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException)
        {
            return DefaultFormat(format, arg, formatProvider);
        }

        string suffix;
        // The comparisons are strict and run from the largest unit down: 1536 gives 1.50kB,
        // exactly 1024 stays in bytes, and so does any negative size.
        if (size > OneGigaByte)
        {
            size /= OneGigaByte;
            suffix = "GB";
        }
        else if (size > OneMegaByte)
        {
            size /= OneMegaByte;
            suffix = "MB";
        }
        else if (size > OneKiloByte)
        {
            size /= OneKiloByte;
            suffix = "kB";
        }
        else
        {
            suffix = " B";
        }

        // What follows the two-letter "fs" is the number of decimals: "fs1" builds "{0:N1}{1}",
        // and plain "fs" uses 2.
        var precision = format[2..];
        if (precision.Length == 0)
        {
            precision = "2";
        }

        return string.Format(CultureInfo.CurrentCulture, "{0:N" + precision + "}{1}", size, suffix);
    }

    private static string DefaultFormat(string? format, object? arg, IFormatProvider? formatProvider)
    {
        if (arg is IFormattable formattable)
        {
            // This provider supplies no number format of its own; the current culture does.
            return formattable.ToString(format, ReferenceEquals(formatProvider, null) || formatProvider is FileSizeFormatProvider ? CultureInfo.CurrentCulture : formatProvider);
        }

        // Values that are not IFormattable ignore the format, and null becomes an empty string.
        return arg?.ToString() ?? string.Empty;
    }
}
