namespace Ondravel.Autoplay;

/// <summary>
/// The autoplay program: "balance" runs the balance simulator (see <see cref="BalanceCommand"/>), "campaign" plays
/// a fresh account through the stages (see <see cref="CampaignCommand"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "balance")
            return BalanceCommand.Run(args.Skip(1).ToList(), Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == "campaign")
            return CampaignCommand.Run(args.Skip(1).ToList(), Console.Out, Console.Error);
        if (args.Length > 0 && args[0] is "--help" or "-h" or "help")
        {
            Console.Out.Write(BalanceCommand.Usage + CampaignCommand.Usage);
            return 0;
        }
        Console.Error.Write(BalanceCommand.Usage + CampaignCommand.Usage);
        return 2;
    }
}
