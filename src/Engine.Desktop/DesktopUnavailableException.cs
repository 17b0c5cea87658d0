namespace Ondravel.Engine.Desktop;

/// <summary>The program's window cannot be opened on this machine; the message says what is missing.</summary>
public sealed class DesktopUnavailableException(string message) : Exception(message);
