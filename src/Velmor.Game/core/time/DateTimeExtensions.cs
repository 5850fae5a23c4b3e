using System.Globalization;
using System.Text;

namespace ExtensionMethods;

public static class DateTimeExtensions
{
    private static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>
    /// Whole seconds from 1 January 1970 00:00 to the clock value of <paramref name="dt"/> (no time-zone
    /// conversion), cut toward zero, as a 32-bit integer.
    /// </summary>
    public static int ToUnixFormatInt32(this DateTime dt) => (int)((dt.Ticks - UnixEpoch.Ticks) / TimeSpan.TicksPerSecond);
}
