/*
 * Keeps no values of its own: each member goes through State to the running world's TimeState, so
 * a new world brings fresh timing. World's frame loop moves those values forward, and the setters
 * here adjust how it does so.
 */
namespace Bellows;

/// <summary>The running world's frame timing, in scaled and real time.</summary>
public static class Time
{
    /// <summary>
    /// With no world running, a read or a write throws InvalidOperationException.
    /// </summary>
    private static TimeState State
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => World.CurrentTime ?? World.ThrowNoWorld<TimeState>();
    }

    public static float deltaTime => State.StepDelta;
    public static float unscaledDeltaTime => State.unscaledDeltaTime;
    public static float time
    {
        get
        {
            // Inside a fixed step this is the sum of the fixed steps taken, which can trail the
            // frame's clock by the time not yet spent.
            var s = State;
            return s.inFixedTimeStep ? (float)s.fixedTimeAsDouble : (float)s.timeAsDouble;
        }
    }
    public static double timeAsDouble => State.timeAsDouble;
    public static float unscaledTime => (float)State.unscaledTimeAsDouble;
    public static float realtimeSinceStartup => (float)State.realtimeSinceStartup;
    public static double realtimeSinceStartupAsDouble => State.realtimeSinceStartup;
    public static float timeSinceLevelLoad => (float)(State.timeAsDouble - State.LevelLoadTime);
    public static float fixedTime => (float)State.fixedTimeAsDouble;
    public static int frameCount => State.frameCount;
    public static bool inFixedTimeStep => State.inFixedTimeStep;

    public static float timeScale
    {
        get => State.timeScale;
        // A negative scale becomes 0, which stops scaled time from the next BeginFrame on.
        set => State.timeScale = Math.Max(0f, value);
    }

    public static float fixedDeltaTime
    {
        get => State.fixedDeltaTime;
        set => State.fixedDeltaTime = value;
    }

    public static float maximumDeltaTime
    {
        get => State.maximumDeltaTime;
        set => State.maximumDeltaTime = value;
    }
}
