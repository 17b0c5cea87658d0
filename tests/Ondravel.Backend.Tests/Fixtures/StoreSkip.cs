using Xunit.Abstractions;
using Xunit.Sdk;

namespace Ondravel.Backend.Tests.Fixtures;

/// <summary>When a test of a PostgreSQL class cannot run, and the skipped case that says so.</summary>
internal static class StoreSkip
{
    public static bool Applies(ITestMethod testMethod) =>
        !TestDatabase.Available && typeof(INeedsPostgres).IsAssignableFrom(testMethod.TestClass.Class.ToRuntimeType());

    public static IXunitTestCase Case(IMessageSink sink, ITestFrameworkDiscoveryOptions options, ITestMethod testMethod) =>
        new XunitSkippedDataRowTestCase(sink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), testMethod, TestDatabase.SkipReason);
}
