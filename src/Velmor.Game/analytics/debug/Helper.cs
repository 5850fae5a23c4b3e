using System.Globalization;

namespace Velmor.Debugging;

/// <summary>The tester tools' size text: "B", "KB", "MB", "GB" with two decimals in the device's number format.</summary>
public static class Helper
{
    private static readonly string[] Units = ["B", "KB", "MB", "GB"];

    /// <summary>
    /// Divides by 1024 while the value is above 1024, up to GB; the decimals are those of the last division only,
    /// so exactly 1024 stays in the smaller unit ("1024.00 B") and 1048576 bytes read "1024.00 KB".
    /// </summary>
    public static string ParseSize(long bytes)
    {
        var unit = 0;
        var fraction = 0d;
        var value = bytes;
        while (value > 1024 && unit < Units.Length - 1)
        {
            unit++;
            fraction = value % 1024 / 1024d;
            value /= 1024;
        }

        return string.Format(CultureInfo.CurrentCulture, "{0:f2} {1}", value + fraction, Units[unit]);
    }
}
