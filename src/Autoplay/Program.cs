namespace Ondravel.Autoplay;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "probe")
        {
            AutoplayResult r = AutoplayRunner.Play(new AutoplayOptions { Seed = 1, GameTimeLimitSeconds = double.Parse(args[1]), Character = args.Length > 2 ? int.Parse(args[2]) : null, Stage = args.Length > 3 ? args[3] : null });
            Console.WriteLine(string.Join("\n", r.Passed)); Console.WriteLine("displays " + string.Join(",", r.RewardDisplays) + " cleared " + r.Cleared + " lvl " + r.Level + " kills " + r.Kills + " battle " + r.BattleSeconds + " game " + r.GameSeconds + " wall " + r.WallSeconds + " finished " + r.Finished);
            Console.WriteLine("report: " + r.StopReport + " char " + r.Character + " stage " + r.Stage); Console.WriteLine("nick " + r.ServerAccount?.Nickname + " before " + r.WalletBefore + " after " + r.WalletAfter + " server " + r.ServerAccount?.Wallet + " cleared " + string.Join(",", r.ServerAccount?.Stages.Select(s => s.ToString()) ?? []));
            Console.WriteLine("errors: " + string.Join("\n", r.Errors));
            Console.WriteLine("warnings: " + string.Join("\n", r.Warnings.Take(30)));
            return 0;
        }
        if (args.Length > 0 && args[0] == "resume")
        {
            if (args.Length > 1) AutoplayRunner.Play(new AutoplayOptions { Seed = 1 });
            AutoplayResult a = AutoplayRunner.Play(new AutoplayOptions { Seed = 3, DataFolder = "/tmp/resume-probe", StopAfterFirstSave = true });
            Console.WriteLine("saved " + a.Saved + " " + a.StopReport + " " + string.Join(",", a.Passed));
            foreach (string f in Directory.GetFiles("/tmp/resume-probe", "*", SearchOption.AllDirectories)) Console.WriteLine(f);
            AutoplayResult b = AutoplayRunner.Play(new AutoplayOptions { Seed = 3, DataFolder = "/tmp/resume-probe" });
            Console.WriteLine("resumed " + b.Resumed + " " + b.Finished + " " + b.StopReport + " " + string.Join(",", b.Passed) + string.Join("\n", b.Errors) + string.Join("\n", b.Warnings));
            return 0;
        }
        if (args.Length > 0 && args[0] == "balance")
            return BalanceCommand.Run(args.Skip(1).ToList(), Console.Out, Console.Error);
        Console.Error.Write(BalanceCommand.Usage);
        return 2;
    }
}
