using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bellows;
using VexaGameplay;

namespace Ironmere.Benchmarks;

/// <summary>
/// Ghosts: recording one sample (a frame of the recorder), a frame of 100 ghosts playing back, and
/// saving and loading a ten-minute run at 30 samples a second.
/// </summary>
[MemoryDiagnoser]
public class GhostBenchmarks
{
    private const int Ghosts = 100;
    private const int TenMinutes = 30 * 60 * 10;

    private sealed class Rider : IGhostPlayer
    {
        public GhostPlayer Player = null!;
        public GhostManager.GhostData Data = null!;
        public Vector3 Position;
        public int Events;

        public void SetRecordData(Vector3 position, Quaternion rotation, List<GhostManager.Metadata>? metadata) => Position = position;
        public void TriggerEvent(int recordedEvent, List<GhostManager.Metadata>? metadata) => Events++;
        // Round again, so the frame always has a hundred running.
        public void Finish() { Player.Rewind(float.MaxValue); Player.StartPlayback(Data); }
        public bool IsMoving() => true;
        public float RubberBandingValue() => 1.2f;
    }

    private ManualClock _clock = null!;
    private World _world = null!;
    private GhostManager _manager = null!;
    private readonly Rider[] _riders = new Rider[Ghosts];
    private string _saveDir = "";
    private string _savedName = "";
    private float _step;

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = null;
        _clock = new ManualClock();
        _world = new World(_clock);
        _saveDir = Path.Combine(Path.GetTempPath(), "ironmere-ghost-bench", Guid.NewGuid().ToString("n"));
        _world.ApplicationState.PersistentDataPath = _saveDir;
        _manager = new GameObject("Ghosts").AddComponent<GhostManager>();
        _manager.useRubberBandingOnPlay = true;

        // A ten-minute run, recorded the way a game records it: one call a frame.
        _manager.StartRecording(Vector3.Zero, Quaternion.Identity);
        for (int i = 1; i < TenMinutes; i++)
        {
            Frame(1f / 30f + 1e-5f);
            if (i % 45 == 0) _manager.RecordEvent(i % 5);
            _manager.Record(new Vector3(MathF.Cos(i * 0.01f) * 20f, 0f, MathF.Sin(i * 0.01f) * 12f), Quaternion.Identity);
        }
        _manager.FinishRecording("bench");
        _savedName = _manager.LastSave.FileName!;
        var run = _manager.LoadGhostData(_savedName)!;

        for (int i = 0; i < Ghosts; i++)
        {
            var player = new GameObject("Ghost " + i).AddComponent<GhostPlayer>();
            player.fixedUpdate = false;
            var rider = _riders[i] = new Rider { Player = player, Data = run };
            player.RegisterAIController(rider);
            player.StartPlayback(run);
        }
        _manager.StartRecording(Vector3.Zero, Quaternion.Identity);
        for (int i = 0; i < 120; i++) Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        if (Directory.Exists(_saveDir)) Directory.Delete(_saveDir, recursive: true);
    }

    private void Frame(float dt)
    {
        _clock.Advance(dt);
        _world.Step();
    }

    /// <summary>One sample of a recording in progress: the clock moves past the next sample time and the recorder writes it.</summary>
    [Benchmark]
    public int RecordOneSample()
    {
        if (_manager.RecordedFrameCount >= TenMinutes) _manager.StartRecording(Vector3.Zero, Quaternion.Identity);
        _step += 1f;
        Frame(1f / 30f + 1e-5f);
        _manager.RecordEvent(3);
        _manager.Record(new Vector3(_step, 0f, 0f), Quaternion.Identity);
        return _manager.RecordedFrameCount;
    }

    /// <summary>A frame of the world with a hundred ghosts playing a ten-minute run.</summary>
    [Benchmark]
    public float PlayBack100GhostsOneFrame()
    {
        Frame(1f / 60f);
        return _riders[0].Position.X;
    }

    [Benchmark]
    public int LoadTenMinuteGhost() => _manager.LoadGhostData(_savedName)!.m_frames.Count;
}

/// <summary>Saving a ten-minute run at 30 samples a second: JSON, a temporary file flushed to disk, a rename.</summary>
[MemoryDiagnoser]
public class GhostSaveBenchmarks
{
    private ManualClock _clock = null!;
    private World _world = null!;
    private GhostManager _manager = null!;
    private string _saveDir = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = null;
        _clock = new ManualClock();
        _world = new World(_clock);
        _saveDir = Path.Combine(Path.GetTempPath(), "ironmere-ghost-save-bench", Guid.NewGuid().ToString("n"));
        _world.ApplicationState.PersistentDataPath = _saveDir;
        _manager = new GameObject("Ghosts").AddComponent<GhostManager>();
        _manager.StartRecording(Vector3.Zero, Quaternion.Identity);
        for (int i = 1; i < 30 * 60 * 10; i++)
        {
            _clock.Advance(1f / 30f + 1e-5f);
            _world.Step();
            if (i % 45 == 0) _manager.RecordEvent(i % 5);
            _manager.Record(new Vector3(MathF.Cos(i * 0.01f) * 20f, 0f, MathF.Sin(i * 0.01f) * 12f), Quaternion.Identity);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        if (Directory.Exists(_saveDir)) Directory.Delete(_saveDir, recursive: true);
    }

    [Benchmark]
    public bool SaveTenMinuteGhost()
    {
        _manager.SaveGhostData("benchsave");
        File.Delete(_manager.LastSave.Path!);
        return _manager.LastSave.Saved;
    }
}
