namespace Bellows.Desktop;

/// <summary>
/// Steps a world with a manual clock, exactly 1/60 s a frame, and touches no window or GPU: for
/// simulations, reports and machines without a display. The world plays on with the devices it was built
/// with, the silent ones unless its builder gave it others.
/// </summary>
public sealed class HeadlessHost : IGameHost
{
    public const double FrameTime = 1.0 / 60.0;

    private readonly DesktopOptions _options;
    private readonly ManualClock _clock = new();
    private string? _problem;

    public HeadlessHost(DesktopOptions options)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        if (options.FrameLimit <= 0 && options.SecondsLimit <= 0)
            throw new ArgumentException("A headless run needs a frame or seconds limit.", nameof(options));
    }

    public IClock Clock => _clock;

    public int FramesRun { get; private set; }

    public event Action<int>? FrameEnded;

    /// <summary>The frames a run will take: the smaller of the two limits that are set.</summary>
    public int PlannedFrames
    {
        get
        {
            int byFrames = _options.FrameLimit > 0 ? _options.FrameLimit : int.MaxValue;
            // Whole frames covering the seconds; the small slack keeps 0.5 s at 30 frames, not 31.
            int bySeconds = _options.SecondsLimit > 0 ? (int)Math.Ceiling(_options.SecondsLimit / FrameTime - 1e-6) : int.MaxValue;
            return Math.Max(1, Math.Min(byFrames, bySeconds));
        }
    }

    public int Run(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        int planned = PlannedFrames;
        while (FramesRun < planned)
        {
            _clock.Advance(FrameTime);
            world.Step();
            FramesRun++;
            FrameEnded?.Invoke(FramesRun);
            if (_problem is not null || world.ApplicationState.QuitRequested) break;
        }
        world.Quit();
        return _problem is null ? HostExitCodes.Ok : HostExitCodes.Failed;
    }

    /// <summary>Stops after the frame under way; without a window there is nothing to show, the caller says why.</summary>
    public void Fail(string problem) => _problem ??= problem ?? throw new ArgumentNullException(nameof(problem));
}
