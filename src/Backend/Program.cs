namespace Ondravel.Backend;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: Ondravel.Backend serve [--urls URL]");
        return args.Length == 0 ? 2 : 2;
    }
}
