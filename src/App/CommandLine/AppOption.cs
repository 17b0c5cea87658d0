using System.Globalization;

namespace Ondravel.App.CommandLine;

/// <summary>
/// One command-line option of the program: its name, the placeholder of its value (null for a switch), one line
/// of help, and what it does to the options being read. <see cref="Apply"/> gives null when the value was taken,
/// else the reason it was refused.
/// </summary>
public sealed record AppOption(string Name, string? ValueName, string Help, Func<AppOptions, string, string?> Apply)
{
    /// <summary>An option without a value ("--help").</summary>
    public static AppOption Switch(string name, string help, Action<AppOptions> set) =>
        new(name, null, help, (options, _) =>
        {
            set(options);
            return null;
        });

    /// <summary>An option whose value is any text ("--screenshot FILE").</summary>
    public static AppOption Text(string name, string valueName, string help, Action<AppOptions, string> set) =>
        new(name, valueName, help, (options, value) =>
        {
            if (value.Length == 0)
                return name + " needs a " + valueName + ", not an empty text";
            set(options, value);
            return null;
        });

    /// <summary>
    /// An option whose text is kept under its name for the scene that reads it (<see cref="AppOptions.Value"/>), so
    /// a scene's own option needs no field of its own: "--stage ID" is this one row.
    /// </summary>
    public static AppOption Text(string name, string valueName, string help) =>
        Text(name, valueName, help, (options, value) => options.SetValue(name, value));

    /// <summary>An option whose value is a whole number from <paramref name="minimum"/> up ("--frames N").</summary>
    public static AppOption Whole(string name, string valueName, string help, int minimum, Action<AppOptions, int> set) =>
        new(name, valueName, help, (options, value) =>
        {
            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number < minimum)
                return $"{name} needs a whole number of at least {minimum.ToString(CultureInfo.InvariantCulture)}, not \"{value}\"";
            set(options, number);
            return null;
        });

    /// <summary>An option whose value is a size in pixels written WIDTHxHEIGHT ("--window 540x960").</summary>
    public static AppOption Size(string name, string help, int minimum, int maximum, Action<AppOptions, int, int> set) =>
        new(name, "WxH", help, (options, value) =>
        {
            string[] parts = value.Split('x', 'X');
            if (parts.Length != 2
                || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height)
                || width < minimum || height < minimum || width > maximum || height > maximum)
            {
                return string.Create(CultureInfo.InvariantCulture,
                    $"{name} needs a width and a height in pixels from {minimum} to {maximum}, like 540x960, not \"{value}\"");
            }
            set(options, width, height);
            return null;
        });

    /// <summary>The name with its placeholder, as the usage shows it ("--frames N").</summary>
    public string Synopsis => ValueName is null ? Name : Name + " " + ValueName;
}
