/*
 * Reports seconds since construction from Stopwatch ticks, dividing as double to keep the
 * fraction.
 */
using System.Diagnostics;

namespace Bellows;

public sealed class StopwatchClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => (Stopwatch.GetTimestamp() - _start) / (double)Stopwatch.Frequency;
}
