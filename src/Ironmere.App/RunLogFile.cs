using Bellows;

namespace Ironmere.App;

/// <summary>
/// The run's log, written beside the saves as "Ironmere-VERSION.log" (each run replaces it), so a player
/// who started the game without a console still has what it said to send along with a report. The
/// console keeps getting every line as before.
/// </summary>
public sealed class RunLogFile : IDisposable
{
    /// <summary>Past this the file says it stops: a session of many hours must not fill the disk.</summary>
    public const long MaxBytes = 4L * 1024 * 1024;

    private readonly StreamWriter _writer;
    private readonly Action<LogEntry>? _previous;
    private readonly Action<LogEntry> _sink;
    private readonly object _gate = new();
    private bool _full;

    public string Path { get; }

    public static string FileName => $"{GameRun.Title}-{AppVersion.Version}.log";

    private RunLogFile(string path, StreamWriter writer)
    {
        Path = path;
        _writer = writer;
        _previous = Log.Sink;
        _sink = Write;
        Log.Sink = _sink;
    }

    /// <summary>Starts the file in the folder and sends the log to it too; null when the folder takes no file (the run goes on without one).</summary>
    public static RunLogFile? Open(string folder, string header)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            var writer = new StreamWriter(path, append: false) { AutoFlush = true };
            writer.WriteLine(header);
            return new RunLogFile(path, writer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private void Write(LogEntry entry)
    {
        _previous?.Invoke(entry);
        lock (_gate)
        {
            if (_full) return;
            try
            {
                if (_writer.BaseStream.Length >= MaxBytes)
                {
                    _writer.WriteLine("(the log is full; later lines went to the console only)");
                    _full = true;
                    return;
                }
                _writer.WriteLine(entry.Context is null ? entry.ToString() : $"{entry} [{entry.Context}]");
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A disk that fills up mid-run ends the file, not the game.
                _full = true;
            }
        }
    }

    public void Dispose()
    {
        // Only if no one has put another sink in place since; theirs is left as it is.
        if (Log.Sink == _sink) Log.Sink = _previous;
        lock (_gate)
        {
            _full = true;
            try
            {
                _writer.Dispose();
            }
            catch (IOException) { }
        }
    }
}
