namespace Ondravel.Backend.Tests.Fixtures;

/// <summary>Tests that drive the game's own client on the engine (its static loop, account and server link) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameLoopCollection
{
    public const string Name = "Game client on the loop";
}
