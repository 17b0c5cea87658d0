namespace Ondravel.Engine.Tests.Support;

/// <summary>Every test that touches the engine's static state (scenes, time, tasks) runs in this one collection.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
