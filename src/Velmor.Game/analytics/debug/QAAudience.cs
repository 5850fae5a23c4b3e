using Velmor.Core;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Debugging;

/// <summary>
/// The tester audience this build was made for, from the build setting "QA_AUDIENCE" ("CS" for the customer-support
/// build, "QA" for the other tester builds), read once per run. A build whose "Environment" is "STORE" (the release
/// package) has no audience whatever the setting says. With no audience the tester tools are refused: every opener
/// asks <see cref="Allows"/>, which logs the refusal once per tool.
/// </summary>
public static class QAAudience
{
    public const string QA_AUDIENCE = "QA_AUDIENCE";
    public const string ENVIRONMENT = "Environment";
    public const string STORE_ENVIRONMENT = "STORE";
    public const string CUSTOMER_SUPPORT = "CS";
    public const string TESTERS = "QA";

    /// <summary>The audience bit of the customer-support build.</summary>
    public const int CS_BIT = 1;

    /// <summary>The audience bit of the other tester builds.</summary>
    public const int QA_BIT = 2;

    private static readonly HashSet<string> refusedOnce = new(StringComparer.Ordinal);
    private static int? bits;

    static QAAudience() => ResetRegistry.Register(nameof(QAAudience), GameResetOrder.RUN, Reset);

    /// <summary>The audience's bit (0 with none: the released game).</summary>
    public static int Bits => bits ??= Read();

    /// <summary>True in a tester build (either audience).</summary>
    public static bool IsTesterBuild => Bits != 0;

    /// <summary>True in a tester build; otherwise logs once that <paramref name="tool"/> is not part of this build.</summary>
    public static bool Allows(string tool)
    {
        if (IsTesterBuild)
        {
            return true;
        }

        lock (refusedOnce)
        {
            if (refusedOnce.Add(tool))
            {
                Logger.LogWarning(tool + " is a tester tool and is not available in this build");
            }
        }

        return false;
    }

    public static void Reset()
    {
        bits = null;
        lock (refusedOnce)
        {
            refusedOnce.Clear();
        }
    }

    private static int Read()
    {
        if (string.Equals(BuildSettings.Get(ENVIRONMENT, string.Empty), STORE_ENVIRONMENT, StringComparison.OrdinalIgnoreCase))
        {
            return 0;
        }

        return BuildSettings.Get(QA_AUDIENCE, string.Empty).Trim().ToUpperInvariant() switch
        {
            CUSTOMER_SUPPORT => CS_BIT,
            TESTERS => QA_BIT,
            _ => 0,
        };
    }
}
