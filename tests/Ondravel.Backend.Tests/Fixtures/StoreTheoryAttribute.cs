using Xunit.Sdk;

namespace Ondravel.Backend.Tests.Fixtures;

/// <summary>A theory of a class that may run on PostgreSQL: skipped with the reason when the class needs a server and none is given.</summary>
[XunitTestCaseDiscoverer("Ondravel.Backend.Tests.Fixtures.StoreTheoryDiscoverer", "Ondravel.Backend.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class StoreTheoryAttribute : TheoryAttribute;
