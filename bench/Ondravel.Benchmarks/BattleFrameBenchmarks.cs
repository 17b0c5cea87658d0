using BenchmarkDotNet.Attributes;
using Ondravel.Content;
using Ondravel.Content.Checks;
using Ondravel.Content.Sealing;
using Ondravel.Content.Tables;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Enemies;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Lobby;

namespace Ondravel.Benchmarks;

/// <summary>
/// One battle frame of stage 101 (its update and one physics step) with a crowd of enemies chasing the standing
/// character through the physics: movers, statuses (a tenth frozen, a tenth burning, ghosts and growers among
/// them), animators, hit flashes. The churn case also kills the oldest enemy and takes a new one from the pool
/// 100 times a second, each a credited kill with its mana and death motion. The pickup case lays <see cref="Count"/>
/// healing pickups through the pool (the live caps lifted) and sweeps the character's collector, its reach grown
/// by the pickup-reach bonus, back and forth through them; every pickup taken closes, goes back to the pool and is
/// laid again, from the pool, where the sweep comes next. In the peak-density case the character casts with a full
/// ability set learned at the start (<see cref="BattleStressAbilities"/>): shots, every kind of blast over the crowd,
/// the fire ring, the shield and the satellites, with their hits, sparks, smoke puffs and landing zones.
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBenchmarks
{
    private const string Stage = "101";
    private const int FirstCharacter = 93;

    private string _root = "";
    private HeadlessHost _host = null!;

    /// <summary>The host the cases step, for the allocation tools that run its frames part by part.</summary>
    internal HeadlessHost Host => _host;

    [Params(2000, 5000)]
    public int Count { get; set; }

    [GlobalSetup(Target = nameof(Enemies))]
    public void SetupCrowd() => Setup(0f);

    [GlobalSetup(Target = nameof(EnemiesSpawnedAndReturned))]
    public void SetupChurn() => Setup(100f);

    [GlobalSetup(Target = nameof(Pickups))]
    public void SetupPickups()
    {
        Setup(0f, stress: false);
        C_Battle_Manager manager = SceneManager.FindFirst<C_Battle_Manager>()!;
        _pickups = manager;
        manager.IsInvincible = true;
        foreach (string task in new[] { "First_Fade_IN", "Create_Item", "Create_ItemArtifact", "EnemyLevelUp", "Create_UnitEnemy_Task" })
            manager.StopTask(task);
        manager.LiveItemCapA = int.MaxValue;
        // The collector's reach grown threefold, as a run with pickup-reach bonuses has it.
        Z_Database.AllyUnitVar_ItemObtainAreaU = 50f;
        manager.AllyUnit!.StartInformation();
        // Room for the collected list of the whole measurement, so its growth is not measured.
        Z_Database.Analytics_ItemGainAll = new List<int>(8_000_000);
        int columns = (int)MathF.Ceiling(MathF.Sqrt(Count * 2f));
        _spots = new System.Numerics.Vector2[Count];
        for (int i = 0; i < Count; i++)
            _spots[i] = new System.Numerics.Vector2(-SweepHalfWidth + i % columns * (2f * SweepHalfWidth / columns), -6f + i / columns * 0.3f);
        for (int i = 0; i < Count; i++)
            manager.Create_Item_Internal(_spots[i].X, _spots[i].Y, HealingPickup);
        for (int i = 0; i < 600; i++)
            Pickups();
        Console.WriteLine($"// live pickups: {C_Battle_Manager.List_Item_Apply.Count}, collected: {Z_Database.Analytics_ItemGainAll.Count}");
    }

    [GlobalSetup(Target = nameof(PeakDensity))]
    public void SetupPeak() => Setup(0f, cast: true);

    /// <summary>
    /// The drawn stress scene's crowd rather than the settled peak's: the character held and the crowd placed within a
    /// view of <paramref name="viewHalfHeight"/> units up and down, measured from the frame after the placement (the
    /// press of its first seconds), as the scene's steady line counts it. For the `alloc held` tool only.
    /// </summary>
    public void SetupHeld(float viewHalfHeight) => Setup(0f, cast: true, viewHalfHeight: viewHalfHeight);

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineState.Reset();
        AppPaths.Reset();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>A frame of the crowd; the play clock is held as in <see cref="PeakDensity"/>, so a long measurement never reaches the stage's goal.</summary>
    [Benchmark]
    public void Enemies()
    {
        Z_Database.Game_DeathTime = 0f;
        _host.Step();
    }

    [Benchmark]
    public void EnemiesSpawnedAndReturned() => _host.Step();

    /// <summary>One frame of the sweep: the character a step further, the frame, and every pickup taken laid again.</summary>
    [Benchmark]
    public void Pickups()
    {
        C_Battle_Manager manager = _pickups!;
        _sweep += 1;
        float x = -SweepHalfWidth + (_sweep * SweepStep) % (4f * SweepHalfWidth);
        if (x > SweepHalfWidth)
            x = 2f * SweepHalfWidth - x;
        manager.Transform_UnitAlly!.Position = new System.Numerics.Vector3(x, 0f, 0f);
        _host.Step();
        for (int missing = Count - C_Battle_Manager.List_Item_Apply.Count; missing > 0; missing--)
        {
            _next = (_next + 1) % _spots.Length;
            manager.Create_Item_Internal(_spots[_next].X, _spots[_next].Y, HealingPickup);
        }
    }

    private const int HealingPickup = 2;
    private const float SweepHalfWidth = 15f;
    private const float SweepStep = 0.12f;
    private C_Battle_Manager? _pickups;
    private System.Numerics.Vector2[] _spots = [];
    private int _sweep;
    private int _next;

    /// <summary>A frame of the peak; the play clock is held, so the stage's three-minute goal never ends the run however long it is measured.</summary>
    [Benchmark]
    public void PeakDensity()
    {
        Z_Database.Game_DeathTime = 0f;
        _host.Step();
    }

    private void Setup(float churnPerSecond, bool stress = true, bool cast = false, float viewHalfHeight = 0f)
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
        LobbyScreens.Register();
        BattleFieldScene.Register();
        StageManager.Instance.SelectedGameAreaID = Stage;
        Z_Database.Game_BattleClassID = FirstCharacter;
        // The peak case casts with the real abilities of a full set, learned at the start.
        V_Ability_Manager.ExtraStartAbilities.Clear();
        if (cast)
            BattleStressAbilities.LearnAtNextStart();
        SceneManager.Load(BattleFieldScene.Name);
        _host.Step();
        if (!stress)
        {
            C_Battle_Manager manager = SceneManager.FindFirst<C_Battle_Manager>()!;
            for (int i = 0; i < 600 && !manager.StartStopGame; i++)
                _host.Step();
            if (!manager.StartStopGame)
                throw new InvalidOperationException("the battle never started: " + manager.StartError);
            return;
        }

        BattleEnemyStress stressing = new Entity("Stress").AddComponent<BattleEnemyStress>();
        stressing.Count = Count;
        stressing.ChurnPerSecond = churnPerSecond;
        stressing.ViewHalfHeight = viewHalfHeight;
        for (int i = 0; i < 600 && !stressing.IsFilled; i++)
            _host.Step();
        if (!stressing.IsFilled)
            throw new InvalidOperationException("the battle never started: " + SceneManager.FindFirst<C_Battle_Manager>()?.StartError);
        // Settle the crowd and fill the pools, so the measured frames are a late run's. Under the casting set the crowd
        // keeps tightening and the pools and contact arrays keep reaching new peaks for about 5,000 frames.
        _host.RunFrames(viewHalfHeight > 0f ? 1 : cast ? 6000 : 500);
        // A new peak of the set's load takes its objects from the queues rather than making them mid-frame.
        if (cast)
            BattleStressAbilities.FillPoolForLoad(stressing.Manager!.ObjectPoolBullet!);
        // The stage's goal is to survive three minutes: wind the play clock back so the run goes on while measured.
        Z_Database.Game_DeathTime = 0f;
        Console.WriteLine($"// live enemies: {stressing.Manager!.activeEnemyObjects.Count}, kills: {Z_Database.Game_DeathMonsterNum}");
        if (cast)
            Console.WriteLine($"// live shots and blasts: {stressing.Manager.ObjectPoolBullet!.LiveCount}, abilities on: "
                + stressing.Manager.AllyUnit!.bulletAbilities.Count(static a => a.IsActive));
    }
}
