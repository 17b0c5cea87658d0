using Raylib_cs;

namespace Ondravel.Engine.Desktop;

/// <summary>Opens the native window and runs frames until it is closed or the frame limit is reached.</summary>
public sealed class DesktopHost
{
    private readonly DesktopOptions _options;
    private readonly List<Action> _overlays = new();

    public DesktopHost(DesktopOptions options) => _options = options;

    /// <summary>Adds something drawn over the scene every frame, in the order added (the interface renderer).</summary>
    public void AddOverlay(Action draw) => _overlays.Add(draw ?? throw new ArgumentNullException(nameof(draw)));

    /// <summary>Runs the window; <paramref name="drawFrame"/> draws one frame between begin and end of drawing.</summary>
    public void Run(Action<int>? drawFrame = null)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        // Escape is the game's back key, not a way out of the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        try
        {
            int frame = 0;
            while (!Raylib.WindowShouldClose())
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(24, 20, 37, 255));
                if (drawFrame is null)
                    Raylib.DrawText(_options.Title, 40, 40, 40, Color.RayWhite);
                else
                    drawFrame(frame);
                foreach (Action overlay in _overlays)
                    overlay();
                Raylib.EndDrawing();
                frame++;
                if (_options.Frames > 0 && frame >= _options.Frames)
                {
                    SaveScreenshot();
                    break;
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private void SaveScreenshot()
    {
        if (string.IsNullOrEmpty(_options.ScreenshotPath))
            return;
        string path = Path.GetFullPath(_options.ScreenshotPath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
