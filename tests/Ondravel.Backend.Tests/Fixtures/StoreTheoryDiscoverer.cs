using Xunit.Abstractions;
using Xunit.Sdk;

namespace Ondravel.Backend.Tests.Fixtures;

/// <summary>Finds <see cref="StoreTheoryAttribute"/> tests; in a PostgreSQL class without a server, one skipped case says why.</summary>
public sealed class StoreTheoryDiscoverer : TheoryDiscoverer
{
    public StoreTheoryDiscoverer(IMessageSink diagnosticMessageSink)
        : base(diagnosticMessageSink)
    {
    }

    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute) =>
        StoreSkip.Applies(testMethod)
            ? [StoreSkip.Case(DiagnosticMessageSink, discoveryOptions, testMethod)]
            : base.Discover(discoveryOptions, testMethod, theoryAttribute);
}
