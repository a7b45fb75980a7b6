using BenchmarkDotNet.Attributes;
using Bellows;
using Bellows.Desktop;
using Bellows.Desktop.Rendering;
using Bellows.Desktop.Ui;
using Ironmere.App;
using static Raylib_cs.Raylib;

namespace Ironmere.Benchmarks;

/// <summary>
/// A whole drawn frame of the sandbox in a real window: the 3D pass, the canvas with its text, and
/// the engine step around them. Needs a display (run under xvfb-run); steady frames allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class DesktopFrameBenchmarks
{
    private ManualClock _clock = null!;
    private World _world = null!;
    private SceneRenderer _scene = null!;
    private CanvasPainter _painter = null!;

    [GlobalSetup]
    public void Setup()
    {
        if (DesktopHost.FindDisplayProblem() is { } problem) throw new InvalidOperationException(problem);
        Log.Sink = null;
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        InitWindow(540, 960, "Ironmere benchmark");
        _clock = new ManualClock();
        _world = new World(_clock, GameRun.OpenContent(root));
        _world.DisplayState.Resize(540, 960);
        _world.LoadSceneNow("Sandbox");
        _scene = new SceneRenderer();
        _painter = new CanvasPainter(root);
        _world.Devices = _world.Devices with { TextMeasurer = _painter.TextMeasurer };
        _world.AddSystem(FramePhase.Render, Draw);
        for (int i = 0; i < 30; i++) Frame();
    }

    private void Draw()
    {
        BeginDrawing();
        _scene.Draw(_world);
        _painter.Draw(_world);
        EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _painter.Dispose();
        _scene.Dispose();
        CloseWindow();
    }

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1.0 / 60.0);
        _world.Step();
    }
}
