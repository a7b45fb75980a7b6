using System.Diagnostics;
using System.Globalization;

namespace Ironmere.Tests.Sdk;

/// <summary>One run of the save probe: a child process saving in a loop until it is killed.</summary>
internal sealed class SaveProbeRunner : IDisposable
{
    private readonly Process _process;
    private readonly TaskCompletionSource<long> _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly System.Text.StringBuilder _errors = new();
    private long _lastSaved = -1;
    private long _lastStarted = -1;

    private SaveProbeRunner(string saveDir, int writer)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProbePath);
        start.ArgumentList.Add(saveDir);
        start.ArgumentList.Add(writer.ToString(CultureInfo.InvariantCulture));
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => OnLine(e.Data);
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_errors) _errors.AppendLine(e.Data); };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The probe built beside this test project, in the same configuration.</summary>
    public static string ProbePath
    {
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string framework = here.Name, configuration = here.Parent!.Name;
            var testsDir = here.Parent!.Parent!.Parent!.Parent!.FullName;
            return Path.Combine(testsDir, "Ironmere.SaveProbe", "bin", configuration, framework, "Ironmere.SaveProbe.dll");
        }
    }

    public static SaveProbeRunner Start(string saveDir, int writer) => new(saveDir, writer);

    // Only a guard against a hung probe: a loaded machine may take many seconds to start one.
    private static readonly TimeSpan s_patience = TimeSpan.FromMinutes(2);

    /// <summary>The generation the probe found on disk when it started.</summary>
    public long WaitReady()
    {
        if (!_ready.Task.Wait(s_patience))
            throw new TimeoutException("The save probe did not start: " + Errors);
        return _ready.Task.Result;
    }

    /// <summary>Waits until the probe reports a save of at least that generation; false when it stopped or hung first.</summary>
    public bool WaitForSaves(long generation)
    {
        var until = DateTime.UtcNow + s_patience;
        while (LastSaved < generation && DateTime.UtcNow < until && !_process.HasExited) Thread.Sleep(1);
        return LastSaved >= generation;
    }

    /// <summary>The last generation whose save had returned when the probe said so (-1: none).</summary>
    public long LastSaved => Interlocked.Read(ref _lastSaved);

    /// <summary>The last generation whose save had begun (-1: none); nothing later can be on disk.</summary>
    public long LastStarted => Interlocked.Read(ref _lastStarted);

    public string Errors
    {
        get { lock (_errors) return _errors.ToString(); }
    }

    /// <summary>
    /// What the probe logged besides saves that gave up waiting for another process's write lock, and
    /// the line saying saves are written again after them: two probes saving back to back can keep
    /// each other waiting past the lock timeout, and such a save is only put off (the probe does not
    /// report it and the next save carries its values).
    /// </summary>
    public string ErrorsBesidesLockWaits
    {
        get
        {
            var lines = Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            return string.Join("\n", lines.Where(l => !l.Contains("'database is locked'", StringComparison.Ordinal)
                && !(l.StartsWith("Saved values are written to ", StringComparison.Ordinal) && l.EndsWith(" again.", StringComparison.Ordinal))));
        }
    }

    public void Kill()
    {
        try { _process.Kill(); } catch (InvalidOperationException) { }
        _process.WaitForExit();
    }

    private void OnLine(string? line)
    {
        if (line is null) return;
        if (line.StartsWith("ready ", StringComparison.Ordinal)) _ready.TrySetResult(long.Parse(line[6..], CultureInfo.InvariantCulture));
        else if (line.StartsWith("saving ", StringComparison.Ordinal)) Interlocked.Exchange(ref _lastStarted, long.Parse(line[7..], CultureInfo.InvariantCulture));
        else if (line.StartsWith("saved ", StringComparison.Ordinal)) Interlocked.Exchange(ref _lastSaved, long.Parse(line[6..], CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
