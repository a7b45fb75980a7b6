using BenchmarkDotNet.Attributes;
using Bellows;
using Ironmere.App;
using VexaCore;

namespace Ironmere.Benchmarks;

/// <summary>
/// A headless world as the program starts one, for benchmarks of the game: a manual clock, the log
/// kept off the console, saves in a temp folder of its own (deleted at the end), and the service layer
/// started before anything else is built.
/// </summary>
public abstract class WorldBenchmark
{
    protected ManualClock Clock { get; private set; } = null!;

    protected World World { get; private set; } = null!;

    protected string SaveDir { get; private set; } = "";

    /// <summary>The shipped content, copied beside the benchmark assembly.</summary>
    protected static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Starts the world: on the shipped content with the phone-sized portrait display the game is
    /// authored for, or, for benchmarks that build their scene in code, on no content at all.
    /// </summary>
    protected void StartWorld(bool shippedContent = false)
    {
        Log.Sink = null;
        SaveDir = Path.Combine(Path.GetTempPath(), "ironmere-bench", Guid.NewGuid().ToString("n"));
        Clock = new ManualClock();
        World = new World(Clock, shippedContent ? GameRun.OpenContent(ContentRoot) : null);
        World.ApplicationState.PersistentDataPath = SaveDir;
        if (shippedContent) World.DisplayState.Resize(540, 960);
        LatticeStartup.Run(World);
    }

    /// <summary>What a benchmark ends of its own before the world goes; it may throw to fail the run, and the world still ends.</summary>
    protected virtual void BeforeWorldEnds()
    {
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            BeforeWorldEnds();
        }
        finally
        {
            World.Dispose();
            try { Directory.Delete(SaveDir, recursive: true); } catch (IOException) { }
        }
    }
}
