/*
 * Severities handed to sinks, which print the names as tags.
 */
namespace Engine.Core.Diagnostics;

public enum LogLevel
{
    Log = 0,
    Warning = 1,
    Error = 2,
}
