using System.Globalization;

namespace Ondravel.Autoplay;

/// <summary>
/// One run of the balance simulator as the table needs it. A worker process writes it as one line of
/// tab-separated values, which the parent reads back. <see cref="FirstLevelUpSeconds"/> and
/// <see cref="AliveAt60Seconds"/> are negative when the run never got there; <see cref="ReportCut"/> is empty when
/// the server kept the report whole. <see cref="Near"/> holds the enemies near the character at each of
/// <see cref="AutoplayResult.NearTimes"/>, −1 where the run was over by then.
/// </summary>
public sealed record BalanceRun(string Stage, int Character, int Seed, bool Cleared, bool Failed, double BattleSeconds, int Level,
    long Coins, double GameSeconds, double WallSeconds, double FirstLevelUpSeconds = -1, int AliveAt60Seconds = -1, bool Hurt = false,
    string ReportCut = "", double MinHpShare = 1, double MinHpShare300Seconds = 1, NearCounts Near = default, double LongestCardWaitSeconds = 0,
    bool DiedToRage = false)
{
    public const string LinePrefix = "run\t";

    private const int Fields = 23;

    /// <summary>The character fell in the run (its health reached 0) and the run was not stopped; every endless run ends so.</summary>
    public bool Died => !Failed && MinHpShare <= 0;

    public static BalanceRun From(AutoplayResult result, string stage, int character, int seed) =>
        new(stage, character, seed, result.Cleared, result.Failed, result.BattleSeconds, result.Level,
            AutoplayResult.Amount(result.WalletAfter, GameData.Wallet.Types.CurrencyType.Coin)
            - AutoplayResult.Amount(result.WalletBefore, GameData.Wallet.Types.CurrencyType.Coin),
            result.GameSeconds, result.WallSeconds, result.FirstLevelUpSeconds ?? -1, result.AliveAt60Seconds ?? -1, result.Hurt,
            result.ReportCut ?? "", result.MinHpShare, result.MinHpShare300Seconds,
            new NearCounts(result.NearAt[0], result.NearAt[1], result.NearAt[2], result.NearAt[3]), result.LongestCardWaitSeconds,
            result.DiedToRage);

    public string ToLine() => string.Join('\t', "run", Stage, Number(Character), Number(Seed), Cleared ? "1" : "0", Failed ? "1" : "0",
        Number(BattleSeconds), Number(Level), Number(Coins), Number(GameSeconds), Number(WallSeconds), Number(FirstLevelUpSeconds),
        Number(AliveAt60Seconds), Hurt ? "1" : "0", ReportCut.Replace('\t', ' ').Replace('\n', ' '), Number(MinHpShare),
        Number(MinHpShare300Seconds), Number(Near.At60), Number(Near.At120), Number(Near.At240), Number(Near.At420),
        Number(LongestCardWaitSeconds), DiedToRage ? "1" : "0");

    /// <summary>A run read back from <see cref="ToLine"/>; null for any other line.</summary>
    public static BalanceRun? Parse(string line)
    {
        if (!line.StartsWith(LinePrefix, StringComparison.Ordinal))
            return null;
        string[] f = line.Split('\t');
        if (f.Length != Fields)
            return null;
        return new BalanceRun(f[1], Int(f[2]), Int(f[3]), f[4] == "1", f[5] == "1", Real(f[6]), Int(f[7]),
            long.Parse(f[8], CultureInfo.InvariantCulture), Real(f[9]), Real(f[10]), Real(f[11]), Int(f[12]), f[13] == "1", f[14],
            Real(f[15]), Real(f[16]), new NearCounts(Int(f[17]), Int(f[18]), Int(f[19]), Int(f[20])), Real(f[21]), f[22] == "1");
    }

    private static string Number(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static int Int(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static double Real(string text) => double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
}

/// <summary>The enemies near the character at 60, 120, 240 and 420 s of play; −1 where the run was over by then.</summary>
public readonly record struct NearCounts(int At60, int At120, int At240, int At420)
{
    public static readonly NearCounts None = new(-1, -1, -1, -1);
}
