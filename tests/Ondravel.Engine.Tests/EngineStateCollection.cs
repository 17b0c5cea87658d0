namespace Ondravel.Engine.Tests;

/// <summary>
/// Tests that change the engine's static state (folders, preferences, assets, clock, log handler) or read what
/// was logged. They run one at a time, apart from every other test, so no one else's log lines reach them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineStateCollection
{
    public const string Name = "Engine static state";
}
