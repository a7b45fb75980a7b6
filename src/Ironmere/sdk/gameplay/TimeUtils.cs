using Bellows;

namespace VexaCore.Utils;

/// <summary>Wall-clock time for stamps that must survive a restart (the away clock).</summary>
public static class TimeUtils
{
    /// <summary>Milliseconds since 1970-01-01 UTC, from the running world's clock when one was set.</summary>
    public static long GetEpochTimeMills()
    {
        var source = World.Current?.FindService<EpochClock>()?.Source;
        return source is not null ? source() : DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    }

    /// <summary>
    /// Replaces the wall clock of the running world (tests, simulations that skip time); null goes
    /// back to the real clock. The next world starts on the real clock again.
    /// </summary>
    public static void SetEpochClock(Func<long>? epochMills)
    {
        var world = World.Current ?? throw new InvalidOperationException("No engine world is running.");
        world.GetService(_ => new EpochClock()).Source = epochMills;
    }

    private sealed class EpochClock
    {
        public Func<long>? Source;
    }
}
