using System.Globalization;
using Bellows;

namespace Ironmere.App.Diagnostics;

/// <summary>
/// Where a run's log lines go: every entry into a file of its own under the save folder's "logs" (the
/// latest <see cref="KeptFiles"/> runs are kept), warnings and errors to standard error, and the game's
/// own chatter to the console only when asked for with --verbose.
/// </summary>
public sealed class RunLog : IDisposable
{
    public const string FolderName = "logs";

    /// <summary>How many runs' log files stay in the folder; older ones are removed as a run starts.</summary>
    public const int KeptFiles = 5;

    /// <summary>A run's file stops growing here, so a runaway log cannot fill the disk.</summary>
    public const long MaxBytes = 4L * 1024 * 1024;

    /// <summary>
    /// The start of a run's file name: the game and its version, so a log says which build wrote it
    /// ("Ironmere-0.1.0-20261231-224400.log").
    /// </summary>
    public static string FilePrefix => $"{GameRun.Title}-{AppVersion.Version}-";

    private bool _full;

    private readonly TextWriter _out;
    private readonly TextWriter _err;
    private readonly bool _verbose;
    private readonly object _gate = new();
    private readonly Action<LogEntry>? _previous;
    private readonly LogLevel _previousLevel;
    private StreamWriter? _file;

    private RunLog(string? saveDir, bool verbose, TextWriter output, TextWriter error, DateTime now, string? header)
    {
        _out = output;
        _err = error;
        _verbose = verbose;
        _file = saveDir is null ? null : Open(saveDir, now);
        if (_file is not null && header is not null) WriteToFile(header);
        FilePath = _file is null ? null : ((FileStream)_file.BaseStream).Name;
        _previous = Log.Sink;
        _previousLevel = Log.SinkLevel;
        Log.Sink = Write;
        Log.SinkLevel = LogLevel.Info;
    }

    /// <summary>The file this run writes, or null when the save folder takes none.</summary>
    public string? FilePath { get; }

    /// <summary>Puts this run's log in place of the current sink until disposed.</summary>
    public static RunLog Install(string? saveDir, bool verbose, TextWriter output, TextWriter error, DateTime? now = null, string? header = null)
        => new(saveDir, verbose, output, error, now ?? DateTime.Now, header);

    private void Write(LogEntry entry)
    {
        string line = entry.ToString();
        lock (_gate)
        {
            if (_file is not null)
            {
                WriteToFile(entry.Context is null ? line : $"{line}  [{entry.Context}]");
                // A warning or an error may be the last thing a run says before it falls over.
                if (entry.Level >= LogLevel.Warning) Flush();
            }
            if (entry.Level >= LogLevel.Warning) _err.WriteLine(line);
            else if (_verbose) _out.WriteLine(line);
        }
    }

    private void WriteToFile(string line)
    {
        if (_file is null || _full) return;
        try
        {
            if (_file.BaseStream.Length >= MaxBytes)
            {
                _file.WriteLine("(the log is full; later lines are not kept)");
                _file.Flush();
                _full = true;
                return;
            }
            _file.WriteLine(line);
        }
        catch (IOException)
        {
            // A full disk takes the file, not the run; the console still gets what matters.
            CloseFile();
        }
    }

    private void Flush()
    {
        try
        {
            _file?.Flush();
        }
        catch (IOException)
        {
            CloseFile();
        }
    }

    private static StreamWriter? Open(string saveDir, DateTime now)
    {
        try
        {
            string folder = Path.Combine(saveDir, FolderName);
            Directory.CreateDirectory(folder);
            string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string path = Path.Combine(folder, $"{FilePrefix}{stamp}.log");
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{FilePrefix}{stamp}-{n}.log");
            var writer = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read));
            Prune(folder, path);
            return writer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A save folder that takes no files is said once by the save service; the log stays on the console.
            return null;
        }
    }

    /// <summary>Removes all but the latest runs' files; names sort by their time stamp.</summary>
    private static void Prune(string folder, string current)
    {
        var old = Directory.GetFiles(folder, "*.log")
            .Where(f => f != current)
            .OrderByDescending(File.GetLastWriteTimeUtc)
            .ThenByDescending(f => f, StringComparer.Ordinal)
            .Skip(KeptFiles - 1);
        foreach (var f in old)
        {
            try
            {
                File.Delete(f);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another run may hold it; the next start tries again.
            }
        }
    }

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
        }
        _file = null;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (Log.Sink == Write)
            {
                Log.Sink = _previous;
                Log.SinkLevel = _previousLevel;
            }
            CloseFile();
        }
    }
}
