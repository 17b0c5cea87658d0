/*
 * Turns an option list into balance runs and a table of their results. Run parses the options,
 * then takes one of three paths: a worker plays its share and prints each run as a line, a single
 * job plays everything in this process, and several jobs go to child processes whose lines are
 * parsed back into runs. Play is the one place where runs are played, so both kinds of process
 * number and seed them alike. The child processes share no state with the parent: they get its
 * arguments, and hand back only their two output streams and an exit code.
 */
using System.Diagnostics;
using System.Globalization;

namespace Ondravel.Autoplay;

/// <summary>
/// "balance": every stage with every character, that many runs each from a fresh game state (run i with seed + i),
/// the bot playing (or holding the stick as "--policy" says); one row per stage and character, printed and written as CSV. With "--jobs N" the runs are shared
/// out among N worker processes of this program (each run still has its own seed, so the table is the same); the
/// workers print their runs as lines the parent reads.
/// </summary>
public static class BalanceCommand
{
    /// <summary>
    /// Leaves out the worker option, which PlayInWorkers adds by itself.
    /// </summary>
    public const string Usage =
        "usage: Ondravel.Autoplay balance --stages 101,102,103 --characters 91,93,95 --runs 50 --seed 1 [--policy bot|still|line|circle] [--account FILE] [--jobs N] [--csv FILE]\n"
        + "  --stages LIST      the stages to play, by id\n"
        + "  --characters LIST  the characters to play them with, by id\n"
        + "  --runs N           runs of each stage and character (run i uses seed + i)\n"
        + "  --seed N           the first run's seed\n"
        + "  --policy NAME      how the stick is held: bot (the careful bot, the default), still (let go), line (held east),\n"
        + "                     circle (a full turn every 8 s); every policy answers the pages as the bot does\n"
        + "  --account FILE     start every run from this account record (the server's User, JSON or binary) instead of a fresh account\n"
        + "  --jobs N           play in N processes side by side (1 by default)\n"
        + "  --csv FILE         also write the table as CSV\n";

    // The worker's own option: which share of the runs it plays ("K/N": every run whose index modulo N is K).
    private const string WorkerOption = "--worker";

    /// <summary>Runs the command; 0 when every run ended (cleared or not), 1 when a run failed or a worker broke, 2 for a refused command line.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        string? refused = BalanceOptions.Parse(args, out BalanceOptions options);
        if (refused is not null)
        {
            // Refusals go to the error writer, so the output writer carries nothing but the table
            // or a worker's run lines.
            errors.WriteLine(refused);
            errors.Write(Usage);
            return 2;
        }
        // Checked before the first run, so a mistyped path ends the command at once and no worker
        // is started for it.
        if (options.Account is not null && !File.Exists(options.Account))
        {
            errors.WriteLine("the account record " + options.Account + " does not exist");
            return 2;
        }
        // Must come before the look at Jobs: a worker gets the parent's arguments unchanged,
        // "--jobs N" among them, and would otherwise start workers of its own.
        if (options.Worker is { } share)
        {
            // Play is lazy, so each line is written as soon as its run ends, before the next one
            // begins.
            foreach (BalanceRun run in Play(options, share.Index, share.Count, errors))
                output.WriteLine(run.ToLine());
            return 0;
        }
        // ToList plays all the runs here; without it, every later pass over the sequence would
        // play them again.
        List<BalanceRun>? runs = options.Jobs <= 1 ? Play(options, 0, 1, errors).ToList() : PlayInWorkers(options, args, errors);
        if (runs is null)
            return 1;
        // The table picks the runs by stage and character and sorts them by seed, so the order in
        // which workers deliver them doesn't matter.
        var table = new BalanceTable(options.Stages, options.Characters, runs);
        output.Write(table.ToText());
        if (options.Csv is not null)
            File.WriteAllText(options.Csv, table.ToCsv());
        foreach (BalanceRun cut in runs.Where(r => r.ReportCut.Length > 0))
            errors.WriteLine("stage " + cut.Stage + ", character " + cut.Character.ToString(CultureInfo.InvariantCulture) + ", seed "
                + cut.Seed.ToString(CultureInfo.InvariantCulture) + ": the server cut the report: " + cut.ReportCut);
        // Stopped runs are reported but stay in the table, and they leave the exit code at 0.
        int failed = runs.Count(r => r.Failed);
        if (failed > 0)
            errors.WriteLine(failed.ToString(CultureInfo.InvariantCulture) + " of " + runs.Count.ToString(CultureInfo.InvariantCulture)
                + " runs stopped before their end (the watchdog or the time limit); they count as not cleared");
        return 0;
    }

    /// <summary>The runs of the share <paramref name="index"/> of <paramref name="count"/>, in order.</summary>
    private static IEnumerable<BalanceRun> Play(BalanceOptions options, int index, int count, TextWriter errors)
    {
        // Counts through all stages and characters and isn't reset for each pair, which spreads
        // every pair over the workers. With two stages, one character, three runs and two workers,
        // share 1 takes n = 1, 3 and 5: the second run of the first stage, then the first and
        // third of the second.
        int n = 0;
        foreach (string stage in options.Stages)
        {
            foreach (int character in options.Characters)
            {
                for (int i = 0; i < options.Runs; i++, n++)
                {
                    if (n % count != index)
                        continue;
                    // The same seeds come back for every stage and character, so rows compare like
                    // with like. The sum can't overflow: i stays below 100,000 and Parse caps the
                    // seed at int.MaxValue - 100,000.
                    int seed = options.Seed + i;
                    AutoplayResult result = AutoplayRunner.Play(new AutoplayOptions
                    {
                        Stage = stage, Character = character, Seed = seed, AccountFile = options.Account, Policy = options.Policy,
                    });
                    if (result.Failed)
                        errors.WriteLine("stage " + stage + ", character " + character.ToString(CultureInfo.InvariantCulture) + ", seed "
                            + seed.ToString(CultureInfo.InvariantCulture) + " stopped: " + result.StopReport);
                    // A stopped run is yielded too; PlayInWorkers counts on one line for each
                    // planned run.
                    yield return BalanceRun.From(result, stage, character, seed);
                }
            }
        }
    }

    /// <summary>
    /// Starts all the workers first, then collects them in order; null when one of them broke or
    /// the number of runs is wrong.
    /// </summary>
    private static List<BalanceRun>? PlayInWorkers(BalanceOptions options, IReadOnlyList<string> args, TextWriter errors)
    {
        var workers = new List<(Process Process, Task<string> Output, Task<string> Errors)>();
        for (int k = 0; k < options.Jobs; k++)
        {
            ProcessStartInfo start = WorkerStart();
            foreach (string arg in args)
                start.ArgumentList.Add(arg);
            // With three jobs the workers get 0/3, 1/3 and 2/3, which together cover each run
            // exactly once.
            start.ArgumentList.Add(WorkerOption);
            start.ArgumentList.Add(k.ToString(CultureInfo.InvariantCulture) + "/" + options.Jobs.ToString(CultureInfo.InvariantCulture));
            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
            // Redirecting the streams requires starting the process without the shell.
            start.UseShellExecute = false;
            Process process = Process.Start(start) ?? throw new InvalidOperationException("a worker process did not start");
            // Both streams are read from the start: a worker that filled a pipe nobody reads would
            // block, and WaitForExit would then wait forever.
            workers.Add((process, process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync()));
        }
        var runs = new List<BalanceRun>();
        bool broken = false;
        foreach ((Process process, Task<string> output, Task<string> errorText) in workers)
        {
            process.WaitForExit();
            foreach (string line in output.Result.Split('\n'))
            {
                // Lines that aren't runs parse to null and are skipped. The '\r' of a Windows line
                // end has to go, or the last field would be "1\r" and its flag would read as
                // false.
                if (BalanceRun.Parse(line.TrimEnd('\r')) is { } run)
                    runs.Add(run);
            }
            if (process.ExitCode != 0)
            {
                errors.WriteLine("a worker stopped with exit code " + process.ExitCode.ToString(CultureInfo.InvariantCulture) + ":");
                // The loop goes on, so the remaining workers are still waited for, their errors
                // shown and their processes disposed.
                broken = true;
            }
            errors.Write(errorText.Result);
            process.Dispose();
        }
        // Three stages, three characters and 50 runs make 450. Parse drops repeated ids, so the
        // product matches what Play goes through.
        int expected = options.Stages.Count * options.Characters.Count * options.Runs;
        if (!broken && runs.Count != expected)
        {
            errors.WriteLine("the workers gave " + runs.Count.ToString(CultureInfo.InvariantCulture) + " runs of "
                + expected.ToString(CultureInfo.InvariantCulture));
            broken = true;
        }
        return broken ? null : runs;
    }

    // This program again: its own executable, or the host running its assembly (also from inside a test run).
    private static ProcessStartInfo WorkerStart()
    {
        string assembly = typeof(BalanceCommand).Assembly.Location;
        // An unset or empty variable falls back to the "dotnet" found on the path.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";
        var start = new ProcessStartInfo(host);
        start.ArgumentList.Add(assembly);
        start.ArgumentList.Add("balance");
        return start;
    }

    /// <summary>The command line, checked.</summary>
    internal sealed class BalanceOptions
    {
        public List<string> Stages { get; } = new();
        public List<int> Characters { get; } = new();
        /// <summary>
        /// 0 means not given, since Parse accepts no count below 1.
        /// </summary>
        public int Runs { get; private set; }
        public int Seed { get; private set; } = 1;
        public string? Account { get; private set; }
        public StickPolicy Policy { get; private set; } = StickPolicy.Bot;
        public int Jobs { get; private set; } = 1;
        public string? Csv { get; private set; }
        public (int Index, int Count)? Worker { get; private set; }

        public static string? Parse(IReadOnlyList<string> args, out BalanceOptions parsed)
        {
            var options = new BalanceOptions();
            // Set before any return, so a refusal hands out half-filled options that the caller
            // must not use. The lambdas below work on the local because C# doesn't let them
            // capture an out parameter.
            parsed = options;
            // The seed has a usable default, so its value can't tell whether the option was given.
            bool seeded = false;
            for (int i = 0; i < args.Count; i++)
            {
                string name = args[i];
                if (i + 1 >= args.Count)
                    return name.StartsWith("--", StringComparison.Ordinal) ? name + " needs a value" : "unexpected argument \"" + name + "\"";
                // The next argument is taken as the value whatever it looks like: "--runs --seed"
                // is refused because "--seed" is no number.
                string value = args[++i];
                string? refused = name switch
                {
                    "--stages" => Ids(value, name, id =>
                    {
                        // Written back from the number, so "0101" and "101" are one stage. Repeats
                        // are dropped and the first order is kept, which becomes the row order.
                        string stage = id.ToString(CultureInfo.InvariantCulture);
                        if (!options.Stages.Contains(stage))
                            options.Stages.Add(stage);
                    }),
                    "--characters" => Ids(value, name, id =>
                    {
                        if (!options.Characters.Contains(id))
                            options.Characters.Add(id);
                    }),
                    "--runs" => Whole(value, name, 1, 100_000, n => options.Runs = n),
                    "--seed" => Whole(value, name, int.MinValue, int.MaxValue - 100_000, n =>
                    {
                        options.Seed = n;
                        seeded = true;
                    }),
                    "--jobs" => Whole(value, name, 1, 256, n => options.Jobs = n),
                    "--account" => Set(() => options.Account = value),
                    "--policy" => StickPolicies.Parse(value) is { } policy
                        ? Set(() => options.Policy = policy)
                        : "--policy takes one of " + string.Join(", ", StickPolicies.Names) + ", not \"" + value + "\"",
                    "--csv" => Set(() => options.Csv = value),
                    WorkerOption => Share(value, options),
                    _ => "unknown option " + name,
                };
                if (refused is not null)
                    return refused;
            }
            // Needed options are checked after the loop, so they may come in any order.
            if (options.Stages.Count == 0)
                return "--stages is needed";
            if (options.Characters.Count == 0)
                return "--characters is needed";
            if (options.Runs == 0)
                return "--runs is needed";
            if (!seeded)
                return "--seed is needed";
            return null;
        }

        /// <summary>
        /// Wraps an assignment that can't be refused, so it fits a switch arm that yields a refusal
        /// or null.
        /// </summary>
        private static string? Set(Action set)
        {
            set();
            return null;
        }

        /// <summary>
        /// Both bounds are allowed. Text that overflows an int fails to parse and gets the same
        /// message as one out of range.
        /// </summary>
        private static string? Whole(string value, string name, int min, int max, Action<int> set)
        {
            if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
                return name + " takes a whole number from " + min.ToString(CultureInfo.InvariantCulture) + " to "
                    + max.ToString(CultureInfo.InvariantCulture) + ", not \"" + value + "\"";
            set(n);
            return null;
        }

        private static string? Ids(string value, string name, Action<int> add)
        {
            foreach (string part in value.Split(','))
            {
                // Spaces around an id are fine, but an empty part, as in "101,,102" or after a
                // trailing comma, refuses the whole list.
                if (!int.TryParse(part.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int id) || id <= 0)
                    return name + " takes ids separated by commas, not \"" + value + "\"";
                add(id);
            }
            return null;
        }

        private static string? Share(string value, BalanceOptions options)
        {
            // K counts from 0, so 3/4 is the last share of four and 4/4 is refused, as no index
            // modulo 4 gives 4. N above 0 keeps that modulo from dividing by zero.
            string[] parts = value.Split('/');
            if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int k)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 && k < n)
            {
                options.Worker = (k, n);
                return null;
            }
            return WorkerOption + " takes K/N";
        }
    }
}
