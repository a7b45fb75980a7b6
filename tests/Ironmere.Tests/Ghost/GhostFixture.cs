/*
 * Gives the ghost tests a world, the recorder living in it and direct access to the ghost files on
 * disk. A test either records poses at chosen times with RecordAt or lays finished files down with
 * WriteGhost for the recorder to load. FileFor and WriteGhost must keep to the recorder's own
 * naming, or neither side finds the other's files.
 */
using System.Numerics;
using Bellows;
using Bellows.Net;
using Bellows.Testing;
using VexaGameplay;

namespace Ironmere.Tests.Ghost;

/// <summary>A world with its own save folder, a recorder in it, and helpers to lay ghost files down.</summary>
internal sealed class GhostFixture : IDisposable
{
    public GhostFixture()
    {
        World = new TestWorld();
        Manager = GhostManager.Instance!;
        Manager.frameRate = 10f;
    }

    public TestWorld World { get; }

    public GhostManager Manager { get; }

    public string SaveDir => World.World.ApplicationState.PersistentDataPath;

    public string GhostFolder => Path.Combine(SaveDir, "GhostData");

    public string FileFor(string level, int n) => Path.Combine(GhostFolder, $"Track_l{level}_g{n}.bytes");

    /// <summary>Advances the clock to a recording time and records a pose there.</summary>
    public void RecordAt(float recordingTime, float startedAt, Vector3 pos)
    {
        double now = World.World.Time.timeAsDouble;
        float target = startedAt + recordingTime;
        // The step is the time still missing, such as 0.06 s from 0.05 to 0.11, so recording times
        // must be passed in rising order.
        World.Step(1, (float)(target - now));
        Manager.Record(pos, Quaternion.Identity);
    }

    public float Now => Time.timeSinceLevelLoad;

    /// <summary>
    /// Nothing is validated: zero frames or a frame rate of 0 writes a file that the recorder must
    /// reject as damaged.
    /// </summary>
    public void WriteGhost(string level, int n, float recordingTime, int frames, float frameRate = 30f)
    {
        var data = new GhostManager.GhostData { m_fileName = $"Track_l{level}_g{n}", m_recordingTime = recordingTime, m_frameRate = frameRate };
        for (int i = 0; i < frames; i++) data.m_frames.Add(new GhostManager.Frame(new Vector3(i, 0, 0), Quaternion.Identity, 0));
        Directory.CreateDirectory(GhostFolder);
        File.WriteAllText(FileFor(level, n), Json.ToJson(data));
    }

    public void Dispose() => World.Dispose();
}
