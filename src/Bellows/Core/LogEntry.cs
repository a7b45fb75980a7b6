/*
 * Formats a log entry as text, prefixing the level except for Info.
 */
namespace Bellows;

public readonly record struct LogEntry(LogLevel Level, string Message, EngineObject? Context)
{
    public override string ToString() => Level == LogLevel.Info ? Message : $"{Level}: {Message}";
}
