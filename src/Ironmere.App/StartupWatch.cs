using Bellows;

namespace Ironmere.App;

/// <summary>
/// Tells a game that starts from one that cannot. The rule: a content error (whatever the engine reports
/// through <see cref="World.ContentFailed"/>: a file that does not parse, a missing template or resource, a
/// scene that does not build) from the moment the world stands, through the first scene's load and its
/// wake, to the end of the game's first <see cref="Frames"/> frames, is a start-up failure. The forge asks
/// for its stage in its first frame's Start; the engine builds and wakes that stage at the head of the
/// second frame, and the third lets what the stage asked for in turn load as well. A content error later
/// on is logged and the run goes on, as it always has.
/// <para>
/// The console is held over start-up, so a failure is one line (the first error's first line) and not
/// that line and everything that fell over after it; a start-up that passes gets what was held, in order.
/// </para>
/// </summary>
internal sealed class StartupWatch : IDisposable
{
    public const int Frames = 3;

    private readonly World _world;
    private readonly Action<LogEntry>? _sink;
    private readonly List<LogEntry> _held = new();
    private bool _over;

    public StartupWatch(World world)
    {
        _world = world;
        _sink = Log.Sink;
        Log.Sink = _held.Add;
        world.ContentFailed += OnContentFailed;
    }

    /// <summary>The first content error of start-up, in one line, or null while there is none.</summary>
    public string? Problem { get; private set; }

    /// <summary>Called after each frame with its number; true when start-up has failed and the run must stop.</summary>
    public bool FrameEnded(int frame)
    {
        if (_over) return false;
        if (Problem is not null)
        {
            End(replay: false);
            return true;
        }
        if (frame >= Frames) End(replay: true);
        return false;
    }

    /// <summary>Start-up failed before the first frame: what was held is dropped for the one line.</summary>
    public void Abandon() => End(replay: false);

    public void Dispose() => End(replay: Problem is null);

    private void OnContentFailed(string message)
    {
        if (_over || Problem is not null) return;
        int newline = message.IndexOf('\n');
        Problem = newline < 0 ? message : message[..newline];
    }

    private void End(bool replay)
    {
        if (_over) return;
        _over = true;
        _world.ContentFailed -= OnContentFailed;
        Log.Sink = _sink;
        if (replay)
        {
            foreach (var entry in _held) _sink?.Invoke(entry);
        }
        _held.Clear();
    }
}
