using System.Globalization;
using Ironmere.Gameplay;
using ScottPlot;

namespace Ironmere.App.Economy;

/// <summary>
/// Draws a run's money over simulated time as a PNG (--plot): the balance on the left axis, the
/// earnings of each whole minute as steps on the right one, and the blacksmith and upgrade purchases
/// marked on the balance line where they happened.
/// </summary>
public static class RunPlot
{
    public const int DefaultWidth = 1200;
    public const int DefaultHeight = 700;

    /// <summary>The font the labels are set in, the one the game ships in content/Fonts.</summary>
    public const string FontName = "DejaVu Sans";

    private static readonly Color s_balance = Color.FromHex("#1f6fb4");
    private static readonly Color s_earnings = Color.FromHex("#e08a1e");
    private static readonly Color s_smith = Color.FromHex("#2a9d3a");
    private static readonly Color s_upgrade = Color.FromHex("#c0392b");

    /// <summary>What one run gives the plot.</summary>
    public sealed record Data
    {
        /// <summary>Simulated seconds of each balance sample, ascending.</summary>
        public required IReadOnlyList<double> Times { get; init; }

        public required IReadOnlyList<long> Balances { get; init; }

        /// <summary>The run's end, where the balance line is drawn up to.</summary>
        public double EndSeconds { get; init; }

        public long EndBalance { get; init; }

        public IReadOnlyList<long> EarningsPerMinute { get; init; } = [];

        public IReadOnlyList<double> BlacksmithTimes { get; init; } = [];

        public IReadOnlyList<double> UpgradeTimes { get; init; } = [];

        /// <summary>The other upgrades' purchases, by upgrade name.</summary>
        public IReadOnlyDictionary<string, IReadOnlyList<double>> OtherUpgradeTimes { get; init; } = new Dictionary<string, IReadOnlyList<double>>();
    }

    /// <summary>The time unit the axis counts in: seconds for a short run, minutes, hours past a few of them.</summary>
    public static (double Seconds, string Name) TimeUnit(double endSeconds) =>
        endSeconds <= 120 ? (1, "s") : endSeconds <= 3 * 3600 ? (60, "min") : (3600, "h");

    /// <summary>The balance where the line is drawn at <paramref name="t"/>, between the samples around it.</summary>
    public static double BalanceAt(IReadOnlyList<double> times, IReadOnlyList<long> balances, double t)
    {
        if (times.Count == 0) return 0;
        if (t <= times[0]) return balances[0];
        int hi = 1;
        while (hi < times.Count && times[hi] < t) hi++;
        if (hi == times.Count) return balances[^1];
        double span = times[hi] - times[hi - 1];
        double f = span > 0 ? (t - times[hi - 1]) / span : 1;
        return balances[hi - 1] + f * (balances[hi] - balances[hi - 1]);
    }

    /// <summary>Writes the plot; the folder is made when missing.</summary>
    public static void Write(string path, int width, int height, Data data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);

        using var plot = Build(data);
        plot.SavePng(full, width, height);
        // The library reports some failures only by leaving no file behind.
        if (!File.Exists(full)) throw new IOException("the image was not written");
    }

    private static Plot Build(Data data)
    {
        var plot = new Plot();
        // The shipped font, so the labels need no system font; without it the library picks one.
        if (s_shippedFont.Value) plot.Font.Set(FontName);

        var (unit, unitName) = TimeUnit(data.EndSeconds);
        var (times, balances) = WithEnd(data);
        double[] xs = times.Select(t => t / unit).ToArray();
        double[] ys = balances.Select(b => (double)b).ToArray();

        var balance = plot.Add.ScatterLine(xs, ys, s_balance);
        balance.LineWidth = 2;
        balance.LegendText = "balance";

        if (data.EarningsPerMinute.Count > 0)
        {
            // One step a minute, held to the minute's end.
            int n = data.EarningsPerMinute.Count;
            var ex = new double[n + 1];
            var ey = new double[n + 1];
            for (int i = 0; i <= n; i++)
            {
                ex[i] = i * EconomyRecorder.SecondsPerMinute / unit;
                ey[i] = data.EarningsPerMinute[Math.Min(i, n - 1)];
            }
            var earnings = plot.Add.ScatterLine(ex, ey, s_earnings);
            earnings.ConnectStyle = ConnectStyle.StepHorizontal;
            earnings.LineWidth = 1.5f;
            earnings.LinePattern = LinePattern.Dashed;
            earnings.LegendText = "earnings per minute (right axis)";
            earnings.Axes.YAxis = plot.Axes.Right;
            plot.Axes.Right.Label.Text = "earned in the minute ($)";
            plot.Axes.SetLimitsY(0, Top(ey), plot.Axes.Right);
        }

        Marks(plot, data.BlacksmithTimes, times, balances, unit, MarkerShape.FilledTriangleUp, s_smith, "blacksmith bought");
        Marks(plot, data.UpgradeTimes, times, balances, unit, MarkerShape.FilledDiamond, s_upgrade, "blacksmith upgrade bought");
        int other = 0;
        foreach (var (name, at) in data.OtherUpgradeTimes.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            var (shape, color) = s_otherMarks[other++ % s_otherMarks.Length];
            Marks(plot, at, times, balances, unit, shape, color, UpgradeLabel(name) + " bought");
        }

        plot.Title($"Balance and earnings over {Duration(data.EndSeconds)} of simulated time");
        plot.Axes.Bottom.Label.Text = $"simulated time ({unitName})";
        plot.Axes.Left.Label.Text = "balance ($)";
        plot.Axes.SetLimitsX(0, Math.Max(data.EndSeconds, xs.LastOrDefault() * unit) / unit);
        plot.Axes.SetLimitsY(0, Top(ys), plot.Axes.Left);
        plot.ShowLegend(Alignment.UpperLeft);
        return plot;
    }

    private static readonly (MarkerShape, Color)[] s_otherMarks =
    [
        (MarkerShape.OpenCircle, Color.FromHex("#7d3c98")),
        (MarkerShape.OpenSquare, Color.FromHex("#16a085")),
        (MarkerShape.OpenTriangleDown, Color.FromHex("#555555")),
    ];

    /// <summary>"auto_feeder" reads "feeder upgrade"; other names lose their underscores.</summary>
    public static string UpgradeLabel(string name) => name switch
    {
        ProjectUpgrades.AUTO_FEEDER => "feeder upgrade",
        ProjectUpgrades.OFFLINE_EARNINGS => "offline earnings upgrade",
        _ => name.Replace('_', ' ') + " upgrade",
    };

    private static void Marks(Plot plot, IReadOnlyList<double> at, List<double> times, List<long> balances, double unit, MarkerShape shape, Color color, string label)
    {
        if (at.Count == 0) return;
        double[] mx = at.Select(t => t / unit).ToArray();
        double[] my = at.Select(t => BalanceAt(times, balances, t)).ToArray();
        var marks = plot.Add.Markers(mx, my, shape, 9, color);
        marks.LegendText = $"{label} ({at.Count})";
    }

    // The samples, closed with the balance at the run's end when that is later than the last sample.
    private static (List<double>, List<long>) WithEnd(Data data)
    {
        var times = data.Times.ToList();
        var balances = data.Balances.ToList();
        if (times.Count == 0 || data.EndSeconds > times[^1])
        {
            times.Add(data.EndSeconds);
            balances.Add(data.EndBalance);
        }
        return (times, balances);
    }

    // Headroom above the highest value, and some height for a line that stays at 0.
    private static double Top(IEnumerable<double> values)
    {
        double max = values.DefaultIfEmpty(0).Max();
        return max > 0 ? max * 1.08 : 1;
    }

    private static string Duration(double seconds)
    {
        var (unit, name) = TimeUnit(seconds);
        return (seconds / unit).ToString(unit == 1 ? "0.#" : "0.##", CultureInfo.InvariantCulture) + " " + name;
    }

    // Registered once for the process: the library keeps its font resolvers in one list for all plots.
    private static readonly Lazy<bool> s_shippedFont = new(() => AddFont(Path.Combine(GameRun.ContentRoot, "Fonts")));

    private static bool AddFont(string folder)
    {
        string regular = Path.Combine(folder, "DejaVuSans.ttf");
        string bold = Path.Combine(folder, "DejaVuSans-Bold.ttf");
        if (!File.Exists(regular)) return false;
        Fonts.AddFontFile(FontName, regular, bold: false, italic: false);
        if (File.Exists(bold)) Fonts.AddFontFile(FontName, bold, bold: true, italic: false);
        return true;
    }
}
