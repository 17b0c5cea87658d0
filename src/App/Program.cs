using System.Globalization;
using Ondravel.App.Demo;
using Ondravel.Engine;
using Ondravel.Engine.Desktop;
using Ondravel.Engine.Desktop.UI;

namespace Ondravel.App;

public static class Program
{
    public const int DemoOrbs = 2000;

    public static int Main(string[] args)
    {
        DesktopOptions options;
        List<string> rest;
        try
        {
            options = DesktopOptions.Parse(args, out rest);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        if (options.Scene == Gallery.GalleryApp.SceneName)
            return Gallery.GalleryApp.Run(options);
        if (options.Scene == BattleLaunch.SceneOption)
            return BattleLaunch.Run(options, rest);
        var host = new DesktopHost(options);
        // The interface is drawn over every scene.
        var ui = new UIRenderer();
        host.AddOverlay(ui.Draw);
        host.Closing += ui.Dispose;
        host.Run(() =>
        {
            FoundationScreens.Register();
            LocalServices.Install();
            AdVideoScene.Register();
            // Until the title scene exists, the program opens on the engine's demo.
            DemoScene.Register(DemoOrbs);
            string scene = options.Scene ?? DemoScene.Name;
            if (SceneManager.Load(scene) is null)
                SceneManager.Load(DemoScene.Name);
        });
        if (options.Frames > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{host.Stats} ({DemoOrbs} orbs in the demo, frame limit {(options.FrameRate > 0 ? options.FrameRate.ToString(CultureInfo.InvariantCulture) : "none")})"));
        }
        return 0;
    }
}
