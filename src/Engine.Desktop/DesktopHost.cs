using System.Diagnostics;
using Ondravel.Engine.Audio;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;
using Ondravel.Engine.Resources;
using Raylib_cs;
using UIScreen = Ondravel.Engine.UI.UIScreen;
using Screen = Ondravel.Engine.Rendering.Screen;

namespace Ondravel.Engine.Desktop;

/// <summary>
/// The desktop program's window: a resizable Raylib window (portrait by default) that runs the engine's frame
/// loop on the real clock, held to <see cref="DesktopOptions.FrameRate"/> frames a second. It installs the
/// mouse and keyboard as the input source, the system clipboard, and raylib's audio (silence when the machine
/// has no audio device), and draws the scene through the cameras, then the overlays, in the loop's render phase.
/// Escape is the game's back key, not a way out. With <see cref="DesktopOptions.Frames"/> it closes after that
/// many frames, saving the last one to <see cref="DesktopOptions.ScreenshotPath"/> if asked.
/// </summary>
public sealed class DesktopHost
{
    /// <summary>Frames left out of <see cref="Stats"/> at the start of a long enough run.</summary>
    public const int WarmUpFrames = 30;

    private readonly DesktopOptions _options;
    private readonly List<ActionOverlay> _overlays = new();
    private SceneRenderer? _renderer;

    public DesktopHost(DesktopOptions options) => _options = options ?? throw new ArgumentNullException(nameof(options));

    /// <summary>Adds something drawn over the scene every frame while this host runs, in the order added (the interface renderer).</summary>
    public void AddOverlay(Action draw) => _overlays.Add(new ActionOverlay(draw ?? throw new ArgumentNullException(nameof(draw))));

    /// <summary>
    /// Raised after the last frame while the window still exists: free GPU resources here (textures, fonts),
    /// since they cannot be freed once the window is closed.
    /// </summary>
    public event Action? Closing;

    /// <summary>
    /// False when a screenshot was asked for and could not be written (the run then counts as failed); true
    /// otherwise, also when none was asked for.
    /// </summary>
    public bool ScreenshotSaved { get; private set; } = true;

    /// <summary>Draw calls the scene's cameras made in the last frame drawn (the interface on top not counted).</summary>
    public int DrawCallsLastFrame => _renderer?.DrawCallsLastFrame ?? 0;

    /// <summary>What the last <see cref="Run"/> measured.</summary>
    public FrameStats Stats { get; private set; }

    /// <summary>
    /// Opens the window and runs frames until it is closed, the game quits or the frame limit is reached. Fails with
    /// <see cref="DesktopUnavailableException"/> before anything else when no window can be opened.
    /// <paramref name="start"/> runs once the window, loop and devices exist (register and load scenes there).
    /// </summary>
    public void Run(Action? start = null)
    {
        // The check's connection stays open until the window has its own (see DisplayCheck).
        string? missing = DisplayCheck.MissingDisplay(out IDisposable? displayHold);
        using IDisposable? heldDisplay = displayHold;
        if (missing is not null)
            throw new DesktopUnavailableException(missing);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // The window library reports its failures as warnings; the watch and the message below say them once, plainly.
        WindowStartWatch.Open(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
            throw new DesktopUnavailableException(DisplayCheck.WindowFailed());
        // The driver's threads exist once the window has its context.
        DriverThreads.Lower(DriverThreads.RasterizerPrefix, DriverThreads.RasterizerNiceness);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Escape is the game's back key, not a way out of the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The host paces frames itself (see WaitForNextFrame); raylib's own limit waits a fixed time after each frame,
        // so every oversleep of a busy machine is lost for good.
        Raylib.SetTargetFPS(0);
        Raylib.SetWindowMinSize(Math.Min(270, _options.Width), Math.Min(480, _options.Height));
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Assets.CheckFolder();

        RaylibAudioBackend? audio = StartAudio();
        if (audio is not null)
            AudioOutput.Backend = audio;
        Input.Source = new RaylibInputSource();
        Clipboard.Backend = new RaylibClipboard();

        var renderer = new SceneRenderer();
        _renderer = renderer;
        FrameSystems.Add(FramePhase.Render, renderer);
        Rendering.Graphics.Device = renderer;
        foreach (ActionOverlay overlay in _overlays)
            OverlayRenderers.Add(overlay, ActionOverlay.Order);
        var loop = new FrameLoop(new StopwatchClock());
        try
        {
            start?.Invoke();
            RunFrames(loop);
            loop.Shutdown();
        }
        finally
        {
            // Quitting and closing the window both end here; what the player changed is kept either way.
            Preferences.Save();
            try
            {
                Closing?.Invoke();
            }
            catch (Exception e)
            {
                Log.Error("Freeing resources at close failed: " + e);
            }
            FrameSystems.Remove(FramePhase.Render, renderer);
            Rendering.Graphics.Device = null;
            foreach (ActionOverlay overlay in _overlays)
                OverlayRenderers.Remove(overlay);
            AudioOutput.Backend = SilentAudioBackend.Instance;
            Input.Source = null;
            Clipboard.Backend = null!;
            renderer.Dispose();
            _renderer = null;
            audio?.Dispose();
            if (Raylib.IsAudioDeviceReady())
                Raylib.CloseAudioDevice();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Runs the frames, two at a time in flight: a frame is drawn, handed to the driver (<see cref="GpuFlush"/>),
    /// and shown only after the next frame's update has run, so the game's update and the driver's filling of
    /// the frame overlap (a frame's input is read at the show before). The last frame is shown before leaving.
    /// </summary>
    private void RunFrames(FrameLoop loop)
    {
        int frame = 0;
        // The first frames load textures and compile code; the figures count from the frame after them.
        int warmUp = _options.Frames > 4 * WarmUpFrames ? WarmUpFrames : 0;
        long started = Stopwatch.GetTimestamp();
        long frameTicks = _options.FrameRate > 0 ? Stopwatch.Frequency / _options.FrameRate : 0;
        long deadline = started;
        long measuredFrom = started;
        long work = 0;
        bool wasMinimized = false;
        bool verticalSync = false;
        bool drawnNotShown = false;
        while (!Raylib.WindowShouldClose() && !loop.QuitRequested)
        {
            bool minimized = Raylib.IsWindowMinimized();
            if (minimized != wasMinimized)
            {
                wasMinimized = minimized;
                loop.SetPaused(minimized);
                // A minimised window may be closed from outside without the game hearing of it.
                if (minimized)
                    Preferences.Save();
            }
            if (Screen.VerticalSync != verticalSync)
            {
                verticalSync = Screen.VerticalSync;
                if (verticalSync)
                    Raylib.SetWindowState(ConfigFlags.VSyncHint);
                else
                    Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
            long frameStart = Stopwatch.GetTimestamp();
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            UIScreen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            loop.StepUpdate();
            // The crowd's walk for the drawing, while the driver still fills the frame before.
            _renderer?.Prepare();
            long updated = Stopwatch.GetTimestamp();
            if (drawnNotShown)
                Raylib.EndDrawing();
            long shown = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            loop.StepRender();
            frame++;
            bool last = _options.Frames > 0 && frame >= _options.Frames;
            Image shot = default;
            bool captured = false;
            if (last && !string.IsNullOrEmpty(_options.ScreenshotPath))
            {
                // Read the frame before it is shown: what is left in the buffer after the swap is not defined.
                Rlgl.DrawRenderBatchActive();
                shot = Raylib.LoadImageFromScreen();
                captured = true;
            }
            GpuFlush.Start();
            drawnNotShown = true;
            if (frame > warmUp)
                work += updated - frameStart + (Stopwatch.GetTimestamp() - shown);
            if (frame == warmUp)
                measuredFrom = Stopwatch.GetTimestamp();
            if (captured)
                ScreenshotSaved = SaveScreenshot(shot);
            if (last)
                break;
            if (frameTicks > 0)
                deadline = WaitForNextFrame(deadline, frameTicks);
        }
        if (drawnNotShown)
            Raylib.EndDrawing();
        double seconds = Stopwatch.GetElapsedTime(measuredFrom).TotalSeconds;
        Stats = new FrameStats(frame - warmUp, seconds, work / (double)Stopwatch.Frequency);
    }

    /// <summary>
    /// Waits until the next frame is due, on a fixed schedule: a frame that ran late (or a sleep that overslept)
    /// shortens the next wait, so the rate holds on average. More than a frame behind, the schedule starts afresh
    /// rather than rushing frames to catch up.
    /// </summary>
    private static long WaitForNextFrame(long deadline, long frameTicks)
    {
        deadline += frameTicks;
        long now = Stopwatch.GetTimestamp();
        if (now - deadline > frameTicks)
            return now;
        long twoMilliseconds = Stopwatch.Frequency / 500;
        while (deadline - now > twoMilliseconds)
        {
            Thread.Sleep(1);
            now = Stopwatch.GetTimestamp();
        }
        while (Stopwatch.GetTimestamp() < deadline)
            Thread.SpinWait(64);
        return deadline;
    }

    private bool SaveScreenshot(Image image)
    {
        try
        {
            string path = Path.GetFullPath(_options.ScreenshotPath!);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (Raylib.ExportImage(image, path) && File.Exists(path))
                return true;
            Log.Error("The screenshot could not be written to " + path);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("The screenshot could not be written to " + _options.ScreenshotPath + ": " + e.Message);
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Raylib's audio when the machine has a device, else silence with one line saying so. Where it is known that
    /// there is none, the device is not even tried: the sound library would fill the console with its search.
    /// </summary>
    private static RaylibAudioBackend? StartAudio()
    {
        if (AudioDeviceProbe.MayHaveDevice())
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (Raylib.IsAudioDeviceReady())
                return new RaylibAudioBackend();
        }
        Log.Info("No audio device: the game runs silent.");
        return null;
    }

    /// <summary>An overlay given as a drawing call, drawn after those registered with <see cref="OverlayRenderers"/> at order 0.</summary>
    private sealed class ActionOverlay(Action draw) : IOverlayRenderer
    {
        public const int Order = 100;

        public void DrawOverlay(int width, int height) => draw();
    }
}
