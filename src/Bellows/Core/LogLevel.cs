/*
 * Orders severities from low to high, which Log.Write compares with SinkLevel.
 */
namespace Bellows;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
