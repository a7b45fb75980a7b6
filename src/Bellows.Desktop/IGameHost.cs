namespace Bellows.Desktop;

/// <summary>Something that runs a world frame after frame: the window, or the headless runner.</summary>
public interface IGameHost
{
    /// <summary>The clock to build the world with; the host decides how time passes.</summary>
    IClock Clock { get; }

    /// <summary>Frames stepped so far.</summary>
    int FramesRun { get; }

    /// <summary>Raised after every frame with its number (1 for the first).</summary>
    event Action<int>? FrameEnded;

    /// <summary>Runs until a limit, a quit or a close; ends the world and returns the exit code.</summary>
    int Run(World world);

    /// <summary>
    /// Ends the run after the frame under way as failed: the world is stepped no more and <see cref="Run"/>
    /// returns <see cref="HostExitCodes.Failed"/>. A window first shows the problem on a panel until a key is
    /// pressed or the window is closed (or the run's frame or seconds limit comes).
    /// </summary>
    void Fail(string problem);
}
