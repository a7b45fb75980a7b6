using Bellows.Desktop.Audio;
using Bellows.Desktop.Rendering;
using Bellows.Desktop.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bellows.Desktop;

/// <summary>
/// Runs a world in a resizable raylib window with a real clock. Each frame: the window's size, focus
/// and input go into the world, the world steps, and the frame is drawn from inside the step (the
/// render phase): clear, the 3D pass, the UI, and on the last frame the screenshot.
/// </summary>
public sealed class DesktopHost : IGameHost
{
    private readonly DesktopOptions _options;
    private readonly StopwatchClock _clock = new();
    private World? _world;
    private SceneRenderer? _scene;
    private CanvasPainter? _painter;
    private Action? _renderSystem;
    private RaylibAudioDevice? _audio;
    private bool _lastFrame;
    private bool _screenshotTried;
    private int _targetFps;
    private string? _problem;

    public DesktopHost(DesktopOptions options)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
    }

    public IClock Clock => _clock;

    public int FramesRun { get; private set; }

    /// <summary>Whether the screenshot asked for was written.</summary>
    public bool ScreenshotSaved { get; private set; }

    public event Action<int>? FrameEnded;

    /// <summary>
    /// Why no window can open here, or null when a display is there. Without one, raylib's start-up
    /// crashes the process, so this is asked before any raylib call. <paramref name="title"/> names the
    /// program in the message.
    /// </summary>
    public static string? FindDisplayProblem(string title = DesktopOptions.DefaultTitle)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        return $"{title} needs a display: none was found (DISPLAY is not set). Run with --headless, or under xvfb-run.";
    }

    public int Run(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (FindDisplayProblem(_options.Title) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return HostExitCodes.NoDisplay;
        }

        if (!OpenWindow()) return HostExitCodes.NoDisplay;

        int exit = HostExitCodes.Ok;
        var own = world.Devices;
        try
        {
            _world = world;
            _targetFps = TargetFps(world);
            SetTargetFPS(_targetFps);
            _scene = new SceneRenderer();
            // UI sprites show their textures through the scene's texture cache, uploaded once for both.
            _painter = new CanvasPainter(_options.ContentRoot, _scene.ResolveTexture);
            world.Devices = OpenDevices(own);
            _renderSystem = RenderFrame;
            world.AddSystem(FramePhase.Render, _renderSystem);
            exit = Loop(world);
        }
        finally
        {
            if (_renderSystem is not null) world.RemoveSystem(FramePhase.Render, _renderSystem);
            world.Quit();
            // The window's devices close with it: the world goes on with the ones it came with.
            world.Devices = own;
            _painter?.Dispose();
            _scene?.Dispose();
            _audio?.Dispose();
            _audio = null;
            CloseWindow();
            _world = null;
        }
        return exit;
    }

    /// <summary>
    /// The window's devices for the world: its keyboard, mouse and pads (vibrating through the window's
    /// gamepad support), the sound device, and the painter's font metrics. Without a sound device the world
    /// keeps its own silent one and plays on unheard.
    /// </summary>
    private WorldDevices OpenDevices(WorldDevices own)
    {
        _audio = RaylibAudioDevice.TryOpen();
        return new WorldDevices(new RaylibInputDevice(), _audio ?? own.Audio, new RaylibRumbleDevice(), _painter!.TextMeasurer);
    }

    /// <summary>Stops the world after the frame under way and shows the problem in the window instead.</summary>
    public void Fail(string problem) => _problem ??= problem ?? throw new ArgumentNullException(nameof(problem));

    /// <summary>
    /// For a problem found before any world runs (content that does not load): opens the window just to show
    /// it on the problem panel, until a key is pressed or the window is closed, or the frame or seconds limit
    /// comes. Returns <see cref="HostExitCodes.Failed"/>, or <see cref="HostExitCodes.NoDisplay"/> without a window.
    /// </summary>
    public int ShowProblem(string problem)
    {
        ArgumentNullException.ThrowIfNull(problem);
        if (FindDisplayProblem(_options.Title) is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return HostExitCodes.NoDisplay;
        }
        if (!OpenWindow()) return HostExitCodes.NoDisplay;
        try
        {
            SetTargetFPS(Math.Max(1, _options.TargetFps));
            ShowPanel(problem, 0);
        }
        finally
        {
            CloseWindow();
        }
        return HostExitCodes.Failed;
    }

    private bool OpenWindow()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        InitWindow(Math.Max(1, _options.Width), Math.Max(1, _options.Height), _options.WindowTitle);
        if (IsWindowReady())
        {
            WindowIcon.Set(_options.IconFiles);
            if (!_options.EscapeQuits) SetExitKey(KeyboardKey.Null);
            return true;
        }
        Console.Error.WriteLine($"{_options.Title} could not open a window on display '{Environment.GetEnvironmentVariable("DISPLAY")}'.");
        return false;
    }

    /// <summary>
    /// Draws the problem panel frame after frame until a key is pressed or the window is asked to close, or
    /// the run's limits are reached (counting the frames and seconds the world ran before); the last frame is
    /// the screenshot, when one was asked for and its path did not already fail.
    /// </summary>
    private void ShowPanel(string problem, double secondsBefore)
    {
        using var panel = new ProblemPanel(_options.ContentRoot, $"{_options.Title} could not start", problem);
        var shown = System.Diagnostics.Stopwatch.StartNew();
        for (int frames = 1; ; frames++)
        {
            // A key pressed in the moment the panel comes up was meant for the game, not as an answer to it.
            bool answered = GetKeyPressed() != 0 && shown.Elapsed.TotalSeconds >= 0.5;
            bool closing = WindowShouldClose() || answered;
            bool framesUp = _options.FrameLimit > 0 && (long)FramesRun + frames >= _options.FrameLimit;
            bool secondsUp = _options.SecondsLimit > 0 && secondsBefore + shown.Elapsed.TotalSeconds >= _options.SecondsLimit;
            bool last = closing || framesUp || secondsUp;
            BeginDrawing();
            try
            {
                panel.Draw(GetScreenWidth(), GetScreenHeight());
                if (last && _options.ScreenshotPath is { } path && (!_screenshotTried || ScreenshotSaved))
                {
                    _screenshotTried = true;
                    ScreenshotSaved = SaveScreenshot(path);
                }
            }
            finally
            {
                EndDrawing();
            }
            if (last) return;
        }
    }

    private int Loop(World world)
    {
        while (true)
        {
            bool closing = WindowShouldClose();
            int next = FramesRun + 1;
            // Seconds are the world's own (unscaled) time; the coming frame is guessed to last as long as the last one.
            double time = world.Time.unscaledTimeAsDouble;
            bool secondsUp = _options.SecondsLimit > 0 && time + world.Time.unscaledDeltaTime >= _options.SecondsLimit;
            _lastFrame = closing || secondsUp || (_options.FrameLimit > 0 && next >= _options.FrameLimit);
            Frame(world);
            if (_problem is not null)
            {
                // What the world drew is a game that cannot go on: the panel takes its place and its picture.
                ShowPanel(_problem, world.Time.unscaledTimeAsDouble);
                return HostExitCodes.Failed;
            }
            if (_lastFrame || world.ApplicationState.QuitRequested) break;
            if (_options.SecondsLimit > 0 && world.Time.unscaledTimeAsDouble >= _options.SecondsLimit) break;
        }
        // A quit from outside the frame (a handler after it, say) left no picture: draw one more to keep.
        // A picture that could not be written is not tried again: its reason has been given once.
        if (_options.ScreenshotPath is not null && !_screenshotTried)
        {
            _lastFrame = true;
            Frame(world);
        }
        return _options.ScreenshotPath is not null && !ScreenshotSaved ? HostExitCodes.Failed : HostExitCodes.Ok;
    }

    private void Frame(World world)
    {
        SyncWindow(world);
        world.Step();
        FramesRun++;
        FrameEnded?.Invoke(FramesRun);
    }

    private void SyncWindow(World world)
    {
        world.DisplayState.Resize(GetScreenWidth(), GetScreenHeight());
        bool minimised = IsWindowMinimized();
        bool focused = IsWindowFocused() && !minimised;
        world.SetFocused(focused);
        world.SetPaused(!focused);
        int fps = TargetFps(world);
        if (fps != _targetFps)
        {
            _targetFps = fps;
            SetTargetFPS(fps);
        }
    }

    private int TargetFps(World world)
    {
        int asked = world.ApplicationState.TargetFrameRate;
        return asked > 0 ? asked : Math.Max(1, _options.TargetFps);
    }

    private void RenderFrame()
    {
        var world = _world;
        if (world is null) return;
        BeginDrawing();
        try
        {
            _scene!.Draw(world);
            _painter!.Draw(world);
            if (_options.ScreenshotPath is { } path && !_screenshotTried && (_lastFrame || world.ApplicationState.QuitRequested))
            {
                _screenshotTried = true;
                ScreenshotSaved = SaveScreenshot(path);
            }
        }
        finally
        {
            EndDrawing();
        }
    }

    /// <summary>Writes the frame drawn so far; a picture that cannot be written is one error naming the path and why.</summary>
    private static bool SaveScreenshot(string path)
    {
        string full = path;
        bool existed = false;
        try
        {
            full = Path.GetFullPath(path);
            existed = File.Exists(full);
            if (WhyNotWritable(full) is { } reason)
            {
                Log.Error($"The screenshot could not be written to '{full}': {reason}.");
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The screenshot could not be written to '{full}': {e.Message.TrimEnd('.')}.");
            return false;
        }
        // The frame's batched 2D is still pending; without the flush it would be missing from the picture.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            if (ExportImage(image, full)) return true;
            // The trial opening made an empty file; leave nothing behind that looks like a picture.
            if (!existed) TryDelete(full);
            Log.Error($"The screenshot could not be written to '{full}': no picture of type '{Path.GetExtension(full)}' can be made (use .png).");
            return false;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>
    /// Makes the folder and opens the file for writing, so a path that cannot take the picture says why
    /// (raylib's own writer only says that it failed); null when the picture can be written.
    /// </summary>
    private static string? WhyNotWritable(string full)
    {
        if (Directory.Exists(full)) return "there is a folder of that name";
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            for (var up = dir; !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
            {
                if (File.Exists(up)) return $"'{up}' is a file, not a folder";
            }
            Directory.CreateDirectory(dir);
        }
        using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write)) { }
        return null;
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
