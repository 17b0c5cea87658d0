using Ondravel.Engine.Desktop;

namespace Ondravel.App;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args, out _);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        if (options.Scene == Gallery.GalleryApp.SceneName)
            return Gallery.GalleryApp.Run(options);
        new DesktopHost(options).Run();
        return 0;
    }
}
