using System.Globalization;

namespace Ironmere.App.Diagnostics;

/// <summary>
/// One line on a terminal that a long headless run keeps rewriting in place, about once a second of
/// wall-clock time: the simulated time reached (of the time asked, when it is known) and how many
/// times faster than real time the simulation runs. A frame in between only reads the wall clock.
/// </summary>
public sealed class ProgressLine
{
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(1);

    private readonly TextWriter _out;
    private readonly Func<double> _simulated;
    private readonly Func<TimeSpan> _wall;
    private readonly double? _total;
    private TimeSpan _lastWall;
    private double _lastSimulated;
    private int _written;

    /// <param name="simulated">Simulated seconds so far.</param>
    /// <param name="wall">Wall-clock time since the run began.</param>
    /// <param name="totalSeconds">The simulated seconds the run is to reach, when the command line says.</param>
    public ProgressLine(TextWriter output, Func<double> simulated, Func<TimeSpan> wall, double? totalSeconds)
    {
        _out = output;
        _simulated = simulated;
        _wall = wall;
        _total = totalSeconds;
    }

    /// <summary>Whether a run shows the line: a headless one whose standard error is a terminal, so a log or a test sees nothing.</summary>
    public static bool Wanted(bool headless, bool errorRedirected) => headless && !errorRedirected;

    /// <summary>Whether the line has been written at all.</summary>
    public bool Shown => _written > 0;

    /// <summary>Called each frame; rewrites the line once the interval has passed since the last time.</summary>
    public void Tick()
    {
        var wall = _wall();
        if (wall - _lastWall < Interval) return;
        Write(wall);
    }

    /// <summary>The run has ended: a line that was shown is brought up to date and closed, so what follows starts on a line of its own.</summary>
    public void Finish()
    {
        if (!Shown) return;
        Write(_wall());
        _out.WriteLine();
        _out.Flush();
    }

    private void Write(TimeSpan wall)
    {
        double simulated = _simulated();
        double wallSpan = (wall - _lastWall).TotalSeconds;
        double speed = wallSpan > 0 ? (simulated - _lastSimulated) / wallSpan : 0;
        _lastWall = wall;
        _lastSimulated = simulated;

        string text = Text(simulated, _total, speed);
        // Padded over what the last one left, then back to the line's start for the next.
        _out.Write("\r" + text.PadRight(_written));
        _written = Math.Max(_written, text.Length);
        _out.Flush();
    }

    /// <summary>"simulated 0:12:30 of 0:30:00 (42%), 415× real time".</summary>
    public static string Text(double simulated, double? total, double speed)
    {
        var sb = new System.Text.StringBuilder("simulated ").Append(Clock(simulated));
        if (total is > 0 and var t)
        {
            double share = Math.Clamp(simulated / t, 0, 1) * 100;
            sb.Append(" of ").Append(Clock(t)).Append(" (").Append(Math.Floor(share).ToString("0", CultureInfo.InvariantCulture)).Append("%)");
        }
        sb.Append(", ").Append(speed.ToString(speed >= 10 ? "0" : "0.0", CultureInfo.InvariantCulture)).Append("× real time");
        return sb.ToString();
    }

    private static string Clock(double seconds)
    {
        long s = (long)Math.Floor(Math.Max(0, seconds));
        long days = s / 86400;
        string hms = $"{s / 3600 % 24}:{s / 60 % 60:00}:{s % 60:00}";
        return days > 0 ? $"{days}d {hms}" : hms;
    }
}
