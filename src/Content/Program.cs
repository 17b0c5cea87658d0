/*
 * Accepts the single command "seal", parses the arguments after it into SealOptions and passes
 * them to SealCommand.Run with the table catalog and the checks.
 */
using Ondravel.Content.Checks;
using Ondravel.Content.Sealing;

namespace Ondravel.Content;

public static class Program
{
    private const string Usage =
        "usage: Ondravel.Content seal OUT [--storage DIR] [--tables DIR] [--key-file FILE] [--project ID] [--version V]";

    /// <summary>
    /// Returns 2 for a bad command line, otherwise Run's own code: 0 when sealed, 1 on faults.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] != "seal")
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        SealOptions options;
        try
        {
            options = SealOptions.Parse(args[1..]);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        return SealCommand.Run(options, GameTables.Catalog, ContentChecks.All, Console.Out, Console.Error);
    }
}
