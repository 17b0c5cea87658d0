namespace Ondravel.Content;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: Ondravel.Content seal OUT");
        return 2;
    }
}
