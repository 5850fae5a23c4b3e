namespace Velmor.Tests;

/// <summary>A test of Unix file modes: reported as skipped on Windows rather than passed without running.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "Unix file modes only";
        }
    }
}
