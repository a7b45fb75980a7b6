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
public class ForgeLineBenchmarks : ForgeLineWorld
{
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
    public void WorkingLine() => Work(BusyFrames);
}

/// <summary>The shipped forge line started as played, for the benchmarks of the line at work.</summary>
public abstract class ForgeLineWorld : WorldBenchmark
{
    public const int BusyFrames = 600;
    private const double FrameTime = 1.0 / 60.0;

    private ConveyorBeltController _belt = null!;

    protected void StartLine()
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

    protected void Step()
    {
        Clock.Advance(FrameTime);
        World.Step();
    }

    /// <summary>Frames of the line fed an ingot whenever the belt can take one.</summary>
    protected void Work(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (_belt.CanTakeIngot) GameplayEvents.SendAddIngot();
            Step();
        }
    }
}

/// <summary>
/// The line at work as played with a stage's column: ten seconds of the line fed an ingot whenever the belt
/// can take one, each weapon revealed and handed to the front soldier. Before each run the stage restarts
/// (not measured), so every run has a fresh column to serve and the weapons the last one held come back
/// for the next ingots.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class ForgeSoldierLineBenchmarks : ForgeLineWorld
{
    private SoldierManager _column = null!;

    [GlobalSetup]
    public void Setup()
    {
        StartLine();
        // The first columns fill the pools and lists; each run must then hand out weapons.
        for (int i = 0; i < 3; i++)
        {
            RestartStage();
            int waiting = _column.Soldiers.Count;
            SoldierLine();
            if (_column.Soldiers.Count >= waiting) throw new InvalidOperationException("No soldier of the column was served.");
        }
    }

    [IterationSetup]
    public void RestartStage()
    {
        GameManager.Instance!.Restart();
        for (int i = 0; i < 5; i++) Step();
        GameManager.Instance!.StartGame();
        Step();
        _column = EngineObject.FindObjectOfType<SoldierManager>() ?? throw new InvalidOperationException("The stage brought no column.");
        if (_column.Soldiers.Count == 0) throw new InvalidOperationException("The stage's column is empty.");
    }

    [Benchmark(OperationsPerInvoke = BusyFrames)]
    public void SoldierLine() => Work(BusyFrames);
}
