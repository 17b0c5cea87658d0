using Xunit.Abstractions;
using Xunit.Sdk;

namespace Ondravel.Backend.Tests.Fixtures;

/// <summary>Finds <see cref="StoreFactAttribute"/> tests; in a PostgreSQL class without a server, one skipped case says why.</summary>
public sealed class StoreFactDiscoverer : FactDiscoverer
{
    public StoreFactDiscoverer(IMessageSink diagnosticMessageSink)
        : base(diagnosticMessageSink)
    {
    }

    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute) =>
        StoreSkip.Applies(testMethod)
            ? [StoreSkip.Case(DiagnosticMessageSink, discoveryOptions, testMethod)]
            : base.Discover(discoveryOptions, testMethod, factAttribute);
}
