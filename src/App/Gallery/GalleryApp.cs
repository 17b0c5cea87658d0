using Ondravel.Engine;
using Ondravel.Engine.Desktop;
using Ondravel.Engine.Desktop.UI;

namespace Ondravel.App.Gallery;

/// <summary>Runs the widget gallery ("--scene gallery"): every interface widget on one portrait screen, live.</summary>
public static class GalleryApp
{
    public const string SceneName = "gallery";

    public static int Run(DesktopOptions options)
    {
        var host = new DesktopHost(options);
        var renderer = new UIRenderer();
        host.AddOverlay(renderer.Draw);
        host.Closing += renderer.Dispose;
        host.Run(() =>
        {
            SceneManager.Register(SceneName, WidgetGallery.Build);
            SceneManager.Load(SceneName);
        });
        return 0;
    }
}
