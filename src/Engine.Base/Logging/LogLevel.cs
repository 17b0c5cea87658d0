/*
 * Tags each message so that Log's handler can route it.
 */
namespace Ondravel.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
