namespace Bellows;

/// <summary>The engine's log. Messages are written as given; captures see every entry.</summary>
public static class Log
{
    private static readonly List<LogCapture> s_captures = new();
    private static readonly object s_gate = new();

    /// <summary>Where entries go besides captures; the console by default, nothing when null.</summary>
    public static Action<LogEntry>? Sink { get; set; } = WriteToConsole;

    /// <summary>The lowest level passed to the sink (captures always get everything).</summary>
    public static LogLevel SinkLevel { get; set; } = LogLevel.Info;

    public static void Info(string message, EngineObject? context = null) => Write(LogLevel.Info, message, context);

    public static void Warning(string message, EngineObject? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(string message, EngineObject? context = null) => Write(LogLevel.Error, message, context);

    public static void Exception(Exception exception, EngineObject? context = null)
        => Write(LogLevel.Error, $"{exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}", context);

    public static void Write(LogLevel level, string message, EngineObject? context)
    {
        var sink = level >= SinkLevel ? Sink : null;
        LogEntry? entry = null;
        lock (s_gate)
        {
            // Nobody to read it: no entry is made, and the context is not described.
            if (sink is null && s_captures.Count == 0) return;
            foreach (var c in s_captures) c.Add(entry ??= new LogEntry(level, message, LogEntry.Describe(context)));
        }
        sink?.Invoke(entry ?? new LogEntry(level, message, LogEntry.Describe(context)));
    }

    /// <summary>Opens a capture; with a capacity it keeps only that many of the latest entries.</summary>
    public static LogCapture Capture(int capacity = int.MaxValue)
    {
        var capture = new LogCapture(capacity);
        lock (s_gate) s_captures.Add(capture);
        return capture;
    }

    internal static void Release(LogCapture capture)
    {
        lock (s_gate) s_captures.Remove(capture);
    }

    private static void WriteToConsole(LogEntry entry)
    {
        if (entry.Level == LogLevel.Error) Console.Error.WriteLine(entry.ToString());
        else Console.WriteLine(entry.ToString());
    }
}
