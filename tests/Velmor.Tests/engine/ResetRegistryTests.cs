/*
 * Checks the registry of reset actions: they run within a range of orders, sorted by order and
 * then by name, and one that throws doesn't stop the rest. The registry is static and shared with
 * other tests, so names carry a fresh GUID. Actions that could disturb later runs are switched off
 * by a flag in a finally block.
 */
using Velmor.Engine;

namespace Velmor.Tests.Engine;

public class ResetRegistryTests
{
    [Fact]
    public void ResetsRunByOrderThenNameWhateverTheRegistrationOrder()
    {
        var ran = new List<string>();
        var id = Guid.NewGuid().ToString("N");
        var active = true;
        // The action stays registered after the test, so it checks the flag before it touches the
        // list.
        void Track(string name) => ResetRegistry.Register(id + name, NameOrder(name), () =>
        {
            if (active)
            {
                ran.Add(name);
            }
        });

        Track("c-500");
        Track("a-900");
        Track("b-500");
        Track("a-100");
        // Registering the same name again replaces the entry; "a-100" is expected only once.
        Track("a-100");
        try
        {
            // Both limits are inclusive, as the entries at 100 and 900 run too. The two at 500 are
            // ordered by name.
            ResetRegistry.Run(100, 900);
            Assert.Equal(["a-100", "b-500", "c-500", "a-900"], ran);

            ran.Clear();
            ResetRegistry.Run(200, 600);
            Assert.Equal(["b-500", "c-500"], ran);
        }
        finally
        {
            active = false;
        }
    }

    [Fact]
    public void AFailingResetIsLoggedAndTheOthersStillRun()
    {
        var id = Guid.NewGuid().ToString("N");
        var failing = true;
        var after = 0;
        // Orders this high keep the Run below to these two entries, away from resets that other
        // code registers.
        ResetRegistry.Register(id + "fails", 1_000_001, () =>
        {
            if (failing)
            {
                throw new InvalidOperationException("broken reset");
            }
        });
        ResetRegistry.Register(id + "after", 1_000_002, () => after++);

        var log = new MemoryLogSink();
        PlatformLog.AddSink(log);
        try
        {
            ResetRegistry.Run(1_000_001, 1_000_002);
            Assert.Equal(1, after);
            Assert.True(log.Contains("Reset of " + id + "fails failed: broken reset"));
        }
        finally
        {
            // A later Run may reach this entry again, and it must not throw there.
            failing = false;
            PlatformLog.RemoveSink(log);
        }
    }

    [Fact]
    public void DisposingATestEngineRunsTheList()
    {
        var id = Guid.NewGuid().ToString("N");
        var runs = 0;
        var engine = TestEngine.Start();
        // Order 5 lies in the range that disposing an engine runs.
        ResetRegistry.Register(id, 5, () => runs++);
        Assert.Contains(id, ResetRegistry.Names);

        engine.Dispose();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void RegistrationNeedsANameAndAReset()
    {
        // Assert.Throws wants the exact type, so a derived ArgumentNullException would fail here.
        Assert.Throws<ArgumentException>(() => ResetRegistry.Register(string.Empty, 0, () => { }));
        Assert.Throws<ArgumentNullException>(() => ResetRegistry.Register("x" + Guid.NewGuid(), 0, null!));
    }

    /// <summary>
    /// Skips the letter and the dash, so "b-500" gives 500.
    /// </summary>
    private static int NameOrder(string name) => int.Parse(name[2..], System.Globalization.CultureInfo.InvariantCulture);
}
