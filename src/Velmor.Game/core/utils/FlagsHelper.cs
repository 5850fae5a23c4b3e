namespace Velmor.Core;

/// <summary>Bit flags on plain integers.</summary>
public static class FlagsHelper
{
    /// <summary>True when any bit of the mask is set in the target (not necessarily all of them).</summary>
    public static bool IsSet(int target, int mask) => (target & mask) != 0;

    public static void Set(ref int target, int mask) => target |= mask;

    public static void Unset(ref int target, int mask) => target &= ~mask;
}
