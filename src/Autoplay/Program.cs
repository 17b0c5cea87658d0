namespace Ondravel.Autoplay;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "probe")
        {
            AutoplayResult r = AutoplayRunner.Play(new AutoplayOptions { Seed = 1, GameTimeLimitSeconds = double.Parse(args[1]) });
            Console.WriteLine(string.Join("\n", r.Passed)); Console.WriteLine("displays " + string.Join(",", r.RewardDisplays) + " cleared " + r.Cleared + " lvl " + r.Level + " kills " + r.Kills + " battle " + r.BattleSeconds + " game " + r.GameSeconds + " wall " + r.WallSeconds + " finished " + r.Finished);
            Console.WriteLine("report: " + r.StopReport);
            Console.WriteLine("errors: " + string.Join("\n", r.Errors));
            Console.WriteLine("warnings: " + string.Join("\n", r.Warnings.Take(30)));
            return 0;
        }
        return 2;
    }
}
