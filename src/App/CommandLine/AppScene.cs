namespace Ondravel.App.CommandLine;

/// <summary>
/// A scene the program can open first ("--scene NAME"): its name (matched without regard to case), one line of
/// help, and what opens it once the window, loop and devices exist (register its scenes and load the first).
/// </summary>
public sealed record AppScene(string Name, string Help, Action<AppOptions> Open);
