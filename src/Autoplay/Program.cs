namespace Ondravel.Autoplay;

/// <summary>The autoplay program: "balance" runs the balance simulator (see <see cref="BalanceCommand"/>).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "balance")
            return BalanceCommand.Run(args.Skip(1).ToList(), Console.Out, Console.Error);
        Console.Error.Write(BalanceCommand.Usage);
        return 2;
    }
}
