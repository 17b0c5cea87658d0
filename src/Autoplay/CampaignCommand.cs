/*
 * Plays one account through the game's stages by calling AutoplayRunner.Play again and again on
 * one temporary data folder, and prints a table row per stage. Run drives it all: Parse reads the
 * options, Path puts the stages in order, IsCleared judges a story stage from the account a run
 * hands back, and Line formats the row. The run count, the character and the latest account carry
 * over from stage to stage. The exit code is 2 for refused arguments, 1 when a stage was not
 * cleared and 0 otherwise.
 */
using System.Globalization;
using System.Text;
using GameData;
using Ondravel.Backend.Rules;
using CurrencyType = GameData.Wallet.Types.CurrencyType;

namespace Ondravel.Autoplay;

/// <summary>
/// "campaign": one fresh account played from stage 101 on, stage after stage as each opens (the worlds in their
/// order, each world's stages along its path, an endless stage once), the bot playing the lobby's character and
/// the account spending what it earned before every run (<see cref="CampaignSpending"/>). A story stage is played
/// again until it is cleared, at most --runs-per-stage times; the campaign stops at a stage it cannot clear. One
/// line per stage: the runs it took, whether it was cleared, and the character's level, the coins and the gems
/// the account left it with.
/// </summary>
public static class CampaignCommand
{
    public const string Usage =
        "usage: Ondravel.Autoplay campaign --seed 1 [--runs-per-stage N] [--through STAGE] [--account-out FILE]\n"
        + "  --seed N             the first run's seed (run i of the campaign uses seed + i)\n"
        + "  --runs-per-stage N   the most runs a story stage is given before the campaign stops there (10 by default)\n"
        + "  --through STAGE      the last stage to play (by default every shipped stage)\n"
        + "  --account-out FILE   write the account the campaign leaves (the server's User as JSON, what --account reads)\n";

    public const string Header = "stage  runs  cleared  character  level  coins  gems";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        if (Parse(args, out int seed, out int most, out int? through, out string? accountOut) is { } refused)
        {
            errors.WriteLine(refused);
            errors.Write(Usage);
            return 2;
        }
        var rules = new GameRules(GameTables.Load(Backend.Storage.BackendStorage.DefaultFolder));
        List<StageData> path = Path(rules);
        // Stage ids are text, so the parsed number is turned back into text to compare: "0101" on
        // the command line still finds stage "101". Checking here refuses a bad id before any
        // folder is made or stage played.
        if (through is int last && path.All(s => s.Id != last.ToString(CultureInfo.InvariantCulture)))
        {
            errors.WriteLine("there is no stage " + last.ToString(CultureInfo.InvariantCulture) + " on the campaign's path");
            return 2;
        }
        // The Guid keeps campaigns running side by side out of each other's data. System.IO.Path
        // is written in full because this class's own Path method hides the short name.
        string folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ondravel-campaign-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        output.WriteLine(Header);
        // Counts runs over the whole campaign and is not reset per stage, so no two runs share a
        // seed: with --seed 5, two runs of the first stage use 5 and 6, and the next stage starts
        // at 7.
        int run = 0;
        // Null until a run reports a character other than 0, so the first run is given nobody to
        // spend on.
        int? character = null;
        User? left = null;
        try
        {
            foreach (StageData stage in path)
            {
                bool endless = GameRules.IsEndless(stage);
                int runs = 0;
                bool cleared = false;
                AutoplayResult? result = null;
                while (runs < (endless ? 1 : most) && !cleared)
                {
                    result = AutoplayRunner.Play(new AutoplayOptions
                    {
                        Stage = stage.Id, Seed = seed + run, DataFolder = folder, SpendOnCharacter = character,
                    });
                    run++;
                    runs++;
                    // A failed run is only reported; it still uses up one of the stage's runs.
                    if (result.Failed)
                        errors.WriteLine("stage " + stage.Id + ", run " + runs.ToString(CultureInfo.InvariantCulture) + " stopped: " + result.StopReport);
                    if (result.Character != 0)
                        character = result.Character;
                    // An endless stage passes after its single run whatever the result, so it
                    // cannot stop the campaign.
                    cleared = endless || IsCleared(result.ServerAccount, stage.Id);
                    // A run that returns no account leaves the last known one in place.
                    left = result.ServerAccount ?? left;
                }
                // Printed before the check below, so the stage that stops the campaign gets its
                // row too.
                output.WriteLine(Line(stage.Id, runs, endless ? "endless" : cleared ? "yes" : "no", character, result?.ServerAccount));
                if (!cleared)
                {
                    errors.WriteLine("the campaign stops: stage " + stage.Id + " was not cleared in " + runs.ToString(CultureInfo.InvariantCulture) + " runs");
                    return 1;
                }
                // Tested after the stage was played and passed, so --through includes the stage it
                // names.
                if (through is int end && stage.Id == end.ToString(CultureInfo.InvariantCulture))
                    break;
            }
            if (accountOut is not null && left is not null)
                AutoplayAccount.Write(accountOut, left);
            return 0;
        }
        finally
        {
            // In the finally block so that the early return and an exception also remove the
            // folder.
            AutoplayRunner.DeleteFolder(folder);
        }
    }

    /// <summary>The shipped stages in the order a player meets them: the worlds by order, each along its stages' links.</summary>
    public static List<StageData> Path(GameRules rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        var path = new List<StageData>();
        foreach (WorldData world in rules.Tables.Worlds.OrderBy(w => w.Order))
        {
            // A world's path starts at its stage without a predecessor; a world that has none adds
            // nothing.
            StageData? stage = rules.Tables.Stages.FirstOrDefault(s => s.WorldId == world.Id && s.PrevStageId.Length == 0);
            // The Contains test ends the walk when links loop back. It also keeps stages single if
            // a link leads into another world: that world's own turn then finds its first stage
            // already listed.
            while (stage is not null && !path.Contains(stage))
            {
                path.Add(stage);
                string next = stage.NextStageId;
                // An id that matches no stage gives null and ends this world's walk.
                stage = next.Length == 0 ? null : rules.Tables.Stages.FirstOrDefault(s => s.Id == next);
            }
        }
        return path;
    }

    /// <summary>
    /// The account's stage records are keyed by number, so an id that is not all digits counts as
    /// not cleared, as does a missing account or record.
    /// </summary>
    private static bool IsCleared(User? account, string stageId) =>
        account is not null && int.TryParse(stageId, NumberStyles.None, CultureInfo.InvariantCulture, out int id)
        && account.Stages.TryGetValue(id, out UserStageData? record) && record.Cleared;

    /// <summary>
    /// The pad widths follow the column titles in Header, so change both together. Padding never
    /// cuts, so a longer value pushes the rest of its row to the right.
    /// </summary>
    private static string Line(string stage, int runs, string cleared, int? character, User? account)
    {
        // A null character matches no entry, and the level is then shown as 0.
        CharacterData? played = account?.Characters.FirstOrDefault(c => c.Id == character);
        var line = new StringBuilder();
        line.Append(stage.PadRight(5)).Append("  ").Append(Number(runs).PadLeft(4)).Append("  ").Append(cleared.PadLeft(7)).Append("  ")
            .Append((character is int c ? Number(c) : "").PadLeft(9)).Append("  ").Append(Number(played?.Level ?? 0).PadLeft(5)).Append("  ")
            .Append(Number(AutoplayResult.Amount(account?.Wallet, CurrencyType.Coin)).PadLeft(5)).Append("  ")
            .Append(Number(AutoplayResult.Amount(account?.Wallet, CurrencyType.Cash)).PadLeft(4));
        return line.ToString();
    }

    private static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns null when the arguments are good, otherwise the message to show. Arguments are read
    /// in name and value pairs, and a repeated option keeps its last value.
    /// </summary>
    private static string? Parse(IReadOnlyList<string> args, out int seed, out int most, out int? through, out string? accountOut)
    {
        seed = 0;
        most = 10;
        through = null;
        accountOut = null;
        // Needed because 0 is itself a valid seed and cannot mark a missing one.
        bool seeded = false;
        for (int i = 0; i < args.Count; i += 2)
        {
            string name = args[i];
            if (i + 1 >= args.Count)
                return name.StartsWith("--", StringComparison.Ordinal) ? name + " needs a value" : "unexpected argument \"" + name + "\"";
            string value = args[i + 1];
            bool whole = int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n);
            switch (name)
            {
                // The upper bound leaves room for the run number added to the seed, up to 100,000,
                // without overflowing an int.
                case "--seed" when whole && n is >= int.MinValue and <= int.MaxValue - 100_000:
                    seed = n;
                    seeded = true;
                    break;
                case "--runs-per-stage" when whole && n is >= 1 and <= 1000:
                    most = n;
                    break;
                case "--through" when whole && n > 0:
                    through = n;
                    break;
                case "--account-out":
                    accountOut = value;
                    break;
                // Reached only when the guards above turned the value down, so it must stay below
                // those cases.
                case "--seed" or "--runs-per-stage" or "--through":
                    return name + " takes a whole number" + (name == "--runs-per-stage" ? " from 1 to 1000" : name == "--through" ? " (a stage id)" : "")
                        + ", not \"" + value + "\"";
                default:
                    return "unknown option " + name;
            }
        }
        return seeded ? null : "--seed is needed";
    }
}
