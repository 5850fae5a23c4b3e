using System.Globalization;
using Velmor.Engine;

namespace Velmor.Core.Extensions;

public static class ColorExtensions
{
    /// <summary>Red, green and blue as six uppercase hexadecimal digits (channel × 255, nearest, 0..255); no "#", no alpha.</summary>
    public static string ToHexString(this Color color) =>
        string.Create(CultureInfo.InvariantCulture, $"{Color.ToByte(color.R):X2}{Color.ToByte(color.G):X2}{Color.ToByte(color.B):X2}");
}
