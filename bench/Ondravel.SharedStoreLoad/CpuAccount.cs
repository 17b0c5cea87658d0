using System.Diagnostics;
using System.Globalization;
using Npgsql;

namespace Ondravel.SharedStoreLoad;

/// <summary>
/// Processor time taken so far by the load itself, each server process and the database's processes (its
/// backends and helpers, as the database lists them), so a run can say where the cores went.
/// </summary>
internal sealed class CpuAccount
{
    private readonly TimeSpan _load;
    private readonly TimeSpan[] _servers;
    private readonly Dictionary<int, TimeSpan> _database;

    private CpuAccount(TimeSpan load, TimeSpan[] servers, Dictionary<int, TimeSpan> database)
    {
        _load = load;
        _servers = servers;
        _database = database;
    }

    public static async Task<CpuAccount> TakeAsync(string connection, List<Process> servers)
    {
        var database = new Dictionary<int, TimeSpan>();
        await using (var open = new NpgsqlConnection(connection))
        {
            await open.OpenAsync();
            await using var command = new NpgsqlCommand("SELECT pid FROM pg_stat_activity;", open);
            await using NpgsqlDataReader reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync())
                database[reader.GetInt32(0)] = TimeOf(reader.GetInt32(0));
        }
        using var self = Process.GetCurrentProcess();
        return new CpuAccount(self.TotalProcessorTime, servers.Select(s => s.HasExited ? TimeSpan.Zero : s.TotalProcessorTime).ToArray(), database);
    }

    /// <summary>Each part's share of the cores since <paramref name="before"/>, and its time a request.</summary>
    public string Since(CpuAccount before, double seconds, int requests)
    {
        TimeSpan database = TimeSpan.Zero;
        foreach ((int pid, TimeSpan time) in _database)
            database += time - before._database.GetValueOrDefault(pid);
        var parts = new List<(string Name, TimeSpan Time)> { ("load", _load - before._load) };
        for (int i = 0; i < _servers.Length; i++)
            parts.Add(("server " + (i + 1), _servers[i] - before._servers[i]));
        parts.Add(("database", database));
        TimeSpan all = parts.Aggregate(TimeSpan.Zero, (sum, p) => sum + p.Time);
        string Part((string Name, TimeSpan Time) p) => string.Create(CultureInfo.InvariantCulture,
            $"{p.Name} {p.Time.TotalSeconds / seconds:0.00} cores ({p.Time.TotalMilliseconds * 1000 / Math.Max(1, requests):0} µs a request)");
        return "processor time: " + string.Join(", ", parts.Select(Part)) + string.Create(CultureInfo.InvariantCulture,
            $"; {all.TotalSeconds / seconds:0.00} cores in all");
    }

    // A database process's user and system time from the system's table; zero once it has gone.
    private static TimeSpan TimeOf(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            return TimeSpan.FromSeconds(ticks / 100.0);
        }
        catch (IOException)
        {
            return TimeSpan.Zero;
        }
    }
}
