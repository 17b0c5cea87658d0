namespace Ondravel.App.CommandLine;

/// <summary>
/// A scene the program can open first ("--scene NAME"): its name (matched without regard to case), one line of
/// help, and what opens it once the window, loop and devices exist (register its scenes and load the first). A scene
/// that plays on the game's tables says so with <paramref name="NeedsGameData"/>: they are checked first, and a
/// start whose tables cannot be read stops on a screen that says why. <paramref name="Refuse"/> judges what only the
/// scene can (a stage id that does not exist) before any window opens: its text refuses the command line.
/// </summary>
public sealed record AppScene(string Name, string Help, Action<AppOptions> Open, bool NeedsGameData = false,
    Func<AppOptions, string?>? Refuse = null);
