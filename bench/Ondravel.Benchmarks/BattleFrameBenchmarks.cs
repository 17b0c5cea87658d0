using BenchmarkDotNet.Attributes;
using Ondravel.Content;
using Ondravel.Content.Checks;
using Ondravel.Content.Sealing;
using Ondravel.Content.Tables;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;

namespace Ondravel.Benchmarks;

/// <summary>
/// One battle frame of stage 101 (its update and one physics step) with a crowd of enemies chasing the standing
/// character through the physics: movers, statuses (a tenth frozen, a tenth burning, ghosts and growers among
/// them), animators, hit flashes. The churn case also kills the oldest enemy and takes a new one from the pool
/// 100 times a second, each a credited kill with its mana and death motion.
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBenchmarks
{
    private const string Stage = "101";
    private const int FirstCharacter = 93;

    private string _root = "";
    private HeadlessHost _host = null!;

    [Params(2000, 5000)]
    public int Count { get; set; }

    [GlobalSetup(Target = nameof(Enemies))]
    public void SetupCrowd() => Setup(0f);

    [GlobalSetup(Target = nameof(EnemiesSpawnedAndReturned))]
    public void SetupChurn() => Setup(100f);

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineState.Reset();
        AppPaths.Reset();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark]
    public void Enemies() => _host.Step();

    [Benchmark]
    public void EnemiesSpawnedAndReturned() => _host.Step();

    private void Setup(float churnPerSecond)
    {
        Log.Handler = static (_, _) => { };
        _root = Path.Combine(Path.GetTempPath(), "ondravel-bench-" + Guid.NewGuid().ToString("N"));
        string shipped = Path.Combine(_root, "shipped");
        var options = new SealOptions(shipped, Path.Combine(SealOptions.SourceRoot, "tables"),
            Path.Combine(SealOptions.SourceRoot, TableKeySource.KeyFileName), SealOptions.DefaultProject, "1.0.0", null);
        if (SealCommand.Run(options, GameTables.Catalog, ContentChecks.All, TextWriter.Null, Console.Error) != 0)
            throw new InvalidOperationException("the game's content does not seal");

        EngineState.Reset();
        AppPaths.ShippedDataFolder = shipped;
        AppPaths.PersistentDataFolder = Path.Combine(_root, "persistent");
        // Frames as long as the physics step: each frame is one update and one step.
        _host = new HeadlessHost(Time.DefaultFixedDeltaTime);
        C_Battle_Manager.RandomSource = static () => new GameRandom(20261226);
        FoundationScreens.Register();
        BattleFieldScene.Register();
        StageManager.Instance.SelectedGameAreaID = Stage;
        Z_Database.Game_BattleClassID = FirstCharacter;
        SceneManager.Load(BattleFieldScene.Name);
        _host.Step();

        BattleEnemyStress stress = new Entity("Stress").AddComponent<BattleEnemyStress>();
        stress.Count = Count;
        stress.ChurnPerSecond = churnPerSecond;
        for (int i = 0; i < 600 && !stress.IsFilled; i++)
            _host.Step();
        if (!stress.IsFilled)
            throw new InvalidOperationException("the battle never started: " + SceneManager.FindFirst<C_Battle_Manager>()?.StartError);
        // Settle the crowd and fill the pools, so the measured frames are a late run's.
        _host.RunFrames(500);
        Console.WriteLine($"// live enemies: {stress.Manager!.activeEnemyObjects.Count}, kills: {Z_Database.Game_DeathMonsterNum}");
    }
}
