using Ondravel.Engine.Desktop;

namespace Ondravel.App.CommandLine;

/// <summary>What the command line asked for: the window's settings, the scene to open, and whether to print help.</summary>
public sealed class AppOptions
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public DesktopOptions Desktop { get; } = new();

    /// <summary>The scene to open first; the first of <see cref="AppCommandLine.Scenes"/> unless "--scene" names another.</summary>
    public AppScene Scene { get; set; } = AppCommandLine.Scenes[0];

    /// <summary>"--help": print the usage and exit without opening a window.</summary>
    public bool ShowHelp { get; set; }

    /// <summary>The text given to an option kept by name (<see cref="AppOption.Text(string, string, string)"/>), or null when it was not given.</summary>
    public string? Value(string optionName) => _values.GetValueOrDefault(optionName);

    internal void SetValue(string optionName, string value) => _values[optionName] = value;
}
