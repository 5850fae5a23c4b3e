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

        var v1 = Version.Parse(versionString1!);
        var v2 = Version.Parse(versionString2!);
        return System.Math.Sign(v1.CompareTo(v2));
    }
}
