using System.Reflection;
using BenchmarkDotNet.Attributes;
using GameData;
using Ondravel.Content;
using Ondravel.Content.Checks;
using Ondravel.Content.Sealing;
using Ondravel.Content.Tables;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;

namespace Ondravel.Benchmarks;

/// <summary>Loading every shipped table once, as the game does at start: the game's own sources, sealed.</summary>
[MemoryDiagnoser]
public class ShippedTablesBenchmarks
{
    private string _root = "";
    private readonly List<Func<int>> _loads = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.Handler = static (_, _) => { };
        _root = Path.Combine(Path.GetTempPath(), "ondravel-bench-" + Guid.NewGuid().ToString("N"));
        string shipped = Path.Combine(_root, "shipped");
        var options = new SealOptions(shipped, Path.Combine(SealOptions.SourceRoot, "tables"),
            Path.Combine(SealOptions.SourceRoot, TableKeySource.KeyFileName), SealOptions.DefaultProject, "1.0.0", null);
        if (SealCommand.Run(options, GameTables.Catalog, ContentChecks.All, TextWriter.Null, Console.Error) != 0)
            throw new InvalidOperationException("the game's content does not seal");
        AppPaths.ShippedDataFolder = shipped;
        AppPaths.PersistentDataFolder = Path.Combine(_root, "persistent");

        MethodInfo getData = typeof(Loader).GetMethod(nameof(Loader.GetData))!;
        string tableFolder = Path.Combine(shipped, SealCommand.DataFolder, SealOptions.DefaultProject);
        foreach (string name in RevisionFile.Read(tableFolder).Keys)
        {
            TableDefinition table = GameTables.Catalog.Find(name)!;
            MethodInfo load = getData.MakeGenericMethod(table.Record.ClrType);
            _loads.Add(() => ((System.Collections.ICollection)load.Invoke(null, [name])!).Count);
        }
        Console.WriteLine($"// shipped tables: {_loads.Count}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AppPaths.Reset();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark]
    public int LoadEveryShippedTable()
    {
        int rows = 0;
        foreach (Func<int> load in _loads)
            rows += load();
        return rows;
    }
}
