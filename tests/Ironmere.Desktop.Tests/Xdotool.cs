using System.ComponentModel;
using System.Diagnostics;

namespace Ironmere.Desktop.Tests;

/// <summary>Real pointer input through the X server, the way a player's mouse arrives.</summary>
internal static class Xdotool
{
    /// <summary>
    /// Presses and releases the left button at a point of the named window (pixels from its top left).
    /// The button stays down for 80 ms: a press and release inside one frame's poll would be seen as one.
    /// </summary>
    public static void Click(string windowTitle, int x, int y)
    {
        var found = Run(["search", "--sync", "--onlyvisible", "--name", "^" + windowTitle + "$"]);
        var window = found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()
            ?? throw new InvalidOperationException($"xdotool found no window called '{windowTitle}'");
        // --window makes the move relative to our window, wherever the server placed it.
        Run(["mousemove", "--window", window, x.ToString(), y.ToString(), "mousedown", "1", "sleep", "0.08", "mouseup", "1"]);
    }

    /// <summary>
    /// Presses at one point of the named window, moves in even steps to another with a pause after each,
    /// holds there, and lets go: a slow drag with a long hold steers, a short quick one is a swipe.
    /// </summary>
    public static void Drag(string windowTitle, (int X, int Y) from, (int X, int Y) to, int steps, double stepSeconds, double holdSeconds)
    {
        var window = FindWindow(windowTitle);
        var args = new List<string> { "mousemove", "--window", window, from.X.ToString(), from.Y.ToString(), "mousedown", "1", "sleep", "0.05" };
        for (int i = 1; i <= steps; i++)
        {
            int x = from.X + (to.X - from.X) * i / steps, y = from.Y + (to.Y - from.Y) * i / steps;
            args.AddRange(["mousemove", "--window", window, x.ToString(), y.ToString(), "sleep", stepSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        }
        args.AddRange(["sleep", holdSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "mouseup", "1"]);
        Run(args.ToArray());
    }

    /// <summary>Presses at one point of the named window, moves to another in a few steps while holding, and lets go.</summary>
    public static void Drag(string windowTitle, int fromX, int fromY, int toX, int toY)
    {
        var window = FindWindow(windowTitle);
        var args = new List<string> { "mousemove", "--window", window, fromX.ToString(), fromY.ToString(), "mousedown", "1", "sleep", "0.1" };
        for (int i = 1; i <= 6; i++)
        {
            args.AddRange(["mousemove", "--window", window, (fromX + (toX - fromX) * i / 6).ToString(), (fromY + (toY - fromY) * i / 6).ToString(), "sleep", "0.05"]);
        }
        args.AddRange(["sleep", "0.1", "mouseup", "1"]);
        Run([.. args]);
    }

    /// <summary>Moves the pointer to a point of the named window (pixels from its top left) without pressing anything.</summary>
    public static void Move(string windowTitle, int x, int y)
        => Run(["mousemove", "--window", FindWindow(windowTitle), x.ToString(), y.ToString()]);

    /// <summary>Holds a key down for 80 ms and lets it go, into the window that has the focus.</summary>
    public static void Key(string windowTitle, string key)
    {
        FindWindow(windowTitle);
        Run(["keydown", key, "sleep", "0.08", "keyup", key]);
    }

    /// <summary>Presses a key and leaves it held until <see cref="KeyUp"/>.</summary>
    public static void KeyDown(string windowTitle, string key)
    {
        FindWindow(windowTitle);
        Run(["keydown", key]);
    }

    public static void KeyUp(string key) => Run(["keyup", key]);

    private static string FindWindow(string windowTitle)
    {
        var found = Run(["search", "--sync", "--onlyvisible", "--name", "^" + windowTitle + "$"]);
        return found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()
            ?? throw new InvalidOperationException($"xdotool found no window called '{windowTitle}'");
    }

    private static string Run(string[] args)
    {
        var psi = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        Process p;
        try
        {
            p = Process.Start(psi)!;
        }
        catch (Win32Exception e)
        {
            throw new InvalidOperationException("xdotool is not installed (.ci/run installs it): " + e.Message, e);
        }
        using (p)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(15_000))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish in 15 s");
            }
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {error.Result}");
            return output.Result;
        }
    }
}
