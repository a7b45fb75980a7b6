using System.Diagnostics;
using System.Reflection;
using Bellows;
using Bellows.Content;
using Bellows.Desktop;
using Ironmere.App.Autoplay;
using Ironmere.App.Diagnostics;
using Ironmere.App.Economy;
using Ironmere.Gameplay;

namespace Ironmere.App;

/// <summary>One run of the game as the command line asked: content, save folder, scene, host, report.</summary>
public sealed class GameRun
{
    private readonly AppOptions _options;
    private readonly TextWriter _err;
    private readonly bool _errorRedirected;

    /// <param name="errorRedirected">Whether standard error goes to a file or a pipe rather than a terminal; by default, as the console says.</param>
    public GameRun(AppOptions options, TextWriter err, bool? errorRedirected = null)
    {
        _options = options;
        _err = err;
        _errorRedirected = errorRedirected ?? Console.IsErrorRedirected;
    }

    /// <summary>The window's title, and the game's name in messages about the window.</summary>
    public const string Title = "Ironmere";

    /// <summary>The latest log entries a run keeps; older ones only count.</summary>
    public const int RunLogCapacity = 1000;

    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The assemblies besides the engine's whose types content may name: the game library, and this one for the demos.</summary>
    public static IReadOnlyList<Assembly> ContentAssemblies { get; } = [GameContent.Assembly, typeof(GameRun).Assembly];

    /// <summary>A content folder read as the game reads its own.</summary>
    public static JsonContentProvider OpenContent(string folder) => new(folder, ContentAssemblies);

    /// <summary>The content this run reads: --content, else the folder beside the executable.</summary>
    private string ContentFolder => _options.ContentDir is { } dir ? Path.GetFullPath(dir) : ContentRoot;

    /// <summary>The save folder when --save-dir does not name one (see <see cref="SaveFolder"/>).</summary>
    public static string DefaultSaveDir => SaveFolder.Default;

    public int Run()
    {
        if (!_options.Headless && DesktopHost.FindDisplayProblem(Title) is { } problem)
        {
            _err.WriteLine(problem);
            return HostExitCodes.NoDisplay;
        }

        // A simulation never plays on the player's own save: without a folder of its own it gets a fresh one.
        string? scratch = _options.SaveDir is null && _options.Headless ? ScratchSaveDir() : null;
        try
        {
            return Run(_options.SaveDir ?? scratch ?? DefaultSaveDir);
        }
        finally
        {
            if (scratch is not null) RemoveScratch(scratch);
        }
    }

    /// <summary>A new, empty folder under the temporary folder for one headless run's saves.</summary>
    public static string ScratchSaveDir() => Path.Combine(Path.GetTempPath(), "ironmere-headless", Guid.NewGuid().ToString("n"));

    private static void RemoveScratch(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the system's own clean-up of the temporary folder.
        }
    }

    private int Run(string saveDir)
    {
        try
        {
            Directory.CreateDirectory(saveDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be made is no reason not to play: the run starts from defaults and
            // the save service says, once, that it cannot save.
        }
        using var runLog = RunLog.Install(saveDir, _options.Verbose, Console.Out, _err,
            header: $"{AppVersion.Line}, started {DateTimeOffset.UtcNow:yyyy-MM-dd HH:mm:ss}Z; content: {ContentFolder}; saves: {Path.GetFullPath(saveDir)}");

        JsonContentProvider content;
        try
        {
            content = OpenContent(ContentFolder);
        }
        catch (Exception e) when (e is IOException or ContentException or UnauthorizedAccessException)
        {
            return StartFailed(e.Message);
        }
        string? sceneName = _options.Scene ?? (content.BuildList.Count > 0 ? content.BuildList[0] : null);
        if (_options.Demo is { } demo)
        {
            sceneName = DemoScenes.SceneFor(demo);
            if (!content.HasScene(sceneName)) return Fail($"there is no demo '{demo}' (the demos: {string.Join(", ", DemoScenes.Available(ContentFolder))})");
        }
        if (sceneName is null) return StartFailed("content/build.json lists no scenes");

        var hostOptions = HostOptions();
        IGameHost host = _options.Headless ? new HeadlessHost(hostOptions) : new DesktopHost(hostOptions);

        // The run only needs its counts and what the first scene logged while loading: a bounded capture
        // keeps an hours-long session flat.
        using var log = Log.Capture(capacity: RunLogCapacity);
        using var world = new World(host.Clock, content);
        using var startup = new StartupWatch(world);
        world.ApplicationState.PersistentDataPath = saveDir;
        world.ApplicationState.DataPath = ContentFolder;
        world.DisplayState.Resize(_options.Width, _options.Height);
        if (_options.ClockOffset is { } offset)
        {
            // Before anything reads the clock: the away check runs as the forge scene starts.
            long shift = offset * 1000;
            VexaCore.Utils.TimeUtils.SetEpochClock(() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + shift);
        }
        // A showcase that keeps saved values of its own hands its buckets over before the service starts.
        if (_options.Demo is { } shown) DemoScenes.PrepareStartup(shown);
        // The service hub (saved values, progress, analytics) must stand before any game scene wakes.
        VexaCore.LatticeStartup.Run(world);
        // Before the scene, so the ledger books the game's own start-up payments too.
        var economy = EconomyRecorder.Install(world);

        if (!LoadScene(world, sceneName, log, out string? loadError))
        {
            startup.Abandon();
            // A scene named on the command line that is not there is a mistyped name, not broken content.
            if (_options.Scene is not null && !content.HasScene(sceneName)) return Fail(loadError!);
            return StartFailed(startup.Problem ?? loadError!, host);
        }
        if (startup.Problem is { } wakeProblem)
        {
            startup.Abandon();
            return StartFailed(wakeProblem, host);
        }
        host.FrameEnded += frame =>
        {
            if (!startup.FrameEnded(frame)) return;
            _err.WriteLine("ironmere: " + startup.Problem);
            host.Fail(startup.Problem!);
        };
        using var opener = _options.Screen is { } screen ? StartScreens.Install(world, screen) : null;
        using var heap = _options.ReportPath is not null ? HeapSampler.Install(world) : null;
        using var player = _options.Autoplay ? Autoplayer.Install(world, ForgeLine.Targets, () => economy.LineStarted) : null;
        using var balances = _options.PlotPath is not null ? BalanceSampler.Install(world, () => economy.Balance) : null;

        int exit;
        var wall = new Stopwatch();
        ProgressLine? progress = null;
        if (ProgressLine.Wanted(_options.Headless, _errorRedirected))
        {
            var line = new ProgressLine(_err, () => world.Time.unscaledTimeAsDouble, () => wall.Elapsed, PlannedSeconds());
            host.FrameEnded += _ => line.Tick();
            progress = line;
        }
        wall.Start();
        try
        {
            exit = host.Run(world);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            progress?.Finish();
            // A shader that does not compile or a device that will not open: one line, not a trace.
            return Fail($"the run stopped: {e.Message}");
        }
        wall.Stop();
        progress?.Finish();
        var figures = economy.Final ?? economy.Figures();
        int result = exit;
        if (_options.ReportPath is { } reportPath)
        {
            var report = new RunReport
            {
                Scene = sceneName,
                Mode = _options.Headless ? "headless" : "window",
                Frames = host.FramesRun,
                SecondsSimulated = Math.Round(world.Time.unscaledTimeAsDouble, 4),
                WallSeconds = Math.Round(wall.Elapsed.TotalSeconds, 3),
                Errors = (int)Math.Min(int.MaxValue, log.ErrorCount),
                Warnings = (int)Math.Min(int.MaxValue, log.WarningCount),
                ExitCode = exit,
                Autoplay = player is not null,
                Presses = player?.AllPresses() ?? new Dictionary<string, int>(),
                Economy = figures,
                LiveHeapMegabytesByHour = heap?.Megabytes.ToArray() ?? [],
            };
            try
            {
                report.Write(reportPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                result = Fail($"cannot write the report to '{reportPath}': {e.Message}");
            }
        }
        if (_options.PlotPath is { } plotPath)
        {
            var (times, values) = balances!.Samples();
            var data = new RunPlot.Data
            {
                Times = times,
                Balances = values,
                EndSeconds = world.Time.unscaledTimeAsDouble,
                EndBalance = figures.Balance,
                EarningsPerMinute = figures.EarningsPerMinute,
                BlacksmithTimes = figures.BlacksmithTimes,
                UpgradeTimes = figures.UpgradeTimes,
                OtherUpgradeTimes = figures.OtherUpgradeTimes,
            };
            try
            {
                RunPlot.Write(plotPath, _options.PlotWidth, _options.PlotHeight, data);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                result = Fail($"cannot write the plot to '{plotPath}': {e.Message}");
            }
            catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException or BadImageFormatException)
            {
                // The Skia library or one it loads (libfontconfig1) is missing: tools/setup installs them.
                result = Fail($"cannot write the plot to '{plotPath}': the drawing library did not load ({Innermost(e).Message}); run tools/setup");
            }
        }
        return result;
    }

    // The simulated seconds a headless run ends at: the first of its limits reached.
    private double? PlannedSeconds()
    {
        double? byFrames = _options.Frames is { } f ? f * HeadlessHost.FrameTime : null;
        if (_options.Seconds is { } s && byFrames is { } b) return Math.Min(s, b);
        return _options.Seconds ?? byFrames;
    }

    private static Exception Innermost(Exception e)
    {
        while (e.InnerException is { } inner) e = inner;
        return e;
    }

    /// <summary>
    /// Loads the first scene with the console quiet, so a bad scene is reported in one line; what the
    /// scene's objects logged while waking is passed on afterwards.
    /// </summary>
    private static bool LoadScene(World world, string name, LogCapture log, out string? error)
    {
        long before = log.Written;
        var sink = Log.Sink;
        Log.Sink = null;
        Scene? scene;
        try
        {
            scene = world.LoadSceneNow(name);
        }
        finally
        {
            Log.Sink = sink;
        }
        var during = log.Since(before);
        if (scene is null)
        {
            error = during.LastOrDefault(e => e.Level == LogLevel.Error).Message ?? $"scene '{name}' could not be loaded";
            return false;
        }
        foreach (var entry in during)
        {
            if (entry.Level >= Log.SinkLevel) sink?.Invoke(entry);
        }
        error = null;
        return true;
    }

    private DesktopOptions HostOptions() => new()
    {
        Title = Title,
        Version = AppVersion.Version,
        IconFiles = IconFiles(ContentFolder),
        Width = _options.Width,
        Height = _options.Height,
        FrameLimit = _options.EffectiveFrames,
        SecondsLimit = _options.Seconds ?? 0,
        ScreenshotPath = _options.ScreenshotPath,
        ContentRoot = ContentFolder,
        // The game asks before Escape quits; a demo closes on it.
        EscapeQuits = _options.Demo is not null,
    };

    /// <summary>The window icon's sizes drawn under content/Icons (icon-16.png ... icon-256.png); none when the folder is missing.</summary>
    public static IReadOnlyList<string> IconFiles(string contentFolder)
    {
        var folder = Path.Combine(contentFolder, "Icons");
        return Directory.Exists(folder) ? Directory.GetFiles(folder, "icon-*.png").Order(StringComparer.Ordinal).ToArray() : [];
    }

    /// <summary>
    /// Content that does not load at start-up (see <see cref="StartupWatch"/>): the one line, and in a window
    /// the problem panel in place of a game that cannot be played.
    /// </summary>
    private int StartFailed(string message, IGameHost? host = null)
    {
        int exit = Fail(message);
        if (!_options.Headless) (host as DesktopHost ?? new DesktopHost(HostOptions())).ShowProblem(message);
        return exit;
    }

    private int Fail(string message)
    {
        _err.WriteLine("ironmere: " + message);
        return HostExitCodes.Failed;
    }
}
