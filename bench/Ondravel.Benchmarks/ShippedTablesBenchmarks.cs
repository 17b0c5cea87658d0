/*
 * Times one pass over the tables named in the sealed content's revision file. Setup prepares a
 * delegate for each name, and the benchmark calls them in turn and sums their row counts, so
 * looking up names and binding types stay outside the measured time.
 */
using System.Reflection;
using BenchmarkDotNet.Attributes;
using GameData;
using Ondravel.Content;
using Ondravel.Content.Checks;
using Ondravel.Content.Sealing;
using Ondravel.Content.Tables;
using Ondravel.Engine.Device;
using Ondravel.Benchmarks.Fixtures;
using Ondravel.Engine.Logging;

namespace Ondravel.Benchmarks;

/// <summary>Loading every shipped table once, as the game does at start: the game's own sources, sealed.</summary>
[MemoryDiagnoser]
public class ShippedTablesBenchmarks
{
    private SealedContent? _content;
    private readonly List<Func<int>> _loads = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.Handler = static (_, _) => { };
        _content = new SealedContent();

        MethodInfo getData = typeof(Loader).GetMethod(nameof(Loader.GetData))!;
        string tableFolder = _content.TableFolder;
        foreach (string name in RevisionFile.Read(tableFolder).Keys)
        {
            TableDefinition table = GameTables.Catalog.Find(name)!;
            // The record type is known only at run time, so GetData is closed over it by
            // reflection; the Invoke call is timed with each load.
            MethodInfo load = getData.MakeGenericMethod(table.Record.ClrType);
            _loads.Add(() => ((System.Collections.ICollection)load.Invoke(null, [name])!).Count);
        }
        Console.WriteLine($"// shipped tables: {_loads.Count}");
    }

    [GlobalCleanup]
    public void Cleanup() => _content?.Dispose();

    [Benchmark]
    public int LoadEveryShippedTable()
    {
        int rows = 0;
        foreach (Func<int> load in _loads)
            rows += load();
        return rows;
    }
}
