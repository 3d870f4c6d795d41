/*
 * Decides whether a log line is prefixed and which console stream takes it.
 */
namespace ReflexRings.Engine;

internal enum LogLevel
{
    Info,
    Warning,
    Error,
}
