/*
 * Setup generates rows, seals them with a fresh key and writes key, data info and table into a
 * temporary folder that AppPaths then points to. The same sealed bytes stay in memory, so both
 * benchmarks read identical content and differ in going through the loader and the disk. Cleanup
 * resets the paths and deletes the folder.
 */
using BenchmarkDotNet.Attributes;
using GameData;
using Google.Protobuf;
using Ondravel.Benchmarks.Fixtures;
using Ondravel.Content.Sealing;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;

namespace Ondravel.Benchmarks;

/// <summary>Opening and parsing one 4 MB table file: from memory, and through the loader from disk.</summary>
[MemoryDiagnoser]
public class TableReadBenchmarks
{
    private const string Table = "Bench_BenchRow";
    private string _root = "";
    private byte[] _file = [];

    /// <summary>Megabytes of table file per read, for turning the time into a throughput.</summary>
    public double FileMegabytes => _file.Length / 1e6;

    [GlobalSetup]
    public void Setup()
    {
        Log.Handler = static (_, _) => { };
        // The GUID gives each setup a folder of its own, so the recursive delete in Cleanup takes
        // only what this run wrote.
        _root = Path.Combine(Path.GetTempPath(), "ondravel-bench-" + Guid.NewGuid().ToString("N"));
        string shipped = Path.Combine(_root, "shipped");
        string data = Path.Combine(shipped, Loader.data_folder);
        Directory.CreateDirectory(Path.Combine(data, "bench"));
        byte[] key = TableKeySource.Generate();
        File.WriteAllText(Path.Combine(data, TWPB.KeyFileName), TableKeySource.ToKeyFileText(key));
        File.WriteAllText(Path.Combine(data, Loader.DatainfoFilename), "{\"prjId\":\"bench\"}");
        AppPaths.ShippedDataFolder = shipped;
        AppPaths.PersistentDataFolder = Path.Combine(_root, "persistent");

        // The fixed seed repeats the same row values from run to run; only the key changes.
        var random = new Random(7);
        var rows = new List<IMessage>();
        int size = 0;
        // The size is checked before each row, so the last one may carry the total past 4,000,000,
        // by less than its own counted size.
        while (size < 4_000_000)
        {
            // Count is read before the row is added, which keeps keys distinct: the first is
            // "${spell.0.description}", the next "${spell.1.description}".
            var row = new BenchRow
            {
                Key = "${spell." + rows.Count + ".description}",
                Id = random.Next(1, 100000),
                Level = random.Next(1, 30),
                Ratio = (float)random.NextDouble(),
                Amount = random.NextDouble() * 1000,
                Text = "A bolt of " + random.Next() + " frost that splits on impact and slows what it touches.",
            };
            rows.Add(row);
            size += row.CalculateSize() + 4;
        }
        _file = TWPB.Seal(TWPB.BuildContent(rows), key);
        File.WriteAllBytes(Path.Combine(data, "bench", Table), _file);
        Console.WriteLine($"// table file: {_file.Length} bytes, {rows.Count} rows");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AppPaths.Reset();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark]
    public int DecryptAndParseInMemory() => TWPBReader<BenchRow>.DecryptAndParse(_file).Count;

    [Benchmark]
    public int LoadFromDisk() => Loader.GetData<BenchRow>(Table).Count;
}
