/*
 * Decides a log line's console stream and prefix: only Info goes unprefixed, to standard output.
 */
namespace ReflexRings.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
