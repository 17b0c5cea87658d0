namespace Ondravel.Game.Testing.Fixtures;

/// <summary>
/// Tests that set the data folders, the table key, the loader's data project, the patcher or the log handler
/// share process-wide state, so they run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameDataStatics
{
    public const string Name = "Game-data statics";
}
