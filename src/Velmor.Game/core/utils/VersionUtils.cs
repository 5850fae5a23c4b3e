namespace Velmor.Core;

public static class VersionUtils
{
    /// <summary>
    /// −1, 0 or 1 as the first dotted version (two to four non-negative parts) is below, equal to or above the
    /// second. An empty text is below any version; a missing build or revision part is below any present one
    /// (1.2 is below 1.2.0). A text of another form throws <see cref="FormatException"/> or
    /// <see cref="ArgumentException"/>.
    /// </summary>
    public static int CompareVersion(string? versionString1, string? versionString2)
    {
        var empty1 = string.IsNullOrEmpty(versionString1);
        var empty2 = string.IsNullOrEmpty(versionString2);
        if (empty1 || empty2)
        {
            return empty1 == empty2 ? 0 : empty1 ? -1 : 1;
        }

        var v1 = ParseStrict(versionString1!);
        var v2 = ParseStrict(versionString2!);
        return System.Math.Sign(v1.CompareTo(v2));
    }

    /// <summary>
    /// Two to four dot-separated parts, each made of ASCII digits only. The platform's own parser also takes signs
    /// and blanks around the parts, which a version text never has.
    /// </summary>
    private static Version ParseStrict(string text)
    {
        foreach (var part in text.Split('.'))
        {
            if (part.Length == 0 || !part.All(char.IsAsciiDigit))
            {
                throw new FormatException("Not a dotted version of digits: '" + text + "'");
            }

            if (!int.TryParse(part, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _))
            {
                throw new FormatException("A version part is too large: '" + text + "'");
            }
        }

        return Version.Parse(text);
    }
}
