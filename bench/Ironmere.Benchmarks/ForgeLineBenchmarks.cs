using BenchmarkDotNet.Attributes;
using Bellows;
using Ironmere.Gameplay;

namespace Ironmere.Benchmarks;

/// <summary>
/// The whole forge line from the shipped content (the Forge scene with its stage), headless at 60 frames
/// a second: a quiet frame of the running line with its blacksmiths standing by and nothing bought or
/// revealed, which must allocate nothing; and ten seconds of the line at work, fed an ingot whenever the
/// belt can take one, whose time per frame gives the simulated frames per second.
/// </summary>
[MemoryDiagnoser]
public class ForgeLineBenchmarks : WorldBenchmark
{
    public const int BusyFrames = 600;
    private const double FrameTime = 1.0 / 60.0;

    private ConveyorBeltController _belt = null!;

    private void StartLine()
    {
        StartWorld(shippedContent: true);
        if (World.LoadSceneNow("Forge") is null) throw new InvalidOperationException("The Forge scene did not load.");
        for (int i = 0; i < 10 && EngineObject.FindObjectOfType<ConveyorBeltController>() is null; i++) Step();
        _belt = EngineObject.FindObjectOfType<ConveyorBeltController>() ?? throw new InvalidOperationException("The stage brought no belt.");
        // Measured as played: the game screen up, with its labels and buttons.
        (GameManager.Instance ?? throw new InvalidOperationException("The forge has no game manager.")).StartGame();
        var row = EngineObject.FindObjectOfType<BlacksmithManager>() ?? throw new InvalidOperationException("The stage brought no blacksmith row.");
        // Every blacksmith of the row, each given time to come on before the next.
        while (row.CanSpawnBlacksmith)
        {
            GameplayEvents.SendAddBlacksmith();
            for (int i = 0; i < 60; i++) Step();
        }
    }

    [GlobalSetup(Target = nameof(QuietFrame))]
    public void SetupQuiet()
    {
        StartLine();
        // Lists, pools and caches reach their working size before anything is measured.
        for (int i = 0; i < 600; i++) Step();
    }

    [GlobalSetup(Target = nameof(WorkingLine))]
    public void SetupWorking()
    {
        StartLine();
        for (int i = 0; i < 3; i++) WorkingLine();
    }

    [GlobalSetup(Target = nameof(StageChange))]
    public void SetupStageChange()
    {
        StartLine();
        for (int i = 0; i < 3; i++) StageChange();
    }

    private void Step()
    {
        Clock.Advance(FrameTime);
        World.Step();
    }

    [Benchmark]
    public void QuietFrame() => Step();

    /// <summary>A restart's stage swap: the stage's root and column destroyed, its scene unloaded and loaded again, the start screen back.</summary>
    [Benchmark]
    public void StageChange()
    {
        GameManager.Instance!.Restart();
        // Unload this frame, the callback and the load request the next, the load and its roots the one after.
        for (int i = 0; i < 3; i++) Step();
    }

    [Benchmark(OperationsPerInvoke = BusyFrames)]
    public void WorkingLine()
    {
        for (int i = 0; i < BusyFrames; i++)
        {
            if (_belt.CanTakeIngot) GameplayEvents.SendAddIngot();
            Step();
        }
    }
}
