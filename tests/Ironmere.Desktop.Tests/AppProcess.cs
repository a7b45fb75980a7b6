/*
 * Starts Ironmere.dll from the tests' output folder under a dotnet host and returns its exit code
 * and both outputs. Run begins reading the streams, hands the live process to the meanwhile
 * callback, and only then starts the timeout. A process that outlives the timeout, or whose
 * callback throws, is killed together with its children.
 */
using System.Diagnostics;

namespace Ironmere.Desktop.Tests;

/// <summary>Runs the built executable as a player would, with its own environment.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr)
    {
        public string[] ErrLines => StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <param name="meanwhile">Called once the process runs (to send it input, say), before the wait for its end.</param>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 60, Action<Process>? meanwhile = null)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Ironmere.dll");
        Assert.True(File.Exists(app), $"the executable was not built next to the tests: {app}");
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(app);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
        {
            foreach (var (k, v) in environment)
            {
                // The child inherits the tests' environment; null takes a variable out of it,
                // which is not the same as setting it empty.
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        }
        using var p = Process.Start(psi)!;
        // Both streams are read at once and before the wait, because a child that fills an unread
        // pipe blocks and would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            meanwhile?.Invoke(p);
        }
        catch
        {
            p.Kill(entireProcessTree: true);
            throw;
        }
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"Ironmere {string.Join(' ', args)} did not end within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result.Replace("\r", ""), stderr.Result.Replace("\r", ""));
    }

    // The same dotnet that runs the tests, so a private install works too.
    private static string DotnetHost()
    {
        // A test host with an executable of its own is not dotnet, so DOTNET_HOST_PATH is tried
        // next, then dotnet from the PATH.
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        var fromHost = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(fromHost) ? "dotnet" : fromHost;
    }
}
