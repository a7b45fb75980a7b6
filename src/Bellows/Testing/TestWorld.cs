/*
 * Drives a World by hand: each step advances a manual clock by a chosen frame time, then runs one
 * engine frame, so tests do not wait on real time. Scripted input is queued in its device until
 * polled. The constructor takes over the static log sink and assigns a unique temporary data
 * folder; Dispose restores the sink and deletes the folder, so a world must be disposed when its
 * test ends.
 */
using System.Numerics;
using Bellows.Input;

namespace Bellows.Testing;

/// <summary>A whole engine with a manual clock and scripted input, for tests and simulations.</summary>
public sealed class TestWorld : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    public TestWorld(IContentProvider? content = null, float frameTime = DefaultFrameTime, bool echoLog = false)
    {
        FrameTime = frameTime;
        Clock = new ManualClock();
        LogCapture = Log.Capture();
        _previousSink = Log.Sink;
        if (!echoLog) Log.Sink = null;
        // Input is already set here, since property initialisers run before the constructor body.
        World = new World(Clock, content, WorldDevices.Silent(Input));
        World.ApplicationState.PersistentDataPath = Path.Combine(Path.GetTempPath(), "bellows-tests", Guid.NewGuid().ToString("n"));
    }

    private readonly Action<LogEntry>? _previousSink;

    public World World { get; }

    public ManualClock Clock { get; }

    public TestInputDevice Input { get; } = new();

    public LogCapture LogCapture { get; }

    public float FrameTime { get; set; }

    public int Frame => World.Time.frameCount;

    /// <summary>Runs frames of <paramref name="frameTime"/> seconds (the world's default when omitted).</summary>
    public void Step(int frames = 1, float? frameTime = null)
    {
        float dt = frameTime ?? FrameTime;
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(dt);
            World.Step();
        }
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> have passed.</summary>
    public void StepSeconds(float seconds)
    {
        // The small subtraction absorbs float error: a quotient of 6.00001 gives 6 frames, not 7,
        // while 0.11 s at 1/60 (6.6) gives 7. Zero seconds still runs one frame.
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-4);
        Step(Math.Max(1, frames));
    }

    public GameObject Create(string name, params Type[] components) => new(name, components);

    public T Create<T>(string name = "") where T : Component
        => new GameObject(string.IsNullOrEmpty(name) ? typeof(T).Name : name).AddComponent<T>();

    public Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => World.LoadSceneNow(name, mode);

    public void TapKey(Key key) => Input.TapKey(key);

    public void Tap(Vector2 screenPosition) => Input.Tap(screenPosition);

    public void Dispose()
    {
        World.Dispose();
        LogCapture.Dispose();
        // Restored after the world is gone, so an unechoed world stays quiet while it shuts down.
        Log.Sink = _previousSink;
        try
        {
            var dir = World.ApplicationState.PersistentDataPath;
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (IOException) { }
    }
}
