using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestCollectionOrderer("Velmor.Tests.ReversibleCollectionOrderer", "Velmor.Tests")]
[assembly: TestCaseOrderer("Velmor.Tests.ReversibleCaseOrderer", "Velmor.Tests")]

namespace Velmor.Tests;

/// <summary>
/// The run order of the suite: xunit's own, or, with the environment variable "VELMOR_TEST_ORDER" set to
/// "reverse", the same order backwards (test classes, and the tests inside each class). CI runs the suite both
/// ways, so a test that only passes after another one has run shows up as a failure.
/// </summary>
internal static class RunOrder
{
    public const string VARIABLE = "VELMOR_TEST_ORDER";

    public static bool Reversed =>
        string.Equals(System.Environment.GetEnvironmentVariable(VARIABLE), "reverse", StringComparison.OrdinalIgnoreCase);

    public static IEnumerable<T> Apply<T>(IEnumerable<T> defaultOrder) => Reversed ? defaultOrder.Reverse() : defaultOrder;
}

public sealed class ReversibleCollectionOrderer : ITestCollectionOrderer
{
    private readonly DefaultTestCollectionOrderer inner = new();

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        RunOrder.Apply(inner.OrderTestCollections(testCollections).ToList());
}

public sealed class ReversibleCaseOrderer(IMessageSink diagnostics) : ITestCaseOrderer
{
    private readonly DefaultTestCaseOrderer inner = new(diagnostics);

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases)
        where TTestCase : ITestCase =>
        RunOrder.Apply(inner.OrderTestCases(testCases).ToList());
}
