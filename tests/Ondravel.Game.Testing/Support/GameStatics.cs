namespace Ondravel.Game.Testing;

/// <summary>Tests that touch the engine's or the game's process-wide state (scenes, singletons, texts, preferences) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStatics
{
    public const string Name = "Game statics";
}
